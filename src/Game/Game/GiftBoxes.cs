namespace Zorvat.GameFlow;

/// <summary>
/// The gift boxes' slots as the inventory and the order center reach them: the boxes belong to the main HUD's
/// gift-box bar, above both, so they ask through these hooks, which the game sets up at boot. Until then no
/// box is made, none drawn for an order, and the slots count as free.
/// </summary>
public static class GiftBoxes
{
    private static readonly Func<int, bool, bool> NoBox = static (_, _) => false;
    private static readonly Func<int, Random, int> NoDraw = static (_, _) => 0;
    private static readonly Func<bool> NeverFull = static () => false;

    /// <summary>Puts a box of the id into a free slot (or in line for one); <c>inPool</c> as the gift-box manager's.</summary>
    public static Func<int, bool, bool> Create { get; set; } = NoBox;

    /// <summary>The box a new truck order pays at the given level (0 for none), drawn from the given source.</summary>
    public static Func<int, Random, int> RandomForOrder { get; set; } = NoDraw;

    /// <summary>Every slot holds a box.</summary>
    public static Func<bool> SlotsFull { get; set; } = NeverFull;

    public static void Reset()
    {
        Create = NoBox;
        RandomForOrder = NoDraw;
        SlotsFull = NeverFull;
    }
}
