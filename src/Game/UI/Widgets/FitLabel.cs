using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>Shrinks a one-line caption until it fits its rectangle, so long translations stay on their button.</summary>
public sealed class FitLabel : Component
{
    public float baseSize = 17;
    public float minSize = 11;
    private Text? _text;
    private string? _fitted;
    private float _width;

    protected override void Awake() => _text = GameObject.GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (_text == null) return;
        var width = _text.RectTransform!.Rect.Width;
        if (ReferenceEquals(_text.Value, _fitted) && width == _width) return;
        _fitted = _text.Value;
        _width = width;
        _text.FontSize = baseSize;
        while (_text.FontSize > minSize && _text.PreferredWidth > width) _text.FontSize -= 1;
    }
}
