using System.Globalization;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>One gift box in a slot: its id, whether its countdown has started and when it started.</summary>
public sealed class MarketGiftBox
{
    public int id;
    public bool isOpen;
    public string? openTime;

    public Configs.GiftBoxData? Row => ConfigMgr.Instance.giftBoxs.mDataMap.ById(id);
}

/// <summary>The four gift-box slots. Boxes come from the inventory's puts; opening one grants its rewards.</summary>
public sealed class MarketBoxManager : Singleton<MarketBoxManager>, ISaveable
{
    public const string RedPoint = "giftBox";
    public static int BOX_MAX_COUNT = 4;

    public readonly MarketGiftBox?[] boxes = new MarketGiftBox?[4];

    private readonly Random _random = new();

    private void OnCreateInstance() { }

    public int CheckBoxCount() => boxes.Count(b => b != null && b.id != 0);

    public bool CreateGiftBox(int id, bool inPool)
    {
        if (inPool && CheckBoxCount() >= BOX_MAX_COUNT) return false;
        var slot = Array.FindIndex(boxes, b => b == null || b.id == 0);
        if (slot >= 0)
        {
            boxes[slot] = new MarketGiftBox { id = id };
            UIRedPointMgr.Instance.Mark(RedPoint);
        }
        return true;
    }

    /// <summary>Grants the box's rewards, empties its slot and shows the opening panel.</summary>
    public void OpenGiftBox(MarketGiftBox box)
    {
        if (!box.isOpen) return;
        var slot = Array.IndexOf(boxes, box);
        if (slot < 0) return;
        var row = box.Row;
        var rewards = Roll(row);
        boxes[slot] = null;
        UIRedPointMgr.Instance.RemoveMark(RedPoint);
        var grant = new Dictionary<int, int>();
        foreach (var r in rewards) grant[r.id] = grant.GetValueOrDefault(r.id) + r.count;
        if (grant.Count > 0) Warehouse.Instance.Put(grant, Warehouse.ItemSource.Default);
        try { GiftBoxOpenPanel.SetBoxOpened(row?.quality ?? 0, rewards.Select(r => (r.id, r.count))); }
        catch (Exception e) { Log.Exception(e, "Gift box opening"); }
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.giftBoxOpenPanelTemplate, null, true);
    }

    private List<ObjectItem> Roll(Configs.GiftBoxData? row)
    {
        var list = new List<ObjectItem>();
        if (row == null) return list;
        if (row.staticReward != null && row.staticNum != null)
        {
            for (var i = 0; i < Math.Min(row.staticReward.Count, row.staticNum.Count); i++)
                Add(list, row.staticReward[i], row.staticNum[i]);
        }
        if (row.randomReward != null && row.randomNum != null && row.randomWeight != null)
        {
            var n = Math.Min(row.randomReward.Count, Math.Min(row.randomNum.Count, row.randomWeight.Count));
            var total = 0;
            for (var i = 0; i < n; i++) total += Math.Max(0, row.randomWeight[i]);
            if (total > 0)
            {
                var pick = _random.Next(total);
                for (var i = 0; i < n; i++)
                {
                    pick -= Math.Max(0, row.randomWeight[i]);
                    if (pick < 0) { Add(list, row.randomReward[i], row.randomNum[i]); break; }
                }
            }
        }
        return list;
    }

    private void Add(List<ObjectItem> list, int id, string? num)
    {
        var text = num ?? "";
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fixedCount);
        var item = new ObjectItem(id, fixedCount, text.Contains('|') ? text : "");
        item.count = item.RollCount(_random);
        if (item.count > 0) list.Add(item);
    }

    public object? Save()
    {
        var r = new Saveables.GiftBoxs { isOpen = true };
        foreach (var b in boxes)
            r.boxs.Add(b == null ? null : new Saveables.GiftBoxSave { id = b.id, isOpen = b.isOpen, openTime = b.openTime });
        return r;
    }

    public void Load(object? o)
    {
        if (o is not Saveables.GiftBoxs r || r.boxs == null) return;
        for (var i = 0; i < boxes.Length && i < r.boxs.Count; i++)
        {
            var b = r.boxs[i];
            if (b != null) boxes[i] = new MarketGiftBox { id = b.id, isOpen = b.isOpen, openTime = b.openTime };
        }
    }
}
