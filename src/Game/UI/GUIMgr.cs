using System.Collections;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;

namespace Zorvat.GameUI;

/// <summary>
/// Owner of the screen's UI tree: the layers, the templates of every spawned UI element, the panel stack,
/// the modal mask, message boxes, the busy spinner, item display names and the icon folders. Every element it
/// spawns is a pooled copy that leaves the screen through <see cref="Destroy(GameObject)"/>, except the main
/// HUD and the video panel.
/// </summary>
public sealed class GUIMgr : Singleton<GUIMgr>
{
    public const float RefreshTimeOut = 120f;

    // Artwork of the lifted-building tools; set by the map's editing tools.
    public Sprite? normalShadowGrid1x1, greenShadowGrid1x1, redShadowGrid1x1;
    public Sprite? moveArrowNW, moveArrowNE, moveArrowSE, moveArrowSW;

    public Template refreshTemplate = null!, expendDialogTemplate = null!, expendHintDialogTemplate = null!,
        offlineRewardDialogTemplate = null!, progressHUDTemplate = null!, editorHUDTemplate = null!,
        editorDragButtonTemplate = null!, tileEditorHUDTemplate = null!, wallEditorHUDTemplate = null!,
        mainUITemplate = null!, messageDialogTemplate = null!, sellDialogTemplate = null!, levelUpPanelTemplate = null!,
        warehouseLvUpPanelTemplate = null!, warehousePanelTemplate = null!, accelerateDialogTemplate = null!,
        farmBuildPanelTemplate = null!, marketBuildPanelTemplate = null!, stationOrderPanelTemplate = null!,
        railwayPanelTemplate = null!, profilePanelTemplate = null!, audioSettingsPanelTemplate = null!,
        clickUpTemplate = null!, rewardHintTemplate = null!, emptyHintTemplate = null!, closedHintTemplate = null!,
        arrowHintTemplate = null!, goodsInfoTemplate = null!, cashierHUDTemplate = null!, checkOutHUDTemplate = null!,
        checkstandPanelTemplate = null!, payHUDTemplate = null!, workshopPanelTemplate = null!,
        goodsExhibitPanelTemplate = null!, generalAwardDialogTemplate = null!, taskPanelTemplate = null!,
        storePanelTemplate = null!, limitGiftPanelTemplate = null!, settingsPanelTemplate = null!,
        rewardEffectTemplate = null!, portraitDialogTemplate = null!, giftBoxOpenPanelTemplate = null!,
        giftBoxPanelTemplate = null!, videoControllerTemplate = null!, debugPanelTemplate = null!;

    /// <summary>The GUI root: the root canvas's rectangle; layers and top-most elements are its children.</summary>
    public RectTransform root = null!;
    public RectTransform huds = null!;
    public RectTransform mainUIRoot = null!;
    public RectTransform panels = null!;
    public RectTransform effects = null!;
    /// <summary>Passing notices (the warehouse gauge): over the flying rewards, under the panels; they take no taps.</summary>
    public RectTransform notices = null!;
    public RectTransform modalMask = null!;

    /// <summary>The tutorial's talk bubble and click mask; set by the tutorial when it builds them.</summary>
    public GameObject? tutorialTalk;
    public GameObject? tutorialMask;
    public Button tutorialSkipButton = null!;

    public readonly UIPanelStack panelStack = new();
    public readonly Queue<RectTransform> dialogQueue = new();
    public Canvas canvas = null!;
    public CanvasScaler canvasScaler = null!;
    public GameObject? mainUI;
    public RectTransform? refreshRT;
    public Routine? refreshCheck;
    public float matchMin = 1f;
    public float matchMax = 1.7777778f;

    private int _screenW, _screenH;
    private readonly HashSet<string> _missingNames = new();

