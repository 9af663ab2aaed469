using Zorvat.Engine;
using Zorvat.Engine.RaylibBackend;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Platform;
using Zorvat.Composition;

namespace Zorvat.Desktop;

public static class Program
{
    /// <summary>Exit status when no window could be opened for want of a display.</summary>
    public const int NoDisplayExitCode = 3;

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
        if (options.ListScreens)
        {
            foreach (var screen in ScreenTour.Screens) Console.WriteLine(screen.Name);
            return 0;
        }

        Log.OpenFile(Path.Combine(DataPaths.DataFolder, "zorvat.log"), keepPrevious: true);
        RecordJitProfile();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Log.Exception(ex, "Unhandled");
        };
        try
        {
            return Run(options);
        }
        catch (NoDisplayException e)
        {
            Log.Error(e.Message + " To play without a screen, run it on a virtual one: xvfb-run ./run.sh");
            return NoDisplayExitCode;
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

    // The methods this start compiles are kept in the data folder; the next start compiles them ahead on
    // spare cores, so the title and the main scene do not wait for the compiler.
    private static void RecordJitProfile()
    {
        try
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(DataPaths.DataFolder);
            System.Runtime.ProfileOptimization.StartProfile("start.jitprofile");
        }
        catch (Exception e)
        {
            Log.Warning("Start profile unavailable: " + e.Message);
        }
    }

    private static void Prepare(DesktopOptions options)
    {
        // The backup keeps the last generation until the save's entries have all been read sound.
        KeyValueStore.Open(DataPaths.SettingsFile, holdBackup: true);
        if (options.Language is { } lang) KeyValueStore.SetInt(LanguageMgr.LanguageKey, (int)lang);
        var contentRoot = Content.Locate(options.ContentDir);
        if (contentRoot == null) Log.Error("No content bundle found; pass --content <dir> or set ZORVAT_CONTENT.");
        else if (Content.Initialize(contentRoot, Path.Combine(DataPaths.DataFolder, "bundles")) == ContentState.Ready)
        {
            ConfigMgr.Prefetch();
            Content.PreloadImages(StartTiming.LastStartImages(DataPaths.DataFolder));
        }
    }

    private static int Run(DesktopOptions options)
    {
        // The store, the bundle, the tables and the images the last start needed are read on other threads
        // while the window opens, which takes the main thread a fifth of a second.
        var prepared = Task.Run(() => Prepare(options));
        RaylibBackend opened;
        try
        {
            opened = new RaylibBackend(new RaylibWindowOptions { Width = options.Width, Height = options.Height });
        }
        catch
        {
            // Nothing may still be writing to the log or the store when the start gives up.
            Task.WaitAny(prepared);
            throw;
        }
        using var backend = opened;
        prepared.GetAwaiter().GetResult();
        backend.RetainFrames = options.ScreenshotPath != null;

        using var host = new EngineHost(backend, backend, backend, new SystemClock());
        StartTiming.Attach(host, DataPaths.DataFolder);
        Audio.Backend = RaylibAudioBackend.TryCreate();
        // The platform SDK of the desktop build answers from the settings file in the data folder.
        DesktopPlatform.Install(DesktopPlatformConfig.Load(Path.Combine(DataPaths.DataFolder, DesktopPlatformConfig.FileName))).Exit = host.Quit;

        var settings = BootSettings.Load(Path.Combine(AppContext.BaseDirectory, BootSettings.FileName));
        BootScene.Register(settings);
        GameComposition.Boot(host);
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

        if (options.Show is { } screenName)
        {
            // Opens the screen once the game is up and a few frames have settled after it.
            var settled = 0;
            void Open()
            {
                if (!GameMgr.HasInstance() || !GameMgr.Instance.Ready || ++settled < 20) return;
                host.FrameEnded -= Open;
                try { ScreenTour.Find(screenName)!.Show(); }
                catch (Exception e) { Log.Exception(e, "Opening " + screenName); }
            }
            host.FrameEnded += Open;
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
            // A save asked for in a frame cut short is written before the store closes; Close flushes
            // whatever changed since the last save: one write at exit.
            if (SaveMgr.HasInstance()) SaveMgr.Instance.WritePending();
            KeyValueStore.Close();
            (Audio.Backend as IDisposable)?.Dispose();
        }
        return result;
    }
}

/// <summary>Command line of the desktop game.</summary>
public sealed record DesktopOptions
{
    public const string Usage = "usage: Zorvat [--content <dir>] [--screenshot <file.png> [--frames N]] [--gui-dev dialog|audio|scroll|cheat|video] [--start] [--show <screen>] [--lang zh|tw|en|ja] [--size WxH] [--list-screens]";
    public const int DefaultScreenshotFrames = 10;

    public string? ContentDir { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = DefaultScreenshotFrames;
    public bool ShowHelp { get; init; }
    /// <summary>A developer scene showing one UI screen on its own, for a look or a screenshot.</summary>
    public string? GuiDev { get; init; }
    /// <summary>Taps the title screen's start button by itself, for screenshots of the game.</summary>
    public bool AutoStart { get; init; }
    /// <summary>A screen of the tour opened once the game is up (implies <see cref="AutoStart"/>).</summary>
    public string? Show { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Prints the names of the tour's screens and exits.</summary>
    public bool ListScreens { get; init; }
    /// <summary>The language to play in, stored as the player's choice.</summary>
    public LanguageMgr.Language? Language { get; init; }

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
                case "--show":
                    var screen = Next();
                    if (screen == null || ScreenTour.Find(screen) == null)
                    {
                        problem = "--show needs one of: " + string.Join(", ", ScreenTour.Screens.Select(x => x.Name)) + ".";
                        return null;
                    }
                    o = o with { Show = screen, AutoStart = true };
                    break;
                case "--lang":
                    LanguageMgr.Language? language = Next() switch
                    {
                        "zh" => LanguageMgr.Language.SimplifiedChinese,
                        "tw" => LanguageMgr.Language.TraditionalChinese,
                        "en" => LanguageMgr.Language.English,
                        "ja" => LanguageMgr.Language.Japanese,
                        _ => null,
                    };
                    if (language == null) { problem = "--lang needs one of: zh, tw, en, ja."; return null; }
                    o = o with { Language = language };
                    break;
                case "--size":
                    var size = Next()?.Split('x');
                    if (size is not { Length: 2 } || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 320 || h < 240)
                    {
                        problem = "--size needs the window's width and height, like 960x720.";
                        return null;
                    }
                    o = o with { Width = w, Height = h };
                    break;
                case "--list-screens":
                    o = o with { ListScreens = true };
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
