using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Zorvat.Core;
using Zorvat.Engine;

namespace Zorvat.Benchmarks;

/// <summary>
/// The 33 config tables loaded cold: each run is a fresh process that loads them once, as the game does at start,
/// so nothing of theirs is compiled or cached beforehand. Prints every run and the median. With --bare the process
/// has not logged or made a component before, so their first use counts too.
/// Run: dotnet run -c Release --project bench/Zorvat.Benchmarks -- --tables-cold [--runs N] [--bare]
/// </summary>
public static class TablesColdBench
{
    [ModuleInitializer]
#pragma warning disable CA2255 // Like the windowed bench, it takes the process before BenchmarkDotNet parses the arguments.
    internal static void TakeOverWhenAsked()
#pragma warning restore CA2255
    {
        var args = Environment.GetCommandLineArgs();
        if (args.Contains("--tables-once")) Environment.Exit(Once(args));
        if (args.Contains("--tables-cold")) Environment.Exit(Runs(args));
    }

    private static int Once(string[] args)
    {
        Log.ConsoleEnabled = false;
        var errors = 0;
        Log.Written += (level, _) => { if (level == LogLevel.Error) Interlocked.Increment(ref errors); };
        using var host = EngineHost.CreateHeadless(new ManualClock());
        Content.Initialize(Content.Locate() ?? throw new InvalidOperationException("Set ZORVAT_CONTENT to the content folder."));
        if (!args.Contains("--bare"))
        {
            // What the game has done before its tables load, so that the first use of these in the process is
            // not counted as the tables': its log written (the clock's time zone is read then) and its entry
            // object made as a component and sent a message.
            Log.Info("Tables cold");
            new GameObject("Entry").AddComponent(typeof(Entry)).GameObject.SendMessage("OnCreateInstance");
        }
        var watch = Stopwatch.StartNew();
        var cfg = ConfigMgr.Instance;
        watch.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{watch.Elapsed.TotalMilliseconds:F2} {errors} {cfg.failedTables.Count}"));
        return 0;
    }

    private static int Runs(string[] args)
    {
        var i = Array.IndexOf(args, "--runs");
        var runs = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0 ? n : 9;
        var times = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!, args.Contains("--bare") ? "--tables-once --bare" : "--tables-once") { RedirectStandardOutput = true };
            using var p = Process.Start(psi)!;
            var line = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            var parts = line.Split(' ');
            if (p.ExitCode != 0 || parts.Length != 3 || parts[1] != "0")
            {
                Console.Error.WriteLine("run " + r + " failed: " + line);
                return 1;
            }
            var ms = double.Parse(parts[0], CultureInfo.InvariantCulture);
            times.Add(ms);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {r + 1}: {ms:F1} ms"));
        }
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"33 tables cold, median of {runs}: {times[runs / 2]:F1} ms (best {times[0]:F1}, worst {times[^1]:F1})"));
        return 0;
    }

    private sealed class Entry : Component
    {
        private void OnCreateInstance() { }
    }
}
