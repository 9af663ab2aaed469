/*
 * Lets the player pick a portrait and writes the choice to the game manager. Awake builds a
 * PortraitItem for each table row through Init, and OnEnable only refreshes those cells, so a
 * chooser shown again picks up the current level and marks. A tap on a cell calls
 * RefreshPrePortraitDisPlay, which stores the selection, moves the frame and decides whether the
 * confirm button shows. OnConfirm stores the selected id, then refreshes the cells, the profile
 * panel and the HUD before closing. Locks, ticks and dots are recomputed from the game manager and
 * the red-dot manager and not kept in the cells.
 */
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>
/// The portrait chooser: one cell per row of the portrait table, a preview of the selected one with its lock
/// text, and a confirm button shown only for a portrait the player's level has reached. <see cref="Instance"/>
/// is the chooser made last, kept while it rests in its pool.
/// </summary>
public sealed class SelectPortraitDialog : Component
{
    public const string LockedText = "未解锁";
    /// <summary>
    /// Translated first and formatted afterwards, so every translation has to keep the {0} that
    /// receives the unlock level.
    /// </summary>
    public const string UnlockLevelText = "农场LV{0}解锁";
    public const string NothingSelectedText = "未选择肖像,请选择肖像后再使用。";

    public static SelectPortraitDialog? Instance { get; private set; }

    public RectTransform? portraitItemRoot;
    public Image? prePortraitDiaplay;
    public Text? lockedDes;
    public Button? confirmButton;
    public Button? closeButton;
    /// <summary>
    /// The previewed row, which is not necessarily the portrait in use; null means nothing is
    /// selected. OnConfirm applies exactly this row.
    /// </summary>
    public Configs.PlayerPortraitData? selectedPortraitData;
    /// <summary>
    /// Holds the cells in table order; Cell and the refresh loops work from this list and not from
    /// the child objects.
    /// </summary>
    public readonly List<PortraitItem> portraitItemList = new();

    protected override void Awake()
    {
        Instance = this;
        confirmButton?.OnClick.AddListener(OnConfirm);
        closeButton?.OnClick.AddListener(Close);
        // Cells are created here only; later openings rely on OnEnable to update them.
        Init();
    }

