using System.Globalization;
using Zorvat.Composition;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;
using Zorvat.Progress;

// Launches the game headless on a data folder, as the desktop program opens its store, frame by frame on a
// driven clock, and ends the launch in one of the ways a player's launch ends:
//   play             runs until the game is up, saves, closes the store and exits
//   hang <frame>     stops at that frame of the launch (counted from the scene load; 0: once every record is
//                    read) and waits to be killed
//   exit <frame>     at that frame closes the store as the program's exit does, with no save of the game's own
// Each run prints "held <coins> <bills> <items>" once the save is read and "frame <n>" when it stops.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: LaunchCrashHelper <data folder> <content folder> play|hang <frame>|exit <frame>");
    return 2;
}
var dataDir = args[0];
var contentRoot = args[1];
var mode = args[2];
var stopAt = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 0;
Log.ConsoleEnabled = false;
Log.OpenFile(Path.Combine(dataDir, "helper.log"));

KeyValueStore.Open(Path.Combine(dataDir, "settings.json"), holdBackup: true);
var clock = new ManualClock();
using var host = EngineHost.CreateHeadless(clock);
Content.Initialize(contentRoot);
DesktopPlatform.Install(new DesktopPlatformConfig { instantVideos = true, adLoadSeconds = 0 }, dataDir);
GameComposition.Register();
// Played past the tutorial, so the saves a launch makes do not wait for tutorial steps.
TutorialMgr.Instance.lastLevel = int.MaxValue / 2;
SceneManager.LoadSceneAsync(GameScenes.MainSceneName);

var frame = 0;
var told = false;
while (true)
{
    host.Step();
    frame++;
    var loaded = SaveMgr.HasInstance() && SaveMgr.Instance.inited;
    if (loaded && !told && Warehouse.HasInstance())
    {
        told = true;
        var w = Warehouse.Instance;
        Say($"held {w.GetCount(ItemId.Coin)} {w.GetCount(ItemId.Bill)} {w.products.Values.Sum(n => (long)n)}");
    }
    var up = GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready;
    switch (mode)
    {
        case "play" when up && frame > 10:
            SaveMgr.Instance.ForceSave();
            KeyValueStore.Close();
            Say("frame " + frame);
            return 0;
        case "hang" when stopAt == 0 ? loaded : frame >= stopAt:
            Say("frame " + frame);
            Thread.Sleep(Timeout.Infinite);
            break;
        case "exit" when stopAt == 0 ? loaded : frame >= stopAt:
            if (SaveMgr.HasInstance()) SaveMgr.Instance.WritePending();
            KeyValueStore.Close();
            Say("frame " + frame);
            return 0;
    }
    if (frame > 20000)
    {
        Say("no end after " + frame + " frames");
        return 1;
    }
}

static void Say(string line)
{
    Console.Out.WriteLine(line);
    Console.Out.Flush();
}
