/*
 * Checks the payload contract that the bus applies to posts with an EventID. EventPayloads splits
 * the ids into those in use and those marked unused, and the Posts table then sends right and
 * wrong payloads through a real bus, where a refusal must reach the sender as an ArgumentException
 * before any handler runs. The last test covers EventListeners, a declared group of handlers that
 * a component registers and removes as one.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.Tests.Core;

/// <summary>Every event's payload is written down once, and a post with the wrong one fails where it is sent.</summary>
public class EventPayloadTests
{
    /// <summary>Stands in for the order record of the trade subsystem, which the bus knows by name only.</summary>
    private class OrderData { }
    /// <summary>
    /// Derived from OrderData, which the contract knows by name, so a row with this type passes
    /// only if the check looks at base types too.
    /// </summary>
    private sealed class RushOrder : OrderData { }

    [Fact]
    public void Every_event_id_either_has_a_payload_or_is_marked_unused()
    {
        var inUse = EventPayloads.InUse.ToHashSet();
        // The exclusive or fails in both bad cases: an id found in neither set, and an id found in
        // both.
        foreach (var id in Enum.GetValues<EventID>())
            Assert.True(inUse.Contains(id) ^ EventPayloads.Unused.Contains(id), $"{id}: in use {inUse.Contains(id)}, unused {EventPayloads.Unused.Contains(id)}");
    }

    /// <summary>
    /// A row holds a label for the failure message, the id, the payload and whether the bus should
    /// take it. Ids are plain integers so that 900, which is no member of EventID, fits in the same
    /// table.
    /// </summary>
    public static TheoryData<string, int, object?, bool> Posts => new()
    {
        { "flag", (int)EventID.OnLockCamera, true, true },
        { "flag left out", (int)EventID.OnLockCamera, null, false },      // a value must be there
        { "flag as a number", (int)EventID.OnLockCamera, 1, false },
        { "record", (int)EventID.OnFxPutIn, new MessageFx(), true },
        { "record left out", (int)EventID.OnFxPutIn, null, true },       // handlers read a missing record as nothing to do
        { "record of another kind", (int)EventID.OnFxPutIn, "fx", false },
        { "catalogue record", (int)EventID.OnItemShopClick, new ShopData(), true },
        { "enumeration", (int)EventID.OnButtonClick, TypeButton.Shop, true },
        { "enumeration of another kind", (int)EventID.OnButtonClick, TypeTabShop.Houses, false },
        { "position", (int)EventID.OnCameraView, new Vector3(1, 2, 0), true },
        { "flat position", (int)EventID.OnCameraView, new Vector2(1, 2), false },
        { "nothing", (int)EventID.OnLevelUp, null, true },
        { "something where nothing goes", (int)EventID.OnLevelUp, 5, false },
        { "record owned higher up", (int)EventID.OnSendOrder, new OrderData(), true },
        { "a kind of that record", (int)EventID.OnSendOrder, new RushOrder(), true },
        { "another record where it goes", (int)EventID.OnSendOrder, new MessageFx(), false },
        { "an unused id", (int)EventID.OnAttack, null, false },
        { "a channel outside the ids", 900, "anything", true },
    };

    [Theory]
    [MemberData(nameof(Posts))]
    public void A_post_is_checked_against_its_event_s_payload(string what, int id, object? payload, bool accepted)
    {
        using var host = new HeadlessHost();
        var bus = EventDispatcher.Instance!;
        var heard = 0;
        bus.RegisterListener(id, _ => heard++);

        var error = Record.Exception(() => bus.PostEvent(id, payload));

        Assert.True(accepted == (error is null), $"{what}: {error?.Message}");
        // A refused post must leave the count at 0, which shows that the check comes before
        // delivery and not during it.
        Assert.Equal(accepted ? 1 : 0, heard);
        // IsType wants ArgumentException itself, not a type derived from it. The message has to
        // name the event, so that the sender can tell which post was wrong.
        if (!accepted) Assert.Contains(((EventID)id).ToString(), Assert.IsType<ArgumentException>(error).Message);
    }

    [Fact]
    public void The_refusal_names_what_was_expected_and_what_came()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<ArgumentException>(() => EventDispatcher.Instance!.PostEvent(EventID.OnShowUIMove, new MessageFx()));
        // The whole text is compared, so the wording is fixed: the event, the type it carries,
        // then the type that came.
        Assert.Equal("OnShowUIMove carries MessagerMove, not MessageFx", e.Message);
    }

    private sealed class Hearer : MonoBehaviour
    {
        public readonly List<string> heard = new();
        private EventListeners? listeners;
        /// <summary>
        /// Built on first use and then kept. Register and Remove must work on the same list,
        /// because a new one would hold new lambdas that match none of the registered ones. A field
        /// initializer could not build it, since the lambdas use an instance member.
        /// </summary>
        public EventListeners Listeners => listeners ??= new EventListeners()
            .On(EventID.OnLevelUp, _ => heard.Add("level"))
            .On(EventID.OnUpdateExp, _ => heard.Add("exp"), DispatcherType.Late);
        protected override void OnEnable() => Listeners.Register();
        protected override void OnDisable() => Listeners.Remove();
    }

    [Fact]
    public void A_declared_list_is_heard_while_enabled_once_and_taken_off_whole_when_disabled()
    {
        using var host = new HeadlessHost();
        var bus = EventDispatcher.Instance!;
        var other = 0;
        bus.RegisterListener(EventID.OnLevelUp, _ => other++);
        var c = new GameObject("hearer").AddComponent<Hearer>();
        void PostBoth() { bus.PostEvent(EventID.OnLevelUp); bus.PostEvent(EventID.OnUpdateExp); }

        PostBoth();
        c.Listeners.Register();                 // already on: a second registration adds nothing
        PostBoth();
        c.gameObject.SetActive(false);
        PostBoth();
        c.gameObject.SetActive(true);
        PostBoth();

        // Four rounds were posted and the third fell while the object was inactive, which leaves
        // three pairs. A double registration in the second round would show up as a repeated
        // "level".
        Assert.Equal(new[] { "level", "exp", "level", "exp", "level", "exp" }, c.heard);
        Assert.Equal(4, other);                 // someone else's handler of the same event stays on
        // Events lists the ids in the order of the On calls, whatever band each one uses.
        Assert.Equal(new[] { EventID.OnLevelUp, EventID.OnUpdateExp }, c.Listeners.Events);
    }
}
