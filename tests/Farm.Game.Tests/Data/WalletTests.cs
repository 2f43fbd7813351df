using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

public class WalletTests
{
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
        CoinManager.AddCoin(-2147000000);
        Assert.Equal(0, PlayerPrefSave.Coin);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("nosound")]
    public void A_spend_without_a_source_updates_the_label_at_once(string? ads)
    {
        using var game = new DataTestGame();
        var (_, label) = MakeWallet();
        PlayerPrefSave.Coin = 100;
        CoinManager.AddCoin(-30, null, null, ads);
        Assert.Equal(70, PlayerPrefSave.Coin);
        Assert.Equal("70", label.text);
    }

    [Fact]
    public void A_gain_from_a_place_on_screen_updates_the_label_when_the_icons_arrive()
    {
        using var game = new DataTestGame();
        var (_, label) = MakeWallet();
        MessageFx? fx = null;
        EventDispatcher.Instance!.RegisterListener(EventID.OnFxPutIn, p => fx = p as MessageFx);
        var source = new GameObject("field").transform;
        label.text = "0";

        CoinManager.AddCoin(50, source);
        Assert.Equal(50, PlayerPrefSave.Coin);   // stored at once
        Assert.Equal("0", label.text);           // shown on arrival
        Assert.NotNull(fx);
        Assert.Equal(TypePut.Coin, fx!.typePut);
        Assert.Equal(50, fx.cropYields);

        fx.onDone!();
        Assert.Equal("50", label.text);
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
        CoinManager.RePeopleBuilding(9);
        Assert.Equal(0, PlayerPrefSave.BuildMaxPeople);
    }
}
