/*
 * Checks which OnMouse callbacks an object gets as a simulated pointer presses, drags and releases
 * over its collider. HostWithCamera sets up the view, Building places a diamond with a PointerLog
 * on it, and Screen turns world positions into the pixels that the host's pointer input expects.
 * The tests then compare the logged order of calls. The host must be created first, since the
 * camera and the buildings are made within its game.
 */
namespace Farm.Engine.Tests.Pointer;

public class PointerObjectTests
{
    private sealed class PointerLog : MonoBehaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Drags in a row become one entry, so calls shows the order while the drags counter shows
        /// how often they came.
        /// </summary>
        private void Add(string s) { if (s != "drag" || calls.Count == 0 || calls[^1] != "drag") calls.Add(s); }
        public int drags;
        protected internal override void OnMouseDown() => Add("down");
        protected internal override void OnMouseDrag() { drags++; Add("drag"); }
        protected internal override void OnMouseUp() => Add("up");
        protected internal override void OnMouseUpAsButton() => Add("button");
        protected internal override void OnMouseEnter() => Add("enter");
        protected internal override void OnMouseExit() => Add("exit");
    }

    private sealed class Sorted : MonoBehaviour, ISortable
    {
        public int key;
        public int SortKey => key;
    }

    // 1280 x 720 screen, camera at the origin with half-height 5: 72 pixels per unit, centre at (640, 360).
    private static Vector2 Screen(float wx, float wy) => new(640 + wx * 72, 360 + wy * 72);

    private static HeadlessHost HostWithCamera()
    {
        var host = new HeadlessHost();
        new GameObject("Main Camera").AddComponent<Camera>();
        return host;
    }

    private static PointerLog Building(string name, float x, float y, float w = 2, float h = 1)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y);
        go.AddComponent<PolygonCollider2D>().SetDiamond(w, h);
        return go.AddComponent<PointerLog>();
    }

    [Fact]
    public void Tap_on_a_collider_sends_down_up_and_up_as_button()
    {
        using var host = HostWithCamera();
        var house = Building("house", 2, 1);
        var other = Building("other", -3, -3);
        host.Tap(Screen(2, 1));
        Assert.Equal(new[] { "enter", "down", "up", "button" }, house.calls);
        Assert.Empty(other.calls);
    }

    [Fact]
    public void Nothing_is_sent_when_the_press_is_over_the_ui()
    {
        using var host = HostWithCamera();
        var house = Building("house", 0, 0);
        // The UI claims the pointer for the whole test, so even enter is held back.
        host.Input.PointerOverUiQuery = () => true;
        host.Tap(Screen(0, 0));
        host.Drag(Screen(0, 0), Screen(0.3f, 0));
        Assert.Empty(house.calls);
    }

    [Fact]
    public void Drag_calls_come_every_frame_while_held_and_release_elsewhere_is_not_a_button()
    {
        using var host = HostWithCamera();
        var house = Building("house", 0, 0);
        // The house reaches only to x = 1, so the pointer leaves it on the way to 4. Drag goes on
        // after the exit, which is why it is logged twice, and the release sends up without
        // button.
        host.Drag(Screen(0, 0), Screen(4, 0), seconds: 0.5f);
        Assert.Equal(new[] { "enter", "down", "drag", "exit", "drag", "up" }, house.calls);
        // About 30 drags in half a second is one per frame at roughly 60 frames a second.
        Assert.InRange(house.drags, 28, 32);
    }

    [Fact]
    public void Held_press_keeps_dragging_and_release_over_the_same_object_is_a_button()
    {
        using var host = HostWithCamera();
        var house = Building("house", 0, 0);
        host.Hold(Screen(0, 0), 1f);
        Assert.Equal(new[] { "enter", "down", "drag", "up", "button" }, house.calls);
        Assert.True(house.drags > 50);
    }

    [Fact]
    public void The_object_lower_on_screen_is_in_front_unless_a_sort_key_says_otherwise()
    {
        using var host = HostWithCamera();
        // Both diamonds are 2 high and 0.3 off centre, so both cover the origin and only the
        // front-to-back order decides who gets the tap.
        var back = Building("back", 0, 0.3f, 4, 2);
        var front = Building("front", 0, -0.3f, 4, 2);
        host.Tap(Screen(0, 0));
        Assert.Contains("button", front.calls);
        Assert.DoesNotContain("down", back.calls);

        // The higher key is in front, which reverses the order that position alone gave.
        back.gameObject.AddComponent<Sorted>().key = 10;
        front.gameObject.AddComponent<Sorted>().key = 5;
        front.calls.Clear(); back.calls.Clear();
        host.Tap(Screen(0, 0));
        Assert.Contains("button", back.calls);
        Assert.DoesNotContain("down", front.calls);
    }

    [Fact]
    public void An_object_destroyed_while_pressed_gets_no_more_calls()
    {
        using var host = HostWithCamera();
        var house = Building("house", 0, 0);
        host.Input.SetPointer(Screen(0, 0).x, Screen(0, 0).y);
        host.RunFrame();
        host.Input.Press(0);
        host.RunFrames(2);
        EngineObject.Destroy(house.gameObject);
        // This frame lets the destruction take effect before the count is taken; the release after
        // it must add nothing.
        host.RunFrame();
        int count = house.calls.Count;
        host.Input.Release(0);
        host.RunFrames(2);
        Assert.Equal(count, house.calls.Count);
    }
}
