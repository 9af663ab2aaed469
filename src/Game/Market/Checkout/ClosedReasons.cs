using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// Why the way check closed a checkstand or a shelf, said on its hint for as long as it stays closed, with what
/// a tap on the hint lifts to mend it: the piece in the way, or the closed one itself to be moved.
/// </summary>
public static class ClosedReasons
{
    public const string QueueBlocked = "无法结账\n{0}挡住了排队的位置\n点这里移开它";
    public const string NoQueueRoom = "无法结账\n排队的位置被墙挡住了\n点这里移动收银台";
    public const string CheckstandUnreachable = "无法结账\n顾客走不到收银台\n点这里移动收银台";
    public const string FrontBlocked = "无法出售\n{0}挡住了货架前面\n点这里移开它";
    public const string ShelfUnreachable = "无法出售\n顾客走不到货架前面\n点这里移动货架";

    /// <summary>
    /// Before the path test of a checkstand's queue head: a piece standing on it, or no room before the wall,
    /// closes it at once (the path graph knows neither); null when only a path can tell.
    /// </summary>
    public static (Placeable what, string text)? OfQueueHead(IMarketCheckstand c)
    {
        var head = c.GetWaitPosition(1);
        if (Market.Instance.FurnitureOn(head) is { } piece) return (piece, QueueBlocked);
        if (!MarketWays.OnFloor(head) && c is Placeable self) return (self, NoQueueRoom);
        return null;
    }

    /// <summary>A closed shelf: the piece on a cell it is shopped from, else the shelf itself (turned to a wall, or out of reach).</summary>
    public static (Placeable what, string text) OfShelf(Shelf shelf)
    {
        foreach (var front in MarketWays.Fronts(shelf, shelf.GetIsoPosition()))
            if (MarketWays.FurnitureAt(front, shelf) is { } piece) return (piece, FrontBlocked);
        return (shelf, ShelfUnreachable);
    }
}
