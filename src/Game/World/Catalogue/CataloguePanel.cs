using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>One page tab of a build catalogue and the red dots of its sub-pages.</summary>
public sealed class CataloguePage
{
    /// <summary>The page's part of its dots' names: "title_&lt;kind&gt;" on its tab, "page_&lt;kind&gt;_…" on its sub-tabs.</summary>
    public readonly string kind;
    public readonly string titleDotName;
    public readonly IReadOnlyList<string> dotNames;
    public GameObject? titleDot;
    public readonly GameObject?[] dots;

    public CataloguePage(string kind, IReadOnlyList<string> dotNames)
    {
        this.kind = kind;
        titleDotName = "title_" + kind;
        this.dotNames = dotNames;
        dots = new GameObject?[dotNames.Count];
    }
}

/// <summary>An open catalogue that can bring up the page and sub-page holding a row's tutorial anchor.</summary>
public interface ICatalogueAnchors
{
    /// <summary>Shows the page holding the row that carries <paramref name="anchor"/>; false when no row of an open catalogue does.</summary>
    bool ShowPageOf(string anchor);
}

/// <summary>How a page of the catalogue looks: its body's name, its sub-tabs, and a scrolled list or a laid-out grid.</summary>
public sealed record CataloguePageLook(string Body, string[] SubLabels, int[]? SubIds = null, string? Grid = null, Vector2? GridCell = null, int GridColumns = 4);

