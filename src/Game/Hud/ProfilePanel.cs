/*
 * Copies the player's data from the game manager into the profile window and keeps the red dots
 * that announce newly reached portraits. Build makes the object tree and fills the widget fields,
 * Awake attaches handlers to the buttons found there, and Init loads the current values and turns
 * the modal state on until Close. The name and portrait dialogs write to the game manager
 * themselves, then reach the panel through the static Instance and call UpdateMsg. The red-dot
 * callbacks use the same Instance, so they do nothing while no panel exists and Init reads the
 * mark afresh.
 */
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;
using TextEngine = Zorvat.Engine.Text;

namespace Zorvat.Hud;

/// <summary>
/// The player profile: portrait, level, user id and name, with the buttons that open the portrait chooser and
/// the name dialog. Both dialogs sit in the panel layer over it without entering the panel stack.
/// </summary>
public sealed class ProfilePanel : Component, IPanel
{
    /// <summary>
    /// Fallback handed to the game manager's ShowName; the name dialog passes the same text to
    /// ShownName, so both show one wording.
    /// </summary>
    public const string NoNameText = "还没获取姓名";
    /// <summary>
    /// Middle key of the dot tree: its parent is the HUD's portrait dot and its children are the
    /// PortraitDot keys.
    /// </summary>
    public const string PanelRedPoint = "portraitTemp";

    /// <summary>The panel created last.</summary>
    public static ProfilePanel? Instance { get; private set; }

    /// <summary>
    /// These fields are filled by Build and stay nullable, so a layout that lacks a widget skips
    /// that part instead of throwing.
    /// </summary>
    public Image? mHead;
    public Text? playerName;
    public Text? level;
    public Text? serialNumber;
    public Button? selectPortraitBtn, selectNameBtn, closeButton;
    public GameObject? redPoint;

    /// <summary>
    /// Registers the profile's dots at start, the panel's under the HUD's portrait and one per portrait beneath
    /// it, so a level-up can light a new portrait before the chooser has ever been opened.
    /// </summary>
    public static void RegisterPortraitRedPoints()
    {
        var dots = UIRedPointMgr.Instance;
        // The callbacks look Instance up each time they run, so they act on the current panel and
        // never hold on to a destroyed one.
        dots.RegRedPoint(PanelRedPoint, HudCounters.PortraitRedPoint,
            _ => Instance?.redPoint?.SetActive(true), _ => Instance?.redPoint?.SetActive(false));
        foreach (var row in ConfigMgr.Instance.playerPortraits.mDataMap.Values)
        {
            // The callbacks need only the id; the cell is searched for when they run, because the
            // chooser may not exist yet.
            var id = row.id;
            dots.RegRedPoint(PortraitDot(id), PanelRedPoint,
                _ => SelectPortraitDialog.Instance?.Cell(id)?.ShowRedPoint(true),
                _ => SelectPortraitDialog.Instance?.Cell(id)?.ShowRedPoint(false));
        }
    }

    /// <summary>A new run starts with no panel and no chooser of the last one.</summary>
    public static void ForgetInstances()
    {
        Instance = null;
        SelectPortraitDialog.ForgetInstance();
    }

    /// <summary>
    /// The invariant culture keeps the key identical under any system language; id 7 gives
    /// "portrait7". Registering, marking and clearing must all build the key here or they would
    /// miss each other.
    /// </summary>
    public static string PortraitDot(int id) => "portrait" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Lights the dot of every portrait that a rise from one level to a higher one has opened.</summary>
    public static void MarkReachedPortraits(int fromLevel, int toLevel)
    {
        // An unchanged or lowered level opens nothing, so no dot is marked.
        if (toLevel <= fromLevel) return;
        // The lower bound is exclusive and the upper inclusive: a rise from 3 to 5 marks portraits
        // unlocked at 4 and 5, but not at 3, which was already open.
        foreach (var row in ConfigMgr.Instance.playerPortraits.mDataMap.Values)
            if (row.unlockedLevel > fromLevel && row.unlockedLevel <= toLevel) UIRedPointMgr.Instance.Mark(PortraitDot(row.id));
        // A chooser that already exists must also drop the grey look and lock text of the
        // portraits just reached.
        SelectPortraitDialog.Instance?.RefreshItemsShow();
    }

