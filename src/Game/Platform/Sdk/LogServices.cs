/*
 * Typed fronts for the platform SDK's analytics and log classes. Each service opens its class by
 * role in Init and keeps the handle; every later call goes through DeviceBridge under a method
 * name given as text. A null handle makes the bridge return at once, so calls before Init do
 * nothing. A page log is composed from the basic ILog calls by an extension method.
 */
namespace Zorvat.Platform;

/// <summary>Kinds of log of the platform's log service; the game sends the play log and the page log.</summary>
public static class _LogType
{
    /// <summary>
    /// These numbers go unchanged to the SDK's "initLogT" and "sendLog", so they are part of its
    /// contract and cannot be renumbered here alone.
    /// </summary>
    public const int 死亡日志 = 1, 消费日志 = 2, 产出日志 = 5, 临时日志 = 6, 点击日志 = 7, 页面跳转日志 = 8, 界面展示日志 = 10;
}

/// <summary>The analytics service of the platform SDK.</summary>
public interface IAnaly
{
    void Init();
    void SendLog(string category, string action, string label);
    void SendStreamEvent(string eventName, string param, bool newUserEvent);
    void SendStreamEventJson(string eventName, string json, bool newUserEvent);
}

/// <summary>The analytics service over the device bridge; silent until its class is open.</summary>
public sealed class Analy_Qel : IAnaly
{
    public IDeviceClass? mJava;

    /// <summary>
    /// The handle stays null when no SDK is set. An exception from opening the class reaches the
    /// caller here, unlike in Log_Qel.Init.
    /// </summary>
    public void Init() => mJava = DeviceBridge.Open(DeviceClasses.Analytics);
    /// <summary>
    /// The compiler cannot check these method names. A name the SDK lacks shows only as a warning
    /// from the bridge.
    /// </summary>
    public void SendLog(string category, string action, string label) => DeviceBridge.Call(mJava, "Send", category, action, label);
    /// <summary>
    /// The flag crosses the bridge as the integer 1 or 0, not as a bool.
    /// </summary>
    public void SendStreamEvent(string eventName, string param, bool newUserEvent) =>
        DeviceBridge.Call(mJava, "sendStreamEvent", eventName, param, newUserEvent ? 1 : 0);
    public void SendStreamEventJson(string eventName, string json, bool newUserEvent) =>
        DeviceBridge.Call(mJava, "sendStreamEventJson", eventName, json, newUserEvent ? 1 : 0);
}

/// <summary>The log service of the platform SDK: a log is InitLog, its fields, then SendLog.</summary>
public interface ILog
{
    void Init();
    /// <summary>
    /// The setters carry no log identifier, so one log has to be begun, filled and sent before the
    /// next is begun on the same object.
    /// </summary>
    void InitLog(int logType);
    void SendLog(int logType);
    void SetDeathScore(int v);
    void SetDeathDistance(int v);
    void SetDeathRoadName(int v);
    void SetDeathRevieveCount(int v);
    void SetDeathItemCosts(string v);
    void SetDeathDiamondNum(int v);
    void SetDeathResult(int v);
    void SetDeathItems(string v);
    void SetDeathGameStar(int v);
    void SetDeathCoinCollection(int v);
    void SetDeathGameTime(int v);
    void SetDeathPath(int v);
    void SetDeathHeroId(string v);
    void SetConsumeItemId(int v);
    void SetConsumeDistance(int v);
    void SetConsumeMaxLevel(int v);
    void SetConsumeCardNum(int v);
    void SetConsumeDiamondNum(int v);
    void SetConsumePath(int v);
    void SetConsumeHeroId(string v);
    void SetPageType(int v);
    void SetPageFrom(string v);
    void SetPageTo(string v);
    void SetPageRemark(string v);
}

/// <summary>The log service over the device bridge; a class that does not open leaves every call silent.</summary>
public sealed class Log_Qel : ILog
{
    public IDeviceClass? mJava;

    public void Init()
    {
        // A failed opening also clears a handle from an earlier Init, so no call goes to a stale
        // class.
        try { mJava = DeviceBridge.Open(DeviceClasses.Log); }
        catch (Exception) { mJava = null; }
    }

    /// <summary>
    /// Because v is typed object, the SDK method receives exactly one argument, even for null. The
    /// bridge catches failures call by call: if one setter fails, the later ones and the send still
    /// run, and the log goes out without that field.
    /// </summary>
    private void C(string method, object v) => DeviceBridge.Call(mJava, method, v);

    public void InitLog(int logType) => C("initLogT", logType);
    public void SendLog(int logType) => C("sendLog", logType);
    public void SetDeathScore(int v) => C("setDeathScore", v);
    public void SetDeathDistance(int v) => C("setDeathDistance", v);
    public void SetDeathRoadName(int v) => C("setDeathRoadName", v);
    /// <summary>
    /// The spelling matches the SDK's method name, so correcting it inside the string would break
    /// the call.
    /// </summary>
    public void SetDeathRevieveCount(int v) => C("setDeathRevieveCount", v);
    public void SetDeathItemCosts(string v) => C("setDeathItemCosts", v);
    public void SetDeathDiamondNum(int v) => C("setDeathDiamondNum", v);
    public void SetDeathResult(int v) => C("setDeathResult", v);
    public void SetDeathItems(string v) => C("setDeathItems", v);
    public void SetDeathGameStar(int v) => C("setDeathGameStar", v);
    public void SetDeathCoinCollection(int v) => C("setDeathCoinCollection", v);
    public void SetDeathGameTime(int v) => C("setDeathGameTime", v);
    public void SetDeathPath(int v) => C("setDeathPath", v);
    public void SetDeathHeroId(string v) => C("setDeathHeroId", v);
    public void SetConsumeItemId(int v) => C("setConsumeItemId", v);
    public void SetConsumeDistance(int v) => C("setConsumeDistance", v);
    public void SetConsumeMaxLevel(int v) => C("setConsumeMaxLevel", v);
    public void SetConsumeCardNum(int v) => C("setConsumeCardNum", v);
    public void SetConsumeDiamondNum(int v) => C("setConsumeDiamondNum", v);
    public void SetConsumePath(int v) => C("setConsumePath", v);
    public void SetConsumeHeroId(string v) => C("setConsumeHeroId", v);
    public void SetPageType(int v) => C("setPageType", v);
    public void SetPageFrom(string v) => C("setPageFrom", v);
    public void SetPageTo(string v) => C("setPageTo", v);
    public void SetPageRemark(string v) => C("setPageRemark", v);
}

/// <summary>
/// Written against ILog alone, so another implementation gets page logs without code of its own.
/// </summary>
public static class LogServiceExtensions
{
    /// <summary>One page log: page type 1 for a page, 2 otherwise, then from, to and remark.</summary>
    public static void SendPageLog(this ILog l, bool isPage, string from, string to, string mark)
    {
        // The begin and send calls must name the same kind, with the fields between them. A market
        // level-up to level 3, for instance, sends page type 1, from "2", an empty target and
        // remark "3".
        l.InitLog(_LogType.页面跳转日志);
        l.SetPageType(isPage ? 1 : 2);
        l.SetPageFrom(from);
        l.SetPageTo(to);
        l.SetPageRemark(mark);
        l.SendLog(_LogType.页面跳转日志);
    }
}
