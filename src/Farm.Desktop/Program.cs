using System.Globalization;
using Farm.Engine;
using Farm.Engine.MonoGame;
using Farm.Game.Boot;

namespace Farm.Desktop;

public static class Program
{
    /// <summary>The one place the game's boot goes: it receives the running engine and builds the first scene.</summary>
    public static Action<EngineContext> Boot = ctx => GameBoot.Install(ctx, StartOptions);

    /// <summary>
    /// Boot reads this field when it runs, not when the delegate is made, so the value Main assigns
    /// is the one used.
    /// </summary>
    private static GameStartOptions StartOptions = new();

    public static int Main(string[] args)
    {
        int code = Play(args, out bool again);
        // Started again only now, with the save closed and its lock let go of: the new process takes both.
        if (again) StartAgain(args);
        return code;
    }

    private static int Play(string[] args, out bool restart)
    {
        restart = false;
        DesktopOptions o;
        try { o = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (o.Help) { Console.Out.WriteLine(DesktopOptions.Usage); return 0; }
        StartOptions = new GameStartOptions
        {
            Build = o.Build == "farm" ? BuildMarketing.Farm : BuildMarketing.AllGame,
            Debug = o.Build == "debug",
            Language = o.Language switch { "Vietnamese" => "vi", "English" => "en", _ => null },
            Show = o.Show,
            Guide = o.Guide,
        };

        if (o.Minigame is not null)
        {
            var boot = Boot;
            var plan = Farm.Game.Scenes.MinigameStagingPlan.Parse(o.Minigame, o.Pull, o.Hold);
            plan.hold = o.ScreenshotPath is not null;
            Boot = ctx => { Farm.Game.Scenes.MinigameStaging.Current = plan; boot(ctx); };
        }

        if (o.Zoom is not null || o.Stage is not null)
        {
            var boot = Boot;
            var plan = new Farm.Game.Scenes.Farm.FarmStagingPlan { zoom = o.Zoom, stage = o.Stage, hold = o.ScreenshotPath is not null };
            Boot = ctx => { Farm.Game.Scenes.Farm.FarmStaging.Current = plan; boot(ctx); };
        }

        if (o.ReportStartup)
        {
            var boot = Boot;
            Boot = ctx => StartupReport.Watch(boot, ctx, o.MemoryAfterFrames);
        }

        var dataDir = DataFolder.Resolve(o.DataDir);
        // Held for the whole run; the operating system lets go of it however the process ends.
        using var saveLock = SaveLock.TryTake(dataDir);
        if (saveLock is null)
        {
            TellAlreadyOpen(o.Language ?? SystemLanguage());
            return AlreadyOpenExitCode;
        }

        DecodeArtEarly();
        // A folder that cannot be written still plays: from what can be read, saved once the folder takes it.
        var store = WaitingStore.OpenOrWait(dataDir);
        if (store.StartupNotice is { } notice) Console.Error.WriteLine(notice);
        if (store.LastCommitError is { } cannotSave) Console.Error.WriteLine("Farm cannot save for now: " + cannotSave);

        using var ctx = new EngineContext(new EngineOptions
        {
            Prefs = store,
            DataPath = dataDir,
            SystemLanguage = o.Language ?? SystemLanguage(),
            IsEditorOrDebug = o.Build == "debug",
            CommandLine = args,
        });
        using var host = new MonoGameHost(ctx, new MonoGameHostOptions
        {
            Width = o.WindowWidth,
            Height = o.WindowHeight,
            ScreenshotPath = o.ScreenshotPath,
            ScreenshotAfterFrames = o.Frames,
            FirstFramePresented = o.ReportStartup ? () => StartupReport.Line("first-frame") : null,
        }, Boot);
        host.Run();
        if (!ctx.HasQuit) ctx.Quit();
        restart = ctx.Application.restartRequested;
        if (o.ScreenshotPath is not null && host.ScreenshotError is { } err)
        {
            Console.Error.WriteLine("screenshot failed: " + err);
            return 4;
        }
        return 0;
    }

    /// <summary>The program again with the same command line (a save brought in is read at a start).</summary>
    private static void StartAgain(string[] args)
    {
        var exe = Environment.ProcessPath;
        if (exe is null) { Console.Error.WriteLine("Farm cannot start itself again; start it by hand."); return; }
        var psi = new System.Diagnostics.ProcessStartInfo(exe) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        try { System.Diagnostics.Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e) { Console.Error.WriteLine("Farm cannot start itself again (" + e.Message + "); start it by hand."); }
    }

    public const int AlreadyOpenExitCode = 5;
    public const string AlreadyOpenTitle = "This farm is already open";
    public const string AlreadyOpenText = "This farm is already open in another window of the game. Switch to that window, or close it and start the game again.";

    /// <summary>How the player hears that the farm is open elsewhere: a small window of the system's (title, message).</summary>
    public static Func<string, string, bool> ShowMessage = SdlMessageBox.ShowWarning;

    /// <summary>Says so in the player's language, on the terminal and in a small window, before anything of the save is touched.</summary>
    private static void TellAlreadyOpen(string language)
    {
        bool vietnamese = language == "Vietnamese";
        string catalogue = "";
        try { catalogue = File.ReadAllText(Path.Combine(ContentPaths.FindContentRoot(), "data", Farm.Game.Data.LanguegesAsset.File)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DirectoryNotFoundException) { }
        var title = Farm.Game.Data.LanguegesAsset.TranslateFromFile(catalogue, AlreadyOpenTitle, vietnamese);
        var text = Farm.Game.Data.LanguegesAsset.TranslateFromFile(catalogue, AlreadyOpenText, vietnamese);
        Console.Error.WriteLine(text);
        ShowMessage(title, text);
    }

    /// <summary>
    /// Starts decoding the atlases on worker threads before the save and the window are opened, in the
    /// order the boot will ask for them; the boot then finds them decoded or under way.
    /// </summary>
    private static void DecodeArtEarly()
    {
        try
        {
            var dir = Path.Combine(ContentPaths.FindContentRoot(), ContentStore.AtlasFolder);
            if (!Directory.Exists(dir)) return;
            var names = Directory.GetFiles(dir, "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>();
            foreach (var name in ContentStore.DecodeOrder(names, GameBoot.AtlasesOnDemand, GameBoot.AtlasesDecodedFirst))
                MonoGameGraphicsBackend.PrefetchFile(Path.Combine(dir, name + ".png"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("Farm could not look at its art ahead of time: " + e.Message);
        }
    }

    /// <summary>
    /// Used only when no --lang was given. Any culture other than Vietnamese gives English; vi-VN
    /// has the two-letter name "vi" and gives Vietnamese.
    /// </summary>
    private static string SystemLanguage() =>
        CultureInfo.CurrentUICulture.TwoLetterISOLanguageName == "vi" ? "Vietnamese" : "English";
}

/// <summary>The command line of the desktop program.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Farm [--data-dir DIR] [--lang English|Vietnamese] [--build full|farm|debug] [--screenshot PATH [--frames N]] [--show settings|farmfile|exit|info|notenough|toast|advert|levelup|gift|achievements|store|sell|upgrade|crop|harvest]"
        + " [--zoom SIZE] [--stage move-free|move-blocked|move-hatched|fly|fields|countdown|pens|pen-popup|pen-skip|factory|factory-popup|goldmine|goldmine-dig|market-closed] [--window WIDTHxHEIGHT] [--guide on|off] [--report-startup] [--report-memory FRAMES]"
        + " [--minigame VERSION:LEVEL [--pull PIN,PIN...] [--hold SECONDS|panel]]";

    public string? DataDir { get; private set; }
    public string? Language { get; private set; }
    public string? Build { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int Frames { get; private set; } = 30;
    public bool Help { get; private set; }
    /// <summary>The window's size when it opens (1280x720 unless asked otherwise).</summary>
    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    /// <summary>A screen to open once the farm is up (for screenshots).</summary>
    public string? Show { get; private set; }
    /// <summary>The farm camera's size at start, half the view height in world units (for screenshots).</summary>
    public float? Zoom { get; private set; }
    /// <summary>A minigame level to play at once ("v3:2"), with pins to pull and when to stop (for screenshots).</summary>
    public string? Minigame { get; private set; }
    public string? Pull { get; private set; }
    public string? Hold { get; private set; }
    /// <summary>A moment of farm play to stage once the farm is up (for screenshots).</summary>
    public string? Stage { get; private set; }
    /// <summary>False starts a new farm past the guide.</summary>
    public bool Guide { get; private set; } = true;
    /// <summary>Print when the first frame is shown and when the farm answers input, then quit (for the benchmark).</summary>
    public bool ReportStartup { get; private set; }
    /// <summary>With the start-up report: frames to stay on the farm before printing the resident memory and quitting.</summary>
    public int MemoryAfterFrames { get; private set; }

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--lang":
                    var lang = Value();
                    o.Language = lang.ToLowerInvariant() switch
                    {
                        "en" or "english" => "English",
                        "vi" or "vietnamese" => "Vietnamese",
                        _ => throw new ArgumentException($"unknown language '{lang}'"),
                    };
                    break;
                case "--build": o.Build = Value().ToLowerInvariant(); break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--show": o.Show = Value().ToLowerInvariant(); break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new ArgumentException("--frames needs a whole number of at least 1");
                    o.Frames = n;
                    break;
                case "--zoom":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var z) || z < 2 || z > 12)
                        throw new ArgumentException("--zoom needs a camera size from 2 to 12");
                    o.Zoom = z;
                    break;
                case "--stage":
                    o.Stage = Value().ToLowerInvariant();
                    if (!Farm.Game.Scenes.Farm.FarmStagingPlan.Stages.Contains(o.Stage))
                        throw new ArgumentException($"unknown stage '{o.Stage}'");
                    break;
                case "--window":
                    var size = Value().Split('x', 'X');
                    if (size.Length != 2
                        || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 320 || h < 240 || w > 7680 || h > 4320)
                        throw new ArgumentException("--window needs a size like 1600x900, from 320x240 to 7680x4320");
                    (o.WindowWidth, o.WindowHeight) = (w, h);
                    break;
                case "--guide":
                    o.Guide = Value().ToLowerInvariant() switch
                    {
                        "on" => true,
                        "off" => false,
                        var g => throw new ArgumentException($"--guide needs on or off, not '{g}'"),
                    };
                    break;
                case "--report-startup": o.ReportStartup = true; break;
                case "--report-memory":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var mf) || mf < 1)
                        throw new ArgumentException("--report-memory needs a number of frames of at least 1");
                    (o.ReportStartup, o.MemoryAfterFrames) = (true, mf);
                    break;
                case "--minigame":
                    o.Minigame = Value();
                    break;
                case "--pull": o.Pull = Value(); break;
                case "--hold": o.Hold = Value(); break;
                case "-h" or "--help": o.Help = true; break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        if (o.Minigame is not null) Farm.Game.Scenes.MinigameStagingPlan.Parse(o.Minigame, o.Pull, o.Hold);
        else if (o.Pull is not null || o.Hold is not null) throw new ArgumentException("--pull and --hold go with --minigame");
        return o;
    }
}
