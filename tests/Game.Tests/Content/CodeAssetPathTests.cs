/*
 * Scans the C# sources as plain text for bundle paths and checks that each one exists under the
 * content root. NamedPaths reads every file twice, first to collect its path constants and then to
 * report whole paths and paths joined from a folder name and a file name. The test first proves
 * that the scan finds a known path, then lists what is missing with file and line.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Zorvat.Tests.Bundle;

/// <summary>Every picture, table and folder that the code itself names is in the bundle.</summary>
public class CodeAssetPathTests
{
    /// <summary>
    /// The brace is excluded so that interpolated strings, whose final path is not known from the
    /// text, do not match.
    /// </summary>
    private static readonly Regex Literal = new("\"(Assets/Game/[^\"{]*)\"", RegexOptions.Compiled);
    /// <summary>
    /// Captures the name being assigned as well as the path, so that later joins can be resolved.
    /// </summary>
    private static readonly Regex Constant = new("(\\w+)\\s*=\\s*\"(Assets/Game/[^\"{]*)\"", RegexOptions.Compiled);
    /// <summary>
    /// Matches a name followed by + "/..." and captures both parts; whether the name stands for a
    /// folder is decided later.
    /// </summary>
    private static readonly Regex Joined = new("(\\w+)\\s*\\+\\s*\"/([^\"{]+)\"", RegexOptions.Compiled);

    /// <summary>The GUI manager's icon folders: property name to resource-path key.</summary>
    private static readonly Dictionary<string, string> GuiFolders = new()
    {
        ["ProductIconsDir"] = "ProductIcons", ["BuildingIconsDir"] = "BuildingIcons", ["WallpapersDir"] = "Wallpapers",
        ["MarketIconsDir"] = "MarketIcons", ["FloorsDir"] = "Floors", ["StoreGiftBagImageDir"] = "StoreGiftBagImages",
        ["HangingsDir"] = "Hangings", ["StoreGeneralIconsDir"] = "StoreGeneralIcons", ["DecorationsIconsDir"] = "DecorationsIcons",
        ["PlayerPortraitIconsDir"] = "PlayerPortraitIcons", ["ShelfIconsDir"] = "ShelfIcons", ["TaskIconsDir"] = "Task",
    };

    private static bool InBundle(string path)
    {
        var full = Path.Combine(Shipped.ContentRoot, path.TrimEnd('/'));
        // A path may name a file in full, a picture without its .png, or a folder. The trailing
        // slash is trimmed above so that appending .png still gives a usable name.
        return File.Exists(full) || File.Exists(full + ".png") || Directory.Exists(full);
    }

    /// <summary>Each path the sources name, with the file and line that names it.</summary>
    public static IEnumerable<(string where, string path)> NamedPaths()
    {
        var src = Path.Combine(Shipped.RepoRoot, "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Skips build output below obj, which holds generated sources.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            // Constants are kept per file, so equal names in two files do not mix. They are
            // collected before the second pass, so a constant may be declared below its use.
            var constants = new Dictionary<string, string>();
            foreach (var line in lines)
                foreach (Match m in Constant.Matches(line)) constants[m.Groups[1].Value] = m.Groups[2].Value.TrimEnd('/');
            for (var i = 0; i < lines.Length; i++)
            {
                // The index starts at 0 and editors count from 1, hence the added one.
                var where = $"{Path.GetRelativePath(Shipped.RepoRoot, file)}:{i + 1}";
                foreach (Match m in Literal.Matches(lines[i]))
                    // Templates are builders, not files.
                    if (!m.Groups[1].Value.StartsWith("Assets/Game/Prefabs/")) yield return (where, m.Groups[1].Value);
                foreach (Match m in Joined.Matches(lines[i]))
                {
                    var name = m.Groups[1].Value;
                    // A constant of the same file wins over a GUI folder, and an unknown name
                    // gives null and is passed over. If Dir is "Assets/Game/Images/UI/", its slash
                    // is trimmed and Dir + "/Bill.png" becomes Assets/Game/Images/UI/Bill.png.
                    string? folder = constants.TryGetValue(name, out var c) ? c
                        : GuiFolders.TryGetValue(name, out var key) ? Shipped.Map("CfgResourcePath")[key].Str("path") : null;
                    if (folder != null && !folder.StartsWith("Assets/Game/Prefabs/")) yield return (where, folder + "/" + m.Groups[2].Value);
                }
            }
        }
    }

    [Fact]
    public void Every_path_named_in_the_code_is_in_the_bundle()
    {
        // Kept as a list because it is walked several times below, and each walk of the iterator
        // would read the sources again.
        var named = NamedPaths().ToList();
        // The scan must find what it looks for, or it proves nothing.
        Assert.Contains(named, n => n.path == "Assets/Game/Images/UI/Bill.png");
        Assert.Contains(named, n => n.path.EndsWith("/Custom.png"));
        // Collects every missing path before failing, so one run shows them together.
        var missing = named.Where(n => !InBundle(n.path)).Select(n => $"{n.where}: {n.path}").ToList();
        Assert.True(missing.Count == 0, "not in the bundle:\n" + string.Join("\n", missing));
    }
}
