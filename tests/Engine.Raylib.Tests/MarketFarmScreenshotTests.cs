using System.Numerics;
using Xunit;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// The game at work in a real window, kept as screenshots to judge by eye in English and Chinese: the market
/// with stocked shelves, two checkstands, decorations and customers queueing, and the farm with plots growing,
/// a workshop building and one working, and streetscapes.
/// </summary>
public sealed class MarketFarmScreenshotTests
{
    private const int Egg = 120101;

    [Fact]
    public void The_busy_market_and_farm_are_drawn_in_both_languages()
    {
        var shots = MainSceneWindow.Run("market-farm", (host, backend, taken) =>
        {
            Assert.True(host.RunUntil(() => !Market.Instance.IsWaysChecking, 20));
            // The first tutorial step would cover the map; these shots are of the map at work.
            Zorvat.Progress.TutorialMgr.Instance.Skip();
            var shelves = ShelfMgr.Instance;
            foreach (var id in new[] { 5101, 5201, 5301 }) shelves.AddShelf(id);
            Checkstands.Instance.AddCheckstand(5002);
            foreach (var s in shelves.shelfs)
            {
                s.productId = Egg;
                s.productNum = 60;
                s.UpdateProductInfo();
                s.UpdateProductImage();
            }
            foreach (var id in new[] { 20001, 20002, 20003, 20004 }) DecorationMgr.Instance.AddDecoration(id);
            Market.Instance.CheckWays(null);
            Assert.True(host.RunUntil(() => !Market.Instance.IsWaysChecking, 20));

            var first = IsometricFlag.Find("1201")!.GameObject.GetComponent<IsometricObject>()!;
            CameraMgr.Instance.MoveToIsoPos(first.position + new Vector3(3, 2, 0));
            host.RunFor(0.5);
            foreach (var id in new[] { 1001, 1002, 1101, 1202 }) FarmlandMgr.Instance.AddFarmland(id)?.StartProduce();
            var building = WorkshopMgr.Instance.AddWorkshop(2001);
            building?.RestoreConstruction(300, 0);
            var working = WorkshopMgr.Instance.AddWorkshop(2002);
            if (working?.cfg?.productions is { Count: > 0 } products)
                working.AddWorkStep(products[0], 600).StartProduce(TimerMgr.Instance.Now());
            foreach (var id in new[] { 10001, 10002, 10101 }) StreetscapeMgr.Instance.AddStreetscape(id);
            // Half a minute of growth, and customers coming in and queueing.
            host.RunFor(30);

            foreach (var (language, tag) in new[] { (LanguageMgr.Language.English, "en"), (LanguageMgr.Language.SimplifiedChinese, "zh") })
            {
                LanguageMgr.Instance.Init(language);
                CameraMgr.Instance.MoveToIsoPos(first.position + new Vector3(3, 2, 0));
                host.RunFor(0.6);
                taken["farm-at-work-" + tag] = backend.CaptureScreen()!;
                var gate = IsometricFlag.Find("market_gate")!.GameObject.GetComponent<IsometricObject>()!;
                CameraMgr.Instance.MoveToIsoPos(gate.position + new Vector3(-4, -4, 0));
                host.RunFor(0.6);
                taken["market-at-work-" + tag] = backend.CaptureScreen()!;
            }
        });
        if (shots == null) return;
        Assert.Equal(4, shots.Count);
    }
}
