// Row layouts of the config tables, one class per table, fields in the order the game declares them.
// Field names are the JSON member names; lists and texts start empty so every member is written.
namespace Zorvat.ContentTool;

/// <summary>
/// These classes hold public fields, not properties, so they reach the JSON only because Program's
/// serializer options set IncludeFields; without it a row would come out as an empty object.
/// </summary>
public sealed class ConsumptionData
{
    /// <summary>
    /// A number that is never assigned is written as 0, so the table cannot tell a forgotten value
    /// from an intended zero.
    /// </summary>
    public int id; public string name = ""; public string icon = ""; public int warehousePage; public int spaceNum;
    /// <summary>
    /// Ids and amounts sit in separate lists, so an entry added to one needs its partner in the
    /// other. exchangeNums holds floats, so it can carry fractions where rewardNums cannot.
    /// </summary>
    public List<int> rewards = []; public List<int> rewardNums = []; public List<int> exchanges = []; public List<float> exchangeNums = [];
}

/// <summary>
/// Warehouse, market and order rewards are three separate pairs of lists, so a change to one leaves
/// the other two as they were.
/// </summary>
public sealed class ProductData
{
    public int id; public string name = ""; public string icon = ""; public int warehousePage; public int spaceNum;
    public List<int> rewardsInWarehouse = []; public List<int> rewardNumsInWarehouse = [];
    public List<int> exchanges = []; public List<float> exchangeNums = [];
    /// <summary>
    /// The serializer sets no naming policy and writes field names as spelt here, so renaming these
    /// two changes the table's JSON members.
    /// </summary>
    public List<int> rewardsInMartket = []; public List<int> rewardNumsInMartket = [];
    public int shelf;
    public List<int> rewardsInOrder = []; public List<int> rewardNumsInOrder = [];
    /// <summary>
    /// Levels are numbers but amounts are text, so an amount can be a range, written like the "1~2"
    /// of LevelData's order kinds.
    /// </summary>
    public List<int> orderNumLevels = []; public List<string> numInOrderByLevel = [];
    public int orderWeight; public int orderRank; public int railwayWeight;
    public List<int> railwayCounts = []; public List<int> railwayNumLevels = []; public List<string> numInRailwayByLevel = [];
    public List<int> railwayFillRewards = []; public List<float> railwayFillRewardNums = [];
}

public sealed class ProductionData
{
    public int id; public int openLevel;
    public List<int> consumptions = []; public List<int> consumptionNums = [];
    public List<int> rewards = []; public List<int> rewardNums = [];
    public int time;
}

public sealed class FarmlandData
{
    public int id; public string name = ""; public int openLevel;
    public List<int> limitLevels = []; public List<int> limitNums = [];
    public int env; public int subPage;
    public List<int> consumptions = []; public List<int> consumptionNums = [];
    public string icon = ""; public string prefab = "";
    public List<int> rewards = []; public List<int> rewardNums = [];
    /// <summary>
    /// A float, while ProductionData.time is an int, so only this one can hold part of a unit.
    /// </summary>
    public float productionTime;
    public List<int> recycleRewards = []; public List<int> recycleRewardNums = [];
}

public sealed class WorkshopData
{
    public int id; public string name = ""; public string desc = ""; public int openLevel;
    public List<int> limitLevels = []; public List<int> limitNums = [];
    public int env; public int subPage; public int constructTime;
    public List<int> consumptions = []; public List<int> consumptionNums = [];
    public string icon = ""; public string prefab = "";
    public int stepDefaultCount; public int stepMaxCount;
    public List<int> stepExtendLevels = []; public List<int> stepExtendTypes = []; public List<int> stepExtendNums = [];
    public List<int> productions = [];
    public List<int> recycleRewards = []; public List<int> recycleRewardNums = [];
}

public sealed class StreetscapeData
{
    public int id; public string name = ""; public int openLevel;
    /// <summary>
    /// Paired by index: entry k of limitNums is the limit from level limitLevels[k] on.
    /// Market.Streetscapes derives both from one level list, which keeps their lengths equal.
    /// </summary>
    public List<int> limitLevels = []; public List<int> limitNums = [];
    public int subPage;
    public List<int> consumptions = []; public List<int> consumptionNums = [];
    public string icon = ""; public string prefab = ""; public int env;
    public List<int> recycleRewards = []; public List<int> recycleRewardNums = [];
}

public sealed class ShelfData
{
    /// <summary>
    /// Market.Shelfs derives prefix from category through ShelfCategory.PrefixOf, so the two should
    /// not be set apart from each other; theme is 1 for all its rows.
    /// </summary>
    public int id; public string prefix = ""; public string name = ""; public int openLevel; public int category; public int theme;
    public string icon = ""; public string prefab = ""; public string cashier = "";
    public List<int> consumptions = []; public List<int> consumptionNums = [];
    /// <summary>
    /// The meaning depends on category: milliseconds per customer for a checkstand, capacity for
    /// other shelves. A smaller number is therefore better for a checkstand: 3000, 1500, then 1000
    /// by tier.
    /// </summary>
    public int capacityNum;
    public List<int> recycleRewards = []; public List<int> recycleRewardNums = [];
}

