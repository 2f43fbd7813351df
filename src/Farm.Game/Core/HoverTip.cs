using Farm.Engine;

namespace Farm.Game.Core;

/// <summary>
/// What the tooltip over a farm object says, as plain values. An object fills it every frame the pointer rests
/// on it, so nothing here may be built per frame: the words are catalogue keys or names the object already
/// holds, and the numbers stay numbers; the tooltip makes its text only when one of them changes.
/// </summary>
public struct HoverTip
{
    /// <summary>The object's name: a catalogue key when <see cref="titleIsKey"/>, else a name already in the player's language.</summary>
    public string title;
    public bool titleIsKey;
    /// <summary>What it is doing, a catalogue key (may hold one "{0}" for <see cref="count"/> or <see cref="what"/>); empty for nothing to say.</summary>
    public string state;
    /// <summary>A number for the state ("3 ready"); ignored when the state has no place for it.</summary>
    public int count;
    /// <summary>A name for the state ("Making Bread"), already in the player's language.</summary>
    public string? what;
    /// <summary>Seconds left on what it is doing; negative when nothing is timed.</summary>
    public int secondsLeft;

    public static HoverTip Named(string key) => new() { title = key, titleIsKey = true, state = "", secondsLeft = -1 };

    public readonly bool SameAs(in HoverTip o) =>
        ReferenceEquals(title, o.title) && titleIsKey == o.titleIsKey && ReferenceEquals(state, o.state)
        && count == o.count && ReferenceEquals(what, o.what) && secondsLeft == o.secondsLeft;
}

/// <summary>A farm object that tells the hovering pointer what it is and what it is doing.</summary>
public interface IHoverTip
{
    /// <summary>Fills <paramref name="tip"/>; false when the object has nothing to show now (being moved, say).</summary>
    bool GetTip(ref HoverTip tip);
}

/// <summary>A farm object whose finished goods a key can take in, the way its own collect does.</summary>
public interface ICollectReady
{
    /// <summary>Collects everything ready on it; false when there was nothing, or no room for it.</summary>
    bool CollectReady();
}

/// <summary>Finds the hover and collect answers of the farm object under the pointer.</summary>
public static class FarmPointer
{
    /// <summary>The collider under the pointer, unless the pointer is over the interface.</summary>
    public static Collider2D? Hovered => EngineContext.Current.FindSystem<PointerObjectSystem>()?.HoveredCollider;

    /// <summary>The first <typeparamref name="T"/> on the object or the objects it stands in.</summary>
    public static T? Find<T>(Collider2D? c) where T : class
    {
        for (var t = c?.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<T>() is { } found && (found is not Behaviour b || b.isActiveAndEnabled)) return found;
        return null;
    }
}
