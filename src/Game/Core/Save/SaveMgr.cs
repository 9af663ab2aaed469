using Zorvat.Engine;

namespace Zorvat.Core;

/// <summary>
/// Keeps the player's progress in the settings store: one enciphered entry per saved manager, named after
/// its record type. <see cref="Init"/> loads every record at once; afterwards <see cref="AutoSave"/> rewrites
/// all of them whenever its gate lets it through.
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
    private static readonly Func<bool> NoTutorial = static () => false;
    private static readonly Func<string?> NoUserId = static () => "";

    /// <summary>Whether the game manager has finished start-up (offline income computed). Filled by the game manager.</summary>
    public static Func<bool> IsGameReady { get; set; } = NotReady;

    /// <summary>Whether a tutorial step is running. Filled by the tutorial manager.</summary>
    public static Func<bool> IsTutorialWorking { get; set; } = NoTutorial;

    /// <summary>The platform's user id, asked once per installation. Filled by the platform layer.</summary>
    public static Func<string?> FetchUserId { get; set; } = NoUserId;

    /// <summary>Puts the three hooks back to their defaults (not ready, no tutorial, no user id).</summary>
    public static void ResetHooks()
    {
        IsGameReady = NotReady;
        IsTutorialWorking = NoTutorial;
        FetchUserId = NoUserId;
    }

    /// <summary>The registry: every saved manager with its record type, in load and save order.</summary>
    public List<(ISaveable Saveable, Type RecordType)> saveables = new();

    /// <summary>Set once every record has been loaded.</summary>
    public bool inited;

    private bool _saving;
    private string? _namesKey;
    private readonly Dictionary<Type, string> _entryNames = new();

    /// <summary>Keeps the registry and loads every record. Called once, by the game manager.</summary>
    public void Init(IEnumerable<(ISaveable Saveable, Type RecordType)> ss)
    {
        saveables = new List<(ISaveable Saveable, Type RecordType)>(ss);
        Load();
    }

    /// <summary>Saves when the game is ready and either no tutorial step is working or <paramref name="force"/> is set.</summary>
    public void AutoSave(bool force)
    {
        // A hook that throws counts as "not ready" and "tutorial working": no save rather than a half-started one.
        if (!Ask(IsGameReady, "the game is ready", false)) return;
        if (!force && Ask(IsTutorialWorking, "a tutorial step is working", true)) return;
        Save();
    }

    /// <summary>Saves with no gate.</summary>
    public void ForceSave() => Save();

    /// <summary>
    /// Raised on the frame thread, once per launch, when progress cannot be kept: the store cannot write its
    /// file, or content failed to load and saving would shrink the records. The text is a language-table key.
    /// </summary>
    public event Action<string>? ProgressNotSaved;

    /// <summary>The player is told this when the settings file cannot be written.</summary>
    public const string CannotWriteMessage = "进度无法保存：请检查磁盘空间和数据文件夹的权限。";

    /// <summary>The player is told this when broken content stops saving, so a good save is never written over.</summary>
    public const string ContentBrokenMessage = "游戏内容未能完整载入，本次进度不会保存，以免覆盖原有存档。";

    private bool _told;

    // The store's writer thread keeps the failing state; the frame thread reads it and tells the player.
    protected override void Update()
    {
        if (_told) return;
        if (KeyValueStore.WriteFailing || KeyValueStore.WriteBlocked != null) Tell(CannotWriteMessage);
    }

    private void Tell(string message)
    {
        if (_told) return;
        _told = true;
        var handlers = ProgressNotSaved;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(message); }
            catch (Exception e) { Log.Exception(e, "Telling the player that progress is not saved"); }
        }
    }

    /// <summary>The loading step of <see cref="Init"/>.</summary>
    public void Load()
    {
        foreach (var (saveable, type) in saveables)
        {
            object? record = null;
            var stored = "";
            string? entry = null;
            try
            {
                var key = GetKey();
                entry = EntryName(type, key);
                stored = KeyValueStore.GetString(entry, "");
                record = Decode(stored, type, key);
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
                KeepDamagedCopy(type, stored);
                record = FromBackup(entry, type);
            }

            try
            {
                saveable.Load(record);
            }
            catch (Exception e)
            {
                // The record was readable but its manager choked on it: keep the text, give the backup's
                // record a chance, and otherwise let the manager start fresh.
                Log.Exception(e, "Loading " + type.Name);
                if (record != null)
                {
                    KeepDamagedCopy(type, stored);
                    var older = FromBackup(entry, type);
                    try { saveable.Load(older); }
                    catch (Exception again)
                    {
                        Log.Exception(again, "Loading " + type.Name + " from the backup");
                        try { saveable.Load(null); }
                        catch (Exception fresh) { Log.Exception(fresh, "Starting " + type.Name + " fresh"); }
                    }
                }
            }
        }
        inited = true;
    }

    private static object? Decode(string stored, Type type, string key)
    {
        if (stored.Length == 0) return null;
        var json = SaveCipher.Decrypt(stored, key);
        return json.Length > 0 ? SaveJson.Read(json, type) : null;
    }

    /// <summary>The same entry as the backup file held it, or null (logged) when that is missing or damaged too.</summary>
    private object? FromBackup(string? entry, Type type)
    {
        if (entry == null || !KeyValueStore.TryGetBackupString(entry, out var older) || older.Length == 0) return null;
        try
        {
            var record = Decode(older, type, GetKey());
            if (record != null) Log.Warning(type.Name + " restored from the backup's copy of its entry.");
            return record;
        }
        catch (Exception e)
        {
            Log.Error(type.Name + " in the backup is unreadable too: " + e.Message);
            return null;
        }
    }

    private void Save()
    {
        if (!inited)
        {
            Log.Error("Save before loading!");
            return;
        }
        // Records restored against broken content lack what the content could not match: writing them
        // would lose those buildings and goods for good.
        if (ConfigMgr.HasInstance() && ConfigMgr.Instance.failedTables.Count > 0)
        {
            if (!_told) Log.Error("Progress is not saved this launch: content failed to load (" + string.Join(", ", ConfigMgr.Instance.failedTables) + ").");
            Tell(ContentBrokenMessage);
            return;
        }
        // A manager's Save that ends in another save would rewrite half-built records; one pass is enough.
        if (_saving) return;
        _saving = true;
        try
        {
            foreach (var (saveable, type) in saveables)
            {
                try
                {
                    var record = saveable.Save();
                    if (record == null) continue;
                    var key = GetKey();
                    var value = SaveCipher.Encrypt(SaveJson.Write(record, type), key);
                    KeyValueStore.SetString(EntryName(type, key), value);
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
        return KeyValueStore.GetString(SaveSettings.PlayerIdKey, SaveSettings.FallbackPlayerId) + SaveSettings.KeySuffix;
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
