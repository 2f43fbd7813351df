using Farm.Engine;
using Farm.Game.Minigame;
using Outcome = Farm.Game.Minigame.GameManagerMiniGame.Outcome;

namespace Farm.Game.Tests.Minigame;

/// <summary>
/// Plays a level on the headless host in every order of pulling its pins, stage by stage, and says which
/// orders solve the stage and which lose it. A stage's orders are played from a fresh boot each, with the
/// earlier stages solved first by their first winning order; the physics runs on the manual clock, so a
/// level gives the same answer every time.
/// </summary>
/// <remarks>
/// An order is decided as soon as the stage is solved or the level lost; every longer order that starts
/// the same way is then decided too, and is not played again. That prunes most of the tree: wrong first
/// pins usually lose at once.
/// </remarks>
internal static class MinigameSolver
{
    public enum Result { Solved, Lost, Stalled }

    /// <summary>After a pin is out, the player waits for the stage to be still this long before pulling the next.</summary>
    public const float Look = 1.3f;
    /// <summary>The longest a player waits for a stage to come to rest.</summary>
    public const float MaxLook = 20f;
    /// <summary>How long an earlier stage's solution has to solve it again.</summary>
    public const float LastWait = 16f;

    public sealed class StageReport
    {
        public int Stage;
        public string[] Pins = Array.Empty<string>();
        /// <summary>Every full order of the stage's pins and how it ends.</summary>
        public readonly Dictionary<string, Result> Orders = new(StringComparer.Ordinal);
        public int Played;
        /// <summary>The starts that were played, each as far as it went before the stage was decided.</summary>
        public readonly Dictionary<string, Result> Decided = new(StringComparer.Ordinal);
        /// <summary>The shortest start that solves the stage, or null.</summary>
        public string? Solution => Decided.Where(d => d.Value == Result.Solved).Select(d => d.Key).OrderBy(k => k.Split(',').Length).ThenBy(k => k, StringComparer.Ordinal).FirstOrDefault();
        public IEnumerable<string> Winning => Orders.Where(o => o.Value == Result.Solved).Select(o => o.Key);
        public int Wins => Orders.Count(o => o.Value == Result.Solved);
    }

    public sealed class LevelReport
    {
        public string Label = "";
        public List<StageReport> Stages = new();
        public int Pins => Stages.Sum(s => s.Pins.Length);
        public long Orders => Stages.Aggregate(1L, (n, s) => n * Math.Max(1, s.Orders.Count));
        public long Wins => Stages.Aggregate(1L, (n, s) => n * s.Wins);
    }

    public static LevelReport Solve(DataMinigameLevel level, string label)
    {
        var report = new LevelReport { Label = label };
        var lead = new List<string[]>();
        for (int s = 0; s < level.stages.Count; s++)
        {
            var stage = new StageReport { Stage = s + 1, Pins = level.stages[s].pins.Select(p => p.id).ToArray() };
            report.Stages.Add(stage);
            var decided = stage.Decided;
            foreach (var order in Permutations(stage.Pins))
            {
                var known = Known(decided, order);
                if (known is null)
                {
                    var (result, pulled) = Play(level, lead, s, order);
                    stage.Played++;
                    decided[Key(order.Take(pulled))] = result;
                    known = result;
                }
                stage.Orders[Key(order)] = known.Value;
            }
            // The later stages are reached by the shortest start that solves this one (the pins it leaves in
            // stay in: one pulled after the stage is solved could still lose the level).
            if (stage.Solution is not { } win) break;
            lead.Add(Split(win));
        }
        return report;
    }

    /// <summary>Plays the earlier stages by <paramref name="lead"/>, then <paramref name="order"/> on stage <paramref name="stage"/>; the result and how many of its pins were pulled by the time it was decided.</summary>
    public static (Result result, int pulled) Play(DataMinigameLevel level, IReadOnlyList<string[]> lead, int stage, string[] order)
    {
        using var game = new MinigameGame(beforeBoot: () => MinigameLevels.Override = new List<DataMinigameLevel> { level }, render: false).Playing();
        for (int s = 0; s < stage; s++)
        {
            foreach (var pin in lead[s]) PullAndLook(game, s, pin);
            if (!game.Host.RunUntil(() => game.Level.CurrentStage > s || game.Manager.outcome != Outcome.Playing, LastWait) || game.Manager.outcome == Outcome.Lost)
                throw new InvalidOperationException("stage " + (s + 1) + " was solved by " + Key(lead[s]) + " once but not again: the level does not play the same way twice");
        }
        for (int i = 0; i < order.Length; i++)
        {
            if (PullAndLook(game, stage, order[i]) is { } r) return (r, i + 1);
        }
        // Every pin is out and the stage has come to rest without an end: nothing more will happen.
        return (Result.Stalled, order.Length);
    }

