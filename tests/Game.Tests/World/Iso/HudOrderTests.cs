/*
 * Follows a depth from a map object to the drawing order of its HUD. The map's pass gives the
 * object a depth, an anchor parented to it carries that along, UIFollow hands it to the HUD, and
 * UISortHUD orders the HUDs under their common parent. One test moves real map objects and the
 * other sets depths by hand to look at the sorting alone.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Tests.World.Iso;

/// <summary>World HUDs over map objects, ordered by the depths the map's pass writes.</summary>
public class HudOrderTests : IDisposable
{
    private readonly MapScope _map = new();
    private readonly RectTransform _huds;

    public HudOrderTests()
    {
        var canvas = UI.CreateCanvas("GUIRoot", new Vector2(1280, 720));
        _huds = (RectTransform)UI.Create("HUDs", canvas.RectTransform!).Transform;
        // The sorter orders the children of the object it sits on, so every HUD has to be created
        // under _huds.
        _huds.GameObject.AddComponent<UISortHUD>();
    }

    public void Dispose() => _map.Dispose();

    /// <summary>
    /// Two frames give a new depth time to pass through the anchor and the HUD to the sorter.
    /// </summary>
    private void Settle() { _map.Host.Step(); _map.Host.Step(); }

    /// <summary>A map object with an anchor that keeps a HUD of its own over it.</summary>
    private (IsometricObject Building, RectTransform Hud) Building(string name, Vector3 at)
    {
        var o = _map.Add(name, at, Vector3.One);
        var anchor = new GameObject(name + "Anchor");
        // Keeps the anchor's local position at zero, so it moves with the building and shares its
        // depth.
        anchor.Transform.SetParent(o.Transform, false);
        var hud = (RectTransform)UI.Create(name + "HUD", _huds).Transform;
        anchor.AddComponent<UIFollow>().UI = hud;
        return (o, hud);
    }

    [Fact]
    public void Two_hud_swap_their_order_when_their_buildings_do()
    {
        var (back, backHud) = Building("back", new Vector3(1, 0, 0));
        var (front, frontHud) = Building("front", Vector3.Zero);
        Settle();
        // The HUD of the nearer building is the later sibling: drawn, and hit, on top.
        Assert.True(_map.Z(front) < _map.Z(back));
        Assert.True(frontHud.SiblingIndex > backHud.SiblingIndex);

        // From x = 1 to x = -1 the building passes the one at 0; a lower x is nearer and gets a
        // lower Z.
        back.position = new Vector3(-1, 0, 0);
        Settle();
        Assert.True(_map.Z(back) < _map.Z(front));
        Assert.True(backHud.SiblingIndex > frontHud.SiblingIndex);
    }

    [Fact]
    public void Children_are_put_farthest_first_and_equal_depths_keep_their_order()
    {
        var sorter = _huds.GameObject.GetComponent<UISortHUD>()!;
        RectTransform Child(string name, float z)
        {
            var rt = (RectTransform)UI.Create(name, _huds).Transform;
            // Only the depth changes; the position on screen stays as created.
            rt.Position = rt.Position with { Z = z };
            return rt;
        }
        var five = Child("five", 5);
        var one = Child("one", 1);
        var three = Child("three", 3);
        var tieA = Child("tieA", 2);
        var tieB = Child("tieB", 2);
        for (var i = 0; i < 3; i++) _map.Host.Step();
        // Depths 5, 1, 3, 2, 2 in order of creation become 5, 3, 2, 2, 1, and tieA stays ahead of
        // tieB as it was made first.
        Assert.Equal(new[] { five, three, tieA, tieB, one }, Enumerable.Range(0, _huds.ChildCount).Select(_huds.GetChild));
        // Sorting over several frames must not add a child to the list twice.
        Assert.Equal(5, sorter.list.Count);
    }
}
