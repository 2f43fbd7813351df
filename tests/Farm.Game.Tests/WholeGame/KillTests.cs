using System.Diagnostics;
using System.Globalization;
using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.Production.Factories;
using Farm.Game.UI.Animation;
using Farm.Game.World.Grid;
using Farm.KillChild;
using Xunit.Abstractions;

namespace Farm.Game.Tests.WholeGame;

/// <summary>
/// The scripted farm in a child process, killed with SIGKILL at seeded random moments and started again
/// on the same save each time. After every kill the save must pass SQLite's integrity check, boot, and
/// read as the script's journal says the farm stood at the last committed frame (or at the frame staged
/// after it, which the kill may have let through): nothing earned or paid before that lost or doubled.
/// Some kills land while the game is still starting, before the farm is up: then the save must read as it
/// did when the last start had the farm up.
/// FARM_KILLS sets the number of kills (the suite's default keeps it short); FARM_KILL_SEED replays a run.
/// </summary>
public class KillTests
{
    private static readonly DateTimeOffset Start = new(2026, 12, 31, 23, 40, 0, TimeSpan.Zero);
    private readonly ITestOutputHelper output;
    public KillTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Killed_at_random_moments_the_game_comes_back_with_everything_it_had_committed_and_nothing_twice()
    {
        int kills = MonkeyTests.FromEnvironment("FARM_KILLS", 3);
        int seed = MonkeyTests.FromEnvironment("FARM_KILL_SEED", 2303);
        output.WriteLine($"{kills} kills, seed {seed}");
        var random = new Random(seed);
        var dir = Directory.CreateTempSubdirectory("farm-kill-").FullName;
        var child = Path.Combine(AppContext.BaseDirectory, "Farm.KillChild.dll");
        var wall = Start;
        SortedDictionary<string, string>? lastSeen = null;
        bool nextDuringStart = false;
        var faults = new List<string>();
        int survived = 0;
        try
        {
            for (int kill = 1; kill <= kills; kill++)
            {
                var journal = Path.Combine(dir, $"journal-{kill}.txt");
                bool duringStart = nextDuringStart && lastSeen is not null;
                int frames = duringStart ? 1 + random.Next(120) : 30 + random.Next(kill == 1 ? 600 : 2400);
                int lastFrame = RunAndKill(child, dir, journal, seed + kill, wall, first: kill == 1, frames, duringStart, random);
                var (staged, committed) = JournalStore.Read(journal);
                Assert.True(committed > 0 || lastSeen is not null, $"kill {kill}: the child committed no frame of the farm");
                var killedAt = wall.AddSeconds(Math.Max(lastFrame, staged.Count == 0 ? 0 : staged.Keys.Max()) / 60.0);

                var check = MonkeyTests.IntegrityCheck(Path.Combine(dir, SqlitePreferenceStore.DefaultFileName));
                var (diffs, runSeconds, seen) = Restart(dir, killedAt, staged, committed, lastSeen!);
                lastSeen = seen;
                string moment = committed > 0 ? $"kill {kill} after frame {committed}" : $"kill {kill} during the start, frame {lastFrame}";
                if (check != "ok") faults.Add($"{moment}: integrity check says {check}");
                else if (diffs.Count > 0) faults.Add($"{moment}: {diffs.Count} difference(s) with the journal:\n  " + string.Join("\n  ", diffs.Take(20)));
                else survived++;
                output.WriteLine($"{moment}: integrity {check}, {diffs.Count} difference(s), restart ran {runSeconds:F1} s");
                // The player comes back a while later. A quarter of the kills land during the start instead, at
                // once, so that the start finds the farm as this check left it.
                nextDuringStart = random.Next(4) == 0;
                wall = killedAt.AddSeconds(nextDuringStart ? 0 : 5 + random.Next(1800));
            }
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
        output.WriteLine($"survived {survived} of {kills} kills");
        foreach (var f in faults) output.WriteLine(f);
        Assert.Empty(faults);
    }

    /// <summary>Starts the child and kills it somewhere after <paramref name="frames"/> committed frames of the farm (of the start,
    /// <paramref name="duringStart"/>); the last frame it reported.</summary>
    private static int RunAndKill(string child, string dir, string journal, int seed, DateTimeOffset wall, bool first, int frames, bool duringStart, Random random)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { child, dir, journal, seed.ToString(CultureInfo.InvariantCulture), wall.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (first) psi.ArgumentList.Add("first");
        psi.Environment["FARM_LOG_QUIET"] = "1";
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        int last = 0;
        bool killed = false;
        try
        {
            // Frames count from the program's start; a kill meant for the farm counts from when it is up.
            int? from = duringStart ? 0 : null;
            while (p.StandardOutput.ReadLine() is { } line)
            {
                if (line == "up") { from ??= last; continue; }
                if (!line.StartsWith("f ", StringComparison.Ordinal)) continue;
                last = int.Parse(line.AsSpan(2), CultureInfo.InvariantCulture);
                if (from is null || last < from + frames) continue;
                killed = true;
                // Somewhere inside the next frames rather than always just after a report.
                var spin = Stopwatch.StartNew();
                long ticks = (long)(random.NextDouble() * Stopwatch.Frequency / 100);
                while (spin.ElapsedTicks < ticks) Thread.SpinWait(20);
                break;
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill(); // SIGKILL: no quit, no last commit
            p.WaitForExit();
        }
        Assert.True(killed, "the child stopped before it was killed: " + errors.Result);
        return last;
    }

    /// <summary>
    /// Boots the save as the next start does, at the moment of the kill, and compares it with the journal; with
    /// no frame of the farm in the journal, with what the last check saw. Also hands back what this one saw.
    /// </summary>
    private static (List<string> diffs, double seconds, SortedDictionary<string, string> seen) Restart(string dir, DateTimeOffset killedAt,
        Dictionary<int, string> staged, int committed, SortedDictionary<string, string> lastSeen)
    {
        using var game = new BootHost(SqlitePreferenceStore.Open(dir), new GameStartOptions { Build = BuildMarketing.Farm }, render: false, dataPath: dir,
            beforeBoot: () => Util.SetWallClock(() => killedAt));
        Assert.True(game.Host.RunUntil(() => game.GameUI.BootFinished && game.Scene.Hud.Status == UIAnimStatus.IsShow
            && GridBuildingSystem.instance is { isMapLoaded: true } && GameObject.FindObjectsOfType<FactoryHandle>().All(f => f.Loaded), 30), "the save did not boot to the farm");
        double seconds = game.Context.Time.unscaledTimeAsDouble;
        var found = Ledger.Capture();
        int slack = Ledger.TimerSlackSeconds + (int)Math.Ceiling(seconds);
        // Killed in the start: the last check's boot ran its seconds and the killed start some more.
        if (committed == 0) return (Ledger.Differences(lastSeen, found, 2 * slack + 2), seconds, found);
        var diffs = Ledger.Differences(Ledger.Read(staged[committed]), found, slack);
        if (diffs.Count > 0 && staged.TryGetValue(committed + 1, out var next))
        {
            var other = Ledger.Differences(Ledger.Read(next), found, slack);
            if (other.Count < diffs.Count) diffs = other;
        }
        return (diffs, seconds, found);
    }
}
