using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;

namespace Farm.Game.Tests.Boot;

/// <summary>A save changed by hand, or left by an older version: bad values are mended or left out, each said once.</summary>
public class EditedSaveTests
{
    /// <summary>A farm played once and quit, so the save has a real layout to spoil.</summary>
    private static KeptStore PlayedSave()
    {
        var save = new KeptStore();
        using (var game = new BootHost(save, render: false, beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; }))
        {
            game.BootToFarm();
            game.Context.Quit();
        }
        return save;
    }

    public static TheoryData<string, string, PrefValue?, int> Edits => new()
    {
        // what | key | the value found (null: the key is gone) | what the game reads after the start
        { "a wallet below nothing", "Coin", PrefValue.Of(-500), 0 },
        { "diamonds below nothing", "Diamond", PrefValue.Of(-3), 0 },
        { "experience below nothing", "ExpLevel", PrefValue.Of(-100), 0 },
        { "level nought", "LevelGame", PrefValue.Of(0), 1 },
        { "a level below nothing", "LevelGame", PrefValue.Of(-7), 1 },
        { "inhabitants below nothing", "People", PrefValue.Of(-20), 0 },
        { "a wallet written as text", "Coin", PrefValue.Of("lots"), 0 },
        { "a wallet written as a fraction", "Coin", PrefValue.Of(12.5f), 0 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_value_no_game_could_have_written_is_mended_at_the_start_and_said_once(string what, string key, PrefValue? found, int reads)
    {
        var save = PlayedSave();
        if (found is { } v) save.Set(key, v); else save.DeleteKey(key);

        using var game = new BootHost(save, render: false);
        game.BootToFarm();
        game.Seconds(2f);
        Assert.True(reads == PlayerPrefs.GetInt(key, int.MinValue), what);
        Assert.Single(game.Logs, l => l.StartsWith("[Save] ", StringComparison.Ordinal) && l.Contains("'" + key + "'"));
        Assert.DoesNotContain(Debug.Recent, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void A_level_far_past_the_table_plays_on_at_the_table_s_end()
    {
        var save = PlayedSave();
        save.Set("LevelGame", PrefValue.Of(2_000_000_000));
        using var game = new BootHost(save, render: false);
        game.BootToFarm();
        game.Seconds(1f);
        Assert.True(PlayerPrefSave.Level > 1);
        Assert.NotNull(DataManager.Get<Farm.Game.Progression.LevelAsset>()!.CurrentDataLevel);
        Assert.DoesNotContain(Debug.Recent, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void Objects_of_an_unknown_kind_or_with_their_kind_gone_are_left_out_and_a_count_past_them_is_cut_back()
    {
        var save = PlayedSave();
        Assert.True(save.TryGet("TotalObject", out var t));
        int total = (int)t.IntValue;
        save.Set("TypeObject3", PrefValue.Of("Zz_99"));   // a kind no catalogue knows
        save.DeleteKey("TypeObject5");                    // its kind lost
        save.Set("TotalObject", PrefValue.Of(int.MaxValue)); // a count no farm reaches: the layout must not be walked that far

        using var game = new BootHost(save, render: false);
        game.BootToFarm();
        var ids = GridBuildingSystem.instance!.GetComponentsInChildren<Building>().Select(b => b.Primary.idBuilding).ToHashSet();
        Assert.DoesNotContain(3, ids);
        Assert.DoesNotContain(5, ids);
        Assert.Contains(4, ids);
        Assert.Equal(total, PlayerPrefSave.TotalObject);
        Assert.Single(game.Logs, l => l.StartsWith("[Save] ", StringComparison.Ordinal) && l.Contains("'TotalObject'"));
        // A new object takes the next free slot, not one past the spoiled count.
        Assert.Equal(total + 1, FarmRecord.NewSlot("Fm_1"));
    }
}
