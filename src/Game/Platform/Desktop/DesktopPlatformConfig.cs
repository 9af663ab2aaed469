using System.Text.Json;
using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>
/// What the desktop platform service answers, read from "platform.json" in the data folder. Every member is
/// optional; a missing or unreadable file gives the defaults. The ad units carry dummy keys only.
/// </summary>
public sealed class DesktopPlatformConfig
{
    public const string FileName = "platform.json";

    public const string DefaultAdConfig =
        "{\"status\":1,\"coverParam\":[],\"data\":[{\"pool_type\":1,\"retryTimes\":3,\"batchSize\":3,\"pos_control\":\"all\",\"ad_detail\":[" +
        "\"desktop|desktop-app|dummy-key|desktop-video-1|1|100|3.0\"," +
        "\"desktop|desktop-app|dummy-key|desktop-video-2|1|100|2.0\"," +
        "\"desktop|desktop-app|dummy-key|desktop-video-3|1|100|1.0\"]}]}";

    /// <summary>The package-list text sent after start; its "param" → "iscode" shows the gift-code button.</summary>
    public string packageList = "{\"param\":{\"iscode\":\"1\"}}";
    /// <summary>Gift codes and their reward entries ("type_item_count").</summary>
    public Dictionary<string, string[]> giftCodes = new(StringComparer.Ordinal) { ["WELCOME"] = new[] { "1_11_500", "1_12_5" } };
    /// <summary>The configuration the ad "server" answers; "" answers nothing, so the cache or the built-in one is used.</summary>
    public string adConfig = DefaultAdConfig;
    /// <summary>Rewarded videos end at once, played through, without the overlay.</summary>
    public bool instantVideos;
    public float videoSeconds = 5f;
    public float adLoadSeconds = 1f;
    /// <summary>Test toasts of the analytics senders show in the game as well as in the event log.</summary>
    public bool showTestToasts;

    public static DesktopPlatformConfig Load(string path)
    {
        var c = new DesktopPlatformConfig();
        if (!File.Exists(path)) return c;
        try
        {
            var root = JsonData.Parse(File.ReadAllText(path));
            if (root.Kind != JsonKind.Object) throw new JsonException("not an object");
            if (root.TryGet("packageList", out var p)) c.packageList = p.Kind == JsonKind.String ? p.AsString() : p.ToString();
            if (root.TryGet("adConfig", out var a)) c.adConfig = a.Kind == JsonKind.String ? a.AsString() : a.IsNull ? "" : a.ToString();
            if (root.TryGet("giftCodes", out var g) && g.Kind == JsonKind.Object)
            {
                c.giftCodes.Clear();
                foreach (var (code, entries) in g.Members)
                    c.giftCodes[code.Trim()] = entries.Items.Select(e => e.AsString()).ToArray();
            }
            c.instantVideos = root["instantVideos"].AsBool(c.instantVideos);
            c.videoSeconds = (float)Math.Clamp(root["videoSeconds"].AsDouble(c.videoSeconds), 0, 60);
            c.adLoadSeconds = (float)Math.Clamp(root["adLoadSeconds"].AsDouble(c.adLoadSeconds), 0, 60);
            c.showTestToasts = root["showTestToasts"].AsBool(c.showTestToasts);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Platform settings " + path + " not readable (" + e.Message + "); the defaults apply.");
            return new DesktopPlatformConfig();
        }
        return c;
    }
}
