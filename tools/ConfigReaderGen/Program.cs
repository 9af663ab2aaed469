/*
 * Finds the repository root, generates the config reader source from this assembly and writes it
 * only when it differs from the text on disk; Main returns 0 when the file is current or written,
 * and 2 when no root is found.
 */
namespace Zorvat.ConfigReaderGen;

/// <summary>
/// Writes src/Game/Core/Config/ConfigReaders.g.cs. Usage: dotnet run --project tools/ConfigReaderGen [-- --root &lt;repo&gt;]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var i = Array.IndexOf(args, "--root");
        // A --root with nothing after it falls back to the upward search.
        var root = i >= 0 && i + 1 < args.Length ? args[i + 1] : FindRoot();
        if (root == null)
        {
            Console.Error.WriteLine("Run from inside the repository, or pass --root <repo>.");
            return 2;
        }
        var path = Path.Combine(root, ConfigReaderSource.RelativePath);
        var text = ConfigReaderSource.Generate(typeof(Program).Assembly);
        // An identical file is left alone, so its write time doesn't change.
        if (File.Exists(path) && File.ReadAllText(path) == text)
        {
            Console.WriteLine(ConfigReaderSource.RelativePath + " is up to date.");
            return 0;
        }
        File.WriteAllText(path, text);
        Console.WriteLine("Wrote " + ConfigReaderSource.RelativePath + ".");
        return 0;
    }

    private static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zorvat.sln"))) return dir.FullName;
        return null;
    }
}
