using System.Numerics;
using System.Runtime.CompilerServices;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// Lays the main map in code: the map itself with the projection the content's coordinates use, the
/// camera and input managers, and the ground over the camera's world rectangle — grass, the supermarket's
/// paved lot, the roads around it and the rail along the top of the farm.
/// </summary>
public static class MapBuilder
{
    /// <summary>Scene units of half a cell's width (and of one unit of height): a 128 × 64 px diamond at 96 px a unit.</summary>
    public const float TileSize = 2f / 3f;
    public const float TileHeight = 2f / 3f;
    public const string GroundFolder = "Assets/Game/Art/Map/Ground";

    /// <summary>Cells of the main map, iso coordinates, agreed with the content's starting layout.</summary>
    public static class Layout
    {
        // The supermarket grows from its corner cell toward lower x and y, up to 17 × 17 cells.
        public const int MarketCornerX = -37, MarketCornerY = -57, MarketMaxSize = 17;
        // The main road runs along iso y east of the supermarket, the front road along iso x before it.
        public const int RoadX = -34;
        public const int FrontRoadY = -77;
        // The railway's lines run along iso x beyond the farm, from RailY up.
        public const int RailY = -28, RailRows = 3;
    }

    public enum Ground { Grass1, Grass2, Grass3, Dirt, Sidewalk, RoadX, RoadY, RailX, Plaza }

    private static readonly string[] SpriteNames = { "grass_1", "grass_2", "grass_3", "dirt", "sidewalk", "road_x", "road_y", "rail_x", "plaza" };

    /// <summary>What covers a ground cell (iso cell with lowest corner (x, y)).</summary>
    public static Ground GroundAt(int x, int y)
    {
        if (y >= Layout.RailY && y < Layout.RailY + Layout.RailRows) return Ground.RailX;
        if (x == Layout.RoadX && y < Layout.RailY) return Ground.RoadY;
        if (y == Layout.FrontRoadY && x < Layout.RoadX + 12) return Ground.RoadX;
        if ((x == Layout.RoadX - 1 || x == Layout.RoadX + 1) && y < Layout.RailY && y > Layout.FrontRoadY - 2) return Ground.Sidewalk;
        if ((y == Layout.FrontRoadY + 1 || y == Layout.FrontRoadY - 1) && x < Layout.RoadX + 12) return Ground.Sidewalk;
        if (y == Layout.RailY - 1 || y == Layout.RailY + Layout.RailRows) return Ground.Dirt;
        // The supermarket's lot: paved one cell beyond its largest room.
        var lotMinX = Layout.MarketCornerX - Layout.MarketMaxSize;
        var lotMinY = Layout.MarketCornerY - Layout.MarketMaxSize;
        if (x >= lotMinX && x <= Layout.MarketCornerX + 1 && y >= lotMinY && y <= Layout.MarketCornerY + 1)
            return GroundArt.PlazaPattern(x, y) ? Ground.Plaza : Ground.Sidewalk;
        // Grass of three shades, the same every run.
        var h = Hash(x, y);
        return ((h >> 8) % 7) switch { 0 => Ground.Grass2, 1 => Ground.Grass3, _ => Ground.Grass1 };
    }

    internal static uint Hash(int x, int y)
    {
        unchecked
        {
            var h = (uint)x * 73856093u ^ (uint)y * 19349663u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            return h ^ (h >> 15);
        }
    }

    /// <summary>Builds the map's objects in the active scene; the GUI and the game manager come after it.</summary>
    public static IsometricWorld Build()
    {
        var cam = Camera.Main;
        if (cam == null) cam = new GameObject("Main Camera").AddComponent<Camera>();
        if (cam.GameObject.Tag == "Untagged") cam.GameObject.Tag = "MainCamera";

        var worldObject = new GameObject("IsometricWorld");
        var world = worldObject.AddComponent<IsometricWorld>();
        world.tileSize = TileSize;
        world.tileHeight = TileHeight;
        // The camera manager runs the sort after it has moved the camera.
        world.callUpdateSelf = false;
        if (DevSettings.CheatsEnabled) worldObject.AddComponent<IsometricDebugKey>();

        var ground = new GameObject("Ground").AddComponent<GroundRenderer>();
        ground.World = world;

        new GameObject("CameraMgr").AddComponent<CameraMgr>();
        new GameObject("InputMgr").AddComponent<InputMgr>();
        return world;
    }

    /// <summary>
    /// Draws the ground cells the camera sees, behind every map object. One renderer for the whole ground
    /// keeps tens of thousands of cells out of the object list and the draw sort.
    /// </summary>
    public sealed class GroundRenderer : Renderer
    {
        /// <summary>Scene z of the ground: beyond every sorting layer's depths.</summary>
        public const float Depth = 100000f;

