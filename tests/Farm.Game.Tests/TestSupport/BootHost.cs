using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.Scenes;
using Farm.Game.UI.Animation;

namespace Farm.Game.Tests.TestSupport;

/// <summary>A whole game on the headless host: base scene, boot and farm, on the manual clock.</summary>
internal sealed class BootHost : IDisposable
{
    public static readonly string ContentRoot = ContentPaths.FindContentRoot();

    public HeadlessHost Host { get; }
    public EngineContext Context => Host.Context;
    public BaseScene.Refs Scene { get; }
    public IPreferenceStore Store { get; }
    public readonly List<GameState> States = new();

    /// <param name="dataPath">The app's private folder; the same one again for a restart that finds its files.</param>
    /// <param name="render">
    /// False for tests of the flow between screens (routing, toasts, popups): the frames still run in full,
    /// only nothing is drawn, and drawing the farm is most of what a boot costs on the headless host.
    /// </param>
    public BootHost(IPreferenceStore? store = null, GameStartOptions? options = null, Action? beforeBoot = null, int width = 1280, int height = 720, bool render = true, string? dataPath = null)
    {
        Store = store ?? new KeptStore();
        Host = new HeadlessHost(new EngineOptions { Prefs = Store, ContentRoot = ContentRoot, DataPath = dataPath, ScreenWidth = width, ScreenHeight = height, SystemLanguage = "English" }) { RenderFrames = render };
        Util.SetWallClock(() => new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero));
        beforeBoot?.Invoke();
        var booted = GameBoot.Install(Context, options ?? new GameStartOptions());
        Scene = booted.Scene;
        GameUI = booted.GameUI;
        GameStateManager.OnStateChanged += (cur, _, _) => States.Add(cur);
    }

    public GameUIManager GameUI { get; }

    /// <summary>Runs until the boot is done and the HUD is up on the farm.</summary>
    public void BootToFarm()
    {
        Assert.True(Host.RunUntil(() => GameUI.BootFinished && Scene.Hud.Status == UIAnimStatus.IsShow, 20), "the farm did not come up");
        Host.RunSeconds(0.5f);
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Clicks the middle of a UI element (canvas world space is screen pixels).</summary>
    public void Click(Component c)
    {
        var r = ((RectTransform)c.transform).WorldRect;
        Host.Tap(r.center);
    }

    public int Count(EventID id, Action run)
    {
        int n = 0;
        Action<object?> h = _ => n++;
        EventDispatcher.Instance!.RegisterListener(id, h);
        run();
        EventDispatcher.Instance!.RemoveListener(id, h);
        return n;
    }

    public IEnumerable<string> Logs => Debug.Recent.Select(e => e.Message);

    public void Dispose() => Host.Dispose();
}

