/*
 * Holds the rows of farm plots and workshops and turns them into priced tables. The rows give
 * levels, times, yields and inputs; Curve returns copies with price, experience and cost filled
 * in. Plots must be declared before Workshops, since static fields initialise in textual order and
 * recipe pricing starts from the plots' prices. Recipes refer to their inputs by product name, and
 * ProductIds turns those names into the numeric ids that Economy writes into its tables.
 */
namespace Zorvat.ContentTool;

/// <summary>
/// What the farm grows and the workshops make. A product's id is its maker's id times 100 plus its
/// index, so a plot or workshop id tells where each good comes from. Every sale, order and train value
/// of a product is derived from its market price in <see cref="Economy"/>.
/// </summary>
public static class Catalog
{
    // Farm sub-pages of the build catalogue.
    public const int Crops = 1, Trees = 2, Animals = 3;
    // Workshop sub-pages.
    public const int FoodFactory = 1, DrinkFactory = 2, Textile = 3;

    /// <summary>A production plot and the one product it yields.</summary>
    public sealed record Plot
    {
        /// <summary>
        /// Must be unique: the curve works by sub-page and level, then finds each row again by id
        /// to restore the order written here. Economy also singles out 1001 for the wheat field's
        /// own building limits, so renumbering that row would give it the usual ones.
        /// </summary>
        public required int Id { get; init; }
        public required string Name { get; init; }
        /// <summary>
        /// Also the group in which the curve compares tiers: by rising level, each plot on a page
        /// must earn strictly more coins and experience a minute than the one before. Corn first
        /// rounds to 8 coins, and 8 × 3 / 1.5 minutes is 16 a minute, the same as wheat, so its
        /// price goes up to 9.
        /// </summary>
        public required int SubPage { get; init; }
        /// <summary>
        /// Sets the pay rate, the payback time and the building limits. Two may stand at first,
        /// with one more 4, 8, 14 and 22 levels later while that is at most level 30. A plot
        /// opening at 27 stays at two, because its first raise would fall at 31.
        /// </summary>
        public required int Level { get; init; }
        /// <summary>Growing time.</summary>
        public required int Seconds { get; init; }
        public required int Env { get; init; }
        /// <summary>
        /// Recipes name this text as an input and ProductIds uses it as a dictionary key, so it
        /// must match their spelling exactly and be unique among plots and recipes alike.
        /// </summary>
        public required string Product { get; init; }
        public required int Shelf { get; init; }
        /// <summary>Units a harvest yields.</summary>
        public required int Yield { get; init; }
        // Filled by the curve.
        public int Cost { get; init; }
        /// <summary>
        /// Coins for one unit, not for a harvest. Wheat: 14 a minute × 0.75 minutes / 3 units is
        /// 3.5, which Math.Round takes to the even 4. The cost follows from the rounded price: 4 ×
        /// 3 / 0.75 is 16 a minute, times 6 payback minutes is 96, rounded to the nearest 5 as 95.
        /// </summary>
        public int Price { get; init; }
        /// <summary>
        /// Paid once per harvest whatever the yield, and at least 1. Wheat's 1.5 × 0.75 is 1.125
        /// and rounds to 1.
        /// </summary>
        public int Exp { get; init; }
    }

    /// <summary>Plots with their prices, experience and costs from <see cref="Curve"/>.</summary>
    public static readonly Plot[] Plots = Curve.Price(PlotRows());

    /// <summary>Workshops with their recipes' prices and experience and their costs from <see cref="Curve"/>.</summary>
    public static readonly Shop[] Workshops = Curve.Price(ShopRows(), Plots);

