/*
 * Builds and runs a dialog whose content is chosen by a string-keyed dictionary of arguments.
 * Build assembles the hierarchy in code and hands the panel its cell templates; Init then reads
 * the arguments, Fill lays out a row and has each cell's own Init look up names and icons by id,
 * and RefreshView picks the farm or market half. isFarmLevelUp and awardDict carry the outcome of
 * Init over to OnOKClick, so Init has to run before the button is used. ClipRow works apart from
 * this, measuring and placing the clips of the level sentences in LateUpdate.
 */
using System.Collections;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.GameFlow;

/// <summary>
/// The result panel after a farm level-up (new level, what it opens, its rewards) or a supermarket expansion
/// (room size, the shelf and customer limits that grew). The rewards are already in the warehouse; OK only
/// flies them to the HUD.
/// </summary>
public sealed class LevelUpPanel : Component, IPanel
{
    public Template openItemTemplate = null!;
    public Template marketItemTemplate = null!;
    public Template awardTemplate = null!;
    public UIRichLabel level = null!;
    public UIRichLabel largerLevel = null!;
    public Text title = null!;
    public Button okButton = null!;
    public RectTransform rewards = null!;
    public GridLayoutGroup? group;
    public RectTransform awardItemRoot = null!;
    public RectTransform marketItemRoot = null!;
    public GameObject farmLevelUpRoot = null!;
    public GameObject marketLevelUpRoot = null!;
    /// <summary>
    /// These three numbers go to DialogLayout.Arrange as the row number of the opens, market and
    /// award grids. FitInView does not use them; it works from the cell count alone.
    /// </summary>
    public int leftRewardNum = 5;
    public int marketRowNum = 5;
    public int awardRowNum = 6;
    /// <summary>
    /// Equals the frame height given in Build. RefreshView applies this or marketFrameHeight on
    /// each Init, so changing the size in Build alone has no lasting effect on the height.
    /// </summary>
    public float levelFrameHeight = 528;
    public float marketFrameHeight = 428;
    public RectTransform frame = null!;
    public bool isFarmLevelUp;
    /// <summary>
    /// A copy of the rewards passed to Init, kept until OnOKClick hands it to RewardEffector.
    /// </summary>
    public Dictionary<int, int> awardDict = new();

    /// <summary>
    /// Reads rewards, so that field must be set by the time this runs. Only the opens grid is
    /// cached; Init looks up the grids of the other two rows when it fills them.
    /// </summary>
    protected override void Awake()
    {
        group = rewards.GameObject.GetComponent<GridLayoutGroup>();
    }

    /// <summary>
    /// Opens with no arguments, which gives the farm view and its default title. The message goes
    /// out after the set-up is done, and its name is a plain string that the compiler does not
    /// check against any method.
    /// </summary>
    public void Init()
    {
        Init(new Dictionary<string, object>());
        GameObject.SendMessage("JustDoIt");
    }

