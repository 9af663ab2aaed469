namespace Zorvat.Engine;

/// <summary>A sound loaded from the content bundle, ready on the current audio backend.</summary>
public sealed class AudioClip
{
    internal AudioClip(string name, string path, AudioInfo info, bool streamed, AudioClipData data, IAudioBackend backend)
    {
        Name = name;
        Path = path;
        Channels = info.Channels;
        Frequency = info.SampleRate;
        Length = data.Length > 0 ? data.Length : info.Seconds;
        Streamed = streamed;
        Data = data;
        Backend = backend;
    }

    /// <summary>The asset's own name: the last element of its path, without extension.</summary>
    public string Name { get; }
    public string Path { get; }
    public float Length { get; }
    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Decoded while playing rather than held in memory (long music).</summary>
    public bool Streamed { get; }

    internal AudioClipData Data { get; }
    internal IAudioBackend Backend { get; }

    public override string ToString() => $"{Name} ({Length:0.##} s{(Streamed ? ", streamed" : "")})";
}

/// <summary>Loads sound clips by bundle path, as <see cref="Content"/> does images: "Audios/BG_Music1".</summary>
public static class AudioClips
{
    private static readonly Dictionary<string, AudioClip?> Cache = new(StringComparer.Ordinal);
    private static readonly string[] Extensions = [".ogg", ".wav"];

    /// <summary>Clips at least this long are streamed.</summary>
    public static float StreamThresholdSeconds { get; set; } = 10f;

    /// <summary>The clip at that path (".ogg" or ".wav" may be left off), or null, logged once, when missing or unreadable.</summary>
    public static AudioClip? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        lock (Cache)
        {
            if (Cache.TryGetValue(path, out var cached)) return cached;
        }
        var bytes = Content.LoadBytes(path, Extensions);
        var clip = bytes == null ? null : FromBytes(NameOf(path), bytes, path);
        lock (Cache) Cache[path] = clip;
        return clip;
    }

    /// <summary>A clip from file bytes; null (logged) when they are not a WAV or OGG Vorbis sound.</summary>
    public static AudioClip? FromBytes(string name, byte[] data, string? pathForLog = null, bool? streamed = null)
    {
        var label = pathForLog ?? name;
        if (!AudioFormat.TryRead(data, out var info))
        {
            Log.Error($"Sound '{label}' could not be loaded: {AudioFormat.Describe(data)}.");
            return null;
        }
        var backend = Audio.Backend;
        var stream = streamed ?? info.Seconds >= StreamThresholdSeconds;
        AudioClipData? clipData;
        try { clipData = backend.LoadClip(name, data, info.Type, stream); }
        catch (Exception e)
        {
            Log.Exception(e, $"Sound '{label}' on {backend.Name}");
            clipData = null;
        }
        if (clipData == null)
        {
            Log.Error($"Sound '{label}' could not be loaded by the {backend.Name} audio device.");
            return null;
        }
        return new AudioClip(name, pathForLog ?? name, info, stream, clipData, backend);
    }

    internal static void ClearCache()
    {
        lock (Cache) Cache.Clear();
    }

    private static string NameOf(string path)
    {
        var slash = path.LastIndexOfAny(['/', '\\']);
        var file = slash >= 0 ? path[(slash + 1)..] : path;
        foreach (var ext in Extensions)
            if (file.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return file[..^ext.Length];
        return file;
    }
}
