using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.Composition;

namespace Zorvat.Benchmarks;

/// <summary>The main scene of a new player, launched headless over a data folder of its own, as the benchmarks measure it.</summary>
internal sealed class LaunchedGame : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly EngineHost Host;
    private readonly string _dir;

    /// <param name="untilCoverLifts">Stops after the launch's first picture of its popups, not once the game is ready.</param>
    public LaunchedGame(string name, bool untilCoverLifts = false)
    {
        Log.ConsoleEnabled = false;
        _dir = Directory.CreateTempSubdirectory("zorvat-" + name + "-bench-").FullName;
        Host = EngineHost.CreateHeadless(Clock);
        Content.Initialize(Content.Locate() ?? throw new InvalidOperationException("Set ZORVAT_CONTENT to the content folder."));
        KeyValueStore.Open(Path.Combine(_dir, DataPaths.SettingsFileName));
        GameComposition.Register();
        GameComposition.Compose();
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        // Launched, its last step done in the frame after the one that hid the title.
        if (untilCoverLifts)
        {
            if (!Host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched, 10)) throw new InvalidOperationException("The main scene did not launch.");
            // The frame that lays out the launch's popups for their first picture.
            Host.Step();
            return;
        }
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
