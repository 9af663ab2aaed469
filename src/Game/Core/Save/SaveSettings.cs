namespace Zorvat.Core;

/// <summary>
/// Fixed values of the save store. Stored entries can only be found and read with the same values,
/// so they must never change between builds.
/// </summary>
public static class SaveSettings
{
    /// <summary>The store entry holding the player id the cipher key is built from.</summary>
    public const string PlayerIdKey = "Zorvat_GameData";

    /// <summary>Appended to the player id to make the cipher key string; 8 ASCII characters.</summary>
    public const string KeySuffix = "Zv#s4ve!";

    /// <summary>Player id used when the platform gives none (empty or "0").</summary>
    public const string FallbackPlayerId = "100";

    /// <summary>
    /// A stored record that could not be read is copied to this key plus the entry name before its manager
    /// starts fresh, so the next save does not destroy the only copy.
    /// </summary>
    public const string DamagedCopyPrefix = "Zorvat_DamagedSave_";
}
