using Farm.Engine;
using Farm.Game.Production.Fields;
using Farm.Game.Tests.Production;
using Farm.Game.UI.Hud;

namespace Farm.Game.Tests.Hud;

/// <summary>The window's title tells a player with the game in the background what is ready on the farm.</summary>
public class WindowTitleTests
{
    private static LandController Field(int id) => FarmPlay.ById(id).GetComponent<LandController>()!;

    [Fact]
    public void In_the_background_the_title_follows_the_ripe_fields_and_in_front_it_is_the_plain_name()
    {
        using var game = FarmPlay.Farm(render: false);
        game.Seconds(2f);
        // The six starter fields are ripe at the first start; in front the host keeps its own title.
        Assert.Null(Application.windowTitle);
        game.Context.NotifyFocus(false);
        game.Seconds(1.1f);
        Assert.Equal("Farm - 6 crops ready", Application.windowTitle);
        var shown = Application.windowTitle;
        game.Seconds(3f);
        // Unchanged counts hand the host the same text, not a new one each second.
        Assert.Same(shown, Application.windowTitle);

        for (int id = 1; id <= 5; id++) Assert.True(Field(id).Harvest());
        game.Seconds(1.1f);
        Assert.Equal("Farm - 1 crop ready", Application.windowTitle);
        Assert.True(Field(6).Harvest());
        game.Seconds(1.1f);
        Assert.Equal("Farm", Application.windowTitle);

        game.Context.NotifyFocus(true);
        game.Frames(2);
        Assert.Null(Application.windowTitle);
    }

    public static TheoryData<int, int, int, int, string> Tallies => new()
    {
        { 0, 0, 0, 0, "Farm" },
        { 0, 3, 0, 0, "Farm - 3 animals ready" },
        { 1, 0, 1, 0, "Farm - 1 crop ready, 1 product ready" },
        { 12, 2, 5, 1, "Farm - 12 crops ready, 2 animals ready, 5 products ready, 1 parcel ready to open" },
    };

    [Theory]
    [MemberData(nameof(Tallies))]
    public void The_title_names_each_kind_with_something_ready_in_a_fixed_order(int crops, int animals, int products, int parcels, string title)
    {
        using var ui = new UiGame(withData: true);
        Assert.Equal(title, WindowTitle.Compose(new ReadyTally { crops = crops, animals = animals, products = products, parcels = parcels }));
    }

    [Fact]
    public void The_title_speaks_the_games_language()
    {
        using var ui = new UiGame("Vietnamese", withData: true);
        Assert.Equal("Farm - 2 cây trồng đã chín, 1 sản phẩm đã xong", WindowTitle.Compose(new ReadyTally { crops = 2, products = 1 }));
    }
}
