using System.Collections;
using Zorvat.Engine;

namespace Zorvat.Core;

/// <summary>
/// The game clock (device time at set-up plus real time since), pause bookkeeping that lets the first frame
/// after a resume catch up on the time away, and the frame and second delays game code uses instead of timers.
/// </summary>
public sealed class TimerMgr : Singleton<TimerMgr>
{
    private static readonly DateTime NotPaused = DateTime.MaxValue;

    public DateTime startDT;
    public float startTime;
    public DateTime pauseTime = NotPaused;
    public int pauseFrameSN = -1;
    public float pauseDeltaTime;

    /// <summary>The frames' own time at the last pause, to tell what of the time away they already covered.</summary>
    private double _pauseFrameTime;

    private void OnCreateInstance()
    {
        startDT = EngineHost.Require().Clock.LocalNow;
        startTime = (float)Time.RealtimeSinceStartup;
        pauseTime = NotPaused;
    }

    /// <summary>The game clock; it does not follow changes of the device clock while the game runs.</summary>
    public DateTime Now() => startDT.AddSeconds(Time.RealtimeSinceStartup - startTime);

    public DateTime Today() => Now().Date;

    private static DateTime LocalEpoch => DateTime.UnixEpoch.ToLocalTime();

    /// <summary>Whole milliseconds from the epoch to <paramref name="dt"/>, read as local time.</summary>
    public long TimeStamp(DateTime dt) => (long)(DateTime.SpecifyKind(dt, DateTimeKind.Local) - LocalEpoch).TotalMilliseconds;

    public long TimeStamp() => TimeStamp(Now());

    public DateTime FromTS(long ts) => LocalEpoch.AddMilliseconds(ts);

    public void Pause()
    {
        pauseTime = Now();
        _pauseFrameTime = Time.UnscaledTime;
    }

    /// <summary>
    /// Ends a pause. The first frame after it catches up on the time away that no frame covered: all of it when
    /// the game stood still in the background, none when its frames kept running there (only what capped
    /// frames left out).
    /// </summary>
    public void Resume()
    {
        var now = Now();
        if (pauseTime >= now) return;
        pauseFrameSN = Time.FrameCount;
        var away = (now - pauseTime).TotalSeconds;
        var covered = Time.UnscaledTime - _pauseFrameTime;
        pauseDeltaTime = (float)Math.Max(0, away - covered);
        pauseTime = NotPaused;
    }

    /// <summary>Frame time for timed play; the frame after a resume includes the time spent paused.</summary>
    public float DeltaTime() => Time.FrameCount == pauseFrameSN + 1 ? Time.DeltaTime + pauseDeltaTime : Time.DeltaTime;

    /// <summary>Runs the action at the end of the frame <paramref name="frames"/> frames after this one.</summary>
    public Routine DelaySomeFrames(Action action, int frames) => StartCoroutine(FramesThen(action, frames));

    public Routine DelayOneFrame(Action action) => DelaySomeFrames(action, 1);

    /// <summary>Runs the action after some seconds of scaled game time.</summary>
    public Routine DelayDo(Action action, float sec) => StartCoroutine(SecondsThen(action, sec));

    public void Stop(Routine? handle) => handle?.Stop();

    private static IEnumerator FramesThen(Action action, int frames)
    {
        for (var i = 0; i <= frames; i++) yield return WaitForEndOfFrame.Instance;
        action();
    }

    private static IEnumerator SecondsThen(Action action, float sec)
    {
        yield return new WaitForSeconds(sec);
        action();
    }
}
