using System.Numerics;
using Xunit;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Railways;
using Zorvat.World;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// The railway and the order center in a real window: the station with two trains, the railway panel with the
/// first train on its trip and the freight popup of a carriage of the second, short of goods, then the first
/// train back with its materials; the order center with its truck away and its panel of ranked orders, an
/// empty slot and the delivery's progress; in English and in Chinese.
/// </summary>
public sealed class RailwayScreenshotTests
{
    private static void LookAt(float isoX, float isoY, float size) =>
        CameraMgr.Instance.MoveTo(IsometricWorld.Instance.IsoToScreen(new Vector3(isoX, isoY, 0)), size, 0.1f);

    private static readonly (LanguageMgr.Language, string)[] Languages =
        { (LanguageMgr.Language.English, "en"), (LanguageMgr.Language.SimplifiedChinese, "zh") };

    [Fact]
    public void Railway_panel_with_a_train_away_and_the_freight_popup_is_drawn()
    {
        var shots = MainSceneWindow.Run("rail", (host, backend, taken) =>
        {
            var mgr = RailwayMgr.Instance;
            mgr.random = new Random(3);
            GameMgr.Instance.level = 12;
            mgr.TryUnlock();
            host.RunFor(5);
            var wh = Warehouse.Instance;
            foreach (var c in mgr.trains[0].carriageData) wh.PutSilently(new() { [c.id] = c.count }, Warehouse.ItemSource.Default);
            var first = mgr.trains[1].carriageData[0];
            wh.PutSilently(new() { [first.id] = Math.Max(1, first.count - 3) }, Warehouse.ItemSource.Default);
            LookAt(-44, -28, 9);
            host.RunFor(1);
            taken["railway-map"] = backend.CaptureScreen()!;

            foreach (var (lang, name) in Languages)
            {
                LanguageMgr.Instance.Init(lang);
                mgr.OnClick();
                host.RunFor(0.5);
                var panel = GameObject.FindObjectOfType<RailWayPanel>()!;
                var away = panel.railLineItems[0];
                if (away.trainState == RailLineItem.TrainState.Prepare)
                    foreach (var cell in away.carriages.ToArray()) cell.freightConfirm();
                host.RunFor(3.5);
                panel.railLineItems[1].carriages[0].OnClick();
                host.RunFor(0.5);
                taken["railway-panel-" + name] = backend.CaptureScreen()!;
                if (name == "zh")
                {
                    // The trip ends on the train's clock: the row turns to the rewards to unload.
                    mgr.trains[0].ComeBack();
                    host.RunFor(3.5);
                    taken["railway-panel-back-" + name] = backend.CaptureScreen()!;
                }
                GUIMgr.Instance.panelStack.CloseAndRemoveAllPanel();
                host.RunFor(0.3);
            }
        });
        if (shots != null) Assert.Equal(4, shots.Count);
    }

    [Fact]
    public void Order_center_panel_with_ranks_an_empty_slot_and_a_delivery_is_drawn()
    {
        var shots = MainSceneWindow.Run("order", (host, backend, taken) =>
        {
            var center = StationCenter.Instance;
            center.random = new Random(4);
            GameMgr.Instance.level = 20;
            center.UnLock = true;
            center.DecorateBuilding(true);
            foreach (var o in center.orderInfos) o.rank = StationOrderRank.None;
            host.RunFor(0.3);
            var wh = Warehouse.Instance;
            var first = center.orderInfos[0];
            foreach (var (id, num) in first.goods) wh.PutSilently(new() { [id] = num }, Warehouse.ItemSource.Default);
            center.StartOrder(first);
            center.orderInfos[2].Delete();
            LookAt(-33, -53, 7);
            host.RunFor(3);
            taken["order-center-map"] = backend.CaptureScreen()!;
            foreach (var (lang, name) in Languages)
            {
                LanguageMgr.Instance.Init(lang);
                GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.stationOrderPanelTemplate, center, false);
                host.RunFor(0.6);
                taken["order-center-panel-" + name] = backend.CaptureScreen()!;
                GUIMgr.Instance.panelStack.CloseAndRemoveAllPanel();
                host.RunFor(0.3);
            }
        });
        if (shots != null) Assert.Equal(3, shots.Count);
    }
}
