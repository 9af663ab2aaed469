// Wrappers of the config tables: one JSON file each, named after the class.
// A map table's single member "mDataMap" maps key text to rows; a list table's "mDataList" holds rows in file order.
namespace Configs;

public class CfgAppID
{
    /// <summary>
    /// Keys are text compared character by character, so "7" and "07" would be two different rows.
    /// The map starts empty rather than null, so a lookup before any row is added finds nothing.
    /// </summary>
    public Dictionary<string, AppIDData> mDataMap = new();
}

public class CfgResourcePath
{
    public Dictionary<string, ResourcePathData> mDataMap = new();
}

public class CfgConstant
{
    public Dictionary<string, ConstantData> mDataMap = new();
}

public class CfgConsumption
{
    /// <summary>
    /// ItemIcons.Find looks here for every id below 1000, so coin (11) and brick (201) share this
    /// table; an id without a row gives a null icon.
    /// </summary>
    public Dictionary<string, ConsumptionData> mDataMap = new();
}

public class CfgProduct
{
    /// <summary>
    /// Product ids start at 100000, since IdCategory.IsProduct takes only ids above 99999.
    /// </summary>
    public Dictionary<string, ProductData> mDataMap = new();
}

public class CfgProduction
{
    public Dictionary<string, ProductionData> mDataMap = new();
}

public class CfgFarmland
{
    public Dictionary<string, FarmlandData> mDataMap = new();
}

public class CfgWorkshop
{
    public Dictionary<string, WorkshopData> mDataMap = new();
}

public class CfgStreetscape
{
    /// <summary>
    /// Icons are looked up here for ids 10000 to 19998; a row keyed 19999 would not be reached by
    /// ItemIcons.Find, which returns a null icon for it.
    /// </summary>
    public Dictionary<string, StreetscapeData> mDataMap = new();
}

public class CfgShelf
{
    public Dictionary<string, ShelfData> mDataMap = new();
}

public class CfgDecoration
{
    public Dictionary<string, DecorationData> mDataMap = new();
}

public class CfgWallpaper
{
    public Dictionary<string, WallpaperData> mDataMap = new();
}

public class CfgFloor
{
    public Dictionary<string, FloorData> mDataMap = new();
}

public class CfgHanging
{
    public Dictionary<string, HangingData> mDataMap = new();
}

public class CfgStore
{
    public Dictionary<string, StoreData> mDataMap = new();
}

public class CfgNPC
{
    public Dictionary<string, NPCData> mDataMap = new();
}

public class CfgRailwayOrder
{
    public Dictionary<string, RailwayOrderData> mDataMap = new();
}

public class CfgRailwayMainLine
{
    public Dictionary<string, RailwayMainLineData> mDataMap = new();
}

public class CfgLanguage
{
    public Dictionary<string, LanguageData> mDataMap = new();
}

public class CfgDisallow
{
    public Dictionary<string, DisallowData> mDataMap = new();
}

public class CfgPlayerPortrait
{
    public Dictionary<string, PlayerPortraitData> mDataMap = new();
}

public class CfgGameAudio
{
    public Dictionary<string, GameAudioData> mDataMap = new();
}

public class CfgTask
{
    public Dictionary<string, TaskData> mDataMap = new();
}

public class CfgTaskActive
{
    public Dictionary<string, TaskActiveData> mDataMap = new();
}

public class CfgGiftBox
{
    /// <summary>
    /// Ids run from 60000 to 69999, so unlike the decoration, hanging, floor and wallpaper ranges
    /// this one includes its last number.
    /// </summary>
    public Dictionary<string, GiftBoxData> mDataMap = new();
}

public class CfgLevel
{
    /// <summary>
    /// Rows have no key here: one is reached by position or by a search, duplicates both stay, and
    /// moving a row in the file changes its index.
    /// </summary>
    public List<LevelData> mDataList = new();
}

public class CfgUnlockBlock
{
    public List<UnlockBlockData> mDataList = new();
}

public class CfgWarehouseLevel
{
    public List<WarehouseLevelData> mDataList = new();
}

public class CfgMarketLevel
{
    public List<MarketLevelData> mDataList = new();
}

public class CfgTutorial
{
    public List<TutorialData> mDataList = new();
}

public class CfgSurname
{
    public List<SurnameData> mDataList = new();
}

public class CfgMaleName
{
    public List<MaleNameData> mDataList = new();
}

public class CfgFemaleName
{
    /// <summary>
    /// Indexing an empty list throws, so picking a row by index needs at least one row here.
    /// </summary>
    public List<FemaleNameData> mDataList = new();
}
