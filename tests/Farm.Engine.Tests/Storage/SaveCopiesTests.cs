/*
 * Checks how farm saves are copied out, brought back in, backed up daily and fallen back on, using
 * real files in a temp folder. An exported file is handed to SaveCopies.BringInAtNextStart, which
 * leaves a pending file in the data folder; the next SqlitePreferenceStore.Open takes it in and
 * reports what happened through Start. Order therefore matters: a store has to be disposed and
 * opened again before a brought-in farm shows. Data stands for the game's own folder and Outside
 * for wherever the player keeps other files.
 */
using Microsoft.Data.Sqlite;

namespace Farm.Engine.Tests.Storage;

/// <summary>Daily backups, an exported farm brought back in, and files that are no farm refused.</summary>
public sealed class SaveCopiesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and no save carries over.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-copies-" + Guid.NewGuid().ToString("N"));
    private string Outside => Path.Combine(dir, "outside");
    private string Data => Path.Combine(dir, "data");

    /// <summary>
    /// Creates Outside only. Data is left to the first SqlitePreferenceStore.Open, which has to
    /// create it.
    /// </summary>
    public SaveCopiesTests()
    {
        Debug.echoToConsole = false;
        Directory.CreateDirectory(Outside);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Copies the values out, so the result can still be compared after the store has changed or
    /// been disposed.
    /// </summary>
    private static Dictionary<string, PrefValue> All(IPreferenceStore s) => s.Keys.ToDictionary(k => k, k => { s.TryGet(k, out var v); return v; });

    /// <summary>
    /// Never calls Commit: disposing the store is what puts the rows on disk, and callers rely on
    /// that when they read the file straight afterwards.
    /// </summary>
    private void Seed(params (string key, PrefValue value)[] rows)
    {
        using var store = SqlitePreferenceStore.Open(Data);
        foreach (var (k, v) in rows) store.Set(k, v);
    }

    [Fact]
    public void An_exported_farm_brought_back_in_is_the_same_store_and_the_farm_it_replaced_is_kept_aside()
    {
        var export = Path.Combine(Outside, "my farm" + SaveCopies.ExportExtension);
        Dictionary<string, PrefValue> exported;
        using (var store = SqlitePreferenceStore.Open(Data))
        {
            store.Set("coins", PrefValue.Of(1500));
            store.Set("name", PrefValue.Of("Nông trại"));
            store.Set("volume", PrefValue.Of(0.25f));
            store.Commit();
            store.Set("uncommitted", PrefValue.Of(7)); // in memory only: the copy takes it too
            store.BackUpTo(export);
            // Taken with no write after BackUpTo, so this is exactly what the export must hold,
            // the uncommitted 7 included.
            exported = All(store);

            // The live farm now differs from the export in three ways: a changed value, a deleted
            // key and an added one. Merging the two instead of replacing one by the other would
            // fail the comparison below.
            store.Set("coins", PrefValue.Of(3));
            store.DeleteKey("name");
            store.Set("later", PrefValue.Of(1));
            // Null means the file was accepted; a refusal returns something non-null.
            Assert.Null(SaveCopies.BringInAtNextStart(Data, export));
            // Nothing changes before the next start: the game playing now keeps its own farm.
            store.Commit();
            // A missing key would fail here too: long.MinValue cast to int gives 0, not 3.
            Assert.Equal(3, (int)store.TryGetInt("coins"));
        }
        Assert.False(File.Exists(export + "-wal"), "the export is one file that opens on its own");

        Dictionary<string, PrefValue> replaced;
        // This open is the "next start" that swaps the farms and uses up the pending file.
        using (var again = SqlitePreferenceStore.Open(Data))
        {
            Assert.Equal(SaveStartKind.BroughtIn, again.Start.Kind);
            Assert.Equal(exported, All(again));
            Assert.Null(again.StartupNotice);
            Assert.False(File.Exists(Path.Combine(Data, SaveCopies.PendingFile)));
            // KeptAside is a full path while Open wants a folder and a file name, hence the split.
            using var before = SqlitePreferenceStore.Open(Path.GetDirectoryName(again.Start.KeptAside!)!, Path.GetFileName(again.Start.KeptAside!));
            replaced = All(before);
        }
        Assert.Equal(3, replaced["coins"].IntValue);
        Assert.True(replaced.ContainsKey("later"));
        // Brought in once: the start after that reads the save as it was left.
        using var third = SqlitePreferenceStore.Open(Data);
        Assert.Equal(SaveStartKind.AsItWas, third.Start.Kind);
        Assert.Equal(exported, All(third));
    }

    /// <summary>
    /// Each name selects a case in Make. A new name needs its own case there, or it falls into the
    /// default branch and is built as a damaged save.
    /// </summary>
    public static TheoryData<string> NotFarmSaves => new() { "missing", "empty", "text", "random bytes", "truncated save", "another program's database", "damaged save" };

    /// <summary>
    /// Returns the path even for "missing", where no file is created. The truncated and damaged
    /// kinds write 400 keys into the live save in Data on the way, so a caller must read that save
    /// only after this call.
    /// </summary>
    private string Make(string what)
    {
        var path = Path.Combine(Outside, what.Replace(' ', '-').Replace("'", "") + SaveCopies.ExportExtension);
        switch (what)
        {
            case "missing": break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "text": File.WriteAllText(path, "coins=1000000\n"); break;
            // A fixed formula, so each run gets the same bytes: 0, 138, 25 and so on.
            case "random bytes": File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray()); break;
            case "another program's database":
                // Without pooling, disposing the connection really closes the file; a pooled one
                // could keep it open.
                using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE contacts(name TEXT, phone TEXT); INSERT INTO contacts VALUES('x', '1');";
                    cmd.ExecuteNonQuery();
                }
                break;
            default:
                var whole = Path.Combine(Outside, "whole.db");
                using (var s = SqlitePreferenceStore.Open(Data))
                {
                    // 400 values of 100 characters make at least 40,000 bytes, so both the cut at
                    // half and the overwriting from byte 4096 hit stored data.
                    for (int i = 0; i < 400; i++) s.Set("k" + i, PrefValue.Of(new string('v', 100)));
                    s.BackUpTo(whole);
                }
                var bytes = File.ReadAllBytes(whole);
                // Either way the start of the file stays intact, so a look at the SQLite header
                // alone would not tell these files from a whole save.
                if (what == "truncated save") bytes = bytes[..(bytes.Length / 2)];
                else for (int i = 4096; i < bytes.Length; i++) bytes[i] = 0xEE;
                File.WriteAllBytes(path, bytes);
                break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(NotFarmSaves))]
    public void A_file_that_is_not_a_whole_farm_save_is_refused_and_the_save_stays_as_it_was(string what)
    {
        Seed(("coins", PrefValue.Of(40)));
        var file = Make(what);
        // Read after Make, which may itself have changed the live save.
        var before = File.ReadAllBytes(Path.Combine(Data, SqlitePreferenceStore.DefaultFileName));

        Assert.NotNull(SaveCopies.BringInAtNextStart(Data, file));
        Assert.False(File.Exists(Path.Combine(Data, SaveCopies.PendingFile)));
        // Compared before the store is opened again, so that only BringInAtNextStart can be the
        // cause of a difference.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(Data, SqlitePreferenceStore.DefaultFileName)));
        using var store = SqlitePreferenceStore.Open(Data);
        Assert.Equal(SaveStartKind.AsItWas, store.Start.Kind);
        Assert.True(store.TryGet("coins", out var coins) && coins.IntValue == 40);
    }

    /// <summary>
    /// The file is good when BringInAtNextStart checks it and is spoiled afterwards, so Open has to
    /// check it again. Coins must stay 40; 9 would mean the waiting farm was taken.
    /// </summary>
    [Fact]
    public void A_waiting_save_damaged_before_the_start_is_set_aside_and_the_save_stays()
    {
        Seed(("coins", PrefValue.Of(40)));
        var good = Path.Combine(Outside, "good.db");
        using (var s = SqlitePreferenceStore.Open(Outside, "source.db")) { s.Set("coins", PrefValue.Of(9)); s.BackUpTo(good); }
        Assert.Null(SaveCopies.BringInAtNextStart(Data, good));
        File.WriteAllText(Path.Combine(Data, SaveCopies.PendingFile), "scribbled over");

        using var store = SqlitePreferenceStore.Open(Data);
        Assert.Equal(SaveStartKind.AsItWas, store.Start.Kind);
        Assert.True(store.TryGet("coins", out var coins) && coins.IntValue == 40);
        // The spoiled file must leave its waiting place, or each later start would meet it again.
        Assert.False(File.Exists(Path.Combine(Data, SaveCopies.PendingFile)));
    }

    [Fact]
    public void One_backup_a_day_of_play_and_the_newest_three_are_kept()
    {
        using var store = SqlitePreferenceStore.Open(Data);
        // Starting at 23:00 UTC, the extra 50 minutes reach 23:50, still the same day. The five
        // days also cross a year's end, so the order of the backups is tested over a change of
        // year.
        var day = new DateTimeOffset(2026, 12, 30, 23, 0, 0, TimeSpan.Zero);
        var made = new List<string?>();
        for (int i = 0; i < 5; i++)
        {
            store.Set("day", PrefValue.Of(i));
            store.Commit(); // the end of a frame: the day's copy takes what the disk holds
            made.Add(SaveCopies.BackUpDaily(store, day.AddDays(i)));
            // Later the same day (in UTC): that day has its copy already.
            Assert.Null(SaveCopies.BackUpDaily(store, day.AddDays(i).AddMinutes(50)));
        }
        Assert.All(made, Assert.NotNull);
        var kept = SaveCopies.Backups(Data).Select(Path.GetFileName).ToArray();
        // Newest first. Five copies were made, and the two from December have been removed.
        Assert.Equal(new[] { "prefs-2027-01-03.db", "prefs-2027-01-02.db", "prefs-2027-01-01.db" }, kept);
        using var newest = SqlitePreferenceStore.Open(SaveCopies.BackupsIn(Data), kept[0]!);
        // The newest copy was made in the last round, where i was 4.
        Assert.True(newest.TryGet("day", out var d) && d.IntValue == 4);
    }

    [Fact]
    public void A_damaged_save_points_to_the_newest_backup_that_opens()
    {
        using (var store = SqlitePreferenceStore.Open(Data))
        {
            var day = new DateTimeOffset(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);
            store.Set("coins", PrefValue.Of(100));
            store.Commit();
            SaveCopies.BackUpDaily(store, day);
            store.Set("coins", PrefValue.Of(200));
            store.Commit();
            SaveCopies.BackUpDaily(store, day.AddDays(1));
            store.Set("coins", PrefValue.Of(300));
            store.Commit();
            SaveCopies.BackUpDaily(store, day.AddDays(2));
        }
        // Newest first, so index 0 holds 300 coins and index 1 holds 200. Spoiling index 0 forces
        // the search on to index 1.
        var backups = SaveCopies.Backups(Data);
        File.WriteAllText(backups[0], "the newest copy was damaged too");
        File.WriteAllText(Path.Combine(Data, SqlitePreferenceStore.DefaultFileName), "damaged");
        // File.Delete does nothing when the file is absent, so this holds whether or not closing
        // the store left a log behind.
        File.Delete(Path.Combine(Data, SqlitePreferenceStore.DefaultFileName + "-wal"));

        using var fresh = SqlitePreferenceStore.Open(Data);
        Assert.Equal(SaveStartKind.DamagedKeptAside, fresh.Start.Kind);
        Assert.Equal(backups[1], fresh.Start.Backup);
        // The backup is only pointed to, not restored: the new store starts empty.
        Assert.Empty(fresh.Keys);
    }
}

internal static class StoreReads
{
    /// <summary>
    /// A missing key gives long.MinValue, which no int preference can equal.
    /// </summary>
    public static long TryGetInt(this IPreferenceStore s, string key) => s.TryGet(key, out var v) ? v.IntValue : long.MinValue;
}
