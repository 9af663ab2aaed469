using System.Numerics;
using Xunit;

namespace Zorvat.Engine.Tests.Core;

public class DrawOrderTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(width: 200, height: 100);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Smaller_z_is_drawn_later_and_camera_maps_world_to_screen_with_y_up()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var tex = Texture.Create(new ImageData(2, 2));
        var back = Spawn(tex, new Vector3(0, 0, 5));
        var front = Spawn(tex, new Vector3(1, 1, -5));
        var mid = Spawn(tex, new Vector3(0, 0, 0));
        _host.Step();
        var draws = ((HeadlessBackend)_host.Render).Draws;
        Assert.Equal(3, draws.Count);
        Assert.Equal(new[] { 5f, 0f, -5f }, new[] { back, mid, front }.Select(s => s.Transform.Position.Z));
        var frontQuad = draws[2].Quad;
        var centre = (frontQuad.TopLeft + frontQuad.BottomRight) / 2;
        // 100 px for 10 units: one unit right and up is 10 px right and 10 px up of the centre.
        Assert.Equal(new Vector2(110, 40), centre);
        Assert.Equal(cam.WorldToScreen(new Vector2(1, 1)), centre);
        Assert.Equal(new Vector3(1, 1, 0), cam.ScreenToWorld(centre));
    }

    private static SpriteRenderer Spawn(Texture tex, Vector3 at)
    {
        var go = new GameObject("s");
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(tex, new RectF(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1);
        return r;
    }
}
