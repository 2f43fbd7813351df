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
}
