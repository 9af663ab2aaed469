using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Input;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.Platform;

namespace Zorvat.GameFlow;

/// <summary>
/// The running game in the main scene: the player's state, the launch from the loaded records to the first
/// playable frame, offline time, focus loss and regain, the quit confirmation, level-ups and the map's modes.
/// </summary>
public sealed partial class GameMgr : Singleton<GameMgr>, ISaveable
{
    public const string QuitMessage = "您是否确认退出游戏？";

    /// <summary>The text key of the name as shown (the default, or "no name yet"), "" for a name of the player's own.</summary>
    public string ShownNameKey(string noName) =>
        string.IsNullOrEmpty(playerName) ? noName : playerName == DefaultName ? DefaultName : "";

    /// <summary>Shows the name on <paramref name="label"/>; a default one follows a change of language.</summary>
    public void ShowName(Zorvat.Engine.UI.Text label, string noName)
    {
        var localizer = label.GameObject.GetComponent<TextLocalizer>();
        if (localizer == null)
        {
            // A new localizer takes the label's text as its key: it starts from none.
            label.Value = "";
            localizer = label.GameObject.AddComponent<TextLocalizer>();
        }
        localizer.text = ShownNameKey(noName);
        label.Value = ShownName(noName);
    }

    /// <summary>The player's name as shown: the default in the current language; empty is "no name yet".</summary>
    public string ShownName(string noName) =>
        string.IsNullOrEmpty(playerName) ? LanguageMgr.Instance.GetLocalText(noName)
        : playerName == DefaultName ? LanguageMgr.Instance.GetLocalText(DefaultName) : playerName;

    /// <summary>
    /// The name of a player who has chosen none: kept as its text key, so it shows in the language of the day
    /// ("Player" in English, "玩家" in Chinese) rather than in the language the game began in.
    /// </summary>
    public const string DefaultName = "玩家";

    public int portraitID;
    public string playerName = DefaultName;
    public int level = 1;
    public bool musicEnabled = true;
    public bool audioEnabled = true;
    public bool isTempDecorationMode;
    public bool isInDecorationMode;
    public bool IsInBuildMode;
    public Warehouse? warehouse;
    public bool isNewbie;
    public bool newbieReady;
    public bool movieReady;
    public string? markedRedPoints;
    public bool Ready;
    public float lastGameDuration;
    public bool offlineComputed;
    public bool indoorTouched;
    public DateTime lastActiveTime = DateTime.MinValue;
    public bool isPause;
    public bool quiting;

    /// <summary>The launch routine has run to its end.</summary>
    public bool launched;
    /// <summary>Offline computations finished in this run.</summary>
    public int offlineComputations;

    private bool _created;
    private bool _musicStarted;
    private MessageDialog? _quitDialog;

    private static DateTime DeviceNow => EngineHost.Require().Clock.LocalNow;

    protected override void Awake()
    {
        if (_created) return;
        _created = true;
        warehouse ??= Warehouse.Instance;
        _ = FlowHooks.SavedManager(typeof(Saveables.Tutorial));

        InputState.FocusLost += OnFocusLost;
        InputState.FocusRegained += OnFocusRegained;
        FlowHooks.GameAwake(this);

        SaveMgr.Instance.ProgressNotSaved -= ShowProgressNotSaved;
        SaveMgr.Instance.ProgressNotSaved += ShowProgressNotSaved;
        SaveMgr.Instance.Init(Registry(), FirstFrameRecords);

        // A new player's start comes once every record is in (it counts the streetscapes' environment value).
        if (isNewbie) movieReady = false;
        else newbieReady = movieReady = true;
        StartCoroutine(_LaunchGame(isNewbie));
    }

    // The records read in the game manager's first frame, the game's own among them; the buildings' records, which
    // make the map's objects, are read in the frames after, a few to a frame.
    private static readonly int FirstFrameRecords = SaveMgr.RecordOrder.ToList().IndexOf(typeof(Saveables.Farmlands));

