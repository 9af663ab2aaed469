using System.Globalization;
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Hud;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Core;

/// <summary>Every draw of the game comes from the run's one source, so a run started from a seed replays exactly.</summary>
public sealed class GameRandomTests
{
    /// <summary>
    /// A launch seeded with <paramref name="seed"/> and played for a while on its own: who walks where (customers,
    /// passers-by, cars and their looks) second by second, then a random name, a chest's draw and a free bag's multiple.
    /// </summary>
    private static List<string> Play(int seed)
    {
        using var s = new FlowScope(launch: false);
        GameRandom.Seed(seed);
        s.Launch();
        var trace = new List<string>();
        for (var second = 0; second < 20; second++)
        {
            s.Host.RunFor(1);
            var moving = GameObject.FindObjectsOfType<Consumer>().Select(c => c.GameObject)
                .Concat(GameObject.FindObjectsOfType<Walker>().Select(w => w.GameObject))
                .Concat(GameObject.FindObjectsOfType<SedanCar>().Select(c => c.GameObject))
                .Where(g => g.ActiveInHierarchy)
                .Select(g => g.Name + " " + Where(g) + " " + (g.GetComponentInChildren<SpriteRenderer>()?.Sprite?.Name ?? ""))
                .Order(StringComparer.Ordinal);
            trace.Add(second + ": " + string.Join(" | ", moving));
        }
        trace.Add(NameCenter.GetRandomName(isMale: true) + " " + NameCenter.GetRandomName(isMale: false));
        trace.Add(TaskMgr.Instance.drawIndex(1000).ToString(CultureInfo.InvariantCulture));
        trace.Add(StoreMgr.Instance.Rng.Next().ToString(CultureInfo.InvariantCulture));
        return trace;
    }

    private static string Where(GameObject g)
    {
        var iso = g.GetComponent<Zorvat.World.IsometricObject>();
        var p = iso != null ? iso.position : g.Transform.Position;
        return string.Create(CultureInfo.InvariantCulture, $"{p.X:0.###},{p.Y:0.###}");
    }

    [Fact]
    public void A_seeded_run_replays_every_draw_and_another_seed_plays_another_run()
    {
        var first = Play(11);
        Assert.Contains(first, line => line.Contains('|', StringComparison.Ordinal));
        Assert.Equal(first, Play(11));
        Assert.NotEqual(first, Play(12));
    }
}
