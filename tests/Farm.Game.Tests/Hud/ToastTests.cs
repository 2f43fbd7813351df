/*
 * Follows the toast through its life on a booted farm: sliding in, staying, renewing, changing
 * text, leaving and being called back. Each test shows a notice, advances game time to a chosen
 * moment and reads the status, text, opacity and position. The waits are tuned to a notice's 3
 * seconds and to the short slides and fades around it, so changing those durations means changing
 * the waits too. The layout tests at the end boot at several window sizes and interface scales and
 * measure the wrapped message.
 */
using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.UI.Localisation;
using Farm.Game.UI.Popups;
using Farm.Game.Data;
using Farm.Game.Tests.Boot;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;

namespace Farm.Game.Tests.Hud;

public class ToastTests
{
    /// <summary>
    /// Each test gets its own game, booted with the first-open and tutorial flags off, and disposes
    /// it when done.
    /// </summary>
    private static BootHost Farm()
    {
        var game = new BootHost(render: false, beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.BootToFarm();
        return game;
    }

    /// <summary>
    /// Looks at the whole parent chain, so a strip under a switched-off parent also counts as
    /// hidden.
    /// </summary>
    private static bool StripShown(BootHost g) => g.Scene.Toast.contentTransform!.gameObject.activeInHierarchy;

    [Fact]
    public void A_notice_slides_in_stays_its_time_and_leaves()
    {
        using var game = Farm();
        UIToast.ShowNotice("  Hello farmer  ");
        game.Seconds(0.3f);
        Assert.Equal(UIAnimStatus.IsShow, UIToast.Status);
        Assert.Equal("Hello farmer", game.Scene.Toast.message!.text);
        Assert.True(StripShown(game));
        // Brings the total to 2.8 seconds, just short of the notice's 3; the next wait reaches
        // 3.4, which also covers the slide out.
        game.Seconds(2.5f);
        Assert.Equal(UIAnimStatus.IsShow, UIToast.Status);
        game.Seconds(0.6f);
        Assert.Equal(UIAnimStatus.IsHide, UIToast.Status);
        Assert.False(StripShown(game));
    }

    [Fact]
    public void The_same_notice_again_renews_its_time_without_a_new_slide()
    {
        using var game = Farm();
        UIToast.ShowNotice("Same");
        game.Seconds(2.5f);
        var pos = game.Scene.Toast.contentTransform!.anchoredPosition;
        // Repeated at 2.5 seconds. At 5 seconds the first showing's time would be long over, so
        // still being shown proves the countdown restarted; at 5.8, 3.3 seconds after the repeat,
        // the strip is gone.
        UIToast.ShowNotice("Same");
        Assert.Equal(pos, game.Scene.Toast.contentTransform.anchoredPosition);
        game.Seconds(2.5f);
        Assert.Equal(UIAnimStatus.IsShow, UIToast.Status);
        game.Seconds(0.8f);
        Assert.Equal(UIAnimStatus.IsHide, UIToast.Status);
    }

    [Fact]
    public void A_different_notice_cross_fades_in_place()
    {
        using var game = Farm();
        UIToast.ShowNotice("First");
        game.Seconds(0.4f);
        var strip = game.Scene.Toast.contentTransform!;
        var pos = strip.anchoredPosition;
        UIToast.ShowNotice("Second");
        // A few frames in, the fade has begun but not ended: opacity is below 1 while the position
        // hasn't moved, which tells a cross-fade from a new slide.
        game.Frames(3);
        Assert.Equal(pos, strip.anchoredPosition);
        Assert.True(game.Scene.Toast.contents!.alpha < 1);
        game.Seconds(0.4f);
        Assert.Equal("Second", game.Scene.Toast.message!.text);
        Assert.Equal(1f, game.Scene.Toast.contents.alpha);
    }

    [Fact]
    public void A_notice_arriving_while_the_strip_slides_out_brings_it_back()
    {
        using var game = Farm();
        UIToast.ShowNotice("Leaving");
        // Lands just after the 3 seconds run out, while the strip is still moving. The status
        // check below confirms that moment was hit; without it the test could pass on a strip that
        // had not started to leave.
        game.Seconds(3.05f);
        Assert.Equal(UIAnimStatus.IsAnimationHide, UIToast.Status);
        UIToast.ShowNotice("Arriving");
        game.Seconds(0.5f);
        Assert.Equal(UIAnimStatus.IsShow, UIToast.Status);
        Assert.True(StripShown(game));
        Assert.Equal("Arriving", game.Scene.Toast.message!.text);
        // Zero is the strip's resting position, so the interrupted slide out must not leave an
        // offset behind.
        Assert.Equal(global::Farm.Engine.Vector2.zero, game.Scene.Toast.contentTransform!.anchoredPosition);
    }

    [Fact]
    public void A_loading_notice_blocks_input_and_ignores_Close_but_not_its_button()
    {
        using var game = Farm();
        // Thirty seconds is far longer than the test runs, so the countdown can't be what hides
        // the notice.
        UIToast.ShowLoading("Wait", 30, null);
        game.Seconds(0.3f);
        Assert.True(game.Scene.Toast.deActive!.activeInHierarchy);
        // Has no effect on a loading notice, even after time for a slide out; only the click on
        // the button below takes it away, and the input blocker with it.
        UIToast.Close();
        game.Seconds(0.5f);
        Assert.Equal(UIAnimStatus.IsShow, UIToast.Status);
        game.Click(game.Scene.Toast.closeButton!);
        game.Seconds(0.4f);
        Assert.Equal(UIAnimStatus.IsHide, UIToast.Status);
        Assert.False(game.Scene.Toast.deActive.activeInHierarchy);
    }

    [Fact]
    public void An_empty_notice_shows_the_strip_faded_out()
    {
        using var game = Farm();
        UIToast.ShowNotice("");
        game.Seconds(0.3f);
        Assert.Equal(UIAnimStatus.IsShow, UIToast.Status);
        // The status still says shown, so it alone doesn't tell whether there is anything to read;
        // the opacity does.
        Assert.Equal(0f, game.Scene.Toast.contents!.alpha);
    }
}

/// <summary>The toast's message wraps inside its own part of the strip, clear of the icon and the close button.</summary>
public class ToastLayoutTests
{
    /// <summary>
    /// Window width, window height and the interface scale setting. The list mixes small, wide and
    /// tall windows with scales below and above 100, since each changes the room the text has.
    /// </summary>
    public static TheoryData<int, int, int> Windows => new()
    {
        { 800, 600, 100 }, { 1280, 720, 100 }, { 1280, 720, 115 }, { 1920, 1080, 90 }, { 1080, 1350, 115 }, { 2560, 1080, 100 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_long_notice_wraps_inside_its_box_and_never_runs_under_the_close_button(int width, int height, int scale)
    {
        // The scale is stored before the boot, so it is already in place when the interface loads.
        using var game = new BootHost(width: width, height: height,
            beforeBoot: () => PlayerPrefs.SetInt(UiSetting.ScaleKey, scale));
        game.BootToFarm();
        var toast = game.Scene.Toast;
        UIToast.ShowError(LanguegesAsset.GetName(GameUIManager.SaveKeptAsideText));
        // Gives the slide time to finish, so the rectangles below are measured at rest.
        game.Seconds(1f);
        var message = toast.message!;
        var box = ((RectTransform)message.transform).WorldRect;
        var close = ((RectTransform)toast.closeButton!.transform).WorldRect;
        var icon = toast.iconImage!.rectTransform.WorldRect;
        Assert.False(box.Overlaps(close), $"message {box} reaches the close button {close} (icon {icon})");
        Assert.False(box.Overlaps(icon), $"message {box} reaches the icon {icon} (close {close})");
        var layout = message.Layout;
        // Guards the test itself: a text that fitted on one line would pass the width checks
        // without any wrapping.
        Assert.True(layout.Lines.Count >= 2, "the notice should wrap: " + string.Join(" | ", layout.Lines.Select(l => l.Text)));
        // Line widths and heights are compared with the local rectangle, in the message's own
        // units, whereas the overlap checks need world rectangles because they compare different
        // objects.
        var local = ((RectTransform)message.transform).rect;
        Assert.All(layout.Lines, l => Assert.True(l.Width <= local.width + 0.01f, $"'{l.Text}' is {l.Width} wide in {local.width}"));
        Assert.True(layout.Height <= local.height + 0.01f, $"{layout.Lines.Count} lines of {layout.LineHeight} in {local.height}");
        // Wrapped, not cut: every word of the notice is on one of the lines.
        Assert.Equal(LanguegesAsset.GetName(GameUIManager.SaveKeptAsideText), string.Join(" ", layout.Lines.Select(l => l.Text)));
    }
}
