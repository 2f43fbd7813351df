/*
 * Counts how often the preference store is written in each frame while a headless farm boots and a
 * script changes settings. PerFrame installs the game on a Counting store, queues 20 batches of
 * changes on an InFrame behaviour and runs 600 frames. It then reports the highest count for a
 * single frame, the number of frames that wrote and the total.
 */
using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.DevTools;
using Farm.Game.UI.Animation;

/// <summary>Save transactions per frame over a scripted session: boot, settings switches and sliders, the debug switch.</summary>
static class Transactions
{
    private sealed class Counting : MemoryPreferenceStore
    {
        public readonly Dictionary<int, int> PerFrame = new();
        /// <summary>
        /// One call counts as one transaction, however many changes it carries; the changes
        /// themselves are not looked at.
        /// </summary>
        protected override void Persist(bool clearFirst, IReadOnlyList<(string key, PrefValue? value)> changes)
        {
            // Writes made while no engine context exists go under -1, which the per-frame figures
            // leave out but the total includes.
            int f = EngineContext.CurrentOrNull?.Time.frameCount ?? -1;
            PerFrame[f] = PerFrame.GetValueOrDefault(f) + 1;
        }
    }

    private sealed class InFrame : MonoBehaviour
    {
        public readonly Queue<Action> actions = new();
        /// <summary>
        /// Runs one action per update, so each batch falls in a frame of its own.
        /// </summary>
        protected override void Update() { if (actions.Count > 0) actions.Dequeue()(); }
    }

    public static void PerFrame()
    {
        var store = new Counting();
        using var host = new HeadlessHost(new EngineOptions { Prefs = store, ContentRoot = ContentPaths.FindContentRoot(), SystemLanguage = "English" });
        var booted = GameBoot.Install(host.Context, new GameStartOptions());
        if (!host.RunUntil(() => booted.GameUI.BootFinished && booted.Scene.Hud.Status == UIAnimStatus.IsShow, 60)) throw new InvalidOperationException("the farm did not come up");
        var s = booted.Scene.Settings;
        var runner = new GameObject("BenchRunner").AddComponent<InFrame>();
        for (int i = 0; i < 20; i++)
        {
            // The lambda needs its own copy: a for loop shares i between closures, and all of them
            // would see 20.
            int k = i;
            // Each of these used to commit on its own in the middle of the frame.
            runner.actions.Enqueue(() =>
            {
                if (s.musicToggle?.toggle is { } t) t.isOn = !t.isOn;
                // Cycles through 0 to 0.9, so k = 13 gives 0.3 and the value differs from the
                // batch before.
                if (s.soundVolume is { } v) v.Value = k % 10 / 10f;
                DebugMode.IsDebugMode = k % 2 == 0;
                PlayerPrefSave.Coin = 1000 + k;
            });
        }
        // The queue is empty after 20 frames; the rest show whether idle frames write.
        host.RunFrames(600);
        int frames = host.Context.Time.frameCount;
        int writing = store.PerFrame.Count(kv => kv.Key >= 0);
        // Max throws on an empty sequence, so a run without writes falls back to 0.
        int most = store.PerFrame.Where(kv => kv.Key >= 0).Select(kv => kv.Value).DefaultIfEmpty(0).Max();
        Console.WriteLine($"save transactions per frame: at most {most} over {frames} frames ({writing} frames wrote, {store.PerFrame.Values.Sum()} transactions)");
    }
}
