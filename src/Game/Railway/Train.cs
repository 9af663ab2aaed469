using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Railways;

/// <summary>The world train's phase: at the station asking for goods, at the station with rewards, away on a trip.</summary>
public enum TrainState { WAIT = 0, REWARD = 1, FAR = 2 }

/// <summary>
/// The freight train of one rail line: its carriages, its phases on the game clock (leaving, the trip, the
/// return and the U-turn), the rewards a trip brings, what its carriage objects show, and its movement
/// along the track between the hide, turn, ready and far points. The points are iso cells on the track;
/// <see cref="outDir"/> is the way a leaving train runs.
/// </summary>
public sealed class Train : Component
{
    public const float LeaveSeconds = 10, ReturnSeconds = 10, UTurnSeconds = 4;
    public const float RefreshInterval = 0.5f;

    /// <summary>Carriage objects by position along the train, with a cover, a reward icon and a tick each.</summary>
    public GameObject?[] carriages = Array.Empty<GameObject?>();
    public GameObject?[] covers = Array.Empty<GameObject?>();
    public GameObject?[] goods = Array.Empty<GameObject?>();
    public GameObject?[] rights = Array.Empty<GameObject?>();

    /// <summary>Iso offset of each carriage position from the train's origin, along <see cref="outDir"/>.</summary>
    public float[] positionOffsets = Array.Empty<float>();
    public float backOffset, awayOffset;

    public GameObject? locomativeBack;
    public GameObject? locomativeAway;

    public Vector3 hidePos, turnPos, readyPos, farPos;
    public Vector2 outDir = new(1, 0);

    /// <summary>Iso cells per second.</summary>
    public float speed = 10;

    public string dest = "";
    public int minues;
    public int line;
    public TrainState state1 = TrainState.WAIT;
    public TrainState state2 = TrainState.WAIT;
    public bool running;
    public DateTime lastStateTime = DateTime.MinValue;
    public readonly List<CarriageData> carriageData = new();
    public double refreshTime = -1;
    public bool locked = true;

    /// <summary>The train's line index in the railway.</summary>
    public int index;

    public enum Move { None, GoAway, GoBack, UTurn, GoToReady }

    /// <summary>The movement running now; starting one stops the others.</summary>
    public Move moving;

    private IsometricObject? _iso;
    private Vector3 _pos;
    private bool _facingAway = true;

    public IsometricObject? isoObj => _iso.Alive() ? _iso : _iso = GetComponent<IsometricObject>();

    /// <summary>The train's iso position (its origin cell on the track).</summary>
    public Vector3 Position
    {
        get => _pos;
        set
        {
            _pos = value;
            if (isoObj != null) isoObj.position = value;
        }
    }

    private static DateTime Now => TimerMgr.Instance.Now();
    private static RailwayMgr Mgr => RailwayMgr.Instance;

    protected override void Awake()
    {
        if (isoObj != null) _pos = isoObj.position;
    }

    // ---- Phase commands ----

    public void Unlock()
    {
        locked = false;
        GameObject.SetActive(true);
    }

    public void Lock() => GameObject.SetActive(false);

    public void First()
    {
        SetToUTurnPos();
        Refresh();
        moving = Move.GoToReady;
    }

    public void GoAway()
    {
        state2 = TrainState.FAR;
        SetAwayStatus();
        Refresh();
        moving = Move.GoAway;
    }

    public void ComeBackFromFar()
    {
        moving = Move.None;
        GetRewards();
        SetToFarPos();
        GoBack();
    }

    public void GoBack()
    {
        state2 = TrainState.REWARD;
        SetBackStatus();
        Refresh();
        moving = Move.GoBack;
    }

    /// <summary>Ends the trip at once: the rewards are drawn and the train stands at the station with them.</summary>
    public void ComeBack()
    {
        moving = Move.None;
        GetRewards();
        SetToRewardPos();
        Refresh();
    }

    public void Prepare()
    {
        moving = Move.None;
        GetGoods();
        UTurn();
    }

