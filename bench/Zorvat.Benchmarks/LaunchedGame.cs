using Zorvat.Engine;
using Zorvat.GameFlow;

namespace Zorvat.Benchmarks;

/// <summary>The main scene of a new player, launched headless over a data folder of its own, as the benchmarks measure it.</summary>
internal sealed class LaunchedGame : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly EngineHost Host;
    private readonly string _dir;

    public LaunchedGame(string name)
    {
        Log.ConsoleEnabled = false;
        _dir = Directory.CreateTempSubdirectory("zorvat-" + name + "-bench-").FullName;
        Host = EngineHost.CreateHeadless(Clock);
        Content.Initialize(Content.Locate() ?? throw new InvalidOperationException("Set ZORVAT_CONTENT to the content folder."));
        KeyValueStore.Open(Path.Combine(_dir, DataPaths.SettingsFileName));
        GameComposition.Register();
        GameComposition.Compose();
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        if (!Host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready, 10))
            throw new InvalidOperationException("The main scene did not launch.");
    }

    public void Dispose()
    {
        KeyValueStore.Close();
        Host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