    /// <summary>
    /// Expects an IDictionary&lt;string, object&gt;; null or any other type counts as an empty one.
    /// The keys are optional, but their order here matters: "levelUp" must be read before "level",
    /// because it decides which sentence the level is put into.
    /// </summary>
    public void Init(object obj)
    {
        var args = obj as IDictionary<string, object> ?? new Dictionary<string, object>();
        var gui = GUIMgr.Instance;
        gui.SetModal(true);
        DialogSound.PlayOffical("LevelUp");
        isFarmLevelUp = true;
        title.Value = DialogArt.Text("农场升级");

        // False selects the market expansion. A missing key or a value that is not a bool leaves
        // the farm defaults set just above.
        if (args.TryGetValue("levelUp", out var lu) && lu is bool levelUp)
        {
            isFarmLevelUp = levelUp;
            title.Value = DialogArt.Text(levelUp ? "农场升级" : "扩建成功");
        }

        if (args.TryGetValue("level", out var lv))
        {
            var format = DialogArt.Text(isFarmLevelUp ? "恭喜，您的农场升到{0}级" : "恭喜，您的超市扩建至 {0}");
            level.SetString(format, lv);
            largerLevel.SetString(format, lv);
        }

        // Stays null when neither "opens" nor "adds" gives a usable value, which is different from
        // a row with zero entries: null leaves both level lines as they are, zero swaps them.
        int? rows = null;
        // "opens" wins over "adds": the second is looked at only when the first is missing or does
        // not convert to a list of ints. An empty list does convert, so it ends the search with
        // zero rows.
        if (args.TryGetValue("opens", out var op) && AsIdList(op) is { } opens)
        {
            gui.SetModal(true);
            Fill(rewards, group, opens.Count, leftRewardNum, openItemTemplate, (go, i) => go.GetComponent<LevelUpOpenItem>()?.Init(opens[i]));
            rows = opens.Count;
        }
        else if (args.TryGetValue("adds", out var ad) && AsIntMap(ad) is { } adds)
        {
            // Fill asks for cells by index, which a map cannot serve, so the pairs are copied to a
            // list first.
            var entries = adds.ToList();
            // Each value packs two numbers as high × 100 + low, so the low one must stay under
            // 100. For a shelf, 604 splits into 604 % 100 = 4 before and 604 / 100 = 6 after.
            Fill(marketItemRoot, marketItemRoot.GameObject.GetComponent<GridLayoutGroup>(), entries.Count, marketRowNum, marketItemTemplate,
                (go, i) => go.GetComponent<LevelUpMarketItem>()?.Init(entries[i].Key, entries[i].Value % 100, entries[i].Value / 100));
            rows = entries.Count;
        }
        if (rows is { } n)
        {
            // Just one of the two lines shows: the small one above a filled row, the large one in
            // the room that an empty row leaves free.
            level.GameObject.SetActive(n != 0);
            largerLevel.GameObject.SetActive(n == 0);
        }

        if (args.TryGetValue("awards", out var aw))
        {
            if (AsIntMap(aw) is { } awards)
            {
                // Copied, so that later changes to the caller's map cannot alter what OK will pay
                // out on screen. A value of another type empties the field instead.
                awardDict = new Dictionary<int, int>(awards);
                gui.SetModal(true);
                var entries = awardDict.ToList();
                Fill(awardItemRoot, awardItemRoot.GameObject.GetComponent<GridLayoutGroup>(), entries.Count, awardRowNum, awardTemplate,
                    (go, i) => go.GetComponent<LevelUpAwardItem>()?.Init(entries[i].Key, entries[i].Value));
            }
            else awardDict = new Dictionary<int, int>();
        }

        RefreshView(isFarmLevelUp);
    }

