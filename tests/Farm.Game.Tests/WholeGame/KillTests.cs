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
        var faults = new List<string>();
        int survived = 0;
        try
        {
            for (int kill = 1; kill <= kills; kill++)
            {
                var journal = Path.Combine(dir, $"journal-{kill}.txt");
                int frames = 30 + random.Next(kill == 1 ? 600 : 2400);
                int lastFrame = RunAndKill(child, dir, journal, seed + kill, wall, first: kill == 1, frames, random);
                var (staged, committed) = JournalStore.Read(journal);
                Assert.True(committed > 0, $"kill {kill}: the child committed no frame of the farm");
                var killedAt = wall.AddSeconds(Math.Max(lastFrame, staged.Keys.Max()) / 60.0);

                var check = MonkeyTests.IntegrityCheck(Path.Combine(dir, SqlitePreferenceStore.DefaultFileName));
                var (diffs, runSeconds) = Restart(dir, killedAt, staged, committed);
                string moment = $"kill {kill} after frame {committed}";
                if (check != "ok") faults.Add($"{moment}: integrity check says {check}");
                else if (diffs.Count > 0) faults.Add($"{moment}: {diffs.Count} difference(s) with the journal:\n  " + string.Join("\n  ", diffs.Take(20)));
                else survived++;
                output.WriteLine($"{moment}: integrity {check}, {diffs.Count} difference(s), restart ran {runSeconds:F1} s");
                // The player comes back a while later.
                wall = killedAt.AddSeconds(5 + random.Next(1800));
            }
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
        output.WriteLine($"survived {survived} of {kills} kills");
        foreach (var f in faults) output.WriteLine(f);
        Assert.Empty(faults);
    }

    /// <summary>Starts the child and kills it somewhere after <paramref name="frames"/> committed frames; the last frame it reported.</summary>
    private static int RunAndKill(string child, string dir, string journal, int seed, DateTimeOffset wall, bool first, int frames, Random random)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { child, dir, journal, seed.ToString(CultureInfo.InvariantCulture), wall.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (first) psi.ArgumentList.Add("first");
        psi.Environment["FARM_LOG_QUIET"] = "1";
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        int last = 0;
        try
        {
            while (p.StandardOutput.ReadLine() is { } line)
            {
                if (!line.StartsWith("f ", StringComparison.Ordinal)) continue;
                last = int.Parse(line.AsSpan(2), CultureInfo.InvariantCulture);
                if (last < frames) continue;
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
        Assert.True(last >= frames, "the child stopped before it was killed: " + errors.Result);
        return last;
    }

    /// <summary>Boots the save as the next start does, at the moment of the kill, and compares it with the journal.</summary>
    private static (List<string> diffs, double seconds) Restart(string dir, DateTimeOffset killedAt, Dictionary<int, string> staged, int committed)
    {
        using var game = new BootHost(SqlitePreferenceStore.Open(dir), new GameStartOptions { Build = BuildMarketing.Farm }, render: false, dataPath: dir,
            beforeBoot: () => Util.SetWallClock(() => killedAt));
        Assert.True(game.Host.RunUntil(() => game.GameUI.BootFinished && game.Scene.Hud.Status == UIAnimStatus.IsShow
            && GridBuildingSystem.instance is { isMapLoaded: true } && GameObject.FindObjectsOfType<FactoryHandle>().All(f => f.Loaded), 30), "the save did not boot to the farm");
        double seconds = game.Context.Time.unscaledTimeAsDouble;
        var found = Ledger.Capture();
        int slack = Ledger.TimerSlackSeconds + (int)Math.Ceiling(seconds);
        var diffs = Ledger.Differences(Ledger.Read(staged[committed]), found, slack);
        if (diffs.Count > 0 && staged.TryGetValue(committed + 1, out var next))
        {
            var other = Ledger.Differences(Ledger.Read(next), found, slack);
            if (other.Count < diffs.Count) diffs = other;
        }
        return (diffs, seconds);
    }
}
