using System.Text.Json;

namespace Zorvat.Engine;

/// <summary>
/// Installs a verified update into the bundle store all or nothing. Before anything is touched a journal
/// names every file the commit replaces or removes, and the old copies are moved into a rollback folder; the
/// new local manifest is written last and the journal deleted, which is the commit point. A failure rolls
/// back at once; a crash leaves the journal, and <see cref="Recover"/> rolls back at the next start. A rollback
/// that cannot finish sets the whole store aside, so the bundled content is played and the next start is clean.
/// </summary>
internal static class ContentCommit
{
    public const string JournalFileName = ".content-journal.json";
    public const string RollbackFolderName = ".content-rollback";

    private sealed class Journal
    {
        public List<string> Paths { get; set; } = new();
        /// <summary>Those of <see cref="Paths"/> that the store held before the commit.</summary>
        public List<string> Existed { get; set; } = new();
        public string? OldManifest { get; set; }
    }

    /// <summary>
    /// Moves each staged file to its place and deletes each removal, then writes the manifest.
    /// <paramref name="step"/> runs before every change (tests use it to fail a commit midway).
    /// </summary>
    public static void Run(string store, IReadOnlyList<(string Path, string Staged)> installs, IReadOnlyList<string> removals,
        string manifestJson, Func<string, string> storePath, Action<int>? step = null)
    {
        var manifestFile = Path.Combine(store, ContentUpdater.LocalManifestFileName);
        var rollback = Path.Combine(store, RollbackFolderName);
        if (Directory.Exists(rollback)) Directory.Delete(rollback, recursive: true);
        Directory.CreateDirectory(rollback);
        var journal = new Journal
        {
            Paths = installs.Select(i => i.Path).Concat(removals).Distinct(StringComparer.Ordinal).ToList(),
            OldManifest = File.Exists(manifestFile) ? File.ReadAllText(manifestFile) : null,
        };
        journal.Existed = journal.Paths.Where(p => File.Exists(storePath(p))).ToList();
        WriteDurably(Path.Combine(store, JournalFileName), JsonSerializer.Serialize(journal));

        try
        {
            var n = 0;
            foreach (var path in journal.Paths)
            {
                step?.Invoke(n++);
                var target = storePath(path);
                if (!File.Exists(target)) continue;
                var aside = Path.Combine(rollback, path);
                Directory.CreateDirectory(Path.GetDirectoryName(aside)!);
                File.Move(target, aside);
            }
            foreach (var (path, staged) in installs)
            {
                step?.Invoke(n++);
                var target = storePath(path);
                // A folder whose files this update removes (they are aside now) may stand where a new file goes.
                ClearWay(target);
                File.Move(staged, target, overwrite: true);
            }
            step?.Invoke(n);
            WriteDurably(manifestFile, manifestJson);
            File.Delete(Path.Combine(store, JournalFileName));
            DirectorySync.Flush(store);
        }
        catch (Exception e)
        {
            Log.Error("Content update could not be installed and is rolled back: " + e.Message);
            if (RollBack(store, journal, storePath)) throw;
            SetAside(store);
            throw new RollbackFailedException(e.Message);
        }
        TryDelete(rollback);
    }

    /// <summary>A commit failed and its rollback could not finish: the store was set aside (or could not be).</summary>
    public sealed class RollbackFailedException(string message) : IOException(message);

