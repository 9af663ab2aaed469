using Xunit;
using Zorvat.Core;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// A frame drawn from the kept picture of the window, with only the tiles that changed drawn again, gives the very
/// pixels of the same frame drawn whole: walkers and shoppers moving under the tutorial's talk, a pan, and fully out.
/// </summary>
public sealed class RetainedScreenTests
{
    [Fact]
    public void A_frame_drawn_again_only_where_it_changed_matches_the_frame_drawn_whole()
    {
        var faults = new List<string>();
        var partial = 0;
        var frames = 0;
        var shots = MainSceneWindow.Run("retained-screen", (host, backend, taken) =>
        {
            GameRandom.Seed(7);
            ConsumerSpawner.Instance.random = new Random(8);
            host.RunFor(2.0);
            var cam = CameraMgr.Instance;
            void Compare(string name, int count)
            {
                for (var i = 0; i < count; i++)
                {
                    // A frame with time passing, drawn where it changed; then the same frame drawn whole.
                    host.Step();
                    var kept = backend.CaptureScreen()!;
                    if (backend.RedrawnPixelsLastFrame < backend.ScreenWidth * backend.ScreenHeight) partial++;
                    frames++;
                    backend.RetainScreen = false;
                    try
                    {
                        host.Step(0);
                        var whole = backend.CaptureScreen()!;
                        var differing = 0;
                        for (var p = 0; p < whole.Pixels.Length; p += 4)
                            if (whole.Pixels[p] != kept.Pixels[p] || whole.Pixels[p + 1] != kept.Pixels[p + 1] || whole.Pixels[p + 2] != kept.Pixels[p + 2])
                                differing++;
                        if (differing > 0) faults.Add($"{name} frame {i}: {differing} pixels differ");
                        if (i == count - 1) taken[name] = kept;
                    }
                    finally
                    {
                        backend.RetainScreen = true;
                    }
                    // Kept again from here: the next frame draws whole, the ones after where they change.
                    host.Step();
                    host.Step();
                }
            }

            Compare("retained-default", 12);
            cam.MoveTo(cam.GetPos() + new System.Numerics.Vector2(0.37f, -0.21f), cam.GetSize(), 0.2f);
            Compare("retained-pan", 6);
            cam.CameraZoom(0.01f);
            host.RunFor(0.5);
            Compare("retained-far", 6);
        });
        if (shots == null) return;
        Assert.Empty(faults);
        // Most of them were drawn only where they changed.
        Assert.True(partial > frames / 2, $"{partial} of {frames} frames drawn by their changed tiles");
    }
}
