using System.Text.RegularExpressions;
using Xunit;

namespace Zorvat.Tests.Bundle;

/// <summary>Every text the player sees has a row in the language table, in all four languages.</summary>
public class LanguageTableTests
{
    private static readonly Dictionary<string, System.Text.Json.JsonElement> Rows = Shipped.Map("CfgLanguage");

    public static TheoryData<string, string> DisplayFields => new()
    {
        { "CfgConsumption", "name" }, { "CfgProduct", "name" }, { "CfgFarmland", "name" },
        { "CfgWorkshop", "name" }, { "CfgWorkshop", "desc" }, { "CfgStreetscape", "name" },
        { "CfgShelf", "prefix" }, { "CfgShelf", "name" }, { "CfgDecoration", "name" }, { "CfgFloor", "name" },
        { "CfgWallpaper", "name" }, { "CfgHanging", "name" }, { "CfgGiftBox", "name" },
        { "CfgStore", "name" }, { "CfgStore", "desc" }, { "CfgStore", "display" }, { "CfgStore", "receivedHint" },
        { "CfgRailwayMainLine", "destination" }, { "CfgTask", "name" }, { "CfgTask", "desc" },
        { "CfgTutorial", "talk" }, { "CfgNPC", "name" },
    };

    [Theory]
    [MemberData(nameof(DisplayFields))]
    public void Display_texts_of_the_tables_have_language_rows(string table, string field)
    {
        var texts = Shipped.Rows(table).SelectMany(r =>
            r.GetProperty(field).ValueKind == System.Text.Json.JsonValueKind.Array ? r.Strs(field) : [r.Str(field)]);
        // Empty texts and store descriptions that are plain numbers are not looked up.
        var missing = texts.Where(t => t.Length > 0 && !int.TryParse(t, out _) && !Rows.ContainsKey(t)).Distinct().ToList();
        Assert.True(missing.Count == 0, $"{table}.{field} texts without a language row: {string.Join(" | ", missing)}");
    }

    private static readonly Regex Placeholder = new(@"\{\d+\}");

    [Fact]
    public void Every_row_is_translated_and_keeps_the_placeholders_of_its_source()
    {
        foreach (var (key, row) in Rows)
        {
            var expected = Placeholder.Matches(key).Select(m => m.Value).Order().ToList();
            foreach (var field in new[] { "Chinese", "English", "Japanese" })
            {
                var text = row.Str(field);
                Assert.False(string.IsNullOrWhiteSpace(text) && !string.IsNullOrWhiteSpace(key), $"\"{key}\" has no {field} text");
                Assert.True(expected.SequenceEqual(Placeholder.Matches(text).Select(m => m.Value).Order()),
                    $"\"{key}\" → {field} \"{text}\" changes the placeholders");
                Assert.Equal(key.Contains('\n'), text.Contains('\n'));
            }
        }
    }

    // GetLocalText("...") with a plain string literal, possibly through a qualified name.
    private static readonly Regex LocalTextCall = new(@"GetLocalText\(\s*""((?:[^""\\]|\\.)*)""\s*\)");

    [Fact]
    public void Literal_texts_looked_up_in_the_game_code_have_language_rows()
    {
        var src = Path.Combine(Shipped.RepoRoot, "src", "Game");
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)
                || file.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar)) continue;
            foreach (Match m in LocalTextCall.Matches(File.ReadAllText(file)))
            {
                var text = Regex.Unescape(m.Groups[1].Value);
                if (!Rows.ContainsKey(text)) missing.Add($"{Path.GetRelativePath(src, file)}: \"{m.Groups[1].Value}\"");
            }
        }
        Assert.True(missing.Count == 0,
            "Texts without a language row (add them to tools/ContentTool/Data/Language.tsv and run the content tool):\n"
            + string.Join("\n", missing.Distinct()));
    }
}
