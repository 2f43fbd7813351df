/*
 * Checks tweens, easing curves, sequences and paths by stepping a headless game. Host sets a frame
 * of 0.1 seconds, so expected values follow from frame counts: RunFrames(5) is half a second. The
 * host must exist before the first tween, because tweens are made through static calls that name
 * no host. The tests then build tweens, run frames and compare the value and the callbacks, while
 * the curve tests call Easing.Evaluate directly and need no host.
 */
namespace Farm.Engine.Tests.Tweens;

public class TweenTests
{
    private static HeadlessHost Host() => new() { FrameSeconds = 0.1f };

    [Fact]
    public void Paused_game_time_freezes_scaled_tweens_while_unscaled_ones_finish()
    {
        using var host = Host();
        float scaled = 0, unscaled = 0;
        bool scaledDone = false, unscaledDone = false;
        Tween.To(() => scaled, v => scaled = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => scaledDone = true);
        // SetUpdate(true) makes this tween run on unscaled time, so ten frames, a full second,
        // finish it even at timeScale 0.
        Tween.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true).OnComplete(() => unscaledDone = true);
        host.Context.Time.timeScale = 0f;
        host.RunFrames(10);
        Assert.Equal(0f, scaled);
        Assert.False(scaledDone);
        Assert.Equal(1f, unscaled);
        Assert.True(unscaledDone);

