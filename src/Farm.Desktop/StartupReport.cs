using System.Diagnostics;
using Farm.Engine;
using Farm.Game.Scenes;
using Farm.Game.UI.Animation;

namespace Farm.Desktop;

/// <summary>
/// Start-up milestones on standard output for the benchmark, which times them from the moment it
/// launched the process: the first frame on screen, then the farm taking input (boot done, HUD in place), or
/// the minigame level asked for laid out.
/// </summary>
internal static class StartupReport
{
    public static void Line(string milestone)
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Out.WriteLine($"startup {milestone} {since.TotalMilliseconds:F0} ms");
        Console.Out.Flush();
    }

    /// <param name="memoryAfterFrames">0: quit once the farm takes input; else stay that many frames more and print the resident memory.</param>
    public static void Watch(Action<EngineContext> boot, EngineContext ctx, int memoryAfterFrames)
    {
        boot(ctx);
        new GameObject("StartupReport").AddComponent<Watcher>().memoryAfterFrames = memoryAfterFrames;
    }

    private sealed class Watcher : MonoBehaviour
    {
        public int memoryAfterFrames;
        private int interactiveFrame = -1;
        private TimeSpan cpuAtInteractive;
        private long wallAtInteractive;

        protected override void Update()
        {
            if (interactiveFrame < 0)
            {
                if (Farm.Game.Boot.GameUIManager.Instance is not { BootFinished: true }) return;
                // A minigame level asked for on the command line is up once its level is laid out; else the farm is.
                bool up = MinigameStaging.Current is not null
                    ? Farm.Game.Minigame.GameManagerMiniGame.instance?.levelController is { mapMinigames.Count: > 0 }
                    : Farm.Game.UI.Hud.UIMainScreen.Instance is { Status: UIAnimStatus.IsShow };
                if (!up) return;
                Line("interactive");
                interactiveFrame = Time.frameCount;
                using var self = Process.GetCurrentProcess();
                cpuAtInteractive = self.TotalProcessorTime;
                wallAtInteractive = Stopwatch.GetTimestamp();
            }
            if (Time.frameCount - interactiveFrame < memoryAfterFrames) return;
            if (memoryAfterFrames > 0)
            {
                using var self = Process.GetCurrentProcess();
                var gc = GC.GetGCMemoryInfo();
                double cores = (self.TotalProcessorTime - cpuAtInteractive).TotalSeconds / Stopwatch.GetElapsedTime(wallAtInteractive).TotalSeconds;
                Console.Out.WriteLine(FormattableString.Invariant(
                    $"rss {self.WorkingSet64} after {memoryAfterFrames} frames over {Stopwatch.GetElapsedTime(wallAtInteractive).TotalSeconds:F1} s cpu {cores:F3} focused {Application.isFocused} (managed heap {gc.HeapSizeBytes}, committed {gc.TotalCommittedBytes})"));
                Console.Out.Flush();
            }
            Application.Quit();
            enabled = false;
        }
    }
}
