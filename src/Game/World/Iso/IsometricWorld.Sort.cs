using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.World;

/// <summary>The draw-order pass: the sector grid, the relations between overlapping map objects and the depths written from them.</summary>
public sealed partial class IsometricWorld
{
    /// <summary>A square cell of the coarse grid the sort uses to find neighbours.</summary>
    public sealed class Sector
    {
        public readonly List<IsometricObject> objects = new(8);
        public void Reset() => objects.Clear();
    }

    // ---- The pass ----
    // Its cost follows what changed: a still view with nothing queued ends at once; a still view looks only at
    // the queued objects; a moved or zoomed view tests every registered rectangle against it. Relations are
    // rebuilt only for objects that changed or came into view, the sector grid is refilled only when its side
    // changes or an object moves beyond it, and depths are written only when something changed, and then only
    // where they differ.
    // An object that leaves the view without moving is parked: it stays in its sectors with its relations,
    // which objects moving near it keep up to date, so a zoom back out finds it sorted. Parked relations
    // are never walked when the depths are written; a parked object that moves, or falls outside a refilled
    // grid, loses them and is sorted afresh when it comes back.

    private void StepSort()
    {
        var cam = Camera.Main;
        var view = cam != null ? cam.ViewRect : default;
        var viewChanged = !_viewKnown || view != _lastView;
        if (!viewChanged && _queued.Count == 0 && !_dirty && _mode3dVisible == 0) return;
        _lastView = view;
        _viewKnown = true;
        _pass++;
        UpdateVisibles(cam != null, view, viewChanged);
        if (_dirty)
        {
            PlaceAllVisibles();
            _dirty = false;
        }
    }

    private void UpdateVisibles(bool hasCamera, RectF view, bool viewChanged)
    {
        _rebuild.Clear();
        _leftThisPass = 0;
        if (viewChanged)
            for (var k = 0; k < _objects.Count; k++)
            {
                var o = _objects[k];
                Visit(o, hasCamera && o.Internal.ScreenRect.Overlaps(view), o.Internal.Queued);
            }
        for (var k = 0; k < _queued.Count; k++)
        {
            var o = _queued[k];
            var i = o.Internal;
            i.Queued = false;
            if (i.RegistryIndex < 0) continue;
            if (!viewChanged) Visit(o, hasCamera && i.ScreenRect.Overlaps(view), true);
            Count3d(o);
        }
        _queued.Clear();
        DropRelationsOfLeavers();
        SetupSectors();
        ResolveVisibles();
    }

    /// <summary>
    /// The objects that left the view lose their relations; a partner that left too empties its own sets, so
    /// only those still on screen need the object taken out of theirs.
    /// </summary>
    private void DropRelationsOfLeavers()
    {
        for (var k = 0; k < _left.Count; k++)
        {
            var a = _left[k].Internal;
            foreach (var t in a.TheirDepends)
                if (!t.Internal.Leaving) t.Internal.SelfDepends.Remove(_left[k]);
            foreach (var s in a.SelfDepends)
                if (!s.Internal.Leaving) s.Internal.TheirDepends.Remove(_left[k]);
        }
        for (var k = 0; k < _left.Count; k++)
        {
            var a = _left[k].Internal;
            a.SelfDepends.Clear();
            a.TheirDepends.Clear();
            a.Leaving = false;
        }
        _left.Clear();
    }

    /// <summary>Brings one object's membership of the visible list up to date; <paramref name="moved"/> when it changed since the last pass.</summary>
    private void Visit(IsometricObject o, bool visible, bool moved)
    {
        var i = o.Internal;
        var was = i.VisibleIndex >= 0;
        if (visible && !was)
        {
            var kept = i.ParkedIndex >= 0 && !moved;
            if (i.ParkedIndex >= 0) RemoveParked(o);
            AddVisible(o);
            _dirty = true;
            // Back unmoved from parking: its sectors and relations still hold.
            if (kept) return;
            // Otherwise sorted against its neighbours from scratch.
            i.Dirty = true;
        }
        else if (!visible && was)
        {
            RemoveVisible(o);
            i.Dirty = false;
            _dirty = true;
            if (moved) Forsake(o);
            else Park(o);
            return;
        }
        else if (!visible && moved && i.ParkedIndex >= 0)
        {
            RemoveParked(o);
            Forsake(o);
            return;
        }
        if (visible && i.Dirty && i.RebuildPass != _pass)
        {
            i.RebuildPass = _pass;
            _rebuild.Add(o);
        }
    }

