/*
 * Tests the floor cells of the supermarket room: laying, buying, replacing, filling, moving,
 * packing, selling, rebuilding and saving them. A cell holds two ids: floorId is what it shows,
 * previews included, and originFloorId is what is really laid there. PutDragHandler opens the
 * floor menu on a cell and sets the preview; the menu's buttons then settle it or put things back.
 * Coins, hearts and stored floors are all counts in the warehouse, read and set through the
 * scope's indexer, so each test can compare them before and after.
 */
using System.Numerics;
using Xunit;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.Hud;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Tests.Rooms;

public sealed class FloorTests : IDisposable
{
    private const int Wood = 40001;   // 1 heart, 10 coins, sells for 3 coins
    private const int Checker = 40002; // 3 hearts, 25 coins

    private readonly RoomScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The mode is entered and other huds are hidden before the menu is opened, because hiding
    /// afterwards would close it again. The false and null arguments mark a purchase: nothing is
    /// being moved and there is no cell it came from.
    /// </summary>
    private void OpenBuyMenu(int id)
    {
        GameMgr.Instance.SwitchToDecorationMode(false);
        Market.Instance.HideAll();
        _s.Tiles.PutDragHandler(true, _s.Tiles.GetNearFloorTile(null), id, false, null);
    }

    [Fact]
    public void The_first_room_is_eight_by_eight_cells_from_the_corner_with_walls_on_its_two_far_sides()
    {
        var tiles = _s.Tiles.tiles;
        Assert.Equal(64, tiles.Count);
        // The room is built from its far corner (-37, -57), so eight cells reach back to -37 - 8 +
        // 1 = -44 and -57 - 8 + 1 = -64. The list runs along x first, which other tests rely on
        // when they take tiles by index.
        Assert.Equal(new Vector2(-44, -64), tiles[0].GetIsoPosition());
        Assert.Equal(new Vector2(-43, -64), tiles[1].GetIsoPosition());
        Assert.Equal(new Vector2(-37, -57), tiles[^1].GetIsoPosition());
        var walls = _s.Walls.walls.Select(w => (w.GetIsoPosition(), w.isNorth)).ToList();
        // Entrance side at x + 1 without the two gate cells in its middle, its corner, the back wall's corner,
        // then the back wall at y + 1.
        Assert.Equal(5 + 2 + 7, walls.Count);
        Assert.DoesNotContain((new Vector2(-36, -61), false), walls);
        Assert.DoesNotContain((new Vector2(-36, -60), false), walls);
        Assert.Contains((new Vector2(-36, -64), false), walls);
        Assert.Contains((new Vector2(-44, -56), true), walls);
        // Order in the list matters as well: the entrance side has 8 - 2 = 6 segments, five and
        // then its corner at index 5. The back wall's 8 follow, its corner at index 6 and seven
        // more, 14 in all.
        Assert.Equal((new Vector2(-36, -57), false), walls[5]);
        Assert.Equal((new Vector2(-37, -56), true), walls[6]);
    }

    [Theory]
    [InlineData(1, 100, 100, 0)] // one in the storage box: taken from there, nothing paid
    [InlineData(0, 100, 90, 0)]  // none stored: the price is paid
    public void Buying_a_floor_lays_it_gives_its_hearts_and_moves_the_menu_to_the_next_bare_cell(int stored, int coins, int coinsAfter, int storedAfter)
    {
        _s[Wood] = stored;
        _s[ItemId.Coin] = coins;
        var hearts = _s[ItemId.Heart];
        OpenBuyMenu(Wood);
        var first = _s.Tiles.tiles[0];
        // Opening the menu only previews the floor: the cell shows it, but nothing is laid or paid
        // until OnOK.
        Assert.Equal(Wood, first.floorId);
        Assert.Equal(0, first.originFloorId);

        _s.Tiles.dragHandler!.OnOK();
        _s.Step();

        Assert.Equal(Wood, first.originFloorId);
        Assert.Equal(coinsAfter, _s[ItemId.Coin]);
        Assert.Equal(storedAfter, _s[Wood]);
        Assert.Equal(hearts + 1, _s[ItemId.Heart]);
        // The menu stays open for the next purchase. It has moved to the next cell in the list and
        // previews the same floor there, still unpaid.
        Assert.Same(_s.Tiles.tiles[1], _s.Tiles.dragHandler!.tile);
        Assert.Equal(Wood, _s.Tiles.tiles[1].floorId);
        Assert.Equal(0, _s.Tiles.tiles[1].originFloorId);
    }

