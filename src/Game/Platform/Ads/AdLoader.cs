/*
 * Chooses which ad units each pool requests and follows them from request to result, play and
 * refill. startInit hooks the event handlers and starts the pools; startLoad takes units from the
 * loader, hands them to the ad service, marks them loading and gives each a timeout. A result
 * event or the timeout ends in loadResult, which frees the loading slot, after which the pool may
 * load again. A played ad other than a banner leaves the ready list, and closing it can start the
 * refill. The lists and the timer map have no lock; waits reach them through the main-thread
 * queue.
 */
using System.Text;
using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>
/// A loader's view of the pools: the configured units, and per pool the ready, loading and recently failed
/// ones with each unit's failures since its last successful load.
/// </summary>
public abstract class ILoader
{
    public const int PoolTarget = 3;
    /// <summary>
    /// A failed unit is skipped for this long; its failure count outlives the hold.
    /// </summary>
    public const long FailHoldMs = 30000;

    public readonly Dictionary<AdType, List<AdDetail>> Items;
    public readonly Dictionary<AdType, List<AdDetail>> Readys = new();
    public readonly Dictionary<AdType, List<AdDetail>> Fails = new();
    public readonly Dictionary<AdType, List<AdDetail>> Loadings = new();
    /// <summary>
    /// Keyed by FailKey, which leaves out the pool, so a unit configured in two pools shares one
    /// count.
    /// </summary>
    public readonly Dictionary<string, int> LoadFailTimesMap = new(StringComparer.Ordinal);

    protected ILoader(Dictionary<AdType, List<AdDetail>> items) => Items = items;

    public abstract List<AdDetail>? getNextLoadItems(AdType poolType);
    public abstract AdDetail? getNextReadyAd(AdType poolType);
    public abstract bool NeedCacheNext(AdType poolType);
    public abstract bool CheckCanLoadAd(AdType poolType);
    public abstract void printStatus(AdType poolType);

    /// <summary>
    /// Creates the pool's list for writers; the queries use TryGetValue instead and leave the maps
    /// unchanged.
    /// </summary>
    private static List<AdDetail> ListOf(Dictionary<AdType, List<AdDetail>> map, AdType t)
    {
        if (!map.TryGetValue(t, out var l)) map[t] = l = new List<AdDetail>();
        return l;
    }

    public void addReady(AdType poolType, AdDetail detail)
    {
        // A unit that fails today's play check is dropped even though it loaded, so it takes up no
        // ready slot.
        if (!AdHelper.isPushItemHasPlayTimeToday(detail)) return;
        var l = ListOf(Readys, poolType);
        l.Add(detail);
        // Sorted after each add because getNextReadyAd simply takes index 0.
        l.Sort(PushDataManager.ByEcpm);
    }

    /// <summary>
    /// Returns whether the pool still has ready ads, not whether the unit was found: removing the
    /// last one gives false, removing an absent unit from a list of two gives true.
    /// </summary>
    public bool RemoveReady(AdType poolType, AdDetail detail)
    {
        if (!Readys.TryGetValue(poolType, out var l)) return false;
        l.Remove(detail);
        return l.Count > 0;
    }

    public void AddLoading(AdType poolType, AdDetail detail)
    {
        var l = ListOf(Loadings, poolType);
        if (!l.Contains(detail)) l.Add(detail);
    }

    internal static string FailKey(AdDetail d) => d.mAdPlat + "_" + d.mAdUnitID;

    public void loadResult(bool result, AdType poolType, AdDetail? detail)
    {
        if (detail == null) return;
        // Done for both outcomes, so the slot counted by NeedCacheNext is free before the caller
        // asks for more.
        ListOf(Loadings, poolType).Remove(detail);
        var fails = ListOf(Fails, poolType);
        var key = FailKey(detail);
        if (result)
        {
            LoadFailTimesMap.Remove(key);
            LoaderManager.notifyLog("{0}, 加载成功[{1}, {2}]， 清除失败次数", key, poolType, detail.mAdUnitType);
            fails.Remove(detail);
            return;
        }
        // A missing entry counts as 0, so the first failure stores 1. The end of the hold does not
        // lower the count; a success removes it.
        var count = LoadFailTimesMap.GetValueOrDefault(key) + 1;
        LoadFailTimesMap[key] = count;
        LoaderManager.notifyLog("{0}, 加载失败[{1}, {2}]， 当前失败次数为: {3}", key, poolType, detail.mAdUnitType, count);
        fails.Add(detail);
        GHandler.WaitForMillSeconds(FailHoldMs, () =>
        {
            // A success during the wait has already taken the unit off the list, and then there is
            // no hold to end.
            if (!fails.Contains(detail)) return;
            LoaderManager.notifyLog("[{0}, {1}]失败30s, 被移除失败列表", detail.mAdUnitType, detail.mAdUnitID);
            fails.Remove(detail);
        });
    }

