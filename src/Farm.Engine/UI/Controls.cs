/*
 * Gives the UI its interactive controls: buttons, toggles with exclusive groups, and sliders, plus
 * the listener lists they report through. The EventSystem calls the pointer methods; Selectable
 * turns those calls into two flags, pointer down and pointer inside, and derives the visual state
 * from them together with interactability. Button and Toggle act on a finished click, while Slider
 * acts on the press itself and on drags. Toggle and Slider send their changes through one private
 * Set, which stores the new value and updates the visuals before listeners run. A ToggleGroup
 * switches its members off through SetFromGroup, which does not call back into the group.
 */
namespace Farm.Engine;

/// <summary>A list of listeners, as buttons and toggles expose them. A throwing listener is logged and the rest still run.</summary>
public class UIEvent
{
    private readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    /// <summary>
    /// Removes the first equal delegate only, so a listener added twice needs removing twice. A
    /// lambda can be removed only through the same stored delegate, not by writing it out again.
    /// </summary>
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public void Invoke()
    {
        // Runs over a copy because listeners may add or remove listeners while being called. One
        // removed midway still runs this time; one added waits for the next Invoke.
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>
/// Works like UIEvent but hands a value to the listeners. The value is fixed for the whole call: if
/// a listener changes the control again, the nested Invoke finishes first and the remaining
/// listeners then still receive the older value.
/// </summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

public enum Transition { None, ColorTint, SpriteSwap }

public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;
    /// <summary>
    /// Builds a fresh block on each read. Start from this rather than default(ColorBlock), whose
    /// colorMultiplier of 0 would multiply each state colour by 0.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white, highlightedColor = new Color(0.96f, 0.96f, 0.96f), pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f), disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f), colorMultiplier = 1, fadeDuration = 0.1f,
    };
}

public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>
/// Base of controls: interactable flag, a visual state (normal, highlighted, pressed, disabled) shown
/// by colour tint or sprite swap, and a gentle shrink while pressed. The shrink is applied when drawing
/// only, so tweens on the control's own scale keep working.
/// </summary>
public class Selectable : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool interactableV = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Graphic? targetGraphic;
    /// <summary>Scale while held down; 1 turns the effect off.</summary>
    public float pressScale = 0.94f;
    /// <summary>
    /// The sprite to go back to when no swap sprite applies. ApplyState updates it if other code
    /// gives the image a new sprite.
    /// </summary>
    private Sprite? normalSprite;
    private bool isPointerInside, isPointerDown;
    internal float VisualScale = 1f;

    public bool interactable { get => interactableV; set { interactableV = value; ApplyState(true); } }

    /// <summary>
    /// Reads as null when the target graphic is not an Image. Setting it replaces the target
    /// graphic, whatever its type was.
    /// </summary>
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    protected override void Awake()
    {
        // A graphic assigned beforehand is kept; otherwise the one on this object is used. With
        // neither, ApplyState does nothing.
        targetGraphic ??= GetComponent<Graphic>();
        normalSprite = (targetGraphic as Image)?.sprite;
    }

    protected override void OnEnable() => ApplyState(true);

    protected override void OnDisable()
    {
        // Disabled behaviours receive no pointer events, so the up or exit that would clear these
        // flags may never arrive. Without this the control could come back looking pressed.
        isPointerDown = isPointerInside = false;
        VisualScale = 1f;
        if (targetGraphic is not null) targetGraphic.tint = Color.white;
    }

    /// <summary>False if switched off here or by an enclosing <see cref="CanvasGroup"/>.</summary>
    public bool IsInteractable() => interactableV && CanvasGroup.Flags(gameObject).interactable;

    /// <summary>
    /// Disabled wins over everything, and Pressed needs the button held with the pointer still
    /// inside. Press and slide off gives Normal, sliding back gives Pressed again, and releasing
    /// there gives Highlighted.
    /// </summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled : isPointerDown && isPointerInside ? SelectionState.Pressed : isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>
    /// Stays true when the held pointer has slid off the control, unlike the Pressed state.
    /// </summary>
    protected bool IsPressed() => isPointerDown && IsInteractable();

    protected override void Update()
    {
        // Polled each frame because an enclosing CanvasGroup can change interactability without
        // telling this control, and because a colour fade advances here.
        ApplyState(false);
        float target = currentSelectionState == SelectionState.Pressed ? pressScale : 1f;
        float dt = Time.unscaledDeltaTime;
        // Exponential easing, so the speed does not depend on the frame rate. At 60 frames a
        // second a step covers 1 - exp(-0.5), about 39% of the gap: from 1 towards 0.94 the first
        // frame gives about 0.976. Unscaled time keeps it moving while the game is paused.
        VisualScale += (target - VisualScale) * (1 - MathF.Exp(-dt * 30f));
        if (MathF.Abs(VisualScale - target) < 1e-3f) VisualScale = target;
    }

    /// <summary>
    /// Pointer events, enabling and the interactable setter pass true and jump to the new look.
    /// Update passes false, so the fade shows for changes noticed by polling, such as a CanvasGroup
    /// being switched off.
    /// </summary>
    private void ApplyState(bool instant)
    {
        if (targetGraphic is null) return;
        var state = currentSelectionState;
        switch (transition)
        {
            case Transition.ColorTint:
                var want = (state switch
                {
                    SelectionState.Disabled => colors.disabledColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Highlighted => colors.highlightedColor,
                    _ => colors.normalColor,
                }) * colors.colorMultiplier;
                // Each frame covers a share of the remaining distance: with a fadeDuration of 0.1
                // and a 0.02 second frame, k is 0.2. A duration of zero or less jumps straight
                // there and avoids the division.
                float k = instant || colors.fadeDuration <= 0 ? 1 : Mathf.Clamp01(Time.unscaledDeltaTime / colors.fadeDuration);
                targetGraphic.tint = Color.Lerp(targetGraphic.tint, want, k);
                break;
            case Transition.SpriteSwap when targetGraphic is Image img:
                var s = state switch
                {
                    SelectionState.Disabled => spriteState.disabledSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    _ => null,
                };
                // Restores the normal sprite only if a swap sprite is showing, so a sprite that
                // other code has set is left alone. A state with no sprite of its own also falls
                // back to normal.
                if (state == SelectionState.Normal || s is null) { if (img.sprite != normalSprite && IsSwapSprite(img.sprite)) img.sprite = normalSprite; }
                else { if (!IsSwapSprite(img.sprite)) normalSprite = img.sprite; img.sprite = s; }
                break;
        }
    }

    private bool IsSwapSprite(Sprite? s) => s is not null && (s == spriteState.pressedSprite || s == spriteState.highlightedSprite || s == spriteState.disabledSprite);

    /// <summary>
    /// Overrides of these four must call the base method, or the flags behind the visual state go
    /// stale.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData e) { isPointerDown = true; ApplyState(true); }
    public virtual void OnPointerUp(PointerEventData e) { isPointerDown = false; ApplyState(true); }
    public virtual void OnPointerEnter(PointerEventData e) { isPointerInside = true; ApplyState(true); }
    public virtual void OnPointerExit(PointerEventData e) { isPointerInside = false; ApplyState(true); }
}

