using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Input;
using Zorvat.Core;

namespace Zorvat.World;

/// <summary>
/// The one map of the main scene: the projection between iso cells and the scene plane, the registry of
/// map objects, and the once-a-frame draw-order pass that writes the scene z of every visible map object.
/// </summary>
public sealed class IsometricWorld : Singleton<IsometricWorld>
{
    /// <summary>A square cell of the coarse grid the sort uses to find neighbours.</summary>
    public sealed class Sector
    {
        public readonly List<IsometricObject> objects = new();
        public void Reset() => objects.Clear();
    }

    private float _tileSize = 32;
    private float _tileRatio = 0.5f;
    private float _tileAngle = 45;
    private float _tileHeight = 32;
    private float _stepDepth = 0.1f;
    private float _layerDepth = 100;
    private float _startDepth = 1;

    private bool _dirtyMat = true;
    private Matrix4x4 _isoMatrix = Matrix4x4.Identity;
    private Matrix4x4 _isoRMatrix = Matrix4x4.Identity;

    // Debug drawing switches: kept for the inspector, the game never reads them.
    public bool mustHideBounds;
    public bool showCube = true;
    public bool showScreenRect = true;
    public bool showSectorRect = true;

    private bool _dirty;
    // Registry and visible sets: a list for a stable walk plus a set for membership.
    private readonly List<IsometricObject> _objects = new();
    private readonly HashSet<IsometricObject> _objectSet = new();
    private List<IsometricObject> _visibles = new();
    private HashSet<IsometricObject> _visibleSet = new();
    private List<IsometricObject> _oldVisibles = new();
    private HashSet<IsometricObject> _oldVisibleSet = new();
    private readonly Dictionary<int, int> _layerCounts = new();
    private readonly List<Sector> _sectors = new();
    private float _sectorsSize;
    private Vector2 _sectorsMinNumPos;
    private Vector2 _sectorsMaxNumPos;
    private Vector2 _sectorsNumPosCount;
    public bool callUpdateSelf = true;
    private readonly Dictionary<int, float> _layerDepths = new();
    private bool _started;

    // ---- Settings ----

    public float tileSize { get => _tileSize; set { _tileSize = MathF.Max(value, float.Epsilon); ChangeSortingProperty(); } }
    public float tileRatio { get => _tileRatio; set { _tileRatio = Math.Clamp(value, 0.25f, 1f); ChangeSortingProperty(); } }
    public float tileAngle { get => _tileAngle; set { _tileAngle = Math.Clamp(value, 0f, 90f); ChangeSortingProperty(); } }
    public float tileHeight { get => _tileHeight; set { _tileHeight = MathF.Max(value, float.Epsilon); ChangeSortingProperty(); } }
    public float stepDepth { get => _stepDepth; set { _stepDepth = value; ChangeSortingProperty(); } }
    public float layerDepth { get => _layerDepth; set { _layerDepth = value; ChangeSortingProperty(); } }
    public float startDepth { get => _startDepth; set { _startDepth = value; ChangeSortingProperty(); } }

    /// <summary>Every switched-on map object, in registration order (swap-removal may reorder).</summary>
    public IReadOnlyList<IsometricObject> Objects => _objects;
    /// <summary>The map objects on screen at the last pass.</summary>
    public IReadOnlyList<IsometricObject> Visibles => _visibles;
    public bool IsVisibleNow(IsometricObject obj) => _visibleSet.Contains(obj);

    public void ChangeSortingProperty()
    {
        _dirty = true;
        _dirtyMat = true;
        FixAllTransforms();
    }

    public void MarkDirtyIsoMatrix() => _dirtyMat = true;

    private void FixAllTransforms()
    {
        for (var i = 0; i < _objects.Count; i++) _objects[i].FixTransform();
    }

    // ---- Projection ----

    private void UpdateIsoMatrix()
    {
        var s = Matrix4x4.CreateScale(1, _tileRatio, 1);
        var theta = (90 - _tileAngle) * MathF.PI / 180f;
        var edge = _tileSize * 1.4142135f;
        // System.Numerics multiplies row vectors: the left factor applies first.
        var t = Matrix4x4.CreateScale(edge, edge, _tileHeight) * Matrix4x4.CreateRotationZ(theta);
        _isoMatrix = t * s;
        if (!Matrix4x4.Invert(_isoMatrix, out _isoRMatrix)) _isoRMatrix = Matrix4x4.Identity;
        _dirtyMat = false;
    }

