using System.Numerics;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// The street in front of the supermarket: passers-by on the sidewalks of the main road and the front road,
/// and a car driving down the main road. Laid once per main map.
/// </summary>
public static class StreetLife
{
    public const string CarFolder = "Assets/Game/Art/Map/Vehicles/";

    /// <summary>The sidewalk routes as (first cell, last cell), walked in a straight line.</summary>
    public static readonly (Vector2 from, Vector2 to)[] Routes =
    {
        (new(MapBuilder.Layout.RoadX - 1, -33), new(MapBuilder.Layout.RoadX - 1, MapBuilder.Layout.FrontRoadY + 2)),
        (new(MapBuilder.Layout.RoadX + 1, MapBuilder.Layout.FrontRoadY + 2), new(MapBuilder.Layout.RoadX + 1, -33)),
        (new(-66, MapBuilder.Layout.FrontRoadY + 1), new(MapBuilder.Layout.RoadX - 2, MapBuilder.Layout.FrontRoadY + 1)),
        (new(MapBuilder.Layout.RoadX - 2, MapBuilder.Layout.FrontRoadY - 1), new(-66, MapBuilder.Layout.FrontRoadY - 1)),
    };

    /// <summary>Cells of the car's run down the main road.</summary>
    public static readonly Vector2 CarFrom = new(MapBuilder.Layout.RoadX, -30), CarTo = new(MapBuilder.Layout.RoadX, -92);

    private static GameObject? _root;

    /// <summary>A new run lays its own street.</summary>
    public static void Forget() => _root = null;

    /// <summary>Lays the street once the main map is there; a map without it gets none.</summary>
    public static void EnsureLaid(Market market)
    {
        if (_root.Alive() || !IsometricWorld.HasInstance()) return;
        if (SceneManager.ActiveScene?.Name != BootSettings.MainSceneName) return;
        Lay(IsometricWorld.Instance);
    }

    /// <summary>The general paths, one spawner at the start of each, and the car.</summary>
    public static GameObject Lay(IsometricWorld world)
    {
        _root = new GameObject("Street");
        var paths = PathPointMgr.Instance.genernalPaths;
        var templates = WalkerTemplates();
        foreach (var (from, to) in Routes)
        {
            var index = paths.Count;
            paths.Add(RoutePath(world, _root.Transform, from, to));
            var go = new GameObject("WalkerSpawner");
            go.Transform.SetParent(_root.Transform, false);
            var iso = go.AddComponent<IsometricObject>();
            iso.size = Vector3.Zero;
            iso.position = new Vector3(from, 0);
            var spawner = go.AddComponent<WalkerSpawner>();
            spawner.walkerPrefabs = templates;
            spawner.pathIndex = index;
            spawner.walkerCount = 3;
            spawner.waitTimeFrom = 6;
            spawner.waitTimeTo = 20;
        }
        LayCar(world, _root.Transform);
        return _root;
    }

    private static Template[] WalkerTemplates()
    {
        var list = new List<Template>();
        foreach (var name in new[] { "walker_1", "walker_2", "walker_3" })
            if (WalkingCharacters.Find(name) is { } t)
                // The walker part comes with the copy, not added when the copy is first sent out.
                list.Add(new Template("Walker_" + name, () =>
                {
                    var go = t.Instantiate();
                    go.AddComponent<Walker>();
                    return go;
                }));
        return list.ToArray();
    }

    private static PathPointMgr.Path RoutePath(IsometricWorld world, Transform parent, Vector2 from, Vector2 to)
    {
        var path = new PathPointMgr.Path();
        var holder = new GameObject("GeneralPath");
        holder.Transform.SetParent(parent, false);
        // A point every few cells is enough: the walker's path finder walks the cells between.
        var steps = (int)MathF.Ceiling(Vector2.Distance(from, to) / 6f);
        for (var i = 0; i <= steps; i++)
        {
            var cell = Vector2.Lerp(from, to, steps == 0 ? 1 : i / (float)steps);
            cell = new Vector2(MathF.Round(cell.X), MathF.Round(cell.Y));
            var go = new GameObject("PathPoint");
            go.Transform.SetParent(holder.Transform, false);
            var p = go.AddComponent<PathPoint>();
            p.offset = new Vector3(cell, 0);
            var o = world.ScreenToIso(Vector2.Zero);
            p.offset -= new Vector3(o.X, o.Y, 0);
            path.points.Add(p);
        }
        return path;
    }

    private static void LayCar(IsometricWorld world, Transform parent)
    {
        var go = new GameObject("SedanCar");
        go.Transform.SetParent(parent, false);
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        var renderer = body.AddComponent<SpriteRenderer>();
        var looks = new List<Sprite?>();
        for (var i = 1; i <= 4; i++)
            if (Content.LoadSprite($"{CarFolder}car_{i}_y") is { } s) looks.Add(s);
        var car = go.AddComponent<SedanCar>();
        car.mCarIcon = renderer;
        car.carIcons = looks.ToArray();
        renderer.Sprite = looks.FirstOrDefault();
        // Drawn above the ground and the road, under everything that stands on the map.
        var start = world.IsoToScreen(new Vector3(CarFrom.X + 0.5f, CarFrom.Y + 0.5f, 0));
        var end = world.IsoToScreen(new Vector3(CarTo.X + 0.5f, CarTo.Y + 0.5f, 0));
        car.startPosition = new Vector3(start, 500);
        car.endPosition = new Vector3(end, 500);
        car.duringTime = 12;
        car.intervalTime = 5;
        car.ComputeSpeed();
        go.Transform.Position = car.startPosition;
        go.SetActive(false);
        var center = new GameObject("SedanCarCenter");
        center.Transform.SetParent(parent, false);
        center.AddComponent<SedanCarCenter>().sedanCar = car;
    }
}
