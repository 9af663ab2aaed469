/*
 * Drives buttons and toggles through simulated pointer input and checks what their listeners
 * receive and how their graphics look. UiRig supplies the images and the pointer. A test builds
 * its controls at known rectangles, moves or clicks at points inside them, and reads back a list
 * of calls or the image's colour.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.Controls;

public class ButtonToggleTests : IDisposable
{
    private readonly UiRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A point within the button's rectangle, which spans 100 to 300 across and 100 to 160 down.
    /// </summary>
    private static readonly Vector2 Inside = new(150, 130);

    private Button MakeButton(Color? colour = null)
    {
        var img = _rig.Image("button", null, new RectF(100, 100, 200, 60));
        img.Color = colour ?? Color.White;
        var b = img.GameObject.AddComponent<Button>();
        // The second, third and fifth colours are the hover, press and disabled tints that the
        // tint test expects.
        b.Colors = new ColorBlock(Color.White, new Color(0.9f, 0.9f, 0.9f), new Color(0.5f, 0.5f, 0.5f), Color.White, new Color(0.5f, 0.5f, 0.5f, 0.5f));
        return b;
    }

    [Fact]
    public void Listeners_are_added_removed_and_cleared_and_only_an_interactable_button_clicks()
    {
        var b = MakeButton();
        var calls = new List<string>();
        void A() => calls.Add("a");
        b.OnClick.AddListener(A);
        b.OnClick.AddListener(() => calls.Add("b"));
        // The exception must not escape from the click, or the test would end here.
        b.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));

        _rig.Click(Inside);
        b.OnClick.RemoveListener(A);
        _rig.Click(Inside);
        b.Interactable = false;
        _rig.Click(Inside);
        b.Interactable = true;
        b.OnClick.RemoveAllListeners();
        _rig.Click(Inside);
        // The first click gives a and b, the second b alone; the third meets a disabled button and
        // the fourth no listeners.
        Assert.Equal(new[] { "a", "b", "b" }, calls);
    }

    [Fact]
    public void A_copied_button_has_its_own_listeners()
    {
        var b = MakeButton();
        var calls = new List<string>();
        b.OnClick.AddListener(() => calls.Add("original"));
        var copy = GameObject.Instantiate(b.GameObject).GetComponent<Button>()!;
        ((RectTransform)copy.Transform).AnchoredPosition = new Vector2(600, -100);
        copy.OnClick.AddListener(() => calls.Add("copy"));
        // The copy now starts at x = 600, clear of the first button, and the step lets the move
        // take effect before the click at 650.
        _rig.Step();

        _rig.Click(Inside);
        _rig.Click(new Vector2(650, 130));
        Assert.Equal(new[] { "original", "copy" }, calls);
    }

    [Fact]
    public void The_tint_follows_hover_press_and_disabled_over_the_graphic_s_own_colour()
    {
        var b = MakeButton(new Color(1, 0, 0));
        var img = (Image)b.TargetGraphic!;
        Assert.Equal(new Color(1, 0, 0), img.Color);

        _rig.MoveTo(Inside);
        // The tint multiplies the graphic's own colour: red (1, 0, 0) times 0.9 gives (0.9, 0, 0).
        // That base has to be remembered, or tints would pile up with each change of state.
        Assert.Equal(new Color(0.9f, 0, 0), img.Color);
        _rig.Press(Inside);
        Assert.Equal(new Color(0.5f, 0, 0), img.Color);
        _rig.Release();
        _rig.MoveTo(new Vector2(900, 600));
        Assert.Equal(new Color(1, 0, 0), img.Color);

        // The disabled tint also halves alpha.
        b.Interactable = false;
        Assert.Equal(new Color(0.5f, 0, 0, 0.5f), img.Color);
        img.Color = new Color(0, 0, 1);   // set from outside: the new base
        b.Interactable = true;
        Assert.Equal(new Color(0, 0, 1), img.Color);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        Toggle Make(string name, float x)
        {
            var t = _rig.Image(name, null, new RectF(x, 300, 50, 50)).GameObject.AddComponent<Toggle>();
            t.Graphic = _rig.Image(name + "-check", t.Transform, new RectF(0, 0, 10, 10));
            // Both toggles start off; joining the group doesn't turn one on.
            t.Group = group;
            return t;
        }
        var a = Make("a", 0);
        var b = Make("b", 100);
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add($"a={v}"));
        b.OnValueChanged.AddListener(v => changes.Add($"b={v}"));

        _rig.Click(new Vector2(25, 325));
        Assert.True(a.IsOn);
        Assert.True(a.Graphic!.Enabled);
        Assert.False(b.Graphic!.Enabled);
        _rig.Click(new Vector2(125, 325));
        _rig.Click(new Vector2(125, 325));   // the only one on stays on
        // The old toggle reports off before the new one reports on, and the repeated click on b
        // reports nothing.
        Assert.Equal(new[] { "a=True", "a=False", "b=True" }, changes);
        Assert.True(b.IsOn);
        Assert.Same(b, group.ActiveToggle);

        group.AllowSwitchOff = true;
        _rig.Click(new Vector2(125, 325));
        Assert.False(group.AnyTogglesOn());
        // Turns a on silently, so the last recorded change is still b's switch-off.
        a.SetIsOnWithoutNotify(true);
        Assert.Equal("b=False", changes[^1]);
    }
}
