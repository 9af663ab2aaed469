namespace Zorvat.Engine;

/// <summary>
/// A named builder of an object tree, in place of a stored prefab. Every instantiation builds a fresh
/// copy; components wake only after the builder has set them up.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        GameObject root;
        Lifecycle.BeginDefer();
        try
        {
            root = _build();
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays);
        }
        finally
        {
            Lifecycle.EndDefer();
        }
        return root;
    }

    public override string ToString() => $"Template {Name}";
}

/// <summary>Templates registered under content paths such as "ShelfPrefabs/5101".</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> ByPath = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new();

    public static Template Register(string path, Func<GameObject> build)
    {
        var t = new Template(path, build);
        ByPath[Normalize(path)] = t;
        return t;
    }

    public static void Register(string path, Template template) => ByPath[Normalize(path)] = template;

    /// <summary>The template at the path, or null (logged once per path).</summary>
    public static Template? Find(string path)
    {
        if (ByPath.TryGetValue(Normalize(path), out var t)) return t;
        if (Reported.Add(path)) Log.Error($"No template at '{path}'.");
        return null;
    }

    public static bool Exists(string path) => ByPath.ContainsKey(Normalize(path));

    public static IEnumerable<string> Paths => ByPath.Keys;

    internal static void Reset() { ByPath.Clear(); Reported.Clear(); }

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
}
