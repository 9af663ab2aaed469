/*
 * Holds two independent components for scroll views. UIScrollRectCenter needs RefreshContent to
 * measure the children first; the end of a drag then picks the nearest measured position, and
 * Update eases the content there over the following frames. UIScrollViewAutoResize fixes the
 * number of cells per line in Awake, then compares the count of active children each frame and
 * resizes the content when it changes. A bulk change of children can be bracketed by BeginRefresh
 * and EndRefresh, which resize once at the end.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

public enum ScrollDir { Horizontal = 0, Vertical = 1 }

/// <summary>Snaps a laid-out scroll view so the child nearest its centre comes to rest in the middle after a drag.</summary>
public sealed class UIScrollRectCenter : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollDir Dir = ScrollDir.Horizontal;
    public bool _isCentering;
    public float MoveToCenterSpeed = 10f;
    public ScrollRect? _scrollView;
    public RectTransform? _content;
    /// <summary>
    /// Content positions along the scroll axis. OnEndDrag uses an index in this list as a child
    /// index, so the entries must follow the child order.
    /// </summary>
    public readonly List<float> _childrenPos = new();
    public float _targetPos;
    /// <summary>
    /// -1 means that no child is chosen, as before the first drag and while one is under way.
    /// </summary>
    public int _curCenterChildIndex = -1;

    public RectTransform? CurCenterChildItem =>
        _content != null && _curCenterChildIndex >= 0 && _curCenterChildIndex < _content.ChildCount
            ? _content.GetChild(_curCenterChildIndex) as RectTransform
            : null;

    /// <summary>Measures the children: the content position that centres each one is appended to the list.</summary>
    public void RefreshContent()
    {
        _scrollView = GetComponent<ScrollRect>();
        if (_scrollView == null) { Log.Error("ScrollRect is null"); return; }
        _content = _scrollView.Content;
        if (_content == null) return;
        var layout = _content.GameObject.GetComponent<LayoutGroup>();
        if (layout == null) Log.Error("LayoutGroup component is null");
        // Centring the first or last child can pull the content past its bounds, and any other
        // movement type would work against that.
        _scrollView.MovementType = MovementType.Unrestricted;
        var own = ((RectTransform)Transform).Rect;
        float W = own.Width, H = own.Height;
        var n = _content.ChildCount;
        float Height(int i) => ((RectTransform)_content.GetChild(i)).Rect.Height;
        float Width(int i) => ((RectTransform)_content.GetChild(i)).Rect.Width;

        if (Dir == ScrollDir.Vertical)
        {
            switch (layout)
            {
                case VerticalLayoutGroup v when n > 0:
                {
                    // Half the child less half the view centres the first child. With a view 300
                    // high, children of 100 and spacing 10, the positions are -100, 10 and 120;
                    // they rise because content moves up to show lower children.
                    var p = Height(0) / 2 - H / 2;
                    _childrenPos.Add(p);
                    for (var i = 1; i < n; i++) { p += v.Spacing + Height(i) / 2 + Height(i - 1) / 2; _childrenPos.Add(p); }
                    break;
                }
                case VerticalLayoutGroup:
                    break;
                case GridLayoutGroup g:
                {
                    var p = g.CellSize.Y / 2 - H / 2;
                    _childrenPos.Add(p);
                    for (var i = 1; i < n; i++) { p += g.CellSize.Y + g.Spacing.Y; _childrenPos.Add(p); }
                    break;
                }
                default:
                    Log.Error("Vertical ScrollView is using HorizontalLayoutGroup");
                    break;
            }
        }
        else
        {
            switch (layout)
            {
                case HorizontalLayoutGroup h when n > 0:
                {
                    // Mirror of the vertical case: content moves left to show later children, so
                    // positions fall. A view 300 wide with children of 100 and spacing 10 gives
                    // 100, -10 and -120.
                    var p = W / 2 - Width(0) / 2;
                    _childrenPos.Add(p);
                    for (var i = 1; i < n; i++) { p -= h.Spacing + Width(i) / 2 + Width(i - 1) / 2; _childrenPos.Add(p); }
                    break;
                }
                case HorizontalLayoutGroup:
                    break;
                case GridLayoutGroup g:
                {
                    var p = W / 2 - g.CellSize.X / 2;
                    _childrenPos.Add(p);
                    // Cells share one size, so each child lies one cell plus one gap further on;
                    // this takes the grid as a single line of cells.
                    for (var i = 1; i < n; i++) { p -= g.CellSize.X + g.Spacing.X; _childrenPos.Add(p); }
                    break;
                }
                default:
                    Log.Error("Horizontal ScrollView is using VerticalLayoutGroup");
                    break;
            }
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _curCenterChildIndex = -1;
        _isCentering = false;
    }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_content == null) return;
        var current = Axis(_content.LocalPosition);
        _targetPos = 0;
        _curCenterChildIndex = -1;
        var best = float.MaxValue;
        for (var i = 0; i < _childrenPos.Count; i++)
        {
            // With positions 100, -10 and -120 and the content at -50, the distances are 150, 40
            // and 70, so child 1 is chosen. The strict comparison keeps the earlier child on a
            // tie.
            var diff = MathF.Abs(_childrenPos[i] - current);
            if (diff < best) { best = diff; _targetPos = _childrenPos[i]; _curCenterChildIndex = i; }
        }
        _isCentering = true;
    }

    protected override void Update()
    {
        if (!_isCentering || _content == null) return;
        var lp = _content.LocalPosition;
        // The share of the remaining distance covered this frame: speed 10 and a frame of 0.02 s
        // give 0.2. The cap at 1 makes a long frame land on the target instead of overshooting it.
        var k = Math.Min(1f, MoveToCenterSpeed * Time.DeltaTime);
        var v = Axis(lp);
        v += (_targetPos - v) * k;
        _content.LocalPosition = Dir == ScrollDir.Vertical ? lp with { Y = v } : lp with { X = v };
        // The easing only approaches the target, so it needs a tolerance to end.
        if (MathF.Abs(v - _targetPos) < 0.01f) _isCentering = false;
    }

    private float Axis(Vector3 p) => Dir == ScrollDir.Vertical ? p.Y : p.X;
}

/// <summary>Keeps a grid content exactly as large as its active children need (never smaller than its own set size).</summary>
public sealed class UIScrollViewAutoResize : Component
{
    public enum ContentType { Vertical = 0, Horizontal = 1 }

    public ContentType contentType = ContentType.Vertical;
    public bool scroll = true;
    public float lastX, lastY;
    public RectTransform rectTrans = null!;
    public ScrollRect? rect;
    public GridLayoutGroup? grid;
    public int childrenCount;
    /// <summary>
    /// The size found in Awake, kept as the lower limit on the scroll axis; it must be read before
    /// Set changes the rectangle.
    /// </summary>
    public float contentWidth, contentHeight;
    public int cellNum = 1;
    public MovementType moveType;
    public bool donetUpdate;

    protected override void Awake()
    {
        rectTrans = (RectTransform)Transform;
        rect = GameObject.GetComponentInParent<ScrollRect>();
        grid = GetComponent<GridLayoutGroup>();
        childrenCount = 0;
        contentWidth = rectTrans.Rect.Width;
        contentHeight = rectTrans.Rect.Height;
        if (grid == null) { Log.Error($"UIScrollViewAutoResize on {GameObject.Name} needs a grid layout."); return; }
        grid.StartCorner = GridLayoutGroup.Corner.UpperLeft;
        grid.ChildAlignment = TextAnchor.UpperLeft;
        grid.ConstraintMode = GridLayoutGroup.Constraint.Flexible;
        if (contentType == ContentType.Vertical)
        {
            if (rect != null) { rect.Vertical = scroll; rect.Horizontal = false; }
            grid.StartAxis = GridLayoutGroup.Axis.Horizontal;
            rectTrans.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, contentHeight));
            // One gap is added to the length because the last cell has none after it: width 390,
            // gap 10 and cell 90 give 400 / 100 = 4 per line, where 390 / 100 would give 3.
            cellNum = Lines(contentWidth, grid.Spacing.X, grid.CellSize.X);
        }
        else
        {
            if (rect != null) { rect.Horizontal = scroll; rect.Vertical = false; }
            grid.StartAxis = GridLayoutGroup.Axis.Vertical;
            rectTrans.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(contentWidth, 0));
            cellNum = Lines(contentHeight, grid.Spacing.Y, grid.CellSize.Y);
        }
    }

    // A content narrower than one cell still holds one per line: never a zero to divide by.
    private static int Lines(float length, float gap, float cell) =>
        cell + gap > 0 ? Math.Max(1, (int)((length + gap) / (cell + gap))) : 1;

    protected override void Update()
    {
        if (donetUpdate) return;
        Resize(false);
    }

    private void Resize(bool force)
    {
        if (grid == null) return;
        var n = 0;
        for (var i = 0; i < rectTrans.ChildCount; i++)
            if (rectTrans.GetChild(i).GameObject.ActiveSelf) n++;
        // Only a changed count leads to a resize; swapping one active child for another does not.
        // The count starts at 0, so a content without active children keeps its size from Awake.
        if (n == childrenCount && !force) return;
        childrenCount = n;
        // Rounds up: with 4 per line, 8 children take 2 lines and 9 take 3.
        var lines = (n + cellNum - 1) / cellNum;
        var parent = (rectTrans.Parent as RectTransform)?.Rect.Size ?? new Vector2(contentWidth, contentHeight);
        if (contentType == ContentType.Vertical)
        {
            // Three lines of 100 with gaps of 10 need 320. With no children, lines is 0 and the
            // result is minus one gap, which the maximum below replaces with contentHeight.
            var height = lines * grid.CellSize.Y + (lines - 1) * grid.Spacing.Y;
            rectTrans.SetSizeWithCurrentAnchors(new Vector2(parent.X, Math.Max(height, contentHeight)));
        }
        else
        {
            var width = lines * grid.CellSize.X + (lines - 1) * grid.Spacing.X;
            rectTrans.SetSizeWithCurrentAnchors(new Vector2(Math.Max(width, contentWidth), parent.Y));
        }
        // Returns to the position last given to SetLastContentPos, or to zero if none was, and not
        // to wherever the user had scrolled.
        rectTrans.AnchoredPosition = new Vector2(lastX, lastY);
    }

    /// <summary>
    /// Stops the per-frame resize and lifts the scroll limits while children change. Calls must
    /// pair with EndRefresh: a second call in a row would save Unrestricted as the type to restore.
    /// </summary>
    public void BeginRefresh()
    {
        donetUpdate = true;
        if (rect == null) return;
        moveType = rect.MovementType;
        rect.MovementType = MovementType.Unrestricted;
    }

    public void EndRefresh()
    {
        // Resizes before the movement type returns, so the limits apply to the final size. The
        // flag is cleared last, and Update takes over again from there.
        Resize(false);
        if (rect != null)
        {
            rect.MovementType = moveType;
            rect.StopMovement();
        }
        donetUpdate = false;
    }

    public void SetLastContentPos(float x, float y)
    {
        rectTrans.AnchoredPosition = new Vector2(x, y);
        lastX = x;
        lastY = y;
    }
}
