/*
 * Compares a local content store with a server's manifest and fetches what differs, in a
 * background task that the game thread watches by polling. StartUpdate hands a new Job copies of
 * the settings; Job.Start checks store and addresses, then RunAsync fetches the manifest, reads
 * the local record, makes a Plan, downloads into staging and passes the result to
 * ContentCommit.Run. Inside the job, failures end up in Fail, and Finished is set last. Poll,
 * reached from Update and from the status properties, sees that flag, copies the job's results
 * into the component once and writes the queued log lines.
 */
using System.Collections.Concurrent;

namespace Zorvat.Engine;

/// <summary>
/// Brings the local bundle store (the overlay folder of <see cref="Content"/>) up to the patch server's
/// manifest. <see cref="StartUpdate"/> works in the background; the game polls <see cref="IsDone"/>,
/// <see cref="IsFailed"/> and <see cref="Progress"/> once per frame. Server addresses are tried in order
/// for the manifest ("manifest.json" under the base address) and for each file. Every changed file is
/// downloaded to a staging folder and checked against the manifest's size and SHA-256; only when all of
/// them pass are they moved into place, each by a rename, so a failed or interrupted update leaves the
/// store as it was. Files the shipped bundle already holds unchanged are not downloaded.
/// </summary>
public sealed class ContentUpdater : Component
{
    public const string ManifestFileName = "manifest.json";

    /// <summary>The store's record of the files it holds.</summary>
    public const string LocalManifestFileName = ".content-manifest.json";

    /// <summary>
    /// Stays set after the job ends, so Progress can still show how far a failed update came; the
    /// next StartUpdate replaces it.
    /// </summary>
    private Job? _job;
    /// <summary>
    /// These two are the component's own copy of the outcome, set by Poll and reset by StartUpdate.
    /// The job's thread never writes them.
    /// </summary>
    private bool _done;
    private bool _failed;

    /// <summary>Longest wait for a connection, an answer or the next chunk of a download.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Longest time the whole update may take, however slowly a server trickles its bytes.</summary>
    public TimeSpan OverallTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Largest manifest accepted; a larger answer is no manifest of ours.</summary>
    public long MaxManifestBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Runs before each change of a commit; tests fail a commit midway with it.</summary>
    internal Action<int>? CommitStep { get; set; }

    /// <summary>Bundle paths the last update installed or removed.</summary>
    public IReadOnlyList<string> ChangedPaths { get; private set; } = Array.Empty<string>();

    /// <summary>The folder updated; <see cref="Content.OverlayRoot"/> when not set.</summary>
    public string? StoreRoot { get; set; }

    /// <summary>
    /// Reading IsDone polls first, so a job that has just ended counts as not running even if
    /// Update has not been called since.
    /// </summary>
    public bool IsRunning => _job != null && !IsDone;

    public bool IsDone { get { Poll(); return _done; } }

    /// <summary>Set with <see cref="IsDone"/> when the update did not complete; the store is then unchanged.</summary>
    public bool IsFailed { get { Poll(); return _failed; } }

    /// <summary>0 to 1: the share of bytes downloaded; 1 once an update has succeeded.</summary>
    public float Progress
    {
        get
        {
            // After a failure the job's last share stays visible, for example 0.4. After a success
            // the answer is 1 even if nothing had to be downloaded, a case in which the job's own
            // share stays 0.
            Poll();
            if (_done) return _failed ? _job?.Progress ?? 0 : 1;
            return _job?.Progress ?? 0;
        }
    }

    /// <summary>Why the last update failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Files written or removed by the last update.</summary>
    public int FilesChanged => ChangedPaths.Count;

