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

    public static T Get(ref Owned<T>? slot, object owner, Func<T> create)
    {
        if (slot == null || !ReferenceEquals(slot.Owner, owner)) slot = new Owned<T>(owner, create());
        return slot.Value;
    }
}
