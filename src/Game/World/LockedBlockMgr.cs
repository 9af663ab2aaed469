namespace Zorvat;

/// <summary>The locked map blocks and their unlocking; keeps the blocks' states as stored.</summary>
public sealed class LockedBlockMgr : Singleton<LockedBlockMgr>, ISaveable
{
    public readonly List<Saveables.LockedBlock> blocks = new();

    private void OnCreateInstance() { }

    public object? Save()
    {
        var r = new Saveables.LockedBlocks();
        r.blocks.AddRange(blocks);
        return r;
    }

    public void Load(object? o)
    {
        blocks.Clear();
        if (o is Saveables.LockedBlocks b && b.blocks != null) blocks.AddRange(b.blocks.Where(x => x != null));
    }
}
