using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Zorvat.Engine.RaylibBackend;

/// <summary>How the window opens.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Zorvat";
    /// <summary>Frame cap; 0 runs uncapped (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;
    public bool Resizable { get; init; } = true;
    /// <summary>Draw at the display's pixel density; positions stay in window units.</summary>
    public bool HighDpi { get; init; } = true;
}

/// <summary>
/// The desktop window, drawing and input on raylib. Every call must come from the thread that created
/// it, since that thread owns the GL context. Screen units are window units: on a high-density display
/// raylib scales drawing, scissor and mouse for us, and captures come back at the full pixel density.
/// </summary>
public sealed unsafe partial class RaylibBackend : IRenderBackend, IWindowBackend, IInputBackend, IDisposable
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, int> KeyIndex = KeyMap.Select((k, i) => (k, i)).Where(p => p.k != KeyboardKey.Null).ToDictionary(p => p.k, p => p.i);

    private readonly List<Texture2D?> _textures = new() { null };
    // Offscreen pictures by handle: their textures sit in _textures too.
    private readonly Dictionary<int, RenderTexture2D> _offscreens = new();
    private bool _inOffscreen;
    private int _offscreenHandle;
    private readonly Stack<int> _freeHandles = new();
    private readonly List<RectF> _clips = new();
    private readonly StringBuilder _typed = new();
    private readonly OverlayShader _overlay;
    private byte[]? _retained;
    private int _retainedWidth, _retainedHeight;
    private bool _inFrame;
    private uint _openTexture;
    private bool _disposed;
    // A press whose release came in the same frame is shown held for that one frame, so it still makes a tap.
    private readonly bool[] _buttonTap = new bool[3];
    private readonly bool[] _buttonShown = new bool[3];
    private readonly bool[] _keyTap = new bool[KeyMap.Length];
    private readonly X11ButtonEvents? _rawButtons;

    public RaylibBackend(RaylibWindowOptions? options = null)
    {
        options ??= new RaylibWindowOptions();
        if (DisplayProbe.Problem(out var probe) is { } problem) throw new NoDisplayException($"No display could be opened ({problem}).");
        try
        {
            Open(options);
        }
        finally
        {
            DisplayProbe.Release(probe);
        }
        Title = options.Title;
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);
        // Mirrored sprites (negative scale) reverse the winding; they must still show.
        Rlgl.DisableBackfaceCulling();
        _overlay = new OverlayShader();
        _rawButtons = X11ButtonEvents.TryOpen();
        // Text fields copy to and paste from the system clipboard, so a code copied elsewhere can be pasted.
        Zorvat.Engine.UI.InputField.GetClipboard = static () => Raylib.GetClipboardText_() ?? "";
        Zorvat.Engine.UI.InputField.SetClipboard = static text => Raylib.SetClipboardText(text);
    }

    private static void Open(RaylibWindowOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.HighDpi) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no display or no OpenGL 3.3 driver).");
        // The screen is only known once the window is open: one larger than it shrinks to it, and the
        // layout follows the new size as it follows any resize.
        var monitor = Raylib.GetCurrentMonitor();
        var (screenW, screenH) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = FitToScreen(options.Width, options.Height, screenW, screenH);
        if (w != options.Width || h != options.Height)
        {
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((screenW - w) / 2, (screenH - h) / 2);
        }
    }

    /// <summary>The size of the screen the window is on.</summary>
    public (int Width, int Height) MonitorSize
    {
        get
        {
            var m = Raylib.GetCurrentMonitor();
            return (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
    }

    /// <summary>The window's size at most the screen's; an unknown screen (0) leaves it as asked.</summary>
    public static (int Width, int Height) FitToScreen(int width, int height, int screenWidth, int screenHeight) =>
        (screenWidth > 0 ? Math.Min(width, screenWidth) : width, screenHeight > 0 ? Math.Min(height, screenHeight) : height);

    public string Title { get; private set; }

    /// <summary>
    /// Keeps a copy of every finished frame before it is presented, so <see cref="CaptureScreen"/> reads
    /// exactly what was shown. Costs a read-back per frame; meant for screenshots and tests.
    /// </summary>
    public bool RetainFrames { get; set; }

    /// <summary>Quads drawn in the last finished frame.</summary>
    public int QuadsLastFrame { get; private set; }

    /// <summary>Runs of quads handed to rlgl in the last finished frame (each a draw call of its own).</summary>
    public int BatchesLastFrame { get; private set; }

    private int _quads, _batches;

    /// <summary>Whether the hole overlay runs on its shader (false: drawn as geometry).</summary>
    public bool OverlayShaderActive => _overlay.Loaded;

    // ---- window

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>True in the frame after the window's close button was pressed.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool IsFocused => Raylib.IsWindowFocused();

    public void SetTitle(string title)
    {
        Title = title;
        Raylib.SetWindowTitle(title);
    }

    /// <summary>raylib pumps events when a frame is presented; here the frame's queued input is collected.</summary>
    public void PollEvents()
    {
        _typed.Clear();
        Span<char> buf = stackalloc char[2];
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c == 0x7F) continue;
            if (Rune.IsValid(c))
            {
                var n = new Rune(c).EncodeToUtf16(buf);
                _typed.Append(buf[..n]);
            }
        }
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        WheelDelta = Raylib.GetMouseWheelMove();
        CatchQuickPresses();
    }

    private void CatchQuickPresses()
    {
        _rawButtons?.Read();
        var onWindow = Raylib.IsCursorOnScreen();
        for (var b = 0; b < 3; b++)
        {
            var down = Raylib.IsMouseButtonDown((MouseButton)b);
            // Pressed and already let go, and not shown held last frame (that press is done with).
            _buttonTap[b] = !down && !_buttonShown[b] && onWindow && _rawButtons?.Presses(b) > 0;
            _buttonShown[b] = down || _buttonTap[b];
        }
        Array.Clear(_keyTap);
        // The key queue holds every press of the frame, even one already released.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (KeyIndex.TryGetValue((KeyboardKey)k, out var i) && !Raylib.IsKeyDown((KeyboardKey)k)) _keyTap[i] = true;
    }

    // ---- input

    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool IsMouseButtonDown(int button) => button is >= 0 and <= 2 && (_buttonTap[button] || Raylib.IsMouseButtonDown((MouseButton)button));
    public float WheelDelta { get; private set; }

    public bool IsKeyDown(Key key)
    {
        var i = (int)key;
        return i > 0 && i < KeyMap.Length && KeyMap[i] != KeyboardKey.Null && (_keyTap[i] || Raylib.IsKeyDown(KeyMap[i]));
    }

    public string TypedText { get; private set; } = "";

    private static KeyboardKey[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new KeyboardKey[keys.Max(k => (int)k) + 1];
        foreach (var k in keys)
            if (k != Key.None && Enum.TryParse<KeyboardKey>(k.ToString(), out var rk)) map[(int)k] = rk;
        return map;
    }

    // ---- textures

    public int CreateTexture(ImageData image)
    {
        var tex = Upload(image);
        if (tex == null) return 0;
        int handle;
        if (_freeHandles.Count > 0) { handle = _freeHandles.Pop(); _textures[handle] = tex; }
        else { handle = _textures.Count; _textures.Add(tex); }
        return handle;
    }

    public void UpdateTexture(int handle, ImageData image, int x, int y, int width, int height)
    {
        if (!TryGetTexture(handle, out var tex)) return;
        Changed(tex.Id);
        // Quads already queued with this texture must draw with the pixels they were issued with.
        if (_inFrame) Flush();
        if (tex.Width != image.Width || tex.Height != image.Height)
        {
            // The image was replaced by one of another size: upload it whole.
            var fresh = Upload(image);
            if (fresh == null) return;
            Raylib.UnloadTexture(tex);
            _textures[handle] = fresh;
            return;
        }
        var x0 = Math.Clamp(x, 0, image.Width);
        var y0 = Math.Clamp(y, 0, image.Height);
        var x1 = Math.Clamp(x + width, 0, image.Width);
        var y1 = Math.Clamp(y + height, 0, image.Height);
        var w = x1 - x0;
        var h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        var rowBytes = w * 4;
        var scratch = ArrayPool<byte>.Shared.Rent(rowBytes * h);
        try
        {
            for (var row = 0; row < h; row++)
                Buffer.BlockCopy(image.Pixels, ((y0 + row) * image.Width + x0) * 4, scratch, row * rowBytes, rowBytes);
            fixed (byte* p = scratch)
                Raylib.UpdateTextureRec(tex, new Rectangle(x0, y0, w, h), p);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    public void DestroyTexture(int handle)
    {
        if (!TryGetTexture(handle, out var tex)) return;
        // Quads recorded with it are drawn when the frame ends: it goes then.
        if (_recording)
        {
            _destroyAfterFrame.Add(handle);
            return;
        }
        Changed(tex.Id);
        if (_inFrame) Flush();
        if (_offscreens.Remove(handle, out var target)) Raylib.UnloadRenderTexture(target);
        else Raylib.UnloadTexture(tex);
        _textures[handle] = null;
        _freeHandles.Push(handle);
    }

    private static Texture2D? Upload(ImageData image)
    {
        if (image.Width <= 0 || image.Height <= 0)
        {
            Log.Error($"Texture of size {image.Width}x{image.Height} not created.");
            return null;
        }
        fixed (byte* p = image.Pixels)
        {
            var img = new Image
            {
                Data = p,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(img);
            if (tex.Id == 0)
            {
                Log.Error($"Texture of size {image.Width}x{image.Height} could not be uploaded.");
                return null;
            }
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            // Atlas pieces must not pick up their neighbours at the edges.
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    // ---- offscreen pictures

    public int CreateOffscreen()
    {
        // At the window's pixel density, drawn in window units like the screen.
        var target = Raylib.LoadRenderTexture(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (target.Id == 0 || target.Texture.Id == 0)
        {
            Log.Warning("No offscreen picture could be made; layers are drawn straight to the screen.");
            return 0;
        }
        // One texel on one pixel: sampled at its centres, nearest gives the texel itself.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        int handle;
        if (_freeHandles.Count > 0) { handle = _freeHandles.Pop(); _textures[handle] = target.Texture; }
        else { handle = _textures.Count; _textures.Add(target.Texture); }
        _offscreens[handle] = target;
        return handle;
    }

    public bool OffscreenFits(int handle) =>
        _offscreens.TryGetValue(handle, out var target) && target.Texture.Width == Raylib.GetRenderWidth() && target.Texture.Height == Raylib.GetRenderHeight();

    public bool BeginOffscreen(int handle, Engine.Color clear)
    {
        if (_inOffscreen || !OffscreenFits(handle)) return false;
        var target = _offscreens[handle];
        CloseRun();
        if (_clips.Count > 0 && !_recording) Rlgl.DisableScissorTest();
        BeginPicture(target, ScreenWidth, ScreenHeight);
        Raylib.ClearBackground(ToRl(clear));
        // Colours blend as on the screen; coverage adds up to opaque, so the picture drawn back over the same
        // colour gives the same pixels rather than blending its translucent edges a second time.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _inOffscreen = true;
        _offscreenHandle = handle;
        return true;
    }

    // Draws into a picture in window units, upside down against the screen's projection: the window's frame buffer is
    // kept top row first, and only drawn the same way up does the rasteriser give each edge pixel to the same quad. The
    // picture then holds its top row first, as textures do, and its rows are the window's.
    private static void BeginPicture(RenderTexture2D target, int width, int height)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void EndOffscreen()
    {
        if (!_inOffscreen) return;
        if (_offscreens.TryGetValue(_offscreenHandle, out var drawn)) Changed(drawn.Texture.Id);
        CloseRun();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
        _inOffscreen = false;
        // The clip in force on the screen, left off while drawing into the picture.
        if (_clips.Count > 0 && !_recording) ApplyClip();
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>The raylib texture behind a handle, for code that draws with raylib directly.</summary>
    public Texture2D? GetNativeTexture(int handle) => TryGetTexture(handle, out var t) ? t : null;

    private bool TryGetTexture(int handle, out Texture2D tex)
    {
        if (handle > 0 && handle < _textures.Count && _textures[handle] is { } t) { tex = t; return true; }
        tex = default;
        return false;
    }

    // ---- frame

    public void BeginFrame(Engine.Color clear)
    {
        _inFrame = true;
        _openTexture = 0;
        _quads = 0;
        _batches = 0;
        _clips.Clear();
        Raylib.BeginDrawing();
        if (BeginRecording(clear)) return;
        Raylib.ClearBackground(ToRl(clear));
    }

    /// <summary>
    /// Draws a textured quad; an unknown handle (or 0) draws it untextured in the tint. Consecutive quads
    /// of one texture stay in one batch.
    /// </summary>
    public void DrawQuad(int texture, in Quad quad, Engine.Color tint)
    {
        var id = TryGetTexture(texture, out var tex) ? tex.Id : Rlgl.GetTextureIdDefault();
        if (_recording && !_inOffscreen)
        {
            Record(CommandKind.Quad, id, quad, tint);
            return;
        }
        _quads++;
        Emit(id, quad, Pack(tint));
    }

    private static uint Pack(Engine.Color c) => (uint)(c.R8 | c.G8 << 8 | c.B8 << 16 | c.A8 << 24);

    // One quad handed to rlgl, in the open run of its texture; the tint packed as R, G, B, A from the low byte up.
    private void Emit(uint id, in Quad quad, uint tint)
    {
        if (id != _openTexture)
        {
            // One open run of quads per texture; rlgl splits it by itself when its vertex buffer fills up.
            if (_openTexture != 0) Rlgl.End();
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            _openTexture = id;
            _batches++;
        }
        RlglVertices.Color4ub((byte)tint, (byte)(tint >> 8), (byte)(tint >> 16), (byte)(tint >> 24));
        RlglVertices.TexCoord2f(quad.U0, quad.V0);
        RlglVertices.Vertex2f(quad.TopLeft.X, quad.TopLeft.Y);
        RlglVertices.TexCoord2f(quad.U0, quad.V1);
        RlglVertices.Vertex2f(quad.BottomLeft.X, quad.BottomLeft.Y);
        RlglVertices.TexCoord2f(quad.U1, quad.V1);
        RlglVertices.Vertex2f(quad.BottomRight.X, quad.BottomRight.Y);
        RlglVertices.TexCoord2f(quad.U1, quad.V0);
        RlglVertices.Vertex2f(quad.TopRight.X, quad.TopRight.Y);
    }

    /// <summary>Ends the open run of quads and draws everything queued so far.</summary>
    private void Flush()
    {
        CloseRun();
        Rlgl.DrawRenderBatchActive();
    }

    private void CloseRun()
    {
        if (_openTexture == 0) return;
        Rlgl.End();
        _openTexture = 0;
    }

    public void PushClip(RectF screenRect)
    {
        var r = _clips.Count > 0 ? _clips[^1].Intersect(screenRect) : screenRect;
        if (r.Width < 0 || r.Height < 0) r = new RectF(r.X, r.Y, 0, 0);
        _clips.Add(r);
        if (!_recording) ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        if (!_recording) ApplyClip();
    }

    private void ApplyClip()
    {
        // Both calls flush the batch, so draws made under the old clip keep it.
        CloseRun();
        if (_clips.Count == 0) { Raylib.EndScissorMode(); return; }
        var r = _clips[^1];
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        var x1 = (int)MathF.Ceiling(r.XMax);
        var y1 = (int)MathF.Ceiling(r.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void DrawOverlayWithHole(Engine.Color shade, Vector2 centre, float radius, Vector2 rectSize)
    {
        float w = ScreenWidth, h = ScreenHeight;
        if (_overlay.Loaded && _recording)
        {
            // The hole's centre and radius ride in the quad's texture fields: a moved hole is a changed command.
            Record(CommandKind.Overlay, 0, new Quad
            {
                TopLeft = new Vector2(0, 0), TopRight = new Vector2(w, 0), BottomRight = new Vector2(w, h), BottomLeft = new Vector2(0, h),
                U0 = centre.X, V0 = centre.Y, U1 = radius,
            }, shade, rectSize);
            return;
        }
        if (_overlay.Loaded)
        {
            DrawShadedHole(shade, centre, radius, rectSize, w, h);
            return;
        }
        DrawHoleGeometry(shade, centre, radius, rectSize, w, h);
    }

    private void DrawShadedHole(Engine.Color shade, Vector2 centre, float radius, Vector2 rectSize, float w, float h)
    {
        CloseRun();
        _batches++;
        _quads++;
        _overlay.Begin(centre, radius, rectSize);
        // The quad's texture coordinates carry the window position, so the shader measures in window units.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(shade.R8, shade.G8, shade.B8, shade.A8);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, h); Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(w, h); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(w, 0); Rlgl.Vertex2f(w, 0);
        Rlgl.End();
        _overlay.End();
    }

    /// <summary>The same overlay without a shader: the shade drawn around the hole.</summary>
    private void DrawHoleGeometry(Engine.Color shade, Vector2 c, float radius, Vector2 size, float w, float h)
    {
        if (radius > 0)
        {
            const int segments = 64;
            var far = (w + h) * 2 + c.Length();
            for (var i = 0; i < segments; i++)
            {
                var a0 = MathF.Tau * i / segments;
                var a1 = MathF.Tau * (i + 1) / segments;
                var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                var q = new Quad { TopLeft = c + d0 * radius, TopRight = c + d0 * far, BottomRight = c + d1 * far, BottomLeft = c + d1 * radius };
                DrawQuad(0, q, shade);
            }
            return;
        }
        var min = c - size / 2;
        var max = c + size / 2;
        FillRect(shade, 0, 0, w, min.Y);
        FillRect(shade, 0, max.Y, w, h);
        FillRect(shade, 0, min.Y, min.X, max.Y);
        FillRect(shade, max.X, min.Y, w, max.Y);
    }

    private void FillRect(Engine.Color c, float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        DrawQuad(0, new Quad { TopLeft = new(x0, y0), TopRight = new(x1, y0), BottomRight = new(x1, y1), BottomLeft = new(x0, y1) }, c);
    }

    public void EndFrame()
    {
        EndOffscreen();
        if (_recording) EndRecording();
        CloseRun();
        if (_clips.Count > 0)
        {
            if (!_recordedFrame) Raylib.EndScissorMode();
            _clips.Clear();
        }
        _recordedFrame = false;
        Rlgl.DrawRenderBatchActive();
        if (RetainFrames) Retain();
        Raylib.EndDrawing();
        _inFrame = false;
        QuadsLastFrame = _quads;
        BatchesLastFrame = _batches;
    }

    private void Retain()
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = img.Width * img.Height * 4;
            if (_retained == null || _retained.Length != bytes) _retained = new byte[bytes];
            Marshal.Copy((nint)img.Data, _retained, 0, bytes);
            _retainedWidth = img.Width;
            _retainedHeight = img.Height;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// The last finished frame. Exact when <see cref="RetainFrames"/> is on; otherwise read back after the
    /// frame was presented, which most drivers keep but none promise.
    /// </summary>
    public ImageData? CaptureScreen()
    {
        if (RetainFrames && _retained != null)
            return new ImageData(_retainedWidth, _retainedHeight, (byte[])_retained.Clone());
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
            var pixels = new byte[img.Width * img.Height * 4];
            Marshal.Copy((nint)img.Data, pixels, 0, pixels.Length);
            return new ImageData(img.Width, img.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Writes pixels as a PNG file; false (logged) when it could not be written.</summary>
    public static bool SavePng(ImageData image, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            fixed (byte* p = image.Pixels)
            {
                var img = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (Raylib.ExportImage(img, path)) return true;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving " + path);
            return false;
        }
        Log.Error($"Could not write the image '{path}'.");
        return false;
    }

    private static RlColor ToRl(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = 1; i < _textures.Count; i++)
        {
            if (_offscreens.Remove(i, out var target)) Raylib.UnloadRenderTexture(target);
            else if (_textures[i] is { } t) Raylib.UnloadTexture(t);
        }
        _textures.Clear();
        if (_screen is { } screen) Raylib.UnloadRenderTexture(screen);
        _overlay.Dispose();
        _rawButtons?.Dispose();
        Zorvat.Engine.UI.InputField.GetClipboard = null;
        Zorvat.Engine.UI.InputField.SetClipboard = null;
        Raylib.CloseWindow();
    }

    /// <summary>The shade with a soft-edged clear hole, as a fragment shader.</summary>
    private sealed class OverlayShader : IDisposable
    {
        private const string Fragment = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            out vec4 finalColor;
            uniform vec2 holeCentre;
            uniform vec2 holeSize;
            uniform float holeRadius;
            void main()
            {
                float d;
                if (holeRadius > 0.0) d = length(fragTexCoord - holeCentre) - holeRadius;
                else { vec2 q = abs(fragTexCoord - holeCentre) - holeSize * 0.5; d = max(q.x, q.y); }
                finalColor = vec4(fragColor.rgb, fragColor.a * clamp(d + 0.5, 0.0, 1.0));
            }
            """;

        private readonly Shader _shader;
        private readonly int _centreLoc, _sizeLoc, _radiusLoc;

        public OverlayShader()
        {
            var bytes = Encoding.UTF8.GetBytes(Fragment + "\0");
            fixed (byte* fs = bytes) _shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
            Loaded = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
            if (!Loaded)
            {
                Log.Warning("Overlay shader unavailable; the hole overlay is drawn as geometry.");
                return;
            }
            _centreLoc = Raylib.GetShaderLocation(_shader, "holeCentre");
            _sizeLoc = Raylib.GetShaderLocation(_shader, "holeSize");
            _radiusLoc = Raylib.GetShaderLocation(_shader, "holeRadius");
        }

        public bool Loaded { get; }

        public void Begin(Vector2 centre, float radius, Vector2 size)
        {
            Raylib.BeginShaderMode(_shader);
            Raylib.SetShaderValue(_shader, _centreLoc, centre, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _sizeLoc, size, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _radiusLoc, radius, ShaderUniformDataType.Float);
        }

        public void End() => Raylib.EndShaderMode();

        public void Dispose()
        {
            if (Loaded) Raylib.UnloadShader(_shader);
        }
    }
}
