/*
 * Builds the table rows for shop furniture, coverings, wall hangings, market levels and farm
 * scenery from the hand-kept tuple arrays. A public method walks one array and returns a new list
 * of the matching row class, so a change of price, level or limit is made in the array and not in
 * the method. Price, PriceNums and RefundCoins turn the coin and bill columns into the cost and
 * sell-back lists, and all three let a positive bill price win. The arrays are only read, so the
 * methods can be called in any order. Progression supplies the top player level that cuts off the
 * scenery limits.
 */
namespace Zorvat.ContentTool;

/// <summary>The supermarket's furniture and coverings, its levels, and the farm's scenery.</summary>
public static class Market
{
    /// <summary>
    /// Gives the currency as a one-entry list of item ids. A positive bill price wins and the coin
    /// price is then ignored, so a row is priced in one currency. PriceNums must test the same
    /// condition, because its entry is the amount of the item chosen here.
    /// </summary>
    static List<int> Price(int coins, int bills) => bills > 0 ? [Item.Bill] : [Item.Coin];
    /// <summary>
    /// Row 5001 (200 coins) gives [200] beside [Item.Coin]; row 5003 (40 bills) gives [40] beside
    /// [Item.Bill]. With both prices 0 the result is a cost of 0 coins, not an empty list.
    /// </summary>
    static List<int> PriceNums(int coins, int bills) => bills > 0 ? [bills] : [coins];
    // Selling gives back a third of a coin price; a bill price is refunded in coins at 10 a bill.
    static int RefundCoins(int coins, int bills) => bills > 0 ? bills * 10 : Math.Max(1, coins / 3);

    /// <summary>Shelf rows: id, category, tier name, level, coin or bill price, capacity (checkstands: ms per customer).</summary>
    static readonly (int id, int category, string name, int level, int coins, int bills, int capacity)[] ShelfRows =
    [
        (5001, ShelfCategory.Checkstand, "简易收银台", 1, 200, 0, 3000),
        (5002, ShelfCategory.Checkstand, "标准收银台", 8, 380, 0, 1500),
        (5003, ShelfCategory.Checkstand, "豪华收银台", 16, 0, 40, 1000),
        (5101, ShelfCategory.Food, "木制货架", 1, 150, 0, 10),
        (5102, ShelfCategory.Food, "精品货架", 6, 900, 0, 15),
        (5103, ShelfCategory.Food, "豪华货架", 16, 0, 30, 20),
        (5201, ShelfCategory.Sundries, "木制货架", 6, 600, 0, 10),
        (5202, ShelfCategory.Sundries, "精品货架", 18, 3500, 0, 15),
        (5203, ShelfCategory.Sundries, "豪华货架", 26, 0, 40, 20),
        (5301, ShelfCategory.Drink, "冷藏柜", 5, 500, 0, 10),
        (5302, ShelfCategory.Drink, "双门冷藏柜", 14, 2800, 0, 15),
        (5303, ShelfCategory.Drink, "豪华冷藏柜", 24, 0, 40, 20),
        (5401, ShelfCategory.Fresh, "生鲜柜", 3, 300, 0, 10),
        (5402, ShelfCategory.Fresh, "精品生鲜柜", 12, 2200, 0, 15),
        (5403, ShelfCategory.Fresh, "豪华生鲜柜", 22, 0, 40, 20),
        (5501, ShelfCategory.Cloth, "衣架", 9, 1200, 0, 10),
        (5502, ShelfCategory.Cloth, "精品衣架", 19, 4000, 0, 15),
        (5503, ShelfCategory.Cloth, "豪华衣架", 28, 0, 50, 20),
        (5601, ShelfCategory.Fruit, "果篮架", 4, 400, 0, 10),
        (5602, ShelfCategory.Fruit, "精品果篮架", 13, 2500, 0, 15),
        (5603, ShelfCategory.Fruit, "豪华果篮架", 23, 0, 40, 20),
    ];

