/*
 * Loads emoji pictures from a folder on first use and keeps them in memory, keyed by code point
 * name. The indexer does the loading and gives null for a picture it cannot find or decode, while
 * Get goes through the indexer and turns that null into an exception. The constants give readable
 * names to the codes, and other classes pass them to either one.
 */
using SkiaSharp;

namespace Zorvat.ArtTool;

/// <summary>
/// The 3D Fluent Emoji pictures (npm package @lobehub/fluent-emoji-3d, MIT), read from the package's
/// assets folder, named by code point ("1f95a.webp").
/// </summary>
public sealed class Emoji
{
    private readonly string _dir;
    /// <summary>
    /// Failed lookups are stored as null too, so a missing code is looked for on disk and reported
    /// only once. The images in here are shared between callers: draw from them, but do not dispose
    /// them, or the next lookup returns a dead image.
    /// </summary>
    private readonly Dictionary<string, SKImage?> _cache = new();
    /// <summary>
    /// Holds the codes that loaded successfully; a code is added on its first lookup, whether or
    /// not the picture is drawn afterwards.
    /// </summary>
    public readonly HashSet<string> Used = new();

    public Emoji(string dir) => _dir = dir;

    /// <summary>
    /// The code must match the file name exactly, including a suffix such as "-fe0f" where the file
    /// has one.
    /// </summary>
    public SKImage? this[string code]
    {
        get
        {
            if (_cache.TryGetValue(code, out var img)) return img;
            var file = Path.Combine(_dir, code + ".webp");
            img = File.Exists(file) ? SKImage.FromEncodedData(file) : null;
            if (img == null) Console.Error.WriteLine("emoji missing: " + code);
            else Used.Add(code);
            return _cache[code] = img;
        }
    }

    /// <summary>
    /// For pictures the output cannot do without; use the indexer where a null can be passed on.
    /// </summary>
    public SKImage Get(string code) => this[code] ?? throw new InvalidOperationException("emoji missing: " + code);

    // Code points of the pictures the game uses, by what they show.
    public const string Egg = "1f95a", Wheat = "1f33e", Corn = "1f33d", Carrot = "1f955", Apple = "1f34e", Milk = "1f95b",
        Cloud = "2601-fe0f", Orange = "1f34a", Bamboo = "1f38b", Sheep = "1f411", Tomato = "1f345", Banana = "1f34c",
        Bacon = "1f953", Potato = "1f954", Honey = "1f36f", Grapes = "1f347", PeaPod = "1fadb", Feather = "1fab6",
        Cherries = "1f352", Leaves = "1f343", Fish = "1f41f", Mango = "1f96d", Chili = "1f336-fe0f", Beans = "1fad8",
        Bread = "1f35e", Cookie = "1f36a", Cake = "1f370", Cheese = "1f9c0", Butter = "1f9c8", Bowl = "1f963",
        IceCube = "1f9ca", Candy = "1f36c", JuiceBox = "1f9c3", Tropical = "1f379", CupStraw = "1f964", Wine = "1f377",
        Spool = "1f9f5", Yarn = "1f9f6", TShirt = "1f455", Blouse = "1f45a", Coat = "1f9e5", HotDog = "1f32d",
        Takeout = "1f961", Oden = "1f362", Candle = "1f56f-fe0f", Bed = "1f6cf-fe0f", Fries = "1f35f", Popcorn = "1f37f",
        Can = "1f96b", Tea = "1f375", BubbleTea = "1f9cb", IceCream = "1f368", Coffee = "2615", Jar = "1fad9", Bottle = "1f9f4",
        Star = "2b50", Clover = "1f340", Heart = "2764-fe0f", Fire = "1f525", Coin = "1fa99", Cash = "1f4b5", Saw = "1fa9a",
        Pick = "26cf-fe0f", Axe = "1fa93", Brick = "1f9f1", Window = "1fa9f", Bolt = "1f529", Pin = "1f4cc", Hammer = "1f528",
        Wood = "1fab5", Gift = "1f381", Bags = "1f6cd-fe0f", MoneyBag = "1f4b0", Calendar = "1f4c5", Basket = "1f9fa",
        Cart = "1f6d2", Trophy = "1f3c6", Medal = "1f3c5", Truck = "1f69a", Package = "1f4e6",
        Chicken = "1f414", Cow = "1f404", Pig = "1f416", Bee = "1f41d", Duck = "1f986",
        Woman = "1f469", Man = "1f468", Girl = "1f467", Boy = "1f466", Farmer = "1f9d1-200d-1f33e",
        Cook = "1f469-200d-1f373", OldWoman = "1f475", OldMan = "1f474", FarmerWoman = "1f469-200d-1f33e",
        PointingUp = "1f446", NoEntry = "26d4";
}