    private static bool In(Dictionary<AdType, List<AdDetail>> map, AdType t, AdDetail item) => map.TryGetValue(t, out var l) && l.Contains(item);
    public bool isInLoadings(AdType poolType, AdDetail item) => In(Loadings, poolType, item);
    public bool isInFailList(AdType poolType, AdDetail item) => In(Fails, poolType, item);
    public bool isInReadyList(AdType poolType, AdDetail item) => In(Readys, poolType, item);
    public int getLoadFailTimes(AdDetail detail) => LoadFailTimesMap.GetValueOrDefault(FailKey(detail));
}

/// <summary>The loader: each pool loads its best loadable units first, up to three ready or loading (one for banners and splash ads).</summary>
public sealed class Loader_ECPM : ILoader
{
    public Loader_ECPM(Dictionary<AdType, List<AdDetail>> items) : base(items) { }

    public int getBatchSize(AdType poolType) => KeyValueStore.GetInt("batchSize_" + (int)poolType, 3);

    /// <summary>
    /// True means the unit may still be tried. With the default of 3, counts 0 to 2 pass, and 3
    /// blocks the unit until a success clears its count.
    /// </summary>
    public bool checkIsFailTimeLimit(AdType poolType, AdDetail item) => getLoadFailTimes(item) < KeyValueStore.GetInt("retryTimes_" + (int)poolType, 3);

    public bool checkCanLoad(AdType poolType, AdDetail item)
    {
        // Banners skip the play check here; in other pools a unit that fails it is not requested.
        if (poolType != AdType.Banner && !AdHelper.isPushItemHasPlayTimeToday(item)) return false;
        if (isInFailList(poolType, item) || isInLoadings(poolType, item) || isInReadyList(poolType, item)) return false;
        return checkIsFailTimeLimit(poolType, item);
    }

    private bool HasUnits(AdType t) => Items.TryGetValue(t, out var l) && l.Count > 0;

    public override bool NeedCacheNext(AdType poolType)
    {
        if (!HasUnits(poolType)) return false;
        // A missing list counts as 0. One ready and one loading give 2, so an ordinary pool wants
        // more, while a banner pool is already full at 1.
        var n = (Readys.TryGetValue(poolType, out var r) ? r.Count : 0) + (Loadings.TryGetValue(poolType, out var l) ? l.Count : 0);
        return poolType is AdType.Banner or AdType.OpenScreen ? n == 0 : n < PoolTarget;
    }

    public override List<AdDetail>? getNextLoadItems(AdType poolType)
    {
        // Null means the pool is not configured, an empty list that no unit can load now;
        // startLoad treats both alike.
        if (!Items.TryGetValue(poolType, out var units)) return null;
        var batch = getBatchSize(poolType);
        var result = new List<AdDetail>();
        foreach (var u in units)
        {
            if (!checkCanLoad(poolType, u)) continue;
            result.Add(u);
            // Tested after the add, so a batch size of 0 still yields one unit. Units come in the
            // order of Items, which is not sorted here.
            if (result.Count >= batch) break;
        }
        if (result.Count > 0) LoaderManager.notifyLog(poolType + " 存在可请求广告 " + result[0].mAdUnitID);
        else LoaderManager.notifyLog(poolType + " 广告池暂时没有可以缓存的广告");
        return result;
    }

    /// <summary>
    /// Applies the same test as getNextLoadItems but stops at the first match, so OnLoadResult can
    /// choose between loading now and waiting.
    /// </summary>
    public override bool CheckCanLoadAd(AdType poolType) =>
        Items.TryGetValue(poolType, out var units) && units.Exists(u => checkCanLoad(poolType, u));

    public override AdDetail? getNextReadyAd(AdType poolType) =>
        Readys.TryGetValue(poolType, out var l) && l.Count > 0 ? l[0] : null;