public sealed class DecorationData
{
    /// <summary>
    /// subPage is 1 for all rows from Market.Decorations.
    /// </summary>
    public int id; public string name = ""; public int openLevel; public int subPage;
    public string icon = ""; public string prefab = ""; public int hearts;
    public List<int> consumptions = []; public List<int> consumptionNums = [];
    public List<int> recycleRewards = []; public List<int> recycleRewardNums = [];
}

/// <summary>The row of floors and of wallpapers: both tables share one layout.</summary>
public sealed class CoveringData
{
    /// <summary>
    /// The only marks that part a floor from a wallpaper are the id range and subPage, 2 or 3.
    /// </summary>
    public int id; public string name = ""; public int openLevel; public int subPage;
    public string icon = ""; public string image = ""; public int hearts;
    public List<int> consumptions = []; public List<int> consumptionNums = [];
    public List<int> recycleRewards = []; public List<int> recycleRewardNums = [];
}

public sealed class HangingData
{
    public int id; public string name = ""; public int openLevel; public int subPage;
    public string icon = ""; public string image = ""; public float offsetX; public float offsetY; public int hearts;
    public List<int> consumptions = []; public List<int> consumptionNums = [];
    public List<int> recycleRewards = []; public List<int> recycleRewardNums = [];
}

public sealed class GiftBoxData
{
    public int id; public string name = ""; public string icon = ""; public int type; public int quality; public int sourceFrom;
    /// <summary>
    /// Amounts are text of the form "80|150", split by a bar and not by the tilde LevelData uses.
    /// Entry k of staticNum belongs to entry k of staticReward.
    /// </summary>
    public List<int> staticReward = []; public List<string> staticNum = [];
    /// <summary>
    /// Three lists in step: item, amount and weight. The first two boxes have ten entries, bills
    /// and nine materials, and the third has only the nine materials; all weights are 10, so no
    /// entry is favoured.
    /// </summary>
    public List<int> randomReward = []; public List<string> randomNum = []; public List<int> randomWeight = [];
    public int countDown;
}

public sealed class StoreData
{
    public int id; public string name = ""; public string desc = ""; public string display = ""; public List<string> receivedHint = [];
    public int page; public string icon = ""; public int priceId; public int priceNum; public int maxCount; public bool isDaily;
    public List<int> rewards = []; public List<int> rewardNums = []; public int maxNum;
    public List<int> randomRewardsMultiples = []; public List<float> randomExplodeRates = [];
    /// <summary>
    /// The mixed casing goes into the JSON unchanged, so ShowTime and showCD must keep their own
    /// first letters.
    /// </summary>
    public int ShowTime; public int BuyCD; public int showCD; public int giftType; public int levelLimit;
    public string activityStartTime = ""; public string activityEndTime = ""; public int priceOff;
    public string frameIcon = ""; public string headIcon = ""; public string posList = "";
}

/// <summary>
/// Progression.Portraits numbers its eight rows from 1 and uses that number as the icon; two of
/// them unlock at level 1, the last at 20.
/// </summary>
public sealed class PlayerPortraitData { public int id; public int unlockedLevel; public string icon = ""; }

public sealed class GameAudioData { public int id; public string audioName = ""; public int audioType; public string audioDescription = ""; }

/// <summary>
/// LevelData.railwayMainlineIDs refers to these ids, 1 to 6, so removing or renumbering a line
/// means changing the trips in Progression.Levels as well.
/// </summary>
public sealed class RailwayMainLineData { public int id; public string destination = ""; public int elapsedTime; }

public sealed class TaskData
{
    public int id; public string name = ""; public int role; public int group; public int level; public int type; public int opera;
    public string desc = ""; public int attribute; public int resPath; public string icon = "";
    public List<int> requirements = []; public List<int> requirementNums = []; public int activeValue;
    public List<int> rewards = []; public List<int> rewardNums = [];
    /// <summary>
    /// precondition starts as "0", unlike the other texts, so a task that does not set it writes
    /// "0" and not an empty string.
    /// </summary>
    public string precondition = "0"; public string timeLimit = ""; public string jumpPanel = ""; public int bill;
}

public sealed class TaskActiveData
{
    public int id; public int level; public int activelevel; public int activeValue; public int isBox;
    public List<int> rewards = []; public List<int> rewardNums = []; public string icon = "";
}

/// <summary>
/// TutorialData.npc picks a speaker by this id. Talk rows use 1 unless told otherwise; rows that
/// only point at something leave npc at 0.
/// </summary>
public sealed class NPCData { public int id; public string name = ""; public string portrait = ""; }

