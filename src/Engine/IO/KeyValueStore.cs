using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zorvat.Engine;

/// <summary>
/// The persistent store of settings: string and integer entries kept in memory and written to one file by
/// <see cref="Save"/>. Until <see cref="Open(string)"/> is called the store lives in memory only.
/// A write goes to a temporary file that is then renamed over the old one, which is kept as the backup,
/// so a crash mid-write leaves either the old or the new file whole. The file writes themselves run on
/// a background writer so a save costs the frame thread only a snapshot; <see cref="WaitForWrites"/>,
/// <see cref="Close"/> and process exit wait for them.
/// </summary>
public static class KeyValueStore
{
    private const int FormatVersion = 1;
    private const string TempSuffix = ".tmp";
    private const string BackupSuffix = ".bak";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> BackupStrings = new(StringComparer.Ordinal);
    private static byte[]? _backupBytes;
    // The backup existed but could not be read: an entry that needs it cannot be restored.
    private static bool _backupUnreadable;
    // With the backup held, the file as this launch found it, written to the backup when released.
    private static byte[]? _heldLaunchBytes;
    private static bool _backupHeld;
    private static string? _path;
    private static string? _blockedReason;
    // Set by every change; a flush with nothing new writes nothing, so closing after a save costs no second write.
    private static bool _dirty;

