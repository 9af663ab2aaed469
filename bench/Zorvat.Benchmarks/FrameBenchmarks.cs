using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zorvat.Engine;

namespace Zorvat.Benchmarks;

/// <summary>One headless frame of 5,000 sprite objects: updates, the z sort and the draw submission.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private EngineHost? _host;

    [Params(SpriteField.DefaultCount)]
    public int Sprites { get; set; }

    /// <summary>Whether every object moves in depth each frame, so the sort has real work.</summary>
    [Params(false, true)]
    public bool Moving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = EngineHost.CreateHeadless(new ManualClock(), SpriteField.ScreenWidth, SpriteField.ScreenHeight);
        SpriteField.Build(Sprites, Moving);
        _host.Step();
    }

    [Benchmark]
    public void Frame() => _host!.Step(1.0 / 60);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}

/// <summary>
/// The benchmark scene: sprites of a four-piece atlas scattered over a 1280x720 screen at 100 pixels
/// per unit, each at its own depth. The same layout feeds the bare raylib loop.
/// </summary>
public static class SpriteField
{
    public const int DefaultCount = 5000;
    public const int ScreenWidth = 1280, ScreenHeight = 720;
    public const int SpritePixels = 32;
    public const float PixelsPerUnit = 100;

    public readonly record struct Placement(Vector2 Screen, float Z, int Piece);

    /// <summary>Positions in screen pixels, depth and atlas piece, from a fixed seed.</summary>
    public static Placement[] Layout(int count)
    {
        var rng = new Random(1234);
        var list = new Placement[count];
        for (var i = 0; i < count; i++)
            list[i] = new Placement(
                new Vector2(rng.Next(SpritePixels, ScreenWidth - SpritePixels), rng.Next(SpritePixels, ScreenHeight - SpritePixels)),
                (float)rng.NextDouble() * 100f,
                rng.Next(4));
        return list;
    }

    /// <summary>A 64x64 atlas of four 32-pixel pieces in different colours.</summary>
    public static ImageData Atlas()
    {
        var img = new ImageData(SpritePixels * 2, SpritePixels * 2);
        Color[] colours = [new(0.9f, 0.3f, 0.2f), new(0.2f, 0.7f, 0.3f), new(0.2f, 0.4f, 0.9f), new(0.9f, 0.8f, 0.2f)];
        for (var y = 0; y < img.Height; y++)
            for (var x = 0; x < img.Width; x++)
            {
                var piece = (y / SpritePixels) * 2 + x / SpritePixels;
                // A frame inside each piece so the filter has something to do.
                var edge = x % SpritePixels is < 2 or >= SpritePixels - 2 || y % SpritePixels is < 2 or >= SpritePixels - 2;
                img.SetPixel(x, y, edge ? Color.White : colours[piece]);
            }
        return img;
    }

    public static RectF PieceRect(int piece) =>
        new(piece % 2 * SpritePixels, piece / 2 * SpritePixels, SpritePixels, SpritePixels);

    /// <summary>Builds the camera and the sprites into the active scene.</summary>
    public static void Build(int count, bool moving)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = ScreenHeight / (2 * PixelsPerUnit);
        var atlas = Texture.Create(Atlas(), "bench-atlas");
        var pieces = new Sprite[4];
        for (var i = 0; i < 4; i++) pieces[i] = new Sprite(atlas, PieceRect(i), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        foreach (var p in Layout(count))
        {
            var go = new GameObject("sprite");
            var world = cam.ScreenToWorld(p.Screen);
            go.Transform.LocalPosition = new Vector3(world.X, world.Y, p.Z);
            go.AddComponent<SpriteRenderer>().Sprite = pieces[p.Piece];
            if (moving) go.AddComponent<DepthDrift>();
        }
    }

    /// <summary>Moves its object back and forth in depth so the draw order changes every frame.</summary>
    public sealed class DepthDrift : Component
    {
        private float _phase;

        protected override void Update()
        {
            _phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = p with { Z = 50f + 50f * MathF.Sin(_phase + p.X) };
        }
    }
}
