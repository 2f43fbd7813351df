/*
 * Checks the number and time texts of Util and the figures GameConfig derives, with one table of
 * inputs and expected results per function. Util.Convert has two overloads, and the declared type
 * of the test's parameter picks between them: a double gives the short number text, an int the
 * two-digit clock text. The config tests build their own GameConfig, so the shipped tuning does
 * not touch them.
 */
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

public class FormattingTests
{
    /// <summary>
    /// Halves round to the even digit (2.5 gives 2, 3.5 gives 4). The suffix is chosen before
    /// rounding, which is why 999999 reads 1000K and not 1M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-0.4, "0")]
    [InlineData(-30, "-30")]
    [InlineData(2.5, "2")]
    [InlineData(3.5, "4")]
    [InlineData(999, "999")]
    [InlineData(999.6, "1000")]
    [InlineData(1000, "1K")]
    [InlineData(1250, "1.2K")]
    [InlineData(1260, "1.3K")]
    [InlineData(15500, "15.5K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "1000K")]
    [InlineData(2500000, "2.5M")]
    [InlineData(2147000000, "2.1B")]
    [InlineData(1e12, "1T")]
    [InlineData(1e15, "1aa")]
    [InlineData(2.5e17, "250aa")]
    [InlineData(3.4e18, "3.4ab")]
    public void Convert_gives_the_short_number_text(double input, string expected) =>
        Assert.Equal(expected, Util.Convert(input));

    [Theory]
    [InlineData(0, "00")]
    [InlineData(7, "07")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    public void Convert_of_an_int_is_two_digits(int input, string expected) => Assert.Equal(expected, Util.Convert(input));

    /// <summary>
    /// Units that are zero are left out, and a blank follows days, hours and minutes even at the
    /// end: 3600 gives "01h " with its blank.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(59, "59s")]
    [InlineData(60, "01m ")]
    [InlineData(3600, "01h ")]
    [InlineData(3725, "01h 02m 05s")]
    [InlineData(86400, "1d ")]
    [InlineData(90061, "1d 01h 01m 01s")]
    [InlineData(864000 + 7200, "10d 02h ")]
    public void ConvertTime_builds_days_hours_minutes_seconds(int seconds, string expected) =>
        Assert.Equal(expected, Util.ConvertTime(seconds));

    /// <summary>
    /// 240 / 120 gives 2, while 120000 / 120 would give 1000 and is capped at 100. A base of 0
    /// yields 1 instead of a division error.
    /// </summary>
    [Theory]
    [InlineData(120, 59, 1)]
    [InlineData(120, 240, 2)]
    [InlineData(120, 10800, 90)]
    [InlineData(120, 120000, 100)]
    [InlineData(120, -5, 1)]
    [InlineData(0, 5000, 1)]
    public void GetDiamondTime_is_one_per_step_from_1_to_100(int baseTime, int seconds, int expected) =>
        Assert.Equal(expected, new GameConfig { BaseDiamondTime = baseTime }.GetDiamondTime(seconds));

    /// <summary>
    /// The rows fit a multiplier of 1 + 0.2 * level: 1.2, 3 and 7. Coins are 100 times that,
    /// experience 10 times, and diamonds its whole part.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 120, 100, 12)]
    [InlineData(10, 3, 300, 280, 30)]
    [InlineData(30, 7, 700, 680, 70)]
    public void Level_amounts_follow_the_multiplier(int level, int diamonds, int coins, int coinsByAds, int expToNext)
    {
        using var game = new DataTestGame();
        Farm.Engine.PlayerPrefs.SetInt("LevelGame", level);
        var c = new GameConfig { mutil = 0.2f, CoinBase = 100, _coinByAds = 100, baseExp = 10 };
        Assert.Equal(diamonds, c.diamondLevelUp);
        Assert.Equal(coins, c.coinLevelUp);
        Assert.Equal(coinsByAds, c.coinByAds);
        Assert.Equal(expToNext, c.expLevel);
    }

    [Theory]
    [InlineData(59, 1)]
    [InlineData(600, 10)]
    public void GetExpByTime_is_at_least_one(int seconds, int expected) => Assert.Equal(expected, new GameConfig().GetExpByTime(seconds));
}
