using System.Globalization;
using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.KillChild;
using Farm.Game.UI.Animation;

// Usage: Farm.KillChild <data-dir> <journal> <seed> <wall clock at start, Unix seconds> [first]
// Plays the scripted farm on the save in <data-dir> until it is killed, journalling every commit.
// "first" sets up a new save: past the tutorial, with coins and diamonds enough to build.
var dir = args[0];
var journalPath = args[1];
int seed = int.Parse(args[2], CultureInfo.InvariantCulture);
var start = DateTimeOffset.FromUnixTimeSeconds(long.Parse(args[3], CultureInfo.InvariantCulture));
bool first = args.Length > 4 && args[4] == "first";
Debug.echoToConsole = false;

bool farmUp = false;
// The parent counts frames on standard output to pick its moment; one line in eight frames is plenty.
var store = new JournalStore(SqlitePreferenceStore.Open(dir), journalPath, () => farmUp ? Ledger.Write(Ledger.Capture()) : null,
    n => { if (n % 8 == 0 || !farmUp) Console.Out.WriteLine("f " + n); });
var host = new HeadlessHost(new EngineOptions { Prefs = store, ContentRoot = ContentPaths.FindContentRoot(), DataPath = dir, ScreenWidth = 1280, ScreenHeight = 720, SystemLanguage = "English" }) { RenderFrames = false };
var time = host.Context.Time;
Util.SetWallClock(() => start.AddSeconds(time.unscaledTimeAsDouble));
if (first)
{
    PlayerPrefSave.IsTutorial = false;
    PlayerPrefSave.IsFirtOpen = false;
    PlayerPrefSave.Coin = 30_000;
    PlayerPrefSave.Diamond = 400;
    PlayerPrefSave.Level = 6;
    // Enough hands and tools for the first parcels, and the makings of the first queues.
    PlayerPrefSave.People = 200;
    foreach (var (product, n) in new[] { ("Shovel", 12), ("Axe", 12), ("Saw", 12), ("Hammer", 6), ("Wheat", 30), ("Corn", 20), ("Chicken Feed", 12) })
        PlayerPrefs.SetInt("totalProduct" + product, n);
}
var booted = GameBoot.Install(host.Context, new GameStartOptions { Build = BuildMarketing.Farm });
if (!host.RunUntil(() => booted.GameUI.BootFinished && booted.Scene.Hud.Status == UIAnimStatus.IsShow, 30))
{
    Console.Error.WriteLine("the farm did not come up");
    return 2;
}
// A level-up soon after the start, so that kills land around its popup and its reward too.
if (first) CoinManager.totalExp = Math.Max(0, Farm.Game.UI.Hud.HudQueries.NextExp() - 15);
farmUp = true;
var script = new ScriptedFarm(host, booted.Scene, seed, s => Console.Out.WriteLine("# " + time.frameCount + " " + s));
Console.Out.WriteLine("up");
Console.Out.Flush();
var pause = new Random(seed);
while (!host.Context.HasQuit)
{
    script.Step();
    if (pause.Next(6) != 0) continue;
    // Now and then the player looks away while crops ripen, hens lay and queues finish, as a window left behind others.
    host.FrameSeconds = 0.5f;
    host.RunSeconds(30 + pause.Next(150));
    host.FrameSeconds = 1f / 60f;
}
return 0;
