using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace Zorvat.Tests.Save;

/// <summary>
/// Runs the game in a child process (tests/LaunchCrashHelper) on a data folder and ends that launch as asked:
/// played and saved, killed at a frame, or closed at a frame by the program's own exit.
/// </summary>
public static class LaunchCrash
{
    /// <summary>What one launch printed: "held coins bills items" once the save was read, and the frame it stopped at.</summary>
    public sealed record Outcome(string Held, int Frame);

    /// <summary>A launch that plays until the game is up, saves and exits.</summary>
    public static Outcome Play(string dataDir, string contentRoot) => Run(dataDir, contentRoot, "play", 0, kill: false);

    /// <summary>A launch killed at <paramref name="frame"/> (0: the frame every record of the save is read).</summary>
    public static Outcome KillAt(string dataDir, string contentRoot, int frame) => Run(dataDir, contentRoot, "hang", frame, kill: true);

    /// <summary>A launch that exits at <paramref name="frame"/> as the program does (the store closed, no save of the game's own).</summary>
    public static Outcome ExitAt(string dataDir, string contentRoot, int frame) => Run(dataDir, contentRoot, "exit", frame, kill: false);

    private static Outcome Run(string dataDir, string contentRoot, string mode, int frame, bool kill)
    {
        var baseDir = AppContext.BaseDirectory;
        var runtimeConfig = Path.Combine(baseDir, "LaunchCrashHelper.runtimeconfig.json");
        if (!File.Exists(runtimeConfig)) runtimeConfig = Path.Combine(baseDir, "Zorvat.Game.Tests.runtimeconfig.json");
        var helper = Path.Combine(baseDir, "LaunchCrashHelper.dll");
        Assert.True(File.Exists(helper), "the launch helper is built beside the tests");

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", "--runtimeconfig", runtimeConfig, helper, dataDir, contentRoot, mode, frame.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        start.Environment["ZORVAT_DATA_DIR"] = dataDir;

        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        try
        {
            string? held = null;
            var stopped = -1;
            var deadline = DateTime.UtcNow.AddSeconds(90);
            while (stopped < 0)
            {
                var line = child.StandardOutput.ReadLine();
                if (line == null) Assert.Fail($"the launch ({mode}) ended early: {Tail(dataDir)} {stderr.Result}");
                if (DateTime.UtcNow > deadline) Assert.Fail($"the launch ({mode}) took too long");
                if (line.StartsWith("held ", StringComparison.Ordinal)) held = line;
                else if (line.StartsWith("frame ", StringComparison.Ordinal)) stopped = int.Parse(line[6..], CultureInfo.InvariantCulture);
                else Assert.Fail($"the launch ({mode}) said: {line}");
            }
            if (kill) child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(30_000), "the launch did not end");
            if (!kill) Assert.Equal(0, child.ExitCode);
            return new Outcome(held ?? "", stopped);
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
        }
    }

    private static string Tail(string dataDir)
    {
        var log = Path.Combine(dataDir, "helper.log");
        return File.Exists(log) ? string.Join("\n", File.ReadLines(log).TakeLast(20)) : "";
    }
}
