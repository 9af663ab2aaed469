using System.Diagnostics;
using System.Globalization;
using System.Text;
using Configs;
using Zorvat.Engine;

namespace Zorvat.Core;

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

    /// <summary>Tables that were missing or could not be parsed this launch; while any is listed, nothing is saved.</summary>
    public readonly List<string> failedTables = new();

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
        var jobs = TakePrefetched() ?? new Jobs();
        // Tables are read and parsed on worker threads; results and errors are taken back in table order.
        appIDs = Take(jobs.appIDs);
        resourcePaths = Take(jobs.resourcePaths);
        constants = Take(jobs.constants);
        levels = Take(jobs.levels);
        unlocks = Take(jobs.unlocks);
        consumptions = Take(jobs.consumptions);
        products = Take(jobs.products);
        productions = Take(jobs.productions);
        warehouseLevels = Take(jobs.warehouseLevels);
        farmlands = Take(jobs.farmlands);
        workshops = Take(jobs.workshops);
        streetscapes = Take(jobs.streetscapes);
        marketLevels = Take(jobs.marketLevels);
        shelfs = Take(jobs.shelfs);
        decorations = Take(jobs.decorations);
        wallpapers = Take(jobs.wallpapers);
        floors = Take(jobs.floors);
        hangings = Take(jobs.hangings);
        storeItems = Take(jobs.storeItems);
        NPCs = Take(jobs.NPCs);
        railwayOrders = Take(jobs.railwayOrders);
        railwayMainLines = Take(jobs.railwayMainLines);
        tutorials = Take(jobs.tutorials);
        languages = Take(jobs.languages);
        disallows = Take(jobs.disallows);
        surnames = Take(jobs.surnames);
        maleNames = Take(jobs.maleNames);
        femaleNames = Take(jobs.femaleNames);
        playerPortraits = Take(jobs.playerPortraits);
        audios = Take(jobs.audios);
        tasks = Take(jobs.tasks);
        taskActives = Take(jobs.taskActives);
        giftBoxs = Take(jobs.giftBoxs);

        foreach (var fault in ConfigChecks.References(this)) Log.Error(fault);
        ComputInverseRelationships();
        ComputShelfCategories();
        hasLoaded = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Config tables loaded in {watch.Elapsed.TotalMilliseconds:F1} ms."));
    }

    /// <summary>Loads every table again, after a content update replaced some of them.</summary>
    public void Reload()
    {
        hasLoaded = false;
        failedTables.Clear();
        inverseRelationships = new();
        shelfCategories = new();
        Load();
    }

    // Every table's read and parse, started together on worker threads.
    private sealed class Jobs
    {
        public readonly string Root = Content.Root;
        public readonly string? Overlay = Content.OverlayRoot;
        public readonly Task<Parsed<CfgAppID>> appIDs = Parse<CfgAppID>(t => Clean(ref t.mDataMap, nameof(CfgAppID)));
        public readonly Task<Parsed<CfgResourcePath>> resourcePaths = Parse<CfgResourcePath>(t => Clean(ref t.mDataMap, nameof(CfgResourcePath)));
        public readonly Task<Parsed<CfgConstant>> constants = Parse<CfgConstant>(t => Clean(ref t.mDataMap, nameof(CfgConstant)));
        public readonly Task<Parsed<CfgLevel>> levels = Parse<CfgLevel>(t => Clean(ref t.mDataList, nameof(CfgLevel)));
        public readonly Task<Parsed<CfgUnlockBlock>> unlocks = Parse<CfgUnlockBlock>(t => Clean(ref t.mDataList, nameof(CfgUnlockBlock)));
        public readonly Task<Parsed<CfgConsumption>> consumptions = Parse<CfgConsumption>(t => Clean(ref t.mDataMap, nameof(CfgConsumption)));
        public readonly Task<Parsed<CfgProduct>> products = Parse<CfgProduct>(t => Clean(ref t.mDataMap, nameof(CfgProduct)));
        public readonly Task<Parsed<CfgProduction>> productions = Parse<CfgProduction>(t => Clean(ref t.mDataMap, nameof(CfgProduction)));
        public readonly Task<Parsed<CfgWarehouseLevel>> warehouseLevels = Parse<CfgWarehouseLevel>(t => Clean(ref t.mDataList, nameof(CfgWarehouseLevel)));
        public readonly Task<Parsed<CfgFarmland>> farmlands = Parse<CfgFarmland>(t => Clean(ref t.mDataMap, nameof(CfgFarmland)));
        public readonly Task<Parsed<CfgWorkshop>> workshops = Parse<CfgWorkshop>(t => Clean(ref t.mDataMap, nameof(CfgWorkshop)));
        public readonly Task<Parsed<CfgStreetscape>> streetscapes = Parse<CfgStreetscape>(t => Clean(ref t.mDataMap, nameof(CfgStreetscape)));
        public readonly Task<Parsed<CfgMarketLevel>> marketLevels = Parse<CfgMarketLevel>(t => Clean(ref t.mDataList, nameof(CfgMarketLevel)));
        public readonly Task<Parsed<CfgShelf>> shelfs = Parse<CfgShelf>(t => Clean(ref t.mDataMap, nameof(CfgShelf)));
        public readonly Task<Parsed<CfgDecoration>> decorations = Parse<CfgDecoration>(t => Clean(ref t.mDataMap, nameof(CfgDecoration)));
        public readonly Task<Parsed<CfgWallpaper>> wallpapers = Parse<CfgWallpaper>(t => Clean(ref t.mDataMap, nameof(CfgWallpaper)));
        public readonly Task<Parsed<CfgFloor>> floors = Parse<CfgFloor>(t => Clean(ref t.mDataMap, nameof(CfgFloor)));
        public readonly Task<Parsed<CfgHanging>> hangings = Parse<CfgHanging>(t => Clean(ref t.mDataMap, nameof(CfgHanging)));
        public readonly Task<Parsed<CfgStore>> storeItems = Parse<CfgStore>(t => Clean(ref t.mDataMap, nameof(CfgStore)));
        public readonly Task<Parsed<CfgNPC>> NPCs = Parse<CfgNPC>(t => Clean(ref t.mDataMap, nameof(CfgNPC)));
        public readonly Task<Parsed<CfgRailwayOrder>> railwayOrders = Parse<CfgRailwayOrder>(t => Clean(ref t.mDataMap, nameof(CfgRailwayOrder)));
        public readonly Task<Parsed<CfgRailwayMainLine>> railwayMainLines = Parse<CfgRailwayMainLine>(t => Clean(ref t.mDataMap, nameof(CfgRailwayMainLine)));
        public readonly Task<Parsed<CfgTutorial>> tutorials = Parse<CfgTutorial>(t => Clean(ref t.mDataList, nameof(CfgTutorial)));
        public readonly Task<Parsed<CfgLanguage>> languages = Parse<CfgLanguage>(t => Clean(ref t.mDataMap, nameof(CfgLanguage)));
        public readonly Task<Parsed<CfgDisallow>> disallows = Parse<CfgDisallow>(t => Clean(ref t.mDataMap, nameof(CfgDisallow)));
        public readonly Task<Parsed<CfgSurname>> surnames = Parse<CfgSurname>(t => Clean(ref t.mDataList, nameof(CfgSurname)));
        public readonly Task<Parsed<CfgMaleName>> maleNames = Parse<CfgMaleName>(t => Clean(ref t.mDataList, nameof(CfgMaleName)));
        public readonly Task<Parsed<CfgFemaleName>> femaleNames = Parse<CfgFemaleName>(t => Clean(ref t.mDataList, nameof(CfgFemaleName)));
        public readonly Task<Parsed<CfgPlayerPortrait>> playerPortraits = Parse<CfgPlayerPortrait>(t => Clean(ref t.mDataMap, nameof(CfgPlayerPortrait)));
        public readonly Task<Parsed<CfgGameAudio>> audios = Parse<CfgGameAudio>(t => Clean(ref t.mDataMap, nameof(CfgGameAudio)));
        public readonly Task<Parsed<CfgTask>> tasks = Parse<CfgTask>(t => Clean(ref t.mDataMap, nameof(CfgTask)));
        public readonly Task<Parsed<CfgTaskActive>> taskActives = Parse<CfgTaskActive>(t => Clean(ref t.mDataMap, nameof(CfgTaskActive)));
        public readonly Task<Parsed<CfgGiftBox>> giftBoxs = Parse<CfgGiftBox>(t => Clean(ref t.mDataMap, nameof(CfgGiftBox)));
    }

    private static Jobs? _prefetched;

    /// <summary>
    /// Starts reading the tables of the bundle as it stands now on worker threads, for the first load to take
    /// over; the desktop start calls it before its window opens. A load for another bundle reads afresh.
    /// </summary>
    public static void Prefetch() => _prefetched = new Jobs();

    private static Jobs? TakePrefetched()
    {
        var jobs = Interlocked.Exchange(ref _prefetched, null);
        if (jobs == null) return null;
        if (jobs.Root == Content.Root && jobs.Overlay == Content.OverlayRoot) return jobs;
        return null;
    }

    /// <summary>The bundle path of a table's file, for example "Assets/Game/Configs/CfgConstant.json".</summary>
    public static string TablePath(string wrapperName) =>
        Path.Combine("Assets", "Game/Configs", wrapperName + ".json").Replace('\\', '/');

    private readonly record struct Parsed<T>(T Table, string? Error, string? Warning);

    private static Task<Parsed<T>> Parse<T>(Func<T, string?> clean) where T : class, new() => Task.Run(() =>
    {
        var name = typeof(T).Name;
        byte[]? bytes;
        try
        {
            bytes = Content.LoadBytes(TablePath(name));
            if (bytes == null) return new Parsed<T>(new T(), "File not found: " + TablePath(name), null);
        }
        catch (Exception e)
        {
            return new Parsed<T>(new T(), e.Message, null);
        }
        try
        {
            var problems = new List<string>();
            var table = ConfigJsonReader.Read<T>(Utf8Text(bytes), problems);
            var cleaned = clean(table);
            if (cleaned != null) problems.Add(cleaned);
            problems.AddRange(ConfigChecks.Keys(table));
            return new Parsed<T>(table, null, problems.Count == 0 ? null : name + ": " + string.Join("\n" + name + ": ", problems));
        }
        catch (Exception e)
        {
            return new Parsed<T>(new T(), e.Message, null);
        }
    });

    // The file's text without a byte-order mark; bytes that are not UTF-8 are read as the replacement character.
    private static ReadOnlySpan<byte> Utf8Text(byte[] bytes)
    {
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        if (!System.Text.Unicode.Utf8.IsValid(text)) return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(text));
        return text;
    }

    private T Take<T>(Task<Parsed<T>> job) where T : class, new()
    {
        var parsed = job.GetAwaiter().GetResult();
        if (parsed.Error != null)
        {
            Log.Error("Load json error: " + typeof(T).Name + "\n" + parsed.Error);
            failedTables.Add(typeof(T).Name);
        }
        if (parsed.Warning != null) Log.Error(parsed.Warning);
        return parsed.Table;
    }

    // A null member or null row in a file would otherwise reach every reader as a crash.
    private static string? Clean<TRow>(ref Dictionary<string, TRow> map, string name) where TRow : class
    {
        if (map == null) { map = new(); return null; }
        List<string>? empty = null;
        foreach (var (key, row) in map)
            if (row == null) (empty ??= new()).Add(key);
        if (empty == null) return null;
        foreach (var key in empty) map.Remove(key);
        return $"skipped empty rows under {string.Join(", ", empty)}";
    }

    private static string? Clean<TRow>(ref List<TRow> list, string name) where TRow : class
    {
        if (list == null) { list = new(); return null; }
        var removed = list.RemoveAll(row => row == null);
        return removed > 0 ? $"skipped {removed} empty rows" : null;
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
