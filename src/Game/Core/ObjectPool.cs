using Zorvat.Engine;

namespace Zorvat.Core;

public sealed class ObjectPoolContainer<T>
{
    public T Item { get; set; } = default!;
    public bool Used { get; set; }
    public void Consume() => Used = true;
    public void Release() => Used = false;
}

/// <summary>Bookkeeping of one pool: containers only grow, and free items are handed out in rotation.</summary>
public sealed class ObjectPool<T> where T : notnull
{
    private readonly List<ObjectPoolContainer<T>> list;
    private readonly Dictionary<T, ObjectPoolContainer<T>> lookup;
    private readonly Func<T> factoryFunc;
    private int lastIndex;

    public ObjectPool(Func<T> factoryFunc, int initialSize)
    {
        this.factoryFunc = factoryFunc;
        list = new List<ObjectPoolContainer<T>>(initialSize);
        lookup = new Dictionary<T, ObjectPoolContainer<T>>(initialSize);
        Warm(initialSize);
    }

    public int Count => list.Count;
    public int CountUsedItems => lookup.Count;

    public void Warm(int capacity)
    {
        for (var i = 0; i < capacity; i++) CreateContainer();
    }

    /// <summary>Makes one more item, left free in the pool, with room to hand out every item at once.</summary>
    public T AddFree()
    {
        var c = CreateContainer();
        // Room to hand every copy out at once, so that first takes no more.
        lookup.EnsureCapacity(list.Count);
        return c.Item;
    }

    private ObjectPoolContainer<T> CreateContainer()
    {
        var c = new ObjectPoolContainer<T> { Item = factoryFunc() };
        list.Add(c);
        return c;
    }

    public T GetItem()
    {
        ObjectPoolContainer<T>? container = null;
        for (var i = 0; i < list.Count; i++)
        {
            lastIndex++;
            if (lastIndex > list.Count - 1) lastIndex = 0;
            if (list[lastIndex].Used) continue;
            container = list[lastIndex];
            break;
        }
        container ??= CreateContainer();
        container.Consume();
        lookup.Add(container.Item, container);
        return container.Item;
    }

    public void ReleaseItem(object item) => ReleaseItem((T)item);

    public void ReleaseItem(T item)
    {
        if (lookup.TryGetValue(item, out var container))
        {
            container.Release();
            lookup.Remove(item);
        }
        else
        {
            Log.Warning("This object pool does not contain the item provided: " + item);
        }
    }
}
