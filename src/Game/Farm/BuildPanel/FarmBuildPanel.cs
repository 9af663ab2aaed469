using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;

namespace Zorvat.Farm;

/// <summary>
/// The farm's build catalogue: plots, workshops and streetscapes by sub-page, and the farm's storage box,
/// with the environment value, coins and bills, the farm's red dots and the tutorial's pointing hand.
/// One copy lives for the whole run; it remembers its page, sub-pages and scroll positions between openings.
/// </summary>
public sealed class FarmBuildPanel : Component, IPanel
{
    public sealed class BoxItemData
    {
        public Configs.FarmlandData? fData;
        public Configs.WorkshopData? wData;
        public Configs.StreetscapeData? sData;
        public int num;
    }

    public Button? closeButton;
    public UITabs? tabs;
    public UITabs?[] subTabs = new UITabs?[4];
    public Template buildItemPrefab = BuildPanelSkin.FarmBuildItemTemplate;
    public Template lockedItemPrefab = BuildPanelSkin.FarmLockedItemTemplate;
    public Template boxItemPrefab = BuildPanelSkin.FarmBoxItemTemplate;

    public RectTransform? farmlands;
    public UIScroll? _farmlandScroll;
    public UIScroll? farmlandScroll => _farmlandScroll ??= farmlands?.Parent?.Parent?.GameObject.GetComponent<UIScroll>();
    public readonly Dictionary<int, List<Configs.FarmlandData>> farmlandInfos = new();
    public RectTransform? workshops;
    public UIScroll? _workshopScroll;
    public UIScroll? workshopScroll => _workshopScroll ??= workshops?.Parent?.Parent?.GameObject.GetComponent<UIScroll>();
    public readonly Dictionary<int, List<Configs.WorkshopData>> workshopInfos = new();
    public RectTransform? streetscapes;
    public UIScroll? _streetscapeScroll;
    public UIScroll? streetscapeScroll => _streetscapeScroll ??= streetscapes?.Parent?.Parent?.GameObject.GetComponent<UIScroll>();
    public readonly Dictionary<int, List<Configs.StreetscapeData>> streetscapeInfos = new();
    public RectTransform? boxItems;
    public readonly Dictionary<int, List<BoxItemData>> boxItemInfos = new();

    public int currentPage = 1;
    public int[] defaultSubPageIDs = { 1, 1, 1, 1 };
    public readonly Dictionary<int, int> subPages = new();
    public readonly Dictionary<int, Dictionary<int, float>> subPagePoses = new();

    public Text? envValue, coinValue, billValue;
    public Button? coinAddButton, billAddButton;
    public GameObject? farmlandTitleRedPoint, workshopTitleRedPoint, ornamentTitleRedPoint, boxTitleRedPoint;
    public List<GameObject?> farmlandRedPoints = new(), workshopRedPoints = new(), ornamentRedPoints = new(), boxRedPoints = new();
    public GameObject?[] pageBodies = new GameObject?[4];
    public Text? riseText;

    public static readonly List<string> farmTitleRedPointNames = new() { "title_farm", "title_workshop", "title_street", "title_farmbox" };
    public static readonly List<string> farmRedPointNames = new() { "page_farm_crop", "page_farm_tree", "page_farm_animal" };
    public static readonly List<string> workshopRedPointNames = new() { "page_workshop_food", "page_workshop_drink", "page_workshop_textile" };
    public static readonly List<string> streetRedPointNames = new()
        { "page_street_plants", "page_street_buildings", "page_street_sceneries", "page_street_roadsides", "page_street_pools", "page_street_roads", "page_street_famous", "page_street_others" };
    public static readonly List<string> farmBoxRedPointNames = new() { "page_farmbox_farmland", "page_farmbox_workshop", "page_farmbox_streetscape" };
    public const string RootRedPoint = "farm_build";

    public readonly HashSet<string> redPointSet = new();
    public int selectId;
    public int selectPage = -1;
    public int selectSub = -1;
    public bool isSelect;

    private static PoolMgr? _warmedFor;

