/*
 * Drives the railway screen: the panel fills one row per rail line from the trains held by
 * RailwayMgr, and each row then follows its own train. Opening the panel releases a row's old
 * cells, sets its state, then spawns carriage cells from a pool. While a trip runs, the row polls
 * the train each frame, refreshes the countdown and recall price, and slides the strip back in
 * once the train reports REWARD. Row animations mirror the train's state, which stays the
 * authority. The panel also owns the freight popup that the rows' cells share, and closes it on
 * clicks elsewhere.
 */
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Input;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Railways;

/// <summary>
/// The railway panel: one row per rail line with its train's carriages, the countdown of a train away and
/// its recall for bills, the lock text of a closed line, and the freight popup of a waiting carriage.
/// </summary>
public sealed class RailWayPanel : Component, IPanel
{
    public Button? closeButton;
    public readonly List<RailLineItem> railLineItems = new();
    public FreightPop? freightPop;
    /// <summary>
    /// True from a left press until the matching release, so the popup reacts to a finished click
    /// and not to the press alone.
    /// </summary>
    public bool isClick;

    private readonly List<RaycastResult> _hits = new();

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(() => GUIMgr.Instance.ClosePanel(this));
        freightPop?.Hide();
    }

    /// <summary>
    /// Modal mode set here lasts until Close clears it; Hide and Show only toggle the object. Rows
    /// beyond both the trains and the unlock levels are switched off: with 1 train and 3 levels,
    /// rows 0 to 2 show and the last two carry lock text.
    /// </summary>
    public void Init()
    {
        GUIMgr.Instance.SetModal(true);
        freightPop?.Hide();
        var levels = RailwayMgr.UnlockLevels();
        var trains = RailwayMgr.Instance.trains;
        for (var i = 0; i < railLineItems.Count; i++)
        {
            var row = railLineItems[i];
            row.GameObject.SetActive(i < Math.Max(trains.Count, levels.Count));
            // Set before anything else reads it: the row finds its train through this index, and
            // the lock text prints it plus one.
            row.trainIndex = i;
            row.ReleaseAllCarriage();
            if (i >= trains.Count || trains[i].locked)
            {
                row.Init(RailLineItem.TrainState.Lock, 0, PopFreight, freightPop);
                row.SetLockText(i < levels.Count ? levels[i] : 0);
                continue;
            }
            var train = trains[i];
            var state = RailLineItem.FromTrain(train);
            // Must precede InitCarriages, because each cell is given the tap callback and popup
            // that the row stores here.
            row.Init(state, train.carriageData.Count, PopFreight, freightPop);
            if (state == RailLineItem.TrainState.OnTheWay) row.SetCDSignProperty(train.dest);
            row.InitCarriages(train, keepFilled: true);
        }
        GameObject.SendMessage("JustDoIt");
    }

    public void Init(object obj) { }

    public void Close()
    {
        freightPop?.Hide();
        // Cells are children of the panel, so they go back to the pool before the panel object is
        // destroyed; otherwise they would be destroyed with it. This also kills the strip
        // animations.
        foreach (var row in railLineItems) row.ReleaseAllCarriage();
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    /// <summary>The waiting cells' tap: shows the popup by the cell, or hides it when it shows for this cell.</summary>
    public void PopFreight(int id, int amount, CarriageItem cell, Action confirm)
    {
        var pop = freightPop;
        if (pop == null) return;
        if (pop.IsShowing && ReferenceEquals(pop.relatedCarriage, cell))
        {
            pop.Hide();
            return;
        }
        pop.relatedCarriage = cell;
        pop.GameObject.SetActive(true);
        var rt = (RectTransform)pop.Transform;
        rt.Position = cell.Transform.Position;
        // The popup first lands exactly on the cell, then shifts by (35, -25) in its parent's
        // units, so the offset does not depend on where the cell is.
        rt.AnchoredPosition += new Vector2(35, -25);
        pop.Init(id, amount, confirm);
        // Starts from nothing and grows to full size in 0.2 seconds; the tween is linked to the
        // popup object.
        rt.LocalScale = Vector3.Zero;
        rt.TweenScale(1f, 0.2f).SetLink(pop.GameObject);
    }

    /// <summary>
    /// Hides the freight popup when a click ends outside it. Cells are exempt because their own tap
    /// goes to PopFreight, which toggles or moves the popup: hiding it here first would make a
    /// second tap on the same cell open it again. Nothing closes this way while a tutorial step
    /// runs.
    /// </summary>
    protected override void Update()
    {
        if (InputState.GetMouseButtonDown(0)) isClick = true;
        if (!isClick || !InputState.GetMouseButtonUp(0)) return;
        // Cleared before the popup checks, so a click made while no popup shows is not carried
        // over to a later release.
        isClick = false;
        var pop = freightPop;
        if (pop == null || !pop.IsShowing || TutorialState.Working) return;
        var es = EventSystem.Current;
        if (es == null) return;
        es.RaycastAll(InputState.MousePosition, _hits);
        foreach (var hit in _hits)
        {
            var go = hit.GameObject;
            if (go == null) continue;
            if (go.GetComponentInParent<CarriageItem>() != null) return;
            if (go == pop.GameObject || go.Transform.IsChildOf(pop.Transform)) return;
        }
        pop.Hide();
    }

    // ---- Template ----

    public static void Register() => GuiTemplates.SetBuilder("railwayPanelTemplate", RailwayUi.BuildPanel);
}

