using SkiaSharp;

namespace Zorvat.ArtTool;

/// <summary>
/// UI pictures made from art already in the bundle, so they need no emoji folder: the bill icon of prices and
/// shortfalls (the cash item's icon) and the customers icon of the market level-up list (two of the cast).
/// </summary>
public static class UiExtras
{
    public const string BillIcon = "Assets/Game/Images/UI/Bill";

    public static void Write(Output o, Tables t)
    {
        using (var cash = SKImage.FromEncodedData(o.Full($"{t.Folder("ProductIcons")}/12.png")))
        using (var bill = Icons.Fit(Icons.Trim(cash), Icons.Size, 0.96f))
            o.Png(BillIcon, bill);

        using var s = SKSurface.Create(new SKImageInfo(Icons.Size, Icons.Size, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        // One behind the other, facing the viewer, both standing on the icon's floor.
        void Figure(int cast, float x, float scale)
        {
            c.Save();
            c.Translate(x, Icons.Size - People.FrameH * scale - 2);
            c.Scale(scale);
            People.Person(c, People.Cast[cast].look, front: true, walking: false, frame: 0, frames: 2);
            c.Restore();
        }
        Figure(1, 46, 0.92f);
        Figure(0, 10, 1.02f);
        o.Png($"{t.Folder("MarketIcons")}/Custom", s);
    }
}
