/*
 * Plays the opening of a gift box, with the reward cells and box pictures it needs, and also holds
 * the offline-earnings dialog. SetBoxOpened has to store the rewards and kind in static fields
 * before Init, which makes the GUI modal and starts the Reveal coroutine. Reveal fills reused or
 * new GiftRewardCell objects, unveils them in turn and finally sets isAnia, which OnClose checks
 * before a tap may close the panel. GiftBoxArt paints the closed and opened pictures and caches
 * them. OfflineRewardDialog works independently, blocking the limited-gift popup in Init and
 * allowing it again in Close.
 */
using System.Collections;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.GameFlow;

/// <summary>
/// Shows an opened gift box: the box, then its rewards one after another, then a hint; only then may the
/// player close it. The rewards are already in the warehouse.
/// </summary>
public sealed class GiftBoxOpenPanel : Component, IPanel
{
    /// <summary>
    /// With 5 rewards the box opens after 2 seconds, the cells take 5 times 0.2, the hint shows at
    /// 4 seconds and a tap closes the panel from 6 seconds on.
    /// </summary>
    public const float BoxSeconds = 2f, CellSeconds = 0.2f, HintDelay = 1f, CloseDelay = 2f;

    /// <summary>The rewards and box kind of the next opening.</summary>
    public static readonly List<(int id, int amount)> items = new();
    /// <summary>
    /// Zero-based index into the picture arrays, one less than the kind given to SetBoxOpened.
    /// </summary>
    public static int boxKind;

    public List<RectTransform> roots = new();
    public Template cellTemplate = null!;
    public Sprite?[] boxKindSprites = Array.Empty<Sprite?>();
    public Sprite?[] openedBoxKindSprites = Array.Empty<Sprite?>();
    public Image boxImg = null!;
    public Image openedBoxImg = null!;
    public Text tipsText = null!;
    /// <summary>Where slots are added when a box holds more rewards than the template has.</summary>
    public RectTransform? slotGrid;
    public Template? slotTemplate;

    /// <summary>
    /// Cells made so far, kept between openings. Its count may exceed the current rewards, so loops
    /// over it have to compare with the reward count.
    /// </summary>
    public readonly List<GiftRewardCell> childs = new();
    /// <summary>
    /// False while the reveal runs and true once it has finished; OnClose ignores taps until then.
    /// </summary>
    public bool isAnia;

    private Routine? _reveal;

    /// <summary>Stores the rewards and the box pictures (qualities count from 1) for the next opening.</summary>
    public static void SetBoxOpened(int kind, IEnumerable<(int id, int amount)> rewards)
    {
        // Copied before the clear, because the argument may be the static list itself or a lazy
        // query over it, which would then turn out empty.
        var list = rewards.ToList();
        items.Clear();
        items.AddRange(list);
        boxKind = kind - 1;
    }

    public static void SetBoxOpened(int kind, Dictionary<int, int> rewards) =>
        SetBoxOpened(kind, rewards.Select(p => (p.Key, p.Value)));

    public void Init() => Open();
    /// <summary>
    /// The argument is ignored; both forms show what SetBoxOpened stored last.
    /// </summary>
    public void Init(object obj) => Open();

    private void Open()
    {
        GUIMgr.Instance.SetModal(true);
        // Stops a reveal still running from an earlier Init, so that two coroutines don't drive
        // the same cells.
        StopReveal();
        _reveal = StartCoroutine(Reveal());
    }

