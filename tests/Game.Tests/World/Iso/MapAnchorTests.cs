using System.Numerics;
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Farm;
using Zorvat.GameUI;
using Zorvat.Supermarket;
using Zorvat.Tests.Flow;
using Zorvat.World;

namespace Zorvat.Tests.World.Iso;

/// <summary>The launched main scene: the map anchors tutorial steps point at, and the order of its world HUDs.</summary>
public class MapAnchorTests : IDisposable
{
    private readonly FlowScope _flow = new();
    public void Dispose() => _flow.Dispose();

    [Theory]
    // The new player's map: a chicken coop, a streetscape, the first shelf and checkstand, the warehouse,
    // the supermarket's entrance and the locked land.
    [InlineData("1201")]
    [InlineData("10001")]
    [InlineData("5101")]
    [InlineData("5001")]
    [InlineData("warehouse")]
    [InlineData("market_gate")]
    [InlineData("locked_block_8_-76")]
    public void Every_starting_place_is_a_named_anchor_at_its_map_object_centre(string name)
    {
        var flag = IsometricFlag.Find(name);
        Assert.NotNull(flag);
        var iso = flag!.GameObject.GetComponent<IsometricObject>()!;
        var centre = IsometricWorld.Instance.IsoToScreen(iso.position + iso.size / 2);
        Assert.True(Vector2.Distance(centre, flag.GetPos()) < 1e-4f);
    }

    [Fact]
    public void Buildings_bought_later_carry_their_config_id()
    {
        var workshop = ConfigMgr.Instance.workshops.mDataMap.Values.First();
        var decoration = ConfigMgr.Instance.decorations.mDataMap.Values.First();
        var built = new[] { FarmTemplates.BuildWorkshop(workshop), ShelfTemplates.BuildDecoration(decoration) };
        _flow.Settle();
        Assert.Equal(new[] { workshop.id.ToString(), decoration.id.ToString() }, built.Select(b => b.GetComponent<IsometricFlag>()!.flag));
        Assert.Same(built[0].GetComponent<IsometricFlag>(), IsometricFlag.Find(workshop.id.ToString()));
    }

    [Fact]
    public void The_hud_layer_orders_world_huds_by_depth()
    {
        Assert.NotNull(GUIMgr.Instance.huds.GameObject.GetComponent<UISortHUD>());
    }
}
