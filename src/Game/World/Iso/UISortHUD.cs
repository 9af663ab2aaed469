using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>
/// Keeps the world HUDs under its object in the front-to-back order of their map anchors: the child with
/// the smallest z becomes the last sibling and is drawn on top.
/// </summary>
public sealed class UISortHUD : Component
{
    public readonly List<Transform> list = new();
    private static readonly Comparison<Transform> ByDepthFarFirst = (a, b) => -a.Position.Z.CompareTo(b.Position.Z);

    protected override void LateUpdate()
    {
        list.Clear();
        for (var i = 0; i < Transform.ChildCount; i++) list.Add(Transform.GetChild(i));
        list.Sort(ByDepthFarFirst);
        for (var i = 0; i < list.Count; i++)
            if (list[i].SiblingIndex != i) list[i].SiblingIndex = i;
    }
}
