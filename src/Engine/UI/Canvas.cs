using System.Numerics;

namespace Zorvat.Engine.UI;

/// <summary>
/// A screen-space UI surface. A root canvas (no canvas above it) covers the screen and draws its tree in
/// sibling order after the world; a nested canvas draws inline with its parent unless it overrides the
/// sorting, in which case it is a pass of its own at <see cref="SortingOrder"/>. Canvases with a higher
/// order draw later (on top); at equal order the one enabled later draws on top.
/// </summary>
public sealed class Canvas : Component, IOverlayPass
{
    private int _sortingOrder;
    private bool _overrideSorting;
    private float _scaleFactor = 1f;
    private InstanceOwned<List<DrawEntry>> _entries;
    private int _builtVersion = -1;
    private int _appliedWidth = -1, _appliedHeight = -1;
    private float _appliedScale = -1;
    internal int EnableSequence;

    public RectTransform? RectTransform => Transform as RectTransform;

    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; CanvasRegistry.NoteStructureChanged(); } }
    }

    /// <summary>A nested canvas with this set is drawn as its own pass, by its own order.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting != value) { _overrideSorting = value; CanvasRegistry.NoteStructureChanged(); } }
    }

    /// <summary>
    /// Set by the owner while an opaque picture of this canvas fills the whole screen (a title or loading
    /// screen): the world and the canvases under it are then not drawn, as they could not be seen.
    /// </summary>
    public bool CoversScreen { get; set; }

    bool IOverlayPass.CoversScreen => CoversScreen && IsActiveAndEnabled && IsPass;

    /// <summary>UI units to screen pixels. Set by a <see cref="CanvasScaler"/> on the root canvas when there is one; nested canvases share their root's.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas.ScaleFactor;
        set { if (value > 0 && value != _scaleFactor) { _scaleFactor = value; } }
    }

    /// <summary>The nearest enabled canvas above this one, if any.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = FindOn(t.GameObject);
                if (c != null) return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas draws its own pass (root, or nested with override sorting).</summary>
    public bool IsPass => _overrideSorting || IsRootCanvas;

    public int OverlayOrder => IsPass ? _sortingOrder : ParentPass?.OverlayOrder ?? _sortingOrder;

    private Canvas? ParentPass
    {
        get
        {
            for (var p = ParentCanvas; p != null; p = p.ParentCanvas)
                if (p.IsPass) return p;
            return null;
        }
    }

    internal static Canvas? FindOn(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && c.IsActiveAndEnabled) return c;
        return null;
    }

    protected internal override void OnEnable()
    {
        CanvasRegistry.Add(this);
        Graphics.AddOverlay(this);
    }

    protected internal override void OnDisable()
    {
        CanvasRegistry.Remove(this);
        Graphics.RemoveOverlay(this);
    }

    /// <summary>Brings scaling, rectangles and layouts of every canvas up to date now.</summary>
    public static void ForceUpdateCanvases() => CanvasRegistry.Update();

    /// <summary>Canvases that draw a pass, in draw order (first drawn first).</summary>
    public static void GetCanvasesInDrawOrder(List<Canvas> into)
    {
        into.Clear();
        CanvasRegistry.PassesInOrder(into);
    }

    /// <summary>
    /// The raycast-target graphics of every canvas, topmost first (the reverse of draw order). Masks and
    /// raycast filters are not applied here; see <see cref="RaycastAll"/>.
    /// </summary>
    public static void CollectRaycastTargets(List<Graphic> into)
    {
        into.Clear();
        CanvasRegistry.Update();
        var passes = CanvasRegistry.Scratch;
        CanvasRegistry.PassesInOrder(passes);
        for (var p = passes.Count - 1; p >= 0; p--)
        {
            var list = passes[p].EnsureEntries();
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (e.Graphic != null && e.Graphic.RaycastTarget && e.Graphic.IsActiveAndEnabled) into.Add(e.Graphic);
            }
        }
    }

    /// <summary>The raycast-target graphics under a screen point, topmost first; clipping masks and filters applied.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<Graphic> into)
    {
        into.Clear();
        CanvasRegistry.Update();
        var passes = CanvasRegistry.Scratch;
        CanvasRegistry.PassesInOrder(passes);
        for (var p = passes.Count - 1; p >= 0; p--)
        {
            var list = passes[p].EnsureEntries();
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var g = list[i].Graphic;
                if (g != null && g.RaycastTarget && g.IsActiveAndEnabled && g.Raycast(screenPoint)) into.Add(g);
            }
        }
    }

    /// <summary>This canvas's graphics in draw order (nested canvases with their own sorting excluded).</summary>
    public void GetGraphicsInDrawOrder(List<Graphic> into)
    {
        into.Clear();
        CanvasRegistry.Update();
        foreach (var e in EnsureEntries())
            if (e.Graphic != null) into.Add(e.Graphic);
    }

    private static readonly RectF[] ClipStack = new RectF[32];

    /// <summary>True when the graphic's own rectangle lies wholly outside the clip; an empty rectangle (text overflowing a zero-size box) is always drawn.</summary>
    private static bool OutsideClip(Graphic g, RectF clip)
    {
        if (g.RectTransform is not { } rt) return false;
        var r = rt.ScreenRect;
        return r.Width > 0 && r.Height > 0 && !r.Overlaps(clip);
    }

    public void DrawOverlay(IRenderBackend backend)
    {
        CanvasRegistry.UpdateOncePerFrame();
        if (!IsPass) return;
        var list = EnsureEntries();
        var depth = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            switch (e.Kind)
            {
                case EntryKind.Graphic:
                    // Graphics wholly outside the active clip (rows scrolled out of a list) are not sent at all.
                    if (!e.Hidden && (depth == 0 || !OutsideClip(e.Graphic!, ClipStack[depth - 1])))
                        e.Graphic!.Render(backend);
                    break;
                case EntryKind.PushClip:
                    var clipRect = e.Clipper!.ScreenClipRect;
                    if (depth < ClipStack.Length)
                    {
                        ClipStack[depth] = depth == 0 ? clipRect : ClipStack[depth - 1].Intersect(clipRect);
                        depth++;
                    }
                    backend.PushClip(clipRect);
                    break;
                case EntryKind.PopClip:
                    if (depth > 0) depth--;
                    backend.PopClip();
                    break;
            }
        }
    }

    /// <summary>Sizes a root canvas to the screen. Returns whether anything changed.</summary>
    internal void ApplyScreen(int width, int height)
    {
        var rt = RectTransform;
        if (rt == null) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null && scaler.IsActiveAndEnabled) _scaleFactor = scaler.ComputeScaleFactor(width, height);
        var s = _scaleFactor > 0 && float.IsFinite(_scaleFactor) ? _scaleFactor : 1f;
        if (width == _appliedWidth && height == _appliedHeight && s == _appliedScale) return;
        _appliedWidth = width;
        _appliedHeight = height;
        _appliedScale = s;
        // Local space is y up; flipping y here makes the world space of the whole tree screen pixels, y down.
        rt.LocalScale = new Vector3(s, -s, 1);
        var half = new Vector2(0.5f, 0.5f);
        rt.Set(half, half, half, new Vector2(width / 2f, height / 2f), new Vector2(width / s, height / s));
    }

    internal List<DrawEntry> EnsureEntries()
    {
        var list = _entries.Get(this, static () => new List<DrawEntry>(), out var fresh);
        if (!fresh && _builtVersion == CanvasRegistry.StructureVersion) return list;
        _builtVersion = CanvasRegistry.StructureVersion;
        list.Clear();
        if (IsActiveAndEnabled && IsPass) Visit(list, Transform, -1, true);
        return list;
    }

    private void Visit(List<DrawEntry> list, Transform t, int clip, bool passRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        IClipper? clipper = null;
        var hideGraphic = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!passRoot && c is Canvas nested && nested.OverrideSorting) return;
            if (c is IClipper k && clipper == null)
            {
                clipper = k;
                hideGraphic = k is Mask m && !m.ShowMaskGraphic;
            }
        }
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
                list.Add(new DrawEntry(EntryKind.Graphic, g, null, clip, hideGraphic));
        if (clipper != null)
        {
            list.Add(new DrawEntry(EntryKind.PushClip, null, clipper, clip, false));
            clip = list.Count - 1;
        }
        for (var i = 0; i < t.ChildCount; i++) Visit(list, t.GetChild(i), clip, false);
        if (clipper != null) list.Add(new DrawEntry(EntryKind.PopClip, null, clipper, clip, false));
    }

    internal enum EntryKind : byte { Graphic, PushClip, PopClip }

    internal readonly record struct DrawEntry(EntryKind Kind, Graphic? Graphic, IClipper? Clipper, int Clip, bool Hidden);
}

