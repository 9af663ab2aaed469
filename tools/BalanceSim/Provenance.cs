using System.Security.Cryptography;
using System.Text;

namespace Zorvat.BalanceSim;

/// <summary>
/// What the tables in content/BALANCE.md were made from: a hash of the economy's config tables and of the simulator's
/// own sources. A test compares it with the tree, so tables that no longer match what made them are caught.
/// </summary>
public static class Provenance
{
    public const string Section = "made-from";
    public const string Command = "tools/balance-tables.sh";

    /// <summary>Tables that play no part in the economy: texts, names, sounds, art paths, the tutorial's script.</summary>
    private static readonly HashSet<string> NotEconomy = new(StringComparer.Ordinal)
    {
        "CfgLanguage.json", "CfgTutorial.json", "CfgFemaleName.json", "CfgMaleName.json", "CfgSurname.json",
        "CfgGameAudio.json", "CfgResourcePath.json", "CfgAppID.json", "CfgDisallow.json", "CfgPlayerPortrait.json",
    };

    public static string Hash(string repoRoot)
    {
        var files = Directory.GetFiles(Path.Combine(repoRoot, "content", "Assets", "Game", "Configs"), "*.json")
            .Where(f => !NotEconomy.Contains(Path.GetFileName(f)))
            .Concat(Directory.GetFiles(Path.Combine(repoRoot, "tools", "BalanceSim"), "*.cs"))
            .OrderBy(f => Path.GetRelativePath(repoRoot, f).Replace('\\', '/'), StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var f in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(repoRoot, f).Replace('\\', '/') + "\n"));
            sha.AppendData(Encoding.UTF8.GetBytes(File.ReadAllText(f).ReplaceLineEndings("\n")));
        }
        return Convert.ToHexString(sha.GetHashAndReset())[..16].ToLowerInvariant();
    }

    /// <summary>The section's text as <see cref="Report.Replace"/> writes it.</summary>
    public static string Line(string hash) => $"Made from the economy's tables and the simulator's sources with hash `{hash}`.\n\n";

    /// <summary>The hash recorded in <paramref name="balanceMd"/>, or null when it records none.</summary>
    public static string? Recorded(string balanceMd)
    {
        var open = $"<!-- sim:{Section} -->";
        var a = balanceMd.IndexOf(open, StringComparison.Ordinal);
        if (a < 0) return null;
        var tick = balanceMd.IndexOf('`', a);
        var end = tick < 0 ? -1 : balanceMd.IndexOf('`', tick + 1);
        return end < 0 ? null : balanceMd[(tick + 1)..end];
    }
}
