using System.Globalization;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.HudTests;

/// <summary>
/// The limited-time gift bags in the launched game on a clock the test drives. The shipped rows: 20001 (once,
/// from level 2, two hours on offer, six resting, with a silver box), 20002 (back three days after a buy, from
/// level 4, six hours on, twelve resting) and 20003 (from level 3, only from 2026-12-20 to 2027-02-28).
/// </summary>
public sealed class LimitGiftTests : IDisposable
{
    private const int Growth = 20001, Weekly = 20002, NewYear = 20003;
    private const double Hour = 3600;
    private readonly FlowScope _s = new();

    public void Dispose() => _s.Dispose();

    private static StoreMgr Store => StoreMgr.Instance;
    private static MainUI Hud => MainUI.Instance;
    private static string L(string key) => LanguageMgr.Instance.GetLocalText(key);
    private static Configs.StoreData Row(int id) => ConfigMgr.Instance.storeItems.mDataMap[id.ToString(CultureInfo.InvariantCulture)];
    private static int[] Offered() => Store.GetShowBagsList().Select(r => r.id).ToArray();
    private static string StateKey(int id) => StoreMgr.LimitGiftStateKey + id.ToString(CultureInfo.InvariantCulture);
    private static int State(int id) => KeyValueStore.GetInt(StateKey(id), -1);

