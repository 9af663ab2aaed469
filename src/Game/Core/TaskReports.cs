namespace Zorvat.Core;

/// <summary>
/// Where every subsystem reports the player's counted actions. The tasks sit above all of them, so they listen
/// through this hook, which the game sets up at boot; until then a report goes nowhere.
/// </summary>
public static class TaskReports
{
    private static readonly Action<TaskOpera, int, int> Nowhere = static (_, _, _) => { };
    private static readonly Action<int, int> NoDiscount = static (_, _) => { };

    /// <summary>Counts <c>count</c> of the action <c>opera</c> on the item or building <c>id</c>.</summary>
    public static Action<TaskOpera, int, int> Report { get; set; } = Nowhere;

    /// <summary>A new player's starting coins and bills, which the coin and bill tasks do not count.</summary>
    public static Action<int, int> DiscountStartingGrant { get; set; } = NoDiscount;

    public static void Reset()
    {
        Report = Nowhere;
        DiscountStartingGrant = NoDiscount;
    }
}
