/*
 * Checks ProgressHUD, the countdown over a running job that can be finished with bills or
 * shortened by a video. Open gives it a start time, a follower and two counting callbacks, and
 * registers it with WorldHuds. A press with enough bills starts a sweep of about a second, and
 * only at its end are the bills taken and the job finished. The tests step time through that span
 * and change bills, tutorial state or ownership on the way.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Platform;
using Zorvat.Progress;

namespace Zorvat.Tests.Dialogs;

public sealed class ProgressHUDTests : IDisposable
{
    private readonly DialogScope _s = new();
    /// <summary>
    /// Stands for the owner's link to its HUD; closing the HUD must clear its UI.
    /// </summary>
    private readonly UIFollow _follow = new GameObject("Plot").AddComponent<UIFollow>();
    private int _finished, _cut;

    public void Dispose() => _s.Dispose();

    private ProgressHUD Open(float duration, bool showDetail = true, bool canBeHide = true, float elapsed = 0)
    {
        _s.Gui.InstantiateToHUDs(_s.Gui.progressHUDTemplate, out var ui);
        _follow.UI = ui;
        var hud = ui.GameObject.GetComponent<ProgressHUD>()!;
        // A positive elapsed puts the start in the past, so the job opens partly done. The first
        // callback counts paid finishes, the second the cuts won by videos.
        hud.Init("小麦", "种植完成", TimerMgr.Instance.Now().AddSeconds(-elapsed), duration, _follow,
            () => _finished++, () => _cut++, 1201, TovanSDKExtention.ADPosition.FarmlandSpeedUp, showDetail, canBeHide);
        WorldHuds.Instance.Add(hud);
        _s.Step();
        return hud;
    }

    [Fact]
    public void The_countdown_and_the_price_stand_still_while_the_tutorial_works()
    {
        var hud = Open(600);
        _s.Run(10);
        var before = (hud.timeText.Value, hud.price.Value);
        // 600 - 10 leaves 590 s, shown as 9 minutes 50.
        Assert.Equal("9分50秒", before.Item1);

        TutorialMgr.Instance.working = true;
        _s.Run(120);
        Assert.Equal(before, (hud.timeText.Value, hud.price.Value));
        // A long frame (its frame time is capped) stands still all the same.
        _s.Host.Step(30);
        Assert.Equal(before, (hud.timeText.Value, hud.price.Value));

        TutorialMgr.Instance.working = false;
        _s.Run(10);
        // Only the 10 s after the tutorial count: 590 - 10 = 580 s. The frozen time is not caught
        // up.
        Assert.Equal("9分40秒", hud.timeText.Value);
    }

    [Fact]
    public void Ninety_seconds_left_cost_two_bills()
    {
        var hud = Open(120, elapsed: 30);
        // 120 - 30 = 90 s left, and each started minute costs one bill; the bar stands at 30 /
        // 120.
        Assert.Equal("2", hud.price.Value);
        Assert.Equal(0.25f, hud.progress.FillAmount, 2);
    }

    [Fact]
    public void Running_out_closes_the_hud_tells_the_owner_and_leaves_the_main_hud_list()
    {
        var hud = Open(1);
        Assert.True(_s.Host.RunUntil(() => !hud.GameObject.ActiveSelf, 2));
        Assert.Null(_follow.UI);
        Assert.DoesNotContain(hud, WorldHuds.Instance.huds);
        // The flag is removed with the close, so a reused copy does not carry the old owner's
        // mark.
        Assert.Null(hud.button.GameObject.GetComponent<UIFlag>());
        // Running out by itself does not call the first callback; the owner learns of it through
        // the cleared follower.
        Assert.Equal(0, _finished);
    }

    [Fact]
    public void A_closed_copy_reused_by_another_owner_is_not_closed_through_the_first_owners_entry()
    {
        var first = Open(600);
        first.Close();
        _s.Gui.InstantiateToHUDs(_s.Gui.progressHUDTemplate, out var ui);
        var second = ui.GameObject.GetComponent<ProgressHUD>()!;
        Assert.Same(first, second);
        // This second use is not added to WorldHuds. It allows hiding, so HideAll would close it
        // if the first owner's entry were still there.
        second.Init("工坊", "建造完成", TimerMgr.Instance.Now(), 600, null, null, null, 2001, -4, false, true);

        WorldHuds.Instance.HideAll();
        Assert.True(second.GameObject.ActiveSelf);
    }

    [Fact]
    public void Hidden_details_take_a_first_press_that_only_shows_them()
    {
        _s.Bills = 100;
        var hud = Open(600, showDetail: false, canBeHide: false);
        // The flag name is built from the id given to Init.
        Assert.Equal("1201_speedup", hud.button.GameObject.GetComponent<UIFlag>()!.flag);
        hud.DoAccelerate();
        Assert.True(hud.details.ActiveSelf);
        Assert.False(hud.isAccelerating);
        hud.DoAccelerate();
        Assert.True(hud.isAccelerating);
    }

    [Fact]
    public void Paying_takes_the_price_of_the_press_a_second_later_and_finishes_once()
    {
        _s.Bills = 100;
        var hud = Open(600);
        hud.DoAccelerate();
        // A second press during the sweep must not charge again; the checks below expect one
        // payment and one finish.
        hud.DoAccelerate();
        Assert.True(hud.accelerateBar.ActiveSelf);
        WorldHuds.Instance.HideAll();
        // A HUD in the middle of its sweep stays open, although it was opened as one that may be
        // hidden.
        Assert.True(hud.GameObject.ActiveSelf);

        _s.Run(0.6);
        Assert.True(MainUI.Instance.riseText!.GameObject.ActiveSelf);
        Assert.Equal("种植完成", MainUI.Instance.riseText.Value);
        // The success text is already up, but the bills are taken only when the sweep ends.
        Assert.Equal(100, _s.Bills);
        _s.Run(0.5);
        // 600 s are ten minutes, so 100 - 10 = 90.
        Assert.Equal((90, 1, false), (_s.Bills, _finished, hud.isAccelerating));
        _s.Run(2);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Too_few_bills_at_the_press_offer_the_store_and_change_nothing()
    {
        // Three bills against a price of 10, so the sweep does not even start.
        _s.Bills = 3;
        var hud = Open(600);
        hud.DoAccelerate();
        Assert.False(hud.isAccelerating);
        Assert.Equal("绿钞不足", Assert.Single(_s.Messages).title.Value);
        Assert.Equal("是否前往商城购买？", _s.Messages[0].message.Value);
    }

    [Fact]
    public void Bills_spent_during_the_sweep_leave_the_job_unfinished_and_nothing_taken()
    {
        _s.Bills = 100;
        var hud = Open(600);
        hud.DoAccelerate();
        // Enough at the press but not at the end of the sweep: the stock is checked again, and 5
        // is below 10.
        _s.Bills = 5;
        _s.Run(1.2);
        Assert.Equal((5, 0, false), (_s.Bills, _finished, hud.isAccelerating));
        Assert.False(hud.accelerateBar.ActiveSelf);
        Assert.True(hud.button.GameObject.ActiveSelf);
        Assert.Single(_s.Messages);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_video_moves_the_display_and_the_owner_600_seconds_on_only_after_success(bool watched, int cuts)
    {
        // Decides the outcome in advance; the video shown below takes it from the queue.
        _s.Flow.Platform.NextVideos.Enqueue(watched ? VideoOutcome.PlayedThrough : VideoOutcome.Failed);
        var hud = Open(3600);
        var start = hud.start;
        hud.Accelerate();
        var dialog = GameObject.FindObjectsOfType<AccelerateDialog>().Single(d => d.GameObject.ActiveInHierarchy);
        Assert.Equal(hud.price.Value, dialog.price.Value);
        dialog.ShowAD();
        // The result arrives in a later frame, so nothing may move yet.
        Assert.Equal(0, _cut);
        Assert.Equal(start, hud.start);
        _s.Step(3);
        Assert.Equal(cuts, _cut);
        // Success moves the start 600 s into the past, which shortens the wait; a failed video
        // moves it by 0.
        Assert.Equal(-600 * cuts, (hud.start - start).TotalSeconds, 3);
    }

    [Fact]
    public void The_speed_up_dialog_shows_the_price_of_the_time_left_while_it_is_open_and_a_press_takes_that()
    {
        var hud = Open(120, elapsed: 30);
        _s.Flow.Warehouse.PutSilently(new() { [ItemId.Bill] = 10 }, Warehouse.ItemSource.Default);
        // Read after the ten were added, because the new game may already hold some.
        var bills = _s.Flow.Warehouse.GetCount(ItemId.Bill);
        hud.Accelerate();
        var dialog = GameObject.FindObjectsOfType<AccelerateDialog>().Single(d => d.GameObject.ActiveInHierarchy);
        Assert.Equal("2", dialog.price.Value);

        // Half a minute later, with the dialog still open: one started minute is left.
        _s.Run(31);
        // 90 - 31 = 59 s left, which is one started minute.
        Assert.Equal("1", dialog.price.Value);
        dialog.Accelerate();
        // Long enough for the sweep to end and the one bill to be taken.
        _s.Run(2);
        Assert.Equal(bills - 1, _s.Flow.Warehouse.GetCount(ItemId.Bill));
    }
}
