namespace Farm.Engine;

/// <summary>
/// Orthographic 2D camera. <see cref="orthographicSize"/> is half the view height in world units; the view is
/// centred on the transform's position and not rotated. <see cref="backgroundColor"/> clears the screen.
/// </summary>
public partial class Camera : Behaviour
{
    private static readonly StaticSlot<Camera> mainSlot = new();
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.Hex("#5E9E3E");
    public bool isMain = true;

    /// <summary>The camera that draws the world and turns pointer positions into world points.</summary>
    public static Camera? main { get => mainSlot.Value; internal set => mainSlot.Value = value; }

    internal override void OnAttached()
    {
        if (isMain && main is null) main = this;
        gameObject.context.GetSystem<WorldRenderSystem>();
    }

    internal override void OnComponentDestroyed() { if (main == this) main = null; }

    public float aspect => EngineContext.Current.Screen.width / (float)EngineContext.Current.Screen.height;

    /// <summary>Screen pixels (origin bottom-left) to world units.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = EngineContext.Current.Screen;
        float unitsPerPixel = orthographicSize * 2f / s.height;
        var c = transform.position;
        return new Vector3(c.x + (screen.x - s.width / 2f) * unitsPerPixel, c.y + (screen.y - s.height / 2f) * unitsPerPixel, 0);
    }

    /// <summary>World units to screen pixels (origin bottom-left).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = EngineContext.Current.Screen;
        float pixelsPerUnit = s.height / (orthographicSize * 2f);
        var c = transform.position;
        return new Vector3((world.x - c.x) * pixelsPerUnit + s.width / 2f, (world.y - c.y) * pixelsPerUnit + s.height / 2f, 0);
    }
}
