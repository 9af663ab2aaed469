using System.Numerics;
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Engine.UI;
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
        // A HUD over each of three map objects, made nearest first; the nearest (smallest scene z) must end up drawn last.
        var places = new[] { "1201", "warehouse", "5101" }.Select(n => IsometricFlag.Find(n)!.GameObject)
            .OrderBy(o => o.Transform.Position.Z).ToList();
        Assert.Equal(3, places.Select(o => o.Transform.Position.Z).Distinct().Count());
        var anchors = new List<UIFollow>();
        var huds = places.Select(o =>
        {
            var follower = new GameObject("Anchor").AddComponent<UIFollow>();
            follower.Transform.SetParent(o.Transform, false);
            anchors.Add(follower);
            var bubble = UI.Create<Image>("Bubble " + o.Name, GUIMgr.Instance.huds);
            follower.UI = bubble.RectTransform;
            return bubble.RectTransform!;
        }).ToList();
        _flow.Settle();
        int Order(RectTransform t) => t.SiblingIndex;
        Assert.True(Order(huds[2]) < Order(huds[1]) && Order(huds[1]) < Order(huds[0]));

        // The farthest anchor brought in front of the others takes its HUD to the top.
        anchors[2].Transform.LocalPosition = new Vector3(0, 0, places[0].Transform.Position.Z - places[2].Transform.Position.Z - 1);
        _flow.Settle();
        Assert.True(Order(huds[1]) < Order(huds[0]) && Order(huds[0]) < Order(huds[2]));
    }
}
