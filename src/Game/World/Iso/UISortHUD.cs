using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>
/// Keeps the world HUDs under its object in the front-to-back order of their map anchors: the child with
/// the smallest z becomes the last sibling and is drawn on top.
/// </summary>
public sealed class UISortHUD : Component
{
    public readonly List<Transform> list = new();

    protected override void LateUpdate()
    {
        list.Clear();
        for (var i = 0; i < Transform.ChildCount; i++) list.Add(Transform.GetChild(i));
        // Insertion sort, farthest first: the children are nearly in order from the last frame, and HUDs of
        // equal depth keep their order instead of trading places from frame to frame.
        for (var i = 1; i < list.Count; i++)
        {
            var t = list[i];
            var z = t.Position.Z;
            var j = i - 1;
            while (j >= 0 && list[j].Position.Z < z)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = t;
        }
        // Compared by child, not by SiblingIndex, which searches the list: that made the pass quadratic.
        for (var i = 0; i < list.Count; i++)
            if (Transform.GetChild(i) != list[i]) list[i].SiblingIndex = i;
    }
}
