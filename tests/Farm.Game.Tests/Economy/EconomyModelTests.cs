using Farm.Game.Data;
using Farm.Game.Production.Factories;
using Farm.Game.World.Shop;
using Xunit.Abstractions;

namespace Farm.Game.Tests.Economy;

/// <summary>
/// The shipped catalogues played by a new player (<see cref="EconomyModel"/>): the pace of the first levels,
/// no dead end, and a source in play for every tool and material. The model's table is printed for the
/// tuning notes in docs/content.md.
/// </summary>
public class EconomyModelTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_new_player_week_goes_at_the_pace_of_the_genre_without_a_dead_end(int seed)
    {
        using var model = new EconomyModel(seed);
        model.PlayFirstWeek();
        output.WriteLine(model.Table());

        int toFive = model.MinutesTo(5);
        Assert.InRange(toFive, 15, 25);
        Assert.True(model.Level >= 10, "a week of play ends below level 10");
        Assert.Empty(model.DeadEnds);
        Assert.Equal(0, model.SessionsWithoutWork);
        foreach (var name in new[] { "Hammer", "Wood", "Brick", "Shovel", "Axe", "Saw" })
            Assert.True(model.MaterialsFound.GetValueOrDefault(name) > 0, name + " never turned up in a week of play");
        Assert.True(model.ParcelsOpen >= 3, "fewer than three parcels open after a week");
        Assert.True(model.BarnLevel >= 8, "the barn is below level 8 after a week");
        Assert.True(model.OrdersSent > model.OrdersThrown, $"orders sent {model.OrdersSent}, thrown away {model.OrdersThrown}");
        // The minigame is a side dish: a fraction of the farm's coins, no more diamonds than the level-ups.
        Assert.True(model.CoinsFromMinigame * 4 <= model.CoinsEarned, $"minigame coins {model.CoinsFromMinigame} of {model.CoinsEarned}");
        Assert.True(model.DiamondsFromMinigame <= model.DiamondsFromLevels, $"minigame diamonds {model.DiamondsFromMinigame}, level-ups {model.DiamondsFromLevels}");
    }

    /// <summary>
    /// Each crop beats every other one in something: experience or coins per minute of growing, or per
    /// harvest (what a field left overnight pays). A crop that loses on all four is never worth planting.
    /// </summary>
    [Fact]
    public void No_crop_is_worse_than_another_in_every_respect()
    {
        using var model = new EconomyModel(seed: 1);
        var crops = DataManager.ProductAsset!.list.Where(p => p.tabName == TabName.Crops).ToList();
        double[] Merits(ProductData c) =>
        [
            c.exp * 60.0 / c.time,
            (c.cell * c.cropYields - c.price) * 60.0 / c.time,
            c.exp,
            c.cell * c.cropYields - c.price,
        ];
        foreach (var c in crops)
            output.WriteLine($"{c.name,-11} exp/min {Merits(c)[0],5:0.00}  coins/min {Merits(c)[1],5:0.00}  exp/harvest {c.exp,3}  coins/harvest {Merits(c)[3],4}");
        foreach (var a in crops)
            foreach (var b in crops)
            {
                if (a == b) continue;
                var ma = Merits(a);
                var mb = Merits(b);
                bool dominated = ma.Zip(mb).All(x => x.First <= x.Second) && ma.Zip(mb).Any(x => x.First < x.Second);
                Assert.False(dominated, a.name + " is worse than " + b.name + " in every respect");
            }
    }

    /// <summary>
    /// A factory's batch is worth more than the ingredients it takes (its goods keep the ingredients' value
    /// per unit, and a batch makes several), and the longer a product takes, the more its batch adds.
    /// </summary>
    [Fact]
    public void Every_factory_batch_adds_value_growing_with_its_time()
    {
        using var model = new EconomyModel(seed: 1);
        var catalogue = DataManager.ProductAsset!;
        foreach (var factory in FactoryAsset.Instance!.list)
        {
            var made = factory.products.Select(n => catalogue.GetProductByName(n)!).OrderBy(p => p.time).ToList();
            int before = int.MinValue;
            foreach (var p in made)
            {
                int ingredients = p.requirements.Sum(r => r.count * catalogue.GetProductByName(r.name)!.cell);
                int margin = p.cell * p.cropYields - ingredients;
                output.WriteLine($"{factory.name,-14} {p.name,-14} {p.time / 60,3} min  x{p.cropYields}  adds {margin,4} coins ({margin * 3600.0 / p.time,6:0} an hour)");
                Assert.True(margin > 0, p.name + " adds nothing to its ingredients");
                Assert.True(margin >= before, p.name + " adds less than a quicker product of the " + factory.name);
                before = margin;
            }
        }
    }

    /// <summary>
    /// Every level up to 40 brings something: a product, a shop item, or a building of the farm that opens
    /// (the order board, market, achievements, harbor, gold mine). Past 40 every level still pays diamonds.
    /// </summary>
    [Fact]
    public void Every_level_to_forty_brings_something_new_and_every_level_past_it_pays_diamonds()
    {
        using var model = new EconomyModel(seed: 1);
        var config = DataManager.GameConfig!;
        var opens = new[] { config.LevelUnlockOrder, config.LevelUnlockMarket, config.LevelUnlockAchie, config.LevelUnlockOrderHarbor, config.LevelUnlockGoldMine };
        var bare = Enumerable.Range(2, 39).Where(level =>
            !DataManager.ProductAsset!.list.Any(p => p.levelUnlock == level)
            && !DataManager.ShopAsset!.list.Any(i => i.levelUnlock == level)
            && !opens.Contains(level)).ToList();
        Assert.True(bare.Count == 0, "nothing new at level " + string.Join(", ", bare));

        var levels = Farm.Game.Progression.LevelAsset.Runtime!;
        Assert.All(Enumerable.Range(41, 30), level => Assert.True(levels.ForLevel(level)!.gem > 0, "no diamonds at level " + level));
    }

    /// <summary>
    /// What the shop announces can be had: every tab opens (the special one too), and every copy a building
    /// allows unlocks by level 40, so no "0/3" on a card promises a copy that no player reaches.
    /// </summary>
    [Fact]
    public void Every_copy_the_shop_offers_unlocks_within_forty_levels()
    {
        using var model = new EconomyModel(seed: 1);
        var shop = DataManager.ShopAsset!;
        Assert.NotEmpty(shop.GetListTabShop(TypeTabShop.Special));
        var late = new List<string>();
        foreach (var item in shop.list.Where(i => i.quantityBuild > 1 && i.typeShop is not (TypeTabShop.Houses or TypeTabShop.Decorations)))
        {
            int built = item.countBuild;
            item.countBuild = item.quantityBuild - 1;
            if (item.LevelUnlock > 40) late.Add(item.id + " copy " + item.quantityBuild + " at level " + item.LevelUnlock);
            item.countBuild = built;
        }
        Assert.True(late.Count == 0, string.Join("; ", late));
    }
}
