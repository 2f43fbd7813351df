using Farm.Engine;

namespace Farm.Game.UI.Manager;

/// <summary>
/// Keeps an on/off switch's knob on the side its toggle says. The stored state is restored without a
/// change notice, so a knob moved only on changes would sit on the wrong side after a restart.
/// </summary>
public class SwitchKnob : MonoBehaviour
{
    public Toggle? toggle;
    public RectTransform? knob;
    public float offset = 38;
    public float height = 2;

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    public void Place()
    {
        if (toggle is null || knob is null) return;
        var want = new Vector2(toggle.isOn ? offset : -offset, height);
        if (knob.anchoredPosition != want) knob.anchoredPosition = want;
    }
}
