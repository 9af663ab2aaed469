using System.Numerics;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Progress;
using Zorvat.Railways;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.BalanceSim;

public enum Policy
{
    /// <summary>Looks every few seconds and buys whatever is affordable, cheapest first.</summary>
    Attentive,
    /// <summary>Looks as often, but saves for the newest building it has not got before buying more of the old.</summary>
    Saver,
    /// <summary>Plays two minutes every half hour for sixteen hours, then sleeps eight.</summary>
    Casual,
    /// <summary>Looks as often as the attentive player and puts up everything it holds: nothing is kept back for trains.</summary>
    Greedy,
}

/// <summary>One simulated player: the taps of a policy, through the managers' public calls that those taps reach.</summary>
public sealed class Player
{
    private readonly SimGame _g;
    private readonly Policy _policy;
    public readonly Ledger Ledger = new();
    public readonly List<LevelRow> Rows = new();
    public readonly List<string> Bought = new();
    /// <summary>Purchases made because hearts or environment value stood in the way, with the level they were made at.</summary>
    public readonly List<(int level, string why)> Decided = new();
    public readonly Dictionary<string, int> ReachedAt = new();
    private readonly Random _random;

    public sealed record LevelRow(int Level, TimeSpan At, long Coins, int Bills, int Hearts, int Env, int MarketLevel,
        int WarehouseLevel, int Blocks, string Bought, Ledger.Totals Totals);

    /// <summary>Whether the player spends bills: on the materials the market level-up card makes up with them.</summary>
    public readonly bool UsesBills;

    /// <summary>Game time with nothing worth buying while coins piled up, and the longest such stretch.</summary>
    public TimeSpan NothingToBuy, LongestNothingToBuy;
    /// <summary>Game time the next market level waited for materials while its hearts were there or the purse could buy them.</summary>
    public TimeSpan MarketBlockedByMaterials;
    private TimeSpan _nothingSince = TimeSpan.MinValue;
    private TimeSpan _lastLook;
    private int _lastCoins, _stretchCoins;

    public Player(SimGame game, Policy policy, int seed, bool usesBills = false)
    {
        _g = game;
        _policy = policy;
        UsesBills = usesBills;
        _random = new Random(seed);
        game.Seed = seed;
        game.PinDraws();
        StationCenter.Instance.random = new Random(seed + 1);
        RailwayMgr.Instance.random = new Random(seed + 2);
        TaskMgr.Instance.drawIndex = n => _random.Next(n);
    }

    private static ConfigMgr Cfg => ConfigMgr.Instance;
    private static Warehouse Wh => Warehouse.Instance;
    private static int Level => GameMgr.Instance.level;

    public static string Name(string? key)
    {
        if (key == null) return "?";
        return Cfg.languages.mDataMap.TryGetValue(key, out var row) && !string.IsNullOrEmpty(row.English) ? row.English : key;
    }

    // ---- The run ----

    public void Run(TimeSpan horizon, int stopLevel = 31)
    {
        Record();
        if (_policy == Policy.Casual) RunCasual(horizon, stopLevel);
        else RunAttentive(horizon, stopLevel);
    }

    private void RunAttentive(TimeSpan horizon, int stopLevel)
    {
        while (_g.Elapsed < horizon && Level < stopLevel)
        {
            Pass();
            Wait(5);
        }
    }

    private void RunCasual(TimeSpan horizon, int stopLevel)
    {
        var day = TimeSpan.FromHours(16);
        var dayStart = _g.Elapsed;
        while (_g.Elapsed < horizon && Level < stopLevel)
        {
            // A check-in: a look around, a minute of play, a last look before leaving.
            for (var t = 0; t < 120; t += 10)
            {
                Pass();
                Wait(10);
            }
            Pass();
            var away = _g.Elapsed - dayStart >= day ? TimeSpan.FromHours(8) : TimeSpan.FromMinutes(28);
            if (away > TimeSpan.FromMinutes(30)) dayStart = _g.Elapsed + away;
            Ledger.Book("offline", () => _g.Reopen(away));
            Record();
        }
    }

    /// <summary>Lets the game run for <paramref name="seconds"/>: customers walk, buy and pay meanwhile.</summary>
    private void Wait(double seconds)
    {
        const double frame = 0.2;
        for (var t = 0.0; t < seconds; t += frame) _g.Host.Step(frame);
        Record();
    }

