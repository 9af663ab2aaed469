/*
 * Plays small tutorial tables on a simulated game and checks what waits for the player, what the
 * mask lets through and which progress is kept. Rows with the same level and step number form a
 * group, and a level is its groups in order. A test installs its rows with UseRows, starts them
 * with TryDoTutorial, then advances time or sends taps until a talk or a hole waits. UseRows has
 * to come first, because it ends whatever runs and clears the progress. The tests work on the
 * game's singletons and its key-value store, set up and disposed by a scope for each test. A
 * second class checks how anchors are measured and how the arrow hint shows and hides.
 */
using System.Numerics;
using Configs;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.World;

namespace Zorvat.Tests.Progress;

/// <summary>The tutorial manager and its mask on small tables of rows; the player starts with no tutorial running.</summary>
public sealed class TutorialMgrTests : IDisposable
{
    private readonly TutorialScope _t = new(withTutorial: false);

    public void Dispose() => _t.Dispose();

    private TutorialMgr Tut => _t.Tutorial;

    private static TutorialData Talk(int level, int step, string text = "欢迎来到你的农场！我是小美，让我带你熟悉一下吧。", int npc = 1) =>
        new() { level = level, step = step, npc = npc, talk = text };

    /// <summary>
    /// Has neither speaker, text nor anchor, so the row does nothing but let its delay pass.
    /// </summary>
    private static TutorialData Pause(int level, int step, float seconds) => new() { level = level, step = step, delay = seconds };

