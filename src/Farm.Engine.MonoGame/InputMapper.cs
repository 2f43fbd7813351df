using Microsoft.Xna.Framework.Input;

namespace Farm.Engine.MonoGame;

/// <summary>Turns MonoGame's polled mouse and keyboard into the engine's input edges.</summary>
internal sealed class InputMapper
{
    private MouseState lastMouse;
    private readonly HashSet<Keys> lastKeys = new();
    private bool first = true;

    public void Poll(InputState input, int windowHeight, bool active, int windowWidth)
    {
        var m = Mouse.GetState();
        var keys = Keyboard.GetState().GetPressedKeys();
        if (first) { lastMouse = m; first = false; }
        input.pointerPresent = m.X >= 0 && m.Y >= 0 && m.X < windowWidth && m.Y < windowHeight;
        // Screen space in the engine has its origin at the bottom-left.
        input.SetPointer(m.X, windowHeight - m.Y);
        if (active)
        {
            Button(input, 0, lastMouse.LeftButton, m.LeftButton);
            Button(input, 1, lastMouse.RightButton, m.RightButton);
            Button(input, 2, lastMouse.MiddleButton, m.MiddleButton);
            int wheel = m.ScrollWheelValue - lastMouse.ScrollWheelValue;
            if (wheel != 0) input.Scroll(wheel / 120f);
        }
        lastMouse = m;

        var now = new HashSet<Keys>(active ? keys : Array.Empty<Keys>());
        foreach (var k in now) if (!lastKeys.Contains(k) && Map(k) is var c && c != KeyCode.None) input.KeyDown(c);
        foreach (var k in lastKeys) if (!now.Contains(k) && Map(k) is var c && c != KeyCode.None) input.KeyUp(c);
        lastKeys.Clear();
        lastKeys.UnionWith(now);
    }

    private static void Button(InputState input, int b, ButtonState before, ButtonState now)
    {
        if (now == ButtonState.Pressed && before == ButtonState.Released) input.Press(b);
        else if (now == ButtonState.Released && before == ButtonState.Pressed) input.Release(b);
    }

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