    protected override void OnDestroy()
    {
        // Keeps the reference when a newer chooser has already replaced this one.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Drops only the static reference; the object itself is not destroyed.
    /// </summary>
    internal static void ForgetInstance() => Instance = null;

    protected override void OnEnable() => RefreshItemsShow();

    /// <summary>Builds one cell per portrait in table order; the one in use is previewed.</summary>
    public void Init()
    {
        // Cleared before the null check, so without a root the list is empty and holds no stale
        // cells.
        portraitItemList.Clear();
        if (portraitItemRoot == null) return;
        // Runs from the last child down, so removing one cannot shift the index of those still to
        // be visited.
        for (var i = portraitItemRoot.ChildCount - 1; i >= 0; i--) GameObject.Destroy(portraitItemRoot.GetChild(i).GameObject);
        // Without a game manager the id 0 is looked for; if no row carries the id in use, the
        // selection is left as it was.
        var current = GameMgr.HasInstance() ? GameMgr.Instance.portraitID : 0;
        foreach (var row in ConfigMgr.Instance.playerPortraits.mDataMap.Values)
        {
            var go = PortraitItem.Build(portraitItemRoot);
            var cell = go.GetComponent<PortraitItem>()!;
            cell.Init(this, row);
            portraitItemList.Add(cell);
            // Cells added after this one need no call, because they are built with their selection
            // frame hidden.
            if (row.id == current) RefreshPrePortraitDisPlay(row);
        }
    }

    /// <summary>
    /// Returns null for an id without a cell, which the red-dot callbacks rely on to skip it.
    /// </summary>
    public PortraitItem? Cell(int id)
    {
        foreach (var c in portraitItemList)
            if (c.mPortraitData?.id == id) return c;
        return null;
    }

    /// <summary>Brings the cells' looks, dots and marks up to the player's level and the preview up to date.</summary>
    public void RefreshItemsShow()
    {
        foreach (var c in portraitItemList) c.RefreshDisplay();
        // Passing the stored row back keeps the selection but works out its lock again, since the
        // level may have risen meanwhile.
        RefreshPrePortraitDisPlay(selectedPortraitData);
    }

    public void RefreshPrePortraitDisPlay(Configs.PlayerPortraitData? row)
    {
        selectedPortraitData = row;
        // Exactly the cells with the row's id are framed; a null row removes the frame from all.
        foreach (var c in portraitItemList) c.ShowclickedBg(row != null && c.mPortraitData?.id == row.id);
        if (prePortraitDiaplay != null)
        {
            var sprite = row == null ? null : ExtendTools.GetPortraitIcon(row.id);
            prePortraitDiaplay.Sprite = sprite ?? UI.WhiteSprite;
            prePortraitDiaplay.Color = sprite == null ? new Color(1, 1, 1, 0) : Color.White;
        }
        // The unlock level itself counts as reached: for a portrait of level 5, level 4 is locked
        // and level 5 is open. No selection is not treated as locked.
        var locked = row != null && PlayerLevel < row.unlockedLevel;
        if (lockedDes != null)
        {
            var lang = LanguageMgr.Instance;
            // With no row the old text may stay, because locked is then false and the label is
            // hidden below.
            if (row != null)
                lockedDes.Value = lang.GetLocalText(LockedText) + "\n" +
                                  string.Format(CultureInfo.InvariantCulture, lang.GetLocalText(UnlockLevelText), row.unlockedLevel);
            lockedDes.GameObject.SetActive(locked);
        }
        // The button also shows when nothing is selected, so that pressing it can explain what is
        // missing.
        confirmButton?.GameObject.SetActive(!locked);
    }

    /// <summary>
    /// Level 1 stands in while there is no game manager, so the preview can still be drawn.
    /// </summary>
    private static int PlayerLevel => GameMgr.HasInstance() ? GameMgr.Instance.level : 1;

    public void OnConfirm()
    {
        var row = selectedPortraitData;
        if (row == null)
        {
            var lang = LanguageMgr.Instance;
            // The chooser stays open behind the message, and the player can select and confirm
            // again.
            GUIMgr.Instance.ShowMsgBox(lang.GetLocalText(NothingSelectedText), lang.GetLocalText("提示"), true, false, false, false);
            return;
        }
        // A locked portrait is never confirmed, even if the button were pressed from code.
        if (PlayerLevel < row.unlockedLevel) return;
        // Must come before the refreshes: the cells compare their id with this value to decide
        // which one shows the tick.
        GameMgr.Instance.portraitID = row.id;
        foreach (var c in portraitItemList) c.RefreshDisplay();
        // The row is handed over so that the panel changes its picture too; with no panel open the
        // call is skipped.
        ProfilePanel.Instance?.UpdateMsg(row);
        if (MainUI.HasInstance()) MainUI.Instance.counters.RefreshPortrait();
        Close();
    }

    public void Close()
    {
        // The player's way out, with a click sound; the profile panel calls OnClose directly and
        // so closes the chooser without one.
        OnClose();
        AudioManager.Instance.PlaySound("Click_UI", false);
    }

    public void OnClose() => GUIMgr.Instance.Destroy(GameObject);

    // ---- Template ----

    public static GameObject Build()
    {
        // Makes the empty frame only; the cells are added by Init, which needs portraitItemRoot
        // assigned below.
        var root = UI.Create("SelectPortraitDialog");
        root.RectTransform().Stretch();
        // Dims what lies behind the dialog.
        UISkin.Blocker(root.Transform, new Color(0.08f, 0.05f, 0.02f, 0.35f));
        var frame = UISkin.Frame(root.Transform, new Vector2(900, 560), LanguageMgr.Instance.GetLocalText("更换头像"), out var title);
        title?.GameObject.AddComponent<TextLocalizer>().text = "更换头像";
        var dialog = root.AddComponent<SelectPortraitDialog>();
        dialog.closeButton = UISkin.CloseButton(frame.Transform);

        var inset = UISkin.Sliced("List", frame.Transform, "panel_inset", UISkin.Hex("#F6E7C8"));
        UISkin.Place(inset.RectTransform!, new Vector2(0, 1), new Vector2(32, -70), new Vector2(540, 460));
        var grid = UI.Create("Cells", inset.Transform).RectTransform();
        UISkin.Fill(grid, 14, 14, 14, 14);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Four columns need 4 × 116 + 3 × 12 = 500, which fits the 512 left of the 540 wide list
        // after a margin of 14 on both sides. Three rows need 372 of the 432 available in height.
        layout.CellSize = new Vector2(116, 116);
        layout.Spacing = new Vector2(12, 12);
        layout.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.ConstraintCount = 4;
        dialog.portraitItemRoot = grid;

        var preview = UISkin.Sliced("Preview", frame.Transform, "panel_inset", UISkin.Hex("#F6E7C8"));
        UISkin.Place(preview.RectTransform!, new Vector2(1, 1), new Vector2(-64, -86), new Vector2(200, 200));
        var pic = UI.Create<Image>("Portrait", preview.Transform);
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        UISkin.Fill(pic.RectTransform!, 12, 12, 12, 12);
        dialog.prePortraitDiaplay = pic;
        var locked = UISkin.Label("LockedDes", frame.Transform, "", UISkin.BodySize, UISkin.ErrorRed, TextAnchor.MiddleCenter, true);
        // Sits below the preview, whose lower edge is at 86 + 200 = 286, and has room for the two
        // lines of the lock text.
        UISkin.Place(locked.RectTransform!, new Vector2(1, 1), new Vector2(-34, -320), new Vector2(260, 90));
        dialog.lockedDes = locked;
        var ok = UISkin.Button("ConfirmButton", frame.Transform, ButtonStyle.Green, LanguageMgr.Instance.GetLocalText("使用"), new Vector2(200, 72), out var okLabel);
        okLabel.GameObject.AddComponent<TextLocalizer>().text = "使用";
        UISkin.Place(ok.RectTransform(), new Vector2(1, 0), new Vector2(-64, 48), new Vector2(200, 72));
        dialog.confirmButton = ok;
        return root;
    }
}

/// <summary>One portrait of the chooser: greyed while its level is not reached, framed when selected, ticked when in use.</summary>
public sealed class PortraitItem : Component
{
    /// <summary>
    /// Multiplied into the picture, this darkens it to 45 percent while leaving it opaque.
    /// </summary>
    private static readonly Color LockedTint = new(0.45f, 0.45f, 0.45f, 1f);

