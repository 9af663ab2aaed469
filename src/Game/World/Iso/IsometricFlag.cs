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
