/*
 * Duplicates a live object tree in two passes inside a lifecycle deferral. CloneTree first builds
 * the objects and components and records each original with its copy in a map; CopyFields then
 * fills the component fields, using the finished map to redirect references. When the outermost
 * deferral ends, the copies wake with their fields already set.
 */
using System.Reflection;

namespace Zorvat.Engine;

/// <summary>
/// Copies a live object tree. Component fields are copied shallowly; references to objects, transforms or
/// components inside the copied tree are pointed at their copies.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Shared by all threads, so it is accessed under its own lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        GameObject copy;
        Lifecycle.BeginDefer();
        try
        {
            copy = CloneTree(original, map, pairs);
            // Runs once the whole tree exists; a field may refer to an object that is cloned later
            // than its holder.
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
            // worldPositionStays matters just with an explicit parent. Without one, the copy
            // becomes a sibling of the original.
            if (parent != null) copy.Transform.SetParent(parent, worldPositionStays);
            else if (original.Transform.Parent != null) copy.Transform.SetParent(original.Transform.Parent, false);
        }
        finally
        {
            // In a finally block so the deferral depth stays balanced when cloning throws;
            // otherwise objects created later on this thread would not wake.
            Lifecycle.EndDefer();
        }
        return copy;
    }

    private static GameObject CloneTree(GameObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var t = (Transform)Activator.CreateInstance(src.Transform.GetType())!;
        var go = new GameObject(src.Name, t) { Tag = src.Tag, Layer = src.Layer };
        // Copies just the fields that subclasses of Transform declare. With no map, references in
        // them are taken over unchanged.
        CopyFields(src.Transform, t, null, typeof(Transform));
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = go;
        map[src.Transform] = go.Transform;
        if (!src.ActiveSelf) go.SetActive(false);
        foreach (var c in src.Components)
        {
            var nc = go.AddComponent(c.GetType());
            nc.Enabled = c.Enabled;
            map[c] = nc;
            pairs.Add((c, nc));
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CloneTree(child.GameObject, map, pairs);
            cc.Transform.SetParent(go.Transform, false);
            // Written again after parenting, so the local values match the source whatever
            // SetParent did to them.
            cc.Transform.LocalPosition = child.LocalPosition;
            cc.Transform.LocalRotation = child.LocalRotation;
            cc.Transform.LocalScale = child.LocalScale;
        }
        return go;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object>? map, Type? stopAt = null)
    {
        foreach (var f in FieldsOf(from.GetType(), stopAt ?? typeof(Component)))
        {
            var v = f.GetValue(from);
            // Redirects a field's direct value, not what lies inside it: a list is shared with the
            // original. An InstanceOwned field keeps the original component as its owner, so the
            // copy's first Get makes a fresh value.
            if (v != null && map != null && map.TryGetValue(v, out var mapped)) v = mapped;
            f.SetValue(to, v);
        }
    }

    /// <summary>
    /// The type alone suffices as cache key, because the walk ends at Component and Transform
    /// whichever stopAt is passed. Fields are read level by level since reflection on a derived
    /// type leaves out private base fields.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type, Type stopAt)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != stopAt && t != typeof(Component) && t != typeof(Transform) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    list.Add(f);
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }
}
