/*
 * Checks how GameCenter.CheckNewDay decides from the date kept in KeyValueStore, on a headless
 * host whose clock the test moves. A launch is imitated by destroying the GameCenter object while
 * the store stays open. The store is closed before and after each test because it is static and
 * would otherwise be shared.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Platform;

namespace Zorvat.Tests.Platform;

public class NewDayTests : IDisposable
{
    /// <summary>
    /// Two hours before midnight on the last day of a month, so a short run crosses both the day
    /// and the month.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 31, 22, 0, 0, DateTimeKind.Local));
    private readonly EngineHost _host;

    public NewDayTests()
    {
        KeyValueStore.Close();
        _host = EngineHost.CreateHeadless(_clock);
    }

    public void Dispose()
    {
        _host.Dispose();
        KeyValueStore.Close();
    }

    private void NextRun()
    {
        // A new launch: the manager of the last run is gone, the store stays.
        GameObject.Destroy(GameCenter.Instance.GameObject);
        _host.Step();
    }

    [Fact]
    public void A_fresh_install_is_a_new_day_for_every_asker_of_that_day_and_the_next_launch_of_the_day_is_not()
    {
        Assert.True(GameCenter.CheckNewDay());
        // Asking stores today's date, yet a second ask in the same run must still say yes; only
        // the next run says no.
        Assert.True(GameCenter.CheckNewDay());
        Assert.Equal(_clock.LocalNow.Date, DateTime.Parse(KeyValueStore.GetString(GameCenter.StartGameTimeKey),
            System.Globalization.CultureInfo.InvariantCulture).Date);
        NextRun();
        Assert.False(GameCenter.CheckNewDay());
    }

    [Fact]
    public void Midnight_across_a_month_end_is_a_new_day_within_the_same_run()
    {
        Assert.True(GameCenter.CheckNewDay());
        // 22:00 plus 2.5 hours is 00:30 on 1 April, reached in steps of a minute.
        _host.RunFor(2.5 * 3600, 60);
        Assert.True(GameCenter.CheckNewDay());
        Assert.Equal(new DateTime(2026, 4, 1), DateTime.Parse(KeyValueStore.GetString(GameCenter.StartGameTimeKey),
            System.Globalization.CultureInfo.InvariantCulture).Date);
    }

    [Fact]
    public void A_clock_set_back_a_day_is_no_new_day_until_the_date_passes_the_stored_one()
    {
        Assert.True(GameCenter.CheckNewDay());
        NextRun();
        // The clock reads 30 March, before the stored 31 March. The offset below replaces this
        // one, giving 1 April, which is later than the stored date.
        _clock.WallOffset = TimeSpan.FromDays(-1);
        Assert.False(GameCenter.CheckNewDay());
        _clock.WallOffset = TimeSpan.FromDays(1);
        Assert.True(GameCenter.CheckNewDay());
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("31/31/2026 99:00")]
    public void A_stored_start_time_that_does_not_read_counts_as_a_new_day(string stored)
    {
        KeyValueStore.SetString(GameCenter.StartGameTimeKey, stored);
        Assert.True(GameCenter.CheckNewDay());
        Assert.True(GameCenter.CheckNewDay());
    }

    [Fact]
    public void The_game_duration_before_the_start_log_is_zero()
    {
        // Five seconds pass without a start log, so the duration must not count from the launch.
        _host.RunFor(5, 1);
        Assert.Equal(0f, GameCenter.GetGameDuration());
    }
}
