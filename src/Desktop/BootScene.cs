using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Text;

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

        new GameObject("Caption").AddComponent<BootCaption>().Text = Caption;
    }

    public const string Caption = "Zorvat";
}

/// <summary>A line of text centred under the logo, drawn over the world.</summary>
public sealed class BootCaption : Component, IOverlayPass
{
    private readonly TextLayout _layout = new() { FontSize = 40, Bold = true, Alignment = TextAnchor.MiddleCenter, Color = Engine.Color.White };

    public string Text { get => _layout.Text; set => _layout.Text = value; }
    public int OverlayOrder => 0;

    protected override void OnEnable() => Graphics.AddOverlay(this);
    protected override void OnDisable() => Graphics.RemoveOverlay(this);

    public void DrawOverlay(IRenderBackend backend)
    {
        float w = backend.ScreenWidth, h = backend.ScreenHeight;
        _layout.Size = new Vector2(w, 60);
        TextDrawer.Draw(backend, _layout, new Vector2(0, h * 0.62f), Engine.Color.White);
    }
}
