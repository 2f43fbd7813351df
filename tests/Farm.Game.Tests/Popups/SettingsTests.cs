/*
 * Exercises the settings popup through its own controls, then checks how the popups lie on screen.
 * Open() boots a headless farm on a store the test supplies and waits until the settings are fully
 * shown. Passing the same KeptStore to a second Open() stands for a restart, which is how stored
 * choices are verified. The layout class boots its own game for various window sizes and interface
 * scales and compares rectangles instead of clicking.
 */
using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.DevTools;
using Farm.Game.Tests.Boot;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Popups;

namespace Farm.Game.Tests.Popups;

public class SettingsTests
{
    /// <summary>
    /// The store comes from the caller so that it outlives the host. Options carry what would be
    /// given on the command line, such as the language.
    /// </summary>
    private static BootHost Open(IPreferenceStore store, GameStartOptions? options = null)
    {
        var game = new BootHost(store, options, render: false, beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.BootToFarm();
        game.Scene.Settings.Show();
        game.Seconds(0.5f);
        Assert.Equal(UIAnimStatus.IsShow, game.Scene.Settings.uIAnimation!.Status);
        return game;
    }

    /// <summary>
    /// The first run changes the controls and checks that they act at once; the second reads
    /// everything back from the store. Sound is left switched on as a contrast to the music switch.
    /// </summary>
    [Fact]
    public void Every_choice_survives_a_restart()
    {
        var store = new KeptStore();
        using (var game = Open(store))
        {
            var s = game.Scene.Settings;
            game.Click(s.musicToggle!);
            game.Click(s.vibrateToggle!);
            game.Click(s.scaleToggles[2]);
            game.Click(s.vietnameseToggle!);
            // The volume is set through the control's value and not by a click, so the later 0.3
            // shows that a change of value is stored too.
            s.soundVolume!.Value = 0.3f;
            Assert.False(s.musicToggle!.isOn);
            Assert.False(MusicManager.IsOn);
            Assert.Equal(1.15f, game.Scene.Scaler.userScale, 3);
            Assert.True(Util.isVietnamese);
            Assert.Equal("Cài đặt", s.transform.Find("Panel/Header/Title")!.GetComponent<Text>()!.text);
            game.Context.Quit();
        }
        using (var game = Open(store))
        {
            var s = game.Scene.Settings;
            Assert.False(s.musicToggle!.isOn);
            // The switch looks off too: knob on the left, green face hidden.
            Assert.True(((RectTransform)s.musicToggle.transform.Find("Knob")!).anchoredPosition.x < 0);
            Assert.False(s.musicToggle.transform.Find("On")!.gameObject.activeInHierarchy);
            // The untouched sound switch has its knob on the right, which proves that the sign of
            // x really tells on from off.
            Assert.True(((RectTransform)s.soundToggle!.transform.Find("Knob")!).anchoredPosition.x > 0);
            Assert.True(s.soundToggle!.isOn);
            Assert.False(s.vibrateToggle!.isOn);
            Assert.True(s.scaleToggles[2].isOn);
            Assert.False(s.scaleToggles[1].isOn);
            Assert.Equal(1.15f, game.Scene.Scaler.userScale, 3);
            Assert.Equal(0.3f, s.soundVolume!.Value, 3);
            Assert.True(Util.isVietnamese);
            Assert.True(s.vietnameseToggle!.isOn);
        }
        // The command line wins over the stored choice, for this run only.
        using (var game = Open(store, new GameStartOptions { Language = "en" }))
            Assert.False(Util.isVietnamese);
    }

    /// <summary>
    /// The stored 0 has to win over the state the toggle was laid out with. Music has no key in
    /// this store and stays on, so a missing key is not read as 0.
    /// </summary>
    [Fact]
    public void A_toggle_whose_key_holds_0_starts_off_even_when_laid_out_on()
    {
        var store = new KeptStore();
        store.Set("Sound", PrefValue.Of(0));
        using var game = Open(store);
        Assert.False(game.Scene.Settings.soundToggle!.isOn);
        Assert.True(game.Scene.Settings.musicToggle!.isOn);
    }

    [Fact]
    public void Fullscreen_and_links_go_through_the_host()
    {
        using var game = Open(new KeptStore());
        bool? fullscreen = null;
        // The setter is replaced before the click, so the request is caught in a variable and no
        // window changes. It starts as null, which tells "not called" apart from false.
        game.Context.Application.fullscreenSetter = v => fullscreen = v;
        var s = game.Scene.Settings;
        game.Click(s.fullScreenToggle!);
        Assert.True(fullscreen);
        game.Click(s.btnRate!);
        game.Click(s.btnMail!);
        Assert.Equal(2, game.Context.Application.OpenedUrls.Count);
        Assert.StartsWith("https://", game.Context.Application.OpenedUrls[0]);
        Assert.StartsWith("mailto:", game.Context.Application.OpenedUrls[1]);
    }

    /// <summary>
    /// The settings must be hidden when the question is up; the wait of 0.6 seconds covers both
    /// animations.
    /// </summary>
    [Fact]
    public void Exit_in_the_settings_asks_to_leave()
    {
        using var game = Open(new KeptStore());
        game.Click(game.Scene.Settings.btnExit!);
        game.Seconds(0.6f);
        Assert.Equal(UIAnimStatus.IsShow, game.Scene.Exit.uIAnimation!.Status);
        Assert.Equal(UIAnimStatus.IsHide, game.Scene.Settings.uIAnimation!.Status);
    }

    /// <summary>
    /// The three toggles stand for caps of 30, 60 and 0 in that order, with 60 chosen when nothing
    /// is stored. The last choice made, 30, is what the second run must find.
    /// </summary>
    [Fact]
    public void The_frame_cap_paces_the_window_over_the_games_own_rate_and_survives_a_restart()
    {
        var store = new KeptStore();
        using (var game = Open(store))
        {
            var s = game.Scene.Settings;
            Assert.Equal(new[] { false, true, false }, s.frameRateToggles.Select(t => t.isOn).ToArray());
            Assert.Equal(60, game.Context.Application.FrameRateInEffect);
            game.Click(s.frameRateToggles[2]);
            Assert.Equal(0, game.Context.Application.FrameRateInEffect);
            // A scene's manager asking for its usual 60 does not undo the player's choice.
            Application.targetFrameRate = 60;
            Assert.Equal(0, game.Context.Application.FrameRateInEffect);
            game.Click(s.frameRateToggles[0]);
            Assert.Equal(30, game.Context.Application.FrameRateInEffect);
            game.Context.Quit();
        }
        using (var game = Open(store))
        {
            Assert.Equal(new[] { true, false, false }, game.Scene.Settings.frameRateToggles.Select(t => t.isOn).ToArray());
            Assert.Equal(30, game.Context.Application.FrameRateInEffect);
        }
        // Nonsense in the store means the usual cap.
        store.Set(UiSetting.FrameRateKey, PrefValue.Of(7));
        using (var game = Open(store)) Assert.Equal(60, game.Context.Application.FrameRateInEffect);
    }

    /// <summary>
    /// Stops after four clicks to prove that debug mode is still off, then makes the fifth. The
    /// debug toggle and console must appear at once, without a restart.
    /// </summary>
    [Fact]
    public void Five_quick_clicks_on_the_version_label_turn_debug_mode_on()
    {
        using var game = Open(new KeptStore());
        var s = game.Scene.Settings;
        Assert.False(s.debugToggle!.gameObject.activeSelfFlag);
        for (int i = 0; i < 4; i++) game.Click(s.versionButton!);
        Assert.False(DebugMode.IsDebugMode);
        game.Click(s.versionButton!);
        Assert.True(DebugMode.IsDebugMode);
        Assert.True(s.debugToggle.gameObject.activeSelfFlag);
        Assert.True(game.GameUI.DebugConsole!.activeSelfFlag);
    }
}

/// <summary>
/// Compares rectangles after boot without opening any popup, so the checks concern the layout and
/// not the animations.
/// </summary>
public class PopupLayoutTests
{
    /// <summary>
    /// Each row is a width, a height and an interface scale in percent. 1280x720 appears at both
    /// 100 and 115, and 1080x1350 covers a window taller than it is wide.
    /// </summary>
    public static TheoryData<int, int, int> Windows => new()
    {
        { 1280, 720, 100 }, { 1920, 1080, 115 }, { 2560, 1440, 90 }, { 1080, 1350, 115 }, { 1280, 720, 115 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Popups_stay_on_screen_and_their_controls_apart(int width, int height, int scale)
    {
        // The scale is written to the preferences before boot, so it is applied as a stored choice
        // would be: 115 becomes a userScale of 1.15.
        using var game = new BootHost(width: width, height: height, beforeBoot: () => PlayerPrefs.SetInt(UiSetting.ScaleKey, scale));
        game.BootToFarm();
        Assert.Equal(scale / 100f, game.Scene.Scaler.userScale, 3);
        var s = game.Scene.Settings;
        var popups = new Component[] { s, game.Scene.Exit, game.Scene.Info, game.Scene.NotEnough };
        foreach (var p in popups)
        {
            var panel = ((RectTransform)p.transform.Find("Panel")!).WorldRect;
            // The header is measured apart from the panel, so a header reaching beyond the panel's
            // edge is still caught if it leaves the window.
            var header = ((RectTransform)p.transform.Find("Panel/Header")!).WorldRect;
            foreach (var r in new[] { panel, header })
                Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{p.name} leaves {width}x{height} at {scale}%: {r}");
        }
        var controls = new Component[]
        {
            s.musicToggle!, s.musicVolume!, s.soundToggle!, s.soundVolume!, s.vibrateToggle!, s.fullScreenToggle!,
            s.scaleToggles[0], s.scaleToggles[1], s.scaleToggles[2], s.frameRateToggles[0], s.frameRateToggles[1], s.frameRateToggles[2], s.englishToggle!, s.vietnameseToggle!, s.btnRate!, s.btnMail!, s.btnExit!,
        };
        var rects = controls.Select(c => (c.name, r: ((RectTransform)c.transform).WorldRect)).ToArray();
        // Starting j at i + 1 compares each pair once and no control with itself: 17 controls give
        // 17 * 16 / 2 = 136 pairs.
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].r.Overlaps(rects[j].r), $"{rects[i].name} overlaps {rects[j].name}");
    }
}
