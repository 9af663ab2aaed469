using SkiaSharp;

namespace Zorvat.ArtTool;

/// <summary>
/// Draws the game's art and sounds into the content bundle. Usage, from the repository:
///   dotnet run --project tools/ArtTool -- --emoji &lt;assets folder of @lobehub/fluent-emoji-3d&gt;   (everything)
///   dotnet run --project tools/ArtTool -- [--emoji &lt;folder&gt;] &lt;name&gt;...   (only the pictures named)
///   dotnet run --project tools/ArtTool -- [--emoji &lt;folder&gt;] --list   (the names there are)
///   dotnet run --project tools/ArtTool -- --contact-sheet out.png
///   dotnet run --project tools/ArtTool -- --ui-extras | --railway | --ground | --materials   (one group, no emoji)
/// A name is a picture's bundle path without its extension ("Assets/Game/Art/Map/Vehicles/truck_leave") or its
/// file name ("truck_leave"); a picture's sidecar is written with it. Without --emoji only the groups that need no
/// emoji are drawn. The emoji folder comes from "npm pack @lobehub/fluent-emoji-3d" unpacked anywhere outside the
/// repository. The generated files are committed; the game itself needs neither npm nor this tool.
/// </summary>
public static class Program
{
    /// <summary>The full run's groups in their order; a later group may read what an earlier one wrote.</summary>
    private static readonly (string Name, bool NeedsEmoji, Action<Output, Tables, Emoji?> Write)[] Groups =
    [
        ("icons", true, (o, t, e) => Icons.Write(o, t, e!)),
        ("farm", true, (o, t, e) => Farm.Write(o, t, e!)),
        ("market", true, (o, t, e) => MarketArt.Write(o, t, e!)),
        ("world", true, (o, _, e) => World.Write(o, e!)),
        ("ground", false, (o, _, _) => GroundArt.Write(o)),
        ("railway", false, (o, _, _) => RailwayArt.Write(o)),
        ("people", false, (o, _, _) => People.Write(o)),
        ("catalogue-icons", false, (o, t, _) => CatalogueIcons(o, t)),
        ("ui-extras", false, (o, t, _) => UiExtras.Write(o, t)),
        ("sound", false, (o, t, _) => Sound.Write(o, t)),
    ];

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

        // One group on its own, as before names could be given.
        foreach (var (flag, group) in new[] { ("--railway", "railway"), ("--ground", "ground"), ("--ui-extras", "ui-extras"), ("--materials", "materials") })
            if (args.Contains(flag))
            {
                var only = new Output(content);
                if (group == "materials") MaterialArt.Write(only, new Tables(content));
                else Groups.Single(g => g.Name == group).Write(only, new Tables(content), null);
                Console.WriteLine($"Wrote {only.Written.Count} files under {content}");
                return 0;
            }

        var emojiDir = ArgValue(args, "--emoji");
        if (emojiDir != null && !Directory.Exists(emojiDir))
        {
            Console.Error.WriteLine("No folder " + emojiDir);
            return 2;
        }
        var list = args.Contains("--list");
        var names = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || args[i - 1] is not ("--emoji" or "--root"))).ToHashSet(StringComparer.Ordinal);
        if (emojiDir == null && !list && names.Count == 0)
        {
            Console.Error.WriteLine("Pass --emoji <folder>: the 'assets' folder of the npm package @lobehub/fluent-emoji-3d " +
                "(npm pack @lobehub/fluent-emoji-3d, then unpack the archive outside the repository); or name the pictures to draw " +
                "(--list shows the names).");
            return 2;
        }

        bool Wanted(string picture) => !list && (names.Count == 0 || names.Contains(picture) || names.Contains(picture[(picture.LastIndexOf('/') + 1)..]));
        var tables = new Tables(content);
        var emoji = emojiDir == null ? null : new Emoji(emojiDir);
        var o = new Output(content, Wanted);
        var skipped = new List<string>();
        foreach (var (name, needsEmoji, write) in Groups)
        {
            if (needsEmoji && emoji == null) { skipped.Add(name); continue; }
            write(o, tables, emoji);
        }

        if (list)
        {
            foreach (var p in o.Pictures) Console.WriteLine(p);
            if (skipped.Count > 0) Console.WriteLine($"(and the pictures of {string.Join(", ", skipped)}, which need --emoji)");
            return 0;
        }
        var unknown = names.Where(n => !o.Pictures.Any(p => p == n || p.EndsWith("/" + n, StringComparison.Ordinal))).ToList();
        Console.WriteLine($"Wrote {o.Written.Count} files under {content}");
        if (emoji != null) Console.WriteLine("Emoji used: " + string.Join(" ", emoji.Used.OrderBy(c => c, StringComparer.Ordinal)));
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"No picture named {string.Join(", ", unknown)}" +
                (skipped.Count > 0 ? $" among those drawn without --emoji ({string.Join(", ", skipped)} need it)" : "") + "; --list shows the names.");
            return 1;
        }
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
