/*
 * Pins down the order in which the GUI manager opens, hides, shows and closes stacked panels.
 * Journal panels A, B and C write each call into one static list, which the tests compare with the
 * expected sequence. Open goes through InstantiateToPanels, where addStack decides whether the
 * open panels are kept beneath or closed first. Other tests cover content that is no panel, the
 * pooling of copies and the placeholder panel.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.GameUI;

namespace Zorvat.Tests.Gui;

public sealed class PanelStackTests : IDisposable
{
    private readonly GuiScope _s = new();
    private readonly Template _a = JournalPanel.Template("A"), _b = JournalPanel.Template("B"), _c = JournalPanel.Template("C");

    /// <summary>
    /// The journal is static while xUnit makes a new instance for each test, so entries of earlier
    /// tests have to be cleared here.
    /// </summary>
    public PanelStackTests() => JournalPanel.Journal.Clear();
    public void Dispose() => _s.Dispose();

    private IPanel Open(Template t, object? obj = null, bool addStack = false)
    {
        _s.Gui.InstantiateToPanels(t, out var ui, obj, addStack);
        return ui.GameObject.GetComponent<IPanel>()!;
    }

    [Fact]
    public void Closing_a_stacked_panel_brings_back_the_one_beneath_and_sets_it_up_again()
    {
        Open(_a);
        var b = Open(_b, addStack: true);
        _s.Gui.ClosePanel(b);

        // A is hidden before B is set up. On the way back B closes before A is shown and set up,
        // and that order keeps the screen modal: B's Close turns modal off and A's Init turns it
        // on again.
        Assert.Equal(new[] { "A.Init()", "A.Hide()", "B.Init()", "B.Close()", "A.Show()", "A.Init()" }, JournalPanel.Journal);
        Assert.True(_s.Gui.IsModal());
        Assert.Equal(1, _s.Gui.panelStack.Count);
    }

    [Fact]
    public void The_panel_beneath_is_set_up_again_with_the_argument_it_was_opened_with()
    {
        Open(_a, 3);
        var b = Open(_b, "page", addStack: true);
        _s.Gui.ClosePanel(b);
        Assert.Equal("A.Init(3)", JournalPanel.Journal[^1]);
    }

    [Fact]
    public void Opening_without_stacking_closes_every_open_panel_bottom_first()
    {
        Open(_a);
        Open(_b, addStack: true);
        JournalPanel.Journal.Clear();
        // With addStack false the whole stack is closed before C is set up, from the oldest panel
        // to the newest.
        var c = Open(_c);

        Assert.Equal(new[] { "A.Close()", "B.Close()", "C.Init()" }, JournalPanel.Journal);
        Assert.Same(c, Assert.Single(_s.Gui.panelStack.Panels));
    }

    [Fact]
    public void Closing_a_lower_panel_sets_up_the_top_one_again_although_it_was_showing()
    {
        var a = Open(_a);
        Open(_b, addStack: true);
        JournalPanel.Journal.Clear();
        // B was on top and never hidden, yet it gets Show and Init, so a panel must bear being set
        // up again while visible.
        _s.Gui.ClosePanel(a);
        Assert.Equal(new[] { "A.Close()", "B.Show()", "B.Init()" }, JournalPanel.Journal);
    }

    [Fact]
    public void Closing_the_last_panel_empties_the_stack_and_shows_nothing()
    {
        var a = Open(_a);
        _s.Gui.ClosePanel(a);
        Assert.Equal(0, _s.Gui.panelStack.Count);
        Assert.DoesNotContain(JournalPanel.Journal, e => e.EndsWith(".Show()"));
        Assert.False(_s.Gui.IsModal());
        Assert.False(((Component)a).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_without_a_panel_goes_into_the_panel_layer_and_leaves_the_stack_alone(bool addStack)
    {
        var a = Open(_a);
        var plain = new Template("plain", () => Zorvat.Engine.UI.UI.Create("plain"));
        // An object without an IPanel is only parented to the layer. Even addStack false, which
        // would close A for a real panel, leaves A open and visible.
        _s.Gui.InstantiateToPanels(plain, out var ui, null, addStack);

        Assert.Same(_s.Gui.panels, ui.Parent);
        Assert.Same(a, Assert.Single(_s.Gui.panelStack.Panels));
        Assert.True(((Component)a).GameObject.ActiveSelf);
    }

    [Fact]
    public void Opening_and_closing_again_reuses_the_pooled_copy()
    {
        JournalPanel.Built = 0;
        for (var i = 0; i < 5; i++)
        {
            var a = Open(_a);
            // A frame passes after each opening and closing, so five rounds are spread over time
            // while the builder still runs only once.
            _s.Settle(1);
            _s.Gui.ClosePanel(a);
            _s.Settle(1);
        }
        Assert.Equal(1, JournalPanel.Built);
    }

    [Fact]
    public void A_placeholder_panel_works_on_the_stack_and_its_close_button_closes_it()
    {
        // The scope cleared the builders, so this template yields the placeholder, which keeps the
        // argument 2 it was opened with.
        _s.Gui.InstantiateToPanels(_s.Gui.storePanelTemplate, out var ui, 2, false);
        var panel = ui.GameObject.GetComponent<PlaceholderPanel>()!;
        Assert.Equal(2, panel.lastArgument);
        Assert.True(_s.Gui.IsModal());

        panel.closeButton!.Press();
        Assert.Equal(0, _s.Gui.panelStack.Count);
        Assert.False(ui.GameObject.ActiveSelf);
        Assert.False(_s.Gui.IsModal());
    }
}
