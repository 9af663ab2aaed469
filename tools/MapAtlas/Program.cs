using Zorvat.Engine.RaylibBackend;

namespace Zorvat.MapAtlas;

/// <summary>
/// Writes the map's atlas pages and their index into the content bundle. Usage, from the repository:
///   dotnet run --project tools/MapAtlas            (after any picture under Assets/Game/Art/Map changes)
/// A content test fails while the committed pages differ from what this would write.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = args.Length > 1 && args[0] == "--root" ? args[1] : FindRoot();
        if (root == null)
        {
            Console.Error.WriteLine("Run from inside the repository, or pass --root <repo>.");
            return 2;
        }
        var content = Path.Combine(root, "content");
        var result = AtlasPacker.Pack(content);
        var dir = Path.Combine(content, AtlasPacker.AtlasFolder);
        if (Directory.Exists(dir))
            foreach (var old in Directory.GetFiles(dir, "*.png")) File.Delete(old);
        Directory.CreateDirectory(dir);
        foreach (var (path, image) in result.Pages)
            if (!RaylibBackend.SavePng(image, Path.Combine(content, path + ".png"))) return 1;
        File.WriteAllText(Path.Combine(content, AtlasPacker.IndexPath), result.IndexJson());
        Console.WriteLine($"Packed {result.Pieces.Count} pictures into {result.Pages.Count} pages under {dir}");
        return 0;
    }

    private static string? FindRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Zorvat.sln"))) return d.FullName;
        return null;
    }
}
