/*
 * Follows the asset names in the shipped tables to the bundle and checks that each one can be
 * used. Pictures and Sounds join a row's name to the folder its table uses, and xUnit turns the
 * resulting entries into separate test cases, so a failure points at one row. The remaining tests
 * go beyond the tables: one measures the loop point of the music, the other walks the art folder
 * for atlas and sprite description files. Tests that go through Content first create a headless
 * host and point Content at the shipped root.
 */
using System.Text.Json;
using Xunit;
using Zorvat.Engine;

namespace Zorvat.Tests.Bundle;

/// <summary>Every picture and sound that a table row names is in the bundle and loads.</summary>
public class AssetPathTests
{
    /// <summary>
    /// The folder comes from the table, so moving a folder there moves the paths tested here with
    /// it.
    /// </summary>
    private static string Folder(string key) => Shipped.Map("CfgResourcePath")[key].Str("path");

    /// <summary>The task icon folders by the row's folder kind; other kinds use the fixed UI folder.</summary>
    private static string TaskFolder(int kind) => kind switch
    {
        1 => Folder("PlayerPortraitIcons"), 2 => Folder("ProductIcons"), 3 => Folder("BuildingIcons"),
        4 => Folder("StoreGiftBagImages"), 5 => Folder("StoreGeneralIcons"), 6 => Folder("MarketIcons"),
        19 => Folder("Task"), _ => "Assets/Game/Images/UI",
    };

    /// <summary>
    /// The first text of an entry names table, row and field for the failure message; the second is
    /// the path to load.
    /// </summary>
    public static TheoryData<string, string> Pictures()
    {
        var data = new TheoryData<string, string>();
        // A blank field adds no case, so a row may leave a picture out without failing.
        void Add(string table, JsonElement row, string folder, string field)
        {
            var name = row.Str(field);
            if (name.Length > 0) data.Add($"{table} {row.Describe()} {field}", folder + "/" + name);
        }
        // These three tables share the product icon folder; the groups below differ in the folder
        // or in the field they read.
        foreach (var t in new[] { "CfgProduct", "CfgConsumption", "CfgGiftBox" })
            foreach (var r in Shipped.Rows(t)) Add(t, r, Folder("ProductIcons"), "icon");
        foreach (var t in new[] { "CfgFarmland", "CfgWorkshop", "CfgStreetscape" })
            foreach (var r in Shipped.Rows(t)) Add(t, r, Folder("BuildingIcons"), "icon");
        // The same icon names are tested again under other folders just below, so a shelf picture
        // has to exist both among the market icons and among the shelf icons.
        foreach (var t in new[] { "CfgShelf", "CfgDecoration", "CfgFloor", "CfgWallpaper", "CfgHanging" })
            foreach (var r in Shipped.Rows(t)) Add(t, r, Folder("MarketIcons"), "icon");
        // the store's reward cells show shelves, decorations and coverings from their own folders
        foreach (var (t, key) in new[] { ("CfgShelf", "ShelfIcons"), ("CfgDecoration", "DecorationsIcons"), ("CfgFloor", "Floors"), ("CfgWallpaper", "Wallpapers"), ("CfgHanging", "Hangings") })
            foreach (var r in Shipped.Rows(t)) Add(t, r, Folder(key), "icon");
        // Coverings name a second picture in "image", found in the same folder as their own icon.
        foreach (var (t, key) in new[] { ("CfgFloor", "Floors"), ("CfgWallpaper", "Wallpapers"), ("CfgHanging", "Hangings") })
            foreach (var r in Shipped.Rows(t)) Add(t, r, Folder(key), "image");
        foreach (var r in Shipped.Rows("CfgPlayerPortrait")) Add("CfgPlayerPortrait", r, Folder("PlayerPortraitIcons"), "icon");
        foreach (var r in Shipped.Rows("CfgNPC")) Add("CfgNPC", r, Folder("Portrait"), "portrait");
        foreach (var r in Shipped.Rows("CfgStore"))
        {
            // Pages 1 and 5 take their icons from the gift bag folder and other pages from the
            // general one. Page 5 rows also name a frame, which is looked up in that same gift bag
            // folder.
            var page = r.Int("page");
            var folder = page is 1 or 5 ? Folder("StoreGiftBagImages") : Folder("StoreGeneralIcons");
            Add("CfgStore", r, folder, "icon");
            if (page == 5) Add("CfgStore", r, folder, "frameIcon");
        }
        // The row's resPath number picks the folder: 2 leads to the product icons, while an
        // unlisted number such as 7 falls back to the UI folder.
        foreach (var r in Shipped.Rows("CfgTask")) Add("CfgTask", r, TaskFolder(r.Int("resPath")), "icon");
        foreach (var r in Shipped.Rows("CfgTaskActive")) Add("CfgTaskActive", r, Folder("Task"), "icon");
        return data;
    }

