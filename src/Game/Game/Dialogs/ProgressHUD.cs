using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.Platform;

namespace Zorvat.GameFlow;

/// <summary>
/// The timer bubble over a map object while a timed job runs: description, remaining time, the bill price of
/// finishing now and a fill bar. Paying finishes the job after a one-second sweep; a video watched through cuts 600 seconds.
/// The owner keeps the real timer; this HUD keeps its own copy of the start for display.
/// </summary>
public sealed class ProgressHUD : Component, IHUD
{
    public const float VideoCutSeconds = 600f;

    public Button button = null!;
    public GameObject details = null!;
    public Text price = null!;
    public Text timeText = null!;
    public Image progress = null!;
    public Text desc = null!;
    public GameObject accelerateBar = null!;
    public GameObject[] objsHideWhenAccelerating = Array.Empty<GameObject>();
    public bool isAccelerating;
    public string accStr = "";
    public bool canBeHide = true;
    public BarSweep? animAccelerate;
    public DateTime start;
    public float time;
    public UIFollow? uiFollow;
    public Action? accelerate;
    public Action? timeAccelerate;
    public int positionAD;

    private readonly List<Routine> _pending = new();
    // Bumped on every Init and Close, so an answer meant for one job never lands on the next job of this copy.
    private int _generation;
    private TutorialFreeze _freeze;
    /// <summary>Whether the job shown stands still while a tutorial step works; a construction goes on through them.</summary>
    public bool heldInTutorial = true;

    public void Init(string descStr, string accelerateStr, DateTime startTime, float duration, UIFollow? follow,
        Action? cbAccelerate, Action? cbTimeAccelerate, int id, int posAD, bool showDetail, bool canBeHide)
    {
        _generation++;
        StopPending();
        desc.Value = descStr;
        start = startTime;
        _freeze.Restart();
        heldInTutorial = true;
        accStr = accelerateStr;
        time = duration;
        this.canBeHide = canBeHide;
        uiFollow = follow;
        accelerate = cbAccelerate;
        timeAccelerate = cbTimeAccelerate;
        positionAD = posAD;
        details.SetActive(showDetail);

        var flag = button.GameObject.GetComponent<UIFlag>() ?? button.GameObject.AddComponent<UIFlag>();
        flag.flag = id + "_speedup";

        isAccelerating = false;
        animAccelerate = accelerateBar.GetComponent<BarSweep>();
        accelerateBar.SetActive(false);
        foreach (var o in objsHideWhenAccelerating) o.SetActive(true);
    }

    public void ShowDetails() => details.SetActive(true);
    public void HideDetails() => details.SetActive(false);

    /// <summary>Seconds left by this HUD's own start.</summary>
    public float Remaining => time - (float)(TimerMgr.Instance.Now() - start).TotalSeconds;

    // Time spent switched off is not a frame of this HUD's: counting starts again from here.
    protected override void OnEnable() => _freeze.Restart();

    protected override void LateUpdate()
    {
        // While the tutorial works the job stands still, by the clock its owner is held on.
        if (heldInTutorial) start = _freeze.Hold(start);
        var remaining = Remaining;
        if (remaining >= 0)
        {
            // Written into the labels' own buffers: the texts change every second, and a frame makes no string.
            var lang = LanguageMgr.Instance;
            timeText.SetDuration(lang.GetLocalText("时"), lang.GetLocalText("分"), lang.GetLocalText("秒"), remaining);
            price.SetNumber(GameMgr.Instance.GetSpeedUpBillPrice(remaining));
            progress.FillAmount = time > 0 ? 1 - remaining / time : 1;
        }
        else
        {
            Close();
        }
    }

