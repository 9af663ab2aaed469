/*
 * Boots a headless engine, points it at the shipped content and compares what the config manager
 * loaded with the raw JSON from Shipped.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.Tests.Bundle;

/// <summary>The game's own loader reads the shipped bundle without complaint.</summary>
public class ShippedConfigLoadTests
{
    [Fact]
    public void The_config_manager_loads_every_shipped_table_and_indexes_every_product()
    {
        using var host = EngineHost.CreateHeadless(new ManualClock());
        var problems = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning) problems.Add(message);
        }
        // Hooked up before Initialize, so warnings raised during loading are caught as well.
        Log.Written += OnLog;
        try
        {
            Zorvat.Engine.Content.Initialize(Shipped.ContentRoot);
            var cfg = ConfigMgr.Instance;
            host.Step(1 / 60.0);

            Assert.True(cfg.hasLoaded);
            Assert.Empty(problems);
            Assert.Equal(Shipped.List("CfgLevel").Count, cfg.levels.mDataList.Count);
            Assert.Equal(Shipped.Map("CfgLanguage").Count, cfg.languages.mDataMap.Count);
            // A product that nothing makes, or one that opens above the top level, falls outside
            // this range.
            Assert.All(cfg.products.mDataMap.Values, p => Assert.InRange(cfg.GetProductOpenLevel(p.id), 1, cfg.levels.mDataList.Count));
            Assert.Equal(new[] { 5101, 5102, 5103 }, cfg.GetShelfsByShelfCategory(2));
        }
        finally
        {
            // The event is static, so a handler left attached would keep collecting messages from
            // later tests.
            Log.Written -= OnLog;
        }
    }
}
