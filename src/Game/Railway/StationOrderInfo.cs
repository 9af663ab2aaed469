using System.Globalization;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.Platform;
using Zorvat.World;

namespace Zorvat.Railways;

/// <summary>Rank of a truck order; <see cref="None"/> is a blank slot not yet filled.</summary>
public enum StationOrderRank { None = 0, General = 1, Tall = 2, Grande = 3 }

/// <summary>One truck order: the goods it asks for, what it pays, and its delivery and deletion times.</summary>
public sealed class StationOrderInfo
{
    public StationOrderRank rank = StationOrderRank.None;
    public readonly List<(int id, int num)> goods = new();
    public int coin;
    public int exp;
    public int giftBox;
    public bool hasGetReward = true;
    public bool deleted;
    public DateTime deliveryTime = DateTime.MinValue;
    public DateTime deleteTime = DateTime.MinValue;

    /// <summary>The tables give this slot nothing to ask at this level; it waits for the next level.</summary>
    public bool unfillable;

    private static StationCenter Center => StationCenter.Instance;
    private static DateTime Now => TimerMgr.Instance.Now();

    public StationOrderInfo Clone()
    {
        var c = new StationOrderInfo
        {
            rank = rank, coin = coin, exp = exp, giftBox = giftBox, hasGetReward = hasGetReward, deleted = deleted,
            deliveryTime = deliveryTime, deleteTime = deleteTime,
        };
        c.goods.AddRange(goods);
        return c;
    }

    public bool IsDelivering() => deliveryTime.AddSeconds(Center.deliveryTime) >= Now;

    public bool CanGetReward() => !hasGetReward && deliveryTime.AddSeconds(Center.deliveryTime) < Now;

    public bool CanRefresh() => deleteTime.AddSeconds(Center.refreshTime) < Now;

    /// <summary>Every good is held in its amount; an order asking nothing is never deliverable.</summary>
    public bool AreGoodsEnough()
    {
        if (goods.Count == 0) return false;
        var wh = Warehouse.Instance;
        foreach (var (id, num) in goods)
            if (!wh.Has(id, num)) return false;
        return true;
    }

    /// <summary>Draws new goods and pay for the rank at the player's level.</summary>
    public void Refresh(StationOrderRank newRank)
    {
        rank = newRank;
        hasGetReward = false;
        deleted = false;
        goods.Clear();
        coin = 0;
        exp = 0;
        giftBox = 0;
        var center = Center;
        var row = center.LevelRow();
        var pool = center.Pool(newRank);
        var kinds = KindsOf(row?.stationOrderKindNums, newRank, center.random);
        kinds = Math.Min(kinds, pool.Count);
        var chosen = new HashSet<int>();
        var removed = 0;
        var sum = center.PoolSum(newRank);
        var products = ConfigMgr.Instance.products.mDataMap;
        var level = center.Level;
        for (var k = 0; k < kinds; k++)
        {
            var left = sum - removed;
            if (left <= 0) break;
            var r = center.random.Next(left);
            var total = 0;
            (int id, int weight) pick = default;
            foreach (var p in pool)
            {
                if (chosen.Contains(p.id) || p.weight <= 0) continue;
                total += p.weight;
                if (total > r) { pick = p; break; }
            }
            if (pick.id == 0) break;
            chosen.Add(pick.id);
            removed += pick.weight;
            var data = products.ById(pick.id);
            var amount = Amount(data, level, center.random);
            // An amount of 0 asks nothing.
            if (amount <= 0) continue;
            goods.Add((pick.id, amount));
            if (data?.rewardsInOrder == null || data.rewardNumsInOrder == null || data.rewardsInOrder.Count != data.rewardNumsInOrder.Count) continue;
            for (var i = 0; i < data.rewardsInOrder.Count; i++)
            {
                if (data.rewardsInOrder[i] == ItemId.Exp) exp += amount * data.rewardNumsInOrder[i];
                else if (data.rewardsInOrder[i] == ItemId.Coin) coin += amount * data.rewardNumsInOrder[i];
            }
        }
        var factor = ConfigMgr.Instance.GetConstantFloat("StationOrderExpFactor");
        exp = (int)MathF.Ceiling((factor * goods.Count + 1f) * exp);
        if (goods.Count == 0)
        {
            // Nothing to ask for: a blank slot, never a free delivery.
            rank = StationOrderRank.None;
            coin = exp = 0;
            unfillable = true;
            return;
        }
        unfillable = false;
        giftBox = center.random.Next(10) < StationCenter.StationGiftBoxProbability ? StationCenter.RandomGiftBoxForOrder(center.random) : 0;
    }

    /// <summary>The kinds count of a rank: its entry, or the last entry when the list is shorter; one number or "a~b", both included.</summary>
    public static int KindsOf(List<string>? entries, StationOrderRank rank, Random random)
    {
        if (entries == null || entries.Count == 0 || rank == StationOrderRank.None) return 0;
        var text = entries[Math.Min((int)rank, entries.Count) - 1];
        if (!RailwayMgr.TryRange(text, out var a, out var b)) return 0;
        return random.Next(a, b + 1);
    }

    /// <summary>The amount at the player's level: the band with the highest level reached; the first band below them all.</summary>
    public static int Amount(Configs.ProductData? data, int level, Random random)
    {
        var levels = data?.orderNumLevels;
        var texts = data?.numInOrderByLevel;
        if (levels == null || texts == null || levels.Count == 0 || levels.Count != texts.Count) return 0;
        var band = -1;
        for (var i = 0; i < levels.Count; i++)
            if (levels[i] > 0 && levels[i] <= level && (band < 0 || levels[i] > levels[band])) band = i;
        if (band < 0) band = 0;
        if (!RailwayMgr.TryRange(texts[band], out var a, out var b)) return 0;
        return random.Next(a, b + 1);
    }

    public void StartDelivery()
    {
        deliveryTime = Now;
        if (GiftBoxes.SlotsFull()) giftBox = 0;
    }

    public void Delete()
    {
        deleteTime = Now;
        deleted = true;
        SaveMgr.Instance.AutoSave(false);
    }

    public void GetReward()
    {
        TovanSDK.SendStreamEvent("TruckOrderComplete", Center.Level.ToString(CultureInfo.InvariantCulture), false);
        TovanSDK.showTestToast("货车订单完成日志发送");
        var wh = Warehouse.Instance;
        wh.Put(new Dictionary<int, int> { [ItemId.Exp] = exp, [ItemId.Coin] = coin }, Warehouse.ItemSource.Default);
        if (giftBox != 0) wh.Put(new Dictionary<int, int> { [giftBox] = 1 }, Warehouse.ItemSource.Default);
        hasGetReward = true;
    }
}
