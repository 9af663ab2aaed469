/*
 * Shows a warehouse's capacity and stock, lets the player sell an item by tapping its cell, and
 * handles expanding the warehouse. WarehousePanel.Init takes the warehouse, writes the header and
 * builds the WarehouseItem cells, which itemList tracks so that they can be destroyed and rebuilt.
 * A sale in a cell or a paid expansion changes the warehouse first and then calls UpdateInfo on
 * the panel, which redraws from the new state. After an expansion, OpenLevelUpPanel hands the old
 * and new capacity to WarehouseLvUpPanel in a dictionary. The static Build methods create the
 * object trees and set the fields that Awake and Init later rely on.
 */
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.GameFlow;

/// <summary>
/// The warehouse panel: the capacity, the stored items in four grids (every item, crops, products,
/// materials), a sale of one kind of item per cell, and the expansion.
/// </summary>
public sealed class WarehousePanel : Component, IPanel
{
    /// <summary>
    /// Build sets the widget fields; each use checks for null, so a missing widget leaves out its
    /// own part of the panel and the rest still works.
    /// </summary>
    public Button? closeButton;
    public Template itemTemplate = new("WarehouseItem", WarehouseItem.Build);
    public Text? spaceNum;
    public RectTransform? allItems, cropItems, productItems, materialItems;
    public GameObject? textLevelUp, textMax;
    public Image? btnLevelUp;
    public Sprite? grey;
    public Sprite? normal;
    /// <summary>
    /// Null until Init receives a real warehouse; the methods that read it return early in that
    /// case.
    /// </summary>
    public Warehouse? warehouse;
    /// <summary>
    /// The live cells of all grids together. One stored item can have two entries here, one in the
    /// grid of every item and one in the grid of its page.
    /// </summary>
    public readonly List<WarehouseItem> itemList = new();

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(() => GUIMgr.Instance.ClosePanel(this));
        // The button is looked up on the object that carries the btnLevelUp image, so image and
        // button have to share one object; otherwise the tap is silently left unwired.
        btnLevelUp?.GetComponent<Button>()?.OnClick.AddListener(LevelUp);
    }

    /// <summary>The panel shows a given warehouse; opened without one it shows the game's own and says so.</summary>
    public void Init()
    {
        Log.Error("WarehousePanel opened without a warehouse; showing the game's one.");
        Init(Warehouse.Instance);
    }

    /// <summary>
    /// Modal mode is switched on before the argument is checked, so even a panel that got a wrong
    /// object is matched by the SetModal(false) in Close. Such a panel logs the error and stays
    /// without cells.
    /// </summary>
    public void Init(object obj)
    {
        GUIMgr.Instance.SetModal(true);
        warehouse = obj as Warehouse;
        if (warehouse == null)
        {
            Log.Error($"WarehousePanel.Init: {obj?.GetType().Name ?? "null"} is not a warehouse.");
            return;
        }
        GameObject.SendMessage("JustDoIt");
        UpdateUI();
        // Old cells go before new ones are made; otherwise a second Init on the same panel would
        // show each item twice in a grid.
        ClearItems();
        FillItems();
    }

    public void UpdateUI()
    {
        if (warehouse == null) return;
        if (spaceNum != null)
            spaceNum.Value = string.Format(CultureInfo.InvariantCulture, LanguageMgr.Instance.GetLocalText("空间：{0} / {1}"), warehouse.currentUsedSpace, warehouse.totalSpace);
        // Levels count from 1 and each has one row, so the top is reached when the level equals
        // the row count: with 10 rows, level 9 can still expand and level 10 cannot.
        var top = warehouse.level >= ConfigMgr.Instance.warehouseLevels.mDataList.Count;
        textLevelUp?.SetActive(!top);
        textMax?.SetActive(top);
        // Only the picture changes at the top level. The button still takes taps, which is how
        // LevelUp gets to show its message; a missing sprite keeps the current one.
        if (btnLevelUp != null) btnLevelUp.Sprite = top ? grey ?? btnLevelUp.Sprite : normal ?? btnLevelUp.Sprite;
    }

    /// <summary>Page of an item in the panel: 0 not shown, 1 crops, 2 products, 3 materials; null for ids without such a row.</summary>
    public static int? PageOf(int id)
    {
        var cfg = ConfigMgr.Instance;
        // The id range picks the table: below 1000 the consumptions, above 99999 the products. Ids
        // from 1000 to 99999 belong to neither and give null, as does an id missing from its
        // table.
        if (id < 1000) return cfg.consumptions.mDataMap.ById(id)?.warehousePage;
        if (id > 99999) return cfg.products.mDataMap.ById(id)?.warehousePage;
        return null;
    }

    /// <summary>
    /// Adds cells without removing any, so ClearItems has to run first when the grids may already
    /// be filled.
    /// </summary>
    public void FillItems()
    {
        if (warehouse == null) return;
        foreach (var (id, count) in warehouse.products)
        {
            // An entry may remain in the warehouse with a count of zero; it gets no cell.
            if (count <= 0) continue;
            var page = PageOf(id);
            if (page is null or 0) continue;
            // Each shown item is spawned in the grid of every item and again in its page's grid: 5
            // units of a page 2 item give two cells, both reading 5. A page number above 3 appears
            // in the first grid only.
            Spawn(allItems, id, count);
            var grid = page switch { 1 => cropItems, 2 => productItems, 3 => materialItems, _ => null };
            if (grid != null) Spawn(grid, id, count);
        }
    }

    private void Spawn(RectTransform? grid, int id, int count)
    {
        if (grid == null) return;
        GUIMgr.Instance.Instantiate(itemTemplate, grid, out var ui);
        var item = ui.GameObject.GetComponent<WarehouseItem>()!;
        // Init passes the panel along so that the cell can ask for a redraw after a sale.
        item.Init(id, count, this);
        itemList.Add(item);
    }

    public void ClearItems()
    {
        // A cell may already have been destroyed elsewhere, hence the Alive check. Clearing the
        // list afterwards keeps dead cells out of the next pass.
        foreach (var item in itemList)
            if (item.Alive()) GUIMgr.Instance.Destroy(item.GameObject);
        itemList.Clear();
    }

    public void UpdateWarehouseItems()
    {
        ClearItems();
        FillItems();
    }

    /// <summary>
    /// Call this after any change to stock or level. It destroys and recreates all cells, so a
    /// reference to a cell held across this call is stale.
    /// </summary>
    public void UpdateInfo()
    {
        UpdateUI();
        UpdateWarehouseItems();
    }

    public void LevelUp()
    {
        if (warehouse == null) return;
        var gui = GUIMgr.Instance;
        // A material list means an expansion is on offer; null means there is nothing to pay for,
        // and then only the top level gets a message.
        var materials = warehouse.GetMaterials(warehouse.level);
        if (materials != null)
        {
            gui.InstantiateToPanels(gui.expendDialogTemplate, out var ui, null, false);
            var dialog = ui.GameObject.GetComponent<ExpendDialog>();
            if (dialog == null) return;
            // Nothing is raised here: the level changes only when the dialog calls AfterPaid.
            dialog.onYes = AfterPaid;
            dialog.Init(LanguageMgr.Instance.GetLocalText("仓库扩建"), LanguageMgr.Instance.GetLocalText("扩建所需材料不足，是否补足材料扩建？"),
                LanguageMgr.Instance.GetLocalText("扩建"), materials, false);
            return;
        }
        if (warehouse.level < ConfigMgr.Instance.warehouseLevels.mDataList.Count) return;
        gui.InstantiateToPanels(gui.messageDialogTemplate, out var box, null, false);
        box.GameObject.GetComponent<MessageDialog>()?.Init(LanguageMgr.Instance.GetLocalText("仓库扩建"), LanguageMgr.Instance.GetLocalText("仓库已达最大等级"),
            LanguageMgr.Instance.GetLocalText("确定"), LanguageMgr.Instance.GetLocalText("取消"), false, false, null);
    }

    private void AfterPaid()
    {
        if (warehouse == null) return;
        warehouse.LevelUp();
        UpdateInfo();
        // The level is read after the upgrade, so one less is the level just left: going from 3 to
        // 4 passes 3.
        OpenLevelUpPanel(warehouse.level - 1);
    }

    /// <summary>Shows the capacity of <paramref name="level"/> and of the level after it.</summary>
    public void OpenLevelUpPanel(int level)
    {
        var rows = ConfigMgr.Instance.warehouseLevels.mDataList;
        // Row i holds level i + 1, so level 3 reads rows[2] and the level after it rows[3]. An
        // index outside the table gives 0 instead of throwing.
        int Space(int i) => i >= 0 && i < rows.Count ? rows[i].space : 0;
        var arg = new Dictionary<string, object> { ["levelUpCount"] = new List<int> { Space(level - 1), Space(level) } };
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.warehouseLvUpPanelTemplate, arg, true);
    }

    public void Close()
    {
        ClearItems();
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    /// <summary>
    /// Drops the cells but keeps the warehouse and modal mode. Show only reactivates the object, so
    /// the cells come back through FillItems, for example by way of UpdateInfo.
    /// </summary>
    public void Hide()
    {
        ClearItems();
        GameObject.SetActive(false);
    }

    public void Show() => GameObject.SetActive(true);

    // ---- Template ----

    public static GameObject Build()
    {
        var root = UI.Create("WarehousePanel");
        ((RectTransform)root.Transform).Stretch();
        var panel = root.AddComponent<WarehousePanel>();
        root.AddComponent<OpenTween>();
        var frame = UISkin.Frame(root.Transform, new Vector2(940, 600), LanguageMgr.Instance.GetLocalText("仓库"), out var title);
        // The localizer takes the untranslated text, the same key that GetLocalText receives
        // above.
        title?.GameObject.AddComponent<TextLocalizer>().text = "仓库";
        panel.closeButton = UISkin.CloseButton(frame.Transform);

        panel.spaceNum = UISkin.Label("SpaceNum", frame.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(panel.spaceNum.RectTransform!, new Vector2(0, 0), new Vector2(40, 38), new Vector2(420, 40));

        var inset = UISkin.Sliced("Inset", frame.Transform, "panel_inset", UISkin.Hex("#F3E3C3"));
        UISkin.Fill(inset.RectTransform!, 36, 110, 36, 170);

        // The index is the page number that PageOf returns, with 0 for every item; the tabs below
        // use the same order.
        var grids = new RectTransform[4];
        for (var i = 0; i < 4; i++)
        {
            var g = UI.Create("Grid" + i, inset.Transform);
            var rt = (RectTransform)g.Transform;
            UISkin.Fill(rt, 18, 14, 18, 14);
            var layout = g.AddComponent<GridLayoutGroup>();
            // Same size as the cell made by WarehouseItem.Build. Six columns of 118 with five gaps
            // of 14 need a width of 778.
            layout.CellSize = new Vector2(118, 128);
            layout.Spacing = new Vector2(14, 12);
            layout.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            layout.ConstraintCount = 6;
            grids[i] = rt;
        }
        (panel.allItems, panel.cropItems, panel.productItems, panel.materialItems) = (grids[0], grids[1], grids[2], grids[3]);
        EmptyWord.Add(inset.Transform, grids);

        // One tab per grid, each marked with the picture of an item of its page.
        var tabs = root.AddComponent<UITabs>();
        tabs.selected = UISkin.Sprite("tab_selected");
        tabs.unselected = UISkin.Sprite("tab");
        for (var i = 0; i < 4; i++)
        {
            var tab = UISkin.Sliced("Tab" + i, frame.Transform, "tab", UISkin.Hex("#E8C48A"));
            // Tabs are 116 wide and start 124 apart, at 96, 220, 344 and 468, which leaves a gap
            // of 8.
            UISkin.Place(tab.RectTransform!, new Vector2(0, 1), new Vector2(96 + i * 124, -108), new Vector2(116, 62));
            var button = tab.GameObject.AddComponent<Button>();
            button.TargetGraphic = tab;
            var icon = UI.Create<Image>("Icon", tab.Transform);
            icon.RaycastTarget = false;
            icon.Sprite = TabIcon(i);
            icon.PreserveAspect = true;
            UISkin.Place(icon.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(46, 46));
            // The page of every item has no picture of its own: it says so.
            if (icon.Sprite == null)
            {
                icon.Sprite = UI.WhiteSprite;
                icon.Color = new Color(0, 0, 0, 0);
                UISkin.Fill(UISkin.LocalLabel("All", tab.Transform, "全部", UISkin.SmallSize + 2, UISkin.TitleBrown, TextAnchor.MiddleCenter, true).RectTransform!, 6, 4, 6, 4);
            }
            // These lists are parallel: entry i in each belongs to tab i, so the null entries hold
            // the place of parts this tab lacks.
            tabs.ids.Add(i);
            tabs.buttons.Add(button);
            tabs.buttonTexts.Add(null);
            tabs.pages.Add(grids[i]);
            tabs.evenets.Add(null);
        }

        var expand = UISkin.Button("LevelUpButton", frame.Transform, ButtonStyle.Green, "", new Vector2(220, 76), out var label);
        UISkin.Place(expand.RectTransform(), new Vector2(1, 0), new Vector2(-40, 20), new Vector2(220, 76));
        // The button's own label is hidden because two separate texts take its place, and UpdateUI
        // shows one of them at a time.
        label.GameObject.SetActive(false);
        panel.btnLevelUp = expand.TargetGraphic as Image;
        panel.normal = UISkin.Sprite(UISkin.ButtonSprite(ButtonStyle.Green));
        panel.grey = UISkin.Sprite(UISkin.ButtonSprite(ButtonStyle.Grey));
        var up = UISkin.LocalLabel("TextLevelUp", expand.Transform, "扩建", UISkin.ButtonTextSize, Color.White, TextAnchor.MiddleCenter, true);
        UISkin.Fill(up.RectTransform!, 8, 6, 8, 0);
        var max = UISkin.LocalLabel("TextMax", expand.Transform, "满级", UISkin.ButtonTextSize, Color.White, TextAnchor.MiddleCenter, true);
        UISkin.Fill(max.RectTransform!, 8, 6, 8, 0);
        panel.textLevelUp = up.GameObject;
        panel.textMax = max.GameObject;
        max.GameObject.SetActive(false);
        return root;
    }

    private static Sprite? TabIcon(int page)
    {
        if (page == 0) return null;
        var cfg = ConfigMgr.Instance;
        // The first row of the page that has an icon wins, consumptions before products, so the
        // order of the tables decides the picture.
        string? icon = cfg.consumptions.mDataMap.Values.FirstOrDefault(r => r.warehousePage == page && r.icon != null)?.icon
            ?? cfg.products.mDataMap.Values.FirstOrDefault(r => r.warehousePage == page && r.icon != null)?.icon;
        return icon == null ? null : Content.LoadSprite(GUIMgr.Instance.ProductIconsDir + "/" + icon);
    }
}

/// <summary>One cell of the warehouse panel: an item's picture and count; a tap offers to sell it.</summary>
public sealed class WarehouseItem : Component
{
    public int productId;
    public Image? productIcon;
    public Text? info;
    public string theName = "";
    public int num;
    /// <summary>
    /// Coins paid for one unit; 0 when the item's rewards contain no coin.
    /// </summary>
    public int price;
    public WarehousePanel? panel;

    /// <summary>
    /// Needs the Button on this same object by the time it runs; without one, taps do nothing.
    /// </summary>
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Sell);

    public void Init(int pId, int n, WarehousePanel panel)
    {
        num = n;
        productId = pId;
        this.panel = panel;
        var cfg = ConfigMgr.Instance;
        string? icon = null;
        List<int>? rewards = null, nums = null;
        if (pId < 1000 && cfg.consumptions.mDataMap.ById(pId) is { } c)
        {
            (icon, theName, rewards, nums) = (c.icon, c.name ?? "", c.rewards, c.rewardNums);
        }
        else if (pId > 99999 && cfg.products.mDataMap.ById(pId) is { } p)
        {
            (icon, theName, rewards, nums) = (p.icon, p.name ?? "", p.rewardsInWarehouse, p.rewardNumsInWarehouse);
        }
        price = 0;
        // Rewards and their amounts are parallel lists: with the coin second in the rewards and
        // amounts of 2 and 15, the price is 15. A missing coin or a shorter amount list leaves 0.
        var at = rewards?.IndexOf(ItemId.Coin) ?? -1;
        if (at >= 0 && nums != null && at < nums.Count) price = nums[at];
        if (productIcon != null)
        {
            productIcon.Sprite = icon == null ? null : Content.LoadSprite(GUIMgr.Instance.ProductIconsDir + "/" + icon);
            // An image without a sprite is switched off, so an item lacking a picture shows only
            // its count.
            productIcon.Enabled = productIcon.Sprite != null;
        }
        if (info != null) info.Value = num.ToString(CultureInfo.InvariantCulture);
    }

    public void Sell()
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.sellDialogTemplate, out var ui, null, false);
        var dialog = ui.GameObject.GetComponent<SellDialog>();
        if (dialog == null) return;
        dialog.Init(productId, theName, num, price);
        // Copied to locals because the redraw at the end of the sale destroys this cell; the
        // callback then depends on none of its fields.
        var owner = panel;
        var id = productId;
        var each = price;
        dialog.onYes = (sold, _) =>
        {
            // Only units still held are sold and paid for: the count may have fallen while the dialog was open.
            var wh = Warehouse.Instance;
            // Asking for 5 with 3 still held sells 3, and at a price of 20 pays 60 coins. An id
            // missing from the dialog's answer counts as 0 and sells nothing.
            var n = Math.Min(sold.GetValueOrDefault(id), wh.GetCount(id));
            if (n > 0)
            {
                wh.Out(new Dictionary<int, int> { [id] = n });
                if (each > 0) wh.Put(new Dictionary<int, int> { [ItemId.Coin] = n * each }, Warehouse.ItemSource.Default);
            }
            // Runs even when nothing was sold, so a cell with an outdated count is corrected.
            owner?.UpdateInfo();
        };
    }

    public static GameObject Build()
    {
        var bg = UISkin.Sliced("WarehouseItem", null, "panel_frame", UISkin.Cream);
        bg.RectTransform!.SizeDelta = new Vector2(118, 128);
        var item = bg.GameObject.AddComponent<WarehouseItem>();
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var icon = UI.Create<Image>("Icon", bg.Transform);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        UISkin.Place(icon.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(80, 80));
        item.productIcon = icon;
        var pill = UISkin.Sliced("Counter", bg.Transform, "counter_bg", new Color(0, 0, 0, 0.45f));
        pill.RaycastTarget = false;
        UISkin.Place(pill.RectTransform!, new Vector2(1, 0), new Vector2(-34, 20), new Vector2(64, 30));
        item.info = UISkin.Label("Count", pill.Transform, "0", UISkin.SmallSize, Color.White, TextAnchor.MiddleCenter, true);
        item.info.RectTransform!.Stretch();
        return bg.GameObject;
    }
}

