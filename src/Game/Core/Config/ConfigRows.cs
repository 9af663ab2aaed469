// Rows of the config tables. Field names are the JSON member names; a member missing from a row
// leaves its field at zero, false or null (lists included, so readers of optional lists test for null).
namespace Configs;

public class ConsumptionData
{
    public int id;
    public string? name;
    public string? icon;
    public int warehousePage;
    public int spaceNum;
    public List<int>? rewards;
    public List<int>? rewardNums;
    public List<int>? exchanges;
    public List<float>? exchangeNums;
}

/// <summary>
/// Rows here gate the whole producer index: a plot's reward or a workshop's production counts only
/// if its id, written as decimal text, is a key of the product table. If that table fails to load,
/// it is left empty and no product gets a producer, so GetProductOpenLevel returns -1 for every id.
/// </summary>
public class ProductData
{
    /// <summary>
    /// The shelf-category index collects this field, while the producer index tests ids against the
    /// row's key, so the two must agree. A row with id 12 under key "21" would be listed in its
    /// category as 12, yet ById(12) would not find it.
    /// </summary>
    public int id;
    public string? name;
    public string? icon;
    public int warehousePage;
    public int spaceNum;
    public List<int>? rewardsInWarehouse;
    public List<int>? rewardNumsInWarehouse;
    public List<int>? exchanges;
    public List<float>? exchangeNums;
    public List<int>? rewardsInMartket;
    public List<int>? rewardNumsInMartket;
    /// <summary>
    /// Holds a shelf category, not a shelf id: it is matched with the category field of the shelf
    /// rows. A category that no shelf has still gets an entry, with products but an empty shelf
    /// list. A row without this member falls into category 0.
    /// </summary>
    public int shelf;
    public List<int>? rewardsInOrder;
    public List<int>? rewardNumsInOrder;
    public List<int>? orderNumLevels;
    public List<string>? numInOrderByLevel;
    public int orderWeight;
    public int orderRank;
    public int railwayWeight;
    public List<int>? railwayCounts;
    public List<int>? railwayNumLevels;
    public List<string>? numInRailwayByLevel;
    public List<int>? railwayFillRewards;
    public List<float>? railwayFillRewardNums;
}

/// <summary>A workshop recipe, keyed by the id of the product it makes.</summary>
public class ProductionData
{
    public int id;
    /// <summary>
    /// Combined with the workshop's own open level by taking the higher: a recipe at 8 in a
    /// workshop at 5 can be made from 8. The product's level is then the lowest over its plots and
    /// workshops, so a plot at 6 growing the same product brings it down to 6.
    /// </summary>
    public int openLevel;
    public List<int>? consumptions;
    public List<int>? consumptionNums;
    public List<int>? rewards;
    public List<int>? rewardNums;
    public int time;
}

/// <summary>A row of a build catalogue: what the catalogue shows of it, what it costs and what a sale gives back.</summary>
public abstract class CatalogueRow
{
    /// <summary>
    /// For plots, workshops and shelves the indexes store this id, not the row's key, and readers
    /// get back to the row through ById. A row with id 12 must therefore sit under key "12".
    /// </summary>
    public int id;
    public string? name;
    /// <summary>
    /// Feeds the product's open level for plots and workshops. A row that omits it counts as level
    /// 0, which wins every comparison for the lowest level.
    /// </summary>
    public int openLevel;
    public string? icon;
    public List<int>? consumptions;
    public List<int>? consumptionNums;
    public List<int>? recycleRewards;
    public List<int>? recycleRewardNums;
}

/// <summary>A plot, workshop or streetscape: how many may stand by level, and the environment value it holds or gives.</summary>
public abstract class FarmCatalogueRow : CatalogueRow
{
    public List<int>? limitLevels;
    public List<int>? limitNums;
    public int env;
    public int subPage;
}

/// <summary>A decoration, floor, wallpaper or hanging: the hearts it gives while it stands.</summary>
public abstract class OrnamentRow : CatalogueRow
{
    public int subPage;
    public int hearts;
}

public class FarmlandData : FarmCatalogueRow
{
    public string? prefab;
    /// <summary>
    /// Ids of any kind may stand here; those with no product row are passed over without a log
    /// entry when the producer index is built. For the rest, the plot's open level alone counts, as
    /// no recipe is consulted. A null list means the plot makes no product.
    /// </summary>
    public List<int>? rewards;
    public List<int>? rewardNums;
    public float productionTime;
}

public class WorkshopData : FarmCatalogueRow
{
    public string? desc;
    public int constructTime;
    public string? prefab;
    public int stepDefaultCount;
    public int stepMaxCount;
    public List<int>? stepExtendLevels;
    public List<int>? stepExtendTypes;
    public List<int>? stepExtendNums;
    /// <summary>
    /// Product ids, each of which is also the key of its recipe. A known product without a recipe
    /// row is logged and left out for this workshop only, so its other products are still indexed.
    /// A repeated id is indexed once.
    /// </summary>
    public List<int>? productions;
}

public class StreetscapeData : FarmCatalogueRow
{
    public string? prefab;
}

public class ShelfData : CatalogueRow
{
    public string? prefix;
    /// <summary>
    /// Joins the shelf to the products whose shelf field holds the same number. Several shelves may
    /// share a category; their ids are kept in table order without duplicates.
    /// </summary>
    public int category;
    public int theme;
    public string? prefab;
    public string? cashier;
    public int capacityNum;
}

public class DecorationData : OrnamentRow
{
    public string? prefab;
}

public class FloorData : OrnamentRow
{
    public string? image;
}

public class WallpaperData : OrnamentRow
{
    public string? image;
}

