using Zorvat.Engine;
using Zorvat.Engine.Input;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.Progress;

namespace Zorvat.Hud;

/// <summary>
/// The idle finger over the main HUD's task button: after a few idle seconds it points there while a task's
/// reward waits, for players past the very start and up to level 5; a tutorial step hides it.
/// </summary>
public sealed class TaskFinger : Component
{
    public GameObject? fingerTips;
    public double lastTime;
    public float maxTime = 5f;
    public bool CheckFinger = true;

    /// <summary>The last once-a-second task check's answer: a task's reward waits.</summary>
    public bool taskClaimable;

    public void CheckTutorial()
    {
        if (!TutorialMgr.HasInstance() || !TutorialMgr.Instance.working) return;
        fingerTips?.SetActive(false);
        CheckFinger = true;
    }

    public void FingerCheck()
    {
        var now = Time.TimeSinceStart;
        if (InputState.GetMouseButton(0)) lastTime = now;
        if (now - lastTime > maxTime) ShowFingerTips();
    }

    /// <summary>Points at the tasks while a reward waits, for players past the very start and up to level 5.</summary>
    public void ShowFingerTips()
    {
        var level = MainUI.PlayerLevel;
        var expCount = Warehouse.HasInstance() ? Warehouse.Instance.GetCount(ItemId.Exp) : 0;
        var gm = GameMgr.HasInstance() ? GameMgr.Instance : null;
        var tutorial = TutorialMgr.HasInstance() && TutorialMgr.Instance.working;
        if ((level == 1 && expCount < 2) || level > 5 || gm?.IsInBuildMode == true || gm?.IsInDecorationMode == true || tutorial)
        {
            fingerTips?.SetActive(false);
            return;
        }
        if (fingerTips == null) return;
        // The last once-a-second task check answers; asking the tasks every frame would redo their work.
        if (taskClaimable) fingerTips.SetActive(true);
        else
        {
            fingerTips.SetActive(false);
            lastTime = Time.TimeSinceStart;
        }
    }

    public void HideFingerTips()
    {
        if (fingerTips == null || !fingerTips.ActiveSelf) return;
        fingerTips.SetActive(false);
        lastTime = Time.TimeSinceStart;
        CheckFinger = true;
    }
}
