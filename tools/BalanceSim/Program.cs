using System.Globalization;
using System.Text;
using Zorvat.Engine;

namespace Zorvat.BalanceSim;

/// <summary>
/// Plays the game's own logic headless with seeded player policies and prints, per level, when it was reached,
/// the purse, what was bought, and where experience, coins and materials came from. Usage:
///   dotnet run --project tools/BalanceSim -c Release [-- --policy attentive|saver|casual|greedy|all] [--bills] [--hours N]
///       [--seed N] [--content DIR] [--overlay DIR] [--save-to FILE]
/// --bills lets the player spend bills where a panel offers them for missing materials.
///   dotnet run --project tools/BalanceSim -c Release -- --replace FILE --section NAME --from TABLES
/// --overlay lays a folder of other tables over the bundle (Assets/Game/Configs/...), to measure them.
/// --save-to keeps the last run's store (settings.json) there: a returning player's save for bench/start-time.sh.
/// --replace puts the text of TABLES between the markers of the section in FILE (content/BALANCE.md).
///   dotnet run --project tools/BalanceSim -c Release -- --stamp FILE
/// --stamp records in FILE the hash of the tables and the simulator's sources that its tables were made from.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (Arg(args, "--stamp") is { } stamped)
        {
            // Records what the tables were made from: run from the repository's top.
            Report.Replace(stamped, Provenance.Section, Provenance.Line(Provenance.Hash(Directory.GetCurrentDirectory())));
            return 0;
        }
        if (Arg(args, "--replace") is { } file)
        {
            Report.Replace(file, Arg(args, "--section") ?? "tables", File.ReadAllText(Arg(args, "--from") ?? throw new ArgumentException("--from")));
            return 0;
        }
        var content = Arg(args, "--content") ?? Content.Locate();
        if (content == null)
        {
            Console.Error.WriteLine("The content bundle was not found: pass --content <dir>.");
            return 2;
        }
        var seed = int.Parse(Arg(args, "--seed") ?? "1", CultureInfo.InvariantCulture);
        var which = Arg(args, "--policy") ?? "all";
        var hoursArg = Arg(args, "--hours");
        var bills = args.Contains("--bills");
        var sb = new StringBuilder();
        foreach (var policy in Enum.GetValues<Policy>())
        {
            if (which != "all" && !string.Equals(which, policy.ToString(), StringComparison.OrdinalIgnoreCase)) continue;
            var hours = hoursArg != null ? double.Parse(hoursArg, CultureInfo.InvariantCulture) : DefaultHours(policy);
            var started = DateTime.UtcNow;
            var result = Simulate(content, policy, TimeSpan.FromHours(hours), seed, overlay: Arg(args, "--overlay"), saveTo: Arg(args, "--save-to"), bills: bills);
            Report.Write(sb, policy, hours, result);
            Console.Error.WriteLine($"{policy}: {hours} h of play in {(DateTime.UtcNow - started).TotalSeconds:0} s");
        }
        Console.Write(sb.ToString());
        return 0;
    }

    public static double DefaultHours(Policy p) => p == Policy.Casual ? 72 : 10;

    /// <summary>One seeded run of a policy over <paramref name="horizon"/> of game time.</summary>
    public static Player Simulate(string content, Policy policy, TimeSpan horizon, int seed = 1, int stopLevel = 31, string? overlay = null,
        string? saveTo = null, bool bills = false)
    {
        using var game = new SimGame(content, overlay);
        var player = new Player(game, policy, seed, bills);
        player.Run(horizon, stopLevel);
        if (saveTo != null) game.KeepSave(saveTo);
        return player;
    }

    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