/// <summary>
/// A build catalogue: four page tabs (the fourth is the storage box), sub-tabs per page, rows of catalogue
/// cells in scrolled lists, the counters at the top right, red dots on tabs, sub-tabs and rows. One copy lives
/// for the whole run; it remembers its page, sub-pages and scroll positions between openings. The farm and
/// market catalogues give their pages, rows and what their cells do.
/// </summary>
public abstract class CataloguePanel<TBuild, TLocked, TBox> : Component, IPanel, ICatalogueAnchors
    where TBuild : CatalogueBuildCell where TLocked : CatalogueLockedCell where TBox : CatalogueBoxCell
{
    public const int BoxPage = 4;

    public Button? closeButton;
    public UITabs? tabs;
    public UITabs?[] subTabs = new UITabs?[4];
    public Template buildItemPrefab, lockedItemPrefab, boxItemPrefab;
    /// <summary>The scrolled list of each page; null for the laid-out ones.</summary>
    public readonly UIScroll?[] pageScrolls = new UIScroll?[4];
    /// <summary>The laid-out grid of each page that has one (the storage box, the market's level-up steps).</summary>
    protected readonly RectTransform?[] pageGrids = new RectTransform?[4];
    /// <summary>The rows of each list page by sub-page, in catalogue order.</summary>
    protected readonly Dictionary<int, List<Configs.CatalogueRow>>?[] pageRows = new Dictionary<int, List<Configs.CatalogueRow>>?[4];
    public RectTransform? boxItems;
    public readonly Dictionary<int, List<Configs.CatalogueRow>> boxItemInfos = new();

    public int currentPage = 1;
    public readonly int[] defaultSubPageIDs;
    public readonly Dictionary<int, int> subPages = new();
    public readonly Dictionary<int, Dictionary<int, float>> subPagePoses = new();

    /// <summary>The counter of the catalogue's own currency (environment value, hearts), then coins and bills.</summary>
    protected Text? ownValue;
    public Text? coinValue, billValue;
    public Button? coinAddButton, billAddButton;
    public readonly CataloguePage[] pages;
    public GameObject?[] pageBodies = new GameObject?[4];
    public Text? riseText;
    public readonly HashSet<string> redPointSet = new();

    private readonly string _rootDot;
    private readonly int _ownItem;
    private readonly int _listCells;
    private static PoolMgr? _warmedFor;

    protected CataloguePanel(string rootDot, int ownItem, CataloguePage[] pages, int[] defaultSubPages,
        Template build, Template locked, Template box, int listCells)
    {
        _rootDot = rootDot;
        _ownItem = ownItem;
        this.pages = pages;
        defaultSubPageIDs = defaultSubPages;
        (buildItemPrefab, lockedItemPrefab, boxItemPrefab) = (build, locked, box);
        _listCells = listCells;
    }

    /// <summary>Where the cells' pictures are.</summary>
    public abstract string IconsDir { get; }

    protected abstract void Fill(TBuild cell, Configs.CatalogueRow row);
    protected abstract void Fill(TLocked cell, Configs.CatalogueRow row);
    protected abstract void Fill(TBox cell, Configs.CatalogueRow row, int stored);

    /// <summary>The box sub-page a stored id shows on, with its row; sub-page 0 for ids of the other catalogue.</summary>
    protected abstract (int sub, Configs.CatalogueRow? row) Boxed(int id);

    /// <summary>Hangs each row's dot under its sub-page's dot (see <see cref="RegRow"/>).</summary>
    protected abstract void RegisterRows();

    /// <summary>Fills <see cref="pageRows"/> from the config tables.</summary>
    public abstract void ReloadPageInfos();

    protected virtual void WarmPools()
    {
        PoolMgr.WarmPool(buildItemPrefab, _listCells);
        PoolMgr.WarmPool(lockedItemPrefab, _listCells);
        PoolMgr.WarmPool(boxItemPrefab, 20);
    }

    protected override void Awake()
    {
        // The cells' pools are made once for the run's pool manager.
        if (!ReferenceEquals(_warmedFor, PoolMgr.Instance))
        {
            _warmedFor = PoolMgr.Instance;
            WarmPools();
        }
        for (var i = 0; i < defaultSubPageIDs.Length; i++) subPages[i + 1] = defaultSubPageIDs[i];
        closeButton?.OnClick.AddListener(OnCloseClick);
        coinAddButton?.OnClick.AddListener(CoinAdd);
        billAddButton?.OnClick.AddListener(BillAdd);
        RegisterRedPoints();
    }

    protected virtual void OnCloseClick() => GUIMgr.Instance.ClosePanel(this);

    private void RegisterRedPoints()
    {
        var rp = UIRedPointMgr.Instance;
        foreach (var p in pages) rp.RegRedPoint(p.titleDotName, _rootDot, MarkRedPoint, RemoveRedPoint);
        foreach (var p in pages)
            foreach (var n in p.dotNames) rp.RegRedPoint(n, p.titleDotName, MarkRedPoint, RemoveRedPoint);
        RegisterRows();
        // Marks made before this copy existed show on its dots.
        foreach (var p in pages)
        {
            p.titleDot?.SetActive(rp.CheckMark(p.titleDotName));
            for (var i = 0; i < p.dots.Length; i++) p.dots[i]?.SetActive(rp.CheckMark(p.dotNames[i]));
        }
    }

    /// <summary>Hangs a row's dot under the dot of its sub-page of <paramref name="page"/>; a sub-page the page lacks is logged.</summary>
    protected void RegRow(int id, int sub, int page)
    {
        var names = pages[page - 1].dotNames;
        if (sub < 1 || sub > names.Count)
        {
            Log.Warning($"{GetType().Name}: row {id} has sub-page {sub}, which its page does not have.");
            return;
        }
        UIRedPointMgr.Instance.RegRedPoint(BuildCatalog.Num(id), names[sub - 1], MarkItemRedPoint, RemoveItemRedPoint);
    }

    /// <summary>Adds the rows to their sub-pages' lists; <see cref="SortRows"/> puts them in catalogue order.</summary>
    protected static void AddRows(Dictionary<int, List<Configs.CatalogueRow>> into, IEnumerable<Configs.CatalogueRow> rows, Func<Configs.CatalogueRow, int> sub)
    {
        foreach (var r in rows)
        {
            var s = sub(r);
            if (!into.TryGetValue(s, out var list)) into[s] = list = new();
            list.Add(r);
        }
    }

    protected static void SortRows(Dictionary<int, List<Configs.CatalogueRow>> rows)
    {
        foreach (var list in rows.Values) list.Sort((a, b) => BuildCatalog.Compare(a.openLevel, a.id, b.openLevel, b.id));
    }

    protected Dictionary<int, List<Configs.CatalogueRow>> RowsOf(int page) => pageRows[page - 1] ??= new();

    // ---- Panel ----

    public void Init()
    {
        Open();
        if (currentPage >= 1 && currentPage <= pages.Length) ShowPage(currentPage);
        Opened();
    }

    public void Init(object obj)
    {
        if (obj is not ValueTuple<int, int> (var page, var sub))
        {
            Log.Error($"{GetType().Name}.Init: expected a page and sub-page, got {obj?.GetType().Name ?? "nothing"}.");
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
        OnClosing();
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    protected virtual void OnClosing() { }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    public void SetPage(int page, int subPage)
    {
        currentPage = page;
        subPages[page] = subPage;
        tabs?.SwitchToPage(page);
        if (page >= 1 && page <= subTabs.Length) subTabs[page - 1]?.SwitchToPage(subPages[page]);
    }

    // ---- Pages ----

    /// <summary>A page tab: its dots shown, its own mark cleared, the sub-page it was left on.</summary>
    public void ShowPage(int page)
    {
        var p = pages[page - 1];
        CheckRedPoint(p.kind);
        UIRedPointMgr.Instance.RemoveMark(p.titleDotName);
        ShowSubPage(page, subPages[page]);
    }

    /// <summary>The tutorial anchor a row's cell carries, or none.</summary>
    public virtual string? RowAnchor(Configs.CatalogueRow row) => null;

    /// <summary>
    /// The catalogue reopens on the page and sub-page it was left on; a step that points at a row of another one
    /// brings that one up, with the row in view.
    /// </summary>
    public bool ShowPageOf(string anchor)
    {
        if (!GameObject.ActiveInHierarchy) return false;
        for (var page = 1; page <= pageRows.Length; page++)
        {
            if (pageRows[page - 1] is not { } rows) continue;
            foreach (var (sub, list) in rows)
            {
                var at = list.FindIndex(r => RowAnchor(r) == anchor);
                if (at < 0) continue;
                if (currentPage != page || subPages.GetValueOrDefault(page) != sub) SelectSub(page, sub);
                BuildCatalog.ScrollToFromStart(pageScrolls[page - 1], list.Count > 1 ? at / (float)(list.Count - 1) : 0);
                return true;
            }
        }
        return false;
    }

    /// <summary>A sub-tab: its own mark cleared, then its rows.</summary>
    public void SelectSub(int page, int sub)
    {
        var names = pages[page - 1].dotNames;
        if (sub >= 1 && sub <= names.Count) UIRedPointMgr.Instance.RemoveMark(names[sub - 1]);
        ShowSubPage(page, sub);
    }

    public virtual void ShowSubPage(int page, int sub)
    {
        if (page == BoxPage) ShowBoxPage(sub);
        else if (page >= 1 && page <= pageRows.Length && pageRows[page - 1] is { } rows) ShowListPage(page, sub, rows.GetValueOrDefault(sub));
    }

    /// <summary>Runs before a list page shows another sub-page, while <see cref="currentPage"/> is still the old page.</summary>
    protected virtual void OnListPage(int page, int sub) { }

    private void ShowListPage(int page, int sub, List<Configs.CatalogueRow>? rows)
    {
        SavePagePosition();
        OnListPage(page, sub);
        currentPage = page;
        var old = subPages[page];
        subPages[page] = sub;
        LeaveSubPage(old, sub, pages[page - 1].dotNames);
        ShowBody(page);
        // A sub-page without rows shows an empty list, not the cells of the one before.
        if (rows != null) pageScrolls[page - 1]?.Init(rows.Count, (cell, i) => Bind(cell, rows[i]));
        else pageScrolls[page - 1]?.Init(0, (_, _) => { });
        RestorePagePosition();
    }

    /// <summary>Leaving a sub-page for another clears its dot and the dots of all its rows.</summary>
    private static void LeaveSubPage(int old, int page, IReadOnlyList<string> names)
    {
        if (page == old || old < 1 || old > names.Count) return;
        var rp = UIRedPointMgr.Instance;
        if (!rp.CheckMark(names[old - 1])) return;
        rp.RemoveMarkDownward(names[old - 1]);
        rp.RemoveMark(names[old - 1]);
    }

    private void Bind(UIScrollItem cell, Configs.CatalogueRow row)
    {
        if (GameMgr.Instance.level < row.openLevel)
        {
            Fill(CellContent<TLocked, TBuild>(cell, lockedItemPrefab), row);
            return;
        }
        var item = CellContent<TBuild, TLocked>(cell, buildItemPrefab);
        Fill(item, row);
        Bound(item);
        item.redPoint?.SetActive(redPointSet.Contains(BuildCatalog.Num(row.id)));
    }

    protected virtual void Bound(TBuild item) { }

    /// <summary>The cell's content of the wanted kind, swapping a pooled one of the other kind.</summary>
    private static TWant CellContent<TWant, TOther>(UIScrollItem cell, Template template) where TWant : Component where TOther : Component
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

    protected void ShowBody(int page)
    {
        for (var i = 0; i < pageBodies.Length; i++) pageBodies[i]?.SetActive(i == page - 1);
        BuildPanelSkin.SelectQuietly(tabs, page);
        if (page >= 1 && page <= subTabs.Length) BuildPanelSkin.SelectQuietly(subTabs[page - 1], subPages[page]);
    }

    protected static void ClearChildren(RectTransform? parent)
    {
        if (parent == null) return;
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).GameObject;
            if (child.ActiveSelf) GUIMgr.Instance.Destroy(child);
        }
    }

    // ---- Storage box ----

    public void ShowBoxPage(int page)
    {
        currentPage = BoxPage;
        subPages[BoxPage] = page;
        ShowBody(BoxPage);
        ClearChildren(boxItems);
        if (boxItems == null || !boxItemInfos.TryGetValue(page, out var rows)) return;
        var wh = Warehouse.Instance;
        foreach (var r in rows)
        {
            GUIMgr.Instance.Instantiate(boxItemPrefab, boxItems, out var ui);
            Fill(ui.GameObject.GetComponent<TBox>()!, r, wh.GetCount(r.id));
        }
    }

    public void ReloadBox()
    {
        boxItemInfos.Clear();
        var wh = Warehouse.Instance;
        foreach (var (id, count) in wh.products)
        {
            if (count <= 0) continue;
            var (sub, row) = Boxed(id);
            if (sub == 0) continue;
            if (row == null)
            {
                Log.Warning($"{GetType().Name}: stored item {id} has no catalogue row; left out of the box.");
                continue;
            }
            if (!boxItemInfos.TryGetValue(sub, out var list)) boxItemInfos[sub] = list = new();
            list.Add(row);
        }
        if (ownValue != null) ownValue.Value = BuildCatalog.Num(wh.GetCount(_ownItem));
        if (coinValue != null) coinValue.Value = BuildCatalog.Num(wh.GetCount(ItemId.Coin));
        if (billValue != null) billValue.Value = BuildCatalog.Num(wh.GetCount(ItemId.Bill));
    }

    public void RefreshBox()
    {
        ReloadBox();
        if (currentPage == BoxPage) ShowBoxPage(subPages[BoxPage]);
    }

    // ---- Scroll positions ----

    protected UIScroll? CurrentScroll => currentPage >= 1 && currentPage <= pageScrolls.Length ? pageScrolls[currentPage - 1] : null;

    public void SavePagePosition()
    {
        if (CurrentScroll == null) return;
        var s = subPages[currentPage];
        if (!subPagePoses.TryGetValue(currentPage, out var map)) subPagePoses[currentPage] = map = new();
        // A sub-page left for the first time comes back at the top.
        map[s] = map.ContainsKey(s) ? BuildCatalog.ScrollFromStart(CurrentScroll) : 0;
    }

    public void RestorePagePosition()
    {
        if (CurrentScroll == null) return;
        var pos = subPagePoses.TryGetValue(currentPage, out var map) && map.TryGetValue(subPages[currentPage], out var p) ? p : 0;
        BuildCatalog.ScrollToFromStart(CurrentScroll, pos);
    }

    // ---- Red dots ----

    private CataloguePage? PageOf(string kind)
    {
        foreach (var p in pages)
            if (p.kind == kind) return p;
        return null;
    }

    public GameObject? GetTargetRedPoint(string s)
    {
        var parts = s.Split('_');
        if (parts.Length < 2 || PageOf(parts[1]) is not { } page) return null;
        if (parts[0] == "title") return page.titleDot;
        if (parts[0] != "page") return null;
        for (var i = 0; i < page.dotNames.Count; i++)
            if (page.dotNames[i] == s) return page.dots[i];
        return null;
    }

    public void MarkRedPoint(string s) => GetTargetRedPoint(s)?.SetActive(true);
    public void RemoveRedPoint(string s) => GetTargetRedPoint(s)?.SetActive(false);

    /// <summary>Shows the marked sub-page dots of the page of <paramref name="kind"/>.</summary>
    public void CheckRedPoint(string kind)
    {
        if (PageOf(kind) is not { } page) return;
        var rp = UIRedPointMgr.Instance;
        for (var i = 0; i < page.dotNames.Count; i++)
            if (rp.CheckMark(page.dotNames[i])) page.dots[i]?.SetActive(true);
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
            var item = cell.GetItem()?.GameObject.GetComponent<TBuild>();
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

    /// <summary>
    /// The panel's template in the catalogues' one look: the frame, the counters, the page tabs and, per page, a
    /// body with its sub-tabs over a scrolled list or a laid-out grid. The last page is the storage box.
    /// </summary>
    protected static TPanel BuildPanel<TPanel>(string name, string title, string ownCounter, string[] tabLabels, CataloguePageLook[] looks, out GameObject root)
        where TPanel : CataloguePanel<TBuild, TLocked, TBox>, new()
    {
        (root, var frame, var close) = BuildPanelSkin.Frame(name, title);
        CataloguePanel<TBuild, TLocked, TBox> panel = root.AddComponent<TPanel>();
        panel.closeButton = close;
        var f = frame.Transform;
        // Counters at the top right, clear of the page tabs at the top left and of the sub-tabs under them.
        panel.ownValue = BuildPanelSkin.Counter(f, ownCounter, panel._ownItem, new Vector2(-394, -80), out _, false);
        panel.coinValue = BuildPanelSkin.Counter(f, "Coins", ItemId.Coin, new Vector2(-214, -80), out panel.coinAddButton, true);
        panel.billValue = BuildPanelSkin.Counter(f, "Bills", ItemId.Bill, new Vector2(-34, -80), out panel.billAddButton, true);

        var ids = new[] { 1, 2, 3, 4 };
        var titleDots = new GameObject?[ids.Length];
        panel.tabs = BuildPanelSkin.Tabs("Tabs", f, new Vector2(34, -70), new Vector2(140, 56), 8, ids, tabLabels,
            ids.Select(k => (Action)(() => panel.ShowPage(k))).ToArray(), titleDots, UISkin.SmallSize + 4);
        for (var i = 0; i < looks.Length; i++)
        {
            var page = i + 1;
            var look = looks[i];
            panel.pages[i].titleDot = titleDots[i];
            var body = BuildPanelSkin.Body(look.Body, f);
            var subIds = look.SubIds ?? Enumerable.Range(1, look.SubLabels.Length).ToArray();
            panel.subTabs[i] = BuildPanelSkin.Tabs("SubTabs", body.Transform, Vector2.Zero, new Vector2(126, 48), 6, subIds, look.SubLabels,
                subIds.Select(s => (Action)(() => panel.SelectSub(page, s))).ToArray(), panel.pages[i].dots, UISkin.SmallSize);
            if (look.Grid != null) panel.pageGrids[i] = BuildPanelSkin.Grid(look.Grid, body.Transform, look.GridCell ?? BuildPanelSkin.CellSize, look.GridColumns);
            else panel.pageScrolls[i] = BuildPanelSkin.List(look.Body + "List", body.Transform);
            panel.pageBodies[i] = body;
            body.SetActive(false);
        }
        panel.boxItems = panel.pageGrids[BoxPage - 1];
        panel.riseText = BuildPanelSkin.Rise(f);
        return (TPanel)panel;
    }
}
