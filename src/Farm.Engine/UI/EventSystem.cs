namespace Farm.Engine;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>What a pointer handler is told. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public PointerButton button;
    /// <summary>The graphic's object under the pointer.</summary>
    public GameObject? pointerEnter;
    /// <summary>
    /// This frame's hit, set before any handler runs. During enter and exit calls pointerEnter
    /// still holds the previous one.
    /// </summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The object that took the press (a down or click handler).</summary>
    public GameObject? pointerPress;
    /// <summary>
    /// The object that would be dragged, chosen at the press. It is set before any drag begins;
    /// dragging tells whether one has.
    /// </summary>
    public GameObject? pointerDrag;
    public bool dragging;
    /// <summary>
    /// True from the press until release, or until a drag by another object takes the press away.
    /// </summary>
    public bool eligibleForClick;
    public int clickCount;
    public float clickTime;
    public bool used;
    /// <summary>The camera of the canvas pressed (null for screen canvases).</summary>
    public Camera? pressEventCamera;
    public void Use() => used = true;
}

/// <summary>
/// Marker that limits the sending methods of ExecuteEvents to handler interfaces.
/// </summary>
public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>Finds and calls handlers: an event goes to the first object, from the target up, that handles it.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Disabled behaviours do not count, so their events pass on to a parent. A component that is
    /// not a Behaviour has no enabled state and counts whenever it matches.
    /// </summary>
    private static bool Handles<T>(GameObject go) where T : class
    {
        foreach (var c in go.Components)
            if (c is T && (c is not Behaviour b || b.isActiveAndEnabled)) return true;
        return false;
    }

    /// <summary>
    /// Finds the nearest handler, starting with the object itself, without calling it. Returns null
    /// for a null root or when nothing up to the top handles the event.
    /// </summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t is not null; t = t.parent)
            if (t.gameObject.IsAlive && Handles<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on <paramref name="target"/>.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive) return false;
        bool any = false;
        // Copied because a handler may add or remove components. The enabled check is made as each
        // one's turn comes, so a handler can still stop a later one by disabling it.
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            // Set before the call, so a handler that throws still counts as having handled the
            // event.
            any = true;
            try { call(h); }
            catch (Exception e) { Debug.LogException(e, c); }
        }
        return any;
    }

    /// <summary>Sends to the first handler at or above <paramref name="root"/>; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, Action<T> call) where T : class, IEventSystemHandler
    {
        // Objects above the chosen one are not told, even if they handle the same event.
        var h = GetEventHandler<T>(root);
        if (h is not null) Execute(h, call);
        return h;
    }
}

