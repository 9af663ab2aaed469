using System.Diagnostics.CodeAnalysis;

namespace Zorvat.Engine;

/// <summary>Base of everything that can be destroyed: game objects and components.</summary>
public abstract class EngineObject
{
    public string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed; references may still be held.</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>"Is it there": not null and not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is { IsDestroyed: false };
}
