using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;

namespace Zorvat.Hud;

/// <summary>
/// The title screen: a background that covers the window, a black cover that fades away once the content is
/// ready, a start button and a loading text shown after start, the agreement toggle (stored under
/// <see cref="AgreementKey"/>) with the two pages it names, and a tip banner. It lives in the boot scene and
/// survives the scene change; the launch of the main scene hides it.
/// </summary>
public sealed class Cover : Singleton<Cover>
{
    public const string AgreementKey = "Zorvat_Agreement_Valid";
    public const string TipsText = "请先阅读并同意游戏用户协议和隐私保护指引";

    public Image? overlay;
    public RectTransform? rectBG;
    public RectTransform? tips;
    public Button? startButton;
    public GameObject? loadingText;
    public GameObject? options;
    public Toggle? toggle;
    public GameObject? warnings;
    public AgreementPage? page;
    public Template agreementTemplate = UserProtocalPanel.Template;
    public Vector2 bgSize, baseSize;
    public int agreementToggleDefault = 1;

    private Sequence? _seq;
    private float _tipsX, _tipsY;
    private Vector2 _fittedFor;
    private bool _awake;

    private static readonly Color FadedBlack = new(0, 0, 0, 0);

    protected override void Awake()
    {
        ResizeBGRect();
        if (tips != null)
        {
            tips.GameObject.SetActive(false);
            _tipsX = tips.AnchoredPosition.X;
            _tipsY = tips.AnchoredPosition.Y;
            tips.AnchoredPosition = new Vector2(_tipsX, 0);
        }
        loadingText?.SetActive(false);
        overlay?.GameObject.SetActive(true);
        options?.SetActive(false);
        if (toggle != null)
        {
            toggle.OnValueChanged.AddListener(OnAgreementChanged);
            // Before the boot has chosen the language the answer would be that of no language: the fade-out sets it.
            if (LanguageMgr.Instance.Inited) toggle.IsOn = HasShowAgreements();
        }
        GameObject.DontDestroyOnLoad(GameObject);
        _awake = true;
    }

    // A desktop window can change its shape while the title shows: keep the picture covering it.
    protected override void LateUpdate()
    {
        var own = OwnSize();
        if (own != _fittedFor) ResizeBGRect();
    }

    private Vector2 OwnSize() => Transform is RectTransform rt ? rt.Rect.Size : Vector2.Zero;

    // ---- Agreement ----

    /// <summary>Outside Simplified Chinese always true; in it, whether the stored agreement is 1.</summary>
    public bool HasShowAgreements() =>
        LanguageMgr.Instance.CurLanguage != LanguageMgr.Language.SimplifiedChinese ||
        KeyValueStore.GetInt(AgreementKey, agreementToggleDefault) == 1;

    public bool DoesNotNeedShowTips() => HasShowAgreements();

    public bool DoesNeedShowAgreements() => false;

    public void OnAgreementChanged(bool on)
    {
        KeyValueStore.SetInt(AgreementKey, on ? 1 : 0);
        KeyValueStore.Save();
        // A reminder when the player turns it off, not when the stored choice is put back at start.
        if (!on && _awake) ShowTips();
    }

    public void OnUserPrivacyClick() => ShowPage(AgreementPage.PrivacyTitle, AgreementPage.PrivacyText);
    public void OnUserServiceClick() => ShowPage(AgreementPage.ServiceTitle, AgreementPage.ServiceText);

    private void ShowPage(string title, string body)
    {
        if (page == null) return;
        page.Transform.SetAsLastSibling();
        page.Show(title, body);
    }

    // ---- Background, fade, start, tips ----

