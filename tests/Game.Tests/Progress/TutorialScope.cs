using System.Numerics;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Tests.Progress;

/// <summary>
/// A new player's game with the tutorial on, every panel the tutorial passes through built for real, and a
/// finger that taps screen points: the talk bubble, the hole, or anywhere else.
/// </summary>
public sealed class TutorialScope : IDisposable
{
    public readonly FlowScope S;

    public TutorialScope(bool withTutorial = true)
    {
        // Booted as the game boots, with every panel the game registers as it loads. The market floor's HUDs
        // are put back here rather than by every run: tests elsewhere switch the language after the launch,
        // which the game never does, and with these builders in place from the start their goods rows keep the
        // first language.
        S = new FlowScope(launch: false, tutorial: withTutorial);
        ShelfGui.Register();
        S.Launch();
    }

    /// <summary>The panels a catalogue scenario opens; the game itself registers them as it loads.</summary>
    public static void RegisterPanels()
    {
        Zorvat.Supermarket.MarketBuildSkin.Register();
        Zorvat.Farm.FarmBuildSkin.Register();
        WorkshopPanel.Register();
        ShelfTemplates.Register();
        ShelfGui.Register();
        CheckstandTemplates.Register();
        CheckstandTemplates.RegisterGui();
        PlacementArt.RegisterBuilders();
        RoomMenus.Register();
    }

    /// <summary>Starts the game again on the same store, with the same panels.</summary>
    public void Restart()
    {
        S.Restart(launch: false);
        ShelfGui.Register();
        S.Launch();
    }

    /// <summary>Ends the game as a kill does, between two frames, and starts it again on what was on disk.</summary>
    public void Kill()
    {
        S.Kill(launch: false);
        ShelfGui.Register();
        S.Launch();
    }

    /// <summary>Closes the window, answers yes to the quit question, and starts the game again.</summary>
    public void QuitByDialog()
    {
        S.Backend.CloseRequested = true;
        S.Settle(3);
        S.Backend.CloseRequested = false;
        var box = S.OpenMessages().Single();
        Tap(((Zorvat.Engine.UI.RectTransform)box.yesButton.Transform).ScreenRect.Center);
        S.Settle(2);
        if (!S.Host.QuitRequested) throw new InvalidOperationException("The quit question's yes did not quit.");
        S.Quit(launch: false);
        ShelfGui.Register();
        S.Launch();
    }

    public TutorialMgr Tutorial => TutorialMgr.Instance;
    public UIRaycastTarget Mask => UIRaycastTarget.Current!;
    public Talk Talk => Talk.Current!;
    public bool Talking => Talk.GameObject.ActiveInHierarchy;
    public bool HoleOpen => Mask.maskEnabled && !Mask.IsDisable && !Mask.IsSuperArmor;

    private Vector2 Screen => new(S.Backend.ScreenWidth, S.Backend.ScreenHeight);

    /// <summary>The screen point (pixels from the top left) at the centre of the hole's rectangle.</summary>
    public Vector2 Hole => new(Screen.X / 2 + Mask.rect.Center.X, Screen.Y / 2 - Mask.rect.Center.Y);

    public void Tap(Vector2 at) => S.Tap(at);

    /// <summary>Runs frames until the tutorial waits for the player: a talk, an open hole, or nothing running.</summary>
    public bool WaitForPlayer(double seconds = 15)
    {
        var ok = S.Host.RunUntil(() => Talking || HoleOpen || !Tutorial.working, seconds);
        S.Settle();
        return ok;
    }

    /// <summary>Taps the bubble away (it takes a tap anywhere) and waits for the next step.</summary>
    public string TapTalk()
    {
        WaitForPlayer();
        if (!Talking) throw new InvalidOperationException("No talk bubble to tap; step " + Where());
        var said = Talk.talkText!.Value;
        // The bubble grows in for a fifth of a second first.
        S.Host.RunUntil(() => false, 0.3);
        Tap(Screen / 2 + new Vector2(0, -200));
        WaitForPlayer();
        return said;
    }

    /// <summary>Taps the middle of the hole and waits for the next step.</summary>
    public void TapHole()
    {
        WaitForPlayer();
        if (!HoleOpen) throw new InvalidOperationException("No hole to tap; step " + Where());
        Tap(Hole);
        WaitForPlayer();
    }

    /// <summary>Follows the tutorial to its end: every talk tapped away, every hole tapped in its middle.</summary>
    public void PlayOn(int steps = 40)
    {
        for (var i = 0; i < steps; i++)
        {
            WaitForPlayer();
            if (Talking) TapTalk();
            else if (HoleOpen) TapHole();
            else if (!Tutorial.working) return;
        }
        throw new InvalidOperationException("The tutorial did not end; " + Where());
    }

    /// <summary>Plays on by taps in the holes only; the level's tutorial must end with every anchor found and nothing refused.</summary>
    public void PlayLevelToItsEnd(int level)
    {
        try
        {
            PlayOn();
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException(e.Message + "\n" + string.Join("\n", S.Logs.TakeLast(15).Select(l => l.Message)));
        }
        Xunit.Assert.Equal(level, Tutorial.lastLevel);
        Xunit.Assert.False(Tutorial.working);
        Xunit.Assert.False(Mask.maskEnabled);
        var notes = S.Logs.Where(l => l.Message.StartsWith("Tutorial")).Select(l => l.Message).ToList();
        Xunit.Assert.True(notes.Count == 0, string.Join("\n", notes));
        Xunit.Assert.Equal("", string.Join("\n", S.Errors));
    }

    public string Where() => $"level {Tutorial.lastLevel} group {Tutorial.lastStepSN} row {Tutorial.lastSubStepSN}" +
        (Tutorial.curDoingSteps.Count > 0 ? $" of level {Tutorial.curDoingSteps[0].level}" : "");

    /// <summary>Plays on to the next level and confirms the level-up panel, as a player would between tutorials.</summary>
    public void LevelUp()
    {
        var wh = S.Warehouse;
        var need = ConfigMgr.Instance.levels.mDataList[S.Game.level - 1].levelUpExp - wh.GetCount(ItemId.Exp);
        wh.Put(new Dictionary<int, int> { [ItemId.Exp] = Math.Max(1, need) }, Warehouse.ItemSource.Default);
        S.Settle(5);
        var panel = GameObject.FindObjectsOfType<LevelUpPanel>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy)
                    ?? throw new InvalidOperationException("No level-up panel.");
        S.Host.RunUntil(() => panel.okButton.IsInteractable(), 5);
        var r = ((Zorvat.Engine.UI.RectTransform)panel.okButton.Transform).ScreenRect;
        Tap(r.Center);
        WaitForPlayer();
    }

    public void Dispose() => S.Dispose();
}
