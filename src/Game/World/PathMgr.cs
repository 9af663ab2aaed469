using Zorvat.Engine;

namespace Zorvat;

/// <summary>Gate of the path-graph rebuild. With no graph yet, a rebuild finishes on the next frame.</summary>
public sealed class PathMgr : Singleton<PathMgr>
{
    private bool _ready = true;

    private void OnCreateInstance() { }

    public bool IsReady() => _ready;

    public void BuildPath(Action? done)
    {
        _ready = false;
        TimerMgr.Instance.DelayOneFrame(() =>
        {
            _ready = true;
            done?.Invoke();
        });
    }
}
