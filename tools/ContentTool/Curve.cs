namespace Zorvat.ContentTool;

/// <summary>
/// The pay curve behind the farm's numbers. A building opening at level L earns coins and experience at a rate
/// that rises with L, and costs what that rate earns in a payback time that rises more slowly, so each tier is
/// worth buying over the one below and never takes more than twice as long to pay back. The rows in
/// <see cref="Catalog"/> give only times, yields and inputs; prices, experience and costs come from here.
/// </summary>
public static class Curve
{
    // Per plot, per minute of growing.
    public static double CoinsPerMinute(int level) => 14 * Math.Pow(1.1, level - 1);
    public static double ExpPerMinute(int level) => 1.5 * Math.Pow(1.09, level - 1);
    public static double PaybackMinutes(int level) => 6 * Math.Pow(1.13, level - 1);

    // A workshop turns its inputs into more than their worth and pays more than a plot of its level.
    public const double WorkshopPay = 1.5, WorkshopPayback = 2;

    public static int RoundCost(double c) => c < 100 ? (int)Math.Round(c / 5) * 5 : c < 1000 ? (int)Math.Round(c / 10) * 10 : (int)Math.Round(c / 100) * 100;

    /// <summary>Plots with price, experience and cost from the curve; within a sub-page each tier pays strictly more a minute.</summary>
    public static Catalog.Plot[] Price(Catalog.Plot[] rows)
    {
        var result = new List<Catalog.Plot>();
        foreach (var group in rows.GroupBy(r => r.SubPage))
        {
            double lastCoins = 0, lastExp = 0;
            foreach (var r in group.OrderBy(r => r.Level))
            {
                var minutes = r.Seconds / 60.0;
                var price = Math.Max(1, (int)Math.Round(CoinsPerMinute(r.Level) * minutes / r.Yield));
                while (price * r.Yield / minutes <= lastCoins) price++;
                var exp = Math.Max(1, (int)Math.Round(ExpPerMinute(r.Level) * minutes));
                while (exp / minutes <= lastExp) exp++;
                lastCoins = price * r.Yield / minutes;
                lastExp = exp / minutes;
                var cost = RoundCost(PaybackMinutes(r.Level) * lastCoins);
                result.Add(r with { Price = price, Exp = exp, Cost = cost });
            }
        }
        // Keep the catalogue's order: ids and tables follow it.
        return rows.Select(r => result.First(x => x.Id == r.Id)).ToArray();
    }

    /// <summary>
    /// Recipes priced at their inputs' market worth plus the value a workshop of their level adds a minute; the
    /// workshops' costs from their opening recipe. Inputs made by another recipe are priced first.
    /// </summary>
    public static Catalog.Shop[] Price(Catalog.Shop[] shops, Catalog.Plot[] plots)
    {
        var prices = plots.ToDictionary(p => p.Product, p => p.Price);
        var recipes = shops.SelectMany(s => s.Recipes).ToList();
        var priced = new Dictionary<string, Catalog.Recipe>();
        while (priced.Count < recipes.Count)
        {
            var before = priced.Count;
            foreach (var r in recipes)
            {
                if (priced.ContainsKey(r.Product) || !r.Inputs.All(i => prices.ContainsKey(i.Input))) continue;
                var minutes = r.Seconds / 60.0;
                var inputs = r.Inputs.Sum(i => prices[i.Input] * i.Count);
                var price = inputs + Math.Max(1, (int)Math.Round(WorkshopPay * CoinsPerMinute(r.Level) * minutes));
                var exp = Math.Max(1, (int)Math.Round(WorkshopPay * ExpPerMinute(r.Level) * minutes));
                prices[r.Product] = price;
                priced[r.Product] = r with { Price = price, Exp = exp };
            }
            if (priced.Count == before) throw new InvalidOperationException("A recipe needs a product nothing makes.");
        }
        // Each workshop tier adds more a minute with its opening recipe than the one below it.
        var result = new List<Catalog.Shop>();
        double lastCoins = 0, lastExp = 0;
        foreach (var s in shops.OrderBy(s => s.Level))
        {
            var list = s.Recipes.Select(r => priced[r.Product]).ToArray();
            var first = list[0];
            var minutes = first.Seconds / 60.0;
            var inputs = first.Inputs.Sum(i => prices[i.Input] * i.Count);
            var price = first.Price;
            while ((price - inputs) / minutes <= lastCoins) price++;
            var exp = first.Exp;
            while (exp / minutes <= lastExp) exp++;
            lastCoins = (price - inputs) / minutes;
            lastExp = exp / minutes;
            list[0] = first with { Price = price, Exp = exp };
            prices[first.Product] = price;
            var cost = RoundCost(WorkshopPayback * PaybackMinutes(s.Level) * lastCoins);
            result.Add(s with { Cost = cost, Recipes = list });
        }
        return shops.Select(s => result.First(x => x.Id == s.Id)).ToArray();
    }
}
