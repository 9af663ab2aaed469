/*
 * Measures the launched game's windowed frame against a bare loop that fills the window with one
 * texture, and turns the worst ratio into an exit code. A module initializer hands the process to
 * Run when asked, and Run takes three cases in turn. MeasureCase gives each case its own temporary
 * store, window and host, launches the main scene, and uses a picture of that scene as the bare
 * loop's texture. It then times three kinds of frame in alternating rounds: bare, game, and game
 * with every quad drawn. The first case also measures processor use at a capped frame rate.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Zorvat.Engine;
using Zorvat.Engine.RaylibBackend;
using Zorvat.GameFlow;
using Zorvat.World;
using RlColor = Raylib_cs.Color;
using Zorvat.Composition;

namespace Zorvat.Benchmarks;

/// <summary>
/// The launched main scene's windowed frame against a bare raylib loop that draws one full-window texture (what
/// filling the screen costs this renderer), alternating in one window: at the starting map, at ten times the map
/// objects and there fully zoomed out. Then the CPU the game uses left alone at its frame cap, beside the bare
/// loop's at the same cap.
/// Run: xvfb-run -a dotnet run -c Release --project bench/Zorvat.Benchmarks -- --windowed-main [--rounds N] [--frames N] [--cpu-seconds N]
/// </summary>
public static class WindowedMainBench
{
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// Runs before Main, and the exit below ends the process with Run's result, so Main is not
    /// reached.
    /// </summary>
    [ModuleInitializer]
#pragma warning disable CA2255 // Like the windowed bench, it takes the process before BenchmarkDotNet parses the arguments.
    internal static void TakeOverWhenAsked()
#pragma warning restore CA2255
    {
        var args = Environment.GetCommandLineArgs();
        if (!args.Contains("--windowed-main")) return;
        Environment.Exit(Run(args));
    }

    public static int Run(string[] args)
    {
        var rounds = IntOption(args, "--rounds", 7);
        var perRound = IntOption(args, "--frames", 60);
        var cpuSeconds = IntOption(args, "--cpu-seconds", 8);
        Log.ConsoleEnabled = false;
        // Records how busy the machine was, since other load skews the timings. The path exists on
        // Linux, and reading it elsewhere throws.
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine("case                   | bare median | game median | game / bare | best rounds | every quad  | every / bare | quads | batches | redrawn");
        // Each case holds its printed name, the factor for the map objects, and whether the camera
        // zooms out.
        var cases = new[] { ("starting map", 1, false), ("ten times the objects", 10, false), ("ten times, fully out", 10, true) };
        var worst = 0.0;
        // The processor measurement runs for factor 1, that is for the starting map.
        foreach (var (name, factor, far) in cases)
            worst = Math.Max(worst, MeasureCase(name, factor, far, rounds, perRound, cpuSeconds, factor == 1));
        // One case above twice the bare loop's median is enough for exit code 3.
        return worst <= 2 ? 0 : 3;
    }

    /// <summary>
    /// Runs one case from launch to printed row and returns the game's median over the bare one.
    /// </summary>
    private static double MeasureCase(string name, int factor, bool far, int rounds, int perRound, int cpuSeconds, bool cpu)
    {
        // A fresh folder means no case starts from settings or saves left by the one before.
        var dir = Directory.CreateTempSubdirectory("zorvat-windowed-main-").FullName;
        try
        {
            using var backend = new RaylibBackend(new RaylibWindowOptions { Width = Width, Height = Height, TargetFps = 0, Resizable = false, HighDpi = false });
            using var host = new EngineHost(backend, backend, backend, new ManualClock());
            Content.Initialize(Content.Locate() ?? throw new InvalidOperationException("Set ZORVAT_CONTENT to the content folder."));
            KeyValueStore.Open(Path.Combine(dir, DataPaths.SettingsFileName));
            GameComposition.Register();
            GameComposition.Compose();
            SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
            if (!host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready, 30))
                throw new InvalidOperationException("The main scene did not launch.");
            if (factor > 1) MainFrameBench.Populate(factor, 3);
            host.RunFor(3);
            // The camera keeps its position and goes to its largest scale; the host then runs on,
            // so that the picture below is taken after the move.
            if (far)
            {
                var cam = CameraMgr.Instance;
                cam.MoveTo(cam.GetPos(), cam.maxScale, 0.5f);
                host.RunFor(1.5);
            }

            // The bare loop's texture is the game's own picture, so both fill the same pixels.
            var shot = backend.CaptureScreen() ?? throw new InvalidOperationException("No picture to draw.");
            // Pictures are saved when the variable names a folder. The case name becomes the file
            // name: "ten times, fully out" gives ten-times-fully-out.png.
            if (Environment.GetEnvironmentVariable("ZORVAT_BENCH_SHOTS") is { Length: > 0 } shots)
                RaylibBackend.SavePng(shot, Path.Combine(shots, name.Replace(' ', '-').Replace(",", "") + ".png"));
            var tex = backend.GetNativeTexture(backend.CreateTexture(shot))!.Value;
            var dst = new Rectangle(0, 0, Width, Height);
            void Bare()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RlColor.Black);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dst, default, 0, RlColor.White);
                Raylib.EndDrawing();
            }
            // These three lists gain an entry with each Game frame, and their medians fill the
            // last columns of the row.
            var quads = new List<int>();
            var batches = new List<int>();
            var redrawn = new List<int>();
            void Game()
            {
                host.Step();
                quads.Add(backend.QuadsLastFrame);
                batches.Add(backend.BatchesLastFrame);
                redrawn.Add(backend.RedrawnPixelsLastFrame);
            }
            // The same game drawing every quad of every frame, as it did before it kept the window's picture.
            void Whole()
            {
                // Switched off for a single step and on again at once, so the Game frames that
                // follow use the kept picture.
                backend.RetainScreen = false;
                host.Step();
                backend.RetainScreen = true;
            }
            // Warms all three loops up. Game has filled the counters meanwhile, so they are
            // cleared before the rounds.
            for (var i = 0; i < 30; i++) { Bare(); Game(); Whole(); }
            quads.Clear();
            batches.Clear();
            redrawn.Clear();
            var bare = new List<double>();
            var game = new List<double>();
            var whole = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                bare.Add(Time(perRound, Bare));
                // The kept picture starts each round whole, as it does after any frame drawn without it.
                game.Add(Time(perRound, Game));
                whole.Add(Time(perRound, Whole));
            }
            var ratio = Median(game) / Median(bare);
            // The last column is the share of the window redrawn: with 1280 by 720, or 921600
            // pixels, a median of 92160 prints as 10.0 %.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-22} | {Median(bare),8:F2} ms | {Median(game),8:F2} ms | {ratio,11:F2} | {game.Min() / bare.Min(),11:F2} | {Median(whole),8:F2} ms | {Median(whole) / Median(bare),11:F2} | {Median(quads),5} | {Median(batches),7} | {100.0 * Median(redrawn) / (Width * Height),5:F1} %"));

            if (cpu)
            {
                // Left alone at the game's own frame cap.
                Raylib.SetTargetFPS(60);
                for (var i = 0; i < 30; i++) { Bare(); host.Step(); }
                var (bareCores, bareFps) = Cores(cpuSeconds, Bare);
                // Steps the host directly instead of calling Game, which would add to the counter
                // lists on every frame.
                var (gameCores, gameFps) = Cores(cpuSeconds, () => host.Step());
                var (wholeCores, wholeFps) = Cores(cpuSeconds, Whole);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"CPU at 60 frames a second, left alone: bare loop {bareCores:F2} cores ({bareFps:F1} fps), game {gameCores:F2} cores ({gameFps:F1} fps, {gameCores / bareCores:F2} x the bare loop), every quad drawn {wholeCores:F2} cores ({wholeFps:F1} fps)"));
                Raylib.SetTargetFPS(0);
            }
            KeyValueStore.Close();
            return ratio;
        }
        finally
        {
            // The host and backend are declared inside the try block, so they are disposed before
            // the folder goes, also when the case throws.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Processor time of the whole process (the renderer's threads too) over the wall time.</summary>
    private static (double Cores, double Fps) Cores(int seconds, Action frame)
    {
        // Process keeps the values it has read, so Refresh is needed before each reading. Four
        // seconds of processor time over eight of wall time gives 0.5 cores, and several busy
        // threads can exceed 1.
        var p = Process.GetCurrentProcess();
        p.Refresh();
        var cpu0 = p.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        var frames = 0;
        // The last frame may run past the limit, so both results divide by the time really
        // elapsed.
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            frame();
            frames++;
        }
        p.Refresh();
        return ((p.TotalProcessorTime - cpu0).TotalSeconds / watch.Elapsed.TotalSeconds, frames / watch.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Mean milliseconds per frame; frames must be above zero, which IntOption ensures for the
    /// value passed here.
    /// </summary>
    private static double Time(int frames, Action frame)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        return watch.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>
    /// Needs at least one value: an empty list would index outside the array. At least one round is
    /// run, so each list has an entry.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// For counts, an even number of values gives the upper of the two middle ones, never a
    /// fraction: 4, 6, 8, 9 gives 8. An empty list gives 0.
    /// </summary>
    private static int Median(List<int> xs)
    {
        if (xs.Count == 0) return 0;
        var s = xs.OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }

    /// <summary>
    /// Falls back when the option is absent, is the last argument, or is not followed by a positive
    /// whole number.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
