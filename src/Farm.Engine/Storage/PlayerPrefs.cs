namespace Farm.Engine;

/// <summary>
/// The game's key-value store of integers, floats and strings. Reads come from memory; writes go to
/// memory at once and reach the disk when <see cref="Commit"/> runs (once per frame, and at quit).
/// </summary>
public interface IPreferenceStore : IDisposable
{
    bool TryGet(string key, out PrefValue value);
    void Set(string key, PrefValue value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    IEnumerable<string> Keys { get; }
    /// <summary>Writes the changes since the last commit in one transaction.</summary>
    void Commit();
    /// <summary>A message for the player if the store had to be replaced (moved aside as corrupt), else null.</summary>
    string? StartupNotice { get; }
    /// <summary>How this run's save came to be: as it was, a new one beside a damaged file kept aside, or one brought in.</summary>
    SaveStart Start { get; }
    /// <summary>Why the last commit could not reach the disk, or null while saving works; the changes wait in memory for the next commit.</summary>
    string? LastCommitError { get; }
}

public enum SaveStartKind
{
    /// <summary>The save was read as it was left (or a first start made a new one).</summary>
    AsItWas,
    /// <summary>The save could not be read: it was kept aside and a new one began.</summary>
    DamagedKeptAside,
    /// <summary>A save chosen by the player (an imported file, a backup) replaced the one before, which was kept aside.</summary>
    BroughtIn,
}

/// <param name="KeptAside">The file the save before this run went to, if it was moved.</param>
/// <param name="Backup">After damage: the newest backup that opens, which the player may bring back.</param>
public sealed record SaveStart(SaveStartKind Kind, string? KeptAside = null, string? Backup = null)
{
    public static readonly SaveStart AsItWas = new(SaveStartKind.AsItWas);
}

public enum PrefKind : byte { Int = 1, Float = 2, String = 3 }

public readonly record struct PrefValue(PrefKind Kind, long IntValue, double FloatValue, string? StringValue)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);
}

/// <summary>An in-memory store for tests and the headless host; the typed reads are shared with the SQLite store.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    protected readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    protected bool clearedAll;
    // Reused by every commit so that saving a frame's changes costs no garbage.
    private readonly List<(string key, PrefValue? value)> changes = new();

    public int CommitCount { get; private set; }
    public virtual string? StartupNotice => null;
    public virtual string? LastCommitError => null;
    public virtual SaveStart Start => SaveStart.AsItWas;

    public bool TryGet(string key, out PrefValue value) => values.TryGetValue(key, out value);

    public void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        dirty.Add(key);
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) { if (values.Remove(key)) dirty.Add(key); }
    public void DeleteAll() { values.Clear(); dirty.Clear(); clearedAll = true; }
    public IEnumerable<string> Keys => values.Keys.ToArray();

    /// <summary>True while a durable store still holds writes an earlier commit could not make.</summary>
    protected virtual bool HasUnwrittenChanges => false;

    public void Commit()
    {
        // A frame whose commit failed must still reach the disk when nothing new is written after it (the quit).
        if (dirty.Count == 0 && !clearedAll && !HasUnwrittenChanges) return;
        changes.Clear();
        foreach (var k in dirty) changes.Add((k, values.TryGetValue(k, out var v) ? v : null));
        Persist(clearedAll, changes);
        changes.Clear();
        dirty.Clear();
        clearedAll = false;
        CommitCount++;
    }

    /// <summary>Durable stores write here. <paramref name="changes"/>: key and new value, or null for a deleted key.</summary>
    protected virtual void Persist(bool clearFirst, IReadOnlyList<(string key, PrefValue? value)> changes) { }

    public virtual void Dispose() { }
}

/// <summary>Static facade over the running game's store.</summary>
public static class PlayerPrefs
{
    private static IPreferenceStore S => EngineContext.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!S.TryGet(key, out var v)) return defaultValue;
        return v.Kind switch
        {
            PrefKind.Int => (int)Math.Clamp(v.IntValue, int.MinValue, int.MaxValue),
            PrefKind.Float => defaultValue,
            _ => defaultValue,
        };
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!S.TryGet(key, out var v)) return defaultValue;
        return v.Kind == PrefKind.Float ? (float)v.FloatValue : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        if (!S.TryGet(key, out var v)) return defaultValue;
        return v.Kind == PrefKind.String ? v.StringValue ?? "" : defaultValue;
    }

    public static void SetInt(string key, int value) => S.Set(key, PrefValue.Of(value));
    public static void SetFloat(string key, float value) => S.Set(key, PrefValue.Of(value));
    public static void SetString(string key, string value) => S.Set(key, PrefValue.Of(value ?? ""));
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>
    /// Makes the changes so far durable. During a frame that is the frame's own commit at its end, so a
    /// frame writes one transaction however many of its parts ask; outside a frame it commits now.
    /// </summary>
    public static void Save()
    {
        var ctx = EngineContext.Current;
        if (!ctx.InFrame) ctx.Prefs.Commit();
    }
}