    public Vector2 IsoToScreen(Vector3 iso)
    {
        if (_dirtyMat) UpdateIsoMatrix();
        var p = Vector3.Transform(iso, _isoMatrix);
        return new Vector2(p.X, p.Y + _tileHeight * iso.Z);
    }

    public Vector3 ScreenToIso(Vector2 pos)
    {
        if (_dirtyMat) UpdateIsoMatrix();
        var p = Vector3.Transform(new Vector3(pos, 0), _isoRMatrix);
        return new Vector3(p.X, p.Y, 0);
    }

    public Vector3 ScreenToIso(Vector2 pos, float iso_z)
    {
        var p = ScreenToIso(new Vector2(pos.X, pos.Y - _tileHeight * iso_z));
        return new Vector3(p.X, p.Y, iso_z);
    }

    // ---- Touch and mouse helpers ----

    public Vector3 TouchIsoPosition(int touch_index) => TouchIso(touch_index, null, false, 0, false);
    public Vector3 TouchIsoPosition(int touch_index, float iso_z) => TouchIso(touch_index, null, false, iso_z, false);
    public Vector3 TouchIsoPosition(int touch_index, Camera? camera) => TouchIso(touch_index, camera, true, 0, false);
    public Vector3 TouchIsoPosition(int touch_index, Camera? camera, float iso_z) => TouchIso(touch_index, camera, true, iso_z, false);
    public Vector3 TouchIsoTilePosition(int touch_index) => TouchIso(touch_index, null, false, 0, true);
    public Vector3 TouchIsoTilePosition(int touch_index, float iso_z) => TouchIso(touch_index, null, false, iso_z, true);
    public Vector3 TouchIsoTilePosition(int touch_index, Camera? camera) => TouchIso(touch_index, camera, true, 0, true);
    public Vector3 TouchIsoTilePosition(int touch_index, Camera? camera, float iso_z) => TouchIso(touch_index, camera, true, iso_z, true);
    public Vector3 MouseIsoPosition() => MouseIso(null, false, 0, false);
    public Vector3 MouseIsoPosition(float iso_z) => MouseIso(null, false, iso_z, false);
    public Vector3 MouseIsoPosition(Camera? camera) => MouseIso(camera, true, 0, false);
    public Vector3 MouseIsoPosition(Camera? camera, float iso_z) => MouseIso(camera, true, iso_z, false);
    public Vector3 MouseIsoTilePosition() => MouseIso(null, false, 0, true);
    public Vector3 MouseIsoTilePosition(float iso_z) => MouseIso(null, false, iso_z, true);
    public Vector3 MouseIsoTilePosition(Camera? camera) => MouseIso(camera, true, 0, true);
    public Vector3 MouseIsoTilePosition(Camera? camera, float iso_z) => MouseIso(camera, true, iso_z, true);

    private Vector3 TouchIso(int index, Camera? camera, bool cameraGiven, float isoZ, bool tile)
    {
        // The mouse is the only finger: it counts as one touch while its left button is held.
        var touches = InputState.GetMouseButton(0) ? 1 : 0;
        if (index < 0 || index >= touches)
        {
            Log.Error("Touch index argument is incorrect!");
            return Vector3.Zero;
        }
        return MouseIso(camera, cameraGiven, isoZ, tile);
    }

    private Vector3 MouseIso(Camera? camera, bool cameraGiven, float isoZ, bool tile)
    {
        if (!cameraGiven)
        {
            camera = Camera.Main;
            if (camera == null)
            {
                Log.Error("Main camera not found!");
                return Vector3.Zero;
            }
        }
        else if (!camera.Alive())
        {
            Log.Error("Camera argument is incorrect!");
            return Vector3.Zero;
        }
        var w = camera!.ScreenToWorld(InputState.MousePosition);
        var iso = ScreenToIso(new Vector2(w.X, w.Y), isoZ);
        return tile ? IsometricUtils.Vec3Floor(iso) : iso;
    }

    // ---- Registry ----

    public void AddIsometricObject(IsometricObject obj)
    {
        if (!_objectSet.Add(obj)) return;
        _objects.Add(obj);
        increaseLayerCount(obj.layer);
    }

