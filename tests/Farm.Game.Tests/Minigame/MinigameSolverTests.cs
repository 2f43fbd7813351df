using System.Collections.Concurrent;
using System.Globalization;
using Farm.Engine;
using Farm.Game.Minigame;
using Xunit.Abstractions;
using Result = Farm.Game.Tests.Minigame.MinigameSolver.Result;

namespace Farm.Game.Tests.Minigame;

/// <summary>
/// Every shipped level is played in every order of its pins: some order must win, some must not, and the
/// wrong moves its design names (and pulling the pin nearest the danger first) must lose.
/// </summary>
/// <remarks>
/// To solve one level and see all its orders: <c>MINIGAME_LEVEL=v3:4 dotnet test tests/Farm.Game.Tests
/// --filter MinigameSolverTests --logger "console;verbosity=detailed"</c>.
/// </remarks>
public class MinigameSolverTests
{
    private readonly ITestOutputHelper output;
    public MinigameSolverTests(ITestOutputHelper output) => this.output = output;

    private sealed record Shipped(string Version, int Index, DataMinigameLevel Level)
    {
        public string Label => MinigameLevels.FileOf(Version) + " level " + (Index + 1) + " \"" + Level.name + "\"";
    }

    private static List<Shipped> ShippedLevels()
    {
        var root = ContentPaths.FindContentRoot();
        using var ctx = new EngineContext(new EngineOptions { ContentRoot = root });
        ctx.MakeCurrent();
        var all = new List<Shipped>();
        foreach (var v in MinigameLevels.Versions)
        {
            var levels = MinigameLevels.Load(v);
            for (int i = 0; i < levels.Count; i++)
            {
                // Played alone, but built as the scene builds it in its place.
                var l = levels[i];
                all.Add(new Shipped(v, i, new DataMinigameLevel { name = l.name, seed = MinigameLevels.SeedOf(v, i, l), stages = l.stages }));
            }
        }
        return all;
    }

    /// <summary>What is wrong with a level as its solver report shows it; empty when it is a fair puzzle.</summary>
    internal static List<string> Problems(DataMinigameLevel level, MinigameSolver.LevelReport report)
    {
        var problems = new List<string>();
        foreach (var stage in report.Stages)
        {
            string where = "stage " + stage.Stage + ": ";
            if (stage.Wins == 0) { problems.Add(where + "cannot be won (" + Summary(stage) + ")"); continue; }
            var data = level.stages[stage.Stage - 1];
            foreach (var trap in data.traps)
            {
                var prefix = MinigameSolver.Key(MinigameSolver.Split(trap));
                var ends = stage.Orders.Where(o => o.Key == prefix || o.Key.StartsWith(prefix + ",", StringComparison.Ordinal)).Select(o => o.Value).Distinct().ToList();
                if (ends.Count != 1 || ends[0] != Result.Lost) problems.Add(where + "the trap \"" + trap + "\" does not lose (" + string.Join("/", ends) + ")");
            }
            if (NearestToDanger(data) is { } first)
            {
                var wins = stage.Orders.Where(o => o.Key.Split(',')[0] == first && o.Value == Result.Solved).Select(o => o.Key).ToList();
                if (wins.Count > 0) problems.Add(where + "pulling \"" + first + "\", the pin nearest the danger, first still wins (" + string.Join(" | ", wins) + ")");
            }
        }
        if (report.Stages.Count == level.stages.Count && report.Stages.All(s => s.Wins == s.Orders.Count))
            problems.Add("won by every order: not a puzzle");
        return problems;
    }

    /// <summary>
    /// The pin that looks most like setting the danger loose: the one that lets an enemy out, or else the one
    /// closest to what kills outright (lava, thorns, an enemy, the fire water must not reach).
    /// </summary>
    internal static string? NearestToDanger(DataMinigameStage stage)
    {
        var enemies = stage.enemies.Select(e => e.id).ToHashSet(StringComparer.Ordinal);
        if (stage.pins.Count >= 2 && stage.pins.FirstOrDefault(p => p.releases.Any(enemies.Contains)) is { } cage) return cage.id;
        var dangers = stage.liquids.Where(l => l.kind == "lava").Select(l => (l.x, l.y))
            .Concat(stage.emitters.Where(e => e.kind == "lava").Select(e => (e.x, e.y)))
            .Concat(stage.thorns.Select(t => (t.x, t.y)))
            .Concat(stage.enemies.Select(e => (e.x, e.y)))
            .Concat(stage.zones.Where(z => z.kind == "gameover").Select(z => (z.x, z.y)))
            .ToList();
        if (dangers.Count == 0 || stage.pins.Count < 2) return null;
        return stage.pins.OrderBy(p => dangers.Min(d => (p.x - d.x) * (p.x - d.x) + (p.y - d.y) * (p.y - d.y))).First().id;
    }

    private static string Summary(MinigameSolver.StageReport s) =>
        s.Wins + " of " + s.Orders.Count + " orders win" + (s.Wins > 0 ? ": " + string.Join(" | ", s.Winning) : "");

