using System.Numerics;
using TextEngine = Zorvat.Engine.Text;

namespace Zorvat.Engine.UI;

/// <summary>
/// A label: lays its <see cref="Value"/> out in its rectangle through the text engine and draws the
/// glyphs in screen space. The layout is kept until the text, the style, the rectangle or the screen
/// scale changes. As a layout element it asks for its unwrapped width and its height at the current width.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _value = "";
    // Set from characters (SetValue): kept here, and a string made of them only when Value is read.
    private char[] _chars = Array.Empty<char>();
    private int _charCount = -1;
    private float _fontSize = 14;
    private TextEngine.Font? _font;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private TextEngine.HorizontalOverflow _horizontalOverflow = TextEngine.HorizontalOverflow.Wrap;
    private TextEngine.VerticalOverflow _verticalOverflow = TextEngine.VerticalOverflow.Truncate;
    private float _lineSpacing = 1;
    private bool _richText = true;
    private bool _bold;
    private bool _shrinkToFit = true;
    private InstanceOwned<TextEngine.TextLayout> _layout;

    public string Value
    {
        get
        {
            if (_charCount >= 0)
            {
                _value = new string(_chars, 0, _charCount);
                _charCount = -1;
            }
            return _value;
        }
        set
        {
            var v = value ?? "";
            var same = Chars.SequenceEqual(v);
            _charCount = -1;
            _value = v;
            if (!same) SetLayoutDirty();
        }
    }

    /// <summary>The text as characters, without making a string of one set by <see cref="SetValue"/>.</summary>
    public ReadOnlySpan<char> Chars => _charCount >= 0 ? _chars.AsSpan(0, _charCount) : _value.AsSpan();

    /// <summary>
    /// Sets the text from characters, copied into a buffer the label keeps: a label that changes every second (a
    /// countdown) makes no string. Equal characters change nothing.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, Math.Max(16, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        SetLayoutDirty();
    }

    /// <summary>Em size in UI units.</summary>
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; SetLayoutDirty(); } } }

    /// <summary>The font; the text engine's default (with its CJK fallback) when not set.</summary>
    public TextEngine.Font? Font { get => _font; set { if (_font != value) { _font = value; SetLayoutDirty(); } } }

    public TextAnchor Alignment { get => _alignment; set => _alignment = value; }

    /// <summary>Wrap (default), overflow past the edge, or truncate long lines.</summary>
    public TextEngine.HorizontalOverflow HorizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow != value) { _horizontalOverflow = value; SetLayoutDirty(); } } }

    /// <summary>Truncate (default) drops lines below the rectangle; overflow draws them.</summary>
    public TextEngine.VerticalOverflow VerticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow != value) { _verticalOverflow = value; SetLayoutDirty(); } } }

    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; SetLayoutDirty(); } } }

    /// <summary>Whether colour, size and bold tags are read (on by default).</summary>
    public bool RichText { get => _richText; set { if (_richText != value) { _richText = value; SetLayoutDirty(); } } }

    public bool Bold { get => _bold; set { if (_bold != value) { _bold = value; SetLayoutDirty(); } } }

    /// <summary>
    /// On by default: a text too long for the rectangle (a longer translation) is drawn smaller until it fits,
    /// instead of losing its last lines.
    /// </summary>
    public bool ShrinkToFit { get => _shrinkToFit; set { if (_shrinkToFit != value) { _shrinkToFit = value; SetLayoutDirty(); } } }

    /// <summary>True when the text does not fit the rectangle even drawn at its smallest.</summary>
    public bool Overflows => RectTransform != null && Layout.Overflows;

    /// <summary>The engine layout, brought up to date with this label's inputs (for carets and line queries).</summary>
    public TextEngine.TextLayout Layout
    {
        get
        {
            var layout = _layout.Get(this, static () => new TextEngine.TextLayout());
            Sync(layout, null);
            return layout;
        }
    }

    /// <summary>Where the letters are drawn on screen (pixels, top-left origin), one rectangle a line; none when empty or clear.</summary>
    public List<RectF> InkRects()
    {
        var rects = new List<RectF>();
        if (string.IsNullOrWhiteSpace(_value) || Color.A <= 0.05f || RectTransform == null) return rects;
        var m = LayoutToScreen;
        foreach (var line in Layout.Lines)
        {
            if (line.Width <= 0) continue;
            var a = Vector2.Transform(new Vector2(line.Left, line.Top), m);
            var b = Vector2.Transform(new Vector2(line.Left + line.Width, line.Top + line.Height), m);
            rects.Add(RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)));
        }
        return rects;
    }

    /// <summary>The transform from layout units (the rectangle's top-left, y down) to screen pixels.</summary>
    public Matrix3x2 LayoutToScreen
    {
        get
        {
            var rt = RectTransform;
            if (rt == null) return Matrix3x2.Identity;
            var r = rt.Rect;
            // Local space is y up; layout space runs down from the rectangle's top edge.
            return new Matrix3x2(1, 0, 0, -1, r.XMin, r.YMax) * rt.LocalToWorld;
        }
    }

    private void Sync(TextEngine.TextLayout layout, Matrix3x2? toScreen)
    {
        var rt = RectTransform;
        if (_charCount >= 0) layout.SetText(Chars);
        else layout.Text = _value;
        if (_font != null) layout.Font = _font;
        layout.FontSize = _fontSize;
        // Colour goes in without alpha: fading a label tints its glyphs instead of laying it out again.
        layout.Color = Color with { A = 1 };
        layout.Alignment = (TextEngine.TextAnchor)(int)_alignment;
        layout.HorizontalOverflow = _horizontalOverflow;
        layout.VerticalOverflow = _verticalOverflow;
        layout.LineSpacing = _lineSpacing;
        layout.RichText = _richText;
        layout.Bold = _bold;
        layout.ShrinkToFit = _shrinkToFit;
        if (rt != null) layout.Size = rt.Rect.Size;
        var m = toScreen ?? LayoutToScreen;
        var scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (scale > 0 && float.IsFinite(scale)) layout.ScaleFactor = scale;
    }

    protected override void OnPopulateMesh(UIMesh mesh) { }

    protected internal override void Render(IRenderBackend backend)
    {
        if (Chars.Length == 0 || Color.A <= 0 || RectTransform == null) return;
        var layout = _layout.Get(this, static () => new TextEngine.TextLayout());
        var m = LayoutToScreen;
        Sync(layout, m);
        TextEngine.TextDrawer.Draw(backend, layout, m, new Color(1, 1, 1, Color.A));
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => Layout.PreferredWidth;
    public float PreferredHeight => Layout.PreferredHeight;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
