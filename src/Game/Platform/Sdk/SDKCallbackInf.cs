/*
 * Reads the platform SDK's text messages and passes them to the game. Receiver ties each message
 * name to a handler, which logs the text, parses it, and then calls the callback object or updates
 * state in TovanSDK. Some unusable messages end in a quiet return, others in a FormatException
 * thrown to whoever dispatched them. SDKLinkUI is a second receiver that reuses the reward
 * handlers of the SDKCallbackInf it is given, so both lead to the same callback.
 */
using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>
/// The receiver "JavaCallback11": the platform SDK's messages to the game, read and handed to the game's
/// callback object. A message whose text does not read as its handler expects is dropped whole.
/// </summary>
public sealed class SDKCallbackInf
{
    public const string ObjectName = "JavaCallback11";

    /// <summary>
    /// Rewards, mode changes and page jumps go here, while gift-code tips go to TovanSDK.mInf. When
    /// null, messages are still parsed and logged but delivered to no one.
    /// </summary>
    public SDKCallback? callback;

    public string Name => ObjectName;

    /// <summary>
    /// The names are those the SDK sends, including the capital in "UseUIMode"; renaming a C#
    /// handler is harmless, changing its string is not.
    /// </summary>
    public SdkReceiver Receiver()
    {
        return new SdkReceiver(ObjectName)
            .On("onMailCountChanged", onMailCountChanged)
            .On("giveUserReward", giveUserReward)
            .On("reduceUserItems", reduceUserItems)
            .On("commonMethod", commonMethod)
            .On("onGotPackListData", onGotPackListData)
            .On("onGotCDKey", onGotCDKey)
            .On("jumpPage", jumpPage)
            .On("UseUIMode", UseUIMode);
    }

    /// <summary>
    /// Accepts " 12 " and "-3"; an empty text, "2.5", "1,000" or a number beyond the int range
    /// throws.
    /// </summary>
    private static int ReadInt(string text) =>
        int.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException("'" + text + "' is not an integer");

    public void onMailCountChanged(string data)
    {
        Log.Info("SDKCallbackInf " + "onMailCountChanged:" + data);
        // Parsed before the null-conditional call, so a bad number throws even when there is no
        // callback.
        var n = ReadInt(data);
        callback?.OnMailCountChanged(n);
    }

    public void UseUIMode(string data)
    {
        Log.Info("SDKCallbackInf " + "UseUIMode:" + data);
        var n = ReadInt(data);
        callback?.UseUIMode(n);
    }

    public void jumpPage(string data)
    {
        Log.Info("SDKCallbackInf " + "jumpPage : " + data);
        callback?.JumpPage(data);
    }

    public void giveUserReward(string data)
    {
        Log.Info("SDKCallbackInf " + "giveUserReward:" + data);
        GiveReward(data);
    }

    /// <summary>
    /// Shared by direct rewards and gift codes. Empty text, text that is no JSON object, and status
    /// "0" return quietly; an object without a status or without a data array throws.
    /// </summary>
    private void GiveReward(string data)
    {
        if (string.IsNullOrEmpty(data)) return;
        if (!SdkJson.TryParse(data, out var root) || root.Kind != JsonKind.Object)
        {
            Log.Info("解析出来的数据 = ");
            return;
        }
        if (!root.Has("status")) throw new FormatException("no status");
        if (root["status"].AsString() == "0") return;
        var list = root["data"];
        if (list.Kind != JsonKind.Array) throw new FormatException("no data array");
        // All entries are read before the callback is called, so a failure here never hands over
        // part of a reward.
        var entries = SdkJson.RewardEntries(list);
        callback?.OnGotServerData(data, entries);
    }

