using System.Runtime.CompilerServices;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Railways;
using Zorvat.World;

namespace Zorvat.GameFlow;

/// <summary>The main scene: the camera, the GUI with the main HUD, and the game manager that launches play.</summary>
public static class GameScenes
{
    public const string MainSceneName = "Main";

#pragma warning disable CA2255 // The desktop entry reads the hooks before it touches any game type of its own.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook()
    {
        GameHooks.RegisterScenes = Register;
        // Once the main scene runs, its input hub turns the request into the quit confirmation.
        GameHooks.CloseRequested = () =>
        {
            if (!InputMgr.HasInstance()) EngineHost.Current?.Quit();
        };
        Register();
    }

    public static void Register()
    {
        GuiTemplates.SetBuilder("mainUITemplate", MainUI.Build);
        SceneManager.Register(MainSceneName, _ => BuildMain());
    }

    private static void BuildMain()
    {
        if (Camera.Main == null)
        {
            var cam = new GameObject("Main Camera");
            cam.AddComponent<Camera>();
        }
        if (EventSystem.Current == null) new GameObject("EventSystem").AddComponent<EventSystem>();
        MapBuilder.Build();
        RailwayMap.Build();
        StationMap.Build();
        _ = GUIMgr.Instance;
        var go = new GameObject("GameMgr");
        go.AddComponent<Settings>();
        go.AddComponent<GameMgr>();
    }
}
