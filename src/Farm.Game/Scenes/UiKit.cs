/*
 * Builds UI objects in code and hands back the component a caller goes on to wire up. The rects
 * come from Rect, directly or through At and Fill; Image and Label then add a picture or text to a
 * rect, and the buttons, bar, switch and slider are put together from these pieces. The class
 * keeps no state of its own beyond constant colours and a size, but sprite lookups need a current
 * EngineContext with its content. Click and change handlers are left to the caller.
 */
using Farm.Engine;
using Farm.Game.UI.Localisation;

namespace Farm.Game.Scenes;

/// <summary>
/// The small vocabulary the scene layouts are written in: rects, art from the atlases (with a plain
/// rounded shape where a picture is missing), labels and buttons in the game's look.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex("#4A2E14");
    public static readonly Color Cream = Color.Hex("#FFF6E0");
    public static readonly Color Outline = Color.Hex("#3B2410");
    public static readonly Color Dim = new(0.08f, 0.06f, 0.04f, 0.6f);

    /// <summary>
    /// The smallest size a label may shrink to when its text is long: 16 pixels in a 1280x720 window with the
    /// interface at 100 %, as the canvas is laid out for 1920x1080.
    /// </summary>
    public const int MinTextSize = 24;

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent, isUi: true);
        // The cast relies on isUi: true, which gives the object a RectTransform instead of a plain
        // transform.
        var rt = (RectTransform)go.transform;
        rt.Set(anchorMin, anchorMax, pivot, pos, size);
        return rt;
    }

    /// <summary>A rect with a fixed anchor point (anchor = pivot).</summary>
    public static RectTransform At(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) =>
        Rect(parent, name, anchor, anchor, anchor, pos, size);

    /// <summary>
    /// Stretches over the whole parent. With anchors at 0 and 1 the size is a difference from the
    /// parent's size, so an inset of 4 gives -8 on each axis, which is 4 units off every side.
    /// </summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0)
    {
        var rt = Rect(parent, name, Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(-2 * inset, -2 * inset));
        return rt;
    }

    /// <summary>
    /// Asks HasSprite first and returns null for a name the atlas lacks. Image, Icon and Button
    /// each test for that null to choose their fallback.
    /// </summary>
    public static Sprite? Sprite(string name) => EngineContext.Current.Content.HasSprite(name) ? EngineContext.Current.Content.GetSprite(name) : null;

    /// <summary>An image of the atlas sprite <paramref name="sprite"/>, sliced when the sprite has borders.</summary>
    public static Image Image(RectTransform rt, string sprite, Color? tint = null, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = Sprite(sprite);
        if (img.sprite is { HasBorder: true }) img.type = ImageType.Sliced;
        // An explicit tint wins even when the picture is missing. Without one, a found sprite
        // stays white, so its own colours show, and a missing one gets a tan fill.
        img.color = tint ?? (img.sprite is null ? Color.Hex("#E9D8B4") : Color.white);
        img.raycastTarget = raycast;
        return img;
    }

    public static Image Icon(Transform parent, string name, string sprite, Vector2 anchor, Vector2 pos, float size)
    {
        var img = Image(At(parent, name, anchor, pos, new Vector2(size, size)), sprite);
        img.preserveAspect = true;
        // Must follow the Image call, which has just given a missing sprite its tan colour. Zero
        // alpha hides the icon instead of leaving a tan square.
        if (img.sprite is null) img.color = new Color(1, 1, 1, 0);
        return img;
    }

    /// <summary>
    /// The first character of the text decides whether a translator is attached: "Close" gets one,
    /// while "12" or an empty string does not.
    /// </summary>
    public static Text Label(RectTransform rt, string text, int size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool title = false, bool outline = false)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.font = title ? global::Farm.Engine.Text.TitleFont : global::Farm.Engine.Text.BodyFont;
        t.fontSize = size;
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = size;
        // The floor is half the size but not under MinTextSize, and the outer Min keeps it from
        // passing the maximum: size 60 may shrink to 30, size 40 to 24, and size 20 stays at 20.
        t.resizeTextMinSize = Math.Min(size, Math.Max(MinTextSize, size / 2));
        t.alignment = align;
        t.color = color ?? Ink;
        t.raycastTarget = false;
        t.text = text;
        // Static captions translate themselves when shown and when the language changes.
        if (text.Length > 0 && char.IsLetter(text[0])) rt.gameObject.AddComponent<LanguagesText>().text = t;
        if (outline) { t.outlineColor = Outline; t.outlineWidth = 2.5f; t.shadowColor = new Color(0, 0, 0, 0.35f); t.shadowOffset = new Vector2(0, -3); }
        return t;
    }

    /// <summary>
    /// Here align comes last, while the overload it calls takes it before title and outline, so
    /// take care with positional arguments.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 pos, Vector2 box, Color? color = null, bool title = false, bool outline = false, TextAnchor align = TextAnchor.MiddleCenter) =>
        Label(At(parent, name, anchor, pos, box), text, size, color, align, title, outline);

    /// <summary>A 9-sliced coloured button with a white outlined caption ("btn_green", "btn_red"...).</summary>
    public static Button Button(Transform parent, string name, string sprite, string caption, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize = 40)
    {
        var rt = At(parent, name, anchor, pos, size);
        var img = Image(rt, sprite, raycast: true);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // Sprite swapping is set up only if the atlas has a matching "_pressed" picture; otherwise
        // the button keeps its default transition.
        if (Sprite(sprite + "_pressed") is { } pressed)
        {
            b.transition = Transition.SpriteSwap;
            b.spriteState = new SpriteState { pressedSprite = pressed };
        }
        if (caption.Length > 0)
        {
            // The caption box is 36 narrower and 30 lower than the button, so a 360 by 116 button
            // leaves 324 by 86 for text.
            var cap = Rect(rt, "Text", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(-36, -30));
            Label(cap, caption, fontSize, Color.white, TextAnchor.MiddleCenter, title: true, outline: true);
        }
        return b;
    }

    /// <summary>A round button with an icon on it.</summary>
    public static Button RoundButton(Transform parent, string name, string colour, string icon, Vector2 anchor, Vector2 pos, float size = 112)
    {
        // The height follows a 112 to 120 ratio, so size 56 gives 56 by 60. The empty caption
        // makes Button skip its text child, leaving room for the icon.
        var b = Button(parent, name, "btn_round_" + colour, "", anchor, pos, new Vector2(size, size * 120f / 112f));
        Icon(b.transform, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0, 4), size * 0.62f);
        return b;
    }

    /// <summary>A bar: a sliced track with a horizontally filled image inset by 4 units.</summary>
    public static Image Bar(Transform parent, string name, string fill, Vector2 anchor, Vector2 pos, Vector2 size, out RectTransform track)
    {
        track = At(parent, name, anchor, pos, size);
        Image(track, "bar_bg");
        var f = Image(Fill(track, "Fill", 4), fill);
        // Set after Image, which may have chosen Sliced for a bordered sprite; fillAmount needs
        // the Filled type.
        f.type = ImageType.Filled;
        f.fillMethod = FillMethod.Horizontal;
        // The bar starts empty, and the caller moves it through fillAmount on the returned image.
        f.fillAmount = 0;
        return f;
    }

    /// <summary>A switch shown as a green "on" / grey "off" pill with a knob.</summary>
    public static Toggle Switch(Transform parent, string name, Vector2 anchor, Vector2 pos, bool on)
    {
        var rt = At(parent, name, anchor, pos, new Vector2(150, 70));
        // Only the back takes raycasts; the "On" image and the knob leave them off, so a press
        // anywhere on the pill reaches the toggle's object.
        var back = Image(rt, "btn_grey", raycast: true);
        var t = rt.gameObject.AddComponent<Toggle>();
        t.targetGraphic = back;
        var onImg = Image(Fill(rt, "On"), "btn_green");
        t.graphic = onImg;
        var knob = Icon(rt, "Knob", "slider_knob", new Vector2(0.5f, 0.5f), new Vector2(0, 2), 58);
        // Sets the starting state without raising the change event.
        t.SetIsOnWithoutNotify(on);
        var side = rt.gameObject.AddComponent<global::Farm.Game.UI.Manager.SwitchKnob>();
        side.toggle = t;
        side.knob = (RectTransform)knob.transform;
        // Runs once the toggle has its state and both fields are filled, so the knob starts on the
        // side that matches.
        side.Place();
        return t;
    }

    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 pos, float width)
    {
        var rt = At(parent, name, anchor, pos, new Vector2(width, 56));
        var hit = rt.gameObject.AddComponent<Image>();
        // Fully transparent but still a raycast target, so the full 56-unit height responds to the
        // pointer, not just the thinner track.
        hit.color = new Color(1, 1, 1, 0);
        hit.raycastTarget = true;
        var track = Rect(rt, "Track", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(-40, 28));
        Image(track, "slider_bg");
        var fill = Rect(track, "Fill", Vector2.zero, Vector2.one, new Vector2(0, 0.5f), Vector2.zero, Vector2.zero);
        Image(fill, "slider_fill");
        // Narrowed by the same 40 as the track, 20 at each end, so the handle's range lines up
        // with it: a width of 300 leaves 260 for both.
        var handleArea = Rect(rt, "HandleArea", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(-40, 0));
        var handle = Rect(handleArea, "Handle", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(58, 0));
        var knob = Image(handle, "slider_knob");
        knob.preserveAspect = true;
        var s = rt.gameObject.AddComponent<Slider>();
        s.targetGraphic = knob;
        s.fillRect = fill;
        s.handleRect = handle;
        // A starting position only, set silently; callers with a stored value should set their
        // own.
        s.SetValueWithoutNotify(0.75f);
        return s;
    }
}
