/*
 * Plays the farm's outdoor objects on a booted headless game: the gold mine on its timer, the
 * garbage heap and the old trees. The small helpers find a building by name under the grid, tap it
 * without going through the screen, and add up the bonus materials. Each test reads coins,
 * experience or stock first, acts, lets game time run, and compares. Nearly all of that state is
 * reached through statics such as CoinManager and DataManager, so a farm has to be booted before
 * the scene helpers are called. The garbage test boots two farms in turn on one KeptStore to show
 * what a restart keeps.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Fields;
using Farm.Game.Production.Outdoors;
using Farm.Game.Production.Storage;
using Farm.Game.Production.Timers;
using Farm.Game.Scenes.Farm;
using Farm.Game.UI.Hud;
using Farm.Game.World.Buildings;
using Farm.Game.World.Cameras;
using Farm.Game.World.Grid;
using Farm.Game.World.Taps;

namespace Farm.Game.Tests.Production;

/// <summary>The gold mine on its timer, the garbage heap and the old trees: each tap answers, and what they give lands in the barn.</summary>
public class OutdoorsTests
{
    /// <summary>
    /// Reads the authored layout and not the live scene, so it works before a farm is booted.
    /// Single throws when the name is missing or appears twice.
    /// </summary>
    private static FarmLayout.SceneObject Design(string name) => FarmLayout.Objects.Single(o => o.name == name);

    /// <summary>
    /// Gives null when no building under the grid bears the name; the garbage test relies on that
    /// after its restart.
    /// </summary>
    private static GameObject? Scene(string name) =>
        GridBuildingSystem.instance!.GetComponentsInChildren<Building>().FirstOrDefault(b => b.name == name)?.gameObject;

    /// <summary>
    /// Calls the tap handler directly, so neither the camera nor the object's place on screen
    /// matters.
    /// </summary>
    private static void Tap(string name) => Scene(name)!.GetComponent<MouseDownObject>()!.Tap();

    /// <summary>
    /// Adds the bonus materials together, so a check on the sum holds whichever of them the mine
    /// hands out.
    /// </summary>
    private static int MaterialsInBarn() =>
        LandController.BonusMaterials.Sum(n => DataManager.ProductAsset!.GetProductByName(n)!.total);

    /// <summary>
    /// The level is written before the boot, so the mine already finds it when the farm comes up.
    /// </summary>
    private static BootHost MineGame(int level, IPreferenceStore? store = null) =>
        FarmPlay.Farm(store, beforeBoot: () => PlayerPrefSave.Level = level, render: false);

    [Fact]
    public void Below_its_level_the_gold_mine_says_which_level_opens_it_and_does_not_dig()
    {
        // Level 3 has to stay under LevelUnlockGoldMine, or the mine would be open and the test
        // would lose its case.
        using var game = MineGame(3);
        var mine = Scene("GoldMine")!.GetComponent<GoldMine>()!;
        int coins = CoinManager.totalCoin;
        Tap("GoldMine");
        game.Seconds(0.5f);
        Assert.Equal(LanguegesAsset.GetName(global::Farm.Game.Boot.GameUIManager.GoldMinePurpose) + " " + LanguegesAsset.GetName("Unlock level") + " " + DataManager.GameConfig!.LevelUnlockGoldMine, UIToast.CurrentText);
        Assert.False(mine.countDownTime!.IsRunning);
        // The pattern turns a hidden popup into null, so this passes both when there is no
        // countdown and when one exists but is not shown.
        Assert.Null(GameObject.FindObjectOfType<UICountDown>() is { IsShown: true } p ? p : null);
        Assert.Equal(coins, CoinManager.totalCoin);
    }

    [Fact]
    public void The_gold_mine_digs_on_its_timer_shows_the_countdown_and_pays_coins_and_materials_once_a_dig_is_done()
    {
        using var game = MineGame(12);
        var config = DataManager.GameConfig!;
        var mine = Scene("GoldMine")!.GetComponent<GoldMine>()!;
        Assert.True(mine.countDownTime!.IsRunning);
        // The two seconds of slack cover the dig time that the boot itself uses up.
        Assert.InRange(mine.Remaining, config.timeGoldMine - 2, config.timeGoldMine);

        // Digging: the tap shows how long the dig has left.
        Tap("GoldMine");
        game.Seconds(0.4f);
        var popup = GameObject.FindObjectOfType<UICountDown>()!;
        Assert.True(popup.IsShown);
        Assert.Equal(GoldMine.TimerKey, popup.key);
        Assert.Equal("Gold Mine", popup.txtName!.text);
        Assert.False(mine.readyMark!.gameObject.ActiveSelf);

        // The dig comes to its end on the clock; the popup goes and the coin shows over the mine.
        mine.countDownTime.timeLife = 2;
        // Outlasts the two seconds set above and leaves time for the popup to hide.
        game.Seconds(3.5f);
        Assert.True(mine.IsReady);
        Assert.False(popup.IsShown);
        Assert.True(mine.readyMark.gameObject.ActiveSelf);
        // A mark over the mine, not a picture drawn at the interface's pixel scale across the whole farm.
        Assert.InRange(mine.readyMark.bounds.width, 0.2f, 1.5f);

        int coins = CoinManager.totalCoin, materials = MaterialsInBarn();
        Tap("GoldMine");
        // Lets the coins and materials arrive. The next dig runs meanwhile, which is why the lower
        // bound on Remaining further down is four seconds short of a full dig.
        game.Seconds(3f);
        Assert.Equal(coins + config.goldMine, CoinManager.totalCoin);
        Assert.Equal(materials + config.numMaterialGoldmine, MaterialsInBarn());
        Assert.False(mine.IsReady);
        Assert.False(mine.readyMark.gameObject.ActiveSelf);
        Assert.InRange(mine.Remaining, config.timeGoldMine - 4, config.timeGoldMine);

        // A second tap straight after is the countdown again, never a second payment.
        Tap("GoldMine");
        game.Seconds(3f);
        Assert.Equal(coins + config.goldMine, CoinManager.totalCoin);
    }

    [Fact]
    public void A_full_barn_keeps_the_dig_waiting_and_a_skip_from_the_countdown_ends_it()
    {
        using var game = MineGame(15);
        var mine = Scene("GoldMine")!.GetComponent<GoldMine>()!;
        // Posts the skip with the mine's own timer key, as the countdown would, and so ends the
        // dig within two frames instead of its full time.
        EventDispatcher.Instance!.PostEvent(EventID.OnSpeedUp, new MessagerCountDown { keyId = GoldMine.TimerKey, typeSpeedUp = TypeSpeedUp.Gem });
        game.Frames(2);
        Assert.True(mine.IsReady);

        var wheat = DataManager.ProductAsset!.GetProductByName("Wheat")!;
        // Tops the barn up to exactly full: with room for 50 and 12 stored, 38 wheat are added and
        // no space is left.
        wheat.total += StorageAsset.Instance!.MaxStorage - StorageAsset.FillLevel;
        int coins = CoinManager.totalCoin;
        Tap("GoldMine");
        game.Seconds(1f);
        Assert.Equal(LanguegesAsset.GetName("The warehouse is full!"), UIToast.CurrentText);
        Assert.Equal(coins, CoinManager.totalCoin);
        // The refused tap must leave the dig ready, otherwise its reward would be lost.
        Assert.True(mine.IsReady);
    }

    [Fact]
    public void Garbage_goes_with_one_tap_for_experience_the_camera_comes_back_and_its_ground_stays_free_after_a_restart()
    {
        var save = new KeptStore();
        var design = Design("Garbage");
        // The ground the heap covers, in grid cells. The depth is 1 because bounds with no depth
        // contain no cells.
        var cells = new BoundsInt(design.x, design.y, 0, design.sx, design.sy, 1);
        using (var game = FarmPlay.Farm(save))
        {
            var cam = TouchCamera.Instance!;
            float zoom = cam.zoom;
            int exp = CoinManager.totalExp;
            var heap = Scene("Garbage")!;
            // Goes through a real screen tap, unlike the Tap helper, since the camera's reaction
            // is part of this test.
            game.Host.Tap(FarmPlay.ScreenOfBody(heap.GetComponent<Building>()!));
            game.Seconds(0.5f);
            // Half a second in, the camera has closed in on the heap; by three seconds it must be
            // back at its old zoom.
            Assert.True(cam.zoom < zoom);
            game.Seconds(2.5f);
            Assert.Equal(zoom, cam.zoom, 2);
            Assert.Equal(exp + DataManager.GameConfig!.expGarbage, CoinManager.totalExp);
            Assert.False(heap.activeSelfFlag);
            Assert.True(GridBuildingSystem.instance!.CanTakeArea(cells));
        }
        using (var again = FarmPlay.Farm(save))
        {
            // After the restart the heap must not be in the scene at all, whereas in the first run
            // it was only switched off.
            Assert.Null(Scene("Garbage"));
            Assert.True(GridBuildingSystem.instance!.CanTakeArea(cells));
        }
    }

    [Fact]
    public void An_old_tree_comes_down_in_its_cuts_each_a_piece_of_wood_and_a_full_barn_stops_the_saw()
    {
        using var game = FarmPlay.Farm(render: false);
        var wood = DataManager.ProductAsset!.GetProductByName("Wood")!;
        int cuts = DataManager.GameConfig!.NumHarvestOldTree;
        var tree = Scene("OldTree_1")!;
        var clearing = tree.GetComponent<Clearing>()!;
        int start = wood.total;

        var wheat = DataManager.ProductAsset!.GetProductByName("Wheat")!;
        // Remembered so that exactly this much wheat can be taken out again, which makes room for
        // the wood.
        int spare = StorageAsset.Instance!.MaxStorage - StorageAsset.FillLevel;
        wheat.total += spare;
        Tap("OldTree_1");
        game.Seconds(1f);
        Assert.Equal(LanguegesAsset.GetName("The warehouse is full!"), UIToast.CurrentText);
        Assert.Equal(cuts, clearing.CutsLeft);
        wheat.total -= spare;

        // With three cuts, say, the first leaves two and a standing tree, and the third leaves
        // none and switches the tree off. Each wait covers the sawing and the wood's way to the
        // barn.
        for (int i = 1; i <= cuts; i++)
        {
            Tap("OldTree_1");
            game.Seconds(4f);
            Assert.Equal(start + i * wood.cropYields, wood.total);
            Assert.Equal(cuts - i, clearing.CutsLeft);
            Assert.Equal(i < cuts, tree.activeSelfFlag);
        }
        // The other trees stand until they are cut themselves.
        Assert.True(Scene("OldTree_2")!.activeSelfFlag);
    }
}
