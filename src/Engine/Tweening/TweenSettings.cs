namespace Zorvat.Engine;

/// <summary>Chainable set-up of tweens: <c>transform.TweenMove(p, 1).SetEase(Ease.Linear).OnComplete(Done)</c>.</summary>
public static class TweenSettings
{
    /// <param name="parameter">Overshoot of the back eases, leg count of <see cref="Ease.Flash"/>.</param>
    public static T SetEase<T>(this T tween, Ease ease, float parameter = float.NaN) where T : Tween
    {
        tween.EaseKind = ease;
        tween.EaseParameter = parameter;
        tween.Curve = null;
        return tween;
    }

    public static T SetEase<T>(this T tween, EaseCurve curve) where T : Tween
    {
        tween.Curve = curve;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = float.IsFinite(seconds) ? Math.Max(0, seconds) : 0;
        return tween;
    }

    /// <param name="loops">Number of loops; -1 loops forever.</param>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Plays on real time, so it keeps moving while the game's time is paused or scaled.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.UnscaledTime = unscaled;
        return tween;
    }

    /// <summary>
    /// Sets what the tween is about. A game object, component or transform also becomes the tween's link:
    /// the tween stops when it is destroyed or inactive.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        tween.Link = target switch
        {
            EngineObject o => o,
            Transform tr => tr.GameObject,
            _ => tween.Link,
        };
        return tween;
    }

    /// <summary>Stops the tween when <paramref name="owner"/> is destroyed or inactive.</summary>
    public static T SetLink<T>(this T tween, EngineObject owner) where T : Tween
    {
        tween.Link = owner;
        return tween;
    }

    /// <summary>Keeps playing while the linked object is inactive (it still stops when the object is destroyed).</summary>
    public static T SetKeepWhileInactive<T>(this T tween, bool keep = true) where T : Tween
    {
        tween.KeepWhileInactive = keep;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action) where T : Tween { tween.SetStart(action); return tween; }

    /// <summary>After each frame's new value is applied.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween { tween.SetUpdate(action); return tween; }

    /// <summary>At the end of each loop but the last.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween { tween.SetStepComplete(action); return tween; }

    /// <summary>When the last loop ends (or on <see cref="Tween.Kill"/> with complete). Not when killed or stopped by its target.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween { tween.SetComplete(action); return tween; }

    public static T OnKill<T>(this T tween, Action action) where T : Tween { tween.SetKill(action); return tween; }
}
