using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.GameFlow;

/// <summary>
/// The open world HUDs (timer bubbles, shelf goods, menus over map objects), closed together whenever the player
/// turns to something else: a mode switch, a tap on another building, a lifted building. The menus of the
/// shelves, walls and floors and the lifted building belong to the world and the market above, so closing them
/// goes through two hooks the game sets at boot, run in that order around the HUDs.
/// </summary>
public sealed class WorldHuds : Singleton<WorldHuds>
{
    private static readonly Action Nothing = static () => { };

    /// <summary>Cancels the shelf, wall and floor menus, in that order; run before the HUDs close.</summary>
    public static Action CloseMenus { get; set; } = Nothing;

    /// <summary>Puts down the building still lifted; run after the HUDs close.</summary>
    public static Action PutDownLifted { get; set; } = Nothing;

    public static void ResetHooks()
    {
        CloseMenus = Nothing;
        PutDownLifted = Nothing;
    }

    /// <summary>The open world HUDs, closed together by <see cref="HideAll"/>.</summary>
    public readonly List<IHUD> huds = new();

    private void OnCreateInstance() { }

    public void Add(IHUD hud) => huds.Add(hud);

    public void Remove(IHUD hud) => huds.Remove(hud);

    /// <summary>
    /// Cancels the shelf, floor and wall menus, closes every world HUD that may close and puts down a lifted
    /// building. A HUD that must stay open stays registered, so a later call can still close it.
    /// </summary>
    public void HideAll()
    {
        CloseMenus();
        var open = huds.ToArray();
        huds.Clear();
        foreach (var hud in open)
        {
            // A paying progress HUD, or one its owner keeps, stays open.
            if (hud is ProgressHUD p && (p.isAccelerating || !p.canBeHide))
            {
                huds.Add(hud);
                continue;
            }
            try { hud.Close(); }
            catch (Exception e) { Log.Exception(e, "Closing a HUD"); }
        }
        PutDownLifted();
    }
}