public class HangingData : OrnamentRow
{
    public string? image;
    public float offsetX;
    public float offsetY;
}

public class GiftBoxData
{
    public int id;
    public string? name;
    public string? icon;
    public int type;
    public int quality;
    public int sourceFrom;
    public List<int>? staticReward;
    public List<string>? staticNum;
    public List<int>? randomReward;
    public List<string>? randomNum;
    public List<int>? randomWeight;
    public int countDown;
}

public class StoreData
{
    public int id;
    public string? name;
    public string? desc;
    public string? display;
    public List<string>? receivedHint;
    public int page;
    public string? icon;
    public int priceId;
    public int priceNum;
    public int maxCount;
    public bool isDaily;
    public List<int>? rewards;
    public List<int>? rewardNums;
    public int maxNum;
    public List<int>? randomRewardsMultiples;
    public List<float>? randomExplodeRates;
    public int ShowTime;
    public int BuyCD;
    public int showCD;
    public int giftType;
    public int levelLimit;
    public string? activityStartTime;
    public string? activityEndTime;
    public int priceOff;
    public string? frameIcon;
    public string? headIcon;
    public string? posList;
}

public class PlayerPortraitData
{
    public int id;
    public int unlockedLevel;
    public string? icon;
}

public class GameAudioData
{
    public int id;
    public string? audioName;
    public int audioType;
    public string? audioDescription;
}

public class RailwayMainLineData
{
    public int id;
    public string? destination;
    public int elapsedTime;
}

public class TaskData
{
    public int id;
    public string? name;
    public int role;
    public int group;
    public int level;
    public int type;
    public int opera;
    public string? desc;
    public int attribute;
    public int resPath;
    public string? icon;
    public List<int>? requirements;
    public List<int>? requirementNums;
    public int activeValue;
    public List<int>? rewards;
    public List<int>? rewardNums;
    public string? precondition;
    public string? timeLimit;
    public string? jumpPanel;
    public int bill;
}

public class TaskActiveData
{
    public int id;
    public int level;
    public int activelevel;
    public int activeValue;
    public int isBox;
    public List<int>? rewards;
    public List<int>? rewardNums;
    public string? icon;
}

public class NPCData
{
    public int id;
    public string? name;
    public string? portrait;
}

/// <summary>A named game constant; each reader takes the one value its key is meant for.</summary>
public class ConstantData
{
    public string? id;
    /// <summary>
    /// Zero when the row exists but omits the member: GetConstantInt uses its fallback only if the
    /// whole row is missing. The float value behaves the same way.
    /// </summary>
    public int intValue;
    public float floatValue;
    /// <summary>
    /// Null when omitted, and then GetConstantString returns its fallback even though the row
    /// exists, unlike the numeric values.
    /// </summary>
    public string? strValue;
}

/// <summary>An asset folder inside the content bundle; readers append "/" and a file name.</summary>
public class ResourcePathData
{
    public string? id;
    /// <summary>
    /// A null path is treated like a missing row: GetResourcePath logs the key once and returns "".
    /// </summary>
    public string? path;
}

/// <summary>Translations of one Simplified Chinese source text (<see cref="id"/>).</summary>
public class LanguageData
{
    public string? id;
    public string? Chinese;
    public string? English;
    public string? Japanese;
}

public class DisallowData
{
    public string? id;
}

public class AppIDData
{
    public string? id;
    public string? appID;
}

public class RailwayOrderData
{
    public string? id;
    public List<int>? counts;
}

public class LevelData
{
    /// <summary>
    /// The table is a list read by position, and null rows are removed on load, which moves later
    /// rows forward. With levels 1 to 5 in order and the third row null, level 4 moves from index 2
    /// + 1 to index 2, so this field and the position no longer match as before.
    /// </summary>
    public int level;
    public int levelUpExp;
    public int marketLevel;
    public List<int>? rewards;
    public List<int>? rewardNums;
    public int stationOrderNum;
    public float stationTallOrderProb;
    public int stationTallOrderNum;
    public float stationGrandeOrderProb;
    public int stationGrandeOrderNum;
    public List<string>? stationOrderKindNums;
    public List<string>? railwayRewardCounts;
    public List<int>? railwayMainlineIDs;
    public List<int>? railwayMainlineWeights;
}

public class UnlockBlockData
{
    public int sn;
    public List<int>? materials;
    public List<int>? materialNums;
}

public class WarehouseLevelData
{
    public int level;
    public int space;
    public List<int>? materials;
    public List<int>? materialNums;
}

public class MarketLevelData
{
    public int level;
    public int sizeLong;
    public int sizeWide;
    public List<int>? shelfs;
    public List<int>? shelfLimits;
    public int hearts;
    public List<int>? materials;
    public List<int>? materialNums;
    public int clientNum;
}

public class TutorialData
{
    public int level;
    public int step;
    public bool timeCheckPoint;
    public float delay;
    public int npc;
    public string? talk;
    public float posX;
    public float posY;
    public float cameraMoveTime;
    public float cameraSize;
    public string? lookAtIsoObj;
    public string? lookAtUIObj;
    public float radius;
    public float sizeW;
    public float sizeH;
}

public class SurnameData
{
    /// <summary>
    /// Can be null in a loaded table: cleaning drops null rows but keeps a row whose member is
    /// missing.
    /// </summary>
    public string? surname;
}

public class MaleNameData
{
    public string? name;
}

public class FemaleNameData
{
    /// <summary>
    /// Has no bearing on where the row is found, since the table is a list and its order decides.
    /// </summary>
    public int ListID;
    public string? name;
}
