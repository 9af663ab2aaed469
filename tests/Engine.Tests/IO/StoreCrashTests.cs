using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace Zorvat.Engine.Tests.IO;

/// <summary>A process killed while it flushes must leave the old or the new store whole, never a mix or nothing.</summary>
public sealed class StoreCrashTests : IDisposable
{
    private const int Entries = 200;
    private const int EntryLength = 2000;

    private readonly string _dir = Directory.CreateTempSubdirectory("zorvat-crash-").FullName;
    private string StorePath => Path.Combine(_dir, "settings.json");

    public StoreCrashTests() => KeyValueStore.Close();

    public void Dispose()
    {
        KeyValueStore.Close();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(29)]
    public void Killing_a_flushing_process_leaves_a_whole_store(int killAfterMs)
    {
        for (var round = 0; round < 3; round++)
        {
            var lastWritten = RunAndKill(killAfterMs + round * 5);

            KeyValueStore.Open(StorePath);
            var generation = KeyValueStore.GetInt("generation");
            // The child may have finished one more flush after its last report reached us.
            Assert.InRange(generation, lastWritten, lastWritten + 1);
            var expected = generation.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + generation % 26), EntryLength);
            for (var i = 0; i < Entries; i++)
                Assert.Equal(expected, KeyValueStore.GetString("entry" + i.ToString(CultureInfo.InvariantCulture)));
            KeyValueStore.Close();
        }
    }

    /// <summary>Starts the flushing child, waits for a few whole generations, kills it; returns the last reported one.</summary>
    private int RunAndKill(int killAfterMs)
    {
        var baseDir = AppContext.BaseDirectory;
        // The build copies the helper's own runtime config beside it; the tests' one fits as well.
        var runtimeConfig = Path.Combine(baseDir, "StoreCrashHelper.runtimeconfig.json");
        if (!File.Exists(runtimeConfig)) runtimeConfig = Path.Combine(baseDir, "Zorvat.Engine.Tests.runtimeconfig.json");
        var helper = Path.Combine(baseDir, "StoreCrashHelper.dll");
        Assert.True(File.Exists(helper), "the store crash helper is built beside the tests");

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", "--runtimeconfig", runtimeConfig, helper, StorePath,
                     Entries.ToString(CultureInfo.InvariantCulture), EntryLength.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);

        using var child = Process.Start(start)!;
        try
        {
            var last = 0;
            var deadline = DateTime.UtcNow.AddSeconds(30);
            for (var seen = 0; seen < 3; seen++)
            {
                var line = child.StandardOutput.ReadLine();
                if (line == null) Assert.Fail("helper stopped early: " + child.StandardError.ReadToEnd());
                if (DateTime.UtcNow > deadline) Assert.Fail("helper too slow");
                last = int.Parse(line, CultureInfo.InvariantCulture);
            }
            Thread.Sleep(killAfterMs);
            child.Kill(entireProcessTree: true);
            // Reports written before the kill still count as on disk.
            string? rest;
            while ((rest = child.StandardOutput.ReadLine()) != null)
                if (int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var g)) last = g;
            child.WaitForExit();
            return last;
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
        }
    }
}
