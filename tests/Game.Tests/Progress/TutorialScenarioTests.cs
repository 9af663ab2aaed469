using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Railways;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Tests.Progress;

public sealed class TutorialScenarioTests : IDisposable
{
    private const int Egg = 120101;
    private readonly TutorialScope _t = new();

    public void Dispose() => _t.Dispose();

    private static string L(string key) => LanguageMgr.Instance.GetLocalText(key);

    [Fact]
    public void A_new_player_runs_the_first_level_tapping_only_what_the_mask_lets_through()
    {
        var t = _t;
        Assert.True(t.WaitForPlayer());
        Assert.True(t.Tutorial.working);
        Assert.Equal(1, KeyValueStore.GetInt(TutorialMgr.FirstTutorialKey, 0));
        Assert.Equal(L("欢迎来到你的农场！我是小美，让我带你熟悉一下吧。"), t.TapTalk());
        Assert.Equal(L("鸡舍里的鸡蛋成熟了，点击鸡舍收获吧！"), t.TapTalk());

        // The hole opens over the hen house at the screen centre (and its egg bubble); a tap beside it does nothing.
        Assert.True(t.HoleOpen);
        Assert.True(t.Mask.InRect(new Vector2(640, 360)));
        var eggs = t.S.Warehouse.GetCount(Egg);
        t.Tap(new Vector2(100, 600));
        t.S.Settle(10);
        Assert.Equal(eggs, t.S.Warehouse.GetCount(Egg));
        Assert.True(t.HoleOpen);
        Assert.Contains(t.S.Logs, l => l.Message.StartsWith("InRect: False"));

        // Tapping the hole harvests: the release reaches the hen house and the tutorial goes on.
        t.TapHole();
        Assert.True(t.S.Warehouse.GetCount(Egg) > eggs);
        Assert.True(t.Talking);
        t.TapTalk();

        // The shelf, then the stock button of the eggs in its goods panel.
        t.TapHole();
        Assert.IsType<GoodsExhibitPanel>(t.S.OpenPanels.Last());
        Assert.NotNull(UIFlag.Find("exhibit_120101"));
        var shelf = ShelfMgr.Instance.shelfs.First(s => s.id == 5101);
        t.TapHole();
        Assert.Equal(Egg, shelf.productId);

        // The level is done when its last row ends: while Mei says her last line the level still runs.
        Assert.True(t.Talking);
        Assert.True(t.Tutorial.working);
        Assert.Equal(0, t.Tutorial.lastLevel);
        t.TapTalk();
        Assert.False(t.Tutorial.working);
        Assert.Equal(1, t.Tutorial.lastLevel);
        Assert.Equal(2, KeyValueStore.GetInt(TutorialMgr.FirstTutorialKey, 0));
        Assert.False(t.Mask.maskEnabled);
        Assert.False(t.Talking);
    }
}

public sealed class TutorialBubbleTests : IDisposable
{
    private const int Egg = 120101;
    private readonly TutorialScope _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_hole_over_the_hen_house_takes_in_its_egg_bubble_and_a_tap_on_the_bubble_collects()
    {
        var t = _t;
        t.TapTalk();
        t.TapTalk();
        Assert.True(t.HoleOpen);
        var house = FarmlandMgr.Instance.farmlands.First(f => f.id == 1201);
        var bubble = house.hintUI!.UI!.ScreenRect;
        Assert.True(t.Mask.InRect(bubble.Center));
        Assert.True(t.Mask.InRect(new Vector2(bubble.Center.X, bubble.Y + 2)));

        var eggs = t.S.Warehouse.GetCount(Egg);
        t.Tap(bubble.Center);
        t.WaitForPlayer();
        Assert.True(t.S.Warehouse.GetCount(Egg) > eggs);
        Assert.True(t.Talking);
    }
}

public sealed class TutorialLevelsScenarioTests : IDisposable
{
    private readonly TutorialScope _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Runs level 1 through: talks tapped away, holes tapped in their middle.</summary>
    private void PlayLevelOne()
    {
        var t = _t;
        t.TapTalk();
        t.TapTalk();
        t.TapHole();
        t.TapTalk();
        t.TapHole();
        t.TapHole();
        t.TapTalk();
    }