    /// <summary>Replaces the tutorial table and starts the manager on it, as at a first launch.</summary>
    private void UseRows(params TutorialData[] rows)
    {
        var list = ConfigMgr.Instance.tutorials.mDataList;
        list.Clear();
        list.AddRange(rows);
        // Skip counts the levels up to the player's as done, so lastLevel is set back to zero
        // after it; the other way round the new rows would count as finished.
        Tut.Skip();
        Tut.lastLevel = 0;
        Tut.steps.Clear();
        // The private flag is cleared so that BuildSteps takes in the replaced rows instead of
        // treating the table as already built.
        typeof(TutorialMgr).GetField("_built", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(Tut, false);
        Tut.BuildSteps();
    }

    [Fact]
    public void Rows_group_by_level_and_step_number()
    {
        UseRows(Talk(1, 1), Talk(1, 1), Talk(1, 2), Talk(1, 2), Talk(1, 2), Talk(3, 1));
        // Level 1 has two rows in step 1 and three in step 2, which gives 2 and 3. Level 2 has no
        // rows and gets no entry, though the highest level is 3.
        Assert.Equal(new[] { 2, 3 }, Tut.steps[1].Select(g => g.steps.Count));
        Assert.Equal(3, Tut.maxLevel);
        Assert.False(Tut.steps.ContainsKey(2));
    }

    [Fact]
    public void A_row_numbered_step_zero_is_logged_and_left_out_and_the_rest_of_the_table_runs()
    {
        // Three rows have a step below one: 0, -1 and 0. Each is logged once, and one good row is
        // left in each level.
        UseRows(Talk(1, 0), Talk(1, 1), Talk(2, -1), Talk(2, 0), Talk(2, 1));
        Assert.Equal(new[] { 1 }, Tut.steps[1].Select(g => g.steps.Count));
        Assert.Equal(new[] { 1 }, Tut.steps[2].Select(g => g.steps.Count));
        Assert.Equal(3, _t.S.Errors.Count(e => e.Contains("step") && e.Contains("left out")));
        Tut.TryDoTutorial(false);
        _t.PlayOn();
        Assert.Equal(1, Tut.lastLevel);
    }

    [Fact]
    public void A_closing_check_point_waits_for_what_is_left_of_the_opening_ones_delay()
    {
        // The opening check point starts thirty seconds, the pause uses ten and the closing one
        // waits for the other twenty, so the talk comes at about 30. The checks at 29 and 31
        // seconds rule out both a closing point that does not wait (10) and delays that add up
        // (40).
        UseRows(
            new TutorialData { level = 1, step = 1, timeCheckPoint = true, delay = 30 },
            Pause(1, 1, 10),
            new TutorialData { level = 1, step = 1, timeCheckPoint = true },
            Talk(1, 1));
        Tut.TryDoTutorial(false);
        // Ten seconds of pause, then the rest of the thirty.
        _t.S.Host.RunUntil(() => _t.Talking, 29, 0.1);
        Assert.False(_t.Talking);
        Assert.True(_t.S.Host.RunUntil(() => _t.Talking, 2, 0.1));
    }

    [Fact]
    public void A_talks_delay_shows_nothing_and_its_portrait_loads_once_per_speaker()
    {
        UseRows(new TutorialData { level = 1, step = 1, npc = 1, delay = 5, talk = "欢迎来到你的农场！我是小美，让我带你熟悉一下吧。" }, Talk(1, 1), Talk(1, 1, npc: 2), Talk(1, 2));
        Tut.TryDoTutorial(false);
        Assert.True(_t.WaitForPlayer());
        Assert.True(_t.Talk.ready);
        var first = _t.Talk.portraitImage!.Sprite;
        Assert.NotNull(first);
        _t.TapTalk();
        // The second row has the same speaker, so the very same sprite object must still be there;
        // a second load would give another one.
        Assert.Same(first, _t.Talk.portraitImage!.Sprite);
        _t.TapTalk();
        Assert.Equal(2, _t.Talk.portraitId);
        Assert.NotSame(first, _t.Talk.portraitImage!.Sprite);
    }

    [Fact]
    public void The_mask_swallows_taps_outside_the_hole_and_while_it_closes_in_and_passes_a_click_inside()
    {
        var button = UISkin.Button("Target", GUIMgr.Instance.panels, ButtonStyle.Green, "", new Vector2(120, 60), out _);
        UISkin.Place(button.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(200, 100), new Vector2(120, 60));
        button.GameObject.AddComponent<UIFlag>().flag = "test_target";
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        UseRows(new TutorialData { level = 1, step = 1, lookAtUIObj = "test_target", radius = 60 }, Talk(1, 1));
        Tut.TryDoTutorial(false);
        _t.S.Settle(3);

        // The hole closes in for half a second: a tap on the button then is swallowed.
        var at = new Vector2(640 + 200, 360 - 100);
        Assert.True(_t.Mask.IsSuperArmor);
        _t.Tap(at);
        Assert.Equal(0, clicks);
        Assert.True(_t.WaitForPlayer());
        Assert.Equal(at, _t.Hole);

        // Outside the hole nothing reaches the game; a drag inside it moves no camera.
        var camera = CameraMgr.Instance.GetTargetPos();
        _t.Tap(new Vector2(100, 100));
        // The drag starts in the hole and ends 150 pixels lower, beyond the radius of 60, so it is
        // released off the button and must not count as a click.
        Drag(at, at + new Vector2(0, 150));
        // Forty frames give a camera set in motion by the drag time to show it.
        _t.S.Settle(40);
        Assert.Equal(0, clicks);
        Assert.Equal(camera, CameraMgr.Instance.GetTargetPos());
        Assert.True(_t.HoleOpen);

        _t.Tap(at);
        Assert.Equal(1, clicks);
        Assert.True(_t.WaitForPlayer());
        Assert.True(_t.Talking);
    }

    private void Drag(Vector2 from, Vector2 to) => _t.S.Drag(from, to);

    [Fact]
    public void A_press_released_off_the_button_does_not_move_the_tutorial_on()
    {
        var button = UISkin.Button("Target", GUIMgr.Instance.panels, ButtonStyle.Green, "", new Vector2(120, 60), out _);
        UISkin.Place(button.RectTransform(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 60));
        button.GameObject.AddComponent<UIFlag>().flag = "test_target";
        UseRows(new TutorialData { level = 1, step = 1, lookAtUIObj = "test_target", radius = 60 }, Talk(1, 1));
        Tut.TryDoTutorial(false);
        Assert.True(_t.WaitForPlayer());
        // Released 240 pixels below the button, whose half height is 30. The press began in the
        // hole, so this shows that a press alone does not complete the step.
        Drag(new Vector2(640, 360), new Vector2(640, 600));
        _t.S.Settle(5);
        Assert.True(_t.HoleOpen);
        Assert.False(_t.Talking);
    }

    [Fact]
    public void An_anchor_that_never_comes_ends_the_level_after_ten_seconds_instead_of_locking_the_game()
    {
        UseRows(Talk(1, 1), new TutorialData { level = 1, step = 1, lookAtUIObj = "nowhere", radius = 50 }, Talk(1, 2), Talk(2, 1));
        Tut.TryDoTutorial(false);
        Assert.True(_t.WaitForPlayer());
        // A condition that is never true simply lets 0.3 seconds pass before the tap.
        _t.S.Host.RunUntil(() => false, 0.3);
        _t.Tap(new Vector2(640, 160));
        _t.S.Settle();
        Assert.False(_t.Talking);
        // While the anchor is looked for the level still runs and the mask swallows taps, which is
        // why the search needs a time limit.
        Assert.True(Tut.working);
        Assert.True(_t.Mask.IsSuperArmor);
        Assert.True(_t.S.Host.RunUntil(() => !Tut.working, TutorialMgr.AnchorTimeout + 1, 0.1));
        // The level counts as done although its second group never ran, so it does not come back
        // to the same missing anchor.
        Assert.Equal(1, Tut.lastLevel);
        Assert.False(_t.Mask.IsSuperArmor);
        Assert.True(_t.Mask.IsDisable);
        Assert.Contains(_t.S.Errors, e => e.Contains("'nowhere'"));
    }

    [Fact]
    public void A_map_anchor_without_a_hole_is_a_camera_move_that_goes_on_by_itself()
    {
        // The row has no radius, so there is nothing to tap and the step must end with its camera
        // move.
        UseRows(new TutorialData { level = 1, step = 1, lookAtIsoObj = "1201", cameraSize = 5 }, Talk(1, 1));
        Tut.TryDoTutorial(false);
        // The row sets no move time. No talk by 0.45 seconds and a talk within the next 0.5 show
        // that the move takes its time and then ends unaided.
        _t.S.Host.RunUntil(() => _t.Talking, 0.45, 0.05);
        Assert.False(_t.Talking);
        Assert.True(_t.S.Host.RunUntil(() => _t.Talking, 0.5, 0.05));
        Assert.Equal(5, CameraMgr.Instance.GetSize(), 1);
    }

    [Theory]
    [InlineData(0f, 0f, 2f)]   // neither size nor radius: a move that goes on
    [InlineData(6f, 0f, 2f)]   // a move only
    [InlineData(6f, 80f, 0f)]  // a hole without a rectangle cannot be passed: it shows none
    public void Centre_steps_without_a_hole_never_wait_for_a_tap(float size, float radius, float rect)
    {
        // The move takes 0.2 seconds and no tap is sent, so a talk within two seconds means the
        // step waited for nobody.
        UseRows(new TutorialData { level = 1, step = 1, posX = 1, posY = 1, cameraSize = size, radius = radius, sizeW = rect, sizeH = rect, cameraMoveTime = 0.2f }, Talk(1, 1));
        Tut.TryDoTutorial(false);
        Assert.True(_t.S.Host.RunUntil(() => _t.Talking, 2, 0.05));
        Assert.False(_t.Mask.maskEnabled);
    }

    [Fact]
    public void Skip_ends_every_level_up_to_the_players_and_the_next_one_starts_at_its_level_up()
    {
        // The player is at level 3, so skipping during level 1 must also finish level 3, while
        // level 4 stays to be played. Its own text lets the last check recognise it.
        UseRows(Talk(1, 1), Talk(1, 2), Talk(3, 1), Talk(4, 1, "鸡舍里的鸡蛋成熟了，点击鸡舍收获吧！"), Talk(4, 2));
        _t.S.Game.level = 3;
        Tut.TryDoTutorial(false);
        Assert.True(_t.WaitForPlayer());
        GUIMgr.Instance.SkipCurrentTutorial();
        Assert.Equal((3, 0, 0), (Tut.lastLevel, Tut.lastStepSN, Tut.lastSubStepSN));
        Assert.False(Tut.working);
        Assert.False(_t.Talking);
        Assert.True(InputMgr.Instance.CanLongClick);
        // The record is read back from storage, so a frame is given for it to be written.
        _t.S.Settle(1);
        Assert.Equal(3, TaskFixture.Stored<Saveables.Tutorial>()!.lastLevel);

        // Starting again at the same level must find nothing left to play.
        Tut.TryDoTutorial(false);
        _t.S.Settle(3);
        Assert.False(_t.Talking);
        _t.S.Game.level = 4;
        Tut.TryDoTutorial(false);
        Assert.True(_t.WaitForPlayer());
        Assert.Equal(LanguageMgr.Instance.GetLocalText("鸡舍里的鸡蛋成熟了，点击鸡舍收获吧！"), _t.Talk.talkText!.Value);
    }

    [Fact]
    public void A_tap_on_skip_skips_while_a_character_speaks_and_while_a_hole_is_open()
    {
        var skip = (RectTransform)GUIMgr.Instance.tutorialSkipButton.Transform;
        UseRows(Talk(1, 1), Talk(1, 1), Talk(2, 1), new TutorialData { level = 2, step = 1, lookAtIsoObj = "1201", radius = 120, sizeW = 220, sizeH = 220 }, Talk(2, 1));
        Tut.TryDoTutorial(false);
        Assert.True(_t.WaitForPlayer());
        Assert.True(_t.Talking);
        _t.S.Host.RunUntil(() => false, 0.3);
        // The tap goes through the input and the mask to the button's place on screen, unlike a
        // direct call to SkipCurrentTutorial.
        _t.Tap(skip.ScreenRect.Center);
        _t.S.Settle();
        Assert.False(Tut.working);
        Assert.False(_t.Talking);
        // The player is still at level 1, so only that level is finished and level 2 can run
        // below.
        Assert.Equal(1, Tut.lastLevel);

        _t.S.Game.level = 2;
        Tut.TryDoTutorial(false);
        _t.TapTalk();
        Assert.True(_t.HoleOpen);
        // With a hole open the mask filters taps by place, and the skip button has to work all the
        // same.
        _t.Tap(skip.ScreenRect.Center);
        _t.S.Settle();
        Assert.False(Tut.working);
        Assert.False(_t.Mask.maskEnabled);
        Assert.Equal(2, Tut.lastLevel);
    }

    [Fact]
    public void Levels_crossed_in_one_jump_are_each_counted_once_and_levels_without_rows_are_passed()
    {
        // A jump to level 4 crosses levels 1 and 3, which have no rows and must not stop the way
        // to the next one.
        UseRows(Talk(2, 1), Talk(2, 2), Talk(4, 1));
        _t.S.Game.level = 4;
        Tut.TryDoTutorial(false);
        _t.PlayOn();
        Assert.Equal(4, Tut.lastLevel);
        Assert.Equal(1, KeyValueStore.GetInt(TutorialMgr.FirstTruckKey, 0));
        Assert.Equal(2, KeyValueStore.GetInt(TutorialMgr.FirstTutorialKey, 0));

        // Past the last tutorial level the first-tutorial mark is set all the same.
        KeyValueStore.SetInt(TutorialMgr.FirstTutorialKey, 0);
        // Level 9 lies beyond the last row's level, 4. The mark was cleared just before, so its
        // return to 2 can only come from this call, and lastLevel follows the player with nothing
        // played.
        _t.S.Game.level = 9;
        Tut.TryDoTutorial(false);
        Assert.Equal(2, KeyValueStore.GetInt(TutorialMgr.FirstTutorialKey, 0));
        Assert.Equal(9, Tut.lastLevel);
    }

    [Fact]
    public void Long_clicks_are_refused_while_a_level_runs_and_allowed_once_it_is_done()
    {
        UseRows(Talk(1, 1), Talk(1, 1));
        Tut.TryDoTutorial(false);
        Assert.True(_t.WaitForPlayer());
        Assert.False(InputMgr.Instance.CanLongClick);
        Assert.True(Tut.working);
        // Ends the first of two rows only. Long clicks stay refused until the last row of the
        // level has ended.
        _t.TapTalk();
        Assert.False(InputMgr.Instance.CanLongClick);
        _t.TapTalk();
        Assert.True(InputMgr.Instance.CanLongClick);
        Assert.False(Tut.working);
    }

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(4, 1, 3)]
    [InlineData(4, 0, 0)] // a player who never met a tutorial keeps the whole of it
    public void Saves_of_earlier_builds_load_as_the_players_real_progress(int level, int firstMark, int lastLevel)
    {
        _t.S.Game.level = level;
        KeyValueStore.SetInt(TutorialMgr.FirstTutorialKey, firstMark);
        Tut.lastLevel = 0;
        // With an empty record the first-tutorial mark decides. If it is set, the levels below the
        // player's count as done: level 4 gives 3 and level 1 gives 0. If it is not set, lastLevel
        // stays 0 even at level 4.
        Tut.Load(new Saveables.Tutorial());
        Assert.Equal(lastLevel, Tut.lastLevel);
        // A record of this build is taken as it stands; a row number within a group, left by an earlier build,
        // is a group cut short, which runs again from its start.
        Tut.Load(new Saveables.Tutorial { lastLevel = 0, lastStepSN = 2, lastSubStepSN = 1 });
        // lastLevel stays 0 even with level 4 and the mark set, where the empty record gave 3. The
        // group number 2 is kept and the row within it goes back to 0.
        Assert.Equal((0, 2, 0), (Tut.lastLevel, Tut.lastStepSN, Tut.lastSubStepSN));
    }
}