    /// <summary>The share of a frame the save's later records are read in; each frame reads at least one.</summary>
    public const double LoadBudgetMilliseconds = 8;

    /// <summary>The saved managers with their record types, in load and save order.</summary>
    public List<(ISaveable, Type)> Registry() => SaveMgr.RecordOrder.Select(t => (FlowHooks.SavedManager(t) ?? this, t)).ToList();

    /// <summary>
    /// Makes the saved managers, in load order, before the game manager exists: the scene's build does it a
    /// frame ahead, so the frame that reads the save only loads their records.
    /// </summary>
    public static void CreateManagers()
    {
        foreach (var record in SaveMgr.RecordOrder) FlowHooks.SavedManager(record);
    }

    protected override void Update()
    {
        if (!_musicStarted)
        {
            _musicStarted = true;
            if (!Settings.MuteMusic) AudioManager.Instance.PlayOfficalSound("BG_Music1", true);
        }
        // However the confirmation went away (no, or its close button), the next quit input asks again.
        if (quiting && _quitDialog != null && !_quitDialog.GameObject.ActiveInHierarchy)
        {
            quiting = false;
            _quitDialog = null;
        }
    }

    protected override void OnDestroy()
    {
        InputState.FocusLost -= OnFocusLost;
        InputState.FocusRegained -= OnFocusRegained;
        FlowHooks.GameGone(this);
        if (SaveMgr.HasInstance()) SaveMgr.Instance.ProgressNotSaved -= ShowProgressNotSaved;
    }

    /// <summary>Tells the player, over everything, that progress cannot be kept whole (a language-table key).</summary>
    public static void ShowProgressNotSaved(string message) =>
        GUIMgr.Instance.ShowMsgBox(LanguageMgr.Instance.GetLocalText(message), "", true, false, false, true);

    // ---- Stored state ----

    public object? Save() => new Saveables.Game
    {
        portraitID = portraitID,
        playerName = playerName,
        level = level,
        marketLevel = FlowHooks.GetMarketLevel(),
        musicEnabled = musicEnabled,
        audioEnabled = audioEnabled,
        lastActiveTime = TimerMgr.Instance.Now(),
        markedRedPointNames = UIRedPointMgr.Instance.Save(),
        lastGameDuration = lastGameDuration + GameCenter.GetGameDuration(),
    };

    public void Load(object? o)
    {
        if (o is not Saveables.Game g || g.level <= 0)
        {
            isNewbie = true;
            return;
        }
        portraitID = g.portraitID;
        // Older saves wrote the default in English.
        playerName = g.playerName is null or "Player" ? DefaultName : g.playerName;
        level = g.level;
        FlowHooks.SetMarketLevel(Math.Max(1, g.marketLevel));
        musicEnabled = g.musicEnabled;
        audioEnabled = g.audioEnabled;
        lastActiveTime = g.lastActiveTime;
        markedRedPoints = g.markedRedPointNames;
        lastGameDuration = float.IsFinite(g.lastGameDuration) && g.lastGameDuration > 0 ? g.lastGameDuration : 0;
    }

    // ---- Launch ----

    public void NewbieStartGame()
    {
        // A new player has been away for no time: the first offline computation sells nothing.
        lastActiveTime = DeviceNow;
        level = 1;
        portraitID = 1;
        FlowHooks.SetMarketLevel(1);
        var c = ConfigMgr.Instance;
        var grant = new Dictionary<int, int>
        {
            [ItemId.Env] = Math.Max(c.GetConstantInt("InitialEnv"), FlowHooks.StreetEnvironment()),
            [ItemId.Heart] = c.GetConstantInt("InitialHearts"),
            [ItemId.Coin] = c.GetConstantInt("InitialCoins"),
            [ItemId.Bill] = c.GetConstantInt("InitialBills"),
        };
        Warehouse.Instance.Put(grant, Warehouse.ItemSource.Default);
        TaskReports.DiscountStartingGrant(grant[ItemId.Coin], grant[ItemId.Bill]);
        PlayerHud.OnPortraitChanged();
        var rp = UIRedPointMgr.Instance;
        foreach (var row in c.farmlands.mDataMap.Values)
            if (row.openLevel == level) rp.Mark(Key(row.id));
        foreach (var row in c.shelfs.mDataMap.Values)
            if (row.openLevel == level && row.category == 2) rp.Mark(Key(row.id));
        newbieReady = movieReady = true;
    }