    /// <summary>Starts an update from the given server base addresses. Ignored while one is running.</summary>
    public void StartUpdate(IEnumerable<string?> serverBaseAddresses)
    {
        // This check also polls, so the results of a job that has just ended are taken over and
        // logged before the lines below reset them.
        if (IsRunning)
        {
            Log.Warning("Content update already running.");
            return;
        }
        _done = _failed = false;
        Error = null;
        var store = StoreRoot ?? Content.OverlayRoot;
        // With a null root the plan makes no comparison with shipped files, so a file the store
        // lacks is downloaded even if the bundle has it.
        var shipped = Content.State == ContentState.Ready ? Content.Root : null;
        ChangedPaths = Array.Empty<string>();
        // The settings are passed by value here, so changing a timeout or the store folder during
        // an update only affects the next one. ToList walks the caller's sequence now, on the
        // caller's thread.
        _job = new Job(serverBaseAddresses.ToList(), store, shipped, RequestTimeout, OverallTimeout, MaxManifestBytes, CommitStep);
        _job.Start();
    }

    protected internal override void Update() => Poll();

    /// <summary>
    /// Only asks the job to stop and does not wait for it; RunAsync removes its staging folder and
    /// disposes its token source on its own thread.
    /// </summary>
    protected internal override void OnDestroy() => _job?.Cancel();

    /// <summary>
    /// The one place where a job's outcome reaches the component. Once _done is set, later calls
    /// only flush log lines, so the cache clearing and the final log line happen once per job.
    /// </summary>
    private void Poll()
    {
        var job = _job;
        if (job == null) return;
        job.FlushLog();
        if (_done || !job.Finished) return;
        // The job may have queued lines between the first flush and the check of Finished. It
        // queues nothing after setting that flag, so this second flush gets the rest, ahead of the
        // closing line below.
        job.FlushLog();
        _done = true;
        _failed = job.Failed;
        Error = job.Error;
        ChangedPaths = job.ChangedPaths;
        // A failed job reports no changed paths, so the cache is cleared only after a commit that
        // installed or removed something.
        if (FilesChanged > 0) Content.ClearCache();
        if (_failed) Log.Error("Content update failed: " + Error);
        else Log.Info($"Content update done: {FilesChanged} file(s) changed.");
    }

    /// <summary>The background part. It touches nothing of the engine; its log lines are handed to the main thread.</summary>
    private sealed class Job
    {
        private readonly List<string> _servers;
        private readonly string? _store;
        private readonly string? _shipped;
        private readonly TimeSpan _timeout;
        private readonly CancellationTokenSource _cancel = new();
        private readonly ConcurrentQueue<(LogLevel, string)> _log = new();
        private Task? _task;
        /// <summary>
        /// The job's thread writes both counters while the game thread reads them, hence the
        /// Interlocked calls wherever they are used.
        /// </summary>
        private long _bytesDone;
        private long _bytesTotal;

        private readonly TimeSpan _overall;
        private readonly long _maxManifest;
        private readonly Action<int>? _commitStep;
        private volatile bool _cancelledByCaller;

        public Job(List<string?> servers, string? store, string? shipped, TimeSpan timeout, TimeSpan overall, long maxManifest, Action<int>? commitStep)
        {
            // Zero or negative limits fall back to the defaults, here and for the manifest size
            // and request timeout below; a zero overall limit would otherwise cancel the job at
            // once.
            _overall = overall <= TimeSpan.Zero ? TimeSpan.FromSeconds(60) : overall;
            _maxManifest = maxManifest > 0 ? maxManifest : 4 * 1024 * 1024;
            _commitStep = commitStep;
            _servers = servers.Where(s => !string.IsNullOrWhiteSpace(s)).Select(s => s!.Trim().TrimEnd('/')).ToList();
            // Made absolute once, because StorePath compares full paths against it as a prefix.
            _store = store == null ? null : Path.GetFullPath(store);
            _shipped = shipped;
            _timeout = timeout <= TimeSpan.Zero ? TimeSpan.FromSeconds(5) : timeout;
        }

        /// <summary>
        /// Must be set after Failed, Error and ChangedPaths: the volatile write makes them visible
        /// to a thread that reads true here. Readers must look at this flag before those
        /// properties.
        /// </summary>
        public volatile bool Finished;
        public bool Failed { get; private set; }
        public string? Error { get; private set; }


        public float Progress
        {
            get
            {
                var total = Interlocked.Read(ref _bytesTotal);
                // The total stays 0 until the plan is made, and throughout if there is nothing to
                // download; returning 0 avoids a division by zero. With 250 of 1000 bytes done the
                // result is 0.25.
                if (total <= 0) return 0;
                return (float)Math.Clamp((double)Interlocked.Read(ref _bytesDone) / total, 0, 1);
            }
        }

