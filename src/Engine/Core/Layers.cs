/*
 * Maps layer names to indices and back through a fixed table, and combines names into bit masks.
 */
namespace Zorvat.Engine;

/// <summary>Named layers for raycasts and scans. Index 0 to 31.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Trigger = 8;
    public const int Obstacle = 9;
    public const int HUD = 10;

    /// <summary>
    /// Slots without a name stay null; LayerToName turns them into an empty string.
    /// </summary>
    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[UI] = "UI";
        Names[Trigger] = "Trigger";
        Names[Obstacle] = "Obstacle";
        Names[HUD] = "HUD";
    }

    /// <summary>The layer index of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>
    /// Sets bit l for layer l and skips unknown names. "Trigger" and "Obstacle" give 1 &lt;&lt; 8 |
    /// 1 &lt;&lt; 9 = 256 + 512 = 768; no known name gives 0.
    /// </summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
