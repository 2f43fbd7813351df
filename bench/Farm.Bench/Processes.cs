using System.Diagnostics;
using System.Globalization;

/// <summary>The real program against a bare MonoGame window of the same version, each run as its own process.</summary>
static class Processes
{
    // The other programs are taken from the same configuration as this one (bin/Release/net10.0...).
    private static readonly string Config = ConfigOf(new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)));

    private static string ConfigOf(DirectoryInfo tfm) => Path.Combine(tfm.Parent!.Name, tfm.Name);

    private static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Farm.sln"))) return d.FullName;
        throw new InvalidOperationException("run the benchmark from the source tree");
    }

    public static string Game => Built("src/Farm.Desktop", "Farm.dll");
    public static string Bare => Built("bench/Farm.Bench.Window", "Farm.Bench.Window.dll");
    public static string Bench => Path.Combine(AppContext.BaseDirectory, "Farm.Bench.dll");

    private static string Built(string project, string dll)
    {
        var path = Path.Combine(Repo(), project, "bin", Config, dll);
        if (!File.Exists(path)) throw new FileNotFoundException($"build {project} first ({path} is missing)");
        return path;
    }

    /// <summary>Runs a program and collects the lines it prints; the clock starts as the process is launched.</summary>
    public static List<(double ms, string line)> Run(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["FARM_LOG_QUIET"] = "1";
        var lines = new List<(double, string)>();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var reading = Task.Run(() =>
        {
            for (string? l; (l = p.StandardOutput.ReadLine()) is not null;) lock (lines) lines.Add((sw.Elapsed.TotalMilliseconds, l));
        });
        // A program that never reaches what it was asked to report would hold the whole benchmark up.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException(dll + " " + string.Join(' ', args) + " did not finish"); }
        reading.Wait();
        return lines;
    }

    private static double At(List<(double ms, string line)> lines, string prefix) =>
        lines.FirstOrDefault(l => l.line.StartsWith(prefix, StringComparison.Ordinal)) is { line: not null } hit ? hit.ms
            : throw new InvalidOperationException($"no '{prefix}' line in: {string.Join(" / ", lines.Select(l => l.line))}");

    private static string Stats(List<double> xs, string unit = "ms")
    {
        var s = xs.OrderBy(x => x).ToList();
        return $"{s[s.Count / 2],7:F0} {unit} (range {s[0]:F0}-{s[^1]:F0})";
    }

    private static double Median(IEnumerable<double> xs) { var s = xs.OrderBy(x => x).ToList(); return s[s.Count / 2]; }

    /// <summary>
    /// A save of a player past their first run, so the program boots to the farm (a new player starts in
    /// the minigame). Nothing else is in it: the farm is the starter farm.
    /// </summary>
    private static string FreshDir()
    {
        var dir = Directory.CreateTempSubdirectory("farm-bench-").FullName;
        using var store = Farm.Engine.SqlitePreferenceStore.Open(dir);
        using var ctx = new Farm.Engine.EngineContext(new Farm.Engine.EngineOptions { Prefs = store, DataPath = dir });
        Farm.Game.Data.PlayerPrefSave.IsFirtOpen = false;
        Farm.Game.Data.PlayerPrefSave.IsTutorial = false;
        return dir;
    }

    /// <summary>Launch to the first frame on screen and to a farm that takes input, a fresh save each time.</summary>
    public static void Launch(int runs)
    {
        var bare = new List<double>(); var first = new List<double>(); var ready = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            bare.Add(At(Run(Bare), "startup first-frame"));
            var dir = FreshDir();
            try
            {
                var lines = Run(Game, "--data-dir", dir, "--report-startup");
                first.Add(At(lines, "startup first-frame"));
                ready.Add(At(lines, "startup interactive"));
            }
            finally { Directory.Delete(dir, true); }
        }
        Console.WriteLine($"launch to first frame, bare MonoGame window: {Stats(bare)}, median of {runs}");
        Console.WriteLine($"launch to first frame, the game:             {Stats(first)}, ratio {Median(first) / Median(bare):F2}");
        Console.WriteLine($"launch to an interactive farm, the game:     {Stats(ready)} (the splash and loading waits are part of it)");
    }

    /// <summary>Resident memory after a fixed number of frames on the farm (the game) or of presenting (the bare window).</summary>
    public static void Memory(int frames, int runs)
    {
        var game = new List<double>(); var bare = new List<double>(); var cpu = new List<double>(); var minigame = new List<double>();
        static double Rss(List<(double ms, string line)> lines) =>
            long.Parse(lines.First(l => l.line.StartsWith("rss ", StringComparison.Ordinal)).line.Split(' ')[1], CultureInfo.InvariantCulture) / 1048576.0;
        for (int i = 0; i < runs; i++)
        {
            var b = Run(Bare, "--frames", frames.ToString(CultureInfo.InvariantCulture));
            bare.Add(long.Parse(b.First(l => l.line.StartsWith("rss ", StringComparison.Ordinal)).line.Split(' ')[1], CultureInfo.InvariantCulture) / 1048576.0);
            var dir = FreshDir();
            try
            {
                var g = Run(Game, "--data-dir", dir, "--report-memory", frames.ToString(CultureInfo.InvariantCulture));
                var parts = g.First(l => l.line.StartsWith("rss ", StringComparison.Ordinal)).line.Split(' ');
                game.Add(long.Parse(parts[1], CultureInfo.InvariantCulture) / 1048576.0);
                cpu.Add(double.Parse(parts[Array.IndexOf(parts, "cpu") + 1], CultureInfo.InvariantCulture));
            }
            finally { Directory.Delete(dir, true); }
            // A new player: the game starts in the minigame (a save past its first run would open the farm).
            dir = Directory.CreateTempSubdirectory("farm-bench-").FullName;
            try { minigame.Add(Rss(Run(Game, "--data-dir", dir, "--minigame", "v1:1", "--report-memory", frames.ToString(CultureInfo.InvariantCulture)))); }
            finally { Directory.Delete(dir, true); }
        }
        Console.WriteLine($"resident memory after {frames} frames: the game {Stats(game, "MiB")}, bare window {Stats(bare, "MiB")}");
        Console.WriteLine($"resident memory after {frames} frames of a minigame level (the farm's art let go): {Stats(minigame, "MiB")}");
        Console.WriteLine($"CPU on the idle farm over those frames (focused, 60 fps): {Median(cpu):F2} cores");
    }

    public static void FarmFrameInChild()
    {
        foreach (var (_, line) in Run(Bench, "--farm-frame")) Console.WriteLine(line);
    }
}
