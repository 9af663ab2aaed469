/*
 * Checks tweening end to end: easing functions and curves, single tweens, loops, sequences,
 * killing, pausing, target lifetime and time scaling. xUnit builds a new instance for each case,
 * so the constructor and Dispose wrap every test with a fresh headless host and a log hook. A test
 * creates tweens, moves simulated time forward with Run, then compares the animated value with a
 * hand-computed one. Most tests use Linear, which animates a float held in an array and returns a
 * reader for it with the tween. Error log lines gather in _errors, so a test can assert that a
 * failure was reported or that none occurred.
 */
using System.Numerics;
using Xunit;

namespace Zorvat.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    /// <summary>
    /// Step length in seconds that Run passes to the host, so Run(0.5) is meant to advance about
    /// five frames. Expected values assume this step unless a test calls RunFor itself.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly List<string> _errors = new();

    public TweenTests()
    {
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        // The log event and the time scale are static and outlive the instance. Without these
        // resets the handler would keep collecting into a finished test, and a scale of 0 would
        // freeze scaled tweens in later ones.
        Log.Written -= OnLog;
        Time.TimeScale = 1;
        _host.Dispose();
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) _errors.Add(message);
    }

    private void Run(double seconds) => _host.RunFor(seconds, Frame);

    /// <summary>
    /// Summed float frame times do not land exactly on a decimal, so values in mid-flight are
    /// compared within 0.001. Where a test uses Assert.Equal on a float instead, it requires the
    /// exact end or start value.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 1e-3f, expected + 1e-3f);

    /// <summary>
    /// Builds a tween on a plain float with no GameObject behind it. The defaults run from 0 to 10
    /// in one second, so the expected value is ten times the elapsed seconds.
    /// </summary>
    private (Func<float> get, Tweener<float> tween) Linear(float end = 10, float duration = 1, float start = 0)
    {
        // The getter, the setter and the returned reader all close over this one cell, so the test
        // sees exactly what the tween writes.
        var box = new[] { start };
        var t = Tween.To(() => box[0], v => box[0] = v, end, duration).SetEase(Ease.Linear);
        return (() => box[0], t);
    }

    /// <summary>
    /// Each row is ease, time and expected value. InOutExpo at 0.25 is 2^(20 * 0.25 - 10) / 2 =
    /// 1/64 = 0.015625, and 0.75 mirrors it. Flash without a leg count has three legs: up to 1 at
    /// 1/3, down to 0 at 2/3, then up again, which gives 0.5 in the middle of each leg.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutExpo, 0.75f, 0.984375f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.Flash, 1f / 6, 0.5f)]
    [InlineData(Ease.Flash, 1f / 3, 1f)]
    [InlineData(Ease.Flash, 0.5f, 0.5f)]
    [InlineData(Ease.Flash, 2f / 3, 0f)]
    [InlineData(Ease.Flash, 5f / 6, 0.5f)]
    public void Easing_values(Ease ease, float t, float expected) => Near(expected, Easing.Evaluate(ease, t));

    /// <summary>
    /// Feeds every member of the enum to the theory below, so a newly added ease is covered without
    /// editing the test.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_lands_on_one(Ease ease)
    {
        // Exact equality matters here, because a tween's final value must be its end value with no
        // rounding left over. Times of -1 and 2 must clamp to the two ends.
        Assert.Equal(0, Easing.Evaluate(ease, 0));
        Assert.Equal(1, Easing.Evaluate(ease, 1));
        Assert.Equal(0, Easing.Evaluate(ease, -1));
        Assert.Equal(1, Easing.Evaluate(ease, 2));
    }

    [Fact]
    public void Back_overshoots_and_flash_takes_its_leg_count()
    {
        // OutBack has to exceed 1 before the end, so clamping the eased result, as opposed to the
        // time, would break it.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1);
        // Five legs: up, down, up, down, up.
        Near(0f, Easing.Evaluate(Ease.Flash, 0.4f, 5));
        Near(1f, Easing.Evaluate(Ease.Flash, 0.6f, 5));
    }

    /// <summary>
    /// Times outside the keys hold the first or last value. With zero tangents the curve is 3t² -
    /// 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625, while the polyline gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(3f, 1f, 1f)]
    public void Curve_by_keys_is_a_polyline_without_tangents_and_smooth_with_them(float t, float polyline, float smooth)
    {
        var line = EaseCurve.Through((0, 0), (1, 1));
        var eased = new EaseCurve(new CurveKey(0, 0, 0, 0), new CurveKey(1, 1, 0, 0));
        Near(polyline, line.Evaluate(t));
        Near(smooth, eased.Evaluate(t));
    }

    [Fact]
    public void Curve_eases_a_tween()
    {
        var (get, t) = Linear();
        // The curve climbs to 1 by half time and then stays flat. At 0.3 s it is at 0.3 / 0.5 =
        // 0.6, hence 6; at 0.6 s the value is already 10 although the tween still has 0.4 s to
        // run.
        t.SetEase(EaseCurve.Through((0, 0), (0.5f, 1), (1, 1)));
        Run(0.3);
        Near(6f, get());
        Run(0.3);
        Near(10f, get());
    }

    [Fact]
    public void A_tween_reads_its_start_on_the_next_frame_and_ends_on_time_once()
    {
        var box = new[] { 0f };
        var completed = 0;
        var t = Tween.To(() => box[0], v => box[0] = v, 10, 1).SetEase(Ease.Linear).OnComplete(() => completed++);
        box[0] = 2; // changed after creation, before the first frame: the tween starts from here
        Assert.False(t.HasBegun);
        Run(0.5);
        // Half way from the late start of 2 to 10 is 2 + 8 * 0.5 = 6. Had the start been read at
        // creation, this would be 5.
        Near(6f, box[0]);
        Assert.True(t.IsPlaying);
        // Stops one frame short of the end, which shows that completion does not come early; the
        // next 0.1 s must bring it, with exactly 10 written.
        Run(0.4);
        Assert.Equal(0, completed);
        Run(0.1);
        Assert.Equal(10f, box[0]);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
        // Running on past the end must not raise the completion callback again.
        Run(0.5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Without_an_ease_the_default_out_quad_applies()
    {
        var box = new[] { 0f };
        Tween.To(() => box[0], v => box[0] = v, 10, 1);
        Run(0.5);
        // OutQuad at half time is 0.75, so 7.5 where a linear tween would have 5.
        Near(7.5f, box[0]);
    }

    [Fact]
    public void Delay_holds_the_start_until_it_has_passed()
    {
        var (get, t) = Linear();
        t.SetDelay(0.5f);
        Run(0.4);
        Assert.Equal(0f, get());
        // A tween waiting out its delay counts as playing, though it has not moved its value yet.
        Assert.True(t.IsPlaying);
        Run(0.6);
        // One second has passed in total. Taking off the 0.5 s delay leaves half of the duration,
        // hence 5.
        Near(5f, get());
    }

    /// <summary>
    /// Rows are loop count, type, run time, expected value and whether the tween is still active;
    /// -1 loops endlessly. Yoyo reverses each odd pass, counted from 0: at 11.25 s it is a quarter
    /// into pass 11, going backwards, so 7.5. Two yoyo passes finish back at 0, two restarts finish
    /// at 10.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 1.25, 2.5f, true)]
    [InlineData(3, LoopType.Yoyo, 1.25, 7.5f, true)]
    [InlineData(3, LoopType.Yoyo, 2.25, 2.5f, true)]
    [InlineData(2, LoopType.Yoyo, 3.0, 0f, false)]
    [InlineData(2, LoopType.Restart, 3.0, 10f, false)]
    [InlineData(-1, LoopType.Restart, 10.25, 2.5f, true)]
    [InlineData(-1, LoopType.Yoyo, 11.25, 7.5f, true)]
    public void Loops(int loops, LoopType type, double at, float expected, bool stillActive)
    {
        var (get, t) = Linear();
        var steps = 0;
        t.SetLoops(loops, type).OnStepComplete(() => steps++);
        // A step of 0.05 reaches the quarter-second times, which the usual 0.1 step would not hit.
        _host.RunFor(at, 0.05);
        Near(expected, get());
        Assert.Equal(stillActive, t.IsActive);
        // While active, one step is reported per finished pass, so 2.25 s gives 2. The end of the
        // last pass raises no step, so a finished two-loop tween reports 1.
        Assert.Equal(stillActive ? (int)at : loops - 1, steps);
    }

    [Fact]
    public void Sequence_appends_joins_waits_and_calls_in_order()
    {
        var go = new GameObject("s");
        var tr = go.Transform;
        var calls = new List<string>();
        // Time line: the move and the joined scale start at 0, the interval covers 1 to 1.5, "mid"
        // fires at 1.5 and the second move ends at 2.5. Join starts alongside the preceding
        // Append, so the shorter scale adds nothing to the duration.
        var seq = Tween.Sequence()
            .AppendCallback(() => calls.Add("begin"))
            .Append(tr.TweenLocalMoveX(10, 1).SetEase(Ease.Linear))
            .Join(tr.TweenScale(2, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add("mid"))
            .Append(tr.TweenLocalMoveX(20, 1).SetEase(Ease.Linear))
            .OnComplete(() => calls.Add("done"));
        Assert.Equal(2.5f, seq.Duration);

        Run(0.5);
        Near(5f, tr.LocalPosition.X);
        Near(2f, tr.LocalScale.X);
        Assert.Equal(new[] { "begin" }, calls);
        // At 1.3 s the sequence is inside the interval: the first move has landed on 10 and "mid"
        // is not yet due.
        Run(0.8);
        Near(10f, tr.LocalPosition.X);
        Assert.Equal(new[] { "begin" }, calls);
        Run(0.5);
        Assert.Equal(new[] { "begin", "mid" }, calls);
        Near(13f, tr.LocalPosition.X); // the second move started from where the first ended
        Run(0.7);
        Near(20f, tr.LocalPosition.X);
        Assert.Equal(new[] { "begin", "mid", "done" }, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Restarting_sequence_sets_every_tween_back_and_yoyo_plays_it_backwards()
    {
        var tr = new GameObject("s").Transform;
        Tween.Sequence()
            .Append(tr.TweenLocalMoveX(10, 1).SetEase(Ease.Linear))
            .Append(tr.TweenLocalMoveX(20, 1).SetEase(Ease.Linear))
            .SetLoops(2);
        var other = new GameObject("o").Transform;
        Tween.Sequence()
            .Append(other.TweenLocalMoveX(10, 1).SetEase(Ease.Linear))
            .Append(other.TweenLocalMoveX(20, 1).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // One pass lasts 2 s, so 2.5 s is half a second into the second. The restarted sequence is
        // at 5 in its first move, which needs both moves set back to their starts; the yoyo one
        // has come back from 20 to 15.
        Run(2.5);
        Near(5f, tr.LocalPosition.X);
        Near(15f, other.LocalPosition.X);
        // Now 1.5 s into the second pass, both are in the other move: 10 + 5 forwards, 20 - 15
        // backwards.
        Run(1.0);
        Near(15f, tr.LocalPosition.X);
        Near(5f, other.LocalPosition.X);
    }

    [Fact]
    public void Nested_tweens_are_driven_by_their_sequence_alone()
    {
        var (get, inner) = Linear();
        var seq = Tween.Sequence().AppendInterval(1).Append(inner);
        Assert.True(inner.IsNested);
        // Killing a nested tween has no effect. It still starts after the 1 s interval and is half
        // way, at 5, when 1.5 s have passed.
        inner.Kill();
        Run(1.5);
        Near(5f, get());
        seq.Pause();
        // The inner tween takes its playing state from the sequence, so pausing the outer one is
        // enough to hold the value.
        Assert.False(inner.IsPlaying);
        Run(0.3);
        Near(5f, get());
    }

    [Fact]
    public void DelayedCall_runs_once_after_its_time()
    {
        var n = 0;
        Tween.DelayedCall(0.5f, () => n++);
        Run(0.4);
        Assert.Equal(0, n);
        Run(0.5);
        Assert.Equal(1, n);
    }

    [Fact]
    public void Kill_stops_in_place_and_kill_with_complete_jumps_to_the_end()
    {
        var (a, ta) = Linear();
        var (b, tb) = Linear();
        var done = new List<string>();
        ta.OnComplete(() => done.Add("a")).OnKill(() => done.Add("a killed"));
        tb.OnComplete(() => done.Add("b"));
        Run(0.3);
        ta.Kill();
        // Completing on kill jumps to exactly 10 and raises the completion callback at once. A
        // plain kill leaves the value at 3 and raises only the kill callback, so "a" never appears
        // in the list.
        tb.Kill(complete: true);
        Run(0.5);
        Near(3f, a());
        Assert.Equal(10f, b());
        Assert.Equal(new[] { "a killed", "b" }, done);
        Assert.False(ta.IsPlaying);
    }

    [Fact]
    public void Tweens_are_killed_by_target_and_paused_tweens_hold()
    {
        var tr = new GameObject("t").Transform;
        var move = tr.TweenLocalMoveX(10, 1).SetEase(Ease.Linear);
        tr.TweenScale(3, 1);
        var (get, other) = Linear();
        Run(0.2);
        Assert.True(Tween.IsTweening(tr));
        // Returns how many tweens were killed: the move and the scale on this transform. The float
        // tween has no such target and keeps running.
        Assert.Equal(2, Tween.KillTweensOf(tr));
        Assert.False(Tween.IsTweening(tr));
        Assert.False(move.IsActive);

        other.Pause();
        Run(0.5);
        Near(2f, get());
        Assert.False(other.IsPlaying);
        // Time spent paused does not count. The tween resumes at 2 and needs another 0.2 s to
        // reach 4.
        other.Play();
        Run(0.2);
        Near(4f, get());
    }

    [Fact]
    public void A_destroyed_or_pooled_target_stops_its_tweens_without_error()
    {
        var destroyed = new GameObject("d");
        var pooled = new GameObject("p");
        var kept = new GameObject("k");
        var seqTarget = new GameObject("s");
        var completed = 0;
        var td = destroyed.Transform.TweenLocalMoveX(10, 1).OnComplete(() => completed++);
        var tp = pooled.Transform.TweenLocalMoveX(10, 1).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Deactivating a target normally ends its tween where it stands. This setting opts out, so
        // this one runs on to 10 while the pooled object stays at 3.
        var tk = kept.Transform.TweenLocalMoveX(10, 1).SetEase(Ease.Linear).SetKeepWhileInactive();
        var seq = Tween.Sequence().AppendInterval(0.5f).Append(seqTarget.Transform.TweenScale(2, 1)).OnComplete(() => completed++);
        Run(0.3);
        GameObject.Destroy(destroyed);
        // The sequence is still in its interval here, so its scale tween has not begun. Losing the
        // target before that must end the sequence quietly too, without its completion callback.
        GameObject.Destroy(seqTarget);
        pooled.SetActive(false);
        kept.SetActive(false);
        Run(1.0);

        Assert.False(td.IsActive);
        Assert.False(tp.IsActive);
        Assert.False(seq.IsActive);
        Near(3f, pooled.Transform.LocalPosition.X);
        Assert.Equal(10f, kept.Transform.LocalPosition.X);
        Assert.True(tk.IsComplete);
        Assert.Equal(0, completed);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_is_stopped()
    {
        var (scaled, _) = Linear();
        var (unscaled, tu) = Linear();
        tu.SetUnscaledTime();
        // Stops scaled time for the whole engine; Dispose sets it back to 1.
        Time.TimeScale = 0;
        Run(0.5);
        Assert.Equal(0f, scaled());
        Near(5f, unscaled());
    }

    [Fact]
    public void Shortcuts_touch_only_their_own_part()
    {
        var go = new GameObject("x");
        go.Transform.LocalPosition = new Vector3(0, 0, 7);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Color = new Color(0.2f, 0.4f, 0.6f, 1);
        go.Transform.TweenMove(new Vector2(4, 8), 1).SetEase(Ease.Linear);
        sr.TweenFade(0, 1).SetEase(Ease.Linear);
        Run(0.5);
        // The two-component move must leave Z at 7, and the fade must change alpha while green
        // stays at 0.4.
        Assert.Equal(new Vector3(2, 4, 7), go.Transform.Position, new Vec3Comparer());
        Near(0.5f, sr.Color.A);
        Near(0.4f, sr.Color.G);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        var (get, t) = Linear(duration: 0.5f);
        // Throws on each update of this tween. It must still reach 10, and the tween created after
        // it must still advance in the same frames.
        t.OnUpdate(() => throw new InvalidOperationException("boom"));
        var (other, _) = Linear();
        Run(0.5);
        Assert.Equal(10f, get());
        Near(5f, other());
        Assert.NotEmpty(_errors);
    }

    [Fact]
    public void A_new_host_drops_the_old_hosts_tweens()
    {
        var (get, _) = Linear();
        // Creating a host clears the running tweens, so the old one never takes its first step
        // even while the new host runs frames.
        using var next = EngineHost.CreateHeadless();
        Assert.Equal(0, Tween.RunningCount);
        next.RunFor(0.5, Frame);
        Assert.Equal(0f, get());
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Equality within a tolerance cannot have a matching hash by value; a constant keeps the
        /// rule that equal items share a hash code.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
