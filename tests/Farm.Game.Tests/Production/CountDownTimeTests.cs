using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.World.Timers;

namespace Farm.Game.Tests.Production;

public class CountDownTimeTests
{
    /// <summary>One timer on the headless host, with every call of its handler recorded as (remaining, complete).</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly CountDownTime Timer;
        public readonly List<(int left, bool complete)> Calls = new();
        public DateTimeOffset Now = new(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);

        public Rig(IPreferenceStore? store = null)
        {
            Host = new HeadlessHost(new EngineOptions { Prefs = store ?? new MemoryPreferenceStore() }) { RenderFrames = false };
            Util.SetWallClock(() => Now);
            Timer = new GameObject("Owner").AddComponent<CountDownTime>();
            Timer.hanldeEvent.Add(() => Calls.Add((Timer.timeLife, Timer.isComplete)));
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_timer_calls_its_owner_at_once_then_every_second_and_a_last_time_at_zero_complete()
    {
        using var rig = new Rig();
        rig.Timer.Init("7Wheat", 3);
        Assert.Equal(new[] { (3, false) }, rig.Calls);
        rig.Host.RunSeconds(3.05f);
        Assert.Equal(new[] { (3, false), (2, false), (1, false), (0, true) }, rig.Calls);
        rig.Host.RunSeconds(3f);
        Assert.Equal(4, rig.Calls.Count);
        Assert.Equal(0, PlayerPrefs.GetInt("time7Wheat", -1));
        Assert.Equal(1, PlayerPrefs.GetInt("timeisComplete7Wheat", -1));
    }

    [Theory]
    // stored remaining, stored complete, seconds closed -> remaining after Init, complete after the first tick
    [InlineData(100, 0, 500, -400, true)]   // ran out while closed: ripe at the first tick
    [InlineData(100, 0, 30, 70, false)]     // resumed with the gap taken off
    [InlineData(0, 1, 500, 0, true)]        // complete at quit stays complete, the new duration is not stored
    [InlineData(-400, 1, 90, -400, true)]   // a negative remainder is not taken off again
    [InlineData(0, 0, 500, 60, false)]      // idle: a fresh start with the whole duration
    public void Init_resumes_from_the_store_and_takes_off_the_time_the_game_was_closed(int stored, int complete, int closed, int after, bool ripe)
    {
        using var rig = new Rig();
        PlayerPrefs.SetInt("time5Corn", stored);
        PlayerPrefs.SetInt("timeisComplete5Corn", complete);
        Util.timeOut_farm = Util.timeNow - closed;
        rig.Timer.Init("5Corn", 60);
        Assert.Equal(after, rig.Timer.timeLife);
        Assert.Equal(ripe, rig.Calls[0].complete);
    }

    [Fact]
    public void An_owner_that_arms_again_during_play_resets_first_so_the_offline_gap_is_not_taken_twice()
    {
        using var rig = new Rig();
        Util.timeOut_farm = Util.timeNow - 500;
        PlayerPrefs.SetInt("time5Corn", 40);
        rig.Timer.Init("5Corn", 60);
        rig.Host.RunSeconds(2f);

        rig.Timer.ResetTimer();
        rig.Timer.Init("5Wheat", 60);
        Assert.Equal(60, rig.Timer.timeLife);
        Assert.False(rig.Timer.isComplete);
        // The old key is left idle, and only the new key counts down.
        Assert.Equal(0, PlayerPrefs.GetInt("time5Corn", -1));
        rig.Host.RunSeconds(2.05f);
        Assert.Equal(58, PlayerPrefs.GetInt("time5Wheat", 0));
    }

    [Fact]
    public void A_speed_up_finishes_at_once_calls_the_owner_once_and_stops_the_tick()
    {
        using var rig = new Rig();
        rig.Timer.Init("12HS_5", 50);
        rig.Host.RunSeconds(1.05f);
        rig.Calls.Clear();
        rig.Timer.SpeedUp();
        Assert.Equal(new[] { (0, true) }, rig.Calls);
        rig.Host.RunSeconds(3f);
        Assert.Single(rig.Calls);
        Assert.False(rig.Timer.IsRunning);
    }

    [Fact]
    public void Remaining_time_written_every_second_survives_a_restart_of_the_game()
    {
        var store = new KeptStore();
        int closedAt;
        using (var first = new Rig(store))
        {
            first.Timer.Init("3Carrot", 300);
            first.Host.RunSeconds(10.05f);
            Util.timeOut_farm = Util.timeNow;
            closedAt = Util.timeNow;
        }
        using var second = new Rig(store);
        second.Now = second.Now.AddSeconds(120);
        Assert.Equal(closedAt + 120, Util.timeNow);
        second.Timer.Init("3Carrot", 300);
        Assert.Equal(300 - 10 - 120, second.Timer.timeLife);
    }
}
