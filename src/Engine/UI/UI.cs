using System.Numerics;

namespace Zorvat.Engine.UI;

/// <summary>Where a child or a text sits inside a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Helpers to build UI trees from code.</summary>
public static class UI
{
    private static Sprite? _white;
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    static UI()
    {
        EngineHost.Initialized += _ => { _white = null; Warned.Clear(); GreyTextures.Reset(); };
    }

    /// <summary>A new UI object (with a <see cref="RectTransform"/>, on the UI layer) under a parent, keeping its local placement.</summary>
    public static GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, new RectTransform()) { Layer = Layers.UI };
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A new UI object with one component.</summary>
    public static T Create<T>(string name, Transform? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();

    /// <summary>A root canvas covering the screen, scaled from a reference resolution.</summary>
    public static Canvas CreateCanvas(string name, Vector2 referenceResolution, float matchWidthOrHeight = 1f, int sortingOrder = 0)
    {
        var go = Create(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        Canvas.ForceUpdateCanvases();
        return canvas;
    }

    /// <summary>A one-pixel white sprite: an image showing it is a plain rectangle of its colour.</summary>
    public static Sprite WhiteSprite
    {
        get
        {
            if (_white != null) return _white;
            var img = new ImageData(1, 1);
            img.SetPixel(0, 0, Color.White);
            _white = Sprite.FromTexture(Texture.Create(img, "UIWhite"), 1f);
            return _white;
        }
    }

    /// <summary>Logs a warning once per key.</summary>
    internal static void WarnOnce(string key, string message)
    {
        if (Warned.Add(key)) Log.Warning(message);
    }
}

/// <summary>Desaturated copies of textures, made on first use and shared.</summary>
internal static class GreyTextures
{
    private static readonly Dictionary<Texture, Texture> Copies = new(ReferenceEqualityComparer.Instance);

    public static void Reset() => Copies.Clear();

    public static Texture Get(Texture source)
    {
        if (Copies.TryGetValue(source, out var grey)) return grey;
        var src = source.Image;
        var img = new ImageData(src.Width, src.Height);
        var s = src.Pixels;
        var d = img.Pixels;
        for (var i = 0; i < s.Length; i += 4)
        {
            var l = (byte)Math.Clamp((int)(0.299f * s[i] + 0.587f * s[i + 1] + 0.114f * s[i + 2] + 0.5f), 0, 255);
            d[i] = d[i + 1] = d[i + 2] = l;
            d[i + 3] = s[i + 3];
        }
        grey = Texture.Create(img, source.Name + "#grey");
        Copies[source] = grey;
        return grey;
    }

    public static Color Desaturate(Color c)
    {
        var l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return new Color(l, l, l, c.A);
    }
}
