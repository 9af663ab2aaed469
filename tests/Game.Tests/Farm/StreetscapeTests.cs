/*
 * Checks the decoration pieces of the street: the starting layout, buying, packing, selling and
 * lifting. A piece in the scene adds its environment value to the warehouse count of ItemId.Env,
 * and leaving the scene takes it away again, so the sell button works only when that much is held.
 * Pieces are lifted with a creator or editor HUD, or by a long press, and settled through the OK,
 * cancel or sell button methods. The tutorial is off, and stock is fixed with SetCount so that the
 * sums can be stated as plain numbers.
 */
using System.Numerics;
using Xunit;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.Progress;
using Zorvat.World;

namespace Zorvat.Tests.Farm;

public sealed class StreetscapeTests : IDisposable
{
    private const int Tree = 10001;   // env 5
    private readonly FlowScope _s = new();

    public StreetscapeTests() => TutorialMgr.Instance.working = false;

    public void Dispose() => _s.Dispose();

    private static StreetscapeMgr Mgr => StreetscapeMgr.Instance;
    private Warehouse Wh => _s.Warehouse;

    /// <summary>
    /// Moves just the difference, in or out, so nothing happens when the stock is already at n.
    /// </summary>
    private void SetCount(int id, int n)
    {
        var have = Wh.GetCount(id);
        if (have < n) Wh.PutSilently(new() { [id] = n - have }, Warehouse.ItemSource.Default);
        else if (have > n) Wh.Out(new Dictionary<int, int> { [id] = have - n });
    }

    [Fact]
    public void A_new_game_stands_the_initial_pieces_and_starts_with_at_least_their_environment_value()
    {
        var initial = StreetscapeMgr.Initial()!.streetscapes;
        // Compares id and cell pair by pair, so the order of the layout has to be kept too.
        Assert.Equal(initial.Select(e => (e.id, new Vector2(e.posX, e.posY))), Mgr.streetscapes.Select(s => (s.id, s.GetIsoPosition())));
        var sum = Mgr.streetscapes.Sum(s => s.cfg!.env);
        Assert.Equal(sum, Mgr.GetEnvInScene());
        // The larger of the two wins: a constant of 10 with pieces worth 25 would start at 25.
        Assert.Equal(Math.Max(ConfigMgr.Instance.GetConstantInt("InitialEnv"), sum), Wh.GetCount(ItemId.Env));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void A_piece_leaves_the_map_only_while_the_warehouse_holds_its_environment_value(int env, bool allowed)
    {
        var piece = Mgr.streetscapes.First(s => s.id == Tree);
        var count = Mgr.streetscapes.Count;
        SetCount(ItemId.Env, env);
        piece.ShowEditorHUD(true, false);
        // Both outcomes open one message; the title tells them apart, and its OK either removes
        // the tree or changes nothing.
        piece.OnSellButtonClick();
        var dialog = Assert.Single(_s.OpenMessages());
        Assert.Equal(allowed ? "出售景观" : "无法出售", dialog.title.Value);
        dialog.OK();
        _s.Settle();
        Assert.Equal(allowed ? count - 1 : count, Mgr.streetscapes.Count);
        // The tree takes its 5 with it: 5 held becomes 0, while 4 is too few and stays.
        Assert.Equal(allowed ? 0 : env, Wh.GetCount(ItemId.Env));
        _s.Game.ExitTempDecorationMode(false);
    }

    [Fact]
    public void Buying_adds_the_environment_value_at_the_ok_and_a_cancel_changes_nothing()
    {
        SetCount(ItemId.Coin, 100);
        SetCount(ItemId.Env, 0);
        var cancelled = Mgr.AddNewStreetscape(Tree)!;
        Mgr.AddCreatorHUD(cancelled);
        cancelled.OnCancelButtonClick();
        Assert.Equal((100, 0), (Wh.GetCount(ItemId.Coin), Wh.GetCount(ItemId.Env)));

        var bought = Mgr.AddNewStreetscape(Tree)!;
        Mgr.AddCreatorHUD(bought);
        Assert.Equal(0, Wh.GetCount(ItemId.Env));
        bought.OnOkButtonClick();
        // The tree costs 30 coins, so 100 becomes 70, and its 5 environment points arrive at the
        // OK, not when it is lifted.
        Assert.Equal((70, 5), (Wh.GetCount(ItemId.Coin), Wh.GetCount(ItemId.Env)));

        Mgr.PackStreetscape(bought);
        Assert.Equal(0, Wh.GetCount(ItemId.Env));
        var renewed = Mgr.AddRenewStreetscape(Tree)!;
        Mgr.AddCreatorHUD(renewed);
        renewed.OnOkButtonClick();
        Assert.Equal((0, 5), (Mgr.GetCountInWarehouse(Tree), Wh.GetCount(ItemId.Env)));

        Mgr.PackStreetscape(renewed);
        Mgr.SellStreetscape(Tree);
        // Putting the packed tree back cost no coins and the sale from the box pays 10, so 70 ends
        // at 80.
        Assert.Equal((80, 0, 0), (Wh.GetCount(ItemId.Coin), Wh.GetCount(ItemId.Env), Mgr.GetCountInWarehouse(Tree)));
    }

    [Fact]
    public void Outside_decoration_mode_a_tap_does_nothing_and_a_long_press_lifts_the_piece()
    {
        var piece = Mgr.streetscapes[0];
        piece.OnClick();
        Assert.False(piece.portable!.IsLifted);
        piece.OnLongClick();
        Assert.Same(piece.portable, Portable.lastPortable);
        Assert.True(_s.Game.IsInTempDecorationMode);
    }

    [Fact]
    public void An_ok_where_the_piece_may_not_stand_leaves_it_lifted()
    {
        var a = Mgr.streetscapes[0];
        var b = Mgr.streetscapes[1];
        b.OnLongClick();
        // Puts b on the position a already occupies, which the OK must refuse.
        b.SetIsoPosition(a.GetIsoPosition());
        b.OnOkButtonClick();
        Assert.True(b.portable!.IsLifted);
        Assert.Same(b.portable, Portable.lastPortable);
    }

    [Fact]
    public void An_unreadable_initial_layout_starts_a_new_game_with_no_pieces()
    {
        // The row belongs to the shared config, so its text is kept and put back in the finally
        // block, even when an assertion fails.
        var row = ConfigMgr.Instance.constants.mDataMap["InitialStreetscapes"];
        var text = row.strValue;
        try
        {
            row.strValue = "{not json";
            // Null stands for having no record, which sends Load to the initial layout.
            Mgr.Load(null);
            Assert.Empty(Mgr.streetscapes);
            Assert.Contains(_s.Errors, e => e.StartsWith("InitialStreetscapes", StringComparison.Ordinal));
        }
        finally
        {
            row.strValue = text;
        }
    }
}
