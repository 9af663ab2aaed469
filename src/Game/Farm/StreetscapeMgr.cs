using Zorvat.Engine;

namespace Zorvat;

/// <summary>The placed streetscapes, kept as stored until their map pieces exist; they give the farm its environment value.</summary>
public sealed class StreetscapeMgr : Singleton<StreetscapeMgr>, ISaveable
{
    public readonly List<Saveables.Streetscape> streetscapes = new();

    private void OnCreateInstance() { }

    /// <summary>The sum of the environment values of the placed streetscapes' rows.</summary>
    public int GetEnvInScene()
    {
        var rows = ConfigMgr.Instance.streetscapes.mDataMap;
        var sum = 0;
        foreach (var s in streetscapes)
        {
            var row = rows.ById(s.id);
            if (row != null) sum += row.env;
        }
        return sum;
    }

    public void AddNewStreetscape(int id) => GameMgr.Instance.IsInBuildMode = true;
    public void AddRenewStreetscape(int id) => GameMgr.Instance.IsInBuildMode = true;

    public object? Save()
    {
        var r = new Saveables.Streetscapes();
        r.streetscapes.AddRange(streetscapes);
        return r;
    }

    public void Load(object? o)
    {
        streetscapes.Clear();
        if (o is not Saveables.Streetscapes r) r = Initial();
        if (r.streetscapes != null) streetscapes.AddRange(r.streetscapes.Where(x => x != null));
    }

    private static Saveables.Streetscapes Initial()
    {
        var json = ConfigMgr.Instance.GetConstantString("InitialStreetscapes");
        if (json.Length == 0) return new Saveables.Streetscapes();
        try
        {
            return SaveJson.Read(json, typeof(Saveables.Streetscapes)) as Saveables.Streetscapes ?? new Saveables.Streetscapes();
        }
        catch (Exception e)
        {
            Log.Error("InitialStreetscapes: " + e.Message);
            return new Saveables.Streetscapes();
        }
    }
}
