/*
 * Drives gift codes through the real dialogs on a FlowScope: settings panel, entry dialog, the
 * platform's answer some frames later, then the rewards dialog. Helpers find the open panels anew
 * at each use, and the tests compare warehouse counts before and after. The answer comes either
 * from the code table in the platform config or from GiftCodeAnswer, which a test can script.
 * Several tests restart the game to see what survives: rewards are in the warehouse as soon as the
 * answer is handled, and a used code stays used.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Platform;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Platform;

public sealed class GiftCodeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own scope.
    /// </summary>
    private readonly FlowScope _s = new();

    public GiftCodeTests()
    {
        // The settings panel shows the gift-code button only when this hook says so; Type depends
        // on it.
        GuiHooks.IsCode = () => true;
        // An entry reads type_item_count, so "1_11_500" gives 500 of item 11, the coins, and
        // "1_12_20" gives 20 bills.
        _s.Platform.Config.giftCodes["SPRING"] = new[] { "1_11_500", "1_12_20" };
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Single throws unless exactly one active panel exists, so call this only while the settings
    /// are open. The two dialogs below give null when closed and throw when two are open.
    /// </summary>
    private AudioSettingsPanel Settings => GameObject.FindObjectsOfType<AudioSettingsPanel>().Single(p => p.GameObject.ActiveInHierarchy);
    private CDKeyInputDialog? Entry => GameObject.FindObjectsOfType<CDKeyInputDialog>().SingleOrDefault(d => d.GameObject.ActiveInHierarchy);
    private CDKeyRewardsDialog? Rewards => GameObject.FindObjectsOfType<CDKeyRewardsDialog>().SingleOrDefault(d => d.GameObject.ActiveInHierarchy);

    /// <summary>Opens the settings from the main HUD, taps the gift-code button and types a code.</summary>
    private CDKeyInputDialog Type(string code)
    {
        // With the entry dialog already open only the text is replaced; otherwise the way through
        // the HUD needs a settle after each step so that the next panel exists.
        if (Entry == null)
        {
            MainUI.Instance.buttons.OpenAudioSettingsPanel();
            _s.Settle();
            Assert.True(Settings.cdkeyButton.ActiveSelf);
            Settings.OnGetCDkeyClick();
            _s.Settle();
        }
        var d = Entry!;
        d.mInput!.Text = code;
        return d;
    }

    private int Count(int id) => _s.Warehouse.GetCount(id);

    private (int coins, int bills) Money => (Count(ItemId.Coin), Count(ItemId.Bill));

    [Fact]
    public void A_valid_code_shows_its_rewards_bills_first_and_claiming_grants_them_and_closes_all_three()
    {
        var before = Money;
        // The spaces around the code must be dropped, as the table holds "SPRING" without them.
        var d = Type("  SPRING ");
        d.OnConfirm();
        // The answer does not come within OnConfirm: the dialog waits, and the rewards appear
        // after a few frames.
        Assert.True(d.Waiting);
        _s.Settle(3);
        var r = Rewards!;
        // The code lists coins first, so this order comes from the sorting and not from the
        // answer.
        Assert.Equal(new[] { (ItemId.Bill, 20), (ItemId.Coin, 500) }, r.gRewardItems.Select(i => (i.itemId, i.count)));
        Assert.Equal(new[] { "x20", "x500" }, r.group!.GameObject.GetComponentsInChildren<CDKeyRewardItem>().Select(c => c.num!.Value));
        // Two rewards are centred in their row; the test with five rewards expects the pivot at
        // the left edge, x = 0.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), r.group!.RectTransform()!.Pivot);
        r.OnConfirm();
        _s.Settle();
        Assert.Equal((before.coins + 500, before.bills + 20), Money);
        Assert.Null(Rewards);
        Assert.Null(Entry);
        Assert.Empty(_s.OpenPanels.OfType<AudioSettingsPanel>());
    }

    [Fact]
    public void A_code_is_used_once_even_across_launches_and_closing_the_rewards_still_grants_them()
    {
        var before = Money;
        Type("SPRING").OnConfirm();
        _s.Settle(3);
        // Closing instead of confirming must leave the rewards granted, and exactly once.
        Rewards!.Close();
        _s.Settle();
        Assert.Equal((before.coins + 500, before.bills + 20), Money);
        Assert.Null(Entry);

        _s.Restart();
        // The hook and the code table are set up again after the restart, so the refusal below
        // comes from the remembered use and not from an unknown code.
        GuiHooks.IsCode = () => true;
        _s.Platform.Config.giftCodes["SPRING"] = new[] { "1_11_500", "1_12_20" };
        var d = Type("SPRING");
        d.OnConfirm();
        _s.Settle(3);
        Assert.Null(Rewards);
        Assert.True(d.cdKeyFailedTip!.ActiveSelf);
        Assert.Equal("SPRING", d.mInput!.Text);
    }

    /// <summary>
    /// Each row is a label for the assertion message and the raw answer; null stands for a service
    /// that does not answer at all.
    /// </summary>
    public static TheoryData<string, string?> Failing => new()
    {
        { "empty data", "{\"status\":\"1\",\"data\":[]}" },
        { "status 0", "{\"status\":\"0\",\"data\":[\"1_11_5\"]}" },
        { "not JSON", "<html>" },
        { "no status", "{\"data\":[\"1_11_5\"]}" },
        { "a short entry", "{\"status\":\"1\",\"data\":[\"1_11\"]}" },
        { "no answer", null },
    };

    [Theory]
    [MemberData(nameof(Failing))]
    public void An_answer_without_rewards_shows_the_failure_tip_and_keeps_the_code(string why, string? answer)
    {
        _s.Platform.GiftCodeAnswer = _ => answer;
        var d = Type("ANY");
        Assert.False(d.cdKeyFailedTip!.ActiveSelf);
        d.OnConfirm();
        _s.Settle(3);
        // Without an answer the tip may not show yet; it comes once the dialog's own timeout has
        // run out, here passed by half a second in quarter-second steps.
        if (answer == null)
        {
            Assert.False(d.cdKeyFailedTip.ActiveSelf, why);
            _s.Host.RunFor(CDKeyInputDialog.AnswerTimeoutSeconds + 0.5, 0.25);
        }
        Assert.True(d.cdKeyFailedTip.ActiveSelf, why);
        Assert.False(d.Waiting);
        Assert.Null(Rewards);
        Assert.Equal("ANY", d.mInput!.Text);
    }

    [Fact]
    public void An_empty_code_asks_for_one_and_sends_nothing()
    {
        // Text made only of spaces counts as empty, so a message opens and the service is not
        // called.
        var d = Type("   ");
        d.OnConfirm();
        _s.Settle();
        Assert.False(d.Waiting);
        Assert.DoesNotContain("account.getCDKeyWithCallback", _s.Platform.Calls);
        Assert.Contains(LanguageMgr.Instance.GetLocalText("兑换码为空,请输入正确的兑换码"), _s.OpenMessages().Select(m => m.message.Value));
    }

    [Fact]
    public void Repeated_ids_are_summed_only_give_entries_count_and_buildings_and_gift_boxes_are_granted_too()
    {
        // Both entries of item 12 add up to 2 + 3 = 5. "5_11_100" and "2_102_1" are not of type 1
        // and drop out; "1_7_4" is of type 1 but is also missing from the expected list.
        _s.Platform.GiftCodeAnswer = _ => "{\"status\":\"1\",\"data\":[\"1_120101_3\",\"1_12_2\",\"5_11_100\",\"1_101_1\",\"1_12_3\",\"2_102_1\",\"1_1001_1\",\"1_100101_1\",\"1_7_4\"]}";
        var before = (bills: Count(ItemId.Bill), coins: Count(ItemId.Coin), farmland: Count(1001), product: Count(120101));
        Type("MIX").OnConfirm();
        _s.Settle(3);
        var r = Rewards!;
        Assert.Equal(new[] { (12, 5), (101, 1), (100101, 1), (120101, 3), (1001, 1) }, r.gRewardItems.Select(i => (i.itemId, i.count)));
        Assert.Equal(new System.Numerics.Vector2(0, 0.5f), r.group!.RectTransform()!.Pivot);
        r.OnConfirm();
        _s.Settle();
        // Coins must stay unchanged, which shows that the type 5 entry was neither listed nor
        // granted.
        Assert.Equal((before.bills + 5, before.coins, before.farmland + 1, before.product + 3),
            (Count(ItemId.Bill), Count(ItemId.Coin), Count(1001), Count(120101)));
    }

    [Fact]
    public void Reward_sums_stop_at_the_largest_count_and_an_item_without_a_row_is_refused()
    {
        static GRewardItem Give(int id, int count) => new() { typeId = 1, itemId = id, count = count, type = GRewardType.添加物品 };
        // int.MaxValue + 5 coins would overflow, so the sum stays at int.MaxValue. Items 999999
        // and 1999 are left out of the result, and the bills move ahead of the coins.
        var sorted = CDKeyRewardsDialog.GetSortedRewards(new List<GRewardItem>
        {
            Give(ItemId.Coin, int.MaxValue), Give(ItemId.Coin, 5), Give(999999, 5), Give(1999, 1), Give(ItemId.Bill, 2),
        });
        Assert.Equal(new[] { (ItemId.Bill, 2), (ItemId.Coin, int.MaxValue) }, sorted!.Select(r => (r.itemId, r.count)));
        // The refused entry is logged in its type_item_count form, so it can be traced back to the
        // answer.
        Assert.Contains(_s.Logs, l => l.Message.Contains("1_999999_5", StringComparison.Ordinal));
    }

    [Fact]
    public void A_quit_over_the_rewards_dialog_keeps_the_rewards_and_the_code_stays_used()
    {
        var before = Money;
        Type("SPRING").OnConfirm();
        _s.Settle(3);
        Assert.NotNull(Rewards);

        // Restarts with the rewards dialog still open and unclaimed; the grant must already be in
        // the saved state.
        _s.Restart();
        Assert.Equal((before.coins + 500, before.bills + 20), Money);
        Assert.Contains("SPRING", _s.Platform.UsedCodes());
    }

    [Theory]
    [InlineData("closed before the answer")]
    [InlineData("redeem pressed again")]
    public void A_code_the_service_accepted_is_granted_once_whatever_the_entry_dialog_did_meanwhile(string meanwhile)
    {
        var before = Money;
        var d = Type("SPRING");
        d.OnConfirm();
        // Both cases act before the answer arrives: a second confirm on a waiting dialog, or a
        // dialog that is gone when the answer comes.
        if (meanwhile == "redeem pressed again") d.OnConfirm();
        else d.Close();
        _s.Settle(4);
        // The rewards count here before anything is claimed; the later checks show that neither
        // claiming nor a restart adds them again.
        Assert.Equal((before.coins + 500, before.bills + 20), Money);
        if (meanwhile == "redeem pressed again")
        {
            Assert.NotNull(Rewards);
            Assert.False(d.cdKeyFailedTip!.ActiveSelf);
            Rewards!.OnConfirm();
            _s.Settle();
        }
        else Assert.Null(Rewards);
        Assert.Equal((before.coins + 500, before.bills + 20), Money);

        _s.Restart();
        Assert.Equal((before.coins + 500, before.bills + 20), Money);
    }

    [Theory]
    [InlineData(0)] // in the frame of the redeem
    [InlineData(1)] // while the answer is on its way
    public void A_quit_before_the_answer_arrives_leaves_the_code_unused_for_the_next_start(int frames)
    {
        var before = Money;
        Type("SPRING").OnConfirm();
        // Zero or one frame is too short for the answer, so no rewards dialog may be open yet.
        _s.Settle(frames);
        Assert.Null(Rewards);

        _s.Restart();
        GuiHooks.IsCode = () => true;
        _s.Platform.Config.giftCodes["SPRING"] = new[] { "1_11_500", "1_12_20" };
        // A code becomes used when its answer is handled, not when it is sent; otherwise this quit
        // would lose both code and rewards.
        Assert.DoesNotContain("SPRING", _s.Platform.UsedCodes());
        Assert.Equal(before, Money);
        Type("SPRING").OnConfirm();
        _s.Settle(3);
        Assert.NotNull(Rewards);
        Assert.Equal((before.coins + 500, before.bills + 20), Money);
        Assert.Contains("SPRING", _s.Platform.UsedCodes());
    }

    [Fact]
    public void Without_the_package_list_saying_so_the_gift_code_button_is_hidden()
    {
        GuiHooks.IsCode = () => false;
        MainUI.Instance.buttons.OpenAudioSettingsPanel();
        _s.Settle();
        Assert.False(Settings.cdkeyButton.ActiveSelf);
    }
}