    [Fact]
    public void A_purchase_short_of_coins_changes_nothing_and_says_so()
    {
        // Half of the price of 10. The refusal must also take the preview off the cell, close the
        // menu and leave decoration mode.
        _s[ItemId.Coin] = 5;
        var hearts = _s[ItemId.Heart];
        OpenBuyMenu(Wood);
        _s.Tiles.dragHandler!.OnOK();
        _s.Step();
        Assert.Single(_s.Messages);
        Assert.All(_s.Tiles.tiles, t => Assert.Equal(0, t.floorId));
        Assert.Equal(5, _s[ItemId.Coin]);
        Assert.Equal(hearts, _s[ItemId.Heart]);
        Assert.Null(_s.Tiles.dragHandler);
        Assert.False(GameMgr.Instance.IsInDecorationMode);
    }

    /// <summary>
    /// The new floor's hearts are added before the old one's are taken: 10 + 1 - 3 = 8, while 0 + 1
    /// - 3 would be -2 and stops at 0. The order matters, as taking first would leave 1 in the
    /// second case.
    /// </summary>
    [Theory]
    [InlineData(10, 8)] // the new floor's 1 heart given, the old one's 3 taken back
    [InlineData(0, 0)]  // only the 1 just given can be taken back: never below zero
    public void Replacing_a_floor_boxes_the_old_one_and_takes_back_its_hearts_at_most_those_held(int heartsHeld, int heartsAfter)
    {
        var cell = _s.Tiles.tiles[0];
        // With true the floor is laid for good and both ids are set; with false it would only be a
        // preview. Hearts and coins are set after it, so the sums start from known amounts.
        cell.SetFloor(Checker, true);
        _s[ItemId.Heart] = heartsHeld;
        _s[ItemId.Coin] = 100;
        GameMgr.Instance.SwitchToDecorationMode(false);
        _s.Tiles.PutDragHandler(true, cell, Wood, false, null);
        _s.Tiles.dragHandler!.OnOK();
        _s.Step();
        Assert.Equal(Wood, cell.originFloorId);
        Assert.Equal(1, _s[Checker]);
        Assert.Equal(heartsAfter, _s[ItemId.Heart]);
    }

    /// <summary>
    /// The room has 64 cells and two already carry this floor, so 62 are needed. With 60 stored, 2
    /// are bought for 2 * 10 = 20 coins; with none, 62 * 10 = 620 exceeds the 100 held.
    /// </summary>
    [Theory]
    // stored, coins, dialog expected, answer yes, coins after, every cell laid
    [InlineData(62, 0, false, false, 0, true)]    // all but the two already laid come from storage: no question
    [InlineData(60, 100, true, true, 80, true)]   // two to buy for 20 coins, asked first
    [InlineData(60, 100, true, false, 100, false)] // the question declined: every cell back as it was
    [InlineData(0, 100, true, false, 100, false)] // 620 coins needed: cannot buy, nothing changes
    public void Filling_every_cell_uses_stored_floors_first_and_asks_only_for_the_rest(int stored, int coins, bool asked, bool yes, int coinsAfter, bool laid)
    {
        var tiles = _s.Tiles.tiles;
        tiles[0].SetFloor(Wood, true);
        tiles[1].SetFloor(Wood, true);
        tiles[2].SetFloor(Checker, true);
        _s[Wood] = stored;
        _s[ItemId.Coin] = coins;
        _s[ItemId.Heart] = 10;

        _s.Tiles.AllSetFloor(Wood);
        _s.Step();

        Assert.Equal(asked, _s.Messages.Count == 1);
        if (asked) _s.Answer(yes);
        Assert.Equal(coinsAfter, _s[ItemId.Coin]);
        // No preview may remain on any cell, whether the fill went through, was declined or could
        // not be paid.
        Assert.All(tiles, t => Assert.Equal(t.floorId, t.originFloorId));
        if (laid)
        {
            Assert.All(tiles, t => Assert.Equal(Wood, t.originFloorId));
            Assert.Equal(1, _s[Checker]);
            // Each of the 62 newly laid cells gives 1 heart, the replaced checker floor takes back
            // 3, and the two cells laid before add nothing: 69.
            Assert.Equal(10 - 3 + 62, _s[ItemId.Heart]);
            Assert.Equal(Math.Max(0, stored - 62), _s[Wood]);
        }
        else
        {
            Assert.Equal(Checker, tiles[2].originFloorId);
            Assert.Equal(0, tiles[3].originFloorId);
            Assert.Equal(10, _s[ItemId.Heart]);
            Assert.Equal(stored, _s[Wood]);
        }
    }

