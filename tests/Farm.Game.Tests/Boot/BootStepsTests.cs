/*
 * Starts the game inside a BootHost and checks what the start leaves behind: the stored minigame
 * version, the developer extras, the music and HUD, and the loading bar. Each test seeds
 * PlayerPrefSave through beforeBoot or passes start options, advances the host with RunUntil or
 * BootToFarm, and only then asserts. The loading tests begin on a farm that is already up and
 * drive the static UILoadGame by hand, with Init before Process. PlayerPrefSave, EventDispatcher
 * and UILoadGame are reached statically, so each test sets the values it depends on and disposes
 * its own host.
 */
using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.Scenes;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Loading;

namespace Farm.Game.Tests.Boot;

public class BootStepsTests
{
    /// <summary>
    /// With no flag on, a stored version is kept and a missing one becomes v3. With a flag on, the
    /// highest enabled version wins whatever was stored: v3 stored with only the rescue flag on
    /// ends as v2.
    /// </summary>
    public static TheoryData<bool, bool, bool, string?, string> MinigameFlags => new()
    {
        // tower (v1), rescue (v2), farm rescue (v3), stored version -> version after boot
        { false, false, false, null, "v3" },
        { false, false, false, "v1", "v1" },
        { true, false, false, null, "v1" },
        { true, true, false, "v1", "v2" },
        { false, true, false, "v3", "v2" },
        { true, true, true, "v1", "v3" },
    };

    [Theory]
    [MemberData(nameof(MinigameFlags))]
    public void The_build_s_minigame_flags_are_stored_and_pick_the_newest_version(bool v1, bool v2, bool v3, string? stored, string expected)
    {
        // A null leaves the version unwritten, so that row tests the default and not an empty
        // value.
        using var game = new BootHost(beforeBoot: () => { if (stored is not null) PlayerPrefSave.version_minigame = stored; });
        // The flags are set after the host is built but before RunUntil advances it, because the
        // boot step that reads them runs in those later frames.
        game.GameUI.isEnable_MinigameTower = v1;
        game.GameUI.isEnable_MinigameRescue = v2;
        game.GameUI.isEnable_MinigameFarmRescue = v3;
        Assert.True(game.Host.RunUntil(() => game.GameUI.BootFinished, 10));
        Assert.Equal(expected, PlayerPrefSave.version_minigame);
        // All three versions are compared together, so a flag stored under another version's key
        // fails here too.
        Assert.Equal((v1, v2, v3), (PlayerPrefSave.IsEnableMiniGame("v1"), PlayerPrefSave.IsEnableMiniGame("v2"), PlayerPrefSave.IsEnableMiniGame("v3")));
    }

    [Theory]
    [InlineData(BuildMarketing.MiniGame1, "v1")]
    [InlineData(BuildMarketing.MiniGame2, "v2")]
    [InlineData(BuildMarketing.MiniGame3, "v3")]
    public void A_minigame_build_plays_its_own_version(BuildMarketing build, string version)
    {
        // The stored v2 and the farm rescue flag both pull away from v1, so the MiniGame1 row
        // shows that the build overrides the save and the flags.
        using var game = new BootHost(options: new GameStartOptions { Build = build }, beforeBoot: () => PlayerPrefSave.version_minigame = "v2");
        game.GameUI.isEnable_MinigameFarmRescue = true;
        Assert.True(game.Host.RunUntil(() => game.GameUI.BootFinished, 10));
        Assert.Equal(version, PlayerPrefSave.version_minigame);
    }

    /// <summary>
    /// The level is raised to 10 at least and never lowered, so 1 becomes 10 and 15 stays. The
    /// wallet grows at each start: 5 coins become 10005, then 20005, and 1 diamond becomes 101,
    /// then 201.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(15, 15)]
    public void A_developer_build_raises_the_level_shows_its_tools_and_fills_the_wallet_at_every_start(int storedLevel, int level)
    {
        // Both passes share this store, so the second start reads what the first one saved.
        var store = new KeptStore();
        var options = new GameStartOptions { Debug = true };
        for (int run = 1; run <= 2; run++)
        {
            using var game = new BootHost(store, options, beforeBoot: () =>
            {
                PlayerPrefSave.IsFirtOpen = false;
                PlayerPrefSave.IsTutorial = false;
                // Only the first pass seeds these. Seeding again would reset the sums and hide
                // whether the second start adds to them.
                if (run == 1) { PlayerPrefSave.Level = storedLevel; PlayerPrefSave.Coin = 5; PlayerPrefSave.Diamond = 1; }
            });
            game.BootToFarm();
            Assert.Equal(level, PlayerPrefSave.Level);
            Assert.Equal((5 + 10000 * run, 1 + 100 * run), (PlayerPrefSave.Coin, PlayerPrefSave.Diamond));
            Assert.True(game.GameUI.DebugConsole!.activeSelfFlag);
            Assert.True(game.GameUI.fPSCounter!.enabled);
            Assert.True(game.Scene.Hud.btnLevelup!.gameObject.activeSelfFlag);
            game.Context.Quit();
        }
    }