    public void RemoveIsometricObject(IsometricObject obj)
    {
        ClearIsometricObjectDepends(obj);
        // Also leave the objects in front, so no set keeps a reference to an object that may be destroyed.
        foreach (var s in obj.Internal.SelfDepends) s.Internal.TheirDepends.Remove(obj);
        foreach (var t in obj.Internal.TheirDepends) t.Internal.SelfDepends.Remove(obj);
        obj.Internal.SelfDepends.Clear();
        obj.Internal.TheirDepends.Clear();
        if (_objectSet.Remove(obj))
        {
            _objects.Remove(obj);
            decreaseLayerCount(obj.layer);
        }
        if (_visibleSet.Remove(obj)) _visibles.Remove(obj);
        if (_oldVisibleSet.Remove(obj)) _oldVisibles.Remove(obj);
    }

    private void increaseLayerCount(int layer) => _layerCounts[layer] = _layerCounts.TryGetValue(layer, out var n) ? n + 1 : 1;

    private void decreaseLayerCount(int layer)
    {
        if (!_layerCounts.TryGetValue(layer, out var n)) return;
        if (n <= 1) _layerCounts.Remove(layer);
        else _layerCounts[layer] = n - 1;
    }

    public void MarkDirty(IsometricObject obj)
    {
        if (obj.Internal.Dirty || !_visibleSet.Contains(obj)) return;
        obj.Internal.Dirty = true;
        _dirty = true;
    }

    public void MarkDirty() => _dirty = true;

    // ---- Lifecycle ----

    protected override void OnEnable()
    {
        _objects.Clear();
        _objectSet.Clear();
        foreach (var o in GameObject.FindObjectsOfType<IsometricObject>())
            if (o.IsActiveAndEnabled && _objectSet.Add(o)) _objects.Add(o);
        _visibles.Clear();
        _visibleSet.Clear();
        _sectors.Clear();
        _layerCounts.Clear();
        foreach (var o in _objects) increaseLayerCount(o.layer);
        _dirty = true;
    }

    protected override void OnDisable()
    {
        _objects.Clear();
        _objectSet.Clear();
        _visibles.Clear();
        _visibleSet.Clear();
        _oldVisibles.Clear();
        _oldVisibleSet.Clear();
        _sectors.Clear();
        _layerCounts.Clear();
    }

    protected override void Start()
    {
        _started = true;
        _dirty = true;
        _dirtyMat = true;
        FixAllTransforms();
        StepSort();
    }

    protected override void LateUpdate()
    {
        if (callUpdateSelf) StepSort();
    }

    /// <summary>One sort pass, for the camera manager when the map does not sort itself.</summary>
    public void CallUpdate()
    {
        if (!_started) return;
        StepSort();
    }

    // ---- The pass ----

    private void StepSort()
    {
        UpdateVisibles();
        if (_dirty)
        {
            PlaceAllVisibles();
            _dirty = false;
        }
    }

    private void UpdateVisibles()
    {
        CalculateNewVisibles();
        SetupSectorSize();
        SetupObjectsSectors();
        SetupSectors();
        ResolveVisibles();
    }

    private void CalculateNewVisibles()
    {
        _oldVisibles.Clear();
        _oldVisibleSet.Clear();
        var cam = Camera.Main;
        if (cam != null)
        {
            // The screen in scene units once, instead of projecting every object's rectangle to pixels.
            var view = cam.ViewRect;
            for (var i = 0; i < _objects.Count; i++)
            {
                var o = _objects[i];
                if (!o.Internal.ScreenRect.Overlaps(view)) continue;
                o.Internal.Visited = false;
                _oldVisibles.Add(o);
                _oldVisibleSet.Add(o);
            }
        }
        (_visibles, _oldVisibles) = (_oldVisibles, _visibles);
        (_visibleSet, _oldVisibleSet) = (_oldVisibleSet, _visibleSet);
    }

    private void SetupSectorSize()
    {
        var sum = 0f;
        foreach (var o in _visibles)
        {
            var r = o.Internal.ScreenRect;
            sum += MathF.Max(r.Width, r.Height);
        }
        var mean = _visibles.Count > 0 ? sum / _visibles.Count : 0;
        var step = IsoToScreen(new Vector3(1, 0, 0)).X - IsoToScreen(Vector3.Zero).X;
        _sectorsSize = MathF.Round(MathF.Max(mean, step), MidpointRounding.ToEven);
        // A zero-width projection would make the grid endless; one scene unit is the floor.
        if (!(_sectorsSize >= 1)) _sectorsSize = 1;
    }

