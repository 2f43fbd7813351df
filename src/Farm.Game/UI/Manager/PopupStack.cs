using Farm.Engine;
using Farm.Game.UI.Animation;

namespace Farm.Game.UI.Manager;

/// <summary>A popup's own way of closing (its close button), which Escape uses instead of a bare hide.</summary>
public interface IClosablePopup
{
    void Hide();
}

/// <summary>
/// Which popups are open, and which of them is in front. Escape closes the one in front; a popup that is
/// animating in counts as open, so a quick second Escape never reaches past it to the exit question.
/// </summary>
public static class PopupStack
{
    /// <summary>Popups on screen or on their way in, front last (in drawing order).</summary>
    public static List<UIAnimation> Open()
    {
        var open = new List<UIAnimation>();
        foreach (var p in UIManager.listPopup)
            if (IsOpen(p)) open.Add(p);
        open.Sort((a, b) => CompareDrawOrder(a.transform, b.transform));
        return open;
    }

    public static UIAnimation? Topmost() { var o = Open(); return o.Count == 0 ? null : o[^1]; }

    /// <summary>True when any popup is open; asked every frame a key is held, so it builds no list.</summary>
    public static bool AnyOpen
    {
        get
        {
            foreach (var p in UIManager.listPopup)
                if (IsOpen(p)) return true;
            return false;
        }
    }

    private static bool IsOpen(UIAnimation? p) =>
        p is not null && !p.destroyed && p.gameObject.activeInHierarchy && p.Status is UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow;

    /// <summary>Closes the popup in front the way its own close button does; false when none is open.</summary>
    public static bool CloseTopmost()
    {
        var top = Topmost();
        if (top is null) return false;
        var go = top.gameObject;
        var own = go.GetComponent<IClosablePopup>();
        if (own is not null) own.Hide();
        else if (go.GetComponent<Farm.Game.UI.Routing.IRoutedPopup>() is { } routed) routed.Hide();
        else top.Hide();
        return true;
    }

    /// <summary>Negative when <paramref name="a"/> is drawn before (behind) <paramref name="b"/>.</summary>
    public static int CompareDrawOrder(Transform a, Transform b)
    {
        var pa = Path(a);
        var pb = Path(b);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> Path(Transform t)
    {
        var path = new List<int>();
        for (var x = t; x is not null; x = x.parent) path.Add(x.GetSiblingIndex());
        path.Reverse();
        return path;
    }
}
