/*
 * Moves and dresses the delivery truck by working out, on each update, where it should be from the
 * time since the delivery's start. Init sets the drive times and first cargo, StartDelivery resets
 * the truck for a run, and Update then picks the phase: loading, driving out and waiting, driving
 * back, or standing at the station. Because position comes from elapsed time and not from summed
 * steps, skipped frames cause no drift. The truckReturn and _rewardShown flags keep the reward
 * from being loaded again on every update.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Spatial;
using Zorvat.Core;
using Zorvat.World;

namespace Zorvat.Railways;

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

    /// <summary>
    /// Set by ShowReward and cleared by StartDelivery and UnloadGood; while it is set, a finished
    /// order waiting at the station doesn't dress the truck again each frame.
    /// </summary>
    private bool _rewardShown;

    /// <summary>
    /// False during loading although the order is already under way; isLoad covers that span, which
    /// is why OnClickEvent tests both.
    /// </summary>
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

    /// <summary>
    /// The positions must be set beforehand, since both drive times come from them. Only the Y
    /// distance counts: from Y 0 to Y 20 at speed 4 gives 5 seconds. A speed of zero or less
    /// becomes 4, which keeps the divisions valid. The kind is stored before InitTruck because
    /// ShowReward reads it.
    /// </summary>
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

    /// <summary>
    /// Copies the center's unlock flag and doesn't change it, so call it after that flag has
    /// changed.
    /// </summary>
    public void UnLockStation() => GameObject.SetActive(StationCenter.Instance.UnLock);

    /// <summary>
    /// Clearing truckReturn matters here: left over from an earlier run, it would keep the reward
    /// from being loaded on the next drive back.
    /// </summary>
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
        // Hides the cargo pieces and leaves their roots active, so that showing a piece later only
        // takes activating the piece itself.
        foreach (var root in trackRoots)
            if (root != null)
                foreach (var child in root.Children) child.GameObject.SetActive(false);
        trackGiftBoxRoot?.GameObject.SetActive(false);
    }

    private void ShowReward()
    {
        _rewardShown = true;
        // Kinds count from 1 and 0 means no gift box, so kind 2 takes giftBoxSprite[1]. A kind
        // past the end of the array keeps the box's present sprite. Without a box object to show,
        // the reward appears as loose cargo instead.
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
                    // DropGoods may have left a piece in mid-fall when loading ended, so its
                    // height is put back to the bed.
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
            // Runs once when a run ends, and also when a finished order is found with no drive
            // seen, as after loading a game. The order may be gone by then, hence the second check
            // before showing the reward.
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
        // The floor keeps the drive above zero when the delivery is no longer than the loading, so
        // the scale stays positive.
        var drive = Math.Max(0.001f, center.deliveryTime - loadingTime);
        // With drives of 5 seconds each and a drive span of 6, the scale is 0.6 and both take 3
        // seconds, with no wait. With a span of 58 the scale is 1, and the truck waits from second
        // 5 to second 53.
        var scale = arriveTime + returnTime > drive ? drive / (arriveTime + returnTime) : 1f;
        var outTime = arriveTime * scale;
        var backTime = returnTime * scale;
        if (timer < drive - backTime)
        {
            // Capping at 1 makes the wait: once the drive out is over, the truck stays at
            // arrivePosition until the way back begins. A zero drive time goes straight there
            // without dividing.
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
        // The way back is timed from the end of the run, so the truck reaches startPosition just
        // as the delivery time is up. It sets out from endPosition, not from where it waited.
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
                // The count runs on across all roots, so pieces start 0.2 seconds apart whichever
                // root holds them. Each falls from height 2 at 4 per second and lands after half a
                // second: the fourth starts at 0.6, is at height 1 at 0.85 and lands at 1.1.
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
        // Clicks do nothing while the station is locked or the truck is loading or away. Otherwise
        // a waiting reward is collected, and with none the click goes to the center.
        if (!center.UnLock || IsDelivery || isLoad) return;
        if (center.CanGetAward)
        {
            if (!InputMgr.Instance.CheckClick()) return;
            center.GetDeliveryOrderReward();
        }
        else center.OnClick();
    }

    /// <summary>
    /// Gives the screen point 0.8 above the truck's origin in world units, or zero when there is no
    /// main camera.
    /// </summary>
    public Vector2 ScreenPos()
    {
        var cam = Camera.Main;
        if (cam == null) return Vector2.Zero;
        var p = cam.WorldToScreen(new Vector2(Transform.Position.X, Transform.Position.Y + 0.8f));
        return p;
    }
}
