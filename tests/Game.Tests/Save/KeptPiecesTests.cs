using System.Numerics;
using System.Text.Json.Nodes;
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.Supermarket;
using Zorvat.Tests.Bundle;
using Zorvat.Tests.Flow;
using Zorvat.World;

namespace Zorvat.Tests.Save;

/// <summary>
/// A piece kept in the save while its row was missing comes back with the row, but never on top of what the
/// player put there meanwhile: then it goes to the storage box.
/// </summary>
public sealed class KeptPiecesTests : IDisposable
{
    private readonly string _overlay = Directory.CreateTempSubdirectory("zorvat-overlay-").FullName;

    public void Dispose() => Directory.Delete(_overlay, recursive: true);

    private void DropRow(string table, int id)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Shipped.ContentRoot, "Assets", "Game", "Configs", table + ".json")))!.AsObject();
        Assert.True(root["mDataMap"]!.AsObject().Remove(id.ToString()), $"{table} has a row {id}");
        var dir = Path.Combine(_overlay, "Assets", "Game", "Configs");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, table + ".json"), root.ToJsonString());
    }

    /// <summary>The placed pieces of a kind, as (id, footprint).</summary>
    private static List<(int id, RectF rect)> Placed(string kind) => kind switch
    {
        "shelf" => ShelfMgr.Instance.shelfs.Where(s => s.Alive()).Select(s => (s.id, s.GetIsoRegion())).ToList(),
        "checkstand" => Checkstands.Placed().Select(c => (c.id, c.GetIsoRegion())).ToList(),
        "decoration" => DecorationMgr.Instance.decorations.Where(d => d.Alive()).Select(d => (d.id, d.GetIsoRegion())).ToList(),
        "farmland" => FarmlandMgr.Instance.farmlands.Where(f => f.Alive()).Select(f => (f.id, f.GetIsoRegion())).ToList(),
        "workshop" => WorkshopMgr.Instance.workshops.Where(w => w.Alive()).Select(w => (w.id, w.GetIsoRegion())).ToList(),
        _ => StreetscapeMgr.Instance.streetscapes.Where(s => s.Alive()).Select(s => (s.id, s.GetIsoRegion())).ToList(),
    };

    /// <summary>Puts one piece of <paramref name="kind"/> at <paramref name="cell"/>, as a restore does.</summary>
    private static void Put(string kind, int id, Vector2 cell)
    {
        var made = kind switch
        {
            "shelf" => ShelfMgr.Instance.AddShelf(id, cell),
            "decoration" => DecorationMgr.Instance.AddDecoration(id, cell),
            "farmland" => FarmlandMgr.Instance.AddFarmland(id, cell),
            "workshop" => WorkshopMgr.Instance.AddWorkshop(id, cell),
            _ => (Placeable?)StreetscapeMgr.Instance.AddStreetscape(id, cell),
        };
        Assert.NotNull(made);
    }

    // kind kept, its table, its id, the kind put in its place meanwhile, that one's id
    [Theory]
    [InlineData("shelf", "CfgShelf", 5101, "decoration", 20001)]
    [InlineData("checkstand", "CfgShelf", 5001, "decoration", 20001)]
    [InlineData("decoration", "CfgDecoration", 20001, "shelf", 5101)]
    [InlineData("farmland", "CfgFarmland", 1201, "streetscape", 10002)]
    [InlineData("workshop", "CfgWorkshop", 2001, "farmland", 1001)]
    [InlineData("streetscape", "CfgStreetscape", 10301, "farmland", 1001)]
    public void A_kept_piece_whose_place_was_taken_meanwhile_comes_back_into_the_storage_box(string kind, string table, int id, string other, int otherId)
    {
        using var scope = new FlowScope();
        scope.Settle();
        if (!Placed(kind).Any(p => p.id == id))
        {
            var spot = kind == "decoration" ? DecorationMgr.Instance.GetPosCanDrop(new Vector2(1, 1)) : FarmEditing.SpotNearScreenCentre(new Vector2(3, 3), offered: false);
            Put(kind, id, spot);
        }
        var kept = Placed(kind).First(p => p.id == id).rect;
        var cell = new Vector2(kept.X, kept.Y);
        var stored = Warehouse.Instance.GetCount(id);
        SaveMgr.Instance.ForceSave();
        KeyValueStore.WaitForWrites();

        // The row goes missing: the piece is kept in the save and claims no cells, so the player builds there.
        DropRow(table, id);
        scope.ContentOverlay = _overlay;
        scope.Restart();
        Assert.DoesNotContain(Placed(kind), p => p.id == id && p.rect.Equals(kept));
        Put(other, otherId, cell);
        var intruder = Placed(other).Last().rect;
        SaveMgr.Instance.ForceSave();
        KeyValueStore.WaitForWrites();

        // The row comes back: the kept piece goes to the storage box; what stands there stays.
        scope.ContentOverlay = null;
        scope.Restart();
        scope.Settle();
        Assert.DoesNotContain(Placed(kind), p => p.id == id && p.rect.Equals(kept));
        Assert.Contains(Placed(other), p => p.rect.Equals(intruder));
        Assert.Equal(stored + 1, Warehouse.Instance.GetCount(id));

        // Boxed, it is no longer kept: the next launch neither places it nor boxes it again.
        SaveMgr.Instance.ForceSave();
        scope.Restart();
        Assert.Equal(stored + 1, Warehouse.Instance.GetCount(id));
        Assert.DoesNotContain(Placed(kind), p => p.id == id && p.rect.Equals(kept));
    }

    [Fact]
    public void A_kept_piece_whose_place_is_still_free_comes_back_where_it_stood()
    {
        using var scope = new FlowScope();
        scope.Settle();
        var shelf = ShelfMgr.Instance.shelfs.First(s => s.id == 5101);
        var at = shelf.GetIsoPosition();
        var stored = Warehouse.Instance.GetCount(5101);
        SaveMgr.Instance.ForceSave();
        KeyValueStore.WaitForWrites();
        DropRow("CfgShelf", 5101);
        scope.ContentOverlay = _overlay;
        scope.Restart();
        SaveMgr.Instance.ForceSave();
        KeyValueStore.WaitForWrites();

        scope.ContentOverlay = null;
        scope.Restart();
        Assert.Contains(ShelfMgr.Instance.shelfs, s => s.id == 5101 && s.GetIsoPosition() == at);
        Assert.Equal(stored, Warehouse.Instance.GetCount(5101));
    }
}
