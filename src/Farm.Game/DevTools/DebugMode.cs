using System.Globalization;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.DevTools;

/// <summary>
/// The testers' switch. While it is on, the debug objects and the screenshot button show, the in-game log
/// panel can be opened, the streak label reads the player's win/lose streaks, and analytics events stay on
/// this machine. It survives restarts (1/0 under the debug object's name).
/// </summary>
/// <remarks>
/// How a tester turns it on: in the settings popup, click the version label five times within three seconds
/// (<see cref="RegisterSecretTap"/>). Only the debug switch turns it off again.
/// </remarks>
public class DebugMode : MonoBehaviour
{
    public const string DefaultKey = "DebugMode";
    public const int SecretTaps = 5;
    public const float SecretWindowSeconds = 3f;
    public const string datePatt = "hh:mm:ss tt";

    private static readonly StaticSlot<DebugMode> instanceSlot = new();
    private static readonly StaticValue<bool> debugFlag = new(false);
    private static readonly StaticValue<bool> autoFlag = new(false);
    private static readonly StaticSlot<List<string>> eventsSlot = new();
    private static readonly StaticSlot<List<Action<bool>>> changedSlot = new();
    private static readonly StaticSlot<List<double>> tapsSlot = new();

    // ---- scene references ----
    public Toggle? debugModeToggle;
    public Button? buttonDebugModeButton;
    public UIEvent debugModeIsOnEvent = new();
    public UIEvent debugModeIsOffEvent = new();
    public List<GameObject> debugGroup = new();
    public Button? sendDebugButton;
    public Toggle? showLogPanelToggle;
    public GameObject? logPanel;
    public Text? textLog;
    public Text? textWinLose;

    public int eventsDebugShow = 20;
    public Color normalColor = Color.white;
    public Color errorColor = Color.red;

    public int showDebugModeCount;

    private EngineContext? owner;
    private bool writingLog;

    public static DebugMode? instance => instanceSlot.Value;

    public static bool IsDebugMode
    {
        get => debugFlag.Value;
        set => SetDebugMode(value);
    }

    public static bool isDebugMode => IsDebugMode;

    public static bool IsAuto { get => autoFlag.Value; set => autoFlag.Value = value; }

    /// <summary>Log lines, newest first.</summary>
    public static List<string> events => eventsSlot.Value ??= new List<string>();

    public static event Action<bool>? OnDebugModeChanged
    {
        add { if (value is not null && EngineContext.CurrentOrNull is not null) (changedSlot.Value ??= new()).Add(value); }
        remove { if (value is not null) changedSlot.Value?.Remove(value); }
    }

    public static string logData => string.Concat(events);

    /// <summary>The preference key of the switch: the debug object's name.</summary>
    public static string Key => instance?.name is { Length: > 0 } n ? n : DefaultKey;

    private static void SetDebugMode(bool value)
    {
        debugFlag.Value = value;
        if (changedSlot.Value is { } handlers)
            foreach (var h in handlers.ToArray())
            {
                try { h(value); }
                catch (Exception e) { Debug.LogException(e); }
            }
        var dm = instance;
        if (dm is not null)
        {
            if (value) dm.debugModeIsOnEvent.Invoke();
            else dm.debugModeIsOffEvent.Invoke();
            if (dm.debugModeToggle is { } t)
            {
                t.SetIsOnWithoutNotify(value);
                t.gameObject.SetActive(value);
            }
            dm.DebugChanged(value);
        }
        PlayerPrefs.SetInt(Key, value ? 1 : 0);
        PlayerPrefs.Save();
    }

    protected override void Awake()
    {
        instanceSlot.Value = this;
        owner = EngineContext.Current;
        // Restored at once, before boot logs its first event: a tester who turned it on must not have
        // analytics sent, whether or not this scene wires the switch.
        debugFlag.Value = PlayerPrefs.GetInt(Key, 0) == 1;
        Debug.messageLogged += OnMessageLogged;
    }

    // Scene code sets the references after adding the component, so they are wired here. The log panel's
    // controls are optional: this game's scene shows the log in its console instead and wires none of them.
    protected override void Start()
    {
        showLogPanelToggle?.onValueChanged.AddListener(ShowLogPanel);
        sendDebugButton?.onClick.AddListener(SendDebugMode);
        buttonDebugModeButton?.onClick.AddListener(ShowDebugMode);

        if (debugModeToggle is not null)
        {
            // Through the setter, so whoever listens (the screenshot button) hears the restored state even
            // when it was created after this object.
            IsDebugMode = IsDebugMode;
            debugModeToggle.onValueChanged.AddListener(v => IsDebugMode = v);
        }
        else DebugChanged(IsDebugMode);
        if (logPanel is not null) logPanel.SetActive(showLogPanelToggle?.isOn ?? false);
        UpdateWinLose();
    }