    /// <summary>
    /// Does nothing when the pool does not count this object as spawned, so a call on a panel
    /// already returned neither destroys it again nor switches the modal state off under another
    /// dialog.
    /// </summary>
    public void Close()
    {
        if (!PoolMgr.IsSpawned(GameObject)) return;
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    /// <summary>
    /// Both halves are set on each call, because the same panel object may have shown the other
    /// view before. Axis 1 is the vertical one, so only the frame's height changes.
    /// </summary>
    public void RefreshView(bool farmView)
    {
        frame.SetSizeWithCurrentAnchors(1, farmView ? levelFrameHeight : marketFrameHeight);
        farmLevelUpRoot.SetActive(farmView);
        marketLevelUpRoot.SetActive(!farmView);
    }

    /// <summary>
    /// Only the farm view has rewards to fly and follow-ups to start; a market expansion goes
    /// straight to closing. The effect receives awardDict before the panel is closed.
    /// </summary>
    public void OnOKClick()
    {
        if (isFarmLevelUp)
        {
            // Read once and passed twice, so the effect gets equal figures: the rewards already
            // count in the used space and the flight adds nothing to it.
            var used = Warehouse.Instance.currentUsedSpace;
            RewardEffector.Instance.Spawn(awardDict, Utils.ScreenCentre(), used, used);
            TutorialState.TryStart(false);
            DialogSound.Play("Get_Coin");
            LimitGiftPopup.TryShow(1);
        }
        GUIMgr.Instance.ClosePanel(this);
    }

    /// <summary>Shows <paramref name="count"/> cells in one row, reusing the grid's cells and spawning the missing ones.</summary>
    private static void Fill(RectTransform root, GridLayoutGroup? grid, int count, int rowNum, Template template, Action<GameObject, int> init)
    {
        DialogLayout.Arrange(root, grid, count, rowNum);
        FitInView(root, grid, count);
        // Cells left from an earlier, longer row must not linger. With five cells present and a
        // count of two, cells 0 and 1 are filled and shown again, and the other three stay hidden
        // but ready for reuse.
        for (var i = 0; i < root.ChildCount; i++) root.GetChild(i).GameObject.SetActive(false);
        for (var i = 0; i < count; i++)
        {
            GameObject cell;
            // With three cells present and a count of five, indices 0 to 2 are reused and 3 and 4
            // are spawned under the root.
            if (i < root.ChildCount) cell = root.GetChild(i).GameObject;
            else
            {
                GUIMgr.Instance.Instantiate(template, root, out var ui);
                cell = ui.GameObject;
            }
            // Filled while still hidden when reused, so a cell does not appear with the content of
            // its previous use.
            init(cell, i);
            cell.SetActive(true);
        }
    }

    /// <summary>
    /// A row wider than its view is drawn smaller to show whole, centred: a level's eighth reward was cut at
    /// the edge with nothing to tell that the row scrolls.
    /// </summary>
    private static void FitInView(RectTransform root, GridLayoutGroup? grid, int count)
    {
        // Reset before the early returns, since a reused row may still carry the smaller scale of
        // a longer one.
        root.LocalScale = Vector3.One;
        if (grid == null || count <= 0 || root.Parent is not RectTransform view) return;
        // There is one gap fewer than there are cells. With cells 100 wide, gaps of 12 and a view
        // of 800, seven cells need 7 × 100 + 6 × 12 = 772 and fit; eight need 884 and are scaled
        // by 800 / 884, about 0.905.
        var needed = count * grid.CellSize.X + (count - 1) * grid.Spacing.X;
        var room = view.Rect.Width;
        if (needed <= room || room <= 0) return;
        // Scaling works around the pivot, so the pivot moves to the middle and x to 0 to keep the
        // smaller row centred. Both axes take the same factor, which keeps the cells in
        // proportion.
        root.Pivot = new Vector2(0.5f, 0.5f);
        var lp = root.LocalPosition;
        root.LocalPosition = new Vector3(0, lp.Y, lp.Z);
        root.LocalScale = new Vector3(room / needed, room / needed, 1);
    }

    /// <summary>
    /// Returns a new list, or null when the value is not a sequence of ints. Strings are shut out
    /// by name because they are sequences too, and an empty one would otherwise pass as an empty
    /// list.
    /// </summary>
    private static List<int>? AsIdList(object? value) => value switch
    {
        IEnumerable<int> ids => ids.ToList(),
        IEnumerable list and not string => TryInts(list),
        _ => null,
    };

    /// <summary>
    /// All or nothing: one element that is not a boxed int, even a long, rejects the whole list. An
    /// empty sequence gives an empty list, not null.
    /// </summary>
    private static List<int>? TryInts(IEnumerable list)
    {
        var result = new List<int>();
        foreach (var o in list)
        {
            if (o is not int i) return null;
            result.Add(i);
        }
        return result;
    }

    /// <summary>
    /// A plain cast, with no conversion of elements: a map with object values gives null even if
    /// they are all ints.
    /// </summary>
    private static IDictionary<int, int>? AsIntMap(object? value) => value as IDictionary<int, int>;

    // ---- Template ----

    public static GameObject Build()
    {
        var root = UI.Create("LevelUpPanel");
        ((RectTransform)root.Transform).Stretch();
        var p = root.AddComponent<LevelUpPanel>();
        p.openItemTemplate = LevelUpOpenItem.Template;
        p.marketItemTemplate = LevelUpMarketItem.Template;
        p.awardTemplate = LevelUpAwardItem.Template;
        root.AddComponent<OpenTween>();

        var frame = UISkin.Frame(root.Transform, new Vector2(880, 528), "农场升级", out var titleText);
        p.frame = frame.RectTransform!;
        p.title = titleText!;
        var ft = frame.Transform;

        p.level = RichLine("Level", ft, new Vector2(0, -72), UISkin.BodySize + 2);
        // Lies within the height of the opens and market rows, which works because Init shows it
        // only when the row has no entries.
        p.largerLevel = RichLine("LargerLevel", ft, new Vector2(0, -160), UISkin.TitleSize + 4);
        p.largerLevel.GameObject.SetActive(false);

        var farm = UI.Create("FarmLevelUp", ft);
        UISkin.Fill((RectTransform)farm.Transform);
        p.farmLevelUpRoot = farm;
        // The offsets and heights in this half stack: 118 + 140 = 258 leaves 8 before the title at
        // 266, and 266 + 28 = 294 leaves 4 before the awards at 298. A taller strip means moving
        // what lies below it.
        p.rewards = DialogLayout.Strip("Opens", farm.Transform, new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(800, 140), new Vector2(130, 138), 14);
        var awardTitle = UISkin.LocalLabel("AwardTitle", farm.Transform, "升级奖励", UISkin.SmallSize + 2, UISkin.MutedBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(awardTitle.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -266), new Vector2(400, 28));
        p.awardItemRoot = DialogLayout.Strip("Awards", farm.Transform, new Vector2(0.5f, 1), new Vector2(0, -298), new Vector2(800, 100), new Vector2(100, 96), 12);

        var market = UI.Create("MarketLevelUp", ft);
        UISkin.Fill((RectTransform)market.Transform);
        p.marketLevelUpRoot = market;
        p.marketItemRoot = DialogLayout.Strip("MarketRows", market.Transform, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(800, 190), new Vector2(150, 184), 14);
        market.SetActive(false);

        p.okButton = UISkin.Button("OKButton", ft, ButtonStyle.Green, "确定", new Vector2(240, 80), out var okText);
        okText.GameObject.AddComponent<TextLocalizer>().text = "确定";
        UISkin.Place(p.okButton.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(240, 80));
        p.okButton.OnClick.AddListener(p.OnOKClick);
        return root;
    }

    /// <summary>A centred sentence of three clips; the value clip stands out in orange.</summary>
    private static UIRichLabel RichLine(string name, Transform parent, Vector2 pos, float size)
    {
        var line = UI.Create(name, parent);
        UISkin.Place((RectTransform)line.Transform, new Vector2(0.5f, 1), pos, new Vector2(800, size + 16));
        var label = line.AddComponent<UIRichLabel>();
        for (var i = 0; i < 3; i++)
        {
            var clip = UISkin.Label("Clip" + i, line.Transform, "", size, i == 1 ? UISkin.Hex("#E8741C") : UISkin.TextBrown, TextAnchor.MiddleCenter, true);
            // The width lasts only until ClipRow sets the measured one; the height stays, as
            // ClipRow keeps Y.
            clip.RectTransform!.SizeDelta = new Vector2(10, size + 12);
            label.clips.Add(clip);
        }
        line.AddComponent<ClipRow>();
        return label;
    }
}

/// <summary>Lays the text clips of a line side by side at their own widths, centred as one sentence.</summary>
public sealed class ClipRow : Component
{
    // Filled again each frame rather than made anew: the row lays itself out every frame while it shows.
    private readonly List<Text> _texts = new();