    // Background writer: only the newest snapshot waiting is written.
    private static readonly object WriteGate = new();
    private static Snapshot? _pending;
    private static (string Path, byte[] Bytes)? _pendingBackup;
    private static bool _writerRunning;
    private static bool _lastWriteFailed;
    private const int WriteAttempts = 3;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    static KeyValueStore()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForWrites();
    }

    /// <summary>The file the store is bound to, or null while it lives in memory only.</summary>
    public static string? FilePath { get { lock (Gate) return _path; } }

    public static string BackupPathOf(string path) => path + BackupSuffix;

    /// <summary>Opens the store in the player's data folder.</summary>
    public static void Open() => Open(DataPaths.SettingsFile);

    /// <summary>
    /// Binds the store to <paramref name="path"/> and reads it. A damaged file is logged and moved aside, and
    /// the store falls back to the backup or starts empty. A file that exists but cannot be read (no
    /// permission, a locked or failing disk) is left where it is and never written over: the store then
    /// runs in memory and <see cref="WriteBlocked"/> says why.
    /// The backup is rotated here (unless held, see <see cref="Open(string, bool)"/>), once per launch, so it stays one
    /// real generation older than the main file. A backup that is needed (the file missing or damaged) but cannot be
    /// read blocks writing as an unreadable file does.
    /// </summary>
    public static void Open(string path) => Open(path, holdBackup: false);

    /// <summary>
    /// As <see cref="Open(string)"/>; with <paramref name="holdBackup"/> the backup is not rotated when the file is
    /// read but only when <see cref="ReleaseBackup"/> says its entries were all found sound. An entry found damaged
    /// after the open can then still be read from the backup at the next launch, however this one ends.
    /// </summary>
    public static void Open(string path, bool holdBackup)
    {
        Close();
        OpenFile(path, holdBackup);
    }

    /// <summary>
    /// Rotates a backup held by <see cref="Open(string, bool)"/>: it becomes the file as this launch found it, written
    /// by the background writer. Does nothing when the backup is not held; a launch that never releases it
    /// leaves the backup as it was.
    /// </summary>
    public static void ReleaseBackup()
    {
        (string, byte[]) job;
        lock (Gate)
        {
            if (!_backupHeld || _path == null || _heldLaunchBytes == null) return;
            _backupHeld = false;
            job = (BackupPathOf(_path), _heldLaunchBytes);
            _heldLaunchBytes = null;
        }
        lock (WriteGate)
        {
            _pendingBackup = job;
            if (_writerRunning) return;
            _writerRunning = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static _ => WriteLoop(), null);
    }

    /// <summary>Whether the backup is held back from its rotation this launch.</summary>
    public static bool BackupHeld { get { lock (Gate) return _backupHeld; } }

    private static void OpenFile(string path, bool holdBackup)
    {
        var full = Path.GetFullPath(path);
        lock (Gate)
        {
            _path = full;
            _dirty = false;
            _blockedReason = null;
            _backupUnreadable = false;
            _backupHeld = false;
            _heldLaunchBytes = null;
            Strings.Clear();
            Ints.Clear();
            BackupStrings.Clear();
            var backup = BackupPathOf(full);
            var main = TryRead(full, out var s, out var i, out var mainBytes);
            if (main == ReadResult.Unreadable)
            {
                _blockedReason = "the settings file " + full + " exists but cannot be read";
                Log.Error("Progress will not be saved: " + _blockedReason + ". It is left untouched.");
                return;
            }
            _backupBytes = null;
            if (main == ReadResult.Ok)
            {
                Fill(s, i);
                // The old generation is read only if an entry turns out damaged; it is kept as bytes until then.
                try { _backupBytes = File.Exists(backup) ? File.ReadAllBytes(backup) : null; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _backupBytes = null;
                    _backupUnreadable = true;
                    Log.Warning("The settings backup " + backup + " cannot be read: " + e.Message);
                }
                if (holdBackup)
                {
                    _heldLaunchBytes = mainBytes;
                    _backupHeld = true;
                }
                else
                {
                    RotateBackup(full, backup);
                }
                return;
            }
            var back = TryRead(backup, out var bs, out var bi, out _);
            if (back == ReadResult.Unreadable)
            {
                // The backup is all that is left: writing a new game would end with it rotated away.
                _blockedReason = "the settings file " + full + " is " + (main == ReadResult.Damaged ? "damaged" : "missing")
                    + " and its backup " + backup + " cannot be read";
                Log.Error("Progress will not be saved: " + _blockedReason + ". Both are left untouched.");
                return;
            }
            if (back == ReadResult.Ok) foreach (var (k, v) in bs) BackupStrings[k] = v;
            if (back == ReadResult.Ok)
            {
                Log.Warning("Settings restored from the backup " + backup);
                Fill(bs, bi);
                _dirty = true;
                return;
            }
            if (main == ReadResult.Damaged || back == ReadResult.Damaged)
                Log.Warning("Settings start empty: no readable settings file at " + full);
        }
    }

    /// <summary>
    /// The text the backup file held under <paramref name="key"/> when the store was opened: a second chance
    /// for one entry of the main file that turns out damaged.
    /// </summary>
    public static bool TryGetBackupString(string key, out string value)
    {
        lock (Gate)
        {
            if (_backupUnreadable && _blockedReason == null && _path != null)
            {
                // An entry needs the backup and it cannot be read: writing would put a fresh start over both.
                _blockedReason = "an entry of " + _path + " is damaged and the backup cannot be read";
                Log.Error("Progress will not be saved: " + _blockedReason + ". Both files are left untouched.");
            }
            if (_backupBytes != null)
            {
                try { Parse(_backupBytes, BackupStrings, new Dictionary<string, int>(StringComparer.Ordinal)); }
                catch (Exception e)
                {
                    BackupStrings.Clear();
                    Log.Error("The settings backup is damaged too: " + e.Message);
                }
                _backupBytes = null;
            }
            return BackupStrings.TryGetValue(key, out value!);
        }
    }

    /// <summary>Why the store refuses to write its file (an unreadable file it must not overwrite), or null.</summary>
    public static string? WriteBlocked { get { lock (Gate) return _blockedReason; } }

    /// <summary>True while the last attempt to write the file failed (a full disk, a read-only folder).</summary>
    public static bool WriteFailing => Volatile.Read(ref _lastWriteFailed);

    /// <summary>Writes what is pending, waits for it and goes back to an empty in-memory store.</summary>
    public static void Close()
    {
        bool opened;
        lock (Gate) opened = _path != null;
        if (opened) Save();
        WaitForWrites();
        lock (Gate)
        {
            _path = null;
            _blockedReason = null;
            Strings.Clear();
            Ints.Clear();
            BackupStrings.Clear();
            _backupBytes = null;
            _backupUnreadable = false;
            _backupHeld = false;
            _heldLaunchBytes = null;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return Strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (Gate)
        {
            Ints.Remove(key);
            if (!Strings.TryGetValue(key, out var old) || !string.Equals(old, value, StringComparison.Ordinal)) _dirty = true;
            Strings[key] = value;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return Ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Strings.Remove(key) || !Ints.TryGetValue(key, out var old) || old != value) _dirty = true;
            Ints[key] = value;
        }
    }

    public static bool HasKey(string key)
    {
        lock (Gate) return Strings.ContainsKey(key) || Ints.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            if (Strings.Remove(key) | Ints.Remove(key)) _dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            if (Strings.Count + Ints.Count > 0) _dirty = true;
            Strings.Clear();
            Ints.Clear();
        }
    }

    /// <summary>
    /// Flushes the store to its file. The frame thread only takes a snapshot; the file is written by the
    /// background writer. Does nothing while the store lives in memory only.
    /// </summary>
    public static void Save()
    {
        Snapshot snap;
        lock (Gate)
        {
            if (_path == null || _blockedReason != null || !_dirty) return;
            _dirty = false;
            snap = new Snapshot(_path, Strings.ToArray(), Ints.ToArray());
        }
        lock (WriteGate)
        {
            _pending = snap;
            if (_writerRunning) return;
            _writerRunning = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static _ => WriteLoop(), null);
    }

    /// <summary>Blocks until every flush asked for so far is on disk (or has failed and been logged).</summary>
    public static void WaitForWrites()
    {
        lock (WriteGate)
        {
            while (_writerRunning) Monitor.Wait(WriteGate);
        }
    }

    private sealed record Snapshot(string Path, KeyValuePair<string, string>[] Strings, KeyValuePair<string, int>[] Ints);

    private static void WriteLoop()
    {
        while (true)
        {
            Snapshot? snap;
            (string Path, byte[] Bytes)? backupJob;
            lock (WriteGate)
            {
                snap = _pending;
                _pending = null;
                backupJob = _pendingBackup;
                _pendingBackup = null;
                if (snap == null && backupJob == null)
                {
                    _writerRunning = false;
                    Monitor.PulseAll(WriteGate);
                    return;
                }
            }
            if (backupJob is { } job) WriteBackup(job.Path, job.Bytes);
            if (snap == null) continue;
            var bytes = Serialize(snap);
            Exception? failure = null;
            for (var attempt = 0; attempt < WriteAttempts; attempt++)
            {
                try
                {
                    WriteFile(snap.Path, bytes);
                    failure = null;
                    break;
                }
                catch (Exception e)
                {
                    failure = e;
                    // A newer snapshot replaces this one; otherwise wait a little and try again.
                    lock (WriteGate) if (_pending != null) break;
                    Thread.Sleep(100 * (attempt + 1));
                }
            }
            if (failure == null)
            {
                if (_lastWriteFailed) Log.Info("Settings written again to " + snap.Path);
                Volatile.Write(ref _lastWriteFailed, false);
                continue;
            }
            // What failed to reach the disk stays in memory for the next flush. Log a failing streak once.
            lock (Gate) if (string.Equals(_path, snap.Path, StringComparison.Ordinal)) _dirty = true;
            if (_lastWriteFailed) continue;
            Volatile.Write(ref _lastWriteFailed, true);
            Log.Error("Settings could not be written to " + snap.Path + ": " + failure.Message);
        }
    }

    private static byte[] Serialize(Snapshot snap)
    {
        var buffer = new MemoryStream(4096);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("strings");
            foreach (var (k, v) in snap.Strings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in snap.Ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteFile(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + TempSuffix;
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        // One rename swaps the new file in; the backup is left as it was at launch.
        File.Move(temp, path, overwrite: true);
        DirectorySync.Flush(dir);
    }

    /// <summary>Writes a released backup: the file as the launch found it, through a temporary file and a rename.</summary>
    private static void WriteBackup(string backup, byte[] bytes)
    {
        try
        {
            WriteFile(backup, bytes);
        }
        catch (Exception e)
        {
            Log.Warning("The settings backup could not be refreshed: " + e.Message);
        }
    }

    /// <summary>Copies the file as it was at launch to the backup, through a temporary file and a rename.</summary>
    private static void RotateBackup(string path, string backup)
    {
        try
        {
            var temp = backup + TempSuffix;
            File.Copy(path, temp, overwrite: true);
            using (var fs = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) fs.Flush(flushToDisk: true);
            File.Move(temp, backup, overwrite: true);
            DirectorySync.Flush(Path.GetDirectoryName(backup));
        }
        catch (Exception e)
        {
            Log.Warning("The settings backup could not be refreshed: " + e.Message);
        }
    }

    private static void Fill(Dictionary<string, string> s, Dictionary<string, int> i)
    {
        foreach (var (k, v) in s) Strings[k] = v;
        foreach (var (k, v) in i) Ints[k] = v;
    }

    private enum ReadResult { Missing, Ok, Damaged, Unreadable }

    /// <summary>Reads a store file. A damaged one is moved aside; an unreadable one is left alone.</summary>
    private static ReadResult TryRead(string path, out Dictionary<string, string> strings, out Dictionary<string, int> ints, out byte[]? bytes)
    {
        strings = new Dictionary<string, string>(StringComparer.Ordinal);
        ints = new Dictionary<string, int>(StringComparer.Ordinal);
        bytes = null;
        if (!File.Exists(path)) return ReadResult.Missing;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Settings file " + path + " cannot be read: " + e.Message);
            return ReadResult.Unreadable;
        }
        try
        {
            Parse(bytes, strings, ints);
            return ReadResult.Ok;
        }
        catch (Exception e)
        {
            strings.Clear();
            ints.Clear();
            bytes = null;
            Log.Error("Settings file " + path + " is damaged: " + e.Message);
            KeepAside(path);
            return ReadResult.Damaged;
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, string> strings, Dictionary<string, int> ints)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a settings object");
        if (!root.TryGetProperty("strings", out var s) || s.ValueKind != JsonValueKind.Object)
            throw new FormatException("no string entries");
        if (!root.TryGetProperty("ints", out var i) || i.ValueKind != JsonValueKind.Object)
            throw new FormatException("no integer entries");
        foreach (var p in s.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException("entry " + p.Name + " is not a text");
            strings[p.Name] = p.Value.GetString()!;
        }
        foreach (var p in i.EnumerateObject())
        {
            if (!p.Value.TryGetInt32(out var v)) throw new FormatException("entry " + p.Name + " is not an integer");
            ints[p.Name] = v;
        }
    }

    /// <summary>Moves a damaged file out of the way under a dated name so nothing overwrites it.</summary>
    private static void KeepAside(string path)
    {
        try
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var aside = path + ".damaged-" + stamp;
            for (var n = 1; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(path, aside);
            Log.Warning("Damaged settings file kept as " + aside);
        }
        catch (Exception e)
        {
            Log.Error("Damaged settings file could not be moved aside: " + e.Message);
        }
    }
}
