using Outcome = Farm.Game.Minigame.GameManagerMiniGame.Outcome;

namespace Farm.Game.Tests.Minigame;

/// <summary>The shipped levels played through: the intended order wins and the level's trap loses.</summary>
public class MinigameLevelPlayTests
{
    public static TheoryData<string, int, string, Outcome> Orders => new()
    {
        { "v1", 2, "hold,gate", Outcome.Won },
        { "v1", 2, "gate", Outcome.Lost },        // no bridge yet: into the thorns
        { "v2", 1, "shelf,gate", Outcome.Won },
        { "v2", 1, "gate", Outcome.Lost },        // straight into the fox
        { "v2", 2, "valve", Outcome.Won },
        { "v2", 2, "dam,valve", Outcome.Lost },   // the water runs to the fire first
        { "v3", 2, "shelf,gate", Outcome.Won },
        { "v3", 3, "floor", Outcome.Won },        // it lands on the spot that sets it walking
        { "v3", 3, "rock,floor", Outcome.Lost },  // the rock falls on it first
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_shipped_level_played_in_this_order_ends_so(string version, int level, string order, Outcome expected)
    {
        using var game = new MinigameGame().Play(version, level);
        foreach (var pin in order.Split(',')) game.Pull(pin, settle: 1.0f);
        Assert.Equal(expected, game.Outcome(40));
    }
}