    [Fact]
    public void The_tutorials_of_levels_one_to_five_lead_through_the_farm_catalogue_the_orders_and_the_train()
    {
        var t = _t;
        PlayLevelOne();
        Assert.Equal(1, t.Tutorial.lastLevel);

        // Level 2: the farm button, the farmland tab, the wheat field's buy button, then its OK once lifted.
        var fields = FarmlandMgr.Instance.GetCountInScene(1001);
        t.LevelUp();
        t.TapTalk();
        t.TapHole();
        Assert.IsType<FarmBuildPanel>(t.S.OpenPanels.Last());
        t.TapHole();
        t.TapHole();
        t.TapTalk();
        Assert.NotNull(UIFlag.Find("1001_editor_ok"));
        t.TapHole();
        Assert.Equal(fields + 1, FarmlandMgr.Instance.GetCountInScene(1001));
        t.TapTalk();
        Assert.Equal(2, t.Tutorial.lastLevel);

        // Level 3: the workshop tab and the bakery.
        t.LevelUp();
        t.TapTalk();
        t.TapHole();
        t.TapHole();
        t.TapHole();
        t.TapHole();
        Assert.Equal(1, WorkshopMgr.Instance.GetCountInScene(2001));
        t.TapTalk();
        Assert.Equal(3, t.Tutorial.lastLevel);

        // Level 4: the order center is opened on the map, opened again for its orders, and the first one sent.
        t.LevelUp();
        Assert.False(StationCenter.Instance.UnLock);
        t.TapTalk();
        Assert.Equal(LanguageMgr.Instance.GetLocalText("点击地图上的订单中心即可开启。"), t.TapTalk());
        t.TapHole();
        Assert.True(StationCenter.Instance.UnLock);
        t.TapTalk();
        t.TapHole();
        Assert.IsType<StationOrderPanel>(t.S.OpenPanels.Last());
        t.TapTalk();
        t.TapHole();
        Assert.True(StationCenter.Instance.IsDelivering);
        Assert.Empty(t.S.OpenPanels);
        t.TapTalk();
        Assert.Equal(4, t.Tutorial.lastLevel);

        // Level 5: the railway's button, then its first carriage, which the panel shows.
        t.LevelUp();
        t.TapTalk();
        t.TapHole();
        Assert.IsType<RailWayPanel>(t.S.OpenPanels.Last());
        t.WaitForPlayer();
        Assert.NotNull(UIFlag.Find("carriage_0"));
        t.TapHole();
        Assert.IsType<RailWayPanel>(t.S.OpenPanels.Last());
        Assert.True(GameObject.FindObjectOfType<RailWayPanel>()!.freightPop!.IsShowing);
        t.TapTalk();

        Assert.Equal(5, t.Tutorial.lastLevel);
        Assert.False(t.Tutorial.working);
        Assert.False(t.Mask.maskEnabled);
        // Every anchor came, and nothing went wrong on the way.
        Assert.Equal("", string.Join("\n", t.S.Errors));
        Assert.DoesNotContain(t.S.Logs, l => l.Message.StartsWith("Tutorial"));
        Assert.Equal(1, KeyValueStore.GetInt(TutorialMgr.FirstTruckKey, 0));
        Assert.Equal(2, KeyValueStore.GetInt(TutorialMgr.FirstTutorialKey, 0));
    }

    private static int EggsHeld => ShelfMgr.Instance.shelfs.Where(s => s.Alive() && s.productId == 120101).Sum(s => s.productNum)
        + TakingsPool.Instance.GetCount(120101) + ShelfMgr.Instance.productsOnHands.GetValueOrDefault(120101)
        + (ShelfMgr.Instance.offlineSales.offlineRewards?.GetValueOrDefault(120101) ?? 0);

