using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>Turns the busy spinner's image one clockwise turn per second.</summary>
public sealed class Refresh : Component
{
    public RectTransform? refreshImage;

    protected override void Update()
    {
        if (refreshImage == null) return;
        refreshImage.LocalRotation = (refreshImage.LocalRotation - 360f * Time.DeltaTime) % 360f;
    }

    /// <summary>The busy spinner: a light shade that takes every click and a turning ring of dots.</summary>
    public static GameObject BuildSpinner()
    {
        var root = UI.Create("Refresh");
        root.RectTransform().Stretch();
        UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0.25f));
        var ring = UISkin.Sliced("Spinner", root.Transform, "spinner", Color.White);
        ring.RaycastTarget = false;
        UISkin.Place(ring.RectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        root.AddComponent<Refresh>().refreshImage = ring.RectTransform;
        return root;
    }
}
