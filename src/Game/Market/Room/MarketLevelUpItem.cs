/*
 * Shows one expansion step of the market as a card and carries it out when the player confirms.
 * Init fills the card from two level rows and chooses between button and tip by comparing the
 * market's level and hearts with the row. A tap goes to LevelUp, which prices missing materials in
 * bills and asks through a dialog; the dialog's answer leads to _LevelUp, which takes the
 * materials, raises the level and rebuilds the room. Both steps check the market's level again,
 * because a card or dialog can outlast the state it was drawn for. The second component draws one
 * material cell of the card.
 */
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// One card of the market build panel's level-up page: the room size after the expansion, the hearts it
/// requires (never spent) and the materials it takes, with the level-up or not-satisfied button on the card of
/// the current level. Missing materials may be made up with bills.
/// </summary>
public sealed class MarketLevelUpItem : Component
{
    public static readonly Template Template = new("MarketLevelUpItem", Build);

    public Template materialItemPrefab = MarketLevelUpMaterialItem.Template;
    /// <summary>
    /// The references below start as null and are filled by Build, so a card has to come from
    /// Template before Init can run on it.
    /// </summary>
    public Text levelName = null!;
    public GameObject normal = null!;
    public GameObject locked = null!;
    public GameObject sureBtn = null!;
    public GameObject dissaBtn = null!;
    public GameObject hearts = null!;
    public Text heartNum = null!;
    public RectTransform materialContent = null!;
    public GridLayoutGroup? group;
    public Text tips = null!;
    /// <summary>
    /// From this many materials on, the strip is aligned left instead of centred: 2 materials sit
    /// in the middle, 3 start at the left edge.
    /// </summary>
    public int leftRewardNum = 3;
    /// <summary>
    /// The row of the level being left, which holds the cost of the step. It stays null until Init,
    /// and the tap handlers do nothing while it is null.
    /// </summary>
    public Configs.MarketLevelData? levelUpData;
    public MarketBuildPanel? panel;

    /// <summary>
    /// Looks the grid up only when Build has not assigned it; with no materialContent either, group
    /// stays null and Init skips the grid settings.
    /// </summary>
    protected override void Awake() => group ??= materialContent?.GameObject.GetComponent<GridLayoutGroup>();

    private static string L(string key) => LanguageMgr.Instance.GetLocalText(key);

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Costs and hearts come from curData, the size shown comes from nextData. With the market at
    /// level 3, the row of level 3 gives the active card, and its title is the size in the row
    /// passed as nextData. It can be called again on the same card, since the old material cells
    /// are removed first.
    /// </summary>
    public void Init(Configs.MarketLevelData curData, Configs.MarketLevelData nextData, MarketBuildPanel? panel)
    {
        levelUpData = curData;
        this.panel = panel;
        var market = Market.Instance;
        var current = market.level == curData.level;
        // Exactly one of the two groups is visible. Both buttons and the materials hang under
        // normal, so hiding it hides them too; the hearts hang on the root and have to be switched
        // separately in each branch below.
        normal.SetActive(current);
        locked.SetActive(!current);
        levelName.Value = Num(nextData.sizeLong) + "x" + Num(nextData.sizeWide);
        if (!current)
        {
            tips.Value = market.level + 1 == curData.level ? L("请先扩建上一等级") : L("当前满意度") + "\n" + Num(market.GetHearts());
            heartNum.Value = Num(curData.hearts);
            hearts.SetActive(true);
            dissaBtn.SetActive(false);
        }
        else if (market.GetHearts() < curData.hearts)
        {
            // Hearts are only compared, so the required number is shown while it is unmet and
            // hidden once it is reached.
            heartNum.Value = Num(curData.hearts);
            hearts.SetActive(true);
            dissaBtn.SetActive(true);
            sureBtn.SetActive(false);
        }
        else
        {
            hearts.SetActive(false);
            dissaBtn.SetActive(false);
            sureBtn.SetActive(true);
        }

        var gui = GUIMgr.Instance;
        // Runs from the last child to the first, so the remaining indexes stay right even if a
        // destroyed child leaves the list at once.
        for (var i = materialContent.ChildCount - 1; i >= 0; i--) gui.Destroy(materialContent.GetChild(i).GameObject);
        var mats = curData.materials;
        var nums = curData.materialNums;
        // The two lists are paired by index. If either is missing or their lengths differ, the
        // strip is left empty rather than pairing a material with a wrong number.
        if (mats == null || nums == null || mats.Count != nums.Count) return;
        if (group != null)
        {
            group.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            // One column per material keeps them all in a single row; the lower bound of 1 avoids
            // a grid of zero columns for an empty list.
            group.ConstraintCount = Math.Max(1, mats.Count);
        }
        // Centred when fewer than a row, else from the left of their strip, between the sizes and the button.
        if (group != null) group.ChildAlignment = mats.Count < leftRewardNum ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        var wh = Warehouse.Instance;
        for (var i = 0; i < mats.Count; i++)
        {
            gui.Instantiate(materialItemPrefab, materialContent, out var cell);
            // The cell gets the needed number first and the held number second. Its result,
            // whether enough is held, is not used here.
            cell.GameObject.GetComponent<MarketLevelUpMaterialItem>()?.Init(mats[i], nums[i], wh.GetCount(mats[i]));
        }
    }

