using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Hud;
using Zorvat.GameFlow;

namespace Zorvat.Composition;

/// <summary>The first scene: the boot object, the title screen and the event system that lets it be tapped.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Register(BootSettings settings)
    {
        GameComposition.ComposeTitle();
        SceneManager.Register(Name, _ =>
        {
            var events = new GameObject("EventSystem");
            events.AddComponent<EventSystem>();
            GameObject.DontDestroyOnLoad(events);

            var cover = Cover.Build();
            cover.GameObject.AddComponent<GraphicRaycaster>();

            // Built as a template so the settings are in place before the boot object wakes.
            new Template("GameEntry", () =>
            {
                var go = new GameObject("GameEntry");
                go.AddComponent<GameEntry>().Apply(settings);
                return go;
            }).Instantiate();
        });
    }
}
