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
