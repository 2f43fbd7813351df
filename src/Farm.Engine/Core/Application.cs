namespace Farm.Engine;

public sealed class ApplicationState
{
    public int targetFrameRate = 60;
    /// <summary>The player's frame cap from the settings (0 = unlimited); null leaves the game's own rate.</summary>
    public int? frameRateChoice;
    /// <summary>What the window paces to while in front: the player's choice over the game's request.</summary>
    public int FrameRateInEffect => frameRateChoice ?? targetFrameRate;
    public int vSyncCount;
    public bool isFocused = true;
    public bool isQuitting;
    internal bool quitRequested;
    /// <summary>The game asked to be started again once it has quit (a save brought in takes effect at a start).</summary>
    public bool restartRequested { get; internal set; }
    public string version { get; }
    public string persistentDataPath { get; }
    public string systemLanguage { get; private set; }
    /// <summary>Raised when <see cref="SetSystemLanguage"/> changes the language (labels translate again).</summary>
    public event Action<string>? systemLanguageChanged;
    public bool isDebugBuild { get; }
    public string[] commandLine { get; }
    public event Action? quitting;
    /// <summary>Set by the host: opens a URL in the user's browser or mail client.</summary>
    public Action<string>? urlOpener;
    /// <summary>Set by the host: toggles fullscreen.</summary>
    public Action<bool>? fullscreenSetter;
    /// <summary>
    /// What the window's title bar says; null keeps the host's own title. The host compares by reference
    /// every frame, so the game should hand over a new string only when the text changes.
    /// </summary>
    public string? windowTitle;
    public List<string> OpenedUrls { get; } = new();

    internal ApplicationState(EngineOptions o)
    {
        version = o.Version;
        persistentDataPath = o.DataPath ?? Path.Combine(Path.GetTempPath(), "farm-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(persistentDataPath);
        systemLanguage = o.SystemLanguage;
        isDebugBuild = o.IsEditorOrDebug;
        commandLine = o.CommandLine;
    }

    internal void RaiseQuitting() => quitting?.Invoke();

    /// <summary>Overrides the device language for the rest of the run (a tester's switch; the window's --lang does it at start).</summary>
    public void SetSystemLanguage(string language)
    {
        if (language == systemLanguage) return;
        systemLanguage = language;
        systemLanguageChanged?.Invoke(language);
    }
}

public static class Application
{
    private static ApplicationState S => EngineContext.Current.Application;
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    public static int? frameRateChoice { get => S.frameRateChoice; set => S.frameRateChoice = value; }
    public static string version => S.version;
    public static string persistentDataPath => S.persistentDataPath;
    public static string systemLanguage => S.systemLanguage;
    public static bool isDebugBuild => S.isDebugBuild;
    public static bool isFocused => S.isFocused;
    public static string? windowTitle { get => S.windowTitle; set => S.windowTitle = value; }
    public static bool isQuitting => EngineContext.CurrentOrNull?.Application.isQuitting ?? true;
    public static string[] commandLine => S.commandLine;

    /// <summary>Asks the game to quit at the end of this frame (the store commits first).</summary>
    public static void Quit() => S.quitRequested = true;

    /// <summary>Quits, and asks the host to start the game again afterwards.</summary>
    public static void Restart() { S.restartRequested = true; S.quitRequested = true; }

    /// <summary>Opens only web and mail links; anything else (files, programs) is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeMailto))
        {
            Debug.LogWarning($"[Application] refused to open '{url}': only http, https and mailto links are opened");
            return false;
        }
        S.OpenedUrls.Add(u.AbsoluteUri);
        S.urlOpener?.Invoke(u.AbsoluteUri);
        return true;
    }
}

public sealed class QualityState { public int vSyncCount; }

public static class QualitySettings
{
    public static int vSyncCount { get => EngineContext.Current.Application.vSyncCount; set => EngineContext.Current.Application.vSyncCount = value; }
}
