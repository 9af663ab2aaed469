using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.Core;

// Components that fit a template's fixed UI to the current language. Each registers with LanguageMgr
// while enabled and does nothing until LanguageMgr has been initialised. Pair lists may repeat a
// language; the first matching pair wins, and with no match nothing changes.

internal static class LocalizerRegistry
{
    public static bool Ready => LanguageMgr.Instance.Inited;
    public static LanguageMgr.Language Current => LanguageMgr.Instance.CurLanguage;

    // Teardown must not bring a new manager into being.
    public static void Leave(Action<LanguageMgr> remove)
    {
        if (LanguageMgr.HasInstance()) remove(LanguageMgr.Instance);
    }
}

/// <summary>Translates its UI text; the key is <see cref="text"/>, or the text's own content when that is empty.</summary>
public sealed class TextLocalizer : Component
{
    /// <summary>The Simplified Chinese source text.</summary>
    public string text = "";
    private Text? _uiText;

    protected override void Awake()
    {
        _uiText = GetComponent<Text>();
        if (_uiText == null)
        {
            Log.Error("No UI.Text on " + GameObject.Name + "!");
            return;
        }
        if (string.IsNullOrEmpty(text)) text = _uiText.Value ?? "";
        Refresh();
    }

    protected override void OnEnable()
    {
        LanguageMgr.Instance.AddTextLocalizer(this);
        Refresh();
    }

    protected override void OnDisable() => LocalizerRegistry.Leave(m => m.RemoveTextLocalizer(this));

    /// <summary>An empty translation keeps the text that is shown.</summary>
    public void Refresh()
    {
        if (_uiText == null || !LocalizerRegistry.Ready || string.IsNullOrEmpty(text)) return;
        var local = LanguageMgr.Instance.GetLocalText(text);
        if (!string.IsNullOrEmpty(local)) _uiText.Value = local;
    }
}

public sealed class FontLocalizer : Component
{
    public sealed class LanguageFontPair
    {
        public LanguageMgr.Language language;
        public int fontSize;
    }

    public List<LanguageFontPair> pairs = new();
    private Text? _uiText;

    protected override void Awake()
    {
        _uiText = GetComponent<Text>();
        if (_uiText == null) { Log.Error("No UI.Text on " + GameObject.Name + "!"); return; }
        Refresh();
    }

    protected override void OnEnable() => LanguageMgr.Instance.AddFontLocalizer(this);
    protected override void OnDisable() => LocalizerRegistry.Leave(m => m.RemoveFontLocalizer(this));

    public void Refresh()
    {
        if (_uiText == null || !LocalizerRegistry.Ready) return;
        var pair = pairs.FirstOrDefault(p => p != null && p.language == LocalizerRegistry.Current);
        if (pair != null) _uiText.FontSize = pair.fontSize;
    }
}

public sealed class ImageLocalizer : Component
{
    public sealed class LanguageSpritePair
    {
        public LanguageMgr.Language language;
        public Sprite? sprite;
    }

    public List<LanguageSpritePair> pairs = new();
    private Image? _image;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        if (_image == null) { Log.Error("No UI.Image on " + GameObject.Name + "!"); return; }
        Refresh();
    }

    protected override void OnEnable() => LanguageMgr.Instance.AddImageLocalizer(this);
    protected override void OnDisable() => LocalizerRegistry.Leave(m => m.RemoveImageLocalizer(this));

    public void Refresh()
    {
        if (_image == null || !LocalizerRegistry.Ready) return;
        var pair = pairs.FirstOrDefault(p => p != null && p.language == LocalizerRegistry.Current);
        if (pair != null) _image.Sprite = pair.sprite;
    }
}

/// <summary>
/// Shows or hides its own object. Hiding disables it, so it leaves the registry and stays hidden until
/// something else shows the object again.
/// </summary>
public sealed class VisableLocalizer : Component
{
    public sealed class LanguageVisablePair
    {
        public LanguageMgr.Language language;
        public bool visable;
    }

    public List<LanguageVisablePair> pairs = new();

    protected override void Awake() => Refresh();
    protected override void OnEnable() => LanguageMgr.Instance.AddVisableLocalizer(this);
    protected override void OnDisable() => LocalizerRegistry.Leave(m => m.RemoveVisableLocalizer(this));

    public void Refresh()
    {
        if (!LocalizerRegistry.Ready) return;
        var pair = pairs.FirstOrDefault(p => p != null && p.language == LocalizerRegistry.Current);
        if (pair != null) GameObject.SetActive(pair.visable);
    }
}

/// <summary>
/// Offsets position, scale and rotation from the values captured when it was created, so repeated
/// refreshes never add up. The UI is flat: only the z angle of <c>eularAddition</c> turns it.
/// </summary>
public sealed class TransformLocalizer : Component
{
    public sealed class LanguageTransPair
    {
        public LanguageMgr.Language language;
        public Vector3 positionOffset;
        public Vector3 scaleAddition;
        public Vector3 eularAddition;
    }

    public List<LanguageTransPair> pairs = new();
    public Vector3 originalPosition;
    public Vector3 originalScale;
    /// <summary>Degrees about z.</summary>
    public float originalRotation;

    protected override void Awake()
    {
        originalPosition = Transform.LocalPosition;
        originalScale = Transform.LocalScale;
        originalRotation = Transform.LocalRotation;
        Refresh();
    }

    protected override void OnEnable() => LanguageMgr.Instance.AddTransLocalizer(this);
    protected override void OnDisable() => LocalizerRegistry.Leave(m => m.RemoveTransLocalizer(this));

    public void Refresh()
    {
        if (!LocalizerRegistry.Ready) return;
        var pair = pairs.FirstOrDefault(p => p != null && p.language == LocalizerRegistry.Current);
        if (pair == null) return;
        Transform.LocalPosition = originalPosition + pair.positionOffset;
        Transform.LocalScale = originalScale + pair.scaleAddition;
        Transform.LocalRotation = originalRotation + pair.eularAddition.Z;
    }
}

/// <summary>Sets an explicit text per language, even an empty one.</summary>
public sealed class SpecifiedTextLocalizer : Component
{
    public sealed class LanguageSpecTextPair
    {
        public LanguageMgr.Language language;
        public string text = "";
    }

    public List<LanguageSpecTextPair> pairs = new();
    private Text? _uiText;

    protected override void Awake()
    {
        _uiText = GetComponent<Text>();
        if (_uiText == null) { Log.Error("No UI.Text on " + GameObject.Name + "!"); return; }
        Refresh();
    }

    protected override void OnEnable() => LanguageMgr.Instance.AddSpecTextLocalizer(this);
    protected override void OnDisable() => LocalizerRegistry.Leave(m => m.RemoveSpecTextLocalizer(this));

    public void Refresh()
    {
        if (_uiText == null || !LocalizerRegistry.Ready) return;
        var pair = pairs.FirstOrDefault(p => p != null && p.language == LocalizerRegistry.Current);
        if (pair != null) _uiText.Value = pair.text ?? "";
    }
}
