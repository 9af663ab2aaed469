using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Configs;
using Xunit;
using Zorvat.ConfigReaderGen;
using Zorvat.Core;
using Zorvat.Engine;

namespace Zorvat.Tests.Config;

/// <summary>
/// The typed table readers written by the generator: current with the classes, and reading every input
/// exactly as the reflection reader over public fields does.
/// </summary>
public class ConfigReaderTests
{
    private static string Repo([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    [Fact]
    public void The_written_readers_match_the_table_and_row_classes()
    {
        var written = File.ReadAllText(Path.Combine(Repo(), ConfigReaderSource.RelativePath)).ReplaceLineEndings("\n");
        var expected = ConfigReaderSource.Generate(typeof(ConfigMgr).Assembly).ReplaceLineEndings("\n");

        Assert.True(written == expected,
            $"{ConfigReaderSource.RelativePath} is stale for the table and row classes: run `{ConfigReaderSource.Command}` and commit the result.");
        // Every table the manager holds has a reader, and every class the generator takes for a table is one.
        var held = typeof(ConfigMgr).GetFields().Select(f => f.FieldType).Where(t => t.Namespace == "Configs").OrderBy(t => t.Name, StringComparer.Ordinal);
        Assert.Equal(held, ConfigReaderSource.Tables(typeof(ConfigMgr).Assembly));
    }

    public static TheoryData<string> ShippedTables()
    {
        var data = new TheoryData<string>();
        foreach (var t in ConfigReaderSource.Tables(typeof(ConfigMgr).Assembly)) data.Add(t.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedTables))]
    public void Each_shipped_table_reads_the_same_typed_as_by_reflection(string table)
    {
        var type = typeof(ConfigMgr).Assembly.GetType("Configs." + table)!;
        var bytes = File.ReadAllBytes(Path.Combine(Repo(), "content", ConfigMgr.TablePath(table)));

        var (typed, reflected) = ReadBoth(type, bytes);

        Assert.StartsWith("{\"mData", typed, StringComparison.Ordinal);
        Assert.Equal(reflected, typed);
    }

    // Inputs that reach every path of the readers, each read into a table class as the game would.
    public static TheoryData<string, string> Cases => new()
    {
        // Unknown members, nested or not, are skipped; a missing member keeps its default.
        { nameof(CfgProduct), """{"mDataMap": {"1": {"id": 1, "later": {"a": [1, {"b": 2}]}, "x": [[]], "name": "梨"}}, "extra": 3}""" },
        // Numbers may come as quoted text; lists of numbers too.
        { nameof(CfgProduct), """{"mDataMap": {"1": {"id": "1", "shelf": "2", "exchangeNums": ["1.5", 2, "-3e1"]}}}""" },
        { nameof(CfgLevel), """{"mDataList": [{"level": 1, "stationTallOrderProb": "0.25", "rewards": [1, "2"]}]}""" },
        // Null rows, members and list items stay null for the load to clean; a null text list item stays.
        { nameof(CfgProduct), """{"mDataMap": {"1": null, "2": {"id": 2, "name": null, "rewardsInOrder": null, "numInOrderByLevel": ["a", null]}}}""" },
        { nameof(CfgLevel), """{"mDataList": [null, {"level": 2}]}""" },
        { nameof(CfgShelf), """{"mDataMap": null}""" },
        // The last of two rows under one key is kept and the key reported.
        { nameof(CfgShelf), """{"mDataMap": {"5101": {"id": 5101}, "5102": {"id": 5102}, "5101": {"id": 5101, "category": 2}}}""" },
        // Escaped member names and keys, comments and trailing commas.
        { nameof(CfgAppID), """{"mDataMap": {"\u0061": {"\u0069d": "a", "app\u0049D": "x", "\u0069\u0064\u0069": 1,}, /* note */ "b": {"id": "b"},},}""" },
        { nameof(CfgStore), """{"mDataMap": {"1": {"id": 1, "isDaily": true, "ShowTime": 60, "showCD": 5, "randomExplodeRates": [2], "receivedHint": ["甲"]}}}""" },
        { nameof(CfgHanging), """{"mDataMap": {"7": {"id": 7, "offsetX": -0.5, "hearts": 3, "consumptions": [], "subPage": 2, "name": "挂画"}}}""" },
        // Values of the wrong kind fail the table, naming the member.
        { nameof(CfgProduct), """{"mDataMap": {"1": {"id": 1, "shelf": "two"}}}""" },
        { nameof(CfgProduct), """{"mDataMap": {"1": {"id": 1.5}}}""" },
        { nameof(CfgProduct), """{"mDataMap": {"1": {"id": null}}}""" },
        { nameof(CfgProduct), """{"mDataMap": {"1": {"id": 1, "name": 5}}}""" },
        { nameof(CfgProduct), """{"mDataMap": {"1": {"id": 1, "exchanges": 5}}}""" },
        { nameof(CfgProduct), """{"mDataMap": {"1": {"id": 1, "exchanges": [1, null]}}}""" },
        { nameof(CfgProduct), """{"mDataMap": {"1": {"id": 1, "numInOrderByLevel": [1]}}}""" },
        { nameof(CfgProduct), """{"mDataMap": {"1": [1]}}""" },
        { nameof(CfgProduct), """{"mDataMap": [1]}""" },
        { nameof(CfgStore), """{"mDataMap": {"1": {"isDaily": 1}}}""" },
        { nameof(CfgLevel), """{"mDataList": {"1": {}}}""" },
        { nameof(CfgLevel), """{"mDataList": [5]}""" },
        // Files that hold no table.
        { nameof(CfgShelf), "" },
        { nameof(CfgShelf), "null" },
        { nameof(CfgShelf), "[1]" },
        { nameof(CfgShelf), """{"mDataMap": {}} {}""" },
        { nameof(CfgShelf), """{"mDataMap": {"1": {"id": 1""" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_case_reads_the_same_typed_as_by_reflection(string table, string json)
    {
        var type = typeof(ConfigMgr).Assembly.GetType("Configs." + table)!;

        var (typed, reflected) = ReadBoth(type, Encoding.UTF8.GetBytes(json));

        Assert.Equal(reflected, typed);
    }

    [Theory]
    [InlineData("""{"mDataMap": {"1": {"id": 1, "shelf": "two"}}}""", "'shelf' holds String where an int is expected")]
    [InlineData("""{"mDataMap": {"1": {"id": 1, "exchangeNums": [true]}}}""", "'exchangeNums' holds True where a number is expected")]
    [InlineData("""{"mDataMap": {"1": {"id": 1, "name": []}}}""", "'name' holds StartArray where a text is expected")]
    [InlineData("""{"mDataMap": {"1": {"id": 1, "exchanges": {}}}}""", "'exchanges' holds StartObject where a list is expected")]
    [InlineData("""{"mDataMap": {"100001": 7}}""", "'100001' holds Number where an object is expected")]
    public void A_value_of_the_wrong_kind_names_its_member(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => ConfigJsonReader.Read<CfgProduct>(Encoding.UTF8.GetBytes(json)));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_table_file_with_a_byte_order_mark_or_bytes_that_are_not_utf8_still_loads()
    {
        using var scope = new ConfigScope()
            .Table("CfgShelf", Encoding.UTF8.GetPreamble().Concat("""{"mDataMap": {"5001": {"id": 5001, "category": 2}}}"""u8.ToArray()).ToArray())
            .Table("CfgNPC", "{\"mDataMap\": {\"1\": {\"id\": 1, \"name\": \"A"u8.ToArray().Concat(new byte[] { 0xFF, 0xC3 }).Concat("B\"}}}"u8.ToArray()).ToArray());

        var cfg = ConfigMgr.Instance;

        Assert.DoesNotContain("CfgShelf", cfg.failedTables);
        Assert.DoesNotContain("CfgNPC", cfg.failedTables);
        Assert.Equal(2, cfg.shelfs.mDataMap["5001"].category);
        Assert.Equal("A\uFFFD\uFFFDB", cfg.NPCs.mDataMap["1"].name);
    }

    [Fact]
    public void A_class_without_a_typed_reader_is_read_by_reflection()
    {
        var row = ConfigJsonReader.Read<OddRow>("""{"count": "3", "names": ["a"], "inner": {"count": 4}, "fixedValue": 9}"""u8);

        Assert.Equal(3, row.count);
        Assert.Equal(new[] { "a" }, row.names);
        Assert.Equal(4, row.inner?.count);
        Assert.Equal(1, row.fixedValue);
    }

    public sealed class OddRow
    {
        public int count;
        public List<string>? names;
        public OddRow? inner;
        public readonly int fixedValue = 1;
    }

    private static readonly JsonSerializerOptions Dump = new() { IncludeFields = true };

    // Both readers' result as JSON of every field, or their failure as the message and the duplicate-key problems.
    private static (string Typed, string Reflected) ReadBoth(Type type, byte[] bytes) =>
        (Outcome(p => ConfigJsonReader.Read(type, bytes, p), type), Outcome(p => ConfigJsonReader.ReadByReflection(type, bytes, p), type));

    private static string Outcome(Func<List<string>, object> read, Type type)
    {
        var problems = new List<string>();
        string result;
        try { result = JsonSerializer.Serialize(read(problems), type, Dump); }
        catch (Exception e) { result = e.GetType().Name + ": " + e.Message; }
        return result + "\n" + string.Join("\n", problems);
    }
}
