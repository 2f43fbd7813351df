using Farm.Engine;

namespace Farm.Engine.Tests.Core;

public class FramePacingTests
{
    private const double Frame = 1.0 / 60.0;

    [Theory]
    [InlineData(10.0, 10.0 + Frame, 0.00025, 16)]   // a whole idle frame ahead: sleep all but the margin, rounded down
    [InlineData(0.0, Frame, 0.0015, 15)]            // a wider margin gives up the last whole millisecond
    [InlineData(5.0, 5.0037, 0.0, 3)]               // never rounded up: 3.7 ms is a 3 ms sleep
    [InlineData(0.0, 0.0016, 0.00025, 1)]           // just over a millisecond beyond the margin
    [InlineData(0.0, 0.0012, 0.00025, 0)]           // under a millisecond beyond it: yield instead
    [InlineData(0.0, 0.0002, 0.00025, 0)]           // already inside the margin
    [InlineData(2.0, 1.99, 0.00025, 0)]             // the frame is late
    [InlineData(double.NaN, 1.0, 0.00025, 0)]
    [InlineData(0.0, double.PositiveInfinity, 0.00025, 0)]
    public void Sleeps_whole_milliseconds_and_keeps_the_margin(double now, double due, double margin, int ms) =>
        Assert.Equal(ms, FramePacing.SleepMilliseconds(now, due, margin));

    [Fact]
    public void Each_sleep_leaves_the_margin_and_one_more_millisecond_would_not()
    {
        const double margin = 0.00025;
        for (int i = 0; i < 2000; i++)
        {
            double now = 100.0 + i * 0.000137;
            double due = now + i % 200 * 0.0000973;
            int ms = FramePacing.SleepMilliseconds(now, due, margin);
            Assert.InRange(ms, 0, 20);
            if (ms > 0) Assert.True(now + ms / 1000.0 + margin <= due + 1e-12, $"sleeping {ms} ms at {now} eats into the margin before {due}");
            Assert.True(now + (ms + 1) / 1000.0 + margin > due - 1e-12, $"{ms} ms at {now} leaves a whole sleepable millisecond before {due}");
        }
    }

    [Theory]
    [InlineData(1.0, 1.0, Frame, 1.0)]              // on time
    [InlineData(1.0001, 1.0, Frame, 1.0)]           // woke a little late: the schedule does not slip
    [InlineData(1.01, 1.0, Frame, 1.0)]             // a slow frame under a budget over: the next one is shorter
    [InlineData(1.5, 1.0, 0.5, 1.0)]                // exactly one budget over still keeps the schedule
    [InlineData(1.05, 1.0, Frame, 1.05)]            // more than a budget over: start again from now, no burst
    public void The_next_frame_starts_when_this_one_was_due_unless_it_overran_a_whole_budget(double now, double due, double budget, double start) =>
        Assert.Equal(start, FramePacing.NextFrameStart(now, due, budget));

    [Fact]
    public void Late_wake_ups_do_not_drift_the_rate()
    {
        // Every frame wakes 0.1 ms late and takes 3 ms of work; after ten seconds the schedule is still on the tick.
        double start = 0, now = 0;
        for (int f = 0; f < 600; f++)
        {
            now += 0.003;
            double due = start + Frame;
            now = Math.Max(now, due) + 0.0001;
            start = FramePacing.NextFrameStart(now, due, Frame);
        }
        Assert.Equal(10.0, start, 9);
    }
}

public class BackgroundFrameRateTests
{
    [Theory]
    [InlineData(60, true, false, 60)]   // in front: the game's own rate
    [InlineData(0, true, false, 0)]     // in front and unlimited
    [InlineData(60, false, false, 10)]  // behind other windows
    [InlineData(60, true, true, 10)]    // minimised (focus can linger on a minimised window)
    [InlineData(0, false, false, 10)]   // unlimited does not mean unlimited in the background
    [InlineData(-1, false, true, 10)]
    [InlineData(5, false, false, 5)]    // a rate already below the background one is kept
    public void A_window_in_the_background_draws_at_most_ten_frames_a_second(int target, bool focused, bool minimised, int expected) =>
        Assert.Equal(expected, FramePacing.EffectiveFrameRate(target, focused, minimised));

    [Theory]
    [InlineData(true, false, 10.0, 9.99, true)]    // in front: every frame, however recent the last
    [InlineData(true, true, 10.0, 0.0, false)]     // minimised: nothing, even when focus lingers on it
    [InlineData(false, true, 10.0, 0.0, false)]
    [InlineData(false, false, 10.0, 9.9, false)]   // behind others: not a tenth of a second after the last
    [InlineData(false, false, 10.0, 9.5, false)]   // nor half a second after
    [InlineData(false, false, 10.0, 9.0, true)]    // a second on
    [InlineData(false, false, 10.0, 9.015, true)]  // a tick that woke a little early still draws
    [InlineData(false, false, 0.0, double.NegativeInfinity, true)] // the first frame behind others
    public void A_window_behind_others_draws_once_a_second_and_a_minimised_one_never(
        bool focused, bool minimised, double now, double lastDrawn, bool draws) =>
        Assert.Equal(draws, FramePacing.DrawsFrame(focused, minimised, now, lastDrawn));

    [Fact]
    public void Background_ticks_with_jitter_draw_at_the_background_draw_rate()
    {
        // Ten seconds of background ticks, each waking up to 5 ms early or late, as sleeps do.
        var random = new Random(7);
        double lastDrawn = double.NegativeInfinity;
        int drawn = 0;
        for (int tick = 0; tick < 10 * FramePacing.BackgroundFrameRate; tick++)
        {
            double now = tick / (double)FramePacing.BackgroundFrameRate + (random.NextDouble() - 0.5) * 0.01;
            if (!FramePacing.DrawsFrame(false, false, now, lastDrawn)) continue;
            drawn++;
            lastDrawn = now;
        }
        Assert.Equal(10 * FramePacing.BackgroundDrawRate, drawn);
    }
}
