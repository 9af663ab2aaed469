/*
 * Runs start-up on a headless engine, from the boot scene through a tap on the start button to the
 * main scene, with a bare marker object in place of the real one. The constructor hooks the log,
 * resets the SDK and loads the content before each test, and Dispose undoes the static parts.
 * Tests advance time only through the host and judge the outcome by scene objects, SDK state and
 * the lines collected in _log. Others cover bad boot settings, the gift code flag, the fixed SDK
 * answers and start-up without auto load.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameFlow;
using Zorvat.Hud;
using Zorvat.Platform;
using Zorvat.Composition;

namespace Zorvat.Tests.Boot;

public class BootFlowTests : IDisposable
{
    /// <summary>
    /// Created by the field initializer, so the engine exists before the constructor body loads the
    /// content.
    /// </summary>
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly List<string> _log = new();

    public BootFlowTests()
    {
        Log.Written += OnLog;
        TovanSDK.ResetForTests();
        Content.Initialize(Content.Locate() ?? throw new InvalidOperationException("content bundle not found"));
    }

    /// <summary>
    /// The log event and the SDK state are static and outlive the test instance; left alone, they
    /// would carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        Log.Written -= OnLog;
        TovanSDK.ResetForTests();
        _host.Dispose();
    }

    private void OnLog(LogLevel level, string message) => _log.Add(message);

    private HeadlessBackend Input => (HeadlessBackend)_host.Input;

    /// <summary>
    /// Move, press and release each get a frame of their own, so the UI sees the pointer arrive
    /// before the button changes and sees both changes.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Input.MousePosition = at;
        _host.Step();
        Input.SetMouseButton(0, true);
        _host.Step();
        Input.SetMouseButton(0, false);
        _host.Step();
    }

    [Fact]
    public void From_the_title_screen_a_tap_on_start_reaches_the_main_scene()
    {
        // Both scenes are registered before the boot scene loads, since start-up goes on to load
        // "Main" by name.
        BootScene.Register(new BootSettings { autoLoadMainScene = true });
        SceneManager.Register("Main", _ => new GameObject("MainMarker"));
        SceneManager.LoadSceneAsync(BootScene.Name);
        _host.Step();

        // The content is ready at once: banner and fade start in the boot object's first frame.
        Assert.Contains(_log, l => l.Contains(" Game Start "));
        Assert.True(_host.RunUntil(() => !Cover.Instance.overlay!.GameObject.ActiveSelf, 2));
        Assert.True(GameCenter.Instance.Initialized);
        // The SDK must still be down here; it starts only after the tap.
        Assert.False(TovanSDK.IsInitialized);

        var start = Cover.Instance.startButton!;
        Tap(((RectTransform)start.Transform).ScreenRect.Center);
        Assert.False(start.GameObject.ActiveSelf);
        Assert.True(Cover.Instance.loadingText!.ActiveSelf);

        // The placeholder patch server refuses at once: the update fails and start-up goes on.
        Assert.True(_host.RunUntil(() => GameObject.Find("MainMarker") != null, 10));
        // This overload looks for a whole log line equal to the text, not for a part of one.
        Assert.Contains("Updating is failed.", _log);
        Assert.True(TovanSDK.IsInitialized);
        Assert.Same(GameEntry.Instance, TovanSDK.Callback);
        Assert.True(GameEntry.Instance.GameObject.Alive());
    }

    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ \"mainSceneName\": ", "unreadable")]
    [InlineData("null", "empty")]
    [InlineData("{ \"mainSceneName\": null }", "name no main scene")]
    [InlineData("{ \"mainSceneName\": \"Nowhere\" }", "There is no scene \"Nowhere\"")]
    [InlineData("{ \"mainSceneName\": \"Boot\" }", "\"Boot\" is not a main scene")]
    public void A_missing_or_bad_boot_file_says_so_once_and_starts_the_game_as_shipped(string? text, string error)
    {
        var dir = Directory.CreateTempSubdirectory("zorvat-boot-").FullName;
        try
        {
            var path = Path.Combine(dir, BootSettings.FileName);
            // A null text writes nothing, which makes the "not found" case.
            if (text != null) File.WriteAllText(path, text);
            var settings = BootSettings.Load(path);
            // Whatever the file held, both settings must come back true.
            Assert.True(settings.autoLoadMainScene);
            Assert.True(settings.runInBackground);

            BootScene.Register(settings);
            SceneManager.Register("Main", _ => new GameObject("MainMarker"));
            SceneManager.LoadSceneAsync(BootScene.Name);
            // HasInstance is asked first, so Cover.Instance is read only once a cover exists.
            Assert.True(_host.RunUntil(() => Cover.HasInstance() && Cover.Instance.startButton!.GameObject.ActiveInHierarchy, 3));
            Tap(((RectTransform)Cover.Instance.startButton!.Transform).ScreenRect.Center);

            Assert.True(_host.RunUntil(() => GameObject.Find("MainMarker") != null, 10));
            // Counted after the main scene is up, so a repeat of the error anywhere during
            // start-up would fail the test.
            Assert.Single(_log, l => l.Contains(error, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// When "param" is present, the flag becomes true for iscode 1, as number or string, and false
    /// for anything else, even if "param" is no object. Without "param", or with unreadable or null
    /// data, the flag keeps its value. The first six rows start from the opposite value, so a
    /// handler that did nothing would fail them.
    /// </summary>
    [Theory]
    [InlineData("{\"param\": {\"iscode\": 1}}", false, true)]
    [InlineData("{\"param\": {\"iscode\": \"1\"}}", false, true)]
    [InlineData("{\"param\": {\"iscode\": 2}}", true, false)]
    [InlineData("{\"param\": {}}", true, false)]
    [InlineData("{\"param\": {\"iscode\": 0}}", true, false)]
    [InlineData("{\"param\": 5}", true, false)]
    [InlineData("{\"other\": 1}", true, true)]
    [InlineData("[1, 2]", true, true)]
    [InlineData("not json", true, true)]
    [InlineData(null, true, true)]
    public void Package_list_data_sets_the_gift_code_flag(string? json, bool before, bool after)
    {
        var entry = new GameObject("GameEntry").AddComponent<GameEntry>();
        entry.Init();
        // Set after Init, so the starting value is the row's own.
        entry.isCode = before;
        TovanSDK.RaisePackageListData(json);
        Assert.Equal(after, entry.isCode);
    }

    [Fact]
    public void Sdk_callbacks_answer_fixed_values()
    {
        var entry = new GameObject("GameEntry").AddComponent<GameEntry>();
        Assert.Equal("", entry.GetUserData());
        Assert.Equal(0, entry.GetMaxScore());
        Assert.Equal(1, entry.GetGameLevel(true));
        Assert.Contains("Tovan CB - GetGameLevel: True", _log);
    }

    [Fact]
    public void Without_auto_load_the_sdk_starts_but_no_scene_loads()
    {
        var entry = new GameObject("GameEntry").AddComponent<GameEntry>();
        // Has to be set before Init, which begins start-up.
        entry.autoLoadMainScene = false;
        entry.Init();
        _host.Step();
        Assert.True(TovanSDK.IsInitialized);
        // "Untitled" is the scene active when none has been loaded.
        Assert.Equal("Untitled", SceneManager.ActiveScene!.Name);
    }
}
