using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>One gift box: waiting in its slot, counting down to its due time, or ready once that time has passed.</summary>
public sealed class MarketGiftBox
{
    /// <summary>What a rewarded video takes off the countdown.</summary>
    public const int VideoSeconds = 600;

    public Configs.GiftBoxData? cfg;
    public int id;
    /// <summary>The due time as <see cref="WallTime"/> text; null until the countdown starts.</summary>
    public string? lastTime;
    public bool isStart;
    public bool isNew;

    public MarketGiftBox(int id, bool isNew = true)
    {
        this.id = id;
        this.isNew = isNew;
        GetBaseData();
    }

    public MarketGiftBox(Configs.GiftBoxData row)
    {
        cfg = row;
        id = row.id;
    }

    public MarketGiftBox(Saveables.GiftBoxSave save) : this(save.id, false)
    {
        isStart = save.isOpen;
        lastTime = save.openTime;
    }

    public Configs.GiftBoxData GetBaseData() => cfg ??= MarketBoxManager.GetGiftBoxData(id);

    /// <summary>The fixed rewards, amounts not yet drawn; none when the id and range lists do not pair up.</summary>
    public List<ObjectItem> GetStaticRewards() => Items(GetBaseData().staticReward, GetBaseData().staticNum);

    /// <summary>The candidates of the random picks, amounts not yet drawn.</summary>
    public List<ObjectItem> GetRandomRewards() => Items(GetBaseData().randomReward, GetBaseData().randomNum);

    public List<int> GetRandomWeights() => GetBaseData().randomWeight ?? new List<int>();

    private static List<ObjectItem> Items(List<int>? ids, List<string>? ranges)
    {
        var list = new List<ObjectItem>();
        if (ids == null || ranges == null || ids.Count != ranges.Count) return list;
        for (var i = 0; i < ids.Count; i++) list.Add(new ObjectItem(ids[i], 0, ranges[i]));
        return list;
    }

    /// <summary>
    /// Whole seconds left of a started box; 0 or less once it is ready. A due time that cannot be read counts as
    /// passed, so such a box can still be opened.
    /// </summary>
    public long RemainingSeconds()
    {
        if (!isStart) return 0;
        return StoredTime.TryParse(lastTime, out var due) ? WallTime.SecondsUntil(due) : 0;
    }

    public bool IsReady => isStart && RemainingSeconds() <= 0;

    /// <summary>The video's speed-up: the due time moves ten minutes earlier.</summary>
    public void TimeAccelerate()
    {
        if (!isStart) return;
        if (!StoredTime.TryParse(lastTime, out var due))
        {
            Log.Warning($"Gift box {id}: its due time '{lastTime}' cannot be read; it is ready now.");
            due = WallTime.Now;
        }
        lastTime = StoredTime.Text(due.AddSeconds(-VideoSeconds));
    }
}

/// <summary>
/// The four gift-box slots. A box waits in its slot until the player starts its countdown (one box at a time),
/// and is opened once that has run out: its rewards go into the warehouse one by one and the opening panel
/// shows them. Boxes that arrive while every slot is taken wait in line and take the first slot that frees.
/// </summary>
public sealed class MarketBoxManager : Singleton<MarketBoxManager>, ISaveable
{
    public const string RedPoint = "giftBox";
    public const int OrderGiftBoxLevel = 4;
    public const int BOX_MAX_COUNT = 4;

    public readonly MarketGiftBox?[] boxes = new MarketGiftBox?[4];
    /// <summary>Box ids that found every slot taken, oldest first.</summary>
    public readonly List<int> waiting = new();

    /// <summary>The boxes a truck order can pay: id and weight.</summary>
    public static readonly Vector2[] orderGiftBoxPool = { new(60000, 6), new(60001, 3), new(60002, 1) };

    public Random random = new();

    private void OnCreateInstance() { }

    public int CheckBoxCount() => boxes.Count(b => b != null && b.id != 0);

    public bool CheckTouchMaxCount() => CheckBoxCount() >= BOX_MAX_COUNT;

    public bool CheckHaveIsOpening() => boxes.Any(b => b is { isStart: true });

    public bool CheckHaveCanGetBox() => boxes.Any(b => b is { IsReady: true });

    public List<MarketGiftBox?> GetBoxList() => boxes.ToList();

