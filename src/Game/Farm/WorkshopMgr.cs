namespace Zorvat;

/// <summary>The placed workshops with their queues, kept as stored until their map pieces exist.</summary>
public sealed class WorkshopMgr : Singleton<WorkshopMgr>, ISaveable
{
    public readonly List<Saveables.Workshop> workshops = new();

    private void OnCreateInstance() { }

    public int GetCountInScene(int id) => workshops.Count(w => w.id == id);

    public void AddNewWorkshop(int id) => GameMgr.Instance.IsInBuildMode = true;
    public void AddRenewWorkshop(int id) => GameMgr.Instance.IsInBuildMode = true;

    public object? Save()
    {
        var r = new Saveables.Workshops();
        r.workshops.AddRange(workshops);
        return r;
    }

    public void Load(object? o)
    {
        workshops.Clear();
        if (o is Saveables.Workshops w && w.workshops != null) workshops.AddRange(w.workshops.Where(x => x != null));
    }
}
