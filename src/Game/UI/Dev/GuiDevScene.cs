/*
 * Registers a throwaway scene that opens one chosen piece of the UI, and holds a list panel that
 * exists for that scene. Register only stores a callback; when the scene loads, the callback makes
 * a camera and asks GUIMgr or VideoManager for the chosen element. The "scroll" choice spawns
 * ScrollDemoPanel from its template, and GUIMgr then passes the row count to Init. From there the
 * list calls Fill for its cells, which spawns rows through RowTemplate and writes their texts.
 * Fill finds the parts of a row by the object names that BuildRow gives them, so the two must
 * change together.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;

namespace Zorvat.GameUI;

/// <summary>
/// A developer scene that shows one screen of the UI on its own for a look or a screenshot: "dialog" (a message
/// box over a panel), "audio" (the audio settings panel), "scroll" (a list of 500 rows), "cheat" or "video".
/// </summary>
public static class GuiDevScene
{
    public const string Name = "GuiDev";
    /// <summary>
    /// "dialog" has no case of its own in Register and is served by the default branch, as is any
    /// unknown name. A name added here without a case would show the dialog too.
    /// </summary>
    public static readonly string[] Shows = { "dialog", "audio", "scroll", "cheat", "video" };

    public static void Register(string show)
    {
        SceneManager.Register(Name, _ =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.Background = UISkin.Hex("#7CC46A");
            var gui = GUIMgr.Instance;
            switch (show)
            {
                case "audio":
                    gui.InstantiateToPanels(gui.audioSettingsPanelTemplate, null, false);
                    break;
                case "scroll":
                    // The 500 reaches Init(object) as a boxed int and becomes the row count; null
                    // would lead to Init() and 100 rows.
                    gui.InstantiateToPanels(ScrollDemoTemplate, 500, false);
                    break;
                case "cheat":
                    gui.InstantiateToPanels(gui.debugPanelTemplate, null, false);
                    break;
                case "video":
                    VideoManager.Instance.PlayVideo("logo", null);
                    break;
                default:
                    gui.InstantiateToPanels(gui.warehousePanelTemplate, null, false);
                    gui.ShowMsgBox("仓库空间不足，是否前往升级仓库？", "提示", onlyOkButton: false, showCloseButton: true);
                    break;
            }
        });
    }

    private static readonly Template ScrollDemoTemplate = new("ScrollDemo", ScrollDemoPanel.Build);
    internal static readonly Template RowTemplate = new("ScrollDemoRow", ScrollDemoPanel.BuildRow);
}

/// <summary>A panel with a long virtualised list, to try the list and its look.</summary>
public sealed class ScrollDemoPanel : Component, IPanel
{
    public UIScroll list = null!;
    public Button closeButton = null!;

    /// <summary>
    /// Closing goes through GUIMgr so that the panel stack takes part; calling Close directly would
    /// bypass it. Build must have set closeButton before this runs.
    /// </summary>
    protected override void Awake() => closeButton.OnClick.AddListener(() => GUIMgr.Instance.ClosePanel(this));

    public void Init() => Init(100);

    public void Init(object obj)
    {
        // GUIMgr calls Init after the stack has closed the other panels, so the mask goes on after
        // their Close has turned it off.
        GUIMgr.Instance.SetModal(true);
        list.Init(obj is int n ? n : 100, Fill);
        GameObject.SendMessage("JustDoIt");
    }

    private static void Fill(UIScrollItem cell, int index)
    {
        var item = cell.GetItem();
        // A cell gets its row once and keeps it; later calls for another index only rewrite the
        // contents.
        if (item == null)
        {
            GUIMgr.Instance.Instantiate(GuiDevScene.RowTemplate, cell.RectTransform(), out item);
            cell.SetItem(item);
        }
        item.Find("Name")!.GameObject.GetComponent<Text>()!.Value = $"货架商品 {index + 1}";
        item.Find("Count")!.GameObject.GetComponent<Text>()!.Value = Utils.NumToStr(index * 1375L, new[] { "K", "M" }, new[] { 9999, 999999 }, new[] { 1000, 1000000 });
        // Set both ways on each call, because a reused row may still show the dot of its former
        // index. Indexes 3, 10 and 17 have it, which are the rows numbered 4, 11 and 18.
        item.Find("Use")!.Find("RedDot")!.GameObject.SetActive(index % 7 == 3);
    }

    public void Close()
    {
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    public static GameObject Build()
    {
        var root = UI.Create("ScrollDemo");
        root.RectTransform().Stretch();
        var frame = UISkin.Frame(root.Transform, new Vector2(760, 600), "仓库", out _);
        var panel = root.AddComponent<ScrollDemoPanel>();
        root.AddComponent<OpenTween>();
        var inset = UISkin.Sliced("ListBack", frame.Transform, "panel_inset", UISkin.Hex("#F6E7C8"));
        UISkin.Fill(inset.RectTransform!, 36, 36, 36, 76);
        // The cell size, 640 by 96, repeats the row size set in BuildRow; change both together.
        panel.list = UIScroll.Create("List", inset.Transform, new Vector2(656, 456), UIScroll.Direction.Vertical, new Vector2(640, 96), new Vector2(0, 10));
        UISkin.Place(panel.list.RectTransform(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(656, 456));
        panel.closeButton = UISkin.CloseButton(frame.Transform);
        return root;
    }

    public static GameObject BuildRow()
    {
        // The row has no parent here; GUIMgr.Instantiate puts each copy under its cell.
        var row = UISkin.Sliced("Row", null, "panel_frame", UISkin.Cream);
        var rt = row.RectTransform!;
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(640, 96));
        var icon = UISkin.Sliced("Icon", row.Transform, "button_orange", UISkin.Rim);
        icon.RaycastTarget = false;
        UISkin.Place(icon.RectTransform!, new Vector2(0, 0.5f), new Vector2(24, 2), new Vector2(64, 64));
        var name = UISkin.Label("Name", row.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(name.RectTransform!, new Vector2(0, 0.5f), new Vector2(108, 2), new Vector2(260, 50));
        var pill = UISkin.Sliced("CountBack", row.Transform, "counter_bg", UISkin.TextBrown);
        UISkin.Place(pill.RectTransform!, new Vector2(1, 0.5f), new Vector2(-176, 2), new Vector2(120, 44));
        var count = UISkin.Label("Count", row.Transform, "", UISkin.SmallSize, Color.White, TextAnchor.MiddleCenter, true);
        UISkin.Place(count.RectTransform!, new Vector2(1, 0.5f), new Vector2(-176, 3), new Vector2(120, 44));
        var button = UISkin.Button("Use", row.Transform, ButtonStyle.Green, "使用", new Vector2(130, 60), out _);
        // Offsets count from the right edge: 26 plus the button's 130 makes 156, which leaves 20
        // before the counter at 176.
        UISkin.Place(button.RectTransform(), new Vector2(1, 0.5f), new Vector2(-26, 2), new Vector2(130, 60));
        var dot = UISkin.Sliced("RedDot", button.Transform, "red_dot", UISkin.ErrorRed);
        // The dot overlaps the button's corner, so it lets taps through to the button.
        dot.RaycastTarget = false;
        UISkin.Place(dot.RectTransform!, new Vector2(1, 1), new Vector2(-4, -4), new Vector2(22, 22));
        return row.GameObject;
    }
}
