/*
 * Carries ad requests, queries and log events from the ad module to a platform class, whose
 * methods are called by name through DeviceBridge. Callers go through PlatManager.CurrentPlat,
 * which creates one PlatQel and shares it. PlatQel opens the class when first needed and passes
 * units as JSON text and enum values as numbers. LoadAd and ShowAd return nothing, so their
 * outcome has to arrive separately, while the config comes back through a callback.
 */
using System.Text.Json.Nodes;
using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>The ad module's door to the platform's ad service.</summary>
public abstract class IPlat
{
    public abstract bool HasAdType(string platName, AdType type);
    public abstract void ShowAd(int position, AdType type, AdDetail item);
    /// <summary>
    /// Answers through the callback, whereas GetDefaultAdConfig returns its text directly.
    /// </summary>
    public abstract void GetAdConfig(Action<string> callback);
    public abstract string GetDefaultAdConfig();
    public abstract void LoadAd(AdType poolType, List<AdDetail> items);
    public abstract int GetBannerHeight();
    public abstract bool IsBannerShown();
    public abstract void HideBanner();
    public abstract void setEventObjName(string name);
    public abstract void SendRukLog(string plat, AdType type, int position, string message, string unit);
    public abstract void SendFirebaseLog(string category, string action);
    public abstract void SendFacebookLog(string eventName, string data);
    public abstract void log(string message);

    /// <summary>The unit as the ad service receives it with a load or a show.</summary>
    public JsonObject ToJson(AdType poolType, AdDetail detail) => new()
    {
        ["channel"] = detail.mAdPlat,
        ["type"] = (int)detail.mAdUnitType,
        ["appId"] = detail.mAdAppID,
        ["appKey"] = detail.mAdAppKey,
        ["unit"] = detail.mAdUnitID,
        ["bottom"] = detail.bottom,
        ["bgColor"] = detail.bgColor,
        ["revert"] = detail.toJson(poolType),
    };
}

/// <summary>The ad bridge over the platform SDK's ad class; with no class every call gives its default.</summary>
public sealed class PlatQel : IPlat
{
    private IDeviceClass? _cls;
    private bool _opened;

    private IDeviceClass? Cls
    {
        get
        {
            // Only a successful open is remembered, so while the class is missing each access
            // tries again.
            if (!_opened)
            {
                _cls = DeviceBridge.Open(DeviceClasses.Ads);
                _opened = _cls != null;
            }
            return _cls;
        }
    }

    /// <summary>
    /// The enum travels as its number, so renumbering AdType would change what the platform is
    /// asked.
    /// </summary>
    public override bool HasAdType(string platName, AdType type) => DeviceBridge.Ask(Cls, "hasAdType", false, platName, (int)type);
    public override void ShowAd(int position, AdType type, AdDetail item) =>
        DeviceBridge.Call(Cls, "ShowAd", position, ToJson(type, item).ToJsonString());

    public override void GetAdConfig(Action<string> callback)
    {
        // With no class the callback is never called, so a caller cannot rely on it alone to go
        // on.
        if (Cls == null) return;
        // The created name is passed to the platform with the method name OnResult, as the address
        // for its answer. The callback runs before the log line, and the log gets the text only
        // after MaskKeys.
        var name = OnStringResult.Create("getADConfig_Result_Callback_", data =>
        {
            callback(data);
            LogHelper.logI("ADStringCallback OnResult: {0}", AdHelper.MaskKeys(data));
        });
        DeviceBridge.Call(Cls, "getAdConfig", name, "OnResult");
    }

    public override string GetDefaultAdConfig() => DeviceBridge.Ask(Cls, "getDefaultAdConfig", "");

    public override void LoadAd(AdType poolType, List<AdDetail> items)
    {
        var array = new JsonArray();
        // Keeps the order of items; an empty list is sent as [].
        foreach (var u in items) array.Add(ToJson(poolType, u));
        DeviceBridge.Call(Cls, "LoadAd", (int)poolType, array.ToJsonString());
    }

    public override int GetBannerHeight() => DeviceBridge.Ask(Cls, "getBannerHeight", 0);
    public override bool IsBannerShown() => DeviceBridge.Ask(Cls, "isBannerShown", false);
    public override void HideBanner() => DeviceBridge.Call(Cls, "hideBanner");
    public override void setEventObjName(string name) => DeviceBridge.Call(Cls, "setEventObjName", name);
    public override void SendRukLog(string plat, AdType type, int position, string message, string unit) =>
        DeviceBridge.Call(Cls, "sendRukLog", plat, (int)type, position, message, unit);
    public override void SendFirebaseLog(string category, string action) => DeviceBridge.Call(Cls, "sendFirebaseLog", category, action);
    public override void SendFacebookLog(string eventName, string data) => DeviceBridge.Call(Cls, "sendFacebookLog", eventName, data);
    public override void log(string message) => DeviceBridge.Call(Cls, "log", message);
}

public static class PlatManager
{
    private static IPlat? _impl;
    /// <summary>
    /// Kept after the first access, and the opened class with it. After Reset the next access
    /// builds a new bridge, which opens the class again.
    /// </summary>
    public static IPlat CurrentPlat => _impl ??= new PlatQel();
    internal static void Reset() => _impl = null;
}
