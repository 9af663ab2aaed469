using System.Text.Json;
using System.Text.Json.Nodes;
using Zorvat.Core;

namespace Zorvat.Tests.Save;

/// <summary>Damages a saved game on disk as a bad sector or a half-written sync would, one record's entry at a time.</summary>
public static class StoreDamage
{
    /// <summary>
    /// Replaces the stored text of one record's entry (a record type's short name, "Warehouse") in the store file at
    /// <paramref name="storePath"/> with text that does not decipher; the file itself stays sound.
    /// </summary>
    public static void DamageEntry(string storePath, string recordName)
    {
        var root = JsonNode.Parse(File.ReadAllText(storePath))!.AsObject();
        var strings = root["strings"]!.AsObject();
        var id = strings[SaveSettings.PlayerIdKey]?.GetValue<string>() ?? SaveSettings.FallbackPlayerId;
        var entry = SaveCipher.Encrypt(recordName, id + SaveSettings.KeySuffix);
        if (!strings.ContainsKey(entry)) throw new InvalidOperationException($"The store at {storePath} has no {recordName} entry.");
        strings[entry] = "not an enciphered record";
        File.WriteAllText(storePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
    }
}