    protected override void OnDestroy()
    {
        Debug.messageLogged -= OnMessageLogged;
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    /// <summary>Shows or hides every debug object.</summary>
    public void DebugChanged(bool isOn)
    {
        foreach (var go in debugGroup)
            if (go is not null && go.IsAlive) go.SetActive(isOn);
    }

    // ---- the secret gesture ----

    /// <summary>One click on the version label; the fifth within three seconds turns debug mode on.</summary>
    public static void RegisterSecretTap()
    {
        if (instance is { } dm) { dm.ShowDebugMode(); return; }
        if (CountTap()) Activate();
    }

    /// <summary>The hidden button's handler: the secret gesture.</summary>
    public void ShowDebugMode()
    {
        showDebugModeCount++;
        if (CountTap()) Activate();
    }

    private static bool CountTap()
    {
        var taps = tapsSlot.Value ??= new List<double>();
        double now = EngineContext.Current.Time.unscaledTimeAsDouble;
        taps.Add(now);
        taps.RemoveAll(t => now - t > SecretWindowSeconds);
        return taps.Count >= SecretTaps;
    }

    private static void Activate()
    {
        Debug.Log("[Debug] debug mode on");
        DebugNotice.Show?.Invoke(LanguegesAsset.GetName("Debug mode is show!"), 3f);
        IsDebugMode = true;
        UpdateWinLose();
    }

    // ---- in-game log ----

    public static void Log(string log, bool isError = false)
    {
        if (isError) Debug.LogError(log);
        else Debug.Log(log);
    }

    public static void LogError(string log) => Log(log, true);

    private void OnMessageLogged(LogEntry entry)
    {
        // Debug's notice is process-wide; only this game's lines belong in its panel.
        if (writingLog || EngineContext.CurrentOrNull != owner || owner is null) return;
        writingLog = true;
        try
        {
            AddEntry(entry.Message, entry.Type is LogType.Error or LogType.Exception);
        }
        catch (Exception e)
        {
            Debug.LogWarning("[UILog] : " + e.Message);
        }
        finally
        {
            writingLog = false;
        }
    }

    private void AddEntry(string text, bool isError)
    {
        var time = DateTime.Now.ToString(datePatt, CultureInfo.InvariantCulture);
        var list = events;
        if (list.Count >= eventsDebugShow && list.Count > 0) list.RemoveAt(list.Count - 1);
        if (isError)
        {
            list.Insert(0, "--------------------\n");
            list.Insert(0, time + " - [ERROR] - " + text + "\n");
            list.Insert(0, "--------------------\n");
        }
        else list.Insert(0, time + " - " + text + "\n");
        if (logPanel is null || logPanel.activeInHierarchy) SetLog(false);
    }

    public void ShowLogPanel(bool isOn)
    {
        logPanel?.SetActive(isOn);
        if (isOn) SetLog(false);
        else SetLog(true);
    }

    public void SetLog(bool clear)
    {
        if (clear) events.Clear();
        if (textLog is not null) textLog.text = logData;
    }

    public static void UpdateWinLose()
    {
        if (instance?.textWinLose is not { } label) return;
        var u = DataManager.UserData;
        label.text = string.Format(CultureInfo.InvariantCulture, "WS:{0}  LS:{1}", u?.WinStreak ?? 0, u?.LoseStreak ?? 0);
    }

    /// <summary>Hands the log to the share step, which keeps it on this machine.</summary>
    /// <summary>A desktop has no share sheet: the log stays on this machine, which the line says.</summary>
    public void SendDebugMode() => Debug.Log("[DebugMode] share kept on this machine: LogData");

    public void SwitchAutoPlay()
    {
        IsAuto = !IsAuto;
        DebugNotice.Show?.Invoke(LanguegesAsset.GetName("Auto play is turned " + (IsAuto ? "ON" : "OFF") + "!"), 1.5f);
    }
}

/// <summary>Where developer notices go on screen; the toast installs itself here so the tools need not know it.</summary>
public static class DebugNotice
{
    private static readonly StaticSlot<Action<string, float>> slot = new();
    public static Action<string, float>? Show { get => slot.Value; set => slot.Value = value; }
}
