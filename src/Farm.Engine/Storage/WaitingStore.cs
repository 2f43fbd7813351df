using Microsoft.Data.Sqlite;

namespace Farm.Engine;

/// <summary>
/// The save of a folder that cannot be written when the game starts (a read-only disk, a full one, no
/// permission). The game plays from what could be read, keeps every change in memory, and tries the folder
/// again every few seconds; the first time the save opens, everything is written in one go and from then on
/// it is the ordinary save.
/// </summary>
public sealed class WaitingStore : MemoryPreferenceStore
{
    /// <summary>Commits (frames that changed something, or not) between two tries of the folder: a few seconds of play.</summary>
    public const int CommitsBetweenTries = 300;

    private readonly string dataDirectory;
    private SqlitePreferenceStore? real;
    private string? error;
    private int untilTry = CommitsBetweenTries;

    private WaitingStore(string dataDirectory, string reason, IEnumerable<(string key, PrefValue value)> rows)
    {
        this.dataDirectory = dataDirectory;
        error = reason;
        foreach (var (k, v) in rows) values[k] = v;
    }

    /// <summary>The ordinary save when it opens, else a store that waits for the folder with what could be read of it.</summary>
    public static IPreferenceStore OpenOrWait(string dataDirectory)
    {
        try { return SqlitePreferenceStore.Open(dataDirectory); }
        catch (IOException e)
        {
            Debug.LogError("[Prefs] the save cannot be opened for writing (" + e.Message + "); playing from what can be read, and trying again");
            return new WaitingStore(dataDirectory, e.Message, ReadWhatOpens(Path.Combine(dataDirectory, SqlitePreferenceStore.DefaultFileName)));
        }
    }

    /// <summary>The real save, once the folder took it.</summary>
    public SqlitePreferenceStore? Opened => real;

    public override string? LastCommitError => real is null ? error : real.LastCommitError;
    public override string? StartupNotice => real?.StartupNotice;
    public override SaveStart Start => real?.Start ?? SaveStart.AsItWas;
    protected override bool HasUnwrittenChanges => real is null;

    protected override void Persist(bool clearFirst, IReadOnlyList<(string key, PrefValue? value)> changes)
    {
        if (real is null)
        {
            if (--untilTry > 0) return;
            untilTry = CommitsBetweenTries;
            try { real = SqlitePreferenceStore.Open(dataDirectory); }
            catch (IOException e) { error = e.Message; return; }
            // Whatever the file holds now gives way to the farm played meanwhile, which started from it.
            real.DeleteAll();
            foreach (var (k, v) in values) real.Set(k, v);
            real.Commit();
            Debug.Log("[Prefs] the save folder takes the save again; everything played meanwhile was written");
            return;
        }
        if (clearFirst) real.DeleteAll();
        foreach (var (key, value) in changes)
        {
            if (value is { } v) real.Set(key, v);
            else real.DeleteKey(key);
        }
        real.Commit();
    }

    public override void Dispose()
    {
        // The quit's own commit gets one more try of the folder.
        untilTry = 1;
        Commit();
        real?.Dispose();
    }

    /// <summary>
    /// The rows of the save read without writing anything: read-only first (which sees a log left by a killed
    /// game), else as an unchanging file, which is all a read-only disk allows for a save without its index.
    /// </summary>
    private static List<(string, PrefValue)> ReadWhatOpens(string path)
    {
        var rows = new List<(string, PrefValue)>();
        if (!File.Exists(path)) return rows;
        foreach (var source in new[] { path, new Uri(path).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs";
                using var r = cmd.ExecuteReader();
                rows.Clear();
                while (r.Read())
                {
                    var v = SqlitePreferenceStore.ReadRow(r);
                    if (v.Kind != 0) rows.Add((r.GetString(0), v));
                }
                return rows;
            }
            catch (SqliteException e) { Debug.LogWarning("[Prefs] reading the save as it is: " + e.Message); }
        }
        return rows;
    }
}
