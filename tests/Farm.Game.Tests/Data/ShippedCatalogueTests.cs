/*
 * Loads the catalogues that ship with the game, with its real pictures, and checks two promises a
 * player would notice: crops have their growth pictures, and a new game opens with the right
 * products unlocked. Load does the shared work and needs a fresh DataTestGame, whose empty
 * progress makes the player a beginner.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Production;

namespace Farm.Game.Tests.Data;

public class ShippedCatalogueTests
{
    private static ProductAsset Load(DataTestGame game)
    {
        // The picture lookup is in place before the data manager is added, so the products find
        // their sprites while loading. HasSprite is asked first so that a missing picture becomes
        // null.
        var content = game.Context.Content;
        // The pictures the game itself finds, not placeholders.
        SpriteLookup.Resolver = n => content.HasSprite(n) ? content.GetSprite(n) : null;
        game.AddDataManager();
        game.Frame();
        return DataManager.ProductAsset!;
    }

    [Fact]
    public void Every_shipped_crop_carries_its_three_growth_pictures_in_order()
    {
        using var game = new DataTestGame();
        var products = Load(game);
        var crops = products.list.Where(p => p.tabName == TabName.Crops).ToList();
        Assert.True(crops.Count >= 8);
        foreach (var crop in crops)
        {
            var stages = new[] { crop.spStage1, crop.spStage2, crop.spStage3 };
            // A missing stage turns into a null name, so the comparison fails and shows which
            // stage is absent instead of throwing.
            Assert.Equal(new[] { crop.name + "_1", crop.name + "_2", crop.name + "_3" }, stages.Select(s => s?.name));
        }
        // The authors' report of missing pictures names none of them.
        Assert.All(crops, c => Assert.DoesNotContain(c.name + ",", products.tempProductNull));
    }

    [Fact]
    public void A_new_player_has_every_material_and_the_first_crop_but_not_what_later_levels_bring()
    {
        using var game = new DataTestGame();
        var products = Load(game);
        Assert.Equal(1, PlayerPrefSave.Level);
        var materials = products.list.Where(p => p.tabName == TabName.Material).ToList();
        Assert.NotEmpty(materials);
        Assert.All(materials, m => Assert.True(m.unlocked, m.name + " is locked"));
        var crops = products.list.Where(p => p.tabName == TabName.Crops).ToList();
        // The first crop in catalogue order must be open, or a new player would have nothing to
        // plant.
        Assert.True(crops[0].unlocked);
        Assert.All(crops.Where(c => c.levelUnlock > 1), c => Assert.False(c.unlocked, c.name + " is open at level 1"));
        // The animals' produce is in the one list too.
        Assert.All(new[] { "Egg", "Milk", "Wool", "Honey" }, n => Assert.NotNull(products.GetProductByName(n)));
    }
}