    [Fact]
    public void A_quit_during_a_step_runs_its_group_again_and_keeps_the_sales_that_waited_beside_it()
    {
        var t = _t;
        t.TapTalk();
        var shelf = ShelfMgr.Instance.shelfs.First(s => s.id == 5101);
        shelf.productNum = 300;
        shelf.UpdateProductInfo();
        var held = EggsHeld;

        // Three hours away in the middle of a step: the shelves sell while the step works, and the sale waits for it.
        var computed = t.S.Game.offlineComputations;
        t.S.Backend.IsFocused = false;
        t.S.Host.Step();
        t.S.Clock.Advance(3 * 3600);
        t.S.Backend.IsFocused = true;
        Assert.True(t.S.Host.RunUntil(() => t.S.Game.offlineComputations > computed, 10));
        Assert.NotNull(ShelfMgr.Instance.offlineSales.offlineRewards);
        Assert.True(t.Tutorial.working);
        Assert.Equal(held, EggsHeld);

        // The hole over the hen house waits for its tap: its group is not done, and none of it is stored as done.
        t.TapTalk();
        Assert.True(t.HoleOpen);
        t.S.Settle();
        var saved = TaskFixture.Stored<Saveables.Tutorial>()!;
        Assert.Equal((0, 0, 0), (saved.lastLevel, saved.lastStepSN, saved.lastSubStepSN));
        t.S.Game.QuitGame();
        Assert.True(t.S.Host.QuitRequested);

        // The group runs again from its first line, with the hen house's eggs still there to collect.
        t.Restart();
        Assert.Equal(held, EggsHeld);
        Assert.True(t.WaitForPlayer());
        Assert.Equal(LanguageMgr.Instance.GetLocalText("欢迎来到你的农场！我是小美，让我带你熟悉一下吧。"), t.Talk.talkText!.Value);
        t.PlayOn();
        Assert.Equal(1, t.Tutorial.lastLevel);
        Assert.Equal(120101, ShelfMgr.Instance.shelfs.First(s => s.id == 5101).productId);
    }

    [Fact]
    public void A_restart_in_the_middle_resumes_at_the_saved_step_and_finished_levels_never_come_back()
    {
        var t = _t;
        t.TapTalk();
        t.TapTalk();
        t.TapHole(); // the eggs: the first group's last row, saved by force when it started
        var saved = TaskFixture.Stored<Saveables.Tutorial>()!;
        Assert.Equal((0, 1, 0), (saved.lastLevel, saved.lastStepSN, saved.lastSubStepSN));
        Assert.True(t.Talking); // the next group runs on unsaved: a quit here comes back to its start

        t.Restart();
        Assert.True(t.WaitForPlayer());
        Assert.Equal(LanguageMgr.Instance.GetLocalText("鸡蛋收进仓库啦。点击货架，把鸡蛋摆上去，顾客就会来购买。"), t.Talk.talkText!.Value);
        t.PlayOn();
        Assert.Equal(1, t.Tutorial.lastLevel);
        Assert.Equal(120101, ShelfMgr.Instance.shelfs.First(s => s.id == 5101).productId);

        t.Restart();
        t.WaitForPlayer();
        Assert.False(t.Tutorial.working);
        Assert.False(t.Talking);
        Assert.False(t.Mask.maskEnabled);
    }
}

public sealed class TutorialCataloguePageTests : IDisposable
{
    private readonly TutorialScope _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(2, 1, 2)] // the farm catalogue left on its fruit trees
    [InlineData(2, 1, 3)] // ... on its animal houses
    [InlineData(2, 4, 1)] // ... on its storage box
    [InlineData(3, 2, 3)] // ... on its textile mills
    [InlineData(3, 1, 3)]
    public void A_catalogue_left_on_another_page_opens_the_page_the_step_points_into(int level, int page, int sub)
    {
        var t = _t;
        Assert.True(t.WaitForPlayer());
        t.Tutorial.Skip();
        t.S.Game.level = level - 1;
        t.Tutorial.lastLevel = level - 1;

        // The player leaves the farm catalogue on another page and closes it.
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.farmBuildPanelTemplate, (page, sub), false);
        t.S.Settle(3);
        var panel = GameObject.FindObjectOfType<FarmBuildPanel>()!;
        if (page == CataloguePanel<FarmBuildItem, FarmLockedItem, FarmBoxItem>.BoxPage) panel.ShowBoxPage(sub);
        else panel.SelectSub(page, sub);
        t.S.Settle(2);
        panel.Close();
        t.S.Settle(3);

        int Built() => level == 2 ? FarmlandMgr.Instance.GetCountInScene(1001) : WorkshopMgr.Instance.GetCountInScene(2001);
        var before = Built();
        t.LevelUp();
        t.PlayOn();
        Assert.Equal(level, t.Tutorial.lastLevel);
        Assert.DoesNotContain(t.S.Logs, l => l.Message.StartsWith("Tutorial"));
        Assert.Equal(before + 1, Built());
    }
}

