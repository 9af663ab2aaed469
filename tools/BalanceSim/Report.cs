/*
 * Turns a finished simulation run into markdown and splices generated text into marked sections of
 * a document. Write appends one policy's tables and summary sentences to the caller's
 * StringBuilder, reading the player's rows, ledger and timers without changing them. Replace is
 * independent of that path: it rewrites a file in place and also serves the provenance stamp,
 * whose reader searches for the same opening marker. Sources are matched by plain string keys such
 * as "market" or "trains", so renaming one in the ledger would silently turn its share into zero.
 */
using System.Globalization;
using System.Text;

namespace Zorvat.BalanceSim;

/// <summary>The simulator's tables in markdown.</summary>
public static class Report
{
    /// <summary>
    /// Hours come from TotalHours, so they run past 24 instead of rolling into days: 1 day 2 h 3
    /// min 9 s gives 26:03:09. A value with only two parts is minutes and seconds.
    /// </summary>
    public static string Time(TimeSpan t) => t.TotalHours >= 1
        ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds)
        : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", t.Minutes, t.Seconds);

    private static string Pct(long part, long whole) => whole <= 0 ? "-" : (100.0 * part / whole).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>Share of experience from tasks, orders and trains, and of sales income through the supermarket.</summary>
    public static (double deliveries, double market) Shares(Ledger.Totals t)
    {
        // A key absent from the dictionary counts as 0, so a source that never paid needs no
        // entry.
        long Sum(Dictionary<string, long> d, params string[] keys) => keys.Sum(k => d.GetValueOrDefault(k));
        var exp = t.Exp.Values.Sum();
        // Only these three keys form the sales base; other coin income is left out. Market 60,
        // offline 20 and warehouse 20 give a market share of 0.8.
        var sales = Sum(t.Coins, "market", "offline", "warehouse");
        return (exp <= 0 ? 0 : (double)Sum(t.Exp, "tasks", "orders", "trains") / exp,
            sales <= 0 ? 0 : (double)Sum(t.Coins, "market", "offline") / sales);
    }

    public static void Write(StringBuilder sb, Policy policy, double hours, Player p)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"#### {policy}{(p.UsesBills ? " with bills" : "")} ({hours:0.#} h of game time, seed 1)\n\n");
        sb.Append("| Level | Reached | Coins | Bills | Hearts | Env | Market | Warehouse | Blocks | Bought during the level before |\n");
        sb.Append("|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var r in p.Rows)
            sb.Append(inv, $"| {r.Level} | {Time(r.At)} | {r.Coins} | {r.Bills} | {r.Hearts} | {r.Env} | {r.MarketLevel} | {r.WarehouseLevel} | {r.Blocks} | {Trim(r.Bought)} |\n");
        sb.Append('\n');

        sb.Append("Where it came from, counted from the start up to reaching the level:\n\n");
        sb.Append("| Level | Experience by source | Coins by source | Materials by source | Exp from tasks, orders, trains | Sales through the market |\n");
        sb.Append("|---|---|---|---|---|---|\n");
        // A listed level the run never reached simply has no row; the "end" row below is written
        // regardless.
        foreach (var r in p.Rows.Where(r => r.Level is 2 or 5 or 10 or 15 or 20 or 25 or 30))
        {
            var (deliveries, market) = Shares(r.Totals);
            sb.Append(inv, $"| {r.Level} | {Split(r.Totals.Exp)} | {Split(r.Totals.Coins)} | {Split(r.Totals.Mats)} | {deliveries:P0} | {market:P0} |\n");
        }
        var all = p.Ledger.All;
        var (d2, m2) = Shares(all);
        sb.Append(inv, $"| end | {Split(all.Exp)} | {Split(all.Coins)} | {Split(all.Mats)} | {d2:P0} | {m2:P0} |\n\n");

        var sales = all.Coins.GetValueOrDefault("market") + all.Coins.GetValueOrDefault("offline") + all.Coins.GetValueOrDefault("warehouse");
        sb.Append(inv, $"Over the run: nothing worth buying for {Time(p.NothingToBuy)} (longest stretch {Time(p.LongestNothingToBuy)}); ");
        sb.Append(inv, $"the next market level waited for materials {Time(p.MarketBlockedByMaterials)}; ");
        sb.Append(inv, $"trains brought {Pct(all.Mats.GetValueOrDefault("trains"), all.Mats.Values.Sum())} of the materials; ");
        sb.Append(inv, $"the warehouse sale was {Pct(all.Coins.GetValueOrDefault("warehouse"), sales)} of sales income.\n\n");
        sb.Append("Reached at player level: ");
        // The space in the suffix matters: it drops entries at level 0 or 1 but keeps those at 10
        // or 11.
        sb.Append(string.Join(", ", p.ReachedAt.Where(k => !k.Key.EndsWith(" 1") && !k.Key.EndsWith(" 0"))
            .Select(k => $"{k.Key} at {k.Value}")));
        sb.Append(".\n\n");
        // Integer division makes bands of five levels: level 12 gives (12 - 3) / 5 = 1, labelled
        // 8-12.
        var bands = p.Decided.GroupBy(d => (d.level - 3) / 5).OrderBy(g => g.Key)
            .Select(g => $"levels {3 + g.Key * 5}-{7 + g.Key * 5}: " + string.Join("; ", g.Select(x => x.why).Distinct()));
        sb.Append("Purchases that hearts or environment value decided: ").Append(p.Decided.Count == 0 ? "none" : string.Join(" · ", bands)).Append(".\n\n");
    }

    private static string Split(Dictionary<string, long> d)
    {
        var total = d.Values.Sum();
        if (total == 0) return "-";
        return string.Join(", ", d.Where(k => k.Value > 0).OrderByDescending(k => k.Value).Select(k => $"{k.Key} {k.Value} ({Pct(k.Value, total)})"));
    }

    /// <summary>
    /// 157 characters plus the three dots keep the cell at 160.
    /// </summary>
    private static string Trim(string s) => s.Length <= 160 ? s : s[..157] + "...";

    /// <summary>Replaces the lines between "&lt;!-- sim:NAME --&gt;" and "&lt;!-- /sim:NAME --&gt;", adding the pair at the end when missing.</summary>
    public static void Replace(string file, string section, string text)
    {
        var open = $"<!-- sim:{section} -->";
        var close = $"<!-- /sim:{section} -->";
        var doc = File.Exists(file) ? File.ReadAllText(file) : "";
        var a = doc.IndexOf(open, StringComparison.Ordinal);
        var b = doc.IndexOf(close, StringComparison.Ordinal);
        // The closing marker follows the text directly, so the text must end in a newline for the
        // marker to stand on its own line.
        var block = open + "\n\n" + text + close;
        // Both markers are written back, so a later run finds the section again. A missing marker,
        // or a closing one ahead of the opening one, leads to appending.
        doc = a >= 0 && b > a ? doc[..a] + block + doc[(b + close.Length)..] : doc.TrimEnd() + "\n\n" + block + "\n";
        File.WriteAllText(file, doc, new UTF8Encoding(false));
    }
}
