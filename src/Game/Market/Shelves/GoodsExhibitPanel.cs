using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// Chooses what a shelf sells: every product of the shelf's category, where it comes from, how long it takes,
/// its price and stock. Held products stock the shelf; missing ones lead to their producer; closed ones show
/// the level that opens them.
/// </summary>
public sealed class GoodsExhibitPanel : Component, IPanel
{
    public Shelf? shelf;
    public Text? title;
    public Button? closeButton;
    public Text? shelfSpace;
    public RectTransform? view;
    public UIScroll? scrollView;
    public readonly List<int> products = new();

    /// <summary>Shelf name and its kind in brackets; a language row, since English puts a space before them.</summary>
    public const string TitleFormat = "{0}[{1}]";

    /// <summary>Where the first placed plot or workshop of the id stands and how it points itself out; none when none is placed.</summary>
    public static (Vector3 isoCenter, Action showArrow)? PlacedProducer(int sId) => FindPlacedProducer(sId);

    /// <summary>
    /// Hook: the farm's plots and workshops, which the market does not know, answer where one of an id stands;
    /// the composition root fills it each run.
    /// </summary>
    public static Func<int, (Vector3 isoCenter, Action showArrow)?> FindPlacedProducer = NoProducer;

    public static (Vector3 isoCenter, Action showArrow)? NoProducer(int sId) => null;

    /// <summary>Copies of each row kind made when the panel is, so its first filling takes them from the pool.</summary>
    public const int WarmRows = 10;

    protected override void Awake()
    {
        scrollView ??= GetComponentInChildren<UIScroll>(true);
        closeButton?.OnClick.AddListener(() => GUIMgr.Instance.ClosePanel(this));
        GoodsItem.RegisterTemplates();
        foreach (var kind in Enum.GetValues<RowKind>())
            if (Templates.Find(GoodsItem.TemplatePath(kind)) is { } t && PoolMgr.CountOf(t) == 0) PoolMgr.WarmPool(t, WarmRows);
    }

    public void Init() => Log.Error("GoodsExhibitPanel opens with a shelf only.");

    public void Init(object obj)
    {
        if (obj is Shelf s) Init(s);
        else Log.Error($"GoodsExhibitPanel.Init: {obj?.GetType().Name ?? "null"} is not a shelf.");
        GameObject.SendMessage("JustDoIt");
    }

    public void Init(Shelf s)
    {
        GUIMgr.Instance.SetModal(true);
        var lang = LanguageMgr.Instance;
        if (title != null) title.Value = string.Format(CultureInfo.InvariantCulture, lang.GetLocalText(TitleFormat), lang.GetLocalText(s.cfg?.name), lang.GetLocalText(s.cfg?.prefix));
        if (shelfSpace != null) shelfSpace.Value = lang.GetLocalText("货架容量：") + s.GetCapacity().ToString(CultureInfo.InvariantCulture);
        shelf = s;
        products.Clear();
        products.AddRange(SortedProducts(s.GetCategory()));
        scrollView?.Init(products.Count, Fill);
        scrollView?.GotoNormalizedPosition(FromStart(s.uiContentX));
    }

    // A shelf remembers how far down the list it was left, 0 being the first rows; a vertical list counts 1 as its top.
    private float FromStart(float p) => scrollView is { direction: UIScroll.Direction.Vertical } ? 1 - p : p;

    /// <summary>The category's products by open level, then by id.</summary>
    public static List<int> SortedProducts(int category)
    {
        var cfg = ConfigMgr.Instance;
        var ids = cfg.GetProductsByShelfCategory(category) ?? Array.Empty<int>();
        return ids.OrderBy(cfg.GetProductOpenLevel).ThenBy(id => id).ToList();
    }

