namespace Zorvat;

/// <summary>The supermarket's wall segments with their wallpapers and hangings; keeps them as stored.</summary>
public sealed class WallMgr : Singleton<WallMgr>, ISaveable
{
    public readonly List<Saveables.Wallpaper> wallpapers = new();
    public readonly List<Saveables.Hanging> hangings = new();

    private void OnCreateInstance() { }

    /// <summary>Cancels an open wall menu; there is none yet.</summary>
    public void HideAllMenus() { }

    public object? Save()
    {
        var r = new Saveables.Walls();
        r.wallpapers.AddRange(wallpapers);
        r.hangings.AddRange(hangings);
        return r;
    }

    public void Load(object? o)
    {
        wallpapers.Clear();
        hangings.Clear();
        if (o is not Saveables.Walls w) return;
        if (w.wallpapers != null) wallpapers.AddRange(w.wallpapers.Where(x => x != null));
        if (w.hangings != null) hangings.AddRange(w.hangings.Where(x => x != null));
    }
}
