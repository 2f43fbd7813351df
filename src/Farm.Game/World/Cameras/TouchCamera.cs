using Farm.Engine;

namespace Farm.Game.World.Cameras;

/// <summary>
/// Drives the farm camera from the mouse: a left drag that did not start over the UI pans (right and middle
/// drags too), the wheel zooms towards the cursor, a released drag glides on and slows down, and the view never
/// leaves <see cref="bounds"/>. Three flags stop the drag panning: a building being moved, an icon being
/// dragged (lock), and a glide to a point that is still running.
/// <para>
/// The player's <see cref="zoom"/> is measured against a 16:9 window, so the same zoom shows the same stretch
/// of farm whatever shape the window has: a window narrower than 16:9 gets a larger camera size, so that its
/// width on screen is what 16:9 would show, and the extra height spills above and below; a wider window keeps
/// the height and shows more at the sides. The wheel limits and the bounds are held in those terms.
/// </para>
/// </summary>
public sealed class TouchCamera : MonoBehaviour
{
    private static readonly StaticSlot<TouchCamera> instanceSlot = new();
    public static TouchCamera? Instance => instanceSlot.Value;

    /// <summary>The farm in world units; the view stays inside it.</summary>
    public Rect bounds = new(-30, -20, 60, 40);
    /// <summary>The window shape the zoom is measured against.</summary>
    public const float ReferenceAspect = 16f / 9f;
    /// <summary>Wheel limits, in zoom terms.</summary>
    public float minSize = 3f;
    public float maxSize = 9f;
    /// <summary>Size change per wheel notch, as a fraction of the current size.</summary>
    public float wheelStep = 0.12f;
    /// <summary>How fast a glide after release dies down (1/s).</summary>
    public float glideDamping = 5f;

    /// <summary>Raised by the grid while a building is being moved.</summary>
    public bool isObjectMoving;
    /// <summary>Raised while an icon is dragged onto the farm, or by whoever locks the camera.</summary>
    public bool isLocked;
    /// <summary>
    /// Marks the automatic zoom-in of the camera manager. Lowering it (the popup that asked for the close look
    /// has gone) brings the view back out to the size it had before, unless the player has turned the wheel
    /// since: then the player's zoom stays.
    /// </summary>
    public bool isZooming
    {
        get => zooming;
        set
        {
            if (value == zooming) return;
            zooming = value;
            if (value)
            {
                sizeBeforeZoom = zoom;
                returnSize = null;
            }
            else
            {
                returnSize = sizeBeforeZoom;
                sizeBeforeZoom = null;
            }
        }
    }

    /// <summary>World units per second at which the view comes back out of the automatic zoom.</summary>
    public float zoomReturnSpeed = 5f;

    /// <summary>The user turned the wheel (the automatic zoom gives way).</summary>
    public event Action? UserZoomed;

    private Farm.Engine.Camera? cam;
    private int panButton = -1;
    private Vector2 velocity;
    private Vector3 targetPosition;
    private Tween? glideTween;
    private bool zooming;
    private float? sizeBeforeZoom;
    private float? returnSize;
    private float zoomValue = 5f;
    // The camera size this component last set: any other value found there was put by someone else.
    private float appliedSize = float.NaN;
    private ScreenState? screen;

    /// <summary>
    /// Half the view's height in world units as a 16:9 window would have it. Setting it sets the camera's
    /// size for the current window; a size written straight into the camera is taken back as a zoom.
    /// </summary>
    public float zoom
    {
        get { AdoptOutsideSize(); return zoomValue; }
        set { zoomValue = value; ApplyZoom(); }
    }

    /// <summary>How much larger than the zoom the camera's size is in a window of this shape.</summary>
    public static float SizeFactor(float aspect) => aspect >= ReferenceAspect ? 1f : ReferenceAspect / MathF.Max(0.01f, aspect);

    private float Aspect => Camera?.aspect ?? ReferenceAspect;

    /// <summary>The camera size that shows <paramref name="z"/> in the current window.</summary>
    public float SizeForZoom(float z) => z * SizeFactor(Aspect);

    public Farm.Engine.Camera? Camera => cam ??= GetComponent<Farm.Engine.Camera>();
    public bool IsPanning => panButton >= 0;
    public Vector2 GlideVelocity => velocity;
    public Vector3 TargetPosition => targetPosition;
    public bool CanPan => !isObjectMoving && !isLocked && !(glideTween?.IsActive() ?? false);

