/*
 * Lays out the three kinds of catalogue card and registers the builder of the whole panel.
 * MarketBuildPanel hands the templates to its base, and the cells' Init methods later fill the
 * parts wired up here.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>The market catalogue's cards, put together from the catalogues' shared pieces, and the panel's builder.</summary>
public static class MarketBuildSkin
{
    public static readonly Template BuildItemTemplate = new("MarketBuildItem", BuildBuildItem);
    public static readonly Template LockedItemTemplate = new("MarketLockedItem", BuildLockedItem);
    public static readonly Template BoxItemTemplate = new("MarketBoxItem", BuildBoxItem);

    /// <summary>
    /// Hands over the method itself, so registering does not build the panel.
    /// </summary>
    public static void Register() => GuiTemplates.SetBuilder("marketBuildPanelTemplate", MarketBuildPanel.Build);

    /// <summary>
    /// The callback sets the capacity, popular and pop fields that MarketBuildItem.Init fills.
    /// Capacity and hearts share a column, and Init shows one and hides the other.
    /// </summary>
    private static GameObject BuildBuildItem() => BuildPanelSkin.BuildableCard<MarketBuildItem>("MarketBuildItem", true, BuildPanelSkin.CardIcon, 26, (item, t) =>
    {
        // Two short lines where a translation is long ("Checkout time: 3s").
        item.capacity = UISkin.Label("Capacity", t, "", UISkin.SmallSize - 4, UISkin.TextBrown, TextAnchor.MiddleCenter);
        UISkin.Place(item.capacity.RectTransform!, new Vector2(1, 0.5f), new Vector2(BuildPanelSkin.ColumnX, -14), new Vector2(122, 48));
        var popular = UI.Create("Popular", t);
        UISkin.Place((RectTransform)popular.Transform, new Vector2(1, 0.5f), new Vector2(BuildPanelSkin.ColumnX - 16, 10), new Vector2(64, 34));
        UISkin.Label("Heart", popular.Transform, "♥", UISkin.BodySize, UISkin.Hex("#E8506A"), TextAnchor.MiddleLeft, true).RectTransform!.Stretch();
        item.pop = UISkin.Label("Pop", popular.Transform, "0", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleRight, true);
        // Needed because Init wraps the number in a color tag, which would otherwise appear as
        // plain text.
        item.pop.RichText = true;
        item.pop.RectTransform!.Stretch();
        // The parent of both heart and number, so switching it off hides the two together.
        item.popular = popular;
    });

    private static GameObject BuildLockedItem() => BuildPanelSkin.LockedCard<MarketLockedItem>("MarketLockedItem", true, new Vector2(0, 6));
    private static GameObject BuildBoxItem() => BuildPanelSkin.BoxCard<MarketBoxItem>("MarketBoxItem", true);
}
