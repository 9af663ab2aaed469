// The stored records of the saved managers. Field names are the JSON member names and so part of the
// stored format: never rename or reorder them.

namespace Saveables;

public class LogBuffers
{
    public List<LogBuffer> putLogs;
    public List<LogBuffer> outLogs;

    public LogBuffers()
    {
        putLogs = new List<LogBuffer>();
        outLogs = new List<LogBuffer>();
    }
}

public class LogBuffer
{
    public int id;
    public int count;
}

public class Game
{
    public int portraitID;
    public string? playerName;
    public int level;
    public int marketLevel;
    public bool musicEnabled;
    public bool audioEnabled;
    public DateTime lastActiveTime;
    public string? markedRedPointNames;
    public float lastGameDuration;
    /// <summary>The player confirmed the name in the name dialog (absent in older saves).</summary>
    public bool nameChosen;
}

public class Warehouse
{
    public int level;
    public int posX;
    public int posY;
    public bool flip;
    public List<KeyValuePair<int, int>> items;

    public Warehouse()
    {
        items = new List<KeyValuePair<int, int>>();
    }
}

public class CheckOutInfos
{
    public List<CheckOutInfo> infos;

    public CheckOutInfos()
    {
        infos = new List<CheckOutInfo>();
    }
}

public class CheckOutInfo
{
    public int id;
    public int count;
}

public class TruckOrders
{
    public List<TruckOrder> orders;
    public TruckOrder? curOrder;
    public bool stationCenterUnlock;

    public TruckOrders()
    {
        orders = new List<TruckOrder>();
    }
}

public class TruckOrder
{
    public int rank;
    public List<TruckOrderGoods> goods;
    public int coin;
    public int exp;
    public int giftBox;
    public bool hasGetReward;
    public bool deleted;
    public DateTime deliveryTime;
    public DateTime deleteTime;

    public TruckOrder()
    {
        goods = new List<TruckOrderGoods>();
    }
}

public class TruckOrderGoods
{
    public int id;
    public int num;
}

public class Railway
{
    /// <summary>Left unset here: the railway manager fills it.</summary>
    public List<Train>? trains;
}

public class Train
{
    public List<Carriage>? carriages;
    public int state;

    /// <summary>Milliseconds from the epoch.</summary>
    public long lastStateTime;

    public int line;
}

public class Carriage
{
    public int id;
    public int count;
    public bool full;
}

public class Tutorial
{
    public int lastLevel;
    public int lastStepSN;
    public int lastSubStepSN;
}

public class Store
{
    public List<StoreRecord> records;
    public List<StoreReward> rewards;

    public Store()
    {
        records = new List<StoreRecord>();
        rewards = new List<StoreReward>();
    }
}

public class StoreRecord
{
    public int id;
    public int count;
    public DateTime time;
}

public class StoreReward
{
    public int id;
    public int count;
}

public class LockedBlocks
{
    public List<LockedBlock> blocks;

    public LockedBlocks()
    {
        blocks = new List<LockedBlock>();
    }
}

public class LockedBlock
{
    public int posX;
    public int posY;
    public int state;
    public DateTime time;
}

public class Farmlands
{
    public List<Farmland> farmlands;

    public Farmlands()
    {
        farmlands = new List<Farmland>();
    }
}

public class Farmland
{
    public int id;
    public int posX;
    public int posY;
    public bool flip;
    public DateTime time;
    /// <summary>Kept in the save while its row was missing; when it comes back its place must still be free, else it is boxed.</summary>
    public bool kept;
}

public class Workshops
{
    public List<Workshop> workshops;

    public Workshops()
    {
        workshops = new List<Workshop>();
    }
}

public class Workshop
{
    public int id;
    public int posX;
    public int posY;
    public bool flip;
    public List<ReadyStep> readys;
    public List<WorkStep> steps;
    public int stepCount;
    public DateTime time;
    /// <summary>Seconds of construction left at <see cref="time"/>; 0 built and waiting for its first tap; the default (older records too) built and idle.</summary>
    public float buildTime = -2147483648f;
    /// <summary>Kept in the save while its row was missing; when it comes back its place must still be free, else it is boxed.</summary>
    public bool kept;

