namespace Farm.Engine;

/// <summary>
/// Base of things the world camera draws. A renderer is drawn while it is enabled and its object is active,
/// ordered by sorting layer, then sorting order, then the order renderers were created in.
/// </summary>
public abstract class Renderer : Behaviour
{
    private string layerName = "Default";
    internal int layerValue = SortingLayer.DefaultIndex;
    public int sortingOrder;
    internal int serial;
    internal int activeIndex = -1;
    internal WorldRenderSystem? system;

    public string sortingLayerName
    {
        get => layerName;
        set
        {
            layerName = value;
            layerValue = SortingLayer.GetLayerValueFromName(value);
            if (!SortingLayer.IsValid(value)) Debug.LogWarning($"[Renderer] unknown sorting layer '{value}' on '{name}', drawing on Default");
        }
    }

    public int sortingLayerID { get => layerValue; set { layerValue = Math.Clamp(value, 0, SortingLayer.layers.Count - 1); layerName = SortingLayer.IDToName(layerValue); } }

    /// <summary>True when this renderer is in the draw list (enabled, on an active object).</summary>
    public bool isVisibleCandidate => activeIndex >= 0;

    /// <summary>World-space bounds of what is drawn.</summary>
    public abstract Rect bounds { get; }

    internal override void OnAttached()
    {
        system = gameObject.context.GetSystem<WorldRenderSystem>();
        serial = system.NextSerial();
        Refresh();
    }

    internal override void OnHierarchyActiveChanged(bool active) => Refresh();
    internal override void OnEnabledChanged(bool value) => Refresh();
    internal override void OnComponentDestroyed() => system?.Remove(this);

    private void Refresh()
    {
        if (system is null) return;
        if (enabled && !destroyed && gameObject.activeInHierarchy) system.Add(this);
        else system.Remove(this);
    }

    /// <summary>Computes where this renderer lands on screen; false if it is off screen or has nothing to draw.</summary>
    internal abstract bool Prepare(in RenderView view, out Affine2D screenMatrix);

    /// <summary>Sends the draws, with the matrix computed by <see cref="Prepare"/>.</summary>
    internal abstract void Draw(in RenderView view, in Affine2D screenMatrix, IGraphicsBackend g);
}

/// <summary>What the camera sees this frame: world-to-screen mapping and the visible world rectangle.</summary>
public readonly struct RenderView
{
    /// <summary>World units (y up) to screen pixels (top-left origin, y down).</summary>
    public readonly Affine2D worldToScreen;
    public readonly Rect worldRect;
    public readonly float pixelsPerUnit;
    public readonly int screenWidth, screenHeight;

    public RenderView(Affine2D worldToScreen, Rect worldRect, float pixelsPerUnit, int screenWidth, int screenHeight)
    {
        this.worldToScreen = worldToScreen; this.worldRect = worldRect; this.pixelsPerUnit = pixelsPerUnit;
        this.screenWidth = screenWidth; this.screenHeight = screenHeight;
    }

    /// <summary>True if the transformed rectangle (0..w, 0..h) overlaps the screen.</summary>
    public bool OnScreen(in Affine2D m, float w, float h)
    {
        float hx = (MathF.Abs(m.a * w) + MathF.Abs(m.c * h)) * 0.5f;
        float hy = (MathF.Abs(m.b * w) + MathF.Abs(m.d * h)) * 0.5f;
        float cx = m.tx + (m.a * w + m.c * h) * 0.5f;
        float cy = m.ty + (m.b * w + m.d * h) * 0.5f;
        return cx + hx >= 0 && cx - hx <= screenWidth && cy + hy >= 0 && cy - hy <= screenHeight;
    }
}