    /// <summary>Opens the speed-up offer: pay with bills or watch a video.</summary>
    public void Accelerate()
    {
        if (!GameObject.ActiveSelf) return;
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.accelerateDialogTemplate, out var ui, null, false);
        var dialog = ui.GameObject.GetComponent<AccelerateDialog>();
        if (dialog == null)
        {
            Log.Error("ProgressHUD: the speed-up dialog template has no AccelerateDialog.");
            return;
        }
        dialog.Init(() => GameMgr.Instance.GetSpeedUpBillPrice(Remaining));
        var gen = _generation;
        dialog.onAccelerate = () =>
        {
            if (gen != _generation) return;
            DialogSound.Play("Click_Accelerate");
            DoAccelerate();
        };
        dialog.onShowAD = () =>
        {
            if (gen != _generation) return;
            var cut = timeAccelerate;
            // Only a video watched through cuts the time, the shown one with the owner's.
            TovanSDKExtention.PlayADVideo(positionAD, () =>
            {
                if (gen == _generation) start = start.AddSeconds(-VideoCutSeconds);
                cut?.Invoke();
            }, "调用视频广告位-1");
        };
    }

    /// <summary>The paid speed-up: the price of this moment, the bills taken one second later.</summary>
    public void DoAccelerate()
    {
        if (!GameObject.ActiveSelf || isAccelerating) return;
        if (!details.ActiveSelf)
        {
            details.SetActive(true);
            return;
        }
        var payCount = GameMgr.Instance.GetSpeedUpBillPrice(Remaining);
        if (Warehouse.Instance.GetCount(ItemId.Bill) < payCount)
        {
            ExpendDialog.OfferStore("是否前往商城购买？");
            return;
        }

        foreach (var o in objsHideWhenAccelerating) o.SetActive(false);
        accelerateBar.SetActive(true);
        animAccelerate?.Play(1f);
        isAccelerating = true;

        var timers = TimerMgr.Instance;
        _pending.Add(timers.DelayDo(() => DialogArt.ShowRiseText(DialogArt.Text(accStr)), 0.5f));
        _pending.Add(timers.DelayDo(() => FinishAccelerate(payCount), 1f));
    }

    private void FinishAccelerate(int payCount)
    {
        _pending.Clear();
        isAccelerating = false;
        // The bills may have been spent elsewhere during the sweep: take them only if they are still there.
        if (Warehouse.Instance.GetCount(ItemId.Bill) < payCount)
        {
            DialogArt.HideRiseText();
            accelerateBar.SetActive(false);
            foreach (var o in objsHideWhenAccelerating) o.SetActive(true);
            ExpendDialog.OfferStore("是否前往商城购买？");
            return;
        }
        Warehouse.Instance.Out(new Dictionary<int, int> { [ItemId.Bill] = payCount });
        var action = accelerate;
        accelerate = null;
        DialogArt.Run(action, "ProgressHUD.accelerate");
        DialogArt.HideRiseText();
    }

    /// <summary>Runs the owner's cut without a video.</summary>
    public void DoTimeAccelerate() => DialogArt.Run(timeAccelerate, "ProgressHUD.timeAccelerate");

    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        _generation++;
        if (isAccelerating) DialogArt.HideRiseText();
        StopPending();
        isAccelerating = false;
        var flag = button.GameObject.GetComponent<UIFlag>();
        if (flag != null) GameObject.DestroyImmediate(flag);
        // Off the main HUD's list too: a pooled copy must not be closed later for an owner it no longer serves.
        if (WorldHuds.HasInstance()) WorldHuds.Instance.Remove(this);
        GUIMgr.Instance.Destroy(GameObject);
        if (uiFollow != null) uiFollow.UI = null;
        uiFollow = null;
    }

    private void StopPending()
    {
        foreach (var r in _pending) TimerMgr.Instance.Stop(r);
        _pending.Clear();
    }

    public static GameObject Build()
    {
        var root = UI.Create("ProgressHUD");
        var rt = (RectTransform)root.Transform;
        rt.SizeDelta = new Vector2(300, 162);
        rt.Pivot = new Vector2(0.5f, 0);
        var hud = root.AddComponent<ProgressHUD>();

        var bubble = UISkin.Sliced("Bubble", root.Transform, "panel_frame", UISkin.Cream);
        UISkin.Place(bubble.RectTransform!, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 96)).Pivot = new Vector2(0.5f, 1);
        bubble.GameObject.AddComponent<Button>().OnClick.AddListener(hud.DoAccelerate);

        hud.desc = UISkin.Label("Desc", bubble.Transform, "", UISkin.SmallSize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(hud.desc.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(270, 28));

        var barBg = UISkin.Sliced("ProgressBg", bubble.Transform, "progress_bg", UISkin.Hex("#8A6A48"));
        barBg.RaycastTarget = false;
        UISkin.Place(barBg.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(260, 30));
        var fill = UISkin.BarFill("Progress", barBg.Transform, UISkin.Hex("#5DC24A"));
        fill.RaycastTarget = false;
        fill.FillOrigin = FillOrigins.Left;
        fill.FillAmount = 0;
        hud.progress = fill;
        hud.timeText = UISkin.Label("Time", barBg.Transform, "", UISkin.SmallSize - 2, Color.White, TextAnchor.MiddleCenter, true);
        hud.timeText.RectTransform!.Stretch();

        var sweepBg = UISkin.Sliced("AccelerateBar", bubble.Transform, "progress_bg", UISkin.Hex("#8A6A48"));
        sweepBg.RaycastTarget = false;
        UISkin.Place(sweepBg.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(260, 30));
        var sweep = UISkin.BarFill("Sweep", sweepBg.Transform, UISkin.Hex("#F5A524"));
        sweep.RaycastTarget = false;
        sweep.Color = UISkin.Hex("#FFC93C");
        sweepBg.GameObject.AddComponent<BarSweep>().fill = sweep;
        hud.accelerateBar = sweepBg.GameObject;
        sweepBg.GameObject.SetActive(false);

        var details = UI.Create("Details", root.Transform);
        UISkin.Place((RectTransform)details.Transform, new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(220, 64)).Pivot = new Vector2(0.5f, 1);
        hud.details = details;
        var speed = UISkin.Button("SpeedUp", details.Transform, ButtonStyle.Green, "", new Vector2(200, 62), out var priceText);
        UISkin.Place(speed.RectTransform(), new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(200, 62)).Pivot = new Vector2(0.5f, 1);
        speed.OnClick.AddListener(hud.Accelerate);
        hud.button = speed;
        var bill = DialogArt.Icon("BillIcon", speed.Transform, new Vector2(-58, 3), 38);
        DialogArt.SetItemIcon(bill, ItemId.Bill);
        bill.RectTransform!.SizeDelta = new Vector2(38, 38);
        priceText.FontSize = UISkin.BodySize;
        priceText.RectTransform!.OffsetMin = new Vector2(64, 6);
        priceText.Alignment = TextAnchor.MiddleLeft;
        hud.price = priceText;
        hud.objsHideWhenAccelerating = new[] { speed.GameObject, barBg.GameObject };
        return root;
    }
}

/// <summary>Fills a bar from empty to full once; the paying look of a progress HUD.</summary>
public sealed class BarSweep : Component
{
    public Image? fill;
    private Tween? _tween;

    public void Play(float seconds)
    {
        if (fill == null) return;
        _tween?.Kill();
        fill.FillAmount = 0;
        _tween = fill.TweenFillAmount(1, seconds).SetEase(Ease.Linear).SetTarget(fill);
    }

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
    }
}
