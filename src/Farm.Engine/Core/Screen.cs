/*
 * Keeps a game's window size and display settings, and exposes those of the current engine context
 * through a static facade.
 */
namespace Farm.Engine;

public sealed class ScreenState
{
    public int width { get; private set; } = 1280;
    public int height { get; private set; } = 720;
    public float dpi = 96;
    public bool fullScreen;
    public event Action? resized;

    public void Resize(int w, int h)
    {
        // Clamping precedes the comparison, so a 0x0 window becomes 1x1 and repeating it raises no
        // event.
        w = Math.Max(1, w); h = Math.Max(1, h);
        if (w == width && h == height) return;
        width = w; height = h;
        resized?.Invoke();
    }
}

public static class Screen
{
    private static ScreenState S => EngineContext.Current.Screen;
    public static int width => S.width;
    public static int height => S.height;
    public static float dpi => S.dpi;
    public static bool fullScreen
    {
        get => S.fullScreen;
        set { S.fullScreen = value; EngineContext.Current.Application.fullscreenSetter?.Invoke(value); }
    }
}
