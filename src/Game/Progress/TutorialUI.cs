using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;

namespace Zorvat.Progress;

/// <summary>
/// Builds the tutorial's click mask and talk bubble on the GUI manager's root the first time they are needed:
/// over every layer, under the skip control, so a panel or dialog never covers the hole or the bubble.
/// </summary>
public static class TutorialUI
{
    public static void Register() => GuiTemplates.SetBuilder("arrowHintTemplate", ArrowHint.Build);

    public static UIRaycastTarget? Mask()
    {
        if (!GUIMgr.HasInstance()) return null;
        var gui = GUIMgr.Instance;
        if (gui.tutorialMask == null || !gui.tutorialMask.Alive())
        {
            gui.tutorialMask = BuildMask(gui.root);
            RaiseSkip();
        }
        return gui.tutorialMask.GetComponent<UIRaycastTarget>();
    }

    public static Talk? Talk()
    {
        if (!GUIMgr.HasInstance()) return null;
        var gui = GUIMgr.Instance;
        if (gui.tutorialTalk == null || !gui.tutorialTalk.Alive())
        {
            Mask();
            gui.tutorialTalk = BuildTalk(gui.root);
            RaiseSkip();
        }
        return gui.tutorialTalk.GetComponent<Talk>();
    }

    /// <summary>Puts the skip control back over the tutorial's mask and bubble.</summary>
    public static void RaiseSkip()
    {
        if (GUIMgr.HasInstance() && GUIMgr.Instance.tutorialSkipButton is { } skip && skip.GameObject.Alive())
            skip.Transform.SetAsLastSibling();
    }

    public static GameObject BuildMask(Transform parent)
    {
        var root = UI.Create("TutorialMask", parent);
        var rt = (RectTransform)root.Transform;
        rt.Stretch();
        // A clear catcher over the screen: the mask's own filter decides whether a pointer stops here.
        var catcher = root.AddComponent<Image>();
        catcher.Sprite = UI.WhiteSprite;
        catcher.Color = Color.Clear;
        var target = root.AddComponent<UIRaycastTarget>();
        var shade = UI.Create<HoleOverlay>("Mask", root.Transform);
        shade.Color = UIRaycastTarget.Shade;
        shade.RaycastTarget = false;
        shade.RectTransform!.Stretch();
        shade.Enabled = false;
        target.mask = shade;
        var finger = TaskTemplates.Finger(root.Transform, Vector2.Zero);
        finger.SetActive(false);
        target.finger = finger;
        return root;
    }

    public static GameObject BuildTalk(Transform parent)
    {
        var root = UI.Create("TutorialTalk", parent);
        ((RectTransform)root.Transform).Stretch();
        // The whole screen takes the tap that goes on, so nothing below acts while a character speaks.
        var catcher = root.AddComponent<Image>();
        catcher.Sprite = UI.WhiteSprite;
        catcher.Color = new Color(0, 0, 0, 0.15f);
        var talk = root.AddComponent<Talk>();
        var button = root.AddComponent<Button>();
        button.TargetGraphic = catcher;
        talk.button = button;
        // Built directly rather than copied from a template: the component has woken already.
        button.OnClick.AddListener(talk.OnClick);

        var bubble = UISkin.Sliced("Bubble", root.Transform, "panel_frame", UISkin.Cream);
        bubble.RaycastTarget = false;
        UISkin.Place(bubble.RectTransform!, new Vector2(0.5f, 0), new Vector2(90, 130), new Vector2(860, 190));
        var text = UISkin.Label("TalkText", bubble.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft);
        UISkin.Fill(text.RectTransform!, 150, 30, 40, 30);
        talk.talkText = text;
        var ready = UISkin.Label("Ready", bubble.Transform, "▼", 26, UISkin.Rim, TextAnchor.MiddleCenter, true);
        UISkin.Place(ready.RectTransform!, new Vector2(1, 0), new Vector2(-36, 30), new Vector2(32, 32));
        talk.readyImage = ready;

        var portrait = UI.Create<Image>("Portrait", root.Transform);
        portrait.RaycastTarget = false;
        portrait.PreserveAspect = true;
        var prt = portrait.RectTransform!;
        prt.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-400, 40), new Vector2(256, 256));
        talk.portraitImage = portrait;
        root.AddComponent<OpenTween>();
        root.SetActive(false);
        return root;
    }
}
