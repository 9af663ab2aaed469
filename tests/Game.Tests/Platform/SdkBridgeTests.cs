/*
 * Checks the bridge between the game and the platform SDK in both directions. Outgoing calls go
 * through TovanSDK to the desktop service, whose recorded calls and events are compared. Incoming
 * messages go through SdkMessages to a named receiver, are handled on a later frame and reach the
 * SDKCallback given to TovanSDK.Init, here a Recorder. Since the first callback is the one kept,
 * tests with their own callback, or with listeners for the startup messages, create the scope with
 * init: false and start the SDK themselves.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Platform;

namespace Zorvat.Tests.Platform;

public class SdkBridgeTests
{
    /// <summary>
    /// Writes each call as one line of text, so a test can compare what the game heard as a string.
    /// The getters return fixed values that the activity data test looks for.
    /// </summary>
    private sealed class Recorder : SDKCallback
    {
        public readonly List<string> Calls = new();
        public void OnMailCountChanged(int count) => Calls.Add("mail " + count);
        public void UseUIMode(int modeId) => Calls.Add("mode " + modeId);
        /// <summary>
        /// One item reads typeId/itemId/count/type, joined by commas; the raw data is not recorded.
        /// </summary>
        public void OnGotServerData(string data, List<GRewardItem> items) =>
            Calls.Add("data " + string.Join(",", items.Select(i => $"{i.typeId}/{i.itemId}/{i.count}/{i.type}")));
        public string GetUserData() => "drops";
        public void JumpPage(string data) => Calls.Add("jump " + data);
        public int GetMaxScore() => 42;
        public int GetGameLevel(bool isMax) => 7;
        public void ShowTips(string tip) => Calls.Add("tips " + tip);
    }

    [Fact]
    public void Start_marks_the_first_open_day_once_starts_the_services_in_order_and_keeps_the_first_callback()
    {
        using var s = new PlatformScope(init: false);
        var first = new Recorder();
        TovanSDK.Init(first);
        // The two stores write the same day differently: this one without leading zeros, the next
        // one with them.
        Assert.Equal("2026_5_1", KeyValueStore.GetString(TovanSDK.FirstOpenDayKey));
        Assert.Equal("2026-05-01", KeyValueStore.GetString(QuibsAPI.FirstEnterKey));
        Assert.Equal(new[] { "account.initAPI", "ads.setEventObjName", "ads.getAdConfig" }, s.Platform.Calls);
        Assert.True(SdkMessages.IsRegistered(SDKCallbackInf.ObjectName));
        Assert.True(SdkMessages.IsRegistered(SDKLinkUI.ObjectName));
        Assert.True(SdkMessages.IsRegistered(LoadEvents.ObjectName));

        // Three days later a second start would write another date if the key were not kept from
        // the first.
        s.Clock.WallOffset = TimeSpan.FromDays(3);
        TovanSDK.Init(new Recorder());
        Assert.Same(first, TovanSDK.mInf);
        Assert.Equal("2026_5_1", KeyValueStore.GetString(TovanSDK.FirstOpenDayKey));
        // Still the three calls from the first start, so the services were not started again.
        Assert.Equal(3, s.Platform.Calls.Count);
        Assert.Equal(UPlatType.Qel, TovanSDK.SDKPlat);
    }

    [Fact]
    public void Without_a_callback_the_default_one_answers_and_without_an_sdk_every_call_gives_its_default()
    {
        using var s = new PlatformScope(init: false);
        // Removes the service that the scope installed, so that Init finds no SDK.
        DesktopPlatform.Uninstall();
        TovanSDK.Init(null);
        Assert.IsType<DefaultSDKCallback>(TovanSDK.mInf);
        Assert.Equal(1, TovanSDK.mInf!.GetMaxScore());
        Assert.Equal("", TovanSDK.user.getUid());
        Assert.Equal("9999999", TovanSDK.user.getChannelId());
        var answered = false;
        TovanSDK.user.getCDKey("CODE", (_, _) => answered = true);
        TovanSDK.ExitGame();
        s.Step(3);
        // A code request without an SDK is dropped: the callback is not called, not even with a
        // failure, so a caller has to bring its own timeout.
        Assert.False(answered);
    }

    [Fact]
    public void The_desktop_player_id_is_kept_and_the_package_list_arrives_on_a_later_frame()
    {
        using var s = new PlatformScope(init: false);
        var lists = new List<string>();
        // Subscribed before Init, since the list is requested during the start.
        TovanSDK.OnGotPackageListDataEvent += lists.Add;
        TovanSDK.Init(null);
        var uid = TovanSDK.user.getUid();
        Assert.Equal(16, uid.Length);
        Assert.Equal(uid, TovanSDK.user.getUid());
        Assert.Equal(uid, KeyValueStore.GetString(DesktopPlatform.UidKey));
        // Nothing may arrive inside Init itself; the list comes with the frames stepped below.
        Assert.Empty(lists);
        s.Step(2);
        Assert.Equal(new[] { s.Platform.Config.packageList }, lists);
        Assert.Equal("1", TovanSDK.serverDynamicData["iscode"]);
    }

    /// <summary>
    /// Columns are receiver, message, text and the expected Recorder line, empty when the game
    /// hears nothing. An entry of two parts, "1_11", voids the whole answer, while a part that is
    /// no number, as in "1_x_2", reads as 0 and the entry stays. Type 3 opens all levels only with
    /// item -1; "3_5_1" counts as an added item. For reduceUserItems the text is item_count, so
    /// "12_5" comes out with type id 0, and "12_x" is dropped.
    /// </summary>
    public static TheoryData<string, string, string, string> Messages => new()
    {
        { SDKCallbackInf.ObjectName, "onMailCountChanged", "3", "mail 3" },
        { SDKCallbackInf.ObjectName, "onMailCountChanged", "three", "" },
        { SDKCallbackInf.ObjectName, "UseUIMode", "2", "mode 2" },
        { SDKCallbackInf.ObjectName, "jumpPage", "store", "jump store" },
        { SDKCallbackInf.ObjectName, "giveUserReward", "{\"status\":\"1\",\"data\":[\"1_11_500\",\"3_-1_0\",\"3_5_1\",\"7_1_1\",\"1_x_2\"]}",
            "data 1/11/500/添加物品,3/-1/0/开启全关卡,3/5/1/添加物品,7/1/1/类型未知,1/0/2/添加物品" },
        { SDKCallbackInf.ObjectName, "giveUserReward", "{\"status\":\"0\",\"data\":[\"1_11_500\"]}", "" },
        { SDKCallbackInf.ObjectName, "giveUserReward", "{\"status\":\"1\",\"data\":[\"1_11\"]}", "" },
        { SDKCallbackInf.ObjectName, "giveUserReward", "not json", "" },
        { SDKCallbackInf.ObjectName, "reduceUserItems", "12_5", "data 0/12/5/消耗物品" },
        { SDKCallbackInf.ObjectName, "reduceUserItems", "12_x", "" },
        { SDKCallbackInf.ObjectName, "commonMethod", "{\"method\":\"m\",\"param\":\"p\"}", "" },
        { SDKCallbackInf.ObjectName, "onGotCDKey", "", "tips Invalid Code" },
        { SDKCallbackInf.ObjectName, "onGotCDKey", "{\"status\":\"0\"}", "tips Invalid Code" },
        { SDKCallbackInf.ObjectName, "onGotCDKey", "{\"status\":\"1\",\"data\":[\"1_12_20\"]}", "data 1/12/20/添加物品" },
        { SDKLinkUI.ObjectName, "AddItem", "{\"status\":\"1\",\"data\":[\"1_1_9\"]}", "data 1/1/9/添加物品" },
        { SDKLinkUI.ObjectName, "reduceUserItems", "11_1", "data 0/11/1/消耗物品" },
        { SDKLinkUI.ObjectName, "getNeverReadMailNum", "", "mail 0" },
        // Only named receivers of this process hear messages, and only the messages they declare.
        { "SomeObject", "onMailCountChanged", "3", "" },
        { SDKCallbackInf.ObjectName, "Quit", "", "" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_incoming_message_reaches_the_game_as_its_handler_reads_it(string receiver, string message, string text, string expected)
    {
        using var s = new PlatformScope(init: false);
        var game = new Recorder();
        TovanSDK.Init(game);
        // Lets the messages of the start arrive first, so that clearing the record leaves only the
        // one under test.
        s.Step(2);
        game.Calls.Clear();
        SdkMessages.Send(receiver, message, text);
        // Send only queues the message; the handler runs in the next frame.
        Assert.Empty(game.Calls);
        s.Step();
        Assert.Equal(expected, string.Join("|", game.Calls));
    }

    [Fact]
    public void The_package_list_keeps_its_params_as_text_and_a_wrong_param_raises_nothing()
    {
        using var s = new PlatformScope(init: false);
        var lists = new List<string>();
        TovanSDK.OnGotPackageListDataEvent += lists.Add;
        TovanSDK.Init(null);
        s.Step(2);
        lists.Clear();
        // The number 1 is kept as the text "1", the nested object as its compact JSON, and the
        // entry with an empty key is left out.
        const string list = "{\"param\":{\"iscode\":1,\"shop\":{\"a\":[1,2]},\"\":\"x\"}}";
        SdkMessages.Send(SDKCallbackInf.ObjectName, "onGotPackListData", list);
        SdkMessages.Send(SDKCallbackInf.ObjectName, "onGotPackListData", "");
        SdkMessages.Send(SDKCallbackInf.ObjectName, "onGotPackListData", "{\"param\":5}");
        s.Step();
        // The empty text still raises the event, but the list whose param is no object does not,
        // though it replaces serverControlData. The params read from the first list stay as they
        // were.
        Assert.Equal(new[] { list, "" }, lists);
        Assert.Equal("1", TovanSDK.serverDynamicData["iscode"]);
        Assert.Equal("{\"a\":[1,2]}", TovanSDK.serverDynamicData["shop"]);
        Assert.False(TovanSDK.serverDynamicData.ContainsKey(""));
        Assert.Equal("{\"param\":5}", TovanSDK.serverControlData);
    }

    [Fact]
    public void A_refused_storage_permission_is_remembered_while_nobody_listens()
    {
        using var s = new PlatformScope();
        SdkMessages.Send(SDKLinkUI.ObjectName, "RefuseStoragePermission", "");
        s.Step();
        Assert.True(TovanSDK.isAlreadyRefuseStoragePermission);
    }

    [Fact]
    public void The_sdk_proxy_answers_the_activity_data_from_the_game()
    {
        using var s = new PlatformScope(init: false);
        TovanSDK.Init(new Recorder());
        // The score, drop count and level are the Recorder's fixed answers, put together as JSON
        // in this order.
        Assert.Equal("{\"score\":42,\"dropCount\":\"drops\",\"level\":7}", new SDKGetterInf().GetActivityNeedDataJson());
        Assert.Equal("", new SDKGetterInf().getUserData());
    }

    /// <summary>
    /// The status may be the text "1" or the number 1. An empty data array gives an empty list,
    /// which a caller must tell apart from null, the result for a refused, unreadable or incomplete
    /// answer.
    /// </summary>
    public static TheoryData<string?, string> GiftAnswers => new()
    {
        { "{\"status\":\"1\",\"data\":[\"1_11_500\",\"1_12_20\"]}", "list 1/11/500,1/12/20" },
        { "{\"status\":1,\"data\":[]}", "list " },
        { "{\"status\":\"0\",\"msg\":\"used\"}", "none" },
        { "", "none" },
        { null, "none" },
        { "not json", "none" },
        { "[1,2]", "none" },
        { "{\"data\":[\"1_11_500\"]}", "none" },
        { "{\"status\":\"1\"}", "none" },
        { "{\"status\":\"1\",\"data\":[\"1_11\"]}", "none" },
    };

    [Theory]
    [MemberData(nameof(GiftAnswers))]
    public void A_gift_code_answer_gives_its_entries_or_nothing_and_always_reaches_the_caller(string? answer, string expected)
    {
        var heard = new List<string>();
        User_Qel.callCDKeyCallback(answer, (raw, list) =>
            heard.Add(list == null ? "none" : "list " + string.Join(",", list.Select(i => $"{i.typeId}/{i.itemId}/{i.count}"))));
        // One entry exactly: the callback runs once and at once, even when the answer is null.
        Assert.Equal(new[] { expected }, heard);
    }

    [Fact]
    public void Stream_events_write_their_trace_line_and_one_event_line()
    {
        using var s = new PlatformScope();
        TovanSDK.SendStreamEvent("UnlockBlock", "3", false);
        Assert.Contains("SendStreamEvent:UnlockBlock, 3, False", s.LogLines);
        var e = Assert.Single(s.EventsOf("stream"));
        // The flag goes out as a number, false as 0, while the trace line above prints it as
        // False.
        Assert.Equal(("UnlockBlock", "3", 0), (e["name"].AsString(), e["value"].AsString(), e["newUser"].AsInt()));
    }

    [Fact]
    public void Exit_toasts_and_test_toasts_go_to_the_desktop_service()
    {
        using var s = new PlatformScope();
        var exits = 0;
        // Replaces the exit action, so that ExitGame is counted here.
        s.Platform.Exit = () => exits++;
        TovanSDK.ExitGame();
        TovanSDK.user.showToast("hello");
        TovanSDK.showTestToast("地块扩建日志发送");
        Assert.Equal(1, exits);
        // Only showToast reaches Toasts; showTestToast is recorded as an event line instead.
        Assert.Equal(new[] { "hello" }, s.Platform.Toasts);
        Assert.Equal("地块扩建日志发送", Assert.Single(s.EventsOf("testToast"))["text"].AsString());
    }
}
