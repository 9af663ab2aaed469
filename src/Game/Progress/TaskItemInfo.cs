using Configs;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.Progress;

/// <summary>The live state of one task: its count, its target from the table, whether it is claimed, open and new.</summary>
public sealed class TaskItemInfo
{
    private static readonly TaskData EmptyRow = new() { requirements = new(), requirementNums = new(), rewards = new(), rewardNums = new() };

    public int id;
    public int progress;
    public int targetCount;
    public bool isGot;
    public bool active;
    public bool isNew;
    public TaskData? cfg;

    /// <summary>A fresh task of a table row.</summary>
    public TaskItemInfo(TaskData row)
    {
        cfg = row;
        id = row.id;
        targetCount = Target(row);
        isNew = true;
    }

    /// <summary>A task from its saved values; the target always comes from the table, so a changed target applies.</summary>
    public TaskItemInfo(Saveables.TaskSaveInfo saved)
    {
        id = saved.id;
        progress = saved.process;
        isGot = saved.isGot;
        active = saved.active;
        isNew = saved.isNew;
        targetCount = Target(GetBaseData());
    }

    /// <summary>Whether the task has a row in the task table.</summary>
    public bool HasRow => cfg != null || ConfigMgr.Instance.tasks.mDataMap.ContainsKey(id.ToString());

    public TaskData GetBaseData()
    {
        if (cfg != null) return cfg;
        var row = ConfigMgr.Instance.tasks.mDataMap.ById(id);
        if (row == null)
        {
            Log.Error("task error:" + id + "no data");
            return EmptyRow;
        }
        cfg = row;
        return row;
    }

    public bool Reached => progress >= targetCount;
    public bool Claimable => !isGot && progress >= targetCount;

    private static int Target(TaskData row) => row.requirementNums is { Count: > 0 } n ? n[0] : 0;
}
