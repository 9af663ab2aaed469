using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Configs;
using Zorvat.Engine;

namespace Zorvat;

/// <summary>
/// The config tables, loaded once from the content bundle on first use and read directly by every
/// system afterwards: map tables by key text (an int id as its decimal text), list tables by position.
/// A table that is missing or broken is logged and left empty; the game still starts.
/// </summary>
public sealed class ConfigMgr : Singleton<ConfigMgr>
{
    public CfgAppID appIDs = new();
    public CfgResourcePath resourcePaths = new();
    public CfgConstant constants = new();
    public CfgLevel levels = new();
    public CfgUnlockBlock unlocks = new();
    public CfgConsumption consumptions = new();
    public CfgProduct products = new();
    public CfgProduction productions = new();
    public CfgWarehouseLevel warehouseLevels = new();
    public CfgFarmland farmlands = new();
    public CfgWorkshop workshops = new();
    public CfgStreetscape streetscapes = new();
    public CfgMarketLevel marketLevels = new();
    public CfgShelf shelfs = new();
    public CfgDecoration decorations = new();
    public CfgWallpaper wallpapers = new();
    public CfgFloor floors = new();
    public CfgHanging hangings = new();
    public CfgStore storeItems = new();
    public CfgNPC NPCs = new();
    public CfgRailwayOrder railwayOrders = new();
    public CfgRailwayMainLine railwayMainLines = new();
    public CfgTutorial tutorials = new();
    public CfgLanguage languages = new();
    public CfgDisallow disallows = new();
    public CfgSurname surnames = new();
    public CfgMaleName maleNames = new();
    public CfgFemaleName femaleNames = new();
    public CfgPlayerPortrait playerPortraits = new();
    public CfgGameAudio audios = new();
    public CfgTask tasks = new();
    public CfgTaskActive taskActives = new();
    public CfgGiftBox giftBoxs = new();

    /// <summary>Product id to the plots and workshops that make it.</summary>
    public Dictionary<int, ProductRelationship> inverseRelationships = new();
    /// <summary>Shelf category to its shelves and products.</summary>
    public Dictionary<int, ShelfCategoryRelationship> shelfCategories = new();
    public bool hasLoaded;

    private readonly HashSet<string> _missingKeys = new(StringComparer.Ordinal);

    public sealed class ProductRelationship
    {
        /// <summary>Lowest level at which any producer can make the product.</summary>
        public int openLevel = int.MaxValue;
        /// <summary>Production-plot ids, without duplicates, in the order first added.</summary>
        public List<int> farmlands = new();
        /// <summary>Workshop ids, without duplicates, in the order first added.</summary>
        public List<int> workshops = new();
    }

    public sealed class ShelfCategoryRelationship
    {
        public List<int> shelfs = new();
        public List<int> products = new();
    }

    private void OnCreateInstance() => Load();

