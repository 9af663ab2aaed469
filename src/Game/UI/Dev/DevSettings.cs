using Zorvat.Engine;
using Zorvat.Engine.Input;

namespace Zorvat.GameUI;

/// <summary>Developer switches, all off in a player's game. ZORVAT_CHEATS=1 turns the cheat panel on (F12).</summary>
public static class DevSettings
{
    public const string CheatsVariable = "ZORVAT_CHEATS";

    /// <summary>Set by tests and tools; when null the environment decides.</summary>
    public static bool? CheatsOverride { get; set; }

    public static bool CheatsEnabled => CheatsOverride ?? Environment.GetEnvironmentVariable(CheatsVariable) == "1";
}

/// <summary>Opens the cheat panel on F12 (only added when cheats are on).</summary>
public sealed class CheatPanelKey : Component
{
    protected override void Update()
    {
        if (!InputState.GetKeyDown(Key.F12) || DebugPanel.IsOpen) return;
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.debugPanelTemplate, null, true);
    }
}