    protected override void Awake()
    {
        foreach (var f in typeof(GUIMgr).GetFields())
            if (f.FieldType == typeof(Template)) f.SetValue(this, GuiTemplates.Create(f.Name));

        if (EventSystem.Current == null)
        {
            var es = new GameObject("EventSystem");
            es.AddComponent<EventSystem>();
            GameObject.DontDestroyOnLoad(es);
        }

        canvas = UI.CreateCanvas("GUIRoot", UISkin.ReferenceResolution, 1f, sortingOrder: 100);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        canvas.Transform.SetParent(Transform, false);
        root = canvas.RectTransform!;
        canvasScaler = canvas.GetComponent<CanvasScaler>()!;
        canvasScaler.MatchWidthOrHeight = GetUIMatch();
        RememberScreen();

        huds = Layer("HUDs");
        mainUIRoot = Layer("MainUIRoot");
        // Flying rewards cross the HUD on their way to its counters but stay under any panel or dialog, and
        // under the passing notices they fly into.
        effects = Layer("Effects");
        notices = Layer("Notices");
        var mask = UISkin.Blocker(root, UISkin.ModalShade, "ModalMask");
        modalMask = mask.RectTransform!;
        mask.GameObject.SetActive(false);
        panels = Layer("Panels");
        var skip = UISkin.Button("TutorialSkipButton", root, ButtonStyle.Grey, "跳过", new Vector2(140, 60), out var skipText);
        skipText.GameObject.AddComponent<TextLocalizer>().text = "跳过";
        // Under the settings button, clear of the counters along the top, unless an open panel draws there.
        UISkin.Place(skip.RectTransform(), new Vector2(1, 1), new Vector2(-20, -100), new Vector2(140, 60));
        var corner = skip.GameObject.AddComponent<ClearCorner>();
        corner.avoid = panels;
        corner.avoidToo = mainUIRoot;
        corner.corners = new[]
        {
            (new Vector2(1, 1), new Vector2(-20, -100)),
            (new Vector2(0, 0), new Vector2(12, 12)),
            (new Vector2(0.5f, 0), new Vector2(0, 4)),
            (new Vector2(0, 1), new Vector2(12, -100)),
            (new Vector2(1, 1), new Vector2(-20, -12)),
            (new Vector2(0, 1), new Vector2(12, -12)),
        };
        skip.OnClick.AddListener(SkipCurrentTutorial);
        tutorialSkipButton = skip;
        skip.GameObject.SetActive(false);

        Canvas.ForceUpdateCanvases();
        mainUI = mainUITemplate.Instantiate(mainUIRoot);
        mainUI.SendMessage("UpdateUI");

        if (DevSettings.CheatsEnabled) GameObject.AddComponent<CheatPanelKey>();
    }

    /// <summary>
    /// Whether a new GUI makes the copies of its big panels at once. The main scene's build turns it off while it
    /// makes the GUI and then warms them itself, one step at a time behind the title screen.
    /// </summary>
    public static bool WarmPanelsOnCreate { get; set; } = true;

    /// <summary>How many big panels have a copy made ahead (see <see cref="WarmBigPanel"/>).</summary>
    public const int BigPanels = 5;

    /// <summary>
    /// Makes the pooled copy of big panel <paramref name="index"/> unless its pool has one (a GUI made before the
    /// scene warmed them at once): they are big, and a copy made ahead spares the first opening its wait. The
    /// catalogues also register their red dots as they wake.
    /// </summary>
    public void WarmBigPanel(int index)
    {
        var template = index switch
        {
            0 => warehousePanelTemplate,
            1 => farmBuildPanelTemplate,
            2 => marketBuildPanelTemplate,
            3 => goodsExhibitPanelTemplate,
            _ => storePanelTemplate,
        };
        if (PoolMgr.CountOf(template) == 0) PoolMgr.WarmPool(template, 1);
    }

    private void OnCreateInstance()
    {
        if (!WarmPanelsOnCreate) return;
        for (var i = 0; i < BigPanels; i++) WarmBigPanel(i);
    }

    private RectTransform Layer(string name)
    {
        var go = UI.Create(name, root);
        var rt = (RectTransform)go.Transform;
        rt.Stretch();
        return rt;
    }

    // A desktop window can be resized, unlike a phone screen: follow its shape.
    protected override void LateUpdate()
    {
        var r = EngineHost.Current?.Render;
        if (r == null || (r.ScreenWidth == _screenW && r.ScreenHeight == _screenH)) return;
        RememberScreen();
        canvasScaler.MatchWidthOrHeight = GetUIMatch();
    }

