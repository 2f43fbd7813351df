namespace Farm.Engine;

public enum KeyCode
{
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32, Delete = 127,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow, Insert, Home, End, PageUp, PageDown,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    KeypadEnter = 271, KeypadPlus = 270, KeypadMinus = 269,
    Equals = 61, Minus = 45,
}

/// <summary>How the pointer looks: an arrow, or a hand over something that a click would pull or press.</summary>
public enum PointerCursor { Arrow, Hand }

/// <summary>
/// Pointer and keyboard state the host writes into. Positions are screen pixels with the origin at the
/// bottom-left (y up), like world space. A press and a release inside one frame still count as a
/// down edge in that frame and an up edge in the next, so quick clicks are never lost.
/// </summary>
public sealed class InputState
{
    private const int Buttons = 3;
    private readonly bool[] held = new bool[Buttons];
    private readonly bool[] down = new bool[Buttons];
    private readonly bool[] up = new bool[Buttons];
    private readonly bool[] pendingDown = new bool[Buttons];
    private readonly bool[] pendingUp = new bool[Buttons];
    private readonly bool[] pendingHeld = new bool[Buttons];
    private readonly HashSet<KeyCode> keysHeld = new();
    private readonly HashSet<KeyCode> keysDown = new();
    private readonly HashSet<KeyCode> keysUp = new();
    private readonly HashSet<KeyCode> pendingKeysDown = new();
    private readonly HashSet<KeyCode> pendingKeysUp = new();
    private readonly HashSet<KeyCode> pendingKeysHeld = new();
    private Vector2 pendingScroll;
    private Vector2 pendingPointer;
    private readonly System.Text.StringBuilder pendingText = new();

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    /// <summary>The characters typed this frame, as the system's keyboard layout made them ("" on most frames).</summary>
    public string inputString { get; private set; } = "";
    /// <summary>True while the pointer is inside the window (hosts clear it on leave).</summary>
    public bool pointerPresent = true;
    /// <summary>Answers "is the pointer over UI?"; the UI system installs it.</summary>
    public Func<bool>? PointerOverUiQuery;
    public bool IsPointerOverUI => PointerOverUiQuery?.Invoke() ?? false;
    /// <summary>The pointer's look that the game asks for; the window host shows it.</summary>
    public PointerCursor cursor = PointerCursor.Arrow;

    // ---- host side ----
    public void SetPointer(float x, float y) => pendingPointer = new Vector2(x, y);
    public void Press(int button) { pendingDown[button] = true; pendingHeld[button] = true; }
    public void Release(int button) { if (pendingHeld[button] || held[button]) pendingUp[button] = true; pendingHeld[button] = false; }
    public void Scroll(float dy, float dx = 0) => pendingScroll += new Vector2(dx, dy);
    public void KeyDown(KeyCode k) { if (!pendingKeysHeld.Contains(k)) pendingKeysDown.Add(k); pendingKeysHeld.Add(k); }
    public void KeyUp(KeyCode k) { if (pendingKeysHeld.Remove(k) || keysHeld.Contains(k)) pendingKeysUp.Add(k); }
    /// <summary>Text the keyboard produced (control characters are left to the keys).</summary>
    public void TypeText(string text)
    {
        foreach (var c in text) if (!char.IsControl(c)) pendingText.Append(c);
    }

    /// <summary>Lets go of everything (focus lost), so no button stays stuck down.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < Buttons; i++) if (pendingHeld[i] || held[i]) Release(i);
        foreach (var k in pendingKeysHeld.ToArray()) KeyUp(k);
    }

    // ---- engine side ----
    internal void BeginFrame()
    {
        mouseDelta = pendingPointer - mousePosition;
        mousePosition = pendingPointer;
        mouseScrollDelta = pendingScroll;
        pendingScroll = Vector2.zero;
        // Only a frame with typing builds a string; the idle frames reuse the empty one.
        inputString = pendingText.Length == 0 ? "" : pendingText.ToString();
        pendingText.Clear();
        for (int i = 0; i < Buttons; i++)
        {
            down[i] = pendingDown[i];
            // A release in the same frame as its press is delivered next frame.
            up[i] = pendingUp[i] && !pendingDown[i];
            held[i] = pendingHeld[i] || (pendingDown[i] && pendingUp[i]);
            pendingDown[i] = false;
            if (up[i]) pendingUp[i] = false;
        }
        keysDown.Clear(); keysUp.Clear();
        foreach (var k in pendingKeysDown) keysDown.Add(k);
        foreach (var k in pendingKeysUp) if (!pendingKeysDown.Contains(k)) keysUp.Add(k);
        keysHeld.Clear();
        foreach (var k in pendingKeysHeld) keysHeld.Add(k);
        foreach (var k in pendingKeysDown) if (pendingKeysUp.Contains(k)) keysHeld.Add(k);
        if (keysUp.Count > 0) pendingKeysUp.ExceptWith(keysUp);
        pendingKeysDown.Clear();
    }

    internal void EndFrame() { }

    public bool GetMouseButton(int b) => held[b];
    public bool GetMouseButtonDown(int b) => down[b];
    public bool GetMouseButtonUp(int b) => up[b];
    public bool GetKey(KeyCode k) => keysHeld.Contains(k);
    public bool GetKeyDown(KeyCode k) => keysDown.Contains(k);
    public bool GetKeyUp(KeyCode k) => keysUp.Contains(k);
    public bool anyKeyDown => keysDown.Count > 0 || down[0] || down[1] || down[2];
}

public static class Input
{
    private static InputState S => EngineContext.Current.Input;
    public static Vector3 mousePosition => S.mousePosition;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKeyDown => S.anyKeyDown;
    public static string inputString => S.inputString;
    /// <summary>Phones report touches; the desktop pointer is the mouse, so there are none.</summary>
    public static int touchCount => 0;
}
