using System.Numerics;
using Zorvat.Engine.Physics;
using Zorvat.Engine.UI;
using Ui = Zorvat.Engine.UI.UI;
using UIText = Zorvat.Engine.UI.Text;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// One screen that uses every part of the UI toolkit, for window and headless tests: a panel with a
/// scrolling list, buttons (two of them overlapping), a toggle, a text field, rich text in four languages
/// and a grid of coloured cells, over a map crate that takes taps. Laid out for a 1280 x 720 screen at a
/// 1:1 canvas scale, so every rectangle below is in screen pixels from the top-left.
/// </summary>
public sealed class ToolkitScene
{
    public const int Width = 1280, Height = 720;
    public const float RowHeight = 40, RowSpacing = 4, ListPadding = 6;

    public static readonly Color Backdrop = Hex("#2B3A42");
    public static readonly Color PanelColor = Hex("#ECE6D6");
    public static readonly Color ViewportColor = Hex("#CFC6B0");
    public static readonly Color Ink = Hex("#1E1E1E");
    public static readonly Color CrateColor = Hex("#8B5A2B");
    public static readonly Color ButtonInk = Color.White;
    /// <summary>A bluish grey: nothing else in the field has a colour cast.</summary>
    public static readonly Color HintColor = Hex("#6F86B0");

    /// <summary>Rows cycle through these, so a pixel tells which row it belongs to.</summary>
    public static readonly Color[] RowPalette = { Hex("#F6D365"), Hex("#7FD1CC"), Hex("#A8E6A1"), Hex("#F2B5D4"), Hex("#B9A7E0") };

    /// <summary>The grid's cells, filled row by row from the top-left.</summary>
    public static readonly Color[] CellColors =
    {
        Hex("#E53935"), Hex("#FB8C00"), Hex("#FDD835"), Hex("#43A047"),
        Hex("#00ACC1"), Hex("#1E88E5"), Hex("#8E24AA"), Hex("#D81B60"),
    };

    public static readonly RectF PanelRect = new(20, 20, 1060, 680);
    public static readonly RectF ViewportRect = new(40, 90, 340, 580);
    public static readonly RectF OkRect = new(400, 310, 160, 56);
    public static readonly RectF CancelRect = new(580, 310, 160, 56);
    public static readonly RectF BackRect = new(760, 310, 140, 56);
    public static readonly RectF FrontRect = new(830, 336, 140, 56);
    public static readonly RectF ToggleRect = new(400, 388, 320, 44);
    public static readonly RectF FieldRect = new(400, 446, 420, 50);
    public static readonly RectF GridRect = new(400, 516, 310, 150);
    public static readonly Vector2 CellSize = new(70, 70);
    public const float CellSpacing = 10;
    /// <summary>The map crate: partly under the panel's right edge, mostly beside it.</summary>
    public static readonly RectF CrateRect = new(1000, 280, 160, 160);

    /// <summary>One line of rich text: what it shows, the label and the source ranges of its red words.</summary>
    public sealed record RichLine(string Language, string Shown, UIText Label, IReadOnlyList<(int Start, int Length, string Tag)> RedWords);

    public Canvas Canvas { get; }
    public EventSystem Events { get; }
    public Camera Camera { get; }
    public ScrollRect List { get; }
    public RectTransform Viewport { get; }
    public RectTransform ListContent { get; }
    public IReadOnlyList<RectTransform> Rows { get; }
    public IReadOnlyList<UIText> RowLabels { get; }
    public RowCuller? Culler { get; }
    public LayoutPassCounter ListLayoutPasses { get; }
    public IReadOnlyList<RichLine> Lines { get; }
    public Button Ok { get; }
    public Button Cancel { get; }
    public Button Back { get; }
    public Button Front { get; }
    public Toggle Music { get; }
    public InputField Name { get; }
    public UIText NameLabel { get; }
    public IReadOnlyList<Image> Cells { get; }
    public MapTarget Crate { get; }
    /// <summary>Clicks seen by the buttons, by name, in order.</summary>
    public List<string> Clicks { get; } = new();

