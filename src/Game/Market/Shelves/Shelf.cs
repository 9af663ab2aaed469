using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Progress;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// A placed supermarket shelf: one product at a time up to its capacity, the cells in front of it where
/// customers stand, its closed state, the hints over it, and the edit buttons while it is lifted.
/// </summary>
public sealed class Shelf : Component
{
    public int id;
    public readonly List<SpriteRenderer> goodsPlaces = new();
    public List<SpriteRenderer>? containers;
    public Configs.ShelfData? cfg;
    public IsometricObject? isoObj;
    public UIFollow? emptyHintUI, infoUI, clickUpUI, editorHUD;
    public GoodsInfo? goodsInfo;
    public UIObjectClick? click;
    public GameObject? closedHint;
    public GameObject? arrowHint;
    public bool isNew, isRenew;
    public int productId;
    public int productNum;
    /// <summary>Where the goods panel was last scrolled for this shelf; kept while the game runs.</summary>
    public float uiContentX;
    /// <summary>The width a product picture is drawn at on a goods place; 0 keeps its own size.</summary>
    public float goodsSize;

    private Portable? _portable;
    private bool _isClosed;
    private PathPoint[]? _pathPoints;
    private Vector3[] _originalPathPointOffsets = Array.Empty<Vector3>();

    public Portable? portable => _portable.Alive() ? _portable : _portable = GetComponent<Portable>();

    public bool Flip
    {
        get => portable?.Flip ?? false;
        set
        {
            if (portable != null) portable.Flip = value;
            LayPathPoints();
        }
    }

    /// <summary>The way points on the shelf object itself, their template offsets noted on first use.</summary>
    public PathPoint[] pathPoints
    {
        get
        {
            if (_pathPoints == null)
            {
                _pathPoints = GameObject.GetComponents<PathPoint>().ToArray();
                _originalPathPointOffsets = _pathPoints.Select(p => p.offset).ToArray();
            }
            return _pathPoints;
        }
    }

    public bool IsClosed
    {
        get => _isClosed;
        set
        {
            _isClosed = value;
            if (value) ShowClosedHint();
            else closedHint?.SendMessage("HideHint");
        }
    }

    public SpriteRenderer[] spriteRenderers => GameObject.GetComponentsInChildren<SpriteRenderer>(true).ToArray();

    protected override void Awake()
    {
        isoObj = GetComponent<IsometricObject>();
        if (GUIMgr.HasInstance())
        {
            var gui = GUIMgr.Instance;
            if (emptyHintUI != null)
            {
                gui.InstantiateToHUDs(gui.emptyHintTemplate, out var hint);
                emptyHintUI.UI = hint;
                hint.GameObject.GetComponent<EmptyHint>()?.Init(this);
            }
            if (clickUpUI != null)
            {
                gui.InstantiateToHUDs(gui.clickUpTemplate, out var ring);
                clickUpUI.UI = ring;
                var up = ring.GameObject.GetComponent<ClickUp>();
                if (up != null) up.clickObj = click;
            }
        }
        cfg = ConfigMgr.Instance.shelfs.mDataMap.ById(id);
        if (cfg == null) Log.Error($"Shelf {id} has no row in CfgShelf.");
        UpdateProductInfo();
        LayPathPoints();
    }

    protected override void OnDestroy() => ReleaseHuds();

    /// <summary>Returns the hints, ring and goods information over the shelf to the pool.</summary>
    public void ReleaseHuds()
    {
        ReleaseHud(emptyHintUI);
        ReleaseHud(clickUpUI);
        HideGoodsInfo();
        if (closedHint.Alive() && GUIMgr.HasInstance()) GUIMgr.Instance.Destroy(closedHint!);
        closedHint = null;
        if (arrowHint.Alive() && GUIMgr.HasInstance()) GUIMgr.Instance.Destroy(arrowHint!);
        arrowHint = null;
    }

