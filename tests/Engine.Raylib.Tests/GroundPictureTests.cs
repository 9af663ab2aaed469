using System.Numerics;
using Xunit;
using Zorvat.Core;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// The ground drawn from the picture it is kept in between frames gives the very pixels of drawing every one of its
/// quads: at the scene's own zoom, fully out, fully in over the locked blocks and at a view just moved.
/// </summary>
public sealed class GroundPictureTests
{
    [Fact]
    public void The_ground_from_its_picture_matches_every_quad_drawn()
    {
        var views = new List<(string, ImageData, ImageData, int, int)>();
        var shots = MainSceneWindow.Run("ground-picture", (host, backend, taken) =>
        {
            GameRandom.Seed(7);
            ConsumerSpawner.Instance.random = new Random(8);
            host.RunFor(1.0);
            var cam = CameraMgr.Instance;
            void Compare(string name)
            {
                // Settled, then the same frame twice with no time passing: once from the picture, once quad by quad.
                host.RunFor(0.3);
                host.Step(0);
                var picture = backend.CaptureScreen()!;
                var quads = backend.QuadsLastFrame;
                MapBuilder.GroundRenderer.DrawThroughPicture = false;
                try
                {
                    host.Step(0);
                    var every = backend.CaptureScreen()!;
                    views.Add((name, picture, every, quads, backend.QuadsLastFrame));
                    taken[name] = picture;
                }
                finally
                {
                    MapBuilder.GroundRenderer.DrawThroughPicture = true;
                }
            }

            Compare("ground-picture-default");
            cam.CameraZoom(0.01f);
            Compare("ground-picture-far");
            cam.MoveToIsoPos(new Vector3(LockedBlockMap.DefaultOrigins().First() + new Vector2(2, 14), 0));
            cam.CameraZoom(100f);
            Compare("ground-picture-near-blocks");
            // Views the picture has to be laid again for, at sizes between the steps: moved by odd fractions.
            cam.MoveTo(cam.GetPos() + new Vector2(0.37f, -0.21f), cam.GetSize() * 1.3f, 0);
            Compare("ground-picture-moved");
            cam.MoveTo(cam.GetPos() + new Vector2(-5.13f, 2.71f), (cam.minScale + cam.maxScale) * 0.377f, 0);
            Compare("ground-picture-between");
        });
        if (shots == null) return;
        Assert.Equal(5, views.Count);
        var faults = new List<string>();
        foreach (var (name, picture, every, quadsFromPicture, quadsEvery) in views)
        {
            Assert.Equal(every.Width, picture.Width);
            Assert.Equal(every.Height, picture.Height);
            var differing = 0;
            for (var i = 0; i < every.Pixels.Length; i += 4)
                if (every.Pixels[i] != picture.Pixels[i] || every.Pixels[i + 1] != picture.Pixels[i + 1] || every.Pixels[i + 2] != picture.Pixels[i + 2])
                    differing++;
            if (differing > 0) faults.Add($"{name}: {differing} pixels differ");
            // The picture stood in for the ground's quads.
            if (quadsFromPicture >= quadsEvery) faults.Add($"{name}: {quadsFromPicture} quads from the picture, {quadsEvery} drawn one by one");
        }
        Assert.Empty(faults);
    }
}
