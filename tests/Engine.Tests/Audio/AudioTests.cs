/*
 * Checks the engine's audio on a headless host: header parsing, clip loading, and how a source
 * plays, pauses, loops, mutes and stops. Test sounds are built in memory by Wav and OggHeaders,
 * and the loading test writes them under a temporary content root. Playback tests step the host
 * with RunFor or Step and then read the source's state. By default they run on the silent backend;
 * where the test must see or control the voice, RecordingBackend takes its place and hands back
 * the last voice it made. Backend, listener volume, time scale and the log event are static, so
 * Dispose has to restore them.
 */
using System.Buffers.Binary;
using System.Text;
using Xunit;

namespace Zorvat.Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zorvat-audio-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = new();

    /// <summary>
    /// The host already exists here, because field initializers run before the constructor body.
    /// The random folder name keeps one test's files from showing up in another's.
    /// </summary>
    public AudioTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Audios"));
        Engine.Content.Initialize(_root);
        Engine.Audio.Backend = SilentAudioBackend.Instance;
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        // Unsubscribing comes first, so errors logged during teardown don't reach the list. The
        // static values are then reset, or a later test would start at time scale 0 or half
        // volume. A folder that can't be deleted is left in the temp directory and doesn't fail
        // the test.
        Log.Written -= OnLog;
        Engine.Audio.Backend = SilentAudioBackend.Instance;
        AudioListener.Volume = 1;
        Time.TimeScale = 1;
        _host.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) _errors.Add(message);
    }

    /// <summary>A 16-bit PCM WAV of silence.</summary>
    private static byte[] Wav(double seconds, int rate = 8000, int channels = 1)
    {
        // Whole frames are counted before multiplying by channels and 2 bytes a sample, so the
        // data never ends inside a frame. Wav(0.2, 22050, 2) gives 4410 frames and 17640 bytes; at
        // 88200 bytes a second that reads back as 0.2 s.
        var dataSize = (int)(seconds * rate) * channels * 2;
        var b = new byte[44 + dataSize];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataSize);
        return b;
    }

    /// <summary>The pages of an OGG Vorbis file that carry its format and length (no audio packets).</summary>
    private static byte[] OggHeaders(double seconds, int rate, int channels)
    {
        var page = new List<byte>();
        // Writes one page holding one packet. The length goes into a single segment byte, so a
        // packet must stay under 255 bytes. Serial, sequence and checksum are left as 12 zero
        // bytes, so a reader that verified checksums would turn these pages down.
        void Page(long granule, byte[] packet)
        {
            page.AddRange("OggS"u8.ToArray());
            page.Add(0);
            page.Add(0);
            var g = new byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(g, granule);
            page.AddRange(g);
            page.AddRange(new byte[12]);
            page.Add(1);
            page.Add((byte)packet.Length);
            page.AddRange(packet);
        }
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.ToArray().CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        Page(0, id);
        // The length comes from the last page's granule position, counted in samples: 2 s at 44100
        // gives 88200, and dividing by the rate from the id packet returns 2 s. The packet's own
        // bytes don't matter.
        Page((long)(seconds * rate), new byte[4]);
        return page.ToArray();
    }

    public static TheoryData<string, byte[], AudioFileType, int, int, float> Formats() => new()
    {
        { "wav mono", Wav(1.5), AudioFileType.Wav, 1, 8000, 1.5f },
        { "wav stereo", Wav(0.2, 22050, 2), AudioFileType.Wav, 2, 22050, 0.2f },
        { "ogg", OggHeaders(2, 44100, 2), AudioFileType.Ogg, 2, 44100, 2f },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Headers_give_format_and_length(string what, byte[] data, AudioFileType type, int channels, int rate, float seconds)
    {
        Assert.True(AudioFormat.TryRead(data, out var info), what);
        Assert.Equal(new AudioInfo(type, channels, rate, seconds), info);
    }

    /// <summary>
    /// The third case stops right after the fmt chunk's size of 16, so the reader must check that
    /// the promised bytes exist. Latin1 turns each character into one byte, which lets the zeros
    /// and the 16 through unchanged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("RIFF")]
    [InlineData("RIFF\0\0\0\0WAVEfmt \u0010\0\0\0")]
    [InlineData("OggS and then nothing of a header")]
    [InlineData("ID3 an mp3")]
    public void Anything_else_is_not_a_sound(string text) =>
        Assert.False(AudioFormat.TryRead(Encoding.Latin1.GetBytes(text), out _));

    [Fact]
    public void Clips_load_by_path_with_their_own_name_and_long_ones_stream()
    {
        File.WriteAllBytes(Path.Combine(_root, "Audios", "Click_UI.wav"), Wav(0.5));
        File.WriteAllBytes(Path.Combine(_root, "Audios", "BG_Music1.wav"), Wav(12));
        File.WriteAllText(Path.Combine(_root, "Audios", "Broken.ogg"), "not a sound");

        // The extension may be left out, and a second load of the same path must return the same
        // object. At 0.5 s the clip is held whole, while the 12 s one below is streamed.
        var click = AudioClips.Load("Audios/Click_UI");
        Assert.NotNull(click);
        Assert.Equal("Click_UI", click.Name);
        Assert.Equal(0.5f, click.Length, 3);
        Assert.False(click.Streamed);
        Assert.Same(click, AudioClips.Load("Audios/Click_UI"));
        Assert.True(AudioClips.Load("Audios/BG_Music1.wav")!.Streamed);

        // Three failing loads may log just two errors: Missing is reported the first time and not
        // again, and Broken once.
        Assert.Null(AudioClips.Load("Audios/Missing"));
        Assert.Null(AudioClips.Load("Audios/Missing"));
        Assert.Null(AudioClips.Load("Audios/Broken"));
        Assert.Equal(2, _errors.Count);
    }

    private AudioSource Source(string name = "s") => new GameObject(name).AddComponent<AudioSource>();

    private static AudioClip Clip(double seconds) => AudioClips.FromBytes("c", Wav(seconds))!;

    /// <summary>
    /// Time scale 0 proves that playback ignores game time. The 1 s clip plays 0.5 s, stands still
    /// for 2 s while paused, then reaches 0.8 s and still plays; the last 0.3 s would take it to
    /// 1.1 s, so it has ended.
    /// </summary>
    [Fact]
    public void A_one_shot_plays_for_its_length_on_real_time_and_pause_keeps_its_place()
    {
        var s = Source();
        s.Clip = Clip(1);
        Time.TimeScale = 0;
        s.Play();
        Assert.True(s.IsPlaying);
        _host.RunFor(0.5, 0.1);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        _host.RunFor(2, 0.1);
        s.UnPause();
        Assert.True(s.IsPlaying);
        _host.RunFor(0.3, 0.1);
        Assert.True(s.IsPlaying);
        _host.RunFor(0.3, 0.1);
        Assert.False(s.IsPlaying);
        Assert.False(s.IsPaused);
    }

    [Fact]
    public void A_looping_source_plays_on_until_stopped_and_several_play_at_once()
    {
        var clip = Clip(0.5);
        var music = Source("music");
        music.Clip = clip;
        music.Loop = true;
        music.Play();
        var a = Source("a");
        var b = Source("b");
        a.Clip = b.Clip = clip;
        a.Play();
        b.Play();
        Assert.True(a.IsPlaying && b.IsPlaying && music.IsPlaying);
        // Two seconds is four times the clip's length, so the one-shots have ended and the loop
        // has wrapped several times.
        _host.RunFor(2, 0.1);
        Assert.True(music.IsPlaying);
        Assert.False(a.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Mute_and_volume_reach_the_voice_and_a_muted_source_keeps_playing()
    {
        var backend = new RecordingBackend();
        Engine.Audio.Backend = backend;
        var s = Source();
        s.Clip = Clip(5);
        s.Volume = 0.8f;
        s.Play();
        s.Mute = true;
        Assert.True(s.IsPlaying);
        // No step runs between the setters and these checks, so a change must reach the voice at
        // once. Source and listener volume multiply: 0.8 * 0.5 = 0.4.
        Assert.Equal(0f, backend.Voice!.Volume);
        s.Mute = false;
        AudioListener.Volume = 0.5f;
        Assert.Equal(0.4f, backend.Voice.Volume, 4);
        s.Volume = 3;
        Assert.Equal(1f, s.Volume);
    }

    [Fact]
    public void A_voice_that_the_device_ended_stops_its_source()
    {
        var backend = new RecordingBackend();
        Engine.Audio.Backend = backend;
        var s = Source();
        s.Clip = Clip(5);
        s.Play();
        _host.Step();
        // Plays the part of a device ending the sound by itself, long before the 5 s are over. The
        // source notices on the next step.
        backend.Voice!.IsPlaying = false;
        _host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Disabled_sources_do_not_play_and_deactivating_stops_them()
    {
        var s = Source();
        s.Clip = Clip(5);
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        // Play on an inactive object, or below on a source without a clip, is quietly ignored and
        // logs no error.
        s.Play();
        Assert.False(s.IsPlaying);

        var none = Source("none");
        none.Play();
        Assert.False(none.IsPlaying);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var s = Source();
        s.Clip = Clip(5);
        s.Play();
        // Assigning a clip stops playback and doesn't start the new one; that takes another Play.
        s.Clip = Clip(5);
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.True(s.IsPlaying);
    }

    /// <summary>
    /// Keeps the voice created last, so a test that uses it should play a single source. Its voices
    /// keep no time: IsPlaying changes through calls or by the test's hand.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public Voice? Voice;
        public string Name => "recording";
        public bool IsSilent => false;

        public AudioClipData? LoadClip(string name, byte[] data, AudioFileType type, bool streamed) => new Data();

        public IAudioVoice CreateVoice(AudioClipData clip) => Voice = new Voice();

        private sealed class Data : AudioClipData
        {
            public override float Length => 0;
        }
    }

    private sealed class Voice : IAudioVoice
    {
        /// <summary>
        /// Starts at -1, outside the valid range, so a volume that was never sent can't pass for a
        /// muted 0.
        /// </summary>
        public float Volume = -1;
        public bool IsPlaying { get; set; }
        public void Play() => IsPlaying = true;
        public void Stop() => IsPlaying = false;
        public void Pause() => IsPlaying = false;
        public void Resume() => IsPlaying = true;
        public void SetVolume(float volume) => Volume = volume;
        public void SetLooping(bool loop) { }
        public void Update() { }
        public void Dispose() { }
    }
}