    public static TheoryData<string> Sounds()
    {
        var data = new TheoryData<string>();
        // Names go in unfiltered here, so unlike a blank picture field a blank audioName still
        // becomes a case.
        foreach (var r in Shipped.Rows("CfgGameAudio")) data.Add(r.Str("audioName"));
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Named_picture_loads_as_a_sprite(string source, string path)
    {
        using var host = EngineHost.CreateHeadless(new ManualClock());
        Content.Initialize(Shipped.ContentRoot);
        // With an empty cache the path is really loaded in this case, so its warnings reach the
        // listener below instead of having gone to an earlier case.
        Content.ClearCache();
        var errors = new List<string>();
        // Warnings count as well as errors, so a picture that loads with a complaint still fails.
        void OnLog(LogLevel level, string message) { if (level >= LogLevel.Warning) errors.Add(message); }
        // Log.Written outlives the test, so the handler is removed in the finally block even when
        // an assertion throws.
        Log.Written += OnLog;
        try
        {
            var sprite = Content.LoadSprite(path);
            // Checked first so that a missing picture is reported with its row and path, not as a
            // null reference on the size check.
            Assert.True(sprite != null, $"{source}: '{path}' does not load");
            Assert.True(sprite!.Texture.Width >= 32 && sprite.Texture.Height >= 32, $"{source}: '{path}' is too small to read");
            Assert.Empty(errors);
        }
        finally { Log.Written -= OnLog; }
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Named_sound_is_a_playable_clip(string audioName)
    {
        using var host = EngineHost.CreateHeadless(new ManualClock());
        Content.Initialize(Shipped.ContentRoot);
        // Either extension will do; a null result means that neither file was found.
        var file = Content.Resolve(Folder("Audios") + "/" + audioName, ".ogg", ".wav");
        Assert.True(file != null, $"sound '{audioName}' is not in the bundle");
        Assert.True(AudioFormat.TryRead(File.ReadAllBytes(file!), out var info), $"'{audioName}' is not a readable sound");
        // The bounds catch clips that decode but are practically empty, and ones longer than a
        // minute.
        Assert.InRange(info.Seconds, 0.03f, 60f);
    }

    [Fact]
    public void Background_music_loops_without_a_jump()
    {
        // Names the wav file directly because the samples are read from its raw bytes below.
        var file = Path.Combine(Shipped.ContentRoot, Folder("Audios"), "BG_Music1.wav");
        var bytes = File.ReadAllBytes(file);
        Assert.True(AudioFormat.TryRead(bytes, out var info));
        Assert.InRange(info.Seconds, 20f, 40f);
        // 16-bit mono samples after the 44-byte header: the step from the last sample back to the first is no
        // bigger than the steps the music takes anyway
        var samples = new short[(bytes.Length - 44) / 2];
        // BlockCopy counts in bytes, hence the offset of 44 and twice the number of samples.
        Buffer.BlockCopy(bytes, 44, samples, 0, samples.Length * 2);
        var wrap = Math.Abs(samples[0] - samples[^1]);
        // Takes the step at the 99th percentile, not the largest, so a few sharp hits in the music
        // cannot excuse a click at the loop. With 1000 samples there are 999 steps, and the one at
        // index 990 in ascending order sets the limit.
        var typical = Enumerable.Range(1, samples.Length - 1).Select(i => Math.Abs(samples[i] - samples[i - 1])).OrderBy(v => v).ElementAt(samples.Length * 99 / 100);
        Assert.True(wrap <= typical, $"the loop point jumps by {wrap}, the music's usual step is at most {typical}");
    }

    [Fact]
    public void Every_atlas_piece_and_sprite_pivot_lies_inside_its_picture()
    {
        using var host = EngineHost.CreateHeadless(new ManualClock());
        Content.Initialize(Shipped.ContentRoot);
        var art = Path.Combine(Shipped.ContentRoot, "Assets", "Game", "Art");
        foreach (var atlas in Directory.GetFiles(art, "*.atlas.json", SearchOption.AllDirectories))
        {
            // Turns the file's location into a bundle path: relative to the content root, with
            // forward slashes on every platform and without the suffix, so
            // Assets/Game/Art/x.atlas.json becomes Assets/Game/Art/x.
            var bundle = Path.GetRelativePath(Shipped.ContentRoot, atlas).Replace('\\', '/')[..^".atlas.json".Length];
            using var doc = JsonDocument.Parse(File.ReadAllText(atlas));
            foreach (var piece in doc.RootElement.GetProperty("sprites").EnumerateObject())
            {
                // A piece is addressed as the atlas path, a "#" and the piece's name.
                var s = Content.LoadSprite(bundle + "#" + piece.Name);
                Assert.True(s != null, $"{bundle}#{piece.Name} does not load");
                // A piece may touch the edge: one at x 96 with width 32 fits a texture 128 wide,
                // but not one 127 wide.
                Assert.True(s!.Rect.X >= 0 && s.Rect.Y >= 0 && s.Rect.X + s.Rect.Width <= s.Texture.Width && s.Rect.Y + s.Rect.Height <= s.Texture.Height,
                    $"{bundle}#{piece.Name} reaches outside its atlas");
            }
        }
        // Sprite description files get the same path treatment, but the picture is loaded whole,
        // without a "#" part.
        foreach (var sidecar in Directory.GetFiles(art, "*.sprite.json", SearchOption.AllDirectories))
        {
            var bundle = Path.GetRelativePath(Shipped.ContentRoot, sidecar).Replace('\\', '/')[..^".sprite.json".Length];
            var s = Content.LoadSprite(bundle);
            Assert.True(s != null, $"{bundle} does not load");
            // The pivot is a fraction of the picture's size, so 0 and 1 are its edges and both are
            // allowed.
            Assert.True(s!.Pivot.X is >= 0 and <= 1 && s.Pivot.Y is >= 0 and <= 1, $"{bundle} has its pivot outside the picture");
        }
    }
}
