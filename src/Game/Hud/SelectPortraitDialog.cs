using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;

namespace Zorvat.Hud;

/// <summary>The portrait chooser; <see cref="Instance"/> stays empty until it has been opened once.</summary>
public sealed class SelectPortraitDialog : Component
{
    public static SelectPortraitDialog? Instance { get; private set; }

    public readonly HashSet<int> unlocked = new() { 1 };

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>True when the portrait is still locked but its unlock level has been reached.</summary>
    public bool JudgeItemState(int portraitId)
    {
        var row = ConfigMgr.Instance.playerPortraits.mDataMap.ById(portraitId);
        return row != null && !unlocked.Contains(portraitId) && GameMgr.Instance.level >= row.unlockedLevel;
    }

    public void RefreshItemsShow() { }
}
