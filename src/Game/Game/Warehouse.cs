using System.Globalization;
using System.Text;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.Platform;

namespace Zorvat.GameFlow;

/// <summary>
/// The one inventory: a count per item id for currencies, materials, products and boxed buildings, with a
/// capacity by warehouse level. Every put and take is also the hub through which a gain or spend reaches the
/// rest of the game: level-ups, the supermarket's level-up check, gift boxes, the analytics buffer, the
/// listeners, task progress, the order center's red dot and the autosave.
/// </summary>
public sealed class Warehouse : Singleton<Warehouse>, ISaveable
{
    public enum ItemSource
    {
        Default = 0,
        SoldInMarket = 1,
        Offline = 2,
        Buy = 3,
    }

    public int level = 1;

    /// <summary>Item id to count. Entries are never removed, so the order in which ids first came stays.</summary>
    public readonly Dictionary<int, int> products = new();

    public Configs.WarehouseLevelData? cfg;
    public int currentUsedSpace;

    /// <summary>Listeners of every change: (item id, signed amount).</summary>
    public Action<int, int>? onBroadcast;

    // The building on the map: its cell and mirroring, kept for the map piece.
    public int posX;
    public int posY;
    public bool flip;

    private readonly HashSet<int> _missingRows = new();

    private void OnCreateInstance()
    {
        UpdateCfg();
        if (GameMgr.HasInstance() && GameMgr.Instance.warehouse == null) GameMgr.Instance.warehouse = this;
    }

    public int totalSpace => cfg?.space ?? 0;

    public void UpdateCfg()
    {
        var rows = ConfigMgr.Instance.warehouseLevels.mDataList;
        cfg = level >= 1 && level <= rows.Count ? rows[level - 1] : null;
        if (cfg == null) Log.Error($"Warehouse level {level} has no row in CfgWarehouseLevel; its capacity is 0.");
    }

    // ---- Reading ----

    public int GetCount(int id) => products.GetValueOrDefault(id);

    public bool Has(int id, int count) => products.TryGetValue(id, out var n) && n >= count;

    public bool Has(Dictionary<int, int> items)
    {
        foreach (var (id, n) in items)
            if (!Has(id, n)) return false;
        return true;
    }

    public bool Has(IList<int>? itemIds, IList<int>? itemNums)
    {
        var map = Zip(itemIds, itemNums, "Has");
        return map != null && Has(map);
    }

    /// <summary>The first item, in the given order, held short of its total over the list; 0 when all is held.</summary>
    public int FirstShort(IEnumerable<(int id, int num)> items)
    {
        var list = items as IReadOnlyCollection<(int id, int num)> ?? items.ToList();
        var need = Utils.SumById(list);
        foreach (var (id, _) in list)
            if (GetCount(id) < need[id]) return id;
        return 0;
    }

    public bool CanPut(Dictionary<int, int> putProducts) => totalSpace >= currentUsedSpace + CalcSpace(putProducts);

    public int CalcSpace(Dictionary<int, int> items)
    {
        var sum = 0;
        foreach (var (id, n) in items) sum += n * SpaceOf(id);
        return sum;
    }

    private int SpaceOf(int id)
    {
        var cfgs = ConfigMgr.Instance;
        if (IdCategory.IsConsumption(id))
        {
            var row = cfgs.consumptions.mDataMap.ById(id);
            if (row != null) return row.spaceNum;
        }
        else if (IdCategory.IsProduct(id))
        {
            var row = cfgs.products.mDataMap.ById(id);
            if (row != null) return row.spaceNum;
        }
        else
        {
            return 0;
        }
        // An item without a row takes no room rather than stopping every later count.
        if (_missingRows.Add(id)) Log.Error($"Warehouse: item {id} has no table row; it takes no space.");
        return 0;
    }

    /// <summary>Material id to (needed, held) for the level-up from <paramref name="lv"/>; null at the top level.</summary>
    public Dictionary<int, (int need, int have)>? GetMaterials(int lv)
    {
        var rows = ConfigMgr.Instance.warehouseLevels.mDataList;
        if (lv < 1 || lv >= rows.Count) return null;
        var row = rows[lv - 1];
        if (row.materials == null || row.materialNums == null || row.materials.Count != row.materialNums.Count) return null;
        var map = new Dictionary<int, (int, int)>();
        for (var i = 0; i < row.materials.Count; i++)
        {
            var id = row.materials[i];
            var need = row.materialNums[i] + (map.TryGetValue(id, out var prev) ? prev.Item1 : 0);
            map[id] = (need, GetCount(id));
        }
        return map;
    }

