using Zorvat.Core;

namespace Zorvat.Farm;

public enum WorkStepState { Default = 0, Producing = 1, Harvestable = 2 }

/// <summary>One job of a workshop's queue, timed on the game clock.</summary>
public sealed class WorkStep
{
    public int productId;
    public DateTime produceTime;
    /// <summary>Seconds of the job; a job rebuilt from the record carries the seconds it had left.</summary>
    public float time;
    public WorkStepState state;
    /// <summary>Set by the paid speed-up: the products go straight into the warehouse.</summary>
    public bool putInWerehoseImmediately;
    public System.Numerics.Vector2 spawnPos;
    private TutorialFreeze _freeze;

    public WorkStep(int pId, float t)
    {
        productId = pId;
        time = t;
        state = WorkStepState.Default;
    }

    private static DateTime Now => TimerMgr.Instance.Now();

    /// <summary>The job's state, with <paramref name="pTime"/> set to the moment the next job may start from.</summary>
    public WorkStepState UpdateStep(ref DateTime pTime)
    {
        pTime = Now;
        if (state != WorkStepState.Producing) return state;
        // A running job stands still while the tutorial works.
        produceTime = _freeze.Hold(produceTime);
        pTime = produceTime;
        if ((Now - produceTime).TotalSeconds >= time)
        {
            state = WorkStepState.Harvestable;
            pTime = produceTime.AddSeconds(time);
        }
        return state;
    }

    public float RemainTime() => state == WorkStepState.Producing ? time - (float)(Now - produceTime).TotalSeconds : time;

    public WorkStepState GetState() => state;

    public void StartProduce(DateTime t)
    {
        state = WorkStepState.Producing;
        produceTime = t;
    }

    /// <summary>Starts at <paramref name="pt"/> when that moment has come; a later start is left to the queue.</summary>
    public void RestartProduce(DateTime pt)
    {
        if (pt > Now) return;
        state = WorkStepState.Producing;
        produceTime = pt;
    }

    /// <summary>Paid finish of a running job: done on the next tick, its products flying from <paramref name="pos"/>.</summary>
    public bool Accelerate(System.Numerics.Vector2 pos)
    {
        if (state != WorkStepState.Producing) return false;
        spawnPos = pos;
        putInWerehoseImmediately = true;
        produceTime = Now.AddSeconds(-time - TimerMgr.Instance.DeltaTime());
        return true;
    }

    /// <summary>Moves the start <paramref name="t"/> seconds earlier, at most to a finish now.</summary>
    public void TimeAccelerate(float t)
    {
        var earliest = Now.AddSeconds(-time);
        var moved = produceTime.AddSeconds(-t);
        produceTime = moved < earliest ? earliest : moved;
    }
}
