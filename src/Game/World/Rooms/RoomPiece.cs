using System.Numerics;
using Zorvat.Engine;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// A floor cell or wall segment of the supermarket room: the editor menu hangs at its anchor, its marks show
/// whether the previewed item may stay, and it holds one item per layer (a floor; a wallpaper and a hanging).
/// </summary>
public abstract class RoomPiece : Component
{
    public GameObject? green;
    public GameObject? red;
    public UIFollow? uiHandlerPoint;
    public IsometricObject? isoObj;

    /// <summary>Shows or commits <paramref name="id"/> on the layer its range belongs to; answers the committed one before.</summary>
    public abstract int SetLayer(int id, bool lasting);

    /// <summary>The item shown on the layer of <paramref name="idOfLayer"/>.</summary>
    public abstract int LayerId(int idOfLayer);

    /// <summary>Takes the item off the layer of <paramref name="idOfLayer"/> for good.</summary>
    public abstract void ClearLayer(int idOfLayer);

    /// <summary>Back to the committed item of that layer.</summary>
    public abstract void ResetLayer(int idOfLayer);

    public void ShowGreen() => Marks(true, false);
    public void ShowRed() => Marks(false, true);
    public void ShowNothing() => Marks(false, false);

    private void Marks(bool g, bool r)
    {
        green?.SetActive(g);
        red?.SetActive(r);
    }

    public Vector2 GetIsoPosition() => isoObj != null ? isoObj.positionXY : Vector2.Zero;

    /// <summary>The piece nearest to an iso point; the earlier one wins a tie.</summary>
    public static T? Nearest<T>(List<T> pieces, Vector2 point) where T : RoomPiece
    {
        T? best = null;
        var bestD = float.MaxValue;
        foreach (var p in pieces)
        {
            var d = Vector2.Distance(p.GetIsoPosition(), point);
            if (d < bestD)
            {
                bestD = d;
                best = p;
            }
        }
        return best;
    }
}
