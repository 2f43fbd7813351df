using Farm.Engine;

namespace Farm.Game.Core;

/// <summary>Delivery band of a handler: every early handler of a post runs before every normal one, and so on.</summary>
public enum DispatcherType
{
    Early = 0,
    Normal = 1,
    Late = 2,
}

/// <summary>
/// The game's publish/subscribe channel. A post reaches every handler of its id at once, before
/// <see cref="PostEvent(int, object?)"/> returns, in the bands early, normal, late and in
/// registration order within a band.
/// </summary>
public sealed class EventDispatcher : LazySingleton<EventDispatcher>
{
    private readonly Dictionary<int, List<Action<object?>>> _earlyListeners = new();
    private readonly Dictionary<int, List<Action<object?>>> _lateListeners = new();
    private readonly Dictionary<int, List<Action<object?>>> _normalListeners = new();

    // Every object takes its handlers off the bus as it goes, so at quit the bus goes last: to the end of
    // the objects that outlive their scenes, which are torn down after the scenes and in order.
    protected override void OnApplicationQuit() => DontDestroyOnLoad(gameObject);

    /// <summary>Handlers registered in all three bands; a handler left behind by a closed popup shows here as growth.</summary>
    public int ListenerCount
    {
        get
        {
            int n = 0;
            foreach (var table in new[] { _earlyListeners, _normalListeners, _lateListeners })
                foreach (var list in table.Values) n += list.Count;
            return n;
        }
    }

    public void RegisterListener(int eventID, Action<object?> callback, DispatcherType eventType = DispatcherType.Normal)
    {
        var table = TableOf(eventType);
        if (table is null) return;
        if (!table.TryGetValue(eventID, out var list))
        {
            list = new List<Action<object?>>();
            table.Add(eventID, list);
        }
        list.Add(callback);
    }

    public void RegisterListener(EventID eventID, Action<object?> callback, DispatcherType eventType = DispatcherType.Normal) =>
        RegisterListener((int)eventID, callback, eventType);

    public void PostEvent(int eventID, object? param = null)
    {
        EventPayloads.Check(eventID, param);
        Deliver(_earlyListeners, eventID, param);
        Deliver(_normalListeners, eventID, param);
        Deliver(_lateListeners, eventID, param);
    }

    public void PostEvent(EventID eventID, object? param = null) => PostEvent((int)eventID, param);

    /// <summary>Removes the latest registration of this (target, method) pair from every band.</summary>
    public void RemoveListener(int eventID, Action<object?> callback)
    {
        Remove(_earlyListeners, eventID, callback);
        Remove(_normalListeners, eventID, callback);
        Remove(_lateListeners, eventID, callback);
    }

    public void RemoveListener(EventID eventID, Action<object?> callback) => RemoveListener((int)eventID, callback);

    public void ClearAllListener()
    {
        _earlyListeners.Clear();
        _normalListeners.Clear();
        _lateListeners.Clear();
    }

    private Dictionary<int, List<Action<object?>>>? TableOf(DispatcherType type) => type switch
    {
        DispatcherType.Early => _earlyListeners,
        DispatcherType.Normal => _normalListeners,
        DispatcherType.Late => _lateListeners,
        _ => null,
    };

    private static void Deliver(Dictionary<int, List<Action<object?>>> table, int eventID, object? param)
    {
        if (!table.TryGetValue(eventID, out var list)) return;
        if (list.Count == 0)
        {
            table.Remove(eventID);
            return;
        }
        // Handlers often enable or disable other components, which register and remove while we
        // iterate; the snapshot keeps this post's audience fixed.
        var snapshot = list.ToArray();
        foreach (var handler in snapshot)
        {
            // One broken handler must not keep the rest of the game from hearing the event.
            try { handler(param); }
            catch (Exception e) { Debug.LogException(e, handler.Target); }
        }
    }

    private static void Remove(Dictionary<int, List<Action<object?>>> table, int eventID, Action<object?> callback)
    {
        if (!table.TryGetValue(eventID, out var list)) return;
        // Delegate equality compares target and method, so a fresh method-group conversion matches.
        int i = list.FindLastIndex(h => h.Equals(callback));
        if (i >= 0) list.RemoveAt(i);
    }
}

/// <summary>Short forms for components; they reach the bus of the running game and do nothing once it is gone.</summary>
public static class EventDispatcherExtension
{
    public static void RegisterListener(this Component component, int eventID, Action<object?> callback, DispatcherType eventType = DispatcherType.Normal) =>
        EventDispatcher.Instance?.RegisterListener(eventID, callback, eventType);

    public static void RegisterListener(this Component component, EventID eventID, Action<object?> callback, DispatcherType eventType = DispatcherType.Normal) =>
        EventDispatcher.Instance?.RegisterListener((int)eventID, callback, eventType);

    public static void PostEvent(this Component component, int eventID, object? param) =>
        EventDispatcher.Instance?.PostEvent(eventID, param);

    public static void PostEvent(this Component component, int eventID) =>
        EventDispatcher.Instance?.PostEvent(eventID, null);

    public static void PostEvent(this Component component, EventID eventID, object? param) =>
        EventDispatcher.Instance?.PostEvent((int)eventID, param);

    public static void PostEvent(this Component component, EventID eventID) =>
        EventDispatcher.Instance?.PostEvent((int)eventID, null);
}
