namespace Farm.Game.Core;

/// <summary>
/// The events one component hears, written down once. The component registers the list when it is
/// enabled and removes it when it is disabled, so what it hears and what it stops hearing cannot drift
/// apart as handlers are added:
/// <code>
/// private EventListeners? listeners;
/// private EventListeners Listeners => listeners ??= new EventListeners()
///     .On(EventID.OnFxPutIn, OnFxPutInHandle)
///     .On(EventID.OnDragItem, OnDragItemHandle);
/// protected override void OnEnable() => Listeners.Register();
/// protected override void OnDisable() => Listeners.Remove();
/// </code>
/// </summary>
public sealed class EventListeners
{
    private readonly List<(EventID Id, Action<object?> Handler, DispatcherType Band)> entries = new();
    private bool registered;

    /// <summary>The events in the list, in the order they were declared.</summary>
    public IEnumerable<EventID> Events => entries.Select(e => e.Id);

    public EventListeners On(EventID id, Action<object?> handler, DispatcherType band = DispatcherType.Normal)
    {
        entries.Add((id, handler, band));
        return this;
    }

    /// <summary>Puts every handler on the bus of the running game; a second call before <see cref="Remove"/> adds nothing.</summary>
    public void Register()
    {
        if (registered || EventDispatcher.Instance is not { } bus) return;
        foreach (var (id, handler, band) in entries) bus.RegisterListener(id, handler, band);
        registered = true;
    }

    /// <summary>Takes every handler off the bus again; nothing to do once the bus is gone (at quit).</summary>
    public void Remove()
    {
        if (!registered) return;
        registered = false;
        if (EventDispatcher.Instance is not { } bus) return;
        foreach (var (id, handler, _) in entries) bus.RemoveListener(id, handler);
    }
}
