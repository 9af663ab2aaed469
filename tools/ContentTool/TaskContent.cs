/*
 * Generates the task table and the chests for daily activity points. Tasks runs three steps that
 * append to one list: MainTasks, DailyTasks and Achievements. MainTasks walks up the levels with a
 * running lower bound of the player's experience and a set of buildings already stood up, and
 * picks from the farm, workshop and shelf tables what can be asked for at that point. Compose
 * writes missing translations into the shared language dictionary. Ids start at 1001, 2001 and
 * 3001 for the three kinds and must not overlap, as the table is keyed by id.
 */
namespace Zorvat.ContentTool;

/// <summary>
/// Main tasks for every level, daily tasks with their level variants, achievement chains and activity chests.
/// Task titles and descriptions about one building or product are composed from a phrase per action and the
/// thing's own language row, so every composed text gets its four languages here.
/// </summary>
public static class TaskContent
{
    const int Main = 1, Daily = 2, Achieve = 3;
    /// <summary>
    /// The action codes written to opera. Main tasks name product or building ids in requirements,
    /// while daily tasks and the achievement chains repeat the action code there.
    /// </summary>
    const int Gather = 1, UpperShelf = 3, Build = 5, CompleteOrder = 6, Expand = 7, Upgrade = 8, Login = 10, GetBill = 11,
        GetGold = 12, GetProduct = 13, AmbientValue = 15, SatisfiedValue = 16;
    // Icon folders: products, buildings, task icons.
    const int ProductIcons = 2, BuildingIcons = 3, TaskIcons = 19;

    /// <summary>A phrase in the four languages; {P} is the thing, {B} the building, {0} the count.</summary>
    sealed record Phrase(string Zh, string Tw, string En, string Ja);

    /// <summary>
    /// Zh also serves as the key of the language row. The {0} stays in the composed text, since
    /// Compose fills in only {P} and {B}.
    /// </summary>
    static readonly Phrase HarvestName = new("收获{0}个{P}", "收穫{0}個{P}", "Harvest {0} {P}", "{P}を{0}個収穫する");
    static readonly Phrase HarvestDesc = new("{B}里的{P}成熟后点击就能收获，多收获一些吧！", "{B}裡的{P}成熟後點擊就能收穫，多收穫一些吧！",
        "Tap the {B} when its {P} is ready to harvest. Gather plenty!", "{B}の{P}が実ったらタップして収穫しよう！たくさん集めてね。");
    static readonly Phrase MakeName = new("生产{0}个{P}", "生產{0}個{P}", "Make {0} {P}", "{P}を{0}個作る");
    static readonly Phrase MakeDesc = new("在{B}里生产{P}，做好后点击收取。", "在{B}裡生產{P}，做好後點擊收取。",
        "Make {P} in the {B} and tap it to collect when it is done.", "{B}で{P}を作って、できたらタップして受け取ろう。");
    static readonly Phrase StockName = new("上架{0}次{P}", "上架{0}次{P}", "Stock {P} ({0})", "{P}を{0}回陳列する");
    static readonly Phrase StockDesc = new("把{P}摆上货架，顾客就会来购买。", "把{P}擺上貨架，顧客就會來購買。",
        "Put {P} on a shelf and customers will come to buy it.", "{P}を棚に並べると、お客さんが買いに来るよ。");
    static readonly Phrase BuildName = new("建造{0}个{P}", "建造{0}個{P}", "Build {0} {P}", "{P}を{0}つ建てる");
    static readonly Phrase BuildDesc = new("{P}已经解锁，打开建造面板建造一个吧。", "{P}已經解鎖，打開建造面板建造一個吧。",
        "The {P} is unlocked. Open the build panel and build one.", "{P}が解放されたよ。建設パネルから建ててみよう。");

    /// <summary>
    /// For a crop, Name and Id are the product's, while JumpId and Building are the farmland's; a
    /// made product points to its workshop the same way. For a building both pairs mean the
    /// building itself.
    /// </summary>
    sealed record Thing(string Name, int Id, int OpenLevel, int JumpId, string Building);

    public static List<TaskData> Tasks(Tables t, Dictionary<string, LanguageData> language)
    {
        var rows = new List<TaskData>();
        MainTasks(t, language, rows);
        DailyTasks(rows);
        Achievements(rows);
        return rows;
    }

