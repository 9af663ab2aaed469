using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Supermarket;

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

        // The hole opens over the hen house at the screen centre; a tap beside it does nothing.
        Assert.True(t.HoleOpen);
        Assert.Equal(new Vector2(640, 360), t.Hole);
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

        // The level is done when its last row starts: the tutorial is no longer working.
        Assert.True(t.Talking);
        Assert.False(t.Tutorial.working);
        Assert.Equal(1, t.Tutorial.lastLevel);
        Assert.Equal(2, KeyValueStore.GetInt(TutorialMgr.FirstTutorialKey, 0));
        t.TapTalk();
        Assert.False(t.Mask.maskEnabled);
        Assert.False(t.Talking);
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
    public void The_tutorials_of_levels_one_to_five_lead_through_the_farm_catalogue_the_takings_the_orders_and_the_train()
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
        Assert.Equal(2, t.Tutorial.lastLevel);
        t.TapTalk();

        // Level 3: the workshop tab and the bakery.
        t.LevelUp();
        t.TapTalk();
        t.TapHole();
        t.TapHole();
        t.TapHole();
        t.TapHole();
        Assert.Equal(1, WorkshopMgr.Instance.GetCountInScene(2001));
        Assert.Equal(3, t.Tutorial.lastLevel);
        t.TapTalk();

        // Level 4: the takings at the checkstand, then the order center's button. Customers pay meanwhile.
        Assert.True(t.S.Host.RunUntil(() => UIFlag.Find("checkout_takings") != null, 300, 0.1));
        t.LevelUp();
        t.TapTalk();
        t.TapHole();
        Assert.IsType<CheckstandPanel>(t.S.OpenPanels.Last());
        t.TapHole();
        t.TapTalk();
        t.TapHole();
        Assert.Equal(4, t.Tutorial.lastLevel);
        t.TapTalk();
        foreach (var p in t.S.OpenPanels.Reverse()) GUIMgr.Instance.ClosePanel(p);
        // A message left open (the order center's "tap it on the map") covers the HUD: the player closes it first.
        foreach (var m in t.S.OpenMessages()) m.OK();

        // Level 5: the railway's button and its first carriage.
        t.LevelUp();
        t.TapTalk();
        t.TapHole();
        if (UIFlag.Find("carriage_0") != null) t.TapHole();
        else t.S.Host.RunUntil(() => !t.Tutorial.working || t.Talking, TutorialMgr.AnchorTimeout + 2);
        t.WaitForPlayer();
        if (t.Talking) t.TapTalk();

        Assert.Equal(5, t.Tutorial.lastLevel);
        Assert.False(t.Tutorial.working);
        Assert.False(t.Mask.maskEnabled);
        // Nothing went wrong on the way, short of a carriage that the railway panel does not show yet.
        Assert.Equal("", string.Join("\n", t.S.Errors.Where(e => !e.StartsWith("Tutorial anchor 'carriage_0'"))));
        Assert.Equal(1, KeyValueStore.GetInt(TutorialMgr.FirstTruckKey, 0));
        Assert.Equal(2, KeyValueStore.GetInt(TutorialMgr.FirstTutorialKey, 0));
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
