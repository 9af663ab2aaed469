/*
 * Builds the title screen in a headless engine host and checks its toggle, tips, pages, link row
 * and start button, along with the background fit and the agreement dialog. KeyValueStore and
 * LanguageMgr are shared by the whole process, so the constructor opens a settings file in a fresh
 * temporary folder, and the tests that show text set the language before building anything. Open
 * does this in the needed order: language, stored choice, Cover.Build, then one host step. The
 * tests then act on the returned cover and read the result from its fields or from the store.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.Hud;

namespace Zorvat.Tests.HudTests;

/// <summary>The title screen's agreement toggle, its pages and tip banner, the background fit and the agreement dialog.</summary>
public sealed class CoverTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zorvat-cover-").FullName;
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public CoverTests()
    {
        // The store is static and may still be open from another test, so it is closed before
        // being pointed at this test's own file.
        KeyValueStore.Close();
        KeyValueStore.Open(Path.Combine(_dir, "settings.json"));
        Content.Initialize(Zorvat.Tests.Bundle.Shipped.ContentRoot);
    }

    public void Dispose()
    {
        // The order matters: the host goes first, then the store is closed, and only then is the
        // folder that holds its settings file deleted.
        _host.Dispose();
        KeyValueStore.Close();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A null stored value leaves the key absent, which is a different case from a stored 0. Both
    /// inputs have to be in place before Build, because the toggle's starting state depends on
    /// them.
    /// </summary>
    private Cover Open(LanguageMgr.Language language, int? stored)
    {
        LanguageMgr.Instance.Init(language);
        if (stored is { } v) KeyValueStore.SetInt(Cover.AgreementKey, v);
        var cover = Cover.Build();
        _host.Step();
        return cover;
    }

    /// <summary>
    /// Only Simplified Chinese with a stored 0 starts unticked. A stored 0 is overruled in the
    /// other languages, and a missing key counts as ticked.
    /// </summary>
    [Theory]
    [InlineData(LanguageMgr.Language.English, 0, true)]
    [InlineData(LanguageMgr.Language.TraditionalChinese, 0, true)]
    [InlineData(LanguageMgr.Language.Japanese, null, true)]
    [InlineData(LanguageMgr.Language.SimplifiedChinese, null, true)]
    [InlineData(LanguageMgr.Language.SimplifiedChinese, 1, true)]
    [InlineData(LanguageMgr.Language.SimplifiedChinese, 0, false)]
    public void The_toggle_starts_from_the_language_and_the_stored_choice(LanguageMgr.Language language, int? stored, bool on)
    {
        var cover = Open(language, stored);
        Assert.Equal(on, cover.toggle!.IsOn);
        Assert.False(cover.DoesNeedShowAgreements());
        // Nothing reminds the player at start, whatever the toggle shows.
        Assert.False(cover.tips!.GameObject.ActiveSelf);
        Assert.False(cover.loadingText!.ActiveSelf);
        Assert.True(cover.startButton!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(LanguageMgr.Language.English, true)]
    [InlineData(LanguageMgr.Language.SimplifiedChinese, false)]
    public void Unticked_in_Chinese_the_toggle_is_ticked_in_another_language_chosen_after_the_title_wakes(LanguageMgr.Language language, bool on)
    {
        // As the boot runs it: the title screen wakes before the stored language is read.
        KeyValueStore.SetInt(Cover.AgreementKey, 0);
        KeyValueStore.SetInt(LanguageMgr.LanguageKey, (int)language);
        // The singleton keeps its state between tests, so it is put back by hand to a state that
        // is not yet initialised. The title is therefore built with Simplified Chinese current,
        // even in the case where English is the stored language.
        LanguageMgr.Instance.CurLanguage = LanguageMgr.Language.SimplifiedChinese;
        LanguageMgr.Instance.Inited = false;
        var cover = Cover.Build();
        _host.Step();
        LanguageMgr.Instance.Init();
        cover.FadeOut();
        _host.Step();
        // The stored choice is 0 in both cases, so only the language differs: English ends ticked,
        // Simplified Chinese stays unticked.
        Assert.Equal(on, cover.toggle!.IsOn);
    }

    [Fact]
    public void Turning_the_toggle_off_and_on_stores_each_choice_and_off_shows_the_tip_once()
    {
        // With nothing stored the toggle starts ticked, so setting it to false below is a real
        // change.
        var cover = Open(LanguageMgr.Language.SimplifiedChinese, null);

        cover.toggle!.IsOn = false;
        // The fallback of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, KeyValueStore.GetInt(Cover.AgreementKey, -1));
        Assert.True(cover.tips!.GameObject.ActiveSelf);
        Assert.True(cover.TipsPlaying);
        cover.toggle.IsOn = true;
        Assert.Equal(1, KeyValueStore.GetInt(Cover.AgreementKey, -1));

        // A second tip within the two seconds of the first is not played.
        _host.RunFor(0.7);
        // The height is sampled before the second call. If that call restarted the banner's
        // movement, the position would jump by more than the 0.01 allowed over one step.
        var y = cover.tips.AnchoredPosition.Y;
        cover.ShowTips();
        _host.Step();
        Assert.True(Math.Abs(cover.tips.AnchoredPosition.Y - y) < 0.01f);
        // Together with the 0.7 seconds above this makes 2.3 seconds, past the two seconds of the
        // tip, so the banner must have stopped and returned to height 0.
        _host.RunFor(1.6);
        Assert.False(cover.TipsPlaying);
        Assert.Equal(0, cover.tips.AnchoredPosition.Y);
    }

    [Fact]
    public void The_page_names_open_their_texts_over_the_title_screen()
    {
        var cover = Open(LanguageMgr.Language.English, null);
        // The links are found by the name prefix of their objects, and the indexes below rely on
        // the search returning the terms before the privacy policy.
        var links = cover.GameObject.GetComponentsInChildren<Button>().Where(b => b.GameObject.Name.StartsWith("Clip")).ToList();
        Assert.Equal(2, links.Count);

        links[0].Press();
        Assert.True(cover.page!.GameObject.ActiveSelf);
        Assert.Equal("Terms of Service", cover.page.title!.Value);
        Assert.StartsWith("Welcome to the game.", cover.page.body!.Value);
        // Both links fill the same page object, so it is closed before the second link is pressed.
        cover.page.Close();

        links[1].Press();
        Assert.Equal("Privacy Policy", cover.page.title!.Value);
        Assert.Contains("no account is needed", cover.page.body!.Value);
    }

    [Fact]
    public void Start_goes_on_with_the_toggle_off()
    {
        var cover = Open(LanguageMgr.Language.SimplifiedChinese, 0);
        new GameObject("GameEntry").AddComponent<Zorvat.GameFlow.GameEntry>();
        _host.Step();
        // Confirms the precondition: without it the test could pass with the toggle on and prove
        // nothing about starting unticked.
        Assert.False(cover.toggle!.IsOn);

        cover.startButton!.Press();
        _host.Step();

        Assert.True(cover.loadingText!.ActiveSelf);
        Assert.False(cover.startButton.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(LanguageMgr.Language.SimplifiedChinese, "点击查看游戏用户协议和隐私保护指引")]
    [InlineData(LanguageMgr.Language.TraditionalChinese, "點擊查看遊戲用戶協議和隱私保護指引")]
    [InlineData(LanguageMgr.Language.English, "Tap to read the|Terms of Service|and the|Privacy Policy")]
    [InlineData(LanguageMgr.Language.Japanese, "タップして利用規約とプライバシーポリシーを確認")]
    public void The_link_row_reads_its_whole_sentence_in_every_language_with_even_gaps(LanguageMgr.Language language, string expected)
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        // Log.Written is a static event, so the handler is removed in the finally block; otherwise
        // it would go on collecting messages from later tests.
        Log.Written += OnLog;
        try
        {
            var cover = Open(language, 1);
            _host.Step();
            var label = cover.GameObject.GetComponentsInChildren<Zorvat.GameUI.UIRichLabel>(true).Single();
            var shown = label.clips.Select(c => c.Value).Where(v => v.Length > 0).ToList();
            // English clips are joined with a bar, so the places where the sentence is split are
            // checked too. The other languages are joined with nothing, so only the whole sentence
            // counts there.
            var spaced = language == LanguageMgr.Language.English;
            Assert.Equal(expected, string.Join(spaced ? "|" : "", shown));
            // No clip may carry spaces at its ends, so the gaps cannot come from the text itself.
            Assert.All(shown, v => Assert.Equal(v.Trim(), v));
            Assert.Empty(errors);
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }

    /// <summary>
    /// The larger of the two scales wins. A 1000 by 500 picture on an 800 by 600 screen has scales
    /// 0.8 and 1.2, so it becomes 1200 by 600: the height fits and the width overhangs.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 800, 600, 1200, 600)]
    [InlineData(500, 1000, 800, 600, 800, 1600)]
    [InlineData(1280, 720, 1280, 720, 1280, 720)]
    public void The_background_keeps_its_shape_and_covers_the_screen(float pw, float ph, float sw, float sh, float w, float h)
    {
        var fit = Cover.CoverFit(new Vector2(pw, ph), new Vector2(sw, sh));
        Assert.Equal(w, fit.X, 3);
        Assert.Equal(h, fit.Y, 3);
    }

    [Fact]
    public void The_agreement_dialog_agrees_or_forgets_the_choice_and_quits()
    {
        LanguageMgr.Instance.Init(LanguageMgr.Language.SimplifiedChinese);
        var agreed = 0;
        var dialog = UserProtocalPanel.Template.Instantiate().GetComponent<UserProtocalPanel>()!;
        dialog.agreeEvent.AddListener(() => agreed++);
        _host.Step();
        Assert.Equal(new[] { "点击查看", "游戏用户协议", "和", "隐私保护指引" }, dialog.buttonLabel!.clips.Select(c => c.Value).Where(v => v.Length > 0));

        // A stored 0 beforehand means the 1 read below can only have been written by agreeing.
        KeyValueStore.SetInt(Cover.AgreementKey, 0);
        dialog.OnAgreeUserProtocal();
        Assert.Equal((1, 1), (KeyValueStore.GetInt(Cover.AgreementKey, -1), agreed));
        Assert.False(dialog.GameObject.ActiveSelf);

        dialog.QuitGame();
        // Quitting must remove the key, not store 0. With a 0 the title built below would start
        // unticked in Simplified Chinese.
        Assert.False(KeyValueStore.HasKey(Cover.AgreementKey));
        Assert.True(_host.QuitRequested);
        // The next start reads the default again.
        var cover = Cover.Build();
        _host.Step();
        Assert.True(cover.toggle!.IsOn);
    }
}