    public override void printStatus(AdType poolType)
    {
        if (!LogHelper.openLog) return;
        if (!HasUnits(poolType))
        {
            LoaderManager.notifyLog("广告池 " + poolType + "没有广告配置数据");
            return;
        }
        var sb = new StringBuilder("\n\n\n>>>>>>>>>> 广告池 " + poolType + " 的当前状态开始 <<<<<<<<<<\n");
        foreach (var u in Items[poolType])
        {
            // A unit that is both ready and loading shows as ready. The last branch also takes
            // units not tried yet, which show 0 failures.
            if (isInReadyList(poolType, u)) sb.Append($"[{u.mAdPlat}, {u.mAdUnitID}, {u.mAdUnitECPM}] 缓存成功\n");
            else if (isInLoadings(poolType, u)) sb.Append($"[{u.mAdPlat}, {u.mAdUnitID}, {u.mAdUnitECPM}] 缓存中\n");
            else sb.Append($"[{u.mAdPlat}, {u.mAdUnitID}, {u.mAdUnitECPM}] 失败: {getLoadFailTimes(u)}, 失败列表? {isInFailList(poolType, u)}\n");
        }
        if (getNextReadyAd(poolType) == null) sb.Append("广告池" + poolType + "没有加载好的广告位\n");
        sb.Append(">>>>>>>>>> 广告池 " + poolType + " 的当前状态结束 <<<<<<<<<<\n\n\n");
        LoaderManager.notifyLog(sb.ToString());
    }
}

/// <summary>Keeps every pool topped up and follows the ad service's load, play, show and close events.</summary>
public static class LoaderManager
{
    public const long LoadTimeoutMs = 60000;
    public const long RetryMs = 60000;

    private static Loader_ECPM? _loader;
    public static readonly Dictionary<string, GHandler.Timer> loadTimeoutTimers = new(StringComparer.Ordinal);

    /// <summary>
    /// Built on first use from PushDataManager's ads; the same lists and failure counts then serve
    /// until Reset.
    /// </summary>
    public static Loader_ECPM mLoader => _loader ??= new Loader_ECPM(PushDataManager.copyAds());

    internal static void Reset()
    {
        _loader = null;
        loadTimeoutTimers.Clear();
    }

    public static void notifyLog(string message) => LogHelper.logI(message);
    public static void notifyLog(string format, params object?[] args) => LogHelper.logI(format, args);

    private static IPlat Plat => PlatManager.CurrentPlat;

    public static void startInit()
    {
        // The handlers go on before the first load, so even a result raised during LoadAd is seen.
        LoadEvents.LoadResultEvent += OnLoadResult;
        LoadEvents.PlayResultEvent += OnPlayResult;
        LoadEvents.ShowEvent += OnShow;
        LoadEvents.CloseEvent += OnClose;
        for (var t = AdType.AD; t <= AdType.OpenScreen; t++) startLoad(t);
    }

    public static AdDetail? getReadyAd(AdType poolType) => mLoader.getNextReadyAd(poolType);
    public static bool removeReady(AdType poolType, AdDetail detail) => mLoader.RemoveReady(poolType, detail);

    public static void startLoad(AdType pool)
    {
        var loader = mLoader;
        // Ends without scheduling a retry; a later result or close event can start the pool again.
        // A pool with no units also stops here.
        if (!loader.NeedCacheNext(pool))
        {
            notifyLog("当前不需要再缓存广告， 本次请求终止[" + pool + "]");
            return;
        }
        var items = loader.getNextLoadItems(pool);
        if (items == null || items.Count == 0)
        {
            notifyLog("当前没有可以缓存的广告版位， 本次请求终止[" + pool + "]， 等1分钟之后进行重新尝试");
            // Failed units leave the fail list after 30 s, so a retry at 60 s can find them
            // loadable again, unless they have reached the failure limit.
            GHandler.WaitForMillSeconds(RetryMs, () => startLoad(pool));
            return;
        }
        Plat.LoadAd(pool, items);
        foreach (var unit in items)
        {
            loader.AddLoading(pool, unit);
            var u = unit;
            var timer = GHandler.WaitForMillSeconds(LoadTimeoutMs, () =>
            {
                notifyLog("[{0}, {1}, {2}] 加载超时， 尝试下一家加载", u.mAdPlat, u.mAdUnitType, u.mAdUnitID);
                // A timeout counts as a failure. This must come before startLoad: while the unit
                // stayed in Loadings, a banner pool would count 1 and not load again.
                mLoader.loadResult(false, pool, u);
                loadTimeoutTimers.Remove(u.mAdUnitID);
                startLoad(pool);
            });
            // A newer load of the same unit replaces the old wait, which must not fire as well.
            if (loadTimeoutTimers.TryGetValue(unit.mAdUnitID, out var old)) old.Stop();
            loadTimeoutTimers[unit.mAdUnitID] = timer;
        }
    }

