using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// A placed supermarket shelf: one product at a time up to its capacity, the cells in front of it where
/// customers stand, its closed state, the hints over it, and the edit buttons while it is lifted.
/// </summary>
public sealed class Shelf : Placeable
{
    public readonly List<SpriteRenderer> goodsPlaces = new();
    public List<SpriteRenderer>? containers;
    public Configs.ShelfData? cfg;
    public UIFollow? emptyHintUI, infoUI;
    public GoodsInfo? goodsInfo;
    public GameObject? closedHint;
    public GameObject? arrowHint;
    public int productId;
    public int productNum;
    /// <summary>Where the goods panel was last scrolled for this shelf; kept while the game runs.</summary>
    public float uiContentX;
    /// <summary>The width a product picture is drawn at on a goods place; 0 keeps its own size.</summary>
    public float goodsSize;

    private bool _isClosed;
    private PathPoint[]? _pathPoints;
    private Vector3[] _originalPathPointOffsets = Array.Empty<Vector3>();

    public override bool Flip
    {
        get => base.Flip;
        set
        {
            base.Flip = value;
            LayPathPoints();
            // The grid under a lifted shelf follows the side it is now shopped from.
            if (portable is { IsLifted: true } p) p.UpdateGrid();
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
            else HudHint.Hide(closedHint);
        }
    }

    /// <summary>Found each time: the goods pictures on it come and go.</summary>
    public SpriteRenderer[] spriteRenderers => GameObject.GetComponentsInChildren<SpriteRenderer>(true).ToArray();

    protected override SpriteRenderer[] Sprites => spriteRenderers;

    protected override void Awake()
    {
        if (GUIMgr.HasInstance())
        {
            var gui = GUIMgr.Instance;
            if (emptyHintUI != null)
            {
                gui.InstantiateToHUDs(gui.emptyHintTemplate, out var hint);
                emptyHintUI.UI = hint;
                hint.GameObject.GetComponent<EmptyHint>()?.Init(this);
            }
        }
        cfg = Wake(ConfigMgr.Instance.shelfs.mDataMap, "CfgShelf");
        UpdateProductInfo();
        LayPathPoints();
    }

    protected override void OnDestroy() => ReleaseHuds();

    /// <summary>Returns the hints, ring and goods information over the shelf to the pool.</summary>
    public void ReleaseHuds()
    {
        Release(emptyHintUI);
        Release(clickUpUI);
        HideGoodsInfo();
        HudHint.Release(ref closedHint);
        HudHint.Release(ref arrowHint);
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
        TaskReports.Report(TaskOpera.UpperShelf, pId, 1);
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

    public override void DoClick()
    {
        Sound("Click_Shelf");
        if (EditTap()) return;
        if (HasGoods() && infoUI?.UI == null)
        {
            ShowGoodsInfo();
            return;
        }
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.goodsExhibitPanelTemplate, this, false);
    }

    // ---- HUDs ----

    public void ShowGoodsInfo()
    {
        if (infoUI == null || infoUI.UI != null) return;
        WorldHuds.Instance.HideAll();
        var gui = GUIMgr.Instance;
        gui.InstantiateToHUDs(gui.goodsInfoTemplate, out var ui);
        infoUI.UI = ui;
        goodsInfo = ui.GameObject.GetComponent<GoodsInfo>();
        if (goodsInfo == null) return;
        WorldHuds.Instance.Add(goodsInfo);
        goodsInfo.Init(this);
    }

    public void HideGoodsInfo()
    {
        if (infoUI?.UI == null) return;
        if (goodsInfo != null)
        {
            goodsInfo.Close();
            if (WorldHuds.HasInstance()) WorldHuds.Instance.Remove(goodsInfo);
        }
        else if (GUIMgr.HasInstance()) GUIMgr.Instance.Destroy(infoUI.UI.GameObject);
        infoUI.UI = null;
        goodsInfo = null;
    }

    private void ShowClosedHint() => HudHint.ShowClosed(ref closedHint, this, editorHUD);

    public void ShowArrowHint() => HudHint.ShowArrow(ref arrowHint, this, editorHUD);

    // ---- Editing ----

    protected override bool Buy() => ShelfMgr.Instance.BuyShelf(this);
    protected override bool Renew() => ShelfMgr.Instance.RenewShelf(this);

    protected override void Drop()
    {
        if (isNew) ShelfMgr.Instance.CancelBuyShelf(this);
        else ShelfMgr.Instance.CancelRenewShelf(this);
    }

    protected override void Sell() => ShelfMgr.Instance.SellShelf(this);
    protected override void Pack() => ShelfMgr.Instance.PackShelf(this);
    protected override Configs.CatalogueRow? Row => cfg;
    protected override string SellTitle => "出售货架";

    /// <summary>A shelf with goods on it is neither sold nor packed until they are taken down.</summary>
    protected override void BeforeSellOrPack(bool sell, Action next)
    {
        if (!HasGoods())
        {
            next();
            return;
        }
        if (sell) GUIMgr.Instance.ShowMsgBox(Text("货架上还有货物。请先下架，再出售货架。"), Text("无法出售"));
        else GUIMgr.Instance.ShowMsgBox(Text("货架上还有货物。请先下架，再移入到保管箱。"), Text("无法移入"));
    }
}
