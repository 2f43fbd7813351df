using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Tests.TestSupport;
using Farm.Game.UI.Hud;

namespace Farm.Game.Tests.Boot;

/// <summary>A start, some play and a quit leave a log with nothing in it that is not news.</summary>
public class QuietLogTests
{
    [Fact]
    public void A_start_and_a_quit_log_no_late_singleton_calls_no_unwired_optional_parts_and_no_missing_sound()
    {
        using var game = new BootHost(beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.BootToFarm();
        // Every kind of toast plays its sound, the error's among them.
        UIToast.ShowError("Not enough space!");
        game.Seconds(5.5f);
        UIToast.ShowUnlock("Unlock level", null);
        game.Seconds(5.5f);
        UIToast.ShowNotice("Free");
        game.Seconds(5.5f);
        game.Context.Quit();

        var noisy = game.Logs.Where(l => new[] { "[Singleton]", "[UILog]", "[QualityManager]", "not implement", "There is no sound file" }.Any(l.Contains)).ToList();
        Assert.True(noisy.Count == 0, string.Join("\n", noisy.Distinct().Select(l => l.Split('\n')[0])));
    }

    [Fact]
    public void The_toasts_ask_for_sounds_the_game_ships()
    {
        using var game = new BootHost();
        var toast = game.Scene.Toast;
        foreach (var name in new[] { toast.soundNotification, toast.soundError, toast.soundUnlock })
            Assert.True(EngineContext.Current.AudioClips.Load("Sounds/" + name) is not null, $"no sound '{name}' in content/Sounds");
    }
}
