/*
 * Checks LevelUpPanel and GiftBoxOpenPanel as opened through GUIMgr. The level-up panel takes its
 * content from a dictionary argument, and its OK button only starts the reward flight. The gift
 * box panel reads static data that must be set before it opens, then reveals its cells over time
 * and refuses to close until isAnia is set. Both kinds are pooled, so several tests close a panel,
 * open it again and look for leftovers of the earlier content.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;

namespace Zorvat.Tests.Dialogs;

public sealed class PanelTests : IDisposable
{
    private readonly DialogScope _s = new();

    public void Dispose() => _s.Dispose();

    private LevelUpPanel OpenLevelUp(Dictionary<string, object> arg)
    {
        _s.Gui.InstantiateToPanels(_s.Gui.levelUpPanelTemplate, out var ui, arg, false);
        // Lets one frame pass, so that the checks read the panel after its first update.
        _s.Step();
        return ui.GameObject.GetComponent<LevelUpPanel>()!;
    }

    /// <summary>
    /// The label splits its line into clips; joining them gives the full sentence to compare.
    /// </summary>
    private static string Line(UIRichLabel l) => string.Concat(l.clips.Select(c => c.Value));

    /// <summary>
    /// Unused cells stay as inactive children, so ChildCount alone would overstate what is visible.
    /// </summary>
    private static List<GameObject> Shown(RectTransform root) =>
        Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).GameObject).Where(g => g.ActiveSelf).ToList();

    private static Dictionary<string, object> Farm(int level, List<int> opens, Dictionary<int, int> awards) =>
        new() { ["levelUp"] = true, ["level"] = level, ["opens"] = opens, ["awards"] = awards };

    [Fact]
    public void A_farm_level_up_shows_the_level_what_it_opens_and_its_rewards()
    {
        var p = OpenLevelUp(Farm(7, new List<int> { 1001, 2001, 100101 }, new Dictionary<int, int> { [11] = 200, [12] = 5 }));
        Assert.Equal("农场升级", p.title.Value);
        Assert.Equal("恭喜，您的农场升到7级", Line(p.level));
        Assert.True(p.level.GameObject.ActiveSelf);
        Assert.False(p.largerLevel.GameObject.ActiveSelf);
        // In this panel the rewards root holds the items that were opened, three here; the awards
        // themselves sit under awardItemRoot.
        Assert.Equal(3, Shown(p.rewards).Count);
        Assert.Equal(0.5f, p.rewards.Pivot.X);
        Assert.Equal(new[] { "x200", "x5" }, Shown(p.awardItemRoot).Select(c => c.GetComponent<LevelUpAwardItem>()!.itemNum.Value));
        Assert.Equal(528, p.frame.Size.Y);
        Assert.True(p.farmLevelUpRoot.ActiveSelf);
        Assert.False(p.marketLevelUpRoot.ActiveSelf);
        Assert.True(_s.Gui.IsModal());
    }

    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(10)]
    public void Every_reward_of_a_level_shows_whole_inside_its_row(int count)
    {
        // Ten different ids, because they become dictionary keys; a case can therefore ask for ten
        // at most.
        var ids = new[] { 11, 12, 101, 102, 103, 104, 105, 106, 201, 202 };
        var awards = ids.Take(count).ToDictionary(id => id, _ => 2);
        var p = OpenLevelUp(Farm(5, new List<int> { 1201 }, awards));
        _s.Step();
        // The parent's rectangle is the visible row. The check allows half a pixel of rounding at
        // either end.
        var view = ((RectTransform)p.awardItemRoot.Parent!).ScreenRect;
        var cells = Shown(p.awardItemRoot);
        Assert.Equal(count, cells.Count);
        Assert.All(cells, c =>
        {
            var r = ((RectTransform)c.Transform).ScreenRect;
            Assert.True(r.X >= view.X - 0.5f && r.XMax <= view.XMax + 0.5f, $"a reward at {r} outside its row {view}");
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(6)]
    public void The_opened_items_are_centred_below_five_and_the_line_stands_alone_without_any(int count)
    {
        // Makes 100101, 100201 and so on; a count of 0 gives an empty list, which moves the
        // sentence from level to largerLevel.
        var opens = Enumerable.Range(0, count).Select(i => 100101 + i * 100).ToList();
        var p = OpenLevelUp(Farm(3, opens, new Dictionary<int, int>()));
        // Centred whatever their number: a row wider than its view is drawn smaller to show whole.
        Assert.Equal(0.5f, p.rewards.Pivot.X);
        Assert.Equal(count, Shown(p.rewards).Count);
        Assert.Equal((count != 0, count == 0), (p.level.GameObject.ActiveSelf, p.largerLevel.GameObject.ActiveSelf));
        Assert.Equal("恭喜，您的农场升到3级", Line(p.largerLevel));
    }

    [Fact]
    public void A_supermarket_expansion_shows_the_room_and_the_limits_that_grew_and_OK_only_closes()
    {
        var coins = _s.Wh.GetCount(11);
        // The supermarket form passes level as text and adds in place of opens. The key -100
        // stands for the customer limit and gets its own row title.
        var p = OpenLevelUp(new Dictionary<string, object>
        {
            ["levelUp"] = false,
            ["level"] = "12*10",
            ["adds"] = new Dictionary<int, int> { [5001] = 302, [-100] = 602 },
            ["awards"] = new Dictionary<int, int>(),
        });
        Assert.Equal("扩建成功", p.title.Value);
        Assert.Equal("恭喜，您的超市扩建至 12*10", Line(p.level));
        var rows = Shown(p.marketItemRoot).Select(g => g.GetComponent<LevelUpMarketItem>()!).ToList();
        Assert.Equal(new[] { ("2", "3"), ("6", "8") }, rows.Select(r => (r.lastCountText.Value, r.currentCountText.Value)));
        Assert.Equal("顾客数量", rows[1].nameText.Value);
        Assert.Equal(428, p.frame.Size.Y);

        p.OnOKClick();
        _s.Step();
        // With no awards OK has nothing to fly, so no emitter may appear and the coins stay as
        // they were.
        Assert.Empty(RewardEffector.Instance.emitters);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.False(_s.Gui.IsModal());
        Assert.Equal(coins, _s.Wh.GetCount(11));
    }

    [Fact]
    public void A_pooled_panel_opened_with_fewer_rows_hides_the_extra_cells()
    {
        // Four opened items build four cells, which the pooled panel keeps for its next use.
        var p = OpenLevelUp(Farm(2, new List<int> { 1001, 1002, 2001, 100101 }, new Dictionary<int, int> { [11] = 1 }));
        p.OnOKClick();
        _s.Step();
        var again = OpenLevelUp(Farm(3, new List<int> { 100201 }, new Dictionary<int, int> { [11] = 1 }));
        // Without this proof of reuse the count of hidden cells below would say nothing.
        Assert.Same(p, again);
        Assert.Equal(4, again.rewards.ChildCount);
        Assert.Single(Shown(again.rewards));
    }

    [Fact]
    public void OK_after_a_farm_level_up_flies_every_reward_from_the_centre_without_granting()
    {
        var awards = new Dictionary<int, int> { [11] = 200, [12] = 5, [101] = 2 };
        // Taken before OK, because the flight is only for show: the panel must not add the rewards
        // to the stock.
        var held = awards.Keys.ToDictionary(k => k, k => _s.Wh.GetCount(k));
        var p = OpenLevelUp(Farm(4, new List<int>(), awards));
        p.OnOKClick();
        var emitter = Assert.Single(RewardEffector.Instance.emitters);
        Assert.Equal(new[] { 11, 12, 101 }, emitter.items.Select(i => i.id));
        Assert.All(emitter.items, i => Assert.Equal(new Vector2(640, 360), i.pos));
        Assert.Equal(held, awards.Keys.ToDictionary(k => k, k => _s.Wh.GetCount(k)));
        Assert.False(p.GameObject.ActiveSelf);
    }

    // ---- Gift box ----

    private GiftBoxOpenPanel OpenBox(int quality, int rewards, bool addStack = false)
    {
        // The panel gets no argument; quality and rewards go through this static call, which has
        // to come first. Counts run 1, 2, 3, so a cell's text tells which reward it shows.
        GiftBoxOpenPanel.SetBoxOpened(quality, Enumerable.Range(0, rewards).Select(i => (100101 + i * 100, i + 1)));
        _s.Gui.InstantiateToPanels(_s.Gui.giftBoxOpenPanelTemplate, out var ui, null, addStack);
        return ui.GameObject.GetComponent<GiftBoxOpenPanel>()!;
    }

    // Frames of 1/60 s: an event due at t shows in the first frame at or after t.
    private static void Near(double expected, double actual) => Assert.InRange(actual, expected - 1e-6, expected + 1.5 / 60);

    /// <summary>
    /// Counts cells that are really visible, so those under a hidden parent do not count.
    /// </summary>
    private static int ShownCells(GiftBoxOpenPanel p) => p.childs.Count(c => c.GameObject.ActiveInHierarchy);

    [Fact]
    public void A_box_shows_its_picture_then_each_reward_then_the_hint_and_only_then_closes()
    {
        // Read before the panel opens, so all times below are measured from the opening.
        var t0 = _s.Host.Clock.RealtimeSeconds;
        var p = OpenBox(2, 3);
        _s.Step();
        Assert.Same(p.boxKindSprites[1], p.boxImg.Sprite);
        // Qualities start at 1 and pictures at 0, so quality 2 takes the second of each set.
        Assert.Same(p.openedBoxKindSprites[1], p.openedBoxImg.Sprite);

        // Runs on from the present frame until the condition holds, failing after 8 s. Time is not
        // rewound, so the calls must follow the order of the events.
        double When(Func<bool> cond)
        {
            Assert.True(_s.Host.RunUntil(cond, 8));
            return _s.Host.Clock.RealtimeSeconds - t0;
        }
        // The first cell comes after 2 s and the others 0.2 s apart; the hint follows 1.2 s after
        // the third.
        Near(2.0, When(() => ShownCells(p) == 1));
        Near(2.2, When(() => ShownCells(p) == 2));
        Near(2.4, When(() => ShownCells(p) == 3));
        Near(3.6, When(() => p.tipsText.GameObject.ActiveSelf));

        p.OnClose();
        // A close during the reveal is ignored; the same call works once isAnia is set.
        Assert.True(p.GameObject.ActiveSelf);
        Near(5.6, When(() => p.isAnia));
        p.OnClose();
        Assert.False(p.GameObject.ActiveSelf);
        Assert.False(_s.Gui.IsModal());
    }

    [Fact]
    public void A_pooled_panel_shows_only_as_many_cells_as_rewards()
    {
        var p = OpenBox(1, 5);
        // The reveal has to be over by now, or OnClose would do nothing and the next opening could
        // not reuse this panel.
        _s.Run(6);
        p.OnClose();
        var again = OpenBox(1, 2);
        Assert.Same(p, again);
        _s.Run(6);
        // The five cells stay in childs, but only two are switched on.
        Assert.Equal(5, again.childs.Count);
        Assert.Equal(2, ShownCells(again));
        Assert.Equal(new[] { "x1", "x2" }, again.childs.Take(2).Select(c => c.countText.Value));
    }

    [Fact]
    public void A_box_with_more_rewards_than_slots_shows_them_all()
    {
        var p = OpenBox(3, 12);
        // Twelve cells take longer to reveal, so the limit is wider than for three.
        Assert.True(_s.Host.RunUntil(() => p.isAnia, 10));
        Assert.Equal(12, ShownCells(p));
        Assert.DoesNotContain(_s.Errors, e => e.Contains("GiftBoxOpenPanel"));
        // Every cell stays on the screen.
        Assert.All(p.childs, c => Assert.InRange(((RectTransform)c.Transform).ScreenRect.YMax, 0, 720));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 3)]
    [InlineData(9, 3)]
    public void A_quality_outside_the_pictures_uses_the_nearest_one(int quality, int shown)
    {
        var p = OpenBox(quality, 1);
        _s.Step();
        // Picture index is quality - 1 held within 0 to 3: quality 0 gives 0, and 9 gives 3.
        Assert.Same(p.boxKindSprites[shown], p.boxImg.Sprite);
    }

    [Fact]
    public void A_covered_box_panel_starts_its_reveal_again_when_uncovered()
    {
        var p = OpenBox(1, 2);
        _s.Run(6);
        Assert.True(p.isAnia);
        // The store opens on the stack and hides the box panel; closing it shows the panel again.
        _s.Gui.InstantiateToPanels(_s.Gui.storePanelTemplate, 2, true);
        Assert.False(p.GameObject.ActiveSelf);
        _s.Gui.ClosePanel(_s.Gui.panelStack.Top!);
        Assert.True(p.GameObject.ActiveSelf);
        // Coming back clears both the finished flag and the cells, so the whole reveal has to run
        // again.
        Assert.False(p.isAnia);
        Assert.Equal(0, ShownCells(p));
        _s.Run(6);
        Assert.True(p.isAnia);
    }

    [Fact]
    public void Opening_a_started_box_hands_its_quality_and_rewards_to_the_panel()
    {
        var boxes = MarketBoxManager.Instance;
        boxes.CreateGiftBox(60001, true);
        var box = boxes.boxes.First(b => b != null)!;
        // Marks the box as started by hand, without going through the game's own start.
        box.isStart = true;
        boxes.OpenGiftBox(box);
        _s.Step();
        // Here OpenGiftBox fills the static data itself, which OpenBox does by hand in the other
        // tests.
        Assert.Equal(1, GiftBoxOpenPanel.boxKind);
        Assert.NotEmpty(GiftBoxOpenPanel.items);
        Assert.IsType<GiftBoxOpenPanel>(_s.Gui.panelStack.Top);
    }
}
