using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Supermarket;

/// <summary>
/// The supermarket's build catalogue: shelves and checkstands by category, ornaments by kind, the market's
/// level-up steps and the storage box, with the player's hearts, coins and bills and the market's red dots.
/// One copy lives for the whole run; it remembers its page, sub-pages and scroll positions between openings.
/// </summary>
public sealed class MarketBuildPanel : Component, IPanel
{
    public sealed class BoxItemData
    {
        public Configs.ShelfData? sData;
        public Configs.DecorationData? dData;
        public Configs.FloorData? fData;
        public Configs.WallpaperData? pData;
        public Configs.HangingData? hData;
    }

    public Button? closeButton;
    public UITabs? tabs;
    public UITabs?[] subTabs = new UITabs?[4];
    public Template buildItemPrefab = BuildPanelSkin.MarketBuildItemTemplate;
    public Template lockedItemPrefab = BuildPanelSkin.MarketLockedItemTemplate;
    public Template? levelUpItemPrefab;
    public Template boxItemPrefab = BuildPanelSkin.MarketBoxItemTemplate;

    public RectTransform? shelfs;
    private UIScroll? _shelfScroll;
    public UIScroll? shelfScroll => _shelfScroll ??= shelfs?.Parent?.Parent?.GameObject.GetComponent<UIScroll>();
    public readonly Dictionary<int, List<Configs.ShelfData>> shelfInfos = new();

    public RectTransform? ornaments;
    private UIScroll? _ornamentScroll;
    public UIScroll? ornamentScroll => _ornamentScroll ??= ornaments?.Parent?.Parent?.GameObject.GetComponent<UIScroll>();
    public readonly List<Configs.DecorationData> decorationInfos = new();
    public readonly List<Configs.FloorData> floorInfos = new();
    public readonly List<Configs.WallpaperData> wallpaperInfos = new();
    public readonly List<Configs.HangingData> hangingInfos = new();

    public RectTransform? levelUpItems;
    public readonly Dictionary<int, List<Configs.MarketLevelData>> levelUpInfos = new();
    public RectTransform? boxItems;
    public readonly Dictionary<int, List<BoxItemData>> boxItemInfos = new();

    public int currentPage = 1;
    public int[] defaultSubPageIDs = { 2, 1, -1, 1 };
    public readonly Dictionary<int, int> subPages = new();
    public readonly Dictionary<int, Dictionary<int, float>> subPagePoses = new();

    public Text? heartValue, coinValue, billValue;
    public Button? coinAddButton, billAddButton;
    public GameObject? shelfTitleRedPoint, ornamentTitleRedPoint, boxTitleRedPoint, extendTitleRedPoint;
    public GameObject?[] shelfRedPoints = new GameObject?[7];
    public GameObject?[] ornamentRedPoints = new GameObject?[4];
    public GameObject?[] boxRedPoints = new GameObject?[2];
    public GameObject?[] extendRedPoints = new GameObject?[1];
    /// <summary>The page bodies, page 1 to 4; the one of the page shown is active.</summary>
    public GameObject?[] pageBodies = new GameObject?[4];
    public Text? riseText;

    public static readonly string[] titleRedPointNames = { "title_shelf", "title_ornament", "title_marketbox", "title_extend" };
    public static readonly string[] pageShelfRedPointNames =
        { "page_shelf_checkstand", "page_shelf_food", "page_shelf_debris", "page_shelf_drink", "page_shelf_fresh", "page_shelf_cloth", "page_shelf_fruit" };
    public static readonly string[] pageOrnamentRedPointNames =
        { "page_ornament_decoration", "page_ornament_floor", "page_ornament_wallpapar", "page_ornament_hanging" };
    public static readonly string[] pageExtendRedPointNames = { "page_extend_extend" };
    public static readonly string[] pageMarkBoxRedPointNames = { "page_marketbox_shelf", "page_marketbox_ornament" };
    public const string RootRedPoint = "market_build";

    public readonly HashSet<string> redPointSet = new();

    private static PoolMgr? _warmedFor;

