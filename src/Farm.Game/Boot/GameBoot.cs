using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Scenes;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Popups;
using Farm.Game.UI.Routing;
using Farm.Game.World.Grid;

namespace Farm.Game.Boot;

/// <summary>The one entry point of the hosts: registers the scenes, builds the base scene and starts the boot.</summary>
public static class GameBoot
{
    /// <summary>The base scene as built, and the controller that boots the game from it.</summary>
    public sealed class Booted
    {
        public BaseScene.Refs Scene = null!;
        public GameUIManager GameUI = null!;
    }

    /// <summary>
    /// The minigame's art loads with the minigame; it and the splash's art are let go when unused. The
    /// splash's, the HUD's and the effects' atlases are decoded first: the first frames draw them.
    /// </summary>
    public static void ConfigureAtlases(ContentStore content) =>
        content.ConfigureAtlases(AtlasesOnDemand, AtlasesReleasedWhenUnused, AtlasesDecodedFirst);

    public static readonly string[] AtlasesOnDemand = { "minigame" };
    public static readonly string[] AtlasesReleasedWhenUnused = { "minigame", "screens" };
    public static readonly string[] AtlasesDecodedFirst = { "screens", "ui", "items", "fx" };
    /// <summary>Art only the farm draws: let go while the minigame runs, brought back as the farm loads again.</summary>
    public static readonly string[] AtlasesOfTheFarm = { "animals", "buildings", "buildings_2", "crops", "decor", "ground" };

    public static Booted Install(EngineContext ctx, GameStartOptions? options = null)
    {
        options ??= new GameStartOptions();
        ctx.MakeCurrent();
        ConfigureAtlases(ctx.Content);
        // Catalogue pictures come from the atlases; a name without art gets none (and is logged once).
        SpriteLookup.Resolver = name => ctx.Content.HasSprite(name) ? ctx.Content.GetSprite(name) : null;
        GameScenes.Register(ctx);
        // The command line wins over the player's choice, which wins over the system language.
        var stored = PlayerPrefs.GetString(UiSetting.LanguageKey, "");
        var language = options.Language ?? (stored.Length > 0 ? stored : null);
        if (language is not null) LanguegesAsset.SetLanguage(language.StartsWith("vi", StringComparison.OrdinalIgnoreCase));
        if (!options.Guide) PlayerPrefSave.IsTutorial = false;
        var parts = new BootParts(options);
        var scene = BaseScene.Build(options.Debug, parts);
        ConnectFarmServices();
        if (options.Show is { Length: > 0 } show) scene.Managers.AddComponent<ShowOnStart>().what = show;
        return new Booted { Scene = scene, GameUI = parts.Controller! };
    }

    /// <summary>
    /// The farm's objects and production speak to the screens through <see cref="WorldServices"/>; here the
    /// real screens answer. Without this their toasts would only reach the log and their experience would
    /// skip the flight to the HUD.
    /// </summary>
    private static void ConnectFarmServices()
    {
        WorldServices.ToastHandler = (text, seconds) => UIToast.Show(text, null, ToastType.Notification, seconds);
        WorldServices.TranslateHandler = LanguegesAsset.GetName;
        WorldServices.SoundHandler = SoundManager.Play;
        WorldServices.AnalyticsHandler = (name, data) => GameServices.LogEvent(name, data);
        WorldServices.ExpHandler = UIMainScreen.AddExp;
        WorldServices.PeopleHandler = UIMainScreen.AddPeople;
    }

    private sealed class BootParts : BaseScene.IBootParts
    {
        private readonly GameStartOptions options;
        public GameUIManager? Controller;

        public BootParts(GameStartOptions options) => this.options = options;

        public void AddSceneFlow(GameObject managers)
        {
            managers.AddComponent<SceneHelper>();
            managers.AddComponent<LoadGameContent>();
        }

        public void AddController(BaseScene.Refs r)
        {
            var ui = r.Managers.AddComponent<GameUIManager>();
            Controller = ui;
            ui.buildMarketing = options.Build;
            ui.isEnable_MinigameTower = ui.isEnable_MinigameRescue = ui.isEnable_MinigameFarmRescue = true;
            ui.isTest = options.Debug;
            ui.canvas = r.Canvas;
            ui.splashScreen = r.Splash;
            ui.mainScreen = r.Hud;
            ui.uiMainScreen = r.Hud.anim;
            ui.uIInfo = r.Info;
            ui.uiNotEnough = r.NotEnough;
            ui.uiExit = r.Exit;
            ui.uiSetting = r.Settings;
            ui.uiSaveFile = r.SaveFile;
            ui.DebugConsole = r.DebugConsole;
            ui.fPSCounter = r.Fps;
            ui.waitTimeForLoadAd = options.SplashSeconds;
            ui.fontVietnamese = Text.BodyFont;
            ui.fontEnglish = Text.BodyFont;
            r.Managers.AddComponent<KeyShortcuts>().hud = r.Hud;
        }
    }
}