    private static void ReleaseHud(UIFollow? follow)
    {
        if (follow?.UI == null) return;
        if (GUIMgr.HasInstance()) GUIMgr.Instance.Destroy(follow.UI.GameObject);
        follow.UI = null;
    }

    // ---- Stock ----

    public int GetCapacity() => cfg?.capacityNum ?? 0;
    public int GetCategory() => cfg?.category ?? 0;
    public bool HasGoods() => productId > 0 && productNum > 0;
    public float GetCountPercent() => GetCapacity() <= 0 ? 0f : (float)productNum / GetCapacity();
    public string GetCountText() => productNum.ToString(CultureInfo.InvariantCulture) + "/" + GetCapacity().ToString(CultureInfo.InvariantCulture);

    /// <summary>Stocks the empty shelf with as many units of the product as the warehouse holds, up to its capacity.</summary>
    public bool Shelve(int pId) => Shelve(pId, Math.Min(Warehouse.Instance.GetCount(pId), GetCapacity()));

    public bool Shelve(int pId, int n)
    {
        if (HasGoods()) return false;
        // Nothing to put up is no shelving: no units leave, no progress counts.
        if (pId <= 0 || n <= 0) return false;
        var map = new Dictionary<int, int> { [pId] = n };
        var wh = Warehouse.Instance;
        if (!wh.Has(map)) return false;
        wh.Out(map);
        productId = pId;
        productNum = n;
        UpdateProductInfo();
        UpdateProductImage();
        TaskMgr.Instance.UpdateTaskProcess(TaskOpera.UpperShelf, pId, 1);
        return true;
    }

    /// <summary>Every unit goes back into the warehouse, past its capacity when it is full.</summary>
    public void Unshelve()
    {
        if (!HasGoods()) return;
        var map = new Dictionary<int, int> { [productId] = productNum };
        var wh = Warehouse.Instance;
        if (wh.CanPut(map)) wh.Put(map, Warehouse.ItemSource.Default);
        else wh.PutSilently(map, Warehouse.ItemSource.Default);
        productId = 0;
        productNum = 0;
        UpdateProductInfo();
        UpdateProductImage();
    }

    /// <summary>A customer takes one unit; the taken product is returned (0 when the shelf was empty).</summary>
    public int BuyGoods()
    {
        if (!HasGoods()) return 0;
        var pid = productId;
        ShelfMgr.Instance.BuyGoods(pid, 1);
        productNum--;
        if (productNum <= 0)
        {
            productNum = 0;
            productId = 0;
        }
        UpdateProductInfo();
        UpdateProductImage();
        return pid;
    }

    /// <summary>Offline sales take up to <paramref name="n"/> units; the product id stays, also at 0 units.</summary>
    public Dictionary<int, int>? OfflineSold(int n)
    {
        if (productId < 1) return null;
        var k = Math.Max(0, Math.Min(n, productNum));
        productNum -= k;
        UpdateProductInfo();
        UpdateProductImage();
        return new Dictionary<int, int> { [productId] = k };
    }

    // ---- Display ----

    public void UpdateProductInfo()
    {
        var cap = GetCapacity();
        var shown = cap <= 0 ? 0 : (int)Math.Ceiling((double)productNum / cap * goodsPlaces.Count);
        for (var i = 0; i < goodsPlaces.Count; i++)
        {
            if (goodsPlaces[i].Alive()) goodsPlaces[i].GameObject.SetActive(i < shown);
            if (containers != null && i < containers.Count && containers[i].Alive()) containers[i].GameObject.SetActive(i >= shown);
        }
        if (!HasGoods() && infoUI?.UI != null) HideGoodsInfo();
    }

