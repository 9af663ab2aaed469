using Zorvat.Engine;

namespace Zorvat;

/// <summary>Lifting and putting down buildings. Until the map's editing tools exist nothing can be lifted.</summary>
public sealed class Portable : Component
{
    /// <summary>The building lifted last and not yet put down.</summary>
    public static Portable? lastPortable;

    /// <summary>Puts down a lifted building and tells it to cancel a pending purchase or move.</summary>
    public static void TryPutDownLastPortable()
    {
        var p = lastPortable;
        if (!p.Alive()) { lastPortable = null; return; }
        lastPortable = null;
        p.GameObject.SendMessage("CheckCancel");
    }
}
