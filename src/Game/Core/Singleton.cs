using Zorvat.Engine;

namespace Zorvat.Core;

/// <summary>
/// Base of the process-wide managers. <see cref="Instance"/> finds the first active instance in the loaded
/// scenes or makes a new object "Type(Singleton)" kept across scene loads, then sends it "OnCreateInstance".
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? _instance;
    private static readonly object _lock = new();

    static Singleton()
    {
        // A new engine host means a fresh world: forget instances of the old one.
        EngineHost.Initialized += _ => { lock (_lock) _instance = null; };
    }

    public static T Instance
    {
        get
        {
            // Asked many times a frame: the live instance is returned without taking the lock.
            var live = _instance;
            if (live.Alive()) return live;
            lock (_lock)
            {
                if (_instance.Alive()) return _instance;
                _instance = null;
                var found = GameObject.FindObjectsOfType<T>();
                if (found.Count > 1) Log.Error("too mush");
                if (found.Count > 0)
                {
                    _instance = found[0];
                }
                else
                {
                    var go = new GameObject(typeof(T).Name + "(Singleton)");
                    _instance = (T)go.AddComponent(typeof(T));
                    GameObject.DontDestroyOnLoad(go);
                }
                _instance.GameObject.SendMessage("OnCreateInstance");
                return _instance;
            }
        }
    }

    /// <summary>True when the instance is set or an active object of the type exists; never creates one.</summary>
    public static bool HasInstance()
    {
        if (_instance.Alive()) return true;
        return GameObject.FindObjectOfType<T>() != null;
    }
}
