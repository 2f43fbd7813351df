namespace Farm.Engine;

public partial class Camera
{
    public int pixelWidth => EngineContext.Current.Screen.width;
    public int pixelHeight => EngineContext.Current.Screen.height;

    /// <summary>Screen pixels per world unit at the current zoom.</summary>
    public float pixelsPerUnit => pixelHeight / (MathF.Max(orthographicSize, 1e-4f) * 2f);

    /// <summary>The part of the world on screen, in world units.</summary>
    public Rect worldViewRect
    {
        get
        {
            float h = MathF.Max(orthographicSize, 1e-4f);
            float w = h * aspect;
            var c = transform.position;
            return new Rect(c.x - w, c.y - h, w * 2, h * 2);
        }
    }

    /// <summary>Viewport coordinates (0..1, origin bottom-left) to world units.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.x * pixelWidth, viewport.y * pixelHeight, viewport.z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.x / pixelWidth, s.y / pixelHeight, 0);
    }

    /// <summary>World units (y up) to the backend's pixels (origin top-left, y down).</summary>
    public Affine2D worldToScreenMatrix
    {
        get
        {
            var s = EngineContext.Current.Screen;
            float ppu = s.height / (MathF.Max(orthographicSize, 1e-4f) * 2f);
            var c = transform.position;
            return new Affine2D(ppu, 0, 0, -ppu, s.width / 2f - c.x * ppu, s.height / 2f + c.y * ppu);
        }
    }

    internal RenderView BuildView()
    {
        var s = EngineContext.Current.Screen;
        return new RenderView(worldToScreenMatrix, worldViewRect, pixelsPerUnit, s.width, s.height);
    }
}
