using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;

namespace Zorvat.GameFlow;

/// <summary>
/// The one-row strips of cells in the dialogs: a grid in a clamped horizontal scroll view. A short row is
/// centred (pivot x 0.5); a long one starts at the left edge (pivot x 0) and scrolls.
/// </summary>
public static class DialogLayout
{
    /// <summary>Builds a strip inside <paramref name="parent"/>; returns the grid's rectangle (the cells' parent).</summary>
    public static RectTransform Strip(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2 cell, float spacing)
    {
        var view = UI.Create(name + "View", parent);
        var vrt = UISkin.Place((RectTransform)view.Transform, anchor, pos, size);
        view.AddComponent<RectMask2D>();
        // The view takes the drags of a long strip.
        var hit = UISkin.Plain("Hit", view.Transform, new Color(1, 1, 1, 0));
        hit.RectTransform!.Stretch();
        var content = UI.Create(name, view.Transform);
        var crt = (RectTransform)content.Transform;
        crt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, cell);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = new Vector2(spacing, spacing);
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        var fitter = content.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = crt;
        scroll.Viewport = vrt;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        return crt;
    }

    /// <summary>One row of <paramref name="columns"/> cells, centred when fewer than <paramref name="rowNum"/>, else left-aligned.</summary>
    public static void Arrange(RectTransform content, GridLayoutGroup? group, int columns, int rowNum)
    {
        if (group != null)
        {
            group.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            group.ConstraintCount = columns;
        }
        content.Pivot = new Vector2(columns < rowNum ? 0.5f : 0f, 0.5f);
        var lp = content.LocalPosition;
        content.LocalPosition = new Vector3(0, lp.Y, lp.Z);
    }
}