    private void RememberScreen()
    {
        var r = EngineHost.Current?.Render;
        _screenW = r?.ScreenWidth ?? 0;
        _screenH = r?.ScreenHeight ?? 0;
    }

    // ---- Spawning ----

    public void Instantiate(Template template, RectTransform parent, out RectTransform ui)
    {
        var go = PoolMgr.SpawnObject(template, parent.Position, parent.Rotation, parent);
        go.Transform.LocalScale = Vector3.One;
        ui = go.Transform as RectTransform ?? throw new InvalidOperationException($"{template.Name} is not a UI element.");
    }

    public void Instantiate(Template template, out RectTransform ui) => Instantiate(template, root, out ui);
    public void Instantiate(Template template) => Instantiate(template, root, out _);
    public void InstantiateToHUDs(Template template, out RectTransform ui) => Instantiate(template, huds, out ui);
    public void InstantiateToHUDs(Template template) => Instantiate(template, huds, out _);
    public void InstantiateToEffects(Template template, out RectTransform ui) => Instantiate(template, effects, out ui);

    /// <summary>
    /// Spawns into the panel layer. A copy with an <see cref="IPanel"/> enters the stack (pushed over the
    /// hidden top panel with <paramref name="addStack"/>, else after closing every open panel) and is set up
    /// with <paramref name="obj"/>; any other copy leaves the stack alone.
    /// </summary>
    public void InstantiateToPanels(Template template, out RectTransform ui, object? obj, bool addStack)
    {
        Instantiate(template, panels, out ui);
        var panel = ui.GameObject.GetComponent<IPanel>();
        if (panel == null) return;
        if (addStack) panelStack.AddPanel(panel, obj);
        else panelStack.OpenPanel(panel, obj);
        if (obj != null) panel.Init(obj);
        else panel.Init();
    }

    public void InstantiateToPanels(Template template, object? obj, bool addStack) => InstantiateToPanels(template, out _, obj, addStack);

    /// <summary>Returns a spawned element to its pool.</summary>
    public void Destroy(GameObject ui) => PoolMgr.ReleaseObject(ui);
    public void Destroy(Component ui) => Destroy(ui.GameObject);

    public void ClosePanel(IPanel panel) => panelStack.ClosePanel(panel);

    public void SetModal(bool open) => modalMask.GameObject.SetActive(open);
    public bool IsModal() => modalMask.GameObject.ActiveSelf;

    // ---- Message box ----

    /// <summary>
    /// Shows a message dialog with the default button texts: one button, or a yes and no pair. With
    /// <paramref name="top"/> it lies above every layer, otherwise in the panel layer over the open panels.
    /// The texts are shown as given; callers set <see cref="MessageDialog.onYes"/> and <see cref="MessageDialog.onNo"/>.
    /// </summary>
    public MessageDialog ShowMsgBox(string message, string title, bool onlyOkButton = true, bool showCloseButton = false, bool log = false, bool top = false)
    {
        if (log) Log.Info(message);
        RectTransform ui;
        if (top) Instantiate(messageDialogTemplate, root, out ui);
        else InstantiateToPanels(messageDialogTemplate, out ui, null, false);
        var dialog = ui.GameObject.GetComponent<MessageDialog>()!;
        dialog.Init(title, message, !onlyOkButton, showCloseButton, null);
        return dialog;
    }

    // ---- Busy spinner ----

    public void ShowRefresh()
    {
        if (refreshRT != null) return;
        CheckRefreshTimeOut();
        Instantiate(refreshTemplate, root, out var ui);
        refreshRT = ui;
    }

    public void HideRefresh()
    {
        if (refreshRT == null) return;
        Destroy(refreshRT.GameObject);
        refreshRT = null;
    }

    private void CheckRefreshTimeOut()
    {
        StopCoroutine(refreshCheck);
        refreshCheck = StartCoroutine(RefreshTimeOutRoutine());
    }

    private IEnumerator RefreshTimeOutRoutine()
    {
        // Real time: a game paused by its time scale must not keep a spinner up for ever.
        yield return new WaitForSecondsRealtime(RefreshTimeOut);
        if (refreshRT != null) HideRefresh();
        refreshCheck = null;
    }

