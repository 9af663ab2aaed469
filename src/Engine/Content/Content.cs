using System.Numerics;
using System.Text.Json;

namespace Zorvat.Engine;

public enum ContentState { NotStarted, Ready, Failed }

/// <summary>
/// The content bundle: files under a root folder, addressed by paths such as
/// "Assets/Game/Configs/CfgConstant.json". Downloaded updates live in an overlay folder that is looked at
/// first. Typed loads return null when the path is missing and log one error per path.
/// </summary>
public static class Content
{
    private static readonly Dictionary<string, Sprite?> Sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture?> Textures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, JsonElement?> Atlases = new(StringComparer.Ordinal);
    // Config tables are read on worker threads: reports are kept under a lock.
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static readonly List<string> Decoded = new();
    private static readonly Dictionary<string, Preload> Preloads = new(StringComparer.Ordinal);
    private static readonly string[] ImageExtensions = [".png"];
    private static readonly string[] TextExtensions = [".json", ".txt", ".bytes"];

    static Content()
    {
        EngineHost.Initialized += _ => ClearCache();
    }

    public static ContentState State { get; private set; }
    public static string Root { get; private set; } = "";
    /// <summary>Folder of downloaded files that take precedence over the shipped bundle.</summary>
    public static string? OverlayRoot { get; private set; }

    /// <summary>Plays the bundled content alone from now on: the overlay is left half updated and cannot be used.</summary>
    internal static void DropOverlay() => OverlayRoot = null;

    /// <summary>Scene units per sprite pixel unless a sprite's sidecar says otherwise.</summary>
    public static float DefaultPixelsPerUnit { get; set; } = 96f;

    /// <summary>Prepares the bundle store: ready when the root folder exists.</summary>
    public static ContentState Initialize(string root, string? overlayRoot = null)
    {
        Root = Path.GetFullPath(root);
        OverlayRoot = overlayRoot == null ? null : Path.GetFullPath(overlayRoot);
        // An update that a crash cut short is rolled back before anything of the store is read.
        if (OverlayRoot != null && Directory.Exists(OverlayRoot) && !ContentCommit.Recover(OverlayRoot)) OverlayRoot = null;
        ClearCache();
        State = Directory.Exists(Root) ? ContentState.Ready : ContentState.Failed;
        if (State == ContentState.Failed) Log.Error($"Content bundle not found at {Root}.");
        return State;
    }

