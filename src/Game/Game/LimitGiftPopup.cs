namespace Zorvat.GameFlow;

/// <summary>
/// The store's limited-gift popup as game flow and its dialogs reach it: the store sits above them, so they ask
/// through these hooks, which the game sets up at boot. Until then there is no popup to show or hold back.
/// </summary>
public static class LimitGiftPopup
{
    private static readonly Action<int> NoPopup = static _ => { };
    private static readonly Action<bool> NothingToHold = static _ => { };

    /// <summary>Opens the popup if a gift waits; the argument says where from (0 the launch, 1 a level-up's OK).</summary>
    public static Action<int> TryShow { get; set; } = NoPopup;

    /// <summary>False holds the popup back (a dialog of its own is open), true lets it come again.</summary>
    public static Action<bool> Allow { get; set; } = NothingToHold;

    public static void Reset()
    {
        TryShow = NoPopup;
        Allow = NothingToHold;
    }
}
