using System.Numerics;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.Progress;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Monkey;

/// <summary>
/// A seeded random player on the real main scene: taps, drags, the wheel, the back key, focus changes, clock
/// jumps, and quitting and relaunching on the same store. It fails on any exception, any error line the game
/// does not log by design, any negative count and any record that a save and its reload do not agree on.
/// ZORVAT_MONKEY_SEED and ZORVAT_MONKEY_ACTIONS run it longer (tools/soak.sh).
/// </summary>
public sealed class MonkeyTests
{
    private readonly ITestOutputHelper _out;
    public MonkeyTests(ITestOutputHelper output) => _out = output;

    /// <summary>Error lines the game writes on purpose while a random player pokes at it.</summary>
    private static readonly Regex[] ExpectedErrors =
    {
        new("^Tovan "),                         // the platform's trace lines
        new("^Content update failed"),           // no patch server on a test machine
        new("^Updating is failed"),
    };

    // When the player was last here and for how long: a relaunch rewrites them by design. Every launch also
    // counts a login in the task counters (the tasks themselves count one a day).
    // Red dots that their checks light again a second after the launch are left out too.
    private static readonly Regex LaunchStamps = new("\"(lastActiveTime|lastGameDuration|markedRedPointNames)\":(\"[^\"]*\"|[-0-9.eE]+),?");

    public static TheoryData<int> Seeds => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_random_player_breaks_nothing(int seed)
    {
        var envSeed = Environment.GetEnvironmentVariable("ZORVAT_MONKEY_SEED");
        if (int.TryParse(envSeed, out var s)) seed = s + seed - 1;
        var actions = int.TryParse(Environment.GetEnvironmentVariable("ZORVAT_MONKEY_ACTIONS"), out var a) ? a : 1500;
        _out.WriteLine($"monkey seed {seed}, {actions} actions");
        try
        {
            var visited = Run(seed, actions);
            _out.WriteLine("screens visited: " + string.Join(", ", visited.OrderBy(v => v)));
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"monkey seed {seed} failed: {e.Message}", e);
        }
    }

    private static HashSet<string> Run(int seed, int actions)
    {
        var rng = new Random(seed);
        var visited = new HashSet<string>();
        using var scope = new FlowScope();
        var errorsSeen = 0;
        for (var i = 0; i < actions; i++)
        {
            var w = scope.Backend.ScreenWidth;
            var h = scope.Backend.ScreenHeight;
            Vector2 At() => new(rng.Next(w), rng.Next(h));
            switch (rng.Next(100))
            {
                case < 25: scope.Tap(At()); break;
                case < 45: scope.Tap(AButton(rng) ?? At()); break;
                case < 60: scope.Drag(At(), At(), rng.Next(3, 20)); break;
                case < 68:
                    scope.Backend.MousePosition = At();
                    scope.Backend.WheelDelta = rng.Next(2) == 0 ? 1 : -1;
                    scope.Host.Step();
                    scope.Backend.WheelDelta = 0;
                    break;
                case < 74: scope.BackKey(); break;
                case < 77:
                    scope.Backend.IsFocused = false;
                    for (var f = rng.Next(1, 30); f > 0; f--) scope.Host.Step();
                    scope.Backend.IsFocused = true;
                    break;
                case < 80: scope.Clock.WallOffset += TimeSpan.FromMinutes(rng.Next(1, 600)); break;
                case < 81: Relaunch(scope); break;
                default:
                    for (var f = rng.Next(1, 90); f > 0; f--) scope.Host.Step(rng.Next(10) == 0 ? 0.5 : 1.0 / 60);
                    break;
            }
            scope.Host.Step();
            errorsSeen = CheckLog(scope, errorsSeen, i);
            CheckCounts(i);
            foreach (var panel in scope.OpenPanels) visited.Add(panel.GetType().Name);
            foreach (var message in scope.OpenMessages()) visited.Add(message.GetType().Name);
        }
        Relaunch(scope);
        CheckLog(scope, errorsSeen, actions);
        return visited;
    }

    /// <summary>The centre of a button on screen, as a player aims at what they see.</summary>
    private static Vector2? AButton(Random rng)
    {
        var buttons = GameObject.FindObjectsOfType<Zorvat.Engine.UI.Button>()
            .Where(b => b.GameObject.ActiveInHierarchy && b.Interactable && b.Transform is Zorvat.Engine.UI.RectTransform)
            .ToList();
        if (buttons.Count == 0) return null;
        return ((Zorvat.Engine.UI.RectTransform)buttons[rng.Next(buttons.Count)].Transform).ScreenRect.Center;
    }

    /// <summary>Quits and starts again on the same store; every record must read back as it was written.</summary>
    /// <remarks>A relaunch on a later day than the last launch counts a new day's login and resets the dailies, and one with store rewards still to show puts them in, as they should: those relaunches are not compared.</remarks>
    private static void Relaunch(FlowScope scope)
    {
        SaveMgr.Instance.ForceSave();
        var before = Records();
        var sameDay = scope.Clock.LocalNow.Date == (scope.NextClockStart ?? new ManualClock().LocalNow).Date;
        // A store buy quit over its reward dialog is put in at the next launch, as it should be: not compared.
        var rewardsWaiting = Zorvat.Hud.StoreMgr.Instance.rewards.Count > 0;
        // So is an offline sale stored before its hand-over: the next launch hands it to the takings.
        rewardsWaiting |= Zorvat.Supermarket.ShelfMgr.Instance.offlineRewards != null;
        scope.NextClockStart = scope.Clock.LocalNow;
        scope.Restart();
        SaveMgr.Instance.ForceSave();
        if (!sameDay || rewardsWaiting) return;
        var after = Records();
        foreach (var (name, json) in before)
            if (after.TryGetValue(name, out var again) && again != json)
                throw new InvalidOperationException($"{name} reads back differently after a relaunch:\n{json}\n{again}");
    }

    private static Dictionary<string, string> Records()
    {
        var map = new Dictionary<string, string>();
        var key = SaveMgr.Instance.GetKey();
        foreach (var (_, type) in SaveMgr.Instance.saveables)
        {
            var stored = KeyValueStore.GetString(SaveCipher.Encrypt(type.Name, key), "");
            if (stored.Length > 0) map[type.Name] = Normalise(type.Name, SaveCipher.Decrypt(stored, key));
        }
        return map;
    }

    /// <summary>Leaves out what a launch itself changes by design: its time stamps and the login counters.</summary>
    private static string Normalise(string record, string json)
    {
        json = LaunchStamps.Replace(json, "");
        if (record != nameof(Saveables.TaskItems)) return json;
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        var login = ((int)TaskOpera.Login).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var counters in new[] { "countStore", "dailyCountStore" })
            (node[counters] as System.Text.Json.Nodes.JsonObject)?.Remove(login);
        return node.ToJsonString();
    }

    private static int CheckLog(FlowScope scope, int seen, int action)
    {
        List<string> errors;
        lock (scope.Logs) errors = scope.Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        for (var i = seen; i < errors.Count; i++)
            if (!ExpectedErrors.Any(r => r.IsMatch(errors[i])))
                throw new InvalidOperationException($"error at action {action}: {errors[i]}");
        return errors.Count;
    }

    private static void CheckCounts(int action)
    {
        foreach (var (id, n) in Warehouse.Instance.products)
            if (n < 0) throw new InvalidOperationException($"item {id} counts {n} at action {action}");
        if (GameMgr.Instance.level < 1) throw new InvalidOperationException($"level {GameMgr.Instance.level} at action {action}");
    }
}
