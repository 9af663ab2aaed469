/*
 * Holds JsonTokenizer to the behaviour of Utf8JsonReader by writing out what each reads from the
 * same bytes as one line of text and comparing the two lines. SystemTokens and OwnTokens are twin
 * loops that must keep the same format, since a difference in either shows up as a failed test.
 * The inputs are small valid and malformed texts, the shipped tables and nesting at the depth
 * limit. Skip is tested apart, by stepping through a small object by hand.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Xunit;
using Zorvat.Core;

namespace Zorvat.Tests.Config;

/// <summary>
/// The tables' tokenizer against System.Text.Json's reader with the options the tables were read with
/// before (comments skipped, trailing commas allowed): the same tokens at the same bytes with the same
/// values, and a failure wherever that reader fails.
/// </summary>
public class JsonTokenizerTests
{
    /// <summary>
    /// No expected result is written beside a text, because the system reader supplies it. Tokens
    /// read before a failure stay in the output, so both readers must also give up at the same
    /// point: "[1 2]" yields StartArray@0, then Number@1=1/1, then "fails".
    /// </summary>
    [Theory]
    // Every kind of token, nesting, spacing and the table shapes.
    [InlineData("""{"mDataMap": {"1": {"id": 1, "name": "苹果", "ok": true, "no": false, "none": null, "xs": [1, -2.5, 3e2, 0, -0]}}}""")]
    [InlineData(" \t\r\n[ ] ")]
    [InlineData("{}")]
    [InlineData("[[], {}, [[1]], {\"a\": {\"b\": []}}]")]
    [InlineData("\"top\"")]
    [InlineData("-12.5e-3")]
    [InlineData("null")]
    // Comments anywhere space may stand, and trailing commas.
    [InlineData("/* a */ {\"a\": // c\n 1, // d\r\n \"b\" :/**/[1, 2, ], } // e")]
    [InlineData("{\"a\" /* b */ : 1}")]
    [InlineData("[1,/**/]")]
    [InlineData("[1 // end")]
    // Escapes, surrogate pairs, texts beside non-ASCII.
    [InlineData("""["a\"b\\c\/d\be\ff\ng\rh\ti", "\u0041\u00e9\u4e2d", "\ud83d\ude00", "x\u0000y", "中\n文"]""")]
    [InlineData("""{"\u0069d": "\u0031", "na\u006de": 5}""")]
    // Numbers at the edges of int and float.
    [InlineData("[2147483647, -2147483648, 2147483648, -2147483649, 1.0, 1e2, 1E+2, 0.1, 3.4028235e38, 1e39, -1e39, 1e-50, 123456789012]")]
    // Malformed text.
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\"}")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\": }")]
    [InlineData("{1: 2}")]
    [InlineData("{,}")]
    [InlineData("[,]")]
    [InlineData("[1,,2]")]
    [InlineData("[1 2]")]
    [InlineData("[1}")]
    [InlineData("{\"a\": 1]")]
    [InlineData("]")]
    [InlineData("[01]")]
    [InlineData("[1.]")]
    [InlineData("[.5]")]
    [InlineData("[-]")]
    [InlineData("[1e]")]
    [InlineData("[+1]")]
    [InlineData("[1x]")]
    [InlineData("[tru]")]
    [InlineData("[truex]")]
    [InlineData("[nul]")]
    [InlineData("[True]")]
    [InlineData("[NaN]")]
    [InlineData("['a']")]
    [InlineData("[\"a]")]
    [InlineData("[\"a\tb\"]")]
    [InlineData("[\"\\x\"]")]
    [InlineData("[\"\\u12G4\"]")]
    [InlineData("[\"\\u12\"]")]
    [InlineData("[\"\\ud800\"]")]
    [InlineData("[\"\\ude00x\"]")]
    [InlineData("{} {}")]
    [InlineData("1 2")]
    [InlineData("[1] /")]
    [InlineData("[1] /* open")]
    [InlineData("[1] # x")]
    public void Tokens_match_the_system_reader(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        // The system reader's line is the expected side, so in a failure message the second line
        // is the tokenizer's.
        Assert.Equal(SystemTokens(bytes), OwnTokens(bytes));
    }

    /// <summary>
    /// The table names come from ConfigReaderTests.ShippedTables, and ConfigMgr.TablePath turns a
    /// name into its path below the content folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConfigReaderTests.ShippedTables), MemberType = typeof(ConfigReaderTests))]
    public void Every_shipped_table_tokenizes_as_the_system_reader_reads_it(string table)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Repo(), "content", ConfigMgr.TablePath(table)));
        Assert.Equal(SystemTokens(bytes), OwnTokens(bytes));
    }

    /// <summary>
    /// The compiler fills in this source file's path at the call, and three steps up from its
    /// folder, tests/Game.Tests/Config, lead to the repository root. Moving the file to another
    /// depth breaks this.
    /// </summary>
    private static string Repo([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    [Fact]
    public void Nesting_deeper_than_64_levels_fails_as_before()
    {
        // Utf8JsonReader allows 64 open levels unless told otherwise, so 64 brackets are the
        // deepest text that passes and 65 the shallowest that fails.
        var ok = Encoding.UTF8.GetBytes(new string('[', 64) + new string(']', 64));
        var deep = Encoding.UTF8.GetBytes(new string('[', 65) + new string(']', 65));
        Assert.Equal(SystemTokens(ok), OwnTokens(ok));
        Assert.Equal(SystemTokens(deep), OwnTokens(deep));
        // Equality alone would also hold if both readers accepted the deep text, so the failure
        // itself is asserted too.
        Assert.EndsWith("fails", OwnTokens(deep), StringComparison.Ordinal);
    }

    [Fact]
    public void Skip_steps_over_a_whole_object_or_list_and_nothing_else()
    {
        // The nested list and object under "a" make Skip count levels; stopping at the first
        // closing bracket would leave it inside.
        var t = new JsonTokenizer("""{"a": {"b": [1, {"c": 2}]}, "d": 3, "e": [], "f": 4}"""u8);
        t.Read(); t.Read(); t.Read(); // the object under "a"
        // Skip starts on the opening brace and must stop on its matching closing brace, not on the
        // token after it.
        t.Skip();
        Assert.Equal(JsonToken.EndObject, t.TokenType);
        // These two reads pass the name "d" and land on its number, where Skip has nothing to step
        // over and must stay put.
        t.Read(); t.Read(); // 3
        t.Skip();
        Assert.Equal(JsonToken.Number, t.TokenType);
        t.Read(); t.Read(); // []
        t.Skip();
        Assert.Equal(JsonToken.EndArray, t.TokenType);
        // One more read reaches the name "f", which shows that skipping the empty list consumed
        // nothing beyond its closing bracket.
        t.Read();
        Assert.Equal("f", t.GetString());
    }

    // Each token as kind@byte=value (texts resolved, numbers as int and as float), then "end" or "fails".
    private static string SystemTokens(byte[] bytes)
    {
        // Declared outside the try so that the tokens gathered before an exception are still there
        // for the "fails" line.
        var sb = new StringBuilder();
        try
        {
            var r = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            while (r.Read())
            {
                sb.Append(r.TokenType).Append('@').Append(r.TokenStartIndex);
                if (r.TokenType is JsonTokenType.String or JsonTokenType.PropertyName) sb.Append('=').Append(r.GetString()).Append(r.ValueIsEscaped ? " esc" : "");
                // Arguments are evaluated from left to right, so i and f are set by the Try calls
                // before they are passed on. The token check comes first because the Try calls
                // throw on a token that is not a number.
                if (r.TokenType == JsonTokenType.Number) sb.Append('=').Append(Numbers(r.TryGetInt32(out var i), i, r.TryGetSingle(out var f), f));
                sb.Append(' ');
            }
            return sb.Append("end").ToString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return sb.Append("fails").ToString(); }
    }

    private static string OwnTokens(byte[] bytes)
    {
        var sb = new StringBuilder();
        try
        {
            // Malformed input surfaces here as FormatException where the system reader throws
            // JsonException; both become "fails", so the exception types need not match.
            var r = new JsonTokenizer(bytes);
            while (r.Read())
            {
                // The token type is written by its enum name, so JsonToken's names must equal
                // those of JsonTokenType for the lines to match.
                sb.Append(r.TokenType).Append('@').Append(r.TokenStartIndex);
                if (r.TokenType is JsonToken.String or JsonToken.PropertyName) sb.Append('=').Append(r.GetString()).Append(r.ValueIsEscaped ? " esc" : "");
                if (r.TokenType == JsonToken.Number) sb.Append('=').Append(Numbers(r.TryGetInt32(out var i), i, r.TryGetSingle(out var f), f));
                sb.Append(' ');
            }
            return sb.Append("end").ToString();
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException) { return sb.Append("fails").ToString(); }
    }

    /// <summary>
    /// A dash marks a conversion that was refused: 1 gives "1/1" and -2.5 gives "-/-2.5". The "R"
    /// format keeps enough digits to tell neighbouring floats apart, and the invariant culture
    /// keeps the decimal point the same on every machine.
    /// </summary>
    private static string Numbers(bool isInt, int i, bool isFloat, float f) =>
        (isInt ? i.ToString(CultureInfo.InvariantCulture) : "-") + "/" + (isFloat ? f.ToString("R", CultureInfo.InvariantCulture) : "-");
}