    /// <summary>Source name, source id and production time of a product.</summary>
    public static (string source, int sourceId, string time) SourceOf(int pid)
    {
        var cfg = ConfigMgr.Instance;
        var lang = LanguageMgr.Instance;
        cfg.GetProductRelationship(pid, out var farmlands, out var workshops);
        string Time(float sec) => Utils.SecToStr(lang.GetLocalText("时"), lang.GetLocalText("分"), lang.GetLocalText("秒"), sec);
        if (farmlands is { Length: > 0 })
        {
            var row = cfg.farmlands.mDataMap.ById(farmlands[0]);
            return (lang.GetLocalText(row?.name), farmlands[0], row == null ? "" : Time(row.productionTime));
        }
        if (workshops is { Length: > 0 })
        {
            var row = cfg.workshops.mDataMap.ById(workshops[0]);
            var recipe = cfg.productions.mDataMap.ById(pid);
            return (lang.GetLocalText(row?.name), workshops[0], recipe == null ? "" : Time(recipe.time));
        }
        return ("", 0, "");
    }

    public enum RowKind { Existence, Inexistence, Unlocked }

    public static RowKind KindOf(int pid)
    {
        if (Warehouse.Instance.GetCount(pid) >= 1) return RowKind.Existence;
        var level = ConfigMgr.Instance.GetProductRelationship(pid, out _, out _);
        return level > GameMgr.Instance.level ? RowKind.Unlocked : RowKind.Inexistence;
    }

    private void Fill(UIScrollItem cell, int index)
    {
        if (shelf == null || index < 0 || index >= products.Count) return;
        var pid = products[index];
        var row = ConfigMgr.Instance.products.mDataMap.ById(pid);
        if (row == null || row.shelf != shelf.GetCategory()) return;
        var (source, sourceId, time) = SourceOf(pid);
        var kind = KindOf(pid);
        var current = cell.GetItem()?.GameObject.GetComponent<GoodsItem>();
        if (current == null || current.kind != kind)
        {
            if (current != null) GUIMgr.Instance.Destroy(current.GameObject);
            var template = Templates.Find(GoodsItem.TemplatePath(kind));
            if (template == null) return;
            GUIMgr.Instance.Instantiate(template, view ?? cell.rectTransform, out var ui);
            current = ui.GameObject.GetComponent<GoodsItem>()!;
        }
        var level = ConfigMgr.Instance.GetProductRelationship(pid, out _, out _);
        current.Init(pid, this, source, time, sourceId, level);
        cell.SetItem(current.RectTransform());
    }

    /// <summary>Stocks the shelf with the product (nothing when it still holds goods) and closes.</summary>
    public void Exhibit(int pid)
    {
        shelf?.Shelve(pid);
        GUIMgr.Instance.ClosePanel(this);
    }

    public void GotoProduction(int sId)
    {
        var wh = Warehouse.Instance;
        var gui = GUIMgr.Instance;
        var isFarmland = sId >= 1000 && sId <= 1999;
        var isWorkshop = sId >= 2000 && sId <= 2999;
        if (!isFarmland && !isWorkshop) return;
        if (PlacedProducer(sId) is { } at)
        {
            CameraMgr.Instance.MoveToIsoPos(at.isoCenter);
            at.showArrow();
            gui.ClosePanel(this);
            return;
        }
        (int page, int subPage) target = isFarmland
            ? (wh.GetCount(sId) >= 1 ? (4, 1) : (1, 1))
            : (wh.GetCount(sId) >= 1 ? (4, 2) : (2, ConfigMgr.Instance.workshops.mDataMap.ById(sId)?.subPage ?? 1));
        gui.InstantiateToPanels(gui.farmBuildPanelTemplate, target, false);
    }

