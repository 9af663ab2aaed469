/*
 * Plays the store through screen taps and checks balances, purchase counts, pending rewards and
 * the panels left open. Click finds a button's place on screen, taps it and settles; Buy, ShowTab,
 * OpenStoreFromHud and Answer are built on it. Panel, Card and Open search the scene on each call,
 * so they are used again after each step that may change it. Time moves through the scope's clock,
 * which the cool-down and midnight tests push forward. Some tests skip the taps and call Store or
 * a dialog directly, to reach rows and states the normal screens do not offer.
 */
using System.Globalization;
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Tests.Flow;
using Zorvat.World;

namespace Zorvat.Tests.HudTests;

/// <summary>The store in the launched game, played with the mouse on a clock the test drives.</summary>
public sealed class StoreTests : IDisposable
{
    private readonly FlowScope _s = new();

    public StoreTests()
    {
        // The highest multiple of the free bag's draw, so a claim shows it was applied.
        StoreMgr.Instance.random = new LastPick();
    }

    private sealed class LastPick : Random
    {
        /// <summary>
        /// In a draw from a hundred slots this gives index 99, the last slot, which holds the
        /// highest multiple.
        /// </summary>
        public override int Next(int maxValue) => maxValue - 1;
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Expected texts go through the same lookup as the game's, so the comparisons do not depend on
    /// the language in use.
    /// </summary>
    private static string L(string key) => LanguageMgr.Instance.GetLocalText(key);
    /// <summary>
    /// Looked up on each use instead of being kept in a field, so code after a Restart talks to the
    /// current instance.
    /// </summary>
    private static StoreMgr Store => StoreMgr.Instance;
    private int Count(int id) => _s.Warehouse.GetCount(id);

    /// <summary>
    /// Returns null when no active component of the type exists, which the tests use to show that a
    /// dialog has closed.
    /// </summary>
    private static T? Open<T>() where T : Component =>
        GameObject.FindObjectsOfType<T>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy);

    /// <summary>
    /// With two stores open this returns the first one found, which need not be the top one. Use
    /// the last entry of OpenPanels when the order matters.
    /// </summary>
    private static StorePanel Panel => Open<StorePanel>() ?? throw new InvalidOperationException("The store is not open.");

