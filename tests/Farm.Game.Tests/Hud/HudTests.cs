/*
 * Boots a headless farm for each test and checks the HUD against the player's stored values.
 * Stored values go in before the scene loads, or are changed afterwards and announced through the
 * event dispatcher, and the tests then read texts, fills, active flags and positions from the
 * scene. Animated changes need game time to run before they are checked. The last test boots at
 * several window sizes and compares the screen rectangles of the HUD parts.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Tests.Boot;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;

namespace Farm.Game.Tests.Hud;

public class HudTests
{
    /// <summary>
    /// Runs the caller's writes after the two default flags, so a test can override them, and
    /// before the boot, so the scene loads with the values already stored. The caller gets a
    /// running game and has to dispose it.
    /// </summary>
    private static BootHost Farm(Action? store = null)
    {
        var game = new BootHost(render: false, beforeBoot: () =>
        {
            PlayerPrefSave.IsFirtOpen = false;
            PlayerPrefSave.IsTutorial = false;
            store?.Invoke();
        });
        game.BootToFarm();
        return game;
    }

    [Fact]
    public void The_HUD_shows_the_stored_level_wallet_and_population()
    {
        using var game = Farm(() =>
        {
            PlayerPrefSave.Level = 7;
            PlayerPrefSave.ExpLevel = 5;
            PlayerPrefSave.Coin = 12345;
            PlayerPrefSave.Diamond = 56;
            PlayerPrefSave.People = 20;
            PlayerPrefSave.MaxPeople = 80;
            PlayerPrefSave.BuildMaxPeople = 20;
        });
        var hud = game.Scene.Hud;
        // Asked for after the boot, because the requirement is expected to match the level stored
        // for this game; the text and the fill below are both derived from it.
        int need = HudQueries.NextExp();
        Assert.Equal("7", hud.txtLevel!.text);
        Assert.Equal("5/" + Util.Convert((double)need), hud.txtExpLevel!.text);
        Assert.Equal(5f / need, hud.fillExp!.fillAmount, 3);
        // 12345 is shortened to thousands with one decimal, 12.345 becoming 12.3K, while 56 is
        // small enough to be written out.
        Assert.Equal("12.3K", game.Scene.Coins.txtCoin!.text);
        Assert.Equal("56", game.Scene.Coins.txtGem!.text);
        // The farm's own houses add their people as the scene loads; the HUD follows the store.
        int people = PlayerPrefSave.People, max = PlayerPrefSave.MaxPeople, reserved = PlayerPrefSave.BuildMaxPeople;
        Assert.True(people >= 20 && max >= 80);
        Assert.Equal(people + "/" + max, hud.txtPeople!.text);
        Assert.Equal((float)people / max, hud.fillPeople!.fillAmount, 3);
        // This second fill covers present and reserved people together. With 20 living, 20
        // reserved and room for 80 it would be 0.5; the cap at 1 matters once the sum passes the
        // maximum.
        Assert.Equal(Math.Min(1f, (float)(people + reserved) / max), hud.fillBuildPeople!.fillAmount, 3);
    }

    [Fact]
    public void Experience_past_two_requirements_gives_one_level_per_update()
    {
        using var game = Farm();
        int need = HudQueries.NextExp();
        // The farm starts at level 1 without experience, so this gain covers the first requirement
        // twice with one point over. One level-up takes a single requirement away and leaves need
        // + 1, which stays in the store instead of being spent at once.
        int levelUps = game.Count(EventID.OnLevelUp, () => CoinManager.AddExp(need * 2 + 1));
        Assert.Equal(1, levelUps);
        Assert.Equal(2, PlayerPrefSave.Level);
        Assert.Equal(need + 1, PlayerPrefSave.ExpLevel);
        Assert.Equal("2", game.Scene.Hud.txtLevel!.text);
    }

    [Fact]
    public void Experience_from_a_flying_icon_counts_only_when_it_lands()
    {
        using var game = Farm();
        MessageFx? fx = null;
        // A payload of another type would leave fx null, and the check after the call would then
        // fail.
        EventDispatcher.Instance!.RegisterListener(EventID.OnFxPutIn, p => fx = p as MessageFx);
        UIMainScreen.AddExp(3, new Vector3(10, 10, 0));
        Assert.NotNull(fx);
        Assert.Equal(TypePut.Exp, fx!.typePut);
        Assert.Equal(0, PlayerPrefSave.ExpLevel);
        // Calling the callback by hand plays the part of the landing. No frame is run between the
        // request and this call, so the zero read just before shows that asking alone stores
        // nothing.
        fx.onDone!();
        Assert.Equal(3, PlayerPrefSave.ExpLevel);
    }

    [Fact]
    public void Order_and_harbor_buttons_appear_with_their_levels()
    {
        using var game = Farm(() => PlayerPrefSave.Level = 1);
        var hud = game.Scene.Hud;
        var config = DataManager.GameConfig!;
        Assert.False(hud.btnOder!.gameObject.activeSelfFlag);
        Assert.False(hud.btnHarbor!.gameObject.activeSelfFlag);
        // The event carries no level, so the new one must be in the store before it is posted.
        PlayerPrefSave.Level = config.LevelUnlockOrder;
        EventDispatcher.Instance!.PostEvent(EventID.OnLevelUp);
        Assert.True(hud.btnOder.gameObject.activeSelfFlag);
        // Holds only while the configuration unlocks the harbor at a higher level than the orders.
        Assert.False(hud.btnHarbor.gameObject.activeSelfFlag);
        PlayerPrefSave.Level = config.LevelUnlockOrderHarbor;
        EventDispatcher.Instance!.PostEvent(EventID.OnLevelUp);
        Assert.True(hud.btnHarbor.gameObject.activeSelfFlag);
    }

    [Fact]
    public void A_popup_moves_the_bars_aside_and_its_hide_brings_them_back()
    {
        using var game = Farm();
        var hud = game.Scene.Hud;
        var home = hud.topBar!.anchoredPosition;
        EventDispatcher.Instance!.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { typeShow = TypeShow.Top });
        game.Seconds(0.4f);
        Assert.True(hud.topBar.anchoredPosition.y > home.y + 200);
        EventDispatcher.Instance!.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = true, typeShow = TypeShow.Idle });
        game.Seconds(0.4f);
        // Compared exactly, so a return that stops slightly short of the starting position fails.
        Assert.Equal(home, hud.topBar.anchoredPosition);
    }

    [Fact]
    public void The_wallet_buttons_say_where_coins_and_diamonds_come_from()
    {
        using var game = Farm();
        game.Click(game.Scene.Hud.btnAddCoin!);
        game.Seconds(0.3f);
        // The expected text goes through the same language lookup, so the test doesn't depend on
        // the wording.
        Assert.Equal(LanguegesAsset.GetName(UIMainScreen.CoinSources), UIToast.CurrentText);
        game.Click(game.Scene.Hud.btnAddGem!);
        game.Seconds(0.3f);
        Assert.Equal(LanguegesAsset.GetName(UIMainScreen.DiamondSources), UIToast.CurrentText);
    }

    [Fact]
    public void The_settings_button_opens_the_settings()
    {
        using var game = Farm();
        // Found by its object name under the HUD, so renaming the object breaks this test.
        var btn = game.Scene.Hud.transform.Find("BtnSetting")!;
        game.Click(btn);
        // The status reads IsShow only after the opening animation has finished, hence the wait.
        game.Seconds(0.5f);
        Assert.Equal(UIAnimStatus.IsShow, game.Scene.Settings.uIAnimation!.Status);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(1080, 1350)]
    public void The_HUD_stays_on_screen_without_overlaps(int width, int height)
    {
        using var game = new BootHost(width: width, height: height, beforeBoot: () => { PlayerPrefSave.IsTutorial = false; PlayerPrefSave.Level = 12; });
        game.BootToFarm();
        var screen = new Rect(0, 0, width, height);
        var hud = game.Scene.Hud.transform;
        string[] parts =
        {
            "TopBar/Level", "TopBar/People", "TopBar/Coins", "TopBar/Diamonds", "BtnSetting",
            "SideButtons/BtnShop", "SideButtons/BtnOrder", "SideButtons/BtnHarbor", "BtnGift", "BtnMove",
        };
        // A path that no longer exists throws here, so a renamed part can't drop out of the check
        // unnoticed.
        var rects = parts.Select(p => (p, r: ((RectTransform)hud.Find(p)!).WorldRect)).ToArray();
        // Half a unit of slack on each side lets rounding at the screen's edge pass.
        foreach (var (p, r) in rects)
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{p} leaves the {width}x{height} screen: {r}");
        // Starting j after i compares each pair once and no part with itself: ten parts give 45
        // pairs.
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].r.Overlaps(rects[j].r), $"{rects[i].p} overlaps {rects[j].p} at {width}x{height}");
        _ = screen;
    }
}
