/*
 * Gives the UI tests a fresh engine and canvas, plus helpers that build elements and compare
 * rectangles. xUnit creates a new instance for each test case and disposes it afterwards, so the
 * host built in the constructor lasts for one case. Img builds on Box and Box on Rect, so all of
 * them place elements by anchors.
 */
using Xunit;
using System.Numerics;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.UI;

/// <summary>A headless host with one root canvas at a 1:1 scale unless told otherwise.</summary>
public abstract class UITestScene : IDisposable
{
    protected readonly EngineHost Host;
    protected readonly HeadlessBackend Backend;
    protected readonly Canvas Canvas;

    protected UITestScene(int width = 800, int height = 600)
    {
        Host = EngineHost.CreateHeadless(new ManualClock(), width, height);
        // The cast relies on a headless host rendering through HeadlessBackend; the tests need
        // that type to read back draws.
        Backend = (HeadlessBackend)Host.Render;
        // The reference size equals the screen size, hence the 1:1 scale. A test that later
        // doubles the backend's screen size gets scale 2.
        Canvas = Zorvat.Engine.UI.UI.CreateCanvas("Canvas", new Vector2(width, height));
    }

    public void Dispose() => Host.Dispose();

    protected RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = (RectTransform)Zorvat.Engine.UI.UI.Create(name, parent).Transform;
        rt.Set(anchorMin, anchorMax, pivot, pos, size);
        return rt;
    }

    /// <summary>
    /// Both anchors sit at the parent's centre, so the size given is the real size and does not
    /// follow the parent.
    /// </summary>
    protected RectTransform Box(string name, Transform parent, float w, float h)
        => Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));

    protected Image Img(string name, Transform parent, float w = 10, float h = 10, Sprite? sprite = null)
    {
        var rt = Box(name, parent, w, h);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite ?? Zorvat.Engine.UI.UI.WhiteSprite;
        return img;
    }

    protected static Texture Checker(int w, int h, Color c)
    {
        var data = new ImageData(w, h);
        // Every pixel gets the same colour, so the texture is plain.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) data.SetPixel(x, y, c);
        return Texture.Create(data, "t");
    }

    /// <summary>
    /// Taking the extremes of all four corners keeps the bounds right for rotated or flipped quads
    /// too.
    /// </summary>
    protected static RectF ScreenBounds(Quad q) =>
        RectF.FromMinMax(Vector2.Min(Vector2.Min(q.TopLeft, q.TopRight), Vector2.Min(q.BottomLeft, q.BottomRight)),
                         Vector2.Max(Vector2.Max(q.TopLeft, q.TopRight), Vector2.Max(q.BottomLeft, q.BottomRight)));

    /// <summary>
    /// Each of the four values must differ by less than eps. A NaN fails as well, since comparisons
    /// with it are false.
    /// </summary>
    protected static void Near(RectF expected, RectF actual, float eps = 0.01f)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < eps && Math.Abs(expected.Y - actual.Y) < eps
            && Math.Abs(expected.Width - actual.Width) < eps && Math.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");
    }
}
