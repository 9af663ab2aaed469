using System.Numerics;
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.Tests.Flow;
using Zorvat.World;

namespace Zorvat.Tests.Placement;

/// <summary>
/// The spot the game offers a new piece, of every kind, is never one where the piece would stand wholly behind a
/// taller picture in front of it, and in the market never one that closes a checkout or shuts a shelf off.
/// </summary>
public sealed class OfferedSpotRuleTests : IDisposable
{
    private readonly FlowScope _s = new();

    public OfferedSpotRuleTests()
    {
        CheckstandTemplates.RegisterGui();
        TutorialMgr.Instance.working = false;
        _s.Warehouse.Put(new Dictionary<int, int> { [ItemId.Coin] = 1_000_000, [ItemId.Env] = 10_000 }, Warehouse.ItemSource.Default);
        _s.Game.level = 30;
        _s.Settle();
    }

    public void Dispose() => _s.Dispose();

    private static Placeable? Make(string kind, int id) => kind switch
    {
        "shelf" => ShelfMgr.Instance.AddNewShelf(id),
        "checkstand" => Checkstands.Instance.AddNewCheckstand(id)?.GetComponent<Checkstand>(),
        "decoration" => DecorationMgr.Instance.AddNewDecoration(id),
        "farmland" => FarmlandMgr.Instance.AddNewFarmland(id),
        "workshop" => WorkshopMgr.Instance.AddNewWorkshop(id),
        _ => StreetscapeMgr.Instance.AddNewStreetscape(id),
    };

    /// <summary>The cells the game offers a new piece of the kind; the piece is given up again.</summary>
    private (RectInt cells, bool keepsWays) Offered(string kind, int id)
    {
        var piece = Make(kind, id);
        Assert.NotNull(piece);
        _s.Settle();
        var cells = SceneMgr.Cells(piece!.GetIsoPosition(), piece.GetIsoSize());
        var keeps = piece.portable is not { indoor: true } || MarketWays.Test(piece) == WayRefusal.None;
        piece.LiftToPlace();
        piece.OnCancelButtonClick();
        _s.Settle();
        return (cells, keeps);
    }

    /// <summary>A tall picture standing in front of <paramref name="picture"/> and covering all of it.</summary>
    private static RectF Screen(RectF picture)
    {
        PlacementArt.EnsureTemplates();
        var sprite = GUIMgr.Instance.greenShadowGrid1x1!;
        var want = new RectF(picture.X - 0.5f, picture.Y - 0.3f, picture.Width + 1f, picture.Height + 3f);
        var go = new GameObject("TallScreen");
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        var scale = new Vector2(want.Width / sprite.Size.X, want.Height / sprite.Size.Y);
        go.Transform.LocalScale = new Vector3(scale, 1);
        go.Transform.Position = new Vector3(want.X + want.Width * sprite.Pivot.X, want.Y + want.Height * sprite.Pivot.Y, 0);
        Assert.True(MathF.Abs(r.Bounds.X - want.X) < 1e-3f && MathF.Abs(r.Bounds.YMax - want.YMax) < 1e-3f);
        return r.Bounds;
    }

    private static RectF PictureOf(RectInt cells)
    {
        var ground = OfferedSpots.Make()!.Ground(cells);
        return new RectF(ground.X, ground.Y, ground.Width, ground.Height * 2);
    }

    private static bool Covers(RectF screen, RectF picture) =>
        screen.Contains(picture.Min) && screen.Contains(picture.Max);

    [Theory]
    [InlineData("shelf", 5101)]
    [InlineData("checkstand", 5001)]
    [InlineData("decoration", 20001)]
    [InlineData("farmland", 1001)]
    [InlineData("workshop", 2001)]
    [InlineData("streetscape", 10001)]
    public void No_kind_of_piece_is_offered_wholly_behind_a_taller_picture(string kind, int id)
    {
        var (first, keeps) = Offered(kind, id);
        Assert.True(keeps, $"{kind} {id} was offered at {first}, closing a checkout or a shelf");

        // Something tall now stands in front of that spot and hides all of it: the offer moves to where the piece shows.
        var screen = Screen(PictureOf(first));
        Assert.True(OfferedSpots.Make()!.WhollyBehind(first));
        var (next, keepsNext) = Offered(kind, id);
        Assert.NotEqual(first, next);
        Assert.False(Covers(screen, PictureOf(next)), $"{kind} {id} was offered at {next}, wholly behind the picture at {screen}");
        Assert.True(keepsNext, $"{kind} {id} was offered at {next}, closing a checkout or a shelf");
    }
}
