using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Gui;

/// <summary>World HUDs stay where a player can see and tap them: off the main HUD and inside the window.</summary>
public sealed class HudClearanceTests
{
    private static readonly RectF Screen = new(0, 0, 1280, 720);
    private static readonly RectF TopBar = new(0, 0, 340, 90);
    private static readonly RectF SideButton = new(20, 120, 100, 100);

    [Theory]
    // Clear of everything: stays.
    [InlineData(500, 300, 500, 300)]
    // Under the top-left panel: the shortest way out is down.
    [InlineData(200, 40, 200, 94)]
    // Just under the right end of the panel: out to its right.
    [InlineData(330, 50, 344, 50)]
    // Off the right edge: back inside.
    [InlineData(1250, 300, 1200, 300)]
    // Down off the panel would land on the side button: out past the panel's right end instead.
    [InlineData(60, 60, 344, 60)]
    public void A_hud_is_moved_the_shortest_way_off_the_covers_and_into_the_screen(float x, float y, float toX, float toY)
    {
        var moved = HudClearance.Clear(new RectF(x, y, 80, 60), new[] { TopBar, SideButton }, Screen);
        Assert.Equal((toX, toY), (moved.X, moved.Y));
        Assert.False(moved.Overlaps(TopBar) || moved.Overlaps(SideButton));
    }

    [Fact]
    public void A_bubble_over_an_object_under_the_main_hud_is_kept_clear_and_one_off_screen_is_left_alone()
    {
        using var s = new FlowScope();
        var covers = HudClearance.MainHudCovers();
        Assert.NotEmpty(covers);
        var cam = Camera.Main!;
        var under = covers.OrderBy(c => c.Y).ThenBy(c => c.X).First();

        RectTransform Bubble(Vector2 screenPoint)
        {
            var follower = new GameObject("Anchor").AddComponent<UIFollow>();
            follower.Transform.Position = cam.ScreenToWorld(screenPoint);
            var bubble = UI.Create<Image>("Bubble", GUIMgr.Instance.huds);
            bubble.RectTransform!.SizeDelta = new Vector2(70, 70);
            follower.UI = bubble.RectTransform;
            return bubble.RectTransform;
        }

        var kept = Bubble(under.Center);
        var away = Bubble(new Vector2(-2000, -2000));
        s.Settle();

        var rect = kept.ScreenRect;
        Assert.DoesNotContain(HudClearance.MainHudCovers(), c => c.Overlaps(rect));
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= s.Backend.ScreenWidth && rect.YMax <= s.Backend.ScreenHeight, $"{rect} leaves the window");
        Assert.True(away.ScreenRect.XMax < 0, "a HUD of an object off screen stays with it");
    }
}