    /// <summary>
    /// Expects "item_count": "11_5" takes 5 of item 11, while "11" and "1_11_500" are ignored. The
    /// removal uses the same callback as a reward with a positive count, so the game must look at
    /// the type to tell them apart.
    /// </summary>
    public void reduceUserItems(string data)
    {
        Log.Info("SDKCallbackInf " + "reduceUserItems:" + data);
        if (string.IsNullOrEmpty(data)) return;
        var parts = data.Split('_');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var id) || !int.TryParse(parts[1], out var count)) return;
        var item = new GRewardItem { itemId = id, count = count, type = GRewardType.消耗物品 };
        callback?.OnGotServerData(data, new List<GRewardItem> { item });
    }

    public void commonMethod(string data)
    {
        if (!SdkJson.TryParse(data, out var root) || root.Kind != JsonKind.Object) throw new FormatException("not an object");
        Log.Info("SDKCallbackInf " + "commonMethod:" + root["method"].AsString() + "," + root["param"].AsString(root["param"].ToString()));
    }

    /// <summary>
    /// For {"param":{"iscode":"1"}} this stores the whole text and sets serverDynamicData["iscode"]
    /// to "1". Keys missing from a later list keep their earlier values, since nothing is removed
    /// here.
    /// </summary>
    public void onGotPackListData(string data)
    {
        Log.Info("SDKCallbackInf " + "onGotPackListData:" + data);
        if (data != "")
        {
            TovanSDK.serverControlData = data;
            if (SdkJson.TryParse(data, out var root) && root.Kind == JsonKind.Object && root.Has("param"))
            {
                var param = root["param"];
                // This throw skips the notification below, though the raw text has already been
                // stored.
                if (param.Kind != JsonKind.Object) throw new FormatException("\"param\" is not an object");
                foreach (var (key, value) in param.Members)
                {
                    if (key.Length == 0) continue;
                    // A nested object or array is kept as its JSON text, because the dictionary
                    // holds strings only.
                    var text = value.Kind is JsonKind.Object or JsonKind.Array ? value.ToString() : value.AsString(value.ToString());
                    TovanSDK.serverDynamicData[key] = text;
                    Log.Info(key + "=> " + text);
                }
            }
        }
        // Also raised for empty or unparsable text, so listeners have to cope with both.
        TovanSDK.RaisePackageListData(data);
    }

    /// <summary>
    /// The status is checked here first, because GiveReward would return silently on "0" and the
    /// player would see no tip. An accepted answer without a data array still throws there, without
    /// a tip.
    /// </summary>
    public void onGotCDKey(string data)
    {
        Log.Info("SDKCallbackInf " + "onGotCDKey:" + data);
        var inf = TovanSDK.mInf;
        if (string.IsNullOrEmpty(data)) { inf?.ShowTips("Invalid Code"); return; }
        if (SdkJson.TryParse(data, out var root) && root.Kind == JsonKind.Object && root.Has("status") && root["status"].AsString() != "0")
        {
            GiveReward(data);
            return;
        }
        inf?.ShowTips("Invalid Code");
    }
}

/// <summary>The receiver "SDKLinkUI": rewards, mail counts, rank answers and the storage-permission report.</summary>
public static class SDKLinkUI
{
    public const string ObjectName = "SDKLinkUI";

    /// <summary>
    /// One slot per kind of answer. An answer that arrives while its slot is null is ignored, and a
    /// call does not empty the slot.
    /// </summary>
    internal static Action<string>? uploadRankCB, getRanksDataCB;

    /// <summary>
    /// "AddItem" is a second name for giving a reward. The mail message's own text is ignored: the
    /// count is asked of TovanSDK.user, and only if mInf is set.
    /// </summary>
    public static SdkReceiver Receiver(SDKCallbackInf inf)
    {
        return new SdkReceiver(ObjectName)
            .On("giveUserReward", inf.giveUserReward)
            .On("AddItem", inf.giveUserReward)
            .On("reduceUserItems", inf.reduceUserItems)
            .On("getNeverReadMailNum", _ => TovanSDK.mInf?.OnMailCountChanged(TovanSDK.user.getNeverReadMailNum()))
            .On("OnUploadRankScoreResultReceiver", t => uploadRankCB?.Invoke(t))
            .On("OnGetRankDataResultReceiver", t => getRanksDataCB?.Invoke(t))
            .On("RefuseStoragePermission", RefuseStoragePermission);
    }

    private static void RefuseStoragePermission(string data)
    {
        Log.Info("RefuseStoragePermission>>>>" + data);
        // When raising the event returns false, the refusal is remembered in the flag instead of
        // being lost.
        if (!TovanSDK.RaiseRefuseStoragePermission()) TovanSDK.isAlreadyRefuseStoragePermission = true;
    }
}
