/*
 * Tests the queue that gathers pointer and key events between frames and hands them to InputState.
 * Events go in through Pressed, Released, Moved and the key methods; the Frame helper then drains
 * them and begins an input frame, after which the tests read the state as a game would. A press
 * and its release are spread over two frames, so that a quick click is not lost.
 */
using Farm.Engine;

namespace Farm.Engine.Tests.Input;

public class PointerEventQueueTests
{
    private const int Height = 720;

    private static InputState Frame(PointerEventQueue q, InputState input, bool active = true)
    {
        // Drain has to come before BeginFrame, so that the new frame sees the events just handed
        // over.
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
        // The release is already queued but waits for the next frame.
        Assert.False(input.GetMouseButtonUp(0));
        // Events count y from the top and the input state from the bottom: 720 - 200 = 520.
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
            // Two moves in one frame count as one, and the last position wins. From the press at x
            // 300 the steps are 320 - 300 = 20, then 30, then 40.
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
        // The window is inactive in both frames, yet the releases get through; otherwise a button
        // let go outside the window would stay held.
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
        // A key event alone does not make the pointer live; the first move does.
        q.KeyPressed(KeyCode.A);
        Assert.False(q.PointerLive);
        q.Moved(5, 6);
        Assert.True(q.PointerLive);
        // Kept in window coordinates, with y not flipped.
        Assert.Equal((5f, 6f), q.LastPointer);
    }
}
