/*
 * Exercises four GUI widgets on a GuiScope: UIRichLabel, UIObjectClick, UIButtonDisabler and
 * UITabs. Each test builds its widget in code, drives it through its public methods or pointer
 * events, and reads back clip texts, counted clicks, colours or active pages. The press tests also
 * set static delegates on GuiHooks, which decide whether a long click is allowed and whether the
 * map is being dragged, so these have to be in place before the pointer goes down.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;

namespace Zorvat.Tests.Gui;

public sealed class WidgetTests : IDisposable
{
    private readonly GuiScope _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// SetString creates no clips, so the number given here limits how many pieces a format may
    /// have.
    /// </summary>
    private UIRichLabel Label(int clips)
    {
        var go = UI.Create("label", _s.Gui.panels);
        var label = go.AddComponent<UIRichLabel>();
        for (var i = 0; i < clips; i++) label.clips.Add(UI.Create<Zorvat.Engine.UI.Text>("clip" + i, go.Transform));
        return label;
    }

    /// <summary>
    /// Each text run and each placeholder takes one clip, in order. A format that starts with a
    /// placeholder gets no empty run before it, and a placeholder without an argument, such as {12}
    /// here, still takes a clip and leaves it empty.
    /// </summary>
    [Theory]
    [InlineData("点击查看{0}和{1}", 4, new[] { "点击查看", "A", "和", "B" })]
    [InlineData("恭喜，您的超市扩建至 {0}", 2, new[] { "恭喜，您的超市扩建至 ", "A" })]
    [InlineData("{0}级", 2, new[] { "A", "级" })]
    [InlineData("第{12}关", 3, new[] { "第", "", "关" })]
    [InlineData("没有数值", 1, new[] { "没有数值" })]
    public void Rich_labels_put_text_runs_and_values_into_their_clips(string format, int clips, string[] expected)
    {
        var label = Label(clips);
        label.SetString(format, "A", "B");
        Assert.Equal(expected, label.clips.Select(c => c.Value));
    }

    [Fact]
    public void A_two_digit_placeholder_resumes_the_text_after_its_brace()
    {
        var label = Label(3);
        // Thirteen arguments make index 12 valid, so the clip shows that both digits were read as
        // one number.
        var args = Enumerable.Range(0, 13).Select(i => (object?)("v" + i)).ToArray();
        label.SetString("第{12}关", args);
        Assert.Equal(new[] { "第", "v12", "关" }, label.clips.Select(c => c.Value));
    }

    [Fact]
    public void Too_few_clips_log_and_write_nothing_past_the_clips()
    {
        var label = Label(2);
        // This format needs four clips. With two, even the pieces that would fit are not written.
        label.SetString("点击查看{0}和{1}", "A", "B");
        Assert.Contains("UIRichLabel(label)'s clips is not enough!", _s.Errors);
        Assert.All(label.clips, c => Assert.Equal("", c.Value));
    }

    [Fact]
    public void A_new_layout_does_not_keep_the_bindings_of_the_last_one()
    {
        var label = Label(4);
        label.SetString("{0}和{1}", "A", "B");
        // The first format filled three clips and this one needs two, so the leftover "B" in the
        // third has to be cleared.
        label.SetString("点击{0}", "C");
        Assert.Equal(new[] { "点击", "C", "", "" }, label.clips.Select(c => c.Value));
    }

    /// <summary>
    /// A short press clicks and one of 0.5 does nothing. One of 1.2 is a long click where that is
    /// allowed, and otherwise falls back to a plain click.
    /// </summary>
    [Theory]
    [InlineData(0.2, true, false, 1)]
    [InlineData(0.5, true, false, 0)]
    [InlineData(1.2, true, true, 0)]
    [InlineData(1.2, false, false, 1)]
    public void Presses_click_or_long_click_by_how_long_they_last(double held, bool longAllowed, bool longClicks, int clicks)
    {
        GuiHooks.CanLongClick = () => longAllowed;
        var obj = new GameObject("shelf").AddComponent<UIObjectClick>();
        int c = 0, l = 0;
        obj.onClick.AddListener(() => c++);
        obj.onLongClick.AddListener(() => l++);

        obj.OnPointerDown(new PointerEventData(null));
        // Runs the host between down and up, so that the press lasts for the time given.
        _s.Host.RunFor(held);
        obj.OnPointerUp(new PointerEventData(null));

        Assert.Equal(clicks, c);
        Assert.Equal(longClicks ? 1 : 0, l);
    }

    [Fact]
    public void A_press_while_the_camera_drags_never_clicks()
    {
        var dragging = false;
        GuiHooks.IsMapDragging = () => dragging;
        var obj = new GameObject("plot").AddComponent<UIObjectClick>();
        var c = 0;
        obj.onClick.AddListener(() => c++);
        obj.OnPointerDown(new PointerEventData(null));
        // The hook reads this variable when called, so the drag starts only after the press has
        // begun and still goes on at release.
        dragging = true;
        _s.Settle();
        obj.OnPointerUp(new PointerEventData(null));
        Assert.Equal(0, c);
    }

    [Fact]
    public void Disabling_a_button_twice_gives_the_same_grey_and_enabling_restores_its_colours()
    {
        var b = UISkin.Button("b", _s.Gui.panels, ButtonStyle.Green, "确定", new System.Numerics.Vector2(200, 70), out var label);
        var disabler = b.GameObject.AddComponent<UIButtonDisabler>();
        var before = label.Color;
        disabler.Disable();
        var grey = label.Color;
        // If the second call took the grey for the original colour, the grey would deepen or
        // Enable would bring back grey.
        disabler.Disable();
        Assert.Equal(grey, label.Color);
        Assert.NotEqual(before, grey);
        Assert.False(b.Interactable);
        disabler.Enable();
        Assert.Equal(before, label.Color);
        Assert.True(b.Interactable);
    }

    [Fact]
    public void Tabs_raise_only_the_selected_tab_event_and_show_its_page()
    {
        var root = UI.Create("tabs", _s.Gui.panels);
        var raised = new List<int>();
        // The builder wires up buttons, pages, events and ids before the strip is placed under its
        // root.
        var tabs = new Template("tabs", () =>
        {
            var go = UI.Create("strip");
            var t = go.AddComponent<UITabs>();
            for (var i = 0; i < 3; i++)
            {
                t.buttons.Add(UISkin.Button("tab" + i, go.Transform, ButtonStyle.Grey, "页" + i, new System.Numerics.Vector2(100, 60), out _));
                t.pages.Add((RectTransform)UI.Create("page" + i, go.Transform).Transform);
                var e = new UIEvent();
                // The listener needs its own copy: a for loop has one shared variable, which would
                // be 3 by the time a tab is pressed.
                var index = i;
                e.AddListener(() => raised.Add(index));
                t.evenets.Add(e);
                t.ids.Add(10 + i);
            }
            return go;
        }).Instantiate(root.Transform).GetComponent<UITabs>()!;

        // The first page is shown from the start without raising its event.
        Assert.True(tabs.pages[0]!.GameObject.ActiveSelf);
        Assert.Empty(raised);
        // SwitchToPage takes an id, so 12 selects index 2, and the unknown id 99 changes nothing.
        // OnDefaultClick takes an index and raises the event again even though that tab is already
        // selected, hence 2, 1, 1.
        tabs.SwitchToPage(12);
        tabs.SwitchToPage(99);
        tabs.buttons[1].Press();
        tabs.OnDefaultClick(1);
        Assert.Equal(new[] { 2, 1, 1 }, raised);
        Assert.Equal(new[] { false, true, false }, tabs.pages.Select(p => p!.GameObject.ActiveSelf));
    }
}
