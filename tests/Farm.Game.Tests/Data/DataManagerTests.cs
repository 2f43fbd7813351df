/*
 * Follows saved data and design data through the DataManager's life: first load, restart, repeated
 * load, quit and reset. Adding the component is not enough, because loading happens when it
 * starts, during the next Frame; only then do the static accessors have something to return.
 * Progress lives in the preference store, so passing one store to two games imitates a restart of
 * the app.
 */
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

public class DataManagerTests
{
    [Fact]
    public void Load_on_a_fresh_store_gives_the_starting_values()
    {
        using var game = new DataTestGame();
        game.AddDataManager();
        game.Frame(); // start runs the first load
        var config = DataManager.GameConfig!;
        Assert.Equal(config.CoinBase, PlayerPrefSave.Coin);
        Assert.Equal(config.DiamondBase, PlayerPrefSave.Diamond);
        Assert.Equal(1, PlayerPrefSave.Level);
        // The capacities are read by their raw keys, so these key names are part of the save
        // format that the test fixes.
        Assert.Equal(config.BaseStoreSlilo, PlayerPrefs.GetInt("MaxStoreSilo"));
        Assert.Equal(config.BaseStoreStorage, PlayerPrefs.GetInt("MaxStoreStorage"));
        Assert.Equal(0, DataManager.UserData!.TotalTimePlay);
        Assert.Equal("Wheat", DataManager.ProductAsset!.list[0].name);
    }

    [Fact]
    public void A_second_run_keeps_progress_even_after_a_crash_in_the_first_session()
    {
        var store = new KeptStore();
        var first = new DataTestGame(store);
        first.AddDataManager();
        first.Frame();
        // Spends coins so that progress differs from the starting values; if they were granted
        // again, the 120 would come back.
        PlayerPrefSave.Coin -= 120;
        Util.ToLoadFarm = true;
        first.Frame();
        // The app is killed here: no quit runs, so the first-run flag is never cleared.
        Assert.True(store.HasKey(PlayerPrefSave.StartingValuesKey));

        using var second = new DataTestGame(store);
        second.AddDataManager();
        second.Frame();
        var config = DataManager.GameConfig!;
        // The first-run flag is still set in the second session, yet the coins stay at the base
        // minus 120. That flag alone must therefore not decide whether starting values are
        // granted.
        Assert.True(PlayerPrefSave.IsFirtOpen);
        Assert.Equal(config.CoinBase - 120, PlayerPrefSave.Coin);
    }

    [Fact]
    public void A_clean_quit_after_entering_the_farm_ends_the_first_run()
    {
        var store = new KeptStore();
        using (var game = new DataTestGame(store))
        {
            game.AddDataManager();
            game.Frame();
            // Has to be set before Quit, since the first run counts as over only if the farm was
            // entered.
            Util.ToLoadFarm = true;
            game.Context.Quit();
        }
        // Reads the store directly because the game is already disposed. A missing key gives -1,
        // which cannot pass for the stored 1.
        Assert.Equal(1, store.TryGet("IsFirtOpen", out var v) ? v.IntValue : -1);
    }

    [Fact]
    public void A_second_load_keeps_the_run_time_copies()
    {
        using var game = new DataTestGame();
        game.AddDataManager();
        game.Frame();
        var stages = DataManager.StagesAsset;
        Assert.NotNull(stages);
        // Moves the clock on, so play time would show up in the total below if the second load did
        // not restart it.
        game.Now = game.Now.AddMinutes(5);
        DataManager.Load();
        Assert.Same(stages, DataManager.StagesAsset);
        Assert.Equal(2, game.Logs.Count(l => l == "stageDatas is not NULL")); // stages and levels
        Assert.Equal(0, DataManager.UserData!.TotalTimePlay);               // each load restarts the play clock
    }

    [Fact]
    public void Load_without_a_data_manager_fails_and_accessors_answer_null()
    {
        using var game = new DataTestGame();
        var e = Assert.Throws<InvalidOperationException>(DataManager.Load);
        Assert.Equal("Data Manager instance is NULL. Maybe it hasn't been created.", e.Message);
        Assert.Null(DataManager.ProductAsset);
        Assert.Null(DataManager.GameConfig);
    }

    [Fact]
    public void Reset_deletes_every_key()
    {
        using var game = new DataTestGame();
        game.AddDataManager();
        game.Frame();
        DataManager.Reset();
        // The wipe covers the whole store, including the key that records that starting values
        // were granted.
        Assert.Empty(game.Store.Keys);
        Assert.Contains("Reset game data", game.Logs);
    }
}
