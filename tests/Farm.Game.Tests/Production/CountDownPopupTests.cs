/*
 * Checks the countdown popup that opens over a building site or a growing field: what it shows,
 * how it is skipped with diamonds or an advert, and the ways it closes. Most tests start from
 * SiteWithPopup, which buys a house, taps its site and hands back the game, the site and the open
 * popup. The popup follows its owner's timer by key, and the site's own timer bar is hidden while
 * the popup is up and has to return when it closes.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Timers;
using Farm.Game.Services;
using Farm.Game.Tests.Boot;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Routing;
using Farm.Game.World.Buildings;

namespace Farm.Game.Tests.Production;

public class CountDownPopupTests
{
    /// <summary>
    /// Looked up afresh on each use and null when none is found, so the tests hold on to the popup
    /// they opened in order to check it after it closes.
    /// </summary>
    private static UICountDown? Popup => GameObject.FindObjectOfType<UICountDown>();

    /// <summary>A house site bought on free ground, and its countdown opened by a tap.</summary>
    private static (BootHost game, ActiveBuilding site, UICountDown popup) SiteWithPopup()
    {
        var game = FarmPlay.Farm();
        var house = FarmPlay.Buy(game, "HS_5", -4, -12);
        var site = house.GetComponent<ActiveBuilding>()!;
        game.Host.Tap(FarmPlay.ScreenOfBody(house));
        game.Seconds(0.4f);
        var popup = Popup;
        Assert.NotNull(popup);
        Assert.True(popup!.IsShown);
        // The caller takes over the running game and has to dispose it, which the tests do with a
        // using on the returned value.
        return (game, site, popup);
    }

    [Fact]
    public void A_tap_on_a_site_shows_its_name_time_left_and_skip_price_and_follows_the_timer()
    {
        var (game, site, popup) = SiteWithPopup();
        using var _ = game;
        int left = site.countDownTime!.timeLife;
        Assert.Equal("Blue Villa", popup.txtName!.text);
        Assert.Equal(site.TimerKey, popup.key);
        Assert.Equal(Util.ConvertTime(left), popup.txtTime!.text);
        // The fill is the part already elapsed of the 900 seconds, compared to two decimals: with
        // 450 left it would be 0.5.
        Assert.Equal((900 - left) / 900f, popup.fill!.fillAmount, 2);
        // Whole-number division drops the started part, so 890 seconds left cost 890 / 120 = 7
        // diamonds.
        Assert.Equal((left / 120).ToString(), popup.txtDiamond!.text);
        game.Seconds(2f);
        Assert.Equal(site.countDownTime.timeLife, popup.timeLife);
        Assert.Equal(Util.ConvertTime(site.countDownTime.timeLife), popup.txtTime.text);
        // The site's own timer bar waits under the popup.
        Assert.False(site.objTime!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Skipping_with_diamonds_charges_the_price_shown_or_is_refused_and_the_site_keeps_counting(bool enough)
    {
        var (game, site, popup) = SiteWithPopup();
        using var _ = game;
        int price = popup.diamond;
        Assert.Equal(7, price); // 900 s at 120 s a diamond
        // The refused case holds one diamond less than the price, the closest amount that must
        // still fail.
        CoinManager.totalDiamond = enough ? 50 : price - 1;
        int before = CoinManager.totalDiamond;
        // The first click just opens the confirmation with the price; the diamonds are taken, or
        // refused, at its own button below.
        FarmPlay.ClickWorldUi(game, popup.btnDiamond!);
        game.Seconds(0.5f);
        Assert.Equal(UIAnimStatus.IsShow, game.Scene.Info.uIAnimation!.Status);
        Assert.Equal(price, game.Scene.Info.gemBuy);
        game.Click(game.Scene.Info.btnComplite!);
        game.Seconds(0.5f);
        if (enough)
        {
            Assert.Equal(before - price, CoinManager.totalDiamond);
            Assert.True(site.countDownTime!.isComplete);
            Assert.True(site.objComplite!.ActiveSelf);
            Assert.False(popup.IsShown);
        }
        else
        {
            Assert.Equal(before, CoinManager.totalDiamond);
            Assert.Equal("Not enough diamonds!", UIToast.CurrentText);
            Assert.False(site.countDownTime!.isComplete);
            Assert.True(site.countDownTime.timeLife > 0);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Skipping_with_an_advert_finishes_the_site_only_when_watched_and_a_skip_is_logged(bool watched)
    {
        var (game, site, popup) = SiteWithPopup();
        using var _ = game;
        int left = popup.timeLife;
        FarmPlay.ClickWorldUi(game, popup.btnAds!);
        Assert.NotNull(AdsManager.Current);
        // Staying past the rewarded time is what makes the advert count as watched. Without the
        // wait it is closed at once, which is the skipped case.
        if (watched) game.Seconds(AdsManager.RewardedSeconds + 0.1f);
        AdsManager.Current!.Close();
        game.Seconds(0.5f);
        Assert.Equal(watched, site.countDownTime!.isComplete);
        Assert.Equal(watched, site.objComplite!.ActiveSelf);
        Assert.Equal(!watched, GameServices.SentEvents.Contains("ads_SpeedUp_fails_" + site.TimerKey));
        Assert.Equal(!watched, popup.IsShown);
        // A skipped advert must not change the timer beyond the seconds that pass meanwhile, so
        // the remainder may drop a little but never rise.
        if (!watched) Assert.InRange(popup.timeLife, left - 7, left);
    }

    [Fact]
    public void A_press_elsewhere_on_the_farm_closes_the_popup_and_its_owner_hears_it_once()
    {
        var (game, site, popup) = SiteWithPopup();
        using var _ = game;
        int zooms = 0;
        // The event also carries other values; false is the one counted here as the closing
        // signal.
        EventDispatcher.Instance!.RegisterListener(EventID.OnZoomCamera, p => { if (p is false) zooms++; });
        game.Host.Tap(new Vector2(200, 200));
        Assert.False(popup.IsShown);
        Assert.Equal(1, zooms);
        Assert.True(site.objTime!.ActiveSelf);
        // The popup is already closed, so a second press must not send the signal again.
        game.Host.Tap(new Vector2(220, 200));
        Assert.Equal(1, zooms);
    }

    [Fact]
    public void Escape_puts_the_popup_away_before_it_counts_toward_the_exit_question()
    {
        var (game, site, popup) = SiteWithPopup();
        using var _ = game;
        // The first Escape is used up by closing the popup, so no exit question may be posted for
        // it.
        int exits = game.Count(EventID.OnShowExit, () => game.Host.PressKey(KeyCode.Escape));
        Assert.False(popup.IsShown);
        Assert.Equal(0, exits);
        Assert.True(site.objTime!.ActiveSelf);
    }

    [Fact]
    public void A_game_state_change_closes_the_popup_at_once_and_still_gives_the_site_its_timer_bar_back()
    {
        var (game, site, popup) = SiteWithPopup();
        using var _ = game;
        GameStateManager.Pause(null);
        // Two frames are too short for a closing animation, so the popup object itself has to be
        // inactive by now.
        game.Frames(2);
        Assert.False(popup.gameObject.ActiveSelf);
        Assert.True(site.objTime!.ActiveSelf);
    }

    [Fact]
    public void The_popup_closes_itself_in_the_last_second_and_ignores_other_timers()
    {
        var (game, site, popup) = SiteWithPopup();
        using var _ = game;
        // The foreign message has one second left, which would close the popup if it did not
        // compare the key with its own.
        EventDispatcher.Instance!.PostEvent(EventID.OnUpdateProgress, new MessagerCountDown { keyId = "99Other", timeLife = 1, timeBase = 10 });
        Assert.True(popup.IsShown);
        // The remainder is cut on the site's own timer, so the popup learns of it through the
        // usual ticks; 3.2 seconds then cover the last three.
        site.countDownTime!.timeLife = 3;
        game.Seconds(3.2f);
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void A_growing_field_opens_the_countdown_with_its_crop_and_a_diamond_skip_ripens_it()
    {
        using var game = FarmPlay.Farm();
        var field = FarmPlay.ById(3).GetComponent<Farm.Game.Production.Fields.LandController>()!;
        var corn = DataManager.ProductAsset!.GetProductByName("Corn")!; // 180 s: 1 diamond
        // The field is ripe at the start and has to be emptied before it can be planted.
        Assert.True(field.Harvest());
        Assert.True(field.Planting(corn));
        game.Seconds(1f);
        game.Host.Tap(FarmPlay.Screen(field.Centre + new Vector3(0, 0.1f, 0)));
        game.Seconds(0.4f);
        var popup = Popup!;
        Assert.True(popup.IsShown);
        Assert.Equal("Corn", popup.txtName!.text);
        Assert.Equal(field.TimerKey, popup.key);
        // About 179 seconds are left, and 179 / 120 rounds down to 1.
        Assert.Equal(1, popup.diamond);
        int gems = CoinManager.totalDiamond;
        FarmPlay.ClickWorldUi(game, popup.btnDiamond!);
        game.Seconds(0.5f);
        game.Click(game.Scene.Info.btnComplite!);
        game.Seconds(0.5f);
        Assert.Equal(gems - 1, CoinManager.totalDiamond);
        Assert.True(field.isHarvest);
        Assert.Equal("Corn_3", field.plant!.sprite?.name);
        Assert.False(popup.IsShown);
    }
}
