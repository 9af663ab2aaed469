namespace Zorvat.Engine;

/// <summary>
/// Advances the running tweens once per frame in the host's input phase (after the window's events,
/// before Start and Update). Tweens made during that pass wait for the next frame. A new host drops
/// the tweens of the old one.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<Tween> Running = new();
    private static EngineHost? _host;

    static TweenRunner()
    {
        EngineHost.Initialized += Attach;
    }

    public static void Add(Tween tween)
    {
        var host = EngineHost.Current;
        if (host != null && host != _host) Attach(host);
        Running.Add(tween);
    }

    public static IReadOnlyList<Tween> Snapshot() => Running.Where(t => t.Parent == null).ToArray();

    private static void Attach(EngineHost host)
    {
        if (_host == host) return;
        Running.Clear();
        _host = host;
        host.InputPhase += Tick;
    }

    private static void Tick()
    {
        if (EngineHost.Current != _host) return;
        var unscaled = Time.UnscaledDeltaTime;
        var scaled = Time.DeltaTime;
        var n = Running.Count;
        for (var i = 0; i < n; i++)
        {
            var t = Running[i];
            if (!t.IsActive || t.Parent != null) continue;
            try { t.Tick(unscaled, scaled); }
            catch (Exception e)
            {
                Log.Exception(e, "Tween");
                t.Kill();
            }
        }
        Running.RemoveAll(static t => !t.IsActive || t.Parent != null);
    }
}