    private void SetupObjectsSectors()
    {
        var min = Vector2.Zero;
        var max = Vector2.One;
        foreach (var o in _visibles)
        {
            var r = o.Internal.ScreenRect;
            o.Internal.MinSector = IsometricUtils.Vec2DivFloor(r.Min, _sectorsSize);
            o.Internal.MaxSector = IsometricUtils.Vec2DivCeil(r.Max, _sectorsSize);
            min = Vector2.Min(min, o.Internal.MinSector);
            max = Vector2.Max(max, o.Internal.MaxSector);
        }
        _sectorsMinNumPos = min;
        _sectorsMaxNumPos = max;
        _sectorsNumPosCount = max - min;
    }

    private void SetupSectors()
    {
        var needed = (int)MathF.Floor(_sectorsNumPosCount.X * _sectorsNumPosCount.Y);
        if (_sectors.Count < needed)
        {
            if (_sectors.Capacity < needed) _sectors.Capacity = needed;
            while (_sectors.Count < _sectors.Capacity) _sectors.Add(new Sector());
        }
        foreach (var s in _sectors) s.Reset();
        foreach (var o in _visibles)
        {
            var i = o.Internal;
            for (var y = (int)(i.MinSector.Y - _sectorsMinNumPos.Y); y < (int)(i.MaxSector.Y - _sectorsMinNumPos.Y); y++)
                for (var x = (int)(i.MinSector.X - _sectorsMinNumPos.X); x < (int)(i.MaxSector.X - _sectorsMinNumPos.X); x++)
                    _sectors[SectorIndex(new Vector2(x, y))].objects.Add(o);
        }
    }

    private void ResolveVisibles()
    {
        foreach (var o in _visibles)
        {
            if (o.Internal.Dirty || !_oldVisibleSet.Contains(o))
            {
                _dirty = true;
                SetupIsometricObjectDepends(o);
                o.Internal.Dirty = false;
            }
        }
        foreach (var o in _visibles)
            if (UpdateIsometricObjectBounds3d(o)) _dirty = true;
        foreach (var o in _oldVisibles)
        {
            if (_visibleSet.Contains(o)) continue;
            _dirty = true;
            ClearIsometricObjectDepends(o);
        }
    }

    public Sector? FindSector(Vector2 cell)
    {
        if (cell.X < 0 || cell.Y < 0 || cell.X >= _sectorsNumPosCount.X || cell.Y >= _sectorsNumPosCount.Y) return null;
        var i = SectorIndex(cell);
        return i >= 0 && i < _sectors.Count ? _sectors[i] : null;
    }

    public int SectorIndex(Vector2 cell) => (int)MathF.Floor(_sectorsNumPosCount.X * cell.Y + cell.X);
    public float GetSectorSize() => _sectorsSize;
    public Vector2 sectorOffsetPos => _sectorsMinNumPos;

    private void SetupIsometricObjectDepends(IsometricObject a)
    {
        ClearIsometricObjectDepends(a);
        var i = a.Internal;
        // Objects spanning several of a's sectors are compared once.
        var stamp = ++_checkStamp;
        for (var y = (int)(i.MinSector.Y - _sectorsMinNumPos.Y); y < (int)(i.MaxSector.Y - _sectorsMinNumPos.Y); y++)
            for (var x = (int)(i.MinSector.X - _sectorsMinNumPos.X); x < (int)(i.MaxSector.X - _sectorsMinNumPos.X); x++)
            {
                var sector = FindSector(new Vector2(x, y));
                if (sector != null) LookUpSectorDepends(sector, a, stamp);
            }
    }

    private int _checkStamp;

    // Both directions in one walk: b over a, then a over b.
    private static void LookUpSectorDepends(Sector sector, IsometricObject a, int stamp)
    {
        var ai = a.Internal;
        var ra = ai.ScreenRect;
        var objects = sector.objects;
        for (var k = 0; k < objects.Count; k++)
        {
            var b = objects[k];
            var bi = b.Internal;
            if (b == a || bi.CheckStamp == stamp || b.layer != a.layer || bi.Dirty) continue;
            bi.CheckStamp = stamp;
            var rb = bi.ScreenRect;
            if (!(ra.XMax > rb.X && rb.XMax > ra.X && ra.YMax > rb.Y && rb.YMax > ra.Y)) continue;
            if (IsIsometricObjectDepends(a.position, a.size, b.position, b.size))
            {
                ai.SelfDepends.Add(b);
                bi.TheirDepends.Add(a);
            }
            if (IsIsometricObjectDepends(b.position, b.size, a.position, a.size))
            {
                bi.SelfDepends.Add(a);
                ai.TheirDepends.Add(b);
            }
        }
    }

