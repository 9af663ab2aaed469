namespace Zorvat;

/// <summary>The placed production plots, kept as stored (id, cell, flip, planting time) until their map pieces exist.</summary>
public sealed class FarmlandMgr : Singleton<FarmlandMgr>, ISaveable
{
    public const int FirstFarmlandId = 1201;

    public readonly List<Saveables.Farmland> farmlands = new();

    private void OnCreateInstance() { }

    public int GetCountInScene(int id) => farmlands.Count(f => f.id == id);

    public void AddNewFarmland(int id) => GameMgr.Instance.IsInBuildMode = true;
    public void AddRenewFarmland(int id) => GameMgr.Instance.IsInBuildMode = true;

    public object? Save()
    {
        var r = new Saveables.Farmlands();
        r.farmlands.AddRange(farmlands);
        return r;
    }

    public void Load(object? o)
    {
        farmlands.Clear();
        if (o is Saveables.Farmlands f && f.farmlands != null)
        {
            farmlands.AddRange(f.farmlands.Where(x => x != null));
            return;
        }
        farmlands.Add(new Saveables.Farmland { id = FirstFarmlandId, posX = -44, posY = -39, time = TimerMgr.Instance.Now() });
    }
}