    protected override void Awake()
    {
        // The cells' pools are made once for the run's pool manager.
        if (!ReferenceEquals(_warmedFor, PoolMgr.Instance))
        {
            _warmedFor = PoolMgr.Instance;
            PoolMgr.WarmPool(buildItemPrefab, 30);
            PoolMgr.WarmPool(lockedItemPrefab, 30);
            if (LevelUpTemplate is { } lt) PoolMgr.WarmPool(lt, 20);
            PoolMgr.WarmPool(boxItemPrefab, 20);
        }
        for (var i = 0; i < defaultSubPageIDs.Length; i++) subPages[i + 1] = defaultSubPageIDs[i];
        closeButton?.OnClick.AddListener(() => GUIMgr.Instance.ClosePanel(this));
        coinAddButton?.OnClick.AddListener(CoinAdd);
        billAddButton?.OnClick.AddListener(BillAdd);
        RegisterRedPoints();
    }

    private Template? LevelUpTemplate => levelUpItemPrefab ?? MarketBuildActions.levelUpItemTemplate;

    private void RegisterRedPoints()
    {
        var rp = UIRedPointMgr.Instance;
        foreach (var n in titleRedPointNames) rp.RegRedPoint(n, RootRedPoint, MarkRedPoint, RemoveRedPoint);
        foreach (var n in pageShelfRedPointNames) rp.RegRedPoint(n, "title_shelf", MarkRedPoint, RemoveRedPoint);
        foreach (var n in pageOrnamentRedPointNames) rp.RegRedPoint(n, "title_ornament", MarkRedPoint, RemoveRedPoint);
        foreach (var n in pageMarkBoxRedPointNames) rp.RegRedPoint(n, "title_marketbox", MarkRedPoint, RemoveRedPoint);
        foreach (var n in pageExtendRedPointNames) rp.RegRedPoint(n, "title_extend", MarkRedPoint, RemoveRedPoint);
        var cfg = ConfigMgr.Instance;
        foreach (var r in cfg.shelfs.mDataMap.Values)
        {
            if (r.category < 1 || r.category > pageShelfRedPointNames.Length)
            {
                Log.Warning($"MarketBuildPanel: shelf {r.id} has category {r.category}, which no page lists.");
                continue;
            }
            rp.RegRedPoint(BuildCatalog.Num(r.id), pageShelfRedPointNames[r.category - 1], MarkItemRedPoint, RemoveItemRedPoint);
        }
        foreach (var r in cfg.floors.mDataMap.Values) rp.RegRedPoint(BuildCatalog.Num(r.id), "page_ornament_floor", MarkItemRedPoint, RemoveItemRedPoint);
        foreach (var r in cfg.wallpapers.mDataMap.Values) rp.RegRedPoint(BuildCatalog.Num(r.id), "page_ornament_wallpapar", MarkItemRedPoint, RemoveItemRedPoint);
        foreach (var r in cfg.decorations.mDataMap.Values) rp.RegRedPoint(BuildCatalog.Num(r.id), "page_ornament_decoration", MarkItemRedPoint, RemoveItemRedPoint);
        foreach (var r in cfg.hangings.mDataMap.Values) rp.RegRedPoint(BuildCatalog.Num(r.id), "page_ornament_hanging", MarkItemRedPoint, RemoveItemRedPoint);
        // Marks made before this copy existed show on its dots.
        foreach (var n in titleRedPointNames.Concat(pageShelfRedPointNames).Concat(pageOrnamentRedPointNames).Concat(pageMarkBoxRedPointNames).Concat(pageExtendRedPointNames))
            GetTargetRedPoint(n)?.SetActive(rp.CheckMark(n));
    }

    // ---- Panel ----

    public void Init()
    {
        Open();
        _Init();
        Opened();
    }

    public void Init(object obj)
    {
        if (obj is not ValueTuple<int, int> (var page, var sub))
        {
            Log.Error($"MarketBuildPanel.Init: expected a page and sub-page, got {obj?.GetType().Name ?? "nothing"}.");
            Init();
            return;
        }
        Open();
        SetPage(page, sub);
        Opened();
    }

    private void Open()
    {
        GUIMgr.Instance.SetModal(true);
        ReloadPageInfos();
        ReloadBox();
    }

    private void Opened()
    {
        GameObject.SendMessage("JustDoIt");
        HideRiseText();
    }

