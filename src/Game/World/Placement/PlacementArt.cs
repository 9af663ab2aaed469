using System.Numerics;
using Zorvat.Engine;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// The artwork of a lifted building: ground cells of the shadow (plain, green, red) and the four move arrows,
/// drawn once in code at the map's cell size, and the builders of the edit buttons and the drag handle.
/// </summary>
public static class PlacementArt
{
    private const int CellW = 128, CellH = 64;
    private static bool _made;

    /// <summary>Gives the GUI manager its shadow sprites and the two templates their builders (once per run).</summary>
    public static void EnsureTemplates()
    {
        RegisterBuilders();
        if (!GUIMgr.HasInstance() || EngineHost.Current == null) return;
        var gui = GUIMgr.Instance;
        if (_made && gui.greenShadowGrid1x1 != null && gui.greenShadowGrid1x1.Texture.Handle != 0) return;
        _made = true;
        gui.normalShadowGrid1x1 ??= Cell("shadow_plain", new Color(0.1f, 0.07f, 0.03f, 0.32f), new Color(0.1f, 0.07f, 0.03f, 0.32f));
        gui.greenShadowGrid1x1 ??= Cell("shadow_green", new Color(0.36f, 0.82f, 0.32f, 0.55f), new Color(0.9f, 1f, 0.85f, 0.9f));
        gui.redShadowGrid1x1 ??= Cell("shadow_red", new Color(0.9f, 0.22f, 0.18f, 0.6f), new Color(1f, 0.85f, 0.8f, 0.9f));
        gui.moveArrowNW ??= Arrow("arrow_nw", new Vector2(-2, 1));
        gui.moveArrowNE ??= Arrow("arrow_ne", new Vector2(2, 1));
        gui.moveArrowSE ??= Arrow("arrow_se", new Vector2(2, -1));
        gui.moveArrowSW ??= Arrow("arrow_sw", new Vector2(-2, -1));
    }

    public static void RegisterBuilders()
    {
        if (!GuiTemplates.HasOwnBuilder("editorHUDTemplate")) GuiTemplates.SetBuilder("editorHUDTemplate", EditorHUD.Build);
        if (!GuiTemplates.HasOwnBuilder("editorDragButtonTemplate")) GuiTemplates.SetBuilder("editorDragButtonTemplate", EditorHUD.BuildDragHandle);
    }

    /// <summary>One ground diamond with a light rim, 128 × 64 pixels at the map's 96 pixels a unit.</summary>
    private static Sprite Cell(string name, Color fill, Color rim)
    {
        var img = new ImageData(CellW, CellH);
        for (var y = 0; y < CellH; y++)
        {
            for (var x = 0; x < CellW; x++)
            {
                // Diamond distance: 1 on the edge, 0 in the middle.
                var d = Math.Abs((x + 0.5f - CellW / 2f) / (CellW / 2f)) + Math.Abs((y + 0.5f - CellH / 2f) / (CellH / 2f));
                if (d > 0.97f) continue;
                img.SetPixel(x, y, d > 0.88f ? rim : fill);
            }
        }
        return new Sprite(Texture.Create(img, name), new RectF(0, 0, CellW, CellH), new Vector2(0.5f, 0.5f), 96, default, name);
    }

    /// <summary>A white arrow with a dark outline pointing along <paramref name="dir"/> on the scene plane.</summary>
    private static Sprite Arrow(string name, Vector2 dir)
    {
        const int S = 48;
        var img = new ImageData(S, S);
        var f = Vector2.Normalize(dir);
        var side = new Vector2(-f.Y, f.X);
        var c = new Vector2(S / 2f, S / 2f);
        for (var y = 0; y < S; y++)
        {
            for (var x = 0; x < S; x++)
            {
                // Image rows run down; the scene's y runs up.
                var p = new Vector2(x + 0.5f, S - y - 0.5f) - c;
                var along = Vector2.Dot(p, f);
                var across = Math.Abs(Vector2.Dot(p, side));
                var inside = along > -14 && along < 16 && across < (16 - along) * 0.75f;
                var edge = along > -17 && along < 19 && across < (19 - along) * 0.75f + 1;
                if (inside) img.SetPixel(x, y, new Color(1f, 0.98f, 0.9f, 1f));
                else if (edge) img.SetPixel(x, y, new Color(0.35f, 0.22f, 0.1f, 0.9f));
            }
        }
        return new Sprite(Texture.Create(img, name), new RectF(0, 0, S, S), new Vector2(0.5f, 0.5f), 96, default, name);
    }
}
