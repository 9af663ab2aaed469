using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// A display for real windows: the one in DISPLAY, else a private Xvfb server started on a free display
/// number and stopped at the end of the run.
/// </summary>
public static class VirtualDisplay
{
    private static readonly object Gate = new();
    private static Process? _server;
    private static string? _display;

    public static string? XvfbPath { get; } = FindOnPath("Xvfb");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why windows cannot be opened here, or null when they can.</summary>
    public static string? Unavailable =>
        !OperatingSystem.IsLinux() ? "window tests run on Linux under X11" :
        HasDisplay || XvfbPath != null ? null :
        "no DISPLAY and no Xvfb on PATH: install Xvfb (package xvfb) to run the window tests";

    /// <summary>Makes sure a display is set; returns its name.</summary>
    public static string Ensure()
    {
        lock (Gate)
        {
            if (_display != null) return _display;
            var current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current)) return _display = current;
            if (XvfbPath == null) throw new InvalidOperationException(Unavailable);

            // -displayfd lets the server pick a free display number and tell us which.
            var psi = new ProcessStartInfo(XvfbPath, "-displayfd 1 -screen 0 1280x800x24 -nolisten tcp")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            _server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
            _server.ErrorDataReceived += (_, _) => { };
            _server.BeginErrorReadLine();
            var read = _server.StandardOutput.ReadLineAsync();
            if (!read.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(read.Result))
            {
                Stop();
                throw new InvalidOperationException("Xvfb did not report its display.");
            }
            _display = ":" + read.Result.Trim();
            // GLFW reads the C environment, which Environment.SetEnvironmentVariable does not change.
            Environment.SetEnvironmentVariable("DISPLAY", _display);
            if (setenv("DISPLAY", _display, 1) != 0) throw new InvalidOperationException("Could not set DISPLAY.");
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return _display;
        }
    }

    private static void Stop()
    {
        lock (Gate)
        {
            if (_server == null) return;
            try
            {
                if (!_server.HasExited) _server.Kill();
                _server.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            _server.Dispose();
            _server = null;
        }
    }

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}

/// <summary>A fact that needs a window; skipped with the reason when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } why) Skip = why;
    }
}

/// <summary>A theory that needs a window; skipped with the reason when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.Unavailable is { } why) Skip = why;
    }
}
