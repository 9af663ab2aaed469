/*
 * Checks that the ground test refuses road cells and that a freshly bought plot keeps off them.
 * xUnit builds the class anew for each case, so each one gets its own scope, and the constructor
 * turns the tutorial off before the test body runs.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Farm;
using Zorvat.Progress;
using Zorvat.Tests.Flow;
using Zorvat.World;

namespace Zorvat.Tests.World.Placement;

/// <summary>Cars and passers-by use the roads and their sidewalks: no outdoor building may stand there.</summary>
public sealed class RoadTests : IDisposable
{
    private const int WheatField = 1001;
    private readonly FlowScope _s = new();

    public RoadTests() => TutorialMgr.Instance.working = false;

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(-34, -50)] // the main road
    [InlineData(-35, -40)] // its sidewalk
    [InlineData(-30, -77)] // the front road
    [InlineData(-30, -76)] // its sidewalk
    public void Nothing_stands_on_a_road_or_its_sidewalk(int x, int y)
    {
        // The second check guards against a test that refuses everything: three cells further on
        // both axes, for example (-31, -47) for the main road's (-34, -50), the same 1 by 1 area
        // must be accepted.
        Assert.False(SceneMgr.Instance.ZoneTest(new Vector2(x, y), Vector2.One, (GameObject?)null));
        Assert.True(SceneMgr.Instance.ZoneTest(new Vector2(x + 3, y + 3), Vector2.One, (GameObject?)null));
    }

    [Fact]
    public void A_plot_bought_while_the_camera_looks_at_the_road_is_put_down_beside_it_and_cannot_be_dragged_onto_it()
    {
        CameraMgr.Instance.MoveToIsoPos(new Vector3(-34, -45, 0));
        // The purchase must come after the camera has stopped, so that the plot is placed for a
        // view resting on the road.
        Assert.True(_s.Host.RunUntil(() => !CameraMgr.Instance.IsMoving, 5));

        var plot = FarmlandMgr.Instance.AddNewFarmland(WheatField)!;
        FarmlandMgr.Instance.AddCreatorHUD(plot);
        _s.Settle();
        var cells = SceneMgr.Cells(plot.isoObj!.positionXY, plot.isoObj.sizeXY);
        Assert.False(cells.Overlaps(SceneMgr.MainRoad) || cells.Overlaps(SceneMgr.FrontRoad), $"put down at {cells}");

        // Moving onto the road is itself allowed; only the drop is refused, so the check asks
        // CanDropHere after MoveTo.
        plot.GetComponent<Portable>()!.MoveTo(new Vector2(-35, -45));
        Assert.False(plot.GetComponent<Portable>()!.CanDropHere());
    }
}
