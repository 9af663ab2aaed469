using Xunit;
using Zorvat.Tests.Bundle;

namespace Zorvat.Tests.Save;

/// <summary>An entry restored from the backup survives a launch that ends before it saved anything.</summary>
public sealed class LaunchKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zorvat-launch-kill-").FullName;
    private string StorePath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("killed", 0)]
    [InlineData("killed", 40)]
    [InlineData("exits", 0)]
    public void A_repaired_warehouse_is_there_at_the_next_launch_however_the_repairing_launch_ends(string end, int frame)
    {
        LaunchCrash.Play(_dir, Shipped.ContentRoot);
        // The second launch's backup is the first launch's file.
        var saved = LaunchCrash.Play(_dir, Shipped.ContentRoot).Held;
        Assert.NotEqual("held 0 0 0", saved);
        StoreDamage.DamageEntry(StorePath, "Warehouse");

        var repairing = end == "killed" ? LaunchCrash.KillAt(_dir, Shipped.ContentRoot, frame) : LaunchCrash.ExitAt(_dir, Shipped.ContentRoot, frame);
        Assert.Equal(saved, repairing.Held);

        Assert.Equal(saved, LaunchCrash.Play(_dir, Shipped.ContentRoot).Held);
    }
}