    /// <summary>
    /// Checkstands and goods shelves share this one projection, so capacityNum carries milliseconds
    /// per customer for category Checkstand and a capacity for the others. The id doubles as icon
    /// and prefab name, so a new id needs assets of that name. Refunds are in coins even for bill
    /// prices: 5001 gives back 200 / 3 = 66, 5003 gives back 40 * 10 = 400.
    /// </summary>
    public static List<ShelfData> Shelfs() => ShelfRows.Select(s => new ShelfData
    {
        id = s.id, prefix = ShelfCategory.PrefixOf(s.category), name = s.name, openLevel = s.level, category = s.category, theme = 1,
        icon = s.id.ToString(), prefab = s.id.ToString(), cashier = "",
        consumptions = Price(s.coins, s.bills), consumptionNums = PriceNums(s.coins, s.bills),
        capacityNum = s.capacity,
        recycleRewards = [Item.Coin], recycleRewardNums = [RefundCoins(s.coins, s.bills)],
    }).ToList();

    /// <summary>Furnishings: id, name, level, coin or bill price, hearts.</summary>
    static readonly (int id, string name, int level, int coins, int bills, int hearts)[] DecorationRows =
    [
        (20001, "盆栽", 1, 60, 0, 3),
        (20002, "休息长椅", 2, 120, 0, 7),
        (20003, "落地灯", 7, 400, 0, 25),
        (20004, "购物车", 9, 600, 0, 40),
        (20005, "气球拱门", 11, 900, 0, 64),
        (20006, "自动售货机", 13, 1300, 0, 100),
        (20007, "大型绿植", 15, 1800, 0, 150),
        (20008, "促销台", 17, 2400, 0, 220),
        (20009, "水族箱", 19, 0, 20, 240),
        (20010, "钢琴", 21, 3800, 0, 380),
        (20011, "旋转木马", 23, 0, 30, 400),
        (20012, "圣诞树", 25, 5500, 0, 600),
        (20013, "咖啡吧台", 27, 0, 40, 640),
        (20014, "雕像", 29, 8000, 0, 1000),
        (20015, "水晶吊灯", 30, 0, 60, 1100),
    ];

    /// <summary>
    /// Sub-page 1 belongs to these furnishings; floors take 2, wallpapers 3 and hangings 4. The
    /// aquarium, 20009, costs 20 bills and sells back for 200 coins, while the 60-coin plant,
    /// 20001, returns 20.
    /// </summary>
    public static List<DecorationData> Decorations() => DecorationRows.Select(d => new DecorationData
    {
        id = d.id, name = d.name, openLevel = d.level, subPage = 1, icon = d.id.ToString(), prefab = d.id.ToString(),
        hearts = d.hearts, consumptions = Price(d.coins, d.bills), consumptionNums = PriceNums(d.coins, d.bills),
        recycleRewards = [Item.Coin], recycleRewardNums = [RefundCoins(d.coins, d.bills)],
    }).ToList();

    /// <summary>
    /// Columns run as in DecorationRows: id, name, level, coins, bills, hearts. Prices are low
    /// here, so the integer division in the refund shows: 10 coins return 3, and 2 bills return 20.
    /// </summary>
    static readonly (int id, string name, int level, int coins, int bills, int hearts)[] FloorRows =
    [
        (40001, "木地板", 1, 10, 0, 1),
        (40002, "格子瓷砖", 4, 25, 0, 3),
        (40003, "大理石地板", 10, 60, 0, 8),
        (40004, "拼花地板", 16, 0, 2, 10),
        (40005, "金色地砖", 24, 0, 3, 16),
    ];

    /// <summary>
    /// Has the same tuple shape as FloorRows, which is what lets Covering serve both; a column
    /// added to one must be added to the other and to Covering's parameter.
    /// </summary>
    static readonly (int id, string name, int level, int coins, int bills, int hearts)[] WallpaperRows =
    [
        (50001, "条纹墙纸", 2, 20, 0, 1),
        (50002, "碎花墙纸", 6, 50, 0, 3),
        (50003, "砖墙墙纸", 12, 120, 0, 8),
        (50004, "森林墙纸", 20, 0, 3, 10),
        (50005, "星空墙纸", 28, 300, 0, 24),
    ];

