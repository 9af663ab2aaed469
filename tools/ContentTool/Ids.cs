namespace Zorvat.ContentTool;

/// <summary>Fixed item ids of currencies and materials, and the shelf categories.</summary>
public static class Item
{
    public const int Exp = 1, Env = 3, Heart = 5, Active = 7, Coin = 11, Bill = 12;
    public const int Saw = 101, Shovel = 102, Axe = 103;
    public const int Brick = 201, Glass = 202, Screw = 203;
    public const int Nail = 301, Hammer = 302, Wood = 303;
}

public static class ShelfCategory
{
    public const int Checkstand = 1, Food = 2, Sundries = 3, Drink = 4, Fresh = 5, Cloth = 6, Fruit = 7;

    /// <summary>Every category with the word its shelves' names start with.</summary>
    public static readonly (int Id, string Prefix)[] All =
    [
        (Checkstand, "收银"), (Food, "食品"), (Sundries, "杂货"), (Drink, "饮品"), (Fresh, "生鲜"), (Cloth, "服装"), (Fruit, "水果"),
    ];

    public static string PrefixOf(int category) => All.Single(c => c.Id == category).Prefix;
}
