/*
 * Plays four moments of the main scene in one window session and captures each after letting the
 * host run long enough for it to appear. MainSceneWindow.Run owns the window, the store and the
 * saving of the pictures; the callback only drives the game and fills the dictionary. The steps
 * share one warehouse and GUI, so each clears its panel or HUD before the next begins.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.RaylibBackend;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// The main scene of a new player in a real window: the level-up panel, the spend dialog with a
/// shortfall, a progress HUD and a reward flight half way, each kept as a screenshot to look at.
/// </summary>
public sealed class FlowScreenshotTests
{
    [Fact]
    public void Level_up_spend_dialog_progress_hud_and_reward_flight_are_drawn()
    {
        var shots = MainSceneWindow.Run("flow", (host, backend, taken) =>
        {
            var wh = Warehouse.Instance;
            var gui = GUIMgr.Instance;

            // Exactly the experience the next level asks for is put in, so the level-up comes
            // about through play and not by opening the panel directly.
            wh.Put(new Dictionary<int, int> { [ItemId.Exp] = GameMgr.Instance.GetLevelUpExp() }, Warehouse.ItemSource.Default);
            host.RunFor(0.6);
            taken["flow-level-up"] = backend.CaptureScreen()!;
            gui.panelStack.CloseAndRemoveAllPanel();
            host.RunFor(0.2);

            // All bills are taken out before the dialog is set up, so none are left to cover the
            // missing materials.
            wh.Out(new Dictionary<int, int> { [ItemId.Bill] = wh.GetCount(ItemId.Bill) });
            gui.InstantiateToPanels(gui.expendDialogTemplate, out var ui, null, false);
            var materials = wh.GetMaterials(1)!;
            ui.GameObject.GetComponent<ExpendDialog>()!.Init(LanguageMgr.Instance.GetLocalText("仓库扩建"), "", LanguageMgr.Instance.GetLocalText("扩建"), materials, false);
            host.RunFor(0.5);
            taken["flow-spend-shortfall"] = backend.CaptureScreen()!;
            gui.Destroy(ui.GameObject);

            gui.InstantiateToHUDs(gui.progressHUDTemplate, out var hudRt);
            hudRt.AnchoredPosition = new Vector2(0, 0);
            var hud = hudRt.GameObject.GetComponent<ProgressHUD>()!;
            hud.Init("小麦", "种植完成", TimerMgr.Instance.Now().AddSeconds(-200), 600, null, null, null, 1201, -2, true, true);
            host.RunFor(0.5);
            taken["flow-progress-hud"] = backend.CaptureScreen()!;
            hud.Close();

            // Read before the Put, since Spawn is given the used space from both before and after
            // the reward.
            var used = wh.currentUsedSpace;
            wh.Put(new Dictionary<int, int> { [ItemId.Coin] = 50, [ItemId.Exp] = 3, [120101] = 4 }, Warehouse.ItemSource.Default);
            RewardEffector.Instance.Spawn(new Dictionary<int, int> { [ItemId.Coin] = 50, [ItemId.Exp] = 3, [120101] = 4 },
                new Vector2(640, 360), used, wh.currentUsedSpace);
            host.RunFor(1.1);
            taken["flow-reward-flight"] = backend.CaptureScreen()!;
        });
        // Null means no display could be had and nothing was run, so the test passes without
        // checking anything.
        if (shots == null) return;
        Assert.Equal(4, shots.Count);
        // Every shot shows more than the camera's background: the HUD at least.
        foreach (var image in shots.Values) Assert.True(DistinctColours(image) > 20);
    }

    /// <summary>
    /// Counts colours on a grid of every eighth pixel, cut to 5 bits per channel so that slight
    /// shading does not count as new colours. Red 1, green 0.5 and blue 0 become 31, 15 and 0,
    /// packed as 31 × 1024 + 15 × 32 = 32224.
    /// </summary>
    private static int DistinctColours(ImageData image)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 8)
            for (var x = 0; x < image.Width; x += 8)
            {
                var c = image.GetPixel(x, y);
                seen.Add(((int)(c.R * 31) << 10) | ((int)(c.G * 31) << 5) | (int)(c.B * 31));
            }
        return seen.Count;
    }
}
