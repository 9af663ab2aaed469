using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.Tests.Flow;
using Zorvat.World;

namespace Zorvat.Tests.Placement;

/// <summary>
/// Every building template's tap area lies over its picture: a tap on what is drawn reaches the building and
/// a tap on the empty ground above its roof does not (the bakery once opened from the sky over it).
/// </summary>
public sealed class BuildingColliderTests
{
    [Fact]
    public void Every_building_is_tapped_where_its_picture_is_drawn()
    {
        using var s = new FlowScope();
        s.Settle();
        var faults = new List<string>();
        var checkedCount = 0;
        foreach (var path in Templates.Paths.OrderBy(p => p, StringComparer.Ordinal).ToList())
        {
            var t = Templates.Find(path);
            if (t == null) continue;
            var go = t.Instantiate();
            try
            {
                var portable = go.GetComponent<Portable>();
                if (portable?.body is not { } body || body.GameObject.GetComponent<BoxCollider2D>() is not { } col) continue;
                // What the player sees of the building as it stands, in the body's space; a plot is tapped on the
                // crop it grows, so each of its growth pictures counts.
                RectF? drawn = null;
                var phases = go.GetComponent<Zorvat.Farm.Farmland>()?.phases ?? Array.Empty<GameObject>();
                foreach (var r in body.GameObject.GetComponentsInChildren<SpriteRenderer>(true))
                {
                    var growth = phases.Any(p => p == r.GameObject);
                    if ((!growth && !r.GameObject.ActiveInHierarchy) || !r.Enabled || r.Sprite == null) continue;
                    var d = r.Sprite.DrawnBounds;
                    var at = r.Transform == body ? Vector2.Zero : new Vector2(r.Transform.LocalPosition.X, r.Transform.LocalPosition.Y);
                    var rect = new RectF(d.X + at.X, d.Y + at.Y, d.Width, d.Height);
                    drawn = drawn is { } u ? RectF.FromMinMax(Vector2.Min(u.Min, rect.Min), Vector2.Max(u.Max, rect.Max)) : rect;
                }
                if (drawn is not { } pic) continue;
                checkedCount++;
                var tap = new RectF(col.Offset.X - col.Size.X / 2, col.Offset.Y - col.Size.Y / 2, col.Size.X, col.Size.Y);
                var both = tap.Overlaps(pic) ? tap.Intersect(pic) : default;
                var area = both.Width * both.Height;
                // Most of the picture answers a tap, and most of the tap area is picture.
                if (area < 0.9f * pic.Width * pic.Height || area < 0.9f * tap.Width * tap.Height)
                    faults.Add($"{path}: taps at {tap}, picture at {pic}");
            }
            finally
            {
                GameObject.DestroyImmediate(go);
            }
        }
        Assert.True(checkedCount > 20, $"only {checkedCount} buildings checked");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
