/*
 * Gathers the content rows of the tool into one object, hands them out as named objects for
 * writing, and picks out the texts that need translation. Build fills the lists from the static
 * content classes and the text files in the data folder, then composes the tasks, which add rows
 * to the language dictionary it was given, and copies that dictionary's rows into the language
 * list last. Files wraps the lists as maps keyed by id or as plain lists. DisplayTexts.Collect
 * reads a filled instance, so both it and Files belong after Build.
 */
namespace Zorvat.ContentTool;

/// <summary>All 33 tables, each ready to be written as its wrapper ("mDataMap" or "mDataList").</summary>
public sealed class Tables
{
    public List<AppIDData> AppIds = [];
    public List<ResourcePathData> ResourcePaths = [];
    public List<ConstantData> Constants = [];
    public List<LevelData> Levels = [];
    public List<UnlockBlockData> Unlocks = [];
    public List<ConsumptionData> Consumptions = [];
    public List<ProductData> Products = [];
    public List<ProductionData> Productions = [];
    public List<WarehouseLevelData> WarehouseLevels = [];
    public List<FarmlandData> Farmlands = [];
    public List<WorkshopData> Workshops = [];
    public List<StreetscapeData> Streetscapes = [];
    public List<MarketLevelData> MarketLevels = [];
    public List<ShelfData> Shelfs = [];
    public List<DecorationData> Decorations = [];
    public List<CoveringData> Wallpapers = [];
    public List<CoveringData> Floors = [];
    public List<HangingData> Hangings = [];
    public List<StoreData> Store = [];
    public List<NPCData> Npcs = [];
    public List<RailwayOrderData> RailwayOrders = [];
    public List<RailwayMainLineData> MainLines = [];
    public List<TutorialData> Tutorials = [];
    public List<LanguageData> Languages = [];
    public List<DisallowData> Disallows = [];
    public List<SurnameData> Surnames = [];
    public List<MaleNameData> MaleNames = [];
    public List<FemaleNameData> FemaleNames = [];
    public List<PlayerPortraitData> Portraits = [];
    public List<GameAudioData> Audios = [];
    public List<TaskData> Tasks = [];
    public List<TaskActiveData> TaskActives = [];
    public List<GiftBoxData> GiftBoxes = [];

    /// <summary>
    /// Reads Disallow.txt, Surnames.txt, MaleNames.txt and FemaleNames.txt from dataDir. The
    /// language dictionary is changed in place: the caller finds the composed task texts in it
    /// afterwards.
    /// </summary>
    public static Tables Build(string dataDir, Dictionary<string, LanguageData> language)
    {
        // Tasks and Languages stay empty here because they depend on the other tables. The
        // Disallow words are made distinct since they become map keys, where a repeat would throw;
        // the name lists may hold repeats. Female names also get a ListID counted from 1 in file
        // order.
        var t = new Tables
        {
            AppIds = Settings.AppIds(),
            ResourcePaths = Settings.ResourcePaths(),
            Constants = Settings.Constants(),
            Levels = Progression.Levels(),
            Unlocks = Progression.UnlockBlocks(),
            Consumptions = Economy.Consumptions(),
            Products = Economy.Products(),
            Productions = Economy.Productions(),
            WarehouseLevels = Progression.WarehouseLevels(),
            Farmlands = Economy.Farmlands(),
            Workshops = Economy.Workshops(),
            Streetscapes = Market.Streetscapes(),
            MarketLevels = Market.MarketLevels(),
            Shelfs = Market.Shelfs(),
            Decorations = Market.Decorations(),
            Wallpapers = Market.Wallpapers(),
            Floors = Market.Floors(),
            Hangings = Market.Hangings(),
            Store = StoreTable.Rows(),
            Npcs = Progression.Npcs(),
            RailwayOrders = Settings.RailwayOrders(),
            MainLines = Progression.MainLines(),
            Tutorials = Progression.Tutorials(),
            Disallows = DataFiles.ReadLines(Path.Combine(dataDir, "Disallow.txt")).Distinct().Select(w => new DisallowData { id = w }).ToList(),
            Surnames = DataFiles.ReadLines(Path.Combine(dataDir, "Surnames.txt")).Select(s => new SurnameData { surname = s }).ToList(),
            MaleNames = DataFiles.ReadLines(Path.Combine(dataDir, "MaleNames.txt")).Select(s => new MaleNameData { name = s }).ToList(),
            FemaleNames = DataFiles.ReadLines(Path.Combine(dataDir, "FemaleNames.txt"))
                .Select((s, i) => new FemaleNameData { ListID = i + 1, name = s }).ToList(),
            Portraits = Progression.Portraits(),
            Audios = Settings.Audios(),
            TaskActives = TaskContent.TaskActives(),
            GiftBoxes = Progression.GiftBoxes(),
        };
        // Task texts about one thing are composed from its language row, so the tasks come before the language list.
        t.Tasks = TaskContent.Tasks(t, language);
        // A snapshot of the rows: an entry put into the dictionary after this point would not
        // reach the table.
        t.Languages = language.Values.ToList();
        return t;
    }

    /// <summary>
    /// The field names become the JSON property names. They are fields, not properties, so
    /// System.Text.Json writes them only with IncludeFields on.
    /// </summary>
    sealed class MapWrapper<T> { public Dictionary<string, T> mDataMap = []; }
    sealed class ListWrapper<T> { public List<T> mDataList = []; }

