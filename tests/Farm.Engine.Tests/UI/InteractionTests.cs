/*
 * Exercises buttons, toggles, sliders and raycast blocking by sending pointer input through a
 * headless host to a small UI tree. Each test builds its tree on a UiFixture, runs a frame, then
 * taps, drags, holds or moves at points that UiFixture.Screen converts from canvas-centred units
 * to screen pixels. Results are read from click logs, component state, the pointer-over-UI flag or
 * the recorded draw calls. The fixture is disposed with its test, which closes the host.
 */
namespace Farm.Engine.Tests.UI;

public class InteractionTests
{
    /// <summary>
    /// The image on the same object gives the button an area to hit. Each click adds the button's
    /// name to the shared log, so a test can check which buttons were clicked, in what order and
    /// how often.
    /// </summary>
    private static Button NewButton(Transform parent, string name, Vector2 centre, Vector2 size, List<string> log)
    {
        var img = UiFixture.Panel(parent, name, centre, size);
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    [Fact]
    public void Tapping_a_button_clicks_it_once_and_tapping_beside_it_does_not()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        NewButton(f.Canvas.transform, "ok", new Vector2(100, 0), new Vector2(200, 80), log);
        f.Host.RunFrame();

        // The button covers x 0 to 200 and y -40 to 40 around the canvas centre, so (150, 30) is
        // inside and (-50, 0) is outside.
        f.Host.Tap(UiFixture.Screen(150, 30));
        Assert.Equal(new[] { "ok" }, log);
        f.Host.Tap(UiFixture.Screen(-50, 0));
        Assert.Equal(new[] { "ok" }, log);
    }

    [Fact]
    public void Top_popup_swallows_the_tap_until_it_stops_blocking_raycasts()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        NewButton(f.Canvas.transform, "hud", Vector2.zero, new Vector2(200, 200), log);
        // Sorting order 10 puts this canvas above the fixture's, which has 0. The close button at
        // (300, 200) lies within the popup but outside the HUD button, which reaches only 100
        // units from the centre.
        var popupCanvas = UiFixture.NewCanvas("popups", 10);
        var popup = UiFixture.Panel(popupCanvas.transform, "popup", Vector2.zero, new Vector2(800, 600));
        NewButton(popup.transform, "close", new Vector2(300, 200), new Vector2(80, 80), log);
        f.Host.RunFrame();

        f.Host.Tap(UiFixture.Screen(0, 0));           // on the popup's backdrop, over the HUD button
        Assert.Empty(log);
        f.Host.Tap(UiFixture.Screen(300, 200));
        Assert.Equal(new[] { "close" }, log);

