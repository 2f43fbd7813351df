/*
 * Keeps a slider's value between runs and shows it as text. Awake restores the stored value
 * silently; Start then subscribes OnValueChanged, which redraws the label and saves each later
 * change. Listeners therefore never hear the restored value, and code that needs it must read
 * Value, as UiSetting.ApplyStored does. The store key is the object's name, so renaming the object
 * loses the saved value.
 */
using System.Globalization;
using Farm.Engine;
using Farm.Game.UI.Routing;

namespace Farm.Game.UI.Popups;

/// <summary>A slider remembered in the preference store under its object's name, with a value label.</summary>
public class UISlider : MonoBehaviour
{
    public float scaleValue = 1;
    public Text? valueText;
    public string valueFormat = "#0.0";
    public string valueName = "";
    public bool toUpper = true;
    public bool autoUpdateStatus = true;
    public bool autoSaveLoad = true;
    public Slider? slider;

    /// <summary>
    /// With scaleValue 100, a slider at 0.5 reads 50, and setting 50 puts it back at 0.5. A zero
    /// scale skips the division.
    /// </summary>
    public float ScaleValue { get => Value * scaleValue; set => Value = scaleValue == 0 ? value : value / scaleValue; }
    public float Value { get => slider?.value ?? 0; set { if (slider is not null) slider.value = value; } }
    public float MaxValue => slider?.maxValue ?? 1;
    public float MinValue => slider?.minValue ?? 0;
    public bool WholeNumbers => slider?.wholeNumbers ?? false;
    public string StringValue { set { if (valueText is not null) valueText.text = toUpper ? value.ToUpperInvariant() : value; } }

    protected override void Awake()
    {
        slider ??= GetComponent<Slider>();
        if (slider is not null && autoSaveLoad)
            slider.SetValueWithoutNotify(PlayerPrefs.GetFloat(gameObject.name, slider.value));
        valueFormat ??= "";
    }

    protected override void Start()
    {
        slider?.onValueChanged.AddListener(OnValueChanged);
        if (autoUpdateStatus) UpdateStatus();
    }

    public void OnChangedAction(Action<float> action) => slider?.onValueChanged.AddListener(action);

    public virtual void OnValueChanged(float value)
    {
        if (autoUpdateStatus) UpdateStatus();
        if (autoSaveLoad)
        {
            PlayerPrefs.SetFloat(gameObject.name, value);
            PlayerPrefs.Save();
        }
    }

    public void SetValueAnimation(float nextValue, float timeAnimation)
    {
        int quality = GameServices.QualityInt;
        if (quality == 0 || slider is null) { Value = nextValue; return; }
        var s = slider;
        // Quality multiplies the duration: at quality 2, 0.5 becomes 1. Quality 0 has already
        // jumped straight to the target above.
        Tween.To(() => s.value, v => s.value = v, nextValue, quality * timeAnimation).SetTarget(this).SetUpdate(true)
            .OnComplete(() => { s.value = nextValue; UpdateStatus(); });
    }

    public void UpdateStatus()
    {
        // A value of 0.5 with scale 100 and format "#0.0" gives "50.0", then valueName; the
        // invariant culture keeps the decimal point in any locale.
        var shown = (Value * scaleValue).ToString(valueFormat, CultureInfo.InvariantCulture) + valueName;
        StringValue = shown;
    }

    public void Reset() => UpdateStatus();
}
