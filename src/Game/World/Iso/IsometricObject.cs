using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>A box in scene units: centre and half sizes.</summary>
public readonly record struct Bounds3(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public static Bounds3 FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2, (max - min) / 2);
}

/// <summary>
/// The map objects one object is related to in the draw order. An object has a handful at most, so a plain
/// list compared by identity beats hashing; each object is held once.
/// </summary>
public sealed class DependSet : IReadOnlyCollection<IsometricObject>
{
    private readonly List<IsometricObject> _items;

    public DependSet(int capacity = 0) => _items = new List<IsometricObject>(capacity);

    public int Count => _items.Count;
    public IsometricObject this[int index] => _items[index];

    public bool Contains(IsometricObject o) => IndexOf(o) >= 0;

    public bool Add(IsometricObject o)
    {
        if (IndexOf(o) >= 0) return false;
        _items.Add(o);
        return true;
    }

    /// <summary>Adds an object the caller knows is not in the set yet.</summary>
    internal void AddNew(IsometricObject o) => _items.Add(o);

    public bool Remove(IsometricObject o)
    {
        var i = IndexOf(o);
        if (i < 0) return false;
        var last = _items.Count - 1;
        _items[i] = _items[last];
        _items.RemoveAt(last);
        return true;
    }

    public void Clear() => _items.Clear();

    private int IndexOf(IsometricObject o)
    {
        for (var i = 0; i < _items.Count; i++)
            if (ReferenceEquals(_items[i], o)) return i;
        return -1;
    }

    public List<IsometricObject>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<IsometricObject> IEnumerable<IsometricObject>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// Puts a scene object on the map: its iso box (lowest corner and size in cells), sorting layer and mode.
/// The scene x and y follow the box at once; the scene z is written by the map's draw-order pass.
/// </summary>
public sealed class IsometricObject : Component
{
    public enum Mode { Mode2d = 0, Mode3d = 1 }

    /// <summary>The sort's working state of one object.</summary>
    public sealed class InternalState
    {
        public bool Dirty;
        public bool Visited;
        public RectF ScreenRect;
        public Bounds3 Bounds3d;
        public float Offset3d;
        public Vector2 MinSector;
        public Vector2 MaxSector;
        public DependSet SelfDepends = new();
        public DependSet TheirDepends = new();
        // Last relation rebuild that compared this object; spares repeated tests across shared sectors.
        internal int CheckStamp;
        // The map's bookkeeping: places in its registry and visible list (-1 when out), the layer whose count
        // it holds, whether it waits for the next pass, is filed in the sector grid, counts as a 3D object.
        internal int RegistryIndex = -1;
        internal int VisibleIndex = -1;
        internal int ParkedIndex = -1;
        internal int CountedLayer;
        internal bool Queued;
        internal bool Filed;
        internal bool Counted3d;
        internal bool Leaving;
        internal int RebuildPass;
        internal float RectSide;

        internal void Forget()
        {
            RegistryIndex = VisibleIndex = ParkedIndex = -1;
            Filed = Counted3d = Dirty = Leaving = Queued = false;
            SelfDepends.Clear();
            TheirDepends.Clear();
        }
    }

    public bool onlyUseInEditor;
    private bool _disable;
    private Mode _mode = Mode.Mode2d;
    public int layer = 1;
    private Vector3 _size = Vector3.One;
    private Vector3 _position;
    public InternalState Internal = new();
    private readonly List<SpriteRenderer> _tmpRenderers = new();
    private IsometricWorld? _isoWorld;

    public IsometricWorld? isoWorld
    {
        get
        {
            if (_isoWorld.Alive()) return _isoWorld;
            _isoWorld = null;
            if (GameObject.ActiveInHierarchy) _isoWorld = GameObject.FindObjectOfType<IsometricWorld>();
            return _isoWorld;
        }
    }

    // ---- Iso box ----

    public Vector3 position { get => _position; set { _position = value; FixTransform(); } }
    public float positionX { get => _position.X; set => position = _position with { X = value }; }
    public float positionY { get => _position.Y; set => position = _position with { Y = value }; }
    public float positionZ { get => _position.Z; set => position = _position with { Z = value }; }
    public Vector2 positionXY => new(_position.X, _position.Y);
    public Vector2 positionYZ => new(_position.Y, _position.Z);
    public Vector2 positionXZ => new(_position.X, _position.Z);

    public Vector3 tilePosition { get => IsometricUtils.Vec3Round(_position); set => position = value; }
    public float tilePositionX { get => tilePosition.X; set => position = tilePosition with { X = value }; }
    public float tilePositionY { get => tilePosition.Y; set => position = tilePosition with { Y = value }; }
    public float tilePositionZ { get => tilePosition.Z; set => position = tilePosition with { Z = value }; }
    public Vector2 tilePositionXY => new(tilePosition.X, tilePosition.Y);
    public Vector2 tilePositionYZ => new(tilePosition.Y, tilePosition.Z);
    public Vector2 tilePositionXZ => new(tilePosition.X, tilePosition.Z);