    /// <summary>
    /// Uses Add instead of the indexer, so two rows with one key throw an ArgumentException, where
    /// the later would otherwise silently replace the earlier.
    /// </summary>
    static object Map<T>(IEnumerable<T> rows, Func<T, string> key)
    {
        var w = new MapWrapper<T>();
        foreach (var r in rows) w.mDataMap.Add(key(r), r);
        return w;
    }

    /// <summary>
    /// Wraps the list itself without copying; row order is kept and repeated ids are not checked.
    /// </summary>
    static object List<T>(List<T> rows) => new ListWrapper<T> { mDataList = rows };

    /// <summary>File name (without ".json") and wrapper of every table, in the loader's order.</summary>
    public IEnumerable<(string, object)> Files()
    {
        // Runs lazily: a wrapper is built when the caller reaches it, so a duplicate key in a late
        // table throws only after the earlier ones were handed out. A new table needs a field, a
        // step in Build and a line here to be handed out at all.
        yield return ("CfgAppID", Map(AppIds, r => r.id));
        yield return ("CfgResourcePath", Map(ResourcePaths, r => r.id));
        yield return ("CfgConstant", Map(Constants, r => r.id));
        yield return ("CfgLevel", List(Levels));
        yield return ("CfgUnlockBlock", List(Unlocks));
        // Numeric ids are turned into text because the map's keys are strings.
        yield return ("CfgConsumption", Map(Consumptions, r => r.id.ToString()));
        yield return ("CfgProduct", Map(Products, r => r.id.ToString()));
        yield return ("CfgProduction", Map(Productions, r => r.id.ToString()));
        yield return ("CfgWarehouseLevel", List(WarehouseLevels));
        yield return ("CfgFarmland", Map(Farmlands, r => r.id.ToString()));
        yield return ("CfgWorkshop", Map(Workshops, r => r.id.ToString()));
        yield return ("CfgStreetscape", Map(Streetscapes, r => r.id.ToString()));
        yield return ("CfgMarketLevel", List(MarketLevels));
        yield return ("CfgShelf", Map(Shelfs, r => r.id.ToString()));
        yield return ("CfgDecoration", Map(Decorations, r => r.id.ToString()));
        yield return ("CfgWallpaper", Map(Wallpapers, r => r.id.ToString()));
        yield return ("CfgFloor", Map(Floors, r => r.id.ToString()));
        yield return ("CfgHanging", Map(Hangings, r => r.id.ToString()));
        yield return ("CfgStore", Map(Store, r => r.id.ToString()));
        yield return ("CfgNPC", Map(Npcs, r => r.id.ToString()));
        yield return ("CfgRailwayOrder", Map(RailwayOrders, r => r.id));
        yield return ("CfgRailwayMainLine", Map(MainLines, r => r.id.ToString()));
        yield return ("CfgTutorial", List(Tutorials));
        // TaskContent.Compose stores a row under the same text it uses as id, so its rows cannot
        // clash with one another here.
        yield return ("CfgLanguage", Map(Languages, r => r.id));
        yield return ("CfgDisallow", Map(Disallows, r => r.id));
        yield return ("CfgSurname", List(Surnames));
        yield return ("CfgMaleName", List(MaleNames));
        yield return ("CfgFemaleName", List(FemaleNames));
        yield return ("CfgPlayerPortrait", Map(Portraits, r => r.id.ToString()));
        yield return ("CfgGameAudio", Map(Audios, r => r.id.ToString()));
        yield return ("CfgTask", Map(Tasks, r => r.id.ToString()));
        yield return ("CfgTaskActive", Map(TaskActives, r => r.id.ToString()));
        yield return ("CfgGiftBox", Map(GiftBoxes, r => r.id.ToString()));
    }
}

/// <summary>The texts of the tables that the player sees, each of which needs a language row.</summary>
public static class DisplayTexts
{
    /// <summary>
    /// Expects a filled Tables. The result is a lazy query that reads the lists on enumeration and
    /// can return a text more than once, as with the daily task variants that share a name.
    /// </summary>
    public static IEnumerable<string> Collect(Tables t)
    {
        // Matches text such as the store description "60", which needs no translation. A number
        // beyond the int range counts as text.
        static bool IsNumber(string s) => int.TryParse(s, out _);
        var all = t.Consumptions.Select(r => r.name)
            .Concat(t.Products.Select(r => r.name))
            .Concat(t.Farmlands.Select(r => r.name))
            .Concat(t.Workshops.SelectMany(r => new[] { r.name, r.desc }))
            .Concat(t.Streetscapes.Select(r => r.name))
            .Concat(t.Shelfs.SelectMany(r => new[] { r.prefix, r.name }))
            .Concat(t.Decorations.Select(r => r.name))
            .Concat(t.Floors.Select(r => r.name))
            .Concat(t.Wallpapers.Select(r => r.name))
            .Concat(t.Hangings.Select(r => r.name))
            .Concat(t.GiftBoxes.Select(r => r.name))
            .Concat(t.Store.SelectMany(r => new[] { r.name, r.desc, r.display }.Concat(r.receivedHint)))
            .Concat(t.MainLines.Select(r => r.destination))
            .Concat(t.Tasks.SelectMany(r => new[] { r.name, r.desc }))
            .Concat(t.Tutorials.Select(r => r.talk))
            .Concat(t.Npcs.Select(r => r.name));
        // Empty columns drop out here, so a row may leave an optional text null or empty.
        return all.Where(s => !string.IsNullOrEmpty(s) && !IsNumber(s));
    }
}
