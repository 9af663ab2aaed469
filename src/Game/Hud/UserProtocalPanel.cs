using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>
/// The agreement dialog: the two pages to read, agree (stored, then <see cref="agreeEvent"/>) and decline, which
/// forgets the stored choice and quits. The title screen holds its template but does not open it.
/// </summary>
public sealed class UserProtocalPanel : Component
{
    public const string LinkFormat = "点击查看{0}和{1}";

    public static readonly Template Template = new("UserProtocalPanel", Build);

    public UIRichLabel? buttonLabel;
    public readonly UIEvent agreeEvent = new();

    protected override void Awake() => ShowLinks(buttonLabel);

    /// <summary>Fills a link label: its two names are the localised page names.</summary>
    public static void ShowLinks(UIRichLabel? label)
    {
        var lang = LanguageMgr.Instance;
        if (label == null) return;
        label.SetString(lang.GetLocalText(LinkFormat), lang.GetLocalText(AgreementPage.ServiceTitle), lang.GetLocalText(AgreementPage.PrivacyTitle));
        // The clips' own spaces measure unevenly at their ends; a language that spaces its words gets one even gap
        // between the clips instead.
        var spaced = label.clips.Any(c => c.Value.StartsWith(' ') || c.Value.EndsWith(' '));
        foreach (var c in label.clips) c.Value = c.Value.Trim();
        if (label.GetComponent<HorizontalLayoutGroup>() is { } row) row.Spacing = spaced ? WordGap : ClipGap;
    }

    private const float ClipGap = 2, WordGap = 7;

    public void OnAgreeUserProtocal()
    {
        KeyValueStore.SetInt(Cover.AgreementKey, 1);
        KeyValueStore.Save();
        GameObject.SetActive(false);
        agreeEvent.Invoke();
    }

    public void QuitGame()
    {
        KeyValueStore.DeleteKey(Cover.AgreementKey);
        KeyValueStore.Save();
        EngineHost.Current?.Quit();
    }

    public void OnUserPrivacyClick()
    {
        if (Cover.HasInstance()) Cover.Instance.OnUserPrivacyClick();
    }

    public void OnUserServiceClick()
    {
        if (Cover.HasInstance()) Cover.Instance.OnUserServiceClick();
    }

    public static GameObject Build()
    {
        var root = UI.Create("UserProtocalPanel");
        root.RectTransform().Stretch();
        UISkin.Blocker(root.Transform, UISkin.ModalShade);
        var frame = UISkin.Frame(root.Transform, new Vector2(680, 380), LanguageMgr.Instance.GetLocalText("用户协议与隐私保护"), out var title);
        title?.GameObject.AddComponent<TextLocalizer>().text = "用户协议与隐私保护";
        var panel = root.AddComponent<UserProtocalPanel>();
        var links = LinkLabel(frame.Transform, UISkin.TextBrown, UISkin.Hex("#2C6FB0"), panel.OnUserServiceClick, panel.OnUserPrivacyClick);
        UISkin.Place(links.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(600, 60));
        panel.buttonLabel = links.GetComponent<UIRichLabel>();
        var agree = UISkin.Button("AgreeButton", frame.Transform, ButtonStyle.Green, LanguageMgr.Instance.GetLocalText("同意"), new Vector2(220, 72), out var agreeLabel);
        agreeLabel.GameObject.AddComponent<TextLocalizer>().text = "同意";
        UISkin.Place(agree.RectTransform(), new Vector2(0.5f, 0), new Vector2(130, 40), new Vector2(220, 72));
        agree.OnClick.AddListener(panel.OnAgreeUserProtocal);
        var quit = UISkin.Button("QuitButton", frame.Transform, ButtonStyle.Grey, LanguageMgr.Instance.GetLocalText("不同意并退出"), new Vector2(220, 72), out var quitLabel);
        quitLabel.GameObject.AddComponent<TextLocalizer>().text = "不同意并退出";
        quitLabel.FontSize = 22;
        UISkin.Place(quit.RectTransform(), new Vector2(0.5f, 0), new Vector2(-130, 40), new Vector2(220, 72));
        quit.OnClick.AddListener(panel.QuitGame);
        return root;
    }

