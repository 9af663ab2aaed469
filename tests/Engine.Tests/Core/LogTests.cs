using Xunit;

namespace Zorvat.Engine.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void A_log_file_on_a_full_disk_loses_lines_but_never_throws_not_even_when_closed()
    {
        var heard = new List<string>();
        void Listen(LogLevel level, string message) { if (message.StartsWith("full disk: ", StringComparison.Ordinal)) heard.Add(message); }
        var next = Path.Combine(Directory.CreateTempSubdirectory("zorvat-log-").FullName, "next.log");
        Log.Written += Listen;
        try
        {
            // The device that answers every write with "no space left".
            var fault = Record.Exception(() =>
            {
                Log.OpenFile("/dev/full");
                Log.Info("full disk: a line the disk has no room for");
                Log.Error("full disk: and another");
                Log.CloseFile();
                Log.Info("full disk: after the close");
            });
            Assert.Null(fault);
            // Every line still reached the other sinks.
            Assert.Equal(new[] { "full disk: a line the disk has no room for", "full disk: and another", "full disk: after the close" }, heard);

            // The failure does not stick to the next file: its lines arrive whole, with no note of lost lines.
            Log.OpenFile(next);
            Log.Info("full disk: on a disk with room");
            Log.CloseFile();
            var lines = File.ReadAllLines(next);
            Assert.Single(lines, l => l.EndsWith("full disk: on a disk with room", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("were lost", StringComparison.Ordinal));
        }
        finally
        {
            Log.Written -= Listen;
            Log.CloseFile();
        }
    }
}
