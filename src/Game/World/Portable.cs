using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// Lifts a building off the map, lets the player drag it cell by cell with a handle, shows a grid of green
/// and red cells under it, and puts it down where it may stand or back where it came from. Also mirrors it.
/// At most one building is lifted at a time.
/// </summary>
public sealed class Portable : Component
{
    public const string EditorOkSuffix = "_editor_ok";
    /// <summary>How much nearer the camera a lifted picture, and its edit buttons, are drawn.</summary>
    public const float LiftDepth = 100;
    /// <summary>The least height on screen, in pixels, of the edit buttons and the move handle at any zoom.</summary>
    public const float MinButtonHeight = 40;

    /// <summary>The building stands inside the supermarket.</summary>
    public bool indoor;

    /// <summary>The child that holds the building's pictures; it rises when lifted.</summary>
    public Transform? body;

    /// <summary>Cells of the placement grid, index i × (rounded size y) + j for cell (i, j).</summary>
    public readonly List<SpriteRenderer> grids = new();
    public readonly List<SpriteRenderer> redGrids = new();
    public float pickHeight = 0.5f;
    public bool isFlip;
    public Transform? shadow;
    public Transform? realShadow;
    public UIFollow? editorFollow;
    public UIFollow? dragFollow;
    public IsometricObject? isoObj;
    public Vector2 originIsoPos;
    /// <summary>The mirroring the building had when it was lifted.</summary>
    public bool originFlip;
    public EditorHUD? hud;
    public Vector2 offset;
    public Vector2 oldPos;

    /// <summary>Called after every put-down, wherever the building ended up; owners store their cell here.</summary>
    public Action<Portable>? onSettled;

    /// <summary>The building currently lifted, or none.</summary>
    public static Portable? lastPortable;

    /// <summary>Hook: the supermarket's placement tests for indoor buildings; the composition root fills it each run.</summary>
    public static IIndoorPlacement Indoor { get; set; } = NoIndoor.Instance;

    /// <summary>No market yet: nothing may stand indoors.</summary>
    public sealed class NoIndoor : IIndoorPlacement
    {
        public static readonly NoIndoor Instance = new();

        public RectF Region => default;
        public bool CanDropHere(IsometricObject isoObj) => false;
        public bool CellFree(Vector2 cell, IsometricObject isoObj) => false;
    }

    private bool _lifted;
    private GameObject? _dragHandle;
    private UIFlag? _okFlag;

    public bool IsLifted => _lifted;

    /// <summary>
    /// Where a building is kept in a save: while it is lifted, the cell and mirroring it had before (a move
    /// is not settled until its OK); otherwise where it stands.
    /// </summary>
    public static (Vector2 pos, bool flip) Settled(Portable? p, Vector2 pos, bool flip) =>
        p is { IsLifted: true } ? (p.originIsoPos, p.originFlip) : (pos, flip);