    /// <summary>
    /// Takes two passes, since the start point depends on the total width. Widths of 60, 20 and 40
    /// give a total of 120 and a start at -60, so the clips are centred at -30, 10 and 40. Running
    /// it again each frame picks up changed text without any call from outside.
    /// </summary>
    protected override void LateUpdate()
    {
        var texts = _texts;
        texts.Clear();
        GameObject.GetComponentsInChildren(texts);
        var total = 0f;
        foreach (var t in texts) total += Width(t);
        var x = -total / 2;
        foreach (var t in texts)
        {
            var w = Width(t);
            var rt = t.RectTransform!;
            rt.SizeDelta = new Vector2(w, rt.SizeDelta.Y);
            rt.AnchoredPosition = new Vector2(x + w / 2, 0);
            x += w;
        }
    }

    /// <summary>
    /// Rounds up and adds 2 units of slack. Empty text returns 0 rather than 2, so an unused clip
    /// does not push the sentence off centre.
    /// </summary>
    private static float Width(Text t) => t.Value.Length == 0 ? 0 : MathF.Ceiling(t.PreferredWidth) + 2;
}

/// <summary>A building or product the new level opens.</summary>
public sealed class LevelUpOpenItem : Component
{
    public static readonly Template Template = new("LevelUpOpenItem", Build);

    public Image openIcon = null!;
    public Text openName = null!;
    public Image Shadow = null!;

