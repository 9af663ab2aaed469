using Zorvat.Engine;
using Zorvat.Engine.Spatial;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Railways;

/// <summary>The station building: a derelict look until the first line opens, then the working station.</summary>
public sealed class RailwayStation : Component
{
    public GameObject? abandon;
    public GameObject? normal;

    public void Lock()
    {
        abandon?.SetActive(true);
        normal?.SetActive(false);
    }

    public void Unlock()
    {
        abandon?.SetActive(false);
        normal?.SetActive(true);
    }

    public bool IsOpen => normal != null && normal.ActiveSelf;

    public void OnClick()
    {
        if (!InputMgr.Instance.CheckClick()) return;
        RailwayMgr.Instance.OnClick();
    }
}
