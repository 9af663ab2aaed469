/*
 * Exercises MarketBoxManager directly, without going through its panel. A box comes in through the
 * warehouse or CreateGiftBox and takes a free slot or joins the waiting line. OpenGiftBox has two
 * jobs: the first call on a box starts its countdown, and a call once it is ready pays out and
 * frees the slot. Tests move time with the wall clock offset and call Restart to see what was
 * saved. The draw tests use seeded random generators, so their results repeat from run to run.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.HudTests;

/// <summary>The gift boxes: slots, the line of boxes waiting for one, the countdown on the wall clock and the draw.</summary>
public sealed class GiftBoxTests : IDisposable
{
    private readonly FlowScope _s = new();

    public void Dispose() => _s.Dispose();

    private static MarketBoxManager Boxes => MarketBoxManager.Instance;
    private Warehouse Wh => _s.Warehouse;

    private void PutBox(int id) => Wh.Put(new Dictionary<int, int> { [id] = 1 }, Warehouse.ItemSource.Default);

    /// <summary>
    /// Empty slots show as 0, so the positions of the other boxes stay visible in the comparison.
    /// </summary>
    private static int[] SlotIds() => Boxes.boxes.Select(b => b?.id ?? 0).ToArray();

    private static MarketGiftBox BoxOf(Configs.GiftBoxData row) => new(row);

    /// <summary>
    /// Builds a table row by hand with only the reward lists a test cares about; the others stay
    /// null, which the draw has to accept. The id 69999 reappears in the error expected when a row
    /// yields nothing.
    /// </summary>
    private static Configs.GiftBoxData Row(List<int>? fixedIds = null, List<string>? fixedNums = null,
        List<int>? randomIds = null, List<string>? randomNums = null, List<int>? weights = null) => new()
    {
        id = 69999, quality = 1, countDown = 1,
        staticReward = fixedIds, staticNum = fixedNums,
        randomReward = randomIds, randomNum = randomNums, randomWeight = weights,
    };

    [Fact]
    public void Five_boxes_for_four_slots_the_fifth_waits_and_takes_the_first_slot_that_frees()
    {
        // The first four ids fill the slots in order, and the fifth, 60001, has to wait. Ids may
        // repeat, since two boxes of the same kind are separate boxes.
        foreach (var id in new[] { 60000, 60001, 60002, 60000, 60001 }) PutBox(id);
        Assert.Equal(new[] { 60000, 60001, 60002, 60000 }, SlotIds());
        Assert.Equal(new[] { 60001 }, Boxes.waiting);
        PutBox(60002);
        Assert.Equal(new[] { 60001, 60002 }, Boxes.waiting);

        // The line survives a restart.
        _s.Restart();
        Assert.Equal(new[] { 60000, 60001, 60002, 60000 }, SlotIds());
        Assert.Equal(new[] { 60001, 60002 }, Boxes.waiting);

        // Opening the box in slot 2 frees it for the oldest box in line; the other slots stay put.
        var box = Boxes.boxes[2]!;
        // This call only starts the countdown. The same call below, after the clock has moved by
        // the box's full time in minutes, opens it.
        Assert.True(Boxes.OpenGiftBox(box));
        _s.Clock.WallOffset += TimeSpan.FromMinutes(box.GetBaseData().countDown);
        Assert.True(Boxes.OpenGiftBox(box));
        Assert.Equal(new[] { 60000, 60001, 60001, 60000 }, SlotIds());
        Assert.Equal(new[] { 60002 }, Boxes.waiting);
        // The box that moved up from the line begins idle; it does not inherit the countdown of
        // the box it replaced.
        Assert.False(Boxes.boxes[2]!.isStart);
        // With false as the second argument the box is still kept, at the end of the line, so the
        // result says only that no slot was filled.
        Assert.False(Boxes.CreateGiftBox(60000, false), "a box in line is not reported as made");
        Assert.Equal(new[] { 60002, 60000 }, Boxes.waiting);
    }

    [Fact]
    public void A_box_asking_for_a_slot_only_is_refused_when_every_slot_is_taken()
    {
        // With true as the second argument a box may only go into a slot. Four succeed, and the
        // fifth is refused without joining the line.
        for (var i = 0; i < 4; i++) Assert.True(Boxes.CreateGiftBox(60000, true));
        Assert.False(Boxes.CreateGiftBox(60001, true));
        Assert.Empty(Boxes.waiting);
        Assert.True(Boxes.CheckTouchMaxCount());
    }

    [Fact]
    public void One_countdown_at_a_time_on_the_wall_clock_sped_up_by_video_and_bills_then_opened()
    {
        PutBox(60001);
        PutBox(60000);
        var first = Boxes.boxes[0]!;
        var second = Boxes.boxes[1]!;
        // Taken before the countdown starts, since both due times below are compared as exact text
        // counted from this moment.
        var start = _s.Clock.LocalNow;
        Assert.True(Boxes.OpenGiftBox(first));
        Assert.Equal(StoredTime.Text(start.AddMinutes(60)), first.lastTime);
        Assert.False(Boxes.OpenGiftBox(second));
        Assert.False(second.isStart);

        Boxes.TimeAccelerate(first);
        // One video takes ten minutes off, so the due time moves from 60 to 50 minutes after the
        // start.
        Assert.Equal(StoredTime.Text(start.AddMinutes(50)), first.lastTime);
        Assert.False(Boxes.CheckHaveCanGetBox());

        // The price of the time left, and exactly that many bills: all are spent and the box is ready, not opened.
        var price = GameMgr.Instance.GetSpeedUpBillPrice(first.RemainingSeconds());
        Assert.True(price > 0);
        // One bill short: the purchase must fail as a whole, with no bills taken and the box still
        // counting.
        Wh.products[ItemId.Bill] = price - 1;
        Assert.False(Boxes.BuySpeedUp(first, price));
        Assert.Equal(price - 1, Wh.GetCount(ItemId.Bill));
        Assert.False(first.IsReady);
        Wh.products[ItemId.Bill] = price;
        Assert.True(Boxes.BuySpeedUp(first, price));
        Assert.Equal(0, Wh.GetCount(ItemId.Bill));
        Assert.True(first.IsReady);
        Assert.True(Boxes.CheckHaveCanGetBox());
        // The same object is still in the slot, so paying has not opened the box.
        Assert.Same(first, Boxes.boxes[0]);

        // The speed-up was saved with the bills: a restart finds the box ready and the bills gone.
        _s.Restart();
        Assert.Equal(0, Wh.GetCount(ItemId.Bill));
        // The box is read from its slot again after the restart; the earlier variable belongs to
        // the game before it.
        var again = Boxes.boxes[0]!;
        Assert.True(again.IsReady);
        var coins = Wh.GetCount(ItemId.Coin);
        Assert.True(Boxes.OpenGiftBox(again));
        _s.Settle();
        Assert.Null(Boxes.boxes[0]);
        Assert.True(Wh.GetCount(ItemId.Coin) > coins);
        Assert.IsType<GiftBoxOpenPanel>(GUIMgr.Instance.panelStack.Top);
        // The other box may start now.
        Assert.True(Boxes.OpenGiftBox(Boxes.boxes[1]));
    }

    [Fact]
    public void A_box_whose_due_time_passed_while_the_game_was_closed_is_ready_at_once()
    {
        PutBox(60002);
        Boxes.OpenGiftBox(Boxes.boxes[0]);
        // Must be set before Restart, because it gives the time at which the restarted game's
        // clock begins, here four hours later.
        _s.NextClockStart = _s.Clock.LocalNow.AddHours(4);
        _s.Restart();
        Assert.True(Boxes.boxes[0]!.IsReady);
        Assert.True(Boxes.CheckHaveCanGetBox());
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    public void A_started_box_whose_due_time_cannot_be_read_is_logged_and_ready(string due)
    {
        var record = new Saveables.GiftBoxs();
        // The null keeps the first slot empty in the record, so the broken box must load into the
        // second slot and not slide forward.
        record.boxs.Add(null);
        record.boxs.Add(new Saveables.GiftBoxSave { id = 60000, isOpen = true, openTime = due });
        Boxes.boxes[1] = null;
        Boxes.Load(record);
        Assert.Null(Boxes.boxes[0]);
        // An unreadable due time ends the wait, so the player still gets the box and it does not
        // block the other countdowns.
        Assert.True(Boxes.boxes[1]!.IsReady);
        Assert.Contains(_s.Logs, l => l.Message.Contains("cannot be read"));
    }

    // ---- The draw ----

    [Theory]
    [InlineData("1|1", 0, 5, 1, 1)]
    [InlineData("0|0", 0, 5, 0, 0)]
    [InlineData("0|3", 1, 5, 1, 3)]
    [InlineData("0|0", 1, 5, 1, 1)] // forced to at least one even where the range allows none
    [InlineData("4|2", 0, 5, 4, 4)] // upside down: its lower bound
    [InlineData(null, 0, 5, 5, 5)] // no range keeps the count
    [InlineData("7", 0, 5, 0, 0)]
    [InlineData("a|b", 0, 5, 0, 0)]
    public void A_reward_draws_its_amount_from_its_range(string? range, int min, int before, int lo, int hi)
    {
        // The seed is fixed and each case is drawn fifty times, so a range is tested over many
        // draws. With "0|3" and a minimum of 1, a drawn 0 is lifted to 1, giving 1 to 3. Text that
        // does not hold two numbers, such as "7" or "a|b", gives 0, while a null range leaves the
        // earlier count of 5.
        var random = new Random(1);
        for (var i = 0; i < 50; i++)
        {
            var item = new ObjectItem(11, before, range);
            item.RandomCount(min, random);
            Assert.InRange(item.count, lo, hi);
        }
    }

    [Fact]
    public void Weights_pick_in_proportion_and_excluded_entries_never()
    {
        Boxes.random = new Random(7);
        var weights = new List<int> { 6, 3, 1 };
        // The fraction of 20000 draws that landed on the index. At that size the natural spread is
        // below 0.004, so the bounds of 0.03 around 0.6 leave ample room.
        double Share(int index, ICollection<int>? excluded) =>
            Enumerable.Range(0, 20000).Count(_ => Boxes.RandomIndex(weights, excluded) == index) / 20000.0;
        Assert.InRange(Share(0, null), 0.57, 0.63);
        Assert.InRange(Share(1, null), 0.27, 0.33);
        Assert.InRange(Share(2, null), 0.08, 0.12);
        Assert.Equal(0, Share(0, new[] { 0 }));
        // Without the first entry the weights 3 and 1 remain, so the second should get 3 out of 4,
        // which is 0.75.
        Assert.InRange(Share(1, new[] { 0 }), 0.72, 0.78);
        // Nothing left with weight: the first entry not excluded.
        Assert.Equal(1, Boxes.RandomIndex(new List<int> { 5, 0, 0 }, new[] { 0 }));
    }

    /// <summary>
    /// One candidate is always picked. With two, only one comes out; with three, at most two; and
    /// with ten the picks stop at five.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(10, 1, 5)]
    public void The_random_picks_are_one_to_five_different_rewards(int candidates, int least, int most)
    {
        Boxes.random = new Random(3);
        // Spaces the ids 100 apart so that every candidate is a different reward, which the check
        // for duplicates depends on.
        var ids = Enumerable.Range(0, candidates).Select(i => 100101 + i * 100).ToList();
        var box = BoxOf(Row(randomIds: ids, randomNums: ids.Select(_ => "1|1").ToList(), weights: ids.Select(_ => 10).ToList()));
        var counts = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            var picks = Boxes.RandomIt(box, 5, 1);
            Assert.Equal(picks.Count, picks.Select(p => p.id).Distinct().Count());
            // Only the sizes that occur are kept. Over 300 draws both the smallest and the largest
            // must turn up, because the checks below compare them exactly.
            counts.Add(picks.Count);
        }
        Assert.Equal(least, counts.Min());
        Assert.Equal(most, counts.Max());
    }

    public static TheoryData<string, Configs.GiftBoxData, int[]> Rows => new()
    {
        // fixed 1..1 and 0..0: the first only; the random list is empty, so nothing else.
        { "fixed only", Row(new() { 11, 12 }, new() { "1|1", "0|0" }), new[] { 11 } },
        // every pick may draw 0: one of them still gives at least one.
        { "random at least one", Row(randomIds: new() { 100101 }, randomNums: new() { "0|0" }, weights: new() { 1 }), new[] { 100101 } },
        { "fixed then random", Row(new() { 11 }, new() { "2|2" }, new() { 12 }, new() { "1|1" }, new() { 1 }), new[] { 11, 12 } },
        // candidates and weights that do not pair up give no picks.
        { "mismatched weights", Row(new() { 11 }, new() { "2|2" }, new() { 12, 13 }, new() { "1|1", "1|1" }, new() { 1 }), new[] { 11 } },
        { "nothing", Row(), Array.Empty<int>() },
    };

    /// <summary>
    /// The expected ids are in order of delivery: fixed rewards first, then random ones. The text
    /// names the row when a comparison fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Opening_puts_each_reward_into_the_warehouse_by_itself(string what, Configs.GiftBoxData row, int[] ids)
    {
        var puts = new List<int>();
        // Records only increases, one entry per call, so rewards merged into a single put or
        // delivered in another order would show up in the list.
        Wh.RegNewProductListener((id, n) => { if (n > 0) puts.Add(id); }, false);
        var rewards = Boxes.GetRewards(BoxOf(row));
        Assert.True(ids.SequenceEqual(rewards.Select(r => r.id)), what);
        Assert.All(rewards, r => Assert.True(r.count > 0));
        Assert.Equal(ids, puts);
        // An error naming the row is expected exactly when the box gave nothing; a box with at
        // least one reward must not log it.
        Assert.Equal(ids.Length == 0, _s.Errors.Any(e => e.Contains("giftBox error:69999")));
    }

    [Fact]
    public void The_order_pool_gives_nothing_below_level_four_then_boxes_by_weight()
    {
        var random = new Random(5);
        // An id of 0 stands for no box and is required for levels 1 to 3.
        for (var level = 1; level < 4; level++) Assert.Equal(0, MarketBoxManager.RandomGiftBoxForOrder(level, random));
        var draws = Enumerable.Range(0, 10000).Select(_ => MarketBoxManager.RandomGiftBoxForOrder(4, random)).ToList();
        Assert.All(draws, id => Assert.Contains(id, new[] { 60000, 60001, 60002 }));
        // The bounds are centred on 0.6 and on 0.1 below, which leaves about 0.3 for box 60001.
        // With 10000 draws the spread is near 0.005, well inside them.
        Assert.InRange(draws.Count(id => id == 60000) / 10000.0, 0.56, 0.64);
        Assert.InRange(draws.Count(id => id == 60002) / 10000.0, 0.07, 0.13);
    }

    [Fact]
    public void An_unknown_box_id_is_logged_and_gives_nothing()
    {
        // Creating a box with an unknown id does not fail; the missing data is only reported when
        // its rewards are asked for, and the result is an empty list, not null.
        var box = new MarketGiftBox(69998);
        Assert.Empty(Boxes.GetRewards(box));
        Assert.Contains(_s.Errors, e => e.Contains("giftBox error:69998no data"));
    }
}