    /// <summary>Loads and indexes every table; later calls do nothing.</summary>
    public void Load()
    {
        if (hasLoaded) return;
        var watch = Stopwatch.StartNew();
        var json = ConfigJsonContext.Default;

        appIDs = Read(json.CfgAppID); Clean(ref appIDs.mDataMap, nameof(CfgAppID));
        resourcePaths = Read(json.CfgResourcePath); Clean(ref resourcePaths.mDataMap, nameof(CfgResourcePath));
        constants = Read(json.CfgConstant); Clean(ref constants.mDataMap, nameof(CfgConstant));
        levels = Read(json.CfgLevel); Clean(ref levels.mDataList, nameof(CfgLevel));
        unlocks = Read(json.CfgUnlockBlock); Clean(ref unlocks.mDataList, nameof(CfgUnlockBlock));
        consumptions = Read(json.CfgConsumption); Clean(ref consumptions.mDataMap, nameof(CfgConsumption));
        products = Read(json.CfgProduct); Clean(ref products.mDataMap, nameof(CfgProduct));
        productions = Read(json.CfgProduction); Clean(ref productions.mDataMap, nameof(CfgProduction));
        warehouseLevels = Read(json.CfgWarehouseLevel); Clean(ref warehouseLevels.mDataList, nameof(CfgWarehouseLevel));
        farmlands = Read(json.CfgFarmland); Clean(ref farmlands.mDataMap, nameof(CfgFarmland));
        workshops = Read(json.CfgWorkshop); Clean(ref workshops.mDataMap, nameof(CfgWorkshop));
        streetscapes = Read(json.CfgStreetscape); Clean(ref streetscapes.mDataMap, nameof(CfgStreetscape));
        marketLevels = Read(json.CfgMarketLevel); Clean(ref marketLevels.mDataList, nameof(CfgMarketLevel));
        shelfs = Read(json.CfgShelf); Clean(ref shelfs.mDataMap, nameof(CfgShelf));
        decorations = Read(json.CfgDecoration); Clean(ref decorations.mDataMap, nameof(CfgDecoration));
        wallpapers = Read(json.CfgWallpaper); Clean(ref wallpapers.mDataMap, nameof(CfgWallpaper));
        floors = Read(json.CfgFloor); Clean(ref floors.mDataMap, nameof(CfgFloor));
        hangings = Read(json.CfgHanging); Clean(ref hangings.mDataMap, nameof(CfgHanging));
        storeItems = Read(json.CfgStore); Clean(ref storeItems.mDataMap, nameof(CfgStore));
        NPCs = Read(json.CfgNPC); Clean(ref NPCs.mDataMap, nameof(CfgNPC));
        railwayOrders = Read(json.CfgRailwayOrder); Clean(ref railwayOrders.mDataMap, nameof(CfgRailwayOrder));
        railwayMainLines = Read(json.CfgRailwayMainLine); Clean(ref railwayMainLines.mDataMap, nameof(CfgRailwayMainLine));
        tutorials = Read(json.CfgTutorial); Clean(ref tutorials.mDataList, nameof(CfgTutorial));
        languages = Read(json.CfgLanguage); Clean(ref languages.mDataMap, nameof(CfgLanguage));
        disallows = Read(json.CfgDisallow); Clean(ref disallows.mDataMap, nameof(CfgDisallow));
        surnames = Read(json.CfgSurname); Clean(ref surnames.mDataList, nameof(CfgSurname));
        maleNames = Read(json.CfgMaleName); Clean(ref maleNames.mDataList, nameof(CfgMaleName));
        femaleNames = Read(json.CfgFemaleName); Clean(ref femaleNames.mDataList, nameof(CfgFemaleName));
        playerPortraits = Read(json.CfgPlayerPortrait); Clean(ref playerPortraits.mDataMap, nameof(CfgPlayerPortrait));
        audios = Read(json.CfgGameAudio); Clean(ref audios.mDataMap, nameof(CfgGameAudio));
        tasks = Read(json.CfgTask); Clean(ref tasks.mDataMap, nameof(CfgTask));
        taskActives = Read(json.CfgTaskActive); Clean(ref taskActives.mDataMap, nameof(CfgTaskActive));
        giftBoxs = Read(json.CfgGiftBox); Clean(ref giftBoxs.mDataMap, nameof(CfgGiftBox));

        ComputInverseRelationships();
        ComputShelfCategories();
        hasLoaded = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Config tables loaded in {watch.Elapsed.TotalMilliseconds:F1} ms."));
    }

    /// <summary>The bundle path of a table's file, for example "Assets/Game/Configs/CfgConstant.json".</summary>
    public static string TablePath(string wrapperName) =>
        Path.Combine("Assets", "Game/Configs", wrapperName + ".json").Replace('\\', '/');

    private static T Read<T>(JsonTypeInfo<T> info) where T : class, new()
    {
        var name = typeof(T).Name;
        try
        {
            var text = Content.LoadText(TablePath(name));
            if (text == null) throw new FileNotFoundException("File not found: " + TablePath(name));
            return JsonSerializer.Deserialize(text, info) ?? throw new JsonException("The file holds no table.");
        }
        catch (Exception e)
        {
            Log.Error("Load json error: " + name + "\n" + e.Message);
            return new T();
        }
    }

    // A null member or null row in a file would otherwise reach every reader as a crash.
    private static void Clean<TRow>(ref Dictionary<string, TRow> map, string name) where TRow : class
    {
        if (map == null) { map = new(); return; }
        var empty = map.Where(kv => kv.Value == null).Select(kv => kv.Key).ToList();
        foreach (var key in empty) map.Remove(key);
        if (empty.Count > 0) Log.Warning($"{name}: skipped empty rows under {string.Join(", ", empty)}.");
    }

    private static void Clean<TRow>(ref List<TRow> list, string name) where TRow : class
    {
        if (list == null) { list = new(); return; }
        var removed = list.RemoveAll(row => row == null);
        if (removed > 0) Log.Warning($"{name}: skipped {removed} empty rows.");
    }

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    private ProductRelationship Relationship(int pid)
    {
        if (!inverseRelationships.TryGetValue(pid, out var entry))
            inverseRelationships[pid] = entry = new ProductRelationship();
        return entry;
    }

