/*
 * Ties the warehouse on the map to the position and mirroring stored in the inventory's record,
 * House. Data flows both ways: ApplyRecord, run from Start and Update, puts a changed record on
 * the building, while Remember writes a settled move or a turn back. UpdateZone keeps the claim in
 * SceneMgr in step with the position. Taps open the panel or, in decoration mode, the move menu,
 * whose buttons drive Portable. EnsurePlaced registers the template and creates the building if
 * none is found.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.GameFlow;

namespace Zorvat.World;

/// <summary>
/// The warehouse on the farm map: its cells in the occupancy index, a tap opens the warehouse panel, a long
/// press lifts it for moving and mirroring, and a bobbing arrow over it can point the player to it. Its cell
/// and mirroring are kept in the inventory's record.
/// </summary>
public sealed class WarehouseBuilding : Component
{
    public const string TemplatePath = "Assets/Game/Prefabs/Buildings/Warehouse";

    public UIFollow? clickUpUI;
    public UIFollow? editorHUD;
    public IsometricObject? isoObj;
    /// <summary>
    /// The one claim of this building, made on the first UpdateZone and then changed in place.
    /// </summary>
    public Zone? zone;
    public GameObject? openTips;
    public UIObjectClick? click;
    /// <summary>
    /// Set when decoration mode hid the arrow, so that leaving the mode brings it back only if it
    /// was showing before.
    /// </summary>
    public bool flag;

    private Portable? _portable;
    /// <summary>
    /// The record values last matched with the building; null at first, so the first ApplyRecord
    /// goes through whatever the record holds.
    /// </summary>
    private (int x, int y, bool flip)? _applied;

    /// <summary>
    /// Looks the component up again whenever the cached one is missing or no longer alive.
    /// </summary>
    public Portable? portable => _portable.Alive() ? _portable : _portable = GetComponent<Portable>();

    public static Warehouse House => Warehouse.Instance;

    public bool Flip
    {
        get => portable?.Flip ?? false;
        set
        {
            if (portable != null) portable.Flip = value;
        }
    }

    public bool TipsState
    {
        get => openTips != null && openTips.ActiveSelf;
        set => openTips?.SetActive(value);
    }

    protected override void Awake()
    {
        isoObj = GetComponent<IsometricObject>();
        if (click != null) click.ringAt = clickUpUI;
        House.UpdateCfg();
        if (GameMgr.HasInstance() && GameMgr.Instance.warehouse == null) GameMgr.Instance.warehouse = House;
        if (portable != null) portable.onSettled = OnSettled;
        UpdateZone();
        if (openTips != null)
        {
            var y = openTips.Transform.LocalPosition.Y;
            // The arrow sinks by 0.3 and rises again, 0.8 seconds each way: from a height of 2 to
            // 1.7 and back. The tween is linked to the arrow object.
            openTips.Transform.TweenLocalMoveY(y - 0.3f, 0.8f).SetEase(Ease.Linear).SetLoops(10_000_000, LoopType.Yoyo).SetLink(openTips);
        }
    }

    protected override void Start() => ApplyRecord();

    protected override void Update()
    {
        // A load after the building was made moves it to the stored cell.
        if (portable is not { IsLifted: true }) ApplyRecord();
        // The rest only hides the arrow during decoration mode and restores it afterwards.
        if (!GameMgr.HasInstance()) return;
        var deco = GameMgr.Instance.IsInDecorationMode;
        if (TipsState && deco)
        {
            TipsState = false;
            flag = true;
        }
        else if (!TipsState && !deco && flag)
        {
            TipsState = true;
            flag = false;
        }
    }

    protected override void OnDestroy()
    {
        // The claim has to go with the building, or its cells would stay blocked. Both managers
        // are checked first because either may be gone already.
        if (SceneMgr.HasInstance()) SceneMgr.Instance.RemoveZone(zone);
        if (clickUpUI?.UI != null && GUIMgr.HasInstance()) GUIMgr.Instance.Destroy(clickUpUI.UI.GameObject);
    }

    private void ApplyRecord()
    {
        var h = House;
        var now = (h.posX, h.posY, h.flip);
        // Runs on nearly each frame, so an unchanged record must cost nothing and leave the
        // building alone.
        if (_applied == now) return;
        _applied = now;
        SetIsoPosition(new Vector2(h.posX, h.posY));
        Flip = h.flip;
    }

    private void OnSettled(Portable p) => Remember();

    /// <summary>Stores the building's cell and mirroring in the inventory's record.</summary>
    private void Remember()
    {
        var h = House;
        var (x, y) = Utils.RoundToInt(GetIsoPosition());
        h.posX = x;
        h.posY = y;
        h.flip = Flip;
        // Marks the new record as applied; otherwise the next Update would take the building's own
        // move for a loaded one and apply it again.
        _applied = (x, y, h.flip);
    }

    public Vector2 GetIsoPosition() => isoObj?.positionXY ?? Vector2.Zero;

    /// <summary>
    /// Without an iso object the building counts as one cell at the origin.
    /// </summary>
    public Vector2 GetIsoSize() => isoObj?.sizeXY ?? Vector2.One;

    public void SetIsoPosition(Vector2 position)
    {
        if (isoObj == null) return;
        isoObj.positionX = position.X;
        isoObj.positionY = position.Y;
        // The coordinates are set first, then the transform is brought in line, and the claim
        // follows last because UpdateZone reads the new position.
        isoObj.FixTransform();
        UpdateZone();
    }

    public void UpdateZone()
    {
        var rect = SceneMgr.Cells(GetIsoPosition(), GetIsoSize());
        // The same Zone is reused because SceneMgr allows one claim per owner and logs an error
        // when a different one arrives.
        if (zone == null) zone = new Zone(rect, GameObject);
        else zone.Rect = rect;
        SceneMgr.Instance.UpdateZone(zone);
    }

    // ---- Taps ----

    public void OnClick()
    {
        // The arrow goes on a tap even if CheckClick then turns the tap down.
        if (TipsState) TipsState = false;
        if (!InputMgr.Instance.CheckClick()) return;
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        var gm = GameMgr.Instance;
        // Build mode swallows the tap, decoration mode opens the move menu with the current
        // temporary state, and otherwise the panel opens.
        if (gm.IsInBuildMode) return;
        if (gm.IsInDecorationMode)
        {
            WorldHuds.Instance.HideAll();
            ShowEditorHUD(gm.IsInTempDecorationMode);
            return;
        }
        OpenPanel();
    }

    public void OnLongClick()
    {
        if (GameMgr.Instance.IsInDecorationMode) return;
        AudioManager.Instance.PlayOfficalSound("Take_Buildings", false);
        ShowEditorHUD(true);
    }

    public WarehousePanel? OpenPanel()
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.warehousePanelTemplate, out var ui, House, false);
        return ui.GameObject.GetComponent<WarehousePanel>();
    }

    public void OpenWarehouseAndLevelUp() => OpenPanel()?.LevelUp();

    public void ShowEditorHUD(bool temp)
    {
        // A long press comes from outside decoration mode, so the temporary mode is entered before
        // the building is lifted.
        if (temp) GameMgr.Instance.SwitchToTempDecorationMode(false);
        if (portable == null || editorHUD == null) return;
        portable.PickUp(editorHUD, GetIsoPosition(), 0);
        // The warehouse moves and mirrors but is never sold or boxed.
        portable.hud?.Wire(OnOkButtonClick, OnCancelButtonClick, OnRotateButtonClick);
    }

    public void OnOkButtonClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        // If PutDown answers false, the temporary mode stays on and the player can try another
        // spot or cancel.
        if (portable != null && portable.PutDown(false)) GameMgr.Instance.ExitTempDecorationMode(false);
    }

    public void OnCancelButtonClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        portable?.PutToOriginPos();
        GameMgr.Instance.ExitTempDecorationMode(false);
    }

    public void OnRotateButtonClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        Flip = !Flip;
        // While lifted, a turn is not stored yet; the record takes it when onSettled leads to
        // Remember. On the ground no settling follows, so it is stored at once.
        if (portable is not { IsLifted: true }) Remember();
    }

    public void MoveToWarehouseAndShowOpenTips()
    {
        var p = GetIsoPosition();
        // Aims the camera three cells further along iso x than the building's corner.
        CameraMgr.Instance.MoveToIsoPos(new Vector3(p.X + 3, p.Y, 0));
        if (!TipsState) TipsState = true;
    }

    // ---- Template ----

    /// <summary>Registers the building's template and the warehouse panels' builders.</summary>
    public static void Register()
    {
        Templates.Register(TemplatePath, Build);
        PlacementArt.RegisterBuilders();
        GuiTemplates.SetBuilder("warehousePanelTemplate", WarehousePanel.Build);
        GuiTemplates.SetBuilder("warehouseLvUpPanelTemplate", WarehouseLvUpPanel.Build);
    }

    /// <summary>The building under <paramref name="parent"/> unless one stands already.</summary>
    public static WarehouseBuilding? EnsurePlaced(Transform? parent)
    {
        // A building that already stands is returned as it is, so repeated calls add no second one
        // and leave its parent alone.
        var found = GameObject.FindObjectOfType<WarehouseBuilding>();
        if (found != null) return found;
        // Must come before Find, which looks the template up under the path registered here.
        Register();
        var go = Templates.Find(TemplatePath)?.Instantiate(parent);
        return go?.GetComponent<WarehouseBuilding>();
    }

    public static GameObject Build()
    {
        var go = new GameObject("Warehouse");
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(3, 3, 2);

        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.Sprite = Content.LoadSprite("Assets/Game/Art/Map/Buildings/warehouse");
        // The picture stands on the footprint's middle; the iso corner is its lowest cell corner.
        var mid = MidOfFootprint(iso.size);
        // Heights build on the footprint's middle: with it at 2, the top is 4.4, the editor point
        // 5.4, the click point 3.2 and the arrow 5.3.
        var top = mid + new Vector2(0, 2.4f);
        body.Transform.LocalPosition = new Vector3(mid, 0);

        go.Layer = Layers.Trigger;
        var col = body.AddComponent<BoxCollider2D>();
        // Over what the picture draws, as every building's.
        var drawn = sr.Sprite?.DrawnBounds ?? new RectF(-1.8f, -0.2f, 3.6f, 2.6f);
        // Size and centre are used as the body's local values, since the collider sits on the same
        // object as the picture. The fixed rectangle serves when no sprite was loaded.
        col.Size = drawn.Size;
        col.Offset = drawn.Center;
        body.Layer = Layers.Trigger;

        var click = body.AddComponent<UIObjectClick>();
        var portable = go.AddComponent<Portable>();
        portable.body = body.Transform;

        // Added after the iso object and Portable, both of which the building fetches from its own
        // object in Awake.
        var b = go.AddComponent<WarehouseBuilding>();
        MapAnchors.Mark(go, MapAnchors.Warehouse);
        b.click = click;
        click.onClick.AddListener(b.OnClick);
        click.onLongClick.AddListener(b.OnLongClick);

        b.editorHUD = Anchor(go.Transform, "EditorPoint", top + new Vector2(0, 1.0f));
        b.clickUpUI = Anchor(go.Transform, "ClickUpPoint", mid + new Vector2(0, 1.2f));

        var tips = new GameObject("OpenTips");
        tips.Transform.SetParent(go.Transform, false);
        tips.Transform.LocalPosition = new Vector3(top + new Vector2(0, 0.9f), -0.5f);
        var arrow = tips.AddComponent<SpriteRenderer>();
        arrow.Sprite = GUIMgr.HasInstance() ? GUIMgr.Instance.moveArrowSE : null;
        tips.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        tips.Transform.LocalRotation = -63.4f;
        // Starts hidden; MoveToWarehouseAndShowOpenTips turns it on.
        tips.SetActive(false);
        b.openTips = tips;
        return go;
    }

    /// <summary>Map pictures stand on the centre of their footprint.</summary>
    private static Vector2 MidOfFootprint(Vector3 size)
    {
        // Without a world to project with, the middle is estimated: a 3 by 3 footprint gives
        // 0.3333 × 6, about 2 units up.
        if (!IsometricWorld.HasInstance()) return new Vector2(0, 0.3333f * (size.X + size.Y));
        var w = IsometricWorld.Instance;
        // Subtracting the projected origin leaves an offset local to the building; for 3 by 3
        // cells the point projected is (1.5, 1.5, 0).
        return w.IsoToScreen(new Vector3(size.X / 2, size.Y / 2, 0)) - w.IsoToScreen(Vector3.Zero);
    }

    private static UIFollow Anchor(Transform parent, string name, Vector2 at)
    {
        var a = new GameObject(name);
        a.Transform.SetParent(parent, false);
        a.Transform.LocalPosition = new Vector3(at, 0);
        return a.AddComponent<UIFollow>();
    }
}
