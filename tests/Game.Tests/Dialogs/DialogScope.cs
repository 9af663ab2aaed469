using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Tests.Dialogs;

/// <summary>The launched main scene with the shared dialogs' templates in place and helpers to open them.</summary>
public sealed class DialogScope : IDisposable
{
    public readonly FlowScope Flow = new();

    public DialogScope()
    {
        Flow.Settle();
    }

    public EngineHost Host => Flow.Host;
    public GUIMgr Gui => GUIMgr.Instance;
    public Warehouse Wh => Warehouse.Instance;

    public int Bills
    {
        get => Wh.GetCount(ItemId.Bill);
        set => Wh.products[ItemId.Bill] = value;
    }

    /// <summary>Spawns a non-panel dialog the way its callers do and returns its component.</summary>
    public T Open<T>(Template template) where T : Component
    {
        Gui.InstantiateToPanels(template, out var ui, null, false);
        return ui.GameObject.GetComponent<T>()!;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step(1 / 60.0);
    }

    /// <summary>Steps frames of 1/60 s until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds) => Host.RunFor(seconds);

    public List<MessageDialog> Messages => Flow.OpenMessages();

    /// <summary>The open placeholder panels (the store stands in as one) with the argument each was opened with.</summary>
    public List<object?> OpenPlaceholderArguments() =>
        Gui.panelStack.Panels.OfType<PlaceholderPanel>().Select(p => p.lastArgument).ToList();

    /// <summary>The pages of the open stores, bottom first.</summary>
    public List<int> OpenStorePages() => Gui.panelStack.Panels.OfType<Zorvat.Hud.StorePanel>().Select(p => p.currentPage).ToList();

    public IEnumerable<string> Errors => Flow.Errors;

    public void Dispose() => Flow.Dispose();
}