    [Theory]
    [InlineData(true, 4, 1, 0)]  // pack: hearts back, one in the box
    [InlineData(false, 4, 0, 3)] // sell: hearts back, 3 coins
    public void A_tapped_floor_in_decoration_mode_can_be_packed_or_sold(bool pack, int hearts, int boxed, int coinsGained)
    {
        var cell = _s.TileAt(-40, -60);
        cell.SetFloor(Wood, true);
        // Starts one above the expected result, since taking the floor up costs the 1 heart it
        // gave, whether it is packed or sold.
        _s[ItemId.Heart] = hearts + 1;
        var coins = _s[ItemId.Coin];
        GameMgr.Instance.SwitchToDecorationMode(false);
        // In decoration mode a tap on a laid floor opens the menu in move mode. That allows boxing
        // but not filling the whole room.
        cell.DoClick();
        var menu = _s.Tiles.dragHandler!;
        Assert.True(menu.isMoveMode);
        Assert.True(menu.boxButton!.Interactable);
        Assert.False(menu.allButton!.Interactable);

        if (pack) menu.OnBox();
        else menu.OnSell();
        // Both packing and selling ask first, and nothing has changed hands until this answer.
        // Answer needs exactly one open message.
        _s.Answer(true);

        Assert.Equal(0, cell.originFloorId);
        Assert.Equal(0, cell.floorId);
        Assert.Equal(hearts, _s[ItemId.Heart]);
        Assert.Equal(boxed, _s[Wood]);
        Assert.Equal(coins + coinsGained, _s[ItemId.Coin]);
        Assert.Null(_s.Tiles.dragHandler);
    }

    [Fact]
    public void A_floor_dragged_to_another_cell_moves_for_free_and_cancel_puts_it_back()
    {
        var from = _s.TileAt(-40, -60);
        var to = _s.TileAt(-38, -60);
        var busy = _s.TileAt(-39, -60);
        from.SetFloor(Wood, true);
        busy.SetFloor(Checker, true);
        var hearts = _s[ItemId.Heart];
        var coins = _s[ItemId.Coin];
        from.OnLongClick();
        Assert.True(GameMgr.Instance.IsInTempDecorationMode);

        // While the floor is carried, its source cell counts as bare. Over an occupied cell the
        // menu can be shown but not confirmed.
        _s.Tiles.PutDragHandler(true, busy, Wood, true, from);
        Assert.Equal(0, from.originFloorId);
        Assert.False(_s.Tiles.dragHandler!.okButton!.Interactable);
        _s.Tiles.PutDragHandler(true, to, Wood, true, from);
        // Moving on must give the occupied cell its own floor back, since the carried one was only
        // previewed there.
        Assert.Equal(Checker, busy.floorId);
        Assert.True(_s.Tiles.dragHandler!.okButton!.Interactable);
        _s.Tiles.dragHandler!.OnOK();
        _s.Step();
        Assert.Equal((0, Wood), (from.originFloorId, to.originFloorId));
        Assert.Equal((hearts, coins), (_s[ItemId.Heart], _s[ItemId.Coin]));

        to.OnLongClick();
        _s.Tiles.PutDragHandler(true, from, Wood, true, to);
        // Hiding the huds acts as a cancel: the floor returns to the cell it was last lifted from,
        // which is now the second one, and the mode ends.
        WorldHuds.Instance.HideAll();
        Assert.Equal((0, Wood), (from.floorId, to.originFloorId));
        Assert.False(GameMgr.Instance.IsInDecorationMode);
    }

    /// <summary>The open floor menu's drag handle taken from one cell's middle over the others in turn.</summary>
    private void DragMenu(params Tile[] path)
    {
        // Needs an open menu and at least one cell in the path. Each point is turned from room to
        // world to screen coordinates, as the menu expects pointer positions: the cell (-40, -60)
        // gives (-39.5, -59.5) at the start and (-39.25, -59.25) later on.
        var cam = Zorvat.Engine.Camera.Main!;
        // Held at a cell's middle, let go a quarter cell on: each point falls well inside its cell.
        Zorvat.Engine.UI.PointerEventData At(Tile t, float into) => new(null)
        {
            Position = cam.WorldToScreen(IsometricWorld.Instance.IsoToScreen(new Vector3(t.GetIsoPosition() + new Vector2(into), 0))),
        };
        _s.Tiles.dragHandler!.OnDragButtonBegin(At(path[0], 0.5f));
        foreach (var t in path.Skip(1)) _s.Tiles.dragHandler!.OnDragButtonDrag(At(t, 0.75f));
        _s.Tiles.dragHandler!.OnDragButtonEnd(At(path[^1], 0.75f));
    }

