/*
 * Provides the shared fixture for GUI tests and a recording panel for tests of the panel stack.
 * GuiScope builds a headless host on a manual clock, resets static state, makes the GUI manager
 * and runs one frame; time then moves only when a test steps the host. It must be disposed,
 * because hooks, builders and the log subscription are static.
 */
using Zorvat.Engine;
using Zorvat.Tests.Bundle;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.Tests.Gui;

/// <summary>A headless game world over the shipped content, with the GUI manager made and every log line kept.</summary>
public sealed class GuiScope : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly EngineHost Host;
    public readonly List<(LogLevel Level, string Message)> Logs = new();

    /// <summary>
    /// The order matters: the host and content come first, builders and hooks are cleared before
    /// the manager exists, and the log handler is attached early enough to catch errors raised
    /// while the manager is made.
    /// </summary>
    public GuiScope(int width = 1280, int height = 720, bool cheats = false)
    {
        Host = EngineHost.CreateHeadless(Clock, width, height);
        Content.Initialize(Shipped.ContentRoot);
        GuiHooks.Reset();
        GuiTemplates.ClearBuilders();
        AudioSwitches.Reset();
        DevSettings.CheatsOverride = cheats;
        Log.Written += OnLog;
        _ = GUIMgr.Instance;
        Host.Step();
    }

    public GUIMgr Gui => GUIMgr.Instance;
    public HeadlessBackend Backend => (HeadlessBackend)Host.Render;

    private void OnLog(LogLevel level, string message)
    {
        lock (Logs) Logs.Add((level, message));
    }

    /// <summary>
    /// Evaluated anew at each enumeration, so it includes errors logged since the last look.
    /// </summary>
    public IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Settle(int frames = 2)
    {
        for (var i = 0; i < frames; i++) Host.Step();
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        GuiHooks.Reset();
        GuiTemplates.ClearBuilders();
        DevSettings.CheatsOverride = null;
        Host.Dispose();
    }
}

/// <summary>A panel that writes every call it gets, in order, into a shared journal.</summary>
public sealed class JournalPanel : Component, IPanel
{
    public static readonly List<string> Journal = new();
    public static int Built;
    public string label = "";

    public void Init() { Journal.Add(label + ".Init()"); GUIMgr.Instance.SetModal(true); }
    /// <summary>
    /// A null argument prints as nothing, so the journal shows the same text as for Init without an
    /// argument.
    /// </summary>
    public void Init(object obj) { Journal.Add($"{label}.Init({obj})"); GUIMgr.Instance.SetModal(true); }
    /// <summary>
    /// Init turns modal on and Close turns it off, so after a close the panel beneath must be set
    /// up again for the screen to stay modal.
    /// </summary>
    public void Close() { Journal.Add(label + ".Close()"); GUIMgr.Instance.Destroy(GameObject); GUIMgr.Instance.SetModal(false); }
    public void Hide() { Journal.Add(label + ".Hide()"); GameObject.SetActive(false); }
    public void Show() { Journal.Add(label + ".Show()"); GameObject.SetActive(true); }

    public static Template Template(string label) => new(label, () =>
    {
        // Counts runs of the builder, not openings, which lets a test tell a pooled copy from a
        // new one.
        Built++;
        var go = Zorvat.Engine.UI.UI.Create(label);
        go.AddComponent<JournalPanel>().label = label;
        return go;
    });
}