    /// <summary>The bill price of <paramref name="n"/> units: the row's bill rate times n, rounded up; 0 without one.</summary>
    public static int exchange(int id, int n)
    {
        // The rates sit in the item's own row as two parallel lists: exchanges names the
        // currencies, exchangeNums the rate of each. An id that is neither a consumption nor a
        // product leaves both null and so gets no price.
        var cfg = ConfigMgr.Instance;
        List<int>? ids = null;
        List<float>? rates = null;
        if (IdCategory.IsConsumption(id))
        {
            var row = cfg.consumptions.mDataMap.ById(id);
            ids = row?.exchanges;
            rates = row?.exchangeNums;
        }
        else if (IdCategory.IsProduct(id))
        {
            var row = cfg.products.mDataMap.ById(id);
            ids = row?.exchanges;
            rates = row?.exchangeNums;
        }
        if (ids == null || rates == null) return 0;
        var k = ids.IndexOf(ItemId.Bill);
        // Covers both a row that has no bill entry and a rate list shorter than the id list.
        if (k < 0 || k >= rates.Count) return 0;
        // Rounded in decimal, so 1.1 × 10 costs 11 and not 12.
        return (int)Math.Ceiling((decimal)rates[k] * n);
    }

    /// <summary>
    /// Only asks and prices; nothing is taken until a dialog is confirmed. The outcomes are tried
    /// in order: too few hearts, a material bills cannot buy, nothing missing, too few bills, and
    /// enough bills to fill the gap.
    /// </summary>
    public void LevelUp()
    {
        var cur = levelUpData;
        var market = Market.Instance;
        if (cur == null || market.level != cur.level) return;
        if (market.GetHearts() < cur.hearts)
        {
            ShowNotSatisfied();
            return;
        }
        // Holds just the missing units, which are what the bills buy. With 10 needed and 7 held, 3
        // units are priced and recorded here.
        var exchangeItems = new Dictionary<int, int>();
        var bills = 0;
        var wh = Warehouse.Instance;
        foreach (var (id, need) in Market.MaterialNeeds(cur))
        {
            var held = wh.GetCount(id);
            if (held >= need) continue;
            var price = exchange(id, need - held);
            if (price <= 0)
            {
                // Bills cannot make up this material: the level-up waits for it, and its hint tells where it comes from.
                ShowMaterialHint(id);
                // Leaves at the first such material, so no dialog offers a partial purchase.
                return;
            }
            bills += price;
            exchangeItems[id] = need - held;
        }
        var gui = GUIMgr.Instance;
        // Each short material has added a price above 0, so a total of 0 means that nothing is
        // missing.
        if (bills <= 0)
        {
            var box = Dialog(L("确认"), L("确定扩建超市？"), true, false, L(MessageDialog.DefaultOkText), null);
            box.onYes = _LevelUp;
        }
        else if (wh.GetCount(ItemId.Bill) < bills)
        {
            var box = Dialog(L("材料不足"), L("是否前往商店购买？"), true, false, L(MessageDialog.DefaultOkText), null);
            // Opens the store only; the level-up has to be tapped again after buying bills.
            box.onYes = () => gui.InstantiateToPanels(gui.storePanelTemplate, 2, true);
        }
        else
        {
            var price = bills;
            var box = Dialog(L("材料不足"), L("是否补足材料扩建？"), false, true, Num(price), DialogArt.BillIcon());
            box.onYes = () =>
            {
                // Checked again: the bills may have gone while the dialog was open.
                if (!Warehouse.Instance.Has(ItemId.Bill, price)) return;
                // The order matters: bills go out, the bought units come in, and then _LevelUp
                // finds the full needs in the warehouse and takes them like any others.
                Warehouse.Instance.Out(new Dictionary<int, int> { [ItemId.Bill] = price });
                Warehouse.Instance.Put(exchangeItems, Warehouse.ItemSource.Default);
                _LevelUp();
            };
        }
    }

