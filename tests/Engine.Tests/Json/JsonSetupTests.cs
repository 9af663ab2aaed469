/*
 * Checks JsonSetup by writing a Row to JSON text, reading text back into a Row, or both. Row holds
 * one field of each shape that matters, and its initial values show what reading leaves alone when
 * the text is silent.
 */
using System.Globalization;
using Xunit;

namespace Zorvat.Engine.Tests.Json;

public class JsonSetupTests
{
    public class Row
    {
        /// <summary>
        /// Non-default starting values here and in seeded let a test tell "kept" from "reset to
        /// zero or empty".
        /// </summary>
        public int id = 7;
        public string? name;
        public float rate;
        public List<int> seeded = new() { 1 };
        public List<KeyValuePair<int, int>> pairs = new();
        public Dictionary<int, int> counts = new();
        public DateTime when;
        public Row? child;
    }

    [Fact]
    public void Writes_fields_in_order_with_pairs_int_maps_and_nulls()
    {
        var row = new Row { name = "货架", rate = 1.5f };
        row.pairs.Add(new(11, 500));
        row.counts[3] = 7;
        row.when = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

        Assert.Equal(
            "{\"id\":7,\"name\":\"货架\",\"rate\":1.5,\"seeded\":[1],\"pairs\":[{\"Key\":11,\"Value\":500}]," +
            "\"counts\":{\"3\":7},\"when\":\"2026-03-04T05:06:07Z\",\"child\":null}",
            JsonSetup.Write(row));
    }

    [Theory]
    [InlineData("{}", 7, null, 1)]
    [InlineData("{\"id\":2,\"unknown\":{\"deep\":[1]},\"seeded\":[5,6]}", 2, null, 3)]
    [InlineData("{\"name\":\"a\",\"seeded\":[]}", 7, "a", 1)]
    public void Reading_keeps_constructor_defaults_and_fills_made_lists(string json, int id, string? name, int seededCount)
    {
        // Lists are added to, not replaced: [5,6] joins the initial 1 to give three items with 1
        // still first, and [] leaves the single 1. The unknown property is skipped along with its
        // nested content.
        var row = JsonSetup.Read<Row>(json)!;
        Assert.Equal(id, row.id);
        Assert.Equal(name, row.name);
        Assert.Equal(seededCount, row.seeded.Count);
        Assert.Equal(1, row.seeded[0]);
    }

    [Fact]
    public void A_local_time_carries_its_offset_and_reads_back_as_the_same_instant()
    {
        var local = new DateTime(2026, 7, 1, 12, 30, 0, DateTimeKind.Local);
        var json = JsonSetup.Write(new Row { when = local });
        var offset = TimeZoneInfo.Local.GetUtcOffset(local);
        // The hh and mm format parts of a TimeSpan drop the sign, so it is worked out separately;
        // this keeps the test valid in time zones west of UTC.
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        Assert.Contains("\"when\":\"2026-07-01T12:30:00" + sign + offset.ToString("hh\\:mm", CultureInfo.InvariantCulture) + "\"", json);
        Assert.Equal(local.ToUniversalTime(), JsonSetup.Read<Row>(json)!.when.ToUniversalTime());
    }

    [Fact]
    public void Numbers_ignore_the_machine_culture_and_survive_nan()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0,25 with a comma, which would break the JSON if the current culture
            // were used.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var json = JsonSetup.Write(new Row { rate = 0.25f });
            Assert.Contains("\"rate\":0.25", json);
            Assert.Equal(0.25f, JsonSetup.Read<Row>(json)!.rate);
            Assert.True(float.IsNaN(JsonSetup.Read<Row>(JsonSetup.Write(new Row { rate = float.NaN }))!.rate));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"id\":\"seven\"}")]
    [InlineData("{\"pairs\":[{\"Key\":1,\"Value\":\"x\"}]}")]
    [InlineData("{\"id\":1")]
    public void Text_of_the_wrong_shape_throws_a_json_error(string json)
    {
        // Assert.Throws accepts the exact type only, so an exception derived from JsonException
        // would fail here.
        Assert.Throws<System.Text.Json.JsonException>(() => JsonSetup.Read<Row>(json));
    }
}
