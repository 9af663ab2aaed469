/*
 * Times the drawing of 100 prepared text layouts to a headless backend. Setup builds the layouts
 * once and draws them twenty times, and the benchmark then redraws the same objects.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zorvat.Engine;
using Zorvat.Engine.Text;

namespace Zorvat.Benchmarks;

/// <summary>A screen of 100 text labels in four languages, their layouts kept, drawn to the headless backend.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class TextBenchmarks
{
    private readonly HeadlessBackend _backend = new();
    private TextLayout[] _labels = [];
    public int Quads { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        string[] texts = ["确定", "確定", "OK", "決定", "您是否确认退出游戏？", "库存：<color=#d13634>0</color>", "Level 12  <b>+250</b>"];
        // The appended index makes all 100 texts distinct although seven strings are cycled: i = 8
        // gives the second string followed by 8.
        _labels = Enumerable.Range(0, 100).Select(i => new TextLayout
        {
            Text = texts[i % texts.Length] + " " + i,
            FontSize = 20,
            Size = new Vector2(110, 50),
            Alignment = TextAnchor.MiddleCenter,
            ScaleFactor = 1.25f,
        }).ToArray();
        // The glyphs reach the atlas in the first frames, outside the measurement.
        for (var i = 0; i < 20; i++) HundredLabels();
        Quads = _backend.Draws.Count;
        // Fewer quads than labels means some label drew nothing, and the timing would be
        // meaningless.
        if (Quads < _labels.Length) throw new InvalidOperationException($"only {Quads} quads for {_labels.Length} labels: no font?");
        Console.WriteLine($"// {Quads} glyph quads a frame");
    }

    [Benchmark]
    public void HundredLabels()
    {
        _backend.BeginFrame(Color.Black);
        // Ten labels a row: i = 37 is drawn at x 840, y 180.
        for (var i = 0; i < _labels.Length; i++)
            TextDrawer.Draw(_backend, _labels[i], new Vector2(i % 10 * 120, i / 10 * 60), Color.White);
        _backend.EndFrame();
    }
}