    public void UpdateProductImage()
    {
        Sprite? sprite = null;
        if (productId > 0)
        {
            var row = ConfigMgr.Instance.products.mDataMap.ById(productId);
            if (row?.icon != null) sprite = Content.LoadSprite(GUIMgr.Instance.ProductIconsDir + "/" + row.icon);
        }
        var scale = sprite != null && goodsSize > 0 && sprite.Size.X > 0 ? goodsSize / sprite.Size.X : 1f;
        foreach (var g in goodsPlaces)
        {
            if (!g.Alive()) continue;
            g.Sprite = sprite;
            g.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    // ---- Geometry ----

    private IsometricObject? Iso => isoObj.Alive() ? isoObj : isoObj = GetComponent<IsometricObject>();

    public Vector2 GetIsoPosition() => Iso?.positionXY ?? Vector2.Zero;

    public void SetIsoPosition(Vector2 position)
    {
        var iso = Iso;
        if (iso == null) return;
        iso.position = new Vector3(position, iso.positionZ);
    }

    public Vector2 GetIsoSize() => Iso?.sizeXY ?? Vector2.One;
    public RectF GetIsoRegion() => new(GetIsoPosition().X, GetIsoPosition().Y, GetIsoSize().X, GetIsoSize().Y);
    public Vector3 GetIsoCenter() => Iso is { } iso ? iso.position + iso.size / 2 : Vector3.Zero;

    /// <summary>Mirrored shelves swap the two ground axes of every way point's offset.</summary>
    private void LayPathPoints()
    {
        var points = pathPoints;
        var flip = Flip;
        for (var i = 0; i < points.Length && i < _originalPathPointOffsets.Length; i++)
        {
            var o = _originalPathPointOffsets[i];
            points[i].offset = flip ? new Vector3(o.Y, o.X, 0) : o;
        }
    }

    // ---- Taps ----

    public void OnClick()
    {
        if (!InputMgr.Instance.CheckClick()) return;
        DoClick();
    }

    public void DoClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_Shelf", false);
        var gm = GameMgr.Instance;
        if (gm.IsInBuildMode) return;
        if (gm.IsInDecorationMode)
        {
            MainUI.Instance.HideAllHUDs();
            ShowEditorHUD(gm.IsInTempDecorationMode, false);
            return;
        }
        if (HasGoods() && infoUI?.UI == null)
        {
            ShowGoodsInfo();
            return;
        }
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.goodsExhibitPanelTemplate, this, false);
    }

    public void OnLongClick()
    {
        if (GameMgr.Instance.IsInDecorationMode) return;
        ShowEditorHUD(true, false);
        AudioManager.Instance.PlayOfficalSound("Take_Buildings", false);
    }

    // ---- HUDs ----

    public void ShowGoodsInfo()
    {
        if (infoUI == null || infoUI.UI != null) return;
        MainUI.Instance.HideAllHUDs();
        var gui = GUIMgr.Instance;
        gui.InstantiateToHUDs(gui.goodsInfoTemplate, out var ui);
        infoUI.UI = ui;
        goodsInfo = ui.GameObject.GetComponent<GoodsInfo>();
        if (goodsInfo == null) return;
        MainUI.Instance.AddHUD(goodsInfo);
        goodsInfo.Init(this);
    }

    public void HideGoodsInfo()
    {
        if (infoUI?.UI == null) return;
        if (goodsInfo != null)
        {
            goodsInfo.Close();
            if (MainUI.HasInstance()) MainUI.Instance.RemoveHUD(goodsInfo);
        }
        else if (GUIMgr.HasInstance()) GUIMgr.Instance.Destroy(infoUI.UI.GameObject);
        infoUI.UI = null;
        goodsInfo = null;
    }

    private void ShowClosedHint()
    {
        if (!GUIMgr.HasInstance()) return;
        if (closedHint == null)
        {
            var gui = GUIMgr.Instance;
            gui.InstantiateToHUDs(gui.closedHintTemplate, out var ui);
            closedHint = ui.GameObject;
            closedHint.SendMessage("Init", this);
        }
        closedHint.SendMessage("ShowHint", editorHUD);
    }

