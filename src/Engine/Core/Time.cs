namespace Zorvat.Engine;

/// <summary>Frame timing, written by the host at the start of each frame.</summary>
public static class Time
{
    /// <summary>Longest frame step the simulation takes; a long stall does not make one giant step.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public static double TimeSinceStart { get; private set; }
    public static double UnscaledTime { get; private set; }
    public static double RealtimeSinceStartup => EngineHost.Current?.Clock.RealtimeSeconds ?? 0;
    public static int FrameCount { get; private set; }
    public static float TimeScale { get; set; } = 1f;

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        TimeSinceStart = UnscaledTime = 0;
        FrameCount = 0;
        TimeScale = 1f;
    }

    internal static void BeginFrame(double realDelta)
    {
        var step = (float)Math.Min(Math.Max(realDelta, 0), MaximumDeltaTime);
        UnscaledDeltaTime = step;
        DeltaTime = step * TimeScale;
        UnscaledTime += step;
        TimeSinceStart += DeltaTime;
        FrameCount++;
    }
}
