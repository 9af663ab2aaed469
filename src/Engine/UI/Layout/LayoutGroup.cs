/*
 * Measures and places the children of a layout object, with a shared base and a row or column
 * version. LayoutRebuilder drives it: the horizontal calculation gathers the children and stores
 * width totals, SetLayoutHorizontal applies widths, and the same two steps follow for height. The
 * calculation for an axis must precede placement on it, because placement reads the stored totals
 * and the gathered list. Setting changes, rect changes and enabling or disabling mark the layout
 * dirty, while a signature of the children's on/off states catches switches that the group is not
 * told about.
 */
using System.Numerics;

namespace Zorvat.Engine.UI;

/// <summary>
/// Base of the layout groups: lays out the active children (those not ignoring layout) of its object and
/// reports the size it needs as an <see cref="ILayoutElement"/>. Children are anchored at the top-left
/// corner and positioned from there; positions are measured right and down inside the padding.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, IRectChangeListener
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// X holds the width totals and Y the height totals, padding included for min and preferred.
    /// Each axis is valid only after its own calculation step.
    /// </summary>
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    private InstanceOwned<List<RectTransform>> _children;
    private int _childSignature;

    public RectOffset Padding { get => _padding; set { if (_padding != value) { _padding = value; SetDirty(); } } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment != value) { _childAlignment = value; SetDirty(); } } }

    protected RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children being laid out, gathered at the start of each layout pass.</summary>
    protected List<RectTransform> RectChildren => _children.Get(this, static () => new List<RectTransform>());

    /// <summary>
    /// Overrides call this before measuring, since it refills the list that the other three steps
    /// reuse. It also records the signature, so the frame check does not report a change this pass
    /// has already taken in.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        var list = RectChildren;
        list.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform c || !c.GameObject.ActiveInHierarchy) continue;
            if (Ignores(c)) continue;
            list.Add(c);
        }
        _childSignature = Signature();
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    /// <summary>
    /// The lowest priority among the layout sizes here, so a LayoutElement left at its default of 1
    /// overrides the computed totals.
    /// </summary>
    public int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _totalMin.X = min; _totalPreferred.X = preferred; _totalFlexible.X = flexible; }
        else { _totalMin.Y = min; _totalPreferred.Y = preferred; _totalFlexible.Y = flexible; }
    }

    /// <summary>
    /// Relies on the anchor values running row by row, three to a row: value 5 gives 5 % 3 * 0.5 =
    /// 1 across and 5 / 3 * 0.5 = 0.5 down.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts on an axis, after padding and alignment of the surplus.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // For a width of 500, content of 320 and padding of 10 on each side, the surplus is 160,
        // so centred content starts at 10 + 80 = 90. Content that is too big gives a negative
        // surplus, and centring then lets it overflow on both sides.
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child on one axis: pos from the top-left inside edge (right or down), with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var topLeft = new Vector2(0, 1);
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        var pivot = child.Pivot;
        // With spread anchors SizeDelta is relative to the anchor span, so the measured size
        // replaces it on both axes. Otherwise the axis not being placed now would change size.
        if (child.AnchorMin != topLeft || child.AnchorMax != topLeft)
        {
            // Re-anchoring keeps the size: the stretch part of a size is lost with the span.
            var s = child.Rect.Size;
            sd = s;
        }
        // The anchored position refers to the pivot, and Y grows upwards. With pos 10, size 100
        // and a pivot of 0.5, X becomes 60 and Y becomes -10 - 50 = -60.
        if (axis == 0) { sd.X = size; ap.X = pos + size * pivot.X; }
        else { sd.Y = size; ap.Y = -pos - size * (1 - pivot.Y); }
        child.Set(topLeft, topLeft, pivot, ap, sd);
    }

    /// <summary>Places a child on one axis keeping its own size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        var size = axis == 0 ? child.Rect.Width : child.Rect.Height;
        SetChildAlongAxis(child, axis, pos, size);
    }

    protected void SetDirty()
    {
        // The mark is ignored while a rebuild runs, so moving children during layout does not
        // queue the same layout again.
        if (Transform is RectTransform rt) LayoutRebuilder.MarkForRebuild(rt);
    }

    void IRectChangeListener.OnRectChanged() => SetDirty();

    protected internal override void OnEnable()
    {
        LayoutRebuilder.AddGroup(this);
        // Recorded now so that the next frame check does not take the present children for a
        // change.
        _childSignature = Signature();
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        // Ends the frame check for this group; the mark then lets an enclosing group lay out again
        // without the sizes reported here.
        LayoutRebuilder.RemoveGroup(this);
        SetDirty();
    }

    /// <summary>Cheap check, run once a frame, for children switched on or off since the last layout.</summary>
    internal bool ChildrenChanged()
    {
        // The new signature is stored at once, so one change is reported by a single call and
        // LayoutRebuilder marks the group once for it.
        var s = Signature();
        if (s == _childSignature) return false;
        _childSignature = s;
        return true;
    }

    /// <summary>
    /// Mixes the child count with each child's own switch, in order. Two active children give (2 *
    /// 31 + 1) * 31 + 1 = 1954; switching the second off gives 1955. Swapping two children in the
    /// same state leaves the value unchanged.
    /// </summary>
    private int Signature()
    {
        var t = Transform;
        var h = t.ChildCount;
        for (var i = 0; i < t.ChildCount; i++)
            h = h * 31 + (t.GetChild(i).GameObject.ActiveSelf ? 1 : 2);
        return h;
    }

    /// <summary>
    /// Only an enabled ignorer counts, so disabling a LayoutElement that has IgnoreLayout set
    /// brings the child back into the layout.
    /// </summary>
    private static bool Ignores(RectTransform c)
    {
        var comps = c.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { IgnoreLayout: true } && comps[i].IsActiveAndEnabled) return true;
        return false;
    }
}

