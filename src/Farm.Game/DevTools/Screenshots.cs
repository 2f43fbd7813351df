using System.Globalization;
using Farm.Engine;

namespace Farm.Game.DevTools;

/// <summary>
/// Developer screenshots into the data folder. The window itself saves one on F12; this adds the testers'
/// key (space, in debug mode) and a switch that scripts can set (<see cref="TakeAShot"/>).
/// </summary>
#pragma warning disable CS8981 // the testers know this component by this name
public class screenshot : MonoBehaviour
#pragma warning restore CS8981
{
    public bool TakeAShot;
    public KeyCode key = KeyCode.Space;

    /// <summary>Path of the last picture saved, or null.</summary>
    public string? lastPath;

    protected override void LateUpdate()
    {
        bool keyed = DebugMode.IsDebugMode && Input.GetKeyDown(key);
        if (!keyed && !TakeAShot) return;
        TakeAShot = false;
        lastPath = Save("shot_" + DateTime.Now.ToString("HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
    }

    /// <summary>Saves the last drawn frame as a PNG under the data folder's "screenshots"; null when the renderer cannot.</summary>
    public static string? Save(string fileName)
    {
        var folder = Path.Combine(Application.persistentDataPath, "screenshots");
        var path = Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (!EngineContext.Current.Graphics.SaveScreenshot(path)) { Debug.LogWarning("[screenshot] the renderer cannot take screenshots"); return null; }
            DebugMode.Log("[screenshot] saved " + path);
            return path;
        }
        catch (Exception e)
        {
            Debug.LogWarning("[screenshot] failed: " + e.Message);
            return null;
        }
    }
}

/// <summary>Marketing pictures of the whole screen under a dated name.</summary>
public class CameraTakeScreenShot : MonoBehaviour
{
    public int UpScale = 4;
    public bool AlphaBackground = true;
    public Camera? cameraMain;

    public string? Screenshot() => SaveScreenshot();

    /// <summary>"SS-yyyy.MM.dd.HH.mm.ss.png" in the data folder's screenshots.</summary>
    public string? SaveScreenshot() => screenshot.Save("SS-" + DateTime.Now.ToString("yyyy.MM.dd.HH.mm.ss", CultureInfo.InvariantCulture) + ".png");
}

/// <summary>Pictures of single objects: each of <see cref="objects"/> alone on screen, saved under its name.</summary>
public class CameraTakeScreenShot1 : MonoBehaviour
{
    public int UpScale = 4;
    public Camera? cameraMain;
    public float waitToTake = 1f;
    public List<GameObject> objects = new();

    protected override void Update()
    {
        if (DebugMode.IsDebugMode && Input.GetKeyDown(KeyCode.Space)) screenshot.Save("icon.png");
    }

    public string? SaveOneScreenshot() => screenshot.Save("SS-" + DateTime.Now.ToString("yyyy.MM.dd.HH.mm.ss", CultureInfo.InvariantCulture) + ".png");

    public void SaveAllScreenshot() => StartCoroutine(DoSaveAll());

    private System.Collections.IEnumerator DoSaveAll()
    {
        foreach (var o in objects) o.SetActive(false);
        foreach (var o in objects)
        {
            foreach (var other in objects) other.SetActive(other == o);
            yield return new WaitForSecondsRealtime(waitToTake);
            yield return null;
            screenshot.Save(o.name + ".png");
            yield return null;
        }
    }
}
