using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>
/// One-shot waits of the ad module on the engine's real-time clock. An expiry only hands its action to the
/// main-thread queue; a stopped wait never acts, and its queued action checks the stop again before running.
/// </summary>
public static class GHandler
{
    public sealed class Timer
    {
        internal readonly double Due;
        internal readonly Action? Callback;
        private volatile bool _stopped;

        internal Timer(double due, Action? callback)
        {
            Due = due;
            Callback = callback;
        }

        public bool Stopped => _stopped;
        public void Stop() => _stopped = true;
    }

    private static readonly object Gate = new();
    private static readonly List<Timer> Timers = new();

    private static double Now => EngineHost.Current?.Clock.RealtimeSeconds ?? 0;

    public static Timer WaitForMillSeconds(long timeDelay, Action? callback)
    {
        var t = new Timer(Now + Math.Max(timeDelay, 0) / 1000.0, callback);
        lock (Gate) Timers.Add(t);
        if (EngineHost.Current != null) _ = Handler.Instance;
        return t;
    }

    internal static void Expire()
    {
        var now = Now;
        lock (Gate)
        {
            // Checked every frame; a frame in which no wait ends allocates nothing.
            var any = false;
            foreach (var t in Timers)
                if (t.Due <= now || t.Stopped) { any = true; break; }
            if (!any) return;
        }
        ExpireDue(now);
    }

    // Apart from the frame's check, whose captured time would otherwise be allocated every frame.
    private static void ExpireDue(double now)
    {
        List<Timer> due;
        lock (Gate)
        {
            due = Timers.FindAll(t => t.Due <= now || t.Stopped);
            if (due.Count == 0) return;
            Timers.RemoveAll(t => t.Due <= now || t.Stopped);
        }
        foreach (var t in due.OrderBy(t => t.Due))
        {
            if (t.Stopped || t.Callback == null) continue;
            Handler.ExecuteOnMainThread(() =>
            {
                if (!t.Stopped) t.Callback();
            });
        }
    }

    public static int Pending
    {
        get { lock (Gate) return Timers.Count; }
    }

    internal static void Reset()
    {
        lock (Gate) Timers.Clear();
    }
}
