using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Farm.Engine;

/// <summary>
/// The save: one SQLite file in WAL mode. Everything is read into memory at open; each commit writes
/// the frame's changes in one transaction, so a crash or a kill loses at most the frame in flight.
/// </summary>
/// <remarks>
/// synchronous=NORMAL: in WAL mode a killed or crashed process never loses a committed frame (the
/// data is in the OS cache and the log); only a power cut can drop the last few frames, and even then
/// the file stays consistent. A full sync on every frame would cost far more than a frame's budget.
/// </remarks>
public sealed class SqlitePreferenceStore : MemoryPreferenceStore
{
    public const string DefaultFileName = "prefs.db";
    /// <summary>How long a read or a commit waits for another program's lock on the file before it gives up.</summary>
    public const int DefaultBusyTimeoutSeconds = 2;
    private const string Table = "prefs";
    private static readonly string[] Columns = { "key", "kind", "ivalue", "fvalue", "svalue" };

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert, delete, deleteAll;
    private readonly string? notice;
    // Changes whose commit failed (disk full...): retried with the next commit instead of dropped.
    private readonly HashSet<string> retry = new(StringComparer.Ordinal);
    private bool retryClear;
    private bool disposed;

    public string FilePath { get; }
    /// <summary>Where the unreadable file went, if it had to be moved aside at open.</summary>
    public string? MovedAsidePath { get; }
    /// <summary>The last commit's failure, or null once a commit went through.</summary>
    public override string? LastCommitError => lastCommitError;
    private string? lastCommitError;
    public override string? StartupNotice => notice;
    public override SaveStart Start => start;
    private readonly SaveStart start;
    protected override bool HasUnwrittenChanges => retry.Count > 0 || retryClear;

    private SqlitePreferenceStore(string path, SqliteConnection connection, SaveStart start)
    {
        FilePath = path;
        this.connection = connection;
        this.start = start;
        if (start.Kind == SaveStartKind.DamagedKeptAside)
        {
            MovedAsidePath = start.KeptAside;
            notice = $"Your saved game could not be read and was kept aside as '{Path.GetFileName(start.KeptAside)}' in {Path.GetDirectoryName(path)}. A new game was started.";
        }

        upsert = connection.CreateCommand();
        upsert.CommandText = $"INSERT INTO {Table}(key, kind, ivalue, fvalue, svalue) VALUES ($k, $kind, $i, $f, $s) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, fvalue = excluded.fvalue, svalue = excluded.svalue";
        upsert.Parameters.Add("$k", SqliteType.Text);
        upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsert.Parameters.Add("$i", SqliteType.Integer);
        upsert.Parameters.Add("$f", SqliteType.Real);
        upsert.Parameters.Add("$s", SqliteType.Text);
        delete = connection.CreateCommand();
        delete.CommandText = $"DELETE FROM {Table} WHERE key = $k";
        delete.Parameters.Add("$k", SqliteType.Text);
        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = $"DELETE FROM {Table}";
        upsert.Prepare(); delete.Prepare(); deleteAll.Prepare();
    }

    /// <summary>The save file behind a store, if it has one open (a store waiting for its folder has none yet).</summary>
    public static SqlitePreferenceStore? Behind(IPreferenceStore store) => store as SqlitePreferenceStore ?? (store as WaitingStore)?.Opened;

    /// <summary>Opens (or creates) the store in <paramref name="dataDirectory"/>.</summary>
    /// <param name="busyTimeoutSeconds">Wait for a lock held elsewhere (whole seconds, at least one: the
    /// database library counts its retries in seconds).</param>
    /// <exception cref="IOException">The folder or file cannot be used (read-only, full, locked, no permission).
    /// A healthy save is never moved aside for such errors.</exception>
    public static SqlitePreferenceStore Open(string dataDirectory, string fileName = DefaultFileName, int busyTimeoutSeconds = DefaultBusyTimeoutSeconds)
    {
        if (busyTimeoutSeconds < 1) throw new ArgumentOutOfRangeException(nameof(busyTimeoutSeconds), busyTimeoutSeconds, "at least one second");
        var path = Path.GetFullPath(Path.Combine(dataDirectory, fileName));
        try { Directory.CreateDirectory(dataDirectory); }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new IOException($"Cannot create the save folder '{dataDirectory}': {e.Message}", e);
        }

