/*
 * Keeps a string in _text and two UTF-16 indices into it, _anchor and _focus, whose span is the
 * selection; equal indices mean a caret. Being selected runs Activate, which takes
 * InputState.KeyboardOwner, and from then on OnUpdateSelected turns key state, typed text and the
 * clipboard into edits, while presses and drags move the indices. Edits end in SetText, which
 * applies the limit and line rule, clamps the indices, refreshes the label and raises
 * OnValueChanged last. LateUpdate draws the caret or highlights from the label's layout.
 * DeactivateInputField gives the keyboard back and raises OnEndEdit; Submit does this before
 * raising OnSubmit.
 */
using System.Numerics;
using System.Text;
using Zorvat.Engine.Input;

namespace Zorvat.Engine.UI;

/// <summary>
/// Decides which runes Insert lets through, by way of Accepts. Text assigned from code goes
/// straight to SetText and is not checked against it.
/// </summary>
public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

public enum LineType
{
    /// <summary>One line; Enter submits.</summary>
    SingleLine,
    /// <summary>Wraps onto more lines; Enter submits.</summary>
    MultiLineSubmit,
    /// <summary>Wraps onto more lines; Enter starts a new line.</summary>
    MultiLineNewline,
}

/// <summary>
/// An editable text box shown through a <see cref="Text"/> label. A press focuses it and places the caret;
/// typed text (any script, from <see cref="IInputBackend.TypedText"/>) goes in at the caret, replacing a
/// selection; Backspace, Delete, the arrows (Shift to select), Home, End and Ctrl+A/C/X/V edit; Enter
/// submits; Escape ends the edit and restores the text it started with. <see cref="CharacterLimit"/>
/// counts characters, not UTF-16 units. The label shows the text literally (no markup).
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.05f;
    /// <summary>
    /// Keys that act again while held, through Repeats. Home, End, Enter and the Ctrl shortcuts
    /// react to the key going down and do not repeat.
    /// </summary>
    private static readonly Key[] RepeatKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down };
    /// <summary>
    /// Static, so text copied in one field can be pasted in another even when no system clipboard
    /// is hooked up.
    /// </summary>
    private static string _fallbackClipboard = "";

    private string _text = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private int _characterLimit;
    /// <summary>
    /// The end of the selection that stays put while Shift or a drag moves _focus. It may lie
    /// before or after _focus, so code that needs a range takes the minimum and maximum of the two.
    /// </summary>
    private int _anchor;
    private int _focus;
    private bool _focused;
    /// <summary>
    /// Snapshot taken by Activate; Escape puts it back.
    /// </summary>
    private string _textAtActivation = "";
    private double _blinkStart;
    private Key _repeatKey;
    private double _nextRepeat;
    private Image? _caret;
    /// <summary>
    /// Pool of highlight images, one for each selected line drawn so far. Spare ones are disabled
    /// by HideHighlights and reused by later selections.
    /// </summary>
    private List<Image> _highlights => _highlightList.Get(this, static () => new List<Image>());

    /// <summary>Hooks for the system clipboard; a process-local one is used when unset.</summary>
    public static Func<string>? GetClipboard { get; set; }
    public static Action<string>? SetClipboard { get; set; }

    /// <summary>
    /// These values are created on first access through Get(this, ...), the same pattern as
    /// Button.OnClick, whose copies start without listeners.
    /// </summary>
    private InstanceOwned<UIEvent<string>> _onValueChanged;
    private InstanceOwned<UIEvent<string>> _onEndEdit;
    private InstanceOwned<UIEvent<string>> _onSubmit;
    private InstanceOwned<List<Image>> _highlightList;

    public UIEvent<string> OnValueChanged => _onValueChanged.Get(this, static () => new UIEvent<string>());
    public UIEvent<string> OnEndEdit => _onEndEdit.Get(this, static () => new UIEvent<string>());
    public UIEvent<string> OnSubmit => _onSubmit.Get(this, static () => new UIEvent<string>());

    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            // Typed text is shown as typed: markup would let a player's text restyle the label.
            if (value != null) value.RichText = false;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; UpdateLabel(); }
    }

    public ContentType ContentType { get; set; } = ContentType.Standard;
    public LineType LineType { get; set; } = LineType.SingleLine;
    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.8f, 1f, 0.75f);
    public float CaretWidth { get; set; } = 2f;
    /// <summary>Caret blinks per second; 0 keeps it steady.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Largest number of characters; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            // Goes through the Text property, so cutting the text also refreshes the label and
            // raises OnValueChanged.
            if (_characterLimit > 0 && CharCount(_text) > _characterLimit) Text = Truncate(_text, _characterLimit);
        }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>
    /// Applies the same limit, line rule and label refresh as the Text property, but raises no
    /// OnValueChanged.
    /// </summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool IsFocused => _focused;
    public bool MultiLine => LineType != LineType.SingleLine;

    /// <summary>The caret, as a UTF-16 index into <see cref="Text"/>; the moving end of the selection.</summary>
    public int CaretPosition
    {
        get => _focus;
        // Sets both ends at once, which drops a selection. The two properties below move one end
        // each and can therefore create one.
        set { _focus = _anchor = ClampIndex(value); ResetBlink(); }
    }

    public int SelectionAnchorPosition
    {
        get => _anchor;
        set { _anchor = ClampIndex(value); ResetBlink(); }
    }

    public int SelectionFocusPosition
    {
        get => _focus;
        set { _focus = ClampIndex(value); ResetBlink(); }
    }

    public bool HasSelectedText => _anchor != _focus;
    /// <summary>
    /// Substring throws on a range outside the text, so this relies on SetText and the position
    /// setters keeping both indices within 0 and _text.Length.
    /// </summary>
    public string SelectedText => _text.Substring(Math.Min(_anchor, _focus), Math.Abs(_anchor - _focus));

    protected override bool SelectOnPress => true;

    protected internal override void Awake()
    {
        base.Awake();
        if (_textComponent != null) _textComponent.RichText = false;
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // Ending the edit here raises OnEndEdit and releases the keyboard, so a field disabled
        // while being edited does not keep KeyboardOwner.
        if (_focused) DeactivateInputField();
        ShowCaret(false);
        base.OnDisable();
    }

    // ---- Focus ----

    /// <summary>Gives the field the keyboard (selecting it with the event system).</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var es = EventSystem.Current;
        // Selecting the object leads to Activate through OnSelect. When it is already selected, or
        // there is no event system, no such call is due, so the branch below activates directly.
        if (es != null && es.CurrentSelectedGameObject != GameObject) es.SetSelectedGameObject(GameObject);
        else if (!_focused) Activate();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event and the deselection below: if either leads back here, for
        // example through OnDeselect, the check above returns and OnEndEdit is not raised twice.
        _focused = false;
        if (InputState.KeyboardOwner == this) InputState.KeyboardOwner = null;
        _anchor = _focus;
        ShowCaret(false);
        OnEndEdit.Invoke(_text);
        var es = EventSystem.Current;
        // Checked after OnEndEdit, because a listener may already have selected another control,
        // and that choice must not be cleared.
        if (es != null && es.CurrentSelectedGameObject == GameObject) es.SetSelectedGameObject(null);
    }

    private void Activate()
    {
        _focused = true;
        // Must be taken before the first edit, since Escape returns to exactly this text.
        _textAtActivation = _text;
        InputState.KeyboardOwner = this;
        _anchor = _focus = _text.Length;
        // Forgets the repeat key of an earlier edit. A key already held when focus arrives does
        // not repeat until it is pressed again.
        _repeatKey = Key.None;
        ResetBlink();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        // ActivateInputField relies on this to start the edit. The _focused test keeps a second
        // selection event from replacing the Escape snapshot with half-edited text.
        if (!_focused && IsInteractable()) Activate();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void SelectAll()
    {
        _anchor = 0;
        _focus = _text.Length;
        ResetBlink();
    }

    public void MoveTextEnd(bool shift) { _focus = _text.Length; if (!shift) _anchor = _focus; ResetBlink(); }
    public void MoveTextStart(bool shift) { _focus = 0; if (!shift) _anchor = _focus; ResetBlink(); }

    // ---- Pointer ----

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Runs first because the press may focus the field, and Activate puts the caret at the end
        // of the text; the index under the pointer then replaces that position.
        base.OnPointerDown(eventData);
        if (!_focused || eventData.Button != InputButton.Left) return;
        var index = IndexAtScreenPoint(eventData.Position);
        _focus = index;
        // With Shift held the old anchor stays, so a click extends the selection: anchor 2 and a
        // click at 7 select 2 to 7.
        if (!InputState.Shift) _anchor = index;
        ResetBlink();
        eventData.Use();
    }

    /// <summary>
    /// Nothing to prepare: the press has already placed the anchor from which OnDrag extends the
    /// selection.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_focused || eventData.Button != InputButton.Left) return;
        // Moves the focus end alone; the anchor stays where the press put it.
        _focus = IndexAtScreenPoint(eventData.Position);
        ResetBlink();
    }

    public void OnEndDrag(PointerEventData eventData) { }

    /// <summary>The caret index nearest a screen point.</summary>
    public int IndexAtScreenPoint(Vector2 screen)
    {
        var label = _textComponent;
        // Without a label, lines or an invertible transform there is nothing to measure against,
        // so the end of the text is the answer, which is 0 for empty text.
        if (label == null || _text.Length == 0) return _text.Length;
        var layout = label.Layout;
        if (!Matrix3x2.Invert(label.LayoutToScreen, out var inv)) return _text.Length;
        var p = Vector2.Transform(screen, inv);
        var lines = layout.Lines;
        if (lines.Length == 0) return _text.Length;
        // Starts from the last line, so a point below the text lands there. The loop takes the
        // first line whose bottom edge lies below the point, so a point above the text lands on
        // the first line.
        var line = lines[^1];
        for (var i = 0; i < lines.Length; i++)
        {
            if (p.Y < lines[i].Top + lines[i].Height) { line = lines[i]; break; }
        }
        var best = line.FirstSource;
        var bestDistance = float.MaxValue;
        // The line's end is a valid caret place too, hence the inclusive loop, but it is capped so
        // that a layout reaching past _text gives no index outside it.
        var end = Math.Min(line.EndSource, _text.Length);
        for (var i = line.FirstSource; i <= end; i++)
        {
            // Skips the middle of a surrogate pair, where a caret would split one character.
            if (i > 0 && i < _text.Length && char.IsLowSurrogate(_text[i])) continue;
            var x = layout.GetCaret(i, out _).X;
            var d = MathF.Abs(x - p.X);
            // The strict comparison keeps the earlier index when two are equally near.
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return ClampIndex(best);
    }

    // ---- Keyboard ----

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        eventData.Use();
        var ctrl = InputState.Control;
        var shift = InputState.Shift;

        // Handled before the other keys, and returns, so that nothing typed in the same frame is
        // added to the restored text. OnValueChanged is raised if the text differs, then
        // OnEndEdit.
        if (InputState.GetKeyDown(Key.Escape))
        {
            // Ends the edit as it began.
            SetText(_textAtActivation, true);
            DeactivateInputField();
            return;
        }
        if (ctrl)
        {
            if (InputState.GetKeyDown(Key.A)) SelectAll();
            if (InputState.GetKeyDown(Key.C) && HasSelectedText) WriteClipboard(SelectedText);
            if (InputState.GetKeyDown(Key.X) && HasSelectedText)
            {
                WriteClipboard(SelectedText);
                // In a read-only field, Ctrl+X still copies but leaves the text alone.
                if (!ReadOnly) ReplaceSelection("");
            }
            if (InputState.GetKeyDown(Key.V) && !ReadOnly) Insert(ReadClipboard());
        }
        if (InputState.GetKeyDown(Key.Home)) MoveTextStart(shift);
        if (InputState.GetKeyDown(Key.End)) MoveTextEnd(shift);

        foreach (var key in RepeatKeys)
            if (Repeats(key)) EditKey(key, shift, ctrl);

        if (InputState.GetKeyDown(Key.Enter))
        {
            // In the two other line types Enter ends the edit, and the return keeps text typed in
            // the same frame from going into a field that has lost focus.
            if (LineType == LineType.MultiLineNewline) { if (!ReadOnly) Insert("\n"); }
            else { Submit(); return; }
        }

        var typed = InputState.TypedText;
        // Ctrl is excluded so that a shortcut such as Ctrl+A does not also type its letter.
        if (typed.Length > 0 && !ctrl && !ReadOnly) Insert(Filter(typed));
    }

    private void Submit()
    {
        // Copied first because DeactivateInputField raises OnEndEdit, whose listeners may change
        // the text; OnSubmit still reports what was entered.
        var text = _text;
        DeactivateInputField();
        OnSubmit.Invoke(text);
    }

    /// <summary>True in the frame a key goes down and then, while held, at the repeat rate.</summary>
    private bool Repeats(Key key)
    {
        // Real time from the engine clock, or 0 with no engine running. A key pressed at 10.00 s
        // and held fires at once, then in the first frame from 10.40 s, then about every 0.05 s.
        var now = EngineHost.Current?.Clock.RealtimeSeconds ?? 0;
        if (InputState.GetKeyDown(key))
        {
            // The latest key pressed takes over the repeat, so holding Left and then pressing
            // Right repeats Right.
            _repeatKey = key;
            _nextRepeat = now + RepeatDelay;
            return true;
        }
        if (_repeatKey != key) return false;
        if (!InputState.GetKey(key)) { _repeatKey = Key.None; return false; }
        if (now < _nextRepeat) return false;
        // Counted from now, not from the missed time, so a long frame gives one repeat and no
        // burst afterwards.
        _nextRepeat = now + RepeatInterval;
        return true;
    }

    private void EditKey(Key key, bool shift, bool ctrl)
    {
        switch (key)
        {
            case Key.Backspace:
                if (ReadOnly) return;
                if (HasSelectedText) ReplaceSelection("");
                else if (_focus > 0)
                {
                    var from = PreviousIndex(_focus);
                    // Backspace selects the character before the caret and deletes that selection.
                    // Delete below does the same with the character after it.
                    _anchor = from;
                    ReplaceSelection("");
                }
                break;
            case Key.Delete:
                if (ReadOnly) return;
                if (HasSelectedText) ReplaceSelection("");
                else if (_focus < _text.Length)
                {
                    _anchor = NextIndex(_focus);
                    ReplaceSelection("");
                }
                break;
            case Key.Left:
                // Without Shift, an arrow first collapses a selection to its edge and moves no
                // further: with 2 to 5 selected, Left goes to 2 and Right to 5.
                if (HasSelectedText && !shift) _focus = Math.Min(_anchor, _focus);
                else _focus = ctrl ? 0 : PreviousIndex(_focus);
                if (!shift) _anchor = _focus;
                ResetBlink();
                break;
            case Key.Right:
                if (HasSelectedText && !shift) _focus = Math.Max(_anchor, _focus);
                else _focus = ctrl ? _text.Length : NextIndex(_focus);
                if (!shift) _anchor = _focus;
                ResetBlink();
                break;
            case Key.Up:
                if (!MultiLine) MoveTextStart(shift);
                break;
            case Key.Down:
                if (!MultiLine) MoveTextEnd(shift);
                break;
        }
    }

    // ---- Editing ----

    /// <summary>Types text at the caret as the player would: validated, replacing the selection, within the limit.</summary>
    public void Insert(string input)
    {
        // ReadOnly is not tested here; the key handling tests it before calling.
        if (string.IsNullOrEmpty(input)) return;
        var start = Math.Min(_anchor, _focus);
        var end = Math.Max(_anchor, _focus);
        // The text without the selection, so the characters about to be replaced do not count
        // towards the limit. With "hello", 1 to 4 selected, a limit of 4 and "XYZ" typed, kept is
        // "ho", X and Y fit, Z does not, and the result is "hXYo" with the caret at 3.
        var kept = _text.Remove(start, end - start);
        var accepted = new StringBuilder();
        var count = CharCount(kept);
        foreach (var rune in input.EnumerateRunes())
        {
            if (_characterLimit > 0 && count >= _characterLimit) break;
            // Rebuilt for each rune so that Accepts sees the ones taken just before it. Pasting
            // "1.2.3" into an empty decimal field gives "1.23", since the second point is refused.
            var probe = kept.Insert(start, accepted.ToString());
            if (!Accepts(rune, probe, start + accepted.Length)) continue;
            accepted.Append(rune.ToString());
            count++;
        }
        // With a selection the method goes on even when no rune was accepted, and the selection is
        // removed.
        if (accepted.Length == 0 && start == end) return;
        var next = kept.Insert(start, accepted.ToString());
        // Set before SetText, so listeners of OnValueChanged already see the new caret.
        _anchor = _focus = start + accepted.Length;
        SetText(next, true, keepCaret: true);
    }

    /// <summary>
    /// Deletes or replaces the selection without the checks of Accepts; with equal indices it
    /// inserts at the caret.
    /// </summary>
    private void ReplaceSelection(string with)
    {
        var start = Math.Min(_anchor, _focus);
        var end = Math.Max(_anchor, _focus);
        var next = _text.Remove(start, end - start).Insert(start, with);
        _anchor = _focus = start + with.Length;
        SetText(next, true, keepCaret: true);
    }

    private string Filter(string typed)
    {
        // Used for typed text alone. Pasted text goes to Insert directly, so its line breaks can
        // survive where Accepts allows them.
        var sb = new StringBuilder(typed.Length);
        foreach (var rune in typed.EnumerateRunes())
        {
            var v = rune.Value;
            // Control characters come with their own keys (Enter, Backspace, Tab) and are not text.
            if (v < 0x20 || v == 0x7F || (v >= 0x80 && v < 0xA0)) continue;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    /// <summary>
    /// The text passed in is the field's content as it would stand just before this rune, and
    /// position is where the rune would go, both in UTF-16 units.
    /// </summary>
    private bool Accepts(Rune rune, string text, int position)
    {
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                // A minus sign fits at the very start and once: in "15" it is taken at 0 and
                // refused at 1.
                if (rune.Value == '-') return position == 0 && !text.Contains('-');
                return rune.Value is >= '0' and <= '9';
            case ContentType.DecimalNumber:
                if (rune.Value == '-') return position == 0 && !text.Contains('-');
                if (rune.Value == '.') return !text.Contains('.');
                return rune.Value is >= '0' and <= '9';
            case ContentType.Alphanumeric:
                return rune.Value is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z';
            default:
                return rune.Value != '\n' || LineType == LineType.MultiLineNewline;
        }
    }

    private void SetText(string? value, bool notify, bool keepCaret = false)
    {
        value ??= "";
        if (_characterLimit > 0 && CharCount(value) > _characterLimit) value = Truncate(value, _characterLimit);
        if (!MultiLine) value = value.Replace("\r", "").Replace("\n", "");
        if (!keepCaret)
        {
            _anchor = Math.Min(_anchor, value.Length);
            _focus = Math.Min(_focus, value.Length);
        }
        // Insert and ReplaceSelection set the indices for the text they built, which the limit or
        // the line rule above may have shortened. Clamping comes before the early return below, so
        // the indices fit even when the text ends up unchanged.
        _anchor = Math.Clamp(_anchor, 0, value.Length);
        _focus = Math.Clamp(_focus, 0, value.Length);
        ResetBlink();
        // Setting equal text raises no event, which also stops a listener that writes the same
        // value back from looping.
        if (value == _text) return;
        _text = value;
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private void UpdateLabel()
    {
        // Either reference may be unset, and setters call this before both are assigned; Alive()
        // skips the missing one.
        if (_textComponent.Alive()) _textComponent.Value = _text;
        if (_placeholder.Alive()) _placeholder.Enabled = _text.Length == 0;
    }

    // ---- Caret and selection drawing ----

    protected internal override void LateUpdate()
    {
        var label = _textComponent;
        if (!_focused || !label.Alive() || !label.IsActiveAndEnabled)
        {
            // Covers loss of focus and a hidden label alike, and also hides highlights left from
            // the last selection.
            ShowCaret(false);
            return;
        }
        var layout = label.Layout;
        if (HasSelectedText)
        {
            if (_caret.Alive()) _caret.Enabled = false;
            DrawSelection(label, layout);
            return;
        }
        HideHighlights(0);
        var caret = EnsureCaret(label);
        var now = EngineHost.Current?.Clock.RealtimeSeconds ?? 0;
        // The caret shows during the first half of each blink period. At 0.85 blinks per second a
        // period is about 1.18 s, with the caret visible for 0.59 s. ResetBlink restarts the
        // period, so a caret that has just moved is visible.
        var visible = CaretBlinkRate <= 0 || ((now - _blinkStart) * CaretBlinkRate) % 1.0 < 0.5;
        var at = layout.GetCaret(_focus, out var lineHeight);
        Place(caret.RectTransform!, at, new Vector2(CaretWidth, lineHeight));
        caret.Color = CaretColor;
        caret.Enabled = visible;
    }

    private void DrawSelection(Text label, Zorvat.Engine.Text.TextLayout layout)
    {
        var start = Math.Min(_anchor, _focus);
        var end = Math.Max(_anchor, _focus);
        var used = 0;
        foreach (var line in layout.Lines)
        {
            // Cuts the selection down to this line. With 3 to 8 selected and lines covering 0 to 5
            // and 6 to 10, the first gives 3 to 5 and the second 6 to 8; lines outside the
            // selection give an empty range and are skipped.
            var a = Math.Max(start, line.FirstSource);
            var b = Math.Min(end, line.EndSource);
            if (b <= a) continue;
            var pa = layout.GetCaret(a, out var h);
            var pb = layout.GetCaret(b, out _);
            // A selection running on past this line's end reaches its right edge.
            var right = end > line.EndSource ? line.Left + line.Width : pb.X;
            var img = EnsureHighlight(label, used++);
            Place(img.RectTransform!, new Vector2(pa.X, line.Top), new Vector2(MathF.Max(1, right - pa.X), h));
            img.Color = SelectionColor;
            img.Enabled = true;
        }
        // Turns off images left over from a selection that covered more lines.
        HideHighlights(used);
    }

    private static void Place(RectTransform rt, Vector2 layoutPoint, Vector2 size)
    {
        // Layout points measure y downwards from the label's top, while positions in the rectangle
        // grow upwards, so y is negated: (30, 40) becomes (30, -40).
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(layoutPoint.X, -layoutPoint.Y), size);
    }

    private Image EnsureCaret(Text label)
    {
        // Checks the parent because TextComponent may have been replaced; the caret must be a
        // child of the label it is placed on.
        if (_caret.Alive() && _caret.Transform.Parent == label.Transform) return _caret;
        _caret = FindOrMakeChild(label, "Caret");
        return _caret;
    }

    private Image EnsureHighlight(Text label, int index)
    {
        // Drops images that are gone or belong to a previous label before the list is filled up to
        // the index asked for.
        _highlights.RemoveAll(h => !h.Alive() || h.Transform.Parent != label.Transform);
        while (_highlights.Count <= index) _highlights.Add(FindOrMakeChild(label, "Selection" + _highlights.Count));
        return _highlights[index];
    }

    private static Image FindOrMakeChild(Text label, string name)
    {
        // Reuses a child of that name that already has an Image, so a lost reference does not pile
        // up duplicates under the label.
        var existing = label.Transform.Find(name)?.GameObject.GetComponent<Image>();
        if (existing != null) return existing;
        var img = UI.Create<Image>(name, label.Transform);
        img.Sprite = UI.WhiteSprite;
        // Keeps the caret and highlights from catching presses meant for the field.
        img.RaycastTarget = false;
        return img;
    }

    private void HideHighlights(int from)
    {
        for (var i = from; i < _highlights.Count; i++)
            if (_highlights[i].Alive()) _highlights[i].Enabled = false;
    }

    private void ShowCaret(bool show)
    {
        if (_caret.Alive()) _caret.Enabled = show;
        if (!show) HideHighlights(0);
    }

    private void ResetBlink() => _blinkStart = EngineHost.Current?.Clock.RealtimeSeconds ?? 0;

    // ---- Helpers ----

    private int ClampIndex(int i)
    {
        i = Math.Clamp(i, 0, _text.Length);
        // Never between the halves of a surrogate pair.
        if (i > 0 && i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i--;
        return i;
    }

    private int PreviousIndex(int i)
    {
        if (i <= 0) return 0;
        i--;
        // Steps over both halves of a pair: in that same text, 3 goes back to 1. NextIndex mirrors
        // this and goes from 1 to 3.
        if (i > 0 && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i--;
        return i;
    }

    private int NextIndex(int i)
    {
        if (i >= _text.Length) return _text.Length;
        i++;
        if (i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i++;
        return i;
    }

    private static int CharCount(string s)
    {
        var n = 0;
        // Counts runes, so an emoji stored as two UTF-16 units counts once, in line with
        // CharacterLimit.
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    private static string Truncate(string s, int limit)
    {
        var sb = new StringBuilder();
        var n = 0;
        foreach (var r in s.EnumerateRunes())
        {
            // Cuts between runes, so a surrogate pair is kept whole or dropped whole.
            if (n++ >= limit) break;
            sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    private static string ReadClipboard()
    {
        // An unset hook, or one that returns null, gives the process-local text. A hook that
        // throws gives an empty string, which Insert ignores.
        try { return GetClipboard?.Invoke() ?? _fallbackClipboard; }
        catch (Exception e) { Log.Exception(e, "Reading the clipboard"); return ""; }
    }

    private static void WriteClipboard(string text)
    {
        // Stored first, so the process-local copy is up to date even if the hook below throws.
        _fallbackClipboard = text;
        try { SetClipboard?.Invoke(text); }
        catch (Exception e) { Log.Exception(e, "Writing the clipboard"); }
    }
}
