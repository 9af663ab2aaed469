using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.Core;

/// <summary>One pool of inactive copies per template; copies are handed out and taken back, never destroyed.</summary>
public sealed class PoolMgr : Singleton<PoolMgr>
{
    public bool logStatus;
    private Transform? _root;
    private readonly Dictionary<Template, ObjectPool<GameObject>> templateLookup = new();
    private readonly Dictionary<GameObject, ObjectPool<GameObject>> instanceLookup = new();
    private bool dirty;

    public Transform root
    {
        get => _root ?? Transform;
        set => _root = value;
    }

    public static void WarmPool(Template template, int size) => Instance.warmPool(template, size);
    public static GameObject SpawnObject(Template template, Transform? parent = null) => Instance.spawnObject(template, parent);
    public static GameObject SpawnObject(Template template, Vector3 position, float rotation, Transform? parent) =>
        Instance.spawnObject(template, position, rotation, parent);
    public static void ReleaseObject(GameObject copy) => Instance.releaseObject(copy);

    /// <summary>The copies a template's pool holds, handed out or not; 0 when it has no pool yet.</summary>
    public static int CountOf(Template template) => Instance.templateLookup.TryGetValue(template, out var pool) ? pool.Count : 0;

    /// <summary>Room in the register of handed-out copies for <paramref name="more"/> beyond those out now.</summary>
    public static void Reserve(int more) => Instance.instanceLookup.EnsureCapacity(Instance.instanceLookup.Count + more);

    /// <summary>The copies of a template's pool handed out now.</summary>
    public static int InUse(Template template) => Instance.templateLookup.TryGetValue(template, out var pool) ? pool.CountUsedItems : 0;

    /// <summary>True when the object is a copy currently handed out by a pool.</summary>
    public static bool IsSpawned(GameObject go) => Instance.instanceLookup.ContainsKey(go);

    /// <summary>
    /// Makes one more copy of a template's pool, woken under <paramref name="parent"/> as a copy handed out there is
    /// (whose child list then has room for it), readied by <paramref name="prepare"/> and left free in the pool.
    /// </summary>
    public static void AddCopy(Template template, Transform? parent, Action<GameObject>? prepare = null)
    {
        var mgr = Instance;
        if (!mgr.templateLookup.TryGetValue(template, out var pool))
        {
            mgr.warmPool(template, 0);
            pool = mgr.templateLookup[template];
        }
        var copy = pool.AddFree();
        if (parent != null) copy.Transform.SetParent(parent, true);
        copy.SetActive(true);
        prepare?.Invoke(copy);
        copy.SetActive(false);
        copy.Transform.SetParent(mgr.root, true);
        mgr.dirty = true;
    }

    public void warmPool(Template template, int size)
    {
        if (templateLookup.ContainsKey(template))
        {
            Log.Error("Pool for prefab " + template.Name + " has already been created");
            return;
        }
        templateLookup[template] = new ObjectPool<GameObject>(() => MakeCopy(template), size);
        dirty = true;
    }

    private GameObject MakeCopy(Template template)
    {
        var copy = template.Instantiate(root);
        copy.SetActive(false);
        return copy;
    }

    public GameObject spawnObject(Template template, Transform? parent) => spawnObject(template, Vector3.Zero, 0, parent);

    public GameObject spawnObject(Template template, Vector3 position, float rotation, Transform? parent)
    {
        if (!templateLookup.ContainsKey(template)) WarmPool(template, 1);
        var pool = templateLookup[template];
        var copy = pool.GetItem();
        if (parent != null) copy.Transform.SetParent(parent, true);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.SetActive(true);
        instanceLookup.Add(copy, pool);
        dirty = true;
        return copy;
    }

    public void releaseObject(GameObject copy)
    {
        copy.SetActive(false);
        if (!instanceLookup.TryGetValue(copy, out var pool))
        {
            Log.Warning("No pool contains the object: " + copy.Name);
            return;
        }
        pool.ReleaseItem(copy);
        instanceLookup.Remove(copy);
        copy.Transform.SetParent(root, true);
        dirty = true;
    }

    public void PrintStatus()
    {
        foreach (var (template, pool) in templateLookup)
            Log.Info(string.Format("Object Pool for Prefab: {0} In Use: {1} Total {2}", template.Name, pool.CountUsedItems, pool.Count));
    }

    protected override void Update()
    {
        if (logStatus && dirty)
        {
            PrintStatus();
            dirty = false;
        }
    }
}