    protected override void Awake()
    {
        if (!ReferenceEquals(_warmedFor, PoolMgr.Instance))
        {
            _warmedFor = PoolMgr.Instance;
            PoolMgr.WarmPool(buildItemPrefab, 50);
            PoolMgr.WarmPool(lockedItemPrefab, 50);
            PoolMgr.WarmPool(boxItemPrefab, 20);
        }
        for (var i = 0; i < defaultSubPageIDs.Length; i++) subPages[i + 1] = defaultSubPageIDs[i];
        closeButton?.OnClick.AddListener(() =>
        {
            GUIMgr.Instance.ClosePanel(this);
            AudioManager.Instance.PlaySound("Click_UI", false);
        });
        coinAddButton?.OnClick.AddListener(CoinAdd);
        billAddButton?.OnClick.AddListener(BillAdd);
        RegisterRedPoints();
    }

    private void RegisterRedPoints()
    {
        var rp = UIRedPointMgr.Instance;
        foreach (var n in farmTitleRedPointNames) rp.RegRedPoint(n, RootRedPoint, MarkRedPoint, RemoveRedPoint);
        foreach (var n in farmRedPointNames) rp.RegRedPoint(n, "title_farm", MarkRedPoint, RemoveRedPoint);
        foreach (var n in workshopRedPointNames) rp.RegRedPoint(n, "title_workshop", MarkRedPoint, RemoveRedPoint);
        foreach (var n in streetRedPointNames) rp.RegRedPoint(n, "title_street", MarkRedPoint, RemoveRedPoint);
        foreach (var n in farmBoxRedPointNames) rp.RegRedPoint(n, "title_farmbox", MarkRedPoint, RemoveRedPoint);
        var cfg = ConfigMgr.Instance;
        foreach (var r in cfg.farmlands.mDataMap.Values) RegRow(r.id, r.subPage, farmRedPointNames);
        foreach (var r in cfg.workshops.mDataMap.Values) RegRow(r.id, r.subPage, workshopRedPointNames);
        foreach (var r in cfg.streetscapes.mDataMap.Values) RegRow(r.id, r.subPage, streetRedPointNames);
        foreach (var n in farmTitleRedPointNames.Concat(farmRedPointNames).Concat(workshopRedPointNames).Concat(streetRedPointNames).Concat(farmBoxRedPointNames))
            GetTargetRedPoint(n)?.SetActive(rp.CheckMark(n));
    }

    private void RegRow(int id, int subPage, List<string> names)
    {
        if (subPage < 1 || subPage > names.Count)
        {
            Log.Warning($"FarmBuildPanel: row {id} has sub-page {subPage}, which its page does not have.");
            return;
        }
        UIRedPointMgr.Instance.RegRedPoint(BuildCatalog.Num(id), names[subPage - 1], MarkItemRedPoint, RemoveItemRedPoint);
    }

    // ---- Panel ----

    public void Init()
    {
        Open();
        switch (currentPage)
        {
            case 1: ShowFarmlandPage(); break;
            case 2: ShowWorkshopPage(); break;
            case 3: ShowStreetscapePage(); break;
            case 4: ShowBoxPage(); break;
        }
        Opened();
    }

