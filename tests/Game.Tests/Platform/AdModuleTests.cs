/*
 * Checks the ad module from its timers and log filter, through reading a configuration, to loading
 * units. `AdConfigs` builds the server's JSON, a script callback queues it as the platform's
 * answer, and the tests then step or run a `PlatformScope` to let time pass. Results are read from
 * shared state: the pools in `PushDataManager`, the lists in `LoaderManager.mLoader`, the values
 * in `KeyValueStore` and the calls the platform recorded. Answers and load outcomes must therefore
 * be scripted before the first step, and one scope must be closed before the next one starts.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Platform;

namespace Zorvat.Tests.Platform;

/// <summary>Configurations the tests hand to the ad "server".</summary>
public static class AdConfigs
{
    /// <summary>
    /// Joins seven fields with bars: platform, app id, app key, unit id, type, daily limit and
    /// ecpm. `Unit("low", 2.5)` gives "desktop|app-low|dummy-key|low|1|5|2.5". The invariant
    /// culture keeps the decimal point on machines whose locale writes a comma.
    /// </summary>
    public static string Unit(string id, double ecpm, int limit = 5, string type = "1", string plat = "desktop") =>
        $"{plat}|app-{id}|dummy-key|{id}|{type}|{limit}|{ecpm.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    public static string Video(params string[] units) => Pools(("1", units));

    /// <summary>
    /// Pool types and units go into the JSON unescaped: a caller can pass a quoted type to get text
    /// in place of a number, but a unit must hold no quotes or backslashes. The cover rules are
    /// fixed and other tests rely on them: position -1 has a limit of 2, position 5 a limit of 9,
    /// and position 6 a rate of 0. The first site is text and the others are numbers on purpose.
    /// </summary>
    public static string Pools(params (string pool, string[] units)[] pools) =>
        "{\"status\":1,\"coverParam\":[{\"site\":\"-1\",\"rate\":100,\"limit\":2},{\"site\":5,\"rate\":100,\"limit\":9},{\"site\":6,\"rate\":0,\"limit\":9}],\"data\":[" +
        string.Join(",", pools.Select(p => "{\"pool_type\":" + p.pool + ",\"pos_control\":\"all\",\"ad_detail\":[" +
                                            string.Join(",", p.units.Select(u => "\"" + u + "\"")) + "]}")) + "]}";
}

public class AdQueueTests
{
    [Fact]
    public void Waits_run_once_in_their_expiry_order_a_stopped_one_never_and_a_null_one_without_effect()
    {
        using var s = new PlatformScope(init: false);
        var ran = new List<int>();
        // Registers the longest wait first, so that running in order of registration would give 9
        // down to 0 and fail.
        for (var i = 9; i >= 0; i--)
        {
            // A lambda captures the loop variable itself, so without this copy each action would
            // add the final value, -1.
            var n = i;
            GHandler.WaitForMillSeconds(1000 + n, () => ran.Add(n));
        }
        // Would be due before the ten others, so a stop that had no effect would put -1 at the
        // head of the list.
        var stopped = GHandler.WaitForMillSeconds(500, () => ran.Add(-1));
        GHandler.WaitForMillSeconds(10, null);
        s.Step();
        stopped.Stop();
        Assert.Empty(ran);
        // One large step makes all ten waits due together, so their order has to come from their
        // expiry times and not from separate frames.
        s.Host.Step(1.5);
        Assert.Equal(Enumerable.Range(0, 10), ran);
        // Running on shows that no wait repeats.
        s.Run(2);
        Assert.Equal(10, ran.Count);
    }

    [Fact]
    public void A_throwing_action_leaves_the_rest_for_the_next_frame_and_an_action_queued_by_an_action_waits_a_frame()
    {
        using var s = new PlatformScope(init: false);
        var ran = new List<string>();
        Handler.ExecuteOnMainThread(() => ran.Add("a"));
        Handler.ExecuteOnMainThread(() => throw new InvalidOperationException("boom"));
        Handler.ExecuteOnMainThread(() =>
        {
            ran.Add("c");
            Handler.ExecuteOnMainThread(() => ran.Add("d"));
        });
        _ = Handler.Instance;
        // The first frame runs "a" and ends at the exception. The second starts after the action
        // that threw, which is not tried again, and runs "c"; the "d" queued meanwhile is left for
        // the third.
        s.Step();
        Assert.Equal(new[] { "a" }, ran);
        s.Step();
        Assert.Equal(new[] { "a", "c" }, ran);
        s.Step();
        Assert.Equal(new[] { "a", "c", "d" }, ran);
    }

    [Fact]
    public void With_the_default_switches_only_the_formatted_error_line_is_written()
    {
        using var s = new PlatformScope(init: false);
        LogHelper.logI("info");
        LogHelper.logI("info {0}", 1);
        // An error without arguments is dropped like the two info lines. The call below, which has
        // an argument to fill in, is the one that reaches `LogLines`.
        LogHelper.logE("error");
        LogHelper.logE("解析广告配置报错: {0}", "bad");
        Assert.Equal(new[] { "解析广告配置报错: bad" }, s.LogLines);
    }
}

public class AdConfigTests
{
    /// <summary>
    /// Queues the answers in the order given, one for each request the module makes.
    /// </summary>
    private static PlatformScope Scope(params string?[] answers) => new(script: p =>
    {
        foreach (var a in answers) p.ConfigAnswers.Enqueue(a);
        p.BuiltInAdConfig = "";
    });

    /// <summary>
    /// Gives the unit ids in pool order, and an empty list when the pool does not exist, so tests
    /// can compare without checking for the key.
    /// </summary>
    private static List<string> Units(AdType pool) =>
        PushDataManager.mAdMap.TryGetValue(pool, out var l) ? l.Select(u => u.mAdUnitID).ToList() : new();

    [Fact]
    public void A_server_configuration_is_cached_sorted_by_ecpm_and_loaded()
    {
        // The units are given out of order, so the expected 3, 2.75, 2.5 can only come from
        // sorting.
        var config = AdConfigs.Video(AdConfigs.Unit("low", 2.5), AdConfigs.Unit("high", 3), AdConfigs.Unit("mid", 2.75));
        using var s = Scope(config);
        s.Step(3);
        Assert.Equal(new[] { "high", "mid", "low" }, Units(AdType.Video));
        // The cache keeps the server's text exactly as it came, not a rewritten form.
        Assert.Equal(config, KeyValueStore.GetString(AdHelper.CacheKey));
        // Index 2 is the last after sorting, the unit with the lowest ecpm.
        var unit = PushDataManager.mAdMap[AdType.Video][2];
        Assert.Equal(("desktop", "app-low", "dummy-key", AdType.Video, 5, 2.5f),
            (unit.mAdPlat, unit.mAdAppID, unit.mAdAppKey, unit.mAdUnitType, unit.mAdUnitLimit, unit.mAdUnitECPM));
        Assert.Equal(3, s.Platform.Calls.Count(c => c == "ads.hasAdType"));
        Assert.Contains("ads.LoadAd", s.Platform.Calls);
        // The app key is passed on to the ad service but must not turn up in the log.
        Assert.DoesNotContain(s.LogLines, l => l.Contains("dummy-key"));
    }

    [Fact]
    public void An_empty_server_answer_uses_the_cache_and_leaves_it_alone()
    {
        using var s = Scope("");
        s.Step(3);
        Assert.Empty(Units(AdType.Video));
        // Closed by hand because the next scope uses the same static pools and key-value store.
        // `using` disposes it once more at the end of the method, so `Dispose` has to bear a
        // second call.
        s.Dispose();

        var cached = AdConfigs.Video(AdConfigs.Unit("cached", 1));
        using var s2 = new PlatformScope(script: p =>
        {
            KeyValueStore.SetString(AdHelper.CacheKey, cached);
            p.ConfigAnswers.Enqueue("");
        });
        s2.Step(3);
        Assert.Equal(new[] { "cached" }, Units(AdType.Video));
        Assert.Equal(cached, KeyValueStore.GetString(AdHelper.CacheKey));
    }

    [Fact]
    public void Three_empty_answers_are_asked_thirty_seconds_apart_and_there_is_no_fourth_request()
    {
        // Four answers are queued though three requests are expected, so the stop comes from the
        // module's own limit and not from the queue running out.
        using var s = Scope("", "", "", "");
        s.Step(3);
        Assert.Equal(1, s.Platform.Calls.Count(c => c == "ads.getAdConfig"));
        // The checks close in on the thirty-second gap from both sides: still one request after 29
        // seconds, two after another 2, and three after 30 more.
        s.Run(29);
        Assert.Equal(1, s.Platform.Calls.Count(c => c == "ads.getAdConfig"));
        s.Run(2);
        Assert.Equal(2, s.Platform.Calls.Count(c => c == "ads.getAdConfig"));
        s.Run(30);
        Assert.Equal(3, s.Platform.Calls.Count(c => c == "ads.getAdConfig"));
        s.Run(120);
        Assert.Equal(3, s.Platform.Calls.Count(c => c == "ads.getAdConfig"));
        Assert.False(PushDataManager.HasData());
        Assert.Equal(AdStatus.NO_CONFIG, QuibsAPI.ShowAd(-1, _ => { }));
    }

    [Theory]
    [InlineData("{\"status\":0,\"data\":[]}")]
    [InlineData("not json")]
    [InlineData("{\"data\":[]}")]
    public void Only_a_usable_answer_is_cached_and_an_unusable_one_is_not_retried(string answer)
    {
        var cached = AdConfigs.Video(AdConfigs.Unit("cached", 1));
        using var s = new PlatformScope(script: p =>
        {
            KeyValueStore.SetString(AdHelper.CacheKey, cached);
            p.ConfigAnswers.Enqueue(answer);
        });
        // Ninety seconds is well past the thirty-second gap that an empty answer is retried after,
        // so a retry would be seen here.
        s.Run(90);
        Assert.Equal(cached, KeyValueStore.GetString(AdHelper.CacheKey));
        // The stored configuration stays in the cache but is not loaded in its place, unlike after
        // an empty answer.
        Assert.False(PushDataManager.HasData());
        Assert.Equal(1, s.Platform.Calls.Count(c => c == "ads.getAdConfig"));
    }

    [Fact]
    public void Bad_units_are_skipped_one_by_one_and_the_rest_is_parsed()
    {
        // Each bad unit breaks one thing: a type that is no number, six fields in place of seven,
        // no separators, no text, a platform that is not known, a limit of zero, and a blank
        // platform. Several carry an ecpm of 9, so one let through would sort to the front.
        var config = AdConfigs.Video(
            AdConfigs.Unit("good", 2),
            AdConfigs.Unit("letters", 9, type: "video"),
            "desktop|a|k|six-fields|1|5",
            "no bars",
            "",
            AdConfigs.Unit("unknown-network", 9, plat: "elsewhere"),
            AdConfigs.Unit("no-limit", 9, limit: 0),
            " |a|k|no-platform|1|5|1",
            AdConfigs.Unit("good2", 1));
        using var s = Scope(config);
        s.Step(3);
        Assert.Equal(new[] { "good", "good2" }, Units(AdType.Video));
        Assert.Contains(s.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("'video'"));
        // Accepts a unit that is ready as well as one whose load was merely asked for, since both
        // prove that the good units went on to the loader.
        Assert.True(QuibsAPI.hasReadyAd(0, AdType.Video) || s.Platform.Calls.Contains("ads.LoadAd"));
    }

    [Fact]
    public void Pools_of_the_same_type_merge_and_cover_rules_read_text_or_number_sites()
    {
        // The units of both type 1 pools are sorted together, so "b" with 2 comes before "a" with
        // 1. The third pool has a type that is text, and its unit must not appear among the
        // videos.
        var config = AdConfigs.Pools(("1", new[] { AdConfigs.Unit("a", 1) }), ("1", new[] { AdConfigs.Unit("b", 2) }), ("\"x\"", new[] { AdConfigs.Unit("c", 3) }));
        using var s = Scope(config);
        s.Step(3);
        Assert.Equal(new[] { "b", "a" }, Units(AdType.Video));
        Assert.Equal(2, PushDataManager.findConvertParam(-1)!.maxPlayTimeOneDay);
        Assert.Equal(9, PushDataManager.findConvertParam(5)!.maxPlayTimeOneDay);
    }

    [Fact]
    public void A_unit_that_used_its_plays_today_waits_in_its_pool_for_the_next_day()
    {
        var unit = AdConfigs.Unit("tired", 1, limit: 1);
        using var s = Scope(AdConfigs.Video(unit));
        // The counter's key is made of the day, the pool, the app id and the unit id. One play
        // stored against a limit of one uses the unit up before the module first looks at it.
        KeyValueStore.SetInt(AdHelper.GetDayKey() + "_pushitem_Video_app-tired_tired", 1);
        s.Step(3);
        Assert.Equal(new[] { "tired" }, Units(AdType.Video));
        Assert.DoesNotContain("ads.LoadAd", s.Platform.Calls);
        Assert.False(QuibsAPI.canPlayToday(-1, AdType.Video));
        // Moving the wall clock a day on changes the day part of the key, so the stored play no
        // longer counts. The unit was still in its pool, so no new configuration is needed.
        s.Clock.WallOffset = TimeSpan.FromDays(1);
        s.Run(61);
        Assert.Contains("ads.LoadAd", s.Platform.Calls);
        Assert.True(QuibsAPI.hasReadyAd(0, AdType.Video));
        Assert.True(QuibsAPI.canPlayToday(-1, AdType.Video));
    }
}

public class AdLoaderTests
{
    /// <summary>
    /// The digit in each id is also its ecpm, and the list is unsorted. After sorting, e5 comes
    /// first, which is why the tests take `Items[AdType.Video][0]` for it.
    /// </summary>
    private static readonly string Five = AdConfigs.Video(
        AdConfigs.Unit("e1", 1), AdConfigs.Unit("e5", 5), AdConfigs.Unit("e3", 3), AdConfigs.Unit("e2", 2), AdConfigs.Unit("e4", 4));

    /// <summary>
    /// `load` decides each unit's outcome by id: true loads it, false fails it, and null leaves the
    /// request without an answer.
    /// </summary>
    private static PlatformScope Scope(Func<string, bool?> load) => new(script: p =>
    {
        p.ConfigAnswers.Enqueue(Five);
        p.LoadOutcome = load;
    });

    private static List<string> Ids(Dictionary<AdType, List<AdDetail>> map) =>
        map.TryGetValue(AdType.Video, out var l) ? l.Select(u => u.mAdUnitID).ToList() : new();

    [Fact]
    public void The_best_three_load_in_one_batch_and_the_pool_tops_up_when_one_is_used()
    {
        var answers = new Dictionary<string, bool?> { ["e5"] = true, ["e4"] = null, ["e3"] = null };
        using var s = Scope(id => answers.GetValueOrDefault(id, true));
        s.Step(4);
        var loader = LoaderManager.mLoader;
        Assert.Equal(new[] { "e5" }, Ids(loader.Readys));
        Assert.Equal(new[] { "e4", "e3" }, Ids(loader.Loadings));
        // Three units went out but one call was made, so they travelled as a batch.
        Assert.Equal(1, s.Platform.Calls.Count(c => c == "ads.LoadAd"));

        var got = new List<bool>();
        // The status says that the video has started; the callback is still empty here and gets
        // its answer some frames later.
        Assert.Equal(AdStatus.PLAYING, QuibsAPI.ShowAd(-3, got.Add));
        Assert.Empty(got);
        s.Step(2);
        Assert.Equal(new[] { true }, got);
        Assert.Empty(Ids(loader.Readys));
        // Two still loading make the pool short of three: the best loadable three go out, the played unit among them.
        Assert.Equal(new[] { "e4", "e3", "e5", "e2", "e1" }, Ids(loader.Loadings));
        Assert.Equal(1, AdHelper.GetAdPlayedTimesToDayAtPosition(-3));
    }

    [Fact]
    public void A_unit_without_a_load_answer_times_out_after_a_minute_and_the_next_one_loads()
    {
        using var s = Scope(id => id == "e5" ? null : id == "e2" ? true : null);
        s.Step(4);
        var loader = LoaderManager.mLoader;
        Assert.Equal(new[] { "e5", "e4", "e3" }, Ids(loader.Loadings));
        // At 59 seconds the three are still waiting, and 2 more seconds carry them past the
        // minute.
        s.Run(59);
        Assert.Equal(3, Ids(loader.Loadings).Count);
        s.Run(2);
        // A time-out counts as a failure, just like a refused load.
        Assert.Equal(1, loader.getLoadFailTimes(loader.Items[AdType.Video][0]));
        Assert.Contains("e2", Ids(loader.Readys));
    }

    [Fact]
    public void A_failing_unit_is_held_thirty_seconds_each_time_and_dropped_after_three_failures()
    {
        var loads = 0;
        using var s = Scope(id =>
        {
            // The other units stay unanswered, so `loads` counts the attempts at e5 alone.
            if (id != "e5") return null;
            loads++;
            return false;
        });
        s.Step(4);
        var loader = LoaderManager.mLoader;
        var e5 = loader.Items[AdType.Video][0];
        Assert.Equal(1, loads);
        Assert.True(loader.isInFailList(AdType.Video, e5));
        // Long enough for the thirty-second holds between three attempts. The 300 seconds that
        // follow show that no fourth one comes.
        s.Run(200);
        Assert.Equal(3, loads);
        Assert.Equal(3, loader.getLoadFailTimes(e5));
        s.Run(300);
        Assert.Equal(3, loads);
        Assert.False(loader.checkCanLoad(AdType.Video, e5));
    }

    [Fact]
    public void A_late_success_after_a_time_out_makes_the_unit_ready_and_clears_its_failures()
    {
        using var s = Scope(_ => null);
        s.Step(4);
        s.Run(61);
        var loader = LoaderManager.mLoader;
        var e5 = loader.Items[AdType.Video][0];
        Assert.Equal(1, loader.getLoadFailTimes(e5));
        // The revert object is what a platform message carries to say which unit it is about, so
        // the late answer has to send e5's own.
        var revert = e5.toJson(AdType.Video).ToJsonString();
        SdkMessages.Send(LoadEvents.ObjectName, "onLoadSuccess", "{\"revert\":" + revert + ",\"code\":0,\"msg\":\"\"}");
        s.Step();
        Assert.True(loader.isInReadyList(AdType.Video, e5));
        // A success wipes the failure from the time-out, so the unit does not move nearer to being
        // dropped.
        Assert.Equal(0, loader.getLoadFailTimes(e5));
    }

    [Fact]
    public void The_first_load_of_a_type_on_a_device_is_reported_once()
    {
        using var s = Scope(_ => true);
        s.Step(4);
        // Several units load in this run, yet a single event is expected; the stored value checked
        // below is the mark that it has been sent.
        var firstHits = s.EventsOf("ad").Where(e => e["category"].AsString() == "Video_FirstHit").ToList();
        Assert.Equal("0", Assert.Single(firstHits)["action"].AsString());
        Assert.Equal(1, KeyValueStore.GetInt("Video_FirstHit"));
    }

    [Fact]
    public void A_unit_goes_to_the_ad_service_with_its_revert_object()
    {
        var unit = new AdDetail { mAdPlat = "P", mAdAppID = "A", mAdAppKey = "K", mAdUnitID = "U", mAdUnitType = AdType.Video, mAdUnitLimit = 5, mAdUnitECPM = 2.5f };
        // Compared as text, so field names, their order and number formats are all pinned. The
        // nested revert object repeats the unit with its ecpm, limit and pool, enough to recognise
        // it when the service sends it back.
        Assert.Equal(
            "{\"channel\":\"P\",\"type\":1,\"appId\":\"A\",\"appKey\":\"K\",\"unit\":\"U\",\"bottom\":false,\"bgColor\":null,\"revert\":" +
            "{\"channel\":\"P\",\"ecpm\":2.5,\"limit\":5,\"unitType\":1,\"appId\":\"A\",\"appKey\":\"K\",\"unit\":\"U\",\"pool\":1}}",
            PlatManager.CurrentPlat.ToJson(AdType.Video, unit).ToJsonString());
    }
}
