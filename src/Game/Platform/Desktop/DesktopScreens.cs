/*
 * Two notices of the desktop platform, a rewarded-video overlay and a toast, built in code from UI
 * parts and timed by the engine's realtime clock. VideoAdOverlay.Open makes a copy of the
 * template, stamps its start time and keeps the caller's callback. Update then compares the clock
 * with that stamp, and either redraws the countdown or ends the play. The countdown and the close
 * button both finish through End, which gives the callback one result. PlatformToast.Show replaces
 * an older toast, and the new one removes itself from its own Update.
 */
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.Platform;

/// <summary>
/// The desktop ad service's rewarded video: a full-screen overlay over everything with a countdown. It counts
/// as played through when the countdown ends; the close button ends it early, as a failed play.
/// </summary>
public sealed class VideoAdOverlay : Component
{
    public const string ObjectName = "VideoAdOverlay";

    public float seconds;
    public Text countdown = null!;
    public Image fill = null!;
    public Button closeButton = null!;
    private double _start;
    private Action<bool>? _done;

    /// <summary>
    /// Without a current engine host the time reads 0 at the start and later alike, so a countdown
    /// begun then stands still.
    /// </summary>
    private static double Now => EngineHost.Current?.Clock.RealtimeSeconds ?? 0;

    /// <summary>
    /// Returns while the overlay is still open; the result comes later through done, at most once.
    /// Even with seconds at 0 the callback waits for the first Update.
    /// </summary>
    public static VideoAdOverlay Open(float seconds, Action<bool> done)
    {
        GUIMgr.Instance.Instantiate(Template, GUIMgr.Instance.root, out var ui);
        ui.SetAsLastSibling();
        var o = ui.GameObject.GetComponent<VideoAdOverlay>()!;
        o.seconds = seconds;
        o._start = Now;
        o._done = done;
        // Draws the real time at once, so the template's placeholder "5" is replaced before the
        // first Update.
        o.Refresh();
        return o;
    }

    /// <summary>Built as a template, so the fields are set before the overlay wakes.</summary>
    public static readonly Template Template = new(ObjectName, Build);

    /// <summary>
    /// Derived from the clock at each read, so no per-frame sum can drift. With seconds 5 and a
    /// start at 100, a clock of 103.2 gives 1.8, and 107 gives 0 instead of -2.
    /// </summary>
    public float Left => (float)Math.Max(0, seconds - (Now - _start));

    protected override void Awake() => closeButton.OnClick.AddListener(() => End(false));

    protected override void Update()
    {
        if (Left <= 0) End(true);
        else Refresh();
    }

    private void Refresh()
    {
        // Rounded up, so 4.2 seconds left shows 5 and the last second shows 1. The Chinese text is
        // the lookup key, and a translation has to keep the {0} placeholder or the number
        // disappears.
        countdown.Value = string.Format(CultureInfo.InvariantCulture, LanguageMgr.Instance.GetLocalText("{0}秒"), (int)Math.Ceiling(Left));
        // The right anchor is the share already played: with seconds 5 and 2 left it is 1 - 0.4 =
        // 0.6. A length of 0 counts as full, which avoids dividing by zero.
        fill.RectTransform!.AnchorMax = new Vector2(seconds > 0 ? 1 - Left / seconds : 1, 1);
    }

    /// <summary>
    /// A non-null _done also means the play is unsettled. It is cleared first, so a close click and
    /// an expired countdown cannot both report, and a callback that leads back here finds nothing
    /// to do.
    /// </summary>
    private void End(bool played)
    {
        var done = _done;
        _done = null;
        if (done == null) return;
        // The overlay is given up before the callback runs, so the callback may open another video
        // without this one still being in charge.
        GUIMgr.Instance.Destroy(GameObject);
        done(played);
    }

