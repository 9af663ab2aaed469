using System.Numerics;
using Zorvat.Engine;

namespace Zorvat;

/// <summary>Occupancy of the outdoor map and the building of the supermarket room for its level.</summary>
public sealed class SceneMgr : Singleton<SceneMgr>
{
    /// <summary>The supermarket's corner cell on the map.</summary>
    public Vector2 marketAnchor = new(-36, -56);

    public bool marketBuilt;

    private void OnCreateInstance() { }

    /// <summary>Lays the supermarket room for the current market level and sets the indoor placement area.</summary>
    public void BuildMarket(bool adjust)
    {
        var size = Market.Instance.GetCurrentSize();
        var origin = marketAnchor - (size - Vector2.One);
        ShelfMgr.Instance.region = new RectF(origin.X, origin.Y, Math.Max(0, size.X - 1), Math.Max(0, size.Y - 1));
        Market.Instance.Build((int)marketAnchor.X, (int)marketAnchor.Y, (int)size.X, (int)size.Y);
        marketBuilt = true;
    }
}
