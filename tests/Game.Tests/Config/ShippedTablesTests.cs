/*
 * Reads the shipped content through ConfigMgr in a headless host and checks the result as a whole:
 * no errors logged, a time limit, rows in the tables, and the constant and folder keys listed
 * here. The log listener has to be attached before ConfigMgr.Instance is touched, because errors
 * are noticed only through it. Reflection finds the tables, so a new one is included without being
 * named here.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.Tests.Config;

public class ShippedTablesTests
{
    /// <summary>
    /// Looked up in the constants table by key; a missing key fails the test with its own name as
    /// the message.
    /// </summary>
    private static readonly string[] ConstantKeys =
    {
        "CameraLeft", "CameraRight", "CameraBottom", "CameraTop", "CameraDefaultPosX", "CameraDefaultPosY",
        "CameraScaleMax", "CameraScaleMin", "CameraDefaultSize", "CameraSizeOnStation", "InitialEnv",
        "InitialHearts", "InitialCoins", "InitialBills", "InitialShelfs", "InitialStreetscapes", "SpeedUpBillPrice",
        "OfflineStart", "OfflineEnd", "OfflineSellCountPerMin", "RailwayUnlockLevels", "StationOpenLevel",
        "StationTruckSpeed", "StationRefresh", "DeliveryTime", "StationOrderExpFactor", "UnlockTime",
        "WarehouseInitialPosX", "WarehouseInitialPosY", "ExpendItemNumStrLimit", "iPhoneXUIMoveDistance",
        "DefaultCashierPrefab",
    };

    /// <summary>
    /// Looked up in the same way, but in the resource path table.
    /// </summary>
    private static readonly string[] FolderKeys =
    {
        "Audios", "Videos", "ProductIcons", "BuildingIcons", "ShelfIcons", "DecorationsIcons", "MarketIcons",
        "PlayerPortraitIcons", "StoreGeneralIcons", "StoreGiftBagImages", "Task", "Floors", "Wallpapers",
        "Hangings", "Portrait", "NPCs", "ShelfPrefabs", "DecorationPrefabs", "FarmlandPrefabs",
        "WorkshopPrefabs", "StreetscapePrefabs",
    };

    /// <summary>
    /// When Content.Locate returns null, the folder is worked out from this source file's path,
    /// three steps above its own folder.
    /// </summary>
    private static string ShippedContent([CallerFilePath] string here = "") =>
        Content.Locate() ?? Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    [Fact]
    public void The_shipped_tables_load_quickly_without_errors_and_hold_every_key_the_game_reads()
    {
        using var host = EngineHost.CreateHeadless(new ManualClock());
        Content.Initialize(ShippedContent());
        var errors = new List<string>();
        // The lock keeps the list intact should messages arrive on more than one thread.
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) lock (errors) errors.Add(message); }
        Log.Written += OnLog;
        try
        {
            var watch = Stopwatch.StartNew();
            var cfg = ConfigMgr.Instance;
            watch.Stop();

            Assert.Empty(errors);
            Assert.True(watch.ElapsedMilliseconds < 150, $"loading took {watch.ElapsedMilliseconds} ms");
            // A table is a public field whose type lives in the Configs namespace. Its rows are
            // read from the first public field of that type, which therefore has to be a
            // collection, or the cast throws.
            var rowCounts = typeof(ConfigMgr).GetFields()
                .Where(f => f.FieldType.Namespace == "Configs")
                .Select(f => (f.Name, Rows: ((System.Collections.ICollection)f.FieldType.GetFields()[0].GetValue(f.GetValue(cfg))!).Count))
                .ToList();
            // The fixed count shows that the reflection found the tables, since Assert.All passes
            // on an empty list. Adding or removing a table means changing this number.
            Assert.Equal(33, rowCounts.Count);
            Assert.All(rowCounts, t => Assert.True(t.Rows > 0, t.Name + " is empty"));
            Assert.All(ConstantKeys, k => Assert.True(cfg.constants.mDataMap.ContainsKey(k), k));
            Assert.All(FolderKeys, k => Assert.True(cfg.resourcePaths.mDataMap.ContainsKey(k), k));
        }
        finally { Log.Written -= OnLog; }
    }
}
