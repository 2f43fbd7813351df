using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.DevTools;

namespace Farm.Game.UI.Manager;

// The shared screenshot: one PNG in the game's private folder, taken on request and kept on this machine
// (there is no share sheet on a desktop; the share steps only record what would have been shared).
public partial class UIManager
{
    public static string screenshotFileName => ProductName.Replace(" ", "_").ToLowerInvariant() + ".png";

    public static string screenshotPath => Application.persistentDataPath + "/" + screenshotFileName;

    public static Sprite? SpriteScreenshotInGame =>
        screenshotTexture is { } t ? new Sprite("screenshot", t, new RectInt(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f), 100f) : null;

    public void TakeScreenshotAndShare() =>
        TakeScreenShot(0, true, _ => ShareScreenshotInGame("Screenshot", ""), false);

    public static void TakeScreenShot(float delayTime, bool save, Action<bool>? onDone, bool destroyOnDone)
    {
        if (StartTaskOnManager(DoTakeScreenShot(delayTime, save, onDone, destroyOnDone)) is null) onDone?.Invoke(false);
    }

    private static IEnumerator DoTakeScreenShot(float delayTime, bool save, Action<bool>? onDone, bool destroyOnDone)
    {
        if (delayTime > 0) yield return new WaitForSecondsRealtime(delayTime);
        yield return new WaitForEndOfFrame();
        screenshotTexture = Capture();
        if (save) SaveScreenShot(onDone, destroyOnDone);
        else onDone?.Invoke(screenshotTexture is not null);
    }

    /// <summary>The renderer writes the last drawn frame to the shared file; the picture is read back from it.</summary>
    private static Texture2D? Capture()
    {
        try
        {
            var ctx = EngineContext.Current;
            if (!ctx.Graphics.SaveScreenshot(screenshotPath)) return null;
            return ctx.Graphics.LoadTexture("screenshot", screenshotPath);
        }
        catch (Exception e)
        {
            Debug.LogWarning("[UIManager] screenshot failed: " + e.Message);
            return null;
        }
    }

    public static void SaveScreenShot(Action<bool>? onDone, bool destroyOnDone)
    {
        if (StartTaskOnManager(DoSaveScreenShot(onDone, destroyOnDone)) is null) onDone?.Invoke(false);
    }

    private static IEnumerator DoSaveScreenShot(Action<bool>? onDone, bool destroyOnDone)
    {
        // Without a picture the caller still hears that nothing was saved.
        if (screenshotTexture is null) { onDone?.Invoke(false); yield break; }
        yield return new WaitForEndOfFrame();
        bool ok;
        try
        {
            // The capture already wrote the file; make sure it is really there before saying so.
            ok = File.Exists(screenshotPath);
            DebugMode.Log("DOSaveScreenShot: " + screenshotPath);
            if (destroyOnDone) screenshotTexture = null;
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
            ok = false;
        }
        onDone?.Invoke(ok);
    }

    public static void GetScreenShot(Action<Sprite?> onSprite)
    {
        DebugMode.Log(" GetScreenShot");
        try
        {
            if (!File.Exists(screenshotPath)) { onSprite(null); return; }
            var t = EngineContext.Current.Graphics.LoadTexture("screenshot", screenshotPath);
            onSprite(new Sprite("screenshot", t, new RectInt(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f), 100f));
        }
        catch (Exception e)
        {
            Debug.LogWarning("[UIManager] GetScreenShot: " + e.Message);
            onSprite(null);
        }
    }

    public static void DelScreenShot()
    {
        MainThreadDispatcher.Instance().Enqueue(() =>
        {
            if (File.Exists(screenshotPath)) File.Delete(screenshotPath);
            screenshotTexture = null;
        });
    }

    public static void ShareScreenshotInGame(string subject, string shareDescription)
    {
        if (File.Exists(screenshotPath)) return;
        TakeAndShareScreenshot(subject, shareDescription);
    }

    public static void TakeAndShareScreenshot(string subject, string description)
    {
        try { EngineContext.Current.Graphics.SaveScreenshot(screenshotPath); }
        catch (Exception e) { Debug.LogWarning("[UIManager] screenshot failed: " + e.Message); }
        StartTaskOnManager(WaitForScreenshotFile());
    }

    private static IEnumerator WaitForScreenshotFile()
    {
        float elapsed = 0;
        while (!File.Exists(screenshotPath) && elapsed <= 1f)
        {
            yield return new WaitForSecondsRealtime(0.1f);
            // Counted in poll steps: adding one frame's time per 0.1 s poll would wait six times too long.
            elapsed += 0.1f;
        }
    }

    public static void Share(string title, string shareSubject, string shareMessage, string filePath, string fileType, string shareUrl) =>
        Debug.Log("[UIManager] share kept on this machine: " + title);

    public static void CallSocialShareAdvanced(string subject, string message, string img, string url) =>
        Debug.Log("[UIManager] share kept on this machine: " + subject);
}