    /// <summary>
    /// Same columns again, but these rows become HangingData, which has offsets that a covering
    /// lacks, so Hangings projects them itself.
    /// </summary>
    static readonly (int id, string name, int level, int coins, int bills, int hearts)[] HangingRows =
    [
        (30001, "挂钟", 3, 80, 0, 3),
        (30002, "风景画", 8, 250, 0, 10),
        (30003, "促销海报", 15, 700, 0, 30),
        (30004, "霓虹灯牌", 25, 0, 10, 36),
    ];

    /// <summary>
    /// Shared by Floors and Wallpapers, whose rows differ only in their data and sub-page. The
    /// caller passes the sub-page because the tuple does not hold it.
    /// </summary>
    static CoveringData Covering((int id, string name, int level, int coins, int bills, int hearts) c, int subPage) => new()
    {
        id = c.id, name = c.name, openLevel = c.level, subPage = subPage, icon = c.id.ToString(), image = c.id.ToString(),
        hearts = c.hearts, consumptions = Price(c.coins, c.bills), consumptionNums = PriceNums(c.coins, c.bills),
        recycleRewards = [Item.Coin], recycleRewardNums = [RefundCoins(c.coins, c.bills)],
    };

    /// <summary>
    /// The 2 puts floors on their own sub-page; swapping it with the 3 below would exchange the two
    /// groups.
    /// </summary>
    public static List<CoveringData> Floors() => FloorRows.Select(f => Covering(f, 2)).ToList();
    /// <summary>
    /// Wallpapers use Covering's refund too: 50001 costs 20 coins and returns 6, 50004 costs 3
    /// bills and returns 30.
    /// </summary>
    public static List<CoveringData> Wallpapers() => WallpaperRows.Select(w => Covering(w, 3)).ToList();

    /// <summary>
    /// Both offsets are written as 0 for all hangings, so a piece that needs shifting needs a new
    /// column in HangingRows.
    /// </summary>
    public static List<HangingData> Hangings() => HangingRows.Select(h => new HangingData
    {
        id = h.id, name = h.name, openLevel = h.level, subPage = 4, icon = h.id.ToString(), image = h.id.ToString(),
        offsetX = 0, offsetY = 0, hearts = h.hearts,
        consumptions = Price(h.coins, h.bills), consumptionNums = PriceNums(h.coins, h.bills),
        recycleRewards = [Item.Coin], recycleRewardNums = [RefundCoins(h.coins, h.bills)],
    }).ToList();

    /// <summary>
    /// Market levels: the room grows one cell each way per level, from 8 × 8. Hearts, bought with coins, set the pace;
    /// the few nails, hammers and planks come with the level rewards and the trains. Shelf limits are per
    /// category in category order (checkstands, food, sundries, drink, fresh, cloth, fruit).
    /// </summary>
    static readonly (int hearts, int[] materials, int clients, int[] limits)[] LevelRows =
    [
        (20, [1, 1, 1], 4, [1, 2, 1, 1, 1, 1, 1]),
        (60, [1, 1, 1], 5, [1, 3, 1, 1, 2, 1, 1]),
        (150, [2, 2, 2], 6, [2, 3, 2, 2, 2, 1, 2]),
        (300, [2, 2, 2], 8, [2, 4, 2, 2, 3, 2, 2]),
        (600, [2, 2, 2], 9, [2, 4, 2, 3, 3, 2, 3]),
        (3000, [2, 2, 2], 10, [3, 5, 3, 3, 4, 2, 3]),
        (7000, [2, 2, 2], 12, [3, 5, 3, 4, 4, 3, 4]),
        (15000, [3, 3, 3], 13, [3, 6, 4, 4, 5, 3, 4]),
        (30000, [3, 3, 3], 14, [4, 6, 4, 5, 5, 4, 5]),
        (0, [], 16, [4, 7, 5, 5, 6, 4, 5]),
    ];

    /// <summary>
    /// Side of the square room at market level 1. MarketLevels adds the row index, so the tenth row
    /// is 17 × 17.
    /// </summary>
    public const int FirstRoomSize = 8;