    protected override void Awake()
    {
        instanceSlot.Value = this;
        targetPosition = transform.position;
        AdoptOutsideSize();
        ApplyZoom();
    }

    protected override void OnEnable()
    {
        // A resize re-frames at once, so nothing later in the frame sees the old window's size.
        screen = EngineContext.Current.Screen;
        screen.resized += OnScreenResized;
    }

    protected override void OnDisable()
    {
        if (screen is not null) screen.resized -= OnScreenResized;
        screen = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    private void OnScreenResized()
    {
        if (destroyed) return;
        AdoptOutsideSize();
        ApplyZoom();
        transform.position = ClampPosition(transform.position, zoomValue);
    }

    private void AdoptOutsideSize()
    {
        var c = Camera;
        if (c is null || c.orthographicSize == appliedSize) return;
        zoomValue = c.orthographicSize / SizeFactor(c.aspect);
        appliedSize = c.orthographicSize;
    }

    private void ApplyZoom()
    {
        var c = Camera;
        if (c is null) return;
        c.orthographicSize = SizeForZoom(zoomValue);
        appliedSize = c.orthographicSize;
    }

    /// <summary>Where a glide request ends, kept inside the farm.</summary>
    public Vector3 SetTargetPosition(Vector3 p)
    {
        targetPosition = ClampPosition(new Vector3(p.x, p.y, -10), zoom);
        velocity = Vector2.zero;
        return targetPosition;
    }

    /// <summary>Glides to a point; drag panning waits until it arrives.</summary>
    public Tween GlideTo(Vector3 p, float seconds)
    {
        var to = SetTargetPosition(p);
        glideTween?.Kill();
        EndPan();
        glideTween = transform.DOMove(to, seconds);
        return glideTween;
    }

    protected override void Update()
    {
        var c = Camera;
        if (c is null) return;
        AdoptOutsideSize();
        ApplyZoom();
        var input = EngineContext.Current.Input;
        float dt = Time.unscaledDeltaTime;

        var wheel = input.mouseScrollDelta.y;
        if (wheel != 0 && input.pointerPresent && !input.IsPointerOverUI)
        {
            ZoomSteps(input.mousePosition, wheel);
        }
        else if (returnSize is float back && dt > 0)
        {
            float now = zoomValue;
            float next = now < back ? MathF.Min(back, now + zoomReturnSpeed * dt) : MathF.Max(back, now - zoomReturnSpeed * dt);
            ZoomAt(new Vector2(c.pixelWidth / 2f, c.pixelHeight / 2f), next);
            if (MathF.Abs(zoomValue - back) < 1e-4f || zoomValue == now) returnSize = null;
        }

        // A left press that an object keeps to itself never pans, and stops a pan it started as.
        bool held = PressHeldByObject();
        if (held && panButton == 0) { velocity = Vector2.zero; panButton = -1; }

        if (panButton < 0)
        {
            for (int b = 0; b < 3; b++)
            {
                if (!input.GetMouseButtonDown(b) || input.IsPointerOverUI || !CanPan || (b == 0 && held)) continue;
                panButton = b;
                velocity = Vector2.zero;
                break;
            }
        }
        else if (!input.GetMouseButton(panButton) || !CanPan)
        {
            EndPan();
        }
        else
        {
            var delta = input.mouseDelta;
            float upp = c.orthographicSize * 2f / Math.Max(1, c.pixelHeight);
            var move = new Vector2(-delta.x * upp, -delta.y * upp);
            MoveView(move);
            if (dt > 0)
            {
                var v = move / dt;
                // Smoothed, so the glide follows the last strokes rather than one jittery frame.
                velocity = Vector2.Lerp(velocity, v, 0.5f);
            }
        }

        if (panButton < 0 && velocity.sqrMagnitude > 1e-4f && dt > 0)
        {
            if (!CanPan) velocity = Vector2.zero;
            else
            {
                transform.position = ClampPosition(transform.position + new Vector3(velocity.x * dt, velocity.y * dt, 0), zoomValue);
                velocity *= MathF.Exp(-glideDamping * dt);
                if (velocity.sqrMagnitude < 0.01f) velocity = Vector2.zero;
            }
        }
    }

    protected override void LateUpdate()
    {
        var c = Camera;
        if (c is null) return;
        AdoptOutsideSize();
        float max = MaxZoomForBounds(c);
        if (!isZooming && zoomValue > max) zoomValue = max;
        if (zoomValue < 0.1f) zoomValue = 0.1f;
        ApplyZoom();
        var clamped = ClampPosition(transform.position, zoomValue);
        if (clamped != transform.position) transform.position = clamped;
    }

    /// <summary>
    /// The player's own zoom by wheel notches (or the zoom keys), about a screen point: the automatic zoom
    /// gives way to it and does not come back.
    /// </summary>
    public void ZoomSteps(Vector2 screen, float notches)
    {
        ZoomAt(screen, zoom * MathF.Pow(1f - wheelStep, notches));
        sizeBeforeZoom = null;
        returnSize = null;
        UserZoomed?.Invoke();
    }

    /// <summary>The zoom keys: one notch about the middle of the window, where the player is looking.</summary>
    public void ZoomStepsAtCentre(float notches)
    {
        var c = Camera;
        if (c is null) return;
        ZoomSteps(new Vector2(c.pixelWidth / 2f, c.pixelHeight / 2f), notches);
    }

    /// <summary>
    /// How many view heights a held pan key travels in a second: quick enough to cross the farm, slow
    /// enough to stop where wanted.
    /// </summary>
    public float keyPanSpeed = 0.9f;

    /// <summary>
    /// Pans by the held arrow keys (x right, y up, each -1..1) over <paramref name="dt"/> seconds, stopped by the
    /// same flags as a drag: a building being moved, an icon being dragged, a glide on its way.
    /// </summary>
    public bool KeyPan(Vector2 direction, float dt)
    {
        if (!CanPan || dt <= 0 || direction == Vector2.zero) return false;
        velocity = Vector2.zero;
        float speed = zoom * 2f * keyPanSpeed;
        MoveView(direction.normalized * (speed * dt));
        return true;
    }

    private void MoveView(Vector2 move) =>
        transform.position = ClampPosition(transform.position + new Vector3(move.x, move.y, 0), zoomValue);

    private static bool PressHeldByObject()
    {
        var pressed = EngineContext.Current.FindSystem<PointerObjectSystem>()?.PressedCollider;
        if (pressed is null) return false;
        for (var t = pressed.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<IHoldsPointer>() is { } h) return h.HoldsPointer;
        return false;
    }

    private void EndPan()
    {
        // A drag that is taken over (lock, glide) does not glide on.
        if (panButton >= 0 && !CanPan) velocity = Vector2.zero;
        panButton = -1;
    }

    /// <summary>Zooms (in zoom terms) so that the world point under <paramref name="screen"/> stays under it.</summary>
    public void ZoomAt(Vector2 screen, float newZoom)
    {
        var c = Camera;
        if (c is null) return;
        AdoptOutsideSize();
        newZoom = Mathf.Clamp(newZoom, minSize, MathF.Max(minSize, MaxZoomForBounds(c)));
        var before = c.ScreenToWorldPoint(screen);
        float upp = SizeForZoom(newZoom) * 2f / Math.Max(1, c.pixelHeight);
        var centre = new Vector3(
            before.x - (screen.x - c.pixelWidth / 2f) * upp,
            before.y - (screen.y - c.pixelHeight / 2f) * upp,
            transform.position.z);
        zoomValue = newZoom;
        ApplyZoom();
        transform.position = ClampPosition(centre, newZoom);
    }

    /// <summary>
    /// The largest zoom whose view still fits inside the farm: the whole width on screen, and the height of
    /// the 16:9 view (a narrower window's extra height may reach past the bounds, or it could hardly zoom out).
    /// </summary>
    public float MaxZoomForBounds(Farm.Engine.Camera c)
    {
        float byHeight = bounds.height / 2f;
        float byWidth = bounds.width / (2f * HalfWidthPerZoom(c.aspect));
        return MathF.Min(maxSize, MathF.Min(byHeight, byWidth));
    }

    // Half the view's width per unit of zoom: the window's own aspect when wider than 16:9, else 16:9's.
    private static float HalfWidthPerZoom(float aspect) => MathF.Max(aspect, ReferenceAspect);

    /// <summary>Keeps a view at <paramref name="z"/> (zoom terms) centred at <paramref name="p"/> over the farm.</summary>
    public Vector3 ClampPosition(Vector3 p, float z)
    {
        float halfH = z, halfW = z * HalfWidthPerZoom(Aspect);
        float x = bounds.width <= halfW * 2 ? bounds.center.x : Mathf.Clamp(p.x, bounds.xMin + halfW, bounds.xMax - halfW);
        float y = bounds.height <= halfH * 2 ? bounds.center.y : Mathf.Clamp(p.y, bounds.yMin + halfH, bounds.yMax - halfH);
        return new Vector3(x, y, p.z);
    }
}
