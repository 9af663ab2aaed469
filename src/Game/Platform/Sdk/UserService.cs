using System.Globalization;
using System.Text.Json;
using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>The account service of the platform SDK, as the game calls it.</summary>
public interface IUser
{
    void doInit(SDKCallbackInf inf);
    string getChannelId();
    string getUid();
    void getCDKey(string cdkey);
    void getCDKey(string cdkey, Action<string?, List<GRewardItem>?> callback);
    int getNeverReadMailNum();
    void exitGame();
    void sendFBEvent(string eventName);
    void showToast(string msg);
    void showTestToast(string message);
}

/// <summary>
/// The account service over the device bridge: each operation is one call of a named method of the SDK's
/// account class. Before <see cref="doInit"/> (or with no SDK) every call gives its default or does nothing.
/// </summary>
public sealed class User_Qel : IUser
{
    public IDeviceClass? mJava;
    public SDKCallbackInf? callback;

    public void doInit(SDKCallbackInf inf)
    {
        callback = inf;
        mJava = DeviceBridge.Open(DeviceClasses.Account);
        inf.callback = TovanSDK.mInf;
        var r = EngineHost.Current?.Render;
        var w = r?.ScreenWidth ?? 0;
        var h = r?.ScreenHeight ?? 0;
        Log.Info("width=" + w);
        Log.Info("height=" + h);
        Log.Info("isHorizontal=" + (h < w ? "True" : "False"));
        if (mJava == null) return;
        // Failures here reach the facade's start-up guard, as on the phone.
        mJava.CallStatic("initAPI", null, h < w, new SDKGetterInf(), inf.Name);
    }

    public string getUid() => DeviceBridge.Ask(mJava, "getUid", "");
    public string getChannelId() => DeviceBridge.Ask(mJava, "getChannelId", "9999999");
    public int getNeverReadMailNum() => DeviceBridge.Ask(mJava, "getNeverReadMailNum", 0);
    public void getCDKey(string cdkey) => DeviceBridge.Call(mJava, "getCDKey", cdkey);
    public void exitGame() => DeviceBridge.Call(mJava, "exitGame");
    public void showTestToast(string message) => DeviceBridge.Call(mJava, "showTestToast", message);
    public void showToast(string msg) => DeviceBridge.Call(mJava, "showToastT", msg);
    public void sendFBEvent(string eventName) => DeviceBridge.Call(mJava, "sendFBEvent", eventName, "");

    public void getCDKey(string cdkey, Action<string?, List<GRewardItem>?> cb)
    {
        if (mJava == null) return;
        var name = OnStringResult.Create("SDK_CDKEY_RESULT__", answer =>
        {
            Log.Info("getCDKeyWithCallback>>> " + answer);
            callCDKeyCallback(answer, cb);
        });
        DeviceBridge.Call(mJava, "getCDKeyWithCallback", cdkey, name);
    }

    /// <summary>
    /// Reads a gift-code answer. Everything that is not a list of rewards, an answer without "status" among
    /// them, reaches the caller as (null, null), so the dialog never waits for an answer that cannot come.
    /// </summary>
    public static void callCDKeyCallback(string? data, Action<string?, List<GRewardItem>?>? cb)
    {
        if (cb == null) return;
        if (string.IsNullOrEmpty(data)) { cb(null, null); return; }
        if (!SdkJson.TryParse(data, out var root) || root.Kind != JsonKind.Object)
        {
            cb(null, null);
            Log.Info("解析出来的数据 = ");
            return;
        }
        if (!root.Has("status"))
        {
            Log.Info("getCDKeyWithCallback>>> no status");
            cb(null, null);
            return;
        }
        if (root["status"].AsString() == "0")
        {
            Log.Info("getCDKeyWithCallback>>> status==0 " + cb.Method.Name);
            cb(null, null);
            return;
        }
        var list = root["data"];
        if (list.Kind != JsonKind.Array) { cb(null, null); return; }
        List<GRewardItem> items;
        try { items = SdkJson.RewardEntries(list); }
        catch (FormatException e)
        {
            Log.Info("getCDKeyWithCallback>>> " + e.Message);
            cb(null, null);
            return;
        }
        cb(data, items);
    }
}

/// <summary>JSON readers shared by the SDK's message handlers.</summary>
public static class SdkJson
{
    /// <summary>Reads JSON text; false for text that is not JSON.</summary>
    public static bool TryParse(string? text, out JsonData value)
    {
        value = JsonData.Missing;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            value = JsonData.Parse(text);
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>An integer text, or 0 when the text is not one.</summary>
    public static int IntOrZero(string text) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Reward entries "type_item_count" in the array's order; a part that is not an integer reads as 0, and an
    /// entry of fewer than three parts fails the whole list.
    /// </summary>
    public static List<GRewardItem> RewardEntries(JsonData array)
    {
        var result = new List<GRewardItem>();
        foreach (var e in array.Items)
        {
            var parts = e.AsString().Split('_');
            if (parts.Length < 3) throw new FormatException("reward entry '" + e.AsString() + "' has fewer than three parts");
            var item = new GRewardItem { typeId = IntOrZero(parts[0]), itemId = IntOrZero(parts[1]), count = IntOrZero(parts[2]) };
            item.type = item.typeId switch
            {
                1 => GRewardType.添加物品,
                2 => GRewardType.升级物品,
                3 => item.itemId switch
                {
                    -1 => GRewardType.开启全关卡,
                    0 => GRewardType.解锁后面关卡,
                    1 => GRewardType.解锁到指定关卡,
                    _ => GRewardType.添加物品,
                },
                _ => GRewardType.类型未知,
            };
            result.Add(item);
        }
        return result;
    }
}

/// <summary>The proxy the SDK asks for game data.</summary>
public sealed class SDKGetterInf
{
    public SDKGetterInf() => Log.Info("SDKGetterInf " + "Init");

    public string getUserData()
    {
        Log.Info("SDKGetterInf " + "getUserData");
        return "";
    }

    public string GetActivityNeedDataJson()
    {
        Log.Info("SDKGetterInf " + "GetActivityNeedData");
        var inf = TovanSDK.mInf;
        if (inf == null) return "{}";
        var o = new System.Text.Json.Nodes.JsonObject
        {
            ["score"] = inf.GetMaxScore(),
            ["dropCount"] = inf.GetUserData(),
            ["level"] = inf.GetGameLevel(true),
        };
        return o.ToJsonString();
    }
}
