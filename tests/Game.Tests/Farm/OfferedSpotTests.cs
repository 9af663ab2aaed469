/*
 * Sets up the case where the free ground nearest the view lies behind the supermarket's back wall,
 * and checks that the field is offered elsewhere, in sight. The test aims the camera at a point
 * within the wall pictures' joint bounds, proves that the nearest free spot is covered there, then
 * asks FarmEditing for its spot. Ground and WallsOver measure both spots in the same way: a screen
 * rectangle and the wall pictures over it.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Farm;
using Zorvat.Tests.Flow;
using Zorvat.World;

namespace Zorvat.Tests.Farm;

/// <summary>A new field is offered where the player sees it, never behind the supermarket's wall.</summary>
public sealed class OfferedSpotTests
{
    /// <summary>
    /// The four projected corners of a cell block form a slanted shape on screen, so the result is
    /// the upright rectangle around them.
    /// </summary>
    private static RectF Ground(Vector2 cell, Vector2 size)
    {
        var w = IsometricWorld.Instance;
        var c = new[]
        {
            w.IsoToScreen(new Vector3(cell.X, cell.Y, 0)), w.IsoToScreen(new Vector3(cell.X + size.X, cell.Y, 0)),
            w.IsoToScreen(new Vector3(cell.X, cell.Y + size.Y, 0)), w.IsoToScreen(new Vector3(cell.X + size.X, cell.Y + size.Y, 0)),
        };
        return RectF.FromMinMax(c.Aggregate(Vector2.Min), c.Aggregate(Vector2.Max));
    }

    /// <summary>The supermarket's wall pieces whose picture is drawn over the middle of that ground.</summary>
    private static IEnumerable<SpriteRenderer> WallPictures() => WallMgr.Instance.walls
        .Where(w => w.Alive() && w.GameObject.ActiveInHierarchy)
        .SelectMany(w => w.GameObject.GetComponentsInChildren<SpriteRenderer>());

    /// <summary>
    /// A picture counts as covering when it reaches below the ground's Y and contains its centre;
    /// one that starts higher than the ground is left out.
    /// </summary>
    private static List<string> WallsOver(RectF ground) => WallPictures()
        .Where(r => r.IsActiveAndEnabled && r.Sprite != null && r.Bounds.YMin < ground.Y && r.Bounds.Contains(ground.Center))
        .Select(r => r.GameObject.Name).ToList();

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    public void With_the_view_on_the_back_wall_the_field_is_offered_in_sight(float along)
    {
        using var s = new FlowScope();
        s.Settle();
        var size = new Vector2(2, 2);
        // The view's middle over the supermarket: the nearest free ground lies behind its back wall.
        var walls = WallPictures().Where(r => r.Sprite != null).Select(r => r.Bounds).ToList();
        var room = walls.Aggregate((a, b) => RectF.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)));
        CameraMgr.Instance.PutAt(new Vector3(room.X + room.Width * along, room.Center.Y, 0));
        s.Settle();
        Assert.True(SceneMgr.Instance.GetDropablePosition(CameraMgr.Instance.GetTargetPos(), size, out var nearest));
        // Without this check the test could pass at a view where no wall is in the way.
        Assert.NotEmpty(WallsOver(Ground(nearest, size)));

        var spot = FarmEditing.SpotNearScreenCentre(size);
        // Being in sight is not enough: the 2 by 2 cells must also be clear of zones.
        Assert.False(SceneMgr.Instance.zones.Any(new RectInt((int)spot.X, (int)spot.Y, 2, 2)));
        var seen = OfferedSpots.Make();
        Assert.NotNull(seen);
        Assert.True(seen!.Sees(new RectInt((int)spot.X, (int)spot.Y, 2, 2)), $"spot {spot} is not one the player sees");
        Assert.Empty(WallsOver(Ground(spot, size)));
    }
}
