/*
 * Checks a workshop's production queue, construction and panel inside a headless run of the whole
 * game. Most tests write a saved record with jobs or a build timer, load it through the workshop
 * manager, and read the first workshop back. Queue and timers move on only as frames are stepped,
 * so a test acts, steps with Settle or Host.RunFor, and then reads the workshop, the warehouse
 * counts and the open dialogs. The managers are singletons shared by the process, so the scope
 * that launches the game must also be disposed after each case.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.GameUI;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.Progress;

namespace Zorvat.Tests.Farm;

public sealed class WorkshopTests : IDisposable
{
    private const int Bakery = 2001;    // env 20, 60 s to build, 2 to 6 slots
    private const int Bread = 200101;   // 90 s, gives 4 exp and 1 bread
    private const int Cake = 200102;    // 180 s, opens at level 6
    private const int Pie = 200103;     // opens at level 12
    /// <summary>
    /// The field initializer launches the game before the constructor body runs, so the singletons
    /// exist by then. xUnit builds a new instance for each test case, so each theory row gets its
    /// own launch and its own store.
    /// </summary>
    private readonly FlowScope _s = new();

    public WorkshopTests()
    {
        // Cases begin with the flag down; the construction test raises it for ten seconds to show
        // that building goes on regardless.
        TutorialMgr.Instance.working = false;
    }

    public void Dispose() => _s.Dispose();

    private static WorkshopMgr Mgr => WorkshopMgr.Instance;
    /// <summary>
    /// Record times are counted back from the game's clock, not the system's, so elapsed time
    /// depends on the frames a test steps.
    /// </summary>
    private static DateTime Now => TimerMgr.Instance.Now();
    private Warehouse Wh => _s.Warehouse;

    /// <summary>
    /// Sets the stock to exactly n by moving only the difference: with 300 held and 1000 wanted,
    /// 700 go in; with 5 held and 2 wanted, 3 come out; an equal count changes nothing.
    /// </summary>
    private void SetCount(int id, int n)
    {
        var have = Wh.GetCount(id);
        if (have < n) Wh.PutSilently(new() { [id] = n - have }, Warehouse.ItemSource.Default);
        else if (have > n) Wh.Out(new Dictionary<int, int> { [id] = have - n });
    }

    /// <summary>A bakery loaded from a record written <paramref name="secondsAgo"/> ago with the given jobs (product, seconds left).</summary>
    private Workshop Loaded(double secondsAgo, params (int id, float left)[] jobs)
    {
        // The seconds left of each job are as of the record's time, so loading has to take the
        // time since then off them. Three places leave room for two jobs and an empty slot, and
        // are one more than a new bakery has, which matters to the tests on selling and on the
        // full queue.
        var e = new Saveables.Workshop { id = Bakery, posX = -20, posY = -20, stepCount = 3, time = Now.AddSeconds(-secondsAgo) };
        foreach (var (id, left) in jobs) e.steps.Add(new Saveables.WorkStep { id = id, time = left });
        var r = new Saveables.Workshops();
        r.workshops.Add(e);
        Mgr.Load(r);
        return Mgr.workshops[0];
    }

    [Theory]
    [InlineData(30, 0, new[] { 30f, 120f })]  // the second job waits for the first one's finish
    [InlineData(100, 1, new[] { 80f })]       // it started at the first one's finish, 60 s after the record
    [InlineData(200, 2, new float[0])]        // both finished while the game was closed
    public void A_stored_queue_is_replayed_on_its_own_timeline(int secondsAgo, int ready, float[] left)
    {
        // The jobs need 60 + 120 = 180 s in a row. After 30 s the first has 30 left and the second
        // is untouched; after 100 s the second has run for 40 and has 80 left; after 200 s both
        // are ready.
        var w = Loaded(secondsAgo, (Bread, 60), (Cake, 120));
        _s.Settle(1);
        Assert.Equal(ready, w.readyProducts.Count);
        Assert.Equal(left.Length, w.workSteps.Count);
        // The tolerance takes up the frame just stepped, which runs the clock on a little past the
        // computed value.
        for (var i = 0; i < left.Length; i++) Assert.InRange(w.workSteps[i].RemainTime(), left[i] - 0.2f, left[i] + 0.2f);
        // Of two jobs the last must still wait, and a sole survivor must be running. With an empty
        // queue both sides are Producing, which only keeps the index off an empty list.
        Assert.Equal(left.Length > 1 ? WorkStepState.Default : WorkStepState.Producing,
            w.workSteps.Count > 0 ? w.workSteps[^1].state : WorkStepState.Producing);
    }

    [Fact]
    public void A_job_in_an_empty_queue_starts_on_the_next_tick_and_one_behind_it_waits()
    {
        var w = Loaded(0);
        var first = w.AddWorkStep(Bread, 90);
        var second = w.AddWorkStep(Cake, 180);
        // Adding a job only queues it, even with nothing ahead of it; the start and its
        // produceTime come with the tick.
        Assert.Equal(WorkStepState.Default, first.state);
        _s.Settle(1);
        Assert.Equal(WorkStepState.Producing, first.state);
        Assert.InRange((Now - first.produceTime).TotalSeconds, 0, 0.05);
        Assert.Equal(WorkStepState.Default, second.state);
    }

    [Theory]
    [InlineData(300, 0)]
    [InlineData(900, 300)]
    public void The_video_speed_up_finishes_at_most_now_and_the_next_job_gains_nothing(int left, int expect)
    {
        var w = Loaded(0, (Pie, left), (Cake, 180));
        _s.Settle(1);
        // The video takes off up to 600 s: 900 becomes 300, while 300 stops at 0 and its spare 300
        // s are lost.
        w.workSteps[0].TimeAccelerate(600);
        Assert.InRange(w.workSteps[0].RemainTime(), expect - 0.1f, expect + 0.1f);
        _s.Settle(2);
        // With 300 s left the first job is still running, so what follows applies only to the row
        // that finished.
        if (expect > 0) return;
        Assert.Single(w.readyProducts);
        var next = Assert.Single(w.workSteps);
        // Had the spare 300 s carried over, the 180 s cake would be done already; it has lost no
        // more than the frames stepped.
        Assert.InRange(next.RemainTime(), 179.8f, 180f);
    }

    [Fact]
    public void A_paid_finish_fills_even_a_full_warehouse_while_a_normal_collection_there_is_refused()
    {
        var w = Loaded(0, (Bread, 90), (Bread, 90));
        _s.Settle(1);
        var bread = Wh.GetCount(Bread);
        // Used space is put 50 over the total, so the delivery below cannot succeed by happening
        // to fit.
        Wh.currentUsedSpace = Wh.totalSpace + 50;
        Assert.True(w.workSteps[0].Accelerate(default));
        _s.Settle(1);
        Assert.Equal(bread + 1, Wh.GetCount(Bread));
        Assert.Empty(w.readyProducts);

        // The paid job has left the queue, so index 0 is now the second bread. Its 90 s are less
        // than the 600 taken off, and it goes to readyProducts instead of the warehouse.
        w.workSteps[0].TimeAccelerate(600);
        _s.Settle(1);
        // Used space exactly equal to the total already counts as full.
        Wh.currentUsedSpace = Wh.totalSpace;
        w.DoClick();
        Assert.Equal(bread + 1, Wh.GetCount(Bread));
        // A refused collection leaves the product with the workshop, so the player loses nothing
        // and can tap again later.
        Assert.Single(w.readyProducts);
        Assert.Contains(_s.OpenMessages(), m => m.message.Value == FarmEditing.WarehouseFullMessage);
    }

    [Fact]
    public void Each_tap_collects_the_oldest_finished_job_and_the_bubble_shows_its_main_product()
    {
        var w = Loaded(0);
        w.readyProducts.AddRange(new[]
        {
            new Dictionary<int, int> { [1] = 4, [Bread] = 1 },
            new Dictionary<int, int> { [1] = 6, [Cake] = 1 },
            new Dictionary<int, int> { [1] = 16, [Pie] = 1 },
        });
        // The entries were put straight into the list, so the bubble has to be refreshed by hand
        // before it can be read.
        w.UpdateHint();
        var hint = w.hintUI!.UI!.GameObject.GetComponent<RewardHint>()!;
        var tasks = TaskMgr.Instance.GetCount(TaskOpera.GetProduct);
        var bread = Wh.GetCount(Bread);
        w.DoClick();
        Assert.Equal(bread + 1, Wh.GetCount(Bread));
        // One bread made; its four experience is no good made.
        Assert.Equal(tasks + 1, TaskMgr.Instance.GetCount(TaskOpera.GetProduct));
        // Product ids are far above the experience id 1, so the largest key of each entry names
        // its good.
        Assert.Equal(new[] { Cake, Pie }, w.readyProducts.Select(d => d.Keys.Max()));
        // The bubble has moved on to the cake entry and shows its 1 cake, not its 6 experience.
        Assert.Equal("1", hint.productNum.Value);
        w.DoClick();
        w.DoClick();
        Assert.Null(w.hintUI.UI);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collected_or_paid_finished_bread_counts_one_good_made_not_its_experience(bool paid)
    {
        var w = Loaded(0);
        var tasks = TaskMgr.Instance.GetCount(TaskOpera.GetProduct);
        var exp = Wh.GetCount(ItemId.Exp);
        if (paid)
        {
            // Setting the state by hand stands for the 90 s of baking, so the job at index 0 can
            // be delivered at once. The 4 experience must then come from the product's own data,
            // while the other branch lists them itself.
            w.AddWorkStep(Bread, 90).state = WorkStepState.Harvestable;
            w.GetAReadyProductImmediately(0, Vector2.Zero);
        }
        else
        {
            w.readyProducts.Add(new Dictionary<int, int> { [ItemId.Exp] = 4, [Bread] = 1 });
            w.DoClick();
        }
        Assert.Equal(exp + 4, Wh.GetCount(ItemId.Exp));
        Assert.Equal(tasks + 1, TaskMgr.Instance.GetCount(TaskOpera.GetProduct));
    }

    [Theory]
    [InlineData(true, false, 2, "工坊正在生产，不可回收或出售。")]
    [InlineData(false, true, 2, "工坊产品未收取，不可回收或出售。")]
    [InlineData(false, false, 3, "工坊已扩建，确定回收或出售？")]
    [InlineData(false, false, 2, null)]
    public void Selling_or_packing_is_refused_while_busy_and_confirmed_after_an_extension(bool busy, bool ready, int slots, string? message)
    {
        var w = Loaded(0);
        if (busy) w.AddWorkStep(Bread, 90);
        if (ready) w.readyProducts.Add(new() { [Bread] = 1 });
        // The three places of the loaded record would bring up the extension question by
        // themselves, so the row's own count replaces them.
        w.workStepCount = slots;
        var went = false;
        w.CheckSellOrPack(() => went = true);
        if (message == null)
        {
            Assert.True(went);
            return;
        }
        Assert.False(went);
        var dialog = Assert.Single(_s.OpenMessages());
        Assert.Equal(message, dialog.message.Value);
        dialog.OK();
        // OK runs the action only where the dialog was a question, in the row with three slots; on
        // the two refusals it merely closes the matter.
        Assert.Equal(slots > 2, went);
    }

    [Fact]
    public void A_bought_workshop_builds_through_tutorials_a_video_cuts_the_scaffold_and_one_tap_opens_it()
    {
        SetCount(ItemId.Coin, 1000);
        SetCount(ItemId.Env, 100);
        var w = Mgr.AddNewWorkshop(Bakery)!;
        Mgr.AddCreatorHUD(w);
        w.OnOkButtonClick();
        var row = ConfigMgr.Instance.workshops.mDataMap.ById(Bakery)!;
        Assert.Equal((1000 - row.consumptionNums![0], 100 - row.env), (Wh.GetCount(ItemId.Coin), Wh.GetCount(ItemId.Env)));
        Assert.True(w.underConstruction!.ActiveSelf);
        Assert.NotNull(w.timeHUD!.UI);

        TutorialMgr.Instance.working = true;
        _s.Host.RunFor(10);
        TutorialMgr.Instance.working = false;
        // Ten of the 60 s have gone, with half a second allowed either way.
        Assert.InRange(w.buildTime, 49.5f, 50.5f);
        // Its timer shows and prices what the construction has left.
        Assert.Equal(w.buildTime, w.progressHUD!.Remaining, 0);

        w.CutConstructionByVideo();
        // Zero means built but not yet opened; the first tap below turns it into Idle and does not
        // open the panel, which takes a second tap.
        Assert.Equal(0, w.buildTime);
        Assert.True(w.completeConstruction!.ActiveSelf);
        Assert.Null(w.timeHUD.UI);

        w.DoClick();
        Assert.Equal(Workshop.Idle, w.buildTime);
        Assert.True(w.construction!.ActiveSelf);
        Assert.Null(w.panel);
        w.DoClick();
        Assert.NotNull(w.panel);
    }

    [Fact]
    public void A_workshop_stored_while_building_comes_back_still_building_with_its_time_left()
    {
        SetCount(ItemId.Coin, 1000);
        SetCount(ItemId.Env, 100);
        var w = Mgr.AddNewWorkshop(Bakery)!;
        Mgr.AddCreatorHUD(w);
        w.OnOkButtonClick();
        _s.Host.RunFor(10);
        SaveMgr.Instance.AutoSave(true);
        _s.Restart();
        // The workshop is looked up again because w belongs to the run that Restart ended.
        var back = Assert.Single(WorkshopMgr.Instance.workshops);
        Assert.InRange(back.buildTime, 49.5f, 50.5f);
        Assert.True(back.underConstruction!.ActiveSelf);
        var hud = back.timeHUD!.UI!.GameObject.GetComponent<ProgressHUD>()!;
        Assert.InRange(hud.Remaining, 49.5f, 50.5f);
    }

    [Theory]
    [InlineData(30f, 10, 20f, 1)]                 // construction goes on while the game is closed
    [InlineData(30f, 100, 0f, 2)]                 // it ended meanwhile: built, waiting for its first tap
    [InlineData(0f, 5, 0f, 2)]                    // stored after the end, before the first tap
    [InlineData(Workshop.Idle, 5, Workshop.Idle, 0)] // built and idle (also every record written before construction was stored)
    public void A_stored_construction_timer_is_restored_on_the_clock(float stored, int secondsAgo, float left, int look)
    {
        // The time away comes off the stored timer but stops at zero: 30 - 10 leaves 20, and 30 -
        // 100 gives 0, not -70. Idle is no duration and must come back unchanged.
        var e = new Saveables.Workshop { id = Bakery, posX = -20, posY = -20, stepCount = 2, time = Now.AddSeconds(-secondsAgo), buildTime = stored };
        var r = new Saveables.Workshops();
        r.workshops.Add(e);
        Mgr.Load(r);
        _s.Settle(1);
        var w = Mgr.workshops[0];
        if (left > 0) Assert.InRange(w.buildTime, left - 0.2f, left);
        else Assert.Equal(left, w.buildTime);
        // Exactly one of the three looks may show: 0 the finished building, 1 the scaffold, 2 the
        // completed one awaiting its tap.
        Assert.Equal(new[] { look == 0, look == 1, look == 2 },
            new[] { w.construction!.ActiveSelf, w.underConstruction!.ActiveSelf, w.completeConstruction!.ActiveSelf });
        Assert.Equal(look == 1, w.timeHUD!.UI != null);
    }

    [Fact]
    public void The_panel_lists_recipes_by_open_level_and_a_slot_per_queue_place_plus_one_to_buy()
    {
        // Level 6 just opens the cake and leaves the pie, at 12, locked; it is set before the
        // panel builds its list.
        _s.Game.level = 6;
        var w = Loaded(0, (Bread, 90));
        _s.Settle(1);
        var panel = w.OpenPanel()!;
        Assert.Equal(new[] { Bread, Cake, Pie }, panel.models!.Select(m => m.id));
        Assert.Equal(2, panel.workItems.OfType<WorkItem>().Count());
        var locked = Assert.Single(panel.workItems.OfType<WorkLockedItem>());
        Assert.Equal("LV12解锁", locked.openLevel!.Value);
        Assert.NotNull(UIFlag.Find(WorkItem.TutorialProduct));

        // Three places, one of them taken, give a job and two empty cells, and the cell for buying
        // a place comes last.
        Assert.Equal(new[] { WorkingItem.Kind.Job, WorkingItem.Kind.Empty, WorkingItem.Kind.Empty, WorkingItem.Kind.New },
            panel.workingItems.Select(c => c.kind));
        _s.Settle(1);
        var cell = panel.workingItems[0];
        Assert.Equal(GameMgr.Instance.GetSpeedUpBillPrice(w.workSteps[0].RemainTime()).ToString(), cell.acceleratePrice!.Value);
    }

    [Fact]
    public void Queuing_from_the_panel_takes_the_inputs_and_appends_a_waiting_job()
    {
        _s.Game.level = 6;
        var w = Loaded(0, (Cake, 180));
        SetCount(100101, 5);
        SetCount(120101, 2);
        var panel = w.OpenPanel()!;
        panel.workItems.OfType<WorkItem>().First(c => c.id == Bread).OnAddWorkClick();
        var dialog = GameObject.FindObjectsOfType<ExpendDialog>().Single(d => d.GameObject.ActiveInHierarchy);
        dialog.OK();
        // One bread uses 3 of the first input and 1 of the second: 5 - 3 = 2 and 2 - 1 = 1.
        Assert.Equal((2, 1), (Wh.GetCount(100101), Wh.GetCount(120101)));
        Assert.Equal(new[] { Cake, Bread }, w.workSteps.Select(j => j.productId));
        Assert.Equal(WorkStepState.Default, w.workSteps[1].state);
        Assert.Equal(WorkingItem.Kind.Job, panel.workingItems[1].kind);
    }

    [Fact]
    public void A_paid_finish_from_the_panel_holds_the_close_button_for_a_second_then_delivers_and_charges()
    {
        var w = Loaded(0, (Bread, 90));
        SetCount(ItemId.Bill, 10);
        _s.Settle(1);
        var panel = w.OpenPanel()!;
        // The price falls with the time left, so it is read just before the click, with no frame
        // between.
        var price = GameMgr.Instance.GetSpeedUpBillPrice(w.workSteps[0].RemainTime());
        var bread = Wh.GetCount(Bread);
        panel.workingItems[0].DoAccelerate();
        // The click on close comes during the hold: the panel must stay, and no bill has been
        // taken yet.
        panel.closeButton!.OnClick.Invoke();
        Assert.Same(panel, w.panel);
        Assert.Equal(10, Wh.GetCount(ItemId.Bill));

        _s.Host.RunFor(1.1);
        Assert.Equal(10 - price, Wh.GetCount(ItemId.Bill));
        Assert.Equal(bread + 1, Wh.GetCount(Bread));
        Assert.Empty(w.workSteps);
        Assert.False(panel.IsAnyWorkingItemAccelerating());
        Assert.Equal(WorkingItem.Kind.Empty, panel.workingItems[0].kind);
    }

    [Fact]
    public void A_paid_finish_short_of_bills_offers_the_store_with_one_button_and_a_close_button()
    {
        var w = Loaded(0, (Bread, 90));
        SetCount(ItemId.Bill, 0);
        _s.Settle(1);
        var panel = w.OpenPanel()!;
        panel.workingItems[0].DoAccelerate();
        var box = Assert.Single(_s.OpenMessages());
        Assert.Equal("绿钞不足", box.title.Value);
        Assert.True(box.button.GameObject.ActiveSelf);
        Assert.False(box.yesButton.GameObject.ActiveSelf);
        Assert.True(box.closeButton.ActiveSelf);
        Assert.False(panel.IsAnyWorkingItemAccelerating());
    }

    /// <summary>
    /// The result is the index of the first entry not below n, held at the last one: 2 passes over
    /// 1 and stops at 3, index 1; 9 is beyond 5 and stays at index 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(9, 2)]
    public void Queue_extensions_are_priced_by_the_level_list(int n, int entry) =>
        Assert.Equal(entry, WorkshopPanel.ExtendEntry(new[] { 1, 3, 5 }, n));

    [Fact]
    public void A_queue_at_its_maximum_is_not_extended_and_nothing_is_paid()
    {
        var w = Loaded(0);
        w.workStepCount = w.cfg!.stepMaxCount;
        var panel = w.OpenPanel()!;
        var coins = Wh.GetCount(ItemId.Coin);
        panel.OnNewClick();
        Assert.Contains(_s.OpenMessages(), m => m.message.Value == WorkshopPanel.QueueMaxMessage);
        Assert.Equal(coins, Wh.GetCount(ItemId.Coin));
        // The workshop refuses by itself too, not just through the panel's message.
        Assert.False(w.AddStep());
    }

    [Fact]
    public void A_full_queue_takes_no_new_job()
    {
        // Three jobs fill the record's three places, so the next is turned away before the
        // callback runs or the dialog for the inputs opens.
        var w = Loaded(0, (Bread, 90), (Bread, 90), (Bread, 90));
        var ran = false;
        w.AddWork(Bread, () => ran = true);
        Assert.False(ran);
        Assert.Contains(_s.OpenMessages(), m => m.message.Value == Workshop.QueueFullMessage);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<ExpendDialog>(), d => d.GameObject.ActiveInHierarchy);
    }
}
