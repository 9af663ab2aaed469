/*
 * Checks that a launch with a missing config row or an unreadable table neither damages the saved
 * game nor goes unmentioned to the player. BreakTable and DropRow write a spoiled table into a
 * temporary overlay folder, and a test then points the scope's ContentOverlay at that folder and
 * restarts to launch with it. Setting the overlay back to null and restarting once more brings the
 * shipped content back, which shows what the save really kept. The order matters: the good state
 * is saved before the overlay goes in, and the overlay is changed before the restart that should
 * see it.
 */
using System.Text.Json.Nodes;
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Platform;
using Zorvat.Supermarket;
using Zorvat.Tests.Bundle;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Save;

/// <summary>Content that fails to load must never cost the player what the save holds.</summary>
public sealed class BadContentTests : IDisposable
{
    private readonly string _overlay = Directory.CreateTempSubdirectory("zorvat-overlay-").FullName;

    public void Dispose() => Directory.Delete(_overlay, recursive: true);

    /// <summary>
    /// The path under the overlay mirrors the content's own folders, so the file stands in for the
    /// shipped table of that name. A second call for the same table overwrites the first.
    /// </summary>
    private void BreakTable(string table, string text)
    {
        var dir = Path.Combine(_overlay, "Assets", "Game", "Configs");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, table + ".json"), text);
    }

    /// <summary>The shipped table without one row, laid over the content.</summary>
    private void DropRow(string table, int id)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Shipped.ContentRoot, "Assets", "Game", "Configs", table + ".json")))!.AsObject();
        // Remove returns false when the key is absent, so a test cannot go on with a table that
        // never had the row. The shipped file is only read; the edited copy goes to the overlay.
        Assert.True(root["mDataMap"]!.AsObject().Remove(id.ToString()), $"{table} has a row {id}");
        BreakTable(table, root.ToJsonString());
    }

    /// <summary>
    /// Matches a whole text in an open dialog against the localized message, so a dialog that
    /// merely contains the message among other words does not count.
    /// </summary>
    private static bool Told(FlowScope scope, string message) =>
        scope.OpenMessages().Any(d => d.GameObject.GetComponentsInChildren<Zorvat.Engine.UI.Text>()
            .Any(t => t.Value == LanguageMgr.Instance.GetLocalText(message)));

    /// <summary>
    /// Sorted ids make two launches comparable whatever order the pieces were placed in. Duplicates
    /// stay in the list, so a lost second piece of the same id shows up too.
    /// </summary>
    private static List<int> Buildings(string table) => (table == "CfgShelf"
        ? ShelfMgr.Instance.shelfs.Select(s => s.id)
        : FarmlandMgr.Instance.farmlands.Select(f => f.id)).Order().ToList();

    [Theory]
    [InlineData("CfgShelf")]
    [InlineData("CfgFarmland")]
    public void Buildings_whose_row_is_missing_are_kept_by_every_save_and_the_player_is_told(string table)
    {
        using var scope = new FlowScope();
        var before = Buildings(table);
        Assert.NotEmpty(before);
        var gone = before[0];
        SaveMgr.Instance.ForceSave();
        KeyValueStore.WaitForWrites();

        DropRow(table, gone);
        scope.ContentOverlay = _overlay;
        scope.Restart();
        // Several pieces can share a row, so all those with the missing id are expected to be
        // gone, and no others.
        Assert.Equal(before.Where(id => id != gone), Buildings(table));
        Assert.True(Told(scope, SaveMgr.NotPlacedMessage));
        // The launch saves as usual, twice over, and what it could not place stays in the save.
        SaveMgr.Instance.ForceSave();
        // This launch loads a save written while the row was missing and then saves again, so the
        // unplaced pieces must survive being loaded and rewritten, not just one save.
        scope.Restart();
        SaveMgr.Instance.ForceSave();

        scope.ContentOverlay = null;
        scope.Restart();
        Assert.Equal(before, Buildings(table));
        Assert.False(Told(scope, SaveMgr.NotPlacedMessage));
    }

    /// <summary>Every entry of the settings file as it is on disk once the store has written what it holds.</summary>
    private static Dictionary<string, string> Stored()
    {
        // Save comes first so that values still in memory are handed over, and the wait ensures
        // the file is complete before it is read. Each key joins section and entry name with a
        // space; top-level values that are not objects are skipped.
        KeyValueStore.Save();
        KeyValueStore.WaitForWrites();
        var root = JsonNode.Parse(File.ReadAllBytes(KeyValueStore.FilePath!))!.AsObject();
        return root.SelectMany(part => part.Value is JsonObject o ? o.Select(e => (part.Key + " " + e.Key, e.Value?.ToJsonString() ?? "")) : [])
            .ToDictionary(e => e.Item1, e => e.Item2);
    }

    /// <summary>
    /// Inactive objects are filtered out, and First throws when none is left, so a panel that
    /// failed to open stops the test right there.
    /// </summary>
    private static T Shown<T>() where T : Component =>
        GameObject.FindObjectsOfType<T>().First(c => c.GameObject.ActiveInHierarchy);

    /// <summary>
    /// Looked up on each use, so after a restart it gives the row from the config then loaded.
    /// </summary>
    private static Configs.StoreData Gift => ConfigMgr.Instance.storeItems.mDataMap["20001"];

    [Fact]
    public void Once_only_grants_taken_while_saving_is_held_back_are_still_unused_once_the_content_is_good_again()
    {
        using var scope = new FlowScope();
        scope.Game.level = 2;
        // Level 2 is saved while the content is still good, so the restart with the broken table
        // can load it.
        SaveMgr.Instance.ForceSave();
        BreakTable("CfgShelf", "{\"mDataMap\":{\"5101\":{\"id\":\"not a number\"}}}");
        scope.ContentOverlay = _overlay;
        scope.Restart();
        var store = StoreMgr.Instance;
        Assert.Contains(Gift, store.GetShowBagsList());
        // Taken after the restart, so whatever the launch itself wrote is already included and any
        // later difference comes from the grants below.
        var before = Stored();

        // The day's free bag claimed from the store.
        MainUI.Instance.buttons.GetButton("StoreButton")!.GetComponent<Button>()!.OnClick.Invoke();
        scope.Settle(20);
        Shown<StorePanel>().GameObject.GetComponentsInChildren<StoreItem>().First(i => i.id == StoreMgr.FreeGiftBagId).buyButton!.OnClick.Invoke();
        scope.Settle(20);
        Shown<StoreGiftBagDialog>().Buy();
        scope.Settle(20);
        // The claim does count in memory for this launch; what must not change is the file.
        Assert.Equal(1, store.FreeGiftCount(StoreMgr.FreeGiftBagId));
        // A gift code redeemed.
        GuiHooks.IsCode = () => true;
        scope.Platform.Config.giftCodes["SPRING"] = new[] { "1_11_500", "1_12_20" };
        MainUI.Instance.buttons.OpenAudioSettingsPanel();
        scope.Settle();
        Shown<AudioSettingsPanel>().OnGetCDkeyClick();
        scope.Settle();
        var entry = Shown<CDKeyInputDialog>();
        entry.mInput!.Text = "SPRING";
        entry.OnConfirm();
        scope.Settle(3);
        Shown<CDKeyRewardsDialog>().OnConfirm();
        scope.Settle();
        Assert.Contains("SPRING", scope.Platform.UsedCodes());
        // A limited gift bought.
        store.BuyLimitGift(Gift);
        scope.Settle(20);
        Assert.Equal(StoreMgr.GiftState.BOUGHT, store.GetLimitGiftState(Gift));

        // Not one of those marks reached the store while the records stayed as they were.
        Assert.Equal(before, Stored());
        scope.ContentOverlay = null;
        // The restart drops what was held in memory, so the three checks read what the save kept:
        // no free bag claimed, no code used, the gift still on offer.
        scope.Restart();
        Assert.Equal(0, StoreMgr.Instance.FreeGiftCount(StoreMgr.FreeGiftBagId));
        Assert.DoesNotContain("SPRING", scope.Platform.UsedCodes());
        Assert.Contains(Gift, StoreMgr.Instance.GetShowBagsList());
    }

    [Fact]
    public void A_broken_table_is_told_as_the_game_launches_not_at_the_first_save()
    {
        using var scope = new FlowScope();
        BreakTable("CfgShelf", "{\"mDataMap\":{\"5101\":{\"id\":\"not a number\"}}}");
        scope.ContentOverlay = _overlay;
        scope.Restart();
        // The test asks for no save after the restart, so the message has to come from the launch
        // itself.
        Assert.True(Told(scope, SaveMgr.ContentBrokenMessage));
        Assert.Single(scope.Errors, e => e.StartsWith("Progress is not saved this launch", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_shelf_table_leaves_the_saved_market_intact_for_when_the_content_is_good_again()
    {
        using var scope = new FlowScope();
        var shelves = ShelfMgr.Instance.shelfs.Count;
        // Without this the final comparison could pass as zero against zero.
        Assert.True(shelves > 0, "the starting market has shelves");
        SaveMgr.Instance.ForceSave();
        KeyValueStore.WaitForWrites();

        // One field of the wrong type makes the whole table unreadable.
        BreakTable("CfgShelf", "{\"mDataMap\":{\"5101\":{\"id\":\"not a number\"}}}");
        scope.ContentOverlay = _overlay;
        scope.Restart();
        Assert.Contains(scope.Errors, e => e.StartsWith("Load json error: CfgShelf", StringComparison.Ordinal));
        Assert.Empty(ShelfMgr.Instance.shelfs);
        // Both ways of saving are tried while the market in memory is empty. Had either written
        // that, the last launch would find no shelves.
        SaveMgr.Instance.ForceSave();
        SaveMgr.Instance.AutoSave(true);
        scope.Settle();
        Assert.Contains(scope.OpenMessages(), d => d.GameObject.GetComponentsInChildren<Zorvat.Engine.UI.Text>()
            .Any(t => t.Value == LanguageMgr.Instance.GetLocalText(SaveMgr.ContentBrokenMessage)));

        scope.ContentOverlay = null;
        scope.Restart();
        Assert.Equal(shelves, ShelfMgr.Instance.shelfs.Count);
    }
}
