using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.World;

namespace Zorvat.Progress;

/// <summary>The tutorial's talk bubble: a character's portrait beside a line of text; a tap goes on to the next step.</summary>
public sealed class Talk : Component
{
    public int portraitId;
    public Image? portraitImage;
    public Text? talkText;
    public Graphic? readyImage;
    public Button? button;
    public float canReadyTime;

    private bool _ready;
    private Tween? _blinking;

    /// <summary>The GUI's one bubble, built on first use.</summary>
    public static Talk? Current => TutorialUI.Talk();

    public static string PortraitPath(int id) => ConfigMgr.Instance.GetResourcePath("Portrait") + "/" + id + ".png";

    public bool ready
    {
        get => _ready;
        set
        {
            _ready = value;
            if (readyImage == null) return;
            readyImage.GameObject.SetActive(value);
            _blinking?.Kill();
            _blinking = null;
            if (value) readyImage.Color = Color.White;
            else _blinking = readyImage.TweenFade(0, 0.3f).SetLoops(10_000_000, LoopType.Yoyo).SetLink(readyImage.GameObject);
        }
    }

    public void Set(int id, string talk, float time)
    {
        UIRaycastTarget.Current?.Disable();
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        // The bubble's catcher takes a tap anywhere; the skip control stays above it so Skip always skips.
        TutorialUI.RaiseSkip();
        ready = false;
        if (id != portraitId && portraitImage != null)
        {
            var sprite = Content.LoadSprite(PortraitPath(id));
            portraitImage.Sprite = sprite;
            portraitImage.Color = sprite == null ? Color.Clear : Color.White;
            if (sprite != null) portraitImage.SetNativeSize();
            portraitId = id;
        }
        canReadyTime = time;
        if (talkText != null) talkText.Value = talk;
        ready = true;
        GameObject.SendMessage("JustDoIt");
    }

    public void Hide() => GameObject.SetActive(false);

    public void OnClick()
    {
        if (!InputMgr.HasInstance() || !InputMgr.Instance.CheckClick()) return;
        if (!ready) return;
        Hide();
        if (UIRaycastTarget.Current is { } mask) mask.IsDisable = false;
        TutorialMgr.Instance.TryDoTutorial(false);
    }
}