    // ---- Names, canvas match and icon folders ----

    /// <summary>The display name (a localisation key) of an item by its id's range; "" for kinds without names.</summary>
    public string GetItemName(int pId)
    {
        var cfg = ConfigMgr.Instance;
        string? name;
        bool found;
        if (IdCategory.IsConsumption(pId)) found = Lookup(cfg.consumptions.mDataMap, pId, r => r.name, out name);
        else if (IdCategory.IsProduct(pId)) found = Lookup(cfg.products.mDataMap, pId, r => r.name, out name);
        else if (IdCategory.IsDecoration(pId)) found = Lookup(cfg.decorations.mDataMap, pId, r => r.name, out name);
        else if (IdCategory.IsHanging(pId)) found = Lookup(cfg.hangings.mDataMap, pId, r => r.name, out name);
        else if (IdCategory.IsFloor(pId)) found = Lookup(cfg.floors.mDataMap, pId, r => r.name, out name);
        else if (IdCategory.IsWallpaper(pId)) found = Lookup(cfg.wallpapers.mDataMap, pId, r => r.name, out name);
        else if (IdCategory.IsShelf(pId)) found = Lookup(cfg.shelfs.mDataMap, pId, r => r.name, out name);
        else if (IdCategory.IsStreetscape(pId)) found = Lookup(cfg.streetscapes.mDataMap, pId, r => r.name, out name);
        else return "";
        if (!found && _missingNames.Add(pId.ToString())) Log.Warning($"GetItemName: no row for item {pId}.");
        return name ?? "";
    }

    private static bool Lookup<TRow>(Dictionary<string, TRow> map, int id, Func<TRow, string?> name, out string? result) where TRow : class
    {
        var row = map.ById(id);
        result = row == null ? null : name(row);
        return row != null;
    }

    /// <summary>0 follows the screen width, 1 the height: wide screens keep the height, narrow ones the width.</summary>
    public float GetUIMatch()
    {
        var r = EngineHost.Current?.Render;
        if (r == null || r.ScreenHeight <= 0 || matchMax <= matchMin) return 1f;
        var aspect = (float)r.ScreenWidth / r.ScreenHeight;
        var a = Math.Clamp(aspect, matchMin, matchMax);
        return (a - matchMin) / (matchMax - matchMin);
    }

    private static string Dir(string key) => ConfigMgr.Instance.GetResourcePath(key);

    public string ProductIconsDir => Dir("ProductIcons");
    public string BuildingIconsDir => Dir("BuildingIcons");
    public string WallpapersDir => Dir("Wallpapers");
    public string MarketIconsDir => Dir("MarketIcons");
    public string FloorsDir => Dir("Floors");
    public string StoreGiftBagImageDir => Dir("StoreGiftBagImages");
    public string HangingsDir => Dir("Hangings");
    public string StoreGeneralIconsDir => Dir("StoreGeneralIcons");
    public string DecorationsIconsDir => Dir("DecorationsIcons");
    public string PlayerPortraitIconsDir => Dir("PlayerPortraitIcons");
    public string ShelfIconsDir => Dir("ShelfIcons");
    public string TaskIconsDir => Dir("Task");

    // ---- Tutorial parts ----

    public void ShowTutorialSkipButton() => tutorialSkipButton.GameObject.SetActive(true);
    public void HideTutorialSkipButton() => tutorialSkipButton.GameObject.SetActive(false);

    public void SkipCurrentTutorial()
    {
        HideTutorialSkipButton();
        tutorialTalk?.SetActive(false);
        GuiHooks.SkipTutorial?.Invoke();
    }

    // ---- Dialog queue (kept for callers; nothing reads it) ----

    public void AddDialogToQueue(RectTransform dialog) => dialogQueue.Enqueue(dialog);
    public void RemoveDialogToQueue() => dialogQueue.TryDequeue(out _);
    public void DialogShow() => dialogQueue.TryDequeue(out _);
}

/// <summary>Small helpers for UI code.</summary>
public static class GuiExtensions
{
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;
    public static RectTransform RectTransform(this GameObject go) => (RectTransform)go.Transform;
}
