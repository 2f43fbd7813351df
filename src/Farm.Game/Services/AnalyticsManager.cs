/*
 * Normalises gameplay events, echoes them to the debug log and appends them to a local file.
 * AnalyticsManager.LogEvent passes an event to CloudServicesHelper.LogEvent, and SetUserProperty
 * passes a value to SetUser; both end in Write, which adds the time and the line break. Debug mode
 * stops the file but not the echo. The status methods only move a shared status that event writing
 * does not consult, so events can be logged before a ready check. The RemoteGetValue methods hand
 * back the caller's default.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.DevTools;

namespace Farm.Game.Services;

/// <summary>
/// Every gameplay event goes through <see cref="LogEvent"/>. Names are normalised ("DeleteOrder_Click" →
/// "deleteorder_click", "LevelUp" → "level_up"), the event is written to the game log, and, unless debug
/// mode is on, appended as one JSON line to analytics.jsonl in the game's data folder.
/// </summary>
public static class AnalyticsManager
{
    public const string FileName = "analytics.jsonl";
    public const int MaxNameLength = 32;

    /// <summary>
    /// Matches a capital that does not start a word: in "LevelUp" only the U matches. Neighbouring
    /// capitals are split too, so "ABTest" becomes "a_b_test" after lower-casing.
    /// </summary>
    private static readonly Regex upperInsideWord = new(@"\B[A-Z]", RegexOptions.CultureInvariant);

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>{"level": the record's level + 1}; empty without a player record.</summary>
    public static Dictionary<string, object> logLevel =>
        DataManager.UserData is { } u ? new Dictionary<string, object> { ["level"] = u.level + 1 } : new Dictionary<string, object>();

    /// <summary>The event name as it is sent: at most 32 characters, words split with "_", lower-case.</summary>
    public static string NormalizeName(string eventName)
    {
        // The cut comes before the split, so inserted underscores can take the result past 32
        // characters. CloudServicesHelper.LogEvent normalises once more, which cuts the name again
        // for the file.
        var name = eventName.Length >= MaxNameLength ? eventName[..MaxNameLength] : eventName;
        if (!name.Contains('_')) name = upperInsideWord.Replace(name, m => "_" + m.Value).Replace("__", "_");
        return name.ToLowerInvariant();
    }

    /// <summary>String parameters are split into words the same way unless they already carry a "_".</summary>
    public static string NormalizeText(string value)
    {
        // Unlike event names, values are not shortened.
        var v = value.Contains('_') ? value : upperInsideWord.Replace(value, m => "_" + m.Value).Replace("__", "_");
        return v.ToLowerInvariant();
    }

    public static void LogEvent(string? eventName, Dictionary<string, object>? eventData = null)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            Debug.LogWarning("eventName IsNullOrEmpty");
            return;
        }
        var name = NormalizeName(eventName);
        // Echoed even in debug mode, with keys and values as the caller gave them; a level of 4
        // reads "level": [4].
        Debug.Log("[Analytics] " + name + (eventData is { Count: > 0 } ? "\n{" + string.Join(",", eventData.Select(kv => string.Format(CultureInfo.InvariantCulture, "\"{0}\": [{1}]", kv.Key, kv.Value))) + "}" : ""));
        CloudServicesHelper.LogEvent(name, eventData);
    }

    /// <summary>
    /// Neither title nor value is normalised, and nothing is echoed to the debug log.
    /// </summary>
    public static void SetUserProperty(string title, object? value) => CloudServicesHelper.SetUser(title, value);
}

public enum CloudServicesStatus
{
    UnAvailable = 0, Checking = 1, Available = 2, Initialing = 3, Initialized = 4, Getting = 5,
    Completed = 6, Faulted = 7, Canceled = 8, TimeOut = 9, NoInternet = 10, UnkownError = 11,
}

/// <summary>
/// The events' destination: a JSON-lines file on this machine. It needs no dependency check, so the
/// ready check answers at once. Nothing is written while debug mode is on.
/// </summary>
public static class CloudServicesHelper
{
    private static readonly StaticValue<CloudServicesStatus> statusValue = new(CloudServicesStatus.UnAvailable);

    public static string topic = "default";
    public static string token = "";

    public static CloudServicesStatus Status { get => statusValue.Value; private set => statusValue.Value = value; }
    public static bool isDebugMode => DebugMode.IsDebugMode;
    public static bool IsConnected => false;

    /// <summary>A timed task; it reports Initialized in its first step.</summary>
    public static System.Collections.IEnumerator DoCheckStatus(Action<CloudServicesStatus>? onStatus, bool initRemote, float timeOut)
    {
        // The order matters for the reported status: the check lifts UnAvailable to Available,
        // then the next call lifts that to Initialized and reports it. As an iterator, none of
        // this runs until the caller takes the first step.
        CheckAndFixDependencies(s => Status = s);
        InitializeCloudServices(onStatus, false);
        yield break;
    }

    public static void CheckAndFixDependencies(Action<CloudServicesStatus>? onStatus)
    {
        // Only these two states are moved, so a later check does not pull an Initialized status
        // back.
        if (Status is CloudServicesStatus.UnAvailable or CloudServicesStatus.Faulted) Status = CloudServicesStatus.Available;
        onStatus?.Invoke(Status);
    }

    public static void InitializeCloudServices(Action<CloudServicesStatus>? onStatus, bool initRemote)
    {
        if (Status is not (CloudServicesStatus.Initialing or CloudServicesStatus.Initialized)) Status = CloudServicesStatus.Initialized;
        onStatus?.Invoke(Status);
    }

    public static void LogEvent(string eventName, Dictionary<string, object>? data)
    {
        if (string.IsNullOrEmpty(eventName)) { Debug.LogWarning("eventName IsNullOrEmpty"); return; }
        if (isDebugMode) return;
        // Direct callers get the same name rules; a name that AnalyticsManager has already
        // normalised has no capitals left to split.
        var name = AnalyticsManager.NormalizeName(eventName);
        Write(w =>
        {
            w.WriteString("event", name);
            // Leaves only this callback: Write still closes the object, and the line has no
            // "params". An empty dictionary does write an empty "params" object.
            if (data is null) return;
            w.WriteStartObject("params");
            foreach (var (k, v) in data)
            {
                var key = k.ToLowerInvariant();
                switch (v)
                {
                    case float f: w.WriteNumber(key, f); break;
                    case double d: w.WriteNumber(key, d); break;
                    case int i: w.WriteNumber(key, (long)i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case string s: w.WriteString(key, AnalyticsManager.NormalizeText(s)); break;
                    // Types not listed above, such as bool or decimal, keep their key but are
                    // written as an empty string.
                    default: w.WriteString(key, ""); break;
                }
            }
            w.WriteEndObject();
        });
    }

    public static void SetUser(string title, object? value)
    {
        if (value is null || isDebugMode) return;
        Write(w =>
        {
            w.WriteString("user_property", title);
            // The invariant culture keeps 0.5 as "0.5" on machines that use a decimal comma.
            w.WriteString("value", Convert.ToString(value, CultureInfo.InvariantCulture));
        });
    }

    /// <summary>
    /// Builds the whole line in memory before touching the file, so an exception in the body leaves
    /// no partial line behind. Failures are logged and not passed on, so callers carry on without
    /// the event.
    /// </summary>
    private static void Write(Action<Utf8JsonWriter> body)
    {
        try
        {
            using var ms = new MemoryStream();
            // The inner using ends before the stream is read, because disposing the writer flushes
            // its last bytes into it.
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
                body(w);
                w.WriteEndObject();
            }
            // Creates the file if it is missing. The line break at the end keeps one record per
            // line.
            File.AppendAllText(AnalyticsManager.FilePath, Encoding.UTF8.GetString(ms.ToArray()) + "\n");
        }
        catch (Exception e)
        {
            Debug.LogError("[Analytics] " + e.Message);
        }
    }

    public static string RemoteGetValueString(string title, string defaultValue) => defaultValue;
    public static int RemoteGetValueInt(string title, int defaultValue) => defaultValue;
    public static float RemoteGetValueFloat(string title, float defaultValue) => defaultValue;
    public static string[] RemoteGetValueArray(string title, string[] defaultValue) => defaultValue;
}
