namespace Farm.Engine;

/// <summary>
/// Sends pointer calls (OnMouseDown/Drag/Up/UpAsButton, OnMouseEnter/Exit) to the behaviours of the object
/// whose collider is in front under the pointer, for the left button.
/// </summary>
/// <remarks>
/// Runs in EarlyUpdate with <see cref="Order"/> 100, so the UI's event system (which must use a lower order)
/// has already decided <see cref="InputState.IsPointerOverUI"/> for this frame. A press that starts over UI
/// picks nothing; a press already picked still gets its drag and release calls when the pointer moves over UI.
/// Hover is cleared while the pointer is over UI or outside the window. Any number of frames may pass
/// between press and release: the game applies its own tap limits on top.
/// </remarks>
public sealed class PointerObjectSystem : IEngineSystem
{
    public int Order => 100;
    private EngineContext ctx = null!;
    private readonly List<Collider2D> hits = new();
    private readonly List<MonoBehaviour> callBuffer = new();
    private Collider2D? hovered;
    private Collider2D? pressed;
    private bool pressedThisFrame;

    /// <summary>The collider picked at the press, while the left button is held.</summary>
    public Collider2D? PressedCollider => pressed;
    public Collider2D? HoveredCollider => hovered;

    public void Attach(EngineContext context) => ctx = context;

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.EarlyUpdate) return;
        var input = ctx.Input;
        var cam = Camera.main;
        bool overUi = input.IsPointerOverUI;
        Collider2D? under = null;
        if (cam is not null && cam.isActiveAndEnabled && input.pointerPresent)
            under = Pick(cam.ScreenToWorldPoint(input.mousePosition));

        var hover = overUi ? null : under;
        if (hovered is not null && !hovered.IsUsable()) hovered = null;
        if (hover != hovered)
        {
            var old = hovered;
            hovered = hover;
            if (old is not null) Send(old, Call.Exit);
            if (hover is not null) Send(hover, Call.Enter);
        }

        if (pressed is not null && !pressed.IsUsable()) pressed = null;

        if (input.GetMouseButtonDown(0))
        {
            pressed = overUi ? null : under;
            pressedThisFrame = true;
            if (pressed is not null) Send(pressed, Call.Down);
        }
        else pressedThisFrame = false;

        if (pressed is null) return;
        if (input.GetMouseButtonUp(0) || !input.GetMouseButton(0))
        {
            var p = pressed;
            pressed = null;
            Send(p, Call.Up);
            if (under == p && p.IsUsable()) Send(p, Call.UpAsButton);
        }
        else if (!pressedThisFrame) Send(pressed, Call.Drag);
    }

    /// <summary>The collider in front at a world point, or null.</summary>
    public Collider2D? Pick(Vector2 worldPoint)
    {
        ctx.GetSystem<PhysicsSystem>().OverlapPoint(worldPoint, Physics2D.DefaultRaycastLayers, hits);
        Collider2D? best = null;
        bool bestHasKey = false; int bestKey = 0; float bestY = 0;
        for (int i = 0; i < hits.Count; i++)
        {
            var c = hits[i];
            var sortable = c.gameObject.GetComponent<ISortable>() ?? c.gameObject.GetComponentInChildren<ISortable>();
            bool hasKey = sortable is not null;
            int key = sortable?.SortKey ?? 0;
            float y = c.transform.position.y;
            bool better = best is null
                || (hasKey && bestHasKey && key != bestKey ? key > bestKey : y < bestY);
            if (better) { best = c; bestHasKey = hasKey; bestKey = key; bestY = y; }
        }
        hits.Clear();
        return best;
    }

    private enum Call { Enter, Exit, Down, Drag, Up, UpAsButton }

    private void Send(Collider2D c, Call call)
    {
        var go = c.gameObject;
        if (go.destroyed) return;
        callBuffer.Clear();
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is MonoBehaviour mb) callBuffer.Add(mb);
        for (int i = 0; i < callBuffer.Count; i++)
        {
            var mb = callBuffer[i];
            if (!mb.isActiveAndEnabled) continue;
            try
            {
                switch (call)
                {
                    case Call.Enter: mb.OnMouseEnter(); break;
                    case Call.Exit: mb.OnMouseExit(); break;
                    case Call.Down: mb.OnMouseDown(); break;
                    case Call.Drag: mb.OnMouseDrag(); break;
                    case Call.Up: mb.OnMouseUp(); break;
                    case Call.UpAsButton: mb.OnMouseUpAsButton(); break;
                }
            }
            catch (Exception ex) { Debug.LogException(ex, mb); }
        }
        callBuffer.Clear();
    }
}