public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UIEvent { }
    /// <summary>
    /// Assigning a new event drops the listeners held by the old one.
    /// </summary>
    public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        // The EventSystem looks for enabled components and does not check interactability. A
        // button that is not interactable therefore still takes the click and drops it here,
        // rather than letting it reach a parent.
        if (!IsInteractable() || !isActiveAndEnabled) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) shows only when on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UIEvent<bool> { }
    private bool on;
    private ToggleGroup? groupV;
    private Graphic? graphicV;
    public Graphic? graphic { get => graphicV; set { graphicV = value; ShowGraphic(); } }
    public ToggleEvent onValueChanged { get; set; } = new();

    public ToggleGroup? group
    {
        get => groupV;
        // Leaves the old group before joining the new one. A toggle that joins while on wins: the
        // other members are switched off, with callbacks.
        set { groupV?.Unregister(this); groupV = value; if (value is not null) { value.Register(this); if (on) value.NotifyToggleOn(this); } }
    }

    public bool isOn { get => on; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // No change means no event and no group work, but the check mark is still brought into
        // line.
        if (on == value) { ShowGraphic(); return; }
        // A group that must keep one on refuses to switch its last one off.
        if (!value && groupV is { allowSwitchOff: false } g && g.IsOnlyOn(this) && notify) return;
        on = value;
        ShowGraphic();
        // The new state is stored before the group hears of it. Switching B on while A is on sets
        // B, then switches A off and fires A's event, and only then fires B's.
        if (on && groupV is not null) groupV.NotifyToggleOn(this, notify);
        if (notify) onValueChanged.Invoke(on);
    }

    /// <summary>
    /// Used by the group. It skips the rule about keeping one on and does not notify the group
    /// again, so switching the others off cannot recurse.
    /// </summary>
    internal void SetFromGroup(bool value, bool notify)
    {
        if (on == value) return;
        on = value; ShowGraphic();
        if (notify) onValueChanged.Invoke(on);
    }

    private void ShowGraphic() { if (graphicV is not null) graphicV.enabled = on; }

    protected override void Awake() { base.Awake(); ShowGraphic(); }

    /// <summary>
    /// Without this the group would keep a destroyed toggle. Merely disabling a toggle leaves it
    /// registered, and it still counts if it is on.
    /// </summary>
    protected override void OnDestroy() => groupV?.Unregister(this);

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        // Goes through the property, so clicking the last lit toggle of a group that forbids
        // switching off leaves it on.
        isOn = !isOn;
    }
}

