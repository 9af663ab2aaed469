/*
 * Supplies stateless vector arithmetic to the map code: component-wise limits, rounding, division,
 * construction and replacement. Vectors arrive by value, so a caller's own vector is never
 * changed. IsometricObject snaps tile positions with Vec3Round and keeps sizes from going negative
 * with Vec3Max. The draw-order pass turns screen rectangles into sector ranges with Vec2DivFloor
 * and Vec2DivCeil, and uses Vec3Approximately to tell whether a 3D object's extents changed.
 */
using System.Numerics;

namespace Zorvat.World;

/// <summary>Component-wise helpers on 2D and 3D vectors for map code. Rounding sends exact halves to the even integer.</summary>
public static class IsometricUtils
{
    /// <summary>
    /// Despite the prefix, the vec2 constants are Vector3 values with Z at 0, so they can be added
    /// to iso positions directly.
    /// </summary>
    public static Vector3 vec2OneX => new(1, 0, 0);
    public static Vector3 vec2OneY => new(0, 1, 0);
    public static Vector3 vec2OneXY => new(1, 1, 0);
    public static Vector3 vec3OneX => new(1, 0, 0);
    public static Vector3 vec3OneY => new(0, 1, 0);
    public static Vector3 vec3OneZ => new(0, 0, 1);
    public static Vector3 vec3OneXY => new(1, 1, 0);
    public static Vector3 vec3OneYZ => new(0, 1, 1);
    public static Vector3 vec3OneXZ => new(1, 0, 1);

    public static Vector2 Vec2Abs(Vector2 v) => Vector2.Abs(v);
    public static Vector3 Vec3Abs(Vector3 v) => Vector3.Abs(v);

    public static float Vec2MinF(Vector2 v) => MathF.Min(v.X, v.Y);
    public static float Vec3MinF(Vector3 v) => MathF.Min(MathF.Min(v.X, v.Y), v.Z);
    /// <summary>
    /// A plain comparison, which is false for NaN and then yields Y: (NaN, 3) gives 3, where
    /// MathF.Max in the 3D version would give NaN.
    /// </summary>
    public static float Vec2MaxF(Vector2 v) => v.X > v.Y ? v.X : v.Y;
    public static float Vec3MaxF(Vector3 v) => MathF.Max(MathF.Max(v.X, v.Y), v.Z);

    public static Vector2 Vec2Min(Vector2 a, Vector2 b) => Vector2.Min(a, b);
    public static Vector2 Vec2Min(Vector2 a, float b) => Vector2.Min(a, new Vector2(b));
    public static Vector3 Vec3Min(Vector3 a, Vector3 b) => Vector3.Min(a, b);
    public static Vector3 Vec3Min(Vector3 a, float b) => Vector3.Min(a, new Vector3(b));
    public static Vector2 Vec2Max(Vector2 a, Vector2 b) => Vector2.Max(a, b);
    public static Vector2 Vec2Max(Vector2 a, float b) => Vector2.Max(a, new Vector2(b));
    public static Vector3 Vec3Max(Vector3 a, Vector3 b) => Vector3.Max(a, b);
    /// <summary>
    /// The single number limits each component on its own: (3, -2, 1) with 0 gives (3, 0, 1).
    /// </summary>
    public static Vector3 Vec3Max(Vector3 a, float b) => Vector3.Max(a, new Vector3(b));

