/*
 * Exercises SaveMgr against a real settings file in a temporary folder, with a Fake in place of
 * each game manager. A typical test calls Start to register the fakes and load, Fill to give them
 * sample records, then ForceSave, or AutoSave followed by a host step; Restart closes and reopens
 * the store and host, and a second Start shows what was kept. KeyValueStore, the SaveMgr hooks and
 * Log.Written are static, so the constructor sets them up and Dispose undoes them around each
 * test. Loaded records are compared as JSON text with ones built again from the same seed.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.Tests.Save;

public sealed class SaveMgrTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zorvat-save-").FullName;
    /// <summary>
    /// Filled by OnLog for the whole test, since Restart leaves the subscription alone; a check on
    /// messages therefore sees those of earlier launches in the test too.
    /// </summary>
    private readonly List<(LogLevel Level, string Message)> _log = new();
    private EngineHost _host;
    private string StorePath => Path.Combine(_dir, "settings.json");

    public SaveMgrTests()
    {
        // xUnit builds a new instance for each test, but the store and the hooks are static: what
        // an earlier test left there must go before this one opens its own store.
        KeyValueStore.Close();
        SaveMgr.ResetHooks();
        Log.Written += OnLog;
        _host = EngineHost.CreateHeadless(new ManualClock());
        KeyValueStore.Open(StorePath);
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        SaveMgr.ResetHooks();
        // The store is closed before its folder is deleted, so that it is not still using a file
        // there.
        KeyValueStore.Close();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void OnLog(LogLevel level, string message) => _log.Add((level, message));

    /// <summary>
    /// Stands in for a game manager: it hands out ToSave, keeps what Load received, and can be set
    /// to fail or to call back while it is being saved or loaded.
    /// </summary>
    private sealed class Fake : ISaveable
    {
        /// <summary>
        /// Starts as null, and SaveMgr then leaves the stored entry as it is; a test must call Fill
        /// or set this before a save can write the record.
        /// </summary>
        public object? ToSave;
        public bool ThrowOnSave;
        public bool ThrowOnRecord;
        public Action? DuringSave;
        public Action? OnLoad;
        public int SaveCalls;
        public readonly List<object?> Loaded = new();

        public object? Save()
        {
            // Counted before the callback and the throw, so nested and failing saves show up in
            // SaveCalls as well.
            SaveCalls++;
            DuringSave?.Invoke();
            if (ThrowOnSave) throw new InvalidOperationException("save broke");
            return ToSave;
        }

        public void Load(object? o)
        {
            OnLoad?.Invoke();
            // Kept before the throw, so a failing manager shows both calls: the record, then null.
            // Null itself does not throw, which lets the fresh start that follows succeed.
            Loaded.Add(o);
            if (ThrowOnRecord && o != null) throw new InvalidOperationException("load broke");
        }
    }

    /// <summary>One fake manager per record type, registered in the game's order; returns them by record type.</summary>
    private static Dictionary<Type, Fake> Start(Action<Dictionary<Type, Fake>>? before = null)
    {
        var fakes = SaveMgr.RecordOrder.ToDictionary(t => t, _ => new Fake());
        // Runs before Init because Init calls Load: a fake that must throw, or must have a fresh
        // record ready during loading, has to be set up by then.
        before?.Invoke(fakes);
        SaveMgr.Instance.Init(SaveMgr.RecordOrder.Select(t => ((ISaveable)fakes[t], t)));
        return fakes;
    }

    /// <summary>
    /// The same type and seed give the same text each time, so a test can tell by the seed which
    /// save a loaded record came from.
    /// </summary>
    private static void Fill(Dictionary<Type, Fake> fakes, int seed)
    {
        foreach (var (t, f) in fakes) f.ToSave = SampleRecords.Make(t, seed);
    }

    /// <summary>Two launches, each saving its own records: the backup then holds the first, the file the second.</summary>
    private void SaveTwoLaunches()
    {
        Fill(Start(), 1);
        SaveMgr.Instance.ForceSave();
        Restart();
        Fill(Start(), 2);
        SaveMgr.Instance.ForceSave();
    }

    /// <summary>
    /// Ends one launch and begins the next on the same file. It does not register managers, so a
    /// test has to call Start or Init afterwards before it can save again.
    /// </summary>
    private void Restart()
    {
        KeyValueStore.Close();
        _host.Dispose();
        _host = EngineHost.CreateHeadless(new ManualClock());
        KeyValueStore.Open(StorePath);
    }

    private static string Json(object? o, Type t) => JsonSetup.Write(o, t);

    /// <summary>
    /// Assert.Single also demands that Load ran exactly once, so a record that was loaded and then
    /// replaced by null fails here. Text is compared because the expected record is a newly built
    /// object, not the instance that was saved.
    /// </summary>
    private static void AssertLoaded(Fake fake, Type t, int seed) =>
        Assert.Equal(Json(SampleRecords.Make(t, seed), t), Json(Assert.Single(fake.Loaded), t));

    [Fact]
    public void Every_record_round_trips_through_the_store_under_its_enciphered_name()
    {
        var fakes = Start();
        // An empty store still calls each manager once, with null, which tells it to start fresh.
        Assert.All(fakes.Values, f => Assert.Equal(new object?[] { null }, f.Loaded));
        Fill(fakes, 1);
        SaveMgr.IsGameReady = () => true;
        // AutoSave only asks for the save, and only if IsGameReady agrees; the host step that
        // follows writes it.
        SaveMgr.Instance.AutoSave(false);
        _host.Step();

        // "Tutorial" enciphered under the fallback player id, as computed outside our code.
        Assert.True(KeyValueStore.HasKey("5X3rjGz/oRVnRa+5r+HQOw=="));
        Restart();
        var loaded = Start();
        foreach (var t in SaveMgr.RecordOrder)
        {
            Assert.IsType(t, Assert.Single(loaded[t].Loaded));
            AssertLoaded(loaded[t], t, 1);
        }
    }

    [Fact]
    public void A_save_read_over_frames_loads_each_record_once_in_order_and_saves_only_when_all_are_in()
    {
        var fakes = Start();
        Fill(fakes, 3);
        SaveMgr.IsGameReady = () => true;
        SaveMgr.Instance.AutoSave(false);
        _host.Step();
        Restart();

        var order = new List<Type>();
        var loaded = SaveMgr.RecordOrder.ToDictionary(t => t, t => new Fake { OnLoad = () => order.Add(t) });
        // The steps below need at least three records: of three, Init reads one and LoadSome(0) a
        // second, which leaves one unread so that the call can answer false.
        var firstHalf = SaveMgr.RecordOrder.Count / 2;
        // The extra argument is how many records Init reads itself; the rest wait for LoadSome.
        SaveMgr.Instance.Init(SaveMgr.RecordOrder.Select(t => ((ISaveable)loaded[t], t)), firstHalf);
        Assert.Equal(SaveMgr.RecordOrder.Take(firstHalf), order);
        // Half loaded, nothing may be written over the other half.
        SaveMgr.IsGameReady = () => true;
        SaveMgr.Instance.AutoSave(false);
        Assert.False(SaveMgr.Instance.SavePending);
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Message == "Save before loading!");

        // However short the share, each call reads one more.
        Assert.False(SaveMgr.Instance.LoadSome(0));
        Assert.Equal(firstHalf + 1, order.Count);
        Assert.True(SaveMgr.Instance.LoadSome(double.PositiveInfinity));
        // A further call after the last record still answers true and, as the order check below
        // shows, loads nothing again.
        Assert.True(SaveMgr.Instance.LoadSome(0));
        Assert.Equal(SaveMgr.RecordOrder, order);
        foreach (var t in SaveMgr.RecordOrder) AssertLoaded(loaded[t], t, 3);
        SaveMgr.Instance.AutoSave(false);
        Assert.True(SaveMgr.Instance.SavePending);
    }

    /// <summary>
    /// An empty, "0", null or failing answer from the platform falls back to 100, while an id such
    /// as 77001234 is stored as given.
    /// </summary>
    [Theory]
    [InlineData("", "100")]
    [InlineData("0", "100")]
    [InlineData(null, "100")]
    [InlineData("throw", "100")]
    [InlineData("77001234", "77001234")]
    public void First_start_stores_the_player_id_at_once_and_asks_the_platform_only_once(string? uid, string stored)
    {
        var asked = 0;
        SaveMgr.FetchUserId = () =>
        {
            asked++;
            return uid == "throw" ? throw new InvalidOperationException("no sdk") : uid;
        };

        var fakes = Start();
        // The store writes its file in the background, so the text on disk can be checked only
        // after this wait.
        KeyValueStore.WaitForWrites();
        Assert.Contains("\"Zorvat_GameData\":\"" + stored + "\"", File.ReadAllText(StorePath));
        Assert.All(fakes.Values, f => Assert.Equal(new object?[] { null }, f.Loaded));
        Assert.Equal(stored + SaveSettings.KeySuffix, SaveMgr.Instance.GetKey());

        Fill(fakes, 1);
        SaveMgr.Instance.ForceSave();
        Restart();
        AssertLoaded(Start()[typeof(Saveables.Game)], typeof(Saveables.Game), 1);
        // One call over two starts: the second finds the id in the store. The id is part of the
        // key, so a different answer on a later start would leave the saved records unreadable.
        Assert.Equal(1, asked);
    }

    /// <summary>
    /// Force does not get past the gate: with ready false, AutoSave(true) writes nothing either.
    /// The check after Restart looks at what was really stored, not just at how often the fakes
    /// were asked.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void AutoSave_writes_only_when_the_game_is_ready_forced_or_not(bool ready, bool force, bool writes)
    {
        var fakes = Start();
        Fill(fakes, 1);
        SaveMgr.IsGameReady = () => ready;

        SaveMgr.Instance.AutoSave(force);
        _host.Step();

        Assert.All(fakes.Values, f => Assert.Equal(writes ? 1 : 0, f.SaveCalls));
        Restart();
        Assert.Equal(writes, Start()[typeof(Saveables.Tutorial)].Loaded[0] != null);
    }

    /// <summary>
    /// A throwing hook counts as not ready, for a forced request too. The exception must also stay
    /// inside AutoSave, or the test would end at the first call.
    /// </summary>
    [Fact]
    public void A_gate_hook_that_throws_blocks_the_save()
    {
        var fakes = Start();
        SaveMgr.IsGameReady = () => throw new InvalidOperationException("not built yet");
        SaveMgr.Instance.AutoSave(true);
        SaveMgr.Instance.AutoSave(false);
        _host.Step();
        Assert.All(fakes.Values, f => Assert.Equal(0, f.SaveCalls));
    }

    /// <summary>
    /// Start is not called, so Init has not run. The gate is open, which leaves the missing load as
    /// the one thing that stops both calls, and each logs its own error. Init is also what stores
    /// the player id, hence no such key here.
    /// </summary>
    [Fact]
    public void Saving_before_loading_logs_and_writes_nothing()
    {
        SaveMgr.IsGameReady = () => true;
        SaveMgr.Instance.AutoSave(true);
        SaveMgr.Instance.ForceSave();

        Assert.Equal(2, _log.Count(l => l.Level == LogLevel.Error && l.Message == "Save before loading!"));
        Assert.False(KeyValueStore.HasKey(SaveSettings.PlayerIdKey));
    }

    [Fact]
    public void A_record_not_given_or_failing_to_save_keeps_its_stored_value_while_the_others_are_written()
    {
        var fakes = Start();
        Fill(fakes, 1);
        SaveMgr.Instance.ForceSave();
        // Seed 2 replaces seed 1 in the fakes, and three of them are then spoiled in different
        // ways: no record, a throw, a wrong type. Seed 1 coming back for those three and seed 2
        // for Tutorial shows that one failure neither erases its entry nor stops the others.
        Fill(fakes, 2);
        fakes[typeof(Saveables.Warehouse)].ToSave = null;
        fakes[typeof(Saveables.Game)].ThrowOnSave = true;
        fakes[typeof(Saveables.Walls)].ToSave = new Saveables.Tiles(); // not the registered record type
        SaveMgr.Instance.ForceSave();

        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Message == "save broke");
        Restart();
        var loaded = Start();
        AssertLoaded(loaded[typeof(Saveables.Warehouse)], typeof(Saveables.Warehouse), 1);
        AssertLoaded(loaded[typeof(Saveables.Game)], typeof(Saveables.Game), 1);
        AssertLoaded(loaded[typeof(Saveables.Walls)], typeof(Saveables.Walls), 1);
        AssertLoaded(loaded[typeof(Saveables.Tutorial)], typeof(Saveables.Tutorial), 2);
    }

    [Fact]
    public void A_damaged_entry_is_taken_from_the_backup_before_its_manager_starts_fresh()
    {
        // The file now holds seed 2 and the backup seed 1, so the seed that is loaded tells its
        // source: Warehouse comes back as 1 from the backup, Tutorial as 2 from the file.
        SaveTwoLaunches();
        var key = SaveMgr.Instance.GetKey();
        KeyValueStore.SetString(SaveCipher.Encrypt(nameof(Saveables.Warehouse), key), "not an enciphered record");

        Restart();
        var loaded = Start();

        AssertLoaded(loaded[typeof(Saveables.Warehouse)], typeof(Saveables.Warehouse), 1);
        AssertLoaded(loaded[typeof(Saveables.Tutorial)], typeof(Saveables.Tutorial), 2);
        Assert.Contains(_log, l => l.Level == LogLevel.Warning && l.Message.Contains("Warehouse restored from the backup"));
    }

    [Fact]
    public void A_held_backup_is_released_once_every_entry_reads_and_kept_while_one_needed_it()
    {
        SaveTwoLaunches();
        KeyValueStore.Close();

        // With holdBackup the old backup stays until loading has shown that the entries can be
        // read. This Start reads them all, so the seed 1 backup is let go and the seed 2 file can
        // take its place.
        KeyValueStore.Open(StorePath, holdBackup: true);
        Start();
        Assert.False(KeyValueStore.BackupHeld);

        var entry = SaveCipher.Encrypt(nameof(Saveables.Warehouse), SaveMgr.Instance.GetKey());
        KeyValueStore.SetString(entry, "not an enciphered record");
        KeyValueStore.Close();
        KeyValueStore.Open(StorePath, holdBackup: true);
        var loaded = Start();
        // The released backup was the file as the sound launch found it.
        AssertLoaded(loaded[typeof(Saveables.Warehouse)], typeof(Saveables.Warehouse), 2);
        // Still held, because this launch had to take Warehouse from it; letting it go here would
        // give up the copy that was just needed.
        Assert.True(KeyValueStore.BackupHeld);
        // The repair is in the file at once.
        KeyValueStore.WaitForWrites();
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(StorePath));
        Assert.Equal(KeyValueStore.GetString(entry), file.RootElement.GetProperty("strings").GetProperty(entry).GetString());
        Assert.NotEqual("not an enciphered record", KeyValueStore.GetString(entry));
    }

    [Fact]
    public void A_store_that_cannot_write_tells_the_player_once()
    {
        var told = new List<string>();
        // A path below an ordinary file cannot exist, so the store opened on it has nowhere to
        // write.
        var blocked = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocked, "");
        KeyValueStore.Close();
        KeyValueStore.Open(Path.Combine(blocked, "settings.json"));
        var fakes = Start();
        SaveMgr.Instance.ProgressNotSaved += told.Add;
        Fill(fakes, 1);

        // Each round waits for the failed write and then steps the host, giving SaveMgr a chance
        // to report it. With a single round, a message repeated at each save would go unseen.
        for (var i = 0; i < 3; i++)
        {
            SaveMgr.Instance.ForceSave();
            KeyValueStore.WaitForWrites();
            _host.Step(0.1f);
        }

        Assert.Equal(new[] { SaveMgr.CannotWriteMessage }, told);
    }

    /// <summary>
    /// The missing entry reaches its manager as null, as on a first start, and loading goes on with
    /// the other records.
    /// </summary>
    [Fact]
    public void A_deleted_entry_starts_only_its_manager_fresh()
    {
        var fakes = Start();
        Fill(fakes, 1);
        SaveMgr.Instance.ForceSave();
        KeyValueStore.DeleteKey(SaveMgr.Instance.Encrypt("Farmlands"));
        Restart();

        var loaded = Start();
        Assert.Equal(new object?[] { null }, loaded[typeof(Saveables.Farmlands)].Loaded);
        foreach (var t in SaveMgr.RecordOrder.Where(t => t != typeof(Saveables.Farmlands))) AssertLoaded(loaded[t], t, 1);
    }

    [Theory]
    [InlineData("not base64")]
    [InlineData("not whole blocks")]
    [InlineData("bad padding")]
    [InlineData("not json")]
    [InlineData("json of the wrong shape")]
    public void A_damaged_entry_is_copied_aside_and_only_its_manager_starts_fresh(string damage)
    {
        var fakes = Start();
        Fill(fakes, 1);
        SaveMgr.Instance.ForceSave();
        var mgr = SaveMgr.Instance;
        // Each case fails one stage later: base64 decoding, block length, padding, JSON parsing,
        // and last the mapping of JSON to fields. The last two are properly enciphered, so they
        // decipher without error and only the reading of the record can reject them.
        var damaged = damage switch
        {
            "not base64" => "@@ not base64 @@",
            "not whole blocks" => "QUJDREU=",
            "bad padding" => "AAAAAAAAAAAAAAAAAAAAAA==",
            "not json" => mgr.Encrypt("{\"level\":"),
            _ => mgr.Encrypt("{\"level\":[1,2],\"posX\":\"left\"}"),
        };
        KeyValueStore.SetString(mgr.Encrypt("Warehouse"), damaged);
        Restart();

        var loaded = Start();
        Assert.Equal(new object?[] { null }, loaded[typeof(Saveables.Warehouse)].Loaded);
        foreach (var t in SaveMgr.RecordOrder.Where(t => t != typeof(Saveables.Warehouse))) AssertLoaded(loaded[t], t, 1);
        Assert.Contains(_log, l => l.Level == LogLevel.Error);
        // The copy is stored under the plain prefix and type name, not under an enciphered name
        // like the entry itself.
        var copyKey = SaveSettings.DamagedCopyPrefix + "Warehouse";
        Assert.Equal(damaged, KeyValueStore.GetString(copyKey));

        // The fresh state is saved over the entry; the copy survives that save and a restart.
        Fill(loaded, 2);
        SaveMgr.Instance.ForceSave();
        Restart();
        AssertLoaded(Start()[typeof(Saveables.Warehouse)], typeof(Saveables.Warehouse), 2);
        Assert.Equal(damaged, KeyValueStore.GetString(copyKey));
    }

    /// <summary>The entry as the settings file on disk holds it now: what a launch killed here leaves.</summary>
    private string? OnDisk(string entry)
    {
        // Pending writes are waited for and the file is then parsed apart from the store, so a
        // value held only in memory does not pass. An entry missing from the file gives null.
        KeyValueStore.WaitForWrites();
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(StorePath));
        return file.RootElement.GetProperty("strings").TryGetProperty(entry, out var v) ? v.GetString() : null;
    }

    /// <summary>
    /// In the first case the text cannot be deciphered; in the second it is sound, but the manager
    /// throws on it. With the backup deleted, both must end in the same way.
    /// </summary>
    [Theory]
    [InlineData("unreadable")]
    [InlineData("its manager fails on it")]
    public void A_damaged_entry_with_no_copy_in_the_backup_is_written_over_with_the_fresh_record_at_once(string damage)
    {
        var fakes = Start();
        Fill(fakes, 1);
        SaveMgr.Instance.ForceSave();
        var entry = SaveMgr.Instance.Encrypt("Warehouse");
        if (damage == "unreadable") KeyValueStore.SetString(entry, "not an enciphered record");
        // Read after the optional damage, so it is the unreadable text in one case and the sound
        // enciphered record in the other. Either must turn up unchanged as the copy.
        var stored = KeyValueStore.GetString(entry);
        KeyValueStore.Close();
        File.Delete(KeyValueStore.BackupPathOf(StorePath));
        Restart();

        var fresh = SampleRecords.Make(typeof(Saveables.Warehouse), 3);
        // No save is called after this, so Init alone must write the fresh record. ToSave is
        // therefore set beforehand: with null there, the fake would have nothing to give.
        Start(f =>
        {
            f[typeof(Saveables.Warehouse)].ThrowOnRecord = damage != "unreadable";
            f[typeof(Saveables.Warehouse)].ToSave = fresh;
        });

        // Killed before its first save, the launch leaves the fresh record, and the damaged text only as the copy.
        var kept = OnDisk(entry);
        Assert.NotNull(kept);
        Assert.Equal(Json(fresh, typeof(Saveables.Warehouse)), SaveMgr.Instance.Decrypt(kept!));
        Assert.Equal(stored, OnDisk(SaveSettings.DamagedCopyPrefix + "Warehouse"));
    }

    [Fact]
    public void A_manager_that_fails_on_its_record_starts_fresh_and_the_rest_still_load()
    {
        var fakes = Start();
        Fill(fakes, 1);
        SaveMgr.Instance.ForceSave();
        var stored = KeyValueStore.GetString(SaveMgr.Instance.Encrypt("Store"));
        Restart();

        var loaded = Start(f => f[typeof(Saveables.Store)].ThrowOnRecord = true);
        var store = loaded[typeof(Saveables.Store)];
        // The first Load got the record and threw, the second got null. The text could be read,
        // yet it is copied aside all the same, since a later save of the fresh state would replace
        // the entry.
        Assert.Equal(2, store.Loaded.Count);
        Assert.Null(store.Loaded[1]);
        Assert.Equal(stored, KeyValueStore.GetString(SaveSettings.DamagedCopyPrefix + "Store"));
        AssertLoaded(loaded[typeof(Saveables.TaskItems)], typeof(Saveables.TaskItems), 1);
        Assert.True(SaveMgr.Instance.inited);
    }

    [Fact]
    public void A_save_asked_for_inside_a_save_does_not_run_again()
    {
        var fakes = Start();
        Fill(fakes, 1);
        // Without a guard the inner ForceSave would ask this same manager again and recurse
        // without end. One call for each fake shows that the inner request is dropped and the
        // outer save still reaches the rest.
        fakes[typeof(Saveables.Game)].DuringSave = () => SaveMgr.Instance.ForceSave();
        SaveMgr.Instance.ForceSave();
        Assert.All(fakes.Values, f => Assert.Equal(1, f.SaveCalls));
    }

    /// <summary>
    /// What happens to the Warehouse record or its stored entry between two saves. The other
    /// records stay as they were, so they show that unchanged ones are left alone.
    /// </summary>
    public enum Change { Nothing, NewRecord, ChangedInPlace, EntryDeleted, EntryOverwritten }

    [Theory]
    [InlineData(Change.Nothing, false)]
    [InlineData(Change.NewRecord, true)]
    [InlineData(Change.ChangedInPlace, true)]
    [InlineData(Change.EntryDeleted, true)]
    [InlineData(Change.EntryOverwritten, true)]
    public void A_save_enciphers_only_the_records_whose_text_differs_from_the_stored_one(Change change, bool written)
    {
        SaveMgr.IsGameReady = () => true;
        var fakes = Start();
        Fill(fakes, 1);
        SaveMgr.Instance.ForceSave();
        Assert.Equal(SaveMgr.RecordOrder, SaveMgr.Instance.LastWritten);
        var key = SaveMgr.Instance.GetKey();
        var entry = SaveCipher.Encrypt(nameof(Saveables.Warehouse), key);
        var warehouse = fakes[typeof(Saveables.Warehouse)];
        switch (change)
        {
            case Change.NewRecord:
                warehouse.ToSave = SampleRecords.Make(typeof(Saveables.Warehouse), 2);
                break;
            case Change.ChangedInPlace:
                // The manager changed its state and told nobody: the text still differs.
                ((Saveables.Warehouse)warehouse.ToSave!).level += 1;
                break;
            // In this case and the next the manager's record is unchanged and only the store
            // differs. The save must therefore look at the stored entry, and not just compare with
            // the text it last wrote.
            case Change.EntryDeleted:
                KeyValueStore.DeleteKey(entry);
                break;
            case Change.EntryOverwritten:
                KeyValueStore.SetString(entry, SaveCipher.Encrypt("{\"level\":1}", key));
                break;
        }

        SaveMgr.Instance.AutoSave(true);
        _host.Step();

        Assert.Equal(written ? new[] { typeof(Saveables.Warehouse) } : Array.Empty<Type>(), SaveMgr.Instance.LastWritten);
        // Two calls each, even where nothing was written: the managers are asked for their records
        // at both saves, and what is spared is the enciphering of text that has not changed.
        Assert.All(fakes.Values, f => Assert.Equal(2, f.SaveCalls));
        var expected = (Saveables.Warehouse)warehouse.ToSave!;
        Restart();
        var loaded = Start();
        Assert.Equal(Json(expected, typeof(Saveables.Warehouse)), Json(Assert.Single(loaded[typeof(Saveables.Warehouse)].Loaded), typeof(Saveables.Warehouse)));
        foreach (var t in SaveMgr.RecordOrder.Where(t => t != typeof(Saveables.Warehouse))) AssertLoaded(loaded[t], t, 1);
    }

    [Fact]
    public void Records_loaded_at_start_are_not_enciphered_again_until_they_change()
    {
        var fakes = Start();
        Fill(fakes, 1);
        SaveMgr.Instance.ForceSave();
        Restart();
        var loaded = Start();
        // Handing back the loaded objects gives the same JSON as the store holds, so the next save
        // has nothing to write, although this launch has not saved before.
        foreach (var (t, f) in loaded) f.ToSave = f.Loaded[0];

        SaveMgr.Instance.ForceSave();
        Assert.Empty(SaveMgr.Instance.LastWritten);

        loaded[typeof(Saveables.Tutorial)].ToSave = SampleRecords.Make(typeof(Saveables.Tutorial), 3);
        SaveMgr.Instance.ForceSave();
        Assert.Equal(new[] { typeof(Saveables.Tutorial) }, SaveMgr.Instance.LastWritten);
    }

    [Fact]
    public void A_changed_player_id_writes_every_record_under_the_new_key()
    {
        var fakes = Start();
        Fill(fakes, 1);
        SaveMgr.Instance.ForceSave();
        // The key is the player id followed by KeySuffix, and it enciphers the entry names as well
        // as the texts. Under the new id the old entries are no longer found, so unchanged records
        // must be written again too.
        KeyValueStore.SetString(SaveSettings.PlayerIdKey, "424242");
        SaveMgr.Instance.ForceSave();
        Assert.Equal(SaveMgr.RecordOrder, SaveMgr.Instance.LastWritten);
        Restart();
        foreach (var (t, f) in Start()) AssertLoaded(f, t, 1);
    }

    [Fact]
    public void Every_save_asked_for_in_one_frame_is_written_once_when_the_frame_ends()
    {
        var fakes = Start();
        Fill(fakes, 1);
        SaveMgr.IsGameReady = () => true;
        var tutorial = fakes[typeof(Saveables.Tutorial)];

        // Forced and unforced requests alternate, beginning with a forced one at 0; all five merge
        // into one pending save, and no manager is asked before the step.
        for (var i = 0; i < 5; i++) SaveMgr.Instance.AutoSave(i % 2 == 0);
        Assert.True(SaveMgr.Instance.SavePending);
        Assert.Equal(0, tutorial.SaveCalls);
        Assert.False(KeyValueStore.HasKey(SaveCipher.Encrypt(nameof(Saveables.Tutorial), SaveMgr.Instance.GetKey())));

        _host.Step();
        Assert.Equal(1, tutorial.SaveCalls);
        Assert.False(SaveMgr.Instance.SavePending);
        _host.Step();
        Assert.Equal(1, tutorial.SaveCalls);

        // A request and a save now in one frame: the frame's end has nothing left to write.
        SaveMgr.Instance.AutoSave(false);
        SaveMgr.Instance.ForceSave();
        _host.Step();
        // ForceSave wrote at once and used up the request, so the count goes from 1 to 2 and not
        // to 3.
        Assert.Equal(2, tutorial.SaveCalls);
    }

    /// <summary>
    /// The texts can be compared exactly because the cipher gives the same result for the same text
    /// and key; finding an entry by its enciphered name depends on that as well. The expected text
    /// is built here from SaveJson, SaveCipher and the type name, so another key or extra wrapping
    /// in SaveMgr would show.
    /// </summary>
    [Fact]
    public void The_stored_text_is_the_enciphered_json_of_each_record_as_older_builds_read_and_write_it()
    {
        var fakes = Start();
        Fill(fakes, 1);
        SaveMgr.Instance.ForceSave();
        var key = SaveMgr.Instance.GetKey();
        foreach (var t in SaveMgr.RecordOrder)
        {
            var json = SaveJson.Write(fakes[t].ToSave!, t);
            var stored = KeyValueStore.GetString(SaveCipher.Encrypt(t.Name, key));
            Assert.Equal(SaveCipher.Encrypt(json, key), stored);
            Assert.Equal(json, SaveCipher.Decrypt(stored, key));
        }
    }
}
