/*
 * Fills the shared catalogue panel with the farm's rows, where page 1 is plots, 2 workshops, 3
 * streetscapes and 4 the storage box. Rows come from the config tables by their own sub-page,
 * while stored items are sorted into the box by the kind of their id. Each cell gets this panel
 * when it is filled, and uses it for icons, messages, closing and the tutorial hand. The hand is
 * state shared with the build cells: SetFingerTips names a target, Bound offers its id to each
 * plot or workshop cell, and the cell that matches sets isSelect. Leaving the target's page,
 * clicking a build cell or closing the panel clears it.
 */
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>
/// The farm's build catalogue: plots, workshops and streetscapes by sub-page, and the farm's storage box,
/// with the environment value, coins and bills, the farm's red dots and the tutorial's pointing hand.
/// </summary>
public sealed class FarmBuildPanel : CataloguePanel<FarmBuildItem, FarmLockedItem, FarmBoxItem>
{
    public static readonly List<string> farmTitleRedPointNames = new() { "title_farm", "title_workshop", "title_street", "title_farmbox" };
    /// <summary>
    /// Order matters in the page lists: a name's position plus one is the kind MarkPage takes, so
    /// kind 2 here marks "page_farm_tree".
    /// </summary>
    public static readonly List<string> farmRedPointNames = new() { "page_farm_crop", "page_farm_tree", "page_farm_animal" };
    public static readonly List<string> workshopRedPointNames = new() { "page_workshop_food", "page_workshop_drink", "page_workshop_textile" };
    public static readonly List<string> streetRedPointNames = new()
        { "page_street_plants", "page_street_buildings", "page_street_sceneries", "page_street_roadsides", "page_street_pools", "page_street_roads", "page_street_famous", "page_street_others" };
    public static readonly List<string> farmBoxRedPointNames = new() { "page_farmbox_farmland", "page_farmbox_workshop", "page_farmbox_streetscape" };
    public const string RootRedPoint = "farm_build";

    // Marks the red dot of a page by its kind (1 the first), with the names above, so none is lost to a misspelling.
    public static void SetFarmRedPoint(int kind) => MarkPage(farmRedPointNames, kind);
    public static void SetWorkshopRedPoint(int kind) => MarkPage(workshopRedPointNames, kind);
    public static void SetStreetScapeRedPoint(int kind) => MarkPage(streetRedPointNames, kind);

    private static void MarkPage(List<string> pages, int kind)
    {
        // A kind outside the list marks nothing instead of throwing; with three pages, 3 reads
        // index 2, while 0 and 4 are ignored.
        if (kind >= 1 && kind <= pages.Count) UIRedPointMgr.Instance.Mark(pages[kind - 1]);
    }

    /// <summary>
    /// The row id the hand points at; 0 stands for no target.
    /// </summary>
    public int selectId;
    public int selectPage = -1;
    public int selectSub = -1;
    /// <summary>
    /// Set by the cell that shows the hand, or through IsUsingFinger. Until then OnListPage leaves
    /// the target alone, so it can be named before its page is on show.
    /// </summary>
    public bool isSelect;

    /// <summary>
    /// The order of these pages fixes the page numbers 1 to 4 used in RegisterRows, Reload,
    /// ShowPage and SelectSub; moving one means changing them all.
    /// </summary>
    public FarmBuildPanel() : base(RootRedPoint, ItemId.Env,
        new[] { new CataloguePage("farm", farmRedPointNames), new CataloguePage("workshop", workshopRedPointNames),
                new CataloguePage("street", streetRedPointNames), new CataloguePage("farmbox", farmBoxRedPointNames) },
        new[] { 1, 1, 1, 1 }, FarmBuildSkin.BuildItemTemplate, FarmBuildSkin.LockedItemTemplate, FarmBuildSkin.BoxItemTemplate, 50)
    {
    }

    public Text? envValue => ownValue;
    /// <summary>
    /// Scrolls are indexed from 0 but pages are numbered from 1, so page 1 is at index 0.
    /// </summary>
    public UIScroll? farmlandScroll => pageScrolls[0];
    public UIScroll? workshopScroll => pageScrolls[1];
    public UIScroll? streetscapeScroll => pageScrolls[2];

    public override string IconsDir => GUIMgr.Instance.BuildingIconsDir;

    protected override void Fill(FarmBuildItem cell, Configs.CatalogueRow row) => cell.Init(row, this);
    protected override void Fill(FarmLockedItem cell, Configs.CatalogueRow row) => cell.Init(row, this);
    protected override void Fill(FarmBoxItem cell, Configs.CatalogueRow row, int stored) => cell.Init(row, stored, this);

    protected override void OnCloseClick()
    {
        base.OnCloseClick();
        AudioManager.Instance.PlaySound("Click_UI", false);
    }

    protected override void OnClosing() => ResetFinger();

    protected override void RegisterRows()
    {
        var cfg = ConfigMgr.Instance;
        // The last argument is the page number. The box page has no rows of its own here; Boxed
        // finds them by id.
        foreach (var r in cfg.farmlands.mDataMap.Values) RegRow(r.id, r.subPage, 1);
        foreach (var r in cfg.workshops.mDataMap.Values) RegRow(r.id, r.subPage, 2);
        foreach (var r in cfg.streetscapes.mDataMap.Values) RegRow(r.id, r.subPage, 3);
    }

    public override void ReloadPageInfos()
    {
        var cfg = ConfigMgr.Instance;
        Reload(1, cfg.farmlands.mDataMap.Values);
        Reload(2, cfg.workshops.mDataMap.Values);
        Reload(3, cfg.streetscapes.mDataMap.Values);
    }

