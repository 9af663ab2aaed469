using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Progress;
using Zorvat.Platform;
using Zorvat.Railways;
using Zorvat.Supermarket;
using Zorvat.Tests.Flow;
using Zorvat.Tests.Progress;
using Zorvat.Composition;

namespace Zorvat.Tests.Monkey;

/// <summary>
/// A seeded random player on the real main scene: taps, drags, the wheel, the back key, focus changes, clock
/// jumps, and quitting, being killed and relaunching on the same store at any frame, also in the middle of a
/// gift code's answer, a free bag's claim, a train's loading, the launch's offline sale and a tutorial step.
/// After every relaunch it checks a ledger: what the player holds never falls below what the store held when
/// the run ended, and a used-up code or free claim found in the store comes with its reward. It fails on any
/// exception, any error line the game does not log by design, any negative count and any record that a save
/// and its reload do not agree on. ZORVAT_MONKEY_SEED and ZORVAT_MONKEY_ACTIONS run it longer (tools/soak.sh).
/// </summary>
public sealed class MonkeyTests
{
    private readonly ITestOutputHelper _out;
    public MonkeyTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The seeds run in the suite. Odd seeds start as a new player who meets the tutorial; even ones play past it.
    /// Each guards a mend that, undone, fails it: a gift code used before its rewards are granted and saved (every
    /// seed; 1, 2 and 6 when only the used mark comes too early), the free bag's day count stored before its rewards
    /// (every seed), a row's depot slide calling a sent train back to wait with full carriages (2, 7, 8), offline
    /// sales held only in memory while a tutorial step saves the shelves (1, 3), and a repaired entry lost when the
    /// launch is killed before its first save (2, 3, 4, 5, 7).
    /// </summary>
    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_random_player_breaks_nothing(int seed)
    {
        var envSeed = Environment.GetEnvironmentVariable("ZORVAT_MONKEY_SEED");
        if (int.TryParse(envSeed, out var s)) seed = s + seed - 1;
        var actions = int.TryParse(Environment.GetEnvironmentVariable("ZORVAT_MONKEY_ACTIONS"), out var a) ? a : 1000;
        _out.WriteLine($"monkey seed {seed}, {actions} actions");
        using var player = new Player(seed, seed % 2 == 1);
        try
        {
            player.Run(actions);
        }
        catch (Exception e)
        {
            _out.WriteLine(string.Join("\n", player.Trace.TakeLast(30)));
            throw new Xunit.Sdk.XunitException($"monkey seed {seed} failed at action {player.ActionNo}, frame {player.Frame}: {e.Message}", e);
        }
        _out.WriteLine("screens visited: " + string.Join(", ", player.Visited.OrderBy(v => v)));
        _out.WriteLine("flows met: " + string.Join(", ", player.Flows.OrderBy(f => f.Key).Select(f => $"{f.Key} {f.Value}")));
    }

    /// <summary>Error lines the game writes on purpose while a random player pokes at it.</summary>
    private static readonly Regex[] ExpectedErrors =
    {
        new("^Tovan "),                         // the platform's trace lines
        new("^Content update failed"),           // no patch server on a test machine
        new("^Updating is failed"),
        new("^Tutorial anchor '.*' did not appear"), // a player who leaves the tutorial's way ends that level's tutorial
    };

    // When the player was last here and for how long: a relaunch rewrites them by design. Every launch also
    // counts a login in the task counters (the tasks themselves count one a day).
    // Red dots that their checks light again a second after the launch are left out too.
    private static readonly Regex LaunchStamps = new("\"(lastActiveTime|lastGameDuration|markedRedPointNames)\":(\"[^\"]*\"|[-0-9.eE]+),?");

    private static readonly Regex SaveTime = new("\"time\":\"[^\"]*\",?");

    /// <summary>The records whose contents the ledger counts.</summary>
    private static readonly Type[] LedgerRecords =
    {
        typeof(Saveables.Warehouse), typeof(Saveables.Shelfs), typeof(Saveables.CheckOutInfos),
        typeof(Saveables.Store), typeof(Saveables.Railway), typeof(Saveables.GiftBoxs),
    };

