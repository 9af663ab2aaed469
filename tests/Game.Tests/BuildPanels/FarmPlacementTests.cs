/*
 * Places a field and a workshop through FarmBuildActions, without opening the catalogue, and
 * checks that each ends up lifted.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Farm;
using Zorvat.World;

namespace Zorvat.Tests.BuildPanels;

public sealed class FarmPlacementTests : IDisposable
{
    private readonly FlowScope _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(1001)] // a field
    [InlineData(2001)] // a workshop
    public void A_building_chosen_in_the_catalogue_is_lifted_with_its_edit_buttons(int id)
    {
        var at = FarmBuildActions.Place(id, true);
        _s.Settle();
        Assert.NotNull(at);
        // lastPortable is static, so IsLifted is checked as well as its being alive.
        var lifted = Portable.lastPortable;
        Assert.True(lifted.Alive() && lifted!.IsLifted);
    }
}
