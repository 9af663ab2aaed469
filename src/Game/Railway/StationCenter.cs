using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Railways;

/// <summary>The order center's truck orders and its red dot.</summary>
public sealed class StationCenter : Singleton<StationCenter>, ISaveable
{
    public const string RedPoint = "stationOrder";

    public readonly List<Saveables.TruckOrder> orders = new();
    public Saveables.TruckOrder? curOrder;
    public bool unlocked;
    public int redPointChecks;

    private void OnCreateInstance() { }

    /// <summary>Marks "stationOrder" while some order's goods are all held; does nothing while locked.</summary>
    public void CheckRedPoint()
    {
        redPointChecks++;
        if (!unlocked) return;
        var wh = Warehouse.Instance;
        var any = orders.Any(o => !o.deleted && o.goods.Count > 0 && o.goods.All(g => wh.Has(g.id, g.num)));
        if (any) UIRedPointMgr.Instance.Mark(RedPoint);
        else if (UIRedPointMgr.Instance.CheckMark(RedPoint)) UIRedPointMgr.Instance.RemoveMark(RedPoint);
    }

    public object? Save()
    {
        var r = new Saveables.TruckOrders { curOrder = curOrder, stationCenterUnlock = unlocked };
        r.orders.AddRange(orders);
        return r;
    }

    public void Load(object? o)
    {
        orders.Clear();
        curOrder = null;
        unlocked = false;
        if (o is Saveables.TruckOrders r)
        {
            if (r.orders != null) orders.AddRange(r.orders.Where(x => x != null));
            curOrder = r.curOrder;
            unlocked = r.stationCenterUnlock;
            return;
        }
        // Four fresh orders, filled in when the order center opens.
        for (var i = 0; i < 4; i++) orders.Add(new Saveables.TruckOrder { rank = 1 });
    }
}