    /// <summary>
    /// Rounds towards positive infinity, so -1.5 becomes -1; the floor versions below take it to
    /// -2.
    /// </summary>
    public static Vector2 Vec2Ceil(Vector2 v) => new(MathF.Ceiling(v.X), MathF.Ceiling(v.Y));
    public static Vector3 Vec3Ceil(Vector3 v) => new(MathF.Ceiling(v.X), MathF.Ceiling(v.Y), MathF.Ceiling(v.Z));
    public static Vector2 Vec2Floor(Vector2 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y));
    public static Vector3 Vec3Floor(Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));
    public static Vector2 Vec2Round(Vector2 v) => new(MathF.Round(v.X, MidpointRounding.ToEven), MathF.Round(v.Y, MidpointRounding.ToEven));
    /// <summary>
    /// Halves do not all go up: 2.5 becomes 2 and 3.5 becomes 4, which decides the tile of an
    /// object standing midway.
    /// </summary>
    public static Vector3 Vec3Round(Vector3 v) =>
        new(MathF.Round(v.X, MidpointRounding.ToEven), MathF.Round(v.Y, MidpointRounding.ToEven), MathF.Round(v.Z, MidpointRounding.ToEven));

    /// <summary>
    /// Float division does not throw on a zero divisor; the component becomes an infinity, or NaN
    /// for zero over zero.
    /// </summary>
    public static Vector2 Vec2Div(Vector2 a, Vector2 b) => a / b;
    public static Vector2 Vec2Div(Vector2 a, float b) => a / b;
    public static Vector3 Vec3Div(Vector3 a, Vector3 b) => a / b;
    public static Vector3 Vec3Div(Vector3 a, float b) => a / b;
    /// <summary>
    /// Gives the exclusive upper end of a cell range, with Vec2DivFloor as the lower end. A span
    /// from 130 to 260 with side 100 gives 1 and 3, so cells 1 and 2; a span ending exactly on 300
    /// also stops at 3.
    /// </summary>
    public static Vector2 Vec2DivCeil(Vector2 a, Vector2 b) => Vec2Ceil(a / b);
    public static Vector2 Vec2DivCeil(Vector2 a, float b) => Vec2Ceil(a / b);
    public static Vector3 Vec3DivCeil(Vector3 a, Vector3 b) => Vec3Ceil(a / b);
    public static Vector3 Vec3DivCeil(Vector3 a, float b) => Vec3Ceil(a / b);
    /// <summary>
    /// Flooring keeps cells even across zero: -30 over 100 lands in cell -1, where a cast to int
    /// would give 0.
    /// </summary>
    public static Vector2 Vec2DivFloor(Vector2 a, Vector2 b) => Vec2Floor(a / b);
    public static Vector2 Vec2DivFloor(Vector2 a, float b) => Vec2Floor(a / b);
    public static Vector3 Vec3DivFloor(Vector3 a, Vector3 b) => Vec3Floor(a / b);
    public static Vector3 Vec3DivFloor(Vector3 a, float b) => Vec3Floor(a / b);
    public static Vector2 Vec2DivRound(Vector2 a, Vector2 b) => Vec2Round(a / b);
    public static Vector2 Vec2DivRound(Vector2 a, float b) => Vec2Round(a / b);
    public static Vector3 Vec3DivRound(Vector3 a, Vector3 b) => Vec3Round(a / b);
    public static Vector3 Vec3DivRound(Vector3 a, float b) => Vec3Round(a / b);

    public static Vector2 Vec2From(float v) => new(v, v);
    public static Vector2 Vec2FromX(float x) => new(x, 0);
    public static Vector2 Vec2FromY(float y) => new(0, y);
    public static Vector2 Vec2FromXY(float x, float y) => new(x, y);
    public static Vector2 Vec2FromVec3(Vector3 v) => new(v.X, v.Y);

    public static Vector3 Vec3From(float v) => new(v, v, v);
    public static Vector3 Vec3FromX(float x) => new(x, 0, 0);
    public static Vector3 Vec3FromY(float y) => new(0, y, 0);
    public static Vector3 Vec3FromZ(float z) => new(0, 0, z);
    public static Vector3 Vec3FromXY(float x, float y) => new(x, y, 0);
    public static Vector3 Vec3FromYZ(float y, float z) => new(0, y, z);
    public static Vector3 Vec3FromXZ(float x, float z) => new(x, 0, z);
    public static Vector3 Vec3FromVec2(Vector2 v) => new(v.X, v.Y, 0);
    public static Vector3 Vec3FromVec2(Vector2 v, float z) => new(v.X, v.Y, z);

    public static Vector2 Vec2ChangeX(Vector2 v, float x) => new(x, v.Y);
    public static Vector2 Vec2ChangeY(Vector2 v, float y) => new(v.X, y);
    public static Vector3 Vec3ChangeX(Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 Vec3ChangeY(Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 Vec3ChangeZ(Vector3 v, float z) => new(v.X, v.Y, z);
    public static Vector3 Vec3ChangeXY(Vector3 v, float x, float y) => new(x, y, v.Z);
    public static Vector3 Vec3ChangeYZ(Vector3 v, float y, float z) => new(v.X, y, z);
    public static Vector3 Vec3ChangeXZ(Vector3 v, float x, float z) => new(x, v.Y, z);

    /// <summary>
    /// Index 0 is X and 1 is Y; anything else throws. The assignment changes only this method's
    /// copy.
    /// </summary>
    public static Vector2 Vec2ChangeI(Vector2 v, int index, float n)
    {
        v[index] = n;
        return v;
    }

    public static Vector3 Vec3ChangeI(Vector3 v, int index, float n)
    {
        v[index] = n;
        return v;
    }

    /// <summary>
    /// The limit applies to the squared distance, so points closer than about 0.00001 count as
    /// equal: a gap of 0.000005 squares to 2.5e-11 and passes, 0.00002 squares to 4e-10 and fails.
    /// It does not scale with the coordinates; near 1000 neighbouring floats are already about
    /// 0.00006 apart, so only equal values pass there.
    /// </summary>
    public static bool Vec2Approximately(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 9.99999944e-11f;
    public static bool Vec3Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 9.99999944e-11f;
}
