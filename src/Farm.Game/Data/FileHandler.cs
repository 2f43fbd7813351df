/*
 * Saves values as JSON under the app's persistent data path and reads them back. The JSON methods
 * take a bare file name and resolve it through GetPath, while WriteFile and ReadFile take a full
 * path. Lists are wrapped in an object with an Items member, so a file must be read by the
 * counterpart of the method that wrote it.
 */
using System.Text;
using Farm.Engine;

namespace Farm.Game.Data;

/// <summary>JSON files in the app's private folder. The only file written during play is the road layout.</summary>
public static class FileHandler
{
    public static string GetPath(string filename) => Application.persistentDataPath + "/" + filename;

    /// <summary>Writes through a temporary file and a rename, so a crash mid-write leaves the old file whole.</summary>
    public static void WriteFile(string path, string content)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
        using (var w = new StreamWriter(fs, new UTF8Encoding(false)))
        {
            w.Write(content);
            // Order matters: the writer's buffer must reach the stream before the stream is forced
            // to disk, and both must close before the rename.
            w.Flush();
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    public static string ReadFile(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";

    public static void SaveToJSON<T>(T toSave, string filename)
    {
        var path = GetPath(filename);
        Debug.Log("SaveToJSON " + path);
        WriteFile(path, JsonHelper.ToJsonObject(toSave));
    }

    public static void SaveToJSON<T>(List<T> toSave, string filename)
    {
        var path = GetPath(filename);
        Debug.Log("SaveToJSON " + path);
        WriteFile(path, JsonHelper.ToJson(toSave.ToArray()));
    }

    public static T? ReadFromJSON<T>(string filename) where T : class
    {
        var content = ReadFile(GetPath(filename));
        // A missing or empty file and a bare "{}" read as null; malformed JSON throws to the
        // caller.
        if (string.IsNullOrEmpty(content) || content == "{}") return null;
        return JsonHelper.FromJsonObject<T>(content);
    }

    public static List<T> ReadListFromJSON<T>(string filename)
    {
        var content = ReadFile(GetPath(filename));
        if (string.IsNullOrEmpty(content) || content == "{}") return new List<T>();
        return JsonHelper.FromJson<T>(content).ToList();
    }
}
