/*
 * Compares two GroundRenderers looking through the same camera: the scene's own, which has drawn
 * through every frame of a change, and one made afterwards that has drawn nothing yet. Each draws
 * into a recording backend of its own, and the two lists of draw calls must match. Anything stale
 * that the scene's renderer carried over from an earlier frame would show up as a difference.
 */
using System.Numerics;
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Supermarket;
using Zorvat.Tests.Flow;
using Zorvat.World;
using static Zorvat.World.MapBuilder;

namespace Zorvat.Tests.World;

/// <summary>The ground drawn again from the last frame is what a ground laid afresh for the same view draws.</summary>
public sealed class GroundDrawTests : IDisposable
{
    private readonly FlowScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Each name picks a case of the switch below, except "still", which has none and leaves the
    /// view alone.
    /// </summary>
    public static TheoryData<string> Changes() => new() { "still", "pan", "zoom out", "zoom in", "window", "room" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_ground_follows_every_change_of_the_view(string change)
    {
        var ground = GameObject.FindObjectOfType<GroundRenderer>()!;
        var cam = Camera.Main!;
        // Over the supermarket's lot, whose planters keep clear of the room.
        var lot = ground.World!.IsoToScreen(new Vector3(SceneMgr.Instance.MarketCorner - new Vector2(9, 9), 0));
        cam.Transform.Position = new Vector3(lot, cam.Transform.Position.Z);
        _s.Settle();
        var before = Draw(ground, cam);
        // Two empty lists would also be equal, so the view must first be shown to draw something.
        Assert.NotEmpty(before);

        switch (change)
        {
            case "pan": cam.Transform.Position += new Vector3(3.1f, -1.7f, 0); break;
            case "zoom out": CameraMgr.Instance.MoveTo(CameraMgr.Instance.GetPos(), CameraMgr.Instance.maxScale, 0.5f); break;
            case "zoom in": CameraMgr.Instance.MoveTo(CameraMgr.Instance.GetPos(), CameraMgr.Instance.minScale, 0.5f); break;
            case "window": _s.Backend.ScreenWidth = 960; break;
            case "room": Market.Instance.level = ConfigMgr.Instance.marketLevels.mDataList.Count; break;
        }
        // Through the zoom's frames, each drawn by the scene.
        _s.Settle(60);

        // Made only after the scene has settled, so no earlier frame can have left anything in it.
        var fresh = new GameObject("FreshGround").AddComponent<GroundRenderer>();
        fresh.World = ground.World;
        var expected = Draw(fresh, cam);
        var drawn = Draw(ground, cam);
        Assert.Equal(expected, drawn);
        // A change that left the drawing as it was would prove nothing about following it.
        if (change != "still") Assert.NotEqual(before, drawn);
    }

    private static List<HeadlessBackend.DrawCall> Draw(GroundRenderer ground, Camera cam)
    {
        // A new backend for each call keeps the scene's own draws out of the list; it takes the
        // camera's pixel size so both renderers cover the same view.
        var backend = new HeadlessBackend(cam.PixelWidth, cam.PixelHeight);
        backend.BeginFrame(Color.White);
        ground.Draw(backend, cam);
        backend.EndFrame();
        return backend.Draws.ToList();
    }
}
