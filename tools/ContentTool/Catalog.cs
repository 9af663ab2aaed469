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
    public sealed record Plot(int Id, string Name, int SubPage, int Level, int Seconds, int Cost, int Env,
        string Product, int Shelf, int Price, int Yield, int Exp);

    /// <summary>Plots with their prices, experience and costs from <see cref="Curve"/>.</summary>
    public static readonly Plot[] Plots = Curve.Price(PlotRows());

    /// <summary>Workshops with their recipes' prices and experience and their costs from <see cref="Curve"/>.</summary>
    public static readonly Shop[] Workshops = Curve.Price(ShopRows(), Plots);

    // Costs, prices and experience are left at 0 here: the curve fills them from the level, time and yield.
    static Plot[] PlotRows() =>
    [
        new(1201, "鸡舍", Animals, 1, 30, 0, 10, "鸡蛋", ShelfCategory.Food, 0, 2, 0),
        new(1001, "麦田", Crops, 1, 45, 0, 5, "小麦", ShelfCategory.Food, 0, 3, 0),
        new(1002, "玉米地", Crops, 2, 90, 0, 8, "玉米", ShelfCategory.Food, 0, 3, 0),
        new(1003, "胡萝卜地", Crops, 3, 150, 0, 10, "胡萝卜", ShelfCategory.Fresh, 0, 3, 0),
        new(1101, "苹果树", Trees, 4, 240, 0, 15, "苹果", ShelfCategory.Fruit, 0, 4, 0),
        new(1202, "牛棚", Animals, 5, 360, 0, 20, "牛奶", ShelfCategory.Drink, 0, 2, 0),
        new(1004, "棉花田", Crops, 6, 300, 0, 15, "棉花", ShelfCategory.Sundries, 0, 3, 0),
        new(1102, "橙子树", Trees, 7, 420, 0, 20, "橙子", ShelfCategory.Fruit, 0, 4, 0),
        new(1005, "甘蔗田", Crops, 8, 480, 0, 20, "甘蔗", ShelfCategory.Sundries, 0, 3, 0),
        new(1203, "羊圈", Animals, 9, 600, 0, 25, "羊毛", ShelfCategory.Cloth, 0, 2, 0),
        new(1006, "番茄地", Crops, 10, 600, 0, 20, "番茄", ShelfCategory.Fresh, 0, 3, 0),
        new(1103, "香蕉树", Trees, 11, 720, 0, 25, "香蕉", ShelfCategory.Fruit, 0, 4, 0),
        new(1204, "猪圈", Animals, 12, 900, 0, 30, "猪肉", ShelfCategory.Fresh, 0, 2, 0),
        new(1007, "土豆地", Crops, 13, 900, 0, 25, "土豆", ShelfCategory.Fresh, 0, 3, 0),
        new(1205, "蜂房", Animals, 14, 1200, 0, 30, "蜂蜜", ShelfCategory.Sundries, 0, 2, 0),
        new(1104, "葡萄架", Trees, 15, 1200, 0, 30, "葡萄", ShelfCategory.Fruit, 0, 4, 0),
        new(1008, "大豆田", Crops, 16, 1200, 0, 25, "大豆", ShelfCategory.Food, 0, 3, 0),
        new(1206, "鸭舍", Animals, 18, 1500, 0, 35, "羽毛", ShelfCategory.Sundries, 0, 2, 0),
        new(1105, "樱桃树", Trees, 19, 1800, 0, 35, "樱桃", ShelfCategory.Fruit, 0, 4, 0),
        new(1009, "茶园", Crops, 20, 3600, 0, 30, "茶叶", ShelfCategory.Drink, 0, 3, 0),
        new(1207, "鱼塘", Animals, 22, 5400, 0, 40, "鲜鱼", ShelfCategory.Fresh, 0, 2, 0),
        new(1106, "芒果树", Trees, 23, 5400, 0, 40, "芒果", ShelfCategory.Fruit, 0, 4, 0),
        new(1010, "辣椒地", Crops, 24, 4800, 0, 35, "辣椒", ShelfCategory.Fresh, 0, 3, 0),
        new(1107, "咖啡树", Trees, 27, 7200, 0, 45, "咖啡豆", ShelfCategory.Drink, 0, 4, 0),
    ];

    /// <summary>A workshop recipe: its inputs by product name, its time and its good.</summary>
    public sealed record Recipe(string Product, int Level, int Seconds, int Shelf, int Price, int Exp, int Rank,
        params (string Input, int Count)[] Inputs);

    public sealed record Shop(int Id, string Name, string Desc, int SubPage, int Level, int Build, int Cost, int Env,
        Recipe[] Recipes);

    static Shop[] ShopRows() =>
    [
        // The bakery holds 15 environment value: what a player keeps who filled every plot the first two levels allow,
        // so level 3's tutorial can always build it.
        new(2001, "面包房", "用小麦和鸡蛋烤出香喷喷的面包和点心。", FoodFactory, 3, 60, 0, 15,
        [
            new("面包", 3, 90, ShelfCategory.Food, 0, 0, 2, ("小麦", 3), ("鸡蛋", 1)),
            new("饼干", 6, 180, ShelfCategory.Food, 0, 0, 2, ("小麦", 2), ("牛奶", 1)),
            new("蛋糕", 12, 600, ShelfCategory.Food, 0, 0, 3, ("小麦", 2), ("鸡蛋", 3), ("牛奶", 1), ("白糖", 1)),
        ]),
        new(2002, "乳品厂", "把新鲜牛奶加工成奶酪、黄油和酸奶。", FoodFactory, 6, 300, 0, 30,
        [
            new("奶酪", 6, 300, ShelfCategory.Food, 0, 0, 2, ("牛奶", 3)),
            new("黄油", 9, 240, ShelfCategory.Food, 0, 0, 2, ("牛奶", 2)),
            new("酸奶", 12, 480, ShelfCategory.Drink, 0, 0, 3, ("牛奶", 2), ("白糖", 1)),
        ]),
        new(2003, "制糖厂", "把甘蔗熬成白糖，再做成五颜六色的糖果。", FoodFactory, 8, 600, 0, 30,
        [
            new("白糖", 8, 240, ShelfCategory.Sundries, 0, 0, 2, ("甘蔗", 2)),
            new("糖果", 10, 420, ShelfCategory.Sundries, 0, 0, 2, ("白糖", 1), ("橙子", 2)),
        ]),
        new(2004, "果汁厂", "新鲜水果榨成的果汁，顾客最爱。", DrinkFactory, 7, 300, 0, 30,
        [
            new("苹果汁", 7, 180, ShelfCategory.Drink, 0, 0, 2, ("苹果", 3)),
            new("橙汁", 8, 240, ShelfCategory.Drink, 0, 0, 2, ("橙子", 3)),
            new("番茄汁", 11, 420, ShelfCategory.Drink, 0, 0, 2, ("番茄", 3)),
            new("葡萄汁", 15, 600, ShelfCategory.Drink, 0, 0, 3, ("葡萄", 3)),
        ]),
        new(2005, "纺织厂", "把棉花和羊毛纺成布料和毛线。", Textile, 9, 900, 0, 35,
        [
            new("棉布", 9, 360, ShelfCategory.Cloth, 0, 0, 2, ("棉花", 3)),
            new("毛线", 10, 420, ShelfCategory.Cloth, 0, 0, 2, ("羊毛", 2)),
        ]),
        new(2006, "服装厂", "用布料和毛线缝制时髦的衣服。", Textile, 13, 1200, 0, 40,
        [
            new("T恤", 13, 600, ShelfCategory.Cloth, 0, 0, 3, ("棉布", 2)),
            new("毛衣", 14, 900, ShelfCategory.Cloth, 0, 0, 3, ("毛线", 2)),
            new("羽绒服", 18, 1500, ShelfCategory.Cloth, 0, 0, 3, ("棉布", 2), ("羽毛", 3)),
        ]),
        new(2007, "熟食店", "制作香肠、豆腐和鱼丸等熟食。", FoodFactory, 16, 1800, 0, 40,
        [
            new("香肠", 16, 900, ShelfCategory.Fresh, 0, 0, 3, ("猪肉", 2)),
            new("豆腐", 17, 900, ShelfCategory.Fresh, 0, 0, 3, ("大豆", 3)),
            new("鱼丸", 28, 2400, ShelfCategory.Fresh, 0, 0, 3, ("鲜鱼", 2), ("土豆", 2)),
        ]),
        new(2008, "蜡烛坊", "用蜂蜡和羽毛制作温馨的家居小物。", Textile, 18, 1800, 0, 40,
        [
            new("蜂蜡蜡烛", 18, 1200, ShelfCategory.Sundries, 0, 0, 3, ("蜂蜜", 2)),
            new("羽毛枕头", 21, 1500, ShelfCategory.Sundries, 0, 0, 3, ("羽毛", 2), ("棉布", 1)),
        ]),
        new(2009, "零食工厂", "薯片、爆米花和番茄酱，一样都不能少。", FoodFactory, 19, 2400, 0, 45,
        [
            new("薯片", 19, 1200, ShelfCategory.Food, 0, 0, 3, ("土豆", 3)),
            new("爆米花", 21, 1200, ShelfCategory.Food, 0, 0, 3, ("玉米", 4), ("白糖", 1)),
            new("番茄酱", 22, 1500, ShelfCategory.Sundries, 0, 0, 3, ("番茄", 3), ("白糖", 1)),
        ]),
        new(2010, "茶饮坊", "泡好茶、煮咖啡，做一杯清凉的冰沙。", DrinkFactory, 20, 3600, 0, 50,
        [
            new("绿茶", 20, 1800, ShelfCategory.Drink, 0, 0, 3, ("茶叶", 2)),
            new("奶茶", 21, 1800, ShelfCategory.Drink, 0, 0, 3, ("茶叶", 1), ("牛奶", 2), ("白糖", 1)),
            new("芒果冰沙", 24, 2400, ShelfCategory.Drink, 0, 0, 3, ("芒果", 2), ("牛奶", 1)),
            new("咖啡", 27, 3600, ShelfCategory.Drink, 0, 0, 3, ("咖啡豆", 2), ("牛奶", 1)),
        ]),
        new(2011, "果酱厂", "把水果和辣椒熬成香浓的酱料。", FoodFactory, 25, 3600, 0, 50,
        [
            new("樱桃果酱", 25, 2400, ShelfCategory.Food, 0, 0, 3, ("樱桃", 3), ("白糖", 1)),
            new("辣椒酱", 26, 2400, ShelfCategory.Sundries, 0, 0, 3, ("辣椒", 3), ("白糖", 1)),
        ]),
    ];

    /// <summary>Product id by name: plot products first (id = plot × 100 + 1), then recipes in order.</summary>
    public static Dictionary<string, int> ProductIds()
    {
        var ids = new Dictionary<string, int>();
        foreach (var p in Plots) ids.Add(p.Product, p.Id * 100 + 1);
        foreach (var w in Workshops)
            for (var i = 0; i < w.Recipes.Length; i++) ids.Add(w.Recipes[i].Product, w.Id * 100 + i + 1);
        return ids;
    }
}
