using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Railways;

/// <summary>
/// Lays the railway on the main map: the station north of the farm by the end of the main road, three rail
/// lines along iso x in front of it (line 0 nearest the station), and a train on each. A leaving train runs
/// toward growing iso x and leaves the map past its top edge; a train turning round runs out of the map's
/// left edge, reverses there and drives back in.
/// </summary>
public static class RailwayMap
{
    public const string VehicleFolder = "Assets/Game/Art/Map/Vehicles/";
    public const string BuildingFolder = "Assets/Game/Art/Map/Buildings/";

    /// <summary>Iso cell of the station's lowest corner and its footprint.</summary>
    public static readonly Vector2 StationCell = new(-44, MapBuilder.Layout.RailY + MapBuilder.Layout.RailRows);
    public static readonly Vector2 StationSize = new(4, 2);

    /// <summary>Where each train's origin stands along iso x: at the station, beyond the hide point and the turn, and away.</summary>
    public const float ReadyX = -50, HideX = -96, TurnX = -112, FarX = 150;
    public const float TrainSpeed = 20;

    /// <summary>Pieces are two cells long: the back locomotive, five carriage positions, the away locomotive.</summary>
    public const int Positions = 5;
    public const float PieceLength = 2;

    /// <summary>The track stretch by the station that shows the line's locked or open look.</summary>
    public const int TrackFromX = -52, TrackToX = -34;

    public static float LineY(int line) => MapBuilder.Layout.RailY + MapBuilder.Layout.RailRows - 1 - line;

    /// <summary>Lays the railway once in the main scene and hands its pieces to the manager.</summary>
    public static GameObject? Build()
    {
        if (!IsometricWorld.HasInstance()) return null;
        var world = IsometricWorld.Instance;
        var root = new GameObject("Railway");
        var station = BuildStation(world, root.Transform);
        var lines = new List<RailLine>();
        var trains = new List<Train>();
        var count = Math.Max(1, Math.Min(MapBuilder.Layout.RailRows, RailwayMgr.UnlockLevels().Count));
        for (var i = 0; i < count; i++)
        {
            lines.Add(BuildLine(world, root.Transform, i));
            trains.Add(BuildTrain(world, root.Transform, i));
        }
        // Nothing else may be built on the rails or the station.
        var rails = new RectInt(-130, MapBuilder.Layout.RailY, 300, MapBuilder.Layout.RailRows);
        SceneMgr.Instance.UpdateZone(new Zone(rails, root));
        var cells = new RectInt((int)StationCell.X, (int)StationCell.Y, (int)StationSize.X, (int)StationSize.Y);
        SceneMgr.Instance.UpdateZone(new Zone(cells, station.GameObject));
        RailwayMgr.Instance.Attach(station, lines, trains);
        return root;
    }

    private static Vector2 Offset(IsometricWorld w, float x, float y) => w.IsoToScreen(new Vector3(x, y, 0)) - w.IsoToScreen(Vector3.Zero);

    /// <summary>A map picture under <paramref name="parent"/> at a scene offset and depth.</summary>
    internal static SpriteRenderer Sprite(string name, Transform parent, string path, Vector2 at, float z = 0)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(at, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Content.LoadSprite(path);
        return sr;
    }

    private static RailwayStation BuildStation(IsometricWorld w, Transform parent)
    {
        var go = new GameObject("RailwayStation") { Layer = Layers.Trigger };
        go.Transform.SetParent(parent, false);
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(StationSize, 2);
        iso.position = new Vector3(StationCell, 0);
        var mid = Offset(w, StationSize.X / 2, StationSize.Y / 2);
        var station = go.AddComponent<RailwayStation>();
        station.abandon = Sprite("Abandon", go.Transform, BuildingFolder + "station_locked", mid, 0).GameObject;
        station.normal = Sprite("Normal", go.Transform, BuildingFolder + "station", mid, 0).GameObject;
        station.Lock();

        var body = new GameObject("Body") { Layer = Layers.Trigger };
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalPosition = new Vector3(mid, 0);
        var col = body.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(4.2f, 2.6f);
        col.Offset = new Vector2(0, 1.0f);
        body.AddComponent<UIObjectClick>().onClick.AddListener(station.OnClick);
        return station;
    }