    [Fact]
    public void Every_shipped_level_is_won_by_some_order_lost_by_its_traps_and_not_won_by_all()
    {
        var levels = ShippedLevels();
        var only = Environment.GetEnvironmentVariable("MINIGAME_LEVEL");
        if (!string.IsNullOrEmpty(only))
        {
            var parts = only.Split(':');
            levels = levels.Where(l => l.Version == parts[0] && (l.Index + 1).ToString(CultureInfo.InvariantCulture) == parts[1]).ToList();
        }
        Assert.NotEmpty(levels);

        var reports = new ConcurrentDictionary<Shipped, MinigameSolver.LevelReport>();
        // Each game lives on its own thread's context; the levels are solved side by side.
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) },
            l => reports[l] = MinigameSolver.Solve(l.Level, l.Label));

        var failures = new List<string>();
        foreach (var l in levels)
        {
            var r = reports[l];
            output.WriteLine(l.Label + ": " + r.Pins + " pins, " + r.Wins + " of " + r.Orders + " orders win");
            foreach (var s in r.Stages)
            {
                output.WriteLine("  stage " + s.Stage + " (" + string.Join(",", s.Pins) + "), " + s.Played + " played: " + Summary(s));
                if (!string.IsNullOrEmpty(only))
                    foreach (var o in s.Orders) output.WriteLine("    " + o.Key + " -> " + o.Value);
            }
            failures.AddRange(Problems(l.Level, r).Select(p => l.Label + " " + p));
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private const string Floor = """{"x": 0, "y": -4, "w": 16.8, "h": 1, "style": "grass"}""";

    private static DataMinigameLevel Fixture(string stageJson)
    {
        using var ctx = new EngineContext(new EngineOptions());
        ctx.MakeCurrent();
        var levels = MinigameLevels.Parse("{\"levels\": [{\"name\": \"fixture\", \"seed\": 7, \"stages\": [" + stageJson.Replace("FLOOR", Floor) + "]}]}", "fixture.json");
        return Assert.Single(levels);
    }

    // Two animals kept apart by a gate, with thorns under a trap door in between: the door must be shut
    // (its rock dropped on the switch) before the gate opens.
    private const string Bridge = """
        {"walls": [{"x": -4.6, "y": -4, "w": 7.6, "h": 1, "style": "grass"}, {"x": 4.6, "y": -4, "w": 7.6, "h": 1, "style": "grass"},
                   {"x": 0, "y": -4.75, "w": 1.6, "h": 0.5}, {"x": -1.4, "y": -0.1, "w": 0.6, "h": 2.4}, {"x": 3.9, "y": 1.0, "w": 0.3, "h": 1.0}, {"x": 6.1, "y": 1.0, "w": 0.3, "h": 1.0}],
         "thorns": [{"x": 0, "y": -4.35, "w": 1.5, "h": 0.3}],
         "boxes": [{"id": "bridge", "x": 0, "y": -3.65, "w": 1.7, "h": 0.3, "on": false}],
         "switches": [{"kind": "box", "x": 5, "y": -3.0, "w": 1.2, "h": 1.0, "box": "bridge"}],
         "pins": [{"id": "gate", "x": -1.4, "y": -2.4, "length": 2.2, "vertical": true, "pull": "up", "releases": ["a"]},
                  {"id": "hold", "x": 5, "y": 0.5, "length": 1.9, "pull": "right"}],
         "animals": [{"id": "a", "x": -2.6, "y": -3.5, "partner": "b"}, {"id": "b", "x": 2.2, "y": -3.5}],
         "rocks": [{"x": 5, "y": 1.1, "size": 2}],
         "traps": ["gate"]}
        """;

    [Fact]
    public void The_solver_tells_the_winning_order_from_the_losing_one_and_does_not_replay_a_decided_start()
    {
        var report = MinigameSolver.Solve(Fixture(Bridge), "fixture");
        var stage = Assert.Single(report.Stages);
        Assert.Equal(Result.Solved, stage.Orders["hold,gate"]);
        Assert.Equal(Result.Lost, stage.Orders["gate,hold"]);
        // "gate" loses before "hold" is pulled: nothing after it is played.
        Assert.Equal(2, stage.Played);
        Assert.Empty(Problems(Fixture(Bridge), report));
    }

    public static TheoryData<string, string> Unfair => new()
    {
        // One pin that always works: every order wins.
        { """{"walls": [FLOOR], "pins": [{"id": "p", "x": 0, "y": 0, "releases": ["a"]}], "animals": [{"id": "a", "x": -2, "y": -3.5, "partner": "b"}, {"id": "b", "x": 2, "y": -3.5}]}""", "won by every order" },
        // No pin sets the animal walking.
        { """{"walls": [FLOOR], "pins": [{"id": "p", "x": -4, "y": 0}, {"id": "q", "x": 4, "y": 0}], "animals": [{"id": "a", "x": -2, "y": -3.5, "partner": "b"}, {"id": "b", "x": 2, "y": -3.5}]}""", "cannot be won" },
        // The bridge with its trap named the wrong way round.
        { Bridge.Replace("\"traps\": [\"gate\"]", "\"traps\": [\"hold\"]"), "the trap \"hold\" does not lose" },
    };

    [Theory]
    [MemberData(nameof(Unfair))]
    public void A_level_that_is_no_fair_puzzle_is_reported_with_the_reason(string stage, string reason)
    {
        var level = Fixture(stage);
        var problems = Problems(level, MinigameSolver.Solve(level, "fixture"));
        Assert.Contains(problems, p => p.Contains(reason, StringComparison.Ordinal));
    }
}
