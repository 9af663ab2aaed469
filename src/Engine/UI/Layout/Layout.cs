namespace Zorvat.Engine.UI;

/// <summary>The size an element asks a layout for. Values below 0 mean "no opinion".</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one object the highest priority with a value wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets sizes and positions: width first for the whole tree, then height.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller of its own rectangle; runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An element that asks its parent's layout to leave it alone.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Insets in UI units.</summary>
public record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>Reads an object's layout sizes from its <see cref="ILayoutElement"/> components.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, Prop.MinW, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, Prop.MinH, 0);
    public static float GetPreferredWidth(RectTransform rt) => Math.Max(Get(rt, Prop.MinW, 0), Get(rt, Prop.PrefW, 0));
    public static float GetPreferredHeight(RectTransform rt) => Math.Max(Get(rt, Prop.MinH, 0), Get(rt, Prop.PrefH, 0));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, Prop.FlexW, 0);
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, Prop.FlexH, 0);

    private enum Prop { MinW, PrefW, FlexW, MinH, PrefH, FlexH }

    private static float Get(RectTransform rt, Prop prop, float fallback)
    {
        var best = fallback;
        var bestPriority = int.MinValue;
        var comps = rt.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            var p = e.LayoutPriority;
            if (p < bestPriority) continue;
            var v = prop switch
            {
                Prop.MinW => e.MinWidth,
                Prop.PrefW => e.PreferredWidth,
                Prop.FlexW => e.FlexibleWidth,
                Prop.MinH => e.MinHeight,
                Prop.PrefH => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            if (v < 0) continue;
            if (p > bestPriority) { best = v; bestPriority = p; }
            else if (v > best) best = v;
        }
        return best;
    }
}

/// <summary>
/// Recomputes layouts that were marked dirty, once, before the canvases draw or raycast. A mark is made
/// against the outermost layout group above the changed element, and that whole subtree is laid out:
/// widths bottom-up then top-down, then heights the same way.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<RectTransform> Queue = new();
    private static readonly List<LayoutGroup> Groups = new();
    private static bool _rebuilding;

    internal static void Reset()
    {
        Queue.Clear();
        Groups.Clear();
        _rebuilding = false;
    }

    internal static void AddGroup(LayoutGroup g) { if (!Groups.Contains(g)) Groups.Add(g); }
    internal static void RemoveGroup(LayoutGroup g) => Groups.Remove(g);

    /// <summary>Marks the layout around an element for recomputing before the next draw.</summary>
    public static void MarkForRebuild(RectTransform rt)
    {
        if (_rebuilding || rt.GameObject == null) return;
        var root = rt;
        for (var p = rt.Parent as RectTransform; p != null && HasGroup(p); p = p.Parent as RectTransform) root = p;
        if (!HasController(root)) return;
        if (!Queue.Contains(root)) Queue.Add(root);
    }

    internal static void MarkParentForRebuild(RectTransform rt)
    {
        if (rt.Parent is RectTransform p) MarkForRebuild(p);
    }

    internal static void NoteChildRectChanged(RectTransform parent)
    {
        if (!_rebuilding && HasGroup(parent)) MarkForRebuild(parent);
    }

    /// <summary>Lays out an element's subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt)
    {
        var was = _rebuilding;
        _rebuilding = true;
        try { Rebuild(rt); }
        finally { _rebuilding = was; }
    }

    internal static void CheckGroups()
    {
        for (var i = 0; i < Groups.Count; i++)
            if (Groups[i].ChildrenChanged()) MarkForRebuild((RectTransform)Groups[i].Transform);
    }

    internal static void Flush()
    {
        if (Queue.Count == 0) return;
        _rebuilding = true;
        try
        {
            for (var i = 0; i < Queue.Count; i++)
            {
                var rt = Queue[i];
                if (!rt.GameObject.IsDestroyed) Rebuild(rt);
            }
        }
        catch (Exception e) { Log.Exception(e, "UI layout"); }
        finally
        {
            Queue.Clear();
            _rebuilding = false;
        }
    }

    private static void Rebuild(RectTransform rt)
    {
        if (!rt.GameObject.ActiveInHierarchy) return;
        Calculate(rt, 0);
        Control(rt, 0);
        Calculate(rt, 1);
        Control(rt, 1);
    }

    private static void Calculate(RectTransform rt, int axis)
    {
        if (!rt.GameObject.ActiveInHierarchy) return;
        if (HasGroup(rt))
            for (var i = 0; i < rt.ChildCount; i++)
                if (rt.GetChild(i) is RectTransform c) Calculate(c, axis);
        var comps = rt.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    private static void Control(RectTransform rt, int axis)
    {
        if (!rt.GameObject.ActiveInHierarchy) return;
        var comps = rt.GameObject.Components;
        var any = false;
        // Self controllers first: a fitted size is what the groups on the same object lay out in.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || !comps[i].IsActiveAndEnabled) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                any = true;
                if (axis == 0) c.SetLayoutHorizontal();
                else c.SetLayoutVertical();
            }
        if (!any) return;
        for (var i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child) Control(child, axis);
    }

    private static bool HasGroup(RectTransform rt)
    {
        var comps = rt.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static bool HasController(RectTransform rt)
    {
        var comps = rt.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && comps[i].IsActiveAndEnabled) return true;
        return false;
    }
}