        /// <summary>Starts the work; an update that cannot begin at all is failed at once, without a task.</summary>
        public void Start()
        {
            if (_store == null) Fail("no local bundle store is set");
            else
            {
                _servers.RemoveAll(a => !IsHttpAddress(a));
                if (_servers.Count == 0) Fail("no usable server address");
            }
            if (Failed)
            {
                // RunAsync never runs in this case, so its finally block cannot dispose the source
                // or set Finished; both are done here, and the next Poll reports the failure.
                _cancel.Dispose();
                Finished = true;
                return;
            }
            // The overall clock starts before the task is queued, so time spent waiting for a pool
            // thread counts too.
            _cancel.CancelAfter(_overall);
            _task = Task.Run(RunAsync);
        }

        public void Cancel()
        {
            // Set before cancelling, so that the handler in RunAsync can tell a caller's cancel
            // from the overall timeout; both arrive through the same token. A job that has already
            // ended has disposed the source, which is why that exception is ignored.
            _cancelledByCaller = true;
            try { _cancel.Cancel(); }
            catch (ObjectDisposedException) { }
        }

        public void FlushLog()
        {
            while (_log.TryDequeue(out var line)) Log.Write(line.Item1, line.Item2);
        }

        private void Note(LogLevel level, string message) => _log.Enqueue((level, message));

        private async Task RunAsync()
        {
            // Declared outside the try so that the finally block can delete it on every way out.
            string? staging = null;
            try
            {
                var servers = _servers;
                // Must come before the stale folder search, which would throw if the store folder
                // did not exist.
                Directory.CreateDirectory(_store!);
                RemoveStaleStaging();

                // HttpClient's own timeout is switched off because linked tokens set the limits,
                // and they also cover reading the body after the headers have arrived.
                using var http = new HttpClient(new SocketsHttpHandler { ConnectTimeout = _timeout })
                {
                    Timeout = Timeout.InfiniteTimeSpan,
                };

                var (remote, serverIndex) = await FetchManifestAsync(http, servers);
                var local = ReadLocalManifest();
                var plan = MakePlan(remote, local);
                // Set before the first download, so Progress has its full total from the start and
                // does not jump back as files are added.
                Interlocked.Exchange(ref _bytesTotal, plan.Downloads.Sum(f => f.Size));

                if (plan.Downloads.Count > 0)
                {
                    // Staging lies inside the store so that installing is normally a rename on the
                    // same volume. Its name starts with a dot, which IsSafePath refuses in
                    // manifests, so no content path can point into it.
                    staging = Path.Combine(_store!, ".staging-" + Guid.NewGuid().ToString("N"));
                    Directory.CreateDirectory(staging);
                    // Starts with the server that gave the manifest, as its files are the
                    // likeliest to match, and keeps the others as fallbacks. With servers A, B, C
                    // and index 1 the order is B, C, A.
                    var order = servers.Skip(serverIndex).Concat(servers.Take(serverIndex)).ToList();
                    foreach (var file in plan.Downloads)
                        await DownloadAsync(http, order, file, Path.Combine(staging, file.Path));
                }
                // Runs even without downloads, when staging is null, because removals and the new
                // local manifest may still have to be written.
                Commit(plan, local, remote, staging);
            }
            catch (UpdateFailure f)
            {
                Fail(f.Message);
            }
            catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
            {
                Fail(_cancelledByCaller ? "cancelled" : $"the update took longer than {_overall.TotalSeconds:0} s");
            }
            catch (Exception e)
            {
                Fail(e.GetType().Name + ": " + e.Message);
            }
            finally
            {
                // After a successful commit only folders are left in here, since the files were
                // moved out.
                if (staging != null) TryDeleteFolder(staging);
                _cancel.Dispose();
                Finished = true;
            }
        }

        private void Fail(string why)
        {
            Failed = true;
            Error = why;
        }

