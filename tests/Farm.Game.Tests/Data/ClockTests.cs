/*
 * Checks the conversion of wall-clock time to a count of seconds, the offline time derived from
 * it, and the reset of run-time flags. DataTestGame makes Util read the test's Now field, so time
 * moves only when a test assigns it.
 */
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

public class ClockTests
{
    /// <summary>
    /// In the last row the local times read three hours apart, but in UTC they are 23:30 and 01:30,
    /// which makes 7200 seconds.
    /// </summary>
    [Theory]
    [InlineData("2024-12-31T23:59:59Z", "2025-01-01T00:00:00Z", 1)]       // a new year does not jump back
    [InlineData("2025-01-31T00:00:00Z", "2025-02-01T00:00:00Z", 86400)]   // the 31st is a day like any other
    [InlineData("2025-02-28T12:00:00Z", "2025-03-01T12:00:00Z", 86400)]
    [InlineData("2025-03-30T00:30:00+01:00", "2025-03-30T03:30:00+02:00", 7200)] // a daylight saving change counts real time
    public void The_clock_only_moves_forward_with_the_wall_clock(string before, string after, int seconds)
    {
        var a = Util.ToClock(DateTimeOffset.Parse(before, System.Globalization.CultureInfo.InvariantCulture));
        var b = Util.ToClock(DateTimeOffset.Parse(after, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(seconds, b - a);
    }

    [Fact]
    public void Offline_time_counts_from_the_stored_time_out_and_is_never_negative()
    {
        using var game = new DataTestGame();
        Assert.Equal(0, Util.timeOffline);                 // never quit yet
        Util.timeOut_farm = Util.timeNow;
        game.Now = game.Now.AddMinutes(90);
        Assert.Equal(5400, Util.timeOffline);
        // The raw difference is now 5400 - 172800 = -167400 seconds, which must come out as 0.
        game.Now = game.Now.AddDays(-2);                    // the device clock was set back
        Assert.Equal(0, Util.timeOffline);
    }

    [Fact]
    public void Run_time_flags_start_fresh_in_every_game()
    {
        // The flags are static and would carry over into the second game unless starting a game
        // reset them; isReadyOrder resets to true, not false.
        using (var first = new DataTestGame())
        {
            Util.ToLoadFarm = true;
            Util.isReadyOrder = false;
            Util.IndexOrder = 3;
        }
        using var second = new DataTestGame();
        Assert.False(Util.ToLoadFarm);
        Assert.True(Util.isReadyOrder);
        Assert.Equal(0, Util.IndexOrder);
    }
}