    public void Close()
    {
        // Only a spawned panel is closed, so a second call can't switch modal off after something
        // else has switched it on.
        if (!PoolMgr.IsSpawned(GameObject)) return;
        StopReveal();
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide()
    {
        // Hiding ends the reveal but leaves the modal state alone; Close is the method that lifts
        // it.
        StopReveal();
        GameObject.SetActive(false);
    }

    public void Show() => GameObject.SetActive(true);

    public void OnClose()
    {
        // The tap handler asks the GUI manager to close the panel instead of calling Close itself,
        // so the manager takes part in the closing.
        if (isAnia) GUIMgr.Instance.ClosePanel(this);
    }

    private void StopReveal()
    {
        if (_reveal != null) StopCoroutine(_reveal);
        // Cleared so that a later call doesn't stop the same coroutine twice; Reveal clears it as
        // well when it ends by itself.
        _reveal = null;
    }

    private IEnumerator Reveal()
    {
        isAnia = false;
        // Cells from the previous opening are still here and would show old rewards under the
        // closed box.
        foreach (var c in childs) c.GameObject.SetActive(false);
        SetPicture(boxImg, boxKindSprites);
        SetPicture(openedBoxImg, openedBoxKindSprites);
        boxImg.GameObject.SetActive(true);
        openedBoxImg.GameObject.SetActive(false);

        // A snapshot, because the coroutine waits across frames and SetBoxOpened may refill the
        // static list meanwhile.
        var rewards = items.ToList();
        for (var i = 0; i < rewards.Count; i++)
        {
            var item = new ObjectItem(rewards[i].id, rewards[i].amount, "");
            // Existing cells are refilled first. After an opening with 3 rewards, one with 7
            // reuses cells 0 to 2 and creates 3 to 6.
            if (i < childs.Count)
            {
                childs[i].SetUp(item);
                continue;
            }
            var slot = Slot(i);
            // Without a slot there is nowhere to put this reward or those after it, so filling
            // ends here and the reveal goes on with the cells it has.
            if (slot == null) break;
            GUIMgr.Instance.Instantiate(cellTemplate, slot, out var ui);
            var cell = ui.GameObject.GetComponent<GiftRewardCell>();
            if (cell == null)
            {
                Log.Warning("GiftBoxOpenPanel: the reward cell template carries no reward cell.");
                GUIMgr.Instance.Destroy(ui.GameObject);
                continue;
            }
            cell.SetUp(item);
            // Kept hidden until the loop after the box opens switches the cells on one by one.
            cell.GameObject.SetActive(false);
            childs.Add(cell);
        }
        FitSlots(rewards.Count);

        tipsText.GameObject.SetActive(false);
        yield return new WaitForSeconds(BoxSeconds);
        boxImg.GameObject.SetActive(false);
        openedBoxImg.GameObject.SetActive(true);
        for (var i = 0; i < childs.Count; i++)
        {
            // Cells left over from a larger opening stay hidden and add no waiting time.
            if (i >= rewards.Count) continue;
            childs[i].GameObject.SetActive(true);
            yield return new WaitForSeconds(CellSeconds);
        }
        yield return new WaitForSeconds(HintDelay);
        tipsText.GameObject.SetActive(true);
        yield return new WaitForSeconds(CloseDelay);
        isAnia = true;
        // The coroutine is over, so StopReveal has nothing left to stop.
        _reveal = null;
    }

    /// <summary>The slot of reward i; a box with more rewards than slots gets more slots, so every reward shows.</summary>
    private RectTransform? Slot(int i)
    {
        while (i >= roots.Count)
        {
            if (slotGrid == null || slotTemplate == null)
            {
                Log.Warning($"GiftBoxOpenPanel: {items.Count} rewards but only {roots.Count} slots.");
                return null;
            }
            slotTemplate.Instantiate(slotGrid);
            // The new slot is taken as the grid's last child, which relies on Instantiate
            // appending it. Reward index 5 with five slots adds exactly one.
            roots.Add((RectTransform)slotGrid.GetChild(slotGrid.ChildCount - 1));
        }
        return roots[i];
    }

    // Many rewards make more rows; the grid shrinks so they stay on the screen.
    private void FitSlots(int count)
    {
        if (slotGrid == null) return;
        // Integer division rounded up, with at least one row so the height is never zero. For 7
        // rewards, (7 + 4) / 5 gives 2 rows.
        var rows = Math.Max(1, (count + SlotColumns - 1) / SlotColumns);
        var height = rows * SlotSize.Y + (rows - 1) * SlotGap;
        // Never enlarges. Two rows are 2 * 150 + 12 = 312 high and scale to 260 / 312, about 0.83,
        // while a single row of 150 keeps full size.
        var scale = MathF.Min(1f, SlotsRoom / height);
        slotGrid.LocalScale = new Vector3(scale, scale, 1);
        // Only the slots in use take a place, so a short row is centred.
        for (var i = 0; i < roots.Count; i++) roots[i].GameObject.SetActive(i < count);
    }

    /// <summary>The picture of the box kind; a kind outside the pictures uses the nearest one.</summary>
    private static void SetPicture(Image image, Sprite?[] sprites)
    {
        if (sprites.Length == 0) return;
        // Kind 0 or below falls to the first picture and a kind past the end to the last; the
        // warning prints kinds counted from 1 again.
        var k = Math.Clamp(boxKind, 0, sprites.Length - 1);
        if (k != boxKind) Log.Warning($"GiftBoxOpenPanel: box kind {boxKind + 1} has no picture; showing kind {k + 1}.");
        // A null entry leaves the image with the picture it had.
        if (sprites[k] is { } s)
        {
            image.Sprite = s;
            image.SetNativeSize();
        }
    }

    // ---- Template ----

    public const int SlotColumns = 5, DefaultSlots = 5;
    // Height left for the rewards between the box and the hint.
    private const float SlotsRoom = 260f, SlotGap = 12f;
    /// <summary>
    /// The grid sizes its cells from this and FitSlots computes the row height from it, so both
    /// follow a change here. BuildSlot repeats the same numbers as literals.
    /// </summary>
    private static readonly Vector2 SlotSize = new(136, 150);
    private static readonly Template Slot1 = new("GiftBoxSlot", BuildSlot);

    public static GameObject Build()
    {
        var root = UI.Create("GiftBoxOpenPanel");
        ((RectTransform)root.Transform).Stretch();
        var p = root.AddComponent<GiftBoxOpenPanel>();
        var tap = UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0.35f), "Tap");
        tap.GameObject.AddComponent<Button>().OnClick.AddListener(p.OnClose);

