using System.Globalization;
using Farm.Engine;

namespace Farm.Game.DevTools;

/// <summary>Frames per second over half-second periods of real time, shown in the top-left corner.</summary>
public class FPSCounter : MonoBehaviour
{
    public const float fpsMeasurePeriod = 0.5f;
    public const string display = "{0} FPS";

    public int m_FpsAccumulator;
    public float m_FpsNextPeriod;
    public int m_CurrentFps;
    /// <summary>The label it writes to; without one it only counts.</summary>
    public Text? label;

    protected override void Start()
    {
        m_FpsNextPeriod = Time.realtimeSinceStartup + fpsMeasurePeriod;
        if (label is not null)
        {
            label.alignment = TextAnchor.UpperLeft;
            label.fontSize = Screen.height * 5 / 100;
            label.color = new Color(0f, 0f, 0.5f, 1f);
        }
    }

    protected override void Update()
    {
        m_FpsAccumulator++;
        if (Time.realtimeSinceStartup <= m_FpsNextPeriod) return;
        m_CurrentFps = (int)(m_FpsAccumulator / fpsMeasurePeriod);
        m_FpsAccumulator = 0;
        m_FpsNextPeriod += fpsMeasurePeriod;
        if (label is not null) label.text = string.Format(CultureInfo.InvariantCulture, display, m_CurrentFps);
    }
}
