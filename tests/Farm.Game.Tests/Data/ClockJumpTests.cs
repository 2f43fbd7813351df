using System.Globalization;
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Progression;
using Farm.Game.World.Effects;
using Farm.Game.Production.Fields;
using Farm.Game.Tests.Production;
using Farm.Game.Trade;
using Farm.Game.UI.Routing;

namespace Farm.Game.Tests.Data;

/// <summary>
/// The farm left at one reading of the computer's clock and found again at another: across a month end, a
/// year end, a leap day, a clock set back a day or forward a year, and a time zone change.
/// </summary>
public class ClockJumpTests
{
    public static TheoryData<string, string, string> Jumps => new()
    {
        // the clock at quit | the clock at the next start | what happened
        { "2025-01-31T23:59:30Z", "2025-02-01T00:00:30Z", "a month end" },
        { "2024-12-31T23:59:00Z", "2025-01-01T00:01:00Z", "a year end" },
        { "2024-02-28T23:59:00Z", "2024-02-29T00:00:40Z", "into a leap day" },
        { "2024-02-29T23:59:50Z", "2024-03-01T00:00:30Z", "out of a leap day" },
        { "2025-03-10T12:00:00Z", "2025-03-09T12:00:00Z", "the clock set back a day" },
        { "2025-03-10T12:00:00Z", "2026-03-10T12:00:00Z", "the clock forward a year" },
        { "2025-03-10T12:00:00+00:00", "2025-03-10T14:00:30+02:00", "a move to another time zone" },
    };

    private static DateTimeOffset At(string t) => DateTimeOffset.Parse(t, CultureInfo.InvariantCulture);

    private const int CornLeftAtQuit = 160, OrderWait = 300, GiftWait = 600;

    [Theory]
    [MemberData(nameof(Jumps))]
    public void Timers_catch_up_by_the_real_time_between_never_less_than_nothing_and_count_on_after(string quitAt, string startAt, string what)
    {
        var quit = At(quitAt);
        var start = At(startAt);
        // What really passed while the game was closed; a clock set back means nothing passed that can be told.
        int away = (int)Math.Max(0, (start - quit).TotalSeconds);
        var save = new KeptStore();
        var orderId = "clock-test-order";

        using (var first = FarmPlay.Farm(save, render: false))
        {
            Util.SetWallClock(() => quit);
            var corn = DataManager.ProductAsset!.GetProductByName("Corn")!;
            var field = FarmPlay.ById(4).GetComponent<LandController>()!;
            Assert.True(field.Harvest());
            first.Seconds(4f);
            Assert.True(field.Planting(corn));
            first.Seconds(corn.time - CornLeftAtQuit + 0.2f);
            Assert.Equal(CornLeftAtQuit, field.Remaining);
            OrderAsset.SetTimeCount(orderId, OrderWait);
            var gift = (UIGift)PopupRouter.Get(RoutedPopup.Gift)!;
            gift.timeCount = GiftWait;
            gift.timeOut = Util.timeNow;
        }

        var now = start;
        using var again = FarmPlay.Farm(save, beforeBoot: () => Util.SetWallClock(() => now), render: false);
        var back = FarmPlay.ById(4).GetComponent<LandController>()!;
        int cornLeft = Math.Max(0, CornLeftAtQuit - away);
        // The boot itself plays a second or so of the farm after the timers resumed.
        int resumed = back.Remaining;
        Assert.True(resumed <= cornLeft && resumed >= cornLeft - 2, $"{what}: corn has {resumed} s left, not {cornLeft}");
        Assert.Equal(resumed == 0, back.isHarvest);
        Assert.Equal(Math.Max(0, OrderWait - away), OrderAsset.TimeLeft(orderId));
        var giftPopup = (UIGift)PopupRouter.Get(RoutedPopup.Gift)!;
        Assert.Equal(Math.Max(0, GiftWait - away), giftPopup.ReloadLeft);

        // From here on every wait counts down with the clock, whatever it read before: none is stuck.
        now = start.AddSeconds(100);
        again.Seconds(100f);
        Assert.True(Math.Abs(Math.Max(0, resumed - 100) - back.Remaining) <= 1, $"{what}: the corn did not grow on ({back.Remaining} s left)");
        Assert.True(Math.Max(0, OrderWait - away - 100) == OrderAsset.TimeLeft(orderId), $"{what}: the order's wait is stuck at {OrderAsset.TimeLeft(orderId)}");
        Assert.True(Math.Max(0, GiftWait - away - 100) == giftPopup.ReloadLeft, $"{what}: the gift's wait is stuck at {giftPopup.ReloadLeft}");

        // Ripe once, harvested once: a second harvest of the same crop gives nothing.
        again.Seconds(CornLeftAtQuit);
        Assert.True(back.isHarvest);
        var cornStock = DataManager.ProductAsset!.GetProductByName("Corn")!;
        int before = cornStock.total + PendingCredits.InFlight("Corn");
        Assert.True(back.Harvest());
        Assert.False(back.Harvest());
        again.Seconds(4f);
        Assert.Equal(before + cornStock.cropYields, cornStock.total);
    }
}
