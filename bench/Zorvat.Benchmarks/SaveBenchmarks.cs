/*
 * Times a save of a fixed set of records, both through SaveMgr and one step at a time. Setup opens
 * a key-value store in a temporary folder, hands the records to SaveMgr through a stub, and forces
 * one save, so the benchmarks start with everything already written. The records, their JSON and
 * the cipher key are made once and shared by the benchmarks. The warehouse record is held twice,
 * in the record array and in its own field, so that a benchmark can change it in place and SaveMgr
 * sees the change. Cleanup closes the store before it deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.Benchmarks;

/// <summary>
/// One autosave of a mid-game state (60 farm objects, 40 shelves and decorations, 300 marked red dots,
/// 50 tasks, 120 warehouse ids) with nothing or one record changed, and the steps of a full write:
/// serialising, enciphering, and the store flush (the frame thread's snapshot, and the background file
/// write it starts).
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    /// <summary>
    /// Stands in for a live game object: Save hands out the same record instance each time, so an
    /// edit made in place shows at the next save, and Load ignores its argument, so loading cannot
    /// replace the prepared state.
    /// </summary>
    private sealed class Fixed : ISaveable
    {
        public required object Record;
        public object? Save() => Record;
        public void Load(object? o) { }
    }

    private EngineHost _host = null!;
    private string _dir = null!;
    /// <summary>
    /// Each record travels with its type, because the serialiser and SaveMgr take the type as a
    /// separate argument and Record is declared as plain object.
    /// </summary>
    private (object Record, Type Type)[] _records = null!;
    private string[] _json = null!;
    private string _key = null!;
    private Saveables.Warehouse _warehouse = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _dir = Directory.CreateTempSubdirectory("zorvat-save-bench-").FullName;
        _host = EngineHost.CreateHeadless(new ManualClock());
        KeyValueStore.Open(Path.Combine(_dir, DataPaths.SettingsFileName));

        // MidGame is an iterator that builds new objects on each enumeration. The array pins one
        // set, so that the warehouse picked out below is the very object SaveMgr saves.
        _records = MidGame().ToArray();
        // Single throws if the warehouse record is missing or doubled.
        _warehouse = (Saveables.Warehouse)_records.Single(r => r.Type == typeof(Saveables.Warehouse)).Record;
        // No game is launched here, so readiness is answered with a constant.
        SaveMgr.IsGameReady = () => true;
        SaveMgr.Instance.Init(_records.Select(r => ((ISaveable)new Fixed { Record = r.Record }, r.Type)));
        _key = SaveMgr.Instance.GetKey();
        // Serialised ahead of time, so that Encipher measures the cipher without the JSON work.
        _json = _records.Select(r => SaveJson.Write(r.Record, r.Type)).ToArray();
        // Leaves a full save behind, and the wait below keeps its file write out of the first
        // measurement.
        SaveMgr.Instance.ForceSave();
        KeyValueStore.WaitForWrites();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store's file lies in the folder deleted below, so the store is closed first.
        KeyValueStore.Close();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Description = "AutoSave with nothing changed, written at the frame's end")]
    public void AutoSave()
    {
        SaveMgr.Instance.AutoSave(false);
        // No host frame runs during the benchmark, so the write belonging to the frame's end is
        // called by hand.
        SaveMgr.Instance.WritePending();
    }

    [Benchmark(Description = "AutoSave after one change (one warehouse count), written at the frame's end")]
    public void AutoSaveAfterOneChange()
    {
        var items = _warehouse.items;
        // Flipping the lowest bit makes the count differ from the last saved one at every call,
        // yet it never drifts: 10 becomes 11, then 10 again, so the JSON keeps its length.
        items[0] = new(items[0].Key, items[0].Value ^ 1);
        SaveMgr.Instance.AutoSave(false);
        SaveMgr.Instance.WritePending();
    }

    [Benchmark(Description = "serialise 18 records")]
    public int Serialise()
    {
        // The summed length is returned so that the work has a result the JIT cannot discard.
        var n = 0;
        foreach (var (record, type) in _records) n += SaveJson.Write(record, type).Length;
        return n;
    }

    [Benchmark(Description = "encipher 18 records")]
    public int Encipher()
    {
        var n = 0;
        foreach (var json in _json) n += SaveCipher.Encrypt(json, _key).Length;
        return n;
    }

    /// <summary>
    /// Returns without waiting for the background write, so the figure covers the calling thread's
    /// share.
    /// </summary>
    [Benchmark(Description = "store flush, frame thread")]
    public void Flush() => KeyValueStore.Save();

    [Benchmark(Description = "store flush, file written (background)")]
    public void FlushAndWait()
    {
        KeyValueStore.Save();
        KeyValueStore.WaitForWrites();
    }

    /// <summary>
    /// Yields 18 records, one for each save type, from constants and loop counters alone, so the
    /// payload is the same in every run.
    /// </summary>
    private static IEnumerable<(object, Type)> MidGame()
    {
        var t0 = new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local);

        var logs = new Saveables.LogBuffers();
        for (var i = 0; i < 10; i++) logs.putLogs.Add(new Saveables.LogBuffer { id = 100 + i, count = i * 3 });
        yield return (logs, typeof(Saveables.LogBuffers));

        // Each name carries a leading semicolon, as in ";RedPoint_Node_0;RedPoint_Node_1". The 300
        // names make one string of 5290 characters: 300 times 15, plus 790 digits.
        var names = string.Concat(Enumerable.Range(0, 300).Select(i => ";RedPoint_Node_" + i));
        yield return (new Saveables.Game
        {
            portraitID = 3, playerName = "小镇超市老板", level = 24, marketLevel = 5, musicEnabled = true,
            audioEnabled = true, lastActiveTime = t0, markedRedPointNames = names, lastGameDuration = 1234.5f,
        }, typeof(Saveables.Game));

        var warehouse = new Saveables.Warehouse { level = 6, posX = 12, posY = 30 };
        // Ids run from 100 to 119 and then from 100020 to 100119, so no key repeats; counts run
        // from 10 to 129.
        for (var i = 0; i < 120; i++) warehouse.items.Add(new(i < 20 ? 100 + i : 100000 + i, 10 + i));
        yield return (warehouse, typeof(Saveables.Warehouse));

        var checkout = new Saveables.CheckOutInfos();
        for (var i = 0; i < 8; i++) checkout.infos.Add(new Saveables.CheckOutInfo { id = 100000 + i, count = i });
        yield return (checkout, typeof(Saveables.CheckOutInfos));

        var orders = new Saveables.TruckOrders { stationCenterUnlock = true };
        for (var i = 0; i < 6; i++)
        {
            var o = new Saveables.TruckOrder { rank = i, coin = 500, exp = 40, deliveryTime = t0, deleteTime = t0 };
            for (var g = 0; g < 3; g++) o.goods.Add(new Saveables.TruckOrderGoods { id = 100010 + g, num = 5 });
            orders.orders.Add(o);
        }
        // The current order is the same object as the first list entry, so the serialiser reaches
        // it by two paths.
        orders.curOrder = orders.orders[0];
        yield return (orders, typeof(Saveables.TruckOrders));

        var railway = new Saveables.Railway { trains = new() };
        for (var i = 0; i < 3; i++)
            railway.trains.Add(new Saveables.Train
            {
                state = 1, lastStateTime = 1_772_000_000_000 + i, line = i,
                carriages = Enumerable.Range(0, 4).Select(c => new Saveables.Carriage { id = 100020 + c, count = 9, full = c % 2 == 0 }).ToList(),
            });
        yield return (railway, typeof(Saveables.Railway));

        yield return (new Saveables.Tutorial { lastLevel = 8, lastStepSN = 3, lastSubStepSN = 1 }, typeof(Saveables.Tutorial));

        var store = new Saveables.Store();
        for (var i = 0; i < 10; i++) store.records.Add(new Saveables.StoreRecord { id = i, count = 1, time = t0 });
        yield return (store, typeof(Saveables.Store));

        var blocks = new Saveables.LockedBlocks();
        for (var i = 0; i < 12; i++) blocks.blocks.Add(new Saveables.LockedBlock { posX = i * 8, posY = 40, state = i % 3, time = t0 });
        yield return (blocks, typeof(Saveables.LockedBlocks));

        // 60 farm objects: 30 plots, 10 workshops, 20 streetscapes.
        var farmlands = new Saveables.Farmlands();
        // The remainder cycles the ids from 1001 to 1005, six plots each.
        for (var i = 0; i < 30; i++) farmlands.farmlands.Add(new Saveables.Farmland { id = 1001 + i % 5, posX = i, posY = 2 * i, time = t0 });
        yield return (farmlands, typeof(Saveables.Farmlands));

        var workshops = new Saveables.Workshops();
        for (var i = 0; i < 10; i++)
        {
            var w = new Saveables.Workshop { id = 2001 + i, posX = i * 4, posY = 10, stepCount = 3, time = t0 };
            w.readys.Add(new Saveables.ReadyStep { products = { new(100100 + i, 2) } });
            for (var s = 0; s < 3; s++) w.steps.Add(new Saveables.WorkStep { id = 100200 + s, time = 30.5f });
            workshops.workshops.Add(w);
        }
        yield return (workshops, typeof(Saveables.Workshops));

        var streetscapes = new Saveables.Streetscapes();
        for (var i = 0; i < 20; i++) streetscapes.streetscapes.Add(new Saveables.Streetscape { id = 10001 + i, posX = i, posY = 50, flip = i % 2 == 0 });
        yield return (streetscapes, typeof(Saveables.Streetscapes));

        // 40 shelves and decorations: 20 shelves (with 4 checkstands), 20 decorations.
        var shelfs = new Saveables.Shelfs();
        for (var i = 0; i < 20; i++) shelfs.shelfs.Add(new Saveables.Shelf { id = 5001 + i % 6, posX = i, posY = 5, productId = 100300 + i, productNum = 12 });
        for (var i = 0; i < 4; i++) shelfs.checkstands.Add(new Saveables.Checkstand { id = 5100, posX = i, posY = 1 });
        yield return (shelfs, typeof(Saveables.Shelfs));

        var decorations = new Saveables.Decorations();
        for (var i = 0; i < 20; i++) decorations.decorations.Add(new Saveables.Decoration { id = 20001 + i, posX = i, posY = 8 });
        yield return (decorations, typeof(Saveables.Decorations));

        var tiles = new Saveables.Tiles();
        // Remainder and quotient lay the floors out as a 10 by 10 grid: i = 37 lands at posX 7,
        // posY 3.
        for (var i = 0; i < 100; i++) tiles.floors.Add(new Saveables.Floor { posX = i % 10, posY = i / 10, id = 40001 });
        yield return (tiles, typeof(Saveables.Tiles));

        var walls = new Saveables.Walls();
        for (var i = 0; i < 20; i++) walls.wallpapers.Add(new Saveables.Wallpaper { posX = i, posY = 0, id = 50001 });
        for (var i = 0; i < 6; i++) walls.hangings.Add(new Saveables.Hanging { posX = i, posY = 0, id = 30001 });
        yield return (walls, typeof(Saveables.Walls));

        var tasks = new Saveables.TaskItems { curDateTime = "2026/3/1", activeValue = 60, level = 24 };
        // Every third task is active, from i = 0 to 48, which makes 17 of the 50.
        for (var i = 0; i < 50; i++) tasks.datas.Add(new Saveables.TaskSaveInfo { id = 1000 + i, process = i, active = i % 3 == 0 });
        for (var i = 0; i < 5; i++) tasks.dailyGiftGot.Add(i < 2);
        // Keys start at 1, giving 20 entries in each of the two counters.
        for (var i = 1; i <= 20; i++) { tasks.countStore[i] = i * 100; tasks.dailyCountStore[i] = i; }
        yield return (tasks, typeof(Saveables.TaskItems));

        var boxes = new Saveables.GiftBoxs();
        boxes.boxs.Add(new Saveables.GiftBoxSave { id = 60001, openTime = "2026-03-01 10:00:00" });
        // A null entry puts an empty slot in the list, which the serialiser has to write as well.
        boxes.boxs.Add(null);
        yield return (boxes, typeof(Saveables.GiftBoxs));
    }
}