    private void ComputInverseRelationships()
    {
        foreach (var plot in farmlands.mDataMap.Values)
        {
            if (plot.rewards == null) continue;
            foreach (var pid in plot.rewards)
            {
                if (!products.mDataMap.ContainsKey(Key(pid))) continue;
                var entry = Relationship(pid);
                if (!entry.farmlands.Contains(plot.id)) entry.farmlands.Add(plot.id);
                if (plot.openLevel < entry.openLevel) entry.openLevel = plot.openLevel;
            }
        }

        foreach (var shop in workshops.mDataMap.Values)
        {
            if (shop.productions == null) continue;
            foreach (var pid in shop.productions)
            {
                if (!products.mDataMap.ContainsKey(Key(pid))) continue;
                // Without a recipe the workshop cannot make it: leave this pair out rather than stop loading.
                if (!productions.mDataMap.TryGetValue(Key(pid), out var recipe))
                {
                    Log.Error($"Workshop {shop.id} makes product {pid}, which has no row in {nameof(CfgProduction)}.");
                    continue;
                }
                var entry = Relationship(pid);
                if (!entry.workshops.Contains(shop.id)) entry.workshops.Add(shop.id);
                var level = Math.Max(shop.openLevel, recipe.openLevel);
                if (level < entry.openLevel) entry.openLevel = level;
            }
        }
    }

    private ShelfCategoryRelationship Category(int category)
    {
        if (!shelfCategories.TryGetValue(category, out var entry))
            shelfCategories[category] = entry = new ShelfCategoryRelationship();
        return entry;
    }

    private void ComputShelfCategories()
    {
        foreach (var shelf in shelfs.mDataMap.Values)
        {
            var entry = Category(shelf.category);
            if (!entry.shelfs.Contains(shelf.id)) entry.shelfs.Add(shelf.id);
        }
        foreach (var product in products.mDataMap.Values)
        {
            var entry = Category(product.shelf);
            if (!entry.products.Contains(product.id)) entry.products.Add(product.id);
        }
    }

    /// <summary>The lowest level at which the product can be made; -1 when nothing makes it.</summary>
    public int GetProductOpenLevel(int pid) =>
        inverseRelationships.TryGetValue(pid, out var entry) ? entry.openLevel : -1;

    /// <summary>
    /// The product's open level (-1 when nothing makes it) and, unless <paramref name="ignoreSources"/>,
    /// its producing plots and workshops; a source list with no ids is left null.
    /// </summary>
    public int GetProductRelationship(int pid, out int[]? farmlandSources, out int[]? workshopSources, bool ignoreSources = false)
    {
        farmlandSources = null;
        workshopSources = null;
        if (!inverseRelationships.TryGetValue(pid, out var entry)) return -1;
        if (!ignoreSources)
        {
            if (entry.farmlands.Count > 0) farmlandSources = entry.farmlands.ToArray();
            if (entry.workshops.Count > 0) workshopSources = entry.workshops.ToArray();
        }
        return entry.openLevel;
    }

    /// <summary>A copy of the category's shelf ids; null when no shelf or product names the category.</summary>
    public int[]? GetShelfsByShelfCategory(int category) =>
        shelfCategories.TryGetValue(category, out var entry) ? entry.shelfs.ToArray() : null;

    /// <summary>A copy of the category's product ids; null when no shelf or product names the category.</summary>
    public int[]? GetProductsByShelfCategory(int category) =>
        shelfCategories.TryGetValue(category, out var entry) ? entry.products.ToArray() : null;

    /// <summary>The constant's row, or null (logged once) when the table lacks it.</summary>
    public ConstantData? GetConstant(string key)
    {
        if (constants.mDataMap.TryGetValue(key, out var row)) return row;
        ReportMissing(nameof(CfgConstant), key);
        return null;
    }

    public int GetConstantInt(string key, int fallback = 0) => GetConstant(key)?.intValue ?? fallback;
    public float GetConstantFloat(string key, float fallback = 0f) => GetConstant(key)?.floatValue ?? fallback;
    public string GetConstantString(string key, string fallback = "") => GetConstant(key)?.strValue ?? fallback;

    /// <summary>The asset folder stored under the key, or "" (logged once) when the table lacks it.</summary>
    public string GetResourcePath(string key)
    {
        if (resourcePaths.mDataMap.TryGetValue(key, out var row) && row.path != null) return row.path;
        ReportMissing(nameof(CfgResourcePath), key);
        return "";
    }

    private void ReportMissing(string table, string key)
    {
        if (_missingKeys.Add(table + "/" + key)) Log.Error($"{table} has no entry \"{key}\".");
    }
}

/// <summary>Reads of map tables by an int id.</summary>
public static class ConfigMapExtensions
{
    /// <summary>The row under the id's decimal text, or null.</summary>
    public static TRow? ById<TRow>(this Dictionary<string, TRow> map, int id) where TRow : class =>
        map.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out var row) ? row : null;
}
