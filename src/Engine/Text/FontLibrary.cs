namespace Zorvat.Engine.Text;

/// <summary>
/// The game's fonts, loaded once from the bundle's "Fonts" folder: DejaVu Sans for Latin text with Droid Sans
/// Fallback behind it for Chinese and Japanese. Missing files are logged and the font still works, drawing
/// boxes for what it cannot show.
/// </summary>
public static class FontLibrary
{
    public const string DefaultName = "Default";
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string CjkFile = "DroidSansFallbackFull.ttf";

    private static readonly Dictionary<string, Font> Fonts = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedNames = new(StringComparer.Ordinal);
    private static Font? _default;

    /// <summary>The UI font (regular, with its bold variant), loaded on first use.</summary>
    public static Font Default => _default ??= LoadDefault();

    /// <summary>Adds or replaces a named font.</summary>
    public static void Register(string name, Font font) => Fonts[name] = font;

    /// <summary>A named font; the default font (and one logged warning) when the name is unknown.</summary>
    public static Font Get(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == DefaultName) return Default;
        if (Fonts.TryGetValue(name, out var f)) return f;
        if (ReportedNames.Add(name)) Log.Warning($"Font {name} is unknown; the default font is used.");
        return Default;
    }

    private static FontFace? LoadFace(string? folder, string file, bool isBold = false)
    {
        if (folder == null) return null;
        // A downloaded update may replace one face: the bundle's lookup finds it first.
        var path = (Content.State == ContentState.Ready ? Content.Resolve("Fonts/" + file) : null) ?? Path.Combine(folder, file);
        if (File.Exists(path)) return FontFace.LoadFile(path, isBold);
        Log.Error($"Font file {file} is missing from {folder}.");
        return null;
    }

    private static Font LoadDefault()
    {
        var folder = LocateFolder();
        if (folder == null) Log.Error("The Fonts folder was not found; text shows as boxes.");
        var regular = LoadFace(folder, RegularFile);
        var boldFace = LoadFace(folder, BoldFile, isBold: true);
        // One parsed copy of the large CJK face serves both weights.
        var cjk = LoadFace(folder, CjkFile);
        var bold = boldFace == null ? null : new Font(DefaultName + " Bold", Chain(boldFace, cjk));
        var font = new Font(DefaultName, Chain(regular, cjk), bold);
        Fonts[DefaultName] = font;
        return font;
    }

    private static IEnumerable<FontFace> Chain(params FontFace?[] faces)
    {
        foreach (var f in faces)
            if (f != null) yield return f;
    }

    /// <summary>
    /// Where the font files are: the bundle's "Fonts" folder, else "Fonts" in the located content folder,
    /// beside the program or up the tree, else (for builds run from a source checkout) the checkout's content.
    /// </summary>
    public static string? LocateFolder() => LocateFolder(SourceFile());

    private static string? LocateFolder(string sourceFile)
    {
        if (Content.State == ContentState.Ready)
        {
            // The folder itself decides, so a missing regular face is reported as that file missing.
            if (!string.IsNullOrEmpty(Content.Root) && Directory.Exists(Path.Combine(Content.Root, "Fonts")))
                return Path.Combine(Content.Root, "Fonts");
        }
        var located = Content.Locate();
        if (located != null && Directory.Exists(Path.Combine(located, "Fonts"))) return Path.Combine(located, "Fonts");
        string?[] starts = [AppContext.BaseDirectory, Directory.GetCurrentDirectory(), Path.GetDirectoryName(sourceFile)];
        foreach (var start in starts)
        {
            if (string.IsNullOrEmpty(start) || !Directory.Exists(start)) continue;
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "Fonts");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    private static string SourceFile([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;
}