        private bool IsHttpAddress(string s)
        {
            if (Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
                return true;
            Note(LogLevel.Warning, $"Content server address '{s}' is not an http(s) address.");
            return false;
        }

        /// <summary>
        /// Returns the first manifest that downloads and parses, with the index of its server. An
        /// answer that fails Parse counts like an unreachable server, and the next address is
        /// tried. Versions are not compared between servers.
        /// </summary>
        private async Task<(ContentManifest, int)> FetchManifestAsync(HttpClient http, List<string> servers)
        {
            var reasons = new List<string>();
            for (var i = 0; i < servers.Count; i++)
            {
                try
                {
                    using var cts = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
                    // One limit for the whole manifest, headers and body; it is not renewed per
                    // chunk as in DownloadOnceAsync.
                    cts.CancelAfter(_timeout);
                    var json = await ReadCappedAsync(http, servers[i] + "/" + ManifestFileName, _maxManifest, cts.Token);
                    return (ContentManifest.Parse(json), i);
                }
                catch (Exception e) when (e is not OperationCanceledException || !_cancel.IsCancellationRequested)
                {
                    // The filter lets only failures of this one server in here, its own timeout
                    // included. If the overall token is cancelled, the exception passes through to
                    // RunAsync and no further server is tried.
                    var why = Describe(e);
                    reasons.Add(servers[i] + ": " + why);
                    Note(LogLevel.Warning, $"Content manifest from {servers[i]} unavailable: {why}");
                }
            }
            throw new UpdateFailure("no manifest (" + string.Join("; ", reasons) + ")");
        }

        private static async Task<string> ReadCappedAsync(HttpClient http, string url, long cap, CancellationToken token)
        {
            using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, token);
            response.EnsureSuccessStatusCode();
            // ContentLength is null when the server does not state it, and then this comparison is
            // false. The loop below therefore counts the bytes itself and stops at most one chunk
            // past the cap.
            if (response.Content.Headers.ContentLength > cap) throw new UpdateFailure($"manifest larger than {cap} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(token);
            var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            while ((n = await body.ReadAsync(chunk, token)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > cap) throw new UpdateFailure($"manifest larger than {cap} bytes");
            }
            // GetBuffer returns the whole backing array, which is usually longer than the data, so
            // the length must be given.
            return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }

        private static string Describe(Exception e) => e switch
        {
            OperationCanceledException => "timed out",
            HttpRequestException h when h.StatusCode != null => "HTTP " + (int)h.StatusCode,
            _ => e.Message,
        };

        /// <summary>
        /// A path is in at most one of the two lists, and a path in neither is left as it is in the
        /// store.
        /// </summary>
        private sealed class Plan
        {
            public readonly List<ContentManifestEntry> Downloads = new();
            public readonly List<string> Removals = new();
        }

        /// <summary>
        /// Sorts each path by comparing manifest, store and shipped bundle. Say the manifest lists
        /// a and b, the record holds an outdated a and c, and the bundle ships the current a: then
        /// a is removed so that the shipped copy shows, b is downloaded, and c is removed because
        /// the manifest no longer names it.
        /// </summary>
        private Plan MakePlan(ContentManifest remote, Dictionary<string, ContentManifestEntry> local)
        {
            var plan = new Plan();
            var wanted = new HashSet<string>(StringComparer.Ordinal);
            foreach (var f in remote.Files)
            {
                wanted.Add(f.Path);
                var target = StorePath(f.Path);
                if (Holds(target, f, local.TryGetValue(f.Path, out var had) ? had : null)) continue;
                if (_shipped != null && Matches(Path.Combine(_shipped, f.Path), f))
                {
                    // The shipped copy is current; an older download would hide it.
                    if (local.ContainsKey(f.Path)) plan.Removals.Add(f.Path);
                    continue;
                }
                plan.Downloads.Add(f);
            }
            // Goes by the record, not by the folder, so a file in the store that was never
            // recorded is not removed here.
            foreach (var path in local.Keys)
                if (!wanted.Contains(path)) plan.Removals.Add(path);
            return plan;
        }

        /// <summary>
        /// If the recorded hash equals the wanted one, only the length is compared, which spares
        /// reading every file at each update. Without a record, or with another hash on it, the
        /// file itself is hashed.
        /// </summary>
        private static bool Holds(string target, ContentManifestEntry want, ContentManifestEntry? recorded)
        {
            if (!File.Exists(target)) return false;
            if (recorded != null && string.Equals(recorded.Sha256, want.Sha256, StringComparison.OrdinalIgnoreCase))
                return new FileInfo(target).Length == want.Size;
            return Matches(target, want);
        }

        private static bool Matches(string file, ContentManifestEntry want)
        {
            try
            {
                // The cheap length check comes first, so a file of the wrong size is never hashed.
                // A file that cannot be read counts as no match, which leads to a download rather
                // than a failed update.
                return File.Exists(file) && new FileInfo(file).Length == want.Size
                    && string.Equals(ContentManifest.Sha256OfFile(file), want.Sha256, StringComparison.OrdinalIgnoreCase);
            }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
        }

        private string StorePath(string relative)
        {
            var full = Path.GetFullPath(Path.Combine(_store!, relative));
            // The separator at the end matters: without it "/data/store2/x" would pass as lying
            // inside "/data/store".
            var root = _store!.EndsWith(Path.DirectorySeparatorChar) ? _store : _store + Path.DirectorySeparatorChar;
            if (!full.StartsWith(root, StringComparison.Ordinal)) throw new UpdateFailure($"'{relative}' leaves the store");
            return full;
        }

        /// <summary>
        /// Tries the servers in turn until one delivers a file that passes the checks in
        /// DownloadOnceAsync, and throws with all the reasons if none does. One file that cannot be
        /// had fails the whole update before the commit.
        /// </summary>
        private async Task DownloadAsync(HttpClient http, List<string> servers, ContentManifestEntry file, string staged)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
            var reasons = new List<string>();
            foreach (var server in servers)
            {
                var before = Interlocked.Read(ref _bytesDone);
                try
                {
                    await DownloadOnceAsync(http, server + "/" + EscapePath(file.Path), file, staged);
                    return;
                }
                catch (Exception e) when (e is not OperationCanceledException || !_cancel.IsCancellationRequested)
                {
                    // Takes back the bytes of the failed attempt: if 4000 were done before and
                    // 1500 arrived, the count returns to 4000. This is right only because files
                    // are downloaded one after another.
                    Interlocked.Exchange(ref _bytesDone, before);
                    TryDeleteFile(staged);
                    var why = e is UpdateFailure ? e.Message : Describe(e);
                    reasons.Add(server + ": " + why);
                    Note(LogLevel.Warning, $"Content file '{file.Path}' from {server} rejected: {why}");
                }
            }
            throw new UpdateFailure($"'{file.Path}' could not be fetched ({string.Join("; ", reasons)})");
        }