    private IEnumerator _LaunchGame(bool newbie)
    {
        // The records after the first frame's, over as many frames as they take (all in one on a clock the
        // caller drives, so tests meet the same frames every run); then a new player's start, and the market's
        // room in a frame of its own.
        var budget = EngineHost.Current?.Clock.IsDriven == true ? double.PositiveInfinity : LoadBudgetMilliseconds;
        do yield return null;
        while (!SaveMgr.Instance.LoadSome(budget));
        if (newbie) NewbieStartGame();
        yield return null;
        while (!newbieReady) yield return WaitForEndOfFrame.Instance;
        FlowHooks.BuildMarketRoom();
        TimerMgr.Instance.DelaySomeFrames(() => ComputeOfflineRewards(), 1);
        // The market's room is a long build of its own; the first frame that draws the whole map comes after it,
        // and after a frame in which the ground draws the picture of its view still behind the title.
        yield return WaitForEndOfFrame.Instance;
        Graphics.PrepareUnderCoverNextFrame();
        yield return WaitForEndOfFrame.Instance;
        FlowHooks.MapReady();
        GameCenter.SendStartGameLog();
        yield return WaitForEndOfFrame.Instance;
        while (!movieReady) yield return WaitForEndOfFrame.Instance;
        TutorialState.TryStart(false);
        FlowHooks.ShowOfflineSales();
        LimitGiftPopup.TryShow(0);
        CheckRedPoints(markedRedPoints);
        if (level == 1) MarkFirstLevelBuildings();
        TaskReports.Report(TaskOpera.Login, (int)TaskOpera.Login, 1);
        launched = true;
        StartCoroutine(FillCrowd());
    }

    /// <summary>Time a frame of play gives to making the crowd's copies.</summary>
    public const double CrowdBudgetMilliseconds = 3;

    /// <summary>
    /// Everyone the street and the market can send out, with their pictures, made once the map is playable: a copy or
    /// a few each frame within <see cref="CrowdBudgetMilliseconds"/>, customers first (the first walks in a second or
    /// more after the launch), so nobody of a new kind makes a copy in the frame they appear in (all in one frame
    /// on a clock the caller drives).
    /// </summary>
    private IEnumerator FillCrowd()
    {
        var budget = EngineHost.Current?.Clock.IsDriven == true ? double.PositiveInfinity : CrowdBudgetMilliseconds;
        var filling = Stopwatch.GetTimestamp();
        foreach (var _ in FlowHooks.FillCrowds())
        {
            if (Stopwatch.GetElapsedTime(filling).TotalMilliseconds < budget) continue;
            yield return null;
            filling = Stopwatch.GetTimestamp();
        }
    }

    private void MarkFirstLevelBuildings()
    {
        var c = ConfigMgr.Instance;
        var rp = UIRedPointMgr.Instance;
        foreach (var row in c.farmlands.mDataMap.Values)
        {
            if (row.openLevel != level) continue;
            var limit = LimitAt(row.limitLevels, row.limitNums, 1);
            if (FlowHooks.FarmlandsPlaced(row.id) < limit) rp.Mark(Key(row.id));
        }
        var first = c.marketLevels.mDataList.Count > 0 ? c.marketLevels.mDataList[0] : null;
        var shelfLimit = first == null ? -1 : LimitAt(first.shelfs, first.shelfLimits, 2);
        var placed = FlowHooks.ShelvesPlaced(2);
        foreach (var row in c.shelfs.mDataMap.Values)
            if (row.openLevel == level && row.category == 2 && placed < shelfLimit) rp.Mark(Key(row.id));
    }

