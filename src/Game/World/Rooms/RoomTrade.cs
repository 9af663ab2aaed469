using System.Globalization;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>One furnishing row (floor, wallpaper or hanging) seen the same way by the floor and wall menus.</summary>
public sealed record RoomItemRow(int id, string? name, string? image, int hearts, List<int>? consumptions,
    List<int>? consumptionNums, List<int>? recycleRewards, List<int>? recycleRewardNums, float offsetX = 0, float offsetY = 0)
{
    public static RoomItemRow? Of(int id)
    {
        var c = ConfigMgr.Instance;
        var key = id.ToString(CultureInfo.InvariantCulture);
        if (IdCategory.IsFloor(id) && c.floors.mDataMap.TryGetValue(key, out var f) && f != null)
            return new(f.id, f.name, f.image, f.hearts, f.consumptions, f.consumptionNums, f.recycleRewards, f.recycleRewardNums);
        if (IdCategory.IsWallpaper(id) && c.wallpapers.mDataMap.TryGetValue(key, out var w) && w != null)
            return new(w.id, w.name, w.image, w.hearts, w.consumptions, w.consumptionNums, w.recycleRewards, w.recycleRewardNums);
        if (IdCategory.IsHanging(id) && c.hangings.mDataMap.TryGetValue(key, out var h) && h != null)
            return new(h.id, h.name, h.image, h.hearts, h.consumptions, h.consumptionNums, h.recycleRewards, h.recycleRewardNums, h.offsetX, h.offsetY);
        return null;
    }

    public bool PriceListed => consumptions != null && consumptionNums != null && consumptions.Count == consumptionNums.Count;

    /// <summary>The currency the price is shown in: coins when it lists coins, else bills when it lists bills, else 0.</summary>
    public int Currency => consumptions == null ? 0
        : consumptions.Contains(ItemId.Coin) ? ItemId.Coin
        : consumptions.Contains(ItemId.Bill) ? ItemId.Bill : 0;

    public int PriceOf(int currency)
    {
        if (!PriceListed) return 0;
        var i = consumptions!.IndexOf(currency);
        return i < 0 ? 0 : consumptionNums![i];
    }
}

/// <summary>The inventory side of furnishing: hearts given and taken back, purchases, sales and their messages.</summary>
public static class RoomTrade
{
    private static readonly HashSet<int> MissingRows = new();

    public static RoomItemRow? Row(int id)
    {
        if (id <= 0) return null;
        var row = RoomItemRow.Of(id);
        if (row == null && MissingRows.Add(id)) Log.Error($"Furnishing {id} has no config row.");
        return row;
    }

    public static string Text(string? key) => LanguageMgr.Instance.GetLocalText(key);

    public static void Click() => AudioManager.Instance.PlayOfficalSound("Click_UI", false);

    public static void AutoSave() => SaveMgr.Instance.AutoSave(false);

    /// <summary>Takes back up to <paramref name="hearts"/> hearts, never more than are held.</summary>
    public static void TakeHearts(int hearts)
    {
        var n = Math.Min(Warehouse.Instance.GetCount(ItemId.Heart), hearts);
        if (n > 0) Warehouse.Instance.Out(new Dictionary<int, int> { [ItemId.Heart] = n });
    }

    public static void Put(int id, int count)
    {
        if (count > 0) Warehouse.Instance.Put(new Dictionary<int, int> { [id] = count }, Warehouse.ItemSource.Default);
    }

    /// <summary>One out of the storage box when one is held.</summary>
    public static void RemoveOne(int id) => TakeStored(id);

    /// <summary>Takes one stored unit; false, nothing taken, when none is stored.</summary>
    public static bool TakeStored(int id) => PlaceTrade.TakeStored(id);

