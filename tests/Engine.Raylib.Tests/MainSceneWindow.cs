using Xunit;
using Zorvat.Engine.RaylibBackend;
using Zorvat.Core;
using Zorvat.GameFlow;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>The main scene of a new player in a real 1280x720 window, on a settings store of its own; shots are kept as PNGs.</summary>
internal static class MainSceneWindow
{
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>Launches the game, lets <paramref name="take"/> fill the shots by name, then saves each one.</summary>
    public static Dictionary<string, ImageData> Shoot(Action<EngineHost, RaylibBackend.RaylibBackend, Dictionary<string, ImageData>> take)
    {
        VirtualDisplay.Ensure();
        var dir = Directory.CreateTempSubdirectory("zorvat-shots-").FullName;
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
                take(host, backend, shots);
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
