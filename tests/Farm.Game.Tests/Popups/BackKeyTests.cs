/*
 * Boots a headless farm for each test and drives it with simulated keys, clicks, taps and drags to
 * check how Escape and popups interact. Farm() starts the game, HudButton() finds a button to
 * click, and Settled() lets game time pass before reading a popup's status. Time moves when the
 * test asks for it, so the order of key presses and waits is part of what is being tested. Later
 * tests check that the camera still answers the pointer, that a missing popup is reported, and
 * that leaving through the thanks panel really quits.
 */
using Farm.Engine;
using Farm.Game.UI.Routing;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Tests.Boot;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Manager;

namespace Farm.Game.Tests.Popups;

/// <summary>Escape on a desktop: it closes what is in front; only with nothing open does it count toward leaving.</summary>
public class BackKeyTests
{
    /// <summary>
    /// Both flags are set in beforeBoot so that they are stored before BootToFarm runs. The caller
    /// owns the returned host and has to dispose it.
    /// </summary>
    private static BootHost Farm()
    {
        var game = new BootHost(render: false, beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.BootToFarm();
        return game;
    }

    private static Component HudButton(BootHost game, string name) => game.Scene.Hud.transform.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Not a plain read: it runs 0.6 seconds of game time first, so that a fade can finish. Any
    /// other popup in motion advances by the same amount.
    /// </summary>
    private static UIAnimStatus Settled(BootHost game, UIAnimation a)
    {
        game.Seconds(0.6f);
        return a.Status;
    }

    [Fact]
    public void Escape_closes_the_popup_in_front_first_then_the_one_behind_it_and_only_then_counts_toward_the_exit_question()
    {
        using var game = Farm();
        var settings = game.Scene.Settings.uIAnimation!;
        var exit = game.Scene.Exit.uIAnimation!;
        game.Click(HudButton(game, "BtnSetting"));
        Assert.Equal(UIAnimStatus.IsShow, Settled(game, settings));
        // The exit question over the settings, as its Exit button would bring it up without closing them.
        game.Scene.Exit.Show();
        Assert.Equal(UIAnimStatus.IsShow, Settled(game, exit));

        // Three Escapes are pressed inside the count: one for the exit question, one for the
        // settings, and a third with nothing open. The third must not raise OnShowExit yet, hence
        // the expected 0.
        int asked = game.Count(EventID.OnShowExit, () =>
        {
            game.Host.PressKey(KeyCode.Escape);
            Assert.Equal(UIAnimStatus.IsHide, Settled(game, exit));
            Assert.Equal(UIAnimStatus.IsShow, settings.Status);
            game.Host.PressKey(KeyCode.Escape);
            Assert.Equal(UIAnimStatus.IsHide, Settled(game, settings));
            game.Host.PressKey(KeyCode.Escape);
        });
        Assert.Equal(0, asked);
        Assert.False(PopupStack.AnyOpen);

        // This is the second Escape in a row with nothing open, and it is the one that brings up
        // the exit question.
        game.Host.PressKey(KeyCode.Escape);
        Assert.Equal(UIAnimStatus.IsShow, Settled(game, exit));
    }

    /// <summary>
    /// The first Escape meets no popup and counts once toward leaving. If the second slipped past
    /// the half-open settings it would complete the pair and raise OnShowExit, so a count of 0
    /// proves the popup took it.
    /// </summary>
    [Fact]
    public void An_Escape_while_a_popup_is_still_fading_in_closes_it_instead_of_reaching_past_it()
    {
        using var game = Farm();
        var settings = game.Scene.Settings.uIAnimation!;
        int asked = game.Count(EventID.OnShowExit, () =>
        {
            game.Host.PressKey(KeyCode.Escape);
            game.Click(HudButton(game, "BtnSetting"));
            // No time is advanced between the click and this check, which keeps the fade-in
            // running when the next Escape arrives.
            Assert.Equal(UIAnimStatus.IsAnimationShow, settings.Status);
            game.Host.PressKey(KeyCode.Escape);
        });
        Assert.Equal(0, asked);
        Assert.Equal(UIAnimStatus.IsHide, Settled(game, settings));
        Assert.False(settings.gameObject.activeSelfFlag);
    }

    [Fact]
    public void After_the_newcomers_sequence_of_clicks_and_Escapes_the_farm_still_takes_the_pointer()
    {
        using var game = Farm();
        var centre = new Vector2(640, 360);
        for (int i = 0; i < 4; i++) game.Host.Tap(centre);
        game.Host.PressKey(KeyCode.Escape);
        game.Click(HudButton(game, "BtnSetting"));
        game.Host.PressKey(KeyCode.Escape);
        game.Click(HudButton(game, "BtnSetting"));
        // A tenth of a second leaves the settings partway through their fade, so the burst of four
        // Escapes lands on a moving popup.
        game.Seconds(0.1f);
        for (int i = 0; i < 4; i++) game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.6f);
        // Which popup the burst leaves open is not asserted. Whatever is still showing is closed
        // with its own button, so that the checks below begin with nothing open.
        if (game.Scene.Exit.uIAnimation!.Status == UIAnimStatus.IsShow) game.Click(game.Scene.Exit.btnNo!);
        if (game.Scene.Settings.uIAnimation!.Status == UIAnimStatus.IsShow) game.Click(game.Scene.Settings.btnClose!);
        game.Seconds(0.6f);

        Assert.False(PopupStack.AnyOpen);
        // The pointer has to be moved first, because the question is whether anything in the UI
        // lies under this very point.
        game.Host.MoveTo(centre);
        Assert.False(game.Context.Input.IsPointerOverUI, "something invisible still covers the farm");
        var cam = global::Farm.Game.World.Cameras.TouchCamera.Instance!;
        float before = cam.zoom;
        game.Host.Wheel(centre, 1);
        Assert.True(cam.zoom < before, "the wheel no longer zooms");
        var at = cam.transform.position;
        // The drag is purely horizontal, 200 units to the right, so comparing x is enough to see
        // the camera move.
        game.Host.Drag(centre, centre + new Vector2(200, 0));
        Assert.NotEqual(at.x, cam.transform.position.x);
    }

