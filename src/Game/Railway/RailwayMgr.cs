using System.Globalization;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Railways;

/// <summary>One carriage: the goods it asks for while the train waits, or the material it brings back.</summary>
public sealed class CarriageData
{
    public int id;
    public int count;
    public bool full;

    public CarriageData Clone() => new() { id = id, count = count, full = full };
}

/// <summary>
/// The freight railway: opens lines by player level, chooses what a train asks for and brings back, draws a
/// trip's main line, answers whether a waiting carriage can be filled now, opens the railway panel from the
/// station, and saves every train where it stood. The map's station, lines and trains attach themselves
/// once they are laid; a record loaded before that waits for them.
/// </summary>
public sealed class RailwayMgr : Singleton<RailwayMgr>, ISaveable
{
    public const string UnlockLevelsKey = "RailwayUnlockLevels";
    public const string LevelMessage = "等级达到{0}级解锁火车站";
    public const string LevelTitle = "等级不足";

    /// <summary>The materials a trip can bring back, in draw order.</summary>
    public static readonly int[] RewardMaterials =
    {
        ItemId.Saw, ItemId.Shovel, ItemId.Axe, ItemId.Brick, ItemId.Glass, ItemId.Screw, ItemId.Nail, ItemId.Hammer, ItemId.Wood,
    };

    /// <summary>The first line's goods when it opens: 10 each of wheat, eggs and corn.</summary>
    public static readonly int[] DefaultGoods = { 100101, 120101, 100201 };
    public const int DefaultGoodsCount = 10;

    public readonly List<RailLine> lines = new();
    public readonly List<Train> trains = new();
    public RailwayStation? station;

    /// <summary>Every draw of the railway; tests give it a seed.</summary>
    /// <summary>Pins the draws (a test or the balance simulator); null: the run's one source, read at each draw.</summary>
    public Random? random;

    public Random Rng => random ?? GameRandom.Current;

    private Saveables.Railway? _pending;
    private bool _loaded;
    private bool _goodsWeightLogged, _lineWeightLogged;
    private readonly List<(int id, int weight)> _weights = new();

    private void OnCreateInstance() { }

    private static int Level => GameMgr.HasInstance() ? GameMgr.Instance.level : 1;

    /// <summary>Takes the map's pieces; a record that came before them is applied now.</summary>
    public void Attach(RailwayStation? mapStation, IEnumerable<RailLine> mapLines, IEnumerable<Train> mapTrains)
    {
        station = mapStation;
        lines.Clear();
        lines.AddRange(mapLines);
        trains.Clear();
        trains.AddRange(mapTrains);
        for (var i = 0; i < trains.Count; i++) trains[i].index = i;
        if (_loaded) Apply(_pending);
    }

    // ---- Unlocking ----

