using System.Numerics;
using Raylib_cs;

namespace Zorvat.Engine.RaylibBackend;

/// <summary>
/// The window's picture kept between frames. A frame's quads are recorded as they come and compared with the last
/// frame's when it ends: where nothing differs the kept picture stands, and only the tiles a changed, new or gone quad
/// touches are cleared and drawn again, every quad that reaches them in its order, clipped to them. The picture is then
/// copied to the window as one opaque quad. Under a software renderer that fills every pixel itself, a still HUD and
/// map then cost nothing to draw again while a few walkers move.
/// </summary>
public sealed unsafe partial class RaylibBackend
{
    /// <summary>Whether the window's picture is kept and only what changed is drawn again (off: every quad every frame).</summary>
    public bool RetainScreen { get; set; } = true;

    /// <summary>Pixels drawn again in the last finished frame (the whole window when nothing was kept).</summary>
    public int RedrawnPixelsLastFrame { get; private set; }

    private const int Tile = 32;
    // Past this share of the window changed, it is all drawn again rather than tile by tile.
    private const float FullShare = 0.6f;
    private const int MostRects = 48;

    private enum CommandKind : byte { Quad, Overlay }

    private struct Command : IEquatable<Command>
    {
        public CommandKind Kind;
        public uint Texture;
        public int Version;
        public Quad Quad;
        public uint Tint;
        public Vector2 Extra;
        public RectInt Clip;
        public bool Clipped;
        // The pixels it can touch: its corners' box, inside its clip and the window.
        public RectInt Bounds;

        public readonly bool Equals(Command o) =>
            Kind == o.Kind && Texture == o.Texture && Version == o.Version && Tint == o.Tint && Extra == o.Extra &&
            Clipped == o.Clipped && Clip == o.Clip &&
            Quad.TopLeft == o.Quad.TopLeft && Quad.TopRight == o.Quad.TopRight && Quad.BottomRight == o.Quad.BottomRight &&
            Quad.BottomLeft == o.Quad.BottomLeft && Quad.U0 == o.Quad.U0 && Quad.V0 == o.Quad.V0 && Quad.U1 == o.Quad.U1 && Quad.V1 == o.Quad.V1;

        public override readonly bool Equals(object? obj) => obj is Command c && Equals(c);

        public override readonly int GetHashCode() =>
            HashCode.Combine(HashCode.Combine(Kind, Texture, Version, Tint, Clip), Quad.TopLeft, Quad.BottomRight, Quad.U0, Quad.V0, Quad.U1, Quad.V1);
    }

    private Command[] _commands = new Command[512];
    private Command[] _lastCommands = new Command[512];
    private int _commandCount, _lastCount;
    private readonly HashSet<Command> _now = new(1024), _before = new(1024);
    private bool[] _dirty = Array.Empty<bool>();
    private readonly List<RectInt> _rects = new(MostRects);
    private bool _recording, _recordedFrame, _screenValid;
    private RenderTexture2D? _screen;
    private Engine.Color _clear, _lastClear;
    private readonly Dictionary<uint, int> _versions = new();
    private readonly List<int> _destroyAfterFrame = new();

    // A texture's pixels changed: quads drawn with it are changed quads.
    private void Changed(uint id) => _versions[id] = _versions.GetValueOrDefault(id) + 1;

