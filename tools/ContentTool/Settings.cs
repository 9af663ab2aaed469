using System.Text.Json;

namespace Zorvat.ContentTool;

/// <summary>Named constants, asset folders, sounds and the starting layout of the map.</summary>
public static class Settings
{
    // Ground cells: a diamond 4/3 wide and 2/3 high in scene units.
    public const float TileSize = 2f / 3f, TileHeight = 2f / 3f;

    /// <summary>The scene-plane point of a ground cell at the map's projection (tile angle 45, ratio 0.5).</summary>
    public static (float x, float y) ScenePoint(float isoX, float isoY) =>
        ((float)Math.Round(TileSize * (isoX - isoY), 2), (float)Math.Round(TileSize * 0.5f * (isoX + isoY), 2));

    // The supermarket room keeps its corner cell here and grows toward lower x and y.
    public const int MarketCornerX = -37, MarketCornerY = -57;

    public static ShelfsRecord InitialShelfs() => new()
    {
        // One checkstand by the entrance, its queue running toward the far wall; one food shelf set out for eggs
        // but empty, which the first tutorial has the player stock with the eggs of the first harvest.
        checkstands = [new() { id = 5001, posX = -39, posY = -58, flip = false }],
        shelfs = [new() { id = 5101, posX = -43, posY = -63, flip = false, productId = 120101, productNum = 0 }],
    };

    public static StreetscapesRecord InitialStreetscapes() => new()
    {
        streetscapes =
        [
            new() { id = 10001, posX = -50, posY = -40 },
            new() { id = 10001, posX = -50, posY = -35 },
            new() { id = 10002, posX = -47, posY = -46 },
            new() { id = 10301, posX = -39, posY = -52 },
        ],
    };

    static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };

    public static List<ConstantData> Constants()
    {
        ConstantData F(string id, float v) => new() { id = id, floatValue = v, intValue = (int)v };
        ConstantData I(string id, int v) => new() { id = id, intValue = v, floatValue = v };
        ConstantData S(string id, string v) => new() { id = id, strValue = v };

        // The world rectangle spans the farm zone and the supermarket with a margin; the view at the
        // largest zoom (size 16) stays well inside it on any aspect up to 21:9. The start looks at the cell
        // between the hen house and the supermarket, so both fit a 4:3 window with the warehouse above.
        var (campX, campY) = ScenePoint(-39.5f, -53.5f);
        return
        [
            F("CameraLeft", -45), F("CameraRight", 125), F("CameraBottom", -50), F("CameraTop", 38),
            F("CameraDefaultPosX", campX), F("CameraDefaultPosY", campY),
            F("CameraScaleMax", 16), F("CameraScaleMin", 4), F("CameraDefaultSize", 8), F("CameraSizeOnStation", 9),
            I("InitialEnv", 60), I("InitialHearts", 10), I("InitialCoins", 500), I("InitialBills", 30),
            S("InitialShelfs", JsonSerializer.Serialize(InitialShelfs(), Compact)),
            S("InitialStreetscapes", JsonSerializer.Serialize(InitialStreetscapes(), Compact)),
            F("SpeedUpBillPrice", 1),
            I("OfflineStart", 300), I("OfflineEnd", 7200), I("OfflineSellCountPerMin", 2),
            S("RailwayUnlockLevels", "5,12,20"),
            I("StationOpenLevel", 4),
            F("StationTruckSpeed", 4), F("StationRefresh", 600), F("DeliveryTime", 120),
            F("StationOrderExpFactor", 0.1f),
            F("UnlockTime", 900),
            I("WarehouseInitialPosX", -30), I("WarehouseInitialPosY", -51),
            I("ExpendItemNumStrLimit", 8),
            F("iPhoneXUIMoveDistance", 60),
            S("DefaultCashierPrefab", "Cashier"),
        ];
    }

    public static List<ResourcePathData> ResourcePaths() =>
    [
        new() { id = "Audios", path = "Assets/Game/Audio" },
        new() { id = "Videos", path = "Assets/Game/Videos" },
        new() { id = "ProductIcons", path = "Assets/Game/Art/Icons/Products" },
        new() { id = "BuildingIcons", path = "Assets/Game/Art/Icons/Buildings" },
        new() { id = "ShelfIcons", path = "Assets/Game/Art/Icons/Shelfs" },
        new() { id = "DecorationsIcons", path = "Assets/Game/Art/Icons/Decorations" },
        new() { id = "MarketIcons", path = "Assets/Game/Art/Icons/Market" },
        new() { id = "PlayerPortraitIcons", path = "Assets/Game/Art/Icons/Portraits" },
        new() { id = "StoreGeneralIcons", path = "Assets/Game/Art/Icons/Store" },
        new() { id = "StoreGiftBagImages", path = "Assets/Game/Art/Images/GiftBags" },
        new() { id = "Task", path = "Assets/Game/Art/Icons/Tasks" },
        new() { id = "Floors", path = "Assets/Game/Art/Floors" },
        new() { id = "Wallpapers", path = "Assets/Game/Art/Wallpapers" },
        new() { id = "Hangings", path = "Assets/Game/Art/Hangings" },
        new() { id = "Portrait", path = "Assets/Game/Art/Speakers" },
        new() { id = "NPCs", path = "Assets/Game/Prefabs/NPCs" },
        new() { id = "ShelfPrefabs", path = "Assets/Game/Prefabs/Shelfs" },
        new() { id = "DecorationPrefabs", path = "Assets/Game/Prefabs/Decorations" },
        new() { id = "FarmlandPrefabs", path = "Assets/Game/Prefabs/Farmlands" },
        new() { id = "WorkshopPrefabs", path = "Assets/Game/Prefabs/Workshops" },
        new() { id = "StreetscapePrefabs", path = "Assets/Game/Prefabs/Streetscapes" },
    ];

    const int Music = 1, Sound = 2;

    public static List<GameAudioData> Audios() => new (string name, int type, string desc)[]
    {
        ("DefaultAudio", Sound, "fallback"),
        ("BG_Music1", Music, "background music"),
        ("Click_UI", Sound, "button"),
        ("Take_Buildings", Sound, "lift a building"),
        ("Get_Coin", Sound, "coins"),
        ("Get_Goods", Sound, "harvest or collect"),
        ("LevelUp", Sound, "level up"),
        ("Click_Shelf", Sound, "tap a shelf"),
        ("Click_Farmland", Sound, "tap a growing plot"),
        ("Click_Accelerate", Sound, "speed up"),
        ("Get_Upgrade", Sound, "upgrade"),
    }.Select((a, i) => new GameAudioData { id = i + 1, audioName = a.name, audioType = a.type, audioDescription = a.desc }).ToList();

    public static List<AppIDData> AppIds() => [new() { id = "android", appID = "com.zorvat.supermarket" }];

    public static List<RailwayOrderData> RailwayOrders() => [new() { id = "default", counts = [3, 4, 5] }];
}