/// <summary>
/// Checks the rectangle a UIFlag reports for its element, which has to hold for shifted pivots and
/// mirrored elements, and the life of an arrow hint from showing to hiding and showing again.
/// </summary>
public sealed class UIAnchorTests : IDisposable
{
    private readonly TutorialScope _t = new(withTutorial: false);

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(1f, 200f, 100f)]
    [InlineData(-1f, 200f, 100f)]
    public void An_anchor_measures_its_centre_from_the_screen_centre_and_a_positive_size(float scaleX, float x, float y)
    {
        var go = UI.Create("Anchor", GUIMgr.Instance.panels);
        var rt = (RectTransform)go.Transform;
        UISkin.Place(rt, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(120, 60));
        // The pivot is now the top left corner, so the centre lies 60 to the right of the placed
        // point and 30 below it: (200, 100) gives (260, 70).
        rt.Pivot = new Vector2(0, 1);
        // A scale of -1 mirrors the element to the left of its pivot, which puts the centre at 200
        // - 60 = 140. The reported width must still be 120, not -120.
        rt.LocalScale = new Vector3(scaleX, 1, 1);
        var flag = go.AddComponent<UIFlag>();
        var r = flag.GetRect();
        Assert.Equal(new Vector2(120, 60), r.Size);
        var expectedX = scaleX > 0 ? x + 60 : x - 60;
        Assert.Equal(expectedX, r.X, 1);
        Assert.Equal(y - 30, r.Y, 1);
    }

    [Fact]
    public void A_touch_anywhere_hides_an_arrow_and_the_next_show_starts_over_at_the_top()
    {
        var plot = Zorvat.Farm.FarmlandMgr.Instance.farmlands[0];
        var gui = GUIMgr.Instance;
        gui.InstantiateToHUDs(gui.arrowHintTemplate, out var ui);
        var arrow = ui.GameObject.GetComponent<ArrowHint>()!;
        arrow.Init(plot);
        arrow.ShowHint(plot.editorHUD);
        // Shown twice on purpose: the second call must reuse the arrow point under the HUD's
        // parent, not add another.
        arrow.ShowHint(plot.editorHUD);
        Assert.Single(plot.editorHUD!.Transform.Parent!.Kids(), c => c.GameObject.Name == "ArrowPoint");
        // Half a second lets the animation carry the arrow below its top position, so the later
        // return to the top is a real change.
        _t.S.Host.RunUntil(() => false, 0.5);
        Assert.True(arrow.arrow!.AnchoredPosition.Y < ArrowHint.Top);

        // The press is held for a frame so that the game sees it before the release. No position
        // is set, as a touch anywhere counts.
        _t.S.Backend.SetMouseButton(0, true);
        _t.S.Settle();
        _t.S.Backend.SetMouseButton(0, false);
        Assert.False(ui.GameObject.ActiveSelf);
        Assert.Null(arrow.tween);

        // The arrow had moved down when it was hidden, so being at the top again shows that it did
        // not resume where it stopped.
        arrow.ShowHint(plot.editorHUD);
        Assert.Equal(ArrowHint.Top, arrow.arrow!.AnchoredPosition.Y);
    }
}