    // Costs, prices and experience are left out here: the curve fills them from the level, time and yield.
    static Plot[] PlotRows() =>
    [
        new() { Id = 1201, Name = "鸡舍", SubPage = Animals, Level = 1, Seconds = 30, Env = 10, Product = "鸡蛋", Shelf = ShelfCategory.Food, Yield = 2 },
        new() { Id = 1001, Name = "麦田", SubPage = Crops, Level = 1, Seconds = 45, Env = 5, Product = "小麦", Shelf = ShelfCategory.Food, Yield = 3 },
        new() { Id = 1002, Name = "玉米地", SubPage = Crops, Level = 2, Seconds = 90, Env = 8, Product = "玉米", Shelf = ShelfCategory.Food, Yield = 3 },
        new() { Id = 1003, Name = "胡萝卜地", SubPage = Crops, Level = 3, Seconds = 150, Env = 10, Product = "胡萝卜", Shelf = ShelfCategory.Fresh, Yield = 3 },
        new() { Id = 1101, Name = "苹果树", SubPage = Trees, Level = 4, Seconds = 240, Env = 15, Product = "苹果", Shelf = ShelfCategory.Fruit, Yield = 4 },
        new() { Id = 1202, Name = "牛棚", SubPage = Animals, Level = 5, Seconds = 360, Env = 20, Product = "牛奶", Shelf = ShelfCategory.Drink, Yield = 2 },
        new() { Id = 1004, Name = "棉花田", SubPage = Crops, Level = 6, Seconds = 300, Env = 15, Product = "棉花", Shelf = ShelfCategory.Sundries, Yield = 3 },
        new() { Id = 1102, Name = "橙子树", SubPage = Trees, Level = 7, Seconds = 420, Env = 20, Product = "橙子", Shelf = ShelfCategory.Fruit, Yield = 4 },
        new() { Id = 1005, Name = "甘蔗田", SubPage = Crops, Level = 8, Seconds = 480, Env = 20, Product = "甘蔗", Shelf = ShelfCategory.Sundries, Yield = 3 },
        new() { Id = 1203, Name = "羊圈", SubPage = Animals, Level = 9, Seconds = 600, Env = 25, Product = "羊毛", Shelf = ShelfCategory.Cloth, Yield = 2 },
        new() { Id = 1006, Name = "番茄地", SubPage = Crops, Level = 10, Seconds = 600, Env = 20, Product = "番茄", Shelf = ShelfCategory.Fresh, Yield = 3 },
        new() { Id = 1103, Name = "香蕉树", SubPage = Trees, Level = 11, Seconds = 720, Env = 25, Product = "香蕉", Shelf = ShelfCategory.Fruit, Yield = 4 },
        new() { Id = 1204, Name = "猪圈", SubPage = Animals, Level = 12, Seconds = 900, Env = 30, Product = "猪肉", Shelf = ShelfCategory.Fresh, Yield = 2 },
        new() { Id = 1007, Name = "土豆地", SubPage = Crops, Level = 13, Seconds = 900, Env = 25, Product = "土豆", Shelf = ShelfCategory.Fresh, Yield = 3 },
        new() { Id = 1205, Name = "蜂房", SubPage = Animals, Level = 14, Seconds = 1200, Env = 30, Product = "蜂蜜", Shelf = ShelfCategory.Sundries, Yield = 2 },
        new() { Id = 1104, Name = "葡萄架", SubPage = Trees, Level = 15, Seconds = 1200, Env = 30, Product = "葡萄", Shelf = ShelfCategory.Fruit, Yield = 4 },
        new() { Id = 1008, Name = "大豆田", SubPage = Crops, Level = 16, Seconds = 1200, Env = 25, Product = "大豆", Shelf = ShelfCategory.Food, Yield = 3 },
        new() { Id = 1206, Name = "鸭舍", SubPage = Animals, Level = 18, Seconds = 1500, Env = 35, Product = "羽毛", Shelf = ShelfCategory.Sundries, Yield = 2 },
        new() { Id = 1105, Name = "樱桃树", SubPage = Trees, Level = 19, Seconds = 1800, Env = 35, Product = "樱桃", Shelf = ShelfCategory.Fruit, Yield = 4 },
        new() { Id = 1009, Name = "茶园", SubPage = Crops, Level = 20, Seconds = 3600, Env = 30, Product = "茶叶", Shelf = ShelfCategory.Drink, Yield = 3 },
        new() { Id = 1207, Name = "鱼塘", SubPage = Animals, Level = 22, Seconds = 5400, Env = 40, Product = "鲜鱼", Shelf = ShelfCategory.Fresh, Yield = 2 },
        new() { Id = 1106, Name = "芒果树", SubPage = Trees, Level = 23, Seconds = 5400, Env = 40, Product = "芒果", Shelf = ShelfCategory.Fruit, Yield = 4 },
        new() { Id = 1010, Name = "辣椒地", SubPage = Crops, Level = 24, Seconds = 4800, Env = 35, Product = "辣椒", Shelf = ShelfCategory.Fresh, Yield = 3 },
        new() { Id = 1107, Name = "咖啡树", SubPage = Trees, Level = 27, Seconds = 7200, Env = 45, Product = "咖啡豆", Shelf = ShelfCategory.Drink, Yield = 4 },
    ];

