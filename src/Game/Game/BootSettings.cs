using System.Text.Json;
using Zorvat.Engine;

namespace Zorvat.GameFlow;

/// <summary>
/// The boot object's deployment settings, kept in one settings file of the desktop build ("boot.json" beside the
/// content bundle, or the file given on the command line). Missing members keep their defaults.
/// </summary>
public sealed class BootSettings
{
    /// <summary>A placeholder on this machine: with no patch server the update fails fast and start-up goes on.</summary>
    public const string FileName = "boot.json";

    public const string DefaultPatchServerUrl = "http://127.0.0.1:9/zorvat-patch/";

    public string patchServerURL { get; set; } = DefaultPatchServerUrl;
    public string mainSceneName { get; set; } = "Main";
    public bool autoLoadMainScene { get; set; }
    public bool runInBackground { get; set; }

    public static BootSettings Load(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return new BootSettings();
        try
        {
            return JsonSerializer.Deserialize<BootSettings>(File.ReadAllText(path),
                       new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip })
                   ?? new BootSettings();
        }
        catch (Exception e)
        {
            Log.Error($"Boot settings in {path} are unreadable ({e.Message}); using the defaults.");
            return new BootSettings();
        }
    }
}