    /// <summary>Takes an off-screen object out of its sectors and, after the scan, out of every relation.</summary>
    private void Forsake(IsometricObject o)
    {
        var i = o.Internal;
        // Past a few, the grid is refilled anyway; taking each out of its sectors would cost more.
        if (++_leftThisPass > 16) _gridStale = true;
        if (_gridStale) i.Filed = false;
        else Unfile(o);
        i.Leaving = true;
        _left.Add(o);
    }

    private void Park(IsometricObject o)
    {
        var i = o.Internal;
        i.ParkedIndex = _parked.Count;
        _parked.Add(o);
    }

    private void RemoveParked(IsometricObject o)
    {
        var i = o.Internal;
        SwapRemove(_parked, i.ParkedIndex, static (v, k) => v.Internal.ParkedIndex = k);
        i.ParkedIndex = -1;
    }

    private void AddVisible(IsometricObject o)
    {
        var i = o.Internal;
        i.VisibleIndex = _visibles.Count;
        _visibles.Add(o);
        i.Visited = false;
        i.RectSide = RectSide(i.ScreenRect);
        _rectSideSum += i.RectSide;
        Count3d(o);
    }

    /// <summary>Takes an object off the visible list; its sectors are the caller's to settle.</summary>
    private void RemoveVisible(IsometricObject o)
    {
        var i = o.Internal;
        SwapRemove(_visibles, i.VisibleIndex, static (v, k) => v.Internal.VisibleIndex = k);
        i.VisibleIndex = -1;
        _rectSideSum -= i.RectSide;
        if (i.Counted3d) _mode3dVisible--;
        i.Counted3d = false;
        if (_visibles.Count == 0) _rectSideSum = 0;
    }

    private void Count3d(IsometricObject o)
    {
        var i = o.Internal;
        var is3d = i.VisibleIndex >= 0 && o.mode == IsometricObject.Mode.Mode3d;
        if (is3d == i.Counted3d) return;
        i.Counted3d = is3d;
        _mode3dVisible += is3d ? 1 : -1;
    }

    private static float RectSide(RectF r) => MathF.Max(r.Width, r.Height);

    /// <summary>
    /// The sector side is the mean of the larger sides of the visible rectangles, at least one step along iso x.
    /// A new side, or an object beyond the grid, refills the whole grid; otherwise only the objects being
    /// re-sorted move between sectors.
    /// </summary>
    private void SetupSectors()
    {
        for (var k = 0; k < _rebuild.Count; k++)
        {
            var i = _rebuild[k].Internal;
            var side = RectSide(i.ScreenRect);
            _rectSideSum += side - i.RectSide;
            i.RectSide = side;
        }
        var mean = _visibles.Count > 0 ? (float)(_rectSideSum / _visibles.Count) : 0;
        var step = IsoToScreen(new Vector3(1, 0, 0)).X - IsoToScreen(Vector3.Zero).X;
        var size = MathF.Round(MathF.Max(mean, step), MidpointRounding.ToEven);
        // A zero-width projection would make the grid endless; one scene unit is the floor.
        if (!(size >= 1)) size = 1;
        // Any side finds the same neighbours, only slower or faster; the grid keeps its side until the mean
        // is twice or half of it, so objects coming and going do not refill it every frame.
        if (_gridStale || !(size <= 2 * _sectorsSize && 2 * size >= _sectorsSize))
        {
            _sectorsSize = size;
            RefillGrid();
            return;
        }
        for (var k = 0; k < _rebuild.Count; k++)
        {
            var o = _rebuild[k];
            Unfile(o);
            SetObjectSectors(o);
            var i = o.Internal;
            if (i.MinSector.X < _sectorsMinNumPos.X || i.MinSector.Y < _sectorsMinNumPos.Y ||
                i.MaxSector.X > _sectorsMaxNumPos.X || i.MaxSector.Y > _sectorsMaxNumPos.Y)
            {
                RefillGrid();
                return;
            }
            File(o);
        }
    }

