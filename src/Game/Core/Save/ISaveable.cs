namespace Zorvat.Core;

/// <summary>A manager with stored state; it exchanges one record of the <c>Saveables</c> namespace with the save store.</summary>
public interface ISaveable
{
    /// <summary>A new record of the current state, or null to leave the stored one as it is.</summary>
    object? Save();

    /// <summary>The stored record, or null when there is none or it could not be read: start fresh.</summary>
    void Load(object? o);
}
