/*
 * Checks how minigame level files are parsed: a faulty level is dropped and reported while its
 * neighbours load, and the shipped files lose nothing. The first test goes through Parse, which
 * hands back the loaded levels together with the logged messages; the second loads the real
 * content and compares counts. Both make an engine context current before they touch
 * MinigameLevels, and both read Debug.Recent for messages starting with "[Minigame]".
 */
using Farm.Engine;
using Farm.Game.Minigame;

namespace Farm.Game.Tests.Minigame;

public class MinigameLevelFileTests
{
    /// <summary>
    /// The pin releases an animal that exists and the partner is a different animal, so this level
    /// logs nothing and a message can only come from the bad one.
    /// </summary>
    private const string Good = """{"name": "good", "stages": [{"pins": [{"id": "p", "releases": ["a"]}], "animals": [{"id": "a", "partner": "b"}, {"id": "b"}]}]}""";

    private static (List<DataMinigameLevel> levels, string[] errors) Parse(string badLevel)
    {
        using var ctx = new EngineContext(new EngineOptions());
        ctx.MakeCurrent();
        // The bad level is the second of three, hence "level 2" (counted from 1) and two survivors
        // in the test.
        var levels = MinigameLevels.Parse("{\"levels\": [" + Good + ", " + badLevel + ", " + Good + "]}", "minigame/v9.json");
        // ToArray runs the query before the context is disposed; a lazy result would be read
        // afterwards.
        return (levels, Debug.Recent.Where(e => e.Message.StartsWith("[Minigame]", StringComparison.Ordinal)).Select(e => e.Message).ToArray());
    }

    [Theory]
    [InlineData("""{"name": "empty", "stages": []}""", "no stage")]
    [InlineData("""{"name": "crowd", "stages": [{"animals": [{"id": "a"}]}, {"animals": [{"id": "a"}]}, {"animals": [{"id": "a"}]}, {"animals": [{"id": "a"}]}]}""", "4 stages")]
    [InlineData("""{"name": "lonely", "stages": [{"pins": [{"id": "p"}]}]}""", "no animal")]
    [InlineData("""{"name": "ghost", "stages": [{"pins": [{"id": "p", "releases": ["x"]}], "animals": [{"id": "a"}]}]}""", "releases \"x\"")]
    [InlineData("""{"name": "twins", "stages": [{"pins": [{"id": "p"}, {"id": "p"}], "animals": [{"id": "a"}]}]}""", "two pins named \"p\"")]
    [InlineData("""{"name": "self", "stages": [{"animals": [{"id": "a", "partner": "a"}]}]}""", "walks to \"a\"")]
    [InlineData("""{"name": "sideways", "stages": [{"pins": [{"id": "p", "pull": "around"}], "animals": [{"id": "a"}]}]}""", "pulls \"around\"")]
    [InlineData("""{"name": "dance", "stages": [{"pins": [{"id": "p", "action": "Dance"}], "animals": [{"id": "a"}]}]}""", "action \"Dance\"")]
    [InlineData("""{"name": "mud", "stages": [{"animals": [{"id": "a"}], "liquids": [{"kind": "mud"}]}]}""", "liquid of the unknown kind \"mud\"")]
    [InlineData("""{"name": "switch", "stages": [{"animals": [{"id": "a"}], "switches": [{"box": "door"}]}]}""", "box \"door\"")]
    [InlineData("""{"name": "trap", "stages": [{"pins": [{"id": "p"}], "animals": [{"id": "a"}], "traps": ["p,q"]}]}""", "trap \"p,q\" pulls \"q\"")]
    [InlineData("""{"name": "typo", "stages": [{"animals": [{"id": "a", "x": "left"}]}]}""", "left out")]
    [InlineData("""[1, 2]""", "left out")]
    public void A_broken_level_is_left_out_with_its_file_and_place_named_and_the_others_load(string bad, string reason)
    {
        var (levels, errors) = Parse(bad);
        Assert.Equal(2, levels.Count);
        Assert.All(levels, l => Assert.Equal("good", l.name));
        // Single fails on a second message too: a bad level is reported once, with one reason.
        var line = Assert.Single(errors);
        Assert.Contains("minigame/v9.json level 2", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void Every_shipped_version_loads_every_level_it_holds()
    {
        var root = ContentPaths.FindContentRoot();
        using var ctx = new EngineContext(new EngineOptions { ContentRoot = root });
        ctx.MakeCurrent();
        foreach (var v in MinigameLevels.Versions)
        {
            var file = Path.Combine(root, MinigameLevels.FileOf(v));
            // Counted in the raw JSON, without the level parser, so a level that Load leaves out
            // makes the two numbers differ.
            int written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("levels").GetArrayLength();
            Assert.Equal(written, MinigameLevels.Load(v).Count);
        }
        Assert.DoesNotContain(Debug.Recent, e => e.Message.StartsWith("[Minigame]", StringComparison.Ordinal));
    }
}
