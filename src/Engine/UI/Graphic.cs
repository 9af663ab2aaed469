using System.Numerics;

namespace Zorvat.Engine.UI;

/// <summary>Answers whether a screen point may hit an element; graphics, masks and any component may filter.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}

/// <summary>One textured quad in an element's local space (y up). UVs are normalised, v down.</summary>
public struct UIQuad
{
    public int Texture;
    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;
    public float U0, V0, U1, V1;
    public Color Tint;
}

/// <summary>The quads a graphic emits when its look changes; reused between rebuilds.</summary>
public sealed class UIMesh
{
    private UIQuad[] _quads = new UIQuad[4];

    public int Count { get; private set; }
    public ReadOnlySpan<UIQuad> Quads => _quads.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in UIQuad q)
    {
        if (Count == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[Count++] = q;
    }

    /// <summary>An axis-aligned local rectangle with a UV rectangle (u0, v0 top-left to u1, v1 bottom-right).</summary>
    public void AddRect(int texture, RectF local, float u0, float v0, float u1, float v1, Color tint)
    {
        if (local.Width <= 0 || local.Height <= 0 || tint.A <= 0) return;
        Add(new UIQuad
        {
            Texture = texture,
            BottomLeft = new Vector2(local.XMin, local.YMin),
            TopLeft = new Vector2(local.XMin, local.YMax),
            TopRight = new Vector2(local.XMax, local.YMax),
            BottomRight = new Vector2(local.XMax, local.YMin),
            U0 = u0, V0 = v0, U1 = u1, V1 = v1,
            Tint = tint,
        });
    }
}

/// <summary>
/// Base of everything a canvas draws. A graphic rebuilds its quads only when its look or its rectangle
/// changes, and otherwise replays them each frame. It is a raycast target unless <see cref="RaycastTarget"/> is off.
/// </summary>
public abstract class Graphic : Component, ICanvasRaycastFilter, IRectChangeListener
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;
    private bool _verticesDirty = true;
    private int _builtVersion = -1;
    private InstanceOwned<UIMesh> _mesh;
    private InstanceOwned<List<Quad>> _screen;
    private bool _warnedNoRect;

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetVerticesDirty(); } }
    }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The canvas this graphic is drawn on (the nearest enabled one above or on it).</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                var c = Canvas.FindOn(t.GameObject);
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>The filter hook of this graphic itself; the default accepts every point on the rectangle.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>
    /// Whether a screen point hits this graphic: on its rectangle, accepted by its own filter and by every
    /// filter (masks included) on the objects above it up to its canvas pass.
    /// </summary>
    public bool Raycast(Vector2 screenPoint)
    {
        var rt = RectTransform;
        if (rt == null || !rt.ContainsScreenPoint(screenPoint)) return false;
        if (!IsRaycastLocationValid(screenPoint)) return false;
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c is Canvas canvas && canvas.IsPass) stop = true;
                if (c is Graphic || c is not ICanvasRaycastFilter f) continue;
                if (!f.IsRaycastLocationValid(screenPoint)) return false;
            }
            if (stop) break;
        }
        return true;
    }

    /// <summary>Asks for the quads to be rebuilt before the next draw.</summary>
    public void SetVerticesDirty() => _verticesDirty = true;

    /// <summary>The preferred size of this element changed; layouts around it are recomputed.</summary>
    public void SetLayoutDirty()
    {
        if (RectTransform is { } rt) LayoutRebuilder.MarkForRebuild(rt);
    }

    void IRectChangeListener.OnRectChanged() => OnRectChanged();

    protected virtual void OnRectChanged() => _verticesDirty = true;

    protected internal override void OnEnable()
    {
        _verticesDirty = true;
        CanvasRegistry.NoteStructureChanged();
        SetLayoutDirty();
    }

    protected internal override void OnDisable()
    {
        CanvasRegistry.NoteStructureChanged();
        SetLayoutDirty();
    }

    /// <summary>Fills the mesh in local space (relative to the pivot, y up).</summary>
    protected abstract void OnPopulateMesh(UIMesh mesh);

    /// <summary>The quads as last built, in local space; built now if stale.</summary>
    public ReadOnlySpan<UIQuad> GetMesh()
    {
        var mesh = _mesh.Get(this, static () => new UIMesh(), out var fresh);
        if (_verticesDirty || fresh)
        {
            _verticesDirty = false;
            _builtVersion = -1;
            mesh.Clear();
            OnPopulateMesh(mesh);
        }
        return mesh.Quads;
    }

    /// <summary>Draws the graphic in screen space, its canvas's transform included.</summary>
    protected internal virtual void Render(IRenderBackend backend)
    {
        var rt = RectTransform;
        if (rt == null)
        {
            if (!_warnedNoRect) { _warnedNoRect = true; Log.Warning($"{GameObject.Name}: a UI graphic needs a RectTransform."); }
            return;
        }
        var local = GetMesh();
        var screen = _screen.Get(this, static () => new List<Quad>(), out var fresh);
        if (fresh || _builtVersion != rt.Version || screen.Count != local.Length)
        {
            _builtVersion = rt.Version;
            screen.Clear();
            var m = rt.LocalToWorld;
            foreach (ref readonly var q in local)
            {
                screen.Add(new Quad
                {
                    TopLeft = Vector2.Transform(q.TopLeft, m),
                    TopRight = Vector2.Transform(q.TopRight, m),
                    BottomRight = Vector2.Transform(q.BottomRight, m),
                    BottomLeft = Vector2.Transform(q.BottomLeft, m),
                    U0 = q.U0, V0 = q.V0, U1 = q.U1, V1 = q.V1,
                });
            }
        }
        for (var i = 0; i < local.Length; i++)
            backend.DrawQuad(local[i].Texture, screen[i], local[i].Tint);
    }
}
