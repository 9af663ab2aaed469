/*
 * Checks how the isometric world turns map points into scene points and back, along with the
 * rounding, vector and pointer helpers used around it. Each case gets its own map, since xUnit
 * creates the class anew for it and disposes it afterwards. Expected scene points are those of the
 * default projection unless a test first changes the world's tile settings. Such a change needs no
 * host step: the next conversion already uses it.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.World;

namespace Zorvat.Tests.World.Iso;

public class ProjectionTests : IDisposable
{
    private readonly MapScope _map = new();
    public void Dispose() => _map.Dispose();

    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{expected} vs {actual}");
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");

    /// <summary>
    /// The steps add up: (2.5, -1, 0.5) gives 32 * 3.5 = 112 across and 16 * 1.5 + 32 * 0.5 = 40
    /// up.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 32, 16)]
    [InlineData(0, 1, 0, -32, 16)]
    [InlineData(0, 0, 1, 0, 32)]
    [InlineData(1, 1, 0, 0, 32)]
    [InlineData(-37, -57, 0, 640, -1504)]
    [InlineData(2.5f, -1, 0.5f, 112, 40)]
    public void Default_projection_steps_32_across_and_16_up(float x, float y, float z, float sx, float sy) =>
        Near(new Vector2(sx, sy), _map.World.IsoToScreen(new Vector3(x, y, z)));

    /// <summary>
    /// The point projected is position + size / 2: the 3×1×2 building has its centre at (1.5, 0.5,
    /// 1), so 32 * 1 = 32 across and 16 * 2 + 32 = 64 up.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 1, 1, 0, 32)]  // a unit cube: the middle of its box, not its corner at the origin
    [InlineData(2, 0, 0, 2, 2, 0, 64, 64)] // a flat 2×2 footprint
    [InlineData(0, 0, 0, 3, 1, 2, 32, 64)] // a tall 3×1 building
    public void An_objects_screen_point_is_the_centre_of_its_iso_box(float x, float y, float z, float w, float d, float h, float sx, float sy)
    {
        var o = _map.Add("Thing", new Vector3(x, y, z), new Vector3(w, d, h));
        Near(new Vector2(sx, sy), Zorvat.World.IsometricWorld.GetIsoObjScreenPos(_map.World, o));
    }

    /// <summary>
    /// Without a height the inverse takes z as 0. Here (-96, 48) means x - y = -3 and x + y = 3,
    /// hence cell (0, 3).
    /// </summary>
    [Theory]
    [InlineData(64, 0, 1, -1)]
    [InlineData(0, 32, 1, 1)]
    [InlineData(-96, 48, 0, 3)]
    public void Scene_points_go_back_to_the_ground_under_them(float sx, float sy, float x, float y) =>
        Near(new Vector3(x, y, 0), _map.World.ScreenToIso(new Vector2(sx, sy)));

    [Theory]
    [InlineData(0.3f, -7.25f, 0)]
    [InlineData(-44, -39, 2.5f)]
    [InlineData(100.5f, 3, -1)]
    public void Round_trip_through_the_scene_plane_keeps_the_point(float x, float y, float z)
    {
        var p = new Vector3(x, y, z);
        // Many map points share one scene point, so the height must be handed back in to recover x
        // and y.
        Near(p, _map.World.ScreenToIso(_map.World.IsoToScreen(p), z));
        // An inverse still holding the values of the first trip would miss the point after these
        // changes.
        _map.World.tileAngle = 30;
        _map.World.tileRatio = 0.7f;
        Near(p, _map.World.ScreenToIso(_map.World.IsoToScreen(p), z));
    }

    [Fact]
    public void Content_projection_puts_the_default_camera_over_its_cell()
    {
        _map.World.tileSize = MapBuilder.TileSize;
        _map.World.tileHeight = MapBuilder.TileHeight;
        // The constants place the camera at cell (-42, -50): scene point (5.33, -30.67).
        Near(new Vector2(5.333f, -30.667f), _map.World.IsoToScreen(new Vector3(-42, -50, 0)));
        // Subtracting a y step from an x step cancels the upward part and doubles the sideways
        // one, so one step is 2/3 across.
        Near(new Vector2(4f / 3, 0), _map.World.IsoToScreen(new Vector3(1, 0, 0)) - _map.World.IsoToScreen(new Vector3(0, 1, 0)));
    }

    [Fact]
    public void Angle_90_leaves_the_axes_unturned()
    {
        _map.World.tileAngle = 90;
        // The cell edge in scene units; turned by 45 degrees it gives the default 32 across.
        // Unturned, x runs only sideways and y only upward, halved by the ratio: about (90.5,
        // 99.9) for this point.
        var s = 32 * 1.4142135f;
        Near(new Vector2(s * 2, 0.5f * s * 3 + 32), _map.World.IsoToScreen(new Vector3(2, 3, 1)));
    }

    /// <summary>
    /// Values out of range go to the nearest limit without an exception. Size and height stop at
    /// the smallest positive float, so neither is stored as zero or below.
    /// </summary>
    [Theory]
    [InlineData("ratio", 2, 1)]
    [InlineData("ratio", 0.1f, 0.25f)]
    [InlineData("angle", -10, 0)]
    [InlineData("angle", 100, 90)]
    [InlineData("size", -5, float.Epsilon)]
    [InlineData("height", 0, float.Epsilon)]
    public void Settings_are_clamped_when_set(string which, float value, float stored)
    {
        var w = _map.World;
        switch (which)
        {
            case "ratio": w.tileRatio = value; Assert.Equal(stored, w.tileRatio); break;
            case "angle": w.tileAngle = value; Assert.Equal(stored, w.tileAngle); break;
            case "size": w.tileSize = value; Assert.Equal(stored, w.tileSize); break;
            default: w.tileHeight = value; Assert.Equal(stored, w.tileHeight); break;
        }
    }

    [Fact]
    public void A_setting_change_moves_registered_objects_at_once()
    {
        var o = _map.Add("box", new Vector3(1, 0, 0), Vector3.One);
        // Z is left out of the comparison because it carries the sorting depth.
        Near(new Vector2(32, 16), new Vector2(o.Transform.Position.X, o.Transform.Position.Y));
        // No host step follows, so the setter itself has to move the object.
        _map.World.tileSize = 16;
        Near(new Vector2(16, 8), new Vector2(o.Transform.Position.X, o.Transform.Position.Y));
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.6f, -3)]
    public void Rounding_sends_halves_to_the_even_cell(float v, float expected)
    {
        Assert.Equal(expected, IsometricUtils.Vec3Round(new Vector3(v, 0, 0)).X);
        Assert.Equal(expected, IsometricUtils.Vec2Round(new Vector2(0, v)).Y);
    }

    [Fact]
    public void Vector_helpers()
    {
        // Flooring goes towards minus infinity: -1 / 2 gives -1, not 0, which keeps cells on the
        // two sides of the origin apart.
        Assert.Equal(new Vector2(-1, 2), IsometricUtils.Vec2DivFloor(new Vector2(-1, 5), 2));
        Assert.Equal(new Vector2(1, 9), IsometricUtils.Vec2ChangeI(new Vector2(1, 2), 1, 9));
        Assert.Throws<ArgumentOutOfRangeException>(() => IsometricUtils.Vec3ChangeI(Vector3.One, 3, 0));
        Assert.True(IsometricUtils.Vec2Approximately(Vector2.One, Vector2.One + new Vector2(5e-6f, 0)));
        Assert.False(IsometricUtils.Vec2Approximately(Vector2.One, Vector2.One + new Vector2(2e-5f, 0)));
    }

    [Fact]
    public void Mouse_helpers_log_their_argument_errors()
    {
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // The event outlives the test, so the handler is taken off in the finally block even when
        // an assertion fails.
        Log.Written += OnLog;
        try
        {
            // With no touch present, and below with no camera, the helpers log an error and return
            // zero instead of throwing.
            Assert.Equal(Vector3.Zero, _map.World.TouchIsoPosition(0));
            Assert.Equal(Vector3.Zero, _map.World.MouseIsoPosition((Camera?)null));
        }
        finally { Log.Written -= OnLog; }
        Assert.Equal(new[] { "Touch index argument is incorrect!", "Camera argument is incorrect!" }, errors);
    }
}
