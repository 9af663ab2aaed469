using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>
/// Marks a notice that slides or fades over the game for a moment (the warehouse gauge, a toast). It only
/// shows: taps go through it to whatever lies under it.
/// </summary>
public sealed class PassingNotice : Component
{
    /// <summary>Marks <paramref name="go"/> and turns every picture and label under it away from taps.</summary>
    public static void Mark(GameObject go)
    {
        if (go.GetComponent<PassingNotice>() == null) go.AddComponent<PassingNotice>();
        foreach (var g in go.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;
    }
}