    /// <summary>Builds the scene into the running host. <paramref name="cullRows"/> hides rows outside the list's viewport.</summary>
    public ToolkitScene(int rows = 200, bool cullRows = true)
    {
        var camGo = new GameObject("Camera");
        Camera = camGo.AddComponent<Camera>();
        Camera.OrthographicSize = Height / 2f / 96f;
        Camera.Background = Backdrop;
        camGo.AddComponent<Physics2DRaycaster>();
        Crate = BuildCrate(Camera);

        Canvas = Ui.CreateCanvas("Canvas", new Vector2(Width, Height));
        Canvas.GameObject.AddComponent<GraphicRaycaster>();
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();

        var panel = Image("Panel", Canvas.Transform, PanelRect, PanelColor);
        var p = panel.Transform;
        Label("Title", p, Local(new RectF(400, 36, 640, 40)), "界面测试 · UI toolkit", 26, Ink);

        // The list: a viewport, a content column sized to its rows by a fitter, and the rows.
        var viewImage = Image("Viewport", p, Local(ViewportRect), ViewportColor);
        Viewport = viewImage.RectTransform!;
        List = Viewport.GameObject.AddComponent<ScrollRect>();
        List.Horizontal = false;
        ListContent = (RectTransform)Ui.Create("Content", Viewport).Transform;
        ListContent.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var column = ListContent.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(ListPadding, ListPadding, ListPadding, ListPadding);
        column.Spacing = RowSpacing;
        column.ChildControlWidth = true;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        ListContent.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        ListLayoutPasses = ListContent.GameObject.AddComponent<LayoutPassCounter>();
        List.Content = ListContent;
        var rowList = new List<RectTransform>(rows);
        var labels = new List<UIText>(rows);
        var bodies = new List<GameObject>(rows);
        for (var i = 0; i < rows; i++)
        {
            var row = (RectTransform)Ui.Create("Row" + (i + 1), ListContent).Transform;
            row.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, RowHeight));
            // The look sits on a child, so hiding it never disturbs the column's layout.
            var body = Ui.Create("Body", row);
            ((RectTransform)body.Transform).Stretch();
            var bg = body.AddComponent<Image>();
            bg.Sprite = Ui.WhiteSprite;
            bg.Color = RowPalette[i % RowPalette.Length];
            var label = Label("Label", body.Transform, null, $"Row {i + 1:000}  第 {i + 1} 行", 20, Ink);
            var lrt = label.RectTransform!;
            lrt.Stretch();
            lrt.OffsetMin = new Vector2(12, 0);
            label.Alignment = TextAnchor.MiddleLeft;
            label.RaycastTarget = false;
            rowList.Add(row);
            labels.Add(label);
            bodies.Add(body);
        }
        Rows = rowList;
        RowLabels = labels;
        if (cullRows)
        {
            Culler = Viewport.GameObject.AddComponent<RowCuller>();
            Culler.Init(Viewport, ListContent, rowList, bodies);
        }

        Lines = new[]
        {
            Rich("zh-Hans", p, 0, ("您是否", null), ("确认", "#FF0000"), ("退出", null), ("游戏", "red"), ("？", null)),
            Rich("zh-Hant", p, 1, ("您是否", null), ("確認", "#FF0000"), ("退出", null), ("遊戲", "red"), ("？", null)),
            Rich("en", p, 2, ("Do you ", null), ("want", "red"), (" to ", null), ("quit", "#FF0000"), ("?", null)),
            Rich("ja", p, 3, ("ゲーム", "red"), ("を", null), ("終了", "#FF0000"), ("しますか？", null)),
        };

        Ok = MakeButton("Ok", p, OkRect, "确定", Hex("#4CAF50"));
        Cancel = MakeButton("Cancel", p, CancelRect, "取消", Hex("#8D8D8D"));
        Back = MakeButton("Back", p, BackRect, "后 Back", Hex("#3F7FBF"));
        // Made after the one it overlaps, so it draws on top of it.
        Front = MakeButton("Front", p, FrontRect, "前 Front", Hex("#E08A2E"));

        Music = MakeToggle(p);
        (Name, NameLabel) = MakeField(p);

        var gridRt = Place("Grid", p, Local(GridRect));
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = CellSize;
        grid.Spacing = new Vector2(CellSpacing, CellSpacing);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        var cells = new List<Image>();
        for (var i = 0; i < CellColors.Length; i++)
        {
            var cell = Ui.Create("Cell" + (i + 1), gridRt).AddComponent<Image>();
            cell.Sprite = Ui.WhiteSprite;
            cell.Color = CellColors[i];
            cells.Add(cell);
        }
        Cells = cells;
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>Where a grid cell's centre is expected: four columns, filled row by row from the top-left.</summary>
    public static Vector2 CellCentre(int i) =>
        new(GridRect.X + (i % 4) * (CellSize.X + CellSpacing) + CellSize.X / 2, GridRect.Y + (i / 4) * (CellSize.Y + CellSpacing) + CellSize.Y / 2);

    /// <summary>The screen rectangle of some characters of a label (by source index), from its laid-out glyphs.</summary>
    public static RectF SpanScreenRect(UIText label, int start, int length)
    {
        var m = label.LayoutToScreen;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in label.Layout.Glyphs)
        {
            if (g.Source < start || g.Source >= start + length || g.Width <= 0) continue;
            var a = Vector2.Transform(new Vector2(g.X, g.Y), m);
            var b = Vector2.Transform(new Vector2(g.X + g.Width, g.Y + g.Height), m);
            min = Vector2.Min(min, Vector2.Min(a, b));
            max = Vector2.Max(max, Vector2.Max(a, b));
        }
        return min.X > max.X ? default : RectF.FromMinMax(min, max);
    }

    /// <summary>Indices of the rows whose rectangles reach into the viewport now.</summary>
    public List<int> RowsInView()
    {
        var view = Viewport.ScreenRect;
        var list = new List<int>();
        for (var i = 0; i < Rows.Count; i++)
        {
            var r = Rows[i].ScreenRect;
            if (r.YMax > view.Y && r.Y < view.YMax) list.Add(i);
        }
        return list;
    }

    // ---- Building blocks ----

    /// <summary>A screen rectangle expressed inside the panel.</summary>
    private static RectF Local(RectF screen) => new(screen.X - PanelRect.X, screen.Y - PanelRect.Y, screen.Width, screen.Height);

    /// <summary>An element covering a rectangle given from its parent's top-left (x right, y down).</summary>
    private static RectTransform Place(string name, Transform parent, RectF r)
    {
        var rt = (RectTransform)Ui.Create(name, parent).Transform;
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(r.X, -r.Y), r.Size);
        return rt;
    }

    private static Image Image(string name, Transform parent, RectF r, Color c)
    {
        var img = Place(name, parent, r).GameObject.AddComponent<Image>();
        img.Sprite = Ui.WhiteSprite;
        img.Color = c;
        return img;
    }

    private static UIText Label(string name, Transform parent, RectF? r, string value, float size, Color c)
    {
        var go = r is { } rect ? Place(name, parent, rect).GameObject : Ui.Create(name, parent);
        var t = go.AddComponent<UIText>();
        t.Value = value;
        t.FontSize = size;
        t.Color = c;
        return t;
    }

    private static RichLine Rich(string language, Transform panel, int index, params (string Text, string? Tag)[] parts)
    {
        var value = new System.Text.StringBuilder();
        var shown = new System.Text.StringBuilder();
        var red = new List<(int, int, string)>();
        foreach (var (text, tag) in parts)
        {
            shown.Append(text);
            if (tag == null) { value.Append(text); continue; }
            value.Append("<color=").Append(tag).Append('>');
            red.Add((value.Length, text.Length, tag));
            value.Append(text).Append("</color>");
        }
        var label = Label("Rich-" + language, panel, Local(new RectF(400, 90 + index * 52, 660, 48)), value.ToString(), 30, Ink);
        label.Alignment = TextAnchor.MiddleLeft;
        label.RaycastTarget = false;
        return new RichLine(language, shown.ToString(), label, red);
    }

    private Button MakeButton(string name, Transform parent, RectF screen, string caption, Color color)
    {
        var img = Image(name, parent, Local(screen), color);
        var button = img.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => Clicks.Add(name));
        var label = Label("Label", img.Transform, null, caption, 26, ButtonInk);
        label.RectTransform!.Stretch();
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return button;
    }

    private static Toggle MakeToggle(Transform parent)
    {
        var root = Place("Music", parent, Local(ToggleRect));
        var toggle = root.GameObject.AddComponent<Toggle>();
        var box = Image("Box", root, new RectF(0, 4, 36, 36), Color.White);
        var frame = box.GameObject.AddComponent<Outline>();
        frame.Color = Hex("#5A5A5A");
        var check = Image("Check", box.Transform, new RectF(7, 7, 22, 22), Hex("#2E7D32"));
        check.RaycastTarget = false;
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        var label = Label("Label", root, new RectF(50, 0, 270, 44), "背景音乐 Music", 24, Ink);
        label.Alignment = TextAnchor.MiddleLeft;
        return toggle;
    }

    private static (InputField, UIText) MakeField(Transform parent)
    {
        var box = Image("Name", parent, Local(FieldRect), Color.White);
        var field = box.GameObject.AddComponent<InputField>();
        var text = Label("Text", box.Transform, new RectF(12, 5, 396, 40), "", 24, Ink);
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        var hint = Label("Placeholder", box.Transform, new RectF(12, 5, 396, 40), "请输入名字", 24, HintColor);
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = 20;
        return (field, text);
    }

    private static MapTarget BuildCrate(Camera cam)
    {
        var go = new GameObject("Crate") { Layer = Layers.Trigger };
        var centre = cam.ScreenToWorld(CrateRect.Center);
        go.Transform.Position = centre;
        var size = (int)CrateRect.Width;
        var img = new ImageData(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Planks: a darker band every 40 pixels.
                var plank = (y / 8) % 5 == 0 || x < 8 || x >= size - 8;
                img.SetPixel(x, y, plank ? CrateColor * new Color(0.7f, 0.7f, 0.7f) : CrateColor);
            }
        go.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(Texture.Create(img, "Crate"), 96);
        go.AddComponent<BoxCollider2D>().Size = CrateRect.Size / 96f;
        return go.AddComponent<MapTarget>();
    }

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);
}

