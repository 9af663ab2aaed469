/*
 * Times the map's draw-order pass by itself: a scene is built, something is moved or marked, and
 * only the World.CallUpdate that follows runs under the stopwatch. A module initializer takes over
 * the process when the flag is present and hands the arguments to Run, which works through the
 * cases and prints a line for each. Measure handles the cases that run many similar frames, while
 * the zooms and the marking of all objects are timed inline. The first scene is shared by several
 * cases in turn, so each starts from the camera and walkers the last one left. Each scene is
 * disposed before the next is built.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Zorvat.Engine;
using Zorvat.World;

namespace Zorvat.Benchmarks;

/// <summary>
/// The map's draw-order pass timed frame by frame with a stopwatch, since its percentiles and worst frames matter
/// more than a mean: a crowded map of overlapping buildings (each with a picture and two HUD anchors) and
/// walkers pacing between them, a still map, zooms from the closest view to the farthest and back, a pan,
/// every object marked at once, and how the cost grows with objects and movers.
/// Run: dotnet run -c Release --project bench/Zorvat.Benchmarks -- --map-sort [--frames N]
/// </summary>
public static class MapSortBench
{
    /// <summary>
    /// A module initializer runs before Main, so without the flag it must return quickly and change
    /// nothing. With it, Environment.Exit ends the process with Run's result and Main is never
    /// reached.
    /// </summary>
    [ModuleInitializer]
#pragma warning disable CA2255 // Like the windowed bench, it takes the process before BenchmarkDotNet parses the arguments.
    internal static void TakeOverWhenAsked()
#pragma warning restore CA2255
    {
        var args = Environment.GetCommandLineArgs();
        if (!args.Contains("--map-sort")) return;
        Environment.Exit(Run(args));
    }

    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// A field initializer, so the host exists before the constructor body creates its first
        /// GameObject.
        /// </summary>
        public readonly EngineHost Host = EngineHost.CreateHeadless(new ManualClock());
        public readonly Camera Camera;
        public readonly IsometricWorld World;
        public readonly List<IsometricObject> Walkers = new();

        /// <summary>Buildings in rows on the default projection, 1.5 cells apart, so neighbours overlap on screen.</summary>
        public Scene(int buildings, int walkers, float cameraSize)
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            Camera = cam.AddComponent<Camera>();
            Camera.OrthographicSize = cameraSize;
            World = new GameObject("IsometricWorld").AddComponent<IsometricWorld>();
            // The bench drives the pass itself through CallUpdate, so that it runs right after
            // each change and inside the stopwatch.
            World.callUpdateSelf = false;
            // For 2400 buildings this gives sqrt(1920), rounded up to 44 columns, and so 55 rows.
            // The integer division n / columns picks the row, and the subtracted halves centre the
            // grid roughly on the origin.
            var columns = (int)MathF.Ceiling(MathF.Sqrt(buildings * 0.8f));
            for (var n = 0; n < buildings; n++)
                Add($"b{n}", new Vector3(n % columns * 1.5f - columns * 0.75f, n / columns * 1.5f - buildings / columns * 0.75f, 0), new Vector3(2, 2, 1));
            // Multiplying by 37 and 53 and taking remainders scatters the walkers without a random
            // generator, so every run gets the same map. With 44 columns, walker 1 stands at x =
            // -26.4 + 37 % 52 = 10.6 and y = -22 + 53 % 44 = -13.
            for (var k = 0; k < walkers; k++)
                Walkers.Add(Add($"w{k}", new Vector3(-columns * 0.6f + k * 37 % (int)(columns * 1.2f), -columns * 0.5f + k * 53 % columns, 0), new Vector3(1, 1, 2)));
            // The first pass over the new objects in view is paid for here, outside any
            // measurement.
            Host.Step();
            World.CallUpdate();
        }

        private IsometricObject Add(string name, Vector3 at, Vector3 size)
        {
            var go = new GameObject(name);
            var o = go.AddComponent<IsometricObject>();
            o.size = size;
            o.position = at;
            var body = new GameObject("Body");
            body.Transform.SetParent(go.Transform, false);
            body.AddComponent<SpriteRenderer>();
            for (var a = 0; a < 2; a++) new GameObject("Anchor" + a).Transform.SetParent(go.Transform, false);
            return o;
        }

        /// <summary>Walkers pace back and forth over three cells at 1.2 cells a second, 60 frames a second.</summary>
        public void Walk(int frame)
        {
            // 150 frames of 0.02 make the three cells, then the sign flips. The steps are
            // relative, so only a multiple of 300 frames brings the walkers back to about where
            // they began.
            var step = frame / 150 % 2 == 0 ? 0.02f : -0.02f;
            for (var i = 0; i < Walkers.Count; i++)
            {
                var w = Walkers[i];
                if (i % 2 == 0) w.positionX += step;
                else w.positionY += step;
            }
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Times are in milliseconds. Bytes is the total over all frames, not per frame, and Visible is
    /// read once, after the last frame.
    /// </summary>
    private readonly record struct Figures(double Median, double P99, double Worst, long Bytes, int Frames, int Visible, int Over3);

    /// <summary>
    /// The callback runs before the clock and the byte counter are read, so the cost of moving
    /// things is left out. Needs at least one frame, as the median and worst are read from the
    /// array.
    /// </summary>
    private static Figures Measure(Scene s, int frames, Action<int> before)
    {
        var times = new double[frames];
        var watch = new Stopwatch();
        long bytes = 0;
        for (var f = 0; f < frames; f++)
        {
            before(f);
            var a = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            s.World.CallUpdate();
            times[f] = watch.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
            // Printed after the bytes are added up, so the text it builds does not count as the
            // pass's allocation.
            if (Verbose && times[f] > 1.5) Console.WriteLine($"    frame {f}: {Ms(times[f])} ms");
        }
        Array.Sort(times);
        var over3 = times.Count(t => t > 3);
        // On sorted times these are plain indexes: of 3000 frames, the median is entry 1500 and
        // p99 entry 2970, with 29 slower frames above it.
        return new Figures(times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.99))], times[^1], bytes, frames, s.World.Visibles.Count, over3);
    }

    private static bool Verbose;

    private static string Ms(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    public static int Run(string[] args)
    {
        var frames = 3000;
        var i = Array.IndexOf(args, "--frames");
        if (i >= 0 && i + 1 < args.Length) frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        Log.ConsoleEnabled = false;
        Verbose = args.Contains("--verbose");

        // Closest and farthest views: four times the orthographic size apart, as the game's zoom bounds.
        const float far = 1000, close = 250;
        using (var s = new Scene(2400, 20, far))
        {
            // 600 untimed frames are two full walking cycles, which let the code and its buffers
            // settle first.
            for (var f = 0; f < 600; f++) { s.Walk(f); s.World.CallUpdate(); }
            var walking = Measure(s, frames, s.Walk);
            var still = Measure(s, frames, _ => { });
            void Pan(int f)
            {
                s.Walk(f);
                var p = s.Camera.Transform.Position;
                // Three units a frame, turning every 200 frames, so the camera sweeps 600 units
                // and returns. The untimed 400 frames below therefore cover the whole sweep once.
                s.Camera.Transform.Position = p with { X = p.X + (f / 200 % 2 == 0 ? 3 : -3) };
            }
            // Once over the same ground first: the sectors newly reached take their room then.
            Measure(s, 400, Pan);
            var pan = Measure(s, frames, Pan);
            var outs = new List<double>();
            var ins = new List<double>();
            var watch = new Stopwatch();
            for (var z = 0; z < 100; z++)
            {
                // The camera is at the far size when the loop starts, so every turn is a real
                // change: even turns zoom in, odd ones out, 50 samples each.
                s.Camera.OrthographicSize = z % 2 == 0 ? close : far;
                watch.Restart();
                s.World.CallUpdate();
                (z % 2 == 0 ? ins : outs).Add(watch.Elapsed.TotalMilliseconds);
            }
            outs.Sort();
            ins.Sort();
            var all = new List<double>();
            for (var z = 0; z < 40; z++)
            {
                // Marking happens before the clock restarts, so only the re-sorting is timed.
                s.World.ChangeSortingProperty();
                watch.Restart();
                s.World.CallUpdate();
                all.Add(watch.Elapsed.TotalMilliseconds);
            }
            all.Sort();
            Console.WriteLine($"map of {s.World.Objects.Count} objects, {walking.Visible} on screen, {s.Walkers.Count} walkers, {frames} frames each");
            Console.WriteLine($"  walkers pacing         median {Ms(walking.Median)} ms, p99 {Ms(walking.P99)} ms, worst {Ms(walking.Worst)} ms, {walking.Over3} frames over 3 ms, {walking.Bytes} B allocated");
            Console.WriteLine($"  nothing moving         median {Ms(still.Median)} ms, p99 {Ms(still.P99)} ms, worst {Ms(still.Worst)} ms, {still.Bytes} B allocated");
            Console.WriteLine($"  pan with walkers       median {Ms(pan.Median)} ms, p99 {Ms(pan.P99)} ms, worst {Ms(pan.Worst)} ms, {pan.Over3} frames over 3 ms, {pan.Bytes} B allocated");
            Console.WriteLine($"  zoom closest→farthest  median {Ms(outs[outs.Count / 2])} ms, worst {Ms(outs[^1])} ms ({outs.Count} zooms)");
            Console.WriteLine($"  zoom farthest→closest  median {Ms(ins[ins.Count / 2])} ms, worst {Ms(ins[^1])} ms");
            Console.WriteLine($"  every object marked    median {Ms(all[all.Count / 2])} ms, worst {Ms(all[^1])} ms");
        }

        // A first zoom out, over ground the pass has never sorted: every object coming into view is new to it.
        var cold = new List<double>();
        // Ground is new to a map only once, so each sample needs a fresh scene, started at the
        // close view and zoomed out a single time.
        for (var run = 0; run < 8; run++)
        {
            using var s = new Scene(2400, 20, close);
            for (var f = 0; f < 60; f++) { s.Walk(f); s.World.CallUpdate(); }
            s.Camera.OrthographicSize = far;
            // Shows in the verbose line whether a garbage collection fell within the sample.
            var gcs = GC.CollectionCount(0);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            s.World.CallUpdate();
            cold.Add(watch.Elapsed.TotalMilliseconds);
            if (args.Contains("--verbose")) Console.WriteLine($"    cold zoom {Ms(cold[^1])} ms, {GC.GetAllocatedBytesForCurrentThread() - bytes} B, {GC.CollectionCount(0) - gcs} collections, {s.World.Visibles.Count} visible");
        }
        cold.Sort();
        Console.WriteLine($"  first zoom out, all new median {Ms(cold[cold.Count / 2])} ms, worst {Ms(cold[^1])} ms ({cold.Count} maps)");

        Console.WriteLine("growth: median / p99 ms a frame (objects on screen, walkers pacing)");
        // The counts double, so a cost proportional to the objects would roughly double from line
        // to line.
        foreach (var count in new[] { 500, 1000, 2000, 4000 })
        {
            var line = $"  {count,5} objects:";
            foreach (var movers in new[] { 0, 20, 100 })
            {
                using var s = new Scene(count, movers, 2000);
                // One full walking cycle, so the measured frames start with the walkers back near
                // their first places.
                for (var f = 0; f < 300; f++) { s.Walk(f); s.World.CallUpdate(); }
                var m = Measure(s, Math.Min(frames, 1500), s.Walk);
                line += $"  {movers,3} movers {Ms(m.Median)} / {Ms(m.P99)} ({m.Visible} visible)";
            }
            Console.WriteLine(line);
        }
        return 0;
    }
}
