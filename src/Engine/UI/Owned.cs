namespace Zorvat.Engine.UI;

/// <summary>
/// A scratch object that belongs to one component. Cloning copies component fields shallowly, so a
/// copied reference to another instance's buffer is noticed by its owner check and replaced.
/// </summary>
internal sealed class Owned<T> where T : class
{
    private Owned(object owner, T value) { Owner = owner; Value = value; }

    public object Owner { get; }
    public T Value { get; }

    public static T Get(ref Owned<T>? slot, object owner, Func<T> create) => Get(ref slot, owner, create, out _);

    /// <summary>As <see cref="Get(ref Owned{T}?, object, Func{T})"/>; <paramref name="fresh"/> tells that the value was just made, so caches built against the old one are stale.</summary>
    public static T Get(ref Owned<T>? slot, object owner, Func<T> create, out bool fresh)
    {
        fresh = slot == null || !ReferenceEquals(slot.Owner, owner);
        if (fresh) slot = new Owned<T>(owner, create());
        return slot!.Value;
    }
}
