/*
 * Turns saved records into JSON and back for SaveMgr, with one shared set of options. Save writes
 * through WriteUtf8 into a stream it reuses and enciphers those bytes, WriteFresh takes a string
 * from Write, and Decode passes deciphered text to Read.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Zorvat.Engine;

namespace Zorvat.Core;

/// <summary>JSON of the stored records, generated at build time so the first save and load cost no reflection.</summary>
public static class SaveJson
{
    /// <summary>
    /// Both writers must share these options: SaveMgr compares WriteUtf8's bytes with text
    /// remembered from earlier, and a formatting difference would make an unchanged record look
    /// changed.
    /// </summary>
    public static JsonSerializerOptions Options { get; } = JsonSetup.Freeze(JsonSetup.CreateOptions(SaveablesJsonContext.Default));

    public static string Write(object record, Type type) => JsonSerializer.Serialize(record, type, Options);

    /// <summary>Writes the record's JSON in UTF-8 into <paramref name="into"/> (emptied first); the same text as <see cref="Write"/>.</summary>
    public static void WriteUtf8(object record, Type type, MemoryStream into)
    {
        // Resets length and position but keeps the buffer. Without it, a 300-byte record after a
        // 500-byte one would leave 800 bytes to encipher.
        into.SetLength(0);
        JsonSerializer.Serialize(into, record, type, Options);
    }

    /// <summary>
    /// Malformed JSON throws, which sends SaveMgr to the backup; the JSON literal null gives null.
    /// </summary>
    public static object? Read(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);
}

[JsonSourceGenerationOptions(
    IncludeFields = true,
    PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(Saveables.LogBuffers))]
[JsonSerializable(typeof(Saveables.Game))]
[JsonSerializable(typeof(Saveables.Warehouse))]
[JsonSerializable(typeof(Saveables.CheckOutInfos))]
[JsonSerializable(typeof(Saveables.TruckOrders))]
[JsonSerializable(typeof(Saveables.Railway))]
[JsonSerializable(typeof(Saveables.Tutorial))]
[JsonSerializable(typeof(Saveables.Store))]
[JsonSerializable(typeof(Saveables.LockedBlocks))]
[JsonSerializable(typeof(Saveables.Farmlands))]
[JsonSerializable(typeof(Saveables.Workshops))]
[JsonSerializable(typeof(Saveables.Streetscapes))]
[JsonSerializable(typeof(Saveables.Shelfs))]
[JsonSerializable(typeof(Saveables.Decorations))]
[JsonSerializable(typeof(Saveables.Tiles))]
[JsonSerializable(typeof(Saveables.Walls))]
[JsonSerializable(typeof(Saveables.TaskItems))]
[JsonSerializable(typeof(Saveables.GiftBoxs))]
internal sealed partial class SaveablesJsonContext : JsonSerializerContext
{
}