    /// <summary>The row of a gift box; a blank row (and an error) for an id the table does not have.</summary>
    public static Configs.GiftBoxData GetGiftBoxData(int id)
    {
        var row = ConfigMgr.Instance.giftBoxs.mDataMap.ById(id);
        if (row != null) return row;
        Log.Error("giftBox error:" + id + "no data");
        return new Configs.GiftBoxData();
    }

    /// <summary>
    /// A new waiting box in the first free slot, marked with the red dot. With every slot taken the box waits in
    /// line instead (unless <paramref name="inPool"/> asks for a slot only) and false tells that none was made.
    /// </summary>
    public bool CreateGiftBox(int id, bool inPool)
    {
        var slot = Array.FindIndex(boxes, b => b == null || b.id == 0);
        if (slot < 0)
        {
            if (!inPool) waiting.Add(id);
            return false;
        }
        boxes[slot] = new MarketGiftBox(id);
        UIRedPointMgr.Instance.Mark(RedPoint);
        return true;
    }

    /// <summary>Starts the countdown of a waiting box (only while no other is started), or opens a started one.</summary>
    public bool OpenGiftBox(MarketGiftBox? box)
    {
        if (box == null) return false;
        if (!box.isStart)
        {
            if (CheckHaveIsOpening()) return false;
            box.isStart = true;
            box.lastTime = StoredTime.Text(WallTime.Now.AddSeconds(box.GetBaseData().countDown * 60.0));
        }
        else
        {
            var slot = Array.IndexOf(boxes, box);
            if (slot < 0) return false;
            var quality = box.GetBaseData().quality;
            var rewards = GetRewards(box);
            boxes[slot] = null;
            UIRedPointMgr.Instance.RemoveMark(RedPoint);
            FillFreedSlot(slot);
            try { GiftBoxOpenPanel.SetBoxOpened(quality, rewards); }
            catch (Exception e) { Log.Exception(e, "Gift box opening"); }
            GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.giftBoxOpenPanelTemplate, null, true);
        }
        SaveMgr.Instance.AutoSave(false);
        return true;
    }

    // The oldest box in line takes the slot just freed.
    private void FillFreedSlot(int slot)
    {
        if (waiting.Count == 0 || boxes[slot] != null) return;
        boxes[slot] = new MarketGiftBox(waiting[0]);
        waiting.RemoveAt(0);
        UIRedPointMgr.Instance.Mark(RedPoint);
    }

    /// <summary>The due time of a started box becomes now. Nothing else: the caller pays and saves.</summary>
    public void SpeedUp(MarketGiftBox? box)
    {
        if (box is not { isStart: true }) return;
        box.lastTime = StoredTime.Text(WallTime.Now);
    }

    /// <summary>
    /// The bill speed-up: with <paramref name="price"/> bills held, they are taken and the box is ready in the
    /// same step, then saved; false (nothing taken) when the bills are short or the box is not counting.
    /// </summary>
    public bool BuySpeedUp(MarketGiftBox? box, int price)
    {
        if (box is not { isStart: true }) return false;
        var wh = Warehouse.Instance;
        if (wh.GetCount(ItemId.Bill) < price) return false;
        if (price > 0) wh.Out(new Dictionary<int, int> { [ItemId.Bill] = price });
        SpeedUp(box);
        SaveMgr.Instance.AutoSave(false);
        return true;
    }

    /// <summary>The video speed-up of a counting box, saved at once.</summary>
    public void TimeAccelerate(MarketGiftBox? box)
    {
        if (box is not { isStart: true }) return;
        box.TimeAccelerate();
        SaveMgr.Instance.AutoSave(false);
    }

    /// <summary>Draws a box's rewards and puts each into the warehouse by itself: fixed rewards first, then the picks.</summary>
    public List<(int id, int count)> GetRewards(MarketGiftBox box)
    {
        var result = new List<(int id, int count)>();
        var fixedItems = box.GetStaticRewards();
        var picks = RandomIt(box, 5, 1);
        if (fixedItems.Count == 0 && picks.Count == 0)
            Log.Error($"giftBox error:{box.id} has no rewards");
        foreach (var item in fixedItems)
        {
            item.RandomCount(0, random);
            if (item.count != 0) result.Add((item.id, item.count));
        }
        var drawn = new List<(int id, int count)>();
        foreach (var item in picks)
        {
            item.RandomCount(0, random);
            if (item.count != 0) drawn.Add((item.id, item.count));
        }
        // Every pick drew nothing: one of them still gives at least one.
        if (drawn.Count == 0 && picks.Count > 0)
        {
            var item = picks[random.Next(picks.Count)];
            item.RandomCount(1, random);
            if (item.count > 0) drawn.Add((item.id, item.count));
        }
        result.AddRange(drawn);
        var wh = Warehouse.Instance;
        foreach (var (id, count) in result)
            wh.Put(new Dictionary<int, int> { [id] = count }, Warehouse.ItemSource.Default);
        return result;
    }

    /// <summary>A box opened at once, outside the slots: its rewards are already in the warehouse when this returns.</summary>
    public List<(int id, int count)> CreateGiftBoxWithoutCd(int id) => GetRewards(new MarketGiftBox(id, false));

    /// <summary>
    /// From one up to <paramref name="maxCount"/> different candidates, drawn by weight: a uniform count below the
    /// number of candidates, raised to <paramref name="min"/>.
    /// </summary>
    public List<ObjectItem> RandomIt(MarketGiftBox box, int maxCount, int min)
    {
        var result = new List<ObjectItem>();
        var candidates = box.GetRandomRewards();
        var weights = box.GetRandomWeights();
        if (candidates.Count == 0 || candidates.Count != weights.Count) return result;
        var n = Math.Clamp(random.Next(candidates.Count), min, maxCount);
        n = Math.Min(n, candidates.Count);
        var drawnIndices = new List<int>();
        for (var i = 0; i < n; i++)
        {
            var index = RandomIndex(weights, drawnIndices);
            drawnIndices.Add(index);
            result.Add(candidates[index]);
        }
        return result;
    }

    /// <summary>One weighted draw among the entries not excluded; the first such entry when all weigh nothing.</summary>
    public int RandomIndex(IReadOnlyList<int> weights, ICollection<int>? excluded) => RandomIndex(weights, excluded, random);

    public static int RandomIndex(IReadOnlyList<int> weights, ICollection<int>? excluded, Random random)
    {
        bool Out(int i) => excluded != null && excluded.Contains(i);
        var sum = 0;
        for (var i = 0; i < weights.Count; i++)
            if (!Out(i)) sum += Math.Max(0, weights[i]);
        var r = sum > 0 ? random.Next(sum) : 0;
        var total = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            if (Out(i)) continue;
            total += Math.Max(0, weights[i]);
            if (r < total) return i;
        }
        for (var i = 0; i < weights.Count; i++)
            if (!Out(i)) return i;
        return 0;
    }

    /// <summary>The box a new truck order pays: none below level 4, else one of the order pool by weight.</summary>
    public static int RandomGiftBoxForOrder(int level, Random random)
    {
        if (level < OrderGiftBoxLevel) return 0;
        var weights = orderGiftBoxPool.Select(p => (int)p.Y).ToList();
        return (int)orderGiftBoxPool[RandomIndex(weights, null, random)].X;
    }

    public object? Save()
    {
        var r = new Saveables.GiftBoxs { isOpen = true };
        foreach (var b in boxes)
            r.boxs.Add(b == null ? null : new Saveables.GiftBoxSave { id = b.id, isOpen = b.isStart, openTime = b.lastTime });
        r.waiting.AddRange(waiting);
        return r;
    }

    public void Load(object? o)
    {
        if (o is not Saveables.GiftBoxs r) return;
        if (r.boxs != null)
        {
            for (var i = 0; i < boxes.Length && i < r.boxs.Count; i++)
            {
                var b = r.boxs[i];
                if (b == null) continue;
                var box = new MarketGiftBox(b);
                if (box.isStart && !StoredTime.TryParse(box.lastTime, out _))
                    Log.Warning($"Gift box {box.id}: its saved due time '{box.lastTime}' cannot be read; it is ready now.");
                boxes[i] = box;
            }
        }
        waiting.Clear();
        if (r.waiting != null) waiting.AddRange(r.waiting.Where(id => id != 0));
        // Boxes in line take any slot the record leaves empty.
        for (var i = 0; i < boxes.Length; i++)
            if (boxes[i] == null) FillFreedSlot(i);
    }
}
