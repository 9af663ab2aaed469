using Zorvat.Engine;

namespace Zorvat.Progress;

/// <summary>A named UI anchor that tutorial steps look up.</summary>
public sealed class UIFlag : Component
{
    public string flag = "";

    /// <summary>The first active anchor with the name, or null.</summary>
    public static UIFlag? Find(string name) => GameObject.FindObjectsOfType<UIFlag>().FirstOrDefault(f => f.flag == name);
}