    private void Click(Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.GameObject.ActiveInHierarchy, b.GameObject.Name + " is not shown");
        // Taps the centre of the button's screen rectangle, so the press takes the input route
        // instead of calling the handler.
        _s.Tap(((RectTransform)b.Transform).ScreenRect.Center);
        // Panels grow in over 0.2 s and the store plays it again after a buy: taps wait for it.
        _s.Settle(20);
    }

    /// <summary>Runs the clock on until the last free-bag request lies <paramref name="seconds"/> back.</summary>
    private void WaitSinceRequest(double seconds)
    {
        // Earlier clicks may already have used up part of the time, so just the difference is
        // added. A target that has already passed fails the test instead of moving the clock back.
        // A request must have been made, or reading the value throws.
        var since = (StoreMgr.Now - Store.LastFreeGiftVideoTime()!.Value).TotalSeconds;
        Assert.True(since <= seconds, $"{since} s have already gone by");
        _s.Clock.Advance(seconds - since);
        _s.Settle(1);
    }

    private void OpenStoreFromHud()
    {
        Click(MainUI.Instance.buttons.GetButton("StoreButton")!.GetComponent<Button>());
        Assert.IsType<StorePanel>(_s.OpenPanels.Last());
    }

    private void ShowTab(int page)
    {
        // Pages count from 1 and the buttons array from 0, so page 4 presses buttons[3].
        Click(Panel.tabs!.buttons[page - 1]);
        Assert.Equal(page, Panel.currentPage);
    }

    private static StoreItem Card(int id) =>
        Panel.GameObject.GetComponentsInChildren<StoreItem>().FirstOrDefault(i => i.id == id)
        ?? throw new InvalidOperationException($"No card {id} on the page.");

    /// <summary>
    /// Asks without throwing, for tests that expect a card to be gone.
    /// </summary>
    private static bool HasCard(int id) => Panel.GameObject.GetComponentsInChildren<StoreItem>().Any(i => i.id == id);

    private void Buy(int id) => Click(Card(id).buyButton);

    private MessageDialog Message()
    {
        var m = _s.OpenMessages();
        // Exactly one message must be open, so a second or a missing one fails here.
        Assert.Single(m);
        return m[0];
    }

    private void Answer(bool yes)
    {
        var m = Message();
        // Messages come with a yes and no pair or with a single button. If the yes button is
        // switched off, the single one takes the answer.
        Click((yes ? (m.yesButton.GameObject.ActiveSelf ? m.yesButton : m.button) : m.noButton).GetComponent<Button>());
        // An answer that leads straight to another message fails here.
        Assert.Empty(_s.OpenMessages());
    }

    private void Wait(double seconds)
    {
        _s.Clock.Advance(seconds);
        _s.Settle();
    }

    /// <summary>The amounts of the reward icons now in flight.</summary>
    private static List<string> Flights() =>
        GameObject.FindObjectsOfType<RewardEffect>().Where(e => e.GameObject.ActiveInHierarchy).Select(e => e.num.Value).ToList();

    private static string Hint(int id) => Card(id).receivedHint!.Value;

    // ---- The daily free gift bag ----

    [Fact]
    public void The_free_bag_is_free_once_a_day_then_by_video_two_minutes_after_each_request_and_free_again_next_day()
    {
        // Both balances are taken before any claim, so the totals below add up across the whole
        // test.
        var coins = Count(ItemId.Coin);
        var bills = Count(ItemId.Bill);
        Assert.True(UIRedPointMgr.Instance.CheckMark(FreeGiftDot.FreeGiftRedPoint));
        OpenStoreFromHud();
        Assert.Equal(StorePanel.GiftBagPage, Panel.currentPage);
        Assert.True(Card(10001).redPoint!.ActiveSelf);
        Assert.Equal(L("每天都可以免费领取一次"), Card(10001).desc!.Value);

        // The first claim: no video, the bag's contents at the drawn multiple (3).
        Buy(10001);
        var bag = Open<StoreGiftBagDialog>()!;
        // A free claim has no way to be closed unclaimed.
        Assert.False(bag.closeButton!.ActiveSelf);
        Assert.Equal(3, bag.rewardsMultiple);
        Assert.Equal(L("领取"), bag.buttonText!.Value);
        Click(bag.buyButton);
        Assert.Null(Open<StoreGiftBagDialog>());
        // The bag holds 100 coins and 2 bills; at the drawn multiple of 3 that makes 300 and 6.
        Assert.Equal(coins + 300, Count(ItemId.Coin));
        Assert.Equal(bills + 6, Count(ItemId.Bill));
        Assert.False(UIRedPointMgr.Instance.CheckMark(FreeGiftDot.FreeGiftRedPoint));
        Assert.Equal(1, Store.FreeGiftCount(10001));
        Assert.Equal(L("免费领取"), Hint(10001));
        Assert.True(Card(10001).videoImage!.GameObject.ActiveSelf);

        // The second asks for a video; the reward comes only after it.
        Buy(10001);
        Assert.Equal(L("是否观看视频获得奖励"), Message().message.Value);
        Answer(yes: true);
        // The claim dialog appears after the video has reported back, so the game runs until it is
        // there.
        Assert.True(_s.Host.RunUntil(() => Open<StoreGiftBagDialog>() != null, 5));
        Click(Open<StoreGiftBagDialog>()!.buyButton);
        Assert.Equal(coins + 600, Count(ItemId.Coin));
        Assert.Equal(2, Store.FreeGiftCount(10001));

        // Two minutes from the request: the card counts down, the button answers with the cool-down up to 120 s.
        WaitSinceRequest(50.2);
        // At 50.2 s there are 69.8 s left and the hint reads 70; at 119.2 s the remaining 0.8 s
        // reads 1. A started second is shown as a whole one.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, L("{0}秒"), 70), Hint(10001));
        WaitSinceRequest(119.2);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, L("{0}秒"), 1), Hint(10001));
        WaitSinceRequest(120.2);
        Assert.Equal(L("免费领取"), Hint(10001));
        // The hint and the button change at different moments. At 120.2 s the hint already offers
        // the bag while the button still reports the cool-down; at 121.2 s the button asks about
        // the video.
        Buy(10001);
        Assert.Equal(L("视频广告倒计时冷却中"), Message().message.Value);
        Answer(yes: true);
        WaitSinceRequest(121.2);
        Buy(10001);
        Assert.Equal(L("是否观看视频获得奖励"), Message().message.Value);
        Answer(yes: false);
        Assert.Equal(coins + 600, Count(ItemId.Coin));

        // After midnight the first claim is free again.
        var now = StoreMgr.Now;
        // Moves to five past midnight of the next day. From 10:00 that would be 14 hours and 5
        // minutes. The count is kept per day, so it reads 0 without a restart.
        Wait((now.Date.AddDays(1).AddMinutes(5) - now).TotalSeconds);
        Assert.Equal(0, Store.FreeGiftCount(10001));
        Buy(10001);
        Assert.Empty(_s.OpenMessages());
        Click(Open<StoreGiftBagDialog>()!.buyButton);
        Assert.Equal(coins + 900, Count(ItemId.Coin));
        Assert.Equal(1, Store.FreeGiftCount(10001));
    }

    /// <summary>
    /// The number says how many claims were made earlier that day, which decides whether the
    /// interrupted one needs a video.
    /// </summary>
    [Theory]
    [InlineData(0)] // the day's free claim
    [InlineData(1)] // a claim bought with a video
    public void A_quit_over_the_claim_dialog_keeps_the_claim_with_its_rewards_which_arrive_at_the_next_start(int claimed)
    {
        OpenStoreFromHud();
        if (claimed == 1)
        {
            Buy(10001);
            Click(Open<StoreGiftBagDialog>()!.buyButton);
        }
        // Taken after the earlier claim, so the difference at the end belongs to the interrupted
        // bag alone.
        var coins = Count(ItemId.Coin);
        Buy(10001);
        if (claimed == 1) Answer(yes: true);
        Assert.True(_s.Host.RunUntil(() => Open<StoreGiftBagDialog>() != null, 5));
        // Read now, because the dialog and its drawn multiple are gone after the restart.
        var multiple = Open<StoreGiftBagDialog>()!.rewardsMultiple;

        // The claim button is not pressed and the test saves nothing itself. The game has to have
        // recorded both the claim and its rewards on its own.
        _s.Restart();
        _s.Settle(3);
        Assert.Equal(claimed + 1, Store.FreeGiftCount(10001));
        Assert.Equal(coins + 100 * multiple, Count(ItemId.Coin));
        // Nothing may stay pending, or the same rewards would be handed out again at a later
        // start.
        Assert.Empty(Store.rewards);
    }

    [Fact]
    public void The_claim_button_takes_the_bag_once()
    {
        OpenStoreFromHud();
        var coins = Count(ItemId.Coin);
        Buy(10001);
        var bag = Open<StoreGiftBagDialog>()!;
        bag.Buy();
        // The second call comes before the game has settled, while the dialog may still be
        // closing. It must change neither the coins nor the count.
        bag.Buy();
        _s.Settle();
        Assert.Equal(coins + 100 * bag.rewardsMultiple, Count(ItemId.Coin));
        Assert.Equal(1, Store.FreeGiftCount(10001));
    }

    [Fact]
    public void A_video_that_is_not_watched_gives_nothing_but_the_wait_runs_from_the_request()
    {
        OpenStoreFromHud();
        Buy(10001);
        Click(Open<StoreGiftBagDialog>()!.buyButton);
        var coins = Count(ItemId.Coin);
        // Set after the free claim. Videos now take five seconds instead of finishing at once,
        // which leaves time to close the overlay.
        _s.Platform.Config.instantVideos = false;
        _s.Platform.Config.videoSeconds = 5;
        Buy(10001);
        Answer(yes: true);
        // The overlay closed early counts as not watched.
        var overlay = Open<Zorvat.Platform.VideoAdOverlay>();
        Assert.NotNull(overlay);
        Click(overlay!.closeButton);
        _s.Settle(5);
        Assert.Null(Open<StoreGiftBagDialog>());
        Assert.Equal(coins, Count(ItemId.Coin));
        Assert.Equal(1, Store.FreeGiftCount(10001));
        // The request time was stored although nothing was earned, so the cool-down applies to an
        // abandoned video as well.
        Assert.NotNull(Store.SecondsSinceFreeGiftVideo());
    }

    [Fact]
    public void A_free_bag_video_time_stored_in_the_old_form_still_reads_and_a_new_stamp_takes_the_one_form()
    {
        OpenStoreFromHud();
        var now = StoreMgr.Now;
        var key = FreeGiftDot.FreeGiftVideoKey(now);
        // Writes the general invariant date text, which has whole seconds, in place of the form
        // StoredTime produces. The clock is not moved in this test after now is read, so exactly
        // 30 and later exactly 0 can be expected.
        KeyValueStore.SetString(key, now.AddSeconds(-30).ToString(CultureInfo.InvariantCulture));
        Assert.Equal(30, Store.SecondsSinceFreeGiftVideo());

        Store.StampFreeGiftVideoTime();
        Assert.Equal(StoredTime.Text(now), KeyValueStore.GetString(key));
        Assert.Equal(0, Store.SecondsSinceFreeGiftVideo());
    }

    [Fact]
    public void Free_bag_entries_older_than_a_week_are_dropped_at_the_first_start_of_a_day()
    {
        OpenStoreFromHud();
        Buy(10001);
        Click(Open<StoreGiftBagDialog>()!.buyButton);
        var day = StoreMgr.Now.Date;
        // Both keys are built from the day of the claim, before the clock moves on, so they keep
        // pointing at the old entries.
        var countKey = StoreMgr.FreeGiftCountKey(day, 10001);
        var videoKey = FreeGiftDot.FreeGiftVideoKey(day);
        Assert.True(KeyValueStore.HasKey(countKey));

        // Must be set before Restart, which starts the game at this time. Seven days after the
        // claim the entry is still kept; at eight it is dropped.
        _s.NextClockStart = day.AddDays(7).AddHours(10);
        _s.Restart();
        Assert.True(KeyValueStore.HasKey(countKey), "a week old is kept");
        _s.NextClockStart = day.AddDays(8).AddHours(10);
        _s.Restart();
        Assert.False(KeyValueStore.HasKey(countKey));
        Assert.False(KeyValueStore.HasKey(videoKey));
        // The day must also leave the list of stored days, not just lose its own keys.
        Assert.DoesNotContain(day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), KeyValueStore.GetString(StoreMgr.FreeGiftDaysKey));
    }

    // ---- Buying on each page ----

    [Fact]
    public void The_first_bills_pack_ever_is_doubled_once_and_its_flight_shows_the_doubled_amount()
    {
        OpenStoreFromHud();
        ShowTab(StorePanel.BillPage);
        Assert.True(Card(50002).doubleFlag!.ActiveSelf);
        Assert.Equal(L("¥") + "30", Card(50002).price!.Value);
        Assert.False(Card(50002).priceIcon!.GameObject.ActiveSelf);
        var bills = Count(ItemId.Bill);

        Buy(50002);
        var reward = Open<StoreRewardDialog>()!;
        // The pack gives 330 bills, doubled to 660 for the first purchase.
        Assert.Equal("x660", reward.num!.Value);
        Click(reward.button);
        Assert.Equal(bills + 660, Count(ItemId.Bill));
        Assert.Contains("+660", Flights());
        // The bonus is booked as a second pack, so one doubled purchase counts as two.
        Assert.Equal(2, Store.BoughtCount(50002));
        // The bonus is spent for every bills pack.
        Assert.False(Card(50001).doubleFlag!.ActiveSelf);

        Buy(50001);
        Assert.Equal("x60", Open<StoreRewardDialog>()!.num!.Value);
        Click(Open<StoreRewardDialog>()!.button);
        // The second purchase adds a plain 60 to the 660 before it.
        Assert.Equal(bills + 720, Count(ItemId.Bill));
    }

    [Fact]
    public void Coins_are_bought_with_bills_and_refused_without_them()
    {
        OpenStoreFromHud();
        ShowTab(StorePanel.CoinPage);
        Assert.True(Card(30001).priceIcon!.GameObject.ActiveSelf);
        Assert.Equal("10", Card(30001).price!.Value);
        // Empties the balance and then puts in 15, so the result does not depend on what a new
        // game starts with.
        _s.Warehouse.Out(new Dictionary<int, int> { [ItemId.Bill] = Count(ItemId.Bill) });
        _s.Warehouse.PutSilently(new() { [ItemId.Bill] = 15 }, Warehouse.ItemSource.Default);
        var coins = Count(ItemId.Coin);

        Buy(30001);
        // The price of 10 is taken at the purchase, before the reward dialog is confirmed. The
        // coins follow with the confirmation.
        Assert.Equal(5, Count(ItemId.Bill));
        Click(Open<StoreRewardDialog>()!.button);
        Assert.Equal(coins + 500, Count(ItemId.Coin));
        Assert.Equal("5", Panel.billsValue!.Value);

        // Five bills are left against a price of 10, so this attempt must change neither balance.
        Buy(30001);
        Assert.Equal(L("无法购买"), Message().message.Value);
        Assert.Equal(L("绿钞不足"), Message().title.Value);
        Answer(yes: true);
        Assert.Null(Open<StoreRewardDialog>());
        Assert.Equal(5, Count(ItemId.Bill));
        Assert.Equal(coins + 500, Count(ItemId.Coin));
    }

    [Fact]
    public void A_priced_gift_bag_opens_with_its_close_button_grants_at_its_buy_and_leaves_the_page_at_its_limit()
    {
        OpenStoreFromHud();
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, L("{0}元"), "6"), Card(10002).desc!.Value);
        Buy(10002);
        var bag = Open<StoreGiftBagDialog>()!;
        Assert.True(bag.closeButton!.ActiveSelf);
        Assert.Equal(L("购买"), bag.buttonText!.Value);
        // Closing the bag is not a purchase: the card has to stay on the page.
        Click(bag.closeButton.GetComponent<Button>());
        Assert.Null(Open<StoreGiftBagDialog>());
        Assert.True(HasCard(10002));

        var nails = Count(301);
        Buy(10002);
        Click(Open<StoreGiftBagDialog>()!.buyButton);
        Assert.Equal(nails + 5, Count(301));
        // One purchase uses up this bag's limit, so its card disappears at once.
        Assert.False(HasCard(10002));

        // Still gone after a restart: the buy is in the saved record.
        _s.Restart();
        OpenStoreFromHud();
        Assert.Equal(StorePanel.GiftBagPage, Panel.currentPage);
        Assert.False(HasCard(10002));
        Assert.Equal(1, Store.BoughtCount(10002));
    }

    [Fact]
    public void A_material_pack_is_bought_in_packs_through_the_pay_dialog()
    {
        OpenStoreFromHud();
        ShowTab(StorePanel.MaterialPage);
        // Ten bills pay for three packs at 3 each and leave 1.
        _s.Warehouse.Out(new Dictionary<int, int> { [ItemId.Bill] = Count(ItemId.Bill) });
        _s.Warehouse.PutSilently(new() { [ItemId.Bill] = 10 }, Warehouse.ItemSource.Default);
        var saws = Count(101);

        Buy(40001);
        var pay = Open<StorePayDialog>()!;
        Assert.Equal("1", pay.num!.Value);
        Assert.Equal("3", pay.bill!.Value);
        Click(pay.incButton);
        Click(pay.incButton);
        Assert.Equal("3", pay.num.Value);
        Assert.Equal("9", pay.bill.Value);
        // A fourth pack costs 12: more than is held.
        Assert.False(pay.incButton!.Interactable);
        Click(pay.payButton);
        Assert.Null(Open<StorePayDialog>());
        Assert.Equal(1, Count(ItemId.Bill));
        Assert.Equal(saws + 3, Count(101));
        Assert.Equal(3, Store.BoughtCount(40001));
    }

    [Fact]
    public void The_pay_dialog_checks_the_price_again_at_its_ok_and_offers_the_store_when_it_is_gone()
    {
        OpenStoreFromHud();
        ShowTab(StorePanel.MaterialPage);
        Buy(40001);
        var pay = Open<StorePayDialog>()!;
        Assert.True(pay.payButton!.Interactable);
        var saws = Count(101);
        // Takes the bills away while the dialog is open, after its pay button was already enabled.
        _s.Warehouse.Out(new Dictionary<int, int> { [ItemId.Bill] = Count(ItemId.Bill) });

        // Called directly, so the test rests on the check made at the moment of paying and not on
        // the state of the button.
        pay.OnOK();
        _s.Settle();
        Assert.Equal(saws, Count(101));
        Assert.Equal(0, Store.BoughtCount(40001));
        Assert.NotNull(Open<StorePayDialog>());
        Assert.Equal(L("绿钞不足"), Message().title.Value);
        Answer(yes: true);
        // The offer opens the bills page over the store.
        Assert.Equal(StorePanel.BillPage, Assert.IsType<StorePanel>(_s.OpenPanels.Last()).currentPage);
        // The offer adds a second store panel instead of switching the page of the first one.
        Assert.Equal(2, _s.OpenPanels.Count(p => p is StorePanel));
    }

    // ---- Pay dialog rules on rows of their own ----

    private static Configs.StoreData Pack(int size, int maxNum, int price = 5) => new()
    {
        id = 49001, page = 4, name = "锯子", icon = "40001", priceId = ItemId.Bill, priceNum = price, maxNum = maxNum,
        rewards = new() { 101, 102 }, rewardNums = new() { size, 1 },
    };

    /// <summary>
    /// Opens a pay dialog for a row that does not come from the configuration, with an exact
    /// balance. The store has to be open and settled first, because Panel throws without it and
    /// Init takes it as an argument. Page 4 is the page the test row names.
    /// </summary>
    private StorePayDialog PayDialog(Configs.StoreData row, int bills)
    {
        _s.Warehouse.Out(new Dictionary<int, int> { [ItemId.Bill] = Count(ItemId.Bill) });
        _s.Warehouse.PutSilently(new() { [ItemId.Bill] = bills }, Warehouse.ItemSource.Default);
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.storePanelTemplate, 4, false);
        _s.Settle();
        GUIMgr.Instance.InstantiateToPanels(StoreTemplates.PayDialog, out var ui, null, false);
        var pay = ui.GameObject.GetComponent<StorePayDialog>()!;
        pay.Init(row, Panel);
        _s.Settle();
        return pay;
    }

    /// <summary>
    /// Amounts are units, not packs, and a pack costs 5 bills. With at most three packs, three
    /// increases go 10, 20, 30 and back to 10, and a decrease from 10 wraps to 30. With 10 bills
    /// that wrap would cost 15, so the amount stays at 10. A limit of 0 means no limit: decreasing
    /// stops at one pack, and 12 bills stop the increase at 20 units.
    /// </summary>
    [Theory]
    // pack, most packs, bills held, taps ("+" or "-"), units after
    [InlineData(10, 3, 100, "+", 20)]
    [InlineData(10, 3, 100, "++", 30)]
    [InlineData(10, 3, 100, "+++", 10)]
    [InlineData(10, 3, 100, "-", 30)]
    [InlineData(10, 3, 10, "-", 10)]
    [InlineData(10, 0, 100, "-", 10)]
    [InlineData(10, 0, 100, "++++", 50)]
    [InlineData(10, 0, 12, "++", 20)]
    public void Pay_dialog_quantities_step_a_pack_wrap_at_the_limit_and_stop_at_what_can_be_paid(int pack, int most, int bills, string taps, int units)
    {
        var pay = PayDialog(Pack(pack, most), bills);
        foreach (var t in taps)
            if (t == '+') pay.Inc();
            else pay.Dec();
        Assert.Equal(units, pay.curNum);
        Assert.Equal(DialogArt.Num(units), pay.num!.Value);
        // The price follows the packs: 30 units in packs of 10 cost 15.
        Assert.Equal(DialogArt.Num(5 * units / pack), pay.bill!.Value);
    }

    [Fact]
    public void Two_packs_of_ten_take_two_prices_and_grant_each_reward_twice()
    {
        var pay = PayDialog(Pack(10, 3), 100);
        var saws = Count(101);
        var shovels = Count(102);
        pay.Inc();
        Assert.True(pay.decButton!.Interactable);
        pay.OnOK();
        _s.Settle();
        Assert.Equal(90, Count(ItemId.Bill));
        // The record counts packs, so 20 units are two purchases. The second reward is one per
        // pack and also arrives twice.
        Assert.Equal(2, Store.BoughtCount(49001));
        Assert.Equal(saws + 20, Count(101));
        Assert.Equal(shovels + 2, Count(102));
        Assert.Contains("x20", Flights());
    }

    [Fact]
    public void A_pack_of_no_units_sells_nothing_instead_of_dividing_by_zero()
    {
        var pay = PayDialog(Pack(0, 3), 100);
        Assert.False(pay.payButton!.Interactable);
        Assert.False(pay.incButton!.Interactable);
        Assert.False(pay.decButton!.Interactable);
        // The buttons are disabled, so the handlers are called directly to show that they do
        // nothing by themselves. The balance and the count stay as they were, and no error is
        // logged.
        pay.Inc();
        pay.OnOK();
        _s.Settle();
        Assert.Equal(100, Count(ItemId.Bill));
        Assert.Equal(0, Store.BoughtCount(49001));
        Assert.Empty(_s.Errors);
    }

    // ---- Opening ----

    [Fact]
    public void The_store_button_opens_the_page_shown_last()
    {
        OpenStoreFromHud();
        ShowTab(StorePanel.CoinPage);
        Click(Panel.closeButton);
        Assert.Null(Open<StorePanel>());
        OpenStoreFromHud();
        Assert.Equal(StorePanel.CoinPage, Panel.currentPage);
        Assert.True(Panel.coins!.GameObject.ActiveSelf);
        Assert.False(Panel.giftBags!.GameObject.ActiveSelf);
        // The coin page has three cards, so a page filled twice would fail here.
        Assert.Equal(3, Panel.coins.ChildCount);
    }

    [Theory]
    [InlineData(ItemId.Bill, StorePanel.BillPage)]
    [InlineData(ItemId.Coin, StorePanel.CoinPage)]
    public void A_shortage_offer_opens_its_store_page_over_the_panel_it_came_from(int currency, int page)
    {
        // Any other panel would do as the one below; it is kept in a variable so the end can check
        // that the very same object is on top again.
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.warehousePanelTemplate, null, false);
        _s.Settle();
        var below = _s.OpenPanels.Last();
        BuildCatalog.ShowShortage(currency);
        _s.Settle();
        Answer(yes: true);
        Assert.Equal(page, Assert.IsType<StorePanel>(_s.OpenPanels.Last()).currentPage);
        Click(Panel.closeButton);
        Assert.Same(below, _s.OpenPanels.Last());
    }

    private sealed class Pick(int index) : Random
    {
        /// <summary>
        /// Ignores the size of the pool, so the test decides which slot is drawn.
        /// </summary>
        public override int Next(int maxValue) => index;
    }

    /// <summary>
    /// The rates become slots in a pool of a hundred: 0.5 fills 0 to 49 with multiple 1, 0.3 fills
    /// 50 to 79 with 2, and 0.2 fills 80 to 99 with 3. The multiple stays 1 when a rate is missing,
    /// when the bag has a price, when it is not daily, or when a rate of 0 leaves the pool empty.
    /// </summary>
    [Theory]
    // index drawn, multiples, rates, price, daily, multiple
    [InlineData(0, "1,2,3", "0.5,0.3,0.2", 0, true, 1)]
    [InlineData(49, "1,2,3", "0.5,0.3,0.2", 0, true, 1)]
    [InlineData(50, "1,2,3", "0.5,0.3,0.2", 0, true, 2)]
    [InlineData(79, "1,2,3", "0.5,0.3,0.2", 0, true, 2)]
    [InlineData(80, "1,2,3", "0.5,0.3,0.2", 0, true, 3)]
    [InlineData(99, "1,2,3", "0.5,0.3,0.2", 0, true, 3)]
    [InlineData(80, "1,2,3", "0.5,0.3", 0, true, 1)]
    [InlineData(80, "1,2,3", "0.5,0.3,0.2", 6, true, 1)]
    [InlineData(80, "1,2,3", "0.5,0.3,0.2", 0, false, 1)]
    [InlineData(0, "4", "0", 0, true, 1)]
    public void The_free_bags_multiple_is_drawn_from_a_pool_of_a_hundred_by_its_rates(int index, string multiples, string rates, int price, bool daily, int expected)
    {
        var row = new Configs.StoreData
        {
            id = 10009, page = 1, name = "每日免费礼包", icon = "10001", priceNum = price, isDaily = daily,
            rewards = new() { ItemId.Coin }, rewardNums = new() { 10 },
            randomRewardsMultiples = multiples.Split(',').Select(int.Parse).ToList(),
            randomExplodeRates = rates.Split(',').Select(r => float.Parse(r, CultureInfo.InvariantCulture)).ToList(),
        };
        // Must be in place before Init, which draws the multiple.
        Store.random = new Pick(index);
        GUIMgr.Instance.InstantiateToPanels(StoreTemplates.GiftBagDialog, out var ui, null, false);
        var bag = ui.GameObject.GetComponent<StoreGiftBagDialog>()!;
        bag.Init(row, (RectTransform)ui, null!, false);
        Assert.Equal(expected, bag.rewardsMultiple);
        // The item label shows the multiplied amount: 10 coins at multiple 3 read x30.
        Assert.Equal("x" + 10 * expected, ui.GameObject.GetComponentInChildren<StoreGiftBagItem>()!.num!.Value);
    }

    // ---- The record ----

    private static Configs.StoreData Row(int id) => ConfigMgr.Instance.storeItems.mDataMap.ById(id)!;

    /// <summary>
    /// Store.Buy returns how many packs were booked and adds their rewards to Store.rewards. The
    /// coin row and the gift bag each book one and leave the bonus unspent, so the first bills row
    /// still books two.
    /// </summary>
    [Fact]
    public void Only_the_first_buy_of_any_bills_row_is_doubled_and_other_rows_leave_the_bonus_alone()
    {
        Assert.Equal(1, Store.Buy(Row(30001), 1));
        Assert.Equal(1, Store.Buy(Row(10002), 1));
        Assert.False(Store.IsOldClient());
        // The gift bag may have left bills pending, so the expected amount starts from there, or
        // from 0 if there are none.
        var pending = Store.rewards.GetValueOrDefault(ItemId.Bill);
        Assert.Equal(2, Store.Buy(Row(50003), 1));
        Assert.Equal(2, Store.BoughtCount(50003));
        // Two packs of 800 bills make 1600.
        Assert.Equal(pending + 1600, Store.rewards[ItemId.Bill]);
        Assert.Equal(1, Store.Buy(Row(50001), 1));
        // A row that was not bought reports the earliest possible date.
        Assert.Equal(DateTime.MinValue.Date, Store.LastBoughtTime(50002));
    }

    [Fact]
    public void Rewards_pending_at_quit_arrive_quietly_at_the_next_start_and_gift_boxes_as_boxes()
    {
        var bills = Count(ItemId.Bill);
        // First bills purchase of this game, so its 60 bills are booked twice and 120 arrive after
        // the restart.
        Store.Buy(Row(50001), 1);
        Store.rewards[60000] = 1;
        SaveMgr.Instance.ForceSave();
        _s.Restart();
        _s.Settle(3);
        Assert.Equal(bills + 120, Count(ItemId.Bill));
        Assert.Empty(Store.rewards);
        // The list can contain empty places, hence the null check. The gift box has to land here
        // and not as an item in the warehouse.
        Assert.Contains(MarketBoxManager.Instance.boxes, b => b?.id == 60000);
        Assert.Equal(0, Count(60000));
        // The spent bonus is part of the save, so a restart does not bring the doubling back.
        Assert.True(Store.IsOldClient());
    }

    [Fact]
    public void A_saved_buy_time_later_than_now_comes_back_as_now()
    {
        // Three days ahead stands for a device clock that was set back after the purchase. Loading
        // pulls the time back to today, while the purchase count is kept.
        var later = TimerMgr.Instance.Now().AddDays(3);
        Store.Load(new Saveables.Store { records = { new() { id = 30002, count = 2, time = later } } });
        Assert.Equal(TimerMgr.Instance.Today(), Store.LastBoughtTime(30002));
        Assert.Equal(2, Store.BoughtCount(30002));
    }
}
