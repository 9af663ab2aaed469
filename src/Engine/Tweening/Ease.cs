namespace Zorvat.Engine;

/// <summary>Shapes of value animations. <see cref="Tween.DefaultEase"/> (out-quad) applies when none is set.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InExpo,
    OutExpo,
    InOutExpo,
    /// <summary>Goes past the end and settles back; the parameter is the overshoot (default 1.70158).</summary>
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
    /// <summary>
    /// Flickers between start and end: the value runs start→end→start→… in equal legs and lands on the end.
    /// The parameter is the number of legs, rounded up to an odd count (default 3).
    /// </summary>
    Flash,
}

/// <summary>The easing functions: progress 0..1 in, eased progress out (0 at 0 and 1 at 1).</summary>
public static class Easing
{
    public const float DefaultBackOvershoot = 1.70158f;
    public const int DefaultFlashLegs = 3;

    /// <param name="parameter">Overshoot of the back eases, leg count of the flash; NaN for the default.</param>
    public static float Evaluate(Ease ease, float t, float parameter = float.NaN)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InExpo: return MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InBack:
            {
                var s = float.IsNaN(parameter) ? DefaultBackOvershoot : parameter;
                return t * t * ((s + 1) * t - s);
            }
            case Ease.OutBack:
            {
                var s = float.IsNaN(parameter) ? DefaultBackOvershoot : parameter;
                var u = t - 1;
                return 1 + u * u * ((s + 1) * u + s);
            }
            case Ease.InOutBack:
            {
                var s = (float.IsNaN(parameter) ? DefaultBackOvershoot : parameter) * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((s + 1) * 2 * t - s) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((s + 1) * (t * 2 - 2) + s) + 2) / 2;
            }
            case Ease.OutBounce: return Bounce(t);
            case Ease.Flash: return Flash(t, parameter);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float Flash(float t, float parameter)
    {
        var legs = float.IsNaN(parameter) ? DefaultFlashLegs : Math.Max(1, (int)MathF.Ceiling(parameter));
        if (legs % 2 == 0) legs++;
        var x = t * legs;
        var leg = Math.Min((int)x, legs - 1);
        var f = x - leg;
        return leg % 2 == 0 ? f : 1 - f;
    }
}

/// <summary>A key of an <see cref="EaseCurve"/>: value at a time, with the slopes into and out of it.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN);

/// <summary>
/// An easing given by keys, as a designer draws it: cubic Hermite segments between keys. A key without
/// tangents takes the straight slope to its neighbours, so keys without tangents give a polyline. Times
/// outside the keys hold the first or last value.
/// </summary>
public sealed class EaseCurve
{
    private readonly CurveKey[] _keys;

    public EaseCurve(params CurveKey[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>Straight from (0, 0) to (1, 1).</summary>
    public static EaseCurve Linear() => new(new CurveKey(0, 0), new CurveKey(1, 1));

    /// <summary>A polyline through the given points.</summary>
    public static EaseCurve Through(params (float time, float value)[] points) =>
        new(points.Select(p => new CurveKey(p.time, p.value)).ToArray());

    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return t;
        if (k.Length == 1 || t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        var i = 0;
        while (t > k[i + 1].Time) i++;
        var a = k[i];
        var b = k[i + 1];
        var span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        var chord = (b.Value - a.Value) / span;
        var m0 = float.IsNaN(a.OutTangent) ? chord : a.OutTangent;
        var m1 = float.IsNaN(b.InTangent) ? chord : b.InTangent;
        var s = (t - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * span * m0
             + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * span * m1;
    }
}