    private void Reload(int page, IEnumerable<Configs.FarmCatalogueRow> rows)
    {
        var into = RowsOf(page);
        // Emptied before refilling, so a reload does not list rows twice.
        into.Clear();
        // The cast holds because the rows passed in are already typed as farm rows.
        AddRows(into, rows, r => ((Configs.FarmCatalogueRow)r).subPage);
        SortRows(into);
    }

    /// <summary>
    /// The sub-page here is the box's own (1 plots, 2 workshops, 3 streetscapes), not the row's
    /// subPage: a fruit tree from sub-page 2 of the plots goes to box sub-page 1. An id of no farm
    /// kind gives 0 and no row.
    /// </summary>
    protected override (int sub, Configs.CatalogueRow? row) Boxed(int id)
    {
        var cfg = ConfigMgr.Instance;
        if (IdCategory.IsFarmland(id)) return (1, cfg.farmlands.mDataMap.ById(id));
        if (IdCategory.IsWorkshop(id)) return (2, cfg.workshops.mDataMap.ById(id));
        if (IdCategory.IsStreetscape(id)) return (3, cfg.streetscapes.mDataMap.ById(id));
        return (0, null);
    }

    /// <summary>The wheat field's and the bakery's cells carry the tutorial's anchors.</summary>
    public override string? RowAnchor(Configs.CatalogueRow row) => Anchor(row);

    /// <summary>
    /// Static, so that a build cell can ask for its anchor while it fills itself. Both type and id
    /// must match; other rows get null.
    /// </summary>
    public static string? Anchor(Configs.CatalogueRow row) =>
        row switch { Configs.FarmlandData { id: 1001 } => "farm_build_1001", Configs.WorkshopData { id: 2001 } => "farm_build_2001", _ => null };

    // ---- Page tabs and sub-tabs, by name ----

    public void ShowFarmlandPage() => ShowPage(1);
    public void ShowWorkshopPage() => ShowPage(2);
    public void ShowStreetscapePage() => ShowPage(3);
    public void ShowBoxPage() => ShowPage(4);
    public void ShowAllFarmlands() { }
    public void ShowCrops() => SelectSub(1, 1);
    public void ShowFruitTrees() => SelectSub(1, 2);
    public void ShowAnimalHouses() => SelectSub(1, 3);
    public void ShowAllWorkshops() { }
    public void ShowFoodFactroys() => SelectSub(2, 1);
    public void ShowDrinkFactroys() => SelectSub(2, 2);
    public void ShowTextileIndustries() => SelectSub(2, 3);
    public void ShowAllStreetscapes() { }
    public void ShowPlants() => SelectSub(3, 1);
    public void ShowBuildings() => SelectSub(3, 2);
    public void ShowSceneries() => SelectSub(3, 3);
    public void ShowRoadsides() => SelectSub(3, 4);
    public void ShowPools() => SelectSub(3, 5);
    public void ShowRoads() => SelectSub(3, 6);
    public void ShowFamous() => SelectSub(3, 7);
    public void ShowOthers() => SelectSub(3, 8);
    public void ShowAllBoxItems() { }
    public void ShowFarmlandBoxItems() => SelectSub(4, 1);
    public void ShowWorkshopBoxItems() => SelectSub(4, 2);
    public void ShowStreetscapeBoxItems() => SelectSub(4, 3);

    // ---- The hand ----

    public void SetFingerTips(int page, int sub, int id) => (selectPage, selectSub, selectId) = (page, sub, id);
    public void IsUsingFinger(bool on) => isSelect = on;
    /// <summary>
    /// Clears all four together, as a leftover id would bring the hand back on the next matching
    /// cell that is bound.
    /// </summary>
    public void ResetFinger() => (isSelect, selectId, selectPage, selectSub) = (false, 0, -1, -1);

    /// <summary>The hand stays only while its page and sub-page show.</summary>
    protected override void OnListPage(int page, int sub)
    {
        // With target page 2, sub-page 1, listing page 1 beforehand keeps it; once the hand has
        // shown, moving to sub-page 2 drops it.
        if (isSelect && (currentPage != selectPage || sub != selectSub)) ResetFinger();
    }

    protected override void Bound(FarmBuildItem item)
    {
        // Must follow the cell's Init, which sets its row and turns the hand off. Streetscape
        // cells are skipped and so keep it off.
        if (item.row is not Configs.StreetscapeData) item.SetFinger(selectId);
    }

    // ---- Template ----

    public static GameObject Build()
    {
        // Tabs and sub-tab labels follow the order of the constructor's pages and name lists, with
        // 3, 3, 8 and 3 sub-pages; a label out of step would open another sub-page than it names.
        var panel = BuildPanel<FarmBuildPanel>("FarmBuildPanel", "农场", "Env", new[] { "农田", "工坊", "街景", "收纳箱" }, new CataloguePageLook[]
        {
            new("FarmlandPage", new[] { "作物", "果树", "动物" }),
            new("WorkshopPage", new[] { "食品厂", "饮料厂", "纺织厂" }),
            new("StreetscapePage", new[] { "植物", "建筑", "景观", "路边", "水池", "道路", "名胜", "其他" }),
            new("BoxPage", new[] { "农田", "工坊", "街景" }, Grid: "BoxItems"),
        }, out var root);
        // Tutorial anchors on the page tabs: "farm_build_tab_1" to "farm_build_tab_4".
        for (var i = 0; i < panel.tabs!.buttons.Count; i++) BuildCatalog.Flag(panel.tabs.buttons[i], "farm_build_tab_" + panel.tabs.ids[i]);
        return root;
    }
}
