/*
 * Covers the UI around the animations: popup bookkeeping, HUD buttons, feedback mail, version
 * label, quality level, canvas scaling and button presses. Tests that need a scene build a
 * `UiGame`, add components, run a frame so that they start, and then move time on with `Seconds`;
 * the purely numeric rules are called directly as static functions. Much of the state is static
 * (`UIManager`, `PlayerPrefSave`, `DebugMode`, `QualityManager`), so values have to be set after
 * the game is built and before the component that reads them runs.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.DevTools;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;
using static Farm.Game.UI.Animation.UIAnimStatus;

namespace Farm.Game.Tests.UI;

public class PopupManagerTests
{
    /// <summary>
    /// The navigation type decides whether a played element enters `listPopup`; the menu in the
    /// first test is played the same way and stays out of it.
    /// </summary>
    private static UIAnimation Popup(UiGame g, string name) =>
        g.Element(name, setup: a => a.navigation = UIAnimation.NavigationType.Popup);

    [Fact]
    public void Popups_join_the_registry_once_and_current_follows_the_last_played()
    {
        using var g = new UiGame();
        var a = Popup(g, "A");
        var b = Popup(g, "B");
        var menu = g.Element("Menu", setup: m => m.navigation = UIAnimation.NavigationType.Menu);
        g.Host.RunFrame();
        // A full second after each request lets its animation finish. Without it the next popup
        // would be asked for while this one animates in, and would be dropped.
        a.Show(); g.Seconds(1);
        b.Show(); g.Seconds(1);
        menu.Show(); g.Seconds(1);
        a.Hide(); g.Seconds(1);
        a.Show(); g.Seconds(1);
        // The order is that of first play. A was hidden and shown again after B, yet it stays
        // first and appears once, while `CurPopup` moves back to it.
        Assert.Equal(new[] { a, b }, UIManager.listPopup);
        Assert.Empty(UIManager.listScreen);
        Assert.Same(a, UIManager.CurPopup);
        b.Hide(); g.Seconds(1);
        Assert.Same(b, UIManager.CurPopup); // a hide makes it current too; nothing leaves the list
        Assert.Equal(2, UIManager.listPopup.Count);
    }

    [Fact]
    public void Second_popup_asked_while_another_animates_in_is_dropped_but_a_screen_is_not()
    {
        using var g = new UiGame();
        var a = Popup(g, "A");
        var b = Popup(g, "B");
        var screen = g.Element("Screen", setup: s => s.navigation = UIAnimation.NavigationType.Screen);
        g.Host.RunFrame();
        // The three requests fall in one frame, so A is still animating in when B asks. B's
        // request is not queued either: a second later, with A long done, B is still hidden.
        a.Show();
        b.Show();
        screen.Show();
        g.Seconds(1);
        Assert.Equal(IsShow, a.Status);
        Assert.Equal(IsHide, b.Status);
        Assert.False(b.gameObject.ActiveSelf);
        Assert.Equal(IsShow, screen.Status);
        b.Show(); // nothing animates in now
        g.Seconds(1);
        Assert.Equal(IsShow, b.Status);
    }

    [Fact]
    public void Reset_runs_its_action_at_once_and_hides_everything_that_played()
    {
        using var g = new UiGame();
        var a = Popup(g, "A");
        var s = g.Element("Screen", setup: x => x.navigation = UIAnimation.NavigationType.Screen);
        g.Host.RunFrame();
        a.Show(); s.Show(); g.Seconds(1);
        // Nullable, so an action that is not run leaves null and fails the check. The value caught
        // inside the action is already `IsAnimationHide`: the hides are started first, then the
        // action runs within the same call, before any frame.
        UIAnimStatus? seen = null;
        UIManager.ResetAllUIAnimaion(() => seen = a.Status);
        Assert.Equal(IsAnimationHide, seen);
        g.Seconds(1);
        Assert.Equal(IsHide, a.Status);
        Assert.Equal(IsHide, s.Status);
    }

    [Fact]
    public void Closing_a_farm_popup_brings_the_HUD_back_only_through_Hide()
    {
        using var g = new UiGame();
        var shows = new List<MessagerUIMain>();
        EventDispatcher.Instance!.RegisterListener(EventID.OnShowUIMain, p => shows.Add((MessagerUIMain)p!));
        var a = Popup(g, "Shop");
        var popup = a.gameObject.AddComponent<BasePopup>();
        g.Host.RunFrame();
        popup.Show(); g.Seconds(1);
        // Both ways of closing run the hide animation, but this one posts no `OnShowUIMain`. The
        // list is still empty after a full show and hide, so the single message found later has to
        // come from the second round, which ends with `Hide`.
        popup.Hide_NonMain(); g.Seconds(1);
        Assert.Empty(shows);
        Assert.Equal(IsHide, a.Status);
        popup.Show(); g.Seconds(1);
        popup.Hide(); g.Seconds(1);
        var m = Assert.Single(shows);
        Assert.True(m.isShow);
        Assert.Equal(TypeShow.Idle, m.typeShow);
    }

    /// <summary>
    /// With the tutorial on, just one of these combinations gets through: step 3, current 0, Shop.
    /// Changing the button, the step or the current value alone is enough to block the click.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, TypeButton.Shop, "")] // not in the tutorial: every button posts
    [InlineData(false, 0, 0, TypeButton.Gift, "")]
    [InlineData(true, 3, 0, TypeButton.Shop, "tutorial")]
    [InlineData(true, 3, 0, TypeButton.Gift, "none")]
    [InlineData(true, 2, 0, TypeButton.Shop, "none")]
    [InlineData(true, 3, 1, TypeButton.Shop, "none")]
    public void HUD_buttons_during_the_tutorial(bool tutorial, int step, int current, TypeButton button, string expect)
    {
        using var g = new UiGame();
        PlayerPrefSave.IsTutorial = tutorial;
        TutorialGate.GuideInstalled = true;
        PlayerPrefSave.stepTutorial = step;
        PlayerPrefSave.stepTutorialCurrent = current;
        // Both listeners write to the same list, so the check covers order as well as content: the
        // click is posted before the tutorial event.
        var posted = new List<string>();
        EventDispatcher.Instance!.RegisterListener(EventID.OnButtonClick, p => posted.Add("click:" + p));
        EventDispatcher.Instance!.RegisterListener(EventID.OnLoadTutorial, _ => posted.Add("tutorial"));
        var b = new GameObject("Btn").AddComponent<ButtonOnClick>();
        b.typeButton = button;
        b.On_Click();
        switch (expect)
        {
            // A blocked click must also leave the progress value where it started. In the tutorial
            // case below it moves from 0 to 1, which is the state the last row shows as blocked.
            case "none": Assert.Empty(posted); Assert.Equal(current, PlayerPrefSave.stepTutorialCurrent); break;
            case "tutorial": Assert.Equal(new[] { "click:Shop", "tutorial" }, posted); Assert.Equal(1, PlayerPrefSave.stepTutorialCurrent); break;
            default: Assert.Equal(new[] { "click:" + button }, posted); break;
        }
    }

    [Fact]
    public void Feedback_mail_is_encoded_and_cannot_be_steered_by_the_addresses()
    {
        using var g = new UiGame();
        // Traced by character: a space becomes %20 rather than a plus sign, "+" becomes %2B, the
        // line break %0A, "&" %26 and "=" %3D. Text escaped this way cannot end the body field or
        // begin another one.
        Assert.Equal("a%20b%2Bc%0A%26d%3De", UIManager.escapeURL("a b+c\n&d=e"));
        g.Manager.email = "help@farm.example";
        var link = g.Manager.FeedbackLink("It crashed & burned")!;
        Assert.StartsWith("mailto:help@farm.example?subject=Feedback%20from%20Farm&body=Please%20enter", link);
        Assert.Contains("It%20crashed%20%26%20burned", link);
        Assert.DoesNotContain(" ", link);
        Assert.Contains(UIManager.escapeURL(UIManager.appVerstionDetail), link);
        g.Manager.emailCC = "boss@farm.example";
        Assert.StartsWith("mailto:help@farm.example?cc=boss@farm.example&subject=", g.Manager.FeedbackLink("")!);
        // This copy address carries an extra field. It is left out as a whole, so the link goes
        // straight from the main address to the subject. A main address of that kind, tried next,
        // gives no link at all, just null.
        g.Manager.emailCC = "x@y.example&body=spam";
        Assert.StartsWith("mailto:help@farm.example?subject=", g.Manager.FeedbackLink("")!);
        g.Manager.email = "evil?body=x";
        Assert.Null(g.Manager.FeedbackLink(""));

        // A valid address is needed again, because `Feedback` opens the link it builds and the
        // case before left one that yields null.
        g.Manager.email = "help@farm.example";
        g.Manager.Feedback("hi");
        var opened = Assert.Single(g.Host.Context.Application.OpenedUrls);
        Assert.StartsWith("mailto:help@farm.example", opened);
        // The count of opened addresses is still one afterwards, so the `file:` address was not
        // passed on.
        g.Manager.OpenUrl("file:///etc/passwd");
        Assert.Single(g.Host.Context.Application.OpenedUrls);
    }

    /// <summary>
    /// The number is major × 100000 + minor × 1000 + patch. For 1.2.3 that is 100000 + 2000 + 3 =
    /// 102003. A missing part counts as zero, so 2.10 gives 200000 + 10000 = 210000, and text that
    /// is no version gets the number of 1.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", 100000)]
    [InlineData("1.2.3", 102003)]
    [InlineData("2.10", 210000)]
    [InlineData("dev", 100000)]
    public void Build_number_follows_the_version(string version, int build) => Assert.Equal(build, UIManager.BuildNumberOf(version));

    [Fact]
    public void Version_label_and_screenshot_button_follow_debug_mode()
    {
        // The store outlives both games below, which makes the second one a restart with the first
        // one's saved settings. It is declared outside the inner blocks so that it is disposed
        // after them.
        using var store = new KeptStore();
        using (var g = new UiGame(store: store))
        {
            var label = new GameObject("Version", g.Canvas.transform, isUi: true).AddComponent<Text>();
            var shot = new GameObject("Shot", g.Canvas.transform, isUi: true).AddComponent<Button>();
            var go = new GameObject("UI2", null, isUi: true);
            // The manager's label and button are assigned while its object is inactive, so both
            // are in place when activation starts it.
            go.SetActive(false);
            var m = go.AddComponent<UIManager>();
            m.versionBuildTexts.Add(label);
            m.takeScreenshot = shot;
            go.SetActive(true);
            g.Host.RunFrame();
            Assert.Equal("ver 1.0.0 build 100000", label.text);
            Assert.False(shot.gameObject.ActiveSelf);
            // The button follows the switch at once, without a frame in between.
            DebugMode.IsDebugMode = true;
            Assert.True(shot.gameObject.ActiveSelf);
            DebugMode.IsDebugMode = false;
            Assert.True(shot.gameObject.ActiveSelf); // stays for the rest of the run
        }
        using (var g = new UiGame(store: store))
        {
            new GameObject("DebugMode").AddComponent<DebugMode>();
            var shot = new GameObject("Shot", g.Canvas.transform, isUi: true).AddComponent<Button>();
            var go = new GameObject("UI2", null, isUi: true);
            go.SetActive(false);
            go.AddComponent<UIManager>().takeScreenshot = shot;
            go.SetActive(true);
            g.Host.RunFrame();
            Assert.False(shot.gameObject.ActiveSelf); // turned off before the restart
        }
    }

    /// <summary>
    /// Both amounts have to reach a level's limits, so the weaker one decides: 2047 MB of system
    /// memory gives High even with 4096 MB of graphics memory. The rows sit at the limits, for
    /// example 2048 with 512 for Ultra, and 512 with 128 for Normal against 127 for Low.
    /// </summary>
    [Theory]
    [InlineData(2048, 512, Quality.Ultra)]
    [InlineData(2047, 4096, Quality.High)]
    [InlineData(8192, 511, Quality.High)]
    [InlineData(1024, 256, Quality.High)]
    [InlineData(1023, 256, Quality.Normal)]
    [InlineData(512, 128, Quality.Normal)]
    [InlineData(512, 127, Quality.Low)]
    [InlineData(511, 4096, Quality.Low)]
    public void Quality_is_chosen_from_the_machine_memory(long systemMB, long graphicsMB, Quality expected) =>
        Assert.Equal(expected, QualityManager.AutoChoose(systemMB, graphicsMB));

    [Fact]
    public void Stored_quality_is_clamped_and_the_slider_keeps_the_players_choice()
    {
        using var g = new UiGame();
        // 7 lies above the highest level, Ultra, which is 3 on the slider. It has to be stored
        // before the component is activated, as that is when the saved level is read.
        PlayerPrefs.SetInt(QualityManager.Key, 7);
        var go = new GameObject("Quality");
        go.SetActive(false);
        var q = go.AddComponent<QualityManager>();
        q.graphicSlider = new GameObject("Slider", g.Canvas.transform, isUi: true).AddComponent<Slider>();
        q.Reset();
        // Zero is put in after `Reset`, so the 3 found later must have been written at startup
        // from the clamped level.
        q.graphicSlider.value = 0;
        var heard = new List<Quality>();
        // Subscribed before activation so that the change to Ultra at startup is recorded too; it
        // is the first of the three notices expected at the end.
        QualityManager.OnQualityChanged += heard.Add;
        go.SetActive(true);
        g.Host.RunFrame();
        Assert.Equal(Quality.Ultra, QualityManager.Quality);
        Assert.Equal(3f, q.graphicSlider.value);
        Assert.Equal(1.0f, QualityManager.ResolutionScalingFixedDPIFactor);

        // Moving the slider drives the rest: the level becomes Normal, the resolution factor 0.9,
        // and 1 replaces the stored 7.
        q.graphicSlider.value = 1f;
        Assert.Equal(Quality.Normal, QualityManager.Quality);
        Assert.Equal(0.9f, QualityManager.ResolutionScalingFixedDPIFactor);
        Assert.Equal(1, PlayerPrefs.GetInt(QualityManager.Key, -1));
        QualityManager.Quality = Quality.Normal; // the same value again: no notice
        QualityManager.Quality = Quality.Low;
        Assert.Equal(0.85f, QualityManager.ResolutionScalingFixedDPIFactor);
        Assert.Equal(new[] { Quality.Ultra, Quality.Normal, Quality.Low }, heard);
    }

    /// <summary>
    /// The scale is picked by band, not interpolated: 1.01, 1.25 and 1.34 all give 1.12, so exact
    /// comparison works. A ratio of exactly 1.0 still belongs to the 1.22 band. The scale does not
    /// fall all the way: after 0.95 at 2.06 it is 1.0 again at 2.3.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 1.22f)] // a 16:9 window
    [InlineData(1.0f, 1.22f)]
    [InlineData(1.01f, 1.12f)]
    [InlineData(1.25f, 1.12f)] // the tall 1080x1350 window
    [InlineData(1.34f, 1.12f)]
    [InlineData(1.5f, 1.02f)]
    [InlineData(1.78f, 1.0f)]
    [InlineData(1.9f, 0.96f)]
    [InlineData(2.06f, 0.95f)]
    [InlineData(2.3f, 1.0f)]
    public void Listed_transforms_scale_by_the_height_to_width_ratio(float ratio, float scale) =>
        Assert.Equal(scale, UIManager.ScaleForRatio(ratio));

    [Fact]
    public void The_canvas_ratio_is_recorded_and_the_window_is_landscape()
    {
        using var g = new UiGame();
        g.Host.RunFrame();
        // The ratio is height over width, 1080 / 1920 = 0.5625, and a value below 1 goes with
        // landscape. One frame is enough to record it and to clear `firstPass`.
        Assert.Equal(1080f / 1920f, UIManager.screenRatio, 3);
        Assert.Equal(Orientation.Landscape, UIManager.currentOrientation);
        Assert.NotNull(UIManager.uiScreenRect);
        Assert.False(UIManager.firstPass);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Buttons_shrink_while_held_and_spring_back_on_unscaled_time(bool scaleWhenClick, bool child)
    {
        using var g = new UiGame();
        var go = new GameObject("Button", g.Canvas.transform, isUi: true);
        var inner = new GameObject("Face", go.transform, isUi: true).transform;
        var b = go.AddComponent<ButtonController>();
        b.SacleWhenClick = scaleWhenClick;
        if (child) b.childScale = inner;
        g.Host.RunFrame();
        // With `childScale` set the child shrinks in place of the button. The other transform is
        // kept as `still` and must remain at exactly 1 throughout.
        var scaled = child ? inner : go.transform;
        var still = child ? go.transform : inner;
        b.OnPointerDown(new PointerEventData());
        // Pressing takes 0.15 s, so the size is between its ends at 0.1 s and has reached 0.85 at
        // 0.2 s. Release takes 0.3 s: under way at 0.2 s, back at 1 by 0.35 s. The range 0.851 to
        // 0.999 leaves out both end values, so a jump would fail.
        g.Seconds(0.1f);
        if (scaleWhenClick) Assert.InRange(scaled.localScale.x, 0.851f, 0.999f); // still going: 0.15 s
        g.Seconds(0.1f);
        Assert.Equal(scaleWhenClick ? 0.85f : 1f, scaled.localScale.x, 3);
        Assert.Equal(scaleWhenClick ? 0.85f : 1f, scaled.localScale.y, 3);
        b.OnPointerUp(new PointerEventData());
        g.Seconds(0.2f);
        if (scaleWhenClick) Assert.InRange(scaled.localScale.x, 0.851f, 0.999f); // 0.3 s back
        g.Seconds(0.15f);
        Assert.Equal(1f, scaled.localScale.x, 3);
        Assert.Equal(1f, still.localScale.x);
    }
}
