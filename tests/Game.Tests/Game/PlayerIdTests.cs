/*
 * Checks which player id the store holds after a launch when the platform answers a real id, when
 * it answers 0, and when the store already has one. The id is settled during the launch, so the
 * beforeLaunch callback has to prepare the store. Two tests then save a name, restart and look for
 * it, which shows that the next run finds the save under the same id.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.Platform;

namespace Zorvat.Tests.Flow;

/// <summary>The player id that keys the save: asked of the platform on the first start, then kept in the store.</summary>
public sealed class PlayerIdTests
{
    // Where the desktop platform keeps the user id it answers.
    private const string DesktopUid = "Zorvat_DesktopUid";

    /// <summary>
    /// Reads the store at each use, so it also shows the state after a restart.
    /// </summary>
    private static string StoredId => KeyValueStore.GetString(SaveSettings.PlayerIdKey, "");

    [Fact]
    public void A_first_start_stores_the_platforms_user_id_and_the_next_start_reads_its_save_with_it()
    {
        using var s = new FlowScope();
        var uid = TovanSDK.user!.getUid();
        // If the platform answered the fallback id, the next check could not tell which of the two
        // was stored.
        Assert.NotEqual(SaveSettings.FallbackPlayerId, uid);
        Assert.Equal(uid, StoredId);

        s.Game.playerName = "Ida";
        SaveMgr.Instance.AutoSave(true);
        s.Restart();
        Assert.Equal(uid, StoredId);
        Assert.False(s.Game.isNewbie);
        Assert.Equal("Ida", s.Game.playerName);
    }

    [Fact]
    public void A_first_start_where_the_platform_answers_0_stores_the_fallback_id()
    {
        using var s = new FlowScope(beforeLaunch: () => KeyValueStore.SetString(DesktopUid, "0"));
        Assert.Equal("0", TovanSDK.user!.getUid());
        Assert.Equal(SaveSettings.FallbackPlayerId, StoredId);
    }

    [Fact]
    public void A_store_that_has_an_id_keeps_it_whatever_the_platform_answers_now()
    {
        // The two ids differ on purpose: finding 424242 shows that the platform's 777 was not
        // taken.
        using var s = new FlowScope(beforeLaunch: () =>
        {
            KeyValueStore.SetString(SaveSettings.PlayerIdKey, "424242");
            KeyValueStore.SetString(DesktopUid, "777");
        });
        Assert.Equal("424242", StoredId);
        s.Game.playerName = "Ode";
        SaveMgr.Instance.AutoSave(true);
        s.Restart();
        Assert.Equal("424242", StoredId);
        Assert.Equal("Ode", s.Game.playerName);
    }
}
