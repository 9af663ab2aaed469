using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>A named receiver of the platform SDK's messages, with the one handler of each message it accepts.</summary>
public sealed class SdkReceiver
{
    private readonly Dictionary<string, Action<string>> _handlers = new(StringComparer.Ordinal);

    public SdkReceiver(string name) => Name = name;

    public string Name { get; }

    public SdkReceiver On(string message, Action<string> handler)
    {
        _handlers[message] = handler;
        return this;
    }

    public bool Accepts(string message) => _handlers.ContainsKey(message);

    internal bool TryGet(string message, out Action<string> handler) => _handlers.TryGetValue(message, out handler!);
}

/// <summary>
/// The way back from the platform SDK: text messages to named receivers, delivered on the main thread, each
/// on a frame after the one it was sent in. A message reaches only a receiver registered under its object
/// name and only a handler that receiver declared; anything else is logged and dropped, and so is a message
/// whose handler fails on it.
/// </summary>
public static class SdkMessages
{
    private readonly record struct Message(string Receiver, string Name, string Text, int Frame, Action? Delivered);

    private static readonly object Gate = new();
    private static readonly Dictionary<string, SdkReceiver> Receivers = new(StringComparer.Ordinal);
    private static readonly List<Message> Pending = new();

    public static void Register(SdkReceiver receiver)
    {
        lock (Gate) Receivers[receiver.Name] = receiver;
    }

    public static void Unregister(string name)
    {
        lock (Gate) Receivers.Remove(name);
    }

    public static bool IsRegistered(string name)
    {
        lock (Gate) return Receivers.ContainsKey(name);
    }

    /// <summary>
    /// Queues a message; callable from any thread. <paramref name="delivered"/> runs once its handler has taken
    /// it, in the same frame; a message dropped never runs it.
    /// </summary>
    public static void Send(string receiver, string message, string? text, Action? delivered = null)
    {
        lock (Gate) Pending.Add(new Message(receiver, message, text ?? "", Time.FrameCount, delivered));
    }

    public static int PendingCount
    {
        get { lock (Gate) return Pending.Count; }
    }

    private static readonly Predicate<Message> IsDue = m => m.Frame < Time.FrameCount;

    /// <summary>Delivers the messages sent before this frame, in the order they were sent.</summary>
    public static void Deliver()
    {
        List<Message> due;
        lock (Gate)
        {
            // The pump runs every frame: nothing due costs no allocation.
            var frame = Time.FrameCount;
            var first = Pending.FindIndex(0, Pending.Count, IsDue);
            if (first < 0) return;
            due = new List<Message>();
            for (var i = 0; i < Pending.Count;)
            {
                if (Pending[i].Frame < frame)
                {
                    due.Add(Pending[i]);
                    Pending.RemoveAt(i);
                }
                else i++;
            }
        }
        foreach (var m in due)
        {
            SdkReceiver? r;
            lock (Gate) Receivers.TryGetValue(m.Receiver, out r);
            if (r == null || !r.TryGet(m.Name, out var handler))
            {
                Log.Warning("SDK message " + m.Name + " for '" + m.Receiver + "' has no receiver; dropped.");
                continue;
            }
            try { handler(m.Text); }
            catch (Exception e)
            {
                Log.Warning("SDK message " + m.Name + " to '" + m.Receiver + "' dropped: " + e.Message);
                continue;
            }
            try { m.Delivered?.Invoke(); }
            catch (Exception e) { Log.Warning("SDK message " + m.Name + " to '" + m.Receiver + "': its sender's follow-up failed: " + e.Message); }
        }
    }

    public static void Reset()
    {
        lock (Gate)
        {
            Receivers.Clear();
            Pending.Clear();
        }
    }
}

/// <summary>A receiver made for one request: it hands its one "OnResult" answer on and goes away.</summary>
public static class OnStringResult
{
    private static long _last;

    /// <summary>Registers a receiver named <paramref name="prefix"/> plus a tick count unique in this process.</summary>
    public static string Create(string prefix, Action<string> callback, bool autoDestroy = true)
    {
        var ticks = Math.Max(EngineHost.Current?.Clock.LocalNow.Ticks ?? DateTime.Now.Ticks, Interlocked.Read(ref _last) + 1);
        Interlocked.Exchange(ref _last, ticks);
        var name = prefix + ticks;
        var r = new SdkReceiver(name);
        r.On("OnResult", text =>
        {
            if (autoDestroy) SdkMessages.Unregister(name);
            callback(text);
        });
        SdkMessages.Register(r);
        return name;
    }
}

/// <summary>Delivers the platform SDK's messages and runs the desktop service's frame, once per frame.</summary>
public sealed class SdkMessagePump : Component
{
    public const string ObjectName = "SdkMessagePump";

    public static void Ensure()
    {
        if (GameObject.Find(ObjectName) is { } found && found.GetComponent<SdkMessagePump>() != null) return;
        var go = new GameObject(ObjectName);
        go.AddComponent<SdkMessagePump>();
        GameObject.DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        SdkMessages.Deliver();
        DesktopPlatform.Current?.Tick();
    }
}
