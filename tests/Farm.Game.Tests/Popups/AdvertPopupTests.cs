/*
 * Drives the popups that offer a rewarded advert, and the HUD's opening advert, on a farm booted
 * without rendering. Each test boots its own game through Farm, shows a popup or the HUD, lets
 * game time pass with Seconds and then checks the state. In the two rewarded tests the watched
 * flag only decides whether time runs past RewardedSeconds before the advert is closed; reward,
 * analytics event and popup state must follow from that.
 */
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Services;
using Farm.Game.Tests.Boot;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Routing;

namespace Farm.Game.Tests.Popups;

public class AdvertPopupTests
{
    private static BootHost Farm()
    {
        // The flags are set in the beforeBoot hook so that the boot already sees them; after
        // BootToFarm they would come too late for what it decides.
        var game = new BootHost(render: false, beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.BootToFarm();
        return game;
    }

    [Theory]
    [InlineData(true, 1, "IsHide")]
    [InlineData(false, 0, "IsShow")]
    public void Opening_land_by_advert_pays_only_a_watched_advert_and_a_skipped_one_leaves_the_popup(bool watched, int done, string status)
    {
        using var game = Farm();
        int opened = 0;
        game.Scene.Info.Show(new MessagerInfo { typeInfo = TypeInfo.Peopleo, onDone = () => opened++ });
        game.Seconds(0.5f);
        Assert.True(game.Scene.Info.btnAds!.gameObject.activeInHierarchy);
        Assert.False(game.Scene.Info.btnBuy!.gameObject.activeInHierarchy);
        Assert.Equal("Open land with a video", game.Scene.Info.txtNamePopup!.text);
        // An advert rushes nothing and costs nothing: the question says what the button does.
        Assert.Equal("Watch a video to open this land now?", game.Scene.Info.txtDes!.text);
        game.Click(game.Scene.Info.btnAds);
        // Without this wait Close comes straight after the click, and the advert counts as
        // skipped.
        if (watched) game.Seconds(AdsManager.RewardedSeconds + 0.1f);
        AdsManager.Current!.Close();
        game.Seconds(0.6f);
        Assert.Equal(done, opened);
        Assert.Equal(!watched, GameServices.SentEvents.Contains("ads_OpenMap_fail"));
        Assert.Equal(status, game.Scene.Info.uIAnimation!.Status.ToString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_row_bought_with_an_advert_ticks_only_when_watched(bool watched)
    {
        using var game = Farm();
        // The price must be above zero for the skipped case to show a real cost on the button.
        var product = DataManager.ProductAsset!.list.First(p => p.price > 0);
        // Starting from nothing, the whole need of 3 is missing, so a watched advert must bring
        // the total to exactly 3.
        product.total = 0;
        game.Scene.NotEnough.Show(new MessagerUiNotEnought { popupSource = "upgrade", needDatas = new() { new NeedData { productData = product, need = 3 } } });
        game.Seconds(0.5f);
        var row = game.Scene.NotEnough.itemNotEnoughts[0];
        row.Btn_BuyAds_Click();
        if (watched) game.Seconds(AdsManager.RewardedSeconds + 0.1f);
        AdsManager.Current!.Close();
        Assert.Equal(watched ? 3 : 0, product.total);
        Assert.Equal(watched, row.objTick!.activeSelfFlag);
        Assert.Equal(!watched, GameServices.SentEvents.Contains("ads_SpeedUp_fails_item_" + product.name));
        // With its only row covered the button reads "Back"; otherwise it still asks for all
        // three, so a price of 4 would read "12 Buy".
        Assert.Equal(watched ? "Back" : product.price * 3 + " Buy", game.Scene.NotEnough.txtGemUpgrade!.text);
    }

    [Fact]
    public void A_shortfall_for_missing_people_keeps_the_rows_it_showed_before()
    {
        using var game = Farm();
        var product = DataManager.ProductAsset!.list.First(p => p.price > 0);
        var ne = game.Scene.NotEnough;
        ne.Show(new MessagerUiNotEnought { popupSource = "upgrade", needDatas = new() { new NeedData { productData = product, need = 2 } } });
        // The list is empty here: the source must change to "expand" while the single row of the
        // first call stays.
        ne.Show(new MessagerUiNotEnought { popupSource = "expand", openMapNotEnoughtPeople = true, needDatas = new() });
        Assert.Equal("expand", ne.popupSource);
        Assert.Single(ne.needDatas);
        Assert.True(ne.itemNotEnoughts[0].gameObject.activeSelfFlag);
    }

    [Fact]
    public void Only_the_first_show_of_the_HUD_asks_for_the_opening_advert()
    {
        using var game = Farm();
        // Counts over the game's log afresh at each call, so a second request would raise it to 2.
        int Asked() => game.Logs.Count(l => l == "[Analytics] ad_opening_call");
        // Booting to the farm has already shown the HUD once, which accounts for this one request.
        Assert.Equal(1, Asked());
        Assert.True(game.Scene.Hud.isOpen);
        game.Scene.Hud.Hide();
        game.Seconds(0.6f);
        game.Scene.Hud.Show(null, null);
        game.Seconds(0.6f);
        Assert.Equal(UIAnimStatus.IsShow, game.Scene.Hud.Status);
        Assert.Equal(1, Asked());
    }
}
