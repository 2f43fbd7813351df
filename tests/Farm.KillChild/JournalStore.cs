using Farm.Engine;

namespace Farm.KillChild;

/// <summary>
/// The save, with the script's journal written around each commit: "S n ledger" just before frame n's
/// changes go to the disk ("S n =" when the ledger is the one before) and "C n" once they are there. A kill between the two leaves the frame either
/// wholly in the save or wholly out of it, so after a restart the save must read as the last committed
/// ledger or as the one staged after it, and as nothing else.
/// </summary>
public sealed class JournalStore : IPreferenceStore
{
    private readonly IPreferenceStore inner;
    private readonly StreamWriter journal;
    private readonly Func<string?> ledger;
    private readonly Action<int>? committed;
    private string? last;
    private int frame;

    public JournalStore(IPreferenceStore inner, string journalPath, Func<string?> ledger, Action<int>? committed = null)
    {
        this.inner = inner;
        this.ledger = ledger;
        this.committed = committed;
        // Not flushed to the platter, only to the system: a killed process loses nothing it wrote, as the save's log does not.
        journal = new StreamWriter(new FileStream(journalPath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public bool TryGet(string key, out PrefValue value) => inner.TryGet(key, out value);
    public void Set(string key, PrefValue value) => inner.Set(key, value);
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    public IEnumerable<string> Keys => inner.Keys;
    public string? StartupNotice => inner.StartupNotice;
    public string? LastCommitError => inner.LastCommitError;
    public SaveStart Start => inner.Start;

    public void Commit()
    {
        frame++;
        // Before the farm is up there is nothing to compare yet; its frames still commit.
        if (ledger() is { } line)
        {
            journal.WriteLine("S " + frame + " " + (line == last ? "=" : line));
            last = line;
        }
        inner.Commit();
        journal.WriteLine("C " + frame);
        committed?.Invoke(frame);
    }

    /// <summary>The frames of a journal: for each committed or staged frame its ledger line, and the last committed frame.</summary>
    public static (Dictionary<int, string> staged, int lastCommitted) Read(string path)
    {
        var staged = new Dictionary<int, string>();
        int committedFrame = 0;
        string? previous = null;
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        while (reader.ReadLine() is { } line)
        {
            // A line cut short by the kill has no end; it is the frame in flight and stays out.
            if (reader.EndOfStream && !EndsWithNewline(path)) break;
            if (line.StartsWith("S ", StringComparison.Ordinal))
            {
                int space = line.IndexOf(' ', 2);
                int n = int.Parse(line.AsSpan(2, space - 2), System.Globalization.CultureInfo.InvariantCulture);
                var text = line[(space + 1)..];
                if (text == "=") text = previous ?? "";
                staged[n] = text;
                previous = text;
            }
            else if (line.StartsWith("C ", StringComparison.Ordinal) && staged.ContainsKey(int.Parse(line.AsSpan(2), System.Globalization.CultureInfo.InvariantCulture)))
                committedFrame = int.Parse(line.AsSpan(2), System.Globalization.CultureInfo.InvariantCulture);
        }
        return (staged, committedFrame);
    }

    private static bool EndsWithNewline(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (f.Length == 0) return true;
        f.Seek(-1, SeekOrigin.End);
        return f.ReadByte() == '\n';
    }

    public void Dispose()
    {
        inner.Dispose();
        journal.Dispose();
    }
}