    public Image? portraitBG;
    public Image? portraitIcon;
    public GameObject? clickedBg;
    public GameObject? isUsingObj;
    public GameObject? redPoint;
    /// <summary>
    /// The text lies inside lockStrip; RefreshDisplay switches the strip, and the text goes with
    /// it.
    /// </summary>
    public Text? lockLevel;
    public GameObject? lockStrip;
    public Configs.PlayerPortraitData? mPortraitData;
    public SelectPortraitDialog? mSelectPortraitDialog;

    /// <summary>
    /// False while the cell has no row or there is no game manager, so such a cell looks locked.
    /// </summary>
    public bool canUnlock => mPortraitData != null && GameMgr.HasInstance() && GameMgr.Instance.level >= mPortraitData.unlockedLevel;

    public void Init(SelectPortraitDialog dialog, Configs.PlayerPortraitData row)
    {
        mSelectPortraitDialog = dialog;
        // Has to be set before RefreshDisplay, which takes the lock, the tick and the dot from
        // this row.
        mPortraitData = row;
        if (portraitIcon != null)
        {
            var sprite = ExtendTools.GetPortraitIcon(row.id);
            portraitIcon.Sprite = sprite ?? UI.WhiteSprite;
            // A missing icon is hidden here once; RefreshDisplay recognises the white sprite and
            // leaves its colour alone.
            if (sprite == null) portraitIcon.Color = new Color(1, 1, 1, 0);
        }
        // The unlock level is fixed per row, so it is written once, and refreshing only shows or
        // hides it.
        if (lockLevel != null) lockLevel.Value = "Lv." + row.unlockedLevel.ToString(CultureInfo.InvariantCulture);
        RefreshDisplay();
    }

    public bool IsUsing() => mPortraitData != null && GameMgr.HasInstance() && mPortraitData.id == GameMgr.Instance.portraitID;