    [Theory]
    [InlineData(false)] // tapped in the full decoration mode
    [InlineData(true)]  // lifted by a long press
    public void A_floor_dragged_away_and_back_onto_its_own_cell_stays_there_for_free(bool longPress)
    {
        var home = _s.TileAt(-40, -60);
        var away = _s.TileAt(-38, -60);
        home.SetFloor(Wood, true);
        // Taken before the amounts are noted, so a charge on confirming would show up as a lost
        // stored floor, coins or hearts.
        _s[Wood] = 1; // one in the storage box: a second charge would take it
        var before = (_s[ItemId.Heart], _s[ItemId.Coin], _s[Wood]);
        if (longPress) home.OnLongClick();
        else
        {
            GameMgr.Instance.SwitchToDecorationMode(false);
            home.DoClick();
        }

        DragMenu(home, away, home);
        // Back on its own cell the floor is shown there again, and the cell passed on the way must
        // have dropped its preview.
        Assert.Equal(Wood, home.floorId);
        Assert.Equal(0, away.floorId);
        // A save with the menu still open keeps the floor where it lies.
        Assert.Equal(new[] { (-40, -60, Wood) }, Floors());
        _s.Tiles.dragHandler!.OnOK();
        _s.Step();

        Assert.Equal((Wood, Wood, 0), (home.floorId, home.originFloorId, away.originFloorId));
        Assert.Equal(before, (_s[ItemId.Heart], _s[ItemId.Coin], _s[Wood]));
        Assert.Equal(new[] { (-40, -60, Wood) }, Floors());
    }

    /// <summary>
    /// Reads the floors through Save, so it sees what a record would hold rather than what the
    /// cells show at the moment.
    /// </summary>
    private (int, int, int)[] Floors() => ((Saveables.Tiles)_s.Tiles.Save()!).floors.Select(f => (f.posX, f.posY, f.id)).ToArray();

    [Fact]
    public void A_rebuild_keeps_floors_by_position_and_boxes_the_rest_with_their_hearts()
    {
        _s.TileAt(-37, -57).SetFloor(Checker, true);
        _s.TileAt(-44, -64).SetFloor(Wood, true);
        _s.TileAt(-43, -64).SetFloor(Checker, true);
        _s[ItemId.Heart] = 3;
        // The far corner stays at (-37, -57), so a 4 by 4 room keeps only x from -40 to -37 and y
        // from -60 to -57. One checker floor lies inside; the other two floors fall outside and
        // are boxed.
        _s.Rebuild(4, 4);

        Assert.Equal(16, _s.Tiles.tiles.Count);
        Assert.Equal(Checker, _s.TileAt(-37, -57).originFloorId);
        Assert.Equal((1, 1), (_s[Wood], _s[Checker]));
        // The boxed floors gave 1 + 3 = 4 hearts but only 3 are held, so the count stops at zero.
        Assert.Equal(0, _s[ItemId.Heart]);
        Assert.DoesNotContain(((Saveables.Tiles)_s.Tiles.Save()!).floors, f => f.posX == -44);
    }

    [Fact]
    public void Laid_floors_come_back_from_their_record_and_a_preview_is_not_saved()
    {
        _s.TileAt(-40, -60).SetFloor(Wood, true);
        _s.TileAt(-41, -60).SetFloor(Checker, false);
        var saved = (Saveables.Tiles)_s.Tiles.Save()!;
        MarketRoom.Clear();
        // The record is loaded before the cells are built, so building has to lay the floors back
        // by their positions.
        TileMgr.Instance.Load(saved);
        MarketRoom.Build(-37, -57, 8, 8);
        Assert.Equal(Wood, _s.TileAt(-40, -60).originFloorId);
        Assert.Equal(1, _s.Tiles.tiles.Count(t => t.floorId > 0));
    }

    [Fact]
    public void A_save_while_a_floor_is_dragged_keeps_it_on_the_cell_it_was_lifted_from()
    {
        var from = _s.TileAt(-40, -60);
        var to = _s.TileAt(-38, -60);
        from.SetFloor(Wood, true);
        from.OnLongClick();
        _s.Tiles.PutDragHandler(true, to, Wood, true, from);
        // The source cell already counts as bare here, so a save that went by laid floors alone
        // would lose the carried one. It must be recorded at its source and not at the cell it
        // hovers over.
        Assert.Equal(0, from.originFloorId);

        var saved = (Saveables.Tiles)_s.Tiles.Save()!;
        Assert.Equal(new[] { (-40, -60, Wood) }, saved.floors.Select(f => (f.posX, f.posY, f.id)));
    }

    /// <summary>
    /// Sells straight from the storage box without a menu. With none stored nothing is paid, and
    /// the count stays at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(0, 0)]
    public void A_stored_floor_sells_only_when_one_is_stored(int stored, int coinsGained)
    {
        _s[Wood] = stored;
        var coins = _s[ItemId.Coin];
        _s.Tiles.SellFloor(Wood, true);
        Assert.Equal((0, coins + coinsGained), (_s[Wood], _s[ItemId.Coin]));
    }
}
