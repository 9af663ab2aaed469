/*
 * Changes the level, red dot marks, stored times or clock of a running game, then reads what the
 * HUD's buttons, dots, countdowns and finger show. The constructor loads the main scene itself,
 * because the scope is created unlaunched; xUnit builds a new instance for each case, so cases
 * don't share a scope. SetLevel and Tap settle frames after acting, so the HUD has caught up
 * before it is read. Panel tests use NoteOpened, which records the top panel in _opened and
 * empties the stack. Timed behaviour is reached by running frames or by calling RunChecks
 * directly.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Progress;
using Zorvat.Railways;
using Zorvat.Supermarket;
using Zorvat.Tests.Flow;
using Zorvat.World;
using Zorvat.Composition;

namespace Zorvat.Tests.HudTests;

/// <summary>The main HUD in the launched game: its buttons, gates, red dots, once-a-second checks and finger.</summary>
public sealed class MainUiTests : IDisposable
{
    private readonly FlowScope _s = new(launch: false);
    /// <summary>
    /// Filled by NoteOpened in the order of the presses, so one comparison checks which panels
    /// opened, with what arguments and in what order.
    /// </summary>
    private readonly List<string> _opened = new();
    private const int FirstGift = 20001;

    public MainUiTests()
    {
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        // The singleton must exist before its flags can be read, hence HasInstance first. Both
        // flags are awaited, since the tests use managers and HUD objects straight away; a launch
        // that doesn't get there in time fails here and not in a later assertion.
        Assert.True(_s.Host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready, 5));
        _s.Settle();
    }

    /// <summary>The panel on top, with what it was opened with, is noted; then every panel is closed for the next press.</summary>
    private void NoteOpened()
    {
        var stack = GUIMgr.Instance.panelStack;
        // Read before the stack is emptied below, as it belongs to the panel now on top.
        var arg = stack.TopArgument;
        switch (stack.Top)
        {
            // With nothing open there is nothing to note or close, so _opened staying empty after
            // a call shows that no panel was on the stack.
            case null: return;
            // The task panel may be opened with a pair, which is written out as its two numbers:
            // (1, 1) becomes "task 1,1". Another argument is written as it stands.
            case TaskPanel: _opened.Add(arg is ValueTuple<int, int>(var task, var group) ? $"task {task},{group}" : $"task {arg}"); break;
            case StorePanel: _opened.Add(arg == null ? "store" : $"store {arg}"); break;
            case RailWayPanel: _opened.Add("railway"); break;
            case StationOrderPanel: _opened.Add("stationOrder"); break;
            case MarketBoxPanel: _opened.Add("giftBox"); break;
            case LimitGiftPanel: _opened.Add("limitGift"); break;
            default: _opened.Add(stack.Top.GetType().Name); break;
        }
        stack.CloseAndRemoveAllPanel();
        _s.Settle();
    }

    /// <summary>A daily chest is ready to claim: the tasks' own check answers true.</summary>
    private static void TaskRewardWaits()
    {
        // A value this large is meant to pass the daily chests' thresholds; the assertion below
        // confirms that a reward really waits, so a later dark dot or hidden finger can't be
        // blamed on the setup.
        TaskMgr.Instance.activeValues = 100000;
        Assert.True(TaskMgr.Instance.CheckRedPoint());
    }

    public void Dispose() => _s.Dispose();

    private static MainUI Hud => MainUI.Instance;

    private static Button Button(string name)
    {
        // A misspelt or renamed button stops the test with its name, instead of a null reference
        // further on.
        var t = Find(Hud.Transform, name) ?? throw new InvalidOperationException($"No {name} on the HUD.");
        return t.GameObject.GetComponent<Button>()!;
    }

    /// <summary>
    /// Depth-first search that tests the transform itself before its children and returns the first
    /// match. It ignores whether objects are active, so buttons hidden below their level are found
    /// too. If two objects share a name, the earlier one in child order wins.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (var i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    private void SetLevel(int level)
    {
        // Writes the level directly, without earning experience, so no level-up has to be played
        // through. UpdateUI is then needed for the HUD to apply the new level.
        _s.Game.level = level;
        Hud.UpdateUI();
        _s.Settle();
    }

    private void Tap(string button)
    {
        Button(button).Press();
        _s.Settle();
    }

    /// <summary>
    /// Looks the dot up by position: redPoints runs parallel to redPointNames, so the two must keep
    /// the same order. An unknown name gives index -1 and throws.
    /// </summary>
    private bool Dot(string redPointName) => Hud.buttons.redPoints[Array.IndexOf(FeatureButtons.redPointNames, redPointName)]!.ActiveSelf;

    /// <summary>
    /// The last number is the x of the build button, which moves 100 further left for each gated
    /// button shown, starting from -205. Level 4 shows two, giving -205 - 200 = -405; level 5 shows
    /// three, giving -505.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, false, -205)]
    [InlineData(3, false, false, false, -205)]
    [InlineData(4, false, true, true, -405)]
    [InlineData(5, true, true, true, -505)]
    [InlineData(20, true, true, true, -505)]
    public void Gated_buttons_appear_at_their_levels_and_the_build_buttons_keep_left_of_them(int level, bool railway, bool station, bool giftBox, float fixX)
    {
        SetLevel(level);

        Assert.Equal(railway, Hud.buttons.GetButton("RailwayButton")!.ActiveSelf);
        Assert.Equal(station, Hud.buttons.GetButton("StationOrderButton")!.ActiveSelf);
        Assert.Equal(giftBox, Hud.buttons.GetButton("GiftBoxButton")!.ActiveSelf);
        Assert.Equal(fixX, Hud.buttons.GetButton("FixButton")!.RectTransform().AnchoredPosition.X);
        // The shown gated buttons sit side by side, none on another.
        var xs = new[] { "RailwayButton", "StationOrderButton", "GiftBoxButton" }
            .Select(n => Hud.buttons.GetButton(n)!).Where(b => b.ActiveSelf).Select(b => b.RectTransform().AnchoredPosition.X).ToList();
        Assert.Equal(xs.Count, xs.Distinct().Count());
    }

    [Fact]
    public void Only_the_first_railway_level_gates_the_railway()
    {
        // The constant lists three levels, and the button must take the first. Checking the text
        // as well makes a change in the table show up here, beside the number that depends on it.
        Assert.Equal("5,12,20", ConfigMgr.Instance.GetConstantString("RailwayUnlockLevels"));
        Assert.Equal(5, FeatureButtons.RailwayOpenLevel);
    }

    [Fact]
    public void Build_profile_and_settings_buttons_open_their_panels()
    {
        Tap("FarmBuildButton");
        // Single also checks that the previous panel is gone: each tap must replace what was open,
        // not stack on top of it.
        Assert.IsType<FarmBuildPanel>(Assert.Single(_s.OpenPanels));
        Tap("MarketBuildButton");
        Assert.IsType<MarketBuildPanel>(Assert.Single(_s.OpenPanels));
        Tap("Portrait");
        Assert.IsType<ProfilePanel>(Assert.Single(_s.OpenPanels));
        Tap("SettingsButton");
        Assert.IsType<AudioSettingsPanel>(Assert.Single(_s.OpenPanels));
    }

    [Fact]
    public void Feature_buttons_open_their_panels_with_their_arguments()
    {
        // At level 5 the first limited gifts are on offer.
        SetLevel(5);
        // Reaching the level isn't enough for the order centre; while it is still locked, its
        // button answers with a message and opens no panel.
        StationCenter.Instance.UnLock = true;
        Assert.NotEmpty(StoreMgr.Instance.GetShowBagsList());

        foreach (var b in new[] { "TaskButton", "StoreButton", "RailwayButton", "StationOrderButton", "GiftBoxButton" })
        {
            Tap(b);
            NoteOpened();
        }
        // The store's argument can't come from its HUD button, which opens it with none, so the
        // call is made directly to see the 3 passed on to the panel.
        Hud.buttons.OpenStore(3);
        NoteOpened();
        Hud.limitGift.OpenLimitGift();
        NoteOpened();

        Assert.Equal(new[] { "task 1,1", "store", "railway", "stationOrder", "giftBox", "store 3", "limitGift" }, _opened);
        // A refused feature would answer with a message box, so an empty list shows that none of
        // the gates turned a press away.
        Assert.Empty(_s.OpenMessages());
    }

    [Theory]
    [InlineData("RailwayButton", 4, "等级达到5级解锁火车站")]
    [InlineData("StationOrderButton", 3, "等级达到4级解锁订单中心。")]
    [InlineData("StationOrderButton", 5, "点击地图上的订单中心即可开启。")] // at its level it opens by a tap on the building
    [InlineData("GiftBoxButton", 3, "等级达到4级解锁宝箱功能。")]
    public void A_locked_feature_answers_with_the_level_it_needs_and_opens_nothing(string button, int level, string message)
    {
        // The expected texts are Chinese, so the language is fixed before the message is built.
        LanguageMgr.Instance.Init(LanguageMgr.Language.SimplifiedChinese);
        SetLevel(level);

        // Pressed from code: the button may be hidden at this level, the answer must still be the message.
        var b = Button(button);
        b.GameObject.SetActive(true);
        b.Press();
        _s.Settle();

        var box = Assert.Single(_s.OpenMessages());
        Assert.Equal("等级不足", box.title.Value);
        Assert.Equal(message, box.message.Value);
        NoteOpened();
        Assert.Empty(_opened);
    }

    [Fact]
    public void Opening_gift_boxes_below_level_four_still_clears_their_dot()
    {
        SetLevel(3);
        // The mark is set by hand, so the dot is lit without a box having to exist.
        UIRedPointMgr.Instance.Mark(MarketBoxManager.RedPoint);
        Assert.True(Dot("giftBox"));

        Hud.buttons.OpenGiftBox();
        _s.Settle();

        Assert.False(UIRedPointMgr.Instance.CheckMark(MarketBoxManager.RedPoint));
        Assert.False(Dot("giftBox"));
        // The message shows that the level gate did refuse the press, so the dot was cleared
        // although no panel opened.
        Assert.Single(_s.OpenMessages());
    }

    [Fact]
    public void The_limited_gift_button_does_nothing_while_no_gift_is_on_offer()
    {
        Assert.Empty(StoreMgr.Instance.GetShowBagsList());
        Hud.limitGift.OpenLimitGift();
        _s.Settle();
        NoteOpened();
        Assert.Empty(_opened);
        Assert.False(Hud.limitGift.limitGiftButton!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("farm_build")]
    [InlineData("market_build")]
    [InlineData("stationOrder")]
    [InlineData("store")]
    [InlineData("task")]
    [InlineData("giftBox")]
    [InlineData("railway")]
    public void Each_button_dot_lights_while_a_child_is_marked(string name)
    {
        var dots = UIRedPointMgr.Instance;
        // The launch may have left marks below this name, as the free gift does for the store.
        // They are cleared first, so the child registered here is what decides the dot.
        dots.RemoveMarkDownward(name);
        Assert.False(Dot(name));
        var child = name + "_child";
        dots.RegRedPoint(child, name);

        dots.Mark(child);
        Assert.True(Dot(name));
        dots.RemoveMark(child);
        // The dot must follow the child in both directions, going out as soon as its last marked
        // child is cleared.
        Assert.False(Dot(name));
        // The other buttons' dots are untouched by this one.
        Assert.All(FeatureButtons.redPointNames.Where(n => n != name), n => Assert.Equal(dots.CheckMark(n), Dot(n)));
    }

    [Fact]
    public void The_task_buttons_icon_wiggles_while_its_dot_is_lit_and_rests_upright_once_it_goes_out()
    {
        var button = Button("TaskButton").GameObject;
        var icon = button.Transform.Find("Icon")!;
        var refresh = button.GetComponent<Zorvat.Progress.TaskButtonRefresh>()!;
        var dots = UIRedPointMgr.Instance;
        dots.RemoveMarkDownward("task");
        dots.RegRedPoint("task_child", "task");
        // Gives an animation already running from launch time to come to rest before the upright
        // position is checked.
        _s.Host.RunFor(1);
        Assert.False(refresh.taskButtonAnimation!.IsPlaying);
        Assert.Equal(0, icon.LocalRotation);

        dots.Mark("task_child");
        var turned = 0f;
        // The icon swings to both sides and passes through upright, so one sample could miss it.
        // The condition keeps the largest absolute angle seen so far and stops once it exceeds 5
        // degrees; the assertion then reports that peak.
        _s.Host.RunUntil(() => (turned = Math.Max(turned, Math.Abs(icon.LocalRotation))) > 5, 1.5, 0.02);
        Assert.True(turned > 5, $"the icon turned {turned} degrees");

        dots.RemoveMark("task_child");
        _s.Host.RunFor(0.6);
        Assert.False(refresh.taskButtonAnimation.IsPlaying);
        Assert.Equal(0, icon.LocalRotation);
    }

    [Fact]
    public void A_new_player_sees_the_free_gift_dot_on_the_store_and_a_gift_taken_today_clears_it()
    {
        Assert.True(UIRedPointMgr.Instance.CheckMark(FreeGiftDot.FreeGiftRedPoint));
        Assert.True(Dot("store"));

        // Recording the current time for the free bag counts as taking today's gift. The check is
        // then called directly, so the test needn't wait for the HUD to run it.
        StoreMgr.Instance.timeDict[StoreMgr.FreeGiftBagId] = TimerMgr.Instance.Now();
        Hud.freeGift.CheckStoreFreeGift();

        Assert.False(Dot("store"));
    }

    /// <summary>
    /// The limit is inclusive: 119 seconds leave the dot dark and 120 light it. The negative row
    /// stores a time 121 seconds in the future, which must light the dot too.
    /// </summary>
    [Theory]
    [InlineData(119, false)]
    [InlineData(120, true)]
    [InlineData(-121, true)]
    [InlineData(4000, true)]
    public void A_free_gift_taken_today_comes_back_two_minutes_after_its_last_video(int secondsAgo, bool lit)
    {
        StoreMgr.Instance.timeDict[StoreMgr.FreeGiftBagId] = TimerMgr.Instance.Now();
        Hud.freeGift.CheckStoreFreeGift();
        // Proves the dot is dark beforehand, so a lit dot at the end comes from the video time and
        // not from an untaken gift.
        Assert.False(Dot("store"));
        var now = EngineHost.Require().Clock.LocalNow;
        var watched = now.AddSeconds(-secondsAgo);
        // Stored texts carry whole seconds; the check runs at the same whole second.
        watched = watched.AddTicks(-(watched.Ticks % TimeSpan.TicksPerSecond)).AddTicks(now.Ticks % TimeSpan.TicksPerSecond);
        // The invariant text form drops fractions of a second: 10:00:00.4 is stored as 10:00:00.
        // The key is built from the same moment as the stored time.
        KeyValueStore.SetString(FreeGiftDot.FreeGiftVideoKey(now), watched.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Hud.freeGift.CheckStoreRedPoint();

        Assert.True(lit == Dot("store"), $"now {now:O}, watched {watched:O}, key {FreeGiftDot.FreeGiftVideoKey(now)}");
    }

    [Fact]
    public void A_damaged_video_time_lights_nothing()
    {
        StoreMgr.Instance.timeDict[StoreMgr.FreeGiftBagId] = TimerMgr.Instance.Now();
        Hud.freeGift.CheckStoreFreeGift();
        // Text that can't be parsed as a time must neither throw nor count as an expired wait.
        // With the gift already taken, nothing else should light the dot.
        KeyValueStore.SetString(FreeGiftDot.FreeGiftVideoKey(EngineHost.Require().Clock.LocalNow), "not a time");

        Hud.freeGift.CheckStoreRedPoint();

        Assert.False(Dot("store"));
    }

    [Fact]
    public void The_checks_mark_the_gift_box_dot_once_a_box_can_open_and_ask_the_tasks_once_a_second()
    {
        // A box sped up to ready; a task reward waits, so each ask of the tasks marks their dot again.
        var boxes = MarketBoxManager.Instance;
        // The order matters: the box has to exist and be started before it can be sped up.
        // CheckHaveCanGetBox then confirms that it is ready.
        Assert.True(boxes.CreateGiftBox(60000, true));
        boxes.OpenGiftBox(boxes.boxes[0]);
        boxes.SpeedUp(boxes.boxes[0]);
        Assert.True(boxes.CheckHaveCanGetBox());
        TaskRewardWaits();
        var dots = UIRedPointMgr.Instance;
        // Marks set while preparing are wiped, so those seen below come from the HUD's own checks
        // during the loop.
        dots.RemoveMarkDownward(MarketBoxManager.RedPoint);
        dots.RemoveMarkDownward(TaskMgr.RedPoint);

        var asked = 0;
        for (var t = 0.0; t < 3.05; t += 1.0 / 60)
        {
            _s.Host.Step();
            // Removing the mark right after it is seen makes each new one a separate ask. Asking
            // on every frame would count about 183 in these 3.05 seconds instead of two or three.
            if (!dots.CheckMark(TaskMgr.RedPoint)) continue;
            asked++;
            dots.RemoveMarkDownward(TaskMgr.RedPoint);
        }

        Assert.True(Dot("giftBox"));
        Assert.InRange(asked, 2, 3);
    }

    [Fact]
    public void The_finger_points_at_the_tasks_after_five_idle_seconds_while_a_reward_waits()
    {
        SetLevel(2);
        TaskRewardWaits();
        // Starts the idle wait now. Four seconds stay short of the five needed; two more make six
        // and pass it.
        Hud.finger.lastTime = Time.TimeSinceStart;

        _s.Host.RunFor(4);
        Assert.False(Hud.finger.fingerTips!.ActiveSelf);
        _s.Host.RunFor(2);
        Assert.True(Hud.finger.fingerTips.ActiveSelf);

        // A touch alone leaves it; opening the tasks hides it and starts a new wait.
        _s.Backend.SetMouseButton(0, true);
        _s.Settle();
        _s.Backend.SetMouseButton(0, false);
        _s.Settle();
        Assert.True(Hud.finger.fingerTips.ActiveSelf);
        Tap("TaskButton");
        Assert.False(Hud.finger.fingerTips.ActiveSelf);
        // Three seconds after the tap is still inside the new five-second wait, so the finger must
        // not be back yet.
        _s.Host.RunFor(3);
        Assert.False(Hud.finger.fingerTips.ActiveSelf);
    }

    /// <summary>
    /// Level 1 needs some experience before the finger shows, while level 5 shows it even with
    /// none. Level 5 is still included and level 6 is past the range.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(1, 2, true)]
    [InlineData(5, 0, true)]
    [InlineData(6, 0, false)]
    public void The_finger_shows_only_between_the_first_points_and_level_five(int level, int exp, bool shown)
    {
        _s.Game.level = level;
        var have = _s.Warehouse.GetCount(ItemId.Exp);
        // Experience is emptied first, so the amount held is exactly the row's number, whatever
        // the launch granted.
        if (have > 0) _s.Warehouse.Out(new Dictionary<int, int> { [ItemId.Exp] = have });
        if (exp > 0) _s.Warehouse.PutSilently(new Dictionary<int, int> { [ItemId.Exp] = exp }, Warehouse.ItemSource.Default);
        TaskRewardWaits();
        Hud.RunChecks();
        // Puts the last activity ten seconds before the start of the game clock, so the
        // five-second wait is over however briefly the game has run.
        Hud.finger.lastTime = -10;

        _s.Settle();

        Assert.Equal(shown, Hud.finger.fingerTips!.ActiveSelf);
    }

    [Fact]
    public void A_working_tutorial_step_hides_the_finger()
    {
        SetLevel(2);
        TaskRewardWaits();
        Hud.RunChecks();
        Hud.finger.lastTime = -10;
        _s.Settle();
        Assert.True(Hud.finger.fingerTips!.ActiveSelf);

        TutorialMgr.Instance.working = true;
        // A little over a second, so at least one once-a-second check runs and sees the tutorial
        // step.
        _s.Host.RunFor(1.2);

        Assert.False(Hud.finger.fingerTips.ActiveSelf);
        TutorialMgr.Instance.working = false;
    }

    [Fact]
    public void The_decoration_mode_hides_the_task_finger_and_the_limited_gift_button_and_gives_them_back()
    {
        // A task reward waits and a limited gift is on offer: both show on the main screen.
        _s.Clock.WallOffset += new DateTime(2027, 1, 15, 9, 0, 0) - _s.Clock.LocalNow;
        SetLevel(5);
        TaskRewardWaits();
        Hud.RunChecks();
        Hud.limitGift.CheckLimitGiftBtn();
        Hud.finger.lastTime = -10;
        _s.Settle();
        Assert.True(Hud.finger.fingerTips!.ActiveSelf);
        Assert.True(Hud.limitGift.limitGiftButton!.GameObject.ActiveSelf);

        Tap("DecorationButton");
        // Twelve seconds is well past the idle wait, so the finger would have come back by now if
        // the mode didn't hold it down.
        _s.Host.RunFor(12);
        Assert.False(Hud.finger.fingerTips.ActiveSelf);
        Assert.False(Hud.limitGift.limitGiftButton.GameObject.ActiveSelf);

        Tap("DoneButton");
        _s.Settle();
        Assert.True(Hud.limitGift.limitGiftButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Three_limited_gifts_show_their_number_and_turn_every_eleventh_check()
    {
        // Within the dates of the third gift, at a level that offers all three.
        _s.Clock.WallOffset += new DateTime(2027, 1, 15, 9, 0, 0) - _s.Clock.LocalNow;
        _s.Game.level = 5;
        // Confirms that all three gifts are on offer, in id order, because the rotation expected
        // below depends on that order.
        Assert.Equal(new[] { FirstGift, FirstGift + 1, FirstGift + 2 }, StoreMgr.Instance.GetShowBagsList().Select(r => r.id));
        Hud.limitGift.CheckLimitGiftBtn();
        Assert.True(Hud.limitGift.limitGiftButton!.GameObject.ActiveSelf);
        Assert.Equal("3", Hud.limitGift.limitGiftNotifyNum!.Value);

        var shown = new List<int>();
        for (var i = 0; i < 33; i++)
        {
            Hud.RunChecks();
            shown.Add(Hud.limitGift.limitGiftId);
        }

        // The id is read after each check, so a turn shows in the same entry. Checks 1 to 10 show
        // the first gift, the 11th turns to the second, the 22nd to the third and the 33rd back to
        // the first: 10 + 11 + 11 + 1 = 33 entries.
        Assert.Equal(Enumerable.Repeat(FirstGift, 10).Concat(Enumerable.Repeat(FirstGift + 1, 11)).Concat(Enumerable.Repeat(FirstGift + 2, 11)).Append(FirstGift), shown);
    }

    /// <summary>
    /// From a day on, minutes and seconds are dropped and the numbers aren't padded. Below a day,
    /// each part has two digits. A time already past, here -3 seconds, reads as zero and not as a
    /// negative number.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 0, 0, "2天5时")]
    [InlineData(0, 5, 7, 9, "05:07:09")]
    [InlineData(0, 0, 0, -3, "00:00:00")]
    public void The_countdown_reads_days_and_hours_from_a_day_on(int days, int hours, int minutes, int seconds, string expected)
    {
        LanguageMgr.Instance.Init(LanguageMgr.Language.SimplifiedChinese);
        Assert.Equal(expected, LimitGiftButton.CountDownText(new TimeSpan(days, hours, minutes, seconds), LanguageMgr.Instance));
    }

    [Fact]
    public void An_ended_gift_hides_the_button()
    {
        // The one gift of level 2, two seconds (whole seconds stored) from the end of its offer.
        _s.Game.level = 2;
        StoreMgr.Instance.SetLimitGiftState(FirstGift, StoreMgr.GiftState.SHOW, 2);
        Hud.limitGift.CheckLimitGiftBtn();
        Assert.Equal(new[] { FirstGift }, StoreMgr.Instance.GetShowBagsList().Select(r => r.id));
        Assert.True(Hud.limitGift.limitGiftButton!.GameObject.ActiveSelf);

        // Runs past the two-second end and leaves time for a once-a-second check to notice it.
        _s.Host.RunFor(2.2);

        Assert.False(Hud.limitGift.limitGiftButton!.GameObject.ActiveSelf);
        Assert.False(Hud.limitGift.showLimitGift);
    }

    [Fact]
    public void Experience_after_the_last_level_reads_full_level_with_a_full_bar()
    {
        LanguageMgr.Instance.Init(LanguageMgr.Language.SimplifiedChinese);
        // Levels count from 1, so the number of rows is also the last level, which has no next one
        // to fill the bar towards.
        SetLevel(ConfigMgr.Instance.levels.mDataList.Count);
        _s.Warehouse.PutSilently(new Dictionary<int, int> { [ItemId.Exp] = 12345 }, Warehouse.ItemSource.Default);

        Assert.Equal("满级", Hud.counters.expText!.Value);
        Assert.Equal(1f, Hud.counters.expBar!.FillAmount);
    }

    [Fact]
    public void The_decoration_switch_swaps_the_hud_for_its_done_button_and_back()
    {
        // Level 3 is below the gated buttons' levels, so leaving the mode must not simply switch
        // every button back on.
        SetLevel(3);
        Tap("DecorationButton");
        Assert.True(_s.Game.IsInDecorationMode);
        Assert.True(Hud.buttons.editModeUI!.ActiveSelf);
        Assert.All(Hud.buttons.nonEditModeUI, go => Assert.False(go.ActiveSelf));

        Tap("DoneButton");
        Assert.False(_s.Game.IsInDecorationMode);
        Assert.False(Hud.buttons.editModeUI.ActiveSelf);
        // Coming back keeps the gated buttons hidden below their levels.
        Assert.False(Hud.buttons.GetButton("RailwayButton")!.ActiveSelf);
        Assert.True(Hud.buttons.GetButton("FarmBuildButton")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wallpaper_and_floor_placing_start_only_in_decoration_mode(bool wallpaper)
    {
        // Takes an id that exists in the table, so a refusal below is due to the mode and not to
        // an unknown item.
        var id = wallpaper ? ConfigMgr.Instance.wallpapers.mDataMap.Values.First().id : ConfigMgr.Instance.floors.mDataMap.Values.First().id;
        void Use()
        {
            if (wallpaper) Hud.buttons.UseWallpaper(id);
            else Hud.buttons.UseFloor(id);
            _s.Settle();
        }

        Use();
        Assert.False(_s.Game.IsInTempDecorationMode);

        // The same call with the same id is repeated after the switch, so decoration mode is the
        // one thing that differs between the refused and the accepted attempt.
        Hud.buttons.SwitchDecorationMode();
        Use();
        Assert.True(_s.Game.IsInTempDecorationMode);
    }
}
