using Farm.Engine;

namespace Farm.Game.UI.Popups;

/// <summary>
/// An on/off switch remembered in the preference store under its object's name (1 on, 0 off), with an
/// object shown in each state.
/// </summary>
public class UIToggle : MonoBehaviour
{
    private static readonly StaticSlot<UIToggle> lastCreated = new();

    public Toggle? toggle;
    public string keyOn = "On";
    public string keyOff = "Off";
    public bool autoSaveLoad = true;
    public GameObject? objOn;
    public GameObject? objOff;

    /// <summary>The toggle created last (the vibration switch reads it).</summary>
    public static UIToggle? instance => lastCreated.Value;

    public bool isOn => toggle?.isOn ?? false;

    protected override void Awake()
    {
        lastCreated.Value = this;
        toggle ??= GetComponent<Toggle>();
        if (toggle is not null && autoSaveLoad)
            toggle.SetIsOnWithoutNotify(PlayerPrefs.GetInt(gameObject.name, toggle.isOn ? 1 : 0) == 1);
        UpdateStatus();
    }

    protected override void Start()
    {
        toggle?.onValueChanged.AddListener(OnValueChanged);
        UpdateStatus();
    }

    public void OnChangedAction(Action<bool> action) => toggle?.onValueChanged.AddListener(action);

    public virtual void OnValueChanged(bool on)
    {
        if (autoSaveLoad)
        {
            UpdateStatus();
            PlayerPrefs.SetInt(gameObject.name, on ? 1 : 0);
            PlayerPrefs.Save();
        }
        Debug.Log(gameObject.name + " " + on);
    }

    public void UpdateStatus()
    {
        objOff?.SetActive(!isOn);
        objOn?.SetActive(isOn);
    }

    public void Reset() => UpdateStatus();
}

/// <summary>
/// The vibration switch. A desktop has no vibrator: a vibration is only counted, so the switch keeps its
/// meaning for the player and for tests without touching the machine.
/// </summary>
public class UIVibrate : UIToggle
{
    private static readonly StaticValue<int> vibrations = new(0);

    /// <summary>How many vibrations were asked for in this run.</summary>
    public static int VibrationCount => vibrations.Value;

    protected override void Start()
    {
        base.Start();
        toggle?.onValueChanged.AddListener(ToggleVibrate);
    }

    public void ToggleVibrate(bool on)
    {
        if (on) Buzz();
    }

    public static void Vibrate()
    {
        if (UIToggle.instance is { isOn: true }) Buzz();
    }

    private static void Buzz() => vibrations.Value++;
}
