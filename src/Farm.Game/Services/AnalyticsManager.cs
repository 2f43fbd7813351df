using System.Globalization;
using System.Text.RegularExpressions;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.Services;

/// <summary>
/// Every gameplay event goes through <see cref="LogEvent"/>. Names are normalised ("DeleteOrder_Click" →
/// "deleteorder_click", "LevelUp" → "level_up"), the event is written to the game log, and handed to
/// <see cref="CloudServicesHelper"/>, which keeps it on this machine. As a component it also logs the
/// win and loss of a played game from the game states.
/// </summary>
public class AnalyticsManager : MonoBehaviour
{
    public const string FileName = AnalyticsSink.EventsFile;
    public const int MaxNameLength = 32;

    /// <summary>
    /// Matches a capital that does not start a word: in "LevelUp" only the U matches. Neighbouring
    /// capitals are split too, so "ABTest" becomes "a_b_test" after lower-casing.
    /// </summary>
    private static readonly Regex upperInsideWord = new(@"\B[A-Z]", RegexOptions.CultureInvariant);

    public static string FilePath => AnalyticsSink.EventsPath;

    /// <summary>{"level": the record's level + 1}; empty without a player record.</summary>
    public static Dictionary<string, object> logLevel =>
        DataManager.UserData is { } u ? new Dictionary<string, object> { ["level"] = u.level + 1 } : new Dictionary<string, object>();

