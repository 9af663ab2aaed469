using System.Globalization;
using System.Reflection;
using Configs;
using Zorvat.Engine;

namespace Zorvat.Core;

/// <summary>
/// Picks the game's language once at start-up and translates texts. Every text is written in
/// Simplified Chinese, and that text is the key of its translations in the language table.
/// Localizer components register here while enabled and are refreshed when the language is set.
/// </summary>
public sealed class LanguageMgr : Singleton<LanguageMgr>
{
    public enum Language
    {
        SimplifiedChinese = 0,
        TraditionalChinese = 1,
        English = 2,
        Japanese = 3,
    }

    /// <summary>Key-value entry that holds the chosen language as its integer value.</summary>
    public const string LanguageKey = "Zorvat_i18n";
    public const string UntranslatedPrefix = "此处未翻译: ";

    /// <summary>Column of the language table for each language.</summary>
    public readonly Dictionary<Language, string> languages = new()
    {
        [Language.SimplifiedChinese] = nameof(LanguageData.id),
        [Language.TraditionalChinese] = nameof(LanguageData.Chinese),
        [Language.English] = nameof(LanguageData.English),
        [Language.Japanese] = nameof(LanguageData.Japanese),
    };

    public Language CurLanguage;
    /// <summary>False until <see cref="Init()"/>; localizers change nothing before that.</summary>
    public bool Inited;

    public readonly HashSet<TextLocalizer> textLocalizers = new();
    public readonly HashSet<FontLocalizer> fontLocalizers = new();
    public readonly HashSet<ImageLocalizer> imageLocalizers = new();
    public readonly HashSet<VisableLocalizer> visableLocalizers = new();
    public readonly HashSet<TransformLocalizer> transLocalizers = new();
    public readonly HashSet<SpecifiedTextLocalizer> specTextLocalizers = new();

    /// <summary>Start-up choice: the stored language, else the device's; the choice is not written back.</summary>
    public void Init()
    {
        Inited = true;
        CurLanguage = StoredLanguage();
        RefreshAll();
    }

    /// <summary>Starts with the given language, whatever is stored.</summary>
    public void Init(Language language)
    {
        Inited = true;
        SetLanguage(language);
    }

    public void SetLanguage(Language language)
    {
        if (!Enum.IsDefined(language))
        {
            Log.Warning($"Unknown language {(int)language} ignored.");
            return;
        }
        CurLanguage = language;
        KeyValueStore.SetInt(LanguageKey, (int)language);
        KeyValueStore.Save();
        RefreshAll();
    }

    /// <summary>The device language on the desktop: the OS UI language.</summary>
    public static Language GetSystemLanguage() => MapCulture(CultureInfo.CurrentUICulture);

    /// <summary>Simplified and unspecified Chinese, traditional Chinese, and English for everything else.</summary>
    public static Language MapCulture(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.Name.ToLowerInvariant())
            {
                case "zh-hant" or "zh-tw" or "zh-hk" or "zh-mo" or "zh-cht":
                    return Language.TraditionalChinese;
                case "zh-hans" or "zh-cn" or "zh-sg" or "zh" or "zh-chs":
                    return Language.SimplifiedChinese;
            }
            if (ReferenceEquals(c, c.Parent)) break;
        }
        return Language.English;
    }

    public void Touch() => Log.Info("Current language: " + StoredLanguage());

    // A stored value that names no language is treated like no stored value.
    private static Language StoredLanguage()
    {
        if (!KeyValueStore.HasKey(LanguageKey)) return GetSystemLanguage();
        var stored = KeyValueStore.GetInt(LanguageKey, -1);
        if (Enum.IsDefined((Language)stored)) return (Language)stored;
        Log.Warning($"Stored language {stored} is unknown; using the device language.");
        return GetSystemLanguage();
    }

    /// <summary>
    /// The text in the current language. Without a table row: Simplified Chinese shows the key itself,
    /// the other languages "此处未翻译: " and the key; an empty or null key gives "".
    /// A row whose translation is empty gives "".
    /// </summary>
    public string GetLocalText(string? keyText)
    {
        keyText ??= "";
        languages.TryGetValue(CurLanguage, out var column);
        if (ConfigMgr.Instance.languages.mDataMap.TryGetValue(keyText, out var row))
            return column == null ? "" : GetValue(column, row);
        if (column == nameof(LanguageData.id)) return keyText;
        if (keyText.Length == 0) return "";
        return UntranslatedPrefix + keyText;
    }

    /// <summary>The member <paramref name="FieldName"/> of the row as text; "" when absent, empty or unreadable.</summary>
    public static string GetValue(string FieldName, object? row)
    {
        if (row is LanguageData lang)
        {
            return FieldName switch
            {
                nameof(LanguageData.id) => lang.id ?? "",
                nameof(LanguageData.Chinese) => lang.Chinese ?? "",
                nameof(LanguageData.English) => lang.English ?? "",
                nameof(LanguageData.Japanese) => lang.Japanese ?? "",
                _ => "",
            };
        }
        if (row == null || string.IsNullOrEmpty(FieldName)) return "";
        try
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            var type = row.GetType();
            var value = type.GetField(FieldName, flags)?.GetValue(row) ?? type.GetProperty(FieldName, flags)?.GetValue(row);
            return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
        catch (Exception)
        {
            return "";
        }
    }

    /// <summary>Applies the current language to every registered localizer.</summary>
    public void RefreshAll()
    {
        foreach (var l in textLocalizers) l.Refresh();
        foreach (var l in fontLocalizers) l.Refresh();
        foreach (var l in imageLocalizers) l.Refresh();
        // Hiding an object unregisters its localizer while this pass runs.
        foreach (var l in visableLocalizers.ToArray()) l.Refresh();
        foreach (var l in transLocalizers) l.Refresh();
        foreach (var l in specTextLocalizers) l.Refresh();
    }

    public void AddTextLocalizer(TextLocalizer l) => textLocalizers.Add(l);
    public void RemoveTextLocalizer(TextLocalizer l) => textLocalizers.Remove(l);
    public void AddFontLocalizer(FontLocalizer l) => fontLocalizers.Add(l);
    public void RemoveFontLocalizer(FontLocalizer l) => fontLocalizers.Remove(l);
    public void AddImageLocalizer(ImageLocalizer l) => imageLocalizers.Add(l);
    public void RemoveImageLocalizer(ImageLocalizer l) => imageLocalizers.Remove(l);
    public void AddVisableLocalizer(VisableLocalizer l) => visableLocalizers.Add(l);
    public void RemoveVisableLocalizer(VisableLocalizer l) => visableLocalizers.Remove(l);
    public void AddTransLocalizer(TransformLocalizer l) => transLocalizers.Add(l);
    public void RemoveTransLocalizer(TransformLocalizer l) => transLocalizers.Remove(l);
    public void AddSpecTextLocalizer(SpecifiedTextLocalizer l) => specTextLocalizers.Add(l);
    public void RemoveSpecTextLocalizer(SpecifiedTextLocalizer l) => specTextLocalizers.Remove(l);
}
