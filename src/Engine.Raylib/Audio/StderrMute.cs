/*
 * Points descriptor 2 at /dev/null through libc and keeps a duplicate of the old target for
 * Dispose to put back; the switch is process-wide, so other threads' error output vanishes too.
 */
using System.Runtime.InteropServices;

namespace Zorvat.Engine.RaylibBackend;

/// <summary>Sends what native code writes to the standard error stream nowhere while it is held.</summary>
internal sealed class StderrMute : IDisposable
{
    private const int StdErr = 2;
    /// <summary>
    /// Stays -1 when nothing was redirected, which makes Dispose do nothing.
    /// </summary>
    private readonly int _saved = -1;

    private StderrMute()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var sink = open("/dev/null", 1 /* O_WRONLY */);
            if (sink < 0) return;
            _saved = dup(StdErr);
            // Redirects only once the old target is saved, or there would be no way back.
            if (_saved >= 0) dup2(sink, StdErr);
            // Descriptor 2 now holds /dev/null open by itself.
            close(sink);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public static StderrMute Begin() => new();

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, StdErr);
        close(_saved);
    }

    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
