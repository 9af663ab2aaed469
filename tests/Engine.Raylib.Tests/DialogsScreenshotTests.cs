using System.Numerics;
using Xunit;
using Zorvat.Engine.RaylibBackend;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Composition;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// The shared dialogs drawn in a real window over the launched main scene: the level-up panel, the spend
/// dialog with a shortfall, a progress HUD and a reward flight in mid-air. The pictures are kept in the
/// screenshots folder beside the test binaries.
/// </summary>
public sealed class DialogsScreenshotTests
{
    private const int W = 1280, H = 720;

    private static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    [WindowFact]
    public void The_dialogs_draw_over_the_main_scene()
    {
        VirtualDisplay.Ensure();
        var shots = new Dictionary<string, ImageData>();
        var work = Directory.CreateTempSubdirectory("zorvat-dialogs-");
        KeyValueStore.Close();
        KeyValueStore.Open(Path.Combine(work.FullName, "settings.json"));
        try
        {
            using var backend = new RaylibBackend.RaylibBackend(new RaylibWindowOptions { Width = W, Height = H, Resizable = false }) { RetainFrames = true };
            using var host = new EngineHost(backend, backend, backend, new ManualClock());
            Content.Initialize(Content.Locate() ?? RepoContent());
            GameScenes.Register();
            DialogTemplates.Register();
            SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
            Assert.True(host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.Ready, 10));
            host.RunFor(0.5);
            var gui = GUIMgr.Instance;
            var empty = backend.CaptureScreen()!;

            // Level-up panel after a farm level-up.
            gui.InstantiateToPanels(gui.levelUpPanelTemplate, new Dictionary<string, object>
            {
                ["levelUp"] = true,
                ["level"] = 7,
                ["opens"] = new List<int> { 1202, 2001, 100201 },
                ["awards"] = new Dictionary<int, int> { [11] = 300, [12] = 5, [101] = 2, [60001] = 1 },
            }, false);
            host.RunFor(0.6);
            shots["levelup"] = backend.CaptureScreen()!;
            gui.ClosePanel(gui.panelStack.Top!);

            // Spend dialog with a shortfall priced in bills, after the first press.
            Warehouse.Instance.products[ItemId.Bill] = 3;
            Warehouse.Instance.products[201] = 1;
            Warehouse.Instance.products[202] = 6;
            gui.InstantiateToPanels(gui.expendDialogTemplate, out var ui, null, false);
            var expend = ui.GameObject.GetComponent<ExpendDialog>()!;
            expend.Init(LanguageMgr.Instance.GetLocalText("仓库扩建"), LanguageMgr.Instance.GetLocalText("扩建所需材料不足，是否补足材料扩建？"),
                LanguageMgr.Instance.GetLocalText("扩建"),
                new Dictionary<int, (int need, int have)> { [201] = (4, 1), [202] = (4, 6), [203] = (2, 0) }, false);
            host.RunFor(0.6);
            expend.OK();
            host.RunFor(0.4);
            shots["expend"] = backend.CaptureScreen()!;
            expend.Close();

            // A growing plot's progress HUD at the middle of the screen.
            var plot = new GameObject("Plot");
            plot.Transform.Position = Camera.Main!.ScreenToWorld(new Vector2(W / 2f, H / 2f));
            var follow = plot.AddComponent<UIFollow>();
            gui.InstantiateToHUDs(gui.progressHUDTemplate, out var hudUi);
            follow.UI = hudUi;
            var hud = hudUi.GameObject.GetComponent<ProgressHUD>()!;
            hud.Init("小麦", "种植完成", TimerMgr.Instance.Now().AddSeconds(-200), 500, follow, null, null, 1201, -2, true, true);
            host.RunFor(0.3);
            shots["progress"] = backend.CaptureScreen()!;
            hud.Close();

            // A reward flight from the centre, caught while the icons are on their way.
            RewardEffector.Instance.Spawn(new Dictionary<int, int> { [11] = 500, [1] = 20, [100101] = 3, [12] = 2 },
                new Vector2(W / 2f, H / 2f), Warehouse.Instance.currentUsedSpace, Warehouse.Instance.currentUsedSpace + 3);
            host.RunFor(1.0);
            shots["flight"] = backend.CaptureScreen()!;

            foreach (var (name, img) in shots)
            {
                RaylibBackend.RaylibBackend.SavePng(img, Path.Combine(ShotFolder, $"dialogs-{name}.png"));
                Assert.Equal((W, H), (img.Width, img.Height));
                Assert.True(Differs(empty, img) > 0.01, $"{name} looks like the empty scene");
            }
        }
        finally
        {
            KeyValueStore.Close();
            work.Delete(true);
        }
    }

    /// <summary>The share of pixels (sampled on a grid) that differ clearly between two frames.</summary>
    private static double Differs(ImageData a, ImageData b)
    {
        int n = 0, d = 0;
        for (var y = 0; y < a.Height; y += 8)
            for (var x = 0; x < a.Width; x += 8)
            {
                n++;
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                if (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) > 0.1f) d++;
            }
        return (double)d / n;
    }

    private static string RepoContent([System.Runtime.CompilerServices.CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "content"));
}
