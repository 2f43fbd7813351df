/*
 * Builds the minigame scene in code around one GameManagerMiniGame, which receives the camera, the
 * levels, the texts, the panels and the button handlers. Build applies any staging plan first,
 * because the version and level are read from the saved preferences after it. The manager's object
 * stays inactive while CreateCamera, the level loop and BuildCanvas fill it in, and is switched on
 * as the last step. Levels, win effects and result panels are also created inactive. Two small
 * components at the end keep the backdrop covering the view and turn the light behind the win
 * panel.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Minigame;
using Farm.Game.World.Effects;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes;

/// <summary>
/// The minigame scene "Level_2": the camera over the stages, the backdrop, the effect layer, the music, the
/// current version's levels (each built when it is first shown) and the header and result panels.
/// </summary>
public static class MinigameScene
{
    public const string SceneName = "Level_2";
    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0);

    /// <summary>What the scene holds, for tests.</summary>
    public sealed class Refs
    {
        /// <summary>
        /// The null! initialisers only quiet the compiler: Build and BuildCanvas fill these in, and
        /// the object is published through Current once they are done.
        /// </summary>
        public GameManagerMiniGame Manager = null!;
        public Camera Camera = null!;
        /// <summary>
        /// SkipWin is the same button as Next, not a separate one.
        /// </summary>
        public Button Next = null!, X2 = null!, SkipWin = null!, Skip = null!, Home = null!, HomeLost = null!, SkipLost = null!, Replay = null!, ReplayLost = null!, Version = null!;
        public GameObject Hint = null!;
    }

    /// <summary>
    /// Each Build replaces the value, so references taken from an earlier scene do not follow the
    /// new one.
    /// </summary>
    private static readonly StaticSlot<Refs> lastBuilt = new();
    /// <summary>The scene built last (tests reach its buttons through it).</summary>
    public static Refs? Current => lastBuilt.Value;

    public static void Build(Scene scene)
    {
        var r = new Refs();
        // This must come before the version is read below and before BuildCanvas checks the level
        // for the hint, since Apply writes both preferences.
        if (MinigameStaging.Current is { } staging) MinigameStaging.Apply(staging);
        string version = PlayerPrefSave.version_minigame;
        var levels = MinigameLevels.Load(version);

        var managerGo = new GameObject("GameManagerMiniGame");
        // Inactive from the start, so the manager does not begin running before its lists and
        // references are filled.
        managerGo.SetActive(false);
        var gm = managerGo.AddComponent<GameManagerMiniGame>();
        r.Manager = gm;
        // Passed as a function, so the answer is looked up when the manager asks; the home buttons
        // below read the same flag once, while building.
        gm.returnsToFarm = () => BootFacts.IsFullGame;
        gm.stageSpacing = MinigameBuilder.StageSpacing;

        // The camera comes with its backdrop and win effects, and the method also registers the
        // camera and those effects on the manager.
        r.Camera = CreateCamera(gm);
        new GameObject("EffectManager").AddComponent<EffectManager>();

        var levelRoot = new GameObject("Levels").transform;
        for (int i = 0; i < levels.Count; i++)
        {
            var go = new GameObject("Level_" + (i + 1), levelRoot);
            // Switched off before the controller is added, so the data and seed are in place by
            // the time the level is activated.
            go.SetActive(false);
            var lc = go.AddComponent<LevelController>();
            lc.data = levels[i];
            // The seed is computed from the version, the index and the level data. The index
            // counts from 0 while the object's name counts from 1, so "Level_1" is seeded with 0.
            lc.seed = MinigameLevels.SeedOf(version, i, levels[i]);
            gm.levels.Add(lc);
        }

        BuildCanvas(gm, r);
        // The staging component waits by itself for the manager to have an open stage, so it can
        // be created before the manager is switched on.
        if (MinigameStaging.Current is { } plan) new GameObject("MinigameStaging").AddComponent<MinigameStaging>().plan = plan;
        lastBuilt.Value = r;
        // Must stay last: from here the manager runs and expects everything above to be set.
        managerGo.SetActive(true);
    }

    private static Camera CreateCamera(GameManagerMiniGame gm)
    {
        var go = new GameObject("Main Camera");
        go.transform.position = new Vector3(0, -0.3f, -10);
        var cam = go.AddComponent<Camera>();
        // Half the view's height, so the camera shows 10 world units from top to bottom.
        cam.orthographicSize = 5;
        cam.backgroundColor = Color.Hex("#8FD3F5");
        gm.camera = cam;

        // A child of the camera, so it stays in view as the camera moves between stages. The local
        // z of 10 cancels the camera's -10 and puts it on the world plane z 0.
        var back = new GameObject("Backdrop", go.transform) { layer = MinigameNames.NoPickLayer };
        back.transform.localPosition = new Vector3(0, 0, 10);
        var sr = back.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite("minigame_bg");
        sr.sortingLayerName = "Background";
        back.AddComponent<CoverView>().camera = cam;

        // Fireworks over the play area when a level is won, played by the controller.
        var fxPositions = new[] { new Vector3(-4.5f, 2.2f, 10), new Vector3(0, 3.0f, 10), new Vector3(4.5f, 2.0f, 10), new Vector3(-2f, 0.5f, 10), new Vector3(2.5f, 0.8f, 10) };
        // One pool of sprites, confetti plus firework, star and sparkle art, shared by all five
        // bursts.
        var art = FxArt.FindAll(FxArt.Confetti).Concat(FxArt.FindAll(new[] { "fx_firework", "fx_star", "fx_sparkle" })).ToArray();
        for (int i = 0; i < fxPositions.Length; i++)
        {
            var fx = new GameObject("fxWin_" + (i + 1), go.transform) { layer = MinigameNames.NoPickLayer };
            // Each burst waits inactive in gm.fxWins until the manager sets it off. As children of
            // the camera, they appear over whichever stage is in view.
            fx.SetActive(false);
            fx.transform.localPosition = fxPositions[i];
            var burst = fx.AddComponent<FxBurst>();
            burst.sprites = art;
            burst.count = 26;
            burst.lifetime = 1.8f;
            burst.speedMin = 2.5f;
            burst.speedMax = 5.5f;
            burst.spread = 360f;
            burst.gravity = 3f;
            burst.drag = 1.2f;
            burst.spin = 540f;
            burst.startScale = 0.55f;
            burst.endScale = 0.35f;
            burst.sortingLayer = "Top";
            gm.fxWins.Add(fx);
        }
        return cam;
    }

    /// <summary>
    /// Builds the header, the hint and the two result panels, and wires each button to its manager
    /// method as it is made. The children of the root are added in drawing order, so the result
    /// panels, added last, cover the header and hint.
    /// </summary>
    private static void BuildCanvas(GameManagerMiniGame gm, Refs r)
    {
        var canvasGo = new GameObject("MinigameCanvas", null, isUi: true);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        // Under the base scene's canvas: its loading screen, toasts and popups stay in front.
        canvas.sortingOrder = -10;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920, 1080);
        // Expand uses the smaller of the two window-to-reference ratios, so the full 1920 by 1080
        // layout always fits. A 1600 by 1200 window scales by 0.833 and gets a canvas of 1920 by
        // 1440.
        scaler.screenMatchMode = ScreenMatchMode.Expand;
        canvasGo.AddComponent<global::Farm.Game.UI.Manager.FollowUiScale>();
        gm.canvas = canvas;
        var root = Fill((RectTransform)canvasGo.transform, "Root");

        // Header: the level on the left, the wallet in the middle, the version, replay and skip on the right.
        var header = Rect(root, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.zero, new Vector2(0, 150));
        var levelBox = At(header, "Level", TopLeft, new Vector2(28, -20), new Vector2(400, 112));
        Image(levelBox, "panel_dark");
        Label(Rect(levelBox, "Caption", Vector2.zero, Vector2.one, Centre, new Vector2(-60, 2), new Vector2(-180, -24)), "LEVEL:", 48, Color.white, TextAnchor.MiddleRight, title: true, outline: true);
        gm.txtLevelMain = Label(Rect(levelBox, "Number", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-24, 2), new Vector2(130, -24)), "1", 60, Color.Hex("#FFE27A"), TextAnchor.MiddleCenter, title: true, outline: true);

        // The counters are 330 wide and centred 190 to either side of the middle, which leaves a
        // gap of 50 between them.
        gm.txtCoinMain = Counter(header, "Coins", "icon_coin", new Vector2(-190, -26));
        gm.txtGemMain = Counter(header, "Diamonds", "icon_diamond", new Vector2(190, -26));

        // The three buttons on the right are placed from the right edge by their top right
        // corners: skip spans 30 to 290, replay 310 to 418 and version 436 to 544. Widening one
        // means moving those to its left.
        r.Skip = Button(header, "BtnSkip", "btn_orange", "Skip", TopRight, new Vector2(-30, -24), new Vector2(260, 104), 44);
        ((RectTransform)r.Skip.transform).pivot = new Vector2(1, 1);
        // The video icon takes the left end of the button, so the text's left edge is moved in to
        // 70 below to keep clear of it.
        Icon(r.Skip.transform, "Video", "icon_video", new Vector2(0, 0.5f), new Vector2(30, 4), 52);
        ((RectTransform)r.Skip.transform.Find("Text")!).offsetMin = new Vector2(70, 15);
        r.Skip.onClick.AddListener(gm.Btn_Skip_Click);
        r.Replay = RoundButton(header, "BtnReplay", "blue", "icon_rotate", TopRight, new Vector2(-310, -20), 108);
        ((RectTransform)r.Replay.transform).pivot = new Vector2(1, 1);
        r.Replay.onClick.AddListener(gm.Btn_RePlay_Click);
        // Home needs no advert: a player stuck on a level can always go back to the farm.
        r.Home = RoundButton(header, "BtnHome", "green", "icon_home", TopLeft, new Vector2(448, -20), 108);
        ((RectTransform)r.Home.transform).pivot = new Vector2(0, 1);
        r.Home.onClick.AddListener(gm.Btn_Home_Click);
        r.Home.gameObject.SetActive(BootFacts.IsFullGame);
        r.Version = RoundButton(header, "BtnVersion", "purple", "icon_minigame", TopRight, new Vector2(-436, -20), 108);
        ((RectTransform)r.Version.transform).pivot = new Vector2(1, 1);
        r.Version.onClick.AddListener(gm.Btn_Version_Click);
        // The version is read once here, so the label shows the one this scene was built with.
        Label(At(r.Version.transform, "Version", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(100, 40)), PlayerPrefSave.version_minigame.ToUpperInvariant(), 28, Color.white, title: true, outline: true);

        // On the very first level a line under the header says what to do.
        var hint = At(root, "Hint", Top, new Vector2(0, -160), new Vector2(1100, 84));
        Image(hint, "toast_strip");
        Label(Fill(hint, "Text", 10), "Pull the pins in the right order to rescue the animals!", 38, Color.white, title: true, outline: true);
        // Levels are counted from 0 in the save, so 0 is the first one. This is decided once at
        // build time; the manager gets the object as well, so that it can change it later.
        hint.gameObject.SetActive(PlayerPrefSave.LevelMiniGame == 0);
        r.Hint = hint.gameObject;
        gm.hint = hint.gameObject;

        // The manager keeps the outer panel, which is what gets shown and hidden, while the
        // contents go into winBox.
        gm.win = Panel(root, "Win", "ribbon_green", "You win!", out var winBox, rays: true);
        Label(winBox, "LevelCaption", "LEVEL:", 44, Top, new Vector2(-50, -150), new Vector2(300, 70), Ink, title: true, align: TextAnchor.MiddleRight);
        gm.txtLevelWin = Label(winBox, "LevelNumber", "1", 56, Top, new Vector2(120, -150), new Vector2(160, 70), Color.Hex("#E07B1A"), title: true, outline: false, align: TextAnchor.MiddleLeft);
        var rewards = At(winBox, "Rewards", Centre, new Vector2(0, 10), new Vector2(700, 150));
        Image(rewards, "panel_inner");
        Icon(rewards, "Coin", "icon_coin", Centre, new Vector2(-250, 0), 100);
        gm.txtCoinWin = Label(rewards, "Coins", "0", 60, Centre, new Vector2(-110, 0), new Vector2(180, 90), Color.Hex("#B86A00"), title: true, align: TextAnchor.MiddleLeft);
        Icon(rewards, "Diamond", "icon_diamond", Centre, new Vector2(110, 0), 96);
        gm.txtDiamondWin = Label(rewards, "Diamonds", "0", 60, Centre, new Vector2(250, 0), new Vector2(180, 90), Color.Hex("#2D7FC1"), title: true, align: TextAnchor.MiddleLeft);
        r.X2 = Button(winBox, "BtnX2", "btn_orange", "x2 Reward", Bottom, new Vector2(-200, 70), new Vector2(340, 120), 44);
        Icon(r.X2.transform, "Video", "icon_video", new Vector2(0, 0.5f), new Vector2(40, 4), 56);
        ((RectTransform)r.X2.transform.Find("Text")!).offsetMin = new Vector2(80, 15);
        r.X2.onClick.AddListener(gm.Btn_X2_Click);
        // The manager also holds this button itself, besides handling its click.
        gm.btnX2 = r.X2;
        r.Next = Button(winBox, "BtnNext", "btn_green", "Next", Bottom, new Vector2(200, 70), new Vector2(340, 120), 50);
        r.Next.onClick.AddListener(gm.Btn_Next_Click);
        // An alias for the Next button, so both names reach the same object.
        r.SkipWin = r.Next;

        gm.lost = Panel(root, "Lost", "ribbon_blue", "You lose!", out var lostBox);
        Label(lostBox, "LevelCaption", "LEVEL:", 44, Top, new Vector2(-50, -150), new Vector2(300, 70), Ink, title: true, align: TextAnchor.MiddleRight);
        gm.txtLevelLost = Label(lostBox, "LevelNumber", "1", 56, Top, new Vector2(120, -150), new Vector2(160, 70), Color.Hex("#2D7FC1"), title: true, align: TextAnchor.MiddleLeft);
        Icon(lostBox, "Sad", "mg_sheep_die", Centre, new Vector2(0, 10), 190);
        r.ReplayLost = Button(lostBox, "BtnReplay", "btn_green", "Replay", Bottom, new Vector2(-200, 70), new Vector2(340, 120), 50);
        // The same handler as the header's replay button; the skip button below likewise shares
        // the header's.
        r.ReplayLost.onClick.AddListener(gm.Btn_RePlay_Click);
        r.SkipLost = Button(lostBox, "BtnSkip", "btn_orange", "Skip", Bottom, new Vector2(200, 70), new Vector2(340, 120), 50);
        Icon(r.SkipLost.transform, "Video", "icon_video", new Vector2(0, 0.5f), new Vector2(40, 4), 56);
        ((RectTransform)r.SkipLost.transform.Find("Text")!).offsetMin = new Vector2(80, 15);
        r.SkipLost.onClick.AddListener(gm.Btn_Skip_Click);
        // The panel covers the header: its own way home, so leaving a lost level never needs the advert.
        r.HomeLost = RoundButton(lostBox, "BtnHome", "green", "icon_home", TopLeft, new Vector2(36, -56), 104);
        ((RectTransform)r.HomeLost.transform).pivot = new Vector2(0, 1);
        r.HomeLost.onClick.AddListener(gm.Btn_Home_Click);
        r.HomeLost.gameObject.SetActive(BootFacts.IsFullGame);
    }

    /// <summary>
    /// Returns only the number's text, which the manager keeps to update; the box and icon are
    /// fixed.
    /// </summary>
    private static Text Counter(RectTransform header, string name, string icon, Vector2 pos)
    {
        var box = At(header, name, Top, pos, new Vector2(330, 96));
        // The background is 280 by 76 inside the 330 by 96 box and shifted 16 to the right, so the
        // icon overhangs its left end.
        Image(Rect(box, "Back", Vector2.zero, Vector2.one, Centre, new Vector2(16, 0), new Vector2(-50, -20)), "hud_counter");
        Icon(box, "Icon", icon, new Vector2(0, 0.5f), new Vector2(-2, 0), 92);
        return Label(Rect(box, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(30, 2), new Vector2(-120, -20)), "0", 42, Color.white, title: true, outline: true);
    }

    /// <summary>A result panel over a dimmed screen (it swallows clicks meant for the stage behind).</summary>
    private static GameObject Panel(RectTransform root, string name, string ribbon, string title, out RectTransform box, bool rays = false)
    {
        var panel = Fill(root, name);
        var dim = Image(panel, "white", Dim, raycast: true);
        // This replaces the colour passed to Image above, so it is the one that sets how dark the
        // screen behind gets.
        dim.color = new Color(0.05f, 0.08f, 0.12f, 0.55f);
        // Added before the box so that the light is drawn behind it and over the dimmed screen.
        if (rays)
        {
            var light = Image(At(panel, "Rays", Centre, new Vector2(0, 40), new Vector2(1400, 1400)), "fx_rays", new Color(1f, 0.93f, 0.55f, 0.6f));
            light.gameObject.AddComponent<Spin>();
        }
        box = At(panel, "Box", Centre, new Vector2(0, -20), new Vector2(940, 660));
        Image(box, "panel");
        var head = At(box, "Ribbon", Top, new Vector2(0, 50), new Vector2(720, 140));
        Image(head, ribbon);
        Label(Rect(head, "Title", Vector2.zero, Vector2.one, Centre, new Vector2(0, 10), new Vector2(-160, -40)), title, 64, Color.white, title: true, outline: true);
        // Hidden once built; the callers go on adding children to the box while it is inactive.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}

/// <summary>Turns slowly on the unscaled clock (the light behind the win panel).</summary>
public sealed class Spin : MonoBehaviour
{
    /// <summary>
    /// At 18 degrees a second a full turn takes 20 seconds.
    /// </summary>
    public float degreesPerSecond = 18f;
    /// <summary>
    /// Unscaled time keeps the light turning even when Time.timeScale is 0.
    /// </summary>
    protected override void Update() => transform.localRotationZ += degreesPerSecond * Time.unscaledDeltaTime;
}

/// <summary>Keeps a backdrop sprite covering the camera's view, whatever the window's shape.</summary>
public sealed class CoverView : MonoBehaviour
{
    public Camera? camera;

    /// <summary>
    /// Worked out again each frame, so a resized window or a changed camera size is followed
    /// without any event.
    /// </summary>
    protected override void LateUpdate()
    {
        if (camera is null || GetComponent<SpriteRenderer>()?.sprite is not { } s) return;
        var screen = EngineContext.Current.Screen;
        // The width follows from the window's shape: a half height of 5 in a 1920 by 1080 window
        // gives a view of 10 by 17.78. The floor of 1 avoids dividing by zero when the screen has
        // no height.
        float h = camera.orthographicSize * 2, w = h * screen.width / Math.Max(1f, screen.height);
        var size = s.worldSize;
        // The larger ratio wins, so the sprite covers both directions and its excess runs off the
        // screen. For that view a 16 by 9 sprite needs 1.111, and the extra 2 percent makes it
        // 1.133, which keeps its edges out of sight. The small floors guard against a sprite with
        // no size.
        float k = MathF.Max(w / Math.Max(1e-3f, size.x), h / Math.Max(1e-3f, size.y)) * 1.02f;
        transform.localScale = new Vector3(k, k, 1);
    }
}
