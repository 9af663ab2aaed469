using Zorvat.Engine;

namespace Zorvat.Progress;

/// <summary>
/// A looping wiggle of a HUD button's icon that calls the eye to it: two quick turns each way, then a rest.
/// Stopping puts the icon back upright at once.
/// </summary>
public sealed class ButtonWiggle : Component
{
    public const float Degrees = 12f;
    public const float TurnSeconds = 0.08f;
    public const float RestSeconds = 1.2f;

    /// <summary>What turns: the button's icon; the button itself when it has none.</summary>
    public Transform? target;

    private Sequence? _loop;

    public bool IsPlaying => _loop is { IsActive: true };

    public void Play()
    {
        if (IsPlaying) return;
        var t = target ?? Transform;
        t.LocalRotation = 0;
        var s = Tween.Sequence();
        for (var i = 0; i < 2; i++)
        {
            s.Append(t.TweenLocalRotate(Degrees, TurnSeconds));
            s.Append(t.TweenLocalRotate(-Degrees, TurnSeconds * 2));
        }
        s.Append(t.TweenLocalRotate(0, TurnSeconds));
        s.AppendInterval(RestSeconds);
        _loop = s.SetLoops(-1).SetLink(GameObject);
    }

    public void Stop()
    {
        _loop?.Kill();
        _loop = null;
        (target ?? Transform).LocalRotation = 0;
    }

    protected override void OnDestroy() => _loop?.Kill();
}

/// <summary>The main HUD's task button: its icon wiggles while the button's red dot is lit.</summary>
public sealed class TaskButtonRefresh : Component
{
    public GameObject? redPoint;
    public ButtonWiggle? taskButtonAnimation;
    public double recordTime = -100;

    protected override void Update()
    {
        if (Time.TimeSinceStart - recordTime <= 0.5) return;
        recordTime = Time.TimeSinceStart;
        if (taskButtonAnimation == null) return;
        if (redPoint != null && redPoint.ActiveInHierarchy) taskButtonAnimation.Play();
        else taskButtonAnimation.Stop();
    }

    /// <summary>Adds the wiggle of the button's icon and its refresh to the task button.</summary>
    public static TaskButtonRefresh AddTo(GameObject button, GameObject? redPoint)
    {
        var wiggle = button.AddComponent<ButtonWiggle>();
        wiggle.target = button.Transform.Find("Icon") ?? button.Transform;
        var r = button.AddComponent<TaskButtonRefresh>();
        r.redPoint = redPoint;
        r.taskButtonAnimation = wiggle;
        return r;
    }
}