    public static void ShowMaterialHint(int id)
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.expendHintDialogTemplate, out var ui, null, false);
        ui.GameObject.GetComponent<ExpendHint>()?.Init(id);
    }

    /// <summary>
    /// Checks the level and hearts afresh, because either may have changed since Init showed this
    /// button; if the hearts now suffice, the tap does nothing.
    /// </summary>
    public void Dissafitisfied()
    {
        var cur = levelUpData;
        var market = Market.Instance;
        if (cur == null || market.level != cur.level || market.GetHearts() >= cur.hearts) return;
        ShowNotSatisfied();
    }

    private void ShowNotSatisfied()
    {
        var box = Dialog(L("满意度不足"), L("无法扩建，请添加一些室内装饰物以提高满意度。"), true, false, L(MessageDialog.DefaultOkText), null);
        box.onYes = () =>
        {
            // The build panel may have been closed while the dialog was open, so it is tested at
            // the moment of the answer.
            if (panel.Alive()) panel!.SetPage(2, 1);
        };
    }

    /// <summary>
    /// Returns the box so that the caller can set onYes afterwards; the button captions and the
    /// optional icon are passed straight to its Init.
    /// </summary>
    private static MessageDialog Dialog(string title, string message, bool yesNo, bool close, string okText, Sprite? icon)
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.messageDialogTemplate, out var ui, null, false);
        var box = ui.GameObject.GetComponent<MessageDialog>()!;
        box.Init(title, message, okText, L(MessageDialog.DefaultCancelText), yesNo, close, icon);
        return box;
    }

    /// <summary>
    /// Works from the warehouse as it is now, not from what LevelUp counted. If the materials no
    /// longer suffice it returns with nothing changed.
    /// </summary>
    public void _LevelUp()
    {
        var cur = levelUpData;
        if (cur == null) return;
        var market = Market.Instance;
        // A second tap on a dialog of the same card must not raise the level twice.
        if (market.level != cur.level) return;
        // The level rises only with its materials taken.
        var needs = Market.MaterialNeeds(cur);
        var wh = Warehouse.Instance;
        if (!wh.Has(needs)) return;
        // Raised before the calls below, since OpenLevelUpPanel and the log events read the
        // market's level and must see the new one.
        market.level += 1;
        if (needs.Count > 0) wh.Out(needs);
        Market.Instance.BuildRoom(true);
        if (panel.Alive()) GUIMgr.Instance.ClosePanel(panel!);
        OpenLevelUpPanel();
        GameCenter.SendMarketUpLog();
        GameEvents.sendLevelUp("market", market.level);
        TovanSDK.SendStreamEvent("MarketLevelUp", Num(market.level), false);
        TovanSDK.showTestToast("超市扩建日志发送");
    }

    /// <summary>
    /// Has to run after the level has risen. When a config row is missing it shows no panel, and
    /// the level-up itself stands.
    /// </summary>
    public static void OpenLevelUpPanel()
    {
        var args = LevelUpArgs(Market.Instance.level);
        if (args == null) return;
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.levelUpPanelTemplate, args, false);
    }

    /// <summary>What the result panel shows for reaching <paramref name="newLevel"/>; null when a row is missing.</summary>
    public static Dictionary<string, object>? LevelUpArgs(int newLevel)
    {
        var rows = ConfigMgr.Instance.marketLevels.mDataList;
        var cur = rows.FirstOrDefault(r => r != null && r.level == newLevel);
        var prev = rows.FirstOrDefault(r => r != null && r.level + 1 == newLevel);
        if (cur == null || prev == null) return null;
        var adds = new Dictionary<int, int>();
        var limits = cur.shelfLimits ?? new List<int>();
        for (var i = 0; i < limits.Count; i++)
        {
            // Limits are matched by index between the two rows; a shelf kind that the earlier row
            // does not list counts as 0 before.
            var before = prev.shelfLimits != null && i < prev.shelfLimits.Count ? prev.shelfLimits[i] : 0;
            // Keeps only kinds whose limit has grown and that have a category at the same index.
            if (limits[i] <= before || cur.shelfs == null || i >= cur.shelfs.Count) continue;
            var category = cur.shelfs[i];
            var shelf = ConfigMgr.Instance.shelfs.mDataMap.Values.FirstOrDefault(s => s != null && s.category == category);
            // Packs two numbers into one, new limit times 100 plus the old: a rise from 2 to 4
            // gives 402. The split is clear only while the old limit is below 100.
            if (shelf != null) adds[shelf.id] = limits[i] * 100 + before;
        }
        // Packed the other way round from the shelves: the old number times 100 plus the increase.
        // Going from 10 to 12 customers gives 1002.
        adds[LevelUpMarketItem.CustomerKey] = prev.clientNum * 100 + (cur.clientNum - prev.clientNum);
        return new Dictionary<string, object>
        {
            ["levelUp"] = false,
            ["level"] = string.Format(CultureInfo.InvariantCulture, "{0}*{1}", cur.sizeLong, cur.sizeWide),
            ["adds"] = adds,
            ["awards"] = new Dictionary<int, int>(),
        };
    }

    /// <summary>
    /// Builds the object tree behind Template and stores the parts that Init changes later. Texts
    /// that depend on data start empty.
    /// </summary>
    private static GameObject Build()
    {
        // One wide row of the level-up page: size and hearts, the materials, then the button or the tip.
        var root = UI.Create("MarketLevelUpItem");
        ((RectTransform)root.Transform).SizeDelta = new Vector2(1096, 180);
        var c = root.AddComponent<MarketLevelUpItem>();
        var bg = UISkin.Sliced("Bg", root.Transform, "panel_inset", UISkin.Hex("#F3E3C3"));
        bg.RaycastTarget = false;
        bg.RectTransform!.Stretch();
        c.levelName = UISkin.Label("LevelName", root.Transform, "", UISkin.TitleSize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(c.levelName.RectTransform!, new Vector2(0, 0.5f), new Vector2(130, 30), new Vector2(220, 48));

        // Placed on the root rather than under normal, so that locked cards can show the required
        // hearts as well.
        c.hearts = UI.Create("Hearts", root.Transform);
        UISkin.Place(c.hearts.RectTransform(), new Vector2(0, 0.5f), new Vector2(130, -30), new Vector2(200, 48));
        var heartIcon = DialogArt.Icon("Icon", c.hearts.Transform, new Vector2(-40, 0), 40);
        DialogArt.SetItemIcon(heartIcon, ItemId.Heart);
        c.heartNum = UISkin.Label("HeartNum", c.hearts.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(c.heartNum.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(100, 40));

        c.normal = UI.Create("Normal", root.Transform);
        c.normal.RectTransform().Stretch();
        var content = UI.Create("Materials", c.normal.Transform);
        c.materialContent = content.RectTransform();
        UISkin.Place(c.materialContent, new Vector2(0.5f, 0.5f), new Vector2(55, 0), new Vector2(470, 110));
        var grid = content.AddComponent<GridLayoutGroup>();
        // Four cells take 4 × 96 + 3 × 12 = 420 of the strip's 470 width; five would need 528.
        grid.CellSize = new Vector2(96, 108);
        grid.Spacing = new Vector2(12, 6);
        c.group = grid;

        // Pooled cards outlive a change of language: the captions follow it.
        var sure = UISkin.Button("SureButton", c.normal.Transform, ButtonStyle.Green, LanguageMgr.Instance.GetLocalText("扩建"), new Vector2(200, 72), out var sureText);
        sureText.GameObject.AddComponent<TextLocalizer>().text = "扩建";
        UISkin.Place(sure.RectTransform(), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(200, 72));
        sure.OnClick.AddListener(c.LevelUp);
        c.sureBtn = sure.GameObject;
        var dissa = UISkin.Button("DissaButton", c.normal.Transform, ButtonStyle.Grey, LanguageMgr.Instance.GetLocalText("满意度不足"), new Vector2(200, 72), out var dissaText);
        dissaText.GameObject.AddComponent<TextLocalizer>().text = "满意度不足";
        // Same place and size as the green button; Init shows one of the two at a time on the
        // current card.
        UISkin.Place(dissa.RectTransform(), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(200, 72));
        dissa.OnClick.AddListener(c.Dissafitisfied);
        c.dissaBtn = dissa.GameObject;

        c.locked = UI.Create("Locked", root.Transform);
        c.locked.RectTransform().Stretch();
        c.tips = UISkin.Label("Tips", c.locked.Transform, "", UISkin.BodySize, UISkin.MutedBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(c.tips.RectTransform!, new Vector2(1, 0.5f), new Vector2(-180, 0), new Vector2(320, 120));
        return root;
    }
}

/// <summary>One material of a level-up card: its icon, held and needed counts, and a marker when short.</summary>
public sealed class MarketLevelUpMaterialItem : Component
{
    public static readonly Template Template = new("MarketLevelUpMaterialItem", Build);

    public Image icon = null!;
    public Text numInfo = null!;
    public GameObject hint = null!;
    /// <summary>
    /// Remembered by Init for OnShowHint, which gets no argument from the button.
    /// </summary>
    public int id;

    /// <summary>
    /// Fills the cell and returns whether count, the held units, reaches num, the needed ones.
    /// Holding exactly the needed number is enough.
    /// </summary>
    public bool Init(int id, int num, int count)
    {
        this.id = id;
        string? file = null;
        var cfg = ConfigMgr.Instance;
        if (IdCategory.IsConsumption(id)) file = cfg.consumptions.mDataMap.ById(id)?.icon;
        else if (IdCategory.IsProduct(id)) file = cfg.products.mDataMap.ById(id)?.icon;
        // An id of neither kind, or a row without a picture, leaves file null; the icon is then
        // hidden so a reused cell does not keep an earlier picture.
        icon.GameObject.SetActive(file != null);
        // Within its slot, whatever the picture's own size.
        if (file != null) BuildCatalog.SetIcon(icon, GUIMgr.Instance.ProductIconsDir, file, 64);
        var enough = count >= num;
        if (!enough)
        {
            // The held number is coloured red through rich text, while the needed one keeps the
            // label's colour: 3 of 10 reads 3/10 with a red 3.
            numInfo.Value = "<color=#FF0000>" + count.ToString(CultureInfo.InvariantCulture) + "</color>/" + num.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // From 100 needed units on, only the needed number is shown, which keeps the text
            // short: 12 held of 5 reads 12/5, but 250 held of 120 reads 120.
            numInfo.Value = num < 100
                ? count.ToString(CultureInfo.InvariantCulture) + "/" + num.ToString(CultureInfo.InvariantCulture)
                : num.ToString(CultureInfo.InvariantCulture);
            var rt = numInfo.RectTransform!;
            rt.SizeDelta = rt.SizeDelta with { X = 0 };
        }
        hint.SetActive(!enough);
        return enough;
    }

    public void OnShowHint() => MarketLevelUpItem.ShowMaterialHint(id);

    private static GameObject Build()
    {
        var root = UI.Create("MarketLevelUpMaterialItem");
        ((RectTransform)root.Transform).SizeDelta = new Vector2(84, 104);
        var c = root.AddComponent<MarketLevelUpMaterialItem>();
        var bg = UISkin.Sliced("Bg", root.Transform, "panel_inset", UISkin.Cream);
        bg.RectTransform!.Stretch();
        var button = root.AddComponent<Button>();
        // The button is on the cell's root, so a tap opens the hint whether or not the material is
        // short.
        button.OnClick.AddListener(c.OnShowHint);
        c.icon = DialogArt.Icon("Icon", root.Transform, new Vector2(0, 14), 64);
        c.numInfo = UISkin.Label("NumInfo", root.Transform, "", UISkin.SmallSize, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(c.numInfo.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(80, 26));
        // Keeps the label's object rather than its text, because Init only switches the mark on
        // and off.
        c.hint = UISkin.Label("Hint", root.Transform, "!", UISkin.BodySize, UISkin.ErrorRed, TextAnchor.MiddleCenter, true).GameObject;
        UISkin.Place(c.hint.RectTransform(), new Vector2(1, 1), new Vector2(-12, -12), new Vector2(24, 24));
        return root;
    }
}
