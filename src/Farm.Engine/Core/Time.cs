/*
 * Advances a game's scaled and unscaled clocks once per frame and converts scaled time into whole
 * fixed steps. Advance clamps the real delta and feeds an accumulator, which ConsumeFixedSteps
 * then drains. The static facade reads the clock of the current engine context.
 */
namespace Farm.Engine;

/// <summary>Per-game clock. Scaled time pauses with <see cref="timeScale"/> = 0; unscaled time drives UI.</summary>
public sealed class TimeState
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>Longest frame step accepted; a longer pause (debugger, hitch) is clamped so physics and tweens do not jump.</summary>
    public float maximumDeltaTime = 1f / 3f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float realtimeSinceStartup => (float)unscaledTimeAsDouble;
    public int frameCount { get; private set; }
    internal bool inFixedStep;
    private double fixedAccumulator;

    internal void Advance(float realDelta)
    {
        // A NaN would stick in the running totals for good, so it counts as zero, as does a
        // negative delta.
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        var clamped = MathF.Min(realDelta, maximumDeltaTime);
        unscaledDeltaTime = clamped;
        unscaledTimeAsDouble += clamped;
        deltaTime = clamped * MathF.Max(0, timeScale);
        timeAsDouble += deltaTime;
        fixedAccumulator += deltaTime;
        frameCount++;
    }

    internal int ConsumeFixedSteps()
    {
        int n = 0;
        // The remainder carries over: a 0.05 s frame at the default step returns 2 and keeps 0.01.
        // The small tolerance accepts a sum that rounding left just short.
        while (fixedAccumulator >= fixedDeltaTime - 1e-7 && n < 8) { fixedAccumulator -= fixedDeltaTime; n++; }
        // Reaching the cap drops the backlog, so slow frames cannot pile up ever more steps.
        if (n == 8) fixedAccumulator = 0;
        return n;
    }
}

/// <summary>Static facade over the running game's clock.</summary>
public static class Time
{
    private static TimeState S => EngineContext.Current.Time;
    /// <summary>
    /// Code running inside a fixed step sees the step length instead of the frame's.
    /// </summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.time;
    public static float unscaledTime => S.unscaledTime;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static int frameCount => S.frameCount;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
}
