using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorvat.Engine;
using Zorvat.GameUI;

namespace Zorvat.Platform;

/// <summary>How a scripted rewarded video ends.</summary>
public enum VideoOutcome { PlayedThrough, Failed, NoAnswer }

/// <summary>
/// The platform SDK of the desktop build, in-process: the account, analytics, log, page and ad classes the
/// game calls over the device bridge. It answers through the same messages a phone's SDK sends, on the main
/// thread and on a later frame. Events and logs become JSON lines of a file in the data folder; nothing
/// leaves the machine. Tests script its answers.
/// </summary>
public sealed class DesktopPlatform : IDeviceSdk
{
    public const string UidKey = "Zorvat_DesktopUid";
    public const string UsedCodesKey = "Zorvat_DesktopUsedCodes";
    public const string EventLogFile = "platform-events.log";

    public static DesktopPlatform? Current { get; private set; }

    /// <summary>
    /// Hook: the agreement page the title screen owns, for the privacy policy (true) or the terms of service;
    /// the composition root fills it.
    /// </summary>
    public static Action<bool> ShowAgreement { get; set; } = static _ => { };

    public static void ResetHooks() => ShowAgreement = static _ => { };

    public DesktopPlatformConfig Config { get; }

    /// <summary>Where each event line goes; the default appends to the event log in the data folder.</summary>
    public Action<string> WriteLine { get; set; }

    /// <summary>Ends the program; set by the desktop entry.</summary>
    public Action Exit { get; set; } = () => EngineHost.Current?.Quit();

    // ---- scripting ----
    /// <summary>The answer text of a gift code, or null for none at all; unset, the code table answers.</summary>
    public Func<string, string?>? GiftCodeAnswer { get; set; }
    /// <summary>Answers of the ad "server", used in order before the configured one; null for no answer.</summary>
    public readonly Queue<string?> ConfigAnswers = new();
    /// <summary>The ad service's built-in configuration.</summary>
    public string BuiltInAdConfig { get; set; } = DesktopPlatformConfig.DefaultAdConfig;
    /// <summary>Whether a unit loads: true, false, or null for no answer; unset, every unit loads.</summary>
    public Func<string, bool?>? LoadOutcome { get; set; }
    /// <summary>Ends of the next shows, in order, without the overlay.</summary>
    public readonly Queue<VideoOutcome> NextVideos = new();

    /// <summary>Every call the game made, in order, as class.method.</summary>
    public readonly List<string> Calls = new();
    public readonly List<string> Toasts = new();

    private readonly Dictionary<string, IDeviceClass> _classes;
    private readonly List<(double Due, Action Action)> _later = new();
    private string _eventObject = "";
    private JsonObject? _log;
    private readonly string _logPath;

    public DesktopPlatform(DesktopPlatformConfig config, string? dataFolder = null)
    {
        Config = config;
        _logPath = Path.Combine(dataFolder ?? DataPaths.DataFolder, EventLogFile);
        WriteLine = AppendToFile;
        _classes = new Dictionary<string, IDeviceClass>(StringComparer.Ordinal)
        {
            [DeviceClasses.Account] = new DesktopClass(this, DeviceClasses.Account, Account),
            [DeviceClasses.Analytics] = new DesktopClass(this, DeviceClasses.Analytics, Analytics),
            [DeviceClasses.Log] = new DesktopClass(this, DeviceClasses.Log, LogService),
            [DeviceClasses.Pages] = new DesktopClass(this, DeviceClasses.Pages, Pages),
            [DeviceClasses.Ads] = new DesktopClass(this, DeviceClasses.Ads, Ads),
        };
    }

    /// <summary>Makes this service the platform SDK of the process.</summary>
    public static DesktopPlatform Install(DesktopPlatformConfig config, string? dataFolder = null)
    {
        var p = new DesktopPlatform(config, dataFolder);
        Current = p;
        DeviceBridge.Sdk = p;
        return p;
    }

