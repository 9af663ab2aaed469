using System.Collections;
using System.Numerics;
using Configs;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Progress;

/// <summary>One numbered group of a level's tutorial rows; the rows run one after another.</summary>
public sealed class StepGroup
{
    public int stepSN;
    public readonly List<TutorialData> steps = new();
}

/// <summary>
/// The scripted tutorial: for each player level a sequence of steps (talk, camera move, a hole over what to
/// tap, a pause, a time check point) read from the tutorial table. It remembers how far the player got and
/// starts the next unfinished group at launch and after a level-up. While a group runs, <see cref="working"/>
/// holds the rest of the game back: frozen timers, no gift popup, no long clicks. What a step gives or takes is
/// saved as it happens, as anywhere else; the tutorial's own progress is saved when a group ends.
/// </summary>
public sealed class TutorialMgr : Singleton<TutorialMgr>, ISaveable
{
    public const string FirstTutorialKey = "first_tutorial";
    public const string FirstTruckKey = "FirstTruck";

    /// <summary>How long an anchor may stay missing (real time) before the level's tutorial gives up.</summary>
    public const float AnchorTimeout = 10f;

    public bool working;
    public readonly Dictionary<int, List<StepGroup>> steps = new();
    public int maxLevel;
    public int lastLevel;
    public int lastStepSN;
    public int lastSubStepSN;
    public readonly List<TutorialData> curDoingSteps = new();
    public DateTime checkPointTime;
    public float checkDelay;

    private bool _built;

    private void OnCreateInstance() => BuildSteps();

    protected override void Awake() => MessageDialog.Shown += OnMessageShown;

    protected override void OnDestroy() => MessageDialog.Shown -= OnMessageShown;

    private static int PlayerLevel => GameMgr.HasInstance() ? GameMgr.Instance.level : 1;

    private static UIRaycastTarget? Mask => UIRaycastTarget.Current;

    // ---- Step table ----

    /// <summary>Groups the table rows by level and step number, once.</summary>
    public void BuildSteps()
    {
        if (_built || !ConfigMgr.HasInstance()) return;
        _built = true;
        steps.Clear();
        maxLevel = 0;
        foreach (var row in ConfigMgr.Instance.tutorials.mDataList)
        {
            if (row == null) continue;
            // Steps count from 1; a row numbered below that belongs to no group (an update may bring one).
            if (row.step < 1)
            {
                Log.Error($"Tutorial row of level {row.level} has step {row.step}; the row is left out.");
                continue;
            }
            if (row.level > maxLevel) maxLevel = row.level;
            if (!steps.TryGetValue(row.level, out var groups)) steps[row.level] = groups = new List<StepGroup>();
            if (groups.Count < row.step)
            {
                var g = new StepGroup { stepSN = row.step };
                g.steps.Add(row);
                groups.Add(g);
            }
            else groups[row.step - 1].steps.Add(row);
        }
    }

    // ---- Running ----

    public void TryDoTutorial(bool wait)
    {
        Log.Info("TryDoTutorial");
        BuildSteps();
        var level = PlayerLevel;
        if (maxLevel < level)
        {
            // A player who jumped past the last tutorial level has met the tutorial all the same.
            if (maxLevel > 0 && lastLevel < level)
            {
                lastLevel = level;
                lastStepSN = lastSubStepSN = 0;
                MarkFirstTutorialDone();
            }
            return;
        }
        if (KeyValueStore.GetInt(FirstTutorialKey, 0) == 0)
        {
            KeyValueStore.SetInt(FirstTutorialKey, 1);
            KeyValueStore.Save();
            TaskAnalytics.TutorialStart();
        }
        StartCoroutine(NextGroup(wait));
    }

