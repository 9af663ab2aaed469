/*
 * Checks what a player sees and what the save keeps when portrait and name change, by pressing the
 * game's own buttons and then reading labels, save fields and red-dot marks. xUnit builds a new
 * instance per test case, so each case gets its own FlowScope. OpenChooser and OpenNameDialog both
 * go through OpenProfile, and each of these helpers settles the game after a press before it looks
 * for the result. Tests about persistence save, call Restart and then read the singletons again.
 * Tests that need a level set the field directly or, where the level-up itself matters, use
 * LevelUpTo.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Platform;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.HudTests;

/// <summary>The profile panel, the portrait chooser with its dots and the name dialog, in the launched game.</summary>
public sealed class ProfileTests : IDisposable
{
    private readonly FlowScope _s = new();

    /// <summary>
    /// Many expected texts below are written out in Chinese, so the language is fixed here. The
    /// field initialiser has already run, so _s exists before the language is set.
    /// </summary>
    public ProfileTests() => LanguageMgr.Instance.Init(LanguageMgr.Language.SimplifiedChinese);

    public void Dispose() => _s.Dispose();

    private ProfilePanel OpenProfile()
    {
        MainUI.Instance.buttons.OpenProfile();
        _s.Settle();
        // Single makes this fail when another panel is in the list too. Tests may call it again
        // with the profile still open, and must still find one panel.
        return Assert.IsType<ProfilePanel>(Assert.Single(_s.OpenPanels));
    }

    private SelectPortraitDialog OpenChooser()
    {
        OpenProfile().selectPortraitBtn!.Press();
        _s.Settle();
        var chooser = SelectPortraitDialog.Instance!;
        Assert.True(chooser.GameObject.ActiveInHierarchy);
        return chooser;
    }

    private SelectNameDialog OpenNameDialog()
    {
        OpenProfile().selectNameBtn!.Press();
        _s.Settle();
        // Dialogs that were closed can still be found as inactive objects, so the filter keeps the
        // one on screen.
        return GameObject.FindObjectsOfType<SelectNameDialog>().Single(d => d.GameObject.ActiveInHierarchy);
    }

    private static Configs.PlayerPortraitData Row(int id) => ConfigMgr.Instance.playerPortraits.mDataMap[id.ToString()];

    /// <summary>
    /// Raises the level by granting exactly the experience the next level needs, so the game's own
    /// level-up handling runs for each level passed. At or above the target it just settles.
    /// </summary>
    private void LevelUpTo(int level)
    {
        while (_s.Game.level < level)
        {
            _s.Warehouse.Put(new Dictionary<int, int> { [ItemId.Exp] = _s.Game.GetLevelUpExp() }, Warehouse.ItemSource.Default);
            // Clears whatever a level-up opened, so the panel list is empty again before
            // OpenProfile expects a single entry.
            GUIMgr.Instance.panelStack.CloseAndRemoveAllPanel();
        }
        _s.Settle();
    }

    private static bool Marked(string name) => UIRedPointMgr.Instance.CheckMark(name);

    [Theory]
    [InlineData(LanguageMgr.Language.SimplifiedChinese, "玩家")]
    [InlineData(LanguageMgr.Language.English, "Player")]
    [InlineData(LanguageMgr.Language.Japanese, "プレイヤー")]
    public void A_new_players_default_name_shows_in_the_language_of_the_game(LanguageMgr.Language language, string shown)
    {
        LanguageMgr.Instance.Init(language);
        MainUI.Instance.UpdateUI();
        Assert.Equal(shown, MainUI.Instance.counters.nameText!.Value);
        Assert.Equal(shown, OpenProfile().playerName!.Value);
    }

    [Fact]
    public void An_older_saves_english_default_name_counts_as_the_default()
    {
        // The stored word is the English default, not a name that was typed. It must come back
        // translated, as if no name had been chosen.
        _s.Game.playerName = "Player";
        SaveMgr.Instance.ForceSave();
        _s.Restart();
        // The language is chosen again after the restart, because the expected text is Chinese.
        LanguageMgr.Instance.Init(LanguageMgr.Language.SimplifiedChinese);
        MainUI.Instance.UpdateUI();
        Assert.Equal("玩家", MainUI.Instance.counters.nameText!.Value);
    }

    [Fact]
    public void The_profile_shows_portrait_level_user_id_and_a_missing_name()
    {
        _s.Game.playerName = "";
        var panel = OpenProfile();

        Assert.Equal("还没获取姓名", panel.playerName!.Value);
        Assert.Equal("1", panel.level!.Value);
        Assert.Equal(TovanSDK.user!.getUid(), panel.serialNumber!.Value);
        Assert.Same(ExtendTools.GetPortraitIcon(_s.Game.portraitID), panel.mHead!.Sprite);
    }

    [Fact]
    public void A_locked_portrait_previews_its_level_and_cannot_be_confirmed()
    {
        _s.Game.level = 4;
        var chooser = OpenChooser();
        // First throws if no portrait needs more than level 4, so the test cannot pass without a
        // locked one.
        var locked = chooser.portraitItemList.First(c => c.mPortraitData!.unlockedLevel > 4);

        locked.OnClicked();

        Assert.Equal("未解锁\n农场LV" + locked.mPortraitData!.unlockedLevel + "解锁", chooser.lockedDes!.Value);
        Assert.True(chooser.lockedDes.GameObject.ActiveSelf);
        Assert.False(chooser.confirmButton!.GameObject.ActiveSelf);
        // The handler is called directly because the button is hidden. This shows that confirming
        // itself refuses a locked portrait, and the id stays 1.
        chooser.OnConfirm();
        Assert.Equal(1, _s.Game.portraitID);
    }

    [Fact]
    public void A_chosen_portrait_and_name_show_on_the_hud_and_survive_a_restart()
    {
        // Portrait 3 has to be open at this level, or its confirm button would not be there to
        // press.
        _s.Game.level = 3;
        var chooser = OpenChooser();
        var cell = chooser.Cell(3)!;
        cell.OnClicked();
        chooser.confirmButton!.Press();
        _s.Settle();
        Assert.Equal(3, _s.Game.portraitID);
        Assert.False(chooser.GameObject.ActiveInHierarchy);
        Assert.Same(ExtendTools.GetPortraitIcon(3), MainUI.Instance.counters.portraitIcon!.Sprite);
        Assert.Same(ExtendTools.GetPortraitIcon(3), ProfilePanel.Instance!.mHead!.Sprite);

        var dialog = OpenNameDialog();
        dialog.nameInputField!.Text = "  Lina  ";
        dialog.OnConfirm();
        _s.Settle();
        Assert.Equal("Lina", _s.Game.playerName);
        Assert.Equal("Lina", ProfilePanel.Instance.playerName!.Value);
        Assert.Equal("Lina", MainUI.Instance.counters.nameText!.Value);
        // Saves before the restart, so the values checked afterwards come from storage and not
        // from memory.
        SaveMgr.Instance.AutoSave(true);

        _s.Restart();

        Assert.Equal(3, _s.Game.portraitID);
        Assert.Equal("Lina", _s.Game.playerName);
        Assert.Same(ExtendTools.GetPortraitIcon(3), MainUI.Instance.counters.portraitIcon!.Sprite);
    }

    [Fact]
    public void A_stored_portrait_without_a_row_falls_back_to_the_first()
    {
        _s.Game.portraitID = 999;
        // Refreshing the HUD corrects the stored id as well as the picture: 999 becomes 1.
        MainUI.Instance.counters.RefreshPortrait();
        Assert.Equal(1, _s.Game.portraitID);
    }

    [Fact]
    public void Level_ups_light_each_reached_portrait_once_even_before_the_chooser_was_opened()
    {
        // Proves that no chooser exists yet, so the marks checked below cannot have been set by
        // one.
        Assert.Null(SelectPortraitDialog.Instance);
        // Portraits open from level 1 are left out, since no level-up reaches them. The list must
        // not be empty, because Assert.All passes on an empty one.
        var reached = ConfigMgr.Instance.playerPortraits.mDataMap.Values.Where(r => r.unlockedLevel is > 1 and <= 5).Select(r => r.id).ToList();
        Assert.NotEmpty(reached);

        LevelUpTo(5);

        Assert.All(reached, id => Assert.True(Marked(ProfilePanel.PortraitDot(id))));
        Assert.True(Marked(HudCounters.PortraitRedPoint));
        Assert.True(MainUI.Instance.counters.portraitRedPoint!.ActiveSelf);
        Assert.False(Marked(ProfilePanel.PortraitDot(1)));

        // The chooser shows the dots; tapping each clears it, and the HUD's dot goes with the last.
        var chooser = OpenChooser();
        Assert.True(ProfilePanel.Instance!.redPoint!.ActiveSelf);
        foreach (var id in reached)
        {
            Assert.True(chooser.Cell(id)!.redPoint!.ActiveSelf);
            // Read before the tap, so the HUD dot must still be lit while even one portrait is
            // left to look at.
            Assert.True(MainUI.Instance.counters.portraitRedPoint.ActiveSelf);
            chooser.Cell(id)!.OnClicked();
            Assert.False(chooser.Cell(id)!.redPoint!.ActiveSelf);
        }
        Assert.False(MainUI.Instance.counters.portraitRedPoint.ActiveSelf);
        Assert.False(ProfilePanel.Instance.redPoint.ActiveSelf);

        // A later level-up lights only what it opens.
        var next = ConfigMgr.Instance.playerPortraits.mDataMap.Values.Where(r => r.unlockedLevel is > 5 and <= 8).Select(r => r.id).ToList();
        LevelUpTo(8);
        Assert.All(reached, id => Assert.False(Marked(ProfilePanel.PortraitDot(id))));
        Assert.All(next, id => Assert.True(Marked(ProfilePanel.PortraitDot(id))));
        // ActiveSelf is the dot's own flag, so this holds whether or not the chooser is on screen
        // after LevelUpTo closed the panels.
        Assert.All(next, id => Assert.True(chooser.Cell(id)!.redPoint!.ActiveSelf));
    }

    [Fact]
    public void Portrait_dots_survive_a_restart()
    {
        LevelUpTo(3);
        var id = ConfigMgr.Instance.playerPortraits.mDataMap.Values.First(r => r.unlockedLevel == 3).id;
        Assert.True(Marked(ProfilePanel.PortraitDot(id)));
        SaveMgr.Instance.AutoSave(true);

        _s.Restart();

        Assert.True(Marked(ProfilePanel.PortraitDot(id)));
        Assert.True(MainUI.Instance.counters.portraitRedPoint!.ActiveSelf);
    }

    [Fact]
    public void The_name_dialog_offers_a_random_name_when_there_is_none()
    {
        _s.Game.playerName = "";
        var dialog = OpenNameDialog();
        var offered = dialog.nameInputField!.Text;
        Assert.False(string.IsNullOrEmpty(offered));
        // A null refusal means the name is accepted, so the offered name must pass the same rules
        // as a typed one.
        Assert.Null(SelectNameDialog.Refusal(offered));

        // The name changes behind the open dialog, which is then closed without confirming.
        // Reopening must fill the field from the saved name, not from the earlier offer.
        _s.Game.playerName = "Mia";
        dialog.Close();
        Assert.Equal("Mia", OpenNameDialog().nameInputField!.Text);
    }

    /// <summary>
    /// A null refusal marks an accepted name. Text made up of spaces and zero-width characters
    /// counts as empty, while control characters and direction overrides are illegal. Forbidden
    /// words are caught with spaces between their letters, in full-width letters and inside longer
    /// text. Ten characters pass, Latin or Chinese alike.
    /// </summary>
    [Theory]
    [InlineData("Mia", null)]
    [InlineData("  Mia ", null)]
    [InlineData("王小明", null)]
    [InlineData("", "昵称不能为空！")]
    [InlineData("   ", "昵称不能为空！")]
    [InlineData("我是管理员", "昵称不合法！")]
    [InlineData("管 理 员", "昵称不合法！")]
    [InlineData("ＧＭ", "昵称不合法！")]
    [InlineData("Admin", "昵称不合法！")]
    [InlineData("Mi\ta", "昵称不合法！")]
    [InlineData("Mi\u0007a", "昵称不合法！")]
    [InlineData("\u200B\u200B\u200B", "昵称不能为空！")]
    [InlineData(" \u200D\u2060\uFEFF ", "昵称不能为空！")]
    [InlineData("\u202EaiM", "昵称不合法！")]
    [InlineData("Mia\u202Dx", "昵称不合法！")]
    [InlineData("\u2067Mia", "昵称不合法！")]
    [InlineData("ABCDEFGHIJ", null)]
    [InlineData("一二三四五六七八九十", null)]
    public void Typed_names_are_trimmed_and_refused_when_empty_forbidden_or_controlled(string typed, string? refusal)
    {
        Assert.Equal(refusal, SelectNameDialog.Refusal(typed));
        var dialog = OpenNameDialog();
        // Set after the dialog has opened, so a refused confirm can be recognised by this name
        // being left in place.
        _s.Game.playerName = "Before";
        dialog.nameInputField!.SetTextWithoutNotify(typed);

        dialog.OnConfirm();
        _s.Settle();

        if (refusal == null)
        {
            Assert.Equal(typed.Trim(), _s.Game.playerName);
            Assert.False(dialog.GameObject.ActiveInHierarchy);
            return;
        }
        Assert.Equal("Before", _s.Game.playerName);
        Assert.True(dialog.GameObject.ActiveInHierarchy);
        var box = Assert.Single(_s.OpenMessages());
        Assert.Equal((refusal, "提示"), (box.message.Value, box.title.Value));
    }

    [Fact]
    public void The_longest_name_of_wide_characters_fits_the_labels_that_show_it()
    {
        var panel = OpenProfile();
        foreach (var name in new[] { new string('W', SelectNameDialog.MaxNameLength), new string('蠢', SelectNameDialog.MaxNameLength) })
        {
            _s.Game.playerName = name;
            MainUI.Instance.UpdateUI();
            panel.UpdateMsg(null);
            // Settles before measuring, so both labels have taken the new text. PreferredWidth is
            // then compared with the room the label has.
            _s.Settle();
            foreach (var label in new[] { MainUI.Instance.counters.nameText!, panel.playerName! })
                Assert.True(label.PreferredWidth <= label.RectTransform!.Rect.Width, $"{name} is {label.PreferredWidth} wide in {label.Name} of {label.RectTransform.Rect.Width}");
        }
    }

    /// <summary>
    /// Both rows hold eleven characters, one more than the ten accepted above.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJK")]
    [InlineData("一二三四五六七八九十壹")]
    public void A_name_longer_than_the_field_is_cut_by_the_field_and_refused_when_given_whole(string tooLong)
    {
        Assert.Equal("昵称不合法！", SelectNameDialog.Refusal(tooLong));
        var dialog = OpenNameDialog();
        // Assigning Text applies the field's limit, so OnConfirm receives the shortened name and
        // accepts it.
        dialog.nameInputField!.Text = tooLong;
        Assert.Equal(tooLong[..SelectNameDialog.MaxNameLength], dialog.nameInputField.Text);
        dialog.OnConfirm();
        Assert.Equal(tooLong[..SelectNameDialog.MaxNameLength], _s.Game.playerName);
    }
}
