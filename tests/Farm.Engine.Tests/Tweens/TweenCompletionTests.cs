/*
 * Checks where tweens end and how often their callbacks fire, by stepping a headless host through
 * frames of fixed length and reading the variable that each tween writes. Because time moves only
 * through RunFrame and RunFrames, the expected values can be worked out from the number of frames.
 * The cases cover forced completion, frames longer than a loop, tweens of no length, delayed
 * calls, and colour and integer values. Most tweens use linear easing, so the value is simply
 * start plus the elapsed share of the distance.
 */
namespace Farm.Engine.Tests.Tweens;

public class TweenCompletionTests
{
    /// <summary>
    /// Ten frames make one second, so frame counts in the tests are tenths of a second.
    /// </summary>
    private static HeadlessHost Host() => new() { FrameSeconds = 0.1f };

    /// <summary>
    /// Full length is the delay plus one second per loop: 0.5 + 3 × 1 = 3.5, and 1 + 4 × 1 = 5.
    /// Yoyo ends at 10 after an odd number of loops and back at 0 after an even number.
    /// </summary>
    [Theory]
    // loops, loop type, delay, frames run before Complete() | end value, length with delay and loops
    [InlineData(1, LoopType.Restart, 0f, 3, 10f, 1f)]
    [InlineData(3, LoopType.Restart, 0f, 3, 10f, 3f)]
    [InlineData(3, LoopType.Restart, 0f, 14, 10f, 3f)]      // completed in the middle of the second loop
    [InlineData(3, LoopType.Restart, 0.5f, 2, 10f, 3.5f)]   // still waiting out its delay
    [InlineData(1, LoopType.Restart, 0.5f, 0, 10f, 1.5f)]   // not begun at all
    [InlineData(2, LoopType.Yoyo, 0f, 3, 0f, 2f)]           // an even number of swings ends where it began
    [InlineData(3, LoopType.Yoyo, 0f, 12, 10f, 3f)]
    [InlineData(4, LoopType.Yoyo, 1f, 5, 0f, 5f)]
    public void Complete_jumps_over_every_loop_and_delay_to_the_true_end(int loops, LoopType type, float delay, int framesFirst, float end, float full)
    {
        using var host = Host();
        float v = 0;
        int starts = 0, steps = 0, completes = 0, kills = 0;
        var tw = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).SetDelay(delay)
            .OnStart(() => starts++).OnStepComplete(() => steps++).OnComplete(() => completes++).OnKill(() => kills++);
        Assert.Equal(full, tw.FullDuration, 4);
        host.RunFrames(framesFirst);

        tw.Complete();

