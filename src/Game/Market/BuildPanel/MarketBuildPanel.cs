/*
 * Runs the market's build catalogue on top of the shared catalogue panel, adding the row data and
 * the level-up page. Pages are numbered from 1: shelves, ornaments, level-up, storage box; the
 * grid and scroll arrays count from 0. RegisterRows tells the base which page and sub-tab an id
 * belongs to, and ReloadPageInfos fills the lists that the pages show. The named Show methods only
 * pick a page or sub-tab. Level-up cells are built here rather than by the base, so ShowSubPage
 * branches off for page 3.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// The supermarket's build catalogue: shelves and checkstands by category, ornaments by kind, the market's
/// level-up steps and the storage box, with the player's hearts, coins and bills and the market's red dots.
/// </summary>
public sealed class MarketBuildPanel : CataloguePanel<MarketBuildItem, MarketLockedItem, MarketBoxItem>
{
    /// <summary>
    /// The storage box title stands before the level-up title here, while the pages run the other
    /// way round, so an index into this array is not a page number.
    /// </summary>
    public static readonly string[] titleRedPointNames = { "title_shelf", "title_ornament", "title_marketbox", "title_extend" };
    /// <summary>
    /// The shelf categories in their tab order, each with its category in the shelf table, its sub-tab's red dot
    /// and its tab's label; the shelf page's tabs, dots and "Show…Shelf" calls all read it.
    /// </summary>
    public static readonly (int Category, string RedPoint, string Label)[] ShelfCategories =
    {
        (1, "page_shelf_checkstand", "收银台"), (2, "page_shelf_food", "食品"), (3, "page_shelf_debris", "杂货"),
        (4, "page_shelf_drink", "饮料"), (5, "page_shelf_fresh", "生鲜"), (6, "page_shelf_cloth", "服装"), (7, "page_shelf_fruit", "水果"),
    };
    /// <summary>
    /// Must stay below ShelfCategories: static fields are initialized in textual order, and moved
    /// above it this would read null and throw.
    /// </summary>
    public static readonly string[] pageShelfRedPointNames = ShelfCategories.Select(c => c.RedPoint).ToArray();
    /// <summary>
    /// Listed in the order of the sub-tab numbers 1 to 4 that Ornaments gives out; reorder both
    /// together.
    /// </summary>
    public static readonly string[] pageOrnamentRedPointNames =
        { "page_ornament_decoration", "page_ornament_floor", "page_ornament_wallpapar", "page_ornament_hanging" };
    public static readonly string[] pageExtendRedPointNames = { "page_extend_extend" };
    public static readonly string[] pageMarkBoxRedPointNames = { "page_marketbox_shelf", "page_marketbox_ornament" };
    public const string RootRedPoint = "market_build";

    public Template? levelUpItemPrefab;
    /// <summary>
    /// Index 2 is page 3, as the grids count from 0.
    /// </summary>
    public RectTransform? levelUpItems => pageGrids[2];
    /// <summary>
    /// Level rows keyed by sub-tab value; ReloadPageInfos fills just the key -1, which is the one
    /// ShowAllLevelUpItems selects.
    /// </summary>
    public readonly Dictionary<int, List<Configs.MarketLevelData>> levelUpInfos = new();

    // The tab order follows the pages; the level-up page is the third.
    public MarketBuildPanel() : base(RootRedPoint, ItemId.Heart,
        new[] { new CataloguePage("shelf", pageShelfRedPointNames), new CataloguePage("ornament", pageOrnamentRedPointNames),
                new CataloguePage("extend", pageExtendRedPointNames), new CataloguePage("marketbox", pageMarkBoxRedPointNames) },
        new[] { 2, 1, -1, 1 }, MarketBuildSkin.BuildItemTemplate, MarketBuildSkin.LockedItemTemplate, MarketBuildSkin.BoxItemTemplate, 30)
    {
    }

    public Text? heartValue => ownValue;
    public UIScroll? shelfScroll => pageScrolls[0];
    public UIScroll? ornamentScroll => pageScrolls[1];

    public override string IconsDir => GUIMgr.Instance.MarketIconsDir;

    protected override void Fill(MarketBuildItem cell, Configs.CatalogueRow row) => cell.Init(row, this);
    protected override void Fill(MarketLockedItem cell, Configs.CatalogueRow row) => cell.Init(row, this);
    protected override void Fill(MarketBoxItem cell, Configs.CatalogueRow row, int stored) => cell.Init(row, stored, this);

    /// <summary>
    /// A prefab set on the panel wins over the shared level-up template; either may be null, so
    /// callers check.
    /// </summary>
    private Template? LevelUpTemplate => levelUpItemPrefab ?? MarketLevelUpItem.Template;

    protected override void WarmPools()
    {
        base.WarmPools();
        if (LevelUpTemplate is { } lt) PoolMgr.WarmPool(lt, 20);
    }

    /// <summary>Ornament rows by sub-page: decorations, floors, wallpapers, hangings.</summary>
    private static IEnumerable<(int sub, IEnumerable<Configs.CatalogueRow> rows)> Ornaments(ConfigMgr cfg) => new (int, IEnumerable<Configs.CatalogueRow>)[]
    {
        (1, cfg.decorations.mDataMap.Values), (2, cfg.floors.mDataMap.Values), (3, cfg.wallpapers.mDataMap.Values), (4, cfg.hangings.mDataMap.Values),
    };

    /// <summary>
    /// Passes each id with its sub-tab and its page: a shelf of category 4 goes to sub-tab 4 of
    /// page 1, a floor to sub-tab 2 of page 2.
    /// </summary>
    protected override void RegisterRows()
    {
        var cfg = ConfigMgr.Instance;
        foreach (var r in cfg.shelfs.mDataMap.Values) RegRow(r.id, r.category, 1);
        foreach (var (sub, rows) in Ornaments(cfg))
            foreach (var r in rows) RegRow(r.id, sub, 2);
    }

    /// <summary>
    /// Clears each list before refilling it, so calling this again does not double the rows.
    /// Shelves take their sub-tab from the category, ornaments from their kind.
    /// </summary>
    public override void ReloadPageInfos()
    {
        var cfg = ConfigMgr.Instance;
        var shelves = RowsOf(1);
        shelves.Clear();
        AddRows(shelves, cfg.shelfs.mDataMap.Values, r => ((Configs.ShelfData)r).category);
        SortRows(shelves);
        var ornaments = RowsOf(2);
        ornaments.Clear();
        foreach (var (sub, rows) in Ornaments(cfg)) AddRows(ornaments, rows, _ => sub);
        SortRows(ornaments);
        levelUpInfos.Clear();
        // Copies the list, so clearing or changing it here leaves the config table alone. The
        // table's order is kept unsorted, and ShowLevelUpPage pairs neighbours by it.
        levelUpInfos[-1] = new List<Configs.MarketLevelData>(cfg.marketLevels.mDataList);
    }

    /// <summary>
    /// Sorts a stored id into the box page's two sub-tabs, 1 for shelves and checkstands and 2 for
    /// every ornament kind. An id of no known kind gives sub-tab 0 and no row.
    /// </summary>
    protected override (int sub, Configs.CatalogueRow? row) Boxed(int id)
    {
        var cfg = ConfigMgr.Instance;
        if (IdCategory.IsShelf(id)) return (1, cfg.shelfs.mDataMap.ById(id));
        if (IdCategory.IsDecoration(id)) return (2, cfg.decorations.mDataMap.ById(id));
        if (IdCategory.IsFloor(id)) return (2, cfg.floors.mDataMap.ById(id));
        if (IdCategory.IsWallpaper(id)) return (2, cfg.wallpapers.mDataMap.ById(id));
        if (IdCategory.IsHanging(id)) return (2, cfg.hangings.mDataMap.ById(id));
        return (0, null);
    }

    public override void ShowSubPage(int page, int sub)
    {
        if (page == 3) ShowLevelUpPage(sub);
        else base.ShowSubPage(page, sub);
    }

    // ---- Page tabs and sub-tabs, by name ----

    public void ShowShelfPage() => ShowPage(1);
    public void ShowOrnamentPage() => ShowPage(2);
    public void ShowLevelUpPage() => ShowPage(3);
    public void ShowBoxPage() => ShowPage(4);
    public void ShowAllShelfs() { }
    /// <summary>
    /// Single throws unless exactly one category has this red dot name, so a name renamed in
    /// ShelfCategories must be renamed in the methods below too.
    /// </summary>
    public void ShowShelfCategory(string redPoint) => SelectSub(1, ShelfCategories.Single(c => c.RedPoint == redPoint).Category);
    public void ShowCheckstand() => ShowShelfCategory("page_shelf_checkstand");
    public void ShowFoodShelf() => ShowShelfCategory("page_shelf_food");
    public void ShowDebrisShelf() => ShowShelfCategory("page_shelf_debris");
    public void ShowDrinkShelf() => ShowShelfCategory("page_shelf_drink");
    public void ShowFreshShelf() => ShowShelfCategory("page_shelf_fresh");
    public void ShowClothShelf() => ShowShelfCategory("page_shelf_cloth");
    public void ShowFruitShelf() => ShowShelfCategory("page_shelf_fruit");
    public void ShowDecorationPage() => SelectSub(2, 1);
    public void ShowFloorPage() => SelectSub(2, 2);
    public void ShowWallpaperPage() => SelectSub(2, 3);
    public void ShowHangingPage() => SelectSub(2, 4);
    public void ShowAllLevelUpItems() => SelectSub(3, -1);
    public void ShowAllBoxItems() { }
    public void ShowShelfBoxItems() => SelectSub(4, 1);
    public void ShowOrnamentBoxItems() => SelectSub(4, 2);

    // ---- Level-up page ----

    public void ShowLevelUpPage(int page)
    {
        // The page state and body are switched before the early return, so a missing template or
        // an unknown sub-tab leaves an empty page rather than the previous one.
        currentPage = 3;
        subPages[3] = page;
        ShowBody(3);
        ClearChildren(levelUpItems);
        var template = LevelUpTemplate;
        if (levelUpItems == null || template == null || !levelUpInfos.TryGetValue(page, out var rows)) return;
        var level = Market.Instance.level;
        // Each cell shows the step from one row to the next, so the last row serves only as a
        // target. With rows for levels 1 to 5 and the market at 3, the cells are 3 to 4 and 4 to
        // 5; at level 5 there are none.
        for (var i = 0; i < rows.Count - 1; i++)
        {
            if (rows[i].level < level) continue;
            GUIMgr.Instance.Instantiate(template, levelUpItems, out var ui);
            ui.GameObject.GetComponent<MarketLevelUpItem>()?.Init(rows[i], rows[i + 1], this);
        }
    }

    // ---- Template ----

    public static GameObject Build()
    {
        // Tab labels and page looks follow the constructor's page order. Shelf sub-tabs carry
        // their category numbers and the level-up tab carries -1, the key used in levelUpInfos.
        BuildPanel<MarketBuildPanel>("MarketBuildPanel", "超市", "Hearts", new[] { "货架", "装饰", "扩建", "收纳箱" }, new CataloguePageLook[]
        {
            new("ShelfPage", ShelfCategories.Select(c => c.Label).ToArray(), ShelfCategories.Select(c => c.Category).ToArray()),
            new("OrnamentPage", new[] { "装饰物", "地板", "墙纸", "挂饰" }),
            new("LevelUpPage", new[] { "扩建" }, new[] { -1 }, "LevelUpItems", new Vector2(1096, 180), 1),
            new("BoxPage", new[] { "货架", "装饰" }, Grid: "BoxItems"),
        }, out var root);
        return root;
    }
}