    private void Record()
    {
        while (Rows.Count == 0 || Rows[^1].Level < Level)
        {
            var lv = Rows.Count == 0 ? Level : Rows[^1].Level + 1;
            Rows.Add(new LevelRow(lv, _g.Elapsed, Wh.GetCount(ItemId.Coin), Wh.GetCount(ItemId.Bill), Wh.GetCount(ItemId.Heart),
                Wh.GetCount(ItemId.Env), Market.Instance.level, Wh.level, LockedBlockMgr.Instance.UnlockedCount,
                string.Join(", ", Bought), Ledger.All.Clone()));
            Bought.Clear();
        }
        Mark("market " + Market.Instance.level);
        Mark("warehouse " + Wh.level);
        Mark("block " + LockedBlockMgr.Instance.UnlockedCount);
    }

    private void Mark(string what) => ReachedAt.TryAdd(what, Level);

    /// <summary>One look at the game: collect, deliver, produce, stock, sell the surplus, buy.</summary>
    private void Pass()
    {
        Watch();
        CloseDialogs();
        Harvest();
        Workshops();
        Tasks();
        GiftBoxes();
        Trains();
        Orders();
        Ledger.Book("market", CollectTakings);
        StockShelves();
        Ledger.Book("warehouse", SellSurplus);
        Buy();
        CloseDialogs();
    }

    /// <summary>Books the time since the last look: was there something worth buying, was the market waiting for materials.</summary>
    private void Watch()
    {
        var now = _g.Elapsed;
        var since = now - _lastLook;
        _lastLook = now;
        var coins = Wh.GetCount(ItemId.Coin);
        // Saving up for something is play; coins piling up with nothing to spend them on is not. A stretch lasts while
        // nothing is worth buying and the purse has not dropped below where it stood when the stretch began.
        if (SomethingWorthBuying() || (_nothingSince != TimeSpan.MinValue && coins < _stretchCoins))
            _nothingSince = TimeSpan.MinValue;
        else if (_nothingSince != TimeSpan.MinValue || coins > _lastCoins)
        {
            if (_nothingSince == TimeSpan.MinValue) { _nothingSince = now - since; _stretchCoins = _lastCoins; }
            NothingToBuy += since;
            if (now - _nothingSince > LongestNothingToBuy) LongestNothingToBuy = now - _nothingSince;
        }
        _lastCoins = coins;
        var row = BuildCatalog.MarketLevelRow(Market.Instance.level);
        if (row != null && Market.Instance.level < Cfg.marketLevels.mDataList.Count && !Wh.Has(Market.MaterialNeeds(row))
            && !(UsesBills && BillsFor(row) is > 0 and var b && b <= Wh.GetCount(ItemId.Bill)) && HeartsWithinReach(row))
            MarketBlockedByMaterials += since;
    }

    /// <summary>Whether the level's hearts are there or the purse could buy the rest: only then do materials hold it up.</summary>
    private bool HeartsWithinReach(Configs.MarketLevelData row)
    {
        var short_ = row.hearts - Market.Instance.GetHearts();
        if (short_ <= 0) return true;
        var lv = Level;
        var perHeart = Cfg.decorations.mDataMap.Values.Where(d => d.openLevel <= lv && d.hearts > 0)
            .Select(d => Price(d.consumptions, d.consumptionNums) is > 0 and var p ? (double)p / d.hearts : double.MaxValue)
            .DefaultIfEmpty(double.MaxValue).Min();
        return perHeart < double.MaxValue && short_ * perHeart <= Wh.GetCount(ItemId.Coin);
    }

    /// <summary>
    /// An unlocked catalogue item under its limit that the purse pays for and that raises income (a plot, workshop or
    /// shelf), hearts the next market level still needs (a decoration) or environment value (a streetscape).
    /// </summary>
    private bool SomethingWorthBuying()
    {
        var coins = Wh.GetCount(ItemId.Coin);
        var lv = Level;
        if (Offers().Any(o => o.Coins <= coins)) return true;
        var market = Market.Instance;
        var row = BuildCatalog.MarketLevelRow(market.level);
        if (row != null && market.level < Cfg.marketLevels.mDataList.Count && market.GetHearts() < row.hearts
            && Cfg.decorations.mDataMap.Values.Any(d => d.openLevel <= lv && d.hearts > 0 && Price(d.consumptions, d.consumptionNums) is > 0 and var p && p <= coins))
            return true;
        return Cfg.streetscapes.mDataMap.Values.Any(r => r.openLevel <= lv && r.env > 0
            && Price(r.consumptions, r.consumptionNums) is > 0 and var p && p <= coins
            && StreetscapeMgr.Instance.GetCountInScene(r.id) < BuildCatalog.LimitFor(r.limitLevels, r.limitNums, lv));
    }