    /// <summary>
    /// Rolls back a commit that a crash or power cut interrupted; called before the store is read. False when the
    /// store can be used by nobody this start: neither rolled back nor set aside.
    /// </summary>
    public static bool Recover(string store)
    {
        var file = Path.Combine(store, JournalFileName);
        if (!File.Exists(file)) return true;
        Journal? journal = null;
        try { journal = JsonSerializer.Deserialize<Journal>(File.ReadAllText(file)); }
        catch (Exception e) { Log.Error("Content update journal unreadable: " + e.Message); }
        // Without the journal nobody knows which files the update put in: the old copies cannot be put back
        // safely, and an empty rollback would leave the update's files beside the old ones.
        if (journal?.Paths == null || journal.Existed == null)
        {
            Log.Error("The interrupted content update left no readable journal.");
            return SetAside(store);
        }
        Log.Warning("An interrupted content update is rolled back.");
        string StorePath(string relative)
        {
            if (!ContentManifest.IsSafePath(relative, out _)) throw new IOException($"'{relative}' leaves the store");
            return Path.Combine(store, relative);
        }
        return RollBack(store, journal, StorePath) || SetAside(store);
    }

    // A path held before and not moved aside was never touched: it stays. New files go first, in any order the
    // journal lists them: one may stand where a folder of old files goes back, or hold a folder an old file needs.
    private static bool RollBack(string store, Journal journal, Func<string, string> storePath)
    {
        var rollback = Path.Combine(store, RollbackFolderName);
        try
        {
            foreach (var path in journal.Paths)
            {
                var target = storePath(path);
                if (!journal.Existed.Contains(path) && File.Exists(target)) File.Delete(target);
            }
            foreach (var path in journal.Paths)
            {
                var aside = Path.Combine(rollback, path);
                if (!File.Exists(aside)) continue;
                var target = storePath(path);
                ClearWay(target);
                File.Move(aside, target, overwrite: true);
            }
            foreach (var path in journal.Paths)
                if (!journal.Existed.Contains(path)) RemoveEmptyFolders(store, Path.GetDirectoryName(storePath(path)));
            var manifestFile = Path.Combine(store, ContentUpdater.LocalManifestFileName);
            if (journal.OldManifest != null) WriteDurably(manifestFile, journal.OldManifest);
            else if (File.Exists(manifestFile)) File.Delete(manifestFile);
            File.Delete(Path.Combine(store, JournalFileName));
            DirectorySync.Flush(store);
            TryDelete(rollback);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Rolling back the content update failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Makes room for a file at <paramref name="target"/>: its folder is made, and a folder standing at the place
    /// itself goes if it holds no file (the update made it, or emptied it by moving its files aside).
    /// </summary>
    private static void ClearWay(string target)
    {
        if (Directory.Exists(target))
        {
            if (Directory.EnumerateFiles(target, "*", SearchOption.AllDirectories).Any())
                throw new IOException($"'{target}' is a folder that still holds files");
            Directory.Delete(target, recursive: true);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
    }

    /// <summary>Deletes <paramref name="dir"/> and the folders above it, inside the store, while they are empty.</summary>
    private static void RemoveEmptyFolders(string store, string? dir)
    {
        var root = Path.GetFullPath(store).TrimEnd(Path.DirectorySeparatorChar);
        while (dir != null && Path.GetFullPath(dir).Length > root.Length && Directory.Exists(dir) && !Directory.EnumerateFileSystemEntries(dir).Any())
        {
            Directory.Delete(dir);
            dir = Path.GetDirectoryName(dir);
        }
    }

    /// <summary>
    /// Moves a store that could not be rolled back out of the way, whole, under a dated name: the bundled content is
    /// played and the next update starts afresh. Said once; false when even the move fails.
    /// </summary>
    private static bool SetAside(string store)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = Path.GetFullPath(store).TrimEnd(Path.DirectorySeparatorChar) + ".unrecovered-" + stamp;
        try
        {
            Directory.Move(store, aside);
            Log.Error("The content update could not be rolled back; the downloaded content is kept as " + aside + " and the bundled content is played.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The content update could not be rolled back nor set aside (" + e.Message + "); the bundled content is played this start.");
            return false;
        }
    }

    private static void WriteDurably(string file, string text)
    {
        var temp = file + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(System.Text.Encoding.UTF8.GetBytes(text));
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, file, overwrite: true);
        DirectorySync.Flush(Path.GetDirectoryName(file));
    }

    private static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
