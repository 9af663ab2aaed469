/*
 * Checks JsonData, a tree for reading JSON of uncertain shape: indexers walk down by name or
 * position, and the As methods convert the value or fall back to a default. Parse throws on broken
 * text, while ParseOrMissing logs a warning and returns a null value instead.
 */
using Xunit;

namespace Zorvat.Engine.Tests.Json;

public class JsonDataTests
{
    /// <summary>
    /// Holds awkward input on purpose: numbers sent as strings, an id too large for an int, an
    /// explicit null, and a comment after a trailing comma.
    /// </summary>
    private const string Answer =
        "{\"code\":\"0\",\"data\":{\"uid\":123456789012,\"name\":\"玩家\",\"vip\":true,\"rate\":0.5," +
        "\"items\":[{\"id\":11,\"n\":\"3\"},{\"id\":12,\"n\":4}],\"none\":null}, // platform note\n}";

    [Fact]
    public void Nested_values_read_by_path_with_defaults_for_anything_missing()
    {
        var root = JsonData.Parse(Answer);

        Assert.Equal(JsonKind.Object, root.Kind);
        Assert.Equal(0, root["code"].AsInt(-1));
        Assert.Equal(123456789012L, root["data"]["uid"].AsLong());
        // 123456789012 is above int.MaxValue (2147483647), so the default comes back rather than a
        // truncated number.
        Assert.Equal(-1, root["data"]["uid"].AsInt(-1));
        Assert.Equal("123456789012", root["data"]["uid"].AsString());
        Assert.Equal("玩家", root["data"]["name"].AsString());
        Assert.True(root["data"]["vip"].AsBool());
        Assert.Equal(0.5, root["data"]["rate"].AsDouble());
        Assert.Equal(2, root["data"]["items"].Count);
        Assert.Equal(new[] { 3, 4 }, root["data"]["items"].Items.Select(i => i["n"].AsInt()));
        Assert.True(root["data"]["none"].IsNull);
        Assert.True(root["data"].Has("none"));
        Assert.False(root["data"].Has("absent"));
        // A missing step yields a value that can be indexed again, so a long chain needs no checks
        // in between.
        Assert.Equal("dflt", root["no"]["such"][3]["path"].AsString("dflt"));
        Assert.Equal(9, root["data"]["items"][5].AsInt(9));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("0", false)]
    [InlineData("\"1\"", true)]
    [InlineData("\"False\"", false)]
    [InlineData("\"maybe\"", true)]
    [InlineData("null", true)]
    public void Bools_accept_the_forms_platforms_send(string json, bool expected)
    {
        // With a default of true, the two false rows prove real conversion, while "maybe" and null
        // show the fallback.
        Assert.Equal(expected, JsonData.Parse(json).AsBool(defaultValue: true));
    }

    [Fact]
    public void Writes_compact_json_back()
    {
        Assert.Equal("{\"a\":[1,\"x\\\"y\",true,null],\"b\":{}}", JsonData.Parse("{ \"a\": [1, \"x\\\"y\", true, null], \"b\": {} }").ToString());
    }

    [Fact]
    public void Text_that_is_not_json_throws_or_gives_missing_with_a_warning()
    {
        var warnings = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        // Log.Written is static, so the handler must come off in the finally block or it would
        // keep listening during later tests.
        Log.Written += OnLog;
        try
        {
            Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonData.Parse("{oops"));
            Assert.True(JsonData.ParseOrMissing("{oops", "gift answer").IsNull);
            Assert.Contains(warnings, w => w.StartsWith("Unreadable gift answer"));
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }
}
