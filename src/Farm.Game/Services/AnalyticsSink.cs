using System.Globalization;
using System.Text;
using System.Text.Json;
using Farm.Engine;

namespace Farm.Game.Services;

/// <summary>
/// Where analytics end up on a desktop: one JSON object per line in "analytics.jsonl" in the data folder
/// ({"time", "event", "params"}), integers written as integers and floats always with a decimal point so a
/// reader can tell the parameter types apart. Past <see cref="MaxBytes"/> (256 KB, a few thousand events)
/// the file is moved to "analytics.1.jsonl" (older ones shift up) and only <see cref="KeptFiles"/> old
/// files stay, so a long-lived farm does not grow its data folder without end. The current user
/// properties sit beside it in "analytics-user.json", rewritten whole on each change.
/// </summary>
public static class AnalyticsSink
{
    public const string EventsFile = "analytics.jsonl";
    public const string UserFile = "analytics-user.json";
    public const long DefaultMaxBytes = 256 * 1024;
    public const int DefaultKeptFiles = 3;

    private static readonly StaticValue<long> maxBytes = new(DefaultMaxBytes);
    private static readonly StaticValue<int> keptFiles = new(DefaultKeptFiles);
    private static readonly StaticValue<bool> failedOnce = new(false);

    public static long MaxBytes { get => maxBytes.Value; set => maxBytes.Value = Math.Max(1, value); }
    public static int KeptFiles { get => keptFiles.Value; set => keptFiles.Value = Math.Max(0, value); }

    public static string Folder => Application.persistentDataPath;
    public static string EventsPath => Path.Combine(Folder, EventsFile);
    public static string UserPath => Path.Combine(Folder, UserFile);

    /// <summary>The rotated file of age <paramref name="n"/> (1 = the most recent).</summary>
    public static string RotatedPath(int n) => Path.Combine(Folder, "analytics." + n.ToString(CultureInfo.InvariantCulture) + ".jsonl");

    public static bool CanWrite()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Parameters are already in their sent form: long, float or string.</summary>
    public static void WriteEvent(string name, IReadOnlyList<(string key, object value)>? parameters)
    {
        Guard(() =>
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteString("time", Farm.Game.Data.Util.WallClockNow.UtcDateTime.ToString("o", CultureInfo.InvariantCulture));
                w.WriteString("event", name);
                if (parameters is not null)
                {
                    w.WriteStartObject("params");
                    foreach (var (key, value) in parameters)
                    {
                        w.WritePropertyName(key);
                        switch (value)
                        {
                            case long l: w.WriteNumberValue(l); break;
                            case float f when float.IsFinite(f): w.WriteRawValue(FloatText(f)); break;
                            case float: w.WriteNullValue(); break;
                            default: w.WriteStringValue(value as string ?? ""); break;
                        }
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            ms.WriteByte((byte)'\n');
            Append(ms.ToArray());
        });
    }

    /// <summary>A float that reads back as one: "3.0", not "3".</summary>
    private static string FloatText(float f)
    {
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') ? s : s + ".0";
    }

    private static void Append(byte[] line)
    {
        Directory.CreateDirectory(Folder);
        var path = EventsPath;
        var info = new FileInfo(path);
        if (info.Exists && info.Length > 0 && info.Length + line.Length > MaxBytes) Rotate();
        using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        fs.Write(line);
    }

    private static void Rotate()
    {
        int keep = KeptFiles;
        if (keep == 0) { File.Delete(EventsPath); return; }
        // Shift from the oldest down so nothing is overwritten before it has moved; anything past the
        // kept count (also left over from a larger setting) goes.
        for (int n = keep; File.Exists(RotatedPath(n)); n++) File.Delete(RotatedPath(n));
        for (int n = keep - 1; n >= 1; n--)
            if (File.Exists(RotatedPath(n))) File.Move(RotatedPath(n), RotatedPath(n + 1), overwrite: true);
        File.Move(EventsPath, RotatedPath(1), overwrite: true);
    }

    public static void SetUserProperty(string title, string value)
    {
        Guard(() =>
        {
            var props = ReadUserProperties();
            props[title] = value;
            Directory.CreateDirectory(Folder);
            var tmp = UserPath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(props, new JsonSerializerOptions { WriteIndented = true }), new UTF8Encoding(false));
            File.Move(tmp, UserPath, overwrite: true);
        });
    }

    /// <summary>The user properties as stored; empty when there is no file or it cannot be read.</summary>
    public static SortedDictionary<string, string> ReadUserProperties()
    {
        try
        {
            if (File.Exists(UserPath) && JsonSerializer.Deserialize<SortedDictionary<string, string>>(File.ReadAllText(UserPath)) is { } d)
                return new SortedDictionary<string, string>(d, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Analytics] user properties unreadable, starting afresh: " + e.Message);
        }
        return new SortedDictionary<string, string>(StringComparer.Ordinal);
    }

    // A full disk or a locked file must not stop the game; it is said once, not on every event.
    private static void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failedOnce.Value) return;
            failedOnce.Value = true;
            Debug.LogError("[Analytics] cannot write to " + Folder + ": " + e.Message);
        }
    }
}