    public void Close()
    {
        if (shelf.Alive() && scrollView != null) shelf!.uiContentX = FromStart(scrollView.GetNormalizedPosition());
        scrollView?.GotoNormalizedPosition(FromStart(0));
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    public static GameObject Build()
    {
        var root = UI.Create("GoodsExhibitPanel");
        ((RectTransform)root.Transform).Stretch();
        var panel = root.AddComponent<GoodsExhibitPanel>();
        root.AddComponent<OpenTween>();
        var frame = UISkin.Frame(root.Transform, new Vector2(900, 600), "", out var title);
        panel.title = title;
        panel.closeButton = UISkin.CloseButton(frame.Transform);
        panel.shelfSpace = UISkin.Label("ShelfSpace", frame.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(panel.shelfSpace.RectTransform!, new Vector2(0, 0), new Vector2(60, 40), new Vector2(420, 40));
        var inset = UISkin.Sliced("Inset", frame.Transform, "panel_inset", UISkin.Hex("#F3E3C3"));
        UISkin.Fill(inset.RectTransform!, 36, 80, 36, 110);
        var scroll = UIScroll.Create("List", inset.Transform, new Vector2(800, 400), UIScroll.Direction.Vertical,
            new Vector2(GoodsItem.RowWidth, GoodsItem.RowHeight), new Vector2(0, 10));
        UISkin.Fill(scroll.RectTransform(), 14, 10, 14, 10);
        panel.scrollView = scroll;
        panel.view = scroll.content;
        return root;
    }
}

/// <summary>One product row of the goods panel.</summary>
public sealed class GoodsItem : Component
{
    public int productId;
    public GoodsExhibitPanel? panel;
    public GoodsExhibitPanel.RowKind kind;
    public Text? productSource, productName, productPrice, productionTime;
    public Image? productIcon;
    /// <summary>Stock text of a held or missing product; the open level of a closed one.</summary>
    public Text? numText;
    public int sId;
    public Button? actionButton;

    /// <summary>The stock line, one row per language so each places its own colon.</summary>
    public const string StockFormat = "库存：{0}";

    public const string ExhibitFlag = "exhibit_";

    public static string TemplatePath(GoodsExhibitPanel.RowKind kind) => "Assets/Game/Prefabs/UI/GoodsItem" + kind;

    /// <summary>The three row templates under their content paths (kept when already there).</summary>
    public static void RegisterTemplates()
    {
        foreach (var k in Enum.GetValues<GoodsExhibitPanel.RowKind>())
        {
            var kind = k;
            if (!Templates.Exists(TemplatePath(kind))) Templates.Register(TemplatePath(kind), () => Build(kind));
        }
    }

    protected override void Awake() => actionButton?.OnClick.AddListener(OnAction);

    public void Init(int pId, GoodsExhibitPanel p, string source, string time, int sourceId, int level)
    {
        productId = pId;
        panel = p;
        var lang = LanguageMgr.Instance;
        var row = ConfigMgr.Instance.products.mDataMap.ById(pId);
        if (productSource != null) productSource.Value = source;
        if (productName != null) productName.Value = lang.GetLocalText(row?.name);
        if (productIcon != null) productIcon.Sprite = row?.icon == null ? null : Content.LoadSprite(GUIMgr.Instance.ProductIconsDir + "/" + row.icon);
        if (productionTime != null) productionTime.Value = time;
        if (productPrice != null) productPrice.Value = Price(row).ToString(CultureInfo.InvariantCulture);
        sId = sourceId;
        // The tutorial points at the stock button of a held product: "exhibit_" and the product id.
        if (actionButton != null)
        {
            var flag = actionButton.GameObject.GetComponent<UIFlag>() ?? actionButton.GameObject.AddComponent<UIFlag>();
            flag.flag = kind == GoodsExhibitPanel.RowKind.Existence ? ExhibitFlag + pId : "";
        }
        if (numText == null) return;
        numText.Value = kind switch
        {
            GoodsExhibitPanel.RowKind.Existence => string.Format(CultureInfo.InvariantCulture, lang.GetLocalText(StockFormat), Warehouse.Instance.GetCount(pId)),
            GoodsExhibitPanel.RowKind.Inexistence => string.Format(CultureInfo.InvariantCulture, lang.GetLocalText(StockFormat), "<color=#d13634>0</color>"),
            _ => string.Format(CultureInfo.InvariantCulture, lang.GetLocalText("农场LV{0}解锁"), level),
        };
    }

    /// <summary>The coin entry of the product's market reward, 0 without one.</summary>
    public static int Price(Configs.ProductData? row)
    {
        var ids = row?.rewardsInMartket;
        var nums = row?.rewardNumsInMartket;
        if (ids == null || nums == null) return 0;
        var i = ids.IndexOf(ItemId.Coin);
        return i >= 0 && i < nums.Count ? nums[i] : 0;
    }

    public void OnAction()
    {
        if (panel == null) return;
        if (kind == GoodsExhibitPanel.RowKind.Existence) panel.Exhibit(productId);
        else if (kind == GoodsExhibitPanel.RowKind.Inexistence) panel.GotoProduction(sId);
    }

    public const float RowWidth = 800, RowHeight = 110;
    public const float NumSize = 18;

    public static GameObject Build(GoodsExhibitPanel.RowKind kind)
    {
        var bg = UISkin.Sliced("GoodsItem", null, "panel_frame", UISkin.Cream);
        // The list places a row by its cell's top-left corner.
        var topLeft = new Vector2(0, 1);
        bg.RectTransform!.Set(topLeft, topLeft, topLeft, Vector2.Zero, new Vector2(RowWidth, RowHeight));
        var item = bg.GameObject.AddComponent<GoodsItem>();
        item.kind = kind;
        var well = UISkin.Sliced("IconBack", bg.Transform, "panel_inset", UISkin.Hex("#F3E3C3"));
        well.RaycastTarget = false;
        UISkin.Place(well.RectTransform!, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(90, 90));
        item.productIcon = UI.Create<Image>("Icon", bg.Transform);
        item.productIcon.PreserveAspect = true;
        item.productIcon.RaycastTarget = false;
        UISkin.Place(item.productIcon.RectTransform!, new Vector2(0, 0.5f), new Vector2(21, 0), new Vector2(80, 80));
        item.productName = Field(bg.Transform, "Name", 26, UISkin.TitleBrown, new Vector2(124, 26), new Vector2(270, 34), true);
        item.productSource = Field(bg.Transform, "Source", 20, UISkin.MutedBrown, new Vector2(124, -6), new Vector2(270, 26), false);
        item.productionTime = Field(bg.Transform, "Time", 20, UISkin.MutedBrown, new Vector2(124, -32), new Vector2(270, 26), false);
        var coin = UI.Create<Image>("CoinIcon", bg.Transform);
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        DialogArt.SetItemIcon(coin, ItemId.Coin);
        UISkin.Place(coin.RectTransform!, new Vector2(0, 0.5f), new Vector2(410, 0), new Vector2(36, 36));
        item.productPrice = Field(bg.Transform, "Price", 24, UISkin.TextBrown, new Vector2(452, 0), new Vector2(64, 36), true);
        var hasButton = kind != GoodsExhibitPanel.RowKind.Unlocked;
        // Wide enough for a count of four digits in every language, so every count shows in the same type.
        item.numText = Field(bg.Transform, "Num", NumSize, kind == GoodsExhibitPanel.RowKind.Unlocked ? UISkin.MutedBrown : UISkin.TextBrown,
            new Vector2(520, 0), new Vector2(hasButton ? 138 : 264, hasButton ? 40 : 80), true);
        if (hasButton)
        {
            var caption = kind == GoodsExhibitPanel.RowKind.Existence ? "上架" : "前往";
            var b = UISkin.Button("Action", bg.Transform, kind == GoodsExhibitPanel.RowKind.Existence ? ButtonStyle.Green : ButtonStyle.Blue,
                LanguageMgr.Instance.GetLocalText(caption), new Vector2(124, 64), out var label);
            label.GameObject.AddComponent<TextLocalizer>().text = caption;
            UISkin.Place(b.RectTransform(), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(124, 64));
            item.actionButton = b;
        }
        return bg.GameObject;
    }

    private static Text Field(Transform parent, string name, float size, Color color, Vector2 at, Vector2 box, bool bold)
    {
        var t = UISkin.Label(name, parent, "", size, color, TextAnchor.MiddleLeft, bold);
        UISkin.Place(t.RectTransform!, new Vector2(0, 0.5f), at, box);
        return t;
    }
}
