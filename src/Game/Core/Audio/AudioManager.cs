/*
 * Plays clips through one shared list of sources and keeps their mute flags in step with
 * AudioSwitches. OnCreateInstance fills the clip dictionary and the source list from the sound
 * table, so lookups by name depend on it having run. GetAudioClip turns a name into a clip, and
 * the play methods put that clip on an idle source. A source's Loop flag decides which of the two
 * mute passes reaches it. Its index in listSources is the channel number that PlayAudio returns
 * and the channel methods take.
 */
using Zorvat.Engine;
using Zorvat.Engine.Input;
using Zorvat.Engine.UI;

namespace Zorvat.Core;

/// <summary>
/// Background music and sounds from the clips the sound table names. Looping sounds are music and obey the
/// music switch, one-shots obey the sound switch. Sources are reused while idle and added when all are busy.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const string defaultAudioName = "DefaultAudio";
    public const string MusicName = "BG_Music1";

    /// <summary>
    /// Row count of the sound table and so the number of sources made at start. It is no cap:
    /// IdleSource adds more when all are busy.
    /// </summary>
    public static int MaxAudioSourcesCount;

    /// <summary>
    /// Keyed by the clip's own Name, case-sensitive, not by the table's audioName. On a duplicate
    /// the table load keeps the first clip, while AddClip replaces it.
    /// </summary>
    public readonly Dictionary<string, AudioClip> audiosDic = new(StringComparer.Ordinal);
    public float defaultVolume = 1f;
    /// <summary>
    /// Indexes serve callers as channel numbers, so removing or reordering entries would redirect
    /// the numbers they hold.
    /// </summary>
    public List<AudioSource> listSources = new();
    /// <summary>
    /// Checked by PlayAudio alone; PlayOfficalSound and ResetMusicState play regardless of it.
    /// </summary>
    public bool isEnable;

    public bool IsEnable { get => isEnable; set => isEnable = value; }

    public string GameAudiosDir => ConfigMgr.Instance.GetResourcePath("Audios");

    protected override void OnEnable() => isEnable = true;
    protected override void OnDisable() => isEnable = false;

    private void OnCreateInstance()
    {
        if (GameObject.FindObjectOfType<AudioListener>() == null) Camera.Main?.GameObject.AddComponent<AudioListener>();
        InputState.FocusRegained += OnAppResume;
        listSources = new List<AudioSource>();
        var rows = ConfigMgr.Instance.audios.mDataMap;
        MaxAudioSourcesCount = rows.Count;
        for (var i = 0; i < MaxAudioSourcesCount; i++) AddSource();
        var dir = GameAudiosDir;
        foreach (var row in rows.Values)
        {
            if (string.IsNullOrEmpty(row.audioName))
            {
                Log.Error($"Sound table row {row.id} names no clip; skipped.");
                continue;
            }
            var clip = AudioClips.Load(dir + "/" + row.audioName);
            if (clip == null) continue; // logged by the loader
            if (!audiosDic.TryAdd(clip.Name, clip)) Log.Error($"Sound table row {row.id}: a clip named {clip.Name} is already loaded; skipped.");
        }
    }

    protected override void OnDestroy() => InputState.FocusRegained -= OnAppResume;

    /// <summary>Puts a clip under its name, for clips made outside the sound table.</summary>
    public void AddClip(AudioClip clip) => audiosDic[clip.Name] = clip;

    private AudioSource AddSource()
    {
        var s = GameObject.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        listSources.Add(s);
        return s;
    }

    private AudioSource IdleSource()
    {
        foreach (var s in listSources)
            if (!s.IsPlaying) return s;
        return AddSource();
    }

    /// <summary>The game's sound entry: a muted switch plays nothing and reserves nothing.</summary>
    public void PlayOfficalSound(string audioName, bool loop)
    {
        // Returns before a source is taken, and the refused request is not remembered: after
        // unmuting, ResetMusicState starts MusicName, not the clip asked for here.
        if (loop ? AudioSwitches.MuteMusic : AudioSwitches.MuteAudio) return;
        var source = IdleSource();
        source.Loop = loop;
        source.Clip = GetAudioClip(audioName);
        source.Play();
    }

    /// <summary>Silent on purpose: the callers that go through here make no sound.</summary>
    public void PlaySound(string audioName, bool loop) { }

    /// <summary>
    /// Unknown names fall back to the default clip; the result is null when that one is not loaded
    /// either.
    /// </summary>
    public AudioClip? GetAudioClip(string? audioName)
    {
        // Must precede the lookup, since TryGetValue throws on a null key.
        if (string.IsNullOrEmpty(audioName))
        {
            Log.Error("音频IsNullOrEmpty,返回默认音频");
            return Default();
        }
        if (audiosDic.TryGetValue(audioName, out var clip)) return clip;
        Log.Error(string.Format("未找到名为{0}的音频段,返回默认音频", audioName));
        return Default();
    }

    private AudioClip? Default() => audiosDic.GetValueOrDefault(defaultAudioName);

    /// <summary>Mutes or unmutes the music; starts it (muted or not) when none was ever started.</summary>
    public void ResetMusicState(bool mute)
    {
        // Tests the Loop flag, not playback: stopped music still counts and is not restarted,
        // while a source since reused for a one-shot no longer counts.
        if (!listSources.Exists(s => s.Loop))
        {
            var source = IdleSource();
            source.Loop = true;
            source.Clip = GetAudioClip(MusicName);
            source.Play();
            source.Mute = mute;
        }
        foreach (var s in listSources)
            if (s.Loop) s.Mute = mute;
    }

    public void ResetAudioState(bool mute)
    {
        foreach (var s in listSources)
            if (!s.Loop) s.Mute = mute;
    }

    /// <summary>
    /// Returns the channel used, -1 when every source is busy, or -2 when disabled. Unlike
    /// PlayOfficalSound it never adds a source and does not read the switches. With channels 0 and
    /// 1 playing and 2 idle, it returns 2.
    /// </summary>
    public int PlayAudio(AudioClip? clip, float volume, bool loop)
    {
        if (!isEnable) return -2;
        for (var i = 0; i < listSources.Count; i++)
        {
            var s = listSources[i];
            if (s.IsPlaying) continue;
            s.Clip = clip;
            s.Loop = loop;
            s.Volume = volume;
            s.Play();
            return i;
        }
        return -1;
    }

    /// <summary>
    /// The name is resolved before isEnable is checked, so an unknown name is logged even while
    /// disabled.
    /// </summary>
    public int PlayAudio(string audioName, float volume, bool loop) => PlayAudio(GetAudioClip(audioName), volume, loop);
    public int PlayAudio(string audioName, bool loop) => PlayAudio(audioName, defaultVolume, loop);

    public void SetVolume(string audioName, float volume)
    {
        foreach (var s in listSources)
            if (s.Clip != null && s.Clip.Name == audioName) s.Volume = volume;
    }

    public void SetVolume(AudioClip clip, float volume)
    {
        foreach (var s in listSources)
            if (ReferenceEquals(s.Clip, clip)) s.Volume = volume;
    }

    public void SetVolume(int channelIndex, float volume)
    {
        if (Valid(channelIndex)) listSources[channelIndex].Volume = volume;
    }

    /// <summary>
    /// Changes existing sources only; defaultVolume stays, and the next PlayAudio on a source
    /// overwrites its volume. PlayOfficalSound sets none, so it plays at whatever the source was
    /// left with.
    /// </summary>
    public void SetGlobalVolume(float volume)
    {
        foreach (var s in listSources) s.Volume = volume;
    }

    public void StopChannel(int i) { if (Valid(i)) listSources[i].Stop(); }
    public void StopAllChannel() { foreach (var s in listSources) s.Stop(); }
    public void PauseChannel(int i) { if (Valid(i) && listSources[i].IsPlaying) listSources[i].Pause(); }
    public void ResumeChannel(int i) { if (Valid(i) && !listSources[i].IsPlaying) listSources[i].UnPause(); }

    /// <summary>
    /// Accepts 0 to Count - 1. The -1 and -2 from PlayAudio end here as a warning instead of an
    /// index exception.
    /// </summary>
    private bool Valid(int i)
    {
        if (i >= 0 && i < listSources.Count) return true;
        Log.Warning($"AudioManager: no channel {i}.");
        return false;
    }

    /// <summary>Back from the background: the sources follow the switches again.</summary>
    public void OnAppResume()
    {
        // May also start the music, if no source is marked as looping.
        ResetMusicState(AudioSwitches.MuteMusic);
        ResetAudioState(AudioSwitches.MuteAudio);
    }
}

/// <summary>Gives a button a click sound that obeys the sound switch.</summary>
public sealed class AudioButton : Component
{
    public string audioName = "Click_UI";

    protected override void Start()
    {
        var button = GetComponent<Button>() ?? AddComponent<Button>();
        // audioName is read at each click, so changing it after Start takes effect on the next
        // one.
        button.OnClick.AddListener(() => AudioManager.Instance.PlayOfficalSound(audioName, false));
    }
}
