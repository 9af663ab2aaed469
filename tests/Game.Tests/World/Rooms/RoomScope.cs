using Zorvat.Tests.Flow;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Tests.Rooms;

/// <summary>The launched main scene with its supermarket room, and helpers to read and fill the inventory.</summary>
public sealed class RoomScope : IDisposable
{
    public readonly FlowScope Flow = new();

    public RoomScope()
    {
        Flow.Settle();
        // The room of the first market level, laid here when the supermarket has not laid it.
        if (Tiles.tiles.Count == 0) Market.Instance.Build(-37, -57, 8, 8);
    }

    /// <summary>What the supermarket does around a rebuild for another size: note, clear, lay, box.</summary>
    public void Rebuild(int deep, int width)
    {
        Tiles.TouchTempFloorList();
        Walls.TouchTempPaperList();
        Walls.TouchTempHangingList();
        Market.Instance.ClearIsoObjs();
        Market.Instance.Build(-37, -57, deep, width);
        Tiles.BoxUnusedTempFloors();
        Walls.BoxUnusedTempPapers();
        Walls.BoxUnusedTempHangings();
        Step();
    }

    public Warehouse Wh => Warehouse.Instance;
    public TileMgr Tiles => TileMgr.Instance;
    public WallMgr Walls => WallMgr.Instance;

    public int this[int id]
    {
        get => Wh.GetCount(id);
        set => Wh.products[id] = value;
    }

    public Tile TileAt(int x, int y) => Tiles.tiles.Single(t => t.GetIsoPosition() == new System.Numerics.Vector2(x, y));

    public void Step(int frames = 2) => Flow.Settle(frames);

    public List<MessageDialog> Messages => Flow.OpenMessages();

    /// <summary>Answers the only open message box.</summary>
    public void Answer(bool yes)
    {
        var box = Messages.Single();
        if (yes) box.OK();
        else box.Cancel();
        Step();
    }

    public void Dispose() => Flow.Dispose();
}
