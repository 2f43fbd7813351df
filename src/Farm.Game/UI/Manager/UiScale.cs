using Farm.Engine;

namespace Farm.Game.UI.Manager;

/// <summary>
/// The interface size the player chose in the settings, for everything that is not drawn on the base scene's
/// canvas: the minigame's canvas, the flying rewards, and the popups over farm objects that keep one size on
/// screen at any zoom. One value per game, so every screen grows and shrinks together.
/// </summary>
public static class UiScale
{
    private static readonly StaticValue<float> factor = new(1f);

    /// <summary>1 at 100 %; the settings keep it between their smallest and largest choice.</summary>
    public static float Factor { get => factor.Value; set => factor.Value = Mathf.Clamp(value, 0.5f, 2f); }

    /// <summary>Raised after the factor changed, so canvases with a scaler of their own follow at once.</summary>
    public static event Action? Changed
    {
        add { if (EngineContext.CurrentOrNull is { } c) Watch.For(c).changed += value; }
        remove { if (EngineContext.CurrentOrNull is { } c) Watch.For(c).changed -= value; }
    }

    public static void Set(float value)
    {
        if (Math.Abs(Factor - value) < 1e-4f) return;
        Factor = value;
        if (EngineContext.CurrentOrNull is { } c) Watch.For(c).changed?.Invoke();
    }

    private sealed class Watch
    {
        private static readonly StaticSlot<Watch> slot = new();
        public Action? changed;
        public static Watch For(EngineContext _) => slot.Value ??= new Watch();
    }
}

/// <summary>Keeps a canvas's own scaler at the player's interface size.</summary>
public sealed class FollowUiScale : MonoBehaviour
{
    private CanvasScaler? scaler;

    protected override void OnEnable()
    {
        scaler ??= GetComponent<CanvasScaler>();
        Apply();
        UiScale.Changed += Apply;
    }

    protected override void OnDisable() => UiScale.Changed -= Apply;

    private void Apply()
    {
        if (scaler is not null) scaler.userScale = UiScale.Factor;
    }
}