public sealed class TutorialRefusalTests : IDisposable
{
    private readonly TutorialScope _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_buy_refused_at_the_limit_ends_the_levels_tutorial_at_once_and_leaves_the_answer_to_read()
    {
        // A player with every wheat field level 2 allows (an older game, or a table brought by an update).
        var t = _t;
        Assert.True(t.WaitForPlayer());
        t.Tutorial.Skip();
        t.S.Game.level = 2;
        var r = ConfigMgr.Instance.farmlands.mDataMap.ById(1001)!;
        while (FarmlandMgr.Instance.GetCountInScene(1001) < BuildCatalog.LimitFor(r.limitLevels, r.limitNums, 2))
            FarmlandMgr.Instance.AddFarmland(1001);
        t.S.Game.level = 1;
        t.Tutorial.lastLevel = 1;
        t.LevelUp();
        t.TapTalk();
        t.TapHole();
        t.TapHole();
        var fields = FarmlandMgr.Instance.GetCountInScene(1001);

        // The wheat field's buy button: the game answers with its limit, and the tutorial steps aside at once.
        t.WaitForPlayer();
        t.Tap(t.Hole);
        t.S.Settle(3);
        var box = Assert.Single(t.S.OpenMessages());
        Assert.Equal(string.Format(LanguageMgr.Instance.GetLocalText("{0}的数量已达上限，无法购买。请先升级农场。"), LanguageMgr.Instance.GetLocalText("麦田")), box.message.Value);
        Assert.False(t.Tutorial.working);
        Assert.False(t.Talking);
        Assert.False(t.Mask.maskEnabled);
        Assert.Equal(2, t.Tutorial.lastLevel);
        Assert.Contains(t.S.Logs, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Tutorial of level 2") && l.Message.Contains("refused"));

        // The answer can be read and closed, and nothing waits on an anchor that cannot come.
        t.Tap(((Zorvat.Engine.UI.RectTransform)box.button.Transform).ScreenRect.Center);
        t.S.Settle(3);
        Assert.Empty(t.S.OpenMessages());
        t.S.Host.RunFor(TutorialMgr.AnchorTimeout + 1, 0.1);
        Assert.DoesNotContain(t.S.Errors, e => e.StartsWith("Tutorial anchor"));
        Assert.Equal(fields, FarmlandMgr.Instance.GetCountInScene(1001));
        Assert.False(t.Tutorial.working);
    }
}

/// <summary>
/// The states a player can be in when a level's tutorial starts, and each tutorial level of the shipped table
/// played from each of them by taps in its holes (and on its talk bubbles) only. Every level must run to its
/// end with every anchor found and nothing refused.
/// </summary>
public sealed class TutorialStartStateTests : IDisposable
{
    [Flags]
    public enum Start
    {
        /// <summary>As the earlier levels left it, with their tutorials skipped.</summary>
        Fresh = 0,
        /// <summary>Every plot and workshop the level allows stands already: what the level builds may stand too.</summary>
        LimitsReached = 1,
        /// <summary>No coins, no bills, no eggs and no wheat: everything spent or sold.</summary>
        CoinsShort = 2,
        /// <summary>The level-up comes with a panel open (a task's reward claimed in the task panel).</summary>
        PanelOpen = 4,
        All = LimitsReached | CoinsShort | PanelOpen,
    }

