namespace Zorvat.ContentTool;

/// <summary>Player levels, warehouse and land expansion, trains, gift boxes, tasks and tutorial.</summary>
public static class Progression
{
    public const int TopLevel = 30;

    /// <summary>Experience needed to leave each level; the top level needs none.</summary>
    static readonly int[] LevelUpExp =
    [
        15, 60, 110, 170, 750, 1150, 1600, 2150, 2800, 3400,
        4000, 4700, 5400, 6200, 7100, 8000, 9000, 10000, 11100, 12200,
        13400, 14600, 15900, 17200, 18600, 20000, 21500, 23000, 24600, 0,
    ];

    public static int ExpToLeave(int level) => level >= 1 && level <= TopLevel ? LevelUpExp[level - 1] : 0;

    /// <summary>The level a player starting at level 1 reaches with <paramref name="exp"/> experience.</summary>
    public static int LevelWith(long exp)
    {
        var level = 1;
        while (level < TopLevel && exp >= ExpToLeave(level)) exp -= ExpToLeave(level++);
        return level;
    }

    /// <summary>Materials handed out when leaving a level, so each expansion can start before the trains run; the land
    /// tools come from level 4 on, so the first block of land opens at level 5.</summary>
    static (int[] ids, int[] nums) LevelMaterials(int level) => level switch
    {
        1 => ([Item.Nail, Item.Hammer, Item.Wood], [2, 2, 2]),
        2 => ([Item.Nail, Item.Wood], [1, 1]),
        3 => ([Item.Brick, Item.Glass, Item.Screw, Item.Hammer], [2, 2, 2, 1]),
        4 => ([Item.Saw, Item.Shovel, Item.Axe, Item.Nail, Item.Hammer, Item.Wood], [1, 1, 1, 2, 2, 2]),
        < 10 => Group(level % 3, level % 3 == 1 ? 2 : 3),
        // From level 10 two of each of two groups a level, in turn: the land tools and the warehouse's materials
        // twice every three levels, and one of each of the market's (it asks few) once. The trains bring the rest.
        _ => (level % 3) switch
        {
            0 => Join(Group(0, 2), Group(1, 2)),
            1 => Group(1, 2),
            _ => Join(Group(2, 1), Group(0, 2)),
        },
    };

    static readonly int[][] MaterialGroups =
        [[Item.Saw, Item.Shovel, Item.Axe], [Item.Brick, Item.Glass, Item.Screw], [Item.Nail, Item.Hammer, Item.Wood]];

    static (int[] ids, int[] nums) Group(int which, int n) => (MaterialGroups[which], [n, n, n]);

    static (int[] ids, int[] nums) Join((int[] ids, int[] nums) a, (int[] ids, int[] nums) b) => ([.. a.ids, .. b.ids], [.. a.nums, .. b.nums]);

    /// <summary>
    /// Coins that leaving a level pays at least, so the next level's tutorial can build what it shows however
    /// little the player kept: leaving level 1 pays for a wheat field (95), leaving level 2 for the bakery (390).
    /// </summary>
    static int TutorialCoins(int level) => level == 2 ? 400 : 0;

    /// <summary>Goods that leaving level 3 brings: the most the first truck orders ask (eggs and wheat, 5 each),
    /// so level 4's tutorial sends its first delivery whatever the warehouse held.</summary>
    static (int[] ids, int[] nums) TutorialGoods(int level) => level == 3 ? ([120101, 100101], [5, 5]) : ([], []);