/// <summary>A map object that counts the taps the event system gives it.</summary>
public sealed class MapTarget : Component, IPointerClickHandler
{
    public int Taps { get; private set; }
    public void OnPointerClick(PointerEventData eventData) => Taps++;
}

/// <summary>A thin frame around its element, drawn just inside the edges.</summary>
public sealed class Outline : Graphic
{
    public float Thickness { get; set; } = 2;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        if (RectTransform is not { } rt) return;
        var r = rt.Rect;
        var t = Thickness;
        var tex = Ui.WhiteSprite.Texture.Handle;
        mesh.AddRect(tex, new RectF(r.XMin, r.YMin, r.Width, t), 0, 0, 1, 1, Color);
        mesh.AddRect(tex, new RectF(r.XMin, r.YMax - t, r.Width, t), 0, 0, 1, 1, Color);
        mesh.AddRect(tex, new RectF(r.XMin, r.YMin, t, r.Height), 0, 0, 1, 1, Color);
        mesh.AddRect(tex, new RectF(r.XMax - t, r.YMin, t, r.Height), 0, 0, 1, 1, Color);
    }
}

/// <summary>
/// Hides the rows of a list that lie wholly outside its viewport, so only what can be seen is drawn. The
/// rows keep their places in the laid-out column; only their look (a child of each row) is switched.
/// </summary>
public sealed class RowCuller : Component
{
    private RectTransform? _view, _content;
    private IReadOnlyList<RectTransform> _rows = Array.Empty<RectTransform>();
    private IReadOnlyList<GameObject> _bodies = Array.Empty<GameObject>();
    private Vector3 _lastContent = new(float.NaN);
    private RectF _lastView;
    private Vector2 _lastSize;

