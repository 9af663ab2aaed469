using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Progress;
using Zorvat.Railways;
using Zorvat.Supermarket;
using Zorvat.Tests.Flow;
using Zorvat.Composition;

namespace Zorvat.Tests.Frame;

/// <summary>
/// A frame of the main scene as launched, in its steady state, allocates nothing on the managed heap: the shoppers
/// of every kind walking, choosing, queueing, paying and leaving, the passers-by and the car in the street, the
/// HUDs and their once-a-second checks, the map's sort and the draw pass, counted over 600 frames after a minute
/// of play. Nothing is made ready for the test: the game fills its crowd's pools itself, behind the title.
/// </summary>
public sealed class SteadyFrameTests : IDisposable
{
    private FlowScope _s = null!;

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(3, false)]
    [InlineData(30, false)]
    // A new player's first screen: the tutorial's talk shows over the map, with everything waiting behind it.
    [InlineData(3, true)]
    public void The_launched_main_scene_allocates_nothing_per_frame(int customers, bool tutorial)
    {
        _s = new FlowScope(launch: false, tutorial: tutorial);
        // A new player's market level lets in this many at once, known before the launch fills the pools.
        ConfigMgr.Instance.marketLevels.mDataList[0].clientNum = customers;
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        Assert.True(_s.Host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched, 5));
        var spawner = ConsumerSpawner.Instance;
        SeedCrowd();

        // The market fills up, one more shopper every few frames while short, and runs a minute at its count;
        // then 600 frames are counted. Nothing was filled for the test: what the game made behind the title is all.
        var most = 0;
        var allocating = new List<string>();
        for (var i = 0; i < 4200; i++)
        {
            if (i % 20 == 0 && spawner.consumers.Count < customers) spawner.Spawn();
            var before = GC.GetAllocatedBytesForCurrentThread();
            _s.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= 3600 && bytes > 0 && allocating.Count < 20) allocating.Add($"frame {i}: {bytes} B");
            if (i >= 3600) most = Math.Max(most, spawner.consumers.Count);
        }

        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
        // A busy floor was counted: the market's full count, or (with 30 let in) at least half of it.
        Assert.True(most >= Math.Min(customers, 15), $"at most {most} shoppers on the floor");
        Assert.Empty(_s.Errors);
    }

    // The same crowd every run: who walks in, where and when.
    private static void SeedCrowd()
    {
        ConsumerSpawner.Instance.random = new Random(3);
        GameRandom.Seed(4);
        var seed = 10;
        foreach (var w in GameObject.FindObjectsOfType<WalkerSpawner>()) w.random = new Random(seed++);
        foreach (var c in GameObject.FindObjectsOfType<SedanCar>()) c.random = new Random(seed++);
    }

    /// <summary>Puts the launched game into a state a player is in and says whether it still holds.</summary>
    private static Func<bool> Enter(string state, FlowScope s)
    {
        var now = TimerMgr.Instance.Now();
        switch (state)
        {
            case "plot timer":
            {
                // A growing plot tapped: its timer bubble counts the seconds down and prices the speed-up.
                var plot = FarmlandMgr.Instance.farmlands[0];
                plot.RestartProduct(now);
                s.Settle();
                plot.DoClick();
                return () => plot.progressHUD is { } hud && hud.GameObject.ActiveInHierarchy && plot.state == Farmland.State.Producing;
            }
            case "workshop panel":
            {
                // A bakery baking bread with its panel open: the job's cell counts down and prices its speed-up.
                WorkshopPanel.Register();
                var record = new Saveables.Workshops();
                var entry = new Saveables.Workshop { id = 2001, posX = -20, posY = -20, stepCount = 3, time = now };
                entry.steps.Add(new Saveables.WorkStep { id = 200101, time = 90 });
                record.workshops.Add(entry);
                WorkshopMgr.Instance.Load(record);
                s.Settle();
                var w = WorkshopMgr.Instance.workshops[0];
                var panel = w.OpenPanel();
                return () => panel != null && panel.GameObject.ActiveInHierarchy && w.workSteps.Count > 0 && w.workSteps[0].RemainTime() > 0;
            }
            case "railway panel":
            {
                // A train away on its trip with the railway panel open: its row counts the trip down.
                RailWayPanel.Register();
                var rail = RailwayMgr.Instance;
                s.Game.level = 5;
                rail.TryUnlock();
                s.Settle();
                var train = rail.trains[0];
                foreach (var c in train.carriageData) c.full = true;
                rail.GetTrainDest(0);
                train.GoAway();
                s.Host.RunFor(11);
                rail.OnClick();
                s.Settle();
                var panel = GameObject.FindObjectsOfType<RailWayPanel>().Single(p => p.GameObject.ActiveInHierarchy);
                return () => panel.GameObject.ActiveInHierarchy && train.state2 == TrainState.FAR;
            }
            case "store":
            {
                MainUI.Instance.buttons.GetButton("StoreButton")!.GetComponent<Zorvat.Engine.UI.Button>()!.OnClick.Invoke();
                s.Settle(20);
                return () => GameObject.FindObjectsOfType<StorePanel>().Any(p => p.GameObject.ActiveInHierarchy);
            }
            default: throw new ArgumentException(state);
        }
    }

    [Theory]
    [InlineData("plot timer")]
    [InlineData("workshop panel")]
    [InlineData("railway panel")]
    [InlineData("store")]
    public void A_frame_allocates_nothing_in_the_states_a_player_is_in(string state)
    {
        _s = new FlowScope();
        TutorialMgr.Instance.working = false;
        SeedCrowd();
        // A minute of play first, as the launched game's own test does: the crowd's first walks are behind it.
        _s.Host.RunFor(60);
        var holds = Enter(state, _s);
        Assert.True(holds(), $"{state}: not entered");
        // A few seconds for what opened to lay itself out; then 600 frames, each second's new texts among them.
        var allocating = new List<string>();
        for (var i = 0; i < 900; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _s.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= 300 && bytes > 0 && allocating.Count < 20) allocating.Add($"frame {i}: {bytes} B");
        }

        Assert.True(holds(), $"{state}: no longer held after the frames counted");
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
        Assert.Empty(_s.Errors);
    }
}
