using System.Numerics;

namespace Zorvat.Engine.Input;

/// <summary>
/// The keyboard and mouse as seen this frame, with edges against the last frame. Read once per frame at the
/// start of the input phase; every reader may call <see cref="Refresh"/>, only the first call of a frame polls.
/// Also raises the back key (Escape) and the window's focus changes.
/// </summary>
public static class InputState
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly bool[] KeysNow = new bool[AllKeys.Max(k => (int)k) + 1];
    private static readonly bool[] KeysBefore = new bool[KeysNow.Length];
    private static readonly bool[] ButtonsNow = new bool[3];
    private static readonly bool[] ButtonsBefore = new bool[3];
    private static EngineHost? _host;
    private static EngineHost? _polledHost;
    private static int _polledFrame = -1;
    private static bool _focused = true;
    private static bool _hasMouse;

    static InputState()
    {
        EngineHost.Initialized += OnHostCreated;
    }

    /// <summary>Raised once when Escape goes down: the back key.</summary>
    public static event Action? BackPressed;
    /// <summary>The window lost the focus (the game should treat it as going to the background).</summary>
    public static event Action? FocusLost;
    public static event Action? FocusRegained;
    /// <summary>True when focused, false when the focus was lost.</summary>
    public static event Action<bool>? FocusChanged;

    public static Vector2 MousePosition { get; private set; }
    /// <summary>Mouse movement since the last frame, in pixels.</summary>
    public static Vector2 MouseDelta { get; private set; }
    /// <summary>Wheel notches this frame; positive away from the user.</summary>
    public static float WheelDelta { get; private set; }
    /// <summary>Text typed since the last frame.</summary>
    public static string TypedText { get; private set; } = "";
    public static bool IsFocused => _focused;

    /// <summary>
    /// A text field that has the keyboard: while set, Escape belongs to it (it ends the edit) and is not
    /// raised as the back key.
    /// </summary>
    public static object? KeyboardOwner { get; set; }

    /// <summary>Any key or mouse button held.</summary>
    public static bool AnyKey
    {
        get
        {
            Refresh();
            for (var i = 0; i < ButtonsNow.Length; i++) if (ButtonsNow[i]) return true;
            foreach (var k in AllKeys) if (KeysNow[(int)k]) return true;
            return false;
        }
    }

    /// <summary>Any key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown
    {
        get
        {
            Refresh();
            for (var i = 0; i < ButtonsNow.Length; i++) if (ButtonsNow[i] && !ButtonsBefore[i]) return true;
            foreach (var k in AllKeys) if (KeysNow[(int)k] && !KeysBefore[(int)k]) return true;
            return false;
        }
    }

    public static bool GetKey(Key key) { Refresh(); return Index(key) is var i && i >= 0 && KeysNow[i]; }
    public static bool GetKeyDown(Key key) { Refresh(); return Index(key) is var i && i >= 0 && KeysNow[i] && !KeysBefore[i]; }
    public static bool GetKeyUp(Key key) { Refresh(); return Index(key) is var i && i >= 0 && !KeysNow[i] && KeysBefore[i]; }
    public static bool GetMouseButton(int b) { Refresh(); return b is >= 0 and < 3 && ButtonsNow[b]; }
    public static bool GetMouseButtonDown(int b) { Refresh(); return b is >= 0 and < 3 && ButtonsNow[b] && !ButtonsBefore[b]; }
    public static bool GetMouseButtonUp(int b) { Refresh(); return b is >= 0 and < 3 && !ButtonsNow[b] && ButtonsBefore[b]; }

    public static bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);
    public static bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    private static int Index(Key key) => (int)key > 0 && (int)key < KeysNow.Length ? (int)key : -1;

    /// <summary>Makes sure the state is read for the current frame. Cheap when already done.</summary>
    public static void Refresh()
    {
        var host = EngineHost.Current;
        if (host == null) return;
        if (_host != host) Attach(host);
        if (_polledHost == host && _polledFrame == Time.FrameCount) return;
        _polledHost = host;
        _polledFrame = Time.FrameCount;
        Poll(host);
    }

    private static void OnHostCreated(EngineHost host)
    {
        BackPressed = null;
        FocusLost = null;
        FocusRegained = null;
        FocusChanged = null;
        Attach(host);
    }

    private static void Attach(EngineHost host)
    {
        _host = host;
        _polledHost = null;
        _polledFrame = -1;
        _focused = true;
        _hasMouse = false;
        KeyboardOwner = null;
        Array.Clear(KeysNow);
        Array.Clear(KeysBefore);
        Array.Clear(ButtonsNow);
        Array.Clear(ButtonsBefore);
        MouseDelta = Vector2.Zero;
        WheelDelta = 0;
        TypedText = "";
        // Subscribed first, so this state is ready before any other reader of the phase.
        host.InputPhase += Refresh;
    }

    private static void Poll(EngineHost host)
    {
        var input = host.Input;
        Array.Copy(KeysNow, KeysBefore, KeysNow.Length);
        Array.Copy(ButtonsNow, ButtonsBefore, ButtonsNow.Length);
        foreach (var k in AllKeys) KeysNow[(int)k] = input.IsKeyDown(k);
        for (var b = 0; b < 3; b++) ButtonsNow[b] = input.IsMouseButtonDown(b);
        var pos = input.MousePosition;
        MouseDelta = _hasMouse ? pos - MousePosition : Vector2.Zero;
        MousePosition = pos;
        _hasMouse = true;
        WheelDelta = input.WheelDelta;
        TypedText = input.TypedText ?? "";

        var focused = host.Window.IsFocused;
        if (focused != _focused)
        {
            _focused = focused;
            Raise(focused ? FocusRegained : FocusLost, "focus change");
            try { FocusChanged?.Invoke(focused); }
            catch (Exception e) { Log.Exception(e, "focus change"); }
        }
        if (KeysNow[(int)Key.Escape] && !KeysBefore[(int)Key.Escape] && KeyboardOwner == null) Raise(BackPressed, "back key");
    }

    private static void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }
}