    public int Shown { get; private set; }

    public void Init(RectTransform view, RectTransform content, IReadOnlyList<RectTransform> rows, IReadOnlyList<GameObject> bodies)
    {
        _view = view;
        _content = content;
        _rows = rows;
        _bodies = bodies;
    }

    protected override void LateUpdate()
    {
        if (_view == null || _content == null) return;
        // Rows are placed by the layout pass; make sure it has run before reading them.
        Canvas.ForceUpdateCanvases();
        var view = _view.ScreenRect;
        var at = _content.Position;
        var size = _content.Size;
        if (at == _lastContent && view == _lastView && size == _lastSize) return;
        _lastContent = at;
        _lastView = view;
        _lastSize = size;
        var shown = 0;
        for (var i = 0; i < _rows.Count; i++)
        {
            var r = _rows[i].ScreenRect;
            var visible = r.YMax > view.Y && r.Y < view.YMax && r.XMax > view.X && r.X < view.XMax;
            if (visible) shown++;
            if (_bodies[i].ActiveSelf != visible) _bodies[i].SetActive(visible);
        }
        Shown = shown;
    }
}

/// <summary>Counts the layout passes over its element (it asks for no size itself).</summary>
public sealed class LayoutPassCounter : Component, ILayoutElement
{
    public int Passes { get; private set; }
    public void CalculateLayoutInputHorizontal() => Passes++;
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => -1;
    public float MinHeight => -1;
    public float PreferredWidth => -1;
    public float PreferredHeight => -1;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => -1;
}
