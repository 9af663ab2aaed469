using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;

namespace Zorvat.GameUI;

public enum ButtonStyle { Green, Blue, Orange, Grey }

/// <summary>
/// The game's one look: cream panels in a warm orange rim, glossy rounded buttons, brown text on cream and
/// white bold text on buttons. Skin sprites are drawn at twice their UI size, so every sliced image uses a
/// pixels-per-unit multiplier of 2 and stays sharp on large windows. A missing sprite falls back to a plain
/// rectangle of the sprite's main colour.
/// </summary>
public static class UISkin
{
    public const string Folder = "Assets/Game/Art/UI/";
    public const float SpriteDensity = 2f;
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    public static readonly Color Cream = Hex("#FFF7E6");
    public static readonly Color Rim = Hex("#D98A32");
    public static readonly Color TitleBrown = Hex("#7A4A1E");
    public static readonly Color TextBrown = Hex("#5A3D20");
    public static readonly Color MutedBrown = Hex("#9A7A55");
    public static readonly Color ErrorRed = Hex("#D8402F");
    public static readonly Color ModalShade = new(0.08f, 0.05f, 0.02f, 0.55f);

    public const float TitleSize = 34;
    public const float BodySize = 26;
    public const float ButtonTextSize = 28;
    public const float SmallSize = 20;

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : new Color(1, 0, 1);

    public static Sprite? Sprite(string name) => Content.LoadSprite(Folder + name);

    /// <summary>Signs drawn as pictures rather than as glyphs no shipped font has.</summary>
    public const string HintsFolder = "Assets/Game/Art/Icons/Hints/";

    /// <summary>A sign picture from <see cref="HintsFolder"/> ("finger", "closed"), kept to its shape, taking no taps.</summary>
    public static Image Hint(string name, Transform parent, string picture)
    {
        var image = UI.Create<Image>(name, parent);
        image.Sprite = Content.LoadSprite(HintsFolder + picture);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A sliced skin image, or a plain rectangle of <paramref name="fallback"/> when the sprite is missing.</summary>
    public static Image Sliced(string name, Transform? parent, string sprite, Color fallback)
    {
        var image = UI.Create<Image>(name, parent);
        // An empty name is a picture set later (an icon), not a missing asset.
        var s = string.IsNullOrEmpty(sprite) ? null : Sprite(sprite);
        if (s == null)
        {
            image.Sprite = UI.WhiteSprite;
            image.Color = fallback;
        }
        else
        {
            image.Sprite = s;
            image.Type = s.Border == Vector4.Zero ? ImageType.Simple : ImageType.Sliced;
            image.PixelsPerUnitMultiplier = SpriteDensity;
        }
        return image;
    }

    public static Image Plain(string name, Transform parent, Color color)
    {
        var image = UI.Create<Image>(name, parent);
        image.Sprite = UI.WhiteSprite;
        image.Color = color;
        return image;
    }

    public static Text Label(string name, Transform parent, string value, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = UI.Create<Text>(name, parent);
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A label whose Simplified Chinese text follows the chosen language.</summary>
    public static Text LocalLabel(string name, Transform parent, string source, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = Label(name, parent, source, size, color, alignment, bold);
        text.GameObject.AddComponent<TextLocalizer>().text = source;
        return text;
    }

    public static string ButtonSprite(ButtonStyle style) => style switch
    {
        ButtonStyle.Blue => "button_blue",
        ButtonStyle.Orange => "button_orange",
        ButtonStyle.Grey => "button_grey",
        _ => "button_green",
    };

    private static Color ButtonColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Blue => Hex("#4AA2E6"),
        ButtonStyle.Orange => Hex("#F5A524"),
        ButtonStyle.Grey => Hex("#B4B4B4"),
        _ => Hex("#5DC24A"),
    };

    /// <summary>A skin button with a white bold label; <paramref name="label"/> is the label.</summary>
    public static Button Button(string name, Transform parent, ButtonStyle style, string text, Vector2 size, out Text label)
    {
        var image = Sliced(name, parent, ButtonSprite(style), ButtonColor(style));
        image.RectTransform!.SizeDelta = size;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        label = Label("Text", image.Transform, text, ButtonTextSize, Color.White, TextAnchor.MiddleCenter, true);
        var rt = label.RectTransform!;
        rt.Stretch();
        // The glossy sprite's lower lip is part of the button: centre the text on the face above it.
        rt.OffsetMin = new Vector2(8, 6);
        rt.OffsetMax = new Vector2(-8, 0);
        return button;
    }

    /// <summary>The round red close button, placed on the top-right corner of its parent.</summary>
    public static Button CloseButton(Transform parent, float size = 64)
    {
        var image = Sliced("CloseButton", parent, "close_button", ErrorRed);
        var rt = image.RectTransform!;
        Place(rt, new Vector2(1, 1), new Vector2(-size * 0.3f, -size * 0.3f), new Vector2(size, size));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A full-screen graphic that takes every click beneath what is drawn after it.</summary>
    public static Image Blocker(Transform parent, Color color, string name = "Blocker")
    {
        var image = Plain(name, parent, color);
        image.RectTransform!.Stretch();
        return image;
    }

    /// <summary>
    /// A cream panel frame of the given size in the middle of its parent, with a title ribbon on its top edge
    /// when <paramref name="title"/> is given.
    /// </summary>
    public static Image Frame(Transform parent, Vector2 size, string? title, out Text? titleText)
    {
        var frame = Sliced("Frame", parent, "panel_frame", Cream);
        Place(frame.RectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        titleText = null;
        if (title != null)
        {
            var ribbon = Sliced("TitleRibbon", frame.Transform, "button_orange", Rim);
            ribbon.RaycastTarget = false;
            Place(ribbon.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(Math.Min(size.X * 0.6f, 420), 60));
            titleText = Label("Title", ribbon.Transform, title, TitleSize, Color.White, TextAnchor.MiddleCenter, true);
            var trt = titleText.RectTransform!;
            trt.Stretch();
            trt.OffsetMin = new Vector2(12, 6);
            trt.OffsetMax = new Vector2(-12, 0);
        }
        return frame;
    }

    /// <summary>Anchors a rectangle at one point of its parent (pivot there too) with an offset and a size.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.Set(anchor, anchor, anchor, position, size);
        return rt;
    }

    /// <summary>The fill of a progress bar: stretched over its track less <paramref name="inset"/>, filled left to right.</summary>
    public static Image BarFill(string name, Transform track, Color colour, float inset = 0)
    {
        var fill = Sliced(name, track, "progress_fill", colour);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        Fill(fill.RectTransform!, inset, inset, inset, inset);
        return fill;
    }

    /// <summary>Stretches over the parent with insets (left, bottom, right, top).</summary>
    public static RectTransform Fill(RectTransform rt, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }
}
