namespace Zorvat.Core;

/// <summary>
/// Range tests over the single item-id space. Every bound is inclusive. The streetscape and furnishing
/// ranges stop at ...98, so ids such as 19999 and 99999 belong to none of them.
/// </summary>
public static class IdCategory
{
    /// <summary>Currencies and materials: every id below 1000, zero and negatives included.</summary>
    public static bool IsConsumption(int id) => id < 1000;
    public static bool IsMaterial(int id) => id >= 100 && id <= 999;
    public static bool IsFarmland(int id) => id >= 1000 && id <= 1999;
    public static bool IsWorkshop(int id) => id >= 2000 && id <= 2999;
    public static bool IsShelf(int id) => id >= 5000 && id <= 5999;
    public static bool IsStreetscape(int id) => id >= 10000 && id <= 19998;
    /// <summary>Any furnishing; gift boxes lie inside this range too, so callers test the narrower kinds.</summary>
    public static bool IsOrnament(int id) => id >= 20000 && id <= 99998;
    public static bool IsDecoration(int id) => id >= 20000 && id <= 29998;
    public static bool IsHanging(int id) => id >= 30000 && id <= 39998;
    public static bool IsFloor(int id) => id >= 40000 && id <= 49998;
    public static bool IsWallpaper(int id) => id >= 50000 && id <= 59998;
    public static bool IsGiftBox(int id) => id >= 60000 && id <= 69999;
    public static bool IsProduct(int id) => id > 99999;
}

/// <summary>The fixed ids of the currencies and building materials.</summary>
public static class ItemId
{
    public const int Exp = 1;
    public const int Env = 3;
    public const int Heart = 5;
    public const int Coin = 11;
    public const int Bill = 12;
    public const int Saw = 101;
    public const int Shovel = 102;
    public const int Axe = 103;
    public const int Brick = 201;
    public const int Glass = 202;
    public const int Screw = 203;
    public const int Nail = 301;
    public const int Hammer = 302;
    public const int Wood = 303;
}
