/*
 * Decides whether an ad may be shown at a game position and carries the ad service's answer back
 * to the caller. InitSDK must run first, as it subscribes the result handler and registers the
 * event receiver. A request passes the checks in __InternalHelper.showAd, which hands a ready unit
 * to the platform and parks the callback in callMap. The service's JSON messages reach LoadEvents,
 * which finds the position in PosMap and raises events; OnPlayResult then answers the parked
 * callback. BannerController keeps a banner request alive across loads, and VideoEvents keeps its
 * video counts in the key-value store.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Zorvat.Core;
using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>Result of a show request.</summary>
public enum AdStatus
{
    /// <summary>
    /// Interstitials only: the position has no rule, whereas other ad types go on without one.
    /// </summary>
    NO_ADVANCE = 1,
    RATE_SKIP = 2,
    NO_CONFIG = 3,
    NO_READY = 4,
    ERROR = 5,
    /// <summary>
    /// Returned both for a successful hand-over and for a refusal because an ad is still playing,
    /// so only the callback tells the two apart.
    /// </summary>
    PLAYING = 6,
    PALY_TIMES_LIMIT = 7,
    READY = 8,
}

/// <summary>One ad event of the ad service, read from its JSON.</summary>
public sealed class EventData
{
    public string channel = "";
    public string unit = "";
    public AdType type;
    /// <summary>
    /// OnPlayResult finds the unit by this pool, not by type.
    /// </summary>
    public AdType poolType;
    public int code;
    public string message = "";
}

/// <summary>The ad module's face to the game: start, show requests and the can-play queries.</summary>
public static class QuibsAPI
{
    /// <summary>
    /// Holds the date of the latest start, not the first, because InitSDK overwrites it each time.
    /// </summary>
    public const string FirstEnterKey = "firstEnterGameTime";

    /// <summary>
    /// Turns true before __InternalHelper.init runs, so code reached from there already sees the
    /// module as started.
    /// </summary>
    public static bool Started { get; private set; }

    internal static void Reset() => Started = false;

    private static DateTime Now => EngineHost.Current?.Clock.LocalNow ?? DateTime.Now;

    public static void InitSDK()
    {
        Log.Info("Init Ads Module");
        _ = Handler.Instance;
        FirstInitTime = Now;
        Started = true;
        __InternalHelper.init();
    }

    /// <summary>Shows an ad for the position: a video for negative positions, an interstitial otherwise. <paramref name="callback"/> hears the outcome once.</summary>
    public static AdStatus ShowAd(int position, Action<bool> callback) =>
        __InternalHelper.showAd(position, position < 0 ? AdType.Video : AdType.AD, false, "", callback);

    /// <summary>
    /// The request is recorded before the show is tried, so a refusal such as NO_READY leaves it
    /// standing and onBannerLoaded tries again with the same callback. The callback can therefore
    /// hear false now and another answer later.
    /// </summary>
    public static AdStatus ShowBanner(int position, string bgColor_argb, bool bottom, Action<bool> callback)
    {
        LogHelper.logI("ShowBanner: " + (bottom ? "True" : "False") + ", " + bgColor_argb);
        BannerController.request(position, bgColor_argb, bottom, callback);
        return __InternalHelper.showAd(position, AdType.Banner, bottom, bgColor_argb, callback);
    }

    public static int GetBannerHeight() => PlatManager.CurrentPlat.GetBannerHeight();

    public static void HideBanner()
    {
        // Withdrawn before hiding; otherwise the next banner load would bring the banner back.
        BannerController.cancelReplaceLogic();
        PlatManager.CurrentPlat.HideBanner();
    }

    public static bool HasBannerShow() => PlatManager.CurrentPlat.IsBannerShown();
    /// <summary>
    /// Asks without drawing the rate or checking the play lock, so ShowAd can still refuse after
    /// this returned true.
    /// </summary>
    public static bool hasReadyAd(int position, AdType poolType) => __InternalHelper.getNextPlayAd(position, poolType) != null;
    public static bool canPlayToday(int pos, AdType type) => PushDataManager.checkCanPlayToday(pos, type);
    public static string getDisplayPosInfo(AdType type) => __InternalHelper.getDisplayPosInfo(type);
    public static bool checkCanShowEnter(AdType type, int pos) => canPlayToday(pos, type) && __InternalHelper.checkCanShowAdEnter(type, pos);

    /// <summary>The date of the module's latest start (its midnight); now when nothing readable is stored.</summary>
    public static DateTime FirstInitTime
    {
        // The exact format must match the setter's; a mismatch would fail to parse and silently
        // yield the current time.
        get => DateTime.TryParseExact(KeyValueStore.GetString(FirstEnterKey, ""), "yyyy-MM-dd", CultureInfo.InvariantCulture,
            DateTimeStyles.None, out var d) ? d : Now;
        set
        {
            KeyValueStore.SetString(FirstEnterKey, value.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            KeyValueStore.Save();
        }
    }
}

/// <summary>The module's start and the show decision.</summary>
public static class __InternalHelper
{
    /// <summary>
    /// Milliseconds a pool refuses further shows after a hand-over, whether or not the play result
    /// has come by then.
    /// </summary>
    public const long PlayLockMs = 3000;

    /// <summary>
    /// Callbacks awaiting a play result, keyed by getAdDetailKey. An entry also marks its unit as
    /// busy, so a leftover entry blocks that unit until OnPlayResult, Release or Reset removes it.
    /// </summary>
    public static readonly Dictionary<string, Action<bool>> callMap = new(StringComparer.Ordinal);
    /// <summary>
    /// True while a pool is inside its play lock; a missing pool counts as free.
    /// </summary>
    public static readonly Dictionary<AdType, bool> playStatusMap = new();
    /// <summary>
    /// Position of each unit's latest show, keyed by platform and unit id without the unit type,
    /// because getPos is given just those two. Results leave the entry in place, so a close event
    /// that follows still finds its position.
    /// </summary>
    public static readonly Dictionary<string, int> PosMap = new(StringComparer.Ordinal);

    internal static void Reset()
    {
        // Waiting callbacks are dropped here without an answer.
        callMap.Clear();
        playStatusMap.Clear();
        PosMap.Clear();
    }

    private static IPlat Plat => PlatManager.CurrentPlat;

    public static void init()
    {
        // Subscription and receiver come before the service learns the object name and before the
        // config load, so that events find someone listening.
        LoadEvents.PlayResultEvent += OnPlayResult;
        SdkMessages.Register(LoadEvents.Receiver());
        Plat.setEventObjName(LoadEvents.ObjectName);
        AdHelper.Instance.LoadADConfig();
    }

    /// <summary>
    /// These names prefix the log events, as in "VideoRequest"; changing one renames the event in
    /// the logs.
    /// </summary>
    public static string getAdName(AdType type) => type switch
    {
        AdType.AD => "ScreenAd",
        AdType.Video => "Video",
        AdType.Banner => "Banner",
        AdType.ScreenVideo => "ScreenVideo",
        AdType.NativeModel => "NativeModel",
        AdType.NatveRendering => "NativeRender",
        AdType.OpenScreen => "OpenAd",
        _ => "unkown",
    };

    public static string getAdDetailKey(AdDetail d) => d.mAdPlat + "_" + d.mAdUnitType + "_" + d.mAdUnitID;

    /// <summary>
    /// Gives 0 for a unit that has not been handed over since the last Reset.
    /// </summary>
    public static int getPos(string plat, string unit) => PosMap.GetValueOrDefault(plat + "_" + unit);

    /// <summary>
    /// Decides whether an ad may show now and hands the best ready unit to the ad service. A refusal answers
    /// <paramref name="callback"/> false at once; a hand-over answers it when the unit's play result comes.
    /// </summary>
    public static AdStatus showAd(int position, AdType poolType, bool bottom, string bgColor, Action<bool>? callback)
    {
        var reason = "";
        var channel = "";
        var answered = false;

        AdStatus Refuse(AdStatus s, string why)
        {
            reason = why;
            // Set before the callback runs: if the callback throws, the catch below must not call
            // it a second time.
            answered = true;
            callback?.Invoke(false);
            return s;
        }

        // Kept as a local function so that every way out, exceptions included, passes through the
        // single catch and the request logs below.
        AdStatus Decide()
        {
            if (!PushDataManager.HasData()) return Refuse(AdStatus.NO_CONFIG, "no_data");
            if (playStatusMap.GetValueOrDefault(poolType)) return Refuse(AdStatus.PLAYING, "playing");
            var rule = PushDataManager.findConvertParam(position);
            var played = AdHelper.GetAdPlayedTimesToDayAtPosition(position);
            // Without a rule there is no daily limit. With a limit of 5, the request is refused
            // once 5 plays are counted.
            if (rule != null && played >= rule.maxPlayTimeOneDay)
            {
                LogHelper.logI("位置{0} 今日播放次数已超过上限{1} / {2}， 不播放广告", position, played, rule.maxPlayTimeOneDay);
                return Refuse(AdStatus.PALY_TIMES_LIMIT, "limit");
            }
            if (poolType == AdType.AD)
            {
                if (rule == null)
                {
                    LogHelper.logI("位置{0} 没有配置高级选项， 不播放插屏", position);
                    return Refuse(AdStatus.NO_ADVANCE, "no_advance");
                }
                var draw = Draw();
                // The rate is a percentage-like threshold that includes its own value: with
                // mPushRate 30, a draw of 30 passes and 31 is skipped.
                if (draw > rule.mPushRate)
                {
                    LogHelper.logI("位置{0} 今日已播放{1} / {2}次， 概率控制不播放插屏{3} -> {4}", position, played, rule.maxPlayTimeOneDay, draw, rule.mPushRate);
                    return Refuse(AdStatus.RATE_SKIP, "no_rate");
                }
            }
            if (LoaderManager.getReadyAd(poolType) is not { } unit)
            {
                LogHelper.logI("no ready");
                return Refuse(AdStatus.NO_READY, "no_ready");
            }
            // The unit's last show is still waiting for its result; its caller keeps its answer.
            if (callMap.ContainsKey(getAdDetailKey(unit))) return Refuse(AdStatus.PLAYING, "playing");

            // A null callback is stored as an empty action, because the entry must exist to mark
            // the unit busy and OnPlayResult calls it unchecked.
            callMap[getAdDetailKey(unit)] = callback ?? (_ => { });
            PosMap[unit.mAdPlat + "_" + unit.mAdUnitID] = position;
            unit.bgColor = bgColor;
            unit.bottom = bottom;
            // From here the answer belongs to OnPlayResult, so an exception further down does not
            // make the catch answer false.
            answered = true;
            Plat.ShowAd(position, poolType, unit);
            // Locked only after the platform call returns; if that call throws, the pool stays
            // open for the next request.
            playStatusMap[poolType] = true;
            GHandler.WaitForMillSeconds(PlayLockMs, () => playStatusMap[poolType] = false);
            reason = "play";
            channel = unit.mAdPlat;
            return AdStatus.PLAYING;
        }

        AdStatus status;
        try
        {
            status = Decide();
        }
        catch (Exception e)
        {
            Log.Error("Ad show at position " + position + " failed: " + e.Message);
            status = AdStatus.ERROR;
            reason = "error";
            if (!answered) callback?.Invoke(false);
        }
        var name = getAdName(poolType);
        // Each request is logged with its reason, refusals and errors too; the channel stays empty
        // unless the hand-over completed.
        Plat.SendFacebookLog(name + "Request", reason);
        Plat.SendFirebaseLog(name + "Request", reason);
        Plat.SendRukLog(channel, poolType, 0, name + "Request", reason);
        return status;
    }

    private static int Draw() => GameRandom.Current.Next(1, 101);

    /// <summary>Forgets the show waiting with <paramref name="callback"/>, whose caller stopped waiting: its unit may show again.</summary>
    public static void Release(Action<bool> callback)
    {
        foreach (var (key, cb) in callMap)
        {
            // Compares by reference, so the caller must pass the very delegate instance it gave to
            // the show; an equal lambda created anew matches nothing.
            if (!ReferenceEquals(cb, callback)) continue;
            // A late result for this show then finds no entry and is ignored by OnPlayResult.
            callMap.Remove(key);
            return;
        }
    }

    /// <summary>Answers the caller waiting for the unit; the first subscriber, so it runs before the loader's bookkeeping.</summary>
    private static void OnPlayResult(bool r, int pos, EventData item)
    {
        var detail = PushDataManager.findAdDetail(item.poolType, item.channel, item.unit);
        if (detail == null) return;
        var key = getAdDetailKey(detail);
        // Removing the entry before the call lets the callback request the same unit again, and a
        // repeated result is not answered twice.
        if (!callMap.Remove(key, out var cb)) return;
        cb(r);
    }

    public static AdDetail? getNextPlayAd(int position, AdType poolType)
    {
        // Only interstitials need a rule and a daily limit here; other pools just return their
        // ready unit.
        if (poolType != AdType.AD) return LoaderManager.getReadyAd(poolType);
        var rule = PushDataManager.findConvertParam(position);
        if (rule == null)
        {
            LogHelper.logI("位置{0} 没有配置高级选项， 不播放插屏", position);
            return null;
        }
        var played = AdHelper.GetAdPlayedTimesToDayAtPosition(position);
        if (played >= rule.maxPlayTimeOneDay)
        {
            LogHelper.logI("位置{0} 今日播放次数已超过上限{1} / {2}， 不播放插屏", position, played, rule.maxPlayTimeOneDay);
            return null;
        }
        return LoaderManager.getReadyAd(AdType.AD);
    }

    /// <summary>
    /// Blank, non-numeric and overflowing text gives 0; surrounding spaces are ignored, so " 7"
    /// gives 7.
    /// </summary>
    private static int IntOrZero(string s) => int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static string getDisplayPosInfo(AdType type)
    {
        var text = PushDataManager.getPosStr(type);
        try
        {
            var array = new JsonArray();
            foreach (var piece in text.Split(','))
            {
                var v = IntOrZero(piece);
                // Positive numbers are negated and the rest kept: "3,-5,x" becomes [-3,-5,0].
                array.Add(v > 0 ? -v : v);
            }
            return array.ToJsonString();
        }
        catch (Exception) { return text; }
    }

    /// <summary>
    /// An empty list means no restriction, like "all". Otherwise the sign must match too: "3, 7"
    /// admits 7 but not -7.
    /// </summary>
    public static bool checkCanShowAdEnter(AdType type, int pos)
    {
        var text = PushDataManager.getPosStr(type);
        if (text.Length == 0 || text == "all") return true;
        if (text == "none") return false;
        return text.Split(',').Any(p => IntOrZero(p) == pos);
    }
}

/// <summary>The receiver "__dynamic_event__": the ad service's events, turned into the module's four events.</summary>
public static class LoadEvents
{
    public const string ObjectName = "__dynamic_event__";

    public static event Action<bool, EventData>? LoadResultEvent;
    public static event Action<int, EventData>? ShowEvent;
    public static event Action<int, EventData>? CloseEvent;
    public static event Action<bool, int, EventData>? PlayResultEvent;

    internal static void Reset()
    {
        LoadResultEvent = null;
        ShowEvent = null;
        CloseEvent = null;
        PlayResultEvent = null;
    }

    /// <summary>
    /// The lambdas read the events when a message arrives, so handlers subscribed after
    /// registration are heard as well.
    /// </summary>
    public static SdkReceiver Receiver() => new SdkReceiver(ObjectName)
        .On("onLoadSuccess", d => LoadResultEvent?.Invoke(true, parse(d)))
        .On("onLoadFail", d => LoadResultEvent?.Invoke(false, parse(d)))
        .On("onStartShow", d => Raise(ShowEvent, d))
        .On("onClose", d => Raise(CloseEvent, d))
        .On("onPlaySuccess", d => RaisePlay(true, d))
        .On("onPlayFail", d => RaisePlay(false, d));

    private static void Raise(Action<int, EventData>? ev, string d)
    {
        // With no subscriber the JSON is not even parsed.
        if (ev == null) return;
        var item = parse(d);
        ev(__InternalHelper.getPos(item.channel, item.unit), item);
    }

    private static void RaisePlay(bool r, string d)
    {
        if (PlayResultEvent == null) return;
        var item = parse(d);
        PlayResultEvent(r, __InternalHelper.getPos(item.channel, item.unit), item);
    }

    /// <summary>
    /// Does not reject bad input: text that is not a JSON object gives an EventData with its
    /// defaults. Unit details come from the nested "revert" object, which is the unit's own data
    /// echoed back, while code and message sit at the root.
    /// </summary>
    public static EventData parse(string data)
    {
        var e = new EventData();
        if (!SdkJson.TryParse(data, out var root) || root.Kind != JsonKind.Object) return e;
        if (JsonExtension.optJson(root, "revert") is { } revert)
        {
            e.channel = JsonExtension.optString(revert, "channel", "");
            e.unit = JsonExtension.optString(revert, "unit", "");
            e.type = (AdType)JsonExtension.optInt(revert, "unitType", -1);
            e.poolType = (AdType)JsonExtension.optInt(revert, "pool", -1);
        }
        e.code = JsonExtension.optInt(root, "code", 0);
        e.message = JsonExtension.optString(root, "msg", "");
        return e;
    }
}

/// <summary>Re-shows a requested banner once a banner unit has loaded.</summary>
public static class BannerController
{
    internal static bool isBannerShowRequest;
    internal static bool autoShowWhenLoaded = true;
    internal static int mCurrentPosition;
    internal static string bgColor = "";
    internal static bool bottom;
    internal static Action<bool>? mCallback;

    internal static void Reset()
    {
        // Position, colour and placement may keep old values, since they are read only while a
        // request stands and request writes them first.
        isBannerShowRequest = false;
        autoShowWhenLoaded = true;
        mCallback = null;
    }

    public static void request(int pos, string color, bool atBottom, Action<bool> callback)
    {
        mCurrentPosition = pos;
        bgColor = color;
        bottom = atBottom;
        mCallback = callback;
        isBannerShowRequest = true;
    }

    public static void onBannerLoaded()
    {
        // ShowBanner records the same request again, so it stays in force for later loads until
        // HideBanner or Reset withdraws it.
        if (isBannerShowRequest && autoShowWhenLoaded && mCallback != null)
            QuibsAPI.ShowBanner(mCurrentPosition, bgColor, bottom, mCallback);
    }

    public static void cancelReplaceLogic() => isBannerShowRequest = false;
}

/// <summary>The rewarded-video milestone events of the days the game was started on.</summary>
public static class VideoEvents
{
    /// <summary>
    /// Measured from midnight of the latest start day. After a start at 22:00, 23:59 is 86340
    /// seconds and counts, while 00:01 the next day is 86460 and does not, unless the game was
    /// started again.
    /// </summary>
    public static bool isFirstDay => (EngineHost.Current?.Clock.LocalNow ?? DateTime.Now) - QuibsAPI.FirstInitTime.Date <= TimeSpan.FromSeconds(86400);

    public static void checkIsVideoLiker(string channel, AdType type)
    {
        try
        {
            if (type != AdType.Video || !isFirstDay) return;
            if (channel.ToLowerInvariant() == "facebook")
            {
                // A facebook video counts here and again in the overall counter below.
                var fb = KeyValueStore.GetInt("fb_video_success_times__", 0) + 1;
                KeyValueStore.SetInt("fb_video_success_times__", fb);
                KeyValueStore.Save();
                sendFBVideoFirstEvent(fb, 3);
                sendFBVideoFirstEvent(fb, 5);
                sendFBVideoFirstEvent(fb, 7);
            }
            var count = KeyValueStore.GetInt("video_success_times__", 0) + 1;
            KeyValueStore.SetInt("video_success_times__", count);
            KeyValueStore.Save();
            // The third counted video triggers this, and the stored flag keeps it to one sending
            // across restarts.
            if (count > 2 && KeyValueStore.GetInt("__VideoLike__Send__", 0) != 1)
            {
                KeyValueStore.SetInt("__VideoLike__Send__", 1);
                KeyValueStore.Save();
                PlatManager.CurrentPlat.SendFirebaseLog("VideoLike", "");
                PlatManager.CurrentPlat.SendFacebookLog("VideoLike", "");
            }
            sendVideoFirstEvent(count, 7);
            sendVideoFirstEvent(count, 10);
            sendVideoFirstEvent(count, 13);
        }
        catch (Exception) { /* milestones are analytics only */ }
    }

    public static void sendFBVideoFirstEvent(int times, int day) => Milestone("VideoFirstDayFBCount_", times, day);
    public static void sendVideoFirstEvent(int times, int day) => Milestone("VideoFirstDayCount_", times, day);

    /// <summary>
    /// Here day is a number of videos, not a calendar day. With day 7, the seventh video sends the
    /// event and sets the flag stored under its name; the eighth finds the flag and sends nothing.
    /// Testing for "at least" still catches a count that has jumped past the mark.
    /// </summary>
    private static void Milestone(string prefix, int times, int day)
    {
        var name = prefix + day.ToString(CultureInfo.InvariantCulture);
        if (times < day || KeyValueStore.GetInt(name, 0) == 1) return;
        // Stored before sending, so a failure in a log call cannot lead to a repeat.
        KeyValueStore.SetInt(name, 1);
        KeyValueStore.Save();
        PlatManager.CurrentPlat.SendFirebaseLog(name, "");
        PlatManager.CurrentPlat.SendFacebookLog(name, "");
    }
}

/// <summary>Forgets the ad module's state, as at a fresh start of the program.</summary>
public static class QuibModuleState
{
    /// <summary>
    /// Drops event subscriptions too, so InitSDK must run again before play results can reach their
    /// callers.
    /// </summary>
    public static void Reset()
    {
        Handler.Reset();
        GHandler.Reset();
        PushDataManager.Reset();
        AdHelper.Reset();
        LoaderManager.Reset();
        __InternalHelper.Reset();
        LoadEvents.Reset();
        BannerController.Reset();
        PlatManager.Reset();
        QuibsAPI.Reset();
    }
}
