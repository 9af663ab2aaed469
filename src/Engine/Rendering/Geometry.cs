using System.Numerics;

namespace Zorvat.Engine;

/// <summary>Axis-aligned rectangle with float coordinates: X, Y is the minimum corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public bool Overlaps(RectF o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public RectF Intersect(RectF o)
    {
        var x0 = Math.Max(X, o.X); var y0 = Math.Max(Y, o.Y);
        var x1 = Math.Min(XMax, o.XMax); var y1 = Math.Min(YMax, o.YMax);
        return x1 <= x0 || y1 <= y0 ? new RectF(x0, y0, 0, 0) : new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>Integer rectangle: X, Y the minimum cell, Width and Height in cells.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMin => X;
    public int YMin => Y;
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool Contains(int px, int py) => px >= X && px < XMax && py >= Y && py < YMax;
    public bool Overlaps(RectInt o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;
}

/// <summary>A textured quad on screen: four corners in pixels (top-left, top-right, bottom-right, bottom-left) and texture coordinates.</summary>
public struct Quad
{
    public Vector2 TopLeft, TopRight, BottomRight, BottomLeft;
    /// <summary>Normalised texture rectangle, v down (0 is the image's top row).</summary>
    public float U0, V0, U1, V1;
}