    /// <summary>The player's figures sent with "game_start"; empty without a player record.</summary>
    public static Dictionary<string, object> logUser
    {
        get
        {
            if (DataManager.UserData is not { } u) return new Dictionary<string, object>();
            return new Dictionary<string, object>
            {
                ["day"] = (int)Math.Max(0, (Util.WallClockNow.LocalDateTime - u.FistTimeOpen).TotalDays),
                ["total_play"] = u.TotalPlay,
                ["total_time_play"] = u.TotalTimePlay,
                ["total_gold_earn"] = PlayerPrefSave.Coin,
                ["total_gem_earn"] = PlayerPrefSave.Diamond,
                ["total_ad_interstitial"] = u.TotalAdInterstitial,
                ["total_ad_rewarded"] = u.TotalAdRewarded,
                ["total_in_app"] = u.TotalPurchased,
                ["level"] = u.level,
            };
        }
    }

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
        // The game log is what a developer build reads; it hears every event, debug mode or not.
        Debug.Log("[Analytics] " + name + (eventData is { Count: > 0 } ? "\n{" + string.Join(",", eventData.Select(kv => string.Format(CultureInfo.InvariantCulture, "\"{0}\": [{1}]", kv.Key, kv.Value))) + "}" : ""));
        CloudServicesHelper.LogEvent(name, eventData);
    }

    /// <summary>
    /// Neither title nor value is normalised, and nothing is echoed to the debug log.
    /// </summary>
    public static void SetUserProperty(string title, object? value) => CloudServicesHelper.SetUser(title, value);

    protected override void OnEnable()
    {
        GameStateManager.OnStateChanged += OnStateChangedHandle;
        UserData.OnLimitedChanged += OnLimitedChangedHandle;
    }

    protected override void OnDisable()
    {
        GameStateManager.OnStateChanged -= OnStateChangedHandle;
        UserData.OnLimitedChanged -= OnLimitedChangedHandle;
    }

    private static void OnLimitedChangedHandle(long value) => SetUserProperty("Limited", value);

    private static void OnStateChangedHandle(GameState current, GameState last, object? data)
    {
        if (DataManager.UserData is not { } u) return;
        int n = u.level + 1;
        switch (current)
        {
            case GameState.Complete:
            {
                LogEvent("win_level", logLevel);
                string key = "win_" + n.ToString(CultureInfo.InvariantCulture);
                int wins = PlayerPrefs.GetInt(key, 0);
                if (wins == 0) LogEvent("first_win", logLevel);
                PlayerPrefs.SetInt(key, wins + 1);
                LogEvent(key);
                break;
            }
            case GameState.GameOver:
                LogEvent("lose_level", logLevel);
                LogEvent("lose_" + n.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }
}

public enum CloudServicesStatus
{
    UnAvailable = 0, Checking = 1, Available = 2, Initialing = 3, Initialized = 4, Getting = 5,
    Completed = 6, Faulted = 7, Canceled = 8, TimeOut = 9, NoInternet = 10, UnkownError = 11,
}

/// <summary>
/// The events' destination: <see cref="AnalyticsSink"/>, JSON lines on this machine. It needs no
/// dependency check, so the ready check answers at once; remote configuration is not offered, so every
/// remote value is its default. Nothing is written while debug mode is on: a tester's clicks are not
/// play data.
/// </summary>
public static class CloudServicesHelper
{
    private static readonly StaticValue<CloudServicesStatus> statusValue = new(CloudServicesStatus.UnAvailable);
    private static readonly StaticValue<bool> dependenciesValue = new(false);

    public static readonly IReadOnlyDictionary<string, object> defaultRemoteConfig = new Dictionary<string, object>();

    public static CloudServicesStatus Status { get => statusValue.Value; private set => statusValue.Value = value; }
    /// <summary>Whether the sink can take events (the folder is writable); false until the ready check.</summary>
    public static bool DependencyStatus => dependenciesValue.Value;
    public static bool isDebugMode => DevTools.DebugMode.IsDebugMode;
    /// <summary>Nothing here talks to a network.</summary>
    public static bool IsConnected => false;

    /// <summary>A timed task; the local sink is ready in its first step.</summary>
    public static System.Collections.IEnumerator DoCheckStatus(Action<CloudServicesStatus>? onStatus, bool initRemote, float timeOut)
    {
        if (!DependencyStatus && Status != CloudServicesStatus.Checking) CheckAndFixDependencies(s => Status = s);
        float waited = 0;
        while (Status == CloudServicesStatus.Checking && waited < timeOut)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        InitializeCloudServices(onStatus, false);
    }

    public static void CheckAndFixDependencies(Action<CloudServicesStatus>? onStatus)
    {
        if (DependencyStatus || Status == CloudServicesStatus.Checking) { onStatus?.Invoke(Status); return; }
        Status = CloudServicesStatus.Checking;
        dependenciesValue.Value = AnalyticsSink.CanWrite();
        if (DependencyStatus) onStatus?.Invoke(CloudServicesStatus.Available);
        else
        {
            Debug.LogError("[Analytics] the data folder cannot take analytics: " + AnalyticsSink.Folder);
            onStatus?.Invoke(CloudServicesStatus.Faulted);
        }
    }

    public static void InitializeCloudServices(Action<CloudServicesStatus>? onStatus, bool initRemote)
    {
        if (!DependencyStatus || Status is CloudServicesStatus.Initialing or CloudServicesStatus.Initialized)
        {
            onStatus?.Invoke(Status);
            return;
        }
        Status = CloudServicesStatus.Initialized;
        onStatus?.Invoke(Status);
    }

    /// <summary>Events before the ready check are kept too: the local sink needs no set-up to accept them.</summary>
    private static bool Ready => Status != CloudServicesStatus.Faulted || DependencyStatus;

    public static void LogEvent(string eventName, Dictionary<string, object>? data)
    {
        if (!Ready) return;
        if (string.IsNullOrEmpty(eventName)) { Debug.LogWarning("eventName IsNullOrEmpty"); return; }
        if (isDebugMode) return;
        var name = eventName.Length > AnalyticsManager.MaxNameLength ? eventName[..AnalyticsManager.MaxNameLength] : eventName;
        name = name.ToLowerInvariant();
        List<(string key, object value)>? ps = null;
        if (data is not null)
        {
            ps = new List<(string, object)>(data.Count);
            foreach (var (k, v) in data)
            {
                object sent = v switch
                {
                    float f => f,
                    double d => (float)d,
                    int i => (long)i,
                    long l => l,
                    string s => AnalyticsManager.NormalizeText(s),
                    _ => "",
                };
                ps.Add((k.ToLowerInvariant(), sent));
            }
        }
        AnalyticsSink.WriteEvent(name, ps);
    }

    public static void SetUser(string title, object? value)
    {
        if (!Ready || value is null || string.IsNullOrEmpty(title) || isDebugMode) return;
        AnalyticsSink.SetUserProperty(title, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
    }

    public static void LogEarnVirtualCurrency(double value, string name) =>
        LogEvent("earn_virtual_currency", new Dictionary<string, object> { ["value"] = (float)value, ["virtual_currency_name"] = name });

    public static void LogSpendVirtualCurrency(double value, string name) =>
        LogEvent("spend_virtual_currency", new Dictionary<string, object> { ["value"] = (float)value, ["virtual_currency_name"] = name });

    public static void LogScreen(string title, string popup) =>
        LogEvent("screen_view", new Dictionary<string, object> { ["screen_name"] = title, ["screen_class"] = popup });

    public static void LogLevelUp(string character, int level)
    {
        LogEvent("level_up", new Dictionary<string, object> { ["character"] = character, ["level"] = level });
        SetUser("Level", level);
    }

    /// <summary>There is no remote configuration to fetch: without a connection it is a fault, else it times out.</summary>
    public static System.Collections.IEnumerator FetchRemoteData(Action<CloudServicesStatus>? onStatus, int cacheExpirationHours, float timeOut)
    {
        if (!IsConnected) { onStatus?.Invoke(CloudServicesStatus.Faulted); yield break; }
        yield return new WaitForSecondsRealtime(timeOut);
        onStatus?.Invoke(CloudServicesStatus.TimeOut);
    }

    public static string RemoteGetValueString(string title, string defaultValue) => defaultValue;
    public static int RemoteGetValueInt(string title, int defaultValue) => defaultValue;
    public static float RemoteGetValueFloat(string title, float defaultValue) => defaultValue;
    public static string[] RemoteGetValueArray(string title, string[] defaultValue) => defaultValue;
}
