using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Text;

/// <summary>
/// Every text the game shows has a row in the language table, and the row gives it in each of the four languages,
/// so no language plays with a blank label. The texts: the tables' display texts (as the content tool collects
/// them), the code's text keys (its constant Simplified Chinese texts and the literal ones it localises) and every localised label of every GUI template.
/// </summary>
public sealed class EveryLanguageTests
{
    private static string Repo([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    private static bool HasHan(string s) => s.Any(c => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF');

    /// <summary>The code's constant texts in Simplified Chinese, the keys it hands the language system.</summary>
    private static IEnumerable<(string Where, string Text)> CodeKeys() =>
        typeof(GameMgr).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            // The prefix that marks a missing translation is shown only with the missing text.
            .Where(f => f.Name != nameof(LanguageMgr.UntranslatedPrefix))
            .Select(f => (Where: f.DeclaringType!.Name + "." + f.Name, Text: (string)f.GetRawConstantValue()!))
            .Where(k => HasHan(k.Text));

    // The calls that hand their first argument, a literal Simplified Chinese text, to the language system.
    private static readonly System.Text.RegularExpressions.Regex LocalisedCall = new(
        @"\b(?:L|Text|GetLocalText|Fmt|SetText|Ask|ShowMsgBox|OfferStore)\(""((?:[^""\\]|\\.)*)""");

    /// <summary>The literal texts the code hands the language system where it shows them.</summary>
    private static IEnumerable<(string Where, string Text)> CodeLiterals() =>
        Directory.EnumerateFiles(Path.Combine(Repo(), "src", "Game"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => LocalisedCall.Matches(File.ReadAllText(f))
                .Select(m => (Where: Path.GetFileName(f), Text: System.Text.RegularExpressions.Regex.Unescape(m.Groups[1].Value))))
            .Where(k => HasHan(k.Text));

    [Fact]
    public void Every_language_has_every_text_the_game_shows()
    {
        using var s = new FlowScope();
        var shown = new List<(string Where, string Text)>();

        var data = ContentTool.Program.DataDir(Repo());
        var tables = ContentTool.Tables.Build(data, ContentTool.DataFiles.ReadLanguage(Path.Combine(data, "Language.tsv")));
        shown.AddRange(ContentTool.DisplayTexts.Collect(tables).Select(t => ("tables", t)));
        shown.AddRange(CodeKeys());
        shown.AddRange(CodeLiterals());
        foreach (var name in GuiTemplates.Names.Where(GuiTemplates.HasOwnBuilder))
        {
            var copy = GuiTemplates.Build(name);
            shown.AddRange(copy.GetComponentsInChildren<TextLocalizer>(true).Where(l => HasHan(l.text)).Select(l => (name, l.text)));
            GameObject.Destroy(copy);
        }
        s.Settle();
        Assert.NotEmpty(shown);

        var rows = ConfigMgr.Instance.languages.mDataMap;
        var faults = new List<string>();
        foreach (var (where, text) in shown.DistinctBy(k => k.Text))
        {
            if (!rows.TryGetValue(text, out var row)) { faults.Add($"no row: \"{text}\" ({where})"); continue; }
            foreach (var (language, value) in new[] { ("Traditional Chinese", row.Chinese), ("English", row.English), ("Japanese", row.Japanese) })
                if (string.IsNullOrWhiteSpace(value)) faults.Add($"blank in {language}: \"{text}\" ({where})");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
