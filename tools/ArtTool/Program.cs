using SkiaSharp;

namespace Zorvat.ArtTool;

/// <summary>
/// Draws the game's art and sounds into the content bundle. Usage, from the repository:
///   dotnet run --project tools/ArtTool -- --emoji &lt;assets folder of @lobehub/fluent-emoji-3d&gt;
///   dotnet run --project tools/ArtTool -- --contact-sheet out.png
///   dotnet run --project tools/ArtTool -- --ui-extras   (only the pictures made from art already drawn)
///   dotnet run --project tools/ArtTool -- --railway      (only the railway and order-center pieces, no emoji)
///   dotnet run --project tools/ArtTool -- --ground       (only the ground's own art: plaza, flowers, fences, trees)
/// The emoji folder comes from "npm pack @lobehub/fluent-emoji-3d" unpacked anywhere outside the repository.
/// The generated files are committed; the game itself needs neither npm nor this tool.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = ArgValue(args, "--root") ?? FindRoot();
        if (root == null)
        {
            Console.Error.WriteLine("Run from inside the repository, or pass --root <repo>.");
            return 2;
        }
        var content = Path.Combine(root, "content");

        var sheet = ArgValue(args, "--contact-sheet");
        if (sheet != null)
        {
            ContactSheet.Write(content, sheet);
            return 0;
        }

        if (args.Contains("--railway"))
        {
            var only = new Output(content);
            RailwayArt.Write(only);
            Console.WriteLine($"Wrote {only.Written.Count} files under {content}");
            return 0;
        }

        if (args.Contains("--ground"))
        {
            var only = new Output(content);
            GroundArt.Write(only);
            Console.WriteLine($"Wrote {only.Written.Count} files under {content}");
            return 0;
        }

        if (args.Contains("--materials"))
        {
            var only = new Output(content);
            MaterialArt.Write(only, new Tables(content));
            Console.WriteLine($"Wrote {only.Written.Count} files under {content}");
            return 0;
        }

        if (args.Contains("--ui-extras"))
        {
            var extras = new Output(content);
            UiExtras.Write(extras, new Tables(content));
            Console.WriteLine($"Wrote {extras.Written.Count} files under {content}");
            return 0;
        }

        var emojiDir = ArgValue(args, "--emoji");
        if (emojiDir == null || !Directory.Exists(emojiDir))
        {
            Console.Error.WriteLine("Pass --emoji <folder>: the 'assets' folder of the npm package @lobehub/fluent-emoji-3d " +
                "(npm pack @lobehub/fluent-emoji-3d, then unpack the archive outside the repository).");
            return 2;
        }

        var tables = new Tables(content);
        var emoji = new Emoji(emojiDir);
        var o = new Output(content);

        Icons.Write(o, tables, emoji);
        Farm.Write(o, tables, emoji);
        MarketArt.Write(o, tables, emoji);
        World.Write(o, emoji);
        GroundArt.Write(o);
        RailwayArt.Write(o);
        People.Write(o);
        CatalogueIcons(o, tables);
        UiExtras.Write(o, tables);
        Sound.Write(o, tables);

        Console.WriteLine($"Wrote {o.Written.Count} files under {content}");
        Console.WriteLine("Emoji used: " + string.Join(" ", emoji.Used.OrderBy(c => c, StringComparer.Ordinal)));
        return 0;
    }

    /// <summary>The build catalogues show the map pieces themselves, trimmed and fitted to an icon.</summary>
    private static void CatalogueIcons(Output o, Tables t)
    {
        void From(string sprite, params string[] targets)
        {
            using var src = SKImage.FromEncodedData(o.Full(sprite + ".png"));
            using var trimmed = Icons.Trim(src);
            using var icon = Icons.Fit(trimmed, Icons.Size, 0.96f);
            foreach (var target in targets.Distinct()) o.Png(target, icon);
        }

        var building = t.Folder("BuildingIcons");
        foreach (var r in t.Rows("CfgFarmland")) From($"{Farm.PlotFolder}/{r.Id}_2", $"{building}/{r.Icon}");
        foreach (var r in t.Rows("CfgWorkshop")) From($"{Farm.WorkshopFolder}/{r.Id}", $"{building}/{r.Icon}");
        foreach (var r in t.Rows("CfgStreetscape")) From($"{Farm.StreetFolder}/{r.Id}", $"{building}/{r.Icon}");

        var market = t.Folder("MarketIcons");
        foreach (var r in t.Rows("CfgShelf")) From($"{MarketArt.ShelfFolder}/{r.Id}", $"{market}/{r.Icon}", $"{t.Folder("ShelfIcons")}/{r.Icon}");
        foreach (var r in t.Rows("CfgDecoration")) From($"{MarketArt.DecorationFolder}/{r.Id}", $"{market}/{r.Icon}", $"{t.Folder("DecorationsIcons")}/{r.Icon}");
        // floors, wallpapers and hangings: the catalogue icon, and the icon in their own folder when it is
        // named apart from the picture
        foreach (var (table, key) in new[] { ("CfgFloor", "Floors"), ("CfgWallpaper", "Wallpapers"), ("CfgHanging", "Hangings") })
            foreach (var r in t.Rows(table))
            {
                var targets = new List<string> { $"{market}/{r.Icon}" };
                if (r.Icon != r.Image) targets.Add($"{t.Folder(key)}/{r.Icon}");
                From($"{t.Folder(key)}/{r.Image}", [.. targets]);
            }
    }

    private static string? ArgValue(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zorvat.sln"))) return dir.FullName;
        return null;
    }
}
