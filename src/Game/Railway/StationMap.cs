using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.Engine.Spatial;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Railways;

/// <summary>The order center's building on the map: its locked and open looks, its cells, its tap and its arrow.</summary>
public sealed class StationBuilding : Component
{
    public GameObject? building;
    public GameObject? lockBuilding;
    public GameObject? arrowHint;
    public IsometricObject? isoObj;
    public Zone? zone;
    private float _arrowY;
    private Tween? _arrowTween;

    protected override void Awake()
    {
        isoObj ??= GetComponent<IsometricObject>();
        if (arrowHint != null) _arrowY = arrowHint.Transform.LocalPosition.Y;
    }

    public void Decorate(bool unlock)
    {
        building?.SetActive(unlock);
        lockBuilding?.SetActive(!unlock);
    }

    public void UpdateZone()
    {
        if (isoObj == null) return;
        var (x, y) = Utils.RoundToInt(isoObj.positionXY);
        var (w, h) = Utils.RoundToInt(isoObj.sizeXY);
        var rect = new RectInt(x, y, w, h);
        if (zone == null) zone = new Zone(rect, GameObject);
        else zone.Rect = rect;
        SceneMgr.Instance.UpdateZone(zone);
    }

    public void OnClick() => StationCenter.Instance.OnClick();

    public void ShowArrow()
    {
        if (arrowHint == null || arrowHint.ActiveSelf) return;
        arrowHint.SetActive(true);
        _arrowTween?.Kill();
        var t = arrowHint.Transform;
        t.LocalPosition = t.LocalPosition with { Y = _arrowY };
        _arrowTween = t.TweenLocalMoveY(_arrowY - 1, 0.5f).SetEase(Ease.Flash).SetLoops(10_000_000, LoopType.Yoyo).SetLink(arrowHint);
    }

    public void HideArrow()
    {
        if (arrowHint == null || !arrowHint.ActiveSelf) return;
        _arrowTween?.Kill();
        _arrowTween = null;
        arrowHint.SetActive(false);
    }
}

/// <summary>
/// The delivery truck beside the order center. Its run follows the delivery's own start on the game clock,
/// so it pauses with the game and always stays in step with its order: two seconds of loading, the drive
/// down the main road and off the map, a wait, and the drive back with the reward on board. A run shorter
/// than both drives takes them faster.
/// </summary>
public sealed class StationTruck : Component
{
    public float arriveTime, returnTime, truckSpeed = 4;
    public float loadingTime = 2;
    public Sprite? goodSprite, rewardSprite;
    public Sprite?[] giftBoxSprite = Array.Empty<Sprite?>();
    public Vector3 startPosition, arrivePosition, endPosition;
    public IsometricObject? targetIsoObj;
    public GameObject? truckLeave, truckBack;
    public Transform?[] trackRoots = Array.Empty<Transform?>();
    public Transform? trackGiftBoxRoot;
    public int giftBoxKind;
    public bool truckReturn;
    public bool isLoad;
    public float timer;

    private bool _rewardShown;

    public bool IsDelivery => StationCenter.Instance.IsDelivering && Elapsed >= loadingTime;

    private static double Elapsed => (TimerMgr.Instance.Now() - StationCenter.Instance.orderStartTime).TotalSeconds;

    protected override void Awake()
    {
        targetIsoObj ??= GetComponent<IsometricObject>();
    }

    protected override void Start()
    {
        GameObject.SetActive(StationCenter.Instance.UnLock);
        Place(startPosition);
    }

    public void Init(float durationTime, float speed, bool haveGood, int kind)
    {
        giftBoxKind = kind;
        truckSpeed = speed > 0 ? speed : 4;
        arriveTime = MathF.Abs(arrivePosition.Y - startPosition.Y) / truckSpeed;
        returnTime = MathF.Abs(endPosition.Y - startPosition.Y) / truckSpeed;
        InitTruck(haveGood);
    }

    public void InitTruck(bool haveGood)
    {
        if (haveGood) ShowReward();
        else UnloadGood();
    }

    public void UnLockStation() => GameObject.SetActive(StationCenter.Instance.UnLock);

    public void StartDelivery()
    {
        GameObject.SetActive(true);
        SetLook(back: false);
        HideCargo();
        _rewardShown = false;
        truckReturn = false;
        Place(startPosition);
    }

    public void UnloadGood()
    {
        HideCargo();
        _rewardShown = false;
    }

    private void HideCargo()
    {
        foreach (var root in trackRoots)
            if (root != null)
                foreach (var child in root.Children) child.GameObject.SetActive(false);
        trackGiftBoxRoot?.GameObject.SetActive(false);
    }

    private void ShowReward()
    {
        _rewardShown = true;
        if (giftBoxKind != 0 && trackGiftBoxRoot != null && trackGiftBoxRoot.Children.Count > 0)
        {
            foreach (var root in trackRoots)
                if (root != null)
                    foreach (var child in root.Children) child.GameObject.SetActive(false);
            var sr = trackGiftBoxRoot.Children[0].GameObject.GetComponent<SpriteRenderer>();
            if (sr != null && giftBoxKind - 1 < giftBoxSprite.Length) sr.Sprite = giftBoxSprite[giftBoxKind - 1];
            trackGiftBoxRoot.GameObject.SetActive(true);
            return;
        }
        foreach (var root in trackRoots)
            if (root != null)
                foreach (var child in root.Children)
                {
                    var sr = child.GameObject.GetComponent<SpriteRenderer>();
                    if (sr != null) sr.Sprite = rewardSprite;
                    child.LocalPosition = child.LocalPosition with { Y = 0 };
                    child.GameObject.SetActive(true);
                }
        trackGiftBoxRoot?.GameObject.SetActive(false);
    }