/// <summary>
/// The game's pointer on the UI: every frame (early, before behaviours update) it raycasts the
/// pointer against the canvases, topmost first, and sends enter/exit, down/up/click, drag and scroll.
/// A press that moves past <see cref="pixelDragThreshold"/> on something draggable (a scroll list)
/// becomes a drag and no longer clicks, unless the dragged object is the pressed one.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    /// <summary>
    /// Set by Attach, which must come before Run or any raycast.
    /// </summary>
    private EngineContext ctx = null!;
    /// <summary>
    /// One instance is reused for every event, so a handler that needs values later must copy them
    /// rather than keep the reference.
    /// </summary>
    private readonly PointerEventData data = new();
    /// <summary>
    /// The last hit object followed by its ancestors, as of the latest hover update.
    /// </summary>
    private readonly List<GameObject> hovered = new();
    private int cacheFrame = -1;
    private Vector2 cachePos;
    private GameObject? cacheHit;
    /// <summary>
    /// True while a left press is in progress, even one that began over no UI at all.
    /// </summary>
    private bool pressed;

    public int Order => -100;
    /// <summary>Screen pixels the pointer must travel before a press becomes a drag.</summary>
    public int pixelDragThreshold = 10;
    /// <summary>False ignores the pointer entirely (scene transitions).</summary>
    public bool enabled = true;
    public GameObject? currentSelectedGameObject { get; private set; }
    public bool alreadySelecting => false;

    public static EventSystem? current => EngineContext.CurrentOrNull?.GetSystem<EventSystem>();

    public void Attach(EngineContext context)
    {
        ctx = context;
        // Lets the input system ask whether the UI has the pointer without knowing this class.
        ctx.Input.PointerOverUiQuery = () => IsPointerOverGameObject();
    }

    public void SetSelectedGameObject(GameObject? go) => currentSelectedGameObject = go;

    /// <summary>True if the pointer is over a UI graphic that takes the pointer.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => ctx.Input.pointerPresent && RaycastCached(ctx.Input.mousePosition) is not null;

    private GameObject? RaycastCached(Vector2 pos)
    {
        // A repeated question about the same point in the same frame reuses the answer, including
        // a null one. UI that appears later in that frame is therefore noticed on the next.
        if (cacheFrame == ctx.Time.frameCount && cachePos == pos) return cacheHit;
        cacheHit = Raycast(pos);
        cacheFrame = ctx.Time.frameCount; cachePos = pos;
        return cacheHit;
    }

    /// <summary>The object of the topmost graphic under a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        var ui = ctx.FindSystem<UIRenderSystem>();
        if (ui is null) return null;
        ui.UpdateCanvases();
        var topDown = new Vector2(screen.x, ctx.Screen.height - screen.y);
        var list = ui.CanvasesBottomToTop();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var view = UIGeometry.WorldToScreenTopDown(list[i], ctx.Screen);
            var hit = Hit(list[i].transform, view, topDown, null, true, 1f);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Children first, last sibling first: the reverse of drawing order.</summary>
    /// <remarks>
    /// What cannot be seen takes no pointer: under a group faded out all the way (a popup whose fade-out was
    /// cut short and left it up at nothing), the pointer reaches what is behind, so an invisible layer can
    /// never swallow every click, wheel and drag of the farm.
    /// </remarks>
    private static GameObject? Hit(Transform t, Affine2D view, Vector2 p, RectInt? clip, bool blocks, float alpha)
    {
        var go = t.gameObject;
        if (!go.ActiveSelf || !go.IsAlive) return null;
        foreach (var c in go.Components)
            if (c is CanvasGroup g && g.isActiveAndEnabled)
            {
                blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                if (alpha <= InvisibleAlpha) blocks = false;
            }
        var m = view * t.localToWorldMatrix;
        if (t is RectTransform rt && UIMasking.ClipsChildren(go))
        {
            clip = UIMasking.Intersect(clip, UIMasking.ScreenBounds(m, rt.rect));
            if (clip is { } mc && !Inside(mc, p)) return null; // nothing below a mask is hit outside it
        }
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var h = Hit(t.GetChild(i), view, p, clip, blocks, alpha);
            if (h is not null) return h;
        }
        if (!blocks || clip is { } cr && !Inside(cr, p)) return null;
        Vector2? local = null;
        foreach (var c in go.Components)
        {
            if (c is not Graphic gr || !gr.raycastTarget || !gr.isActiveAndEnabled) continue;
            local ??= m.Inverse().TransformPoint(p);
            if (gr.Raycast(local.Value)) return go;
        }
        return null;
    }

    /// <summary>Group opacity at or under which a layer counts as not there for the pointer.</summary>
    public const float InvisibleAlpha = 0.01f;

    /// <summary>
    /// All four edges count as inside: a width of 10 from x 0 accepts 0 through 10.
    /// </summary>
    private static bool Inside(RectInt r, Vector2 p) => p.x >= r.x && p.x <= r.x + r.width && p.y >= r.y && p.y <= r.y + r.height;

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.EarlyUpdate) return;
        var input = ctx.Input;
        var pos = input.mousePosition;
        // A disabled system or an absent pointer counts as hitting nothing, so UpdateHover sends
        // exits to whatever was hovered.
        var hit = enabled && input.pointerPresent ? RaycastCached(pos) : null;
        // Must be taken before the stored position is overwritten on the next line.
        data.delta = pos - data.position;
        data.position = pos;
        data.pointerCurrentRaycast = hit;
        data.scrollDelta = Vector2.zero;
        data.used = false;

        UpdateHover(hit);

        // Switching off during a press ends it properly: the pressed object gets its up and a drag
        // its end, but with no hit there is no click.
        if (!enabled) { if (pressed) Release(null); return; }

        // Press comes before release so that a button pressed and let go within one frame still
        // clicks. Press zeroes the delta, so no drag movement is sent in that frame.
        if (input.GetMouseButtonDown(0)) Press(hit);
        if (pressed && data.delta.sqrMagnitude > 0) MoveWhilePressed();
        // The second half ends a press whose up event was never seen, once the button is no longer
        // held. The frame of the press itself is exempt.
        if (pressed && (input.GetMouseButtonUp(0) || !input.GetMouseButton(0) && !input.GetMouseButtonDown(0))) Release(hit);

        var wheel = input.mouseScrollDelta;
        if (wheel.sqrMagnitude > 0 && hit is not null)
        {
            data.scrollDelta = wheel;
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(data));
        }
    }

    private void UpdateHover(GameObject? hit)
    {
        // The pointer rests over the same things most frames: nothing to tell and nothing to allocate then.
        var chain = hoverChain;
        chain.Clear();
        for (var t = hit?.transform; t is not null; t = t.parent) chain.Add(t.gameObject);
        data.pointerEnter = hit;
        if (SameObjects(chain, hovered)) return;
        foreach (var old in hovered.ToArray())
            if (!chain.Contains(old)) ExecuteEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(data));
        for (int i = chain.Count - 1; i >= 0; i--)
            if (!hovered.Contains(chain[i])) ExecuteEvents.Execute<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(data));
        hovered.Clear(); hovered.AddRange(chain);
    }

    private readonly List<GameObject> hoverChain = new();

    private static bool SameObjects(List<GameObject> a, List<GameObject> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private void Press(GameObject? hit)
    {
        pressed = true;
        data.pressPosition = data.position;
        data.delta = Vector2.zero;
        data.dragging = false;
        data.eligibleForClick = true;
        data.button = PointerButton.Left;
        // A world-space canvas needs a camera to turn screen points into local ones; its own is
        // preferred, then the main one. Other canvases, and a press on nothing, leave this null.
        data.pressEventCamera = hit is not null && UIGeometry.RootCanvasOf(hit.transform) is { renderMode: RenderMode.WorldSpace } wc ? wc.worldCamera ?? Camera.main : null;
        var downHandler = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
        // Without a down handler the click handler still owns the press.
        data.pointerPress = downHandler ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        // Looked up apart from the press, so the two can differ: pressing a button inside a scroll
        // list gives the button the press and makes the list the drag candidate.
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        // Sent at the press itself, before it is known whether a drag will follow.
        if (data.pointerDrag is not null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.pointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private void MoveWhilePressed()
    {
        // Nothing draggable was pressed, or it has since been destroyed. The press itself goes on
        // and can still click.
        if (data.pointerDrag is null || !data.pointerDrag.IsAlive) return;
        if (!data.dragging)
        {
            // Compares squares to avoid a root, and measures from the press point rather than
            // along the path. With a threshold of 10, a move of (6, 7) gives 85 and waits, while
            // (6, 8) gives 100 and starts the drag.
            if ((data.position - data.pressPosition).sqrMagnitude < pixelDragThreshold * pixelDragThreshold) return;
            data.dragging = true;
            ExecuteEvents.Execute<IBeginDragHandler>(data.pointerDrag, h => h.OnBeginDrag(data));
            if (data.pointerDrag != data.pointerPress && data.pointerPress is not null)
            {
                // The list took over: the button under the finger lets go without clicking.
                ExecuteEvents.Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
                data.eligibleForClick = false;
                // Cleared so that Release does not send this object a second up.
                data.pointerPress = null;
            }
        }
        // Also runs in the frame where the drag begins, right after OnBeginDrag.
        ExecuteEvents.Execute<IDragHandler>(data.pointerDrag, h => h.OnDrag(data));
    }

    private void Release(GameObject? hit)
    {
        pressed = false;
        if (data.pointerPress is not null)
        {
            // The up comes before the click, so a control has left its pressed state when its
            // click handler runs.
            ExecuteEvents.Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            // A click needs the release to land on the same handler as the press: pressing A and
            // releasing over B clicks neither.
            if (data.eligibleForClick && clickHandler is not null && clickHandler == data.pointerPress)
            {
                data.clickCount++;
                data.clickTime = ctx.Time.unscaledTime;
                ExecuteEvents.Execute<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(data));
            }
            else if (data.eligibleForClick && clickHandler is not null && ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.pointerPress) == clickHandler)
            {
                // Covers a press taken by an object with only a down handler, inside one that
                // handles clicks. The child owns the press, but both press and release lead up to
                // the same click handler, so that one is clicked.
                ExecuteEvents.Execute<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(data));
            }
        }
        // A drag ends wherever the pointer is let go, after any up and click.
        if (data.dragging && data.pointerDrag is not null)
            ExecuteEvents.Execute<IEndDragHandler>(data.pointerDrag, h => h.OnEndDrag(data));
        // Nothing of this press may carry over, or the next one could drag or click an old object.
        data.dragging = false;
        data.pointerPress = null;
        data.pointerDrag = null;
        data.eligibleForClick = false;
    }
}