    private static void OnLoadResult(bool r, EventData item)
    {
        var pool = item.poolType;
        // A result whose unit is not found is still reported, but it changes no list, since
        // loadResult ignores null.
        var detail = PushDataManager.findAdDetail(pool, item.channel, item.unit);
        var loader = mLoader;
        if (detail != null && r)
        {
            loader.addReady(pool, detail);
            var key = __InternalHelper.getAdName(pool) + "_FirstHit";
            // The saved flag limits this event to the first success per ad name; it reports the
            // unit's index in the pool.
            if (KeyValueStore.GetInt(key, 0) == 0)
            {
                Plat.SendFirebaseLog(key, PushDataManager.findAdDetailIndex(pool, detail).ToString(System.Globalization.CultureInfo.InvariantCulture));
                KeyValueStore.SetInt(key, 1);
                KeyValueStore.Save();
            }
            if (pool == AdType.Banner) BannerController.onBannerLoaded();
            else Plat.SendRukLog(item.channel, pool, 0, "loaded", item.unit);
        }
        else
        {
            Plat.SendRukLog(item.channel, pool, 0, item.code + "_" + item.message, item.unit);
        }
        // Stopping the wait keeps an answered load from being counted later as a timeout failure.
        if (detail != null && loadTimeoutTimers.TryGetValue(detail.mAdUnitID, out var timer))
        {
            notifyLog("[{0}, {1}, {2}], 加载结果{3} 取消加载超时等待", detail.mAdPlat, detail.mAdUnitType, detail.mAdUnitID, r);
            timer.Stop();
            loadTimeoutTimers.Remove(detail.mAdUnitID);
        }
        // Runs before NeedCacheNext so that a loaded unit counts once, as ready, and no longer as
        // loading.
        loader.loadResult(r, pool, detail);
        if (pool == AdType.OpenScreen)
        {
            notifyLog("开屏广告不尝试重新加载");
        }
        else if (loader.NeedCacheNext(pool))
        {
            // If a pool's only unit has just failed, it is on the fail list for 30 s, nothing can
            // load, and the pool waits a minute.
            if (loader.CheckCanLoadAd(pool)) startLoad(pool);
            else
            {
                notifyLog("当前没有可以加载的广告， 等1分钟之后进行重新尝试");
                GHandler.WaitForMillSeconds(RetryMs, () => startLoad(pool));
            }
        }
        else
        {
            notifyLog("广告池{0}, 不需要加载广告", pool);
        }
        loader.printStatus(pool);
    }

    private static void OnPlayResult(bool r, int pos, EventData item)
    {
        var pool = item.poolType;
        var name = __InternalHelper.getAdName(pool);
        var detail = PushDataManager.findAdDetail(pool, item.channel, item.unit);
        if (detail != null && r)
        {
            Plat.SendFirebaseLog(name + "PlaySuccess", item.channel);
            Plat.SendFirebaseLog(name + "PlaySuccess_" + item.channel, "");
            Plat.SendFacebookLog(name + "PlaySuccess", item.channel);
            Plat.SendRukLog(item.channel, pool, pos, "1", item.unit);
            VideoEvents.checkIsVideoLiker(item.channel, pool);
        }
        else
        {
            Plat.SendFirebaseLog(name + "PlayFail", item.channel);
            Plat.SendFirebaseLog(name + "PlayFail_" + item.channel, "");
            Plat.SendFacebookLog(name + "PlayFail", item.channel);
            Plat.SendRukLog(item.channel, pool, pos, item.code + "_" + item.message, item.unit);
        }
        if (detail != null)
        {
            if (r)
            {
                // Only a successful play uses up the daily counts, one kept by position and one by
                // unit.
                AdHelper.AddAdPlayedTimesToDayAtPosition(pos);
                AdHelper.AddPushItemAlreadyPlayTimesToday(detail);
            }
            // Removed whether or not the play worked, so the unit must be loaded again before its
            // next show. No load starts here; OnClose asks for it.
            if (pool != AdType.Banner) mLoader.RemoveReady(pool, detail);
            notifyLog("{0} {1} {2} ECPM {3}: {4} / {5}", pool, detail.mAdPlat, detail.mAdUnitID, detail.mAdUnitECPM,
                AdHelper.GetPushItemAlreadyPlayTimesToday(detail), detail.mAdUnitLimit);
        }
        mLoader.printStatus(pool);
    }

    private static void OnShow(int pos, EventData item) =>
        Plat.SendRukLog(item.channel, item.poolType, pos, __InternalHelper.getAdName(item.poolType), item.unit);

    private static void OnClose(int pos, EventData item)
    {
        // A play that takes a pool from 3 ready to 2 makes this start a load. Splash ads are not
        // refilled on close.
        if (item.poolType != AdType.OpenScreen && mLoader.NeedCacheNext(item.poolType)) startLoad(item.poolType);
    }
}
