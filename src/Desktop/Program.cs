using Zorvat.Engine;
using Zorvat.Engine.RaylibBackend;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Platform;

namespace Zorvat.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var problem);
        if (options == null)
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        Log.OpenFile(Path.Combine(DataPaths.DataFolder, "zorvat.log"));
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Log.Exception(ex, "Unhandled");
        };
        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Start-up");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int Run(DesktopOptions options)
    {
        using var backend = new RaylibBackend();
        backend.RetainFrames = options.ScreenshotPath != null;

        KeyValueStore.Open();
        var contentRoot = Content.Locate(options.ContentDir);
        if (contentRoot == null) Log.Error("No content bundle found; pass --content <dir> or set ZORVAT_CONTENT.");
        else Content.Initialize(contentRoot, Path.Combine(DataPaths.DataFolder, "bundles"));

        using var host = new EngineHost(backend, backend, backend, new SystemClock());
        Audio.Backend = RaylibAudioBackend.TryCreate();
        // The platform SDK of the desktop build answers from the settings file in the data folder.
        DesktopPlatform.Install(DesktopPlatformConfig.Load(Path.Combine(DataPaths.DataFolder, DesktopPlatformConfig.FileName))).Exit = host.Quit;
        // Closing the window asks first, as the back key does.
        host.OnCloseRequested = GameHooks.CloseRequested ?? host.Quit;

        var settings = BootSettings.Load(Path.Combine(AppContext.BaseDirectory, BootSettings.FileName));
        BootScene.Register(settings);
        GameHooks.RegisterScenes?.Invoke();
        if (options.GuiDev is { } show)
        {
            GuiDevScene.Register(show);
            SceneManager.LoadSceneAsync(GuiDevScene.Name);
        }
        else
        {
            SceneManager.LoadSceneAsync(BootScene.Name);
        }

        if (options.AutoStart)
        {
            // Taps start once the title screen has faded in, as a player would.
            var waited = 0;
            void Tap()
            {
                if (++waited < 30) return;
                host.FrameEnded -= Tap;
                if (Cover.HasInstance()) Cover.Instance.OnStartClick();
            }
            host.FrameEnded += Tap;
        }

        var result = 0;
        if (options.ScreenshotPath is { } shotPath)
        {
            var frames = 0;
            host.FrameEnded += () =>
            {
                if (++frames < options.Frames) return;
                var image = backend.CaptureScreen();
                if (image == null || !RaylibBackend.SavePng(image, shotPath))
                {
                    Log.Error($"Screenshot '{shotPath}' not written.");
                    result = 1;
                }
                else
                {
                    Log.Info($"Screenshot written to {Path.GetFullPath(shotPath)} ({image.Width}x{image.Height}).");
                }
                host.Quit();
            };
        }

        try
        {
            host.Run();
        }
        finally
        {
            KeyValueStore.Save();
            KeyValueStore.Close();
            (Audio.Backend as IDisposable)?.Dispose();
        }
        return result;
    }
}

/// <summary>Command line of the desktop game.</summary>
public sealed record DesktopOptions
{
    public const string Usage = "usage: Zorvat [--content <dir>] [--screenshot <file.png> [--frames N]] [--gui-dev dialog|audio|scroll|cheat|video] [--start]";
    public const int DefaultScreenshotFrames = 10;

    public string? ContentDir { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = DefaultScreenshotFrames;
    public bool ShowHelp { get; init; }
    /// <summary>A developer scene showing one UI screen on its own, for a look or a screenshot.</summary>
    public string? GuiDev { get; init; }
    /// <summary>Taps the title screen's start button by itself, for screenshots of the game.</summary>
    public bool AutoStart { get; init; }

    /// <summary>The options, or null with the reason when the command line is wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string problem)
    {
        problem = "";
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--content":
                    var dir = Next();
                    if (dir == null) { problem = "--content needs a folder."; return null; }
                    o = o with { ContentDir = dir };
                    break;
                case "--screenshot":
                    var file = Next();
                    if (file == null) { problem = "--screenshot needs a file name."; return null; }
                    o = o with { ScreenshotPath = file };
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), out var n) || n < 1) { problem = "--frames needs a whole number of at least 1."; return null; }
                    o = o with { Frames = n };
                    break;
                case "--gui-dev":
                    var show = Next();
                    if (show == null || Array.IndexOf(GuiDevScene.Shows, show) < 0)
                    {
                        problem = "--gui-dev needs one of: " + string.Join(", ", GuiDevScene.Shows) + ".";
                        return null;
                    }
                    o = o with { GuiDev = show };
                    break;
                case "--start":
                    o = o with { AutoStart = true };
                    break;
                case "-h" or "--help":
                    o = o with { ShowHelp = true };
                    break;
                default:
                    problem = $"Unknown option '{a}'.";
                    return null;
            }
        }
        return o;
    }
}
