/*
 * Draws each cast member with vector shapes and saves the result as one PNG sheet plus a JSON file
 * giving the rectangle and pivot of each frame. Write walks the cast, then clips, then facings,
 * moving the canvas origin to the next cell before Person paints one frame there in cell-local
 * coordinates. Person keeps no state and paints back to front, so the order of its steps decides
 * what covers what. The JSON is built in the same loop as the drawing, which keeps rectangles and
 * pixels in step.
 */
using System.Text;
using SkiaSharp;

namespace Zorvat.ArtTool;

/// <summary>
/// Walking characters as atlases: clips "Walk" (4 frames) and "Idle" (2 frames), each drawn for the
/// NW and SW facings (SE and NE are those mirrored). Pieces are named Clip_Facing_Frame, e.g. "Walk_SW_2".
/// </summary>
public static class People
{
    public const string Folder = "Assets/Game/Art/Characters";
    public const int FrameW = 72, FrameH = 120;
    /// <summary>
    /// Ground line in cell pixels, y down: 120 - 8 = 112. The 8 px below it leave room for the
    /// lower half of the shadow, and the exported pivot is derived from it.
    /// </summary>
    private const float FootY = FrameH - 8;

    /// <summary>
    /// Colours are hex strings, parsed only when a frame is drawn, so a malformed one fails at that
    /// point. A null Apron or Cap means the figure wears none.
    /// </summary>
    public sealed record Look(string Skin, string Hair, string Shirt, string Pants, bool LongHair = false, string? Apron = null, string? Cap = null);

    /// <summary>
    /// Each name becomes a file name, so it must be unique or the later figure overwrites the
    /// earlier.
    /// </summary>
    public static readonly (string name, Look look)[] Cast =
    [
        ("customer_1", new Look("#f6d3b3", "#5a3825", "#ff8fab", "#4c6fa8", LongHair: true)),
        ("customer_2", new Look("#e8b690", "#2f2a33", "#4dabf7", "#5f6b7a")),
        ("customer_3", new Look("#c98d66", "#1f1b1e", "#ffd43b", "#8a5a3a", LongHair: true)),
        ("customer_4", new Look("#f6d3b3", "#d9a441", "#69db7c", "#3d4450")),
        ("customer_5", new Look("#8d5a3c", "#1f1b1e", "#9775fa", "#4c6fa8")),
        ("customer_6", new Look("#f1c7a5", "#b8b8b8", "#ffa94d", "#6d6f78", LongHair: true)),
        ("cashier", new Look("#f6d3b3", "#7a4b32", "#ffffff", "#3d4450", LongHair: true, Apron: "#3fae6d", Cap: "#3fae6d")),
        ("walker_1", new Look("#e8b690", "#5a3825", "#e03131", "#3d4450")),
        ("walker_2", new Look("#f6d3b3", "#2f2a33", "#63e6be", "#8a5a3a", LongHair: true)),
        ("walker_3", new Look("#c98d66", "#7a4b32", "#f783ac", "#4c6fa8")),
    ];

    /// <summary>
    /// The sheet is four cells wide, so a clip with more than four frames needs a wider surface in
    /// Write.
    /// </summary>
    private static readonly (string clip, int frames)[] Clips = [("Walk", 4), ("Idle", 2)];
    private static readonly string[] Facings = ["NW", "SW"];

    public static void Write(Output o)
    {
        foreach (var (name, look) in Cast)
        {
            // Two clips times two facings gives 4 rows and a 288 by 480 sheet. The Idle rows fill
            // two cells and leave the other two transparent.
            var rows = Clips.Length * Facings.Length;
            using var s = SKSurface.Create(new SKImageInfo(FrameW * 4, FrameH * rows, SKColorType.Rgba8888, SKAlphaType.Premul))!;
            var c = s.Canvas;
            c.Clear(SKColors.Transparent);
            // The 96 repeats the value of Style.PixelsPerUnit as a literal, so a change there must
            // be made here too.
            var json = new StringBuilder("{\"pixelsPerUnit\":96,\"sprites\":{");
            var first = true;
            var row = 0;
            foreach (var (clip, frames) in Clips)
                foreach (var facing in Facings)
                {
                    for (var f = 0; f < frames; f++)
                    {
                        c.Save();
                        c.Translate(f * FrameW, row * FrameH);
                        Person(c, look, facing == "SW", clip == "Walk", f, frames);
                        c.Restore();
                        if (!first) json.Append(',');
                        first = false;
                        // x and y count from the sheet's top left, while the pivot is a fraction
                        // measured up from the cell's bottom: (120 - 112) / 120 = 0.0667. Output.F
                        // keeps the decimal point whatever the machine's culture.
                        json.Append($"\"{clip}_{facing}_{f}\":{{\"x\":{f * FrameW},\"y\":{row * FrameH},\"w\":{FrameW},\"h\":{FrameH},\"pivotX\":0.5,\"pivotY\":{Output.F((FrameH - FootY) / FrameH)}}}");
                    }
                    row++;
                }
            json.Append("}}\n");
            // Output strips both extensions to the same picture name before applying its filter,
            // so the sheet and its JSON are written or skipped together.
            o.Png(Folder + "/" + name, s);
            o.Text(Folder + "/" + name + ".atlas.json", json.ToString());
        }
    }

