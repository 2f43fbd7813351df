using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.UI.Hud;

namespace Farm.Game.Tests.Boot;

/// <summary>What the player hears when the disk stops taking the save, and when it takes it again.</summary>
public class SaveTroubleTests
{
    /// <summary>A save whose disk refuses the commits while <see cref="Refusing"/> says why.</summary>
    private sealed class RefusingStore : MemoryPreferenceStore
    {
        public string? Refusing;
        public override string? LastCommitError => Refusing;
    }

    /// <summary>Plays <paramref name="seconds"/> and counts the times <paramref name="text"/> came up on the toast strip.</summary>
    private static int TimesShown(BootHost game, string text, float seconds)
    {
        int shown = 0;
        bool up = false;
        for (float t = 0; t < seconds; t += 1f / 30)
        {
            game.Seconds(1f / 30);
            bool now = UIToast.CurrentText == text;
            if (now && !up) shown++;
            up = now;
        }
        return shown;
    }

    [Theory]
    [InlineData("en")]
    [InlineData("vi")]
    public void A_failing_save_is_told_once_in_the_players_language_and_its_end_too(string language)
    {
        var store = new RefusingStore();
        using var game = new BootHost(store, new GameStartOptions { Language = language }, render: false,
            beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.BootToFarm();
        var cannotSave = LanguegesAsset.GetName(GameUIManager.CannotSaveText);
        var savingAgain = LanguegesAsset.GetName(GameUIManager.SavingAgainText);
        if (language == "vi") Assert.NotEqual(GameUIManager.CannotSaveText, cannotSave);

        store.Refusing = "the disk is full: SQLite Error 13";
        // Every frame's commit fails for a minute of play: one toast, not one a frame or one a few seconds.
        Assert.Equal(1, TimesShown(game, cannotSave, 60));

        store.Refusing = null;
        Assert.Equal(1, TimesShown(game, savingAgain, 10));
        Assert.Equal(0, TimesShown(game, cannotSave, 5));

        // A second spell of trouble later is news again.
        store.Refusing = "the file or folder is read-only";
        Assert.Equal(1, TimesShown(game, cannotSave, 10));
    }

    [Fact]
    public void Trouble_that_began_during_the_boot_is_told_once_the_farm_is_up()
    {
        var store = new RefusingStore { Refusing = "the disk is full" };
        using var game = new BootHost(store, render: false, beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.BootToFarm();
        game.Seconds(0.5f);
        Assert.Equal(LanguegesAsset.GetName(GameUIManager.CannotSaveText), UIToast.CurrentText);
    }
}