    private const int Egg = 120101, Wheat = 100101;
    private readonly TutorialScope _t = new();

    public void Dispose() => _t.Dispose();

    public static TheoryData<int, Start> Cases()
    {
        var data = new TheoryData<int, Start>();
        for (var level = 1; level <= 5; level++)
            foreach (var s in new[] { Start.Fresh, Start.LimitsReached, Start.CoinsShort, Start.PanelOpen, Start.All })
                // The first level's tutorial starts at launch, before the player can open anything.
                if (level > 1 || !s.HasFlag(Start.PanelOpen)) data.Add(level, s);
        return data;
    }

    private void Apply(Start state)
    {
        var wh = _t.S.Warehouse;
        var level = _t.S.Game.level;
        if (state.HasFlag(Start.LimitsReached))
        {
            var cfg = ConfigMgr.Instance;
            foreach (var r in cfg.farmlands.mDataMap.Values.Where(r => r.openLevel <= level))
                while (FarmlandMgr.Instance.GetCountInScene(r.id) < BuildCatalog.LimitFor(r.limitLevels, r.limitNums, level))
                {
                    Assert.NotNull(FarmlandMgr.Instance.AddFarmland(r.id));
                    wh.Out(new Dictionary<int, int> { [ItemId.Env] = r.env });
                }
            foreach (var r in cfg.workshops.mDataMap.Values.Where(r => r.openLevel <= level))
                while (WorkshopMgr.Instance.GetCountInScene(r.id) < BuildCatalog.LimitFor(r.limitLevels, r.limitNums, level))
                {
                    Assert.NotNull(WorkshopMgr.Instance.AddWorkshop(r.id));
                    wh.Out(new Dictionary<int, int> { [ItemId.Env] = r.env });
                }
        }
        if (state.HasFlag(Start.CoinsShort))
            foreach (var id in new[] { ItemId.Coin, ItemId.Bill, Egg, Wheat })
                wh.Out(new Dictionary<int, int> { [id] = wh.GetCount(id) });
        if (state.HasFlag(Start.PanelOpen))
        {
            GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.taskPanelTemplate, (1, 1), false);
            _t.S.Settle(3);
            Assert.NotEmpty(_t.S.OpenPanels);
        }
        _t.S.Settle(3);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_tutorial_level_runs_to_its_end_from_each_start_state(int level, Start state)
    {
        var t = _t;
        Assert.True(t.WaitForPlayer());
        int before;
        if (level == 1)
        {
            // The first level starts at launch; the state is set while its first talk shows.
            Apply(state);
            before = 0;
        }
        else
        {
            // A player who skipped the earlier levels' tutorials.
            t.Tutorial.Skip();
            t.S.Game.level = level - 1;
            t.Tutorial.lastLevel = level - 1;
            Apply(state);
            before = level switch { 2 => FarmlandMgr.Instance.GetCountInScene(1001), 3 => WorkshopMgr.Instance.GetCountInScene(2001), _ => 0 };
            t.LevelUp();
            Assert.True(t.Tutorial.working, "the level's tutorial did not start");
        }

        t.PlayLevelToItsEnd(level);
        switch (level)
        {
            case 1: Assert.Equal(Egg, ShelfMgr.Instance.shelfs.First(s => s.id == 5101).productId); break;
            case 2: Assert.Equal(before + 1, FarmlandMgr.Instance.GetCountInScene(1001)); break;
            case 3: Assert.Equal(before + 1, WorkshopMgr.Instance.GetCountInScene(2001)); break;
            case 4:
                Assert.True(StationCenter.Instance.UnLock);
                Assert.True(StationCenter.Instance.IsDelivering);
                break;
            case 5: Assert.IsType<RailWayPanel>(t.S.OpenPanels.Last()); break;
        }
    }
}

/// <summary>
/// A quit at each step of each tutorial level of the shipped table, by a kill between two frames or through the
/// quit question, then the game started again and played on by taps in the holes only: the level's tutorial
/// reaches its end, and what the player held when the game stopped is what the next start shows.
/// </summary>
public sealed class TutorialQuitTests : IDisposable
{
    private const int Egg = 120101;
    private readonly TutorialScope _t = new();