    /// <summary>What the market level-up card would ask in bills for its missing materials; -1 when bills cannot make one up.</summary>
    private static int BillsFor(Configs.MarketLevelData row)
    {
        var bills = 0;
        foreach (var (id, need) in Market.MaterialNeeds(row))
        {
            var held = Wh.GetCount(id);
            if (held >= need) continue;
            var price = MarketLevelUpItem.exchange(id, need - held);
            if (price <= 0) return -1;
            bills += price;
        }
        return bills;
    }

    /// <summary>Level-up cards and other dialogs a player closes.</summary>
    private static void CloseDialogs()
    {
        var gui = GUIMgr.Instance;
        for (var i = 0; i < 20 && gui.panelStack.Panels.Any(); i++) gui.ClosePanel(gui.panelStack.Panels.Last());
        foreach (var d in GameObject.FindObjectsOfType<MessageDialog>().Where(d => d.GameObject.ActiveInHierarchy).ToList()) d.Cancel();
    }

    private void Tap() => _g.Host.Step();

    // ---- Collecting ----

    private void Harvest()
    {
        foreach (var f in FarmlandMgr.Instance.farmlands.ToList())
            if (f.Alive() && f.CanGetRewards()) Ledger.Book("harvests", f.DoClick);
        foreach (var f in FarmlandMgr.Instance.farmlands.ToList())
            if (f.Alive() && f.state == Farmland.State.Default) f.StartProduce();
    }

    private void CollectTakings()
    {
        var goods = new Dictionary<int, int>(TakingsPool.Instance.goods);
        if (goods.Count == 0) return;
        // What the takings panel's collect button does.
        var mgr = TakingsPool.Instance;
        Wh.Put(new Dictionary<int, int> { [ItemId.Coin] = mgr.CheckOut(goods) }, Warehouse.ItemSource.Default);
        mgr.Out(goods);
    }

    /// <summary>What the main tasks on show ask for: buildings to build and goods to make or stock.</summary>
    private readonly HashSet<int> _asked = new();

    private void Tasks()
    {
        // The player looks at the task panel, which opens the groups on show.
        _asked.Clear();
        foreach (var group in TaskMgr.Instance.GetMainTasks(3).Values)
            foreach (var t in group)
                if (!t.isGot && !t.Reached && t.GetBaseData().requirements is { } req) _asked.UnionWith(req);
        // A waiting train leaves only full: what its carriages ask for is wanted too.
        foreach (var train in RailwayMgr.Instance.trains)
            if (!train.locked && train.state1 == TrainState.WAIT)
                foreach (var c in train.carriageData)
                    if (!c.full) _asked.Add(c.id);
        // Only what the task panel shows can be claimed: its main groups, one variant of each daily group, the achievements.
        var tasks = TaskMgr.Instance;
        foreach (var t in tasks.GetMainTasks(TaskMgr.PanelGroups).Values.SelectMany(g => g).ToList())
            if (t.Claimable) Ledger.Book("tasks", () => tasks.GetTaskAward(t.id, (int)TaskType.Main));
        foreach (var t in tasks.GetDailyTasks())
            if (t.Claimable) Ledger.Book("tasks", () => tasks.GetTaskAward(t.id, (int)TaskType.Daily));
        foreach (var t in tasks.GetAchieveTasks())
            if (t.Claimable) Ledger.Book("tasks", () => tasks.GetTaskAward(t.id, (int)TaskType.Achieve));
    }

    private void GiftBoxes()
    {
        var boxes = MarketBoxManager.Instance;
        foreach (var b in boxes.boxes.ToArray())
            // A ready box opens into its rewards; a waiting one starts its countdown when none is running.
            if (b is { id: not 0, IsReady: true }) Ledger.Book("gift boxes", () => boxes.OpenGiftBox(b));
            else if (b is { id: not 0, isStart: false } && !boxes.CheckHaveIsOpening()) boxes.OpenGiftBox(b);
    }

    // ---- Deliveries ----

