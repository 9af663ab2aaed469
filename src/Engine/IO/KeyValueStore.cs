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
    private static string? _path;

    // Background writer: only the newest snapshot waiting is written.
    private static readonly object WriteGate = new();
    private static Snapshot? _pending;
    private static bool _writerRunning;
    private static bool _lastWriteFailed;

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
    /// Binds the store to <paramref name="path"/> and reads it. A damaged or unreadable file is logged and
    /// moved aside, and the store falls back to the backup or starts empty.
    /// </summary>
    public static void Open(string path)
    {
        Close();
        var full = Path.GetFullPath(path);
        lock (Gate)
        {
            _path = full;
            Strings.Clear();
            Ints.Clear();
            if (TryRead(full, out var s, out var i, out var mainDamaged))
            {
                Fill(s, i);
                return;
            }
            var backup = BackupPathOf(full);
            if (TryRead(backup, out s, out i, out var backupDamaged))
            {
                Log.Warning("Settings restored from the backup " + backup);
                Fill(s, i);
                return;
            }
            if (mainDamaged || backupDamaged) Log.Warning("Settings start empty: no readable settings file at " + full);
        }
    }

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
            Strings.Clear();
            Ints.Clear();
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
            Strings.Remove(key);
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
            Strings.Remove(key);
            Ints.Remove(key);
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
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
            if (_path == null) return;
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
            lock (WriteGate)
            {
                snap = _pending;
                _pending = null;
                if (snap == null)
                {
                    _writerRunning = false;
                    Monitor.PulseAll(WriteGate);
                    return;
                }
            }
            try
            {
                WriteFile(snap.Path, Serialize(snap));
                if (_lastWriteFailed) Log.Info("Settings written again to " + snap.Path);
                _lastWriteFailed = false;
            }
            catch (Exception e)
            {
                // The entries stay in memory; the next flush tries again. Log a failing streak once.
                if (!_lastWriteFailed) Log.Error("Settings could not be written to " + snap.Path + ": " + e.Message);
                _lastWriteFailed = true;
            }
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
        // Replace swaps the new file in with one rename and keeps the old one as the backup.
        if (File.Exists(path)) File.Replace(temp, path, BackupPathOf(path), ignoreMetadataErrors: true);
        else File.Move(temp, path);
    }

    private static void Fill(Dictionary<string, string> s, Dictionary<string, int> i)
    {
        foreach (var (k, v) in s) Strings[k] = v;
        foreach (var (k, v) in i) Ints[k] = v;
    }

    /// <summary>Reads a store file. False when it is missing or damaged; a damaged one is moved aside.</summary>
    private static bool TryRead(string path, out Dictionary<string, string> strings, out Dictionary<string, int> ints, out bool damaged)
    {
        strings = new Dictionary<string, string>(StringComparer.Ordinal);
        ints = new Dictionary<string, int>(StringComparer.Ordinal);
        damaged = false;
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = File.ReadAllBytes(path);
            Parse(bytes, strings, ints);
            return true;
        }
        catch (Exception e)
        {
            damaged = true;
            strings.Clear();
            ints.Clear();
            Log.Error("Settings file " + path + " is damaged or unreadable: " + e.Message);
            KeepAside(path);
            return false;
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
