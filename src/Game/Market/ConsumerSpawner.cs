namespace Zorvat;

/// <summary>Spawning of the supermarket's customers; paused while the floor is edited or the game is away.</summary>
public sealed class ConsumerSpawner : Singleton<ConsumerSpawner>
{
    public bool paused;
    public int stops;
    public readonly List<Engine.GameObject> consumers = new();

    private void OnCreateInstance() { }

    /// <summary>Returns every customer to the pool and pauses spawning.</summary>
    public void Stop()
    {
        stops++;
        foreach (var c in consumers) PoolMgr.ReleaseObject(c);
        consumers.Clear();
        paused = true;
    }

    /// <summary>Resumes spawning; customers already removed do not come back.</summary>
    public void Play() => paused = false;
}
