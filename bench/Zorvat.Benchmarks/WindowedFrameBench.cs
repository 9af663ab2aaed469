/*
 * Compares the engine's frame time with that of a bare raylib loop drawing the same sprites in one
 * window, and reports the result as text and an exit code. A module initializer starts Run when
 * the command line asks for it and ends the process afterwards. Run measures the headless engine
 * first, then opens the window, warms both loops up and times them in alternating rounds. Medians
 * over the rounds give the ratio that decides the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Zorvat.Engine;
using Zorvat.Engine.RaylibBackend;
using RlColor = Raylib_cs.Color;

namespace Zorvat.Benchmarks;

/// <summary>
/// Windowed frames measured with a stopwatch, since BenchmarkDotNet's child processes and a GL context
/// do not mix: the engine drawing the sprite field through the raylib backend against a bare raylib loop
/// drawing the same sprites in the same order, plus managed allocations per frame.
/// Run: dotnet run -c Release --project bench/Zorvat.Benchmarks -- --windowed [--frames N] [--sprites N]
/// </summary>
public static class WindowedFrameBench
{
    private const int Warmup = 60;
    private const int Rounds = 7;

    /// <summary>
    /// Runs as the assembly's module is initialised, ahead of Main, and Environment.Exit keeps Main
    /// from being reached.
    /// </summary>
    [ModuleInitializer]
#pragma warning disable CA2255 // The windowed path has to take the process before BenchmarkDotNet parses the arguments.
    internal static void TakeOverWhenAsked()
#pragma warning restore CA2255
    {
        var args = Environment.GetCommandLineArgs();
        // Contains compares whole arguments, so "--windowed-main" does not match here.
        if (!args.Contains("--windowed")) return;
        Environment.Exit(Run(args));
    }

    public static int Run(string[] args)
    {
        var frames = IntOption(args, "--frames", 600);
        var count = IntOption(args, "--sprites", SpriteField.DefaultCount);
        Log.ConsoleEnabled = false;

        // Measured before the window opens; the headless hosts are disposed by the time the call
        // returns.
        var headless = MeasureHeadless(count, frames);
        var bare = new List<double>();
        var engine = new List<double>();
        long engineAlloc = 0;
        using (var backend = new RaylibBackend(new RaylibWindowOptions
               {
                   Width = SpriteField.ScreenWidth, Height = SpriteField.ScreenHeight, TargetFps = 0, Resizable = false, HighDpi = false,
               }))
        using (var host = new EngineHost(backend, backend, backend, new ManualClock()))
        {
            // Built after the host exists and with moving off, since the bare loop draws its
            // sprites at fixed places.
            SpriteField.Build(count, false);
            var bareFrame = BareLoop(backend, count);
            void EngineFrame() => host.Step();
            for (var i = 0; i < Warmup; i++) { bareFrame(); EngineFrame(); }
            // Alternating rounds, so drift in the machine's load hits both loops alike.
            var perRound = Math.Max(1, frames / Rounds);
            // With the default 600 frames, integer division gives 85 frames to each loop in a
            // round.
            for (var round = 0; round < Rounds; round++)
            {
                bare.Add(Time(perRound, bareFrame).Ms);
                var (ms, bytes) = Time(perRound, EngineFrame);
                engine.Add(ms);
                // Keeps the worst round, so an allocation that shows in one round is not averaged
                // away.
                engineAlloc = Math.Max(engineAlloc, bytes);
            }
        }

        var ratio = Median(engine) / Median(bare);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            sprites                      {count}
            frames measured              {frames} per loop, in {Rounds} alternating rounds
            headless idle frame          {headless.IdleMs:F3} ms, {headless.IdleBytes} bytes allocated per frame
            headless moving frame        {headless.MovingMs:F3} ms, {headless.MovingBytes} bytes allocated per frame
            bare raylib frame            median {Median(bare):F3} ms, best {bare.Min():F3} ms
            engine windowed frame        median {Median(engine):F3} ms, best {engine.Min():F3} ms, {engineAlloc} bytes allocated per frame
            engine / bare                {ratio:F2} (medians), {engine.Min() / bare.Min():F2} (best rounds)
            """));
        // Exit code 0 means the engine's median stays below 1.5 times the bare one; 3 means it
        // does not.
        return ratio < 1.5 ? 0 : 3;
    }

    private static double Median(List<double> xs)
    {
        // Sorts a copy, leaving the caller's list in order. An odd count takes the middle value,
        // an even one the mean of the two middle values: for four, s[1] and s[2].
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static (double IdleMs, long IdleBytes, double MovingMs, long MovingBytes) MeasureHeadless(int count, int frames)
    {
        var idle = MeasureHeadless(count, frames, false);
        var moving = MeasureHeadless(count, frames, true);
        return (idle.Ms, idle.Bytes, moving.Ms, moving.Bytes);
    }

    private static (double Ms, long Bytes) MeasureHeadless(int count, int frames, bool moving)
    {
        // Each call gets its own host, so the idle field's sprites are not carried into the moving
        // measurement.
        using var host = EngineHost.CreateHeadless(new ManualClock(), SpriteField.ScreenWidth, SpriteField.ScreenHeight);
        SpriteField.Build(count, moving);
        for (var i = 0; i < Warmup; i++) host.Step();
        return Time(frames, () => host.Step());
    }

    /// <summary>The same sprites through DrawTexturePro, already in draw order: larger z first.</summary>
    private static Action BareLoop(RaylibBackend backend, int count)
    {
        // The same upload path and filtering as the engine's textures.
        var handle = backend.CreateTexture(SpriteField.Atlas());
        var tex = backend.GetNativeTexture(handle)!.Value;
        var layout = SpriteField.Layout(count);
        // Comparing b with a sorts descending; raylib paints in call order, so the smallest z ends
        // up on top.
        Array.Sort(layout, static (a, b) => b.Z.CompareTo(a.Z));
        var half = SpriteField.SpritePixels / 2f;
        // The source rectangles are computed once and indexed by a sprite's Piece, which must
        // therefore be 0 to 3.
        var sources = new Rectangle[4];
        for (var i = 0; i < 4; i++)
        {
            var r = SpriteField.PieceRect(i);
            sources[i] = new Rectangle(r.X, r.Y, r.Width, r.Height);
        }
        var clear = new RlColor(89, 158, 89, 255);
        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            foreach (var s in layout)
                Raylib.DrawTexturePro(tex, sources[s.Piece],
                    new Rectangle(s.Screen.X - half, s.Screen.Y - half, SpriteField.SpritePixels, SpriteField.SpritePixels),
                    default, 0, RlColor.White);
            Raylib.EndDrawing();
        }
        return Frame;
    }

    /// <summary>
    /// Returns the mean time and allocation of a frame. Collecting first keeps earlier garbage out
    /// of the timing. Allocations are counted for the calling thread alone, and integer division
    /// rounds down: 500 bytes over 600 frames reports 0.
    /// </summary>
    private static (double Ms, long Bytes) Time(int frames, Action frame)
    {
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMilliseconds / frames, bytes / frames);
    }

    /// <summary>
    /// Reads the argument after the name. A missing, unparsable, zero or negative value gives the
    /// fallback, so callers can rely on a positive number.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
