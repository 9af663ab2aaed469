using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>Why a piece of furniture may not stand where it is, beyond covering another or leaving the room.</summary>
public enum WayRefusal
{
    None,
    /// <summary>It covers a checkstand's queue or its cashier's cell.</summary>
    Queue,
    /// <summary>It takes the last free cell in front of a shelf, or a shelf put here has none.</summary>
    ShelfFront,
    /// <summary>A checkstand put here has no room for its queue or its cashier.</summary>
    CheckstandRoom,
}

/// <summary>
/// What the player's own furniture must leave free: the first cells of every checkstand's queue and its cashier's
/// cell, and a cell in front of every shelf. The free-spot search, the placement grid and OK ask the same test, so
/// a spot the game offers or takes never closes a checkstand or shuts a shelf off.
/// </summary>
public static class MarketWays
{
    /// <summary>Queue cells kept free in front of a checkstand (fewer where the wall is nearer).</summary>
    public const int KeptQueueCells = 3;

    public const string QueueText = "收银台前的排队位置要留空。";
    public const string ShelfFrontText = "货架前面要留出顾客站的位置。";
    public const string CheckstandRoomText = "收银台需要空出排队和收银员的位置。";
    /// <summary>The closed hint of a checkstand whose queue a piece of furniture stands on.</summary>
    public const string BlockedQueueHint = "无法结账\n点这里移开挡路的物品";

    public static string? Text(WayRefusal r) => r switch
    {
        WayRefusal.Queue => QueueText,
        WayRefusal.ShelfFront => ShelfFrontText,
        WayRefusal.CheckstandRoom => CheckstandRoomText,
        _ => null,
    };

    private static RectF Region => ShelfMgr.Instance.region;

    /// <summary>The cell lies on the room's floor (the placement region's cells, its far edges included).</summary>
    public static bool OnFloor(Vector2 cell)
    {
        var r = Region;
        return cell.X >= r.X && cell.X <= r.XMax && cell.Y >= r.Y && cell.Y <= r.YMax;
    }

    public static bool Covers(RectF rect, Vector2 cell) =>
        cell.X < rect.X + rect.Width && cell.X + 1 > rect.X && cell.Y < rect.Y + rect.Height && cell.Y + 1 > rect.Y;

    /// <summary>Every placed shelf, decoration and checkstand but <paramref name="except"/>, with its footprint.</summary>
    public static IEnumerable<(Placeable piece, RectF rect)> Furniture(Component? except)
    {
        foreach (var s in ShelfMgr.Instance.shelfs)
            if (s.Alive() && !ReferenceEquals(s, except)) yield return (s, s.GetIsoRegion());
        if (DecorationMgr.HasInstance())
            foreach (var d in DecorationMgr.Instance.decorations)
                if (d.Alive() && !ReferenceEquals(d, except)) yield return (d, d.GetIsoRegion());
        foreach (var c in Checkstands.Placed())
            if (!ReferenceEquals(c, except)) yield return (c, c.GetIsoRegion());
    }

    /// <summary>The piece of furniture (not <paramref name="except"/>) standing on the cell, if any.</summary>
    public static Placeable? FurnitureAt(Vector2 cell, Component? except = null)
    {
        foreach (var (piece, rect) in Furniture(except))
            if (Covers(rect, cell)) return piece;
        return null;
    }

    // ---- Checkstands ----

    /// <summary>Cells between a checkstand's footprint and the wall its queue runs to, as the queue is laid.</summary>
    public static int QueueRoom(RectF footprint, bool flip)
    {
        Market.Instance.GetMargin(footprint, out var east, out _, out var south, out _);
        return (int)MathF.Round(flip ? east : south, MidpointRounding.ToEven);
    }

    /// <summary>The cashier's cell and the first queue cells of a checkstand at <paramref name="pos"/>.</summary>
    public static IEnumerable<Vector2> KeptCells(Vector2 pos, Vector2 size, bool flip)
    {
        yield return Checkstand.CashierCell(pos, flip);
        var n = Math.Min(KeptQueueCells, QueueRoom(new RectF(pos.X, pos.Y, size.X, size.Y), flip));
        for (var k = 1; k <= n; k++) yield return Checkstand.WaitCell(pos, flip, k);
    }

    // ---- Shelves ----

    /// <summary>The cells customers stand on to shop at a shelf whose corner is at <paramref name="pos"/>.</summary>
    public static IEnumerable<Vector2> Fronts(Shelf shelf, Vector2 pos)
    {
        foreach (var p in shelf.pathPoints)
            if (p.Alive()) yield return IsometricUtils.Vec2Floor(pos + new Vector2(p.offset.X, p.offset.Y));
    }

    private static bool Open(Vector2 cell, Component? except, RectF? moved)
    {
        if (!OnFloor(cell)) return false;
        if (moved is { } m && Covers(m, cell)) return false;
        return FurnitureAt(cell, except) == null;
    }

    // ---- The test ----

    /// <summary>
    /// Whether <paramref name="piece"/> (null for a footprint not yet made) may stand at <paramref name="pos"/>
    /// with <paramref name="flip"/> as far as the ways are concerned; <paramref name="claimed"/> is told each of its
    /// cells that another's queue or shelf front needs.
    /// </summary>
    public static WayRefusal Test(Component? piece, Vector2 pos, Vector2 size, bool flip, Action<Vector2>? claimed = null)
    {
        var rect = new RectF(pos.X, pos.Y, size.X, size.Y);
        var refusal = WayRefusal.None;
        void Refuse(WayRefusal r) { if (refusal == WayRefusal.None) refusal = r; }

        foreach (var c in Checkstands.Placed())
        {
            if (ReferenceEquals(c, piece)) continue;
            foreach (var cell in KeptCells(c.GetIsoPosition(), c.GetIsoSize(), c.Flip))
                if (Covers(rect, cell))
                {
                    Refuse(WayRefusal.Queue);
                    claimed?.Invoke(cell);
                }
        }

        foreach (var s in ShelfMgr.Instance.shelfs)
        {
            if (!s.Alive() || ReferenceEquals(s, piece)) continue;
            var open = Fronts(s, s.GetIsoPosition()).Where(f => Open(f, piece, null)).ToList();
            if (open.Count == 0 || !open.All(f => Covers(rect, f))) continue;
            Refuse(WayRefusal.ShelfFront);
            foreach (var f in open) claimed?.Invoke(f);
        }

        switch (piece)
        {
            case Checkstand own:
                if (QueueRoom(rect, flip) < 1 || !OnFloor(Checkstand.CashierCell(pos, flip))) Refuse(WayRefusal.CheckstandRoom);
                else if (KeptCells(pos, size, flip).Any(cell => FurnitureAt(cell, own) != null)) Refuse(WayRefusal.CheckstandRoom);
                break;
            case Shelf own:
                var fronts = Fronts(own, pos).ToList();
                if (fronts.Count > 0 && !fronts.Any(f => Open(f, own, null))) Refuse(WayRefusal.ShelfFront);
                break;
        }
        return refusal;
    }

    /// <summary>The test for a piece where it stands now.</summary>
    public static WayRefusal Test(Placeable piece, Action<Vector2>? claimed = null) =>
        Test(piece, piece.GetIsoPosition(), piece.GetIsoSize(), piece.Flip, claimed);
}
