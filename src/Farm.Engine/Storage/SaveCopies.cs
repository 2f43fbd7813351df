using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Farm.Engine;

/// <summary>
/// Copies of the save beside it: the daily backups, and a save the player brings in (an exported file, a
/// backup), which waits as a file of its own until the next start puts it in the save's place.
/// </summary>
public static class SaveCopies
{
    public const string BackupFolder = "backups";
    public const int BackupsKept = 3;
    /// <summary>A save brought in during play; the next start swaps it in before anything reads the save.</summary>
    public const string PendingFile = "import-pending.db";
    /// <summary>The extension the game gives an exported farm.</summary>
    public const string ExportExtension = ".farmsave";

    private const string BackupPrefix = "prefs-";
    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    public static string BackupsIn(string dataDirectory) => Path.Combine(dataDirectory, BackupFolder);

    /// <summary>The backups in <paramref name="dataDirectory"/>, newest first (their names carry the day).</summary>
    public static IReadOnlyList<string> Backups(string dataDirectory)
    {
        var folder = BackupsIn(dataDirectory);
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        return Directory.GetFiles(folder, BackupPrefix + "*.db").OrderByDescending(Path.GetFileName, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Makes the day's backup of <paramref name="store"/> unless that day has one, then keeps the newest
    /// <see cref="BackupsKept"/>. Returns the file made, or null when the day had its backup already.
    /// </summary>
    /// <exception cref="IOException">The copy could not be written (the older backups stay).</exception>
    public static string? BackUpDaily(SqlitePreferenceStore store, DateTimeOffset now)
    {
        var dataDirectory = Path.GetDirectoryName(store.FilePath)!;
        var path = Path.Combine(BackupsIn(dataDirectory), BackupPrefix + now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".db");
        if (File.Exists(path)) return null;
        // What the disk holds is copied: the day's copy needs no commit of its own in the middle of a frame.
        store.BackUpTo(path, commitFirst: false);
        foreach (var old in Backups(dataDirectory).Skip(BackupsKept))
        {
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("[Prefs] an old backup stays: " + e.Message); }
        }
        return path;
    }

    /// <summary>The newest backup that opens as a save of this game, or null.</summary>
    public static string? NewestBackupThatOpens(string dataDirectory) =>
        Backups(dataDirectory).FirstOrDefault(b => WhyNotAFarmSave(b) is null);

    /// <summary>Null when <paramref name="path"/> is a whole save of this game; otherwise why it is not, for the log.</summary>
    public static string? WhyNotAFarmSave(string path)
    {
        try
        {
            if (!File.Exists(path)) return "there is no such file";
            var head = new byte[SqliteHeader.Length];
            using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
                if (f.Read(head, 0, head.Length) < head.Length || !head.AsSpan().SequenceEqual(SqliteHeader)) return "it is not a database";
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() is not string ok || !string.Equals(ok, "ok", StringComparison.OrdinalIgnoreCase)) return "it is damaged";
            }
            using (var tables = c.CreateCommand())
            {
                tables.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
                if (tables.ExecuteScalar() is not long n || n != 1 || !SqlitePreferenceStore.HasOurColumns(c)) return "it is a database of something else";
            }
            return null;
        }
        catch (SqliteException e) { return "it cannot be read: " + e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "it cannot be read: " + e.Message; }
    }

    /// <summary>
    /// Readies <paramref name="source"/> to replace the save at the next start, after checking it is a save of
    /// this game. Nothing of the current save is touched here. Returns null when it is ready, else why not.
    /// </summary>
    public static string? BringInAtNextStart(string dataDirectory, string source)
    {
        var why = WhyNotAFarmSave(source);
        if (why is not null) return why;
        try
        {
            // Copied through SQLite rather than byte for byte: a source still open elsewhere gives a whole copy.
            using var from = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            from.Open();
            CopyWhole(from, Path.Combine(dataDirectory, PendingFile));
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            return "it could not be copied: " + e.Message;
        }
    }

    /// <summary>
    /// Copies the database open on <paramref name="from"/> to <paramref name="target"/> with SQLite's online
    /// backup, as one file that opens on its own (no log beside it). Written under a temporary name and
    /// renamed, so a copy that fails half way never stands where a good one was.
    /// </summary>
    /// <exception cref="IOException">The copy could not be written.</exception>
    internal static void CopyWhole(SqliteConnection from, string target)
    {
        var part = target + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (File.Exists(part)) File.Delete(part);
            using (var to = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = part, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString()))
            {
                to.Open();
                from.BackupDatabase(to);
                using var mode = to.CreateCommand();
                mode.CommandText = "PRAGMA journal_mode = DELETE";
                mode.ExecuteScalar();
            }
            File.Move(part, target, overwrite: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(part)) File.Delete(part); } catch (IOException) { }
            throw new IOException($"Cannot copy the save to '{target}': {e.Message}", e);
        }
    }

    /// <summary>
    /// At a start, before the save is opened: puts a save waiting to be brought in where the save is, the
    /// save before it (with its log) kept aside. A waiting file that no longer checks out is set aside and
    /// the save stays as it was.
    /// </summary>
    internal static SaveStart? BringInPending(string dataDirectory, string savePath)
    {
        var pending = Path.Combine(dataDirectory, PendingFile);
        if (!File.Exists(pending)) return null;
        if (WhyNotAFarmSave(pending) is { } why)
        {
            Debug.LogError($"[Prefs] the save waiting to be brought in cannot be used ({why}); the save stays as it was");
            try { File.Move(pending, pending + ".refused", overwrite: true); } catch (IOException) { }
            return null;
        }
        try
        {
            var aside = File.Exists(savePath) ? SqlitePreferenceStore.MoveAside(savePath, "before-import") : null;
            File.Move(pending, savePath);
            Debug.Log($"[Prefs] a save was brought in; the one before it was kept as '{aside}'");
            return new SaveStart(SaveStartKind.BroughtIn, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot bring in the waiting save '{pending}': {e.Message}", e);
        }
    }
}
