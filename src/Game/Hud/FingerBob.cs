/*
 * Moves its object between its home position and 12 units above it, on unscaled time, so the
 * motion goes on at time scale zero.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>Bobs the idle finger up and down so the eye finds it.</summary>
public sealed class FingerBob : Component
{
    private Vector2 _home;
    private bool _homeSet;
    private float _t;

    protected override void OnEnable()
    {
        var rt = GameObject.RectTransform();
        // Read once: a later enable may find the finger in mid-bob.
        if (!_homeSet) { _home = rt.AnchoredPosition; _homeSet = true; }
        _t = 0;
    }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        GameObject.RectTransform().AnchoredPosition = _home + new Vector2(0, MathF.Abs(MathF.Sin(_t * 4f)) * 12f);
    }
}