        /// <summary>
        /// Each segment is escaped by itself so that the slashes survive: "maps/a b#1.txt" becomes
        /// "maps/a%20b%231.txt".
        /// </summary>
        private static string EscapePath(string path) => string.Join('/', path.Split('/').Select(Uri.EscapeDataString));

        private async Task DownloadOnceAsync(HttpClient http, string url, ContentManifestEntry file, string staged)
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
            cts.CancelAfter(_timeout);
            using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            response.EnsureSuccessStatusCode();
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token);
            // Hashed while it streams, so the staged file need not be read again.
            using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
            long size = 0;
            await using (var output = new FileStream(staged, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var buffer = new byte[81920];
                while (true)
                {
                    // Restarts the timer before each read, so a large file may take far longer
                    // than the request timeout as long as data keeps coming. The linked overall
                    // token still ends it.
                    cts.CancelAfter(_timeout);
                    var n = await body.ReadAsync(buffer, cts.Token);
                    if (n == 0) break;
                    size += n;
                    // Stop a server that sends more than it promised.
                    if (size > file.Size) throw new UpdateFailure("larger than the manifest says");
                    hash.AppendData(buffer, 0, n);
                    await output.WriteAsync(buffer.AsMemory(0, n), cts.Token);
                    Interlocked.Add(ref _bytesDone, n);
                }
                await output.FlushAsync(cts.Token);
            }
            // Catches a body that ended early; one that was too long has already been stopped in
            // the loop.
            if (size != file.Size) throw new UpdateFailure($"size {size} instead of {file.Size}");
            var got = Convert.ToHexStringLower(hash.GetHashAndReset());
            if (!string.Equals(got, file.Sha256, StringComparison.OrdinalIgnoreCase)) throw new UpdateFailure("SHA-256 does not match");
        }