    public void Init(object obj)
    {
        if (obj is not ValueTuple<int, int> (var page, var sub))
        {
            Log.Error($"FarmBuildPanel.Init: expected a page and sub-page, got {obj?.GetType().Name ?? "nothing"}.");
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

    public void Close()
    {
        SavePagePosition();
        ResetFinger();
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
        var cfg = ConfigMgr.Instance;
        Group(farmlandInfos, cfg.farmlands.mDataMap.Values, r => r.subPage, (a, b) => BuildCatalog.Compare(a.openLevel, a.id, b.openLevel, b.id));
        Group(workshopInfos, cfg.workshops.mDataMap.Values, r => r.subPage, (a, b) => BuildCatalog.Compare(a.openLevel, a.id, b.openLevel, b.id));
        Group(streetscapeInfos, cfg.streetscapes.mDataMap.Values, r => r.subPage, (a, b) => BuildCatalog.Compare(a.openLevel, a.id, b.openLevel, b.id));
    }

    private static void Group<T>(Dictionary<int, List<T>> into, IEnumerable<T> rows, Func<T, int> sub, Comparison<T> order)
    {
        into.Clear();
        foreach (var r in rows)
        {
            if (!into.TryGetValue(sub(r), out var list)) into[sub(r)] = list = new();
            list.Add(r);
        }
        foreach (var list in into.Values) list.Sort(order);
    }

    public void ReloadBox()
    {
        boxItemInfos.Clear();
        var cfg = ConfigMgr.Instance;
        var wh = Warehouse.Instance;
        foreach (var (id, count) in wh.products)
        {
            if (count <= 0) continue;
            BoxItemData? e;
            int sub;
            if (IdCategory.IsFarmland(id)) { sub = 1; e = cfg.farmlands.mDataMap.ById(id) is { } f ? new BoxItemData { fData = f, num = count } : null; }
            else if (IdCategory.IsWorkshop(id)) { sub = 2; e = cfg.workshops.mDataMap.ById(id) is { } w ? new BoxItemData { wData = w, num = count } : null; }
            else if (IdCategory.IsStreetscape(id)) { sub = 3; e = cfg.streetscapes.mDataMap.ById(id) is { } s ? new BoxItemData { sData = s, num = count } : null; }
            else continue;
            if (e == null)
            {
                Log.Warning($"FarmBuildPanel: stored item {id} has no catalogue row; left out of the box.");
                continue;
            }
            if (!boxItemInfos.TryGetValue(sub, out var list)) boxItemInfos[sub] = list = new();
            list.Add(e);
        }
        if (envValue != null) envValue.Value = BuildCatalog.Num(wh.GetCount(ItemId.Env));
        if (coinValue != null) coinValue.Value = BuildCatalog.Num(wh.GetCount(ItemId.Coin));
        if (billValue != null) billValue.Value = BuildCatalog.Num(wh.GetCount(ItemId.Bill));
    }

    public void RefreshBox()
    {
        ReloadBox();
        if (currentPage == 4) ShowBoxPage(subPages[4]);
    }

    // ---- Page tabs ----

    public void ShowFarmlandPage() { CheckRedPoint("farm"); UIRedPointMgr.Instance.RemoveMark("title_farm"); ShowFarmlandPage(subPages[1]); }
    public void ShowWorkshopPage() { CheckRedPoint("workshop"); UIRedPointMgr.Instance.RemoveMark("title_workshop"); ShowWorkshopPage(subPages[2]); }
    public void ShowStreetscapePage() { CheckRedPoint("street"); UIRedPointMgr.Instance.RemoveMark("title_street"); ShowStreetscapePage(subPages[3]); }
    public void ShowBoxPage() { CheckRedPoint("farmbox"); UIRedPointMgr.Instance.RemoveMark("title_farmbox"); ShowBoxPage(subPages[4]); }

    // ---- Sub-page switches ----

    public void ShowAllFarmlands() { }
    public void ShowCrops() => Sub(farmRedPointNames[0], () => ShowFarmlandPage(1));
    public void ShowFruitTrees() => Sub(farmRedPointNames[1], () => ShowFarmlandPage(2));
    public void ShowAnimalHouses() => Sub(farmRedPointNames[2], () => ShowFarmlandPage(3));
    public void ShowAllWorkshops() { }
    public void ShowFoodFactroys() => Sub(workshopRedPointNames[0], () => ShowWorkshopPage(1));
    public void ShowDrinkFactroys() => Sub(workshopRedPointNames[1], () => ShowWorkshopPage(2));
    public void ShowTextileIndustries() => Sub(workshopRedPointNames[2], () => ShowWorkshopPage(3));
    public void ShowAllStreetscapes() { }
    public void ShowPlants() => Sub(streetRedPointNames[0], () => ShowStreetscapePage(1));
    public void ShowBuildings() => Sub(streetRedPointNames[1], () => ShowStreetscapePage(2));
    public void ShowSceneries() => Sub(streetRedPointNames[2], () => ShowStreetscapePage(3));
    public void ShowRoadsides() => Sub(streetRedPointNames[3], () => ShowStreetscapePage(4));
    public void ShowPools() => Sub(streetRedPointNames[4], () => ShowStreetscapePage(5));
    public void ShowRoads() => Sub(streetRedPointNames[5], () => ShowStreetscapePage(6));
    public void ShowFamous() => Sub(streetRedPointNames[6], () => ShowStreetscapePage(7));
    public void ShowOthers() => Sub(streetRedPointNames[7], () => ShowStreetscapePage(8));
    public void ShowAllBoxItems() { }
    public void ShowFarmlandBoxItems() => Sub(farmBoxRedPointNames[0], () => ShowBoxPage(1));
    public void ShowWorkshopBoxItems() => Sub(farmBoxRedPointNames[1], () => ShowBoxPage(2));
    public void ShowStreetscapeBoxItems() => Sub(farmBoxRedPointNames[2], () => ShowBoxPage(3));

    private static void Sub(string node, Action show)
    {
        UIRedPointMgr.Instance.RemoveMark(node);
        show();
    }

    // ---- Sub-pages ----

    public void ShowFarmlandPage(int page) => ShowListPage(1, page, farmRedPointNames, farmlandInfos, farmlandScroll,
        (cell, r) => Bind(cell, r.openLevel, r.id, true, c => c.Init(r, this), c => c.Init(r, this)));

    public void ShowWorkshopPage(int page) => ShowListPage(2, page, workshopRedPointNames, workshopInfos, workshopScroll,
        (cell, r) => Bind(cell, r.openLevel, r.id, true, c => c.Init(r, this), c => c.Init(r, this)));

    public void ShowStreetscapePage(int page) => ShowListPage(3, page, streetRedPointNames, streetscapeInfos, streetscapeScroll,
        (cell, r) => Bind(cell, r.openLevel, r.id, false, c => c.Init(r, this), c => c.Init(r, this)));

    private void ShowListPage<T>(int k, int n, List<string> names, Dictionary<int, List<T>> infos, UIScroll? scroll, Action<UIScrollItem, T> bind)
    {
        SavePagePosition();
        if (isSelect)
        {
            if (currentPage == selectPage) { if (n != selectSub) ResetFinger(); }
            else ResetFinger();
        }
        currentPage = k;
        var old = subPages[k];
        subPages[k] = n;
        if (n != old && old >= 1 && old <= names.Count && UIRedPointMgr.Instance.CheckMark(names[old - 1]))
        {
            UIRedPointMgr.Instance.RemoveMarkDownward(names[old - 1]);
            UIRedPointMgr.Instance.RemoveMark(names[old - 1]);
        }
        ShowBody(k);
        if (infos.TryGetValue(n, out var list)) scroll?.Init(list.Count, (cell, i) => bind(cell, list[i]));
        RestorePagePosition();
    }

    private void Bind(UIScrollItem cell, int openLevel, int id, bool finger, Action<FarmLockedItem> locked, Action<FarmBuildItem> open)
    {
        if (GameMgr.Instance.level < openLevel)
        {
            locked(MarketBuildPanel.CellContent<FarmLockedItem, FarmBuildItem>(cell, lockedItemPrefab));
            return;
        }
        var item = MarketBuildPanel.CellContent<FarmBuildItem, FarmLockedItem>(cell, buildItemPrefab);
        open(item);
        if (finger) item.SetFinger(selectId);
        item.redPoint?.SetActive(redPointSet.Contains(BuildCatalog.Num(id)));
    }

    private void ShowBody(int page)
    {
        for (var i = 0; i < pageBodies.Length; i++) pageBodies[i]?.SetActive(i == page - 1);
        BuildPanelSkin.SelectQuietly(tabs, page);
        if (page >= 1 && page <= subTabs.Length) BuildPanelSkin.SelectQuietly(subTabs[page - 1], subPages[page]);
    }

    public void ShowBoxPage(int page)
    {
        currentPage = 4;
        subPages[4] = page;
        ShowBody(4);
        if (boxItems == null) return;
        for (var i = boxItems.ChildCount - 1; i >= 0; i--)
        {
            var child = boxItems.GetChild(i).GameObject;
            if (child.ActiveSelf) GUIMgr.Instance.Destroy(child);
        }
        if (!boxItemInfos.TryGetValue(page, out var entries)) return;
        foreach (var e in entries)
        {
            GUIMgr.Instance.Instantiate(boxItemPrefab, boxItems, out var ui);
            var cell = ui.GameObject.GetComponent<FarmBoxItem>()!;
            if (e.fData != null) cell.Init(e.fData, e.num, this);
            else if (e.wData != null) cell.Init(e.wData, e.num, this);
            else if (e.sData != null) cell.Init(e.sData, e.num, this);
        }
    }

    // ---- The hand ----

    public void SetFingerTips(int page, int sub, int id) => (selectPage, selectSub, selectId) = (page, sub, id);
    public void IsUsingFinger(bool on) => isSelect = on;
    public void ResetFinger() => (isSelect, selectId, selectPage, selectSub) = (false, 0, -1, -1);

    // ---- Scroll positions ----

    private UIScroll? CurrentScroll => currentPage switch { 1 => farmlandScroll, 2 => workshopScroll, 3 => streetscapeScroll, _ => null };

    public void SavePagePosition()
    {
        if (currentPage < 1 || currentPage > 3) return;
        var s = subPages[currentPage];
        if (!subPagePoses.TryGetValue(currentPage, out var map)) subPagePoses[currentPage] = map = new();
        map[s] = map.ContainsKey(s) ? BuildCatalog.ScrollFromStart(CurrentScroll) : 0;
    }

    public void RestorePagePosition()
    {
        if (currentPage < 1 || currentPage > 3) return;
        var pos = subPagePoses.TryGetValue(currentPage, out var map) && map.TryGetValue(subPages[currentPage], out var p) ? p : 0;
        BuildCatalog.ScrollToFromStart(CurrentScroll, pos);
    }

    // ---- Red dots ----

    public GameObject? GetTargetRedPoint(string s)
    {
        var parts = s.Split('_');
        if (parts.Length < 2) return null;
        if (parts[0] == "title")
            return parts[1] switch { "farm" => farmlandTitleRedPoint, "workshop" => workshopTitleRedPoint, "street" => ornamentTitleRedPoint, "farmbox" => boxTitleRedPoint, _ => null };
        if (parts[0] != "page") return null;
        var (names, dots) = PageDots(parts[1]);
        if (names == null) return null;
        var i = names.IndexOf(s);
        return i >= 0 && i < dots!.Count ? dots[i] : null;
    }

    private (List<string>? names, List<GameObject?>? dots) PageDots(string kind) => kind switch
    {
        "farm" => (farmRedPointNames, farmlandRedPoints),
        "workshop" => (workshopRedPointNames, workshopRedPoints),
        "street" => (streetRedPointNames, ornamentRedPoints),
        "farmbox" => (farmBoxRedPointNames, boxRedPoints),
        _ => (null, null),
    };

    public void MarkRedPoint(string s) => GetTargetRedPoint(s)?.SetActive(true);
    public void RemoveRedPoint(string s) => GetTargetRedPoint(s)?.SetActive(false);

    public void CheckRedPoint(string s)
    {
        var (names, dots) = PageDots(s);
        if (names == null) return;
        for (var i = 0; i < names.Count && i < dots!.Count; i++)
            if (UIRedPointMgr.Instance.CheckMark(names[i])) dots[i]?.SetActive(true);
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
            var item = cell.GetItem()?.GameObject.GetComponent<FarmBuildItem>();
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

    // ---- Template ----

    public static GameObject Build()
    {
        var (root, frame, close) = BuildPanelSkin.Frame("FarmBuildPanel", "农场");
        var panel = root.AddComponent<FarmBuildPanel>();
        panel.closeButton = close;
        panel.envValue = BuildPanelSkin.Counter(frame.Transform, "Env", ItemId.Env, new Vector2(-414, -92), out _, false);
        panel.coinValue = BuildPanelSkin.Counter(frame.Transform, "Coins", ItemId.Coin, new Vector2(-224, -92), out panel.coinAddButton, true);
        panel.billValue = BuildPanelSkin.Counter(frame.Transform, "Bills", ItemId.Bill, new Vector2(-34, -92), out panel.billAddButton, true);

        var titleDots = new GameObject?[4];
        panel.tabs = BuildPanelSkin.Tabs("Tabs", frame.Transform, new Vector2(34, -70), new Vector2(130, 56), 8, new[] { 1, 2, 3, 4 },
            new[] { "农田", "工坊", "街景", "收纳箱" },
            new Action[] { panel.ShowFarmlandPage, panel.ShowWorkshopPage, panel.ShowStreetscapePage, panel.ShowBoxPage }, titleDots, UISkin.SmallSize + 4);
        (panel.farmlandTitleRedPoint, panel.workshopTitleRedPoint, panel.ornamentTitleRedPoint, panel.boxTitleRedPoint) = (titleDots[0], titleDots[1], titleDots[2], titleDots[3]);
        // Tutorial anchors on the page tabs: "farm_build_tab_1" to "farm_build_tab_4".
        for (var i = 0; i < panel.tabs.buttons.Count; i++) BuildCatalog.Flag(panel.tabs.buttons[i], "farm_build_tab_" + panel.tabs.ids[i]);

        GameObject Page(string name, int index, string[] labels, Action[] handlers, List<GameObject?> dots, out RectTransform list, bool grid)
        {
            var body = BuildPanelSkin.Body(name, frame.Transform);
            var d = new GameObject?[labels.Length];
            var ids = Enumerable.Range(1, labels.Length).ToArray();
            panel.subTabs[index] = BuildPanelSkin.Tabs("SubTabs", body.Transform, Vector2.Zero, new Vector2(126, 48), 6, ids, labels, handlers, d, UISkin.SmallSize);
            dots.AddRange(d);
            list = grid ? BuildPanelSkin.Grid("BoxItems", body.Transform, BuildPanelSkin.CellSize, 4) : BuildPanelSkin.List(name + "List", body.Transform);
            return body;
        }

        var p1 = Page("FarmlandPage", 0, new[] { "作物", "果树", "动物" }, new Action[] { panel.ShowCrops, panel.ShowFruitTrees, panel.ShowAnimalHouses }, panel.farmlandRedPoints, out var l1, false);
        var p2 = Page("WorkshopPage", 1, new[] { "食品厂", "饮料厂", "纺织厂" }, new Action[] { panel.ShowFoodFactroys, panel.ShowDrinkFactroys, panel.ShowTextileIndustries }, panel.workshopRedPoints, out var l2, false);
        var p3 = Page("StreetscapePage", 2, new[] { "植物", "建筑", "景观", "路边", "水池", "道路", "名胜", "其他" },
            new Action[] { panel.ShowPlants, panel.ShowBuildings, panel.ShowSceneries, panel.ShowRoadsides, panel.ShowPools, panel.ShowRoads, panel.ShowFamous, panel.ShowOthers }, panel.ornamentRedPoints, out var l3, false);
        var p4 = Page("BoxPage", 3, new[] { "农田", "工坊", "街景" }, new Action[] { panel.ShowFarmlandBoxItems, panel.ShowWorkshopBoxItems, panel.ShowStreetscapeBoxItems }, panel.boxRedPoints, out var l4, true);
        (panel.farmlands, panel.workshops, panel.streetscapes, panel.boxItems) = (l1, l2, l3, l4);
        panel.pageBodies = new[] { p1, p2, p3, p4 };
        foreach (var b in panel.pageBodies) b!.SetActive(false);
        panel.riseText = BuildPanelSkin.Rise(frame.Transform);
        return root;
    }
}
