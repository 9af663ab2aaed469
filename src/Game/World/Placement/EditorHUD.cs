using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>The edit buttons over a lifted building; the building that owns the lift wires them.</summary>
public sealed class EditorHUD : Component
{
    public Button? okButton;
    public Button? cancelButton;
    public Button? sellButton;
    public Button? packButton;
    public Button? rotateButton;
    public Button? allButton;

    /// <summary>
    /// Shows the move buttons and points them at the lifted building. Sell and pack get their actions only when
    /// given, and take taps only when <paramref name="sellable"/>.
    /// </summary>
    public void Wire(Action ok, Action cancel, Action rotate, Action? sell = null, Action? pack = null, bool sellable = false)
    {
        rotateButton?.GameObject.SetActive(true);
        allButton?.GameObject.SetActive(false);
        Rewire(okButton, ok);
        Rewire(cancelButton, cancel);
        Rewire(rotateButton, rotate);
        if (sell != null) Rewire(sellButton, sell);
        if (pack != null) Rewire(packButton, pack);
        if (sellButton != null) sellButton.Interactable = sellable;
        if (packButton != null) packButton.Interactable = sellable;
    }

    private static void Rewire(Button? b, Action a)
    {
        if (b == null) return;
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(a);
    }

    private const float Size = 68;
    private const float Gap = 10;

    /// <summary>The shown buttons stand in one centred row.</summary>
    protected override void LateUpdate()
    {
        var shown = 0;
        foreach (var c in Transform.Children)
            if (c.GameObject.ActiveSelf) shown++;
        var x = -(shown * Size + (shown - 1) * Gap) / 2 + Size / 2;
        foreach (var c in Transform.Children)
        {
            if (!c.GameObject.ActiveSelf || c is not RectTransform rt) continue;
            rt.AnchoredPosition = new Vector2(x, 0);
            x += Size + Gap;
        }
    }

    /// <summary>A row of round buttons floating above the building: cancel, sell, pack, rotate, all, OK.</summary>
    public static GameObject Build()
    {
        var root = UI.Create("EditorHUD");
        var rt = (RectTransform)root.Transform;
        rt.SizeDelta = new Vector2(6 * (Size + 8), Size);
        rt.Pivot = new Vector2(0.5f, 0);
        var hud = root.AddComponent<EditorHUD>();
        hud.cancelButton = Round(root.Transform, "CancelButton", ButtonStyle.Grey, "✖");
        hud.sellButton = Round(root.Transform, "SellButton", ButtonStyle.Orange, "$");
        hud.packButton = Round(root.Transform, "PackButton", ButtonStyle.Blue, "⇩");
        hud.rotateButton = Round(root.Transform, "RotateButton", ButtonStyle.Blue, "⇄");
        hud.allButton = Round(root.Transform, "AllButton", ButtonStyle.Blue, "✥");
        hud.okButton = Round(root.Transform, "OkButton", ButtonStyle.Green, "✔");
        return root;
    }

    private static Button Round(Transform parent, string name, ButtonStyle style, string glyph)
    {
        var b = UISkin.Button(name, parent, style, glyph, new Vector2(Size, Size), out var label);
        label.FontSize = 34;
        UISkin.Place(b.RectTransform(), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(Size, Size));
        return b;
    }

    /// <summary>The round handle over the lifted building that the finger drags.</summary>
    public static GameObject BuildDragHandle()
    {
        var image = UISkin.Sliced("DragHandle", null, "ring", new Color(1, 1, 1, 0.35f));
        image.Color = new Color(1f, 0.97f, 0.9f, 0.35f);
        image.RectTransform!.SizeDelta = new Vector2(120, 120);
        // It shares the edit buttons' anchor above the building and hangs below it, over the picture.
        image.RectTransform.Pivot = new Vector2(0.5f, 1.25f);
        image.GameObject.AddComponent<UIDragButton>();
        var icon = UISkin.Label("Icon", image.Transform, "✥", 44, new Color(1, 1, 1, 0.9f), TextAnchor.MiddleCenter, true);
        icon.RectTransform!.Stretch();
        return image.GameObject;
    }
}
