using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorvat.Engine;

/// <summary>One file of a content manifest: its bundle path, SHA-256 (hex) and size in bytes.</summary>
public sealed record ContentManifestEntry(
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("sha256")] string Sha256,
    [property: JsonPropertyName("size")] long Size);

/// <summary>
/// The list of files of a content bundle, as JSON: {"version": "...", "files": [{"path", "sha256", "size"}]}.
/// The patch server serves one beside its files; the local store keeps one of what it holds.
/// </summary>
public sealed class ContentManifest
{
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    [JsonPropertyName("version")]
    public string? Version { get; set; }

    [JsonPropertyName("files")]
    public List<ContentManifestEntry> Files { get; set; } = new();

    /// <summary>Reads and checks a manifest; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static ContentManifest Parse(string json)
    {
        ContentManifest? m;
        try { m = JsonSerializer.Deserialize<ContentManifest>(json); }
        catch (JsonException e) { throw new FormatException("not a manifest (" + e.Message + ")"); }
        if (m == null) throw new FormatException("empty manifest");
        m.Files ??= new List<ContentManifestEntry>();
        m.Validate();
        return m;
    }

    public string ToJson() => JsonSerializer.Serialize(this, WriteOptions);

    /// <summary>Throws <see cref="FormatException"/> for an unsafe path, a malformed hash or size, or a repeated path.</summary>
    public void Validate()
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var f in Files)
        {
            if (f == null) throw new FormatException("empty file entry");
            if (!IsSafePath(f.Path, out var why)) throw new FormatException($"bad path '{f.Path}': {why}");
            if (!IsSha256(f.Sha256)) throw new FormatException($"bad sha256 for '{f.Path}'");
            if (f.Size < 0) throw new FormatException($"bad size for '{f.Path}'");
            if (!seen.Add(f.Path)) throw new FormatException($"'{f.Path}' is listed twice");
        }
    }

    /// <summary>The manifest of every file under a folder (for publishing a bundle).</summary>
    public static ContentManifest Build(string folder, string? version = null)
    {
        var root = Path.GetFullPath(folder);
        var m = new ContentManifest { Version = version };
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.Split('/').Any(s => s.StartsWith('.'))) continue;
            m.Files.Add(new ContentManifestEntry(rel, Sha256OfFile(file), new FileInfo(file).Length));
        }
        return m;
    }

    public static string Sha256OfFile(string file)
    {
        using var s = File.OpenRead(file);
        return Convert.ToHexStringLower(SHA256.HashData(s));
    }

    public static bool IsSha256(string? hex) =>
        hex is { Length: 64 } && hex.All(Uri.IsHexDigit);

    /// <summary>
    /// Whether a path from a manifest stays inside the store: relative, "/"-separated, no empty, "." or ".."
    /// segments, no drive, colon, backslash or control characters, and no hidden names (the store keeps its
    /// own files under names starting with ".").
    /// </summary>
    public static bool IsSafePath(string? path, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(path)) { why = "empty"; return false; }
        if (path.Length > 240) { why = "too long"; return false; }
        if (path.StartsWith('/') || Path.IsPathRooted(path)) { why = "rooted"; return false; }
        foreach (var ch in path)
        {
            if (ch == '\\' || ch == ':' || char.IsControl(ch)) { why = "forbidden character"; return false; }
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) { why = "empty segment"; return false; }
            if (segment == "." || segment == "..") { why = "leaves its folder"; return false; }
            if (segment.StartsWith('.')) { why = "hidden name"; return false; }
            if (segment.EndsWith(' ') || segment.EndsWith('.')) { why = "trailing dot or space"; return false; }
        }
        return true;
    }
}