    /// <summary>The size that keeps the picture's shape and covers the whole screen.</summary>
    public static Vector2 CoverFit(Vector2 picture, Vector2 screen)
    {
        if (picture.X <= 0 || picture.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return screen;
        var scale = picture.Y / picture.X >= screen.Y / screen.X ? screen.X / picture.X : screen.Y / picture.Y;
        return picture * scale;
    }

    public void ResizeBGRect()
    {
        _fittedFor = OwnSize();
        if (rectBG == null) return;
        var sprite = rectBG.GameObject.GetComponent<Image>()?.Sprite;
        bgSize = sprite == null || sprite == UI.WhiteSprite ? _fittedFor : new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        baseSize = _fittedFor;
        bgSize = CoverFit(bgSize, baseSize);
        rectBG.SizeDelta = bgSize;
    }

    /// <summary>The black cover fades to transparent in 0.3 s; then the analytics log front-end starts.</summary>
    public void FadeOut()
    {
        // The boot calls this once the language is chosen: the toggle is ticked in every language but
        // Simplified Chinese, where it shows the stored choice.
        if (toggle != null) toggle.IsOn = HasShowAgreements();
        if (overlay == null) { AfterFade(); return; }
        var image = overlay;
        Tween.To(() => image.Color, c => image.Color = c, FadedBlack, 0.3f)
            .SetEase(Ease.Linear)
            .SetLink(image)
            .OnComplete(() =>
            {
                image.GameObject.SetActive(false);
                AfterFade();
            });
    }

    private void AfterFade()
    {
        // The notices are for other platform families; this one never shows them.
        warnings?.SetActive(false);
        LanguageMgr.Instance.Touch();
        GameCenter.Init();
    }

    public void OnStartClick()
    {
        GameEntry.Instance.StartGame();
        loadingText?.SetActive(true);
        startButton?.GameObject.SetActive(false);
        options?.SetActive(false);
    }

    /// <summary>Slides the tip banner down, holds it a second and slides it back; a banner on its way is left alone.</summary>
    public void ShowTips()
    {
        if (tips == null || (_seq != null && _seq.IsActive)) return;
        tips.GameObject.SetActive(true);
        _seq = Tween.Sequence()
            .Append(tips.TweenAnchorPos(new Vector2(_tipsX, _tipsY), 0.5f))
            .AppendInterval(1f)
            .Append(tips.TweenAnchorPos(new Vector2(_tipsX, 0), 0.5f));
        _seq.SetLink(tips.GameObject);
    }

    public bool TipsPlaying => _seq is { IsActive: true };

    // ---- Template ----

    /// <summary>Builds the title screen on its own canvas above everything else; it wakes with every field set.</summary>
    public static Cover Build() => new Template("Cover", BuildTree).Instantiate().GetComponent<Cover>()!;

    private static GameObject BuildTree()
    {
        var canvas = UI.CreateCanvas("Cover", new Vector2(1280, 720), 0.5f, sortingOrder: 1000);
        // Its opaque background fills the window whatever its shape, so nothing under it needs drawing: the main
        // scene is built behind it without drawing the map each frame.
        canvas.CoversScreen = true;
        var go = canvas.GameObject;
        var root = canvas.Transform;
        var cover = go.AddComponent<Cover>();

        var background = UI.Create<Image>("Background", root);
        background.Sprite = Content.LoadSprite("Assets/Game/Art/UI/title_background") ?? UI.WhiteSprite;
        if (background.Sprite == UI.WhiteSprite) background.Color = new Color(0.55f, 0.80f, 0.45f);
        background.RaycastTarget = false;
        UISkin.Place(background.RectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        cover.rectBG = background.RectTransform;

        // A soft shadow under the title keeps it readable on the light sky.
        foreach (var (name, colour, offset) in new[]
                 {
                     ("TitleShadow", new Color(0.10f, 0.30f, 0.12f, 0.55f), new Vector2(4, -5)),
                     ("Title", new Color(1f, 0.97f, 0.86f), Vector2.Zero),
                 })
        {
            var title = UISkin.Label(name, root, "Zorvat", 104, colour, TextAnchor.MiddleCenter, true);
            UISkin.Place(title.RectTransform!, new Vector2(0.5f, 0.68f), offset, new Vector2(900, 150));
        }

        var start = UISkin.Button("StartButton", root, ButtonStyle.Green, LanguageMgr.Instance.GetLocalText("开始游戏"), new Vector2(320, 96), out var label);
        label.FontSize = 40;
        label.GameObject.AddComponent<TextLocalizer>().text = "开始游戏";
        UISkin.Place(start.RectTransform(), new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(320, 96));
        start.OnClick.AddListener(cover.OnStartClick);
        cover.startButton = start;

        var loading = UISkin.LocalLabel("Loading", root, "加载中...", 36, Color.White, TextAnchor.MiddleCenter, true);
        UISkin.Place(loading.RectTransform!, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(600, 80));
        cover.loadingText = loading.GameObject;

        // The options group is for later settings of the title screen; it starts hidden.
        var opts = UI.Create("Options", root);
        UISkin.Place(opts.RectTransform(), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 80));
        cover.options = opts;
        var notes = UI.Create("Warnings", root);
        UISkin.Place(notes.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(800, 40));
        cover.warnings = notes;

        cover.toggle = AgreementRow(root, cover);

        // The tip banner rests above the top edge and slides down when shown.
        var tip = UISkin.Sliced("Tips", root, "counter_bg", UISkin.Rim);
        UISkin.Place(tip.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(720, 56));
        tip.RaycastTarget = false;
        var tipText = UISkin.LocalLabel("Text", tip.Transform, TipsText, 24, Color.White, TextAnchor.MiddleCenter, true);
        UISkin.Fill(tipText.RectTransform!, 16, 0, 16, 0);
        tipText.GameObject.AddComponent<FitLabel>().baseSize = 24;
        cover.tips = tip.RectTransform;

        cover.page = AgreementPage.Build(root);

        var black = UISkin.Plain("Overlay", root, Color.Black);
        black.RaycastTarget = false;
        black.RectTransform!.Stretch();
        cover.overlay = black;
        return go;
    }

    /// <summary>The toggle with "点击查看{0}和{1}" beside it, the two names tappable, along the bottom.</summary>
    private static Toggle AgreementRow(Transform root, Cover cover)
    {
        var row = UISkin.Sliced("Agreement", root, "counter_bg", UISkin.Rim);
        // Wide enough for the English sentence at full size: a shrunk clip would leave uneven gaps between the clips.
        UISkin.Place(row.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(720, 56));
        var box = UISkin.Sliced("Toggle", row.Transform, "checkbox_off", Color.White);
        UISkin.Place(box.RectTransform!, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(36, 36));
        var check = UISkin.Sliced("Check", box.Transform, "checkbox_on", UISkin.Hex("#5DC24A"));
        check.RaycastTarget = false;
        check.RectTransform!.Stretch();
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        var links = UserProtocalPanel.LinkLabel(row.Transform, Color.White, UISkin.Hex("#FFE066"), cover.OnUserServiceClick, cover.OnUserPrivacyClick);
        UISkin.Fill(links.RectTransform(), 60, 0, 14, 0);
        return toggle;
    }
}
