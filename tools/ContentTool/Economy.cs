namespace Zorvat.ContentTool;

/// <summary>Builds the currency, product, recipe, plot and workshop tables from the catalogue.</summary>
public static class Economy
{
    // Warehouse pages: 1 raw farm goods, 2 workshop goods, 3 materials; 0 is not listed.
    const int PageRaw = 1, PageGoods = 2, PageMaterials = 3;

    public static List<ConsumptionData> Consumptions()
    {
        ConsumptionData Currency(int id, string name, float billPrice = 0) => new()
        {
            id = id, name = name, icon = id.ToString(), warehousePage = 0, spaceNum = 0,
            exchanges = billPrice > 0 ? [Item.Bill] : [], exchangeNums = billPrice > 0 ? [billPrice] : [],
        };
        ConsumptionData Material(int id, string name, int coins, float bills) => new()
        {
            id = id, name = name, icon = id.ToString(), warehousePage = PageMaterials, spaceNum = 1,
            rewards = [Item.Coin], rewardNums = [coins], exchanges = [Item.Bill], exchangeNums = [bills],
        };
        return
        [
            Currency(Item.Exp, "经验"),
            Currency(Item.Env, "环境值"),
            Currency(Item.Heart, "满意度"),
            Currency(Item.Active, "活跃度"),
            // Coins bought with bills cost what the store's smallest coin pack costs.
            Currency(Item.Coin, "金币", 0.02f),
            Currency(Item.Bill, "绿钞"),
            Material(Item.Saw, "锯子", 30, 3),
            Material(Item.Shovel, "铁锹", 30, 3),
            Material(Item.Axe, "斧头", 30, 3),
            Material(Item.Brick, "砖块", 25, 2.5f),
            Material(Item.Glass, "玻璃", 25, 2.5f),
            Material(Item.Screw, "螺丝", 25, 2.5f),
            Material(Item.Nail, "钉子", 20, 2),
            Material(Item.Hammer, "锤子", 20, 2),
            Material(Item.Wood, "木板", 20, 2),
        ];
    }

    static float Round2(double v) => (float)Math.Round(v, 2);

    static ProductData Product(int id, string name, int shelf, int price, bool raw, int rank)
    {
        var p = new ProductData
        {
            id = id, name = name, icon = id.ToString(), warehousePage = raw ? PageRaw : PageGoods, spaceNum = 1,
            // The warehouse sale is the release valve: a third of the shelf price.
            rewardsInWarehouse = [Item.Coin], rewardNumsInWarehouse = [Math.Max(1, price / 3)],
            // Buying a missing unit with bills costs about a twentieth of its shelf price.
            exchanges = [Item.Bill], exchangeNums = [Round2(Math.Max(0.2, price / 20.0))],
            rewardsInMartket = [Item.Coin], rewardNumsInMartket = [price],
            shelf = shelf,
            rewardsInOrder = [Item.Exp, Item.Coin],
            rewardNumsInOrder = [Math.Max(1, (int)Math.Round(price / 2.0)), (int)Math.Ceiling(price * 1.6)],
            orderNumLevels = [1, 10, 20],
            numInOrderByLevel = raw ? ["3~5", "4~8", "6~12"] : ["1~2", "2~3", "2~4"],
            orderWeight = raw ? 10 : 6,
            orderRank = rank,
            railwayWeight = raw ? 10 : 6,
            railwayNumLevels = [1, 10, 20],
            // Upper bounds are exclusive here.
            numInRailwayByLevel = raw ? ["5~11", "8~16", "12~21"] : ["2~5", "3~7", "4~9"],
            railwayFillRewards = [Item.Exp, Item.Coin],
            railwayFillRewardNums = [Round2(Math.Max(0.5, price * 0.5)), Round2(price * 1.2)],
        };
        return p;
    }

    public static List<ProductData> Products()
    {
        var ids = Catalog.ProductIds();
        var rows = new List<ProductData>();
        foreach (var p in Catalog.Plots) rows.Add(Product(ids[p.Product], p.Product, p.Shelf, p.Price, true, 1));
        foreach (var w in Catalog.Workshops)
            foreach (var r in w.Recipes) rows.Add(Product(ids[r.Product], r.Product, r.Shelf, r.Price, false, r.Rank));
        return rows;
    }

