/*
 * Covers the developer's report on a map object at three levels: the text BuildReport returns, the
 * choice of object under the pointer, and the F3 key that joins the two. The first tests place a
 * few unit cubes in a MapScope and step it, so that the map has worked out rectangles and
 * relations before they are read. The key is tested in a full FlowScope, where the report is read
 * from the log and map input pauses for a while.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.GameUI;
using Zorvat.Tests.Flow;
using Zorvat.World;

namespace Zorvat.Tests.World.Iso;

/// <summary>The report a developer asks for on one map object.</summary>
public class DebugViewTests
{
    [Fact]
    public void A_report_on_an_object_with_no_relations_lists_none_as_held_and_as_recomputed()
    {
        using var map = new MapScope();
        var lone = map.Add("lone", Vector3.Zero, Vector3.One);
        map.Host.Step();
        var debug = lone.GameObject.AddComponent<IsometricDebug>();
        // This part comes twice, before and after the separator: once for the relations held and
        // once for those recomputed.
        const string half = "\nlone has no self depend.\nlone has no their depend.\n";
        Assert.Equal("lone\nScreen Rect: (x:-32.00, y:0.00, width:64.00, height:64.00)" + half + "============\n" + half,
            debug.BuildReport());
    }

    [Fact]
    public void The_report_names_the_objects_in_front_and_behind()
    {
        using var map = new MapScope();
        var back = map.Add("back", new Vector3(1, 0, 0), Vector3.One);
        map.Add("front", Vector3.Zero, Vector3.One);
        map.Host.Step();
        // Splitting on a text gives one part more than the times it occurs, hence the minus one in
        // the count below.
        var report = back.GameObject.AddComponent<IsometricDebug>().BuildReport();
        // Held and recomputed agree: front is drawn over back, twice.
        Assert.Equal(2, report.Split("back's self depends:\nfront\nScreen Rect:").Length - 1);
        Assert.Contains("back has no their depend.", report);
    }

    [Fact]
    public void The_pointer_picks_the_object_drawn_on_top()
    {
        using var map = new MapScope();
        map.Add("back", new Vector3(1, 0, 0), Vector3.One);
        var front = map.Add("front", Vector3.Zero, Vector3.One);
        // Stands well off to the side, so only the other two compete for the pointer.
        map.Add("aside", new Vector3(9, -9, 0), Vector3.One);
        map.Host.Step();
        // Both rectangles hold the scene point (0, 40).
        map.Backend.MousePosition = map.Camera.WorldToScreen(new Vector3(0, 40, 0));
        // Another frame lets the new pointer position be taken up before the pick.
        map.Host.Step();
        Assert.Same(front, IsometricDebugKey.ObjectUnderPointer());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F3_reports_on_the_object_under_the_pointer_only_with_the_developer_setting(bool developer)
    {
        // Set before the game starts. It is static, so the finally block clears it even when an
        // assertion fails, or later tests would inherit it.
        DevSettings.CheatsOverride = developer;
        try
        {
            using var flow = new FlowScope();
            var warehouse = IsometricFlag.Find(MapAnchors.Warehouse)!.GameObject.GetComponent<IsometricObject>()!;
            CameraMgr.Instance.MoveToIsoPos(warehouse.position + warehouse.size / 2);
            // Lets the camera finish its move, since the pixel computed below depends on where the
            // camera stands.
            flow.Host.RunFor(0.5);
            var centre = warehouse.Internal.ScreenRect.Center;
            flow.Backend.MousePosition = Camera.Main!.WorldToScreen(new Vector3(centre, 0));
            flow.Settle();
            // Whatever is drawn on top at that pixel counts, so the report is compared with this
            // object and not with the warehouse.
            var picked = IsometricDebugKey.ObjectUnderPointer();
            Assert.NotNull(picked);

            // Drops what start-up logged, leaving only what the key press causes.
            flow.Logs.Clear();
            flow.Backend.SetKey(Key.F3, true);
            flow.Settle(1);
            flow.Backend.SetKey(Key.F3, false);
            flow.Settle(1);
            var reports = flow.Logs.Where(l => l.Message.Contains("\nScreen Rect: ")).Select(l => l.Message).ToList();
            if (!developer)
            {
                // Without the setting the key must neither report nor pause input.
                Assert.Empty(reports);
                Assert.False(InputMgr.Instance.disable);
                return;
            }
            Assert.Single(reports);
            Assert.StartsWith(picked!.GameObject.Name + "\nScreen Rect: ", reports[0]);
            Assert.Contains("============\n", reports[0]);
            // Map drags pause while the report is read, for three seconds.
            Assert.True(InputMgr.Instance.disable);
            flow.Host.RunFor(2.9);
            Assert.True(InputMgr.Instance.disable);
            flow.Host.RunFor(0.2);
            Assert.False(InputMgr.Instance.disable);
        }
        finally
        {
            DevSettings.CheatsOverride = null;
        }
    }
}
