using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.Platform;

namespace Zorvat.Hud;

/// <summary>
/// The title screen: a background, a black cover that fades away once the content is ready, a start button and
/// a loading text shown after start. It lives in the boot scene and survives the scene change; the launch of the
/// main scene hides it.
/// </summary>
public sealed class Cover : Singleton<Cover>
{
    public Image? overlay;
    public Button? startButton;
    public GameObject? loadingText;
    public GameObject? options;

    private static readonly Color FadedBlack = new(0, 0, 0, 0);

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    /// <summary>The overlay fades to transparent black in 0.3 s; then the analytics log front-end starts.</summary>
    public void FadeOut()
    {
        if (overlay == null) { GameCenter.Init(); return; }
        var image = overlay;
        Tween.To(() => image.Color, c => image.Color = c, FadedBlack, 0.3f)
            .SetEase(Ease.Linear)
            .SetLink(image)
            .OnComplete(() =>
            {
                image.GameObject.SetActive(false);
                GameCenter.Init();
            });
    }

    public void OnStartClick()
    {
        GameEntry.Instance.StartGame();
        loadingText?.SetActive(true);
        startButton?.GameObject.SetActive(false);
        options?.SetActive(false);
    }

    /// <summary>Builds the title screen on its own canvas above everything else.</summary>
    public static Cover Build()
    {
        var canvas = UI.CreateCanvas("Cover", new Vector2(1280, 720), 0.5f, sortingOrder: 1000);
        var cover = canvas.GameObject.AddComponent<Cover>();
        var root = canvas.Transform;

        var background = UI.Create<Image>("Background", root);
        background.Sprite = Content.LoadSprite("Assets/Game/Art/UI/title_background") ?? UI.WhiteSprite;
        if (background.Sprite == UI.WhiteSprite) background.Color = new Color(0.55f, 0.80f, 0.45f);
        Stretch(background.RectTransform!);

        // A soft shadow under the title keeps it readable on the light sky.
        foreach (var (name, colour, offset) in new[]
                 {
                     ("TitleShadow", new Color(0.10f, 0.30f, 0.12f, 0.55f), new Vector2(4, -5)),
                     ("Title", new Color(1f, 0.97f, 0.86f), Vector2.Zero),
                 })
        {
            var title = UI.Create<Text>(name, root);
            title.Value = "Zorvat";
            title.FontSize = 104;
            title.Bold = true;
            title.Color = colour;
            title.Alignment = TextAnchor.MiddleCenter;
            title.RaycastTarget = false;
            Place(title.RectTransform!, new Vector2(0.5f, 0.68f), new Vector2(900, 150));
            title.RectTransform!.AnchoredPosition = offset;
        }

        var button = UI.Create<Image>("StartButton", root);
        button.Sprite = Content.LoadSprite("Assets/Game/Art/UI/button_green") ?? UI.WhiteSprite;
        if (button.Sprite == UI.WhiteSprite) button.Color = new Color(0.30f, 0.70f, 0.30f);
        else button.Type = ImageType.Sliced;
        Place(button.RectTransform!, new Vector2(0.5f, 0.3f), new Vector2(320, 96));
        var start = button.GameObject.AddComponent<Button>();
        var label = UI.Create<Text>("Label", button.Transform);
        label.Value = "开始游戏";
        label.FontSize = 40;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        label.GameObject.AddComponent<TextLocalizer>();
        Stretch(label.RectTransform!);
        start.OnClick.AddListener(cover.OnStartClick);

        var loading = UI.Create<Text>("Loading", root);
        loading.Value = "加载中...";
        loading.FontSize = 36;
        loading.Color = Color.White;
        loading.Alignment = TextAnchor.MiddleCenter;
        loading.GameObject.AddComponent<TextLocalizer>();
        Place(loading.RectTransform!, new Vector2(0.5f, 0.3f), new Vector2(600, 80));
        loading.GameObject.SetActive(false);

        var black = UI.Create<Image>("Overlay", root);
        black.Sprite = UI.WhiteSprite;
        black.Color = Color.Black;
        black.RaycastTarget = false;
        Stretch(black.RectTransform!);

        cover.overlay = black;
        cover.startButton = start;
        cover.loadingText = loading.GameObject;
        return cover;
    }

    private static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 size)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = size;
    }
}
