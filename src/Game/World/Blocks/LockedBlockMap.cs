using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// The locked blocks of the main map and how a block object is made: a cover of untamed land cell by cell (one renderer),
/// the sale board over its middle, a click trigger, an obstacle for walkers and the anchor of its progress HUD.
/// </summary>
public static class LockedBlockMap
{
    public const int BlockSide = 12;

    /// <summary>
    /// The far side of the farm, between the front road and the rail, in blocks of 12 × 12 cells: six columns
    /// from x 8 and four rows from y −76. The land between the main road and the first column starts open.
    /// </summary>
    public static IEnumerable<Vector2> DefaultOrigins()
    {
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 6; col++)
                yield return new Vector2(8 + col * BlockSide, -76 + row * BlockSide);
    }

    public static readonly List<LockedBlock> laid = new();

    public static void Lay()
    {
        laid.Clear();
        var root = new GameObject("LockedBlocks");
        foreach (var o in DefaultOrigins()) laid.Add(Create(o, new Vector2(BlockSide, BlockSide), root.Transform));
    }

    public static LockedBlock Create(Vector2 origin, Vector2 size, Transform? parent = null)
    {
        var world = IsometricWorld.Instance;
        var go = new GameObject($"LockedBlock({origin.X}, {origin.Y})");
        // Built switched off, so the block registers once with every part in place; its map object takes
        // its iso position from the scene point when it wakes.
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, false);
        var at = world.IsoToScreen(new Vector3(origin, 0));
        go.Transform.Position = new Vector3(at, 0);
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(size, 0.2f);
        Vector2 P(float x, float y) => world.IsoToScreen(new Vector3(x, y, 0)) - world.IsoToScreen(Vector3.Zero);

        var cover = Child("Cover", go.Transform, Vector2.Zero, 0);
        var w = Math.Max(0, (int)MathF.Round(size.X));
        var h = Math.Max(0, (int)MathF.Round(size.Y));
        var centres = new Vector2[w * h];
        var steps = new int[w * h];
        for (var cy = 0; cy < h; cy++)
            for (var cx = 0; cx < w; cx++)
            {
                centres[cy * w + cx] = P(cx + 0.5f, cy + 0.5f);
                steps[cy * w + cx] = cx + cy;
            }
        var land = cover.AddComponent<BlockCover>();
        land.Sprite = RoomArt.Block("cover");
        land.SetCells(centres, steps);

        var middle = P(size.X / 2, size.Y / 2);
        var board = Child("Board", go.Transform, middle, -0.001f);
        board.AddComponent<SpriteRenderer>().Sprite = RoomArt.Block("board");
        // Seen from the farm's usual zoom the sign must stand out over a block of a dozen cells.
        board.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        board.SetActive(false);

        var corners = new[] { P(0, 0), P(size.X, 0), P(size.X, size.Y), P(0, size.Y) };
        var trigger = Child("Trigger", go.Transform, Vector2.Zero, 0);
        trigger.Layer = Layers.Trigger;
        trigger.AddComponent<PolygonCollider2D>().Points = corners;
        var click = trigger.AddComponent<UIObjectClick>();
        var obstacle = Child("Obstacle", go.Transform, Vector2.Zero, 0);
        obstacle.Layer = Layers.Obstacle;
        obstacle.AddComponent<PolygonCollider2D>().Points = corners;

        var hud = Child("TimeHUD", go.Transform, middle + new Vector2(0, 1.2f), 0).AddComponent<UIFollow>();

        var block = go.AddComponent<LockedBlock>();
        block.pos = origin;
        block.size = size;
        block.block = cover;
        block.board = board;
        block.timeHUD = hud;
        var (kx, ky) = Utils.RoundToInt(origin);
        MapAnchors.Mark(go, MapAnchors.LockedBlock(kx, ky));
        click.onClick.AddListener(block.OnClick);
        go.SetActive(true);
        return block;
    }

    private static GameObject Child(string name, Transform parent, Vector2 local, float z)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(local, z);
        return go;
    }
}
