/*
 * Builds, in code, the object trees that the market and farm catalogues are made from, and leaves
 * their behaviour to the panel and cell components it attaches. At module load Register ties two
 * panel names to their builders, while the static Template fields tie each cell name to its
 * builder. BuildMarketPanel puts a panel together from the shared pieces (Frame, Counter, Tabs,
 * Body, List, Grid, Rise) and stores each piece in a field of MarketBuildPanel. The cell builders
 * do the same with Card, Title, Icon and the pills and buttons. Texts start empty or as
 * placeholders, and dots and page bodies start hidden, so the components must fill and show them.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameUI;

namespace Zorvat.Supermarket;

/// <summary>
/// The templates of both build catalogues and their cells, in the game's one look: a wide cream frame, page
/// tabs across the top, a strip of sub-tabs over the list, the counters at the top right.
/// </summary>
public static class BuildPanelSkin
{
    /// <summary>
    /// List derives its viewport from this size, and the box grid and Card use it too, so a change
    /// here has to be checked against the room inside FrameSize: four columns take 4 * 256 + 3 * 12
    /// = 1060 and two rows take 2 * 214 + 12 = 440.
    /// </summary>
    public static readonly Vector2 CellSize = new(256, 214);
    public static readonly Vector2 CellSpacing = new(12, 12);
    /// <summary>
    /// The insets in Body and List are subtracted from this. Width leaves 1200 - 34 - 34 = 1132 for
    /// a page, and height leaves 670 - 128 - 26 = 516, of which the sub-tab strip takes 56, so a
    /// list has 1132 by 460 to sit in.
    /// </summary>
    private static readonly Vector2 FrameSize = new(1200, 670);

    /// <summary>
    /// Static fields initialise in textual order, so the sizes above are set before any of these
    /// templates exists and before a builder can be reached through one. Keep them in that order.
    /// Each name here is repeated as the Card name in its builder.
    /// </summary>
    public static readonly Template MarketBuildItemTemplate = new("MarketBuildItem", BuildMarketBuildItem);
    public static readonly Template MarketLockedItemTemplate = new("MarketLockedItem", BuildMarketLockedItem);
    public static readonly Template MarketBoxItemTemplate = new("MarketBoxItem", BuildMarketBoxItem);
    public static readonly Template FarmBuildItemTemplate = new("FarmBuildItem", BuildFarmBuildItem);
    public static readonly Template FarmLockedItemTemplate = new("FarmLockedItem", BuildFarmLockedItem);
    public static readonly Template FarmBoxItemTemplate = new("FarmBoxItem", BuildFarmBoxItem);

#pragma warning disable CA2255 // The GUI manager warms the panels' pools when it starts; the builders must be in place before.
    /// <summary>
    /// The runtime calls this before other code in the module runs, without any caller in the
    /// program. The attribute demands a static, parameterless, void method that is at least
    /// internal and sits in a non-generic type, so changing the signature stops the build.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAtLoad() => Register();

    /// <summary>
    /// The strings are lookup keys, so renaming one here without its counterpart leaves that panel
    /// without this builder. The farm panel is built by its own class, though its cells are built
    /// here.
    /// </summary>
    public static void Register()
    {
        GuiTemplates.SetBuilder("marketBuildPanelTemplate", BuildMarketPanel);
        GuiTemplates.SetBuilder("farmBuildPanelTemplate", FarmBuildPanel.Build);
    }

    /// <summary>Shows a tab as selected without running its handler.</summary>
    public static void SelectQuietly(UITabs? tabs, int id)
    {
        // A missing strip or an id the strip does not hold leaves the current selection as it was.
        // The level-up strip, for example, holds only the id -1, so asking it for 1 does nothing.
        if (tabs == null || tabs.ids.IndexOf(id) < 0) return;
        // The handlers are silenced by swapping in an empty list, not by clearing the real one, so
        // the same list with its listeners comes back afterwards. This relies on SwitchToPage
        // accepting fewer events than ids.
        var events = tabs.evenets;
        tabs.evenets = new List<UIEvent?>();
        // The finally block puts the handlers back even when the switch throws; otherwise the
        // strip would stay deaf to later taps.
        try { tabs.SwitchToPage(id); }
        finally { tabs.evenets = events; }
    }

    // ---- Panel pieces ----

    /// <summary>The panel root with its frame, title and close button.</summary>
    public static (GameObject root, Image frame, Button close) Frame(string name, string title)
    {
        // Takes the title as source text, not translated. The close button is returned without a
        // listener, so the panel that receives it has to attach one.
        var root = UI.Create(name);
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<OpenTween>();
        var frame = UISkin.Frame(root.Transform, FrameSize, BuildCatalog.L(title), out var titleText);
        // The label already shows the translation, but the localizer is given the source string,
        // because that is the key to look up and a translated text would not be. If the frame made
        // no title label, the whole statement is skipped, including adding the component.
        titleText?.GameObject.AddComponent<TextLocalizer>().text = title;
        return (root, frame, UISkin.CloseButton(frame.Transform));
    }

    /// <summary>A strip of tabs with their dots; <paramref name="handlers"/> run on selection.</summary>
    public static UITabs Tabs(string name, Transform parent, Vector2 origin, Vector2 size, float gap, int[] ids, string[] labels, Action[] handlers, GameObject?[] dots, float textSize)
    {
        // The arrays are parallel: labels and handlers need at least as many entries as ids, or
        // the loop runs past their end. Dots may be shorter, and tabs beyond its length then get
        // none. The origin counts from the parent's top-left corner, with negative y going down.
        var strip = UI.Create(name, parent);
        UISkin.Fill((RectTransform)strip.Transform);
        var tabs = strip.AddComponent<UITabs>();
        tabs.selected = UISkin.Sprite("tab_selected");
        tabs.unselected = UISkin.Sprite("tab");
        for (var i = 0; i < ids.Length; i++)
        {
            var tab = UISkin.Sliced("Tab" + ids[i], strip.Transform, "tab", UISkin.Hex("#E8C48A"));
            // Each tab starts one width plus one gap after the last. With origin x 34, width 130
            // and gap 8, the third tab (i = 2) starts at 34 + 2 * 138 = 310.
            UISkin.Place(tab.RectTransform!, new Vector2(0, 1), origin + new Vector2(i * (size.X + gap), 0), size);
            // The pivot decides which point of the tab the position refers to, so the position is
            // written again after the pivot moves to the top-left corner.
            tab.RectTransform!.Pivot = new Vector2(0, 1);
            tab.RectTransform!.AnchoredPosition = origin + new Vector2(i * (size.X + gap), 0);
            var button = tab.GameObject.AddComponent<Button>();
            button.TargetGraphic = tab;
            var label = UISkin.LocalLabel("Text", tab.Transform, labels[i], textSize, UISkin.MutedBrown, TextAnchor.MiddleCenter, true);
            UISkin.Fill(label.RectTransform!, 4, 2, 4, 2);
            var ev = new UIEvent();
            ev.AddListener(handlers[i]);
            // Four lists are filled in step, so one index names the same tab in each. The null
            // page keeps that alignment while saying that no page object belongs to the tab;
            // showing content is left to the handler.
            tabs.ids.Add(ids[i]);
            tabs.buttons.Add(button);
            tabs.pages.Add(null);
            tabs.evenets.Add(ev);
            // The dot is written into the caller's array, which is how a panel's own red-point
            // arrays get filled without being returned.
            if (i < dots.Length) dots[i] = Dot(tab.Transform);
        }
        return tabs;
    }

    public static GameObject Dot(Transform parent, float size = 24)
    {
        // The dot sits on top of a tab or a cell, so it must not take raycasts, or a tap on that
        // corner would miss the button beneath. It starts hidden, and the caller switches the
        // returned object on.
        var dot = UISkin.Sliced("RedPoint", parent, "red_dot", UISkin.ErrorRed);
        dot.RaycastTarget = false;
        UISkin.Place(dot.RectTransform!, new Vector2(1, 1), new Vector2(-6, -6), new Vector2(size, size));
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>A counter pill with an item's icon; <paramref name="add"/> gets a plus button.</summary>
    public static Text Counter(Transform parent, string name, int itemId, Vector2 pos, out Button? add, bool withAdd)
    {
        // The position counts from the parent's top-right corner, so x is negative. The plus
        // button exists only when withAdd is true and has no listener yet.
        var pill = UISkin.Sliced(name, parent, "counter_bg", new Color(0, 0, 0, 0.45f));
        UISkin.Place(pill.RectTransform!, new Vector2(1, 1), pos, new Vector2(170, 44));
        var icon = UI.Create<Image>("Icon", pill.Transform);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.Sprite = ItemIcon(itemId);
        // A missing item row, icon name or sprite ends here as null. The image is then turned off,
        // and the pill still shows its number.
        icon.Enabled = icon.Sprite != null;
        UISkin.Place(icon.RectTransform!, new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(40, 40));
        var value = UISkin.Label("Value", pill.Transform, "0", UISkin.SmallSize + 2, Color.White, TextAnchor.MiddleCenter, true);
        // The right inset reserves room for the 38-wide plus button, leaving 170 - 44 - 40 = 86
        // for the number. Without the button the number gets 170 - 44 - 10 = 116.
        UISkin.Fill(value.RectTransform!, 44, 2, withAdd ? 40 : 10, 2);
        add = null;
        if (withAdd)
        {
            add = UISkin.Button("Add", pill.Transform, ButtonStyle.Green, "+", new Vector2(38, 38), out _);
            UISkin.Place(add.RectTransform(), new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(38, 38));
        }
        return value;
    }

    public static Sprite? ItemIcon(int itemId)
    {
        // Answers null for an id without a row or a row without an icon name, and callers here
        // disable the image in that case. It reads the config and GUI managers, so both must be up
        // before a builder that shows an icon runs.
        var icon = ConfigMgr.Instance.consumptions.mDataMap.ById(itemId)?.icon;
        return icon == null ? null : Content.LoadSprite(GUIMgr.Instance.ProductIconsDir + "/" + icon);
    }

    /// <summary>A virtualised list filling <paramref name="parent"/> below the sub-tabs; answers its content.</summary>
    public static RectTransform List(string name, Transform parent)
    {
        // The top inset of 56 clears the 48-high sub-tabs and leaves a gap of 8.
        var inset = UISkin.Sliced(name + "Inset", parent, "panel_inset", UISkin.Hex("#F3E3C3"));
        UISkin.Fill(inset.RectTransform!, 0, 0, 0, 56);
        // The viewport is cut to whole cells, four across and two down, which gives 1060 by 440.
        // It is then centred in the inset, so no cell is half shown at rest.
        var size = new Vector2(4 * CellSize.X + 3 * CellSpacing.X, 2 * CellSize.Y + CellSpacing.Y);
        var scroll = UIScroll.Create(name, inset.Transform, size, UIScroll.Direction.Vertical, CellSize, CellSpacing);
        UISkin.Place(scroll.RectTransform(), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // Callers get the content, not the scroll, because that is where cells live. The lookup
        // goes by child names, so it depends on UIScroll naming its children this way; a different
        // name would fail here while the panel is being built.
        return (RectTransform)scroll.Transform.Find("Viewport")!.Find("Content")!;
    }

    /// <summary>A laid-out grid for short lists (box, level-up); answers the grid.</summary>
    public static RectTransform Grid(string name, Transform parent, Vector2 cell, int columns)
    {
        // Unlike List, this has no scroll or viewport: the layout group places whatever children
        // it is given, in a fixed number of columns. With 16 taken off each side, 1132 leaves 1100
        // for the columns, enough for four cells (1060) or one level-up row (1096).
        var inset = UISkin.Sliced(name + "Inset", parent, "panel_inset", UISkin.Hex("#F3E3C3"));
        UISkin.Fill(inset.RectTransform!, 0, 0, 0, 56);
        var grid = UI.Create(name, inset.Transform);
        var rt = (RectTransform)grid.Transform;
        UISkin.Fill(rt, 16, 12, 16, 12);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = cell;
        layout.Spacing = CellSpacing;
        layout.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.ConstraintCount = columns;
        return rt;
    }

    public static GameObject Body(string name, Transform frame)
    {
        // The top inset of 128 comes from the main tabs, which start 70 below the frame's top and
        // are 56 high, so they end at 126. Moving or resizing those tabs means changing this
        // number too.
        var body = UI.Create(name, frame);
        UISkin.Fill((RectTransform)body.Transform, 34, 26, 34, 128);
        return body;
    }

    public static Text Rise(Transform frame)
    {
        var rise = UISkin.Label("RiseText", frame, "", UISkin.BodySize, UISkin.Hex("#FFFFFF"), TextAnchor.MiddleCenter, true);
        // The backing is a child of the label, so it takes the label's size through Stretch and
        // shows and hides along with it.
        var bg = UISkin.Sliced("Back", rise.Transform, "counter_bg", new Color(0, 0, 0, 0.6f));
        bg.RaycastTarget = false;
        bg.RectTransform!.Stretch();
        bg.Transform.SetAsFirstSibling();
        UISkin.Place(rise.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(420, 60));
        rise.GameObject.AddComponent<OpenTween>();
        // The label starts both hidden and empty, so whoever shows it has to write its text as
        // well.
        rise.GameObject.SetActive(false);
        return rise;
    }

    // ---- Market panel ----

    private static GameObject BuildMarketPanel()
    {
        // The component goes on before the other pieces are made, because the tab handlers below
        // are bound to this very instance.
        var (root, frame, close) = Frame("MarketBuildPanel", "超市");
        var panel = root.AddComponent<MarketBuildPanel>();
        panel.closeButton = close;

        // The three counters are 190 apart and 170 wide, which leaves 20 between them. Hearts get
        // no plus button, so that result is discarded.
        panel.heartValue = Counter(frame.Transform, "Hearts", ItemId.Heart, new Vector2(-414, -92), out _, false);
        panel.coinValue = Counter(frame.Transform, "Coins", ItemId.Coin, new Vector2(-224, -92), out panel.coinAddButton, true);
        panel.billValue = Counter(frame.Transform, "Bills", ItemId.Bill, new Vector2(-34, -92), out panel.billAddButton, true);

        // The title dots come back in a local array and are then copied to one named field each,
        // in tab order. The sub-tab strips write straight into the panel's arrays instead.
        var titleDots = new GameObject?[4];
        // The tab order follows the pages; the level-up page is the third.
        panel.tabs = Tabs("Tabs", frame.Transform, new Vector2(34, -70), new Vector2(130, 56), 8, new[] { 1, 2, 3, 4 },
            new[] { "货架", "装饰", "扩建", "收纳箱" },
            new Action[] { panel.ShowShelfPage, panel.ShowOrnamentPage, panel.ShowLevelUpPage, panel.ShowBoxPage }, titleDots, UISkin.SmallSize + 4);
        (panel.shelfTitleRedPoint, panel.ornamentTitleRedPoint, panel.extendTitleRedPoint, panel.boxTitleRedPoint) = (titleDots[0], titleDots[1], titleDots[2], titleDots[3]);

        // Each page repeats one pattern: a body, a strip of sub-tabs at its top-left corner, then
        // a list or grid below. Seven tabs here take 7 * 128 + 6 * 6 = 932 of the 1132 available,
        // so one more would fit (1066) but not two (1200).
        var shelfBody = Body("ShelfPage", frame.Transform);
        panel.subTabs[0] = Tabs("SubTabs", shelfBody.Transform, Vector2.Zero, new Vector2(128, 48), 6, new[] { 1, 2, 3, 4, 5, 6, 7 },
            new[] { "收银台", "食品", "杂货", "饮料", "生鲜", "服装", "水果" },
            new Action[] { panel.ShowCheckstand, panel.ShowFoodShelf, panel.ShowDebrisShelf, panel.ShowDrinkShelf, panel.ShowFreshShelf, panel.ShowClothShelf, panel.ShowFruitShelf },
            panel.shelfRedPoints, UISkin.SmallSize);
        panel.shelfs = List("ShelfList", shelfBody.Transform);

        var ornamentBody = Body("OrnamentPage", frame.Transform);
        panel.subTabs[1] = Tabs("SubTabs", ornamentBody.Transform, Vector2.Zero, new Vector2(128, 48), 6, new[] { 1, 2, 3, 4 },
            new[] { "装饰物", "地板", "墙纸", "挂饰" },
            new Action[] { panel.ShowDecorationPage, panel.ShowFloorPage, panel.ShowWallpaperPage, panel.ShowHangingPage },
            panel.ornamentRedPoints, UISkin.SmallSize);
        panel.ornaments = List("OrnamentList", ornamentBody.Transform);

        var levelBody = Body("LevelUpPage", frame.Transform);
        // The only sub-tab carries the id -1, not 1, so code that selects it by id must pass -1.
        panel.subTabs[2] = Tabs("SubTabs", levelBody.Transform, Vector2.Zero, new Vector2(128, 48), 6, new[] { -1 },
            new[] { "扩建" }, new Action[] { panel.ShowAllLevelUpItems }, panel.extendRedPoints, UISkin.SmallSize);
        panel.levelUpItems = Grid("LevelUpItems", levelBody.Transform, new Vector2(1096, 180), 1);

        var boxBody = Body("BoxPage", frame.Transform);
        panel.subTabs[3] = Tabs("SubTabs", boxBody.Transform, Vector2.Zero, new Vector2(128, 48), 6, new[] { 1, 2 },
            new[] { "货架", "装饰" }, new Action[] { panel.ShowShelfBoxItems, panel.ShowOrnamentBoxItems }, panel.boxRedPoints, UISkin.SmallSize);
        panel.boxItems = Grid("BoxItems", boxBody.Transform, CellSize, 4);

        // The bodies stand in the same order as the main tab ids and the subTabs slots, so tab id
        // 1 belongs to index 0 and id 4 to index 3. Reordering one means reordering all three.
        panel.pageBodies = new[] { shelfBody, ornamentBody, levelBody, boxBody };
        // No page is visible when the builder returns; the panel has to select one. The rise text
        // is made after the bodies, so it is a later sibling and lies over them.
        foreach (var b in panel.pageBodies) b!.SetActive(false);
        panel.riseText = Rise(frame.Transform);
        return root;
    }

    // ---- Cells ----

    private static Image Card(string name)
    {
        // The card has no parent, as it is the root of a template and is placed only when a cell
        // is put in a list or grid.
        var bg = UISkin.Sliced(name, null, "panel_frame", UISkin.Cream);
        bg.RectTransform!.SizeDelta = CellSize;
        bg.RectTransform!.Pivot = new Vector2(0, 1);
        var top = new Vector2(0, 1);
        // Anchors and pivot are all the top-left corner, so a cell's position is the offset of its
        // own corner from the content's corner.
        bg.RectTransform!.Set(top, top, top, Vector2.Zero, CellSize);
        return bg;
    }

    private static Image Icon(Transform parent, Vector2 pos)
    {
        // The icon ignores raycasts so that taps reach what lies behind it, which in the locked
        // cells is a button covering the whole card.
        var icon = UI.Create<Image>("Icon", parent);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        UISkin.Place(icon.RectTransform!, new Vector2(0.5f, 0.5f), pos, new Vector2(110, 110));
        return icon;
    }

    /// <summary>
    /// The width of 236 leaves 10 on either side of a 256-wide card, and y counts down from the
    /// card's top. Place is called for its effect on the rect, and the Text is then fetched again
    /// from the same object.
    /// </summary>
    private static Text Title(Transform parent, string name, float y, float size, Color color) =>
        (Text)UISkin.Place(UISkin.Label(name, parent, "", size, color, TextAnchor.MiddleCenter, true).RectTransform!, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(236, 30)).GameObject.GetComponent<Text>()!;

    private static GameObject Prefix(Transform parent, out Text prefix, out Text name)
    {
        // A two-line heading, a small prefix over the name, occupying the same strip as Title. The
        // two overlap, so a cell has to show one and hide the other, which is why the group is
        // handed over as one object. Only the market cells use it.
        var group = UI.Create("Prefix", parent);
        UISkin.Place((RectTransform)group.Transform, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(236, 44));
        prefix = UISkin.Label("PrefixText", group.Transform, "", UISkin.SmallSize - 4, UISkin.MutedBrown, TextAnchor.MiddleCenter);
        UISkin.Place(prefix.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(236, 20));
        name = UISkin.Label("PrefixName", group.Transform, "", UISkin.SmallSize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(name.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(236, 26));
        return group;
    }

    /// <summary>The green price button along the bottom with a coin and a bill icon.</summary>
    private static Button PriceButton(Transform parent, out Text price, out Image coin, out Image bill)
    {
        var button = UISkin.Button("BuildButton", parent, ButtonStyle.Green, "", new Vector2(180, 52), out price);
        UISkin.Place(button.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(180, 52));
        price.FontSize = UISkin.SmallSize + 2;
        // The label's left edge moves in by 54 so the price is centred in the space beside the
        // currency icon, not under it.
        price.RectTransform!.OffsetMin = new Vector2(54, 6);
        coin = UI.Create<Image>("CoinIcon", button.Transform);
        bill = UI.Create<Image>("BillIcon", button.Transform);
        // Both icons are laid on the same spot, so the cell must leave just one of them showing,
        // according to the currency of the price.
        foreach (var (img, id) in new[] { (coin, ItemId.Coin), (bill, ItemId.Bill) })
        {
            img.RaycastTarget = false;
            img.PreserveAspect = true;
            img.Sprite = ItemIcon(id);
            img.Enabled = img.Sprite != null;
            UISkin.Place(img.RectTransform!, new Vector2(0, 0.5f), new Vector2(36, 3), new Vector2(36, 36));
        }
        return button;
    }

    private static GameObject BuildMarketBuildItem()
    {
        var bg = Card("MarketBuildItem");
        var item = bg.GameObject.AddComponent<MarketBuildItem>();
        var t = bg.Transform;
        item.productName = Title(t, "Name", -26, UISkin.SmallSize, UISkin.TitleBrown);
        item.prefixObj = Prefix(t, out var pt, out var pn);
        (item.prefixText, item.prefixName) = (pt, pn);
        item.productIcon = Icon(t, new Vector2(-50, 8));

        // The count pill and capacity text share the right-hand side with the popularity group
        // below, and their areas overlap. The pill and the group are handed over as whole objects
        // so the cell can switch them to suit the product.
        var numPill = UISkin.Sliced("Num", t, "counter_bg", new Color(0, 0, 0, 0.45f));
        UISkin.Place(numPill.RectTransform!, new Vector2(1, 0.5f), new Vector2(-52, 26), new Vector2(90, 30));
        item.numObj = numPill.GameObject;
        item.numInfo = UISkin.Label("NumInfo", numPill.Transform, "0/0", UISkin.SmallSize - 2, Color.White, TextAnchor.MiddleCenter, true);
        item.numInfo.RectTransform!.Stretch();
        item.capacity = UISkin.Label("Capacity", t, "", UISkin.SmallSize - 4, UISkin.TextBrown, TextAnchor.MiddleCenter);
        UISkin.Place(item.capacity.RectTransform!, new Vector2(1, 0.5f), new Vector2(-62, -10), new Vector2(120, 40));

        var popular = UI.Create("Popular", t);
        UISkin.Place((RectTransform)popular.Transform, new Vector2(1, 0.5f), new Vector2(-52, 10), new Vector2(90, 34));
        UISkin.Label("Heart", popular.Transform, "♥", UISkin.BodySize, UISkin.Hex("#E8506A"), TextAnchor.MiddleLeft, true).RectTransform!.Stretch();
        item.pop = UISkin.Label("Pop", popular.Transform, "0", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleRight, true);
        // Rich text is on so that markup in the value is rendered and not printed as characters.
        item.pop.RichText = true;
        item.pop.RectTransform!.Stretch();
        item.popular = popular;

        item.button = PriceButton(t, out var price, out var coin, out var bill);
        (item.price, item.coinIcon, item.billIcon) = (price, coin, bill);
        item.redPoint = Dot(t, 28);
        return bg.GameObject;
    }

    private static GameObject BuildMarketLockedItem()
    {
        var bg = Card("MarketLockedItem");
        bg.Color = UISkin.Hex("#E6DCCB");
        var item = bg.GameObject.AddComponent<MarketLockedItem>();
        var t = bg.Transform;
        // The whole card is the button here, since a locked cell has no price button. The icon and
        // the lock pill let raycasts through to it.
        item.button = bg.GameObject.AddComponent<Button>();
        item.button.TargetGraphic = bg;
        item.productName = Title(t, "Name", -26, UISkin.SmallSize, UISkin.MutedBrown);
        item.prefixObj = Prefix(t, out var pt, out var pn);
        (item.prefixText, item.prefixName) = (pt, pn);
        item.productIcon = Icon(t, new Vector2(0, 8));
        item.productIcon.Color = new Color(0.55f, 0.55f, 0.55f, 0.8f);
        item.openLevle = Lock(t);
        return bg.GameObject;
    }

    private static Text Lock(Transform t)
    {
        // Same anchor, offset and size as the price button, so locked and buildable cells line up
        // along the bottom. Its text is left empty for the cell to fill.
        var pill = UISkin.Sliced("Lock", t, "button_grey", UISkin.Hex("#B4B4B4"));
        pill.RaycastTarget = false;
        UISkin.Place(pill.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(180, 52));
        var text = UISkin.Label("OpenLevel", pill.Transform, "", UISkin.SmallSize + 2, Color.White, TextAnchor.MiddleCenter, true);
        UISkin.Fill(text.RectTransform!, 6, 6, 6, 0);
        return text;
    }

    private static void BoxButtons(Transform t, out Button unbox, out Button sell)
    {
        // The two buttons are centred 120 apart and each is 112 wide, which leaves 8 between them
        // and 232 in all, inside the 256 of the card. Both come back without listeners, for the
        // cell component to wire.
        unbox = UISkin.Button("UnboxButton", t, ButtonStyle.Green, BuildCatalog.L("摆放"), new Vector2(112, 50), out var ul);
        ul.GameObject.AddComponent<TextLocalizer>().text = "摆放";
        ul.FontSize = UISkin.SmallSize + 2;
        UISkin.Place(unbox.RectTransform(), new Vector2(0.5f, 0), new Vector2(-60, 32), new Vector2(112, 50));
        sell = UISkin.Button("SellButton", t, ButtonStyle.Blue, BuildCatalog.L("出售"), new Vector2(112, 50), out var sl);
        sl.GameObject.AddComponent<TextLocalizer>().text = "出售";
        sl.FontSize = UISkin.SmallSize + 2;
        UISkin.Place(sell.RectTransform(), new Vector2(0.5f, 0), new Vector2(60, 32), new Vector2(112, 50));
    }

    private static Text CountPill(Transform t)
    {
        // Placed at the right of the card, which is why the box cells move their icon 20 to the
        // left of centre.
        var pill = UISkin.Sliced("Count", t, "counter_bg", new Color(0, 0, 0, 0.45f));
        pill.RaycastTarget = false;
        UISkin.Place(pill.RectTransform!, new Vector2(1, 0.5f), new Vector2(-46, 14), new Vector2(70, 32));
        var text = UISkin.Label("NumInfo", pill.Transform, "0", UISkin.SmallSize, Color.White, TextAnchor.MiddleCenter, true);
        text.RectTransform!.Stretch();
        return text;
    }

    private static GameObject BuildMarketBoxItem()
    {
        var bg = Card("MarketBoxItem");
        var item = bg.GameObject.AddComponent<MarketBoxItem>();
        var t = bg.Transform;
        item.productName = Title(t, "Name", -26, UISkin.SmallSize, UISkin.TitleBrown);
        item.prefixObj = Prefix(t, out var pt, out var pn);
        (item.prefixText, item.prefixName) = (pt, pn);
        item.productIcon = Icon(t, new Vector2(-20, 14));
        item.numInfo = CountPill(t);
        BoxButtons(t, out item.unboxButton, out item.sellButton);
        return bg.GameObject;
    }

    private static GameObject BuildFarmBuildItem()
    {
        var bg = Card("FarmBuildItem");
        var item = bg.GameObject.AddComponent<FarmBuildItem>();
        var t = bg.Transform;
        item.productName = Title(t, "Name", -26, UISkin.SmallSize, UISkin.TitleBrown);
        item.productIcon = Icon(t, new Vector2(-50, 14));
        var numPill = UISkin.Sliced("Num", t, "counter_bg", new Color(0, 0, 0, 0.45f));
        UISkin.Place(numPill.RectTransform!, new Vector2(1, 0.5f), new Vector2(-52, 30), new Vector2(90, 30));
        item.numObj = numPill.GameObject;
        item.numInfo = UISkin.Label("NumInfo", numPill.Transform, "0/0", UISkin.SmallSize - 2, Color.White, TextAnchor.MiddleCenter, true);
        item.numInfo.RectTransform!.Stretch();
        var env = UI.Create("Env", t);
        UISkin.Place((RectTransform)env.Transform, new Vector2(1, 0.5f), new Vector2(-52, -6), new Vector2(90, 34));
        var envIcon = UI.Create<Image>("Icon", env.Transform);
        envIcon.RaycastTarget = false;
        envIcon.PreserveAspect = true;
        // The sprite is looked up once, when the builder runs, and not each time a cell is
        // refreshed.
        envIcon.Sprite = ItemIcon(ItemId.Env);
        envIcon.Enabled = envIcon.Sprite != null;
        UISkin.Place(envIcon.RectTransform!, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(28, 28));
        item.env = UISkin.Label("Value", env.Transform, "", UISkin.BodySize - 2, UISkin.TextBrown, TextAnchor.MiddleRight, true);
        item.env.RichText = true;
        item.env.RectTransform!.Stretch();
        item.button = PriceButton(t, out var price, out var coin, out var bill);
        (item.price, item.coinIcon, item.billIcon) = (price, coin, bill);
        var finger = UISkin.Hint("Finger", t, "finger");
        UISkin.Place(finger.RectTransform!, new Vector2(0.5f, 0), new Vector2(70, 10), new Vector2(60, 60));
        item.finger = finger.GameObject;
        // The pointing finger starts hidden; the cell holds the object and decides when to show
        // it.
        finger.GameObject.SetActive(false);
        item.redPoint = Dot(t, 28);
        return bg.GameObject;
    }

    private static GameObject BuildFarmLockedItem()
    {
        var bg = Card("FarmLockedItem");
        bg.Color = UISkin.Hex("#E6DCCB");
        var item = bg.GameObject.AddComponent<FarmLockedItem>();
        var t = bg.Transform;
        // As in the market's locked cell, the card itself takes the tap. There is no prefix group,
        // so the plain title is the only heading.
        item.button = bg.GameObject.AddComponent<Button>();
        item.button.TargetGraphic = bg;
        item.productName = Title(t, "Name", -26, UISkin.SmallSize, UISkin.MutedBrown);
        item.productIcon = Icon(t, new Vector2(0, 14));
        item.productIcon.Color = new Color(0.55f, 0.55f, 0.55f, 0.8f);
        item.openLevle = Lock(t);
        return bg.GameObject;
    }

    private static GameObject BuildFarmBoxItem()
    {
        var bg = Card("FarmBoxItem");
        var item = bg.GameObject.AddComponent<FarmBoxItem>();
        var t = bg.Transform;
        item.productName = Title(t, "Name", -26, UISkin.SmallSize, UISkin.TitleBrown);
        item.productIcon = Icon(t, new Vector2(-20, 14));
        item.numInfo = CountPill(t);
        // The buttons go straight into the cell's fields through the out arguments.
        BoxButtons(t, out item.unboxButton, out item.sellButton);
        return bg.GameObject;
    }
}
