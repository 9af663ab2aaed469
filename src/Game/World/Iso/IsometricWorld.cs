using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Input;
using Zorvat.Core;

namespace Zorvat.World;

/// <summary>
/// The one map of the main scene: the projection between iso cells and the scene plane, the registry of
/// map objects, and the once-a-frame draw-order pass that writes the scene z of every visible map object.
/// </summary>
public sealed partial class IsometricWorld : Singleton<IsometricWorld>
{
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
    // Registry and on-screen list; each object keeps its own place in both, so membership tests and removals
    // cost the same however many objects the map holds.
    private readonly List<IsometricObject> _objects = new();
    private readonly List<IsometricObject> _visibles = new();
    // Objects whose box, mode or registration changed since the last pass, on screen or not.
    private readonly List<IsometricObject> _queued = new();
    // Scratch of one pass: the objects whose relations are rebuilt.
    private readonly List<IsometricObject> _rebuild = new();
    private readonly List<IsometricObject> _left = new();
    // Off screen and unmoved since they left the view: still filed, relations kept.
    private readonly List<IsometricObject> _parked = new();
    private readonly Dictionary<int, int> _layerCounts = new();
    private readonly List<Sector> _sectors = new();
    private float _sectorsSize;
    private Vector2 _sectorsMinNumPos;
    private Vector2 _sectorsMaxNumPos;
    private Vector2 _sectorsNumPosCount;
    public bool callUpdateSelf = true;
    private RectF? _mapBounds;
    private readonly Dictionary<int, float> _layerDepths = new();
    private bool _started;
    // The view of the last pass: while it stays and nothing is queued, a pass has nothing to do.
    private RectF _lastView;
    private bool _viewKnown;
    // Sum of the larger side of every visible object's screen rectangle, for the sector side.
    private double _rectSideSum;
    private int _mode3dVisible;
    private bool _gridStale = true;
    private int _pass;
    private int _checkStamp;
    private int _leftThisPass;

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
    public bool IsVisibleNow(IsometricObject obj) => obj.Internal.VisibleIndex >= 0;

    public void ChangeSortingProperty()
    {
        _dirty = true;
        _dirtyMat = true;
        FixAllTransforms();
    }

    public void MarkDirtyIsoMatrix() => _dirtyMat = true;

    /// <summary>
    /// The scene-plane rectangle every map object lies in, when the map knows it: the sector grid then covers all
    /// of it from the first pass, so a zoom or pan files the objects it brings into view into sectors already laid.
    /// </summary>
    public RectF? MapBounds
    {
        get => _mapBounds;
        set
        {
            _mapBounds = value is { Width: > 0, Height: > 0 } ? value : null;
            _gridStale = true;
        }
    }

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

    /// <summary>The scene-plane point of the centre of a map object's iso box: its position plus half its size, projected.</summary>
    public static Vector2 GetIsoObjScreenPos(IsometricWorld isoWorld, IsometricObject isoObj) =>
        isoWorld.IsoToScreen(isoObj.position + isoObj.size / 2);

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

    /// <summary>
    /// Room in the registry and the pass's lists for <paramref name="more"/> objects beyond those on the map, so
    /// a crowd coming out for the first time does not grow them in the frames it arrives in.
    /// </summary>
    public void Reserve(int more)
    {
        var room = _objects.Count + more;
        foreach (var list in new[] { _objects, _visibles, _rebuild, _queued, _left, _parked })
            if (list.Capacity < room) list.Capacity = room;
    }

    public void AddIsometricObject(IsometricObject obj)
    {
        var i = obj.Internal;
        if (i.RegistryIndex >= 0) return;
        i.RegistryIndex = _objects.Count;
        _objects.Add(obj);
        // The per-pass lists take their room as the map fills, not in the frame of a first wide zoom.
        if (_visibles.Capacity < _objects.Capacity)
        {
            _visibles.Capacity = _objects.Capacity;
            _rebuild.Capacity = _objects.Capacity;
        }
        // The count stays with the layer it was taken in, even if the field changes later.
        i.CountedLayer = obj.layer;
        increaseLayerCount(obj.layer);
        Queue(obj);
    }

    public void RemoveIsometricObject(IsometricObject obj)
    {
        var i = obj.Internal;
        ClearIsometricObjectDepends(obj);
        if (i.RegistryIndex >= 0)
        {
            SwapRemove(_objects, i.RegistryIndex, static (o, k) => o.Internal.RegistryIndex = k);
            i.RegistryIndex = -1;
            decreaseLayerCount(i.CountedLayer);
        }
        if (i.VisibleIndex >= 0) RemoveVisible(obj);
        if (i.ParkedIndex >= 0) RemoveParked(obj);
        Unfile(obj);
        i.Dirty = false;
    }

    private static void SwapRemove(List<IsometricObject> list, int index, Action<IsometricObject, int> reindex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            reindex(list[index], index);
        }
        list.RemoveAt(last);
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
        var i = obj.Internal;
        if (i.RegistryIndex < 0) return;
        // Off screen it is only queued: the next pass looks whether it came into view.
        Queue(obj);
        if (i.Dirty || i.VisibleIndex < 0) return;
        i.Dirty = true;
        _dirty = true;
    }

    public void MarkDirty() => _dirty = true;

    private void Queue(IsometricObject obj)
    {
        if (obj.Internal.Queued) return;
        obj.Internal.Queued = true;
        _queued.Add(obj);
    }

    // ---- Lifecycle ----

    protected override void OnEnable()
    {
        ForgetAll();
        foreach (var o in GameObject.FindObjectsOfType<IsometricObject>())
            if (o.IsActiveAndEnabled) AddIsometricObject(o);
        _dirty = true;
    }

    protected override void OnDisable() => ForgetAll();

    private void ForgetAll()
    {
        foreach (var o in _objects) o.Internal.Forget();
        foreach (var o in _queued) o.Internal.Queued = false;
        _objects.Clear();
        _visibles.Clear();
        _parked.Clear();
        _queued.Clear();
        foreach (var s in _sectors) s.Reset();
        _sectors.Clear();
        _layerCounts.Clear();
        _rectSideSum = 0;
        _mode3dVisible = 0;
        _viewKnown = false;
        _gridStale = true;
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
}
