using Farm.Engine;

namespace Farm.Game.Data;

/// <summary>
/// Where the guide's hand points while this object is shown: at a farm object, a button or the start of a
/// drag. The objects that own a step of the guide switch theirs on and off; the guide draws one hand, at
/// the one switched on last, with the step's line of text beside it and the only opening in its input lock.
/// </summary>
public class TutorialHand : MonoBehaviour
{
    /// <summary>The language key of the line shown beside the hand.</summary>
    public string text = "";
    /// <summary>A line that depends on the step (one field asks first for the harvest, later for the seeds).</summary>
    public Func<string>? textOf;
    /// <summary>What the hand taps, or where its drag starts; without it, the hand's own place.</summary>
    public Func<Component?>? target;
    /// <summary>Where the hand's drag ends; without it (and without a path) the hand taps.</summary>
    public Func<Component?>? dragTo;
    /// <summary>The places a drag crosses after its start, by number, null past the last (a sweep over fields).</summary>
    public Func<int, Component?>? dragThrough;

    /// <summary>
    /// For a popup that can come over any lesson (a level-up): while it has something to point at, this hand
    /// wins over the lesson's own, which is behind the popup.
    /// </summary>
    public bool overAll;

    private static readonly StaticSlot<List<TutorialHand>> shownSlot = new();
    private static List<TutorialHand> ShownList => shownSlot.Value ??= new List<TutorialHand>();

    /// <summary>
    /// The hand switched on last that has something to point at; null when none has. A step pointing into a
    /// popup that is not open (after a restart) leaves the hand at the object that opens it.
    /// </summary>
    public static TutorialHand? Shown
    {
        get
        {
            var list = ShownList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                // A popup over the lesson that is up but not answering yet: no hand at all until it answers.
                if (list[i] is { destroyed: false, overAll: true } over && over.isActiveAndEnabled && over.target?.Invoke() is not null)
                    return over.Target is not null ? over : null;
            }
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i] is { destroyed: false, overAll: false } h && h.isActiveAndEnabled && h.Target is not null) return h;
            return null;
        }
    }

    /// <summary>What the hand points at now: the target when it has one that is still up, else itself.</summary>
    public Component? Target
    {
        get
        {
            if (target is null) return this;
            var t = target();
            // A button that does not answer yet (a popup still coming in) is not pointed at: the hand would
            // ask for a click that does nothing.
            if (t is Selectable { interactable: false }) return null;
            return t is { destroyed: false } && t.gameObject.activeInHierarchy ? t : null;
        }
    }

    public bool IsDrag => dragTo is not null || dragThrough is not null;

    public string Text => textOf?.Invoke() ?? text;

    protected override void OnEnable()
    {
        var list = ShownList;
        list.Remove(this);
        list.Add(this);
    }

    protected override void OnDisable() => ShownList.Remove(this);
    protected override void OnDestroy() => ShownList.Remove(this);
}
