/*
 * Tests that SqlitePreferenceStore keeps what the game writes, across restarts, unreadable files,
 * locks and a killed process. Most tests run a HeadlessHost over the store: PlayerPrefs calls
 * change memory, and RunFrame commits them to the database at the end of the frame. The result is
 * then checked by opening the folder again or, through ReadRaw, by a separate connection that sees
 * only committed rows. The last test covers DataFolder.Resolve, which chooses the folder.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Farm.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// New for each test case, but shared by the sessions within one, which is how a later session
    /// finds what an earlier one saved.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-store-" + Guid.NewGuid().ToString("N"));
    private string DbPath => Path.Combine(dir, SqlitePreferenceStore.DefaultFileName);

    public SqlitePreferenceStoreTests() => Debug.echoToConsole = false;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Opens the store in a fresh game, runs <paramref name="body"/> and one frame, then quits.</summary>
    private SqlitePreferenceStore Session(Action body)
    {
        var store = SqlitePreferenceStore.Open(dir);
        using (var host = new HeadlessHost(new EngineOptions { Prefs = store, DataPath = dir }))
        {
            // Has to run while the host is alive, since the host is what connects PlayerPrefs to
            // this store.
            body();
            host.RunFrame();
        }
        return store;
    }

    [Fact]
    public void Values_of_every_kind_survive_a_reopen()
    {
        // Form D splits an accented letter into a base letter and combining marks. It looks the
        // same as the name above but is a different string, so any normalising on the way to disk
        // would show.
        var decomposed = "Nông trại của tôi".Normalize(System.Text.NormalizationForm.FormD);
        Session(() =>
        {
            PlayerPrefs.SetInt("coins", int.MaxValue);
            PlayerPrefs.SetInt("neg", int.MinValue);
            PlayerPrefs.SetFloat("volume", 0.3f);
            PlayerPrefs.SetString("name", "Nông trại của tôi");
            PlayerPrefs.SetString("nfd", decomposed);
            PlayerPrefs.SetString("empty", "");
            // One key is written twice in a frame with different kinds. The later text must
            // replace the number completely, so GetInt falls back to its default of -1 in the next
            // session.
            PlayerPrefs.SetInt("changesKind", 5);
            PlayerPrefs.SetString("changesKind", "now text");
        });
        Session(() =>
        {
            Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("coins"));
            Assert.Equal(int.MinValue, PlayerPrefs.GetInt("neg"));
            Assert.Equal(0.3f, PlayerPrefs.GetFloat("volume"));
            Assert.Equal("Nông trại của tôi", PlayerPrefs.GetString("name"));
            Assert.Equal(decomposed, PlayerPrefs.GetString("nfd")); // stored byte for byte, not normalised
            Assert.True(PlayerPrefs.HasKey("empty"));
            Assert.Equal("", PlayerPrefs.GetString("empty", "default"));
            Assert.Equal("now text", PlayerPrefs.GetString("changesKind"));
            Assert.Equal(-1, PlayerPrefs.GetInt("changesKind", -1));
        });
    }

    [Fact]
    public void Deletes_and_delete_all_reach_the_disk()
    {
        Session(() => { PlayerPrefs.SetInt("a", 1); PlayerPrefs.SetInt("b", 2); PlayerPrefs.SetInt("c", 3); });
        // Runs in a session of its own, so the key deleted is one loaded from disk and not one
        // still waiting in memory.
        Session(() => PlayerPrefs.DeleteKey("b"));
        Session(() =>
        {
            Assert.Equal(new[] { "a", "c" }, EngineContext.Current.Prefs.Keys.Order());
            PlayerPrefs.DeleteAll();
            PlayerPrefs.SetInt("afterWipe", 7); // written in the same frame as the wipe: must survive it
        });
        Session(() => Assert.Equal(new[] { "afterWipe" }, EngineContext.Current.Prefs.Keys));
    }

    [Fact]
    public void A_write_is_on_disk_at_the_end_of_its_frame_not_before()
    {
        var store = SqlitePreferenceStore.Open(dir);
        using var host = new HeadlessHost(new EngineOptions { Prefs = store, DataPath = dir });
        PlayerPrefs.SetInt("k", 1);
        // The query needs the prefs table, so Open must already have created it; null here means
        // that the row is absent.
        Assert.Null(ReadRaw("k"));
        host.RunFrame();
        Assert.Equal(1L, ReadRaw("k"));
    }

    /// <summary>
    /// Goes round the store with its own read-only connection, so it shows what is committed and
    /// not what the store holds in memory.
    /// </summary>
    private long? ReadRaw(string key)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT ivalue FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        // SQLite integers arrive as long. No row gives null and a NULL column gives DBNull;
        // neither matches the pattern, so both come back as null.
        return cmd.ExecuteScalar() is long v ? v : null;
    }

    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "text", "this is a note, not a save\n"u8.ToArray() },
        { "random", Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray() },
        { "damaged header", DamagedSqlite() },
    };

    /// <summary>
    /// Static because the theory data that calls it is static. It therefore cannot use dir, and
    /// makes and deletes a temp file of its own.
    /// </summary>
    private static byte[] DamagedSqlite()
    {
        var p = Path.Combine(Path.GetTempPath(), "farm-damaged-" + Guid.NewGuid().ToString("N") + ".db");
        using (var c = new SqliteConnection($"Data Source={p};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The table is a proper prefs table, so the file can be turned down only for its
            // damage and not for belonging to another program.
            cmd.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind INTEGER, ivalue INTEGER, fvalue REAL, svalue TEXT); INSERT INTO prefs VALUES('a',1,1,NULL,NULL);";
            cmd.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(p);
        File.Delete(p);
        // The SQLite header is the first 100 bytes, so the file still passes for a database until
        // its schema is read.
        for (int i = 100; i < bytes.Length; i++) bytes[i] = 0xEE; // schema page and data trashed, header intact
        return bytes;
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_with_a_notice_and_a_fresh_store_starts(string what, byte[] content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(DbPath, content);
        // A log file beside the save, to check that both are moved together under the new name.
        File.WriteAllBytes(DbPath + "-wal", new byte[] { 1, 2, 3 });

        var store = SqlitePreferenceStore.Open(dir);
        using (var host = new HeadlessHost(new EngineOptions { Prefs = store, DataPath = dir }))
        {
            Assert.NotNull(store.MovedAsidePath);
            // The name ends in eight digits, a dash and six digits, after the save's full file
            // name.
            Assert.Matches(@"prefs\.db\.corrupt-\d{8}-\d{6}$", store.MovedAsidePath);
            Assert.True(content.SequenceEqual(File.ReadAllBytes(store.MovedAsidePath!)), $"{what}: the unreadable file was not kept byte for byte");
            Assert.True(File.Exists(store.MovedAsidePath + "-wal"));
            Assert.Contains(Path.GetFileName(store.MovedAsidePath!), store.StartupNotice);
            Assert.Empty(store.Keys);
            PlayerPrefs.SetInt("fresh", 1);
            host.RunFrame();
        }
        // The bad file is out of the way after one start, so the second gives no notice and finds
        // the key saved in the first.
        var again = SqlitePreferenceStore.Open(dir);
        Assert.Null(again.StartupNotice);
        Assert.True(again.HasKey("fresh"));
        again.Dispose();
    }

    /// <summary>
    /// This file is a sound SQLite database, so opening it raises no error; the store has to notice
    /// that the contents are not its own. The query at the end shows that the other program's data
    /// survived the move.
    /// </summary>
    [Fact]
    public void A_database_of_another_program_is_not_taken_over()
    {
        Directory.CreateDirectory(dir);
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE contacts(name TEXT, phone TEXT); INSERT INTO contacts VALUES('x','1');";
            cmd.ExecuteNonQuery();
        }
        using var store = SqlitePreferenceStore.Open(dir);
        Assert.NotNull(store.StartupNotice);
        Assert.NotNull(store.MovedAsidePath);
        using var aside = new SqliteConnection($"Data Source={store.MovedAsidePath};Mode=ReadOnly;Pooling=False");
        aside.Open();
        using var q = aside.CreateCommand();
        q.CommandText = "SELECT phone FROM contacts";
        Assert.Equal("1", q.ExecuteScalar());
    }

    /// <summary>
    /// A locked save is healthy, so it must not be treated like an unreadable one: Open throws, and
    /// no file is moved aside.
    /// </summary>
    [Fact]
    public void A_save_locked_by_another_copy_raises_a_clear_error_and_stays_where_it_is()
    {
        Session(() => PlayerPrefs.SetInt("coins", 500));
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using (var cmd = other.CreateCommand())
        {
            // In WAL mode BEGIN EXCLUSIVE alone still lets others read; the exclusive locking mode
            // is what shuts them out too.
            cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;";
            cmd.ExecuteNonQuery();
        }
        // One second of waiting keeps the test short, as the lock is not released until after this
        // call.
        var e = Assert.Throws<IOException>(() => SqlitePreferenceStore.Open(dir, busyTimeoutSeconds: 1));
        Assert.Contains(DbPath, e.Message);
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        // Pooling is off, so Close really ends the connection and its lock, and the open below can
        // succeed.
        other.Close();
        using var store = SqlitePreferenceStore.Open(dir);
        Assert.True(store.TryGet("coins", out var v) && v.IntValue == 500);
    }

    [Fact]
    public void A_failed_commit_keeps_the_changes_and_writes_them_with_the_next_one()
    {
        Session(() => PlayerPrefs.SetInt("a", 1));
        var store = SqlitePreferenceStore.Open(dir, busyTimeoutSeconds: 1);
        using var host = new HeadlessHost(new EngineOptions { Prefs = store, DataPath = dir });
        using var blocker = new SqliteConnection($"Data Source={DbPath};Pooling=False;Default Timeout=1");
        blocker.Open();
        // BEGIN IMMEDIATE takes the write lock but lets others read, so the store's commit is all
        // that fails.
        using (var cmd = blocker.CreateCommand()) { cmd.CommandText = "BEGIN IMMEDIATE;"; cmd.ExecuteNonQuery(); }

        PlayerPrefs.SetInt("a", 2);
        PlayerPrefs.SetInt("b", 3);
        host.RunFrame(); // the writer lock is taken: this commit fails (busy) after the timeout
        Assert.NotNull(store.LastCommitError);
        Assert.Equal(2, PlayerPrefs.GetInt("a"));

        using (var cmd = blocker.CreateCommand()) { cmd.CommandText = "ROLLBACK;"; cmd.ExecuteNonQuery(); }
        // A new change joins the two still waiting. The next commit must carry all three: a = 2, b
        // = 3 and c = 4.
        PlayerPrefs.SetInt("c", 4);
        host.RunFrame();
        Assert.Null(store.LastCommitError);
        Assert.Equal(2L, ReadRaw("a"));
        Assert.Equal(3L, ReadRaw("b"));
        Assert.Equal(4L, ReadRaw("c"));
    }

    /// <summary>
    /// A child process plays frames on the same folder and is killed without warning. It may get
    /// past frame 30 before the kill lands, so the test takes the last frame from the store and
    /// then checks every frame up to it.
    /// </summary>
    [Fact]
    public async Task A_killed_game_keeps_every_committed_frame()
    {
        const int readyAfter = 30;
        var child = Path.Combine(AppContext.BaseDirectory, "Farm.StoreKillChild.dll");
        Assert.True(File.Exists(child), "the kill-test child program is missing: " + child);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(child);
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add(readyAfter.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        string? line;
        try { line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)); }
        catch (TimeoutException)
        {
            // Killed before its stderr is read, because ReadToEndAsync finishes only when the
            // child's end of the stream closes.
            p.Kill();
            throw new TimeoutException("the child never reported ready; stderr: " + await p.StandardError.ReadToEndAsync());
        }
        Assert.Equal("ready " + readyAfter, line);
        p.Kill(); // SIGKILL: no quit, no final commit, no checkpoint
        // Kill does not wait. The child must be gone before the store opens, or it might still
        // hold the files.
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));

        using var store = SqlitePreferenceStore.Open(dir);
        Assert.Null(store.StartupNotice);
        Assert.True(store.TryGet("last", out var lastValue));
        long last = lastValue.IntValue;
        // The child said it was ready after 30 frames, so fewer than that on disk means a reported
        // frame was lost.
        Assert.True(last >= readyAfter, $"only {last} frames found");
        // For f = 3 the store must hold frame3 = 3, text3 ending in 3 and f3 = 1.5. Halves are
        // exact in a float, so plain equality works.
        for (int f = 1; f <= last; f++)
        {
            Assert.True(store.TryGet("frame" + f, out var v) && v.IntValue == f, $"frame{f} lost");
            Assert.True(store.TryGet("text" + f, out var s) && s.StringValue == "Nông trại " + f, $"text{f} lost");
            Assert.True(store.TryGet("f" + f, out var x) && x.FloatValue == f * 0.5f, $"f{f} lost");
        }
        // A frame is all or nothing: nothing of a frame later than "last" is there.
        Assert.False(store.HasKey("frame" + (last + 1)));
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME is used with "farm" added; a relative one is passed over for
    /// .local/share/farm under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/u", "/data/xdg/farm")]
    [InlineData("", "/home/u", "/home/u/.local/share/farm")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/farm")]
    public void The_data_folder_follows_the_xdg_rules_on_linux(string xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The environment is passed in as a lookup, so the test does not touch the real variables
        // of the process.
        Assert.Equal(expected, DataFolder.Resolve(null, k => env.GetValueOrDefault(k)));
        // A folder given outright wins over the environment in all three cases, and "farm" is not
        // added to it.
        Assert.Equal(Path.GetFullPath("/srv/saves"), DataFolder.Resolve("/srv/saves", k => env.GetValueOrDefault(k)));
    }
}