    /// <summary>
    /// Takes one target, so requirementNums holds a single number even when req lists several ids.
    /// The default precondition "0" is also what a product task gets when its level has no building
    /// task.
    /// </summary>
    static TaskData Task(int id, string name, int type, int group, int level, int opera, int[] req, int target,
        int[] rewards, int[] nums, string jump = "", int resPath = 0, string icon = "", string desc = "", int active = 0, int bill = 0,
        string precondition = "0", int role = 1) => new()
    {
        id = id, name = name, role = role, group = group, level = level, type = type, opera = opera, desc = desc,
        resPath = resPath, icon = icon, requirements = req.ToList(), requirementNums = [target], activeValue = active,
        rewards = rewards.ToList(), rewardNums = nums.ToList(), precondition = precondition, jumpPanel = jump, bill = bill,
    };

    /// <summary>
    /// Returns the key to store as a task's name or desc and makes sure a language row exists for
    /// it. With HarvestName and a product named 小麦 the key is 收获{0}个小麦.
    /// </summary>
    static string Compose(Phrase p, Thing thing, Dictionary<string, LanguageData> language)
    {
        // A thing without a language row keeps its table name in the other languages too.
        string Fill(string s, Func<LanguageData, string> column, string fallbackP, string fallbackB) => s
            .Replace("{P}", language.TryGetValue(thing.Name, out var pr) ? column(pr) : fallbackP)
            .Replace("{B}", language.TryGetValue(thing.Building, out var br) ? column(br) : fallbackB);
        var key = p.Zh.Replace("{P}", thing.Name).Replace("{B}", thing.Building);
        // A row that already exists wins, so a translation supplied beforehand is kept. The
        // Chinese column takes the Tw template, as the Zh text is already the id.
        if (!language.ContainsKey(key))
            language[key] = new LanguageData
            {
                id = key,
                Chinese = Fill(p.Tw, r => r.Chinese, thing.Name, thing.Building),
                English = Fill(p.En, r => r.English, thing.Name, thing.Building),
                Japanese = Fill(p.Ja, r => r.Japanese, thing.Name, thing.Building),
            };
        return key;
    }

