/*
 * Keeps each transform's local values and its parent and child links, and derives the world
 * matrix, z, rotation and scale from them on demand. Local setters and SetParent go through
 * MarkDirty, which flags this transform and its whole subtree; the next world getter calls
 * Refresh, which brings the parent up to date first. World setters convert back into local values
 * against the parent. A transform without a parent takes its order from the scene's root list, so
 * reparenting keeps the child lists, that list and the owning scene in step before the hooks run.
 */
using System.Numerics;

namespace Zorvat.Engine;

/// <summary>
/// Placement of a game object: local position (with z for draw order), z rotation in degrees and scale,
/// relative to its parent. World values are derived and cached until something above changes.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    /// <summary>
    /// Guards the four cached world fields below. It starts true because their defaults, such as a
    /// zero scale, do not match the initial local values.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix3x2 _localToWorld;
    private float _worldZ;
    private float _worldRotation;
    private Vector3 _lossyScale;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public ReadOnlyListView<Transform> Children => new(_children);

    /// <summary>Bumped whenever this transform or one above it changes; renderers cache against it.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Assigning an equal value leaves Version and the caches alone and fires no hook.
    /// </summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; MarkDirty(); } }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; MarkDirty(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; MarkDirty(); } }
    }

    public Matrix3x2 LocalToWorld { get { Refresh(); return _localToWorld; } }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(_localToWorld.Translation, _worldZ);
        }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            var p = _parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            // Inverts the z formula in Refresh: with parent z 2 and z scale 2, a world z of 10
            // stores (10 - 2) / 2 = 4. A zero parent scale cannot be divided out, so the plain
            // offset is stored.
            var pz = value.Z - _parent.Position.Z;
            var sz = _parent.LossyScale.Z;
            LocalPosition = new Vector3(p, sz != 0 ? pz / sz : pz);
        }
    }

    /// <summary>World z rotation in degrees.</summary>
    public float Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? (GameObject.Scene?.RootIndexOf(GameObject) ?? 0);
        set => SetSiblingIndex(value);
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Searches direct children only, in sibling order, and returns the first match.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            OnHierarchyChanged();
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        // The clamp uses the count after removal, so index is the final position: moving A to 1 in
        // A, B, C gives B, A, C, and int.MaxValue lands last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.OnChildrenChanged();
        OnHierarchyChanged();
    }

    /// <summary>Moves under a new parent. With <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent; meeting this transform would close a loop and make every
        // upward walk endless.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");

        Vector3 worldPos = default;
        float worldRot = 0;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            // World values must be read before relinking, since afterwards they would be derived
            // from the new parent.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        // Taken under the old parent, so the call at the end can compare activity before and after
        // the move.
        var wasActive = GameObject.ActiveInHierarchy;
        var oldParent = _parent;
        if (_parent != null) _parent._children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (GameObject.Scene != parent.GameObject.Scene) GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else
        {
            (GameObject.Scene ?? SceneManager.ActiveScene)?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localRotation = parent == null ? worldRot : worldRot - parent.Rotation;
            // Scale and rotation were written straight to their fields, and the Position setter
            // marks nothing when the local position comes out unchanged, so the subtree is marked
            // here.
            MarkDirty();
            Position = worldPos;
        }
        else
        {
            MarkDirty();
        }

        oldParent?.OnChildrenChanged();
        parent?.OnChildrenChanged();
        OnHierarchyChanged();
        GameObject.OnParentActivityChanged(wasActive);
    }

    /// <summary>
    /// Only unlinks: it neither marks world values dirty nor calls OnHierarchyChanged on this
    /// transform.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent != null)
        {
            var p = _parent;
            p._children.Remove(this);
            _parent = null;
            p.OnChildrenChanged();
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
    }

    /// <summary>
    /// Leaves the value undivided for a zero parent scale, which keeps infinity and NaN out of the
    /// local scale.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), LocalToWorld);
        // Z is only scaled and offset; the 2D matrix does not affect it.
        return new Vector3(p, Position.Z + local.Z * LossyScale.Z);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        // A zero x or y scale makes the matrix non-invertible; then only the translation is
        // undone.
        return Matrix3x2.Invert(LocalToWorld, out var inv) ? Vector2.Transform(world, inv) : world - LocalToWorld.Translation;
    }

    /// <summary>
    /// Counts a transform as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>Called when this transform's placement, or an ancestor's, changes.</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Called when the parent or the sibling order changes.</summary>
    protected virtual void OnHierarchyChanged() { }

    /// <summary>Called when children are added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged() { }

    protected void MarkDirty()
    {
        _worldDirty = true;
        Version++;
        NotifyDownward();
    }

    /// <summary>
    /// The hook runs before the children are flagged, and a child's hook runs while its parent's
    /// list is being enumerated, so an override must not add, remove or reorder siblings.
    /// </summary>
    private void NotifyDownward()
    {
        OnTransformChanged();
        foreach (var c in _children)
        {
            c._worldDirty = true;
            c.Version++;
            c.NotifyDownward();
        }
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        // Row vectors apply left to right: scale, rotate, translate. With scale 2, rotation 90 and
        // position (5, 0), point (1, 0) becomes (2, 0), (0, 2), then (5, 2).
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldZ = _localPosition.Z;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Reading the property refreshes the parent, and through it all ancestors, so the
            // parent's private fields used below are current.
            var pm = _parent.LocalToWorld;
            _localToWorld = local * pm;
            _worldZ = _parent._worldZ + _localPosition.Z * _parent._lossyScale.Z;
            // Angles add without wrapping, so 350 under 20 gives 370.
            _worldRotation = _parent._worldRotation + _localRotation;
            _lossyScale = _localScale * _parent._lossyScale;
        }
        _worldDirty = false;
    }
}
