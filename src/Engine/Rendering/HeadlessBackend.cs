/*
 * Holds rendering, window and input state in plain collections and properties, so frames can run
 * with no graphics device. Between BeginFrame and EndFrame, DrawQuad appends to a working list,
 * tagging each call with the clip on top of the stack; EndFrame then copies that list into the one
 * Draws exposes. PollEvents does nothing, so input such as WheelDelta and TypedText keeps its
 * value from frame to frame until a caller sets it again.
 */
using System.Numerics;

namespace Zorvat.Engine;

/// <summary>
/// Opens no window and records what would be drawn, frame by frame. Tests read <see cref="Draws"/>
/// and drive the input state directly.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend, IWindowBackend, IInputBackend
{
    public readonly record struct DrawCall(int Texture, Quad Quad, Color Tint, RectF? Clip);

    private readonly List<DrawCall> _draws = new();
    /// <summary>
    /// Kept apart from _draws so that BeginFrame can empty the working list while Draws still shows
    /// the finished frame. EndFrame refills this same list, so copy Draws to compare two frames.
    /// </summary>
    private readonly List<DrawCall> _lastFrame = new();
    private readonly Stack<RectF> _clips = new();
    private readonly Dictionary<int, ImageData> _textures = new();
    private readonly HashSet<Key> _keys = new();
    private readonly bool[] _buttons = new bool[3];
    /// <summary>
    /// Counts up from 1 and never goes back, so a destroyed texture's handle is not given out
    /// again.
    /// </summary>
    private int _nextTexture = 1;

    public HeadlessBackend(int width = 1280, int height = 720)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>The draws of the last completed frame, in order.</summary>
    public IReadOnlyList<DrawCall> Draws => _lastFrame;
    public int FramesDrawn { get; private set; }
    /// <summary>
    /// Unlike Draws, this is live: BeginFrame resets it to null and the latest overlay call of the
    /// frame wins.
    /// </summary>
    public (Color shade, Vector2 centre, float radius, Vector2 size)? LastOverlayHole { get; private set; }

    public int CreateTexture(ImageData image)
    {
        var id = _nextTexture++;
        _textures[id] = image;
        return id;
    }

    public void UpdateTexture(int handle, ImageData image, int x, int y, int width, int height) => _textures[handle] = image;
    public void DestroyTexture(int handle) => _textures.Remove(handle);
    public int TextureCount => _textures.Count;

    public void BeginFrame(Color clear)
    {
        _draws.Clear();
        _clips.Clear();
        LastOverlayHole = null;
    }

    public void DrawQuad(int texture, in Quad quad, Color tint) =>
        _draws.Add(new DrawCall(texture, quad, tint, _clips.Count > 0 ? _clips.Peek() : null));

    /// <summary>
    /// Each entry is already intersected with the one below, so the top alone is the whole
    /// effective clip and popping restores the outer one.
    /// </summary>
    public void PushClip(RectF screenRect) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(screenRect) : screenRect);
    public void PopClip() { if (_clips.Count > 0) _clips.Pop(); }

    public void DrawOverlayWithHole(Color shade, Vector2 centre, float radius, Vector2 rectSize) =>
        LastOverlayHole = (shade, centre, radius, rectSize);

    public void EndFrame()
    {
        _lastFrame.Clear();
        _lastFrame.AddRange(_draws);
        FramesDrawn++;
    }

    public ImageData? CaptureScreen() => null;

    // Window
    public bool CloseRequested { get; set; }
    public bool IsFocused { get; set; } = true;
    public string Title { get; private set; } = "";
    public void SetTitle(string title) => Title = title;
    public void PollEvents() { }

    // Input
    public Vector2 MousePosition { get; set; }
    public bool IsMouseButtonDown(int button) => button is >= 0 and < 3 && _buttons[button];
    /// <summary>
    /// Takes 0 to 2; another index throws here, whereas IsMouseButtonDown answers false.
    /// </summary>
    public void SetMouseButton(int button, bool down) => _buttons[button] = down;
    public float WheelDelta { get; set; }
    public bool IsKeyDown(Key key) => _keys.Contains(key);
    public void SetKey(Key key, bool down) { if (down) _keys.Add(key); else _keys.Remove(key); }
    public string TypedText { get; set; } = "";
}
