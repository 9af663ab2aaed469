using System.Globalization;
using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>A named map anchor that tutorial steps point the camera at.</summary>
public sealed class IsometricFlag : Component
{
    public string flag = "";

    /// <summary>The scene-plane centre of the anchor's iso box.</summary>
    public Vector2 GetPos()
    {
        var world = GameObject.FindObjectOfType<IsometricWorld>();
        var obj = GameObject.GetComponent<IsometricObject>();
        if (world == null || obj == null)
        {
            Log.Error($"Map anchor {flag} has no map or no map object.");
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        return world.IsoToScreen(obj.position + obj.size / 2);
    }

    /// <summary>The first anchor of that name in the loaded scenes, or null.</summary>
    public static IsometricFlag? Find(string name)
    {
        foreach (var f in GameObject.FindObjectsOfType<IsometricFlag>())
            if (f.flag == name) return f;
        return null;
    }
}

/// <summary>
/// The names of the map anchors the templates put on the map, for tutorial rows to point at: every building
/// carries its config id as text ("1001", "2001", "5101", "10001", "20001", a checkstand's id), the warehouse
/// "warehouse", the order center "order_center", each locked block "locked_block_" plus its key
/// ("locked_block_-48_-24") and the supermarket's entrance "market_gate". Several copies of one building share its name; the first one found is used.
/// </summary>
public static class MapAnchors
{
    public const string Warehouse = "warehouse";
    public const string MarketGate = "market_gate";
    public const string OrderCenter = "order_center";
    public const string LockedBlockPrefix = "locked_block_";

    public static string Building(int id) => id.ToString(CultureInfo.InvariantCulture);

    public static string LockedBlock(int keyX, int keyY) =>
        string.Create(CultureInfo.InvariantCulture, $"{LockedBlockPrefix}{keyX}_{keyY}");

    /// <summary>Names a template's root as a map anchor; the root also carries the map object the anchor measures.</summary>
    public static IsometricFlag Mark(GameObject root, string name)
    {
        var f = root.GetComponent<IsometricFlag>() ?? root.AddComponent<IsometricFlag>();
        f.flag = name;
        return f;
    }
}
