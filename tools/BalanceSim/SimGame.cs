using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;
using Zorvat.Hud;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.Composition;

namespace Zorvat.BalanceSim;

/// <summary>
/// The main scene on a headless host with a clock the simulator drives, over a content bundle and a
/// key-value store of its own. <see cref="Reopen"/> quits and starts the game again later on the same store,
/// as a player who closes the game and comes back.
/// </summary>
public sealed class SimGame : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zorvat-balance-").FullName;
    private string StorePath => Path.Combine(_dir, DataPaths.SettingsFileName);
    private readonly string _content;
    private readonly string? _overlay;
    public ManualClock Clock { get; private set; } = null!;
    public EngineHost Host { get; private set; } = null!;

    public static readonly DateTime FirstStart = new(2026, 3, 2, 8, 0, 0);

    /// <summary>Seeds the draws of customers and gift boxes at every start, so a run repeats exactly.</summary>
    public int Seed { get; set; } = 1;
    private int _starts;
    // The customers' draws of the last start: a relaunch goes on with them until its own are pinned.
    private Random? _draws;

    /// <param name="overlay">A folder laid over the bundle, as a downloaded update is: other tables to measure.</param>
    public SimGame(string contentRoot, string? overlay = null)
    {
        _content = contentRoot;
        _overlay = overlay;
        Log.ConsoleEnabled = false;
        KeyValueStore.Close();
        KeyValueStore.Open(StorePath);
        Start(FirstStart);
    }

    private void Start(DateTime at)
    {
        Clock = new ManualClock(at);
        Host = EngineHost.CreateHeadless(Clock);
        if (_draws != null) GameRandom.Use(_draws);
        Content.Initialize(_content, _overlay);
        DesktopPlatform.Install(new DesktopPlatformConfig { instantVideos = true, adLoadSeconds = 0 }, _dir).WriteLine = _ => { };
        TovanSDK.Init(new DefaultSDKCallback());
        GameComposition.Register();
        // The tutorial only points at buttons; the simulated player plays past it.
        TutorialMgr.Instance.lastLevel = int.MaxValue / 2;
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        if (!Host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready, 30))
            throw new InvalidOperationException("The main scene did not launch.");
        PinDraws();
        Host.Step();
        Host.Step();
    }

    /// <summary>Seeds the game's own draws from <see cref="Seed"/> and the number of starts so far.</summary>
    public void PinDraws()
    {
        var seed = Seed * 7919 + _starts++;
        ConsumerSpawner.Instance.random = new Random(seed);
        _draws = new Random(seed + 1);
        GameRandom.Use(_draws);
        MarketBoxManager.Instance.random = new Random(seed + 2);
    }

    /// <summary>Game time since the first start, offline time included.</summary>
    public TimeSpan Elapsed => Clock.LocalNow - FirstStart;

    /// <summary>Saves, quits and starts the game again <paramref name="away"/> later.</summary>
    public void Reopen(TimeSpan away)
    {
        SaveNow();
        var at = Clock.LocalNow + away;
        DropHost();
        Start(at);
    }

    /// <summary>Saves now and copies the store to <paramref name="file"/>: a returning player's save, for measuring a start.</summary>
    public void KeepSave(string file)
    {
        SaveNow();
        KeyValueStore.WaitForWrites();
        File.Copy(StorePath, file, overwrite: true);
    }

    // A forced save, written as the frame ends.
    private void SaveNow()
    {
        SaveMgr.Instance.AutoSave(true);
        Host.Step();
    }

    private void DropHost()
    {
        Host.Dispose();
        // The panels' builders registered at load stay: clearing them would leave placeholders.
        GameComposition.ResetAll();
        DesktopPlatform.Uninstall();
    }

    public void Dispose()
    {
        DropHost();
        KeyValueStore.Close();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