        // Each frame now adds 0.2 seconds of game time. The scaled tween was frozen at its start,
        // so two frames bring it to 0.4 of 0.5 seconds, which is 0.8.
        host.Context.Time.timeScale = 2f;
        host.RunFrames(2);
        Assert.Equal(0.8f, scaled, 3);
    }

    [Fact]
    public void Tween_reaches_its_end_on_the_frame_its_duration_is_up_and_completes_once()
    {
        using var host = Host();
        var t = new GameObject("t").transform;
        int completes = 0, starts = 0;
        // The delay comes on top of the duration: two frames of waiting, then ten of moving. After
        // 7 frames x is 5, after 11 it is 9, and the 12th frame ends it.
        t.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.2f).OnStart(() => starts++).OnComplete(() => completes++);
        host.RunFrames(2);
        Assert.Equal(0f, t.position.x, 3);
        Assert.Equal(1, starts);
        host.RunFrames(5);
        Assert.Equal(5f, t.position.x, 3);
        host.RunFrames(4);
        Assert.Equal(9f, t.position.x, 3);
        Assert.Equal(0, completes);
        host.RunFrames(1);
        Assert.Equal(10f, t.position.x, 3);
        // Runs on past the end to show that OnComplete is not called again and that the tween is
        // let go.
        host.RunFrames(5);
        Assert.Equal(1, completes);
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void A_tween_made_during_update_starts_counting_next_frame()
    {
        using var host = Host();
        float v = 0;
        var maker = new GameObject("m").AddComponent<Maker>();
        // The tween is created inside the first frame's Update and must not be advanced in that
        // same frame, so v is still 0 after it and 0.1 after the second.
        maker.make = () => Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        host.RunFrame();
        Assert.Equal(0f, v);
        host.RunFrame();
        Assert.Equal(0.1f, v, 3);
    }

    /// <summary>
    /// Runs its action in one Update and then clears it, so later frames do not start further
    /// tweens that would disturb v.
    /// </summary>
    private sealed class Maker : MonoBehaviour
    {
        public Action? make;
        protected override void Update() { make?.Invoke(); make = null; }
    }

    /// <summary>
    /// Flash is left out because its end value depends on the number of swings and is 0 for even
    /// counts; it has a test of its own.
    /// </summary>
    public static IEnumerable<object[]> Eases() =>
        Enum.GetValues<Ease>().Where(e => e != Ease.Flash).Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_starts_at_zero_and_lands_smoothly_on_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Close to the ends the curve must already be near them: a wrong formula jumps at t = 1.
        Assert.InRange(Easing.Evaluate(ease, 0.9999f), 0.98f, 1.02f);
        Assert.InRange(Easing.Evaluate(ease, 0.0001f), -0.02f, 0.02f);
    }

    /// <summary>
    /// The values follow from the usual formulas: InOutCubic gives 4 * 0.25^3 = 0.0625 and OutCubic
    /// gives 1 - 0.5^3 = 0.875. OutBack mirrors InBack, so its value at 0.7 is 1 minus InBack at
    /// 0.3, or 1 + 0.0802.
    /// </summary>
    [Theory]
    [InlineData(Ease.InBack, 0.3f, -0.0802f)]
    [InlineData(Ease.OutBack, 0.7f, 1.0802f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    public void Overshooting_and_bouncing_eases_take_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    /// <summary>
    /// Each swing takes 1 / swings of the time and runs between 0 and 1, so the first peak is at 1
    /// / swings. Two swings go up and down and end on 0; three go up, down and up and end on 1.
    /// </summary>
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 1f)]
    public void Flash_ends_on_start_for_even_swings_and_on_end_for_odd(int swings, float end)
    {
        Assert.Equal(end, Easing.Evaluate(Ease.Flash, 1f, swings), 3);
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 1f / swings, swings), 3);
    }

    /// <summary>
    /// Names the ways to end a tween, through the tween itself or through a static call that looks
    /// it up by id or target.
    /// </summary>
    public enum Stop { Kill, KillComplete, Complete, CompleteSilently, StaticKillById, StaticCompleteByTarget }

    /// <summary>
    /// The columns are the final scale, whether OnComplete ran and whether OnKill ran. A plain kill
    /// leaves the value at 0.3, completing jumps to 1, and completing without callbacks silences
    /// OnKill too, though the tween still ends.
    /// </summary>
    [Theory]
    [InlineData(Stop.Kill, 0.3f, false, true)]
    [InlineData(Stop.KillComplete, 1f, true, true)]
    [InlineData(Stop.Complete, 1f, true, true)]
    [InlineData(Stop.CompleteSilently, 1f, false, false)]
    [InlineData(Stop.StaticKillById, 0.3f, false, true)]
    [InlineData(Stop.StaticCompleteByTarget, 1f, true, true)]
    public void Stopping_a_tween_sets_the_value_and_calls_back_as_asked(Stop how, float value, bool completed, bool killed)
    {
        using var host = Host();
        var t = new GameObject("t").transform;
        bool onComplete = false, onKill = false;
        var tw = t.DOScaleX(0f, 1f).From().SetEase(Ease.Linear).SetId("grow").OnComplete(() => onComplete = true).OnKill(() => onKill = true);
        // From(): starts at 0 and grows back to the current 1.
        host.RunFrames(3);
        Assert.Equal(0.3f, t.localScale.x, 3);
        switch (how)
        {
            case Stop.Kill: tw.Kill(); break;
            case Stop.KillComplete: tw.Kill(complete: true); break;
            case Stop.Complete: tw.Complete(); break;
            case Stop.CompleteSilently: tw.Complete(withCallbacks: false); break;
            // The static calls return how many tweens they stopped, here the one with this id.
            case Stop.StaticKillById: Assert.Equal(1, Tween.Kill("grow")); break;
            case Stop.StaticCompleteByTarget: Assert.Equal(1, Tween.Complete(t)); break;
        }
        // A tween that was still running would move on from 0.3 to 0.6 in these frames, so they
        // show that it has really stopped.
        host.RunFrames(3);
        Assert.Equal(value, t.localScale.x, 3);
        Assert.Equal(completed, onComplete);
        Assert.Equal(killed, onKill);
        Assert.False(tw.IsActive());
        Assert.False(Tween.IsTweening("grow"));
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_without_callbacks()
    {
        using var host = Host();
        var go = new GameObject("doomed");
        // The tweens move the child, but the parent is destroyed, so the kill has to reach down
        // the hierarchy.
        var child = new GameObject("child", go.transform).transform;
        bool called = false;
        child.DOMoveY(5f, 1f).OnComplete(() => called = true).OnKill(() => called = true);
        // The sequence is given no target of its own; it has to end because one of its parts moves
        // the child.
        var seq = Tween.Sequence().AppendInterval(0.1f).Append(child.DOScale(2f, 1f)).OnComplete(() => called = true);
        host.RunFrames(2);
        Assert.True(Tween.IsTweening(child));
        EngineObject.Destroy(go);
        // Checked before another frame runs: the tweens are gone as soon as Destroy returns.
        Assert.False(Tween.IsTweening(child));
        host.RunFrames(20);
        Assert.False(called);
        Assert.False(seq.IsActive());
        Assert.Equal(0, Tween.TotalPlaying);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_count_each_pass()
    {
        using var host = Host();
        float v = 0; int steps = 0; bool done = false;
        // The end is relative, 0 + 2, and four passes of five frames make 20 frames. Frame 5 is
        // the top at 2, frame 7 is 0.4 of the way back at 1.2, and the fourth pass ends at 0
        // again, so a yoyo with an even count finishes where it began.
        Tween.To(() => v, x => v = x, 2f, 0.5f).SetRelative().SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => done = true);
        host.RunFrames(5);
        Assert.Equal(2f, v, 3);
        host.RunFrames(2);
        Assert.Equal(1.2f, v, 3);
        host.RunFrames(13);
        Assert.Equal(0f, v, 3);
        Assert.Equal(4, steps);
        Assert.True(done);
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_complete_on_the_end_value()
    {
        using var host = Host();
        float v = 0;
        var tw = Tween.To(() => v, x => v = x, 1f, 0.3f).SetEase(Ease.Linear).SetLoops(-1).SetId(7);
        // Forty frames are 4 seconds, more than 13 passes of 0.3 seconds, and the tween is still
        // active.
        host.RunFrames(40);
        Assert.True(tw.IsActive());
        // There is no last pass to jump to, so completing sets the end value of a pass and stops
        // the tween.
        Assert.Equal(1, Tween.Complete(7));
        Assert.Equal(1f, v);
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void Sequence_places_appended_joined_inserted_and_prepended_parts_in_time()
    {
        using var host = Host();
        var t = new GameObject("t").transform;
        var log = new List<string>();
        float Now() => host.Context.Time.time;
        void Mark(string s) => log.Add($"{s}@{Now():0.0}");
        // Before the Prepend, "a" runs from 0 to 1 with the scale joined at its start, "cb" sits
        // at 1, "b" runs from 1 to 2 and "inserted" sits at 0.2. Prepending 0.5 seconds shifts
        // them all, which gives 0.5, 1.5 and 0.7 in the log and a total of 2.5. Calls placed at
        // the same time run in the order seen in the log, "cb" before "b".
        var seq = Tween.Sequence()
            .Append(t.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnStart(() => Mark("a")))
            .Join(t.DOScale(2f, 0.5f).OnComplete(() => Mark("joined-end")))
            .AppendCallback(() => Mark("cb"))
            .Append(t.DOMoveX(3f, 1f).SetEase(Ease.Linear).OnStart(() => Mark("b")))
            .Insert(0.2f, Tween.DelayedCall(0f, () => Mark("inserted")))
            .Prepend(Tween.DelayedCall(0.5f, () => Mark("prepended")))
            .OnComplete(() => Mark("done"));
        Assert.Equal(2.5f, seq.Duration, 3);
        host.RunFrames(30);
        // The second move starts from where the first left off.
        Assert.Equal(new[] { "prepended@0.5", "a@0.5", "inserted@0.7", "joined-end@1.0", "cb@1.5", "b@1.5", "done@2.5" }, log);
        Assert.Equal(3f, t.position.x, 3);
        Assert.Equal(2f, t.localScale.x, 3);
    }

    [Fact]
    public void Sequence_in_the_middle_shows_the_second_move_from_the_first_ones_end()
    {
        using var host = Host();
        var t = new GameObject("t").transform;
        // One pass takes 2 seconds. Frame 15 is halfway through the second move, from 1 to 3, so x
        // is 2. Frame 25 is half a second into the second pass, and frame 45 lies past the end at
        // 4 seconds.
        Tween.Sequence().Append(t.DOMoveX(1f, 1f).SetEase(Ease.Linear)).Append(t.DOMoveX(3f, 1f).SetEase(Ease.Linear)).SetLoops(2);
        host.RunFrames(15);
        Assert.Equal(2f, t.position.x, 3);
        host.RunFrames(10);
        // Second loop restarts from the first move's start.
        Assert.Equal(0.5f, t.position.x, 3);
        host.RunFrames(20);
        Assert.Equal(3f, t.position.x, 3);
    }

    [Fact]
    public void Killing_by_target_stops_a_sequence_that_moves_it()
    {
        using var host = Host();
        var t = new GameObject("t").transform;
        var seq = Tween.Sequence().AppendInterval(0.2f).Append(t.DOMoveY(1f, 1f));
        // One frame in, the sequence is still in its 0.2 second interval. The move has not
        // started, yet t already counts as tweened, and DOKill on it ends the whole sequence.
        host.RunFrame();
        Assert.True(Tween.IsTweening(t));
        t.DOKill();
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Punch_shake_and_jump_end_where_they_should()
    {
        using var host = Host();
        var a = new GameObject("a").transform; a.localPosition = new Vector3(1, 1);
        var b = new GameObject("b").transform; b.localPosition = new Vector3(2, 2);
        var c = new GameObject("c").transform;
        float peak = 0;
        a.DOPunchPosition(new Vector3(0, 1), 1f, 4);
        b.DOShakePosition(1f, 0.5f, 20);
        // The jump is 2 high and takes 1 second, so its top falls on frame 5. OnUpdate records the
        // highest y seen, because the end position alone would not show the arc.
        c.DOJump(new Vector3(4, 0), 2f, 1, 1f).SetEase(Ease.Linear).OnUpdate(() => peak = MathF.Max(peak, c.position.y));
        bool moved = false;
        // Watches the shake while it runs. Without this, a shake that never moved anything would
        // pass the check that b ends where it started.
        for (int i = 0; i < 9; i++) { host.RunFrame(); moved |= b.localPosition != new Vector3(2, 2); }
        host.RunFrames(3);
        Assert.True(moved);
        Assert.Equal(new Vector3(1, 1), a.localPosition);
        Assert.Equal(new Vector3(2, 2), b.localPosition);
        Assert.Equal(new Vector3(4, 0), c.position);
        Assert.Equal(2f, peak, 2);
    }

    /// <summary>
    /// The midpoints can be worked out by hand. For Bezier, (1, 1) is a control point that only
    /// pulls the curve, so y at half time is 0.5 * 1 = 0.5. CatmullRom passes through the point
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(PathType.Linear, 1f, 0f)]
    [InlineData(PathType.Bezier, 1f, 0.5f)]
    [InlineData(PathType.CatmullRom, 1f, 1f)]
    public void Paths_run_from_the_current_position_through_their_points(PathType type, float midX, float midY)
    {
        using var host = Host();
        var t = new GameObject("t").transform;
        // Start (0,0), then (1,1), then (2,0). Linear at half length is the corner (1,1)... measured by length.
        t.DOPath(new[] { new Vector3(1, 1), new Vector3(2, 0) }, 1f, type).SetEase(Ease.Linear);
        host.RunFrames(5);
        Assert.Equal(midX, t.position.x, 2);
        // Linear does not use its midY column: both legs are equally long, so half the length is
        // the corner, at y 1.
        Assert.Equal(type == PathType.Linear ? 1f : midY, t.position.y, 2);
        host.RunFrames(6);
        Assert.Equal(new Vector3(2, 0), t.position);
    }

    /// <summary>
    /// A plain object with no game object behind it, which shows that tweens need only these
    /// interfaces. Both alpha and volume are tweened by a DOFade, so the test casts to say which
    /// one it means.
    /// </summary>
    private sealed class Fader : IColorTweenable, IAlphaTweenable, IFillTweenable, IVolumeTweenable
    {
        public Color color { get; set; } = Color.white;
        public float alpha { get; set; } = 1;
        public float fillAmount { get; set; }
        public float volume { get; set; } = 1;
    }

    [Fact]
    public void Colour_alpha_fill_volume_and_integer_tweens_reach_their_targets()
    {
        using var host = Host();
        var f = new Fader();
        int coins = 100;
        ((IColorTweenable)f).DOColor(Color.red, 0.5f);
        ((IAlphaTweenable)f).DOFade(0f, 0.5f);
        f.DOFillAmount(1f, 0.5f);
        ((IVolumeTweenable)f).DOFade(0.25f, 0.5f);
        // The integer goes through a getter and setter like the floats do. SetTarget ties the
        // tween to f, since the lambdas alone do not say which object it belongs to.
        Tween.To(() => coins, v => coins = v, 250, 0.5f).SetTarget(f);
        host.RunFrames(2);
        // Two of five frames have passed, so the count must lie strictly between its start and its
        // end.
        Assert.True(coins is > 100 and < 250);
        Assert.True(Tween.IsTweening(f));
        host.RunFrames(4);
        Assert.Equal(Color.red, f.color);
        Assert.Equal(0f, f.alpha);
        Assert.Equal(1f, f.fillAmount);
        Assert.Equal(0.25f, f.volume);
        Assert.Equal(250, coins);
    }
}
