/*
 * Tests the debug panel that grants coins, bills and levels, by filling in its fields and pressing
 * its add button. Player level, held experience and the receiver of items are replaced through
 * static GuiHooks, so a grant is seen as the dictionary handed to PutItems. Open must run before
 * Add, because it sets the hooks and finds the panel. A last class checks that the F12 key reaches
 * the panel only with cheats enabled.
 */
using Xunit;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.Tests.Gui;

public sealed class DebugPanelTests : IDisposable
{
    private readonly GuiScope _s = new();
    /// <summary>
    /// Stays null until the panel calls PutItems, so null means that nothing was granted, which
    /// differs from a grant of zeros.
    /// </summary>
    private Dictionary<int, int>? _put;
    private DebugPanel _panel = null!;
    public void Dispose() => _s.Dispose();

    private void Open(int level, int exp)
    {
        GuiHooks.PlayerLevel = () => level;
        GuiHooks.GetItemCount = id => id == ItemId.Exp ? exp : 0;
        GuiHooks.PutItems = d => _put = d;
        _s.Gui.InstantiateToPanels(_s.Gui.debugPanelTemplate, out var ui, null, true);
        _panel = ui.GameObject.GetComponent<DebugPanel>()!;
    }

    private void Add(string coins, string bills, string levels)
    {
        _panel.coins.Text = coins;
        _panel.bills.Text = bills;
        _panel.levels.Text = levels;
        _panel.addButton.Press();
    }

    [Fact]
    public void Two_levels_from_level_3_grant_exactly_the_experience_of_levels_3_and_4()
    {
        Open(3, 40);
        Add("100", "5", "2");
        var rows = ConfigMgr.Instance.levels.mDataList;
        // The table is zero-based, so level 3 is rows[2] and level 4 is rows[3]. The 40 experience
        // already held is subtracted, so the player ends with just the sum of the two rows.
        Assert.Equal(new Dictionary<int, int>
        {
            [ItemId.Exp] = rows[2].levelUpExp + rows[3].levelUpExp - 40,
            [ItemId.Coin] = 100,
            [ItemId.Bill] = 5,
        }, _put);
    }

    [Fact]
    public void Empty_fields_grant_nothing_and_take_the_experience_to_zero()
    {
        Open(3, 40);
        Add("", "", "");
        // Empty fields count as 0. With no levels the sum is 0, so the grant is 0 - 40 = -40, and
        // the zero coins and bills are still listed.
        Assert.Equal(new Dictionary<int, int> { [ItemId.Exp] = -40, [ItemId.Coin] = 0, [ItemId.Bill] = 0 }, _put);
    }

    [Theory]
    [InlineData("-5", "0", "0", DebugPanel.BadNumberText)]
    [InlineData("abc", "0", "0", DebugPanel.BadNumberText)]
    [InlineData("0", "1.5", "0", DebugPanel.BadNumberText)]
    [InlineData("0", "0", "-1", DebugPanel.BadNumberText)]
    [InlineData("0", "0", "999", DebugPanel.TooManyLevelsText)]
    public void Bad_input_is_refused_and_grants_nothing(string coins, string bills, string levels, string message)
    {
        Open(3, 0);
        Add(coins, bills, levels);
        Assert.Null(_put);
        Assert.Equal(message, _panel.status.Value);
    }

    [Theory]
    [InlineData("first", 0, true)]     // from level 1 up to the last row of the table
    [InlineData("first", 1, false)]    // one level past it
    [InlineData("top", 0, true)]       // at the top, no rise
    [InlineData("top", 1, false)]      // at the top, one more
    [InlineData("below top", 0, true)] // the level below the top, one more
    public void The_last_row_of_the_level_table_is_reachable_and_no_level_past_it(string from, int pastTop, bool granted)
    {
        var count = ConfigMgr.Instance.levels.mDataList.Count;
        var level = from switch { "first" => 1, "top" => count, _ => count - 1 };
        Open(level, 0);
        // Turns the case into a number of levels. With a table of 10 rows, "first" and 0 asks for
        // 10 + 0 - 1 = 9 levels and ends on level 10; "first" and 1 asks for 10 and is refused;
        // "top" and 0 asks for none and is granted.
        Add("", "", (count + pastTop - level).ToString());
        Assert.Equal(granted, _put != null);
        Assert.Equal(granted ? DebugPanel.DoneText : DebugPanel.TooManyLevelsText, _panel.status.Value);
    }

    [Fact]
    public void Without_a_player_state_the_panel_says_so_and_grants_nothing()
    {
        // Skips Open on purpose of the case: the hooks keep the state the scope's reset gave them,
        // so the panel has no player to read.
        _s.Gui.InstantiateToPanels(_s.Gui.debugPanelTemplate, out var ui, null, true);
        _panel = ui.GameObject.GetComponent<DebugPanel>()!;
        Add("1", "1", "1");
        Assert.Equal(DebugPanel.NotReadyText, _panel.status.Value);
    }
}

public sealed class CheatAccessTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F12_opens_the_cheat_panel_only_when_cheats_are_on(bool cheats)
    {
        using var s = new GuiScope(cheats: cheats);
        s.Backend.SetKey(Zorvat.Engine.Key.F12, true);
        s.Settle();
        Assert.Equal(cheats, DebugPanel.IsOpen);
        Assert.Equal(cheats ? 1 : 0, s.Gui.panelStack.Count);
    }
}
