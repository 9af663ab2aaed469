using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>
/// The ad module's main-thread queue: actions handed over from any thread run in the frame update of the
/// "Handler__KUVADLIB" object, one at a time, in the order they were queued. One drain runs only the actions
/// queued before it began, so an action that queues another cannot keep the frame from ending.
/// </summary>
public sealed class Handler : Component
{
    public const string ObjectName = "Handler__KUVADLIB";

    private static readonly Queue<Action> executeOnMainThreadQueue = new();
    private static Handler? _instance;

    public static Handler Instance
    {
        get
        {
            lock (executeOnMainThreadQueue)
            {
                if (_instance.Alive()) return _instance!;
                var go = new GameObject(ObjectName);
                _instance = go.AddComponent<Handler>();
                GameObject.DontDestroyOnLoad(go);
                return _instance;
            }
        }
    }

    public static void ExecuteOnMainThread(Action action)
    {
        lock (executeOnMainThreadQueue) executeOnMainThreadQueue.Enqueue(action);
    }

    public static int Queued
    {
        get { lock (executeOnMainThreadQueue) return executeOnMainThreadQueue.Count; }
    }

    protected override void Update() => Drain();

    /// <summary>Hands the expired waits over, then runs what was queued before this drain began.</summary>
    public static void Drain()
    {
        GHandler.Expire();
        int count;
        lock (executeOnMainThreadQueue) count = executeOnMainThreadQueue.Count;
        for (var i = 0; i < count; i++)
        {
            Action a;
            lock (executeOnMainThreadQueue)
            {
                if (executeOnMainThreadQueue.Count == 0) return;
                a = executeOnMainThreadQueue.Dequeue();
            }
            // A throwing action leaves the frame update; what is still queued runs from the next frame on.
            a();
        }
    }

    internal static void Reset()
    {
        lock (executeOnMainThreadQueue)
        {
            executeOnMainThreadQueue.Clear();
            _instance = null;
        }
    }
}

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

/// <summary>The ad module's log switchboard; with the default switches only formatted error lines are written.</summary>
public static class LogHelper
{
    public static bool openLog;
    public static bool useSDKLog;

    private static void Write(string message, bool error)
    {
        if (useSDKLog) PlatManager.CurrentPlat.log(message);
        else if (error) Log.Error(message);
        else Log.Info(message);
    }

    public static void logI(string message)
    {
        if (openLog) Write(message, false);
    }

    public static void logI(string format, params object?[] args)
    {
        if (openLog) Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), false);
    }

    public static void logE(string message)
    {
        if (openLog) Write(message, true);
    }

    public static void logE(string format, params object?[] args) =>
        Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), true);
}