    public void Dispose() => _t.Dispose();

    public static TheoryData<int, int, bool> Cases()
    {
        var data = new TheoryData<int, int, bool>();
        var rows = Zorvat.Tests.Bundle.Shipped.Table("CfgTutorial").EnumerateArray().Select(r => r.GetProperty("level").GetInt32()).ToList();
        for (var level = 1; level <= 5; level++)
            for (var k = 0; k < rows.Count(l => l == level); k++)
                foreach (var kill in new[] { true, false })
                    data.Add(level, k, kill);
        return data;
    }

    /// <summary>Everything the player holds that a step can give or take.</summary>
    private static string Held()
    {
        var items = string.Join(",", Warehouse.Instance.products.Where(p => p.Value != 0).OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}"));
        var shelves = string.Join(",", ShelfMgr.Instance.shelfs.Where(s => s.Alive()).OrderBy(s => s.id).Select(s => $"{s.id}:{s.productId}x{s.productNum}"));
        return $"items {items}; shelves {shelves}; fields {FarmlandMgr.Instance.GetCountInScene(1001)}; bakeries {WorkshopMgr.Instance.GetCountInScene(2001)}; " +
               $"order center {StationCenter.Instance.UnLock} delivering {StationCenter.Instance.IsDelivering}; level {GameMgr.Instance.level}";
    }

    private static int CoinPrice(Configs.CatalogueRow r) =>
        r.consumptions?.Select((id, i) => id == ItemId.Coin ? r.consumptionNums![i] : 0).Sum() ?? 0;

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_quit_at_any_step_comes_back_to_a_tutorial_that_reaches_its_end_with_nothing_lost_or_doubled(int level, int step, bool kill)
    {
        var t = _t;
        Assert.True(t.WaitForPlayer());
        if (level > 1)
        {
            // A player who skipped the earlier levels' tutorials.
            t.Tutorial.Skip();
            t.S.Game.level = level - 1;
            t.Tutorial.lastLevel = level - 1;
            t.S.Settle();
        }
        var fields = FarmlandMgr.Instance.GetCountInScene(1001);
        var bakeries = WorkshopMgr.Instance.GetCountInScene(2001);
        if (level > 1) t.LevelUp();
        var coins = t.S.Warehouse.GetCount(ItemId.Coin);

        // Played up to the step, which then waits for the player; the game stops there.
        for (var i = 0; i < step; i++)
        {
            t.WaitForPlayer();
            if (t.Talking) t.TapTalk();
            else if (t.HoleOpen) t.TapHole();
            else throw new InvalidOperationException("The tutorial ended before step " + step + "; " + t.Where());
        }
        t.WaitForPlayer();
        Assert.True(t.Tutorial.working, "the level's tutorial ended early; " + t.Where());
        var held = Held();
        if (kill) t.Kill();
        else t.QuitByDialog();

        Assert.Equal(held, Held());
        t.PlayLevelToItsEnd(level);
        var cfg = ConfigMgr.Instance;
        switch (level)
        {
            case 1: Assert.Equal(Egg, ShelfMgr.Instance.shelfs.First(s => s.id == 5101).productId); break;
            case 2:
                Assert.Equal(fields + 1, FarmlandMgr.Instance.GetCountInScene(1001));
                Assert.Equal(coins - CoinPrice(cfg.farmlands.mDataMap.ById(1001)!), t.S.Warehouse.GetCount(ItemId.Coin));
                break;
            case 3:
                Assert.Equal(bakeries + 1, WorkshopMgr.Instance.GetCountInScene(2001));
                Assert.Equal(coins - CoinPrice(cfg.workshops.mDataMap.ById(2001)!), t.S.Warehouse.GetCount(ItemId.Coin));
                break;
            case 4:
                Assert.True(StationCenter.Instance.UnLock);
                Assert.True(StationCenter.Instance.IsDelivering);
                break;
        }
    }
}
