namespace Zorvat;

/// <summary>The supermarket's placed decorations, kept as stored until their map pieces exist.</summary>
public sealed class DecorationMgr : Singleton<DecorationMgr>, ISaveable
{
    public readonly List<Saveables.Decoration> decorations = new();

    private void OnCreateInstance() { }

    public void AddNewDecoration(int id) => GameMgr.Instance.IsInBuildMode = true;

    public void AddRenewDecoration(int id) => GameMgr.Instance.IsInBuildMode = true;

    public object? Save()
    {
        var r = new Saveables.Decorations();
        r.decorations.AddRange(decorations);
        return r;
    }

    public void Load(object? o)
    {
        decorations.Clear();
        if (o is Saveables.Decorations d && d.decorations != null) decorations.AddRange(d.decorations.Where(x => x != null));
    }
}