    public Workshop()
    {
        readys = new List<ReadyStep>();
        steps = new List<WorkStep>();
    }
}

public class ReadyStep
{
    public List<KeyValuePair<int, int>> products;

    public ReadyStep()
    {
        products = new List<KeyValuePair<int, int>>();
    }
}

public class WorkStep
{
    public int id;
    public float time;
}

public class Streetscapes
{
    public List<Streetscape> streetscapes;

    public Streetscapes()
    {
        streetscapes = new List<Streetscape>();
    }
}

public class Streetscape
{
    public int id;
    public int posX;
    public int posY;
    public bool flip;
    /// <summary>Kept in the save while its row was missing; when it comes back its place must still be free, else it is boxed.</summary>
    public bool kept;
}

public class Shelfs
{
    public List<Shelf> shelfs;
    public List<Checkstand> checkstands;
    public List<KeyValuePair<int, int>> hands;
    /// <summary>Units sold while the player was away and not yet handed to the checkstands.</summary>
    public List<KeyValuePair<int, int>> offline;

    public Shelfs()
    {
        shelfs = new List<Shelf>();
        checkstands = new List<Checkstand>();
        hands = new List<KeyValuePair<int, int>>();
        offline = new List<KeyValuePair<int, int>>();
    }
}

public class Shelf
{
    public int id;
    public int posX;
    public int posY;
    public bool flip;
    public int productId;
    public int productNum;
    /// <summary>Kept in the save while its row was missing; when it comes back its place must still be free, else it is boxed.</summary>
    public bool kept;
}

public class Checkstand
{
    public int id;
    public int posX;
    public int posY;
    public bool flip;
    /// <summary>Kept in the save while its row was missing; when it comes back its place must still be free, else it is boxed.</summary>
    public bool kept;
}

public class Decorations
{
    public List<Decoration> decorations;

    public Decorations()
    {
        decorations = new List<Decoration>();
    }
}

public class Decoration
{
    public int id;
    public int posX;
    public int posY;
    public bool flip;
    /// <summary>Kept in the save while its row was missing; when it comes back its place must still be free, else it is boxed.</summary>
    public bool kept;
}

public class Tiles
{
    public List<Floor> floors;

    public Tiles()
    {
        floors = new List<Floor>();
    }
}

/// <summary>One item of a room layer (a floor, wallpaper or hanging) at the position of its cell or segment.</summary>
public class PiecePlace
{
    public int posX;
    public int posY;
    public int id;
}

public class Floor : PiecePlace
{
}

public class Walls
{
    public List<Wallpaper> wallpapers;
    public List<Hanging> hangings;

    public Walls()
    {
        wallpapers = new List<Wallpaper>();
        hangings = new List<Hanging>();
    }
}

public class Wallpaper : PiecePlace
{
}

public class Hanging : PiecePlace
{
}

public class TaskItems
{
    public List<TaskSaveInfo> datas;
    public List<bool> dailyGiftGot;
    public Dictionary<int, int> countStore;
    public Dictionary<int, int> dailyCountStore;
    public string? curDateTime;
    public int activeValue;
    public int level;

    public TaskItems()
    {
        datas = new List<TaskSaveInfo>();
        dailyGiftGot = new List<bool>();
        countStore = new Dictionary<int, int>();
        dailyCountStore = new Dictionary<int, int>();
    }
}

public class TaskSaveInfo
{
    public int id;
    public int process;
    public bool isGot;
    public bool active;
    public bool isNew;
}

public class GiftBoxs
{
    /// <summary>One entry per slot; null for an empty slot.</summary>
    public List<GiftBoxSave?> boxs;
    public bool isOpen;
    /// <summary>Box ids that found every slot taken, oldest first.</summary>
    public List<int> waiting;

    public GiftBoxs()
    {
        boxs = new List<GiftBoxSave?>();
        isOpen = true;
        waiting = new List<int>();
    }
}

public class GiftBoxSave
{
    public int id;
    public bool isOpen;
    public string? openTime;
}
