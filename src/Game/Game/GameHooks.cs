namespace Zorvat.GameFlow;

/// <summary>Entry points the desktop program calls once the game's own scenes and quit handling exist.</summary>
public static class GameHooks
{
    /// <summary>Registers the main scene (and any other scene of the game) with the scene manager.</summary>
    public static Action? RegisterScenes;

    /// <summary>The window's close button: asks before quitting, like the back key.</summary>
    public static Action? CloseRequested;
}
