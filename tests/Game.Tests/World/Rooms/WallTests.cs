/*
 * Tests wallpapers and hangings on the room's wall segments, which hold each kind separately, so
 * one segment can carry both. The tests find a segment by position or list index, put pieces on it
 * directly or through the wall menu, and check the laid ids along with coins, hearts and stored
 * pieces.
 */
using System.Numerics;
using Xunit;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.World;

namespace Zorvat.Tests.Rooms;

public sealed class WallTests : IDisposable
{
    private const int Stripes = 50001; // 1 heart, 20 coins
    private const int Clock = 30001;   // 3 hearts, 80 coins

    private readonly RoomScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Throws unless exactly one segment stands there, so asking for a gate cell fails the test.
    /// </summary>
    private Wall WallAt(int x, int y) => _s.Walls.walls.Single(w => w.GetIsoPosition() == new Vector2(x, y));

    [Fact]
    public void A_tap_lifts_the_hanging_before_the_wallpaper_under_it_and_never_offers_it_everywhere()
    {
        var wall = WallAt(-40, -56);
        wall.SetPaper(Stripes, true);
        wall.SetHanging(Clock, true);
        GameMgr.Instance.SwitchToDecorationMode(false);
        wall.DoClick();
        var menu = _s.Walls.dragHandler!;
        Assert.Equal(Clock, menu.newID);
        Assert.False(menu.allButton!.Interactable);

        // Boxing the hanging leaves the wallpaper and the decoration mode untouched, so the next
        // tap reaches the wallpaper.
        menu.OnBox();
        _s.Answer(true);
        Assert.Equal((Stripes, 0), (wall.originWallpaperId, wall.originHangingId));
        Assert.Equal(1, _s[Clock]);
        Assert.True(GameMgr.Instance.isInDecorationMode);

        wall.DoClick();
        Assert.Equal(Stripes, _s.Walls.dragHandler!.newID);
    }

    [Theory]
    [InlineData(true, false, -1f)]
    [InlineData(false, true, 1f)]
    public void Hangings_on_the_entrance_side_are_mirrored_and_shifted_the_other_way(bool north, bool flipped, float sign)
    {
        var wall = north ? WallAt(-40, -56) : WallAt(-36, -62);
        var origin = wall.hangingXY;
        wall.hanging!.Transform.LocalPosition = new Vector3(origin, 0);
        // The offsets are set before SetHanging, which applies them to the sprite. For 0.25 and
        // 0.5 the back wall shifts x by -0.25 and the entrance side by +0.25, while y rises by 0.5
        // on both.
        var row = ConfigMgr.Instance.hangings.mDataMap["30001"];
        row.offsetX = 0.25f;
        row.offsetY = 0.5f;
        wall.SetHanging(Clock, false);
        Assert.Equal(flipped, wall.hanging.FlipX);
        Assert.Equal(origin.X + sign * 0.25f, wall.hanging.Transform.LocalPosition.X, 4);
        Assert.Equal(origin.Y + 0.5f, wall.hanging.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Buying_a_wallpaper_pays_gives_hearts_and_goes_on_to_the_next_bare_segment()
    {
        _s[ItemId.Coin] = 100;
        var hearts = _s[ItemId.Heart];
        GameMgr.Instance.SwitchToDecorationMode(false);
        // With every segment bare, the search without a starting wall is expected to give the
        // first in the list, and after the purchase the second.
        _s.Walls.PutDragHandler(true, _s.Walls.GetNearPaperWall(null), Stripes, false, null);
        var first = _s.Walls.walls[0];
        _s.Walls.dragHandler!.OnOK();
        _s.Step();
        Assert.Equal(Stripes, first.originWallpaperId);
        Assert.Equal((80, hearts + 1), (_s[ItemId.Coin], _s[ItemId.Heart]));
        Assert.Same(_s.Walls.walls[1], _s.Walls.dragHandler!.wall);
        Assert.True(GameMgr.Instance.IsInDecorationMode);
    }

    [Fact]
    public void After_an_expansion_a_wallpaper_where_a_gate_now_stands_is_boxed_and_the_others_stay()
    {
        // The gate sits in the middle of the entrance wall, so it moves as the room grows.
        WallAt(-36, -62).SetPaper(Stripes, true);
        // The entrance wall ends at y = -57 in both sizes. Eight cells start at -64 with the gate
        // at -61 and -60; ten start at -66 with the gate at -62 and -61. So the wallpaper at -62
        // loses its segment, while the clock at -64 keeps its own.
        WallAt(-36, -64).SetHanging(Clock, true);
        _s[ItemId.Heart] = 2;
        _s.Rebuild(10, 10);

        Assert.Equal(1, _s[Stripes]);
        // Only the boxed wallpaper's 1 heart is taken back; the clock that stays costs nothing.
        Assert.Equal(1, _s[ItemId.Heart]);
        Assert.Equal(Clock, WallAt(-36, -64).originHangingId);
        Assert.DoesNotContain(_s.Walls.walls, w => w.GetIsoPosition() == new Vector2(-36, -62));
    }
}
