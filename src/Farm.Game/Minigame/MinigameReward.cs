using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Minigame;

/// <summary>
/// The reward of a won level, kept in the save from the moment the level counts as won until it is paid.
/// The win raises the stored level at once; the coins follow on Next. Holding them in the save means a quit
/// or a crash in between still pays them, once, at the next start.
/// </summary>
public static class MinigameReward
{
    public const string CoinKey = "MiniGameRewardCoin";
    public const string DiamondKey = "MiniGameRewardDiamond";

    /// <summary>Minigame levels that pay the same diamonds before the diamonds rise by one more base.</summary>
    public const int DiamondStep = 10;

    /// <summary>
    /// What winning minigame level <paramref name="level"/> (counted from 0) pays. The coins grow with every
    /// level; the diamonds only every <see cref="DiamondStep"/> levels, as a diamond skips minutes of farm work
    /// and a win a level would otherwise pay more of them than the farm's own level-ups.
    /// </summary>
    public static (int coin, int diamond) For(int level, GameConfig cfg)
    {
        level = Math.Max(0, level);
        int coin = PlayerPrefSave.ClampCounter((long)cfg.coinMiniGameBase * (level + 1));
        int diamond = PlayerPrefSave.ClampCounter((long)cfg.diamondMiniGameBase * (1 + level / DiamondStep));
        return (coin, diamond);
    }

    public static int PendingCoin => PlayerPrefs.GetInt(CoinKey, 0);
    public static int PendingDiamond => PlayerPrefs.GetInt(DiamondKey, 0);
    public static bool IsPending => PendingCoin > 0 || PendingDiamond > 0;

    /// <summary>Owes a level's reward (added to anything still owed).</summary>
    public static void Hold(int coin, int diamond)
    {
        PlayerPrefs.SetInt(CoinKey, PlayerPrefSave.ClampCounter((long)PendingCoin + Math.Max(0, coin)));
        PlayerPrefs.SetInt(DiamondKey, PlayerPrefSave.ClampCounter((long)PendingDiamond + Math.Max(0, diamond)));
    }

    /// <summary>Pays what is owed into the wallet and clears it, in the same frame (one save commit); false when nothing was owed.</summary>
    public static bool Pay()
    {
        int coin = PendingCoin, diamond = PendingDiamond;
        if (coin <= 0 && diamond <= 0) return false;
        PlayerPrefs.DeleteKey(CoinKey);
        PlayerPrefs.DeleteKey(DiamondKey);
        CoinManager.AddCoin(coin);
        CoinManager.AddDiamond(diamond);
        Debug.Log("=> Coin " + coin);
        Debug.Log("=> Diamond " + diamond);
        return true;
    }

    /// <summary>Forgets what is owed (the builds without a farm have no wallet to pay into).</summary>
    public static void Drop()
    {
        PlayerPrefs.DeleteKey(CoinKey);
        PlayerPrefs.DeleteKey(DiamondKey);
    }

    /// <summary>At start: a reward left owed by a run that ended on the win panel.</summary>
    public static void PayLeftover()
    {
        if (IsPending && Pay()) Debug.Log("[Minigame] paid the reward of a level won in the last run");
    }
}
