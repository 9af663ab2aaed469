namespace Zorvat;

/// <summary>The supermarket's floor cells and the floors laid on them; keeps the laid floors as stored.</summary>
public sealed class TileMgr : Singleton<TileMgr>, ISaveable
{
    public readonly List<Saveables.Floor> floors = new();

    private void OnCreateInstance() { }

    /// <summary>Cancels an open floor menu; there is none yet.</summary>
    public void HideAllMenus() { }

    public object? Save()
    {
        var r = new Saveables.Tiles();
        r.floors.AddRange(floors);
        return r;
    }

    public void Load(object? o)
    {
        floors.Clear();
        if (o is Saveables.Tiles t && t.floors != null) floors.AddRange(t.floors.Where(f => f != null));
    }
}
