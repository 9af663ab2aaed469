using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;

namespace Zorvat.Benchmarks;

/// <summary>The GUI's pooled paths: a message dialog opened and answered, and a 500-row list scrolled from top to bottom.</summary>
[MemoryDiagnoser]
public class GuiBenchmarks
{
    public const int Rows = 500;
    private EngineHost? _host;
    private UIScroll _list = null!;
    private readonly Template _row = new("row", () =>
    {
        var go = UI.Create("row");
        UI.Create<Text>("label", go.Transform);
        return go;
    });

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = EngineHost.CreateHeadless(new ManualClock());
        var content = Content.Locate();
        if (content != null) Content.Initialize(content);
        var gui = GUIMgr.Instance;
        _list = UIScroll.Create("list", gui.panels, new Vector2(640, 480), UIScroll.Direction.Vertical, new Vector2(640, 96), new Vector2(0, 10));
        Canvas.ForceUpdateCanvases();
        _list.Init(Rows, Bind);
        // First copies made outside the measurement.
        gui.ShowMsgBox("m", "t").OK();
        _host.Step();
    }

    private void Bind(UIScrollItem cell, int index)
    {
        var item = cell.GetItem();
        if (item == null)
        {
            GUIMgr.Instance.Instantiate(_row, cell.RectTransform(), out item);
            cell.SetItem(item);
        }
    }

    [Benchmark]
    public void MessageDialogOpenClose() => GUIMgr.Instance.ShowMsgBox("仓库空间不足", "提示", onlyOkButton: false).OK();

    /// <summary>One pass over the whole list in steps of a third of a row, then back to the top.</summary>
    [Benchmark]
    public void ScrollPass500Rows()
    {
        var end = _list.contentHeight;
        for (var y = 0f; y <= end; y += 35)
        {
            _list.content.AnchoredPosition = new Vector2(0, y);
            _list.OnValueChange();
        }
        _list.content.AnchoredPosition = Vector2.Zero;
        _list.OnValueChange();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
