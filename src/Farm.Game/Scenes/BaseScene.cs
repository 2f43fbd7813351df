/*
 * Builds the permanent UI scene in code. Build puts the splash on screen first, then creates an
 * inactive canvas and an inactive managers object and fills them through the Build methods, each
 * of which lays out rectangles, adds the screen's component and assigns its fields. Links between
 * screens and managers are made once both ends exist, and only then are the two objects activated,
 * so components wake with their references in place. Within a canvas a later sibling draws over an
 * earlier one, which makes the order of the calls the stacking order. Small helper components at
 * the end size backdrops, pair visibility and show the log.
 */
using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Loading;
using Farm.Game.UI.Localisation;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Popups;
using Farm.Game.DevTools;
using Farm.Game.Progression;
using Farm.Game.Services;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes;

/// <summary>
/// The scene that stays loaded for the whole run: the boot components and the one UI canvas with the
/// HUD, the common popups, the toast, the loading screen and the splash. Laid out on the 1920x1080
/// reference canvas; the HUD hugs the screen corners, popups sit in the middle, so every window shape
/// from 16:9 to a tall 4:5 keeps them apart and on screen.
/// </summary>
public static class BaseScene
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomRight = new(1, 0), Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    /// <summary>What the scene holds, for the boot and for tests.</summary>
    public sealed class Refs
    {
        /// <summary>
        /// These fields stay null until Build reaches the matching step. AddSceneFlow runs before
        /// most of them are set, which is why it gets only the managers object; by the time
        /// AddController receives this object each field has been assigned.
        /// </summary>
        public GameObject Managers = null!;
        public Canvas Canvas = null!;
        public CanvasScaler Scaler = null!;
        public UIMainScreen Hud = null!;
        public UIToast Toast = null!;
        public UIInfo Info = null!;
        public UINotEnough NotEnough = null!;
        public UiExit Exit = null!;
        public UiSetting Settings = null!;
        public UISaveFile SaveFile = null!;
        public UiLevelUp LevelUp = null!;
        public UITutorial Tutorial = null!;
        public UIGift Gift = null!;
        public UIAchievement Achievements = null!;
        public UILoadGame Loading = null!;
        public UIAnimation Splash = null!;
        public CoinManager Coins = null!;
        public GameObject DebugConsole = null!;
        public FPSCounter Fps = null!;
        public global::Farm.Game.World.Taps.FarmTooltip Tooltip = null!;
    }

    /// <summary>
    /// What the boot adds to the scene it is built from: the scene lays out the screens, the boot brings
    /// the flow that drives them. Both calls come while the scene is still inactive, so every component
    /// wakes in the order it was added.
    /// </summary>
    public interface IBootParts
    {
        /// <summary>Scene loading and play content, right after the data manager.</summary>
        void AddSceneFlow(GameObject managers);
        /// <summary>The base scene's controller, once every screen and manager exists.</summary>
        void AddController(Refs scene);
    }

    /// <param name="developerBuild">Keeps the console and the frame counter up whatever the debug switch says.</param>
    public static Refs Build(bool developerBuild, IBootParts boot)
    {
        var r = new Refs();
        // The splash first, on a canvas of its own above the rest, and on screen at once: the rest of the
        // interface is built behind it, and the first frame needs nothing but the splash's own art.
        var splashGo = new GameObject("SplashCanvas", null, isUi: true);
        var splashCanvas = splashGo.AddComponent<Canvas>();
        splashCanvas.sortingOrder = 100;
        var splashScaler = splashGo.AddComponent<CanvasScaler>();
        splashScaler.referenceResolution = new Vector2(1920, 1080);
        splashScaler.screenMatchMode = ScreenMatchMode.Expand;
        r.Splash = BuildSplash((RectTransform)splashGo.transform);
        // Draws a frame in the middle of Build. It has to follow BuildSplash and come before the
        // long work below, and it works on an active canvas: the splash canvas is not switched off
        // the way the main one is.
        EngineContext.Current.PresentNow();

        var canvasGo = new GameObject("Canvas", null, isUi: true);
        // Keeps Awake from running while the screens are half built. UiLevelUp.Awake, for one,
        // adds its click listeners with a null check, so waking before its buttons were assigned
        // would leave them dead without any error.
        canvasGo.SetActive(false);
        r.Canvas = canvasGo.AddComponent<Canvas>();
        r.Scaler = canvasGo.AddComponent<CanvasScaler>();
        r.Scaler.referenceResolution = new Vector2(1920, 1080);
        // Expand takes the smaller of the two scale factors, so at least 1920x1080 units stay in
        // view and the spare space goes to one axis. A 1600x1200 window scales by 1600 / 1920 =
        // 0.833 and gives a canvas of 1920x1440 units.
        r.Scaler.screenMatchMode = ScreenMatchMode.Expand;
        var root = (RectTransform)canvasGo.transform;
        var container = Fill(root, "UIContainer");

        r.Managers = new GameObject("Managers");
        // Inactive for the same reason as the canvas, and also to hold back the wake order:
        // components added to this object from here on, including those added inside BuildHud and
        // the popup builders, wake together when it is activated at the end.
        r.Managers.SetActive(false);
        r.Managers.AddComponent<GameStateManager>();
        // Work handed over from other threads (screenshot writes, service callbacks) comes back through it.
        r.Managers.AddComponent<MainThreadDispatcher>();
        r.Managers.AddComponent<DataManager>();
        boot.AddSceneFlow(r.Managers);
        r.Managers.AddComponent<AnalyticsManager>();
        r.Managers.AddComponent<GameStatisticsManager>();
        r.Managers.AddComponent<AdsManager>();
        // Lives on a child of the managers object. Its switch belongs to the settings popup, which
        // does not exist yet, so the toggle is linked further down.
        var music = new GameObject("MusicManager", r.Managers.transform).AddComponent<MusicManager>();

        // Comes before the popups for two reasons: the HUD has to lie under them, and it fills
        // r.Hud and r.Coins, the first of which the tutorial layout needs as an argument.
        BuildHud(container, r);
        // Popups share one layer: the one opened last comes to the front of it, under the toast.
        var popups = Fill(container, "Popups");
        r.NotEnough = BuildNotEnough(popups);
        r.Info = BuildInfo(popups);
        r.Settings = BuildSettings(popups, r.Scaler);
        // The settings popup opens the key list and the farm file through these references. Both
        // are built after it, so they start out above it in the shared layer.
        r.Settings.keyList = BuildKeyList(popups);
        r.Exit = BuildExit(popups);
        r.SaveFile = BuildSaveFile(popups);
        r.Settings.saveFile = r.SaveFile;
        FieldPopupLayout.BuildCrop(popups);
        FieldPopupLayout.BuildHarvest(popups);
        StorePopupLayout.BuildStore(popups);
        StorePopupLayout.BuildUpgrade(popups);
        FactoryPopupLayout.Build(popups);
        CagePopupLayout.BuildCage(popups);
        ShopPopupLayout.BuildTabShop(popups);
        ShopPopupLayout.BuildShop(popups);
        ShopPopupLayout.Install();
        OrderPopupLayout.BuildOrder(popups);
        OrderPopupLayout.BuildHarbor(popups);
        DecorPopupLayout.Build(popups);
        LandPopupLayout.BuildExpand(popups);
        r.LevelUp = ProgressionPopups.BuildLevelUp(popups, r.Managers);
        r.Gift = ProgressionPopups.BuildGift(popups);
        r.Achievements = ProgressionPopups.BuildAchievements(popups, r.Managers);
        AwayPopupLayout.Build(popups, r.Managers);
        ProgressionPopups.Install();
        r.Tooltip = BuildTooltip(container);
        r.Toast = BuildToast(container);
        // Over every popup and the toast, under the loading screen that covers a change of scene.
        r.Tutorial = TutorialLayout.Build(container, r.Hud, r.Exit);
        // Added to the container after the tutorial, so it covers the HUD, popups, toast and
        // tutorial during a change of scene. The debug console and the frame counter are added
        // later still and therefore draw over it.
        r.Loading = BuildLoading(container);
        var debugConsole = BuildDebugConsole(container);
        // Possible only now that the settings popup exists, and still in time, because the music
        // manager has not woken. A missing switch gives a null toggle here instead of stopping the
        // build.
        music.musicToggle = r.Settings.musicToggle?.toggle;
        // A delegate rather than a value: the switch is read each time the sound code asks, so a
        // change in the settings counts at once. Copying the value here would freeze the state the
        // game started with.
        SoundManager.MusicIsOn = () => MusicManager.IsOn;

        var manager = canvasGo.AddComponent<UIManager>();
        manager.uiContainer = container;
        if (r.Settings.txtVersion is not null) manager.versionBuildTexts.Add(r.Settings.txtVersion);
        manager.email = "support@example.org";
        var sound = new GameObject("SoundManager", r.Managers.transform).AddComponent<SoundManager>();
        // The wallet sits below the audio layer; it reaches the coin sound through its hook.
        CoinManager.PlaySound = SoundManager.Play;
        sound.soundToggle = r.Settings.soundToggle?.toggle;
        r.Managers.AddComponent<QualityManager>();
        var fpsLabel = Label(At(container, "FPS", TopLeft, new Vector2(10, -190), new Vector2(300, 60)), "", 30, Color.Hex("#000080"), TextAnchor.UpperLeft);
        var fps = fpsLabel.gameObject.AddComponent<FPSCounter>();
        fps.label = fpsLabel;
        var debug = r.Managers.AddComponent<DebugMode>();
        // The switch lives in the settings popup while the component that acts on it sits on the
        // managers object. Objects put in debugGroup below follow that switch; anything left out
        // of the group is not touched by it.
        debug.debugModeToggle = r.Settings.debugToggle;
        // A developer build keeps its console and counter up whatever the debug switch says; a player's
        // build shows them with debug mode only.
        if (!developerBuild)
        {
            debug.debugGroup.Add(debugConsole);
            debug.debugGroup.Add(fpsLabel.gameObject);
        }
        // A notice, not a loading strip: the loading kind lays an input blocker under itself, and the game
        // would not take a click for the notice's three seconds.
        DebugNotice.Show = (text, seconds) => UIToast.Show(text, null, ToastType.Notification, seconds);
        // Uses the same notification kind as the debug notice, for the same reason: the player can
        // go on clicking during its 1.5 seconds.
        AdsManager.ShowNotice = text => UIToast.Show(text, null, ToastType.Notification, 1.5f);

        r.DebugConsole = debugConsole;
        r.Fps = fps;
        // Last step before activation. The refs are complete here, and a component the boot adds
        // to the managers object now comes after the ones already on it in wake order.
        boot.AddController(r);

        // The canvas wakes before the managers. Popups register with the router in Awake, as
        // UiLevelUp does, so a manager that opens one while waking finds it registered. The other
        // side of this order is that a screen's Awake cannot count on a manager in this scene
        // having woken.
        canvasGo.SetActive(true);
        r.Managers.SetActive(true);
        return r;
    }

    // ---------------------------------------------------------------- HUD

    private static void BuildHud(RectTransform container, Refs r)
    {
        // The HUD fills the container and sits at the bottom of it. Besides the screen itself this
        // method creates the wallet component, because the labels and icons that component drives
        // are made here.
        var hudRt = Fill(container, "UIMainScreen");
        var hudGo = hudRt.gameObject;
        var anim = hudGo.AddComponent<UIAnimation>();
        anim.navigation = UIAnimation.NavigationType.Screen;
        anim.animationIn = UIAnimation.Type.FadeIn;
        anim.animationOut = UIAnimation.Type.FadeOut;
        var hud = hudGo.AddComponent<UIMainScreen>();
        hud.anim = anim;
        r.Hud = hud;

        // Top bar: level and experience on the left, population in the middle, wallet on the right.
        var top = Rect(hudRt, "TopBar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.zero, new Vector2(0, 170));
        hud.topBar = top;

        var levelBox = At(top, "Level", TopLeft, new Vector2(24, -22), new Vector2(560, 128));
        // Stretched across the level box with 80 taken off its width, so the plate runs from x 70
        // to 550 of 560. Its left end starts under the round badge, which is added later and
        // therefore covers it.
        Image(Rect(levelBox, "Back", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(-80, 76)), "hud_counter");
        hud.fillExp = Bar(levelBox, "ExpBar", "bar_fill_blue", new Vector2(0, 0.5f), new Vector2(140, -2), new Vector2(390, 44), out var expTrack);
        // Placed on the bar's track after the fill was made, so the figures stay readable on top
        // of it at any fill level.
        hud.txtExpLevel = Label(Fill(expTrack, "Text"), "0/0", 28, Color.white, title: true, outline: true);
        var badge = Image(At(levelBox, "Badge", new Vector2(0, 0.5f), Vector2.zero, new Vector2(128, 128)), "frame_round");
        badge.preserveAspect = true;
        hud.icScaleExp = Icon(badge.transform, "IconXp", "icon_xp", new Vector2(0.5f, 1), new Vector2(0, 16), 56);
        hud.txtLevel = Label(Fill(badge.rectTransform, "Text", 18), "1", 52, Color.white, title: true, outline: true);
        // The pivot set on the next line moves the button's reference point to its right edge, so
        // the -10 is the gap between that edge and the box. The same pattern is used for many
        // buttons below: create, then set the pivot so the offset counts from an edge.
        hud.btnLevelup = Button(levelBox, "BtnLevelUp", "btn_purple", "+1", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(96, 64), 30);
        ((RectTransform)hud.btnLevelup.transform).pivot = new Vector2(1, 0.5f);

        var people = At(top, "People", Top, new Vector2(-60, -30), new Vector2(420, 96));
        Image(Rect(people, "Back", Vector2.zero, Vector2.one, Centre, new Vector2(20, 0), new Vector2(-40, -20)), "hud_counter");
        var build = Bar(people, "PeopleBar", "bar_fill_orange", new Vector2(0, 0.5f), new Vector2(80, -2), new Vector2(310, 44), out var peopleTrack);
        // Two fills share one track. This one is made translucent and lies underneath; the green
        // one is added afterwards and covers it from the left, so this colour shows only where its
        // amount reaches further than the green.
        build.color = new Color(1, 1, 1, 0.55f);
        hud.fillBuildPeople = build;
        var main = Image(Fill(peopleTrack, "FillPeople", 4), "bar_fill_green");
        // Set by hand because this fill is a plain image, not one made by Bar. A filled image is
        // cropped instead of squeezed: an amount of 0.25 shows the left quarter. It starts at 0,
        // so nothing shows until the screen sets a value.
        main.type = ImageType.Filled;
        main.fillMethod = FillMethod.Horizontal;
        main.fillAmount = 0;
        hud.fillPeople = main;
        hud.txtPeople = Label(Fill(peopleTrack, "Text"), "0/0", 28, Color.white, title: true, outline: true);
        hud.icScalePeople = Icon(people, "Icon", "icon_population", new Vector2(0, 0.5f), new Vector2(8, 0), 96);

        // Added here rather than beside the other managers because the next lines write its labels
        // straight into its fields. In wake order it follows the components added before BuildHud.
        var coins = r.Managers.AddComponent<CoinManager>();
        r.Coins = coins;
        // Both counters are 320 wide and share one anchor, so the distance of 380 - 36 = 344
        // between them leaves a gap of 24. Widening the box in Counter means moving this one
        // further left.
        Counter(top, "Coins", "icon_coin", new Vector2(-380, -34), out coins.txtCoin, out var coinIcon, out hud.btnAddCoin);
        Counter(top, "Diamonds", "icon_diamond", new Vector2(-36, -34), out coins.txtGem, out var gemIcon, out hud.btnAddGem);
        coins.iconScaleCoin = coinIcon.transform;
        coins.iconScaleGem = gemIcon.transform;
        // The wallet takes its pictures from the counters' own icons, so changing an icon name in
        // the two calls above changes both places together.
        coins.spriteCoin = coinIcon.sprite;
        coins.spriteGem = gemIcon.sprite;
        coins.targetCoin = coinIcon.transform;
        coins.targetDiamond = gemIcon.transform;
        // Experience has no counter in the wallet; its target is the icon on the level badge,
        // which must therefore exist before this line.
        coins.targetExp = hud.icScaleExp.transform;

        // Side buttons down the right edge; the settings button sits under the wallet.
        var side = Rect(hudRt, "SideButtons", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-24, -40), new Vector2(140, -300));
        hud.bottomBar = side;
        // A child of the HUD itself and not of the side column, so moving the column leaves it
        // where it is. Its own way of moving is the cornerButtons entry at the end of this method.
        var settings = RoundButton(hudRt, "BtnSetting", "grey", "icon_settings", TopRight, new Vector2(-30, -160), 96);
        ((RectTransform)settings.transform).pivot = new Vector2(1, 1);
        AddClick(settings.gameObject, TypeButton.Seting);
        var shop = RoundButton(side, "BtnShop", "green", "icon_shop", BottomRight, new Vector2(0, 10), 140);
        ((RectTransform)shop.transform).pivot = new Vector2(1, 0);
        AddClick(shop.gameObject, TypeButton.Shop);
        hud.notiShop = Badge(shop.transform);
        // With the pivot at the lower right, the -14 centres this 112-wide button under the
        // 140-wide shop button: (140 - 112) / 2 = 14. Upwards, the shop covers 10 to 150, this one
        // 190 to 302 and the harbor 340 to 452, so a bigger button means moving the ones above it.
        var order = RoundButton(side, "BtnOrder", "orange", "icon_order", BottomRight, new Vector2(-14, 190), 112);
        ((RectTransform)order.transform).pivot = new Vector2(1, 0);
        AddClick(order.gameObject, TypeButton.Order);
        hud.btnOder = order;
        hud.notiOrder = Badge(order.transform);
        var harbor = RoundButton(side, "BtnHarbor", "blue", "icon_ship", BottomRight, new Vector2(-14, 340), 112);
        ((RectTransform)harbor.transform).pivot = new Vector2(1, 0);
        AddClick(harbor.gameObject, TypeButton.Harbor);
        hud.btnHarbor = harbor;
        hud.notiHarbor = Badge(harbor.transform);
        var gift = RoundButton(hudRt, "BtnGift", "red", "icon_gift", new Vector2(0, 0), new Vector2(30, 30), 112);
        ((RectTransform)gift.transform).pivot = new Vector2(0, 0);
        AddClick(gift.gameObject, TypeButton.Gift);
        hud.btnGift = gift;
        // The gift button covers x 30 to 142, so 160 leaves 18 between the two. The debug
        // console's own left offset depends on where this button ends, at 272.
        var decor = RoundButton(hudRt, "BtnMove", "purple", "icon_move", new Vector2(0, 0), new Vector2(160, 30), 112);
        ((RectTransform)decor.transform).pivot = new Vector2(0, 0);
        AddClick(decor.gameObject, TypeButton.Move);
        // Each pair is a button and a shift that is large enough to carry it wholly off the
        // screen. The gift button rests with its lower edge at 30; shifted by -260 its top is at
        // 30 - 260 + 112 = -118. The settings button rests 160 below the top, and +420 puts its
        // lower edge 164 above it.
        hud.cornerButtons.Add(((RectTransform)gift.transform, new Vector2(0, -260)));
        hud.cornerButtons.Add(((RectTransform)decor.transform, new Vector2(0, -260)));
        hud.cornerButtons.Add(((RectTransform)settings.transform, new Vector2(0, 420)));
    }

    private static void Counter(RectTransform top, string name, string icon, Vector2 pos, out Text? label, out Image iconImage, out Button? plus)
    {
        // Builds one wallet counter and hands its parts back through out parameters, which lets
        // the caller pass fields of the wallet and the HUD directly and leaves nothing to look up
        // later.
        var box = At(top, name, TopRight, pos, new Vector2(320, 96));
        Image(Rect(box, "Back", Vector2.zero, Vector2.one, Centre, new Vector2(10, 0), new Vector2(-60, -24)), "hud_counter");
        iconImage = Icon(box, "Icon", icon, new Vector2(0, 0.5f), new Vector2(-4, 0), 92);
        // The number gets 320 - 170 = 150 units, from x 93 to 243, which keeps it between the icon
        // on the left and the plus button on the right. Longer amounts have to fit that width.
        label = Label(Rect(box, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(8, 2), new Vector2(-170, -20)), "0", 40, Color.white, title: true, outline: true);
        plus = RoundButton(box, "BtnAdd", "green", "icon_plus", new Vector2(1, 0.5f), new Vector2(-20, 0), 64);
    }

    private static GameObject Badge(Transform button)
    {
        // Anchored to the button's upper right corner and parented to it, so the mark moves with
        // the button. The caller keeps the returned object to switch the mark on and off.
        var b = Icon(button, "Badge", "badge_red", new Vector2(1, 1), new Vector2(-12, -12), 44);
        Label(Fill(b.rectTransform, "Text"), "!", 30, Color.white, title: true);
        return b.gameObject;
    }

    /// <summary>The HUD buttons post their kind on the bus; the router opens the popup.</summary>
    private static void AddClick(GameObject button, TypeButton kind) => HudButtons.Wire(button, kind);

    // ---------------------------------------------------------------- popups

    internal static (RectTransform panel, UIAnimation anim, Button close) Popup(RectTransform container, string name, Vector2 size, string title)
    {
        // The common frame of a popup: a full-screen root that dims what is behind and takes the
        // clicks meant for it, with shadow, panel, header and close button inside. Callers receive
        // the panel and add their own component to panel.parent, the root that also carries the
        // UIAnimation.
        var rootRt = Fill(container, name);
        var dim = rootRt.gameObject.AddComponent<Image>();
        dim.color = Dim;
        dim.raycastTarget = true;
        rootRt.gameObject.AddComponent<CanvasGroup>();
        var anim = rootRt.gameObject.AddComponent<UIAnimation>();
        anim.navigation = UIAnimation.NavigationType.Popup;
        anim.animationIn = UIAnimation.Type.FadeIn;
        anim.animationOut = UIAnimation.Type.FadeOut;
        // Made before the panel so that it lies behind it. It is 30 larger on each side and 14
        // lower, so it shows 16 above the panel and 44 below. AwayPopupLayout finds it by the name
        // "Shadow" and gets null if that changes.
        var shadow = At(rootRt, "Shadow", Centre, new Vector2(0, -14), size + new Vector2(60, 60));
        Image(shadow, "shadow_soft", new Color(0, 0, 0, 0.45f));
        var panel = At(rootRt, "Panel", Centre, Vector2.zero, size);
        Image(panel, "panel", raycast: true);
        // The header leaves 80 units of the panel's width free but stops growing at 640: a
        // 700-wide popup gets 620, while 720 and wider get 640.
        var header = At(panel, "Header", Top, new Vector2(0, 40), new Vector2(Math.Min(size.x - 80, 640), 110));
        Image(header, "popup_header");
        // The names "Header" and "Title" are part of the contract: BuildInfo and BuildSaveFile
        // find this label by the path "Header/Title" to change the heading, and renaming either
        // makes the lookup fail while the scene is built.
        Label(Rect(header, "Title", Vector2.zero, Vector2.one, Centre, new Vector2(0, 8), new Vector2(-180, -36)), title, 50, Color.white, title: true, outline: true);
        // With its pivot at 0.7 the button hangs over the panel's corner: 24 + 0.3 * 88 = 50.4
        // past the right edge and 24 + 0.3 * 96 = 52.8 above the top. The Button helper's own
        // pivot would give another overhang, so keep the two lines together.
        var close = Button(panel, "BtnClose", "btn_close", "", TopRight, new Vector2(24, 24), new Vector2(88, 96));
        ((RectTransform)close.transform).pivot = new Vector2(0.7f, 0.7f);
        return (panel, anim, close);
    }

    /// <summary>The box beside the pointer over a farm object; over the popups' layer, under the toast, never in a click's way.</summary>
    private static global::Farm.Game.World.Taps.FarmTooltip BuildTooltip(RectTransform container)
    {
        // The component sits on a full-screen holder and moves only the panel inside it, so hiding
        // the panel does not stop the component.
        var holder = Fill(container, "FarmTooltip");
        var tooltip = holder.gameObject.AddComponent<global::Farm.Game.World.Taps.FarmTooltip>();
        // Anchored to the lower left corner of the holder with the pivot at the panel's upper
        // left. Its anchoredPosition is therefore the place of its top left corner counted from
        // the bottom left of the screen, and the box grows right and down from there.
        var panel = Rect(holder, "Panel", Vector2.zero, Vector2.zero, new Vector2(0, 1), Vector2.zero, new Vector2(300, 110));
        Image(panel, "tooltip");
        tooltip.panel = panel;
        tooltip.txtTitle = Label(Rect(panel, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-24, 46)), "", 34, Ink, title: true);
        // Stretches with the panel: it starts 56 below the top, under the title, and is 70 shorter
        // than the panel, which leaves 14 at the bottom. At the starting height of 110 that is 40
        // units; a taller panel gives the whole gain to this text.
        tooltip.txtState = Label(Rect(panel, "State", Vector2.zero, Vector2.one, new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(-24, -70)), "", 28, Ink);
        tooltip.txtState.lineSpacing = 1.05f;
        // Asked through a delegate, so the answer is the current one on each check and the tooltip
        // stays away while a building is being placed.
        tooltip.hideWhile = () => global::Farm.Game.World.Grid.GridBuildingSystem.IsPlacing;
        return tooltip;
    }

    private static UIInfo BuildInfo(RectTransform container)
    {
        // One popup with several uses. The heading given here is only the first one: its label
        // goes to the component, which can replace it together with the description, picture and
        // button.
        var (panel, anim, close) = Popup(container, "UIInfo", new Vector2(820, 560), "Fast Forward");
        var info = panel.parent!.gameObject.AddComponent<UIInfo>();
        info.uIAnimation = anim;
        info.btnClose = close;
        info.txtNamePopup = panel.Find("Header/Title")!.GetComponent<Text>();
        info.txtDes = Label(panel, "Description", "", 38, Top, new Vector2(0, -120), new Vector2(680, 110));
        // The well holds three alternative pictures in the same place: the hourglass, the product
        // with its count, and the advert picture. They overlap, so no more than one should be
        // active at a time.
        var well = At(panel, "Well", Centre, new Vector2(0, -10), new Vector2(300, 170));
        Image(well, "panel_inner");
        info.icTime = Icon(well, "IcTime", "icon_hourglass", Centre, Vector2.zero, 140).gameObject;
        var item = At(well, "Item", Centre, Vector2.zero, new Vector2(300, 170));
        info.item = item.gameObject;
        info.icProduct = Icon(item, "Icon", "icon_package", Centre, new Vector2(-40, 0), 130);
        info.txtCount = Label(item, "Count", "x1", 44, Centre, new Vector2(90, -40), new Vector2(120, 60), Color.white, title: true, outline: true);
        var adsIcon = Icon(well, "IcAds", "icon_video", Centre, Vector2.zero, 130);
        // PriceButton puts its result in one fixed place, so these three lie exactly on top of
        // each other. UIInfo has to show one and hide the others, or the last one built takes the
        // clicks.
        info.btnComplite = PriceButton(panel, "BtnComplite", "btn_green", "icon_diamond", out info.txtGemComplite);
        info.btnBuy = PriceButton(panel, "BtnBuy", "btn_green", "icon_diamond", out info.txtGemBuy);
        info.btnAds = PriceButton(panel, "BtnAds", "btn_purple", "icon_video", out var adsText);
        adsText.text = "Watch";
        // This caption is a word and needs the language component; the other two buttons show a
        // gem price, which the popup fills in.
        adsText.gameObject.AddComponent<LanguagesText>().text = adsText;
        // The advert picture shows with the advert button only.
        adsIcon.gameObject.SetActive(false);
        info.btnAds.gameObject.AddComponent<ShowWith>().target = adsIcon.gameObject;
        return info;
    }

    private static Button PriceButton(RectTransform panel, string name, string sprite, string icon, out Text text)
    {
        // The next line puts the pivot on the lower edge, so the button stands 56 above the
        // panel's bottom whatever its height. There is no offset parameter: a popup that wants two
        // of these side by side has to move one itself.
        var b = Button(panel, name, sprite, "", Bottom, new Vector2(0, 56), new Vector2(420, 116));
        ((RectTransform)b.transform).pivot = new Vector2(0.5f, 0);
        Icon(b.transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(70, 6), 70);
        // Leaves 115 units free on the left for the icon and 35 on the right: 420 - 150 = 270
        // wide, its middle moved 40 to the right.
        text = Label(Rect(b.transform, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(40, 6), new Vector2(-150, -36)), "", 40, Color.white, title: true, outline: true);
        return b;
    }

    private static UINotEnough BuildNotEnough(RectTransform container)
    {
        var (panel, anim, close) = Popup(container, "UINotEnough", new Vector2(980, 600), "Not enough production materials!");
        var ne = panel.parent!.gameObject.AddComponent<UINotEnough>();
        ne.uIAnimation = anim;
        ne.btnClose = close;
        var list = At(panel, "List", Centre, new Vector2(0, 30), new Vector2(860, 250));
        Image(list, "panel_inner");
        var rows = new List<ItemNotEnought>();
        // Four slots, 190 wide and 208 apart, leave gaps of 18. The last ends at 24 + 3 * 208 +
        // 190 = 838 of the list's 860, so a fifth would need narrower slots or a wider popup.
        for (int i = 0; i < 4; i++)
        {
            var row = At(list, "Item" + i, new Vector2(0, 0.5f), new Vector2(24 + i * 208, 0), new Vector2(190, 220));
            row.pivot = new Vector2(0, 0.5f);
            // Set again after the pivot so that the number is certain to mean the slot's left
            // edge.
            row.anchoredPosition = new Vector2(24 + i * 208, 0);
            Image(row, "slot");
            var it = row.gameObject.AddComponent<ItemNotEnought>();
            it.icon = Icon(row, "Icon", "icon_package", Top, new Vector2(0, -20), 100);
            it.txtCount = Label(row, "Count", "1", 44, Top, new Vector2(48, -92), new Vector2(90, 52), Color.white, title: true, outline: true);
            it.btnBuy = Button(row, "BtnBuy", "btn_green", "", Bottom, new Vector2(0, 12), new Vector2(164, 80));
            ((RectTransform)it.btnBuy.transform).pivot = new Vector2(0.5f, 0);
            Icon(it.btnBuy.transform, "Icon", "icon_diamond", new Vector2(0, 0.5f), new Vector2(40, 4), 46);
            it.txtGem = Label(Rect(it.btnBuy.transform, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(22, 4), new Vector2(-70, -24)), "", 36, Color.white, title: true, outline: true);
            // The tick stands where the buy button is and starts hidden; a slot shows one or the
            // other, depending on whether its material is still missing.
            it.objTick = Icon(row, "Tick", "icon_tick", Bottom, new Vector2(0, 50), 72).gameObject;
            it.objTick.SetActive(false);
            rows.Add(it);
        }
        ne.itemNotEnoughts = rows.ToArray();
        var buy = PriceButton(panel, "BtnBuyAll", "btn_green", "icon_diamond", out var price);
        ne.btnBuy = buy;
        ne.txtGemUpgrade = price;
        // The child is found by the name PriceButton gives it. A different name there would end in
        // a null reference here, while the scene is built.
        ne.iconGem = buy.transform.Find("Icon")!.gameObject;
        return ne;
    }

    private static UiExit BuildExit(RectTransform container)
    {
        var (panel, anim, close) = Popup(container, "UiExit", new Vector2(800, 500), "Exit Game");
        var exit = panel.parent!.gameObject.AddComponent<UiExit>();
        exit.uIAnimation = anim;
        // Wired here directly, while most other popups get the button through a btnClose field and
        // attach to it themselves. Giving this one to the component as well would make a click
        // count twice.
        close.onClick.AddListener(exit.Hide);
        Icon(panel, "Icon", "icon_home", Top, new Vector2(0, -96), 110);
        Label(panel, "Question", "Do you want to exit the game?", 42, Centre, new Vector2(0, -28), new Vector2(680, 80));
        exit.btnYes = Button(panel, "BtnYes", "btn_green", "Yes", Bottom, new Vector2(-170, 56), new Vector2(300, 116), 46);
        ((RectTransform)exit.btnYes.transform).pivot = new Vector2(0.5f, 0);
        exit.btnNo = Button(panel, "BtnNo", "btn_red", "No", Bottom, new Vector2(170, 56), new Vector2(300, 116), 46);
        ((RectTransform)exit.btnNo.transform).pivot = new Vector2(0.5f, 0);
        // Made last so that it covers the question and both buttons, and it takes the raycast so
        // they cannot be clicked through it. It stays inactive until the player has chosen to
        // leave.
        var thank = Fill(panel, "Thank", 30);
        Image(thank, "panel_blue", raycast: true);
        Icon(thank, "Heart", "icon_heart", Centre, new Vector2(0, 60), 140);
        Label(thank, "Text", "Thank you for playing!", 48, Centre, new Vector2(0, -90), new Vector2(660, 90), Color.white, title: true, outline: true);
        exit.objThank = thank.gameObject;
        thank.gameObject.SetActive(false);
        return exit;
    }

    private static UISaveFile BuildSaveFile(RectTransform container)
    {
        var (panel, anim, close) = Popup(container, "UISaveFile", new Vector2(1100, 640), "Farm file");
        var f = panel.parent!.gameObject.AddComponent<UISaveFile>();
        f.uIAnimation = anim;
        f.btnClose = close;
        f.txtTitle = panel.Find("Header/Title")!.GetComponent<Text>();
        f.txtDes = Label(panel, "Description", "", 36, Top, new Vector2(0, -150), new Vector2(960, 130));
        var row = At(panel, "PathRow", Centre, new Vector2(0, 10), new Vector2(960, 84));
        Image(row, "panel_inner");
        f.pathRow = row.gameObject;
        f.txtPath = Label(Rect(row, "Path", Vector2.zero, Vector2.one, Centre, Vector2.zero, new Vector2(-40, -16)), "", 32, align: TextAnchor.MiddleLeft);
        f.txtStatus = Label(panel, "Status", "", 30, Centre, new Vector2(0, -88), new Vector2(960, 90));
        f.btnExport = Button(panel, "BtnExport", "btn_green", "Export", Bottom, new Vector2(-200, 56), new Vector2(340, 116), 44);
        f.btnImport = Button(panel, "BtnImport", "btn_blue", "Import", Bottom, new Vector2(200, 56), new Vector2(340, 116), 44);
        // Restore and keep-new stand exactly on export and import: one pair belongs to ordinary
        // use, the other to the question about a farm that can be brought back. UISaveFile must
        // show one pair at a time, since the later pair would otherwise hide the first and take
        // its clicks.
        f.btnRestore = Button(panel, "BtnRestore", "btn_green", "Bring it back", Bottom, new Vector2(-200, 56), new Vector2(340, 116), 40);
        f.btnKeepNew = Button(panel, "BtnKeepNew", "btn_red", "Keep the new farm", Bottom, new Vector2(200, 56), new Vector2(340, 116), 36);
        foreach (var b in new[] { f.btnExport, f.btnImport, f.btnRestore, f.btnKeepNew }) ((RectTransform)b.transform).pivot = new Vector2(0.5f, 0);
        return f;
    }

    private static UiSetting BuildSettings(RectTransform container, CanvasScaler scaler)
    {
        var (panel, anim, close) = Popup(container, "UiSetting", new Vector2(1120, 836), "Settings");
        var s = panel.parent!.gameObject.AddComponent<UiSetting>();
        s.uIAnimation = anim;
        s.btnClose = close;
        s.canvasScaler = scaler;
        // Six rows and the buttons fit a 1080 screen at the largest interface size.
        float y = -104;
        // Each call places one row and moves y down by 94, 84 for the row and 10 for the gap, so
        // the order of the calls is the order on screen. The six rows sit at -104, -198, -292,
        // -386, -480 and -574. A seventh would run into the buttons at the bottom.
        RectTransform Row(string name, string icon, string caption)
        {
            var row = At(panel, name, Top, new Vector2(0, y), new Vector2(980, 84));
            Image(row, "panel_inner");
            Icon(row, "Icon", icon, new Vector2(0, 0.5f), new Vector2(56, 0), 72);
            Label(row, "Caption", caption, 36, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(290, 70), align: TextAnchor.MiddleLeft);
            y -= 94;
            return row;
        }
        var musicRow = Row("MusicRow", "icon_music", "Music");
        s.musicToggle = Persisted<UIToggle>(Switch(musicRow, "Music", new Vector2(0, 0.5f), new Vector2(420, 0), true));
        s.musicVolume = PersistedSlider(Slider(musicRow, "MusicVolume", new Vector2(1, 0.5f), new Vector2(-30, 0), 340));
        var soundRow = Row("SoundRow", "icon_sound", "Sound");
        s.soundToggle = Persisted<UIToggle>(Switch(soundRow, "Sound", new Vector2(0, 0.5f), new Vector2(420, 0), true));
        s.soundVolume = PersistedSlider(Slider(soundRow, "SoundVolume", new Vector2(1, 0.5f), new Vector2(-30, 0), 340));
        var vibRow = Row("VibrateRow", "icon_bell", "Vibration");
        s.vibrateToggle = Persisted<UIVibrate>(Switch(vibRow, "Vibrate", new Vector2(0, 0.5f), new Vector2(420, 0), true));
        // Full screen shares the vibration row, which keeps the popup at six rows.
        Label(vibRow, "FullCaption", "Full screen", 36, new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(220, 70), align: TextAnchor.MiddleRight);
        s.fullScreenToggle = Persisted<UIToggle>(Switch(vibRow, "FullScreen", new Vector2(1, 0.5f), new Vector2(-30, 0), false));
        var scaleRow = Row("ScaleRow", "icon_level", "Interface size");
        var scaleGroup = scaleRow.gameObject.AddComponent<ToggleGroup>();
        var scaleToggles = new List<Toggle>();
        for (int i = 0; i < UiSetting.ScaleChoices.Length; i++)
            scaleToggles.Add(Choice(scaleRow, "Scale" + UiSetting.ScaleChoices[i], UiSetting.ScaleChoices[i] + "%", new Vector2(420 + i * 160, 0), 140, scaleGroup));
        // The toggles stand in the order of UiSetting.ScaleChoices, so an index means the same in
        // both arrays. Change the choices there and both the captions and this array follow; the
        // steps of 160 leave 20 between the 140-wide buttons.
        s.scaleToggles = scaleToggles.ToArray();
        var fpsRow = Row("FrameRateRow", "icon_clock", "Frame rate");
        var fpsGroup = fpsRow.gameObject.AddComponent<ToggleGroup>();
        // A rate of 0 stands for no limit and gets a longer caption and a 220-wide button. With
        // steps of 160 it would run into the next button anywhere but at the end, so 0 belongs
        // last in FrameRateChoices. ToArray matters too: the Select creates the buttons, and each
        // further pass over a lazy query would create them again.
        s.frameRateToggles = UiSetting.FrameRateChoices
            .Select((fps, i) => Choice(fpsRow, "FrameRate" + fps, fps == 0 ? "Unlimited" : fps + " fps", new Vector2(420 + i * 160, 0), fps == 0 ? 220 : 140, fpsGroup))
            .ToArray();
        var langRow = Row("LanguageRow", "icon_language", "Language");
        var langGroup = langRow.gameObject.AddComponent<ToggleGroup>();
        s.englishToggle = Choice(langRow, "English", "English", new Vector2(420, 0), 240, langGroup);
        s.vietnameseToggle = Choice(langRow, "Vietnamese", "Tiếng Việt", new Vector2(680, 0), 240, langGroup);

        // The keys are a desktop player's question: a small button in the free corner beside the version.
        s.btnKeys = Button(panel, "BtnKeys", "btn_blue", "Keys", BottomRight, new Vector2(-34, 2), new Vector2(200, 66), 34);
        Icon(s.btnKeys.transform, "Icon", "icon_info", new Vector2(0, 0.5f), new Vector2(6, 2), 44);
        // Four buttons of 240 with their centres 260 apart leave gaps of 20 and span -510 to 510
        // in the 1120-wide panel. Their pivots are moved to the lower edge below, so 70 is the
        // height at which they stand.
        s.btnRate = Button(panel, "BtnRate", "btn_yellow", "Rate us", Bottom, new Vector2(-390, 70), new Vector2(240, 110), 38);
        s.btnMail = Button(panel, "BtnMail", "btn_blue", "Feedback", Bottom, new Vector2(-130, 70), new Vector2(240, 110), 38);
        s.btnSaveFile = Button(panel, "BtnSaveFile", "btn_green", "Farm file", Bottom, new Vector2(130, 70), new Vector2(240, 110), 38);
        s.btnExit = Button(panel, "BtnExit", "btn_red", "Exit Game", Bottom, new Vector2(390, 70), new Vector2(240, 110), 38);
        foreach (var b in new[] { s.btnRate, s.btnMail, s.btnSaveFile, s.btnExit }) ((RectTransform)b.transform).pivot = new Vector2(0.5f, 0);
        var version = At(panel, "Version", Bottom, new Vector2(0, 14), new Vector2(520, 44));
        // Fully transparent but still a raycast target, so the whole 520x44 box takes the clicks
        // that turn debug mode on. The button on it has no transition and no press scale and so
        // gives no sign that it is one.
        var hit = version.gameObject.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0);
        hit.raycastTarget = true;
        s.versionButton = version.gameObject.AddComponent<Button>();
        s.versionButton.transition = Transition.None;
        s.versionButton.pressScale = 1;
        s.txtVersion = Label(Fill(version, "Text"), "", 26, new Color(0.29f, 0.18f, 0.08f, 0.7f));
        // Shown only while debug mode is on (five quick clicks on the version label turn it on).
        var debugRow = At(panel, "Debug", new Vector2(0, 0), new Vector2(40, 14), new Vector2(260, 60));
        debugRow.pivot = Vector2.zero;
        debugRow.anchoredPosition = new Vector2(40, 14);
        // Not wrapped by Persisted, unlike the other switches in this popup: Build gives the bare
        // toggle to DebugMode, which acts on it. The caption is a child of the switch, so hiding
        // the switch hides the word as well.
        s.debugToggle = Switch(debugRow, "DebugSwitch", new Vector2(1, 0.5f), new Vector2(-80, 0), false);
        Label(s.debugToggle.transform, "Caption", "Debug", 26, new Vector2(0, 0.5f), new Vector2(-110, 0), new Vector2(100, 50));
        return s;
    }

    /// <summary>Two columns of key caps and what each key does, over the settings.</summary>
    private static UIKeyList BuildKeyList(RectTransform container)
    {
        var rows = UIKeyList.Rows;
        // Rounded up, so with an odd number the left column gets the extra row: 9 rows give 5 and
        // 4, and a popup height of 250 + 5 * 96 = 730. With no rows it is 0, but then the loop
        // that divides by it does not run.
        int perColumn = (rows.Length + 1) / 2;
        var (panel, anim, close) = Popup(container, "UIKeyList", new Vector2(1500, 250 + perColumn * 96), "Keys");
        var list = panel.parent!.gameObject.AddComponent<UIKeyList>();
        list.uIAnimation = anim;
        list.btnClose = close;
        var caps = new List<Text>();
        for (int i = 0; i < rows.Length; i++)
        {
            var (cap, does) = rows[i];
            int col = i / perColumn, line = i % perColumn;
            var row = At(panel, "Row" + i, Top, new Vector2(-365 + col * 730, -130 - line * 96), new Vector2(700, 84));
            Image(row, "panel_inner");
            var key = At(row, "Cap", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(220, 64));
            Image(key, "btn_grey");
            // Filled in by the list when it shows: most caps are no words, and the few that are look themselves up.
            caps.Add(Label(Rect(key, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(0, 3), new Vector2(-20, -10)), "", 40, Color.white, title: true, outline: true));
            Label(row, "Does", does, 28, new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(436, 76), align: TextAnchor.MiddleLeft);
        }
        Label(panel, "Hint", UIKeyList.PressAgainText, 28, Bottom, new Vector2(0, 46), new Vector2(1300, 44));
        // One label for each entry of UIKeyList.Rows, in the same order, which is what lets the
        // list match a cap to its label by index.
        list.capTexts = caps.ToArray();
        return list;
    }

    private static T Persisted<T>(Toggle toggle) where T : UIToggle, new()
    {
        // Puts the component on the toggle's own object, as UIToggle or, for vibration, its
        // subclass UIVibrate. The fields are set after AddComponent, which works because the
        // canvas is inactive and Awake has not run. A switch without an "On" child leaves objOn
        // null.
        var go = toggle.gameObject;
        var t = go.AddComponent<T>();
        t.toggle = toggle;
        t.objOn = go.transform.Find("On")?.gameObject;
        return t;
    }

    private static UISlider PersistedSlider(Slider slider)
    {
        // The slider counterpart of Persisted, with the same condition: the canvas must still be
        // inactive, or the component would wake before it has its slider.
        var s = slider.gameObject.AddComponent<UISlider>();
        s.slider = slider;
        return s;
    }

    private static Toggle Choice(RectTransform row, string name, string caption, Vector2 pos, float width, ToggleGroup group)
    {
        var rt = At(row, name, new Vector2(0, 0.5f), pos, new Vector2(width, 74));
        // Off looks like the off side of the switches above it, not like a shop tab.
        var back = Image(rt, "btn_grey", raycast: true);
        var t = rt.gameObject.AddComponent<Toggle>();
        t.targetGraphic = back;
        // The green picture covers the grey one and is the toggle's graphic, so it shows only
        // while this choice is on. The caption is added after it and stays visible in both states.
        var on = Image(Fill(rt, "On"), "btn_green");
        t.graphic = on;
        Label(Rect(rt, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(0, 3), new Vector2(-24, -16)), caption, 32, Color.white, title: true, outline: true);
        // Joining the row's group is what makes the choices exclusive: turning one on turns the
        // others in that row off.
        t.group = group;
        return t;
    }

    // ---------------------------------------------------------------- toast, loading, splash, debug

    private static UIToast BuildToast(RectTransform container)
    {
        var main = Fill(container, "UIToast");
        var toast = main.gameObject.AddComponent<UIToast>();
        toast.mainTransform = main;
        // Covers the screen but is made before the strip, so the close button on the strip remains
        // clickable while the blocker holds back the rest of the game.
        var blocker = Fill(main, "DeActive");
        var block = blocker.gameObject.AddComponent<Image>();
        block.color = new Color(0, 0, 0, 0.25f);
        block.raycastTarget = true;
        toast.deActive = blocker.gameObject;
        var home = At(main, "ContentHome", Top, new Vector2(0, -190), new Vector2(980, 110));
        // The strip is a child of a holder that marks its resting place. Only the strip has to
        // move, and the holder remains as the position to return to.
        var strip = Fill(home, "Content");
        toast.contentTransform = strip;
        var start = At(home, "StartPos", Top, new Vector2(0, 300), new Vector2(10, 10));
        start.anchoredPosition = new Vector2(0, 340);
        // This marker is 340 above the holder's top edge while the holder itself hangs only 190
        // below the screen's top, so a strip placed here is out of sight.
        toast.contentStartPos = start;
        Image(strip, "panel_dark", raycast: true);
        toast.contents = strip.gameObject.AddComponent<CanvasGroup>();
        toast.iconImage = Icon(strip, "Icon", "icon_info", new Vector2(0, 0.5f), new Vector2(70, 0), 84);
        // The message keeps clear of the icon on its left and of the close button's round picture on its
        // right (which reaches a little past the button's box), and wraps inside that.
        toast.message = Label(Rect(strip, "Message", Vector2.zero, Vector2.one, Centre, new Vector2(16, 2), new Vector2(-300, -24)), "", 50, Color.white, title: true, outline: true);
        toast.closeButton = Button(strip, "BtnClose", "btn_close", "", new Vector2(1, 0.5f), new Vector2(-56, 0), new Vector2(66, 72));
        // One picture for each kind of toast. Three kinds also get a sound name below; the loading
        // and tip kinds are given none here.
        toast.iconNotification = Sprite("icon_info");
        toast.iconError = Sprite("icon_warning");
        toast.iconUnlock = Sprite("icon_unlock");
        toast.iconLoading = Sprite("icon_hourglass");
        toast.iconTip = Sprite("icon_tutorial");
        toast.soundNotification = "toast";
        toast.soundError = "error";
        toast.soundUnlock = "unlock";
        return toast;
    }

    private static UILoadGame BuildLoading(RectTransform container)
    {
        var rt = Fill(container, "UILoadGame");
        var anim = rt.gameObject.AddComponent<UIAnimation>();
        anim.animationIn = UIAnimation.Type.FadeIn;
        anim.animationOut = UIAnimation.Type.FadeOut;
        anim.timeAnimationOut = 0.35f;
        var load = rt.gameObject.AddComponent<UILoadGame>();
        load.anim = anim;
        Backdrop(rt, "loading_bg", "#8CCB5E");
        Logo(rt, new Vector2(0, 150));
        var bar = At(rt, "Bar", Bottom, new Vector2(0, 170), new Vector2(900, 64));
        Image(bar, "loading_bar_bg");
        var fillArea = Fill(bar, "FillArea", 6);
        // Stretched over FillArea with no offsets, because the slider sizes it through its
        // anchors: at a value of 0.25 the fill covers the left quarter. An offset here would leave
        // a sliver visible at 0.
        var fill = Rect(fillArea, "Fill", Vector2.zero, Vector2.one, new Vector2(0, 0.5f), Vector2.zero, Vector2.zero);
        Image(fill, "loading_bar_fill");
        var slider = bar.gameObject.AddComponent<Slider>();
        // The slider serves as a progress bar only, so the player must not be able to drag it. Its
        // first value is then set without raising the change event.
        slider.interactable = false;
        slider.fillRect = fill;
        slider.SetValueWithoutNotify(0);
        load.processSlider = slider;
        var timer = Icon(rt, "Timer", "icon_clock", Bottom, new Vector2(-500, 170), 90);
        timer.type = ImageType.Filled;
        timer.fillMethod = FillMethod.Radial360;
        load.imageTimer = timer;
        load.percentLabel = Label(rt, "Percent", "0", 40, Bottom, new Vector2(520, 170), new Vector2(140, 64), Color.white, title: true, outline: true);
        load.statusLabel = Label(rt, "Status", "", 34, Bottom, new Vector2(0, 100), new Vector2(900, 56), Color.white, outline: true);
        return load;
    }

    private static UIAnimation BuildSplash(RectTransform container)
    {
        var rt = Fill(container, "Splash");
        // Takes the raycast so that clicks do not reach the interface being readied behind the
        // splash. The colour set further down needs this image to exist.
        rt.gameObject.AddComponent<Image>().raycastTarget = true;
        var anim = rt.gameObject.AddComponent<UIAnimation>();
        // The splash is the one screen in this class that must not hide itself when it wakes: it
        // has to stand from the first frame until the boot, which gets it as Refs.Splash, hides
        // it.
        anim.hideAtStart = false;
        anim.animationIn = UIAnimation.Type.FadeIn;
        anim.animationOut = UIAnimation.Type.FadeOut;
        anim.timeAnimationOut = 0.4f;
        rt.GetComponent<Image>()!.color = Color.Hex("#7CC2E8");
        Backdrop(rt, "splash_bg", "#7CC2E8");
        Logo(rt, new Vector2(0, 40));
        Label(rt, "Loading", "Loading...", 40, Bottom, new Vector2(0, 110), new Vector2(600, 60), Color.white, title: true, outline: true);
        return anim;
    }

    private static void Backdrop(RectTransform parent, string sprite, string fallback)
    {
        var bg = Image(Fill(parent, "Background"), sprite, raycast: true);
        // A picture keeps its own colours; the fallback tints the empty image only when the sprite
        // was not found. CoverParent does nothing without a sprite, so the plain colour keeps the
        // full stretch that Fill gave it.
        if (bg.sprite is null) bg.color = Color.Hex(fallback);
        // Cover the whole screen in any window shape: the picture keeps its aspect and overflows.
        bg.gameObject.AddComponent<CoverParent>();
    }

    private static void Logo(RectTransform parent, Vector2 pos)
    {
        // The given position lies between the two parts: the badge's centre is 80 above it and the
        // ribbon's is 150 below. Made before the ribbon, the badge goes behind it where they meet.
        var badge = Icon(parent, "Logo", "logo_badge", Centre, pos + new Vector2(0, 80), 380);
        var ribbon = At(parent, "Ribbon", Centre, pos + new Vector2(0, -150), new Vector2(760, 150));
        Image(ribbon, "logo_ribbon");
        Label(Rect(ribbon, "Title", Vector2.zero, Vector2.one, Centre, new Vector2(0, 12), new Vector2(-200, -40)), "Sunpatch Farm", 76, Color.white, title: true, outline: true);
        _ = badge;
    }

    private static GameObject BuildDebugConsole(RectTransform container)
    {
        // Starts at x 300 to stay clear of the HUD's corner buttons, the second of which ends at
        // 160 + 112 = 272. The pivot is put on the corner below so that the offsets count from the
        // box's lower left.
        var rt = At(container, "DebugConsole", new Vector2(0, 0), new Vector2(300, 16), new Vector2(560, 200));
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(300, 16);
        Image(rt, "panel_dark", new Color(1, 1, 1, 0.85f));
        var log = Label(Fill(rt, "Log", 20), "", 22, Color.white, TextAnchor.UpperLeft);
        rt.gameObject.AddComponent<DebugConsoleView>().label = log;
        // Starts hidden, and while it is, DebugConsoleView does not update. The object is returned
        // so that Build can put it under the debug switch or hand it to the boot.
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }
}

