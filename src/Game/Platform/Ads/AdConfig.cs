/*
 * Fetches the ad configuration, keeps its rules and pools in memory and counts plays per day in
 * the key-value store. LoadADConfig asks the platform for the text, and OnConfig falls back from
 * an empty answer to the cached text, then to the platform's default. ParseADConfig fills
 * PushDataManager's static maps with cover rules and pools, sorts the pools and only then starts
 * the loaders. To tell whether a pool can still play, PushDataManager compares the configured
 * limits with AdHelper's counters. Those counters carry the day in their keys, so a new day starts
 * from zero without a reset.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>The ad module's ad types; their names go into stored keys as written.</summary>
public enum AdType
{
    /// <summary>
    /// Matches the -1 that ParseADConfig and ParseUnit reject, so a configured pool or unit does
    /// not get this type.
    /// </summary>
    Null = -1,
    AD = 0,
    Video = 1,
    Banner = 2,
    ScreenVideo = 3,
    NativeModel = 4,
    NatveRendering = 5,
    OpenScreen = 6,
}

/// <summary>One ad unit of a pool. Units are shared: pools, loader lists and the show decision hold the same objects.</summary>
public sealed class AdDetail
{
    public string mAdPlat = "";
    /// <summary>
    /// Sort key of the pool; a text that is not a number is stored as 0, which puts the unit behind
    /// those with a positive value.
    /// </summary>
    public float mAdUnitECPM;
    /// <summary>
    /// Plays allowed per day. ParseUnit drops units with 0 or less, so configured units have at
    /// least 1.
    /// </summary>
    public int mAdUnitLimit;
    /// <summary>
    /// The unit's own type, read from its text; it may differ from the type of the pool that holds
    /// it, which is why toJson takes the pool type separately.
    /// </summary>
    public AdType mAdUnitType;
    public string mAdAppID = "", mAdAppKey = "", mAdUnitID = "";
    public bool bottom;
    public string? bgColor;

    /// <summary>The unit for logs; the app key is never part of it.</summary>
    public override string ToString() =>
        "广告平台[" + mAdPlat + "] 广告类型[" + mAdUnitType + "] 广告ID[" + mAdAppID + "] 广告单元[" + mAdUnitID + "] 日上限[" +
        mAdUnitLimit.ToString(CultureInfo.InvariantCulture) + "] ECPM[" + mAdUnitECPM.ToString(CultureInfo.InvariantCulture) + "] ";

    /// <summary>The revert object the ad service echoes back with every event about the unit.</summary>
    public System.Text.Json.Nodes.JsonObject toJson(AdType poolType) => new()
    {
        ["channel"] = mAdPlat,
        ["ecpm"] = mAdUnitECPM,
        ["limit"] = mAdUnitLimit,
        ["unitType"] = (int)mAdUnitType,
        ["appId"] = mAdAppID,
        ["appKey"] = mAdAppKey,
        ["unit"] = mAdUnitID,
        ["pool"] = (int)poolType,
    };
}

/// <summary>The interstitial rule of one position.</summary>
public sealed class AdCoverParam
{
    public int position;
    public int mPushRate;
    public int maxPlayTimeOneDay;

    public override string ToString() =>
        "位置[" + position.ToString(CultureInfo.InvariantCulture) + "] 概率[" + mPushRate.ToString(CultureInfo.InvariantCulture) +
        "] 日限定次数[" + maxPlayTimeOneDay.ToString(CultureInfo.InvariantCulture) + "] ";

    /// <summary>
    /// Returns null for anything but an object with an integer site. A missing limit becomes 0, and
    /// checkCanPlayToday then refuses the position from the start, since 0 plays &gt;= 0.
    /// </summary>
    public static AdCoverParam? Parse(JsonData? json)
    {
        if (json == null || json.Kind != JsonKind.Object) return null;
        // Read as text, so that a missing site fails the parse below and the rule is dropped
        // rather than landing on position 0.
        var site = JsonExtension.optString(json, "site", "");
        if (!int.TryParse(site.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pos)) return null;
        return new AdCoverParam
        {
            position = pos,
            mPushRate = JsonExtension.optInt(json, "rate", 0),
            maxPlayTimeOneDay = JsonExtension.optInt(json, "limit", 0),
        };
    }
}

/// <summary>Typed getters on a parsed JSON object.</summary>
public static class JsonExtension
{
    /// <summary>The integer under the key; a number with a fraction, a bool or a text of letters gives the default.</summary>
    public static int optInt(JsonData? dict, string key, int def)
    {
        if (dict == null || !dict.TryGet(key, out var v) || v.IsNull) return def;
        var text = v.Kind is JsonKind.Number or JsonKind.String ? v.AsString() : v.ToString();
        // Only a leading sign is accepted around the digits: "-1" gives -1, while "1.5", " 5" and
        // the too large "3000000000" give the default.
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : def;
    }

    /// <summary>
    /// A value that is not a string is returned in its ToString form, so the default stands only
    /// for a missing key or a null.
    /// </summary>
    public static string optString(JsonData? dict, string key, string def)
    {
        if (dict == null || !dict.TryGet(key, out var v) || v.IsNull) return def;
        return v.Kind == JsonKind.String ? v.AsString() : v.ToString();
    }

    /// <summary>
    /// A value of another kind counts as missing, so callers need just one null check.
    /// </summary>
    public static JsonData? optJson(JsonData? dict, string key) =>
        dict != null && dict.TryGet(key, out var v) && v.Kind == JsonKind.Object ? v : null;

    public static JsonData? optArray(JsonData? dict, string key) =>
        dict != null && dict.TryGet(key, out var v) && v.Kind == JsonKind.Array ? v : null;
}

/// <summary>The configuration registry: cover rules, the configured pools and their position controls.</summary>
public static class PushDataManager
{
    /// <summary>
    /// Keyed by position, one rule for each.
    /// </summary>
    public static readonly Dictionary<int, AdCoverParam> mConvertParams = new();
    public static readonly Dictionary<AdType, List<AdDetail>> mAdMap = new();
    public static readonly Dictionary<AdType, string> mPosControl = new();

    /// <summary>
    /// Takes null so that the result of AdCoverParam.Parse can be passed straight in; a later rule
    /// for the same position replaces the earlier one.
    /// </summary>
    public static void addConvertItem(AdCoverParam? convert)
    {
        if (convert != null) mConvertParams[convert.position] = convert;
    }

    public static AdCoverParam? findConvertParam(int position) => mConvertParams.GetValueOrDefault(position);

    public static void addAdPoolDatas(AdType poolType, List<AdDetail> items, string pos)
    {
        // A pool seen before keeps its units and gets the new ones appended, with no check for
        // duplicates. For a new pool the caller's list itself is stored, so later changes to that
        // list show here.
        if (mAdMap.TryGetValue(poolType, out var list)) list.AddRange(items);
        else mAdMap[poolType] = items;
        // Unlike the units, the position control is replaced: the last entry for a pool wins.
        mPosControl[poolType] = pos;
    }

    public static string getPosStr(AdType type) => mPosControl.TryGetValue(type, out var s) ? s.Trim() : "";

    /// <summary>Higher ECPM first.</summary>
    internal static int ByEcpm(AdDetail a, AdDetail b) => b.mAdUnitECPM.CompareTo(a.mAdUnitECPM);

    public static void sort()
    {
        foreach (var (type, list) in mAdMap)
        {
            // Sorts in place, so holders of the same list see the new order. List.Sort is not
            // stable: units of equal ECPM may change places.
            list.Sort(ByEcpm);
            var sb = new StringBuilder("广告池[" + type + "]的排序为： \n");
            foreach (var u in list) sb.Append('\t').Append(u).Append('\n');
            LogHelper.logI(sb.ToString());
        }
    }

    public static AdDetail? findAdDetail(AdType poolType, string plat, string unit) =>
        mAdMap.TryGetValue(poolType, out var list) ? list.Find(u => u.mAdPlat == plat && u.mAdUnitID == unit) : null;

    /// <summary>
    /// AdDetail defines no equality of its own, so this finds the same object, not one with equal
    /// fields. After sort, index 0 is the highest ECPM.
    /// </summary>
    public static int findAdDetailIndex(AdType poolType, AdDetail item) =>
        mAdMap.TryGetValue(poolType, out var list) ? list.IndexOf(item) : -1;

    public static bool HasData() => mAdMap.Count > 0;

    /// <summary>
    /// The lists are new and can be reordered or trimmed freely, but the units in them are the
    /// registry's own objects.
    /// </summary>
    public static Dictionary<AdType, List<AdDetail>> copyAds() => mAdMap.ToDictionary(kv => kv.Key, kv => new List<AdDetail>(kv.Value));

    /// <summary>Whether the pool can still play today at the position; agrees with the show decision's limit.</summary>
    public static bool checkCanPlayToday(int pos, AdType poolType)
    {
        if (!mAdMap.TryGetValue(poolType, out var list) || list.Count == 0) return false;
        // Only the AD pool is bound to position rules; for other pools pos has no effect. Without
        // a rule the position is refused, and with a limit of 3 the third counted play closes it
        // for the day.
        if (poolType == AdType.AD)
        {
            var rule = findConvertParam(pos);
            if (rule == null || AdHelper.GetAdPlayedTimesToDayAtPosition(pos) >= rule.maxPlayTimeOneDay) return false;
        }
        // One unit below its own daily limit is enough.
        return list.Exists(AdHelper.isPushItemHasPlayTimeToday);
    }

    internal static void Reset()
    {
        mConvertParams.Clear();
        mAdMap.Clear();
        mPosControl.Clear();
    }
}

/// <summary>The ad configuration request and parse, and the daily play counters of units and positions.</summary>
public sealed class AdHelper
{
    public const string CacheKey = "ad_config_cache_pre";
    public const long RetryMs = 30000;
    public const int MaxRequests = 3;

    private static AdHelper? _instance;
    public static AdHelper Instance => _instance ??= new AdHelper();

    /// <summary>
    /// Requests started by this instance, failed ones included; Reset drops the instance and with
    /// it the count.
    /// </summary>
    public int mAdReloadTimes;

    internal static void Reset() => _instance = null;

    /// <summary>
    /// Local date from the engine's clock when a host is running, so the day keys follow that
    /// clock; otherwise the system's.
    /// </summary>
    private static DateTime Today => (EngineHost.Current?.Clock.LocalNow ?? DateTime.Now).Date;

    public static string GetDayKey() => Today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The platform is not part of the key: units with equal type, app id and unit id share one
    /// counter. Changing the format makes the counts already stored for today unreachable.
    /// </summary>
    public static string GetUniqueKey(AdDetail item) =>
        GetDayKey() + "_pushitem_" + item.mAdUnitType + "_" + item.mAdAppID + "_" + item.mAdUnitID;

    /// <summary>
    /// Strictly less: with a limit of 2, counts 0 and 1 may play and 2 may not.
    /// </summary>
    public static bool isPushItemHasPlayTimeToday(AdDetail item) => GetPushItemAlreadyPlayTimesToday(item) < item.mAdUnitLimit;
    public static int GetPushItemAlreadyPlayTimesToday(AdDetail item) => KeyValueStore.GetInt(GetUniqueKey(item), 0);

    public static void AddPushItemAlreadyPlayTimesToday(AdDetail item)
    {
        KeyValueStore.SetInt(GetUniqueKey(item), GetPushItemAlreadyPlayTimesToday(item) + 1);
        KeyValueStore.Save();
    }

    private static string PositionKey(int position) => "position_" + position.ToString(CultureInfo.InvariantCulture) + "_" + GetDayKey();
    public static int GetAdPlayedTimesToDayAtPosition(int position) => KeyValueStore.GetInt(PositionKey(position), 0);

    public static void AddAdPlayedTimesToDayAtPosition(int position)
    {
        KeyValueStore.SetInt(PositionKey(position), GetAdPlayedTimesToDayAtPosition(position) + 1);
        KeyValueStore.Save();
    }

    /// <summary>
    /// Group 1 is the first two fields of a unit with their bars; the third field, the app key, is
    /// matched outside it and replaced, so "p|a|k|u" becomes "p|a|***|u". The pattern relies on the
    /// field order that ParseUnit reads, so change both together.
    /// </summary>
    private static readonly Regex UnitKey = new(@"((?:^|[""\s,\[])[^""|\r\n]*\|[^""|\r\n]*\|)[^""|\r\n]*", RegexOptions.Compiled);

    /// <summary>A configuration or unit text with every app key blanked, for logs.</summary>
    public static string MaskKeys(string text) => UnitKey.Replace(text, "$1***");

    public void LoadADConfig()
    {
        // Counts 0, 1 and 2 pass, so the fourth call stops here.
        if (mAdReloadTimes > MaxRequests - 1)
        {
            LogHelper.logI("广告配置重复请求3次， 不再重复请求");
            return;
        }
        mAdReloadTimes++;
        LogHelper.logI("开始加载广告配置");
        PlatManager.CurrentPlat.GetAdConfig(OnConfig);
    }

    /// <summary>
    /// A missing or unreadable status reads as 0 and makes the text invalid, just as text that does
    /// not parse or is not an object.
    /// </summary>
    private static bool IsValid(string text, out JsonData root)
    {
        root = JsonData.Missing;
        return SdkJson.TryParse(text, out root) && root.Kind == JsonKind.Object && JsonExtension.optInt(root, "status", 0) == 1;
    }

    private void OnConfig(string? answer)
    {
        try
        {
            var text = answer ?? "";
            LogHelper.logI("从服务器获取到广告配置数据: " + MaskKeys(text));
            // Only an empty text moves on to the next source; a non-empty one that fails IsValid
            // is neither cached nor parsed.
            if (text.Length == 0)
            {
                text = KeyValueStore.GetString(CacheKey, "");
                LogHelper.logI("缓存中读取到配置:" + MaskKeys(text));
            }
            else if (IsValid(text, out _))
            {
                // Only an answer that is a usable configuration replaces the cached one.
                KeyValueStore.SetString(CacheKey, text);
                KeyValueStore.Save();
            }
            if (text.Length == 0)
            {
                text = PlatManager.CurrentPlat.GetDefaultAdConfig();
                LogHelper.logI("本地默认配置:" + MaskKeys(text));
            }
            if (text.Length == 0)
            {
                LogHelper.logI("没有获取到广告控制参数， 间隔30秒重新请求");
                // The retry goes through LoadADConfig, so it counts toward MaxRequests and the
                // chain of retries ends.
                GHandler.WaitForMillSeconds(RetryMs, () => Handler.ExecuteOnMainThread(LoadADConfig));
                return;
            }
            // Checked here for all sources, since the cached and default texts have not been
            // through IsValid in this call.
            if (IsValid(text, out var root)) ParseADConfig(root);
        }
        catch (Exception e)
        {
            LogHelper.logE(e.Message);
        }
    }

    public void ParseADConfig(JsonData root)
    {
        try
        {
            if (JsonExtension.optArray(root, "coverParam") is { Count: > 0 } covers)
                foreach (var c in covers.Items)
                    PushDataManager.addConvertItem(AdCoverParam.Parse(c.Kind == JsonKind.Object ? c : null));
            // Without pools the cover rules read above stay registered, but nothing is sorted and
            // the loaders are not started.
            if (JsonExtension.optArray(root, "data") is not { Count: > 0 } pools) return;
            foreach (var element in pools.Items)
            {
                // An element that is not an object becomes null, reads as pool type -1 and is
                // skipped below.
                var e = element.Kind == JsonKind.Object ? element : null;
                var poolNumber = JsonExtension.optInt(e, "pool_type", -1);
                if (poolNumber == -1)
                {
                    LogHelper.logI("广告类型下发错误[" + -1 + "]");
                    continue;
                }
                // The cast accepts any integer, so a number without a name in AdType still makes a
                // pool of its own.
                var poolType = (AdType)poolNumber;
                var details = JsonExtension.optArray(e, "ad_detail");
                // Only a missing or non-array value is skipped; an empty array goes on and
                // registers a pool without units.
                if (details == null)
                {
                    LogHelper.logI("广告详情下发为空");
                    continue;
                }
                // Stored under the pool's number rather than kept in the registry; 3 is used when
                // the entry gives no readable value.
                KeyValueStore.SetInt("retryTimes_" + poolNumber, JsonExtension.optInt(e, "retryTimes", 3));
                KeyValueStore.Save();
                KeyValueStore.SetInt("batchSize_" + poolNumber, JsonExtension.optInt(e, "batchSize", 3));
                KeyValueStore.Save();
                var pos = JsonExtension.optString(e, "pos_control", "");
                var list = new List<AdDetail>();
                for (var index = 0; index < details.Count; index++)
                {
                    var unit = ParseUnit(details[index], index);
                    if (unit != null) list.Add(unit);
                }
                PushDataManager.addAdPoolDatas(poolType, list, pos);
            }
            // Sorted once all pools are in, and before the loaders start, so that they begin with
            // lists in ECPM order.
            PushDataManager.sort();
            LoaderManager.startInit();
        }
        catch (Exception e)
        {
            // Rules and pools added before the exception stay registered.
            LogHelper.logE("解析广告配置报错: {0}", e.Message);
        }
    }

    /// <summary>
    /// Reads platform|app id|app key|unit id|type|daily limit|ECPM; "p|a|k|u|1|5|20.5" is a Video
    /// unit with 5 plays a day and ECPM 20.5. Returns null for a unit to skip; index serves only
    /// the logs.
    /// </summary>
    private static AdDetail? ParseUnit(JsonData entry, int index)
    {
        var text = entry.Kind == JsonKind.String ? entry.AsString() : entry.IsNull ? "" : entry.ToString();
        LogHelper.logI("解析: " + MaskKeys(text));
        if (text.Length == 0)
        {
            LogHelper.logI("广告详情为空: " + index);
            return null;
        }
        if (!text.Contains('|'))
        {
            LogHelper.logI("广告详情格式不正确: " + MaskKeys(text));
            return null;
        }
        var f = text.Split('|');
        // Fields after the seventh are ignored.
        if (f.Length < 7)
        {
            LogHelper.logI("广告详情格式不正确: " + MaskKeys(text) + ", 分割长度小于[7]");
            return null;
        }
        var plat = f[0].Trim();
        if (plat.Length == 0)
        {
            LogHelper.logI("平台名称不能为空字符");
            return null;
        }
        if (!int.TryParse(f[4].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var type))
        {
            // One unit with an unreadable type is skipped; the rest of the configuration still counts.
            Log.Warning("Ad unit " + index + " of platform " + plat + " has the type '" + f[4].Trim() + "', which is not a number; skipped.");
            return null;
        }
        if (type == -1)
        {
            LogHelper.logI("指定广告类型不正确： " + f[4]);
            return null;
        }
        var adType = (AdType)type;
        // Asked before the unit is built, so a pool holds only types the current platform reports
        // for that ad platform.
        if (!PlatManager.CurrentPlat.HasAdType(plat, adType))
        {
            LogHelper.logI("没有实现的广告： [" + plat + ", " + adType + "]");
            return null;
        }
        var unit = new AdDetail
        {
            mAdPlat = plat,
            mAdAppID = f[1].Trim(),
            mAdAppKey = f[2].Trim(),
            mAdUnitID = f[3].Trim(),
            mAdUnitType = adType,
            mAdUnitLimit = int.TryParse(f[5].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var limit) ? limit : 0,
            mAdUnitECPM = float.TryParse(f[6].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var ecpm) ? ecpm : 0,
        };
        // Also catches a limit that could not be read, since it was set to 0 above.
        if (unit.mAdUnitLimit <= 0)
        {
            LogHelper.logI(unit + "   ==>已经没有播放的次数了, 不添加到缓存池");
            return null;
        }
        // A unit at its limit today stays in the pool: the loader skips it until the day changes.
        return unit;
    }
}
