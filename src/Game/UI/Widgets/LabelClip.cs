using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>A text clip and the placeholder number it shows.</summary>
public sealed class LabelClip
{
    public Text? clip;
    public int placeholder;
}
