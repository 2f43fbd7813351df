/*
 * Checks how presses and drags act on the farm: taps on objects, icons dragged from a popup into
 * the world, and a nozzle that turns to the pointer. Each test first builds a FarmView, then adds
 * the few objects it needs and moves the pointer through v.Host. Accepted taps are collected in
 * v.Clicks, while sounds, toasts and events are caught by handlers that have to be set before the
 * input. The tutorial steps, Util.objClick and the planting and harvest counts are static, so the
 * tests set or read them after the view is built.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.World.Taps;

namespace Farm.Game.Tests.World.Taps;

public class TapTests
{
    /// <summary>
    /// The middle of a 1920 x 1080 view. The camera looks at the world origin, so an object left at
    /// its default position lies under this point.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    /// <summary>
    /// The name matters as well as the type: the order board is held back during the tutorial by
    /// its name.
    /// </summary>
    private static MouseDownObject Tappable(string name, TypeObject type)
    {
        var go = new GameObject(name);
        // Three units wide means 1.5 to each side, or 162 pixels at size 5, so the short drags in
        // these tests are released over the object and only time and distance decide.
        go.AddComponent<BoxCollider2D>().size = new Vector2(3, 3);
        var tap = go.AddComponent<MouseDownObject>();
        tap.typeObject = type;
        return tap;
    }

    /// <summary>
    /// Takes the place of the sound handler, so it must be called before the input. The returned
    /// list goes on filling as sounds are played.
    /// </summary>
    private static List<string> Sounds()
    {
        var played = new List<string>();
        Farm.Game.World.Grid.WorldServices.SoundHandler = played.Add;
        return played;
    }

    /// <summary>
    /// One pixel without image data is enough, since the pictures are only compared by identity.
    /// </summary>
    private static Sprite Pic(string name) => new(name, new Texture2D(name, 1, 1, null), new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100);

    // At size 5, 0.2 world units are 21.6 pixels and 0.5 are 54.
    [Theory]
    [InlineData(TypeObject.Silo, 0.05f, 0f, true)]
    [InlineData(TypeObject.Silo, 0.25f, 0f, false)]
    [InlineData(TypeObject.Silo, 0.05f, 16f, true)]
    [InlineData(TypeObject.Silo, 0.10f, 26f, false)]
    [InlineData(TypeObject.Cage, 0.40f, 0f, true)]
    [InlineData(TypeObject.Cage, 0.60f, 0f, false)]
    [InlineData(TypeObject.Factory, 0.10f, 45f, true)]
    [InlineData(TypeObject.Factory, 0.10f, 60f, false)]
    public void A_tap_is_a_short_press_that_barely_moves(TypeObject type, float seconds, float pixels, bool isTap)
    {
        using var v = new FarmView();
        var sounds = Sounds();
        Tappable("Silo", type);
        // At 108 pixels to the unit, 16 pixels are 0.15 units and pass for a silo, while 26 are
        // 0.24 and fail. The cage may be held longer, 0.4 s, and the factory may move farther: 45
        // pixels, or 0.42 units.
        if (pixels == 0) v.Host.Hold(Centre, seconds);
        else v.Host.Drag(Centre, Centre + new Vector2(pixels, 0), seconds);
        Assert.Equal(isTap ? 1 : 0, v.Clicks.Count);
        // A press that is no tap must be silent as well as post nothing.
        Assert.Equal(isTap ? new[] { "tap" } : Array.Empty<string>(), sounds);
        if (isTap)
        {
            Assert.Equal(type, v.Clicks[0].type);
            Assert.Equal("Silo", v.Clicks[0].name);
            // The message points 1.5 units above the object's own position, here 0.
            Assert.Equal(1.5f, v.Clicks[0].pos.y, 4);
        }
    }

    [Fact]
    public void The_distance_counts_at_the_zoom_of_the_press()
    {
        using var v = new FarmView();
        Tappable("Market", TypeObject.Market);
        // 14 pixels are 0.13 units at size 5 but 0.23 at size 9.
        v.Host.Drag(Centre, Centre + new Vector2(14, 0), 0.05f);
        Assert.Single(v.Clicks);
        // At size 9 a unit is only 60 pixels, so the same drag covers more ground. The frame after
        // it lets the new zoom take hold before the press.
        v.Cam.orthographicSize = 9;
        v.Host.RunFrame();
        v.Host.Drag(Centre, Centre + new Vector2(14, 0), 0.05f);
        // Still the one click from before: the second drag was not taken as a tap.
        Assert.Single(v.Clicks);
    }

    [Fact]
    public void A_release_over_the_interface_is_not_a_tap()
    {
        using var v = new FarmView();
        Tappable("Storage", TypeObject.Storage);
        var canvasGo = new GameObject("Hud", null, isUi: true);
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvasGo.transform, isUi: true);
        var rt = (RectTransform)panel.transform;
        rt.sizeDelta = new Vector2(200, 200);
        rt.anchoredPosition = new Vector2(110, 0); // from 10 to 210 pixels right of the centre
        panel.AddComponent<Image>();
        // A frame has to pass so that the panel is laid out before the pointer meets it.
        v.Host.RunFrame();

        // Fifteen pixels are 0.14 units, short enough for a tap, and the release falls 5 pixels
        // inside the panel. The same distance to the left ends clear of it and counts, so only the
        // panel can have made the difference.
        v.Host.Drag(Centre, Centre + new Vector2(15, 0), 0.05f);
        Assert.Empty(v.Clicks);
        v.Host.Drag(Centre, Centre + new Vector2(-15, 0), 0.05f);
        Assert.Single(v.Clicks);
    }

    [Fact]
    public void The_order_board_ignores_taps_during_the_tutorial_except_at_its_step()
    {
        using var v = new FarmView();
        Tappable("OrderBoard", TypeObject.Orders);
        // A fresh save is still in the tutorial, and the block below depends on that together with
        // the installed guide.
        Assert.True(Farm.Game.Data.PlayerPrefSave.IsTutorial);
        Farm.Game.Data.TutorialGate.GuideInstalled = true;
        v.Host.Tap(Centre);
        Assert.Empty(v.Clicks);
        // Step 2, sub-step 0 is the point where the tutorial lets the board be tapped.
        Farm.Game.Data.PlayerPrefSave.stepTutorial = 2;
        Farm.Game.Data.PlayerPrefSave.stepTutorialCurrent = 0;
        v.Host.Tap(Centre);
        Assert.Single(v.Clicks);
        Assert.Equal(TypeObject.Orders, v.Clicks[0].type);
    }

    [Fact]
    public void While_the_move_bar_is_shown_a_tap_only_plays_its_sound()
    {
        using var v = new FarmView();
        var sounds = Sounds();
        var tap = Tappable("Silo", TypeObject.Silo);
        // The bounce is switched on so that its absence can be seen in the scale below.
        tap.sacleWhenClick = true;
        // The base scene's controller, asleep so that it does not boot; only its move-bar flag is read.
        var ui = new GameObject("GameUIManager").AddComponent<Farm.Game.Boot.GameUIManager>();
        ui.enabled = false;
        ui.isShowUiMove = true;
        v.Host.Tap(Centre);
        Assert.Equal(new[] { "tap" }, sounds);
        Assert.Empty(v.Clicks);
        // A tap held back by the move bar must not become the last tapped object either.
        Assert.Null(Farm.Game.Data.Util.objClick);
        Assert.Equal(1f, tap.transform.localScale.x, 4);

        // The same tap goes through once the flag is down, so the flag alone stopped it.
        ui.isShowUiMove = false;
        v.Host.Tap(Centre);
        Assert.Single(v.Clicks);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(2, 1, false)]
    [InlineData(3, 0, false)]
    [InlineData(2, 0, true)]
    public void During_the_tutorial_only_step_2_0_lets_the_order_board_be_tapped(int step, int sub, bool opens)
    {
        using var v = new FarmView();
        Farm.Game.Data.TutorialGate.GuideInstalled = true;
        Farm.Game.Data.PlayerPrefSave.stepTutorial = step;
        Farm.Game.Data.PlayerPrefSave.stepTutorialCurrent = sub;
        Tappable("OrderBoard", TypeObject.Orders);
        var market = Tappable("Market", TypeObject.Market);
        // At 6 the market covers 4.5 to 7.5 and the board -1.5 to 1.5, so the two taps cannot hit
        // the wrong object.
        market.transform.position = new Vector3(6, 0, 0);
        v.Host.Tap(Centre);
        Assert.Equal(opens ? 1 : 0, v.Clicks.Count);
        // Only objects named after the order board are held back.
        v.Host.Tap(v.ScreenOf(market.transform.position));
        // The last click is read, because in the row where the board opens there is already one
        // before it.
        Assert.Equal(TypeObject.Market, v.Clicks[^1].type);
    }

    [Fact]
    public void A_tap_flashes_the_highlight_and_wakes_the_tap_effect()
    {
        using var v = new FarmView();
        var tap = Tappable("Storage", TypeObject.Storage);
        var glow = new GameObject("Glow", tap.transform).AddComponent<SpriteRenderer>();
        // Starts fully transparent, so any brightness seen later comes from the flash.
        glow.color = new Color(1, 1, 1, 0);
        tap.highlightWhenClick = true;
        tap.spr = glow;
        tap.particle = new GameObject("Sparkles", tap.transform);
        // The first frame puts the effect to sleep, although it was created active; the tap then
        // has something to wake.
        v.Host.RunFrame();
        Assert.False(tap.particle.ActiveSelf);

        v.Host.Tap(Centre);
        Assert.True(tap.particle.ActiveSelf);
        // Read at 0.25 s, near the brightest moment; by 0.65 s the flash must have faded out
        // completely.
        v.Host.RunSeconds(0.25f);
        Assert.True(glow.color.a > 0.9f, "bright after 0.2 s");
        v.Host.RunSeconds(0.4f);
        Assert.Equal(0f, glow.color.a, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_a_land_parcel_asks_it_first(bool mayOpen)
    {
        using var v = new FarmView();
        var sounds = Sounds();
        var toasts = new List<(string text, float seconds)>();
        Farm.Game.World.Grid.WorldServices.ToastHandler = (t, s) => toasts.Add((t, s));
        var tap = Tappable("MapLock3", TypeObject.MapLock);
        tap.transform.position = new Vector3(0, -1, 0);
        var parcel = tap.gameObject.AddComponent<ParcelProbe>();
        parcel.mayOpen = mayOpen;
        // Counted beforehand because the log may already hold the same message; only the increase
        // is compared. The text has to match the logged one letter for letter.
        int logged = Debug.Recent.Count(e => e.Message == "=> unlokc map fail");

        v.Host.Tap(v.ScreenOf(new Vector3(0, -1, 0)));
        Assert.Equal(new[] { "tap" }, sounds);
        // The parcel becomes the last tapped object, and the sound plays, even when it refuses to
        // open.
        Assert.Same(tap.gameObject, Farm.Game.Data.Util.objClick);
        if (mayOpen)
        {
            var m = Assert.Single(v.Clicks);
            Assert.Equal(TypeObject.MapLock, m.type);
            // The name in the message is the parcel's timer key, not the name of the tapped
            // object, and the time left comes from the parcel too.
            Assert.Equal("timeMap3", m.name);
            // The same 1.5 units above the object as for other taps: -1 + 1.5.
            Assert.Equal(0.5f, m.pos.y, 4);
            Assert.Equal(120, m.timeCount);
            // Without a loaded configuration the base time is 0, so the test holds either way.
            Assert.Equal(Farm.Game.Data.DataManager.GameConfig?.timeUnlockMap ?? 0, m.timeBase);
            Assert.Equal("Map land", m.nameShow);
            Assert.Same(parcel, m.mapLock);
            Assert.Empty(toasts);
        }
        else
        {
            Assert.Empty(v.Clicks);
            Assert.Equal(new[] { ("Please open the previous map!", 2f) }, toasts);
            Assert.Equal(logged + 1, Debug.Recent.Count(e => e.Message == "=> unlokc map fail"));
        }
    }

    /// <summary>
    /// Stands in for a land parcel. It answers at once and calls exactly one of the two callbacks,
    /// as mayOpen says; the timer values are fixed so that they can be recognised in the message.
    /// </summary>
    private sealed class ParcelProbe : MonoBehaviour, IMapLockTapSource
    {
        public bool mayOpen;
        public void CheckMapRequiment(Action onDone, Action onFail) { if (mayOpen) onDone(); else onFail(); }
        public string TimerKeyId => "timeMap3";
        public int TimeRemaining => 120;
    }

    [Fact]
    public void A_tap_bounces_the_object_and_sets_the_last_tapped_object()
    {
        using var v = new FarmView();
        var tap = Tappable("MainHouse", TypeObject.MainHouse);
        tap.sacleWhenClick = true;
        v.Host.Tap(Centre);
        Assert.Same(tap.gameObject, Farm.Game.Data.Util.objClick);
        // Checked right after the tap, while the scale is still below 1; a second later it must be
        // back exactly, or repeated taps would shrink the object.
        Assert.True(tap.transform.localScale.x < 0.99f, "the bounce is under way");
        v.Host.RunSeconds(1f);
        Assert.Equal(1f, tap.transform.localScale.x, 4);
    }

    [Fact]
    public void A_dragged_icon_follows_the_pointer_enters_triggers_locks_the_camera_and_always_unlocks()
    {
        using var v = new FarmView(effects: true);
        var field = new GameObject("Field");
        field.transform.position = new Vector3(3, 0, 0);
        field.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        // The field is a trigger, so the follower passes through it and only enter and exit are
        // reported.
        field.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var probe = field.AddComponent<TriggerProbe>();
        int destroyed = 0;
        EventDispatcher.Instance!.RegisterListener(EventID.OnDestroyObjFollow, _ => destroyed++);

        v.Host.Input.SetPointer(Centre.x, Centre.y);
        // The button goes down before the message is posted, as in a real drag, because the
        // follower is let go when the button is released.
        v.Host.Input.Press(0);
        v.Host.RunFrame();
        var drag = new MessagerDragItem { pos = Vector3.zero, typeFollow = TypeFollow.Harvest };
        FarmView.Post(EventID.OnDragItem, drag);
        // Posted a second time on purpose: one drag may have only one follower.
        FarmView.Post(EventID.OnDragItem, drag);
        Assert.Single(GameObject.FindObjectsOfType<ObjFollow>());
        Assert.True(v.Touch.isLocked);

        var over = v.ScreenOf(new Vector3(3, 0, 0));
        for (int i = 1; i <= 20; i++)
        {
            // The three units are covered in 20 steps of 0.15 units, much less than the width of
            // the field, so the way in is played frame by frame.
            v.Host.Input.SetPointer(Centre.x + (over.x - Centre.x) * i / 20f, Centre.y);
            v.Host.RunFrame();
        }
        v.Host.RunFrames(3);
        // The pointer moved with the button down, which would pan the camera were it not locked.
        Assert.Equal(0f, v.CamPos.x, 4);
        var follower = GameObject.FindObjectsOfType<ObjFollow>()[0];
        Assert.Equal(3f, follower.transform.position.x, 2);
        Assert.Equal(1, probe.entered);
        Assert.Equal(TypeFollow.Harvest, probe.lastType);

        v.Host.Input.Release(0);
        v.Host.RunFrames(3);
        Assert.False(v.Touch.isLocked);
        Assert.Equal(1, destroyed);
        // The search leaves out inactive objects, so this holds whether the follower is destroyed
        // or only put away.
        Assert.Empty(GameObject.FindObjectsOfType<ObjFollow>());
        // The follower vanished while inside the field, and that must count as leaving it.
        Assert.Equal(1, probe.exited);
    }

    // Releases over empty ground: the camera is unlocked whatever the tutorial does.
    [Theory]
    [InlineData(false, 0, 5, 5, 0, 5, 0)]
    [InlineData(true, 0, 5, 5, 0, 3, 2)]
    [InlineData(true, 0, 5, 6, 0, 5, 1)]
    [InlineData(true, 0, 2, 0, 5, 0, 2)]
    [InlineData(true, 0, 2, 0, 6, 2, 1)]
    [InlineData(true, 1, 5, 0, 0, 5, 1)]
    public void Releasing_a_dragged_icon_unlocks_the_camera_and_moves_the_tutorial_on(
        bool tutorial, int step, int sub, int planted, int harvested, int subAfter, int loads)
    {
        using var v = new FarmView(effects: true);
        // Without the guide a release changes nothing. With it, the rows expect at least one
        // tutorial load. At step 0, a count of 5 also sends the player back, from sub-step 5 to 3
        // for planting and from 2 to 0 for harvesting, with a second load; a count of 6 leaves the
        // sub-step alone. In step 1 the counts play no part.
        Farm.Game.Data.TutorialGate.GuideInstalled = tutorial;
        Farm.Game.Data.PlayerPrefSave.stepTutorial = step;
        Farm.Game.Data.PlayerPrefSave.stepTutorialCurrent = sub;
        Farm.Game.Data.Util.CountPlanting = planted;
        Farm.Game.Data.Util.CountHarvest = harvested;
        int loaded = 0;
        // Registered after the steps are set, so only loads from the drag and its release are
        // counted.
        EventDispatcher.Instance!.RegisterListener(EventID.OnLoadTutorial, _ => loaded++);

        v.Host.Input.SetPointer(Centre.x, Centre.y);
        v.Host.Input.Press(0);
        v.Host.RunFrame();
        FarmView.Post(EventID.OnDragItem, new MessagerDragItem { pos = Vector3.zero, typeFollow = TypeFollow.Planting });
        v.Host.RunFrames(2);
        Assert.True(v.Touch.isLocked);
        v.Host.Input.Release(0);
        v.Host.RunFrames(2);

        Assert.False(v.Touch.isLocked);
        // The manager keeps a lock flag of its own besides that of the touch camera, and both have
        // to be cleared.
        Assert.False(v.Manager.isLockCam);
        Assert.Null(v.Effects!.tempFollow);
        Assert.Equal(subAfter, Farm.Game.Data.PlayerPrefSave.stepTutorialCurrent);
        Assert.Equal(loads, loaded);
    }

    [Fact]
    public void A_reused_drag_icon_shows_the_product_or_else_the_message_picture()
    {
        using var v = new FarmView(effects: true);
        var corn = new Farm.Game.Data.ProductData { name = "Corn", icon = Pic("corn") };
        var sickle = Pic("sickle");
        // Plays one whole drag and gives back its follower. The follower is taken before the
        // release, since tempFollow is empty afterwards, and the two frames let it be put away
        // before the next drag.
        ObjFollow Drag(MessagerDragItem m)
        {
            v.Host.Input.SetPointer(Centre.x, Centre.y);
            v.Host.Input.Press(0);
            v.Host.RunFrame();
            FarmView.Post(EventID.OnDragItem, m);
            var f = v.Effects!.tempFollow!;
            v.Host.Input.Release(0);
            v.Host.RunFrames(2);
            return f;
        }

        var first = Drag(new MessagerDragItem { productData = corn, spIcon = sickle, typeFollow = TypeFollow.Planting });
        Assert.Same(corn, first.productData);
        // Both pictures were given: the product's own comes before the one in the message.
        Assert.Same(corn.icon, first.spIcon!.sprite);
        Assert.Equal(TypeFollow.Planting, first.type);
        Assert.False(first.isTrigger);

        var second = Drag(new MessagerDragItem { spIcon = sickle, typeFollow = TypeFollow.Harvest });
        // The same object serves again, so whatever the first drag left on it must be overwritten,
        // above all the corn.
        Assert.Same(first, second);
        Assert.Null(second.productData);
        Assert.Same(sickle, second.spIcon!.sprite);
        Assert.Equal(TypeFollow.Harvest, second.type);
    }

    [Fact]
    public void A_popup_icon_posts_the_drag_when_a_drag_starts_not_on_a_click()
    {
        using var v = new FarmView();
        var canvasGo = new GameObject("Popup", null, isUi: true);
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<Canvas>();
        var iconGo = new GameObject("Sickle", canvasGo.transform, isUi: true);
        ((RectTransform)iconGo.transform).sizeDelta = new Vector2(120, 120);
        var image = iconGo.AddComponent<Image>();
        image.sprite = Pic("sickle");
        var dragIcon = iconGo.AddComponent<DragIcon>();
        dragIcon.icon = image;
        dragIcon.typeFollow = TypeFollow.Harvest;
        var posted = new List<MessagerDragItem>();
        EventDispatcher.Instance!.RegisterListener(EventID.OnDragItem, p => posted.Add((MessagerDragItem)p!));
        v.Host.RunFrame();
        // Noted before any input, as the place the message has to report.
        var at = DragIcon.ScreenPointOf(iconGo.transform);

        v.Host.Tap(at);
        Assert.Empty(posted);

        // Long enough to be a drag, and it must post one message, not one for each frame of
        // movement.
        v.Host.Drag(at, at + new Vector2(0, -300), 0.3f);
        var m = Assert.Single(posted);
        Assert.Equal(TypeFollow.Harvest, m.typeFollow);
        Assert.Null(m.productData);
        Assert.Same(image.sprite, m.spIcon);
        // Where the icon sits, not where the pointer went.
        var world = v.WorldAt(at);
        // The start point is turned into world coordinates for the comparison, with z at 0.
        Assert.Equal(world.x, m.pos.x, 3);
        Assert.Equal(world.y, m.pos.y, 3);
        Assert.Equal(0f, m.pos.z);
    }

    /// <summary>
    /// Records what the nozzle asks for. The counters tell one call from a call repeated on every
    /// frame, which IsEmitting alone would not show.
    /// </summary>
    private sealed class Hose : ILiquidEmitter
    {
        public bool IsEmitting { get; private set; }
        public float Speed { get; set; }
        public int starts, stops;
        public void StartEmit() { IsEmitting = true; starts++; }
        public void StopEmit() { IsEmitting = false; stops++; }
    }

    // The nozzle sits at the centre of the view; the pointer is (dx, dy) world units away.
    [Theory]
    [InlineData(1f, 0f, 7f)]
    [InlineData(0f, 3f, 9f)]
    [InlineData(-4f, 0f, 12f)]
    [InlineData(0f, -4.5f, 13.5f)]
    public void The_nozzle_points_at_the_pointer_and_sprays_harder_the_farther_it_is(float dx, float dy, float speed)
    {
        using var v = new FarmView();
        var hose = new Hose();
        var nozzle = new GameObject("Nozzle").AddComponent<TransformToMouseDirection>();
        nozzle.w2 = hose;
        v.Host.Input.SetPointer(v.ScreenOf(new Vector3(dx, dy, 0)).x, v.ScreenOf(new Vector3(dx, dy, 0)).y);
        v.Host.RunFrame();
        // With no button down, the first frame already tells the hose to stop, and this is the
        // first of the two stops counted below.
        Assert.Equal(1, hose.stops);
        // The rows fit three times the distance with a floor of 7: 3 units give 9 and 4.5 give
        // 13.5, while 1 unit would give 3 and is raised to 7.
        Assert.Equal(speed, hose.Speed, 2);
        // The direction kept runs from the pointer to the nozzle, hence the minus signs.
        Assert.Equal(new Vector3(-dx, -dy, 0), nozzle.dir);
        // The up axis turned by the object's angle.
        float a = nozzle.transform.eulerAngles.z * MathF.PI / 180f;
        // Turning (0, 1) by the angle a gives (-sin a, cos a). With the pointer to the right the
        // angle is 270 degrees, and the up axis becomes (1, 0).
        var up = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        float len = MathF.Sqrt(dx * dx + dy * dy);
        Assert.Equal(dx / len, up.x, 3);
        Assert.Equal(dy / len, up.y, 3);

        v.Host.Input.Press(0);
        v.Host.RunFrames(3);
        Assert.True(hose.IsEmitting);
        // Three frames with the button held, but only one start.
        Assert.Equal(1, hose.starts);
        v.Host.Input.Release(0);
        v.Host.RunFrames(3);
        Assert.False(hose.IsEmitting);
        // The release adds a single stop, however many idle frames follow it.
        Assert.Equal(2, hose.stops);
    }

    [Fact]
    public void The_nozzle_spray_speed_stops_at_25()
    {
        using var v = new FarmView();
        var hose = new Hose();
        var nozzle = new GameObject("Nozzle").AddComponent<TransformToMouseDirection>();
        nozzle.w2 = hose;
        nozzle.transform.position = new Vector3(-8, -4, 0);
        // From (-8, -4) to (8, 4) is about 17.9 units, both ends inside the view. Three times that
        // would be near 54, well over the limit.
        var far = v.ScreenOf(new Vector3(8, 4, 0));
        v.Host.Input.SetPointer(far.x, far.y);
        v.Host.RunFrame();
        Assert.Equal(25f, hose.Speed, 3);
    }

    private sealed class TriggerProbe : MonoBehaviour
    {
        public int entered, exited;
        public TypeFollow? lastType;
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            entered++;
            // Stays null when what entered carries no ObjFollow, so the test can tell the follower
            // from any other collider.
            lastType = other.GetComponent<ObjFollow>()?.type;
        }
        protected override void OnTriggerExit2D(Collider2D other) => exited++;
    }
}