/// <summary>Lays children out in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _forceExpandWidth = true, _forceExpandHeight = true;
    private bool _controlWidth, _controlHeight;

    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; SetDirty(); } } }
    public bool ChildForceExpandWidth { get => _forceExpandWidth; set { if (_forceExpandWidth != value) { _forceExpandWidth = value; SetDirty(); } } }
    public bool ChildForceExpandHeight { get => _forceExpandHeight; set { if (_forceExpandHeight != value) { _forceExpandHeight = value; SetDirty(); } } }
    /// <summary>Whether the group sets the children's widths from their layout sizes (otherwise it only positions them).</summary>
    public bool ChildControlWidth { get => _controlWidth; set { if (_controlWidth != value) { _controlWidth = value; SetDirty(); } } }
    public bool ChildControlHeight { get => _controlHeight; set { if (_controlHeight != value) { _controlHeight = value; SetDirty(); } } }

    /// <summary>
    /// Sizes add up along the stacking direction, while across it the largest child decides. For a
    /// row with children 50 and 70 wide, spacing 10 and total padding 20, the width is 20 + 50 + 10
    /// + 70 = 150; heights of 50 and 70 give 70 + 20 = 90.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        var alongOther = isVertical ^ (axis == 1);
        var children = RectChildren;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a spacing after each child, so one is surplus. With no children there is
        // none to remove and the total stays at the padding.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Placement interpolates between the two totals and needs preferred to be no smaller than
        // min.
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOther = isVertical ^ (axis == 1);
        var children = RectChildren;
        // Across the stacking direction children do not share space: each is fitted and aligned in
        // the group's inner size on its own.
        if (alongOther)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in children)
            {
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                var required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // The child keeps its own size and is aligned inside its slot: a child of 80
                    // in a slot of 200, centred, moves by 60.
                    var own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }
        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexMultiplier = 0f;
        // Space beyond the preferred total goes to flexible children by share: a surplus of 60
        // over shares 1 and 2 gives 20 and 40. With no flexible child, the block as a whole is
        // shifted by the alignment instead.
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // The stored total includes padding and GetStartOffset adds it again, so it is taken
            // off first.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // Below the preferred total, children shrink towards min by the same fraction: size 150
        // between min 100 and preferred 200 gives 0.5. Equal totals skip the division by zero and
        // leave 0, which is harmless as min and preferred then match.
        var lerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            lerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);
        foreach (var child in children)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * lerp + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                var own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot, not by the child's own size, so expanded slots spread out
            // children whose size is not controlled.
            pos += childSize + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child counts with its current size as both min and preferred, so it is
        // never squeezed.
        if (!control)
        {
            min = axis == 0 ? child.Rect.Width : child.Rect.Height;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Expanding gives each child a share of at least 1, while a larger share is kept: flexible
        // sizes 0 and 3 become 1 and 3.
        if (expand) flexible = Math.Max(flexible, 1);
    }
}

/// <summary>
/// Stacks along axis 0, so widths add up and the tallest child sets the height. Only the width
/// calculation calls the base to gather children; the later steps reuse that list.
/// </summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>
/// Stacks along axis 1, so heights add up and the widest child sets the width. The flag passed to
/// the shared methods is the only difference from the row version.
/// </summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    /// <summary>
    /// Runs after widths have been applied, so heights are measured from children at their new
    /// widths.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
