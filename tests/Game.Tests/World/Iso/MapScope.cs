using System.Numerics;
using Zorvat.Engine;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Tests.World.Iso;

/// <summary>A headless engine with a camera and a map; the projection is the default one unless asked.</summary>
public sealed class MapScope : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly EngineHost Host;
    public readonly Camera Camera;
    public readonly IsometricWorld World;

    public MapScope(float cameraSize = 400, bool contentProjection = false)
    {
        Host = EngineHost.CreateHeadless(Clock);
        GuiHooks.Reset();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        Camera.OrthographicSize = cameraSize;
        World = new GameObject("IsometricWorld").AddComponent<IsometricWorld>();
        if (contentProjection)
        {
            World.tileSize = MapBuilder.TileSize;
            World.tileHeight = MapBuilder.TileHeight;
        }
    }

    public HeadlessBackend Backend => (HeadlessBackend)Host.Input;

    public IsometricObject Add(string name, Vector3 pos, Vector3 size, int layer = 1)
    {
        var go = new GameObject(name);
        var o = go.AddComponent<IsometricObject>();
        // The layer counts when the object joins the map, as with a template that sets it.
        o.Enabled = false;
        o.layer = layer;
        o.Enabled = true;
        o.size = size;
        o.position = pos;
        return o;
    }

    public float Z(IsometricObject o) => o.Transform.Position.Z;

    public void Dispose()
    {
        GuiHooks.Reset();
        Host.Dispose();
    }
}
