namespace Zorvat.Core;

/// <summary>
/// The one source of the game's draws for a run, so that a run started from a seed replays exactly. Every
/// engine host starts it again from the clock; a test or a simulator seeds it after that.
/// </summary>
public static class GameRandom
{
    private static Random _current = new();

    /// <summary>The run's generator. Read it at each draw: a new run replaces it.</summary>
    public static Random Current => _current;

    /// <summary>Starts the run's draws from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => _current = new Random(seed);

    /// <summary>Goes on drawing from <paramref name="random"/>: a relaunch that continues the draws of the launch before it.</summary>
    public static void Use(Random random) => _current = random;

    /// <summary>Starts the run's draws from the clock, as the game does.</summary>
    public static void SeedFromClock() => _current = new Random(unchecked((int)DateTime.UtcNow.Ticks ^ Environment.ProcessId));
}
