using SkiaSharp;

namespace Zorvat.ArtTool;

/// <summary>
/// UI pictures made from art already in the bundle, so they need no emoji folder: the bill icon of prices and
/// shortfalls (the cash item's icon), the customers icon of the market level-up list (two of the cast) and the
/// video mark of offers paid by watching a video.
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
        Video(o);
    }

    public const string VideoMark = "Assets/Game/Art/Icons/Hints/video";

    /// <summary>A red screen with a white play sign.</summary>
    private static void Video(Output o)
    {
        const int w = 96, h = 80;
        using var s = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0x8C, 0x24, 0x18) };
        c.DrawRoundRect(new SKRect(4, 8, w - 4, h - 2), 18, 18, shadow);
        using var body = new SKPaint { IsAntialias = true, Color = new SKColor(0xE8, 0x4A, 0x3A) };
        c.DrawRoundRect(new SKRect(4, 4, w - 4, h - 8), 18, 18, body);
        using var gloss = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 60) };
        c.DrawRoundRect(new SKRect(12, 9, w - 12, h / 2f - 6), 12, 12, gloss);
        using var play = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var tri = new SKPath();
        tri.MoveTo(w / 2f - 12, h / 2f - 20);
        tri.LineTo(w / 2f + 18, h / 2f - 2);
        tri.LineTo(w / 2f - 12, h / 2f + 16);
        tri.Close();
        c.DrawPath(tri, play);
        o.Png(VideoMark, s);
    }
}
