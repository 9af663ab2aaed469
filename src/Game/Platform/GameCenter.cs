using System.Globalization;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.Platform;

/// <summary>
/// The game's log front-end: play logs at start and quit, page logs for level-ups, market level-ups and offline
/// sales (each sent once on its own log object and once through the facade), the minutes played in this run,
/// and the new-day test.
/// </summary>
public sealed class GameCenter : Singleton<GameCenter>
{
    public static class LogDataType
    {
        public const int FarmLevel = 1, MarkeLevel = 2, GoldCount = 3, MoneyCount = 4, LevelUp = 5, OffLine = 6, GameStart = 8, GameQuit = 9;
    }

    public DateTime startTime = DateTime.MinValue;
    public ILog? logger;
    public bool Initialized => logger != null;

    private void OnCreateInstance() { }

    private static DateTime Now() => EngineHost.Require().Clock.LocalNow;
    private static int Level => PlayerLevel();
    private static float LastGameDuration => LastPlayedSeconds();
    private static int MarketLevel => GetMarketLevel();

    // Hooks: what the logs tell of the game, which is built on the platform; the composition root fills them.
    /// <summary>The player's level, 1 before the game exists.</summary>
    public static Func<int> PlayerLevel { get; set; } = static () => 1;
    /// <summary>The play time of the runs before this one, 0 before the game exists.</summary>
    public static Func<float> LastPlayedSeconds { get; set; } = static () => 0;
    /// <summary>The supermarket's level, 1 before it exists.</summary>
    public static Func<int> GetMarketLevel { get; set; } = static () => 1;
    /// <summary>The warehouse's count of an item, 0 before it exists.</summary>
    public static Func<int, int> ItemCount { get; set; } = static _ => 0;

    /// <summary>Back to the answers before the game exists.</summary>
    public static void ResetHooks()
    {
        PlayerLevel = static () => 1;
        LastPlayedSeconds = static () => 0;
        GetMarketLevel = static () => 1;
        ItemCount = static _ => 0;
    }
    private static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Creates and starts the front-end's own log object.</summary>
    public static void Init()
    {
        var l = new Log_Qel();
        Instance.logger = l;
        l.Init();
    }

    public static bool IsiPhoneX() => false;

    /// <summary>Minutes since the start log; 0 before it.</summary>
    public static float GetGameDuration()
    {
        var start = Instance.startTime;
        if (start == DateTime.MinValue) return 0;
        var seconds = (Now() - start).TotalSeconds;
        return seconds > 0 ? (float)(seconds / 60) : 0;
    }

    private static int CoinField => Level * 1000 + MarketLevel;

    public static void SendStartGameLog()
    {
        Instance.startTime = Now();
        var t = (int)LastGameDuration;
        SendPlayLog(-1000, -100, -10, -1, t, CoinField);
        SendPlayLog(LogDataType.GameStart, -100, -10, -1, t, CoinField);
    }

    public static void SendQuitGameLog()
    {
        var t = (int)LastGameDuration;
        var q = (int)(LastGameDuration + GetGameDuration());
        SendPlayLog(-1, -10, -100, -1000, q, CoinField);
        SendPlayLog(LogDataType.GameQuit, -100, -10, -1, t, CoinField);
    }

    /// <summary>A player level-up: one page log with the level reached.</summary>
    public static void SendLevelUpLog(string what, int level) => SendPageLog(true, Num(LogDataType.LevelUp), "", Num(Level));

    public static void SendMarketUpLog() => SendPageLog(true, Num(LogDataType.MarkeLevel), "", Num(MarketLevel));

    public static void SendOfflineLog()
    {
        var from = Num(LogDataType.OffLine);
        SendPageLog(true, from, "", Utils.SecToStr(GetGameDuration() * 60));
        SendPageLog(true, from, "", Num(Level));
        SendPageLog(true, from, "", Num(MarketLevel));
        foreach (var id in new[] { ItemId.Exp, ItemId.Coin, ItemId.Bill, ItemId.Env, ItemId.Heart })
            SendPageLog(true, from, "", Num(ItemCount(id)));
    }

    private static void SendPlayLog(int code, int revieveCount, float distance, int score, int gameTimeSeconds, int coinCollection)
    {
        var l = Instance.logger;
        if (l == null) return;
        l.InitLog(_LogType.死亡日志);
        l.SetDeathScore(score);
        l.SetDeathDistance((int)distance);
        l.SetDeathRoadName(Level);
        l.SetDeathRevieveCount(revieveCount);
        l.SetDeathCoinCollection(coinCollection);
        l.SetDeathGameTime(gameTimeSeconds);
        l.SetDeathResult(code);
        l.SendLog(_LogType.死亡日志);
        var from = Num(code);
        SendPageLog(true, from, "", Num(revieveCount));
        SendPageLog(true, from, "", distance.ToString(CultureInfo.InvariantCulture));
        SendPageLog(true, from, "", Num(score));
        SendPageLog(true, from, "", Num(gameTimeSeconds));
        SendPageLog(true, from, "", Num(coinCollection));
    }

    private static void SendPageLog(bool isPage, string from, string to, string mark)
    {
        var l = Instance.logger;
        if (l == null) return;
        l.SendPageLog(isPage, from, to, mark);
        TovanSDK.SendPageLog(isPage, from, to, mark);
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
        else if (!StoredTime.TryParse(stored, out last))
        {
            Log.Warning("GameCenter: the stored start time '" + stored + "' is not a date; counted as a new day.");
            last = DateTime.MinValue;
        }
        if (last.Date >= now.Date) return false;
        KeyValueStore.SetString(StartGameTimeKey, StoredTime.Text(now));
        gc._newDay = now.Date;
        return true;
    }

}
