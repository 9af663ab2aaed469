using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.World;

namespace Zorvat.Progress;

/// <summary>The scripted tutorial's state: whether a step runs and how far the player has come.</summary>
public sealed class TutorialMgr : Singleton<TutorialMgr>, ISaveable
{
    public const string FirstTutorialKey = "first_tutorial";

    /// <summary>True while a tutorial step runs: unforced saves wait and progress timers stand still.</summary>
    public bool working;
    public int lastLevel;
    public int lastStepSN;
    public int lastSubStepSN;
    public int tries;

    public void TryDoTutorial(bool wait)
    {
        Log.Info("TryDoTutorial");
        tries++;
        var rows = ConfigMgr.Instance.tutorials.mDataList;
        var top = rows.Count == 0 ? 0 : rows.Max(r => r.level);
        if (GameMgr.Instance.level > top) return;
        if (KeyValueStore.GetInt(FirstTutorialKey, 0) == 0)
        {
            KeyValueStore.SetInt(FirstTutorialKey, 1);
            KeyValueStore.Save();
        }
    }

    public void Skip()
    {
        StopAllCoroutines();
        lastLevel = GameMgr.Instance.level;
        lastStepSN = 0;
        lastSubStepSN = 0;
        InputMgr.Instance.CanLongClick = true;
        working = false;
        SaveMgr.Instance.AutoSave(true);
    }

    public object? Save() => new Saveables.Tutorial { lastLevel = lastLevel, lastStepSN = lastStepSN, lastSubStepSN = lastSubStepSN };

    public void Load(object? o)
    {
        if (o is not Saveables.Tutorial t) return;
        lastLevel = t.lastLevel;
        lastStepSN = t.lastStepSN;
        lastSubStepSN = t.lastSubStepSN;
    }
}
