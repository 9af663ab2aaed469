using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.Hud;

/// <summary>What the main HUD shows of one limited-time gift bag on offer.</summary>
public readonly record struct LimitGiftOffer(int Id, string HeadIcon, DateTime End);

/// <summary>
/// The main HUD's doors into panels and figures of subsystems that fill them when they start: the railway and
/// the order center, the tasks, the store with its limited gifts and the gift boxes. Until a subsystem sets its
/// seam, the default answers neutrally (nothing opens, no dot lights) and logs one warning per seam and run.
/// </summary>
public static class HudSeams
{
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    // ---- Panels ----

    /// <summary>Opens the railway panel (railway).</summary>
    public static Action OpenRailwayPanel { get; set; } = null!;

    /// <summary>Opens the order-center panel (railway).</summary>
    public static Action OpenStationOrderPanel { get; set; } = null!;

    /// <summary>Opens the task panel with its argument, a pair of task type and main-task group (tasks).</summary>
    public static Action<KeyValuePair<int, int>> OpenTaskPanel { get; set; } = null!;

    /// <summary>Opens the store panel, at a page when one is given (store).</summary>
    public static Action<int?> OpenStorePanel { get; set; } = null!;

    /// <summary>Opens the limited-gift panel (store).</summary>
    public static Action OpenLimitGiftPanel { get; set; } = null!;

    /// <summary>Opens the gift-box panel (store).</summary>
    public static Action OpenGiftBoxPanel { get; set; } = null!;

    // ---- Figures the once-a-second checks read ----

    /// <summary>Marks or clears the task dots; true while a task reward can be claimed (tasks).</summary>
    public static Func<bool> CheckTaskRedPoint { get; set; } = null!;

    /// <summary>A gift box can be opened now (store).</summary>
    public static Func<bool> HasOpenableGiftBox { get; set; } = null!;

    /// <summary>When a store row was last bought; <see cref="DateTime.MinValue"/> when never (store).</summary>
    public static Func<int, DateTime> LastBoughtTime { get; set; } = null!;

    /// <summary>How many limited gifts are on offer now (store).</summary>
    public static Func<int> LimitGiftCount { get; set; } = null!;

    /// <summary>The limited gift the HUD button shows now, when any is on offer (store).</summary>
    public static Func<LimitGiftOffer?> CurrentLimitGift { get; set; } = null!;

    /// <summary>Moves the HUD button on to the next limited gift on offer (store).</summary>
    public static Action NextLimitGift { get; set; } = null!;

    /// <summary>Loads the limited gifts' stored state when the HUD is created (store).</summary>
    public static Action LoadLimitGiftInfo { get; set; } = null!;

    static HudSeams() => Reset();

    /// <summary>Every seam back to its neutral default; a new run starts here.</summary>
    public static void Reset()
    {
        Warned.Clear();
        OpenRailwayPanel = () => Pending(nameof(OpenRailwayPanel));
        OpenStationOrderPanel = () => Pending(nameof(OpenStationOrderPanel));
        OpenTaskPanel = _ => Pending(nameof(OpenTaskPanel));
        OpenStorePanel = _ => Pending(nameof(OpenStorePanel));
        OpenLimitGiftPanel = () => Pending(nameof(OpenLimitGiftPanel));
        OpenGiftBoxPanel = () => Pending(nameof(OpenGiftBoxPanel));
        CheckTaskRedPoint = () => Pending(nameof(CheckTaskRedPoint), false);
        HasOpenableGiftBox = () => Pending(nameof(HasOpenableGiftBox), false);
        LastBoughtTime = _ => Pending(nameof(LastBoughtTime), DateTime.MinValue);
        LimitGiftCount = () => Pending(nameof(LimitGiftCount), 0);
        CurrentLimitGift = () => Pending(nameof(CurrentLimitGift), (LimitGiftOffer?)null);
        NextLimitGift = () => Pending(nameof(NextLimitGift));
        LoadLimitGiftInfo = () => Pending(nameof(LoadLimitGiftInfo));
    }

    /// <summary>The names of the seams, for the list of those still pending.</summary>
    public static readonly string[] Names =
    {
        nameof(OpenRailwayPanel), nameof(OpenStationOrderPanel), nameof(OpenTaskPanel), nameof(OpenStorePanel),
        nameof(OpenLimitGiftPanel), nameof(OpenGiftBoxPanel), nameof(CheckTaskRedPoint), nameof(HasOpenableGiftBox),
        nameof(LastBoughtTime), nameof(LimitGiftCount), nameof(CurrentLimitGift), nameof(NextLimitGift),
        nameof(LoadLimitGiftInfo),
    };

    private static void Pending(string name) => Pending(name, 0);

    private static T Pending<T>(string name, T answer)
    {
        if (Warned.Add(name)) Log.Warning($"HudSeams.{name} is not set yet; the main HUD goes on without it.");
        return answer;
    }
}
