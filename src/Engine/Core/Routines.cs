using System.Collections;

namespace Zorvat.Engine;

/// <summary>Yield this to resume in the end-of-frame phase, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to resume after some seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after some seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume, checked once per frame, when the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Handle of a running routine; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new(null!, null!) { IsDone = true };

    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double WakeAt;
    internal Func<bool>? Until;
    internal Routine? WaitingFor;
    /// <summary>Frame of the last step; a routine never steps twice in the frame phase of one frame.</summary>
    internal int StartedFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        if (body != null) Stack.Push(body);
    }

    public bool IsDone { get; internal set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Stack.Clear();
    }
}

internal enum WaitKind { None, NextFrame, EndOfFrame, Seconds, Realtime, Until, Routine }

internal sealed class RoutineOwnerState
{
    public readonly List<Routine> Running = new();
}

/// <summary>Advances every routine at its phase of the frame.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> All = new();
    private static readonly List<Routine> Buffer = new();

    internal static void Reset() { All.Clear(); Buffer.Clear(); }

    public static Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        (owner.Routines ??= new RoutineOwnerState()).Running.Add(r);
        All.Add(r);
        Step(r);
        return r;
    }

    public static void StopAll(Component owner)
    {
        if (owner.Routines == null) return;
        foreach (var r in owner.Routines.Running) r.Stop();
        owner.Routines.Running.Clear();
    }

    /// <summary>Resumes the routines waiting for a new frame, for time or for a condition.</summary>
    public static void RunFramePhase() => RunPhase(endOfFrame: false);

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    public static void RunEndOfFramePhase() => RunPhase(endOfFrame: true);

    private static void RunPhase(bool endOfFrame)
    {
        Buffer.Clear();
        Buffer.AddRange(All);
        var frame = Time.FrameCount;
        foreach (var r in Buffer)
        {
            if (r.IsDone) continue;
            if (!r.Owner.IsEnabledAndActive) { r.Stop(); continue; }
            if (endOfFrame != (r.Wait == WaitKind.EndOfFrame)) continue;
            if (!Ready(r)) continue;
            if (!endOfFrame && r.StartedFrame == frame) continue;
            Step(r);
        }
        All.RemoveAll(static r => r.IsDone);
        // Owners' lists only need trimming now and then.
        foreach (var r in Buffer)
            if (r.IsDone && r.Owner?.Routines != null) r.Owner.Routines.Running.Remove(r);
    }

    private static bool Ready(Routine r) => r.Wait switch
    {
        WaitKind.Seconds => Time.TimeSinceStart >= r.WakeAt,
        WaitKind.Realtime => Time.RealtimeSinceStartup >= r.WakeAt,
        WaitKind.Until => SafeCondition(r),
        WaitKind.Routine => r.WaitingFor == null || r.WaitingFor.IsDone,
        _ => true,
    };

    private static bool SafeCondition(Routine r)
    {
        try { return r.Until!(); }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine condition on {r.Owner.GameObject?.Name}");
            r.Stop();
            return false;
        }
    }

    private static void Step(Routine r)
    {
        r.StartedFrame = Time.FrameCount;
        while (r.Stack.Count > 0 && !r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on {r.Owner.GameObject?.Name}");
                r.Stop();
                return;
            }
            if (r.IsDone) return;
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    r.Wait = WaitKind.NextFrame; return;
                case WaitForEndOfFrame:
                    r.Wait = WaitKind.EndOfFrame; return;
                case WaitForSeconds s:
                    r.Wait = WaitKind.Seconds; r.WakeAt = Time.TimeSinceStart + s.Seconds; return;
                case WaitForSecondsRealtime s:
                    r.Wait = WaitKind.Realtime; r.WakeAt = Time.RealtimeSinceStartup + s.Seconds; return;
                case WaitUntil u:
                    r.Wait = WaitKind.Until; r.Until = u.Condition;
                    if (SafeCondition(r)) continue;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Wait = WaitKind.Routine; r.WaitingFor = other; return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                default:
                    r.Wait = WaitKind.NextFrame; return;
            }
        }
        r.IsDone = true;
    }
}