    protected override void Awake()
    {
        isoObj = GetComponent<IsometricObject>();
        if (body == null)
            body = Transform.Find("Body") ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);
        if (isFlip) Mirror();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(lastPortable, this)) lastPortable = null;
        if (_lifted) ReleaseHuds();
    }

    // ---- Mirroring ----

    public bool Flip
    {
        get => isFlip;
        set
        {
            if (value != isFlip) Mirror();
            isFlip = value;
        }
    }

    private void Mirror()
    {
        if (body == null) return;
        var s = body.LocalScale;
        body.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    // ---- Lifting ----

    /// <summary>Lifts the building: <paramref name="follow"/> carries the edit buttons, <paramref name="originPos"/> is its cell, <paramref name="id"/> its config id (0 for the warehouse).</summary>
    public void PickUp(UIFollow follow, Vector2 originPos, int id)
    {
        ArgumentNullException.ThrowIfNull(follow);
        isoObj ??= GetComponent<IsometricObject>();
        originIsoPos = originPos;
        originFlip = isFlip;
        TryPutDownLastPortable();
        lastPortable = this;
        editorFollow = follow;
        // The edit buttons and the drag handle sort with the raised picture, over the HUDs of the map.
        var f = follow.Transform.LocalPosition;
        follow.Transform.LocalPosition = f with { Z = f.Z - LiftDepth };
        _lifted = true;
        PlacementArt.EnsureTemplates();

        if (body != null)
        {
            var p = body.LocalPosition;
            body.LocalPosition = new Vector3(p.X, p.Y + pickHeight, p.Z - LiftDepth);
        }

        if (shadow == null || realShadow == null)
        {
            var b = body?.LocalPosition ?? Vector3.Zero;
            shadow = MakeShadow(b.Y, b.Z + 0.09f, false);
            realShadow = MakeShadow(b.Y + pickHeight, b.Z + 0.08f, true);
        }

        var gui = GUIMgr.Instance;
        var point = GameObject.Instantiate(follow.GameObject, follow.Transform.Parent);
        point.Name = "DragButtonPoint";
        point.Transform.LocalPosition = follow.Transform.LocalPosition;
        dragFollow = point.GetComponent<UIFollow>() ?? point.AddComponent<UIFollow>();
        gui.InstantiateToHUDs(gui.editorDragButtonTemplate, out var handleUI);
        _dragHandle = handleUI.GameObject;
        dragFollow.UI = handleUI;
        var drag = _dragHandle.GetComponent<UIDragButton>() ?? _dragHandle.AddComponent<UIDragButton>();
        drag.onBeginDrag = OnDragButtonBegin;
        drag.onDrag = OnDragButtonDrag;
        drag.onEndDrag = OnDragButtonEnd;

        // The long press that lifted the building goes on as a drag of the handle.
        var press = UIObjectClick.currentPointerEventData;
        if (press != null && press.PointerPress.Alive() && IsOwnPart(press.PointerPress!))
            EventSystem.HandOverPress(press, _dragHandle);

        shadow.GameObject.SetActive(true);
        realShadow.GameObject.SetActive(true);

        gui.InstantiateToHUDs(gui.editorHUDTemplate, out var hudUI);
        follow.UI = hudUI;
        // The edit buttons and the handle shrink with the zoom, never below what a pointer hits easily.
        follow.minScreenHeight = MinButtonHeight;
        dragFollow.minScreenHeight = MinButtonHeight;
        hud = hudUI.GameObject.GetComponent<EditorHUD>();
        if (hud?.okButton != null)
        {
            _okFlag = hud.okButton.GameObject.AddComponent<UIFlag>();
            _okFlag.flag = id + EditorOkSuffix;
        }
        oldPos = isoObj?.positionXY ?? originPos;
        UpdateGrid();
    }

    private bool IsOwnPart(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    /// <summary>A child "Shadow" at (0, h, z) with one cell sprite per footprint cell; the placement grid also gets its four arrows.</summary>
    private Transform MakeShadow(float h, float z, bool placement)
    {
        var gui = GUIMgr.Instance;
        var root = new GameObject("Shadow");
        root.Layer = GameObject.Layer;
        root.Transform.SetParent(Transform, false);
        root.Transform.LocalPosition = new Vector3(0, h, z);
        var o = new Vector2(0, 0.33f - (body?.LocalPosition.Y ?? 0));
        var (sx, sy) = RoundedSize();
        for (var i = 0; i < sx; i++)
        {
            for (var j = 0; j < sy; j++)
            {
                var cell = Child(root.Transform, "Grid", new Vector2(o.X + 0.66f * (i - j), o.Y + 0.33f * (i + j)),
                    placement ? gui.greenShadowGrid1x1 : gui.normalShadowGrid1x1);
                if (placement) grids.Add(cell);
            }
        }
        if (placement)
        {
            var side = 0.66f * (0.5f * sx + 0.5f);
            Child(root.Transform, "Arrow", new Vector2(o.X - side, o.Y + 0.33f * (1.5f * sy - 0.7f)), gui.moveArrowNW);
            Child(root.Transform, "Arrow", new Vector2(o.X + side, o.Y + 0.33f * (1.5f * sy - 0.7f)), gui.moveArrowNE);
            Child(root.Transform, "Arrow", new Vector2(o.X + side, o.Y + 0.33f * (0.5f * sy - 1.7f)), gui.moveArrowSE);
            Child(root.Transform, "Arrow", new Vector2(o.X - side, o.Y + 0.33f * (0.5f * sy - 1.7f)), gui.moveArrowSW);
        }
        root.SetActive(false);
        return root.Transform;
    }

    private static SpriteRenderer Child(Transform parent, string name, Vector2 at, Sprite? sprite)
    {
        var go = new GameObject(name);
        go.Layer = parent.GameObject.Layer;
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        return sr;
    }

    private (int x, int y) RoundedSize()
    {
        var s = isoObj?.sizeXY ?? Vector2.One;
        return (Math.Max(0, Utils.RoundToInt(s.X)), Math.Max(0, Utils.RoundToInt(s.Y)));
    }

    // ---- Dragging ----

    private static Vector2 PointerIso(PointerEventData data) => ScreenIso(data.Position);

    private static Vector2 ScreenIso(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null) return Vector2.Zero;
        var world = cam.ScreenToWorld(screen);
        var iso = IsometricWorld.Instance.ScreenToIso(new Vector2(world.X, world.Y));
        return new Vector2(iso.X, iso.Y);
    }

    public void OnDragButtonBegin(PointerEventData data)
    {
        if (isoObj == null) return;
        // A drag is told only once the pointer has gone some way from the press (a fast mouse, all of it in
        // one frame): the grip is where the press was, and the building catches up with the pointer at once.
        offset = ScreenIso(data.PressPosition) - isoObj.positionXY;
        oldPos = isoObj.positionXY;
        OnDragButtonDrag(data);
    }

    public void OnDragButtonDrag(PointerEventData data)
    {
        if (isoObj == null) return;
        MoveTo(PointerIso(data) - offset);
    }

    /// <summary>Moves the lifted building so that its corner lands on the cell under <paramref name="corner"/>, kept within its area.</summary>
    public void MoveTo(Vector2 corner)
    {
        if (isoObj == null) return;
        var q = IsometricUtils.Vec2Floor(corner);
        var size = isoObj.sizeXY;
        if (indoor)
        {
            var r = Indoor.Region;
            q = Utils.Clamp(q, new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height) - size + Vector2.One);
        }
        else
        {
            var scene = SceneMgr.Instance;
            var f = scene.farmZone;
            q = Utils.Clamp(q, new Vector2(f.X, f.Y), new Vector2(f.X + f.Width, f.Y + f.Height) - size);
            q = Utils.Unclamp(q, new Vector2(-10000, -10000), scene.marketZonePos);
        }
        isoObj.positionX = q.X;
        isoObj.positionY = q.Y;
        isoObj.FixTransform();
        if (q != oldPos) UpdateGrid();
        oldPos = q;
    }

    public void OnDragButtonEnd(PointerEventData data) => SetOk(CanDropHere());

    private void SetOk(bool can)
    {
        if (hud?.okButton != null) hud.okButton.Interactable = can;
    }

    public bool CanDropHere()
    {
        if (isoObj == null) return false;
        return indoor ? Indoor.CanDropHere(isoObj) : SceneMgr.Instance.CanDropHere(isoObj);
    }

    /// <summary>Recolours the grid: all green where the building may stand, else each claimed cell red.</summary>
    public void UpdateGrid()
    {
        var can = CanDropHere();
        SetOk(can);
        var gui = GUIMgr.Instance;
        var z = body?.LocalPosition.Z ?? 0;
        if (can)
        {
            foreach (var g in redGrids) g.Sprite = gui.greenShadowGrid1x1;
            redGrids.Clear();
            SetDepth(realShadow, z + 0.08f);
            return;
        }
        redGrids.Clear();
        SetDepth(realShadow, z - 0.08f);
        if (isoObj == null) return;
        var (sx, sy) = RoundedSize();
        var at = isoObj.positionXY;
        var scene = SceneMgr.Instance;
        // Indoor furniture is not in the farm's claims: there a cell is red when it is off the floor or on another piece.
        Func<Vector2, bool> free = indoor ? c => Indoor.CellFree(c, isoObj) : c => scene.BlockTest(c, isoObj);
        for (var i = 0; i < sx; i++)
        {
            for (var j = 0; j < sy; j++)
            {
                var k = i * sy + j;
                if (k >= grids.Count) return;
                var cell = grids[k];
                if (free(at + new Vector2(i, j))) cell.Sprite = gui.greenShadowGrid1x1;
                else
                {
                    cell.Sprite = gui.redShadowGrid1x1;
                    redGrids.Add(cell);
                }
            }
        }
    }

    private static void SetDepth(Transform? t, float z)
    {
        if (t == null) return;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    // ---- Putting down ----

    /// <summary>
    /// Puts the building down where it is when it may stand there (true). Otherwise, with
    /// <paramref name="origin"/>, it goes back where it was lifted from (false); without, it stays lifted (false).
    /// </summary>
    public bool PutDown(bool origin)
    {
        if (!_lifted)
        {
            if (ReferenceEquals(lastPortable, this)) lastPortable = null;
            return false;
        }
        if (CanDropHere())
        {
            Settle();
            Forget();
            return true;
        }
        if (origin)
        {
            ReturnToOrigin();
            Forget();
        }
        // A building left lifted stays the lifted one, so a tap elsewhere or a mode switch still puts it back.
        return false;
    }

    /// <summary>Back to the cell it was lifted from, with no placement test.</summary>
    public void PutToOriginPos()
    {
        if (_lifted) ReturnToOrigin();
        Forget();
    }

    /// <summary>Puts down the lifted building (back where it came from if it may not stand where it is) and tells it to cancel.</summary>
    public static void TryPutDownLastPortable()
    {
        var p = lastPortable;
        lastPortable = null;
        // A building of a finished run (its scene unloaded) has no occupancy to go back into.
        if (!p.Alive() || p.GameObject.Scene is not { } scene || !SceneManager.LoadedScenes.Contains(scene)) return;
        p.PutDown(true);
        p.GameObject.SendMessage("CheckCancel");
        lastPortable = null;
    }

    /// <summary>A new run starts with no building lifted.</summary>
    public static void ForgetLastPortable() => lastPortable = null;

    private void ReturnToOrigin()
    {
        if (isoObj != null)
        {
            isoObj.positionX = originIsoPos.X;
            isoObj.positionY = originIsoPos.Y;
            isoObj.FixTransform();
        }
        Settle();
    }

    private void Forget()
    {
        if (ReferenceEquals(lastPortable, this)) lastPortable = null;
        if (_okFlag.Alive()) GameObject.DestroyImmediate(_okFlag);
        _okFlag = null;
    }

    private void Settle()
    {
        if (!indoor && isoObj != null)
        {
            var rect = SceneMgr.Cells(isoObj.positionXY, isoObj.sizeXY);
            var scene = SceneMgr.Instance;
            var zone = scene.GetZone(GameObject) ?? new Zone(rect, GameObject);
            zone.Rect = rect;
            scene.UpdateZone(zone);
        }
        if (body != null)
        {
            var p = body.LocalPosition;
            body.LocalPosition = new Vector3(p.X, p.Y - pickHeight, p.Z + LiftDepth);
        }
        shadow?.GameObject.SetActive(false);
        realShadow?.GameObject.SetActive(false);
        ReleaseHuds();
        _lifted = false;
        try { onSettled?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "Portable.onSettled"); }
    }

    private void ReleaseHuds()
    {
        var gui = GUIMgr.HasInstance() ? GUIMgr.Instance : null;
        if (_okFlag.Alive()) GameObject.DestroyImmediate(_okFlag);
        _okFlag = null;
        if (hud.Alive()) gui?.Destroy(hud!.GameObject);
        hud = null;
        if (_dragHandle.Alive()) gui?.Destroy(_dragHandle!);
        _dragHandle = null;
        if (editorFollow.Alive())
        {
            editorFollow!.UI = null;
            editorFollow.minScreenHeight = 0;
            var f = editorFollow.Transform.LocalPosition;
            editorFollow.Transform.LocalPosition = f with { Z = f.Z + LiftDepth };
        }
        editorFollow = null;
        if (dragFollow.Alive()) GameObject.Destroy(dragFollow!.GameObject);
        dragFollow = null;
    }
}
