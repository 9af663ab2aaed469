/*
 * Checks DisallowMgr at three levels: the exact scan that reports where words lie, the filter that
 * masks those places, and the name check that first folds case, width and spacing. The manager is
 * a singleton, so With loads a new word list into it before each use. The last test loads the
 * shipped word table instead, which needs the content root and the configuration first.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Hud;

namespace Zorvat.Tests.HudTests;

/// <summary>The forbidden-word tree over a small word list of its own.</summary>
public sealed class DisallowTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Relies on Init replacing the previous list: the case with no words expects no match,
    /// although other cases have filled the same instance before.
    /// </summary>
    private static DisallowMgr With(params string[] words)
    {
        var mgr = DisallowMgr.Instance;
        mgr.Init(words);
        return mgr;
    }

    /// <summary>
    /// Each row holds the words, the text and the expected matches as start and length. In the last
    /// row 客服 starts at index 2 with length 2, the scan passes 和 at 4, and 管理员 starts at 5 with
    /// length 3.
    /// </summary>
    public static TheoryData<string[], string, (int, int)[]> Matches => new()
    {
        // The shortest word at a start wins, and the scan goes on right behind it.
        { new[] { "ab", "abc" }, "xabcx", new[] { (1, 2) } },
        // An attempt that fails at one start does not hide a word that starts one unit later.
        { new[] { "bc" }, "abce", new[] { (1, 2) } },
        // Matches never overlap.
        { new[] { "aa" }, "aaa", new[] { (0, 2) } },
        { new[] { "aa" }, "aaaa", new[] { (0, 2), (2, 2) } },
        // A text that ends inside a word holds no match.
        { new[] { "abc" }, "ab", Array.Empty<(int, int)>() },
        { new[] { "abc" }, "", Array.Empty<(int, int)>() },
        { Array.Empty<string>(), "anything", Array.Empty<(int, int)>() },
        // The exact scan tells cases apart.
        { new[] { "gm" }, "GM", Array.Empty<(int, int)>() },
        { new[] { "管理员", "客服" }, "我是客服和管理员", new[] { (2, 2), (5, 3) } },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void The_scan_reports_the_shortest_word_at_each_start_from_left_to_right(string[] words, string text, (int, int)[] expected)
    {
        var mgr = With(words);
        var allowed = mgr.CanUseWord(text, out var found);
        Assert.Equal(expected, found.Select(m => (m.start, m.length)));
        Assert.Equal(expected.Length == 0, allowed);
        // The overload without the list must give the same verdict as the one that reports
        // matches.
        Assert.Equal(allowed, mgr.CanUseWord(text));
    }

    /// <summary>
    /// In the first case "ab" wins over "abc", so only two characters are masked and the "c" stays
    /// readable.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ab", "abc" }, "xabcx", "x**cx")]
    [InlineData(new[] { "bad" }, "bad and bad", "*** and ***")]
    [InlineData(new[] { "bad" }, "fine", "fine")]
    public void Filter_masks_every_unit_of_every_match(string[] words, string text, string expected)
    {
        Assert.Equal(expected, With(words).Filter(text, '*'));
    }

    [Fact]
    public void Replace_keeps_the_length()
    {
        // The arguments are start and count: from index 2, two characters are overwritten, which
        // are "c" and "d".
        Assert.Equal("ab##e", DisallowMgr.Replace("abcde", 2, 2, '#'));
        Assert.Equal("#####", DisallowMgr.Replace("abcde", 0, 5, '#'));
    }

    /// <summary>
    /// The list has "GM" in capitals and "admin" in small letters, and names in either case are
    /// refused, so case must not matter on either side. "管理" passes because it is only the
    /// beginning of a listed word.
    /// </summary>
    [Theory]
    [InlineData("Mia", true)]
    [InlineData("GM", false)]
    [InlineData("gm", false)]
    [InlineData("G M", false)]
    [InlineData("ＧＭ", false)]
    [InlineData("Admin", false)]
    [InlineData("ａｄｍｉｎ01", false)]
    [InlineData("管 理 员", false)]
    [InlineData("管\u200B理员", false)]
    [InlineData("管理", true)]
    public void Names_are_also_checked_with_case_width_and_spaces_folded_away(string name, bool allowed)
    {
        Assert.Equal(allowed, With("GM", "admin", "管理员").IsAllowedName(name));
    }

    [Fact]
    public void The_shipped_table_loads_and_refuses_its_own_words()
    {
        // Order matters: the content root is set, then the tables are loaded from it, and only
        // then can Init without arguments take its words from them.
        Content.Initialize(Zorvat.Tests.Bundle.Shipped.ContentRoot);
        Zorvat.Core.ConfigMgr.Instance.Load();
        var mgr = DisallowMgr.Instance;
        mgr.Init();
        var words = Zorvat.Core.ConfigMgr.Instance.disallows.mDataMap.Keys.ToList();
        Assert.NotEmpty(words);
        // Each word is wrapped in other letters, so it must be found inside a name and not only as
        // the whole name. The word is also the failure message, which shows the entry that got
        // through.
        Assert.All(words, w => Assert.False(mgr.IsAllowedName("x" + w + "y"), w));
    }
}
