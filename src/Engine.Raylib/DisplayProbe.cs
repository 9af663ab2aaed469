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
        var problem = Problem(out var connection);
        Release(connection);
        return problem;
    }

    /// <summary>
    /// The same, keeping the connection that answered open: an X server with no client left resets itself, and
    /// a window opened during that reset fails. Hand it to <see cref="Release"/> once the window is open.
    /// </summary>
    public static string? Problem(out nint connection)
    {
        connection = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "the DISPLAY variable is not set";
        try
        {
            connection = XOpenDisplay(null);
            return connection == 0 ? $"the display '{display}' does not answer" : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library cannot start either; let it say so itself.
            return null;
        }
    }

    public static void Release(nint connection)
    {
        if (connection != 0) XCloseDisplay(connection);
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
