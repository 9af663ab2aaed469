using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Progress;
using Zorvat.Railways;
using Zorvat.Tests.Flow;
using Zorvat.World;

namespace Zorvat.Tests.Progress;

/// <summary>
/// Presses travel the real way, from the mouse through the event system: one in the tutorial's hole over a panel's
/// control reaches that control, and nothing behind the panel, least of all the map, ever gets it.
/// </summary>
public sealed class MaskHoleInputTests : IDisposable
{
    private readonly FlowScope _s = new(launch: false);

    public MaskHoleInputTests()
    {
        TutorialScope.RegisterPanels();
        _s.Launch();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>The railway panel at level 5 with its first carriage, and a map object brought right behind that carriage.</summary>
    private (Button carriage, UIObjectClick behind, Vector2 at) CarriageOverTheMap()
    {
        _s.Game.level = 5;
        MainUI.Instance.UpdateUI();
        RailwayMgr.Instance.TryUnlock();
        _s.Settle();
        MainUI.Instance.buttons.OpenRailway();
        Assert.True(_s.Host.RunUntil(() => UIFlag.Find("carriage_0") != null, 60, 0.1));
        _s.Settle(40); // past the opening tween
        var flag = UIFlag.Find("carriage_0")!;
        var carriage = flag.GameObject.GetComponent<Button>()!;
        var at = ((RectTransform)flag.Transform).ScreenRect.Center;

        // The warehouse's tap area is put under the carriage, as the bakery stood in the player's game.
        var behind = GameObject.FindObjectOfType<WarehouseBuilding>()!.GameObject.GetComponentInChildren<UIObjectClick>()!;
        var cam = Camera.Main!;
        var target = behind.Transform.Position;
        var under = cam.ScreenToWorld(at);
        CameraMgr.Instance.PutAt(cam.Transform.Position + new Vector3(target.X - under.X, target.Y - under.Y, 0));
        _s.Settle(3);
        var hits = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(at, hits);
        Assert.Contains(hits, h => h.Module is { IsUI: false } && h.GameObject != null
            && h.GameObject.GetComponentInParent<UIObjectClick>() == behind);
        return (carriage, behind, at);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_the_first_carriage_reaches_the_carriage_and_never_the_map_behind_the_panel(bool inTheTutorialsHole)
    {
        var (carriage, behind, at) = CarriageOverTheMap();
        var carriageTaps = 0;
        carriage.OnClick.AddListener(() => carriageTaps++);
        var mapTaps = 0;
        var mapPresses = 0;
        behind.onClick.AddListener(() => mapTaps++);
        if (inTheTutorialsHole)
        {
            // The hole the level-5 step opens over the carriage, as the tutorial lays it.
            var r = UIFlag.Find("carriage_0")!.GetRect();
            UIRaycastTarget.Current!.SetPos(new Vector2(r.X, r.Y), 80, r.Size, 1, null);
            _s.Host.RunFor(UIRaycastTarget.CloseInSeconds + 0.2);
            Assert.True(UIRaycastTarget.Current.InRect(at));
        }
        var panels = _s.OpenPanels.Select(p => p.GetType()).ToList();

        _s.Backend.MousePosition = at;
        _s.Settle();
        _s.Backend.SetMouseButton(0, true);
        _s.Settle();
        if (behind.isDown) mapPresses++;
        _s.Backend.SetMouseButton(0, false);
        _s.Settle(5);

        Assert.Equal(1, carriageTaps);
        Assert.Equal(0, mapPresses);
        Assert.Equal(0, mapTaps);
        // The railway panel stays, and nothing opened from the map behind it.
        Assert.Equal(panels, _s.OpenPanels.Select(p => p.GetType()).Take(panels.Count).ToList());
        Assert.DoesNotContain(_s.OpenPanels, p => p is WarehousePanel);
    }
}
