/*
 * Generates the tables afresh and compares them with the committed folder in both directions, so
 * an edited, absent or leftover table fails the test.
 */
using Xunit;

namespace Zorvat.Tests.Bundle;

/// <summary>The config tables under content/ are what the content tool writes from its sources in the tree.</summary>
public class GeneratedTablesTests
{
    [Fact]
    public void The_committed_tables_are_the_content_tools_output()
    {
        var root = Shipped.RepoRoot;
        var made = ContentTool.Program.Generate(ContentTool.Program.DataDir(root), out var missing);
        Assert.Empty(missing);
        var folder = ContentTool.Program.TablesDir(root);

        // The match is on exact text, so a changed space or line ending is enough; File.Exists
        // goes first because ReadAllText throws on an absent file.
        var stale = made.Where(t => !File.Exists(Path.Combine(folder, t.File)) || File.ReadAllText(Path.Combine(folder, t.File)) != t.Text)
            .Select(t => t.File).ToList();
        var strays = Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).Except(made.Select(t => t.File)).ToList();
        Assert.True(stale.Count == 0 && strays.Count == 0,
            "The tables differ from the content tool's output (run `dotnet run --project tools/ContentTool` and commit the result). " +
            $"Differing: {string.Join(", ", stale)}; not written by the tool: {string.Join(", ", strays)}.");
    }
}
