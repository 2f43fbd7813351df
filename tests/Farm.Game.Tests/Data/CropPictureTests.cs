/*
 * Loads the shipped catalogue with a resolver that returns null for a missing sprite, then checks
 * that crops hold their pictures named _1, _2 and _3 in stage order.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Production;

namespace Farm.Game.Tests.Data;

public class CropPictureTests
{
    [Fact]
    public void Every_shipped_crop_carries_its_three_growth_pictures_in_order()
    {
        using var game = new DataTestGame();
        var content = game.Context.Content;
        // The pictures the game itself finds, not placeholders.
        SpriteLookup.Resolver = n => content.HasSprite(n) ? content.GetSprite(n) : null;
        game.AddDataManager();
        game.Frame();

        var crops = DataManager.ProductAsset!.list.Where(p => p.tabName == TabName.Crops).ToList();
        // Without this minimum, an empty crop list would pass the checks below without testing
        // anything.
        Assert.True(crops.Count >= 8);
        foreach (var crop in crops)
        {
            var stages = new[] { crop.spStage1, crop.spStage2, crop.spStage3 };
            // A missing picture becomes null in its own position, so the failure shows which stage
            // lacks it.
            Assert.Equal(new[] { crop.name + "_1", crop.name + "_2", crop.name + "_3" }, stages.Select(s => s?.name));
        }
        // The authors' report of missing pictures names none of them.
        Assert.All(crops, c => Assert.DoesNotContain(c.name + ",", DataManager.ProductAsset.tempProductNull));
    }
}
