using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.Platform;

namespace Zorvat.GameFlow;

/// <summary>
/// The boot object: prepares the content bundle, sets up the language and fades the title screen in, waits for
/// the tap on start, refreshes the content from the patch server, initialises the platform SDK with itself as
/// the callback object and loads the main scene. It lives for the whole run.
/// </summary>
public sealed class GameEntry : Singleton<GameEntry>, SDKCallback
{
    public bool runInBackground;
    public string patchServerURL = BootSettings.DefaultPatchServerUrl;
    public string mainSceneName = "Main";
    public bool autoLoadMainScene;
    public bool isCode;
    public ContentUpdater? updater;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        PreInit();
    }

    /// <summary>Applies the boot settings read from the desktop build's settings file.</summary>
    public void Apply(BootSettings settings)
    {
        runInBackground = settings.runInBackground;
        patchServerURL = settings.patchServerURL;
        mainSceneName = settings.mainSceneName;
        autoLoadMainScene = settings.autoLoadMainScene;
        if (EngineHost.Current != null) EngineHost.Current.RunInBackground = runInBackground;
    }

    public void PreInit()
    {
        if (EngineHost.Current != null) EngineHost.Current.RunInBackground = runInBackground;
        StartCoroutine(_LaunchAB());
    }

    private IEnumerator _LaunchAB()
    {
        Log.Info(new string('-', 22) + " Game Start " + new string('-', 22) + "\n");
        while (Content.State != ContentState.Ready)
            yield return WaitForEndOfFrame.Instance;
        LanguageMgr.Instance.Init();
        FlowHooks.FadeTitle();
    }

    /// <summary>Raised when the player taps start, before anything of the main scene is loaded.</summary>
    public static event Action? StartTapped;

    public void StartGame()
    {
        try { StartTapped?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Start tapped"); }
        StartCoroutine(_LoadMainScene());
    }

    private IEnumerator _LoadMainScene()
    {
        if (Content.State == ContentState.Ready)
        {
            LaunchUpdater();
            yield return _UpdateUpdater();
        }
        else if (Content.State == ContentState.Failed)
        {
            Log.Error("The content bundle failed to launch; the game cannot start.");
        }
    }

    public void LaunchUpdater()
    {
        updater = GetComponent<ContentUpdater>() ?? AddComponent<ContentUpdater>();
        updater.StartUpdate(new[] { patchServerURL });
    }

    private IEnumerator _UpdateUpdater()
    {
        var logged = -1f;
        while (true)
        {
            if (updater!.IsDone)
            {
                if (updater.IsFailed) Log.Error("Updating is failed.");
                else ApplyUpdatedTables(updater.ChangedPaths);
                Init();
                yield break;
            }
            // A few lines over the whole download, not one a frame.
            var progress = updater.Progress;
            if (logged < 0 || progress >= logged + 0.25f)
            {
                logged = progress;
                Log.Info("Progress: " + progress.ToString(CultureInfo.InvariantCulture));
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>Tables read before the update (the title screen's texts) are read again when the update changed them.</summary>
    public static void ApplyUpdatedTables(IReadOnlyList<string> changed)
    {
        if (!ConfigMgr.HasInstance()) return;
        foreach (var path in changed)
        {
            if (!path.StartsWith("Assets/Game/Configs/", StringComparison.Ordinal)) continue;
            Log.Info("Config tables changed by the update are loaded again.");
            ConfigMgr.Instance.Reload();
            return;
        }
    }

    public void Init()
    {
        TovanSDK.OnGotPackageListDataEvent -= OnGotPackageListData;
        TovanSDK.OnGotPackageListDataEvent += OnGotPackageListData;
        TovanSDK.Init(this);
        if (autoLoadMainScene) LoadMainScene();
    }

    /// <summary>Loads the configured main scene; a name no scene answers to, or a scene that is not a main one, is refused for the game's own main scene.</summary>
    public void LoadMainScene()
    {
        var name = mainSceneName;
        if (string.IsNullOrWhiteSpace(name) || !SceneManager.IsRegistered(name))
        {
            Log.Error($"There is no scene \"{name}\" to load; loading \"{BootSettings.DefaultMainSceneName}\" instead.");
            name = BootSettings.DefaultMainSceneName;
        }
        else if (!BootSettings.MainScenes.Contains(name, StringComparer.Ordinal))
        {
            // Another scene of the game (the boot scene itself, say) starts no game: a black screen.
            Log.Error($"\"{name}\" is not a main scene of the game; loading \"{BootSettings.DefaultMainSceneName}\" instead.");
            name = BootSettings.DefaultMainSceneName;
        }
        SceneManager.LoadSceneAsync(name);
    }

    private void OnGotPackageListData(string? text)
    {
        Log.Info("PackageListData: " + text);
        if (string.IsNullOrEmpty(text)) return;
        JsonNode? root;
        try { root = JsonNode.Parse(text); }
        catch (System.Text.Json.JsonException) { return; }
        if (root is not JsonObject obj || !obj.TryGetPropertyValue("param", out var param)) return;
        isCode = false;
        if (param is not JsonObject p || !p.TryGetPropertyValue("iscode", out var code) || code is not JsonValue v) return;
        isCode = (v.TryGetValue(out int i) && i == 1)
                 || (v.TryGetValue(out double d) && d == 1)
                 || (v.TryGetValue(out string? s) && s == "1");
    }

    public void OnMailCountChanged(int count) => Log.Info("Tovan CB - OnMailCountChanged: " + count);
    public void UseUIMode(int modeId) => Log.Info("Tovan CB - UseUIMode: " + modeId);
    public void OnGotServerData(string data, List<GRewardItem> items) =>
        Log.Info("Tovan CB - OnGotServerData: " + data + " " + (items?.Count ?? 0));
    public string GetUserData() { Log.Info("Tovan CB - GetUserData"); return ""; }
    public void JumpPage(string data) => Log.Info("Tovan CB - JumpPage: " + data);
    public int GetMaxScore() { Log.Info("Tovan CB - GetMaxScore"); return 0; }
    public int GetGameLevel(bool isMax) { Log.Info("Tovan CB - GetGameLevel: " + (isMax ? "True" : "False")); return 1; }
    public void ShowTips(string tip) => Log.Info("Tovan CB - ShowTips: " + tip);
}

/// <summary>Loads the main scene named by a UI text.</summary>
public sealed class TempLoadScene : Component
{
    public Func<string>? sceneName;

    public void OnLoad()
    {
        GameEntry.Instance.mainSceneName = sceneName?.Invoke() ?? "";
        GameEntry.Instance.LoadMainScene();
    }
}