    private void Trains()
    {
        var mgr = RailwayMgr.Instance;
        if (Level < RailwayMgr.UnlockLevels().DefaultIfEmpty(int.MaxValue).Min()) return;
        var any = mgr.trains.Any(t => !t.locked);
        if (!any) return;
        mgr.OnClick();
        var panel = GameObject.FindObjectsOfType<RailWayPanel>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy);
        if (panel == null) return;
        foreach (var row in panel.railLineItems.ToList())
            foreach (var c in row.carriages.ToList())
            {
                if (c.carriageState == CarriageItem.CarriageState.WaitForReceive) Ledger.Book("trains", c.OnClick);
                else if (c.carriageState == CarriageItem.CarriageState.WaitForFill && Wh.GetCount(c.cargoId) >= c.cargoNum)
                    Ledger.Book("trains", c.freightConfirm);
            }
        GUIMgr.Instance.ClosePanel(panel);
    }

    private void Orders()
    {
        var center = StationCenter.Instance;
        if (Level < center.StationOpenLevel) return;
        if (!center.unLock)
        {
            Tap();
            center.OnClick();
            CloseDialogs();
            if (!center.unLock) return;
        }
        if (center.CanGetAward) Ledger.Book("orders", center.GetDeliveryOrderReward);
        if (center.IsDelivering) return;
        foreach (var o in center.orderInfos.ToList())
        {
            if (o.deleted || o.rank == StationOrderRank.None || !o.AreGoodsEnough()) continue;
            if (o.goods.Any(g => Wh.GetCount(g.id) < g.num + Keep(g.id))) continue;
            Ledger.Book("orders", () => center.StartOrder(o));
            break;
        }
    }

    /// <summary>Units a player keeps back for a workshop that uses them and (all but the greedy player) for the carriages of a waiting train.</summary>
    private int Keep(int productId)
    {
        var n = 0;
        if (_policy != Policy.Greedy)
            foreach (var t in RailwayMgr.Instance.trains)
                if (!t.locked && t.state1 == TrainState.WAIT)
                    foreach (var c in t.carriageData)
                        if (!c.full && c.id == productId) n += c.count;
        foreach (var w in WorkshopMgr.Instance.workshops)
            foreach (var pid in w.cfg?.productions ?? [])
            {
                var r = Cfg.productions.mDataMap.ById(pid);
                if (r == null || r.openLevel > Level || r.consumptions == null || r.consumptionNums == null) continue;
                var i = r.consumptions.IndexOf(productId);
                if (i >= 0) n = Math.Max(n, r.consumptionNums[i]);
            }
        return n;
    }

    // ---- Producing ----

    private void Workshops()
    {
        foreach (var w in WorkshopMgr.Instance.workshops.ToList())
        {
            if (!w.Alive()) continue;
            if (w.buildTime == 0) { w.DoClick(); CloseDialogs(); }
            if (w.buildTime > 0) continue;
            while (w.readyProducts.Count > 0)
            {
                var n = w.readyProducts.Count;
                Ledger.Book("workshops", w.GetRewards);
                if (w.readyProducts.Count == n) break;
            }
            CloseDialogs();
            if (w.workSteps.Count >= w.workStepCount) continue;
            var panel = w.OpenPanel();
            if (panel == null) continue;
            while (w.workSteps.Count < w.workStepCount)
            {
                var best = BestRecipe(w, _asked);
                if (best == 0) break;
                panel.OnAddWorkClick(best);
                var dialog = GameObject.FindObjectsOfType<ExpendDialog>().FirstOrDefault(d => d.GameObject.ActiveInHierarchy);
                if (dialog == null) break;
                var before = w.workSteps.Count;
                dialog.OK();
                if (w.workSteps.Count == before) break;
            }
            CloseDialogs();
        }
    }

    /// <summary>The open recipe whose inputs are held that adds the most market value a second.</summary>
    private static int BestRecipe(Workshop w, HashSet<int> asked)
    {
        var best = 0;
        var bestScore = double.MinValue;
        foreach (var pid in w.cfg?.productions ?? [])
        {
            if (!w.IsProductionOpened(pid) || !w.CanDoWork(pid, out var time, out var inputs) || inputs == null) continue;
            var score = (CoinValue(pid) - inputs.Sum(i => CoinValue(i.Key) * i.Value)) / Math.Max(1, time);
            // Goods no shelf is stocked with yet come first: they open a new line of sales.
            if (Wh.GetCount(pid) == 0) score += 1;
            if (asked.Contains(pid)) score += 100;
            if (score > bestScore) { bestScore = score; best = pid; }
        }
        return best;
    }

    private static int CoinValue(int pid) => TakingsPool.CoinValue(pid);

    // ---- Selling ----

    private void StockShelves()
    {
        foreach (var s in ShelfMgr.Instance.shelfs.ToList())
        {
            if (!s.Alive() || s.HasGoods() || s.isNew) continue;
            var category = s.GetCategory();
            var onShelves = ShelfMgr.Instance.shelfs.Where(o => o.HasGoods()).Select(o => o.productId).ToHashSet();
            var pick = Wh.products.Where(p => IdCategory.IsProduct(p.Key) && p.Value > Keep(p.Key)
                    && Cfg.products.mDataMap.ById(p.Key)?.shelf == category)
                // The greedy player holds nothing back, nor does it pick what a train or an order asks for first.
                .OrderBy(p => _policy != Policy.Greedy && _asked.Contains(p.Key) ? 0 : 1).ThenBy(p => onShelves.Contains(p.Key) ? 1 : 0).ThenByDescending(p => (long)Math.Min(p.Value, s.GetCapacity()) * CoinValue(p.Key))
                .Select(p => p.Key).FirstOrDefault();
            // The goods panel puts up the smaller of what is held and the shelf's room: keeping back means not picking.
            if (pick != 0) s.Shelve(pick, Math.Min(Wh.GetCount(pick), s.GetCapacity()));
        }
    }

    /// <summary>The warehouse sale as the release valve: past 85% full, the most plentiful goods go at half price.</summary>
    private static void SellSurplus()
    {
        if (Wh.totalSpace <= 0 || Wh.currentUsedSpace < Wh.totalSpace * 0.85) return;
        var target = (int)(Wh.totalSpace * 0.7);
        while (Wh.currentUsedSpace > target)
        {
            var (id, n) = Wh.products.Where(p => IdCategory.IsProduct(p.Key) && p.Value > 0).OrderByDescending(p => p.Value)
                .Select(p => (p.Key, p.Value)).FirstOrDefault();
            if (id == 0) return;
            var sell = Math.Min(n - n / 2, Math.Max(1, Wh.currentUsedSpace - target));
            var price = Cfg.products.mDataMap.ById(id)?.rewardNumsInWarehouse?.FirstOrDefault() ?? 0;
            Wh.Out(new Dictionary<int, int> { [id] = sell });
            if (price > 0) Wh.Put(new Dictionary<int, int> { [ItemId.Coin] = sell * price }, Warehouse.ItemSource.Default);
        }
    }

    // ---- Buying ----

    private sealed record Offer(string Kind, int Id, string Name, int Coins, int Env, int Tier, bool NewKind, Func<bool> Place)
    {
        /// <summary>The products the building makes.</summary>
        public IReadOnlyCollection<int> Makes { get; init; } = [];
    }

    private void Buy()
    {
        var saving = BuyWhatProduces();
        // The market's hearts (and materials bought with bills) come from what is left: what produces comes first, and
        // coins put by for the next such purchase stay put by.
        NextMarketLevel(saving);
    }

    /// <summary>Buys what raises income while it can; returns the price of what it is saving for (0: nothing it can place).</summary>
    private int BuyWhatProduces()
    {
        for (var guard = 0; guard < 8; guard++)
        {
            LevelUps();
            var offers = Offers();
            if (offers.Count == 0) return 0;
            Offer? pick;
            if (_policy == Policy.Saver)
            {
                // Saves for the newest kind it lacks; shelves for unsold goods still come first.
                var target = offers.Where(o => o.NewKind && o.Kind != "shelf").OrderByDescending(o => o.Tier).FirstOrDefault();
                var shelf = offers.FirstOrDefault(o => o.Kind == "shelf" && o.NewKind);
                pick = shelf ?? target ?? offers.OrderBy(o => o.Coins).First();
            }
            else if (offers.Where(o => _asked.Contains(o.Id) || o.Makes.Any(_asked.Contains)).OrderBy(o => o.Coins).FirstOrDefault() is { } asked
                && Wh.GetCount(ItemId.Coin) >= asked.Coins)
            {
                pick = asked;
            }
            else
            {
                pick = offers.Where(o => o.NewKind).OrderBy(o => o.Coins).FirstOrDefault() ?? offers.OrderBy(o => o.Coins).First();
            }
            if (Wh.GetCount(ItemId.Coin) < pick.Coins) return pick.Coins;
            if (Wh.GetCount(ItemId.Env) < pick.Env && !BuyEnv(pick.Env - Wh.GetCount(ItemId.Env), pick.Coins)) return pick.Coins;
            var coinsBefore = Wh.GetCount(ItemId.Coin);
            if (!pick.Place()) return 0;
            if (Wh.GetCount(ItemId.Coin) < coinsBefore) Bought.Add(pick.Name);
            else return 0;
        }
        return 0;
    }

    private List<Offer> Offers()
    {
        var list = new List<Offer>();
        var lv = Level;
        foreach (var f in Cfg.farmlands.mDataMap.Values)
        {
            if (f.openLevel > lv) continue;
            var have = FarmlandMgr.Instance.GetCountInScene(f.id);
            if (have >= BuildCatalog.LimitFor(f.limitLevels, f.limitNums, lv)) continue;
            list.Add(new Offer("plot", f.id, Name(f.name), Price(f.consumptions, f.consumptionNums), f.env, f.openLevel, have == 0,
                () => PlaceFarmland(f.id)) { Makes = f.rewards?.Skip(1).ToList() ?? [] });
        }
        foreach (var w in Cfg.workshops.mDataMap.Values)
        {
            if (w.openLevel > lv) continue;
            var have = WorkshopMgr.Instance.GetCountInScene(w.id);
            if (have >= BuildCatalog.LimitFor(w.limitLevels, w.limitNums, lv)) continue;
            list.Add(new Offer("workshop", w.id, Name(w.name), Price(w.consumptions, w.consumptionNums), w.env, w.openLevel, have == 0,
                () => PlaceWorkshop(w.id)) { Makes = w.productions?.Where(p => Cfg.productions.mDataMap.ById(p)?.openLevel <= lv).ToList() ?? [] });
        }
        // Shelves: the best open tier of each category whose goods the player makes.
        var made = Wh.products.Keys.Where(IdCategory.IsProduct).Select(p => Cfg.products.mDataMap.ById(p)?.shelf ?? 0).ToHashSet();
        foreach (var grp in Cfg.shelfs.mDataMap.Values.Where(s => s.openLevel <= lv && s.category >= 2).GroupBy(s => s.category))
        {
            var have = ShelfMgr.Instance.GetCountInSceneByCategory(grp.Key);
            if (!made.Contains(grp.Key) || have >= MarketBuildActions.ShelfLimit(grp.Key)) continue;
            var s = grp.Where(x => Price(x.consumptions, x.consumptionNums) > 0).OrderByDescending(x => x.openLevel).First();
            list.Add(new Offer("shelf", s.id, Name(s.prefix) + " " + Name(s.name), Price(s.consumptions, s.consumptionNums), 0, s.openLevel,
                have == 0, () => PlaceShelf(s.id)));
        }
        return list.Where(o => o.Coins > 0).ToList();
    }

    /// <summary>The coin price of a row; a row priced in bills is left out (the player spends no bills).</summary>
    private static int Price(List<int>? ids, List<int>? nums)
    {
        if (ids == null || nums == null || ids.Contains(ItemId.Bill)) return 0;
        var i = ids.IndexOf(ItemId.Coin);
        return i >= 0 && i < nums.Count ? nums[i] : 0;
    }

    private bool PlaceFarmland(int id)
    {
        var f = FarmlandMgr.Instance.AddNewFarmland(id);
        if (f == null) return false;
        FarmlandMgr.Instance.AddCreatorHUD(f);
        f.OnOkButtonClick();
        Tap();
        if (f.isNew) { f.OnCancelButtonClick(); Tap(); Expand(); return false; }
        return true;
    }

    private bool PlaceWorkshop(int id)
    {
        var w = WorkshopMgr.Instance.AddNewWorkshop(id);
        if (w == null) return false;
        WorkshopMgr.Instance.AddCreatorHUD(w);
        w.OnOkButtonClick();
        Tap();
        if (w.isNew) { w.OnCancelButtonClick(); Tap(); Expand(); return false; }
        return true;
    }

    private bool PlaceShelf(int id)
    {
        var s = ShelfMgr.Instance.AddNewShelf(id);
        if (s == null) { CloseDialogs(); return false; }
        ShelfMgr.Instance.AddCreatorHUD(s);
        if (!KeepQueuesClear(s.GetComponent<Portable>())) { s.OnCancelButtonClick(); Tap(); return false; }
        s.OnOkButtonClick();
        Tap();
        if (s.isNew) { s.OnCancelButtonClick(); Tap(); return false; }
        return true;
    }

    /// <summary>
    /// A player drags a new piece of furniture off the checkout queues: a piece on a queue's cells shuts the checkstand
    /// (its closed hint says so). False when no cell of the room takes it clear of them.
    /// </summary>
    private static bool KeepQueuesClear(Portable? p)
    {
        var o = p?.isoObj;
        if (p == null || o == null) return true;
        if (ClearOfQueues(o)) return true;
        var r = ShelfMgr.Instance.region;
        for (var x = (int)r.XMin; x <= (int)r.XMax; x++)
            for (var y = (int)r.YMin; y <= (int)r.YMax; y++)
            {
                p.MoveTo(new Vector2(x, y));
                if (p.CanDropHere() && ClearOfQueues(o)) return true;
            }
        return false;
    }

    private const int QueueCellsKeptClear = 3;

    private static bool ClearOfQueues(IsometricObject o)
    {
        var footprint = SceneMgr.Cells(o.positionXY, o.sizeXY);
        foreach (var c in Checkstands.Instance.placed.OfType<Checkstand>())
            for (var k = 1; k <= QueueCellsKeptClear; k++)
                if (SceneMgr.Cells(c.GetWaitPosition(k), Vector2.One).Overlaps(footprint)) return false;
        return true;
    }

    /// <summary>Environment value for a purchase: the streetscape that gives the most for its coins.</summary>
    private bool BuyEnv(int short_, int reserve)
    {
        var lv = Level;
        for (var guard = 0; guard < 10 && short_ > 0; guard++)
        {
            var s = Cfg.streetscapes.mDataMap.Values
                .Where(r => r.openLevel <= lv && r.env > 0 && Price(r.consumptions, r.consumptionNums) > 0
                    && StreetscapeMgr.Instance.GetCountInScene(r.id) < Math.Max(1, BuildCatalog.LimitFor(r.limitLevels, r.limitNums, lv)))
                .OrderByDescending(r => (double)r.env / Price(r.consumptions, r.consumptionNums)).FirstOrDefault();
            if (s == null) return false;
            var price = Price(s.consumptions, s.consumptionNums);
            if (Wh.GetCount(ItemId.Coin) < price + reserve) return false;
            var st = StreetscapeMgr.Instance.AddNewStreetscape(s.id);
            if (st == null) return false;
            StreetscapeMgr.Instance.AddCreatorHUD(st);
            st.OnOkButtonClick();
            Tap();
            if (st.isNew) { st.OnCancelButtonClick(); Tap(); Expand(); return false; }
            Bought.Add(Name(s.name));
            Decided.Add((lv, "environment: " + Name(s.name)));
            short_ -= s.env;
            if (short_ <= 0) return true;
        }
        return short_ <= 0;
    }

    /// <summary>Market, warehouse and land expansions, paid with held materials only.</summary>
    private void LevelUps()
    {
        // Land opens as soon as its tools are held: more room for plots, and the coins are rarely short.
        Expand();
        var mats = Wh.GetMaterials(Wh.level);
        if (mats != null && mats.All(m => m.Value.have >= m.Value.need) && Wh.level < Cfg.warehouseLevels.mDataList.Count)
        {
            Wh.Out(mats.ToDictionary(m => m.Key, m => m.Value.need));
            Wh.LevelUp();
            Bought.Add("warehouse level " + Wh.level);
        }
    }

    /// <summary>The market level-up card's button, then the dialog's OK: materials the card can make up are bought with bills.</summary>
    private void MarketLevelUp(int from)
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.marketBuildPanelTemplate, (3, -1), false);
        Tap();
        var card = GameObject.FindObjectsOfType<MarketLevelUpItem>()
            .FirstOrDefault(c => c.GameObject.ActiveInHierarchy && c.levelUpData?.level == from);
        if (card != null)
        {
            card.LevelUp();
            Tap();
            GameObject.FindObjectsOfType<MessageDialog>().FirstOrDefault(d => d.GameObject.ActiveInHierarchy && d.onYes != null)?.OK();
            Tap();
        }
        if (Market.Instance.level > from) Bought.Add("market level " + Market.Instance.level);
        CloseDialogs();
    }

    /// <summary>The next market level once its materials are held (or, with bills, bought): hearts from the coins above <paramref name="reserve"/>.</summary>
    private void NextMarketLevel(int reserve)
    {
        var market = Market.Instance;
        var row = BuildCatalog.MarketLevelRow(market.level);
        if (row == null || market.level >= Cfg.marketLevels.mDataList.Count) return;
        var bills = BillsFor(row);
        if (!(bills == 0 || (UsesBills && bills > 0 && bills <= Wh.GetCount(ItemId.Bill)))) return;
        if (market.GetHearts() < row.hearts) BuyHearts(row.hearts - market.GetHearts(), reserve);
        if (market.GetHearts() >= row.hearts) Ledger.Book("bills", () => MarketLevelUp(market.level));
    }

    /// <summary>Opens the next block of land when its materials are held.</summary>
    private void Expand()
    {
        var mgr = LockedBlockMgr.Instance;
        var rows = Cfg.unlocks.mDataList;
        if (mgr.UnlockedCount >= rows.Count) return;
        if (mgr.blocks.Values.Any(b => b.info.state == LockedBlockState.Unlocking)) return;
        var row = rows[mgr.UnlockedCount];
        if (!Wh.Has(row.materials, row.materialNums)) return;
        var block = mgr.blocks.Values.FirstOrDefault(b => b.info.state == LockedBlockState.Locked && b.canUnlock);
        if (block == null) return;
        Tap();
        block.OnClick();
        var dialog = GameObject.FindObjectsOfType<ExpendDialog>().FirstOrDefault(d => d.GameObject.ActiveInHierarchy);
        dialog?.OK();
        if (block.info.state != LockedBlockState.Locked) Bought.Add("block " + mgr.UnlockedCount);
        CloseDialogs();
    }

    /// <summary>
    /// Hearts for the next market level. While coins are short, the furnishing that gives the most for its coins; once
    /// the purse holds four times a better piece's price, the one that gives the most a cell, as the room fills up. With
    /// no free cell left, the poorest piece placed makes way for a better one (sold back).
    /// </summary>
    private void BuyHearts(int short_, int reserve)
    {
        var lv = Level;
        for (var guard = 0; guard < 10 && short_ > 0; guard++)
        {
            var coins = Wh.GetCount(ItemId.Coin);
            var open = Cfg.decorations.mDataMap.Values.Where(r => r.openLevel <= lv && r.hearts > 0 && Price(r.consumptions, r.consumptionNums) > 0).ToList();
            var d = open.Where(r => Price(r.consumptions, r.consumptionNums) * 4 <= coins).OrderByDescending(HeartsPerCell).FirstOrDefault()
                ?? open.OrderByDescending(r => (double)r.hearts / Price(r.consumptions, r.consumptionNums)).FirstOrDefault();
            if (d == null || coins - reserve < Price(d.consumptions, d.consumptionNums)) return;
            var placed = DecorationMgr.Instance.AddNewDecoration(d.id);
            if (placed == null)
            {
                CloseDialogs();
                if (!MakeRoomFor(d)) return;
                placed = DecorationMgr.Instance.AddNewDecoration(d.id);
                if (placed == null) { CloseDialogs(); return; }
            }
            DecorationMgr.Instance.AddCreatorHUD(placed);
            if (!KeepQueuesClear(placed.GetComponent<Portable>())) { placed.OnCancelButtonClick(); Tap(); return; }
            placed.OnOkButtonClick();
            Tap();
            if (placed.isNew) { placed.OnCancelButtonClick(); Tap(); return; }
            Bought.Add(Name(d.name));
            Decided.Add((lv, "hearts: " + Name(d.name)));
            short_ -= d.hearts;
        }
    }

    private static readonly Dictionary<int, float> CellsOf = new();

    private static double HeartsPerCell(Configs.DecorationData r)
    {
        if (!CellsOf.TryGetValue(r.id, out var cells))
        {
            var size = PlaceableTemplates.ReadSidecar(ShelfTemplates.DecorationArtDir + "/" + r.prefab, Vector2.One).Cells;
            CellsOf[r.id] = cells = Math.Max(1, size.X * size.Y);
        }
        return r.hearts / cells;
    }

    /// <summary>Sells the placed piece that gives the fewest hearts a cell, when that is fewer than <paramref name="better"/> gives.</summary>
    private bool MakeRoomFor(Configs.DecorationData better)
    {
        var poorest = DecorationMgr.Instance.decorations.Where(x => x.Alive() && !x.isNew && x.cfg != null)
            .OrderBy(x => HeartsPerCell(x.cfg!)).FirstOrDefault();
        if (poorest == null || HeartsPerCell(poorest.cfg!) >= HeartsPerCell(better)) return false;
        DecorationMgr.Instance.RemoveFromMarket(poorest);
        DecorationMgr.Instance._SellDecoration(poorest.id);
        Tap();
        return true;
    }
}
