using Xunit;
using Zorvat.Composition;
using Zorvat.GameUI;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Gui;

public sealed class GuiRegistrationTests
{
    /// <summary>The GUI manager's template names that no screen of the game opens, each with why it has no builder.</summary>
    private static readonly Dictionary<string, string> Unreached = new(StringComparer.Ordinal)
    {
        ["settingsPanelTemplate"] = "no button calls the main HUD's settings handler, the only opener; the settings a player reaches are the audio settings panel's",
        ["cashierHUDTemplate"] = "nothing in the game makes a copy of it",
    };

    [Fact]
    public void The_game_registers_a_builder_for_every_template_a_screen_reaches()
    {
        // The harness registers as the game does (the scope clears every builder, then the composition root's one
        // registration runs) and no manager has been made yet, so no builder comes from anywhere else.
        using var s = new FlowScope(launch: false);
        var missing = GuiTemplates.Names.Where(n => !GuiTemplates.HasOwnBuilder(n) && !Unreached.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, "No builder for: " + string.Join(", ", missing));
        // An excuse goes when its name gets a builder, and names only a template of the GUI manager.
        Assert.All(Unreached.Keys, n => Assert.Contains(n, GuiTemplates.Names));
        Assert.All(Unreached.Keys, n => Assert.False(GuiTemplates.HasOwnBuilder(n), n + " has a builder now: take its excuse off"));
    }
}