    /// <summary>
    /// Adds two to four tasks per level from 2 to TopLevel. Here level is what the tasks are filed
    /// under, while at is the least level the player can have by then; at decides what may be asked
    /// and sets the coins and experience.
    /// </summary>
    static void MainTasks(Tables t, Dictionary<string, LanguageData> language, List<TaskData> rows)
    {
        // The hand-written first level: the tutorial's eggs, the first shelf and the first wheat field.
        rows.Add(Task(1001, "收获{0}个鸡蛋", Main, 1, 1, Gather, [120101], 3, [Item.Coin, Item.Exp], [50, 3], "1201", ProductIcons, "120101",
            "鸡舍里的鸡蛋成熟了，点击鸡舍收获吧！", bill: 2));
        rows.Add(Task(1002, "上架{0}次商品", Main, 1, 1, UpperShelf, [120101, 100101], 1, [Item.Coin, Item.Exp], [50, 2], "2", 6, "5101",
            "把仓库里的货物摆上货架，顾客才能买到。", bill: 2));
        // The precondition "1" is the group number of the two tasks above.
        rows.Add(Task(1003, "建造{0}块麦田", Main, 2, 1, Build, [1001], 1, [Item.Coin, Item.Exp], [80, 3], "1001", BuildingIcons, "1001",
            "在农场建造一块麦田，种出更多小麦。", bill: 3, precondition: "1"));

        var products = t.Products.ToDictionary(p => p.id, p => p.name);
        // The second reward of a farmland is taken as its crop, so a farmland row needs at least
        // two rewards.
        var plots = t.Farmlands.Select(f => new Thing(products[f.rewards[1]], f.rewards[1], f.openLevel, f.id, f.name)).ToList();
        var buildings = t.Farmlands.Select(f => new Thing(f.name, f.id, f.openLevel, f.id, f.name))
            .Concat(t.Workshops.Select(w => new Thing(w.name, w.id, w.openLevel, w.id, w.name))).ToList();
        // A product is open only when both its production and its workshop are: levels 3 and 5
        // give 5. First throws for a production that no workshop lists.
        var made = t.Productions.Select(p =>
        {
            var shop = t.Workshops.First(w => w.productions.Contains(p.id));
            return new Thing(products[p.id], p.id, Math.Max(p.openLevel, shop.openLevel), shop.id, shop.name);
        }).ToList();
        // Lowest open level of a shelf per category. Ids below 5100 are left out; the checkstand
        // of the starting layout, 5001, falls in that range.
        var shelfOpen = t.Shelfs.Where(s => s.id >= 5100).GroupBy(s => s.category).ToDictionary(g => g.Key, g => g.Min(s => s.openLevel));
        var productShelf = t.Products.ToDictionary(p => p.id, p => p.shelf);
        bool Stockable(Thing crop, int at) => shelfOpen.TryGetValue(productShelf[crop.Id], out var o) && o <= at;

        // A level's main tasks show once the earlier levels' are claimed, whatever the player's level, so each asks
        // only for what is open at the least level a player can have by then: reached with what the earlier main
        // tasks paid and what their own harvests and products gave.
        long exp = rows.Sum(r => LeastExp(r, t));
        // Buildings the earlier tasks had the player stand up.
        var standing = new HashSet<int>();
        // Harvest and product tasks count their plot or workshop as standing too, so no later task
        // asks to build it. 0 means the task implies no building.
        void Stands(TaskData r)
        {
            var b = r.opera switch
            {
                Build => r.requirements[0],
                Gather => plots.FirstOrDefault(p => p.Id == r.requirements[0])?.JumpId ?? 0,
                GetProduct => made.FirstOrDefault(p => p.Id == r.requirements[0])?.JumpId ?? 0,
                _ => 0,
            };
            if (b != 0) standing.Add(b);
        }
        rows.ForEach(Stands);
        var group = 3;
        for (var level = 2; level <= Progression.TopLevel; level++)
        {
            var at = Progression.LevelWith(exp);
            // Level 2 uses 1021 for building, 1022 for harvest, 1023 for stocking and 1024 for the
            // product; a missing building task still uses up its number. TopLevel has to stay
            // below 100, or the ids run into the daily ones at 2001.
            var id = 1000 + level * 10;
            // Main tasks carry a good part of the experience of the level they show at, so following them paces the game.
            var coins = (int)Math.Round(60 * Math.Pow(1.12, at) / 10) * 10;
            // Integer division: an ExpToLeave of 30 at level 2 gives 2, so the lower limit 2 + at
            // applies and pays 4.
            var xp = Math.Max(2 + at, Progression.ExpToLeave(at) / 15);
            // What the player can do by then: the newest building not stood up yet (a level with none asks no
            // building: one already standing would be done at once), a harvest and a product.
            var newBuilding = buildings.Where(b => b.OpenLevel <= at && !standing.Contains(b.Id))
                .OrderByDescending(b => b.OpenLevel).ThenBy(b => b.Id).FirstOrDefault();
            // The newest crop that also has a shelf. First throws if there is none, so a plot and
            // its shelf must be open from the first pass on; on equal levels the earlier farmland
            // row wins.
            var crop = plots.Where(p => p.OpenLevel <= at && Stockable(p, at)).OrderByDescending(p => p.OpenLevel).First();
            var product = made.Where(p => p.OpenLevel <= at).OrderByDescending(p => p.OpenLevel).FirstOrDefault();
            var bill = 2 + level / 3;
            var first = rows.Count;

            var buildGroup = 0;
            if (newBuilding != null)
            {
                buildGroup = group++;
                rows.Add(Task(++id, Compose(BuildName, newBuilding, language), Main, buildGroup, level, Build, [newBuilding.Id], 1,
                    [Item.Coin, Item.Exp], [coins, xp], newBuilding.Id.ToString(), BuildingIcons, newBuilding.Id.ToString(),
                    Compose(BuildDesc, newBuilding, language), bill: bill, role: 1));
            }
            else id++;

            // Harvest and stocking share a group and role 2. Targets grow by integer steps: level
            // 7 asks for 6 harvested and 2 stockings.
            var harvestGroup = group++;
            rows.Add(Task(++id, Compose(HarvestName, crop, language), Main, harvestGroup, level, Gather, [crop.Id], 3 + level / 2,
                [Item.Coin, Item.Exp], [coins, xp], crop.JumpId.ToString(), ProductIcons, crop.Id.ToString(),
                Compose(HarvestDesc, crop, language), bill: bill, role: 2));
            rows.Add(Task(++id, Compose(StockName, crop, language), Main, harvestGroup, level, UpperShelf, [crop.Id], 1 + level / 6,
                [Item.Coin, Item.Exp], [coins / 2, xp], "2", 6, "5101", Compose(StockDesc, crop, language), bill: bill, role: 2));

            if (product != null)
            {
                // Placed behind the building group through precondition, as the new building may
                // be the workshop this product needs. Level 7 asks for 2.
                rows.Add(Task(++id, Compose(MakeName, product, language), Main, group++, level, GetProduct, [product.Id], 1 + level / 5,
                    [Item.Coin, Item.Exp, Item.Bill], [coins, xp, 1], product.JumpId.ToString(), ProductIcons, product.Id.ToString(),
                    Compose(MakeDesc, product, language), bill: bill, precondition: buildGroup.ToString(), role: 1));
            }
            // Both updates must follow the picks above, so that a level does not count on its own
            // rewards; the next one starts from the raised experience and passes over the
            // buildings just covered.
            exp += rows.Skip(first).Sum(r => LeastExp(r, t));
            rows.Skip(first).ToList().ForEach(Stands);
        }
    }