    protected override void Awake()
    {
        // A button that is null here simply gets no handler, so the fields have to be assigned
        // before this runs.
        Instance = this;
        closeButton?.OnClick.AddListener(() =>
        {
            GUIMgr.Instance.ClosePanel(this);
            Click();
        });
        selectPortraitBtn?.OnClick.AddListener(() =>
        {
            OpenOver(GUIMgr.Instance.portraitDialogTemplate);
            Click();
        });
        selectNameBtn?.OnClick.AddListener(() =>
        {
            OpenOver(SelectNameDialog.Template);
            Click();
        });
    }

    protected override void OnDestroy()
    {
        // A newer panel may have taken Instance already; clearing it unconditionally would cut
        // that panel off from updates.
        if (Instance == this) Instance = null;
    }

    private void OpenOver(Template template)
    {
        // The dialog becomes a sibling of the panel, not a child, and falls back to the general
        // panel layer when the parent is no RectTransform. Close therefore has to remove the
        // dialogs itself.
        var parent = Transform.Parent as RectTransform ?? GUIMgr.Instance.panels;
        GUIMgr.Instance.Instantiate(template, parent, out var ui);
        // Later siblings draw on top, so this puts the dialog above the profile.
        ui.SetAsLastSibling();
    }

    private static void Click() => AudioManager.Instance.PlaySound("Click_UI", false);

    public void Init()
    {
        Instance = this;
        // Paired with SetModal(false) in Close.
        GUIMgr.Instance.SetModal(true);
        var gm = GameMgr.Instance;
        if (mHead != null)
        {
            var sprite = ExtendTools.GetPortraitIcon(gm.portraitID);
            mHead.Sprite = sprite ?? UI.WhiteSprite;
            // Without an icon the white sprite is made fully transparent, so the player sees an
            // empty frame and not a white square.
            mHead.Color = sprite == null ? new Color(1, 1, 1, 0) : Color.White;
        }
        if (level != null) level.Value = gm.level.ToString(CultureInfo.InvariantCulture);
        // With no signed-in user or no id the label is left blank.
        if (serialNumber != null) serialNumber.Value = TovanSDK.user?.getUid() ?? "";
        ShowName();
        // A mark set before this panel existed had no object to light, so the state is read from
        // the manager here.
        redPoint?.SetActive(UIRedPointMgr.Instance.CheckMark(PanelRedPoint));
        GameObject.SendMessage("JustDoIt");
    }

