using Zorvat.Engine;

namespace Zorvat.GameUI;

/// <summary>
/// A hint over a map object (the tasks' bouncing arrow, a closed shelf's sign): made once from its template
/// in the HUD layer and told its owner, then shown at the owner's anchor. The hint's own component follows,
/// animates and hides itself; the owner keeps the made hint in <c>hint</c>.
/// </summary>
public static class HudHint
{
    public static void ShowArrow(ref GameObject? hint, object owner, UIFollow? at)
    {
        if (GUIMgr.HasInstance()) Show(GUIMgr.Instance.arrowHintTemplate, ref hint, owner, at);
    }

    public static void ShowClosed(ref GameObject? hint, object owner, UIFollow? at)
    {
        if (GUIMgr.HasInstance()) Show(GUIMgr.Instance.closedHintTemplate, ref hint, owner, at);
    }

    private static void Show(Template template, ref GameObject? hint, object owner, UIFollow? at)
    {
        if (!hint.Alive())
        {
            GUIMgr.Instance.InstantiateToHUDs(template, out var ui);
            hint = ui.GameObject;
            hint.SendMessage("Init", owner);
        }
        hint!.SendMessage("ShowHint", at);
    }

    public static void Hide(GameObject? hint)
    {
        if (hint.Alive()) hint!.SendMessage("HideHint");
    }

    /// <summary>Destroys a made hint and forgets it.</summary>
    public static void Release(ref GameObject? hint)
    {
        if (hint.Alive() && GUIMgr.HasInstance()) GUIMgr.Instance.Destroy(hint!);
        hint = null;
    }
}
