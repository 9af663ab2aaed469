using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;

namespace Zorvat.GameUI;

/// <summary>
/// A word in the middle of a list or grid while the one on show holds nothing, so an empty page never reads as
/// a panel that failed to fill.
/// </summary>
public sealed class EmptyWord : Component
{
    public const string Key = "这里还没有东西";

    /// <summary>The lists it speaks for; the word shows while the active one has no active entry.</summary>
    public RectTransform[] contents = Array.Empty<RectTransform>();
    public Text? word;

    protected override void LateUpdate()
    {
        if (word == null) return;
        var empty = false;
        foreach (var c in contents)
            if (c != null && c.GameObject.ActiveInHierarchy) { empty = !HasEntry(c); break; }
        if (word.GameObject.ActiveSelf != empty) word.GameObject.SetActive(empty);
    }

    private static bool HasEntry(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.ActiveSelf) return true;
        return false;
    }

    /// <summary>Puts the word over <paramref name="holder"/> for <paramref name="contents"/>.</summary>
    public static EmptyWord Add(Transform holder, params RectTransform[] contents)
    {
        var label = UISkin.LocalLabel("EmptyWord", holder, Key, UISkin.BodySize, UISkin.MutedBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(label.RectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 60));
        label.ShrinkToFit = true;
        label.GameObject.SetActive(false);
        var w = holder.GameObject.AddComponent<EmptyWord>();
        w.word = label;
        w.contents = contents;
        return w;
    }
}
