namespace Zorvat.Core;

/// <summary>Where the music and sound switches are kept: the player state, which saves them.</summary>
public interface IAudioSwitchStore
{
    bool MuteMusic { get; set; }
    bool MuteAudio { get; set; }
}

/// <summary>
/// The two audio switches. They live in the player state; until it registers itself as
/// <see cref="Store"/>, they are kept here in memory (both on).
/// </summary>
public static class AudioSwitches
{
    private sealed class MemoryStore : IAudioSwitchStore
    {
        public bool MuteMusic { get; set; }
        public bool MuteAudio { get; set; }
    }

    public static IAudioSwitchStore Store { get; set; } = new MemoryStore();

    public static bool MuteMusic
    {
        get => Store.MuteMusic;
        set => Store.MuteMusic = value;
    }

    public static bool MuteAudio
    {
        get => Store.MuteAudio;
        set => Store.MuteAudio = value;
    }

    public static void Reset() => Store = new MemoryStore();
}
