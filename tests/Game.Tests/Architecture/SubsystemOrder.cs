using System.Text.RegularExpressions;

namespace Zorvat.Game.Tests.Architecture;

/// <summary>One subsystem of the game: its folders under src/Game, its namespaces, and the ones it may use.</summary>
public sealed record Subsystem(string Name, string[] Folders, string[] Namespaces);

/// <summary>A use of a subsystem the file's own may not use.</summary>
public sealed record Arrow(string File, string From, string To, string How, string Types)
{
    public override string ToString() => $"{File}: {How}{(Types.Length > 0 ? " (" + Types + ")" : "")}";
}

/// <summary>
/// The game's subsystems in the order they are built, read from the source text: a file uses a subsystem by a
/// `using` line (plain, static or alias) or by a qualified name, whole (`Zorvat.Hud.`, `global::Zorvat.Hud.`) or
/// by the last part of a sibling namespace (`Supermarket.Market`).
/// </summary>
public static partial class SubsystemOrder
{
    public static readonly Subsystem Core = new("Core", ["Core", "UI"], ["Zorvat.Core", "Configs", "Saveables", "Zorvat.GameUI"]);
    public static readonly Subsystem Platform = new("Platform", ["Platform"], ["Zorvat.Platform"]);
    public static readonly Subsystem GameFlow = new("GameFlow", ["Game"], ["Zorvat.GameFlow"]);
    public static readonly Subsystem World = new("World", ["World"], ["Zorvat.World"]);
    public static readonly Subsystem Market = new("Market", ["Market"], ["Zorvat.Supermarket"]);
    public static readonly Subsystem Farm = new("Farm", ["Farm"], ["Zorvat.Farm"]);
    public static readonly Subsystem Railway = new("Railway", ["Railway"], ["Zorvat.Railways"]);
    public static readonly Subsystem Progress = new("Progress", ["Progress"], ["Zorvat.Progress"]);
    public static readonly Subsystem Hud = new("Hud", ["Hud"], ["Zorvat.Hud"]);
    public static readonly Subsystem Composition = new("Composition", ["Composition"], ["Zorvat.Composition"]);

    public static readonly Subsystem[] All = [Core, Platform, GameFlow, World, Market, Farm, Railway, Progress, Hud, Composition];

    /// <summary>What each subsystem may use besides itself. The supermarket, farm and railway do not use each other.</summary>
    public static readonly IReadOnlyDictionary<Subsystem, Subsystem[]> Needs = new Dictionary<Subsystem, Subsystem[]>
    {
        [Core] = [],
        [Platform] = [Core],
        [GameFlow] = [Core, Platform],
        [World] = [Core, Platform, GameFlow],
        [Market] = [Core, Platform, GameFlow, World],
        [Farm] = [Core, Platform, GameFlow, World],
        [Railway] = [Core, Platform, GameFlow, World],
        [Progress] = [Core, Platform, GameFlow, World, Market, Farm, Railway],
        [Hud] = [Core, Platform, GameFlow, World, Market, Farm, Railway, Progress],
        [Composition] = [Core, Platform, GameFlow, World, Market, Farm, Railway, Progress, Hud],
    };

    public static Subsystem? OfFolder(string relativePath)
    {
        var top = relativePath.Replace('\\', '/').Split('/')[0];
        return All.FirstOrDefault(s => s.Folders.Contains(top));
    }

