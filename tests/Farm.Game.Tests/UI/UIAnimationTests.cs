/*
 * Pins down how a `UIAnimation` element moves between hidden, animating and shown, and what it
 * reports on the way. A test builds a `UiGame`, creates elements through `g.Element` with a setup
 * action, usually runs one frame so that they start, then requests `Show` or `Hide` and advances
 * unscaled time with `Seconds`. The element passes its movement to static hooks such as
 * `SlideAnim` and `FadeCanvasAnim`, and finds its positions through `GetUIParent` and
 * `startAnchoredPosition2D`. Elements share these statics, so a test replaces them after the game
 * is built and before the animation that should use them.
 */
using Farm.Engine;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;
using static Farm.Game.UI.Animation.UIAnimStatus;

namespace Farm.Game.Tests.UI;

public class UIAnimationTests
{
    /// <summary>Records the callbacks of one element in order.</summary>
    private sealed class Calls
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Returns an action that writes when it is run, not when it is made, so the log shows the
        /// real order of the callbacks.
        /// </summary>
        public Action Tag(string s) => () => Log.Add(s);
    }

    /// <summary>
    /// The number in a callback's name is its step, counted from 1 with waits included. In the row
    /// with four steps the hide is therefore 3 and the second show 4.
    /// </summary>
    public static IEnumerable<object[]> Table() => new[]
    {
        // requests made one after the other in the same frame, the final status, the callbacks seen
        new object[] { "show while hidden", new[] { "show" }, IsShow, "start1,shown1" },
        new object[] { "hide while hidden does nothing", new[] { "hide" }, IsHide, "" },
        new object[] { "hide while showing waits, then hides", new[] { "show", "hide" }, IsHide, "start1,shown1,hidden2" },
        new object[] { "show during a hide waits, then shows", new[] { "show", "wait", "hide", "show" }, IsShow, "start1,shown1,hidden3,start4,shown4" },
        new object[] { "show while shown runs nothing", new[] { "show", "wait", "show" }, IsShow, "start1,shown1" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Status_machine_serialises_requests_on_unscaled_time(string _, string[] steps, UIAnimStatus final, string expected)
    {
        using var g = new UiGame();
        var e = g.Element("Panel");
        g.Host.RunFrame();
        Assert.False(e.gameObject.ActiveSelf);
        var calls = new Calls();
        for (int i = 0; i < steps.Length; i++)
        {
            int n = i + 1;
            switch (steps[i])
            {
                case "show": e.Show(calls.Tag("start" + n), calls.Tag("shown" + n), false); break;
                case "hide": e.Hide(calls.Tag("hidden" + n)); break;
                case "wait": g.Seconds(1f); break;
            }
        }
        // Long enough for two queued animations: with the default times, a show of 0.25 s and a
        // hide of 0.175 s end after 0.425 s.
        g.Seconds(1.5f); // game time is stopped: only unscaled time moves the tweens
        Assert.Equal(final, e.Status);
        Assert.Equal(expected, string.Join(",", calls.Log));
        Assert.Equal(final == IsShow, e.gameObject.ActiveSelf);
        Assert.Equal(0f, g.Host.Context.Time.time);
    }

    [Fact]
    public void Show_reaches_IsShow_after_its_duration_not_before()
    {
        using var g = new UiGame();
        var e = g.Element("Panel", setup: a => a.timeAnimationIn = 0.5f);
        g.Host.RunFrame();
        e.Show();
        // The status and the active flag change inside `Show`, before a frame has run. With a
        // duration of 0.5 s, the checks at 0.3 s and 0.7 s fall on either side of the end, and the
        // alpha range leaves out both 0 and 1.
        Assert.Equal(IsAnimationShow, e.Status);
        Assert.True(e.gameObject.ActiveSelf);
        g.Seconds(0.3f);
        Assert.Equal(IsAnimationShow, e.Status);
        var group = e.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.alpha, 0.05f, 0.99f);
        g.Seconds(0.4f);
        Assert.Equal(IsShow, e.Status);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void Element_visible_at_start_still_counts_as_hidden()
    {
        using var g = new UiGame();
        var e = g.Element("Banner", setup: a => a.hideAtStart = false);
        g.Host.RunFrame();
        Assert.True(e.gameObject.ActiveSelf);
        Assert.Equal(IsHide, e.Status);
        bool hid = false;
        // The status counts, not what is on screen. It is `IsHide` from the beginning, so this
        // request is dropped together with its callback and the banner stays visible; the later
        // `Show` plays in full.
        e.Hide(() => hid = true);
        g.Seconds(1);
        Assert.False(hid);
        Assert.True(e.gameObject.ActiveSelf);
        bool started = false;
        e.Show(() => started = true, null, false);
        g.Seconds(1);
        Assert.True(started);
        Assert.Equal(IsShow, e.Status);
    }

    [Fact]
    public void Pending_onHide_is_replaced_by_a_later_show()
    {
        using var g = new UiGame();
        var e = g.Element("Panel");
        g.Host.RunFrame();
        int onHide = 0;
        e.Show(null, null, () => onHide++, false);
        g.Seconds(1);
        e.Hide();
        g.Seconds(1);
        Assert.Equal(1, onHide); // one-shot: ran at the hide and cleared
        // Adding 10 rather than 1 makes a leftover callback recognisable: if this one ran at the
        // hide below, the count would be 11, not 1.
        e.Show(null, null, () => onHide += 10, false);
        g.Seconds(1);
        e.Show(null, null, null, false); // already shown: nothing plays, but the pending onHide is gone
        e.Hide();
        g.Seconds(1);
        Assert.Equal(1, onHide);
    }

    [Fact]
    public void Shown_the_frame_it_was_built_stays_shown()
    {
        using var g = new UiGame();
        var e = g.Element("Popup");
        e.Show(); // before its first Start, which would hide it
        g.Seconds(1);
        Assert.Equal(IsShow, e.Status);
        Assert.True(e.gameObject.ActiveSelf);
    }

    /// <summary>
    /// Opposite edges differ in sign alone, and the other axis stays at 0. The same value is
    /// expected from `GetPosition`, as the start of the show and as the end of the hide.
    /// </summary>
    [Theory]
    [InlineData(UIAnimation.MovePosition.LeftScreenEdge, -1160f, 0f)]
    [InlineData(UIAnimation.MovePosition.RightScreenEdge, 1160f, 0f)]
    [InlineData(UIAnimation.MovePosition.TopScreenEdge, 0f, 690f)]
    [InlineData(UIAnimation.MovePosition.BottomScreenEdge, 0f, -690f)]
    public void Slides_start_just_outside_the_canvas_and_end_home(UIAnimation.MovePosition edge, float x, float y)
    {
        using var g = new UiGame();
        var e = g.Element("Menu", setup: a => { a.animationIn = UIAnimation.Type.SlideIn; a.startPos = edge; a.animationOut = UIAnimation.Type.SlideOut; a.endPos = edge; });
        g.Host.RunFrame();
        var rt = e.GetRectTransform;
        Assert.Equal(new Vector2(x, y), e.GetPosition(edge));
        e.Show();
        // The element is put at the edge within `Show`, before any frame, so it is not seen at its
        // home position first.
        Assert.Equal(new Vector2(x, y), rt.anchoredPosition);
        g.Seconds(0.5f);
        Assert.Equal(Vector2.zero, rt.anchoredPosition);
        e.Hide();
        g.Seconds(0.5f);
        // The hidden element is left at the edge rather than moved home; a later slide in sets its
        // start position again.
        Assert.Equal(new Vector2(x, y), rt.anchoredPosition);
        Assert.False(e.gameObject.ActiveSelf);
    }

    [Fact]
    public void Child_pass_completes_with_the_last_child_in_order_and_skips_opted_out_children()
    {
        using var g = new UiGame();
        var parent = g.Element("Popup", setup: a => a.timeAnimationIn = 0.1f);
        var slow = g.Element("Slow", parent.transform, a => a.timeAnimationIn = 1.0f);
        var last = g.Element("Last", parent.transform, a => a.timeAnimationIn = 0.2f);
        // Created last on purpose. It does not play, so a pass that waited for it as the final
        // child would not complete, and `done` would stay false.
        var own = g.Element("Own", parent.transform, a => a.dontPlayWithParent = true);
        g.Element("Grandchild", last.transform, a => a.timeAnimationIn = 0.05f);
        g.Host.RunFrame();
        bool done = false;
        parent.Show(null, () => done = true, false);
        // Even end to end, the parent (0.1 s), the last child (0.2 s) and the grandchild (0.05 s)
        // need just 0.35 s, while the slow child needs 1 s by itself. 0.65 s falls between the
        // two, and the 0.8 s added later brings the total to 1.45 s, enough for the slow child as
        // well.
        g.Seconds(0.65f);
        // the last child (0.2 s, then its own child) ended the pass although the first (1 s) still animates
        Assert.True(done);
        Assert.Equal(IsShow, parent.Status);
        Assert.Equal(IsShow, last.Status);
        Assert.Equal(IsHide, slow.Status); // played by the pass: no animating state, IsShow only at its end
        g.Seconds(0.8f);
        Assert.Equal(IsShow, slow.Status);
        Assert.Equal(IsHide, own.Status);
        Assert.False(own.gameObject.ActiveSelf);
        Assert.Equal(IsShow, last.transform.GetChild(0).GetComponent<UIAnimation>()!.Status);

        // One request on the parent is enough: the children that were played with it end up as
        // `IsHide` too.
        parent.Hide();
        g.Seconds(0.5f);
        Assert.Equal(IsHide, slow.Status);
        Assert.Equal(IsHide, last.Status);
        Assert.False(parent.gameObject.ActiveSelf);
    }

    [Fact]
    public void Unknown_animation_type_logs_and_leaves_the_status_where_the_task_put_it()
    {
        using var g = new UiGame();
        var e = g.Element("Odd", setup: a => a.animationIn = UIAnimation.Type.None);
        g.Host.RunFrame();
        e.Show();
        g.Seconds(0.5f);
        // The status is set before the animation type is looked at. The type `None` starts no
        // tween, so no completion arrives to move the status on to `IsShow`.
        Assert.Equal(IsAnimationShow, e.Status);
        Assert.Contains(Debug.Recent, l => l.Message.EndsWith(" not implemented!"));
    }

    /// <summary>
    /// Invariant culture keeps the decimal point on any machine, and rounding to three places hides
    /// float noise, so 0.1f reads "0.1" and 1160 has no decimals. The expected strings in the rows
    /// rely on both.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
    private static string P(Vector2 v) => F(v.x) + "," + F(v.y);

    /// <summary>Puts recorders in front of the installed tween hooks; the tweens still run.</summary>
    private static List<string> RecordHooks()
    {
        var seen = new List<string>();
        // The current hooks are kept in locals before they are replaced. A recorder that called
        // the static field instead would call itself without end.
        var slide = UIAnimation.SlideAnim;
        var fade = UIAnimation.FadeCanvasAnim;
        UIAnimation.SlideAnim = (rect, to, time, delay, onStart, onDone, ease) =>
        {
            seen.Add($"slide to {P(to)} in {F(time)} after {F(delay)} {ease}");
            slide(rect, to, time, delay, onStart, onDone, ease);
        };
        UIAnimation.FadeCanvasAnim = (group, time, delay, end, onStart, onDone, ease) =>
        {
            seen.Add($"fade to {F(end)} in {F(time)} after {F(delay)} {ease}");
            fade(group, time, delay, end, onStart, onDone, ease);
        };
        return seen;
    }

    [Theory]
    // shows use the "in" timing and out-cubic; a fade first re-centres by a zero-length linear slide
    [InlineData(UIAnimation.Type.SlideIn, false, "show", "-1160,0", "slide to 0,0 in 0.25 after 0.1 OutCubic")]
    [InlineData(UIAnimation.Type.SlideIn, true, "show", "1160,0", "slide to 0,0 in 0.25 after 0.1 OutCubic")] // playback comes from the end position
    [InlineData(UIAnimation.Type.FadeIn, false, "show", "0,0", "slide to 0,0 in 0 after 0 Linear|fade to 1 in 0.25 after 0.1 OutCubic")]
    // hides use the "out" timing and in-cubic
    [InlineData(UIAnimation.Type.SlideOut, false, "hide", "0,0", "slide to 1160,0 in 0.175 after 0.05 InCubic")]
    [InlineData(UIAnimation.Type.FadeOut, false, "hide", "0,0", "fade to 0 in 0.175 after 0.05 InCubic")]
    public void Each_animation_gets_its_timing_ease_and_positions(UIAnimation.Type type, bool playback, string kind, string from, string expected)
    {
        using var g = new UiGame();
        var e = g.Element("Panel", setup: a =>
        {
            // Start and end lie on opposite sides, so the sign of the first position tells which
            // one was used: -1160 for a normal show, 1160 for playback.
            a.startPos = UIAnimation.MovePosition.LeftScreenEdge;
            a.endPos = UIAnimation.MovePosition.RightScreenEdge;
            a.timeDelayIn = 0.1f;
            a.timeDelayOut = 0.05f;
            // One direction gets the tested type and the other keeps its default, so an element in
            // a hide case can still be shown first.
            if (kind == "show") a.animationIn = type; else a.animationOut = type;
        });
        Assert.Equal((0.25f, 0.175f), (e.timeAnimationIn, e.timeAnimationOut)); // the defaults of a new element
        g.Host.RunFrame();
        // A hide works just on a shown element, so it is shown here first. The recorders go in
        // after that second, which keeps the tweens of this show out of the expected list.
        if (kind == "hide") { e.Show(); g.Seconds(1); }
        var seen = RecordHooks();
        if (kind == "show") e.Show(playback); else e.Hide();
        // Read straight after the request, while the delay is still running: the element already
        // stands at its starting point when the tween begins.
        Assert.Equal(from, P(e.GetRectTransform.anchoredPosition));
        g.Seconds(1);
        Assert.Equal(expected, string.Join("|", seen));
        Assert.Equal(kind == "show" ? IsShow : IsHide, e.Status);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Callbacks_run_in_order_and_a_hide_reports_before_the_element_goes(bool hideAtEnd)
    {
        using var g = new UiGame();
        var e = g.Element("Popup", setup: a => a.hideAtEnd = hideAtEnd);
        g.Host.RunFrame();
        var log = new List<string>();
        // Status and active flag are read when the callback runs, so every entry is a snapshot of
        // that moment.
        Action Tag(string s) => () => log.Add($"{s}:{e.Status}:{e.gameObject.ActiveSelf}");
        e.OnStart.AddListener(Tag("startEvent"));
        e.OnShowCompleted.AddListener(Tag("shownEvent"));
        e.OnHideCompleted.AddListener(Tag("hiddenEvent"));
        e.Show(Tag("onStart"), Tag("onCompleted"), Tag("onHide"), false);
        g.Seconds(1);
        e.Hide(Tag("hideDone"));
        g.Seconds(1);
        // The status has already changed when a completion callback runs, and the caller's action
        // comes before the matching event. The one-shot `onHide` comes last. All three hide
        // entries still see the element active, because it is switched off after them, and then
        // only if `hideAtEnd` is set.
        Assert.Equal(new[]
        {
            "onStart:IsAnimationShow:True", "startEvent:IsAnimationShow:True",
            "onCompleted:IsShow:True", "shownEvent:IsShow:True",
            "hideDone:IsHide:True", "hiddenEvent:IsHide:True", "onHide:IsHide:True",
        }, log);
        Assert.Equal(!hideAtEnd, e.gameObject.ActiveSelf);
    }

    [Fact]
    public void Slide_in_over_a_running_slide_ends_the_first_without_its_callbacks()
    {
        using var g = new UiGame();
        var e = g.Element("Menu", setup: a => { a.animationIn = UIAnimation.Type.SlideIn; a.startPos = UIAnimation.MovePosition.LeftScreenEdge; a.timeAnimationIn = 1f; });
        g.Host.RunFrame();
        var log = new List<string>();
        e.Show(() => log.Add("start1"), () => log.Add("done1"), false);
        g.Seconds(0.5f);
        Assert.InRange(e.GetRectTransform.anchoredPosition.x, -1159f, -1f);
        // `Play` is called directly, so the second slide starts with the first one halfway through
        // its 1 s. The 1.5 s that follow would have been enough for both to end, so the missing
        // "done1" means that its callback was discarded, not late.
        e.Play(UIAnimation.Type.SlideIn, false, () => log.Add("start2"), () => log.Add("done2"), null);
        Assert.Equal(new Vector2(-1160, 0), e.GetRectTransform.anchoredPosition); // jumped to its end, then put at the start again
        g.Seconds(1.5f);
        Assert.Equal(new[] { "start1", "start2", "done2" }, log);
        Assert.Equal(Vector2.zero, e.GetRectTransform.anchoredPosition);
        Assert.Equal(IsShow, e.Status);
    }

    [Theory]
    [InlineData(UIAnimation.MovePosition.ParentPosition, true, "30,40")] // the parent's anchored position
    [InlineData(UIAnimation.MovePosition.LocalPosition, true, "0,0")]
    [InlineData(UIAnimation.MovePosition.ParentPosition, false, "5,5")] // no parent at all: home
    [InlineData(UIAnimation.MovePosition.LocalPosition, false, "5,5")]
    [InlineData((UIAnimation.MovePosition)99, true, "5,5")]
    public void Positions_relative_to_the_parent(UIAnimation.MovePosition where, bool withParent, string expected)
    {
        using var g = new UiGame();
        UIAnimation.startAnchoredPosition2D = new Vector2(5, 5); // a home that is not (0, 0) tells the cases apart
        // Without a container to fall back on, an element that has no UI parent can answer just
        // with its home position.
        UIAnimation.GetUIParent = () => null;
        var holder = new GameObject("Holder", g.Canvas.transform, isUi: true);
        ((RectTransform)holder.transform).anchoredPosition = new Vector2(30, 40);
        // The holder is a UI object at (30, 40), so the two relative positions differ: its own
        // position or (0, 0). "Loose" is made without `isUi` and so offers the element no UI
        // parent.
        var e = withParent ? g.Element("Panel", holder.transform) : g.Element("Panel", new GameObject("Loose").transform);
        Assert.Equal(expected, P(e.GetPosition(where)));
        // Works in both directions: the warning must appear for the undefined value 99 and must be
        // absent for the others. It is what separates that row from the two that also answer with
        // home.
        Assert.Equal((int)where == 99, Debug.Recent.Any(l => l.Type == LogType.Warning &&
            l.Message == "[UIAnimaion] This should not happen! DoMoveIn in UIAnimator went to the default setting!"));
    }

    [Fact]
    public void Failures_are_logged_and_leave_the_element_hidden()
    {
        using var g = new UiGame();
        // a failing slide: nothing of the show runs and the element counts as hidden
        var e = g.Element("Broken", setup: a => a.animationIn = UIAnimation.Type.SlideIn);
        g.Host.RunFrame();
        var slide = UIAnimation.SlideAnim;
        // The exception must not leave `Show`. It is logged with the element's name and its own
        // text, and the status goes back to `IsHide`. Both callbacks set the same flag, so either
        // of them running would fail the test.
        UIAnimation.SlideAnim = (_, _, _, _, _, _, _) => throw new InvalidOperationException("no tween");
        bool ran = false;
        e.Show(() => ran = true, () => ran = true, false);
        g.Seconds(1);
        Assert.False(ran);
        Assert.Equal(IsHide, e.Status);
        Assert.Contains(Debug.Recent, l => l.Type == LogType.Error && l.Message.StartsWith("[UIAnimaion] SlideIn: ") && l.Message.Contains("Broken") && l.Message.Contains("no tween"));
        // The working hook goes back in before the next cases, so that each failure below has a
        // single cause.
        UIAnimation.SlideAnim = slide;

        // a failing position lookup answers (0, 0), not home
        UIAnimation.startAnchoredPosition2D = new Vector2(5, 5);
        // A lookup that throws is treated differently from one that returns null: null leads to
        // the home position, here (5, 5), while an exception is logged and gives zero.
        UIAnimation.GetUIParent = () => throw new InvalidOperationException("no container");
        var loose = g.Element("Loose", new GameObject("Plain").transform);
        Assert.Equal(Vector2.zero, loose.GetPosition(UIAnimation.MovePosition.ParentPosition));
        Assert.Contains(Debug.Recent, l => l.Type == LogType.Error && l.Message.StartsWith("[UIAnimaion] GetPosition: Loose no container"));

        // a failure at start is caught with the element's name
        UIAnimation.StartTask = _ => throw new InvalidOperationException("no runner");
        g.Element("AtStart", setup: a => a.animationAtStart = true);
        g.Host.RunFrame();
        Assert.Contains(Debug.Recent, l => l.Type == LogType.Error && l.Message.StartsWith("[UIAnimation] AtStart !") && l.Message.EndsWith("no runner"));
    }
}