    // Newer stores keep the offline result in the shelves' record; older ones only in memory.
    private static readonly System.Reflection.FieldInfo? StoredOffline = typeof(Saveables.Shelfs).GetField("offline");

    /// <summary>
    /// What the player holds, by item id (units counted together wherever they lie: warehouse, shelves, hands,
    /// takings, the offline result, store rewards not yet put in, loaded or returned carriages) and by gift box
    /// ("box id", slotted or waiting). Experience, ambience and hearts are scores, not holdings.
    /// </summary>
    private static Dictionary<string, long> Ledger(IReadOnlyDictionary<Type, object?> records, Dictionary<int, int>? inMemory = null)
    {
        var l = new Dictionary<string, long>();
        void Add(string key, long n)
        {
            if (n > 0) l[key] = l.GetValueOrDefault(key) + n;
        }
        void Item(int id, long n)
        {
            if (id is ItemId.Exp or ItemId.Env or ItemId.Heart) return;
            Add(id.ToString(System.Globalization.CultureInfo.InvariantCulture), n);
        }
        T? Get<T>() where T : class => records.TryGetValue(typeof(T), out var o) ? o as T : null;

        foreach (var (id, n) in Get<Saveables.Warehouse>()?.items ?? new()) Item(id, n);
        if (Get<Saveables.Shelfs>() is { } shelfs)
        {
            foreach (var s in shelfs.shelfs ?? new()) if (s != null) Item(s.productId, s.productNum);
            foreach (var (id, n) in shelfs.hands ?? new()) Item(id, n);
            if (StoredOffline?.GetValue(shelfs) is List<KeyValuePair<int, int>> offline)
                foreach (var (id, n) in offline) Item(id, n);
        }
        foreach (var (id, n) in inMemory ?? new()) Item(id, n);
        foreach (var i in Get<Saveables.CheckOutInfos>()?.infos ?? new()) if (i != null) Item(i.id, i.count);
        foreach (var r in Get<Saveables.Store>()?.rewards ?? new()) if (r != null) Item(r.id, r.count);
        foreach (var t in Get<Saveables.Railway>()?.trains ?? new())
        {
            // Loaded and waiting, or back with rewards to unload; away, the goods are spent on the trip.
            if (t == null || t.state == (int)TrainState.FAR) continue;
            foreach (var c in t.carriages ?? new()) if (c is { full: true }) Item(c.id, c.count);
        }
        if (Get<Saveables.GiftBoxs>() is { } boxes)
        {
            foreach (var b in boxes.boxs ?? new()) if (b != null) Add("box " + b.id, 1);
            foreach (var id in boxes.waiting ?? new()) Add("box " + id, 1);
        }
        return l;
    }

    /// <summary>The ledger of the running game: its managers' records as they would be saved now.</summary>
    private static Dictionary<string, long> LiveLedger()
    {
        var records = new Dictionary<Type, object?>();
        foreach (var (saveable, type) in SaveMgr.Instance.saveables)
            if (LedgerRecords.Contains(type)) records[type] = saveable.Save();
        return Ledger(records, InMemoryOnly());
    }

    /// <summary>Holdings that only the running game has: an offline result a store of the older form does not keep.</summary>
    private static Dictionary<int, int>? InMemoryOnly() =>
        StoredOffline == null && ShelfMgr.HasInstance() && ShelfMgr.Instance.offlineSales.offlineRewards is { Count: > 0 } r ? r : null;

