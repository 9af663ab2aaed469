/*
 * Compares the hash recorded in content/BALANCE.md with one computed from the working tree, so a
 * change to the hashed inputs fails until the document is made again.
 */
using System.Runtime.CompilerServices;
using Xunit;
using Zorvat.BalanceSim;

namespace Zorvat.Tests.Bundle;

/// <summary>The simulator's tables in content/BALANCE.md were made from the tables and the simulator in the tree.</summary>
public class BalanceTablesStaleTests
{
    /// <summary>
    /// Three steps up from this file's folder is the repository root.
    /// </summary>
    private static string Repo([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    [Fact]
    public void The_balance_tables_were_made_from_the_tables_and_simulator_in_the_tree()
    {
        var doc = File.ReadAllText(Path.Combine(Repo(), "content", "BALANCE.md"));
        // Without a recorded hash this is null, which fails the comparison and prints as
        // "nothing".
        var recorded = Provenance.Recorded(doc);
        Assert.True(recorded == Provenance.Hash(Repo()),
            $"content/BALANCE.md is stale for the economy's tables or the simulator (recorded {recorded ?? "nothing"}): run `{Provenance.Command}` and commit the result.");
    }
}
