/*
 * Follows a building through being lifted, dragged and put down, cancelled or replaced by another
 * lift. PlacementScope supplies the running main scene and buildings that claim their cells;
 * PickUp makes a building the static Portable.lastPortable, MoveTo shifts it to a permitted cell
 * and updates the grid and the OK button, and PutDown or PutToOriginPos ends the lift. The tests
 * compare three things that must agree afterwards: the building's position, its claim in SceneMgr
 * and the state of its picture and HUD.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Tests.World.Placement;

public sealed class LiftAndPlaceTests : IDisposable
{
    private readonly PlacementScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Reads the corner of the cells claimed in the scene, not the building's own position, to show
    /// that the claim has moved along. The owner must have a claim.
    /// </summary>
    private static Vector2 ClaimOf(PlacementScope s, GameObject go)
    {
        var r = s.Scene.GetZone(go)!.Rect;
        return new Vector2(r.X, r.Y);
    }

    [Fact]
    public void A_lift_raises_the_picture_shows_the_grid_and_the_edit_buttons_and_a_put_down_undoes_it()
    {
        var b = _s.Add(0, -30);
        // Taken before the lift, as the raised and the restored position are both measured against
        // it.
        var bodyBefore = b.Portable.body!.LocalPosition;
        _s.Lift(b, 7);

        Assert.Same(b.Portable, Portable.lastPortable);
        Assert.Equal(bodyBefore + new Vector3(0, 0.5f, -100), b.Portable.body.LocalPosition);
        Assert.True(b.Portable.shadow!.GameObject.ActiveSelf && b.Portable.realShadow!.GameObject.ActiveSelf);
        // One grid picture for each cell of the 2 × 2 footprint.
        Assert.Equal(4, b.Portable.grids.Count);
        var hud = b.Portable.hud!;
        Assert.True(hud.GameObject.ActiveInHierarchy);
        Assert.Same(hud.Transform, b.Anchor.UI);
        // The id given to the lift becomes the front part of the flag on the OK button, so the
        // button can be found by building.
        Assert.Equal("7_editor_ok", UIFlag.Find("7_editor_ok")?.flag);
        Assert.True(hud.okButton!.Interactable);

        b.Portable.MoveTo(new Vector2(5, -33));
        Assert.True(b.Portable.PutDown(false));
        _s.Step();

        Assert.Null(Portable.lastPortable);
        Assert.Equal(bodyBefore, b.Portable.body.LocalPosition);
        Assert.False(b.Portable.shadow.GameObject.ActiveSelf || b.Portable.realShadow.GameObject.ActiveSelf);
        Assert.False(hud.GameObject.ActiveInHierarchy);
        Assert.Null(b.Anchor.UI);
        Assert.Null(UIFlag.Find("7_editor_ok"));
        Assert.Equal(new Vector2(5, -33), ClaimOf(_s, b.Go));
        // The cells it stood on before must be free again, or each move would leave a blocked
        // patch behind.
        Assert.True(_s.Scene.BlockTest(new Vector2(0, -30), null));
    }

    [Fact]
    public void A_lifted_building_s_edit_buttons_are_drawn_over_the_huds_of_the_buildings_in_front()
    {
        var back = _s.Add(0, -30, name: "Back");
        var front = _s.Add(0, -32, name: "Front");
        CameraMgr.Instance.MoveToIsoPos(new Vector3(1, -30, 0));
        _s.Flow.Host.RunFor(0.5);
        Assert.True(front.Go.Transform.Position.Z < back.Go.Transform.Position.Z);
        // Plays the part of a HUD on the front building. Of two siblings the one with the higher
        // index is drawn on top, which is why the indices are compared below.
        var bubble = (RectTransform)UI.Create("FrontBubble", GUIMgr.Instance.huds).Transform;
        front.Anchor.UI = bubble;
        // Remembered before the lift, which moves the anchor in depth to bring the buttons
        // forward.
        var anchorZ = back.Anchor.Transform.LocalPosition.Z;

        _s.Lift(back);
        _s.Step();
        Assert.True(back.Portable.hud!.Transform.SiblingIndex > bubble.SiblingIndex);
        Assert.True(back.Portable.dragFollow!.UI!.SiblingIndex > bubble.SiblingIndex);

        // Put down, the anchor goes back to the building's depth and its HUDs sort with it again.
        Assert.True(back.Portable.PutDown(false));
        _s.Step();
        Assert.Equal(anchorZ, back.Anchor.Transform.LocalPosition.Z);
    }

    [Fact]
    public void Over_a_claimed_spot_the_grid_turns_the_covered_cells_red_and_OK_off_until_moved_back()
    {
        _s.Add(3, -30, 1, 1, name: "Neighbour");
        var b = _s.Add(0, -30);
        _s.Lift(b);
        var gui = GUIMgr.Instance;

        b.Portable.MoveTo(new Vector2(2.7f, -30.2f)); // the corner lands on (2, −31): its cell (1, 1) is (3, −30)
        Assert.False(b.Portable.hud!.okButton!.Interactable);
        // Index 3 is the last cell of the 2 × 2 grid, the only one that meets the 1 × 1 neighbour.
        Assert.Equal(new[] { b.Portable.grids[3] }, b.Portable.redGrids);
        Assert.Equal(gui.redShadowGrid1x1, b.Portable.grids[3].Sprite);
        // The smaller z is in front: on a blocked spot the shadow covers the picture, on a free
        // one it lies behind it.
        Assert.True(b.Portable.realShadow!.LocalPosition.Z < b.Portable.body!.LocalPosition.Z);

        // A refused put-down without fallback leaves it lifted where it is.
        Assert.False(b.Portable.PutDown(false));
        Assert.Equal(new Vector2(2, -31), b.Iso.positionXY);
        Assert.True(b.Portable.IsLifted);

        b.Portable.MoveTo(new Vector2(0, -34));
        Assert.True(b.Portable.hud!.okButton!.Interactable);
        Assert.Empty(b.Portable.redGrids);
        Assert.All(b.Portable.grids, g => Assert.Equal(gui.greenShadowGrid1x1, g.Sprite));
        Assert.True(b.Portable.realShadow.LocalPosition.Z > b.Portable.body.LocalPosition.Z);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancel_and_a_failed_put_down_with_fallback_go_back_to_the_cell_lifted_from(bool viaPutDown)
    {
        // Dragged to (9, -21), the 2 × 2 building reaches cell (10, -20), so this single cell is
        // enough to refuse the spot.
        _s.Add(10, -20, 1, 1, name: "Neighbour");
        var b = _s.Add(4, -30);
        _s.Lift(b);
        b.Portable.MoveTo(new Vector2(9, -21));

        if (viaPutDown) Assert.False(b.Portable.PutDown(true));
        else b.Portable.PutToOriginPos();

        Assert.Equal(new Vector2(4, -30), b.Iso.positionXY);
        Assert.Equal(new Vector2(4, -30), ClaimOf(_s, b.Go));
        Assert.False(b.Portable.IsLifted);
        Assert.Null(Portable.lastPortable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lifting_a_second_building_puts_the_first_down_and_tells_it_to_cancel(bool firstBlocked)
    {
        _s.Add(20, -20, 1, 1, name: "Neighbour");
        var a = _s.Add(0, -30, name: "A");
        var b = _s.Add(6, -30, name: "B");
        _s.Lift(a);
        // At (19, -21) the building covers the neighbour's cell (20, -20) and cannot stay; at (12,
        // -22) nothing is in the way.
        a.Portable.MoveTo(firstBlocked ? new Vector2(19, -21) : new Vector2(12, -22));

        // Only the second building is touched. The first is put down as part of this call: where
        // it is if the spot is free, otherwise back where it came from.
        _s.Lift(b);

        Assert.False(a.Portable.IsLifted);
        Assert.Equal(firstBlocked ? new Vector2(0, -30) : new Vector2(12, -22), a.Iso.positionXY);
        Assert.Equal(1, a.Cancels.cancels);
        Assert.Same(b.Portable, Portable.lastPortable);
    }

    // drag target → where the corner of a 3 × 3 building stops
    [Theory]
    [InlineData(200f, -10f, 97f, -10f)]    // the far side stops on the farm area's edge
    [InlineData(-80f, -90f, -35f, -84f)]   // the farm's near corner lies in the supermarket block: out past its side
    [InlineData(-38f, -60f, -35f, -60f)]   // into the supermarket block: out across its nearest side
    [InlineData(-40f, -57.5f, -40f, -55f)]
    public void An_outdoor_drag_stays_on_the_farm_and_off_the_supermarket_block(float x, float y, float ex, float ey)
    {
        // The size counts at the far edge: the corner stops at 97 so that three cells end at 100.
        // Out of the block the shorter way wins: from (-38, -60) the side at x = -35 is 3 away and
        // the one at y = -55 is 5, so x changes; from (-40, -57.5) it is 5 against 2.5, so y does.
        var b = _s.Add(0, -20, 3, 3);
        _s.Lift(b);
        b.Portable.MoveTo(new Vector2(x, y));
        Assert.Equal(new Vector2(ex, ey), b.Iso.positionXY);
    }

    [Theory]
    [InlineData(100f, 100f, -5f, -5f)]
    [InlineData(-100f, -7.5f, -10f, -8f)]
    public void An_indoor_drag_stays_within_the_region_inclusive(float x, float y, float ex, float ey)
    {
        // Runs from -10 to -5 on both axes. The corner itself may stand on -5, and -7.5 goes down
        // to the whole cell -8.
        ShelfMgr.Instance.region = new RectF(-10, -10, 5, 5);
        var b = _s.Add(-8, -8, 1, 1, indoor: true);
        _s.Lift(b);
        b.Portable.MoveTo(new Vector2(x, y));
        Assert.Equal(new Vector2(ex, ey), b.Iso.positionXY);
    }

    [Fact]
    public void A_drag_of_the_handle_follows_the_finger_cell_by_cell()
    {
        var b = _s.Add(0, -30);
        _s.Lift(b);
        var cam = Camera.Main!;
        var world = IsometricWorld.Instance;
        // Turns a map cell into the screen point a finger would touch there, since the drag
        // handlers work from pointer positions.
        PointerEventData At(Vector2 iso)
        {
            var scene = world.IsoToScreen(new Vector3(iso, 0));
            // As the event system tells it: pressed, and still held, at that point.
            var at = cam.WorldToScreen(scene);
            return new PointerEventData(null) { Position = at, PressPosition = at };
        }
        b.Portable.OnDragButtonBegin(At(new Vector2(0.5f, -29.5f)));
        b.Portable.OnDragButtonDrag(At(new Vector2(3.6f, -28.8f)));
        // The finger moves by (3.1, 0.7), which takes the corner from (0, -30) to (3.1, -29.3).
        // Rounded down, that is (3, -30); the nearest cell would be (3, -29).
        Assert.Equal(new Vector2(3, -30), b.Iso.positionXY);
        b.Portable.OnDragButtonEnd(At(new Vector2(3.6f, -28.8f)));
        Assert.True(b.Portable.hud!.okButton!.Interactable);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Flip_mirrors_the_picture_only_when_the_value_changes(bool first, bool second)
    {
        var b = _s.Add(0, -30);
        // Setting the same value twice must do nothing the second time. A setter that negated the
        // scale on every call would end at -1 after these three, even when the last value is
        // false.
        b.Portable.Flip = first;
        b.Portable.Flip = first;
        b.Portable.Flip = second;
        Assert.Equal(second ? -1f : 1f, b.Portable.body!.LocalScale.X);
        Assert.Equal(second, b.Portable.Flip);
    }
}
