using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Spatial;
using Zorvat.Core;

namespace Zorvat.World;

/// <summary>
/// The locked map blocks by cell, their states as loaded, the zones of the blocks not yet open, and the number
/// of purchases made, which picks the price row of the next one.
/// </summary>
public sealed class LockedBlockMgr : Singleton<LockedBlockMgr>, ISaveable
{
    /// <summary>Lays the main map's blocks when the manager is created; tests that place their own switch it off.</summary>
    public static bool LayBlocksOnCreate = true;

    public readonly Dictionary<(int, int), LockedBlock> blocks = new();
    public readonly Dictionary<(int, int), LockedBlockInfo> blockInfos = new();
    public readonly RectQuadTree<Zone> blockZones = new(z => z.Rect);
    public int UnlockedCount;

    private readonly List<Zone> _hits = new();

    private void OnCreateInstance()
    {
        TimerMgr.Instance.DelayOneFrame(UpdateBoards);
        if (LayBlocksOnCreate && IsometricWorld.HasInstance()) LockedBlockMap.Lay();
    }

    public static (int, int) GetBlockKey(LockedBlock block) => Utils.RoundToInt(block.GetIsoPosition());

    public void AddBlock(LockedBlock block)
    {
        var key = GetBlockKey(block);
        blocks[key] = block;
        if (blockInfos.TryGetValue(key, out var info))
        {
            block.info = info;
            block.UpdateState();
        }
    }

    public void UpdateBlockInfo((int, int) key, LockedBlockInfo info)
    {
        blockInfos[key] = info;
        if (blocks.TryGetValue(key, out var b) && b.Alive())
        {
            b.info = info;
            b.UpdateState();
        }
    }

    public void UpdateZone(Zone zone)
    {
        blockZones.Remove(zone);
        blockZones.Add(zone);
    }

    public void RemoveZone(Zone zone) => blockZones.Remove(zone);

    public bool HasZoneInPt(Vector2 pos, LockedBlock ignore) => HasZoneInPt(pos, new List<LockedBlock> { ignore });

    /// <summary>True when the cell at <paramref name="pos"/> lies in the zone of a locked or unlocking block not in <paramref name="ignores"/>.</summary>
    public bool HasZoneInPt(Vector2 pos, List<LockedBlock> ignores)
    {
        var (x, y) = Utils.RoundToInt(pos);
        _hits.Clear();
        blockZones.Query(new RectInt(x, y, 1, 1), _hits);
        foreach (var z in _hits)
        {
            var owner = z.go?.GetComponent<LockedBlock>();
            if (owner == null || !ignores.Contains(owner)) return true;
        }
        return false;
    }

    public void UpdateBoards()
    {
        foreach (var b in blocks.Values.ToArray())
            if (b.Alive()) b.UpdateBoard();
    }

    public object? Save()
    {
        var r = new Saveables.LockedBlocks();
        foreach (var (key, b) in blocks)
        {
            if (!b.Alive()) continue;
            r.blocks.Add(new Saveables.LockedBlock { posX = key.Item1, posY = key.Item2, state = (int)b.info.state, time = b.info.unlockTime });
        }
        return r;
    }

    public void Load(object? o)
    {
        if (o is not Saveables.LockedBlocks rec) return;
        UnlockedCount = 0;
        foreach (var e in rec.blocks ?? new List<Saveables.LockedBlock>())
        {
            if (e == null) continue;
            var state = Enum.IsDefined(typeof(LockedBlockState), e.state) ? (LockedBlockState)e.state : LockedBlockState.Locked;
            if (state != (LockedBlockState)e.state) Log.Warning($"Block ({e.posX}, {e.posY}) has an unknown state {e.state}; it stays locked.");
            var info = new LockedBlockInfo { state = state, unlockTime = e.time };
            if (state != LockedBlockState.Locked) UnlockedCount++;
            UpdateBlockInfo((e.posX, e.posY), info);
        }
    }
}