    /// <summary>
    /// The id's category decides the config table, the icon folder and whether a shadow shows; the
    /// first match wins. An id outside these categories returns before anything on the cell is
    /// changed.
    /// </summary>
    public void Init(int id)
    {
        var cfg = ConfigMgr.Instance;
        var gui = GUIMgr.Instance;
        string? name, icon, folder;
        bool shadow;
        if (IdCategory.IsFarmland(id)) { var r = cfg.farmlands.mDataMap.ById(id); (name, icon, folder, shadow) = (r?.name, r?.icon, gui.BuildingIconsDir, false); }
        else if (IdCategory.IsWorkshop(id)) { var r = cfg.workshops.mDataMap.ById(id); (name, icon, folder, shadow) = (r?.name, r?.icon, gui.BuildingIconsDir, false); }
        else if (IdCategory.IsShelf(id)) { var r = cfg.shelfs.mDataMap.ById(id); (name, icon, folder, shadow) = (r?.name, r?.icon, gui.MarketIconsDir, true); }
        else if (IdCategory.IsProduct(id)) { var r = cfg.products.mDataMap.ById(id); (name, icon, folder, shadow) = (r?.name, r?.icon, gui.ProductIconsDir, true); }
        else return;
        // A missing config row does not stop the cell: the lookup yields null fields, the warning
        // names the id, and no icon path is built.
        if (name == null) Log.Warning($"LevelUpOpenItem: no row for item {id}.");
        openName.Value = DialogArt.Text(name);
        if (!string.IsNullOrEmpty(icon)) DialogArt.SetIcon(openIcon, folder + "/" + icon, id);
        // Set in both directions because cells are reused: one that showed a product may show
        // farmland next.
        Shadow.Enabled = shadow;
    }

    private static GameObject Build()
    {
        var root = UI.Create("LevelUpOpenItem");
        ((RectTransform)root.Transform).SizeDelta = new Vector2(130, 138);
        var c = root.AddComponent<LevelUpOpenItem>();
        var bg = UISkin.Sliced("Bg", root.Transform, "panel_inset", UISkin.Hex("#F3E3C3"));
        bg.RaycastTarget = false;
        bg.RectTransform!.Stretch();
        c.Shadow = DialogArt.Icon("Shadow", root.Transform, new Vector2(0, -18), 90);
        c.Shadow.Color = new Color(0.45f, 0.3f, 0.15f, 0.18f);
        // DialogArt.Icon takes a single size, so the height is cut here to make a flat shadow
        // under the icon.
        c.Shadow.RectTransform!.SizeDelta = new Vector2(90, 26);
        c.openIcon = DialogArt.Icon("Icon", root.Transform, new Vector2(0, 14), 80);
        c.openName = UISkin.Label("Name", root.Transform, "", UISkin.SmallSize, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(c.openName.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(126, 30));
        return root;
    }
}

/// <summary>A limit before and after the expansion: a shelf kind's count or the customer count.</summary>
public sealed class LevelUpMarketItem : Component
{
    public static readonly Template Template = new("LevelUpMarketItem", Build);
    /// <summary>
    /// Stands in the "adds" map where a shelf id would be and marks the customer entry, which has
    /// no shelf row to look up.
    /// </summary>
    public const int CustomerKey = -100;

    public Image icon = null!;
    public Text nameText = null!;
    public Text lastCountText = null!;
    public Text currentCountText = null!;

    /// <summary>
    /// The parameter names hold for shelves only. For customers, 1205 arrives as lastCount 5 and
    /// currentCount 12, and the cell shows 12 → 17.
    /// </summary>
    public void Init(int id, int lastCount, int currentCount)
    {
        var gui = GUIMgr.Instance;
        string? path = null;
        if (IdCategory.IsShelf(id))
        {
            var row = ConfigMgr.Instance.shelfs.mDataMap.ById(id);
            if (row == null) Log.Warning($"LevelUpMarketItem: no row for shelf {id}.");
            nameText.Value = DialogArt.Text(row?.name);
            if (!string.IsNullOrEmpty(row?.icon)) path = gui.MarketIconsDir + "/" + row.icon;
            lastCountText.Value = DialogArt.Num(lastCount);
            currentCountText.Value = DialogArt.Num(currentCount);
        }
        else if (id == CustomerKey)
        {
            // Packed as 100 × old count + increase: the parts arrive as (increase, old count).
            path = gui.MarketIconsDir + "/Custom.png";
            nameText.Value = DialogArt.Text("顾客数量");
            lastCountText.Value = DialogArt.Num(currentCount);
            currentCountText.Value = DialogArt.Num(lastCount + currentCount);
        }
        else return;
        if (path != null) DialogArt.SetIcon(icon, path, id);
    }

