using Zorvat.Platform;

namespace Zorvat.Tests.Platform;

/// <summary>The desktop platform service as tests use it: no delays, videos that end at once, events kept in a list.</summary>
public static class TestPlatform
{
    public static DesktopPlatform Install(string dataFolder, List<string>? events = null, DesktopPlatformConfig? config = null)
    {
        var p = DesktopPlatform.Install(config ?? new DesktopPlatformConfig { instantVideos = true, adLoadSeconds = 0 }, dataFolder);
        p.WriteLine = line => events?.Add(line);
        return p;
    }
}
