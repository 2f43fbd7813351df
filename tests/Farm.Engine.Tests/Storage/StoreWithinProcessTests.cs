/*
 * Drives SqlitePreferenceStore against a real database file in a temporary folder and compares
 * what the store reports with what has reached the disk. Changes collect in the store until
 * Commit, a host frame, or closing writes them, and OnDisk looks at the file from a second
 * connection in between. Tests of persistence then open the same folder again and read what a next
 * start would see. Sql goes the other way: it writes a file by hand before the store first opens
 * it. Some tests go through HeadlessHost and PlayerPrefs, where the host receives the store in its
 * options and closes it when disposed.
 */
using Microsoft.Data.Sqlite;

namespace Farm.Engine.Tests.Storage;

/// <summary>The save as one running game sees it: commits, a wipe, the quit, reads of the wrong kind.</summary>
public sealed class StoreWithinProcessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case, including each
    /// row of a theory, its own folder and an empty save.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-store-" + Guid.NewGuid().ToString("N"));
    private string DbPath => Path.Combine(dir, SqlitePreferenceStore.DefaultFileName);

    public StoreWithinProcessTests() => Debug.echoToConsole = false;

    public void Dispose()
    {
        // IOException also covers a folder that does not exist and a file that is still held open,
        // so cleaning up does not fail a test for those reasons. Other exception types still
        // surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The rows on disk, read by a second connection while the game may still hold the file.</summary>
    private Dictionary<string, (long kind, object? i, object? f, object? s)> OnDisk()
    {
        // ReadOnly mode does not create a file, so a missing save throws here instead of looking
        // like an empty one. Without pooling the handle closes with the connection and cannot keep
        // the folder from being deleted.
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs";
        using var r = cmd.ExecuteReader();
        var rows = new Dictionary<string, (long, object?, object?, object?)>();
        // A NULL column becomes a null object rather than DBNull. The query has no ORDER BY, so
        // tests that expect several keys sort them before comparing.
        while (r.Read())
            rows[r.GetString(0)] = (r.GetInt64(1), r.IsDBNull(2) ? null : r.GetValue(2), r.IsDBNull(3) ? null : r.GetValue(3), r.IsDBNull(4) ? null : r.GetValue(4));
        return rows;
    }

    private void Sql(string sql)
    {
        // The folder must be made first because this runs before any store has opened it; SQLite
        // creates a missing file but not a missing directory.
        Directory.CreateDirectory(dir);
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_wipe_committed_without_any_new_write_reaches_the_disk()
    {
        using (var store = SqlitePreferenceStore.Open(dir))
        {
            store.Set("coins", PrefValue.Of(500));
            store.Set("name", PrefValue.Of("farm"));
            store.Commit();
            Assert.Equal(2, OnDisk().Count);

            // The wipe shows in memory at once, while the disk changes only at Commit. No Set
            // follows, so a commit that looked only for changed keys would find nothing to do and
            // leave both rows in the file.
            store.DeleteAll();
            Assert.Empty(store.Keys);
            Assert.False(store.HasKey("coins"));
            store.Commit();
            Assert.Empty(OnDisk());
        }
        using var again = SqlitePreferenceStore.Open(dir);
        Assert.Empty(again.Keys);
    }

    [Fact]
    public void A_wipe_whose_commit_failed_is_done_once_when_the_disk_takes_it_and_not_again()
    {
        using (var store = SqlitePreferenceStore.Open(dir, busyTimeoutSeconds: 1))
        {
            store.Set("old", PrefValue.Of(1));
            store.Commit();
            // BEGIN IMMEDIATE takes SQLite's single writer lock without changing any data, so the
            // store's next commit must fail. The one-second busy timeout keeps that wait short.
            using var blocker = new SqliteConnection($"Data Source={DbPath};Pooling=False;Default Timeout=1");
            blocker.Open();
            using (var cmd = blocker.CreateCommand()) { cmd.CommandText = "BEGIN IMMEDIATE;"; cmd.ExecuteNonQuery(); }
            store.DeleteAll();
            store.Set("first", PrefValue.Of(2));
            store.Commit(); // the writer lock is held elsewhere: this one fails and is kept for the next
            Assert.NotNull(store.LastCommitError);
            using (var cmd = blocker.CreateCommand()) { cmd.CommandText = "ROLLBACK;"; cmd.ExecuteNonQuery(); }

            // Nothing new is set before this retry, so both the wipe and "first" must come from
            // the commit that failed. The wipe has to run before the write: "old" goes and "first"
            // stays.
            store.Commit();
            Assert.Null(store.LastCommitError);
            Assert.Equal(new[] { "first" }, OnDisk().Keys);
            // A later frame's write must not wipe what the earlier frames put there.
            store.Set("second", PrefValue.Of(3));
            // If the wipe were still marked as pending after it succeeded, this commit would leave
            // only "second" on disk.
            store.Commit();
            Assert.Equal(new[] { "first", "second" }, OnDisk().Keys.Order());
        }
        using var again = SqlitePreferenceStore.Open(dir);
        Assert.Equal(new[] { "first", "second" }, again.Keys.Order());
    }

    [Fact]
    public void Two_commits_then_a_reopen_give_the_last_value_of_every_key()
    {
        using (var store = SqlitePreferenceStore.Open(dir))
        {
            store.Set("a", PrefValue.Of(1));
            store.Set("b", PrefValue.Of(0.5f));
            store.Set("gone", PrefValue.Of("x"));
            store.Commit();
            store.Set("a", PrefValue.Of(2));
            // The key changes from float to text, so the second commit must replace the kind as
            // well as the value. Deleting a key that never existed must pass quietly.
            store.Set("b", PrefValue.Of("now text"));
            store.DeleteKey("gone");
            store.DeleteKey("never there");
            store.Commit();
        }
        using var again = SqlitePreferenceStore.Open(dir);
        Assert.Equal(new[] { "a", "b" }, again.Keys.Order());
        Assert.True(again.TryGet("a", out var a));
        Assert.Equal(PrefValue.Of(2), a);
        Assert.True(again.TryGet("b", out var b));
        Assert.Equal(PrefValue.Of("now text"), b);
    }

    [Fact]
    public void Quitting_writes_what_was_set_after_the_last_frame()
    {
        var store = SqlitePreferenceStore.Open(dir);
        using (var host = new HeadlessHost(new EngineOptions { Prefs = store, DataPath = dir }))
        {
            PlayerPrefs.SetInt("frame", 1);
            host.RunFrame();
            // Written by the quit itself, after the last frame was committed.
            PlayerPrefs.SetInt("atQuit", 2);
            PlayerPrefs.DeleteKey("frame");
            // The frame committed "frame", but the later set and delete are still only in memory.
            // Disposing the host has to write both, which is why the reopened store holds just
            // "atQuit".
            Assert.Equal(new[] { "frame" }, OnDisk().Keys);
        }
        store.Dispose(); // a second dispose is harmless
        using var again = SqlitePreferenceStore.Open(dir);
        Assert.Equal(new[] { "atQuit" }, again.Keys);
        // The log was folded into the file at the quit: nothing is left for the next start to replay.
        Assert.True(!File.Exists(DbPath + "-wal") || new FileInfo(DbPath + "-wal").Length == 0);
    }

    [Fact]
    public void Closing_the_store_commits_what_is_still_pending()
    {
        var store = SqlitePreferenceStore.Open(dir);
        store.Set("committed", PrefValue.Of(1));
        store.Commit();
        // One write and one delete are left pending, so Dispose must commit both sorts of change.
        store.Set("pending", PrefValue.Of("last words"));
        store.DeleteKey("committed");
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => { store.Set("late", PrefValue.Of(1)); store.Commit(); });

        using var again = SqlitePreferenceStore.Open(dir);
        Assert.Equal(new[] { "pending" }, again.Keys);
    }

    [Fact]
    public void The_save_runs_in_write_ahead_mode()
    {
        using var store = SqlitePreferenceStore.Open(dir);
        store.Set("k", PrefValue.Of(1));
        store.Commit();
        // Journal mode is stored in the database file, so a separate connection can read it. The
        // store must still be open here, since SQLite normally removes the -wal file when the last
        // connection closes.
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar() as string);
        Assert.True(File.Exists(DbPath + "-wal"));
    }

    /// <summary>
    /// The rows cover a prefs table with foreign columns, one that lacks fvalue and svalue, and a
    /// table with suitable columns under another name. A matching table name or matching columns
    /// alone are not enough.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE prefs(name TEXT, phone TEXT); INSERT INTO prefs VALUES('x', '1');")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, kind INTEGER, ivalue INTEGER); INSERT INTO prefs VALUES('x', 1, 1);")]
    [InlineData("CREATE TABLE notes(key TEXT, kind INTEGER, ivalue INTEGER, fvalue REAL, svalue TEXT);")]
    public void A_file_whose_tables_are_not_ours_is_kept_aside_untouched(string schema)
    {
        Sql(schema);
        // The bytes are taken before the store opens, so the comparison also catches small changes
        // such as switching the file to write-ahead mode, which alters its header.
        var before = File.ReadAllBytes(DbPath);
        using var store = SqlitePreferenceStore.Open(dir);
        Assert.NotNull(store.MovedAsidePath);
        Assert.NotNull(store.StartupNotice);
        Assert.Equal(before, File.ReadAllBytes(store.MovedAsidePath!));
        Assert.Empty(store.Keys);
    }

    /// <summary>
    /// A NULL in the column of the row's own kind reads as 0, 0f or "", not as the caller's
    /// default, because the key does exist. For the wide values, plain wrapping would turn
    /// 5,000,000,000 into 705,032,704 instead of int.MaxValue.
    /// </summary>
    public static TheoryData<string, long?, double?, string?, int, float, string> HandWrittenRows => new()
    {
        // kind, the three value columns as a file may hold them | read as int (default -1), float (default 9.5), string (default "none")
        { "1", 42, null, null, 42, 9.5f, "none" },
        { "1", 5_000_000_000, null, null, int.MaxValue, 9.5f, "none" },     // wider than an int: capped, not wrapped
        { "1", -5_000_000_000, null, null, int.MinValue, 9.5f, "none" },
        { "1", null, null, null, 0, 9.5f, "none" },
        { "2", null, 0.25, null, -1, 0.25f, "none" },
        { "2", null, null, null, -1, 0f, "none" },
        { "3", null, null, "hello", -1, 9.5f, "hello" },
        { "3", null, null, null, -1, 9.5f, "" },
        { "3", 7, 1.5, "both", -1, 9.5f, "both" },                        // only the column of its kind counts
    };

    [Theory]
    [MemberData(nameof(HandWrittenRows))]
    public void Each_value_is_read_by_its_own_kind_only(string kind, long? i, double? f, string? s, int asInt, float asFloat, string asString)
    {
        // The invariant culture keeps 0.25 from being written as "0,25", which SQL would read as
        // two values. The extra row has kind 9, and its presence must not make the store reject
        // the file.
        Sql("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT) WITHOUT ROWID;" +
            $"INSERT INTO prefs VALUES('k', {kind}, {i?.ToString() ?? "NULL"}, {f?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "NULL"}, {(s is null ? "NULL" : "'" + s + "'")});" +
            "INSERT INTO prefs VALUES('odd', 9, 1, NULL, NULL);");
        var store = SqlitePreferenceStore.Open(dir);
        Assert.Null(store.MovedAsidePath);
        using var host = new HeadlessHost(new EngineOptions { Prefs = store, DataPath = dir });
        Assert.Equal(asInt, PlayerPrefs.GetInt("k", -1));
        Assert.Equal(asFloat, PlayerPrefs.GetFloat("k", 9.5f));
        Assert.Equal(asString, PlayerPrefs.GetString("k", "none"));
        // A row of a kind this game does not know is left out rather than read as something else.
        Assert.False(PlayerPrefs.HasKey("odd"));
        Assert.Equal(-1, PlayerPrefs.GetInt("odd", -1));
    }

    /// <summary>
    /// Values are not converted between kinds: the text "3" read as an int gives -1, and the int 3
    /// read as a string gives "none".
    /// </summary>
    public static TheoryData<string, int, float, string> WrongKindReads => new()
    {
        // what was written | read as int (default -1), float (default 9.5), string (default "none")
        { "int", 3, 9.5f, "none" },
        { "float", -1, 0.75f, "none" },
        { "string", -1, 9.5f, "3" },
        { "nothing", -1, 9.5f, "none" },
    };

    [Theory]
    [MemberData(nameof(WrongKindReads))]
    public void A_read_of_another_kind_gives_the_default_before_and_after_a_reopen(string written, int asInt, float asFloat, string asString)
    {
        // The first run writes and reads within one session. Its host is disposed at the end of
        // the loop body, so the second run opens the same folder and must get the same answers
        // without writing. "nothing" matches no case and stands for a missing key.
        for (int run = 0; run < 2; run++)
        {
            var store = SqlitePreferenceStore.Open(dir);
            using var host = new HeadlessHost(new EngineOptions { Prefs = store, DataPath = dir });
            if (run == 0)
            {
                switch (written)
                {
                    case "int": PlayerPrefs.SetInt("k", 3); break;
                    case "float": PlayerPrefs.SetFloat("k", 0.75f); break;
                    case "string": PlayerPrefs.SetString("k", "3"); break;
                }
            }
            Assert.Equal(asInt, PlayerPrefs.GetInt("k", -1));
            Assert.Equal(asFloat, PlayerPrefs.GetFloat("k", 9.5f));
            Assert.Equal(asString, PlayerPrefs.GetString("k", "none"));
            host.RunFrame();
        }
    }
}
