namespace Farm.Engine;

/// <summary>
/// The frame limiter's arithmetic, kept apart from the clock and the thread so it can be checked on plain
/// numbers. Every time is in seconds on one steady clock.
/// </summary>
public static class FramePacing
{
    /// <summary>
    /// Whole milliseconds to sleep now and still have at least <paramref name="margin"/> left before
    /// <paramref name="due"/>. A sleep wakes late, never early, so the margin is what absorbs its lateness;
    /// 0 means the rest is too short to sleep through and the caller should yield until it is due.
    /// </summary>
    public static int SleepMilliseconds(double now, double due, double margin)
    {
        double spare = (due - now - margin) * 1000.0;
        // A clock that reads nonsense (NaN, infinity) must not put the window to sleep.
        if (!(spare >= 1.0) || double.IsInfinity(spare)) return 0;
        return spare >= int.MaxValue ? int.MaxValue : (int)spare;
    }

    /// <summary>Frames a second a window in the background draws at most.</summary>
    public const int BackgroundFrameRate = 10;

    /// <summary>
    /// The rate the window keeps: the game's own when focused (0 or less = unlimited), at most
    /// <see cref="BackgroundFrameRate"/> when it is not focused or minimised. The game clock does not
    /// care: every frame is ticked with the real time since the last.
    /// </summary>
    public static int EffectiveFrameRate(int target, bool focused, bool minimised) =>
        focused && !minimised ? target : target <= 0 ? BackgroundFrameRate : Math.Min(target, BackgroundFrameRate);

    /// <summary>
    /// Frames a second a window behind others draws. It still ticks at <see cref="BackgroundFrameRate"/>, so
    /// timers, the window title and the save keep their pace; but on a software renderer one drawn farm frame
    /// costs some 30 ms of a core, and ten of them a second is more than a window nobody is looking at should
    /// cost. Once a second still shows crops and timers moving to a player who glances at it.
    /// </summary>
    public const int BackgroundDrawRate = 1;

    // Ticks in the background are a tenth of a second apart and wake a little late or early; without this
    // slack a draw due at 1 s could slip to the tick after, and the rate would wobble below one a second.
    private const double DrawSlack = 0.02;

    /// <summary>
    /// Whether the frame ticked at <paramref name="now"/> is also drawn: always in front, never while
    /// minimised (nothing of it can be seen), and behind other windows only once
    /// <see cref="BackgroundDrawRate"/>'s interval has passed since <paramref name="lastDrawn"/>.
    /// </summary>
    public static bool DrawsFrame(bool focused, bool minimised, double now, double lastDrawn) =>
        !minimised && (focused || now - lastDrawn >= 1.0 / BackgroundDrawRate - DrawSlack);

    /// <summary>
    /// When the next frame's budget starts. Normally exactly when this one was due, so small lateness in
    /// waking does not add up and the rate stays steady; after a frame that overran by more than a whole
    /// budget the schedule restarts from now instead of catching up with a burst of short frames.
    /// </summary>
    public static double NextFrameStart(double now, double due, double budget) => now - due > budget ? now : due;
}
