using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>
/// A virtualised list in a scroll view: only the cells of the visible rows (vertical) or columns (horizontal)
/// plus two more exist; as the view scrolls, cells whose entries left the window are moved to the entries that
/// entered it and refilled through the callback. Entries sit on a fixed grid; no layout component runs.
/// The scroll view's content is the child at "Viewport/Content".
/// </summary>
public sealed class UIScroll : Component
{
    public enum Direction { Horizontal = 0, Vertical = 1 }

    public Direction direction = Direction.Vertical;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;

    public Action<UIScrollItem, int>? updateAction;
    public RectTransform rt = null!;
    public ScrollRect scrolRect = null!;
    public RectTransform content = null!;
    public float contentWidth, contentHeight;
    public Vector2 contentOriginalSize;
    public float itemWidth, itemHeight;
    public int columnCount, rowCount;
    public int createCount;
    public int listCount;
    public int showCount;
    public int columnSum, rowSum;
    public int startIndex, endIndex;
    public int lastStartIndex;
    public readonly Dictionary<int, UIScrollItem> itemIndexDict = new();
    private readonly List<int> newIndexList = new();
    private readonly List<int> changeIndexList = new();
    private readonly List<KeyValuePair<int, UIScrollItem>> _scratch = new();

    private bool Vertical => direction == Direction.Vertical;
    private float StepX => itemWidth + spacing.X;
    private float StepY => itemHeight + spacing.Y;

    protected override void Awake()
    {
        FindParts();
        scrolRect.OnValueChanged.AddListener(_ => OnValueChange());
    }

    // A list on a page that has never been shown is filled before it wakes, so it finds its parts on first
    // use. A copy of a live list has them already, pointed at its own children.
    private void FindParts()
    {
        if (rt != null) return;
        rt = (RectTransform)Transform;
        scrolRect = GetComponent<ScrollRect>()!;
        content = (RectTransform)Transform.Find("Viewport")!.Find("Content")!;
        contentOriginalSize = content.Rect.Size;
    }

    /// <summary>(Re)builds the list for <paramref name="count"/> entries.</summary>
    public void Init(int count, Action<UIScrollItem, int> updateCB)
    {
        FindParts();
        startIndex = endIndex = lastStartIndex = 0;
        itemWidth = cellSize.X;
        itemHeight = cellSize.Y;
        scrolRect.Vertical = Vertical;
        scrolRect.Horizontal = !Vertical;
        scrolRect.StopMovement();

        foreach (var cell in ShowingItems())
        {
            var held = cell.GetItem();
            if (held != null) GUIMgr.Instance.Destroy(held.GameObject);
            cell.SetItem(null);
        }

        var topLeft = new Vector2(0, 1);
        content.Set(topLeft, topLeft, topLeft, Vector2.Zero, contentOriginalSize);

        // A view narrower than one cell still shows one column (and one row): never a zero to divide by.
        columnCount = Math.Max(1, StepX > 0 ? (int)(contentOriginalSize.X / StepX) : 1);
        rowCount = Math.Max(1, StepY > 0 ? (int)(contentOriginalSize.Y / StepY) : 1);
        createCount = Vertical ? columnCount * (rowCount + 2) : (columnCount + 2) * rowCount;

        updateAction = updateCB;
        listCount = Math.Max(0, count);

        int columns, rows;
        if (Vertical)
        {
            rowSum = (listCount + columnCount - 1) / columnCount;
            columns = columnCount;
            rows = rowSum;
        }
        else
        {
            columnSum = (listCount + rowCount - 1) / rowCount;
            columns = columnSum;
            rows = rowCount;
        }
        contentWidth = Math.Max(0, itemWidth * columns + spacing.X * (columns - 1));
        contentHeight = Math.Max(0, itemHeight * rows + spacing.Y * (rows - 1));
        content.SizeDelta = new Vector2(contentWidth, contentHeight);

        showCount = Math.Min(listCount, createCount);
        itemIndexDict.Clear();
        for (var index = 0; index < showCount; index++)
        {
            UIScrollItem cell;
            if (index < content.ChildCount && content.GetChild(index).GameObject.GetComponent<UIScrollItem>() is { } existing)
            {
                cell = existing;
            }
            else
            {
                var go = UI.Create(index.ToString(), content);
                cell = go.AddComponent<UIScrollItem>();
                cell.Init(itemWidth, itemHeight);
            }
            cell.GameObject.Name = index.ToString();
            cell.Transform.LocalScale = Vector3.One;
            itemIndexDict[index] = cell;
            Place(cell, index);
            updateCB(cell, index);
        }
    }

