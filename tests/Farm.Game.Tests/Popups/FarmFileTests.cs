/*
 * Runs the farm's save file through export, import, backup and restore, using real SQLite files in
 * a temporary directory. Start() opens the store in Data and boots a game on it, so disposing one
 * host and calling Start() again acts as a restart on the same save. OpenAndType() reaches the
 * file popup through the settings and enters a path as a player would. An import or restore ends
 * the running game, and its result is checked on the store opened next. The hosts must therefore
 * be disposed before the files they used are opened or overwritten.
 */
using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Popups;

namespace Farm.Game.Tests.Popups;

/// <summary>The farm exported to a file from the settings, brought back in, and a damaged save's backup offered back.</summary>
public sealed class FarmFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the GUID gives every case
    /// its own directory and no save leaks into the next.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "farm-file-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(root, "data");
    /// <summary>
    /// The space in the name makes the typed paths contain one, which the popup's field and the
    /// file code have to handle.
    /// </summary>
    private string Outside => Path.Combine(root, "my files");

    /// <summary>
    /// Just the outside directory is created. Data is left missing, so the first Open of a test
    /// starts from nothing.
    /// </summary>
    public FarmFileTests()
    {
        Directory.CreateDirectory(Outside);
        Debug.echoToConsole = false;
    }

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException. That is swallowed, so a
        // leftover temporary directory does not fail a test that passed.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The coin count is not touched in beforeBoot, so whatever the test reads after a restart came
    /// from the save.
    /// </summary>
    private BootHost Start(GameStartOptions? options = null)
    {
        var game = new BootHost(SqlitePreferenceStore.Open(Data), options, render: false, dataPath: Data,
            beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.BootToFarm();
        return game;
    }

    /// <summary>
    /// Copies the rows out into a dictionary, so that a store can be closed and its content still
    /// compared with another's by key, whatever the order of the rows.
    /// </summary>
    private static Dictionary<string, PrefValue> Rows(IPreferenceStore s) => s.Keys.ToDictionary(k => k, k => { s.TryGet(k, out var v); return v; });

    /// <summary>Opens the farm file popup from the settings and types <paramref name="place"/> over what is in its field.</summary>
    private static UISaveFile OpenAndType(BootHost game, string place)
    {
        game.Scene.Settings.Show();
        game.Seconds(0.4f);
        game.Click(game.Scene.Settings.btnSaveFile!);
        game.Seconds(0.4f);
        var popup = game.Scene.SaveFile;
        Assert.True(popup.IsOpen);
        Assert.EndsWith(SaveCopies.ExportExtension, popup.path); // a place is offered before anything is typed
        // The offer goes with the first key typed, as a selected text would; Ctrl+Backspace empties the field.
        game.Host.Input.TypeText("junk");
        game.Frames(1);
        Assert.Equal("junk", popup.path);
        game.Host.Input.KeyDown(KeyCode.LeftControl);
        game.Host.PressKey(KeyCode.Backspace);
        // Control has to be released before typing goes on, or the next keys would arrive with it
        // held.
        game.Host.Input.KeyUp(KeyCode.LeftControl);
        Assert.Equal("", popup.path);
        // The path is typed in two pieces with a frame between them, which shows that the second
        // piece is added to the first instead of replacing it as the offered path was. The path
        // must have at least four characters.
        game.Host.Input.TypeText(place[..4]);
        game.Frames(1);
        game.Host.Input.TypeText(place[4..] + "x");
        game.Frames(1);
        game.Host.PressKey(KeyCode.Backspace); // a slip of the finger taken back
        Assert.Equal(place, popup.path);
        return popup;
    }

    /// <summary>
    /// Coin marks the two states: 4321 goes into the export and 5 is the farm played afterwards.
    /// After the import the main store must equal the exported file row by row, while the farm with
    /// 5 coins must be found in the file named by KeptAside.
    /// </summary>
    [Fact]
    public void A_farm_exported_from_the_settings_and_imported_later_is_the_same_store_and_the_farm_in_between_is_kept_aside()
    {
        var file = Path.Combine(Outside, "spring farm" + SaveCopies.ExportExtension);
        using (var game = Start())
        {
            PlayerPrefSave.Coin = 4321;
            game.Frames(2);
            var popup = OpenAndType(game, file);
            game.Click(popup.btnExport!);
            Assert.True(File.Exists(file));
            Assert.Contains(file, popup.txtStatus!.text);
            Assert.StartsWith(LanguegesAsset.GetName(UISaveFile.ExportedText), popup.txtStatus.text);

            // Play goes on and spends, then the player brings the spring farm back.
            PlayerPrefSave.Coin = 5;
            game.Frames(2);
            game.Click(popup.btnImport!);
            // The import asks for a quit and a restart. The Open of Data further down is where the
            // store reports BroughtIn.
            Assert.True(game.Context.HasQuit);
            Assert.True(game.Context.Application.restartRequested);
        }

        Dictionary<string, PrefValue> exported;
        // The exported file is itself a preference store, so it is opened by directory and file
        // name like the main one. It is read and closed before the main store is opened.
        using (var copy = SqlitePreferenceStore.Open(Outside, Path.GetFileName(file))) exported = Rows(copy);
        var store = SqlitePreferenceStore.Open(Data);
        Assert.Equal(SaveStartKind.BroughtIn, store.Start.Kind);
        Assert.Equal(exported, Rows(store));
        using (var aside = SqlitePreferenceStore.Open(Data, Path.GetFileName(store.Start.KeptAside!)))
            Assert.True(aside.TryGet("Coin", out var spent) && spent.IntValue == 5, "the farm played after the export was not kept aside");

        // The boot gets the store that already reports BroughtIn, because the message checked at
        // the end depends on that start result.
        using var again = new BootHost(store, render: false, dataPath: Data, beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        again.BootToFarm();
        Assert.Equal(4321, PlayerPrefSave.Coin);
        Assert.Equal(LanguegesAsset.GetName(GameUIManager.BroughtInText), UIToast.CurrentText);
    }

    /// <summary>
    /// A null content means the file is not created at all, which gives the "not a file" message.
    /// The empty file exists and carries the right extension, yet is refused as not a save, so the
    /// extension alone does not let a file through.
    /// </summary>
    [Theory]
    [InlineData("en", "notes.txt", "coins=999999\n")]
    [InlineData("vi", "notes.txt", "coins=999999\n")]
    [InlineData("en", "empty.farmsave", "")]
    [InlineData("en", "missing.farmsave", null)]
    public void A_file_that_is_not_a_farm_save_is_refused_with_a_clear_message_and_nothing_changes(string language, string name, string? content)
    {
        var file = Path.Combine(Outside, name);
        if (content is not null) File.WriteAllText(file, content);
        using var game = Start(new GameStartOptions { Language = language });
        PlayerPrefSave.Coin = 777;
        game.Frames(2);
        var popup = OpenAndType(game, file);
        game.Click(popup.btnImport!);
        game.Frames(2);

        var expected = content is null ? UISaveFile.NotAFileText : UISaveFile.NotASaveText;
        Assert.Equal(LanguegesAsset.GetName(expected), popup.txtStatus!.text);
        // The English text serves as the lookup key, so getting the same text back in Vietnamese
        // would mean the translation is missing.
        if (language == "vi") Assert.NotEqual(expected, popup.txtStatus.text);
        Assert.False(game.Context.HasQuit);
        // No pending file may remain, or a refused import could still take effect at the next
        // start.
        Assert.False(File.Exists(Path.Combine(Data, SaveCopies.PendingFile)));
        Assert.Equal(777, PlayerPrefSave.Coin);
        if (content is not null) Assert.Equal(content, File.ReadAllText(file));
        // Escape puts the popup away, then the settings.
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.5f);
        Assert.False(popup.IsOpen);
        Assert.Equal(UIAnimStatus.IsShow, game.Scene.Settings.uIAnimation!.Status);
    }

    /// <summary>
    /// The extension is that of a farm save but the content is a plain letter. The refusal must
    /// therefore come from looking inside the file, and the letter must read the same afterwards.
    /// </summary>
    [Fact]
    public void Export_never_writes_over_a_file_that_is_not_a_farm_save()
    {
        var precious = Path.Combine(Outside, "letter.farmsave");
        File.WriteAllText(precious, "Dear grandma");
        using var game = Start();
        var popup = OpenAndType(game, precious);
        game.Click(popup.btnExport!);
        Assert.Equal("Dear grandma", File.ReadAllText(precious));
        Assert.Equal(LanguegesAsset.GetName(UISaveFile.OverwriteRefusedText), popup.txtStatus!.text);
    }

    /// <summary>
    /// Four starts on one directory: the first earns 2468 coins, the second makes a backup that
    /// holds them, the third meets a damaged save and offers that backup, and the fourth runs on
    /// the restored farm.
    /// </summary>
    [Fact]
    public void A_day_of_play_leaves_a_backup_and_a_damaged_save_offers_it_back()
    {
        using (var game = Start())
        {
            PlayerPrefSave.Coin = 2468;
            game.Frames(2);
        }
        // The first start made the day's copy of the save as the disk had it then; the next day's start makes another.
        Assert.Single(SaveCopies.Backups(Data));
        using (var game = new BootHost(SqlitePreferenceStore.Open(Data), render: false, dataPath: Data))
        {
            // The clock is set before BootToFarm so that the day's copy is made under this date.
            // The restore popup is later expected to name 11 March 2025.
            Util.SetWallClock(() => new DateTimeOffset(2025, 3, 11, 9, 0, 0, TimeSpan.Zero));
            game.BootToFarm();
            Assert.Equal(2468, PlayerPrefSave.Coin);
        }
        var backups = SaveCopies.Backups(Data);
        Assert.Equal(2, backups.Count);

        // 4096 zero bytes give a file that exists and has a size but lacks the SQLite header, so
        // it cannot be opened as a database.
        File.WriteAllBytes(Path.Combine(Data, SqlitePreferenceStore.DefaultFileName), new byte[4096]);
        using (var game = Start())
        {
            var popup = game.Scene.SaveFile;
            Assert.True(popup.IsOpen, "the damaged save did not offer its backup");
            Assert.Equal(UISaveFile.Mode.Restore, popup.mode);
            Assert.Contains("11 March 2025", popup.txtDes!.text);
            Assert.NotEqual(2468, PlayerPrefSave.Coin); // a new farm is up behind the question
            game.Click(popup.btnRestore!);
            // Restoring goes the same way as an import: the game quits, and the next start reports
            // BroughtIn.
            Assert.True(game.Context.HasQuit);
        }
        using (var game = Start())
        {
            Assert.Equal(2468, PlayerPrefSave.Coin);
            Assert.Equal(SaveStartKind.BroughtIn, game.Store.Start.Kind);
        }
    }

    /// <summary>
    /// The second start is there to make a backup containing the 2468 coins, as without one there
    /// would be nothing to offer. Refusing it must leave the game running, with no pending file to
    /// bring the old farm in later.
    /// </summary>
    [Fact]
    public void Turning_the_backup_down_keeps_the_new_farm_and_tells_the_save_was_kept_aside()
    {
        using (var game = Start()) { PlayerPrefSave.Coin = 2468; game.Frames(2); }
        using (var game = new BootHost(SqlitePreferenceStore.Open(Data), render: false, dataPath: Data))
        {
            Util.SetWallClock(() => new DateTimeOffset(2025, 3, 11, 9, 0, 0, TimeSpan.Zero));
            game.BootToFarm();
        }
        File.WriteAllText(Path.Combine(Data, SqlitePreferenceStore.DefaultFileName), "scribbled");
        using var again = Start();
        var popup = again.Scene.SaveFile;
        Assert.True(popup.IsOpen);
        again.Click(popup.btnKeepNew!);
        again.Seconds(0.5f);
        Assert.False(popup.IsOpen);
        Assert.False(again.Context.HasQuit);
        Assert.Equal(LanguegesAsset.GetName(GameUIManager.SaveKeptAsideText), UIToast.CurrentText);
        Assert.False(File.Exists(Path.Combine(Data, SaveCopies.PendingFile)));
    }
}