/// <summary>The capacity before and after an expansion.</summary>
public sealed class WarehouseLvUpPanel : Component, IPanel
{
    public Text? lastLevel;
    public Text? largerLevel;
    public Button? okButton;

    protected override void Awake() => okButton?.OnClick.AddListener(() => GUIMgr.Instance.ClosePanel(this));

    /// <summary>
    /// Ends in the error branch below: the panel opens, but both numbers keep the "0" from Build.
    /// </summary>
    public void Init() => Init(null!);

    public void Init(object obj)
    {
        GUIMgr.Instance.SetModal(true);
        GameObject.SendMessage("JustDoIt");
        if (obj is not Dictionary<string, object> map)
        {
            Log.Error($"WarehouseLvUpPanel.Init: expected a map of texts to values, got {obj?.GetType().Name ?? "nothing"}.");
            return;
        }
        // The key and the order, old capacity then new, must match what
        // WarehousePanel.OpenLevelUpPanel writes. A missing key or a shorter list leaves the
        // labels unchanged.
        if (map.TryGetValue("levelUpCount", out var v) && v is List<int> { Count: >= 2 } counts)
        {
            if (lastLevel != null) lastLevel.Value = counts[0].ToString(CultureInfo.InvariantCulture);
            if (largerLevel != null) largerLevel.Value = counts[1].ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Close()
    {
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    public static GameObject Build()
    {
        var root = UI.Create("WarehouseLvUpPanel");
        ((RectTransform)root.Transform).Stretch();
        var panel = root.AddComponent<WarehouseLvUpPanel>();
        root.AddComponent<OpenTween>();
        var frame = UISkin.Frame(root.Transform, new Vector2(560, 360), LanguageMgr.Instance.GetLocalText("仓库扩建"), out var title);
        title?.GameObject.AddComponent<TextLocalizer>().text = "仓库扩建";
        var space = UISkin.LocalLabel("Caption", frame.Transform, "空间", UISkin.BodySize, UISkin.MutedBrown);
        UISkin.Place(space.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(400, 36));
        panel.lastLevel = UISkin.Label("LastLevel", frame.Transform, "0", 48, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        // The offset of 130 is half of this label's 180 plus half of the arrow's 80; the larger
        // number mirrors it on the other side.
        UISkin.Place(panel.lastLevel.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(-130, 10), new Vector2(180, 70));
        var arrow = UISkin.Label("Arrow", frame.Transform, "➜", 48, UISkin.Rim, TextAnchor.MiddleCenter, true);
        UISkin.Place(arrow.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(80, 70));
        panel.largerLevel = UISkin.Label("LargerLevel", frame.Transform, "0", 48, UISkin.Hex("#3E9A2F"), TextAnchor.MiddleCenter, true);
        UISkin.Place(panel.largerLevel.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(130, 10), new Vector2(180, 70));
        panel.okButton = UISkin.Button("OkButton", frame.Transform, ButtonStyle.Green, LanguageMgr.Instance.GetLocalText("确定"), new Vector2(200, 72), out var ok);
        ok.GameObject.AddComponent<TextLocalizer>().text = "确定";
        UISkin.Place(panel.okButton.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(200, 72));
        return root;
    }
}