    // ---- Changing ----

    public void Put(Dictionary<int, int> putProducts, ItemSource source)
    {
        foreach (var (id, n) in putProducts.ToArray())
        {
            var gift = IdCategory.IsGiftBox(id);
            // A count stops at the largest one: what is told on is what was added.
            var made = n;
            if (products.TryGetValue(id, out var held)) made = (products[id] = Utils.AddCount(held, n, "Warehouse item", id)) - held;
            else if (!gift) made = products[id] = Utils.AddCount(0, n, "Warehouse item", id);
            PutLog(id, made);
            Broadcast(id, made);
            if (IsMarketItem(id)) FlowHooks.MarketItemChanged();
            Report(id, made, source);
        }
        FlowHooks.WarehouseChanged();
        UpdateUsedSpace();
        SaveMgr.Instance.AutoSave(false);
    }

    public void PutSilently(Dictionary<int, int> putProducts, ItemSource source)
    {
        foreach (var (id, n) in putProducts.ToArray())
        {
            var held = products.GetValueOrDefault(id);
            var made = (products[id] = Utils.AddCount(held, n, "Warehouse item", id)) - held;
            PutLog(id, made);
            Broadcast(id, made);
            ReportCurrency(id, made, source);
        }
        UpdateUsedSpace();
    }

    public void Out(Dictionary<int, int> items)
    {
        foreach (var (id, n) in items.ToArray())
        {
            // A take of a negative count would add: it takes nothing.
            if (n < 0)
            {
                Log.Warning($"Warehouse.Out: {n} of item {id} is not a count to take; nothing is taken.");
                continue;
            }
            if (products.TryGetValue(id, out var held))
            {
                var left = held - n;
                var taken = n;
                if (left < 0)
                {
                    left = 0;
                    taken = held;
                }
                products[id] = left;
                if (id != ItemId.Exp) Invoke(id, -taken);
                OutLog(id, n);
            }
            if (IsMarketItem(id)) FlowHooks.MarketItemChanged();
        }
        FlowHooks.WarehouseChanged();
        UpdateUsedSpace();
        SaveMgr.Instance.AutoSave(false);
    }

    public void Out(IList<int>? itemIds, IList<int>? itemNums)
    {
        var map = Zip(itemIds, itemNums, "Out");
        if (map != null) Out(map);
    }

    public void LevelUp()
    {
        level++;
        GameEvents.sendLevelUp("warehouse", level);
        TovanSDK.SendStreamEvent("WarehouseLevelUp", FlowHooks.GetMarketLevel().ToString(CultureInfo.InvariantCulture), false);
        TovanSDK.showTestToast("仓库扩建日志发送");
        UpdateCfg();
    }

    public void UpdateUsedSpace() => currentUsedSpace = CalcSpace(products);

    /// <summary>Adds a listener; the main HUD's registration also shows its coin and bill counters at once.</summary>
    public void RegNewProductListener(Action<int, int> listener, bool fromMainUI)
    {
        onBroadcast += listener;
        if (!fromMainUI) return;
        Invoke(ItemId.Coin, 0);
        Invoke(ItemId.Bill, 0);
    }

    private static bool IsMarketItem(int id) => id is ItemId.Heart or ItemId.Nail or ItemId.Hammer or ItemId.Wood;

    private void Broadcast(int id, int n)
    {
        // A level-up refreshes the main HUD itself; its experience is not broadcast.
        if (id == ItemId.Exp && GameMgr.Instance.TryLevelUp()) return;
        Invoke(id, n);
    }

