/*
 * Tests how CoinManager changes the stored coins, diamonds, experience and population, and how the
 * labels follow. With a source transform, a gain is stored at once and an OnFxPutIn event carries
 * a MessageFx whose onDone updates the label; without one, the label changes directly.
 * PlayerPrefSave holds the amounts, so the static calls also work in tests that create no wallet
 * object.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

public class WalletTests
{
    /// <summary>
    /// Gives the manager label objects to write to; a test that checks amounts alone can skip this.
    /// </summary>
    private static (CoinManager coins, Text label) MakeWallet()
    {
        var go = new GameObject("CoinManager");
        var coins = go.AddComponent<CoinManager>();
        coins.txtCoin = new GameObject("txtCoin", null, true).AddComponent<Text>();
        coins.txtGem = new GameObject("txtGem", null, true).AddComponent<Text>();
        return (coins, coins.txtCoin);
    }

    [Fact]
    public void Coins_and_diamonds_stop_at_the_cap_instead_of_wrapping()
    {
        using var game = new DataTestGame();
        PlayerPrefSave.Diamond = 2_000_000_000;
        CoinManager.AddDiamond(1_000_000_000);
        Assert.Equal(2147000000, PlayerPrefSave.Diamond);
        PlayerPrefSave.Coin = 2_100_000_000;
        CoinManager.AddCoin(int.MaxValue);
        Assert.Equal(2147000000, PlayerPrefSave.Coin);
        // Spending the whole capped balance must leave exactly 0, which shows that the excess was
        // dropped and not kept aside.
        CoinManager.AddCoin(-2147000000);
        Assert.Equal(0, PlayerPrefSave.Coin);
    }

    [Theory]
    [InlineData(-30, null, "70")]
    [InlineData(-30, "nosound", "70")]
    [InlineData(50, null, "150")]
    [InlineData(-130, null, "-30")]   // the wallet does not check the balance; the spender does
    public void Without_a_source_the_label_follows_at_once_and_nothing_flies(int amount, string? ads, string shown)
    {
        using var game = new DataTestGame();
        var (_, label) = MakeWallet();
        int flights = 0, sounds = 0;
        // Counts flight events and sounds; both must stay 0, even for the gain of 50.
        EventDispatcher.Instance!.RegisterListener(EventID.OnFxPutIn, _ => flights++);
        CoinManager.PlaySound = _ => sounds++;
        PlayerPrefSave.Coin = 100;
        CoinManager.AddCoin(amount, null, null, ads);
        Assert.Equal(100 + amount, PlayerPrefSave.Coin);
        Assert.Equal(shown, label.text);
        Assert.Equal((0, 0), (flights, sounds));
    }

    [Fact]
    public void A_gain_from_a_place_on_screen_updates_the_label_when_the_icons_arrive()
    {
        using var game = new DataTestGame();
        var (_, label) = MakeWallet();
        MessageFx? fx = null;
        EventDispatcher.Instance!.RegisterListener(EventID.OnFxPutIn, p => fx = p as MessageFx);
        var source = new GameObject("field").transform;
        // A known text makes an early update visible, since the label must still read 0 after the
        // gain is stored.
        label.text = "0";

        CoinManager.AddCoin(50, source);
        Assert.Equal(50, PlayerPrefSave.Coin);   // stored at once
        Assert.Equal("0", label.text);           // shown on arrival
        Assert.NotNull(fx);
        Assert.Equal(TypePut.Coin, fx!.typePut);
        Assert.Equal(50, fx.cropYields);

        var sounds = new List<string>();
        CoinManager.PlaySound = sounds.Add;
        fx.onDone!();
        Assert.Equal("50", label.text);
        Assert.Equal(new[] { "sfxClickRewardVideo" }, sounds);

        CoinManager.AddDiamond(5, source);
        // The listener has replaced fx with the diamond message, so this onDone is not the coin
        // one.
        Assert.Equal(TypePut.Gem, fx.typePut);
        fx.onDone!();
        Assert.Single(sounds);                   // diamonds land without a sound
    }

    [Fact]
    public void Experience_gain_is_announced_and_population_under_construction_never_goes_negative()
    {
        using var game = new DataTestGame();
        int announced = 0;
        EventDispatcher.Instance!.RegisterListener(EventID.OnUpdateExp, _ => announced++);
        CoinManager.AddExp(7);
        Assert.Equal(7, PlayerPrefSave.ExpLevel);
        Assert.Equal(1, announced);
        CoinManager.AddPeopleBuilding(5);
        // 5 - 9 would be -4; the stored figure is held at 0.
        CoinManager.RePeopleBuilding(9);
        Assert.Equal(0, PlayerPrefSave.BuildMaxPeople);
    }
}