    private IEnumerator NextGroup(bool wait)
    {
        if (wait) yield return WaitForEndOfFrame.Instance;
        // Every row of the running group has started and this call is the end of its last one: only now is the
        // group counted done, so a quit before that runs the whole group again from what the world saved.
        if (curDoingSteps.Count > 0 && lastSubStepSN >= curDoingSteps.Count) EndGroup();
        var level = PlayerLevel;
        if (lastLevel >= level)
        {
            Mask?.Disable();
            yield break;
        }
        for (var k = lastLevel + 1; k <= level; k++)
        {
            if (!steps.TryGetValue(k, out var groups) || groups.Count == 0)
            {
                // A level without rows counts as done, so the ones after it are reached.
                if (lastLevel < k)
                {
                    lastLevel = k;
                    lastStepSN = lastSubStepSN = 0;
                }
                continue;
            }
            var group = groups.FirstOrDefault(g => g.stepSN > lastStepSN);
            if (group == null)
            {
                // Every group of this level ran: the level is done, even when it was crossed in a jump.
                FinishLevel(k);
                continue;
            }
            curDoingSteps.Clear();
            curDoingSteps.AddRange(group.steps);
            DoTutorial();
            yield break;
        }
        lastLevel = Math.Max(lastLevel, level);
        Mask?.Disable();
    }

    private void DoTutorial()
    {
        working = true;
        if (lastSubStepSN >= curDoingSteps.Count) lastSubStepSN = 0;
        DoStep(curDoingSteps[lastSubStepSN]);
    }

    /// <summary>The running group's last row has ended: the group is done, and its level when it was the last.</summary>
    private void EndGroup()
    {
        var row = curDoingSteps[^1];
        lastStepSN++;
        lastSubStepSN = 0;
        curDoingSteps.Clear();
        var groups = steps.TryGetValue(row.level, out var g) ? g.Count : 0;
        if (lastStepSN >= groups)
        {
            FinishLevel(row.level);
            if (GUIMgr.HasInstance()) GUIMgr.Instance.HideTutorialSkipButton();
            if (InputMgr.HasInstance()) InputMgr.Instance.CanLongClick = true;
            working = false;
            if (row.level > 1 && row.step > 0)
            {
                Log.Info("FirstTruck set 1");
                KeyValueStore.SetInt(FirstTruckKey, 1);
            }
        }
        if (SaveMgr.HasInstance()) SaveMgr.Instance.AutoSave(true);
    }

    private void FinishLevel(int level)
    {
        lastLevel = Math.Max(lastLevel, level);
        if (lastLevel >= PlayerLevel) Mask?.Disable();
        curDoingSteps.Clear();
        lastStepSN = 0;
        lastSubStepSN = 0;
        MarkFirstTutorialDone();
    }

    private static void MarkFirstTutorialDone()
    {
        if (KeyValueStore.GetInt(FirstTutorialKey, 0) == 2) return;
        var started = KeyValueStore.GetInt(FirstTutorialKey, 0) == 1;
        KeyValueStore.SetInt(FirstTutorialKey, 2);
        KeyValueStore.Save();
        if (started) TaskAnalytics.TutorialEnd();
    }

    // ---- The step interpreter ----

    /// <summary>Starts one row: the first of its kinds that applies, in this order, runs it.</summary>
    public void DoStep(TutorialData row)
    {
        var mask = Mask;
        mask?.HideFinger();
        lastSubStepSN++;
        if (InputMgr.HasInstance()) InputMgr.Instance.CanLongClick = false;
        if (GUIMgr.HasInstance()) GUIMgr.Instance.ShowTutorialSkipButton();

        if (row.timeCheckPoint && row.delay > 0) SetCheckPoint(row.delay);
        else if (row.timeCheckPoint) WaitForCheckPoint();
        else if (row.delay > 0 && row.npc == 0) StartCoroutine(DoDelayStep(row.delay));
        else if (row.npc >= 1) ShowTalk(row);
        else if (!string.IsNullOrEmpty(row.lookAtIsoObj)) RunArmoured(mask, LookAtMapAnchor(row));
        else if (!string.IsNullOrEmpty(row.lookAtUIObj)) RunArmoured(mask, LookAtUIAnchor(row));
        else if (row.cameraSize > 0 && row.radius <= 0) MoveCameraAndGoOn(mask, new Vector2(row.posX, row.posY), row.cameraSize, row.cameraMoveTime);
        else if (row.radius > 0 && row.cameraSize <= 0) ShowHole(mask, row);
        else MoveCameraToHole(mask, row);
    }

