/*
 * Feeds mouse and key notices into a PointerEventQueue, as a window would between frames, and
 * checks what an InputState shows frame by frame. The queue hands out its events in order and
 * holds some back for later frames, so that two edges of the same button or key never fall into
 * one frame and hide each other. The tests go through one helper that plays a single frame, and
 * then read the edges, held states and pointer position.
 */
using Farm.Engine;

namespace Farm.Engine.Tests.Input;

public class PointerEventQueueTests
{
    private const int Height = 720;

    /// <summary>
    /// Drain must come before BeginFrame: the drained events then show as edges and movement in
    /// this same frame. Height lets the queue turn window y, counted from the top, into y counted
    /// from the bottom.
    /// </summary>
    private static InputState Frame(PointerEventQueue q, InputState input, bool active = true)
    {
        q.Drain(input, Height, active);
        input.BeginFrame();
        return input;
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_is_a_down_then_an_up()
    {
        var q = new PointerEventQueue();
        var input = new InputState();
        q.Pressed(0, 100, 200);
        q.Released(0, 100, 200);
        Frame(q, input);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.False(input.GetMouseButtonUp(0));
        // Window y 200 in a window 720 high becomes 520.
        Assert.Equal(new Vector2(100, Height - 200), (Vector2)input.mousePosition);
        Frame(q, input);
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
    }

    [Fact]
    public void Motion_while_a_button_is_held_moves_the_pointer_every_frame()
    {
        var q = new PointerEventQueue();
        var input = new InputState();
        q.Pressed(1, 300, 400);
        Frame(q, input);
        var deltas = new List<float>();
        foreach (var x in new[] { 320f, 350f, 390f })
        {
            // Two moves in one frame count as one movement to the last position. From 300 the
            // frames end at 320, 350 and 390, giving deltas of 20, 30 and 40; the stops at 315,
            // 345 and 385 are not seen.
            q.Moved(x - 5, 400);
            q.Moved(x, 410);
            Frame(q, input);
            Assert.True(input.GetMouseButton(1));
            deltas.Add(input.mouseDelta.x);
        }
        Assert.Equal(new[] { 20f, 30f, 40f }, deltas);
        Assert.Equal(Height - 410, input.mousePosition.y);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Presses_count_only_while_the_window_is_active_but_releases_always_do(bool active, bool pressed)
    {
        var q = new PointerEventQueue();
        var input = new InputState();
        q.Pressed(0, 10, 10);
        q.KeyPressed(KeyCode.Escape);
        Frame(q, input, active);
        Assert.Equal(pressed, input.GetMouseButtonDown(0));
        Assert.Equal(pressed, input.GetKeyDown(KeyCode.Escape));
        q.Released(0, 10, 10);
        q.KeyReleased(KeyCode.Escape);
        // The window is inactive in both rows here, yet the releases must still get through, or a
        // button would stay held after the window loses focus.
        Frame(q, input, active: false);
        Frame(q, input, active: false);
        Assert.False(input.GetMouseButton(0));
        Assert.False(input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void A_quick_key_tap_is_held_for_one_frame()
    {
        var q = new PointerEventQueue();
        var input = new InputState();
        q.KeyPressed(KeyCode.Escape);
        q.KeyReleased(KeyCode.Escape);
        Frame(q, input);
        Assert.True(input.GetKeyDown(KeyCode.Escape));
        Assert.True(input.GetKey(KeyCode.Escape));
        Frame(q, input);
        Assert.True(input.GetKeyUp(KeyCode.Escape));
        Assert.False(input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void The_queue_goes_live_with_the_first_pointer_notice_only()
    {
        var q = new PointerEventQueue();
        // A key notice alone must not mark the pointer as live, because it carries no position.
        q.KeyPressed(KeyCode.A);
        Assert.False(q.PointerLive);
        q.Moved(5, 6);
        Assert.True(q.PointerLive);
        Assert.Equal((5f, 6f), q.LastPointer);
    }

    /// <summary>What each frame shows of the left button and of Escape, as "D" (down edge), "U" (up edge) or "-".</summary>
    private static string Edges(InputState input) =>
        (input.GetMouseButtonDown(0) ? "D" : input.GetMouseButtonUp(0) ? "U" : "-")
        + (input.GetKeyDown(KeyCode.Escape) ? "D" : input.GetKeyUp(KeyCode.Escape) ? "U" : "-");

    /// <summary>
    /// In a burst, P and R press and release the left button, E and e press and release Escape. In
    /// "PERe" the two presses share a frame as they concern different inputs, but R has to wait
    /// since the button already has an edge there, which gives "DD" and then "UU". The closing "--"
    /// is a frame with nothing left to show.
    /// </summary>
    [Theory]
    // A double click between two frames: both clicks arrive, in order, a frame per edge.
    [InlineData("PRPR", "D- U- D- U- --")]
    // Three quick clicks.
    [InlineData("PRPRPR", "D- U- D- U- D- U- --")]
    // Escape tapped twice, then a click, all in one frame: nothing overtakes what came before it, and the
    // click's press rides along with the last key release.
    [InlineData("EeEePR", "-D -U -D DU U- --")]
    // A press and an Escape in one frame are two different edges and go together.
    [InlineData("PERe", "DD UU --")]
    public void A_burst_of_presses_and_releases_in_one_frame_is_handed_out_in_order_without_losing_one(string burst, string frames)
    {
        var q = new PointerEventQueue();
        var input = new InputState();
        foreach (var c in burst)
        {
            switch (c)
            {
                case 'P': q.Pressed(0, 50, 60); break;
                case 'R': q.Released(0, 50, 60); break;
                case 'E': q.KeyPressed(KeyCode.Escape); break;
                case 'e': q.KeyReleased(KeyCode.Escape); break;
            }
        }
        var seen = new List<string>();
        // The expected text also sets how many frames are played, one for each entry.
        foreach (var _ in frames.Split(' ')) seen.Add(Edges(Frame(q, input)));
        Assert.Equal(frames, string.Join(" ", seen));
        Assert.False(q.HasPending);
        Assert.False(input.GetMouseButton(0));
    }

    [Fact]
    public void A_frame_sees_the_pointer_where_it_was_pressed_and_the_moves_after_the_press_in_the_next_frame()
    {
        var q = new PointerEventQueue();
        var input = new InputState();
        q.Moved(5, 10);
        q.Pressed(0, 10, 10);
        // Thirty moves are already queued behind the press when the first frame runs, yet that
        // frame must stop at x 10, where the button went down.
        for (int x = 11; x <= 40; x++) q.Moved(x, 10);
        Frame(q, input);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal(10, input.mousePosition.x);
        // The moves of a held drag, however many, arrive together.
        Frame(q, input);
        Assert.True(input.GetMouseButton(0));
        Assert.Equal(40, input.mousePosition.x);
        Assert.False(q.HasPending);
    }
}