    /// <summary>The experience a main task gives at the least: its reward, and what its own harvests or products pay.</summary>
    static long LeastExp(TaskData task, Tables t)
    {
        static int Exp(List<int> ids, List<int> nums) => ids.Zip(nums).Where(p => p.First == Item.Exp).Sum(p => p.Second);
        var target = task.requirementNums[0];
        var id = task.requirements[0];
        // Harvests are rounded up: 4 crops at 3 per harvest take (4 + 3 - 1) / 3 = 2 harvests, so
        // the yield must not be 0. The smallest figure among farmlands with the same crop keeps
        // this a lower bound, and DefaultIfEmpty gives 0 where Min would throw on no match.
        var own = task.opera switch
        {
            Gather => t.Farmlands.Where(f => f.rewards[1] == id)
                .Select(f => (target + f.rewardNums[1] - 1) / f.rewardNums[1] * Exp(f.rewards, f.rewardNums)).DefaultIfEmpty(0).Min(),
            GetProduct => t.Productions.Where(p => p.id == id).Select(p => target * Exp(p.rewards, p.rewardNums)).DefaultIfEmpty(0).Min(),
            _ => 0,
        };
        return Exp(task.rewards, task.rewardNums) + own;
    }

    /// <summary>
    /// The variants of a group share name and activity points and differ in level, target and
    /// reward. One task from each group gives 140 points together, against 100 for the last chest,
    /// so a player can skip some.
    /// </summary>
    static void DailyTasks(List<TaskData> rows)
    {
        // Groups of one daily task in level variants; the day's level picks the last variant it reaches.
        rows.Add(Task(2001, "登录游戏", Daily, 11, 1, Login, [Login], 1, [Item.Active, Item.Coin], [20, 100], active: 20, resPath: TaskIcons, icon: "2001"));
        rows.Add(Task(2002, "收获{0}个农作物", Daily, 12, 1, Gather, [Gather], 10, [Item.Active, Item.Coin], [20, 200], "1001", TaskIcons, "2002", active: 20));
        rows.Add(Task(2003, "收获{0}个农作物", Daily, 12, 10, Gather, [Gather], 20, [Item.Active, Item.Coin], [20, 600], "1001", TaskIcons, "2002", active: 20));
        rows.Add(Task(2006, "收获{0}个农作物", Daily, 12, 20, Gather, [Gather], 40, [Item.Active, Item.Coin], [20, 1500], "1001", TaskIcons, "2002", active: 20));
        rows.Add(Task(2004, "获得{0}金币", Daily, 13, 1, GetGold, [GetGold], 1000, [Item.Active, Item.Bill], [30, 2], "2", TaskIcons, "2004", active: 30));
        rows.Add(Task(2007, "获得{0}金币", Daily, 13, 10, GetGold, [GetGold], 3000, [Item.Active, Item.Bill], [30, 4], "2", TaskIcons, "2004", active: 30));
        rows.Add(Task(2008, "获得{0}金币", Daily, 13, 20, GetGold, [GetGold], 15000, [Item.Active, Item.Bill], [30, 6], "2", TaskIcons, "2004", active: 30));
        rows.Add(Task(2005, "上架{0}次商品", Daily, 14, 1, UpperShelf, [UpperShelf], 5, [Item.Active, Item.Coin], [30, 150], "2", TaskIcons, "2005", active: 30));
        rows.Add(Task(2009, "上架{0}次商品", Daily, 14, 10, UpperShelf, [UpperShelf], 15, [Item.Active, Item.Coin], [30, 800], "2", TaskIcons, "2005", active: 30));
        rows.Add(Task(2010, "生产{0}个商品", Daily, 15, 1, GetProduct, [GetProduct], 3, [Item.Active, Item.Coin], [20, 200], "2001", TaskIcons, "3", active: 20));
        rows.Add(Task(2011, "生产{0}个商品", Daily, 15, 10, GetProduct, [GetProduct], 10, [Item.Active, Item.Coin], [20, 900], "2001", TaskIcons, "3", active: 20));
        rows.Add(Task(2012, "完成{0}个订单", Daily, 16, 1, CompleteOrder, [CompleteOrder], 1, [Item.Active, Item.Bill], [20, 2], "12", TaskIcons, "3004", active: 20));
        rows.Add(Task(2013, "完成{0}个订单", Daily, 16, 10, CompleteOrder, [CompleteOrder], 3, [Item.Active, Item.Bill], [20, 4], "12", TaskIcons, "3004", active: 20));
    }

