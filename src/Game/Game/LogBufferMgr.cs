/*
 * Warehouse feeds the gains and spends of ids below 1000 into two running sums, kept apart so that
 * earning and spending never cancel out. A coroutine waits until Load has run, then alternates a
 * long wait with a paced round of events; ManualCommit sends the same sums without pacing. Both
 * routes take amounts through Snapshot, which zeroes the sums, so no amount is reported twice.
 */
using System.Collections;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.Platform;

namespace Zorvat.GameFlow;

/// <summary>
/// Sums the currencies and materials earned and spent per item id and reports the sums to analytics every
/// 300 seconds, one event every 3 seconds, so one event does not go out for every coin. Pending sums are saved.
/// </summary>
public sealed class LogBufferMgr : Singleton<LogBufferMgr>, ISaveable
{
    public const float CommitInterval = 300f;
    public const float EventInterval = 3f;

    /// <summary>
    /// Load sets this even when there is no stored state; until then ReportLoop only polls once a
    /// second.
    /// </summary>
    public bool ready;
    public readonly Dictionary<int, int> putLogs = new();
    public readonly Dictionary<int, int> outLogs = new();

    /// <summary>
    /// An id missing here is still summed and saved, but Report drops its amount after Snapshot has
    /// zeroed it.
    /// </summary>
    private static readonly Dictionary<int, string> Names = new()
    {
        [1] = "exp", [3] = "env", [5] = "heart", [11] = "coin", [12] = "bill",
        [101] = "saw", [102] = "shovel", [103] = "axe",
        [201] = "brick", [202] = "glass", [203] = "screw",
        [301] = "nail", [302] = "hammer", [303] = "wood",
    };

    private bool _looping;

    private void OnCreateInstance()
    {
        // A second call must not start a second loop, which would shorten the time between rounds.
        if (_looping) return;
        _looping = true;
        StartCoroutine(ReportLoop());
    }

    public static string? CurrencyName(int id) => Names.GetValueOrDefault(id);

    public void PutLog(int id, int count) => putLogs[id] = Utils.AddCount(putLogs.GetValueOrDefault(id), count);

    public void OutLog(int id, int count) => outLogs[id] = Utils.AddCount(outLogs.GetValueOrDefault(id), count);

    // The loop's waits are made once: it runs for the whole session.
    private static readonly WaitForSeconds Second = new(1f), UntilCommit = new(CommitInterval);

    private IEnumerator ReportLoop()
    {
        while (!ready) yield return Second;
        while (true)
        {
            yield return UntilCommit;
            yield return Commit();
        }
    }

    private IEnumerator Commit()
    {
        foreach (var (id, amount) in Snapshot(putLogs))
        {
            Report(id, amount, true);
            // Skipped entries wait too: six ids in putLogs take 18 seconds before outLogs is even
            // copied.
            yield return new WaitForSeconds(EventInterval);
        }
        foreach (var (id, amount) in Snapshot(outLogs))
        {
            Report(id, amount, false);
            yield return new WaitForSeconds(EventInterval);
        }
    }

    private static List<(int id, int amount)> Snapshot(Dictionary<int, int> logs)
    {
        var list = new List<(int, int)>(logs.Count);
        foreach (var (id, n) in logs) list.Add((id, n));
        // Keys stay with a sum of 0. If coin stands at 80, the list carries 80, and 20 more earned
        // during the paced sending is left for the next round.
        foreach (var (id, _) in list) logs[id] = 0;
        return list;
    }

    private static void Report(int id, int amount, bool earned)
    {
        if (amount == 0 || !Names.TryGetValue(id, out var name)) return;
        if (earned) GameEvents.sendEarnVirtualCurrency(name, amount);
        else GameEvents.sendSpendVirtualCurrency("*", name, amount);
    }

    /// <summary>Reports everything pending at once.</summary>
    public void ManualCommit()
    {
        foreach (var (id, n) in Snapshot(putLogs)) Report(id, n, true);
        foreach (var (id, n) in Snapshot(outLogs)) Report(id, n, false);
    }

    public object? Save()
    {
        var r = new Saveables.LogBuffers();
        foreach (var (id, n) in putLogs) r.putLogs.Add(new Saveables.LogBuffer { id = id, count = n });
        foreach (var (id, n) in outLogs) r.outLogs.Add(new Saveables.LogBuffer { id = id, count = n });
        return r;
    }

    public void Load(object? o)
    {
        if (o is Saveables.LogBuffers r)
        {
            // A stored count replaces the current sum rather than adding to it; for a repeated id
            // the last entry wins.
            if (r.putLogs != null) foreach (var e in r.putLogs) if (e != null) putLogs[e.id] = e.count;
            if (r.outLogs != null) foreach (var e in r.outLogs) if (e != null) outLogs[e.id] = e.count;
        }
        ready = true;
    }
}
