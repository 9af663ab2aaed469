using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>The look of the floor and wall menus, their registration with the GUI manager, and their shared bits.</summary>
public static class RoomMenus
{
    public static readonly Vector2 MenuSize = new(372, 150);
    private const float ButtonSide = 68;

    public static void Register()
    {
        GuiTemplates.SetBuilder("tileEditorHUDTemplate", TileHUD.Build);
        GuiTemplates.SetBuilder("wallEditorHUDTemplate", WallHUD.Build);
    }

    public static void SetEnabled(Button? b, bool on)
    {
        if (b == null) return;
        var d = b.GameObject.GetComponent<UIButtonDisabler>();
        if (d != null)
        {
            if (on) d.Enable();
            else d.Disable();
        }
        b.Interactable = on;
    }

    /// <summary>The iso ground point under a screen point.</summary>
    public static Vector2 IsoUnder(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null) return Vector2.Zero;
        var w = cam.ScreenToWorld(screen);
        var iso = IsometricWorld.Instance.ScreenToIso(new Vector2(w.X, w.Y));
        return new Vector2(iso.X, iso.Y);
    }

    /// <summary>
    /// A row of round buttons on a cream bar above the place (cancel, fill all, pack, sell, confirm) with a
    /// move handle in its middle; the menu's pivot is its bottom centre so it stands over the anchor.
    /// </summary>
    public static GameObject BuildMenu(string name, out Button ok, out Button cancel, out Button all, out Button box,
        out Button sell, out UIDragButton drag)
    {
        var root = UI.Create(name);
        var rt = (RectTransform)root.Transform;
        rt.SizeDelta = MenuSize;
        rt.Pivot = new Vector2(0.5f, 0);

        var bar = UISkin.Sliced("Bar", root.Transform, "panel_frame", UISkin.Cream);
        UISkin.Place(bar.RectTransform!, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(MenuSize.X, 92)).Pivot = new Vector2(0.5f, 1);

        cancel = Round("Cancel", bar.Transform, ButtonStyle.Grey, "✖", -140);
        all = Round("All", bar.Transform, ButtonStyle.Orange, "▦", -70);
        box = Round("Box", bar.Transform, ButtonStyle.Blue, "⇓", 70);
        sell = Round("Sell", bar.Transform, ButtonStyle.Blue, "", 140);
        var coin = DialogArt.Icon("Coin", sell.Transform, new Vector2(0, 3), 40);
        DialogArt.SetItemIcon(coin, ItemId.Coin);
        coin.RectTransform!.SizeDelta = new Vector2(40, 40);
        ok = Round("OK", bar.Transform, ButtonStyle.Green, "✔", 0);
        foreach (var b in new[] { cancel, all, box, sell, ok }) b.GameObject.AddComponent<UIButtonDisabler>();

        // The handle hangs under the bar, a pointer down to the place it stands on.
        var handle = UISkin.Sliced("DragHandle", root.Transform, "button_orange", UISkin.Rim);
        UISkin.Place(handle.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(120, 50)).Pivot = new Vector2(0.5f, 0);
        var arrows = UISkin.Label("Arrows", handle.Transform, "✥", UISkin.BodySize, Color.White, TextAnchor.MiddleCenter, true);
        arrows.RaycastTarget = false;
        arrows.RectTransform!.Stretch();
        drag = handle.GameObject.AddComponent<UIDragButton>();
        return root;
    }

    private static Button Round(string name, Transform parent, ButtonStyle style, string glyph, float x)
    {
        var b = UISkin.Button(name, parent, style, glyph, new Vector2(ButtonSide, ButtonSide), out var label);
        label.FontSize = 34;
        UISkin.Place(b.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(ButtonSide, ButtonSide));
        return b;
    }
}