    public static void Uninstall()
    {
        if (ReferenceEquals(DeviceBridge.Sdk, Current)) DeviceBridge.Sdk = null;
        Current = null;
    }

    public IDeviceClass? FindClass(string name) => _classes.GetValueOrDefault(name);

    private sealed class DesktopClass : IDeviceClass
    {
        private readonly DesktopPlatform _owner;
        private readonly string _name;
        private readonly Func<string, object?[], object?> _body;

        public DesktopClass(DesktopPlatform owner, string name, Func<string, object?[], object?> body)
        {
            _owner = owner;
            _name = name;
            _body = body;
        }

        public object? CallStatic(string method, params object?[] args)
        {
            _owner.Calls.Add(_name + "." + method);
            return _body(method, args);
        }
    }

    private static double Now => EngineHost.Current?.Clock.RealtimeSeconds ?? 0;
    private static string S(object?[] a, int i) => i < a.Length ? a[i]?.ToString() ?? "" : "";
    private static int I(object?[] a, int i) => i < a.Length && a[i] is int v ? v : 0;

    /// <summary>Runs an action on a later frame, at least <paramref name="seconds"/> from now.</summary>
    private void Later(double seconds, Action action) => _later.Add((Now + seconds, action));

    private void Send(string receiver, string message, string text, Action? delivered = null) => SdkMessages.Send(receiver, message, text, delivered);

    /// <summary>The service's frame: the answers that are due.</summary>
    public void Tick()
    {
        if (_later.Count == 0) return;
        var now = Now;
        var any = false;
        foreach (var l in _later)
            if (l.Due <= now) { any = true; break; }
        if (!any) return;
        RunDue(now);
    }

