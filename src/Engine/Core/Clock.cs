using System.Diagnostics;

namespace Zorvat.Engine;

/// <summary>The one source of every clock the game reads, so tests can run frames on time they control.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since the clock started; never goes back.</summary>
    double RealtimeSeconds { get; }

    /// <summary>The device's local date and time.</summary>
    DateTime LocalNow { get; }

    /// <summary>
    /// True when the caller drives the clock frame by frame (tests, tools): work that would otherwise depend
    /// on wall time or worker threads then runs at frames the caller can count on.
    /// </summary>
    bool IsDriven => false;
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double RealtimeSeconds => _watch.Elapsed.TotalSeconds;
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    private readonly DateTime _start;

    public ManualClock(DateTime? localStart = null)
    {
        _start = localStart ?? new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Local);
    }

    public double RealtimeSeconds { get; private set; }

    /// <summary>Extra shift of the wall clock alone, as when the device clock is changed or the app sleeps.</summary>
    public TimeSpan WallOffset { get; set; }

    public DateTime LocalNow => _start + TimeSpan.FromSeconds(RealtimeSeconds) + WallOffset;

    public bool IsDriven => true;

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        RealtimeSeconds += seconds;
    }
}
