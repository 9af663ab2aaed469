/*
 * Checks what happens when an ad is shown, at three levels. `AdShowTests` calls `QuibsAPI` on a
 * bare platform and looks at statuses, answers, counters and reports; `RewardedVideoTests` plays
 * videos through `TovanSDKExtention` in a running game and watches the reward, the music and the
 * messages; `VideoOverlayTests` turns instant videos off to check the countdown on screen. A test
 * queues an outcome in `NextVideos` when it wants something other than a video that plays through,
 * and must do so before the show. It then lets time pass and reads what the callback collected.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.Platform;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Platform;

public class AdShowTests
{
    /// <summary>
    /// Two video units, with v1 first because of its higher ecpm, and one interstitial unit. The
    /// cover rules come with `AdConfigs.Pools`.
    /// </summary>
    private static readonly string TwoUnits = AdConfigs.Pools(
        ("1", new[] { AdConfigs.Unit("v1", 2), AdConfigs.Unit("v2", 1) }),
        ("0", new[] { AdConfigs.Unit("i1", 1, type: "0") }));

    /// <summary>
    /// Returns a scope that has already taken in its configuration and started its first loads.
    /// Without arguments it uses `TwoUnits` and sets no load outcome of its own.
    /// </summary>
    private static PlatformScope Loaded(string? config = null, Func<string, bool?>? load = null)
    {
        var s = new PlatformScope(script: p =>
        {
            p.ConfigAnswers.Enqueue(config ?? TwoUnits);
            p.BuiltInAdConfig = "";
            p.LoadOutcome = load;
        });
        s.Step(4);
        return s;
    }

    /// <summary>
    /// The text picks the setup inside the test, and the position fits the reason: 7 has no cover
    /// rule, 6 has a rate of 0, -1 has a limit of 2, and -2 has no limit that could refuse it
    /// before loading is looked at.
    /// </summary>
    public static TheoryData<string, int, AdStatus, string> Refusals => new()
    {
        { "no configuration", -1, AdStatus.NO_CONFIG, "no_data" },
        { "another video playing", -1, AdStatus.PLAYING, "playing" },
        { "position over its daily limit", -1, AdStatus.PALY_TIMES_LIMIT, "limit" },
        { "interstitial without a rule", 7, AdStatus.NO_ADVANCE, "no_advance" },
        { "interstitial losing the draw", 6, AdStatus.RATE_SKIP, "no_rate" },
        { "nothing loaded", -2, AdStatus.NO_READY, "no_ready" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_answers_false_once_at_once_and_reports_its_reason(string why, int position, AdStatus status, string reason)
    {
        using var s = why switch
        {
            "no configuration" => Loaded(""),
            "nothing loaded" => Loaded(load: _ => null),
            _ => Loaded(),
        };
        if (why == "another video playing")
        {
            // A video without an answer stays in play, which is what the next show runs into.
            s.Platform.NextVideos.Enqueue(VideoOutcome.NoAnswer);
            QuibsAPI.ShowAd(-1, _ => { });
        }
        // Two recorded plays bring position -1 to its limit of 2.
        if (why.StartsWith("position")) { AdHelper.AddAdPlayedTimesToDayAtPosition(-1); AdHelper.AddAdPlayedTimesToDayAtPosition(-1); }
        // Drops the reports made during setup, so those found below belong to the refused show.
        s.Events.Clear();
        var answers = new List<bool>();
        // `PLAYING` is also the status of a show that starts, so the status alone does not tell a
        // refusal; the false answer does.
        Assert.Equal(status, QuibsAPI.ShowAd(position, answers.Add));
        Assert.Equal(new[] { false }, answers);
        // Running on shows that the refusal is not answered a second time later.
        s.Step(3);
        Assert.Equal(new[] { false }, answers);
        // Negative positions are videos, the others interstitials, and each sort reports under its
        // own name.
        var name = position < 0 ? "VideoRequest" : "ScreenAdRequest";
        var reports = s.EventsOf("ad");
        // The three services get the same reason in different fields: `data` for facebook,
        // `action` for firebase and `unit` for ruk.
        Assert.Contains(reports, e => e["log"].AsString() == "facebook" && e["name"].AsString() == name && e["data"].AsString() == reason);
        Assert.Contains(reports, e => e["log"].AsString() == "firebase" && e["category"].AsString() == name && e["action"].AsString() == reason);
        Assert.Contains(reports, e => e["log"].AsString() == "ruk" && e["message"].AsString() == name && e["unit"].AsString() == reason);
    }

    [Fact]
    public void A_position_limit_allows_exactly_limit_plays_and_the_can_play_query_agrees()
    {
        using var s = Loaded();
        var answers = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            // Asks for the entry to be open before the first play; later rounds pass whatever it
            // says.
            Assert.True(QuibsAPI.checkCanShowEnter(AdType.Video, -1) || i > 0);
            QuibsAPI.ShowAd(-1, answers.Add);
            // Gives each video time to end before the next show, which would otherwise be refused
            // as still playing.
            s.Run(3.5);
        }
        Assert.Equal(new[] { true, true, false }, answers);
        Assert.Equal(2, AdHelper.GetAdPlayedTimesToDayAtPosition(-1));
        // Still true with position -1 at its limit of 2, because units are left to play. The
        // interstitial position below does turn false at its limit.
        Assert.True(QuibsAPI.canPlayToday(-1, AdType.Video));
        Assert.True(QuibsAPI.canPlayToday(5, AdType.AD));
        AdHelper.AddAdPlayedTimesToDayAtPosition(5);
        Assert.True(QuibsAPI.canPlayToday(5, AdType.AD));
        // Eight more after the single play make nine, exactly the limit of position 5.
        for (var i = 0; i < 8; i++) AdHelper.AddAdPlayedTimesToDayAtPosition(5);
        Assert.False(QuibsAPI.canPlayToday(5, AdType.AD));
    }

    [Fact]
    public void A_second_show_of_a_unit_still_waiting_is_refused_and_the_first_caller_keeps_its_answer()
    {
        // With v1 alone ready, the second show has no other unit to turn to.
        using var s = Loaded(load: id => id == "v1" ? true : null);
        s.Platform.NextVideos.Enqueue(VideoOutcome.NoAnswer);
        var first = new List<bool>();
        var second = new List<bool>();
        Assert.Equal(AdStatus.PLAYING, QuibsAPI.ShowAd(-3, first.Add));
        // Time passes without an answer, so the first video is still open when the second is asked
        // for.
        s.Run(3.5);
        Assert.Equal(AdStatus.PLAYING, QuibsAPI.ShowAd(-4, second.Add));
        Assert.Equal(new[] { false }, second);
        Assert.Empty(first);
        var v1 = PushDataManager.mAdMap[AdType.Video][0];
        // Plays the part of the platform and reports v1 as played. The answer must reach the first
        // caller, whose position is then counted.
        SdkMessages.Send(LoadEvents.ObjectName, "onPlaySuccess", "{\"revert\":" + v1.toJson(AdType.Video).ToJsonString() + "}");
        s.Step();
        Assert.Equal(new[] { true }, first);
        Assert.Equal(1, AdHelper.GetAdPlayedTimesToDayAtPosition(-3));
    }

    [Fact]
    public void A_failed_play_answers_false_takes_the_unit_off_the_ready_list_and_counts_nothing()
    {
        using var s = Loaded(load: id => id == "v1" ? true : null);
        // Queued before the show, since the outcome is taken when the video is played.
        s.Platform.NextVideos.Enqueue(VideoOutcome.Failed);
        var v1 = PushDataManager.mAdMap[AdType.Video][0];
        var answers = new List<bool>();
        QuibsAPI.ShowAd(-3, answers.Add);
        s.Step(2);
        Assert.Equal(new[] { false }, answers);
        Assert.False(LoaderManager.mLoader.isInReadyList(AdType.Video, v1));
        // Neither the position's counter nor the unit's own rises, so a failed play uses up no
        // daily limit.
        Assert.Equal(0, AdHelper.GetAdPlayedTimesToDayAtPosition(-3));
        Assert.Equal(0, AdHelper.GetPushItemAlreadyPlayTimesToday(v1));
    }

    [Fact]
    public void Position_controls_read_as_lists_of_video_positions()
    {
        var config = "{\"status\":1,\"data\":[{\"pool_type\":1,\"pos_control\":\"1,2,x\",\"ad_detail\":[\"" + AdConfigs.Unit("v", 1) + "\"]}]}";
        using var s = Loaded(config);
        // Listed positions come out negated, as videos are numbered below zero, and "x", which is
        // no number, becomes 0.
        Assert.Equal("[-1,-2,0]", QuibsAPI.getDisplayPosInfo(AdType.Video));
        Assert.True(__InternalHelper.checkCanShowAdEnter(AdType.Video, 1));
        Assert.True(__InternalHelper.checkCanShowAdEnter(AdType.Video, 2));
        // The entry check takes the number as the configuration lists it, so 1 is allowed and -1
        // is not.
        Assert.False(__InternalHelper.checkCanShowAdEnter(AdType.Video, -1));
    }

    [Fact]
    public void The_third_video_of_the_day_is_a_video_liker_and_the_seventh_a_milestone()
    {
        // A limit of 20 for each unit keeps the seven plays clear of the units' own limits.
        using var s = Loaded(AdConfigs.Video(AdConfigs.Unit("v1", 3, 20), AdConfigs.Unit("v2", 2, 20), AdConfigs.Unit("v3", 1, 20)));
        for (var i = 0; i < 7; i++)
        {
            // Rotates over positions -2, -3 and -4, leaving out -1, whose limit of 2 would stop
            // the run.
            QuibsAPI.ShowAd(-2 - i % 3, _ => { });
            s.Run(3.5);
        }
        var firebase = s.EventsOf("ad").Where(e => e["log"].AsString() == "firebase").Select(e => e["category"].AsString()).ToList();
        // Each event must appear once over all seven plays, so the third play reports and the
        // later ones do not repeat it.
        Assert.Single(firebase, "VideoLike");
        Assert.Single(firebase, "VideoFirstDayCount_7");
        Assert.DoesNotContain("VideoFirstDayCount_10", firebase);
        Assert.Equal(7, KeyValueStore.GetInt("video_success_times__"));
    }
}

public class RewardedVideoTests : IDisposable
{
    private readonly FlowScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Takes looping sources for the music and wants all of them muted. With no looping source
    /// `All` gives true, so a false result also proves that music exists.
    /// </summary>
    private bool MusicMuted => AudioManager.Instance.listSources.Where(a => a.Loop).All(a => a.Mute);

    private List<string> Messages() => _s.OpenMessages().Select(m => m.message.Value).ToList();

    [Fact]
    public void A_video_played_through_mutes_the_music_then_rewards_once_counts_it_and_brings_the_music_back()
    {
        // Both the switch and the audio state are set, so the test starts with music that can be
        // heard.
        AudioSwitches.MuteMusic = false;
        AudioManager.Instance.ResetMusicState(false);
        var rewards = 0;
        var mutedAtReward = false;
        // The reward records whether the music was muted at that moment, which fixes the order:
        // reward first, music back afterwards.
        TovanSDKExtention.PlayADVideo(TovanSDKExtention.ADPosition.CheckOut, () => { rewards++; mutedAtReward = MusicMuted; }, "");
        Assert.True(MusicMuted);
        Assert.Equal(0, rewards);
        _s.Settle(3);
        Assert.Equal((1, true, false), (rewards, mutedAtReward, MusicMuted));
        Assert.Equal(1, TovanSDKExtention.todayPlayAdsCount);
        Assert.Empty(Messages());
    }

    [Theory]
    [InlineData(VideoOutcome.Failed, 0.05)]
    [InlineData(VideoOutcome.NoAnswer, 61)]
    public void A_failed_or_unanswered_video_shows_the_failure_gives_nothing_and_brings_the_music_back(VideoOutcome outcome, double seconds)
    {
        AudioSwitches.MuteMusic = false;
        AudioManager.Instance.ResetMusicState(false);
        _s.Platform.NextVideos.Enqueue(outcome);
        var rewards = 0;
        TovanSDKExtention.PlayADVideo(TovanSDKExtention.ADPosition.FarmlandSpeedUp, () => rewards++);
        // Half-second steps cover both cases: a moment is enough for a failure, while an
        // unanswered video needs the 61 seconds for its time-out.
        _s.Host.RunFor(seconds, 0.5);
        _s.Settle();
        Assert.Equal(0, rewards);
        Assert.False(MusicMuted);
        Assert.Equal(new[] { LanguageMgr.Instance.GetLocalText("视频播放失败") }, Messages());
        Assert.Equal(0, TovanSDKExtention.todayPlayAdsCount);
        // No caller may be left waiting, or a late report could still find one.
        Assert.Equal(0, TovanSDKExtention.Waiting);
    }

    [Fact]
    public void A_video_that_never_reports_back_frees_its_unit_at_the_time_out_so_the_next_video_plays()
    {
        _s.Platform.NextVideos.Enqueue(VideoOutcome.NoAnswer);
        var rewards = 0;
        TovanSDKExtention.PlayADVideo(TovanSDKExtention.ADPosition.FarmlandSpeedUp, () => rewards++);
        // Worked out from the constant, in seconds plus one, so the test follows if the time-out
        // is changed.
        _s.Host.RunFor(TovanSDKExtention.AnswerTimeoutMs / 1000.0 + 1, 0.5);
        // Closes the failure message, so the empty list checked at the end speaks for the second
        // video alone.
        foreach (var m in _s.OpenMessages()) m.OK();
        _s.Settle();

        // Would be refused if the first video still held its unit.
        TovanSDKExtention.PlayADVideo(TovanSDKExtention.ADPosition.FarmlandSpeedUp, () => rewards++);
        _s.Settle(3);
        Assert.Equal(1, rewards);
        Assert.Empty(Messages());
        Assert.Equal(0, TovanSDKExtention.Waiting);
    }

    [Fact]
    public void With_the_music_off_a_video_leaves_the_music_alone()
    {
        // The player's own switch is off, so the end of the video must not turn the music on.
        AudioSwitches.MuteMusic = true;
        AudioManager.Instance.ResetMusicState(true);
        var rewards = 0;
        TovanSDKExtention.PlayADVideo(TovanSDKExtention.ADPosition.GiftSpeedUp, () => rewards++);
        _s.Settle(3);
        Assert.Equal(1, rewards);
        Assert.True(MusicMuted);
    }

    [Fact]
    public void An_interstitial_position_that_plays_gives_no_reward_and_counts_nothing()
    {
        var rewards = 0;
        // Position 3 is not negative, so this is an interstitial: the callback passed here is not
        // a reward to be earned.
        TovanSDKExtention.PlayADVideo(3, () => rewards++);
        _s.Settle(3);
        Assert.Equal(0, rewards);
        Assert.Equal(0, TovanSDKExtention.todayPlayAdsCount);
    }
}

public sealed class VideoOverlayTests : IDisposable
{
    private readonly FlowScope _s = new();

    /// <summary>
    /// The overlay is used when videos are not instant, so the setting is changed before any test
    /// plays one.
    /// </summary>
    public VideoOverlayTests() => _s.Platform.Config.instantVideos = false;

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Gives null when no overlay is active, and `SingleOrDefault` throws if there are two, so each
    /// read also checks that they do not pile up.
    /// </summary>
    private VideoAdOverlay? Overlay => GameObject.FindObjectsOfType<VideoAdOverlay>().SingleOrDefault(o => o.GameObject.ActiveInHierarchy);

    [Fact]
    public void The_overlay_counts_down_over_everything_and_pays_when_it_ends()
    {
        var rewards = 0;
        TovanSDKExtention.PlayADVideo(TovanSDKExtention.ADPosition.CheckOut, () => rewards++);
        _s.Settle(2);
        var overlay = Overlay!;
        // The last sibling is drawn on top of the others, so this index is what puts the overlay
        // over everything.
        Assert.Equal(overlay.Transform.Parent!.ChildCount - 1, overlay.Transform.SiblingIndex);
        Assert.Equal(LanguageMgr.Instance.GetLocalText("{0}秒").Replace("{0}", "5"), overlay.countdown.Value);
        // Four seconds of the five leave the overlay up and the reward unpaid; 1.5 more carry it
        // past the end.
        _s.Host.RunFor(4, 0.25);
        Assert.Equal(0, rewards);
        Assert.NotNull(Overlay);
        _s.Host.RunFor(1.5, 0.25);
        _s.Settle(3);
        Assert.Null(Overlay);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Closing_the_overlay_early_is_a_failed_play()
    {
        var rewards = 0;
        TovanSDKExtention.PlayADVideo(TovanSDKExtention.ADPosition.WorkshopWorkSpeedUp, () => rewards++);
        _s.Settle(2);
        _s.Host.RunFor(2, 0.25);
        // Pressed about two seconds in, well before the countdown ends, so no reward is due and
        // the failure message is expected.
        Overlay!.closeButton.OnClick.Invoke();
        _s.Settle(3);
        Assert.Null(Overlay);
        Assert.Equal(0, rewards);
        Assert.Contains(LanguageMgr.Instance.GetLocalText("视频播放失败"), _s.OpenMessages().Select(m => m.message.Value));
    }

    [Fact]
    public void The_privacy_page_and_toasts_show_inside_the_game()
    {
        UserJumpAPI.jumpUserprivacyPage();
        TovanSDK.user.showToast("你好");
        _s.Settle(2);
        var page = GameObject.FindObjectsOfType<Zorvat.Hud.AgreementPage>().Single(p => p.GameObject.ActiveInHierarchy);
        Assert.Equal(Zorvat.Hud.AgreementPage.PrivacyTitle, page.titleKey);
        Assert.Single(GameObject.FindObjectsOfType<PlatformToast>());
        // Half a second past the showing time, so the toast must be gone; the check accepts one
        // that was destroyed as well as one merely switched off.
        _s.Host.RunFor(PlatformToast.ShowSeconds + 0.5, 0.25);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<PlatformToast>(), t => t.GameObject.ActiveInHierarchy);
    }
}
