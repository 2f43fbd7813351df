using System.Diagnostics;

namespace Farm.Engine.Tests.Storage;

/// <summary>
/// A small filesystem of its own (a size-limited tmpfs, mounted for the test) that the test fills to the
/// last byte, so the store meets a real "disk full" from the operating system and not a stand-in.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    public string Folder { get; }
    private readonly string filler;

    private SmallDisk(string folder)
    {
        Folder = folder;
        filler = Path.Combine(folder, "filler");
    }

    /// <summary>Why no test can mount a filesystem here, or null where one can (Linux, as root: CI runs so).</summary>
    public static string? WhyNot =>
        !OperatingSystem.IsLinux() ? "a small filesystem is mounted on Linux only"
        : Environment.UserName != "root" ? "mounting a small filesystem needs root (CI runs as root)"
        : null;

    public static SmallDisk Mount(int kilobytes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "farm-small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Assert.True(Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder) == 0, "mount refused a small tmpfs at " + folder);
        return new SmallDisk(folder);
    }

    /// <summary>Takes every free byte, so the next write anywhere on this disk fails.</summary>
    public void Fill()
    {
        using var fs = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException) { }
        // Fill the last partial block too: tmpfs may still hold a few hundred bytes.
        try { while (true) fs.WriteByte(1); }
        catch (IOException) { }
    }

    public void MakeRoom() => File.Delete(filler);

    /// <summary>Makes the whole disk read-only, or writable again (nothing on it may be open for writing then).</summary>
    public void ReadOnly(bool readOnly) =>
        Assert.True(Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Folder) == 0, "the small disk could not be remounted");

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    private static int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}

/// <summary>A case that needs <see cref="SmallDisk"/>: skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.WhyNot is { } why) Skip = why;
    }
}

/// <summary>The save on a disk that runs out of room mid-game and gets room back later.</summary>
public sealed class FullDiskTests
{
    public FullDiskTests() => Debug.echoToConsole = false;

    [SmallDiskTheory]
    [InlineData("the next frame")]
    [InlineData("the quit")]
    public void Frames_that_met_a_full_disk_are_written_once_it_has_room(string writtenBy)
    {
        using var disk = SmallDisk.Mount(kilobytes: 1024);

        var store = SqlitePreferenceStore.Open(disk.Folder);
        using (var host = new HeadlessHost(new EngineOptions { Prefs = store, DataPath = disk.Folder }))
        {
            PlayerPrefs.SetInt("coins", 100);
            host.RunFrame();
            Assert.Null(store.LastCommitError);

            disk.Fill();
            var text = new string('x', 2000);
            for (int frame = 0; frame < 3; frame++)
            {
                PlayerPrefs.SetInt("coins", 200 + frame);
                for (int i = 0; i < 50; i++) PlayerPrefs.SetString($"frame{frame}.item{i}", text);
                host.RunFrame();
                Assert.NotNull(store.LastCommitError);
                Assert.Contains("full", store.LastCommitError);
            }
            PlayerPrefs.DeleteKey("frame0.item0");
            host.RunFrame();
            // Memory stays the truth while the disk refuses.
            Assert.Equal(202, PlayerPrefs.GetInt("coins"));

            disk.MakeRoom();
            if (writtenBy == "the next frame")
            {
                host.RunFrame(); // nothing new is written in this frame: the waiting frames alone go
                Assert.Null(store.LastCommitError);
            }
        }
        store.Dispose();

        using var again = SqlitePreferenceStore.Open(disk.Folder);
        Assert.Null(again.StartupNotice);
        Assert.True(again.TryGet("coins", out var coins));
        Assert.Equal(202, coins.IntValue);
        Assert.False(again.HasKey("frame0.item0"));
        Assert.Equal(3 * 50 - 1, again.Keys.Count(k => k.StartsWith("frame", StringComparison.Ordinal)));
    }

    [SmallDiskTheory]
    [InlineData("the next try")]
    [InlineData("the quit")]
    public void A_read_only_save_folder_plays_from_the_save_keeps_what_is_played_and_writes_it_when_the_folder_takes_it(string writtenBy)
    {
        using var disk = SmallDisk.Mount(kilobytes: 1024);
        using (var seed = SqlitePreferenceStore.Open(disk.Folder))
        {
            seed.Set("coins", PrefValue.Of(300));
            seed.Set("name", PrefValue.Of("Nông trại"));
        }
        disk.ReadOnly(true);

        var store = WaitingStore.OpenOrWait(disk.Folder);
        Assert.IsType<WaitingStore>(store);
        Assert.NotNull(store.LastCommitError);
        using (var host = new HeadlessHost(new EngineOptions { Prefs = store, DataPath = disk.Folder }))
        {
            Assert.Equal(300, PlayerPrefs.GetInt("coins"));
            Assert.Equal("Nông trại", PlayerPrefs.GetString("name"));
            PlayerPrefs.SetInt("coins", 120);
            PlayerPrefs.SetInt("level", 4);
            PlayerPrefs.DeleteKey("name");
            // Longer than one wait between tries: the folder is tried and still refuses, nothing is lost.
            host.RunFrames(WaitingStore.CommitsBetweenTries + 10);
            Assert.NotNull(store.LastCommitError);
            Assert.Equal(120, PlayerPrefs.GetInt("coins"));

            disk.ReadOnly(false);
            if (writtenBy == "the next try")
            {
                host.RunFrames(WaitingStore.CommitsBetweenTries);
                Assert.Null(store.LastCommitError);
                PlayerPrefs.SetInt("after", 1); // and the frames after it save as ever
                host.RunFrame();
            }
        }
        store.Dispose();

        using var again = SqlitePreferenceStore.Open(disk.Folder);
        Assert.True(again.TryGet("coins", out var coins) && coins.IntValue == 120);
        Assert.True(again.TryGet("level", out var level) && level.IntValue == 4);
        Assert.False(again.HasKey("name"));
        Assert.Equal(writtenBy == "the next try", again.HasKey("after"));
    }
}