/// <summary>Sizes a background to cover its parent while keeping the picture's aspect.</summary>
public sealed class CoverParent : MonoBehaviour
{
    protected override void LateUpdate()
    {
        // Runs each frame after the other updates, so a window that changes shape is followed
        // within the same frame.
        var rt = (RectTransform)transform;
        var img = GetComponent<Image>();
        // Without a parent rectangle or a sprite there is nothing to fit, and the image keeps its
        // present size. The height test prevents a division by zero in the aspect below.
        if (rt.parent is not RectTransform p || img?.sprite is not { } s || s.rect.height == 0) return;
        var size = p.rect.size;
        float aspect = s.rect.width / (float)s.rect.height;
        // The larger of the parent's width and the width needed to fill its height. A 16:9 picture
        // in a 1600x1200 parent: max(1600, 1200 * 1.778) = 2133 wide and 1200 high, so the sides
        // overflow. In 2400x1080 it is 2400 wide and 1350 high, and top and bottom overflow.
        float w = Math.Max(size.x, size.y * aspect), h = w / aspect;
        var want = new Vector2(w, h);
        // Writes the rectangle only when something differs, so a still window costs no new layout
        // each frame. The anchor test catches the first run, when the image is still stretched by
        // Fill and its sizeDelta means an offset rather than a size.
        if (rt.anchorMin != new Vector2(0.5f, 0.5f) || rt.sizeDelta != want)
            rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, want);
    }
}

/// <summary>Keeps another object shown exactly while this one is.</summary>
public sealed class ShowWith : MonoBehaviour
{
    /// <summary>
    /// Has to be set while this object is inactive, as BuildInfo does. On an active object OnEnable
    /// would already have run with no target. Enabling also follows the parents, so closing the
    /// whole popup hides the target too.
    /// </summary>
    public GameObject? target;
    protected override void OnEnable() => target?.SetActive(true);
    protected override void OnDisable() => target?.SetActive(false);
}

/// <summary>The last lines of the game log, for testers.</summary>
public sealed class DebugConsoleView : MonoBehaviour
{
    public Text? label;
    protected override void Update()
    {
        if (label is null) return;
        // Keeps the last seven entries: with 10 in the log it skips 3, and with 4 the Math.Max
        // keeps the skip at 0. Messages are cut to 70 characters to limit how far they wrap in the
        // narrow box.
        var lines = Debug.Recent.Skip(Math.Max(0, Debug.Recent.Count - 7)).Select(e => e.Message.Length > 70 ? e.Message[..70] : e.Message);
        label.text = string.Join("\n", lines);
    }
}
