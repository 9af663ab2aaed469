using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zorvat.ContentTool;

/// <summary>
/// Writes the 33 config tables of the content bundle. Usage:
///   dotnet run --project tools/ContentTool [-- --root &lt;repo&gt;] [--unlocks]
/// The language rows, names and forbidden words are read from the text files in Data/.
/// </summary>
public static class Program
{
    static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static int Main(string[] args)
    {
        var root = ArgValue(args, "--root") ?? FindRoot();
        if (root == null)
        {
            Console.Error.WriteLine("Run from inside the repository, or pass --root <repo>.");
            return 2;
        }
        var data = DataDir(root);
        var outDir = TablesDir(root);

        if (args.Contains("--unlocks"))
        {
            Console.Write(Unlocks.Describe(data));
            return 0;
        }

        var written = Generate(data, out var missing);
        if (missing.Count > 0)
        {
            Console.Error.WriteLine("Display texts without a language row (add them to Data/Language.tsv):");
            foreach (var m in missing) Console.Error.WriteLine("  " + m);
            return 1;
        }

        Directory.CreateDirectory(outDir);
        foreach (var (name, text) in written)
            File.WriteAllText(Path.Combine(outDir, name), text, new UTF8Encoding(false));
        Console.WriteLine($"Wrote {written.Count} tables to {outDir}");
        return 0;
    }

    /// <summary>
    /// Every table's file name and text as the tool writes them, built from the sources in <paramref name="dataDir"/>;
    /// <paramref name="missing"/> lists the display texts that lack a language row (nothing is worth writing then).
    /// </summary>
    public static List<(string File, string Text)> Generate(string dataDir, out List<string> missing)
    {
        var language = DataFiles.ReadLanguage(Path.Combine(dataDir, "Language.tsv"));
        var tables = Tables.Build(dataDir, language);
        missing = DisplayTexts.Collect(tables).Where(t => !language.ContainsKey(t)).Distinct().ToList();
        return tables.Files()
            .Select(f => (f.Item1 + ".json", JsonSerializer.Serialize(f.Item2, Json).Replace("\r\n", "\n") + "\n"))
            .ToList();
    }

    /// <summary>The folder of the tool's text sources, under the repository root.</summary>
    public static string DataDir(string root) => Path.Combine(root, "tools", "ContentTool", "Data");

    /// <summary>Where the tables go, under the repository root.</summary>
    public static string TablesDir(string root) => Path.Combine(root, "content", "Assets", "Game", "Configs");

    static string? ArgValue(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "tools", "ContentTool", "Data"))) return dir.FullName;
        return null;
    }
}

public static class DataFiles
{
    /// <summary>Tab-separated rows: Simplified Chinese, Traditional Chinese, English, Japanese. "#" starts a comment line.</summary>
    public static Dictionary<string, LanguageData> ReadLanguage(string path)
    {
        var rows = new Dictionary<string, LanguageData>(StringComparer.Ordinal);
        var n = 0;
        foreach (var raw in File.ReadLines(path))
        {
            n++;
            if (raw.Length == 0 || raw.StartsWith('#')) continue;
            var cells = raw.Split('\t');
            if (cells.Length != 4) throw new InvalidDataException($"{path}:{n}: expected 4 tab-separated cells, found {cells.Length}");
            var row = new LanguageData
            {
                id = Unescape(cells[0]), Chinese = Unescape(cells[1]), English = Unescape(cells[2]), Japanese = Unescape(cells[3]),
            };
            if (!rows.TryAdd(row.id, row)) throw new InvalidDataException($"{path}:{n}: repeated row \"{row.id}\"");
        }
        return rows;
    }

    // A line break inside a text is written as \n in the file.
    static string Unescape(string s) => s.Replace("\\n", "\n");

    public static List<string> ReadLines(string path) =>
        File.ReadLines(path).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
}