/// <summary>
/// One row has a slot for each value type; the slots a constant does not use are still written, as
/// 0 or empty text.
/// </summary>
public sealed class ConstantData { public string id = ""; public int intValue; public float floatValue; public string strValue = ""; }

public sealed class ResourcePathData { public string id = ""; public string path = ""; }

/// <summary>
/// id is the Simplified Chinese text itself and serves as the lookup key, compared ordinally.
/// Rewording a display text therefore needs its row changed too, or Program.Generate reports it as
/// missing. A repeated id makes ReadLanguage throw.
/// </summary>
public sealed class LanguageData { public string id = ""; public string Chinese = ""; public string English = ""; public string Japanese = ""; }

public sealed class DisallowData { public string id = ""; }

public sealed class AppIDData { public string id = ""; public string appID = ""; }

public sealed class RailwayOrderData { public string id = ""; public List<int> counts = []; }

public sealed class LevelData
{
    /// <summary>
    /// levelUpExp is 0 at the top level, 30. marketLevel rises every third level: 1 for levels 1 to
    /// 3, 2 from level 4, and 10 from level 28.
    /// </summary>
    public int level; public int levelUpExp; public int marketLevel;
    /// <summary>
    /// Order is coins, bills, materials, then tutorial goods, with amounts in step. Level 2 pays
    /// 400 coins, since the tutorial minimum beats 60 + 40 * 2 = 140. Level 30 leaves both lists
    /// empty.
    /// </summary>
    public List<int> rewards = []; public List<int> rewardNums = [];
    /// <summary>
    /// Tall orders keep probability and count 0 below level 10; from there they are 0.3 and 1.
    /// </summary>
    public int stationOrderNum; public float stationTallOrderProb; public int stationTallOrderNum;
    public float stationGrandeOrderProb; public int stationGrandeOrderNum;
    public List<string> stationOrderKindNums = []; public List<string> railwayRewardCounts = [];
    public List<int> railwayMainlineIDs = []; public List<int> railwayMainlineWeights = [];
}

/// <summary>
/// Costs climb with sn: block 1 takes 300 coins and one of each tool, block 24 takes 7200 coins
/// with 5, 5 and 4 tools.
/// </summary>
public sealed class UnlockBlockData { public int sn; public List<int> materials = []; public List<int> materialNums = []; }

/// <summary>
/// Space goes from 100 at level 1 to 550 at level 10 in steps of 50, then by 100 to 1550 at level
/// 20. The last level has empty material lists, as nothing follows it.
/// </summary>
public sealed class WarehouseLevelData { public int level; public int space; public List<int> materials = []; public List<int> materialNums = []; }

public sealed class MarketLevelData
{
    public int level; public int sizeLong; public int sizeWide;
    /// <summary>
    /// shelfLimits[k] is the limit for the category number in shelfs[k], so the order of both must
    /// change together.
    /// </summary>
    public List<int> shelfs = []; public List<int> shelfLimits = [];
    public int hearts; public List<int> materials = []; public List<int> materialNums = []; public int clientNum;
}

public sealed class TutorialData
{
    /// <summary>
    /// Rows with the same level and step form one group, played in list order and restarted from
    /// its first row after a quit. Talk rows fill npc and talk only.
    /// </summary>
    public int level; public int step; public bool timeCheckPoint; public float delay; public int npc; public string talk = "";
    public float posX; public float posY; public float cameraMoveTime; public float cameraSize;
    /// <summary>
    /// A row made by Map sets lookAtIsoObj, one made by Ui sets lookAtUIObj, and the other stays
    /// empty. The anchors are building ids or button names, so renaming a button breaks the step
    /// that points at it.
    /// </summary>
    public string lookAtIsoObj = ""; public string lookAtUIObj = ""; public float radius; public float sizeW; public float sizeH;
}

public sealed class SurnameData { public string surname = ""; }
public sealed class MaleNameData { public string name = ""; }
public sealed class FemaleNameData { public int ListID; public string name = ""; }

// Saved-record shapes written into the two starting-layout constants.
public sealed class ShelfSave { public int id; public int posX; public int posY; public bool flip; public int productId; public int productNum; }
/// <summary>
/// Holds what ShelfSave holds except the product id and count.
/// </summary>
public sealed class CheckstandSave { public int id; public int posX; public int posY; public bool flip; }
/// <summary>
/// hands is a list of pairs, not a dictionary, so it keeps its order and would accept a repeated
/// key.
/// </summary>
public sealed class ShelfsRecord { public List<ShelfSave> shelfs = []; public List<CheckstandSave> checkstands = []; public List<KeyValuePair<int, int>> hands = []; }
public sealed class StreetscapeSave { public int id; public int posX; public int posY; public bool flip; }
/// <summary>
/// Wraps the list so the record is written as an object with a named member, not as a bare array.
/// </summary>
public sealed class StreetscapesRecord { public List<StreetscapeSave> streetscapes = []; }
