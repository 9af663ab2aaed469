using System.Text.Json;
using Zorvat.Engine;

namespace Zorvat.GameFlow;

/// <summary>
/// The boot object's deployment settings, kept in one settings file of the desktop build ("boot.json" beside the
/// content bundle, or the file given on the command line). Missing members keep their defaults, which are the
/// values the desktop build ships with, so a lost or broken file still starts the game as shipped.
/// </summary>
public sealed class BootSettings
{
    public const string FileName = "boot.json";

    /// <summary>A placeholder on this machine: with no patch server the update fails fast and start-up goes on.</summary>
    public const string DefaultPatchServerUrl = "http://127.0.0.1:9/zorvat-patch/";

    /// <summary>The name of the scene that holds the map and the game.</summary>
    public const string MainSceneName = "Main";

    public const string DefaultMainSceneName = MainSceneName;

    /// <summary>The scenes a boot may start the game with.</summary>
    public static readonly IReadOnlyList<string> MainScenes = [MainSceneName];

    public string patchServerURL { get; set; } = DefaultPatchServerUrl;
    public string mainSceneName { get; set; } = DefaultMainSceneName;
    public bool autoLoadMainScene { get; set; } = true;
    public bool runInBackground { get; set; } = true;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static BootSettings Load(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Log.Error($"Boot settings file {path} not found; starting with the shipped settings.");
            return new BootSettings();
        }
        BootSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<BootSettings>(File.ReadAllText(path), Options);
        }
        catch (Exception e)
        {
            Log.Error($"Boot settings in {path} are unreadable ({e.Message}); starting with the shipped settings.");
            return new BootSettings();
        }
        if (settings == null)
        {
            Log.Error($"Boot settings in {path} are empty; starting with the shipped settings.");
            return new BootSettings();
        }
        if (string.IsNullOrWhiteSpace(settings.mainSceneName))
        {
            Log.Error($"Boot settings in {path} name no main scene; using \"{DefaultMainSceneName}\".");
            settings.mainSceneName = DefaultMainSceneName;
        }
        if (string.IsNullOrWhiteSpace(settings.patchServerURL)) settings.patchServerURL = DefaultPatchServerUrl;
        return settings;
    }
}
