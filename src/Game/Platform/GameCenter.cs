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

    public static void SendPageLog(string pageType, string from, string to, string remark) =>
        Log.Info($"PageLog {pageType} from={from} to={to} remark={remark}");
}
