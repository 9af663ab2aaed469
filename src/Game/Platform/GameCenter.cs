using System.Globalization;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.Platform;

/// <summary>Play and page logs. The analytics sink is the log on the desktop.</summary>
public sealed class GameCenter : Singleton<GameCenter>
{
    private DateTime? _runStart;
    public bool Initialized { get; private set; }

    private void OnCreateInstance() { }

    public static void Init()
    {
        Instance.Initialized = true;
        Log.Info("GameCenter: log front-end initialised.");
    }

    public static float GetGameDuration()
    {
        var start = Instance._runStart;
        if (start == null) return 0;
        var minutes = (float)(TimerMgr.Instance.Now() - start.Value).TotalMinutes;
        return minutes > 0 ? minutes : 0;
    }

    public static void SendStartGameLog(float lastGameDuration, int level, int marketLevel)
    {
        Instance._runStart = TimerMgr.Instance.Now();
        Log.Info($"PlayLog -1000 duration={lastGameDuration} level={level} market={marketLevel}");
        Log.Info($"PlayLog 8 duration={lastGameDuration} level={level} market={marketLevel}");
    }

    public static void SendQuitGameLog(float lastGameDuration)
    {
        Log.Info($"PlayLog -1 duration={lastGameDuration + GetGameDuration()}");
        Log.Info($"PlayLog 9 duration={lastGameDuration}");
    }

    public const string StartGameTimeKey = "PlayerStartGameTime";
    /// <summary>What a store without the key reads as: long before any player's first day.</summary>
    public static readonly DateTime DefaultStartGameTime = new(2020, 1, 1, 9, 3, 24);

    // The day on which this run saw the day change; every asker of that day hears the same answer.
    private DateTime? _newDay;

    /// <summary>
    /// Whether a calendar day has begun since the last day that answered true. Every caller on that day gets
    /// the same answer, so the limited gifts' launch check and their popup both see the new day.
    /// </summary>
    public static bool CheckNewDay()
    {
        var gc = Instance;
        var now = EngineHost.Require().Clock.LocalNow;
        if (gc._newDay == now.Date) return true;
        var stored = KeyValueStore.GetString(StartGameTimeKey, "");
        DateTime last;
        if (stored.Length == 0) last = DefaultStartGameTime;
        else if (!DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.None, out last))
        {
            Log.Warning("GameCenter: the stored start time '" + stored + "' is not a date; counted as a new day.");
            last = DateTime.MinValue;
        }
        if (last.Date >= now.Date) return false;
        KeyValueStore.SetString(StartGameTimeKey, now.ToString(CultureInfo.InvariantCulture));
        gc._newDay = now.Date;
        return true;
    }

    public static void SendPageLog(string pageType, string from, string to, string remark) =>
        Log.Info($"PageLog {pageType} from={from} to={to} remark={remark}");
}