    /// <summary>
    /// "点击查看{0}和{1}" over four clips in a row: plain text, the service page's name, plain text, the privacy
    /// page's name; each name is a button in the link colour.
    /// </summary>
    public static GameObject LinkLabel(Transform parent, Color textColor, Color linkColor, Action onService, Action onPrivacy)
    {
        var go = UI.Create("Links", parent);
        var row = go.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.Spacing = ClipGap;
        row.ChildControlHeight = true;
        row.ChildControlWidth = true;
        row.ChildForceExpandWidth = false;
        var label = go.AddComponent<UIRichLabel>();
        // Text, name, text, name and a closing text: Japanese ends its sentence after the second name.
        for (var i = 0; i < 5; i++)
        {
            var link = i % 2 == 1;
            var clip = UISkin.Label("Clip" + i, go.Transform, "", 22, link ? linkColor : textColor, TextAnchor.MiddleLeft, true);
            clip.HorizontalOverflow = Zorvat.Engine.Text.HorizontalOverflow.Overflow;
            if (link)
            {
                clip.RaycastTarget = true;
                var button = clip.GameObject.AddComponent<Button>();
                button.TargetGraphic = clip;
                button.OnClick.AddListener(i == 1 ? onService : onPrivacy);
            }
            label.clips.Add(clip);
        }
        go.AddComponent<LinkLabelText>();
        return go;
    }
}

/// <summary>Fills a link label when it wakes and again whenever the language changes.</summary>
public sealed class LinkLabelText : Component
{
    private LanguageMgr.Language _shown = (LanguageMgr.Language)(-1);

    protected override void LateUpdate()
    {
        var now = LanguageMgr.Instance.CurLanguage;
        if (now == _shown) return;
        _shown = now;
        UserProtocalPanel.ShowLinks(GameObject.GetComponent<UIRichLabel>());
    }
}

/// <summary>A page of text from the bundle's language table over the title screen: the service terms or the privacy policy.</summary>
public sealed class AgreementPage : Component
{
    public const string ServiceTitle = "游戏用户协议";
    public const string PrivacyTitle = "隐私保护指引";
    public const string ServiceText =
        "欢迎游玩本游戏。开始游戏即表示你同意以下条款。\n本游戏仅供个人娱乐使用。\n昵称不得含有违法、侮辱他人或冒充官方的内容，这样的昵称无法使用。\n游戏中的金币、绿钞和道具都是虚拟物品，没有现实价值，不能兑换现金。\n请合理安排游戏时间，注意休息。\n条款如有变更，会随游戏更新一同发布。";
    public const string PrivacyText =
        "本游戏是单机游戏，不需要注册账号。\n游戏进度和设置只保存在本机的数据文件夹中。\n游戏会在本机生成一个随机的玩家编号，只用来区分本机的存档。\n游戏不收集你的姓名、联系方式、位置或通讯录等个人信息。\n启动时游戏可能会向更新服务器请求内容更新，请求中不含个人信息。\n删除游戏的数据文件夹即可清除全部本地数据。";

    public Text? title;
    public Text? body;
    public ScrollRect? scroll;
    public string? titleKey;
    public string? bodyKey;

    public void Show(string titleSource, string bodySource)
    {
        titleKey = titleSource;
        bodyKey = bodySource;
        var lang = LanguageMgr.Instance;
        if (title != null) title.Value = lang.GetLocalText(titleSource);
        if (body != null) body.Value = lang.GetLocalText(bodySource);
        GameObject.SetActive(true);
        if (scroll != null) scroll.VerticalNormalizedPosition = 1;
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>Shows the privacy policy (true) or the terms of service over every panel, making the page the first time.</summary>
    public static void ShowOnTop(bool privacy)
    {
        if (!GUIMgr.HasInstance()) return;
        var root = GUIMgr.Instance.root;
        var page = root.GameObject.GetComponentInChildren<AgreementPage>(true) ?? Build(root);
        page.Transform.SetAsLastSibling();
        page.Show(privacy ? PrivacyTitle : ServiceTitle, privacy ? PrivacyText : ServiceText);
    }

    public static AgreementPage Build(Transform parent)
    {
        var go = UI.Create("AgreementPage", parent);
        go.RectTransform().Stretch();
        UISkin.Blocker(go.Transform, UISkin.ModalShade);
        var frame = UISkin.Frame(go.Transform, new Vector2(860, 600), "", out var titleText);
        var page = go.AddComponent<AgreementPage>();
        page.title = titleText;
        UISkin.CloseButton(frame.Transform).OnClick.AddListener(page.Close);

        var view = UISkin.Sliced("View", frame.Transform, "panel_inset", UISkin.Hex("#F6E7C8"));
        UISkin.Fill(view.RectTransform!, 36, 36, 36, 80);
        view.GameObject.AddComponent<RectMask2D>();
        var content = UI.Create("Content", view.Transform).RectTransform();
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var text = UISkin.Label("Body", content, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.UpperLeft);
        text.LineSpacing = 1.25f;
        UISkin.Fill(text.RectTransform!, 24, 0, 24, 20);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(24, 24, 20, 20);
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        page.body = text;
        var s = view.GameObject.AddComponent<ScrollRect>();
        s.Content = content;
        s.Viewport = view.RectTransform;
        s.Horizontal = false;
        s.MovementType = MovementType.Clamped;
        page.scroll = s;
        go.SetActive(false);
        return page;
    }
}
