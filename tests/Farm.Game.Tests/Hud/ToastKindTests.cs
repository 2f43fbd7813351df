/*
 * Checks the toast's static entry points on a booted farm: the kind, time and icon each one sets,
 * which of them translate, and how they behave in bursts, on repeats and without a toast in the
 * scene. The calls go through UIToast's static members, while the visible result is read from the
 * scene's toast component. Timing matters throughout: some checks come before any frame has run,
 * others only after the fades have had time to end.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Tests.Boot;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;

namespace Farm.Game.Tests.Hud;

public class ToastKindTests
{
    /// <summary>
    /// The first-open and tutorial flags are cleared before the boot so that the farm loads with
    /// them already off.
    /// </summary>
    private static BootHost Farm()
    {
        var game = new BootHost(render: false, beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.BootToFarm();
        return game;
    }

    /// <summary>
    /// The icon column is a word, not a sprite, because the sprites exist only once a game has
    /// booted; the test turns each word into the toast's own sprite. The 7 seconds for loading is
    /// the time the test passes in, while the other times come from the entry points themselves.
    /// </summary>
    public static TheoryData<string, ToastType, float, string> Kinds => new()
    {
        // entry point -> kind, display time, icon
        { "notice", ToastType.Notification, 3f, "notification" },
        { "error", ToastType.Error, 5f, "error" },
        { "unlock", ToastType.Unlock, 5f, "given" },
        { "loading", ToastType.Loading, 7f, "loading" },
        { "instance", ToastType.Notification, 3f, "notification" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_entry_point_has_its_kind_time_and_icon(string entry, ToastType kind, float seconds, string icon)
    {
        using var game = Farm();
        var toast = game.Scene.Toast;
        // Borrows a sprite the toast already holds, so the unlock case has a known object to pass
        // in and find again.
        var given = toast.iconTip!;
        switch (entry)
        {
            case "notice": UIToast.ShowNotice("m"); break;
            case "error": UIToast.ShowError("m"); break;
            case "unlock": UIToast.ShowUnlock("m", given); break;
            case "loading": UIToast.ShowLoading("m", 7f, null); break;
            case "instance": toast.Show("m"); break;
        }
        // No frame is run since the call, so the time left is still almost full. It counts down: a
        // 3 second notice must read between 2.95 and 3.
        Assert.Equal(kind, UIToast.toastType);
        // The auto-hide has already counted the frame it started in.
        Assert.InRange(UIToast.elapsedTime, seconds - 0.05f, seconds);
        var expected = icon switch
        {
            "notification" => toast.iconNotification, "error" => toast.iconError, "loading" => toast.iconLoading, _ => given,
        };
        // Compares references, so the very sprite must be in place, not one that looks alike.
        Assert.Same(expected, toast.iconImage!.sprite);
        Assert.Equal(kind == ToastType.Loading, toast.deActive!.activeSelfFlag);
    }

    [Fact]
    public void The_catalogue_entry_point_translates_and_the_others_do_not()
    {
        using var game = new BootHost(render: false, options: new global::Farm.Game.Boot.GameStartOptions { Language = "vi" }, beforeBoot: () => PlayerPrefSave.IsFirtOpen = false);
        game.BootToFarm();
        // The English text serves as the lookup key, so its spelling has to match the catalogue's
        // entry exactly.
        UIToast.Show("Not enought Money!", null, ToastType.Notification, 2);
        game.Seconds(0.3f);
        Assert.Equal("Không đủ kim cương!", UIToast.CurrentText);
        UIToast.ShowNotice("Not enought Money!");
        game.Seconds(0.4f);
        Assert.Equal("Not enought Money!", UIToast.CurrentText);
    }

    public static TheoryData<int[]> Bursts => new()
    {
        // frames between notices (each one different); the last must be the one on screen
        new[] { 1 },
        new[] { 5 },
        new[] { 9 },
        new[] { 30 },
        new[] { 1, 4 },
        new[] { 20, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Notices_in_quick_succession_end_on_the_last_one_fully_shown(int[] gaps)
    {
        // For gaps of 20, 3 and 3 frames, N0 is followed by N1, N2 and N3, the later ones arriving
        // while an earlier change may still be running; N3 must win.
        using var game = Farm();
        var toast = game.Scene.Toast;
        UIToast.ShowNotice("N0");
        for (int i = 0; i < gaps.Length; i++)
        {
            game.Frames(gaps[i]);
            UIToast.ShowNotice("N" + (i + 1));
        }
        // Long enough for the last change to finish, yet well inside a notice's 3 seconds, so the
        // strip is still up.
        game.Seconds(0.6f);
        Assert.Equal(UIAnimStatus.IsShow, UIToast.Status);
        Assert.Equal("N" + gaps.Length, toast.message!.text);
        Assert.True(toast.message.enabled);
        // Full opacity and the resting position together show that no interrupted animation left
        // the strip half faded or out of place.
        Assert.Equal(1f, toast.contents!.alpha);
        Assert.Equal(Vector2.zero, toast.contentTransform!.anchoredPosition);
    }

    [Fact]
    public void The_same_notice_again_logs_and_keeps_the_strip_still()
    {
        using var game = Farm();
        UIToast.ShowNotice("Same");
        game.Seconds(0.5f);
        // The spaces are trimmed before the comparison, so this counts as the same text.
        UIToast.ShowNotice(" Same ");
        Assert.Equal("Sample mes... return", game.Logs.Last());
        // The entrance ended during the half second before, so a tween found here could only come
        // from the repeated call.
        Assert.False(Tween.IsTweening(game.Scene.Toast.contents!));
        Assert.False(Tween.IsTweening(game.Scene.Toast.contentTransform!));
    }

    [Fact]
    public void Without_a_toast_the_entry_points_only_warn()
    {
        using var game = Farm();
        EngineObject.Destroy(game.Scene.Toast.gameObject);
        // Lets the destruction take effect before the entry points are called.
        game.Frames(1);
        UIToast.ShowNotice("a");
        UIToast.ShowError("b");
        UIToast.Show("c", null, ToastType.Notification, 1);
        // One warning for each of the three calls; the text must match exactly, including its
        // double space.
        Assert.Equal(3, game.Logs.Count(l => l == "[UIToast]  instance NULL"));
        Assert.Equal(UIAnimStatus.IsHide, UIToast.Status);
    }
}
