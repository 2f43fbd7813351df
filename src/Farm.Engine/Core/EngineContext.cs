using System.Diagnostics;

namespace Farm.Engine;

/// <summary>
/// Everything one running game owns. The engine's static facades (<see cref="Time"/>,
/// <see cref="Input"/>, <see cref="PlayerPrefs"/>, <see cref="SceneManager"/>, singletons held in
/// <see cref="StaticSlot{T}"/>...) read <see cref="Current"/>, so two games (two tests) never share state.
/// </summary>
/// <remarks>
/// Frame order, driven by <see cref="Tick"/>:
/// 1. clock and input edges; 2. pending Start calls; 3. systems' EarlyUpdate (pointer events, UI);
/// 4. fixed steps (FixedUpdate, physics); 5. Update; 6. systems' PostUpdate (timed tasks, tweens);
/// 7. LateUpdate; 8. end-of-frame systems; 9. deferred destroys; 10. render; 11. preference commit.
/// Objects created during a frame get their Start at the next frame's step 2.
/// </remarks>
public sealed partial class EngineContext : IDisposable
{
    [ThreadStatic] private static EngineContext? current;

    /// <summary>The game whose statics are in effect on this thread.</summary>
    public static EngineContext Current => current ?? throw new InvalidOperationException("No game is running on this thread (create an EngineContext first).");

    /// <summary>The running game, or null when none (e.g. after quit).</summary>
    public static EngineContext? CurrentOrNull => current;

    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    public ApplicationState Application { get; }
    public SceneRegistry Scenes { get; }
    public IGraphicsBackend Graphics { get; private set; }
    public IPreferenceStore Prefs { get; private set; }
    public IAudioBackend Audio { get; private set; }
    public ContentStore Content { get; }

    internal readonly Dictionary<object, object?> Statics = new();
    private readonly Dictionary<Type, IEngineSystem> systemsByType = new();
    private readonly List<IEngineSystem> systems = new();
    private IEngineSystem[] systemsSnapshot = Array.Empty<IEngineSystem>();
    private bool systemsDirty;

    internal readonly BehaviourRegistry Behaviours = new();
    internal readonly List<EngineObject> DestroyQueue = new();
    private readonly Stopwatch realClock = Stopwatch.StartNew();

    public EngineContext(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Graphics = options.Graphics ?? new NullGraphicsBackend();
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Audio = options.Audio ?? new NullAudioBackend();
        Application = new ApplicationState(options);
        Content = new ContentStore(this, options.ContentRoot ?? ContentPaths.FindContentRoot());
        Scenes = new SceneRegistry(this);
        Screen.Resize(options.ScreenWidth, options.ScreenHeight);
        MakeCurrent();
    }

    /// <summary>Makes this game's statics the ones in effect on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public void ReplaceGraphics(IGraphicsBackend graphics) => Graphics = graphics;

    public void ReplacePrefs(IPreferenceStore prefs) => Prefs = prefs;

    public void ReplaceAudio(IAudioBackend audio) => Audio = audio;

    /// <summary>Gets the system of type <typeparamref name="T"/>, creating and registering it on first use.</summary>
    public T GetSystem<T>() where T : class, IEngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : class, IEngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(IEngineSystem system)
    {
        systemsByType[system.GetType()] = system;
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        systemsDirty = true;
        system.Attach(this);
    }

    private void RunSystems(FramePhase phase)
    {
        if (systemsDirty) { systemsSnapshot = systems.ToArray(); systemsDirty = false; }
        foreach (var s in systemsSnapshot) s.Run(phase);
    }

    public bool IsQuitting { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>Runs one frame. <paramref name="realDeltaSeconds"/> is the wall (or manual) time since the last frame.</summary>
    public void Tick(float realDeltaSeconds)
    {
        if (HasQuit) return;
        MakeCurrent();
        InFrame = true;
        try { RunFrame(realDeltaSeconds); }
        finally { InFrame = false; }
    }

    /// <summary>True while <see cref="Tick"/> runs: a save asked for now is written by the frame's one commit.</summary>
    public bool InFrame { get; private set; }

    private void RunFrame(float realDeltaSeconds)
    {
        Time.Advance(realDeltaSeconds);
        Input.BeginFrame();

        Behaviours.RunPendingStarts();
        RunSystems(FramePhase.EarlyUpdate);

        Time.inFixedStep = true;
        int steps = Time.ConsumeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            Behaviours.RunFixedUpdate();
            RunSystems(FramePhase.FixedUpdate);
        }
        Time.inFixedStep = false;

        Behaviours.RunUpdate();
        RunSystems(FramePhase.PostUpdate);
        Behaviours.RunLateUpdate();
        RunSystems(FramePhase.LateUpdate);
        RunSystems(FramePhase.EndOfFrame);
        FlushDestroyed();

        if (Application.quitRequested && !IsQuitting) Quit();
        if (HasQuit) return;

        Input.EndFrame();
        Prefs.Commit();
    }