    public static GameObject Build()
    {
        var root = UI.Create(ObjectName);
        root.RectTransform().Stretch();
        UISkin.Blocker(root.Transform, new Color(0.02f, 0.02f, 0.03f, 1f), "Shade");

        var screen = UISkin.Plain("Screen", root.Transform, UISkin.Hex("#2B3A4A"));
        UISkin.Place(screen.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(880, 495));
        var badge = UISkin.Sliced("Badge", screen.Transform, "button_orange", UISkin.Rim);
        UISkin.Place(badge.RectTransform!, new Vector2(0, 1), new Vector2(70, -34), new Vector2(110, 48));
        var badgeText = UISkin.LocalLabel("Text", badge.Transform, "广告", UISkin.BodySize, Color.White, TextAnchor.MiddleCenter, true);
        badgeText.RectTransform!.Stretch();
        var title = UISkin.LocalLabel("Title", screen.Transform, "视频广告播放中", UISkin.TitleSize, Color.White, TextAnchor.MiddleCenter, true);
        UISkin.Place(title.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(800, 60));
        var hint = UISkin.LocalLabel("Hint", screen.Transform, "看完视频即可获得奖励", UISkin.BodySize, UISkin.Hex("#D8E2EC"));
        UISkin.Place(hint.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(800, 44));

        var track = UISkin.Sliced("Track", screen.Transform, "progress_bg", UISkin.Hex("#1A232C"));
        UISkin.Place(track.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(700, 28));
        var fill = UISkin.Sliced("Fill", track.Transform, "progress_fill", UISkin.Hex("#5DC24A"));
        fill.RaycastTarget = false;
        var frt = fill.RectTransform!;
        frt.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        // Insets of 3 on each side keep the track's edge visible around the bar; Refresh changes
        // only the anchor, so they hold at every share.
        frt.OffsetMin = new Vector2(3, 3);
        frt.OffsetMax = new Vector2(-3, -3);

        var counter = UISkin.Sliced("Countdown", root.Transform, "counter_bg", new Color(0, 0, 0, 0.5f));
        UISkin.Place(counter.RectTransform!, new Vector2(1, 1), new Vector2(-170, -50), new Vector2(110, 56));
        var count = UISkin.Label("Text", counter.Transform, "5", UISkin.BodySize, Color.White, TextAnchor.MiddleCenter, true);
        count.RectTransform!.Stretch();

        var close = UISkin.CloseButton(root.Transform, 72);
        UISkin.Place(close.RectTransform(), new Vector2(1, 1), new Vector2(-70, -50), new Vector2(72, 72));

        // The component must sit on the root, where Open looks for it. Awake and Refresh use the
        // three parts without null checks, so a changed layout still has to supply each of them.
        var o = root.AddComponent<VideoAdOverlay>();
        o.countdown = count;
        o.fill = fill;
        o.closeButton = close;
        return root;
    }
}

/// <summary>A short message of the platform SDK near the bottom of the screen; it fades after two seconds.</summary>
public sealed class PlatformToast : Component
{
    public const float ShowSeconds = 2f;
    private double _start;
    public Text text = null!;

    private static double Now => EngineHost.Current?.Clock.RealtimeSeconds ?? 0;

    public static PlatformToast Show(string message)
    {
        // Only one toast stays up: a new message replaces the old one instead of covering it.
        foreach (var old in GameObject.FindObjectsOfType<PlatformToast>()) GameObject.Destroy(old.GameObject);
        var bg = UISkin.Sliced("PlatformToast", GUIMgr.Instance.root, "counter_bg", new Color(0, 0, 0, 0.7f));
        // The toast takes no pointer hits, so controls beneath it stay usable.
        bg.RaycastTarget = false;
        UISkin.Place(bg.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(640, 64));
        var t = UISkin.Label("Text", bg.Transform, LanguageMgr.Instance.GetLocalText(message), UISkin.BodySize, Color.White);
        t.RectTransform!.Stretch();
        var toast = bg.GameObject.AddComponent<PlatformToast>();
        PassingNotice.Mark(bg.GameObject);
        toast.text = t;
        toast._start = Now;
        return toast;
    }

    protected override void Update()
    {
        // The whole object, background and label, goes in one step on the first update at 2
        // seconds or later.
        if (Now - _start >= ShowSeconds) GameObject.Destroy(GameObject);
    }
}