        public IsometricWorld? World;
        // The cells' and the art's sprites, as laid: null until loaded.
        private Shape[]? _cellShapes;
        private Shape[]? _artShapes;
        private RectF _bounds;
        // The quads of the last view: a still camera draws them again instead of walking the cells.
        private Drawn[] _drawn = new Drawn[1024];
        private int _drawnCount;
        private ViewKey _drawnFor;
        private bool _hasDrawn;

        private struct Drawn
        {
            public Sprite Sprite;
            public Quad Quad;
        }

        /// <summary>Everything the ground's quads follow from: the camera's place, size and window, the room and the map.</summary>
        private readonly record struct ViewKey(Vector3 Camera, float Size, int Width, int Height, RectInt Room, IsometricWorld World);

        /// <summary>Camera.WorldToScreen with the camera read once for the whole ground.</summary>
        private readonly struct ScreenMap
        {
            private readonly float _cx, _cy, _k, _halfW, _halfH;

            public ScreenMap(Camera camera)
            {
                var c = camera.Transform.Position;
                (_cx, _cy) = (c.X, c.Y);
                _k = 1f / camera.UnitsPerPixel;
                _halfW = camera.PixelWidth * 0.5f;
                _halfH = camera.PixelHeight * 0.5f;
            }

            // Corners on a sixteenth of a pixel, half a step off: edges then never run exactly through a pixel's
            // centre, where the rasteriser's tie rule would decide, so the ground's picture and the quads drawn
            // straight to the screen cover the very same pixels.
            public Vector2 Apply(Vector2 world) => new(Snap((world.X - _cx) * _k + _halfW), Snap(_halfH - (world.Y - _cy) * _k));

            private static float Snap(float v) => MathF.Round(v * 16f) / 16f + 1f / 32f;
        }

        protected override void Awake()
        {
            Transform.Position = new Vector3(0, 0, Depth);
        }

        private void Load()
        {
            _cellShapes = new Shape[SpriteNames.Length];
            for (var i = 0; i < SpriteNames.Length; i++) _cellShapes[i] = new Shape(Content.LoadSprite(GroundFolder + "/" + SpriteNames[i]));
            _artShapes = new Shape[GroundArt.SpriteNames.Length];
            for (var i = 1; i < _artShapes.Length; i++) _artShapes[i] = new Shape(Content.LoadSprite(GroundFolder + "/" + GroundArt.SpriteNames[i]));
            var cfg = ConfigMgr.Instance;
            var left = cfg.GetConstantFloat("CameraLeft", -45);
            var right = cfg.GetConstantFloat("CameraRight", 125);
            var bottom = cfg.GetConstantFloat("CameraBottom", -50);
            var top = cfg.GetConstantFloat("CameraTop", 38);
            _bounds = new RectF(MathF.Min(left, right), MathF.Min(bottom, top), MathF.Abs(right - left), MathF.Abs(top - bottom));
        }

        /// <summary>Number of cells drawn in the last frame.</summary>
        public int DrawnCells { get; private set; }

        /// <summary>Number of ground art pieces drawn in the last frame.</summary>
        public int DrawnArt { get; private set; }

        public override void Draw(IRenderBackend backend, Camera camera)
        {
            if (!LayFor(camera, out var laid)) return;
            // Drawn once per view into a picture of the screen, which each frame then draws as one quad: the
            // cells overlap and switch textures often, and filling them again every frame was most of the frame.
            // The picture covers the whole screen, so only while the ground is the first thing drawn.
            if (DrawThroughPicture && Graphics.DrawnRenderers == 0 && camera.Background.A >= 1f && DrawFromPicture(backend, camera, laid)) return;
            DrawQuads(backend);
        }

        public override bool PreparesUnderCover => DrawThroughPicture;

        // Behind the title the view is laid and drawn into its picture, so the frame that lifts the cover only shows it.
        public override void PrepareUnderCover(IRenderBackend backend, Camera camera)
        {
            if (camera.Background.A < 1f || !LayFor(camera, out var laid)) return;
            MakePicture(backend, camera, laid);
        }

        // The quads of the camera's view, laid again when the view changed; false with no map.
        private bool LayFor(Camera camera, out bool laid)
        {
            laid = false;
            var world = World.Alive() ? World : GameObject.FindObjectOfType<IsometricWorld>();
            if (world == null) return false;
            if (_cellShapes == null) Load();
            var key = new ViewKey(camera.Transform.Position, camera.OrthographicSize, camera.PixelWidth, camera.PixelHeight, GroundArt.CurrentRoom(), world);
            laid = !_hasDrawn || !key.Equals(_drawnFor);
            if (laid)
            {
                Lay(world, camera, key.Room);
                _drawnFor = key;
                _hasDrawn = true;
            }
            return true;
        }

