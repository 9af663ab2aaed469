/*
 * Builds the audio settings panel in code and ties its two switches to AudioSwitches and
 * AudioManager. Build creates the objects and fills the panel's fields, which Awake needs in order
 * to attach the click handlers. Init and the handlers then pass the stored state to the Refresh
 * methods, which repaint a switch and set the mute flags of the sources. The store holds "muted"
 * while the Refresh methods take "open", so the value is negated on the way in and again on the
 * way to AudioManager.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;

namespace Zorvat.Core;

/// <summary>The audio settings panel: a music switch and a sound switch, and the gift-code button where the platform allows it.</summary>
public sealed class AudioSettingsPanel : Component, IPanel
{
    public const float SoundSwitchDelay = 0.05f;

    /// <summary>
    /// Each pair is the two halves of one switch. Both stay active; only their colours tell which
    /// one is on.
    /// </summary>
    public GameObject musicOnRoot = null!, musicOffRoot = null!;
    public GameObject soundOnRoot = null!, soundOffRoot = null!;
    public GameObject cdkeyButton = null!;
    public Button closeButton = null!;
    public Button musicSwitch = null!, soundSwitch = null!;
    public Color imageShowColor = Color.FromBytes(255, 255, 255, 255);
    /// <summary>
    /// Alpha 0 makes the knob of the half that is not chosen invisible without deactivating its
    /// object.
    /// </summary>
    public Color imageHideColor = Color.FromBytes(255, 255, 255, 0);
    public Color textShowColor = Color.FromBytes(142, 105, 35, 255);
    /// <summary>
    /// Opaque, unlike the hidden image colour, so the caption of the half that is not chosen stays
    /// readable on the track.
    /// </summary>
    public Color textHideColor = Color.FromBytes(255, 255, 255, 255);
    /// <summary>The gift-code dialog; it comes with the gift-code feature.</summary>
    public Template? cdKeyInputDialogTemplate;

    protected override void Awake()
    {
        closeButton.OnClick.AddListener(() => GUIMgr.Instance.ClosePanel(this));
        musicSwitch.OnClick.AddListener(OnMusicSwitchClick);
        soundSwitch.OnClick.AddListener(OnSoundSwitchClick);
        cdkeyButton.GetComponent<Button>()?.OnClick.AddListener(OnGetCDkeyClick);
        // Decided once, here: a template assigned after Awake does not bring the button up.
        cdkeyButton.SetActive(GuiHooks.IsCode() && cdKeyInputDialogTemplate != null);
    }

    /// <summary>
    /// Opening the panel does more than paint it: the Refresh calls also reapply the mute flags and
    /// can start the music. The modal state set here is released in Close.
    /// </summary>
    public void Init()
    {
        GUIMgr.Instance.SetModal(true);
        RefreshMusicSetting(!AudioSwitches.MuteMusic);
        RefreshSoundSetting(!AudioSwitches.MuteAudio);
        GameObject.SendMessage("JustDoIt");
    }

    public void Init(object obj) => Init();

    public void Close()
    {
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    /// <summary>
    /// Leaves the modal state as it is; only Close clears it.
    /// </summary>
    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    public void OnMusicSwitchClick()
    {
        // The switch is flipped first and then read back, so the display follows the store. From
        // MuteMusic false it becomes true, RefreshMusicSetting gets false, the off half is painted
        // and ResetMusicState gets true.
        AudioSwitches.MuteMusic = !AudioSwitches.MuteMusic;
        RefreshMusicSetting(!AudioSwitches.MuteMusic);
    }

    /// <summary>Toggles a moment later, so the click's own sound is heard (or not) under the old setting.</summary>
    public void OnSoundSwitchClick()
    {
        TimerMgr.Instance.DelayDo(() =>
        {
            // The switch is read when the delay ends, not at the click, so this flips whatever
            // value is current by then.
            AudioSwitches.MuteAudio = !AudioSwitches.MuteAudio;
            RefreshSoundSetting(!AudioSwitches.MuteAudio);
        }, SoundSwitchDelay);
    }

    public void OnGetCDkeyClick()
    {
        if (cdKeyInputDialogTemplate == null) return;
        // The dialog becomes a sibling of this panel, under the same parent, and receives this
        // panel's transform through its Init message.
        GUIMgr.Instance.Instantiate(cdKeyInputDialogTemplate, (RectTransform)Transform.Parent!, out var ui);
        ui.GameObject.SendMessage("Init", (RectTransform)Transform);
    }

    /// <summary>
    /// Applies a state without storing it; callers change AudioSwitches beforehand.
    /// </summary>
    public void RefreshMusicSetting(bool musicOpen)
    {
        RefreshDisplay(musicOnRoot, musicOffRoot, musicOpen);
        AudioManager.Instance.ResetMusicState(!musicOpen);
    }

    public void RefreshSoundSetting(bool soundOpen)
    {
        RefreshDisplay(soundOnRoot, soundOffRoot, soundOpen);
        AudioManager.Instance.ResetAudioState(!soundOpen);
    }

    public void RefreshDisplay(GameObject onRoot, GameObject offRoot, bool isOn)
    {
        Paint(onRoot, isOn);
        Paint(offRoot, !isOn);
    }

    private void Paint(GameObject root, bool shown)
    {
        if (root.GetComponentInChildren<Image>(true) is { } image) image.Color = shown ? imageShowColor : imageHideColor;
        if (root.GetComponentInChildren<Text>(true) is { } text) text.Color = shown ? textShowColor : textHideColor;
    }

    public static GameObject Build()
    {
        var root = UI.Create("AudioSettingsPanel");
        root.RectTransform().Stretch();
        var frame = UISkin.Frame(root.Transform, new Vector2(600, 420), "设置", out var title);
        title!.GameObject.AddComponent<TextLocalizer>().text = "设置";
        var panel = root.AddComponent<AudioSettingsPanel>();
        root.AddComponent<OpenTween>();

        // The rows sit 90 apart and are 64 high, which leaves 26 between them.
        panel.musicSwitch = SwitchRow(frame.Transform, "Music", "音乐", 70, out panel.musicOnRoot, out panel.musicOffRoot);
        panel.soundSwitch = SwitchRow(frame.Transform, "Sound", "音效", -20, out panel.soundOnRoot, out panel.soundOffRoot);

        var cdkey = UISkin.Button("CDKeyButton", frame.Transform, ButtonStyle.Blue, "兑换码", new Vector2(220, 72), out var cdText);
        cdText.GameObject.AddComponent<TextLocalizer>().text = "兑换码";
        // Below the switches with a gap, not on the sound switch.
        UISkin.Place(cdkey.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(220, 72));
        panel.cdkeyButton = cdkey.GameObject;

        panel.closeButton = UISkin.CloseButton(frame.Transform);
        return root;
    }

    private static Button SwitchRow(Transform frame, string name, string caption, float y, out GameObject onRoot, out GameObject offRoot)
    {
        var label = UISkin.LocalLabel(name + "Label", frame, caption, UISkin.TitleSize, UISkin.TitleBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(label.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(-120, y), new Vector2(200, 64));

        var track = UISkin.Sliced(name + "Switch", frame, "switch_track", UISkin.Hex("#7A5A38"));
        UISkin.Place(track.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(110, y), new Vector2(200, 64));
        // One button covers the whole track, so a click on either half toggles; clicking the half
        // already chosen switches away from it.
        var button = track.GameObject.AddComponent<Button>();
        button.TargetGraphic = track;
        onRoot = Half(track.Transform, "On", "开", 0);
        offRoot = Half(track.Transform, "Off", "关", 1);
        return button;
    }

    private static GameObject Half(Transform track, string name, string caption, int side)
    {
        var knob = UISkin.Sliced(name, track, "switch_knob", UISkin.Cream);
        // Keeps the knob from catching clicks meant for the button on the track below it.
        knob.RaycastTarget = false;
        var rt = knob.RectTransform!;
        // Side 0 spans 0 to 0.5 of the track's width and side 1 spans 0.5 to 1. On the 200 by 64
        // track each half is 100 wide, and the insets of 5 below leave a knob of 90 by 54.
        rt.Set(new Vector2(side * 0.5f, 0), new Vector2(side * 0.5f + 0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(5, 5);
        rt.OffsetMax = new Vector2(-5, -5);
        var text = UISkin.LocalLabel("Text", knob.Transform, caption, UISkin.BodySize, Color.White, TextAnchor.MiddleCenter, true);
        text.RectTransform!.Stretch();
        return knob.GameObject;
    }
}
