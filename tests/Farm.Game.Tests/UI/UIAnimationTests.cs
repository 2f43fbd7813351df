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
        public Action Tag(string s) => () => Log.Add(s);
    }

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
        Assert.Equal(new Vector2(x, y), rt.anchoredPosition);
        g.Seconds(0.5f);
        Assert.Equal(Vector2.zero, rt.anchoredPosition);
        e.Hide();
        g.Seconds(0.5f);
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
        var own = g.Element("Own", parent.transform, a => a.dontPlayWithParent = true);
        g.Element("Grandchild", last.transform, a => a.timeAnimationIn = 0.05f);
        g.Host.RunFrame();
        bool done = false;
        parent.Show(null, () => done = true, false);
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
        Assert.Equal(IsAnimationShow, e.Status);
        Assert.Contains(Debug.Recent, l => l.Message.EndsWith(" not implemented!"));
    }
}