/// <summary>One rail line's row: the strip of locomotive and carriage cells, the away group or the lock text.</summary>
public sealed class RailLineItem : Component
{
    public enum TrainState { None = -1, Prepare = 0, OnTheWay = 1, Back = 2, Lock = 3 }

    public const string LockText = "第{0}列火车需要到{1}级解锁！";
    public const string PayMessage = "是否消耗绿钞";
    public const float StripScale = 0.7f;
    /// <summary>
    /// Leave and return are one slide each; DepotSeconds is used twice, for running out and for
    /// running back in, so a depot turn takes 9 seconds.
    /// </summary>
    public const float LeaveSeconds = 3f, ReturnSeconds = 3f, DepotSeconds = 4.5f;

    public TrainState trainState = TrainState.None;
    public int trainIndex;
    public Template? carriageItemTemplate;
    /// <summary>
    /// The moving strip: carriage cells are spawned as its children, so sliding, mirroring or
    /// hiding it does the same to them.
    /// </summary>
    public RectTransform? trainEngine;
    public GameObject? CDSign;
    public Text? destinationText;
    public Text? countDownText;
    public Text? expendCDText;
    public Button? recallButton;
    public GameObject? lockObj;
    public Text? lockLabel;
    public readonly List<CarriageItem> carriages = new();
    public Action<int, int, CarriageItem, Action>? carriageClickEvent;
    public int carriageNum;
    public FreightPop? freightPop;

    /// <summary>The row's running strip animations; killed when the panel closes.</summary>
    public readonly List<Tween> sequence = new();

    /// <summary>
    /// The open recall question, if any. Either answer clears it, and the check for an active
    /// object covers a dialog that went away without an answer.
    /// </summary>
    private MessageDialog? _recallDialog;

    private static string L(string key) => LanguageMgr.Instance.GetLocalText(key);

    private Train? Train => trainIndex >= 0 && trainIndex < RailwayMgr.Instance.trains.Count ? RailwayMgr.Instance.trains[trainIndex] : null;

    /// <summary>
    /// Locked wins over the trip state. Any state2 other than WAIT and REWARD counts as on the way.
    /// The qualified names are needed because the nested TrainState hides the train's own enum.
    /// </summary>
    public static TrainState FromTrain(Train t) => t.locked ? TrainState.Lock : t.state2 switch
    {
        Railways.TrainState.WAIT => TrainState.Prepare,
        Railways.TrainState.REWARD => TrainState.Back,
        _ => TrainState.OnTheWay,
    };

    protected override void Awake()
    {
        recallButton?.OnClick.AddListener(OnRecallButtonClick);
    }

    public void Init(TrainState state, int count, Action<int, int, CarriageItem, Action>? tap, FreightPop? pop)
    {
        SetTrainState(state);
        carriageClickEvent = tap;
        carriageNum = count;
        freightPop = pop;
        SetPosition(count, true);
    }

    /// <summary>
    /// Switches the row between strip, away group and lock group. None is only recorded and leaves
    /// the visuals as they are. The strip is drawn as is while preparing and mirrored through a
    /// negative x scale otherwise; a locked row keeps its last scale, since the strip is hidden.
    /// </summary>
    public void SetTrainState(TrainState state)
    {
        trainState = state;
        if (state == TrainState.None) return;
        if (trainEngine != null && state != TrainState.Lock)
            trainEngine.LocalScale = new Vector3(state == TrainState.Prepare ? StripScale : -StripScale, StripScale, StripScale);
        trainEngine?.GameObject.SetActive(state is TrainState.Prepare or TrainState.Back);
        CDSign?.SetActive(state == TrainState.OnTheWay);
        lockObj?.SetActive(state == TrainState.Lock);
    }

    /// <summary>The strip's offset for a train of <paramref name="count"/> carriages, negated while it waits.</summary>
    public float SetPosition(int count, bool isSet)
    {
        // Only 3, 4 and 5 carriages have an offset; other counts give 0. Four carriages give 180
        // in the Back state and -180 in Prepare, so trainState has to be right before this runs.
        float x = count switch { 5 => 220, 4 => 180, 3 => 135, _ => 0 };
        if (trainState == TrainState.Prepare) x = -x;
        if (isSet && trainEngine != null) trainEngine.AnchoredPosition = new Vector2(x, 0);
        return x;
    }

