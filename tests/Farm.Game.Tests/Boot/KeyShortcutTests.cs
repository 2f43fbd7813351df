/*
 * Plays the farm's keyboard shortcuts through the host's simulated input and checks each against
 * the click, wheel notch or drag it replaces. Farm() boots a level 5 farm, and the small accessors
 * below it look up the camera, fields, mill and top popup afresh at each use. A test presses or
 * holds a key, lets game time pass so that popups can open or close, and then reads PopupStack,
 * the camera or PendingCredits. The remaining tests cover when keys must stay silent: behind a
 * popup, while typing, and while the guide holds a new player.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Fields;
using Farm.Game.Tests.Production;
using Farm.Game.UI.Manager;
using Farm.Game.World.Cameras;
using Farm.Game.World.Effects;
using Farm.Game.World.Taps;

namespace Farm.Game.Tests.Boot;

/// <summary>The farm's keys, played: each one against the click it stands for.</summary>
public class KeyShortcutTests
{
    /// <summary>
    /// The level is written before the boot so the farm starts with it. The caller disposes the
    /// host.
    /// </summary>
    private static BootHost Farm() => FarmPlay.Farm(render: false, beforeBoot: () => PlayerPrefSave.Level = 5);

    /// <summary>
    /// Null means that no popup is open, which the tests use as their check for a closed screen.
    /// </summary>
    private static string? TopPopup() => PopupStack.Topmost()?.gameObject.name;

    /// <summary>
    /// The middle of a 1280 by 720 window, in screen pixels.
    /// </summary>
    private static Vector2 WindowCentre => new(640, 360);

    private static TouchCamera Cam => TouchCamera.Instance!;

    private static LandController Field(int id) => FarmPlay.ById(id).GetComponent<LandController>()!;

    private static global::Farm.Game.Production.Factories.FactoryHandle Mill => FarmPlay.ById(7).GetComponent<global::Farm.Game.Production.Factories.FactoryHandle>()!;

    /// <summary>
    /// Aims slightly above the field's centre in world space, then converts that point to the
    /// screen position the pointer needs.
    /// </summary>
    private static Vector2 OnField(int id) => FarmPlay.Screen(Field(id).Centre + new Vector3(0, 0.1f, 0));

    /// <summary>
    /// An unknown name clicks nothing, and the caller's check for an open popup then fails.
    /// </summary>
    private static void ClickFor(BootHost game, string what)
    {
        switch (what)
        {
            case "barn": game.Host.Tap(FarmPlay.ScreenOfBody(game.Context.FindBarn())); break;
            case "shop": game.Click(GameObject.Find("BtnShop")!.transform); break;
            case "orders": game.Click(game.Scene.Hud.btnOder!); break;
            case "gift": game.Click(game.Scene.Hud.btnGift!); break;
        }
    }

    public static TheoryData<string, KeyCode> Letters => new()
    {
        { "barn", KeyCode.B }, { "shop", KeyCode.S }, { "orders", KeyCode.O }, { "gift", KeyCode.G },
    };

    /// <summary>
    /// The click goes first and its popup's name is remembered, so the key is compared with the
    /// real click and no popup name is written here. The second press of the same key must close
    /// what the first one opened.
    /// </summary>
    [Theory]
    [MemberData(nameof(Letters))]
    public void A_letter_opens_what_its_click_opens_and_closes_it_again(string what, KeyCode key)
    {
        using var game = Farm();
        ClickFor(game, what);
        game.Seconds(0.6f);
        string? byClick = TopPopup();
        Assert.NotNull(byClick);
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.6f);
        Assert.Null(TopPopup());

        game.Host.PressKey(key);
        game.Seconds(0.6f);
        Assert.Equal(byClick, TopPopup());

        game.Host.PressKey(key);
        game.Seconds(0.6f);
        Assert.Null(TopPopup());
    }

    [Theory]
    [InlineData(KeyCode.Equals, 1)]
    [InlineData(KeyCode.KeypadPlus, 1)]
    [InlineData(KeyCode.Minus, -1)]
    [InlineData(KeyCode.KeypadMinus, -1)]
    public void A_zoom_key_turns_the_wheel_one_notch_about_the_middle(KeyCode key, int notch)
    {
        using var game = Farm();
        // From the middle of the range, so both ways have room.
        Cam.zoom = (Cam.minSize + Cam.MaxZoomForBounds(Cam.Camera!)) / 2;
        game.Frames(2);
        float before = Cam.zoom;
        var start = Cam.transform.position;
        game.Host.PressKey(key);
        float byKey = Cam.zoom;
        // Without this check a key and a wheel that both did nothing would agree and pass.
        Assert.NotEqual(before, byKey);

        // Zoom and position both go back, so the wheel starts from exactly the state the key
        // started from.
        Cam.zoom = before;
        Cam.transform.position = start;
        game.Frames(1);
        game.Host.Wheel(WindowCentre, notch);
        game.Frames(1);
        Assert.Equal(Cam.zoom, byKey, 3);
    }

    /// <summary>
    /// Each row gives the expected sign of movement on both axes, and a 0 means that axis must not
    /// move at all.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.LeftArrow, -1, 0)]
    [InlineData(KeyCode.A, -1, 0)]
    [InlineData(KeyCode.RightArrow, 1, 0)]
    [InlineData(KeyCode.D, 1, 0)]
    [InlineData(KeyCode.UpArrow, 0, 1)]
    [InlineData(KeyCode.W, 0, 1)]
    [InlineData(KeyCode.DownArrow, 0, -1)]
    [InlineData(KeyCode.S, 0, -1)]
    public void A_held_pan_key_moves_the_view_its_way(KeyCode key, int dx, int dy)
    {
        using var game = Farm();
        // The closest zoom shows the least of the farm, which leaves the camera room to move in
        // each direction.
        Cam.zoom = Cam.minSize;
        game.Frames(2);
        var before = Cam.transform.position;
        // Down and up are sent apart because panning depends on the key being held over time.
        game.Host.Input.KeyDown(key);
        game.Seconds(0.6f);
        game.Host.Input.KeyUp(key);
        game.Frames(2);
        var moved = Cam.transform.position - before;
        Assert.True(Math.Sign(moved.x) == dx && Math.Sign(moved.y) == dy, $"{key} moved the view by {moved}");
        // S held is a pan, not the shop.
        Assert.Null(TopPopup());
    }

    [Fact]
    public void Keys_leave_the_farm_alone_behind_a_popup_and_while_typing()
    {
        using var game = Farm();
        game.Host.PressKey(KeyCode.B);
        game.Seconds(0.6f);
        string barn = TopPopup()!;
        // Taken after the barn popup has opened, so movement during its opening cannot be blamed
        // on the keys.
        var view = Cam.transform.position;
        float zoom = Cam.zoom;
        // B is left out because it would rightly close the barn popup it opened.
        foreach (var key in new[] { KeyCode.S, KeyCode.O, KeyCode.G, KeyCode.Minus, KeyCode.Equals })
        {
            game.Host.PressKey(key);
            game.Seconds(0.6f);
            Assert.Equal(barn, TopPopup());
        }
        game.Host.Input.KeyDown(KeyCode.LeftArrow);
        game.Seconds(0.5f);
        game.Host.Input.KeyUp(KeyCode.LeftArrow);
        game.Frames(2);
        Assert.Equal(view, Cam.transform.position);
        Assert.Equal(zoom, Cam.zoom);

        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.6f);
        // Typing lasts until EndTyping. The same B is pressed during and after it, so the gate
        // alone explains the different results.
        KeyboardGate.BeginTyping();
        game.Host.PressKey(KeyCode.B);
        game.Seconds(0.6f);
        Assert.Null(TopPopup());
        KeyboardGate.EndTyping();
        game.Host.PressKey(KeyCode.B);
        game.Seconds(0.6f);
        Assert.Equal(barn, TopPopup());
    }

    [Fact]
    public void Space_harvests_the_ripe_field_under_the_pointer_and_nothing_elsewhere()
    {
        using var game = Farm();
        var wheat = DataManager.ProductAsset!.GetProductByName("Wheat")!;
        // Both fields must be ripe, or the later check that only field 1 was harvested would mean
        // nothing.
        Assert.True(Field(1).isHarvest && Field(2).isHarvest);
        // This is screen point (40, 680), near a corner and off the fields, so Space has nothing
        // to harvest.
        game.Host.MoveTo(WindowCentre + new Vector2(-600, 320));
        game.Host.PressKey(KeyCode.Space);
        Assert.Equal(0, PendingCredits.InFlight("Wheat"));

        game.Host.MoveTo(OnField(1));
        // One frame lets the game take in the new pointer position before the key arrives.
        game.Frames(1);
        game.Host.PressKey(KeyCode.Space);
        Assert.False(Field(1).isHarvest);
        Assert.True(Field(2).isHarvest);
        // Read straight after the key, while the harvested wheat is still counted as on its way.
        Assert.Equal(wheat.cropYields, PendingCredits.InFlight("Wheat"));
        Assert.Null(TopPopup());
    }

    [Fact]
    public void A_number_key_lifts_that_seed_out_of_the_picker_and_it_plants_while_held()
    {
        using var game = Farm();
        // The field has to be empty before a tap offers seeds, and the coins are there to pay for
        // planting.
        Assert.True(Field(1).Harvest());
        CoinManager.totalCoin = 1000;
        game.Seconds(4f);
        game.Host.Tap(OnField(1));
        game.Seconds(0.6f);
        var picker = GameObject.FindObjectOfType<UICrop>()!;
        Assert.True(picker.IsShown);
        // Key 1 stands for index 0 of the picker. The product is kept now because the picker
        // closes once the key goes down.
        var first = picker.productsCrops[0];

        game.Host.Input.KeyDown(KeyCode.Alpha1);
        game.Frames(3);
        Assert.False(picker.IsShown);
        Assert.NotNull(GameObject.FindObjectOfType<ObjFollow>());
        // The key is still held here. Moving the pointer over the field is what plants, and
        // releasing the key then removes the following object.
        game.Host.MoveTo(OnField(1) + new Vector2(2, 0));
        game.Frames(3);
        Assert.Equal(first.name, PlayerPrefSave.GetSeed(1));
        game.Host.Input.KeyUp(KeyCode.Alpha1);
        game.Frames(3);
        Assert.Null(GameObject.FindObjectOfType<ObjFollow>());
    }

    [Fact]
    public void The_settings_list_every_letter_key_and_Escape_puts_the_list_away_before_the_settings()
    {
        using var game = Farm();
        game.Click(GameObject.Find("BtnSetting")!.transform);
        game.Seconds(0.6f);
        Assert.Equal("UiSetting", TopPopup());
        game.Click(game.Scene.Settings.btnKeys!);
        game.Seconds(0.6f);
        Assert.Equal("UIKeyList", TopPopup());
        var caps = global::Farm.Game.UI.Popups.UIKeyList.Rows.Select(r => r.cap).ToList();
        // Walks the shortcuts' own table, so a letter added there without a row in the key list
        // fails this test.
        foreach (var (key, _) in global::Farm.Game.Boot.KeyShortcuts.Letters) Assert.Contains(key.ToString(), caps);
        // A letter is not the list's to take: the shop stays shut behind it.
        game.Host.PressKey(KeyCode.S);
        game.Seconds(0.6f);
        Assert.Equal("UIKeyList", TopPopup());
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.6f);
        Assert.Equal("UiSetting", TopPopup());
    }

    [Fact]
    public void Space_collects_every_finished_product_of_the_factory_or_pen_under_the_pointer()
    {
        using var game = Farm();
        // The mill must have loaded before products can be queued in it.
        Assert.True(game.Host.RunUntil(() => Mill.Loaded, 5));
        var feed = DataManager.ProductAsset!.GetProductByName("Chicken Feed")!;
        // Each product is finished before the next is added, so two wait at once and one Space
        // must credit 2 * cropYields.
        Mill.AddProductMake(0, feed);
        Mill.SpeedUp();
        Mill.AddProductMake(1, feed);
        Mill.SpeedUp();
        Assert.Equal(2, Mill.listComplite.Count);
        game.Host.MoveTo(FarmPlay.ScreenOfBody(FarmPlay.ById(7)));
        game.Frames(1);
        game.Host.PressKey(KeyCode.Space);
        Assert.Empty(Mill.listComplite);
        Assert.Equal(2 * feed.cropYields, PendingCredits.InFlight("Chicken Feed"));

        var b = FarmPlay.Buy(game, "Fm_2", -2, -2);
        var site = b.GetComponent<global::Farm.Game.World.Buildings.ActiveBuilding>()!;
        // A bought pen is still a building site. Its timer has to end and the site be unlocked
        // before its animals can be fed.
        site.countDownTime!.SpeedUp();
        site.UnlockObject();
        game.Seconds(4f);
        game.GameUI.HideAllPopup();
        // HideAllPopup does not close the level-up popup, so it is hidden separately. A popup left
        // open would keep Space from reaching the pen.
        global::Farm.Game.UI.Routing.PopupRouter.Hide(global::Farm.Game.UI.Routing.RoutedPopup.LevelUp);
        game.Seconds(1f);
        var pen = b.GetComponent<global::Farm.Game.Production.Pens.CageHanlde>()!;
        foreach (var i in new[] { 0, 1 }) { pen.animalCages[i].Eating(); pen.animalCages[i].SpeedUp(); }
        game.Frames(2);
        Assert.Equal(2, pen.listComplite.Count);
        game.Host.MoveTo(FarmPlay.ScreenOfBody(b));
        game.Frames(1);
        game.Host.PressKey(KeyCode.Space);
        Assert.Empty(pen.listComplite);
        Assert.Equal(2 * pen.data!.cropYields, PendingCredits.InFlight(pen.data.name!));
    }

    [Fact]
    public void While_the_guide_holds_a_new_player_to_its_gesture_no_key_answers()
    {
        // Uses a plain BootHost and not Farm(), because the guide only runs on a new player's
        // save.
        using var game = new BootHost(render: false);
        game.BootToFarm();
        var guide = game.Scene.Tutorial;
        Assert.True(game.Host.RunUntil(() => guide.PointsAt is not null && !guide.IsWaiting, 10), "the guide never pointed");
        Assert.True(KeyboardGate.Blocked);
        // The pointer rests on a ripe field, so Space would harvest it if the guide let the key
        // through.
        game.Host.MoveTo(OnField(1));
        float zoom = Cam.zoom;
        foreach (var key in new[] { KeyCode.B, KeyCode.S, KeyCode.O, KeyCode.G, KeyCode.Space, KeyCode.Minus })
        {
            game.Host.PressKey(key);
            game.Seconds(0.6f);
            Assert.Null(TopPopup());
        }
        Assert.True(Field(1).isHarvest);
        Assert.Equal(zoom, Cam.zoom);
    }

    [Fact]
    public void S_puts_the_whole_shop_away_from_its_list_not_only_back_to_the_tabs()
    {
        using var game = Farm();
        game.Click(GameObject.Find("BtnShop")!.transform);
        game.Seconds(0.6f);
        // The argument includes inactive objects, and Single throws unless exactly one tab panel
        // exists.
        var tabs = GameObject.FindObjectsOfType<global::Farm.Game.World.Shop.UITabShop>(true).Single();
        game.Click(tabs.itemTabShops.First(t => t.tabShop == TypeTabShop.Houses));
        game.Seconds(2f);
        Assert.Equal("UIShop", TopPopup());
        game.Host.PressKey(KeyCode.S);
        game.Seconds(0.8f);
        Assert.Null(TopPopup());
        // The HUD must be back in its idle layout as well, which an empty popup stack alone would
        // not show.
        Assert.Equal(TypeShow.Idle, game.Scene.Hud.Layout);
    }
}
