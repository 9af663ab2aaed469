/*
 * Builds the railway panel's object tree in code and hands the finished pieces to the components
 * that drive them. BuildPanel makes the frame, adds a row per unlock level within a fixed limit
 * through BuildRow, and adds one hidden freight popup through BuildPopup. BuildCell is not called
 * there: CarriageTemplate wraps it, and every row receives that template for its carriage cells.
 * The builders keep no running state. They fill the fields of RailWayPanel, RailLineItem,
 * CarriageItem and FreightPop, so an element that is replaced here must also be assigned to its
 * field again.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Railways;

/// <summary>Builders of the railway panel, its rows, carriage cells and freight popup.</summary>
public static class RailwayUi
{
    /// <summary>
    /// Title, LoadText and RecallText serve twice, as the text first shown and as the text handed
    /// to TextLocalizer, so a new wording also changes what gets looked up.
    /// </summary>
    public const string Title = "火车站";
    public const string LoadText = "装货";
    public const string RecallText = "立即召回";
    public const string HeadingText = "开往";

    /// <summary>
    /// BuildPanel steps the rows by this height plus a gap, and BuildRow takes the track's length
    /// from this width.
    /// </summary>
    public static readonly Vector2 RowSize = new(1080, 150);
    public static readonly Vector2 CellSize = new(120, 110);

    /// <summary>
    /// BuildCell reads CellSize, and static fields are set in the order they are written, so this
    /// stays below the sizes.
    /// </summary>
    public static readonly Template CarriageTemplate = new("RailwayCarriageCell", BuildCell);

    /// <summary>A picture that takes no clicks, placed at one point of its parent.</summary>
    internal static Image Picture(string name, Transform parent, string sprite, Color fallback, Vector2 anchor, Vector2 pos, Vector2 size, bool keepAspect = true)
    {
        // The sprite name may be empty; callers do that for pictures whose sprite is assigned
        // afterwards.
        var image = UISkin.Sliced(name, parent, sprite, fallback);
        // As a raycast target the picture could catch taps meant for the hit area or button it
        // decorates.
        image.RaycastTarget = false;
        image.PreserveAspect = keepAspect;
        UISkin.Place(image.RectTransform!, anchor, pos, size);
        return image;
    }

    /// <summary>The message dialog's button icon at the button's size, with its label beside it.</summary>
    public static void FitButtonIcon(MessageDialog dialog)
    {
        var icon = dialog.buttonIcon;
        // With the icon hidden, the label keeps the offsets it already has.
        if (!icon.GameObject.ActiveSelf) return;
        icon.RectTransform!.SizeDelta = new Vector2(44, 44);
        icon.PreserveAspect = true;
        var lrt = dialog.buttonText.RectTransform!;
        // The label's left edge moves to 60, the icon's 44 plus 16, while its bottom offset is
        // written back unchanged.
        lrt.OffsetMin = new Vector2(16 + 44, lrt.OffsetMin.Y);
    }

    public static GameObject BuildPanel()
    {
        var root = UI.Create("RailWayPanel");
        root.RectTransform().Stretch();
        // The colour has alpha 0, so the blocker does not darken what lies behind the frame.
        UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0));
        var panel = root.AddComponent<RailWayPanel>();
        root.AddComponent<OpenTween>();
        var frame = UISkin.Frame(root.Transform, new Vector2(1160, 620), Title, out var title);
        title!.GameObject.AddComponent<TextLocalizer>().text = Title;
        panel.closeButton = UISkin.CloseButton(frame.Transform);

        var rows = RailwayMgr.UnlockLevels().Count;
        // The count stays between 1 and 3: a setting without a readable level still gives one row,
        // and five levels give three.
        rows = Math.Clamp(rows, 1, 3);
        for (var i = 0; i < rows; i++)
        {
            var row = BuildRow(frame.Transform, i);
            // Rows are measured from the frame's top and lie 150 + 24 = 174 apart: -100, -274 and
            // -448. A fourth would land at -622, past the frame's height of 620, so raising the
            // limit of 3 also needs a taller frame.
            UISkin.Place(row.RectTransform(), new Vector2(0.5f, 1), new Vector2(0, -100 - i * (RowSize.Y + 24)), RowSize);
            panel.railLineItems.Add(row);
        }
        // One popup serves the whole panel; the rows do not get their own.
        panel.freightPop = BuildPopup(frame.Transform);
        return root;
    }

    /// <summary>
    /// Builds one line's row with three groups on the same background: the train strip, the sign
    /// with destination, time left and recall button, and the lock notice. All three are left
    /// active here; the RailLineItem fields they are stored in let other code choose between them.
    /// </summary>
    private static RailLineItem BuildRow(Transform parent, int index)
    {
        var bg = UISkin.Sliced("RailLine_" + index, parent, "panel_inset", UISkin.Hex("#F3E4C6"));
        var row = bg.GameObject.AddComponent<RailLineItem>();
        // Counts from 0, as RailwayMgr.Attach does when it numbers its trains.
        row.trainIndex = index;
        row.carriageItemTemplate = CarriageTemplate;
        // The track along the row's foot.
        var track = UISkin.Plain("Track", bg.Transform, UISkin.Hex("#9A7A55"));
        track.RaycastTarget = false;
        UISkin.Place(track.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(RowSize.X - 24, 6));

        var strip = UI.Create("TrainEngine", bg.Transform).RectTransform();
        // The strip is 115 + 5 * 125 = 740 wide: room for the locomotive of 110, then five steps
        // that are each 5 wider than a carriage cell.
        strip.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(115 + 125 * 5, 140));
        Picture("Locomotive", strip, "rail_loco", UISkin.Hex("#E03131"), new Vector2(0, 0.5f), new Vector2(0, -8), new Vector2(110, 100));
        row.trainEngine = strip;

        var away = UI.Create("CDSign", bg.Transform);
        away.RectTransform().Stretch();
        row.CDSign = away;
        var heading = UISkin.LocalLabel("Heading", away.Transform, HeadingText, UISkin.SmallSize, UISkin.MutedBrown, TextAnchor.MiddleLeft);
        UISkin.Place(heading.RectTransform!, new Vector2(0, 0.5f), new Vector2(40, 30), new Vector2(200, 30));
        row.destinationText = UISkin.Label("Destination", away.Transform, "", UISkin.TitleSize, UISkin.TitleBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(row.destinationText.RectTransform!, new Vector2(0, 0.5f), new Vector2(40, -14), new Vector2(360, 48));
        // The time left ends just before the recall button, however narrow the row: "0时9分58秒" keeps its "秒".
        row.countDownText = UISkin.Label("CountDown", away.Transform, "", UISkin.TitleSize, UISkin.TextBrown, TextAnchor.MiddleRight, true);
        // The 404 is the recall button's inset of 150 plus its width of 240 and a gap of 14, so
        // moving or widening that button means changing this number too.
        UISkin.Place(row.countDownText.RectTransform!, new Vector2(1, 0.5f), new Vector2(-404, 0), new Vector2(300, 56));
        row.countDownText.ShrinkToFit = true;
        var recall = UISkin.Button("RecallButton", away.Transform, ButtonStyle.Green, "", new Vector2(240, 100), out var recallLabel);
        UISkin.Place(recall.RectTransform(), new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(240, 100));
        recallLabel.Value = RecallText;
        recallLabel.FontSize = UISkin.SmallSize;
        recallLabel.GameObject.AddComponent<TextLocalizer>().text = RecallText;
        // The caption's bottom edge is raised to 52 of the button's height of 100, which leaves
        // the lower half to the bill icon and the price.
        recallLabel.RectTransform!.OffsetMin = new Vector2(8, 52);
        recallLabel.RectTransform!.OffsetMax = new Vector2(-8, -6);
        var bill = UI.Create<Image>("BillIcon", recall.Transform);
        bill.RaycastTarget = false;
        bill.PreserveAspect = true;
        bill.Sprite = DialogArt.BillIcon();
        UISkin.Place(bill.RectTransform!, new Vector2(0.5f, 0), new Vector2(-36, 14), new Vector2(36, 36));
        row.expendCDText = UISkin.Label("Price", recall.Transform, "0", UISkin.BodySize, Color.White, TextAnchor.MiddleLeft, true);
        UISkin.Place(row.expendCDText.RectTransform!, new Vector2(0.5f, 0), new Vector2(30, 14), new Vector2(90, 36));
        row.recallButton = recall;

        var lockGroup = UI.Create("Lock", bg.Transform);
        lockGroup.RectTransform().Stretch();
        row.lockObj = lockGroup;
        row.lockLabel = UISkin.Label("LockLabel", lockGroup.Transform, "", UISkin.BodySize, UISkin.MutedBrown, TextAnchor.MiddleCenter, true);
        row.lockLabel.RectTransform!.Stretch();
        return row;
    }

    /// <summary>
    /// Builds one carriage cell with both of its looks, the blue box for cargo and the red box for
    /// a reward, at the same place and size. Both are left active, and CarriageItem gets a
    /// reference to each so that they can be switched.
    /// </summary>
    public static GameObject BuildCell()
    {
        var root = UI.Create("Carriage");
        var rt = root.RectTransform();
        rt.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, CellSize);
        // The cell's own hit area, so a tap anywhere on the carriage counts.
        var hit = UISkin.Plain("Hit", root.Transform, new Color(1, 1, 1, 0));
        hit.RectTransform!.Stretch();
        var cell = root.AddComponent<CarriageItem>();
        var button = root.AddComponent<Button>();
        // The button answers through the transparent hit image, since the wagon pictures take no
        // raycasts.
        button.TargetGraphic = hit;
        button.OnClick.AddListener(cell.OnClick);

        var blue = UI.Create("BlueBox", root.Transform);
        UISkin.Place(blue.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(120, 80));
        Picture("Body", blue.Transform, "rail_wagon_blue", UISkin.Hex("#4C8FD6"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 80));
        cell.blueBox = blue;
        cell.cargoIcon = Picture("CargoIcon", blue.Transform, "", Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(72, 72));
        cell.cargoIcon.Color = Color.White;
        cell.cargoNumLabel = UISkin.Label("CargoNum", blue.Transform, "", UISkin.SmallSize, Color.White, TextAnchor.MiddleCenter, true);
        UISkin.Place(cell.cargoNumLabel.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(110, 26));
        cell.blueBoxCover = Picture("Cover", blue.Transform, "rail_cover", UISkin.Hex("#5C940D"), new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(116, 70));
        cell.FilledSign = Picture("Filled", blue.Transform, "", UISkin.Hex("#37B24D"), new Vector2(1, 1), new Vector2(-8, -4), new Vector2(44, 44));
        // A missing tick picture gives a plain white sprite. The colour is then set to white so
        // that the green fallback cannot tint the loaded tick.
        cell.FilledSign.Sprite = Content.LoadSprite(RailwayMap.VehicleFolder + "carriage_tick") ?? UI.WhiteSprite;
        cell.FilledSign.Color = Color.White;

        var red = UI.Create("RedBox", root.Transform);
        UISkin.Place(red.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(120, 80));
        Picture("Body", red.Transform, "rail_wagon_red", UISkin.Hex("#D8402F"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 80));
        cell.redBox = red;
        cell.rewardIcon = Picture("RewardIcon", red.Transform, "", Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(72, 72));
        cell.rewardIcon.Color = Color.White;
        return root;
    }

    private static FreightPop BuildPopup(Transform parent)
    {
        var frame = UISkin.Sliced("FreightPop", parent, "panel_frame", UISkin.Cream);
        UISkin.Place(frame.RectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 250));
        // With the pivot at the top-left corner, a position given to the popup later says where
        // that corner goes, and the popup extends right and down from it.
        frame.RectTransform!.Pivot = new Vector2(0, 1);
        var pop = frame.GameObject.AddComponent<FreightPop>();
        pop.cargoIcon = Picture("CargoIcon", frame.Transform, "", Color.White, new Vector2(0, 1), new Vector2(40, -30), new Vector2(64, 64));
        pop.cargoNum = UISkin.Label("CargoNum", frame.Transform, "", UISkin.TitleSize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(pop.cargoNum.RectTransform!, new Vector2(0, 1), new Vector2(120, -36), new Vector2(160, 50));

        // Adds one reward's icon and amount at x and returns the amount's label for the caller to
        // keep. The label starts 6 past the icon's width of 40, so x = 40 puts it at 86 and x =
        // 160 at 206.
        Text Reward(int id, float x)
        {
            var icon = Picture("Icon" + id, frame.Transform, "", Color.White, new Vector2(0, 1), new Vector2(x, -106), new Vector2(40, 40));
            icon.Sprite = Content.LoadSprite(CarriageItem.IconPath(id)) ?? UI.WhiteSprite;
            var text = UISkin.Label("Num" + id, frame.Transform, "0", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
            UISkin.Place(text.RectTransform!, new Vector2(0, 1), new Vector2(x + 46, -106), new Vector2(90, 40));
            return text;
        }
        pop.expNum = Reward(ItemId.Exp, 40);
        pop.coinNum = Reward(ItemId.Coin, 160);

        var load = UISkin.Button("FreightButton", frame.Transform, ButtonStyle.Green, LoadText, new Vector2(200, 64), out var label);
        label.GameObject.AddComponent<TextLocalizer>().text = LoadText;
        UISkin.Place(load.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(200, 64));
        pop.freightButton = load;
        // Hidden once its parts are built and wired; it stays so until other code activates it.
        frame.GameObject.SetActive(false);
        return pop;
    }
}
