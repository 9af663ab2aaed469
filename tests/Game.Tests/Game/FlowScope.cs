using System.Numerics;
using Zorvat.Engine;
using Zorvat.Tests.Bundle;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.Tests.Platform;
using Zorvat.Composition;

namespace Zorvat.Tests.Flow;

/// <summary>
/// The main scene on a headless host with a clock the test drives, over the shipped content and a
/// key-value store of its own. <see cref="Restart"/> starts a new run of the game on the same store.
/// </summary>
public sealed class FlowScope : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zorvat-flow-").FullName;
    public ManualClock Clock { get; private set; } = null!;
    public EngineHost Host { get; private set; } = null!;
    public readonly List<(LogLevel Level, string Message)> Logs = new();
    /// <summary>The desktop platform service of this run: videos end at once, units load without delay.</summary>
    public DesktopPlatform Platform { get; private set; } = null!;
    /// <summary>The event lines the platform service wrote.</summary>
    public readonly List<string> PlatformEvents = new();

    private sealed class NoCallback : SDKCallback
    {
        public void OnMailCountChanged(int count) { }
        public void UseUIMode(int modeId) { }
        public void OnGotServerData(string data, List<GRewardItem> items) { }
        public string GetUserData() => "";
        public void JumpPage(string data) { }
        public int GetMaxScore() => 0;
        public int GetGameLevel(bool isMax) => 1;
        public void ShowTips(string tip) { }
    }

    /// <summary>Red-dot names the build catalogues would register; marks of unregistered names are dropped.</summary>
    public static readonly string[] CatalogueNodes = { "1201", "1202", "5101", "5102", "5201" };

    /// <summary>Where the wall clock of the next start begins (the default start when null).</summary>
    public DateTime? NextClockStart { get; set; }

    /// <summary>A folder laid over the shipped content at the next start, as a downloaded update is.</summary>
    public string? ContentOverlay { get; set; }

    /// <summary>Whether a new player meets the scripted tutorial; most tests play without it.</summary>
    public readonly bool Tutorial;

    /// <param name="beforeLaunch">Fills the fresh store before the game first reads it.</param>
    public FlowScope(bool launch = true, bool tutorial = false, Action? beforeLaunch = null)
    {
        Tutorial = tutorial;
        Log.Written += OnLog;
        KeyValueStore.Close();
        KeyValueStore.Open(Path.Combine(_dir, "settings.json"));
        beforeLaunch?.Invoke();
        Start(launch);
    }

    private void Start(bool launch)
    {
        Clock = new ManualClock(NextClockStart);
        Host = EngineHost.CreateHeadless(Clock);
        Content.Initialize(Shipped.ContentRoot, ContentOverlay);
        GuiTemplates.ClearBuilders();
        Platform = TestPlatform.Install(_dir, PlatformEvents);
        TovanSDK.Init(new NoCallback());
        GameComposition.Register();
        foreach (var name in CatalogueNodes) UIRedPointMgr.Instance.RegRedPoint(name);
        // Without the tutorial the player counts as past every tutorial level; a saved record still wins.
        if (!Tutorial) TutorialMgr.Instance.lastLevel = int.MaxValue / 2;
        if (launch) Launch();
    }

    /// <summary>Loads the main scene and runs until the game has launched (for a scope made with launch false).</summary>
    public void Launch()
    {
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        if (!Host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready, 5))
            throw new InvalidOperationException("The main scene did not launch.");
        // The walkway check the market's room starts runs over frames; a test starts once it has finished.
        if (!Host.RunUntil(() => !Market.HasInstance() || !Market.Instance.IsWaysChecking, 5))
            throw new InvalidOperationException("The market's walkway check did not finish.");
        Settle();
    }

    /// <summary>Ends this run and launches the game again on the same store.</summary>
    public void Restart(bool launch = true)
    {
        // A run ends with the end of a frame, which writes the save asked for in it.
        if (SaveMgr.HasInstance()) SaveMgr.Instance.WritePending();
        Host.Dispose();
        Start(launch);
    }

    /// <summary>
    /// Ends this run as a kill does: nothing more is written, and the next start reads the files as they are on
    /// disk. <paramref name="onDisk"/> may change those files (the settings file's path) before the store opens them.
    /// </summary>
    public void Kill(bool launch = true, Action<string>? onDisk = null)
    {
        KeyValueStore.WaitForWrites();
        var path = KeyValueStore.FilePath ?? throw new InvalidOperationException("The store is not open.");
        var files = new[] { path, KeyValueStore.BackupPathOf(path) }
            .Select(f => (f, bytes: File.Exists(f) ? File.ReadAllBytes(f) : null)).ToList();
        Host.Dispose();
        KeyValueStore.Close();
        foreach (var (f, bytes) in files)
        {
            if (bytes == null) File.Delete(f);
            else File.WriteAllBytes(f, bytes);
        }
        onDisk?.Invoke(path);
        // As the program opens it: the backup is held until every record has read sound.
        KeyValueStore.Open(path, holdBackup: true);
        Start(launch);
    }

    /// <summary>Ends this run as the program's exit does: the pending save written, the store closed and opened again.</summary>
    public void Quit(bool launch = true, Action<string>? onDisk = null)
    {
        if (SaveMgr.HasInstance()) SaveMgr.Instance.WritePending();
        Host.Dispose();
        var path = KeyValueStore.FilePath ?? throw new InvalidOperationException("The store is not open.");
        KeyValueStore.Close();
        onDisk?.Invoke(path);
        // As the program opens it: the backup is held until every record has read sound.
        KeyValueStore.Open(path, holdBackup: true);
        Start(launch);
    }

    public GameMgr Game => GameMgr.Instance;
    public Warehouse Warehouse => Warehouse.Instance;
    public HeadlessBackend Backend => (HeadlessBackend)Host.Render;

    public IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Settle(int frames = 2)
    {
        for (var i = 0; i < frames; i++) Host.Step();
    }

    /// <summary>The mouse moved to <paramref name="at"/>, pressed and released a frame later.</summary>
    public void Tap(Vector2 at)
    {
        Backend.MousePosition = at;
        Host.Step();
        Backend.SetMouseButton(0, true);
        Host.Step();
        Backend.SetMouseButton(0, false);
        Host.Step();
    }

    /// <summary>A press at <paramref name="from"/> dragged to <paramref name="to"/> over <paramref name="frames"/> frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Backend.MousePosition = from;
        Host.Step();
        Backend.SetMouseButton(0, true);
        Host.Step();
        for (var i = 1; i <= frames; i++)
        {
            Backend.MousePosition = Vector2.Lerp(from, to, i / (float)frames);
            Host.Step();
        }
        Backend.SetMouseButton(0, false);
        Host.Step();
    }

    /// <summary>A press and release of the back key.</summary>
    public void BackKey()
    {
        Backend.SetKey(Key.Escape, true);
        Host.Step();
        Backend.SetKey(Key.Escape, false);
        Host.Step();
    }

    public IPanel[] OpenPanels => GUIMgr.Instance.panelStack.Panels.ToArray();

    public List<MessageDialog> OpenMessages() =>
        GameObject.FindObjectsOfType<MessageDialog>().Where(d => d.GameObject.ActiveInHierarchy).ToList();

    private void OnLog(LogLevel level, string message)
    {
        lock (Logs) Logs.Add((level, message));
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Host.Dispose();
        GameComposition.ResetAll();
        GuiTemplates.ClearBuilders();
        DesktopPlatform.Uninstall();
        KeyValueStore.Close();
        Directory.Delete(_dir, recursive: true);
    }
}
