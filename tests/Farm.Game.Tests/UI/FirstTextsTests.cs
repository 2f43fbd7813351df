/*
 * Starts the game in Vietnamese and checks two labels that can be on screen before their language
 * is settled or while it changes. Each test holds on to the label object from before the change
 * and reads it again afterwards, so the text has to be updated in place.
 */
using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.Tests.Boot;
using Farm.Game.UI.Localisation;
using Farm.Game.World.Buildings;

namespace Farm.Game.Tests.UI;

/// <summary>The first texts a player reads: the splash's caption and the farm's name plate, in the language chosen.</summary>
public class FirstTextsTests
{
    [Fact]
    public void The_splash_caption_shown_before_the_catalogues_load_is_translated_once_they_are()
    {
        using var game = new BootHost(options: new GameStartOptions { Language = "vi" });
        // Fetched before the wait, while no catalogue has been loaded by the test's reckoning; the
        // two frames after loading give the label time to change.
        var caption = game.Scene.Splash.transform.Find("Loading")!.GetComponent<Text>()!;
        Assert.True(game.Host.RunUntil(() => LanguegesAsset.Instance is not null, 10));
        game.Frames(2);
        Assert.Equal("Đang tải...", caption.text);
    }

    [Fact]
    public void The_name_plate_speaks_the_players_language_and_follows_a_change_made_while_it_is_on_screen()
    {
        using var game = new BootHost(options: new GameStartOptions { Language = "vi" }, beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.BootToFarm();
        var plate = GameObject.FindObjectOfType<NameFarmHandle>()!;
        Assert.Equal("Trang trại bò sữa", plate.txtNameFarm!.text);
        Assert.StartsWith("Dân số: ", plate.txtPeople!.text);

        // False selects English and true Vietnamese.
        LanguegesAsset.SetLanguage(false);
        game.Frames(1);
        Assert.Equal("Dairy Farm", plate.txtNameFarm.text);
        Assert.StartsWith("Population: ", plate.txtPeople.text);

        // A name the player chose is theirs, in every language.
        PlayerPrefs.SetString("name_farm", "Sunny Acres");
        // Read back with no frame in between, so the plate must take up the saved name during the
        // language change itself.
        LanguegesAsset.SetLanguage(true);
        Assert.Equal("Sunny Acres", plate.txtNameFarm.text);
    }
}
