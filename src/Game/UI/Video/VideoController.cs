/*
 * Builds, opens and ends the full-screen video panel. VideoManager instantiates the template,
 * hands the controller its image, callback and clip, fits the picture and starts the player. The
 * panel ends either through the player's end event or through the skip button; both share the
 * _finished flag, start the same fade and run the end action. The fade coroutine finally destroys
 * the whole panel object.
 */
using System.Collections;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;

namespace Zorvat.GameUI;

/// <summary>
/// The full-screen video panel: plays one clip over the whole GUI, offers a skip button after a few seconds,
/// and at the end (or on skip) darkens and fades itself away before it goes.
/// </summary>
public sealed class VideoController : Component
{
    public static VideoController? instance;

    public Button? skipButton;
    public FramePlayer videoPlayer = null!;
    public RawImage videoImage = null!;
    public Image maskImage = null!;
    public bool startGradientEffect;
    public float skipButtonShowTime = 5f;
    /// <summary>
    /// Run when the clip ends or is skipped, as the fade starts, so the panel is still there at
    /// that moment.
    /// </summary>
    public Action? endPlayAction;

    /// <summary>
    /// Set by whichever ending comes first; it keeps the end action and the fade from running
    /// twice.
    /// </summary>
    private bool _finished;

    /// <summary>Sizes the picture for a screen of that rectangle; the frames are shown straight, so no render target is made.</summary>
    public void _Init(RectTransform? rectTrans)
    {
        if (rectTrans == null) { Log.Error("未赋值"); return; }
        // ShowFrame draws nothing without a target, so this must come before Play.
        videoPlayer.targetImage = videoImage;
    }

