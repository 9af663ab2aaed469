/*
 * Checks the game sources against the subsystem order, working on file text rather than compiled
 * types. GameFiles reads the sources and SubsystemOrder.Check returns the forbidden uses as
 * arrows, which must be none. A second test looks for cycles, both in the declared needs and in
 * the graph DrawnArrows builds from the sources. The remaining tests feed the checker small
 * invented files, to show that it catches a planted arrow and ignores harmless words.
 */
using Xunit;
using Zorvat.Tests.Bundle;

namespace Zorvat.Game.Tests.Architecture;

public class SubsystemOrderTests
{
    private static readonly string Source = Path.Combine(Shipped.RepoRoot, "src", "Game");

    /// <summary>
    /// Paths are made relative with forward slashes before filtering, so the obj/ and bin/ prefixes
    /// match on Windows too; only those two folders directly under Source are skipped. The ordinal
    /// sort keeps the report in the same order on every machine.
    /// </summary>
    private static List<(string Path, string Text)> GameFiles() =>
        Directory.EnumerateFiles(Source, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Source, f).Replace('\\', '/'))
            .Where(p => !p.StartsWith("obj/", StringComparison.Ordinal) && !p.StartsWith("bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(p => (p, File.ReadAllText(Path.Combine(Source, p))))
            .ToList();

    [Fact]
    public void EveryFileUsesOnlyTheSubsystemsItsOwnNeeds()
    {
        var files = GameFiles();
        // Without this an empty file list would yield no arrows and the test would pass having
        // checked nothing.
        Assert.NotEmpty(files);
        var arrows = SubsystemOrder.Check(files);
        // Arrows are grouped by their pair of subsystems, so a failure prints one heading such as
        // "World -> Hud:" with each offending use indented below it.
        var report = string.Join("\n", arrows.GroupBy(a => $"{a.From} -> {a.To}").OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => $"{g.Key}:\n" + string.Join("\n", g.Select(a => "    " + a))));
        Assert.True(arrows.Count == 0, "Arrows against the order of the subsystems:\n" + report);
    }

    [Fact]
    public void TheSubsystemsGraphHasNoCycle()
    {
        // The order itself, and the arrows the files really draw.
        Assert.Null(FindCycle(SubsystemOrder.Needs.ToDictionary(kv => kv.Key, kv => kv.Value.AsEnumerable())));
        var drawn = DrawnArrows(GameFiles());
        var cycle = FindCycle(drawn);
        // The message is built even when the test passes, so it has to cope with a null cycle.
        Assert.True(cycle == null, "The subsystems form a cycle: " + string.Join(" -> ", cycle?.Select(s => s.Name) ?? []));
    }

    /// <summary>
    /// Each row reaches a subsystem by a different spelling: plain using, using static, alias, full
    /// name, global:: name, and names relative to the enclosing Zorvat namespace. The last row
    /// reaches nothing by use; its namespace simply belongs to another folder. Folder and namespace
    /// can differ, as Market/ holds Zorvat.Supermarket.
    /// </summary>
    public static TheoryData<string, string, string, string> PlantedFiles => new()
    {
        // path, text, the subsystem it reaches, the type or line the failure names
        { "World/Bad.cs", "using Zorvat.Supermarket;\nnamespace Zorvat.World;\nclass Bad { object x = Shelf.Make(); }", "Market", "Shelf" },
        { "World/Bad.cs", "using static Zorvat.Farm.FarmlandMgr;\nnamespace Zorvat.World;\nclass Bad { }", "Farm", "using static Zorvat.Farm.FarmlandMgr;" },
        { "Game/Bad.cs", "using Board = Zorvat.Hud.MainUI;\nnamespace Zorvat.GameFlow;\nclass Bad { }", "Hud", "MainUI" },
        { "Core/Bad.cs", "namespace Zorvat.Core;\nclass Bad { void F() => Zorvat.World.CameraMgr.Instance.Go(); }", "World", "CameraMgr" },
        { "Platform/Bad.cs", "namespace Zorvat.Platform;\nclass Bad { void F() => global::Zorvat.GameFlow.GameMgr.Instance.Go(); }", "GameFlow", "GameMgr" },
        { "Market/Bad.cs", "namespace Zorvat.Supermarket;\nclass Bad { void F() => Farm.FarmlandMgr.Instance.Go(); }", "Farm", "FarmlandMgr" },
        { "Farm/Bad.cs", "namespace Zorvat.Farm;\nclass Bad { void F() => Supermarket.Market.Instance.Go(); }", "Market", "Market" },
        { "Railway/Bad.cs", "namespace Zorvat.Supermarket;\nclass Bad { }", "Market", "namespace Zorvat.Supermarket is not its folder's" },
    };

    [Theory]
    [MemberData(nameof(PlantedFiles))]
    public void APlantedArrowIsCaughtWithItsFileAndType(string path, string text, string to, string named)
    {
        // The planted file comes with small files declaring the types the rows refer to.
        var files = new List<(string, string)>
        {
            (path, text),
            ("Market/Shelf.cs", "namespace Zorvat.Supermarket;\npublic class Shelf { }"),
            ("Farm/FarmlandMgr.cs", "namespace Zorvat.Farm;\npublic class FarmlandMgr { }"),
            ("Hud/MainUI.cs", "namespace Zorvat.Hud;\npublic class MainUI { }"),
            ("World/CameraMgr.cs", "namespace Zorvat.World;\npublic class CameraMgr { }"),
            ("Game/GameMgr.cs", "namespace Zorvat.GameFlow;\npublic class GameMgr { }"),
            ("Market/Market.cs", "namespace Zorvat.Supermarket;\npublic class Market { }"),
        };
        // Exactly one arrow: the helper files must draw none, and a using together with a use of
        // its type, as in the first row, must count once.
        var arrow = Assert.Single(SubsystemOrder.Check(files));
        Assert.Equal(path, arrow.File);
        Assert.Equal(to, arrow.To);
        Assert.Contains(named, arrow.ToString());
    }

    [Fact]
    public void WordsInCommentsAndStringsAndAllowedArrowsAreNoArrows()
    {
        // The forbidden names stand only in comments, in plain and verbatim strings, and in the
        // member access this.Hud. The usings that are real code are allowed ones, including those
        // of Composition.
        var files = new List<(string, string)>
        {
            ("World/Fine.cs", "using Zorvat.GameFlow;\nusing Zorvat.Engine;\nnamespace Zorvat.World;\n" +
                "// Zorvat.Hud.MainUI is told by an event\n/* using Zorvat.Farm; */\n" +
                "class Fine { string s = \"Supermarket.Market\"; string v = @\"Farm.FarmlandMgr\"; object w = this.Hud.Show; }"),
            ("Composition/Root.cs", "using Zorvat.Hud;\nusing Zorvat.Farm;\nnamespace Zorvat.Composition;\nclass Root { }"),
        };
        Assert.Empty(SubsystemOrder.Check(files));
    }

    private static Dictionary<Subsystem, IEnumerable<Subsystem>> DrawnArrows(List<(string Path, string Text)> files)
    {
        // Every use, allowed or not: check the whole graph with an order that forbids nothing.
        var graph = SubsystemOrder.All.ToDictionary(s => s, _ => new HashSet<Subsystem>());
        // Arrow ends that match no known subsystem are dropped, and so are arrows from a subsystem
        // to itself, which FindCycle would report as a cycle of one.
        foreach (var arrow in SubsystemOrder.CheckAgainst(files, static (_, _) => false))
            if (SubsystemOrder.All.FirstOrDefault(s => s.Name == arrow.From) is { } from
                && SubsystemOrder.All.FirstOrDefault(s => s.Name == arrow.To) is { } to && from != to)
                graph[from].Add(to);
        return graph.ToDictionary(kv => kv.Key, kv => kv.Value.AsEnumerable());
    }

    /// <summary>A cycle of the graph as its subsystems in order, the first again at the end; null for none.</summary>
    private static List<Subsystem>? FindCycle(Dictionary<Subsystem, IEnumerable<Subsystem>> graph)
    {
        // Depth-first search marks: 0 or absent is unvisited, 1 is on the current path, 2 is
        // finished without finding a cycle.
        var state = new Dictionary<Subsystem, int>();
        var path = new List<Subsystem>();
        List<Subsystem>? Visit(Subsystem s)
        {
            state[s] = 1;
            path.Add(s);
            foreach (var next in graph.GetValueOrDefault(s) ?? [])
            {
                // Meeting a node on the current path closes a cycle. With path A, B, C and next B,
                // the lead-in A is skipped and the result is B, C, B.
                if (state.GetValueOrDefault(next) == 1) return [.. path.SkipWhile(p => p != next), next];
                if (state.GetValueOrDefault(next) == 0 && Visit(next) is { } found) return found;
            }
            path.RemoveAt(path.Count - 1);
            // Finished nodes are not searched again, so shared dependencies cost one visit.
            state[s] = 2;
            return null;
        }
        // Each unvisited key starts a search, because a cycle need not be reachable from the first
        // one.
        foreach (var s in graph.Keys)
            if (state.GetValueOrDefault(s) == 0 && Visit(s) is { } cycle) return cycle;
        return null;
    }
}