    public static List<LevelData> Levels()
    {
        var rows = new List<LevelData>();
        for (var level = 1; level <= TopLevel; level++)
        {
            var row = new LevelData
            {
                level = level, levelUpExp = LevelUpExp[level - 1], marketLevel = Math.Min(10, 1 + (level - 1) / 3),
            };
            if (level < TopLevel)
            {
                var (ids, nums) = LevelMaterials(level);
                var (goods, goodsNums) = TutorialGoods(level);
                row.rewards = [Item.Coin, Item.Bill, .. ids, .. goods];
                row.rewardNums = [Math.Max(60 + 40 * level, TutorialCoins(level)), level % 5 == 0 ? 10 : 2, .. nums, .. goodsNums];
            }
            // Orders: general orders only at first; tall orders from 10, grande orders from 18.
            row.stationOrderNum = level < 10 ? 4 : level < 18 ? 5 : 6;
            if (level >= 10) { row.stationTallOrderProb = 0.3f; row.stationTallOrderNum = 1; }
            if (level >= 18) { row.stationGrandeOrderProb = 0.2f; row.stationGrandeOrderNum = 1; }
            row.stationOrderKindNums = level switch
            {
                < 4 => ["1~2", "1", "1"],
                < 10 => ["1~3", "2", "2"],
                < 18 => ["2~3", "2~3", "2"],
                _ => ["2~4", "2~3", "2~4"],
            };
            // Train returns: amount of each farm-expansion material, then of each other material.
            row.railwayRewardCounts = level < 10 ? ["2~3", "2~3"] : level < 20 ? ["4~6", "3~5"] : ["5~8", "4~6"];
            (int[] lines, int[] weights) trips = level switch
            {
                < 10 => ([1, 2], [7, 3]),
                < 20 => ([1, 2, 3, 4], [4, 3, 2, 1]),
                _ => ([2, 3, 4, 5, 6], [3, 3, 2, 1, 1]),
            };
            row.railwayMainlineIDs = trips.lines.ToList();
            row.railwayMainlineWeights = trips.weights.ToList();
            rows.Add(row);
        }
        return rows;
    }

    public static List<WarehouseLevelData> WarehouseLevels()
    {
        var rows = new List<WarehouseLevelData>();
        const int levels = 20;
        var space = 100;
        for (var i = 0; i < levels; i++)
        {
            var row = new WarehouseLevelData { level = i + 1, space = space };
            if (i < levels - 1)
            {
                row.materials = [Item.Brick, Item.Glass, Item.Screw];
                row.materialNums = [1 + i / 4, 1 + i / 4, 1 + i / 5];
            }
            rows.Add(row);
            space += i < 9 ? 50 : 100;
        }
        return rows;
    }

    public static List<UnlockBlockData> UnlockBlocks() => Enumerable.Range(0, 24).Select(i => new UnlockBlockData
    {
        sn = i + 1,
        materials = [Item.Coin, Item.Saw, Item.Shovel, Item.Axe],
        materialNums = [300 + 300 * i, 1 + i / 5, 1 + i / 5, 1 + i / 6],
    }).ToList();

    public static List<RailwayMainLineData> MainLines() =>
    [
        // Short trips first: a new player sees a train come back within minutes.
        new() { id = 1, destination = "青草镇", elapsedTime = 3 },
        new() { id = 2, destination = "枫叶港", elapsedTime = 10 },
        new() { id = 3, destination = "星光城", elapsedTime = 20 },
        new() { id = 4, destination = "白云山庄", elapsedTime = 30 },
        new() { id = 5, destination = "金沙湾", elapsedTime = 60 },
        new() { id = 6, destination = "雪松岭", elapsedTime = 90 },
    ];

    internal static readonly int[] AllMaterials =
        [Item.Saw, Item.Shovel, Item.Axe, Item.Brick, Item.Glass, Item.Screw, Item.Nail, Item.Hammer, Item.Wood];

    public static List<GiftBoxData> GiftBoxes() =>
    [
        new()
        {
            id = 60000, name = "木质礼盒", icon = "60000", type = 1, quality = 1, sourceFrom = 1,
            staticReward = [Item.Coin], staticNum = ["80|150"],
            randomReward = [Item.Bill, .. AllMaterials], randomNum = ["1|2", .. AllMaterials.Select(_ => "1|1")],
            randomWeight = [10, .. AllMaterials.Select(_ => 10)],
            countDown = 15,
        },
        new()
        {
            id = 60001, name = "白银礼盒", icon = "60001", type = 1, quality = 2, sourceFrom = 1,
            staticReward = [Item.Coin, Item.Exp], staticNum = ["200|400", "10|20"],
            randomReward = [Item.Bill, .. AllMaterials], randomNum = ["2|4", .. AllMaterials.Select(_ => "1|2")],
            randomWeight = [10, .. AllMaterials.Select(_ => 10)],
            countDown = 60,
        },
        new()
        {
            id = 60002, name = "黄金礼盒", icon = "60002", type = 1, quality = 3, sourceFrom = 1,
            staticReward = [Item.Coin, Item.Bill], staticNum = ["500|800", "3|6"],
            randomReward = [.. AllMaterials], randomNum = [.. AllMaterials.Select(_ => "2|3")],
            randomWeight = [.. AllMaterials.Select(_ => 10)],
            countDown = 180,
        },
    ];