        // The group's setting reaches its children too. The first tap now falls through to the HUD
        // button and the second hits nothing, so "hud" is the one new entry.
        var group = popup.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;                 // hiding animation: let taps through
        f.Host.Tap(UiFixture.Screen(0, 0));
        f.Host.Tap(UiFixture.Screen(300, 200));       // the close button is inside the group too
        Assert.Equal(new[] { "close", "hud" }, log);
    }

    /// <summary>
    /// An opacity of 0.005 counts as invisible just like 0, while 0.2 blocks. The product decides:
    /// 1 × 0 lets the tap through and 0.5 × 0.5 = 0.25 blocks it.
    /// </summary>
    [Theory]
    // A popup faded all the way out but left up lets everything through; any visible trace of it still blocks.
    [InlineData(0f, 1f, false)]
    [InlineData(0.005f, 1f, false)]
    [InlineData(0.2f, 1f, true)]
    // Opacities multiply down the tree: a visible popup inside a faded-out layer is not there either.
    [InlineData(1f, 0f, false)]
    [InlineData(0.5f, 0.5f, true)]
    public void A_layer_that_cannot_be_seen_takes_no_pointer(float popupAlpha, float layerAlpha, bool blocks)
    {
        using var f = new UiFixture();
        var log = new List<string>();
        NewButton(f.Canvas.transform, "hud", Vector2.zero, new Vector2(200, 200), log);
        var layerCanvas = UiFixture.NewCanvas("popups", 10);
        layerCanvas.gameObject.AddComponent<CanvasGroup>().alpha = layerAlpha;
        var popup = UiFixture.Panel(layerCanvas.transform, "popup", Vector2.zero, new Vector2(800, 600));
        popup.gameObject.AddComponent<CanvasGroup>().alpha = popupAlpha;
        f.Host.RunFrame();

        // The raycast shows which object is hit, and the tap shows the effect. The popup has no
        // click handler, so when it blocks, the log stays empty rather than passing the click to
        // the button below.
        Assert.Equal(blocks ? "popup" : "hud", EventSystem.current!.Raycast(UiFixture.Screen(0, 0))?.name);
        f.Host.Tap(UiFixture.Screen(0, 0));
        Assert.Equal(blocks ? Array.Empty<string>() : new[] { "hud" }, log);
    }

    [Fact]
    public void Pointer_over_ui_is_true_over_a_panel_and_false_over_empty_space_or_non_targets()
    {
        using var f = new UiFixture();
        UiFixture.Panel(f.Canvas.transform, "panel", new Vector2(-400, 0), new Vector2(300, 300));
        var deco = UiFixture.Panel(f.Canvas.transform, "deco", new Vector2(400, 0), new Vector2(300, 300));
        // The image is still a panel on the canvas, but it no longer counts as a pointer target,
        // so the point at its centre must read as empty space.
        deco.raycastTarget = false;
        f.Host.RunFrame();

        f.Host.MoveTo(UiFixture.Screen(-400, 100));
        Assert.True(f.Host.Input.IsPointerOverUI);
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        f.Host.MoveTo(UiFixture.Screen(0, 0));
        Assert.False(f.Host.Input.IsPointerOverUI);
        f.Host.MoveTo(UiFixture.Screen(400, 0));
        Assert.False(f.Host.Input.IsPointerOverUI);
    }

    [Fact]
    public void Non_interactable_buttons_block_but_do_not_click_and_group_interactable_counts()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var a = NewButton(f.Canvas.transform, "a", new Vector2(-200, 0), new Vector2(100, 100), log);
        var b = NewButton(f.Canvas.transform, "b", new Vector2(200, 0), new Vector2(100, 100), log);
        // Two ways of disabling are compared: the button's own flag on one, and a CanvasGroup on
        // the other.
        a.interactable = false;
        b.gameObject.AddComponent<CanvasGroup>().interactable = false;
        f.Host.RunFrame();
        f.Host.Tap(UiFixture.Screen(-200, 0));
        f.Host.Tap(UiFixture.Screen(200, 0));
        Assert.Empty(log);
        // A disabled button still counts as UI under the pointer, so game code that checks this
        // flag does not treat the spot as open ground.
        f.Host.MoveTo(UiFixture.Screen(-200, 0));
        Assert.True(f.Host.Input.IsPointerOverUI);
    }

    [Fact]
    public void Clicks_bubble_to_the_first_parent_that_handles_them()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = NewButton(f.Canvas.transform, "card", Vector2.zero, new Vector2(300, 300), log);
        // The icon is a child drawn over the card and has no click handler. The tap at (10, 10)
        // hits it first and must travel up to the button.
        UiFixture.Panel(b.transform, "icon", Vector2.zero, new Vector2(100, 100));   // the icon takes the raycast
        f.Host.RunFrame();
        f.Host.Tap(UiFixture.Screen(10, 10));
        Assert.Equal(new[] { "card" }, log);
    }

    [Fact]
    public void Press_scale_shrinks_the_button_while_held_and_returns_after()
    {
        using var f = new UiFixture();
        var b = NewButton(f.Canvas.transform, "b", Vector2.zero, new Vector2(200, 100), new List<string>());
        f.Host.RunFrame();
        // Transforming the vector (1, 0) gives the drawn width in pixels. The recorder clears its
        // list at the start of each frame, so calling this again measures the latest frame; the
        // button's image is the first draw.
        float Width() => f.Backend.Draws[0].Transform.TransformVector(new Vector2(1, 0)).x;
        Assert.Equal(200, Width(), 1);
        // The pointer stays down after half a second, so the width is measured while pressed.
        // Release then needs frames to run before the size is back to 200.
        f.Host.Hold(UiFixture.Screen(0, 0), 0.5f, release: false);
        Assert.Equal(200 * b.pressScale, Width(), 1);
        Assert.Equal(Vector3.one, b.transform.localScale);   // the transform itself is left for tweens
        f.Host.Input.Release(0);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(200, Width(), 1);
    }

    [Fact]
    public void Toggles_flip_on_tap_and_a_group_keeps_exactly_one_on()
    {
        using var f = new UiFixture();
        var group = new GameObject("tabs", f.Canvas.transform, isUi: true).AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var changes = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            var bg = UiFixture.Panel(f.Canvas.transform, "t" + i, new Vector2(-300 + 300 * i, 0), new Vector2(100, 100));
            var t = bg.gameObject.AddComponent<Toggle>();
            t.graphic = UiFixture.Panel(bg.transform, "check", Vector2.zero, new Vector2(50, 50));
            t.group = group;
            // A for loop has one shared variable, so a listener that captured i would report 3 for
            // every toggle. The copy keeps each index.
            int k = i;
            t.onValueChanged.AddListener(v => changes.Add((k, v)));
            toggles.Add(t);
        }
        toggles[0].isOn = true;
        // Switching on the first toggle may raise notices of its own; clearing them leaves only
        // those caused by the taps.
        changes.Clear();
        f.Host.RunFrame();

        f.Host.Tap(UiFixture.Screen(300, 0));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        // Sorting by index means that the order in which the two notices arrive is not part of
        // what is tested.
        Assert.Equal(new[] { (0, false), (2, true) }, changes.OrderBy(c => c.Item1));
        Assert.False(toggles[0].graphic!.enabled);
        Assert.True(toggles[2].graphic!.enabled);

        f.Host.Tap(UiFixture.Screen(300, 0));         // the only one on stays on
        Assert.True(toggles[2].isOn);

        // With switching off allowed, the same tap that was ignored a moment ago now leaves the
        // group with no toggle on.
        group.allowSwitchOff = true;
        f.Host.Tap(UiFixture.Screen(300, 0));
        Assert.False(toggles[2].isOn);
    }

    private static Slider NewSlider(Transform parent)
    {
        var bg = UiFixture.Panel(parent, "slider", Vector2.zero, new Vector2(400, 40));   // screen x 760..1160
        var s = bg.gameObject.AddComponent<Slider>();
        var fillArea = (RectTransform)new GameObject("fillArea", bg.transform, isUi: true).transform;
        fillArea.Stretch();
        var fill = (RectTransform)new GameObject("fill", fillArea, isUi: true).transform;
        fill.gameObject.AddComponent<Image>();
        // A zero sizeDelta adds nothing to the width set by the anchors, so the fill can match the
        // value's share of the 400-unit track exactly.
        fill.sizeDelta = Vector2.zero;
        s.fillRect = fill;
        return s;
    }

    [Fact]
    public void Slider_follows_taps_and_drags_on_the_track_with_whole_numbers()
    {
        using var f = new UiFixture();
        var s = NewSlider(f.Canvas.transform);
        s.minValue = 0; s.maxValue = 10; s.wholeNumbers = true;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        f.Host.RunFrame();

        // The tap lands 104 pixels along the track: 0.26 × 10 = 2.6, which rounds to 3. The fill
        // follows the rounded value, 0.3 × 400 = 120, not the pointer.
        f.Host.Tap(new Vector2(760 + 400 * 0.26f, 540));
        Assert.Equal(3, s.value);
        Assert.Equal(0.3f * 400, s.fillRect!.rect.width, 2);

        f.Host.Drag(new Vector2(800, 540), new Vector2(2000, 540));   // past the end: clamps
        Assert.Equal(10, s.value);
        Assert.Equal(400, s.fillRect.rect.width, 2);
        // Pairing each notice with the next one shows that no value was reported twice in a row,
        // though the drag goes on past the end of the track.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.NotEqual(p.First, p.Second));   // a notice only when the value changes
        Assert.Equal(10, seen[^1]);
    }
}
