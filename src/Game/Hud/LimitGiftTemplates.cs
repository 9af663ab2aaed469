/*
 * Builds the limited-gift panel in code, one template inside the other: BuildPanel hands Card to
 * the panel and BuildCard hands RewardLabel to the card, so LimitGiftPanel and LimitGiftItem can
 * make as many copies as the offers need. Register sets BuildPanel under the template name the HUD
 * button opens. The builders only lay out the controls and put them into the components' fields; a
 * card's texts, pictures and label positions come later, from LimitGiftItem.Init and its store
 * row.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>The limited-gift panel, its card and the card's reward labels, built with the game's skin.</summary>
public static class LimitGiftTemplates
{
    public const string Title = "限时礼包";
    public static readonly Vector2 FrameSize = new(1040, 600);
    public static readonly Vector2 CardSize = new(880, 460);
    public static readonly Vector2 RewardSize = new(104, 88);

    /// <summary>
    /// Static fields initialise in the order they are written, so RewardLabel is still null here;
    /// BuildCard reads it and has to run later, when both are set.
    /// </summary>
    public static readonly Template Card = new("LimitGiftItem", BuildCard);
    public static readonly Template RewardLabel = new("LimitGiftReward", BuildRewardLabel);

    public static void Register() => GuiTemplates.SetBuilder("limitGiftPanelTemplate", BuildPanel);

    public static GameObject BuildPanel()
    {
        var root = UI.Create("LimitGiftPanel");
        ((RectTransform)root.Transform).Stretch();
        UISkin.Blocker(root.Transform, UISkin.ModalShade);
        root.AddComponent<OpenTween>();
        var p = root.AddComponent<LimitGiftPanel>();
        p.giftBagTemplate = Card;

        var frame = UISkin.Frame(root.Transform, FrameSize, Title, out var title);
        frame.GameObject.AddComponent<FitInParent>();
        title!.GameObject.AddComponent<TextLocalizer>().text = Title;
        p.closeButton = UISkin.CloseButton(frame.Transform);

        var bags = UI.Create("GiftBags", frame.Transform);
        // Cards share this one spot, and only the current one is active. AddGiftBags destroys each
        // child it finds here, so nothing but cards may be put in.
        p.giftBags = UISkin.Place((RectTransform)bags.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), CardSize);

        p.leftBtn = Arrow(frame.Transform, "LeftButton", "<", -1);
        p.rightBtn = Arrow(frame.Transform, "RightButton", ">", 1);
        return root;
    }

    private static Button Arrow(Transform parent, string name, string mark, int side)
    {
        var size = new Vector2(60, 96);
        var b = UISkin.Button(name, parent, ButtonStyle.Blue, mark, size, out var label);
        label.FontSize = UISkin.TitleSize + 6;
        // The side is -1 for left and 1 for right: 880 / 2 + 48 puts the arrow's centre 488 from
        // the middle. At 60 wide it reaches from 458 to 518, between the card's edge at 440 and
        // the frame's at 520.
        UISkin.Place(b.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(side * (CardSize.X / 2 + 48), -20), size);
        return b;
    }

    private static Image Picture(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var image = UI.Create<Image>(name, parent);
        image.PreserveAspect = true;
        // Clicks pass through, which matters for the price icon lying on the buy button.
        image.RaycastTarget = false;
        UISkin.Place(image.RectTransform!, new Vector2(0.5f, 0.5f), pos, size);
        return image;
    }

    private static GameObject BuildCard()
    {
        var root = UI.Create("LimitGiftItem");
        ((RectTransform)root.Transform).SizeDelta = CardSize;
        var item = root.AddComponent<LimitGiftItem>();
        item.textTemplate = RewardLabel;
        var bg = UISkin.Sliced("Background", root.Transform, "panel_inset", UISkin.Cream);
        bg.RaycastTarget = false;
        bg.RectTransform!.Stretch();

        item.itemName = UISkin.Label("Name", root.Transform, "", UISkin.TitleSize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        item.itemName.ShrinkToFit = true;
        UISkin.Place(item.itemName.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(CardSize.X - 260, 50));

        // Left: the picture in its frame, the discount over its corner, the rewards under it.
        const float leftX = -210;
        item.frameIcon = Picture("FrameIcon", root.Transform, new Vector2(leftX, 44), new Vector2(300, 260));
        item.icon = Picture("Icon", root.Transform, new Vector2(leftX, 44), new Vector2(220, 220));
        var off = UISkin.Sliced("PriceOff", root.Transform, "button_orange", UISkin.ErrorRed);
        off.RaycastTarget = false;
        off.Color = UISkin.ErrorRed;
        UISkin.Place(off.RectTransform!, new Vector2(0, 1), new Vector2(18, -14), new Vector2(190, 56));
        // With the pivot at the top left, the offset (18, -14) measures to the badge's corner
        // rather than its centre.
        off.RectTransform!.Pivot = new Vector2(0, 1);
        item.priceOff = UISkin.Label("Text", off.Transform, "", UISkin.BodySize, Color.White, TextAnchor.MiddleCenter, true);
        item.priceOff.ShrinkToFit = true;
        UISkin.Fill(item.priceOff.RectTransform!, 8, 4, 8, 0);
        var rewards = UI.Create("Rewards", root.Transform);
        // The store row's posList places the labels within this area, which is just as high as one
        // label (88).
        item.textFa = UISkin.Place((RectTransform)rewards.Transform, new Vector2(0.5f, 0.5f), new Vector2(leftX, -146), new Vector2(440, 88));

        // Right: the worth, the contents, the time left and the buy button.
        const float rightX = 220;
        item.desc = UISkin.Label("Desc", root.Transform, "", UISkin.BodySize, UISkin.MutedBrown, TextAnchor.MiddleCenter, true);
        item.desc.ShrinkToFit = true;
        UISkin.Place(item.desc.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(rightX, 138), new Vector2(380, 40));
        // The worth is struck through: it is what the contents would cost one by one.
        var strike = UISkin.Plain("Strike", item.desc.Transform, UISkin.MutedBrown);
        strike.RaycastTarget = false;
        // Width 0 until LimitGiftItem.CheckContent has a text to measure; as a child of the text,
        // the line moves with it. The 380 given to the text above is also the line's greatest
        // length.
        UISkin.Place(strike.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(0, 3));
        item.descStrike = strike.RectTransform;
        var list = UISkin.Sliced("ContentBg", root.Transform, "panel_inset", UISkin.Cream);
        list.RaycastTarget = false;
        // The right column stacks by centre and height: worth 118 to 158, this list -50 to 110,
        // time left -100 to -60, button -200 to -120. A taller part needs its neighbours moved.
        UISkin.Place(list.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(rightX, 30), new Vector2(380, 160));
        item.giftContent = UISkin.Label("Content", list.Transform, "", UISkin.BodySize - 2, UISkin.TextBrown, TextAnchor.MiddleCenter);
        item.giftContent.ShrinkToFit = true;
        UISkin.Fill(item.giftContent.RectTransform!, 16, 8, 16, 8);
        item.timeDownLabel = UISkin.Label("TimeDown", root.Transform, "", UISkin.BodySize, UISkin.ErrorRed, TextAnchor.MiddleCenter, true);
        item.timeDownLabel.ShrinkToFit = true;
        UISkin.Place(item.timeDownLabel.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(rightX, -80), new Vector2(380, 40));
        var buySize = new Vector2(320, 80);
        // The button's own label becomes the price text, so it starts empty and CheckContent fills
        // it.
        item.buyButton = UISkin.Button("BuyButton", root.Transform, ButtonStyle.Green, "", buySize, out var price);
        UISkin.Place(item.buyButton.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(rightX, -160), buySize);
        price.ShrinkToFit = true;
        item.price = price;
        item.priceIcon = Picture("PriceIcon", item.buyButton.Transform, new Vector2(-120, 3), new Vector2(40, 40));
        item.priceIcon.Sprite = DialogArt.BillIcon();
        item.priceIcon.GameObject.SetActive(false);
        return root;
    }

    private static GameObject BuildRewardLabel()
    {
        var root = UI.Create("LimitGiftReward");
        ((RectTransform)root.Transform).SizeDelta = RewardSize;
        var cell = root.AddComponent<LimitGiftRewardLabel>();
        cell.icon = DialogArt.Icon("Icon", root.Transform, new Vector2(0, 12), 52);
        cell.num = UISkin.Label("Num", root.Transform, "", UISkin.SmallSize + 2, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
        cell.num.ShrinkToFit = true;
        // Icon and count share a height of 88: the icon covers -14 to 38 and the count -44 to -16,
        // so a bigger icon would run into the number.
        UISkin.Place(cell.num.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(RewardSize.X, 28));
        return root;
    }
}