    /// <summary>The entry of <paramref name="nums"/> at the first position where <paramref name="keys"/> holds <paramref name="key"/>; -1 when none.</summary>
    private static int LimitAt(List<int>? keys, List<int>? nums, int key)
    {
        if (keys == null || nums == null || keys.Count != nums.Count) return -1;
        var i = keys.IndexOf(key);
        return i < 0 ? -1 : nums[i];
    }

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    // ---- Offline time and focus ----

    /// <summary>Starts an offline-income computation for the time since <see cref="lastActiveTime"/>; returns those seconds.</summary>
    public float ComputeOfflineRewards()
    {
        offlineComputed = true;
        var sec = (float)(DeviceNow - lastActiveTime).TotalSeconds;
        StartCoroutine(_ComputeOfflineRewards(sec));
        return sec;
    }

    public bool OfflineComputed() => offlineComputed;

    private IEnumerator _ComputeOfflineRewards(float sec)
    {
        yield return FlowHooks.ComputeOfflineSales(sec);
        offlineComputations++;
        Ready = true;
    }

    public void OnFocusLost()
    {
        TimerMgr.Instance.Pause();
        isPause = true;
        var half = ConfigMgr.Instance.GetConstantInt("OfflineStart", 300) / 2;
        if (offlineComputed && (DeviceNow - lastActiveTime).TotalSeconds >= half)
        {
            lastActiveTime = DeviceNow;
            FlowHooks.SetCustomersComing(false);
        }
    }

    public void OnFocusRegained()
    {
        if (!isPause) return;
        TimerMgr.Instance.Resume();
        isPause = false;
        FlowHooks.SetCustomersComing(true);
        ComputeOfflineRewards();
        FlowHooks.ShowOfflineSales();
        SaveMgr.Instance.AutoSave(false);
    }

    // ---- Quit ----

    public void OnGameQuit()
    {
        if (quiting) return;
        var dialog = GUIMgr.Instance.ShowMsgBox(LanguageMgr.Instance.GetLocalText(QuitMessage), "", false, true, false, true);
        dialog.onYes = QuitGame;
        dialog.onNo = () => quiting = false;
        _quitDialog = dialog;
        quiting = true;
    }

    public void QuitGame()
    {
        GameCenter.SendQuitGameLog();
        SaveMgr.Instance.AutoSave(false);
        TovanSDK.ExitGame();
    }

    // ---- Prices and platform ----

    /// <summary>Bills to skip <paramref name="time"/> seconds: ceil(time / 60 × "SpeedUpBillPrice") in single precision.</summary>
    public int GetSpeedUpBillPrice(float time)
    {
        var perMinute = ConfigMgr.Instance.GetConstantFloat("SpeedUpBillPrice");
        var price = MathF.Ceiling(time / 60f * perMinute);
        return float.IsFinite(price) && price > 0 ? (int)Math.Min(price, int.MaxValue) : 0;
    }

    public bool isCode
    {
        get
        {
            var entry = GameObject.FindObjectOfType<GameEntry>();
            return entry != null && entry.isCode;
        }
    }
}

/// <summary>The music and sound switches as mute flags for the audio code; each change saves.</summary>
public sealed class Settings : Component
{
    public static bool MuteAudio
    {
        get => GameMgr.HasInstance() && !GameMgr.Instance.audioEnabled;
        set
        {
            GameMgr.Instance.audioEnabled = !value;
            SaveMgr.Instance.AutoSave(false);
        }
    }

    public static bool MuteMusic
    {
        get => GameMgr.HasInstance() && !GameMgr.Instance.musicEnabled;
        set
        {
            GameMgr.Instance.musicEnabled = !value;
            SaveMgr.Instance.AutoSave(false);
        }
    }

    /// <summary>The audio code's switches, kept by the game manager.</summary>
    public sealed class SwitchStore : IAudioSwitchStore
    {
        public bool MuteMusic { get => Settings.MuteMusic; set => Settings.MuteMusic = value; }
        public bool MuteAudio { get => Settings.MuteAudio; set => Settings.MuteAudio = value; }
    }
}
