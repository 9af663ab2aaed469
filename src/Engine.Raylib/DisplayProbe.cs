using System.Runtime.InteropServices;

namespace Zorvat.Engine.RaylibBackend;

/// <summary>No window can be opened: there is no display to open it on.</summary>
public sealed class NoDisplayException : InvalidOperationException
{
    public NoDisplayException(string message) : base(message) { }
}

/// <summary>
/// Asks the X server whether it can be reached before the window library tries, since that library, when
/// it finds no display, carries on and brings the process down instead of failing.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when a display answers (or this is not an X desktop).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "the DISPLAY variable is not set";
        try
        {
            var handle = XOpenDisplay(null);
            if (handle == 0) return $"the display '{display}' does not answer";
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library cannot start either; let it say so itself.
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