        private void Commit(Plan plan, Dictionary<string, ContentManifestEntry> local, ContentManifest remote, string? staging)
        {
            // The last point at which a cancel or the overall timeout takes effect.
            // ContentCommit.Run gets no token, so once begun it either finishes or rolls back.
            _cancel.Token.ThrowIfCancellationRequested();
            // Staging is null only when there are no downloads, and then this lambda never runs.
            var installs = plan.Downloads.Select(f => (f.Path, Path.Combine(staging!, f.Path))).ToList();
            foreach (var f in plan.Downloads) local[f.Path] = f;
            foreach (var path in plan.Removals) local.Remove(path);
            // Remember files that were already in place but not yet on record.
            foreach (var f in remote.Files)
                if (!local.ContainsKey(f.Path) && File.Exists(StorePath(f.Path))) local[f.Path] = f;
            // Sorted by path, so the file's order does not depend on the order of the dictionary.
            var manifest = new ContentManifest { Version = remote.Version, Files = local.Values.OrderBy(f => f.Path, StringComparer.Ordinal).ToList() };
            try
            {
                // RollbackFailedException is an IOException, so its handler must stand before the
                // general one. Run passes on the original exception only after its rollback has
                // succeeded, which is what the second message relies on.
                ContentCommit.Run(_store!, installs, plan.Removals, manifest.ToJson(), StorePath, _commitStep);
            }
            catch (ContentCommit.RollbackFailedException e)
            {
                // A store set aside is empty to the overlay's lookups; one that could not be is not read at all.
                if (Directory.Exists(_store!) && string.Equals(Content.OverlayRoot, _store, StringComparison.Ordinal)) Content.DropOverlay();
                throw new UpdateFailure("the update could not be installed (" + e.Message + ") nor rolled back; the bundled content is played");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                throw new UpdateFailure("the update could not be installed (" + e.Message + "); the store is as it was");
            }
            // Reached only when Run returned normally, so a failed update leaves the list empty.
            ChangedPaths = installs.Select(i => i.Path).Concat(plan.Removals).ToList();
        }

        public IReadOnlyList<string> ChangedPaths { get; private set; } = Array.Empty<string>();

        /// <summary>
        /// A missing or unreadable record gives an empty map, as Parse throws before the first
        /// entry is added. MakePlan then hashes the files it finds in place and removes none as no
        /// longer listed, since it knows of none.
        /// </summary>
        private Dictionary<string, ContentManifestEntry> ReadLocalManifest()
        {
            var map = new Dictionary<string, ContentManifestEntry>(StringComparer.Ordinal);
            var file = Path.Combine(_store!, LocalManifestFileName);
            if (!File.Exists(file)) return map;
            try
            {
                foreach (var f in ContentManifest.Parse(File.ReadAllText(file)).Files) map[f.Path] = f;
            }
            catch (Exception e)
            {
                Note(LogLevel.Warning, "Local content manifest unreadable, files will be checked afresh: " + e.Message);
            }
            return map;
        }

        /// <summary>
        /// Clears staging folders left by a run that ended before its finally block could delete
        /// them.
        /// </summary>
        private void RemoveStaleStaging()
        {
            foreach (var dir in Directory.EnumerateDirectories(_store!, ".staging-*")) TryDeleteFolder(dir);
        }

        /// <summary>
        /// A folder that is locked or refused is left for the next run's RemoveStaleStaging.
        /// Swallowing these errors also keeps the finally block in RunAsync going until it sets
        /// Finished.
        /// </summary>
        private static void TryDeleteFolder(string dir)
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        private static void TryDeleteFile(string file)
        {
            try { if (File.Exists(file)) File.Delete(file); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Carries a message meant for Error as it stands; RunAsync puts the type name in front of
    /// other unexpected exceptions.
    /// </summary>
    private sealed class UpdateFailure(string message) : Exception(message);
}
