/*
 * Supplies the three cards of the farm building catalogue: one that can be built, one that is
 * locked and one for a boxed building. Each template pairs a name with a private builder, which
 * leaves the common layout to BuildPanelSkin and fills in only the farm's part. Register hands the
 * whole panel's builder to GuiTemplates under its template name.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>The farm catalogue's cards, put together from the catalogues' shared pieces, and the panel's builder.</summary>
public static class FarmBuildSkin
{
    public static readonly Template BuildItemTemplate = new("FarmBuildItem", BuildBuildItem);
    public static readonly Template LockedItemTemplate = new("FarmLockedItem", BuildLockedItem);
    public static readonly Template BoxItemTemplate = new("FarmBoxItem", BuildBoxItem);

    public static void Register() => GuiTemplates.SetBuilder("farmBuildPanelTemplate", FarmBuildPanel.Build);

    /// <summary>
    /// The callback adds what the shared card lacks and stores the new parts in the item's own
    /// fields, so the item can reach them without searching by name.
    /// </summary>
    private static GameObject BuildBuildItem() => BuildPanelSkin.BuildableCard<FarmBuildItem>("FarmBuildItem", false, BuildPanelSkin.CardIcon, 26, (item, t) =>
    {
        var env = UI.Create("Env", t);
        UISkin.Place((RectTransform)env.Transform, new Vector2(1, 0.5f), new Vector2(BuildPanelSkin.ColumnX, -10), new Vector2(96, 34));
        var envIcon = UI.Create<Image>("Icon", env.Transform);
        envIcon.RaycastTarget = false;
        envIcon.PreserveAspect = true;
        envIcon.Sprite = BuildPanelSkin.ItemIcon(ItemId.Env);
        // Without a sprite the image is switched off, while the value label beside it still works.
        envIcon.Enabled = envIcon.Sprite != null;
        UISkin.Place(envIcon.RectTransform!, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(28, 28));
        item.env = UISkin.Label("Value", env.Transform, "", UISkin.BodySize - 2, UISkin.TextBrown, TextAnchor.MiddleRight, true);
        item.env.RichText = true;
        item.env.RectTransform!.Stretch();
        var finger = UISkin.Hint("Finger", t, "finger");
        UISkin.Place(finger.RectTransform!, new Vector2(0.5f, 0), new Vector2(70, BuildPanelSkin.ButtonY - 20), new Vector2(60, 60));
        item.finger = finger.GameObject;
        // The finger starts hidden; item.finger keeps the object so it can be shown later.
        finger.GameObject.SetActive(false);
    });

    private static GameObject BuildLockedItem() => BuildPanelSkin.LockedCard<FarmLockedItem>("FarmLockedItem", false, new Vector2(0, 6));
    private static GameObject BuildBoxItem() => BuildPanelSkin.BoxCard<FarmBoxItem>("FarmBoxItem", false);
}
