/*
 * Exercises an InputField without a real window: the tests put mouse, key and typed-text state
 * into the headless backend, step the host, then read the field back. The constructor builds a 400
 * x 40 box holding a label and a placeholder, and records the three field events in order as
 * strings in _events. Typing and keys reach the field only after a click has given it the focus,
 * so the tests that type begin with one. Type and Tap clear the input they set, so that one call
 * does not leak into the next step.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.Input;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.Controls;

public class InputFieldTests : IDisposable
{
    private readonly UiRig _rig = new();
    private readonly InputField _field;
    private readonly Zorvat.Engine.UI.Text _label;
    private readonly Zorvat.Engine.UI.Text _placeholder;
    private readonly List<string> _events = new();
    /// <summary>
    /// Inside the box, which spans x 100 to 500 and y 100 to 140, so a click here focuses the
    /// field.
    /// </summary>
    private static readonly Vector2 Inside = new(300, 120);

    public InputFieldTests()
    {
        var box = _rig.Image("field", null, new RectF(100, 100, 400, 40));
        _field = box.GameObject.AddComponent<InputField>();
        // Child rectangles are relative to the box, so the label starts at screen x 105 and ends
        // at 495; the caret test aims its clicks by these edges.
        _label = _rig.Element("text", box.Transform, new RectF(5, 5, 390, 30)).GameObject.AddComponent<Zorvat.Engine.UI.Text>();
        _label.FontSize = 20;
        _placeholder = _rig.Element("hint", box.Transform, new RectF(5, 5, 390, 30)).GameObject.AddComponent<Zorvat.Engine.UI.Text>();
        _placeholder.Value = "请输入名字";
        _field.TextComponent = _label;
        _field.Placeholder = _placeholder;
        _field.OnValueChanged.AddListener(t => _events.Add("changed " + t));
        _field.OnEndEdit.AddListener(t => _events.Add("end " + t));
        _field.OnSubmit.AddListener(t => _events.Add("submit " + t));
        _rig.Step();
    }

    public void Dispose() => _rig.Dispose();

    private void Type(string text)
    {
        // The text stays set for exactly one step; left in place, it would be typed again on the
        // following frame.
        _rig.Backend.TypedText = text;
        _rig.Step();
        _rig.Backend.TypedText = "";
    }

    private void Tap(Key key, bool shift = false)
    {
        // Shift goes down before the step that sees the key, so both are held in the same frame.
        // The second step, with both up, lets a repeated Tap of the same key count as a new press.
        if (shift) _rig.Backend.SetKey(Key.LeftShift, true);
        _rig.Backend.SetKey(key, true);
        _rig.Step();
        _rig.Backend.SetKey(key, false);
        _rig.Backend.SetKey(Key.LeftShift, false);
        _rig.Step();
    }

    [Theory]
    [InlineData(5, new[] { "你好世界", "测试呀" }, "你好世界测")]
    [InlineData(0, new[] { "こんにちは", "世界" }, "こんにちは世界")]
    [InlineData(3, new[] { "a😀b😀" }, "a😀b")]          // a character outside the basic plane counts once
    [InlineData(10, new[] { "a\tb\u0001c\r\n" }, "abc")]   // control characters are not text
    public void Typed_text_goes_in_within_the_character_limit(int limit, string[] chunks, string expected)
    {
        // A limit of 0 means no limit: the second case keeps all seven characters. With a limit of
        // 5, four characters and then three are cut to five, so a chunk may be accepted in part.
        _field.CharacterLimit = limit;
        _rig.Click(Inside);
        Assert.True(_field.IsFocused);
        foreach (var c in chunks) Type(c);
        Assert.Equal(expected, _field.Text);
        Assert.Equal(expected, _label.Value);
        // The caret counts UTF-16 units while the limit counts whole characters: the emoji case is
        // 3 characters for the limit but leaves the caret at 4.
        Assert.Equal(expected.Length, _field.CaretPosition);
        Assert.False(_placeholder.Enabled);
    }

    [Fact]
    public void Keys_move_select_delete_and_replace()
    {
        _rig.Click(Inside);
        Type("abcdef");
        Tap(Key.Left);
        Tap(Key.Left);
        Tap(Key.Backspace);                 // abcd|ef: the d goes
        Assert.Equal("abcef", _field.Text);
        Tap(Key.Left, shift: true);         // select "c"
        Tap(Key.Left, shift: true);         // and "b"
        Assert.Equal("bc", _field.SelectedText);
        // Typing over a selection replaces it: "bc" in "abcef" gives way to one character, leaving
        // "a好ef".
        Type("好");
        Assert.Equal("a好ef", _field.Text);
        Tap(Key.Home);
        Tap(Key.Delete);
        Assert.Equal("好ef", _field.Text);
        Tap(Key.End);
        Assert.Equal(3, _field.CaretPosition);
    }

    [Fact]
    public void A_held_backspace_repeats()
    {
        _rig.Click(Inside);
        Type("0123456789");
        _rig.Backend.SetKey(Key.Backspace, true);
        // Between 3 and 8 of the ten characters must go in 0.6 seconds. A single deletion would
        // leave 9, so the lower bound on deletions proves the repeat, and the upper one that it is
        // not one per frame.
        _rig.Host.RunFor(0.6);
        _rig.Backend.SetKey(Key.Backspace, false);
        _rig.Step();
        Assert.InRange(_field.Text.Length, 2, 7);
    }

    [Fact]
    public void Enter_submits_and_Escape_restores_without_raising_the_back_key()
    {
        var backs = 0;
        InputState.BackPressed += () => backs++;
        _rig.Click(Inside);
        Type("老王");
        Tap(Key.Enter);
        Assert.False(_field.IsFocused);
        // The whole text arrives in one step, hence a single change event; ending the edit is
        // reported before the submit.
        Assert.Equal(new[] { "changed 老王", "end 老王", "submit 老王" }, _events);

        _events.Clear();
        _rig.Click(Inside);
        Type("小李");
        Tap(Key.Escape);
        // Escape goes back to the text the field had when this edit began, not to empty, and the
        // end event carries that restored text.
        Assert.Equal("老王", _field.Text);
        Assert.Equal("end 老王", _events[^1]);
        Assert.Equal(0, backs);
        Tap(Key.Escape);   // no field has the keyboard now
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Placeholder_markup_and_clicking_elsewhere()
    {
        Assert.True(_placeholder.Enabled);
        _rig.Click(Inside);
        Type("<color=red>x</color>");
        Assert.Equal("<color=red>x</color>", _label.Value);
        // Rich text is off on the label, so typed tags show as plain characters instead of
        // colouring the text.
        Assert.False(_label.RichText);
        _rig.Click(new Vector2(900, 600));   // elsewhere: the edit ends
        Assert.False(_field.IsFocused);
        Assert.Equal("end <color=red>x</color>", _events[^1]);
        // Text set from code updates the placeholder at once; no step comes between this line and
        // the check.
        _field.Text = "";
        Assert.True(_placeholder.Enabled);
    }

    [Fact]
    public void A_click_places_the_caret_and_a_drag_selects()
    {
        _field.Text = "abcdefgh";
        // This click gives the focus; the next one tests caret placement in a field that already
        // has it.
        _rig.Click(Inside);
        _rig.Click(new Vector2(106, 120));   // before the first letter
        Assert.Equal(0, _field.CaretPosition);
        _rig.Press(new Vector2(106, 120));
        _rig.MoveTo(new Vector2(490, 120));  // past the last letter
        _rig.Release();
        Assert.Equal("abcdefgh", _field.SelectedText);
        _rig.Step();
        // The highlight is made of child objects under the label, found here by the start of their
        // name.
        Assert.Contains(_label.Transform.Children, c => c.GameObject.Name.StartsWith("Selection"));
    }
}