    /// <summary>One frame: a round-headed figure; facing SW shows the face, NW the back of the head.</summary>
    internal static void Person(SKCanvas c, Look look, bool front, bool walking, int frame, int frames)
    {
        var phase = frame / (float)frames * MathF.PI * 2;
        var swing = walking ? MathF.Sin(phase) : 0;
        // In a four-frame walk swing runs 0, 1, 0, -1 and bob 3, 0, 3, 0, so the body is highest
        // as the legs pass and lowest at full stride. Idle only lifts the body 1.5 px in frame 1.
        var bob = walking ? MathF.Abs(MathF.Cos(phase)) * 3 : (frame == 1 ? 1.5f : 0);
        var cx = FrameW / 2f;
        var foot = FootY;
        // screen direction of "forward": SW is left and down, NW left and up
        var fwdX = -4f; var fwdY = front ? 2f : -2f;

        var skin = Style.Hex(look.Skin); var hair = Style.Hex(look.Hair);
        var shirt = Style.Hex(look.Shirt); var pants = Style.Hex(look.Pants);

        // Placed without bob, so the shadow stays on the ground while the body rises.
        Draw.Ellipse(c, new SKPoint(cx, foot), 18, 6, Style.Shadow, 0);

        // legs: the far leg first
        void Leg(float side, float s)
        {
            var hip = new SKPoint(cx + side * 6, foot - 30 - bob);
            // s runs from -1 (back) to 1 (forward). Only a forward leg gets the extra 3 px lift:
            // facing SW, s = 1 puts the toe 6 px left at foot - 3.
            var toe = new SKPoint(cx + side * 6 + fwdX * s * 1.5f, foot - 2 + fwdY * s - MathF.Max(0, s) * 3);
            Draw.Line(c, hip, toe, Style.Outline, 12);
            Draw.Line(c, hip, toe, pants, 8);
            Draw.Ellipse(c, new SKPoint(toe.X + fwdX * 0.6f, toe.Y + 1), 6, 4, Style.Hex("#3d3030"), 2);
        }
        Leg(1, -swing); Leg(-1, swing);

        // body
        var top = foot - 62 - bob;
        using (var body = new SKPath())
        {
            // The bottom edge lies 4 px below the hips and is painted after the legs, so it hides
            // where they join.
            body.AddRoundRect(new SKRoundRect(new SKRect(cx - 15, top, cx + 15, foot - 26 - bob), 12));
            Draw.Shape(c, body, shirt);
        }
        if (look.Apron != null)
        {
            using var apron = new SKPath();
            apron.AddRoundRect(new SKRoundRect(new SKRect(cx - 11 + (front ? -2 : 2), top + 10, cx + 11 + (front ? -2 : 2), foot - 26 - bob), 6));
            // From behind only a strap across the shoulders is drawn, and the apron path goes
            // unused.
            if (front) Draw.Shape(c, apron, Style.Hex(look.Apron), 2);
            else Draw.Line(c, new SKPoint(cx - 8, top + 12), new SKPoint(cx + 8, top + 12), Style.Hex(look.Apron), 3);
        }
        // arms swing against the legs
        void Arm(float side, float s)
        {
            var shoulder = new SKPoint(cx + side * 13, top + 8);
            var hand = new SKPoint(cx + side * 15 - fwdX * s * 1.2f, top + 30 - fwdY * s);
            Draw.Line(c, shoulder, hand, Style.Outline, 10);
            Draw.Line(c, shoulder, hand, shirt.Shade(0.92f), 6);
            Draw.Ellipse(c, hand, 4.5f, 4.5f, skin, 2);
        }
        Arm(1, swing); Arm(-1, -swing);

        // head
        var head = new SKPoint(cx, top - 18);
        // Painted before the head, so from the front the long hair shows only around and below the
        // face.
        if (look.LongHair && front)
        {
            using var back = new SKPath();
            back.AddRoundRect(new SKRoundRect(new SKRect(head.X - 18, head.Y - 6, head.X + 20, head.Y + 22), 10));
            Draw.Shape(c, back, hair, Style.Line, false);
        }
        Draw.Ellipse(c, head, 20, 20, front ? skin : hair);
        if (front)
        {
            // hair cap over the back of the head, face toward the left
            using (var cap = new SKPath())
            {
                // Skia angles run clockwise from the right, so 190 plus a sweep of 200 covers the
                // top of the head and ends 30 degrees below the right side. Close cuts straight
                // across.
                cap.AddArc(new SKRect(head.X - 20, head.Y - 20, head.X + 20, head.Y + 20), 190, 200);
                cap.Close();
                Draw.Shape(c, cap, hair, 0, false);
            }
            using (var fringe = new SKPath())
            {
                fringe.MoveTo(head.X - 19, head.Y - 4);
                fringe.QuadTo(head.X - 8, head.Y - 12, head.X + 19, head.Y);
                fringe.LineTo(head.X + 19, head.Y - 10);
                fringe.QuadTo(head.X, head.Y - 26, head.X - 19, head.Y - 4);
                using var f = Draw.Fill(hair);
                c.DrawPath(fringe, f);
            }
            // The hair fills have covered the inner part of the head's outline, so the circle is
            // stroked again.
            using (var outline = Draw.Stroke(Style.Outline, Style.Line)) c.DrawCircle(head, 20, outline);
            using (var eye = Draw.Fill(Style.Hex("#2b2020")))
            {
                c.DrawOval(new SKRect(head.X - 11, head.Y + 1, head.X - 6, head.Y + 8), eye);
                c.DrawOval(new SKRect(head.X + 1, head.Y + 2, head.X + 6, head.Y + 9), eye);
            }
            using (var blush = Draw.Fill(Style.Hex("#ff8fab").WithAlpha(120)))
            {
                c.DrawOval(new SKRect(head.X - 16, head.Y + 9, head.X - 9, head.Y + 13), blush);
                c.DrawOval(new SKRect(head.X + 5, head.Y + 10, head.X + 12, head.Y + 14), blush);
            }
            using (var smile = Draw.Stroke(Style.Hex("#2b2020"), 1.8f))
                c.DrawArc(new SKRect(head.X - 7, head.Y + 8, head.X + 1, head.Y + 14), 20, 140, false, smile);
        }
        else
        {
            // ear peeking on the left
            Draw.Ellipse(c, new SKPoint(head.X - 19, head.Y + 4), 4, 5, skin, 2);
            // Seen from behind, the hair hangs over the head and back, so it is painted after
            // them.
            if (look.LongHair)
            {
                using var tail = new SKPath();
                tail.AddRoundRect(new SKRoundRect(new SKRect(head.X - 12, head.Y + 8, head.X + 12, head.Y + 26), 8));
                Draw.Shape(c, tail, hair, 2.5f, false);
            }
        }
        if (look.Cap != null)
        {
            using var capPath = new SKPath();
            // The upper half of an oval centred at head.Y - 4, which leaves a flat lower edge
            // there for the brim to overlap.
            capPath.AddArc(new SKRect(head.X - 20, head.Y - 22, head.X + 20, head.Y + 14), 180, 180);
            capPath.Close();
            Draw.Shape(c, capPath, Style.Hex(look.Cap), 2.5f, false);
            var brim = front ? new SKRect(head.X - 28, head.Y - 6, head.X - 2, head.Y) : new SKRect(head.X + 2, head.Y - 8, head.X + 22, head.Y - 3);
            using var brimPath = new SKPath();
            brimPath.AddRoundRect(new SKRoundRect(brim, 3));
            Draw.Shape(c, brimPath, Style.Hex(look.Cap).Shade(0.85f), 2.5f, false);
        }
    }
}
