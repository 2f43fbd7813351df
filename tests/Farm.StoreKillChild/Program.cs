using Farm.Engine;

// Usage: Farm.StoreKillChild <data-dir> <frames-before-ready>
// Each frame writes "frame<N>" = N, "text<N>" and "f<N>"; after the given number of committed
// frames it prints "ready <N>" and keeps writing until it is killed.
var dir = args[0];
int readyAfter = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
Debug.echoToConsole = false;
var store = SqlitePreferenceStore.Open(dir);
var ctx = new EngineContext(new EngineOptions { Prefs = store, DataPath = dir });
for (int frame = 1; ; frame++)
{
    PlayerPrefs.SetInt("frame" + frame, frame);
    PlayerPrefs.SetString("text" + frame, "Nông trại " + frame);
    PlayerPrefs.SetFloat("f" + frame, frame * 0.5f);
    PlayerPrefs.SetInt("last", frame);
    ctx.Tick(1f / 60f);
    if (frame == readyAfter)
    {
        Console.Out.WriteLine("ready " + frame);
        Console.Out.Flush();
    }
}
