using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.UI.Routing;

/// <summary>The farm popups that events open, each built by its own subsystem.</summary>
public enum RoutedPopup
{
    TabShop, Shop, Crop, Harvest, Store, Cage, Factory, Order, Expand, LevelUp, Gift, Harbor, Decor, Upgrade, Move, Achievement,
}

/// <summary>
/// What the router needs of a farm popup. A popup joins the routing with one line in its Awake:
/// <c>PopupRouter.Register(RoutedPopup.Crop, this);</c>. The payload is the event's own (a
/// <see cref="MessageObject"/>, a <see cref="MessagerMove"/>, a shop tab...), or null.
/// </summary>
public interface IRoutedPopup
{
    void Show(object? payload);
    void Hide();
}

/// <summary>A land parcel as the tap route sees it; the parcel controller implements it.</summary>
public interface IMapLockTap
{
    /// <summary>Shows or hides the parcel's clearing timer above it.</summary>
    void EnableObjTime(bool show);
    /// <summary>True once the player paid and the clearing timer runs or has run.</summary>
    bool IsWaitingUnlock { get; }
    /// <summary>Seconds left on the clearing timer.</summary>
    int TimeLeft { get; }
    bool IsTimerComplete { get; }
    bool IsUnlocked { get; }
    void UnlockMap();
}

/// <summary>The popups that have joined the routing in the running game.</summary>
public static class PopupRouter
{
    private static readonly StaticSlot<Dictionary<RoutedPopup, IRoutedPopup>> tableSlot = new();

    private static Dictionary<RoutedPopup, IRoutedPopup> Table => tableSlot.Value ??= new Dictionary<RoutedPopup, IRoutedPopup>();

    public static void Register(RoutedPopup kind, IRoutedPopup popup) => Table[kind] = popup;

    public static void Unregister(RoutedPopup kind, IRoutedPopup popup)
    {
        if (Table.TryGetValue(kind, out var p) && ReferenceEquals(p, popup)) Table.Remove(kind);
    }

    public static IRoutedPopup? Get(RoutedPopup kind) => Table.GetValueOrDefault(kind);

    public static bool Has(RoutedPopup kind) => Table.ContainsKey(kind);

    /// <summary>Shows the popup, or logs that this build does not have it yet; true when it was there to show.</summary>
    public static bool Show(RoutedPopup kind, object? payload = null)
    {
        if (Table.TryGetValue(kind, out var p)) { p.Show(payload); return true; }
        Debug.Log("[GameUIManager] " + ClassName(kind) + " not built yet");
        return false;
    }

    /// <summary>Hides the popup when it exists; a missing popup has nothing to hide.</summary>
    public static void Hide(RoutedPopup kind)
    {
        if (Table.TryGetValue(kind, out var p)) p.Hide();
    }

    public static string ClassName(RoutedPopup kind) => kind switch
    {
        RoutedPopup.LevelUp => "UiLevelUp",
        _ => "UI" + kind,
    };
}

/// <summary>The gift popup keeps the moment the farm closed, to count its timer on at the next start.</summary>
public interface IGiftTimeOut
{
    void SaveTimeOut(int timeNow);
}
