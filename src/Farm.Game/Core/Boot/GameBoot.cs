using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Data;
using Farm.Game.Scenes;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Localisation;
using Farm.Game.UI.Routing;
using Farm.Game.UI.Popups;
using Farm.Game.World.Grid;

namespace Farm.Game.Core.Boot;

/// <summary>The one entry point of the hosts: registers the scenes, builds the base scene and starts the boot.</summary>
public static class GameBoot
{
    public static BaseScene.Refs Install(EngineContext ctx, GameStartOptions? options = null)
    {
        options ??= new GameStartOptions();
        ctx.MakeCurrent();
        // Catalogue pictures come from the atlases; a name without art gets none (and is logged once).
        SpriteLookup.Resolver = name => ctx.Content.HasSprite(name) ? ctx.Content.GetSprite(name) : null;
        GameScenes.Register(ctx);
        // The command line wins over the player's choice, which wins over the system language.
        var stored = PlayerPrefs.GetString(UiSetting.LanguageKey, "");
        var language = options.Language ?? (stored.Length > 0 ? stored : null);
        if (language is not null) LanguegesAsset.SetLanguage(language.StartsWith("vi", StringComparison.OrdinalIgnoreCase));
        var refs = BaseScene.Build(options);
        ConnectFarmServices();
        if (options.Show is { Length: > 0 } show) refs.Managers.AddComponent<ShowOnStart>().what = show;
        return refs;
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
}
