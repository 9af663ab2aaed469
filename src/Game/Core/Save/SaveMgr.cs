using Zorvat.Engine;

namespace Zorvat.Core;

/// <summary>
/// Keeps the player's progress in the settings store: one enciphered entry per saved manager, named after
/// its record type. <see cref="Init"/> loads every record at once; afterwards <see cref="AutoSave"/> asks for a
/// save whenever its gate lets it through, and every save asked for in a frame is written once, when the frame
/// ends. A write serialises each record and enciphers only those whose JSON differs from what it last wrote.
/// </summary>
public sealed class SaveMgr : Singleton<SaveMgr>
{
    /// <summary>The record types of the saved managers in the order they load and save.</summary>
    public static readonly IReadOnlyList<Type> RecordOrder = new[]
    {
        typeof(Saveables.LogBuffers), typeof(Saveables.Game), typeof(Saveables.Warehouse),
        typeof(Saveables.CheckOutInfos), typeof(Saveables.TruckOrders), typeof(Saveables.Railway),
        typeof(Saveables.Tutorial), typeof(Saveables.Store), typeof(Saveables.LockedBlocks),
        typeof(Saveables.Farmlands), typeof(Saveables.Workshops), typeof(Saveables.Streetscapes),
        typeof(Saveables.Shelfs), typeof(Saveables.Decorations), typeof(Saveables.Tiles),
        typeof(Saveables.Walls), typeof(Saveables.TaskItems), typeof(Saveables.GiftBoxs),
    };

    private static readonly Func<bool> NotReady = static () => false;
    private static readonly Func<string?> NoUserId = static () => "";

    // The save store sits below the game flow and the platform, so it asks them through these hooks.
    /// <summary>Whether the game manager has finished start-up (offline income computed). Filled by the game manager.</summary>
    public static Func<bool> IsGameReady { get; set; } = NotReady;

    /// <summary>The platform's user id, asked once per installation. Filled by the platform layer.</summary>
    public static Func<string?> FetchUserId { get; set; } = NoUserId;

    /// <summary>Puts the two hooks back to their defaults (not ready, no user id).</summary>
    public static void ResetHooks()
    {
        IsGameReady = NotReady;
        FetchUserId = NoUserId;
    }

    /// <summary>The registry: every saved manager with its record type, in load and save order.</summary>
    public List<(ISaveable Saveable, Type RecordType)> saveables = new();

    /// <summary>Set once every record has been loaded.</summary>
    public bool inited;

    private bool _saving;
    private bool _requested;
    private EngineHost? _frameHost;
    private Action? _onFrameEnded;
    private string? _namesKey;
    private readonly Dictionary<Type, string> _entryNames = new();
    private string? _keyId, _key;

    // What each record's entry last held as written or read by us: its JSON, the stored text and the key.
    // A record whose JSON is the same and whose entry still holds that text is left alone.
    private sealed class Written
    {
        public byte[] Json = Array.Empty<byte>();
        public int Length;
        public string Stored = "";
        public string Key = "";
    }

    private readonly Dictionary<Type, Written> _written = new();
    private readonly List<Type> _lastWritten = new();

    /// <summary>The record types the last save enciphered and stored again; the others were left as they stood.</summary>
    public IReadOnlyList<Type> LastWritten => _lastWritten;
    private readonly MemoryStream _json = new(4096);

    /// <summary>Keeps the registry and loads every record.</summary>
    public void Init(IEnumerable<(ISaveable Saveable, Type RecordType)> ss) => Init(ss, int.MaxValue);

    /// <summary>
    /// Takes the saved managers and loads only the first <paramref name="loadNow"/> of their records;
    /// <see cref="LoadSome"/> loads the others, in order, and only then may the game be saved. The launch
    /// spreads the reading of the save over frames this way.
    /// </summary>
    public void Init(IEnumerable<(ISaveable Saveable, Type RecordType)> ss, int loadNow)
    {
        saveables = new List<(ISaveable Saveable, Type RecordType)>(ss);
        _afterLoad.Clear();
        _loaded = 0;
        _entryNeededBackup = false;
        // Broken content is told as the save is read, not at the first save it stops.
        ContentBroken();
        LoadUpTo(loadNow);
        inited = _loaded >= saveables.Count;
        if (inited) AllLoaded();
    }

