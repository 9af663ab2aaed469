/*
 * Draws a checkstand's cashier and the takings bubble above it. Awake shifts the body, creates the
 * point the bubble follows and takes a bubble from the GUI, left inactive. From then on Update
 * polls the game mode and TakingsPool each frame and switches the sprites and the bubble to match.
 * Checkstand owns the instance, and moves it through SetPosition before activating it.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>The cashier behind a checkstand: hidden with the market's people in decoration mode, with the checkout bubble over it while takings wait.</summary>
public sealed class Cashier : Component
{
    public UIFollow? hudFollow2;
    public CheckOutHUD? hud2;
    public IsometricObject? isoObj;
    public bool isInDecorationMode;

    private SpriteRenderer[]? _spriteRenderers;

    private SpriteRenderer[] SpriteRenderers => _spriteRenderers ??= GameObject.GetComponentsInChildren<SpriteRenderer>(true).ToArray();

    /// <summary>How far, in cells toward +x and +y, the figure is drawn behind its cell, so it stands at the back of the counter instead of inside it.</summary>
    public const float StandBack = 0.55f;

    protected override void Awake()
    {
        isoObj = GetComponent<IsometricObject>();
        var body = Transform.Find("Body");
        if (body != null && IsometricWorld.HasInstance())
        {
            var w = IsometricWorld.Instance;
            // Subtracting the projected origin leaves a pure screen offset, whatever constant the
            // projection adds. The offset is added to the body's position, so a second run would
            // shift it twice.
            var back = w.IsoToScreen(new Vector3(StandBack, StandBack, 0)) - w.IsoToScreen(Vector3.Zero);
            body.LocalPosition += new Vector3(back, 0);
        }
        if (hudFollow2 == null)
        {
            var point = new GameObject("CheckOutPoint");
            point.Transform.SetParent(Transform, false);
            // Read after the shift above, so the bubble is centred over the moved body; without a
            // body it starts half a tile up.
            var feet = body?.LocalPosition ?? new Vector3(0, MapBuilder.TileSize * 0.5f, 0);
            point.Transform.LocalPosition = new Vector3(feet.X, feet.Y + 1.45f, 0);
            hudFollow2 = point.AddComponent<UIFollow>();
        }
        if (GUIMgr.HasInstance())
        {
            var gui = GUIMgr.Instance;
            gui.InstantiateToHUDs(gui.checkOutHUDTemplate, out var ui);
            hudFollow2.UI = ui;
            hud2 = ui.GameObject.GetComponent<CheckOutHUD>();
            ui.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        var decorating = GameMgr.HasInstance() && GameMgr.Instance.IsInDecorationModeButTemp;
        // Renderers are touched only when the mode changes; isInDecorationMode remembers the state
        // last applied by SetSprites.
        if (decorating && !isInDecorationMode) SetSprites(false);
        else if (!decorating && isInDecorationMode) SetSprites(true);
        SetBubble(TakingsPool.HasInstance() && TakingsPool.Instance.HasIncomes());
    }

    // A hidden cashier takes its bubble with it.
    protected override void OnDisable() => SetBubble(false);

    protected override void OnDestroy()
    {
        // At teardown the bubble or the GUI may already be gone, and only a bubble still counted
        // as spawned may go back.
        if (hudFollow2?.UI != null && hudFollow2.UI.GameObject.Alive() && GUIMgr.HasInstance() && PoolMgr.IsSpawned(hudFollow2.UI.GameObject))
            GUIMgr.Instance.Destroy(hudFollow2.UI.GameObject);
    }

    private void SetBubble(bool on)
    {
        var ui = hudFollow2?.UI;
        if (ui != null && ui.GameObject.Alive() && ui.GameObject.ActiveSelf != on) ui.GameObject.SetActive(on);
    }

    private void SetSprites(bool on)
    {
        foreach (var r in SpriteRenderers) if (r.Alive()) r.Enabled = on;
        isInDecorationMode = !on;
    }

    public void SetPosition(Vector2 cell)
    {
        isoObj ??= GetComponent<IsometricObject>();
        if (isoObj != null) isoObj.position = new Vector3(cell, 0);
    }
}
