using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Farm.Engine.MonoGame;

public sealed class MonoGameHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Farm";
    /// <summary>Save a screenshot here after <see cref="ScreenshotAfterFrames"/> frames, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotAfterFrames { get; init; } = 30;
    /// <summary>Where F12 screenshots go (the data folder by default).</summary>
    public string? ScreenshotFolder { get; init; }
    /// <summary>Called once, right after the first frame reached the screen (start-up measurements).</summary>
    public Action? FirstFramePresented { get; init; }
}

/// <summary>
/// The desktop window: polls input into the engine, ticks and renders one frame per loop, keeps the
/// frame rate the game asks for, and quits through the engine so the save commits.
/// </summary>
public sealed class MonoGameHost : Game
{
    private readonly GraphicsDeviceManager gdm;
    private readonly MonoGameHostOptions options;
    private readonly Action<EngineContext> onReady;
    private readonly InputMapper input = new();
    private readonly Stopwatch frameClock = new();
    private readonly List<PosixSignalRegistration> signals = new();
    private MonoGameGraphicsBackend? graphics;
    private volatile bool signalQuit;
    private int appliedVsync = -1;
    private int framesDrawn;
    private bool firstPresented;
    private bool borderless;
    private (int w, int h) windowedSize;
    private double lastFrameStart;
    private double lastDrawn = double.NegativeInfinity;
    private bool minimised;

    public EngineContext Context { get; }
    /// <summary>Set when a requested screenshot could not be written.</summary>
    public string? ScreenshotError { get; private set; }

    /// <param name="context">A game built with the null renderer; the host swaps in its own renderer and sound.</param>
    /// <param name="onReady">Builds the first scene once the window and renderer exist.</param>
    public MonoGameHost(EngineContext context, MonoGameHostOptions options, Action<EngineContext> onReady)
    {
        Context = context;
        this.options = options;
        this.onReady = onReady;
        gdm = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = false,
            HardwareModeSwitch = false, // F11 goes borderless, never changes the display mode
            GraphicsProfile = Microsoft.Xna.Framework.Graphics.GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
    }

