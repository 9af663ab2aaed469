/*
 * Turns folder and image names into content paths and loads the sprites, asking RoomTrade for a
 * furnishing's row.
 */
using System.Globalization;
using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>Sprites of furnishings by their row's image, and the room's own pieces.</summary>
public static class RoomArt
{
    /// <summary>
    /// Keeps its trailing slash because Market appends the bare name; LoadSprite adds its own.
    /// </summary>
    public const string MarketFolder = "Assets/Game/Art/Map/Market/";
    public const string BlocksFolder = "Assets/Game/Art/Map/Blocks/";

    public static Sprite? LoadSprite(string dir, int id)
    {
        // With no row or a null image, the id names the file: 12 gives dir/12.
        var image = RoomTrade.Row(id)?.image ?? id.ToString(CultureInfo.InvariantCulture);
        return Content.LoadSprite(dir + "/" + image);
    }

    public static Sprite? Market(string name) => Content.LoadSprite(MarketFolder + name);
    public static Sprite? Block(string name) => Content.LoadSprite(BlocksFolder + name);
}
