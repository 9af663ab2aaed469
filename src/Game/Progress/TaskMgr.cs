using System.Globalization;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;

namespace Zorvat.Progress;

/// <summary>
/// Running and daily totals of the counted player actions, kept and stored until the task lists exist.
/// A login counts once per day.
/// </summary>
public sealed class TaskMgr : Singleton<TaskMgr>, ISaveable
{
    public readonly Dictionary<int, int> countStore = new();
    public readonly Dictionary<int, int> dailyCountStore = new();
    public string curDateTime = "";
    public int activeValue;

    private void OnCreateInstance() => curDateTime = TodayText();

    private static string TodayText() => EngineHost.Require().Clock.LocalNow.ToString("d", CultureInfo.InvariantCulture);

    public void UpdateTaskProcess(TaskOpera opera, int id, int count)
    {
        var today = TodayText();
        if (today != curDateTime)
        {
            curDateTime = today;
            dailyCountStore.Clear();
        }
        var op = (int)opera;
        if (opera == TaskOpera.Login && dailyCountStore.GetValueOrDefault(op) > 0) return;
        var n = count == 0 ? 1 : count;
        countStore[op] = countStore.GetValueOrDefault(op) + n;
        dailyCountStore[op] = dailyCountStore.GetValueOrDefault(op) + n;
    }

    public int GetCount(TaskOpera opera) => countStore.GetValueOrDefault((int)opera);

    public object? Save()
    {
        var r = new Saveables.TaskItems { curDateTime = curDateTime, activeValue = activeValue, level = GameMgr.HasInstance() ? GameMgr.Instance.level : 1 };
        foreach (var (k, v) in countStore) r.countStore[k] = v;
        foreach (var (k, v) in dailyCountStore) r.dailyCountStore[k] = v;
        return r;
    }

    public void Load(object? o)
    {
        countStore.Clear();
        dailyCountStore.Clear();
        curDateTime = TodayText();
        activeValue = 0;
        if (o is not Saveables.TaskItems r) return;
        if (r.countStore != null) foreach (var (k, v) in r.countStore) countStore[k] = v;
        if (r.curDateTime == curDateTime)
        {
            if (r.dailyCountStore != null) foreach (var (k, v) in r.dailyCountStore) dailyCountStore[k] = v;
            activeValue = r.activeValue;
        }
    }
}