        var glow = UI.Create<Image>("Glow", root.Transform);
        glow.Sprite = DialogArt.Disc;
        glow.Color = new Color(1f, 0.92f, 0.55f, 0.35f);
        // The decorations take no raycasts, so a tap on them still reaches the full-screen Tap
        // button behind.
        glow.RaycastTarget = false;
        UISkin.Place(glow.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(340, 340));

        p.boxKindSprites = GiftBoxArt.Closed();
        p.openedBoxKindSprites = GiftBoxArt.Opened();
        p.boxImg = UI.Create<Image>("Box", root.Transform);
        p.boxImg.RaycastTarget = false;
        UISkin.Place(p.boxImg.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(200, 200));
        p.openedBoxImg = UI.Create<Image>("OpenedBox", root.Transform);
        p.openedBoxImg.RaycastTarget = false;
        UISkin.Place(p.openedBoxImg.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(200, 200));
        p.openedBoxImg.GameObject.SetActive(false);

        var grid = UI.Create("Slots", root.Transform);
        var grt = UISkin.Place((RectTransform)grid.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(SlotColumns * 150, 160));
        // Anchoring the grid by its top edge makes added rows grow downwards and lets FitSlots
        // shrink it without moving that edge away from the box.
        grt.Pivot = new Vector2(0.5f, 1);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = SlotSize;
        // Five cells of 136 and four gaps of 14 come to 736, which fits the grid's width of 750.
        layout.Spacing = new Vector2(14, SlotGap);
        layout.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.ConstraintCount = SlotColumns;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        p.slotGrid = grt;
        p.slotTemplate = Slot1;
        for (var i = 0; i < DefaultSlots; i++)
        {
            Slot1.Instantiate(grt);
            // The grid starts empty, so child i is the slot just added.
            p.roots.Add((RectTransform)grt.GetChild(i));
        }
        p.cellTemplate = GiftRewardCell.Template;

        p.tipsText = UISkin.LocalLabel("Tips", root.Transform, "点击任意位置关闭", UISkin.BodySize, Color.White, TextAnchor.MiddleCenter, true);
        UISkin.Place(p.tipsText.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(600, 40));
        p.tipsText.GameObject.SetActive(false);
        return root;
    }

    private static GameObject BuildSlot()
    {
        var slot = UI.Create("Slot");
        ((RectTransform)slot.Transform).SizeDelta = new Vector2(136, 150);
        return slot;
    }
}

/// <summary>A reward of an opened box: icon, name and count.</summary>
public sealed class GiftRewardCell : Component
{
    public static readonly Template Template = new("GiftRewardCell", Build);

    public ObjectItem? item;
    public Image icon = null!;
    public Text nameText = null!;
    public Text countText = null!;