    public void UTurn()
    {
        state2 = TrainState.WAIT;
        SetBackStatus();
        Refresh();
        moving = Move.UTurn;
    }

    // ---- Placements ----

    public void SetToReadyPos() => Place(readyPos, TrainState.WAIT, away: true);
    public void SetToRewardPos() => Place(readyPos, TrainState.REWARD, away: false);
    public void SetToFarPos() => Place(farPos, TrainState.FAR, away: false);
    public void SetToUTurnPos() => Place(turnPos, TrainState.WAIT, away: true);

    private void Place(Vector3 point, TrainState state, bool away)
    {
        if (away) SetAwayStatus();
        else SetBackStatus();
        Position = new Vector3(point.X, point.Y, _pos.Z);
        state1 = state2 = state;
        running = false;
        moving = Move.None;
    }

    public void SetAwayStatus()
    {
        _facingAway = true;
        locomativeAway?.SetActive(true);
        locomativeBack?.SetActive(false);
    }

    public void SetBackStatus()
    {
        _facingAway = false;
        locomativeAway?.SetActive(false);
        locomativeBack?.SetActive(true);
    }

    /// <summary>The train faces out (its away locomotive leads), even while that locomotive is still out of sight.</summary>
    public bool FacingAway => _facingAway;

    // ---- Carriage contents ----

    public void GetGoods()
    {
        var n = Mgr.Rng.Next(3, 6);
        carriageData.Clear();
        for (var i = 0; i < n; i++)
        {
            var g = Mgr.GetOneGoods();
            if (g == null) continue;
            carriageData.Add(new CarriageData { id = g.Value.id, count = g.Value.count });
        }
        Refresh();
    }

    public void GetDefaultGoods()
    {
        carriageData.Clear();
        foreach (var id in RailwayMgr.DefaultGoods) carriageData.Add(new CarriageData { id = id, count = RailwayMgr.DefaultGoodsCount });
    }

    public void GetRewards()
    {
        var n = carriageData.Count;
        carriageData.Clear();
        foreach (var id in Mgr.GetRewardIDs(n)) carriageData.Add(new CarriageData { id = id, count = GetRewardNum(id), full = true });
        Refresh();
    }

    public int GetRewardNum(int id) => Mgr.GetRewardNum(id);

    // ---- Timing ----

    public float GetCurStateDuration(TrainState from, TrainState to) => (from, to) switch
    {
        (TrainState.WAIT, TrainState.FAR) => LeaveSeconds,
        (TrainState.FAR, TrainState.REWARD) => ReturnSeconds,
        (TrainState.REWARD, TrainState.WAIT) => UTurnSeconds,
        (TrainState.FAR, TrainState.FAR) => minues * 60f,
        _ => 0,
    };

    /// <summary>When the trip ends on the game clock: the leaving's end plus the trip's minutes.</summary>
    public DateTime TripEndTime()
    {
        var trip = TimeSpan.FromSeconds(minues * 60.0);
        if (state2 != TrainState.FAR) return Now;
        if (state1 == TrainState.FAR) return lastStateTime + trip;
        var leaveStart = running ? lastStateTime : Now;
        return leaveStart + TimeSpan.FromSeconds(LeaveSeconds) + trip;
    }

    /// <summary>Seconds left of the trip on the game clock, never below 0.</summary>
    public double TripSecondsLeft() => Math.Max(0, (TripEndTime() - Now).TotalSeconds);

    protected override void Update()
    {
        var now = Now;
        if (state1 != state2)
        {
            if (!running)
            {
                lastStateTime = now;
                running = true;
                SaveMgr.Instance.AutoSave(false);
            }
            else if ((now - lastStateTime).TotalSeconds >= GetCurStateDuration(state1, state2))
            {
                lastStateTime = now;
                running = false;
                state1 = state2;
                SaveMgr.Instance.AutoSave(false);
            }
        }
        else if (state1 == TrainState.FAR && (now - lastStateTime).TotalSeconds >= minues * 60.0)
        {
            state2 = TrainState.REWARD;
            ComeBackFromFar();
        }

        if (state1 != TrainState.FAR && Time.TimeSinceStart - refreshTime >= RefreshInterval)
        {
            Refresh();
            refreshTime = Time.TimeSinceStart;
        }
        StepMove(Time.DeltaTime);
    }