    static void Achievements(List<TaskData> rows)
    {
        // One counter runs through the chains, giving 3001 to 3028, then 3029 for the bread task;
        // a target inserted midway shifts the ids after it.
        var id = 3000;
        // The bills array needs at least as many entries as targets. The second step of the first
        // chain, for example, has id 3002, target 10000 and pays 10 bills.
        void Chain(int group, string name, int opera, string icon, int[] targets, int[] bills)
        {
            for (var i = 0; i < targets.Length; i++)
                rows.Add(Task(++id, name, Achieve, group, 1, opera, [opera], targets[i], [Item.Bill], [bills[i]], resPath: TaskIcons, icon: icon));
        }
        Chain(21, "累计获得{0}金币", GetGold, "3001", [1000, 10000, 50000, 200000, 1000000], [5, 10, 20, 30, 50]);
        Chain(22, "达到{0}级", Upgrade, "3003", [5, 10, 15, 20, 25, 30], [10, 15, 20, 25, 30, 40]);
        Chain(23, "完成{0}个订单", CompleteOrder, "3004", [10, 50, 200], [10, 20, 40]);
        Chain(24, "超市扩建到{0}级", Expand, "4", [2, 4, 6, 8, 10], [10, 15, 20, 30, 40]);
        Chain(25, "累计获得{0}绿钞", GetBill, "5", [50, 200, 1000], [5, 15, 30]);
        Chain(26, "满意度累计增加{0}", SatisfiedValue, "1", [50, 200, 1000], [5, 15, 30]);
        Chain(27, "环境值累计增加{0}", AmbientValue, "2", [50, 200, 1000], [5, 15, 30]);
        rows.Add(Task(++id, "生产{0}个面包", Achieve, 28, 1, GetProduct, [200101], 20, [Item.Bill], [8], "2001", ProductIcons, "200101"));
    }

    /// <summary>Five chests in order; from level 10 on each chest pays more.</summary>
    public static List<TaskActiveData> TaskActives()
    {
        // Chest k asks for 20 * k points, so 20 to 100. The first four pay coins only, 100 to 400;
        // the fifth adds bills.
        var rows = Enumerable.Range(1, 5).Select(k => new TaskActiveData
        {
            id = k, level = 1, activelevel = k, activeValue = 20 * k, isBox = k == 5 ? 1 : 0,
            rewards = k == 5 ? [Item.Bill, Item.Coin] : [Item.Coin], rewardNums = k == 5 ? [5, 500] : [100 * k],
            icon = k.ToString(),
        }).ToList();
        // Same thresholds with higher pay; ids 11 to 15 keep clear of the first set, as
        // Tables.Files keys these rows by id.
        rows.AddRange(Enumerable.Range(1, 5).Select(k => new TaskActiveData
        {
            id = 10 + k, level = 10, activelevel = k, activeValue = 20 * k, isBox = k == 5 ? 1 : 0,
            rewards = k == 5 ? [Item.Bill, Item.Coin] : [Item.Coin], rewardNums = k == 5 ? [10, 2000] : [400 * k],
            icon = k.ToString(),
        }));
        return rows;
    }
}
