using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.Desktop;

/// <summary>The first scene: the logo under a camera while the game starts.</summary>
public static class BootScene
{
    public const string Name = "Boot";
    public const string LogoPath = "Assets/Game/Art/Boot/logo";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = new Engine.Color(0.12f, 0.16f, 0.2f);

        var logo = new GameObject("Logo");
        logo.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var sprite = logo.AddComponent<SpriteRenderer>();
        // A missing logo is logged by the content loader; the scene still runs.
        sprite.Sprite = Content.LoadSprite(LogoPath);
    }
}