    [Fact]
    public void A_player_build_hides_the_developer_tools()
    {
        // Level 1 lies below the 10 a developer build raises to, so finding it unchanged shows
        // that no raise took place.
        using var game = new BootHost(beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.Level = 1; });
        game.BootToFarm();
        Assert.Equal(1, PlayerPrefSave.Level);
        Assert.False(game.GameUI.DebugConsole!.activeSelfFlag);
        Assert.False(game.GameUI.fPSCounter!.enabled);
        Assert.False(game.Scene.Hud.btnLevelup!.gameObject.activeSelfFlag);
        Assert.Contains(game.Logs, l => l.StartsWith("loadGameIn: ", StringComparison.Ordinal) && l.EndsWith('s'));
    }

    [Fact]
    public void Entering_the_farm_starts_the_music_and_tells_once_that_the_farm_is_loaded()
    {
        int loaded = 0;
        using var game = new BootHost(beforeBoot: () => PlayerPrefSave.IsFirtOpen = false);
        // Must be registered before BootToFarm, which is when the event is posted. A counter,
        // unlike a flag, also catches a second post.
        EventDispatcher.Instance!.RegisterListener(EventID.OnCompleteLoadMain, _ => loaded++);
        game.BootToFarm();
        Assert.Equal(1, loaded);
        Assert.True(MusicManager.IsPlaying);
        Assert.Equal(UIAnimStatus.IsShow, game.Scene.Hud.Status);
        Assert.False(game.Scene.Loading.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_new_player_of_the_whole_game_goes_through_the_minigame_states_with_its_scene_alone_on_top()
    {
        // Unlike the farm tests, this one leaves IsFirtOpen unset, and that is what makes the
        // player new.
        using var game = new BootHost(options: new GameStartOptions { Build = BuildMarketing.AllGame });
        var locks = new List<object?>();
        EventDispatcher.Instance!.RegisterListener(EventID.OnLockCamera, p => locks.Add(p));
        Assert.True(game.Host.RunUntil(() => GameStateManager.CurrentState == GameState.Play, 20), "the minigame never started");
        // The whole sequence is compared, so a skipped, repeated or reordered state fails.
        Assert.Equal(new[] { GameState.LoadMain, GameState.LoadGame, GameState.Init, GameState.Ready, GameState.Play }, game.States);
        Assert.Equal(new[] { "Main", GameScenes.Minigame }, game.Context.Scenes.Loaded.Select(s => s.name));
        Assert.True(Util.isPlayMinigame);
        Assert.Contains(true, locks);
        Assert.NotEqual(UIAnimStatus.IsShow, game.Scene.Hud.Status);
    }
}

public class LoadingScreenTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static BootHost Farm()
    {
        var game = new BootHost(beforeBoot: () => PlayerPrefSave.IsFirtOpen = false);
        game.BootToFarm();
        return game;
    }

    /// <summary>
    /// The bar is start + (end - start) * process: 0.2 + 0.4 * 0.5 gives 0.4, and 0.5 - 0.5 * 2
    /// gives -0.5. The percentage is cut, not rounded, so 0.999 reads 99. A full bar writes no
    /// number, so the label still shows the 0 from Init. An empty status gives the default line.
    /// </summary>
    public static TheoryData<float, float, float, string, float, string, string> Steps => new()
    {
        // start, end, process, status -> bar, percent, status line
        { 0.2f, 0.6f, 0.5f, "Farm", 0.4f, "40", "Farm" },
        { 0f, 1f, 0.999f, "", 0.999f, "99", "Working on it, please wait..." },
        { 0f, 1f, 1f, "", 1f, "0", "Working on it, please wait..." },
        { 0.5f, 0f, 2f, "Back", -0.5f, "0", "" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_moves_the_bar_and_the_percentage_never_reads_100(float start, float end, float process, string status, float bar, string percent, string line)
    {
        using var game = Farm();
        var ui = game.Scene.Loading;
        UILoadGame.Init(true);
        UILoadGame.Process(start, end, process, status);
        Assert.Equal(bar, UILoadGame.currentProcess, 4);
        // Below zero nothing on screen moves.
        Assert.Equal(Math.Max(0, bar), ui.imageTimer!.fillAmount, 4);
        Assert.Equal(percent, ui.percentLabel!.text);
        Assert.Equal(line, ui.statusLabel!.text);
    }

    /// <summary>
    /// Each frame adds 0.03, so 33 steps reach 0.99 and the next one passes 1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_loading_wait_fills_the_bar_in_34_frames_after_its_pause(float pause)
    {
        using var game = Farm();
        UILoadGame.Init(true);
        game.Seconds(0.3f);
        bool done = false;
        int waited = 0, moving = 0;
        game.GameUI.StartCoroutine(game.GameUI.WaitForLoading(() => done = true, pause));
        // The limit of 300 covers only frames spent at zero, so a bar that never starts ends the
        // loop and fails on done.
        while (!done && waited < 300)
        {
            if (UILoadGame.currentProcess == 0) waited++;
            else if (UILoadGame.currentProcess < 1) moving++;
            game.Frames(1);
        }
        Assert.True(done);
        // The pause is counted in frames and turned into seconds, hence the small tolerance on
        // both sides.
        Assert.InRange(waited * game.Host.FrameSeconds, pause - 0.02f, pause + 0.02f);
        // 33 frames show 0.03 to 0.99; the 34th step fills the bar.
        Assert.Equal(33, moving);
        // The label keeps its last number below 100 (98 or 99 by float rounding of the steps).
        Assert.InRange(int.Parse(game.Scene.Loading.percentLabel!.text, System.Globalization.CultureInfo.InvariantCulture), 98, 99);
    }

    [Fact]
    public void Init_resets_the_screen()
    {
        using var game = Farm();
        var ui = game.Scene.Loading;
        UILoadGame.Init(true);
        // Dirties the screen first. Without this step the second Init would have nothing to clear
        // and the zeros would prove little.
        UILoadGame.Process(0, 1, 0.7f, "Farm");
        UILoadGame.Init(true);
        Assert.Equal((0f, 0f, 0f), (UILoadGame.currentProcess, UILoadGame.lastProcess, ui.imageTimer!.fillAmount));
        Assert.Equal(("0", "", 0f), (ui.percentLabel!.text, ui.statusLabel!.text, ui.processSlider!.value));
    }
}