    private static void ClearIsometricObjectDepends(IsometricObject a)
    {
        foreach (var t in a.Internal.TheirDepends)
            if (!t.Internal.Dirty) t.Internal.SelfDepends.Remove(a);
        a.Internal.SelfDepends.Clear();
        a.Internal.TheirDepends.Clear();
    }

    /// <summary>True when <paramref name="b"/> must be drawn over <paramref name="a"/>.</summary>
    public static bool IsIsometricObjectDepends(IsometricObject a, IsometricObject b)
    {
        var ra = a.Internal.ScreenRect;
        var rb = b.Internal.ScreenRect;
        if (!(ra.XMax > rb.X && rb.XMax > ra.X && ra.YMax > rb.Y && rb.YMax > ra.Y)) return false;
        return IsIsometricObjectDepends(a.position, a.size, b.position, b.size);
    }

    public static bool IsIsometricObjectDepends(Vector3 aMin, Vector3 aSize, Vector3 bMin, Vector3 bSize)
    {
        var aMax = aMin + aSize;
        var bMax = bMin + bSize;
        if (!(bMin.X < aMax.X && bMin.Y < aMax.Y && aMin.Z < bMax.Z)) return false;
        if (aMax.Z <= bMin.Z) return true;
        if (bMax.X <= aMin.X || bMax.Y <= aMin.Y) return true;
        var p = new Vector3(aMax.X - bMin.X, aMax.Y - bMin.Y, bMax.Z - aMin.Z);
        var q = new Vector3(bMax.X - aMin.X, bMax.Y - aMin.Y, aMax.Z - bMin.Z);
        var w = aSize + bSize - Vector3.Abs(p - q);
        if (w.X <= w.Y && w.X <= w.Z) return p.X > q.X;
        if (w.Y <= w.X && w.Y <= w.Z) return p.Y > q.Y;
        return p.Z > q.Z;
    }

    public bool IsIsometricObjectVisible(IsometricObject obj) => obj.IsVisible(false);
    public bool IsIsometricObjectVisible_NEW(IsometricObject obj) => obj.IsVisible(true);

    private static bool UpdateIsometricObjectBounds3d(IsometricObject obj)
    {
        if (obj.mode != IsometricObject.Mode.Mode3d) return false;
        var b = obj.IsometricObject3DBounds();
        var offset = obj.Transform.Position.Z - b.Center.Z;
        var i = obj.Internal;
        var tol = MathF.Max(1e-6f * MathF.Max(MathF.Abs(offset), MathF.Abs(i.Offset3d)), 8 * float.Epsilon);
        if (IsometricUtils.Vec3Approximately(b.Extents, i.Bounds3d.Extents) && MathF.Abs(offset - i.Offset3d) < tol) return false;
        i.Bounds3d = b;
        i.Offset3d = offset;
        return true;
    }

    private void PlaceAllVisibles()
    {
        _layerDepths.Clear();
        foreach (var o in _visibles)
        {
            var d = _layerDepths.TryGetValue(o.layer, out var cur) ? cur : _layerDepth * o.layer;
            _layerDepths[o.layer] = RecursivePlaceIsometricObject(o, d);
        }
    }

    private float RecursivePlaceIsometricObject(IsometricObject o, float d)
    {
        if (o.Internal.Visited) return d;
        o.Internal.Visited = true;
        foreach (var s in o.Internal.SelfDepends) d = RecursivePlaceIsometricObject(s, d);
        if (o.mode == IsometricObject.Mode.Mode2d)
        {
            PlaceIsometricObject(o, d);
            return d + GetLayerStepDepth(o.layer);
        }
        var e = o.Internal.Bounds3d.Extents.Z;
        PlaceIsometricObject(o, o.Internal.Offset3d + d + e);
        return d + 2 * e + GetLayerStepDepth(o.layer);
    }

    private static void PlaceIsometricObject(IsometricObject o, float depth)
    {
        var p = o.Transform.Position;
        o.Transform.Position = new Vector3(p.X, p.Y, depth);
    }

    private float GetLayerStepDepth(int layer) =>
        _layerCounts.TryGetValue(layer, out var n) && n > 0 ? _layerDepth / n * 0.5f : _stepDepth;
}
