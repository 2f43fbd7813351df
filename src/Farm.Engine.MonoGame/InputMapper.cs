/*
 * Gathers keys, typed text, mouse buttons, pointer position and wheel turns, and hands them to the
 * engine's InputState when Poll runs. Attach hooks the window's events once; from then on they
 * fill an event queue and a text buffer that Poll empties. Mouse position and buttons take one of
 * two routes, depending on whether the queue reports a live pointer, while the wheel is the
 * difference between successive mouse snapshots.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Farm.Engine.MonoGame;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input edges. Keys and, where SDL can be reached,
/// mouse buttons and motion come from events, so nothing pressed between two frames is lost; the wheel, and
/// the mouse where events are missing, are polled.
/// </summary>
internal sealed class InputMapper
{
    private readonly PointerEventQueue events = new();
    private readonly System.Text.StringBuilder typed = new();
    private MouseState lastMouse;
    /// <summary>
    /// Makes the first poll compare the mouse with itself; against a default MouseState, an already
    /// accumulated wheel value would arrive as one big scroll.
    /// </summary>
    private bool first = true;

    public PointerEventQueue Events => events;

    /// <summary>Listens to the window's keys and the system's mouse events.</summary>
    public void Attach(GameWindow window)
    {
        window.KeyDown += (_, e) => events.KeyPressed(Map(e.Key));
        window.KeyUp += (_, e) => events.KeyReleased(Map(e.Key));
        // Control characters such as backspace and enter are dropped here, so they reach the
        // engine only as keys.
        window.TextInput += (_, e) => { if (!char.IsControl(e.Character)) typed.Append(e.Character); };
        if (!SdlPointerWatch.TryInstall(events)) Debug.LogWarning("[Input] no mouse events from SDL; polling the mouse");
    }

    /// <summary>
    /// Expects one call per frame, since edges and wheel steps are measured from the previous call.
    /// Without focus (active false), polled buttons, text and wheel are withheld.
    /// </summary>
    public void Poll(InputState input, int windowHeight, bool active, int windowWidth)
    {
        var m = Mouse.GetState();
        if (first) { lastMouse = m; first = false; }
        if (events.PointerLive)
        {
            var (x, y) = events.LastPointer;
            input.pointerPresent = x >= 0 && y >= 0 && x < windowWidth && y < windowHeight;
        }
        else
        {
            input.pointerPresent = m.X >= 0 && m.Y >= 0 && m.X < windowWidth && m.Y < windowHeight;
            // Screen space in the engine has its origin at the bottom-left.
            input.SetPointer(m.X, windowHeight - m.Y);
            if (active)
            {
                Button(input, 0, lastMouse.LeftButton, m.LeftButton);
                Button(input, 1, lastMouse.RightButton, m.RightButton);
                Button(input, 2, lastMouse.MiddleButton, m.MiddleButton);
            }
        }
        events.Drain(input, windowHeight, active);
        if (typed.Length > 0)
        {
            if (active) input.TypeText(typed.ToString());
            // Cleared even when inactive, so text typed without focus is discarded instead of
            // appearing later.
            typed.Clear();
        }
        int wheel = m.ScrollWheelValue - lastMouse.ScrollWheelValue;
        // XNA counts 120 per wheel notch: a change of 240 scrolls by 2, and -120 by -1.
        if (active && wheel != 0) input.Scroll(wheel / 120f);
        // Updated even when inactive, so wheel turns made meanwhile don't pile up into a jump on
        // return.
        lastMouse = m;
    }

    /// <summary>
    /// Reports only changes; a button held across two polls yields nothing.
    /// </summary>
    private static void Button(InputState input, int b, ButtonState before, ButtonState now)
    {
        if (now == ButtonState.Pressed && before == ButtonState.Released) input.Press(b);
        else if (now == ButtonState.Released && before == ButtonState.Pressed) input.Release(b);
    }

    /// <summary>
    /// The ranges rely on both enums numbering these keys consecutively: Keys.C is A + 2, giving
    /// KeyCode.A + 2. Unlisted keys become KeyCode.None.
    /// </summary>
    public static KeyCode Map(Keys k) => k switch
    {
        >= Keys.A and <= Keys.Z => KeyCode.A + (k - Keys.A),
        >= Keys.D0 and <= Keys.D9 => KeyCode.Alpha0 + (k - Keys.D0),
        >= Keys.F1 and <= Keys.F12 => KeyCode.F1 + (k - Keys.F1),
        Keys.Escape => KeyCode.Escape,
        Keys.Space => KeyCode.Space,
        Keys.Enter => KeyCode.Return,
        Keys.Back => KeyCode.Backspace,
        Keys.Tab => KeyCode.Tab,
        Keys.Delete => KeyCode.Delete,
        Keys.Insert => KeyCode.Insert,
        Keys.Home => KeyCode.Home,
        Keys.End => KeyCode.End,
        Keys.PageUp => KeyCode.PageUp,
        Keys.PageDown => KeyCode.PageDown,
        Keys.Up => KeyCode.UpArrow,
        Keys.Down => KeyCode.DownArrow,
        Keys.Left => KeyCode.LeftArrow,
        Keys.Right => KeyCode.RightArrow,
        Keys.LeftShift => KeyCode.LeftShift,
        Keys.RightShift => KeyCode.RightShift,
        Keys.LeftControl => KeyCode.LeftControl,
        Keys.RightControl => KeyCode.RightControl,
        Keys.LeftAlt => KeyCode.LeftAlt,
        Keys.RightAlt => KeyCode.RightAlt,
        Keys.OemPlus => KeyCode.Equals,
        Keys.OemMinus => KeyCode.Minus,
        Keys.Add => KeyCode.KeypadPlus,
        Keys.Subtract => KeyCode.KeypadMinus,
        _ => KeyCode.None,
    };
}
