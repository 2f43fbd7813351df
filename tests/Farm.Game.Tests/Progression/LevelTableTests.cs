using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Progression;

namespace Farm.Game.Tests.Progression;

public class LevelTableTests
{
    // Four authored entries (levels 0..3), the growth rule at its construction defaults (x1.5, x1.1).
    private const string Small = """
        {"levelDatas": [
          {"exp": 0, "coin": 0, "gem": 0},
          {"exp": 10, "coin": 5, "gem": 1},
          {"exp": 20, "coin": 10, "gem": 1},
          {"exp": 40, "coin": 100, "gem": 2}
        ]}
        """;

    private static LevelAsset Table(string json, string? settings = null)
    {
        var files = new Dictionary<string, string> { [LevelAsset.File] = json };
        if (settings is not null) files[DesignData.AssetSettingsFile] = settings;
        var asset = new LevelAsset();
        asset.LoadDesignData(DesignData.FromTexts(files));
        return asset;
    }

    public static TheoryData<int, int, int, int> SmallTable => new()
    {
        // level -> experience to leave it, coins and diamonds for reaching it
        { 1, 10, 5, 1 },
        { 2, 20, 10, 1 },
        { 3, 40, 100, 2 },   // the last authored level keeps its own numbers
        { 4, 60, 110, 2 },   // generated: 40 + 20, 100 + 10, and no level five before it: the last authored diamonds
        { 5, 90, 121, 2 },   // five before is the placeholder level 0: the same
        { 6, 135, 133, 1 },  // 121 * 0.1 = 12.1, truncated; the diamonds of level 1
        { 8, 303, 160, 2 },  // the diamonds of level 3
    };

    [Theory]
    [MemberData(nameof(SmallTable))]
    public void Levels_past_the_authored_ones_grow_by_half_the_experience_and_a_tenth_of_the_coins_and_keep_paying_diamonds(int level, int exp, int coin, int gem)
    {
        var record = Table(Small).ForLevel(level)!;
        Assert.Equal((exp, coin, gem), (record.exp, record.coin, record.gem));
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), record.name);
    }

    [Fact]
    public void A_level_asked_for_after_a_restart_gets_its_own_entry_not_the_next_generated_one()
    {
        var played = Table(Small);
        for (int level = 1; level <= 50; level++) played.ForLevel(level);
        var restarted = Table(Small);
        var first = restarted.ForLevel(50)!;
        Assert.Equal(played.ForLevel(50)!.exp, first.exp);
        Assert.Equal("50", first.name);
        Assert.True(first.exp > restarted.ForLevel(4)!.exp);
        // The table holds the entry after the player's as well, as levelling up on it always left it.
        Assert.Equal(52, restarted.list.Count);
    }

    [Fact]
    public void Generated_requirements_and_rewards_stop_at_the_cap_instead_of_wrapping()
    {
        var table = Table("""{"levelDatas": [{"exp": 0, "coin": 0, "gem": 0}, {"exp": 1900000000, "coin": 2000000000, "gem": 9}]}""");
        foreach (int level in new[] { 2, 3, 30 })
        {
            var r = table.ForLevel(level)!;
            Assert.Equal(LevelAsset.MaxValue, r.exp);
            Assert.Equal(LevelAsset.MaxValue, r.coin);
        }
    }

    [Fact]
    public void The_growth_rule_is_read_from_the_asset_settings()
    {
        var table = Table(Small, """{"levelAsset": {"mutilExp": 0.08, "mutilCoin": 0.05}}""");
        var r = table.ForLevel(4)!;
        Assert.Equal((43, 105), (r.exp, r.coin)); // 40 + 3.2, 100 + 5
    }

    [Fact]
    public void A_broken_entry_is_logged_with_its_position_and_the_rest_still_load()
    {
        using var host = new HeadlessHost(new EngineOptions());
        var table = Table("""{"levelDatas": [{"exp": 0}, {"exp": "many"}, {"exp": 30, "coin": 7}]}""");
        Assert.Equal(2, table.list.Count);
        Assert.Equal(30, table.list[1].exp);
        Assert.Contains(Debug.Recent, e => e.Message.StartsWith("AddAllExercises: 1 ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_table_has_no_record()
    {
        Assert.Null(Table("").ForLevel(3));
    }
}