    [Fact]
    public void The_move_button_without_its_popup_says_so_and_leaves_the_HUD_where_it_was()
    {
        const string button = "BtnMove";
        using var game = Farm();
        // A build without the decoration popup.
        PopupRouter.Unregister(RoutedPopup.Decor, PopupRouter.Get(RoutedPopup.Decor)!);
        var hud = game.Scene.Hud;
        // Position and layout are both compared with their state before the click, since a HUD
        // that slid away for a missing popup would have nothing to bring it back.
        var top = hud.topBar!.anchoredPosition;
        game.Click(HudButton(game, button));
        game.Seconds(0.6f);
        Assert.Equal(TypeShow.Idle, hud.Layout);
        Assert.Equal(top, hud.topBar!.anchoredPosition);
        Assert.Contains(game.Logs, l => l.Contains("not built yet"));
        Assert.Equal("Coming soon!", game.Scene.Toast.message!.text);
    }

    [Fact]
    public void The_close_look_at_a_garbage_heap_ends_at_the_next_press_elsewhere()
    {
        using var game = Farm();
        var cam = global::Farm.Game.World.Cameras.TouchCamera.Instance!;
        float before = cam.zoom;
        // A heap that is no longer there to be cleared: only the router's closer look answers, until a press elsewhere.
        EventDispatcher.Instance!.PostEvent(EventID.OnClickObject, new MessageObject { type = TypeObject.Garbage, name = "Heap" });
        game.Seconds(1f);
        Assert.True(cam.zoom < before);
        // The tap lands away from the heap and ends the close look. Two seconds are then allowed
        // for the zoom to return, compared to two decimals because it is a float.
        game.Host.Tap(new Vector2(400, 300));
        game.Seconds(2f);
        Assert.Equal(before, cam.zoom, 2);
    }

    [Fact]
    public void Closing_the_thanks_after_Yes_quits_at_once_instead_of_doing_nothing()
    {
        using var game = Farm();
        game.Scene.Exit.Show();
        game.Seconds(0.6f);
        game.Click(game.Scene.Exit.btnYes!);
        Assert.True(game.Scene.Exit.objThank!.activeInHierarchy);
        // Yes by itself shows the thanks without quitting. Checking that here ties the later quit
        // to the Escape.
        Assert.False(game.Context.HasQuit);
        game.Host.PressKey(KeyCode.Escape);
        game.Frames(2);
        Assert.True(game.Context.HasQuit);
    }
}