        Assert.Equal(end, v, 4);
        // The counts cover the whole life of the tween. After 14 frames one loop has already
        // closed, so Complete must report only the other two to reach three. With no frames run,
        // it must still raise OnStart once.
        Assert.Equal((1, loops, 1, 1), (starts, steps, completes, kills));
        Assert.Equal(loops - 1, tw.CompletedLoops);
        Assert.True(tw.IsComplete());
        Assert.False(tw.IsActive());
        host.RunFrames(30);
        Assert.Equal(end, v, 4);
        Assert.Equal((1, loops, 1), (starts, steps, completes));
    }

    /// <summary>
    /// One second holds three loops of 0.3 s and leaves 0.1 s, a third of the fourth loop. Restart
    /// is then at 10 / 3 = 3.333, while Yoyo is on its way back at 10 - 3.333 = 6.667.
    /// </summary>
    [Theory]
    // A frame of one second of game time (fast-forwarded) over loops of 0.3 s jumps over three of them.
    [InlineData(LoopType.Restart, "10 10 10", 3.333f)]
    [InlineData(LoopType.Yoyo, "10 0 10", 6.667f)]
    public void A_long_frame_closes_every_loop_it_jumps_over_at_that_loops_end(LoopType type, string endsSeen, float now)
    {
        using var host = Host();
        host.Context.Time.timeScale = 10f;
        float v = 0;
        var ends = new List<float>();
        // The callback reads v itself, so the tween must write each loop's end value before it
        // reports the step.
        var tw = Tween.To(() => v, x => v = x, 10f, 0.3f).SetEase(Ease.Linear).SetLoops(5, type).OnStepComplete(() => ends.Add(v));
        host.RunFrame();
        Assert.Equal(endsSeen, string.Join(" ", ends.Select(e => e.ToString("0", System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(3, tw.CompletedLoops);
        Assert.Equal(now, v, 2);
        Assert.True(tw.IsPlaying());
        // Two seconds have now passed and five loops take 1.5, so this frame closes the last two
        // and ends the tween.
        host.RunFrame();
        Assert.Equal(5, ends.Count);
        Assert.False(tw.IsActive());
    }

    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(-2f, 0f, 1)]      // a negative length is no length
    [InlineData(0f, 0.25f, 3)]    // waits its delay, then lands in one step
    [InlineData(0f, 0f, 1, 4)]    // loops of no length end together
    public void A_tween_of_no_length_lands_exactly_on_its_end_value(float duration, float delay, int frameOfEnd, int loops = 1)
    {
        using var host = Host();
        float v = 2f;
        int completes = 0;
        var tw = Tween.To(() => v, x => v = x, 5f, duration).SetDelay(delay).SetLoops(loops).OnComplete(() => completes++);
        Assert.Equal(0f, tw.Duration);
        // For cases that end in frame 1 this runs no frames, which proves that creating the tween
        // does not move the value. With a delay of 0.25, two frames reach 0.2 and the third passes
        // it.
        host.RunFrames(frameOfEnd - 1);
        Assert.Equal(2f, v);
        host.RunFrame();
        Assert.Equal(5f, v);            // not NaN from a 0 / 0 progress
        Assert.Equal(1, completes);
        host.RunFrames(5);
        Assert.Equal(1, completes);
        Assert.Equal(5f, v);
    }

    [Fact]
    public void A_delayed_call_calls_back_once_when_its_delay_is_up()
    {
        using var host = Host();
        int calls = 0;
        // Three frames reach 0.3 s, short of the delay; the fourth reaches 0.4 s and fires the
        // call.
        Tween.DelayedCall(0.35f, () => calls++);
        host.RunFrames(3);
        Assert.Equal(0, calls);
        host.RunFrame();
        Assert.Equal(1, calls);
        host.RunFrames(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_colour_moves_every_channel_on_its_own_towards_the_target()
    {
        using var host = Host();
        var c = new Color(0.1f, 0.9f, 0.5f, 0f);
        // Four frames are 40% of the way: red is 0.1 + 0.5 × 0.4 = 0.3 and green is 0.9 - 0.5 ×
        // 0.4 = 0.7, so channels can rise and fall in the same tween.
        Tween.To(() => c, x => c = x, new Color(0.6f, 0.4f, 0.1f, 1f), 1f).SetEase(Ease.Linear);
        host.RunFrames(4);
        Assert.Equal(0.3f, c.r, 4);
        Assert.Equal(0.7f, c.g, 4);
        Assert.Equal(0.34f, c.b, 4);
        Assert.Equal(0.4f, c.a, 4);

        // Relative: the target is added channel by channel to the colour it starts from.
        var tint = new Color(0.2f, 0.1f, 0f, 0.5f);
        // The end is start plus target, for example red 0.2 + 0.4 = 0.6 and alpha 0.5 + 0.5 = 1.
        // Six frames run past the 0.5 s length, so the final value is what gets compared.
        Tween.To(() => tint, x => tint = x, new Color(0.4f, 0.2f, 0.3f, 0.5f), 0.5f).SetRelative().SetEase(Ease.Linear);
        host.RunFrames(6);
        Assert.Equal(0.6f, tint.r, 4);
        Assert.Equal(0.3f, tint.g, 4);
        Assert.Equal(0.3f, tint.b, 4);
        Assert.Equal(1f, tint.a, 4);
    }

    /// <summary>
    /// Truncating would show 0 for 0.6 and 2 for 2.7. Counting down, 10 - 20 × 0.4 = 2.
    /// </summary>
    [Theory]
    // start, end, frames of a one-second tween | shown value
    [InlineData(0, 3, 1, 0)]          // 0.3
    [InlineData(0, 3, 2, 1)]          // 0.6
    [InlineData(0, 3, 9, 3)]          // 2.7
    [InlineData(100, 250, 3, 145)]
    [InlineData(10, -10, 4, 2)]       // counting down
    [InlineData(5, 5, 6, 5)]
    public void An_integer_tween_shows_the_nearest_whole_number_on_the_way(int from, int to, int frames, int shown)
    {
        using var host = Host();
        int v = from;
        // The same tween scaled by a billion goes beyond the range of int, so it would expose a
        // long that passes through a narrower integer.
        long big = from * 1_000_000_000L;
        Tween.To(() => v, x => v = x, to, 1f).SetEase(Ease.Linear);
        Tween.To(() => big, x => big = x, to * 1_000_000_000L, 1f).SetEase(Ease.Linear);
        host.RunFrames(frames);
        Assert.Equal(shown, v);
        double expectedBig = from * 1e9 + (to - from) * frames * 1e8;
        // On the way a relative error of one millionth is allowed for rounding, but the end value
        // below must be exact.
        Assert.InRange(big, expectedBig - Math.Abs(expectedBig) * 1e-6 - 1, expectedBig + Math.Abs(expectedBig) * 1e-6 + 1);
        host.RunFrames(10);
        Assert.Equal(to, v);
        Assert.Equal(to * 1_000_000_000L, big);
    }
}
