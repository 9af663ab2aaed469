using System.Globalization;
using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>
/// The game's one door to the platform SDK: the account, analytics, log and ad facades and the game's
/// callback object. Each facade forwards to the SDK's service over the device bridge; ads go to the ad module.
/// </summary>
public static class TovanSDK
{
    public const string FirstOpenDayKey = "first_open_day_";

    /// <summary>The account facade.</summary>
    public sealed class User
    {
        public SDKCallbackInf? callback;
        public IUser Impl => TovanControl.getUserImpl();

        public void Init()
        {
            var inf = new SDKCallbackInf();
            SdkMessages.Register(inf.Receiver());
            callback = inf;
            Impl.doInit(inf);
        }

        public SDKCallbackInf? getInf() => callback;
        public string getUid() => Impl.getUid();
        public string getChannelId() => Impl.getChannelId();
        public int getNeverReadMailNum() => Impl.getNeverReadMailNum();
        public void getCDKey(string cdkey) => Impl.getCDKey(cdkey);
        public void getCDKey(string cdkey, Action<string?, List<GRewardItem>?> callback) => Impl.getCDKey(cdkey, callback);
        public void exitGame() => Impl.exitGame();
        public void showTestToast(string message) => Impl.showTestToast(message);
        public void showToast(string message) => Impl.showToast(message);
        public void sendFBEvent(string eventName) => Impl.sendFBEvent(eventName);
    }

    /// <summary>The analytics facade.</summary>
    public sealed class Analystics
    {
        public void Init() => TovanControl.getAnalyImpl().Init();
        public void SendLog(string category, string action, string label) => TovanControl.getAnalyImpl().SendLog(category, action, label);
        public void SendStreamEvent(string eventName, string param, bool newUserEvent) =>
            TovanControl.getAnalyImpl().SendStreamEvent(eventName, param, newUserEvent);
        public void SendStreamEventJson(string eventName, string json, bool newUserEvent) =>
            TovanControl.getAnalyImpl().SendStreamEventJson(eventName, json, newUserEvent);
    }

    /// <summary>The log sender: the log service's calls, and the page log made of them.</summary>
    public sealed class __LogSender
    {
        private static ILog L => TovanControl.getLogImpl();

        public void Init() => L.Init();
        public void InitLog(int logType) => L.InitLog(logType);
        public void SendLog(int logType) => L.SendLog(logType);

        public void SendPageLog(bool isPage, string from, string to, string mark) => L.SendPageLog(isPage, from, to, mark);
    }

    /// <summary>The ad facade: every request goes to the ad module.</summary>
    public sealed class Push
    {
        public void Init()
        {
            try { QuibsAPI.InitSDK(); }
            catch (Exception) { /* the ad module's start failing leaves the game without ads, silently */ }
        }

        /// <summary>Asks for an ad; the returned action gives up waiting for its result, so its unit may show again.</summary>
        public Action ShowAdAndVideo(int position, Action<bool, PushType, AdPlayResultCode, int>? resultCB)
        {
            Log.Info("ShowAdAndVideo>>>" + position);
            Action<bool> answer = r =>
                resultCB?.Invoke(r, position < 0 ? PushType.Video : PushType.AD, r ? AdPlayResultCode.成功 : AdPlayResultCode.未知, 0);
            QuibsAPI.ShowAd(position, answer);
            return () => __InternalHelper.Release(answer);
        }

        public bool canPlayToday(int pos, PushType type) => QuibsAPI.canPlayToday(pos, type == PushType.Video ? AdType.Video : AdType.AD);
        public void isVideoReady(Action<bool> cb) => cb(QuibsAPI.hasReadyAd(0, AdType.Video));
        public bool checkCanDisplayVideoEnter(int position) => QuibsAPI.checkCanShowEnter(AdType.Video, position);
    }

    public static event Action<string>? OnGotPackageListDataEvent;
    /// <summary>Raised when the SDK reports a refused storage permission; nothing in the game listens.</summary>
    public static event Action? OnRefuseStoragePermissionEvent;

    public static SDKCallback? mInf { get; private set; }
    public static User user { get; private set; } = new();
    public static Analystics analys { get; private set; } = new();
    public static __LogSender log { get; private set; } = new();
    public static Push push { get; private set; } = new();
    public static string serverControlData = "";
    public static readonly Dictionary<string, string> serverDynamicData = new(StringComparer.Ordinal);
    public static bool isAlreadyRefuseStoragePermission;

    public static bool IsInitialized => mInf != null;
    public static SDKCallback? Callback => mInf;
    public static UPlatType SDKPlat => TovanControl.mPlat;

