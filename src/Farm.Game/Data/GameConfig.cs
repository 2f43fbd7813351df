using System.Text.Json;
using Farm.Engine;

namespace Farm.Game.Data;

/// <summary>
/// The JSON holds these enums as numbers, so renumbering a member changes what an existing config
/// means.
/// </summary>
public enum RebornType { Continue = 0, Checkpoint = 1 }

public enum RebornBy { Free = 0, Gold = 1, Gem = 2, Ads = 3 }

/// <summary>The game's tuning values (times in seconds) and the amounts derived from the player's level.</summary>
public class GameConfig
{
    public float timePlayToShowAds = 30;
    public float timePlayReduceToShowAds = 15;
    /// <summary>Interstitials (level-up, exit, minigame end). A desktop player does not expect them: off unless reviewing.</summary>
    public bool showInterstitialAds = false;
    /// <summary>The advert when the farm first shows; off unless reviewing, as above.</summary>
    public bool showAppOpenAds = false;
    public RebornType rebornType = RebornType.Continue;
    public RebornBy rebornBy = RebornBy.Ads;
    public int suggestUpdateVersion = 0;
    public int adRewardNotToInter = 1;
    public int adInterNotToReward = 1;
    public int adInterViewToReward = 5;
    public float timeActiveMove = 1.5f;
    public int timeUnlockMap = 600;
    public int _coinByAds = 100;
    public int CoinBase = 100;
    public float mutil = 0.2f;
    public int DiamondBase = 50;
    public int coinUnlockMap = 100;
    public int countMaterialBase = 3;
    public int BaseDiamondTime = 120;
    public int BaseStoreUpgrade = 10;
    public int BaseStoreSlilo = 30;
    public int BaseStoreStorage = 30;
    public float mutilUpgradeStore = 0.5f;
    public int MaxLand = 100;
    public int NumHarvestOldTree = 3;
    public int NumUnlockLand = 3;
    public int percentRandomMaterial = 10;
    public int timeSaleMarket = 60;
    public int numTimePersent = 60;
    public int timeReloadGift = 3600;
    public int NumPeopleLand = 10;
    public int NumPriceShop = 10;
    public float NumPriceProduct = 0.5f;
    public int numMapUnlockByAds = 3;
    public int LevelUnlockAchie = 3;
    public int LevelUnlockMarket = 3;
    public float numPercentMinigame = 0.2f;
    public int LevelUnlockNextMinigame = 6;
    public int coinMiniGameBase = 200;
    public int diamondMiniGameBase = 5;
    public float NumTimeMoveMinigame = 2;
    public int LevelUnlockOrder = 3;
    public int maxOrder = 9;
    public float mutilOrder = 0.2f;
    public int BaseCountBonusOder = 2;
    public float NumTimeSendOrder = 5;
    public int timeDeleteOrder = 300;
    /// <summary>An order line asks for no more than one building makes in this many seconds (0: no limit).</summary>
    public int orderLineSeconds = 0;
    public int LevelUnlockOrderHarbor = 10;
    public int timeDeleteOrderHarbor = 300;
    public int LevelUnlockGoldMine = 12;
    public int numMaterialGoldmine = 2;
    public int goldMine = 100;
    public int timeGoldMine = 600;
    public int baseExp = 10;
    public float rateExp = 1.2f;
    public int expGarbage = 1;
    public Color colorEnought = new(0, 0, 0, 0);
    public Color colorNotEnought = new(0, 0, 0, 0);

    private static int L => PlayerPrefSave.Level;

    // Integer products are taken in 32 bits and then scaled as floats, as the level formulas always were.
    public int coinByAds => _coinByAds + (int)(mutil * (_coinByAds * (L - 1)));
    /// <summary>
    /// With the defaults at level 5: 100 * 5 = 500, a 0.2 share is 100, so the result is 200.
    /// </summary>
    public int coinLevelUp => CoinBase + (int)(mutil * (CoinBase * L));
    /// <summary>
    /// The cast drops the fraction, so by default this gives 1 up to level 4, 2 from level 5 and 3
    /// from level 10.
    /// </summary>
    public int diamondLevelUp => (int)(mutil * L) + 1;
    public int expLevel => baseExp + (int)(mutil * (baseExp * L));
    public int coinMiniGame => coinMiniGameBase;
    public int diamondMiniGame => diamondMiniGameBase;
    public int GetCountBonusOder => BaseCountBonusOder + (int)(mutil * L);

    /// <summary>Diamonds to skip <paramref name="time"/> seconds: one per <see cref="BaseDiamondTime"/>, from 1 to 100.</summary>
    public int GetDiamondTime(int time)
    {
        if (BaseDiamondTime == 0) return 1;
        // Whole-number division: by default 300 seconds cost 2, and 60 seconds divide to 0 and are
        // raised to 1.
        return Math.Clamp(time / BaseDiamondTime, 1, 100);
    }

    /// <summary>
    /// One point per full numTimePersent seconds, at least 1 and with no upper limit: 150 seconds
    /// give 2 by default.
    /// </summary>
    public int GetExpByTime(int time) => numTimePersent == 0 ? 1 : Math.Max(1, time / numTimePersent);

    public Color GetCorlor(bool isEnought) => isEnought ? colorEnought : colorNotEnought;

    /// <summary>
    /// Blank text and a JSON null both give the defaults; malformed JSON throws, which
    /// LoadDesignData catches.
    /// </summary>
    public static GameConfig FromJson(string json) =>
        string.IsNullOrWhiteSpace(json) ? new GameConfig() : JsonSerializer.Deserialize<GameConfig>(json, JsonHelper.Options) ?? new GameConfig();
}

/// <summary>The design-time holder of the tuning record (content/data/config.json).</summary>
public class ConfigAsset : IDataAsset
{
    public const string File = "config.json";

    public GameConfig gameConfig = new();

    /// <summary>
    /// Replaces the gameConfig object instead of filling it, so a reference taken before the load
    /// keeps the old values. A missing file arrives as "" and ends in the defaults.
    /// </summary>
    public void LoadDesignData(DesignData data)
    {
        var text = data.Text(File);
        try
        {
            gameConfig = GameConfig.FromJson(text);
        }
        catch (Exception e)
        {
            Debug.LogError("ConfigAsset: " + e.Message + " " + e.StackTrace);
            gameConfig = new GameConfig();
        }
    }

    public void ResetData() { }
}