    // Apart from the frame's check, whose captured time would otherwise be allocated every frame.
    private void RunDue(double now)
    {
        var due = _later.Where(l => l.Due <= now).ToList();
        _later.RemoveAll(l => l.Due <= now);
        foreach (var (_, a) in due)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "Desktop platform"); }
        }
    }

    // ---- event log ----

    private void Event(JsonObject o)
    {
        o["time"] = (EngineHost.Current?.Clock.LocalNow ?? DateTime.Now).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        WriteLine(o.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    private void AppendToFile(string line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_logPath)!);
            File.AppendAllText(_logPath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Platform event log not written: " + e.Message);
        }
    }

    // ---- account ----

    private object? Account(string method, object?[] a)
    {
        switch (method)
        {
            case "initAPI":
                var receiver = S(a, 3);
                Later(0, () => Send(receiver, "onGotPackListData", Config.packageList));
                return null;
            case "getUid": return Uid();
            case "getChannelId": return "desktop";
            case "getNeverReadMailNum": return 0;
            case "getCDKeyWithCallback":
                var code = S(a, 0);
                var answerTo = S(a, 1);
                Action? use = null;
                var answer = GiftCodeAnswer != null ? GiftCodeAnswer(code) : RedeemCode(code, out use);
                if (answer != null) Later(0, () => Send(answerTo, "OnResult", answer, use));
                return null;
            case "getCDKey":
                Action? useOne = null;
                var one = GiftCodeAnswer != null ? GiftCodeAnswer(S(a, 0)) : RedeemCode(S(a, 0), out useOne);
                if (one != null) Later(0, () => Send(SDKCallbackInf.ObjectName, "onGotCDKey", one, useOne));
                return null;
            case "exitGame":
                Exit();
                return null;
            case "showTestToast":
                Event(new JsonObject { ["kind"] = "testToast", ["text"] = S(a, 0) });
                if (Config.showTestToasts) Toast(S(a, 0));
                return null;
            case "showToastT":
                Toast(S(a, 0));
                return null;
            case "sendFBEvent":
                Event(new JsonObject { ["kind"] = "social", ["name"] = S(a, 0), ["data"] = S(a, 1) });
                return null;
            default: throw new MissingMethodException("account." + method);
        }
    }

    private static string Uid()
    {
        var uid = KeyValueStore.GetString(UidKey, "");
        if (uid.Length == 0)
        {
            uid = Guid.NewGuid().ToString("N")[..16];
            KeyValueStore.SetString(UidKey, uid);
            KeyValueStore.Save();
        }
        return uid;
    }

    public HashSet<string> UsedCodes()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (SdkJson.TryParse(KeyValueStore.GetString(UsedCodesKey, ""), out var list))
            foreach (var c in list.Items) set.Add(c.AsString());
        return set;
    }

    // Codes answered whose answer the game has not taken yet.
    private readonly HashSet<string> _answering = new(StringComparer.Ordinal);

    /// <summary>
    /// The code table's answer: the rewards of an unused code, else status 0. The code is stored as used by
    /// <paramref name="use"/>, run when the game has taken the answer (and granted it); a game that ends before
    /// finds the code unused at its next start.
    /// </summary>
    private string RedeemCode(string code, out Action? use)
    {
        use = null;
        var key = code.Trim();
        if (!Config.giftCodes.TryGetValue(key, out var entries))
            return "{\"status\":\"0\",\"msg\":\"invalid\"}";
        if (UsedCodes().Contains(key) || !_answering.Add(key)) return "{\"status\":\"0\",\"msg\":\"used\"}";
        use = () =>
        {
            _answering.Remove(key);
            var used = UsedCodes();
            used.Add(key);
            KeyValueStore.SetString(UsedCodesKey, new JsonArray(used.Select(c => (JsonNode?)c).ToArray()).ToJsonString());
            KeyValueStore.Save();
        };
        Event(new JsonObject { ["kind"] = "giftCode", ["code"] = key });
        var data = new JsonArray(entries.Select(e => (JsonNode?)e).ToArray());
        return new JsonObject { ["status"] = "1", ["data"] = data }.ToJsonString();
    }

    private void Toast(string text)
    {
        Toasts.Add(text);
        if (GUIMgr.HasInstance()) PlatformToast.Show(text);
    }

    // ---- analytics and logs ----

    private object? Analytics(string method, object?[] a)
    {
        switch (method)
        {
            case "sendStreamEvent":
                Event(new JsonObject { ["kind"] = "stream", ["name"] = S(a, 0), ["value"] = S(a, 1), ["newUser"] = I(a, 2) });
                return null;
            case "sendStreamEventJson":
                JsonNode? data;
                try { data = JsonNode.Parse(S(a, 1)); }
                catch (JsonException) { data = S(a, 1); }
                Event(new JsonObject { ["kind"] = "json", ["name"] = S(a, 0), ["data"] = data, ["newUser"] = I(a, 2) });
                return null;
            case "Send":
                Event(new JsonObject { ["kind"] = "record", ["category"] = S(a, 0), ["action"] = S(a, 1), ["label"] = S(a, 2) });
                return null;
            default: throw new MissingMethodException("analytics." + method);
        }
    }

    private object? LogService(string method, object?[] a)
    {
        if (method == "initLogT")
        {
            _log = new JsonObject { ["kind"] = "log", ["type"] = I(a, 0) };
            return null;
        }
        if (method == "sendLog")
        {
            var l = _log ?? new JsonObject { ["kind"] = "log" };
            l["type"] = I(a, 0);
            _log = null;
            Event(l);
            return null;
        }
        if (!method.StartsWith("set", StringComparison.Ordinal)) throw new MissingMethodException("log." + method);
        _log ??= new JsonObject { ["kind"] = "log" };
        var field = char.ToLowerInvariant(method[3]) + method[4..];
        _log[field] = a.Length > 0 && a[0] is int n ? JsonValue.Create(n) : JsonValue.Create(S(a, 0));
        return null;
    }

    // ---- pages ----

    private object? Pages(string method, object?[] a)
    {
        var privacy = method switch
        {
            "jumpUserprivacyPage" => true,
            "jumpUserServerPage" => false,
            _ => throw new MissingMethodException("pages." + method),
        };
        Later(0, () => ShowAgreement(privacy));
        return null;
    }

    // ---- ads ----

    public const string Network = "desktop";

    private object? Ads(string method, object?[] a)
    {
        switch (method)
        {
            case "hasAdType": return S(a, 0) == Network && I(a, 1) is (int)AdType.AD or (int)AdType.Video;
            case "getAdConfig":
                var to = S(a, 0);
                var answer = ConfigAnswers.Count > 0 ? ConfigAnswers.Dequeue() : Config.adConfig;
                if (answer != null) Later(0, () => Send(to, "OnResult", answer));
                return null;
            case "getDefaultAdConfig": return BuiltInAdConfig;
            case "setEventObjName":
                _eventObject = S(a, 0);
                return null;
            case "LoadAd":
                LoadUnits(S(a, 1));
                return null;
            case "ShowAd":
                Show(S(a, 1));
                return null;
            case "sendRukLog":
                Event(new JsonObject { ["kind"] = "ad", ["log"] = "ruk", ["platform"] = S(a, 0), ["type"] = I(a, 1), ["position"] = I(a, 2), ["message"] = S(a, 3), ["unit"] = S(a, 4) });
                return null;
            case "sendFirebaseLog":
                Event(new JsonObject { ["kind"] = "ad", ["log"] = "firebase", ["category"] = S(a, 0), ["action"] = S(a, 1) });
                return null;
            case "sendFacebookLog":
                Event(new JsonObject { ["kind"] = "ad", ["log"] = "facebook", ["name"] = S(a, 0), ["data"] = S(a, 1) });
                return null;
            case "log":
                Log.Info("Ads: " + S(a, 0));
                return null;
            case "getBannerHeight": return 0;
            case "isBannerShown": return false;
            case "hideBanner": return null;
            default: throw new MissingMethodException("ads." + method);
        }
    }

    /// <summary>The event text of a unit: its revert object echoed unchanged.</summary>
    private static string EventText(JsonNode? revert, int code, string msg) =>
        new JsonObject { ["revert"] = revert?.DeepClone(), ["code"] = code, ["msg"] = msg }.ToJsonString();

    private void LoadUnits(string json)
    {
        JsonArray units;
        try { units = JsonNode.Parse(json) as JsonArray ?? new JsonArray(); }
        catch (JsonException) { return; }
        foreach (var u in units)
        {
            var revert = u?["revert"];
            var id = u?["unit"]?.GetValue<string>() ?? "";
            Later(Config.adLoadSeconds, () =>
            {
                var ok = LoadOutcome != null ? LoadOutcome(id) : true;
                if (ok == null) return;
                Send(_eventObject, ok.Value ? "onLoadSuccess" : "onLoadFail", EventText(revert, ok.Value ? 0 : 1, ok.Value ? "" : "no fill"));
            });
        }
    }

    private void Show(string json)
    {
        JsonNode? revert;
        try { revert = JsonNode.Parse(json)?["revert"]; }
        catch (JsonException) { return; }
        Later(0, () =>
        {
            Send(_eventObject, "onStartShow", EventText(revert, 0, ""));
            if (NextVideos.Count > 0 || Config.instantVideos || !GUIMgr.HasInstance())
            {
                var outcome = NextVideos.Count > 0 ? NextVideos.Dequeue() : VideoOutcome.PlayedThrough;
                if (outcome != VideoOutcome.NoAnswer) EndShow(revert, outcome == VideoOutcome.PlayedThrough);
                return;
            }
            VideoAdOverlay.Open(Config.videoSeconds, played => EndShow(revert, played));
        });
    }

    private void EndShow(JsonNode? revert, bool played)
    {
        Send(_eventObject, played ? "onPlaySuccess" : "onPlayFail", EventText(revert, played ? 0 : 2, played ? "" : "closed early"));
        Send(_eventObject, "onClose", EventText(revert, 0, ""));
    }
}
