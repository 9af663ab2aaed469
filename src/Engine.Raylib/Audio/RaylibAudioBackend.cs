using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Zorvat.Engine.RaylibBackend;

/// <summary>
/// Sound through raylib's audio device. Short clips are decoded once and each voice is an alias of the
/// decoded sound; streamed clips keep their file bytes in native memory and each voice is a music stream of
/// its own, refilled every frame by its source. Open it after the window with <see cref="TryCreate"/>.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private static bool _warned;
    private static RaylibAudioBackend? _open;
    private bool _closed;

    private RaylibAudioBackend() { }

    public string Name => "raylib";
    public bool IsSilent => false;

    /// <summary>
    /// Opens the default audio device; with none (a machine without sound, CI) returns the silent backend
    /// after one warning, and the game plays on unheard. Asking again while the device is open returns the
    /// same backend: opening the device twice would bring the process down.
    /// </summary>
    public static IAudioBackend TryCreate()
    {
        if (_open != null) return _open;
        try
        {
            // The sound drivers report every device they could not open straight to the terminal; the one
            // warning below says what matters.
            using (StderrMute.Begin())
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                try { Raylib.InitAudioDevice(); }
                finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            }
            if (Raylib.IsAudioDeviceReady()) return _open = new RaylibAudioBackend();
            WarnOnce("no audio device could be opened");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or SEHException)
        {
            WarnOnce(e.Message);
        }
        return SilentAudioBackend.Instance;
    }

    private static void WarnOnce(string why)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"Audio off ({why}); the game runs silently.");
    }

    public AudioClipData? LoadClip(string name, byte[] data, AudioFileType type, bool streamed)
    {
        if (_closed || data.Length == 0) return null;
        var fileType = FileType(type);
        return streamed ? LoadStream(data, fileType) : LoadSound(data, fileType);
    }

    private static byte[] FileType(AudioFileType type) => Encoding.ASCII.GetBytes(type == AudioFileType.Wav ? ".wav\0" : ".ogg\0");

    private static AudioClipData? LoadSound(byte[] data, byte[] fileType)
    {
        Wave wave;
        fixed (byte* ft = fileType)
        fixed (byte* bytes = data)
            wave = Raylib.LoadWaveFromMemory((sbyte*)ft, bytes, data.Length);
        if (!Raylib.IsWaveValid(wave)) return null;
        // Measured before the sound is converted to the device's rate. (The field holds frames per channel.)
        var seconds = wave.SampleRate > 0 ? wave.SampleCount / (float)wave.SampleRate : 0;
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return null;
        return new SoundClip(sound, seconds);
    }

    private static AudioClipData? LoadStream(byte[] data, byte[] fileType)
    {
        // The stream decoder reads from these bytes for as long as the clip plays, so they must not move.
        var memory = (byte*)NativeMemory.Alloc((nuint)data.Length);
        data.CopyTo(new Span<byte>(memory, data.Length));
        var clip = new StreamClip(memory, data.Length, fileType);
        var probe = clip.Open();
        if (!Raylib.IsMusicValid(probe))
        {
            NativeMemory.Free(memory);
            return null;
        }
        clip.SetLength(Raylib.GetMusicTimeLength(probe));
        Raylib.UnloadMusicStream(probe);
        return clip;
    }

    public IAudioVoice CreateVoice(AudioClipData clip) => clip switch
    {
        SoundClip s => new SoundVoice(Raylib.LoadSoundAlias(s.Sound)),
        StreamClip m => new MusicVoice(m.Open()),
        _ => throw new ArgumentException("Clip of another audio backend.", nameof(clip)),
    };

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (_open == this) _open = null;
        Raylib.CloseAudioDevice();
    }

    private sealed class SoundClip(Sound sound, float length) : AudioClipData
    {
        public readonly Sound Sound = sound;
        public override float Length => length;
    }

    private sealed class StreamClip(byte* memory, int size, byte[] fileType) : AudioClipData
    {
        private float _length;
        public override float Length => _length;
        public void SetLength(float seconds) => _length = seconds;

        public Music Open()
        {
            fixed (byte* ft = fileType) return Raylib.LoadMusicStreamFromMemory((sbyte*)ft, memory, size);
        }
    }

    private sealed class SoundVoice(Sound alias) : IAudioVoice
    {
        private bool _loop;
        private bool _playing;
        private bool _disposed;

        public bool IsPlaying => !_disposed && Raylib.IsSoundPlaying(alias);

        public void Play()
        {
            if (_disposed) return;
            Raylib.PlaySound(alias);
            _playing = true;
        }

        public void Stop()
        {
            if (_disposed) return;
            Raylib.StopSound(alias);
            _playing = false;
        }

        public void Pause()
        {
            if (_disposed) return;
            Raylib.PauseSound(alias);
            _playing = false;
        }

        public void Resume()
        {
            if (_disposed) return;
            Raylib.ResumeSound(alias);
            _playing = true;
        }

        public void SetVolume(float volume)
        {
            if (!_disposed) Raylib.SetSoundVolume(alias, volume);
        }

        public void SetLooping(bool loop) => _loop = loop;

        // Decoded sounds have no loop of their own: start again when the end is reached.
        public void Update()
        {
            if (_loop && _playing && !_disposed && !Raylib.IsSoundPlaying(alias)) Raylib.PlaySound(alias);
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
    }

    private sealed class MusicVoice(Music music) : IAudioVoice
    {
        private Music _music = music;
        private bool _disposed;

        public bool IsPlaying => !_disposed && Raylib.IsMusicStreamPlaying(_music);

        public void Play()
        {
            if (_disposed) return;
            Raylib.StopMusicStream(_music);
            Raylib.PlayMusicStream(_music);
        }

        public void Stop()
        {
            if (!_disposed) Raylib.StopMusicStream(_music);
        }

        public void Pause()
        {
            if (!_disposed) Raylib.PauseMusicStream(_music);
        }

        public void Resume()
        {
            if (!_disposed) Raylib.ResumeMusicStream(_music);
        }

        public void SetVolume(float volume)
        {
            if (!_disposed) Raylib.SetMusicVolume(_music, volume);
        }

        public void SetLooping(bool loop) => _music.Looping = loop;

        public void Update()
        {
            if (!_disposed) Raylib.UpdateMusicStream(_music);
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
        }
    }
}
