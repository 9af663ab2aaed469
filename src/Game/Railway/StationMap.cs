/*
 * Builds the order center as scene objects: a building with open and locked sprites, a click area
 * and a hint arrow, and a truck with cargo, a gift box and a click area of its own. Build makes
 * the building first, has BuildTruck make the truck, hands both to the StationCenter singleton
 * through Attach, and then decorates the building by the unlock state. Sprites and click areas
 * hang at screen offsets worked out from isometric cells, so a change to a footprint size needs
 * its midpoint changed as well.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Railways;

/// <summary>
/// Lays the order center east of the main road, across from the supermarket, with its truck parked on the
/// road beside it. The truck leaves down the road toward the map's lower edge and comes back the same way.
/// </summary>
public static class StationMap
{
    /// <summary>
    /// The 3 by 3 footprint grows from this corner, so it spans y -55 to -52; the 1 by 2 truck at y
    /// -54 spans -54 to -52, alongside it.
    /// </summary>
    public static readonly Vector2 BuildingCell = new(-31, -55);
    public static readonly Vector3 TruckStand = new(MapBuilder.Layout.RoadX, -54, 0);
    /// <summary>
    /// Shares its x with TruckStand, so the trip is a straight run of 72 cells, from y -54 to y
    /// -126.
    /// </summary>
    public static readonly Vector3 TruckFar = new(MapBuilder.Layout.RoadX, -126, 0);

    /// <summary>
    /// Returns the building's root object, or null when there is no isometric world to project the
    /// offsets with. The truck is a root of its own, not a child of the result.
    /// </summary>
    public static GameObject? Build()
    {
        if (!IsometricWorld.HasInstance()) return null;
        var w = IsometricWorld.Instance;
        var go = new GameObject("StationCenter") { Layer = Layers.Trigger };
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(3, 3, 2);
        iso.position = new Vector3(BuildingCell, 0);
        // Offset from the footprint's corner to its middle, half of the 3 by 3 size set above.
        // Subtracting the projected zero point leaves a pure offset, without any shift the
        // projection itself adds.
        var mid = w.IsoToScreen(new Vector3(1.5f, 1.5f, 0)) - w.IsoToScreen(Vector3.Zero);
        var b = go.AddComponent<StationBuilding>();
        b.isoObj = iso;
        MapAnchors.Mark(go, MapAnchors.OrderCenter);
        b.building = RailwayMap.Sprite("Open", go.Transform, RailwayMap.BuildingFolder + "order_center", mid).GameObject;
        b.lockBuilding = RailwayMap.Sprite("Locked", go.Transform, RailwayMap.BuildingFolder + "order_center_locked", mid).GameObject;
        var body = new GameObject("Body") { Layer = Layers.Trigger };
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalPosition = new Vector3(mid, 0);
        var col = body.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(3.6f, 2.8f);
        col.Offset = new Vector2(0, 1.1f);
        body.AddComponent<UIObjectClick>().onClick.AddListener(b.OnClick);
        var arrow = new GameObject("ArrowHint");
        arrow.Transform.SetParent(go.Transform, false);
        arrow.Transform.LocalPosition = new Vector3(mid + new Vector2(0, 3.6f), -0.5f);
        var asr = arrow.AddComponent<SpriteRenderer>();
        // With no GUIMgr the arrow is still created, only without a picture, so arrowHint is set
        // either way.
        asr.Sprite = GUIMgr.HasInstance() ? GUIMgr.Instance.moveArrowSE : null;
        arrow.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        arrow.Transform.LocalRotation = -63.4f;
        arrow.SetActive(false);
        b.arrowHint = arrow;
        b.UpdateZone();

        var truck = BuildTruck(w);
        var center = StationCenter.Instance;
        // The unlock state is read for decorating only once Attach has run, so a change made there
        // would show on the building.
        center.Attach(b, truck);
        b.Decorate(center.unLock);
        return go;
    }

    private static StationTruck BuildTruck(IsometricWorld w)
    {
        var go = new GameObject("StationTruck") { Layer = Layers.Trigger };
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(1, 2, 1);
        iso.position = TruckStand;
        var mid = w.IsoToScreen(new Vector3(0.5f, 1f, 0)) - w.IsoToScreen(Vector3.Zero);
        var truck = go.AddComponent<StationTruck>();
        truck.targetIsoObj = iso;
        truck.startPosition = TruckStand;
        truck.arrivePosition = TruckFar;
        // Arrival and end are the same point, so the far end of the trip is moved by changing
        // TruckFar alone.
        truck.endPosition = TruckFar;
        truck.truckLeave = RailwayMap.Sprite("Leave", go.Transform, RailwayMap.VehicleFolder + "truck_leave", mid).GameObject;
        truck.truckBack = RailwayMap.Sprite("Back", go.Transform, RailwayMap.VehicleFolder + "truck_back", mid).GameObject;
        // Both looks sit at the same offset and would overlap, so the truck starts with only the
        // leaving one shown.
        truck.truckBack.SetActive(false);
        truck.goodSprite = Content.LoadSprite(RailwayMap.VehicleFolder + "truck_crate");
        truck.rewardSprite = Content.LoadSprite(RailwayMap.VehicleFolder + "truck_reward");
        // The range gives 1, 2 and 3, so index 0 holds truck_giftbox_1: the array index is one
        // below the number in the sprite name.
        truck.giftBoxSprite = Enumerable.Range(1, 3).Select(q => Content.LoadSprite(RailwayMap.VehicleFolder + "truck_giftbox_" + q)).ToArray();
        // Crates stand on the bed behind the cab: one group of three along the truck.
        var bed = new GameObject("Cargo");
        bed.Transform.SetParent(go.Transform, false);
        bed.Transform.LocalPosition = new Vector3(0, 0, -0.001f);
        for (var i = 0; i < 3; i++)
        {
            // The crates stand at y 0.75, 1.15 and 1.55 on the two-cell truck. Their depths are
            // -0.0003, -0.0002 and -0.0001, so overlapping crates do not share one depth.
            var at = w.IsoToScreen(new Vector3(0.5f, 0.75f + i * 0.4f, 0.7f)) - w.IsoToScreen(Vector3.Zero);
            var crate = RailwayMap.Sprite("Crate_" + i, bed.Transform, RailwayMap.VehicleFolder + "truck_crate", at, -0.0001f * (3 - i));
            crate.GameObject.SetActive(false);
        }
        truck.trackRoots = new Transform?[] { bed.Transform };
        var giftRoot = new GameObject("GiftBox");
        giftRoot.Transform.SetParent(go.Transform, false);
        giftRoot.Transform.LocalPosition = new Vector3(0, 0, -0.002f);
        var boxAt = w.IsoToScreen(new Vector3(0.5f, 1.2f, 0.7f)) - w.IsoToScreen(Vector3.Zero);
        RailwayMap.Sprite("Box", giftRoot.Transform, RailwayMap.VehicleFolder + "truck_giftbox_1", boxAt);
        giftRoot.SetActive(false);
        truck.trackGiftBoxRoot = giftRoot.Transform;
        var body = new GameObject("Body") { Layer = Layers.Trigger };
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalPosition = new Vector3(mid, 0);
        var col = body.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(1.6f, 1.4f);
        col.Offset = new Vector2(0, 0.6f);
        body.AddComponent<UIObjectClick>().onClick.AddListener(truck.OnClickEvent);
        // While the center is locked the truck is built but inactive, so Attach gets an object in
        // both cases.
        go.SetActive(StationCenter.Instance.UnLock);
        return truck;
    }
}
