using System.Globalization;
using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.KillChild;
using Xunit.Abstractions;

namespace Farm.Game.Tests.WholeGame;

/// <summary>Alone, after the rest: the managed heap is the whole process's, and other tests' games would move it.</summary>
[CollectionDefinition(nameof(SoakTests), DisableParallelization = true)]
public sealed class SoakCollection;

/// <summary>
/// Hours of an idle and of a busy farm on the manual clock, on a real save. After a warm-up that builds
/// what the busy player builds, nothing may keep growing: the managed heap after a full collection, the
/// scene objects (pooled ones included), tweens, timed tasks, delayed calls and event handlers.
/// FARM_SOAK_HOURS sets the simulated hours (the suite's default keeps it short).
/// </summary>
[Collection(nameof(SoakTests))]
public class SoakTests
{
    private static readonly DateTimeOffset Start = new(2027, 2, 28, 20, 0, 0, TimeSpan.Zero);
    private readonly ITestOutputHelper output;
    public SoakTests(ITestOutputHelper output) => this.output = output;

    private readonly record struct Census(long Heap, int Objects, int Tweens, int Tasks, int Delayed, int Handlers, int Keys, int LogLines)
    {
        public override string ToString() =>
            $"heap {Heap / 1024.0 / 1024.0:F2} MiB, {Objects} objects, {Tweens} tweens, {Tasks} timed tasks, {Delayed} delayed calls, {Handlers} event handlers, {Keys} saved keys, {LogLines} log lines";
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_farm_left_running_for_hours_holds_steady_in_memory_objects_timers_and_handlers(bool busy)
    {
        double hours = double.TryParse(Environment.GetEnvironmentVariable("FARM_SOAK_HOURS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && h > 0 ? h : 1;
        var dir = Directory.CreateTempSubdirectory("farm-soak-").FullName;
        try
        {
            using var game = new BootHost(SqlitePreferenceStore.Open(dir), new GameStartOptions { Build = BuildMarketing.Farm }, render: false, dataPath: dir, beforeBoot: () =>
            {
                var time = EngineContext.Current.Time;
                Util.SetWallClock(() => Start.AddSeconds(time.unscaledTimeAsDouble));
                PlayerPrefSave.IsTutorial = false;
                PlayerPrefSave.IsFirtOpen = false;
                PlayerPrefSave.Coin = 30_000;
                PlayerPrefSave.Diamond = 400;
                PlayerPrefSave.Level = 6;
            });
            game.BootToFarm();
            var script = new ScriptedFarm(game.Host, game.Scene, 2307);
            var errors = new List<string>();
            Action<LogEntry> onLog = e => { if (EngineContext.CurrentOrNull == game.Context && e.Type is LogType.Error or LogType.Exception) errors.Add(e.Message); };
            Debug.messageLogged += onLog;
            try
            {
                // Long enough for the busy player to have bought and built all it builds, for the cars to be out and
                // for a first level-up, whose popup makes its confetti and reward slots once.
                Play(game, script, busy, 30 * 60);
                for (int i = 0; busy && i < 18 && PlayerPrefSave.Level <= 6; i++) Play(game, script, busy, 10 * 60);
                // The tables of names are taken apart from the heap's figure, and the same number of them is alive at every figure.
                var startNames = Names(game);
                var start = Take(game);
                output.WriteLine($"{(busy ? "busy" : "idle")}, after the warm-up: {start}");
                var end = start;
                // Objects are held to the first figure taken in the run: a level reached early in it unlocks a
                // crop, a recipe and an order card once, which is content, not a leak.
                var settled = start;
                string grown = "";
                int step = Math.Max(1, (int)Math.Round(hours * 6));
                for (int i = 1; i <= step; i++)
                {
                    Play(game, script, busy, hours * 3600 / step);
                    end = Take(game);
                    if (i == 1) settled = end;
                    grown = GrowthSince(startNames, Names(game));
                    output.WriteLine($"{hours * i / step,5:F1} h: {end}; more {grown}");
                }
                output.WriteLine($"heap ratio {end.Heap / (double)start.Heap:F3}; {script.Moves} moves");
                Assert.Empty(errors);
                Assert.True(end.Heap <= start.Heap * 1.05, $"the heap grew from {start.Heap} to {end.Heap} bytes");
                // Things come and go with what is on screen (a flying icon, a bubble); a leak grows with the hours.
                Assert.True(end.Objects <= settled.Objects + 25, $"{end.Objects - settled.Objects} more objects than at the first figure: {grown}");
                Assert.InRange(end.Tweens, 0, start.Tweens + 25);
                Assert.InRange(end.Tasks, 0, start.Tasks + 25);
                Assert.InRange(end.Delayed, 0, start.Delayed + 10);
                Assert.InRange(end.Handlers, 0, start.Handlers + 10);
            }
            finally { Debug.messageLogged -= onLog; }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>Runs the farm for that many simulated seconds: idle in half-second frames, busy with a move a minute or so.</summary>
    private static void Play(BootHost game, ScriptedFarm script, bool busy, double seconds)
    {
        var host = game.Host;
        double end = game.Context.Time.unscaledTimeAsDouble + seconds;
        while (game.Context.Time.unscaledTimeAsDouble < end)
        {
            if (busy) script.Step();
            host.FrameSeconds = 0.5f;
            host.RunSeconds(busy ? 45f : 60f);
            host.FrameSeconds = 1f / 60f;
        }
    }

    private static Census Take(BootHost game)
    {
        var ctx = game.Context;
        int objects = 0;
        foreach (var root in ctx.Scenes.AllRoots()) objects += Count(root.transform, null);
        for (int i = 0; i < 2; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        return new Census(GC.GetTotalMemory(true), objects, ctx.GetSystem<TweenSystem>().Count, ctx.GetSystem<CoroutineSystem>().Count,
            ctx.GetSystem<DelayedCallSystem>().Count, EventDispatcher.Instance?.ListenerCount ?? 0, game.Store.Keys.Count(), Debug.Recent.Count);
    }

    /// <summary>How many objects of each name (with its parent's) are in the game.</summary>
    private static Dictionary<string, int> Names(BootHost game)
    {
        var names = new Dictionary<string, int>();
        foreach (var root in game.Context.Scenes.AllRoots()) Count(root.transform, names);
        return names;
    }

    /// <summary>The kinds of object there are more of than before, most first: where a leak would show.</summary>
    private static string GrowthSince(Dictionary<string, int> before, Dictionary<string, int> now) => string.Join(", ", now
        .Select(kv => (kv.Key, n: kv.Value - before.GetValueOrDefault(kv.Key))).Where(x => x.n > 0)
        .OrderByDescending(x => x.n).Take(8).Select(x => $"{x.Key} +{x.n}"));

    private static int Count(Transform t, Dictionary<string, int>? names)
    {
        int n = 1;
        if (names is not null)
        {
            var key = (t.parent is { } p ? p.gameObject.name + "/" : "") + t.gameObject.name;
            names[key] = names.GetValueOrDefault(key) + 1;
        }
        for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i), names);
        return n;
    }
}
