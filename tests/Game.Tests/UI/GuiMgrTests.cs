/*
 * Covers services of the GUI manager beyond the panel stack: canvas scaling, the waiting spinner,
 * item names and icon folders, templates and the opening animation. Each test makes its own
 * GuiScope, often with its own window size, and moves time with the scope's host. Expected names
 * and paths are read from the loaded configuration tables, so edits to that content do not break
 * them.
 */
using Xunit;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.Tests.Gui;

public sealed class GuiMgrTests
{
    /// <summary>
    /// The match rises in a line from 0 at a square window to 1 at 16:9 and is held at those ends.
    /// For 1200x900: (4/3 - 1) / (16/9 - 1) = 3/7, or 0.42857. A 2:1 window stays at 1 and a
    /// portrait one at 0.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1200, 900, 0.42857f)]
    [InlineData(1000, 1000, 0f)]
    [InlineData(900, 1200, 0f)]
    public void The_canvas_match_follows_the_screen_shape(int width, int height, float expected)
    {
        using var s = new GuiScope(width, height);
        Assert.Equal(expected, s.Gui.GetUIMatch(), 3);
        Assert.Equal(expected, s.Gui.canvasScaler.MatchWidthOrHeight, 3);
    }

    [Fact]
    public void The_match_follows_a_resized_window()
    {
        using var s = new GuiScope(1280, 720);
        s.Backend.ScreenWidth = 900;
        s.Backend.ScreenHeight = 1200;
        // One frame is enough for the manager to notice the new size; nothing calls it directly.
        s.Settle(1);
        Assert.Equal(0f, s.Gui.canvasScaler.MatchWidthOrHeight);
    }

    [Fact]
    public void The_spinner_hides_itself_120_seconds_after_it_appeared_however_often_it_is_asked_again()
    {
        using var s = new GuiScope();
        s.Gui.ShowRefresh();
        var spinner = s.Gui.refreshRT;
        Assert.NotNull(spinner);
        s.Host.RunFor(60);
        // Asking again at 60 seconds must keep both the spinner and its first deadline. At 119.5
        // seconds it still shows and at 120.5 it is gone; a restarted timer would have kept it
        // until 180.
        s.Gui.ShowRefresh();
        Assert.Same(spinner, s.Gui.refreshRT);
        s.Host.RunFor(59.5);
        Assert.NotNull(s.Gui.refreshRT);
        s.Host.RunFor(1);
        Assert.Null(s.Gui.refreshRT);
        Assert.False(spinner!.GameObject.ActiveSelf);
        Assert.Null(s.Gui.refreshCheck);
    }

    [Fact]
    public void A_spinner_shown_again_after_hiding_gets_a_fresh_time_out()
    {
        using var s = new GuiScope();
        // Hiding with no spinner shown must do no harm. Later, a timer left over from the first
        // spinner would fire 20 seconds into the second, so surviving 100 seconds proves it was
        // dropped; 121 seconds then passes the new limit.
        s.Gui.HideRefresh();
        s.Gui.ShowRefresh();
        s.Host.RunFor(100);
        s.Gui.HideRefresh();
        s.Gui.ShowRefresh();
        s.Host.RunFor(100);
        Assert.NotNull(s.Gui.refreshRT);
        s.Host.RunFor(21);
        Assert.Null(s.Gui.refreshRT);
    }

    [Theory]
    [InlineData(1001, "")]
    [InlineData(2001, "")]
    [InlineData(60001, "")]
    [InlineData(99999, "")]
    public void Kinds_without_display_names_give_an_empty_name(int id, string expected)
    {
        using var s = new GuiScope();
        Assert.Equal(expected, s.Gui.GetItemName(id));
    }

    [Fact]
    public void Named_kinds_read_their_own_table()
    {
        using var s = new GuiScope();
        var cfg = ConfigMgr.Instance;
        // Coins, products and shelves lie in three different tables, so this checks that the id
        // picks the right one.
        Assert.Equal(cfg.consumptions.mDataMap.ById(ItemId.Coin)!.name, s.Gui.GetItemName(ItemId.Coin));
        var product = cfg.products.mDataMap.Values.First();
        Assert.Equal(product.name, s.Gui.GetItemName(product.id));
        var shelf = cfg.shelfs.mDataMap.Values.First();
        Assert.Equal(shelf.name, s.Gui.GetItemName(shelf.id));
    }

    [Fact]
    public void Icon_folders_come_from_the_resource_path_table()
    {
        using var s = new GuiScope();
        Assert.Equal(ConfigMgr.Instance.resourcePaths.mDataMap["ProductIcons"].path, s.Gui.ProductIconsDir);
        Assert.Equal(ConfigMgr.Instance.resourcePaths.mDataMap["Task"].path, s.Gui.TaskIconsDir);
    }

    [Fact]
    public void Every_template_builds_and_a_registered_builder_replaces_the_placeholder()
    {
        using var s = new GuiScope();
        foreach (var name in GuiTemplates.Names)
        {
            var go = GuiTemplates.Create(name).Instantiate(s.Gui.root);
            Assert.IsType<Zorvat.Engine.UI.RectTransform>(go.Transform);
        }
        // Builders are static and outlive the manager; the scope clears them when it is disposed.
        GuiTemplates.SetBuilder("storePanelTemplate", () => Zorvat.Engine.UI.UI.Create("RealStore"));
        s.Gui.Instantiate(s.Gui.storePanelTemplate, out var ui);
        // The warmed copy was made before; a fresh one follows the new builder.
        s.Gui.Instantiate(s.Gui.storePanelTemplate, out var second);
        // Either copy may be the one from the new builder, so the check does not depend on which
        // the pool hands out first.
        Assert.Contains("RealStore", new[] { ui.GameObject.Name, second.GameObject.Name });
        Assert.True(!s.Errors.Any(), string.Join("\n", s.Errors));
    }

    [Fact]
    public void A_second_opening_animation_while_the_first_runs_does_not_shrink_further()
    {
        using var s = new GuiScope();
        var go = Zorvat.Engine.UI.UI.Create("panel", s.Gui.panels);
        var tween = go.AddComponent<OpenTween>();
        go.Transform.LocalScale = new System.Numerics.Vector3(0.9f);
        go.SendMessage("JustDoIt");
        Assert.Equal(0.3f, go.Transform.LocalScale.X, 4);
        s.Host.RunFor(0.05);
        // The animation starts at a third of the resting scale: 0.9 / 3 = 0.3. A restart midway
        // must again use 0.9 as its base, not the current in-between scale; from 0.6, say, it
        // would start at 0.2 and end too small.
        go.SendMessage("JustDoIt");
        Assert.Equal(0.3f, go.Transform.LocalScale.X, 4);
        s.Host.RunFor(0.3);
        Assert.Equal(0.9f, go.Transform.LocalScale.X, 4);
        Assert.False(tween.IsPlaying);
    }
}