        /// <summary>Whether the ground is kept as a picture between frames where the backend can; off, every quad is drawn each frame.</summary>
        public static bool DrawThroughPicture = true;

        private int _picture;
        private bool _pictureDrawn;
        private IRenderBackend? _pictureBackend;

        private bool DrawFromPicture(IRenderBackend backend, Camera camera, bool laid)
        {
            if (!MakePicture(backend, camera, laid)) return false;
            float w = backend.ScreenWidth, h = backend.ScreenHeight;
            backend.DrawQuad(_picture, new Quad
            {
                TopLeft = new Vector2(0, 0), TopRight = new Vector2(w, 0), BottomRight = new Vector2(w, h), BottomLeft = new Vector2(0, h),
                U0 = 0, U1 = 1, V0 = 0, V1 = 1,
            }, Color.White);
            return true;
        }

        // The picture of the laid view, drawn again when the view was laid anew; false where there can be none.
        private bool MakePicture(IRenderBackend backend, Camera camera, bool laid)
        {
            if (!ReferenceEquals(backend, _pictureBackend))
            {
                _pictureBackend = backend;
                _picture = 0;
                _pictureDrawn = false;
            }
            if (laid || !_pictureDrawn || camera.Background != _pictureBackground)
            {
                _pictureDrawn = false;
                if (_picture == 0) _picture = backend.CreateOffscreen();
                if (_picture == 0 || !backend.BeginOffscreen(_picture, camera.Background))
                {
                    // The window's size changed: a picture of the new size next time.
                    if (_picture != 0) backend.DestroyTexture(_picture);
                    _picture = 0;
                    return false;
                }
                DrawQuads(backend);
                backend.EndOffscreen();
                _pictureDrawn = true;
                _pictureBackground = camera.Background;
            }
            return true;
        }

        private Color _pictureBackground;

        private void DrawQuads(IRenderBackend backend)
        {
            for (var i = 0; i < _drawnCount; i++)
            {
                ref readonly var d = ref _drawn[i];
                backend.DrawQuad(d.Sprite.Texture.Handle, d.Quad, Color.White);
            }
        }

        /// <summary>A sprite's corners about a cell's centre and its texture rectangle, read once when loaded.</summary>
        private readonly struct Shape
        {
            public readonly Sprite? Sprite;
            public readonly Vector2 Offset, Size;
            public readonly float U0, U1, V0, V1;

            public Shape(Sprite? sprite)
            {
                Sprite = sprite;
                if (sprite == null) return;
                Size = sprite.Size;
                Offset = new Vector2(sprite.Pivot.X * Size.X, sprite.Pivot.Y * Size.Y);
                (U0, U1, V0, V1) = (sprite.U0, sprite.U1, sprite.V0, sprite.V1);
            }
        }

