/*
 * Checks what a start of the game does with what the previous run left behind, and how a few farm
 * controls behave right after the boot. Tests about restarts hand one KeptStore to two hosts in
 * turn, so whatever the second host knows of the first came through that store. Whether the first
 * host is disposed matters: leaving it undisposed plays a killed process, while disposing it plays
 * an orderly end. The other tests boot a single farm, post an event or click, and let time run
 * before looking at the result.
 */
using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.World.Buildings;
using Farm.Game.World.Effects;

namespace Farm.Game.Tests.Boot;

public class BootChecksTests
{
    [Fact]
    public void A_debug_boot_finds_the_shipped_catalogues_sound_and_pays_rewards_left_in_flight_before_the_farm()
    {
        var store = new KeptStore();
        // An earlier run was killed while two wheat were on their way to the barn: it never quit.
        var first = new BootHost(store);
        // Begins a credit and never completes it, so the record stays in the store while the two
        // wheat are missing from the barn's count.
        first.BootToFarm();
        Assert.NotNull(PendingCredits.Begin(CreditKind.Goods, "Wheat", 2));
        first.Frames(1);
        int wheatBefore = Read(store, "totalProductWheat");

        // Built directly on HeadlessHost to set the debug flag and the shipped content folder; no
        // message from ContentValidator may then appear in the log.
        using var host = new HeadlessHost(new EngineOptions { Prefs = store, ContentRoot = BootHost.ContentRoot, IsEditorOrDebug = true });
        var scene = GameBoot.Install(host.Context, new GameStartOptions());
        Assert.True(host.RunUntil(() => scene.GameUI.BootFinished, 20));

        Assert.DoesNotContain(Debug.Recent, e => e.Message.StartsWith("[ContentValidator]", StringComparison.Ordinal));
        // The two wheat are in the barn by the time the boot finishes, and the record is gone, so
        // a further start cannot pay them again.
        Assert.Equal(wheatBefore + 2, PlayerPrefs.GetInt("totalProductWheat"));
        Assert.False(PlayerPrefs.HasKey("PendingCredits"));
    }

    /// <summary>
    /// Reads the store itself, without going through PlayerPrefs. A missing key or a value of
    /// another kind counts as 0, which suits a new farm with no wheat entry yet.
    /// </summary>
    private static int Read(IPreferenceStore store, string key) =>
        store.TryGet(key, out var v) && v.Kind == PrefKind.Int ? (int)v.IntValue : 0;
}

public class FarmTimeOutTests
{
    [Fact]
    public void A_killed_farm_leaves_a_time_out_at_most_a_second_old_so_the_next_start_catches_up_only_the_time_away()
    {
        var store = new KeptStore();
        var start = new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);
        double offset = 0;
        var first = new BootHost(store);
        // The wall clock follows the session's own time, so 30 simulated seconds also pass for the
        // code that stamps the time-out.
        Util.SetWallClock(() => start.AddSeconds(offset + Time.unscaledTime));
        first.BootToFarm();
        first.Seconds(30f);
        int leftAt = Util.timeNow;
        // Saved now because Time will belong to the second host afterwards. The second clock
        // stands still at this moment plus 600 s.
        double endedAt = Time.unscaledTime;
        // Killed: no quit, no scene end. Ten minutes pass before the next start.
        offset = 600;

        using var second = new BootHost(store);
        Util.SetWallClock(() => start.AddSeconds(offset + endedAt));
        // One second of slack, because the last stamp may be up to a second older than the kill:
        // 600 s away can read as 601, but not as 630, which would count the session again.
        Assert.InRange(Util.timeOffline, 600, 601);
        Assert.True(leftAt - Util.timeOut_farm <= 1, "the stored time-out lagged the session");
    }
}

public class NewFarmGuideTests
{
    [Fact]
    public void A_new_farm_is_in_the_guide_and_its_settings_button_waits_until_the_guide_ends()
    {
        using var game = new BootHost();
        game.BootToFarm();
        Assert.True(PlayerPrefSave.IsTutorial);
        Assert.True(TutorialGate.IsRunning);

        game.Click(GameObject.Find("BtnSetting")!.transform);
        // Long enough for the popup to have opened, so a button that wrongly answered would be
        // caught.
        game.Seconds(1f);
        Assert.NotEqual(UIAnimStatus.IsShow, game.Scene.Settings.uIAnimation!.Status);
        Assert.True(PlayerPrefSave.IsTutorial);
    }
}

public class MoveBarRoutingTests
{
    [Fact]
    public void The_farm_move_bar_answers_the_move_route_and_hide_all_closes_it()
    {
        using var game = new BootHost();
        game.BootToFarm();
        EventDispatcher.Instance!.PostEvent(EventID.OnShowUIMove, new MessagerMove { isShow = true });
        game.Frames(2);
        Assert.True(UIMove.IsShown);
        // This is the kind of message the router logs when a route has no popup behind it, so its
        // absence shows that the bar was registered.
        Assert.DoesNotContain(game.Logs, l => l.Contains("UIMove not built yet", StringComparison.Ordinal));

        game.GameUI.HideAllPopup();
        Assert.False(UIMove.IsShown);
    }
}

public class FullscreenSwitchTests
{
    [Fact]
    public void The_settings_switch_follows_a_fullscreen_change_made_with_the_key_and_keeps_it()
    {
        var store = new KeptStore();
        using (var game = new BootHost(store))
        {
            game.BootToFarm();
            // What the window host does on F11.
            game.Context.Screen.fullScreen = true;
            game.Scene.Settings.Show();
            game.Seconds(1f);
            Assert.True(game.Scene.Settings.fullScreenToggle!.isOn);
        }
        // The first host is disposed by now, so the toggle's state can only come from the store.
        using var again = new BootHost(store);
        again.BootToFarm();
        Assert.True(again.Scene.Settings.fullScreenToggle!.isOn);
    }
}

public class UnreadableSaveNoticeTests
{
    /// <summary>
    /// An empty in-memory store that differs only in reporting a start-up notice. The player is
    /// shown a translated sentence, not this text.
    /// </summary>
    private sealed class ReplacedStore : MemoryPreferenceStore
    {
        public override string? StartupNotice => "prefs.db could not be read; kept as prefs.db.corrupt-20261224-120000";
    }

    [Theory]
    [InlineData("en", "Your saved farm could not be read. It was kept aside and a new farm has begun.")]
    [InlineData("vi", "Không đọc được nông trại đã lưu. Bản lưu được cất riêng và một nông trại mới đã bắt đầu.")]
    public void A_save_kept_aside_is_told_to_the_player_in_their_language(string language, string expected)
    {
        using var game = new BootHost(new ReplacedStore(), new GameStartOptions { Language = language });
        Assert.True(game.Host.RunUntil(() => game.GameUI.BootFinished, 20));
        game.Seconds(0.5f);
        // Vietnamese letters can be written as one character or as a letter with combining marks.
        // The expected text is brought to the composed form, since the comparison goes character
        // by character.
        Assert.Equal(expected.Normalize(System.Text.NormalizationForm.FormC), game.Scene.Toast.message!.text);
    }
}
