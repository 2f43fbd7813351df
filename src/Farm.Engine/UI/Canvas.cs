namespace Farm.Engine;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels, sized to the window by its <see cref="CanvasScaler"/>.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in the farm world and seen through the main camera (labels and bars over buildings).</summary>
    WorldSpace,
}

/// <summary>
/// Root of a UI tree. A screen-space canvas keeps its rect equal to the window divided by the scale
/// factor and sits at the window centre, so under it world space is screen pixels (origin bottom-left).
/// A canvas inside another canvas is only a grouping node: it draws with its root canvas.
/// </summary>
public sealed class Canvas : MonoBehaviour
{
    private RenderMode mode = RenderMode.ScreenSpaceOverlay;
    private int order;
    internal int registrationSeq;

    public RenderMode renderMode { get => mode; set { mode = value; Refresh(); } }

    /// <summary>Higher draws on top and receives the pointer first.</summary>
    public int sortingOrder { get => order; set => order = value; }

    /// <summary>Sorting layer name for world-space canvases (kept for the game's setters; world canvases draw before overlays).</summary>
    public string sortingLayerName = "Default";

    /// <summary>The camera a world-space canvas is seen through; null means <see cref="Camera.main"/>.</summary>
    public Camera? worldCamera;

    public RectTransform rectTransform => (RectTransform)transform;

    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } up) c = up;
            return c;
        }
    }

    /// <summary>Screen pixels per canvas unit (overlay), from the scaler.</summary>
    public float scaleFactor => mode == RenderMode.ScreenSpaceOverlay ? GetComponent<CanvasScaler>()?.EffectiveScale ?? 1f : 1f;

    protected override void Awake()
    {
        if (transform is not RectTransform)
            throw new InvalidOperationException($"Canvas '{gameObject.name}' needs a UI object (new GameObject(name, parent, isUi: true))");
    }

    protected override void OnEnable()
    {
        var ui = gameObject.context.GetSystem<UIRenderSystem>();
        gameObject.context.GetSystem<EventSystem>();
        ui.Register(this);
        Refresh();
    }

    protected override void OnDisable() => gameObject.context.FindSystem<UIRenderSystem>()?.Unregister(this);

    /// <summary>Fits a screen-space root canvas to the window; called every UI pass, cheap when nothing changed.</summary>
    internal void Refresh()
    {
        if (mode != RenderMode.ScreenSpaceOverlay || !isRootCanvas || destroyed) return;
        var screen = gameObject.context.Screen;
        float s = scaleFactor;
        var rt = rectTransform;
        var size = new Vector2(screen.width / s, screen.height / s);
        if (rt.anchorMin != Vector2.zero || rt.anchorMax != Vector2.zero || rt.pivot != new Vector2(0.5f, 0.5f) || rt.sizeDelta != size)
            rt.Set(Vector2.zero, Vector2.zero, new Vector2(0.5f, 0.5f), rt.anchoredPosition, size);
        if (rt.localScale != new Vector3(s, s, 1)) rt.localScale = new Vector3(s, s, 1);
        var centre = new Vector3(screen.width / 2f, screen.height / 2f, 0);
        if (rt.position != centre) rt.position = centre;
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>
/// Scales a screen-space canvas from the 1920x1080 reference to the window. <see cref="ScreenMatchMode.Expand"/>
/// (the default) picks the smaller of the two ratios, so a reference-sized layout always fits, even
/// in a tall window. <see cref="userScale"/> is the player's interface size setting on top.
/// </summary>
public sealed class CanvasScaler : MonoBehaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920, 1080);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;
    /// <summary>0 matches the width, 1 the height (log-space blend), used with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>For <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    private float user = 1f;
    /// <summary>The settings' interface size, clamped to 0.5..2.</summary>
    public float userScale { get => user; set { user = Mathf.Clamp(value, 0.5f, 2f); GetComponent<Canvas>()?.Refresh(); } }

    public float EffectiveScale => ComputeScale(EngineContext.Current.Screen.width, EngineContext.Current.Screen.height);

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return MathF.Max(0.01f, scaleFactor * user);
        float rw = screenWidth / referenceResolution.x, rh = screenHeight / referenceResolution.y;
        float s = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rw, rh),
            ScreenMatchMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2, Mathf.Lerp(MathF.Log2(rw), MathF.Log2(rh), matchWidthOrHeight)),
        };
        return MathF.Max(0.01f, s * user);
    }
}

/// <summary>Opacity and input switches for a subtree; nested groups multiply unless <see cref="ignoreParentGroups"/>.</summary>
public sealed class CanvasGroup : MonoBehaviour
{
    private float alphaV = 1f;
    public float alpha { get => alphaV; set => alphaV = Mathf.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Alpha after the groups above this one.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = alphaV;
            if (ignoreParentGroups) return a;
            for (var t = transform.parent; t is not null; t = t.parent)
                foreach (var c in t.gameObject.Components)
                {
                    if (c is not CanvasGroup g || g.destroyed || !g.isActiveAndEnabled) continue;
                    a *= g.alphaV;
                    if (g.ignoreParentGroups) return a;
                }
            return a;
        }
    }

    /// <summary>Whether groups above <paramref name="go"/> (and on it) let it take input and be interacted with.</summary>
    internal static (bool blocks, bool interactable) Flags(GameObject go)
    {
        bool blocks = true, inter = true;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (c is not CanvasGroup g || g.destroyed || !g.isActiveAndEnabled) continue;
                blocks &= g.blocksRaycasts; inter &= g.interactable;
                if (g.ignoreParentGroups) return (blocks, inter);
            }
        }
        return (blocks, inter);
    }
}

/// <summary>Screen/canvas conversions shared by raycasting, rendering and controls.</summary>
internal static class UIGeometry
{
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    public static Vector2 ScreenToCanvasWorld(Transform t, Vector2 screen, Camera? camera)
    {
        var canvas = RootCanvasOf(t);
        if (canvas is null || canvas.renderMode == RenderMode.ScreenSpaceOverlay) return screen;
        var cam = camera ?? canvas.worldCamera ?? Camera.main;
        return cam is null ? screen : (Vector2)cam.ScreenToWorldPoint(screen);
    }

    /// <summary>Canvas world space to screen pixels with the origin top-left (what the backend draws in).</summary>
    public static Affine2D WorldToScreenTopDown(Canvas canvas, ScreenState screen)
    {
        var flip = new Affine2D(1, 0, 0, -1, 0, screen.height);
        if (canvas.renderMode == RenderMode.ScreenSpaceOverlay) return flip;
        var cam = canvas.worldCamera ?? Camera.main;
        if (cam is null) return flip;
        float ppu = screen.height / (cam.orthographicSize * 2f);
        var c = cam.transform.position;
        var view = new Affine2D(ppu, 0, 0, ppu, -c.x * ppu + screen.width / 2f, -c.y * ppu + screen.height / 2f);
        return flip * view;
    }
}