    public static Subsystem? OfNamespace(string ns) =>
        All.FirstOrDefault(s => s.Namespaces.Any(n => ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal)));

    /// <summary>The arrows against the order in <paramref name="files"/> (path relative to src/Game, text).</summary>
    public static List<Arrow> Check(IReadOnlyList<(string Path, string Text)> files) =>
        CheckAgainst(files, static (from, to) => to == from || Needs[from].Contains(to));

    /// <summary>The uses in <paramref name="files"/> that <paramref name="allowed"/> refuses, and every misplaced file.</summary>
    public static List<Arrow> CheckAgainst(IReadOnlyList<(string Path, string Text)> files, Func<Subsystem, Subsystem, bool> allowed)
    {
        var stripped = files.Select(f => (f.Path, Text: Strip(f.Text))).ToList();
        var declared = DeclaredTypes(stripped);
        var arrows = new List<Arrow>();
        foreach (var (path, text) in stripped)
        {
            var from = OfFolder(path);
            var ns = NamespaceRx().Match(text) is { Success: true } m ? m.Groups[1].Value : "";
            if (from == null || OfNamespace(ns) != from)
            {
                arrows.Add(new(path, from?.Name ?? "?", OfNamespace(ns)?.Name ?? "?",
                    $"namespace {(ns.Length == 0 ? "(none)" : ns)} is not its folder's", ""));
                continue;
            }
            foreach (var (to, how) in Uses(text))
            {
                if (allowed(from, to)) continue;
                arrows.Add(new(path, from.Name, to.Name, how, string.Join(", ", TypesOf(to, text, declared))));
            }
        }
        return arrows;
    }

    /// <summary>Every subsystem the text uses, with the line or name that shows it.</summary>
    private static IEnumerable<(Subsystem, string)> Uses(string text)
    {
        foreach (Match u in UsingRx().Matches(text))
        {
            var target = u.Groups["target"].Value.Replace("global::", "");
            if (OfNamespace(target) is { } s) yield return (s, u.Value.Trim());
        }
        var withoutUsings = UsingRx().Replace(text, "");
        var seen = new HashSet<string>();
        foreach (Match q in QualifiedRx().Matches(withoutUsings))
        {
            var name = q.Groups["ns"].Value;
            var full = name.StartsWith("Zorvat.", StringComparison.Ordinal) ? name : "Zorvat." + name;
            if (OfNamespace(full) is { } s && seen.Add(q.Value)) yield return (s, q.Value);
        }
    }

    /// <summary>The types of <paramref name="to"/> that the text names, so a failure says what is used.</summary>
    private static IEnumerable<string> TypesOf(Subsystem to, string text, Dictionary<string, HashSet<Subsystem>> declared)
    {
        return IdentifierRx().Matches(text).Select(m => m.Value).Distinct()
            .Where(id => declared.TryGetValue(id, out var owners) && owners.Contains(to)).Order(StringComparer.Ordinal);
    }

    private static Dictionary<string, HashSet<Subsystem>> DeclaredTypes(List<(string Path, string Text)> files)
    {
        var map = new Dictionary<string, HashSet<Subsystem>>(StringComparer.Ordinal);
        foreach (var (path, text) in files)
        {
            if (OfFolder(path) is not { } s) continue;
            foreach (Match d in DeclarationRx().Matches(text))
            {
                if (!map.TryGetValue(d.Groups[1].Value, out var set)) map[d.Groups[1].Value] = set = [];
                set.Add(s);
            }
        }
        return map;
    }

    /// <summary>The text without comments, strings and characters, so a word there is no use.</summary>
    public static string Strip(string text)
    {
        text = Regex.Replace(text, @"/\*.*?\*/", " ", RegexOptions.Singleline);
        text = Regex.Replace(text, @"//[^\n]*", "");
        text = Regex.Replace(text, "\"\"\".*?\"\"\"", "\"\"", RegexOptions.Singleline);
        text = Regex.Replace(text, "[$]*@\"(?:[^\"]|\"\")*\"", "\"\"");
        text = Regex.Replace(text, "\"(?:\\\\.|[^\"\\\\\\n])*\"", "\"\"");
        return Regex.Replace(text, @"'(?:\\.|[^'\\])'", "' '");
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceRx();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?<target>[\w.:]+)[^;\n]*;", RegexOptions.Multiline)]
    private static partial Regex UsingRx();

    // A namespace name followed by a type: whole, or the last part of one of the game's namespaces, not a member.
    [GeneratedRegex(@"(?<![\w.])(?:global::)?(?<ns>Zorvat\.(?:Core|GameUI|Platform|GameFlow|World|Supermarket|Farm|Railways|Progress|Hud|Composition)|GameUI|Platform|GameFlow|World|Supermarket|Farm|Railways|Progress|Hud|Composition)\.(?<type>[A-Z]\w*)")]
    private static partial Regex QualifiedRx();

    [GeneratedRegex(@"\b[A-Z]\w*")]
    private static partial Regex IdentifierRx();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record|delegate\s+[\w<>?,\s]+?)\s+([A-Z]\w*)")]
    private static partial Regex DeclarationRx();
}
