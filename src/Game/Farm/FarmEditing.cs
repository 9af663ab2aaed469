using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>What the plots, workshops and streetscapes share in their edit and trade flow.</summary>
public static class FarmEditing
{
    /// <summary>Claims (or moves) a farm building's cells in the occupancy index.</summary>
    public static void ClaimZone(ref Zone? zone, RectInt rect, GameObject owner)
    {
        zone ??= new Zone(rect, owner);
        zone.Rect = rect;
        SceneMgr.Instance.UpdateZone(zone);
    }

    /// <summary>Gives a farm building's cells back to the occupancy index.</summary>
    public static void ReleaseZone(ref Zone? zone)
    {
        if (SceneMgr.HasInstance()) SceneMgr.Instance.RemoveZone(zone);
        zone = null;
    }

    public const string WarehouseFullMessage = "仓库容量不足，无法收取。是否去扩建仓库？";

    public static void Sound(string name) => AudioManager.Instance.PlayOfficalSound(name, false);

    public static string Text(string? key) => LanguageMgr.Instance.GetLocalText(key);

    /// <summary>Both lists present and of one length.</summary>
    public static bool Paired(IList<int>? ids, IList<int>? nums) => ids != null && nums != null && ids.Count == nums.Count;

    /// <summary>One boxed building of the id back into the warehouse, with the box page's red point.</summary>
    public static void PutBoxed(int id, string redPoint)
    {
        Warehouse.Instance.Put(new Dictionary<int, int> { [id] = 1 }, Warehouse.ItemSource.Default);
        UIRedPointMgr.Instance.Mark(redPoint);
    }

    /// <summary>A yes/no question in the panel layer; yes runs <paramref name="onYes"/>.</summary>
    public static MessageDialog Ask(string message, string title, Action onYes)
    {
        var d = GUIMgr.Instance.ShowMsgBox(message, title, false, false, false, false);
        d.onYes = onYes;
        return d;
    }

    /// <summary>The warehouse can't take a harvest: one button that leads to the warehouse building.</summary>
    public static void TellWarehouseFull()
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.messageDialogTemplate, out var ui, null, false);
        var d = ui.GameObject.GetComponent<MessageDialog>();
        if (d == null) return;
        d.Init("", Text(WarehouseFullMessage), Text("好的"), Text(MessageDialog.DefaultCancelText), false, true, null);
        d.onYes = () => GameObject.FindObjectOfType<WarehouseBuilding>()?.MoveToWarehouseAndShowOpenTips();
    }

    /// <summary>
    /// The long-press ring shows only while no speed-up of the building's HUD is running. The buildings ask every
    /// frame, so the ring is looked up once and kept in <paramref name="ring"/> while it stays on that HUD.
    /// </summary>
    public static void SetClickUp(UIFollow? at, ref ClickUp? ring, bool on)
    {
        var ui = at?.UI;
        if (ui == null) return;
        if (!ring.Alive() || !ReferenceEquals(ring!.GameObject, ui.GameObject)) ring = ui.GameObject.GetComponent<ClickUp>();
        if (ring != null && ring.Enabled != on) ring.Enabled = on;
    }

    public static Vector2 ScreenPos(UIFollow? at)
    {
        var cam = Camera.Main;
        if (cam == null || at == null) return Vector2.Zero;
        return cam.WorldToScreen(at.Transform.Position);
    }

    /// <summary>
    /// Where a new building goes: the spot offered near the view's middle (<see cref="OfferedSpots"/>), else the
    /// view's middle itself; with <paramref name="offered"/> false, the nearest free spot as it is.
    /// </summary>
    public static Vector2 SpotNearScreenCentre(Vector2 size, bool offered = true)
    {
        var at = CameraMgr.HasInstance() ? CameraMgr.Instance.GetTargetPos() : Vector2.Zero;
        var scene = SceneMgr.Instance;
        var found = offered ? scene.GetOfferedDropablePosition(at, size, out var drop) : scene.GetDropablePosition(at, size, out drop);
        return found ? drop : at;
    }

    public static Transform? SceneParent => SceneMgr.HasInstance() ? SceneMgr.Instance.Transform : null;
}