    /// <summary>
    /// Swaps cells without killing tweens, since it runs while a return slide is playing or from
    /// inside a slide's completion.
    /// </summary>
    public void ResetTrain(int count, bool isSetPos)
    {
        ReleaseAllCarriage(killTweens: false);
        carriageNum = count;
        if (isSetPos) SetPosition(count, true);
    }

    public void ReleaseAllCarriage() => ReleaseAllCarriage(killTweens: true);

    private void ReleaseAllCarriage(bool killTweens)
    {
        if (killTweens)
        {
            foreach (var t in sequence) t.Kill();
            sequence.Clear();
        }
        foreach (var c in carriages)
            if (c.Alive()) PoolMgr.ReleaseObject(c.GameObject);
        carriages.Clear();
    }

    public void InitCarriage(int id, int count, bool filled, int index)
    {
        if (trainEngine == null) return;
        var cell = GenerateCarriage(trainEngine, index, id, count, filled);
        if (cell != null) carriages.Add(cell);
    }

    /// <summary>One cell per carriage of the train, in order; a train just back in the depot shows them all empty.</summary>
    public void InitCarriages(Train train, bool keepFilled)
    {
        for (var k = 0; k < train.carriageData.Count; k++)
        {
            var c = train.carriageData[k];
            InitCarriage(c.id, c.count, keepFilled && c.full, k);
        }
    }

    public CarriageItem? GenerateCarriage(RectTransform parent, int index, int id, int count, bool filled)
    {
        if (carriageItemTemplate == null) return null;
        var go = PoolMgr.SpawnObject(carriageItemTemplate, parent);
        go.Transform.LocalScale = Vector3.One;
        go.Name = GameObject.Name + "_carriage_" + index.ToString(CultureInfo.InvariantCulture);
        var rt = (RectTransform)go.Transform;
        // Cells stand 125 apart starting at 115, so index 2 lands at 365.
        rt.AnchoredPosition = new Vector2(index * 125 + 115, 0);
        var cell = go.GetComponent<CarriageItem>();
        if (cell == null) return null;
        cell.index = index;
        cell.SetRelatedRailLine(this);
        if (freightPop != null) cell.SetFreightPop(freightPop);
        cell.Init(filled, id, count);
        cell.SetCarriageClickCallBack(carriageClickEvent);
        return cell;
    }

    public void SetCDSignProperty(string destination)
    {
        if (destinationText != null) destinationText.Value = L(destination);
        RefreshCountdown();
    }

    public void SetLockText(int level)
    {
        if (lockLabel == null) return;
        lockLabel.Value = string.Format(CultureInfo.InvariantCulture, L(LockText), trainIndex + 1, level);
    }

    /// <summary>The last carriage is filled: the strip runs off and the row shows the trip.</summary>
    public void StartOff(string destination, int minutes)
    {
        if (trainState != TrainState.Prepare || trainEngine == null) return;
        // The state stays Prepare until the slide ends, so Update leaves the row alone for those 3
        // seconds and the countdown appears only afterwards.
        Track(trainEngine.TweenAnchorPos(new Vector2(-1000, 0), LeaveSeconds).OnComplete(() =>
        {
            Log.Info("出发动画播放成功！");
            SetTrainState(TrainState.OnTheWay);
            SetCDSignProperty(destination);
        }));
    }

    private void Track(Tween t)
    {
        t.SetLink(GameObject);
        // Finished tweens are dropped on each add, so the list holds little more than what
        // ReleaseAllCarriage still has to kill.
        sequence.RemoveAll(x => !x.IsActive);
        sequence.Add(t);
    }

    protected override void Update()
    {
        if (trainState != TrainState.OnTheWay) return;
        var train = Train;
        if (train == null) return;
        // The train's own clock ends the trip; the row follows it.
        if (train.state2 == Railways.TrainState.REWARD)
        {
            // ComeBack inside this call moves the row to Back, so the return is played once per
            // trip.
            ShowReturned(train);
            return;
        }
        RefreshCountdown();
    }

    private void RefreshCountdown()
    {
        var train = Train;
        if (train == null) return;
        var left = train.TripSecondsLeft();
        // Rounded up, so 59.2 seconds left reads as one minute and zero only shows when no time
        // remains.
        var span = TimeSpan.FromSeconds(Math.Ceiling(left));
        countDownText?.SetHoursMinutesSeconds(span.Hours, span.Minutes, span.Seconds, L("时"), L("分"), L("秒"));
        expendCDText?.SetNumber(RecallPrice());
    }

