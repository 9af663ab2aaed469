/*
 * Awake records the colours of enabled child texts and images once, and Disable and Enable both
 * paint from that record, so repeated calls do not compound the blend; a colour set elsewhere in
 * between is overwritten.
 */
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>Greys a button out (its texts and images blend halfway to its disabled colour) and back.</summary>
public sealed class UIButtonDisabler : Component
{
    public Button? button;
    public readonly List<(Text text, Color color)> textList = new();
    public readonly List<(Image image, Color color)> imageList = new();

    protected override void Awake()
    {
        button = GetComponent<Button>();
        // Graphics on the button's own object, and components switched off at this moment, are not
        // recorded and keep their colours.
        foreach (var t in GameObject.GetComponentsInChildren<Text>())
            if (t.GameObject != GameObject && t.Enabled) textList.Add((t, t.Color));
        foreach (var i in GameObject.GetComponentsInChildren<Image>())
            if (i.GameObject != GameObject && i.Enabled) imageList.Add((i, i.Color));
    }

    public void Disable()
    {
        var d = button?.Colors.DisabledColor ?? Color.Grey;
        foreach (var (t, c) in textList) t.Color = Blend(c, d);
        foreach (var (i, c) in imageList) i.Color = Blend(c, d);
        if (button != null) button.Interactable = false;
    }

    public void Enable()
    {
        foreach (var (t, c) in textList) t.Color = c;
        foreach (var (i, c) in imageList) i.Color = c;
        if (button != null) button.Interactable = true;
    }

    /// <summary>
    /// Alpha is averaged too: an opaque label against a disabled alpha of 0.5 ends at 0.75.
    /// </summary>
    private static Color Blend(Color a, Color b) => new((a.R + b.R) / 2, (a.G + b.G) / 2, (a.B + b.B) / 2, (a.A + b.A) / 2);
}
