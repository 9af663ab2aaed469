/*
 * Checks the sell dialog's quantity limits and answer, and the speed-up dialog's two choices, by
 * calling their button methods directly. A test opens a dialog through DialogScope, calls Init,
 * assigns callbacks where it needs them, then presses; the callbacks record what the dialog hands
 * to its caller. Callbacks are assigned after Init, and a reused dialog must start without those
 * of an earlier caller.
 */
using Xunit;
using Zorvat.GameFlow;

namespace Zorvat.Tests.Dialogs;

public sealed class SellAndSpeedUpDialogTests : IDisposable
{
    private readonly DialogScope _s = new();

    public void Dispose() => _s.Dispose();

    // held, first quantity, after ten minus presses, after ten plus presses
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(4, 2, 1, 4)]
    [InlineData(7, 4, 1, 7)]
    public void The_quantity_starts_at_half_rounded_up_and_stays_within_one_and_the_count_held(int held, int first, int low, int high)
    {
        var d = _s.Open<SellDialog>(_s.Gui.sellDialogTemplate);
        d.Init(120101, "鸡蛋", held, 3);
        // Half rounded up: 7 held starts at 4, and at price 3 the coin text reads 12.
        Assert.Equal((first.ToString(), (first * 3).ToString()), (d.num.Value, d.coin.Value));
        // Ten presses are more than the largest count here needs, so the extra ones test the limit
        // at 1.
        for (var i = 0; i < 10; i++) d.Dec();
        Assert.Equal(low, d.curNum);
        for (var i = 0; i < 10; i++) d.Inc();
        Assert.Equal((high, (high * 3).ToString()), (d.curNum, d.coin.Value));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public void OK_answers_the_items_sold_and_the_coins_and_closes(int price)
    {
        var coinsBefore = _s.Wh.GetCount(11);
        var d = _s.Open<SellDialog>(_s.Gui.sellDialogTemplate);
        d.Init(120101, "鸡蛋", 6, price);
        var answers = new List<(Dictionary<int, int> sold, Dictionary<int, int> coins)>();
        d.onYes = (sold, coins) => answers.Add((sold, coins));
        d.OnOK();
        // The second press must not answer again, or the caller would book the sale twice.
        d.OnOK();
        var (s, c) = Assert.Single(answers);
        Assert.Equal(new Dictionary<int, int> { [120101] = 3 }, s);
        Assert.Equal(new Dictionary<int, int> { [11] = 3 * price }, c);
        Assert.False(d.GameObject.ActiveSelf);
        // The dialog leaves the warehouse alone and reports the sale through onYes, also at price
        // 0, where the coins hold an entry of 0.
        Assert.Equal(coinsBefore, _s.Wh.GetCount(11));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_speed_up_choice_runs_its_action_once_and_never_the_other(bool pay)
    {
        var d = _s.Open<AccelerateDialog>(_s.Gui.accelerateDialogTemplate);
        d.Init(7);
        Assert.Equal("7", d.price.Value);
        int paid = 0, watched = 0;
        d.onAccelerate = () => paid++;
        d.onShowAD = () => watched++;
        if (pay) d.Accelerate(); else d.ShowAD();
        // Both buttons are pressed again after the choice, so the counts show that neither action
        // can still run.
        d.Accelerate();
        d.ShowAD();
        Assert.Equal(pay ? (1, 0) : (0, 1), (paid, watched));
        Assert.False(d.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_reused_speed_up_dialog_forgets_the_earlier_callers_actions()
    {
        var first = _s.Open<AccelerateDialog>(_s.Gui.accelerateDialogTemplate);
        var old = 0;
        first.Init(3);
        first.onAccelerate = () => old++;
        first.Close();

        var again = _s.Open<AccelerateDialog>(_s.Gui.accelerateDialogTemplate);
        Assert.Same(first, again);
        again.Init(4);
        // No action is set this time, so Accelerate must also cope with having none.
        again.Accelerate();
        Assert.Equal(0, old);
    }
}