    /// <summary>
    /// Pays for one item put up where <paramref name="prev"/> stood: one from the storage box, else the price.
    /// On success the new hearts are given and the old item goes to the box with its hearts taken back; false
    /// when neither the box nor the purse could pay (the shortfall message is shown).
    /// </summary>
    public static bool Settle(RoomItemRow? row, int newId, int prev)
    {
        var wh = Warehouse.Instance;
        if (wh.GetCount(newId) > 0) wh.Out(new Dictionary<int, int> { [newId] = 1 });
        else if (row != null && wh.Has(row.consumptions, row.consumptionNums)) wh.Out(row.consumptions, row.consumptionNums);
        else
        {
            ShowShortfall(row);
            return false;
        }
        Put(ItemId.Heart, row?.hearts ?? 0);
        if (prev > 0)
        {
            TakeHearts(Row(prev)?.hearts ?? 0);
            Put(prev, 1);
        }
        return true;
    }

    public static void ShowShortfall(RoomItemRow? row)
    {
        var currency = row?.Currency ?? 0;
        if (currency == ItemId.Coin) GUIMgr.Instance.ShowMsgBox(Text("金币不足"), Text("无法购买"));
        else if (currency == ItemId.Bill) GUIMgr.Instance.ShowMsgBox(Text("绿钞不足"), Text("无法购买"));
    }

    /// <summary>Packing a placed item: its hearts back, one into the storage box.</summary>
    public static void Pack(int id)
    {
        TakeHearts(Row(id)?.hearts ?? 0);
        Put(id, 1);
    }

    /// <summary>Sells a placed item, or a stored one, which pays only when one is there to sell.</summary>
    public static void SellOne(int id, bool fromWarehouse)
    {
        if (fromWarehouse && !TakeStored(id)) return;
        Sell(id, fromWarehouse);
    }

    /// <summary>The sale itself: hearts back for a placed item, then the recycle rewards when they all fit.</summary>
    public static void Sell(int id, bool fromWarehouse)
    {
        var row = Row(id);
        if (!fromWarehouse) TakeHearts(row?.hearts ?? 0);
        if (row?.recycleRewards == null || row.recycleRewardNums == null || row.recycleRewards.Count != row.recycleRewardNums.Count) return;
        var rewards = new Dictionary<int, int>();
        for (var i = 0; i < row.recycleRewards.Count; i++)
            if (row.recycleRewardNums[i] > 0) rewards[row.recycleRewards[i]] = rewards.GetValueOrDefault(row.recycleRewards[i]) + row.recycleRewardNums[i];
        if (rewards.Count == 0) return;
        if (Warehouse.Instance.CanPut(rewards)) Warehouse.Instance.Put(rewards, Warehouse.ItemSource.Default);
        else Log.Info($"The rewards of selling {id} do not fit into the warehouse.");
    }

    /// <summary>"3个金币, 1个木材": what a sale gives, named from the product or the currency-and-material table.</summary>
    public static string RewardsText(RoomItemRow? row)
    {
        if (row?.recycleRewards == null || row.recycleRewardNums == null || row.recycleRewards.Count == 0
            || row.recycleRewards.Count != row.recycleRewardNums.Count) return "";
        var c = ConfigMgr.Instance;
        var parts = new List<string>();
        for (var i = 0; i < row.recycleRewards.Count; i++)
        {
            var key = row.recycleRewards[i].ToString(CultureInfo.InvariantCulture);
            string? name = null;
            if (c.products.mDataMap.TryGetValue(key, out var p) && p != null) name = p.name;
            else if (c.consumptions.mDataMap.TryGetValue(key, out var m) && m != null) name = m.name;
            if (name == null) continue;
            parts.Add(string.Format(CultureInfo.InvariantCulture, Text("{0}个{1}"), row.recycleRewardNums[i], Text(name)));
        }
        return string.Join(", ", parts);
    }

    public static void AskPack(int id, Action yes)
    {
        var box = GUIMgr.Instance.ShowMsgBox(string.Format(CultureInfo.InvariantCulture, Text("是否将[{0}]移入保管箱？"), Text(Row(id)?.name)),
            Text("移入到保管箱"), false);
        box.onYes = yes;
    }