    /// <summary>A workshop recipe: its inputs by product name, its time and its good.</summary>
    public sealed record Recipe
    {
        public required string Product { get; init; }
        /// <summary>
        /// Sets when this recipe opens and the value it adds a minute. It may lie above the
        /// workshop's own level, as with the cake at 12 in a bakery that opens at 3.
        /// </summary>
        public required int Level { get; init; }
        public required int Seconds { get; init; }
        public required int Shelf { get; init; }
        /// <summary>The order center's rank of the good.</summary>
        public required int Rank { get; init; }
        /// <summary>
        /// Each name must be a plot's product or another recipe's. The curve goes over the recipes
        /// until all are priced, so an input may come from a workshop listed later: the cake waits
        /// for sugar from workshop 2003 and is priced on the second pass. Recipes that need each
        /// other, or a name nothing makes, leave a pass without progress, and the curve throws.
        /// </summary>
        public required (string Input, int Count)[] Inputs { get; init; }
        // Filled by the curve.
        public int Price { get; init; }
        public int Exp { get; init; }
    }

    public sealed record Shop
    {
        public required int Id { get; init; }
        public required string Name { get; init; }
        public required string Desc { get; init; }
        /// <summary>
        /// Only places the workshop in the catalogue. Unlike plots, workshops are compared in one
        /// sequence by level, across all sub-pages.
        /// </summary>
        public required int SubPage { get; init; }
        /// <summary>
        /// A second workshop of the kind may stand 12 levels later if that is at most 30: one
        /// opening at 18 gets it at 30, one opening at 19 stays single.
        /// </summary>
        public required int Level { get; init; }
        /// <summary>Building time.</summary>
        public required int Build { get; init; }
        public required int Env { get; init; }
        /// <summary>
        /// Needs at least one entry, and the order matters twice. The first recipe's added coins a
        /// minute set the building cost, and each position gives a product id. Add new recipes at
        /// the end, since inserting one shifts the ids of those after it.
        /// </summary>
        public required Recipe[] Recipes { get; init; }
        // Filled by the curve.
        public int Cost { get; init; }
    }

