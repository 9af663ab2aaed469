using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;

namespace Zorvat.GameUI;

/// <summary>
/// The builders behind <see cref="GUIMgr"/>'s templates, by template field name ("storePanelTemplate").
/// A feature replaces its element's builder with <see cref="SetBuilder"/> when it starts; the builder is looked
/// up at every copy, so later registrations apply to every copy made after them. Elements without a builder
/// of their own get a working placeholder: a titled frame with a close button.
/// </summary>
public static class GuiTemplates
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);

    /// <summary>Every template field of the GUI manager, in its declaration order.</summary>
    public static readonly string[] Names =
    {
        "refreshTemplate", "expendDialogTemplate", "expendHintDialogTemplate", "offlineRewardDialogTemplate",
        "progressHUDTemplate", "editorHUDTemplate", "editorDragButtonTemplate", "tileEditorHUDTemplate",
        "wallEditorHUDTemplate", "mainUITemplate", "messageDialogTemplate", "sellDialogTemplate",
        "levelUpPanelTemplate", "warehouseLvUpPanelTemplate", "warehousePanelTemplate", "accelerateDialogTemplate",
        "farmBuildPanelTemplate", "marketBuildPanelTemplate", "stationOrderPanelTemplate", "railwayPanelTemplate",
        "profilePanelTemplate", "audioSettingsPanelTemplate", "clickUpTemplate", "rewardHintTemplate",
        "emptyHintTemplate", "closedHintTemplate", "arrowHintTemplate", "goodsInfoTemplate", "cashierHUDTemplate",
        "checkOutHUDTemplate", "checkstandPanelTemplate", "payHUDTemplate", "workshopPanelTemplate",
        "goodsExhibitPanelTemplate", "generalAwardDialogTemplate", "taskPanelTemplate", "storePanelTemplate",
        "limitGiftPanelTemplate", "settingsPanelTemplate", "rewardEffectTemplate", "portraitDialogTemplate",
        "giftBoxOpenPanelTemplate", "giftBoxPanelTemplate", "videoControllerTemplate", "debugPanelTemplate",
    };

    /// <summary>Builders of the elements the UI framework itself provides.</summary>
    private static readonly Dictionary<string, Func<GameObject>> BuiltIn = new(StringComparer.Ordinal)
    {
        ["refreshTemplate"] = Refresh.BuildSpinner,
        ["messageDialogTemplate"] = MessageDialog.Build,
        ["audioSettingsPanelTemplate"] = AudioSettingsPanel.Build,
        ["videoControllerTemplate"] = VideoController.Build,
        ["debugPanelTemplate"] = DebugPanel.Build,
        ["clickUpTemplate"] = ClickUp.Build,
        ["mainUITemplate"] = BuildEmptyMainUI,
    };

    /// <summary>Sets the builder of one element; the name is the template field's name.</summary>
    public static void SetBuilder(string name, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (Array.IndexOf(Names, name) < 0) Log.Warning($"GuiTemplates: '{name}' is not a template of the GUI manager.");
        Builders[name] = build;
    }

    /// <summary>Back to the built-in builders and placeholders.</summary>
    public static void ClearBuilders() => Builders.Clear();

    public static bool HasOwnBuilder(string name) => Builders.ContainsKey(name) || BuiltIn.ContainsKey(name);

    /// <summary>A template that builds through the current builder of the element.</summary>
    public static Template Create(string name) => new(name, () => Build(name));

    public static GameObject Build(string name)
    {
        if (Builders.TryGetValue(name, out var b) || BuiltIn.TryGetValue(name, out b)) return b();
        return PlaceholderPanel.Build(name);
    }

    private static GameObject BuildEmptyMainUI()
    {
        var go = UI.Create("MainUI");
        ((RectTransform)go.Transform).Stretch();
        return go;
    }
}

/// <summary>
/// Stand-in for an element whose own feature has not arrived yet: a titled frame with a close button. It
/// behaves as a panel on the stack and as a HUD elsewhere, so flows that open it can be tried end to end.
/// </summary>
public sealed class PlaceholderPanel : Component, IPanel, IHUD
{
    public Button? closeButton;
    public Text? titleText;
    public object? lastArgument;
    public int initCount;

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(OnCloseClick);
    }

    private void OnCloseClick()
    {
        if (GUIMgr.Instance.panelStack.Contains(this)) GUIMgr.Instance.ClosePanel(this);
        else Close();
    }

    public void Init()
    {
        lastArgument = null;
        initCount++;
        GUIMgr.Instance.SetModal(true);
        GameObject.SendMessage("JustDoIt");
    }

    public void Init(object obj)
    {
        Init();
        lastArgument = obj;
    }

    public void Close()
    {
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    /// <summary>"storePanelTemplate" gives "store panel".</summary>
    public static string Caption(string name)
    {
        var n = name.EndsWith("Template", StringComparison.Ordinal) ? name[..^"Template".Length] : name;
        var sb = new System.Text.StringBuilder();
        foreach (var ch in n)
        {
            if (char.IsUpper(ch) && sb.Length > 0 && !char.IsUpper(sb[^1])) sb.Append(' ');
            sb.Append(char.ToLowerInvariant(ch));
        }
        return sb.ToString();
    }

    public static GameObject Build(string name)
    {
        var isPanel = name.Contains("Panel", StringComparison.Ordinal) || name.Contains("Dialog", StringComparison.Ordinal);
        var root = UI.Create(name.Replace("Template", "", StringComparison.Ordinal));
        var rt = (RectTransform)root.Transform;
        var panel = root.AddComponent<PlaceholderPanel>();
        if (isPanel)
        {
            rt.Stretch();
            var frame = UISkin.Frame(root.Transform, new Vector2(760, 520), Caption(name), out panel.titleText);
            root.AddComponent<OpenTween>();
            UISkin.Label("Note", frame.Transform, "…", UISkin.BodySize, UISkin.MutedBrown);
            panel.closeButton = UISkin.CloseButton(frame.Transform);
        }
        else
        {
            rt.SizeDelta = new Vector2(220, 110);
            var frame = UISkin.Sliced("Frame", root.Transform, "panel_frame", UISkin.Cream);
            frame.RectTransform!.Stretch();
            panel.titleText = UISkin.Label("Title", frame.Transform, Caption(name), UISkin.SmallSize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
            UISkin.Fill(panel.titleText.RectTransform!, 12, 12, 12, 12);
            panel.closeButton = UISkin.CloseButton(frame.Transform, 40);
        }
        return root;
    }
}