    private static RailLine BuildLine(IsometricWorld w, Transform parent, int index)
    {
        var go = new GameObject("RailLine_" + index);
        go.Transform.SetParent(parent, false);
        var line = go.AddComponent<RailLine>();
        line.abandon = Content.LoadSprite(MapBuilder.GroundFolder + "/rail_abandon");
        line.normal = Content.LoadSprite(MapBuilder.GroundFolder + "/rail_x");
        var y = LineY(index);
        for (var x = TrackFromX; x < TrackToX; x++)
        {
            // Just above the ground, below every map object.
            var at = w.IsoToScreen(new Vector3(x + 0.5f, y + 0.5f, 0));
            var sr = Sprite("Track", go.Transform, MapBuilder.GroundFolder + "/rail_abandon", at, MapBuilder.GroundRenderer.Depth - 1);
            sr.Sprite = line.abandon;
        }
        return line;
    }

    private static Train BuildTrain(IsometricWorld w, Transform parent, int index)
    {
        var y = LineY(index);
        var go = new GameObject("Train_" + index);
        go.Transform.SetParent(parent, false);
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(PieceLength * (Positions + 2), 1, 1);
        iso.position = new Vector3(ReadyX, y, 0);
        var train = go.AddComponent<Train>();
        train.index = index;
        train.speed = TrainSpeed;
        train.outDir = new Vector2(1, 0);
        train.readyPos = new Vector3(ReadyX, y, 0);
        train.hidePos = new Vector3(HideX, y, 0);
        train.turnPos = new Vector3(TurnX, y, 0);
        train.farPos = new Vector3(FarX, y, 0);

        // Pieces further along iso x stand further back: they are drawn first.
        SpriteRenderer Piece(string name, float from, string path, float lift = 0)
        {
            var at = Offset(w, from + PieceLength / 2, 0.5f);
            return Sprite(name, go.Transform, path, at, 0.001f * (from + 1) + lift);
        }
        train.backOffset = 0;
        train.locomativeBack = Piece("LocomotiveBack", 0, VehicleFolder + "train_engine").GameObject;
        train.awayOffset = PieceLength * (Positions + 1);
        train.locomativeAway = Piece("LocomotiveAway", train.awayOffset, VehicleFolder + "train_engine_out").GameObject;
        train.carriages = new GameObject?[Positions];
        train.covers = new GameObject?[Positions];
        train.goods = new GameObject?[Positions];
        train.rights = new GameObject?[Positions];
        train.positionOffsets = new float[Positions];
        for (var p = 0; p < Positions; p++)
        {
            var from = PieceLength * (p + 1);
            train.positionOffsets[p] = from;
            var body = Piece("Carriage_" + p, from, VehicleFolder + "carriage_empty");
            train.carriages[p] = body.GameObject;
            var cover = Piece("Cover", from, VehicleFolder + "carriage_cover");
            cover.Transform.SetParent(body.Transform, true);
            cover.Transform.LocalPosition = new Vector3(0, 0, -0.0002f);
            train.covers[p] = cover.GameObject;
            var good = Sprite("Reward", body.Transform, VehicleFolder + "carriage_tick", new Vector2(0, 0.55f), -0.0004f);
            good.Transform.LocalScale = new Vector3(0.45f, 0.45f, 1);
            train.goods[p] = good.GameObject;
            var tick = Sprite("Tick", body.Transform, VehicleFolder + "carriage_tick", new Vector2(0, 0.75f), -0.0006f);
            train.rights[p] = tick.GameObject;
        }
        train.SetToReadyPos();
        train.Refresh();
        go.SetActive(false);
        return train;
    }
}
