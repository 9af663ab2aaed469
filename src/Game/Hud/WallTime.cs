using Zorvat.Engine;

namespace Zorvat.Hud;

/// <summary>
/// The device's local wall clock as the gift boxes and limited gifts read it; their stored date-times take
/// the form of <see cref="Zorvat.Core.StoredTime"/>.
/// </summary>
public static class WallTime
{
    /// <summary>The host's wall clock, so tests can set it.</summary>
    public static DateTime Now => EngineHost.Require().Clock.LocalNow;

    /// <summary>Whole seconds from now until <paramref name="due"/>, truncated toward zero.</summary>
    public static long SecondsUntil(DateTime due) => (long)(due - Now).TotalSeconds;
}
