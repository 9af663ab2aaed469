/*
 * Drives the reward icons, the offline reward dialog and the ready bubble through a DialogScope,
 * whose host steps frames and a clock on demand. The icon tests call Spawn, step the host, then
 * read the active RewardEffect objects and compare their text and target with the positions held
 * by MainUI. Timing is measured from the clock reading taken in the constructor, so a test has to
 * call Spawn before it lets time pass. The last two tests check shared flags: the limited gift
 * flag on StoreMgr and the edit mode flag on GameMgr.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.Hud;

namespace Zorvat.Tests.Dialogs;

public sealed class RewardPresentationTests : IDisposable
{
    private readonly DialogScope _s = new();
    private readonly DateTime _t0;

    public RewardPresentationTests() => _t0 = _s.Host.Clock.LocalNow;

    public void Dispose() => _s.Dispose();

    private static readonly Vector2 From = new(640, 360);

    /// <summary>
    /// Seconds of host time since construction; the field initialiser builds the scope before the
    /// constructor body reads its clock.
    /// </summary>
    private double Since => (_s.Host.Clock.LocalNow - _t0).TotalSeconds;

    /// <summary>
    /// An icon that has landed drops out of this list because its object is no longer active in the
    /// hierarchy.
    /// </summary>
    private static List<RewardEffect> Flying() =>
        GameObject.FindObjectsOfType<RewardEffect>().Where(e => e.GameObject.ActiveInHierarchy).ToList();

    [Fact]
    public void Icons_start_a_quarter_second_apart_and_fly_to_their_counters()
    {
        RewardEffector.Instance.Spawn(new Dictionary<int, int> { [11] = 500, [1] = 20 }, From, 0, 0);
        _s.Step();
        var coin = Assert.Single(Flying());
        Assert.Equal("+500", coin.num.Value);
        var ui = MainUI.Instance;
        Assert.Equal(new Vector3(ui.counters.CoinPos, 0), coin.targetPos);

        Assert.True(_s.Host.RunUntil(() => Flying().Count == 2, 1));
        // The upper bound leaves two frames of 1/60 s, so the second icon must appear between 0.25
        // and about 0.283 s.
        Assert.InRange(Since, 0.25, 0.25 + 2 / 60.0);
        var exp = Flying().Single(e => e != coin);
        Assert.Equal(("+20", new Vector3(ui.counters.ExpPos, 0)), (exp.num.Value, exp.targetPos));
        Assert.False(ui.gauge.warehouseUI!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Five_icons_start_over_a_second_and_the_last_lands_two_and_a_half_seconds_after_the_call()
    {
        var items = new Dictionary<int, int> { [11] = 1, [12] = 2, [1] = 3, [3] = 4, [101] = 5 };
        RewardEffector.Instance.Spawn(items, From, 0, 0);
        Assert.True(_s.Host.RunUntil(() => RewardEffector.Instance.emitters.Count == 0, 2));
        // Five starts have four gaps of 0.25 s between them, so the emitter goes away at 1.0 s,
        // when the last icon is launched.
        Assert.InRange(Since, 1.0, 1.0 + 2 / 60.0);

        var last = Flying().Single(e => e.num.Value == "x5");
        // The last icon left at about 1.0 s, so this stops near 2.45 s, just before its 1.5 s
        // flight ends: still active and almost at its target.
        _s.Run(1.45);
        Assert.True(last.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(last.Transform.Position, last.targetPos) < 10);
        Assert.True(_s.Host.RunUntil(() => Flying().Count == 0, 0.2));
        Assert.InRange(Since, 2.5, 2.5 + 3 / 60.0);
    }

    [Fact]
    public void Hearts_alone_show_nothing_and_the_empty_call_is_dropped()
    {
        RewardEffector.Instance.Spawn(new Dictionary<int, int> { [5] = 3 }, From, 0, 0);
        // Hearts still queue an emitter; the next step removes it without launching an icon.
        Assert.Single(RewardEffector.Instance.emitters);
        _s.Step();
        Assert.Empty(RewardEffector.Instance.emitters);
        Assert.Empty(Flying());
    }

    [Theory]
    [InlineData(120101, 3, "x3", true)]
    [InlineData(60001, 1, "1", false)]
    public void Goods_fly_to_the_gauge_and_move_it_gift_boxes_fly_to_their_button(int id, int n, string text, bool gauge)
    {
        RewardEffector.Instance.Spawn(new Dictionary<int, int> { [id] = n }, From, 4, 7);
        _s.Step();
        var icon = Assert.Single(Flying());
        var ui = MainUI.Instance;
        Assert.Equal((text, new Vector3(gauge ? ui.gauge.WarehouseUIPos : ui.buttons.GiftBoxUIPos, 0)), (icon.num.Value, icon.targetPos));
        Assert.Equal(gauge, ui.gauge.warehouseUI!.GameObject.ActiveSelf);
        // The first number passed after the position, 4, is what the gauge shows before the slash.
        if (gauge) Assert.StartsWith("4/", ui.gauge.warehouseText!.Value);
    }

    [Fact]
    public void Two_calls_in_one_frame_launch_side_by_side()
    {
        RewardEffector.Instance.Spawn(new Dictionary<int, int> { [11] = 1, [12] = 1 }, From, 0, 0);
        RewardEffector.Instance.Spawn(new Dictionary<int, int> { [1] = 1, [3] = 1 }, From, 0, 0);
        _s.Step();
        // The two calls are emitted in parallel, so both first items launch in the same frame; one
        // queue for both would have a single icon up here.
        Assert.Equal(new[] { "+1", "+1" }, Flying().Select(e => e.num.Value));
        _s.Run(0.27);
        Assert.Equal(4, Flying().Count);
    }

    [Fact]
    public void The_offline_dialog_shows_the_coins_and_holds_the_limited_gift_back_until_confirmed()
    {
        var d = _s.Open<OfflineRewardDialog>(_s.Gui.offlineRewardDialogTemplate);
        var coins = _s.Wh.GetCount(11);
        d.Init(11, 350);
        Assert.Equal("350", d.num.Value);
        Assert.False(StoreMgr.Instance.canShowLimitGift);
        d.GetReward();
        Assert.True(StoreMgr.Instance.canShowLimitGift);
        Assert.False(d.GameObject.ActiveSelf);
        // The dialog itself pays nothing in: the coin count after GetReward is the one read before
        // Init.
        Assert.Equal(coins, _s.Wh.GetCount(11));
    }

    [Fact]
    public void The_ready_bubble_hides_its_images_and_amount_in_an_edit_mode_and_shows_them_after()
    {
        _s.Gui.InstantiateToHUDs(_s.Gui.rewardHintTemplate, out var ui);
        var hint = ui.GameObject.GetComponent<RewardHint>()!;
        hint.SetProduct(100101, 12);
        Assert.Equal("12", hint.productNum.Value);
        var images = ui.GameObject.GetComponentsInChildren<Zorvat.Engine.UI.Image>(true);

        GameMgr.Instance.isInDecorationMode = true;
        _s.Step();
        // Hiding switches off the images and the amount but leaves the root object active.
        Assert.All(images, i => Assert.False(i.Enabled));
        Assert.False(hint.productNum.GameObject.ActiveSelf);
        Assert.True(ui.GameObject.ActiveSelf);

        GameMgr.Instance.isInDecorationMode = false;
        _s.Step();
        Assert.All(images, i => Assert.True(i.Enabled));
        Assert.True(hint.productNum.GameObject.ActiveSelf);
    }
}