    public static List<ProductionData> Productions()
    {
        var ids = Catalog.ProductIds();
        var rows = new List<ProductionData>();
        foreach (var w in Catalog.Workshops)
            foreach (var r in w.Recipes)
                rows.Add(new ProductionData
                {
                    id = ids[r.Product], openLevel = r.Level,
                    consumptions = r.Inputs.Select(i => ids[i.Input]).ToList(),
                    consumptionNums = r.Inputs.Select(i => i.Count).ToList(),
                    rewards = [Item.Exp, ids[r.Product]], rewardNums = [r.Exp, 1],
                    time = r.Seconds,
                });
        return rows;
    }

    /// <summary>How many of one plot may stand: two at first, more as the player grows.</summary>
    static (List<int> levels, List<int> nums) PlotLimits(int open)
    {
        List<int> levels = [open], nums = [2];
        var n = 2;
        foreach (var step in new[] { 4, 8, 14, 22 })
        {
            var lv = open + step;
            if (lv > 30) break;
            levels.Add(lv); nums.Add(++n);
        }
        return (levels, nums);
    }

    const int WheatField = 1001;

    /// <summary>
    /// The wheat field's limit grows by one at level 2, where the tutorial has the player build one: a player who
    /// built the second field at level 1 still has room for it. From level 5 on it is the plots' usual limit.
    /// </summary>
    static (List<int>, List<int>) WheatFieldLimits()
    {
        var (levels, nums) = PlotLimits(1);
        levels.Insert(1, 2);
        nums.Insert(1, 3);
        // The usual raise to 3 at level 5 is there already.
        levels.RemoveAt(2);
        nums.RemoveAt(2);
        return (levels, nums);
    }

    static int Refund(int coins) => Math.Max(1, coins * 3 / 10);

    public static List<FarmlandData> Farmlands()
    {
        var ids = Catalog.ProductIds();
        return Catalog.Plots.Select(p =>
        {
            var (levels, nums) = p.Id == WheatField ? WheatFieldLimits() : PlotLimits(p.Level);
            return new FarmlandData
            {
                id = p.Id, name = p.Name, openLevel = p.Level, limitLevels = levels, limitNums = nums,
                env = p.Env, subPage = p.SubPage,
                consumptions = [Item.Coin], consumptionNums = [p.Cost],
                icon = p.Id.ToString(), prefab = p.Id.ToString(),
                // Experience first, the product second: the harvest report reads the second entry.
                rewards = [Item.Exp, ids[p.Product]], rewardNums = [p.Exp, p.Yield],
                productionTime = p.Seconds,
                recycleRewards = [Item.Coin], recycleRewardNums = [Refund(p.Cost)],
            };
        }).ToList();
    }

    public static List<WorkshopData> Workshops()
    {
        var ids = Catalog.ProductIds();
        return Catalog.Workshops.Select(w => new WorkshopData
        {
            id = w.Id, name = w.Name, desc = w.Desc, openLevel = w.Level,
            limitLevels = w.Level + 12 <= 30 ? [w.Level, w.Level + 12] : [w.Level],
            limitNums = w.Level + 12 <= 30 ? [1, 2] : [1],
            env = w.Env, subPage = w.SubPage, constructTime = w.Build,
            consumptions = [Item.Coin], consumptionNums = [w.Cost],
            icon = w.Id.ToString(), prefab = w.Id.ToString(),
            stepDefaultCount = 2, stepMaxCount = 6,
            // Extensions 1 and 2 cost coins, the later ones bills.
            stepExtendLevels = [1, 2, 3, 4], stepExtendTypes = [Item.Coin, Item.Coin, Item.Bill, Item.Bill],
            stepExtendNums = [Math.Max(200, w.Cost / 4), Math.Max(500, w.Cost / 2), 10, 20],
            productions = w.Recipes.Select(r => ids[r.Product]).ToList(),
            recycleRewards = [Item.Coin], recycleRewardNums = [Refund(w.Cost)],
        }).ToList();
    }
}