/// <summary>Canvases, the structure version their draw lists are built against, and the per-frame update.</summary>
internal static class CanvasRegistry
{
    private static readonly List<Canvas> Canvases = new();
    private static readonly List<Canvas> PassBuffer = new();
    private static readonly PassOrder Order = new();
    private static int _sequence;
    private static int _updatedFrame = -1;

    static CanvasRegistry()
    {
        EngineHost.Initialized += _ => Reset();
    }

    /// <summary>Bumped by anything that changes what is drawn or in which order.</summary>
    public static int StructureVersion { get; private set; }

    /// <summary>A scratch list for callers that walk the passes; not re-entrant.</summary>
    public static List<Canvas> Scratch { get; } = new();

    public static void NoteStructureChanged() => StructureVersion++;

    public static void Add(Canvas c)
    {
        c.EnableSequence = ++_sequence;
        if (!Canvases.Contains(c)) Canvases.Add(c);
        StructureVersion++;
    }

    public static void Remove(Canvas c)
    {
        Canvases.Remove(c);
        StructureVersion++;
    }

    private static void Reset()
    {
        Canvases.Clear();
        PassBuffer.Clear();
        Scratch.Clear();
        _sequence = 0;
        _updatedFrame = -1;
        StructureVersion++;
        LayoutRebuilder.Reset();
    }

