/*
 * Injects mouse and keyboard events over a second X connection and checks how the backend reports
 * them frame by frame, then checks that text fields share the system clipboard. Input tests send
 * events, flush them, let Watch record the held state over several frames, and count the separate
 * presses in that record. The clipboard test compares the InputField hooks with the window
 * library's own clipboard calls, both while a backend exists and after it is disposed.
 */
using System.Runtime.InteropServices;
using Xunit;
using Zorvat.Engine.RaylibBackend;
using RaylibApi = Raylib_cs.Raylib;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// Presses sent through the X server's test extension, the way a tool or a touchpad tap sends them: the press
/// and its release together, well inside one frame.
/// </summary>
public sealed class QuickInputTests
{
    /// <summary>
    /// Polling comes last, so a held state read after this call reflects the events that poll took
    /// in.
    /// </summary>
    private static void Frame(RaylibBackend.RaylibBackend backend)
    {
        backend.BeginFrame(Color.Black);
        backend.EndFrame();
        backend.PollEvents();
    }

    /// <summary>Frames until nothing more arrives; what the backend showed for the button or key in each.</summary>
    private static List<bool> Watch(RaylibBackend.RaylibBackend backend, Func<bool> held)
    {
        // Always runs twelve frames, without stopping early, so a late second press would still be
        // recorded.
        var seen = new List<bool>();
        for (var i = 0; i < 12; i++)
        {
            Thread.Sleep(10);
            Frame(backend);
            seen.Add(held());
        }
        return seen;
    }

    /// <summary>
    /// Counts the changes from up to down, a press in the first frame included: false, true, true,
    /// false, true gives 2.
    /// </summary>
    private static int Presses(List<bool> seen) => seen.Where((h, i) => h && (i == 0 || !seen[i - 1])).Count();

    [WindowFact]
    public void A_click_and_a_key_stroke_inside_one_frame_show_held_for_one_frame()
    {
        VirtualDisplay.Ensure();
        using var backend = new RaylibBackend.RaylibBackend(new RaylibWindowOptions { Width = 320, Height = 240, Resizable = false, TargetFps = 30 });
        var x = XOpenDisplay(null);
        Assert.NotEqual(0, x);
        try
        {
            Frame(backend);
            // X delivers button events to the window under the pointer, so the pointer goes to the
            // middle of the 320 by 240 window first.
            RaylibApi.SetMousePosition(160, 120);
            for (var i = 0; i < 5; i++) { Thread.Sleep(10); Frame(backend); }

            XTestFakeButtonEvent(x, 1, 1, 0);
            XTestFakeButtonEvent(x, 1, 0, 0);
            // Xlib buffers requests; the flush sends press and release together before the next
            // frame polls.
            XFlush(x);
            // X numbers the left button 1, the backend 0.
            var left = Watch(backend, () => backend.IsMouseButtonDown(0));
            Assert.True(Presses(left) == 1, "left button: " + string.Join(",", left));
            Assert.False(left[^1]);
            Assert.False(backend.IsMouseButtonDown(1));

            foreach (var (key, sym) in new[] { (Key.Escape, 0xFF1BUL), (Key.F12, 0xFFC9UL) })
            {
                // Keycodes depend on the server's keyboard mapping, so they are looked up from the
                // keysym.
                var code = XKeysymToKeycode(x, sym);
                XTestFakeKeyEvent(x, code, 1, 0);
                XTestFakeKeyEvent(x, code, 0, 0);
                XFlush(x);
                var seen = Watch(backend, () => backend.IsKeyDown(key));
                Assert.True(Presses(seen) == 1, key + ": " + string.Join(",", seen));
                Assert.False(seen[^1]);
            }

            // A slow click is one press too, not two.
            XTestFakeButtonEvent(x, 1, 1, 0);
            XFlush(x);
            var slow = Watch(backend, () => backend.IsMouseButtonDown(0));
            XTestFakeButtonEvent(x, 1, 0, 0);
            XFlush(x);
            // Appended to the same list, so a button held across both watches counts as one press.
            slow.AddRange(Watch(backend, () => backend.IsMouseButtonDown(0)));
            Assert.True(Presses(slow) == 1, "slow click: " + string.Join(",", slow));
        }
        finally
        {
            XCloseDisplay(x);
        }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(nint display, ulong keysym);
    /// <summary>
    /// A press of 1 means down and 0 up; the delay is in milliseconds.
    /// </summary>
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, int press, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int press, ulong delay);
}

/// <summary>Text fields paste what the system clipboard holds, whoever put it there.</summary>
public sealed class ClipboardTests
{
    [WindowFact]
    public void A_text_field_reads_and_writes_the_system_clipboard_while_the_window_is_open()
    {
        VirtualDisplay.Ensure();
        // The block disposes the backend before the last assertion, which expects the clipboard
        // hook to be gone.
        using (var backend = new RaylibBackend.RaylibBackend(new RaylibWindowOptions { Width = 320, Height = 240, Resizable = false, TargetFps = 30 }))
        {
            backend.BeginFrame(Color.Black);
            backend.EndFrame();
            backend.PollEvents();
            // Put on the system clipboard as any program puts text there, not through a text field.
            RaylibApi.SetClipboardText("ZORVAT-2027");
            Assert.Equal("ZORVAT-2027", Zorvat.Engine.UI.InputField.GetClipboard?.Invoke());
            Zorvat.Engine.UI.InputField.SetClipboard!("copied inside");
            Assert.Equal("copied inside", RaylibApi.GetClipboardText_());
        }
        Assert.Null(Zorvat.Engine.UI.InputField.GetClipboard);
    }
}