    /// <summary>Draws the current frame through the graphics backend.</summary>
    public void Render()
    {
        if (HasQuit) return;
        MakeCurrent();
        Graphics.BeginFrame(RenderClearColor);
        RunSystems(FramePhase.Render);
        Graphics.EndFrame();
    }

    public Color RenderClearColor = Color.Hex("#5E9E3E");

    private Action? presenter;

    /// <summary>Set by a host with a window: shows what <see cref="Render"/> drew.</summary>
    public void SetPresenter(Action present) => presenter = present;

    /// <summary>
    /// Draws and shows a frame now, outside the frame loop, where a host can (a long boot puts its splash up
    /// first this way). Nothing happens headless.
    /// </summary>
    public void PresentNow()
    {
        if (presenter is null || HasQuit) return;
        Render();
        presenter();
    }

    internal void FlushDestroyed()
    {
        // Destroy during OnDestroy queues more; drain until stable.
        int guard = 0;
        while (DestroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var o in batch) o.DestroyNow();
        }
    }

    /// <summary>Ends the game: OnApplicationQuit, then every object is destroyed, then the store commits.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        MakeCurrent();
        Application.isQuitting = true;
        foreach (var b in Behaviours.AllAlive()) SafeCall(b, b.OnApplicationQuit);
        Application.RaiseQuitting();
        RunSystems(FramePhase.Quit);
        Scenes.DestroyAll();
        FlushDestroyed();
        Prefs.Commit();
        HasQuit = true;
    }

    /// <summary>Focus or pause notices from the host (window focus, suspend).</summary>
    public void NotifyFocus(bool focused)
    {
        MakeCurrent();
        // Saves asked for here wait for the next frame's commit, as they would inside a frame.
        bool wasInFrame = InFrame;
        InFrame = true;
        try { TellFocus(focused); }
        finally { InFrame = wasInFrame; }
    }

    private void TellFocus(bool focused)
    {
        Application.isFocused = focused;
        if (!focused) Input.ReleaseAll();
        foreach (var b in Behaviours.AllAlive())
        {
            SafeCall(b, () => b.OnApplicationFocus(focused));
            SafeCall(b, () => b.OnApplicationPause(!focused));
        }
    }

    internal static void SafeCall(object owner, Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e, owner); }
    }

    public void Dispose()
    {
        if (!HasQuit) Quit();
        Prefs.Dispose();
        Audio.Dispose();
        if (current == this) current = null;
    }

    public double RealtimeSinceStartup => realClock.Elapsed.TotalSeconds;
}

public sealed class EngineOptions
{
    public IGraphicsBackend? Graphics { get; init; }
    public IPreferenceStore? Prefs { get; init; }
    public IAudioBackend? Audio { get; init; }
    public string? ContentRoot { get; init; }
    public string? DataPath { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public string Version { get; init; } = "1.0.0";
    public string SystemLanguage { get; init; } = "English";
    public bool IsEditorOrDebug { get; init; }
    public string[] CommandLine { get; init; } = Array.Empty<string>();
}

public enum FramePhase { EarlyUpdate, FixedUpdate, PostUpdate, LateUpdate, EndOfFrame, Render, Quit }

/// <summary>An engine service that runs at fixed points of the frame (tweens, timed tasks, physics, UI).</summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order { get; }
    void Attach(EngineContext context);
    void Run(FramePhase phase);
}

/// <summary>A per-game value behind a static accessor, e.g. a singleton's <c>Instance</c>.</summary>
public sealed class StaticSlot<T> where T : class
{
    public T? Value
    {
        get => EngineContext.CurrentOrNull is { } c && c.Statics.TryGetValue(this, out var v) ? (T?)v : null;
        set { if (EngineContext.CurrentOrNull is { } c) c.Statics[this] = value; }
    }
}

/// <summary>A per-game value type behind a static field (flags, counters).</summary>
public sealed class StaticValue<T> where T : struct
{
    private readonly T initial;
    public StaticValue(T initial = default) => this.initial = initial;
    public T Value
    {
        get => EngineContext.CurrentOrNull is { } c && c.Statics.TryGetValue(this, out var v) && v is T t ? t : initial;
        set { if (EngineContext.CurrentOrNull is { } c) c.Statics[this] = value; }
    }
}
