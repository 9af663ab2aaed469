using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Railways;

/// <summary>The railway button's tip on the main HUD: shown while some waiting carriage can be filled.</summary>
public sealed class RailwayButtonRefresh : Component
{
    public GameObject? enoughtip;
    public GameObject? redPoint;
    public double recordTime = -100;

    protected override void Update()
    {
        if (Time.TimeSinceStart - recordTime <= 0.5) return;
        recordTime = Time.TimeSinceStart;
        Refresh(RailwayMgr.Instance.CanFillCarriage());
    }

    public void Refresh(bool isShow) => enoughtip?.SetActive(isShow && !(redPoint != null && redPoint.ActiveSelf));

    /// <summary>Adds the tip, a small tick on the button's corner, and its refresh to the main HUD's railway button.</summary>
    public static RailwayButtonRefresh AddTo(GameObject button, GameObject? redPoint)
    {
        var tip = UI.Create<Image>("EnoughTip", button.Transform);
        tip.RaycastTarget = false;
        tip.PreserveAspect = true;
        tip.Sprite = Content.LoadSprite(RailwayMap.VehicleFolder + "carriage_tick") ?? UI.WhiteSprite;
        Zorvat.GameUI.UISkin.Place(tip.RectTransform!, new Vector2(0, 1), new Vector2(-2, 2), new Vector2(34, 34));
        tip.GameObject.SetActive(false);
        var r = button.AddComponent<RailwayButtonRefresh>();
        r.enoughtip = tip.GameObject;
        r.redPoint = redPoint;
        return r;
    }
}
