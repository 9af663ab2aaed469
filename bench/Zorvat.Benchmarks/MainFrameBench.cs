using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Farm;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Benchmarks;

/// <summary>
/// Whole headless frames of the launched main scene timed one by one with a stopwatch: the starting map, the map
/// with more buildings and customers, zooming fully out, and the bytes a steady frame allocates.
/// Run: dotnet run -c Release --project bench/Zorvat.Benchmarks -- --main-frame [--frames N] [--case 10x30]
/// </summary>
public static class MainFrameBench
{
    private const int Warmup = 900;

    [ModuleInitializer]
#pragma warning disable CA2255 // Like the windowed bench, it takes the process before BenchmarkDotNet parses the arguments.
    internal static void TakeOverWhenAsked()
#pragma warning restore CA2255
    {
        var args = Environment.GetCommandLineArgs();
        if (!args.Contains("--main-frame")) return;
        Environment.Exit(Run(args));
    }

    public static int Run(string[] args)
    {
        if (args.Contains("--launched")) return RunLaunched(args);
        var i = Array.IndexOf(args, "--frames");
        var frames = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0 ? f : 3000;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load average {File.ReadAllText("/proc/loadavg").Trim()}"));
        Console.WriteLine("map objects x | customers | view    | median    | mean      | p99       | worst     | bytes/frame | renderers drawn");
        var cases = new[] { (1, 3), (1, 30), (3, 3), (3, 30), (10, 3), (10, 30) };
        // --case 10x30 runs one line only, for a profiler.
        var c = Array.IndexOf(args, "--case");
        if (c >= 0 && c + 1 < args.Length && args[c + 1].Split('x') is [var a, var b]) cases = new[] { (int.Parse(a), int.Parse(b)) };
        // A launch run before the measured ones, so their frames meet the JIT's optimised code: without it the
        // first line measured a mix of first-tier and optimised frames and read up to three times slower.
        using (var settle = new LaunchedGame("frame"))
        {
            WarmUp(settle, 3);
            for (var k = 0; k < 3000; k++) settle.Host.Step();
        }
        foreach (var (factor, customers) in cases)
        {
            using var game = new LaunchedGame("frame");
            var objects = Populate(factor, customers);
            WarmUp(game, customers);
            Report(factor, objects, customers, "default", Measure(game, frames));
            Console.WriteLine($"   customers in the scene: {ConsumerSpawner.Instance.consumers.Count}");

            // A timed zoom to the farthest view: its frames sort ground the pass has not seen yet.
            var cam = CameraMgr.Instance;
            cam.MoveTo(cam.GetPos(), cam.maxScale, 0.5f);
            var zoom = Measure(game, 60);
            Report(factor, objects, customers, "zoom out", zoom);
            Report(factor, objects, customers, "far", Measure(game, frames));
        }
        return 0;
    }

