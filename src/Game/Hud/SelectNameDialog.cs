using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>
/// The name dialog: a text field with the name, a button that draws a random name from the name tables and a
/// confirm button that accepts a name only when it is not empty, holds no control character, fits the labels
/// that show it and passes the forbidden-word filter.
/// </summary>
public sealed class SelectNameDialog : Component
{
    public const string EmptyText = "昵称不能为空！";
    public const string IllegalText = "昵称不合法！";

    /// <summary>Longest name in characters: ten wide characters still fit the HUD's and the profile's name labels.</summary>
    public const int MaxNameLength = 10;

    public static readonly Template Template = new("SelectNameDialog", Build);

    public InputField? nameInputField;
    public bool isMale = true;

    protected override void OnEnable() => Init();

    /// <summary>Shows the name as the HUD does (the default in the player's language), or offers a random one when there is none yet.</summary>
    public void Init()
    {
        var gm = GameMgr.HasInstance() ? GameMgr.Instance : null;
        if (gm == null || string.IsNullOrEmpty(gm.playerName)) GetRandomName();
        else nameInputField?.SetTextWithoutNotify(gm.ShownName(ProfilePanel.NoNameText));
    }

    public void GetRandomName()
    {
        var pick = GameRandom.Current.Next(0, 4);
        isMale = pick is 0 or 2;
        nameInputField?.SetTextWithoutNotify(NameCenter.GetRandomName(isMale));
        AudioManager.Instance.PlaySound("Click_UI", false);
    }

    /// <summary>Why a typed name is refused (a message text), or null when it may be used. The name is taken trimmed.</summary>
    public static string? Refusal(string? typed)
    {
        var name = (typed ?? "").Trim();
        if (name.Length == 0) return EmptyText;
        var visible = false;
        foreach (var ch in name)
        {
            // A direction override or isolate turns the rest of every line the name is shown in around.
            if (char.IsControl(ch) || IsDirectionMark(ch)) return IllegalText;
            if (!char.IsWhiteSpace(ch) && CharUnicodeInfo.GetUnicodeCategory(ch) != UnicodeCategory.Format) visible = true;
        }
        // Zero-width characters alone show as no name at all.
        if (!visible) return EmptyText;
        if (new StringInfo(name).LengthInTextElements > MaxNameLength) return IllegalText;
        return DisallowMgr.Instance.IsAllowedName(name) ? null : IllegalText;
    }

    private static bool IsDirectionMark(char ch) =>
        ch is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C';

    public void OnConfirm()
    {
        var typed = nameInputField?.Text ?? "";
        var refusal = Refusal(typed);
        if (refusal != null)
        {
            var lang = LanguageMgr.Instance;
            GUIMgr.Instance.ShowMsgBox(lang.GetLocalText(refusal), lang.GetLocalText("提示"), true, false, false, false);
            return;
        }
        var gm = GameMgr.Instance;
        gm.playerName = typed.Trim();
        gm.nameChosen = true;
        ProfilePanel.Instance?.UpdateMsg(null);
        if (MainUI.HasInstance()) MainUI.Instance.UpdateUI();
        Close();
    }

    public void Close()
    {
        AudioManager.Instance.PlaySound("Click_UI", false);
        GUIMgr.Instance.Destroy(GameObject);
    }

    public static GameObject Build()
    {
        var root = UI.Create("SelectNameDialog");
        root.RectTransform().Stretch();
        UISkin.Blocker(root.Transform, new Color(0.08f, 0.05f, 0.02f, 0.35f));
        var frame = UISkin.Frame(root.Transform, new Vector2(600, 330), LanguageMgr.Instance.GetLocalText("修改昵称"), out var title);
        title?.GameObject.AddComponent<TextLocalizer>().text = "修改昵称";
        var dialog = root.AddComponent<SelectNameDialog>();
        UISkin.CloseButton(frame.Transform).OnClick.AddListener(dialog.Close);

        var box = UISkin.Sliced("NameInput", frame.Transform, "panel_inset", UISkin.Hex("#F6E7C8"));
        UISkin.Place(box.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(-60, 24), new Vector2(360, 64));
        var text = UISkin.Label("Text", box.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        UISkin.Fill(text.RectTransform!, 16, 4, 16, 4);
        var hint = UISkin.LocalLabel("Placeholder", box.Transform, "请输入昵称", UISkin.BodySize, UISkin.MutedBrown, TextAnchor.MiddleLeft);
        UISkin.Fill(hint.RectTransform!, 16, 4, 16, 4);
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = MaxNameLength;
        dialog.nameInputField = field;

        var dice = UISkin.Button("RandomButton", frame.Transform, ButtonStyle.Blue, LanguageMgr.Instance.GetLocalText("随机"), new Vector2(120, 64), out var diceLabel);
        diceLabel.GameObject.AddComponent<TextLocalizer>().text = "随机";
        diceLabel.FontSize = 24;
        UISkin.Place(dice.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(190, 24), new Vector2(120, 64));
        dice.OnClick.AddListener(dialog.GetRandomName);

        var ok = UISkin.Button("ConfirmButton", frame.Transform, ButtonStyle.Green, LanguageMgr.Instance.GetLocalText("确定"), new Vector2(220, 72), out var okLabel);
        okLabel.GameObject.AddComponent<TextLocalizer>().text = "确定";
        UISkin.Place(ok.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(220, 72));
        ok.OnClick.AddListener(dialog.OnConfirm);
        return root;
    }
}
