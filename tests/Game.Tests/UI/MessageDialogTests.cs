/*
 * Tests the message box: its texts and buttons, the actions behind them, its layer and its reuse.
 * A test opens the box through ShowMsgBox, assigns onYes and onNo afterwards, then presses buttons
 * or calls OK and Cancel. Since closed boxes return to a pool, several tests check that actions or
 * icons from an earlier use do not survive into the next.
 */
using Xunit;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.Tests.Gui;

public sealed class MessageDialogTests : IDisposable
{
    private readonly GuiScope _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The dialog exposes its buttons as UIButtonDisabler, so the Button on the same object has to
    /// be looked up before it can be pressed.
    /// </summary>
    private static Button Press(UIButtonDisabler b)
    {
        var button = b.GetComponent<Button>()!;
        button.Press();
        return button;
    }

    [Fact]
    public void A_single_button_box_shows_the_default_ok_text()
    {
        // ShowMsgBox takes the message first and the title second, while Init takes the title
        // first; swapping them compiles, as both are strings.
        var d = _s.Gui.ShowMsgBox("仓库已满", "提示");
        Assert.Equal("提示", d.title.Value);
        Assert.Equal("仓库已满", d.message.Value);
        Assert.True(d.button.GameObject.ActiveSelf);
        Assert.False(d.yesButton.GameObject.ActiveSelf);
        Assert.False(d.noButton.GameObject.ActiveSelf);
        Assert.Equal("确定", d.buttonText.Value);
        Assert.False(d.closeButton.ActiveSelf);
    }

    [Fact]
    public void A_yes_no_box_shows_the_pair_with_the_default_texts_and_the_close_button_when_asked()
    {
        var d = _s.Gui.ShowMsgBox("是否确认退出游戏？", "", onlyOkButton: false, showCloseButton: true);
        Assert.False(d.button.GameObject.ActiveSelf);
        // Without texts of its own, the box falls back to default labels for yes and no, as the
        // single button does.
        Assert.Equal(("确定", "取消"), (d.yesButtonText.Value, d.noButtonText.Value));
        Assert.True(d.closeButton.ActiveSelf);
    }

    [Fact]
    public void Yes_runs_its_action_exactly_once_and_closes_the_dialog()
    {
        var d = _s.Gui.ShowMsgBox("m", "t", onlyOkButton: false);
        int yes = 0, no = 0;
        d.onYes = () => yes++;
        d.onNo = () => no++;

        Press(d.yesButton);
        // A repeated press and a direct OK both arrive after the first press has already answered
        // the box. The action must be used up by then, so the count stays at 1.
        Press(d.yesButton);
        d.OK();
        _s.Settle();

        Assert.Equal((1, 0), (yes, no));
        Assert.False(d.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_close_button_runs_neither_action()
    {
        var d = _s.Gui.ShowMsgBox("m", "t", onlyOkButton: false, showCloseButton: true);
        var ran = 0;
        d.onYes = () => ran++;
        d.onNo = () => ran++;
        // Closing counts as no answer, so it must not be treated as a "no".
        d.closeButton.GetComponent<Button>()!.Press();
        Assert.Equal(0, ran);
        Assert.False(d.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_init_and_a_copy_taken_again_from_the_pool_drop_earlier_actions()
    {
        var d = _s.Gui.ShowMsgBox("m", "t");
        var ran = 0;
        d.onYes = () => ran++;
        // Setting the box up again must clear onYes, so the OK that follows runs nothing. That OK
        // sends the box to the pool, and the next ShowMsgBox returns the same object, still
        // without the old action.
        d.Init("t", "m", false, false, null);
        d.OK();

        var again = _s.Gui.ShowMsgBox("m2", "t2");
        Assert.Same(d, again);
        again.OK();
        Assert.Equal(0, ran);
    }

    [Fact]
    public void An_action_that_throws_is_logged_and_the_dialog_still_closes()
    {
        var d = _s.Gui.ShowMsgBox("m", "t");
        d.onYes = () => throw new InvalidOperationException("boom");
        // The exception must not reach the caller of OK: the box closes in the same call and the
        // error log carries the exception's message.
        d.OK();
        Assert.False(d.GameObject.ActiveSelf);
        Assert.Contains(_s.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void The_button_icon_shows_only_when_given()
    {
        var d = _s.Gui.ShowMsgBox("m", "t");
        var icon = UISkin.Sprite("red_dot");
        d.Init("t", "m", "100", "", false, false, icon);
        Assert.True(d.buttonIcon.GameObject.ActiveSelf);
        Assert.Same(icon, d.buttonIcon.Sprite);
        // A box set up without an icon after one with an icon must hide the picture, or a reused
        // box would show the earlier one.
        d.Init("t", "m", false, false, null);
        Assert.False(d.buttonIcon.GameObject.ActiveSelf);
    }

    [Fact]
    public void On_top_the_dialog_lies_after_every_layer_otherwise_in_the_panel_layer()
    {
        var top = _s.Gui.ShowMsgBox("m", "t", top: true);
        Assert.Same(_s.Gui.root, top.Transform.Parent);
        // Later siblings are drawn over earlier ones, so an index above the effects layer puts the
        // box in front of it.
        Assert.True(top.Transform.SiblingIndex > _s.Gui.effects.SiblingIndex);

        var inPanels = _s.Gui.ShowMsgBox("m", "t");
        Assert.Same(_s.Gui.panels, inPanels.Transform.Parent);
        // Message boxes stay off the panel stack, even in the panel layer, so opening one closes
        // or hides no panel.
        Assert.Equal(0, _s.Gui.panelStack.Count);
    }

    [Fact]
    public void Opening_and_closing_again_makes_no_new_copy()
    {
        var first = _s.Gui.ShowMsgBox("m", "t");
        first.OK();
        for (var i = 0; i < 10; i++) _s.Gui.ShowMsgBox("m", "t").Cancel();
        // Searches the GUI and the pool, inactive objects included, since a closed box may lie in
        // either. Distinct keeps a box found by both searches from counting twice.
        Assert.Single(_s.Gui.GameObject.GetComponentsInChildren<MessageDialog>(true).Concat(PoolMgr.Instance.GameObject.GetComponentsInChildren<MessageDialog>(true)).Distinct());
    }
}
