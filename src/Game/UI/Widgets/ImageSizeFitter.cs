using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>Sizes an image from its sprite's shape to a given length.</summary>
public sealed class ImageSizeFitter : Component
{
    public enum SizeFitter { Width = 0, Height = 1 }

    public Image? image;
    public SizeFitter sizeFitter = SizeFitter.Height;
    public float length;

    protected override void Awake() => image = GetComponent<Image>();

    /// <summary><see cref="SizeFitter.Width"/>: the width becomes the length; <see cref="SizeFitter.Height"/>: the height does.</summary>
    public void SetSizeFitter()
    {
        if (!Native(out var rt, out var r)) return;
        rt.SizeDelta = sizeFitter == SizeFitter.Width ? new Vector2(length, length / r) : new Vector2(r * length, length);
    }

    /// <summary>Fits inside a length-by-length square.</summary>
    public void AutoFitter()
    {
        if (!Native(out var rt, out var r)) return;
        rt.SizeDelta = r > 1 ? new Vector2(length, length / r) : new Vector2(r * length, length);
    }

    private bool Native(out RectTransform rt, out float ratio)
    {
        rt = null!;
        ratio = 1;
        if (image == null || image.RectTransform == null) return false;
        image.SetNativeSize();
        rt = image.RectTransform;
        var size = rt.SizeDelta;
        // A sprite with no height (or none at all) keeps a square shape rather than an infinite one.
        ratio = size.X > 0 && size.Y > 0 ? size.X / size.Y : 1;
        return true;
    }
}
