/*
 * Forces a large coin, bill and env stock into a running game at two screen widths, then inspects
 * the three HUD counters glyph by glyph. The stock goes in through the warehouse, UpdateUI makes
 * the HUD read it, and the settled frames let the layout finish before text and glyph boxes are
 * read.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.Hud;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Hud;

/// <summary>The HUD's counters write the whole number, drawn smaller when it is long, and keep it inside the counter.</summary>
public sealed class HudCounterTests
{
    [Theory]
    [InlineData(1280, 1234567)]
    [InlineData(960, 1234567)]
    [InlineData(960, 9999999)]
    [InlineData(1280, 100000)]
    [InlineData(960, int.MaxValue)]
    public void A_long_count_shows_every_digit_inside_its_counter(int width, int count)
    {
        using var s = new FlowScope();
        s.Backend.ScreenWidth = width;
        s.Backend.ScreenHeight = 720;
        s.Settle();
        var wh = Warehouse.Instance;
        foreach (var id in new[] { ItemId.Coin, ItemId.Bill, ItemId.Env })
        {
            // The amount passed to Put is a change, so the difference is sent: with 500 held and a
            // target of 100000, it puts 99500.
            var have = wh.GetCount(id);
            wh.Put(new Dictionary<int, int> { [id] = count - have }, Warehouse.ItemSource.Default);
        }
        MainUI.Instance.UpdateUI();
        s.Settle(3);

        var hud = MainUI.Instance;
        // Invariant digits without group separators: 1234567 must read "1234567", so a shortened
        // or grouped number fails.
        var expected = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var text in new[] { hud.counters.coinText!, hud.counters.billText!, hud.counters.envText! })
        {
            Assert.Equal(expected, text.Value);
            Assert.False(text.Overflows, $"{text.Transform.Parent!.GameObject.Name}: \"{text.Value}\" does not fit even shrunk");
            Assert.Equal(1, text.Layout.LineCount);
            // Every glyph lies inside the counter's pill, on screen, clear of the counter's icon.
            var pill = ((RectTransform)text.Transform.Parent!).ScreenRect;
            var icon = ((RectTransform)text.Transform.Parent!.Find("Icon")!).ScreenRect;
            var m = text.LayoutToScreen;
            foreach (var g in text.Layout.Glyphs)
            {
                var a = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(g.X, g.Y), m);
                var b = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(g.X + g.Width, g.Y + g.Height), m);
                // The layout-to-screen matrix may flip an axis, so the two mapped corners are
                // sorted by minimum and maximum before the edges are compared.
                var r = RectF.FromMinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
                Assert.True(r.X >= pill.X && r.XMax <= pill.XMax && r.Y >= pill.Y && r.YMax <= pill.YMax,
                    $"a digit ({r.X:0},{r.Y:0})-({r.XMax:0},{r.YMax:0}) leaves its counter ({pill.X:0},{pill.Y:0})-({pill.XMax:0},{pill.YMax:0})");
                Assert.True(r.XMax <= width);
                Assert.True(r.X >= icon.XMax, $"a digit ({r.X:0}) touches the icon (to {icon.XMax:0})");
            }
        }
    }
}
