using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.Supermarket;

/// <summary>
/// What the market catalogue asks of the placement flow: starting a placement, selling a stored unit, laying a
/// floor or wall covering, counting placed shelves. The game's composition sets each to the managers' one flow;
/// tests can watch the calls. Until then each answers nothing.
/// </summary>
public static class MarketBuildActions
{
    /// <summary>
    /// Puts a new (<c>isNew</c>) or unboxed shelf or checkstand on the map lifted for placing, with its edit
    /// buttons, and answers its iso cell; null when nothing could be placed.
    /// </summary>
    public static Func<int, bool, Vector2?> placeShelf = None;

    /// <summary>The same for a decoration.</summary>
    public static Func<int, bool, Vector2?> placeDecoration = None;

    /// <summary>Opens the floor, wallpaper or hanging editor with the id previewed on the first free place.</summary>
    public static Action<int> putFloor = Nothing, putWallpaper = Nothing, putHanging = Nothing;

    /// <summary>Sells one stored unit of a market id for its recycle rewards.</summary>
    public static Action<int> sellStored = Nothing;

    /// <summary>Placed shelves and checkstands over every id of a category.</summary>
    public static Func<int, int> countInCategory = Zero;

    /// <summary>The level-up cell's template and its filling (current row, next row, panel).</summary>
    public static Template? levelUpItemTemplate = MarketLevelUpItem.Template;
    public static Action<GameObject, Configs.MarketLevelData, Configs.MarketLevelData, MarketBuildPanel>? initLevelUpItem =
        (go, cur, next, panel) => go.GetComponent<MarketLevelUpItem>()?.Init(cur, next, panel);

    public static void Reset()
    {
        placeShelf = placeDecoration = None;
        putFloor = putWallpaper = putHanging = sellStored = Nothing;
        countInCategory = Zero;
    }

    private static Vector2? None(int id, bool isNew) => null;

    private static void Nothing(int id) { }

    private static int Zero(int category) => 0;
}
