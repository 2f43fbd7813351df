/*
 * Supplies the minigame's levels for a version, already checked. Load returns the override list if
 * one is set; otherwise it reads the version's file from the running game's content and hands the
 * text to Parse. Parse deserializes each entry separately and keeps those in which Check finds no
 * problem, so one bad level costs only itself. MinigameBuilder looks up ids without testing them,
 * so a new kind of reference in the data needs a matching test in Check. Levels given through
 * Override pass through neither Parse nor Check.
 */
using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Minigame;

/// <summary>
/// Reads a version's levels from content/minigame/&lt;version&gt;.json. A level that does not parse or does not
/// hold together (no stage, no animal, a pin or an animal naming something that is not there) is left out with
/// one log line naming the file and the level; the others load.
/// </summary>
public static class MinigameLevels
{
    public const string Folder = "minigame";
    /// <summary>
    /// The order feeds SeedOf, so new versions belong at the end: "v2" at index 0 gives 2001, and
    /// moving it would change the seed of each level there without its own.
    /// </summary>
    public static readonly string[] Versions = { "v1", "v2", "v3" };
    /// <summary>
    /// Upper limit enforced by Check; a level with more stages is left out, not cut short.
    /// </summary>
    public const int MaxStages = 3;

    public static string FileOf(string version) => Folder + "/" + version + ".json";

    /// <summary>The seed a level is built with: its own, or one from its version and place, so kinds stay put between plays.</summary>
    public static int SeedOf(string version, int index, DataMinigameLevel level) =>
        level.seed != 0 ? level.seed : (Array.IndexOf(Versions, version) + 1) * 1000 + index + 1;

    private static readonly StaticSlot<List<DataMinigameLevel>> overrideSlot = new();
    /// <summary>Levels to play instead of the files (a level being tried out, a test's small fixture).</summary>
    public static List<DataMinigameLevel>? Override { get => overrideSlot.Value; set => overrideSlot.Value = value; }

    /// <summary>The levels of <paramref name="version"/> in the running game's content; none when the file is missing.</summary>
    public static List<DataMinigameLevel> Load(string version)
    {
        // Returned as the same list, whatever the version asked for. An empty override also wins
        // over the files; only null falls through.
        if (Override is { } given) return given;
        var content = EngineContext.Current.Content;
        var file = FileOf(version);
        if (!content.Exists(file))
        {
            Debug.LogWarning("[Minigame] no level file " + file);
            return new List<DataMinigameLevel>();
        }
        return Parse(content.ReadText(file), file);
    }

