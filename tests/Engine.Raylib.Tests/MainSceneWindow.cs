using Xunit;
using Zorvat.Engine.RaylibBackend;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Composition;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// The main scene of a new player launched in a real 1280 × 720 window, on a settings store of its own; the
/// shots a test takes there are kept as PNG files in "screenshots" beside the tests, to look at.
/// </summary>
public static class MainSceneWindow
{
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>
    /// Runs <paramref name="play"/> on the launched scene, which adds its shots by name, and saves them once the
    /// window is closed. Null, with nothing run, when there is no display to be had.
    /// </summary>
    public static Dictionary<string, ImageData>? Run(string tag, Action<EngineHost, RaylibBackend.RaylibBackend, Dictionary<string, ImageData>> play)
    {
        if (VirtualDisplay.Unavailable != null) return null;
        VirtualDisplay.Ensure();
        var dir = Directory.CreateTempSubdirectory($"zorvat-{tag}-shots-").FullName;
        var shots = new Dictionary<string, ImageData>();
        try
        {
            KeyValueStore.Close();
            KeyValueStore.Open(Path.Combine(dir, "settings.json"));
            using (var backend = new RaylibBackend.RaylibBackend(new RaylibWindowOptions { Width = 1280, Height = 720, Resizable = false }) { RetainFrames = true })
            using (var host = new EngineHost(backend, backend, backend, new ManualClock()))
            {
                Content.Initialize(Content.Locate() ?? throw new InvalidOperationException("content bundle not found"));
                DialogTemplates.Register();
                GameScenes.Register();
                SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
                Assert.True(host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready, 10));
                play(host, backend, shots);
            }
            foreach (var (name, image) in shots)
                RaylibBackend.RaylibBackend.SavePng(image, Path.Combine(ShotFolder, name + ".png"));
            return shots;
        }
        finally
        {
            KeyValueStore.Close();
            Directory.Delete(dir, recursive: true);
        }
    }
}
