/*
 * Drives the loading screen through static calls that find the live component in a slot claimed in
 * Awake and released in OnDestroy. Init(true) zeroes the shared progress and the widgets before
 * showing, Process then moves them, and Hide or Init(false) plays the closing animation. Progress
 * is a fraction held outside the component, so Process still updates it when no screen exists.
 */
using Farm.Engine;
using Farm.Game.UI.Animation;

namespace Farm.Game.UI.Loading;

/// <summary>The loading screen: a bar, a round timer, a percentage and a status line.</summary>
public class UILoadGame : MonoBehaviour
{
    private static readonly StaticSlot<UILoadGame> instanceSlot = new();
    private static readonly StaticValue<float> current = new(0f);
    private static readonly StaticValue<float> last = new(0f);

    public Text? statusLabel;
    public Text? percentLabel;
    public Image? imageTimer;
    public Slider? processSlider;
    public UIAnimation? anim;

    public static UILoadGame? instance => instanceSlot.Value;
    public static float currentProcess { get => current.Value; set => current.Value = value; }
    public static float lastProcess { get => last.Value; set => last.Value = value; }

    protected override void Awake()
    {
        instanceSlot.Value = this;
        anim ??= GetComponent<UIAnimation>();
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this object, so a newer screen that claimed it in
        // its own Awake stays registered.
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    public static void Init(bool show, Action? onDone = null)
    {
        var ui = instance;
        // Without a screen the callback runs at once, so a caller waiting on it still continues.
        if (ui is null) { onDone?.Invoke(); return; }
        if (!show) { ui.anim?.Hide(onDone); return; }
        // SetUpdate(true) runs the tween on unscaled time, so it plays even while the game is
        // paused.
        ui.transform.DOScale(1f, 0.25f).SetUpdate(true);
        currentProcess = 0;
        lastProcess = 0;
        if (ui.imageTimer is not null) ui.imageTimer.fillAmount = 0;
        if (ui.percentLabel is not null) ui.percentLabel.text = "0";
        if (ui.statusLabel is not null) ui.statusLabel.text = "";
        ui.processSlider?.SetValueWithoutNotify(0);
        if (ui.anim is not null) ui.anim.Show(null, onDone, false);
        else { ui.gameObject.SetActive(true); onDone?.Invoke(); }
    }

    /// <summary>Moves the bar: to <paramref name="start"/> + (<paramref name="end"/> − start) × process, or one 0.03 step when process is −1.</summary>
    public static void Process(float start, float end, float process, string status)
    {
        // With start 0.5, end 1 and process 0.5 this gives 0.75, shown as 75; a following -1 gives
        // 0.78. Nothing caps the result at 1.
        currentProcess = process == -1 ? currentProcess + 0.03f : start + (end - start) * process;
        var ui = instance;
        if (ui is null || currentProcess < 0) return;
        if (ui.imageTimer is not null) ui.imageTimer.fillAmount = currentProcess;
        int percent = (int)MathF.Floor(currentProcess * 100);
        // The label stops at 99: the screen goes away as it would read 100.
        if (percent < 100 && ui.percentLabel is not null) ui.percentLabel.text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ui.statusLabel is not null) ui.statusLabel.text = string.IsNullOrEmpty(status) ? Routing.GameServices.GetName("Processing... please wait!") : status;
        // Moves the slider without raising its value-changed listeners.
        ui.processSlider?.SetValueWithoutNotify(currentProcess);
    }

    public static void Hide() => instance?.anim?.Hide();
}