    private void _Init()
    {
        switch (currentPage)
        {
            case 1: ShowShelfPage(); break;
            case 2: ShowOrnamentPage(); break;
            case 3: ShowLevelUpPage(); break;
            case 4: ShowBoxPage(); break;
        }
    }

    public void Close()
    {
        SavePagePosition();
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    public void SetPage(int page, int subPage)
    {
        currentPage = page;
        subPages[page] = subPage;
        tabs?.SwitchToPage(page);
        if (page >= 1 && page <= subTabs.Length) subTabs[page - 1]?.SwitchToPage(subPages[page]);
    }

    // ---- Lists ----

    public void ReloadPageInfos()
    {
        shelfInfos.Clear();
        decorationInfos.Clear();
        floorInfos.Clear();
        wallpaperInfos.Clear();
        hangingInfos.Clear();
        levelUpInfos.Clear();
        var cfg = ConfigMgr.Instance;
        foreach (var r in cfg.shelfs.mDataMap.Values)
        {
            if (!shelfInfos.TryGetValue(r.category, out var list)) shelfInfos[r.category] = list = new();
            list.Add(r);
        }
        foreach (var list in shelfInfos.Values) list.Sort((a, b) => BuildCatalog.Compare(a.openLevel, a.id, b.openLevel, b.id));
        decorationInfos.AddRange(cfg.decorations.mDataMap.Values);
        decorationInfos.Sort((a, b) => BuildCatalog.Compare(a.openLevel, a.id, b.openLevel, b.id));
        floorInfos.AddRange(cfg.floors.mDataMap.Values);
        floorInfos.Sort((a, b) => BuildCatalog.Compare(a.openLevel, a.id, b.openLevel, b.id));
        wallpaperInfos.AddRange(cfg.wallpapers.mDataMap.Values);
        wallpaperInfos.Sort((a, b) => BuildCatalog.Compare(a.openLevel, a.id, b.openLevel, b.id));
        hangingInfos.AddRange(cfg.hangings.mDataMap.Values);
        hangingInfos.Sort((a, b) => BuildCatalog.Compare(a.openLevel, a.id, b.openLevel, b.id));
        levelUpInfos[-1] = new List<Configs.MarketLevelData>(cfg.marketLevels.mDataList);
    }

    public void ReloadBox()
    {
        boxItemInfos.Clear();
        var cfg = ConfigMgr.Instance;
        var wh = Warehouse.Instance;
        foreach (var (id, count) in wh.products)
        {
            if (count <= 0) continue;
            BoxItemData? e = null;
            var sub = 2;
            if (IdCategory.IsShelf(id)) { sub = 1; e = cfg.shelfs.mDataMap.ById(id) is { } s ? new BoxItemData { sData = s } : null; }
            else if (IdCategory.IsDecoration(id)) e = cfg.decorations.mDataMap.ById(id) is { } d ? new BoxItemData { dData = d } : null;
            else if (IdCategory.IsFloor(id)) e = cfg.floors.mDataMap.ById(id) is { } f ? new BoxItemData { fData = f } : null;
            else if (IdCategory.IsWallpaper(id)) e = cfg.wallpapers.mDataMap.ById(id) is { } w ? new BoxItemData { pData = w } : null;
            else if (IdCategory.IsHanging(id)) e = cfg.hangings.mDataMap.ById(id) is { } h ? new BoxItemData { hData = h } : null;
            else continue;
            if (e == null)
            {
                Log.Warning($"MarketBuildPanel: stored item {id} has no catalogue row; left out of the box.");
                continue;
            }
            if (!boxItemInfos.TryGetValue(sub, out var list)) boxItemInfos[sub] = list = new();
            list.Add(e);
        }
        if (heartValue != null) heartValue.Value = BuildCatalog.Num(wh.GetCount(ItemId.Heart));
        if (coinValue != null) coinValue.Value = BuildCatalog.Num(wh.GetCount(ItemId.Coin));
        if (billValue != null) billValue.Value = BuildCatalog.Num(wh.GetCount(ItemId.Bill));
    }

    public void RefreshBox()
    {
        ReloadBox();
        if (currentPage == 4) ShowBoxPage(subPages[4]);
    }

    // ---- Top tabs ----

    public void ShowShelfPage() { CheckRedPoint("shelf"); UIRedPointMgr.Instance.RemoveMark("title_shelf"); ShowShelfPage(subPages[1]); }
    public void ShowOrnamentPage() { CheckRedPoint("ornament"); UIRedPointMgr.Instance.RemoveMark("title_ornament"); ShowOrnamentPage(subPages[2]); }
    public void ShowLevelUpPage() { CheckRedPoint("extend"); UIRedPointMgr.Instance.RemoveMark("title_extend"); ShowLevelUpPage(subPages[3]); }
    public void ShowBoxPage() { CheckRedPoint("marketbox"); UIRedPointMgr.Instance.RemoveMark("title_marketbox"); ShowBoxPage(subPages[4]); }

    // ---- Sub-tabs ----

    public void ShowCheckstand() => Sub(pageShelfRedPointNames[0], () => ShowShelfPage(1));
    public void ShowFoodShelf() => Sub(pageShelfRedPointNames[1], () => ShowShelfPage(2));
    public void ShowDebrisShelf() => Sub(pageShelfRedPointNames[2], () => ShowShelfPage(3));
    public void ShowDrinkShelf() => Sub(pageShelfRedPointNames[3], () => ShowShelfPage(4));
    public void ShowFreshShelf() => Sub(pageShelfRedPointNames[4], () => ShowShelfPage(5));
    public void ShowClothShelf() => Sub(pageShelfRedPointNames[5], () => ShowShelfPage(6));
    public void ShowFruitShelf() => Sub(pageShelfRedPointNames[6], () => ShowShelfPage(7));
    public void ShowDecorationPage() => Sub(pageOrnamentRedPointNames[0], () => ShowOrnamentPage(1));
    public void ShowFloorPage() => Sub(pageOrnamentRedPointNames[1], () => ShowOrnamentPage(2));
    public void ShowWallpaperPage() => Sub(pageOrnamentRedPointNames[2], () => ShowOrnamentPage(3));
    public void ShowHangingPage() => Sub(pageOrnamentRedPointNames[3], () => ShowOrnamentPage(4));
    public void ShowAllLevelUpItems() => ShowLevelUpPage(-1);
    public void ShowShelfBoxItems() => Sub(pageMarkBoxRedPointNames[0], () => ShowBoxPage(1));
    public void ShowOrnamentBoxItems() => Sub(pageMarkBoxRedPointNames[1], () => ShowBoxPage(2));

    private static void Sub(string node, Action show)
    {
        UIRedPointMgr.Instance.RemoveMark(node);
        show();
    }

    // ---- Pages ----

    private void ShowBody(int page)
    {
        for (var i = 0; i < pageBodies.Length; i++) pageBodies[i]?.SetActive(i == page - 1);
        BuildPanelSkin.SelectQuietly(tabs, page);
        if (page >= 1 && page <= subTabs.Length) BuildPanelSkin.SelectQuietly(subTabs[page - 1], subPages[page]);
    }

    public void ShowShelfPage(int page)
    {
        SavePagePosition();
        currentPage = 1;
        var old = subPages[1];
        subPages[1] = page;
        LeaveSubPage(old, page, pageShelfRedPointNames);
        ShowBody(1);
        if (shelfInfos.TryGetValue(page, out var list)) shelfScroll?.Init(list.Count, (cell, i) => Fill(cell, list[i].openLevel, () => cellLocked(cell).Init(list[i], this), () => cellBuild(cell).Init(list[i], this), list[i].id));
        RestorePagePosition();
    }

    public void ShowOrnamentPage(int page)
    {
        SavePagePosition();
        currentPage = 2;
        var old = subPages[2];
        subPages[2] = page;
        LeaveSubPage(old, page, pageOrnamentRedPointNames);
        ShowBody(2);
        var scroll = ornamentScroll;
        switch (page)
        {
            case 1: scroll?.Init(decorationInfos.Count, (c, i) => Fill(c, decorationInfos[i].openLevel, () => cellLocked(c).Init(decorationInfos[i], this), () => cellBuild(c).Init(decorationInfos[i], this), decorationInfos[i].id)); break;
            case 2: scroll?.Init(floorInfos.Count, (c, i) => Fill(c, floorInfos[i].openLevel, () => cellLocked(c).Init(floorInfos[i], this), () => cellBuild(c).Init(floorInfos[i], this), floorInfos[i].id)); break;
            case 3: scroll?.Init(wallpaperInfos.Count, (c, i) => Fill(c, wallpaperInfos[i].openLevel, () => cellLocked(c).Init(wallpaperInfos[i], this), () => cellBuild(c).Init(wallpaperInfos[i], this), wallpaperInfos[i].id)); break;
            case 4: scroll?.Init(hangingInfos.Count, (c, i) => Fill(c, hangingInfos[i].openLevel, () => cellLocked(c).Init(hangingInfos[i], this), () => cellBuild(c).Init(hangingInfos[i], this), hangingInfos[i].id)); break;
        }
        RestorePagePosition();
    }

    /// <summary>Leaving a sub-page for another clears its dot and the dots of all its rows.</summary>
    private static void LeaveSubPage(int old, int page, string[] names)
    {
        if (page == old || old < 1 || old > names.Length) return;
        var rp = UIRedPointMgr.Instance;
        if (!rp.CheckMark(names[old - 1])) return;
        rp.RemoveMarkDownward(names[old - 1]);
        rp.RemoveMark(names[old - 1]);
    }

    public void ShowLevelUpPage(int page)
    {
        currentPage = 3;
        subPages[3] = page;
        ShowBody(3);
        ClearChildren(levelUpItems);
        var template = LevelUpTemplate;
        if (levelUpItems == null || template == null || !levelUpInfos.TryGetValue(page, out var rows)) return;
        var level = Market.Instance.level;
        for (var i = 0; i < rows.Count - 1; i++)
        {
            if (rows[i].level < level) continue;
            GUIMgr.Instance.Instantiate(template, levelUpItems, out var ui);
            MarketBuildActions.initLevelUpItem?.Invoke(ui.GameObject, rows[i], rows[i + 1], this);
        }
    }

    public void ShowBoxPage(int page)
    {
        currentPage = 4;
        subPages[4] = page;
        ShowBody(4);
        ClearChildren(boxItems);
        if (boxItems == null || !boxItemInfos.TryGetValue(page, out var entries)) return;
        foreach (var e in entries)
        {
            GUIMgr.Instance.Instantiate(boxItemPrefab, boxItems, out var ui);
            var cell = ui.GameObject.GetComponent<MarketBoxItem>()!;
            if (e.sData != null) cell.Init(e.sData, 0, this);
            else if (e.dData != null) cell.Init(e.dData, 0, this);
            else if (e.fData != null) cell.Init(e.fData, 0, this);
            else if (e.pData != null) cell.Init(e.pData, 0, this);
            else if (e.hData != null) cell.Init(e.hData, 0, this);
        }
    }

    private static void ClearChildren(RectTransform? parent)
    {
        if (parent == null) return;
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).GameObject;
            if (child.ActiveSelf) GUIMgr.Instance.Destroy(child);
        }
    }

    private MarketLockedItem cellLocked(UIScrollItem cell) => CellContent<MarketLockedItem, MarketBuildItem>(cell, lockedItemPrefab);
    private MarketBuildItem cellBuild(UIScrollItem cell) => CellContent<MarketBuildItem, MarketLockedItem>(cell, buildItemPrefab);

    /// <summary>The cell's content of the wanted kind, swapping a pooled one of the other kind.</summary>
    internal static TWant CellContent<TWant, TOther>(UIScrollItem cell, Template template) where TWant : Component where TOther : Component
    {
        var held = cell.GetItem();
        var want = held?.GameObject.GetComponent<TWant>();
        if (want != null) return want;
        if (held != null)
        {
            cell.SetItem(null);
            GUIMgr.Instance.Destroy(held.GameObject);
        }
        GUIMgr.Instance.Instantiate(template, cell.RectTransform(), out var ui);
        cell.SetItem(ui);
        return ui.GameObject.GetComponent<TWant>()!;
    }

    private void Fill(UIScrollItem cell, int openLevel, Action locked, Action open, int id)
    {
        if (GameMgr.Instance.level < openLevel)
        {
            locked();
            return;
        }
        open();
        cell.GetItem()?.GameObject.GetComponent<MarketBuildItem>()?.redPoint?.SetActive(redPointSet.Contains(BuildCatalog.Num(id)));
    }

    // ---- Scroll positions ----

    private UIScroll? CurrentScroll => currentPage switch { 1 => shelfScroll, 2 => ornamentScroll, _ => null };

    public void SavePagePosition()
    {
        if (currentPage != 1 && currentPage != 2) return;
        var s = subPages[currentPage];
        if (!subPagePoses.TryGetValue(currentPage, out var map)) subPagePoses[currentPage] = map = new();
        map[s] = map.ContainsKey(s) ? BuildCatalog.ScrollFromStart(CurrentScroll) : 0;
    }

    public void RestorePagePosition()
    {
        if (currentPage != 1 && currentPage != 2) return;
        if (subPagePoses.TryGetValue(currentPage, out var map) && map.TryGetValue(subPages[currentPage], out var pos))
            BuildCatalog.ScrollToFromStart(CurrentScroll, pos);
    }

    // ---- Red dots ----

    public GameObject? GetTargetRedPoint(string s)
    {
        var parts = s.Split('_');
        if (parts.Length < 2) return null;
        if (parts[0] == "title")
            return parts[1] switch { "shelf" => shelfTitleRedPoint, "ornament" => ornamentTitleRedPoint, "marketbox" => boxTitleRedPoint, "extend" => extendTitleRedPoint, _ => null };
        if (parts[0] != "page") return null;
        var (names, dots) = PageDots(parts[1]);
        if (names == null) return null;
        var i = Array.IndexOf(names, s);
        return i >= 0 && i < dots!.Length ? dots[i] : null;
    }

    private (string[]? names, GameObject?[]? dots) PageDots(string kind) => kind switch
    {
        "shelf" => (pageShelfRedPointNames, shelfRedPoints),
        "ornament" => (pageOrnamentRedPointNames, ornamentRedPoints),
        "marketbox" => (pageMarkBoxRedPointNames, boxRedPoints),
        "extend" => (pageExtendRedPointNames, extendRedPoints),
        _ => (null, null),
    };

    public void MarkRedPoint(string s) => GetTargetRedPoint(s)?.SetActive(true);
    public void RemoveRedPoint(string s) => GetTargetRedPoint(s)?.SetActive(false);

    public void CheckRedPoint(string kind)
    {
        var (names, dots) = PageDots(kind);
        if (names == null) return;
        var rp = UIRedPointMgr.Instance;
        for (var i = 0; i < names.Length && i < dots!.Length; i++)
            if (rp.CheckMark(names[i])) dots[i]?.SetActive(true);
    }

    public void MarkItemRedPoint(string s) => ItemRedPoint(s, true);
    public void RemoveItemRedPoint(string s) => ItemRedPoint(s, false);

    private void ItemRedPoint(string s, bool on)
    {
        if (on) redPointSet.Add(s);
        else redPointSet.Remove(s);
        // A pooled, hidden panel has no cells on show; they take their dot from the set when bound.
        var scroll = CurrentScroll;
        if (scroll == null || !scroll.GameObject.ActiveInHierarchy) return;
        foreach (var cell in scroll.ShowingItems())
        {
            var item = cell.GetItem()?.GameObject.GetComponent<MarketBuildItem>();
            if (item == null || item.GetID() != s) continue;
            if (on) item.MarkRedPoint();
            else item.RemoveRedPoint();
        }
    }

    // ---- Store and hint ----

    public void CoinAdd() => GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.storePanelTemplate, 3, true);
    public void BillAdd() => GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.storePanelTemplate, 2, true);

    public void ShowRiseText(string text)
    {
        if (riseText == null) return;
        riseText.GameObject.SetActive(true);
        riseText.Value = text;
        riseText.GameObject.SendMessage("JustDoIt");
    }

    public void HideRiseText() => riseText?.GameObject.SetActive(false);

    public void ShowRise(string text)
    {
        ShowRiseText(text);
        TimerMgr.Instance.DelayDo(HideRiseText, 0.5f);
    }
}
