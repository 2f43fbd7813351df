/*
 * Checks how CoinManager shows changes of coins and diamonds: at once when no place is given, or
 * after an icon has flown from a place to the counter. Wallet builds the manager with labels,
 * icons and sprites of its own, and the tests change the stored amounts and read the labels. The
 * flight is not played; a listener catches the OnFxPutIn message and the test calls its onDone to
 * stand for the arrival.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

/// <summary>Which counter of the HUD a change of coins or diamonds shows on, and which icon it moves.</summary>
public class WalletLabelTests
{
    /// <summary>
    /// Keeps its own references to the labels and icons, so a test can still read them after the
    /// manager is destroyed.
    /// </summary>
    private sealed class Wallet
    {
        public readonly CoinManager Coins;
        public readonly Text CoinLabel, GemLabel;
        public readonly Transform CoinIcon, GemIcon;
        public readonly Sprite CoinSprite = Picture("coin"), GemSprite = Picture("gem");

        private static Sprite Picture(string name) => new(name, new Texture2D(name, 1, 1, null), new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100);

        public Wallet()
        {
            Coins = new GameObject("CoinManager").AddComponent<CoinManager>();
            Coins.txtCoin = CoinLabel = new GameObject("txtCoin", null, true).AddComponent<Text>();
            Coins.txtGem = GemLabel = new GameObject("txtGem", null, true).AddComponent<Text>();
            Coins.iconScaleCoin = CoinIcon = new GameObject("icCoin").transform;
            Coins.iconScaleGem = GemIcon = new GameObject("icGem").transform;
            Coins.spriteCoin = CoinSprite;
            Coins.spriteGem = GemSprite;
            // Texts that no amount can produce, so a label still showing one has not been written
            // to.
            CoinLabel.text = "coins?";
            GemLabel.text = "gems?";
        }
    }

    /// <summary>
    /// The store starts at 100 coins and 5 diamonds: 100 + 25 = 125, 100 - 40 = 60, 5 + 3 = 8 and 5
    /// - 5 = 0.
    /// </summary>
    [Theory]
    [InlineData(MoneyType.Gold, 25, "125", "gems?")]
    [InlineData(MoneyType.Gold, -40, "60", "gems?")]
    [InlineData(MoneyType.Gem, 3, "coins?", "8")]
    [InlineData(MoneyType.Gem, -5, "coins?", "0")]
    public void A_change_without_a_place_on_screen_shows_at_once_on_its_own_counter_only(MoneyType type, int amount, string coinText, string gemText)
    {
        using var game = new DataTestGame();
        var w = new Wallet();
        // Setting the store directly leaves the labels alone; the untouched text of the other
        // counter in the assertion relies on that.
        PlayerPrefSave.Coin = 100;
        PlayerPrefSave.Diamond = 5;
        if (type == MoneyType.Gold) CoinManager.AddCoin(amount);
        else CoinManager.AddDiamond(amount);
        Assert.Equal((coinText, gemText), (w.CoinLabel.text, w.GemLabel.text));
    }

    [Theory]
    [InlineData(MoneyType.Gold)]
    [InlineData(MoneyType.Gem)]
    public void A_gain_from_a_place_flies_its_own_icon_and_pulses_its_own_counter_on_arrival(MoneyType type)
    {
        using var game = new DataTestGame();
        var w = new Wallet();
        var flights = new List<MessageFx>();
        // Collects the flight messages, so the test can count them and finish the flight by hand.
        EventDispatcher.Instance!.RegisterListener(EventID.OnFxPutIn, p => flights.Add((MessageFx)p!));
        var source = new GameObject("field").transform;

        if (type == MoneyType.Gold) CoinManager.AddCoin(0, source);
        else CoinManager.AddDiamond(0, source);
        Assert.Empty(flights);                       // nothing to fly for a gain of nothing: the label is written at once
        Assert.Equal(type == MoneyType.Gold ? ("0", "gems?") : ("coins?", "0"), (w.CoinLabel.text, w.GemLabel.text));
        (w.CoinLabel.text, w.GemLabel.text) = ("coins?", "gems?");

        // A real gain from a place sends one flight with the sprite of its own currency, and the
        // labels wait for the arrival.
        if (type == MoneyType.Gold) CoinManager.AddCoin(30, source);
        else CoinManager.AddDiamond(2, source);
        var fx = Assert.Single(flights);
        Assert.Same(type == MoneyType.Gold ? w.CoinSprite : w.GemSprite, fx.spIcon);
        Assert.Equal(("coins?", "gems?"), (w.CoinLabel.text, w.GemLabel.text));

        // The arrival starts the pulse, and two frames later the icon is caught while it is still
        // smaller than its normal size.
        fx.onDone!();
        game.Frame();
        game.Frame();
        var (own, other) = type == MoneyType.Gold ? (w.CoinIcon, w.GemIcon) : (w.GemIcon, w.CoinIcon);
        Assert.True(own.localScale.x < 1f, "the counter that received the gain dips");
        Assert.Equal(1f, other.localScale.x);
        // Both labels are refreshed from the store on arrival, so the other counter shows its 0
        // although its icon does not move.
        Assert.Equal(type == MoneyType.Gold ? ("30", "0") : ("0", "2"), (w.CoinLabel.text, w.GemLabel.text));
        // Forty more frames are enough for the pulse to end, and the scale must return to exactly
        // 1 so that repeated gains do not shrink the icon.
        for (int i = 0; i < 40; i++) game.Frame();
        Assert.Equal(1f, own.localScale.x);
    }

    [Fact]
    public void Going_back_to_the_farm_shows_what_the_store_holds_and_a_destroyed_wallet_writes_no_more()
    {
        using var game = new DataTestGame();
        var states = new GameObject("GameStateManager").AddComponent<GameStateManager>();
        var w = new Wallet();
        // Pausing leaves the labels as they were; the move to idle is what writes 70 and 4.
        GameStateManager.Play();
        PlayerPrefSave.Coin = 70;
        PlayerPrefSave.Diamond = 4;
        GameStateManager.Pause();
        Assert.Equal(("coins?", "gems?"), (w.CoinLabel.text, w.GemLabel.text));
        GameStateManager.Idle();
        Assert.Equal(("70", "4"), (w.CoinLabel.text, w.GemLabel.text));

        // Destroyed at once, so the state changes below run without the manager. A listener left
        // behind would overwrite "gone" with 90.
        EngineObject.DestroyImmediate(w.Coins);
        w.CoinLabel.text = "gone";
        PlayerPrefSave.Coin = 90;
        GameStateManager.Play();
        GameStateManager.Idle();
        Assert.Equal("gone", w.CoinLabel.text);
        Assert.Null(CoinManager.instance);
    }
}
