/*
 * Checks the events and logs that GameEvents, TovanSDK and GameCenter hand to the desktop platform
 * service, by parsing the JSON lines recorded in the test scope. The first class runs on a bare
 * PlatformScope and compares exact text and order. The second calls GameCenter with game state
 * behind it, so it holds a FlowScope, clears the recorded lines after setup and keeps those of
 * kind "log".
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Platform;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Platform;

public class AnalyticsTests
{
    [Fact]
    public void Json_events_carry_their_members_in_order_and_the_level_up_its_toast()
    {
        using var s = new PlatformScope();
        GameEvents.sendLevelUp("farm", 12);
        GameEvents.sendSpendVirtualCurrency("*", "coin", 150);
        GameEvents.sendEarnVirtualCurrency("bill", 2.5);
        var json = s.EventsOf("json");
        Assert.Equal(new[] { "level_up", "spend_virtual_currency", "earn_virtual_currency" }, json.Select(e => e["name"].AsString()));
        // The data is compared as JSON text, so the order of the members counts as well as their
        // values: "value" must come before "virtual_currency_name".
        Assert.Equal("{\"character\":\"farm\",\"level\":12}", json[0]["data"].ToString());
        Assert.Equal("{\"item_name\":\"*\",\"value\":150,\"virtual_currency_name\":\"coin\"}", json[1]["data"].ToString());
        Assert.Equal("{\"value\":2.5,\"virtual_currency_name\":\"bill\"}", json[2]["data"].ToString());
        // Three events went out but two toasts are expected, so a toast from the earn event would
        // fail here.
        Assert.Equal(new[] { "升级事件(farm, 12)日志发送", "消耗虚拟货币事件(*, coin, 150)日志发送" },
            s.EventsOf("testToast").Select(e => e["text"].AsString()));
    }

    [Fact]
    public void The_tutorial_end_sends_one_stream_event_two_social_events_and_one_toast_in_order()
    {
        using var s = new PlatformScope();
        // Starting the SDK in the scope may record lines of its own, and the assertion below
        // compares the whole list.
        s.Events.Clear();
        GameEvents.sendEndTutorial();
        // A line without a name is shown by its text, which is how the toast joins the same list.
        Assert.Equal(new[] { "stream:EndTutorial", "social:EndTutorial", "social:fb_mobile_tutorial_completion", "testToast:教学结束日志发送" },
            s.Events.Select(JsonData.Parse).Select(e => e["kind"].AsString() + ":" + (e["name"].AsString() is { Length: > 0 } n ? n : e["text"].AsString())));
    }

    [Fact]
    public void A_page_log_reaches_the_log_service_as_one_log_of_kind_eight()
    {
        using var s = new PlatformScope();
        TovanSDK.SendPageLog(false, "5", "", "12");
        var log = Assert.Single(s.EventsOf("log"));
        Assert.Equal((8, 2, "5", "", "12"),
            (log["type"].AsInt(), log["pageType"].AsInt(), log["pageFrom"].AsString(), log["pageTo"].AsString(), log["pageRemark"].AsString()));
    }
}

public class PlayLogTests : IDisposable
{
    private readonly FlowScope _s = new();

    public void Dispose() => _s.Dispose();

    private List<JsonData> Logs() => _s.PlatformEvents.Select(JsonData.Parse).Where(e => e["kind"].AsString() == "log").ToList();

    [Fact]
    public void A_start_sends_two_play_logs_each_with_five_page_logs_sent_twice()
    {
        GameCenter.Init();
        _s.Game.lastGameDuration = 125.9f;
        _s.Game.level = 12;
        _s.PlatformEvents.Clear();
        GameCenter.SendStartGameLog();
        var logs = Logs();
        // Two play logs, each followed by five page logs sent twice: 2 * (1 + 5 * 2) = 22.
        Assert.Equal(22, logs.Count);
        var plays = logs.Where(l => l["type"].AsInt() == 1).ToList();
        Assert.Equal(new[] { -1000, 8 }, plays.Select(p => p["deathResult"].AsInt()));
        // The duration 125.9 is cut to 125, and the coin field is level * 1000 plus the market
        // level, 12000 + that level here.
        Assert.All(plays, p => Assert.Equal((125, 12000 + Zorvat.Supermarket.Market.Instance.level, 12),
            (p["deathGameTime"].AsInt(), p["deathCoinCollection"].AsInt(), p["deathRoadName"].AsInt())));
        // Skips the first play log and takes its five doubled pages; the remark of the fifth pair
        // is not compared.
        var pages = logs.Skip(1).Take(10).Select(l => l["pageRemark"].AsString()).ToList();
        Assert.Equal(new[] { "-100", "-100", "-10", "-10", "-1", "-1", "125", "125" }, pages.Take(8));
        Assert.All(logs.Skip(1).Take(10), l => Assert.Equal("-1000", l["pageFrom"].AsString()));
    }

    [Fact]
    public void A_level_up_sends_its_page_log_twice_and_nothing_goes_out_before_the_front_end_starts()
    {
        _s.PlatformEvents.Clear();
        GameCenter.SendLevelUpLog("farm", 7);
        // The front end has not been started in this scope yet, so the same call that yields two
        // logs below must yield none.
        Assert.Empty(Logs());
        GameCenter.Init();
        _s.Game.level = 7;
        GameCenter.SendLevelUpLog("farm", 7);
        var logs = Logs();
        Assert.Equal(2, logs.Count);
        Assert.All(logs, l => Assert.Equal((1, "5", "", "7"),
            (l["pageType"].AsInt(), l["pageFrom"].AsString(), l["pageTo"].AsString(), l["pageRemark"].AsString())));
    }
}
