using System.Reflection;
using System.Text.RegularExpressions;
using Xunit;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Tests.Flow;
using EngineObject = Zorvat.Engine.GameObject;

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

    // A plain string literal handed to the language system where it is shown: GetLocalText("...") (possibly through a
    // qualified name) and the helpers that look their first argument up (L, Text, Fmt, SetText, the message boxes, the
    // store's shortage offer).
    private static readonly Regex LocalTextCall =
        new(@"\b(GetLocalText|L|Text|Fmt|SetText|Ask|ShowMsgBox|OfferStore)\(\s*""((?:[^""\\]|\\.)*)""\s*[,)]");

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
                var text = Regex.Unescape(m.Groups[2].Value);
                // The helpers' names are common words: only their Simplified Chinese texts are lookups.
                if (m.Groups[1].Value != "GetLocalText" && !HasHan(text)) continue;
                if (!Rows.ContainsKey(text)) missing.Add($"{Path.GetRelativePath(src, file)}: \"{m.Groups[2].Value}\"");
            }
        }
        Assert.True(missing.Count == 0,
            "Texts without a language row (add them to tools/ContentTool/Data/Language.tsv and run the content tool):\n"
            + string.Join("\n", missing.Distinct()));
    }

    private static bool HasHan(string s) => s.Any(c => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF');

    /// <summary>
    /// The code's text keys (its constant Simplified Chinese texts) and the localised labels of every GUI template
    /// have rows; with the rows all translated, every language has every text the game shows. The screen tour alone
    /// cannot tell: it skips empty labels, so a blank translation passes it.
    /// </summary>
    [Fact]
    public void The_codes_text_keys_and_every_templates_labels_have_language_rows()
    {
        using var s = new FlowScope();
        var keys = typeof(GameMgr).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            // The mark of a missing translation is shown only beside the missing text.
            .Where(f => f.Name != nameof(LanguageMgr.UntranslatedPrefix))
            .Select(f => (Where: f.DeclaringType!.Name + "." + f.Name, Text: (string)f.GetRawConstantValue()!))
            .Where(k => HasHan(k.Text))
            .ToList();
        Assert.NotEmpty(keys);
        foreach (var name in GuiTemplates.Names.Where(GuiTemplates.HasOwnBuilder))
        {
            var copy = GuiTemplates.Build(name);
            keys.AddRange(copy.GetComponentsInChildren<TextLocalizer>(true).Where(l => HasHan(l.text)).Select(l => (name, l.text)));
            EngineObject.Destroy(copy);
        }
        s.Settle();
        var missing = keys.Where(k => !Rows.ContainsKey(k.Text)).Select(k => $"{k.Where}: \"{k.Text}\"").Distinct().ToList();
        Assert.True(missing.Count == 0,
            "Texts without a language row (add them to tools/ContentTool/Data/Language.tsv and run the content tool):\n"
            + string.Join("\n", missing));
    }
}
