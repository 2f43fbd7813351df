/*
 * Tests the developer tools: debug mode with its switch, secret gesture and log panel, the
 * analytics file it silences, and the frame counter. A UiGame supplies the scene, and its Host and
 * Seconds move frames and time by hand. DebugMode and AnalyticsManager are reached through static
 * members, so a test creates the DebugMode component first and then reads or sets IsDebugMode.
 * Restarts are played by disposing one UiGame and opening another on the same KeptStore, which
 * carries the saved flag over.
 */
using System.Text.Json;
using Farm.Engine;
using Farm.Game.DevTools;
using Farm.Game.Services;
using Farm.Game.Tests.Data;
using Farm.Game.Tests.UI;
using Farm.Game.UI.Manager;
using Farm.Game.Data;

namespace Farm.Game.Tests.DevTools;

public class DebugModeTests
{
    /// <summary>
    /// An absent file counts as zero lines, so tests can check for silence before anything was
    /// logged.
    /// </summary>
    private static string[] Lines() =>
        File.Exists(AnalyticsManager.FilePath) ? File.ReadAllLines(AnalyticsManager.FilePath) : Array.Empty<string>();

    [Fact]
    public void Analytics_lines_are_normalised_and_stop_while_debug_mode_is_on_across_a_restart()
    {
        // Shared by both games below, so the flag saved in the first is found by the second.
        var store = new KeptStore();
        using (var g = new UiGame(store: store))
        {
            new GameObject("DebugMode").AddComponent<DebugMode>();
            // Names and text values become lower case, LevelUp becomes level_up, whole numbers
            // stay numbers, and a value of an unsupported type is written as empty text.
            AnalyticsManager.LogEvent("DeleteOrder_Click", new() { ["Level"] = 3, ["time"] = 12L, ["action"] = "LevelUp", ["other"] = "Exit Game", ["odd"] = new object() });
            // Cut to 32 characters, so the name ends in strawberr.
            AnalyticsManager.LogEvent("ads_SpeedUp_fails_item_StrawberryJamDeluxe"); // 42 characters
            AnalyticsManager.LogEvent("");
            // Three calls give two lines, because an empty event name is dropped.
            var lines = Lines();
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("deleteorder_click", first.RootElement.GetProperty("event").GetString());
            var p = first.RootElement.GetProperty("params");
            Assert.Equal(3, p.GetProperty("level").GetInt64());
            Assert.Equal("level_up", p.GetProperty("action").GetString());
            Assert.Equal("exit game", p.GetProperty("other").GetString());
            Assert.Equal("", p.GetProperty("odd").GetString());
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("ads_speedup_fails_item_strawberr", second.RootElement.GetProperty("event").GetString());

            DebugMode.IsDebugMode = true;
            AnalyticsManager.LogEvent("Levelup");
            AnalyticsManager.SetUserProperty("Type", "New");
            Assert.Equal(2, Lines().Length);
        }
        using (var g = new UiGame(store: store))
        {
            Assert.Empty(Lines()); // a fresh data folder
            var dm = new GameObject("DebugMode").AddComponent<DebugMode>();
            Assert.True(DebugMode.IsDebugMode); // restored at creation, before anything logs
            AnalyticsManager.LogEvent("game_start");
            Assert.Empty(Lines());
            DebugMode.IsDebugMode = false;
            // Logging resumes as soon as the flag is cleared, without another restart.
            AnalyticsManager.LogEvent("game_start");
            Assert.Single(Lines());
        }
    }

    [Fact]
    public void Restart_with_debug_mode_on_shows_the_switch_and_the_debug_objects()
    {
        var store = new KeptStore();
        using (new UiGame(store: store))
        {
            new GameObject("DebugMode").AddComponent<DebugMode>();
            DebugMode.IsDebugMode = true;
        }
        using var g = new UiGame(store: store);
        var shot = new GameObject("Shot", g.Canvas.transform, isUi: true).AddComponent<Button>();
        var ui = new GameObject("UI2", null, isUi: true);
        // The object stays inactive until takeScreenshot is set, so the manager finds the button
        // when it starts.
        ui.SetActive(false);
        ui.AddComponent<UIManager>().takeScreenshot = shot;
        ui.SetActive(true);
        g.Host.RunFrame(); // the manager starts before debug mode exists, and hides the button
        Assert.False(shot.gameObject.ActiveSelf);
        var go = new GameObject("DebugMode");
        // Wired while inactive for the same reason: the switch and the group must be in place when
        // DebugMode wakes and applies the saved flag.
        go.SetActive(false);
        var dm = go.AddComponent<DebugMode>();
        dm.debugModeToggle = new GameObject("Switch").AddComponent<Toggle>();
        var extra = new GameObject("DebugOnly");
        dm.debugGroup.Add(extra);
        go.SetActive(true);
        g.Host.RunFrame();
        Assert.True(dm.debugModeToggle.isOn);
        Assert.True(dm.debugModeToggle.gameObject.ActiveSelf);
        Assert.True(extra.ActiveSelf);
        Assert.True(shot.gameObject.ActiveSelf); // the screenshot button, whichever of the two started first
        dm.debugModeToggle.isOn = false; // only the switch turns it off
        Assert.False(DebugMode.IsDebugMode);
        Assert.False(extra.ActiveSelf);
        Assert.False(dm.debugModeToggle.gameObject.ActiveSelf);
    }

