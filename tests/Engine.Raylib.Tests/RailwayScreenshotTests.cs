using Xunit;
using Zorvat.Engine.RaylibBackend;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Railways;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// The railway in a real window at level 12: the station on the map with two trains, and the railway panel
/// with the first train on its trip and the freight popup of a carriage of the second, short of goods, in
/// English and in Chinese; then the first train back with its materials.
/// </summary>
public sealed class RailwayScreenshotTests
{
    private static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Fact]
    public void Railway_panel_with_a_train_away_and_the_freight_popup_is_drawn()
    {
        if (VirtualDisplay.Unavailable != null) return;
        VirtualDisplay.Ensure();
        var dir = Directory.CreateTempSubdirectory("zorvat-rail-shots-").FullName;
        var shots = new Dictionary<string, ImageData>();
        try
        {
            KeyValueStore.Close();
            KeyValueStore.Open(Path.Combine(dir, "settings.json"));
            using (var backend = new RaylibBackend.RaylibBackend(new RaylibWindowOptions { Width = 1280, Height = 720, Resizable = false }) { RetainFrames = true })
            using (var host = new EngineHost(backend, backend, backend, new ManualClock()))
            {
                Content.Initialize(Content.Locate() ?? throw new InvalidOperationException("content bundle not found"));
                DialogTemplates.Register();
                GameScenes.Register();
                SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
                Assert.True(host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready, 10));
                var mgr = RailwayMgr.Instance;
                mgr.random = new Random(3);
                GameMgr.Instance.level = 12;
                mgr.TryUnlock();
                host.RunFor(5);
                var wh = Warehouse.Instance;
                foreach (var c in mgr.trains[0].carriageData) wh.PutSilently(new() { [c.id] = c.count }, Warehouse.ItemSource.Default);
                var first = mgr.trains[1].carriageData[0];
                wh.PutSilently(new() { [first.id] = Math.Max(1, first.count - 3) }, Warehouse.ItemSource.Default);

                var cam = Zorvat.World.CameraMgr.Instance;
                cam.MoveTo(Zorvat.World.IsometricWorld.Instance.IsoToScreen(new System.Numerics.Vector3(-44, -28, 0)), 9, 0.1f);
                host.RunFor(1);
                shots["railway-map"] = backend.CaptureScreen()!;

                foreach (var (lang, name) in new[] { (LanguageMgr.Language.English, "en"), (LanguageMgr.Language.SimplifiedChinese, "zh") })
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
                    shots["railway-panel-" + name] = backend.CaptureScreen()!;
                    if (name == "zh")
                    {
                        // The trip ends on the train's clock: the row turns to the rewards to unload.
                        mgr.trains[0].ComeBack();
                        host.RunFor(3.5);
                        shots["railway-panel-back-" + name] = backend.CaptureScreen()!;
                    }
                    GUIMgr.Instance.panelStack.CloseAndRemoveAllPanel();
                    host.RunFor(0.3);
                }
            }
            foreach (var (name, image) in shots)
                RaylibBackend.RaylibBackend.SavePng(image, Path.Combine(ShotFolder, name + ".png"));
            Assert.Equal(4, shots.Count);
        }
        finally
        {
            KeyValueStore.Close();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Order_center_panel_with_ranks_an_empty_slot_and_a_delivery_is_drawn()
    {
        if (VirtualDisplay.Unavailable != null) return;
        VirtualDisplay.Ensure();
        var dir = Directory.CreateTempSubdirectory("zorvat-order-shots-").FullName;
        var shots = new Dictionary<string, ImageData>();
        try
        {
            KeyValueStore.Close();
            KeyValueStore.Open(Path.Combine(dir, "settings.json"));
            using (var backend = new RaylibBackend.RaylibBackend(new RaylibWindowOptions { Width = 1280, Height = 720, Resizable = false }) { RetainFrames = true })
            using (var host = new EngineHost(backend, backend, backend, new ManualClock()))
            {
                Content.Initialize(Content.Locate() ?? throw new InvalidOperationException("content bundle not found"));
                DialogTemplates.Register();
                GameScenes.Register();
                SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
                Assert.True(host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready, 10));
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
                var cam = Zorvat.World.CameraMgr.Instance;
                cam.MoveTo(Zorvat.World.IsometricWorld.Instance.IsoToScreen(new System.Numerics.Vector3(-33, -53, 0)), 7, 0.1f);
                host.RunFor(3);
                shots["order-center-map"] = backend.CaptureScreen()!;
                foreach (var (lang, name) in new[] { (LanguageMgr.Language.English, "en"), (LanguageMgr.Language.SimplifiedChinese, "zh") })
                {
                    LanguageMgr.Instance.Init(lang);
                    GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.stationOrderPanelTemplate, center, false);
                    host.RunFor(0.6);
                    shots["order-center-panel-" + name] = backend.CaptureScreen()!;
                    GUIMgr.Instance.panelStack.CloseAndRemoveAllPanel();
                    host.RunFor(0.3);
                }
            }
            foreach (var (name, image) in shots)
                RaylibBackend.RaylibBackend.SavePng(image, Path.Combine(ShotFolder, name + ".png"));
            Assert.Equal(3, shots.Count);
        }
        finally
        {
            KeyValueStore.Close();
            Directory.Delete(dir, recursive: true);
        }
    }
}
