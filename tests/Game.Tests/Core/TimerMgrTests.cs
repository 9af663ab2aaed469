/*
 * Checks TimerMgr's frame delays, scaled delays, pause handling and game clock by stepping a
 * headless host on a hand-driven clock. No real time passes: Step and RunFor move frames and time
 * together, while Advance moves the clock without running a frame.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.Tests.Core;

public class TimerMgrTests : IDisposable
{
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local));
    private readonly EngineHost _host;

    public TimerMgrTests() => _host = EngineHost.CreateHeadless(_clock);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Frame_delays_run_at_the_stated_ends_of_frame()
    {
        var timer = TimerMgr.Instance;
        var log = new List<string>();
        _host.Step();
        var frame = Time.FrameCount;
        timer.DelaySomeFrames(() => log.Add("0@" + Time.FrameCount), 0);
        timer.DelayOneFrame(() => log.Add("1@" + Time.FrameCount));
        // Stopped before its frame ends, so its entry must be missing from the log.
        var stopped = timer.DelaySomeFrames(() => log.Add("stopped"), 0);
        timer.Stop(stopped);
        _host.Step();
        _host.Step();
        _host.Step();
        // Started between frames, so "the current frame" is the next one to run.
        Assert.Equal(new[] { $"0@{frame + 1}", $"1@{frame + 2}" }, log);
    }

    [Fact]
    public void DelayDo_waits_scaled_seconds()
    {
        var ran = false;
        TimerMgr.Instance.DelayDo(() => ran = true, 2f);
        // 1.9 s falls short of the 2 s delay; the 0.2 s that follow bring it to 2.1 s.
        _host.RunFor(1.9, 0.1);
        Assert.False(ran);
        _host.RunFor(0.2, 0.1);
        Assert.True(ran);
    }

    [Fact]
    public void Resume_adds_the_pause_to_one_frame_only()
    {
        var timer = TimerMgr.Instance;
        _host.Step(0.1);
        // A Resume with no Pause before it adds nothing to the next frame.
        timer.Resume();
        _host.Step(0.1);
        Assert.Equal(Time.DeltaTime, timer.DeltaTime());

        timer.Pause();
        // No frame runs during these 120 s, so only the pause bookkeeping can bring them into
        // DeltaTime.
        _clock.Advance(120);
        timer.Resume();
        _host.Step(0.1);
        Assert.Equal(120f + Time.DeltaTime, timer.DeltaTime(), 2);
        _host.Step(0.1);
        Assert.Equal(0.1f, timer.DeltaTime(), 3);
    }

    [Fact]
    public void Game_clock_ignores_device_clock_changes_and_timestamps_round_trip()
    {
        var timer = TimerMgr.Instance;
        var start = timer.Now();
        // The device clock jumps five hours, but Now may move only by the one second stepped.
        _clock.WallOffset = TimeSpan.FromHours(5);
        _host.Step(1);
        Assert.Equal(start.AddSeconds(1), timer.Now());
        var d = new DateTime(2026, 7, 14, 13, 5, 9, 123, DateTimeKind.Local);
        Assert.Equal(d, timer.FromTS(timer.TimeStamp(d)));
        Assert.Equal(timer.Now().Date, timer.Today());
    }
}
