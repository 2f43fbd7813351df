namespace Farm.Engine;

/// <summary>
/// Runs a game with no window on a manual clock: tests advance frames and script the pointer and keys.
/// Every frame lasts exactly <see cref="FrameSeconds"/>, so results never depend on the machine.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public EngineContext Context { get; }
    public float FrameSeconds { get; set; } = 1f / 60f;
    /// <summary>Draw every frame through the null renderer (exercises the render pass).</summary>
    public bool RenderFrames { get; set; } = true;

    public HeadlessHost(EngineOptions? options = null)
    {
        Context = new EngineContext(options ?? new EngineOptions());
    }

    public InputState Input => Context.Input;

    public void RunFrame()
    {
        Context.Tick(FrameSeconds);
        if (RenderFrames) Context.Render();
    }

    public void RunFrames(int count) { for (int i = 0; i < count && !Context.HasQuit; i++) RunFrame(); }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        RunFrames(Math.Max(1, frames));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int max = (int)(maxSeconds / FrameSeconds);
        for (int i = 0; i < max && !Context.HasQuit; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Moves the pointer (screen pixels, origin bottom-left) without pressing.</summary>
    public void MoveTo(Vector2 screen) { Context.Input.SetPointer(screen.x, screen.y); RunFrame(); }

    /// <summary>Left click at a screen point: press in one frame, release in the next.</summary>
    public void Tap(Vector2 screen, int button = 0)
    {
        Context.Input.SetPointer(screen.x, screen.y);
        RunFrame();
        Context.Input.Press(button);
        RunFrame();
        Context.Input.Release(button);
        RunFrame();
        RunFrame();
    }

    /// <summary>Presses at <paramref name="screen"/> and holds for <paramref name="seconds"/> without moving.</summary>
    public void Hold(Vector2 screen, float seconds, int button = 0, bool release = true)
    {
        Context.Input.SetPointer(screen.x, screen.y);
        RunFrame();
        Context.Input.Press(button);
        RunSeconds(seconds);
        if (release) { Context.Input.Release(button); RunFrame(); RunFrame(); }
    }

    /// <summary>Drags from one screen point to another over <paramref name="seconds"/>, moving in even steps.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds = 0.3f, int button = 0, bool release = true)
    {
        Context.Input.SetPointer(from.x, from.y);
        RunFrame();
        Context.Input.Press(button);
        RunFrame();
        int steps = Math.Max(2, (int)(seconds / FrameSeconds));
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Context.Input.SetPointer(p.x, p.y);
            RunFrame();
        }
        if (release) { Context.Input.Release(button); RunFrame(); RunFrame(); }
    }

    /// <summary>Drags through a list of points (e.g. across six fields).</summary>
    public void DragPath(IReadOnlyList<Vector2> points, float secondsPerLeg = 0.15f, int button = 0)
    {
        if (points.Count == 0) return;
        Context.Input.SetPointer(points[0].x, points[0].y);
        RunFrame();
        Context.Input.Press(button);
        RunFrame();
        for (int k = 1; k < points.Count; k++)
        {
            int steps = Math.Max(2, (int)(secondsPerLeg / FrameSeconds));
            for (int i = 1; i <= steps; i++)
            {
                var p = Vector2.Lerp(points[k - 1], points[k], i / (float)steps);
                Context.Input.SetPointer(p.x, p.y);
                RunFrame();
            }
        }
        Context.Input.Release(button);
        RunFrame(); RunFrame();
    }

    public void Wheel(Vector2 screen, float delta)
    {
        Context.Input.SetPointer(screen.x, screen.y);
        Context.Input.Scroll(delta);
        RunFrame();
    }

    public void PressKey(KeyCode key)
    {
        Context.Input.KeyDown(key);
        RunFrame();
        Context.Input.KeyUp(key);
        RunFrame();
    }

    public void Dispose() => Context.Dispose();
}
