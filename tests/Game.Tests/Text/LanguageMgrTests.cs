/*
 * Checks how LanguageMgr chooses its language and turns a Simplified Chinese key into shown text.
 * A small language table is loaded through ConfigScope, and the stored choice lives in
 * KeyValueStore under LanguageKey, so that key is cleared before and after each test. Start-up
 * tests set the stored value and the device culture first and then call Init, since Init is what
 * reads them. Lookup tests set CurLanguage directly and need no Init.
 */
using System.Globalization;
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Config;
using Language = Zorvat.Core.LanguageMgr.Language;
using Zorvat.Core;

namespace Zorvat.Tests.Text;

public class LanguageMgrTests : IDisposable
{
    /// <summary>
    /// The second row has a blank English value and no other columns, which separates a row without
    /// a translation from a key with no row at all, such as 取消.
    /// </summary>
    private const string LanguageTable = """
        {"mDataMap": {
          "确定": {"id": "确定", "Chinese": "確定", "English": "OK", "Japanese": "決定"},
          "空": {"id": "空", "English": ""}
        }}
        """;

    private readonly ConfigScope _scope = new ConfigScope().Table("CfgLanguage", LanguageTable);
    /// <summary>
    /// Captured as the instance is built, before a test changes the culture, so Dispose can put it
    /// back. xUnit builds a new instance for each case.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentUICulture;

    public LanguageMgrTests() => KeyValueStore.DeleteKey(LanguageMgr.LanguageKey);

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = _culture;
        KeyValueStore.DeleteKey(LanguageMgr.LanguageKey);
        _scope.Dispose();
    }

    /// <summary>
    /// A key without a row comes back behind the untranslated prefix, except in Simplified Chinese,
    /// where the key is itself the text. A row with a blank or missing value gives an empty string
    /// without the prefix, and so does a null or empty key. Keys are not trimmed: 确定 with a
    /// trailing space finds no row.
    /// </summary>
    [Theory]
    [InlineData(Language.SimplifiedChinese, "取消", "取消")]
    [InlineData(Language.English, "取消", "此处未翻译: 取消")]
    [InlineData(Language.TraditionalChinese, "取消", "此处未翻译: 取消")]
    [InlineData(Language.Japanese, "取消", "此处未翻译: 取消")]
    [InlineData(Language.English, "", "")]
    [InlineData(Language.English, null, "")]
    [InlineData(Language.SimplifiedChinese, null, "")]
    [InlineData(Language.SimplifiedChinese, "确定", "确定")]
    [InlineData(Language.TraditionalChinese, "确定", "確定")]
    [InlineData(Language.English, "确定", "OK")]
    [InlineData(Language.Japanese, "确定", "決定")]
    [InlineData(Language.English, "空", "")]
    [InlineData(Language.TraditionalChinese, "空", "")]
    [InlineData(Language.English, "确定 ", "此处未翻译: 确定 ")]
    public void Text_is_looked_up_in_the_current_language_with_its_fallbacks(Language language, string? key, string expected)
    {
        var mgr = LanguageMgr.Instance;
        mgr.CurLanguage = language;

        Assert.Equal(expected, mgr.GetLocalText(key));
    }

    /// <summary>
    /// Stored values 0, 1 and 3 win over the device culture, while 7 and -1 match no language and
    /// fall through to it. A Japanese device still starts in English, so Japanese is reached only
    /// by a stored choice. Chinese cultures split by script or region, and bare zh counts as
    /// Simplified.
    /// </summary>
    [Theory]
    [InlineData(null, "ja-JP", Language.English)]
    [InlineData(null, "en-US", Language.English)]
    [InlineData(null, "fr-FR", Language.English)]
    [InlineData(null, "", Language.English)]
    [InlineData(null, "zh", Language.SimplifiedChinese)]
    [InlineData(null, "zh-Hans", Language.SimplifiedChinese)]
    [InlineData(null, "zh-CN", Language.SimplifiedChinese)]
    [InlineData(null, "zh-SG", Language.SimplifiedChinese)]
    [InlineData(null, "zh-Hant", Language.TraditionalChinese)]
    [InlineData(null, "zh-TW", Language.TraditionalChinese)]
    [InlineData(null, "zh-HK", Language.TraditionalChinese)]
    [InlineData(null, "zh-MO", Language.TraditionalChinese)]
    [InlineData(3, "zh-CN", Language.Japanese)]
    [InlineData(0, "en-US", Language.SimplifiedChinese)]
    [InlineData(1, "ja-JP", Language.TraditionalChinese)]
    [InlineData(7, "zh-TW", Language.TraditionalChinese)]
    [InlineData(-1, "en-GB", Language.English)]
    public void Start_up_takes_the_stored_language_else_the_device_one(int? stored, string culture, Language expected)
    {
        if (stored.HasValue) KeyValueStore.SetInt(LanguageMgr.LanguageKey, stored.Value);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        var mgr = LanguageMgr.Instance;
        Assert.False(mgr.Inited);

        mgr.Init();

        Assert.True(mgr.Inited);
        Assert.Equal(expected, mgr.CurLanguage);
        // Init without an argument must not store what it worked out from the device: the key
        // exists afterwards only if it did before.
        Assert.Equal(stored.HasValue, KeyValueStore.HasKey(LanguageMgr.LanguageKey));
    }

    [Fact]
    public void A_given_language_wins_over_the_stored_one_and_is_stored()
    {
        KeyValueStore.SetInt(LanguageMgr.LanguageKey, (int)Language.Japanese);
        var mgr = LanguageMgr.Instance;

        mgr.Init(Language.English);

        Assert.Equal(Language.English, mgr.CurLanguage);
        // The -1 default is no language, so a missing key cannot pass for a stored one.
        Assert.Equal((int)Language.English, KeyValueStore.GetInt(LanguageMgr.LanguageKey, -1));
        Assert.Equal("OK", mgr.GetLocalText("确定"));
    }

    [Fact]
    public void Touch_logs_the_stored_language_and_changes_nothing()
    {
        KeyValueStore.SetInt(LanguageMgr.LanguageKey, (int)Language.Japanese);
        var mgr = LanguageMgr.Instance;

        mgr.Touch();

        Assert.Contains(_scope.Logs, l => l.Message == "Current language: Japanese");
        Assert.False(mgr.Inited);
        // Touch reads the stored value only for the log line. The current language stays at its
        // value from before start-up, although Japanese is stored.
        Assert.Equal(Language.SimplifiedChinese, mgr.CurLanguage);
    }

    /// <summary>
    /// An unknown or empty column name yields an empty string instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("English", "OK")]
    [InlineData("Japanese", "決定")]
    [InlineData("Korean", "")]
    [InlineData("", "")]
    public void GetValue_reads_a_column_as_text(string column, string expected)
    {
        var row = ConfigMgr.Instance.languages.mDataMap["确定"];

        Assert.Equal(expected, LanguageMgr.GetValue(column, row));
    }
}
