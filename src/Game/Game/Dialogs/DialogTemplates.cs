/*
 * Pairs each template name with the static Build method that assembles its object tree. The
 * methods are handed over as delegates, not called here. The names are plain string keys, so the
 * compiler won't notice one that no longer matches the name GuiTemplates is asked for.
 */
using Zorvat.GameUI;

namespace Zorvat.GameFlow;

/// <summary>Gives the GUI manager the builders of the shared dialogs, HUDs and reward effects.</summary>
public static class DialogTemplates
{
    public static void Register()
    {
        GuiTemplates.SetBuilder("expendDialogTemplate", ExpendDialog.Build);
        GuiTemplates.SetBuilder("expendHintDialogTemplate", ExpendHint.Build);
        GuiTemplates.SetBuilder("sellDialogTemplate", SellDialog.Build);
        GuiTemplates.SetBuilder("accelerateDialogTemplate", AccelerateDialog.Build);
        GuiTemplates.SetBuilder("progressHUDTemplate", ProgressHUD.Build);
        GuiTemplates.SetBuilder("rewardEffectTemplate", RewardEffect.Build);
        GuiTemplates.SetBuilder("rewardHintTemplate", RewardHint.Build);
        GuiTemplates.SetBuilder("levelUpPanelTemplate", LevelUpPanel.Build);
        GuiTemplates.SetBuilder("giftBoxOpenPanelTemplate", GiftBoxOpenPanel.Build);
        GuiTemplates.SetBuilder("offlineRewardDialogTemplate", OfflineRewardDialog.Build);
    }
}
