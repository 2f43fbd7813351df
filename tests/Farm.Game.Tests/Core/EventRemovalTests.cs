/*
 * Checks in each of the three bands that a handler removed between two posts misses the second,
 * while its neighbour in the same band still hears it.
 */
using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.Tests.Core;

public class EventRemovalTests
{
    // A channel of the tests' own, outside EventID: it has no payload contract.
    private const int Id = 900;

    [Theory]
    [InlineData(DispatcherType.Early)]
    [InlineData(DispatcherType.Normal)]
    [InlineData(DispatcherType.Late)]
    public void A_removed_listener_hears_nothing_more_whatever_its_band(DispatcherType band)
    {
        using var host = new HeadlessHost();
        var bus = EventDispatcher.Instance!;
        var heard = new List<string>();
        // Held in a variable because removal has to match this delegate; a second lambda with the
        // same text would not.
        Action<object?> leaving = p => heard.Add("leaving " + p);
        bus.RegisterListener(Id, leaving, band);
        bus.RegisterListener(Id, p => heard.Add("staying " + p), band);
        bus.PostEvent(Id, 1);

        bus.RemoveListener(Id, leaving);
        bus.PostEvent(Id, 2);

        Assert.Equal(new[] { "leaving 1", "staying 1", "staying 2" }, heard);
    }
}
