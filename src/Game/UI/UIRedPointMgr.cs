using System.Text;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.GameUI;

/// <summary>
/// Named red-dot tree under "root". A node with children is marked exactly while a descendant is; mark
/// changes call the node's actions, own first, then ancestors nearest first.
/// </summary>
public sealed class UIRedPointMgr : Singleton<UIRedPointMgr>
{
    public const string RootName = "root";

    public sealed class RedPointNode
    {
        public string name = "";
        public RedPointNode? parentNode;
        public readonly List<RedPointNode> children = new();
        public bool marked;
        public Action<string>? markAction;
        public Action<string>? removeAction;
    }

    // Insertion order of a Dictionary is kept while nothing is removed, and nodes are never removed.
    private readonly Dictionary<string, RedPointNode> nodes = new();
    private readonly List<RedPointNode> _creationOrder = new();

    private void OnCreateInstance() { }

    private RedPointNode GetOrCreate(string name)
    {
        if (nodes.TryGetValue(name, out var n)) return n;
        n = new RedPointNode { name = name };
        nodes.Add(name, n);
        _creationOrder.Add(n);
        return n;
    }

    public void RegRedPoint(string name, string? parentName = null, Action<string>? markCB = null, Action<string>? removeMarkCB = null)
    {
        if (name == RootName)
        {
            Log.Error("Red point's name must not be `root'!");
            return;
        }
        var parent = GetOrCreate(string.IsNullOrEmpty(parentName) ? RootName : parentName);
        var node = GetOrCreate(name);
        for (var p = parent; p != null; p = p.parentNode)
        {
            if (p != node) continue;
            // A loop would make every later mark walk forever.
            Log.Error($"Red point '{name}' cannot be registered under its own descendant '{parent.name}'.");
            return;
        }
        node.parentNode = parent;
        if (!parent.children.Contains(node)) parent.children.Add(node);
        node.markAction = markCB;
        node.removeAction = removeMarkCB;
    }

    public void Mark(string name)
    {
        if (!nodes.TryGetValue(name, out var node)) return;
        SetMarked(node);
        Reevaluate(node.parentNode);
    }

    /// <summary>Clears a mark; only a mark that was set is worth a save.</summary>
    public void RemoveMark(string name)
    {
        if (!nodes.TryGetValue(name, out var node) || !node.marked || AnyMarkedBelow(node)) return;
        SetCleared(node);
        Reevaluate(node.parentNode);
        SaveMgr.Instance.AutoSave(false);
    }

    public void RemoveMarkDownward(string name)
    {
        if (!nodes.TryGetValue(name, out var node) || !(node.marked || AnyMarkedBelow(node))) return;
        ClearSubtree(node);
        SaveMgr.Instance.AutoSave(false);
    }

    public bool CheckMark(string name) => nodes.TryGetValue(name, out var node) && node.marked;

    public bool HasNode(string name) => nodes.ContainsKey(name);

    /// <summary>The marked names, each preceded by ";", in reverse order of creation.</summary>
    public string Save()
    {
        var sb = new StringBuilder();
        for (var i = _creationOrder.Count - 1; i >= 0; i--)
        {
            var n = _creationOrder[i];
            if (n.marked) sb.Append(';').Append(n.name);
        }
        return sb.ToString();
    }

    /// <summary>Marks again every name of a saved text; unknown names and empty pieces are ignored.</summary>
    public void Restore(string? saved)
    {
        if (string.IsNullOrEmpty(saved)) return;
        foreach (var piece in saved.Split(';'))
            if (piece.Length > 0) Mark(piece);
    }

    private void ClearSubtree(RedPointNode node)
    {
        foreach (var child in node.children.ToArray()) ClearSubtree(child);
        SetCleared(node);
        Reevaluate(node.parentNode);
    }

    private static void SetMarked(RedPointNode node)
    {
        var was = node.marked;
        node.marked = true;
        if (!was) Notify(node.markAction, node.name);
    }

    private static void SetCleared(RedPointNode node)
    {
        var was = node.marked;
        node.marked = false;
        if (was) Notify(node.removeAction, node.name);
    }

    /// <summary>A dot's display code failing must not stop the mark from changing or break the caller's flow.</summary>
    private static void Notify(Action<string>? action, string name)
    {
        if (action == null) return;
        try { action(name); }
        catch (Exception e) { Log.Exception(e, $"Red point action of '{name}'"); }
    }

    private static void Reevaluate(RedPointNode? parent)
    {
        for (var p = parent; p != null; p = p.parentNode)
        {
            if (AnyMarkedBelow(p)) SetMarked(p);
            else SetCleared(p);
        }
    }

    private static bool AnyMarkedBelow(RedPointNode node)
    {
        foreach (var c in node.children)
            if (c.marked || AnyMarkedBelow(c)) return true;
        return false;
    }
}
