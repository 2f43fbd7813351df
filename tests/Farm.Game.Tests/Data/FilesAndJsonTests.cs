/*
 * Pins down the small data helpers: reading and writing JSON files, the date and countdown
 * conversions, the player record's setters, and image loading that stalls. Tests that touch files,
 * the log, stored preferences or the clock first create a DataTestGame, which supplies the context
 * those static helpers work in. The pure date conversions run without one. Time moves only when a
 * test changes the game's Now or ticks its context.
 */
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

public class FilesAndJsonTests
{
    /// <summary>
    /// Uses public fields rather than properties because the JSON helpers store fields only; a
    /// property here would be missing from the text.
    /// </summary>
    public sealed class Slot
    {
        public string name = "";
        public int count;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{}")]
    public void An_empty_file_reads_as_nothing_or_an_empty_list(string? content)
    {
        using var game = new DataTestGame();
        // Null stands for a file that was never written, so the missing file and the empty one are
        // held to the same result.
        if (content is not null) FileHandler.WriteFile(FileHandler.GetPath("slot.json"), content);
        Assert.Null(FileHandler.ReadFromJSON<Slot>("slot.json"));
        Assert.Empty(FileHandler.ReadListFromJSON<Slot>("slot.json"));
    }

    [Fact]
    public void Lists_are_stored_under_Items_and_read_back()
    {
        using var game = new DataTestGame();
        // An empty list still gets its Items wrapper, so stored text has the same shape whatever
        // the number of entries.
        Assert.Equal("{\"Items\":[]}", JsonHelper.ToJsonList(new List<Slot>()));
        var slots = new[] { new Slot { name = "Bánh mì", count = 2 }, new Slot { name = "Milk", count = 1 } };
        var text = JsonHelper.ToJson(slots);
        Assert.Equal("{\"Items\":[{\"name\":\"Bánh mì\",\"count\":2},{\"name\":\"Milk\",\"count\":1}]}", text);
        Assert.Equal(text, JsonHelper.ToJsonList(slots.ToList()));
        Assert.Equal(new[] { "Bánh mì", "Milk" }, JsonHelper.FromJsonList<Slot>(JsonHelper.ToJson(slots, true)).Select(s => s.name));

        FileHandler.SaveToJSON(slots.ToList(), "slots.json");
        Assert.Equal(2, FileHandler.ReadListFromJSON<Slot>("slots.json")[0].count);
        Assert.Contains("SaveToJSON " + FileHandler.GetPath("slots.json"), game.Logs);
        // Malformed text throws, unlike empty content, which reads as null or an empty list.
        // Callers can't treat the two alike.
        Assert.Throws<System.Text.Json.JsonException>(() => JsonHelper.FromJson<Slot>("{\"Items\":[{]}"));
    }

    [Fact]
    public void Saved_records_carry_fields_only_so_reading_them_back_touches_no_progress()
    {
        using var game = new DataTestGame();
        var p = new ProductData { name = "Wheat", price = 1 };
        p.total = 7;
        var text = JsonHelper.ToJsonObject(p);
        Assert.Contains("\"price\":1", text);
        Assert.DoesNotContain("total", text);
        // The closing quote limits the match to a name ending in "unlocked", so a longer name that
        // merely begins with it is allowed.
        Assert.DoesNotContain("unlocked\"", text);

        // Clears what setting up the product may have stored. Whatever is in the store after the
        // next line must then have come from reading the record.
        PlayerPrefs.DeleteAll();
        var back = JsonHelper.FromJsonObject<ProductData>(text.Replace("}", ",\"total\":99,\"unlocked\":true}"))!;
        Assert.Equal(1, back.price);
        Assert.Empty(game.Store.Keys); // no stock or unlock flag written by the reader
    }

    /// <summary>
    /// Whole days are dropped before formatting: 25 hours is one day and one hour, giving 01:00:00,
    /// and 24 hours 30 minutes leaves no hours, giving 30:00. A target equal to now or already past
    /// gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(0, 59, 59, "59:59")]
    [InlineData(1, 2, 3, "01:02:03")]
    [InlineData(25, 0, 0, "01:00:00")]
    [InlineData(24, 30, 0, "30:00")]
    [InlineData(0, 0, 0, "")]
    [InlineData(0, -1, 0, "")]
    public void Countdown_shows_minutes_or_hours_and_never_days(int hours, int minutes, int seconds, string expected)
    {
        var now = new DateTime(2025, 5, 1, 8, 0, 0);
        Assert.Equal(expected, DateTimeConverter.ToCountDown(now + new TimeSpan(hours, minutes, seconds), now));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("not a date")]
    public void An_unreadable_date_is_the_first_of_January_1999(string? text) =>
        Assert.Equal(new DateTime(1999, 1, 1, 0, 0, 0), DateTimeConverter.ToDateTime(text));

