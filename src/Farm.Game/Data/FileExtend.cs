using System.Collections;
using Farm.Engine;

namespace Farm.Game.Data;

public enum FileStatus
{
    Fail = -1,
    Download = 0,
    Success = 1,
    TimeOut = 2,
    NoInternet = 3,
    NotFound = 4,
    Exception = 5,
}

/// <summary>Packaged resources and local images, loaded over frames with a status for the caller.</summary>
public static class FileExtend
{
    /// <summary>A download whose progress stands still this long (frame time) is given up.</summary>
    public const float StallSeconds = 5f;

    private static readonly StaticSlot<List<Action<float>>> progressSlot = new();

    private static List<Action<float>> ProgressHandlers => progressSlot.Value ??= new List<Action<float>>();

    /// <summary>Download progress (0 to 1) of <see cref="DOLoadTexture"/>, once per frame.</summary>
    public static event Action<float> OnProcessChanged
    {
        add => ProgressHandlers.Add(value);
        remove => ProgressHandlers.Remove(value);
    }

    /// <summary>
    /// Finds a packaged resource by path without extension. The audio layer installs a loader for clips;
    /// text, bytes and textures are read from the content folder.
    /// </summary>
    public static Func<string, Type, object?>? ResourceLoader
    {
        get => loaderSlot.Value;
        set => loaderSlot.Value = value;
    }

    private static readonly StaticSlot<Func<string, Type, object?>> loaderSlot = new();

    private static readonly string[] TextExtensions = { ".json", ".txt", ".csv", ".xml", "" };
    private static readonly string[] ImageExtensions = { ".png", ".jpg" };

    public static IEnumerator DOLoadRes<T>(Action<T?, FileStatus> result, string fileName) where T : class
    {
        var t = typeof(T);
        bool supported = t == typeof(string) || t == typeof(byte[]) || t == typeof(Texture2D) || t == typeof(AudioClip) || ResourceLoader is not null;
        if (!supported)
        {
            result(null, FileStatus.Fail);
            yield break;
        }
        yield return null; // the load completes over a frame, as a packaged load would
        object? found = null;
        try
        {
            found = ResourceLoader?.Invoke(fileName, t) ?? LoadFromContent(fileName, t);
        }
        catch (Exception e)
        {
            Debug.LogError("[FileHelper] DOLoadRes: " + fileName + " " + e.Message);
        }
        if (found is T asset) result(asset, FileStatus.Success);
        else result(null, FileStatus.NotFound);
    }

    private static object? LoadFromContent(string fileName, Type t)
    {
        var content = EngineContext.Current.Content;
        if (t == typeof(string) || t == typeof(byte[]))
        {
            foreach (var ext in TextExtensions)
                if (content.Exists(fileName + ext))
                    return t == typeof(string) ? content.ReadText(fileName + ext) : content.ReadBytes(fileName + ext);
            return null;
        }
        if (t == typeof(AudioClip)) return EngineContext.Current.AudioClips.Load(fileName);
        if (t == typeof(Texture2D))
        {
            foreach (var ext in ImageExtensions)
                if (content.Exists(fileName + ext))
                    return EngineContext.Current.Graphics.LoadTexture(fileName, content.PathOf(fileName + ext));
        }
        return null;
    }

    /// <summary>Loads an image from a local file URL; gives up when the progress stalls for <see cref="StallSeconds"/>.</summary>
    public static IEnumerator DOLoadTexture(Action<Texture2D?, FileStatus> result, string url)
    {
        string path;
        try
        {
            path = url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(url).LocalPath : url;
        }
        catch (Exception e)
        {
            Debug.LogError("[FileHelper] DOLoadTexture: " + url + " " + e.Message);
            result(null, FileStatus.Fail);
            yield break;
        }
        var read = Task.Run(() => File.ReadAllBytes(path));
        float progress = 0, stall = 0;
        while (!read.IsCompleted)
        {
            // A local read reports no partial progress, so a read that takes too long counts as stalled.
            stall += Time.unscaledDeltaTime;
            if (stall >= StallSeconds)
            {
                Debug.LogError("[FileHelper] DOLoadTexture: " + url + " TimeOut");
                result(null, FileStatus.TimeOut);
                yield break;
            }
            foreach (var h in ProgressHandlers.ToArray()) h(progress);
            yield return null;
        }
        progress = 1;
        foreach (var h in ProgressHandlers.ToArray()) h(progress);
        if (read.IsFaulted)
        {
            Debug.LogError("[FileHelper] DOLoadTexture: " + read.Exception?.GetBaseException().Message);
            result(null, FileStatus.Fail);
            yield break;
        }
        Texture2D? tex = null;
        try
        {
            tex = EngineContext.Current.Graphics.LoadTexture(Path.GetFileNameWithoutExtension(path), path);
        }
        catch (Exception e)
        {
            Debug.LogError("[FileHelper] DOLoadTexture: " + url + " " + e.Message);
        }
        if (tex is null)
        {
            result(null, FileStatus.Fail);
            yield break;
        }
        Debug.Log("[FileHelper] DOLoadTexture:  " + url);
        result(tex, FileStatus.Success);
    }

    public static IEnumerator DOLoadSprite(string url, Action<Sprite?> result)
    {
        Texture2D? texture = null;
        var status = FileStatus.Download;
        yield return DOLoadTexture((t, s) => { texture = t; status = s; }, url);
        if (status != FileStatus.Success || texture is null)
        {
            result(null);
            yield break;
        }
        Sprite? sprite = null;
        try
        {
            // Pivot at the lower-left corner; the engine measures pivots from the top-left.
            sprite = new Sprite(texture.name, texture, new RectInt(0, 0, texture.width, texture.height), new Vector2(0, 1), 100f);
        }
        catch (Exception e)
        {
            Debug.LogError("DoLoadSprite: " + e.Message);
        }
        result(sprite);
    }

    public static void Delete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e)
        {
            Debug.LogError("[WWWWHeper] + Delete: " + e.Message);
        }
    }

    public static string FileNameToPath(string fileName) => Path.Combine(Application.persistentDataPath, fileName);
}
