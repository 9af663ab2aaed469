/*
 * Drives the audio manager and the video manager inside a headless GUI scope, stepping its clock
 * by hand so that clips, delays and fades run without real waiting. The audio tests first give the
 * manager silent two-second clips, then judge it by which of its sources are playing. The switches
 * are checked through the real settings panel, by pressing its buttons. The video tests count
 * calls of the end callback, since a natural end, a skip and the later fade-out must together
 * report one end.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.Tests.Gui;

public sealed class AudioTests : IDisposable
{
    private readonly GuiScope _s = new();
    private readonly AudioManager _audio;
    public void Dispose() => _s.Dispose();

    public AudioTests()
    {
        // The scope in _s is a field initializer, so its host already exists when the manager is
        // first asked for here.
        _audio = AudioManager.Instance;
        // The shipped bundle has no sound files yet: give the manager silent clips of its table's names.
        foreach (var name in new[] { "DefaultAudio", "BG_Music1", "Get_Coin", "Click_UI" })
            _audio.AddClip(AudioClips.FromBytes(name, Wav(2))!);
    }

    /// <summary>
    /// Builds a mono 16-bit PCM file of zero samples. For 2 seconds: 8000 * 2 = 16000 samples, so
    /// 32000 data bytes, a RIFF size of 36 + 32000 = 32036 and a file of 32044 bytes. The sizes
    /// must agree with the data written. The u8 literals go out as bare bytes, whereas a string
    /// would get a length prefix and spoil the header.
    /// </summary>
    private static byte[] Wav(double seconds)
    {
        const int rate = 8000;
        var samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    private AudioSource[] Playing() => _audio.listSources.Where(s => s.IsPlaying).ToArray();

    [Fact]
    public void Every_row_of_the_sound_table_gets_a_source()
    {
        Assert.Equal(ConfigMgr.Instance.audios.mDataMap.Count, _audio.listSources.Count);
        Assert.Equal(AudioManager.MaxAudioSourcesCount, _audio.listSources.Count);
    }

    [Fact]
    public void A_muted_sound_plays_nothing_and_changes_no_source()
    {
        AudioSwitches.MuteAudio = true;
        _audio.PlayOfficalSound("Get_Coin", false);
        Assert.Empty(Playing());
        // A null clip shows that the mute check comes before a source is prepared, not merely
        // before it starts.
        Assert.All(_audio.listSources, s => Assert.Null(s.Clip));
    }

    [Fact]
    public void An_unknown_name_plays_the_default_clip_and_logs_it()
    {
        _audio.PlayOfficalSound("Nope", false);
        Assert.Equal("DefaultAudio", Assert.Single(Playing()).Clip!.Name);
        Assert.Contains("未找到名为Nope的音频段,返回默认音频", _s.Errors);
    }

    [Fact]
    public void With_every_source_busy_a_new_one_is_added()
    {
        var n = _audio.listSources.Count;
        // The loop runs n + 1 times: the first n calls occupy the n sources and the last finds
        // none free, so the list grows by one. After 2.5 seconds the two-second clips have ended,
        // and the next call must reuse a source.
        for (var i = 0; i <= n; i++) _audio.PlayOfficalSound("Click_UI", false);
        Assert.Equal(n + 1, _audio.listSources.Count);
        _s.Host.RunFor(2.5);
        Assert.Empty(Playing());
        _audio.PlayOfficalSound("Click_UI", false);
        Assert.Equal(n + 1, _audio.listSources.Count);
    }

    [Fact]
    public void Music_off_then_on_keeps_one_looping_source_muted_in_between()
    {
        AudioSwitches.MuteMusic = true;
        _s.Gui.InstantiateToPanels(_s.Gui.audioSettingsPanelTemplate, out var ui, null, false);
        var panel = ui.GameObject.GetComponent<AudioSettingsPanel>()!;
        // Opening the panel with music off still leaves a source running, muted and looping. The
        // switch then only flips Mute, which is why the same source is expected after off and on
        // again.
        var music = Assert.Single(Playing());
        Assert.True(music.Loop && music.Mute);

        panel.musicSwitch.Press();
        Assert.False(AudioSwitches.MuteMusic);
        Assert.False(music.Mute);
        panel.musicSwitch.Press();
        panel.musicSwitch.Press();
        Assert.Same(music, Assert.Single(Playing()));
        Assert.Equal(panel.textShowColor, panel.musicOnRoot.GetComponentInChildren<Zorvat.Engine.UI.Text>()!.Color);
        Assert.Equal(panel.imageHideColor, panel.musicOffRoot.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Two_quick_clicks_on_the_sound_switch_toggle_twice_a_moment_later()
    {
        _s.Gui.InstantiateToPanels(_s.Gui.audioSettingsPanelTemplate, out var ui, null, false);
        var panel = ui.GameObject.GetComponent<AudioSettingsPanel>()!;
        panel.soundSwitch.Press();
        // The press takes effect only after a delay, so the flag is still false here and true 0.1
        // seconds later. Two presses inside one delay must both count: true to false to true. If
        // the second were dropped, the flag would end as false.
        Assert.False(AudioSwitches.MuteAudio);
        _s.Host.RunFor(0.1);
        Assert.True(AudioSwitches.MuteAudio);
        panel.soundSwitch.Press();
        panel.soundSwitch.Press();
        _s.Host.RunFor(0.1);
        Assert.True(AudioSwitches.MuteAudio);
        Assert.False(panel.cdkeyButton.ActiveSelf);
    }

    [Fact]
    public void Play_sound_is_silent()
    {
        _audio.PlaySound("Click_UI", false);
        Assert.Empty(Playing());
    }
}

public sealed class VideoTests : IDisposable
{
    private readonly GuiScope _s = new(1280, 960);
    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_shipped_clip_loads_and_plays_to_its_end_then_fades_away()
    {
        var ended = 0;
        var video = VideoManager.Instance.PlayVideo("logo", () => ended++);
        var clip = video.videoPlayer.clip;
        Assert.NotNull(clip);
        Assert.True(clip!.Length is > 2 and < 6);
        // Runs just past the end of the clip, so the callback must come from playback ending, with
        // no skip involved. The later count shows that the fade and removal do not call it again.
        _s.Host.RunFor(clip.Length + 0.2);
        Assert.Equal(1, ended);
        Assert.False(video.skipButton!.GameObject.ActiveSelf);
        Assert.True(_s.Host.RunUntil(() => !video.GameObject.Alive(), 5));
        Assert.Null(VideoController.instance);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void The_skip_button_shows_after_five_seconds_and_skipping_ends_once()
    {
        var ended = 0;
        // A clip that cannot be loaded logs an error but still leaves a video object whose skip
        // button appears on time. The runs of 4.9 and then 0.2 seconds bracket the five-second
        // mark.
        var video = VideoManager.Instance.PlayVideo("missing", () => ended++);
        Assert.Contains("视频加载不成功", _s.Errors);
        _s.Host.RunFor(4.9);
        Assert.False(video.skipButton!.GameObject.ActiveSelf);
        _s.Host.RunFor(0.2);
        Assert.True(video.skipButton.GameObject.ActiveSelf);

        video.skipButton.Press();
        // Calls the handler directly after the press, so a second skip arrives whatever state the
        // button is in; the callback must still have run once.
        video.OnSkipButtonClick();
        Assert.Equal(1, ended);
        Assert.False(video.videoPlayer.IsPlaying);
        Assert.True(_s.Host.RunUntil(() => !video.GameObject.Alive(), 5));
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// The window is 1280x960. A 16:9 picture fills the width and is 720 high, leaving bars of 120
    /// above and below, so its top edge is at 1 - 120 / 960 = 0.875. The 4:3 and 1:1 pictures reach
    /// the full height, which gives 1.
    /// </summary>
    [Theory]
    [InlineData(16, 9, 1 - (960 - 720) / (2f * 960))]
    [InlineData(4, 3, 1f)]
    [InlineData(1, 1, 1f)]
    public void The_skip_button_sits_on_the_top_edge_of_the_picture(float w, float h, float anchorY)
    {
        var video = VideoManager.Instance.PlayVideo("missing", null);
        video.InitSkipButtonPos(new Vector2(w, h));
        var rt = video.skipButton!.RectTransform();
        Assert.Equal(new Vector2(1, anchorY), rt.AnchorMin);
        Assert.Equal(new Vector2(0, -25), rt.AnchoredPosition);
    }
}