    private static T? Open<T>() where T : Component =>
        GameObject.FindObjectsOfType<T>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy);

    private static LimitGiftItem ShownCard() =>
        Open<LimitGiftPanel>()!.itemList.Single(i => i.GameObject.ActiveSelf);

    private void Click(Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.GameObject.ActiveInHierarchy, b.GameObject.Name + " is not shown");
        _s.Tap(((RectTransform)b.Transform).ScreenRect.Center);
        _s.Settle(20);
    }

    /// <summary>The wall clock jumps, then a little over a second of frames lets the once-a-second checks run.</summary>
    private void Wait(double seconds)
    {
        _s.Clock.Advance(seconds);
        _s.Host.RunFor(1.2);
    }

    /// <summary>Sets the player's level, saved, and lets the HUD's once-a-second check see it.</summary>
    private void AtLevel(int level)
    {
        _s.Game.level = level;
        SaveMgr.Instance.AutoSave(true);
        Hud.limitGift.CheckLimitGiftBtn();
        _s.Settle();
    }

    private void OpenFromHud()
    {
        Click(Hud.limitGift.limitGiftButton);
        Assert.IsType<LimitGiftPanel>(_s.OpenPanels.Last());
    }

    /// <summary>Plays on to the next level and confirms the level-up panel.</summary>
    private void LevelUp()
    {
        var wh = _s.Warehouse;
        var need = ConfigMgr.Instance.levels.mDataList[_s.Game.level - 1].levelUpExp - wh.GetCount(ItemId.Exp);
        wh.Put(new Dictionary<int, int> { [ItemId.Exp] = Math.Max(1, need) }, Warehouse.ItemSource.Default);
        _s.Settle(5);
        var panel = Open<LevelUpPanel>() ?? throw new InvalidOperationException("No level-up panel.");
        Assert.True(_s.Host.RunUntil(() => panel.okButton.IsInteractable(), 5));
        Click(panel.okButton);
    }

    // ---- Offer, rest, new day ----

    [Fact]
    public void A_gift_is_offered_from_its_level_for_its_time_then_rests_and_is_offered_again()
    {
        Assert.Empty(Offered());
        Assert.False(Hud.limitGift.limitGiftButton!.GameObject.ActiveSelf);
        Assert.False(KeyValueStore.HasKey(StateKey(Growth)));

        AtLevel(2);
        Assert.Equal(new[] { Growth }, Offered());
        Assert.True(Hud.limitGift.limitGiftButton.GameObject.ActiveSelf);
        Assert.Equal("1", Hud.limitGift.limitGiftNotifyNum!.Value);
        Assert.Matches(@"^0(2:00:00|1:59:5\d)$", Hud.limitGift.limitGiftCountDowm!.Value);

        // The HUD counts down and lets the button go when the offer ends.
        Wait(Hour);
        Assert.Matches(@"^00:59:\d\d$", Hud.limitGift.limitGiftCountDowm.Value);
        Wait(Hour);
        Assert.Empty(Offered());
        Assert.Equal(StoreMgr.GiftState.SHOWCD, State(Growth));
        Assert.False(Hud.limitGift.limitGiftButton.GameObject.ActiveSelf);

        // Six hours of rest from that check, then a fresh two-hour offer.
        Wait(6 * Hour - 10);
        Assert.Empty(Offered());
        Wait(10);
        Assert.Equal(new[] { Growth }, Offered());
        Assert.Equal(StoreMgr.Now.AddSeconds(2 * Hour), Store.GetGiftTime(Growth), TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void A_new_day_restarts_every_gift_on_offer_or_resting_once_and_both_survive_a_restart()
    {
        AtLevel(4);
        Assert.Equal(new[] { Growth, Weekly }, Offered());
        Wait(2 * Hour + 1);
        Assert.Equal(new[] { Weekly }, Offered());
        Assert.Equal(StoreMgr.GiftState.SHOWCD, State(Growth));

        // The next morning both start a full offer again, whichever state they were in.
        var morning = StoreMgr.Now.Date.AddDays(1).AddHours(8);
        _s.NextClockStart = morning;
        _s.Restart();
        Assert.Equal(4, _s.Game.level);
        Assert.Equal(new[] { Growth, Weekly }, Offered());
        Assert.Equal(morning.AddSeconds(2 * Hour), Store.GetGiftTime(Growth), TimeSpan.FromSeconds(2));
        Assert.Equal(morning.AddSeconds(6 * Hour), Store.GetGiftTime(Weekly), TimeSpan.FromSeconds(2));

        // The new-day answer holds all day, but the restart happened once: the offers still run out.
        Wait(2 * Hour + 1);
        Assert.Equal(new[] { Weekly }, Offered());
        Assert.Equal(StoreMgr.GiftState.SHOWCD, State(Growth));

        // A restart on the same day keeps the states as they were.
        _s.NextClockStart = StoreMgr.Now;
        _s.Restart();
        Assert.Equal(new[] { Weekly }, Offered());
    }

    [Fact]
    public void A_dated_gift_is_offered_only_inside_its_dates_and_outside_them_creates_no_state()
    {
        AtLevel(3);
        Assert.DoesNotContain(NewYear, Offered());
        Assert.False(KeyValueStore.HasKey(StateKey(NewYear)));

        _s.NextClockStart = new DateTime(2027, 2, 28, 23, 59, 0);
        _s.Restart();
        AtLevel(3);
        Assert.Contains(NewYear, Offered());
        Assert.Equal(StoreMgr.GiftState.SHOW, State(NewYear));
        Wait(61); // past the last second of its end date
        Assert.DoesNotContain(NewYear, Offered());
    }

    // ---- The panel and its buy ----

    [Fact]
    public void Buying_from_the_hud_grants_the_rewards_and_opens_its_box_once_and_the_gift_stays_bought()
    {
        AtLevel(2);
        var coins = _s.Warehouse.GetCount(ItemId.Coin);
        var bills = _s.Warehouse.GetCount(ItemId.Bill);
        var slots = MarketBoxManager.Instance.CheckBoxCount();
        OpenFromHud();

        var card = ShownCard();
        Assert.Equal(Growth, card.id);
        Assert.Equal(L("优惠") + "80%", card.priceOff!.Value);
        Assert.Equal(L("购买仅需") + L("¥") + "6", card.price!.Value);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, L("{0}元"), "30"), card.desc!.Value);
        Assert.Matches(@"^1:59:5\d$", card.timeDownLabel!.Value);
        Assert.Equal(new[] { " X2000", " X40", " X1" }, card.textList.Select(t => t.num!.Value));
        Assert.Contains(L("白银礼盒") + " *1", card.giftContent!.Value);
        Assert.False(Open<LimitGiftPanel>()!.leftBtn!.GameObject.ActiveSelf);

        Click(card.buyButton);
        // The coins and bills are in, the silver box was opened on the spot and shown; none waits in a slot.
        Assert.Equal(slots, MarketBoxManager.Instance.CheckBoxCount());
        Assert.Empty(MarketBoxManager.Instance.waiting);
        Assert.IsType<GiftBoxOpenPanel>(_s.OpenPanels.Last());
        Assert.Null(Open<LimitGiftPanel>());
        Assert.NotEmpty(GiftBoxOpenPanel.items);
        var fromBox = GiftBoxOpenPanel.items.Where(i => i.id == ItemId.Coin).Sum(i => i.amount);
        Assert.Equal(coins + 2000 + fromBox, _s.Warehouse.GetCount(ItemId.Coin));
        Assert.Equal(bills + 40 + GiftBoxOpenPanel.items.Where(i => i.id == ItemId.Bill).Sum(i => i.amount), _s.Warehouse.GetCount(ItemId.Bill));
        Assert.Equal(1, Store.BoughtCount(Growth));
        Assert.Equal(StoreMgr.GiftState.BOUGHT, State(Growth));
        _s.Settle(60);
        Assert.False(Hud.limitGift.limitGiftButton!.GameObject.ActiveSelf);

        // Bought once is bought for good, across restarts and days.
        _s.NextClockStart = StoreMgr.Now.Date.AddDays(2).AddHours(9);
        _s.Restart();
        Assert.Empty(Offered());
        Assert.Equal(1, Store.BoughtCount(Growth));
        Assert.Equal(slots, MarketBoxManager.Instance.CheckBoxCount());
    }

    [Fact]
    public void A_gift_that_comes_back_rests_its_buy_time_and_the_arrows_walk_round_the_cards()
    {
        AtLevel(4);
        OpenFromHud();
        var panel = Open<LimitGiftPanel>()!;
        Assert.Equal(2, panel.itemList.Count);
        Assert.Equal(Growth, ShownCard().id);
        Click(panel.leftBtn);
        Assert.Equal(Weekly, ShownCard().id);
        Click(panel.rightBtn);
        Assert.Equal(Growth, ShownCard().id);
        Click(panel.rightBtn);
        Assert.Equal(Weekly, ShownCard().id);

        var nails = _s.Warehouse.GetCount(301);
        Click(ShownCard().buyButton);
        Assert.Equal(nails + 5, _s.Warehouse.GetCount(301));
        // The panel stays with what is left, back at its first card.
        Assert.Same(panel, Open<LimitGiftPanel>());
        Assert.Equal(Growth, Assert.Single(panel.itemList).id);
        Assert.False(panel.rightBtn!.GameObject.ActiveSelf);
        Assert.Equal(StoreMgr.GiftState.BUYCD, State(Weekly));

        // Three days of rest; the new days between restart only gifts on offer or resting after one.
        Wait(2 * 24 * Hour);
        Assert.DoesNotContain(Weekly, Offered());
        Wait(24 * Hour + 1);
        Assert.Contains(Weekly, Offered());
    }

    [Theory]
    [InlineData(1 * 3600 + 2 * 60 + 3, "1:2:3")]
    [InlineData(59, "0:0:59")]
    [InlineData(2 * 86400 + 5 * 3600 + 30, "2天5时")]
    public void The_card_counts_down_in_hours_or_in_days_and_hours(int seconds, string zh)
    {
        Assert.Equal(zh, LimitGiftItem.CountDownText(TimeSpan.FromSeconds(seconds), LanguageMgr.Instance));
    }

    [Fact]
    public void A_card_whose_offer_runs_out_leaves_the_panel_and_the_last_one_closes_it()
    {
        AtLevel(4);
        Store.SetLimitGiftState(Weekly, StoreMgr.GiftState.SHOW, 3 * 3600);
        OpenFromHud();
        Wait(2 * Hour + 2);
        var panel = Open<LimitGiftPanel>()!;
        Assert.Equal(Weekly, Assert.Single(panel.itemList).id);
        Wait(Hour + 2);
        Assert.Null(Open<LimitGiftPanel>());
        Assert.DoesNotContain(_s.OpenPanels, p => p is LimitGiftPanel);
        Assert.False(Hud.limitGift.limitGiftButton!.GameObject.ActiveSelf);
    }

    // ---- The popup ----

    [Fact]
    public void After_a_level_up_the_panel_pops_up_once_nothing_else_is_open_and_only_for_a_gift_of_that_level()
    {
        // The offline-rewards dialog and a store opened over the level-up hold it back.
        Store.canShowLimitGift = false;
        LevelUp();
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.storePanelTemplate, null, false);
        Assert.Equal(2, _s.Game.level);
        _s.Host.RunFor(3);
        Assert.True(Store.PopupWaiting);
        Assert.Null(Open<LimitGiftPanel>());
        Store.canShowLimitGift = true;
        _s.Host.RunFor(3);
        Assert.Null(Open<LimitGiftPanel>());
        // Half a second after the store is closed, and not before.
        GUIMgr.Instance.ClosePanel(Open<StorePanel>()!);
        _s.Host.RunFor(0.3);
        Assert.Null(Open<LimitGiftPanel>());
        _s.Host.RunFor(0.4);
        Assert.NotNull(Open<LimitGiftPanel>());
        Assert.False(Store.PopupWaiting);
        Assert.Equal(Growth, ShownCard().id);
        GUIMgr.Instance.ClosePanel(Open<LimitGiftPanel>()!);
        _s.Settle(20);

        // Level 3 has no gift of its own on offer now: nothing opens.
        LevelUp();
        Assert.Equal(3, _s.Game.level);
        _s.Host.RunFor(3);
        Assert.Null(Open<LimitGiftPanel>());
        Assert.False(Store.PopupWaiting);
    }

    [Fact]
    public void At_launch_the_panel_pops_up_on_the_first_start_of_a_day_only()
    {
        AtLevel(2);
        _s.NextClockStart = StoreMgr.Now.AddHours(1);
        _s.Restart();
        _s.Host.RunFor(3);
        Assert.Null(Open<LimitGiftPanel>());

        _s.NextClockStart = StoreMgr.Now.Date.AddDays(1).AddHours(9);
        _s.Restart();
        _s.Host.RunFor(3);
        Assert.NotNull(Open<LimitGiftPanel>());
        Assert.Equal(Growth, ShownCard().id);
    }

    // ---- Bad input ----

    [Fact]
    public void A_stored_time_or_table_date_that_does_not_read_is_logged_and_taken_as_absent()
    {
        AtLevel(3);
        KeyValueStore.SetInt(StateKey(Growth), StoreMgr.GiftState.SHOWCD);
        KeyValueStore.SetString(StoreMgr.LimitGiftTimeKey + Growth, "31/02/2026 25:61");
        Assert.Equal(new[] { Growth }, Offered());
        Assert.Contains(_s.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("31/02/2026 25:61"));
        Assert.Equal(StoreMgr.Now.AddSeconds(2 * Hour), Store.GetGiftTime(Growth), TimeSpan.FromSeconds(1));

        // An end date that does not read leaves that end open; a start still in the future keeps it shut.
        var row = Row(NewYear);
        var (start, end) = (row.activityStartTime, row.activityEndTime);
        try
        {
            row.activityEndTime = "end of February";
            Assert.DoesNotContain(NewYear, Offered());
            row.activityStartTime = "soon";
            Assert.Contains(NewYear, Offered());
            Assert.Contains(_s.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("'soon'"));
        }
        finally
        {
            (row.activityStartTime, row.activityEndTime) = (start, end);
        }
        OpenFromHud();
        Assert.DoesNotContain(_s.Errors, e => !e.StartsWith("Missing asset", StringComparison.Ordinal));
    }
}