    /// <summary>Starts the SDK once: the callback object, the first-open mark, then the account, analytics, log and ad services.</summary>
    public static void Init(SDKCallback? callback)
    {
        Log.Info("Init TovanSDK");
        if (mInf != null) return;
        mInf = callback ?? new DefaultSDKCallback();
        if (KeyValueStore.GetString(FirstOpenDayKey, "").Length == 0)
        {
            var d = (EngineHost.Current?.Clock.LocalNow ?? DateTime.Now).Date;
            KeyValueStore.SetString(FirstOpenDayKey, d.Year + "_" + d.Month + "_" + d.Day);
            KeyValueStore.Save();
        }
        SdkMessagePump.Ensure();
        try
        {
            analys = new Analystics();
            push = new Push();
            user = new User();
            log = new __LogSender();
            user.Init();
            analys.Init();
            log.Init();
            push.Init();
            SdkMessages.Register(SDKLinkUI.Receiver(user.callback!));
        }
        catch (Exception e)
        {
            Log.Warning("Init TovanSDK Fail:" + e.Message);
        }
    }

    /// <summary>Forgets every piece of platform state; a new game world starts uninitialised.</summary>
    public static void ResetForTests()
    {
        mInf = null;
        user = new User();
        analys = new Analystics();
        log = new __LogSender();
        push = new Push();
        serverControlData = "";
        serverDynamicData.Clear();
        isAlreadyRefuseStoragePermission = false;
        OnGotPackageListDataEvent = null;
        OnRefuseStoragePermissionEvent = null;
        TovanControl.Reset();
        SdkMessages.Reset();
        SDKLinkUI.uploadRankCB = SDKLinkUI.getRanksDataCB = null;
        TovanSDKExtention.Reset();
        QuibModuleState.Reset();
        DesktopPlatform.Uninstall();
    }

    public static void RaisePackageListData(string? data)
    {
        if (OnGotPackageListDataEvent == null) return;
        Log.Info("call event");
        OnGotPackageListDataEvent(data ?? "");
    }

    internal static bool RaiseRefuseStoragePermission()
    {
        if (OnRefuseStoragePermissionEvent == null) return false;
        OnRefuseStoragePermissionEvent();
        return true;
    }

    public static void ExitGame() => user.exitGame();

    public static void SendStreamEvent(string eventName, string param, bool newUserEvent = false)
    {
        Log.Info("SendStreamEvent:" + eventName + ", " + param + ", " + (newUserEvent ? "True" : "False"));
        analys.SendStreamEvent(eventName, param, newUserEvent);
    }

    public static void SendStreamEventJson(string eventName, string json, bool newUserEvent = false)
    {
        Log.Info("SendStreamEventJson:" + eventName + ", " + json + ", " + (newUserEvent ? "True" : "False") + ", " + nameof(Analystics));
        analys.SendStreamEventJson(eventName, json, newUserEvent);
    }

    public static void SendPageLog(bool isPage, string from, string to, string mark) => log.SendPageLog(isPage, from, to, mark);

    public static Action ShowAdAndVideo(int position, Action<bool, PushType, AdPlayResultCode, int>? resultCB) =>
        push.ShowAdAndVideo(position, resultCB);

    public static void showTestToast(string message) => user.showTestToast(message);

    public static void sendFBEvent(string eventName) => user.sendFBEvent(eventName);

    public static void sendCompletedTutorialEvent() => sendFBEvent("fb_mobile_tutorial_completion");

    /// <summary>Whether today is the day of the very first start.</summary>
    public static bool isFirstOpenDay()
    {
        var d = (EngineHost.Current?.Clock.LocalNow ?? DateTime.Now).Date;
        return KeyValueStore.GetString(FirstOpenDayKey, "") == d.Year.ToString(CultureInfo.InvariantCulture) + "_" + d.Month + "_" + d.Day;
    }
}

/// <summary>Picks the service behind each facade once: the platform SDK's own, over the device bridge.</summary>
public static class TovanControl
{
    // The services picked once; nothing outside the facade swaps them.
    private static IUser? mUser;
    private static IAnaly? mAnaly;
    private static ILog? mLog;
    public const UPlatType mPlat = UPlatType.Qel;

    public static IUser getUserImpl() => mUser ??= new User_Qel();
    public static IAnaly getAnalyImpl() => mAnaly ??= new Analy_Qel();
    public static ILog getLogImpl() => mLog ??= new Log_Qel();

    public static void Reset()
    {
        mUser = null;
        mAnaly = null;
        mLog = null;
    }
}

/// <summary>The SDK's privacy-policy and user-agreement pages.</summary>
public static class UserJumpAPI
{
    public static void jumpUserprivacyPage() => Jump("jumpUserprivacyPage");
    public static void jumpUserServerPage() => Jump("jumpUserServerPage");

    private static void Jump(string method)
    {
        try { DeviceBridge.Call(DeviceBridge.Open(DeviceClasses.Pages), method); }
        catch (Exception) { /* the page service's failures never reach the game */ }
    }
}