    /// <summary>A check point with a delay: the clock starts here, and the tutorial goes on at once.</summary>
    private void SetCheckPoint(float delay)
    {
        checkPointTime = TimerMgr.Instance.Now();
        checkDelay = delay;
        TryDoTutorial(true);
    }

    /// <summary>A check point without a delay: goes on once the last check point's delay has passed.</summary>
    private void WaitForCheckPoint()
    {
        var elapsed = (float)(TimerMgr.Instance.Now() - checkPointTime).TotalSeconds;
        if (elapsed < checkDelay) StartCoroutine(DoDelayStep(checkDelay - elapsed));
        else TryDoTutorial(true);
    }

    /// <summary>A talk row: the bubble says its line and moves the tutorial on when it is tapped away.</summary>
    private void ShowTalk(TutorialData row)
    {
        var talk = Talk.Current;
        if (talk == null)
        {
            Log.Error("The tutorial has no talk bubble; the talk row is passed over.");
            TryDoTutorial(true);
            return;
        }
        talk.Set(row.npc, LanguageMgr.Instance.GetLocalText(row.talk), row.delay);
    }

    /// <summary>Runs a step's routine with the mask armoured against taps until the routine shows its hole.</summary>
    private void RunArmoured(UIRaycastTarget? mask, IEnumerator routine)
    {
        if (mask != null) mask.IsSuperArmor = true;
        StartCoroutine(routine);
    }

    /// <summary>A camera move with nothing to tap: taps are held off during the move, then the tutorial goes on by itself.</summary>
    private void MoveCameraAndGoOn(UIRaycastTarget? mask, Vector2 pos, float size, float time)
    {
        if (mask != null) mask.IsSuperArmor = true;
        StartCoroutine(CameraMove(pos, size, time, () =>
        {
            TryDoTutorial(true);
            if (Mask != null) Mask.IsSuperArmor = false;
        }));
    }

    /// <summary>A hole in the mask at the screen centre, the camera left where it is.</summary>
    private static void ShowHole(UIRaycastTarget? mask, TutorialData row) =>
        mask?.SetPos(Vector2.Zero, row.radius, new Vector2(row.sizeW, row.sizeH), GetGUIScale(), null);

    /// <summary>A camera move to a hole the player taps to go on; a move without a size keeps the camera's zoom.</summary>
    private void MoveCameraToHole(UIRaycastTarget? mask, TutorialData row)
    {
        var pos = new Vector2(row.posX, row.posY);
        var size = row.cameraSize > 0 ? row.cameraSize : CameraMgr.Instance.GetSize();
        if (row.radius <= 0 || row.sizeW <= 0 || row.sizeH <= 0)
        {
            // No hole to tap: the step is a camera move that goes on by itself, never a mask that cannot be passed.
            MoveCameraAndGoOn(mask, pos, size, row.cameraMoveTime);
            return;
        }
        ShowHole(mask, row);
        StartCoroutine(CameraMove(pos, size, row.cameraMoveTime, null));
    }

    public static float GetGUIScale() => GUIMgr.HasInstance() ? GUIMgr.Instance.root.LocalScale.X : 1f;

    private IEnumerator DoDelayStep(float seconds)
    {
        var mask = Mask;
        if (mask != null)
        {
            mask.Hide();
            mask.IsSuperArmor = true;
        }
        yield return new WaitForSeconds(seconds);
        if (Mask != null) Mask.IsSuperArmor = false;
        TryDoTutorial(false);
    }