    /// <summary>
    /// The window slides: with taps at 0, 1, 2, 3, 4, 4.2 and 4.4 s the last five span 2.4 s and
    /// count, while the first five span 4 s and do not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0f, 0.5f, 0.5f, 0.5f, 0.5f }, true)] // five clicks inside three seconds
    [InlineData(new[] { 0.0f, 0.5f, 0.5f, 0.5f }, false)] // four are not enough
    [InlineData(new[] { 0.0f, 1.0f, 1.0f, 1.0f, 1.0f }, false)] // the first has fallen out of the window
    [InlineData(new[] { 0.0f, 1.0f, 1.0f, 1.0f, 1.0f, 0.2f, 0.2f }, true)] // ... the last five make it again
    public void Secret_gesture_on_the_version_label(float[] gaps, bool on)
    {
        using var g = new UiGame();
        new GameObject("DebugMode").AddComponent<DebugMode>();
        g.Host.RunFrame();
        string? notice = null;
        DebugNotice.Show = (text, _) => notice = text;
        foreach (var gap in gaps)
        {
            if (gap > 0) g.Seconds(gap);
            DebugMode.RegisterSecretTap();
        }
        Assert.Equal(on, DebugMode.IsDebugMode);
        Assert.Equal(on ? "Debug mode is show!" : null, notice);
    }

    [Fact]
    public void Log_panel_keeps_the_newest_lines_and_clears_when_hidden()
    {
        using var g = new UiGame();
        var go = new GameObject("DebugMode");
        go.SetActive(false);
        var dm = go.AddComponent<DebugMode>();
        dm.logPanel = new GameObject("Panel");
        dm.textLog = new GameObject("Log", null, isUi: true).AddComponent<Text>();
        go.SetActive(true);
        g.Host.RunFrame();
        dm.ShowLogPanel(true);
        // Starts from an empty list, so the 25 lines below alone decide what is kept.
        DebugMode.events.Clear();
        for (int i = 0; i < 25; i++) DebugMode.Log("line " + i);
        Assert.Equal(20, DebugMode.events.Count);
        Assert.EndsWith(" - line 24\n", DebugMode.events[0]);
        Assert.EndsWith(" - line 5\n", DebugMode.events[^1]);
        DebugMode.LogError("boom");
        Assert.Equal(22, DebugMode.events.Count); // one out, three in: errors can push it past 20
        Assert.Equal("--------------------\n", DebugMode.events[0]);
        Assert.Contains(" - [ERROR] - boom\n", DebugMode.events[1]);
        Assert.Contains("line 24", dm.textLog.text);
        // Hiding the panel also empties the shared list, so old lines do not return when it is
        // shown again.
        dm.ShowLogPanel(false);
        Assert.Empty(DebugMode.events);
        Assert.Equal("", dm.textLog.text);
        Assert.False(dm.logPanel.ActiveSelf);
    }

    [Fact]
    public void Streak_label_and_auto_play_notice()
    {
        // Vietnamese fixes the language of the expected notices, and withData provides the
        // UserData that holds the streaks.
        using var g = new UiGame("Vietnamese", withData: true);
        var go = new GameObject("DebugMode");
        go.SetActive(false);
        var dm = go.AddComponent<DebugMode>();
        dm.textWinLose = new GameObject("Streaks", null, isUi: true).AddComponent<Text>();
        go.SetActive(true);
        g.Host.RunFrame();
        DataManager.UserData!.WinStreak = 3;
        DataManager.UserData!.LoseStreak = 0;
        // Called after both streaks are set, as it builds the label from their current values.
        DebugMode.UpdateWinLose();
        Assert.Equal("WS:3  LS:0", dm.textWinLose.text);

        var notices = new List<string>();
        DebugNotice.Show = (text, _) => notices.Add(text);
        dm.SwitchAutoPlay();
        Assert.True(DebugMode.IsAuto);
        dm.SwitchAutoPlay();
        Assert.False(DebugMode.IsAuto);
        Assert.Equal(new[] { "Đã bật tự động chơi!", "Đã tắt tự động chơi!" }, notices);
    }

    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 30f, 30)]
    [InlineData(0.1f, 10)]
    public void Frame_counter_measures_half_seconds_of_real_time(float frameSeconds, int fps)
    {
        using var g = new UiGame(); // game time is stopped: the counter reads real time
        g.Host.FrameSeconds = frameSeconds;
        var label = new GameObject("Fps", g.Canvas.transform, isUi: true).AddComponent<Text>();
        var counter = label.gameObject.AddComponent<FPSCounter>();
        counter.label = label;
        g.Host.RunFrame();
        // The first frame completes no half-second window, so the figure is still 0.
        Assert.Equal(0, counter.m_CurrentFps);
        g.Seconds(1.2f);
        // In a half-second window one frame is worth 2 fps, so a window that catches one frame
        // fewer still passes.
        Assert.InRange(counter.m_CurrentFps, fps - 2, fps);
        Assert.Equal(counter.m_CurrentFps + " FPS", label.text);
        Assert.Equal(TextAnchor.UpperLeft, label.alignment);
        // 5 percent of 1080 is 54.
        Assert.Equal(1080 * 5 / 100, label.fontSize);
    }
}
