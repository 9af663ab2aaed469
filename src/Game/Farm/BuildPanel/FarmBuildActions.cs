using System.Numerics;

namespace Zorvat.Farm;

/// <summary>
/// What the farm catalogue asks of the placement flow: starting a placement, counting placed buildings,
/// selling a stored unit. The game's composition sets each to the managers' one flow; tests can watch the
/// calls. Until then each answers nothing.
/// </summary>
public static class FarmBuildActions
{
    /// <summary>
    /// Puts a new (<c>isNew</c>) or unboxed plot, workshop or streetscape near the camera's target, lifted for
    /// placing with its edit buttons, and answers its iso cell; null when nothing could be placed.
    /// </summary>
    public static Func<int, bool, Vector2?> placeFarmland = None, placeWorkshop = None, placeStreetscape = None;

    /// <summary>Settled buildings of an id (the storage box and one still being placed not counted).</summary>
    public static Func<int, int> countInScene = Zero;

    /// <summary>Sells one stored unit of a farm id for its recycle rewards.</summary>
    public static Action<int> sellStored = Nothing;

    public static void Reset()
    {
        placeFarmland = placeWorkshop = placeStreetscape = None;
        countInScene = Zero;
        sellStored = Nothing;
    }

    private static Vector2? None(int id, bool isNew) => null;

    private static void Nothing(int id) { }

    private static int Zero(int id) => 0;
}