public class ToggleGroup : MonoBehaviour
{
    /// <summary>
    /// When false, a member's last lit toggle refuses to go off through isOn. SetIsOnWithoutNotify
    /// and SetAllTogglesOff are not held back by it.
    /// </summary>
    public bool allowSwitchOff;
    private readonly List<Toggle> toggles = new();

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);
    internal bool IsOnlyOn(Toggle t) => t.isOn && toggles.All(o => o == t || !o.isOn);

    public void NotifyToggleOn(Toggle t, bool sendCallback = true)
    {
        // Iterates over a copy because the callbacks may add or remove members.
        foreach (var o in toggles.ToArray()) if (o != t) o.SetFromGroup(false, sendCallback);
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);
    /// <summary>
    /// Evaluated lazily against the live list. Copy the result before running code that registers
    /// or unregisters toggles, since changing a list during enumeration throws.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);
    public void SetAllTogglesOff(bool sendCallback = true) { foreach (var t in toggles.ToArray()) t.SetFromGroup(false, sendCallback); }
}

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging on the track.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public sealed class SliderEvent : UIEvent<float> { }

    private float minV, maxV = 1, valueV;
    private bool whole;
    private RectTransform? fill, handle;
    public Direction direction = Direction.LeftToRight;
    public SliderEvent onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => fill; set { fill = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => handle; set { handle = value; UpdateVisuals(); } }
    /// <summary>
    /// Changing a bound clamps the value again and may notify. With value 0 and bounds 0 to 1,
    /// setting minValue to 5 gives 1, and then setting maxValue to 10 gives 5, so listeners hear
    /// twice.
    /// </summary>
    public float minValue { get => minV; set { minV = value; Set(valueV, true); } }
    public float maxValue { get => maxV; set { maxV = value; Set(valueV, true); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(valueV, true); } }
    public float value { get => valueV; set => Set(value, true); }
    public float normalizedValue
    {
        // An empty range reads as 0, since a position within it has no meaning.
        get => Mathf.Approximately(minV, maxV) ? 0 : Mathf.InverseLerp(minV, maxV, valueV);
        set => this.value = Mathf.Lerp(minV, maxV, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // Ordering the bounds first lets minValue exceed maxValue. Halves then round to the even
        // number: 2.5 becomes 2 and 3.5 becomes 4.
        v = Mathf.Clamp(v, MathF.Min(minV, maxV), MathF.Max(minV, maxV));
        return whole ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != valueV;
        valueV = v;
        // Runs even when the value is unchanged, because a new bound can move the fill and handle.
        // Visuals are updated before listeners are called.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>
    /// Positions the parts by anchors, overwriting both anchors of each. At 0.3 left to right the
    /// fill spans 0 to 0.3 and the handle sits at 0.3; right to left the fill spans 0.7 to 1 and
    /// the handle sits at 0.7. The other axis stays stretched from 0 to 1.
    /// </summary>
    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int ax = Vertical ? 1 : 0;
        if (fill is not null)
        {
            var amin = Vector2.zero; var amax = Vector2.one;
            if (Reversed) Set(ref amin, ax, 1 - n); else Set(ref amax, ax, n);
            fill.anchorMin = amin; fill.anchorMax = amax;
        }
        if (handle is not null)
        {
            var amin = Vector2.zero; var amax = Vector2.one;
            float p = Reversed ? 1 - n : n;
            Set(ref amin, ax, p); Set(ref amax, ax, p);
            handle.anchorMin = amin; handle.anchorMax = amax;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.x = x; else v.y = x; }

    /// <summary>The rect the pointer is measured against: the handle's or fill's container, else the slider.</summary>
    private RectTransform Track => handle?.parent as RectTransform ?? fill?.parent as RectTransform ?? (RectTransform)transform;

    /// <summary>
    /// Uses the absolute pointer position, so a press jumps the value to that point. On a track
    /// from -100 to 100, a local x of 50 gives 0.75; with bounds 0 to 10 that is 7.5, or 8 in whole
    /// numbers.
    /// </summary>
    private void UpdateDrag(PointerEventData e)
    {
        var track = Track;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.position, e.pressEventCamera, out var local);
        var r = track.rect;
        float n = Vertical ? Mathf.InverseLerp(r.yMin, r.yMax, local.y) : Mathf.InverseLerp(r.xMin, r.xMax, local.x);
        if (Reversed) n = 1 - n;
        normalizedValue = n;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) UpdateDrag(e);
    }

    /// <summary>
    /// Called once the pointer has passed the drag threshold. When the slider itself took the
    /// press, the EventSystem leaves it pressed for the whole drag.
    /// </summary>
    public void OnDrag(PointerEventData e) { if (IsInteractable()) UpdateDrag(e); }

    public void OnInitializePotentialDrag(PointerEventData e) { }
}
