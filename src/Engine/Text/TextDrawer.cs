using System.Numerics;

namespace Zorvat.Engine.Text;

/// <summary>
/// Draws a <see cref="TextLayout"/>: one quad per glyph, ordered by atlas page so the backend batches them.
/// Atlas pages are uploaded (or their new glyphs re-uploaded) on the way. Allocates nothing once the layout
/// and its glyphs exist.
/// </summary>
public static class TextDrawer
{
    /// <summary>Draws with the layout's top-left at a screen point, one layout unit = ScaleFactor pixels.</summary>
    public static void Draw(IRenderBackend backend, TextLayout layout, Vector2 screenTopLeft, Color tint)
    {
        var s = layout.ScaleFactor;
        var m = new Matrix3x2(s, 0, 0, s, screenTopLeft.X, screenTopLeft.Y);
        Draw(backend, layout, m, tint);
    }

    /// <summary>
    /// Brings the layout up to date and uploads its atlas pages without drawing, for widgets that turn
    /// <see cref="TextLayout.Glyphs"/> into their own quads. Rebuild those quads when the layout's
    /// <see cref="TextLayout.Version"/> or <see cref="AtlasPage.Revision"/> moves.
    /// </summary>
    public static void Upload(IRenderBackend backend, TextLayout layout)
    {
        layout.Update();
        var pages = layout.Pages;
        for (var i = 0; i < pages.Length; i++) pages[i].Sync(backend);
    }

    /// <summary>
    /// Draws through a transform from layout units (origin at the rectangle's top-left, y down) to screen
    /// pixels. Without rotation the glyphs are snapped to whole pixels, so text at its raster size stays crisp.
    /// </summary>
    public static void Draw(IRenderBackend backend, TextLayout layout, in Matrix3x2 transform, Color tint)
    {
        if (tint.A <= 0) return;
        Upload(backend, layout);

        var glyphs = layout.Glyphs;
        var axisAligned = transform.M12 == 0 && transform.M21 == 0;
        Quad quad = default;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            g.GetUV(out quad.U0, out quad.V0, out quad.U1, out quad.V1);
            if (axisAligned)
            {
                var x0 = g.X * transform.M11 + transform.M31;
                var y0 = g.Y * transform.M22 + transform.M32;
                var x1 = (g.X + g.Width) * transform.M11 + transform.M31;
                var y1 = (g.Y + g.Height) * transform.M22 + transform.M32;
                var dx = MathF.Round(x0) - x0;
                var dy = MathF.Round(y0) - y0;
                x0 += dx; x1 += dx; y0 += dy; y1 += dy;
                quad.TopLeft = new Vector2(x0, y0);
                quad.TopRight = new Vector2(x1, y0);
                quad.BottomRight = new Vector2(x1, y1);
                quad.BottomLeft = new Vector2(x0, y1);
            }
            else
            {
                quad.TopLeft = Vector2.Transform(new Vector2(g.X, g.Y), transform);
                quad.TopRight = Vector2.Transform(new Vector2(g.X + g.Width, g.Y), transform);
                quad.BottomRight = Vector2.Transform(new Vector2(g.X + g.Width, g.Y + g.Height), transform);
                quad.BottomLeft = Vector2.Transform(new Vector2(g.X, g.Y + g.Height), transform);
            }
            backend.DrawQuad(g.Texture, quad, g.Color * tint);
        }
    }
}
