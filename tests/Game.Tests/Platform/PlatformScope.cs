using Zorvat.Engine;
using Zorvat.Platform;

namespace Zorvat.Tests.Platform;

/// <summary>
/// The platform layer alone on a headless host: a clock the test drives, an in-memory store and the desktop
/// platform service, scripted by the test. Without a GUI the service's videos end at once.
/// </summary>
public sealed class PlatformScope : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zorvat-platform-").FullName;
    public readonly ManualClock Clock;
    public readonly EngineHost Host;
    public readonly DesktopPlatform Platform;
    public readonly List<string> Events = new();
    public readonly List<(LogLevel Level, string Message)> Logs = new();

    public PlatformScope(DesktopPlatformConfig? config = null, bool init = true, Action<DesktopPlatform>? script = null)
    {
        Log.Written += OnLog;
        KeyValueStore.Close();
        Clock = new ManualClock(new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Local));
        Host = EngineHost.CreateHeadless(Clock);
        TovanSDK.ResetForTests();
        Platform = TestPlatform.Install(_dir, Events, config);
        script?.Invoke(Platform);
        if (init) TovanSDK.Init(null);
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (Logs) Logs.Add((level, message));
    }

    public IEnumerable<string> LogLines => Logs.Select(l => l.Message);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step(1 / 60.0);
    }

    /// <summary>Runs frames of a tenth of a second for <paramref name="seconds"/>.</summary>
    public void Run(double seconds) => Host.RunFor(seconds, 0.1);

    /// <summary>The event lines of one kind, as JSON.</summary>
    public List<JsonData> EventsOf(string kind) =>
        Events.Select(JsonData.Parse).Where(e => e["kind"].AsString() == kind).ToList();

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.Written -= OnLog;
        TovanSDK.ResetForTests();
        DesktopPlatform.Uninstall();
        Host.Dispose();
        KeyValueStore.Close();
        Directory.Delete(_dir, recursive: true);
    }
}