    /// <summary>Bills to call the train back now, from the same time left the row shows; never below 0.</summary>
    public int RecallPrice()
    {
        var train = Train;
        return train == null ? 0 : GameMgr.Instance.GetSpeedUpBillPrice((float)train.TripSecondsLeft());
    }

    private void ShowReturned(Train train)
    {
        // The slide starts first and the cells are replaced during it; ResetTrain leaves that
        // tween running and skips positioning, which would fight with it.
        ComeBack();
        ResetTrain(train.carriageData.Count, false);
        InitCarriages(train, keepFilled: true);
    }

    public void ComeBack()
    {
        if (trainState != TrainState.OnTheWay) return;
        SetTrainState(TrainState.Back);
        if (trainEngine == null) return;
        var train = Train;
        // Jumps to the point where the departure slide ends, then runs in to the resting offset.
        trainEngine.AnchoredPosition = new Vector2(-1000, 0);
        var x = PositionFor(train?.carriageData.Count ?? 0, TrainState.Back);
        Track(trainEngine.TweenAnchorPos(new Vector2(x, 0), ReturnSeconds).OnComplete(() => Log.Info("返回动画播放成功！")));
    }

    /// <summary>
    /// SetPosition takes its sign from trainState, so the field is swapped for the call and
    /// restored. Nothing visible changes: three carriages give 135 for Back and -135 for Prepare.
    /// </summary>
    private float PositionFor(int count, TrainState state)
    {
        var keep = trainState;
        trainState = state;
        var x = SetPosition(count, false);
        trainState = keep;
        return x;
    }

    /// <summary>
    /// Turns the train round through the depot. The train itself is told at once; the row stays
    /// Back until the strip has run out to 1000, where the cells are replaced with empty ones and
    /// the mirroring flips. The state changes before the offset is read, so five carriages come to
    /// rest at -220.
    /// </summary>
    public void Prepare()
    {
        if (trainState != TrainState.Back) return;
        var train = Train;
        if (train == null || trainEngine == null) return;
        train.Prepare();
        Track(trainEngine.TweenAnchorPos(new Vector2(1000, 0), DepotSeconds).OnComplete(() =>
        {
            Log.Info("回车库动画播放成功！");
            ResetTrain(train.carriageData.Count, false);
            SetTrainState(TrainState.Prepare);
            InitCarriages(train, keepFilled: false);
            var x = SetPosition(train.carriageData.Count, false);
            Track(trainEngine.TweenAnchorPos(new Vector2(x, 0), DepotSeconds).OnComplete(() =>
            {
                // A train loaded and sent during the slide has moved on: leave it on its way.
                if (train.state2 != Railways.TrainState.WAIT) return;
                train.SetToReadyPos();
                train.Refresh();
            }));
        }));
    }

    /// <summary>
    /// Also true when the row holds no cells.
    /// </summary>
    public bool IsReceiveAllRewards() => carriages.All(c => !c.isFill);

    /// <summary>The recall button: ends the trip now for its bill price (free while a tutorial step runs).</summary>
    public void OnRecallButtonClick()
    {
        if (trainState != TrainState.OnTheWay || _recallDialog is { } d && d.GameObject.ActiveInHierarchy) return;
        // Fixed at the press: the question is answered at this price even though the countdown,
        // and the price label with it, keeps moving.
        var price = RecallPrice();
        if (TutorialState.Working || price <= 0)
        {
            Recall(0);
            return;
        }
        var pay = new Dictionary<int, int> { [ItemId.Bill] = price };
        if (!Warehouse.Instance.Has(pay))
        {
            GUIMgr.Instance.ShowMsgBox(L(CarriageItem.NoBillsMessage), L(CarriageItem.HintTitle), true, false);
            return;
        }
        _recallDialog = GUIMgr.Instance.ShowMsgBox(L(PayMessage), L(CarriageItem.HintTitle), false, false);
        _recallDialog.onYes = () =>
        {
            _recallDialog = null;
            Recall(price);
        };
        _recallDialog.onNo = () => _recallDialog = null;
    }

    private void Recall(int price)
    {
        var train = Train;
        // The trip may have ended by itself while the question was open: then nothing is charged.
        if (train == null || trainState != TrainState.OnTheWay || train.state2 != Railways.TrainState.FAR) return;
        if (price > 0)
        {
            // Checked again at payment, because the bills may have been spent while the question
            // was open.
            if (!Warehouse.Instance.Has(ItemId.Bill, price)) return;
            Warehouse.Instance.Out(new Dictionary<int, int> { [ItemId.Bill] = price });
        }
        SaveMgr.Instance.AutoSave(false);
        train.ComeBack();
        // Shown directly, without waiting for Update, and while the row is still OnTheWay, which
        // ComeBack requires.
        ShowReturned(train);
    }
}
