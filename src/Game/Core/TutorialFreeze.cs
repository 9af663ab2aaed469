using Zorvat.Core;
using Zorvat.Engine;

namespace Zorvat.Core;

/// <summary>
/// Holds a timed job still while a tutorial step works: its start moves on by the game-clock time between two
/// frames that looked at it, the clock its countdown reads. A plot, a workshop job and the timer bubble over
/// them each keep one, so after any frame, however long, they show the same time left.
/// </summary>
public struct TutorialFreeze
{
    private DateTime _seen;
    private int _frame;
    private bool _looked;

    public static bool Working => TutorialState.Working;

    /// <summary>
    /// <paramref name="start"/> moved on by the time since the last look when the job stands still now (a tutorial
    /// step works, or <paramref name="alsoStill"/>). Looked at once or more a frame; a job nobody looked at in the
    /// frame before (switched off) is not held for that gap.
    /// </summary>
    public DateTime Hold(DateTime start, bool alsoStill = false)
    {
        var now = TimerMgr.Instance.Now();
        var frame = Time.FrameCount;
        if ((alsoStill || Working) && _looked && frame - _frame <= 1 && now > _seen) start += now - _seen;
        _seen = now;
        _frame = frame;
        _looked = true;
        return start;
    }

    /// <summary>Counts from now on, as for a job first seen now.</summary>
    public void Restart()
    {
        _seen = TimerMgr.Instance.Now();
        _frame = Time.FrameCount;
        _looked = true;
    }
}