    private void SetObjectSectors(IsometricObject o)
    {
        var i = o.Internal;
        var r = i.ScreenRect;
        i.MinSector = IsometricUtils.Vec2DivFloor(r.Min, _sectorsSize);
        i.MaxSector = IsometricUtils.Vec2DivCeil(r.Max, _sectorsSize);
    }

    // Most sectors a refill lays out beyond those the visible objects need.
    private const int SpareSectors = 8192;

    private void RefillGrid()
    {
        _gridStale = false;
        var min = Vector2.Zero;
        var max = Vector2.One;
        for (var k = 0; k < _visibles.Count; k++)
        {
            var o = _visibles[k];
            SetObjectSectors(o);
            min = Vector2.Min(min, o.Internal.MinSector);
            max = Vector2.Max(max, o.Internal.MaxSector);
        }
        if (_mapBounds is { } map)
        {
            min = Vector2.Min(min, IsometricUtils.Vec2DivFloor(map.Min, _sectorsSize));
            max = Vector2.Max(max, IsometricUtils.Vec2DivCeil(map.Max, _sectorsSize));
        }
        // Without them the grid reaches a view five times as wide around this one, so zooming out four times
        // (the objects on its edges reaching beyond it) files the new objects one by one instead of laying the
        // grid out again.
        else if (_viewKnown && _lastView.Width > 0)
        {
            var c = _lastView.Center;
            var half = _lastView.Size * 2.5f;
            var lo = IsometricUtils.Vec2DivFloor(c - half, _sectorsSize);
            var hi = IsometricUtils.Vec2DivCeil(c + half, _sectorsSize);
            var spanned = Vector2.Max(max, hi) - Vector2.Min(min, lo);
            if (spanned.X * spanned.Y <= SpareSectors + (max - min).X * (max - min).Y)
            {
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
            }
        }
        _sectorsMinNumPos = min;
        _sectorsMaxNumPos = max;
        _sectorsNumPosCount = max - min;
        // Parked objects the new grid does not reach are let go.
        for (var k = _parked.Count - 1; k >= 0; k--)
        {
            var o = _parked[k];
            var i = o.Internal;
            i.Filed = false;
            SetObjectSectors(o);
            if (i.MinSector.X >= min.X && i.MinSector.Y >= min.Y && i.MaxSector.X <= max.X && i.MaxSector.Y <= max.Y) continue;
            RemoveParked(o);
            i.Leaving = true;
            _left.Add(o);
        }
        DropRelationsOfLeavers();
        var needed = (int)MathF.Floor(_sectorsNumPosCount.X * _sectorsNumPosCount.Y);
        if (_sectors.Count < needed)
        {
            // With a margin: a walker stepping past the grid's edge widens it by a row, which then finds its sectors laid.
            if (_sectors.Capacity < needed) _sectors.Capacity = needed + needed / 8 + 16;
            while (_sectors.Count < _sectors.Capacity) _sectors.Add(new Sector());
        }
        foreach (var s in _sectors) s.Reset();
        for (var k = 0; k < _visibles.Count; k++)
        {
            _visibles[k].Internal.Filed = false;
            File(_visibles[k]);
        }
        for (var k = 0; k < _parked.Count; k++) File(_parked[k]);
        // Room for the walkers that will crowd into a sector beside what it holds, so the grid grows here, where
        // it is laid, and not in the frame a crowd first gathers.
        foreach (var s in _sectors)
            if (s.objects.Capacity < s.objects.Count + MoverRoom) s.objects.Capacity = s.objects.Count + MoverRoom;
    }

    /// <summary>Places a sector keeps free for objects moving into it.</summary>
    private const int MoverRoom = 24;

    private void File(IsometricObject o)
    {
        var i = o.Internal;
        for (var y = (int)(i.MinSector.Y - _sectorsMinNumPos.Y); y < (int)(i.MaxSector.Y - _sectorsMinNumPos.Y); y++)
            for (var x = (int)(i.MinSector.X - _sectorsMinNumPos.X); x < (int)(i.MaxSector.X - _sectorsMinNumPos.X); x++)
                _sectors[SectorIndex(new Vector2(x, y))].objects.Add(o);
        i.Filed = true;
    }

