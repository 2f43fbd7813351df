/*
 * Holds the player's record in three layers, UserBase for identity, UserAnalysic for play figures
 * and UserData for balances and progress. Writes are meant to pass through the properties, which
 * filter out some values and, for the three balances and the limited date-time, raise class-wide
 * events. The backing fields are public too, and a write straight to one skips both the filter and
 * the event. The values live in the object's fields, except VersionInstall, which goes to
 * PlayerPrefs.
 */
using Farm.Engine;

namespace Farm.Game.Data;

/// <summary>
/// Gold is 0, so it is also what an unset MoneyType variable holds.
/// </summary>
public enum MoneyType { Gold = 0, Gem = 1 }

public class UserBase
{
    public string? id;
    public string? email;
    public string? name;
}

/// <summary>Play-time and analytics figures of the player; held in memory for the run.</summary>
public class UserAnalysic : UserBase
{
    public int versionInstall;
    public int versionCurrent;
    public int session;
    public long totalPlay;
    public int totalWin;
    public int winStreak;
    public int loseStreak;
    /// <summary>
    /// Must be in the unit of Util.timeNow, whole seconds since the clock epoch, because
    /// TotalTimePlay subtracts it: 1000 here with the clock at 1600 gives 600.
    /// </summary>
    public long timeStart;
    public long totalTimePlay;
    public long totalAdInterstitial;
    public long totalAdRewarded;
    public string abTesting = "";
    public string source = "";

    /// <summary>Seconds since the catalogues were last loaded.</summary>
    public long TotalTimePlay
    {
        get => Util.timeNow - timeStart;
        set { if (value > 0 && value != totalTimePlay) totalTimePlay = value; }
    }

    /// <summary>
    /// Kept in PlayerPrefs under its own key, so it can outlast this object; reads 0 until
    /// something has been stored.
    /// </summary>
    public int VersionInstall
    {
        get => PlayerPrefs.GetInt("VersionInstall", 0);
        set => PlayerPrefs.SetInt("VersionInstall", value);
    }

    public int VersionCurrent
    {
        get => versionCurrent;
        set { if (value != versionCurrent) versionCurrent = value; }
    }

    /// <summary>
    /// Zero and negative values are dropped without an error, so this property cannot reset the
    /// figure: at 5, assigning 0 leaves 5. The next four properties follow the same rule.
    /// </summary>
    public long TotalPlay { get => totalPlay; set { if (value > 0 && value != totalPlay) totalPlay = value; } }
    public int TotalWin { get => totalWin; set { if (value > 0 && value != totalWin) totalWin = value; } }
    public long TotalAdInterstitial { get => totalAdInterstitial; set { if (value > 0 && value != totalAdInterstitial) totalAdInterstitial = value; } }
    public long TotalAdRewarded { get => totalAdRewarded; set { if (value > 0 && value != totalAdRewarded) totalAdRewarded = value; } }
    public int Session { get => session; set { if (value > 0 && value != session) session = value; } }
    /// <summary>
    /// Unlike the totals above, the streaks accept 0, which lets a streak be reset.
    /// </summary>
    public int WinStreak { get => winStreak; set { if (value != winStreak) winStreak = value; } }
    public int LoseStreak { get => loseStreak; set { if (value != loseStreak) loseStreak = value; } }

    /// <summary>An A/B/C group drawn once and kept for the run.</summary>
    public string ABTesting
    {
        get
        {
            // The draw happens on the first read and is stored, so later reads return the same
            // letter.
            if (string.IsNullOrEmpty(abTesting)) abTesting = new[] { "A", "B", "C" }[Random.Shared.Next(3)];
            return abTesting;
        }
        // The first group wins: once one is set or drawn, assignments are ignored, so a preset
        // group must be assigned before anything reads this property.
        set { if (!string.IsNullOrEmpty(value) && string.IsNullOrEmpty(abTesting)) abTesting = value; }
    }

    public string Source
    {
        get => source;
        set { if (!string.IsNullOrEmpty(value) && value != source) source = value; }
    }
}

public class UserData : UserAnalysic
{
    public int level;
    public int rank;
    public float health;
    public float power;
    public int income;
    public float stepTutorial;
    public string lastTimeUpdate = "";
    public string fistTimeOpen = "";
    public bool _isRemovedAds;
    public float _scaleCoin;
    public long _limitedDateTime;
    public double limitedPassTimeCountDown;
    public int coin;
    public int totalCoinEarn;
    public int totalCoinSpend;
    public int diamond;
    public int totalDiamondEarn;
    public int totalDiamondSpend;
    public int star;
    public int totalStarEarn;
    public int totalStarSpend;
    public int totalPurchased;

    // Class-wide change callbacks (change, current), one set per running game.
    private static readonly StaticSlot<Action<int, int>> coinChanged = new();
    private static readonly StaticSlot<Action<int, int>> diamondChanged = new();
    private static readonly StaticSlot<Action<int, int>> starChanged = new();
    private static readonly StaticSlot<Action<long>> limitedChanged = new();

    /// <summary>
    /// Handlers belong to the class, not to one UserData, so they stay subscribed when the player
    /// object is replaced and must be removed by whoever added them.
    /// </summary>
    public static event Action<int, int> OnCoinChanged { add => coinChanged.Value += value; remove => coinChanged.Value -= value; }
    public static event Action<int, int> OnDiamondChanged { add => diamondChanged.Value += value; remove => diamondChanged.Value -= value; }
    public static event Action<int, int> OnStarChanged { add => starChanged.Value += value; remove => starChanged.Value -= value; }
    /// <summary>The limited date-time changed (analytics keeps it as a user property).</summary>
    public static event Action<long> OnLimitedChanged { add => limitedChanged.Value += value; remove => limitedChanged.Value -= value; }

    /// <summary>
    /// Kept as text in the field and converted on each access, so the field must hold what
    /// DateTimeConverter can read.
    /// </summary>
    public DateTime FistTimeOpen
    {
        get => DateTimeConverter.ToDateTime(fistTimeOpen);
        set => fistTimeOpen = DateTimeConverter.ToText(value);
    }

    public DateTime LastTimeUpdate
    {
        get => DateTimeConverter.ToDateTime(lastTimeUpdate);
        set => lastTimeUpdate = DateTimeConverter.ToText(value);
    }

    public int TotalPurchased { get => totalPurchased; set { if (value > 0 && value != totalPurchased) totalPurchased = value; } }
    public bool isRemovedAds { get => _isRemovedAds; set => _isRemovedAds = value; }
    public float scaleCoin { get => _scaleCoin; set => _scaleCoin = value; }
    public long limitedDateTime
    {
        get => _limitedDateTime;
        // The new value is stored before the handlers run, so a handler reading the property back
        // sees it; assigning the same value raises nothing.
        set { if (value == _limitedDateTime) return; _limitedDateTime = value; limitedChanged.Value?.Invoke(value); }
    }

    public int totalCoin
    {
        get => coin;
        // The difference is taken before the field is overwritten. Going from 100 to 70 stores 70,
        // then calls the handlers with (-30, 70). No lower limit applies, so callers must check
        // the balance before spending, and the earned and spent totals are not updated here.
        set { int change = value - coin; coin = value; if (change != 0) coinChanged.Value?.Invoke(change, coin); }
    }

    public int totalDiamond
    {
        get => diamond;
        set { int change = value - diamond; diamond = value; if (change != 0) diamondChanged.Value?.Invoke(change, diamond); }
    }

    public int totalStar
    {
        get => star;
        set { int change = value - star; star = value; if (change != 0) starChanged.Value?.Invoke(change, star); }
    }
}
