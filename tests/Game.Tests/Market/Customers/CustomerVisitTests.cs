/*
 * Plays one customer visit through the running supermarket: the constructor registers the
 * checkstand GUI, then the test waits out the way check, stocks the only shelf and lets the host
 * run until the takings pool grows. The second argument of each RunUntil bounds that wait.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Supermarket;

namespace Zorvat.Tests.MarketCustomers;

public sealed class CustomerVisitTests : IDisposable
{
    private const int Egg = 120101;
    private readonly FlowScope _s = new();

    public CustomerVisitTests() => CheckstandTemplates.RegisterGui();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_customer_takes_an_egg_queues_pays_at_the_checkstand_and_walks_out()
    {
        var market = Market.Instance;
        Assert.True(_s.Host.RunUntil(() => !market.IsWaysChecking, 10));
        var stand = Assert.Single(Checkstands.Instance.placed.OfType<Checkstand>());
        var shelf = Assert.Single(ShelfMgr.Instance.shelfs);
        shelf.productId = Egg;
        shelf.productNum = 6;
        // The wait below ends on growth over this count, whatever the pool already held.
        var takings = TakingsPool.Instance.GetCount(Egg);
        var spawner = ConsumerSpawner.Instance;

        Assert.True(_s.Host.RunUntil(() => TakingsPool.Instance.GetCount(Egg) > takings, 120));
        Assert.True(shelf.productNum < 6);
        Assert.True(stand.cashier.Alive() && stand.cashier!.GameObject.ActiveSelf);
        _s.Settle();
        Assert.True(stand.cashier.hudFollow2!.UI!.GameObject.ActiveSelf);

        // Goods are still held after paying, so they mark the payer; dropping off the spawner's
        // list is the sign of having left.
        var payer = spawner.consumers.First(c => c.goods is { Count: > 0 });
        Assert.True(_s.Host.RunUntil(() => !spawner.consumers.Contains(payer), 60));
        Assert.False(payer.GameObject.ActiveSelf);
        Assert.Empty(_s.Errors);
    }
}
