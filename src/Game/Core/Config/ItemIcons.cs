namespace Zorvat.Core;

/// <summary>
/// Where an item's picture is named: the <c>icon</c> of its own config row, found by its id range, and the
/// resource folder its kind keeps pictures in. Callers join the two, or read only the name.
/// </summary>
public static class ItemIcons
{
    public const string ProductFolder = "ProductIcons";
    private const string BuildingFolder = "BuildingIcons";

    /// <summary>The icon named by the item's row (null for no range or no row) and the resource key of its kind's folder.</summary>
    public static (string? icon, string folderKey) Find(int id)
    {
        var cfg = ConfigMgr.Instance;
        if (IdCategory.IsConsumption(id)) return (cfg.consumptions.mDataMap.ById(id)?.icon, ProductFolder);
        if (IdCategory.IsProduct(id)) return (cfg.products.mDataMap.ById(id)?.icon, ProductFolder);
        if (IdCategory.IsFarmland(id)) return (cfg.farmlands.mDataMap.ById(id)?.icon, BuildingFolder);
        if (IdCategory.IsWorkshop(id)) return (cfg.workshops.mDataMap.ById(id)?.icon, BuildingFolder);
        if (IdCategory.IsShelf(id)) return (cfg.shelfs.mDataMap.ById(id)?.icon, "ShelfIcons");
        if (IdCategory.IsStreetscape(id)) return (cfg.streetscapes.mDataMap.ById(id)?.icon, BuildingFolder);
        if (IdCategory.IsDecoration(id)) return (cfg.decorations.mDataMap.ById(id)?.icon, "DecorationsIcons");
        if (IdCategory.IsFloor(id)) return (cfg.floors.mDataMap.ById(id)?.icon, "Floors");
        if (IdCategory.IsWallpaper(id)) return (cfg.wallpapers.mDataMap.ById(id)?.icon, "Wallpapers");
        if (IdCategory.IsHanging(id)) return (cfg.hangings.mDataMap.ById(id)?.icon, "Hangings");
        // A gift box has its picture among the product icons.
        if (IdCategory.IsGiftBox(id)) return (cfg.giftBoxs.mDataMap.ById(id)?.icon, ProductFolder);
        return (null, ProductFolder);
    }
}
