namespace Zorvat.Engine;

public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) { Name = name; }

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
        go.Scene = this;
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }
}

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    public string SceneName { get; internal init; } = "";
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete() { IsDone = true; Completed?.Invoke(this); }
}

/// <summary>
/// Scenes are built by code: a registered builder makes the objects of a scene. Loading a scene by name
/// replaces the active scene at the start of the next frame; objects kept across loads live in the
/// persistent scene.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new();
    private static readonly List<Scene> Loaded = new();
    private static SceneLoadOperation? _pending;

    public static Scene? ActiveScene { get; private set; }
    public static Scene PersistentScene { get; private set; } = new("DontDestroyOnLoad");

    /// <summary>The persistent scene first, then the active scene.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;
    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    internal static void Reset()
    {
        Builders.Clear();
        Loaded.Clear();
        _pending = null;
        PersistentScene = new Scene("DontDestroyOnLoad");
        ActiveScene = new Scene("Untitled");
        Loaded.Add(PersistentScene);
        Loaded.Add(ActiveScene);
    }

    /// <summary>Loads a scene as the only scene (besides the persistent one), next frame.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation { SceneName = name };
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            op.IsDone = true;
            return op;
        }
        _pending = op;
        return op;
    }

    internal static void ProcessPendingLoad()
    {
        var op = _pending;
        if (op == null) return;
        _pending = null;
        var old = ActiveScene;
        if (old != null)
        {
            foreach (var root in old.Roots.ToArray()) root.DestroyNow();
            old.IsLoaded = false;
            Loaded.Remove(old);
        }
        var scene = new Scene(op.SceneName);
        ActiveScene = scene;
        Loaded.Add(scene);
        try
        {
            Builders[op.SceneName](scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene {op.SceneName}");
        }
        op.Complete();
    }
}