    public void ShowArrowHint()
    {
        if (!GUIMgr.HasInstance()) return;
        if (arrowHint == null)
        {
            var gui = GUIMgr.Instance;
            gui.InstantiateToHUDs(gui.arrowHintTemplate, out var ui);
            arrowHint = ui.GameObject;
            arrowHint.SendMessage("Init", this);
        }
        arrowHint.SendMessage("ShowHint", editorHUD);
    }

    public void Hide()
    {
        foreach (var r in spriteRenderers) r.Enabled = false;
    }

    public void Show()
    {
        foreach (var r in spriteRenderers) r.Enabled = true;
    }

    // ---- Editing ----

    public void ShowEditorHUD(bool temp, bool newShelf)
    {
        if (temp) GameMgr.Instance.SwitchToTempDecorationMode(true);
        if (portable == null || editorHUD == null) return;
        portable.PickUp(editorHUD, GetIsoPosition(), id);
        MarketEditing.Wire(portable.hud, newShelf, OnOkButtonClick, OnCancelButtonClick, OnSellButtonClick, OnPackButtonClick, OnRotateButtonClick);
    }

    public void OnOkButtonClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        // Nothing is placed without its price: a shortage leaves the shelf lifted, nothing taken.
        if (portable == null || !portable.CanDropHere()) return;
        var mgr = ShelfMgr.Instance;
        if (isNew && !mgr.BuyShelf(this)) return;
        if (isRenew && !mgr.RenewShelf(this)) return;
        isNew = isRenew = false;
        portable.PutDown(false);
        GameMgr.Instance.ExitTempDecorationMode(true);
    }

    public void OnCancelButtonClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        portable?.PutToOriginPos();
        CheckCancel();
        GameMgr.Instance.ExitTempDecorationMode(true);
    }

    public void OnRotateButtonClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        Flip = !Flip;
    }

    public void OnSellButtonClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        var lang = LanguageMgr.Instance;
        var gui = GUIMgr.Instance;
        if (HasGoods())
        {
            gui.ShowMsgBox(lang.GetLocalText("货架上还有货物。请先下架，再出售货架。"), lang.GetLocalText("无法出售"));
            return;
        }
        var list = MarketEditing.RewardList(cfg?.recycleRewards, cfg?.recycleRewardNums);
        var msg = string.Format(CultureInfo.InvariantCulture, lang.GetLocalText("出售[{0}]可获得{1}，是否出售？"), lang.GetLocalText(cfg?.name), list);
        var box = gui.ShowMsgBox(msg, lang.GetLocalText("出售货架"), false);
        box.onYes = () =>
        {
            portable?.PutToOriginPos();
            ShelfMgr.Instance.SellShelf(this);
            GameMgr.Instance.ExitTempDecorationMode(true);
        };
    }

    public void OnPackButtonClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        var lang = LanguageMgr.Instance;
        var gui = GUIMgr.Instance;
        if (HasGoods())
        {
            gui.ShowMsgBox(lang.GetLocalText("货架上还有货物。请先下架，再移入到保管箱。"), lang.GetLocalText("无法移入"));
            return;
        }
        var msg = string.Format(CultureInfo.InvariantCulture, lang.GetLocalText("是否将[{0}]移入保管箱？"), lang.GetLocalText(cfg?.name));
        var box = gui.ShowMsgBox(msg, lang.GetLocalText("移入到保管箱"), false);
        box.onYes = () =>
        {
            portable?.PutToOriginPos();
            ShelfMgr.Instance.PackShelf(this);
            GameMgr.Instance.ExitTempDecorationMode(true);
        };
    }

    /// <summary>A shelf still being placed after a purchase or an unpacking leaves when its placement is interrupted.</summary>
    public void CheckCancel()
    {
        if (!isNew && !isRenew) return;
        var mgr = ShelfMgr.Instance;
        if (isNew) mgr.CancelBuyShelf(this);
        else mgr.CancelRenewShelf(this);
    }
}