    public static void PassesInOrder(List<Canvas> into)
    {
        into.Clear();
        for (var i = 0; i < Canvases.Count; i++)
            if (Canvases[i].IsPass) into.Add(Canvases[i]);
        if (into.Count > 1) into.Sort(Order);
    }

    public static void UpdateOncePerFrame()
    {
        if (_updatedFrame == Time.FrameCount) return;
        Update();
        _updatedFrame = Time.FrameCount;
    }

    public static void Update()
    {
        var host = EngineHost.Current;
        if (host == null) return;
        var w = host.Render.ScreenWidth;
        var h = host.Render.ScreenHeight;
        for (var i = 0; i < Canvases.Count; i++)
            if (Canvases[i].IsRootCanvas) Canvases[i].ApplyScreen(w, h);
        LayoutRebuilder.CheckGroups();
        LayoutRebuilder.Flush();
    }

    private sealed class PassOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            var o = a!.OverlayOrder.CompareTo(b!.OverlayOrder);
            return o != 0 ? o : a.EnableSequence.CompareTo(b.EnableSequence);
        }
    }
}

/// <summary>How a canvas's UI units follow the screen size.</summary>
public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>Derives the root canvas's scale factor from the screen size and a reference resolution.</summary>
public sealed class CanvasScaler : Component
{
    private float _match;

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    /// <summary>The fixed factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the screen width, 1 the height; values between blend the two on a log scale.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        var rw = ReferenceResolution.X;
        var rh = ReferenceResolution.Y;
        if (rw <= 0 || rh <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var kx = screenWidth / rw;
        var ky = screenHeight / rh;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(kx, ky),
            ScreenMatchMode.Shrink => Math.Max(kx, ky),
            _ => MathF.Pow(2f, MathF.Log2(kx) * (1 - _match) + MathF.Log2(ky) * _match),
        };
    }
}