        /// <summary>Works out the quads of the cells and art the camera sees, in the order they are drawn.</summary>
        // Compiled optimised at once: it runs only when the view changes, too seldom to warm up, and a zoom's
        // first frames would otherwise lay a large view with unoptimised code.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Lay(IsometricWorld world, Camera camera, RectInt room)
        {
            var view = camera.ViewRect.Intersect(_bounds);
            _drawnCount = 0;
            DrawnCells = 0;
            DrawnArt = 0;
            if (view.Width <= 0 || view.Height <= 0) return;
            var map = new ScreenMap(camera);
            var cellW = world.IsoToScreen(new Vector3(1, 0, 0)).X - world.IsoToScreen(new Vector3(0, 1, 0)).X;
            var cellH = world.IsoToScreen(new Vector3(1, 1, 0)).Y - world.IsoToScreen(Vector3.Zero).Y;
            // One cell of margin so diamonds cut by the screen edge are drawn too.
            var grown = new RectF(view.X - cellW, view.Y - cellH, view.Width + 2 * cellW, view.Height + 2 * cellH);
            MakeRoomForFarthestView(camera, cellW, cellH);
            var a = world.ScreenToIso(grown.Min);
            var b = world.ScreenToIso(grown.Max);
            var c = world.ScreenToIso(new Vector2(grown.XMin, grown.YMax));
            var d = world.ScreenToIso(new Vector2(grown.XMax, grown.YMin));
            var x0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)));
            var x1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)));
            var y0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
            var y1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
            for (var y = y0; y <= y1; y++)
            {
                var (from, to) = RowSpan(world, grown, y, x0, x1);
                for (var x = from; x <= to; x++)
                {
                    var centre = world.IsoToScreen(new Vector3(x + 0.5f, y + 0.5f, 0));
                    if (!grown.Contains(centre)) continue;
                    ref readonly var shape = ref _cellShapes![(int)GroundAt(x, y)];
                    if (shape.Sprite == null) continue;
                    Add(map, shape, centre);
                    DrawnCells++;
                }
            }
            // The art over the cells, back rows first so a tree stands in front of the one behind it; tall pieces
            // whose foot is below the screen still show their tops.
            var tall = new RectF(grown.X, grown.Y - GroundArt.TallestPiece, grown.Width, grown.Height + GroundArt.TallestPiece);
            for (var y = y1; y >= y0 - 3; y--)
            {
                var (from, to) = RowSpan(world, tall, y, x0 - 3, x1);
                for (var x = to; x >= from; x--)
                {
                    var centre = world.IsoToScreen(new Vector3(x + 0.5f, y + 0.5f, 0));
                    if (!tall.Contains(centre)) continue;
                    var art = GroundArt.At(x, y, room);
                    if (art == GroundArt.Piece.None) continue;
                    ref readonly var shape = ref _artShapes![(int)art];
                    if (shape.Sprite == null) continue;
                    Add(map, shape, centre);
                    DrawnArt++;
                }
            }
        }

        /// <summary>
        /// Sizes the quad list once for the camera's farthest view (every cell and at most one piece of art on each),
        /// so zooming out does not grow it step by step.
        /// </summary>
        private void MakeRoomForFarthestView(Camera camera, float cellW, float cellH)
        {
            var far = MathF.Max(camera.OrthographicSize, CameraMgr.HasInstance() ? CameraMgr.Instance.maxScale : 0);
            var w = 2 * far * camera.Aspect + 2 * cellW;
            var h = 2 * far + 2 * cellH + GroundArt.TallestPiece;
            var cells = w * h / MathF.Max(cellW * cellH / 2, 1e-3f);
            var room = (int)MathF.Min(2 * cells + 64, 1 << 20);
            if (_drawn.Length < room) Array.Resize(ref _drawn, room);
        }

        /// <summary>
        /// The cells of row <paramref name="y"/> within [<paramref name="x0"/>, <paramref name="x1"/>] whose centres may
        /// fall in <paramref name="rect"/>, a cell wider each side than the projection says: each is still tested.
        /// </summary>
        private static (int From, int To) RowSpan(IsometricWorld world, RectF rect, int y, int x0, int x1)
        {
            var p = world.IsoToScreen(new Vector3(x0 + 0.5f, y + 0.5f, 0));
            var step = world.IsoToScreen(new Vector3(x0 + 1.5f, y + 0.5f, 0)) - p;
            float lo = 0, hi = x1 - x0;
            Narrow(p.X, step.X, rect.XMin, rect.XMax, ref lo, ref hi);
            Narrow(p.Y, step.Y, rect.YMin, rect.YMax, ref lo, ref hi);
            if (!(lo <= hi)) return (x0, x0 - 1);
            return (Math.Max(x0, x0 + (int)MathF.Floor(lo) - 1), Math.Min(x1, x0 + (int)MathF.Ceiling(hi) + 1));
        }

        // Keeps the steps k of start + k * step that stay within [min, max].
        private static void Narrow(float start, float step, float min, float max, ref float lo, ref float hi)
        {
            if (step == 0)
            {
                if (start < min || start > max) (lo, hi) = (1, 0);
                return;
            }
            var k0 = (min - start) / step;
            var k1 = (max - start) / step;
            if (k0 > k1) (k0, k1) = (k1, k0);
            lo = MathF.Max(lo, k0);
            hi = MathF.Min(hi, k1);
        }

        private void Add(in ScreenMap map, in Shape shape, Vector2 centre)
        {
            var lo = centre - shape.Offset;
            var hi = lo + shape.Size;
            if (_drawnCount == _drawn.Length) Array.Resize(ref _drawn, _drawn.Length * 2);
            _drawn[_drawnCount++] = new Drawn
            {
                Sprite = shape.Sprite!,
                Quad = new Quad
                {
                    TopLeft = map.Apply(new Vector2(lo.X, hi.Y)),
                    TopRight = map.Apply(hi),
                    BottomRight = map.Apply(new Vector2(hi.X, lo.Y)),
                    BottomLeft = map.Apply(lo),
                    U0 = shape.U0,
                    U1 = shape.U1,
                    V0 = shape.V0,
                    V1 = shape.V1,
                },
            };
        }
    }
}
