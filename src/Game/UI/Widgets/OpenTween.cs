using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.GameUI;

/// <summary>
/// Opening animation of a panel or dialog: on "JustDoIt" the element starts at a third of its scale and grows
/// back to it in 0.2 seconds.
/// </summary>
public sealed class OpenTween : Component
{
    public const float Duration = 0.2f;

    private Tween? _tween;
    private Vector3 _target;

    public bool IsPlaying => _tween is { IsActive: true };

    public void JustDoIt()
    {
        // Asked again while growing: grow again towards the same size instead of shrinking what is already small.
        var s = IsPlaying ? _target : Transform.LocalScale;
        _tween?.Kill();
        _target = s;
        Transform.LocalScale = s / 3f;
        _tween = Tween.To(() => Transform.LocalScale, v => Transform.LocalScale = v, s, Duration)
            .SetTarget(Transform)
            .OnComplete(() => _tween = null);
    }

    // Put away half-grown (back to the pool): keep the full size for the next opening.
    protected override void OnDisable()
    {
        if (!IsPlaying) return;
        _tween!.Kill();
        _tween = null;
        Transform.LocalScale = _target;
    }
}
