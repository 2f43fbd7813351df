namespace Farm.Engine;

/// <summary>
/// Pointer and key notices as the window system reports them, gathered between two frames and handed to
/// <see cref="InputState"/> in the order they happened. Polling the mouse once a frame loses a click that
/// is pressed and released between two polls (a touchpad tap, a quick click on a slow frame), and some
/// window systems stop updating the polled position while a button is held, which freezes every drag.
/// Events have neither fault. Notices may arrive on another thread than the frame's.
/// </summary>
public sealed class PointerEventQueue
{
    private enum Kind { Move, Press, Release, KeyDown, KeyUp }

    private readonly record struct Notice(Kind kind, int button, float x, float y, KeyCode key);

    private readonly object gate = new();
    private readonly List<Notice> notices = new();
    private readonly List<Notice> draining = new();

    /// <summary>True once any pointer notice has arrived: from then on the host trusts them over polling.</summary>
    public bool PointerLive { get; private set; }

    /// <summary>The last pointer position reported, in window pixels with y down.</summary>
    public (float x, float y) LastPointer { get; private set; }

    // Positions are window pixels with the origin at the top-left, as window systems report them.
    public void Moved(float x, float y) => Add(new Notice(Kind.Move, 0, x, y, KeyCode.None), pointer: true);
    public void Pressed(int button, float x, float y) => Add(new Notice(Kind.Press, button, x, y, KeyCode.None), pointer: true);
    public void Released(int button, float x, float y) => Add(new Notice(Kind.Release, button, x, y, KeyCode.None), pointer: true);
    public void KeyPressed(KeyCode key) { if (key != KeyCode.None) Add(new Notice(Kind.KeyDown, 0, 0, 0, key), pointer: false); }
    public void KeyReleased(KeyCode key) { if (key != KeyCode.None) Add(new Notice(Kind.KeyUp, 0, 0, 0, key), pointer: false); }

    private void Add(Notice n, bool pointer)
    {
        lock (gate)
        {
            notices.Add(n);
            if (pointer)
            {
                PointerLive = true;
                LastPointer = (n.x, n.y);
            }
        }
    }

    /// <summary>True while notices wait for a later frame (a burst of clicks is handed out a frame at a time).</summary>
    public bool HasPending { get { lock (gate) return notices.Count > 0; } }

    // A frame carries one edge of each button and of each key: a press, or a release. A double click that
    // arrives between two frames would otherwise fold into one click and its second press be lost. And a
    // frame ends at the pointer's last edge: the frame sees the pointer where it was pressed or released, so
    // a click on a button followed at once by a move off it still lands on the button. The rest waits, in
    // order, for the next frames.
    private static int FrameShare(List<Notice> list)
    {
        int buttons = 0;
        HashSet<KeyCode>? keys = null;
        for (int i = 0; i < list.Count; i++)
        {
            var n = list[i];
            switch (n.kind)
            {
                case Kind.Move when buttons != 0:
                    return i;
                case Kind.Press or Kind.Release when n.button is >= 0 and < 3:
                    if ((buttons & 1 << n.button) != 0) return i;
                    buttons |= 1 << n.button;
                    break;
                case Kind.KeyDown or Kind.KeyUp:
                    if (!(keys ??= new()).Add(n.key)) return i;
                    break;
            }
        }
        return list.Count;
    }

    /// <summary>
    /// Hands the notices since the last call to <paramref name="input"/>, up to the first one that would fold
    /// into an edge already handed out this frame. While the window is not
    /// <paramref name="active"/>, presses are dropped but releases still go through, so nothing stays held.
    /// </summary>
    public void Drain(InputState input, int windowHeight, bool active)
    {
        lock (gate)
        {
            draining.Clear();
            int take = FrameShare(notices);
            draining.AddRange(notices.GetRange(0, take));
            notices.RemoveRange(0, take);
        }
        foreach (var n in draining)
        {
            switch (n.kind)
            {
                case Kind.Move:
                    input.SetPointer(n.x, windowHeight - n.y);
                    break;
                case Kind.Press:
                    input.SetPointer(n.x, windowHeight - n.y);
                    if (active && n.button is >= 0 and < 3) input.Press(n.button);
                    break;
                case Kind.Release:
                    input.SetPointer(n.x, windowHeight - n.y);
                    if (n.button is >= 0 and < 3) input.Release(n.button);
                    break;
                case Kind.KeyDown:
                    if (active) input.KeyDown(n.key);
                    break;
                case Kind.KeyUp:
                    input.KeyUp(n.key);
                    break;
            }
        }
    }
}