    /// <summary>The string entries of a settings file, or null when there is none or it does not parse.</summary>
    private static Dictionary<string, string>? ReadStore(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var root = JsonNode.Parse(File.ReadAllBytes(path))!.AsObject();
            return root["strings"]!.AsObject().ToDictionary(p => p.Key, p => (string)p.Value!);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NullReferenceException)
        {
            return null;
        }
    }

    private static string KeyOf(IReadOnlyDictionary<string, string> strings) =>
        (strings.TryGetValue(SaveSettings.PlayerIdKey, out var id) ? id : SaveSettings.FallbackPlayerId) + SaveSettings.KeySuffix;

    /// <summary>The record stored under <paramref name="type"/>, or null when it is missing or unreadable.</summary>
    private static object? Decode(IReadOnlyDictionary<string, string>? strings, Type type)
    {
        if (strings == null) return null;
        var key = KeyOf(strings);
        if (!strings.TryGetValue(SaveCipher.Encrypt(type.Name, key), out var stored) || stored.Length == 0) return null;
        try
        {
            var json = SaveCipher.Decrypt(stored, key);
            return json.Length > 0 ? SaveJson.Read(json, type) : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static Dictionary<Type, object?> Decode(IReadOnlyDictionary<string, string>? strings) =>
        LedgerRecords.ToDictionary(t => t, t => Decode(strings, t));

    /// <summary>The ids and counts where <paramref name="now"/> holds less than <paramref name="floor"/>.</summary>
    private static string Shortfall(Dictionary<string, long> floor, Dictionary<string, long> now) =>
        string.Join(", ", floor.Where(f => now.GetValueOrDefault(f.Key) < f.Value)
            .Select(f => $"{f.Key}: {now.GetValueOrDefault(f.Key)} < {f.Value}"));

    /// <summary>A used-up resource the player must find its reward for after the next launch.</summary>
    private sealed record Claim(string What, Func<bool> Used, Dictionary<string, long> AtLeast);

    private sealed class Player : IDisposable
    {
        private readonly Random _rng;
        private readonly FlowScope _s;
        private int _errorsSeen;
        private readonly List<Claim> _claims = new();
        private string? _shelfsEntry, _shelfsStored;
        private int _codes;
        // While a damaged store is read, the game logs what it could not read: those lines are expected.
        private bool _damaged;
        private string? _failure;

        public int ActionNo { get; private set; }
        public long Frame { get; private set; }
        public readonly HashSet<string> Visited = new();
        public readonly SortedDictionary<string, int> Flows = new();
        public readonly List<string> Trace = new();

        public Player(int seed, bool newPlayer)
        {
            _rng = new Random(seed);
            _s = new FlowScope(launch: false, tutorial: newPlayer);
            Begin();
            Launch();
        }

        public void Dispose() => _s.Dispose();

        private EngineHost Host => _s.Host;

        private void Met(string flow)
        {
            Flows[flow] = Flows.GetValueOrDefault(flow) + 1;
            Trace.Add($"{ActionNo}/{Frame}: {flow}");
        }

        /// <summary>A fresh host: count its frames and look at every save it writes.</summary>
        private void Begin()
        {
            Host.FrameEnded += OnFrameEnded;
            // The panels the game registers as it loads, which a new test host forgets.
            TutorialScope.RegisterPanels();
            RailWayPanel.Register();
            StationOrderPanel.Register();
            _shelfsEntry = null;
            _shelfsStored = null;
        }

        private void Launch()
        {
            _s.Launch();
            GuiHooks.IsCode = () => true;
            Settle(2);
        }

        private void OnFrameEnded()
        {
            Frame++;
            if (!SaveMgr.HasInstance() || !SaveMgr.Instance.inited) return;
            // The frame's save is written first, so what it stored is compared with what the game holds now.
            SaveMgr.Instance.WritePending();
            _shelfsEntry ??= SaveCipher.Encrypt(nameof(Saveables.Shelfs), SaveMgr.Instance.GetKey());
            var stored = KeyValueStore.GetString(_shelfsEntry, "");
            if (ReferenceEquals(stored, _shelfsStored)) return;
            _shelfsStored = stored;
            // Units off the shelves are on a shelf, in hands, with the takings or in the stored result.
            if (InMemoryOnly() is { } waiting)
                _failure ??= $"at frame {Frame} the shelves were stored while units sold offline lay only in memory: " +
                             string.Join(", ", waiting.Select(w => $"{w.Key} x{w.Value}"));
        }

        private void Settle(int frames)
        {
            for (var i = 0; i < frames; i++) Host.Step();
        }

        private void Frames(int n, bool longFrames = false)
        {
            for (var f = n; f > 0; f--) Host.Step(longFrames && _rng.Next(10) == 0 ? 0.5 : 1.0 / 60);
        }

        private Vector2 At() => new(_rng.Next(_s.Backend.ScreenWidth), _rng.Next(_s.Backend.ScreenHeight));

        public void Run(int actions)
        {
            for (ActionNo = 0; ActionNo < actions; ActionNo++)
            {
                if (TutorialMgr.Instance.working && _rng.Next(3) == 0) TutorialTap();
                else Act();
                Host.Step();
                Check();
            }
            CleanRelaunch();
            CheckLog();
        }

        private void Act()
        {
            var s = _s;
            switch (_rng.Next(1000))
            {
                case < 250: s.Tap(At()); break;
                case < 450: s.Tap(AButton() ?? At()); break;
                case < 600: s.Drag(At(), At(), _rng.Next(3, 20)); break;
                case < 680:
                    s.Backend.MousePosition = At();
                    s.Backend.WheelDelta = _rng.Next(2) == 0 ? 1 : -1;
                    Host.Step();
                    s.Backend.WheelDelta = 0;
                    break;
                case < 740: s.BackKey(); break;
                case < 770: FocusChange(_rng.Next(1, 30)); break;
                case < 800: s.Clock.WallOffset += TimeSpan.FromMinutes(_rng.Next(1, 600)); break;
                case < 810: CleanRelaunch(); break;
                case < 818: Met("quit at a random frame"); EndAndRelaunch(); break;
                case < 824: RedeemCode(); break;
                case < 830: ClaimFreeBag(); break;
                case < 836: LoadTrain(); break;
                case < 842: OfflineLaunch(); break;
                case < 846: DamagedLaunch(); break;
                default: Frames(_rng.Next(1, 90), longFrames: true); break;
            }
        }

        private void FocusChange(int frames)
        {
            _s.Backend.IsFocused = false;
            for (var f = frames; f > 0; f--) Host.Step();
            _s.Backend.IsFocused = true;
        }

        /// <summary>The centre of a button on screen, as a player aims at what they see.</summary>
        private Vector2? AButton()
        {
            var buttons = GameObject.FindObjectsOfType<Button>()
                .Where(b => b.GameObject.ActiveInHierarchy && b.Interactable && b.Transform is RectTransform)
                .ToList();
            if (buttons.Count == 0) return null;
            return ((RectTransform)buttons[_rng.Next(buttons.Count)].Transform).ScreenRect.Center;
        }

        /// <summary>Goes on with the tutorial as a player does: a talk tapped anywhere, an open hole in its middle.</summary>
        private void TutorialTap()
        {
            var talk = Talk.Current;
            var mask = UIRaycastTarget.Current;
            var screen = new Vector2(_s.Backend.ScreenWidth, _s.Backend.ScreenHeight);
            if (talk != null && talk.GameObject.ActiveInHierarchy)
            {
                Frames(20);
                _s.Tap(screen / 2 + new Vector2(0, -200));
            }
            else if (mask != null && mask.maskEnabled && !mask.IsDisable && !mask.IsSuperArmor)
            {
                _s.Tap(new Vector2(screen.X / 2 + mask.rect.Center.X, screen.Y / 2 - mask.rect.Center.Y));
            }
            else Frames(_rng.Next(1, 30));
            Met("tutorial step");
        }

        // ---- Checks ----

        private void Check()
        {
            if (_failure != null) throw new InvalidOperationException(_failure);
            CheckLog();
            foreach (var (id, n) in Warehouse.Instance.products)
                if (n < 0) throw new InvalidOperationException($"item {id} counts {n}");
            if (GameMgr.Instance.level < 1) throw new InvalidOperationException($"level {GameMgr.Instance.level}");
            foreach (var t in RailwayMgr.Instance.trains)
                if (!t.locked && t.state1 == TrainState.WAIT && t.state2 == TrainState.WAIT && t.carriageData.Count > 0 && t.carriageData.All(c => c.full))
                    throw new InvalidOperationException($"train {RailwayMgr.Instance.trains.IndexOf(t)} waits at the station with every carriage loaded");
            foreach (var panel in _s.OpenPanels) Visited.Add(panel.GetType().Name);
            foreach (var message in _s.OpenMessages()) Visited.Add(message.GetType().Name);
        }

        private void CheckLog()
        {
            List<string> errors;
            lock (_s.Logs) errors = _s.Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            for (var i = _errorsSeen; i < errors.Count; i++)
            {
                if (ExpectedErrors.Any(r => r.IsMatch(errors[i]))) continue;
                if (_damaged) Trace.Add("error reading a damaged store: " + errors[i]);
                else throw new InvalidOperationException("error: " + errors[i]);
            }
            _errorsSeen = errors.Count;
        }

        // ---- Ending a run ----

        /// <summary>
        /// Ends the run at this frame, killed (nothing written) or quit (the pending save written), and launches
        /// again; the player must then hold at least what the store held, and every claim found used its reward.
        /// <paramref name="floor"/> replaces the store's ledger (a launch killed before its end changes nothing the
        /// player did); <paramref name="damage"/> damages one record's entry before the first of those launches.
        /// </summary>
        private void EndAndRelaunch(bool? kill = null, Type? damage = null, Dictionary<string, long>? floor = null, TimeSpan away = default)
        {
            kill ??= _rng.Next(2) == 0;
            _s.NextClockStart = _s.Clock.LocalNow + away;
            Dictionary<string, long>? stored = null;
            void OnDisk(string path)
            {
                var main = ReadStore(path);
                var records = Decode(main);
                if (damage != null && main != null)
                {
                    // The backup's copy is what the store must give back for the damaged entry.
                    records[damage] = Decode(ReadStore(KeyValueStore.BackupPathOf(path)), damage);
                    Damage(path, main, damage);
                }
                stored = Ledger(records);
            }
            Trace.Add($"{ActionNo}/{Frame}: {(kill.Value ? "kill" : "quit")}{(damage != null ? ", " + damage.Name + " damaged" : "")}");
            if (kill.Value) _s.Kill(launch: false, OnDisk);
            else _s.Quit(launch: false, OnDisk);
            Begin();
            if (floor != null)
                foreach (var (k, n) in floor)
                    stored![k] = Math.Max(stored.GetValueOrDefault(k), n);
            floor = stored!;
            if (damage != null)
            {
                // That launch is killed at a random frame, before or after its first save.
                _damaged = true;
                SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
                Frames(_rng.Next(0, 240));
                Trace.Add($"{ActionNo}/{Frame}: kill during the launch");
                _s.Kill(launch: false);
                Begin();
            }
            Launch();
            WaitForTheOfflineSale();
            Check();
            var now = LiveLedger();
            var lost = Shortfall(floor, now);
            if (lost.Length > 0)
                throw new InvalidOperationException("after the relaunch the player holds less than the store held: " + lost);
            foreach (var claim in _claims)
            {
                if (!claim.Used()) continue;
                var missing = Shortfall(claim.AtLeast, now);
                if (missing.Length > 0)
                    throw new InvalidOperationException($"{claim.What} is stored as used without its reward: {missing}");
            }
            _claims.Clear();
            CheckLog();
            _damaged = false;
        }

        /// <summary>Spoils one record's stored text in the settings file, as a torn or flipped write would.</summary>
        private void Damage(string path, Dictionary<string, string> strings, Type type)
        {
            var entry = SaveCipher.Encrypt(type.Name, KeyOf(strings));
            if (!strings.TryGetValue(entry, out var text) || text.Length < 8) return;
            var root = JsonNode.Parse(File.ReadAllBytes(path))!.AsObject();
            var cut = _rng.Next(4, text.Length - 2);
            root["strings"]![entry] = _rng.Next(2) == 0 ? text[..cut] : text[..cut] + "#!" + text[(cut + 2)..];
            File.WriteAllText(path, root.ToJsonString());
        }

        /// <summary>Runs until the launch's offline sale has been handed over, or waits for a tutorial step to end.</summary>
        private void WaitForTheOfflineSale()
        {
            Host.RunUntil(() =>
            {
                var sh = ShelfMgr.Instance;
                return sh.offlineSales.showOfflineRewardsCorotine == null
                       || (sh.offlineSales.offlineComputeComplated && (sh.offlineSales.offlineRewards != null || TutorialMgr.Instance.working));
            }, 10);
            Settle(2);
        }

        /// <summary>Quits and starts again on the same store; every record must read back as it was written.</summary>
        /// <remarks>A relaunch on a later day than the last launch counts a new day's login and resets the dailies, and one with store rewards still to show puts them in, as they should: those relaunches are not compared.</remarks>
        private void CleanRelaunch()
        {
            Met("clean relaunch");
            SaveMgr.Instance.ForceSave();
            var before = Records();
            var sameDay = _s.Clock.LocalNow.Date == (_s.NextClockStart ?? new ManualClock().LocalNow).Date;
            // A store buy quit over its reward dialog is put in at the next launch, as it should be: not compared.
            // So are an offline sale stored before its hand-over and the goods in customers' hands: the launch pays them in.
            // And a launch after the device clock ran ahead of the game's (a clock jump) sells offline for that time.
            var rewardsWaiting = StoreMgr.Instance.rewards.Count > 0 || ShelfMgr.Instance.offlineSales.offlineRewards != null
                                 || ShelfMgr.Instance.productsOnHands.Count > 0
                                 || (_s.Clock.LocalNow - TimerMgr.Instance.Now()).TotalSeconds >= 1;
            EndAndRelaunch(kill: false);
            SaveMgr.Instance.ForceSave();
            if (!sameDay || rewardsWaiting) return;
            var after = Records();
            foreach (var (name, json) in before)
                if (after.TryGetValue(name, out var again) && again != json && !MovedOn(name, json, again))
                    throw new InvalidOperationException($"{name} reads back differently after a relaunch:\n{json}\n{again}");
        }

        /// <summary>
        /// What a launch moves on by design: a tutorial quit at the end of a group or level resumes at the next one,
        /// and a train whose trip ended while the player was away stands back with its rewards.
        /// </summary>
        private static bool MovedOn(string record, string before, string after)
        {
            if (record == nameof(Saveables.Tutorial))
            {
                static (int, int, int) Row(string json)
                {
                    var n = JsonNode.Parse(json)!;
                    return ((int)n["lastLevel"]!, (int)n["lastStepSN"]!, (int)n["lastSubStepSN"]!);
                }
                return Row(after).CompareTo(Row(before)) > 0;
            }
            return record == nameof(Saveables.Railway) && before.Contains("\"state\":" + (int)TrainState.FAR, StringComparison.Ordinal);
        }

        private static Dictionary<string, string> Records()
        {
            var map = new Dictionary<string, string>();
            var key = SaveMgr.Instance.GetKey();
            foreach (var (_, type) in SaveMgr.Instance.saveables)
            {
                var stored = KeyValueStore.GetString(SaveCipher.Encrypt(type.Name, key), "");
                if (stored.Length > 0) map[type.Name] = Normalise(type.Name, SaveCipher.Decrypt(stored, key));
            }
            return map;
        }

        /// <summary>Leaves out what a launch itself changes by design: its time stamps and the login counters.</summary>
        private static string Normalise(string record, string json)
        {
            json = LaunchStamps.Replace(json, "");
            // A workshop stores the time of the save, its steps' times counted from it.
            if (record == nameof(Saveables.Workshops)) return SaveTime.Replace(json, "");
            if (record != nameof(Saveables.TaskItems)) return json;
            var node = JsonNode.Parse(json)!.AsObject();
            var login = ((int)TaskOpera.Login).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var counters in new[] { "countStore", "dailyCountStore" })
                (node[counters] as JsonObject)?.Remove(login);
            return node.ToJsonString();
        }

        // ---- Flows driven on purpose ----

        /// <summary>
        /// Saves, so the store holds exactly what the player holds, and returns that ledger: the start of a flow
        /// whose used-up resource must come with its reward.
        /// </summary>
        private Dictionary<string, long> Committed()
        {
            SaveMgr.Instance.ForceSave();
            KeyValueStore.WaitForWrites();
            return LiveLedger();
        }

        private static Dictionary<string, long> Plus(Dictionary<string, long> at, Dictionary<int, int> reward) =>
            reward.ToDictionary(r => r.Key.ToString(System.Globalization.CultureInfo.InvariantCulture),
                r => at.GetValueOrDefault(r.Key.ToString(System.Globalization.CultureInfo.InvariantCulture)) + r.Value);

        private static T? Shown<T>() where T : Component =>
            GameObject.FindObjectsOfType<T>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy);

        /// <summary>A code of the platform's table redeemed, and the game ended at a random frame of its answer.</summary>
        private void RedeemCode()
        {
            if (TutorialMgr.Instance.working) return;
            var code = "MONKEY" + ++_codes;
            var bills = 3 + _codes % 5;
            _s.Platform.Config.giftCodes[code] = new[] { $"1_{ItemId.Bill}_{bills}" };
            if (Shown<CDKeyInputDialog>() == null)
            {
                MainUI.Instance.buttons.OpenAudioSettingsPanel();
                Settle(2);
                Shown<AudioSettingsPanel>()?.OnGetCDkeyClick();
                Settle(2);
            }
            var entry = Shown<CDKeyInputDialog>();
            if (entry == null) return;
            Met("gift code");
            entry.mInput!.Text = code;
            var at = Committed();
            _claims.Add(new Claim("gift code " + code, () => _s.Platform.UsedCodes().Contains(code), Plus(at, new() { [ItemId.Bill] = bills })));
            entry.OnConfirm();
            switch (_rng.Next(4))
            {
                case 0: break;
                case 1: Frames(_rng.Next(0, 3)); entry.OnConfirm(); break;
                case 2: Frames(_rng.Next(0, 3)); entry.Close(); break;
                default:
                    Host.RunUntil(() => Shown<CDKeyRewardsDialog>() != null, 2);
                    if (_rng.Next(2) == 0) _s.BackKey();
                    break;
            }
            Frames(_rng.Next(0, 8));
            EndAndRelaunch();
        }

        /// <summary>The daily free bag claimed (free, or by a video after its wait), the game ended at a random frame.</summary>
        private void ClaimFreeBag()
        {
            if (TutorialMgr.Instance.working) return;
            var store = StoreMgr.Instance;
            if (store.FreeGiftCount(StoreMgr.FreeGiftBagId) > 0) _s.Clock.Advance(StoreMgr.FreeGiftVideoWait + 1);
            if (Shown<StorePanel>() == null)
            {
                MainUI.Instance.buttons.GetButton("StoreButton")?.GetComponent<Button>()?.OnClick.Invoke();
                Settle(20);
            }
            var panel = Shown<StorePanel>();
            if (panel == null) return;
            if (panel.currentPage != StorePanel.GiftBagPage) panel.ShowGiftBagPage();
            Settle(2);
            var card = panel.GameObject.GetComponentsInChildren<StoreItem>().FirstOrDefault(i => i.id == StoreMgr.FreeGiftBagId);
            var row = card?.storeItemData;
            if (card?.buyButton == null || row?.rewards == null || row.rewardNums == null) return;
            Met("free bag");
            var claims = store.FreeGiftCount(StoreMgr.FreeGiftBagId);
            var at = Committed();
            var reward = new Dictionary<int, int>();
            for (var i = 0; i < row.rewards.Count && i < row.rewardNums.Count; i++)
                reward[row.rewards[i]] = reward.GetValueOrDefault(row.rewards[i]) + row.rewardNums[i];
            _claims.Add(new Claim($"free bag claim {claims + 1}", () => StoreMgr.Instance.FreeGiftCount(StoreMgr.FreeGiftBagId) > claims, Plus(at, reward)));
            card.buyButton.OnClick.Invoke();
            Frames(_rng.Next(0, 4));
            if (_s.OpenMessages().FirstOrDefault() is { } ask && _rng.Next(4) > 0) ask.OK();
            Frames(_rng.Next(0, 30));
            if (_rng.Next(3) == 0) Shown<StoreGiftBagDialog>()?.Buy();
            Frames(_rng.Next(0, 30));
            EndAndRelaunch();
        }

        /// <summary>The first train unloaded, then loaded in full at a random moment of its row's animations and sent.</summary>
        private void LoadTrain()
        {
            if (TutorialMgr.Instance.working) return;
            var mgr = RailwayMgr.Instance;
            if (GameMgr.Instance.level < 5)
            {
                GameMgr.Instance.level = 5;
                mgr.TryUnlock();
                Frames(240);
            }
            if (mgr.trains.Count == 0 || mgr.trains[0].locked) return;
            var train = mgr.trains[0];
            if (train.state2 == TrainState.FAR) train.ComeBack();
            if (Shown<RailWayPanel>() == null) mgr.OnClick();
            Settle(2);
            var panel = Shown<RailWayPanel>();
            if (panel == null || panel.railLineItems.Count == 0) return;
            Met("train");
            var row = panel.railLineItems[0];
            if (train.state2 == TrainState.REWARD)
                foreach (var cell in row.carriages.ToArray()) cell.OnClick();
            // Somewhere in the strip's trip to the depot and back.
            Frames(_rng.Next(0, 12 * 60));
            var wh = Warehouse.Instance;
            foreach (var g in train.carriageData.Where(c => !c.full).GroupBy(c => c.id))
            {
                var need = g.Sum(c => c.count) - wh.GetCount(g.Key);
                if (need > 0) wh.PutSilently(new() { [g.Key] = need }, Warehouse.ItemSource.Default);
            }
            foreach (var cell in row.carriages.ToArray())
            {
                if (!cell.GameObject.ActiveInHierarchy) continue;
                cell.freightConfirm();
                _s.OpenMessages().FirstOrDefault()?.OK();
            }
            Frames(_rng.Next(0, 15 * 60));
        }

        /// <summary>Shelves stocked and saved, then a launch a while later killed or quit at a random frame of its offline sale.</summary>
        private void OfflineLaunch()
        {
            Met("offline sale");
            var wh = Warehouse.Instance;
            foreach (var shelf in ShelfMgr.Instance.shelfs.Where(s => s.Alive() && !s.HasGoods()).Take(4))
            {
                var id = wh.products.Where(p => p.Value > 0 && IdCategory.IsProduct(p.Key)).Select(p => p.Key)
                    .Append(120101).ElementAt(0);
                var short_ = shelf.GetCapacity() - wh.GetCount(id);
                if (short_ > 0) wh.PutSilently(new() { [id] = short_ }, Warehouse.ItemSource.Default);
                shelf.Shelve(id);
            }
            // Mostly a short absence, so the sale's quota is below the stock and it sells a unit a frame.
            var away = TimeSpan.FromMinutes(_rng.Next(3) > 0 ? _rng.Next(6, 30) : _rng.Next(30, 240));
            var at = Committed();
            _s.NextClockStart = _s.Clock.LocalNow + away;
            Trace.Add($"{ActionNo}/{Frame}: away {away}");
            if (_rng.Next(2) == 0) _s.Kill(launch: false);
            else _s.Quit(launch: false);
            Begin();
            SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
            Host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched, 10);
            // End that run in the middle of the sale, perhaps after a focus change in it.
            var focusAt = _rng.Next(2) == 0 ? _rng.Next(1, 40) : -1;
            var frames = _rng.Next(0, _rng.Next(2) == 0 ? 60 : 300);
            for (var f = 0; f < frames; f++)
            {
                if (f == focusAt) FocusChange(_rng.Next(1, 5));
                Host.Step();
            }
            EndAndRelaunch(floor: at);
            // A tutorial step that works through the launch holds the result: play a few of its rows, then end again.
            if (!TutorialMgr.Instance.working) return;
            for (var n = _rng.Next(1, 6); n > 0 && TutorialMgr.Instance.working; n--) TutorialTap();
            Check();
            EndAndRelaunch();
        }

        /// <summary>One record's stored entry damaged before a launch that is killed at a random frame.</summary>
        private void DamagedLaunch()
        {
            var type = LedgerRecords[_rng.Next(LedgerRecords.Length)];
            Met("damaged " + type.Name);
            EndAndRelaunch(kill: true, damage: type);
        }
    }
}
