/*
 * Gives task tests a running game with small, known tables. The constructor launches the game,
 * then a test fills the shared config tables through UseTasks and UseChests with rows built by Row
 * and Chest, and drives time with Play. UseTasks also reloads the task manager, so progress and
 * points have to be set after it.
 */
using Configs;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;

namespace Zorvat.Tests.Progress;

/// <summary>A launched game whose task and chest tables are replaced by a handful of rows a test names.</summary>
public sealed class TaskFixture : IDisposable
{
    public readonly FlowScope S = new(launch: false);

    public TaskFixture()
    {
        S.Launch();
        // Registering is skipped when the launch has already added the node.
        if (!UIRedPointMgr.Instance.HasNode(TaskMgr.RedPoint)) UIRedPointMgr.Instance.RegRedPoint(TaskMgr.RedPoint);
    }

    public TaskMgr Tasks => TaskMgr.Instance;
    public Warehouse Wh => S.Warehouse;

    /// <summary>
    /// The target is the only entry of requirementNums, however many ids are listed. Rewards and
    /// counts pair up by index, so several rewards need as many nums. The default precondition "0"
    /// holds nothing back.
    /// </summary>
    public static TaskData Row(int id, TaskType type, TaskOpera opera, int[] req, int target, int group = 1, int level = 1,
        int[]? rewards = null, int[]? nums = null, string jump = "", int active = 0, string pre = "0", int bill = 0) => new()
    {
        id = id, name = "收获{0}个鸡蛋", desc = "鸡舍里的鸡蛋成熟了，点击鸡舍收获吧！", role = 1, type = (int)type, opera = (int)opera,
        group = group, level = level, requirements = req.ToList(), requirementNums = new() { target },
        rewards = (rewards ?? new[] { ItemId.Coin }).ToList(), rewardNums = (nums ?? new[] { 10 }).ToList(),
        jumpPanel = jump, activeValue = active, precondition = pre, bill = bill,
    };

    public static TaskActiveData Chest(int id, int chest, int threshold, int level = 1, int isBox = 0, int[]? rewards = null, int[]? nums = null) => new()
    {
        id = id, activelevel = chest, activeValue = threshold, level = level, isBox = isBox,
        rewards = (rewards ?? new[] { ItemId.Coin }).ToList(), rewardNums = (nums ?? new[] { 100 }).ToList(),
    };

    /// <summary>Replaces the task table and starts the task manager fresh on it.</summary>
    public void UseTasks(params TaskData[] rows)
    {
        // The live table is edited in place, so the reload must come after the rows are in.
        var map = ConfigMgr.Instance.tasks.mDataMap;
        map.Clear();
        foreach (var r in rows) map[r.id.ToString()] = r;
        Tasks.Load(null);
    }

    public void UseChests(params TaskActiveData[] rows)
    {
        // The manager is not reloaded, so points and claim flags already set stay.
        var map = ConfigMgr.Instance.taskActives.mDataMap;
        map.Clear();
        foreach (var r in rows) map[r.id.ToString()] = r;
    }

    public TaskItemInfo Task(int id) => Tasks.GetTaskForID(id) ?? throw new InvalidOperationException($"No task {id}.");

    /// <summary>Runs the frames of <paramref name="seconds"/> of play.</summary>
    public void Play(double seconds, double step = 0.1)
    {
        // A started step is run in full: 0.25 seconds at 0.1 takes 3 frames.
        for (var t = 0.0; t < seconds; t += step) S.Host.Step((float)step);
    }

    /// <summary>The record of a type as it stands in the key-value store now.</summary>
    public static T? Stored<T>() where T : class
    {
        // Records are stored under the encrypted type name; a missing one reads as "" and gives
        // null.
        var key = SaveMgr.Instance.GetKey();
        var text = Zorvat.Engine.KeyValueStore.GetString(SaveCipher.Encrypt(typeof(T).Name, key), "");
        return text.Length == 0 ? null : SaveJson.Read(SaveCipher.Decrypt(text, key), typeof(T)) as T;
    }

    public void Dispose() => S.Dispose();
}
