using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.Tests.Flow;
using Zorvat.Composition;

namespace Zorvat.Tests.MarketShelves;

/// <summary>
/// The launch's offline sale against focus changes, a tutorial step and quits: every unit taken off a shelf
/// is on a shelf, in a customer's hands, with the checkstands or in the stored result waiting for them.
/// </summary>
public sealed class OfflineSalesKeptTests : IDisposable
{
    private const int Egg = 120101;
    // Three hours away at the shipped rate: the longest absence, 240 units, one a frame.
    private const int Stock = 300, Quota = 240;

    private readonly FlowScope _s = new();

    public void Dispose() => _s.Dispose();

    private static int OnShelves => ShelfMgr.Instance.shelfs.Where(s => s.Alive() && s.productId == Egg).Sum(s => s.productNum);

    /// <summary>Every egg the market holds apart from the waiting offline result.</summary>
    private static int Held => OnShelves + TakingsPool.Instance.GetCount(Egg) + ShelfMgr.Instance.productsOnHands.GetValueOrDefault(Egg);

    private static int Waiting => ShelfMgr.Instance.offlineSales.offlineRewards?.GetValueOrDefault(Egg) ?? 0;

    /// <summary>A shelf full of eggs, saved; then a quit and a start three hours later, the launch not yet run.</summary>
    private int StockAndComeBackLater()
    {
        var shelf = ShelfMgr.Instance.shelfs[0];
        shelf.productId = Egg;
        shelf.productNum = Stock;
        shelf.UpdateProductInfo();
        SaveMgr.Instance.ForceSave();
        var held = Held;
        _s.NextClockStart = _s.Clock.LocalNow.AddHours(3);
        _s.Restart(launch: false);
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        return held;
    }

    private void RelaunchSameDay()
    {
        _s.NextClockStart = _s.Clock.LocalNow;
        _s.Restart();
    }

    [Fact]
    public void A_focus_change_during_the_launch_sale_hands_all_of_its_units_to_the_takings()
    {
        var held = StockAndComeBackLater();
        Assert.True(_s.Host.RunUntil(() => ShelfMgr.HasInstance() && OnShelves > 0 && OnShelves <= Stock - 60, 5));

        _s.Backend.IsFocused = false;
        _s.Host.Step();
        _s.Backend.IsFocused = true;
        _s.Host.Step();
        // The regain's computation ends at once (too soon after the launch's); the launch's sells on to its quota.
        Assert.True(_s.Host.RunUntil(() => GameMgr.Instance.launched && GameMgr.Instance.offlineComputations == 2, 10));
        _s.Settle(5);

        Assert.True(OnShelves <= Stock - Quota);
        Assert.Null(ShelfMgr.Instance.offlineSales.offlineRewards);
        Assert.Equal(held, Held);

        RelaunchSameDay();
        Assert.Equal(held, Held + Waiting);
    }

    [Fact]
    public void A_quit_after_a_tutorial_step_saved_during_the_launch_sale_keeps_the_units_sold()
    {
        var held = StockAndComeBackLater();
        // A tutorial step works throughout the launch: the result waits for it.
        TutorialMgr.Instance.working = true;
        Assert.True(_s.Host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.Ready && GameMgr.Instance.launched, 10));
        _s.Settle(5);
        Assert.Equal(Quota, Waiting);
        Assert.Equal(held, Held + Waiting);

        // The step's sub-step ends with its forced save; the quit over the next one saves nothing.
        SaveMgr.Instance.AutoSave(true);
        _s.Settle();
        GameMgr.Instance.QuitGame();
        Assert.True(_s.Host.QuitRequested);

        RelaunchSameDay();
        Assert.Equal(held, Held + Waiting);
        _s.Settle(3);
        Assert.Equal(held, Held);
    }
}
