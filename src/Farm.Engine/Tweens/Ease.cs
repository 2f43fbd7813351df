/*
 * Converts a tween's linear progress into eased progress. Tweener.Render clamps elapsed time over
 * duration to 0..1 and passes it to Easing.Evaluate with the tween's ease, overshoot and period;
 * the result becomes the factor that blends the start and end values. Evaluate handles the two
 * ends first, then picks one formula by enum value, with the bounce curves sharing a helper.
 * Nothing is stored between calls, so yoyo loops and jumps can ask for progress in any order.
 */
namespace Farm.Engine;

/// <summary>Easing curves. Each maps 0 to 0 and 1 to 1 (Flash excepted: see <see cref="Ease.Flash"/>).</summary>
public enum Ease
{
    /// <summary>
    /// The value a tween holds until an ease is chosen; Evaluate treats it as OutQuad, not Linear.
    /// </summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic, InOutElastic,
    /// <summary>
    /// Blinks between start and end. The overshoot is the number of half-swings (default 2): an odd
    /// count ends on the end value, an even count returns to the start (a blink that restores the colour).
    /// </summary>
    Flash,
}

public static class Easing
{
    /// <summary>
    /// Makes the Back curves go about 10% past the range: InBack bottoms out near -0.1 at t = 0.42.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Eased progress for <paramref name="t"/> in 0..1. Back and Elastic leave 0..1 in between.</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = float.NaN, float period = 0f)
    {
        if (t <= 0f) return ease == Ease.Flash ? 0f : 0f;
        // Gives an exact end value, which some formulas miss: OutExpo would stop at 1 - 2^-10,
        // about 0.999. Flash goes on because an even swing count must end at 0.
        if (t >= 1f && ease != Ease.Flash) return 1f;
        // NaN marks "not set", so an overshoot of 0 is a real setting and turns InBack into
        // InCubic.
        float s = float.IsNaN(overshoot) ? DefaultOvershoot : overshoot;
        const float pi = MathF.PI;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * pi / 2);
            case Ease.OutSine: return MathF.Sin(t * pi / 2);
            case Ease.InOutSine: return -(MathF.Cos(pi * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // The InOut curves meet at 0.5. The second half mirrors the first: t = 0.75 gives 1 -
            // 0.5^2 / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * t * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            case Ease.InExpo: return MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc: return t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;
            case Ease.InBack: return (s + 1) * t * t * t - s * t * t;
            case Ease.OutBack: { float u = t - 1; return 1 + (s + 1) * u * u * u + s * u * u; }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, so the larger factor keeps the dip near 10%.
                float s2 = s * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((s2 + 1) * 2 * t - s2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((s2 + 1) * (t * 2 - 2) + s2) + 2) / 2;
            }
            case Ease.OutBounce: return Bounce(t);
            case Ease.InBounce: return 1 - Bounce(1 - t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - Bounce(1 - 2 * t)) / 2 : (1 + Bounce(2 * t - 1)) / 2;
            case Ease.InElastic: { float p = period > 0 ? period : 0.3f; return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * pi) / (p * 10f)); }
            case Ease.OutElastic: { float p = period > 0 ? period : 0.3f; return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * pi) / (p * 10f)) + 1; }
            case Ease.InOutElastic:
            {
                // At the default period the sine is -1 at t = 0.5, so both branches give 0.5
                // there.
                float p = period > 0 ? period : 0.45f; float c = 2 * pi / (p * 10f);
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * c)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * c) / 2 + 1;
            }
            case Ease.Flash:
            {
                // Here overshoot is a count, rounded and kept at 1 or more.
                int swings = float.IsNaN(overshoot) ? 2 : Math.Max(1, (int)MathF.Round(overshoot));
                float x = Math.Min(t, 1f) * swings;
                // The cap keeps t = 1 inside the last swing: with 2 swings x = 2, seg = 1, f = 1,
                // and the result is 0; with 3 it is 1.
                int seg = Math.Min((int)x, swings - 1);
                float f = x - seg;
                return seg % 2 == 0 ? f : 1 - f;
            }
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        // n is d squared, so the first arc reaches 1 at t = 1/d. Each later arc is the same
        // parabola shifted and raised to touch 1 at both ends: at t = 2/d, 0.5^2 + 0.75 = 1.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d; return n * t * t + 0.984375f;
    }
}
