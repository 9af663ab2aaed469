using System.Diagnostics;
using System.Globalization;
using Zorvat.Engine;
using Zorvat.GameFlow;

namespace Zorvat.Desktop;

/// <summary>
/// Times the start as the player meets it and writes it to the log: from the process start to the title
/// screen's first frame, and from the tap on start to the main scene's first playable frame with the longest
/// frame on the way. It also keeps, in the data folder, the images that start needed, so the next start can
/// decode them on spare cores while the window opens.
/// </summary>
internal sealed class StartTiming
{
    public const string ImageListFile = "start-images.txt";

    private readonly EngineHost _host;
    private readonly string _imageList;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _processAge;
    private double _lastFrameEnd;
    private bool _titleShown;
    private double _tapAt = -1;
    private double _longest;

    private StartTiming(EngineHost host, string dataFolder)
    {
        _host = host;
        _imageList = Path.Combine(dataFolder, ImageListFile);
        _processAge = ProcessAgeMs();
    }

    /// <summary>The images the last start needed, for <see cref="Content.PreloadImages"/>; none when there is no readable list.</summary>
    public static IEnumerable<string> LastStartImages(string dataFolder)
    {
        try
        {
            var file = Path.Combine(dataFolder, ImageListFile);
            return File.Exists(file) ? File.ReadAllLines(file).Where(l => l.Length > 0).ToArray() : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    public static void Attach(EngineHost host, string dataFolder)
    {
        var t = new StartTiming(host, dataFolder);
        GameEntry.StartTapped += t.OnTap;
        host.FrameEnded += t.OnFrameEnded;
    }

    private static double ProcessAgeMs()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception) { return 0; }
    }

    private double Now => _processAge + _clock.Elapsed.TotalMilliseconds;

    private void OnTap()
    {
        if (_tapAt >= 0) return;
        _tapAt = Now;
        _lastFrameEnd = _tapAt;
        _longest = 0;
    }

    private void OnFrameEnded()
    {
        var now = Now;
        if (!_titleShown)
        {
            _titleShown = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Start: the title screen's first frame {now:F0} ms after the process started."));
        }
        if (_tapAt < 0) return;
        _longest = Math.Max(_longest, now - _lastFrameEnd);
        _lastFrameEnd = now;
        if (!GameMgr.HasInstance() || !GameMgr.Instance.launched || !GameMgr.Instance.Ready) return;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Start: the main scene playable {now - _tapAt:F0} ms after the tap on start; the longest frame on the way {_longest:F0} ms."));
        _host.FrameEnded -= OnFrameEnded;
        GameEntry.StartTapped -= OnTap;
        KeepImageList();
        Content.DropPreloads();
    }

    private void KeepImageList()
    {
        try
        {
            File.WriteAllLines(_imageList, Content.DecodedImages);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The list of start images could not be kept: " + e.Message);
        }
    }
}
