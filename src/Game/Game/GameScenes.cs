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

    public static void Register()
    {
        MainUI.RegisterTemplates();
        SceneManager.Register(MainSceneName, _ => BuildMain());
    }

    private static void BuildMain()
    {
        GameComposition.StartRun();
        if (Camera.Main == null)
        {
            var cam = new GameObject("Main Camera");
            cam.AddComponent<Camera>();
        }
        if (EventSystem.Current == null) new GameObject("EventSystem").AddComponent<EventSystem>();
        MapBuilder.Build();
        RailwayMap.Build();
        StationMap.Build();
        // World HUDs follow the draw order of the map objects they float over.
        GUIMgr.Instance.huds.GameObject.AddComponent<UISortHUD>();
        var go = new GameObject("GameMgr");
        go.AddComponent<Settings>();
        go.AddComponent<GameMgr>();
    }
}