        var brought = SaveCopies.BringInPending(dataDirectory, path);
        string? movedAside = null;
        // SQLite may drop a log it cannot use when it closes the file; if the main file turns out
        // unreadable, the log may still hold the player's last frames, so it is kept with it.
        var wal = path + "-wal";
        byte[]? walBefore = null;
        try { if (File.Exists(wal) && new FileInfo(wal).Length > 0) walBefore = File.ReadAllBytes(wal); }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new IOException($"Cannot read the save log '{wal}': {e.Message}", e);
        }
        var (conn, rows) = TryOpen(path, busyTimeoutSeconds, out var corruptReason);
        if (conn is null)
        {
            movedAside = MoveAside(path);
            if (walBefore is not null && !File.Exists(movedAside + "-wal")) File.WriteAllBytes(movedAside + "-wal", walBefore);
            Debug.LogError($"[Prefs] '{path}' could not be read ({corruptReason}); kept aside as '{movedAside}', starting a new save");
            (conn, rows) = TryOpen(path, busyTimeoutSeconds, out corruptReason);
            if (conn is null) throw new IOException($"Cannot create a new save at '{path}': {corruptReason}");
        }

        var start = movedAside is not null ? new SaveStart(SaveStartKind.DamagedKeptAside, movedAside, SaveCopies.NewestBackupThatOpens(dataDirectory))
            : brought ?? SaveStart.AsItWas;
        var store = new SqlitePreferenceStore(path, conn, start);
        foreach (var (k, v) in rows!) store.values[k] = v;
        return store;
    }

    /// <summary>Null connection = the file is not a store of ours (the reason says why); I/O trouble throws.</summary>
    private static (SqliteConnection?, List<(string, PrefValue)>?) TryOpen(string path, int busyTimeoutSeconds, out string reason)
    {
        reason = "";
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must be released at once when it is moved aside or the game ends
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA busy_timeout = " + (busyTimeoutSeconds * 1000).ToString(CultureInfo.InvariantCulture));
            var check = Scalar(conn, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            {
                reason = "integrity check failed: " + check;
                conn.Dispose();
                return (null, null);
            }
            var tables = new List<string>();
            using (var cmd = conn.CreateCommand())
            {
                cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
                using var r = cmd.ExecuteReader();
                while (r.Read()) tables.Add(r.GetString(0));
            }
            if (tables.Count == 0)
            {
                Exec(conn, $"CREATE TABLE {Table} (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT) WITHOUT ROWID");
                Exec(conn, "PRAGMA user_version = 1");
            }
            else if (!tables.Contains(Table) || !HasOurColumns(conn))
            {
                reason = "not a save of this game (tables: " + string.Join(", ", tables) + ")";
                conn.Dispose();
                return (null, null);
            }
            var mode = Scalar(conn, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Debug.LogWarning($"[Prefs] journal mode is '{mode}', not WAL");
            Exec(conn, "PRAGMA synchronous = NORMAL");

            var rows = new List<(string, PrefValue)>();
            using (var cmd = conn.CreateCommand())
            {
                cmd.CommandText = $"SELECT key, kind, ivalue, fvalue, svalue FROM {Table}";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    var key = r.GetString(0);
                    var v = ReadRow(r);
                    if (v.Kind == 0) { Debug.LogWarning($"[Prefs] key '{key}' has unknown kind {r.GetInt32(1)}; ignored"); continue; }
                    rows.Add((key, v));
                }
            }
            return (conn, rows);
        }
        catch (SqliteException e) when (IsNotOurFile(e.SqliteErrorCode))
        {
            reason = e.Message;
            conn.Dispose();
            return (null, null);
        }
        catch (SqliteException e)
        {
            conn.Dispose();
            throw new IOException($"Cannot open the save '{path}' ({Describe(e.SqliteErrorCode)}): {e.Message}", e);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            conn.Dispose();
            throw new IOException($"Cannot open the save '{path}': {e.Message}", e);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>The value of a row read as key, kind, ivalue, fvalue, svalue; a kind this game does not know gives kind 0.</summary>
    internal static PrefValue ReadRow(SqliteDataReader r)
    {
        var kind = (PrefKind)r.GetInt32(1);
        return kind switch
        {
            PrefKind.Int => new PrefValue(kind, r.IsDBNull(2) ? 0 : r.GetInt64(2), 0, null),
            PrefKind.Float => new PrefValue(kind, 0, r.IsDBNull(3) ? 0 : r.GetDouble(3), null),
            PrefKind.String => new PrefValue(kind, 0, 0, r.IsDBNull(4) ? "" : r.GetString(4)),
            _ => default,
        };
    }

    internal static bool HasOurColumns(SqliteConnection conn)
    {
        var cols = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"PRAGMA table_info({Table})";
        using var r = cmd.ExecuteReader();
        while (r.Read()) cols.Add(r.GetString(1));
        return Columns.All(cols.Contains);
    }

    // SQLITE_CORRUPT, SQLITE_NOTADB and SQLITE_FORMAT mean the bytes are not a store of ours.
    // Everything else (full, read-only, locked,
    // busy, permission, I/O) is about the disk, not the file, and must not cost the player the save.
    internal static bool IsNotOurFile(int code) => (code & 0xFF) is 11 or 26 or 24;

    private static string Describe(int code) => (code & 0xFF) switch
    {
        13 => "the disk is full",
        8 => "the file or folder is read-only",
        5 or 6 => "the save is in use by another copy of the game",
        3 or 23 => "permission denied",
        14 => "the file cannot be opened",
        10 => "a disk read or write failed",
        _ => "SQLite error " + code.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Moves the file with its log and index aside as <c>PATH.LABEL-STAMP</c>, never over another.</summary>
    internal static string MoveAside(string path, string label = "corrupt")
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.{label}-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.{label}-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new IOException($"The save '{path}' cannot be read and cannot be moved aside: {e.Message}", e);
        }
        return target;
    }

    protected override void Persist(bool clearFirst, IReadOnlyList<(string key, PrefValue? value)> changes)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        clearFirst |= retryClear;
        IEnumerable<(string key, PrefValue? value)> all = changes;
        if (retry.Count > 0)
        {
            var seen = new HashSet<string>(changes.Select(c => c.key), StringComparer.Ordinal);
            all = changes.Concat(retry.Where(k => !seen.Contains(k))
                .Select(k => (k, values.TryGetValue(k, out var v) ? v : (PrefValue?)null))).ToList();
        }
        try
        {
            using var tx = connection.BeginTransaction();
            upsert.Transaction = tx; delete.Transaction = tx; deleteAll.Transaction = tx;
            if (clearFirst) deleteAll.ExecuteNonQuery();
            foreach (var (key, value) in all)
            {
                if (value is { } v)
                {
                    upsert.Parameters[0].Value = key;
                    upsert.Parameters[1].Value = (int)v.Kind;
                    upsert.Parameters[2].Value = v.Kind == PrefKind.Int ? v.IntValue : DBNull.Value;
                    upsert.Parameters[3].Value = v.Kind == PrefKind.Float ? v.FloatValue : DBNull.Value;
                    upsert.Parameters[4].Value = v.Kind == PrefKind.String ? v.StringValue ?? "" : DBNull.Value;
                    upsert.ExecuteNonQuery();
                }
                else if (!clearFirst)
                {
                    delete.Parameters[0].Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
            retry.Clear();
            retryClear = false;
            lastCommitError = null;
        }
        catch (SqliteException e)
        {
            // Keep the frame's changes for the next commit; memory stays the truth meanwhile.
            foreach (var (key, _) in all) retry.Add(key);
            retryClear = clearFirst;
            if (lastCommitError is null) Debug.LogError($"[Prefs] could not write '{FilePath}' ({Describe(e.SqliteErrorCode)}): {e.Message}");
            lastCommitError = $"{Describe(e.SqliteErrorCode)}: {e.Message}";
        }
        finally
        {
            upsert.Transaction = null; delete.Transaction = null; deleteAll.Transaction = null;
        }
    }

    /// <summary>Copies the whole save to <paramref name="target"/> (see <see cref="SaveCopies.CopyWhole"/>).</summary>
    /// <param name="commitFirst">True copies what is in memory; false copies what the disk holds (up to the
    /// last frame's commit) and leaves the frame its one commit at its end.</param>
    /// <exception cref="IOException">The copy could not be written; the save itself is untouched.</exception>
    public void BackUpTo(string target, bool commitFirst = true)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (commitFirst) Commit();
        if (commitFirst && lastCommitError is not null) throw new IOException("the save cannot be written now, so no copy is made: " + lastCommitError);
        SaveCopies.CopyWhole(connection, Path.GetFullPath(target));
    }

    public override void Dispose()
    {
        if (disposed) return;
        Commit();
        disposed = true;
        upsert.Dispose(); delete.Dispose(); deleteAll.Dispose();
        try { Exec(connection, "PRAGMA wal_checkpoint(TRUNCATE)"); } catch (SqliteException) { }
        connection.Dispose();
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