    /// <summary>The clip's picture is fitted to the width and centred; a taller picture is cut at top and bottom.</summary>
    public void FitPicture(Vector2 size)
    {
        // Both sides are used in the height ratio, and the width is a divisor.
        if (size.X <= 0 || size.Y <= 0) return;
        var parent = (RectTransform)videoImage.Transform.Parent!;
        var w = parent.Rect.Width;
        var rt = videoImage.RectTransform!;
        // The anchors span the parent's width, so a size delta of 0 in X means full width, while Y
        // is the height itself. A 480x270 clip in a parent 1280 wide gets 1280 / 480 * 270 = 720.
        rt.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, w / size.X * size.Y));
    }

    /// <summary>Puts the skip button at the top-right corner of the clip's picture.</summary>
    public void InitSkipButtonPos(Vector2 size)
    {
        if (size == Vector2.Zero || skipButton == null) return;
        var rt = skipButton.RectTransform();
        var parent = (RectTransform)rt.Parent!;
        float W = parent.Rect.Width, H = parent.Rect.Height;
        var h = W / size.X * size.Y;
        // A picture as tall as the parent or taller uses the parent's own corner. Otherwise the
        // anchor drops by the empty band above the picture, as a share of the height. With W =
        // 1280, H = 720 and a 640x320 clip, h is 640, the band is 40 and the anchor's Y is 1 - 80
        // / 1440, about 0.944.
        var anchor = h >= H ? new Vector2(1, 1) : new Vector2(1, 1 - (H - h) / (2 * H));
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = new Vector2(0, -25);
    }

    protected override void Start()
    {
        // Replaces whatever delay was set before Start; the coroutine started below reads this
        // value.
        skipButtonShowTime = 5f;
        startGradientEffect = false;
        instance = this;
        if (skipButton == null)
        {
            Log.Error("跳过按钮未赋值，请检查");
            GameObject.Destroy(GameObject);
            return;
        }
        if (skipButton.GameObject.ActiveSelf)
        {
            Log.Warning("请将跳过按钮初始设为隐藏");
            skipButton.GameObject.SetActive(false);
        }
        skipButton.OnClick.AddListener(OnSkipButtonClick);
        StartCoroutine(ShowSkipLater());
        videoPlayer.LoopPointReached += Finish;
    }

    private IEnumerator ShowSkipLater()
    {
        yield return new WaitForSeconds(skipButtonShowTime);
        // The clip may have ended during the wait, and the button must not appear over the fade.
        if (!_finished) skipButton?.GameObject.SetActive(true);
    }

    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        skipButton?.GameObject.SetActive(false);
        StartCoroutine(FadeOut());
        // Comes after the flag and the fade are set up, and Run catches exceptions, so a failing
        // callback can't keep the panel open.
        Run(endPlayAction);
    }

    public void OnSkipButtonClick()
    {
        if (_finished) return;
        _finished = true;
        skipButton?.GameObject.SetActive(false);
        // Stops the index from advancing, so the picture darkens on the frame where it was
        // skipped.
        videoPlayer.Stop();
        startGradientEffect = true;
        StartCoroutine(FadeOut());
        Run(endPlayAction);
    }

    private static void Run(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, "Video end action"); }
    }

    private IEnumerator FadeOut()
    {
        // Each loop does one step per frame and takes about a second per full unit of colour. Only
        // red is tested, which suits greys, whose channels reach 0 together. The mask that Build
        // makes is already black, so its darkening loop ends at once.
        while (videoImage.Color.R > 0) { videoImage.Color = Darker(videoImage.Color); yield return null; }
        while (maskImage.Color.R > 0) { maskImage.Color = Darker(maskImage.Color); yield return null; }
        if (videoImage.Color.R != 0) videoImage.Color = Color.Black;
        if (maskImage.Color.R != 0) maskImage.Color = Color.Black;
        // The picture is black by now, so hiding it over the black mask shows no jump.
        videoImage.GameObject.SetActive(false);
        while (videoImage.Color.A > 0) { videoImage.Color = videoImage.Color.WithAlpha(videoImage.Color.A - Time.DeltaTime); yield return null; }
        while (maskImage.Color.A > 0) { maskImage.Color = maskImage.Color.WithAlpha(maskImage.Color.A - Time.DeltaTime); yield return null; }
        // The last step can overshoot: alpha 0.01 less a 0.016 s frame is -0.006, which is
        // replaced by a clear colour.
        if (videoImage.Color.A != 0) videoImage.Color = Color.Clear;
        if (maskImage.Color.A != 0) maskImage.Color = Color.Clear;
        yield return new WaitForSeconds(0.1f);
        GameObject.Destroy(GameObject);
    }

    private static Color Darker(Color c)
    {
        var d = Time.DeltaTime;
        // Clamped at 0, so the loops in FadeOut end on exact black; alpha is kept for the later
        // steps.
        return new Color(Math.Max(0, c.R - d), Math.Max(0, c.G - d), Math.Max(0, c.B - d), c.A);
    }

    protected override void OnDestroy()
    {
        // A newer panel may have taken the field in its own Start; only the current holder clears
        // it.
        if (instance == this) instance = null;
    }

    public static GameObject Build()
    {
        var root = UI.Create("VideoController");
        root.RectTransform().Stretch();
        // Created first so that it lies beneath the picture and the button, and it catches clicks
        // meant for the GUI behind.
        var mask = UISkin.Blocker(root.Transform, Color.Black, "Mask");
        var video = UI.Create<RawImage>("Video", root.Transform);
        video.RaycastTarget = false;
        video.RectTransform!.Stretch();
        var player = root.AddComponent<FramePlayer>();
        var skip = UISkin.Button("SkipButton", root.Transform, ButtonStyle.Grey, "跳过", new Vector2(150, 60), out var skipText);
        skipText.GameObject.AddComponent<TextLocalizer>().text = "跳过";
        var srt = skip.RectTransform();
        srt.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, -25), new Vector2(150, 60));
        // Start expects the button hidden and ShowSkipLater reveals it.
        skip.GameObject.SetActive(false);
        var controller = root.AddComponent<VideoController>();
        controller.videoPlayer = player;
        controller.videoImage = video;
        controller.maskImage = mask;
        controller.skipButton = skip;
        return root;
    }
}

/// <summary>Opens the video panel for a named clip of the "Videos" folder.</summary>
public sealed class VideoManager : Singleton<VideoManager>
{
    public VideoController PlayVideo(string videoName, Action? callBack)
    {
        var gui = GUIMgr.Instance;
        var go = gui.videoControllerTemplate.Instantiate(gui.root);
        var rt = (RectTransform)go.Transform;
        rt.Stretch();
        rt.LocalScale = Vector3.One;
        var controller = go.GetComponent<VideoController>()!;
        controller._Init(gui.root);
        // Without a callback, the action already on the instance is left as it is.
        if (callBack != null) controller.endPlayAction = callBack;
        var clip = GetVideoClip(videoName);
        // The clip must be set before Play, which draws frame 0 at once.
        controller.videoPlayer.clip = clip;
        if (clip != null)
        {
            var size = new Vector2(clip.Width, clip.Height);
            controller.FitPicture(size);
            controller.InitSkipButtonPos(size);
        }
        else
        {
            Log.Error("视频加载不成功");
        }
        controller.videoPlayer.Play();
        return controller;
    }

    public FrameClip? GetVideoClip(string videoName) =>
        FrameClip.Load(ConfigMgr.Instance.GetResourcePath("Videos") + "/" + videoName);
}