    private static GameObject Build()
    {
        var root = UI.Create("LevelUpMarketItem");
        ((RectTransform)root.Transform).SizeDelta = new Vector2(150, 184);
        var c = root.AddComponent<LevelUpMarketItem>();
        var bg = UISkin.Sliced("Bg", root.Transform, "panel_inset", UISkin.Hex("#F3E3C3"));
        bg.RaycastTarget = false;
        bg.RectTransform!.Stretch();
        c.icon = DialogArt.Icon("Icon", root.Transform, new Vector2(0, 34), 80);
        c.nameText = UISkin.Label("Name", root.Transform, "", UISkin.SmallSize, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(c.nameText.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(146, 28));
        c.lastCountText = UISkin.Label("Last", root.Transform, "", UISkin.BodySize, UISkin.MutedBrown, TextAnchor.MiddleRight, true);
        // The counts and the arrow share one line: widths of 50, 30 and 50 centred at -40, 0 and
        // 40 meet edge to edge. The old count is aligned right and the new one left, so both sit
        // close to the arrow.
        UISkin.Place(c.lastCountText.RectTransform!, new Vector2(0.5f, 0), new Vector2(-40, 26), new Vector2(50, 34));
        var arrow = UISkin.Label("Arrow", root.Transform, "→", UISkin.BodySize, UISkin.MutedBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(arrow.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(30, 34));
        c.currentCountText = UISkin.Label("Current", root.Transform, "", UISkin.BodySize, UISkin.Hex("#3E9A2E"), TextAnchor.MiddleLeft, true);
        UISkin.Place(c.currentCountText.RectTransform!, new Vector2(0.5f, 0), new Vector2(40, 26), new Vector2(50, 34));
        return root;
    }
}

/// <summary>One reward of the level and its count.</summary>
public sealed class LevelUpAwardItem : Component
{
    public static readonly Template Template = new("LevelUpAwardItem", Build);

    public Image icon = null!;
    public Text itemNum = null!;
    public Image shadow = null!;

    /// <summary>
    /// Accepts consumption, product and gift box ids; any other id returns before the count, icon
    /// or shadow is touched.
    /// </summary>
    public void Init(int id, int num)
    {
        if (!(IdCategory.IsConsumption(id) || IdCategory.IsProduct(id) || IdCategory.IsGiftBox(id))) return;
        itemNum.Value = string.Format("x{0}", num);
        DialogArt.SetItemIcon(icon, id);
        shadow.Enabled = true;
    }

    private static GameObject Build()
    {
        var root = UI.Create("LevelUpAwardItem");
        ((RectTransform)root.Transform).SizeDelta = new Vector2(100, 96);
        var c = root.AddComponent<LevelUpAwardItem>();
        var bg = UISkin.Sliced("Bg", root.Transform, "panel_inset", UISkin.Hex("#F3E3C3"));
        bg.RaycastTarget = false;
        bg.RectTransform!.Stretch();
        c.shadow = DialogArt.Icon("Shadow", root.Transform, new Vector2(0, -14), 70);
        c.shadow.Color = new Color(0.45f, 0.3f, 0.15f, 0.18f);
        c.shadow.RectTransform!.SizeDelta = new Vector2(70, 20);
        c.icon = DialogArt.Icon("Icon", root.Transform, new Vector2(0, 8), 60);
        c.itemNum = UISkin.Label("Num", root.Transform, "", UISkin.SmallSize, UISkin.TextBrown, TextAnchor.MiddleRight, true);
        // With the pivot at the label's own lower right corner, the offset leaves 6 units to the
        // cell's right edge and 4 to its bottom, and longer counts grow to the left.
        UISkin.Place(c.itemNum.RectTransform!, new Vector2(1, 0), new Vector2(-6, 4), new Vector2(80, 26)).Pivot = new Vector2(1, 0);
        return root;
    }
}
