using System.Globalization;
using System.Text.Json.Nodes;
using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>Analytics events of the platform SDK; on the desktop they go to the log.</summary>
public static class GameEvents
{
    public static void sendLevelUp(string character, long level)
    {
        TovanSDK.showTestToast("level_up");
        var json = new JsonObject { ["character"] = character, ["level"] = level };
        TovanSDK.SendStreamEvent("level_up", json.ToJsonString());
    }

    public static void sendEarnVirtualCurrency(string virtualCurrencyName, double value)
    {
        try
        {
            var json = new JsonObject { ["value"] = value, ["virtual_currency_name"] = virtualCurrencyName };
            TovanSDK.SendStreamEvent("earn_virtual_currency", json.ToJsonString());
        }
        catch (Exception e)
        {
            Log.Error("sendEarnVirtualCurrency: " + e.Message);
        }
    }

    public static void sendSpendVirtualCurrency(string itemName, string virtualCurrencyName, double value)
    {
        TovanSDK.showTestToast("消耗虚拟货币事件(" + itemName + ", " + virtualCurrencyName + ", " +
                               value.ToString(CultureInfo.InvariantCulture) + ")日志发送");
        var json = new JsonObject { ["item_name"] = itemName, ["value"] = value, ["virtual_currency_name"] = virtualCurrencyName };
        TovanSDK.SendStreamEvent("spend_virtual_currency", json.ToJsonString());
    }

    public static void sendTutorialStart() => TovanSDK.SendStreamEvent("StartTutorial", "");
}