    public IEnumerator CameraMove(Vector2 pos, float size, float time, Action? cb)
    {
        CameraMgr.Instance.MoveTo(pos, size, time);
        yield return new WaitForSeconds((time > 0 ? time : 0.3f) + 0.2f);
        cb?.Invoke();
    }

    /// <summary>Waits for an anchor; one that never comes ends the level's tutorial instead of locking the game.</summary>
    private IEnumerator WaitForAnchor<T>(string name, Func<T?> find, Action<T?> found) where T : class
    {
        var start = EngineHost.Require().Clock.RealtimeSeconds;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            var anchor = find();
            if (anchor != null)
            {
                found(anchor);
                yield break;
            }
            if (EngineHost.Require().Clock.RealtimeSeconds - start >= AnchorTimeout)
            {
                Log.Error($"Tutorial anchor '{name}' did not appear within {AnchorTimeout} seconds; the level's tutorial ends.");
                found(null);
                yield break;
            }
        }
    }

    private IEnumerator LookAtMapAnchor(TutorialData row)
    {
        IsometricFlag? flag = null;
        yield return WaitForAnchor(row.lookAtIsoObj!, () => IsometricFlag.Find(row.lookAtIsoObj!), f => flag = f);
        if (flag == null)
        {
            GiveUpLevel();
            yield break;
        }
        var size = row.cameraSize > 0 ? row.cameraSize : CameraMgr.Instance.GetSize();
        yield return CameraMove(flag.GetPos(), size, 0.3f, null);
        var mask = Mask;
        if (row.radius > 0 && row.sizeW > 0 && row.sizeH > 0 && mask != null)
        {
            var (centre, rect, radius) = TakeInBubbles(flag, new Vector2(row.sizeW, row.sizeH), row.radius);
            mask.SetPos(centre, radius, rect, GetGUIScale(), () => { });
            yield break;
        }
        if (mask != null) mask.IsSuperArmor = false;
        TryDoTutorial(false);
    }

    /// <summary>A UI anchor on screen; one on a row of another page of an open catalogue brings that page up.</summary>
    private static UIFlag? FindUIAnchor(string name)
    {
        if (UIFlag.Find(name) is { } flag) return flag;
        foreach (var catalogue in GameObject.FindObjectsOfType<ICatalogueAnchors>())
            if (catalogue.ShowPageOf(name)) return UIFlag.Find(name);
        return null;
    }

    /// <summary>
    /// The hole over a map anchor at the screen centre, widened to take in the bubbles over the building (the
    /// eggs waiting over the hen house): a tap on the bubble is a tap on the building.
    /// </summary>
    private static (Vector2 centre, Vector2 size, float radius) TakeInBubbles(IsometricFlag flag, Vector2 size, float radius)
    {
        var screen = EngineHost.Require().Render;
        var half = new Vector2(screen.ScreenWidth, screen.ScreenHeight) / 2;
        var min = -size / 2;
        var max = size / 2;
        foreach (var follow in flag.GameObject.GetComponentsInChildren<GameUI.UIFollow>())
        {
            if (follow.UI is not { } ui || !ui.GameObject.ActiveInHierarchy) continue;
            var r = ui.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            // Screen pixels from the top left to the hole's frame: from the centre, y up.
            min = Vector2.Min(min, new Vector2(r.X - half.X, half.Y - r.YMax));
            max = Vector2.Max(max, new Vector2(r.XMax - half.X, half.Y - r.Y));
        }
        var grown = max - min;
        if (grown == size) return (Vector2.Zero, size, radius);
        return ((min + max) / 2, grown, Math.Max(radius, Math.Max(grown.X, grown.Y) / 2));
    }

    private IEnumerator LookAtUIAnchor(TutorialData row)
    {
        UIFlag? flag = null;
        yield return WaitForAnchor(row.lookAtUIObj!, () => FindUIAnchor(row.lookAtUIObj!), f => flag = f);
        if (flag == null)
        {
            GiveUpLevel();
            yield break;
        }
        // A panel that has just opened is still growing in: the hole goes where its control comes to rest.
        var r = flag.GetRect();
        var since = EngineHost.Require().Clock.RealtimeSeconds;
        while (EngineHost.Require().Clock.RealtimeSeconds - since < 1)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!flag.Alive()) break;
            var now = flag.GetRect();
            if (now == r) break;
            r = now;
        }
        Mask?.SetPos(new Vector2(r.X, r.Y), row.radius, r.Size, GetGUIScale(), null);
    }

    /// <summary>Ends the running level's tutorial as a skip would, without moving past later levels.</summary>
    private void GiveUpLevel()
    {
        var level = curDoingSteps.Count > 0 ? curDoingSteps[0].level : lastLevel;
        EndRunning(Math.Max(lastLevel, level));
    }

    /// <summary>A step is showing: a level runs, or the hole of a level's last row still waits for its tap.</summary>
    public bool StepShowing => working || Mask is { maskEnabled: true, IsDisable: false };

    /// <summary>
    /// The game answered the tap in a step's hole with a message box (a limit reached, coins or goods short,
    /// something still locked): the step's action was refused, and the mask would keep the player from the box.
    /// The level's tutorial ends at once and the player reads the answer. Boxes from elsewhere (the quit
    /// question) leave the tutorial alone.
    /// </summary>
    public void OnMessageShown(string message)
    {
        if (!StepShowing || Mask is not { PassingTap: true }) return;
        var level = curDoingSteps.Count > 0 ? curDoingSteps[0].level : lastLevel;
        Log.Warning($"Tutorial of level {level}: the game refused the step's action (\"{message}\"); the level's tutorial ends.");
        GiveUpLevel();
    }

    private void EndRunning(int level)
    {
        StopAllCoroutines();
        lastLevel = level;
        lastStepSN = 0;
        lastSubStepSN = 0;
        curDoingSteps.Clear();
        if (Mask is { } mask)
        {
            mask.IsSuperArmor = false;
            mask.Disable();
        }
        Talk.Current?.Hide();
        if (GUIMgr.HasInstance()) GUIMgr.Instance.HideTutorialSkipButton();
        if (InputMgr.HasInstance()) InputMgr.Instance.CanLongClick = true;
        working = false;
        if (SaveMgr.HasInstance()) SaveMgr.Instance.AutoSave(true);
    }

    public void Skip() => EndRunning(PlayerLevel);

    public void ShowArgs()
    {
        Log.Info($"maxLevel:{maxLevel} lastLevel:{lastLevel} lastStepSN:{lastStepSN} lastSubStepSN:{lastSubStepSN}");
        foreach (var row in curDoingSteps) Log.Info($"> {row.level} {row.step}");
        Log.Info("checkPointTime:" + checkPointTime);
        Log.Info("checkDelay:" + checkDelay);
    }

    // ---- Saved record ----

    /// <summary>
    /// The groups done so far; a group still running is stored as not begun, so that after a restart it runs
    /// again from its first row on what the world saved while it ran.
    /// </summary>
    public object? Save() => new Saveables.Tutorial { lastLevel = lastLevel, lastStepSN = lastStepSN, lastSubStepSN = 0 };

    public void Load(object? o)
    {
        if (o is not Saveables.Tutorial t) return;
        lastLevel = Math.Max(0, t.lastLevel);
        lastStepSN = Math.Max(0, t.lastStepSN);
        // A group is stored only once it is done, so a row number left by an earlier build is a group cut
        // short: it runs again from its start.
        lastSubStepSN = 0;
        // Earlier builds started no tutorial: they saved an empty record with the first-tutorial mark set while
        // the player played on. The levels the player has left behind are done and are not replayed.
        if (lastLevel == 0 && lastStepSN == 0 && t.lastSubStepSN <= 0 && KeyValueStore.GetInt(FirstTutorialKey, 0) != 0)
            lastLevel = Math.Max(0, PlayerLevel - 1);
    }
}
