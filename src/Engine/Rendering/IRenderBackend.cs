namespace Zorvat.Engine;

/// <summary>
/// What the engine needs from a drawing backend. Coordinates are screen pixels, origin at the top-left,
/// y down. Draws are issued in order; the backend batches consecutive draws of one texture.
/// </summary>
public interface IRenderBackend
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    int CreateTexture(ImageData image);
    void UpdateTexture(int handle, ImageData image, int x, int y, int width, int height);
    void DestroyTexture(int handle);

    void BeginFrame(Color clear);
    void DrawQuad(int texture, in Quad quad, Color tint);
    /// <summary>Clips later draws to a rectangle, intersected with the clip already set; pairs with <see cref="PopClip"/>.</summary>
    void PushClip(RectF screenRect);
    void PopClip();
    /// <summary>A darkened full screen with a clear hole: a circle (radius &gt; 0) or a rectangle (size).</summary>
    void DrawOverlayWithHole(Color shade, System.Numerics.Vector2 centre, float radius, System.Numerics.Vector2 rectSize);
    void EndFrame();

    /// <summary>Reads back the last finished frame as RGBA pixels, or null when the backend cannot.</summary>
    ImageData? CaptureScreen();

    /// <summary>
    /// A picture the size of the screen that draws can be made into (<see cref="BeginOffscreen"/>) and that is then
    /// drawn like any texture, its rows top to bottom, one of its pixels on one of the screen's; 0 when this backend
    /// draws only to the screen (the caller then draws as before).
    /// </summary>
    int CreateOffscreen() => 0;

    /// <summary>
    /// Sends the draws that follow into the picture, cleared to <paramref name="clear"/>, until <see cref="EndOffscreen"/>.
    /// Drawn back over the same colour, the picture gives the very pixels the same draws made on the screen.
    /// False, with nothing changed, when the handle is no picture of the screen's size.
    /// </summary>
    bool BeginOffscreen(int handle, Color clear) => false;

    /// <summary>
    /// Whether the picture is still of the size the screen is drawn at: a resize, a move to another monitor or a
    /// change of pixel density leaves it stale, to be made again.
    /// </summary>
    bool OffscreenFits(int handle) => false;

    void EndOffscreen() { }
}

/// <summary>The window and its events.</summary>
public interface IWindowBackend
{
    bool CloseRequested { get; }
    bool IsFocused { get; }
    void SetTitle(string title);
    /// <summary>Runs the platform's event pump; called once per frame before input is read.</summary>
    void PollEvents();
}

/// <summary>Raw mouse and keyboard state for the frame.</summary>
public interface IInputBackend
{
    System.Numerics.Vector2 MousePosition { get; }
    bool IsMouseButtonDown(int button);
    float WheelDelta { get; }
    bool IsKeyDown(Key key);
    /// <summary>Characters typed since the last frame, as UTF-16 text.</summary>
    string TypedText { get; }
}

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, Space,
    LeftControl, RightControl, LeftShift, RightShift, LeftAlt, RightAlt,
    A, C, V, X, Z, F1, F2, F3, F4, F5, F12,
}