    /// <summary>The player levels of "RailwayUnlockLevels"; an entry that does not read is skipped with a warning.</summary>
    public static List<int> UnlockLevels()
    {
        var text = ConfigMgr.Instance.GetConstantString(UnlockLevelsKey);
        var result = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var lv)) result.Add(lv);
            else Log.Warning($"RailwayMgr: \"{part}\" in {UnlockLevelsKey} is not a level.");
        }
        return result;
    }

    /// <summary>The level of the first line, which also opens the station; int.MaxValue when none is set.</summary>
    public static int FirstUnlockLevel
    {
        get
        {
            var levels = UnlockLevels();
            return levels.Count > 0 ? levels[0] : int.MaxValue;
        }
    }

    public void TryUnlock()
    {
        var levels = UnlockLevels();
        for (var i = 0; i < levels.Count; i++)
            if (Level >= levels[i] && i >= GetLineCount()) AddLine();
        if (GetLineCount() > 0) station?.Unlock();
    }

    public int GetLineCount() => trains.Count(t => !t.locked);

    public void AddLine()
    {
        var i = trains.FindIndex(t => t.locked);
        if (i < 0) return;
        var train = trains[i];
        train.Unlock();
        if (i < lines.Count) lines[i].Unlock();
        if (i == 0) train.GetDefaultGoods();
        else train.GetGoods();
        train.First();
    }

    // ---- Goods and rewards ----

    /// <summary>One carriage's goods: a product by weight among those open at the player's level, and its amount; null when none can be drawn.</summary>
    public (int id, int count)? GetOneGoods()
    {
        var total = GetWeights(_weights);
        if (total <= 0)
        {
            if (!_goodsWeightLogged) Log.Error("RailwayMgr: no product open at this level has a railway weight; a train asks for nothing.");
            _goodsWeightLogged = true;
            return null;
        }
        var r = Rng.Next(total);
        var s = 0;
        foreach (var (id, weight) in _weights)
        {
            if (weight > 0 && r < s + weight) return (id, GetGoodsCount(id));
            s += weight;
        }
        return null;
    }

    /// <summary>Fills <paramref name="into"/> with the products open at the player's level and their weights; returns the total.</summary>
    public int GetWeights(List<(int id, int weight)> into)
    {
        into.Clear();
        var cfg = ConfigMgr.Instance;
        var level = Level;
        var total = 0;
        foreach (var row in cfg.products.mDataMap.Values)
        {
            if (cfg.GetProductOpenLevel(row.id) > level) continue;
            var w = Math.Max(0, row.railwayWeight);
            into.Add((row.id, w));
            total += w;
        }
        return total;
    }

    /// <summary>The amount one carriage asks of a product at the player's level; the band's upper bound is never drawn.</summary>
    public int GetGoodsCount(int id)
    {
        var row = ConfigMgr.Instance.products.mDataMap.ById(id);
        var levels = row?.railwayNumLevels;
        var ranges = row?.numInRailwayByLevel;
        if (levels == null || ranges == null || levels.Count == 0 || ranges.Count < levels.Count)
        {
            Log.Warning($"RailwayMgr: product {id} has no railway amounts; a carriage asks for 1.");
            return 1;
        }
        var band = Band(levels, Level);
        if (!TryRange(ranges[band], out var a, out var b)) return 1;
        return b > a ? Rng.Next(a, b) : a;
    }

    /// <summary>The band whose level range holds <paramref name="level"/>; the first band below it, the last above.</summary>
    public static int Band(List<int> levels, int level)
    {
        if (level < levels[0]) return 0;
        for (var i = 0; i < levels.Count - 1; i++)
            if (levels[i] <= level && level < levels[i + 1]) return i;
        return levels.Count - 1;
    }

    /// <summary>Reads "a~b" (or a single number) into its two bounds.</summary>
    public static bool TryRange(string? text, out int a, out int b)
    {
        a = b = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split('~');
        if (!int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out a)) return false;
        if (parts.Length < 2) { b = a; return true; }
        if (!int.TryParse(parts[^1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out b)) b = a;
        if (b < a) (a, b) = (b, a);
        return true;
    }

    /// <summary><paramref name="n"/> different materials for one train's rewards.</summary>
    public List<int> GetRewardIDs(int n)
    {
        var pool = RewardMaterials.ToList();
        var result = new List<int>();
        for (var i = 0; i < n && pool.Count > 0; i++)
        {
            var k = Rng.Next(pool.Count);
            result.Add(pool[k]);
            pool.RemoveAt(k);
        }
        return result;
    }

    /// <summary>The amount of a reward material at the player's level; both bounds can be drawn.</summary>
    public int GetRewardNum(int id)
    {
        var rows = ConfigMgr.Instance.levels.mDataList;
        var row = rows.Count == 0 ? null : rows[Math.Clamp(Level - 1, 0, rows.Count - 1)];
        var counts = row?.railwayRewardCounts;
        var entry = id < 200 ? 0 : 1;
        if (counts == null || counts.Count <= entry || !TryRange(counts[entry], out var a, out var b)) return 1;
        return Rng.Next(a, b + 1);
    }

    public void FillCarriage(int train, int carriage) => SetFull(train, carriage, true);

    public void UnloadCarriage(int train, int carriage) => SetFull(train, carriage, false);

    private void SetFull(int train, int carriage, bool full)
    {
        if (train < 0 || train >= trains.Count) return;
        var data = trains[train].carriageData;
        if (carriage >= 0 && carriage < data.Count) data[carriage].full = full;
    }

    public bool IsTrainFull(int train) => train >= 0 && train < trains.Count && trains[train].carriageData.All(c => c.full);

    // ---- Trips ----

    public void GetTrainDest(int i)
    {
        if (i < 0 || i >= trains.Count) return;
        var train = trains[i];
        var row = GetMainLine() ?? FirstMainLine();
        train.line = row?.id ?? 0;
        train.dest = row?.destination ?? "";
        train.minues = row?.elapsedTime ?? 0;
        train.lastStateTime = TimerMgr.Instance.Now();
    }

    /// <summary>The level's main line drawn by weight; null (and one error) when the level lists none that can be drawn.</summary>
    public Configs.RailwayMainLineData? GetMainLine()
    {
        var rows = ConfigMgr.Instance.levels.mDataList;
        var row = rows.Count == 0 ? null : rows[Math.Clamp(Level - 1, 0, rows.Count - 1)];
        var ids = row?.railwayMainlineIDs;
        var weights = row?.railwayMainlineWeights;
        var total = 0;
        if (ids != null && weights != null)
            for (var i = 0; i < Math.Min(ids.Count, weights.Count); i++) total += Math.Max(0, weights[i]);
        if (total <= 0)
        {
            if (!_lineWeightLogged) Log.Error($"RailwayMgr: level {Level} lists no main line with a weight; the first main line is used.");
            _lineWeightLogged = true;
            return null;
        }
        var r = Rng.Next(total);
        var s = 0;
        for (var i = 0; i < ids!.Count && i < weights!.Count; i++)
        {
            var w = Math.Max(0, weights[i]);
            if (w > 0 && r < s + w) return MainLine(ids[i]) ?? FirstMainLine();
            s += w;
        }
        return null;
    }

    public static Configs.RailwayMainLineData? MainLine(int id) => ConfigMgr.Instance.railwayMainLines.mDataMap.ById(id);

    public static Configs.RailwayMainLineData? FirstMainLine() => ConfigMgr.Instance.railwayMainLines.mDataMap.Values.FirstOrDefault();

    /// <summary>True when a waiting train has an unfilled carriage whose goods the warehouse holds.</summary>
    public bool CanFillCarriage()
    {
        var wh = Warehouse.Instance;
        foreach (var t in trains)
        {
            if (t.locked || t.state1 != TrainState.WAIT) continue;
            foreach (var c in t.carriageData)
                if (!c.full && wh.Has(c.id, c.count)) return true;
        }
        return false;
    }

    /// <summary>The station's tap and the main HUD's railway button.</summary>
    public void OnClick()
    {
        var first = FirstUnlockLevel;
        if (Level >= first)
        {
            GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.railwayPanelTemplate, null, false);
            return;
        }
        var lang = LanguageMgr.Instance;
        var level = first == int.MaxValue ? "?" : first.ToString(CultureInfo.InvariantCulture);
        GUIMgr.Instance.ShowMsgBox(string.Format(CultureInfo.InvariantCulture, lang.GetLocalText(LevelMessage), level),
            lang.GetLocalText(LevelTitle), true, false);
    }

    // ---- Saving ----

    public object? Save()
    {
        var r = new Saveables.Railway { trains = new List<Saveables.Train>() };
        var tm = TimerMgr.Instance;
        foreach (var t in trains)
        {
            if (t.locked) continue;
            r.trains.Add(new Saveables.Train
            {
                carriages = t.carriageData.Select(c => new Saveables.Carriage { id = c.id, count = c.count, full = c.full }).ToList(),
                state = (int)t.state2,
                lastStateTime = tm.TimeStamp(t.lastStateTime),
                line = t.line,
            });
        }
        return r;
    }

    public void Load(object? o)
    {
        _loaded = true;
        _pending = o as Saveables.Railway;
        if (o != null && _pending == null) Log.Warning($"RailwayMgr: a record of type {o.GetType().Name} is not a railway; starting without trains.");
        Apply(_pending);
    }

    private void Apply(Saveables.Railway? record)
    {
        var entries = record?.trains?.Where(e => e != null).ToList() ?? new List<Saveables.Train>();
        foreach (var t in trains)
        {
            t.Lock();
            t.locked = true;
        }
        if (entries.Count == 0) station?.Lock();
        else station?.Unlock();
        if (entries.Count > trains.Count && trains.Count > 0)
            Log.Warning($"RailwayMgr: the record holds {entries.Count} trains, the map has {trains.Count}; the rest are dropped.");
        for (var i = 0; i < entries.Count && i < trains.Count; i++) Restore(i, entries[i]);
        TryUnlock();
    }

    private void Restore(int i, Saveables.Train e)
    {
        var train = trains[i];
        train.Unlock();
        if (i < lines.Count) lines[i].Unlock();
        var carriages = e.carriages?.Where(c => c != null).ToList() ?? new List<Saveables.Carriage>();
        if (carriages.Count == 0)
        {
            // A train stored without carriages (older saves wrote such placeholders) starts afresh at the
            // station with the goods its line opens with; it never leaves or unloads with nothing on board.
            if (i == 0) train.GetDefaultGoods();
            else train.GetGoods();
            SetFirstLine(train);
            train.lastStateTime = TimerMgr.Instance.Now();
            train.SetToReadyPos();
            train.Refresh();
            return;
        }
        train.lastStateTime = TimerMgr.Instance.FromTS(e.lastStateTime);
        var row = e.line > 0 ? MainLine(e.line) : null;
        if (row != null)
        {
            train.line = row.id;
            train.minues = row.elapsedTime;
            train.dest = row.destination ?? "";
        }
        else
        {
            if (e.line > 0) Log.Warning($"RailwayMgr: main line {e.line} of train {i} is not in the table; the first one is used.");
            SetFirstLine(train);
        }
        switch ((TrainState)e.state)
        {
            case TrainState.REWARD: train.SetToRewardPos(); break;
            case TrainState.FAR: train.SetToFarPos(); break;
            case TrainState.WAIT: train.SetToReadyPos(); break;
            default:
                Log.Warning($"RailwayMgr: train {i} has the unknown state {e.state}; it waits at the station.");
                train.SetToReadyPos();
                break;
        }
        train.carriageData.Clear();
        foreach (var c in carriages) train.carriageData.Add(new CarriageData { id = c.id, count = Math.Max(0, c.count), full = c.full });
        train.Refresh();
    }

    private static void SetFirstLine(Train train)
    {
        var first = FirstMainLine();
        train.line = 0;
        train.minues = first?.elapsedTime ?? 0;
        train.dest = first?.destination ?? "";
    }
}
