namespace Zorvat.Core;

/// <summary>
/// What every subsystem asks of the tutorial, which sits above them: whether a step is working (it holds back
/// unforced saves, timers, offline sales and long clicks) and to start the player's level's tutorial when one
/// waits. The game sets the hooks at boot; until then there is no tutorial.
/// </summary>
public static class TutorialState
{
    private static readonly Func<bool> NoTutorial = static () => false;
    private static readonly Action<bool> NothingToStart = static _ => { };

    /// <summary>A tutorial step is working.</summary>
    public static Func<bool> IsWorking { get; set; } = NoTutorial;

    /// <summary>Starts the level's tutorial if one waits; <c>true</c> waits a moment first.</summary>
    public static Action<bool> TryStart { get; set; } = NothingToStart;

    public static bool Working => IsWorking();

    public static void Reset()
    {
        IsWorking = NoTutorial;
        TryStart = NothingToStart;
    }
}
