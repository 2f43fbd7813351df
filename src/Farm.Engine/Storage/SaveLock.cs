namespace Farm.Engine;

/// <summary>
/// Keeps a second copy of the game off a save that is already open. Two copies on one save would each hold
/// their own farm in memory and overwrite each other's frames, so coins spent in one came back from the other.
/// The lock is the operating system's on an open file, so it goes with the process: a game that was killed
/// or crashed never blocks the next start.
/// </summary>
public sealed class SaveLock : IDisposable
{
    public const string FileName = "farm.lock";

    private readonly FileStream? stream;

    private SaveLock(FileStream? stream) => this.stream = stream;

    /// <summary>Where the lock lives in <paramref name="dataDirectory"/>.</summary>
    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>
    /// Takes the save in <paramref name="dataDirectory"/> for this process, or returns null when another copy of
    /// the game has it. A folder where the lock file cannot be made at all (read-only) gives a lock of nothing:
    /// such a folder has no save another copy could overwrite, and the store says what it can and cannot do.
    /// </summary>
    public static SaveLock? TryTake(string dataDirectory)
    {
        var path = PathIn(dataDirectory);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // FileShare.None is an exclusive lock of the open file (flock on Linux, a share lock on Windows),
            // held per open file: it refuses a second opening in this same process too.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // Who holds it, for a player looking at the folder; nothing reads it back.
                fs.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                fs.Write(pid);
                fs.Flush();
            }
            catch (IOException) { }
            return new SaveLock(fs);
        }
        catch (IOException e) when (IsHeldElsewhere(e)) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[Prefs] no lock on '{path}' ({e.Message}); a second copy of the game would not be stopped");
            return new SaveLock(null);
        }
    }

    // The sharing violation that .NET reports for a file another opening holds exclusively.
    private static bool IsHeldElsewhere(IOException e) => (e.HResult & 0xFFFF) is 32 or 33 || e.HResult == 11;

    public void Dispose() => stream?.Dispose();
}
