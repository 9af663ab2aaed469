using Zorvat.Engine;
using Zorvat.Engine.Input;

namespace Zorvat;

/// <summary>
/// The input hub of the map. For now it turns the back key (Escape) and the window's close request into
/// <see cref="onQuit"/>, and lets one map object act on a click per frame.
/// </summary>
public sealed class InputMgr : Singleton<InputMgr>
{
    /// <summary>Raised by the back key and by a request to close the window.</summary>
    public event Action? onQuit;

    public bool disabled;
    public bool CanLongClick = true;

    private int _clickFrame = -1;
    private bool _closeWasRequested;

    private void OnCreateInstance()
    {
        InputState.BackPressed -= RaiseQuit;
        InputState.BackPressed += RaiseQuit;
        GuiHooks.CanLongClick = () => CanLongClick;
        GuiHooks.GetMapInputDisabled = () => disabled;
        GuiHooks.SetMapInputDisabled = v => disabled = v;
    }

    protected override void Update()
    {
        var host = EngineHost.Current;
        if (host == null) return;
        // The window keeps reporting the request once made; only its start counts as a quit input.
        var requested = host.Window.CloseRequested;
        if (requested && !_closeWasRequested) RaiseQuit();
        _closeWasRequested = requested;
    }

    protected override void OnDestroy()
    {
        InputState.BackPressed -= RaiseQuit;
    }

    public void RaiseQuit()
    {
        try { onQuit?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Quit input"); }
    }

    /// <summary>True for the first map click of a frame; later clicks in the same frame are ignored.</summary>
    public bool CheckClick()
    {
        if (disabled) return false;
        if (_clickFrame == Time.FrameCount) return false;
        _clickFrame = Time.FrameCount;
        return true;
    }
}