    /// <summary>
    /// Works on text alone, so it needs no running game; the file name serves just to label log
    /// lines.
    /// </summary>
    public static List<DataMinigameLevel> Parse(string text, string file)
    {
        var levels = new List<DataMinigameLevel>();
        JsonDocument doc;
        // Level files are written by hand, so comments and trailing commas are accepted. Text that
        // still fails to parse yields an empty list.
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Debug.LogError("[Minigame] " + file + ": not JSON (" + e.Message + "); no levels loaded");
            return levels;
        }
        // The elements read below belong to the document, so all deserializing has to finish
        // before it is disposed.
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("levels", out var arr) || arr.ValueKind != JsonValueKind.Array)
            {
                Debug.LogError("[Minigame] " + file + ": no \"levels\" list; no levels loaded");
                return levels;
            }
            int i = 0;
            foreach (var e in arr.EnumerateArray())
            {
                // Counted before anything can fail, so the number in the log is the entry's
                // one-based place in the file, including entries left out.
                i++;
                // The kind is tested first because TryGetProperty throws on anything but an
                // object, and this line is outside the try.
                string label = "level " + i + (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? " \"" + n.GetString() + "\"" : "");
                try
                {
                    // A literal null in the list deserializes to null; throwing here sends it down
                    // the same logging path as a malformed entry.
                    var level = e.Deserialize<DataMinigameLevel>(JsonHelper.Options) ?? throw new JsonException("empty entry");
                    var problem = Check(level);
                    if (problem is not null) { Debug.LogError("[Minigame] " + file + " " + label + " left out: " + problem); continue; }
                    levels.Add(level);
                }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
                {
                    Debug.LogError("[Minigame] " + file + " " + label + " left out: " + ex.Message);
                }
            }
        }
        return levels;
    }

    /// <summary>What makes a level unplayable, or null when it holds together.</summary>
    public static string? Check(DataMinigameLevel level)
    {
        // Tests run in order and the first failure is returned, so a level with several mistakes
        // reveals them one at a time. Later tests rely on the id sets collected by earlier ones.
        if (level.stages is null || level.stages.Count == 0) return "it has no stage";
        if (level.stages.Count > MaxStages) return "it has " + level.stages.Count + " stages (at most " + MaxStages + ")";
        for (int s = 0; s < level.stages.Count; s++)
        {
            var st = level.stages[s];
            string where = "stage " + (s + 1) + ": ";
            if (st is null) return where + "empty";
            if (st.animals.Count == 0) return where + "no animal to rescue";
            var pins = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in st.pins)
            {
                if (string.IsNullOrEmpty(p.id)) return where + "a pin without an id";
                // Add returns false for an id already present. Two pins with one id would
                // otherwise share a single entry in the builder's dictionary.
                if (!pins.Add(p.id)) return where + "two pins named \"" + p.id + "\"";
                if (p.length <= 0) return where + "pin \"" + p.id + "\" has no length";
                // Matches the directions the builder's Pin switches on; an empty string is refused
                // too.
                if (p.pull is not ("left" or "right" or "up" or "down")) return where + "pin \"" + p.id + "\" pulls \"" + p.pull + "\"";
                if (p.action is not ("" or "AttackLeft" or "AttackRight")) return where + "pin \"" + p.id + "\" names the action \"" + p.action + "\"";
            }
            // Each trap is a comma-separated order of pins, trimmed, so "dam, valve" tests "dam"
            // and "valve". An empty trap is refused, since "" cannot be a pin id.
            foreach (var t in st.traps)
                foreach (var k in t.Split(','))
                    if (!pins.Contains(k.Trim())) return where + "the trap \"" + t + "\" pulls \"" + k.Trim() + "\", which is not a pin of the stage";
            // Animals and enemies share one set because a pin's releases may name either, and the
            // builder keeps both in one dictionary. An enemy may therefore not reuse an animal's
            // id.
            var actors = new HashSet<string>(StringComparer.Ordinal);
            foreach (var a in st.animals)
                if (string.IsNullOrEmpty(a.id) || !actors.Add(a.id)) return where + "an animal without a unique id";
            foreach (var en in st.enemies)
                if (string.IsNullOrEmpty(en.id) || !actors.Add(en.id)) return where + "an enemy without a unique id";
            // Has to wait until both animals and enemies are in the set.
            foreach (var p in st.pins)
                foreach (var r in p.releases)
                    if (!actors.Contains(r)) return where + "pin \"" + p.id + "\" releases \"" + r + "\", which is not in the stage";
            // A narrower set than actors: partners, attack targets and food must point at animals,
            // so an enemy's id is refused there.
            var animals = st.animals.Select(a => a.id).ToHashSet(StringComparer.Ordinal);
            foreach (var a in st.animals)
            {
                // An empty partner means none. An animal naming itself is refused along with
                // unknown ids.
                if (a.partner.Length > 0 && (!animals.Contains(a.partner) || a.partner == a.id)) return where + "animal \"" + a.id + "\" walks to \"" + a.partner + "\", which is not another animal of the stage";
                foreach (var k in a.needs) if (!pins.Contains(k)) return where + "animal \"" + a.id + "\" waits for pin \"" + k + "\", which is not in the stage";
                if (a.kind is not ("" or "chick" or "cow" or "sheep")) return where + "animal \"" + a.id + "\" is of the unknown kind \"" + a.kind + "\"";
            }
            foreach (var en in st.enemies)
            {
                // Left, right and needs may each be empty, meaning no target or no pin to wait
                // for.
                if (en.left.Length > 0 && !animals.Contains(en.left)) return where + "enemy \"" + en.id + "\" attacks \"" + en.left + "\", which is not an animal of the stage";
                if (en.right.Length > 0 && !animals.Contains(en.right)) return where + "enemy \"" + en.id + "\" attacks \"" + en.right + "\", which is not an animal of the stage";
                if (en.needs.Length > 0 && !pins.Contains(en.needs)) return where + "enemy \"" + en.id + "\" waits for pin \"" + en.needs + "\", which is not in the stage";
            }
            // Unlike the optional references above, a food target is required: "" fails because no
            // animal has an empty id.
            foreach (var f in st.food)
                if (!animals.Contains(f.target)) return where + "food for \"" + f.target + "\", which is not an animal of the stage";
            var boxes = st.boxes.Select(b => b.id).ToHashSet(StringComparer.Ordinal);
            foreach (var sw in st.switches)
            {
                if (sw.kind is not ("thorns" or "box")) return where + "a switch of the unknown kind \"" + sw.kind + "\"";
                if (!boxes.Contains(sw.box)) return where + "a switch for box \"" + sw.box + "\", which is not in the stage";
            }
            foreach (var z in st.zones)
                if (z.kind is not ("win" or "action" or "gameover" or "sink")) return where + "a zone of the unknown kind \"" + z.kind + "\"";
            // Pools and spouts accept the same two kinds, so both lists go through one test.
            foreach (var l in st.liquids.Select(l => l.kind).Concat(st.emitters.Select(e => e.kind)))
                if (l is not ("water" or "lava")) return where + "a liquid of the unknown kind \"" + l + "\"";
            // An empty startOn passes, as such a spout waits for no pin.
            foreach (var em in st.emitters)
                if (em.startOn.Length > 0 && !pins.Contains(em.startOn)) return where + "a spout started by pin \"" + em.startOn + "\", which is not in the stage";
        }
        return null;
    }
}
