/*
 * Tests the adverts shown by AdsManager: the countdown, the close button and which callbacks run.
 * A test starts an advert, reaches its overlay through AdsManager.Current, lets time pass with
 * UiGame and taps at screen positions. Closing is what reports the outcome and clears Current.
 */
using Farm.Engine;
using Farm.Game.Services;
using Farm.Game.Tests.UI;

namespace Farm.Game.Tests.DevTools;

public class AdvertOverlayTests
{
    /// <summary>
    /// Turns the button's world centre into a screen point, so the tap follows the layout instead
    /// of fixed numbers.
    /// </summary>
    private static Vector2 CloseButtonOnScreen(AdvertOverlay o)
    {
        var rt = (RectTransform)o.closeButton!.transform;
        return RectTransformUtility.WorldToScreenPoint(null, rt.WorldRect.center);
    }

    [Theory]
    [InlineData(5.2f, "complete,close")] // watched to the end, on unscaled time with the game paused
    [InlineData(2.0f, "failed,close")] // closed early
    public void Rewarded_advert_pays_only_when_closed_after_its_countdown(float wait, string expected)
    {
        using var g = new UiGame();
        var seen = new List<string>();
        AdsManager.ShowVideoAds(() => seen.Add("complete"), () => seen.Add("close"), () => seen.Add("failed"));
        var overlay = AdsManager.Current!;
        g.Seconds(wait);
        // Even after 5.2 s, past the countdown of 5, nothing is reported until the overlay is
        // closed.
        Assert.Empty(seen);
        g.Host.Tap(CloseButtonOnScreen(overlay));
        Assert.Equal(expected, string.Join(",", seen));
        Assert.Null(AdsManager.Current);
        Assert.False(overlay.IsAlive);
    }

    [Fact]
    public void The_overlay_swallows_clicks_meant_for_the_game_below()
    {
        using var g = new UiGame();
        int below = 0;
        var b = new GameObject("Under", g.Canvas.transform, isUi: true);
        ((RectTransform)b.transform).sizeDelta = new Vector2(1920, 1080);
        b.AddComponent<Image>();
        b.AddComponent<Button>().onClick.AddListener(() => below++);
        AdsManager.ShowVideoAds(null, null);
        // This point lies over the large button underneath; Current staying set shows that the tap
        // did not close the advert either.
        g.Host.Tap(new Vector2(100, 100));
        Assert.Equal(0, below);
        Assert.NotNull(AdsManager.Current);
    }

    [Fact]
    public void Interstitial_always_lets_the_flow_go_on()
    {
        using var g = new UiGame();
        int done = 0, failed = 0;
        AdsManager.ShowFullNormal(() => done++, () => failed++);
        // Closed at once, before its countdown of 3 ends, and still counted as done.
        g.Host.Tap(CloseButtonOnScreen(AdsManager.Current!));
        Assert.Equal((1, 0), (done, failed));
    }

    [Theory]
    [InlineData(true, "Reward in 5", "Reward ready!")]
    [InlineData(false, "Advert ends in 3", "Thanks for watching!")]
    public void Only_a_rewarded_advert_promises_a_reward(bool rewarded, string counting, string finished)
    {
        using var g = new UiGame();
        if (rewarded) AdsManager.ShowVideoAds(null, null);
        else AdsManager.ShowFullNormal(null, null);
        var label = AdsManager.Current!.countdownLabel!;
        Assert.Equal(counting, label.text);
        // Six seconds outlast both countdowns, 5 and 3.
        g.Seconds(6f);
        Assert.Equal(finished, label.text);
    }
}