    [Fact]
    public void The_player_record_keeps_its_figures_by_their_rules()
    {
        using var game = new DataTestGame();
        var u = new UserData();
        var first = u.ABTesting;
        Assert.Contains(first, new[] { "A", "B", "C" });
        u.ABTesting = first == "A" ? "B" : "A";
        // The group is settled by the first read; assigning another letter afterwards leaves it as
        // it was.
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal(first, u.ABTesting));

        u.TotalPlay = 3; u.TotalPlay = -1; u.TotalPlay = 0;
        u.WinStreak = 2; u.WinStreak = -4;
        u.Source = "ads"; u.Source = "";
        u.TotalTimePlay = -5;
        // TotalPlay stays at 3 because -1 and 0 are ignored, and the empty Source is ignored too,
        // while WinStreak does accept -4. The play time is read from the field, since the property
        // also adds the time since timeStart.
        Assert.Equal((3L, -4, "ads", 0L), (u.TotalPlay, u.WinStreak, u.Source, u.totalTimePlay));

        var opened = new DateTime(2025, 2, 3, 4, 5, 6);
        u.FistTimeOpen = opened;
        Assert.Equal(opened, u.FistTimeOpen);
        u.fistTimeOpen = "garbled";
        Assert.Equal(DateTimeConverter.Unparsable, u.FistTimeOpen);

        u.timeStart = Util.timeNow;
        // The game's wall clock reads Now on each call, so moving it is enough: the stored 0 plus
        // 42 elapsed seconds gives 42.
        game.Now = game.Now.AddSeconds(42);
        Assert.Equal(42, u.TotalTimePlay);
    }

    /// <summary>
    /// Empty on purpose: a coroutine needs a component to run on, and this one adds no behaviour of
    /// its own.
    /// </summary>
    private sealed class Runner : MonoBehaviour { }

    [Fact]
    public void An_image_read_that_stands_still_for_five_seconds_ends_with_TimeOut()
    {
        // The stall is built with mkfifo, so on other systems the test returns at once and passes
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var game = new DataTestGame();
        // A named pipe with no writer blocks its reader, like a download whose progress never moves.
        var pipe = FileHandler.GetPath("stalled.png");
        // Waiting for the command to exit makes sure the pipe exists before the load tries to open
        // it.
        System.Diagnostics.Process.Start("mkfifo", pipe)!.WaitForExit();
        var results = new List<FileStatus>();
        new GameObject("loader").AddComponent<Runner>()
            .StartCoroutine(FileExtend.DOLoadTexture((_, status) => results.Add(status), "file://" + pipe));
        for (int i = 0; i < 19; i++) game.Context.Tick(0.25f);  // 4.75 s of frame time
        Assert.Empty(results);
        // Four more ticks bring the total to 5.75 s, past the five-second limit, and the single
        // expected entry shows that the ticks after the timeout do not report it again.
        for (int i = 0; i < 4; i++) game.Context.Tick(0.25f);
        Assert.Equal(new[] { FileStatus.TimeOut }, results);
        // Let the blocked reader finish: the load has already ended and must not report again.
        var release = Task.Run(() => { using var w = new FileStream(pipe, FileMode.Open, FileAccess.Write); w.WriteByte(0); });
        // The writer blocks until the game's reader has the pipe open; on a busy machine the pool can take a while to run either.
        Assert.True(SpinWait.SpinUntil(() => release.IsCompleted, 60000));
        // Gives a late result from the released reader a few frames in which to surface before the
        // list is checked again.
        for (int i = 0; i < 4; i++) game.Context.Tick(0.25f);
        Assert.Equal(new[] { FileStatus.TimeOut }, results);
        Assert.Contains("[FileHelper] DOLoadTexture: file://" + pipe + " TimeOut", game.Errors);
    }

    [Fact]
    public void Deleting_a_missing_file_is_quiet_and_paths_join_the_private_folder()
    {
        using var game = new DataTestGame();
        Assert.Equal(Application.persistentDataPath + "/GameData.gd", FileHandler.GetPath("GameData.gd"));
        Assert.Equal(Path.Combine(Application.persistentDataPath, "x.png"), FileExtend.FileNameToPath("x.png"));
        FileExtend.Delete(FileHandler.GetPath("nothing.here"));
        // Checked before the read below, so it speaks for the delete alone. Reading a missing file
        // gives an empty string rather than an exception.
        Assert.Empty(game.Errors);
        Assert.Equal("", FileHandler.ReadFile(FileHandler.GetPath("nothing.here")));
    }
}
