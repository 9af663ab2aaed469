/*
 * Measures what each player action changes in the warehouse and credits it to a named source. Book
 * takes a snapshot, runs the action synchronously, takes another and adds the differences to the
 * running totals in All and, for materials, also to MaterialsIn by item. Changes made outside Book
 * are not counted, and an action that itself calls Book on the same ledger would be counted twice.
 */
using Zorvat.Core;
using Zorvat.GameFlow;

namespace Zorvat.BalanceSim;

/// <summary>Where experience, coins and materials came from, counted around each of the player's actions.</summary>
public sealed class Ledger
{
    public static readonly string[] Sources =
        ["harvests", "workshops", "market", "offline", "warehouse", "tasks", "orders", "trains", "gift boxes", "level rewards", "other"];

    /// <summary>
    /// The order matters: Snap.Mats and the differences in Book are matched to these ids by index.
    /// </summary>
    public static readonly int[] Materials =
        [ItemId.Saw, ItemId.Shovel, ItemId.Axe, ItemId.Brick, ItemId.Glass, ItemId.Screw, ItemId.Nail, ItemId.Hammer, ItemId.Wood];

    public sealed class Totals
    {
        public readonly Dictionary<string, long> Exp = new(), Coins = new(), Mats = new(), Bills = new();
        public long CoinsSpent, BillsSpent;

        /// <summary>
        /// Copies the entries into new dictionaries, so a row recorded at one level keeps its
        /// figures while All goes on counting.
        /// </summary>
        public Totals Clone()
        {
            var t = new Totals { CoinsSpent = CoinsSpent, BillsSpent = BillsSpent };
            foreach (var (k, v) in Exp) t.Exp[k] = v;
            foreach (var (k, v) in Coins) t.Coins[k] = v;
            foreach (var (k, v) in Mats) t.Mats[k] = v;
            foreach (var (k, v) in Bills) t.Bills[k] = v;
            return t;
        }
    }

    public readonly Totals All = new();
    public readonly Dictionary<int, long> MaterialsIn = new();

    private struct Snap
    {
        public long Exp, Coins, Bills;
        public int Level;
        public int[] Mats;
    }

    private static Snap Take()
    {
        var wh = Warehouse.Instance;
        return new Snap
        {
            Exp = TotalExp(), Coins = wh.GetCount(ItemId.Coin), Bills = wh.GetCount(ItemId.Bill), Level = GameMgr.Instance.level,
            Mats = Materials.Select(wh.GetCount).ToArray(),
        };
    }

    /// <summary>All experience earned so far: what the passed levels took plus what is held.</summary>
    public static long TotalExp()
    {
        var rows = ConfigMgr.Instance.levels.mDataList;
        long sum = Warehouse.Instance.GetCount(ItemId.Exp);
        // Row l - 1 holds the cost of leaving level l: at level 3 this adds rows 0 and 1 to the
        // experience held.
        for (var l = 1; l < GameMgr.Instance.level && l - 1 < rows.Count; l++) sum += rows[l - 1].levelUpExp;
        return sum;
    }

    /// <summary>Runs <paramref name="act"/> and books what it changed under <paramref name="source"/>; level rewards apart.</summary>
    public void Book(string source, Action act)
    {
        var before = Take();
        act();
        var after = Take();
        // This is a net figure: an action that earns 50 and spends 20 counts as 30 earned and
        // nothing spent.
        var coins = after.Coins - before.Coins;
        var bills = after.Bills - before.Bills;
        var mats = new long[Materials.Length];
        for (var i = 0; i < mats.Length; i++) mats[i] = after.Mats[i] - before.Mats[i];
        // Levels gained inside the action pay their own rewards: booked apart.
        for (var l = before.Level; l < after.Level; l++)
        {
            // The rewards come from the level being left, so going from 4 to 6 reads rows 4 and 5.
            var row = ConfigMgr.Instance.levels.mDataList.FirstOrDefault(r => r.level == l);
            if (row?.rewards == null || row.rewardNums == null) continue;
            for (var i = 0; i < row.rewards.Count && i < row.rewardNums.Count; i++)
            {
                var id = row.rewards[i];
                var n = row.rewardNums[i];
                if (id == ItemId.Coin) { coins -= n; Add(All.Coins, "level rewards", n); }
                else if (id == ItemId.Bill) { bills -= n; Add(All.Bills, "level rewards", n); }
                else if (Array.IndexOf(Materials, id) is var m and >= 0) { mats[m] -= n; AddMat(id, "level rewards", n); }
            }
        }
        Add(All.Exp, source, after.Exp - before.Exp);
        // With the rewards taken out, a rise of 170 that includes a 200 reward leaves -30, which
        // adds 30 to CoinsSpent.
        if (coins > 0) Add(All.Coins, source, coins);
        else All.CoinsSpent -= coins;
        if (bills > 0) Add(All.Bills, source, bills);
        else All.BillsSpent -= bills;
        // Only gains are booked; materials used up leave these totals unchanged.
        for (var i = 0; i < mats.Length; i++)
            if (mats[i] > 0) AddMat(Materials[i], source, mats[i]);
    }

    private void AddMat(int id, string source, long n)
    {
        Add(All.Mats, source, n);
        MaterialsIn[id] = MaterialsIn.GetValueOrDefault(id) + n;
    }

    private static void Add(Dictionary<string, long> d, string k, long n)
    {
        if (n != 0) d[k] = d.GetValueOrDefault(k) + n;
    }
}