    public static void AskSell(int id, string titleKey, Action yes)
    {
        var row = Row(id);
        var box = GUIMgr.Instance.ShowMsgBox(string.Format(CultureInfo.InvariantCulture, Text("出售[{0}]可获得{1}，是否出售？"), Text(row?.name), RewardsText(row)),
            Text(titleKey), false);
        box.onYes = yes;
    }

    /// <summary>
    /// One furnishing on every place of a layer: stored ones first, the rest bought after a price question.
    /// <paramref name="committed"/> reads a place's committed id, <paramref name="show"/> shows or commits one.
    /// </summary>
    public static void SetEverywhere<T>(IReadOnlyList<T> places, int f, Func<T, int> committed, Action<T, int, bool> show, string titleKey)
    {
        var row = Row(f);
        var take = new Dictionary<int, int>();
        var put = new Dictionary<int, int>();
        var n = 0;
        foreach (var p in places)
        {
            var c = committed(p);
            show(p, f, false);
            if (c == f) n++;
            else if (c > 0)
            {
                take[ItemId.Heart] = take.GetValueOrDefault(ItemId.Heart) + (Row(c)?.hearts ?? 0);
                put[c] = put.GetValueOrDefault(c) + 1;
            }
        }
        var wh = Warehouse.Instance;
        if (take.TryGetValue(ItemId.Heart, out var th)) take[ItemId.Heart] = Math.Min(th, wh.GetCount(ItemId.Heart));
        var k = places.Count - n;
        if (k > 0 && row != null && row.hearts > 0) put[ItemId.Heart] = put.GetValueOrDefault(ItemId.Heart) + row.hearts * k;
        var held = wh.GetCount(f);
        var toBuy = Math.Max(0, k - held);
        if (Math.Min(held, k) > 0) take[f] = take.GetValueOrDefault(f) + Math.Min(held, k);
        if (toBuy > 0 && row != null && row.PriceListed)
            for (var i = 0; i < row.consumptions!.Count; i++)
                take[row.consumptions[i]] = take.GetValueOrDefault(row.consumptions[i]) + row.consumptionNums![i] * toBuy;

        void Commit()
        {
            foreach (var p in places) show(p, f, true);
            take = take.Where(kv => kv.Value > 0).ToDictionary(kv => kv.Key, kv => kv.Value);
            if (take.Count > 0) wh.Out(take);
            put = put.Where(kv => kv.Value > 0).ToDictionary(kv => kv.Key, kv => kv.Value);
            if (put.Count > 0) wh.Put(put, Warehouse.ItemSource.Default);
            AutoSave();
        }

        void Revert()
        {
            foreach (var p in places) show(p, committed(p), true);
            AutoSave();
        }

        if (toBuy == 0) { Commit(); return; }
        var currency = row?.Currency ?? 0;
        if (currency == 0)
        {
            // No coin or bill price to ask about: nothing can be bought, so every place keeps what it had.
            Log.Warning($"Furnishing {f} has no coin or bill price; it cannot be put everywhere.");
            Revert();
            return;
        }
        var gui = GUIMgr.Instance;
        if (wh.Has(take))
        {
            var question = currency == ItemId.Coin ? "需要花费{0}金币，购买{1}个{2}。" : "需要花费{0}绿钞，购买{1}个{2}。";
            var box = gui.ShowMsgBox(string.Format(CultureInfo.InvariantCulture, Text(question), row!.PriceOf(currency) * toBuy, toBuy, Text(row.name)),
                Text(titleKey), false);
            box.onYes = Commit;
            box.onNo = Revert;
        }
        else
        {
            gui.ShowMsgBox(Text(currency == ItemId.Coin ? "金币不足" : "绿钞不足"), Text("无法购买"));
            Revert();
        }
    }
}
