using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.World;

namespace Zorvat.Tests.Rooms;

/// <summary>Stored room pieces at a place the room does not have (a changed layout, another build's save).</summary>
public sealed class StrayPieceTests : IDisposable
{
    private const int Wood = 40001, Checker = 40002; // 1 and 3 hearts
    private const int Stripes = 50001;               // 1 heart
    private const int Clock = 30001;                 // 3 hearts

    private readonly RoomScope _s = new();

    public void Dispose() => _s.Dispose();

    private static void Store(object record, Type type) =>
        KeyValueStore.SetString(SaveMgr.Instance.Encrypt(type.Name), SaveMgr.Instance.Encrypt(SaveJson.Write(record, type)));

    [Fact]
    public void Pieces_stored_where_the_room_has_no_cell_or_wall_go_to_the_storage_box_at_launch_and_stay_there()
    {
        _s[ItemId.Heart] = 10;
        var boxed = (_s[Checker], _s[Stripes], _s[Clock]);
        SaveMgr.Instance.ForceSave();
        // One floor on a cell of the room, and one floor, wallpaper and hanging off it.
        Store(new Saveables.Tiles { floors = new() { new() { posX = -40, posY = -60, id = Wood }, new() { posX = 90, posY = 90, id = Checker } } }, typeof(Saveables.Tiles));
        Store(new Saveables.Walls
        {
            wallpapers = new() { new() { posX = 90, posY = 91, id = Stripes } },
            hangings = new() { new() { posX = 90, posY = 92, id = Clock } },
        }, typeof(Saveables.Walls));

        _s.Flow.Restart();
        _s.Step();
        Assert.Equal(Wood, _s.TileAt(-40, -60).originFloorId);
        Assert.Equal((boxed.Item1 + 1, boxed.Item2 + 1, boxed.Item3 + 1), (_s[Checker], _s[Stripes], _s[Clock]));
        // Boxed as a rebuild boxes them: the hearts they gave are taken back.
        Assert.Equal(10 - 3 - 1 - 3, _s[ItemId.Heart]);

        // Once in the box they are no longer in the room's records, so a second launch boxes nothing more.
        SaveMgr.Instance.ForceSave();
        _s.Flow.Restart();
        _s.Step();
        Assert.Equal((boxed.Item1 + 1, boxed.Item2 + 1, boxed.Item3 + 1), (_s[Checker], _s[Stripes], _s[Clock]));
        Assert.Equal(Wood, _s.TileAt(-40, -60).originFloorId);
    }
}