    private static Result? PullAndLook(MinigameGame game, int stage, string id)
    {
        // Stages may reuse a pin's name; the one meant is the stage's own.
        var pin = game.Level.mapMinigames[stage].keyMinigames.Single(k => k.name == "Pin_" + id);
        // The camera pans to a stage a moment after it opens; a click lands where the pin is drawn.
        game.Host.RunUntil(() => MathF.Abs(game.Scene.Camera.transform.position.x - stage * MinigameBuilder.StageSpacing) < 0.01f, 5);
        var screen = game.Scene.Camera.WorldToScreenPoint(pin.transform.position);
        game.Host.Tap(new Vector2(screen.x, screen.y));
        if (!pin.isSliding && !pin.isHide) throw new InvalidOperationException("pin \"" + id + "\" of stage " + (stage + 1) + " did not answer a click where it is drawn");
        WaitForQuiet(game, stage);
        return Decided(game, stage);
    }

    /// <summary>
    /// Runs until the stage is decided or everything a pin set going has come to rest: nobody walking, nothing
    /// falling or rolling, no spout pouring, for <see cref="Look"/> seconds on end (an enemy is sent a second
    /// after its pin, so a shorter look would miss it).
    /// </summary>
    private static void WaitForQuiet(MinigameGame game, int stage)
    {
        var level = game.Level;
        var root = level.mapMinigames[stage].transform;
        var enemies = root.GetComponentsInChildren<EnemyMinigame>(true);
        // Something lying in the plates' way is not at rest: the next plate comes and pushes it on.
        var belts = root.GetComponentsInChildren<Mover>(true).Select(m => m.transform.position.y).ToArray();
        bool OnBelt(Rigidbody2D b) => belts.Any(y => b.transform.position.y > y - 0.2f && b.transform.position.y < y + 0.8f);
        var last = enemies.Select(e => e.transform.position.x).ToArray();
        float still = 0;
        game.Host.RunUntil(() =>
        {
            if (Decided(game, stage) is not null) return true;
            bool moving = level.GetComponentsInChildren<PlayerMinigame>().Any(p => p.isMoving)
                || level.GetComponentsInChildren<KeyMinigame>().Any(k => k.isSliding)
                || level.GetComponentsInChildren<LiquidEmitter>().Any(e => e.IsEmitting)
                || level.GetComponentsInChildren<Rigidbody2D>().Any(b => b.bodyType == RigidbodyType2D.Dynamic && (b.velocity.sqrMagnitude > 0.04f || OnBelt(b)));
            for (int i = 0; i < enemies.Length; i++)
            {
                float x = enemies[i].transform.position.x;
                if (x != last[i]) moving = true;
                last[i] = x;
            }
            still = moving ? 0 : still + game.Host.FrameSeconds;
            return still >= Look;
        }, MaxLook);
    }

    private static Result? Decided(MinigameGame game, int stage) =>
        game.Manager.outcome == Outcome.Lost ? Result.Lost
        : game.Manager.outcome == Outcome.Won || game.Level.mapMinigames[stage].isComplite ? Result.Solved
        : null;

    private static Result? Known(Dictionary<string, Result> decided, string[] order)
    {
        for (int k = 1; k <= order.Length; k++)
            if (decided.TryGetValue(Key(order.Take(k)), out var r)) return r;
        return null;
    }

    public static string Key(IEnumerable<string> pins) => string.Join(",", pins);
    public static string[] Split(string order) => order.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static IEnumerable<string[]> Permutations(string[] items)
    {
        if (items.Length <= 1) { yield return items; yield break; }
        for (int i = 0; i < items.Length; i++)
        {
            var rest = items.Where((_, j) => j != i).ToArray();
            foreach (var tail in Permutations(rest)) yield return tail.Prepend(items[i]).ToArray();
        }
    }
}
