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

    // The reads start as the manager is made: the engine's making of the component and its message to load
    // take about as long as the parsing, which runs meanwhile.
    private Jobs? _reading = TakePrefetched() ?? new Jobs();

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
        var jobs = Current(Interlocked.Exchange(ref _reading, null)) ?? TakePrefetched() ?? new Jobs();
        // Tables are read and parsed on worker threads; results and errors are taken back in table order.
        appIDs = (CfgAppID?)Take(jobs.appIDs) ?? new();
        resourcePaths = (CfgResourcePath?)Take(jobs.resourcePaths) ?? new();
        constants = (CfgConstant?)Take(jobs.constants) ?? new();
        levels = (CfgLevel?)Take(jobs.levels) ?? new();
        unlocks = (CfgUnlockBlock?)Take(jobs.unlocks) ?? new();
        consumptions = (CfgConsumption?)Take(jobs.consumptions) ?? new();
        products = (CfgProduct?)Take(jobs.products) ?? new();
        productions = (CfgProduction?)Take(jobs.productions) ?? new();
        warehouseLevels = (CfgWarehouseLevel?)Take(jobs.warehouseLevels) ?? new();
        farmlands = (CfgFarmland?)Take(jobs.farmlands) ?? new();
        workshops = (CfgWorkshop?)Take(jobs.workshops) ?? new();
        streetscapes = (CfgStreetscape?)Take(jobs.streetscapes) ?? new();
        marketLevels = (CfgMarketLevel?)Take(jobs.marketLevels) ?? new();
        shelfs = (CfgShelf?)Take(jobs.shelfs) ?? new();
        // A worker builds the indexes from the tables above once they are parsed.
        if (jobs.indexes.Result() is { Table: Indexes built })
        {
            foreach (var fault in built.Faults) Log.Error(fault);
            inverseRelationships = built.Inverse;
            shelfCategories = built.Categories;
        }
        else Log.Error("The config indexes could not be built: " + jobs.indexes.Result().Error);
        decorations = (CfgDecoration?)Take(jobs.decorations) ?? new();
        wallpapers = (CfgWallpaper?)Take(jobs.wallpapers) ?? new();
        floors = (CfgFloor?)Take(jobs.floors) ?? new();
        hangings = (CfgHanging?)Take(jobs.hangings) ?? new();
        storeItems = (CfgStore?)Take(jobs.storeItems) ?? new();
        NPCs = (CfgNPC?)Take(jobs.NPCs) ?? new();
        railwayOrders = (CfgRailwayOrder?)Take(jobs.railwayOrders) ?? new();
        railwayMainLines = (CfgRailwayMainLine?)Take(jobs.railwayMainLines) ?? new();
        tutorials = (CfgTutorial?)Take(jobs.tutorials) ?? new();
        languages = (CfgLanguage?)Take(jobs.languages) ?? new();
        disallows = (CfgDisallow?)Take(jobs.disallows) ?? new();
        surnames = (CfgSurname?)Take(jobs.surnames) ?? new();
        maleNames = (CfgMaleName?)Take(jobs.maleNames) ?? new();
        femaleNames = (CfgFemaleName?)Take(jobs.femaleNames) ?? new();
        playerPortraits = (CfgPlayerPortrait?)Take(jobs.playerPortraits) ?? new();
        audios = (CfgGameAudio?)Take(jobs.audios) ?? new();
        tasks = (CfgTask?)Take(jobs.tasks) ?? new();
        taskActives = (CfgTaskActive?)Take(jobs.taskActives) ?? new();
        giftBoxs = (CfgGiftBox?)Take(jobs.giftBoxs) ?? new();

        hasLoaded = true;
        Log.Info("Config tables loaded in " + watch.Elapsed.TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture) + " ms.");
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

    // Every table's read and parse, taken in table order by a few workers; a load that needs a table no worker
    // has started yet parses it itself.
    private sealed class Jobs
    {
        public readonly string Root = Content.Root;
        public readonly string? Overlay = Content.OverlayRoot;
        public readonly Job appIDs = new(typeof(CfgAppID), static t => Clean(ref ((CfgAppID)t).mDataMap));
        public readonly Job resourcePaths = new(typeof(CfgResourcePath), static t => Clean(ref ((CfgResourcePath)t).mDataMap));
        public readonly Job constants = new(typeof(CfgConstant), static t => Clean(ref ((CfgConstant)t).mDataMap));
        public readonly Job levels = new(typeof(CfgLevel), static t => Clean(ref ((CfgLevel)t).mDataList));
        public readonly Job unlocks = new(typeof(CfgUnlockBlock), static t => Clean(ref ((CfgUnlockBlock)t).mDataList));
        public readonly Job consumptions = new(typeof(CfgConsumption), static t => Clean(ref ((CfgConsumption)t).mDataMap));
        public readonly Job products = new(typeof(CfgProduct), static t => Clean(ref ((CfgProduct)t).mDataMap));
        public readonly Job productions = new(typeof(CfgProduction), static t => Clean(ref ((CfgProduction)t).mDataMap));
        public readonly Job warehouseLevels = new(typeof(CfgWarehouseLevel), static t => Clean(ref ((CfgWarehouseLevel)t).mDataList));
        public readonly Job farmlands = new(typeof(CfgFarmland), static t => Clean(ref ((CfgFarmland)t).mDataMap));
        public readonly Job workshops = new(typeof(CfgWorkshop), static t => Clean(ref ((CfgWorkshop)t).mDataMap));
        public readonly Job streetscapes = new(typeof(CfgStreetscape), static t => Clean(ref ((CfgStreetscape)t).mDataMap));
        public readonly Job marketLevels = new(typeof(CfgMarketLevel), static t => Clean(ref ((CfgMarketLevel)t).mDataList));
        public readonly Job shelfs = new(typeof(CfgShelf), static t => Clean(ref ((CfgShelf)t).mDataMap));
        public readonly Job decorations = new(typeof(CfgDecoration), static t => Clean(ref ((CfgDecoration)t).mDataMap));
        public readonly Job wallpapers = new(typeof(CfgWallpaper), static t => Clean(ref ((CfgWallpaper)t).mDataMap));
        public readonly Job floors = new(typeof(CfgFloor), static t => Clean(ref ((CfgFloor)t).mDataMap));
        public readonly Job hangings = new(typeof(CfgHanging), static t => Clean(ref ((CfgHanging)t).mDataMap));
        public readonly Job storeItems = new(typeof(CfgStore), static t => Clean(ref ((CfgStore)t).mDataMap));
        public readonly Job NPCs = new(typeof(CfgNPC), static t => Clean(ref ((CfgNPC)t).mDataMap));
        public readonly Job railwayOrders = new(typeof(CfgRailwayOrder), static t => Clean(ref ((CfgRailwayOrder)t).mDataMap));
        public readonly Job railwayMainLines = new(typeof(CfgRailwayMainLine), static t => Clean(ref ((CfgRailwayMainLine)t).mDataMap));
        public readonly Job tutorials = new(typeof(CfgTutorial), static t => Clean(ref ((CfgTutorial)t).mDataList));
        public readonly Job languages = new(typeof(CfgLanguage), static t => Clean(ref ((CfgLanguage)t).mDataMap));
        public readonly Job disallows = new(typeof(CfgDisallow), static t => Clean(ref ((CfgDisallow)t).mDataMap));
        public readonly Job surnames = new(typeof(CfgSurname), static t => Clean(ref ((CfgSurname)t).mDataList));
        public readonly Job maleNames = new(typeof(CfgMaleName), static t => Clean(ref ((CfgMaleName)t).mDataList));
        public readonly Job femaleNames = new(typeof(CfgFemaleName), static t => Clean(ref ((CfgFemaleName)t).mDataList));
        public readonly Job playerPortraits = new(typeof(CfgPlayerPortrait), static t => Clean(ref ((CfgPlayerPortrait)t).mDataMap));
        public readonly Job audios = new(typeof(CfgGameAudio), static t => Clean(ref ((CfgGameAudio)t).mDataMap));
        public readonly Job tasks = new(typeof(CfgTask), static t => Clean(ref ((CfgTask)t).mDataMap));
        public readonly Job taskActives = new(typeof(CfgTaskActive), static t => Clean(ref ((CfgTaskActive)t).mDataMap));
        public readonly Job giftBoxs = new(typeof(CfgGiftBox), static t => Clean(ref ((CfgGiftBox)t).mDataMap));

        public readonly Job indexes;

        // A few workers are enough: more only contend for the runtime's first-use locks.
        private static readonly int Workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 6);
        private readonly Job[] _queue;
        private int _next = -1;

        public Jobs()
        {
            indexes = new("indexes", () => new Parsed("indexes", Indexes.Build(this), null, null));
            _queue = [appIDs, resourcePaths, constants, levels, unlocks, consumptions, products, productions, warehouseLevels,
                farmlands, workshops, streetscapes, marketLevels, shelfs, indexes, decorations, wallpapers, floors, hangings,
                storeItems, NPCs, railwayOrders, railwayMainLines, tutorials, languages, disallows, surnames,
                maleNames, femaleNames, playerPortraits, audios, tasks, taskActives, giftBoxs];
            for (var i = 0; i < Workers; i++) ThreadPool.UnsafeQueueUserWorkItem(static jobs => jobs.Work(), this, preferLocal: false);
        }

        private void Work()
        {
            int i;
            while ((i = Interlocked.Increment(ref _next)) < _queue.Length)
                if (_queue[i].TryClaim()) _queue[i].Run();
        }
    }

    private static Jobs? _prefetched;

    /// <summary>
    /// Starts reading the tables of the bundle as it stands now on worker threads, for the first load to take
    /// over; the desktop start calls it before its window opens. A load for another bundle reads afresh.
    /// </summary>
    public static void Prefetch() => _prefetched = new Jobs();

    private static Jobs? TakePrefetched() => Current(Interlocked.Exchange(ref _prefetched, null));

    // The reads if they are of the bundle as it stands now.
    private static Jobs? Current(Jobs? jobs) =>
        jobs != null && jobs.Root == Content.Root && jobs.Overlay == Content.OverlayRoot ? jobs : null;

    /// <summary>The bundle path of a table's file, for example "Assets/Game/Configs/CfgConstant.json".</summary>
    public static string TablePath(string wrapperName) =>
        Path.Combine("Assets", "Game/Configs", wrapperName + ".json").Replace('\\', '/');

    private sealed class Parsed(string name, object? table, string? error, string? warning)
    {
        public readonly string Name = name;
        public readonly object? Table = table;
        public readonly string? Error = error;
        public readonly string? Warning = warning;
    }

    // One piece of the load (a table's read, parse and checks, or the indexes), run by a worker or by the load
    // that needs it first. Nothing here is generic over the table, so the threads load no type per table beyond
    // the table's own classes.
    private sealed class Job(string name, Func<Parsed> work)
    {
        private int _claimed;
        private Parsed? _result;

        public Job(Type table, Func<object, string?> clean) : this(table.Name, () => Parse(table, clean)) { }

        public bool TryClaim() => Interlocked.Exchange(ref _claimed, 1) == 0;

        public void Run()
        {
            Parsed result;
            try { result = work(); }
            catch (Exception e) { result = new Parsed(name, null, e.Message, null); }
            lock (this)
            {
                _result = result;
                Monitor.PulseAll(this);
            }
        }

        /// <summary>The result, worked out here if no worker has started it.</summary>
        public Parsed Result()
        {
            if (TryClaim()) Run();
            lock (this)
            {
                while (_result == null) Monitor.Wait(this);
                return _result;
            }
        }
    }

    private static Parsed Parse(Type type, Func<object, string?> clean)
    {
        var name = type.Name;
        byte[]? bytes;
        try
        {
            bytes = Content.LoadBytes(TablePath(name));
            if (bytes == null) return new Parsed(name, null, "File not found: " + TablePath(name), null);
        }
        catch (Exception e)
        {
            return new Parsed(name, null, e.Message, null);
        }
        try
        {
            var problems = new List<string>();
            var table = ConfigJsonReader.Read(type, Utf8Text(bytes), problems);
            var cleaned = clean(table);
            if (cleaned != null) problems.Add(cleaned);
            ConfigChecks.Keys(table, problems);
            return new Parsed(name, table, null, problems.Count == 0 ? null : name + ": " + string.Join("\n" + name + ": ", problems));
        }
        catch (Exception e)
        {
            return new Parsed(name, null, e.Message, null);
        }
    }

    // The file's text without a byte-order mark; bytes that are not UTF-8 are read as the replacement character.
    private static ReadOnlySpan<byte> Utf8Text(byte[] bytes)
    {
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        if (!System.Text.Unicode.Utf8.IsValid(text)) return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(text));
        return text;
    }

    // The parsed table, or null (logged and listed as failed) when it could not be read.
    private object? Take(Job job)
    {
        var parsed = job.Result();
        if (parsed.Error != null)
        {
            Log.Error("Load json error: " + parsed.Name + "\n" + parsed.Error);
            failedTables.Add(parsed.Name);
        }
        if (parsed.Warning != null) Log.Error(parsed.Warning);
        return parsed.Table;
    }

    // A null member or null row in a file would otherwise reach every reader as a crash.
    private static string? Clean<TRow>(ref Dictionary<string, TRow> map) where TRow : class
    {
        if (map == null) { map = new(); return null; }
        List<string>? empty = null;
        foreach (var (key, row) in map)
            if (row == null) (empty ??= new()).Add(key);
        if (empty == null) return null;
        foreach (var key in empty) map.Remove(key);
        return $"skipped empty rows under {string.Join(", ", empty)}";
    }

    private static string? Clean<TRow>(ref List<TRow> list) where TRow : class
    {
        if (list == null) { list = new(); return null; }
        var removed = list.RemoveAll(row => row == null);
        return removed > 0 ? $"skipped {removed} empty rows" : null;
    }

    // The product and shelf-category indexes, with the faults found on the way (logged by the load in order).
    private sealed class Indexes
    {
        public readonly Dictionary<int, ProductRelationship> Inverse = new();
        public readonly Dictionary<int, ShelfCategoryRelationship> Categories = new();
        public readonly List<string> Faults = new();

        public static Indexes Build(Jobs jobs)
        {
            var products = jobs.products.Result().Table as CfgProduct ?? new();
            var productions = jobs.productions.Result().Table as CfgProduction ?? new();
            var farmlands = jobs.farmlands.Result().Table as CfgFarmland ?? new();
            var workshops = jobs.workshops.Result().Table as CfgWorkshop ?? new();
            var shelfs = jobs.shelfs.Result().Table as CfgShelf ?? new();
            var built = new Indexes();
            built.Faults.AddRange(ConfigChecks.References(products, productions, farmlands, workshops));
            built.ComputInverseRelationships(products, productions, farmlands, workshops);
            built.ComputShelfCategories(products, shelfs);
            return built;
        }

        private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

        private ProductRelationship Relationship(int pid)
        {
            if (!Inverse.TryGetValue(pid, out var entry))
                Inverse[pid] = entry = new ProductRelationship();
            return entry;
        }

        private void ComputInverseRelationships(CfgProduct products, CfgProduction productions, CfgFarmland farmlands, CfgWorkshop workshops)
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
                        Faults.Add($"Workshop {shop.id} makes product {pid}, which has no row in {nameof(CfgProduction)}.");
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
            if (!Categories.TryGetValue(category, out var entry))
                Categories[category] = entry = new ShelfCategoryRelationship();
            return entry;
        }

        private void ComputShelfCategories(CfgProduct products, CfgShelf shelfs)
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
