namespace Zorvat.Engine;

/// <summary>
/// A per-component object (a list, a buffer, an event, a cache) that survives copying a live object: copies
/// take component fields shallowly, so a copy finds the original's value here, sees it is not its own and
/// makes a fresh one.
/// </summary>
internal struct InstanceOwned<T> where T : class
{
    private object? _owner;
    private T? _value;

    public T Get(object owner, Func<T> create) => Get(owner, create, out _);

    /// <summary>As <see cref="Get(object, Func{T})"/>; <paramref name="fresh"/> tells that the value was just made, so caches built against an old one are stale.</summary>
    public T Get(object owner, Func<T> create, out bool fresh)
    {
        fresh = _value == null || !ReferenceEquals(_owner, owner);
        if (fresh)
        {
            _owner = owner;
            _value = create();
        }
        return _value!;
    }

    /// <summary>As <see cref="Get(object, Func{T})"/> with a factory that takes the owner, so it needs no closure.</summary>
    public T Get(object owner, Func<object, T> create)
    {
        if (_value == null || !ReferenceEquals(_owner, owner))
        {
            _owner = owner;
            _value = create(owner);
        }
        return _value;
    }

    /// <summary>Whether the value was made by this owner (false on a fresh copy).</summary>
    public readonly bool IsOwnedBy(object owner) => _value != null && ReferenceEquals(_owner, owner);
}
