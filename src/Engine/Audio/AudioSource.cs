namespace Zorvat.Engine;

/// <summary>
/// Plays one clip at a time on a voice of its own. Play starts from the beginning; Pause keeps the place for
/// UnPause. A paused or finished source is not playing. Disabling the source or deactivating its object stops
/// it. Sound runs on real time: a one-shot ends after its length whatever the time scale.
/// </summary>
public sealed class AudioSource : Component
{
    private enum State { Stopped, Playing, Paused }

    private static readonly HashSet<AudioSource> Live = new();

    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private AudioClip? _voiceClip;
    private State _state;
    private bool _loop;
    private bool _mute;
    private float _volume = 1f;
    private double _position;
    private int _startFrame = -1;

    static AudioSource()
    {
        EngineHost.Initialized += _ => Live.Clear();
    }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; _voice?.SetLooping(value); }
    }

    /// <summary>A muted source goes on playing, unheard.</summary>
    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    public float Volume
    {
        get => _volume;
        set { _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; ApplyVolume(); }
    }

    /// <summary>Starts playing when the source is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => _state == State.Playing;
    public bool IsPaused => _state == State.Paused;

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackPosition => (float)_position;

    public void Play()
    {
        if (_clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Sound '{_clip.Name}' not played: its source on {GameObject?.Name} is disabled.");
            return;
        }
        var voice = VoiceFor(_clip);
        if (voice == null) return;
        voice.Stop();
        voice.SetLooping(_loop);
        ApplyVolume();
        voice.Play();
        _position = 0;
        _startFrame = Time.FrameCount;
        _state = State.Playing;
    }

    public void Stop()
    {
        if (_state == State.Stopped) return;
        _state = State.Stopped;
        _position = 0;
        _voice?.Stop();
    }

    public void Pause()
    {
        if (_state != State.Playing) return;
        _state = State.Paused;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (_state != State.Paused) return;
        _state = State.Playing;
        _voice?.Resume();
    }

    protected internal override void OnEnable()
    {
        Live.Add(this);
        if (PlayOnAwake && _state == State.Stopped) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Live.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        Live.Remove(this);
        DisposeVoice();
    }

    protected internal override void Update()
    {
        if (_state != State.Playing || _clip == null || _voice == null) return;
        _voice.Update();
        if (Time.FrameCount == _startFrame) return;
        _position += Time.UnscaledDeltaTime;
        var length = _clip.Length;
        if (_loop)
        {
            if (length > 0) _position %= length;
            return;
        }
        var ranOut = length > 0 && _position >= length;
        var deviceDone = !_clip.Backend.IsSilent && !_voice.IsPlaying;
        if (ranOut || deviceDone)
        {
            _state = State.Stopped;
            _position = 0;
            _voice.Stop();
        }
    }

    /// <summary>Master volume changed: every source sets its voice again.</summary>
    internal static void ApplyAll()
    {
        foreach (var s in Live) s.ApplyVolume();
    }

    private void ApplyVolume() => _voice?.SetVolume(_mute ? 0f : _volume * AudioListener.Volume);

    private IAudioVoice? VoiceFor(AudioClip clip)
    {
        if (_voice != null && ReferenceEquals(_voiceClip, clip)) return _voice;
        DisposeVoice();
        try
        {
            _voice = clip.Backend.CreateVoice(clip.Data);
            _voiceClip = clip;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Voice for sound '{clip.Name}'");
            _voice = null;
        }
        return _voice;
    }

    private void DisposeVoice()
    {
        if (_voice == null) return;
        try { _voice.Dispose(); }
        catch (Exception e) { Log.Exception(e, "Releasing a voice"); }
        _voice = null;
        _voiceClip = null;
    }
}

/// <summary>The ears of the scene; holds the master volume of every source.</summary>
public sealed class AudioListener : Component
{
    private static float _volume = 1f;

    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            AudioSource.ApplyAll();
        }
    }
}