    public Vector3 size { get => _size; set { _size = IsometricUtils.Vec3Max(value, Vector3.Zero); FixTransform(); } }
    public float sizeX { get => _size.X; set => size = _size with { X = value }; }
    public float sizeY { get => _size.Y; set => size = _size with { Y = value }; }
    public float sizeZ { get => _size.Z; set => size = _size with { Z = value }; }
    public Vector2 sizeXY => new(_size.X, _size.Y);
    public Vector2 sizeYZ => new(_size.Y, _size.Z);
    public Vector2 sizeXZ => new(_size.X, _size.Z);

    public Mode mode { get => _mode; set { _mode = value; MartDirtyIsometricWorld(); } }

    public bool disabled
    {
        get => _disable;
        set
        {
            _disable = value;
            Enabled = !value;
        }
    }

    // ---- Lifecycle ----

    protected override void Awake()
    {
        if (onlyUseInEditor)
        {
            _disable = true;
            layer = 777;
            Enabled = false;
            return;
        }
        _disable = false;
        Internal.SelfDepends = new DependSet(47);
        Internal.TheirDepends = new DependSet(47);
        FixIsoPosition();
    }

    protected override void OnEnable()
    {
        // An editor-only helper never joins the map, even when something switches it on.
        if (onlyUseInEditor) return;
        var w = isoWorld;
        if (w != null) w.AddIsometricObject(this);
        MartDirtyIsometricWorld();
    }

    protected override void OnDisable()
    {
        var w = _isoWorld.Alive() ? _isoWorld : isoWorld;
        w?.RemoveIsometricObject(this);
    }

    protected override void OnDestroy()
    {
        if (_isoWorld.Alive()) _isoWorld!.RemoveIsometricObject(this);
    }

    // ---- Operations ----

    public void FixTransform()
    {
        var w = isoWorld;
        if (w != null)
        {
            var p = w.IsoToScreen(_position);
            var z = Transform.Position.Z;
            Transform.Position = new Vector3(p.X, p.Y, z);
            FixScreenRect();
        }
        MartDirtyIsometricWorld();
    }

    public void FixIsoPosition()
    {
        var w = isoWorld;
        if (w == null) return;
        var s = Transform.Position;
        var iso = w.ScreenToIso(new Vector2(s.X, s.Y), _position.Z);
        _position = new Vector3(iso.X, iso.Y, _position.Z);
        FixTransform();
    }

    public void FixScreenRect()
    {
        var w = isoWorld;
        if (w == null) return;
        var left = w.IsoToScreen(_position + new Vector3(0, _size.Y, 0)).X;
        var right = w.IsoToScreen(_position + new Vector3(_size.X, 0, 0)).X;
        var bottom = w.IsoToScreen(_position).Y;
        var top = w.IsoToScreen(_position + _size).Y;
        Internal.ScreenRect = new RectF(left, bottom, right - left, top - bottom);
    }

    private void MartDirtyIsometricWorld() => (_isoWorld.Alive() ? _isoWorld : isoWorld)?.MarkDirty(this);

    /// <summary>The screen rectangle, in pixels, that encloses the box's projection.</summary>
    public RectF GetInternalBoundBox()
    {
        var cam = Camera.Main;
        var r = Internal.ScreenRect;
        if (cam == null) return r;
        var a = cam.WorldToScreen(new Vector3(r.XMin, r.YMin, 0));
        var b = cam.WorldToScreen(new Vector3(r.XMax, r.YMax, 0));
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public bool IsVisible(bool realtime)
    {
        var cam = Camera.Main;
        if (cam == null) return false;
        if (realtime)
        {
            var r = GetInternalBoundBox();
            return r.Overlaps(new RectF(0, 0, cam.PixelWidth, cam.PixelHeight));
        }
        var view = cam.ViewRect;
        _tmpRenderers.Clear();
        GameObject.GetComponentsInChildren(_tmpRenderers);
        foreach (var r in _tmpRenderers)
            if (r.IsActiveAndEnabled && r.Bounds.Overlaps(view)) return true;
        return false;
    }

    /// <summary>The union of the bounds of the object's sprites, in scene units (flat sprites have no depth).</summary>
    public Bounds3 IsometricObject3DBounds()
    {
        _tmpRenderers.Clear();
        GameObject.GetComponentsInChildren(_tmpRenderers);
        var any = false;
        Vector3 min = default, max = default;
        foreach (var r in _tmpRenderers)
        {
            if (!r.IsActiveAndEnabled || r.Sprite == null) continue;
            var b = r.Bounds;
            var z = r.Transform.Position.Z;
            var lo = new Vector3(b.XMin, b.YMin, z);
            var hi = new Vector3(b.XMax, b.YMax, z);
            if (!any) { min = lo; max = hi; any = true; }
            else { min = Vector3.Min(min, lo); max = Vector3.Max(max, hi); }
        }
        return any ? Bounds3.FromMinMax(min, max) : default;
    }

    public void FixLastProperties() { }
}
