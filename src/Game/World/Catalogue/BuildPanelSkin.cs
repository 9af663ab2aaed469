/*
 * Assembles the panel pieces and card objects of the build catalogues in code, with sprites,
 * colours and labels from UISkin. A panel starts with Frame, whose transform then carries Body,
 * the tabs, the counters and the lists. Card methods go through NamedCard, which makes the
 * background, adds the cell component and fills its name and picture fields; the public card
 * methods then fill the remaining fields. Row data comes later, when the cell's own Show methods
 * write into those fields, so an object built here must be stored in the field its cell reads.
 * Measurements are shared, so a changed size or offset moves several pieces together.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// The pieces of both build catalogues and their cells, in the game's one look (each catalogue puts its own
/// cards together from them): a wide cream frame, page
/// tabs across the top, a strip of sub-tabs over the list, the counters at the top right.
/// </summary>
public static class BuildPanelSkin
{
    /// <summary>
    /// Both the card size and the cell step of List come from here, so they stay equal. With the
    /// spacing one step is 268 by 226, and four columns by two rows take 1072 by 452; check that
    /// total against the frame before enlarging a card.
    /// </summary>
    public static readonly Vector2 CellSize = new(256, 214);
    public static readonly Vector2 CellSpacing = new(12, 12);
    /// <summary>The largest side of a card's picture.</summary>
    public const float IconBox = 92;
    // The right edge of a card's right-hand column (count, capacity, hearts, environment value), beside the picture.
    public const float ColumnX = -14;
    /// <summary>
    /// Body's insets leave 1132 by 516 of this frame. A list inside it loses another 56 at the top,
    /// which leaves 460 of height for the 452 that two rows need, so there is little room to shrink
    /// the frame.
    /// </summary>
    private static readonly Vector2 FrameSize = new(1200, 670);

    /// <summary>Shows a tab as selected without running its handler.</summary>
    public static void SelectQuietly(UITabs? tabs, int id)
    {
        // An id without a tab leaves the current selection as it is.
        if (tabs == null || tabs.ids.IndexOf(id) < 0) return;
        // The handlers are set aside and an empty list stands in while the page switches. The
        // finally block puts the same list back even when the switch throws; otherwise the tabs
        // would stay without handlers. A handler added during the switch would land in the
        // temporary list and be lost.
        var events = tabs.evenets;
        tabs.evenets = new List<UIEvent?>();
        try { tabs.SwitchToPage(id); }
        finally { tabs.evenets = events; }
    }

    // ---- Panel pieces ----

    /// <summary>The panel root with its frame, title and close button.</summary>
    public static (GameObject root, Image frame, Button close) Frame(string name, string title)
    {
        var root = UI.Create(name);
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<OpenTween>();
        // The title arrives as a language key: the frame gets its translated text, while the
        // localizer below gets the key itself.
        var frame = UISkin.Frame(root.Transform, FrameSize, BuildCatalog.L(title), out var titleText);
        frame.GameObject.AddComponent<FitInParent>();
        titleText?.GameObject.AddComponent<TextLocalizer>().text = title;
        return (root, frame, UISkin.CloseButton(frame.Transform));
    }

    /// <summary>A strip of tabs with their dots; <paramref name="handlers"/> run on selection.</summary>
    public static UITabs Tabs(string name, Transform parent, Vector2 origin, Vector2 size, float gap, int[] ids, string[] labels, Action[] handlers, GameObject?[] dots, float textSize)
    {
        // The length of ids sets the number of tabs. The labels and handlers must be at least as
        // long, or indexing them throws; dots may be shorter, and tabs beyond its end get no dot.
        // The dots array is filled in for the caller, who keeps it to switch the dots on and off.
        var strip = UI.Create(name, parent);
        UISkin.Fill((RectTransform)strip.Transform);
        var tabs = strip.AddComponent<UITabs>();
        tabs.selected = UISkin.Sprite("tab_selected");
        tabs.unselected = UISkin.Sprite("tab");
        for (var i = 0; i < ids.Length; i++)
        {
            var tab = UISkin.Sliced("Tab" + ids[i], strip.Transform, "tab", UISkin.Hex("#E8C48A"));
            // Tabs run to the right by width plus gap: with a width of 150 and a gap of 8, the
            // third tab (i = 2) starts 316 right of the origin.
            UISkin.Place(tab.RectTransform!, new Vector2(0, 1), origin + new Vector2(i * (size.X + gap), 0), size);
            tab.RectTransform!.Pivot = new Vector2(0, 1);
            // Set again once the pivot is the top-left corner, so that the position means that
            // corner.
            tab.RectTransform!.AnchoredPosition = origin + new Vector2(i * (size.X + gap), 0);
            var button = tab.GameObject.AddComponent<Button>();
            button.TargetGraphic = tab;
            var label = UISkin.LocalLabel("Text", tab.Transform, labels[i], textSize, UISkin.MutedBrown, TextAnchor.MiddleCenter, true);
            UISkin.Fill(label.RectTransform!, 4, 2, 4, 2);
            var ev = new UIEvent();
            ev.AddListener(handlers[i]);
            // The four lists grow together, so one index means the same tab in each. The page is
            // null because the handler, not a page object, brings up the content; the null still
            // has to be added to keep the indexes aligned.
            tabs.ids.Add(ids[i]);
            tabs.buttons.Add(button);
            tabs.pages.Add(null);
            tabs.evenets.Add(ev);
            // A tab's dot sits on its corner, off the caption.
            if (i < dots.Length) dots[i] = Dot(tab.Transform, 22, new Vector2(8, 8));
        }
        // No tab has been selected by a call here; the caller picks the first one, with its
        // handler or through SelectQuietly.
        return tabs;
    }

    /// <summary>
    /// The dot hangs on the parent's top-right corner: negative offsets pull it inwards, positive
    /// ones push it out over the edge. It starts hidden and ignores taps, so the button beneath
    /// still gets them.
    /// </summary>
    public static GameObject Dot(Transform parent, float size = 24, Vector2? at = null)
    {
        var dot = UISkin.Sliced("RedPoint", parent, "red_dot", UISkin.ErrorRed);
        dot.RaycastTarget = false;
        UISkin.Place(dot.RectTransform!, new Vector2(1, 1), at ?? new Vector2(-6, -6), new Vector2(size, size));
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>A counter pill with an item's icon; <paramref name="add"/> gets a plus button.</summary>
    public static Text Counter(Transform parent, string name, int itemId, Vector2 pos, out Button? add, bool withAdd)
    {
        var pill = UISkin.Sliced(name, parent, "counter_bg", new Color(0, 0, 0, 0.45f));
        UISkin.Place(pill.RectTransform!, new Vector2(1, 1), pos, new Vector2(160, 44));
        var icon = UI.Create<Image>("Icon", pill.Transform);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.Sprite = ItemIcon(itemId);
        // An item without an icon leaves the image switched off instead of drawing it without a
        // sprite.
        icon.Enabled = icon.Sprite != null;
        // Icon, number and plus button side by side, none over another.
        UISkin.Place(icon.RectTransform!, new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(40, 40));
        var value = UISkin.Label("Value", pill.Transform, "0", UISkin.SmallSize + 2, Color.White, TextAnchor.MiddleCenter, true);
        // The insets keep the number clear of its neighbours: the icon ends at 6 + 40 = 46 and the
        // plus button takes 6 + 38 = 44 from the right. Of the pill's 160 that leaves 64 for the
        // digits with a button, and 102 without.
        UISkin.Fill(value.RectTransform!, 48, 2, withAdd ? 48 : 10, 2);
        // Stays null without a plus button, so the caller must check it before adding a listener.
        add = null;
        if (withAdd)
        {
            add = UISkin.Button("Add", pill.Transform, ButtonStyle.Green, "+", new Vector2(38, 38), out _);
            UISkin.Place(add.RectTransform(), new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(38, 38));
        }
        return value;
    }

    /// <summary>
    /// Null when the item has no row in the consumptions table or its row names no icon; callers
    /// then hide their image.
    /// </summary>
    public static Sprite? ItemIcon(int itemId)
    {
        var icon = ConfigMgr.Instance.consumptions.mDataMap.ById(itemId)?.icon;
        return icon == null ? null : Content.LoadSprite(GUIMgr.Instance.ProductIconsDir + "/" + icon);
    }

    /// <summary>A virtualised list filling <paramref name="parent"/> below the sub-tabs.</summary>
    public static UIScroll List(string name, Transform parent)
    {
        var inset = UISkin.Sliced(name + "Inset", parent, "panel_inset", UISkin.Hex("#F3E3C3"));
        // The 56 left free at the top is the strip for the sub-tabs; Grid keeps the same strip, so
        // both kinds of page start at one height.
        UISkin.Fill(inset.RectTransform!, 0, 0, 0, 56);
        // Four columns and two rows of whole steps: the list counts the cells that fit by cell and gap.
        var size = new Vector2(4 * (CellSize.X + CellSpacing.X), 2 * (CellSize.Y + CellSpacing.Y));
        var scroll = UIScroll.Create(name, inset.Transform, size, UIScroll.Direction.Vertical, CellSize, CellSpacing);
        UISkin.Place(scroll.RectTransform(), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return scroll;
    }

    /// <summary>A laid-out grid for short lists (box, level-up) that scrolls when it is longer than its page; answers the grid.</summary>
    public static RectTransform Grid(string name, Transform parent, Vector2 cell, int columns)
    {
        var inset = UISkin.Sliced(name + "Inset", parent, "panel_inset", UISkin.Hex("#F3E3C3"));
        UISkin.Fill(inset.RectTransform!, 0, 0, 0, 56);
        var view = UI.Create(name + "View", inset.Transform);
        var vrt = (RectTransform)view.Transform;
        UISkin.Fill(vrt, 16, 12, 16, 12);
        // Clips rows that are scrolled outside the view.
        view.AddComponent<RectMask2D>();
        // A clear graphic over the whole view, so a drag anywhere in it scrolls.
        UISkin.Plain("Hit", view.Transform, Color.Clear).RectTransform!.Stretch();
        // Created after the clear graphic, so the cells lie above it and receive their own taps.
        var grid = UI.Create(name, view.Transform);
        var rt = (RectTransform)grid.Transform;
        // Stretched across the view and hung from its top edge, so added rows extend the grid
        // downwards.
        rt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = cell;
        layout.Spacing = CellSpacing;
        layout.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.ConstraintCount = columns;
        // The height follows the number of rows; the scroll view below needs it to know how far
        // the content can move.
        grid.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        EmptyWord.Add(inset.Transform, rt);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = rt;
        scroll.Viewport = vrt;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        return rt;
    }

    /// <summary>
    /// The deep inset of 128 at the top leaves room for the title and the page tabs; the other
    /// sides only clear the frame's border.
    /// </summary>
    public static GameObject Body(string name, Transform frame)
    {
        var body = UI.Create(name, frame);
        UISkin.Fill((RectTransform)body.Transform, 34, 26, 34, 128);
        return body;
    }

    /// <summary>
    /// A floating message just below the middle of the frame. It is built empty and inactive, so
    /// the caller sets the text and then activates it.
    /// </summary>
    public static Text Rise(Transform frame)
    {
        var rise = UISkin.Label("RiseText", frame, "", UISkin.BodySize, UISkin.Hex("#FFFFFF"), TextAnchor.MiddleCenter, true);
        var bg = UISkin.Sliced("Back", rise.Transform, "counter_bg", new Color(0, 0, 0, 0.6f));
        bg.RaycastTarget = false;
        bg.RectTransform!.Stretch();
        bg.Transform.SetAsFirstSibling();
        UISkin.Place(rise.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(420, 60));
        rise.GameObject.AddComponent<OpenTween>();
        rise.GameObject.SetActive(false);
        return rise;
    }

    // ---- Cells ----

    private static Image Card(string name)
    {
        // Built without a parent, as a loose object that the caller places. Anchors and pivot all
        // go to the top-left corner, so a position given to the card is that of its corner.
        var bg = UISkin.Sliced(name, null, "panel_frame", UISkin.Cream);
        bg.RectTransform!.SizeDelta = CellSize;
        bg.RectTransform!.Pivot = new Vector2(0, 1);
        var top = new Vector2(0, 1);
        bg.RectTransform!.Set(top, top, top, Vector2.Zero, CellSize);
        return bg;
    }

    /// <summary>
    /// Only the place and a starting size are fixed here. Showing a row calls BuildCatalog.SetIcon,
    /// which takes the sprite's own size and shrinks it to IconBox: a 184 by 92 picture is scaled
    /// by 0.5 to 92 by 46.
    /// </summary>
    private static Image Icon(Transform parent, Vector2 pos)
    {
        var icon = UI.Create<Image>("Icon", parent);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        UISkin.Place(icon.RectTransform!, new Vector2(0.5f, 0.5f), pos, new Vector2(IconBox, IconBox));
        return icon;
    }

    /// <summary>
    /// Place hands back something other than the label, so the Text is fetched again from its
    /// GameObject.
    /// </summary>
    private static Text Title(Transform parent, string name, float y, float size, Color color) =>
        (Text)UISkin.Place(UISkin.Label(name, parent, "", size, color, TextAnchor.MiddleCenter, true).RectTransform!, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(236, 30)).GameObject.GetComponent<Text>()!;

    /// <summary>
    /// The group covers the same top strip as the plain name, so ShowRow activates one and hides
    /// the other. Its height of 48 is the caption's 20 plus the name's 28.
    /// </summary>
    private static GameObject Prefix(Transform parent, out Text prefix, out Text name)
    {
        var group = UI.Create("Prefix", parent);
        // The kind's caption above the name, both over the picture's row.
        UISkin.Place((RectTransform)group.Transform, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(236, 48));
        prefix = UISkin.Label("PrefixText", group.Transform, "", UISkin.SmallSize - 4, UISkin.MutedBrown, TextAnchor.MiddleCenter);
        UISkin.Place(prefix.RectTransform!, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(236, 20));
        name = UISkin.Label("PrefixName", group.Transform, "", UISkin.SmallSize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(name.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(236, 28));
        return group;
    }

    /// <summary>
    /// The locked card's level bar uses this size and ButtonY too, so it sits exactly where a
    /// buildable card has its price button.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(180, 48);
    public const float ButtonY = 12;

    /// <summary>The green price button along the bottom with a coin and a bill icon.</summary>
    private static Button PriceButton(Transform parent, out Text price, out Image coin, out Image bill)
    {
        var button = UISkin.Button("BuildButton", parent, ButtonStyle.Green, "", ButtonSize, out price);
        UISkin.Place(button.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, ButtonY), ButtonSize);
        price.FontSize = UISkin.SmallSize + 2;
        price.RectTransform!.OffsetMin = new Vector2(54, 6);
        coin = UI.Create<Image>("CoinIcon", button.Transform);
        bill = UI.Create<Image>("BillIcon", button.Transform);
        // Both icons share one spot because ShowPrice activates one at a time: the bill icon when
        // the price lists bills, otherwise the coin icon.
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

    /// <summary>A card with its name (under its prefix where the kind shows one) and its picture.</summary>
    private static (Image bg, T cell) NamedCard<T>(string name, bool prefixed, Vector2 iconAt, Color nameColor) where T : CatalogueCell, new()
    {
        var bg = Card(name);
        var cell = bg.GameObject.AddComponent<T>();
        var t = bg.Transform;
        cell.productName = Title(t, "Name", -16, UISkin.SmallSize, nameColor);
        // Without the prefix group prefixObj stays null, and ShowRow then writes even a shelf's
        // name into the plain title.
        if (prefixed)
        {
            cell.prefixObj = Prefix(t, out var pt, out var pn);
            (cell.prefixText, cell.prefixName) = (pt, pn);
        }
        cell.productIcon = Icon(t, iconAt);
        return (bg, cell);
    }

    /// <summary>A card of a row to build: its placed count, what the kind adds (<paramref name="extra"/>), the price and the red dot.</summary>
    public static GameObject BuildableCard<T>(string name, bool prefixed, Vector2 iconAt, float countY, Action<T, Transform> extra) where T : CatalogueBuildCell, new()
    {
        var (bg, item) = NamedCard<T>(name, prefixed, iconAt, UISkin.TitleBrown);
        var t = bg.Transform;
        var numPill = UISkin.Sliced("Num", t, "counter_bg", new Color(0, 0, 0, 0.45f));
        UISkin.Place(numPill.RectTransform!, new Vector2(1, 0.5f), new Vector2(ColumnX, countY), new Vector2(96, 30));
        // The whole pill is stored, so ShowCount hides the backdrop together with the number for a
        // row without a count.
        item.numObj = numPill.GameObject;
        item.numInfo = UISkin.Label("NumInfo", numPill.Transform, "0/0", UISkin.SmallSize - 2, Color.White, TextAnchor.MiddleCenter, true);
        item.numInfo.RectTransform!.Stretch();
        item.button = PriceButton(t, out var price, out var coin, out var bill);
        (item.price, item.coinIcon, item.billIcon) = (price, coin, bill);
        // Runs when the name, picture, count and price fields are already set, so it may adjust
        // them. The red dot does not exist yet; it is made last to lie above whatever is added
        // here.
        extra(item, t);
        item.redPoint = Dot(t, 28);
        return bg.GameObject;
    }

    /// <summary>A greyed card of a row above the player's level; a tap says the level that opens it.</summary>
    public static GameObject LockedCard<T>(string name, bool prefixed, Vector2 iconAt) where T : CatalogueLockedCell, new()
    {
        var (bg, item) = NamedCard<T>(name, prefixed, iconAt, UISkin.MutedBrown);
        bg.Color = UISkin.Hex("#E6DCCB");
        // The whole card is the button, and its background is the graphic that reacts to the
        // press.
        item.button = bg.GameObject.AddComponent<Button>();
        item.button.TargetGraphic = bg;
        item.productIcon!.Color = new Color(0.55f, 0.55f, 0.55f, 0.8f);
        item.openLevle = Lock(bg.Transform);
        return bg.GameObject;
    }

    /// <summary>A storage-box card: the stored count, unbox and sell.</summary>
    public static GameObject BoxCard<T>(string name, bool prefixed) where T : CatalogueBoxCell, new()
    {
        var (bg, item) = NamedCard<T>(name, prefixed, CardIcon, UISkin.TitleBrown);
        item.numInfo = CountPill(bg.Transform);
        BoxButtons(bg.Transform, out item.unboxButton, out item.sellButton);
        return bg.GameObject;
    }

    /// <summary>
    /// Shifts the picture left to free the right-hand column. On a card 256 wide its centre is at
    /// 128 - 56 = 72, so a 92 wide picture spans 26 to 118, while the count pill begins at 256 - 22
    /// - 80 = 154.
    /// </summary>
    public static readonly Vector2 CardIcon = new(-56, 6);

    private static Text Lock(Transform t)
    {
        var pill = UISkin.Sliced("Lock", t, "button_grey", UISkin.Hex("#B4B4B4"));
        pill.RaycastTarget = false;
        UISkin.Place(pill.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, ButtonY), ButtonSize);
        var text = UISkin.Label("OpenLevel", pill.Transform, "", UISkin.SmallSize + 2, Color.White, TextAnchor.MiddleCenter, true);
        // The text is left empty until ShowLocked writes the opening level into it.
        UISkin.Fill(text.RectTransform!, 8, 6, 8, 0);
        // "Unlocks at Lv.10" stays on one line.
        var fit = text.GameObject.AddComponent<FitLabel>();
        (fit.baseSize, fit.minSize) = (UISkin.SmallSize + 2, 14);
        return text;
    }

    /// <summary>
    /// Centres at 60 either side of the middle with widths of 112 leave a gap of 8 between the
    /// buttons, and the pair takes 232 of the card's 256.
    /// </summary>
    private static void BoxButtons(Transform t, out Button? unbox, out Button? sell)
    {
        var u = UISkin.Button("UnboxButton", t, ButtonStyle.Green, BuildCatalog.L("摆放"), new Vector2(112, 50), out var ul);
        ul.GameObject.AddComponent<TextLocalizer>().text = "摆放";
        ul.FontSize = UISkin.SmallSize + 2;
        UISkin.Place(u.RectTransform(), new Vector2(0.5f, 0), new Vector2(-60, ButtonY), new Vector2(112, 48));
        var s = UISkin.Button("SellButton", t, ButtonStyle.Blue, BuildCatalog.L("出售"), new Vector2(112, 50), out var sl);
        sl.GameObject.AddComponent<TextLocalizer>().text = "出售";
        sl.FontSize = UISkin.SmallSize + 2;
        UISkin.Place(s.RectTransform(), new Vector2(0.5f, 0), new Vector2(60, ButtonY), new Vector2(112, 48));
        (unbox, sell) = (u, s);
    }

    /// <summary>
    /// The zero is a starting text that ShowBoxed replaces with the stored count.
    /// </summary>
    private static Text CountPill(Transform t)
    {
        var pill = UISkin.Sliced("Count", t, "counter_bg", new Color(0, 0, 0, 0.45f));
        pill.RaycastTarget = false;
        UISkin.Place(pill.RectTransform!, new Vector2(1, 0.5f), new Vector2(ColumnX - 8, 6), new Vector2(80, 32));
        var text = UISkin.Label("NumInfo", pill.Transform, "0", UISkin.SmallSize, Color.White, TextAnchor.MiddleCenter, true);
        text.RectTransform!.Stretch();
        return text;
    }
}
