using System.Text.Json;

namespace Zorvat.Engine;

/// <summary>
/// Installs a verified update into the bundle store all or nothing. Before anything is touched a journal
/// names every file the commit replaces or removes, and the old copies are moved into a rollback folder; the
/// new local manifest is written last and the journal deleted, which is the commit point. A failure rolls
/// back at once; a crash leaves the journal, and <see cref="Recover"/> rolls back at the next start.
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
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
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
            RollBack(store, journal, storePath);
            throw;
        }
        TryDelete(rollback);
    }

    /// <summary>Rolls back a commit that a crash or power cut interrupted; called before the store is read.</summary>
    public static void Recover(string store)
    {
        var file = Path.Combine(store, JournalFileName);
        if (!File.Exists(file)) return;
        Journal? journal = null;
        try { journal = JsonSerializer.Deserialize<Journal>(File.ReadAllText(file)); }
        catch (Exception e) { Log.Error("Content update journal unreadable: " + e.Message); }
        Log.Warning("An interrupted content update is rolled back.");
        string StorePath(string relative)
        {
            if (!ContentManifest.IsSafePath(relative, out _)) throw new IOException($"'{relative}' leaves the store");
            return Path.Combine(store, relative);
        }
        RollBack(store, journal ?? new Journal(), StorePath);
    }

    // A path held before and not moved aside was never touched: it stays.
    private static void RollBack(string store, Journal journal, Func<string, string> storePath)
    {
        var rollback = Path.Combine(store, RollbackFolderName);
        try
        {
            foreach (var path in journal.Paths)
            {
                var target = storePath(path);
                var aside = Path.Combine(rollback, path);
                if (File.Exists(aside))
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.Move(aside, target, overwrite: true);
                }
                else if (!journal.Existed.Contains(path) && File.Exists(target))
                {
                    File.Delete(target); // new in this update: it was not there before
                }
            }
            var manifestFile = Path.Combine(store, ContentUpdater.LocalManifestFileName);
            if (journal.OldManifest != null) WriteDurably(manifestFile, journal.OldManifest);
            else if (File.Exists(manifestFile)) File.Delete(manifestFile);
            File.Delete(Path.Combine(store, JournalFileName));
            DirectorySync.Flush(store);
            TryDelete(rollback);
        }
        catch (Exception e)
        {
            // The journal stays, so the next start tries again.
            Log.Error("Rolling back the content update failed: " + e.Message);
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