    /// <summary>
    /// The tutorial of levels 1 to 5: harvest the hen house and stock a shelf, build a wheat field, build the
    /// bakery, open the order center and send its first delivery, then load the first train. Each level's steps
    /// can be done from any state a player starts it in: the wheat field's limit and the rewards of levels 1 to
    /// 3 leave room and means for what the next level builds and delivers. Map anchors are the
    /// buildings' ids, UI anchors the names the templates give their buttons.
    /// </summary>
    public static List<TutorialData> Tutorials()
    {
        TutorialData Talk(int level, int step, string text, int npc = 1) => new() { level = level, step = step, npc = npc, talk = text };
        TutorialData Map(int level, int step, string anchor, float size = 6) =>
            new() { level = level, step = step, lookAtIsoObj = anchor, cameraSize = size, radius = 120, sizeW = 220, sizeH = 220 };
        TutorialData Ui(int level, int step, string anchor, float radius = 80) =>
            new() { level = level, step = step, lookAtUIObj = anchor, radius = radius };
        return
        [
            Talk(1, 1, "欢迎来到你的农场！我是小美，让我带你熟悉一下吧。"),
            Talk(1, 1, "鸡舍里的鸡蛋成熟了，点击鸡舍收获吧！"),
            Map(1, 1, "1201"),
            Talk(1, 2, "鸡蛋收进仓库啦。点击货架，把鸡蛋摆上去，顾客就会来购买。"),
            Map(1, 2, "5101"),
            Ui(1, 2, "exhibit_120101", 70),
            Talk(1, 3, "太棒了！顾客买走商品后，收入会存进收银台，记得常来收取哦。"),

            // A group runs again from its start after a quit, and a building lifted from the catalogue is not kept
            // until its OK: the buy and the OK are one group, so a quit between them buys it again.
            Talk(2, 1, "恭喜升级！我们来建一块麦田，种出更多小麦。点击农场按钮。"),
            Ui(2, 1, "FarmBuildButton", 70),
            Ui(2, 1, "farm_build_tab_1", 60),
            Ui(2, 1, "farm_build_1001", 70),
            Talk(2, 1, "选好位置后，点击对勾把麦田放下。"),
            Ui(2, 1, "1001_editor_ok", 50),
            Talk(2, 2, "麦田建好了！小麦成熟后点击麦田就能收获。", 2),

            Talk(3, 1, "面包房解锁了！用小麦和鸡蛋可以做出香喷喷的面包。", 2),
            Ui(3, 1, "FarmBuildButton", 70),
            Ui(3, 1, "farm_build_tab_2", 60),
            Ui(3, 1, "farm_build_2001", 70),
            Ui(3, 1, "2001_editor_ok", 50),
            Talk(3, 2, "面包房建好后点击它，就能安排生产面包。", 2),

            // The order center is opened on the map (its HUD button only says how while it is closed), then
            // opened again for its orders; the first delivery goes with the goods that leaving level 3 brought.
            Talk(4, 1, "订单中心开放了！卡车会把订单里的货物送出去，换回金币和经验。"),
            Talk(4, 1, "点击地图上的订单中心即可开启。"),
            Map(4, 1, "order_center"),
            Talk(4, 2, "订单中心开好了！点击它，看看有哪些订单吧。"),
            Map(4, 2, "order_center"),
            Talk(4, 2, "备齐订单里的货物，就能派卡车送货啦。"),
            Ui(4, 2, "order_delivery_0", 70),
            Talk(4, 3, "卡车出发啦！送完货，金币和经验就到手了。"),

            Talk(5, 1, "火车站开通了！把仓库里的货物装上车厢，火车会带回建筑材料。", 2),
            Ui(5, 1, "RailwayButton", 70),
            Ui(5, 1, "carriage_0", 70),
            Talk(5, 2, "装满所有车厢，火车就会出发。以后就靠你自己经营啦！", 2),
        ];
    }

    public static List<PlayerPortraitData> Portraits() =>
        new[] { 1, 1, 3, 5, 8, 12, 16, 20 }.Select((lv, i) => new PlayerPortraitData
        {
            id = i + 1, unlockedLevel = lv, icon = (i + 1).ToString(),
        }).ToList();

    public static List<NPCData> Npcs() => [new() { id = 1, name = "小美", portrait = "1" }, new() { id = 2, name = "阿福", portrait = "2" }];
}
