/*
 * Checks how transforms combine parent and child placement, how reparenting, sibling order and
 * activation work, and how cloning treats references inside the copied tree. The headless host is
 * created before a test makes its objects and disposed after it. Results are read straight after
 * the change, with no frame run in between, so the tests also require world values to be up to
 * date at once. Positions go through Near, which allows for float rounding.
 */
using System.Numerics;
using Xunit;

namespace Zorvat.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_placement_composes_scale_rotation_and_z()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 5);
        parent.Transform.LocalScale = new Vector3(-2, 2, 1);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 1, 1);
        // Scale applies before translation: x = 10 + 1 * -2 = 8, y = 0 + 1 * 2 = 2, z = 5 + 1 * 1
        // = 6. The negative scale mirrors x.
        Near(new Vector3(8, 2, 6), child.Transform.Position);

        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalRotation = 90;
        // Rotation is in degrees, counterclockwise: (1, 1) turns into (-1, 1), and adding the
        // parent's (10, 0) gives (9, 1). z is unaffected.
        Near(new Vector3(9, 1, 6), child.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_or_resets_world_placement(bool keep)
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(3, 4, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.Transform.LocalPosition = new Vector3(5, 6, 1);
        child.Transform.SetParent(parent.Transform, keep);
        // Keeping the world placement means the local values are recomputed. Otherwise local (5,
        // 6, 1) is reread in the parent's space, where the scale of 2 makes it (10, 12, 1) before
        // the offset.
        if (keep) Near(new Vector3(5, 6, 1), child.Transform.Position);
        else Near(new Vector3(3 + 10, 4 + 12, 1), child.Transform.Position);
    }

    [Fact]
    public void Sibling_index_orders_children_and_deactivating_a_parent_hides_the_tree()
    {
        var p = new GameObject("p");
        var a = new GameObject("a"); a.Transform.SetParent(p.Transform);
        var b = new GameObject("b"); b.Transform.SetParent(p.Transform);
        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "b", "a" }, p.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(1, a.Transform.SiblingIndex);
        p.SetActive(false);
        // The child's own flag is untouched by its parent, which is why reactivating the parent is
        // enough to bring it back.
        Assert.True(a.ActiveSelf);
        Assert.False(a.ActiveInHierarchy);
        p.SetActive(true);
        Assert.True(a.ActiveInHierarchy);
    }

    [Fact]
    public void Cloning_a_live_object_copies_tree_and_remaps_internal_references()
    {
        var src = new GameObject("anchor");
        src.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new GameObject("tip");
        child.Transform.SetParent(src.Transform, false);
        var holder = src.AddComponent<RefHolder>();
        holder.Target = child;
        holder.Number = 42;
        var copy = GameObject.Instantiate(src);
        var copyHolder = copy.GetComponent<RefHolder>()!;
        Assert.Equal(42, copyHolder.Number);
        // Target pointed into the source tree, so the copy must point at its own child and not at
        // the source's "tip".
        Assert.Same(copy.Transform.GetChild(0).GameObject, copyHolder.Target);
        Near(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    public sealed class RefHolder : Component
    {
        public GameObject? Target;
        public int Number;
    }
}