    public void SetUp(ObjectItem item)
    {
        this.item = item;
        // An item without its own name takes the key for its id; either way the result goes
        // through localisation.
        nameText.Value = DialogArt.Text(string.IsNullOrEmpty(item.name) ? DialogArt.ItemNameKey(item.id) : item.name);
        // The range is used only for a count of zero. "2|2" shows "x2" and "1|3" shows "x1~3",
        // while a range that can't be read falls back to "x0".
        countText.Value = item.count == 0 && RangeText(item.countRange) is { } range ? range : string.Format("x{0}", item.count);
        if (!string.IsNullOrEmpty(item.icon)) DialogArt.SetIcon(icon, GUIMgr.Instance.ProductIconsDir + "/" + item.icon, item.id);
        else DialogArt.SetItemIcon(icon, item.id);
    }

    // A reward not drawn yet shows what it may give: "x2" or "x1~3".
    private static string? RangeText(string? range)
    {
        var parts = range?.Split('|');
        // Null, or text that doesn't split into exactly two parts, yields null, which tells SetUp
        // to print the count.
        if (parts is not { Length: 2 }) return null;
        return parts[0] == parts[1] ? "x" + parts[0] : "x" + parts[0] + "~" + parts[1];
    }

    private static GameObject Build()
    {
        var root = UI.Create("GiftRewardCell");
        ((RectTransform)root.Transform).Stretch();
        var c = root.AddComponent<GiftRewardCell>();
        var bg = UISkin.Sliced("Bg", root.Transform, "panel_frame", UISkin.Cream);
        bg.RaycastTarget = false;
        bg.RectTransform!.Stretch();
        // Icon, count and name stacked, so a long count never runs over the picture.
        c.icon = DialogArt.Icon("Icon", root.Transform, new Vector2(0, 26), 68);
        c.countText = UISkin.Label("Count", root.Transform, "", UISkin.SmallSize + 2, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(c.countText.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(124, 26));
        c.nameText = UISkin.Label("Name", root.Transform, "", UISkin.SmallSize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(c.nameText.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(130, 26));
        return root;
    }
}

/// <summary>
/// Moves an element in when its object is enabled: 1.5 seconds from <see cref="startPos"/> to
/// <see cref="originalPos"/> (GUI world positions) with a flashing ease.
/// </summary>
public sealed class BoxOutAnim : Component
{
    public Transform? target;
    public Vector3 startPos;
    public Vector3 originalPos;

    protected override void OnEnable()
    {
        var t = target ?? Transform;
        // Placed at the start before the tween is made, so the tween's getter reads startPos as
        // its beginning.
        t.Position = startPos;
        Tween.To(() => t.Position, v => t.Position = v, originalPos, 1.5f).SetEase(Ease.Flash).SetTarget(t).SetKeepWhileInactive();
    }
}

/// <summary>Closed and opened gift-box pictures, one per quality, drawn once.</summary>
public static class GiftBoxArt
{
    private static Sprite?[]? _closed, _opened;

    /// <summary>
    /// Drops the cached pictures when an engine host is initialised, so the next request draws them
    /// with textures for that host.
    /// </summary>
    static GiftBoxArt() => EngineHost.Initialized += _ => { _closed = null; _opened = null; };

    /// <summary>
    /// The order is the mapping: the first colour is kind 1 and the fourth kind 4. Both picture
    /// arrays come from this list, so their lengths always agree.
    /// </summary>
    private static readonly string[] Colours = { "#5DC24A", "#4AA2E6", "#A35AD8", "#F5B324" };

    public static Sprite?[] Closed() => _closed ??= Colours.Select(c => Draw(UISkin.Hex(c), false)).ToArray<Sprite?>();
    public static Sprite?[] Opened() => _opened ??= Colours.Select(c => Draw(UISkin.Hex(c), true)).ToArray<Sprite?>();

    private static Sprite Draw(Color body, bool open)
    {
        const int n = 200;
        var img = new ImageData(n, n);
        var dark = new Color(body.R * 0.7f, body.G * 0.7f, body.B * 0.7f, 1);
        var ribbon = UISkin.Hex("#FFF1B8");
        var ribbonDark = UISkin.Hex("#E8C860");
        // Fills from x0, y0 up to but not including x1, y1, cut to the picture. Later calls paint
        // over earlier ones, so the order below decides what lies on top.
        void Rect(int x0, int y0, int x1, int y1, Color c)
        {
            for (var y = Math.Max(0, y0); y < Math.Min(n, y1); y++)
                for (var x = Math.Max(0, x0); x < Math.Min(n, x1); x++)
                    img.SetPixel(x, y, c);
        }
        // Body (y grows downwards in the picture).
        Rect(30, 90, 170, 190, body);
        Rect(30, 175, 170, 190, dark);
        Rect(88, 90, 112, 190, ribbon);
        if (open)
        {
            // The inside glows; the lid hangs tilted above.
            Rect(36, 84, 164, 96, UISkin.Hex("#FFF6C8"));
            // The raised lid ends at row 51 and the glow starts at row 84, which leaves the gap
            // that makes the box look open.
            Rect(22, 22, 178, 52, body);
            Rect(22, 44, 178, 52, dark);
            Rect(88, 22, 112, 52, ribbonDark);
        }
        else
        {
            // The closed lid runs to row 93 and so covers the top four rows of the body, leaving
            // no seam.
            Rect(22, 62, 178, 94, body);
            Rect(22, 86, 178, 94, dark);
            Rect(88, 62, 112, 94, ribbonDark);
            // The bow.
            for (var y = 30; y < 64; y++)
                for (var x = 50; x < 150; x++)
                {
                    // Taking the distance from x = 100 mirrors one ellipse into two loops centred
                    // at 74 and 126. At x = 100 itself dx is -26, and 676 / 600 exceeds 1, so the
                    // loops don't meet.
                    var dx = Math.Abs(x - 100) - 26f;
                    var dy = y - 46f;
                    if (dx * dx / 600f + dy * dy / 220f < 1) img.SetPixel(x, y, ribbon);
                }
        }
        return Sprite.FromTexture(Texture.Create(img, open ? "GiftBoxOpen" : "GiftBox"), 1f);
    }
}

/// <summary>One item earned while the game was closed; it holds back the limited-gift popup while open.</summary>
public sealed class OfflineRewardDialog : Component
{
    public Image icon = null!;
    public Text num = null!;

    public void Init(int id, int n)
    {
        // Paired with the Allow(true) in Close, so each dialog shown has to end through Close for
        // the popup to be allowed again.
        LimitGiftPopup.Allow(false);
        var row = ConfigMgr.Instance.consumptions.mDataMap.ById(id);
        // An id without a consumption row or icon name leaves the image as it is; the amount still
        // shows.
        if (!string.IsNullOrEmpty(row?.icon)) DialogArt.SetIcon(icon, GUIMgr.Instance.ProductIconsDir + "/" + row.icon, id);
        num.Value = DialogArt.Num(n);
    }

    public void GetReward()
    {
        // Plays the coin sound and closes; no item is added to the warehouse here.
        DialogSound.Play("Get_Coin");
        Close();
    }

    public void Close()
    {
        // Lets the closing run once, so a repeated call can't allow the popup while something else
        // is holding it back.
        if (!GameObject.ActiveSelf) return;
        GUIMgr.Instance.Destroy(GameObject);
        LimitGiftPopup.Allow(true);
    }

    public static GameObject Build()
    {
        var root = UI.Create("OfflineRewardDialog");
        ((RectTransform)root.Transform).Stretch();
        UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0.3f));
        var d = root.AddComponent<OfflineRewardDialog>();
        var frame = UISkin.Frame(root.Transform, new Vector2(560, 400), "离线收益", out var title);
        title!.GameObject.AddComponent<TextLocalizer>().text = "离线收益";
        root.AddComponent<OpenTween>();
        var say = UISkin.LocalLabel("Say", frame.Transform, "您不在的时候，超市赚到了", UISkin.BodySize - 2, UISkin.TextBrown);
        UISkin.Place(say.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(500, 40));
        var well = UISkin.Sliced("Well", frame.Transform, "panel_inset", UISkin.Hex("#F3E3C3"));
        UISkin.Place(well.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(300, 100));
        d.icon = DialogArt.Icon("Icon", well.Transform, new Vector2(-80, 0), 72);
        d.num = UISkin.Label("Num", well.Transform, "", UISkin.TitleSize, UISkin.TitleBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(d.num.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(160, 60));
        var ok = UISkin.Button("GetReward", frame.Transform, ButtonStyle.Green, "领取", new Vector2(220, 80), out var okText);
        okText.GameObject.AddComponent<TextLocalizer>().text = "领取";
        UISkin.Place(ok.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(220, 80));
        ok.OnClick.AddListener(d.GetReward);
        return root;
    }
}
