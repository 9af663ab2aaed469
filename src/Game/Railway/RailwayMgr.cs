using System.Globalization;
using Zorvat.Core;
using Zorvat.GameFlow;

namespace Zorvat.Railways;

/// <summary>The freight trains: one line opens at each level listed in "RailwayUnlockLevels".</summary>
public sealed class RailwayMgr : Singleton<RailwayMgr>, ISaveable
{
    public readonly List<Saveables.Train> trains = new();

    public bool Unlocked => trains.Count > 0;

    private void OnCreateInstance() { }

    /// <summary>Adds a line for every unlock level reached that has none yet.</summary>
    public void TryUnlock()
    {
        var text = ConfigMgr.Instance.GetConstantString("RailwayUnlockLevels");
        var parts = text.Split(',');
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var lv)) continue;
            if (lv > GameMgr.Instance.level) continue;
            while (i >= trains.Count) trains.Add(new Saveables.Train { line = trains.Count, carriages = new List<Saveables.Carriage>() });
        }
    }

    public object? Save()
    {
        var r = new Saveables.Railway { trains = new List<Saveables.Train>() };
        foreach (var t in trains)
        {
            t.carriages ??= new List<Saveables.Carriage>();
            r.trains.Add(t);
        }
        return r;
    }

    public void Load(object? o)
    {
        trains.Clear();
        if (o is Saveables.Railway r && r.trains != null) trains.AddRange(r.trains.Where(x => x != null));
    }
}
