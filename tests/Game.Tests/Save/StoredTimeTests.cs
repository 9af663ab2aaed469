/*
 * Checks that StoredTime writes one fixed text form, reads both that and the older
 * invariant-culture form, and refuses text that is no time.
 */
using System.Globalization;
using Xunit;
using Zorvat.Core;

namespace Zorvat.Tests.Save;

public class StoredTimeTests
{
    /// <summary>
    /// Whole seconds only, because neither text form carries a fraction and one would be lost in
    /// the round trip.
    /// </summary>
    private static readonly DateTime At = new(2026, 3, 1, 21, 5, 9);

    [Theory]
    [InlineData("2026-03-01 21:05:09")] // the form written now
    [InlineData("03/01/2026 21:05:09")] // the invariant culture's form older saves wrote
    [InlineData(" 2026-03-01 21:05:09 ")]
    public void Both_stored_forms_read_as_the_same_time(string text)
    {
        Assert.True(StoredTime.TryParse(text, out var t));
        Assert.Equal(At, t);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a time")]
    [InlineData("2026-13-01 21:05:09")]
    public void A_text_that_is_no_time_does_not_read(string? text) => Assert.False(StoredTime.TryParse(text, out _));

    [Fact]
    public void What_is_written_reads_back_and_old_form_writes_still_parse()
    {
        Assert.Equal("2026-03-01 21:05:09", StoredTime.Text(At));
        Assert.True(StoredTime.TryParse(StoredTime.Text(At), out var back));
        Assert.Equal(At, back);
        Assert.True(StoredTime.TryParse(At.ToString(CultureInfo.InvariantCulture), out var old));
        Assert.Equal(At, old);
    }

    [Fact]
    public void Seconds_between_count_either_way_round_across_days()
    {
        // One day is 86400 seconds, and 75.9 more makes 86475.9. The expected 86475 shows the
        // fraction is dropped, not rounded, and swapping the arguments gives the same positive
        // count.
        var later = At.AddDays(1).AddSeconds(75.9);
        Assert.Equal(86475, StoredTime.SecondsBetween(At, later));
        Assert.Equal(86475, StoredTime.SecondsBetween(later, At));
    }
}
