/*
 * Checks what the game logs by running it on a headless host and reading the sink's files back as
 * one JSON object per line. Events parses such a file, and Shape with Kind boils an event down to
 * a string of its name and parameter types, so whole sequences can be compared as text. The tests
 * of the sink's own format and rotation log through AnalyticsManager on a bare UiGame, while the
 * rest boot the farm with BootHost and play. Managers and sink settings are static, so a host is
 * built before anything is logged or read.
 */
using System.Text.Json;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Services;
using Farm.Game.Tests.Boot;
using Farm.Game.Tests.UI;
using Farm.Game.UI.Hud;

namespace Farm.Game.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// A missing file counts as no events, so a test that expects some fails on its own assertion
    /// and not on a file error.
    /// </summary>
    internal static List<JsonElement> Events(string? path = null)
    {
        path ??= AnalyticsSink.EventsPath;
        if (!File.Exists(path)) return new List<JsonElement>();
        // Parse throws on a line that is not complete JSON, so a torn or half-written line fails
        // the test here. Clone detaches the element from its JsonDocument.
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// JSON has a single number kind, so int and float are told apart by the raw text: 2 is "int",
    /// while 2.0 and 2e3 are "float". Other kinds give their enum name, such as "Null".
    /// </summary>
    internal static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "string",
        JsonValueKind.Number when v.GetRawText().IndexOfAny(['.', 'e', 'E']) >= 0 => "float",
        JsonValueKind.Number => "int",
        _ => v.ValueKind.ToString(),
    };

    /// <summary>"name(key:kind,key:kind)" with the keys in file order; just "name" without parameters.</summary>
    internal static string Shape(JsonElement e)
    {
        var name = e.GetProperty("event").GetString();
        // The params property is left out for some events, and then the shape is the bare name, as
        // in "win_2"; an empty params object would give "win_2()".
        if (!e.TryGetProperty("params", out var p)) return name!;
        return name + "(" + string.Join(",", p.EnumerateObject().Select(x => x.Name + ":" + Kind(x.Value))) + ")";
    }

    [Theory]
    [InlineData(3, "3")]
    [InlineData(3L, "3")]
    [InlineData(2f, "2.0")]
    [InlineData(0.25f, "0.25")]
    [InlineData(0.1, "0.1")] // a double goes out as a float
    [InlineData(float.NaN, "null")] // not a number JSON can hold; the line stays readable
    [InlineData("OpenMap", "\"open_map\"")]
    [InlineData(true, "\"\"")] // no type the service takes
    public void Parameters_keep_their_type_in_the_file(object value, string raw)
    {
        using var g = new UiGame();
        // The key is logged as "Value" but read back as "value", so parameter names are expected
        // to be converted too, not only string values.
        AnalyticsManager.LogEvent("probe", new() { ["Value"] = value });
        var e = Assert.Single(Events());
        Assert.Equal(raw, e.GetProperty("params").GetProperty("value").GetRawText());
    }

    [Fact]
    public void The_file_rotates_past_its_size_and_keeps_only_the_last_few_in_order()
    {
        using var g = new UiGame();
        // The live file and two kept ones hold about 3 x 600 = 1800 bytes, which the 40 events
        // below must exceed for the oldest to be dropped.
        AnalyticsSink.MaxBytes = 600;
        AnalyticsSink.KeptFiles = 2;
        // Number 3 lies beyond KeptFiles, so rotation has to delete it; its text is not JSON and
        // must not end up among the files read below.
        File.WriteAllText(AnalyticsSink.RotatedPath(3), "left by a larger setting\n");
        for (int i = 0; i < 40; i++) AnalyticsManager.LogEvent("tick", new() { ["n"] = i });

        Assert.True(new FileInfo(AnalyticsSink.EventsPath).Length <= 600);
        Assert.False(File.Exists(AnalyticsSink.RotatedPath(3)));
        var files = new[] { AnalyticsSink.RotatedPath(2), AnalyticsSink.RotatedPath(1), AnalyticsSink.EventsPath };
        Assert.All(files, f => Assert.True(File.Exists(f), f));
        // Oldest file first: the numbers run on without a gap and end with the last event; every line is whole.
        var ns = files.SelectMany(f => Events(f)).Select(e => e.GetProperty("params").GetProperty("n").GetInt64()).ToList();
        Assert.Equal(39, ns[^1]);
        // If the oldest surviving event is n = 12, the list must be exactly 12, 13 and so on to
        // 39; a lost, repeated or swapped event breaks the match.
        Assert.Equal(Enumerable.Range((int)ns[0], ns.Count).Select(i => (long)i), ns);
        Assert.True(ns[0] > 0, "nothing was dropped, so the files grow without end");
    }

    [Fact]
    public void User_properties_sit_beside_the_events_and_keep_their_last_value()
    {
        var store = new KeptStore();
        using var game = new BootHost(store);
        game.BootToFarm();
        Assert.Equal("New", AnalyticsSink.ReadUserProperties()["Type"]);
        DataManager.UserData!.limitedDateTime = 1234567890123L;
        DataManager.UserData!.limitedDateTime = 1234567890123L; // unchanged: not written again
        AnalyticsManager.SetUserProperty("Type", "Update");
        var props = AnalyticsSink.ReadUserProperties();
        // Properties are read back as text, so the long set above is compared as a string.
        Assert.Equal(("Update", "1234567890123"), (props["Type"], props["Limited"]));
        Assert.DoesNotContain(Events(), e => e.GetProperty("event").GetString()!.Contains("Type"));
    }

    [Theory]
    // W = a won game, L = a lost one; the streaks after the whole run.
    [InlineData("W", 1, 0)]
    [InlineData("LLW", 1, 0)] // a win right after a losing streak starts a win streak of one
    [InlineData("WWL", 0, 1)]
    [InlineData("WWW", 3, 0)]
    [InlineData("LWL", 0, 1)]
    public void Streaks_follow_the_results_of_played_games(string results, int win, int lose)
    {
        using var game = new BootHost();
        game.BootToFarm();
        var u = DataManager.UserData!;
        foreach (var r in results)
        {
            GameStateManager.Play();
            if (r == 'W') { GameStateManager.WaitComplete(); GameStateManager.Complete(); }
            else { GameStateManager.WaitGameOver(); GameStateManager.GameOver(); }
            game.Frames(1);
        }
        // A result raises its own streak and clears the other: LWL goes from (0, 1) to (1, 0) and
        // back to (0, 1) as (win, lose).
        Assert.Equal((win, lose), (u.WinStreak, u.LoseStreak));
        Assert.Equal(results.Length, u.TotalPlay);
        Assert.Equal(results.Count(c => c == 'W'), u.TotalWin);
    }

    [Fact]
    public void Wins_and_losses_log_their_game_number_and_only_the_first_win_of_a_number_says_so()
    {
        using var game = new BootHost();
        game.BootToFarm();
        var u = DataManager.UserData!;
        var clock = new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);
        // The lambda captures the local variable, so adding to clock moves the game's time. This
        // has to follow the BootHost constructor, which installs a fixed clock of its own.
        Util.SetWallClock(() => clock);
        // Booting logs events as well; their count is skipped later so that only those of the
        // three games are compared.
        int before = Events().Count;

        void Win() { GameStateManager.Play(); clock += TimeSpan.FromSeconds(40); GameStateManager.WaitComplete(); GameStateManager.Complete(); }
        Win(); // level 0 -> 1: game number 2
        // Putting the level back makes the next win carry number 2 again, which must log win_2 but
        // no second first_win.
        u.level = 0;
        Win(); // game number 2 again
        GameStateManager.Play();
        GameStateManager.Pause();
        clock += TimeSpan.FromSeconds(25);
        GameStateManager.Play(); // resuming is not a new game and does not restart its clock
        GameStateManager.WaitGameOver();
        GameStateManager.GameOver(); // level 1: game number 2

        var shapes = Events().Skip(before).Select(Shape).ToList();
        Assert.Equal(new[]
        {
            "win_level(level:int)", "first_win(level:int)", "win_2",
            "win_level(level:int)", "win_2",
            "lose_level(level:int)", "lose_2",
        }, shapes);
        Assert.Equal(2, PlayerPrefs.GetInt("win_2", 0));
        // Play is called four times but only three games count, and the time is 40 + 40 + 25 = 105
        // seconds, with the 25 spent in the pause included.
        Assert.Equal((3, 40L + 40 + 25), (u.TotalPlay, u.TotalTimePlay));
    }

    [Fact]
    public void A_scripted_game_writes_every_event_it_meets_with_its_parameters_and_their_types()
    {
        // The flags are cleared after the host has its store but before GameBoot.Install runs, so
        // the boot already sees them.
        using var game = new BootHost(beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.BootToFarm();

        // Land opened by an advert the player closes early.
        game.Scene.Info.Show(new MessagerInfo { typeInfo = TypeInfo.Peopleo });
        game.Seconds(0.5f);
        game.Click(game.Scene.Info.btnAds!);
        // Closed about as soon as it opens, well short of the rewarded time, so the fail event is
        // expected and no reward.
        AdsManager.Current!.Close();
        game.Seconds(0.6f);

        // A level up: the interstitial is off, the popup comes; its doubling advert is watched.
        CoinManager.AddExp(HudQueries.NextExp());
        game.Seconds(1.8f);
        var levelUp = game.Scene.LevelUp;
        levelUp.Btn_TakeX2_Click();
        // The extra 0.1 s carries the advert past its full length, so closing it now earns the
        // reward.
        game.Seconds(AdsManager.RewardedSeconds + 0.1f);
        AdsManager.Current!.Close();
        game.Seconds(0.6f);

        // And the player leaves.
        game.Scene.Exit.Show();
        game.Seconds(0.6f);
        game.Click(game.Scene.Exit.btnYes!);
        game.Seconds(1.5f);
        Assert.True(game.Context.HasQuit);

        const string figures = "(level:int,time:int,coin:int,diamond:int)";
        var expected = new[]
        {
            "user_new",
            "game_start(day:int,total_play:int,total_time_play:int,total_gold_earn:int,total_gem_earn:int,total_ad_interstitial:int,total_ad_rewarded:int,total_in_app:int,level:int)",
            "ad_opening_call",
            "video_reward_call",
            "ads_openmap_fail(name_item:string)",
            "interstitial_call",
            "showfullnormal_fail(action:string)",
            "levelup" + figures,
            "video_reward_call",
            "reward_levelup" + figures,
            "interstitial_call",
            "showfullnormal_fail(action:string)",
            "exit_game(level:int,time:int,total_coin:int,total_diamond:int)",
        };
        var written = Events();
        // Other events may come between (the farm's own); these come in this order with these shapes.
        var shapes = written.Select(Shape).ToList();
        int at = 0;
        foreach (var e in expected)
        {
            // The search resumes after the previous match, so a name listed twice, such as
            // video_reward_call, needs two separate events in the right places.
            int found = shapes.FindIndex(at, s => s == e);
            Assert.True(found >= 0, $"'{e}' missing after position {at} in: {string.Join(" | ", shapes)}");
            at = found + 1;
        }
        // Shapes show only that action is a string, so the values are compared separately, in the
        // order they were written.
        var actions = written.Where(e => e.GetProperty("event").GetString() == "showfullnormal_fail")
            .Select(e => e.GetProperty("params").GetProperty("action").GetString()).ToList();
        Assert.Equal(new[] { "level_up", "exit game" }, actions);
        Assert.Equal("open_map", written.First(e => e.GetProperty("event").GetString() == "ads_openmap_fail").GetProperty("params").GetProperty("name_item").GetString());
        Assert.All(written, e => Assert.True(DateTime.TryParse(e.GetProperty("time").GetString(), out _)));
    }
}