    /// <summary>Every cell under the content, including cells a shorter list left empty.</summary>
    public UIScrollItem[] ShowingItems()
    {
        var list = new List<UIScrollItem>(content.ChildCount);
        for (var i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).GameObject.GetComponent<UIScrollItem>() is { } item) list.Add(item);
        return list.ToArray();
    }

    /// <summary>Scrolls to a normalised position on the list's axis (vertical: 1 is the top) and re-binds at once.</summary>
    public void GotoNormalizedPosition(float pos)
    {
        if (Vertical) scrolRect.VerticalNormalizedPosition = pos;
        else scrolRect.HorizontalNormalizedPosition = pos;
        OnValueChange();
    }

    public float GetNormalizedPosition() => Vertical ? scrolRect.VerticalNormalizedPosition : scrolRect.HorizontalNormalizedPosition;

    /// <summary>Moves the cells whose entries left the window to the entries that entered it.</summary>
    public void OnValueChange()
    {
        if (createCount >= listCount || updateAction == null) return;
        var pos = content.AnchoredPosition;
        var d = Vertical ? pos.Y : -pos.X;
        var view = Vertical ? rt.Rect.Height : rt.Rect.Width;
        var length = Vertical ? contentHeight : contentWidth;
        var cell = Vertical ? itemHeight : itemWidth;
        var step = Vertical ? StepY : StepX;
        var perLine = Vertical ? columnCount : rowCount;

        int start;
        if (d <= cell || step <= 0) start = 0;
        else if (d >= length - view) start = Math.Max(0, listCount - createCount);
        else
        {
            var whole = (int)(d / step);
            if (d - whole * step > 0) whole++;
            start = (whole - 1) * perLine;
        }
        startIndex = start;
        endIndex = startIndex + createCount - 1;
        if (startIndex + createCount >= listCount)
        {
            startIndex = listCount - createCount;
            endIndex = listCount - 1;
        }
        if (startIndex == lastStartIndex) return;
        lastStartIndex = startIndex;

        newIndexList.Clear();
        changeIndexList.Clear();
        for (var i = startIndex; i <= endIndex; i++) newIndexList.Add(i);
        foreach (var (index, _) in itemIndexDict)
        {
            if (index < startIndex || index > endIndex) changeIndexList.Add(index);
            else newIndexList.Remove(index);
        }
        for (var k = 0; k < changeIndexList.Count && k < newIndexList.Count; k++)
        {
            var index = newIndexList[k];
            if (index < 0 || index >= listCount) continue;
            var moved = itemIndexDict[changeIndexList[k]];
            itemIndexDict.Remove(changeIndexList[k]);
            itemIndexDict[index] = moved;
            Place(moved, index);
            moved.GameObject.Name = index.ToString();
            updateAction(moved, index);
        }
    }

    private void Place(UIScrollItem cell, int index)
    {
        int column, row;
        if (Vertical) { column = index % columnCount; row = index / columnCount; }
        else { column = index / rowCount; row = index % rowCount; }
        cell.RectTransform().AnchoredPosition = new Vector2(column * StepX, -row * StepY);
    }

    /// <summary>
    /// A scroll view ready for a list: this component on the view, a clipping "Viewport" and its "Content".
    /// </summary>
    public static UIScroll Create(string name, Transform parent, Vector2 size, Direction direction, Vector2 cellSize, Vector2 spacing)
    {
        var go = UI.Create(name, parent);
        ((RectTransform)go.Transform).SizeDelta = size;
        var scroll = go.AddComponent<ScrollRect>();
        var viewport = UI.Create("Viewport", go.Transform);
        var vrt = (RectTransform)viewport.Transform;
        vrt.Stretch();
        viewport.AddComponent<RectMask2D>();
        // A clear graphic over the whole view, so a drag anywhere in it scrolls.
        var catcher = viewport.AddComponent<Image>();
        catcher.Sprite = UI.WhiteSprite;
        catcher.Color = Color.Clear;
        var contentGo = UI.Create("Content", viewport.Transform);
        var crt = (RectTransform)contentGo.Transform;
        crt.Stretch();
        scroll.Viewport = vrt;
        scroll.Content = crt;
        scroll.MovementType = MovementType.Elastic;
        var list = go.AddComponent<UIScroll>();
        list.direction = direction;
        list.cellSize = cellSize;
        list.spacing = spacing;
        return list;
    }
}

/// <summary>One cell of a <see cref="UIScroll"/>; it holds one content element that its list's callback spawns and keeps.</summary>
public sealed class UIScrollItem : Component
{
    public RectTransform rectTransform = null!;
    public RectTransform? item;

    protected override void Awake() => rectTransform = (RectTransform)Transform;

    public RectTransform? GetItem() => item;

    /// <summary>Puts an element in the cell; the element held before is neither moved nor released.</summary>
    public void SetItem(RectTransform? rt)
    {
        if (rt == item) return;
        if (rt != null)
        {
            rt.SetParent(Transform, false);
            rt.LocalPosition = Vector3.Zero;
        }
        item = rt;
    }

    public void Init(float w, float h)
    {
        var topLeft = new Vector2(0, 1);
        ((RectTransform)Transform).Set(topLeft, topLeft, topLeft, Vector2.Zero, new Vector2(w, h));
    }
}