    /// <summary>
    /// Rows need not be in level order: 2003 opens at 8 and 2004 at 7. The curve compares them
    /// sorted by level, then returns them in the order written here, which the tables follow.
    /// </summary>
    static Shop[] ShopRows() =>
    [
        // The bakery holds 15 environment value: what a player keeps who filled every plot the first two levels allow,
        // so level 3's tutorial can always build it.
        new()
        {
            // Bread's inputs are worth 3 × 4 + 1 × 4 = 16 coins, and 1.5 minutes at level 3 add
            // 1.5 × 16.94 × 1.5, about 38, so its price is 54. That is 25.3 added a minute; over a
            // payback of 2 × 7.66 minutes it comes to about 388, and the building costs 390.
            Id = 2001, Name = "面包房", Desc = "用小麦和鸡蛋烤出香喷喷的面包和点心。", SubPage = FoodFactory, Level = 3, Build = 60, Env = 15,
            Recipes =
            [
                new() { Product = "面包", Level = 3, Seconds = 90, Shelf = ShelfCategory.Food, Rank = 2, Inputs = [("小麦", 3), ("鸡蛋", 1)] },
                new() { Product = "饼干", Level = 6, Seconds = 180, Shelf = ShelfCategory.Food, Rank = 2, Inputs = [("小麦", 2), ("牛奶", 1)] },
                new() { Product = "蛋糕", Level = 12, Seconds = 600, Shelf = ShelfCategory.Food, Rank = 3, Inputs = [("小麦", 2), ("鸡蛋", 3), ("牛奶", 1), ("白糖", 1)] },
            ],
        },
        new()
        {
            Id = 2002, Name = "乳品厂", Desc = "把新鲜牛奶加工成奶酪、黄油和酸奶。", SubPage = FoodFactory, Level = 6, Build = 300, Env = 30,
            Recipes =
            [
                new() { Product = "奶酪", Level = 6, Seconds = 300, Shelf = ShelfCategory.Food, Rank = 2, Inputs = [("牛奶", 3)] },
                new() { Product = "黄油", Level = 9, Seconds = 240, Shelf = ShelfCategory.Food, Rank = 2, Inputs = [("牛奶", 2)] },
                new() { Product = "酸奶", Level = 12, Seconds = 480, Shelf = ShelfCategory.Drink, Rank = 3, Inputs = [("牛奶", 2), ("白糖", 1)] },
            ],
        },
        new()
        {
            Id = 2003, Name = "制糖厂", Desc = "把甘蔗熬成白糖，再做成五颜六色的糖果。", SubPage = FoodFactory, Level = 8, Build = 600, Env = 30,
            Recipes =
            [
                new() { Product = "白糖", Level = 8, Seconds = 240, Shelf = ShelfCategory.Sundries, Rank = 2, Inputs = [("甘蔗", 2)] },
                new() { Product = "糖果", Level = 10, Seconds = 420, Shelf = ShelfCategory.Sundries, Rank = 2, Inputs = [("白糖", 1), ("橙子", 2)] },
            ],
        },
        new()
        {
            Id = 2004, Name = "果汁厂", Desc = "新鲜水果榨成的果汁，顾客最爱。", SubPage = DrinkFactory, Level = 7, Build = 300, Env = 30,
            Recipes =
            [
                new() { Product = "苹果汁", Level = 7, Seconds = 180, Shelf = ShelfCategory.Drink, Rank = 2, Inputs = [("苹果", 3)] },
                new() { Product = "橙汁", Level = 8, Seconds = 240, Shelf = ShelfCategory.Drink, Rank = 2, Inputs = [("橙子", 3)] },
                new() { Product = "番茄汁", Level = 11, Seconds = 420, Shelf = ShelfCategory.Drink, Rank = 2, Inputs = [("番茄", 3)] },
                new() { Product = "葡萄汁", Level = 15, Seconds = 600, Shelf = ShelfCategory.Drink, Rank = 3, Inputs = [("葡萄", 3)] },
            ],
        },
        new()
        {
            Id = 2005, Name = "纺织厂", Desc = "把棉花和羊毛纺成布料和毛线。", SubPage = Textile, Level = 9, Build = 900, Env = 35,
            Recipes =
            [
                new() { Product = "棉布", Level = 9, Seconds = 360, Shelf = ShelfCategory.Cloth, Rank = 2, Inputs = [("棉花", 3)] },
                new() { Product = "毛线", Level = 10, Seconds = 420, Shelf = ShelfCategory.Cloth, Rank = 2, Inputs = [("羊毛", 2)] },
            ],
        },
        new()
        {
            Id = 2006, Name = "服装厂", Desc = "用布料和毛线缝制时髦的衣服。", SubPage = Textile, Level = 13, Build = 1200, Env = 40,
            Recipes =
            [
                new() { Product = "T恤", Level = 13, Seconds = 600, Shelf = ShelfCategory.Cloth, Rank = 3, Inputs = [("棉布", 2)] },
                new() { Product = "毛衣", Level = 14, Seconds = 900, Shelf = ShelfCategory.Cloth, Rank = 3, Inputs = [("毛线", 2)] },
                new() { Product = "羽绒服", Level = 18, Seconds = 1500, Shelf = ShelfCategory.Cloth, Rank = 3, Inputs = [("棉布", 2), ("羽毛", 3)] },
            ],
        },
        new()
        {
            Id = 2007, Name = "熟食店", Desc = "制作香肠、豆腐和鱼丸等熟食。", SubPage = FoodFactory, Level = 16, Build = 1800, Env = 40,
            Recipes =
            [
                new() { Product = "香肠", Level = 16, Seconds = 900, Shelf = ShelfCategory.Fresh, Rank = 3, Inputs = [("猪肉", 2)] },
                new() { Product = "豆腐", Level = 17, Seconds = 900, Shelf = ShelfCategory.Fresh, Rank = 3, Inputs = [("大豆", 3)] },
                new() { Product = "鱼丸", Level = 28, Seconds = 2400, Shelf = ShelfCategory.Fresh, Rank = 3, Inputs = [("鲜鱼", 2), ("土豆", 2)] },
            ],
        },
        new()
        {
            Id = 2008, Name = "蜡烛坊", Desc = "用蜂蜡和羽毛制作温馨的家居小物。", SubPage = Textile, Level = 18, Build = 1800, Env = 40,
            Recipes =
            [
                new() { Product = "蜂蜡蜡烛", Level = 18, Seconds = 1200, Shelf = ShelfCategory.Sundries, Rank = 3, Inputs = [("蜂蜜", 2)] },
                new() { Product = "羽毛枕头", Level = 21, Seconds = 1500, Shelf = ShelfCategory.Sundries, Rank = 3, Inputs = [("羽毛", 2), ("棉布", 1)] },
            ],
        },
        new()
        {
            Id = 2009, Name = "零食工厂", Desc = "薯片、爆米花和番茄酱，一样都不能少。", SubPage = FoodFactory, Level = 19, Build = 2400, Env = 45,
            Recipes =
            [
                new() { Product = "薯片", Level = 19, Seconds = 1200, Shelf = ShelfCategory.Food, Rank = 3, Inputs = [("土豆", 3)] },
                new() { Product = "爆米花", Level = 21, Seconds = 1200, Shelf = ShelfCategory.Food, Rank = 3, Inputs = [("玉米", 4), ("白糖", 1)] },
                new() { Product = "番茄酱", Level = 22, Seconds = 1500, Shelf = ShelfCategory.Sundries, Rank = 3, Inputs = [("番茄", 3), ("白糖", 1)] },
            ],
        },
        new()
        {
            Id = 2010, Name = "茶饮坊", Desc = "泡好茶、煮咖啡，做一杯清凉的冰沙。", SubPage = DrinkFactory, Level = 20, Build = 3600, Env = 50,
            Recipes =
            [
                new() { Product = "绿茶", Level = 20, Seconds = 1800, Shelf = ShelfCategory.Drink, Rank = 3, Inputs = [("茶叶", 2)] },
                new() { Product = "奶茶", Level = 21, Seconds = 1800, Shelf = ShelfCategory.Drink, Rank = 3, Inputs = [("茶叶", 1), ("牛奶", 2), ("白糖", 1)] },
                new() { Product = "芒果冰沙", Level = 24, Seconds = 2400, Shelf = ShelfCategory.Drink, Rank = 3, Inputs = [("芒果", 2), ("牛奶", 1)] },
                new() { Product = "咖啡", Level = 27, Seconds = 3600, Shelf = ShelfCategory.Drink, Rank = 3, Inputs = [("咖啡豆", 2), ("牛奶", 1)] },
            ],
        },
        new()
        {
            Id = 2011, Name = "果酱厂", Desc = "把水果和辣椒熬成香浓的酱料。", SubPage = FoodFactory, Level = 25, Build = 3600, Env = 50,
            Recipes =
            [
                new() { Product = "樱桃果酱", Level = 25, Seconds = 2400, Shelf = ShelfCategory.Food, Rank = 3, Inputs = [("樱桃", 3), ("白糖", 1)] },
                new() { Product = "辣椒酱", Level = 26, Seconds = 2400, Shelf = ShelfCategory.Sundries, Rank = 3, Inputs = [("辣椒", 3), ("白糖", 1)] },
            ],
        },
    ];

    /// <summary>Product id by name: plot products first (id = plot × 100 + 1), then recipes in order.</summary>
    public static Dictionary<string, int> ProductIds()
    {
        var ids = new Dictionary<string, int>();
        // A plot yields one product, so its index is always 1: wheat from plot 1001 is 100101. Add
        // throws on a name already present, so a repeated product stops the tables from being
        // built instead of taking over another's id.
        foreach (var p in Plots) ids.Add(p.Product, p.Id * 100 + 1);
        // Counting starts at 1, as for plots, so the cake, third in workshop 2001, is 200103. Two
        // digits leave room for 99 recipes; a hundredth would give 200200 and run into the next
        // workshop's range.
        foreach (var w in Workshops)
            for (var i = 0; i < w.Recipes.Length; i++) ids.Add(w.Recipes[i].Product, w.Id * 100 + i + 1);
        return ids;
    }
}
