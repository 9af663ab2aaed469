namespace Zorvat.GameUI;

/// <summary>
/// What the UI needs to know from game systems that arrive later (the map input, the camera, the player
/// state, the inventory, the tutorial). Those systems set the hooks when they start; until then the UI
/// works with the neutral answers below.
/// </summary>
public static class GuiHooks
{
    private static bool _mapInputDisabled;

    /// <summary>A camera drag is running (map input).</summary>
    public static Func<bool> IsMapDragging { get; set; } = () => false;

    /// <summary>Long presses on map objects are allowed (not during a tutorial step).</summary>
    public static Func<bool> CanLongClick { get; set; } = () => true;

    /// <summary>Reads the map input's "disabled" flag; the camera stops following the finger while it is set.</summary>
    public static Func<bool> GetMapInputDisabled { get; set; } = () => _mapInputDisabled;
    public static Action<bool> SetMapInputDisabled { get; set; } = v => _mapInputDisabled = v;

    /// <summary>The camera's zoom factor for world HUDs.</summary>
    public static Func<float> CameraScale { get; set; } = () => 1f;

    /// <summary>A decoration or build mode is on.</summary>
    public static Func<bool> IsInDecorationMode { get; set; } = () => false;

    /// <summary>The platform allows gift codes (shows the gift-code button).</summary>
    public static Func<bool> IsCode { get; set; } = () => false;

    /// <summary>Skips the running tutorial step.</summary>
    public static Action? SkipTutorial { get; set; }

    /// <summary>The player's level; null until the player state exists.</summary>
    public static Func<int>? PlayerLevel { get; set; }

    /// <summary>The inventory count of an item; null until the inventory exists.</summary>
    public static Func<int, int>? GetItemCount { get; set; }

    /// <summary>Puts items into the inventory in one go (experience runs the level-ups); null until the inventory exists.</summary>
    public static Action<Dictionary<int, int>>? PutItems { get; set; }

    /// <summary>Back to the neutral answers (tests, a new game world).</summary>
    public static void Reset()
    {
        _mapInputDisabled = false;
        IsMapDragging = () => false;
        CanLongClick = () => true;
        GetMapInputDisabled = () => _mapInputDisabled;
        SetMapInputDisabled = v => _mapInputDisabled = v;
        CameraScale = () => 1f;
        IsInDecorationMode = () => false;
        IsCode = () => false;
        SkipTutorial = null;
        PlayerLevel = null;
        GetItemCount = null;
        PutItems = null;
    }
}
