using System.Numerics;
using Xunit;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.World;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// A crowded map in a real window, kept as a screenshot to judge the draw order by eye: plots, workshops and
/// streetscapes packed around the farm's first plot, customers and passers-by standing and walking between
/// them, and one plot lifted with its grid shadow and edit buttons.
/// </summary>
public sealed class MapScreenshotTests
{
    [Fact]
    public void A_crowded_map_with_a_lifted_building_is_drawn_in_order()
    {
        var shots = MainSceneWindow.Run("map", (host, backend, taken) =>
        {
            // Centre the view on the first plot, then let each new building take the nearest free spot.
            var first = IsometricFlag.Find("1201")!.GameObject.GetComponent<IsometricObject>()!;
            var centre = first.position + new Vector3(3, 2, 0);
            CameraMgr.Instance.MoveToIsoPos(centre);
            host.RunFor(0.5);
            var plots = new List<Farmland>();
            foreach (var id in new[] { 1201, 1001, 1002, 1101, 1202, 1003, 1102, 1001, 1004 })
                if (FarmlandMgr.Instance.AddFarmland(id) is { } f) plots.Add(f);
            foreach (var id in new[] { 2001, 2002 }) WorkshopMgr.Instance.AddWorkshop(id);
            foreach (var id in new[] { 10001, 10002, 10003, 10101, 10102, 10201, 10301, 10001, 10002 }) StreetscapeMgr.Instance.AddStreetscape(id);
            host.RunFor(0.2);

            // People in front of, behind and between the buildings, some of them walking.
            var names = new[] { "customer_1", "customer_2", "customer_3", "customer_4", "customer_5", "customer_6", "walker_1", "walker_2", "walker_3" };
            var rnd = new Random(5);
            for (var k = 0; k < 36; k++)
            {
                var cell = new Vector2(MathF.Round(centre.X) + rnd.Next(-9, 10), MathF.Round(centre.Y) + rnd.Next(-7, 8));
                var walker = WalkingCharacters.Spawn(names[k % names.Length], cell);
                var controller = walker?.GameObject.GetComponent<IsometricCharacterController>();
                if (controller != null && k % 3 == 0) controller.Go((IsometricFrameAnimation.Direction)(k % 4));
            }
            host.RunFor(0.6);

            // One plot lifted, with its grid shadow and edit buttons, dragged one cell onto a neighbour so
            // part of its grid turns red.
            var lifted = plots[plots.Count / 2];
            lifted.ShowEditorHUD(true, false);
            var iso = lifted.GameObject.GetComponent<IsometricObject>()!;
            lifted.portable!.MoveTo(iso.positionXY + new Vector2(1, 0));
            host.RunFor(0.5);
            taken["map-crowded"] = backend.CaptureScreen()!;

            CameraMgr.Instance.MoveTo(IsometricWorld.Instance.IsoToScreen(iso.position + iso.size / 2), 3.5f, 0.3f);
            host.RunFor(0.6);
            taken["map-lifted-close"] = backend.CaptureScreen()!;
        });
        if (shots == null) return;
        Assert.Equal(2, shots.Count);
    }
}