    protected override void Initialize()
    {
        base.Initialize();
        Window.ClientSizeChanged += (_, _) => OnResize();
        input.Attach(Window);
        X11WindowGuard.TryInstall(Window.Handle);
        X11WindowGuard.StuckAfterLoss = () =>
        {
            // The main thread is parked in the graphics driver and will not come back: keep what was saved.
            Console.Error.WriteLine("[Window] the window was closed from outside during a frame that cannot finish; quitting");
            try { Context.Prefs.Dispose(); } catch (Exception) { }
            // Not Environment.Exit: its exit handlers wait on the same driver and hang as well.
            X11WindowGuard.ExitProcessNow(0);
        };
        Activated += (_, _) => Context.NotifyFocus(true);
        Deactivated += (_, _) => Context.NotifyFocus(false);
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { signals.Add(PosixSignalRegistration.Create(sig, c => { c.Cancel = true; signalQuit = true; })); }
            catch (PlatformNotSupportedException) { }
        }
        Context.Application.fullscreenSetter = SetFullscreen;
        Context.Application.urlOpener = SystemUrlOpener.Open;
    }

    protected override void LoadContent()
    {
        graphics = new MonoGameGraphicsBackend(GraphicsDevice, Context.Content.Root, () => Context.Render());
        Context.ReplaceGraphics(graphics);
        Context.ReplaceAudio(new MonoGameAudioBackend());
        Context.Screen.Resize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        Context.MakeCurrent();
        Context.SetPresenter(() =>
        {
            GraphicsDevice.Present();
            NotePresented();
        });
        onReady(Context);
        frameClock.Start();
    }

    private void OnResize()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (gdm.PreferredBackBufferWidth != b.Width || gdm.PreferredBackBufferHeight != b.Height)
        {
            gdm.PreferredBackBufferWidth = b.Width;
            gdm.PreferredBackBufferHeight = b.Height;
            gdm.ApplyChanges();
        }
        Context.Screen.Resize(b.Width, b.Height);
    }

    private void SetFullscreen(bool on)
    {
        if (on == borderless) return;
        borderless = on;
        if (on)
        {
            windowedSize = (Window.ClientBounds.Width, Window.ClientBounds.Height);
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            gdm.PreferredBackBufferWidth = mode.Width;
            gdm.PreferredBackBufferHeight = mode.Height;
            gdm.IsFullScreen = true;
        }
        else
        {
            gdm.IsFullScreen = false;
            gdm.PreferredBackBufferWidth = windowedSize.w;
            gdm.PreferredBackBufferHeight = windowedSize.h;
        }
        gdm.ApplyChanges();
        Context.Screen.fullScreen = on;
        Context.Screen.Resize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
    }

    private PointerCursor shownCursor = PointerCursor.Arrow;
    private string? shownTitle;

    protected override void Update(GameTime gameTime)
    {
        var ctx = Context;
        if (X11WindowGuard.WindowLost)
        {
            // The window was destroyed under us. Quit and close the save as usual, then end the process here:
            // the framework's own window teardown waits forever for the dead window to be hidden.
            Debug.Log("[Window] the window was closed from outside; quitting");
            ctx.Dispose();
            Environment.Exit(0);
        }
        if (signalQuit) ctx.Quit();
        if (ctx.HasQuit) { Exit(); return; }

        int vsync = ctx.Application.vSyncCount > 0 ? 1 : 0;
        if (vsync != appliedVsync)
        {
            appliedVsync = vsync;
            gdm.SynchronizeWithVerticalRetrace = vsync == 1;
            gdm.ApplyChanges();
        }

        minimised = SdlWindowState.IsMinimised(Window.Handle);
        // The game goes on ticking whatever the window's state; what is drawn follows what can be seen.
        // A run that waits for a screenshot draws every frame, so its frame count means the same everywhere.
        bool draws = options.ScreenshotPath is not null
            || FramePacing.DrawsFrame(IsActive, minimised, frameClock.Elapsed.TotalSeconds, lastDrawn);
        if (!draws) SuppressDraw();

        var pp = GraphicsDevice.PresentationParameters;
        input.Poll(ctx.Input, pp.BackBufferHeight, IsActive, pp.BackBufferWidth);
        ctx.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
        if (ctx.Input.cursor != shownCursor)
        {
            shownCursor = ctx.Input.cursor;
            Microsoft.Xna.Framework.Input.Mouse.SetCursor(shownCursor == PointerCursor.Hand
                ? Microsoft.Xna.Framework.Input.MouseCursor.Hand : Microsoft.Xna.Framework.Input.MouseCursor.Arrow);
        }
        if (!ReferenceEquals(ctx.Application.windowTitle, shownTitle))
        {
            shownTitle = ctx.Application.windowTitle;
            Window.Title = shownTitle ?? options.Title;
        }
        if (ctx.Input.GetKeyDown(KeyCode.F11)) SetFullscreen(!borderless);
        if (ctx.Input.GetKeyDown(KeyCode.F12)) SaveF12Screenshot();
        if (ctx.HasQuit) Exit();
        base.Update(gameTime);
        // A frame that is not drawn still keeps the background pace here, as Draw would have.
        if (!draws) LimitFrameRate();
    }

    // Nothing is drawn or presented once the game has quit: the window may already be gone.
    protected override bool BeginDraw() => !Context.HasQuit && base.BeginDraw();

    protected override void Draw(GameTime gameTime)
    {
        if (Context.HasQuit) return;
        lastDrawn = frameClock.Elapsed.TotalSeconds;
        Context.Render();
        framesDrawn++;
        if (options.ScreenshotPath is { } path && framesDrawn == options.ScreenshotAfterFrames)
        {
            try
            {
                if (!graphics!.SaveScreenshot(path)) ScreenshotError = "the renderer cannot take screenshots";
                else Console.Out.WriteLine($"screenshot {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight} {path}");
            }
            catch (Exception e)
            {
                ScreenshotError = e.Message;
                Debug.LogException(e);
            }
            Context.Quit();
        }
        base.Draw(gameTime);
        LimitFrameRate();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (framesDrawn > 0) NotePresented();
    }

    private void NotePresented()
    {
        if (firstPresented) return;
        firstPresented = true;
        options.FirstFramePresented?.Invoke();
    }

    private void SaveF12Screenshot()
    {
        var folder = options.ScreenshotFolder ?? Path.Combine(Context.Application.persistentDataPath, "screenshots");
        var file = Path.Combine(folder, $"farm-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        try { if (graphics!.SaveScreenshot(file)) Debug.Log($"[Screenshot] saved {file}"); }
        catch (Exception e) { Debug.LogWarning($"[Screenshot] failed: {e.Message}"); }
    }

    // A sleep here wakes about 0.1 ms late; this much is left to yield so the frame is still on time.
    private const double SleepMargin = 0.00025;

    // Sleeps off the rest of the frame's budget when vsync is off and yields the last fraction of a
    // millisecond: a busy wait through a longer margin cost the idle game a sizeable share of its main thread.
    private void LimitFrameRate()
    {
        bool background = !IsActive || minimised;
        int fps = FramePacing.EffectiveFrameRate(Context.Application.FrameRateInEffect, !background, minimised);
        // Vertical sync paces a window in front; one behind others is paced here, as it may not be shown.
        if (fps <= 0 || gdm.SynchronizeWithVerticalRetrace && !background) { lastFrameStart = frameClock.Elapsed.TotalSeconds; return; }
        double budget = 1.0 / fps;
        double due = lastFrameStart + budget;
        double now = frameClock.Elapsed.TotalSeconds;
        for (int ms; (ms = FramePacing.SleepMilliseconds(now, due, SleepMargin)) > 0; now = frameClock.Elapsed.TotalSeconds)
            Thread.Sleep(ms);
        while (now < due)
        {
            Thread.Yield();
            now = frameClock.Elapsed.TotalSeconds;
        }
        lastFrameStart = FramePacing.NextFrameStart(now, due, budget);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window: quit through the engine so every behaviour hears it and the save commits.
        if (!Context.HasQuit) Context.Quit();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            foreach (var s in signals) s.Dispose();
            graphics?.Dispose();
        }
        base.Dispose(disposing);
    }
}
