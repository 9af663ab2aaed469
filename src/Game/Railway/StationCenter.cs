/*
 * Keeps the list of truck orders and at most one current delivery, and ties both to the warehouse,
 * the truck, the red dot and the save. Tick runs every frame once GameMgr exists: it rebuilds the
 * product pools when the level changes, lengthens the list and redraws empty or deleted slots.
 * StartOrder takes the goods, collects any finished delivery, sends a clone on its way and redraws
 * the slot at once. GetDeliveryOrderReward later pays for that clone. Load and Attach can come in
 * either order, because each passes the present state on to the building and truck.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Railways;

/// <summary>
/// The order center: its truck orders by rank and level, the one delivery under way and its reward, deleted
/// slots that fill again after a wait, the red dot "stationOrder", and the building's tap, which opens it at
/// "StationOpenLevel" and then opens the order panel. The map's building and truck attach themselves.
/// </summary>
public sealed class StationCenter : Singleton<StationCenter>, ISaveable
{
    public const string RedPoint = "stationOrder";
    public const string LevelMessage = "等级达到{0}级解锁订单中心。";
    public const string TapMessage = "点击地图上的订单中心即可开启。";
    /// <summary>
    /// The stored value is 0 until the first reward is collected, then 1; deliveryTime depends on
    /// it.
    /// </summary>
    public const string FirstTruckKey = "FirstTruck";
    public const int StationGiftBoxProbability = 8;
    public const float FirstDeliverySeconds = 5;

    public StationBuilding? building;
    public StationTruck? truck;
    /// <summary>
    /// The bare flag. Opening the center goes through the UnLock property, which also tells the
    /// truck and checks the red dot.
    /// </summary>
    public bool unLock;
    public readonly List<StationOrderInfo> orderInfos = new();
    /// <summary>
    /// A clone that is not in orderInfos. It stays set after the truck is back, until the reward is
    /// collected, and is null when there is nothing to deliver or collect.
    /// </summary>
    public StationOrderInfo? curDeliveringOrder;
    /// <summary>
    /// The level the pools were built for. It starts at 0, so a first Tick at level 1 builds them.
    /// </summary>
    public int gameLV;
    public readonly List<(int id, int weight)> generalProductPool = new(), tallProductPool = new(), grandeProductPool = new();
    /// <summary>
    /// Each sum must match the weights in its pool, so both change only together in BuildPools.
    /// </summary>
    public int generalProductWeightPoolSumWeight, tallProductWeightPoolSumWeight, grandeProductWeightPoolSumWeight;

    /// <summary>Every draw of the order center; tests give it a seed.</summary>
    public Random random = new();

    private void OnCreateInstance() { }

    public int Level => GameMgr.HasInstance() ? GameMgr.Instance.level : 1;
    private static DateTime Now => TimerMgr.Instance.Now();

    public float refreshTime => ConfigMgr.Instance.GetConstantFloat("StationRefresh");

    /// <summary>
    /// Short until the first reward is collected, not merely until the first truck leaves.
    /// </summary>
    public float deliveryTime => KeyValueStore.GetInt(FirstTruckKey) == 0 ? FirstDeliverySeconds : ConfigMgr.Instance.GetConstantFloat("DeliveryTime");

    public float stationTruckSpeed => ConfigMgr.Instance.GetConstantFloat("StationTruckSpeed");

    public int StationOpenLevel => ConfigMgr.Instance.GetConstantInt("StationOpenLevel");

    public bool UnLock
    {
        get => unLock;
        set
        {
            // Setting false only stores the flag; the truck and the red dot are left as they are.
            unLock = value;
            if (!value) return;
            truck?.UnLockStation();
            CheckRedPoint();
        }
    }

    public DateTime orderStartTime => curDeliveringOrder?.deliveryTime ?? DateTime.MaxValue;
    public bool IsDelivering => curDeliveringOrder != null && curDeliveringOrder.IsDelivering();
    public bool CanGetAward => curDeliveringOrder != null && curDeliveringOrder.CanGetReward();

    /// <summary>
    /// Gives 0 in three cases: no current order, an order without a box, and a box id missing from
    /// the table.
    /// </summary>
    public int GiftBoxKind => curDeliveringOrder is { giftBox: not 0 } o ? ConfigMgr.Instance.giftBoxs.mDataMap.ById(o.giftBox)?.quality ?? 0 : 0;

    public Configs.LevelData? LevelRow()
    {
        var rows = ConfigMgr.Instance.levels.mDataList;
        // Level 1 reads row 0, and a level beyond the table keeps using the last row. An empty
        // table gives null, which callers must handle.
        return rows.Count == 0 ? null : rows[Math.Clamp(Level - 1, 0, rows.Count - 1)];
    }

    /// <summary>
    /// Any rank other than Tall or Grande, None included, falls to the general pool; PoolSum maps
    /// the ranks the same way.
    /// </summary>
    public List<(int id, int weight)> Pool(StationOrderRank rank) => rank switch
    {
        StationOrderRank.Tall => tallProductPool,
        StationOrderRank.Grande => grandeProductPool,
        _ => generalProductPool,
    };

    public int PoolSum(StationOrderRank rank) => rank switch
    {
        StationOrderRank.Tall => tallProductWeightPoolSumWeight,
        StationOrderRank.Grande => grandeProductWeightPoolSumWeight,
        _ => generalProductWeightPoolSumWeight,
    };

    /// <summary>A gift box for an order: none below level 4, else one of the gift boxes' order pool.</summary>
    public static int RandomGiftBoxForOrder(Random random) => GiftBoxes.RandomForOrder(Instance.Level, random);

    // ---- Each frame ----

    protected override void Update()
    {
        if (GameMgr.HasInstance()) Tick();
    }

    /// <summary>The frame's work: pools for a new level, the top-up to the level's order count, and the refills.</summary>
    public void Tick()
    {
        // Comes first because BuildPools clears the unfillable marks, so a slot that had nothing
        // to ask is tried again in this same pass.
        if (gameLV != Level) BuildPools();
        var want = GetCurLevelOrderCount();
        if (orderInfos.Count < want)
        {
            // Adds half of what is missing, rounded up. With 6 wanted and none present, successive
            // ticks add 3, 2 and 1. The list is never shortened here when the wanted count falls.
            var add = (want - orderInfos.Count + 1) / 2;
            for (var i = 0; i < add; i++) orderInfos.Add(new StationOrderInfo());
        }
        for (var i = 0; i < orderInfos.Count; i++)
        {
            var o = orderInfos[i];
            // Without the unfillable mark, a slot that cannot be filled would be drawn again every
            // frame.
            if (o.rank == StationOrderRank.None && !o.unfillable) RefreshOrder(o);
            if (o.deleted && o.CanRefresh()) RefreshOrder(o);
        }
    }

    public void BuildPools()
    {
        generalProductPool.Clear();
        tallProductPool.Clear();
        grandeProductPool.Clear();
        generalProductWeightPoolSumWeight = tallProductWeightPoolSumWeight = grandeProductWeightPoolSumWeight = 0;
        var cfg = ConfigMgr.Instance;
        var level = Level;
        foreach (var row in cfg.products.mDataMap.Values)
        {
            if (cfg.GetProductOpenLevel(row.id) > level) continue;
            // A negative weight counts as 0; the product still enters its pool but adds nothing to
            // the sum.
            var w = Math.Max(0, row.orderWeight);
            switch (row.orderRank)
            {
                case 1: generalProductPool.Add((row.id, w)); generalProductWeightPoolSumWeight += w; break;
                case 2: tallProductPool.Add((row.id, w)); tallProductWeightPoolSumWeight += w; break;
                case 3: grandeProductPool.Add((row.id, w)); grandeProductWeightPoolSumWeight += w; break;
            }
        }
        gameLV = level;
        // A new level may give a slot that had nothing to ask something now.
        foreach (var o in orderInfos) o.unfillable = false;
    }

    /// <summary>
    /// Without level rows this is 0, so the list is not topped up.
    /// </summary>
    public int GetCurLevelOrderCount() => LevelRow()?.stationOrderNum ?? 0;

    /// <summary>Offered orders of the rank on the list, the one being drawn again left out.</summary>
    public int GetOrderNumByRank(StationOrderRank rank, StationOrderInfo? except = null)
    {
        var n = 0;
        // Deleted orders do not use up a rank's limit, and the order being redrawn must not block
        // its own rank.
        foreach (var o in orderInfos)
            if (!ReferenceEquals(o, except) && !o.deleted && o.rank == rank) n++;
        return n;
    }

    public void RefreshOrder(StationOrderInfo order)
    {
        var row = LevelRow();
        if (row != null && row.stationOrderNum > 0)
        {
            // StartOrder can lead here before the next Tick has noticed a new level, so the pools
            // are checked again.
            if (gameLV != Level) BuildPools();
            var rank = StationOrderRank.General;
            // Grande is tried first, then Tall, and General takes the rest. The Prob values act as
            // switches here: anything above 0 allows the rank. With limits of 1 Grande and 2 Tall,
            // filled pools and six empty slots, the first becomes Grande, the next two Tall and
            // the last three General.
            if (row.stationGrandeOrderProb > 0 && grandeProductPool.Count > 0 && GetOrderNumByRank(StationOrderRank.Grande, order) < row.stationGrandeOrderNum)
                rank = StationOrderRank.Grande;
            else if (row.stationTallOrderProb > 0 && tallProductPool.Count > 0 && GetOrderNumByRank(StationOrderRank.Tall, order) < row.stationTallOrderNum)
                rank = StationOrderRank.Tall;
            order.Refresh(rank);
        }
        CheckRedPoint();
    }

    // ---- Deliveries ----

    public void StartOrder(StationOrderInfo order)
    {
        // The order must be an entry of this list, since its slot is redrawn below; a finished but
        // uncollected delivery does not block a new one.
        if (IsDelivering || !order.AreGoodsEnough() || !orderInfos.Contains(order)) return;
        // Lines with the same product are added up: 3 and 2 of one id become a single withdrawal
        // of 5.
        var take = new Dictionary<int, int>();
        foreach (var (id, num) in order.goods) take[id] = take.GetValueOrDefault(id) + num;
        Warehouse.Instance.Out(take);
        // A finished delivery is paid out now, because curDeliveringOrder is overwritten below and
        // its reward would be lost.
        GetDeliveryOrderReward();
        // The slot is redrawn right away, so the delivery needs its own copy of goods and pay.
        var copy = order.Clone();
        copy.StartDelivery();
        curDeliveringOrder = copy;
        RefreshOrder(order);
        if (truck != null)
        {
            // GiftBoxKind reads curDeliveringOrder, so this has to follow the assignment above.
            truck.giftBoxKind = GiftBoxKind;
            truck.StartDelivery();
        }
        SaveMgr.Instance.AutoSave(false);
    }

    public void GetDeliveryOrderReward()
    {
        var reward = new Dictionary<int, int>();
        var copy = curDeliveringOrder;
        if (copy != null && copy.CanGetReward())
        {
            AudioManager.Instance.PlayOfficalSound("Get_Coin", false);
            reward[ItemId.Exp] = copy.exp;
            reward[ItemId.Coin] = copy.coin;
            if (copy.giftBox != 0) reward[copy.giftBox] = 1;
            copy.GetReward();
            // Clearing the order makes a second call find nothing to pay.
            curDeliveringOrder = null;
            // The first delivery is the short one.
            if (KeyValueStore.GetInt(FirstTruckKey) == 0) KeyValueStore.SetInt(FirstTruckKey, 1);
            TaskReports.Report(TaskOpera.CompleteOrder, (int)TaskOpera.CompleteOrder, 0);
        }
        // The truck is unloaded even when there was no reward; only the reward effect depends on
        // one.
        if (truck == null) return;
        truck.UnloadGood();
        if (reward.Count > 0) StartCoroutine(ShowReward(reward));
    }

    private IEnumerator ShowReward(Dictionary<int, int> reward)
    {
        // Waiting a frame means the used space is read after the current frame's changes. The same
        // figure is passed for both space arguments.
        yield return null;
        var u = Warehouse.Instance.currentUsedSpace;
        RewardEffector.Instance.Spawn(reward, truck != null ? truck.ScreenPos() : Vector2.Zero, u, u);
    }

    public void DeleteOrder(StationOrderInfo order)
    {
        // The order stays in the list, and Tick redraws it once CanRefresh allows.
        order.Delete();
        CheckRedPoint();
    }

    // ---- Red dot ----

    public void CheckRedPoint()
    {
        // A closed center leaves the dot alone; the UnLock setter checks it on opening.
        if (!unLock) return;
        var any = false;
        // A deleted order keeps its goods on show but cannot be delivered until it refills.
        foreach (var o in orderInfos)
            if (o.rank != StationOrderRank.None && !o.deleted && o.AreGoodsEnough()) { any = true; break; }
        var rp = UIRedPointMgr.Instance;
        if (any) rp.Mark(RedPoint);
        else if (rp.CheckMark(RedPoint)) rp.RemoveMark(RedPoint);
    }

    // ---- Taps and looks ----

    public void OnClick()
    {
        if (!InputMgr.Instance.CheckClick()) return;
        building?.HideArrow();
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        var gm = GameMgr.Instance;
        if (unLock)
        {
            // In build mode the tap does nothing more, though the arrow is already hidden and the
            // click has sounded.
            if (gm.IsInBuildMode) return;
            if (gm.IsInDecorationMode)
            {
                WorldHuds.Instance.HideAll();
                return;
            }
            GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.stationOrderPanelTemplate, this, false);
            return;
        }
        if (Level >= StationOpenLevel)
        {
            // This tap only opens the center; the order panel needs another one. The setter does
            // not touch the building, so its look is changed separately.
            UnLock = true;
            DecorateBuilding(true);
            SaveMgr.Instance.AutoSave(false);
            return;
        }
        ShowLevelMessage();
    }

    public void ShowLevelMessage()
    {
        var lang = LanguageMgr.Instance;
        GUIMgr.Instance.ShowMsgBox(string.Format(CultureInfo.InvariantCulture, lang.GetLocalText(LevelMessage), StationOpenLevel),
            lang.GetLocalText(RailwayMgr.LevelTitle), true, false);
    }

    /// <summary>What the main HUD's order-center button says while the order center is closed.</summary>
    public string LockedMessage() => Level >= StationOpenLevel
        ? LanguageMgr.Instance.GetLocalText(TapMessage)
        : string.Format(CultureInfo.InvariantCulture, LanguageMgr.Instance.GetLocalText(LevelMessage), StationOpenLevel);

    public void DecorateBuilding(bool unlock) => building?.Decorate(unlock);

    public bool CheckUnlock() => unLock;

    /// <summary>
    /// Without a building or its isometric object the position is zero and the size one by one.
    /// </summary>
    public Vector2 GetIsoPosition() => building?.isoObj is { } iso ? iso.positionXY : Vector2.Zero;

    public Vector2 GetIsoSize() => building?.isoObj is { } iso ? iso.sizeXY : Vector2.One;

    public void MoveToStationCenterAndShowArrowHint()
    {
        var p = GetIsoPosition();
        CameraMgr.Instance.MoveToIsoPos(new Vector3(p.X + 3, p.Y, 0));
        building?.ShowArrow();
    }

    /// <summary>The map's building and truck; a record loaded before them sets their looks now.</summary>
    public void Attach(StationBuilding b, StationTruck? t)
    {
        building = b;
        truck = t;
        DecorateBuilding(unLock);
        // Covers a record loaded before the truck existed; Load makes the same call when the truck
        // came first.
        t?.Init(deliveryTime, stationTruckSpeed, CanGetAward, GiftBoxKind);
    }

    // ---- Saving ----

    public object? Save()
    {
        var r = new Saveables.TruckOrders { stationCenterUnlock = unLock, curOrder = ToRecord(curDeliveringOrder) };
        foreach (var o in orderInfos) r.orders.Add(ToRecord(o)!);
        return r;
    }

    private static Saveables.TruckOrder? ToRecord(StationOrderInfo? o)
    {
        if (o == null) return null;
        var r = new Saveables.TruckOrder
        {
            rank = (int)o.rank, coin = o.coin, exp = o.exp, giftBox = o.giftBox, hasGetReward = o.hasGetReward,
            deleted = o.deleted, deliveryTime = o.deliveryTime, deleteTime = o.deleteTime,
        };
        foreach (var (id, num) in o.goods) r.goods.Add(new Saveables.TruckOrderGoods { id = id, num = num });
        return r;
    }

    private static StationOrderInfo FromRecord(Saveables.TruckOrder r)
    {
        // A rank number that is not defined becomes None, which makes Tick draw the slot again.
        var o = new StationOrderInfo
        {
            rank = Enum.IsDefined((StationOrderRank)r.rank) ? (StationOrderRank)r.rank : StationOrderRank.None,
            coin = r.coin, exp = r.exp, giftBox = r.giftBox, hasGetReward = r.hasGetReward, deleted = r.deleted,
            deliveryTime = r.deliveryTime, deleteTime = r.deleteTime,
        };
        // Entries with an id or amount of 0 or less are dropped, which can leave the order without
        // goods.
        if (r.goods != null)
            foreach (var g in r.goods)
                if (g != null && g.id > 0 && g.num > 0) o.goods.Add((g.id, g.num));
        return o;
    }

    public void Load(object? o)
    {
        orderInfos.Clear();
        curDeliveringOrder = null;
        unLock = false;
        if (o is Saveables.TruckOrders r)
        {
            foreach (var e in r.orders ?? new List<Saveables.TruckOrder>())
            {
                if (e == null) continue;
                var order = FromRecord(e);
                // Older saves hold blank orders without goods or pay: they are drawn afresh, never delivered for nothing.
                if (order.goods.Count == 0)
                {
                    order = new StationOrderInfo();
                    // A deleted blank order keeps its wait. Its rank is set to General because
                    // Tick would redraw a slot of rank None at once.
                    if (e.deleted) { order.deleted = true; order.deleteTime = e.deleteTime; order.rank = StationOrderRank.General; }
                }
                else
                {
                    // Only the current order carries a delivery; a listed one must not appear to
                    // be on its way.
                    order.deliveryTime = DateTime.MinValue;
                }
                orderInfos.Add(order);
            }
            // An order whose reward was already taken is not restored, so it cannot be paid twice.
            if (r.curOrder != null && !r.curOrder.hasGetReward) curDeliveringOrder = FromRecord(r.curOrder);
            // Set after the orders are in place, because the setter's red dot check goes through
            // them.
            UnLock = r.stationCenterUnlock;
            DecorateBuilding(unLock);
            truck?.Init(deliveryTime, stationTruckSpeed, CanGetAward, GiftBoxKind);
            return;
        }
        // With no usable record the list starts with four equal orders: 5 of product 100101 for
        // 100 coins and 5 experience.
        for (var i = 0; i < 4; i++)
        {
            var order = new StationOrderInfo { rank = StationOrderRank.General, coin = 100, exp = 5, hasGetReward = false };
            order.goods.Add((100101, 5));
            orderInfos.Add(order);
        }
        DecorateBuilding(false);
    }
}