    /// <summary>
    /// The level comes from the row's position, so inserting a row renumbers those after it. A
    /// limits array needs seven entries, one for each category number in shelfs. The last row has
    /// no materials, and the length test then leaves the material ids empty too, keeping both lists
    /// equally long. Progression.Levels caps marketLevel at 10, so an eleventh row would need that
    /// cap raised.
    /// </summary>
    public static List<MarketLevelData> MarketLevels() => LevelRows.Select((m, i) => new MarketLevelData
    {
        level = i + 1, sizeLong = FirstRoomSize + i, sizeWide = FirstRoomSize + i,
        shelfs = [1, 2, 3, 4, 5, 6, 7], shelfLimits = m.limits.ToList(),
        hearts = m.hearts,
        materials = m.materials.Length > 0 ? [Item.Nail, Item.Hammer, Item.Wood] : [],
        materialNums = m.materials.ToList(),
        clientNum = m.clients,
    }).ToList();

    // Streetscape sub-pages: 1 plants, 2 buildings, 3 sceneries, 4 roadsides, 5 pools, 6 roads, 7 famous, 8 others.
    static readonly (int id, string name, int subPage, int level, int coins, int bills, int env)[] StreetRows =
    [
        (10001, "小树", 1, 1, 30, 0, 5),
        (10002, "花坛", 1, 2, 60, 0, 11),
        (10003, "灌木丛", 1, 5, 150, 0, 33),
        (10004, "樱花树", 1, 16, 1200, 0, 375),
        (10101, "小木屋", 2, 6, 400, 0, 92),
        (10102, "风车", 2, 11, 900, 0, 250),
        (10103, "谷仓", 2, 22, 2600, 0, 870),
        (10201, "假山", 3, 8, 500, 0, 125),
        (10202, "彩虹桥", 3, 17, 0, 15, 500),
        (10301, "路灯", 4, 3, 80, 0, 16),
        (10302, "邮筒", 4, 9, 300, 0, 78),
        (10401, "小池塘", 5, 7, 450, 0, 108),
        (10402, "喷泉", 5, 14, 1500, 0, 455),
        (10403, "黄金喷泉", 5, 30, 0, 50, 4600),
        (10501, "石板路", 6, 4, 14, 0, 3),
        (10502, "花砖路", 6, 10, 60, 0, 16),
        (10601, "钟楼", 7, 20, 0, 30, 1100),
        (10602, "摩天轮", 7, 26, 9000, 0, 3300),
        (10701, "稻草人", 8, 12, 600, 0, 175),
        (10702, "热气球", 8, 18, 0, 20, 700),
        (10703, "灯塔", 8, 29, 0, 40, 3600),
    ];

    /// <summary>
    /// Lists the player levels at which a piece's limit changes: its opening level, then every
    /// fourth level, at most eight entries and none above the top level. Opening at 16 gives 16,
    /// 20, 24, 28; opening at 30 gives just 30; opening at 1 gives eight entries ending at 29.
    /// </summary>
    static List<int> StreetLimitLevels(int open) => Enumerable.Range(0, 8).Select(k => open + 4 * k).TakeWhile(l => l <= Progression.TopLevel).ToList();

    /// <summary>
    /// The limit numbers are counted off the same level list, so both lists have equal length.
    /// Sub-page 6, the roads, starts at 40 and gains 10 a step; the rest start at 5 and gain 2.
    /// Road 10501 opens at level 4 and so runs from 40 to 100 at level 28; tree 10104 opens at 16
    /// and gets 5, 7, 9, 11.
    /// </summary>
    public static List<StreetscapeData> Streetscapes() => StreetRows.Select(s => new StreetscapeData
    {
        id = s.id, name = s.name, openLevel = s.level,
        // Roads are laid by the dozen; other pieces are few. Both allow more every four levels, so a coin-priced piece
        // stays under its limit as the farm grows.
        limitLevels = StreetLimitLevels(s.level), limitNums = StreetLimitLevels(s.level).Select((_, k) => (s.subPage == 6 ? 40 : 5) + k * (s.subPage == 6 ? 10 : 2)).ToList(),
        subPage = s.subPage, consumptions = Price(s.coins, s.bills), consumptionNums = PriceNums(s.coins, s.bills),
        icon = s.id.ToString(), prefab = s.id.ToString(), env = s.env,
        recycleRewards = [Item.Coin], recycleRewardNums = [RefundCoins(s.coins, s.bills)],
    }).ToList();
}
