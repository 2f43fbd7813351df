using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.World.Taps;

/// <summary>
/// A press that may turn out to be a tap. The distance is measured on screen and turned into world units at
/// the zoom of the press: the camera pans under a dragging pointer, so two world points would hide the drag.
/// </summary>
public struct TapGesture
{
    public const float Distance = 0.2f, Seconds = 0.2f;
    /// <summary>Pens and factories are pressed more slowly (their popups open on a longer touch).</summary>
    public const float SlowDistance = 0.5f, SlowSeconds = 0.5f;

    public bool pressed;
    public Vector2 screen;
    public float unitsPerPixel;
    public float time;
    public Vector3 world;

    public static (float distance, float seconds) LimitsOf(TypeObject type) =>
        type is TypeObject.Cage or TypeObject.Factory ? (SlowDistance, SlowSeconds) : (Distance, Seconds);

    /// <summary>Records the press, unless it is over the UI.</summary>
    public bool Press()
    {
        var input = EngineContext.Current.Input;
        pressed = false;
        if (input.IsPointerOverUI) return false;
        var cam = Farm.Engine.Camera.main;
        screen = input.mousePosition;
        unitsPerPixel = cam is null ? 0.01f : cam.orthographicSize * 2f / Math.Max(1, cam.pixelHeight);
        world = cam?.ScreenToWorldPoint(screen) ?? Vector3.zero;
        time = Time.unscaledTime;
        pressed = true;
        return true;
    }

    /// <summary>True when the release ends a tap within the limits; the press is used up either way.</summary>
    public bool Release(float maxDistance, float maxSeconds)
    {
        if (!pressed) return false;
        pressed = false;
        var input = EngineContext.Current.Input;
        if (input.IsPointerOverUI) return false;
        float moved = (input.mousePosition - screen).magnitude * unitsPerPixel;
        float held = Time.unscaledTime - time;
        return moved < maxDistance && held < maxSeconds;
    }
}