    // ---- What the carriages show ----

    public void Refresh()
    {
        HideAll(carriages);
        HideAll(rights);
        HideAll(goods);
        HideAll(covers);
        var away = FacingAway;
        var positions = carriages.Length;
        var wh = Warehouse.HasInstance() ? Warehouse.Instance : null;
        for (var k = 0; k < carriageData.Count && k < positions; k++)
        {
            var c = carriageData[k];
            var p = away ? positions - 1 - k : k;
            // A carriage beyond the hide point stays out of sight until it comes back before it.
            if (IsPastHide(PartAt(p))) continue;
            carriages[p]?.SetActive(true);
            if (state1 == TrainState.WAIT)
            {
                if (c.full) Show(covers, p);
                else if (wh != null && wh.Has(c.id, c.count)) Show(rights, p);
            }
            if (state2 == TrainState.REWARD)
            {
                var icon = Show(goods, p);
                var row = ConfigMgr.Instance.consumptions.mDataMap.ById(c.id);
                var sr = icon?.GetComponent<SpriteRenderer>();
                if (sr != null && row?.icon != null) sr.Sprite = Content.LoadSprite(GUIMgr.Instance.ProductIconsDir + "/" + row.icon);
            }
        }
    }

    private static void HideAll(GameObject?[] parts)
    {
        foreach (var p in parts) p?.SetActive(false);
    }

    private static GameObject? Show(GameObject?[] parts, int i)
    {
        if (i < 0 || i >= parts.Length || parts[i] == null) return null;
        parts[i]!.SetActive(true);
        return parts[i];
    }

    // ---- Movement ----

    /// <summary>Distance along <see cref="outDir"/> of a point from the train's origin track position.</summary>
    private float Along(Vector3 p) => p.X * outDir.X + p.Y * outDir.Y;

    private float PartAt(int position) => position >= 0 && position < positionOffsets.Length ? positionOffsets[position] : 0;

    /// <summary>The part at this offset lies beyond the hide point, on the turn point's side.</summary>
    public bool IsPastHide(float offset) => Along(_pos) + offset < Along(hidePos);

    private bool OutBeyond(Vector3 point) => Along(_pos) > Along(point);

    private bool InBeyond(Vector3 point) => Along(_pos) < Along(point);

    public void StepMove(float dt)
    {
        if (moving == Move.None || dt <= 0) return;
        var dir = moving is Move.GoAway or Move.GoToReady ? outDir : -outDir;
        Position = _pos + new Vector3(dir * speed * dt, 0);
        switch (moving)
        {
            case Move.GoAway:
                if (OutBeyond(farPos)) moving = Move.None;
                break;
            case Move.GoBack:
                if (InBeyond(readyPos) && !FacingAway) moving = Move.None;
                break;
            case Move.UTurn:
                if (locomativeBack != null && locomativeBack.ActiveSelf && IsPastHide(backOffset)) locomativeBack.SetActive(false);
                for (var p = 0; p < carriages.Length; p++)
                    if (carriages[p] is { ActiveSelf: true } c && IsPastHide(PartAt(p))) c.SetActive(false);
                if (InBeyond(turnPos))
                {
                    // Reversed out of sight: drive back in to the station facing away.
                    locomativeBack?.SetActive(false);
                    _facingAway = true;
                    moving = Move.GoToReady;
                }
                break;
            case Move.GoToReady:
                if (locomativeAway != null && !locomativeAway.ActiveSelf && !IsPastHide(awayOffset)) locomativeAway.SetActive(true);
                for (var j = 0; j < carriageData.Count && j < carriages.Length; j++)
                {
                    var p = carriages.Length - 1 - j;
                    if (carriages[p] is { ActiveSelf: false } c && !IsPastHide(PartAt(p))) c.SetActive(true);
                }
                if (OutBeyond(readyPos)) moving = Move.None;
                break;
        }
    }
}