    /// <summary>Finds the bundle folder: an explicit setting, else "content" beside the program or up the tree.</summary>
    public static string? Locate(string? configured = null)
    {
        if (!string.IsNullOrEmpty(configured)) return configured;
        var env = Environment.GetEnvironmentVariable("ZORVAT_CONTENT");
        if (!string.IsNullOrEmpty(env)) return env;
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "Assets"))) return candidate;
            }
        return null;
    }

    public static void ClearCache()
    {
        Sprites.Clear();
        Textures.Clear();
        Atlases.Clear();
        _packed = null;
        lock (Reported) Reported.Clear();
        Decoded.Clear();
    }

    /// <summary>The bundle paths of the images decoded since the cache was last cleared, in the order they were first needed.</summary>
    public static IReadOnlyList<string> DecodedImages => Decoded;

    // One image decoded ahead: queued, taken by a worker, done, or taken back by the frame thread before a worker started it.
    private sealed class Preload
    {
        public const int Queued = 0, Running = 1, Done = 2, Stolen = 3;
        public int State;
        public required string Path;
        public required string File;
        public DateTime Written;
        public ImageData? Image;
        public readonly ManualResetEventSlim Finished = new(false);
    }

    /// <summary>
    /// Decodes these images on background threads, in this order, so that the frame that first needs one finds
    /// it ready. An image a frame asks for before a worker reached it is decoded by that frame as usual; paths
    /// that name no image are passed over. A decoded image is used only while its file is still the one the
    /// bundle gives for the path; <see cref="DropPreloads"/> lets go of those never asked for.
    /// </summary>
    public static void PreloadImages(IEnumerable<string> paths, int workers = 3)
    {
        var queue = new System.Collections.Concurrent.ConcurrentQueue<Preload>();
        foreach (var path in paths)
        {
            if (Textures.ContainsKey(path) || Preloads.ContainsKey(path)) continue;
            var file = Resolve(path, ImageExtensions);
            if (file == null) continue;
            var p = new Preload { Path = path, File = file };
            Preloads[path] = p;
            queue.Enqueue(p);
        }
        if (queue.IsEmpty) return;
        for (var i = 0; i < Math.Max(1, workers); i++)
            new Thread(() => DecodeQueued(queue)) { IsBackground = true, Name = "Image preload" }.Start();
    }

    private static void DecodeQueued(System.Collections.Concurrent.ConcurrentQueue<Preload> queue)
    {
        while (queue.TryDequeue(out var p))
        {
            if (Interlocked.CompareExchange(ref p.State, Preload.Running, Preload.Queued) != Preload.Queued) continue;
            try
            {
                p.Written = File.GetLastWriteTimeUtc(p.File);
                var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(p.File), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
                p.Image = new ImageData(img.Width, img.Height, img.Data);
            }
            catch (Exception)
            {
                // The frame that needs it decodes it again and reports what is wrong.
                p.Image = null;
            }
            Volatile.Write(ref p.State, Preload.Done);
            p.Finished.Set();
        }
    }

    /// <summary>Forgets the decoded images nobody asked for, so they do not stay in memory.</summary>
    public static void DropPreloads()
    {
        foreach (var p in Preloads.Values) Interlocked.CompareExchange(ref p.State, Preload.Stolen, Preload.Queued);
        Preloads.Clear();
    }

    // The decoded image waiting for the path, if it is still the file the bundle would give now.
    private static ImageData? TakePreloaded(string path)
    {
        if (!Preloads.Remove(path, out var p)) return null;
        if (Interlocked.CompareExchange(ref p.State, Preload.Stolen, Preload.Queued) == Preload.Queued) return null;
        p.Finished.Wait();
        if (p.Image == null || Resolve(path, ImageExtensions) != p.File) return null;
        try { return File.GetLastWriteTimeUtc(p.File) == p.Written ? p.Image : null; }
        catch (Exception) { return null; }
    }

    /// <summary>The full file path of a bundle path, trying the given extensions when the path has none.</summary>
    public static string? Resolve(string path, params string[] extensions)
    {
        if (string.IsNullOrEmpty(path) || State != ContentState.Ready) return null;
        var rel = path.Replace('\\', '/').TrimStart('/');
        if (rel.Contains("..", StringComparison.Ordinal)) return null;
        foreach (var root in Roots())
        {
            var full = Path.Combine(root, rel);
            if (File.Exists(full)) return full;
            foreach (var ext in extensions)
                if (File.Exists(full + ext)) return full + ext;
        }
        return null;
    }

    private static IEnumerable<string> Roots()
    {
        if (OverlayRoot != null) yield return OverlayRoot;
        yield return Root;
    }

    public static bool Exists(string path, params string[] extensions) => Resolve(path, extensions) != null;

    public static byte[]? LoadBytes(string path, params string[] extensions)
    {
        var file = Resolve(path, extensions);
        if (file == null) { Missing(path); return null; }
        try { return File.ReadAllBytes(file); }
        catch (Exception e) { Fail(path, e.Message); return null; }
    }

    public static string? LoadText(string path)
    {
        var bytes = LoadBytes(path, TextExtensions);
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>Decodes a PNG into pixels; null (logged) when missing or not an image.</summary>
    public static ImageData? LoadImage(string path)
    {
        var bytes = LoadBytes(path, ImageExtensions);
        if (bytes == null) return null;
        return DecodeImage(bytes, path);
    }

    public static ImageData? DecodeImage(byte[] bytes, string nameForLog)
    {
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new ImageData(img.Width, img.Height, img.Data);
        }
        catch (Exception e)
        {
            Fail(nameForLog, "not a decodable image (" + e.Message + ")");
            return null;
        }
    }

    public static Texture? LoadTexture(string path)
    {
        if (Textures.TryGetValue(path, out var cached)) return cached;
        var img = TakePreloaded(path) ?? LoadImage(path);
        Decoded.Add(path);
        var tex = img == null ? null : Texture.Create(img, path);
        Textures[path] = tex;
        return tex;
    }

    /// <summary>
    /// A sprite by path. "Folder/name" loads the whole image "Folder/name.png"; "Atlas#piece" takes a piece of
    /// an atlas described by "Atlas.atlas.json". A sidecar "name.sprite.json" may give pivot, border and
    /// pixels per unit.
    /// </summary>
    public static Sprite? LoadSprite(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (Sprites.TryGetValue(path, out var cached)) return cached;
        Sprite? sprite = null;
        try
        {
            var hash = path.IndexOf('#');
            sprite = hash >= 0 ? LoadAtlasPiece(path[..hash], path[(hash + 1)..]) : LoadWholeSprite(path);
        }
        catch (Exception e)
        {
            Fail(path, e.Message);
        }
        Sprites[path] = sprite;
        return sprite;
    }

    /// <summary>The index of the map's atlas pages, written by the content tools beside them.</summary>
    public const string PackedIndexPath = "Assets/Game/Art/MapAtlas/pieces.json";

    /// <summary>Whether pictures the atlas index lists are drawn from their page (off: each from its own file).</summary>
    public static bool UsePackedPictures { get; set; } = true;

    private static Dictionary<string, (string Page, RectF Rect)>? _packed;

    // Read once: picture path (without ".png") to its page and place.
    private static Dictionary<string, (string Page, RectF Rect)> Packed()
    {
        if (_packed != null) return _packed;
        var map = new Dictionary<string, (string, RectF)>(StringComparer.Ordinal);
        var meta = Resolve(PackedIndexPath) == null ? null : ReadSidecar(PackedIndexPath);
        if (meta is { } m && m.TryGetProperty("pages", out var pages) && m.TryGetProperty("pieces", out var pieces))
        {
            var names = pages.EnumerateArray().Select(p => p.GetString() ?? "").ToArray();
            foreach (var piece in pieces.EnumerateObject())
            {
                var v = piece.Value;
                var page = v[0].GetInt32();
                if (v.GetArrayLength() != 5 || page < 0 || page >= names.Length) continue;
                map[piece.Name] = (names[page], new RectF(v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle(), v[4].GetSingle()));
            }
        }
        return _packed = map;
    }

    // A picture on an atlas page, unless an update brought a file of its own for it.
    private static Texture? LoadPacked(string path, out RectF rect)
    {
        rect = default;
        if (!UsePackedPictures || !Packed().TryGetValue(path, out var at)) return null;
        if (OverlayRoot != null && File.Exists(Path.Combine(OverlayRoot, path + ".png"))) return null;
        var page = LoadTexture(at.Page);
        if (page == null || at.Rect.XMax > page.Width || at.Rect.YMax > page.Height) return null;
        rect = at.Rect;
        return page;
    }

    private static Sprite? LoadWholeSprite(string path)
    {
        var packed = LoadPacked(StripExtension(path), out var rect);
        var tex = packed ?? LoadTexture(path);
        if (tex == null) return null;
        if (packed == null) rect = new RectF(0, 0, tex.Width, tex.Height);
        var meta = ReadSidecar(StripExtension(path) + ".sprite.json");
        var pivot = new Vector2(0.5f, 0.5f);
        var ppu = DefaultPixelsPerUnit;
        Vector4 border = default;
        if (meta.HasValue)
        {
            var m = meta.Value;
            if (m.TryGetProperty("pivotX", out var px)) pivot.X = px.GetSingle();
            if (m.TryGetProperty("pivotY", out var py)) pivot.Y = py.GetSingle();
            if (m.TryGetProperty("pixelsPerUnit", out var pp)) ppu = pp.GetSingle();
            if (m.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
                border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
        }
        return new Sprite(tex, rect, pivot, ppu, border, path);
    }

    private static Sprite? LoadAtlasPiece(string atlasPath, string piece)
    {
        // An atlas names many pieces: its description is read once, not once per piece.
        var sidecar = StripExtension(atlasPath) + ".atlas.json";
        if (!Atlases.TryGetValue(sidecar, out var meta)) Atlases[sidecar] = meta = ReadSidecar(sidecar);
        if (meta == null) { Missing(atlasPath + ".atlas.json"); return null; }
        var m = meta.Value;
        if (!m.TryGetProperty("sprites", out var list) || !list.TryGetProperty(piece, out var s))
        {
            Fail(atlasPath + "#" + piece, "no such piece in the atlas");
            return null;
        }
        var tex = LoadTexture(atlasPath);
        if (tex == null) return null;
        var ppu = m.TryGetProperty("pixelsPerUnit", out var pp) ? pp.GetSingle() : DefaultPixelsPerUnit;
        var rect = new RectF(s.GetProperty("x").GetSingle(), s.GetProperty("y").GetSingle(), s.GetProperty("w").GetSingle(), s.GetProperty("h").GetSingle());
        var pivot = new Vector2(
            s.TryGetProperty("pivotX", out var px) ? px.GetSingle() : 0.5f,
            s.TryGetProperty("pivotY", out var py) ? py.GetSingle() : 0.5f);
        Vector4 border = default;
        if (s.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
            border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
        return new Sprite(tex, rect, pivot, ppu, border, atlasPath + "#" + piece);
    }

    private static JsonElement? ReadSidecar(string path)
    {
        var file = Resolve(path);
        if (file == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            return doc.RootElement.Clone();
        }
        catch (Exception e)
        {
            Fail(path, e.Message);
            return null;
        }
    }

    private static string StripExtension(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path[..^4] : path;

    /// <summary>A template registered under the path, or null (logged once).</summary>
    public static Template? LoadTemplate(string path) => Templates.Find(path);

    private static void Missing(string path)
    {
        if (FirstReport(path)) Log.Error($"Missing asset '{path}'.");
    }

    private static void Fail(string path, string why)
    {
        if (FirstReport(path)) Log.Error($"Asset '{path}' could not be loaded: {why}.");
    }

    private static bool FirstReport(string path)
    {
        lock (Reported) return Reported.Add(path);
    }
}
