/*
 * Runs the content updater end to end against small HTTP servers on the loopback interface.
 * Publish puts files and a matching manifest on a TestServer, Run starts an updater and steps the
 * host until it is done, and the tests then compare the store on disk with what Engine.Content
 * loads. The shipped folder plays the bundled content and the store is the overlay laid over it.
 * Further tests break the download, the commit, the journal or the server, and expect the store to
 * be either fully updated or as it was, or else the bundled content to be used. Servers answer on
 * a background task, so their collections are locked.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Xunit;

namespace Zorvat.Engine.Tests.Content;

public class ContentUpdaterTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zorvat-updater-" + Guid.NewGuid().ToString("N"));
    private readonly string _shipped;
    private readonly string _store;
    private readonly List<TestServer> _servers = new();

    /// <summary>
    /// Both folders sit under one temporary directory, so a test can also look beside the store,
    /// for a file that escaped it or a store that was set aside. The store itself is not created
    /// here.
    /// </summary>
    public ContentUpdaterTests()
    {
        _shipped = Path.Combine(_dir, "shipped");
        _store = Path.Combine(_dir, "store");
        Directory.CreateDirectory(Path.Combine(_shipped, "Assets"));
        Engine.Content.Initialize(_shipped, _store);
    }

    public void Dispose()
    {
        // Servers stop before the host goes and the directory is deleted. A file still in use
        // leaves the folder behind without failing the test.
        foreach (var s in _servers) s.Dispose();
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A patch server on the loopback interface serving whatever the test puts in it.</summary>
    private sealed class TestServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        public readonly Dictionary<string, byte[]> Files = new();
        public readonly List<string> Requests = new();

        public TestServer()
        {
            Url = "http://127.0.0.1:" + FreePort() + "/";
            _listener.Prefixes.Add(Url);
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public string Url { get; }

        /// <summary>
        /// Answers one request at a time. Stopping the listener makes the pending GetContextAsync
        /// throw, and that ends the loop.
        /// </summary>
        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await _listener.GetContextAsync(); }
                catch { return; }
                // Unescaped so that a request for Get%20Coin.txt finds the key "Get Coin.txt".
                var path = Uri.UnescapeDataString(ctx.Request.Url!.AbsolutePath.TrimStart('/'));
                lock (Requests) Requests.Add(path);
                byte[]? body;
                lock (Files) Files.TryGetValue(path, out body);
                if (body == null) ctx.Response.StatusCode = 404;
                else await ctx.Response.OutputStream.WriteAsync(body);
                ctx.Response.Close();
            }
        }

        /// <summary>
        /// Counts requests for content, leaving out the manifest, which an updater has to fetch
        /// even when nothing changed. Requests answered with 404 count too.
        /// </summary>
        public int FileRequests { get { lock (Requests) return Requests.Count(r => r != ContentUpdater.ManifestFileName); } }

        public void Dispose()
        {
            try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. It is closed again before returning, so the number
    /// serves both for a server about to start and for an address where nothing listens.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private TestServer Server(params (string path, string text)[] files)
    {
        var s = new TestServer();
        _servers.Add(s);
        Publish(s, files);
        return s;
    }

    /// <summary>Puts the files and their true manifest on the server.</summary>
    private static void Publish(TestServer s, params (string path, string text)[] files)
    {
        // The version is "1" at each publish, so an updater that compared versions alone would
        // miss the changes; hash and size have to decide.
        var m = new ContentManifest { Version = "1" };
        // The lock covers the whole exchange, so a request never meets new files with the old
        // manifest. Clearing first means that a path left out of the call is gone from the server,
        // which is how tests publish a deletion.
        lock (s.Files)
        {
            s.Files.Clear();
            foreach (var (path, text) in files)
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                s.Files[path] = bytes;
                m.Files.Add(new ContentManifestEntry(path, Convert.ToHexStringLower(SHA256.HashData(bytes)), bytes.Length));
            }
            s.Files[ContentUpdater.ManifestFileName] = Encoding.UTF8.GetBytes(m.ToJson());
        }
    }

    private ContentUpdater Run(params string?[] servers) => Run(TimeSpan.FromSeconds(5), servers);

    private ContentUpdater Run(TimeSpan timeout, params string?[] servers) => Run(timeout, null, servers);

    /// <summary>
    /// Starts a new updater on its own object, so nothing carries over between runs but the store
    /// and Engine.Content. The hook runs before StartUpdate, in time for limits and CommitStep to
    /// apply. Stepping the host drives the update, and the short sleep leaves time for the network.
    /// After 20 s the loop gives up and the assertion fails, so a stuck update can't hang the test
    /// run.
    /// </summary>
    private ContentUpdater Run(TimeSpan timeout, Action<ContentUpdater>? setUp, params string?[] servers)
    {
        var u = new GameObject("boot").AddComponent<ContentUpdater>();
        u.RequestTimeout = timeout;
        setUp?.Invoke(u);
        u.StartUpdate(servers);
        var watch = Stopwatch.StartNew();
        while (!u.IsDone && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            _host.Step();
            Thread.Sleep(2);
        }
        Assert.True(u.IsDone);
        return u;
    }

    private string StoreFile(string path) => Path.Combine(_store, path);
    /// <summary>
    /// Gives null for a missing file, so Assert.Null on the result means that the store doesn't
    /// hold it.
    /// </summary>
    private string? Read(string path) => File.Exists(StoreFile(path)) ? File.ReadAllText(StoreFile(path)) : null;

    [Fact]
    public void Downloads_changed_files_into_the_store_and_fetches_nothing_when_current()
    {
        var s = Server(("Assets/Game/Configs/CfgA.json", "{\"a\":1}"), ("Assets/Audios/Get Coin.txt", "coin"));
        var first = Run(s.Url);
        Assert.False(first.IsFailed);
        Assert.Equal(1f, first.Progress);
        Assert.Equal(2, first.FilesChanged);
        // Loaded without its extension and without initializing the content again, so a finished
        // update must be visible at once.
        Assert.Equal("{\"a\":1}", Engine.Content.LoadText("Assets/Game/Configs/CfgA"));
        Assert.Equal("coin", Read("Assets/Audios/Get Coin.txt"));
        Assert.Equal(2, s.FileRequests);

        // The manifest is the same, so the count of file requests stays at 2. The third run
        // changes one of two files and takes it to 3.
        Run(s.Url);
        Assert.Equal(2, s.FileRequests);

        Publish(s, ("Assets/Game/Configs/CfgA.json", "{\"a\":2}"), ("Assets/Audios/Get Coin.txt", "coin"));
        var third = Run(s.Url);
        Assert.False(third.IsFailed);
        Assert.Equal(1, third.FilesChanged);
        Assert.Equal(3, s.FileRequests);
        Assert.Equal("{\"a\":2}", Engine.Content.LoadText("Assets/Game/Configs/CfgA"));
    }

    [Fact]
    public void Files_the_shipped_bundle_holds_unchanged_are_not_fetched_and_stale_downloads_go()
    {
        File.WriteAllText(Path.Combine(_shipped, "Assets", "a.txt"), "shipped");
        var s = Server(("Assets/a.txt", "patched"));
        Run(s.Url);
        Assert.Equal("patched", Engine.Content.LoadText("Assets/a.txt"));

        // The server now wants exactly what the bundle holds. The updater has to remove its
        // patched copy and not download another, so the count stays at the 1 request of the first
        // run.
        Publish(s, ("Assets/a.txt", "shipped"));
        var u = Run(s.Url);
        Assert.False(u.IsFailed);
        Assert.Null(Read("Assets/a.txt"));
        Assert.Equal("shipped", Engine.Content.LoadText("Assets/a.txt"));
        Assert.Equal(1, s.FileRequests);
    }

    [Theory]
    [InlineData("hash")]
    [InlineData("longer")]
    [InlineData("shorter")]
    [InlineData("missing")]
    public void A_bad_file_fails_the_update_and_leaves_the_store_as_it_was(string fault)
    {
        var s = Server(("Assets/a.txt", "old a"), ("Assets/b.txt", "old b"));
        Run(s.Url);
        var manifestBefore = File.ReadAllText(StoreFile(ContentUpdater.LocalManifestFileName));

        Publish(s, ("Assets/a.txt", "new a"), ("Assets/b.txt", "new b"), ("Assets/c.txt", "new c"));
        lock (s.Files)
        {
            // The manifest still describes "new c", 5 bytes long. "bad c" has the same length, so
            // the hash alone can tell them apart; the next two differ in size, and the last gives
            // a 404.
            switch (fault)
            {
                case "hash": s.Files["Assets/c.txt"] = Encoding.UTF8.GetBytes("bad c"); break;
                case "longer": s.Files["Assets/c.txt"] = Encoding.UTF8.GetBytes("new c and more"); break;
                case "shorter": s.Files["Assets/c.txt"] = Encoding.UTF8.GetBytes("new"); break;
                case "missing": s.Files.Remove("Assets/c.txt"); break;
            }
        }
        var u = Run(s.Url);

        Assert.True(u.IsFailed);
        Assert.Contains("Assets/c.txt", u.Error);
        // a.txt and b.txt were good downloads, yet they must not be installed either: one bad file
        // holds back the whole update.
        Assert.Equal("old a", Read("Assets/a.txt"));
        Assert.Equal("old b", Read("Assets/b.txt"));
        Assert.Null(Read("Assets/c.txt"));
        Assert.Equal(manifestBefore, File.ReadAllText(StoreFile(ContentUpdater.LocalManifestFileName)));
        Assert.Empty(Directory.GetDirectories(_store, ".staging-*"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_commit_that_fails_midway_leaves_the_store_and_its_record_as_they_were(int failAt)
    {
        var s = Server(("Assets/a.txt", "old a"), ("Assets/b.txt", "old b"), ("Assets/gone.txt", "old gone"));
        Run(s.Url);
        var manifestBefore = File.ReadAllText(StoreFile(ContentUpdater.LocalManifestFileName));

        Publish(s, ("Assets/a.txt", "new a"), ("Assets/b.txt", "new b"), ("Assets/c.txt", "new c"));
        // CommitStep is called with the number of the step, and throwing from it acts as a disk
        // error at that point. Steps already taken must then be undone: old files return, c.txt
        // disappears, gone.txt is back and the journal is removed.
        var u = Run(TimeSpan.FromSeconds(5), x => x.CommitStep = n => { if (n == failAt) throw new IOException("disk full"); }, s.Url);

        Assert.True(u.IsFailed);
        Assert.Contains("disk full", u.Error);
        Assert.Equal("old a", Read("Assets/a.txt"));
        Assert.Equal("old b", Read("Assets/b.txt"));
        Assert.Equal("old gone", Read("Assets/gone.txt"));
        Assert.Null(Read("Assets/c.txt"));
        Assert.Equal(manifestBefore, File.ReadAllText(StoreFile(ContentUpdater.LocalManifestFileName)));
        Assert.False(File.Exists(StoreFile(ContentCommit.JournalFileName)));

        // The next try installs everything.
        Assert.False(Run(s.Url).IsFailed);
        Assert.Equal("new c", Read("Assets/c.txt"));
        Assert.Null(Read("Assets/gone.txt"));
    }

    // Old files, the update's files; a file that becomes a folder and a folder that becomes a file. The commit's
    // steps: 0-2 move the three paths' old files aside, 3-4 install the two new ones, 5 writes the record.
    public static TheoryData<string, int> ShapeChanges()
    {
        // Gives 12 cases, two shapes by six steps. No step has the number -1, so that case commits
        // fully, while the others must roll back.
        var data = new TheoryData<string, int>();
        foreach (var shape in new[] { "file to folder", "folder to file" })
            foreach (var failAt in new[] { -1, 0, 2, 3, 4, 5 })
                data.Add(shape, failAt);
        return data;
    }

    private static (string path, string text)[] Before(string shape) => shape == "file to folder"
        ? [("Assets/zz", "old zz"), ("Assets/a.txt", "old a")]
        : [("Assets/yy/inner", "old inner"), ("Assets/a.txt", "old a")];

    private static (string path, string text)[] After(string shape) => shape == "file to folder"
        ? [("Assets/zz/inner", "new inner"), ("Assets/a.txt", "new a")]
        : [("Assets/yy", "new yy"), ("Assets/a.txt", "new a")];

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void An_update_that_turns_a_file_into_a_folder_or_back_installs_or_rolls_back_whole(string shape, int failAt)
    {
        var s = Server(Before(shape));
        Run(s.Url);
        var manifestBefore = File.ReadAllText(StoreFile(ContentUpdater.LocalManifestFileName));

        Publish(s, After(shape));
        var u = Run(TimeSpan.FromSeconds(5), x => x.CommitStep = n => { if (n == failAt) throw new IOException("disk full"); }, s.Url);

        // A full commit must show the After files and a failed one the Before files, never a mix.
        var expected = failAt < 0 ? After(shape) : Before(shape);
        Assert.Equal(failAt >= 0, u.IsFailed);
        foreach (var (path, text) in expected) Assert.Equal(text, Read(path));
        // Paths that belong to the other state alone; a.txt is in both and drops out. After a full
        // "file to folder" update this leaves Assets/zz, where a folder may now stand but no file.
        var other = (failAt < 0 ? Before(shape) : After(shape)).Select(f => f.path).Except(expected.Select(f => f.path));
        foreach (var path in other) Assert.False(File.Exists(StoreFile(path)), path + " is left over");
        if (failAt >= 0) Assert.Equal(manifestBefore, File.ReadAllText(StoreFile(ContentUpdater.LocalManifestFileName)));
        Assert.False(File.Exists(StoreFile(ContentCommit.JournalFileName)));
        Assert.False(Directory.Exists(Path.Combine(_store, ContentCommit.RollbackFolderName)));
        // The store must still be the overlay; a rollback that worked is no reason to fall back to
        // the bundle.
        Assert.Equal(_store, Engine.Content.OverlayRoot);
    }

    [Fact]
    public void A_crashed_commit_that_cannot_be_rolled_back_leaves_the_bundled_content_in_use_and_says_so_once()
    {
        File.WriteAllText(Path.Combine(_shipped, "Assets", "zz"), "shipped zz");
        var s = Server(("Assets/zz", "old zz"));
        Run(s.Url);
        Assert.Equal("old zz", Engine.Content.LoadText("Assets/zz"));

        // What a crash left: the old file aside, and in its place a folder with a file the journal does not know.
        var journal = "{\"Paths\":[\"Assets/zz/inner\",\"Assets/zz\"],\"Existed\":[\"Assets/zz\"],\"OldManifest\":null}";
        File.WriteAllText(StoreFile(ContentCommit.JournalFileName), journal);
        Directory.CreateDirectory(Path.Combine(_store, ContentCommit.RollbackFolderName, "Assets"));
        File.Move(StoreFile("Assets/zz"), Path.Combine(_store, ContentCommit.RollbackFolderName, "Assets", "zz"));
        Directory.CreateDirectory(StoreFile("Assets/zz"));
        File.WriteAllText(StoreFile("Assets/zz/stray"), "not the update's");

        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) lock (errors) errors.Add(message); }
        Log.Written += OnLog;
        try
        {
            Engine.Content.Initialize(_shipped, _store);
            // The text comes from the bundle, not from the old download, because the store as a
            // whole is no longer used.
            Assert.Equal("shipped zz", Engine.Content.LoadText("Assets/zz"));
            Assert.Single(errors, e => e.Contains("bundled content is played", StringComparison.Ordinal));
            Assert.False(File.Exists(StoreFile(ContentCommit.JournalFileName)));

            // The next start meets a clean store and says nothing more.
            errors.Clear();
            Engine.Content.Initialize(_shipped, _store);
            Assert.Empty(errors);
            Assert.Equal("shipped zz", Engine.Content.LoadText("Assets/zz"));
        }
        finally
        {
            // The log event is static and would otherwise keep calling this handler in later
            // tests.
            Log.Written -= OnLog;
        }
    }

    [Fact]
    public void A_commit_cut_short_by_a_crash_is_rolled_back_at_the_next_start()
    {
        var s = Server(("Assets/a.txt", "old a"));
        Run(s.Url);
        var manifestBefore = File.ReadAllText(StoreFile(ContentUpdater.LocalManifestFileName));

        // What a crash after the first install leaves: the journal, the old copy aside, a new file in place.
        var journal = "{\"Paths\":[\"Assets/a.txt\",\"Assets/c.txt\"],\"Existed\":[\"Assets/a.txt\"],\"OldManifest\":" + System.Text.Json.JsonSerializer.Serialize(manifestBefore) + "}";
        File.WriteAllText(StoreFile(ContentCommit.JournalFileName), journal);
        Directory.CreateDirectory(Path.Combine(_store, ContentCommit.RollbackFolderName, "Assets"));
        File.Move(StoreFile("Assets/a.txt"), Path.Combine(_store, ContentCommit.RollbackFolderName, "Assets", "a.txt"));
        File.WriteAllText(StoreFile("Assets/a.txt"), "new a");
        File.WriteAllText(StoreFile("Assets/c.txt"), "new c");
        // Differs from the old record, so the check below passes only if the rollback writes
        // OldManifest back.
        File.WriteAllText(StoreFile(ContentUpdater.LocalManifestFileName), "{\"files\":[]}");

        Engine.Content.Initialize(_shipped, _store);

        Assert.Equal("old a", Read("Assets/a.txt"));
        Assert.Null(Read("Assets/c.txt"));
        Assert.Equal(manifestBefore, File.ReadAllText(StoreFile(ContentUpdater.LocalManifestFileName)));
        Assert.False(File.Exists(StoreFile(ContentCommit.JournalFileName)));
        Assert.False(Directory.Exists(Path.Combine(_store, ContentCommit.RollbackFolderName)));
    }

    /// <summary>
    /// An empty file, JSON that parses but yields null, and JSON cut off inside a string. In none
    /// of them can the updater learn which files were new, so it can't undo the commit file by
    /// file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"Paths\":[\"Assets/a.txt\",\"Assets/c")]
    public void A_journal_that_cannot_be_read_sets_the_half_installed_store_aside(string journal)
    {
        File.WriteAllText(Path.Combine(_shipped, "Assets", "a.txt"), "shipped a");
        var s = Server(("Assets/a.txt", "old a"));
        Run(s.Url);

        // A crash midway through an update, and a journal that did not survive it whole.
        File.WriteAllText(StoreFile(ContentCommit.JournalFileName), journal);
        Directory.CreateDirectory(Path.Combine(_store, ContentCommit.RollbackFolderName, "Assets"));
        File.Move(StoreFile("Assets/a.txt"), Path.Combine(_store, ContentCommit.RollbackFolderName, "Assets", "a.txt"));
        File.WriteAllText(StoreFile("Assets/a.txt"), "new a");
        File.WriteAllText(StoreFile("Assets/c.txt"), "new c");

        Engine.Content.Initialize(_shipped, _store);

        // Neither the update's files beside the old ones nor a store without its old copies is played.
        Assert.Equal("shipped a", Engine.Content.LoadText("Assets/a.txt"));
        Assert.Null(Engine.Content.LoadText("Assets/c.txt"));
        // The store is renamed within its parent folder rather than deleted, so the old copies can
        // still be found in its rollback folder.
        var aside = Assert.Single(Directory.GetDirectories(_dir, "store.unrecovered-*"));
        Assert.Equal("old a", File.ReadAllText(Path.Combine(aside, ContentCommit.RollbackFolderName, "Assets", "a.txt")));
    }

    [Fact]
    public void An_oversized_manifest_is_refused()
    {
        var s = Server(("Assets/a.txt", "a"));
        // One entry is enough to go over the limit: a SHA-256 in hex takes 64 characters before
        // any path or punctuation is added.
        var u = Run(TimeSpan.FromSeconds(5), x => x.MaxManifestBytes = 64, s.Url);
        Assert.True(u.IsFailed);
        Assert.Contains("manifest larger than 64 bytes", u.Error);
        Assert.Null(Read("Assets/a.txt"));
    }

    [Fact]
    public void A_server_that_trickles_its_bytes_is_stopped_by_the_overall_deadline()
    {
        using var slow = new TcpListener(IPAddress.Loopback, 0);
        slow.Start();
        var port = ((IPEndPoint)slow.LocalEndpoint).Port;
        using var stop = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            try
            {
                using var client = await slow.AcceptTcpClientAsync(stop.Token);
                var stream = client.GetStream();
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n"), stop.Token);
                // One byte every 100 ms means the connection never falls silent, so a limit on
                // idle time alone would not trigger. The promised 100000 bytes would take close to
                // three hours.
                while (!stop.IsCancellationRequested)
                {
                    await stream.WriteAsync(new[] { (byte)' ' }, stop.Token);
                    await Task.Delay(100, stop.Token);
                }
            }
            catch (Exception) { }
        });
        var watch = Stopwatch.StartNew();
        var u = Run(TimeSpan.FromSeconds(1), x => x.OverallTimeout = TimeSpan.FromSeconds(1.5), "http://127.0.0.1:" + port);
        stop.Cancel();

        Assert.True(u.IsFailed);
        // The deadline is 1.5 s; the bound of 5 s leaves room for a slow machine.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), watch.Elapsed.ToString());
    }

    /// <summary>
    /// Spaces and non-ASCII names are allowed. Refused are parent, current and empty segments,
    /// absolute and drive paths, backslashes, which are separators on Windows, and a trailing dot,
    /// which Windows drops from names.
    /// </summary>
    [Theory]
    [InlineData("Assets/a.txt", true)]
    [InlineData("Assets/Sub Folder/é.png", true)]
    [InlineData("../evil.txt", false)]
    [InlineData("Assets/../../evil.txt", false)]
    [InlineData("/etc/evil", false)]
    [InlineData("C:/evil", false)]
    [InlineData("Assets\\evil", false)]
    [InlineData("Assets//a", false)]
    [InlineData("Assets/./a", false)]
    [InlineData(".content-manifest.json", false)]
    [InlineData("Assets/a.", false)]
    [InlineData("", false)]
    public void Manifest_paths_must_stay_inside_the_store(string path, bool safe) =>
        Assert.Equal(safe, ContentManifest.IsSafePath(path, out _));

    [Fact]
    public void A_manifest_with_an_escaping_path_is_refused_before_anything_is_fetched()
    {
        var s = Server(("Assets/a.txt", "a"));
        var bytes = Encoding.UTF8.GetBytes("evil");
        // Hash and size (4 bytes) are correct and the server does hold the file, so the path is
        // the one reason left to refuse it. From the store, "../evil.txt" would land directly in
        // _dir, where the last check looks.
        var json = "{\"files\":[{\"path\":\"../evil.txt\",\"sha256\":\"" + Convert.ToHexStringLower(SHA256.HashData(bytes)) + "\",\"size\":4}]}";
        lock (s.Files)
        {
            s.Files["evil.txt"] = bytes;
            s.Files[ContentUpdater.ManifestFileName] = Encoding.UTF8.GetBytes(json);
        }
        var u = Run(s.Url);
        Assert.True(u.IsFailed);
        Assert.Equal(0, s.FileRequests);
        Assert.False(File.Exists(Path.Combine(_dir, "evil.txt")));
    }

    [Fact]
    public void An_unreachable_server_fails_fast_and_the_next_address_is_tried()
    {
        var dead = "http://127.0.0.1:" + FreePort();
        var watch = Stopwatch.StartNew();
        var u = Run(dead);
        Assert.True(u.IsFailed);
        // The limit lies below the 5 s request timeout, so the refused connection itself must end
        // the attempt.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), watch.Elapsed.ToString());

        var s = Server(("Assets/a.txt", "a"));
        // Addresses are tried in order. Neither the dead one nor the text that is no address may
        // stop the third from being used.
        var v = Run(dead, "not an address", s.Url);
        Assert.False(v.IsFailed);
        Assert.Equal("a", Read("Assets/a.txt"));
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        // The connection is never accepted by the test, but the system completes the handshake for
        // a listening socket. Connecting therefore succeeds, and the updater is left waiting for
        // an answer.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        var watch = Stopwatch.StartNew();
        var u = Run(TimeSpan.FromSeconds(0.3), "http://127.0.0.1:" + port);
        Assert.True(u.IsFailed);
        Assert.Contains("timed out", u.Error);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), watch.Elapsed.ToString());
        silent.Stop();
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Without_a_usable_address_the_update_fails_at_the_first_poll(string? server)
    {
        var u = new GameObject("boot").AddComponent<ContentUpdater>();
        // Null stands for an empty list; the other cases add an ftp address, which is no use
        // either. The host isn't stepped, so the failure must show without waiting for a frame.
        u.StartUpdate(server == null ? [] : [server, "ftp://elsewhere"]);
        Assert.True(u.IsDone);
        Assert.True(u.IsFailed);
    }
}
