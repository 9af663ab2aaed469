using System.Numerics;

namespace Zorvat.GameFlow;

/// <summary>
/// What the game flow tells the main HUD and asks of it. The HUD sits above every subsystem that reaches it, so
/// it listens to these events in its own code (joining when it wakes, leaving when it goes) and answers the
/// hooks, which the game sets at boot to whichever HUD is current. Without a HUD nothing listens and the hooks
/// give their neutral answers.
/// </summary>
public static class PlayerHud
{
    /// <summary>Decoration, build or the general mode was entered.</summary>
    public static event Action? ModeChanged;

    /// <summary>The player's portrait id changed.</summary>
    public static event Action? PortraitChanged;

    /// <summary>The player's figures changed behind the inventory's broadcasts (a level-up spent experience).</summary>
    public static event Action? FiguresChanged;

    /// <summary>Goods fly into the warehouse: its gauge shows the used space before and after.</summary>
    public static event Action<int, int>? GoodsArriving;

    /// <summary>A line rises over the HUD (a job finished at once), or goes.</summary>
    public static event Action<string>? RiseTextShown;
    public static event Action? RiseTextHidden;

    public static void OnModeChanged() => ModeChanged?.Invoke();
    public static void OnPortraitChanged() => PortraitChanged?.Invoke();
    public static void OnFiguresChanged() => FiguresChanged?.Invoke();
    public static void OnGoodsArriving(int used, int newUsed) => GoodsArriving?.Invoke(used, newUsed);
    public static void ShowRiseText(string text) => RiseTextShown?.Invoke(text);
    public static void HideRiseText() => RiseTextHidden?.Invoke();

    private static readonly Func<int, Vector2> NoTarget = static _ => Vector2.Zero;
    private static readonly Func<bool> NoHud = static () => false;

    /// <summary>
    /// The screen point of the HUD element that counts an item: experience, environment value, coins, bills, gift
    /// boxes, else the warehouse gauge; the origin without a HUD.
    /// </summary>
    public static Func<int, Vector2> TargetPos { get; set; } = NoTarget;

    /// <summary>A main HUD is there to fly rewards to.</summary>
    public static Func<bool> IsShown { get; set; } = NoHud;

    /// <summary>A new game: no listener of the last one, every hook neutral.</summary>
    public static void Reset()
    {
        ModeChanged = null;
        PortraitChanged = null;
        FiguresChanged = null;
        GoodsArriving = null;
        RiseTextShown = null;
        RiseTextHidden = null;
        TargetPos = NoTarget;
        IsShown = NoHud;
    }
}
