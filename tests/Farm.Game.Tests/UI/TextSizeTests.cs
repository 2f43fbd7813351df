using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Popups;

namespace Farm.Game.Tests.UI;

/// <summary>
/// Every screen read at 1280x720 with the interface at 100 %: no text is drawn smaller than 16 pixels, and the
/// interface size setting grows and shrinks the text of every canvas, not only the main one.
/// </summary>
public class TextSizeTests
{
    private const float Smallest = 16f;

    private static float Pixels(TextDraw t) => t.Size * t.Scale.x;

    private static List<TextDraw> Drawn(BootHost game) =>
        ((NullGraphicsBackend)game.Context.Graphics).LastFrameTexts.Where(t => t.Text.Trim().Length > 0).ToList();

    private static BootHost Screen(string show, int uiPercent = 100, string? stage = null, bool guide = false)
    {
        var game = new BootHost(options: new GameStartOptions { Show = show.Length > 0 ? show : null }, beforeBoot: () =>
        {
            PlayerPrefSave.IsTutorial = guide;
            PlayerPrefs.SetInt(UiSetting.ScaleKey, uiPercent);
            if (stage is not null) Farm.Game.Scenes.Farm.FarmStaging.Current = new Farm.Game.Scenes.Farm.FarmStagingPlan { stage = stage, hold = true };
        });
        game.BootToFarm();
        // The screens open a moment after the farm and animate in.
        game.Seconds(3f);
        return game;
    }

    /// <summary>
    /// The farm with its HUD at the start zoom, and each screen the game can show, as the screenshots show them.
    /// Text standing in the farm (the name board, timers over sites) shrinks with the farm when the player zooms
    /// out, like every other thing in it; at the zoom the farm opens with it is as readable as the rest.
    /// </summary>
    public static TheoryData<string> Screens => new()
    {
        "", "settings", "keys", "farmfile", "exit", "info", "notenough", "toast", "advert", "levelup", "gift", "achievements", "store", "sell", "upgrade",
        "harvest", "tabshop", "shop-houses", "shop-combuildings", "shop-factories", "shop-farmings", "shop-decorations", "order",
        "ordermissing", "harbor", "expand", "clearing", "away",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_on_the_screen_is_smaller_than_sixteen_pixels(string show) => NothingSmall(Screen(show));

    /// <summary>The farm's own moments: the countdown over a growing field, a pen's and a factory's popups, the move bar.</summary>
    [Theory]
    [InlineData("countdown")]
    [InlineData("pen-popup")]
    [InlineData("factory-popup")]
    [InlineData("move-blocked")]
    public void No_text_of_the_farms_own_popups_is_smaller_than_sixteen_pixels(string stage) => NothingSmall(Screen("", stage: stage));

    [Fact]
    public void No_text_of_the_guide_on_a_new_farm_is_smaller_than_sixteen_pixels() => NothingSmall(Screen("", guide: true));

    private static void NothingSmall(BootHost screen)
    {
        using var game = screen;
        var texts = Drawn(game);
        Assert.True(texts.Count > 10, $"only {texts.Count} texts drawn");
        var small = texts.Where(t => Pixels(t) < Smallest - 0.01f).Select(t => $"'{t.Text}' at {Pixels(t):0.0} px").Distinct().ToList();
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Fact]
    public void The_minigame_reads_at_sixteen_pixels_too_and_follows_the_interface_size()
    {
        float smallest(int percent)
        {
            using var game = new MinigameGame(beforeBoot: () => PlayerPrefs.SetInt(UiSetting.ScaleKey, percent)).Playing();
            var texts = ((NullGraphicsBackend)game.Host.Context.Graphics).LastFrameTexts.Where(t => t.Text.Trim().Length > 0).ToList();
            Assert.NotEmpty(texts);
            return texts.Min(Pixels);
        }
        float atHundred = smallest(100);
        Assert.True(atHundred >= Smallest - 0.01f, $"{atHundred} px");
        Assert.Equal(atHundred * 1.15f, smallest(115), 1);
    }

    [Fact]
    public void The_interface_size_scales_the_popup_over_a_farm_object_and_the_flying_rewards()
    {
        using var game = Farm.Game.Tests.Production.FarmPlay.Farm();
        var site = Farm.Game.Tests.Production.FarmPlay.Buy(game, "HS_5", -4, -12);
        game.Host.Tap(Farm.Game.Tests.Production.FarmPlay.ScreenOfBody(site));
        game.Seconds(0.6f);
        var countdown = GameObject.FindObjectOfType<Farm.Game.Production.Timers.UICountDown>()!;
        Assert.True(countdown.IsShown);
        var fx = GameObject.FindObjectOfType<Farm.Game.World.Effects.EffectManager>()!.FxCanvas().GetComponent<CanvasScaler>()!;
        float popupBefore = countdown.transform.localScale.x, fxBefore = fx.EffectiveScale;

        game.GameUI.uiSetting!.ChooseScale(115);
        game.Frames(2);
        Assert.Equal(popupBefore * 1.15f, countdown.transform.localScale.x, 5);
        Assert.Equal(fxBefore * 1.15f, fx.EffectiveScale, 3);
        game.GameUI.uiSetting.ChooseScale(90);
        game.Frames(2);
        Assert.Equal(popupBefore * 0.9f, countdown.transform.localScale.x, 5);
    }
}
