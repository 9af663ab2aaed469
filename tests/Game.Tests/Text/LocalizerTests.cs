/*
 * Checks the components that adapt a GUI object to the current language: text, font size, sprite,
 * transform and visibility. Each test builds its object from a template, so the localizer wakes
 * with its settings in place and joins LanguageMgr's registry, and then Init or RefreshAll reaches
 * it from there. Refreshes before Init leave the objects as they were. Where several settings name
 * the same language, the first one counts. Host.Step runs a frame where the outcome may need one,
 * such as a destroyed object leaving the registry.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Tests.Config;
using Language = Zorvat.Core.LanguageMgr.Language;
using UIText = Zorvat.Engine.UI.Text;
using Zorvat.Core;

namespace Zorvat.Tests.Text;

public class LocalizerTests : IDisposable
{
    private const string LanguageTable = """
        {"mDataMap": {
          "确定": {"id": "确定", "Chinese": "確定", "English": "OK", "Japanese": "決定"},
          "空": {"id": "空", "English": ""}
        }}
        """;

    private readonly ConfigScope _scope = new ConfigScope().Table("CfgLanguage", LanguageTable);

    public LocalizerTests()
    {
        KeyValueStore.DeleteKey(LanguageMgr.LanguageKey);
        // English is stored up front so that a plain Init gives English whatever the culture of
        // the machine running the tests.
        KeyValueStore.SetInt(LanguageMgr.LanguageKey, (int)Language.English);
    }

    public void Dispose()
    {
        KeyValueStore.DeleteKey(LanguageMgr.LanguageKey);
        _scope.Dispose();
    }

    // Built like a template so the settings are in place before the components wake.
    private static GameObject Label(string content, Action<GameObject> setUp, bool withText = true)
    {
        var template = new Template("label", () =>
        {
            var go = new GameObject("label");
            // The text is added before setUp runs, so a localizer added there finds its widget on
            // the same object. Passing withText as false leaves the widget out for the
            // missing-widget test.
            if (withText) go.AddComponent<UIText>().Value = content;
            setUp(go);
            return go;
        });
        return template.Instantiate(null);
    }

    private static string Shown(GameObject go) => go.GetComponent<UIText>()!.Value;

    /// <summary>
    /// An empty key makes the label's own text the key, and a set key wins over that text. A row
    /// with a blank translation leaves the template text standing, while a key without a row shows
    /// the prefix and the key, not the template text.
    /// </summary>
    [Theory]
    [InlineData("", "确定", "OK")]
    [InlineData("确定", "旧文字", "OK")]
    [InlineData("空", "模板文字", "模板文字")]
    [InlineData("取消", "模板文字", "此处未翻译: 取消")]
    public void Text_localizer_translates_its_key_or_its_own_text(string key, string content, string expected)
    {
        var label = Label(content, go => go.AddComponent<TextLocalizer>().text = key);

        LanguageMgr.Instance.Init();
        _scope.Host.Step();

        Assert.Equal(expected, Shown(label));
    }

    [Fact]
    public void Localizers_change_nothing_before_start_up_and_all_follow_it()
    {
        var label = Label("确定", go =>
        {
            go.AddComponent<TextLocalizer>();
            // Two entries are for English, and the expected size of 24 shows that the first is
            // taken, not the last.
            go.AddComponent<FontLocalizer>().pairs = new()
            {
                new() { language = Language.Japanese, fontSize = 18 },
                new() { language = Language.English, fontSize = 24 },
                new() { language = Language.English, fontSize = 30 },
            };
        });
        // An empty text given for the language is applied and blanks the label, unlike a blank
        // table value, which a TextLocalizer ignores.
        var spec = Label("原文", go => go.AddComponent<SpecifiedTextLocalizer>().pairs = new()
        {
            new() { language = Language.English, text = "" },
        });
        var untouched = Label("原文", go => go.AddComponent<SpecifiedTextLocalizer>().pairs = new()
        {
            new() { language = Language.Japanese, text = "原文です" },
        });
        var font = label.GetComponent<UIText>()!.FontSize;
        var mgr = LanguageMgr.Instance;

        // Init has not run yet, so even an explicit refresh must leave text and font size alone.
        mgr.RefreshAll();
        _scope.Host.Step();
        Assert.Equal("确定", Shown(label));
        Assert.Equal(font, label.GetComponent<UIText>()!.FontSize);
        Assert.Equal("原文", Shown(spec));

        mgr.Init();
        _scope.Host.Step();
        Assert.Equal("OK", Shown(label));
        Assert.Equal(24, label.GetComponent<UIText>()!.FontSize);
        Assert.Equal("", Shown(spec));
        Assert.Equal("原文", Shown(untouched));

        // The label now shows OK, so finding 確定 proves that the localizer kept its original key
        // rather than looking up the shown text. No step follows, so the change must land within
        // the call. No font entry is for Traditional Chinese, and the size stays at 24.
        mgr.SetLanguage(Language.TraditionalChinese);
        Assert.Equal("確定", Shown(label));
        Assert.Equal(24, label.GetComponent<UIText>()!.FontSize);
    }

    [Fact]
    public void Image_localizer_takes_the_first_sprite_of_the_current_language()
    {
        var tex = Texture.Create(new ImageData(2, 2, new byte[16]), "t");
        Sprite Make(string name) => new(tex, new RectF(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 96, default, name);
        // Held in a variable because the assertion compares by reference. The second English
        // sprite uses the same texture and differs only in name.
        var english = Make("en");
        var go = new Template("badge", () =>
        {
            var g = new GameObject("badge");
            g.AddComponent<Image>();
            g.AddComponent<ImageLocalizer>().pairs = new()
            {
                new() { language = Language.English, sprite = english },
                new() { language = Language.English, sprite = Make("en2") },
            };
            return g;
        }).Instantiate(null);

        LanguageMgr.Instance.Init();

        Assert.Same(english, go.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Transform_localizer_offsets_from_the_captured_values_every_time()
    {
        var go = new Template("panel", () =>
        {
            var g = new GameObject("panel");
            g.Transform.LocalPosition = new Vector3(10, 20, 0);
            g.Transform.LocalScale = new Vector3(1, 1, 1);
            g.Transform.LocalRotation = 15;
            g.AddComponent<TransformLocalizer>().pairs = new()
            {
                new() { language = Language.English, positionOffset = new Vector3(5, -2, 0), scaleAddition = new Vector3(0.5f, 0.25f, 0), eularAddition = new Vector3(0, 0, 30) },
            };
            return g;
        }).Instantiate(null);
        var mgr = LanguageMgr.Instance;

        mgr.Init();
        // Repeated refreshes must not pile up. From x 10 with an offset of 5 the answer stays 15,
        // where adding to the current position would give 20 on the second pass. Rotation is a
        // single angle here and takes the z part of eularAddition: 15 + 30 = 45.
        mgr.RefreshAll();
        go.GetComponent<TransformLocalizer>()!.Refresh();

        Assert.Equal(new Vector3(15, 18, 0), go.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.5f, 1.25f, 1), go.Transform.LocalScale);
        Assert.Equal(45f, go.Transform.LocalRotation, 3);
    }

    [Fact]
    public void Visibility_localizer_hides_its_object_which_then_leaves_the_registry_for_good()
    {
        var shown = Label("a", go => go.AddComponent<VisableLocalizer>().pairs = new()
        {
            new() { language = Language.English, visable = true },
        });
        var hidden = Label("b", go => go.AddComponent<VisableLocalizer>().pairs = new()
        {
            new() { language = Language.English, visable = false },
            new() { language = Language.English, visable = true },
        });
        var mgr = LanguageMgr.Instance;

        mgr.Init();
        _scope.Host.Step();

        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.DoesNotContain(hidden.GetComponent<VisableLocalizer>()!, mgr.visableLocalizers);
        Assert.Contains(shown.GetComponent<VisableLocalizer>()!, mgr.visableLocalizers);

        // Hiding disabled the localizer and so took it out of the registry. RefreshAll no longer
        // reaches it, and the object stays hidden even though its entry now says visible. Code
        // that wants it back has to activate it itself.
        hidden.GetComponent<VisableLocalizer>()!.pairs[0].visable = true;
        mgr.RefreshAll();
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void Localizers_register_while_enabled_and_leave_when_disabled_or_destroyed()
    {
        var label = Label("确定", go => go.AddComponent<TextLocalizer>());
        var localizer = label.GetComponent<TextLocalizer>()!;
        var mgr = LanguageMgr.Instance;
        Assert.Contains(localizer, mgr.textLocalizers);

        label.SetActive(false);
        Assert.DoesNotContain(localizer, mgr.textLocalizers);

        // Start-up happens while the label is inactive and unregistered, so the translation
        // checked below can come only from enabling it again, and it is there without a step.
        mgr.Init();
        label.SetActive(true);
        Assert.Contains(localizer, mgr.textLocalizers);
        Assert.Equal("OK", Shown(label));

        GameObject.Destroy(label);
        // Destruction is followed by a step before the registry is checked, whereas deactivating
        // above removed the localizer at once.
        _scope.Host.Step();
        Assert.Empty(mgr.textLocalizers);
    }

    [Fact]
    public void A_localizer_without_its_widget_logs_once_and_does_nothing()
    {
        var bare = Label("", go =>
        {
            go.AddComponent<TextLocalizer>().text = "确定";
            go.AddComponent<ImageLocalizer>();
        }, withText: false);
        var mgr = LanguageMgr.Instance;

        mgr.Init();
        // A second refresh on top of Init shows that the missing widget is reported once per
        // localizer and not on each pass.
        mgr.RefreshAll();
        _scope.Host.Step();

        // The filter keeps errors about missing widgets only, and the array fixes their order to
        // that in which the components were added.
        Assert.Equal(new[] { "No UI.Text on label!", "No UI.Image on label!" }, _scope.Errors.Where(e => e.StartsWith("No UI.", StringComparison.Ordinal)));
        Assert.NotNull(bare.GetComponent<TextLocalizer>());
    }
}
