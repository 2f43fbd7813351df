/*
 * Sets up a canvas with a UIManager and no farm or boot, for tests of screens, popups and services
 * that need only a running engine. The constructor builds the objects and runs one frame; tests
 * then add animated elements with Element and advance the host with Seconds.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;

namespace Farm.Game.Tests.TestSupport;

/// <summary>A headless game with a 1920x1080 canvas carrying the screen and popup manager; game time is stopped.</summary>
internal sealed class UiGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly UIManager Manager;

    public UiGame(string language = "English", IPreferenceStore? store = null, bool withData = false)
    {
        Host = new HeadlessHost(new EngineOptions { ScreenWidth = 1920, ScreenHeight = 1080, SystemLanguage = language, Prefs = store });
        Host.Context.Time.timeScale = 0f; // UI must animate on unscaled time
        // Created ahead of the canvas, so the data manager exists before any UI component is
        // added.
        if (withData) new GameObject("DataManager").AddComponent<DataManager>();
        var go = new GameObject("Canvas", null, isUi: true);
        go.AddComponent<CanvasScaler>();
        Canvas = go.AddComponent<Canvas>();
        Manager = go.AddComponent<UIManager>();
        Host.RunFrame();
    }

    public UIAnimation Element(string name, Transform? parent = null, Action<UIAnimation>? setup = null)
    {
        var go = new GameObject(name, parent ?? Canvas.transform, isUi: true);
        ((RectTransform)go.transform).sizeDelta = new Vector2(400, 300);
        var a = go.AddComponent<UIAnimation>();
        // Runs once the component is attached but before another frame, so a test can set its
        // fields ahead of the element's next update.
        setup?.Invoke(a);
        return a;
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Dispose() => Host.Dispose();
}
