using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;

namespace Zorvat.GameUI;

/// <summary>
/// The confirmation and error box: a title, a message, and either one button or a yes and no pair, with an
/// optional close button. It is no panel and never enters the panel stack; it returns to the pool when closed.
/// </summary>
public sealed class MessageDialog : Component
{
    public const string DefaultOkText = "确定";
    public const string DefaultCancelText = "取消";

    public Text title = null!;
    public Text message = null!;
    public UIButtonDisabler button = null!;
    public Image buttonIcon = null!;
    public Text buttonText = null!;
    public UIButtonDisabler yesButton = null!;
    public Text yesButtonText = null!;
    public UIButtonDisabler noButton = null!;
    public Text noButtonText = null!;
    public GameObject closeButton = null!;
    public Action? onYes;
    public Action? onNo;

    /// <summary>
    /// A message was shown, with its text (the tutorial listens: a message during a step means the game refused
    /// the step's action). Listeners leave when they go; a new game forgets them all.
    /// </summary>
    public static event Action<string>? Shown;

    public static void ForgetListeners() => Shown = null;

    public void Init(string title, string msg, bool isYesNo, bool showCloseBtn, Sprite? btnIcon)
    {
        var lang = LanguageMgr.Instance;
        Init(title, msg, lang.GetLocalText(DefaultOkText), lang.GetLocalText(DefaultCancelText), isYesNo, showCloseBtn, btnIcon);
    }

    public void Init(string title, string msg, string okBtnText, string cancelBtnText, bool isYesNo, bool showCloseBtn, Sprite? btnIcon)
    {
        this.title.Value = title ?? "";
        // No title, no ribbon: an empty orange bar reads as something missing.
        this.title.Transform.Parent?.GameObject.SetActive(!string.IsNullOrEmpty(title));
        message.Value = msg ?? "";
        button.GameObject.SetActive(!isYesNo);
        yesButton.GameObject.SetActive(isYesNo);
        noButton.GameObject.SetActive(isYesNo);
        if (isYesNo)
        {
            yesButtonText.Value = okBtnText;
            noButtonText.Value = cancelBtnText;
        }
        else
        {
            buttonText.Value = okBtnText;
            buttonIcon.GameObject.SetActive(btnIcon != null);
            if (btnIcon != null)
            {
                buttonIcon.Sprite = btnIcon;
                buttonIcon.SetNativeSize();
            }
            // The label makes room for the icon on its left.
            var lrt = buttonText.RectTransform!;
            lrt.OffsetMin = new Vector2(btnIcon != null ? 16 + buttonIcon.RectTransform!.SizeDelta.X : 8, lrt.OffsetMin.Y);
        }
        closeButton.SetActive(showCloseBtn);
        onYes = null;
        onNo = null;
        Shown?.Invoke(message.Value);
    }

    public void OK()
    {
        AudioManager.Instance.PlaySound("Click_UI", false);
        var action = onYes;
        onYes = null;
        Run(action);
        Close();
    }

    public void Cancel()
    {
        AudioManager.Instance.PlaySound("Click_UI", false);
        var action = onNo;
        onNo = null;
        Run(action);
        Close();
    }

    public void Close()
    {
        // A second press in the same frame finds the dialog already back in its pool.
        if (!GameObject.ActiveSelf) return;
        GUIMgr.Instance.Destroy(GameObject);
    }

    private static void Run(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, "Message dialog action"); }
    }

    public static GameObject Build()
    {
        var root = UI.Create("MessageDialog");
        root.RectTransform().Stretch();
        var dialog = root.AddComponent<MessageDialog>();
        // The dialog takes the clicks beneath it, like any box the player must answer.
        UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0.3f));

        var frame = UISkin.Frame(root.Transform, new Vector2(580, 340), "", out var titleText);
        dialog.title = titleText!;
        var body = UISkin.Label("Message", frame.Transform, "", UISkin.BodySize, UISkin.TextBrown);
        // The text keeps clear of the buttons (their tops stand 142 above the frame's bottom edge).
        UISkin.Fill(body.RectTransform!, 44, 150, 44, 50);
        dialog.message = body;

        dialog.button = DialogButton(frame.Transform, "Button", ButtonStyle.Green, new Vector2(0, 66), out dialog.buttonText, dialog.OK);
        var icon = UI.Create<Image>("Icon", dialog.button.Transform);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        UISkin.Place(icon.RectTransform!, new Vector2(0, 0.5f), new Vector2(16, 3), new Vector2(44, 44));
        icon.GameObject.SetActive(false);
        dialog.buttonIcon = icon;

        dialog.noButton = DialogButton(frame.Transform, "NoButton", ButtonStyle.Grey, new Vector2(-125, 66), out dialog.noButtonText, dialog.Cancel);
        dialog.yesButton = DialogButton(frame.Transform, "YesButton", ButtonStyle.Green, new Vector2(125, 66), out dialog.yesButtonText, dialog.OK);

        var close = UISkin.CloseButton(frame.Transform);
        close.OnClick.AddListener(dialog.Close);
        dialog.closeButton = close.GameObject;
        return root;
    }

    private static UIButtonDisabler DialogButton(Transform parent, string name, ButtonStyle style, Vector2 pos, out Text label, Action onClick)
    {
        var b = UISkin.Button(name, parent, style, DefaultOkText, new Vector2(220, 76), out label);
        UISkin.Place(b.RectTransform(), new Vector2(0.5f, 0), pos, new Vector2(220, 76));
        b.OnClick.AddListener(onClick);
        return b.GameObject.AddComponent<UIButtonDisabler>();
    }
}
