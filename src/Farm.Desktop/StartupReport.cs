using System.Diagnostics;
using Farm.Engine;
using Farm.Game.Scenes;
using Farm.Game.UI.Animation;

namespace Farm.Desktop;

/// <summary>
/// Start-up milestones on standard output for the benchmark, which times them from the moment it
/// launched the process: the first frame on screen, then the farm taking input (boot done, HUD in place).
/// </summary>
internal static class StartupReport
{
    public static void Line(string milestone)
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Out.WriteLine($"startup {milestone} {since.TotalMilliseconds:F0} ms");
        Console.Out.Flush();
    }

    public static void Watch(Action<EngineContext> boot, EngineContext ctx)
    {
        boot(ctx);
        new GameObject("StartupReport").AddComponent<Watcher>();
    }

    private sealed class Watcher : MonoBehaviour
    {
        protected override void Update()
        {
            if (Farm.Game.Boot.GameUIManager.Instance is not { BootFinished: true }) return;
            if (Farm.Game.UI.Hud.UIMainScreen.Instance is not { Status: UIAnimStatus.IsShow }) return;
            Line("interactive");
            Application.Quit();
            enabled = false;
        }
    }
}
