/*
 * Turns game moments into calls on TovanSDK: a stream event, and for some of them a Facebook-style
 * event or a test toast as well. The tutorial methods send fixed names, while the level and
 * currency methods build a small JSON object and keep a failure there from reaching the game.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>The game's named analytics events: tutorial start and end, level-ups, currencies spent and earned.</summary>
public static class GameEvents
{
    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" on systems that write a decimal comma.
    /// </summary>
    private static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);

    public static void sendStartTutorial()
    {
        TovanSDK.SendStreamEvent("StartTutorial", "", false);
        TovanSDK.sendFBEvent("StartTutorial");
        TovanSDK.showTestToast("开始教学日志发送");
    }

    public static void sendEndTutorial()
    {
        TovanSDK.SendStreamEvent("EndTutorial", "", false);
        TovanSDK.sendFBEvent("EndTutorial");
        TovanSDK.sendCompletedTutorialEvent();
        TovanSDK.showTestToast("教学结束日志发送");
    }

    public static void sendLevelUp(string character, long level)
    {
        // Shown before the event is built, so the toast does not prove that the event was sent.
        TovanSDK.showTestToast("升级事件(" + character + ", " + level.ToString(CultureInfo.InvariantCulture) + ")日志发送");
        try
        {
            // Building the object through the JSON library escapes quotes and backslashes in the
            // name, which joined strings would not.
            var json = new JsonObject { ["character"] = character, ["level"] = level };
            TovanSDK.SendStreamEventJson("level_up", json.ToJsonString(), false);
        }
        catch (Exception) { /* an event that cannot be written is not sent */ }
    }

    public static void sendSpendVirtualCurrency(string itemName, string virtualCurrencyName, double value)
    {
        TovanSDK.showTestToast("消耗虚拟货币事件(" + itemName + ", " + virtualCurrencyName + ", " + Num(value) + ")日志发送");
        try
        {
            // JSON has no form for NaN or infinity, so such a value throws on writing and the
            // event is dropped.
            var json = new JsonObject { ["item_name"] = itemName, ["value"] = value, ["virtual_currency_name"] = virtualCurrencyName };
            TovanSDK.SendStreamEventJson("spend_virtual_currency", json.ToJsonString(), false);
        }
        catch (Exception) { /* as above */ }
    }

    public static void sendEarnVirtualCurrency(string virtualCurrencyName, double value)
    {
        try
        {
            var json = new JsonObject { ["value"] = value, ["virtual_currency_name"] = virtualCurrencyName };
            TovanSDK.SendStreamEventJson("earn_virtual_currency", json.ToJsonString(), false);
        }
        catch (Exception e)
        {
            // Earning shows no toast, so this log line is the only trace of a failed event.
            Log.Info("sendEarnVirtualCurrency: " + e.Message);
        }
    }
}
