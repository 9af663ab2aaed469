using System.Numerics;
using Xunit;
using Zorvat.Core;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// The starting map of a new player in a real window, at the scene's own zoom and zoomed fully out and in, kept as
/// screenshots: the view the draw pass's culling and the locked blocks' covers must leave exactly as it was.
/// </summary>
public sealed class StartingMapScreenshotTests
{
    [Fact]
    public void The_starting_map_is_drawn_at_the_default_zoom_and_fully_out()
    {
        var shots = MainSceneWindow.Run("start-map", (host, backend, taken) =>
        {
            // Seeded, so two runs put the street's people and cars in the same places.
            Seed(7);
            host.RunFor(1.0);
            taken["map-start-default"] = backend.CaptureScreen()!;

            var cam = CameraMgr.Instance;
            cam.CameraZoom(0.01f);
            host.RunFor(0.5);
            Assert.Equal(cam.maxScale, cam.GetSize());
            taken["map-start-far"] = backend.CaptureScreen()!;

            // Where the open land meets the locked blocks, their covers cut by the screen's edges, fully out
            // and fully in.
            cam.MoveToIsoPos(new Vector3(LockedBlockMap.DefaultOrigins().First() + new Vector2(2, 14), 0));
            host.RunFor(0.5);
            taken["map-start-blocks-far"] = backend.CaptureScreen()!;
            cam.CameraZoom(100f);
            host.RunFor(0.5);
            Assert.Equal(cam.minScale, cam.GetSize());
            taken["map-start-blocks-near"] = backend.CaptureScreen()!;
        });
        if (shots == null) return;
        Assert.Equal(4, shots.Count);
    }

    private static void Seed(int seed)
    {
        GameRandom.Seed(seed);
        ConsumerSpawner.Instance.random = new Random(seed + 1);
        foreach (var s in GameObject.FindObjectsOfType<WalkerSpawner>()) s.random = new Random(seed + 2);
        foreach (var c in GameObject.FindObjectsOfType<SedanCar>()) c.random = new Random(seed + 3);
    }
}