    private bool BeginRecording(Engine.Color clear)
    {
        _recording = false;
        if (!RetainScreen) { _screenValid = false; return false; }
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // Only where window units are pixels: the tiles and clips are laid in pixels.
        if (w != ScreenWidth || h != ScreenHeight || w <= 0 || h <= 0) { _screenValid = false; return false; }
        if (_screen is { } old && (old.Texture.Width != w || old.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(old);
            _screen = null;
        }
        if (_screen == null)
        {
            var target = Raylib.LoadRenderTexture(w, h);
            if (target.Id == 0 || target.Texture.Id == 0)
            {
                RetainScreen = false;
                Log.Warning("No picture of the window could be kept; every frame is drawn whole.");
                return false;
            }
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            _screen = target;
            _screenValid = false;
        }
        _clear = clear;
        _commandCount = 0;
        _recording = true;
        _recordedFrame = true;
        return true;
    }

    private void Record(CommandKind kind, uint texture, in Quad quad, Engine.Color tint, Vector2 extra = default)
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_commandCount++];
        c.Kind = kind;
        c.Texture = texture;
        c.Version = _versions.GetValueOrDefault(texture);
        c.Quad = quad;
        c.Tint = Pack(tint);
        c.Extra = extra;
        c.Clipped = _clips.Count > 0;
        c.Clip = c.Clipped ? PixelRect(_clips[^1]) : default;
        var min = Vector2.Min(Vector2.Min(quad.TopLeft, quad.TopRight), Vector2.Min(quad.BottomRight, quad.BottomLeft));
        var max = Vector2.Max(Vector2.Max(quad.TopLeft, quad.TopRight), Vector2.Max(quad.BottomRight, quad.BottomLeft));
        var b = Clamp(new RectInt((int)MathF.Floor(min.X) - 1, (int)MathF.Floor(min.Y) - 1,
            (int)MathF.Ceiling(max.X) - (int)MathF.Floor(min.X) + 2, (int)MathF.Ceiling(max.Y) - (int)MathF.Floor(min.Y) + 2));
        c.Bounds = c.Clipped ? Intersect(b, c.Clip) : b;
        _quads++;
    }

    private void EndRecording()
    {
        _recording = false;
        var screen = _screen!.Value;
        int w = screen.Texture.Width, h = screen.Texture.Height;
        var full = !_screenValid || !_clear.Equals(_lastClear) || !FindChanges(w, h);
        var redrawn = 0;

        CloseRun();
        Rlgl.DrawRenderBatchActive();
        // Drawn the same way up as the window's frame buffer, as the ground's picture is, so every edge pixel goes
        // to the quad it goes to on the window; a tile's pixels are then the window's rows and columns as they are.
        BeginPicture(screen, w, h);
        if (full)
        {
            _rects.Clear();
            _rects.Add(new RectInt(0, 0, w, h));
        }
        foreach (var r in _rects)
        {
            // What was queued for the last rectangle is drawn under its own scissor.
            CloseRun();
            Rlgl.DrawRenderBatchActive();
            Scissor(r);
            Raylib.ClearBackground(ToRl(_clear));
            Replay(r, w, h);
            redrawn += r.Width * r.Height;
        }
        CloseRun();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();

        // The kept picture, copied to the window as it is.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Emit(screen.Texture.Id, new Quad
        {
            TopLeft = new Vector2(0, 0), TopRight = new Vector2(w, 0), BottomRight = new Vector2(w, h), BottomLeft = new Vector2(0, h),
            U0 = 0, U1 = 1, V0 = 0, V1 = 1,
        }, uint.MaxValue);
        CloseRun();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        (_lastCommands, _commands) = (_commands, _lastCommands);
        _lastCount = _commandCount;
        _commandCount = 0;
        _lastClear = _clear;
        _screenValid = true;
        RedrawnPixelsLastFrame = redrawn;
        foreach (var handle in _destroyAfterFrame) DestroyTexture(handle);
        _destroyAfterFrame.Clear();
    }

    private const int GlZero = 0;

    // The tiles this frame's drawing differs in from the last, as rectangles in _rects; false when too much
    // changed, or the order of quads drawn both times did, to draw it by tiles.
    private bool FindChanges(int w, int h)
    {
        _rects.Clear();
        if (_commandCount == _lastCount && _commands.AsSpan(0, _commandCount).SequenceEqual(_lastCommands.AsSpan(0, _lastCount))) return true;
        _now.Clear();
        _before.Clear();
        for (var i = 0; i < _commandCount; i++) _now.Add(_commands[i]);
        for (var i = 0; i < _lastCount; i++) _before.Add(_lastCommands[i]);
        // The quads drawn both times must keep their order, or what lies over what changed everywhere they overlap.
        int a = 0, b = 0;
        while (true)
        {
            while (a < _commandCount && !_before.Contains(_commands[a])) a++;
            while (b < _lastCount && !_now.Contains(_lastCommands[b])) b++;
            if (a == _commandCount || b == _lastCount) break;
            if (!_commands[a].Equals(_lastCommands[b])) return false;
            a++;
            b++;
        }
        if (a < _commandCount || b < _lastCount)
        {
            // Whatever is left on one side must be only changed quads.
            for (; a < _commandCount; a++) if (_before.Contains(_commands[a])) return false;
            for (; b < _lastCount; b++) if (_now.Contains(_lastCommands[b])) return false;
        }

        int cols = (w + Tile - 1) / Tile, rows = (h + Tile - 1) / Tile;
        if (_dirty.Length != cols * rows) _dirty = new bool[cols * rows];
        else Array.Clear(_dirty);
        var marked = 0;
        for (var i = 0; i < _commandCount; i++) if (!_before.Contains(_commands[i])) marked += Mark(_commands[i].Bounds, cols, rows);
        for (var i = 0; i < _lastCount; i++) if (!_now.Contains(_lastCommands[i])) marked += Mark(_lastCommands[i].Bounds, cols, rows);
        if (marked > FullShare * cols * rows) return false;

        // Runs of changed tiles along each row, each joined to the run of the same columns on the row above.
        var open = 0;
        for (var row = 0; row < rows; row++)
        {
            var start = _rects.Count;
            for (var col = 0; col < cols; col++)
            {
                if (!_dirty[row * cols + col]) continue;
                var from = col;
                while (col + 1 < cols && _dirty[row * cols + col + 1]) col++;
                var run = new RectInt(from * Tile, row * Tile, Math.Min(w, (col + 1) * Tile) - from * Tile, Math.Min(h, (row + 1) * Tile) - row * Tile);
                var joined = false;
                for (var k = open; k < start; k++)
                {
                    var r = _rects[k];
                    if (r.X != run.X || r.Width != run.Width || r.YMax != run.Y) continue;
                    _rects[k] = r with { Height = r.Height + run.Height };
                    joined = true;
                    break;
                }
                if (!joined) _rects.Add(run);
                if (_rects.Count > MostRects) return false;
            }
            // Rectangles that gained nothing on this row are closed.
            var kept = open;
            for (var k = open; k < _rects.Count; k++)
                if (_rects[k].YMax < (row + 1) * Tile && _rects[k].YMax < h)
                {
                    (_rects[kept], _rects[k]) = (_rects[k], _rects[kept]);
                    kept++;
                }
            open = kept;
        }
        return true;
    }

    private int Mark(RectInt b, int cols, int rows)
    {
        if (b.Width <= 0 || b.Height <= 0) return 0;
        var n = 0;
        int c0 = Math.Max(0, b.X / Tile), c1 = Math.Min(cols - 1, (b.XMax - 1) / Tile);
        int r0 = Math.Max(0, b.Y / Tile), r1 = Math.Min(rows - 1, (b.YMax - 1) / Tile);
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
                if (!_dirty[r * cols + c])
                {
                    _dirty[r * cols + c] = true;
                    n++;
                }
        return n;
    }

    // Every recorded quad that reaches the rectangle, in order, clipped to it.
    private void Replay(RectInt area, int w, int h)
    {
        var scissor = area;
        for (var i = 0; i < _commandCount; i++)
        {
            ref readonly var c = ref _commands[i];
            var reach = Intersect(c.Bounds, area);
            if (reach.Width <= 0 || reach.Height <= 0) continue;
            var want = c.Clipped ? Intersect(c.Clip, area) : area;
            if (want != scissor)
            {
                CloseRun();
                Rlgl.DrawRenderBatchActive();
                Scissor(want);
                scissor = want;
            }
            if (c.Kind == CommandKind.Overlay)
            {
                var tint = new Engine.Color((c.Tint & 0xFF) / 255f, (c.Tint >> 8 & 0xFF) / 255f, (c.Tint >> 16 & 0xFF) / 255f, (c.Tint >> 24) / 255f);
                DrawShadedHole(tint, new Vector2(c.Quad.U0, c.Quad.V0), c.Quad.U1, c.Extra, w, h);
                _quads--;
                continue;
            }
            Emit(c.Texture, c.Quad, c.Tint);
        }
    }

    // In the kept picture's rows, which run as the window's do.
    private static void Scissor(RectInt r)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X, r.Y, Math.Max(0, r.Width), Math.Max(0, r.Height));
    }

    // The pixels a clip lets through, as the window's scissor rounds it.
    private static RectInt PixelRect(RectF r)
    {
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        var x1 = (int)MathF.Ceiling(r.XMax);
        var y1 = (int)MathF.Ceiling(r.YMax);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private RectInt Clamp(RectInt r) => Intersect(r, new RectInt(0, 0, ScreenWidth, ScreenHeight));

    private static RectInt Intersect(RectInt a, RectInt b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
