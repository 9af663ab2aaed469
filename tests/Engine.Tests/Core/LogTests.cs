using Xunit;

namespace Zorvat.Engine.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void A_log_file_on_a_full_disk_loses_lines_but_never_throws_not_even_when_closed()
    {
        // The device that answers every write with "no space left".
        const string full = "/dev/full";
        try
        {
            Log.OpenFile(full);
            Log.Info("a line the disk has no room for");
            Log.Error("and another");
        }
        finally
        {
            Log.CloseFile();
        }
        // The file sink is gone; logging goes on.
        Log.Info("after the close");
    }
}
