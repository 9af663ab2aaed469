/*
 * Converts between world units and screen pixels from the transform's position, OrthographicSize
 * and the screen size of the current engine host; the transform's rotation and scale are not used.
 * UnitsPerPixel sets the scale for both directions, and Graphics uses it with ViewRect to leave
 * out renderers beyond the view.
 */
using System.Numerics;

namespace Zorvat.Engine;

/// <summary>Orthographic camera looking at its transform's position; world y is up, screen y is down.</summary>
public sealed class Camera : Component
{
    public static Camera? Main { get; internal set; }

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = new(0.35f, 0.62f, 0.35f);

    public int PixelWidth => EngineHost.Current?.Render.ScreenWidth ?? 1;
    public int PixelHeight => EngineHost.Current?.Render.ScreenHeight ?? 1;
    public float Aspect => PixelHeight == 0 ? 1 : (float)PixelWidth / PixelHeight;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Math.Max(1, PixelHeight);

    /// <summary>
    /// The first camera to wake becomes Main; later ones leave it in place.
    /// </summary>
    protected internal override void Awake() { Main ??= this; }

    protected internal override void OnDestroy()
    {
        if (Main == this) Main = null;
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = Transform.Position;
        var k = 1f / UnitsPerPixel;
        // With size 5 on a screen 1000 pixels high, k is 100, so a point one unit above the camera
        // lands at y 500 - 100 = 400.
        return new Vector2((world.X - c.X) * k + PixelWidth * 0.5f, PixelHeight * 0.5f - (world.Y - c.Y) * k);
    }

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(new Vector2(world.X, world.Y));

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = Transform.Position;
        var u = UnitsPerPixel;
        return new Vector3(c.X + (screen.X - PixelWidth * 0.5f) * u, c.Y + (PixelHeight * 0.5f - screen.Y) * u, 0);
    }

    /// <summary>The world rectangle the camera sees.</summary>
    public RectF ViewRect
    {
        get
        {
            var c = Transform.Position;
            var h = OrthographicSize;
            var w = h * Aspect;
            return new RectF(c.X - w, c.Y - h, 2 * w, 2 * h);
        }
    }
}
