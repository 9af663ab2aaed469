namespace Zorvat.GameUI;

/// <summary>
/// The open full-screen panels, bottom first, each with the argument it was opened with, so closing the top
/// one brings back the one beneath exactly as it was opened.
/// </summary>
public sealed class UIPanelStack
{
    private readonly List<(IPanel panel, object? obj)> stack = new();

    public int Count => stack.Count;
    public IPanel? Top => stack.Count > 0 ? stack[^1].panel : null;
    public bool Contains(IPanel panel) => stack.Exists(p => ReferenceEquals(p.panel, panel));
    public IEnumerable<IPanel> Panels => stack.Select(p => p.panel);
    /// <summary>What the top panel was opened with; null for none.</summary>
    public object? TopArgument => stack.Count > 0 ? stack[^1].obj : null;

    /// <summary>Hides the current top panel and pushes this one.</summary>
    public void AddPanel(IPanel panel, object? obj)
    {
        CloseTopPanel();
        stack.Add((panel, obj));
    }

    /// <summary>Closes every open panel, then pushes this one.</summary>
    public void OpenPanel(IPanel panel, object? obj)
    {
        CloseAndRemoveAllPanel();
        AddPanel(panel, obj);
    }

    public void CloseTopPanel()
    {
        if (stack.Count > 0) stack[^1].panel.Hide();
    }

    public void CloseAndRemoveAllPanel()
    {
        // A Close that opens or closes panels must not disturb this walk.
        var open = stack.ToArray();
        stack.Clear();
        foreach (var (panel, _) in open) panel.Close();
    }

    /// <summary>Closes the panel if it is on the stack, then shows and sets up again whatever is on top.</summary>
    public void ClosePanel(IPanel panel)
    {
        var i = stack.FindIndex(p => ReferenceEquals(p.panel, panel));
        if (i >= 0)
        {
            stack.RemoveAt(i);
            panel.Close();
        }
        OpenTopPanel();
    }

    public void OpenTopPanel()
    {
        if (stack.Count == 0) return;
        var (panel, obj) = stack[^1];
        panel.Show();
        if (obj != null) panel.Init(obj);
        else panel.Init();
    }
}
