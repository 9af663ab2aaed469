/*
 * Grants coins, bills and experience to the player from three typed amounts. Build makes the
 * frame, fields and buttons and fills the panel's references; Awake wires the two buttons, and
 * Init makes the GUI modal until Close lifts that again. A press on the add button reads the
 * fields, turns the wanted levels into experience and hands the lot to the inventory hook in one
 * call. Each check returns before that call, so a refused press grants nothing, and the status
 * line tells the outcome.
 */
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;

namespace Zorvat.GameUI;

/// <summary>
/// Cheat panel for development: grants coins, bills and a number of player levels. It refuses negative or
/// non-numeric amounts and a rise past the last row of the level table.
/// </summary>
public sealed class DebugPanel : Component, IPanel
{
    public const string BadNumberText = "请输入非负整数";
    public const string TooManyLevelsText = "等级超出等级表";
    public const string NotReadyText = "玩家数据尚未就绪";
    public const string DoneText = "已添加";

    public Button closeButton = null!;
    public Button addButton = null!;
    public InputField coins = null!;
    public InputField bills = null!;
    public InputField levels = null!;
    public Text status = null!;

    /// <summary>
    /// Asks the panel stack, not the active flag, so a panel that is hidden but still stacked
    /// counts as open.
    /// </summary>
    public static bool IsOpen => GUIMgr.HasInstance() && GUIMgr.Instance.panelStack.Panels.Any(p => p is DebugPanel);

    protected override void Awake()
    {
        closeButton.OnClick.AddListener(() =>
        {
            AudioManager.Instance.PlaySound("Click_UI", false);
            GUIMgr.Instance.ClosePanel(this);
        });
        addButton.OnClick.AddListener(OnAddButtonClick);
    }

    public void Init()
    {
        GUIMgr.Instance.SetModal(true);
        status.Value = "";
        GameObject.SendMessage("JustDoIt");
    }

    public void Init(object obj) => Init();

    /// <summary>
    /// Undoes the modal state set by Init. Hide leaves that state in force, since it only switches
    /// the object off.
    /// </summary>
    public void Close()
    {
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    /// <summary>An empty field is 0; anything else must be a whole number of at least 0.</summary>
    public static bool TryReadAmount(string? text, out int value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text)) return true;
        // NumberStyles.None admits digits only, so "-5", "+5", "1,000" and "2.5" fail, as does a
        // number above int.MaxValue. The trim is needed because this style refuses surrounding
        // spaces too.
        return int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// The experience that takes a player at <paramref name="level"/> holding <paramref name="exp"/> up exactly
    /// <paramref name="rise"/> levels with none left over; null when the level to reach has no row in the table
    /// (the last row is the top level, which nobody leaves).
    /// </summary>
    public static long? ExperienceFor(int level, int exp, int rise, IReadOnlyList<Configs.LevelData> rows)
    {
        // The addition is done in long so that a huge rise cannot wrap round and pass the test.
        // With 10 rows, level 8 and rise 2 reach row 10 and pass; rise 3 gives null.
        if (level < 1 || rise < 0 || (long)level + rise > rows.Count) return null;
        long sum = 0;
        // Row i holds the cost of leaving level i + 1: from level 3, rise 2 adds rows[2] and
        // rows[3]. The row of the level reached is not added.
        for (var i = level - 1; i <= level + rise - 2; i++) sum += rows[i].levelUpExp;
        // Experience already held counts towards the sum: costs of 100 and 150 with 30 held give
        // 220. The result is negative when more is held than the sum, as with rise 0 and some
        // experience held.
        return sum - exp;
    }

    public void OnAddButtonClick()
    {
        if (!TryReadAmount(coins.Text, out var c) || !TryReadAmount(bills.Text, out var b) || !TryReadAmount(levels.Text, out var n))
        {
            Show(BadNumberText);
            return;
        }
        if (GuiHooks.PlayerLevel == null || GuiHooks.GetItemCount == null || GuiHooks.PutItems == null)
        {
            Log.Warning("Cheat panel: the player state and the inventory are not there yet.");
            Show(NotReadyText);
            return;
        }
        var e = ExperienceFor(GuiHooks.PlayerLevel(), GuiHooks.GetItemCount(ItemId.Exp), n, ConfigMgr.Instance.levels.mDataList);
        // The range test keeps the cast to int below from wrapping; a sum too large for int is
        // reported like a level past the table.
        if (e == null || e > int.MaxValue || e < int.MinValue)
        {
            Show(TooManyLevelsText);
            return;
        }
        GuiHooks.PutItems(new Dictionary<int, int> { [ItemId.Exp] = (int)e.Value, [ItemId.Coin] = c, [ItemId.Bill] = b });
        AudioManager.Instance.PlaySound("Get_Upgrade", false);
        Show(DoneText);
    }

    /// <summary>
    /// The key serves twice: it is looked up for the text, and compared with DoneText to choose
    /// green over the error red.
    /// </summary>
    private void Show(string key)
    {
        status.Value = LanguageMgr.Instance.GetLocalText(key);
        status.Color = key == DoneText ? UISkin.Hex("#3C8E2C") : UISkin.ErrorRed;
    }

    public static GameObject Build()
    {
        var root = UI.Create("DebugPanel");
        root.RectTransform().Stretch();
        var frame = UISkin.Frame(root.Transform, new Vector2(620, 500), "调试", out var title);
        title!.GameObject.AddComponent<TextLocalizer>().text = "调试";
        var panel = root.AddComponent<DebugPanel>();
        root.AddComponent<OpenTween>();
        panel.coins = Field(frame.Transform, "Coins", "金币", 120);
        panel.bills = Field(frame.Transform, "Bills", "绿钞", 40);
        panel.levels = Field(frame.Transform, "Levels", "升级数", -40);
        panel.status = UISkin.Label("Status", frame.Transform, "", UISkin.SmallSize, UISkin.ErrorRed);
        UISkin.Place(panel.status.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, -105), new Vector2(520, 36));
        panel.addButton = UISkin.Button("AddButton", frame.Transform, ButtonStyle.Green, "添加", new Vector2(220, 76), out var addText);
        addText.GameObject.AddComponent<TextLocalizer>().text = "添加";
        UISkin.Place(panel.addButton.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(220, 76));
        panel.closeButton = UISkin.CloseButton(frame.Transform);
        return root;
    }

    private static InputField Field(Transform frame, string name, string caption, float y)
    {
        var label = UISkin.LocalLabel(name + "Label", frame, caption, UISkin.BodySize, UISkin.TitleBrown, TextAnchor.MiddleRight, true);
        UISkin.Place(label.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(-150, y), new Vector2(160, 56));
        var box = UISkin.Sliced(name, frame, "panel_inset", UISkin.Hex("#F6E7C8"));
        UISkin.Place(box.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(80, y), new Vector2(260, 56));
        var text = UISkin.Label("Text", box.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft);
        UISkin.Fill(text.RectTransform!, 14, 4, 14, 4);
        var hint = UISkin.Label("Placeholder", box.Transform, "0", UISkin.BodySize, UISkin.MutedBrown, TextAnchor.MiddleLeft);
        UISkin.Fill(hint.RectTransform!, 14, 4, 14, 4);
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.TextComponent = text;
        field.Placeholder = hint;
        // Nine digits give at most 999999999, which is below int.MaxValue, so typed digits cannot
        // overflow in TryReadAmount.
        field.CharacterLimit = 9;
        return field;
    }
}