    private void SetLook(bool back)
    {
        truckLeave?.SetActive(!back);
        truckBack?.SetActive(back);
    }

    private void Place(Vector3 iso)
    {
        if (targetIsoObj != null) targetIsoObj.position = iso;
    }

    protected override void Update()
    {
        var center = StationCenter.Instance;
        var copy = center.curDeliveringOrder;
        if (copy == null || !copy.IsDelivering())
        {
            isLoad = false;
            timer = 0;
            if (truckReturn || (copy != null && copy.CanGetReward() && !_rewardShown))
            {
                // The run is over: the truck stands at the station with the reward on board.
                truckReturn = false;
                SetLook(back: false);
                Place(startPosition);
                if (copy != null && copy.CanGetReward()) ShowReward();
            }
            return;
        }
        var elapsed = (float)Elapsed;
        if (elapsed < loadingTime)
        {
            isLoad = true;
            DropGoods(elapsed);
            Place(startPosition);
            return;
        }
        isLoad = false;
        timer = elapsed - loadingTime;
        var drive = Math.Max(0.001f, center.deliveryTime - loadingTime);
        var scale = arriveTime + returnTime > drive ? drive / (arriveTime + returnTime) : 1f;
        var outTime = arriveTime * scale;
        var backTime = returnTime * scale;
        if (timer < drive - backTime)
        {
            var k = outTime <= 0 ? 1 : Math.Min(1, timer / outTime);
            SetLook(back: false);
            Place(Vector3.Lerp(startPosition, arrivePosition, k));
            return;
        }
        if (!truckReturn)
        {
            truckReturn = true;
            ShowReward();
        }
        SetLook(back: true);
        var r = backTime <= 0 ? 1 : Math.Min(1, (timer - (drive - backTime)) / backTime);
        Place(Vector3.Lerp(endPosition, startPosition, r));
    }

    /// <summary>The goods fall onto the bed one after another while the truck loads.</summary>
    private void DropGoods(float elapsed)
    {
        var n = 0;
        foreach (var root in trackRoots)
        {
            if (root == null) continue;
            foreach (var child in root.Children)
            {
                var start = n++ * 0.2f;
                if (elapsed < start) { child.GameObject.SetActive(false); continue; }
                var sr = child.GameObject.GetComponent<SpriteRenderer>();
                if (sr != null) sr.Sprite = goodSprite;
                child.LocalPosition = child.LocalPosition with { Y = MathF.Max(0, 2 - 4 * (elapsed - start)) };
                child.GameObject.SetActive(true);
            }
        }
    }

    public void OnClickEvent()
    {
        var center = StationCenter.Instance;
        if (!center.UnLock || IsDelivery || isLoad) return;
        if (center.CanGetAward)
        {
            if (!InputMgr.Instance.CheckClick()) return;
            center.GetDeliveryOrderReward();
        }
        else center.OnClick();
    }

    public Vector2 ScreenPos()
    {
        var cam = Camera.Main;
        if (cam == null) return Vector2.Zero;
        var p = cam.WorldToScreen(new Vector2(Transform.Position.X, Transform.Position.Y + 0.8f));
        return p;
    }
}

/// <summary>
/// Lays the order center east of the main road, across from the supermarket, with its truck parked on the
/// road beside it. The truck leaves down the road toward the map's lower edge and comes back the same way.
/// </summary>
public static class StationMap
{
    public static readonly Vector2 BuildingCell = new(-31, -55);
    public static readonly Vector3 TruckStand = new(MapBuilder.Layout.RoadX, -54, 0);
    public static readonly Vector3 TruckFar = new(MapBuilder.Layout.RoadX, -126, 0);

    public static GameObject? Build()
    {
        if (!IsometricWorld.HasInstance()) return null;
        var w = IsometricWorld.Instance;
        var go = new GameObject("StationCenter") { Layer = Layers.Trigger };
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(3, 3, 2);
        iso.position = new Vector3(BuildingCell, 0);
        var mid = w.IsoToScreen(new Vector3(1.5f, 1.5f, 0)) - w.IsoToScreen(Vector3.Zero);
        var b = go.AddComponent<StationBuilding>();
        b.isoObj = iso;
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
        asr.Sprite = GUIMgr.HasInstance() ? GUIMgr.Instance.moveArrowSE : null;
        arrow.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        arrow.Transform.LocalRotation = -63.4f;
        arrow.SetActive(false);
        b.arrowHint = arrow;
        b.UpdateZone();

        var truck = BuildTruck(w);
        var center = StationCenter.Instance;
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
        truck.endPosition = TruckFar;
        truck.truckLeave = RailwayMap.Sprite("Leave", go.Transform, RailwayMap.VehicleFolder + "truck_leave", mid).GameObject;
        truck.truckBack = RailwayMap.Sprite("Back", go.Transform, RailwayMap.VehicleFolder + "truck_back", mid).GameObject;
        truck.truckBack.SetActive(false);
        truck.goodSprite = Content.LoadSprite(RailwayMap.VehicleFolder + "truck_crate");
        truck.rewardSprite = Content.LoadSprite(RailwayMap.VehicleFolder + "truck_reward");
        truck.giftBoxSprite = Enumerable.Range(1, 3).Select(q => Content.LoadSprite(RailwayMap.VehicleFolder + "truck_giftbox_" + q)).ToArray();
        // Crates stand on the bed behind the cab: one group of three along the truck.
        var bed = new GameObject("Cargo");
        bed.Transform.SetParent(go.Transform, false);
        bed.Transform.LocalPosition = new Vector3(0, 0, -0.001f);
        for (var i = 0; i < 3; i++)
        {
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
        go.SetActive(StationCenter.Instance.UnLock);
        return truck;
    }
}
