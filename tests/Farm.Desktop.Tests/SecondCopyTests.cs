using System.Diagnostics;
using Farm.Engine;

namespace Farm.Desktop.Tests;

/// <summary>Two copies of the program on one save: the second is turned away before it touches anything.</summary>
public sealed class SecondCopyTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-second-copy-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static Dictionary<string, byte[]> Folder(string d) =>
        Directory.GetFiles(d).Where(f => Path.GetFileName(f) != SaveLock.FileName).ToDictionary(f => Path.GetFileName(f)!, File.ReadAllBytes);

    [Theory]
    [InlineData("English", "This farm is already open in another window")]
    [InlineData("Vietnamese", "Nông trại này đang được mở trong một cửa sổ trò chơi khác")]
    public void The_second_copy_says_the_farm_is_open_in_the_players_language_and_leaves_the_save_as_it_was(string language, string said)
    {
        using (var seed = SqlitePreferenceStore.Open(dir))
        {
            seed.Set("coins", PrefValue.Of(1234));
            seed.Commit();
        }
        var before = Folder(dir);
        using var first = SaveLock.TryTake(dir); // the copy that is already playing
        Assert.NotNull(first);

        var shown = new List<(string title, string text)>();
        var show = Program.ShowMessage;
        Program.ShowMessage = (t, m) => { shown.Add((t, m)); return true; };
        int code;
        try { code = Program.Main(new[] { "--data-dir", dir, "--lang", language }); }
        finally { Program.ShowMessage = show; }

        Assert.Equal(Program.AlreadyOpenExitCode, code);
        var (title, text) = Assert.Single(shown);
        Assert.StartsWith(said, text);
        Assert.NotEqual(text, title);
        var after = Folder(dir);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.SequenceEqual(after[name]), name + " was changed by the copy that was turned away");
    }

    [XInputFact]
    public async Task A_second_window_on_an_open_farm_shows_a_message_and_ends_and_a_killed_first_copy_blocks_nothing()
    {
        var data = Path.Combine(dir, "data");
        using (var first = NewcomerWindowTests.Game.Start(data))
        {
            await first.WaitForLog(l => l == "[Screen] UIMainScreen shown", "the first copy's HUD never came up");
            var windows = NewcomerWindowTests.Game.AllWindows();
            using (var second = NewcomerWindowTests.Game.Start(data))
            {
                await second.WaitForLog(l => l.StartsWith("This farm is already open in another window", StringComparison.Ordinal), "the second copy did not say the farm is open");
                // The message stays on the display until the player answers it.
                var box = await second.WaitForNewWindow(windows);
                second.PressOkIn(box);
                Assert.Equal(Program.AlreadyOpenExitCode, await second.WaitForExit());
                Assert.DoesNotContain(second.Log, l => l.StartsWith("[Screen]", StringComparison.Ordinal));
            }
            first.Kill();
        }
        // The operating system let go of the lock with the killed process: the next start plays.
        using var third = NewcomerWindowTests.Game.Start(data);
        await third.WaitForLog(l => l == "[Screen] UIMainScreen shown", "a start after the killed copy did not reach the farm");
        third.Kill();
    }

    // In a 1280x720 window: the settings button, the settings' Farm file button, then the popup's Export and Import.
    private static readonly (int x, int y) Settings = (1228, 138), FarmFile = (726, 551), Export = (506, 496), Import = (773, 496);

    [XInputFact]
    public async Task A_farm_exported_and_imported_in_the_window_restarts_the_program_with_it()
    {
        var data = Path.Combine(dir, "data");
        var file = Path.Combine(dir, "saves", "spring.farmsave");
        using var game = NewcomerWindowTests.Game.Start(data);
        await game.WaitForLog(l => l == "[Screen] UIMainScreen shown", "the HUD never came up");
        game.Click(Settings);
        await game.WaitForLog(l => l == "[Popup] UiSetting shown", "the settings did not open");
        game.Click(FarmFile);
        await game.WaitForLog(l => l == "[Popup] UISaveFile shown", "the farm file popup did not open");
        game.X("type", "--delay", "15", file); // typed through the window's text input; the offered place goes with the first key
        game.Click(Export);
        await game.WaitForLog(l => l == "[Save] exported to " + file, "the typed place was not exported to");
        Assert.Null(SaveCopies.WhyNotAFarmSave(file));
        int firstPid = LockHolder(data);

        game.Click(Import);
        try { await SeesTheFarmBroughtIn(game, data, firstPid); }
        finally
        {
            // The copy the program started of itself is this test's too: it goes by its id, whatever happened.
            if (File.Exists(SaveLock.PathIn(data)) && LockHolder(data) is var holder && holder != firstPid)
                try { using var restarted = Process.GetProcessById(holder); restarted.Kill(); restarted.WaitForExit(30_000); }
                catch (ArgumentException) { }
        }
    }

    private static async Task SeesTheFarmBroughtIn(NewcomerWindowTests.Game game, string data, int firstPid)
    {
        // The program quits and starts itself again; the new one writes to the same output.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < until && !game.Log.Any(l => l.StartsWith("[Prefs] a save was brought in", StringComparison.Ordinal)))
            await Task.Delay(50);
        Assert.Contains(game.Log, l => l.StartsWith("[Prefs] a save was brought in", StringComparison.Ordinal));
        until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < until && game.Log.Count(l => l == "[Screen] UIMainScreen shown") < 2) await Task.Delay(50);
        int secondPid = LockHolder(data);
        Assert.NotEqual(firstPid, secondPid);
        Assert.Single(Directory.GetFiles(data, "prefs.db.before-import-*"));
        Assert.False(File.Exists(Path.Combine(data, SaveCopies.PendingFile)));
    }

    // The lock file names the process holding the save. Read by cat: any opening from .NET takes a lock of its
    // own on the file and is refused while the game holds it.
    private static int LockHolder(string data)
    {
        var psi = new ProcessStartInfo("cat") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(SaveLock.PathIn(data));
        using var cat = Process.Start(psi)!;
        var text = cat.StandardOutput.ReadToEnd();
        cat.WaitForExit();
        return int.Parse(text.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
