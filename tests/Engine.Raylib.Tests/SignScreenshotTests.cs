using Xunit;
using Zorvat.Engine.RaylibBackend;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;
using Zorvat.Composition;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// The two signs no shipped font has a glyph for, in a real window: the closed sign over a shelf no customer
/// can reach and the tutorial finger over a farm catalogue card. Each must show its picture's colour, not a box.
/// </summary>
public sealed class SignScreenshotTests
{
    private static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>Pixels inside a screen rectangle that pass the test.</summary>
    private static int Count(ImageData image, RectF rect, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = (int)Math.Max(0, rect.Y); y < Math.Min(image.Height, rect.Y + rect.Height); y++)
            for (var x = (int)Math.Max(0, rect.X); x < Math.Min(image.Width, rect.X + rect.Width); x++)
                if (test(image.GetPixel(x, y))) n++;
        return n;
    }

    [Fact]
    public void The_closed_sign_and_the_tutorial_finger_are_drawn_as_their_pictures()
    {
        if (VirtualDisplay.Unavailable != null) return;
        VirtualDisplay.Ensure();
        var dir = Directory.CreateTempSubdirectory("zorvat-sign-shots-").FullName;
        try
        {
            KeyValueStore.Close();
            KeyValueStore.Open(Path.Combine(dir, "settings.json"));
            using var backend = new RaylibBackend.RaylibBackend(new RaylibWindowOptions { Width = 1280, Height = 720, Resizable = false }) { RetainFrames = true };
            using var host = new EngineHost(backend, backend, backend, new ManualClock());
            Content.Initialize(Content.Locate() ?? throw new InvalidOperationException("content bundle not found"));
            GameComposition.Register();
            SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
            Assert.True(host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready, 10));
            Assert.True(host.RunUntil(() => !Market.Instance.IsWaysChecking, 10));

            Zorvat.Progress.TutorialMgr.Instance.Skip();
            host.RunFor(0.2);

            // A shelf the walkway check found unreachable shows the red no-entry sign.
            var shelf = ShelfMgr.Instance.shelfs[0];
            Zorvat.World.CameraMgr.Instance.PutAt(shelf.Transform.Position);
            shelf.IsClosed = true;
            if (shelf.closedHint != null) shelf.closedHint.SetActive(false);
            host.RunFor(0.3);
            var hint = GameObject.FindObjectsOfType<EmptyHint>().Single(h => h.shelf == shelf);
            Assert.True(hint.closedSign!.GameObject.ActiveInHierarchy);
            var closedShot = backend.CaptureScreen()!;
            RaylibBackend.RaylibBackend.SavePng(closedShot, Path.Combine(ShotFolder, "sign-closed-shelf.png"));
            var red = Count(closedShot, hint.closedSign.RectTransform!.ScreenRect, c => c.R > 0.8f && c.G < 0.5f && c.B < 0.6f);
            Assert.True(red > 100, $"{red} red pixels in the closed sign");

            // The tutorial's finger over the first card of the farm catalogue.
            var gui = GUIMgr.Instance;
            gui.InstantiateToPanels(gui.farmBuildPanelTemplate, null, false);
            host.RunFor(0.5);
            var card = GameObject.FindObjectsOfType<FarmBuildItem>().First(i => i.GameObject.ActiveInHierarchy && i.id > 0);
            card.SetFinger(card.id);
            host.RunFor(0.2);
            var fingerShot = backend.CaptureScreen()!;
            RaylibBackend.RaylibBackend.SavePng(fingerShot, Path.Combine(ShotFolder, "sign-tutorial-finger.png"));
            var finger = card.finger!.GetComponent<Zorvat.Engine.UI.Image>()!;
            var yellow = Count(fingerShot, finger.RectTransform!.ScreenRect, c => c.R > 0.9f && c.G > 0.55f && c.B < 0.4f);
            Assert.True(yellow > 100, $"{yellow} yellow pixels in the finger");
        }
        finally
        {
            KeyValueStore.Close();
            Directory.Delete(dir, recursive: true);
        }
    }
}