    /// <summary>The look for the player's level, the in-use tick and the dot as the red-dot tree holds it.</summary>
    public void RefreshDisplay()
    {
        var open = canUnlock;
        if (portraitIcon != null && portraitIcon.Sprite != UI.WhiteSprite) portraitIcon.Color = open ? Color.White : LockedTint;
        if (portraitBG != null) portraitBG.Color = open ? Color.White : LockedTint;
        lockStrip?.SetActive(!open);
        isUsingObj?.SetActive(IsUsing());
        // Read from the manager on each refresh, because a mark may have been set before this cell
        // existed.
        ShowRedPoint(mPortraitData != null && UIRedPointMgr.Instance.CheckMark(ProfilePanel.PortraitDot(mPortraitData.id)));
    }

    public void ShowclickedBg(bool show) => clickedBg?.SetActive(show);
    public void ShowRedPoint(bool show) => redPoint?.SetActive(show);

    public void OnClicked()
    {
        // A cell that was never initialised has nothing to select.
        if (mPortraitData == null) return;
        // Locked portraits can be selected as well: the preview then shows the level needed and
        // the confirm button disappears.
        mSelectPortraitDialog?.RefreshPrePortraitDisPlay(mPortraitData);
        AudioManager.Instance.PlaySound("Click_UI", false);
        var name = ProfilePanel.PortraitDot(mPortraitData.id);
        // Looking at a new portrait is enough to clear its mark, even if it is not confirmed. The
        // mark is tested first, so removal is asked for only when there is one.
        if (UIRedPointMgr.Instance.CheckMark(name)) UIRedPointMgr.Instance.RemoveMark(name);
    }

    public static GameObject Build(Transform parent)
    {
        // Returns a cell without data; the caller must call Init on it. Tick, frame, dot and lock
        // strip start hidden until the state is known.
        var bg = UISkin.Sliced("PortraitItem", parent, "panel_frame", UISkin.Cream);
        var item = bg.GameObject.AddComponent<PortraitItem>();
        item.portraitBG = bg;
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(item.OnClicked);
        var frame = UISkin.Sliced("ClickedBg", bg.Transform, "select_frame", UISkin.Hex("#5DC24A"));
        frame.RaycastTarget = false;
        // Negative margins let the frame stand out 8 beyond each side of the cell, so a 116 wide
        // cell gets a 132 wide frame.
        UISkin.Fill(frame.RectTransform!, -8, -8, -8, -8);
        frame.GameObject.SetActive(false);
        item.clickedBg = frame.GameObject;
        var icon = UI.Create<Image>("Icon", bg.Transform);
        icon.PreserveAspect = true;
        // The overlays on the cell ignore taps, so that the button on the background gets them
        // wherever the cell is touched.
        icon.RaycastTarget = false;
        UISkin.Fill(icon.RectTransform!, 12, 12, 12, 12);
        item.portraitIcon = icon;
        var lv = UISkin.Sliced("LockLevel", bg.Transform, "counter_bg", UISkin.Rim);
        UISkin.Place(lv.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(76, 26));
        lv.RaycastTarget = false;
        item.lockLevel = UISkin.Label("Text", lv.Transform, "", UISkin.SmallSize - 4, Color.White, TextAnchor.MiddleCenter, true);
        item.lockLevel.RectTransform!.Stretch();
        item.lockStrip = lv.GameObject;
        var tick = UISkin.Sliced("Using", bg.Transform, "checkbox_on", UISkin.Hex("#5DC24A"));
        UISkin.Place(tick.RectTransform!, new Vector2(0, 0), new Vector2(4, 4), new Vector2(32, 32));
        tick.RaycastTarget = false;
        tick.GameObject.SetActive(false);
        item.isUsingObj = tick.GameObject;
        var dot = UISkin.Sliced("RedPoint", bg.Transform, "red_dot", UISkin.ErrorRed);
        UISkin.Place(dot.RectTransform!, new Vector2(1, 1), new Vector2(4, 4), new Vector2(26, 26));
        dot.RaycastTarget = false;
        dot.GameObject.SetActive(false);
        item.redPoint = dot.GameObject;
        // RefreshDisplay, called at the end of Init, shows the strip again for a portrait not yet
        // reached.
        lv.GameObject.SetActive(false);
        return bg.GameObject;
    }
}
