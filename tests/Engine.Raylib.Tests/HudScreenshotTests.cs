using Xunit;
using Zorvat.Engine.RaylibBackend;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Railways;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// The main HUD in a real window at levels 1, 5 and 20 with its feature buttons and dots, the profile panel and
/// the name dialog, in English and in Simplified Chinese, each kept as a screenshot to look at.
/// </summary>
public sealed class HudScreenshotTests
{
    [Fact]
    public void Main_hud_profile_and_name_dialog_are_drawn_at_three_levels_in_two_languages()
    {
        var shots = MainSceneWindow.Run("hud", (host, backend, taken) =>
        {
            // The first tutorial step would cover the HUD; these shots are of the HUD itself.
            Zorvat.Progress.TutorialMgr.Instance.Skip();
            host.RunFor(0.3);
            var gui = GUIMgr.Instance;
            var hud = MainUI.Instance;
            foreach (var (language, tag) in new[] { (LanguageMgr.Language.English, "en"), (LanguageMgr.Language.SimplifiedChinese, "zh") })
            {
                LanguageMgr.Instance.Init(language);
                foreach (var level in new[] { 1, 5, 20 })
                {
                    GameMgr.Instance.level = level;
                    StationCenter.Instance.UnLock = level >= FeatureButtons.StationOpenLevel;
                    RailwayMgr.Instance.TryUnlock();
                    if (level >= 5) UIRedPointMgr.Instance.Mark(MarketBoxManager.RedPoint);
                    hud.UpdateUI();
                    host.RunFor(0.4);
                    Assert.Equal(level >= FeatureButtons.RailwayOpenLevel, hud.buttons.GetButton("RailwayButton")!.ActiveSelf);
                    Assert.Equal(level >= 4, hud.buttons.GetButton("GiftBoxButton")!.ActiveSelf);
                    taken[$"hud-level-{level}-{tag}"] = backend.CaptureScreen()!;
                }

                // At level 5 the chooser shows both open and locked portraits.
                GameMgr.Instance.level = 5;
                hud.UpdateUI();
                GameMgr.Instance.playerName = "";
                hud.buttons.OpenProfile();
                host.RunFor(0.5);
                taken[$"hud-profile-{tag}"] = backend.CaptureScreen()!;
                ProfilePanel.Instance!.selectNameBtn!.Press();
                host.RunFor(0.3);
                taken[$"hud-name-dialog-{tag}"] = backend.CaptureScreen()!;
                ProfilePanel.Instance!.selectPortraitBtn!.Press();
                host.RunFor(0.3);
                SelectPortraitDialog.Instance!.portraitItemList[^1].OnClicked();
                host.RunFor(0.2);
                taken[$"hud-portraits-{tag}"] = backend.CaptureScreen()!;
                gui.panelStack.CloseAndRemoveAllPanel();
                host.RunFor(0.2);
            }
        });
        if (shots == null) return;
        Assert.Equal(12, shots.Count);
    }
}