    /// <summary>
    /// The game as launched, with no warm-up: every frame from the first after the title lifts, its bytes and time,
    /// while the market's first customers of every type and the street's first passers-by appear.
    /// </summary>
    private static int RunLaunched(string[] args)
    {
        var i = Array.IndexOf(args, "--seconds");
        var seconds = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var s) && s > 0 ? s : 180;
        var r = Array.IndexOf(args, "--runs");
        var verbose = args.Contains("--verbose");
        var runs = r >= 0 && r + 1 < args.Length && int.TryParse(args[r + 1], out var n) && n > 0 ? n : 3;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load average {File.ReadAllText("/proc/loadavg").Trim()}"));
        using (var settle = new LaunchedGame("frame"))
            for (var k = 0; k < 3000; k++) settle.Host.Step();
        for (var run = 0; run < runs; run++)
        {
            using var game = new LaunchedGame("launched", untilCoverLifts: true);
            var frames = seconds * 60;
            var types = new HashSet<string>();
            var allTypesAt = -1;
            var allocating = 0;
            long total = 0, most = 0;
            double worst = 0, worstBeforeAll = 0;
            var times = new double[frames];
            var watch = new Stopwatch();
            var decoded = Content.DecodedImages.Count;
            GC.Collect();
            for (var k = 0; k < frames; k++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                game.Host.Step();
                times[k] = watch.Elapsed.TotalMilliseconds;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                most = Math.Max(most, bytes);
                if (bytes > 0) allocating++;
                if (bytes > 0 && verbose)
                {
                    Console.WriteLine($"   frame {k}: {bytes} B, {times[k]:F2} ms, customers {ConsumerSpawner.Instance.consumers.Count}, walkers {GameObject.FindObjectsOfType<WalkerSpawner>().Sum(w => w.walkers.Count)}, camera {CameraMgr.Instance.GetSize():F2}");
                    for (; decoded < Content.DecodedImages.Count; decoded++) Console.WriteLine("      decoded " + Content.DecodedImages[decoded]);
                }
                worst = Math.Max(worst, times[k]);
                if (allTypesAt < 0)
                {
                    worstBeforeAll = Math.Max(worstBeforeAll, times[k]);
                    foreach (var c in ConsumerSpawner.Instance.consumers) types.Add(c.GameObject.Name);
                    if (types.Count >= ConsumerSpawner.Instance.consumerPrefabs.Length) allTypesAt = k;
                }
            }
            Array.Sort(times);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {run + 1}: {frames} frames from the lift, {total / frames} B a frame ({total} B in all, {allocating} frames allocating, most {most} B); median {times[frames / 2]:F3} ms, worst {worst:F2} ms; every customer type out by frame {allTypesAt} (worst frame till then {worstBeforeAll:F2} ms)"));
        }
        return 0;
    }

    /// <summary>
    /// Runs until the market holds its customers (one more every 20 frames while short), then a while more. The
    /// game fills its crowd's pools itself (at the launch, and again when the market lets in more at once).
    /// </summary>
    private static void WarmUp(LaunchedGame game, int customers)
    {
        var spawner = ConsumerSpawner.Instance;
        for (var k = 0; k < Warmup; k++)
        {
            if (k % 20 == 0 && spawner.consumers.Count < customers && k < Warmup - 300) spawner.Spawn();
            game.Host.Step();
        }
    }

    /// <summary>Adds plots, workshops and decorations in a grid over the map until it holds <paramref name="factor"/> times its objects.</summary>
    internal static int Populate(int factor, int customers)
    {
        var rows = ConfigMgr.Instance.marketLevels.mDataList;
        rows[Market.Instance.level - 1].clientNum = customers;
        var world = IsometricWorld.Instance;
        var target = world.Objects.Count * factor;
        var plots = new[] { 1201, 1001, 1002, 1101 };
        var decorations = new[] { 10001, 10002, 10003, 10101, 10102, 10201, 10301 };
        var n = 0;
        for (var ring = 6; world.Objects.Count < target && ring < 200; ring += 4)
            for (var x = -ring; x <= ring && world.Objects.Count < target; x += 4)
                for (var y = -ring; y <= ring && world.Objects.Count < target; y += 4)
                {
                    if (Math.Max(Math.Abs(x), Math.Abs(y)) != ring) continue;
                    var at = new Vector2(x - 40, y - 40);
                    switch (n++ % 4)
                    {
                        case 0: FarmlandMgr.Instance.AddFarmland(plots[n % plots.Length], at); break;
                        case 1: WorkshopMgr.Instance.AddWorkshop(2001, at); break;
                        default: StreetscapeMgr.Instance.AddStreetscape(decorations[n % decorations.Length], at); break;
                    }
                }
        return world.Objects.Count;
    }

    private readonly record struct Figures(double Median, double Mean, double P99, double Worst, long BytesPerFrame, int Drawn);

    private static Figures Measure(LaunchedGame game, int frames)
    {
        var times = new double[frames];
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (var k = 0; k < frames; k++)
        {
            watch.Restart();
            game.Host.Step();
            times[k] = watch.Elapsed.TotalMilliseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var mean = times.Average();
        Array.Sort(times);
        return new Figures(times[frames / 2], mean, times[Math.Min(frames - 1, frames * 99 / 100)], times[^1], bytes / frames, Graphics.DrawnRenderers);
    }

    private static void Report(int factor, int objects, int customers, string view, Figures f) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{factor,2} ({objects,5})    | {customers,9} | {view,-7} | {f.Median,6:F3} ms | {f.Mean,6:F3} ms | {f.P99,6:F3} ms | {f.Worst,6:F3} ms | {f.BytesPerFrame,11} | {f.Drawn}"));
}
