using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// Map-authoring tool: lays a rectangular carpet of ground pieces under its object. Developer builds only
/// (ZORVAT_CHEATS=1); nothing in the running game calls it.
/// </summary>
public sealed class TempPutGrounds : Component
{
    /// <summary>The ground piece to copy.</summary>
    public Template? go;

    public void CloneGrounds() => CloneSomeGrouds(0, 0, 32, 20, 5.12f, 5.12f);

    /// <summary>Copies of <see cref="go"/> at (i × pw + x, j × ph + y) for i in ±floor(w / 2) and j in ±floor(h / 2).</summary>
    public void CloneSomeGrouds(float x, float y, int w, int h, float pw, float ph)
    {
        if (!EditorToolGate.Allowed(nameof(TempPutGrounds)) || go == null) return;
        var hw = (int)MathF.Floor(w * 0.5f);
        var hh = (int)MathF.Floor(h * 0.5f);
        for (var i = -hw; i <= hw; i++)
        {
            for (var j = -hh; j <= hh; j++)
            {
                var copy = go.Instantiate(Transform);
                copy.Name = go.Name;
                copy.Transform.LocalPosition = new Vector3(i * pw + x, j * ph + y, 0);
            }
        }
    }
}

/// <summary>
/// Map-authoring tool: covers an area with locked land blocks chosen at random by weight, leaving out
/// rectangles and the far sides of boundary lines. Developer builds only (ZORVAT_CHEATS=1).
/// </summary>
public sealed class TempPutLockeds : Component
{
    public sealed class Block
    {
        public Template? locked;
        public int weight = 10;
    }

    public sealed class Line
    {
        public Vector2 p1;
        public Vector2 p2;
    }

    public RectF rect;
    public Vector2 blockSize;
    public Block[] lockeds = Array.Empty<Block>();
    public List<RectF> ignoreRects = new();
    public List<Line> leftLines = new();
    public List<Line> rightLines = new();

    /// <summary>Draws the block choices; tests give it a seeded generator.</summary>
    /// <summary>Pins the draws (a test or the balance simulator); null: the run's one source, read at each draw.</summary>
    public Random? random;

    public Random Rng => random ?? GameRandom.Current;

    public void CloneGrounds()
    {
        var sum = 0;
        foreach (var b in lockeds) sum += Math.Max(0, b.weight);
        CloneSomeGrouds(Utils.RoundToInt(rect.X), Utils.RoundToInt(rect.Y), Utils.RoundToInt(rect.Width), Utils.RoundToInt(rect.Height),
            Utils.RoundToInt(blockSize.X), Utils.RoundToInt(blockSize.Y), sum);
    }

    public void CloneSomeGrouds(int x, int y, int w, int h, int bw, int bh, int weightSum)
    {
        if (!EditorToolGate.Allowed(nameof(TempPutLockeds))) return;
        // A zero step would never reach the end; nothing sensible can be filled.
        if (bw <= 0 || bh <= 0 || weightSum <= 0)
        {
            Log.Warning($"TempPutLockeds: nothing filled (block step {bw} × {bh}, weight sum {weightSum}).");
            return;
        }
        for (var px = x; px <= w * bw; px += bw)
        {
            for (var py = y; py <= h * bh; py += bh)
            {
                if (Skipped(px, py)) continue;
                var f = Rng.Next(weightSum);
                var block = Pick(f);
                if (block?.locked == null) continue;
                var copy = block.locked.Instantiate(Transform);
                copy.Name = GameObject.Name;
                var iso = copy.GetComponent<IsometricObject>();
                if (iso != null) iso.position = new Vector3(px, py, 0);
            }
        }
    }

    /// <summary>Inside an ignore rectangle (edges included), or on the wrong side of a boundary line.</summary>
    public bool Skipped(float px, float py)
    {
        foreach (var r in ignoreRects)
            if (px >= r.X && px <= r.X + r.Width && py >= r.Y && py <= r.Y + r.Height) return true;
        foreach (var l in leftLines)
            if (Side(l, px, py) < 0) return true;
        foreach (var l in rightLines)
            if (Side(l, px, py) > 0) return true;
        return false;
    }

    private static float Side(Line l, float x, float y) =>
        (l.p2.Y - l.p1.Y) * x + (l.p1.X - l.p2.X) * y + (l.p2.X * l.p1.Y - l.p1.X * l.p2.Y);

    /// <summary>The first block whose running weight total exceeds <paramref name="f"/>.</summary>
    public Block? Pick(int f)
    {
        var total = 0;
        foreach (var b in lockeds)
        {
            total += Math.Max(0, b.weight);
            if (total > f) return b;
        }
        return null;
    }

    public void ClearAllChildren()
    {
        foreach (var child in Transform.Children.ToArray())
            GameObject.DestroyImmediate(child.GameObject);
    }
}

internal static class EditorToolGate
{
    public static bool Allowed(string tool)
    {
        if (DevSettings.CheatsEnabled) return true;
        Log.Warning($"{tool} is a map-authoring tool; it runs only with {DevSettings.CheatsVariable}=1.");
        return false;
    }
}
