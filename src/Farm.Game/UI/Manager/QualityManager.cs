using Farm.Engine;

namespace Farm.Game.UI.Manager;

public enum Quality { Unknown = -1, Low = 0, Normal = 1, High = 2, Ultra = 3 }

/// <summary>
/// Graphics quality, chosen once from the machine's memory and then by the player with a slider, and kept
/// under "GraphicManager". It sets the render scale factor that the renderer may read.
/// </summary>
public class QualityManager : MonoBehaviour
{
    public const string Key = "GraphicManager";
    /// <summary>What this engine cannot ask the graphics card; a desktop card has at least this much.</summary>
    public const int AssumedGraphicsMemoryMB = 1024;

    public Slider? graphicSlider;

    private static readonly StaticSlot<QualityManager> instanceSlot = new();
    private static readonly StaticValue<Quality> qualityValue = new(Quality.Unknown);
    private static readonly StaticValue<float> factorValue = new(1f);
    private static readonly StaticSlot<List<Action<Quality>>> changedSlot = new();

    public static QualityManager? instance => instanceSlot.Value;
    public static Quality quality => qualityValue.Value;
    public static int QualityInt => Math.Clamp((int)qualityValue.Value, 0, 3);

    /// <summary>Render scale factor of the current quality.</summary>
    public static float ResolutionScalingFixedDPIFactor => factorValue.Value;

    public static event Action<Quality>? OnQualityChanged
    {
        add { if (value is not null && EngineContext.CurrentOrNull is not null) (changedSlot.Value ??= new()).Add(value); }
        remove { if (value is not null) changedSlot.Value?.Remove(value); }
    }

    public static Quality Quality
    {
        get => qualityValue.Value;
        set
        {
            if (qualityValue.Value == value) return;
            qualityValue.Value = value;
            float f = value switch { Quality.Ultra => 1.0f, Quality.High => 0.95f, Quality.Normal => 0.9f, Quality.Low => 0.85f, _ => 0.95f };
            factorValue.Value = f;
            Debug.Log("ResolutionScalingFixedDPIFactor: " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (changedSlot.Value is { } handlers)
                foreach (var h in handlers.ToArray()) h(value);
        }
    }

    protected override void Awake() => instanceSlot.Value = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    protected override void Start()
    {
        Debug.Log("ResolutionScalingFixedDPIFactor Default: " + factorValue.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int stored = PlayerPrefs.GetInt(Key, -1);
        Quality = stored >= 0 ? (Quality)Math.Clamp(stored, 0, 3) : AutoChoose(UIManager.SystemMemoryMB(), AssumedGraphicsMemoryMB);
        // The settings of this game have no quality slider: the choice is made from the machine alone.
        if (graphicSlider is not null)
        {
            graphicSlider.onValueChanged.AddListener(OnSliderChanged);
            // With the listener in place, so a choice made from the machine's memory is kept from now on.
            graphicSlider.value = QualityInt;
        }
    }

    /// <summary>The desktop thresholds: Ultra from 2 GB and 512 MB of graphics memory, High from 1 GB/256 MB, Normal from 512/128 MB.</summary>
    public static Quality AutoChoose(long systemMB, long graphicsMB)
    {
        if (systemMB >= 2048 && graphicsMB >= 512) return Quality.Ultra;
        if (systemMB >= 1024 && graphicsMB >= 256) return Quality.High;
        if (systemMB >= 512 && graphicsMB >= 128) return Quality.Normal;
        return Quality.Low;
    }

    private void OnSliderChanged(float value)
    {
        Quality = (Quality)Math.Clamp((int)value, 0, 3);
        PlayerPrefs.SetInt(Key, QualityInt);
        PlayerPrefs.Save();
    }

    public void Reset()
    {
        if (graphicSlider is null) return;
        graphicSlider.wholeNumbers = true;
        graphicSlider.minValue = 0;
        graphicSlider.maxValue = 3;
        graphicSlider.value = 3;
    }
}