    private void Invoke(int id, int amount)
    {
        var listeners = onBroadcast;
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action<int, int>)d)(id, amount); }
            catch (Exception e) { Log.Exception(e, "Warehouse listener"); }
        }
    }

    private static void PutLog(int id, int n)
    {
        if (id < 1000) LogBufferMgr.Instance.PutLog(id, n);
    }

    private static void OutLog(int id, int n)
    {
        if (id < 1000) LogBufferMgr.Instance.OutLog(id, n);
    }

    private static bool ReportCurrency(int id, int n, ItemSource source)
    {
        var report = TaskReports.Report;
        if (id == ItemId.Coin)
        {
            if (source == ItemSource.Offline) report(TaskOpera.OfflineIncome, (int)TaskOpera.OfflineIncome, n);
            else if (source == ItemSource.SoldInMarket) report(TaskOpera.BusinessValue, (int)TaskOpera.BusinessValue, n);
            report(TaskOpera.GetGold, (int)TaskOpera.GetGold, n);
            return true;
        }
        if (id == ItemId.Bill)
        {
            report(TaskOpera.GetBill, (int)TaskOpera.GetBill, n);
            return true;
        }
        return false;
    }

    private static void Report(int id, int n, ItemSource source)
    {
        if (ReportCurrency(id, n, source)) return;
        var buy = source == ItemSource.Buy;
        if (buy && id == ItemId.Heart) TaskReports.Report(TaskOpera.SatisfiedValue, (int)TaskOpera.SatisfiedValue, n);
        else if (buy && id == ItemId.Env) TaskReports.Report(TaskOpera.AmbientValue, (int)TaskOpera.AmbientValue, n);
        // With every slot taken the box waits in line for one.
        else if (IdCategory.IsGiftBox(id)) GiftBoxes.Create(id, false);
        else if (IdCategory.IsShelf(id)) { if (buy) UIRedPointMgr.Instance.Mark("page_marketbox_shelf"); }
        else if (IdCategory.IsDecoration(id) || IdCategory.IsWallpaper(id) || IdCategory.IsHanging(id) || IdCategory.IsFloor(id))
        {
            if (buy) UIRedPointMgr.Instance.Mark("page_marketbox_ornament");
        }
        else if (IdCategory.IsStreetscape(id) && buy) UIRedPointMgr.Instance.Mark("page_farmbox_streetscape");
    }

    /// <summary>Zips parallel id and count lists; a repeated id adds up, and mismatched lists give null.</summary>
    private static Dictionary<int, int>? Zip(IList<int>? ids, IList<int>? nums, string what)
    {
        var map = Utils.PairCounts(ids, nums);
        if (map != null && map.Count < ids!.Count)
            Log.Warning($"Warehouse.{what}: an item is listed more than once; the counts are added up.");
        return map;
    }

    /// <summary>Logs every entry with its count and space.</summary>
    public void TempShowInConsole()
    {
        var sb = new StringBuilder();
        foreach (var (id, n) in products)
        {
            string? name = IdCategory.IsConsumption(id) ? ConfigMgr.Instance.consumptions.mDataMap.ById(id)?.name
                : IdCategory.IsProduct(id) ? ConfigMgr.Instance.products.mDataMap.ById(id)?.name : null;
            if (name != null) sb.Append("物品：").Append(name).Append(" 数量:").Append(n).Append(" 占用空间:").Append(SpaceOf(id) * n).Append('\n');
            else sb.Append("Key：").Append(id).Append(" 数量：").Append(n).Append('\n');
        }
        Log.Info(sb.ToString());
    }

    public void TempAddSomeCoins() => Put(new Dictionary<int, int> { [ItemId.Coin] = 100 }, ItemSource.Default);

    // ---- Stored state ----

    public object? Save()
    {
        var r = new Saveables.Warehouse { level = level, posX = posX, posY = posY, flip = flip };
        foreach (var p in products) r.items.Add(p);
        return r;
    }

    public void Load(object? o)
    {
        if (o is not Saveables.Warehouse r || r.level <= 0)
        {
            r = new Saveables.Warehouse
            {
                level = 1,
                posX = ConfigMgr.Instance.GetConstantInt("WarehouseInitialPosX"),
                posY = ConfigMgr.Instance.GetConstantInt("WarehouseInitialPosY"),
            };
        }
        level = r.level;
        posX = r.posX;
        posY = r.posY;
        flip = r.flip;
        UpdateCfg();
        products.Clear();
        if (r.items != null)
            foreach (var (id, n) in r.items)
                products[id] = products.GetValueOrDefault(id) + n;
        UpdateUsedSpace();
    }
}
