/*
 * Opens tour screens on a launched FlowScope and inspects what the GUI root then holds. The main
 * test sets the language before it settles and shows the screen, gathers faults from the new log
 * entries and from the labels, and asserts once at the end, so that a failing case lists its
 * faults together. The other two tests look at message boxes, comparing screen rectangles and
 * checking which objects are active.
 */
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Tests.Flow;
using Zorvat.Composition;

namespace Zorvat.Tests.Gui;

/// <summary>
/// Every screen of the tour list, in each of the four languages: opened on a launched game, it shows no
/// untranslated text, no label too long for its box, and logs no missing template or picture.
/// </summary>
public sealed class ScreenTourTests
{
    /// <summary>
    /// A case carries only the screen's name, and the test looks the screen up again through
    /// ScreenTour.Find.
    /// </summary>
    public static TheoryData<string, LanguageMgr.Language> Screens()
    {
        var data = new TheoryData<string, LanguageMgr.Language>();
        foreach (var screen in ScreenTour.Screens)
            foreach (var language in Enum.GetValues<LanguageMgr.Language>())
                data.Add(screen.Name, language);
        return data;
    }

    /// <summary>
    /// These lie outside the ranges of HasHan ('。' is U+3002, '：' is U+FF1A), so they need a check
    /// of their own.
    /// </summary>
    private static readonly char[] FullWidth = { '：', '，', '。', '（', '）', '！', '？' };

    private static bool HasHan(string s) => s.Any(c => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF');

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screen_reads_right_and_fits(string name, LanguageMgr.Language language)
    {
        using var s = new FlowScope();
        LanguageMgr.Instance.Init(language);
        s.Settle();
        // Entries logged during the launch fall before this count and are not blamed on the
        // screen.
        var before = s.Logs.Count;
        ScreenTour.Find(name)!.Show();
        s.Settle(40); // past the opening tweens

        var faults = new List<string>();
        lock (s.Logs)
            foreach (var (level, message) in s.Logs.Skip(before))
                if (level >= LogLevel.Warning && (message.Contains("No template") || message.StartsWith("Missing asset") || message.Contains("not found")))
                    faults.Add("log: " + message);
        foreach (var label in GUIMgr.Instance.root.GameObject.GetComponentsInChildren<Zorvat.Engine.UI.Text>())
        {
            // A hidden, empty or fully transparent label shows the player nothing, so it cannot be
            // at fault.
            if (!label.IsActiveAndEnabled || label.Value.Length == 0 || label.Color.A <= 0) continue;
            var where = $"'{label.Value}' ({label.GameObject.Name})";
            // The chain reports at most one language fault for a label, while the overflow check
            // below stands apart and can add a second.
            if (label.Value.Contains("此处未翻译")) faults.Add("untranslated: " + where);
            else if (language == LanguageMgr.Language.English && HasHan(label.Value)) faults.Add("Chinese in English: " + where);
            else if (language == LanguageMgr.Language.English && label.Value.IndexOfAny(FullWidth) >= 0) faults.Add("full-width punctuation in English: " + where);
            if (label.Overflows) faults.Add("does not fit: " + where);
        }
        Assert.True(faults.Count == 0, $"{name} in {language}:\n" + string.Join("\n", faults.Distinct()));
    }

    [Theory]
    [InlineData("message_not_saved")]
    [InlineData("message_content_broken")]
    [InlineData("message_not_placed")]
    [InlineData("message")]
    public void A_message_box_text_stays_above_its_buttons_in_every_language(string name)
    {
        // One scope serves every language, so each round has to close its box and settle before
        // the next one opens.
        using var s = new FlowScope();
        foreach (var language in Enum.GetValues<LanguageMgr.Language>())
        {
            LanguageMgr.Instance.Init(language);
            ScreenTour.Find(name)!.Show();
            s.Settle(40);
            var box = s.OpenMessages().Last();
            var text = box.message.RectTransform!.ScreenRect;
            // A box shows only some of its buttons, and the hidden ones still have rectangles that
            // would count as overlaps.
            foreach (var button in new[] { box.button, box.yesButton, box.noButton }.Where(b => b.GameObject.ActiveInHierarchy))
                Assert.False(text.Overlaps(button.RectTransform()!.ScreenRect), $"{name} in {language}: the text runs under {button.GameObject.Name}");
            Assert.False(box.message.Overflows, $"{name} in {language}: the text does not fit");
            box.Close();
            s.Settle();
        }
    }

    [Fact]
    public void A_dialog_without_a_title_shows_no_title_ribbon_and_one_with_a_title_does()
    {
        using var s = new FlowScope();
        ScreenTour.Find("quit")!.Open();
        s.Settle();
        var quit = Assert.Single(s.OpenMessages());
        // The ribbon is the parent object of the title, so the test looks at the parent and not at
        // the text.
        Assert.False(quit.title.Transform.Parent!.GameObject.ActiveInHierarchy);

        GUIMgr.Instance.ShowMsgBox("超市里没有空位了", "无法放置");
        s.Settle();
        // The quit dialog is still open here and has to be left out of the search.
        Assert.Contains(s.OpenMessages(), d => d != quit && d.title.Transform.Parent!.GameObject.ActiveInHierarchy);
    }
}
