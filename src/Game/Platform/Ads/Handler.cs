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
