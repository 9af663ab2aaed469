namespace Zorvat.Engine;

/// <summary>
/// What the engine needs of an audio device: clips made from file bytes (WAV or OGG Vorbis) and voices that
/// play one clip each. <see cref="AudioSource"/> keeps the play state; voices only make the sound.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>True when nothing is heard; sources then time their clips themselves.</summary>
    bool IsSilent { get; }

    /// <summary>
    /// Prepares a clip. <paramref name="streamed"/> clips are decoded while they play (long music); the
    /// bytes stay owned by the clip. Returns null when the device cannot use the data.
    /// </summary>
    AudioClipData? LoadClip(string name, byte[] data, AudioFileType type, bool streamed);

    /// <summary>A voice of its own for one clip, so several sources can play the same clip at once.</summary>
    IAudioVoice CreateVoice(AudioClipData clip);
}

public enum AudioFileType { Wav, Ogg }

/// <summary>A backend's prepared clip.</summary>
public abstract class AudioClipData
{
    /// <summary>Seconds, as the device measured it (0 when unknown).</summary>
    public abstract float Length { get; }
}

/// <summary>One playing channel of a backend.</summary>
public interface IAudioVoice : IDisposable
{
    void Play();
    void Stop();
    void Pause();
    void Resume();

    /// <summary>Whether the device is still sounding it (false once a one-shot has run out).</summary>
    bool IsPlaying { get; }

    /// <summary>0 to 1; muting is volume 0.</summary>
    void SetVolume(float volume);

    void SetLooping(bool loop);

    /// <summary>Called every frame while playing: streamed clips refill their buffers here.</summary>
    void Update();
}

/// <summary>The backend with no device: everything works and nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    public string Name => "silent";
    public bool IsSilent => true;

    public AudioClipData? LoadClip(string name, byte[] data, AudioFileType type, bool streamed) =>
        AudioFormat.TryRead(data, out var info) ? new SilentClip(info.Seconds) : null;

    public IAudioVoice CreateVoice(AudioClipData clip) => new SilentVoice();

    private sealed class SilentClip(float length) : AudioClipData
    {
        public override float Length => length;
    }

    private sealed class SilentVoice : IAudioVoice
    {
        public bool IsPlaying { get; private set; }
        public void Play() => IsPlaying = true;
        public void Stop() => IsPlaying = false;
        public void Pause() => IsPlaying = false;
        public void Resume() => IsPlaying = true;
        public void SetVolume(float volume) { }
        public void SetLooping(bool loop) { }
        public void Update() { }
        public void Dispose() => IsPlaying = false;
    }
}

/// <summary>The audio device in use. Silent unless the desktop entry installs a device backend.</summary>
public static class Audio
{
    private static IAudioBackend _backend = SilentAudioBackend.Instance;

    /// <summary>Set once at start, before clips are loaded; clips loaded earlier are loaded again on demand.</summary>
    public static IAudioBackend Backend
    {
        get => _backend;
        set
        {
            var next = value ?? SilentAudioBackend.Instance;
            if (ReferenceEquals(next, _backend)) return;
            _backend = next;
            AudioClips.ClearCache();
        }
    }
}