    /// <summary>
    /// Loads the next of the records <see cref="Init(IEnumerable{ValueTuple{ISaveable, Type}}, int)"/> left, at
    /// least one, while the time spent stays under <paramref name="budgetMilliseconds"/>; true once all are in.
    /// </summary>
    public bool LoadSome(double budgetMilliseconds)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_loaded < saveables.Count)
        {
            LoadUpTo(_loaded + 1);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= budgetMilliseconds) break;
        }
        if (_loaded >= saveables.Count && !inited)
        {
            inited = true;
            AllLoaded();
        }
        return inited;
    }

    // Whether an entry of this launch's file was damaged; the backup then keeps the generation that may hold it.
    private bool _entryNeededBackup;

    private readonly List<Action> _afterLoad = new();

    /// <summary>Runs <paramref name="action"/> once every record is in: now when they already are.</summary>
    public void AfterLoad(Action action)
    {
        if (inited) Run(action);
        else _afterLoad.Add(action);
    }

    private static void Run(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, "SaveMgr.AfterLoad"); }
    }

    private void AllLoaded()
    {
        var after = _afterLoad.ToArray();
        _afterLoad.Clear();
        foreach (var a in after) Run(a);
        if (!_entryNeededBackup) KeyValueStore.ReleaseBackup();
        else if (KeyValueStore.BackupHeld) Log.Warning("The settings backup is kept as it was this launch: an entry of the settings file needed it.");
    }

    // How many of the records, in order, have been loaded.
    private int _loaded;

    /// <summary>
    /// Asks for a save when the game is ready. The gate is asked now; the save is written when the frame ends,
    /// once however often it was asked. A tutorial step does not hold saves back: what it gives or takes is kept
    /// as it happens. <paramref name="force"/> only marks the callers' saves of progress; every save passes the same gate.
    /// </summary>
    public void AutoSave(bool force)
    {
        // A hook that throws counts as "not ready": no save rather than a half-started one.
        if (!Ask(IsGameReady, "the game is ready", false)) return;
        if (!inited)
        {
            Log.Error("Save before loading!");
            return;
        }
        _requested = true;
        var host = EngineHost.Current;
        if (host == null)
        {
            // No frame will end to write it.
            WritePending();
            return;
        }
        if (_frameHost == host) return;
        _onFrameEnded ??= WritePending;
        if (_frameHost != null) _frameHost.FrameEnded -= _onFrameEnded;
        host.FrameEnded += _onFrameEnded;
        _frameHost = host;
    }

    /// <summary>Whether a save was asked for and is waiting for the end of the frame.</summary>
    public bool SavePending => _requested;

    /// <summary>Writes a save asked for earlier in this frame now; the end of the frame does it otherwise.</summary>
    public void WritePending()
    {
        if (!_requested) return;
        _requested = false;
        try { Save(); }
        catch (Exception e) { Log.Exception(e, "Saving"); }
    }

    /// <summary>Saves now, with no gate.</summary>
    public void ForceSave()
    {
        _requested = false;
        Save();
    }

    protected override void OnDestroy()
    {
        if (_frameHost != null && _onFrameEnded != null) _frameHost.FrameEnded -= _onFrameEnded;
        _frameHost = null;
    }

    /// <summary>
    /// Raised on the frame thread, once per launch and message, when progress cannot be kept whole: the store cannot
    /// write its file, content failed to load and saving would shrink the records, or stored buildings have no
    /// table row to be placed by. The text is a language-table key.
    /// </summary>
    public event Action<string>? ProgressNotSaved;

    /// <summary>The player is told this when the settings file cannot be written.</summary>
    public const string CannotWriteMessage = "进度无法保存：请检查磁盘空间和数据文件夹的权限。";

    /// <summary>The player is told this when broken content stops saving, so a good save is never written over.</summary>
    public const string ContentBrokenMessage = "游戏内容未能完整载入，本次进度不会保存，以免覆盖原有存档。";

    /// <summary>The player is told this when stored buildings name rows the tables lack: the save keeps them.</summary>
    public const string NotPlacedMessage = "部分建筑在游戏内容中找不到，暂时无法显示；存档会保留它们。";

    private readonly HashSet<string> _told = new(StringComparer.Ordinal);

    /// <summary>
    /// A stored record its manager could not place (its row or template is missing): the manager keeps the record
    /// and writes it back with every save, and the player is told once.
    /// </summary>
    public static void NotPlaced(string what)
    {
        Log.Warning(what + " could not be placed; its record is kept in the save until the content has its row again.");
        if (HasInstance()) Instance.Tell(NotPlacedMessage);
    }

    // The store's writer thread keeps the failing state; the frame thread reads it and tells the player.
    protected override void Update()
    {
        if (_told.Contains(CannotWriteMessage)) return;
        if (KeyValueStore.WriteFailing || KeyValueStore.WriteBlocked != null) Tell(CannotWriteMessage);
    }

    private void Tell(string message)
    {
        if (!_told.Add(message)) return;
        var handlers = ProgressNotSaved;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(message); }
            catch (Exception e) { Log.Exception(e, "Telling the player that progress is not saved"); }
        }
    }

    private void LoadUpTo(int end)
    {
        end = Math.Min(end, saveables.Count);
        for (; _loaded < end; _loaded++)
        {
            var (saveable, type) = saveables[_loaded];
            object? record = null;
            var stored = "";
            string? entry = null;
            (string Stored, string Json)? restored = null;
            try
            {
                var key = GetKey();
                entry = EntryName(type, key);
                stored = KeyValueStore.GetString(entry, "");
                record = Decode(stored, type, key, out var json);
                if (record != null) Remember(type, json, stored, key);
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
                _entryNeededBackup = true;
                KeepDamagedCopy(type, stored);
                record = FromBackup(entry, type, out restored);
            }

            try
            {
                saveable.Load(record);
                if (restored != null) Repair(entry!, type, restored.Value);
                else if (record == null && stored.Length > 0) WriteFresh(entry!, saveable, type);
            }
            catch (Exception e)
            {
                // The record was readable but its manager choked on it: keep the text, give the backup's
                // record a chance, and otherwise let the manager start fresh.
                Log.Exception(e, "Loading " + type.Name);
                _written.Remove(type);
                if (record != null)
                {
                    _entryNeededBackup = true;
                    KeepDamagedCopy(type, stored);
                    var older = FromBackup(entry, type, out restored);
                    try
                    {
                        saveable.Load(older);
                        if (restored != null) Repair(entry!, type, restored.Value);
                        else if (older == null) WriteFresh(entry!, saveable, type);
                    }
                    catch (Exception again)
                    {
                        Log.Exception(again, "Loading " + type.Name + " from the backup");
                        try
                        {
                            saveable.Load(null);
                            WriteFresh(entry!, saveable, type);
                        }
                        catch (Exception fresh) { Log.Exception(fresh, "Starting " + type.Name + " fresh"); }
                    }
                }
            }
        }
    }

    private static object? Decode(string stored, Type type, string key) => Decode(stored, type, key, out _);

    private static object? Decode(string stored, Type type, string key, out string json)
    {
        json = "";
        if (stored.Length == 0) return null;
        json = SaveCipher.Decrypt(stored, key);
        return json.Length > 0 ? SaveJson.Read(json, type) : null;
    }

    private void Remember(Type type, string json, string stored, string key)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        _written[type] = new Written { Json = bytes, Length = bytes.Length, Stored = stored, Key = key };
    }

    /// <summary>The same entry as the backup file held it, or null (logged) when that is missing or damaged too.</summary>
    private object? FromBackup(string? entry, Type type, out (string Stored, string Json)? restored)
    {
        restored = null;
        if (entry == null || !KeyValueStore.TryGetBackupString(entry, out var older) || older.Length == 0) return null;
        try
        {
            var record = Decode(older, type, GetKey(), out var json);
            if (record != null)
            {
                Log.Warning(type.Name + " restored from the backup's copy of its entry.");
                restored = (older, json);
            }
            return record;
        }
        catch (Exception e)
        {
            Log.Error(type.Name + " in the backup is unreadable too: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Writes an entry restored from the backup into the file at once: the launch may end before its first save.
    /// Its manager holds exactly that record, so a later save leaves the entry alone until the record changes.
    /// </summary>
    private void Repair(string entry, Type type, (string Stored, string Json) restored)
    {
        KeyValueStore.SetString(entry, restored.Stored);
        Remember(type, restored.Json, restored.Stored, GetKey());
        KeyValueStore.Save();
    }

    /// <summary>
    /// A damaged entry that the backup cannot give back: its manager started fresh, and that record is written at
    /// once, as a repaired one is, so a launch that ends before its first save leaves no damaged text to meet again.
    /// The damaged text stays under its copy's name. Held back, as every save is, while the content is broken.
    /// </summary>
    private void WriteFresh(string entry, ISaveable saveable, Type type)
    {
        if (ContentBroken()) return;
        var record = saveable.Save();
        var key = GetKey();
        if (record == null)
        {
            KeyValueStore.DeleteKey(entry);
            _written.Remove(type);
        }
        else
        {
            var json = SaveJson.Write(record, type);
            var stored = SaveCipher.Encrypt(json, key);
            KeyValueStore.SetString(entry, stored);
            Remember(type, json, stored, key);
        }
        KeyValueStore.Save();
    }

    private void Save()
    {
        if (!inited)
        {
            Log.Error("Save before loading!");
            return;
        }
        if (ContentBroken()) return;
        // A manager's Save that ends in another save would rewrite half-built records; one pass is enough.
        if (_saving) return;
        _saving = true;
        try
        {
            var key = GetKey();
            _lastWritten.Clear();
            foreach (var (saveable, type) in saveables)
            {
                try
                {
                    var record = saveable.Save();
                    if (record == null) continue;
                    SaveJson.WriteUtf8(record, type, _json);
                    var json = _json.GetBuffer().AsSpan(0, (int)_json.Length);
                    var entry = EntryName(type, key);
                    // The text is compared, not a change mark: a change nobody marked is still written.
                    _written.TryGetValue(type, out var last);
                    if (last != null && json.SequenceEqual(last.Json.AsSpan(0, last.Length))
                        && string.Equals(last.Key, key, StringComparison.Ordinal)
                        && string.Equals(KeyValueStore.GetString(entry, ""), last.Stored, StringComparison.Ordinal))
                        continue;
                    var value = SaveCipher.Encrypt(json, key);
                    KeyValueStore.SetString(entry, value);
                    _lastWritten.Add(type);
                    last ??= _written[type] = new Written();
                    if (last.Json.Length < json.Length) last.Json = new byte[Math.Max(json.Length, last.Json.Length * 2)];
                    json.CopyTo(last.Json);
                    last.Length = json.Length;
                    last.Stored = value;
                    last.Key = key;
                }
                catch (Exception e)
                {
                    Log.Error(e.Message);
                }
            }
            KeyValueStore.Save();
        }
        finally
        {
            _saving = false;
        }
    }

    /// <summary>
    /// Whether a config table failed to load; the player is told once. Records restored against broken content
    /// lack what the content could not match: writing them would lose those buildings and goods for good.
    /// </summary>
    private bool ContentBroken()
    {
        if (!ConfigMgr.HasInstance() || ConfigMgr.Instance.failedTables.Count == 0) return false;
        if (!_told.Contains(ContentBrokenMessage))
            Log.Error("Progress is not saved this launch: content failed to load (" + string.Join(", ", ConfigMgr.Instance.failedTables) + ").");
        Tell(ContentBrokenMessage);
        return true;
    }

    // ---- Used marks ----

    // Marks held back with the records while saving is, by key: a string or an int.
    private readonly Dictionary<string, object> _heldMarks = new(StringComparer.Ordinal);

    /// <summary>
    /// Sets a key-value entry that records a once-only grant as used (a day's free-bag claims, a redeemed gift code,
    /// a limited gift's state). The entry goes through the save gate with the grant's rewards: the caller's save of
    /// the records writes both out at once, and while saving is held back this launch (broken content) the mark is
    /// kept for this run only, as the rewards are. Read such entries with <see cref="GetMark(string, string)"/>.
    /// </summary>
    public static void SetMark(string key, string value) => Mark(key, value);

    /// <inheritdoc cref="SetMark(string, string)"/>
    public static void SetMark(string key, int value) => Mark(key, value);

    private static void Mark(string key, object value)
    {
        if (HasInstance() && Instance.ContentBroken())
        {
            Instance._heldMarks[key] = value;
            return;
        }
        if (value is int n) KeyValueStore.SetInt(key, n);
        else KeyValueStore.SetString(key, (string)value);
    }

    private static bool Held(string key, out object value)
    {
        value = "";
        return HasInstance() && Instance._heldMarks.TryGetValue(key, out value!);
    }

    /// <summary>A mark's text: the one held back this run, else the stored one.</summary>
    public static string GetMark(string key, string defaultValue) =>
        Held(key, out var v) ? v as string ?? defaultValue : KeyValueStore.GetString(key, defaultValue);

    /// <summary>A mark's number: the one held back this run, else the stored one.</summary>
    public static int GetMark(string key, int defaultValue) =>
        Held(key, out var v) ? v is int n ? n : defaultValue : KeyValueStore.GetInt(key, defaultValue);

    public static bool HasMark(string key) => Held(key, out _) || KeyValueStore.HasKey(key);

    /// <summary>Forgets a mark that has served (an old day's counts); removing it loses nobody anything.</summary>
    public static void DeleteMark(string key)
    {
        if (HasInstance()) Instance._heldMarks.Remove(key);
        KeyValueStore.DeleteKey(key);
    }

    /// <summary>The cipher key string: the stored player id (fetched from the platform on first use) and the fixed suffix.</summary>
    public string GetKey()
    {
        if (!KeyValueStore.HasKey(SaveSettings.PlayerIdKey))
        {
            string? uid;
            try { uid = FetchUserId(); }
            catch (Exception e)
            {
                Log.Exception(e, "Fetching the user id");
                uid = null;
            }
            if (string.IsNullOrEmpty(uid) || uid == "0") uid = SaveSettings.FallbackPlayerId;
            KeyValueStore.SetString(SaveSettings.PlayerIdKey, uid);
            KeyValueStore.Save();
        }
        var id = KeyValueStore.GetString(SaveSettings.PlayerIdKey, SaveSettings.FallbackPlayerId);
        if (!string.Equals(id, _keyId, StringComparison.Ordinal))
        {
            _keyId = id;
            _key = id + SaveSettings.KeySuffix;
        }
        return _key!;
    }

    public string Encrypt(string str) => SaveCipher.Encrypt(str, GetKey());

    public string Decrypt(string str) => SaveCipher.Decrypt(str, GetKey());

    /// <summary>The store entry name of a record type: its short name, enciphered. Fixed for one key string.</summary>
    private string EntryName(Type type, string key)
    {
        if (!string.Equals(_namesKey, key, StringComparison.Ordinal))
        {
            _entryNames.Clear();
            _namesKey = key;
        }
        if (!_entryNames.TryGetValue(type, out var name))
        {
            name = SaveCipher.Encrypt(type.Name, key);
            _entryNames[type] = name;
        }
        return name;
    }

    private static void KeepDamagedCopy(Type type, string stored)
    {
        if (stored.Length == 0) return;
        KeyValueStore.SetString(SaveSettings.DamagedCopyPrefix + type.Name, stored);
        Log.Warning(type.Name + " starts fresh; its unreadable stored text is kept under " + SaveSettings.DamagedCopyPrefix + type.Name);
    }

    private static bool Ask(Func<bool> hook, string what, bool onFailure)
    {
        try { return hook(); }
        catch (Exception e)
        {
            Log.Exception(e, "Asking whether " + what);
            return onFailure;
        }
    }
}