    private void Unfile(IsometricObject o)
    {
        var i = o.Internal;
        if (!i.Filed) return;
        i.Filed = false;
        for (var y = (int)(i.MinSector.Y - _sectorsMinNumPos.Y); y < (int)(i.MaxSector.Y - _sectorsMinNumPos.Y); y++)
            for (var x = (int)(i.MinSector.X - _sectorsMinNumPos.X); x < (int)(i.MaxSector.X - _sectorsMinNumPos.X); x++)
            {
                var list = FindSector(new Vector2(x, y))?.objects;
                if (list == null) continue;
                var at = list.LastIndexOf(o);
                if (at < 0) continue;
                list[at] = list[^1];
                list.RemoveAt(list.Count - 1);
            }
    }

    private void ResolveVisibles()
    {
        // Every object of the list is marked before the first rebuild, so each pair is compared from one side.
        // Their old relations go first, all at once: a partner that is itself to be rebuilt empties its own
        // sets, so only the unmarked ones need the object taken out of theirs.
        for (var k = 0; k < _rebuild.Count; k++) DropRelationsBeforeRebuild(_rebuild[k]);
        for (var k = 0; k < _rebuild.Count; k++)
        {
            var o = _rebuild[k];
            _dirty = true;
            SetupIsometricObjectDepends(o);
            o.Internal.Dirty = false;
        }
        _rebuild.Clear();
        if (_mode3dVisible == 0) return;
        for (var k = 0; k < _visibles.Count; k++)
            if (UpdateIsometricObjectBounds3d(_visibles[k])) _dirty = true;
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

    private static void DropRelationsBeforeRebuild(IsometricObject a)
    {
        var ai = a.Internal;
        foreach (var t in ai.TheirDepends)
            if (!t.Internal.Dirty) t.Internal.SelfDepends.Remove(a);
        foreach (var s in ai.SelfDepends)
            if (!s.Internal.Dirty) s.Internal.TheirDepends.Remove(a);
        ai.SelfDepends.Clear();
        ai.TheirDepends.Clear();
    }

    /// <summary>Finds the relations of one marked object whose sets are empty, against every unmarked neighbour.</summary>
    private void SetupIsometricObjectDepends(IsometricObject a)
    {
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
            // a's relations were dropped both ways before this walk and b is met once: no pair is held yet.
            if (IsIsometricObjectDepends(a.position, a.size, b.position, b.size))
            {
                ai.SelfDepends.AddNew(b);
                bi.TheirDepends.AddNew(a);
            }
            if (IsIsometricObjectDepends(b.position, b.size, a.position, a.size))
            {
                bi.SelfDepends.AddNew(a);
                ai.TheirDepends.AddNew(b);
            }
        }
    }

    /// <summary>
    /// Takes the object out of the relations of every object it was related to, both ways, and empties its
    /// own; both sets are walked before they are emptied, so nothing keeps a reference to an object that left.
    /// </summary>
    private static void ClearIsometricObjectDepends(IsometricObject a)
    {
        foreach (var t in a.Internal.TheirDepends) t.Internal.SelfDepends.Remove(a);
        foreach (var s in a.Internal.SelfDepends) s.Internal.TheirDepends.Remove(a);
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
        for (var k = 0; k < _visibles.Count; k++) _visibles[k].Internal.Visited = false;
        for (var k = 0; k < _visibles.Count; k++)
        {
            var o = _visibles[k];
            var d = _layerDepths.TryGetValue(o.layer, out var cur) ? cur : _layerDepth * o.layer;
            _layerDepths[o.layer] = RecursivePlaceIsometricObject(o, d);
        }
    }

    private float RecursivePlaceIsometricObject(IsometricObject o, float d)
    {
        if (o.Internal.Visited) return d;
        o.Internal.Visited = true;
        var self = o.Internal.SelfDepends;
        for (var k = 0; k < self.Count; k++)
            if (self[k].Internal.VisibleIndex >= 0) d = RecursivePlaceIsometricObject(self[k], d);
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
        // Most objects keep their depth from one pass to the next; leaving those alone spares their subtrees.
        var p = o.Transform.Position;
        if (p.Z != depth) o.Transform.Position = new Vector3(p.X, p.Y, depth);
    }

    private float GetLayerStepDepth(int layer) =>
        _layerCounts.TryGetValue(layer, out var n) && n > 0 ? _layerDepth / n * 0.5f : _stepDepth;
}
