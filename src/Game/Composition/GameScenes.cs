using System.Diagnostics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Railways;
using Zorvat.World;
using Zorvat.GameFlow;

namespace Zorvat.Composition;

/// <summary>The main scene: the camera, the GUI with the main HUD, and the game manager that launches play.</summary>
public static class GameScenes
{
    public const string MainSceneName = BootSettings.MainSceneName;

    public static void Register()
    {
        SceneManager.Register(MainSceneName, _ => BuildMain());
    }

    private static void BuildMain()
    {
        GameComposition.StartRun();
        // The scene is built in steps, a few to a frame, behind the title screen that stays until the launch:
        // built in one frame, the player's tap on start would be answered by one long still frame. The steps
        // keep the order the scene was always built in.
        var steps = new List<SceneSteps.Step>
        {
            new(() =>
            {
                if (Camera.Main == null)
                {
                    var cam = new GameObject("Main Camera");
                    cam.AddComponent<Camera>();
                }
                if (EventSystem.Current == null) new GameObject("EventSystem").AddComponent<EventSystem>();
                MapBuilder.Build();
            }),
            new(() => RailwayMap.Build()),
            new(() => StationMap.Build()),
            new(() =>
            {
                // World HUDs follow the draw order of the map objects they float over.
                GUIMgr.WarmPanelsOnCreate = false;
                try { GUIMgr.Instance.huds.GameObject.AddComponent<UISortHUD>(); }
                finally { GUIMgr.WarmPanelsOnCreate = true; }
            }),
        };
        for (var i = 0; i < GUIMgr.BigPanels; i++)
        {
            var index = i;
            steps.Add(new(() => GUIMgr.Instance.WarmBigPanel(index)));
        }
        steps.Add(new(GameMgr.CreateManagers, Heavy: true));
        // The saved game is read here, and the launch begins.
        steps.Add(new(() =>
        {
            var go = new GameObject("GameMgr");
            go.AddComponent<Settings>();
            go.AddComponent<GameMgr>();
        }, Heavy: true));
        new GameObject("MainSceneBuild").AddComponent<SceneSteps>().Begin(steps);
    }
}

/// <summary>
/// Runs a scene's build steps in order, as many to a frame as fit in a short share of it (always one), and goes
/// away after the last. On a clock the caller drives, one step a frame, so tests meet the same frames every run.
/// </summary>
public sealed class SceneSteps : Component
{
    /// <summary>Steps are started in a frame while its build work has taken less than this.</summary>
    public const double BudgetMilliseconds = 20;

    /// <summary>A heavy step starts a frame (or follows only a little work), so it does not add to a full one.</summary>
    public const double HeavyStartMilliseconds = 3;

    /// <summary>One step of a build; a heavy one takes most of a frame by itself.</summary>
    public readonly record struct Step(Action Run, bool Heavy = false);

    private List<Step> _steps = new();
    private int _next;
    private int _frame = -1;

    /// <summary>Whether every step has run.</summary>
    public bool Done => _next >= _steps.Count;

    public void Begin(List<Step> steps)
    {
        _steps = steps;
        _next = 0;
        RunSome();
    }

    protected override void Update()
    {
        // The frame that began the build has had its share.
        if (_frame != Time.FrameCount) RunSome();
    }

    private void RunSome()
    {
        _frame = Time.FrameCount;
        var driven = EngineHost.Current?.Clock.IsDriven == true;
        var started = Stopwatch.GetTimestamp();
        do
        {
            var step = _steps[_next++];
            try { step.Run(); }
            catch (Exception e) { Log.Exception(e, $"Building the scene, step {_next}"); }
        } while (!Done && !driven && Fits(_steps[_next], Stopwatch.GetElapsedTime(started).TotalMilliseconds));
        if (Done) Destroy(GameObject);
    }

    private static bool Fits(Step next, double spent) => spent < (next.Heavy ? HeavyStartMilliseconds : BudgetMilliseconds);
}
