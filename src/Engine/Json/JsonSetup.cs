using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zorvat.Engine;

/// <summary>
/// The one JSON set-up of the game's records and tables: public fields are members, unknown members are
/// ignored, absent members keep what the constructor set, and lists the constructor made are filled in place.
/// Maps keyed by int use decimal member names, key/value pairs are {"Key":..,"Value":..}, date-times are
/// ISO 8601 with the offset of local times. Numbers never depend on the machine's culture.
/// </summary>
public static class JsonSetup
{
    /// <summary>Shared read-only options that reflect over the types; fine for anything read once.</summary>
    public static JsonSerializerOptions Default { get; } = Freeze(CreateOptions());

    /// <summary>
    /// A new, still editable set of the game's options. Pass a source-generated context as
    /// <paramref name="resolver"/> where start-up or per-frame cost matters; types it lacks fall back to reflection.
    /// </summary>
    public static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver? resolver = null)
    {
        var reflection = new DefaultJsonTypeInfoResolver();
        return new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
            // A NaN must not make a whole record unwritable.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = false,
            // Chinese names and symbols stay readable; the texts never end up inside HTML.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver == null ? reflection : JsonTypeInfoResolver.Combine(resolver, reflection),
        };
    }

    public static JsonSerializerOptions Freeze(JsonSerializerOptions options)
    {
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    public static string Write<T>(T value, JsonSerializerOptions? options = null) =>
        JsonSerializer.Serialize(value, options ?? Default);

    public static string Write(object? value, Type type, JsonSerializerOptions? options = null) =>
        JsonSerializer.Serialize(value, type, options ?? Default);

    /// <summary>Reads <paramref name="json"/>; throws <see cref="JsonException"/> on text of the wrong shape.</summary>
    public static T? Read<T>(string json, JsonSerializerOptions? options = null) =>
        JsonSerializer.Deserialize<T>(json, options ?? Default);

    public static object? Read(string json, Type type, JsonSerializerOptions? options = null) =>
        JsonSerializer.Deserialize(json, type, options ?? Default);
}