    /// <summary>
    /// The argument is ignored; the panel takes its data from the game manager.
    /// </summary>
    public void Init(object obj) => Init();

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);

    public void Close()
    {
        // The dialogs opened over the panel go with it.
        if (SelectPortraitDialog.Instance is { } chooser && chooser.GameObject.ActiveSelf) chooser.OnClose();
        // Name dialogs have no static instance to ask, so they are searched for by type, and only
        // those switched on are destroyed.
        foreach (var d in GameObject.FindObjectsOfType<SelectNameDialog>())
            if (d.GameObject.ActiveSelf) GUIMgr.Instance.Destroy(d.GameObject);
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    /// <summary>Shows a newly chosen portrait (when given) and the name as it is now.</summary>
    public void UpdateMsg(Configs.PlayerPortraitData? row)
    {
        // The name dialog passes null because only the name changed. A row whose icon is missing
        // leaves the former picture in place, unlike Init, which blanks it.
        if (row != null && mHead != null)
        {
            var sprite = ExtendTools.GetPortraitIcon(row.id);
            if (sprite != null)
            {
                mHead.Sprite = sprite;
                mHead.Color = Color.White;
            }
        }
        if (playerName != null) GameMgr.Instance.ShowName(playerName, NoNameText);
    }

    private void ShowName()
    {
        if (playerName == null) return;
        GameMgr.Instance.ShowName(playerName, NoNameText);
    }

    // ---- Template ----

    public static GameObject Build()
    {
        // Widgets are created with placeholder contents; player data arrives only with Init.
        // Captions are translated once for display, and the TextLocalizer beside each gets the
        // untranslated key.
        var root = UI.Create("ProfilePanel");
        root.RectTransform().Stretch();
        root.AddComponent<OpenTween>();
        var panel = root.AddComponent<ProfilePanel>();
        var frame = UISkin.Frame(root.Transform, new Vector2(640, 420), LanguageMgr.Instance.GetLocalText("个人信息"), out var title);
        title?.GameObject.AddComponent<TextLocalizer>().text = "个人信息";
        panel.closeButton = UISkin.CloseButton(frame.Transform);

        // Portrait on the left; a tap on it (or on its button) opens the chooser.
        var headBg = UISkin.Sliced("HeadFrame", frame.Transform, "panel_inset", UISkin.Hex("#F6E7C8"));
        // Left column, measured from the frame's top left corner: the portrait spans 84 to 264
        // downwards and the button below starts at 284, a gap of 20.
        UISkin.Place(headBg.RectTransform!, new Vector2(0, 1), new Vector2(48, -84), new Vector2(180, 180));
        var head = UI.Create<Image>("Head", headBg.Transform);
        head.PreserveAspect = true;
        // The picture must not catch taps, or they would not reach the button on the frame behind
        // it.
        head.RaycastTarget = false;
        UISkin.Fill(head.RectTransform!, 10, 10, 10, 10);
        panel.mHead = head;
        var headButton = headBg.GameObject.AddComponent<Button>();
        headButton.TargetGraphic = headBg;
        var change = UISkin.Button("SelectPortraitButton", frame.Transform, ButtonStyle.Blue, LanguageMgr.Instance.GetLocalText("更换头像"), new Vector2(180, 64), out var changeLabel);
        changeLabel.GameObject.AddComponent<TextLocalizer>().text = "更换头像";
        changeLabel.FontSize = 24;
        UISkin.Place(change.RectTransform(), new Vector2(0, 1), new Vector2(48, -284), new Vector2(180, 64));
        panel.selectPortraitBtn = change;
        // Forwarding the press lets the portrait and the button share the one handler that opens
        // the chooser.
        headButton.OnClick.AddListener(() => change.Press());
        var dot = UISkin.Sliced("RedPoint", change.Transform, "red_dot", UISkin.ErrorRed);
        UISkin.Place(dot.RectTransform!, new Vector2(1, 1), new Vector2(6, 6), new Vector2(28, 28));
        dot.RaycastTarget = false;
        // Hidden until Init or a red-dot callback says otherwise.
        dot.GameObject.SetActive(false);
        panel.redPoint = dot.GameObject;

        // Name, level and user id on the right.
        Row(frame.Transform, "NameCaption", "昵称", -96);
        var nameBox = UISkin.Sliced("NameBox", frame.Transform, "panel_inset", UISkin.Hex("#F6E7C8"));
        UISkin.Place(nameBox.RectTransform!, new Vector2(0, 1), new Vector2(262, -126), new Vector2(250, 52));
        panel.playerName = UISkin.Label("Name", nameBox.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        // Cuts an overlong name at the box edge so that it cannot run into the edit button.
        panel.playerName.HorizontalOverflow = TextEngine.HorizontalOverflow.Truncate;
        UISkin.Fill(panel.playerName.RectTransform!, 14, 2, 10, 2);
        var edit = UISkin.Button("SelectNameButton", frame.Transform, ButtonStyle.Green, LanguageMgr.Instance.GetLocalText("修改"), new Vector2(96, 52), out var editLabel);
        editLabel.GameObject.AddComponent<TextLocalizer>().text = "修改";
        editLabel.FontSize = 22;
        // The name box ends at 262 + 250 = 512, so the button starts 8 further on and ends at 616
        // inside the 640 wide frame.
        UISkin.Place(edit.RectTransform(), new Vector2(0, 1), new Vector2(520, -126), new Vector2(96, 52));
        panel.selectNameBtn = edit;

        Row(frame.Transform, "LevelCaption", "等级", -196);
        panel.level = UISkin.Label("Level", frame.Transform, "1", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(panel.level.RectTransform!, new Vector2(0, 1), new Vector2(262, -222), new Vector2(340, 40));

        Row(frame.Transform, "IdCaption", "用户ID", -276);
        panel.serialNumber = UISkin.Label("UserId", frame.Transform, "", UISkin.SmallSize, UISkin.MutedBrown, TextAnchor.MiddleLeft);
        UISkin.Place(panel.serialNumber.RectTransform!, new Vector2(0, 1), new Vector2(262, -302), new Vector2(340, 40));
        return root;
    }

    private static void Row(Transform frame, string name, string caption, float y)
    {
        // Captions share the left edge of 262 with the values under them; only the height differs
        // per row.
        var label = UISkin.LocalLabel(name, frame, caption, UISkin.SmallSize, UISkin.MutedBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(label.RectTransform!, new Vector2(0, 1), new Vector2(262, y), new Vector2(340, 28));
    }
}
